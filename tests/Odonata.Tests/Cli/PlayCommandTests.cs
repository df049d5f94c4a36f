/*
 * Runs the `play` command through the CLI harness with pretend windows and checks what each run
 * leaves behind. A test sets a factory in `_cli.Window`, adds a scene named Start if it needs one,
 * runs the command, then reads the exit code, the error text, the presented scenes and the data
 * folder. `FakeWindow` asks to close after a set number of presented frames, which is what ends a
 * successful run; `LateWindow` wraps it and adds a separate `Open` that is slow or fails. xUnit
 * builds the class anew for each test, so no harness is shared between tests.
 */
using Odonata.Engine.Backend;
using Odonata.Hosting;

namespace Odonata.Tests.Cli;

/// <summary>Stands in for a window: headless frames, closed by the player after a few.</summary>
internal sealed class FakeWindow(int framesBeforeClose) : IBackend
{
    private readonly HeadlessBackend _frames = new();

    public List<string> Presented { get; } = new();

    public bool IsHeadless => false;

    /// <summary>
    /// Counts presented frames, not begun ones: with 3 it turns true after the third `Present`, so
    /// a loop that never presents is never told to close.
    /// </summary>
    public bool CloseRequested => Presented.Count >= framesBeforeClose;

    public double BeginFrame() => _frames.BeginFrame();

    public void PollInput(InputState input, double gameTime) => _frames.PollInput(input, gameTime);

    public void Present(Odonata.Engine.Engine engine) => Presented.Add(engine.ActiveScene.Name);

    public void Dispose()
    {
    }
}

/// <summary>A window made closed, opened when told (on the thread that runs the frames), or failing to open.</summary>
internal sealed class LateWindow(int framesBeforeClose, Exception? fails = null) : IBackend, IOpensLater
{
    /// <summary>
    /// Frames, input and closing are left to the plain fake, so the two windows differ only in how
    /// they open.
    /// </summary>
    private readonly FakeWindow _window = new(framesBeforeClose);

    public int? OpenedOnThread { get; private set; }

    public List<string> Presented => _window.Presented;

    public void Open()
    {
        // Noted before the sleep and the throw, so the thread is known even when opening fails.
        OpenedOnThread = Environment.CurrentManagedThreadId;
        // Long enough for the first scene to be built meanwhile.
        Thread.Sleep(50);
        // Thrown only after the sleep, so the failure arrives late, while a scene may already have
        // been built.
        if (fails is not null) throw fails;
    }

    public bool IsHeadless => false;

    public bool CloseRequested => _window.CloseRequested;

    public double BeginFrame() => _window.BeginFrame();

    public void PollInput(InputState input, double gameTime) => _window.PollInput(input, gameTime);

    public void Present(Odonata.Engine.Engine engine) => _window.Present(engine);

    public void Dispose()
    {
    }
}

[Collection(CliCollection.Name)]
public sealed class PlayCommandTests : IDisposable
{
    private readonly CliHarness _cli = new();

    public void Dispose() => _cli.Dispose();

