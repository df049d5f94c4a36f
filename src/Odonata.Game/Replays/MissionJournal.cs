using System.Globalization;
using System.Text;
using System.Text.Json;
using Odonata.Engine;
using Odonata.Game.Automation;

namespace Odonata.Game.Replays;

/// <summary>One line of the log of missions.</summary>
public sealed record JournalEntry(
    DateTime TimeUtc,
    int Level,
    MissionOutcome Outcome,
    int Score,
    int Lost,
    int Lives,
    IReadOnlyList<string> Assists,
    bool Bot = false,
    string? Replay = null,
    bool God = false);

/// <summary>
/// The log of missions, "missions.jsonl" in the data folder: one JSON object a line for every
/// mission flown, appended as each ends. A line that cannot be read (a crash mid-write, an edit)
/// is passed over; the rest still count.
/// </summary>
public static class MissionJournal
{
    public const string FileName = "missions.jsonl";

    /// <summary>Lines past this length are not ours.</summary>
    private const int MaxLine = 4096;

    public static string OutcomeName(MissionOutcome outcome) => outcome switch
    {
        MissionOutcome.Won => "won",
        MissionOutcome.Failed => "failed",
        _ => "none",
    };

    public static string Line(JournalEntry e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.TimeUtc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteNumber("level", e.Level);
            w.WriteString("outcome", OutcomeName(e.Outcome));
            w.WriteNumber("score", e.Score);
            w.WriteNumber("lost", e.Lost);
            w.WriteNumber("lives", e.Lives);
            w.WriteStartArray("assists");
            foreach (var a in e.Assists) w.WriteStringValue(a);
            w.WriteEndArray();
            if (e.Bot) w.WriteBoolean("bot", true);
            if (e.God) w.WriteBoolean("god", true);
            if (e.Replay is not null) w.WriteString("replay", e.Replay);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Adds a line; a full disk or a read-only folder loses the line, never the game.</summary>
    public static bool Append(string dataFolder, JournalEntry entry)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            // One write of the whole line: a crash leaves at worst a torn last line, which readers pass over.
            var bytes = Encoding.UTF8.GetBytes(Line(entry) + "\n");
            using var f = new System.IO.FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            // A torn line left by a crash must not swallow this one.
            if (f.Position > 0 && LastByte(path) is { } last && last != (byte)'\n') f.WriteByte((byte)'\n');
            f.Write(bytes);
            f.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the log of missions could not be written ({e.Message})");
            return false;
        }
    }

    private static byte? LastByte(string path)
    {
        using var r = new System.IO.FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (r.Length == 0) return null;
        r.Seek(-1, SeekOrigin.End);
        var b = r.ReadByte();
        return b < 0 ? null : (byte)b;
    }

    /// <summary>Every readable line, oldest first; nothing when there is no log.</summary>
    public static IReadOnlyList<JournalEntry> Read(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        var entries = new List<JournalEntry>();
        string[] lines;
        try
        {
            if (!File.Exists(path)) return entries;
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the log of missions could not be read ({e.Message})");
            return entries;
        }
        foreach (var line in lines)
            if (Parse(line) is { } entry) entries.Add(entry);
        return entries;
    }

    public static JournalEntry? Parse(string line)
    {
        if (string.IsNullOrWhiteSpace(line) || line.Length > MaxLine) return null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) return null;
            var time = DateTime.Parse(o.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            var outcome = o.GetProperty("outcome").GetString() switch
            {
                "won" => MissionOutcome.Won,
                "failed" => MissionOutcome.Failed,
                "none" => MissionOutcome.None,
                _ => (MissionOutcome?)null,
            };
            var level = o.GetProperty("level").GetInt32();
            if (outcome is null || level is < 1 or > 20) return null;
            var assists = o.TryGetProperty("assists", out var a) && a.ValueKind == JsonValueKind.Array
                ? a.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString()!).ToArray()
                : [];
            return new JournalEntry(time, level, outcome.Value, o.GetProperty("score").GetInt32(), o.GetProperty("lost").GetInt32(),
                o.GetProperty("lives").GetInt32(), assists,
                o.TryGetProperty("bot", out var b) && b.ValueKind == JsonValueKind.True,
                o.TryGetProperty("replay", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null,
                o.TryGetProperty("god", out var g) && g.ValueKind == JsonValueKind.True);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// The player's best of each level: the highest score of a won mission, flown by the player
    /// (not the autopilot, not with the hero made unhurtable); a level never won has none.
    /// </summary>
    public static IReadOnlyDictionary<int, JournalEntry> BestPerLevel(IEnumerable<JournalEntry> entries)
    {
        var best = new Dictionary<int, JournalEntry>();
        foreach (var e in entries)
        {
            if (e.Outcome != MissionOutcome.Won || e.Bot || e.God) continue;
            if (!best.TryGetValue(e.Level, out var b) || e.Score > b.Score) best[e.Level] = e;
        }
        return best;
    }
}
