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
    /// The data folder: the one named on the command line, else the player's usual one; made if
    /// missing. A folder the caller named and cannot be used is the caller's mistake.
    /// </summary>
    public static string PrepareDataFolder(string? given)
    {
        if (given is null)
        {
            var usual = DataFolder.Resolve(null);
            Directory.CreateDirectory(usual);
            return usual;
        }
        if (given.Length == 0) throw new UsageException("--data-dir: the path is empty");
        try
        {
            var dir = Path.GetFullPath(DataFolder.Resolve(given));
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--data-dir: cannot use '{given}': {e.Message}");
        }
    }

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
