/*
 * Builds each picture as vector art on a temporary Sketch and hands it back as a Painted under its
 * resource path. Pictures is the index: it yields a path, an atlas group and a deferred paint
 * call, so nothing is drawn until a caller invokes that call. A badge goes from RankBadge to one
 * of four family painters, a medal goes through Medal with a motif callback, and both rest on
 * Plate for the rim and enamel. Coordinates are centred on zero with y growing upward, and later
 * strokes cover earlier ones, so the order of drawing calls is part of each design. Backdrop also
 * passes one seeded Random through its helpers, which makes the order of random draws matter too.
 */
using System.Numerics;
using Odonata.Engine;
using SkiaSharp;

namespace Odonata.Game.Content.Art;

/// <summary>
/// Rank badges, the honour medals and the end-of-campaign backdrop. The twenty ranks climb in four
/// families that differ in outline, metal and enamel before anyone counts: bronze chevrons on a green
/// shield, silver bars on a blue plate with small wings, silver stars on a crimson medallion with
/// dragonfly wings, gold stars on a night-blue medallion in a laurel wreath. Within a family the
/// count (one to five) is laid out like the pips of a die, so it is read, not counted.
/// </summary>
internal static class HonoursPainter
{
    /// <summary>
    /// Also decides which badge gets the halo and gem, through the comparison in RankBadge. The
    /// split into four families of five is written out there separately, so a new count needs both
    /// places changed.
    /// </summary>
    public const int RankCount = 20;

    /// <summary>
    /// Matches the five metals of TierMetal and the five star pips that Medal can set along the
    /// lower rim.
    /// </summary>
    public const int Tiers = 5;

    /// <summary>
    /// Used both as the key in Pictures and as the name given to the finished picture, so the two
    /// cannot drift apart. The number is the rank itself, counted from 1.
    /// </summary>
    public static string RankPath(int rank) => ResourcePaths.Rank.R + rank;

    public static string InvulnerablePath(int tier) => ResourcePaths.GPGS.M_ + tier;

    public static string MercilessPath(int tier) => ResourcePaths.GPGS.In_ + tier;

    public const string FearlessPath = ResourcePaths.GPGS.Fearless;

    /// <summary>The best-friend medal as the mission board spells it; the honours list asks for ResourcePaths.GPGS.Friendship, an alias of this one.</summary>
    public const string FriendshipPath = ResourcePaths.GPGS.FriendShip;

    /// <summary>
    /// Pictures lists this medal once, under FriendshipPath; the second spelling has no paint entry
    /// of its own.
    /// </summary>
    public const string FriendshipAlias = ResourcePaths.GPGS.Friendship;

    public const string BackdropPath = "Scenes/EndWorld/Sky";

    public const string RaysPath = "Scenes/EndWorld/Rays";

    /// <summary>Pixels per unit of the full-screen pieces: soft gradients need no more.</summary>
    private const float BackdropPixelsPerUnit = 100f;

    /// <summary>Every picture of this painter with the atlas it belongs to.</summary>
    public static IEnumerable<(string Path, AtlasGroup Group, Func<Painted> Paint)> Pictures()
    {
        for (var rank = 1; rank <= RankCount; rank++)
        {
            // The paint call runs later and a for loop has a single variable for all its rounds.
            // Without this copy, calls made after the loop would all see 21 and RankBadge would
            // throw.
            var r = rank;
            yield return (RankPath(r), AtlasGroup.Ui, () => RankBadge(r));
        }
        for (var tier = 1; tier <= Tiers; tier++)
        {
            // Copied for the same reason as the rank: a call made after the loop would otherwise
            // see tier 6 and draw six pips.
            var t = tier;
            yield return (InvulnerablePath(t), AtlasGroup.Ui, () => Invulnerable(t));
            yield return (MercilessPath(t), AtlasGroup.Ui, () => Merciless(t));
        }
        yield return (FearlessPath, AtlasGroup.Ui, Fearless);
        yield return (FriendshipPath, AtlasGroup.Ui, Friendship);
        // The full-screen pieces go to the effects atlas and are drawn at 100 pixels per unit, so
        // the 6.3 by 11 backdrop takes 630 by 1100 pixels.
        yield return (BackdropPath, AtlasGroup.Effects, Backdrop);
        yield return (RaysPath, AtlasGroup.Effects, Rays);
    }

    private static Color H(string hex) => Style.Hex(hex);

    /// <summary>A metal by its face and edge colours; an iridescent one shimmers like a dragonfly's wing.</summary>
    private readonly record struct Metal(Color Face, Color Edge, bool Iridescent = false);

    /// <summary>
    /// Face fills a shape and Edge outlines it. Only Plate looks at Iridescent, so Prism shimmers
    /// on a medal's rim but would come out as a plain pale metal through Emboss or Wings.
    /// </summary>
    private static readonly Metal Bronze = new(H("#d08f4c"), H("#4a2608"));
    private static readonly Metal Silver = new(H("#d4dce4"), H("#3a4450"));
    private static readonly Metal Gold = new(H("#f6c640"), H("#6a4006"));
    private static readonly Metal Platinum = new(H("#c8c4ec"), H("#3a3468"));
    private static readonly Metal Prism = new(H("#e8f4ff"), H("#2a3a6a"), Iridescent: true);

    /// <summary>
    /// There is no range check here: 5 and any number outside 1 to 4 give Prism.
    /// </summary>
    private static Metal TierMetal(int tier) => tier switch
    {
        1 => Bronze,
        2 => Silver,
        3 => Gold,
        4 => Platinum,
        _ => Prism,
    };

    // --- rank badges ---

