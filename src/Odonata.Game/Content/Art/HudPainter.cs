/*
 * Paints the mission HUD's still pictures in code, one public method per picture. Each method
 * opens a Sketch sized in drawing units, lays shapes on it from back to front, and hands it to
 * Painted.Still with a path from HudPaths. The origin is the middle of the sketch and y grows
 * upwards, so half the width and height are the limits a shape must stay inside. HitFlash goes
 * through Vignette, while Mystery and Plate share Tile for their frame. The methods share only
 * fixed colours and sizes, so they can be called in any order.
 */
using System.Numerics;
using Odonata.Engine;
using SkiaSharp;
using static Odonata.Game.Content.Art.PaintKit;

namespace Odonata.Game.Content.Art;

/// <summary>
/// The mission HUD's extra pieces in the interface kit's style: screen-edge flashes (soft, painted
/// small and stretched), the reward panel's mystery plates, rays, ribbon and continue arrow, the
/// honours trophy, a loading spinner and the score star.
/// </summary>
internal static class HudPainter
{
    /// <summary>
    /// Tile derives its whole body gradient from this one colour, lightened at the top and darkened
    /// at the bottom, so a change here alters both Mystery and Plate.
    /// </summary>
    private static readonly Color Glass = H("#1a2230");
    private static readonly Color Rim = H("#e8c070");
    private static readonly Color RimDark = H("#6a4a1a");
    private static readonly Color Cream = H("#fbf2dc");

    // Screen-sized washes: painted coarse, since they are soft and get stretched over the picture.
    private const float WashWidth = 1.35f;
    /// <summary>
    /// With the width this keeps the 9:16 shape (1.35 / 2.4 = 0.5625). Change both together, or the
    /// washes will distort when stretched.
    /// </summary>
    private const float WashHeight = 2.4f;
    /// <summary>
    /// At 100 pixels per unit a full wash is only 135 by 240 pixels.
    /// </summary>
    private const float WashPpu = 100f;

