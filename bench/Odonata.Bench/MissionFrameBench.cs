using Odonata.Engine.Raylib;

namespace Odonata.Bench;

/// <summary>
/// The level-20 mission in the window at its peak: our CPU time per frame (fixed steps, update,
/// drawing the list, the end of the frame, and handing the vertices to rlgl), not the driver's
/// rasterisation or the swap; and the draw calls a frame makes.
/// </summary>
public static class MissionFrameBench
{
    public static Dictionary<string, object> Run(int frames, bool listBatches = false)
    {
        var backend = new RaylibBackend(Path.Combine(Path.GetTempPath(), "odonata-bench"), sound: false) { TargetFrameRate = 100000 };
        using var engine = MissionBench.Start(backend);
        while (engine.Clock.GameTime < MissionBench.WarmUpSeconds) engine.RunFrame();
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
            var list = engine.GetSystem<Odonata.Engine.Rendering.RenderSystem>().DrawList;
            foreach (var layer in new[] { list.World, list.Screen })
                foreach (var b in layer.Batches)
                    Console.Error.WriteLine($"{layer.Name,-7} {b.Texture?.Name ?? "(none)",-24} {b.Blend,-12} {b.TriangleCount,6} triangles");
        }
        return new Dictionary<string, object>
        {
            ["bench"] = "frame",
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
