using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Odonata.Engine.Storage;

/// <summary>
/// Preferences and progress in <c>prefs.db</c>, a SQLite file in WAL mode with synchronous=FULL:
/// every Set/Delete is one committed transaction before it returns. Reads come from an in-memory copy.
/// </summary>
/// <remarks>
/// Two copies of the game may share a folder. SQLite's locking and a busy timeout keep the file
/// consistent, but each process has its own cache and never sees the other's writes until it reopens;
/// the last writer wins on a key, and DeleteAll also removes keys the other copy wrote.
/// </remarks>
public sealed class PreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    // "ODON" in the SQLite header: how we tell our file from any other SQLite database.
    internal const int ApplicationId = 0x4F444F4E;
    internal const int SchemaVersion = 1;

    // Long enough to ride out the other copy's commit or checkpoint, short enough not to freeze the game for long.
    internal const int BusyTimeoutMilliseconds = 5000;

    // Compared verbatim with what the file holds, so keep it on one line and never edit it without a new SchemaVersion.
    // Ints and floats both live in "number": a float as its 32-bit pattern, which SQLite REAL could not keep for NaN.
    internal const string CreateTableSql =
        "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL CHECK (kind IN (1, 2, 3)), number INTEGER CHECK (number BETWEEN -2147483648 AND 2147483647), text TEXT, CHECK ((kind = 3) = (text IS NOT NULL) AND (kind = 3) = (number IS NULL))) STRICT, WITHOUT ROWID";

    private readonly Lock _gate = new();
    private readonly PreferenceMap _map;
    private readonly SqliteConnection? _connection;
    private readonly SqliteCommand? _upsert;
    private readonly SqliteCommand? _delete;
    private readonly SqliteCommand? _deleteAll;
    private bool _writeFailing;
    private bool _disposed;

    private PreferenceStore(string? filePath, SqliteConnection? connection, PreferenceMap map)
    {
        FilePath = filePath;
        _connection = connection;
        _map = map;
        if (connection is null)
            return;

        _upsert = Prepare(connection,
            "INSERT INTO prefs (key, kind, number, text) VALUES ($key, $kind, $number, $text) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, number = excluded.number, text = excluded.text",
            "$key", "$kind", "$number", "$text");
        _delete = Prepare(connection, "DELETE FROM prefs WHERE key = $key", "$key");
        _deleteAll = Prepare(connection, "DELETE FROM prefs");
    }

    /// <summary>The database file, or null when running without one.</summary>
    public string? FilePath { get; }

    /// <summary>False when the store fell back to memory because no file could be used.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>
    /// Opens or creates <c>prefs.db</c> in <paramref name="dataDirectory"/>. Never throws for a bad file or folder:
    /// a file that is damaged or not ours is moved aside and replaced by an empty store, and when no file can be
    /// written at all the store runs in memory. Either case writes one log line.
    /// </summary>
    public static PreferenceStore Open(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);

        string path;
        try
        {
            var directory = Path.GetFullPath(dataDirectory);
            Directory.CreateDirectory(directory);
            path = Path.Combine(directory, FileName);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return InMemory($"cannot create the data folder {dataDirectory} ({e.Message})");
        }

        string? problem = null;
        if (File.Exists(path) || Directory.Exists(path))
        {
            try
            {
                return OpenExisting(path);
            }
            catch (SqliteException e) when (IsTransient(e))
            {
                // Most likely the other copy of the game holds it: the file itself may be fine, so leave it be.
                return InMemory($"{path} is not available right now ({e.Message})");
            }
            catch (Exception e) when (e is SqliteException or UnusableStoreException)
            {
                problem = e.Message;
            }
        }
        else if (File.Exists(path + "-wal"))
        {
            // SQLite would replay a stray journal into the new file and could wreck it.
            problem = "a write-ahead log without its database";
        }

        if (problem is not null)
        {
            string? backup;
            try
            {
                backup = SetAside(path);
            }
            catch (Exception e) when (IsFileSystemError(e))
            {
                return InMemory($"{path} is unusable ({problem}) and could not be moved aside ({e.Message})");
            }
            if (backup is not null)
                Log.Warn($"Preferences {path} unusable ({problem}); moved to {backup}, starting with fresh preferences.");
        }

        try
        {
            CreateFresh(path);
            return OpenExisting(path);
        }
        catch (Exception e) when (e is SqliteException or UnusableStoreException || IsFileSystemError(e))
        {
            return InMemory($"cannot create {path} ({e.Message})");
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _map.GetInt(key, defaultValue);
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _map.GetFloat(key, defaultValue);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _map.GetString(key, defaultValue);
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _map.Contains(key);
        }
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            return _map.Snapshot();
        }
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        PreferenceMap.CheckText(value, nameof(value));
        Set(key, PreferenceValue.OfText(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _map.Remove(key);
            if (_delete is null)
                return;
            _delete.Parameters[0].Value = key;
            Persist(_delete, $"the removal of {key}");
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _map.Clear();
            if (_deleteAll is not null)
                Persist(_deleteAll, "the removal of all preferences");
        }
    }

    /// <summary>Closes the file. SQLite folds the log back into it when the last connection closes.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _upsert?.Dispose();
            _delete?.Dispose();
            _deleteAll?.Dispose();
            _connection?.Dispose();
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        PreferenceMap.CheckText(key, nameof(key));
        lock (_gate)
        {
            ThrowIfDisposed();
            _map.Set(key, value);
            if (_upsert is null)
                return;
            var p = _upsert.Parameters;
            p[0].Value = key;
            p[1].Value = (int)value.Kind;
            p[2].Value = value.Kind == PreferenceKind.Text ? DBNull.Value : value.Bits;
            p[3].Value = (object?)value.Text ?? DBNull.Value;
            Persist(_upsert, key);
        }
    }

    private void Persist(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
            _writeFailing = false;
        }
        catch (SqliteException e)
        {
            // The value still holds for this session. Log the first failure of a run only, so a full disk
            // written to every frame cannot flood the log.
            if (!_writeFailing)
                Log.Error($"Preferences: could not save {what} to {FilePath} ({e.Message}); keeping it in memory only.");
            _writeFailing = true;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private static PreferenceStore InMemory(string reason)
    {
        Log.Error($"Preferences: {reason}; settings will not be saved this session.");
        return Unsaved();
    }

    /// <summary>A store with no file behind it: same rules, nothing kept past the object.</summary>
    internal static PreferenceStore Unsaved() => new(null, null, new PreferenceMap());

    private static PreferenceStore OpenExisting(string path)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWrite));
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            // The file may come from anywhere: never let its schema run functions on our behalf.
            Execute(connection, "PRAGMA trusted_schema = OFF");
            CheckOurs(connection);

            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warn($"Preferences: {path} cannot use WAL here, staying in journal mode {mode}.");
            Execute(connection, "PRAGMA synchronous = FULL");
            // Only matters on macOS, where a plain fsync does not reach the disk.
            Execute(connection, "PRAGMA fullfsync = ON");
            Execute(connection, "PRAGMA checkpoint_fullfsync = ON");

            // A file we may read but not write (wrong owner, read-only mount) is no good to us; find out now.
            Execute(connection, "BEGIN IMMEDIATE; ROLLBACK;");

            var map = Load(connection);
            return new PreferenceStore(path, connection, map);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CheckOurs(SqliteConnection connection)
    {
        var applicationId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        if (applicationId != ApplicationId)
            throw new UnusableStoreException($"not an Odonata preference file, application_id 0x{applicationId:X8}");

        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version != SchemaVersion)
            throw new UnusableStoreException($"schema version {version}, this build reads {SchemaVersion}");

        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT type, name, sql FROM sqlite_schema";
            using var reader = command.ExecuteReader();
            var count = 0;
            while (reader.Read())
            {
                count++;
                if (reader.GetString(0) != "table" || reader.GetString(1) != "prefs" ||
                    reader.IsDBNull(2) || reader.GetString(2) != CreateTableSql)
                    throw new UnusableStoreException($"unexpected schema object {reader.GetString(0)} {reader.GetString(1)}");
            }
            if (count != 1)
                throw new UnusableStoreException("the prefs table is missing");
        }

        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA integrity_check";
            using var reader = command.ExecuteReader();
            var first = reader.Read() ? reader.GetString(0) : "no answer";
            if (first != "ok")
                throw new UnusableStoreException($"integrity check failed: {first}");
        }
    }

    private static PreferenceMap Load(SqliteConnection connection)
    {
        var map = new PreferenceMap();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, number, text FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
            var number = reader.IsDBNull(2) ? (long?)null : reader.GetInt64(2);
            var text = reader.IsDBNull(3) ? null : reader.GetString(3);

            // The table's checks already forbid these, unless someone edited the file with checks switched off.
            PreferenceValue value = (kind, number, text) switch
            {
                (1, long n and >= int.MinValue and <= int.MaxValue, null) => PreferenceValue.OfInt((int)n),
                (2, long n and >= int.MinValue and <= int.MaxValue, null) => new PreferenceValue(PreferenceKind.Float, (int)n, null),
                (3, null, string t) => PreferenceValue.OfText(t),
                _ => throw new UnusableStoreException($"malformed row for key {key}"),
            };
            map.Set(key, value);
        }
        return map;
    }

    private static void CreateFresh(string path)
    {
        // Built under a private name and renamed into place, so a crash half way leaves no half-made prefs.db
        // and two copies starting at once cannot both build the same file.
        var temp = $"{path}.new-{Environment.ProcessId}-{Guid.NewGuid():N}";
        try
        {
            using (var connection = new SqliteConnection(ConnectionString(temp, SqliteOpenMode.ReadWriteCreate)))
            {
                connection.Open();
                Execute(connection, "PRAGMA journal_mode = WAL");
                Execute(connection, "PRAGMA synchronous = FULL");
                Execute(connection,
                    $"BEGIN IMMEDIATE; {CreateTableSql}; PRAGMA application_id = {ApplicationId}; " +
                    $"PRAGMA user_version = {SchemaVersion}; COMMIT;");
            }
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // The other copy of the game got there first; use its file.
        }
        finally
        {
            foreach (var leftover in new[] { temp, temp + "-wal", temp + "-shm" })
            {
                try
                {
                    File.Delete(leftover);
                }
                catch (Exception e) when (IsFileSystemError(e))
                {
                    // Only litter; the store works without cleaning it.
                }
            }
        }
    }

    /// <summary>
    /// Renames the store and its -wal/-shm to <c>prefs.db.damaged-yyyyMMdd-HHmmss</c> (local time) so nothing the
    /// player had is deleted. Returns the new name of the main file, or null when there was nothing left to move.
    /// </summary>
    private static string? SetAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{path}.damaged-{stamp}";
        for (var n = 2; Taken(backup); n++)
            backup = $"{path}.damaged-{stamp}-{n}";

        string? moved = null;
        if (Directory.Exists(path))
        {
            Directory.Move(path, backup);
            moved = backup;
        }
        else if (MoveIfPresent(path, backup))
        {
            moved = backup;
        }

        // The log goes with its database: opened together, the backup shows what the player last had.
        if (MoveIfPresent(path + "-wal", backup + "-wal"))
            moved ??= backup + "-wal";
        MoveIfPresent(path + "-shm", backup + "-shm");
        return moved;

        static bool Taken(string name) =>
            File.Exists(name) || Directory.Exists(name) || File.Exists(name + "-wal") || File.Exists(name + "-shm");
    }

    private static bool MoveIfPresent(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: false);
            return true;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // A pooled connection would keep the file open after Dispose, and we keep our one connection anyway.
        Pooling = false,
        DefaultTimeout = BusyTimeoutMilliseconds / 1000,
    }.ToString();

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
            command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
        command.Prepare();
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    // Busy, locked, out of memory, disk full: the file is not at fault, so moving it aside would not help.
    private static bool IsTransient(SqliteException e) => e.SqliteErrorCode is 5 or 6 or 7 or 13;

    private static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException;

    private sealed class UnusableStoreException(string message) : Exception(message);
}
