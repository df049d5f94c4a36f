using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Odonata.Game.Platform;

/// <summary>One copy of a saved game as a folder holds it.</summary>
public sealed record SavedGame(string Name, TimeSpan PlayedTime, string Description, DateTime? ModifiedUtc, byte[] Data)
{
    public static SavedGame Empty(string name) => new(name, TimeSpan.Zero, "", null, []);
}

/// <summary>
/// Saved games as files in one folder, so that a folder a sync tool carries between machines
/// carries the progress too. A file is replaced only by a rename of a complete, flushed copy, and
/// each copy carries a checksum of its data: a killed write or a half-synced file is never read as
/// a saved game. Copies a sync tool leaves side by side ("Game (conflicted copy).odsave") are
/// resolved by keeping the one with the longest played time.
/// </summary>
public sealed class CloudFolder
{
    public const string Extension = ".odsave";
    private const string Magic = "ODONATA SAVED GAME 1";
    // A temporary file this old was left by a process that died mid-write.
    private static readonly TimeSpan StaleTemporary = TimeSpan.FromMinutes(2);

    public CloudFolder(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory = Path.GetFullPath(directory);
    }

    public string Directory { get; }

    /// <summary>The file a commit of <paramref name="name"/> writes.</summary>
    public string PathOf(string name) => Path.Combine(Directory, CheckName(name) + Extension);

    /// <summary>
    /// The copy of <paramref name="name"/> with the longest played time among the readable ones, or
    /// an empty game when there is none. <paramref name="copies"/> lists every copy seen, readable or
    /// not, so a commit can retire them. Throws <see cref="IOException"/> when the folder cannot be read.
    /// </summary>
    public SavedGame Open(string name, out IReadOnlyList<string> copies)
    {
        CheckName(name);
        System.IO.Directory.CreateDirectory(Directory);
        var found = new List<string>();
        SavedGame? best = null;
        foreach (var path in System.IO.Directory.EnumerateFiles(Directory))
        {
            var file = Path.GetFileName(path);
            if (IsTemporary(file, name))
            {
                DropIfStale(path);
                continue;
            }
            if (!IsCopyOf(file, name)) continue;
            found.Add(path);
            if (TryRead(path, name) is not { } game) continue;
            if (best is null || game.PlayedTime > best.PlayedTime) best = game;
        }
        copies = found;
        return best ?? SavedGame.Empty(name);
    }

    /// <summary>Writes a new copy of <paramref name="name"/> in place of every copy seen at its opening.</summary>
    public void Commit(string name, TimeSpan playedTime, string description, byte[] data, DateTime nowUtc, IReadOnlyList<string> retired)
    {
        ArgumentNullException.ThrowIfNull(data);
        var target = PathOf(name);
        System.IO.Directory.CreateDirectory(Directory);
        var temporary = Path.Combine(Directory, "." + name + Extension + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                var bytes = Encode(playedTime, description, data, nowUtc);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        // The new copy holds at least the longest played time of the old ones, which it replaces.
        foreach (var old in retired)
            if (!string.Equals(Path.GetFullPath(old), target, StringComparison.Ordinal)) TryDelete(old);
    }

    internal static byte[] Encode(TimeSpan playedTime, string description, byte[] data, DateTime nowUtc)
    {
        var header = new StringBuilder();
        header.Append(Magic).Append('\n');
        header.Append("played-ms: ").Append(((long)playedTime.TotalMilliseconds).ToString(CultureInfo.InvariantCulture)).Append('\n');
        header.Append("description: ").Append(OneLine(description)).Append('\n');
        header.Append("modified: ").Append(nowUtc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture)).Append('\n');
        header.Append("length: ").Append(data.Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
        header.Append("sha256: ").Append(Convert.ToHexStringLower(SHA256.HashData(data))).Append('\n');
        header.Append('\n');
        var head = Encoding.UTF8.GetBytes(header.ToString());
        var all = new byte[head.Length + data.Length];
        head.CopyTo(all, 0);
        data.CopyTo(all, head.Length);
        return all;
    }

    /// <summary>The saved game in <paramref name="bytes"/>, or null when they are not a whole, intact copy.</summary>
    internal static SavedGame? Decode(string name, ReadOnlySpan<byte> bytes)
    {
        var end = bytes.IndexOf("\n\n"u8);
        if (end < 0) return null;
        string[] lines;
        try
        {
            lines = new UTF8Encoding(false, true).GetString(bytes[..end]).Split('\n');
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
        if (lines.Length == 0 || lines[0] != Magic) return null;
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(": ", StringComparison.Ordinal);
            if (colon <= 0) return null;
            fields[line[..colon]] = line[(colon + 2)..];
        }
        if (!fields.TryGetValue("played-ms", out var played) || !long.TryParse(played, NumberStyles.None, CultureInfo.InvariantCulture, out var ms)) return null;
        if (!fields.TryGetValue("length", out var length) || !int.TryParse(length, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return null;
        if (!fields.TryGetValue("sha256", out var sum)) return null;
        var data = bytes[(end + 2)..];
        if (data.Length != n) return null;
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(data)), sum, StringComparison.Ordinal)) return null;
        DateTime? modified = fields.TryGetValue("modified", out var m) && DateTime.TryParse(m, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when) ? when : null;
        return new SavedGame(name, TimeSpan.FromMilliseconds(ms), fields.GetValueOrDefault("description", ""), modified, data.ToArray());
    }

    private static SavedGame? TryRead(string path, string name)
    {
        try
        {
            return Decode(name, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // "Game.odsave" and what sync tools make of it: "Game (2).odsave", "Game.sync-conflict-….odsave".
    internal static bool IsCopyOf(string file, string name) =>
        file.EndsWith(Extension, StringComparison.Ordinal) && file.StartsWith(name, StringComparison.Ordinal) &&
        (file.Length == name.Length + Extension.Length || file[name.Length] is '.' or ' ' or '(' or '_' or '-');

    private static bool IsTemporary(string file, string name) =>
        file.StartsWith("." + name + Extension + ".", StringComparison.Ordinal) && file.EndsWith(".tmp", StringComparison.Ordinal);

    private static void DropIfStale(string path)
    {
        try
        {
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > StaleTemporary) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string OneLine(string text) => text.Replace('\r', ' ').Replace('\n', ' ');

    // A saved game's name becomes a file name: only plain names, never a path.
    private static string CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c)) throw new ArgumentException($"'{name}' is not a saved game name", nameof(name));
        return name;
    }
}
