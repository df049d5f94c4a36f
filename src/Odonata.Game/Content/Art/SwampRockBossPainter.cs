using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Core;
using SkiaSharp;

namespace Odonata.Game.Content.Art;

/// <summary>
/// The first three bosses and what they throw: the swamp's giant beetle, the fighting frog with its
/// tongue and spit, and the leader of the rocks, a great armoured bat with its growing sound rays.
/// Each is painted head up like every insect; the templates turn them over.
/// </summary>
internal static class SwampRockBossPainter
{
    public const string Boss1 = ResourcePaths.Enemys.Boss1;
    public const string Boss2 = ResourcePaths.Enemys.Boss2;
    public const string Boss3 = ResourcePaths.Enemys.Boss3;
    public const string SingleShot = ResourcePaths.Bullets.BagBulet2;
    public const string TwinShot = ResourcePaths.Bullets.BagBulet3;
    public const string Spit = ResourcePaths.Bullets.Boss2Bullet;
    public const string Tongue = ResourcePaths.Bullets.Yazk;
    public const string Ray = ResourcePaths.Bullets.MouseRay;

    /// <summary>How much bigger than its rocks cousins the leader bat is painted.</summary>
    public const float BatScale = 3.2f;

    /// <summary>Frames of the frog's throat swelling and its toes working.</summary>
    public const int FrogFrames = 4;

    private static Color H(string hex) => Style.Hex(hex);

    /// <summary>The bosses go on a page of their own; their shots join every other shot on the characters' page.</summary>
    public static IEnumerable<(string Path, AtlasGroup Group, Func<Painted> Paint)> Pictures() =>
    [
        (Boss1, AtlasGroup.Bosses, () => InsectPainter.Paint(GiantBeetle(), framesPerSecond: 12f)),
        (Boss2, AtlasGroup.Bosses, Frog),
        (Boss3, AtlasGroup.Bosses, LeaderBat),
        (SingleShot, AtlasGroup.Characters, () => Orb(SingleShot, 0.12f, H("#e8501a"), H("#ff9a2a"), spikes: 6)),
        (TwinShot, AtlasGroup.Characters, () => Orb(TwinShot, 0.085f, H("#d8c81e"), H("#f4f070"), spikes: 0)),
        (Spit, AtlasGroup.Characters, SpitGlob),
        (Tongue, AtlasGroup.Characters, FrogTongue),
        (Ray, AtlasGroup.Characters, SoundRay),
    ];

    // --- the giant beetle ---

    /// <summary>
    /// A stag beetle of the swamp more than twice the bombers' length: a burnished copper shell with a
    /// gold rim that stands off the olive mud, great jaws and a horn.
    /// </summary>
    public static InsectLook GiantBeetle() =>
        Bestiary.Beetle(Boss1, 3.4f, H("#b4521c"), ShellPattern.Rim, H("#f2c43a"), H("#5a2c12"), marks: H("#f2c43a"),
            head: H("#3e2010"), legs: H("#2a160a"), seed: 211, mandibles: 0.2f, horn: 0.08f, wing: H("#e8d8a8"),
            antenna: AntennaKind.Elbow, open: 18f, shellWidth: 0.31f);

    // --- the shots ---

    private static Painted Orb(string name, float r, Color core, Color halo, int spikes)
    {
        using var s = new Sketch(r * 3.4f, r * 3.4f);
        using var glow = Shapes.Circle(0, 0, r * 1.5f);
        s.Soft(glow, halo.WithAlpha(0.6f), r * 0.4f);
        for (var i = 0; i < spikes; i++)
        {
            using var spike = Shapes.Teardrop(Vector2.Zero, Shapes.Polar(i * 360f / spikes + 15f, r * 1.35f), r * 0.3f);
            s.Lit(spike, Style.Darken(core, 0.35f), 0.8f, r * 0.08f);
        }
        using var ring = Shapes.Circle(0, 0, r);
        s.Fill(ring, new Color(1f, 1f, 1f));
        s.Stroke(ring, Style.Darken(core, 0.5f), r * 0.12f);
        using var body = Shapes.Circle(0, 0, r * 0.74f);
        s.Lit(body, core, 1.1f, 0f);
        using var hot = Shapes.Circle(-r * 0.18f, r * 0.18f, r * 0.3f);
        s.Soft(hot, new Color(1f, 1f, 1f, 0.85f), r * 0.1f);
        return Painted.Still(s, name);
    }