    /// <summary>The badge of <paramref name="rank"/> (1 to 20), about 1 unit across: 200 pixels.</summary>
    public static Painted RankBadge(int rank)
    {
        // Checked before anything is drawn, because a rank above 20 would otherwise fall into the
        // default case and come out as gold stars.
        if (rank is < 1 or > RankCount) throw new ArgumentOutOfRangeException(nameof(rank), "ranks run from 1 to 20");
        // Whole-number division picks the family and the remainder the count. Rank 13 gives 12 / 5
        // = 2 and 12 % 5 + 1 = 3, so three silver stars; rank 20 gives family 3 with a count of 5.
        var family = (rank - 1) / 5;
        var count = (rank - 1) % 5 + 1;
        // The half width of 0.62 is just what the widest wings span, and the half height of 0.56
        // is the radius of the top rank's halo. Larger parts need a larger sketch or they are cut
        // off.
        using var s = new Sketch(1.24f, 1.12f);
        switch (family)
        {
            case 0: Chevrons(s, count); break;
            case 1: Bars(s, count); break;
            case 2: SilverStars(s, count); break;
            default: GoldStars(s, count, rank == RankCount); break;
        }
        return Painted.Still(s, RankPath(rank));
    }

    /// <summary>A soft shadow under a badge part, down and right of it: the light is upper left.</summary>
    private static void DropShadow(Sketch s, SKPath path, float distance = 0.018f, float alpha = 0.45f)
    {
        // With y upward, a negative y shift moves the shadow down. The default distance of 0.018
        // gives 0.0144 right and 0.018 down, and the blur grows with it. Call this before drawing
        // the part itself, or the shadow lands on top of it.
        using var shifted = Shapes.Transformed(path, SKMatrix.CreateTranslation(distance * 0.8f, -distance));
        s.Soft(shifted, new Color(0f, 0f, 0f, alpha), distance * 0.9f);
    }

    /// <summary>A metal rim round an enamel field: the shape, its inset copy and their shading.</summary>
    private static void Plate(Sketch s, SKPath outer, float inset, Metal rim, Color enamel)
    {
        // Works from the outside in: shadow, the whole shape in metal, then a smaller copy in
        // enamel on top. What stays uncovered between the two is the rim.
        DropShadow(s, outer, 0.03f, 0.5f);
        s.Lit(outer, rim.Face, 1.15f, 0.016f, rim.Edge);
        var b = outer.Bounds;
        if (rim.Iridescent)
        {
            // The first and last colours are equal so the sweep closes without a visible seam.
            // Multiplying tints the metal yet keeps its light and shade, and the enamel drawn
            // afterwards leaves the tint only on the rim.
            using var sweep = SKShader.CreateSweepGradient(new SKPoint(b.MidX, b.MidY),
                [new SKColor(255, 120, 200), new SKColor(255, 220, 100), new SKColor(120, 240, 160), new SKColor(90, 200, 255), new SKColor(170, 130, 255), new SKColor(255, 120, 200)]);
            using var paint = new SKPaint { IsAntialias = true, Shader = sweep, BlendMode = SKBlendMode.Multiply };
            s.Canvas.DrawPath(outer, paint);
        }
        // Shrinks about the centre of the bounds rather than offsetting the outline. A disc of
        // radius 0.42 with inset 0.07 gives 1 - 0.14 / 0.84 = 0.833, so the enamel has radius
        // 0.35. On an oblong shape the rim is exact along the longer side and a little thinner
        // along the shorter. The inset must stay below half the longer side, or the scale reaches
        // zero.
        var k = 1f - inset * 2f / MathF.Max(b.Width, b.Height);
        using var inner = Shapes.Transformed(outer, SKMatrix.CreateScale(k, k, b.MidX, b.MidY));
        s.Lit(inner, enamel, 0.9f, 0.012f, Style.Darken(rim.Edge, 0.2f));
        s.Rim(inner, Style.Darken(enamel, 0.6f).WithAlpha(0.7f), 0.035f);
        // A bright bevel on the lit edge of the metal.
        using var bevel = Shapes.Transformed(outer, SKMatrix.CreateScale(1f - inset / MathF.Max(b.Width, b.Height), 1f - inset / MathF.Max(b.Width, b.Height), b.MidX, b.MidY));
        // The clip keeps the blurred highlight from spilling past the metal's outer edge. It must
        // be undone by the Restore below, or everything drawn later on this sketch would be
        // clipped as well.
        s.Canvas.Save();
        s.Canvas.ClipPath(outer, SKClipOperation.Intersect, true);
        // The bevel line runs midway through the rim, at radius 0.385 for the disc above. Moving
        // it a quarter of the inset up and left pushes it toward the outer edge on the lit side
        // and toward the enamel on the other.
        using var lit = Shapes.Transformed(bevel, SKMatrix.CreateTranslation(-inset * 0.25f, inset * 0.25f));
        s.SoftStroke(lit, Style.Lighten(rim.Face, 0.7f).WithAlpha(0.55f), inset * 0.22f, inset * 0.12f);
        s.Canvas.Restore();
    }

    /// <summary>An emblem in metal: a soft shadow, the lit fill, and a glint.</summary>
    private static void Emboss(Sketch s, SKPath path, Metal metal, float contrast = 1.2f)
    {
        // The shadow goes first so the fill hides all but its lower-right fringe, and the gloss
        // goes last so it lies over the shading.
        DropShadow(s, path, 0.016f, 0.55f);
        s.Lit(path, metal.Face, contrast, 0.011f, metal.Edge);
        s.Gloss(path, 0.45f, 0.5f);
    }

    /// <summary>
    /// Traces the outline from the upper left corner across the top, down the right side to the tip
    /// and back up. The centre is halfway between the top corners and the tip. The caller owns the
    /// returned path and must dispose it.
    /// </summary>
    private static SKPath HeaterShield(Vector2 c, float w, float h)
    {
        var x = w / 2f;
        var top = c.Y + h * 0.5f;
        var shoulder = c.Y - h * 0.05f;
        var tip = c.Y - h * 0.5f;
        using var b = new SKPathBuilder();
        b.MoveTo(c.X - x, top);
        // The control point lies 7% of the height below the corners, and a quadratic curve reaches
        // half of that, so the top edge dips by 3.5% in the middle.
        b.QuadTo(c.X, top - h * 0.07f, c.X + x, top);
        b.LineTo(c.X + x, shoulder);
        b.CubicTo(c.X + x, shoulder - h * 0.25f, c.X + x * 0.45f, tip + h * 0.1f, c.X, tip);
        b.CubicTo(c.X - x * 0.45f, tip + h * 0.1f, c.X - x, shoulder - h * 0.25f, c.X - x, shoulder);
        // Closing draws the straight left side, from the shoulder back to the starting corner.
        b.Close();
        return b.Detach();
    }

