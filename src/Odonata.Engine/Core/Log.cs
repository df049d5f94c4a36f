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

    /// <summary>Lines written since start, for tests that check what was reported.</summary>
    public static event Action<string>? LineWritten;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            _filePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = null;
        }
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
            _file?.WriteLine(line);
            if (ToStderr)
                Console.Error.WriteLine(line);
        }
        LineWritten?.Invoke(message);
    }
}
