/*
 * Exercises PreferenceStore against real files in a temporary folder: a writer process that gets
 * killed, damaged or foreign files, blocked writes, and stores sharing one database. The usual
 * path is to prepare the file or its surroundings, open a store, check IsPersistent, SaveProblem
 * and the values, close it, and then inspect the folder or open it again. Closing before the
 * inspection matters, because an open SQLite connection can keep side files and unmerged changes.
 * Two theories take their case names from dictionaries of actions, and the raw SQL helpers use
 * unpooled connections so that they leave no handle on the file.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Odonata.Engine.Storage;

namespace Odonata.Engine.Tests.Storage;

/// <summary>What only the file-backed store has to get right: crashes, foreign files, sharing the folder.</summary>
public sealed partial class PreferenceFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string StorePath => _folder.Combine(PreferenceStore.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_value_survives_the_writer_being_killed_right_after_the_write()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Odonata.StoreProbe.dll");
        Assert.True(File.Exists(probe), $"the probe should be built next to the tests: {probe}");
        // A NaN with extra payload bits: it shows whether a float is stored bit for bit, which is
        // why it is later compared as an integer.
        var nanBits = 0x7FC0_0042;

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each item as one argument, so the spaces, quote and dashes in the
        // text reach the probe unchanged.
        foreach (var arg in new[] { probe, _folder.Path, "-123456", nanBits.ToString("X8"), "survivor ✓ '; --" })
            start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        // Reading stderr from the start keeps the child from blocking on a full pipe while the
        // test waits for stdout.
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            // The stderr text is awaited only if the probe has exited; while it runs, the read to
            // the end would not finish.
            Assert.True(line == "written", $"probe said {line ?? "nothing"}; stderr: {(process.HasExited ? await errors : "")}");
        }
        finally
        {
            // SIGKILL on Unix, TerminateProcess on Windows: no finalizers, no Dispose, no flush of ours.
            process.Kill();
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }
        // On Linux a process ended by a signal reports 128 plus the signal number, here 137, which
        // proves that the probe was killed and did not leave by itself.
        if (OperatingSystem.IsLinux())
            Assert.Equal(128 + 9, process.ExitCode);

        using var store = PreferenceStore.Open(_folder.Path);
        Assert.True(store.IsPersistent);
        Assert.Equal(-123456, store.GetInt("probe.int"));
        Assert.Equal(nanBits, BitConverter.SingleToInt32Bits(store.GetFloat("probe.float")));
        Assert.Equal("survivor ✓ '; --", store.GetString("probe.text"));
    }

    /// <summary>
    /// Only the names become theory data; the test looks its action up by name. As a property it is
    /// evaluated on access, after the dictionary below has been initialised.
    /// </summary>
    public static TheoryData<string> Damage => [.. Damages.Keys];

    /// <summary>
    /// Each action receives the store's path and leaves something there that cannot be used as a
    /// store.
    /// </summary>
    private static readonly Dictionary<string, Action<string>> Damages = new()
    {
        ["random bytes"] = path => File.WriteAllBytes(path, RandomBytes(8192, seed: 7)),
        ["zero-length file"] = path => File.WriteAllBytes(path, []),
        ["truncated store"] = path =>
        {
            // The first half keeps a valid SQLite header, but the pages after the cut are gone.
            var whole = RealStoreBytes();
            File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
        },
        ["database of another application"] = path => RawSql(path,
            "CREATE TABLE scores (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO scores (name) VALUES ('someone else');"),
        ["our marker on another schema"] = path => RawSql(path,
            $"CREATE TABLE prefs (key TEXT PRIMARY KEY, value); PRAGMA application_id = {PreferenceStore.ApplicationId}; PRAGMA user_version = 1;"),
        ["a folder in the way"] = path =>
        {
            // A directory takes the database's own name, so there are no file bytes to compare
            // afterwards, only the file inside it.
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside.txt"), "x");
        },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_set_aside_and_a_fresh_store_starts(string damage)
    {
        Damages[damage](StorePath);
        // Null only for the directory case, since File.Exists is false for a directory.
        var original = File.Exists(StorePath) ? File.ReadAllBytes(StorePath) : null;
        using var log = new LogCapture(_folder.Path);

        using (var store = PreferenceStore.Open(_folder.Path))
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Snapshot());
            store.SetInt("fresh", 1);
        }

        var backups = Directory.GetFileSystemEntries(_folder.Path)
            .Select(Path.GetFileName)
            .Where(name => BackupName().IsMatch(name!))
            .ToList();
        // Exactly one entry may match; the anchored pattern leaves out companions such as a -wal
        // file.
        var backup = Assert.Single(backups);
        var line = Assert.Single(log.Lines);
        Assert.Contains(backup!, line);
        // The old content must be moved as it was: same bytes for a file, same inner file for a
        // directory.
        if (original is not null)
            Assert.Equal(original, File.ReadAllBytes(_folder.Combine(backup!)));
        else
            Assert.True(File.Exists(Path.Combine(_folder.Combine(backup!), "inside.txt")));

        using (var reopened = PreferenceStore.Open(_folder.Path))
            Assert.Equal(1, reopened.GetInt("fresh"));
        // Still one line after the second open, so the fresh store was accepted without another
        // complaint.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_stray_log_without_its_database_is_set_aside_rather_than_replayed()
    {
        // A real log from a store that was never checkpointed, whose database file has since gone.
        using (var donor = new TempFolder())
        using (var live = PreferenceStore.Open(donor.Path))
        {
            // The donor stays open during the copy, because closing the last connection would
            // normally merge the log into the database and delete it.
            live.SetString("old", "from another file");
            File.Copy(Path.Combine(donor.Path, "prefs.db-wal"), StorePath + "-wal");
        }
        using var log = new LogCapture(_folder.Path);

        using (var store = PreferenceStore.Open(_folder.Path))
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Snapshot());
            store.SetInt("fresh", 1);
        }

        Assert.Contains(".damaged-", Assert.Single(log.Lines));
        // The log is renamed with its -wal ending kept, so it no longer matches the new database's
        // name and SQLite cannot replay it.
        Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.damaged-*-wal"));
        Assert.Equal("ok", IntegrityCheck(StorePath));
    }

    [Fact]
    public void A_healthy_store_that_cannot_get_its_shared_memory_is_kept_and_played_from_memory()
    {
        using (var store = PreferenceStore.Open(_folder.Path))
            store.SetInt("Monets", 500);
        // Taken after the store has closed, so the bytes are settled and can be compared at the
        // end.
        var before = File.ReadAllBytes(StorePath);
        // What a full disk does to SQLite at open: the -shm beside the store cannot be made (even by root).
        Directory.CreateDirectory(StorePath + "-shm");
        using var log = new LogCapture(_folder.Path);

        using (var store = PreferenceStore.Open(_folder.Path))
        {
            Assert.False(store.IsPersistent);
            Assert.NotNull(store.SaveProblem);
            // The saved value is still loaded, and the later 650 is visible only within this
            // session.
            Assert.Equal(500, store.GetInt("Monets"));
            store.SetInt("Monets", 650);
            Assert.Equal(650, store.GetInt("Monets"));
        }

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(_folder.Path), e => e.Contains(".damaged-", StringComparison.Ordinal));
        // The single log line must report the problem without claiming that the file was moved.
        Assert.DoesNotContain(log.Lines, l => l.Contains("moved to", StringComparison.Ordinal));
        Assert.Single(log.Lines);
    }

    public static TheoryData<string> WriteBlocks => [.. WriteBlockers.Keys];

    // Each leaves the file readable and every write impossible; each opens and returns what blocks the writes.
    private static readonly Dictionary<string, Func<string, (StoreOptions Options, IDisposable? Holder)>> WriteBlockers = new()
    {
        ["read-only file"] = _ => (new StoreOptions { ReadOnlyFile = true }, null),
        ["write lock held by another program"] = folder =>
        {
            // Without pooling, disposing the connection really closes it and so releases the lock.
            var other = new SqliteConnection($"Data Source={Path.Combine(folder, PreferenceStore.FileName)};Pooling=False");
            other.Open();
            using (var begin = other.CreateCommand())
            {
                // BEGIN IMMEDIATE takes the write lock at once, where a plain BEGIN would wait for
                // the first write.
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            // The connection goes back still open, so the caller owns the lock until it disposes
            // it. The short timeout keeps the store from waiting long.
            return (new StoreOptions { BusyTimeoutMilliseconds = 200 }, other);
        },
    };

    [Theory]
    [MemberData(nameof(WriteBlocks))]
    public void A_store_that_can_be_read_but_not_written_says_so_at_open(string blocker)
    {
        using (var store = PreferenceStore.Open(_folder.Path))
            store.SetInt("Monets", 500);
        var (options, holder) = WriteBlockers[blocker](_folder.Path);

        // A null holder is allowed in a using statement and does nothing. The store, being the
        // inner one, closes first, while the lock is still held.
        using (holder)
        using (var store = PreferenceStore.Open(_folder.Path, options))
        {
            // Before any write: the player is told at the start, not after the progress is gone.
            Assert.False(store.IsPersistent);
            Assert.False(string.IsNullOrEmpty(store.SaveProblem));
            Assert.Equal(500, store.GetInt("Monets"));
            store.SetInt("Monets", 900);
        }

        using var reopened = PreferenceStore.Open(_folder.Path);
        Assert.True(reopened.IsPersistent);
        Assert.Null(reopened.SaveProblem);
        // The 900 lived only in the blocked store's memory, so the file still gives 500.
        Assert.Equal(500, reopened.GetInt("Monets"));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(_folder.Path), e => e.Contains(".damaged-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_that_fails_after_a_good_open_is_reported_and_stays_reported()
    {
        using var store = PreferenceStore.Open(_folder.Path, new StoreOptions { BusyTimeoutMilliseconds = 100 });
        store.SetInt("before", 1);
        Assert.Null(store.SaveProblem);

        using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False;Default Timeout=1"))
        {
            other.Open();
            using var begin = other.CreateCommand();
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
            // The other connection holds the write lock past the 100 ms timeout, so this write
            // cannot reach the file.
            store.SetInt("lost", 2);
        }
        store.SetInt("after", 3);

        Assert.Equal(2, store.GetInt("lost"));
        // The lock was free again for "after", yet the problem stays set: a later good write does
        // not bring back the one that was lost.
        Assert.NotNull(store.SaveProblem);
    }

    [Fact]
    public void A_store_from_a_newer_build_is_left_untouched()
    {
        File.WriteAllBytes(StorePath, RealStoreBytes());
        // Raises the version above the one the store wrote. RawSql closes its connection before
        // the bytes and the folder listing are taken.
        RawSql(StorePath, "PRAGMA user_version = 2;");
        var before = File.ReadAllBytes(StorePath);
        var entries = Directory.GetFileSystemEntries(_folder.Path).Order().ToArray();

        using (var store = PreferenceStore.Open(_folder.Path))
        {
            Assert.False(store.IsPersistent);
            Assert.Contains("newer version", store.SaveProblem);
            Assert.Empty(store.Snapshot());
            store.SetInt("Monets", 1);
        }

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // An equal listing means no backup, log or shared-memory file was left beside the
        // database.
        Assert.Equal(entries, Directory.GetFileSystemEntries(_folder.Path).Order().ToArray());
    }

    [Fact]
    public void Reading_for_a_look_never_creates_renames_or_changes_a_file()
    {
        Assert.Empty(PreferenceStore.ReadSnapshot(_folder.Combine("not-made-yet")));
        Assert.False(Directory.Exists(_folder.Combine("not-made-yet")));

        using (var store = PreferenceStore.Open(_folder.Path))
            store.SetString("Lang", "Rus");
        var entries = Directory.GetFileSystemEntries(_folder.Path).Order().ToArray();
        Assert.Equal(new KeyValuePair<string, object>("Lang", "Rus"), Assert.Single(PreferenceStore.ReadSnapshot(_folder.Path)));
        Assert.Equal(entries, Directory.GetFileSystemEntries(_folder.Path).Order().ToArray());

        // Overwrites the content under the same name, so the listing taken earlier still applies.
        Damages["random bytes"](StorePath);
        var damaged = File.ReadAllBytes(StorePath);
        // Unlike Open, a plain read reports a damaged file by throwing and leaves it in place.
        Assert.Throws<UnreadableStoreException>(() => PreferenceStore.ReadSnapshot(_folder.Path));
        Assert.Equal(damaged, File.ReadAllBytes(StorePath));
        Assert.Equal(entries, Directory.GetFileSystemEntries(_folder.Path).Order().ToArray());
    }

    [Fact]
    public void A_folder_that_cannot_be_created_leaves_a_working_store_in_memory()
    {
        // A plain file where a parent folder is needed makes creation fail whatever rights the
        // user has.
        var blocker = _folder.Combine("a-file");
        File.WriteAllText(blocker, "not a folder");
        var dataDirectory = Path.Combine(blocker, "data");
        using var log = new LogCapture(dataDirectory);

        using var store = PreferenceStore.Open(dataDirectory);

        Assert.False(store.IsPersistent);
        Assert.Single(log.Lines);
        store.SetFloat("volume", 0.3f);
        Assert.Equal(0.3f, store.GetFloat("volume"));
    }

    [Fact]
    public async Task Two_stores_on_one_folder_write_without_errors_and_keep_the_file_sound()
    {
        using var first = PreferenceStore.Open(_folder.Path);
        using var second = PreferenceStore.Open(_folder.Path);
        Assert.True(first.IsPersistent && second.IsPersistent);

        for (var i = 0; i < 40; i++)
        {
            first.SetInt($"first.{i}", i);
            second.SetString($"second.{i}", $"s{i}");
            first.SetInt("shared", i);
            // The second store writes last in each round, so the final value is -39, from i = 39.
            second.SetInt("shared", -i);
        }
        // And at the same moment, so one has to wait for the other's lock.
        await Task.WhenAll(
            Task.Run(() => { for (var i = 0; i < 100; i++) first.SetFloat($"first.race.{i}", i); }),
            Task.Run(() => { for (var i = 0; i < 100; i++) second.SetFloat($"second.race.{i}", i); }));

        using (var third = PreferenceStore.Open(_folder.Path))
        {
            Assert.Equal(-39, third.GetInt("shared"));
            // 40 keys from each store's loop, 100 from each race and the one shared key make 281;
            // a lost write would lower the count.
            Assert.Equal(40 + 40 + 100 + 100 + 1, third.Snapshot().Count);
            Assert.Equal(39, third.GetInt("first.39"));
            Assert.Equal("s39", third.GetString("second.39"));
            Assert.Equal(99f, third.GetFloat("second.race.99"));
        }
        // Both are closed before the check so that it sees the finished file. The using
        // declarations dispose them again at the end, so Dispose has to accept a second call.
        first.Dispose();
        second.Dispose();
        Assert.Equal("ok", IntegrityCheck(StorePath));
    }

    [GeneratedRegex(@"^prefs\.db\.damaged-\d{8}-\d{6}$")]
    private static partial Regex BackupName();

    /// <summary>
    /// Builds a store in a folder of its own and reads the main file only after closing it, since
    /// rows may sit in the log until then.
    /// </summary>
    private static byte[] RealStoreBytes()
    {
        using var folder = new TempFolder();
        using (var store = PreferenceStore.Open(folder.Path))
        {
            // Enough rows to span many pages, so cutting the file loses some of them.
            for (var i = 0; i < 400; i++)
                store.SetString($"level.{i:D3}", new string((char)('a' + i % 26), 300));
        }
        return File.ReadAllBytes(folder.Combine(PreferenceStore.FileName));
    }

    /// <summary>
    /// Pooling is off because a pooled connection would keep the file open after Dispose and get in
    /// the way of the store's own locking and renaming.
    /// </summary>
    private static void RawSql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Opens read-only so that the check cannot alter the file. SQLite answers with the single row
    /// "ok" when it finds nothing wrong; otherwise the first problem is returned.
    /// </summary>
    private static string IntegrityCheck(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return (string)command.ExecuteScalar()!;
    }

    /// <summary>
    /// The seed gives the same bytes on each run, so the damage is repeatable.
    /// </summary>
    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Tries the host named by the environment if that file exists, then the current process if it
    /// is dotnet itself, and last the bare name, which is looked up on the PATH.
    /// </summary>
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