    /// <summary>The frog's spit: a glossy glob of green slime with a bright rim, drawn out behind as it flies.</summary>
    private static Painted SpitGlob()
    {
        using var s = new Sketch(0.26f, 0.36f);
        // Painted nose down: a shot's picture is not turned over, and it flies against its up axis.
        using var trail = Shapes.Teardrop(new Vector2(0f, 0.15f), new Vector2(0f, -0.07f), 0.07f);
        s.Soft(trail, H("#b8ff5a").WithAlpha(0.55f), 0.03f);
        using var rim = Shapes.Teardrop(new Vector2(0f, 0.12f), new Vector2(0f, -0.08f), 0.075f);
        s.Fill(rim, new Color(1f, 1f, 0.95f));
        s.Stroke(rim, H("#1e4a10"), 0.012f);
        using var core = Shapes.Teardrop(new Vector2(0f, 0.09f), new Vector2(0f, -0.06f), 0.055f);
        s.Lit(core, H("#5ac82a"), 1.1f, 0f);
        using var hot = Shapes.Circle(-0.02f, -0.04f, 0.02f);
        s.Soft(hot, new Color(1f, 1f, 1f, 0.9f), 0.008f);
        return Painted.Still(s, Spit);
    }

    /// <summary>
    /// The tongue: one unit long, pivot at its middle, the sticky tip at the top (the end that
    /// reaches out); the frog stretches it along its length.
    /// </summary>
    private static Painted FrogTongue()
    {
        using var s = new Sketch(0.3f, 1.04f);
        using var strap = Shapes.Profile([new Vector2(-0.5f, 0.05f), new Vector2(-0.2f, 0.055f), new Vector2(0.2f, 0.06f), new Vector2(0.38f, 0.075f), new Vector2(0.5f, 0.02f)]);
        s.Lit(strap, H("#e86a8a"), 0.9f, 0.014f, H("#7a1a34"));
        using var groove = Shapes.Polyline([new Vector2(0f, -0.48f), new Vector2(0f, 0.36f)]);
        s.Stroke(groove, H("#b83a5a").WithAlpha(0.7f), 0.012f);
        using var tip = Shapes.Ellipse(0f, 0.42f, 0.12f, 0.085f);
        s.Lit(tip, H("#f08aa4"), 1f, 0.014f, H("#7a1a34"));
        using var shine = Shapes.Ellipse(-0.03f, 0.45f, 0.04f, 0.02f);
        s.Soft(shine, new Color(1f, 1f, 1f, 0.8f), 0.01f);
        return Painted.Still(s, Tongue);
    }

    /// <summary>The bat's ray: rings of sound bowed towards where it flies (its local down), pale violet and bright.</summary>
    private static Painted SoundRay()
    {
        using var s = new Sketch(1.1f, 0.7f);
        for (var k = 0; k < 3; k++)
        {
            var r = 0.32f + k * 0.1f;
            using var arc = Shapes.Arc(new Vector2(0f, 0.22f + k * 0.04f), r, 215f, 325f, 32);
            s.SoftStroke(arc, H("#c07aff").WithAlpha(0.7f - k * 0.15f), 0.09f - k * 0.015f, 0.03f);
            s.Stroke(arc, new Color(1f, 0.95f, 1f, 0.95f - k * 0.25f), 0.03f - k * 0.006f);
        }
        return Painted.Still(s, Ray, shadow: true, shadowOpacity: 0.25f, shadowBlur: 0.03f);
    }

    // --- the fighting frog ---

    /// <summary>
    /// A fat pond frog seen from above, nose up: bright leaf green with dark blotches and a cream
    /// stripe down the back, golden bulging eyes, hind legs folded at its sides. Its frames swell the
    /// vocal sacs behind the jaw and work the toes.
    /// </summary>
    private static Painted Frog()
    {
        const float w = 2.3f, h = 2.4f;
        var skin = H("#5cae2a");
        var dark = H("#2c5a16");
        var belly = H("#e8e0a0");
        var frames = new List<Image>(FrogFrames);
        Image? shadow = null;
        for (var k = 0; k < FrogFrames; k++)
        {
            var swell = 0.5f - 0.5f * MathF.Cos(k * MathF.Tau / FrogFrames);
            using var s = new Sketch(w, h);
            Legs(s, skin, dark, k);
            Sacs(s, swell);
            Body(s, skin, dark, belly);
            Head(s, skin, dark);
            if (k == 0) shadow = s.ShadowImage(Boss2 + "#shadow", 0.42f, 0.04f);
            frames.Add(s.ToImage($"{Boss2}#{k}"));
        }
        return new Painted(frames, shadow, 6f);
    }

