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
    public static Odonata.Engine.Engine Start(IBackend backend, int streams = 1, string scene = MissionScene.Name)
    {
        Log.ToStderr = false;
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoreKeys.Level, Level);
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
        int Gen0, int Gen1, int Gen2, int LiveObjects, int LiveObjectsMax, int Exceptions);

    /// <summary>Headless: warms up, then measures the peak minute.</summary>
    public static Figures Step(int streams = 1, AllocationSampler? sampler = null)
    {
        using var engine = Start(new HeadlessBackend(1.0 / 60.0), streams);
        while (engine.Clock.GameTime < WarmUpSeconds) engine.RunFrame();

        var g0 = GC.CollectionCount(0);
        var g1 = GC.CollectionCount(1);
        var g2 = GC.CollectionCount(2);
        var thread = GC.GetAllocatedBytesForCurrentThread();
        var process = GC.GetTotalAllocatedBytes(precise: true);
        var startTime = engine.Clock.GameTime;
        var end = startTime + MeasureSeconds;
        long steps = 0;
        var liveMax = 0;
        if (sampler is not null) sampler.On = true;
        var wall = Stopwatch.StartNew();
        while (engine.Clock.GameTime < end)
        {
            engine.RunFrame();
            steps += engine.LastFrame.FixedSteps;
            liveMax = Math.Max(liveMax, engine.LiveObjectCount);
        }
        wall.Stop();
        if (sampler is not null) sampler.On = false;
        var threadBytes = GC.GetAllocatedBytesForCurrentThread() - thread;
        var processBytes = GC.GetTotalAllocatedBytes(precise: true) - process;
        var game = engine.Clock.GameTime - startTime;
        var seconds = wall.Elapsed.TotalSeconds;
        return new Figures(
            Math.Round(steps / seconds, 1),
            Math.Round(game / seconds, 1),
            seconds / game,
            // Every frame of the game thread counted against the steps: an upper bound for the steps alone.
            Math.Round((double)threadBytes / steps, 1),
            Math.Round(processBytes / game, 0),
            GC.CollectionCount(0) - g0,
            GC.CollectionCount(1) - g1,
            GC.CollectionCount(2) - g2,
            engine.LiveObjectCount,
            liveMax,
            engine.ExceptionCount);
    }

    /// <summary>The step figures; with <paramref name="allocations"/>, the measured minute's allocations by type go to stderr.</summary>
    public static Dictionary<string, object> StepJson(bool allocations = false)
    {
        // The first mission of a process runs while the JIT is still tiering the code up: reported
        // apart, and the steady figures come from a second mission.
        var first = Step();
        using var sampler = allocations ? new AllocationSampler() : null;
        var f = Step(sampler: sampler);
        foreach (var (type, bytes) in sampler?.Top(25) ?? []) Console.Error.WriteLine($"{bytes,12:N0}  {type}");
        return new Dictionary<string, object>
        {
            ["bench"] = "step",
            ["level"] = Level,
            ["seed"] = Seed,
            ["bot"] = Bot,
            ["god"] = true,
            ["gameSeconds"] = MeasureSeconds,
            ["stepsPerSecond"] = f.StepsPerSecond,
            ["gameOverWall"] = f.GameOverWall,
            ["bytesPerStep"] = f.BytesPerStep,
            ["bytesPerGameSecond"] = f.BytesPerGameSecond,
            ["gen0"] = f.Gen0,
            ["gen1"] = f.Gen1,
            ["gen2"] = f.Gen2,
            ["liveObjects"] = f.LiveObjects,
            ["liveObjectsMax"] = f.LiveObjectsMax,
            ["exceptions"] = f.Exceptions,
            ["gameOverWallFirstRun"] = first.GameOverWall,
            ["bytesPerStepFirstRun"] = first.BytesPerStep,
        };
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
