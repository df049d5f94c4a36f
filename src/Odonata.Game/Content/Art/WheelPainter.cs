using System.Numerics;
using Odonata.Engine;
using SkiaSharp;

namespace Odonata.Game.Content.Art;

/// <summary>Resource paths of the weapon wheel's pictures.</summary>
public static class WheelPaths
{
    /// <summary>The wheel's icon of a weapon, by its catalogue name.</summary>
    public static string Icon(string weapon) => "UI/Weapons/" + weapon;

    /// <summary>The last-weapon button's face: a round socket with a turning-back arrow.</summary>
    public const string Swap = "UI/Weapons/Swap";

    /// <summary>The glow behind the icon in the wheel's reading place.</summary>
    public const string Glow = "UI/Weapons/Glow";
}

/// <summary>
/// The weapon wheel's icons: each weapon's own model, as the hero carries it, on a round glass
/// medallion with the interface kit's golden rim; the improved versions get a warmer rim and a star.
/// </summary>
internal static class WheelPainter
{
    private static Color H(string hex) => Style.Hex(hex);

    private static readonly Color Glass = H("#1a2230");
    private static readonly Color Rim = H("#e8c070");
    private static readonly Color RimDark = H("#6a4a1a");
    private static readonly Color HotRim = H("#ff9a3a");

    /// <summary>Weapon name → the model it is painted from, and whether it is an improved version.</summary>
    private static readonly (string Weapon, Func<Painted> Model, bool Improved)[] Weapons =
    [
        ("DobleBullet", ArmsPainter.TwinGun, false),
        ("DobleBulletX", ArmsPainter.TwinGun, true),
        ("DobleRocket", ArmsPainter.TwinRocket, false),
        ("DobleRocketX", ArmsPainter.TwinRocket, true),
        ("Catapult", ArmsPainter.Catapult, false),
        ("CatapultX", ArmsPainter.Catapult, true),
        ("RocketBig", () => ArmsPainter.BigRocket(false), false),
        ("RocketBigX", () => ArmsPainter.BigRocket(true), true),
        ("Napalm", ArmsPainter.NapalmThrower, false),
    ];

    public static IEnumerable<(string Path, AtlasGroup Group, Func<Painted> Paint)> Pictures()
    {
        foreach (var (weapon, model, improved) in Weapons)
            yield return (WheelPaths.Icon(weapon), AtlasGroup.Ui, () => Icon(weapon, model, improved));
        yield return (WheelPaths.Swap, AtlasGroup.Ui, Swap);
        yield return (WheelPaths.Glow, AtlasGroup.Ui, Glow);
    }

    private static void Medallion(Sketch s, float r, Color rim)
    {
        using var drop = Shapes.Circle(0.015f, -0.02f, r);
        s.Soft(drop, new Color(0f, 0f, 0f, 0.45f), 0.02f);
        using var disc = Shapes.Circle(0f, 0f, r);
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(-r * 0.3f, r * 0.35f), r * 1.4f,
                   [Style.Sk(Style.Lighten(Glass, 0.3f)), Style.Sk(Glass), Style.Sk(Style.Darken(Glass, 0.4f))], [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
            s.Fill(disc, shader);
        s.Stroke(disc, RimDark, r * 0.16f);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(-r, r), new SKPoint(r, -r),
                   [Style.Sk(Style.Lighten(rim, 0.45f)), Style.Sk(rim), Style.Sk(Style.Darken(rim, 0.35f))], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = shader, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.09f })
            s.Canvas.DrawPath(disc, paint);
        using var sheen = Shapes.Ellipse(-r * 0.2f, r * 0.45f, r * 0.6f, r * 0.28f);
        s.Soft(sheen, new Color(1f, 1f, 1f, 0.09f), 0.02f);
    }

    private static Painted Icon(string weapon, Func<Painted> model, bool improved)
    {
        const float r = 0.3f;
        using var s = new Sketch(0.68f, 0.68f);
        Medallion(s, r, improved ? HotRim : Rim);
        // The model as the hero carries it, a little larger than on the hero so it reads small.
        var picture = model().Frames[0];
        var fit = 0.42f / MathF.Max(picture.WorldWidth, picture.WorldHeight);
        DrawImage(s, picture, new Vector2(0f, -0.01f), fit);
        if (improved)
        {
            using var star = Shapes.Star(new Vector2(r * 0.72f, r * 0.72f), 5, 0.085f, 0.038f);
            s.Lit(star, H("#ffd24a"), 1f, Style.OutlineWidth * 0.8f, RimDark);
        }
        return Painted.Still(s, WheelPaths.Icon(weapon));
    }

    /// <summary>An arrow that turns back on itself, over an empty socket for the previous weapon's icon.</summary>
    private static Painted Swap()
    {
        const float r = 0.3f;
        using var s = new Sketch(0.68f, 0.68f);
        Medallion(s, r, Rim);
        using var arc = Shapes.Arc(Vector2.Zero, r * 0.78f, 200f, -60f, 28);
        s.Stroke(arc, RimDark, 0.06f);
        s.Stroke(arc, H("#ffd978"), 0.036f);
        var tip = Shapes.Polar(-60f, r * 0.78f);
        var along = Vector2.Normalize(Shapes.Polar(-150f, 1f));
        var side = new Vector2(-along.Y, along.X);
        using var head = Shapes.Polygon([tip + along * 0.09f, tip + side * 0.06f, tip - side * 0.06f]);
        s.Lit(head, H("#ffd978"), 0.8f, 0.012f, RimDark);
        return Painted.Still(s, WheelPaths.Swap);
    }

    private static Painted Glow()
    {
        using var s = new Sketch(0.8f, 0.8f, pixelsPerUnit: 100f);
        using var disc = Shapes.Circle(0f, 0f, 0.4f);
        using var shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 0.4f,
            [Style.Sk(H("#ffe08a").WithAlpha(0.9f)), Style.Sk(H("#ffb637").WithAlpha(0.45f)), Style.Sk(H("#ffb637").WithAlpha(0f))], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        s.Fill(disc, shader);
        return Painted.Still(s, WheelPaths.Glow);
    }

    private static void DrawImage(Sketch s, Image picture, Vector2 at, float scale)
    {
        var t = picture.Texture;
        using var bitmap = new SKBitmap(new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        t.Pixels.CopyTo(bitmap.GetPixelSpan());
        using var image = SKImage.FromBitmap(bitmap);
        var w = picture.WorldWidth * scale;
        var h = picture.WorldHeight * scale;
        var left = at.X - picture.Pivot.X * w;
        var bottom = at.Y - picture.Pivot.Y * h;
        s.Canvas.Save();
        // The sketch is y up; the bitmap's rows run down.
        s.Canvas.Translate(left, bottom + h);
        s.Canvas.Scale(w / t.Width, -h / t.Height);
        using var paint = new SKPaint { IsAntialias = true };
        s.Canvas.DrawImage(image, 0f, 0f, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        s.Canvas.Restore();
    }
}
