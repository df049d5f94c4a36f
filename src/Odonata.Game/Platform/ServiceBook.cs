using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Odonata.Game.Platform;

/// <summary>An achievement as the service knows it.</summary>
public readonly record struct AchievementState(string Id, bool Completed, DateTime? UnlockedUtc);

/// <summary>One posted score.</summary>
public readonly record struct ScoreEntry(string PlayerId, long Value, int Level, DateTime AtUtc);

/// <summary>
/// What the local game service keeps for the player: unlocked achievements with the time of each,
/// and every posted score. It lives in its own SQLite file beside the preference store, as a real
/// service keeps its records apart from the game's: wiping the game's progress does not take the
/// player's achievements with it. Without a folder it keeps them in memory.
/// </summary>
public sealed class ServiceBook : IDisposable
{
    public const string FileName = "services.db";

    private readonly SqliteConnection? _db;
    private readonly Dictionary<string, DateTime> _unlocked = new(StringComparer.Ordinal);
    private readonly List<(string Board, ScoreEntry Entry)> _scores = [];

    private ServiceBook(SqliteConnection? db)
    {
        _db = db;
        if (db is null) return;
        Execute("CREATE TABLE IF NOT EXISTS achievements (id TEXT NOT NULL PRIMARY KEY, unlocked TEXT NOT NULL) STRICT");
        Execute("CREATE TABLE IF NOT EXISTS scores (n INTEGER PRIMARY KEY, board TEXT NOT NULL, player TEXT NOT NULL, value INTEGER NOT NULL, level INTEGER NOT NULL, at TEXT NOT NULL) STRICT");
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT id, unlocked FROM achievements";
            using var rows = read.ExecuteReader();
            while (rows.Read()) _unlocked[rows.GetString(0)] = ParseTime(rows.GetString(1));
        }
        using (var read = db.CreateCommand())
        {
            read.CommandText = "SELECT board, player, value, level, at FROM scores ORDER BY n";
            using var rows = read.ExecuteReader();
            while (rows.Read())
                _scores.Add((rows.GetString(0), new ScoreEntry(rows.GetString(1), rows.GetInt64(2), (int)rows.GetInt64(3), ParseTime(rows.GetString(4)))));
        }
    }

    /// <summary>
    /// The book in <paramref name="dataDirectory"/>, or one in memory without a folder or when the
    /// file cannot be used (the reason is logged; achievements then last this run only).
    /// </summary>
    public static ServiceBook Open(string? dataDirectory)
    {
        if (dataDirectory is null) return new ServiceBook(null);
        SqliteConnection? db = null;
        try
        {
            db = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(dataDirectory, FileName),
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString());
            db.Open();
            using (var pragma = db.CreateCommand())
            {
                pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=3000;";
                pragma.ExecuteNonQuery();
            }
            return new ServiceBook(db);
        }
        catch (SqliteException e)
        {
            db?.Dispose();
            Odonata.Engine.Log.Warn($"game services: cannot keep achievements in {FileName} ({e.Message}); keeping them for this run only");
            return new ServiceBook(null);
        }
    }

    public bool IsDurable => _db is not null;

    public IReadOnlyDictionary<string, DateTime> Unlocked => _unlocked;

    /// <summary>Unlocks <paramref name="id"/>; an achievement keeps the time it was first unlocked.</summary>
    public bool Unlock(string id, DateTime nowUtc)
    {
        if (_unlocked.ContainsKey(id)) return true;
        if (!Run("INSERT OR IGNORE INTO achievements (id, unlocked) VALUES ($a, $b)", id, FormatTime(nowUtc))) return false;
        _unlocked[id] = nowUtc;
        return true;
    }

    public bool AddScore(string board, ScoreEntry entry)
    {
        if (!Run("INSERT INTO scores (board, player, value, level, at) VALUES ($a, $b, $c, $d, $e)", board, entry.PlayerId, entry.Value, entry.Level, FormatTime(entry.AtUtc)))
            return false;
        _scores.Add((board, entry));
        return true;
    }

    /// <summary>A player's <paramref name="count"/> best scores on a board, best first, the earlier first on a tie.</summary>
    public IReadOnlyList<ScoreEntry> Best(string board, string player, int count) =>
        [.. _scores.Where(s => s.Board == board && s.Entry.PlayerId == player).Select(s => s.Entry)
            .OrderByDescending(e => e.Value).ThenBy(e => e.AtUtc).Take(count)];

    public void Dispose() => _db?.Dispose();

    private void Execute(string sql)
    {
        using var command = _db!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private bool Run(string sql, params object[] values)
    {
        if (_db is null) return true;
        try
        {
            using var command = _db.CreateCommand();
            command.CommandText = sql;
            for (var i = 0; i < values.Length; i++) command.Parameters.AddWithValue("$" + (char)('a' + i), values[i]);
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            Odonata.Engine.Log.Warn($"game services: {e.Message}");
            return false;
        }
    }

    private static string FormatTime(DateTime t) => t.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    private static DateTime ParseTime(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t.ToUniversalTime() : DateTime.UnixEpoch;
}
