using System.CommandLine;
using System.Runtime.InteropServices;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Hosting;
using Odonata.Game.Content.Scenes;
using Odonata.Scenes;

namespace Odonata.Commands;

internal sealed record PlayArgs(string? Scene, int? Level, string? DataDirectory, ulong? Seed, bool Fullscreen, bool Mute, bool God = false, string? StartupMark = null, bool Bot = false, bool TestMenu = false, string? MemoryMark = null, double MemoryAfter = MemoryMark.DefaultAfter)
{
    public Odonata.Game.Platform.PlatformSettings Platform { get; init; } = new();
}

/// <summary>`odonata play` (and plain `odonata`): the game in a window, until the player closes it.</summary>
internal sealed class PlayCommand
{
    public const string StartScene = "Start";

    public static readonly PlayArgs Defaults = new(null, null, null, null, false, false);

    private readonly CliContext _ctx;
    private readonly Option<string> _scene = new("--scene") { Description = "Scene to start in (default: Start, or Empty without a game)", HelpName = "NAME" };
    private readonly Option<string> _level = new("--level") { Description = "Mission to fly: writes int Level=N and LevelChoose=0", HelpName = "N" };
    private readonly Option<string> _dataDir = new("--data-dir") { Description = "Store and log folder (default: ODONATA_DATA_DIR, else the user's data folder)", HelpName = "DIR" };
    private readonly Option<string> _seed = new("--seed") { Description = "Seed of the run's random numbers", HelpName = "S" };
    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Fill the screen" };
    private readonly Option<bool> _mute = new("--mute") { Description = "No sound" };
    private readonly Option<bool> _god = new("--god") { Description = "The player cannot lose lives, nor the mission through lost enemies" };
    private readonly Option<string> _startupMark = new("--startup-mark") { Description = "Write the seconds from process start to the first frame into this file", HelpName = "FILE" };
    private readonly Option<string> _memoryMark = new("--memory-mark") { Description = "Write what the process holds in memory into this file (JSON), --memory-after seconds after the first frame", HelpName = "FILE" };
    private readonly Option<string> _memoryAfter = new("--memory-after") { Description = "Seconds after the first frame for --memory-mark (default 10)", HelpName = "SECONDS" };
    private readonly Option<bool> _bot = new("--bot") { Description = "An autopilot flies the missions, through the touch area like a player" };
    private readonly Option<bool> _testMenu = new("--test-menu") { Description = "Show the hub's test menu (level, rank, money, test mode, wipe)" };
    private readonly ServiceOptions _services = new();

    public PlayCommand(CliContext ctx)
    {
        _ctx = ctx;
        Command = new Command("play", "Play in a window (the default command)")
        {
            _scene, _level, _dataDir, _seed, _fullscreen, _mute, _god, _startupMark, _memoryMark, _memoryAfter, _bot, _testMenu,
        };
        _services.AddTo(Command);
        Command.SetAction(parsed => Run(new PlayArgs(
            parsed.GetValue(_scene),
            parsed.GetValue(_level) is { } level ? Values.ParseLevel(level) : null,
            parsed.GetValue(_dataDir),
            parsed.GetValue(_seed) is { } seed ? Values.ParseSeed(seed) : null,
            parsed.GetValue(_fullscreen),
            parsed.GetValue(_mute),
            parsed.GetValue(_god),
            StartupMark.CheckPath(parsed.GetValue(_startupMark)),
            parsed.GetValue(_bot),
            parsed.GetValue(_testMenu),
            StartupMark.CheckPath(parsed.GetValue(_memoryMark), "--memory-mark"),
            parsed.GetValue(_memoryAfter) is { } after ? Values.ParseSeconds(after, "--memory-after") : MemoryMark.DefaultAfter) { Platform = _services.Read(parsed) }));
    }

    public Command Command { get; }

    // Until the game registers its start scene, a player who runs the game sees the engine's demo.
    private string DefaultScene()
    {
        foreach (var name in new[] { StartScene, DeveloperScenes.EngineDemo, DeveloperScenes.RenderDemo })
            if (_ctx.Scenes.Has(name)) return name;
        return DeveloperScenes.Empty;
    }

    /// <summary>The hub asked to watch a recording: it plays in this window, the game waiting behind it.</summary>
    private void Watch(Engine.Engine game, IBackend window, string file, string dataDir)
    {
        Odonata.Game.Replays.Replay replay;
        try
        {
            replay = Odonata.Game.Replays.ReplayFile.Load(file);
        }
        catch (Odonata.Game.Replays.ReplayRefusedException e)
        {
            // The hub checked it a moment ago; a file changed since is only logged.
            Log.Warn($"replay refused: {e.Message}");
            return;
        }
        Log.Info($"watching {file}: level {replay.Level}, {replay.Seconds:0.0} s");
        var viewer = new ReplayViewer(replay, window, _ctx.Scenes.Install, dataDir);
        viewer.Run();
        game.MakeCurrent();
        if (viewer.WindowClosed) game.RequestQuit();
    }