    /// <summary>
    /// An upward-pointing band whose thickness t is measured straight down, not across the arm. cy
    /// is the middle of the upper edge's rise, so the shape hangs lower than cy suggests: with cy
    /// 0.06, h 0.2 and t 0.1 the apex is at 0.16 and the feet end at -0.14. The caller disposes the
    /// path.
    /// </summary>
    private static SKPath Chevron(float cy, float w, float h, float t)
    {
        var x = w / 2f;
        var y0 = cy - h / 2f;
        return Shapes.Polygon([
            new Vector2(-x, y0), new Vector2(0, y0 + h), new Vector2(x, y0),
            new Vector2(x, y0 - t), new Vector2(0, y0 + h - t), new Vector2(-x, y0 - t),
        ]);
    }

    private static void Chevrons(Sketch s, int count)
    {
        using var shield = HeaterShield(new Vector2(0, 0.0f), 0.8f, 1.0f);
        Plate(s, shield, 0.075f, Bronze, H("#4f6e2a"));
        // Fewer chevrons stand larger; a full stack packs tighter and narrows toward the shield's point.
        var (pitch, h, t) = count switch
        {
            <= 2 => (0.16f, 0.2f, 0.1f),
            3 => (0.14f, 0.17f, 0.085f),
            _ => (0.118f, 0.135f, 0.066f),
        };
        // Centres the stack on 0.06 whatever the count. Five chevrons span 4 × 0.118 = 0.472, so
        // they run from 0.296 down to -0.176. The pitch must stay above the thickness t, since the
        // difference is the strip of enamel left between neighbours.
        var total = (count - 1) * pitch;
        var top = 0.06f + total / 2f;
        for (var i = 0; i < count; i++)
        {
            var cy = top - i * pitch;
            // The top two keep the full width and each later one loses 0.045: in a stack of five
            // the widths are 0.5, 0.5, 0.455, 0.41 and 0.365.
            var w = (count <= 2 ? 0.54f : 0.5f) - 0.045f * Math.Max(0, i - 1);
            using var chevron = Chevron(cy, w, h, t);
            Emboss(s, chevron, Gold);
        }
        // The sheen comes after the emblem, so it passes over metal and enamel alike and makes
        // them look covered by one glaze. The other badge families and Medal end the same way.
        using var field = HeaterShield(Vector2.Zero, 0.6f, 0.8f);
        s.Gloss(field, 0.22f, 0.6f);
    }

    /// <summary>Dragonfly wings behind a badge: fore and hind pair, glassy, veined.</summary>
    private static void Wings(Sketch s, Vector2 c, float span, Metal metal, float lift = 0f)
    {
        // Each side mirrors the other through the sign of side. The span is the reach of the fore
        // wing's tip; the hind one goes 92% as far and takes half the lift. Callers draw the wings
        // before the plate so that it hides the roots.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var fore = Shapes.Leaf(c + new Vector2(side * 0.06f, 0.06f), c + new Vector2(side * span, 0.18f + lift), 0.25f, side * 0.03f, 0.42f);
            var hind = Shapes.Leaf(c + new Vector2(side * 0.06f, -0.04f), c + new Vector2(side * span * 0.92f, -0.1f + lift * 0.5f), 0.26f, -side * 0.03f, 0.4f);
            // The hind wing comes first so the fore wing overlaps it.
            foreach (var wing in new[] { hind, fore })
            {
                DropShadow(s, wing, 0.02f, 0.35f);
                using var shader = SKShader.CreateLinearGradient(Shapes.P(c), Shapes.P(c + new Vector2(side * span, 0)),
                    [Style.Sk(Style.Lighten(metal.Face, 0.5f)), Style.Sk(metal.Face), Style.Sk(Style.Darken(metal.Face, 0.2f))], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
                s.Fill(wing, shader);
                // Veins: a spine and a few cross lines.
                var bounds = wing.Bounds;
                s.Canvas.Save();
                s.Canvas.ClipPath(wing, SKClipOperation.Intersect, true);
                for (var k = 1; k <= 4; k++)
                {
                    // Four lines divide the stretch from 0.1 to the span into five equal parts.
                    // With a span of 0.61 they stand 0.202, 0.304, 0.406 and 0.508 out from the
                    // centre.
                    var x = c.X + side * (0.1f + k * (span - 0.1f) / 5f);
                    // Skia's Bottom is the larger y, which is the upper edge here because y grows
                    // upward. The line therefore starts at the top of the wing's box and leans
                    // outward on its way down, and the clip trims it to the wing.
                    s.Line(new Vector2(x, bounds.Bottom), new Vector2(x + side * 0.05f, bounds.Top), metal.Edge.WithAlpha(0.4f), 0.008f);
                }
                s.Canvas.Restore();
                // Drawn after the clip is lifted, as otherwise the outer half of the outline would
                // be cut away.
                s.Stroke(wing, metal.Edge, 0.012f);
                s.Gloss(wing, 0.5f, 0.6f);
            }
            fore.Dispose();
            hind.Dispose();
        }
    }

    private static void Bars(Sketch s, int count)
    {
        Wings(s, new Vector2(0, 0.14f), 0.61f, Silver, 0.14f);
        using var plate = Shapes.RoundRect(0, -0.02f, 0.72f, 0.86f, 0.14f);
        Plate(s, plate, 0.07f, Silver, H("#1f3f8a"));
        const float w = 0.48f, t = 0.085f, gap = 0.048f;
        // Bars and gaps are stacked round the plate's centre at -0.02. Five bars take 5 × 0.085 +
        // 4 × 0.048 = 0.617, which puts the first centre at 0.246 and the last at -0.286; a single
        // bar sits right on -0.02.
        var total = count * t + (count - 1) * gap;
        var top = -0.02f + total / 2f;
        for (var i = 0; i < count; i++)
        {
            var cy = top - t / 2f - i * (t + gap);
            using var bar = Shapes.RoundRect(0, cy, w, t, 0.022f);
            Emboss(s, bar, Silver, 1.3f);
        }
        using var field = Shapes.RoundRect(0, -0.02f, 0.58f, 0.72f, 0.1f);
        s.Gloss(field, 0.2f, 0.6f);
    }

