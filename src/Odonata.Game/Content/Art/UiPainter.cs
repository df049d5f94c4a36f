/*
 * Paints the interface's pictures in code, without image files. A picture method opens its own
 * Sketch, with the origin at the centre and y running up, paints it back to front, and hands it to
 * Painted.Still under a path; the sketch is disposed on return. Panel and Countdown start from the
 * shared Frame, and so does BarFrame once any horns are down. The icon shapes instead take a
 * sketch and a centre and paint on the caller's canvas, so they fit the callback of both Icon and
 * BarFrame. The three static colours are the shared state and are readonly, so the methods can run
 * in any order.
 */
using System.Numerics;
using Odonata.Engine;
using SkiaSharp;
using static Odonata.Game.Content.Art.PaintKit;

namespace Odonata.Game.Content.Art;

/// <summary>
/// The interface kit: panels, buttons in three states, framed bars, icons, the pause button, the
/// countdown frame and the message backdrop. Dark glassy frames with warm amber accents, so the
/// interface sits apart from every world's colours.
/// </summary>
internal static class UiPainter
{
    /// <summary>
    /// These three colours tie the frames, the bar socket, the pause disc and the message lines
    /// together, so changing one restyles them all. The buttons carry their own colours in Button.
    /// </summary>
    private static readonly Color Glass = H("#1a2230");
    private static readonly Color Rim = H("#e8c070");
    private static readonly Color RimDark = H("#6a4a1a");

