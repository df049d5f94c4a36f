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

    public static string? CheckPath(string? path) =>
        path is null ? null : Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir && Directory.Exists(dir)
            ? Path.GetFullPath(path)
            : throw new UsageException($"--startup-mark: the folder of '{path}' does not exist");
}
