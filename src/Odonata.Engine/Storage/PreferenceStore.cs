using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Odonata.Engine.Storage;

/// <summary>
/// Preferences and progress in <c>prefs.db</c>, a SQLite file in WAL mode with synchronous=FULL:
/// every Set/Delete is one committed transaction before it returns. Reads come from an in-memory copy.
/// </summary>
/// <remarks>
/// The game keeps one running copy per folder (see <see cref="InstanceLock"/>), but the prefs commands
/// may open the file beside it. SQLite's locking and a busy timeout keep the file consistent; each
/// connection has its own cache and never sees another's writes until it reopens.
/// </remarks>
public sealed class PreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    // "ODON" in the SQLite header: how we tell our file from any other SQLite database.
    internal const int ApplicationId = 0x4F444F4E;
    internal const int SchemaVersion = 1;

    // Long enough to ride out the other copy's commit or checkpoint, short enough not to freeze the game for long.
    internal const int BusyTimeoutMilliseconds = 5000;

    // SQLite's primary result codes that say the file itself is bad; every other failure is the machine's.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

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
    private string? _saveProblem;
    private SaveProblemKind _saveProblemKind;
    private bool _disposed;

    private PreferenceStore(string? filePath, SqliteConnection? connection, PreferenceMap map, (SaveProblemKind Kind, string Text)? saveProblem = null)
    {
        FilePath = filePath;
        _connection = connection;
        _map = map;
        if (saveProblem is { } problem)
            (_saveProblemKind, _saveProblem) = problem;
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

    /// <summary>False when the store runs from memory because its file could not be written.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>
    /// Why changes are not reaching the file, in a few words for the player; null while every write lands.
    /// Set at open when the file cannot be written, or at the first write that fails.
    /// </summary>
    public string? SaveProblem
    {
        get
        {
            lock (_gate)
                return _saveProblem;
        }
    }

    /// <summary>What kind of trouble <see cref="SaveProblem"/> is, for a player-facing text in any language.</summary>
    public SaveProblemKind SaveProblemKind
    {
        get
        {
            lock (_gate)
                return _saveProblemKind;
        }
    }

    /// <summary>
    /// Opens or creates <c>prefs.db</c> in <paramref name="dataDirectory"/>. Never throws for a bad file or folder.
    /// Only a file that is not a database, fails its integrity check or is not ours is moved aside and replaced by
    /// an empty store. Any other trouble (a full disk, a read-only file or folder, a lock held elsewhere, a store
    /// from a newer build) leaves the file as it is: the store then runs from memory, starting from what the file
    /// holds where it can still be read, and <see cref="SaveProblem"/> says why. Either case writes one log line.
    /// </summary>
    public static PreferenceStore Open(string dataDirectory) => Open(dataDirectory, StoreOptions.Default);

    internal static PreferenceStore Open(string dataDirectory, StoreOptions options)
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
            return InMemory(null, $"cannot create the data folder {dataDirectory} ({e.Message})", (SaveProblemKind.CannotWrite, $"the data folder cannot be created ({e.Message})"));
        }

        string? problem = null;
        if (Directory.Exists(path))
        {
            problem = "a folder, not a database file";
        }
        else if (File.Exists(path))
        {
            try
            {
                return OpenExisting(path, options);
            }
            catch (UnusableStoreException e) when (e.Newer)
            {
                return InMemory(null, $"{path} was written by a newer version of the game ({e.Message}); left as it is",
                    (SaveProblemKind.NewerVersion, "it was saved by a newer version of Odonata: update the game to carry on with it"));
            }
            catch (Exception e) when (IsDamage(e))
            {
                problem = e.Message;
            }
            catch (SqliteException e)
            {
                // The disk, the permissions or another program: the file may be perfectly good, so leave it be
                // and play on from what it holds, if it can be read at all.
                return InMemory(ReadOnly(path), $"{path} cannot be opened for writing ({e.Message})", Describe(e));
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
                return InMemory(null, $"{path} is unusable ({problem}) and could not be moved aside ({e.Message})",
                    (SaveProblemKind.CannotWrite, $"the saved file is damaged and cannot be moved aside ({e.Message})"));
            }
            if (backup is not null)
                Log.Warn($"Preferences {path} unusable ({problem}); moved to {backup}, starting with fresh preferences.");
        }

        try
        {
            CreateFresh(path);
            return OpenExisting(path, options);
        }
        catch (Exception e) when (e is SqliteException or UnusableStoreException || IsFileSystemError(e))
        {
            return InMemory(null, $"cannot create {path} ({e.Message})", e is SqliteException s ? Describe(s) : (SaveProblemKind.CannotWrite, e.Message));
        }
    }

    /// <summary>
    /// What <paramref name="dataDirectory"/> holds, for looking only: never creates, renames or changes a file, and
    /// needs no write access. A missing folder or store reads as empty.
    /// </summary>
    /// <exception cref="UnreadableStoreException">The store exists but cannot be read, or is not ours.</exception>
    public static IReadOnlyList<KeyValuePair<string, object>> ReadSnapshot(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        if (Directory.Exists(path))
            throw new UnreadableStoreException($"{path} is a folder, not a database file");
        if (!File.Exists(path))
            return [];
        try
        {
            return ReadMap(path).Snapshot();
        }
        catch (Exception e) when (e is SqliteException or UnusableStoreException)
        {
            throw new UnreadableStoreException($"{path} cannot be read ({e.Message})");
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
        }
        catch (SqliteException e)
        {
            // The value still holds for this session. Log the first failure of a run only, so a full disk
            // written to every frame cannot flood the log.
            // It stays said: what failed is missing from the file even if a later write lands.
            if (_saveProblem is null)
            {
                Log.Error($"Preferences: could not save {what} to {FilePath} ({e.Message}); keeping it in memory only.");
                (_saveProblemKind, _saveProblem) = Describe(e);
            }
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private static PreferenceStore InMemory(PreferenceMap? start, string reason, (SaveProblemKind Kind, string Text) forPlayer)
    {
        Log.Error($"Preferences: {reason}; {(start is null ? "starting empty" : "starting from what it holds")}, settings will not be saved this session.");
        return new PreferenceStore(null, null, start ?? new PreferenceMap(), forPlayer);
    }

    /// <summary>A store with no file behind it: same rules, nothing kept past the object.</summary>
    internal static PreferenceStore Unsaved() => new(null, null, new PreferenceMap());

    /// <summary>The file's contents through a read-only connection, or null when even that fails.</summary>
    private static PreferenceMap? ReadOnly(string path)
    {
        try
        {
            return ReadMap(path);
        }
        catch (Exception e) when (e is SqliteException or UnusableStoreException)
        {
            Log.Warn($"Preferences: {path} cannot be read either ({e.Message})");
            return null;
        }
    }

    private static PreferenceMap ReadMap(string path)
    {
        // With a log beside it, SQLite must read the log too and so needs its shared memory; without one (or with
        // an empty one) the main file is the whole store, and immutable reading needs neither write access nor new files.
        var log = new FileInfo(path + "-wal");
        var hasLog = log.Exists && log.Length > 0;
        using var connection = new SqliteConnection(hasLog
            ? ConnectionString(path, SqliteOpenMode.ReadOnly)
            : ConnectionString(new Uri(path).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly));
        connection.Open();
        Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
        Execute(connection, "PRAGMA trusted_schema = OFF");
        CheckOurs(connection);
        return Load(connection);
    }

    // What the player is told: short, and about the machine rather than SQLite.
    private static (SaveProblemKind, string) Describe(SqliteException e) => e.SqliteErrorCode switch
    {
        5 or 6 => (SaveProblemKind.InUse, "another program is using the saved file"),
        8 => (SaveProblemKind.ReadOnly, "the saved file is read-only"),
        13 => (SaveProblemKind.DiskFull, "the disk is full"),
        // An I/O error (10) is what a full disk gives while SQLite sets up its shared memory, too.
        10 => (SaveProblemKind.DiskFull, "the disk is full or failing"),
        14 or 23 => (SaveProblemKind.CannotWrite, "the saved file or its folder cannot be written"),
        _ => (SaveProblemKind.CannotWrite, $"the saved file cannot be used ({e.Message})"),
    };

    private static bool IsDamage(Exception e) =>
        e is UnusableStoreException || e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    private static PreferenceStore OpenExisting(string path, StoreOptions options)
    {
        var connection = new SqliteConnection(ConnectionString(path, options.ReadOnlyFile ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite, options.BusyTimeoutMilliseconds));
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {options.BusyTimeoutMilliseconds}");
            // The file may come from anywhere: never let its schema run functions on our behalf.
            Execute(connection, "PRAGMA trusted_schema = OFF");
            CheckOurs(connection);

            // SQLite quietly opens a file it may not write (another owner, a read-only file or mount) for reading
            // only; every write would then fail. Find that out now, while the player can still be told.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                var map = Load(connection);
                connection.Dispose();
                return InMemory(map, $"{path} is read-only", (SaveProblemKind.ReadOnly, "the saved file is read-only"));
            }

            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warn($"Preferences: {path} cannot use WAL here, staying in journal mode {mode}.");
            Execute(connection, "PRAGMA synchronous = FULL");
            // Only matters on macOS, where a plain fsync does not reach the disk.
            Execute(connection, "PRAGMA fullfsync = ON");
            Execute(connection, "PRAGMA checkpoint_fullfsync = ON");

            // The write lock, taken and given back: busy when another program holds it for longer than we wait.
            Execute(connection, "BEGIN IMMEDIATE; ROLLBACK;");

            return new PreferenceStore(path, connection, Load(connection));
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
            throw new UnusableStoreException($"schema version {version}, this build reads {SchemaVersion}", newer: version > SchemaVersion);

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

    private static string ConnectionString(string path, SqliteOpenMode mode, int busyMilliseconds = BusyTimeoutMilliseconds) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // A pooled connection would keep the file open after Dispose, and we keep our one connection anyway.
        Pooling = false,
        DefaultTimeout = Math.Max(1, busyMilliseconds / 1000),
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

    private static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException;

    private sealed class UnusableStoreException(string message, bool newer = false) : Exception(message)
    {
        /// <summary>Ours, from a later build: not damage, and not ours to touch.</summary>
        public bool Newer { get; } = newer;
    }
}

/// <summary>Why a store's changes do not reach its file.</summary>
public enum SaveProblemKind
{
    None,
    DiskFull,
    ReadOnly,
    InUse,
    NewerVersion,
    CannotWrite,
}

/// <summary>The store exists but cannot be read, or is not a preference file of ours.</summary>
public sealed class UnreadableStoreException(string message) : Exception(message);

/// <summary>How a store is opened; tests use it to meet a machine's faults that root would not.</summary>
internal sealed record StoreOptions
{
    public static readonly StoreOptions Default = new();

    /// <summary>Open the file as the system opens one we may only read (another owner, a read-only file or mount).</summary>
    public bool ReadOnlyFile { get; init; }

    public int BusyTimeoutMilliseconds { get; init; } = PreferenceStore.BusyTimeoutMilliseconds;
}
