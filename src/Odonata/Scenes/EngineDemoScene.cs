/*
 * Builds a scene in which sprites, lines, physics, particles and sound all run without input.
 * Build sets up the camera, gravity and a shared atlas, then calls one builder per feature and
 * finally BuildInterface, whose body is in the other half of the class. Motion goes through
 * Animate, which attaches a Step that hands the object's transform and the game time to a callback
 * every frame; the callbacks work out poses from that time or copy them from other objects.
 * Physics drives the rest: springs pull the weights, and the moving probe triggers the pads.
 */
using System.Numerics;
using Odonata.Engine.Audio;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Engine;

namespace Odonata.Scenes;

/// <summary>
/// A developer scene that keeps every engine feature moving at once: sorted and turned sprites, a
/// line, a scrolling filled outline, particles, springs between bodies, trigger pads that light up
/// when a probe passes, sound, and (from the interface half) every control and ten languages.
/// </summary>
public static partial class EngineDemoScene
{
    /// <summary>The particle system the interface half switches on and off.</summary>
    private const string SparksName = "Sparks";

    public const string Name = "EngineDemo";

    /// <summary>Runs a step every frame with the object's transform and the game time.</summary>
    private sealed class Step : Behaviour
    {
        /// <summary>
        /// Starts as a no-op, so an Update that comes before a callback is assigned does nothing
        /// instead of failing on null.
        /// </summary>
        public Action<Transform, float> Run = static (_, _) => { };

        /// <summary>
        /// Passes total game time, not the frame's share, so a callback can compute its pose afresh
        /// and a slow frame adds no drift.
        /// </summary>
        protected override void Update() => Run(Transform, (float)GameObject.Engine.Clock.GameTime);
    }

    /// <summary>A pad that glows while something is inside it and chirps when it is entered.</summary>
    private sealed class Pad : Behaviour
    {
        public SpriteRenderer Light = null!;
        public AudioSource Speaker = null!;
        public AudioClip Chirp = null!;
        public Color Idle;
        public Color Lit;
        /// <summary>
        /// How many colliders are inside now. With two overlapping, the first entry chirps (0 to
        /// 1), the second is silent (1 to 2), and the pad goes idle only when both have left.
        /// </summary>
        private int _inside;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (_inside++ == 0) Speaker.PlayOneShot(Chirp, 0.4f);
            Light.Color = Lit;
        }

