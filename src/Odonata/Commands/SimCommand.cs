/*
 * Runs the game headless from the command line and reports what happened. Read turns the parsed
 * options into a SimArgs and refuses bad combinations before anything starts; Run then prepares
 * the data folder, store, backend and engine, and steps frames until time, a scene, a quit or a
 * standstill ends the loop. What the run left behind is gathered after shutdown into a SimResult,
 * which writes itself as JSON. A replay takes a shorter path: Read fills in only a few values and
 * Run hands them to ReplaySim.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Game.Automation;
using Odonata.Game.Content.Scenes;
using Odonata.Scenes;

namespace Odonata.Commands;

/// <summary>Everything `odonata sim` was asked for, checked.</summary>
internal sealed record SimArgs(
    string Scene,
    IReadOnlyList<PrefWrite> Prefs,
    string? DataDirectory,
    ulong? Seed,
    double Seconds,
    string? UntilScene,
    bool Bot,
    bool God,
    IReadOnlyList<ScriptedInput> Input,
    IReadOnlyList<double> DumpAt,
    string? DumpPath,
    string? ReportPath,
    string? StartupMark = null,
    bool TestMenu = false,
    string? Replay = null)
{
    /// <summary>
    /// Kept out of the positional parameters, so a SimArgs built without it, as for a replay, gets
    /// default settings instead of null.
    /// </summary>
    public Odonata.Game.Platform.PlatformSettings Platform { get; init; } = new();
}

/// <summary>
/// `odonata sim`: a headless run as fast as the machine allows, ending on game time, on reaching
/// a scene, or when the game quits; optionally with scripted input, scene dumps and a report.
/// </summary>
internal sealed class SimCommand
{
    public const double DefaultSeconds = 60;

    /// <summary>
    /// Game time is a sum of frame steps and may land a hair below a round number; this much short
    /// of the end still counts as having reached it.
    /// </summary>
    private const double Tolerance = 1e-9;

    /// <summary>Real-frame seconds without game time moving after which a run gives up waiting.</summary>
    private const double StandStillLimit = 120;

    private readonly CliContext _ctx;
    private readonly Option<string> _scene = new("--scene") { Description = "Scene to start in (required unless --replay)", HelpName = "NAME" };
    private readonly Option<string> _level = new("--level") { Description = "Mission to fly: writes int Level=N and LevelChoose=0, after the --int/--float/--text values", HelpName = "N" };
    private readonly Option<string[]> _int = new("--int") { Description = "Store an int before the run (repeatable)", HelpName = "KEY=N" };
    private readonly Option<string[]> _float = new("--float") { Description = "Store a float before the run (repeatable)", HelpName = "KEY=X" };
    private readonly Option<string[]> _text = new("--text") { Description = "Store a text before the run, taken verbatim after the first '=' (repeatable)", HelpName = "KEY=S" };
    private readonly Option<string> _dataDir = new("--data-dir") { Description = "Store and log folder, kept (default: a temporary folder, removed unless the run failed)", HelpName = "DIR" };
    private readonly Option<string> _seed = new("--seed") { Description = "Seed of the run's random numbers (default: drawn, and reported)", HelpName = "S" };
    private readonly Option<string> _seconds = new("--seconds") { Description = "Seconds of game time to run (default 60)", HelpName = "T" };
    private readonly Option<string> _untilScene = new("--until-scene") { Description = "Stop when the game switches to this scene", HelpName = "NAME" };
    private readonly Option<bool> _bot = new("--bot") { Description = "Let a scripted player fly, and press the default button (\"Continue\") of the panels that end a mission" };
    private readonly Option<bool> _god = new("--god") { Description = "The player cannot lose lives, nor the mission through lost enemies" };
    private readonly Option<string> _input = new("--input") { Description = "Input script: lines 'T down|move|up X Y', 'T key NAME [down|up]', 'T keyup NAME', 'T pad BUTTON down|up', 'T pad axis NAME VALUE', 'T pad connect|disconnect'; T in game seconds", HelpName = "FILE" };
    private readonly Option<string> _dumpAt = new("--dump-at") { Description = "Game times at which to dump the scene, comma separated (needs --dump)", HelpName = "T1,T2,..." };
    private readonly Option<string> _dump = new("--dump") { Description = "Write the scene dumps to this JSON file (needs --dump-at)", HelpName = "FILE" };
    private readonly Option<string> _report = new("--report") { Description = "Write a JSON report of the run", HelpName = "FILE" };
    private readonly Option<string> _startupMark = new("--startup-mark") { Description = "Write the seconds from process start to the first frame into this file", HelpName = "FILE" };
    private readonly Option<bool> _testMenu = new("--test-menu") { Description = "Show the hub's test menu (level, rank, money, test mode, wipe)" };
    private readonly Option<string> _replay = new("--replay") { Description = "Play a recorded mission (a file of the data folder's replays) and check it ends as recorded; takes only --report", HelpName = "FILE" };
    private readonly ServiceOptions _services = new();

    public SimCommand(CliContext ctx)
    {
        _ctx = ctx;
        Command = new Command("sim", "Run a scene headless, as fast as possible; exits 1 if the game threw any exception")
        {
            _scene, _level, _int, _float, _text, _dataDir, _seed, _seconds, _untilScene,
            _bot, _god, _input, _dumpAt, _dump, _report, _startupMark, _testMenu, _replay,
        };
        // The shared options must be added to this same command, because Read later asks the
        // ServiceOptions for their values from its parse result.
        _services.AddTo(Command);
        // Read throws before Run is entered, so a usage error leaves no data folder, lock or log
        // of a run behind. Run's return value becomes the exit code.
        Command.SetAction(parsed => Run(Read(parsed)));
    }

    public Command Command { get; }

    /// <summary>
    /// Checks the options one after another and throws a UsageException at the first that fails, so
    /// later faults go unreported until that one is mended.
    /// </summary>
    internal SimArgs Read(ParseResult parsed)
    {
        var scenes = _ctx.Scenes;
        if (parsed.GetValue(_replay) is { } replay)
        {
            // A replay carries its own scene, store, seed and input: anything more would only be ignored.
            foreach (var option in parsed.CommandResult.Children.OfType<System.CommandLine.Parsing.OptionResult>())
            {
                var name = option.Option.Name;
                // An implicit result comes from an option's default and not from the command line,
                // so it must not count as something the user gave.
                if (name is not ("--replay" or "--report" or "--startup-mark") && !option.Implicit)
                    throw new UsageException($"--replay takes only --report and --startup-mark, not {name}");
            }
            var report = parsed.GetValue(_report) is { } rp ? OutputPath(rp, "--report") : null;
            // The zero seconds, null seed and empty lists are never used by Run's own loop, since
            // Run branches on Replay before it looks at them.
            return new SimArgs(Odonata.Game.Content.Scenes.MissionScene.Name, [], null, null, 0, null, false, false, [], [], null, report,
                StartupMark.CheckPath(parsed.GetValue(_startupMark)), Replay: replay);
        }
        var scene = parsed.GetValue(_scene) ?? throw new UsageException("--scene NAME is required (or --replay FILE)");
        if (!scenes.Has(scene)) throw new UsageException($"--scene: no scene named '{scene}' (scenes: {_ctx.SceneList})");
        var until = parsed.GetValue(_untilScene);
        // Checked here because a misspelt name would match no scene, and the run would simply go
        // on to its time limit.
        if (until is not null && !scenes.Has(until)) throw new UsageException($"--until-scene: no scene named '{until}' (scenes: {_ctx.SceneList})");

        // Gathered as ints, then floats, then texts, whatever their order on the command line; Run
        // applies the list from front to back.
        var prefs = new List<PrefWrite>();
        foreach (var pair in parsed.GetValue(_int) ?? [])
        {
            var (key, value) = Values.SplitPair(pair, "--int");
            prefs.Add(new PrefWrite(key, Values.ParseInt(value, $"--int {key}")));
        }
        foreach (var pair in parsed.GetValue(_float) ?? [])
        {
            var (key, value) = Values.SplitPair(pair, "--float");
            prefs.Add(new PrefWrite(key, Values.ParseFloat(value, $"--float {key}")));
        }
        foreach (var pair in parsed.GetValue(_text) ?? [])
        {
            var (key, value) = Values.SplitPair(pair, "--text");
            prefs.Add(new PrefWrite(key, value));
        }
        // Which of two writes to one key wins would depend on option order: refuse instead.
        var twice = prefs.GroupBy(p => p.Key, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null) throw new UsageException($"key '{twice.Key}' is given more than once");
        // Added after the duplicate check and at the end of the list, so these writes may override
        // an earlier one. With --int Level=3 --level 5 nothing is refused, and the level's write
        // is applied last and leaves 5.
        if (parsed.GetValue(_level) is { } level) prefs.AddRange(PrefWrite.ForLevel(Values.ParseLevel(level)));

        // A missing seed stays null here; Run draws one, then logs and reports it.
        var seed = parsed.GetValue(_seed) is { } s ? Values.ParseSeed(s) : (ulong?)null;
        var seconds = parsed.GetValue(_seconds) is { } t ? Values.ParseSeconds(t, "--seconds") : DefaultSeconds;

        var dumpAtText = parsed.GetValue(_dumpAt);
        var dumpPath = parsed.GetValue(_dump);
        // Each of the two options is useless alone: times without a file have nowhere to go, and a
        // file without times would hold no dumps.
        if (dumpAtText is not null && dumpPath is null) throw new UsageException("--dump-at needs --dump FILE");
        if (dumpPath is not null && dumpAtText is null) throw new UsageException("--dump needs --dump-at T1,T2,...");
        // Spaces around the commas are allowed, as in "1, 2.5". An empty piece, as in "1,,2", is
        // not skipped but goes to ParseSeconds like any other. The times may come in any order, as
        // SceneDumper sorts them.
        var dumpAt = dumpAtText is null
            ? []
            : dumpAtText.Split(',').Select(x => Values.ParseSeconds(x.Trim(), "--dump-at")).ToList();

        var reportPath = parsed.GetValue(_report) is { } r ? OutputPath(r, "--report") : null;
        dumpPath = dumpPath is null ? null : OutputPath(dumpPath, "--dump");
        // Compared as OutputPath returns them, not as typed. Run writes the dumps first and the
        // report second, so with one shared file the report would replace the dumps.
        if (reportPath is not null && reportPath == dumpPath) throw new UsageException("--report and --dump name the same file");

        var input = parsed.GetValue(_input) is { } file ? ReadInput(file) : [];

        return new SimArgs(scene, prefs, parsed.GetValue(_dataDir), seed, seconds, until,
            parsed.GetValue(_bot), parsed.GetValue(_god), input, dumpAt, dumpPath, reportPath,
            StartupMark.CheckPath(parsed.GetValue(_startupMark)), parsed.GetValue(_testMenu)) { Platform = _services.Read(parsed) };
    }

    /// <summary>
    /// Reading and parsing are caught apart, so the user can tell a file that cannot be opened from
    /// one whose lines are wrong. Both end as a UsageException before the run starts.
    /// </summary>
    private static IReadOnlyList<ScriptedInput> ReadInput(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--input: cannot read '{path}': {e.Message}");
        }
        try
        {
            return InputScript.Parse(text);
        }
        catch (FormatException e)
        {
            throw new UsageException($"--input {path}: {e.Message}");
        }
    }

    /// <summary>Checks up front that a file can go there, so a typo does not cost a whole run.</summary>
    private static string OutputPath(string path, string option)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{option}: '{path}' is not a usable path");
        }
        if (Directory.Exists(full)) throw new UsageException($"{option}: '{path}' is a folder");
        // The folder is not created, unlike a cloud folder. A root has no directory name, and
        // Directory.Exists(null) is false, so a root that is not present is refused here as well.
        if (!Directory.Exists(Path.GetDirectoryName(full))) throw new UsageException($"{option}: the folder of '{path}' does not exist");
        return OutputFile.CheckWritable(full, option, path);
    }

    /// <summary>
    /// Returns the exit code: Cli.Failed if the engine counted any exception, otherwise Cli.Ok. A
    /// replay returns whatever ReplaySim decides.
    /// </summary>
    internal int Run(SimArgs a)
    {
        if (a.Replay is not null) return ReplaySim.Run(_ctx, a);
        string dataDir;
        InstanceLock? instance = null;
        if (a.DataDirectory is not null)
        {
            dataDir = RunSetup.PrepareDataFolder(a.DataDirectory);
            // A run on a folder a game is playing on would fight it over the same store.
            instance = RunSetup.LockDataFolder(dataDir);
            // A using declaration here would let go of the lock at the end of this block, before
            // the first frame, so its release is left to an exit action.
            _ctx.AtExit.Add(_ => instance.Dispose());
        }
        else
        {
            dataDir = Directory.CreateTempSubdirectory("odonata-sim-").FullName;
            // Kept after a failure, for the log that the message points to.
            _ctx.AtExit.Add(code =>
            {
                // Decided from the final exit code, which is not yet known when the folder is
                // made. Any code other than Cli.Failed removes it.
                if (code != Cli.Failed) TryDelete(dataDir);
            });
        }
        Log.ToStderr = false;
        _ctx.OpenLog(dataDir);

        // A drawn seed stays below 2^53 so that any JSON reader gets it back exactly.
        var seed = a.Seed ?? (ulong)Random.Shared.NextInt64(1L << 53);
        // Logged before the engine is built, so a run that breaks off midway still leaves the seed
        // needed to repeat it.
        Log.Info($"sim {a.Scene}, seed {seed}, {a.Seconds.ToString(CultureInfo.InvariantCulture)} s");

        // Declared before the engine, so on leaving the method the engine is disposed first and
        // never outlives its store.
        using var store = PreferenceStore.Open(dataDir);
        // Must come before the assists are read and the first scene starts, since both are to see
        // the values given on the command line.
        foreach (var write in a.Prefs) write.ApplyTo(store);
        // The assists the run was started with: the report's mark, as each mission's record has its own.
        var startAssists = Odonata.Game.Core.Assists.Read(store).Names();

        // The same log goes into the run options and is read back for the result once the loop is
        // over.
        var missions = new MissionLog();
        // A throw-away data folder need not mean painting every run: the art and sound go to the
        // user's cache folder, checked against the content version and the build.
        var cache = a.DataDirectory is null ? RunSetup.UserCacheFolder() : null;
        var options = new RunOptions { Headless = true, Bot = a.Bot, God = a.God, TestMenu = a.TestMenu, Missions = missions, ContentCacheDirectory = cache, Platform = a.Platform };
        var backend = new HeadlessBackend();
        // The whole script is queued before the first frame; the loop later asks the backend
        // whether any of it is left.
        backend.Enqueue(a.Input);
        var dumper = a.DumpPath is null ? null : new SceneDumper(a.DumpAt);

        // Started before the engine is built, so the wall time covers setup, scene installation
        // and shutdown as well as the frames, but not the writing of the output files.
        var wall = Stopwatch.StartNew();
        using var engine = new Engine.Engine(new EngineOptions { Backend = backend, Prefs = store, Seed = seed, DataDirectory = dataDir });
        _ctx.Scenes.Install(engine, options);
        var entered = new List<string>();
        var reached = false;
        // Attached before Start so that the starting scene is the first entry. Only later entries
        // can end the run: with the same name for --scene and --until-scene, it stops when that
        // scene is loaded a second time.
        engine.Scenes.SceneLoaded += scene =>
        {
            entered.Add(scene.Name);
            if (entered.Count > 1 && scene.Name == a.UntilScene) reached = true;
        };
        engine.Scenes.Start(a.Scene);

        // For 60 seconds, a clock at 59.9999999999 is past this bound, and no extra frame is run
        // for the missing 1e-10.
        var end = a.Seconds - Tolerance;
        var mark = new StartupMark(a.StartupMark);
        var lastGameTime = engine.Clock.GameTime;
        var stillSince = engine.Clock.UnscaledTime;
        // The conditions are looked at between frames, so the frame that quits or reaches the
        // scene is still finished and offered to the dumper. A dump time the run does not get to
        // leaves no entry in the file.
        while (engine.Clock.GameTime < end && !engine.QuitRequested && !reached)
        {
            engine.RunFrame();
            mark.AfterFrame();
            dumper?.AfterFrame(engine);
            // While script input remains, a halted game clock does not count as standing still,
            // since a coming event may resume the game. The wait is therefore measured from the
            // last progress or the last frame with script left.
            if (engine.Clock.GameTime > lastGameTime || backend.HasScriptLeft)
            {
                lastGameTime = engine.Clock.GameTime;
                stillSince = engine.Clock.UnscaledTime;
            }
            else if (engine.Clock.UnscaledTime - stillSince > StandStillLimit)
            {
                // Paused, and the script (which counts on while the game clock stands) has nothing left to resume it.
                Log.Warn($"sim: game time stood still at {lastGameTime:0.###} s for {StandStillLimit:0} s of real frames (paused?); ending the run");
                break;
            }
        }
        // Quitting is part of the run: what the game does on the way out counts.
        var lastScene = engine.ActiveScene.Name;
        // Comes before the result is built, so exceptions thrown and values stored on the way out
        // are in the count and the snapshot. The scene name is taken beforehand.
        engine.Shutdown();
        wall.Stop();

        // Microseconds are plenty; the digits past them are only the sum of binary frame steps.
        var result = new SimResult(seed, Math.Round(engine.Clock.GameTime, 6), engine.Clock.FrameCount, wall.Elapsed.TotalSeconds,
            lastScene, entered, missions.Missions, engine.ExceptionCount, store.Snapshot(), startAssists);
        // Save closes the JSON that the dumper has kept open since its construction, so it may be
        // called only once and after the last frame. Both files are written before the exit code
        // is settled, so a run that threw still leaves them.
        if (dumper is not null) WriteFile(a.DumpPath!, "--dump", dumper.Save);
        if (a.ReportPath is not null) WriteFile(a.ReportPath, "--report", result.Save);

        _ctx.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{lastScene}: {result.Seconds:0.###} s of game time in {result.Frames} frames, {result.WallSeconds:0.###} s wall, seed {seed}"));
        if (engine.ExceptionCount == 0) return Cli.Ok;
        // The count and the message list are separate, so an empty list is allowed for even when
        // the count is above zero.
        var first = engine.ExceptionMessages.Count > 0 ? engine.ExceptionMessages[0] : "?";
        _ctx.Err.WriteLine($"odonata: the game threw {engine.ExceptionCount} exception(s), first: {Values.OneLine(first)} (log: {Log.FilePath})");
        return Cli.Failed;
    }

    /// <summary>
    /// The paths were checked before the run, but a disk can fill up or a folder vanish meanwhile;
    /// such a failure is reported under the option's name.
    /// </summary>
    private static void WriteFile(string path, string option, Action<string> save)
    {
        try
        {
            save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{option}: cannot write '{path}': {e.Message}");
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is not worth failing a finished run for.
        }
    }
}

/// <summary>What a sim run did, as written to --report.</summary>
internal sealed record SimResult(
    ulong Seed,
    double Seconds,
    long Frames,
    double WallSeconds,
    string Scene,
    IReadOnlyList<string> Scenes,
    IReadOnlyList<MissionRecord> Missions,
    int Exceptions,
    IReadOnlyList<KeyValuePair<string, object>> Prefs,
    IReadOnlyList<string>? Assists = null)
{
    /// <summary>For a replayed run: the file and how it ended against how it was recorded.</summary>
    public ReplayCheck? Replay { get; init; }

    /// <summary>
    /// An outcome other than won or failed reads "none", the same word Save uses for a run without
    /// missions.
    /// </summary>
    public static string OutcomeName(MissionOutcome outcome) => outcome switch
    {
        MissionOutcome.Won => "won",
        MissionOutcome.Failed => "failed",
        _ => "none",
    };

    // Kinds that came at all, each with what became of them.
    private static void WriteCensus(Utf8JsonWriter w, EnemyCensus c)
    {
        w.WriteNumber("rounds", c.Rounds);
        w.WriteStartObject("enemies");
        // The index doubles as the numeric value of EnemyType, which gives the key its name, so
        // the census arrays must stay in the order of that enum.
        for (var k = 0; k < EnemyCensus.Kinds; k++)
        {
            if (c.Released[k] == 0) continue;
            w.WriteStartObject(((Odonata.Game.Enemies.EnemyType)k).ToString());
            w.WriteNumber("released", c.Released[k]);
            w.WriteNumber("killed", c.Killed[k]);
            w.WriteNumber("escaped", c.Escaped[k]);
            w.WriteNumber("lost", c.LostAmount[k]);
            // Adds the damage counted on killed enemies to the wasted damage: 12 and 3 are written
            // as 15.
            w.WriteNumber("livesTaken", c.DamageToKilled[k] + c.DamageWasted[k]);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        // A mission that began with no boss lives has no "boss" object at all, whereas a beaten
        // boss is still written, with 0 lives left.
        if (c.BossLivesAtStart > 0)
        {
            w.WriteStartObject("boss");
            w.WriteNumber("lives", c.BossLives);
            w.WriteNumber("of", c.BossLivesAtStart);
            w.WriteEndObject();
        }
    }

    // Who flew along and what became of them, and the bonuses shot open.
    private static void WriteCompany(Utf8JsonWriter w, MissionRecord m)
    {
        // Guests and wingmen are written even when none flew, and bonuses as an empty object, so a
        // reader finds these keys in each mission.
        w.WriteStartObject("guests");
        w.WriteNumber("flown", m.Guests);
        w.WriteNumber("lost", m.GuestsLost);
        w.WriteEndObject();
        w.WriteStartObject("wingmen");
        w.WriteNumber("flown", m.Wingmen);
        w.WriteNumber("lost", m.WingmenLost);
        w.WriteEndObject();
        w.WriteStartObject("bonuses");
        // Sorted by ordinal key, so equal counts print in the same order whatever order the
        // collection yields them in.
        foreach (var (kind, n) in m.Bonuses.OrderBy(b => b.Key, StringComparer.Ordinal)) w.WriteNumber(kind, n);
        w.WriteEndObject();
    }

    // Only a run with assists carries the mark, so a run without them reads exactly as it always has.
    private static void WriteAssists(Utf8JsonWriter w, IReadOnlyList<string> names)
    {
        if (names.Count == 0) return;
        w.WriteStartArray("assists");
        foreach (var name in names) w.WriteStringValue(name);
        w.WriteEndArray();
    }

    public void Save(string path)
    {
        // Replaces an existing file. The writer is declared after the stream and so disposed
        // before it, which flushes the last JSON while the file is still open.
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, Json.WriterOptions);
        w.WriteStartObject();
        w.WriteNumber("seed", Seed);
        w.WriteNumber("seconds", Seconds);
        w.WriteNumber("frames", Frames);
        w.WriteNumber("wallSeconds", WallSeconds);
        w.WriteString("scene", Scene);
        w.WriteStartArray("scenes");
        foreach (var name in Scenes) w.WriteStringValue(name);
        w.WriteEndArray();
        w.WriteStartArray("missions");
        foreach (var m in Missions)
        {
            w.WriteStartObject();
            w.WriteNumber("level", m.Level);
            w.WriteString("outcome", OutcomeName(m.Outcome));
            w.WriteNumber("score", m.Score);
            w.WriteNumber("lives", m.Lives);
            w.WriteNumber("lost", m.Lost);
            // Only a run with an assist on carries the list: the game as designed reports as it always did.
            if (m.Assists.Count > 0)
            {
                w.WriteStartArray("assists");
                foreach (var a in m.Assists) w.WriteStringValue(a);
                w.WriteEndArray();
            }
            WriteCompany(w, m);
            // The census writes its keys straight into the open mission object, so it has to come
            // before that object is closed; a mission without one lacks "rounds" and "enemies".
            if (m.Census is { } c) WriteCensus(w, c);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // The run's outcome is that of its last mission alone: one won and then one failed gives
        // "failed".
        w.WriteString("outcome", Missions.Count > 0 ? OutcomeName(Missions[^1].Outcome) : "none");
        WriteAssists(w, Assists ?? []);
        w.WriteNumber("exceptions", Exceptions);
        w.WriteStartObject("prefs");
        foreach (var (key, value) in Prefs)
        {
            w.WritePropertyName(key);
            Json.Preference(w, value);
        }
        w.WriteEndObject();
        // Only a replayed run has this part. It is written after the prefs object is closed and
        // before the root is, so it lands at the top level of the report.
        Replay?.Write(w);
        w.WriteEndObject();
    }
}
