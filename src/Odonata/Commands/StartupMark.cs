using System.Diagnostics;
using System.Globalization;

namespace Odonata.Commands;

/// <summary>
/// --startup-mark FILE: once the first scene has shown its first frame, the file appears holding
/// the seconds since the process started. The start-up benchmark waits for it.
/// </summary>
internal sealed class StartupMark(string? path)
{
    private string? _path = path;

    /// <summary>Call after every frame; writes on the first and never again.</summary>
    public void AfterFrame()
    {
        if (_path is null) return;
        var seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        // Written beside and moved, so a reader never sees half a file.
        var part = _path + ".part";
        File.WriteAllText(part, seconds.ToString("0.000", CultureInfo.InvariantCulture));
        File.Move(part, _path, overwrite: true);
        _path = null;
    }

    public static string? CheckPath(string? path, string option = "--startup-mark") =>
        path is null ? null : Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir && Directory.Exists(dir)
            ? OutputFile.CheckWritable(Path.GetFullPath(path), option, path)
            : throw new UsageException($"{option}: the folder of '{path}' does not exist");
}

/// <summary>Files a run writes at its end, checked at its start so a read-only folder does not cost the run.</summary>
internal static class OutputFile
{
    public static string CheckWritable(string full, string option, string given)
    {
        try
        {
            // A scratch file beside it proves the folder takes new files (the mark is written beside and moved);
            // an existing file must open for writing too. Neither changes what is there.
            var probe = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            if (File.Exists(full))
            {
                using var existing = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{option}: cannot write '{given}': {e.Message}");
        }
    }
}
