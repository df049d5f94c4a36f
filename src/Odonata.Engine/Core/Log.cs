using System.Text;

namespace Odonata.Engine;

/// <summary>
/// Plain log lines to stderr and, once a data folder is known, to a log file inside it.
/// Callers never log secrets: this file is meant to be attached to bug reports.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _filePath;

    /// <summary>When false, lines go only to the log file (tests and sims keep stderr quiet).</summary>
    public static bool ToStderr { get; set; } = true;

    public static string? FilePath => _filePath;

    /// <summary>The log file whose last write failed (and which is no longer written), or null.</summary>
    public static string? FailedFilePath { get; private set; }

    /// <summary>Lines written since start, for tests that check what was reported.</summary>
    public static event Action<string>? LineWritten;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            DropFile();
            FileStream stream;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            }
            catch
            {
                FailedFilePath = path;
                throw;
            }
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            _filePath = path;
            FailedFilePath = null;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            DropFile();
            FailedFilePath = null;
        }
    }

    private static void DropFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The buffered line that could not be written is flushed again on close, and fails again.
        }
        _file = null;
        _filePath = null;
    }

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    /// <summary>A developer trace, as plain as the game wants it (no level prefix on stderr).</summary>
    public static void Debug(string message) => Write("debug", message);

    private static void Write(string level, string message)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-5} {message}";
        lock (Gate)
        {
            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk or a folder gone read-only: the log is a help, never a reason to stop the game.
                    // Closed for the rest of the run, so every later line does not fail the same way.
                    var failed = _filePath;
                    DropFile();
                    FailedFilePath = failed;
                }
            }
            if (ToStderr)
            {
                try
                {
                    Console.Error.WriteLine(line);
                }
                catch (IOException)
                {
                    // A closed terminal: nothing to tell it.
                }
            }
        }
        LineWritten?.Invoke(message);
    }
}
