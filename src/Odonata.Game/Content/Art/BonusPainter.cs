using System.Numerics;
using Odonata.Engine;
using SkiaSharp;

namespace Odonata.Game.Content.Art;

/// <summary>
/// The in-flight bonus pods, one look per kind so a player knows at a glance what a pod holds: a
/// shell in the kind's colour around its sign (twin bolts for rapid fire, a fan of bolts for angled
/// fire, a coin, a heap of coins, a heart), and the cracks its shell shows after one and two hits.
/// </summary>
internal static class BonusPainter
{
    public const float Size = 0.72f;
    private const float ShellRadius = 0.22f;

    private static Color H(string hex) => Style.Hex(hex);

    /// <summary>Every kind with its shell colours: light, body, rim.</summary>
    public static readonly (string Kind, Color Light, Color Body, Color Rim)[] Kinds =
    [
        ("WeaponX2", H("#fff0c0"), H("#ff8a1e"), H("#7a2e08")),
        ("WeaponAngle", H("#e0f4ff"), H("#3aa0f0"), H("#0e3a6a")),
        ("MonetSimple", H("#f4ffe0"), H("#7ac83a"), H("#2a5a10")),
        ("MonetBig", H("#f8e8ff"), H("#a66ae0"), H("#3a1668")),
        ("Lives", H("#ffe8ee"), H("#ff5a7a"), H("#6a0e22")),
    ];

    public static string Path(string kind) => "Objects/Bonus/" + kind;

    public const string Crack1 = "Objects/Bonus/Crack1";
    public const string Crack2 = "Objects/Bonus/Crack2";

