using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using SkiaSharp;
using static Odonata.Game.Content.Art.PaintKit;

namespace Odonata.Game.Content.Art;

/// <summary>
/// The landscape's own pieces beyond the ground tiles: the river banks that frame the water, the
/// patch fills the released patches wear (some in frames that shimmer), the weather (sunlight,
/// haze, rain streaks and rings, motes, seeds, leaves, sand grains).
/// </summary>
internal static class TerrainPainter
{
    public const string RiverBanks = "Environment/River/Banks";
    public const string Sunlight = ResourcePaths.Environment.Sunlight;
    public const string Haze = ResourcePaths.Environment.Haze;
    public const string RainStreak = "Environment/Rain/Streak";
    public const string RainRipple = "Environment/Rain/Ripple";
    public const string Seed = ResourcePaths.Environment.Seed;
    public const string Leaf = ResourcePaths.Environment.Leaf;
    public const string Grain = ResourcePaths.Environment.Grain;
    public const string GroundShade = ResourcePaths.Environment.GroundShade;

    /// <summary>Frames of a patch fill: one path per frame, "…/0", "…/1" and so on.</summary>
    public static string Patch(World world, int frame = 0) => $"Environment/Patch/{world}/{frame}";

    /// <summary>How many fill frames a world's patch has: the wet ones shimmer.</summary>
    public static int PatchFrames(World world) => world is World.Swamp or World.River ? 3 : 1;

    /// <summary>The river banks tile: 8 units across, and three tiles make one 25.9-unit river segment.</summary>
    public const float BanksWidth = 8f;
    public const float BanksPixelsPerUnit = 128f;
    public const int BanksPerSegment = 3;
    public const int BanksPixelHeight = 1105;

    /// <summary>Texture pixels per world unit that make three banks tiles exactly one river segment long.</summary>
    public static float BanksDensity(float segmentLength) => BanksPixelHeight * BanksPerSegment / segmentLength;

    private const int PatchSize = 256;

    public static IEnumerable<(string Path, AtlasGroup Group, Func<Painted> Paint)> Pictures()
    {
        yield return (Sunlight, AtlasGroup.Effects, PaintSunlight);
        yield return (Haze, AtlasGroup.Effects, PaintHaze);
        yield return (RainStreak, AtlasGroup.Effects, PaintRainStreak);
        yield return (RainRipple, AtlasGroup.Effects, PaintRainRipple);
        yield return (Seed, AtlasGroup.Effects, PaintSeed);
        // Afloat among the river stones, under the banks: drawn with the scenery.
        yield return (Leaf, AtlasGroup.Scenery, PaintLeaf);
        yield return (Grain, AtlasGroup.Effects, PaintGrain);
    }

    public static IEnumerable<(string Path, Func<Texture> Paint)> Tiles()
    {
        yield return (RiverBanks, PaintRiverBanks);
        yield return (GroundShade, PaintGroundShade);
        foreach (var world in Enum.GetValues<World>())
        {
            for (var f = 0; f < PatchFrames(world); f++)
            {
                var w = world;
                var frame = f;
                yield return (Patch(w, frame), () => PaintPatch(w, frame));
            }
        }
    }

    // --- tiles ---

