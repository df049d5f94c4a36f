/*
 * Turns the shared service switches into the PlatformSettings a run is given. A command calls
 * AddTo once to register the options, and Read later looks their values up by the same option
 * instances. Bad values end in a UsageException that names the switch, and an omitted folder or
 * date stays null.
 */
using System.CommandLine;
using Odonata.Game.Platform;

namespace Odonata.Commands;

/// <summary>--offline, --cloud-dir and --date, shared by `play` and `sim`.</summary>
internal sealed class ServiceOptions
{
    private readonly Option<bool> _offline = new("--offline") { Description = "No network: the game service is unreachable and every call to it fails" };
    private readonly Option<string> _date = new("--date") { Description = "The local date the game sees (daily gifts, cloud save dates)", HelpName = "YYYY-MM-DD" };
    private readonly Option<string> _cloudDir = new("--cloud-dir") { Description = "Folder of the saved game (default: the data folder's cloud/); a synced folder carries it between machines", HelpName = "DIR" };

    public void AddTo(Command command)
    {
        command.Options.Add(_offline);
        command.Options.Add(_cloudDir);
        command.Options.Add(_date);
    }

    public PlatformSettings Read(ParseResult parsed) => new()
    {
        Offline = parsed.GetValue(_offline),
        CloudDirectory = parsed.GetValue(_cloudDir) is { } dir ? CloudFolderPath(dir, "--cloud-dir") : null,
        Date = parsed.GetValue(_date) is { } date ? Day(date) : null,
    };

    /// <summary>
    /// Only the exact form with a four-digit year and two-digit month and day passes, whatever the
    /// machine's culture, so a one-digit month is refused.
    /// </summary>
    private static DateOnly Day(string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var day)
            ? day
            : throw new UsageException($"--date: '{text}' is not a date of the form YYYY-MM-DD");

    /// <summary>A folder for saved games: made if missing; a path that is a file or cannot be made is refused up front.</summary>
    public static string CloudFolderPath(string dir, string option)
    {
        // Checked before the try, so an empty path gets its own message rather than the text of an
        // ArgumentException.
        if (dir.Length == 0) throw new UsageException($"{option}: the path is empty");
        try
        {
            var full = Path.GetFullPath(dir);
            if (File.Exists(full)) throw new UsageException($"{option}: '{dir}' is a file, not a folder");
            // CreateDirectory also succeeds on a folder that already exists, so one call covers
            // both cases and gives back the absolute path.
            return Directory.CreateDirectory(full).FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"{option}: cannot use '{dir}': {e.Message}");
        }
    }
}
