using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using SkiaSharp;
using static Odonata.Game.Content.Art.PaintKit;

namespace Odonata.Game.Content.Art;

/// <summary>
/// Seamless tiles of each world's ground and water: a base from wrapping noise, then details
/// (weed, pebbles, blades, ripples) drawn again across every edge they cross, so the tile repeats
/// without a seam.
/// </summary>
internal static class GroundPainter
{
    public const int Size = 512;

    /// <summary>One tile in world units (at the house resolution).</summary>
    private static float Span => Size / Style.PixelsPerUnit;

    private static Texture Paint(string name, Func<float, float, int, int, Color> shade, Action<Sketch, Random> details, int seed)
    {
        var pixels = new byte[Size * Size * 4];
        Parallel.For(0, Size, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (var x = 0; x < Size; x++)
            {
                var c = shade((x + 0.5f) / Size, (y + 0.5f) / Size, x, y);
                var i = (y * Size + x) * 4;
                pixels[i] = (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255);
                pixels[i + 1] = (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255);
                pixels[i + 2] = (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255);
                pixels[i + 3] = 255;
            }
        });
        using var s = new Sketch(Span, Span, Vector2.Zero);
        Marshal.Copy(pixels, 0, s.Bitmap.GetPixels(), pixels.Length);
        s.Bitmap.NotifyPixelsChanged();
        details(s, new Random(seed));
        var texture = s.ToImage(name).Texture;
        texture.Wrap = TextureWrap.Repeat;
        return texture;
    }

    /// <summary>Draws <paramref name="draw"/> at <paramref name="at"/> and again one tile over on every side it spills across.</summary>
    private static void Wrapped(Vector2 at, float reach, Action<Vector2> draw)
    {
        var t = Span;
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                var p = at + new Vector2(dx * t, dy * t);
                if (p.X + reach < 0 || p.X - reach > t || p.Y + reach < 0 || p.Y - reach > t) continue;
                draw(p);
            }
    }

    private static Vector2 Anywhere(Random rng) => new(R(rng) * Span, R(rng) * Span);

    // --- the worlds ---

    public static Texture Swamp()
    {
        var deepTone = H("#26311f");
        var murkTone = H("#485430");
        var siltTone = H("#6a5832");
        var algaeTone = H("#52702a");
        return Paint(ArtPaths.Ground(World.Swamp), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v, x, y) =>
        {
            var n = Noise.Fbm(u, v, 4, 5, 11);
            var warp = Noise.Fbm(u, v, 3, 3, 12);
            var silt = Noise.Fbm(u + 0.2f * warp, v + 0.2f * warp, 5, 4, 13);
            var film = Noise.Fbm(u, v, 6, 3, 14);
            var c = Color.Lerp(deepTone, murkTone, n);
            // Peaty silt in brown drifts, a soft film of algae over the rest.
            c = Color.Lerp(c, siltTone, Smoothstep(0.5f, 0.76f, silt) * 0.72f);
            c = Color.Lerp(c, algaeTone, Smoothstep(0.56f, 0.8f, film) * 0.55f);
            var g = Noise.Grain(x, y, 15) * 0.015f;
            return new Color(c.R + g, c.G + g, c.B + g);
        }, (s, rng) =>
        {
            var p = Style.Of(World.Swamp);
            for (var i = 0; i < 10; i++)
            {
                var at = Anywhere(rng);
                var r = R(rng, 0.05f, 0.1f);
                Wrapped(at, r * 3f, q =>
                {
                    for (var k = 0; k < 3; k++)
                    {
                        using var ring = Shapes.Ellipse(q, r * (1f + k * 0.7f), r * (0.7f + k * 0.5f), 0f);
                        s.Stroke(ring, new Color(0.75f, 0.85f, 0.6f, 0.16f - k * 0.04f), 0.007f);
                    }
                });
            }
            for (var i = 0; i < 36; i++)
            {
                var centre = Anywhere(rng);
                var count = rng.Next(5, 16);
                for (var k = 0; k < count; k++)
                {
                    var at = centre + new Vector2(R(rng, -0.12f, 0.12f), R(rng, -0.12f, 0.12f));
                    var r = R(rng, 0.01f, 0.022f);
                    var colour = Color.Lerp(p.Plant, p.PlantLight, R(rng));
                    Wrapped(at, r, q =>
                    {
                        using var dot = Shapes.Circle(q, r);
                        s.Lit(dot, colour, 0.6f, 0.003f);
                    });
                }
            }
            for (var i = 0; i < 5; i++)
            {
                var at = Anywhere(rng);
                var r = R(rng, 0.05f, 0.08f);
                var turn = R(rng) * 360f;
                Wrapped(at, r, q =>
                {
                    using var pad = ObjectsPainter.LilyPad(q, r, turn);
                    s.Lit(pad, H("#5f8a2c"), 0.8f, 0.006f);
                });
            }
            // Tufts of reed standing out of the water, each with its soft shade to the lower right.
            for (var i = 0; i < 16; i++)
            {
                var at = Anywhere(rng);
                var blades = new List<(Vector2 Tip, float Width, Color Colour)>();
                var count = rng.Next(6, 12);
                for (var k = 0; k < count; k++)
                    blades.Add((Shapes.Polar(R(rng) * 360f, R(rng, 0.05f, 0.13f)), R(rng, 0.005f, 0.009f), Color.Lerp(H("#3e4a1c"), H("#98a450"), R(rng))));
                Wrapped(at, 0.16f, q =>
                {
                    using var shade = Shapes.Ellipse(q + new Vector2(0.035f, -0.02f), 0.07f, 0.05f, 0f);
                    s.Soft(shade, new Color(0.05f, 0.07f, 0.03f, 0.35f), 0.025f);
                    foreach (var (tip, width, colour) in blades)
                        s.Line(q, q + tip, colour, width);
                });
            }
        }, 16);
    }

    public static Texture Rocks()
    {
        var darkTone = H("#5c5a55");
        var lightTone = H("#908d86");
        var mossTone = H("#6a8a3a");
        return Paint(ArtPaths.Ground(World.Rocks), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v, x, y) =>
        {
            // Slabs with bent, uneven cracks (the cell grid warped by noise), each lit along its
            // upper-left rim and shaded along its lower-right one, crazed with finer fractures.
            var w1 = Noise.Fbm(u, v, 5, 3, 26) - 0.5f;
            var w2 = Noise.Fbm(u, v, 5, 3, 27) - 0.5f;
            float Crack(float uu, float vv)
            {
                var (a, b) = Noise.Cells(uu + 0.08f * w1, vv + 0.08f * w2, 6, 21);
                return Smoothstep(0f, 0.09f, b - a);
            }
            var crack = Crack(u, v);
            var inward = Crack(u + 0.005f, v + 0.005f);
            var (g1, g2) = Noise.Cells(u + 0.12f * w2, v + 0.12f * w1, 13, 28);
            var fracture = 1f - Smoothstep(0f, 0.035f, g2 - g1);
            var tone = Noise.Fbm(u, v, 4, 4, 22);
            var moss = Noise.Fbm(u, v, 5, 4, 23);
            var c = Color.Lerp(darkTone, lightTone, tone);
            c = c * (0.45f + 0.55f * crack) * (1f - 0.14f * fracture * crack);
            c = Color.Lerp(c, lightTone * 1.18f, MathF.Max(0f, inward - crack) * 0.7f);
            c = c * (1f - MathF.Max(0f, crack - inward) * 0.35f);
            c = Color.Lerp(c, mossTone, Smoothstep(0.56f, 0.72f, moss) * (1f - crack * 0.5f) * 0.8f);
            var g = Noise.Grain(x, y, 24) * 0.03f;
            return new Color(c.R + g, c.G + g, c.B + g);
        }, (s, rng) =>
        {
            var p = Style.Of(World.Rocks);
            for (var i = 0; i < 70; i++)
            {
                var at = Anywhere(rng);
                var rx = R(rng, 0.015f, 0.04f);
                var ry = rx * R(rng, 0.6f, 1f);
                var colour = Color.Lerp(p.Stone, p.GroundLight, R(rng));
                var turn = R(rng) * 180f;
                Wrapped(at, rx, q =>
                {
                    using var pebble = Shapes.Ellipse(q, rx, ry, turn);
                    s.Lit(pebble, colour, 1f, 0.004f);
                });
            }
        }, 25);
    }

    public static Texture Sands()
    {
        var troughTone = H("#d2a55c");
        var crestTone = H("#f0d08c");
        return Paint(ArtPaths.Ground(World.Sands), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v, x, y) =>
        {
            var dune = Noise.Fbm(u, v, 2, 3, 31);
            var warp = Noise.Fbm(u, v, 3, 3, 32);
            // Wind ripples: a whole number of waves down the tile, bent by wrapping noise.
            var phase = (v * 26f + warp * 4f + u * 2f) * MathF.Tau;
            var ripple = MathF.Sin(phase);
            var c = Color.Lerp(troughTone, crestTone, dune);
            c = c * (1f + 0.07f * ripple);
            var g = Noise.Grain(x, y, 33);
            var sparkle = g > 0.97f ? 0.12f : 0f;
            return new Color(c.R + g * 0.03f + sparkle, c.G + g * 0.03f + sparkle, c.B + g * 0.025f + sparkle);
        }, (s, rng) =>
        {
            var p = Style.Of(World.Sands);
            for (var i = 0; i < 26; i++)
            {
                var at = Anywhere(rng);
                var rx = R(rng, 0.015f, 0.035f);
                var colour = Color.Lerp(p.Stone, p.StoneDark, R(rng));
                var turn = R(rng) * 180f;
                Wrapped(at, rx, q =>
                {
                    using var pebble = Shapes.Ellipse(q, rx, rx * 0.7f, turn);
                    s.Lit(pebble, colour, 1f, 0.004f);
                });
            }
            for (var i = 0; i < 8; i++)
            {
                var at = Anywhere(rng);
                var dir = Shapes.Polar(R(rng) * 360f, R(rng, 0.04f, 0.08f));
                Wrapped(at, 0.1f, q => s.Line(q - dir, q + dir, H("#8a6a3a").WithAlpha(0.7f), 0.006f));
            }
        }, 34);
    }

    public static Texture Meadows()
    {
        var grassTone = H("#3f8a26");
        var sunnyTone = H("#6cb83a");
        var patchTone = H("#8ccc4a");
        return Paint(ArtPaths.Ground(World.Meadows), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v, x, y) =>
        {
            var n = Noise.Fbm(u, v, 4, 4, 41);
            var patch = Noise.Fbm(u, v, 7, 3, 42);
            var c = Color.Lerp(grassTone, sunnyTone, n);
            c = Color.Lerp(c, patchTone, Smoothstep(0.55f, 0.75f, patch) * 0.5f);
            c *= MeadowRelief(u, v);
            var g = Noise.Grain(x, y, 43) * 0.03f;
            return new Color(c.R + g, c.G + g * 1.2f, c.B + g * 0.5f);
        }, (s, rng) =>
        {
            // Blades: short lit strokes in every direction, darker ones first.
            using var blade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = 0.007f };
            for (var pass = 0; pass < 2; pass++)
            {
                for (var i = 0; i < 1700; i++)
                {
                    var at = Anywhere(rng);
                    var dir = Shapes.Polar(R(rng, 60f, 120f), R(rng, 0.03f, 0.06f));
                    dir.X += R(rng, -0.02f, 0.02f);
                    var colour = pass == 0 ? Color.Lerp(H("#2c6a1c"), H("#3f8a26"), R(rng)) : Color.Lerp(H("#7cc444"), H("#b0e070"), R(rng));
                    blade.Color = Style.Sk(colour.WithAlpha(pass == 0 ? 0.7f : 0.8f));
                    Wrapped(at, 0.07f, q => s.Canvas.DrawLine(q.X, q.Y, q.X + dir.X, q.Y + dir.Y, blade));
                }
            }
            // Tufts of longer grass on the hummocks, each with its shade to the lower right.
            for (var i = 0; i < 60; i++)
            {
                var at = Anywhere(rng);
                if (MeadowHeight(at.X / Span, 1f - at.Y / Span) < 0.5f) continue;
                var r = R(rng, 0.05f, 0.09f);
                var blades = 9;
                var seed = rng.Next();
                Wrapped(at, r * 1.6f, q =>
                {
                    using var shade = Shapes.Ellipse(q + new Vector2(r * 0.35f, -r * 0.3f), r * 0.9f, r * 0.6f, -20f);
                    s.Soft(shade, H("#1c4212").WithAlpha(0.4f), r * 0.3f);
                    var local = new Random(seed);
                    for (var k = 0; k < blades; k++)
                    {
                        var dir = Shapes.Polar(R(local) * 360f, r * R(local, 0.6f, 1f));
                        var colour = k % 3 == 0 ? H("#2c6a1c") : Color.Lerp(H("#6cb83a"), H("#a8dc68"), R(local));
                        blade.Color = Style.Sk(colour.WithAlpha(0.9f));
                        s.Canvas.DrawLine(q.X, q.Y, q.X + dir.X, q.Y + dir.Y, blade);
                    }
                });
            }
            Color[] petals = [H("#ffffff"), H("#f8e04a"), H("#f4a0c0")];
            for (var i = 0; i < 30; i++)
            {
                var at = Anywhere(rng);
                var colour = petals[rng.Next(petals.Length)];
                Wrapped(at, 0.03f, q =>
                {
                    for (var k = 0; k < 5; k++)
                    {
                        using var petal = Shapes.Circle(q + Shapes.Polar(k * 72f, 0.011f), 0.008f);
                        s.Fill(petal, colour);
                    }
                    using var heart = Shapes.Circle(q, 0.006f);
                    s.Fill(heart, H("#f0b020"));
                });
            }
        }, 44);
    }

    /// <summary>The meadow's gentle rise and fall, 0 (hollow) to 1 (hummock), repeating with the tile.</summary>
    private static float MeadowHeight(float u, float v) => Noise.Fbm(u, v, 3, 3, 45);

    /// <summary>
    /// How bright the meadow is at a point for its relief: slopes facing the light at the upper left
    /// lit, the far slopes and the hollows darker, the tops a little sunnier. Averages out near 1,
    /// so the ground stays as bright as before under the flyers.
    /// </summary>
    private static float MeadowRelief(float u, float v)
    {
        const float e = 1f / Size;
        var h = MeadowHeight(u, v);
        // Rows run down the tile: +u right, +v down; a slope rising toward the lower right faces the light.
        var du = (MeadowHeight(u + e, v) - MeadowHeight(u - e, v)) / (2f * e);
        var dv = (MeadowHeight(u, v + e) - MeadowHeight(u, v - e)) / (2f * e);
        var lit = Math.Clamp((du + dv) * 0.035f, -0.14f, 0.14f);
        var hollow = Smoothstep(0.42f, 0.22f, h) * 0.16f;
        var top = Smoothstep(0.58f, 0.8f, h) * 0.06f;
        return 1f + lit - hollow + top + 0.02f;
    }

    /// <summary>The river world's banks: grey sand packed with pebbles.</summary>
    public static Texture RiverBank()
    {
        var sandTone = H("#9a8e74");
        var dryTone = H("#cfc4a6");
        var dampTone = H("#7a705c");
        return Paint(ArtPaths.Ground(World.River), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v, x, y) =>
        {
            var n = Noise.Fbm(u, v, 4, 4, 51);
            var damp = Noise.Fbm(u, v, 3, 3, 52);
            var c = Color.Lerp(sandTone, dryTone, n);
            c = Color.Lerp(c, dampTone, Smoothstep(0.55f, 0.75f, damp) * 0.5f);
            var g = Noise.Grain(x, y, 53) * 0.035f;
            return new Color(c.R + g, c.G + g, c.B + g);
        }, (s, rng) =>
        {
            var p = Style.Of(World.River);
            for (var i = 0; i < 220; i++)
            {
                var at = Anywhere(rng);
                var rx = R(rng, 0.015f, 0.05f);
                var colour = Color.Lerp(Color.Lerp(p.Stone, p.StoneDark, R(rng)), H("#b89a7a"), R(rng) * 0.4f);
                var turn = R(rng) * 180f;
                var ry = rx * R(rng, 0.6f, 0.9f);
                Wrapped(at, rx, q =>
                {
                    using var pebble = Shapes.Ellipse(q, rx, ry, turn);
                    s.Lit(pebble, colour, 1f, 0.004f);
                });
            }
        }, 54);
    }

    /// <summary>Blue water flowing down the screen: long streaks, caustic light and flecks of foam.</summary>
    /// <summary>
    /// Open river water from above, flowing down the screen: depth in long soft bands along the
    /// current, curved threads of light only where the surface is rough, thin bright streaks and
    /// flecks of foam riding the flow.
    /// </summary>
    public static Texture RiverWater()
    {
        var deepTone = H("#174f86");
        var midTone = H("#2a73b6");
        var shallowTone = H("#4596d6");
        var streakTone = H("#8fd0f5");
        var glintTone = H("#d8f3ff");
        return Paint(ArtPaths.Water(World.River), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (u, v, x, y) =>
        {
            // Everything is drawn out along v, the way the current runs.
            var depth = Noise.Fbm(u, v, 3, 1, 4, 61);
            var warp = Noise.Fbm(u, v, 4, 2, 3, 66) - 0.5f;
            var rough = Smoothstep(0.42f, 0.72f, Noise.Fbm(u, v, 3, 2, 3, 67));
            // Ridges of smooth noise make curved threads of light, as a rippled surface throws them.
            var r1 = 1f - MathF.Abs(2f * Noise.Fbm(u + 0.05f * warp, v + 0.12f * warp, 7, 3, 2, 63) - 1f);
            var r2 = 1f - MathF.Abs(2f * Noise.Fbm(u - 0.04f * warp, v + 0.1f * warp, 10, 4, 2, 69) - 1f);
            var ripple = MathF.Max(MathF.Pow(r1, 10f), MathF.Pow(r2, 12f) * 0.8f) * rough;
            var streak = Noise.Fbm(u + 0.03f * warp, v, 24, 2, 3, 62);
            var trough = Noise.Fbm(u, v, 14, 2, 2, 68);
            var c = depth < 0.5f
                ? Color.Lerp(deepTone, midTone, Smoothstep(0.2f, 0.5f, depth))
                : Color.Lerp(midTone, shallowTone, Smoothstep(0.5f, 0.8f, depth));
            c = Color.Lerp(c, deepTone, Smoothstep(0.55f, 0.25f, trough) * 0.35f);
            c = Color.Lerp(c, streakTone, Smoothstep(0.64f, 0.85f, streak) * 0.5f);
            c = Color.Lerp(c, glintTone, ripple * 0.32f);
            // Light from the upper left: the near side of every swell a touch brighter.
            var lit = Noise.Fbm(u - 0.004f, v - 0.004f, 3, 1, 4, 61) - depth;
            var g = Noise.Grain(x, y, 64) * 0.01f + lit * 1.5f;
            return new Color(c.R + g, c.G + g, c.B + g);
        }, (s, rng) =>
        {
            // Foam and glints riding the current: long and thin along the flow.
            for (var i = 0; i < 60; i++)
            {
                var at = Anywhere(rng);
                var len = R(rng, 0.06f, 0.24f);
                var width = R(rng, 0.004f, 0.01f);
                var alpha = R(rng, 0.1f, 0.32f);
                var turn = R(rng, -4f, 4f);
                Wrapped(at, len, q =>
                {
                    using var fleck = Shapes.Ellipse(q, width, len * 0.5f, turn);
                    s.Soft(fleck, new Color(1f, 1f, 1f, alpha), 0.005f);
                });
            }
            for (var i = 0; i < 30; i++)
            {
                var at = Anywhere(rng);
                Wrapped(at, 0.02f, q =>
                {
                    using var glint = Shapes.Ellipse(q, 0.007f, 0.012f, 0f);
                    s.Soft(glint, new Color(1f, 1f, 1f, 0.6f), 0.004f);
                });
            }
        }, 65);
    }
}
