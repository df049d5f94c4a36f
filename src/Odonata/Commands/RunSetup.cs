using Odonata.Engine.Storage;
using Odonata.Game.Core;

namespace Odonata.Commands;

/// <summary>A value the command line puts in the store before the first scene.</summary>
internal readonly record struct PrefWrite(string Key, object Value)
{
    public void ApplyTo(IPreferenceStore store)
    {
        switch (Value)
        {
            case int i: store.SetInt(Key, i); break;
            case float f: store.SetFloat(Key, f); break;
            default: store.SetString(Key, (string)Value); break;
        }
    }

    /// <summary>--level N: the mission to fly, chosen directly rather than on the level screen.</summary>
    public static IEnumerable<PrefWrite> ForLevel(int level) =>
        [new PrefWrite(StoreKeys.Level, level), new PrefWrite(StoreKeys.LevelChoose, 0)];
}

internal static class RunSetup
{
    /// <summary>
    /// The data folder: the one named on the command line, else ODONATA_DATA_DIR, else the player's usual
    /// one; made if missing. One that is a file or cannot be made is refused the same way wherever it came from.
    /// </summary>
    public static string PrepareDataFolder(string? given)
    {
        var (dir, source) = ResolveDataFolder(given);
        try
        {
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw Unusable(dir, source, e.Message);
        }
    }

    /// <summary>The data folder and where its name came from, made or not; refused when it is a file.</summary>
    public static (string Path, string Source) ResolveDataFolder(string? given)
    {
        if (given is { Length: 0 }) throw new UsageException("--data-dir: the path is empty");
        var source = given is not null ? "--data-dir"
            : !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable)) ? DataFolder.EnvironmentVariable
            : OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { } xdg && Path.IsPathRooted(xdg) ? "XDG_DATA_HOME"
            : "the user's data folder";
        string dir;
        try
        {
            dir = DataFolder.Resolve(given);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw Unusable(given ?? "", source, e.Message);
        }
        if (File.Exists(dir)) throw Unusable(dir, source, "it is a file, not a folder");
        return (dir, source);
    }

    private static UsageException Unusable(string dir, string source, string why) =>
        new($"cannot use the data folder '{dir}' (from {source}): {why}");

    /// <summary>The folder's instance lock, or a refusal when a game is already running on it.</summary>
    public static InstanceLock LockDataFolder(string dir) =>
        InstanceLock.TryTake(dir) ?? throw new UsageException($"the game is already running on the data folder '{dir}'");

    /// <summary>
    /// The per-user cache folder for content that can always be made again (painted art,
    /// synthesised sound): <c>$XDG_CACHE_HOME/odonata</c> or <c>~/.cache/odonata</c>,
    /// <c>%LOCALAPPDATA%\Odonata\Cache</c>, <c>~/Library/Caches/Odonata</c>. Null when it cannot be
    /// made: the run then paints afresh.
    /// </summary>
    public static string? UserCacheFolder()
    {
        try
        {
            string root;
            if (OperatingSystem.IsWindows())
            {
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Odonata", "Cache");
            }
            else
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                if (OperatingSystem.IsMacOS())
                {
                    root = Path.Combine(home, "Library", "Caches", "Odonata");
                }
                else
                {
                    // A relative XDG_CACHE_HOME is invalid by the XDG rules and is ignored.
                    var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
                    root = Path.Combine(string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".cache") : xdg, "odonata");
                }
            }
            if (!Path.IsPathRooted(root)) return null;
            return Directory.CreateDirectory(root).FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