    internal int Run(PlayArgs a)
    {
        var scene = a.Scene ?? DefaultScene();
        if (!_ctx.Scenes.Has(scene)) throw new UsageException($"--scene: no scene named '{scene}' (scenes: {_ctx.SceneList})");
        if (a.DataDirectory is { Length: 0 }) throw new UsageException("--data-dir: the path is empty");
        if (_ctx.Window is null)
        {
            _ctx.Err.WriteLine("no window backend yet");
            return Cli.Failed;
        }

        var trace = new StartupTrace();
        trace.Mark("runtime");
        var dataDir = RunSetup.PrepareDataFolder(a.DataDirectory);
        using var instance = RunSetup.LockDataFolder(dataDir);
        _ctx.OpenLog(dataDir);
        // Art and sound are read while the store and the window open; Install waits for them.
        var preload = _ctx.Scenes.Preload(dataDir, scene);
        _ = preload.ContinueWith(_ => trace.Mark("content read"), TaskScheduler.Default);
        trace.Mark("data folder");
        // The store opens on a worker while the window opens here: a window belongs to the main thread.
        // Threads of their own: the pool's are busy reading the content.
        var opening = Task.Factory.StartNew(() => PreferenceStore.Open(dataDir), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        IBackend backend;
        try
        {
            backend = _ctx.Window(new PlayOptions(scene, a.Level, dataDir, a.Seed, a.Fullscreen, a.Mute, OpenLater: true));
        }
        catch (Exception e)
        {
            opening.GetAwaiter().GetResult().Dispose();
            if (e is not BackendUnavailableException) throw;
            throw Unavailable(e);
        }
        // The engine, the content and the first scene are made on a worker while the window opens
        // here; whatever asks the window something meanwhile waits for it.
        var building = Task.Factory.StartNew(() =>
        {
            var opened = opening.GetAwaiter().GetResult();
            trace.Mark("store");
            try
            {
                if (a.Level is { } level)
                    foreach (var write in PrefWrite.ForLevel(level)) write.ApplyTo(opened);
                Log.Info($"play {scene}, data folder {dataDir}");
                var made = new Engine.Engine(new EngineOptions { Backend = backend, Prefs = opened, Seed = a.Seed, DataDirectory = dataDir });
                _ctx.Scenes.Install(made, new RunOptions { Headless = backend.IsHeadless, God = a.God, Bot = a.Bot, TestMenu = a.TestMenu, Platform = a.Platform });
                trace.Mark("content installed");
                made.Scenes.Start(scene);
                trace.Mark("scene started");
                return (Store: opened, Engine: made);
            }
            catch
            {
                opened.Dispose();
                throw;
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            (backend as IOpensLater)?.Open();
        }
        catch (Exception e)
        {
            // The build stops at its first question to the window.
            try
            {
                building.GetAwaiter().GetResult().Store.Dispose();
            }
            catch (Exception)
            {
                // The window's fault is the one to report.
            }
            backend.Dispose();
            if (e is not BackendUnavailableException) throw;
            throw Unavailable(e);
        }
        trace.Mark("window");
        (PreferenceStore Store, Engine.Engine Engine) built;
        try
        {
            built = building.GetAwaiter().GetResult();
        }
        catch
        {
            backend.Dispose();
            throw;
        }
        using var store = built.Store;
        using var engine = built.Engine;
        // A session logging out (or Ctrl+C in a terminal) closes the game the way its window would: the
        // quit callbacks store what they keep, and the window remembers its place.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);
        var mark = new StartupMark(a.StartupMark);
        var memory = new MemoryMark(a.MemoryMark, a.MemoryAfter);
        while (!engine.QuitRequested)
        {
            engine.RunFrame();
            trace.FirstFrame();
            mark.AfterFrame();
            memory.AfterFrame(engine.ActiveScene.Name);
            if (engine.FindSystem<Odonata.Game.Replays.ReplayWatch>()?.Take() is { } file) Watch(engine, backend, file, dataDir);
        }
        return Cli.Ok;

        static UsageException Unavailable(Exception e)
        {
            // For the log; the player gets the same words once, as the command line's one line.
            Log.ToStderr = false;
            Log.Error($"play: {e.Message}");
            return new UsageException(e.Message);
        }

        void Quit(PosixSignalContext signal)
        {
            signal.Cancel = true;
            engine.RequestQuit();
        }
    }
}
