using System.Numerics;
using Odonata.Engine;
using SkiaSharp;

namespace Odonata.Game.Content.Art;

/// <summary>Resource paths of the ambient pictures: drifting clouds and flickering light.</summary>
public static class AmbientPaths
{
    /// <summary>The two clouds that drift over a mission's landscape, each with its shadow.</summary>
    public const string Cloud1 = ResourcePaths.Environment.Cloud1;
    public const string Cloud2 = ResourcePaths.Environment.Cloud2;

    /// <summary>The hub's sailing cloud; its shadow is a picture of its own for the second child.</summary>
    public const string RoomCloud = ResourcePaths.Environment.RoomCloud;

    /// <summary>A warm glow whose opacity a flickering light drives.</summary>
    public const string RoomLight = ResourcePaths.Environment.RoomLight;
}

/// <summary>
/// Clouds seen from high above and a soft lamp glow. Clouds are heaps of blurred puffs, lit from
/// the upper left with a cool grey turned away; their shadows are the same heaps, dark and softer,
/// so that a cloud's shadow slides over the ground apart from it.
/// </summary>
internal static class AmbientPainter
{
    private static float R(Random rng, float min, float max) => min + (max - min) * (float)rng.NextDouble();

    /// <summary>A cloud <paramref name="width"/> by <paramref name="height"/> world units, from <paramref name="puffs"/> puffs.</summary>
    private static Sketch CloudSketch(float width, float height, int puffs, int seed, float flatBottom = 0f)
    {
        var rng = new Random(seed);
        // Room for the outer puffs and their blur on every side.
        var s = new Sketch(width * 0.9f + height * 1.4f, height * 2f);
        var list = new List<(Vector2 At, float R)>();
        for (var i = 0; i < puffs; i++)
        {
            // Puffs along an ellipse's long axis, bigger in the middle.
            var t = puffs == 1 ? 0f : i / (puffs - 1f) * 2f - 1f;
            var x = t * width * 0.38f + R(rng, -0.04f, 0.04f) * width;
            var bulge = 1f - t * t;
            var y = R(rng, -0.12f, 0.16f) * height * (0.4f + bulge);
            var r = height * (0.24f + 0.2f * bulge) * R(rng, 0.85f, 1.15f);
            list.Add((new Vector2(x, y), r));
        }
        // Small crowning puffs on the lit side.
        for (var i = 0; i < puffs / 2; i++)
            list.Add((new Vector2(R(rng, -0.3f, 0.2f) * width, R(rng, 0.05f, 0.25f) * height), height * R(rng, 0.16f, 0.24f)));

        var cv = s.Canvas;
        if (flatBottom > 0f)
        {
            // A broad soft base under the heap: the level underside a cloud shows against the sky.
            var floor = -height * flatBottom;
            for (var i = 0; i < list.Count; i++)
                if (list[i].At.Y - list[i].R < floor) list[i] = (list[i].At with { Y = floor + list[i].R * 0.9f }, list[i].R);
            using var base_ = Shapes.Ellipse(new Vector2(0f, floor + height * 0.12f), width * 0.5f, height * 0.16f, 0f);
            s.Soft(base_, Style.Hex("#c4cedc").WithAlpha(0.9f), height * 0.06f);
        }
        // Grey underside first, offset away from the light, then the lit puffs over it.
        foreach (var (at, r) in list)
        {
            using var under = Shapes.Circle(at + new Vector2(r * 0.12f, -r * 0.14f), r);
            s.Soft(under, Style.Hex("#b4bfd0").WithAlpha(0.85f), r * 0.18f);
        }
        list.Sort((a, b) => (a.At.Y - a.At.X).CompareTo(b.At.Y - b.At.X));
        foreach (var (at, r) in list)
        {
            using var puff = Shapes.Blob(at, r * 0.92f, r * 0.88f, 10, 0.06f, rng);
            using var shader = SKShader.CreateRadialGradient(new SKPoint(at.X - r * 0.35f, at.Y + r * 0.4f), r * 1.4f,
                [Style.Sk(new Color(1f, 1f, 1f, 0.98f)), Style.Sk(Style.Hex("#eef2f8").WithAlpha(0.95f)), Style.Sk(Style.Hex("#c8d2e0").WithAlpha(0.9f))],
                [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            using var mask = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.1f * Style.PixelsPerUnit, false);
            using var paint = new SKPaint { IsAntialias = true, Shader = shader, MaskFilter = mask };
            cv.DrawPath(puff, paint);
        }
        // A faint sheen where the light hits the top.
        using var sheen = Shapes.Ellipse(new Vector2(-width * 0.12f, height * 0.14f), width * 0.22f, height * 0.16f, 15f);
        s.Soft(sheen, new Color(1f, 1f, 1f, 0.35f), height * 0.1f);
        return s;
    }

    public static Painted Cloud1()
    {
        using var s = CloudSketch(2.2f, 1.1f, 6, 7101);
        return Painted.Still(s, AmbientPaths.Cloud1, shadow: true, shadowOpacity: 0.22f, shadowBlur: 0.12f);
    }

    public static Painted Cloud2()
    {
        using var s = CloudSketch(1.7f, 1.0f, 5, 7102);
        return Painted.Still(s, AmbientPaths.Cloud2, shadow: true, shadowOpacity: 0.22f, shadowBlur: 0.12f);
    }

    /// <summary>The hub's cloud: broader, with a flatter base, as it reads against a sky.</summary>
    public static Painted RoomCloud()
    {
        using var s = CloudSketch(2.6f, 1.2f, 7, 7103, flatBottom: 0.3f);
        return Painted.Still(s, AmbientPaths.RoomCloud, shadow: true, shadowOpacity: 0.3f, shadowBlur: 0.1f);
    }

    /// <summary>A warm pool of light: bright in the middle, fading to nothing at its rim.</summary>
    public static Painted RoomLight()
    {
        using var s = new Sketch(1.6f, 1.6f);
        using var disc = Shapes.Circle(0, 0, 0.8f);
        using var shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 0.8f,
            [Style.Sk(Style.Hex("#fff6d8")), Style.Sk(Style.Hex("#ffe09a").WithAlpha(0.75f)), Style.Sk(Style.Hex("#ffb84a").WithAlpha(0.25f)), Style.Sk(Style.Hex("#ff9a30").WithAlpha(0f))],
            [0f, 0.22f, 0.6f, 1f], SKShaderTileMode.Clamp);
        s.Fill(disc, shader);
        return Painted.Still(s, AmbientPaths.RoomLight);
    }
}
