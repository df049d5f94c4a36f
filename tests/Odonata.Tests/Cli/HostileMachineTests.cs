/*
 * Runs the command line against a data folder, log, store or window that fails, and checks how far
 * the damage spreads. The tests arrange the fault with real files, locks and environment
 * variables, or through the harness's window factory, then look at the exit code, the single
 * stderr line and what is left on disk. Exit 2 is expected when a run is refused at the start,
 * exit 1 when the work itself fails. Several tests end by reading a stored value back, to show
 * that the failure cost the player nothing.
 */
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;

namespace Odonata.Tests.Cli;

/// <summary>The command line on a machine that lacks something: a folder in use, a disk that takes nothing, no display.</summary>
[Collection(CliCollection.Name)]
public sealed class HostileMachineTests : IDisposable
{
    private readonly CliHarness _cli = new();

    public void Dispose() => _cli.Dispose();

    private string Data => _cli.PathOf("data");

    /// <summary>
    /// Replaces the window factory before each run, so no real display is needed and the game ends
    /// once the fake window has had its frames. A test that wants another window has to set it and
    /// call Run itself.
    /// </summary>
    private CliResult Play(int frames = 2)
    {
        _cli.Window = _ => new FakeWindow(frames);
        return _cli.Run("play", "--data-dir", Data);
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_is_refused_while_prefs_keep_working()
    {
        Assert.Equal(0, _cli.Run("prefs", "set", "Monets", "120", "--data-dir", Data).Code);

        // Holds the folder's lock from the test itself, in place of a running game. The lock lasts
        // to the end of this block, so the commands inside it meet a folder in use.
        using (var running = InstanceLock.TryTake(Data))
        {
            Assert.NotNull(running);
            var play = Play();
            Assert.Equal(2, play.Code);
            Assert.Contains("already running", Assert.Single(play.ErrLines), StringComparison.Ordinal);

            var sim = _cli.Run("sim", "--scene", "Empty", "--seconds", "0.1", "--data-dir", Data);
            Assert.Equal(2, sim.Code);
            Assert.Contains("already running", Assert.Single(sim.ErrLines), StringComparison.Ordinal);

            // prefs must work without the lock, and reading 130 back shows that the write landed
            // and was not just reported as done.
            Assert.Equal(0, _cli.Run("prefs", "set", "Monets", "130", "--data-dir", Data).Code);
            Assert.Equal("130\n", _cli.Run("prefs", "get", "Monets", "--data-dir", Data).Out);
        }

        // The lock is released by now, so the same command succeeds: the refusal came from the
        // lock alone and left nothing behind that blocks the folder.
        Assert.Equal(0, Play().Code);
    }

    [Fact]
    public void Prefs_set_fails_when_the_value_did_not_reach_the_file()
    {
        Assert.Equal(0, _cli.Run("prefs", "set", "Monets", "500", "--data-dir", Data).Code);
        // The shared memory beside the store cannot be made, as on a full disk.
        Directory.CreateDirectory(Path.Combine(Data, PreferenceStore.FileName + "-shm"));

        var set = _cli.Run("prefs", "set", "Monets", "900", "--data-dir", Data);

        // Exit 1 rather than 2: the command line was right, the saving failed.
        Assert.Equal(1, set.Code);
        Assert.Contains("nothing was saved", Assert.Single(set.ErrLines), StringComparison.Ordinal);
        // The obstacle has to go before the store is read again; then the old 500 must still be
        // there, neither lost nor half replaced by 900.
        Directory.Delete(Path.Combine(Data, PreferenceStore.FileName + "-shm"));
        Assert.Equal("500\n", _cli.Run("prefs", "get", "Monets", "--data-dir", Data).Out);
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("newer")]
    public void Looking_at_a_damaged_or_newer_store_reports_it_and_moves_nothing(string state)
    {
        var store = Path.Combine(Data, PreferenceStore.FileName);
        if (state == "damaged")
        {
            Directory.CreateDirectory(Data);
            File.WriteAllText(store, "not a database, but maybe the player's only copy of something");
        }
        else
        {
            // The newer store starts as a real one made by the CLI, so only its version number
            // differs from a good store.
            Assert.Equal(0, _cli.Run("prefs", "set", "Monets", "500", "--data-dir", Data).Code);
            // Pooling is off so that disposing the connection really closes the file. A pooled one
            // would stay open past this block and could disturb the bytes compared below.
            using var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store};Pooling=False");
            raw.Open();
            using var bump = raw.CreateCommand();
            bump.CommandText = "PRAGMA user_version = 2";
            bump.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(store);
        // Sorted, because the file system promises no order and the two listings are compared item
        // by item. The listing catches a store that was renamed or given a backup beside it.
        var entries = Directory.GetFileSystemEntries(Data).Order().ToArray();

        // The last array is spelled new[] to give the outer array its element type; bracketed
        // lists alone have none to infer.
        foreach (var look in new[] { ["prefs", "list"], ["prefs", "get", "Monets"], new[] { "saves", "export", _cli.PathOf("out.rec") } })
        {
            var result = _cli.Run([.. look, "--data-dir", Data]);
            Assert.Equal(1, result.Code);
            Assert.Contains(store, Assert.Single(result.ErrLines), StringComparison.Ordinal);
        }
        Assert.Equal(before, File.ReadAllBytes(store));
        Assert.Equal(entries, Directory.GetFileSystemEntries(Data).Order().ToArray());
        Assert.False(File.Exists(_cli.PathOf("out.rec")));
        // A folder that does not exist is no error for a look: it lists nothing and is not
        // created.
        Assert.Equal(0, _cli.Run("prefs", "list", "--data-dir", _cli.PathOf("never-made")).Code);
        Assert.False(Directory.Exists(_cli.PathOf("never-made")));
    }

    /// <summary>
    /// Each value is also the text the message must show after "from", so the names here and in the
    /// program have to agree.
    /// </summary>
    public static TheoryData<string> DataFolderSources => ["--data-dir", DataFolder.EnvironmentVariable, "XDG_DATA_HOME"];

    [Theory]
    [MemberData(nameof(DataFolderSources))]
    public void A_data_folder_that_is_a_file_is_refused_alike_from_every_source(string source)
    {
        // Under XDG_DATA_HOME the game's folder is "odonata": the same file stands in its way from every source.
        var xdg = _cli.Dir;
        var file = Path.Combine(xdg, "odonata");
        File.WriteAllText(file, "a file where the folder should be");
        // Environment variables belong to the whole process, so the old values are kept and put
        // back in the finally block even when an assertion fails.
        var saved = (Env(DataFolder.EnvironmentVariable), Env("XDG_DATA_HOME"));
        try
        {
            // Setting a variable to null removes it. Only the source under test is left in force,
            // and a variable set on the developer's machine cannot take its place.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, source == DataFolder.EnvironmentVariable ? file : null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", source == "XDG_DATA_HOME" ? xdg : null);
            string[] extra = source == "--data-dir" ? ["--data-dir", file] : [];
            _cli.Window = _ => new FakeWindow(1);

            // sim reads the usual folders only when told to: without --data-dir it runs on a throw-away store.
            string[][] commands = source == "--data-dir"
                ? [["play"], ["sim", "--scene", "Empty"], ["prefs", "set", "X", "1"], ["prefs", "list"]]
                : [["play"], ["prefs", "set", "X", "1"], ["prefs", "list"]];
            foreach (var args in commands)
            {
                var result = _cli.Run([.. args, .. extra]);
                // True with a message instead of Equal, so that a failure tells which of the
                // commands in the loop went wrong.
                Assert.True(result.Code == 2, $"{string.Join(' ', args)}: {result.Code} {result.Err}");
                Assert.Equal($"odonata: cannot use the data folder '{file}' (from {source}): it is a file, not a folder", Assert.Single(result.ErrLines));
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, saved.Item1);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item2);
        }
    }