    private static void Legs(Sketch s, Color skin, Color dark, int frame)
    {
        var toe = MathF.Sin(frame * MathF.Tau / FrogFrames) * 4f;
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // Hind leg folded along the flank: thigh back, shin forward, a long webbed foot behind.
            var hip = new Vector2(side * 0.42f, -0.45f);
            var knee = new Vector2(side * 0.86f, -0.18f);
            var ankle = new Vector2(side * 0.62f, -0.78f);
            using var thigh = Shapes.Capsule(hip, knee, 0.17f);
            s.Lit(thigh, skin, 0.9f);
            using var shin = Shapes.Capsule(knee, ankle, 0.12f);
            s.Lit(shin, Style.Darken(skin, 0.08f), 0.9f);
            Foot(s, ankle, -100f * side + toe * side, 0.42f, skin);
            // Front legs short, hands splayed forward.
            var shoulder = new Vector2(side * 0.36f, 0.22f);
            var wrist = new Vector2(side * 0.62f, 0.52f);
            using var arm = Shapes.Capsule(shoulder, wrist, 0.08f);
            s.Lit(arm, skin, 0.9f);
            Foot(s, wrist, side > 0f ? 60f - toe : 120f + toe, 0.2f, skin);
            using var stripe = Shapes.Capsule(Vector2.Lerp(hip, knee, 0.3f), Vector2.Lerp(hip, knee, 0.75f), 0.04f);
            s.Fill(stripe, dark.WithAlpha(0.8f));
        }
    }

    /// <summary>A webbed foot of four toes fanned about <paramref name="degrees"/>.</summary>
    private static void Foot(Sketch s, Vector2 at, float degrees, float length, Color skin)
    {
        var tips = new Vector2[4];
        for (var i = 0; i < 4; i++) tips[i] = at + Shapes.Polar(degrees + (i - 1.5f) * 22f, length * (i is 1 or 2 ? 1f : 0.8f));
        using var web = Shapes.Polygon([at, .. tips]);
        s.Fill(web, Style.Lighten(skin, 0.25f).WithAlpha(0.75f));
        s.Stroke(web, Style.Darken(skin, 0.45f), Style.OutlineWidth);
        foreach (var tip in tips)
        {
            using var bone = Shapes.Polyline([at, tip]);
            s.Stroke(bone, Style.Darken(skin, 0.2f), 0.035f);
            using var pad = Shapes.Circle(tip, 0.035f);
            s.Lit(pad, Style.Lighten(skin, 0.2f), 0.8f);
        }
    }

    /// <summary>The two vocal sacs behind the jaw, pale and glossy, from nearly flat to full.</summary>
    private static void Sacs(Sketch s, float swell)
    {
        var r = 0.1f + 0.16f * swell;
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            using var sac = Shapes.Circle(side * (0.4f + 0.08f * swell), 0.62f, r);
            s.Lit(sac, H("#f0ecc0"), 0.8f);
            s.Gloss(sac, 0.6f);
        }
    }

    private static void Body(Sketch s, Color skin, Color dark, Color belly)
    {
        using var back = Shapes.Profile([new Vector2(-0.78f, 0.1f), new Vector2(-0.62f, 0.42f), new Vector2(-0.25f, 0.56f), new Vector2(0.15f, 0.52f), new Vector2(0.45f, 0.44f)]);
        using var rimShade = Shapes.Profile([new Vector2(-0.8f, 0.12f), new Vector2(-0.64f, 0.45f), new Vector2(-0.25f, 0.6f), new Vector2(0.15f, 0.56f), new Vector2(0.45f, 0.47f)]);
        s.Fill(rimShade, belly);
        s.Lit(back, skin, 1f);
        var c = s.Canvas;
        c.Save();
        c.ClipPath(back, SKClipOperation.Intersect, true);
        var rng = new Random(223);
        for (var i = 0; i < 11; i++)
        {
            var at = new Vector2(((float)rng.NextDouble() - 0.5f) * 0.95f, -0.7f + (float)rng.NextDouble() * 1.15f);
            if (MathF.Abs(at.X) < 0.08f) at.X += 0.16f * MathF.Sign(at.X + 0.01f);
            using var blot = Shapes.Blob(at, 0.07f + (float)rng.NextDouble() * 0.06f, 0.06f + (float)rng.NextDouble() * 0.05f, 9, 0.2f, rng);
            s.Lit(blot, dark, 0.6f, 0.006f);
        }
        using var stripe = Shapes.Profile([new Vector2(-0.72f, 0.015f), new Vector2(-0.3f, 0.04f), new Vector2(0.2f, 0.035f), new Vector2(0.5f, 0.015f)]);
        s.Fill(stripe, H("#f4e68a"));
        s.Rim(back, Style.Darken(skin, 0.6f).WithAlpha(0.55f), 0.06f);
        c.Restore();
        s.Gloss(back, 0.35f, 0.5f);
        // Warts along the ridges of the back.
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            for (var i = 0; i < 4; i++)
            {
                using var wart = Shapes.Circle(side * 0.26f, -0.45f + i * 0.26f, 0.03f);
                s.Lit(wart, Style.Lighten(skin, 0.2f), 0.8f, 0.006f);
            }
    }

    private static void Head(Sketch s, Color skin, Color dark)
    {
        using var head = Shapes.Profile([new Vector2(0.4f, 0.44f), new Vector2(0.62f, 0.47f), new Vector2(0.84f, 0.38f), new Vector2(0.98f, 0.18f), new Vector2(1.04f, 0.02f)]);
        s.Lit(head, Style.Lighten(skin, 0.05f), 1f);
        // The wide mouth line and the nostrils.
        using var mouth = Shapes.Arc(new Vector2(0f, 0.55f), 0.47f, 20f, 160f, 20);
        s.Stroke(mouth, Style.Darken(skin, 0.55f), 0.018f);
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            using var nostril = Shapes.Ellipse(side * 0.06f, 0.97f, 0.016f, 0.01f);
            s.Fill(nostril, dark);
            // Bulging eyes on top of the head, gold with a black slit, lit from the upper left.
            var c = new Vector2(side * 0.33f, 0.7f);
            using var lid = Shapes.Circle(c, 0.17f);
            s.Lit(lid, skin, 1f);
            using var eye = Shapes.Circle(c + new Vector2(0f, 0.01f), 0.13f);
            s.Lit(eye, H("#f2b82a"), 0.9f, 0.01f, H("#3a2408"));
            using var pupil = Shapes.Ellipse(c.X, c.Y + 0.01f, 0.085f, 0.035f);
            s.Fill(pupil, H("#120c06"));
            using var glint = Shapes.Circle(c.X - 0.045f, c.Y + 0.06f, 0.025f);
            s.Fill(glint, new Color(1f, 1f, 1f, 0.9f));
        }
    }

    // --- the leader of the rocks ---

    /// <summary>
    /// The rocks' bat grown three times over and armoured: slate plates on its back, a crown of stone
    /// horns and burning eyes, wings of dark plum membrane. Four frames of the wing stroke.
    /// </summary>
    private static Painted LeaderBat()
    {
        var fur = H("#3a302c");
        var membrane = H("#4a2a44");
        var bone = H("#1c1416");
        var k = BatScale;
        var frames = new List<Image>();
        Image? shadow = null;
        for (var f = 0; f < BatPainter.Flap.Length; f++)
        {
            var (span, sweep) = BatPainter.Flap[f];
            using var s = new Sketch(0.8f * k, 0.56f * k);
            s.Canvas.Save();
            s.Canvas.Scale(k, k);
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                BatPainter.PaintWing(s, side, span, sweep, membrane, bone);
            BatPainter.PaintBody(s, fur);
            Armour(s);
            s.Canvas.Restore();
            if (f == 0) shadow = s.ShadowImage(Boss3 + "#shadow", 0.4f, 0.05f);
            frames.Add(s.ToImage($"{Boss3}#{f}"));
        }
        return new Painted(frames, shadow, 7f);
    }

    /// <summary>Stone plates down the back, the horn crown and the glowing eyes, in the bat's own units.</summary>
    private static void Armour(Sketch s)
    {
        var slate = H("#8c8a86");
        for (var i = 0; i < 3; i++)
        {
            var y = 0.05f - i * 0.05f;
            using var plate = Shapes.Ellipse(new Vector2(0f, y), 0.055f - i * 0.008f, 0.024f, 0f);
            s.Lit(plate, slate, 1f, 0.004f);
        }
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            for (var i = 0; i < 3; i++)
            {
                var root = new Vector2(side * (0.012f + i * 0.016f), 0.165f - i * 0.006f);
                var tip = root + Shapes.Polar(90f - side * (14f + i * 18f), 0.05f - i * 0.01f);
                using var horn = Shapes.Teardrop(root, tip, 0.009f);
                s.Lit(horn, H("#b8b2a4"), 1f, 0.003f);
            }
            using var glow = Shapes.Circle(side * 0.02f, 0.155f, 0.02f);
            s.Soft(glow, H("#ff3a1a").WithAlpha(0.8f), 0.008f);
            using var eye = Shapes.Circle(side * 0.02f, 0.155f, 0.01f);
            s.Fill(eye, H("#fff0a0"));
        }
    }
}