    /// <summary>Centres of one to five pips, like the faces of a die (five round a ring), in units of <paramref name="spread"/>.</summary>
    private static Vector2[] Pips(int count, float spread)
    {
        // Counts of 1 to 4 have their own layout and every other value gives the ring of five,
        // with one pip at the top and the rest 72 degrees apart. At the 0.26 spread of the silver
        // family the ring has radius 0.187, so stars of radius 0.1 stay inside the 0.35 enamel.
        Vector2[] unit = count switch
        {
            1 => [Vector2.Zero],
            2 => [new(-0.55f, 0f), new(0.55f, 0f)],
            3 => [new(0f, 0.5f), new(-0.58f, -0.42f), new(0.58f, -0.42f)],
            4 => [new(-0.5f, 0.5f), new(0.5f, 0.5f), new(-0.5f, -0.5f), new(0.5f, -0.5f)],
            _ => Enumerable.Range(0, 5).Select(i => Shapes.Polar(90f + i * 72f, 0.72f)).ToArray(),
        };
        return unit.Select(p => p * spread).ToArray();
    }

    /// <summary>
    /// Outer radius of one star, smaller as the field fills. Its default case has to go with the
    /// one in Pips: both treat anything but 1 to 4 as five.
    /// </summary>
    private static float StarSize(int count) => count switch
    {
        1 => 0.2f,
        2 => 0.14f,
        3 => 0.12f,
        4 => 0.11f,
        _ => 0.1f,
    };

    private static void StarField(Sketch s, Vector2 c, int count, Metal metal, float spread)
    {
        var r = StarSize(count);
        foreach (var p in Pips(count, spread))
        {
            using var star = Shapes.Star(c + p, 5, r, r * 0.44f);
            Emboss(s, star, metal, 1.25f);
        }
    }

    private static void SilverStars(Sketch s, int count)
    {
        // Gold wings behind a gold-rimmed disc set this family apart from the silver-winged bars.
        // Their span of 0.62 is the whole half width of the sketch.
        Wings(s, new Vector2(0, 0.04f), 0.62f, Gold);
        using var disc = Shapes.Circle(0, 0, 0.42f);
        Plate(s, disc, 0.07f, Gold, H("#a11c2e"));
        StarField(s, Vector2.Zero, count, Silver, 0.26f);
        using var field = Shapes.Circle(0, 0, 0.35f);
        s.Gloss(field, 0.2f, 0.6f);
    }

