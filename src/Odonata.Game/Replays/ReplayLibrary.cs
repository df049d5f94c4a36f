using System.Globalization;
using Odonata.Engine;

namespace Odonata.Game.Replays;

/// <summary>
/// The data folder's "replays": one file a mission, named by when it ended and its level
/// ("20261225-031502-123-L07.odrp"), so the names sort by age; the newest <see cref="Keep"/> stay.
/// </summary>
public static class ReplayLibrary
{
    public const string FolderName = "replays";
    public const int Keep = 50;

    public static string FolderOf(string dataFolder) => Path.Combine(dataFolder, FolderName);

    public static string NameFor(DateTime utc, int level) =>
        string.Create(CultureInfo.InvariantCulture, $"{utc.ToUniversalTime():yyyyMMdd-HHmmss-fff}-L{level:00}{ReplayFile.Extension}");

    /// <summary>The level a file's name gives, or null for a name that is not one of ours.</summary>
    public static int? LevelOf(string fileName)
    {
        var name = Path.GetFileNameWithoutExtension(fileName);
        if (!fileName.EndsWith(ReplayFile.Extension, StringComparison.Ordinal)) return null;
        var at = name.LastIndexOf("-L", StringComparison.Ordinal);
        if (at < 0 || !int.TryParse(name.AsSpan(at + 2), NumberStyles.None, CultureInfo.InvariantCulture, out var level)) return null;
        return level is >= 1 and <= 20 ? level : null;
    }

    /// <summary>Our replay files, newest first.</summary>
    public static IReadOnlyList<string> List(string dataFolder)
    {
        var folder = FolderOf(dataFolder);
        try
        {
            if (!Directory.Exists(folder)) return [];
            return Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension)
                .Where(f => LevelOf(Path.GetFileName(f)) is not null)
                .OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>The newest recording of each level that has one.</summary>
    public static IReadOnlyDictionary<int, string> LastPerLevel(string dataFolder)
    {
        var last = new Dictionary<int, string>();
        foreach (var file in List(dataFolder))
            if (LevelOf(Path.GetFileName(file)) is { } level) last.TryAdd(level, file);
        return last;
    }

    /// <summary>Writes a replay into the folder and drops the oldest beyond <see cref="Keep"/>; the path, or null when it could not be written.</summary>
    public static string? Add(string dataFolder, Replay replay, DateTime endedUtc)
    {
        var folder = FolderOf(dataFolder);
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, NameFor(endedUtc, replay.Level));
            // Two missions ending in one millisecond (tests, sims) keep both.
            for (var n = 2; File.Exists(path); n++)
                path = Path.Combine(folder, NameFor(endedUtc.AddMilliseconds(n - 1), replay.Level));
            ReplayFile.Save(replay, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the replay could not be written ({e.Message})");
            return null;
        }
        Prune(dataFolder);
        return path;
    }

    private static void Prune(string dataFolder)
    {
        foreach (var old in List(dataFolder).Skip(Keep))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"an old replay could not be removed ({e.Message})");
            }
        }
        // Temporaries left by a crash mid-write.
        try
        {
            foreach (var temp in Directory.EnumerateFiles(FolderOf(dataFolder), "*" + ReplayFile.Extension + ".*.tmp"))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) > TimeSpan.FromHours(1)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next time.
        }
    }
}
