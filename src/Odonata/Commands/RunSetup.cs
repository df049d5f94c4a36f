using Odonata.Engine.Storage;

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
        [new PrefWrite("Level", level), new PrefWrite("LevelChoose", 0)];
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
}