    /// <summary>A vignette: clear in the middle, <paramref name="edge"/> at the rim of the picture.</summary>
    private static Painted Vignette(string path, Color edge, float clear, float mid)
    {
        using var s = new Sketch(WashWidth, WashHeight, pixelsPerUnit: WashPpu);
        using var all = Shapes.Rect(-WashWidth / 2f, -WashHeight / 2f, WashWidth / 2f, WashHeight / 2f);
        // Stretched over a 9:16 picture, a circle here becomes the picture's own ellipse.
        var scale = SKMatrix.CreateScale(1f, WashHeight / WashWidth);
        // The radius is 0.972, so the middle of a side lies at 0.675 / 0.972 = 0.69 of the
        // gradient and a corner at about 0.98. The edge colour therefore comes close to full
        // strength only in the corners. Stops must rise in order, so clear has to stay between 0
        // and 0.8; mid is a share of the edge's own alpha, not an alpha itself.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), WashWidth * 0.72f,
            [Style.Sk(edge.WithAlpha(0f)), Style.Sk(edge.WithAlpha(0f)), Style.Sk(edge.WithAlpha(edge.A * mid)), Style.Sk(edge)],
            [0f, clear, 0.8f, 1f], SKShaderTileMode.Clamp, scale);
        s.Fill(all, shader);
        return Painted.Still(s, path);
    }

    /// <summary>
    /// The middle 42% of the radius stays clear. At the 0.8 stop the alpha is 0.85 * 0.45 = 0.38,
    /// and it climbs to 0.85 from there.
    /// </summary>
    public static Painted HitFlash() => Vignette(HudPaths.HitFlash, H("#e0141e").WithAlpha(0.85f), 0.42f, 0.45f);

    public static Painted DeadVeil()
    {
        using var s = new Sketch(WashWidth, WashHeight, pixelsPerUnit: WashPpu);
        using var all = Shapes.Rect(-WashWidth / 2f, -WashHeight / 2f, WashWidth / 2f, WashHeight / 2f);
        var scale = SKMatrix.CreateScale(1f, WashHeight / WashWidth);
        // Unlike Vignette, the centre is tinted too, at 0.35 alpha, so the whole picture darkens.
        // The radius of 0.75 widths puts the corners at about 0.94, just short of the darkest
        // stop.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), WashWidth * 0.75f,
            [Style.Sk(H("#5a0a0e").WithAlpha(0.35f)), Style.Sk(H("#3a0608").WithAlpha(0.6f)), Style.Sk(H("#120204").WithAlpha(0.92f))],
            [0f, 0.55f, 1f], SKShaderTileMode.Clamp, scale);
        s.Fill(all, shader);
        return Painted.Still(s, HudPaths.DeadVeil);
    }

    /// <summary>An amber glow rising from the bottom edge: something got past behind the hero.</summary>
    public static Painted LostFlash()
    {
        using var s = new Sketch(WashWidth, WashHeight, pixelsPerUnit: WashPpu);
        using var all = Shapes.Rect(-WashWidth / 2f, -WashHeight / 2f, WashWidth / 2f, WashHeight / 2f);
        var amber = H("#ff8a1a");
        // The glow runs from the bottom edge at y = -1.2 up to y = -0.12. Clamp repeats the last,
        // fully transparent stop above that, so filling the whole sheet leaves the upper half
        // untouched.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, -WashHeight / 2f), new SKPoint(0, -WashHeight * 0.05f),
                   [Style.Sk(amber.WithAlpha(0.85f)), Style.Sk(amber.WithAlpha(0.3f)), Style.Sk(amber.WithAlpha(0f))], [0f, 0.35f, 1f], SKShaderTileMode.Clamp))
            s.Fill(all, shader);
        // Thin glowing sides, so the flash reads as coming from the screen's edge.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = side * WashWidth / 2f;
            // The gradient starts on the outer edge and runs inwards: for side = 1 from x = 0.675
            // to 0.515, for side = -1 from -0.675 to -0.515.
            using var shader = SKShader.CreateLinearGradient(new SKPoint(x, 0), new SKPoint(x - side * 0.16f, 0),
                [Style.Sk(amber.WithAlpha(0.35f)), Style.Sk(amber.WithAlpha(0f))], [0f, 1f], SKShaderTileMode.Clamp);
            // Subtracting side * 0.16 moves right on the left side and left on the right side, so
            // Min and Max put the two x values in left-to-right order for both passes.
            using var strip = Shapes.Rect(MathF.Min(x, x - side * 0.16f), -WashHeight / 2f, MathF.Max(x, x - side * 0.16f), 0f);
            s.Fill(strip, shader);
        }
        return Painted.Still(s, HudPaths.LostFlash);
    }

    /// <summary>A dark wash under the top HUD row, so bars and numbers read on any ground.</summary>
    public static Painted TopShade()
    {
        using var s = new Sketch(WashWidth, 0.4f, pixelsPerUnit: WashPpu);
        using var all = Shapes.Rect(-WashWidth / 2f, -0.2f, WashWidth / 2f, 0.2f);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0.2f), new SKPoint(0, -0.2f),
            [new SKColor(6, 10, 16, 170), new SKColor(6, 10, 16, 90), new SKColor(6, 10, 16, 0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        s.Fill(all, shader);
        return Painted.Still(s, HudPaths.TopShade);
    }

    /// <summary>A glass tile with a rim: the frame that mystery marks and counters sit on.</summary>
    private static void Tile(Sketch s, float w, float h, float r)
    {
        // RoundRect takes a centre and a size, whereas Rect takes two corners. The shadow is
        // nudged right and down and blurred, so the caller's sketch needs room around the tile;
        // Mystery and Plate both leave 0.08 on each side.
        using var drop = Shapes.RoundRect(0.02f, -0.03f, w, h, r);
        s.Soft(drop, new Color(0f, 0f, 0f, 0.4f), 0.025f);
        using var shape = Shapes.RoundRect(0, 0, w, h, r);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, h / 2), new SKPoint(0, -h / 2),
                   [Style.Sk(Style.Lighten(Glass, 0.22f)), Style.Sk(Glass), Style.Sk(Style.Darken(Glass, 0.35f))], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
            s.Fill(shape, shader);
        // This wider dark line goes down first. The 0.02 gold line then covers its middle, leaving
        // about 0.007 of dark showing on either side.
        s.Stroke(shape, RimDark, 0.034f);
        // The gold rim needs a gradient along the diagonal, so it is drawn straight on the canvas
        // with its own paint instead of through Stroke, which is given a plain colour here.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(-w / 2, h / 2), new SKPoint(w / 2, -h / 2),
                   [Style.Sk(Style.Lighten(Rim, 0.4f)), Style.Sk(Rim), Style.Sk(Style.Darken(Rim, 0.35f))], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = shader, Style = SKPaintStyle.Stroke, StrokeWidth = 0.02f })
            s.Canvas.DrawPath(shape, paint);
        using var sheen = Shapes.RoundRect(0, h * 0.26f, w - 0.1f, h * 0.3f, r * 0.6f);
        s.Soft(sheen, new Color(1f, 1f, 1f, 0.08f), 0.02f);
    }

    /// <summary>A sealed tile with a question mark: what the reward panel shows before it reveals.</summary>
    public static Painted Mystery()
    {
        using var s = new Sketch(1.2f, 1.2f);
        Tile(s, 1.04f, 1.04f, 0.2f);
        // The mark: a hook from an arc and a short stem, and the dot below.
        using var hookBuilder = new SKPathBuilder();
        // The oval is centred on (0, 0.18). With y upwards, the arc starts at the left just above
        // the centre and the negative sweep carries it over the top and down the right side. It
        // ends at 160 - 250 = -90 degrees, the lowest point (0, 0.02), exactly above the stem's
        // end.
        hookBuilder.AddArc(new SKRect(-0.17f, 0.02f, 0.17f, 0.34f), 160f, -250f);
        hookBuilder.LineTo(0f, -0.07f);
        using var hook = hookBuilder.Detach();
        using var glowPath = new SKPath(hook);
        s.SoftStroke(glowPath, Rim.WithAlpha(0.55f), 0.12f, 0.04f);
        // The dark stroke must come before the narrower gold one: 0.12 against 0.085 leaves an
        // outline of about 0.0175 on each side.
        s.Stroke(hook, RimDark, 0.12f);
        s.Stroke(hook, H("#ffd978"), 0.085f);
        using var dot = Shapes.Circle(0f, -0.25f, 0.065f);
        s.Lit(dot, H("#ffd978"), 0.8f, 0.02f, RimDark);
        return Painted.Still(s, HudPaths.Mystery);
    }

    /// <summary>A plain glass tile, for counters.</summary>
    public static Painted Plate()
    {
        using var s = new Sketch(2.6f, 0.9f);
        Tile(s, 2.44f, 0.74f, 0.22f);
        return Painted.Still(s, HudPaths.Plate);
    }

    /// <summary>Soft golden rays behind a revealed badge.</summary>
    public static Painted Rays()
    {
        // Soft all over: half the usual detail is plenty, and it leaves room on the page.
        using var s = new Sketch(2.4f, 2.4f, pixelsPerUnit: 100f);
        const int count = 14;
        for (var i = 0; i < count; i++)
        {
            // Fourteen rays stand about 25.7 degrees apart and each spans 14, leaving gaps of
            // nearly 12 degrees. A count of 26 or more would make them overlap and brighten where
            // they cross.
            var a = i * 360f / count;
            var tip = Shapes.Polar(a, 1.15f);
            var left = Shapes.Polar(a - 7f, 1.15f);
            using var ray = Shapes.Polygon([new Vector2(0, 0), left, tip, Shapes.Polar(a + 7f, 1.15f)]);
            // The alpha reaches zero at 1.15, the same radius as the ray's outer points, so the
            // polygon's end never shows as a hard edge.
            using var shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 1.15f,
                [new SKColor(255, 226, 140, 200), new SKColor(255, 200, 90, 90), new SKColor(255, 190, 80, 0)], [0.15f, 0.55f, 1f], SKShaderTileMode.Clamp);
            s.Fill(ray, shader);
        }
        using var halo = Shapes.Circle(0, 0, 0.55f);
        s.Soft(halo, new Color(1f, 0.9f, 0.6f, 0.35f), 0.2f);
        return Painted.Still(s, HudPaths.Rays);
    }

    /// <summary>Two chevrons: "go on", whatever the language.</summary>
    public static Painted Next()
    {
        using var s = new Sketch(0.9f, 0.6f);
        foreach (var x in (ReadOnlySpan<float>)[-0.14f, 0.14f])
        {
            // The points run along the front edge to the tip at x + 0.16, then back through the
            // inner notch at x + 0.03. The two chevrons' x ranges overlap by 0.04, yet a slanted
            // gap of about 0.15 stays between them at any height.
            using var chevron = Shapes.Polygon([
                new Vector2(x - 0.16f, 0.22f), new Vector2(x - 0.04f, 0.22f), new Vector2(x + 0.16f, 0f),
                new Vector2(x - 0.04f, -0.22f), new Vector2(x - 0.16f, -0.22f), new Vector2(x + 0.03f, 0f),
            ]);
            using var drop = Shapes.Transformed(chevron, SKMatrix.CreateTranslation(0.012f, -0.02f));
            s.Fill(drop, H("#5a3008").WithAlpha(0.55f));
            s.Lit(chevron, Cream, 0.35f, 0.018f, H("#6a3a08"));
        }
        return Painted.Still(s, HudPaths.Next);
    }

    public static Painted Trophy()
    {
        using var s = new Sketch(1.5f, 1.5f);
        var gold = H("#f2b62a");
        using var glow = Shapes.Circle(0, 0.08f, 0.42f);
        s.Soft(glow, new Color(1f, 0.85f, 0.4f, 0.4f), 0.14f);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The handles are stroked before the cup, whose body then hides their upper ends:
            // those start at 0.24 from the middle, inside the rim's 0.3.
            using var handle = Shapes.SmoothOpen([new Vector2(side * 0.24f, 0.36f), new Vector2(side * 0.42f, 0.32f), new Vector2(side * 0.4f, 0.12f), new Vector2(side * 0.2f, 0.02f)]);
            s.Stroke(handle, H("#6a3a08"), 0.08f);
            s.Stroke(handle, gold, 0.05f);
        }
        using var cup = Shapes.SmoothClosed([
            new Vector2(-0.3f, 0.42f), new Vector2(0.3f, 0.42f), new Vector2(0.26f, 0.14f), new Vector2(0.12f, -0.04f),
            new Vector2(0.05f, -0.08f), new Vector2(-0.05f, -0.08f), new Vector2(-0.12f, -0.04f), new Vector2(-0.26f, 0.14f),
        ], 0.6f);
        s.Lit(cup, gold, 1.1f, 0.022f, H("#6a3a08"));
        // The stem reaches up to -0.07, slightly past the cup's lowest points at -0.08, so no gap
        // opens between them. The base likewise overlaps the foot by 0.01; keep these overlaps
        // when moving a part.
        using var stem = Shapes.Rect(-0.05f, -0.26f, 0.05f, -0.07f);
        s.Lit(stem, gold, 0.9f, 0.018f, H("#6a3a08"));
        using var foot = Shapes.RoundRect(0, -0.31f, 0.36f, 0.1f, 0.03f);
        s.Lit(foot, H("#c88a1a"), 1f, 0.02f, H("#6a3a08"));
        using var base0 = Shapes.RoundRect(0, -0.4f, 0.46f, 0.1f, 0.03f);
        s.Lit(base0, H("#5a3a20"), 0.8f, 0.02f, H("#2a1808"));
        using var star = Shapes.Star(new Vector2(0, 0.22f), 5, 0.1f, 0.045f);
        s.Lit(star, Cream, 0.4f, 0.012f, H("#8a5a10"));
        // Gloss comes last so that the highlight is laid over the finished cup, after the star on
        // its front.
        s.Gloss(cup, 0.6f, 0.4f);
        return Painted.Still(s, HudPaths.Trophy);
    }

    /// <summary>A ring of beads fading round: turned by the scene while a scene loads.</summary>
    public static Painted Spinner()
    {
        using var s = new Sketch(0.7f, 0.7f);
        const int beads = 10;
        for (var i = 0; i < beads; i++)
        {
            var at = Shapes.Polar(90f - i * 360f / beads, 0.25f);
            // Size and alpha fall with the index, which makes the direction of turning readable.
            // The tenth bead has radius 0.0275 and alpha 0.28; with more than 13 beads the alpha
            // formula would go below zero.
            using var bead = Shapes.Circle(at, 0.05f - i * 0.0025f);
            s.Lit(bead, Rim.WithAlpha(1f - i * 0.08f), 0.6f, 0.01f, RimDark.WithAlpha(1f - i * 0.08f));
        }
        return Painted.Still(s, HudPaths.Spinner);
    }

    /// <summary>An amber banner with folded tails, for a panel's heading.</summary>
    public static Painted Ribbon()
    {
        // The sketch adds 0.9 to the width for the tails. They reach 1.6 + 0.5 = 2.1 from the
        // middle, against a half width of 2.15.
        const float w = 3.4f, h = 0.62f;
        using var s = new Sketch(w + 0.9f, h + 0.4f, pixelsPerUnit: 150f);
        var dark = H("#9a5a12");
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = side * (w / 2f - 0.1f);
            // The tails hang 0.14 lower than the band, so they read as lying behind it. The third
            // point is pulled in to 0.34 from the outer 0.5, which cuts the notch.
            using var tail = Shapes.Polygon([
                new Vector2(x, h / 2f - 0.14f), new Vector2(x + side * 0.5f, h / 2f - 0.14f), new Vector2(x + side * 0.34f, -0.02f - 0.14f),
                new Vector2(x + side * 0.5f, -h / 2f - 0.14f), new Vector2(x, -h / 2f - 0.14f),
            ]);
            s.Lit(tail, dark, 0.8f, 0.02f, H("#4a2a06"));
            using var fold = Shapes.Polygon([new Vector2(x, -h / 2f - 0.14f), new Vector2(x - side * 0.14f, -h / 2f), new Vector2(x, -h / 2f)]);
            s.Fill(fold, H("#3a1e04"));
        }
        using var drop = Shapes.RoundRect(0.02f, -0.03f, w - 0.28f, h, 0.06f);
        s.Soft(drop, new Color(0f, 0f, 0f, 0.4f), 0.03f);
        using var band = Shapes.RoundRect(0, 0, w - 0.28f, h, 0.06f);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, h / 2), new SKPoint(0, -h / 2),
                   [Style.Sk(H("#ffd870")), Style.Sk(H("#f0a830")), Style.Sk(H("#c87818"))], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
            s.Fill(band, shader);
        s.Stroke(band, H("#6a3a08"), 0.026f);
        foreach (var y in (ReadOnlySpan<float>)[h / 2f - 0.07f, -h / 2f + 0.07f])
        {
            // Each stitch line is 0.012 thick, about 1.8 pixels at this detail, and stops 0.12
            // short of the band's ends.
            using var stitch = Shapes.Rect(-w / 2f + 0.26f, y - 0.006f, w / 2f - 0.26f, y + 0.006f);
            s.Fill(stitch, H("#fff0c0").WithAlpha(0.55f));
        }
        using var shine = Shapes.RoundRect(0, h * 0.22f, w - 0.5f, h * 0.22f, 0.04f);
        s.Soft(shine, new Color(1f, 1f, 0.95f, 0.35f), 0.02f);
        return Painted.Still(s, HudPaths.Ribbon);
    }

    public static Painted Star()
    {
        using var s = new Sketch(0.44f, 0.44f);
        // The points reach 0.19 of the 0.22 half width, leaving 0.03 for the outline.
        using var star = Shapes.Star(Vector2.Zero, 5, 0.19f, 0.085f);
        s.Lit(star, H("#ffc83a"), 1.1f, 0.016f, H("#6a3a08"));
        s.Gloss(star, 0.7f, 0.45f);
        return Painted.Still(s, HudPaths.Star);
    }
}