        protected override void OnTriggerExit2D(Collider2D other)
        {
            if (--_inside <= 0)
            {
                // Holds the count at zero after an unmatched exit; a negative count would make the
                // next entry miss its chirp.
                _inside = 0;
                Light.Color = Idle;
            }
        }
    }

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var cameraObject = new GameObject(engine, "Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().Background = new Color(0.05f, 0.07f, 0.11f);
        // A static setting, so it reaches beyond the objects made here; the hanging weights need
        // it to pull against their springs.
        Physics2D.Gravity = new Vector2(0, -9.81f);

        var atlas = new TextureAtlas(512, 512, padding: 2, name: "engine-demo");
        var disc = atlas.Add(Texture.Circle(96, Color.White, 0.05f), pixelsPerUnit: 200);
        var glow = atlas.Add(Texture.Circle(48, Color.White, 1f, "glow"), pixelsPerUnit: 200);
        var square = atlas.Add(Texture.VerticalGradient(96, 96, new Color(1f, 0.85f, 0.35f), new Color(0.85f, 0.25f, 0.45f)), pixelsPerUnit: 200);
        // 16 pixels at 16 per unit make a sprite exactly one unit wide, which is why a pad's box
        // collider can use size 1 by 1 and match its picture.
        var plain = atlas.Add(new Texture(16, 16, "white").Paint(static (_, _) => Color.White), pixelsPerUnit: 16);

        BuildSprites(engine, disc, square);
        BuildOutline(engine);
        BuildSprings(engine, disc);
        BuildPads(engine, plain, disc);
        BuildParticles(engine, glow);
        BuildInterface(scene);
    }

    private static SpriteRenderer Sprite(Odonata.Engine.Engine engine, string name, Vector3 position, Sprite sprite, int order, Color color)
    {
        var go = new GameObject(engine, name);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        r.Color = color;
        return r;
    }

    /// <summary>
    /// Adds a new Step on each call, so animating the same object twice would run both callbacks.
    /// </summary>
    private static void Animate(GameObject obj, Action<Transform, float> run) => obj.AddComponent<Step>().Run = run;

    private static void BuildSprites(Odonata.Engine.Engine engine, Sprite disc, Sprite square)
    {
        // Sorting order beats depth: the nearest disc is drawn first, the farthest on top.
        Sprite(engine, "Red", new Vector3(-2.3f, 4.7f, -3), disc, 0, new Color(0.95f, 0.3f, 0.3f));
        Sprite(engine, "Green", new Vector3(-2.0f, 4.45f, 0), disc, 1, new Color(0.3f, 0.9f, 0.45f));
        Sprite(engine, "Blue", new Vector3(-1.7f, 4.7f, 3), disc, 2, new Color(0.35f, 0.5f, 1f, 0.85f));
        var spin = Sprite(engine, "Spin", new Vector3(-0.5f, 4.6f, 0), square, 0, Color.White);
        Animate(spin.GameObject, static (t, time) => t.LocalRotation = MathUtil.RotationZ(time * 70f));
        var card = Sprite(engine, "Card", new Vector3(0.6f, 4.6f, 0), square, 0, new Color(0.7f, 0.9f, 1f));
        Animate(card.GameObject, static (t, time) => t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, time * 1.4f));

        var waveObject = new GameObject(engine, "Wave");
        var wave = waveObject.AddComponent<LineRenderer>();
        wave.PositionCount = 32;
        wave.StartWidth = 0.16f;
        wave.EndWidth = 0.04f;
        wave.StartColor = new Color(1f, 0.55f, 0.2f);
        wave.EndColor = new Color(0.5f, 0.3f, 1f, 0.7f);
        Animate(waveObject, (_, time) =>
        {
            for (var i = 0; i < wave.PositionCount; i++)
            {
                // Spreads the points evenly from 1.2 (i = 0) to 2.8 (i = 31). Dividing by the
                // count less one lands the last point on the end, and so needs at least two
                // points.
                var x = 1.2f + i * 1.6f / (wave.PositionCount - 1);
                wave.SetPosition(i, new Vector3(x, 4.6f + 0.25f * MathF.Sin(x * 6f + time * 4f), 0));
            }
        });
    }

    private static void BuildOutline(Odonata.Engine.Engine engine)
    {
        // A strip of ground that scrolls: the object moves down while its outline is moved back up,
        // so the shape stays put and the texture pinned to the object slides through it.
        var ground = new Texture(64, 64, "ground").Paint(static (u, v) =>
        {
            // Depends on u + v alone, so the stripes are diagonal, and the sine is moved from
            // -1..1 to 0..1 for the blend. Two whole periods fit across the texture, so its edges
            // meet when it repeats.
            var stripe = (MathF.Sin((u + v) * MathF.Tau * 2f) + 1f) * 0.5f;
            return Color.Lerp(new Color(0.2f, 0.45f, 0.65f), new Color(0.3f, 0.62f, 0.8f), stripe);
        });
        ground.Wrap = TextureWrap.Repeat;
        var strip = new GameObject(engine, "Scroller");
        var shape = strip.AddComponent<ShapeRenderer>();
        // Kept as the resting shape: the callback reads it every frame and never writes to it.
        var outline = new[]
        {
            new Vector2(-2.9f, 3.6f), new Vector2(0f, 3.85f), new Vector2(2.9f, 3.6f),
            new Vector2(2.9f, 2.9f), new Vector2(0f, 2.65f), new Vector2(-2.9f, 2.9f),
        };
        shape.SetControlPoints(outline);
        shape.FillTexture = ground;
        shape.FillDensity = 60f;
        shape.EdgeWidth = 0.04f;
        shape.EdgeColor = new Color(0.8f, 0.95f, 1f);
        Animate(strip, (t, time) =>
        {
            // Falls from 0 towards -2, then starts again. At time 5, 5 * 0.6 % 2 = 1, so y is -1;
            // the outline point at 3.85 is then set to 4.85 locally and still shows at 3.85.
            var y = -(time * 0.6f % 2f);
            t.Position = new Vector3(0, y, 1);
            for (var i = 0; i < outline.Length; i++) shape.SetControlPoint(i, outline[i] - new Vector2(0, y));
        });
    }

    private static void BuildSprings(Odonata.Engine.Engine engine, Sprite disc)
    {
        // Three weights on springs, the first hung from a fixed point, the others from the one above.
        Rigidbody2D? above = null;
        var anchor = new Vector2(-1.6f, 2.5f);
        var lines = new List<(Transform From, Transform To)>();
        Transform? previous = null;
        var hook = new GameObject(engine, "Hook");
        hook.Transform.Position = new Vector3(anchor.X, anchor.Y, 0);
        for (var i = 0; i < 3; i++)
        {
            // Neighbours start 0.45 apart on both axes, about 0.64 in a straight line. That is
            // more than the springs' rest length of 0.55, so the chain is already moving when the
            // scene opens.
            var weight = Sprite(engine, $"Weight {i}", new Vector3(anchor.X + 0.45f * (i + 1), anchor.Y - 0.45f * (i + 1), 0), disc, 2, new Color(1f, 0.75f - i * 0.15f, 0.35f));
            weight.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
            var body = weight.GameObject.AddComponent<Rigidbody2D>();
            body.Mass = 1f;
            var collider = weight.GameObject.AddComponent<CircleCollider2D>();
            collider.Radius = 0.2f;
            var spring = weight.GameObject.AddComponent<SpringJoint2D>();
            spring.ConnectedBody = above;
            // Only the first spring has no connected body, so its anchor is the fixed point
            // itself, the same place as the hook.
            if (above is null) spring.ConnectedAnchor = anchor;
            // Switched off so that the rest length stays at the value set here instead of being
            // taken from the starting positions.
            spring.AutoConfigureDistance = false;
            spring.Distance = 0.55f;
            spring.Frequency = 2.2f;
            spring.DampingRatio = 0.15f;
            // Must come before previous is moved on, or the link would join the weight to itself.
            lines.Add((previous ?? hook.Transform, weight.Transform));
            previous = weight.Transform;
            above = body;
        }
        var springLine = new GameObject(engine, "Springs").AddComponent<LineRenderer>();
        // Each link starts where the one before ended, so three links need four points: the hook
        // and three weights.
        springLine.PositionCount = lines.Count + 1;
        springLine.Width = 0.03f;
        springLine.StartColor = springLine.EndColor = new Color(0.8f, 0.85f, 0.95f, 0.8f);
        springLine.SortingOrder = 1;
        Animate(springLine.GameObject, (_, _) =>
        {
            // Copied every frame because physics moves the weights; the first read relies on the
            // loop above having added a link.
            springLine.SetPosition(0, lines[0].From.Position);
            for (var i = 0; i < lines.Count; i++) springLine.SetPosition(i + 1, lines[i].To.Position);
        });
    }

    private static void BuildPads(Odonata.Engine.Engine engine, Sprite plain, Sprite disc)
    {
        var chirp = Tone(880f, 0.08f);
        // One source serves all four pads, so PlayOneShot is used to let chirps overlap.
        var speaker = new GameObject(engine, "Speaker").AddComponent<AudioSource>();
        for (var i = 0; i < 4; i++)
        {
            // Centres fall at x = 0.3, 1.0, 1.7 and 2.4, all within the probe's sweep.
            var pad = Sprite(engine, $"Pad {i}", new Vector3(0.3f + i * 0.7f, 1.5f, 0), plain, 0, new Color(0.2f, 0.3f, 0.4f));
            pad.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            var box = pad.GameObject.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1f, 1f);
            box.IsTrigger = true;
            var p = pad.GameObject.AddComponent<Pad>();
            p.Light = pad;
            p.Speaker = speaker;
            p.Chirp = AudioClip.FromSamples("chirp", chirp, 44100);
            // Taken from the renderer while it still has its starting colour, which is the one to
            // return to.
            p.Idle = pad.Color;
            p.Lit = new Color(0.4f, 1f, 0.7f);
        }
        // The probe moves by its transform; its kinematic body is what makes the pads' contacts.
        var probe = Sprite(engine, "Probe", new Vector3(0.3f, 1.5f, 0), disc, 3, new Color(1f, 1f, 1f, 0.9f));
        probe.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
        probe.GameObject.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        probe.GameObject.AddComponent<CircleCollider2D>().Radius = 0.2f;
        // Sweeps x between 0.05 and 2.65, past the outer pads' centres, and comes back to the same
        // point about every 5.7 s.
        Animate(probe.GameObject, static (t, time) => t.Position = new Vector3(1.35f + 1.3f * MathF.Sin(time * 1.1f), 1.5f, 0));
    }

    private static void BuildParticles(Odonata.Engine.Engine engine, Sprite glow)
    {
        var go = new GameObject(engine, SparksName);
        go.Transform.Position = new Vector3(-1.7f, 0.6f, 0);
        var p = go.AddComponent<ParticleSystem>();
        p.Sprite = glow;
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 30f;
        p.RateOverTime = 60f;
        p.StartSpeed = new FloatRange(2.2f, 3f);
        p.StartLifetime = new FloatRange(0.7f, 1.0f);
        p.StartSize = new FloatRange(0.08f, 0.16f);
        p.Gravity = new Vector2(0, -5f);
        p.StartColor = new Color(1f, 0.75f, 0.3f);
        p.ColorOverLifetimeEnd = new Color(1f, 0.2f, 0.3f, 0f);
        p.Blend = BlendMode.Additive;
        Animate(go, static (t, time) => t.LocalRotation = MathUtil.RotationZ(25f * MathF.Sin(time * 1.7f)));
    }

    /// <summary>A short sine blip with a soft start and end, made here so the demo needs no content.</summary>
    internal static float[] Tone(float hz, float seconds, int rate = 44100)
    {
        // Truncates to whole samples: 0.08 s at 44100 gives 3528. Zero seconds gives an empty
        // array, and a negative length throws when the array is created.
        var n = (int)(seconds * rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            // The distance to the nearer end, over a ramp of 5 ms (220.5 samples at 44100), capped
            // at 1. Both end samples are therefore zero, which avoids a click, and sample 110 is
            // at about half strength. A tone shorter than 10 ms never reaches full strength.
            var env = MathF.Min(1f, MathF.Min(i, n - 1 - i) / (rate * 0.005f));
            // The factor of 0.5 keeps the peak at half of full scale.
            s[i] = 0.5f * env * MathF.Sin(MathF.Tau * hz * i / rate);
        }
        return s;
    }

    /// <summary>
    /// A partial method with no access modifier: if no half of the class gave it a body, the
    /// compiler would drop the call in Build.
    /// </summary>
    static partial void BuildInterface(Scene scene);
}