    private static void Laurel(Sketch s, Vector2 c, float radius)
    {
        var leaf = H("#e2b338");
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The branch climbs from the bottom round each side, leaves in pairs along it.
            var stem = new List<Vector2>();
            // The right branch runs from -100 to 70 degrees and the left one is its mirror image,
            // from 280 back to 110. Starting ten degrees past the bottom makes the two stems cross
            // there, and a gap of 40 degrees stays open at the top.
            for (var a = -100f; a <= 70f; a += 10f) stem.Add(c + Shapes.Polar(side < 0 ? 180f - a : a, radius));
            using var branch = Shapes.SmoothOpen(stem.ToArray());
            s.Stroke(branch, Style.Darken(leaf, 0.5f), 0.028f);
            s.Stroke(branch, leaf, 0.016f);
            // Pairs of leaves along the branch, each pair pointing up it, one leaning out and one in.
            for (var a = -78f; a <= 62f; a += 20f)
            {
                var angle = side < 0 ? 180f - a : a;
                var at = c + Shapes.Polar(angle, radius);
                // The climbing direction is the tangent of the circle, which is a quarter turn
                // forward on the right branch and a quarter turn back on the left.
                var up = side < 0 ? angle - 90f : angle + 90f;
                foreach (var (lean, length) in new[] { (-side * 32f, 0.15f), (side * 30f, 0.12f) })
                {
                    // The longer leaf leans outward and the shorter inward. At a = 2 on the right,
                    // the branch heads 92 degrees, so the leaves point to 60 and 122; on the left
                    // the same step gives 120 and 58, the mirror image.
                    var tip = at + Shapes.Polar(up + lean * (side < 0 ? -1f : 1f) * side, length);
                    using var blade = Shapes.Leaf(at, tip, 0.075f, 0f, 0.5f);
                    DropShadow(s, blade, 0.012f, 0.4f);
                    s.Lit(blade, leaf, 1.2f, 0.009f, Gold.Edge);
                }
            }
        }
    }

    private static void GoldStars(Sketch s, int count, bool highest)
    {
        // The halo lies beneath everything else. Its gradient reaches full transparency at 0.58, a
        // little beyond the 0.56 circle, so the light has nearly gone by the time the edge cuts
        // it.
        if (highest)
        {
            using var halo = Shapes.Circle(0, 0, 0.56f);
            using var glow = SKShader.CreateRadialGradient(new SKPoint(0, 0), 0.58f,
                [new SKColor(255, 230, 140, 200), new SKColor(255, 200, 80, 90), new SKColor(255, 180, 60, 0)], [0.5f, 0.75f, 1f], SKShaderTileMode.Clamp);
            s.Fill(halo, glow);
        }
        // The wreath's radius of 0.44 is larger than the disc's 0.37, so the stems stay in view
        // while the disc, drawn next, covers the inner leaf tips that reach under it.
        Laurel(s, new Vector2(0, -0.02f), 0.44f);
        using var disc = Shapes.Circle(0, -0.02f, 0.37f);
        Plate(s, disc, 0.065f, Gold, H("#1a2260"));
        StarField(s, new Vector2(0, -0.02f), count, Gold, 0.23f);
        using var field = Shapes.Circle(0, -0.02f, 0.3f);
        s.Gloss(field, 0.2f, 0.6f);
        // Added after the gloss so the stone keeps its own shine. It spans 0.34 to 0.5 in height,
        // its foot just overlapping the disc's upper edge at 0.35.
        if (highest)
        {
            // The last rank carries a ruby crown stone over the wreath.
            using var gem = Shapes.Polygon([new Vector2(0, 0.5f), new Vector2(0.07f, 0.42f), new Vector2(0.045f, 0.34f), new Vector2(-0.045f, 0.34f), new Vector2(-0.07f, 0.42f)]);
            DropShadow(s, gem, 0.014f);
            s.Lit(gem, H("#e8203a"), 1.3f, 0.012f, H("#4a0610"));
            using var glint = Shapes.Star(new Vector2(-0.02f, 0.44f), 4, 0.04f, 0.008f);
            s.Fill(glint, new Color(1f, 1f, 1f, 0.9f));
        }
    }

    // --- honour medals ---

    /// <summary>A round medal: metal rim, enamel field, the motif, and pips for a tier.</summary>
    private static Painted Medal(string path, Metal rim, Color enamel, Action<Sketch> motif, int tier = 0)
    {
        // The disc has radius 0.47 in a half width of 0.52, which leaves 0.05 for the shadow and
        // for pips that stick out over the rim.
        using var s = new Sketch(1.04f, 1.04f);
        using var disc = Shapes.Circle(0, 0, 0.47f);
        Plate(s, disc, 0.07f, rim, enamel);
        // A faint sunburst in the enamel.
        using (var field = Shapes.Circle(0, 0, 0.4f))
        {
            s.Canvas.Save();
            // The rays reach out to 0.6, so the clip at 0.4, the enamel's radius after Plate's
            // inset, is what gives them a round end.
            s.Canvas.ClipPath(field, SKClipOperation.Intersect, true);
            for (var i = 0; i < 16; i++)
            {
                using var ray = Shapes.Polygon([Vector2.Zero, Shapes.Polar(i * 22.5f - 4f, 0.6f), Shapes.Polar(i * 22.5f + 4f, 0.6f)]);
                s.Fill(ray, Style.Lighten(enamel, 0.4f).WithAlpha(0.12f));
            }
            s.Canvas.Restore();
        }
        // The motif lies above the sunburst but below the pips and the final gloss. It draws on
        // the same sketch, so it has to restore any clip it sets.
        motif(s);
        // Medals without tiers leave the default of 0 and get no pips.
        if (tier > 0)
        {
            // Tier pips on the rim's lower arc, the middle one lowest.
            for (var i = 0; i < tier; i++)
            {
                // Spreads the pips 19 degrees apart, centred on 270, straight down. Tier 3 gives
                // 251, 270 and 289; tier 2 gives 260.5 and 279.5, so an even number has no pip at
                // the very bottom.
                var angle = 270f + (i - (tier - 1) / 2f) * 19f;
                using var pip = Shapes.Star(Shapes.Polar(angle, 0.425f), 5, 0.068f, 0.031f);
                DropShadow(s, pip, 0.01f, 0.6f);
                s.Lit(pip, H("#fff6d8"), 0.6f, 0.008f, H("#3a2a10"));
            }
        }
        using var gloss = Shapes.Circle(0, 0, 0.4f);
        s.Gloss(gloss, 0.28f, 0.62f);
        return Painted.Still(s, path);
    }

    /// <summary>
    /// The tier sets the path, the rim's metal and the number of pips; the motif is the same for
    /// all of them.
    /// </summary>
    public static Painted Invulnerable(int tier) => Medal(InvulnerablePath(tier), TierMetal(tier), H("#1b5c8e"), s =>
    {
        // The hero's shield bubble round a heart on a shield: nothing got through.
        using var bubble = Shapes.Circle(0, 0.03f, 0.27f);
        s.SoftStroke(bubble, H("#7ef2ff").WithAlpha(0.8f), 0.035f, 0.02f);
        using var inside = Shapes.Circle(0, 0.03f, 0.25f);
        s.Soft(inside, H("#7ef2ff").WithAlpha(0.18f), 0.04f);
        using var shield = HeaterShield(new Vector2(0, 0.02f), 0.3f, 0.36f);
        Emboss(s, shield, Silver);
        using var heart = UiPainter.HeartPath(new Vector2(0, 0.03f), 0.09f);
        s.Lit(heart, H("#e8283a"), 1.1f, 0.01f, H("#5a0a10"));
        s.Gloss(heart, 0.6f, 0.45f);
        foreach (var (x, y, r) in new[] { (-0.17f, 0.2f, 0.05f), (0.19f, -0.12f, 0.035f) })
        {
            using var glint = Shapes.Star(new Vector2(x, y), 4, r, r * 0.2f);
            s.Fill(glint, new Color(1f, 1f, 1f, 0.85f));
        }
    }, tier);

    public static Painted Merciless(int tier) => Medal(MercilessPath(tier), TierMetal(tier), H("#6a1616"), s =>
    {
        // A beetle in the cross hairs: not one enemy slipped by.
        var gold = H("#ffd24a");
        using var ring = Shapes.Circle(0, 0.03f, 0.22f);
        DropShadow(s, ring, 0.012f);
        // A dark stroke of 0.05 under a gold one of 0.03 leaves a dark edge of 0.01 on both sides.
        // The cross hairs below use the same pair of widths so they match the ring.
        s.Stroke(ring, Style.Darken(gold, 0.55f), 0.05f);
        s.Stroke(ring, gold, 0.03f);
        foreach (var angle in (ReadOnlySpan<float>)[0f, 90f, 180f, 270f])
        {
            var a = new Vector2(0, 0.03f) + Shapes.Polar(angle, 0.13f);
            var b = new Vector2(0, 0.03f) + Shapes.Polar(angle, 0.32f);
            s.Line(a, b, Style.Darken(gold, 0.55f), 0.05f);
            s.Line(a, b, gold, 0.03f);
        }
        var c = new Vector2(0, 0.02f);
        var shell = H("#2a2218");
        // Three pairs of legs, drawn before the body so it covers their roots. They end 0.115 from
        // the centre line, just short of the cross hairs, which begin at 0.13.
        for (var i = -1; i <= 1; i++)
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var root = c + new Vector2(side * 0.04f, i * 0.035f);
                s.Line(root, root + new Vector2(side * 0.075f, i * 0.03f + 0.01f), shell, 0.014f);
            }
        }
        using var body = Shapes.Ellipse(c + new Vector2(0, -0.01f), 0.055f, 0.075f, 0f);
        s.Lit(body, H("#5a4632"), 1.2f, 0.01f, H("#120c06"));
        using var head = Shapes.Circle(c + new Vector2(0, 0.075f), 0.032f);
        s.Lit(head, H("#3a2c1e"), 1.2f, 0.01f, H("#120c06"));
        s.Line(c + new Vector2(0, 0.06f), c + new Vector2(0, -0.08f), H("#120c06").WithAlpha(0.7f), 0.008f);
    }, tier);

    /// <summary>A dragonfly seen from above, heading up, about <paramref name="length"/> long.</summary>
    private static void Dragonfly(Sketch s, Vector2 c, float length, Color body, Color wing)
    {
        // Positions and body sizes scale with the length, while the wing outline keeps a fixed
        // part of 0.006 so that small figures do not lose it. The point c is not the middle: the
        // eyes reach about 0.33 lengths above it and the tail 0.56 below.
        var l = length;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            using var fore = Shapes.Leaf(c + new Vector2(side * 0.03f * l, 0.14f * l), c + new Vector2(side * 0.56f * l, 0.24f * l), 0.15f * l, side * 0.02f);
            using var hind = Shapes.Leaf(c + new Vector2(side * 0.03f * l, 0.06f * l), c + new Vector2(side * 0.52f * l, -0.04f * l), 0.16f * l, -side * 0.02f);
            foreach (var w in new[] { hind, fore })
            {
                s.Fill(w, wing.WithAlpha(0.6f));
                s.Stroke(w, Style.Darken(wing, 0.5f).WithAlpha(0.8f), 0.006f + 0.004f * l);
                s.Gloss(w, 0.5f, 0.6f);
            }
        }
        using var tail = Shapes.Capsule(c + new Vector2(0, 0.02f * l), c + new Vector2(0, -0.56f * l), 0.045f * l);
        s.Lit(tail, body, 1.1f, 0.008f, Style.Darken(body, 0.6f));
        using var thorax = Shapes.Ellipse(c + new Vector2(0, 0.12f * l), 0.075f * l, 0.11f * l, 0f);
        s.Lit(thorax, body, 1.1f, 0.008f, Style.Darken(body, 0.6f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            using var eye = Shapes.Circle(c + new Vector2(side * 0.05f * l, 0.27f * l), 0.055f * l);
            s.Lit(eye, Style.Lighten(body, 0.2f), 1.2f, 0.006f, Style.Darken(body, 0.6f));
        }
    }

    public static Painted Fearless() => Medal(FearlessPath, Gold, H("#c8461a"), s =>
    {
        // No shield, straight at the danger: the shield lies split behind a diving dragonfly.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            using var whole = HeaterShield(new Vector2(0, 0.02f), 0.46f, 0.54f);
            // Both boxes follow the same zigzag, the right one 0.04 further over, so a jagged
            // crack of that width separates the halves even before they are moved.
            using var halfBox = Shapes.Polygon(side < 0
                ? [new Vector2(-0.4f, 0.4f), new Vector2(0.02f, 0.4f), new Vector2(-0.04f, 0.1f), new Vector2(0.03f, -0.05f), new Vector2(-0.02f, -0.4f), new Vector2(-0.4f, -0.4f)]
                : [new Vector2(0.4f, 0.4f), new Vector2(0.06f, 0.4f), new Vector2(0.0f, 0.1f), new Vector2(0.07f, -0.05f), new Vector2(0.02f, -0.4f), new Vector2(0.4f, -0.4f)]);
            using var half = whole.Op(halfBox, SKPathOp.Intersect);
            // Skia's path operation returns null when it fails; the medal is then painted without
            // that half.
            if (half is null) continue;
            // The pivot at y -0.25 is the shield's tip, so the halves swing open at the top, 7
            // degrees each, and are then pushed 0.035 outward. The rotation has to come first,
            // since shifting beforehand would move them off the pivot.
            using var moved = Shapes.Transformed(half, SKMatrix.CreateRotationDegrees(side * -7f, 0f, -0.25f).PostConcat(SKMatrix.CreateTranslation(side * 0.035f, 0)));
            DropShadow(s, moved, 0.014f);
            s.Lit(moved, H("#9aa0aa"), 1f, 0.012f, H("#2a2e36"));
            // The shield's own rim, so the halves still read as one broken shield.
            s.Canvas.Save();
            s.Canvas.ClipPath(moved, SKClipOperation.Intersect, true);
            // The whole outline gets exactly the same move as the half and is clipped to it. The
            // rim thus shows along the old outer edge and not along the break; the two transforms
            // must be changed together.
            using var edge = Shapes.Transformed(whole, SKMatrix.CreateRotationDegrees(side * -7f, 0f, -0.25f).PostConcat(SKMatrix.CreateTranslation(side * 0.035f, 0)));
            s.Stroke(edge, H("#5a606a"), 0.05f);
            s.Canvas.Restore();
        }
        using var flame = Shapes.Teardrop(new Vector2(0, -0.02f), new Vector2(0, -0.33f), 0.07f);
        s.Soft(flame, H("#ffd860").WithAlpha(0.85f), 0.02f);
        Dragonfly(s, new Vector2(0, 0.1f), 0.56f, H("#f0b428"), H("#fff2c0"));
    });

    public static Painted Friendship() => Medal(FriendshipPath, Gold, H("#2a7c4a"), s =>
    {
        // The hero and its two wingmen in formation, and what holds them together.
        Dragonfly(s, new Vector2(-0.16f, -0.02f), 0.3f, H("#4ab0e8"), H("#e0f4ff"));
        Dragonfly(s, new Vector2(0.16f, -0.02f), 0.3f, H("#4ab0e8"), H("#e0f4ff"));
        // The leader is drawn after its wingmen so that its wings and tail lie over theirs.
        Dragonfly(s, new Vector2(0, 0.14f), 0.36f, H("#f0b428"), H("#fff2c0"));
        using var heart = UiPainter.HeartPath(new Vector2(0, -0.22f), 0.065f);
        DropShadow(s, heart, 0.01f);
        s.Lit(heart, H("#ff4a6a"), 1.1f, 0.008f, H("#5a0a1a"));
        s.Gloss(heart, 0.6f, 0.45f);
    });

    // --- the end-of-campaign screen ---

    /// <summary>
    /// Dusk over the river of the last world: a sky from night to sunset, hills, the river running
    /// to the sun, reeds in the corners. Covers the whole view (6 × 10.7 units) with a margin.
    /// </summary>
    public static Painted Backdrop()
    {
        const float w = 6.3f, h = 11f, horizon = -1.5f;
        using var s = new Sketch(w, h, pixelsPerUnit: BackdropPixelsPerUnit);
        // A fixed seed gives the same picture each time. Stars, clouds, glitter, hills, reeds and
        // fireflies all draw from this one sequence, so adding, removing or reordering a draw
        // changes everything random that comes after it.
        var rng = new Random(2020);
        using (var sky = Shapes.Rect(-w / 2, horizon - 0.2f, w / 2, h / 2))
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, h / 2), new SKPoint(0, horizon),
                   [Style.Sk(H("#0b0d2a")), Style.Sk(H("#2a2468")), Style.Sk(H("#7a3a7a")), Style.Sk(H("#e0703e")), Style.Sk(H("#ffc46a"))],
                   [0f, 0.35f, 0.62f, 0.86f, 1f], SKShaderTileMode.Clamp))
            s.Fill(sky, shader);
        // Stars fade out toward the glow.
        for (var i = 0; i < 140; i++)
        {
            // Stars fall between 0.7 and the top edge at 5.5, never down in the glow by the
            // horizon.
            var p = new Vector2((float)(rng.NextDouble() - 0.5) * w, horizon + 2.2f + (float)rng.NextDouble() * (h / 2 - horizon - 2.2f));
            // Rises from 0 at height 1 to 1 at height 4, so a star at 2.5 has half its strength.
            var fade = Math.Clamp((p.Y - 1f) / 3f, 0f, 1f);
            var r = 0.008f + (float)rng.NextDouble() * 0.018f;
            using var dot = Shapes.Circle(p, r);
            s.Fill(dot, new Color(1f, 0.97f, 0.9f, (0.35f + 0.6f * (float)rng.NextDouble()) * fade));
            // Radii run from 0.008 to 0.026, so about two stars in nine are large enough for a
            // twinkle.
            if (r > 0.022f)
            {
                using var twinkle = Shapes.Star(p, 4, r * 3.2f, r * 0.5f);
                s.Soft(twinkle, new Color(1f, 0.97f, 0.9f, 0.5f * fade), 0.006f);
            }
        }
        // The centre is one disc radius above the horizon, so the sun's lower rim just touches it.
        // The land and hills painted later hide the part of the glow that falls below and the foot
        // of the disc.
        var sun = new Vector2(0.55f, horizon + 0.42f);
        using (var glow = Shapes.Circle(sun, 3.2f))
        using (var shader = SKShader.CreateRadialGradient(Shapes.P(sun), 3.2f,
                   [new SKColor(255, 236, 170, 230), new SKColor(255, 170, 90, 110), new SKColor(255, 120, 80, 0)], [0f, 0.3f, 1f], SKShaderTileMode.Clamp))
            s.Fill(glow, shader);
        using (var disc = Shapes.Circle(sun, 0.42f))
            s.Soft(disc, H("#fff4d0"), 0.05f);
        // Long clouds lit from below by the low sun.
        foreach (var (x, y, rx, ry) in new[] { (-1.6f, 1.1f, 1.5f, 0.12f), (1.4f, 0.5f, 1.3f, 0.1f), (-0.6f, -0.2f, 1.8f, 0.09f), (1.9f, 2.3f, 1.1f, 0.1f), (-2.2f, 3.1f, 0.9f, 0.08f) })
        {
            using var cloud = Shapes.Blob(new Vector2(x, y), rx, ry, 10, 0.25f, rng);
            s.Soft(cloud, H("#5a2e62").WithAlpha(0.75f), 0.06f);
            // A thinner blob set lower inside the cloud gives the lit underside. Its outline uses
            // further random values, so it does not simply repeat the cloud's shape.
            using var lit = Shapes.Blob(new Vector2(x + 0.1f, y - ry * 0.45f), rx * 0.85f, ry * 0.45f, 10, 0.2f, rng);
            s.Soft(lit, H("#ffb07a").WithAlpha(0.7f), 0.04f);
        }
        using (var land = Shapes.Rect(-w / 2, -h / 2, w / 2, horizon + 0.02f))
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, -h / 2),
                   [Style.Sk(H("#2c2a4a")), Style.Sk(H("#1a2a34")), Style.Sk(H("#0c161c"))], [0f, 0.35f, 1f], SKShaderTileMode.Clamp))
            s.Fill(land, shader);
        // The river winds down from the sun and widens toward the viewer.
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (var i = 0; i <= 12; i++)
        {
            var t = i / 12f;
            // Goes from the horizon at t = 0 to -5.8 at t = 1, which is 0.3 below the sketch, so
            // the closing end of the river is out of view.
            var y = horizon - t * (h / 2 + horizon + 0.3f);
            var centre = sun.X * (1f - t) + MathF.Sin(t * 5.2f) * 0.8f * t - 0.4f * t;
            // The squared term keeps the far water narrow and opens it quickly near the viewer:
            // the half width is 0.03 at the horizon, 0.58 halfway and 1.93 at the end.
            var half = 0.03f + t * t * 1.6f + t * 0.3f;
            left.Add(new Vector2(centre - half, y));
            right.Add(new Vector2(centre + half, y));
        }
        // The outline goes down the left bank and back up the right. Without the reversal it would
        // jump back to the horizon and cross over itself.
        right.Reverse();
        using (var river = Shapes.SmoothClosed(left.Concat(right).ToArray(), 0.8f))
        {
            using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, -h / 2),
                       [Style.Sk(H("#ffd890")), Style.Sk(H("#e07a58")), Style.Sk(H("#5a3a7a")), Style.Sk(H("#1a2a5a"))], [0f, 0.15f, 0.5f, 1f], SKShaderTileMode.Clamp))
                s.Fill(river, shader);
            s.Canvas.Save();
            s.Canvas.ClipPath(river, SKClipOperation.Intersect, true);
            // Glitter of the sun on the water.
            for (var i = 0; i < 70; i++)
            {
                var t = (float)rng.NextDouble();
                // Squaring t crowds the glitter toward the horizon. Strokes further down grow
                // longer, wider and fainter, and the clip drops whatever falls outside the water.
                var y = horizon - 0.05f - t * t * 5f;
                var x = sun.X + ((float)rng.NextDouble() - 0.5f) * (0.2f + t * 2.4f) - t * 0.6f;
                var len = 0.05f + t * 0.35f * (float)rng.NextDouble();
                s.Line(new Vector2(x - len, y), new Vector2(x + len, y), H("#fff0c0").WithAlpha(0.25f + 0.5f * (1f - t)), 0.012f + t * 0.02f);
            }
            s.Canvas.Restore();
            s.Stroke(river, H("#0a1418").WithAlpha(0.6f), 0.03f);
        }
        // Two ranges of hills, the far one hazed by the sunset.
        Hills(s, rng, horizon, 0.7f, H("#6a3e72"), w, 7);
        // Lower, darker and with more bumps than the far range, and painted over it. Both come
        // after the river, so they also cover the seam at the horizon.
        Hills(s, rng, horizon, 0.4f, H("#3a2a54"), w, 11);
        // The banks catch the last light where they meet the water.
        using (var shine = Shapes.Rect(-w / 2, horizon - 0.12f, w / 2, horizon - 0.02f))
            s.Soft(shine, H("#ff9a6a").WithAlpha(0.18f), 0.12f);
        Reeds(s, rng, new Vector2(-w / 2, -h / 2), 1f);
        Reeds(s, rng, new Vector2(w / 2, -h / 2), -1f);
        // Fireflies over the banks.
        for (var i = 0; i < 26; i++)
        {
            var p = new Vector2((float)(rng.NextDouble() - 0.5) * w, -h / 2 + 0.4f + (float)rng.NextDouble() * 3f);
            using var fly = Shapes.Circle(p, 0.05f);
            s.Soft(fly, H("#d8ff70").WithAlpha(0.55f), 0.04f);
            using var core = Shapes.Circle(p, 0.012f);
            s.Fill(core, H("#f4ffc0"));
        }
        return Painted.Still(s, BackdropPath);
    }

    private static void Hills(Sketch s, Random rng, float baseY, float height, Color color, float width, int bumps)
    {
        // The ridge starts and ends 0.2 beyond the sides so that its slopes down to the base stay
        // out of sight. There are bumps + 1 points between them, each 35% to 100% of the height;
        // bumps must be at least 1 because the spacing divides by it.
        var points = new List<Vector2> { new(-width / 2 - 0.2f, baseY) };
        for (var i = 0; i <= bumps; i++)
        {
            var x = -width / 2 + i * width / bumps;
            var y = baseY + height * (0.35f + 0.65f * (float)rng.NextDouble());
            points.Add(new Vector2(x, y));
        }
        points.Add(new Vector2(width / 2 + 0.2f, baseY));
        using var ridge = Shapes.SmoothOpen(points.ToArray(), 0.9f);
        using var b = new SKPathBuilder();
        b.AddPath(ridge);
        // The smoothed ridge is an open curve. Closing it adds the straight base line and turns it
        // into an area that can be filled.
        b.Close();
        using var hills = b.Detach();
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, baseY + height), new SKPoint(0, baseY),
            [Style.Sk(Style.Lighten(color, 0.12f)), Style.Sk(color)], [0f, 1f], SKShaderTileMode.Clamp);
        s.Fill(hills, shader);
    }

    private static void Reeds(Sketch s, Random rng, Vector2 corner, float inward)
    {
        var dark = H("#070d10");
        for (var i = 0; i < 16; i++)
        {
            var x = corner.X + inward * (float)rng.NextDouble() * 1.5f;
            // Reeds are tallest in the corner, up to 3 units, and shrink toward the middle: 1.5
            // units in, the most they reach is about 1.3.
            var height = 1.1f + (float)rng.NextDouble() * 1.9f * (1f - MathF.Abs(x - corner.X) / 1.7f);
            // Ranges from -0.105 to 0.245 times inward, so most stems bend toward the middle of
            // the picture and a few away from it.
            var lean = ((float)rng.NextDouble() - 0.3f) * 0.35f * inward;
            var root = new Vector2(x, corner.Y - 0.1f);
            var tip = root + new Vector2(lean, height);
            using var blade = Shapes.Leaf(root, tip, 0.06f + (float)rng.NextDouble() * 0.04f, lean * 0.1f, 0.3f);
            s.Fill(blade, dark);
            if (i % 4 == 0)
            {
                // A bulrush head on some stems.
                using var head = Shapes.Capsule(tip - new Vector2(lean * 0.1f, 0.28f), tip - new Vector2(lean * 0.02f, 0.05f), 0.04f);
                s.Fill(head, H("#1a1010"));
            }
        }
        // Filled last in the same dark colour, so it merges with the stems and hides where they
        // start.
        using var bank = Shapes.Ellipse(corner + new Vector2(inward * 0.5f, -0.1f), 1.4f, 0.5f, 0f);
        s.Fill(bank, dark);
    }

    /// <summary>Soft white rays from a centre, tinted and turned by the scene.</summary>
    public static Painted Rays()
    {
        const float r = 2f;
        using var s = new Sketch(2 * r, 2 * r, pixelsPerUnit: BackdropPixelsPerUnit);
        // One gradient centred on the origin serves all the rays. It is fully transparent at r, so
        // their straight outer ends do not show.
        using var fade = SKShader.CreateRadialGradient(new SKPoint(0, 0), r,
            [new SKColor(255, 255, 255, 170), new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = fade };
        for (var i = 0; i < 14; i++)
        {
            // Fourteen rays stand about 25.7 degrees apart and are 12 degrees wide each, which
            // leaves gaps slightly wider than the rays.
            var a = i * 360f / 14f;
            using var ray = Shapes.Polygon([Vector2.Zero, Shapes.Polar(a - 6f, r), Shapes.Polar(a + 6f, r)]);
            s.Canvas.DrawPath(ray, paint);
        }
        // A soft disc over the centre blends the sharp point where the rays meet.
        using var core = Shapes.Circle(0, 0, r * 0.35f);
        s.Soft(core, new Color(1f, 1f, 1f, 0.35f), 0.2f);
        return Painted.Still(s, RaysPath);
    }
}
