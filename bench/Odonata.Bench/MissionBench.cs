using System.Diagnostics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Enemies;
using Odonata.Game.Core;
using Odonata.Game.Replays;

namespace Odonata.Bench;

/// <summary>
/// The heaviest waves: the level-20 mission with a fixed seed, the hero unhurt and flown by the
/// autopilot. Its streams reach full strength within half a minute; the minute from 60 s to 120 s
/// is the peak the figures come from. The step figures replay one recorded flight of the
/// autopilot through the game's input, as a player's input arrives, so they carry the game's costs
/// alone; the autopilot's own cost is measured apart, over the live flight.
/// </summary>
public static class MissionBench
{
    public const int Level = 20;
    public const ulong Seed = 1;
    public const double WarmUpSeconds = 60;
    public const double MeasureSeconds = 60;

    /// <summary>
    /// The autopilot flies the bench; god mode as well, because it still loses level 20 to the lost
    /// count within a minute and the measured minute must be the waves, not the failure screen.
    /// </summary>
    public const bool Bot = true;

    /// <summary>The shared content cache of every bench run, so only the first run paints.</summary>
    public static string CacheFolder => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "odonata-bench-cache")).FullName;

    /// <summary>A mission engine on <paramref name="backend"/>, its spawner running each stream <paramref name="streams"/> times over.</summary>
    public static Odonata.Engine.Engine Start(IBackend backend, int streams = 1, string scene = MissionScene.Name, int level = Level, string? dataFolder = null)
    {
        Log.ToStderr = false;
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoreKeys.Level, level);
        prefs.SetInt(StoreKeys.LevelChoose, 0);
        var engine = new Odonata.Engine.Engine(new EngineOptions { Backend = backend, Prefs = prefs, Seed = Seed, DataDirectory = dataFolder });
        Catalog().Install(engine, new RunOptions { Headless = backend.IsHeadless, God = true, Bot = Bot, ContentCacheDirectory = CacheFolder });
        engine.Scenes.SceneLoaded += _ =>
        {
            if (GameObject.Find("EnemysSpawner")?.GetComponent<EnemysSpawner>() is { } spawner) spawner.Streams = streams;
        };
        engine.Scenes.Start(scene);
        return engine;
    }

    internal static SceneCatalog Catalog()
    {
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        return catalog;
    }

    /// <summary>
    /// Flies the mission live once, to the end of the measured minute, recording it; returns the
    /// recording and where the mission stood at its end. Nothing is left on disk.
    /// </summary>
    public static (Replay Flight, ReplayResult AtEnd) Record()
    {
        var folder = Directory.CreateTempSubdirectory("odonata-bench-flight-").FullName;
        try
        {
            ReplayResult atEnd;
            MissionRecorder recorder;
            using (var engine = Start(new HeadlessBackend(1.0 / 60.0), dataFolder: folder))
            {
                recorder = engine.GetSystem<MissionRecorder>();
                while (engine.Clock.GameTime < WarmUpSeconds + MeasureSeconds) engine.RunFrame();
                atEnd = engine.GetSystem<MissionTracker>().Result();
            }
            // Closing the engine finished the recording.
            var file = recorder.LastFile ?? throw new InvalidOperationException("the flight was not recorded");
            return (ReplayFile.Load(file), atEnd);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The recorded flight played back headless, the peak minute measured, <paramref name="missions"/>
    /// times over; <paramref name="atEnd"/> is where the playback stood at the end of the last.
    /// </summary>
    public static Figures Replayed(Replay flight, out ReplayResult atEnd, int missions = 1, AllocationSampler? sampler = null)
    {
        var m = new Meter();
        atEnd = ReplayResult.Unknown;
        var catalog = Catalog();
        for (var i = 0; i < missions; i++)
        {
            using var playback = ReplayPlayback.Start(flight, catalog.Install, screen: null, contentCache: CacheFolder);
            var engine = playback.Engine;
            while (engine.Clock.GameTime < WarmUpSeconds && playback.Step()) { }
            m.Measure(engine, () => playback.Step(), sampler);
            atEnd = playback.Result();
        }
        return m.Figures();
    }

    /// <summary>Accumulates the measured minutes of several missions.</summary>
    private sealed class Meter
    {
        private long _steps, _threadBytes, _processBytes, _autopilotTicks;
        private int _g0, _g1, _g2, _live, _liveMax, _exceptions;
        private double _game, _wall, _cpu;

        /// <summary>From now to the end of the measured minute, stepping the mission with <paramref name="step"/>.</summary>
        public void Measure(Odonata.Engine.Engine engine, Func<bool> step, AllocationSampler? sampler)
        {
            var autopilot = GameObject.Find("Autopilot")?.GetComponent<Odonata.Game.Automation.Autopilot>();
            var thinking = autopilot?.ThinkingTicks ?? 0;
            var c0 = GC.CollectionCount(0);
            var c1 = GC.CollectionCount(1);
            var c2 = GC.CollectionCount(2);
            var thread = GC.GetAllocatedBytesForCurrentThread();
            var process = GC.GetTotalAllocatedBytes(precise: true);
            var startTime = engine.Clock.GameTime;
            var end = WarmUpSeconds + MeasureSeconds;
            if (sampler is not null) sampler.On = true;
            var cpuStart = ThreadCpu.Milliseconds();
            var watch = Stopwatch.StartNew();
            while (engine.Clock.GameTime < end && step())
            {
                _steps += engine.LastFrame.FixedSteps;
                _liveMax = Math.Max(_liveMax, engine.LiveObjectCount);
            }
            watch.Stop();
            _cpu += (ThreadCpu.Milliseconds() - cpuStart) / 1000.0;
            if (sampler is not null) sampler.On = false;
            _threadBytes += GC.GetAllocatedBytesForCurrentThread() - thread;
            _processBytes += GC.GetTotalAllocatedBytes(precise: true) - process;
            _g0 += GC.CollectionCount(0) - c0;
            _g1 += GC.CollectionCount(1) - c1;
            _g2 += GC.CollectionCount(2) - c2;
            _autopilotTicks += (autopilot?.ThinkingTicks ?? 0) - thinking;
            _game += engine.Clock.GameTime - startTime;
            _wall += watch.Elapsed.TotalSeconds;
            _live = engine.LiveObjectCount;
            _exceptions += engine.ExceptionCount;
        }

        public Figures Figures() => new(
            Math.Round(_steps / _wall, 1),
            Math.Round(_game / _wall, 1),
            _wall / _game,
            // Every frame of the game thread counted against the steps: an upper bound for the steps alone.
            Math.Round((double)_threadBytes / _steps, 1),
            Math.Round(_processBytes / _game, 0),
            _g0, _g1, _g2, _live, _liveMax, _exceptions,
            _game, _wall, (double)_autopilotTicks / Stopwatch.Frequency, _cpu);
    }

    public sealed record Figures(
        double StepsPerSecond, double GameOverWall, double WallPerGameSecond, double BytesPerStep, double BytesPerGameSecond,
        int Gen0, int Gen1, int Gen2, int LiveObjects, int LiveObjectsMax, int Exceptions,
        double GameSeconds, double WallSeconds, double AutopilotSeconds, double CpuSeconds)
    {
        /// <summary>Game time over the main thread's own CPU time: what a busy machine's waiting does not blur.</summary>
        public double GameOverCpu => Math.Round(GameSeconds / CpuSeconds, 1);

        public double GameOverCpuWithoutAutopilot => Math.Round(GameSeconds / (CpuSeconds - AutopilotSeconds), 1);

        /// <summary>What the game alone costs: the autopilot's own time taken out of the wall.</summary>
        public double GameOverWallWithoutAutopilot => Math.Round(GameSeconds / (WallSeconds - AutopilotSeconds), 1);

        public double AutopilotShare => Math.Round(AutopilotSeconds / WallSeconds, 3);
    }

    /// <summary>Headless, flown live: warms up, then measures the peak minute, <paramref name="missions"/> missions in a row.</summary>
    public static Figures Step(int streams = 1, AllocationSampler? sampler = null, int missions = 1)
    {
        var m = new Meter();
        for (var i = 0; i < missions; i++)
        {
            using var engine = Start(new HeadlessBackend(1.0 / 60.0), streams);
            while (engine.Clock.GameTime < WarmUpSeconds) engine.RunFrame();
            m.Measure(engine, () =>
            {
                engine.RunFrame();
                return true;
            }, sampler);
        }
        return m.Figures();
    }

    /// <summary>
    /// The step figures: the recorded flight replayed, <paramref name="rounds"/> rounds of
    /// <paramref name="missions"/> peak minutes each, their median and range; between them as many
    /// rounds flown live, for the autopilot's own cost. With <paramref name="allocations"/>, the
    /// allocations by type of one more replayed minute go to stderr.
    /// </summary>
    public static Dictionary<string, object> StepJson(bool allocations = false, int rounds = 3, int missions = 10)
    {
        // The first missions of a process run while the JIT is still tiering the code up: the
        // recording flight and one untimed playback go first.
        var load = LoadAverage();
        var (flight, liveEnd) = Record();
        Replayed(flight, out _);
        var replayed = new List<Figures>();
        var live = new List<Figures>();
        var reproduced = true;
        for (var r = 0; r < rounds; r++)
        {
            replayed.Add(Replayed(flight, out var end, missions));
            reproduced &= ReplayPlayback.Matches(liveEnd, end);
            live.Add(Step(missions: missions));
        }
        if (allocations)
        {
            using var sampler = new AllocationSampler();
            Replayed(flight, out _, sampler: sampler);
            foreach (var (type, bytes) in sampler.Top(25)) Console.Error.WriteLine($"{bytes,12:N0}  {type}");
        }
        static List<double> Sorted(IEnumerable<double> values) => values.Order().ToList();
        var game = Sorted(replayed.Select(x => x.GameOverWall));
        var cpu = Sorted(replayed.Select(x => x.GameOverCpu));
        var liveGame = Sorted(live.Select(x => x.GameOverWall));
        var share = Sorted(live.Select(x => x.AutopilotShare));
        var autopilotMs = Sorted(live.Select(x => Math.Round(x.AutopilotSeconds * 1000.0 / x.GameSeconds, 3)));
        var f = replayed.OrderBy(x => x.GameOverWall).ElementAt(replayed.Count / 2);
        return new Dictionary<string, object>
        {
            ["bench"] = "step",
            ["level"] = Level,
            ["seed"] = Seed,
            ["flight"] = "autopilot, replayed",
            ["god"] = true,
            ["replayReproduced"] = reproduced,
            ["rounds"] = rounds,
            ["missionsPerRound"] = missions,
            ["windowGameSeconds"] = Math.Round(f.GameSeconds, 1),
            ["windowWallSeconds"] = Math.Round(f.WallSeconds, 2),
            ["stepsPerSecond"] = f.StepsPerSecond,
            ["gameOverWall"] = game[game.Count / 2],
            ["gameOverWallMin"] = game[0],
            ["gameOverWallMax"] = game[^1],
            ["gameOverCpu"] = cpu[cpu.Count / 2],
            ["gameOverCpuMin"] = cpu[0],
            ["gameOverCpuMax"] = cpu[^1],
            ["liveGameOverWall"] = liveGame[liveGame.Count / 2],
            ["liveGameOverWallMin"] = liveGame[0],
            ["liveGameOverWallMax"] = liveGame[^1],
            ["autopilotShareOfLive"] = share[share.Count / 2],
            ["autopilotMsPerGameSecond"] = autopilotMs[autopilotMs.Count / 2],
            ["load1Start"] = Math.Round(load, 1),
            ["load1End"] = Math.Round(LoadAverage(), 1),
            ["bytesPerStep"] = f.BytesPerStep,
            ["bytesPerGameSecond"] = f.BytesPerGameSecond,
            ["gen0"] = f.Gen0,
            ["gen1"] = f.Gen1,
            ["gen2"] = f.Gen2,
            ["liveObjects"] = f.LiveObjects,
            ["liveObjectsMax"] = f.LiveObjectsMax,
            ["exceptions"] = replayed.Sum(x => x.Exceptions) + live.Sum(x => x.Exceptions),
        };
    }

    /// <summary>The machine's one-minute load average where the system tells it, else -1.</summary>
    private static double LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return -1;
        }
        catch (UnauthorizedAccessException)
        {
            return -1;
        }
    }

    /// <summary>1x and 2x streams in one process; the ratio of wall time per game second, best of <paramref name="rounds"/>.</summary>
    public static Dictionary<string, object> ScaleJson(int rounds)
    {
        // One untimed pass first, so neither side pays for the JIT.
        Step();
        Figures? one = null, two = null;
        for (var i = 0; i < rounds; i++)
        {
            var a = Step(1);
            var b = Step(2);
            if (one is null || a.WallPerGameSecond < one.WallPerGameSecond) one = a;
            if (two is null || b.WallPerGameSecond < two.WallPerGameSecond) two = b;
        }
        return new Dictionary<string, object>
        {
            ["bench"] = "scale",
            ["rounds"] = rounds,
            ["bot"] = Bot,
            ["costRatio"] = Math.Round(two!.WallPerGameSecond / one!.WallPerGameSecond, 3),
            ["gameOverWall1x"] = one.GameOverWall,
            ["gameOverWall2x"] = two.GameOverWall,
            ["liveObjectsMax1x"] = one.LiveObjectsMax,
            ["liveObjectsMax2x"] = two.LiveObjectsMax,
        };
    }
}