    [Fact]
    public void A_log_that_cannot_be_written_costs_the_log_only()
    {
        // Without this device the fault cannot be staged, and the test passes without checking
        // anything.
        if (!File.Exists("/dev/full")) return;
        Directory.CreateDirectory(Data);
        // Every write to /dev/full fails with "no space left on device", root or not.
        File.CreateSymbolicLink(Path.Combine(Data, "odonata.log"), "/dev/full");

        var played = Play(frames: 3);
        // Code and stderr are compared together: a log that takes no line must neither fail the
        // game nor print a complaint.
        Assert.Equal((0, ""), (played.Code, played.Err));

        // An internal error after the log failed: reported elsewhere, in a folder of the user's own.
        var cache = _cli.PathOf("cache");
        var saved = Env("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", cache);
            // The data folder still holds the link to /dev/full, so the details of this error
            // cannot go to the usual log and must turn up under the cache folder.
            _cli.Window = _ => new BrokenWindow();
            var broken = _cli.Run("play", "--data-dir", Data);

            Assert.Equal(1, broken.Code);
            var errorLog = Path.Combine(cache, "odonata", "odonata-error.log");
            Assert.Equal($"odonata: internal error: the window broke (details in {errorLog})", Assert.Single(broken.ErrLines));
            Assert.Contains("InvalidOperationException", File.ReadAllText(errorLog), StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", saved);
        }
    }

    [Fact]
    public void Play_without_a_display_exits_2_with_one_line_and_keeps_the_store()
    {
        Assert.Equal(0, _cli.Run("prefs", "set", "Monets", "77", "--data-dir", Data).Code);
        // The factory throws before any window exists. The exception's text has to reach stderr
        // unchanged behind the "odonata: " prefix, with exit 2 and not as an internal error.
        _cli.Window = _ => throw new BackendUnavailableException("cannot open a window: no display (DISPLAY is not set)");

        var result = _cli.Run("play", "--data-dir", Data);

        Assert.Equal(2, result.Code);
        Assert.Equal("odonata: cannot open a window: no display (DISPLAY is not set)", Assert.Single(result.ErrLines));
        Assert.Equal("77\n", _cli.Run("prefs", "get", "Monets", "--data-dir", Data).Out);
    }

    private static string? Env(string name) => Environment.GetEnvironmentVariable(name);

    /// <summary>A window that fails on its first picture, after the run has logged its start.</summary>
    private sealed class BrokenWindow : IBackend
    {
        /// <summary>
        /// Supplies the frame times and input, so the run goes normally up to the first Present.
        /// </summary>
        private readonly HeadlessBackend _frames = new();

        public bool IsHeadless => false;

        public bool CloseRequested => false;

        public double BeginFrame() => _frames.BeginFrame();

        public void PollInput(InputState input, double gameTime) => _frames.PollInput(input, gameTime);

        public void Present(Odonata.Engine.Engine engine) => throw new InvalidOperationException("the window broke");

        public void Dispose()
        {
        }
    }
}
