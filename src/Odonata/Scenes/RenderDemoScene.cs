/*
 * Builds a scene that shows what the sprite, line, shape and particle renderers can do, using
 * textures painted in code. Register gives the engine Build under the scene's name, and Build then
 * creates everything in one pass. The Sprite and Particles helpers each make an object and return
 * its renderer or system for further settings. Animate attaches an Animator, which passes the
 * transform and the game time to a callback every frame. Most callbacks compute the pose from time
 * alone; the one for the sparks also keeps a burst time and a colour index between frames.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Scenes;

/// <summary>
/// A developer scene that exercises the renderers: sorted and turned sprites, lines, a wobbling
/// textured outline and several particle systems. All art is made here in code.
/// </summary>
public static class RenderDemoScene
{
    public const string Name = "RenderDemo";

    /// <summary>
    /// Passes Build as a delegate, so nothing is created until the engine calls it with a scene.
    /// </summary>
    public static void Register(Odonata.Engine.Engine engine) => engine.Scenes.Register(Name, Build);

    /// <summary>Runs a step every frame with the object's transform and the game time.</summary>
    private sealed class Animator : Behaviour
    {
        /// <summary>
        /// Starts as a no-op, so an Update that comes before Animate's assignment is harmless.
        /// </summary>
        public Action<Transform, float> Step = static (_, _) => { };

        protected override void Update() => Step(Transform, (float)GameObject.Engine.Clock.GameTime);
    }

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var cameraObject = new GameObject(engine, "Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().Background = new Color(0.06f, 0.07f, 0.12f);

        // Holds only art that is drawn once per sprite. The checker, stripes and tiles below stay
        // separate textures, because repeating works on a whole texture and would run into
        // neighbours in an atlas.
        var atlas = new TextureAtlas(512, 512, padding: 2, name: "demo-atlas");
        var circle = atlas.Add(Texture.Circle(128, Color.White, 0.04f), pixelsPerUnit: 200);
        var glow = atlas.Add(Texture.Circle(64, Color.White, 1f, "glow"), pixelsPerUnit: 200);
        var gradient = atlas.Add(Texture.VerticalGradient(128, 128, new Color(1f, 0.85f, 0.3f), new Color(0.9f, 0.2f, 0.4f)), pixelsPerUnit: 200);
        var arrow = atlas.Add(Arrow(128), pixelsPerUnit: 200);

        var checker = Texture.Checker(64, 4, new Color(0.12f, 0.14f, 0.22f), new Color(0.09f, 0.1f, 0.17f));
        checker.Wrap = TextureWrap.Repeat;
        checker.Filter = TextureFilter.Point;
        // The colour depends on u alone: the left half is opaque and the right half partly
        // see-through, so a tiled line looks dashed.
        var stripes = new Texture(32, 16, "stripes").Paint((u, v) =>
            u < 0.5f ? new Color(0.3f, 0.9f, 1f) : new Color(0.1f, 0.3f, 0.8f, 0.6f));
        stripes.Wrap = TextureWrap.Repeat;
        var tiles = new Texture(64, 64, "tiles").Paint((u, v) =>
        {
            // Distance to the nearest side, 0 at the border and 0.5 in the middle. At u = 0.05, v
            // = 0.5 it is 0.05, under 0.08, so the pixel belongs to the dark frame; frames of
            // neighbouring tiles join up when repeated.
            var edge = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
            return edge < 0.08f ? new Color(0.15f, 0.35f, 0.2f) : Color.Lerp(new Color(0.4f, 0.8f, 0.4f), new Color(0.25f, 0.6f, 0.3f), v);
        });
        tiles.Wrap = TextureWrap.Repeat;

        // Backdrop: one big checker, behind everything.
        var back = Sprite(engine, "Backdrop", new Vector3(0, 0, 5), new Sprite(checker, pixelsPerUnit: 8), -100);
        back.Transform.LocalScale = new Vector3(0.8f, 1.4f, 1);

        // Sorting order beats depth: red is nearest but drawn first, blue farthest but on top.
        var red = Sprite(engine, "Red", new Vector3(-1.9f, 4.2f, -3), circle, 0);
        red.Color = new Color(0.95f, 0.3f, 0.3f);
        var green = Sprite(engine, "Green", new Vector3(-1.55f, 3.9f, 0), circle, 1);
        green.Color = new Color(0.3f, 0.9f, 0.4f);
        var blue = Sprite(engine, "Blue", new Vector3(-1.2f, 4.2f, 3), circle, 2);
        blue.Color = new Color(0.35f, 0.5f, 1f, 0.85f);

        // Turned sprites: about z (spinning), about y (squashed by the cosine), about x (fixed).
        var spin = Sprite(engine, "Spin", new Vector3(0.4f, 4.1f, 0), gradient, 0);
        Animate(spin.GameObject, static (t, time) => t.LocalRotation = MathUtil.RotationZ(time * 60f));
        var card = Sprite(engine, "Card", new Vector3(1.5f, 4.1f, 0), arrow, 0);
        Animate(card.GameObject, static (t, time) => t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, time * 1.3f));
        var tilted = Sprite(engine, "Tilted", new Vector3(2.45f, 4.1f, 0), arrow, 0);
        // CreateFromAxisAngle takes radians, hence the conversion from 60 degrees.
        tilted.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathUtil.Deg2Rad);
        // The arrow is painted pointing right, so flipped it points left, unlike the card beside
        // it at rest.
        tilted.FlipX = true;
        tilted.Color = new Color(0.6f, 0.9f, 1f);

        // A wave: width and colour from start to end, points moved every frame.
        var waveObject = new GameObject(engine, "Wave");
        var wave = waveObject.AddComponent<LineRenderer>();
        wave.PositionCount = 40;
        wave.StartWidth = 0.22f;
        wave.EndWidth = 0.04f;
        wave.StartColor = new Color(1f, 0.5f, 0.2f);
        wave.EndColor = new Color(0.4f, 0.2f, 1f, 0.6f);
        Animate(waveObject, (_, time) =>
        {
            for (var i = 0; i < wave.PositionCount; i++)
            {
                // Spaces 40 points evenly from -2.7 to 2.7; dividing by the count less one puts
                // the last one exactly on the end.
                var x = -2.7f + i * 5.4f / (wave.PositionCount - 1);
                wave.SetPosition(i, new Vector3(x, 2.4f + 0.35f * MathF.Sin(x * 2.2f + time * 3f), 0));
            }
        });

        // A zigzag with sharp joins and a tiled texture.
        var zigObject = new GameObject(engine, "Zigzag");
        zigObject.Transform.Position = new Vector3(0, 1.2f, 0);
        var zig = zigObject.AddComponent<LineRenderer>();
        // The points are relative to the object at y = 1.2, so the corners appear at 0.9 and 1.5.
        zig.UseWorldSpace = false;
        zig.SetPositions(new Vector2[] { new(-2.6f, -0.3f), new(-1.6f, 0.3f), new(-0.6f, -0.3f), new(0.4f, 0.3f), new(1.4f, -0.3f), new(2.6f, 0.3f) });
        zig.Width = 0.16f;
        zig.Texture = stripes;
        zig.TextureMode = LineTextureMode.Tile;
        zig.TileLength = 0.3f;

        // The blob: control points wobble, the tiled fill stays pinned to the object, which drifts.
        var blobObject = new GameObject(engine, "Blob");
        blobObject.Transform.Position = new Vector3(0, -0.9f, 0);
        var blob = blobObject.AddComponent<ShapeRenderer>();
        var basePoints = new Vector2[9];
        for (var i = 0; i < basePoints.Length; i++)
        {
            // Nine points 40 degrees apart, going round once without repeating the first.
            var a = i * MathF.Tau / basePoints.Length;
            var r = i % 3 == 0 ? 0.75f : 1.25f; // dents make it concave
            // The x axis is stretched by 1.3, so the dent at i = 0 lies at (0.975, 0). These are
            // the resting points, which the callback scales but never changes.
            basePoints[i] = new Vector2(MathF.Cos(a) * r * 1.3f, MathF.Sin(a) * r);
        }
        blob.SetControlPoints(basePoints);
        blob.FillTexture = tiles;
        blob.FillDensity = 100f;
        blob.EdgeWidth = 0.06f;
        blob.EdgeColor = new Color(0.9f, 1f, 0.9f);
        Animate(blobObject, (t, time) =>
        {
            for (var i = 0; i < basePoints.Length; i++)
                blob.SetControlPoint(i, basePoints[i] * (1f + 0.12f * MathF.Sin(time * 2.5f + i * 1.7f)));
            t.Position = new Vector3(0.9f * MathF.Sin(time * 0.7f), -0.9f, 0);
        });

        // Particles: a fountain, bursts of sparks in changing colours, a trail that follows a circle.
        Particles(engine, "Fountain", new Vector3(-1.8f, -4.6f, 0), glow, p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 24f;
            p.ShapeRadius = 0.08f;
            p.RateOverTime = 70f;
            p.StartSpeed = new FloatRange(3.6f, 4.6f);
            p.StartLifetime = new FloatRange(1.1f, 1.5f);
            p.StartSize = new FloatRange(0.12f, 0.22f);
            p.Gravity = new Vector2(0, -5.5f);
            p.StartColor = new Color(0.4f, 0.75f, 1f);
            p.ColorOverLifetimeEnd = new Color(0.6f, 0.3f, 1f, 0f);
            p.SizeOverLifetimeEnd = 0.4f;
            p.Blend = BlendMode.Additive;
        });

        var sparks = Particles(engine, "Sparks", new Vector3(1.3f, -3.1f, 0), glow, p =>
        {
            p.Shape = ParticleShape.Circle;
            p.ShapeRadius = 0.1f;
            // No steady flow: the particles come from the burst below and from the Emit calls in
            // the callback.
            p.RateOverTime = 0f;
            p.Duration = 1.2f;
            p.Bursts.Add(new ParticleBurst(0f, 40));
            p.StartSpeed = new FloatRange(0.6f, 2.2f);
            p.StartLifetime = new FloatRange(0.6f, 1.1f);
            p.StartSize = new FloatRange(0.08f, 0.16f);
            p.Gravity = new Vector2(0, -1.5f);
            p.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
            p.Blend = BlendMode.Additive;
        });
        var palette = new[] { new Color(1f, 0.8f, 0.3f), new Color(1f, 0.35f, 0.5f), new Color(0.4f, 1f, 0.6f) };
        // Captured by the callback along with colourIndex, so both keep their values from frame to
        // frame.
        var nextBurst = 0.6f;
        var colourIndex = 0;
        Animate(sparks.GameObject, (_, time) =>
        {
            sparks.StartColor = palette[colourIndex];
            if (time < nextBurst) return;
            // Steps on from the planned time, not the current one, so a late frame doesn't shift
            // the beat. The callback emits at most one burst a frame.
            nextBurst += 0.6f;
            colourIndex = (colourIndex + 1) % palette.Length;
            // Uses the colour after the new current one. On the first burst the index goes from 0
            // to 1 and these 15 particles take entry 2, while StartColor changes to entry 1 on the
            // next frame.
            sparks.Emit(15, palette[(colourIndex + 1) % palette.Length]);
        });

        var trail = Particles(engine, "Trail", new Vector3(0, -3.2f, 0), circle, p =>
        {
            // Particles stay where they were born; in local space they would move with the emitter
            // and leave no trail.
            p.SimulationSpace = SimulationSpace.World;
            p.Shape = ParticleShape.Point;
            p.RateOverTime = 0f;
            // Emits by distance covered, so the trail is equally dense at any speed and stops when
            // the emitter does.
            p.RateOverDistance = 30f;
            p.StartSpeed = new FloatRange(0f, 0.15f);
            p.StartLifetime = 0.9f;
            p.StartSize = 0.16f;
            p.StartColor = new Color(1f, 0.9f, 0.5f);
            p.ColorOverLifetimeEnd = new Color(1f, 0.3f, 0.1f, 0f);
            p.SizeOverLifetimeEnd = 0.2f;
        });
        trail.SortingOrder = 3;
        // The y motion runs 1.5 times as fast as the x motion, so the path is a looping figure,
        // not a plain circle. It closes after two x cycles, about 5.7 s, and spans x from -1.0 to
        // 1.2 and y from -4.3 to -2.5.
        Animate(trail.GameObject, static (t, time) =>
            t.Position = new Vector3(0.1f + 1.1f * MathF.Cos(time * 2.2f), -3.4f + 0.9f * MathF.Sin(time * 2.2f * 1.5f), 0));

        // A box of drifting motes over everything, in local space so they ride with their emitter.
        Particles(engine, "Motes", new Vector3(0, 0, -1), glow, p =>
        {
            p.Shape = ParticleShape.Box;
            p.BoxSize = new Vector2(6f, 10.6f);
            // With lifetimes of 2 to 4 s this keeps roughly 24 to 48 motes alive.
            p.RateOverTime = 12f;
            p.StartSpeed = new FloatRange(0.05f, 0.3f);
            p.StartLifetime = new FloatRange(2f, 4f);
            p.StartSize = new FloatRange(0.04f, 0.1f);
            p.StartColor = new Color(1f, 1f, 1f, 0.5f);
            p.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        }).SortingOrder = 10;
    }

    private static SpriteRenderer Sprite(Odonata.Engine.Engine engine, string name, Vector3 position, Sprite sprite, int order)
    {
        var go = new GameObject(engine, name);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    private static ParticleSystem Particles(Odonata.Engine.Engine engine, string name, Vector3 position, Sprite sprite, Action<ParticleSystem> setUp)
    {
        var go = new GameObject(engine, name);
        go.Transform.Position = position;
        var p = go.AddComponent<ParticleSystem>();
        p.Sprite = sprite;
        // Runs at once and after the sprite is set, so the callback may replace it and the caller
        // gets a configured system back.
        setUp(p);
        return p;
    }

    private static void Animate(GameObject go, Action<Transform, float> step) => go.AddComponent<Animator>().Step = step;

    /// <summary>A right-pointing arrow on a rounded card, so flips and turns are easy to read.</summary>
    private static Texture Arrow(int size) => new Texture(size, size, "arrow").Paint((u, v) =>
    {
        // Moves the origin to the middle of the texture, so the card is a square reaching 0.42
        // each way and everything outside it is clear.
        var x = u - 0.5f;
        var y = v - 0.5f;
        var inCard = MathF.Abs(x) < 0.42f && MathF.Abs(y) < 0.42f;
        if (!inCard) return Color.Clear;
        var shaft = x > -0.3f && x < 0.05f && MathF.Abs(y) < 0.08f;
        // A triangle whose half-height shrinks from 0.225 at x = 0.05 to nothing at the tip, x =
        // 0.3. It starts where the shaft ends, so the two meet without a gap.
        var head = x >= 0.05f && x < 0.3f && MathF.Abs(y) < (0.3f - x) * 0.9f;
        return shaft || head ? new Color(0.1f, 0.1f, 0.2f) : new Color(0.95f, 0.95f, 1f);
    });
}
