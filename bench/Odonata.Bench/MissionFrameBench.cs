using Odonata.Engine.Backend;
using Odonata.Engine.Raylib;
using Odonata.Game.Replays;

namespace Odonata.Bench;

/// <summary>
/// The level-20 mission in the window at its peak, as a player's machine pays for it: the main
/// thread's CPU from the start of a frame to after the swap (input poll, simulation, drawing the
/// list, GL submission, texture uploads, the swap), and the wall time, paced at 60 frames a second
/// so that the share of frames holding a physics step is the same everywhere. Rounds of game
/// frames alternate with rounds of <see cref="RawDraw"/> drawing the last captured frame, in the
/// same window; each figure is the median of the rounds'.
/// </summary>
public static class MissionFrameBench
{
    private const double Frame = 1.0 / 60.0;

    public static Dictionary<string, object> Run(int frames, bool listBatches = false, string? scene = null, bool listRenderers = false, int rounds = 5, bool live = false, AllocationSampler? sampler = null)
    {
        // The mission replays a flight of the autopilot recorded headless first, through the
        // game's own input as a player's arrives: a player's machine never runs the autopilot.
        // --live flies it instead, its thinking inside the measured frames.
        var flight = scene is null && !live ? MissionBench.Record().Flight : null;
        // The bench paces, not the backend: the wait must stay outside what is measured.
        using var backend = new RaylibBackend(Path.Combine(Path.GetTempPath(), "odonata-bench"), 540, 960, sound: false) { TargetFrameRate = 100000 };
        using var playback = flight is null ? null : ReplayPlayback.Start(flight, MissionBench.Catalog().Install, screen: backend, contentCache: MissionBench.CacheFolder);
        // Another scene (the menus) is measured after a short settling instead of the mission's warm-up.
        using var started = playback is not null ? null : scene is null ? MissionBench.Start(backend) : MissionBench.Start(backend, scene: scene);
        var engine = playback?.Engine ?? started!;
        var controls = new InputState();
        // One frame as the player's: a playback's engine reads the recording, so the window's own
        // frame start and input poll are run here as a live engine runs them.
        void Frame()
        {
            if (playback is null)
            {
                engine.RunFrame();
                return;
            }
            backend.BeginFrame();
            controls.BeginFrame();
            backend.PollInput(controls, 0);
            if (!playback.Step()) throw new InvalidOperationException("the recorded flight ended before the bench did: fewer frames or rounds");
        }
        var warmUp = scene is null ? MissionBench.WarmUpSeconds : 5;
        while (engine.Clock.GameTime < warmUp) Frame();
        var render = engine.GetSystem<Odonata.Engine.Rendering.RenderSystem>();
        using var raw = new RawDraw();
        var pace = new Pacer();

        var game = new List<(double Cpu50, double Cpu99, double Wall50)>();
        var bare = new List<(double Cpu50, double Cpu99)>();
        var calls = new List<double>();
        var fill = new List<double>();
        long bytes = 0;
        var gen0 = GC.CollectionCount(0);
        for (var round = 0; round < rounds; round++)
        {
            var cpu = new List<double>(frames);
            var wall = new List<double>(frames);
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (sampler is not null) sampler.On = true;
            pace.Restart();
            for (var i = 0; i < frames; i++)
            {
                pace.Wait();
                var c0 = ThreadCpu.Milliseconds();
                var w0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Frame();
                wall.Add(System.Diagnostics.Stopwatch.GetElapsedTime(w0).TotalMilliseconds);
                cpu.Add(ThreadCpu.Milliseconds() - c0);
                calls.Add(backend.LastBatchCount);
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (sampler is not null) sampler.On = false;
            game.Add((Stats.Percentile(cpu, 0.5), Stats.Percentile(cpu, 0.99), Stats.Percentile(wall, 0.5)));
            fill.Add(RawDraw.FillScreens(render.DrawList));

            raw.Capture(render.DrawList);
            var rawCpu = new List<double>(frames);
            pace.Restart();
            for (var i = 0; i < frames; i++)
            {
                pace.Wait();
                var c0 = ThreadCpu.Milliseconds();
                raw.DrawFrame(backend.Letterbox, Raylib_cs.Raylib.GetRenderHeight());
                rawCpu.Add(ThreadCpu.Milliseconds() - c0);
            }
            bare.Add((Stats.Percentile(rawCpu, 0.5), Stats.Percentile(rawCpu, 0.99)));
        }
        if (listBatches) ListBatches(render, listRenderers);
        // Where the game rounds' bytes went, by type (every thread's: workers' reads show too).
        if (sampler is not null)
            foreach (var (type, sampled) in sampler.Top(12)) Console.Error.WriteLine($"{sampled / 1024.0,10:0} KiB  {type}");

        static double Median(IEnumerable<double> xs) => Stats.Percentile(xs.ToList(), 0.5);
        var cpu50 = Median(game.Select(g => g.Cpu50));
        var cpu99 = Median(game.Select(g => g.Cpu99));
        var raw50 = Median(bare.Select(b => b.Cpu50));
        var raw99 = Median(bare.Select(b => b.Cpu99));
        return new Dictionary<string, object>
        {
            ["bench"] = "frame",
            ["scene"] = scene ?? "Mission",
            ["level"] = MissionBench.Level,
            ["bot"] = MissionBench.Bot,
            ["flight"] = scene is not null ? "none" : live ? "live" : "recorded",
            ["frames"] = frames,
            ["rounds"] = rounds,
            ["cpuMsP50"] = cpu50,
            ["cpuMsP99"] = cpu99,
            ["wallMsP50"] = Median(game.Select(g => g.Wall50)),
            ["rawCpuMsP50"] = raw50,
            ["rawCpuMsP99"] = raw99,
            ["ratioP50"] = Math.Round(cpu50 / Math.Max(raw50, 1e-6), 3),
            ["ratioP99"] = Math.Round(cpu99 / Math.Max(raw99, 1e-6), 3),
            ["rawTriangles"] = raw.TriangleCount,
            ["fillScreens"] = Math.Round(Median(fill), 2),
            ["drawCalls"] = Stats.Percentile(calls, 0.5),
            ["drawCallsMax"] = calls.Max(),
            ["bytesPerFrame"] = Math.Round((double)bytes / (frames * rounds), 1),
            ["gen0"] = GC.CollectionCount(0) - gen0,
            ["liveObjects"] = engine.LiveObjectCount,
        };
    }

    /// <summary>What the last frame's draw calls were: a texture or blend change is a new one.</summary>
    private static void ListBatches(Odonata.Engine.Rendering.RenderSystem render, bool listRenderers)
    {
        var list = render.DrawList;
        // What drew, in order: which renderers, at which order and depth, on which texture.
        if (listRenderers)
            foreach (var r in render.Renderers)
                if (r.IsVisible)
                    Console.Error.WriteLine($"  {r.GameObject.Name,-28} {r.GetType().Name,-16} order {r.SortingOrder,4} z {r.Transform.Position.Z,6:0.00} {(r as Odonata.Engine.Rendering.SpriteRenderer)?.Sprite?.Texture.Name ?? (r as Odonata.Engine.Rendering.ShapeRenderer)?.FillTexture?.Name ?? (r as Odonata.Engine.Rendering.ParticleSystem)?.Sprite?.Texture.Name}");
        foreach (var layer in new[] { list.World, list.Screen })
        {
            foreach (var b in layer.Batches)
                Console.Error.WriteLine($"{layer.Name,-7} {b.Texture?.Name ?? "(none)",-24} {b.Blend,-12} {b.TriangleCount,6} triangles  {b.Texture?.Width}x{b.Texture?.Height}  fill {RawDraw.FillScreens(layer, b.FirstIndex, b.IndexCount):0.000}");
            // Added in the draws of the first vertices: no pixels of its own.
            if (layer.Light is { } light)
                Console.Error.WriteLine($"{layer.Name,-7} {light.Texture.Name,-24} {"Light",-12} over the first {light.VertexEnd} of {layer.VertexCount} vertices  fill 0");
        }
    }

    /// <summary>Frames at 60 a second: sleeps most of the gap, spins the last of it.</summary>
    private sealed class Pacer
    {
        private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
        private double _next;

        public void Restart() => _next = _clock.Elapsed.TotalSeconds;

        public void Wait()
        {
            while (true)
            {
                var left = _next - _clock.Elapsed.TotalSeconds;
                if (left <= 0) break;
                if (left > 0.002) Thread.Sleep(1);
                else Thread.SpinWait(50);
            }
            _next = Math.Max(_next + Frame, _clock.Elapsed.TotalSeconds - Frame);
        }
    }
}

internal static class Stats
{
    public static double Percentile(List<double> xs, double p)
    {
        var sorted = xs.Order().ToArray();
        return Math.Round(sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)], 3);
    }
}