    /// <summary>
    /// The bare `[InlineData]` passes an empty array: a command line with no words at all must
    /// answer just as `play` does.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("play")]
    [InlineData("play", "--fullscreen", "--mute", "--level", "3")]
    public void Without_a_window_backend_play_says_so_and_touches_nothing(params string[] args)
    {
        var data = _cli.PathOf("data");

        // The folder option is added only when there are other words, because adding it to the
        // empty case would stop that case being empty.
        var result = _cli.Run([.. args, .. args.Length > 0 ? new[] { "--data-dir", data } : []]);

        Assert.Equal((1, "no window backend yet\n"), (result.Code, result.Err));
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Play_hands_its_options_to_the_window_and_runs_until_it_closes()
    {
        PlayOptions? asked = null;
        var window = new FakeWindow(framesBeforeClose: 3);
        // The factory keeps the options it is given, so the parsed command line can be compared as
        // a whole below.
        _cli.Window = options =>
        {
            asked = options;
            return window;
        };
        // Starts at -1, which is also the fallback of `GetInt`, so a scene that is not built and a
        // preference that is not set both fail the check for 5. Seeing 5 means `--level` was
        // stored before the scene was built.
        var levelSeen = -1;
        _cli.Scenes.Add("Start", (scene, _) => levelSeen = scene.Engine.Prefs.GetInt("Level", -1));
        var data = _cli.PathOf("data");

        var result = _cli.Run("play", "--level", "5", "--data-dir", data, "--seed", "7", "--fullscreen", "--mute");

        Assert.Equal(0, result.Code);
        // The scene name Start is not on the command line; `play` fills it in, and it asks for a
        // late opening by itself.
        Assert.Equal(new PlayOptions("Start", 5, data, 7, true, true, OpenLater: true), asked);
        Assert.Equal(5, levelSeen);
        // One entry per presented frame: three presents, then `CloseRequested` is true and the run
        // ends.
        Assert.Equal(["Start", "Start", "Start"], window.Presented);
        Assert.True(File.Exists(Path.Combine(data, "odonata.log")));
        // A second command reads the same folder. `prefs get` prints nothing for a missing key, so
        // the 0 shows that `LevelChoose` was in the store after the run.
        Assert.Equal("0\n", _cli.Run("prefs", "get", "LevelChoose", "--data-dir", data).Out);
    }

    [Fact]
    public void The_window_opens_on_the_thread_that_runs_the_frames_while_the_first_scene_is_built_beside_it()
    {
        var window = new LateWindow(framesBeforeClose: 2);
        _cli.Window = _ => window;
        // Nullable, so a scene that was never built is told apart from one built on some thread.
        int? builtOn = null;
        _cli.Scenes.Add("Start", (_, _) => builtOn = Environment.CurrentManagedThreadId);

        var result = _cli.Run("play", "--data-dir", _cli.PathOf("data"));

        Assert.Equal(0, result.Code);
        // `_cli.Run` runs the frames on the calling thread, so the window must have been opened on
        // the test's own thread.
        Assert.Equal(Environment.CurrentManagedThreadId, window.OpenedOnThread);
        Assert.NotNull(builtOn);
        Assert.NotEqual(window.OpenedOnThread, builtOn);
        Assert.Equal(["Start", "Start"], window.Presented);
    }

    [Fact]
    public void A_window_that_fails_to_open_late_ends_the_run_like_one_that_fails_at_once_and_keeps_the_store()
    {
        var data = _cli.PathOf("data");
        // Puts a known value in the store first, so the last check can tell whether the failed run
        // lost it.
        Assert.Equal(0, _cli.Run("prefs", "set", "Monets", "77", "--data-dir", data).Code);
        var window = new LateWindow(framesBeforeClose: 1, new BackendUnavailableException("cannot open a window: the display does not answer"));
        _cli.Window = _ => window;
        _cli.Scenes.Add("Start", (_, _) => { });

        var result = _cli.Run("play", "--data-dir", data);

        // A window that cannot open gives 2, while an unexpected exception gives 1, as the
        // internal error test below checks.
        Assert.Equal(2, result.Code);
        Assert.Equal("odonata: cannot open a window: the display does not answer", Assert.Single(result.ErrLines));
        Assert.Empty(window.Presented);
        Assert.Equal("77\n", _cli.Run("prefs", "get", "Monets", "--data-dir", data).Out);
    }

    [Fact]
    public void Without_a_start_scene_play_opens_the_engine_demo()
    {
        // No scene is added here, so there is no Start and `play` has to fall back to the demo.
        var window = new FakeWindow(framesBeforeClose: 1);
        _cli.Window = _ => window;

        var result = _cli.Run("play", "--data-dir", _cli.PathOf("data"));

        Assert.Equal(0, result.Code);
        Assert.Equal([Odonata.Scenes.DeveloperScenes.EngineDemo], window.Presented);
    }

    [Fact]
    public void An_internal_error_exits_1_with_one_line_naming_the_log()
    {
        // The factory itself throws, with an exception type that does not stand for a missing
        // window, so this takes the path for internal errors.
        _cli.Window = _ => throw new InvalidOperationException("the screen caught fire");
        var data = _cli.PathOf("data");

        var result = _cli.Run("play", "--data-dir", data);

        Assert.Equal(1, result.Code);
        // `Assert.Single` also fails on a second line, which keeps the stack trace off the
        // terminal.
        var line = Assert.Single(result.ErrLines);
        var log = Path.Combine(data, "odonata.log");
        Assert.Contains("the screen caught fire", line, StringComparison.Ordinal);
        Assert.Contains(log, line, StringComparison.Ordinal);
        // The trace is in the log, not on the terminal.
        Assert.Contains("   at ", File.ReadAllText(log), StringComparison.Ordinal);
    }
}
