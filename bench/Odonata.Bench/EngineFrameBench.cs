/*
 * Measures the engine's frame cost on a synthetic scene, headless or in a window. Run registers
 * Build as the scene, steps the engine through unmeasured warm-up frames, then reads LastFrame
 * after each RunFrame and reduces the samples to medians and a 99th percentile. The load comes
 * from two behaviours that Build attaches: Drift moves sprites in Update, and Sweep moves trigger
 * bodies in FixedUpdate. Placement and phases are drawn from the engine's random source, and the
 * engine is created with a fixed seed.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Physics;
using Odonata.Engine.Raylib;
using Odonata.Engine.Rendering;

namespace Odonata.Bench;

/// <summary>
/// A frame of 2,000 moving sprites and 400 trigger bodies driven by their transforms, the load a
/// busy wave puts on the engine: time per phase and managed bytes per frame.
/// </summary>
public static class EngineFrameBench
{
    private sealed class Drift : Behaviour
    {
        public Vector3 Home;
        public float Phase;
        public float Speed = 1f;

        protected override void Update()
        {
            // The position is computed from the clock, not accumulated, so a sprite stays within
            // 0.6 across and 0.4 up or down of Home however long the run is. Only the rotation
            // builds up from frame to frame.
            var t = (float)GameObject.Engine.Clock.GameTime * Speed + Phase;
            Transform.Position = Home + new Vector3(MathF.Sin(t) * 0.6f, MathF.Cos(t * 0.7f) * 0.4f, 0f);
            Transform.Rotate(0f, 0f, 90f * GameObject.Engine.Clock.DeltaTime);
        }
    }

    private sealed class Sweep : Behaviour
    {
        public Vector3 Home;
        public float Phase;
        public int Contacts;

        protected override void FixedUpdate()
        {
            // Follows the fixed clock because it runs in the fixed step. A body with its home at x
            // = 2 sweeps between 0.8 and 3.2, far more than its 0.1 radius, so bodies keep
            // crossing one another.
            var t = (float)GameObject.Engine.Clock.FixedTime * 1.3f + Phase;
            Transform.Position = Home + new Vector3(MathF.Sin(t) * 1.2f, 0f, 0f);
        }

        protected override void OnTriggerEnter2D(Collider2D other) => Contacts++;
    }

    public static Dictionary<string, object> Run(bool window, int frames)
    {
        Log.ToStderr = false;
        var data = Path.Combine(Path.GetTempPath(), "odonata-bench");
        // The very high target rate keeps frame pacing from setting the window's timings.
        IBackend backend = window ? new RaylibBackend(data, 540, 960, sound: false) { TargetFrameRate = 100000 } : new HeadlessBackend();
        using var engine = new Odonata.Engine.Engine(new EngineOptions { Backend = backend, Seed = 1 });
        engine.Scenes.Register("Bench", scene => Build(scene.Engine));
        engine.Scenes.Start("Bench");

        // A window run sees a one-off of about 45 KB in its first second or so (runtime warm-up,
        // whatever the frame count): warm up past it so the figure is the steady frame's.
        for (var i = 0; i < (window ? 1200 : 120); i++) engine.RunFrame();
        // The lists get their full capacity here, before the byte counter is read, so that growing
        // them does not show up as allocation by the frames.
        var fixedMs = new List<double>(frames);
        var updateMs = new List<double>(frames);
        var drawMs = new List<double>(frames);
        var presentMs = new List<double>(frames);
        var feedMs = new List<double>(frames);
        var totalMs = new List<double>(frames);
        var gen0 = GC.CollectionCount(0);
        // Counts this thread only; what other threads allocate is not in bytesPerFrame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            engine.RunFrame();
            var f = engine.LastFrame;
            fixedMs.Add(f.FixedMs);
            updateMs.Add(f.UpdateMs);
            drawMs.Add(f.DrawBuildMs);
            presentMs.Add(f.PresentMs);
            totalMs.Add(f.TotalMs);
            // Stays empty on the headless backend, and the result then has no submitCpuMsMedian
            // entry.
            if (backend is RaylibBackend rb) feedMs.Add(rb.LastFeedMilliseconds);
        }
        // Read before the medians and the result dictionary allocate, so their bytes are not
        // charged to the frames.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var render = engine.GetSystem<RenderSystem>();
        var result = new Dictionary<string, object>
        {
            ["bench"] = "engine-frame",
            ["window"] = window,
            ["frames"] = frames,
            ["sprites"] = 2000,
            ["triggerBodies"] = 400,
            ["fixedMsMedian"] = Median(fixedMs),
            ["updateMsMedian"] = Median(updateMs),
            ["drawBuildMsMedian"] = Median(drawMs),
            ["presentMsMedian"] = Median(presentMs),
            ["frameMsMedian"] = Median(totalMs),
            ["frameMsP99"] = Percentile(totalMs, 0.99),
            ["bytesPerFrame"] = (double)bytes / frames,
            ["gen0"] = GC.CollectionCount(0) - gen0,
            ["batches"] = render.DrawList.BatchCount,
        };
        if (feedMs.Count > 0) result["submitCpuMsMedian"] = Median(feedMs);
        return result;
    }

    private static void Build(Odonata.Engine.Engine engine)
    {
        var cam = new GameObject(engine, "Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        // Both images share one atlas, so dots and rings draw from the same texture.
        var atlas = new TextureAtlas(256, 256, name: "bench");
        var dot = atlas.Add(Texture.Circle(32, Color.White), pixelsPerUnit: 200);
        var ring = atlas.Add(Texture.Circle(48, new Color(1f, 0.8f, 0.3f), 0.3f), pixelsPerUnit: 200);
        var random = engine.Random;
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject(engine, "sprite");
            var home = new Vector3(random.Range(-2.6f, 2.6f), random.Range(-5f, 5f), 0f);
            go.Transform.Position = home;
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = dot;
            r.Color = new Color(random.Range(0.3f, 1f), random.Range(0.3f, 1f), random.Range(0.3f, 1f));
            // Cycles through 0, 1, 2, so sprites created one after another land in different
            // sorting orders.
            r.SortingOrder = i % 3;
            var d = go.AddComponent<Drift>();
            // Drift overwrites the position with Home plus an offset; without this every sprite
            // would gather round the origin at its first update.
            d.Home = home;
            d.Phase = random.Range(0f, 6.28f);
            d.Speed = random.Range(0.5f, 2f);
        }
        for (var i = 0; i < 400; i++)
        {
            var go = new GameObject(engine, "body");
            var home = new Vector3(random.Range(-2.4f, 2.4f), random.Range(-5f, 5f), 0f);
            go.Transform.Position = home;
            go.AddComponent<SpriteRenderer>().Sprite = ring;
            var body = go.AddComponent<Rigidbody2D>();
            // Kinematic, as Sweep sets the position itself in each fixed step.
            body.BodyType = RigidbodyType2D.Kinematic;
            var c = go.AddComponent<CircleCollider2D>();
            c.Radius = 0.1f;
            c.IsTrigger = true;
            var s = go.AddComponent<Sweep>();
            s.Home = home;
            s.Phase = random.Range(0f, 6.28f);
        }
    }

    private static double Median(List<double> xs) => Percentile(xs, 0.5);

    /// <summary>
    /// Picks the nearest sample without interpolating: for 1000 frames and p = 0.99 the index is
    /// 989.01, rounded to 989. For an even count the median is therefore one of the samples, not a
    /// mean: four values give index 1.5, which rounds to 2. An empty list makes Clamp throw because
    /// its upper bound is -1, so frames must be at least 1.
    /// </summary>
    private static double Percentile(List<double> xs, double p)
    {
        var sorted = xs.Order().ToArray();
        return Math.Round(sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)], 3);
    }
}