    public static Painted Pod(string kind)
    {
        var (_, light, body, rim) = Kinds.First(k => k.Kind == kind);
        var frames = new List<Image>();
        Image? shadow = null;
        for (var k = 0; k < 4; k++)
        {
            var pulse = MathF.Sin(k / 4f * MathF.Tau) * 0.5f + 0.5f;
            using var s = new Sketch(Size, Size);
            using var halo = Shapes.Circle(0, 0, ShellRadius + 0.05f + 0.05f * pulse);
            s.Soft(halo, Style.Lighten(body, 0.3f).WithAlpha(0.3f + 0.3f * pulse), 0.05f);
            using var shell = Shapes.Circle(0, 0, ShellRadius);
            using (var shader = SKShader.CreateRadialGradient(new SKPoint(-0.07f, 0.08f), 0.3f,
                       [Style.Sk(light), Style.Sk(body), Style.Sk(Style.Darken(body, 0.35f))], [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
                s.Fill(shell, shader);
            s.Stroke(shell, rim, Style.OutlineWidth * 1.3f);
            using var ring = Shapes.Circle(0, 0, ShellRadius - 0.035f);
            s.Stroke(ring, new Color(1f, 1f, 1f, 0.45f + 0.3f * pulse), 0.01f);
            Sign(s, kind, rim);
            using var glint = Shapes.Ellipse(new Vector2(-0.09f, 0.12f), 0.07f, 0.028f, 35f);
            s.Soft(glint, new Color(1f, 1f, 1f, 0.8f), 0.012f);
            if (k == 0) shadow = s.ShadowImage(Path(kind) + "#shadow");
            frames.Add(s.ToImage($"{Path(kind)}#{k}"));
        }
        return new Painted(frames, shadow, 8f);
    }

    private static void Sign(Sketch s, string kind, Color rim)
    {
        var ink = Style.Darken(rim, 0.2f);
        switch (kind)
        {
            case "WeaponX2":
                // Two bolts side by side: twice the fire.
                foreach (var x in (ReadOnlySpan<float>)[-0.055f, 0.055f])
                    Bolt(s, new Vector2(x, -0.1f), new Vector2(x, 0.11f), ink);
                break;
            case "WeaponAngle":
                // A fan of three: fire to the sides as well.
                Bolt(s, new Vector2(0f, -0.1f), new Vector2(0f, 0.12f), ink);
                Bolt(s, new Vector2(-0.02f, -0.09f), new Vector2(-0.11f, 0.09f), ink);
                Bolt(s, new Vector2(0.02f, -0.09f), new Vector2(0.11f, 0.09f), ink);
                break;
            case "MonetSimple":
                UiPainter.CoinShape(s, Vector2.Zero, 0.12f);
                break;
            case "MonetBig":
                // A heap: three coins and a sparkle over them.
                UiPainter.CoinShape(s, new Vector2(-0.065f, -0.05f), 0.085f);
                UiPainter.CoinShape(s, new Vector2(0.065f, -0.05f), 0.085f);
                UiPainter.CoinShape(s, new Vector2(0f, 0.055f), 0.095f);
                using (var star = Shapes.Star(new Vector2(0.11f, 0.12f), 4, 0.045f, 0.012f))
                    s.Fill(star, new Color(1f, 1f, 1f, 0.95f));
                break;
            case "Lives":
                using (var heart = UiPainter.HeartPath(new Vector2(0f, -0.005f), 0.12f))
                {
                    s.Lit(heart, H("#e8283a"), 1f, 0.014f, H("#5a0a10"));
                    s.Gloss(heart, 0.7f, 0.4f);
                }
                using (var plus = Shapes.RoundRect(0f, 0.02f, 0.07f, 0.022f, 0.006f))
                    s.Fill(plus, H("#fff4f4"));
                using (var bar = Shapes.RoundRect(0f, 0.02f, 0.022f, 0.07f, 0.006f))
                    s.Fill(bar, H("#fff4f4"));
                break;
        }
    }

    /// <summary>A bolt of the gun, nose first.</summary>
    private static void Bolt(Sketch s, Vector2 tail, Vector2 tip, Color ink)
    {
        using var body = Shapes.Teardrop(tail, tip, 0.028f);
        s.Lit(body, H("#fff6d0"), 0.6f, 0.012f, ink);
    }

    /// <summary>The cracks after <paramref name="hits"/> hits: a split from the rim, then a web across the shell with light leaking out.</summary>
    public static Painted Cracks(int hits, string path)
    {
        using var s = new Sketch(Size, Size);
        var rng = new Random(29);
        var lines = new List<Vector2[]>
        {
            new[] { Shapes.Polar(60f, ShellRadius), Shapes.Polar(70f, 0.13f), Shapes.Polar(40f, 0.07f), Shapes.Polar(55f, 0.02f) },
            new[] { Shapes.Polar(70f, 0.13f), Shapes.Polar(100f, 0.1f), Shapes.Polar(115f, 0.16f) },
        };
        if (hits >= 2)
        {
            lines.Add([Shapes.Polar(220f, ShellRadius), Shapes.Polar(205f, 0.14f), Shapes.Polar(235f, 0.08f), Shapes.Polar(200f, 0.02f)]);
            lines.Add([Shapes.Polar(205f, 0.14f), Shapes.Polar(170f, 0.12f), Shapes.Polar(160f, 0.19f)]);
            lines.Add([Shapes.Polar(320f, ShellRadius), Shapes.Polar(310f, 0.12f), Shapes.Polar(335f, 0.06f), Shapes.Polar(55f, 0.02f)]);
            lines.Add([Shapes.Polar(310f, 0.12f), Shapes.Polar(280f, 0.15f)]);
        }
        foreach (var line in lines)
        {
            // Light from inside leaks through each crack, brighter the more the shell has split.
            using var path1 = Shapes.Polyline(line);
            s.SoftStroke(path1, new Color(1f, 0.95f, 0.7f, hits >= 2 ? 0.95f : 0.75f), 0.05f, 0.016f);
            s.Stroke(path1, new Color(0.1f, 0.05f, 0.02f, 0.95f), 0.017f);
        }
        if (hits >= 2)
        {
            for (var i = 0; i < 3; i++)
            {
                var at = Shapes.Polar((float)rng.NextDouble() * 360f, 0.08f + (float)rng.NextDouble() * 0.08f);
                using var chip = Shapes.Circle(at, 0.012f);
                s.Fill(chip, new Color(0.1f, 0.05f, 0.02f, 0.7f));
            }
        }
        return Painted.Still(s, path);
    }
}
