using System.Diagnostics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Enemies;
using Odonata.Game.Core;

namespace Odonata.Bench;

/// <summary>
/// The heaviest waves: the level-20 mission with a fixed seed, the hero unhurt and flown by nobody
/// until the autopilot flies it. Its streams reach full strength within half a minute; the minute
/// from 60 s to 120 s is the peak the figures come from.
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
    public static Odonata.Engine.Engine Start(IBackend backend, int streams = 1, string scene = MissionScene.Name, int level = Level)
    {
        Log.ToStderr = false;
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoreKeys.Level, level);
        prefs.SetInt(StoreKeys.LevelChoose, 0);
        var engine = new Odonata.Engine.Engine(new EngineOptions { Backend = backend, Prefs = prefs, Seed = Seed });
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        catalog.Install(engine, new RunOptions { Headless = backend.IsHeadless, God = true, Bot = Bot, ContentCacheDirectory = CacheFolder });
        engine.Scenes.SceneLoaded += _ =>
        {
            if (GameObject.Find("EnemysSpawner")?.GetComponent<EnemysSpawner>() is { } spawner) spawner.Streams = streams;
        };
        engine.Scenes.Start(scene);
        return engine;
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

    /// <summary>Headless: warms up, then measures the peak minute, <paramref name="missions"/> missions in a row.</summary>
    public static Figures Step(int streams = 1, AllocationSampler? sampler = null, int missions = 1)
    {
        long steps = 0, threadBytes = 0, processBytes = 0, autopilotTicks = 0;
        int g0 = 0, g1 = 0, g2 = 0, live = 0, liveMax = 0, exceptions = 0;
        double game = 0, wall = 0, cpu = 0;
        for (var m = 0; m < missions; m++)
        {
            using var engine = Start(new HeadlessBackend(1.0 / 60.0), streams);
            while (engine.Clock.GameTime < WarmUpSeconds) engine.RunFrame();
            var autopilot = GameObject.Find("Autopilot")?.GetComponent<Odonata.Game.Automation.Autopilot>();
            var thinking = autopilot?.ThinkingTicks ?? 0;

            var c0 = GC.CollectionCount(0);
            var c1 = GC.CollectionCount(1);
            var c2 = GC.CollectionCount(2);
            var thread = GC.GetAllocatedBytesForCurrentThread();
            var process = GC.GetTotalAllocatedBytes(precise: true);
            var startTime = engine.Clock.GameTime;
            var end = startTime + MeasureSeconds;
            if (sampler is not null) sampler.On = true;
            var cpuStart = ThreadCpu.Milliseconds();
            var watch = Stopwatch.StartNew();
            while (engine.Clock.GameTime < end)
            {
                engine.RunFrame();
                steps += engine.LastFrame.FixedSteps;
                liveMax = Math.Max(liveMax, engine.LiveObjectCount);
            }
            watch.Stop();
            cpu += (ThreadCpu.Milliseconds() - cpuStart) / 1000.0;
            if (sampler is not null) sampler.On = false;
            threadBytes += GC.GetAllocatedBytesForCurrentThread() - thread;
            processBytes += GC.GetTotalAllocatedBytes(precise: true) - process;
            g0 += GC.CollectionCount(0) - c0;
            g1 += GC.CollectionCount(1) - c1;
            g2 += GC.CollectionCount(2) - c2;
            autopilotTicks += (autopilot?.ThinkingTicks ?? 0) - thinking;
            game += engine.Clock.GameTime - startTime;
            wall += watch.Elapsed.TotalSeconds;
            live = engine.LiveObjectCount;
            exceptions += engine.ExceptionCount;
        }
        return new Figures(
            Math.Round(steps / wall, 1),
            Math.Round(game / wall, 1),
            wall / game,
            // Every frame of the game thread counted against the steps: an upper bound for the steps alone.
            Math.Round((double)threadBytes / steps, 1),
            Math.Round(processBytes / game, 0),
            g0, g1, g2, live, liveMax, exceptions,
            game, wall, (double)autopilotTicks / Stopwatch.Frequency, cpu);
    }

    /// <summary>
    /// The step figures: <paramref name="rounds"/> rounds of <paramref name="missions"/> peak minutes
    /// each, their median and range; with <paramref name="allocations"/>, the allocations by type of
    /// one more round go to stderr.
    /// </summary>
    public static Dictionary<string, object> StepJson(bool allocations = false, int rounds = 3, int missions = 10)
    {
        // The first mission of a process runs while the JIT is still tiering the code up: reported
        // apart, and the steady figures come from the rounds after it.
        var first = Step();
        Step();
        var all = new List<Figures>();
        for (var r = 0; r < rounds; r++) all.Add(Step(missions: missions));
        if (allocations)
        {
            using var sampler = new AllocationSampler();
            Step(sampler: sampler);
            foreach (var (type, bytes) in sampler.Top(25)) Console.Error.WriteLine($"{bytes,12:N0}  {type}");
        }
        var byGame = all.OrderBy(x => x.GameOverWall).ToList();
        var f = byGame[byGame.Count / 2];
        var without = all.Select(x => x.GameOverWallWithoutAutopilot).Order().ToList();
        var cpu = all.Select(x => x.GameOverCpu).Order().ToList();
        var cpuWithout = all.Select(x => x.GameOverCpuWithoutAutopilot).Order().ToList();
        return new Dictionary<string, object>
        {
            ["bench"] = "step",
            ["level"] = Level,
            ["seed"] = Seed,
            ["bot"] = Bot,
            ["god"] = true,
            ["gameSeconds"] = MeasureSeconds,
            ["rounds"] = rounds,
            ["missionsPerRound"] = missions,
            ["windowGameSeconds"] = Math.Round(f.GameSeconds, 1),
            ["windowWallSeconds"] = Math.Round(f.WallSeconds, 2),
            ["stepsPerSecond"] = f.StepsPerSecond,
            ["gameOverWall"] = f.GameOverWall,
            ["gameOverWallMin"] = byGame[0].GameOverWall,
            ["gameOverWallMax"] = byGame[^1].GameOverWall,
            ["autopilotShare"] = f.AutopilotShare,
            ["gameOverWallWithoutAutopilot"] = without[without.Count / 2],
            ["gameOverWallWithoutAutopilotMin"] = without[0],
            ["gameOverWallWithoutAutopilotMax"] = without[^1],
            ["gameOverCpu"] = cpu[cpu.Count / 2],
            ["gameOverCpuMin"] = cpu[0],
            ["gameOverCpuMax"] = cpu[^1],
            ["gameOverCpuWithoutAutopilot"] = cpuWithout[cpuWithout.Count / 2],
            ["gameOverCpuWithoutAutopilotMin"] = cpuWithout[0],
            ["gameOverCpuWithoutAutopilotMax"] = cpuWithout[^1],
            ["load1"] = Math.Round(LoadAverage(), 1),
            ["bytesPerStep"] = f.BytesPerStep,
            ["bytesPerGameSecond"] = f.BytesPerGameSecond,
            ["gen0"] = f.Gen0,
            ["gen1"] = f.Gen1,
            ["gen2"] = f.Gen2,
            ["liveObjects"] = f.LiveObjects,
            ["liveObjectsMax"] = f.LiveObjectsMax,
            ["exceptions"] = all.Sum(x => x.Exceptions),
            ["gameOverWallFirstRun"] = first.GameOverWall,
            ["bytesPerStepFirstRun"] = first.BytesPerStep,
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