    private static Texture Pixels(string name, int width, int height, float ppu, Func<int, int, Color> shade, Action<Sketch>? details = null)
    {
        var pixels = new byte[width * height * 4];
        Parallel.For(0, height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (var x = 0; x < width; x++)
            {
                var c = shade(x, y);
                var i = (y * width + x) * 4;
                pixels[i] = (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255);
                pixels[i + 1] = (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255);
                pixels[i + 2] = (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255);
                pixels[i + 3] = (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255);
            }
        });
        using var s = new Sketch(width / ppu, height / ppu, Vector2.Zero, ppu);
        Marshal.Copy(pixels, 0, s.Bitmap.GetPixels(), pixels.Length);
        s.Bitmap.NotifyPixelsChanged();
        details?.Invoke(s);
        s.Canvas.Flush();
        var texture = new Texture(width, height, name);
        s.Bitmap.GetPixelSpan().CopyTo(texture.Pixels);
        texture.MarkChanged();
        texture.Wrap = TextureWrap.Repeat;
        return texture;
    }

    /// <summary>Bilinear sample of a repeating texture at texel coordinates.</summary>
    private static Color Sample(Texture t, float x, float y)
    {
        var w = t.Width;
        var h = t.Height;
        x -= 0.5f;
        y -= 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        Color P(int px, int py) => t.GetPixel(((px % w) + w) % w, ((py % h) + h) % h);
        var top = Color.Lerp(P(x0, y0), P(x0 + 1, y0), fx);
        var bottom = Color.Lerp(P(x0, y0 + 1), P(x0 + 1, y0 + 1), fx);
        return Color.Lerp(top, bottom, fy);
    }

    // The river's course in one banks tile: the channel's centre and half width at a height v
    // (0..1 down the tile), both periodic so the tile repeats.
    private static float CourseCentre(float v) => 0.5f * MathF.Sin(MathF.Tau * v) + 0.18f * MathF.Sin(2f * MathF.Tau * v + 1.3f);

    private static float CourseHalfWidth(float v) => 2.25f + 0.22f * MathF.Sin(MathF.Tau * v + 2.1f) + 0.08f * MathF.Sin(3f * MathF.Tau * v);

    /// <summary>
    /// The banks either side of the river: pebbly sand with a wet rim, a line of foam and a shallow
    /// margin that fades into the water, grass and reeds farther out. The channel is clear, so the
    /// flowing water of the strip beneath shows through.
    /// </summary>
    private static Texture PaintRiverBanks()
    {
        var ground = GroundPainter.RiverBank();
        var p = Style.Of(World.River);
        var width = (int)(BanksWidth * BanksPixelsPerUnit);
        var height = BanksPixelHeight;
        var ppu = BanksPixelsPerUnit;
        var wet = H("#6f6552");
        var shallow = H("#8fc9c0");
        var grass = H("#4f8f3f");
        var grassLight = H("#7cb356");
        var k = Style.PixelsPerUnit / ppu;
        return Pixels(RiverBanks, width, height, ppu, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var u = (x + 0.5f) / width;
            var v = (y + 0.5f) / height;
            var lx = u * BanksWidth;
            if (lx >= BanksWidth / 2f) lx -= BanksWidth;
            var wobble = (Noise.Fbm(u, v, 6, 3, 3, 71) - 0.5f) * 0.32f + (Noise.Fbm(u, v, 24, 12, 2, 72) - 0.5f) * 0.08f;
            var e = MathF.Abs(lx - CourseCentre(v)) - CourseHalfWidth(v) + wobble;
            if (e < -0.45f) return shallow.WithAlpha(0f);
            var sand = Sample(ground, x * k, y * k);
            if (e < 0f)
            {
                // Shallows: the bed shows through more toward the shore, with a glint of foam at the edge.
                var depth = Smoothstep(-0.45f, 0f, e);
                var c = Color.Lerp(shallow, sand, 0.35f * depth);
                var foam = Smoothstep(-0.08f, -0.015f, e) * (0.6f + 0.4f * Noise.Fbm(u, v, 16, 40, 2, 73));
                c = Color.Lerp(c, new Color(0.95f, 0.98f, 1f), foam * 0.75f);
                return c.WithAlpha(MathF.Max(0.55f * depth * depth, foam * 0.85f));
            }
            var dry = Smoothstep(0.05f, 0.45f, e);
            var bank = Color.Lerp(Color.Lerp(wet, sand, 0.35f), sand, dry);
            var turf = Smoothstep(0.55f, 0.9f, e + (Noise.Fbm(u, v, 5, 3, 3, 74) - 0.5f) * 0.5f);
            var blades = Noise.Fbm(u, v, 64, 24, 2, 75);
            var green = Color.Lerp(grass, grassLight, blades) * (0.85f + 0.3f * Noise.Fbm(u, v, 8, 4, 3, 76));
            var c2 = Color.Lerp(bank, green, turf);
            // A soft dark line where the bank drops to the water.
            c2 *= 1f - 0.25f * (1f - Smoothstep(0f, 0.08f, e));
            _ = p;
            return c2.WithAlpha(1f);
        }, s =>
        {
            var rng = new Random(77);
            var tileH = height / ppu;
            // Reeds and bushes along both banks, each drawn again one tile above and below so
            // the tile repeats, and again one tile across where it spills over the wrap.
            void Wrapped(Vector2 at, float reach, Action<Vector2> draw)
            {
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var q = at + new Vector2(dx * BanksWidth, dy * tileH);
                        if (q.X + reach < 0 || q.X - reach > BanksWidth || q.Y + reach < 0 || q.Y - reach > tileH) continue;
                        draw(q);
                    }
            }
            Vector2 OnBank(float v, float side, float out_)
            {
                var x = CourseCentre(v) + side * (CourseHalfWidth(v) + out_);
                if (x < 0) x += BanksWidth;
                // Row v runs down the texture, the sketch's y runs up.
                return new Vector2(x, (1f - v) * tileH);
            }
            for (var i = 0; i < 26; i++)
            {
                var v = R(rng);
                var side = (i & 1) == 0 ? 1f : -1f;
                var at = OnBank(v, side, R(rng, 0.15f, 0.45f));
                var size = R(rng, 0.16f, 0.28f);
                var seed = rng.Next();
                Wrapped(at, size * 1.2f, q => SceneryPainter.ReedClump(s, new Random(seed), q, size, 8, p));
            }
            for (var i = 0; i < 10; i++)
            {
                var v = R(rng);
                var side = (i & 1) == 0 ? 1f : -1f;
                var at = OnBank(v, side, R(rng, 0.9f, 1.4f));
                var r = R(rng, 0.22f, 0.36f);
                var seed = rng.Next();
                Wrapped(at, r * 1.3f, q =>
                {
                    var local = new Random(seed);
                    using var shadow = Shapes.Circle(q + new Vector2(0.06f, -0.03f), r);
                    s.Soft(shadow, new Color(0f, 0f, 0f, 0.28f), 0.05f);
                    SceneryPainter.Crown(s, local, q, r, 6, H("#3f8a4a"), H("#1f4a2a"), H("#86c47a"));
                });
            }
            for (var i = 0; i < 40; i++)
            {
                var v = R(rng);
                var side = (i & 1) == 0 ? 1f : -1f;
                var at = OnBank(v, side, R(rng, 0.02f, 0.3f));
                var rx = R(rng, 0.03f, 0.07f);
                var seed = rng.Next();
                var colour = Style.Mix(p.Stone, p.StoneDark, R(rng) * 0.6f);
                Wrapped(at, rx * 1.5f, q => SceneryPainter.Stone(s, new Random(seed), q, rx, rx * 0.8f, colour, wet: true));
            }
        });
    }

    /// <summary>
    /// Broad soft shading, darker and lighter drifts many ground tiles wide, laid over the ground so
    /// its repeats do not line up into a grid. Grey with the strength in the alpha.
    /// </summary>
    private static Texture PaintGroundShade()
    {
        const int n = 256;
        return Pixels(GroundShade, n, n, Style.PixelsPerUnit, (x, y) =>
        {
            var u = (x + 0.5f) / n;
            var v = (y + 0.5f) / n;
            var broad = Noise.Fbm(u, v, 3, 3, 151);
            var fine = Noise.Fbm(u, v, 7, 2, 152);
            var t = (broad - 0.5f) * 2.2f + (fine - 0.5f) * 0.6f;
            // Below the middle: shade; above: sunlit.
            return t < 0f
                ? new Color(0.05f, 0.07f, 0.03f, Math.Clamp(-t * 0.38f, 0f, 0.34f))
                : new Color(1f, 0.97f, 0.85f, Math.Clamp(t * 0.16f, 0f, 0.14f));
        });
    }

    /// <summary>The fill of a world's released patches, 256 pixels square at the house resolution.</summary>
    private static Texture PaintPatch(World world, int frame)
    {
        var name = Patch(world, frame);
        var n = PatchSize;
        var phase = frame / 3f;
        switch (world)
        {
            case World.Swamp:
            {
                // Open black-green water between the weed, a sheen that slides a little per frame.
                var deep = H("#1c2a1c");
                var murk = H("#33472c");
                var sheen = H("#a8c08a");
                return Pixels(name, n, n, Style.PixelsPerUnit, (x, y) =>
                {
                    var u = (x + 0.5f) / n;
                    var v = (y + 0.5f) / n;
                    var c = Color.Lerp(deep, murk, Noise.Fbm(u, v, 3, 3, 81));
                    var band = Noise.Fbm(u + phase * 0.25f, v, 4, 2, 3, 82);
                    var glint = Smoothstep(0.62f, 0.78f, band) * (0.5f + 0.5f * Noise.Fbm(u, v + phase * 0.2f, 8, 2, 83));
                    return Color.Lerp(c, sheen, glint * 0.45f);
                });
            }
            case World.River:
            {
                // White water: foam streaks with holes where the blue shows, churning per frame.
                return Pixels(name, n, n, Style.PixelsPerUnit, (x, y) =>
                {
                    var u = (x + 0.5f) / n;
                    var v = (y + 0.5f) / n;
                    var streak = Noise.Fbm(u, v + phase * 0.33f, 3, 8, 3, 91);
                    var fleck = Noise.Fbm(u + phase * 0.33f, v, 8, 8, 2, 92);
                    var a = Smoothstep(0.5f, 0.8f, streak * 0.7f + fleck * 0.3f);
                    return new Color(0.93f, 0.97f, 1f, a * 0.9f);
                });
            }
            case World.Rocks:
            {
                // Scree: small angular chips, lit on one side.
                var light = H("#a8a49c");
                var dark = H("#5e5b55");
                return Pixels(name, n, n, Style.PixelsPerUnit, (x, y) =>
                {
                    var u = (x + 0.5f) / n;
                    var v = (y + 0.5f) / n;
                    var (f1, f2) = Noise.Cells(u, v, 14, 101);
                    var (g1, _) = Noise.Cells(u + 0.01f, v - 0.01f, 14, 101);
                    var chip = Smoothstep(0f, 0.12f, f2 - f1);
                    var lit = Math.Clamp(0.5f + (f1 - g1) * 12f, 0f, 1f);
                    var c = Color.Lerp(dark, light, Noise.Fbm(u, v, 4, 2, 102) * 0.6f + lit * 0.4f);
                    return c * (0.55f + 0.45f * chip);
                });
            }
            case World.Sands:
            {
                // The lee of a dune: deeper sand with tight ripples across the wind.
                var trough = H("#b8864a");
                var crest = H("#e2b26a");
                return Pixels(name, n, n, Style.PixelsPerUnit, (x, y) =>
                {
                    var u = (x + 0.5f) / n;
                    var v = (y + 0.5f) / n;
                    var warp = Noise.Fbm(u, v, 3, 2, 111);
                    var ripple = MathF.Sin((u * 3f + v * 9f + warp * 2.5f) * MathF.Tau);
                    var c = Color.Lerp(trough, crest, Noise.Fbm(u, v, 2, 3, 112));
                    return c * (1f + 0.09f * ripple);
                });
            }
            default:
            {
                // Lush clover: darker, bluer green with trefoil flecks.
                var low = H("#2f6a22");
                var high = H("#4f9a32");
                return Pixels(name, n, n, Style.PixelsPerUnit, (x, y) =>
                {
                    var u = (x + 0.5f) / n;
                    var v = (y + 0.5f) / n;
                    var (f1, _) = Noise.Cells(u, v, 18, 121);
                    var leaf = 1f - Smoothstep(0.18f, 0.34f, f1);
                    var c = Color.Lerp(low, high, Noise.Fbm(u, v, 4, 3, 122));
                    return Color.Lerp(c, H("#6cc048"), leaf * 0.55f);
                });
            }
        }
    }

    // --- pictures ---

    /// <summary>Warm light falling in from the upper left, drawn additively over the whole view.</summary>
    private static Painted PaintSunlight()
    {
        const float w = 6.4f, h = 11.2f, ppu = 32f;
        using var s = new Sketch(w, h, new Vector2(0.5f, 0.5f), ppu);
        var corner = new SKPoint(-w / 2f - 0.5f, h / 2f + 0.8f);
        using (var glow = Shapes.Rect(-w / 2f, -h / 2f, w / 2f, h / 2f))
        using (var shader = SKShader.CreateRadialGradient(corner, h * 0.75f,
                   [new SKColor(255, 232, 170, 150), new SKColor(255, 220, 150, 60), new SKColor(255, 210, 140, 0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp))
            s.Fill(glow, shader);
        var rng = new Random(131);
        for (var i = 0; i < 6; i++)
        {
            var angle = -52f - i * 7.5f + R(rng, -2f, 2f);
            var far = new Vector2(corner.X, corner.Y) + Shapes.Polar(angle, h * 1.3f);
            var spread = R(rng, 0.25f, 0.6f);
            var side = Shapes.Polar(angle + 90f, spread);
            using var ray = Shapes.Polygon([new Vector2(corner.X, corner.Y), far + side, far - side]);
            s.Soft(ray, new Color(1f, 0.93f, 0.75f, R(rng, 0.08f, 0.16f)), 0.35f);
        }
        return Painted.Still(s, Sunlight);
    }

    /// <summary>Mist at the edges and none in the middle; white, so the scene's colour tints it.</summary>
    private static Painted PaintHaze()
    {
        const float w = 6.4f, h = 11.2f, ppu = 32f;
        using var s = new Sketch(w, h, new Vector2(0.5f, 0.5f), ppu);
        // The bitmap's own size: it rounds up, and rows of any other width would shear the mist
        // into diagonal streaks across the middle.
        var pw = s.PixelWidth;
        var ph = s.PixelHeight;
        var pixels = new byte[pw * ph * 4];
        for (var y = 0; y < ph; y++)
            for (var x = 0; x < pw; x++)
            {
                var u = (x + 0.5f) / pw;
                var v = (y + 0.5f) / ph;
                var dx = (u - 0.5f) * 2f;
                var dy = (v - 0.5f) * 2f;
                var edge = MathF.Max(MathF.Abs(dx) * 0.95f, MathF.Abs(dy) * 0.8f);
                var vignette = Smoothstep(0.5f, 1.05f, edge * 0.7f + (dx * dx + dy * dy) * 0.2f);
                var mist = Math.Clamp(Noise.Fbm(u, v, 3, 5, 4, 141), 0f, 1f);
                // The middle, where the fight is, stays clear: mist only gathers at the rims
                // and in the top strip, so weather never greys the enemies and the shots.
                var top = Smoothstep(0.22f, 0f, v) * 0.2f;
                var a = Math.Clamp(vignette * (0.6f + (mist - 0.5f) * 0.5f) + top, 0f, 1f);
                var i = (y * pw + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        Marshal.Copy(pixels, 0, s.Bitmap.GetPixels(), pixels.Length);
        s.Bitmap.NotifyPixelsChanged();
        return Painted.Still(s, Haze);
    }

    /// <summary>A thin streak leaning with the wind, brightest at its head.</summary>
    private static Painted PaintRainStreak()
    {
        using var s = new Sketch(0.12f, 0.6f);
        var head = new Vector2(-0.035f, -0.27f);
        var tail = new Vector2(0.035f, 0.27f);
        using var streak = Shapes.Capsule(head, tail, 0.008f);
        using var shader = SKShader.CreateLinearGradient(Shapes.P(head), Shapes.P(tail),
            [new SKColor(255, 255, 255, 230), new SKColor(220, 235, 255, 0)], [0f, 1f], SKShaderTileMode.Clamp);
        s.Fill(streak, shader);
        return Painted.Still(s, RainStreak);
    }

    /// <summary>A ring where a drop hits, squashed by the view from above at a slant.</summary>
    private static Painted PaintRainRipple()
    {
        using var s = new Sketch(0.34f, 0.26f);
        using var ring = Shapes.Ellipse(Vector2.Zero, 0.14f, 0.1f, 0f);
        s.Stroke(ring, new Color(1f, 1f, 1f, 0.85f), 0.014f);
        using var inner = Shapes.Ellipse(Vector2.Zero, 0.07f, 0.05f, 0f);
        s.Stroke(inner, new Color(1f, 1f, 1f, 0.4f), 0.01f);
        return Painted.Still(s, RainRipple);
    }

    /// <summary>A dandelion seed: a tuft of fine hairs round a dark grain.</summary>
    private static Painted PaintSeed()
    {
        using var s = new Sketch(0.24f, 0.24f);
        for (var i = 0; i < 14; i++)
        {
            var a = i * 360f / 14f;
            s.Line(Vector2.Zero, Shapes.Polar(a, 0.1f), new Color(1f, 1f, 1f, 0.8f), 0.006f);
            using var tip = Shapes.Circle(Shapes.Polar(a, 0.1f), 0.012f);
            s.Soft(tip, new Color(1f, 1f, 1f, 0.6f), 0.008f);
        }
        using var grain = Shapes.Circle(0, 0, 0.016f);
        s.Fill(grain, H("#6a5030"));
        return Painted.Still(s, Seed);
    }

    /// <summary>A fallen leaf afloat: lit from the upper left, with its midrib.</summary>
    private static Painted PaintLeaf()
    {
        using var s = new Sketch(0.36f, 0.36f);
        var root = new Vector2(-0.12f, -0.12f);
        var tip = new Vector2(0.13f, 0.13f);
        using var leaf = Shapes.Leaf(root, tip, 0.13f, 0.1f);
        s.Lit(leaf, H("#c89a3a"), 0.8f);
        s.Line(root, tip, H("#7a5a20").WithAlpha(0.7f), 0.008f);
        return Painted.Still(s, Leaf, true, 0.3f, 0.02f);
    }

    /// <summary>A grain of blown sand, smeared along its path.</summary>
    private static Painted PaintGrain()
    {
        using var s = new Sketch(0.4f, 0.12f);
        using var smear = Shapes.Capsule(new Vector2(-0.16f, 0f), new Vector2(0.16f, 0f), 0.012f);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(-0.16f, 0f), new SKPoint(0.16f, 0f),
            [new SKColor(255, 240, 210, 220), new SKColor(255, 240, 210, 0)], [0f, 1f], SKShaderTileMode.Clamp);
        s.Fill(smear, shader);
        return Painted.Still(s, Grain);
    }
}