    /// <summary>A dark rounded frame with a warm rim and a soft drop shadow below right.</summary>
    private static void Frame(Sketch s, float w, float h, float r, float alpha = 0.86f, float rim = 0.022f)
    {
        // The outline is built once and used for the fill and both rim strokes, so they stay
        // aligned. The shadow is the same shape moved right and down, and must be painted first or
        // it would darken the glass.
        using var shape = Shapes.RoundRect(0, 0, w, h, r);
        using var drop = Shapes.RoundRect(0.025f, -0.03f, w, h, r);
        s.Soft(drop, new Color(0f, 0f, 0f, 0.35f), 0.025f);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, h / 2), new SKPoint(0, -h / 2),
                   [Style.Sk(Style.Lighten(Glass, 0.18f).WithAlpha(alpha)), Style.Sk(Glass.WithAlpha(alpha)), Style.Sk(Style.Darken(Glass, 0.3f).WithAlpha(alpha))],
                   [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
            s.Fill(shape, shader);
        // The dark stroke goes down 0.012 wider than the warm one painted over it, so a 0.006 dark
        // line shows on both sides of the rim. With the default rim that is 0.034 under 0.022.
        s.Stroke(shape, RimDark, rim + 0.012f);
        // The rim runs from light at the upper left to dark at the lower right. It needs a paint
        // of its own because it is stroked with a gradient, not a flat colour.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(-w / 2, h / 2), new SKPoint(w / 2, -h / 2),
                   [Style.Sk(Style.Lighten(Rim, 0.4f)), Style.Sk(Rim), Style.Sk(Style.Darken(Rim, 0.35f))], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = shader, Style = SKPaintStyle.Stroke, StrokeWidth = rim })
            s.Canvas.DrawPath(shape, paint);
        // The sheen stays in the upper half: its centre is at 0.28h and its height 0.3h, so it
        // spans 0.13h to 0.43h, short of the top edge at 0.5h. Its width gives way as the rim
        // thickens.
        using var sheen = Shapes.RoundRect(0, h * 0.28f, w - rim * 4f, h * 0.3f, r * 0.7f);
        s.Soft(sheen, new Color(1f, 1f, 1f, 0.07f), 0.02f);
    }

    /// <summary>
    /// The sketch is 0.1 larger than the frame on all sides, which leaves room for the shadow and
    /// the outer half of the rim. Keep that margin when resizing, or they are cut off.
    /// </summary>
    public static Painted Panel()
    {
        using var s = new Sketch(3.8f, 2.6f);
        Frame(s, 3.6f, 2.4f, 0.16f);
        // Wing-vein flourishes in the corners: the game's emblem.
        foreach (var (x, y) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            // The signs in x and y pick the corner, 0.18 inside the frame's edges at 1.8 and 1.2.
            var corner = new Vector2(x * 1.62f, y * 1.02f);
            for (var i = 0; i < 3; i++)
            {
                // Negating x and y turns the veins inward from whichever corner they start in, and
                // i fans them out. In the upper right with i = 2, the vein runs from (1.62, 1.02)
                // through (1.27, 0.98) to (1.05, 0.82).
                using var vein = Shapes.SmoothOpen([corner, corner + new Vector2(-x * (0.15f + i * 0.1f), -y * 0.04f), corner + new Vector2(-x * (0.25f + i * 0.16f), -y * (0.1f + i * 0.05f))]);
                s.Stroke(vein, Rim.WithAlpha(0.45f), 0.01f);
            }
        }
        return Painted.Still(s, ArtPaths.UiPanel);
    }

    /// <summary>
    /// A new state needs an arm in both the colour and the path switch of Button. Without one it
    /// compiles, but takes the gold colours or the path of Normal.
    /// </summary>
    public enum ButtonState
    {
        Normal,
        Pressed,
        Disabled,
        /// <summary>The lesser choice beside a gold one: slate with a thin gold edge.</summary>
        Quiet,
    }

    public static Painted Button(ButtonState state)
    {
        const float w = 2f, h = 0.56f, r = 0.2f;
        using var s = new Sketch(w + 0.12f, h + 0.14f);
        // Pressing lowers the face by 0.025 within a sketch of unchanged size, so swapping the
        // pictures moves the face and not the button's place. The face, lip and shine all add dy
        // to travel together.
        var dy = state == ButtonState.Pressed ? -0.025f : 0f;
        var (top, bottom, edge) = state switch
        {
            ButtonState.Pressed => (H("#d08a22"), H("#9a5a12"), H("#5a3008")),
            ButtonState.Disabled => (H("#8a8a86"), H("#5c5c5a"), H("#3a3a38")),
            ButtonState.Quiet => (H("#3c4658"), H("#1e2430"), H("#c9a24a")),
            _ => (H("#ffd060"), H("#e0901e"), H("#6a3a08")),
        };
        // A pressed button has sunk to the surface, so it casts no shadow.
        if (state != ButtonState.Pressed)
        {
            using var drop = Shapes.RoundRect(0.02f, -0.035f, w, h, r);
            s.Soft(drop, new Color(0f, 0f, 0f, 0.4f), 0.02f);
        }
        using var shape = Shapes.RoundRect(0, dy, w, h, r);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, dy + h / 2), new SKPoint(0, dy - h / 2), [Style.Sk(top), Style.Sk(bottom)], [0f, 1f], SKShaderTileMode.Clamp))
            s.Fill(shape, shader);
        using var lip = Shapes.RoundRect(0, dy - h * 0.3f, w - 0.08f, h * 0.25f, r * 0.5f);
        s.Soft(lip, Style.Darken(bottom, 0.3f).WithAlpha(0.5f), 0.02f);
        // A disabled button gets no shine and so looks flat; the others differ in the shine's
        // strength.
        if (state != ButtonState.Disabled)
        {
            using var shine = Shapes.RoundRect(0, dy + h * 0.2f, w - 0.16f, h * 0.32f, r * 0.6f);
            s.Soft(shine, new Color(1f, 1f, 0.95f, state switch { ButtonState.Pressed => 0.18f, ButtonState.Quiet => 0.12f, _ => 0.45f }), 0.015f);
        }
        s.Stroke(shape, edge, 0.03f);
        return Painted.Still(s, state switch
        {
            ButtonState.Pressed => ArtPaths.UiButtonPressed,
            ButtonState.Disabled => ArtPaths.UiButtonDisabled,
            ButtonState.Quiet => ArtPaths.UiButtonQuiet,
            _ => ArtPaths.UiButton,
        });
    }

    /// <summary>A bar's frame: the trough for its fill and a round socket on the left for its icon.</summary>
    public static Painted BarFrame(string path, float width, Action<Sketch, Vector2> icon, bool horns = false)
    {
        // The frame is 0.26 high and its trough 0.17, which leaves 0.01 above and below the 0.15
        // strip that BarFill paints. Change the heights together.
        const float h = 0.26f;
        using var s = new Sketch(width + 0.4f, 0.5f);
        var socket = new Vector2(-width / 2f - 0.02f, 0);
        // The horns go down before the frame so that it overlaps their roots. Multiplying the x
        // offsets by side mirrors one outline to both ends.
        if (horns)
        {
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                var end = new Vector2(side * width / 2f, 0);
                using var horn = Shapes.SmoothClosed([end + new Vector2(0, 0.1f), end + new Vector2(side * 0.12f, 0.16f), end + new Vector2(side * 0.17f, 0.0f), end + new Vector2(side * 0.12f, -0.16f), end + new Vector2(0, -0.1f)]);
                s.Lit(horn, H("#5a1e2a"), 1f, 0.014f, RimDark);
            }
        }
        Frame(s, width, h, h / 2f, 0.9f, 0.018f);
        // Shifted right by 0.06 and shortened by 0.28, the trough runs from 0.2 inside the left
        // end to 0.08 inside the right. The socket disc reaches 0.18 inside the left end, so the
        // two stay 0.02 apart. The width must be well over 0.28 for a trough to remain.
        using var trough = Shapes.RoundRect(0.06f, 0, width - 0.28f, h - 0.09f, (h - 0.09f) / 2f);
        s.Fill(trough, H("#080a10").WithAlpha(0.9f));
        s.Stroke(trough, H("#000000").WithAlpha(0.6f), 0.008f);
        using var disc = Shapes.Circle(socket, 0.2f);
        s.Lit(disc, Glass, 0.8f, 0.02f, RimDark);
        using var ring = Shapes.Circle(socket, 0.19f);
        s.Stroke(ring, Rim, 0.016f);
        // The icon is painted last, over disc and ring, and gets the socket's centre instead of
        // the origin. It should stay within the ring's radius of 0.19, and must not keep the
        // sketch, which is disposed on return.
        icon(s, socket);
        return Painted.Still(s, path);
    }

    /// <summary>A bar's fill: a glossy rounded strip the game crops to the filled share.</summary>
    public static Painted BarFill(string path, float width, Color light, Color dark)
    {
        const float h = 0.15f;
        using var s = new Sketch(width, h + 0.02f);
        using var strip = Shapes.RoundRect(0, 0, width - 0.01f, h, h / 2f);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, h / 2), new SKPoint(0, -h / 2), [Style.Sk(Style.Lighten(light, 0.3f)), Style.Sk(light), Style.Sk(dark)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp))
            s.Fill(strip, shader);
        using var shine = Shapes.RoundRect(0, h * 0.2f, width - 0.08f, h * 0.25f, h * 0.12f);
        s.Soft(shine, new Color(1f, 1f, 1f, 0.5f), 0.01f);
        var c = s.Canvas;
        // The slanted ticks below reach from -h to h, twice the strip's height, so the clip trims
        // them to its rounded outline. Restore then lifts the clip again.
        c.Save();
        c.ClipPath(strip, SKClipOperation.Intersect, true);
        // Ticks are 0.04 wide and start 0.12 apart, leaving gaps of 0.08, and lean right by 0.05
        // from bottom to top.
        for (var x = -width / 2f; x < width / 2f; x += 0.12f)
        {
            using var tick = Shapes.Polygon([new Vector2(x, -h), new Vector2(x + 0.04f, -h), new Vector2(x + 0.09f, h), new Vector2(x + 0.05f, h)]);
            s.Fill(tick, new Color(1f, 1f, 1f, 0.08f));
        }
        c.Restore();
        return Painted.Still(s, path);
    }

    // --- icons ---

    public static Painted Icon(string path, Action<Sketch, Vector2> draw, float size = 0.44f)
    {
        // The origin is the middle of the square, so at the default size a shape must stay within
        // 0.22 of its centre or be cut off.
        using var s = new Sketch(size, size);
        draw(s, Vector2.Zero);
        return Painted.Still(s, path);
    }

    /// <summary>
    /// Lengths are all fractions of r, so the coin keeps its proportions at any size.
    /// </summary>
    public static void CoinShape(Sketch s, Vector2 c, float r)
    {
        using var rim = Shapes.Circle(c, r);
        s.Lit(rim, H("#e8a820"), 1.1f, r * 0.1f, H("#7a4a08"));
        using var face = Shapes.Circle(c, r * 0.76f);
        s.Lit(face, H("#ffd24a"), 0.8f, r * 0.05f, H("#b07010"));
        // A dragonfly stamped on the face: a bar and two wing pairs.
        s.Line(c + new Vector2(0, r * 0.45f), c - new Vector2(0, r * 0.5f), H("#b07010"), r * 0.12f);
        // Side flips both the offset and the tilt, which mirrors the wings about the body. Their
        // inner ends lie about 0.02r from the middle, inside the body line's half width of 0.06r,
        // so no gap shows.
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            using var wing = Shapes.Ellipse(c + new Vector2(side * r * 0.28f, r * 0.18f), r * 0.26f, r * 0.08f, side * 8f);
            s.Fill(wing, H("#b07010").WithAlpha(0.85f));
            using var hind = Shapes.Ellipse(c + new Vector2(side * r * 0.26f, 0f), r * 0.24f, r * 0.07f, side * -10f);
            s.Fill(hind, H("#b07010").WithAlpha(0.85f));
        }
        s.Gloss(rim, 0.7f, 0.45f);
    }

    /// <summary>
    /// The caller owns the returned path and must dispose it, as Heart does. The point is at r
    /// below c and the cleft at 0.5r above it.
    /// </summary>
    public static SKPath HeartPath(Vector2 c, float r)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(c.X, c.Y - r);
        // The handles on either side of the flank point at (-r, 0.35r) lie almost in one line, so
        // the curve passes it smoothly, while those at the cleft meet at an angle and leave a
        // notch. The last two curves mirror the first two in reverse order; edit them in pairs.
        b.CubicTo(c.X - r * 0.2f, c.Y - r * 0.7f, c.X - r * 1.1f, c.Y - r * 0.2f, c.X - r * 1f, c.Y + r * 0.35f);
        b.CubicTo(c.X - r * 0.9f, c.Y + r * 0.95f, c.X - r * 0.15f, c.Y + r * 0.95f, c.X, c.Y + r * 0.5f);
        b.CubicTo(c.X + r * 0.15f, c.Y + r * 0.95f, c.X + r * 0.9f, c.Y + r * 0.95f, c.X + r * 1f, c.Y + r * 0.35f);
        b.CubicTo(c.X + r * 1.1f, c.Y - r * 0.2f, c.X + r * 0.2f, c.Y - r * 0.7f, c.X, c.Y - r);
        b.Close();
        return b.Detach();
    }

    public static void Heart(Sketch s, Vector2 c)
    {
        using var heart = HeartPath(c, 0.13f);
        s.Lit(heart, H("#e8283a"), 1f, 0.014f, H("#5a0a10"));
        s.Gloss(heart, 0.7f, 0.4f);
    }

    public static void Skull(Sketch s, Vector2 c)
    {
        // The outline narrows from 0.12 either side at the brow to 0.05 at the bottom, which makes
        // the jaw.
        using var dome = Shapes.SmoothClosed([c + new Vector2(0, 0.14f), c + new Vector2(0.12f, 0.06f), c + new Vector2(0.1f, -0.06f), c + new Vector2(0.05f, -0.13f), c + new Vector2(-0.05f, -0.13f), c + new Vector2(-0.1f, -0.06f), c + new Vector2(-0.12f, 0.06f)]);
        s.Lit(dome, H("#ece4d0"), 0.6f, 0.014f, H("#3a3024"));
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            using var eye = Shapes.Ellipse(c + new Vector2(side * 0.05f, 0.0f), 0.035f, 0.03f, 0f);
            s.Fill(eye, H("#2a1e16"));
        }
        using var nose = Shapes.Polygon([c + new Vector2(0, -0.03f), c + new Vector2(0.015f, -0.06f), c + new Vector2(-0.015f, -0.06f)]);
        s.Fill(nose, H("#2a1e16"));
    }

    public static void Crystal(Sketch s, Vector2 c)
    {
        using var gem = Shapes.Polygon([c + new Vector2(0, 0.17f), c + new Vector2(0.12f, 0.06f), c + new Vector2(0.08f, -0.15f), c + new Vector2(-0.08f, -0.15f), c + new Vector2(-0.12f, 0.06f)]);
        s.Lit(gem, H("#3ab0f0"), 1.2f, 0.014f, H("#0a3a6a"));
        // The top and the lower facet reuse the gem's corners and share the point (0, 0.02), so
        // moving a corner of the outline means moving it here too.
        using var top = Shapes.Polygon([c + new Vector2(0, 0.17f), c + new Vector2(0.12f, 0.06f), c + new Vector2(0, 0.02f), c + new Vector2(-0.12f, 0.06f)]);
        s.Fill(top, new Color(0.85f, 0.97f, 1f, 0.6f));
        using var facet = Shapes.Polygon([c + new Vector2(0, 0.02f), c + new Vector2(0.08f, -0.15f), c + new Vector2(-0.08f, -0.15f)]);
        s.Fill(facet, H("#1a6ab0").WithAlpha(0.5f));
        using var glint = Shapes.Star(c + new Vector2(-0.05f, 0.08f), 4, 0.05f, 0.01f);
        s.Fill(glint, new Color(1f, 1f, 1f, 0.9f));
    }

    /// <summary>
    /// Scale applies to positions and radii but not to outline widths, so small rockets keep a
    /// readable edge. Unscaled, it spans from 0.16 above c at the nose to 0.19 below at the flame;
    /// at the 1.1 of Rockets the flame ends at 0.209, just inside Icon's 0.22.
    /// </summary>
    private static void MiniRocket(Sketch s, Vector2 c, float scale)
    {
        using var body = Shapes.Capsule(c + new Vector2(0, -0.1f * scale), c + new Vector2(0, 0.06f * scale), 0.035f * scale);
        s.Lit(body, H("#f0e0c0"), 1f, 0.01f, H("#4a2a10"));
        using var nose = Shapes.Teardrop(c + new Vector2(0, 0.06f * scale), c + new Vector2(0, 0.16f * scale), 0.036f * scale);
        s.Lit(nose, H("#e8801e"), 1f, 0.01f, H("#4a2a10"));
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // The fins' inner edge at 0.03 lies within the body's radius of 0.035, so they join it
            // without a gap.
            using var fin = Shapes.Polygon([c + new Vector2(side * 0.03f * scale, -0.04f * scale), c + new Vector2(side * 0.075f * scale, -0.13f * scale), c + new Vector2(side * 0.03f * scale, -0.11f * scale)]);
            s.Lit(fin, H("#c84a1a"), 1f, 0.008f, H("#4a2a10"));
        }
        using var flame = Shapes.Teardrop(c + new Vector2(0, -0.12f * scale), c + new Vector2(0, -0.19f * scale), 0.025f * scale);
        s.Soft(flame, H("#ffb02a"), 0.008f);
    }

    public static void Rockets(Sketch s, Vector2 c) => MiniRocket(s, c, 1.1f);

    public static void DoubleRockets(Sketch s, Vector2 c)
    {
        // The rockets are staggered by 0.02 in height. At scale 0.9 a fin reaches 0.0675 from its
        // rocket's middle, so the inner fins just overlap and the second rocket lies on top.
        MiniRocket(s, c + new Vector2(-0.065f, -0.01f), 0.9f);
        MiniRocket(s, c + new Vector2(0.065f, 0.01f), 0.9f);
    }

    public static void Bullets(Sketch s, Vector2 c)
    {
        foreach (var x in (ReadOnlySpan<float>)[-0.06f, 0.06f])
        {
            using var slug = Shapes.Capsule(c + new Vector2(x, -0.1f), c + new Vector2(x, 0.06f), 0.04f);
            s.Lit(slug, H("#f2c24a"), 1.1f, 0.012f, H("#6a4208"));
            // Rect takes edges instead of points, so c is added by hand. The casing covers the
            // slug's lower end, both stopping at 0.14 below c, and leaves the tip showing.
            using var casing = Shapes.Rect(x - 0.04f + c.X, c.Y - 0.14f, x + 0.04f + c.X, c.Y - 0.04f);
            s.Lit(casing, H("#c8862a"), 1f, 0.012f, H("#6a4208"));
        }
    }

    public static void Shells(Sketch s, Vector2 c)
    {
        // The centres are about 0.14 apart and the balls 0.13 across, so the three sit close
        // without overlapping.
        foreach (var (x, y) in new[] { (-0.07f, -0.05f), (0.07f, -0.05f), (0f, 0.07f) })
        {
            using var ball = Shapes.Circle(c + new Vector2(x, y), 0.065f);
            s.Lit(ball, H("#8a5a2a"), 1.2f, 0.012f, H("#2a1808"));
            using var ring = Shapes.Circle(c + new Vector2(x, y), 0.04f);
            s.Stroke(ring, H("#f2c24a"), 0.01f);
        }
    }

    public static void NapalmIcon(Sketch s, Vector2 c)
    {
        using var flame = Shapes.SmoothClosed([c + new Vector2(0, 0.18f), c + new Vector2(0.06f, 0.06f), c + new Vector2(0.12f, -0.02f), c + new Vector2(0.1f, -0.12f), c + new Vector2(0, -0.16f), c + new Vector2(-0.1f, -0.12f), c + new Vector2(-0.12f, -0.02f), c + new Vector2(-0.04f, 0.06f)], 0.9f);
        // The gradient's ends are the flame's highest and lowest points, in sketch coordinates.
        // They include c so that the colours follow the flame wherever the caller puts it.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(c.X, c.Y + 0.18f), new SKPoint(c.X, c.Y - 0.16f), [Style.Sk(H("#ffe070")), Style.Sk(H("#ff7a1a")), Style.Sk(H("#c8201a"))], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
            s.Fill(flame, shader);
        s.Stroke(flame, H("#5a1008"), 0.013f);
        using var core = Shapes.Teardrop(c + new Vector2(0, -0.1f), c + new Vector2(0, 0.04f), 0.05f);
        s.Soft(core, H("#fff4c0"), 0.012f);
    }

    public static void Coin(Sketch s, Vector2 c) => CoinShape(s, c, 0.16f);

    public static Painted Pause()
    {
        // The half size of 0.31 leaves room for the shadow, whose edge reaches 0.29 below the
        // centre before its blur.
        using var s = new Sketch(0.62f, 0.62f);
        using var drop = Shapes.Circle(0.02f, -0.03f, 0.26f);
        s.Soft(drop, new Color(0f, 0f, 0f, 0.4f), 0.02f);
        using var disc = Shapes.Circle(0, 0, 0.26f);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0.26f), new SKPoint(0, -0.26f), [Style.Sk(Style.Lighten(Glass, 0.25f).WithAlpha(0.9f)), Style.Sk(Glass.WithAlpha(0.9f))], [0f, 1f], SKShaderTileMode.Clamp))
            s.Fill(disc, shader);
        s.Stroke(disc, Rim, 0.024f);
        foreach (var x in (ReadOnlySpan<float>)[-0.055f, 0.055f])
        {
            using var bar = Shapes.RoundRect(x, 0, 0.06f, 0.22f, 0.02f);
            s.Lit(bar, H("#fbf2dc"), 0.4f, 0.01f, H("#6a4a1a"));
        }
        return Painted.Still(s, ArtPaths.UiPause);
    }

    public static Painted Countdown()
    {
        using var s = new Sketch(1.5f, 0.66f);
        Frame(s, 1.36f, 0.5f, 0.18f);
        // The clock face ends 0.06 inside the frame's left edge and at -0.32 on the right, leaving
        // a blank stretch 1.0 wide beside it. The hands are part of the still picture and do not
        // turn.
        var c = new Vector2(-0.47f, 0);
        using var face = Shapes.Circle(c, 0.15f);
        s.Lit(face, H("#fbf2dc"), 0.5f, 0.016f, H("#6a4a1a"));
        using var crown = Shapes.RoundRect(c.X, c.Y + 0.18f, 0.07f, 0.04f, 0.01f);
        s.Lit(crown, Rim, 1f, 0.01f, RimDark);
        s.Line(c, c + new Vector2(0, 0.1f), H("#2a1e10"), 0.02f);
        s.Line(c, c + new Vector2(0.07f, -0.02f), H("#2a1e10"), 0.02f);
        return Painted.Still(s, ArtPaths.UiCountdown);
    }

    public static Painted MessageBackdrop()
    {
        const float w = 5.4f, h = 0.9f;
        // No margin is added across, because the strip and its lines fade to nothing at both ends.
        using var s = new Sketch(w, h + 0.1f);
        using var strip = Shapes.RoundRect(0, 0, w, h, h / 2f);
        // All four stops share one colour and differ in alpha, so the fade does not shift the
        // tint. Full strength comes 0.97 in from the ends (0.18 of 5.4), well past the rounded
        // caps of 0.45.
        using (var fade = SKShader.CreateLinearGradient(new SKPoint(-w / 2, 0), new SKPoint(w / 2, 0),
                   [new SKColor(10, 14, 22, 0), new SKColor(10, 14, 22, 200), new SKColor(10, 14, 22, 200), new SKColor(10, 14, 22, 0)],
                   [0f, 0.18f, 0.82f, 1f], SKShaderTileMode.Clamp))
            s.Fill(strip, fade);
        // The two lines sit 0.03 inside the top and bottom edges, at 0.42 either side of the
        // middle, brightest at the centre.
        foreach (var y in (ReadOnlySpan<float>)[h / 2f - 0.03f, -h / 2f + 0.03f])
        {
            using var line = Shapes.Rect(-w / 2, y - 0.008f, w / 2, y + 0.008f);
            using var glow = SKShader.CreateLinearGradient(new SKPoint(-w / 2, 0), new SKPoint(w / 2, 0),
                [Style.Sk(Rim.WithAlpha(0f)), Style.Sk(Rim.WithAlpha(0.85f)), Style.Sk(Rim.WithAlpha(0f))], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            s.Fill(line, glow);
        }
        return Painted.Still(s, ArtPaths.UiMessage);
    }
}
