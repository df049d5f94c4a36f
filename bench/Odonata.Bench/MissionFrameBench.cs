using Odonata.Engine.Raylib;

namespace Odonata.Bench;

/// <summary>
/// The level-20 mission in the window at its peak: our CPU time per frame (fixed steps, update,
/// drawing the list, the end of the frame, and handing the vertices to rlgl), not the driver's
/// rasterisation or the swap; and the draw calls a frame makes.
/// </summary>
public static class MissionFrameBench
{
    public static Dictionary<string, object> Run(int frames, bool listBatches = false, string? scene = null, bool listRenderers = false)
    {
        var backend = new RaylibBackend(Path.Combine(Path.GetTempPath(), "odonata-bench"), 540, 960, sound: false) { TargetFrameRate = 100000 };
        // Another scene (the menus) is measured after a short settling instead of the mission's warm-up.
        using var engine = scene is null ? MissionBench.Start(backend) : MissionBench.Start(backend, scene: scene);
        var warmUp = scene is null ? MissionBench.WarmUpSeconds : 5;
        while (engine.Clock.GameTime < warmUp) engine.RunFrame();
        var cpu = new List<double>(frames);
        var calls = new List<double>(frames);
        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            engine.RunFrame();
            var f = engine.LastFrame;
            cpu.Add(f.FixedMs + f.UpdateMs + f.DrawBuildMs + Odonata.Engine.FrameTimings.Ms(f.EndTicks) + backend.LastFeedMilliseconds);
            calls.Add(backend.LastBatchCount);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (listBatches)
        {
            // What the last frame's draw calls were: a texture or blend change is a new one.
            var render = engine.GetSystem<Odonata.Engine.Rendering.RenderSystem>();
            var list = render.DrawList;
            // What drew, in order: which renderers, at which order and depth, on which texture.
            if (listRenderers)
                foreach (var r in render.Renderers)
                    if (r.IsVisible)
                        Console.Error.WriteLine($"  {r.GameObject.Name,-28} {r.GetType().Name,-16} order {r.SortingOrder,4} z {r.Transform.Position.Z,6:0.00} {(r as Odonata.Engine.Rendering.SpriteRenderer)?.Sprite?.Texture.Name ?? (r as Odonata.Engine.Rendering.ShapeRenderer)?.FillTexture?.Name ?? (r as Odonata.Engine.Rendering.ParticleSystem)?.Sprite?.Texture.Name}");
            foreach (var layer in new[] { list.World, list.Screen })
                foreach (var b in layer.Batches)
                    Console.Error.WriteLine($"{layer.Name,-7} {b.Texture?.Name ?? "(none)",-24} {b.Blend,-12} {b.TriangleCount,6} triangles  {b.Texture?.Width}x{b.Texture?.Height}");
        }
        return new Dictionary<string, object>
        {
            ["bench"] = "frame",
            ["scene"] = scene ?? "Mission",
            ["level"] = MissionBench.Level,
            ["bot"] = MissionBench.Bot,
            ["frames"] = frames,
            ["cpuMsMedian"] = Stats.Percentile(cpu, 0.5),
            ["cpuMsP99"] = Stats.Percentile(cpu, 0.99),
            ["drawCalls"] = Stats.Percentile(calls, 0.5),
            ["drawCallsMax"] = calls.Max(),
            ["bytesPerFrame"] = Math.Round((double)bytes / frames, 1),
            ["gen0"] = GC.CollectionCount(0) - gen0,
            ["liveObjects"] = engine.LiveObjectCount,
        };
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
