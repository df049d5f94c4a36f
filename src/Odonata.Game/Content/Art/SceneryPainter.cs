/*
 * Paints the landscape pieces and tower platforms, each as a single still image. A painter opens a
 * Sketch, seeds a Random with a constant (shifted by look or world where it has variants), lays
 * shapes from the bottom up and ends in Done, which makes the image and, if asked, its shadow.
 * Shared helpers draw on the caller's sketch and take numbers from the caller's generator, so one
 * added or reordered draw changes everything random painted after it. Y grows upward, angles are
 * in degrees, and light comes from the upper left, which is why overlapping pieces are often
 * sorted by Y - X.
 */
using System.Numerics;
using Odonata.Engine;
using SkiaSharp;
using static Odonata.Game.Content.Art.PaintKit;

namespace Odonata.Game.Content.Art;

/// <summary>
/// The landscape seen from a few metres up: tree crowns, reeds, rocks, palms, bushes, bones, peat,
/// water patches, stones and the five towers. Built from a few shared pieces (a crown of lit leaf
/// clumps, a lit stone, a reed clump, a foam ring) tinted by the world's palette.
/// </summary>
internal static class SceneryPainter
{
    // --- shared pieces ---

    /// <summary>
    /// A crown of leaves: a dark mass under lit clumps. Clumps nearer the upper left are drawn last
    /// and lightest, which reads as a rounded crown under light from that side.
    /// </summary>
    public static void Crown(Sketch s, Random rng, Vector2 c, float radius, int clumps, Color leaf, Color dark, Color light, float flatness = 1f)
    {
        // The list is filled completely before anything is drawn, because it is walked twice: once
        // for the joined dark mass, then, sorted, for the lit clumps. Nine clumps give 1 central,
        // 9 on the ring and 9 / 2 = 4 inside, 14 in all.
        var list = new List<(Vector2 At, float R)>();
        list.Add((c, radius * 0.55f));
        for (var i = 0; i < clumps; i++)
        {
            // The ring is evenly spaced with 15 degrees of play either way. At nine clumps the
            // step is 40 degrees, so neighbours stay at least 10 apart.
            var a = i * 360f / clumps + R(rng, -15f, 15f);
            var d = radius * R(rng, 0.45f, 0.7f);
            // Flatness squeezes just the ring's vertical offsets; the clumps' own radii and the
            // inner clumps are not flattened.
            list.Add((c + Shapes.Polar(a, d) * new Vector2(1f, flatness), radius * R(rng, 0.3f, 0.42f)));
        }
        for (var i = 0; i < clumps / 2; i++)
            list.Add((c + Shapes.Polar(R(rng) * 360f, radius * R(rng, 0.15f, 0.4f)), radius * R(rng, 0.25f, 0.35f)));

        // Dark mass with the outline.
        SKPath? mass = null;
        foreach (var (at, r) in list)
        {
            // These blobs are 6% larger than the lit ones drawn later, so a dark margin shows
            // round the crown and in the gaps between clumps.
            using var blob = Shapes.Blob(at, r * 1.06f, r * 1.06f, 9, 0.12f, rng);
            // The first blob is copied because the loop disposes it at the end of this pass, while
            // the mass must live on.
            if (mass is null) mass = new SKPath(blob);
            else
            {
                // Op gives null when Skia can't join the paths; the mass so far is then kept and
                // the crown is still drawn, less that clump's part of the outline. The old mass is
                // released only once its replacement exists.
                var u = mass.Op(blob, SKPathOp.Union);
                if (u is not null)
                {
                    mass.Dispose();
                    mass = u;
                }
            }
        }
        if (mass is null) return;
        s.Fill(mass, dark);
        s.Stroke(mass, Style.Darken(dark, 0.45f), Style.OutlineWidth * 1.2f);

        // Lit clumps, lower right first.
        list.Sort((a, b) => (a.At.Y - a.At.X).CompareTo(b.At.Y - b.At.X));
        foreach (var (at, r) in list)
        {
            // This blob takes fresh draws, so its edge doesn't run parallel to the dark one
            // beneath it.
            using var blob = Shapes.Blob(at, r, r, 9, 0.14f, rng);
            // The gradient's centre is pushed 0.4r left and 0.4r up, 0.57r in all. The far
            // lower-right edge is then about 1.57r away, just beyond the 1.5r radius, and so gets
            // the full dark colour.
            using var shader = SKShader.CreateRadialGradient(new SKPoint(at.X - r * 0.4f, at.Y + r * 0.4f), r * 1.5f,
                [Style.Sk(light), Style.Sk(leaf), Style.Sk(dark)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            s.Fill(blob, shader);
            // Leaf flecks on the lit side.
            for (var k = 0; k < 7; k++)
            {
                // Angles from 90 to 200 degrees run from the top round to just below the left, the
                // side that faces the light.
                var p = at + Shapes.Polar(R(rng, 90f, 200f), r * R(rng, 0.2f, 0.75f));
                using var fleck = Shapes.Ellipse(p, r * 0.12f, r * 0.06f, R(rng) * 180f);
                s.Fill(fleck, Style.Lighten(light, 0.25f).WithAlpha(0.5f));
            }
            for (var k = 0; k < 4; k++)
            {
                // The shaded flecks keep to -80 to 10 degrees, the lower right, and are fewer and
                // a little smaller.
                var p = at + Shapes.Polar(R(rng, -80f, 10f), r * R(rng, 0.4f, 0.85f));
                using var fleck = Shapes.Ellipse(p, r * 0.1f, r * 0.05f, R(rng) * 180f);
                s.Fill(fleck, Style.Darken(dark, 0.3f).WithAlpha(0.45f));
            }
        }
        // The mass is replaced during the union loop, so it can't be a using variable and is
        // released by hand here.
        mass.Dispose();
    }

    /// <summary>A stone with a lit top face, a darker flank, a few cracks and optional moss.</summary>
    public static void Stone(Sketch s, Random rng, Vector2 c, float rx, float ry, Color colour, Color? moss = null, bool wet = false)
    {
        // One turn serves both the body and its top face, so the two blobs lie along the same
        // axis.
        var turn = R(rng) * 180f;
        using var body = Shapes.Blob(c, rx, ry, 9, 0.12f, rng, turn);
        s.Lit(body, colour, wet ? 1.3f : 1f);
        // The top face is smaller and shifted 18% toward the upper left, leaving the darker flank
        // visible on the lower right.
        using var top = Shapes.Blob(c + new Vector2(-rx * 0.18f, ry * 0.18f), rx * 0.6f, ry * 0.55f, 8, 0.12f, rng, turn);
        s.Soft(top, Style.Lighten(colour, 0.25f).WithAlpha(0.55f), MathF.Min(rx, ry) * 0.15f);
        var cv = s.Canvas;
        // Cracks and moss are clipped to the body. The matching Restore must run on this same
        // canvas, or the clip would go on cutting whatever the caller draws next.
        cv.Save();
        cv.ClipPath(body, SKClipOperation.Intersect, true);
        for (var i = 0; i < 2; i++)
        {
            // A crack may wander 0.2 + 0.45 + 0.3 = 0.95 of rx from the centre. On a stone with rx
            // 0.4 and ry 0.32 that is 0.38, past the flank, which is why the clip is needed.
            var p0 = c + Shapes.Polar(R(rng) * 360f, rx * 0.2f);
            var p1 = p0 + Shapes.Polar(R(rng) * 360f, rx * 0.45f);
            var p2 = p1 + Shapes.Polar(R(rng) * 360f, rx * 0.3f);
            using var crack = Shapes.Polyline([p0, p1, p2]);
            // The floor keeps cracks visible on pebbles: rx 0.05 would give 0.0015 and is raised
            // to 0.005, while rx 0.4 gives 0.012.
            s.Stroke(crack, Style.Darken(colour, 0.5f).WithAlpha(0.55f), MathF.Max(0.005f, rx * 0.03f));
        }
        // Null means no moss and also no draws, so giving a stone moss shifts everything random
        // that is painted after it. The tufts keep to the upper-left quarter, 90 to 180 degrees.
        if (moss is { } m)
        {
            for (var i = 0; i < 4; i++)
            {
                var p = c + Shapes.Polar(R(rng, 90f, 180f), rx * R(rng, 0.2f, 0.8f));
                using var tuft = Shapes.Blob(p, rx * R(rng, 0.15f, 0.3f), ry * R(rng, 0.12f, 0.25f), 7, 0.3f, rng);
                s.Lit(tuft, m, 0.8f, 0f);
            }
        }
        cv.Restore();
        // The rim shade and the wet gloss come after the clip is lifted and lie over the cracks
        // and moss.
        s.Rim(body, Style.Darken(colour, 0.6f).WithAlpha(0.6f), MathF.Min(rx, ry) * 0.25f);
        if (wet) s.Gloss(body, 0.55f, 0.45f);
    }

    /// <summary>Reeds seen from above: thin blades fanning from a root, a few cattail heads.</summary>
    public static void ReedClump(Sketch s, Random rng, Vector2 at, float height, int blades, Palette p)
    {
        // A soft dark patch grounds the clump; without it the blades would seem to float on
        // whatever lies beneath.
        using var base_ = Shapes.Circle(at, height * 0.2f);
        s.Soft(base_, p.PlantDark.WithAlpha(0.6f), height * 0.08f);
        for (var i = 0; i < blades; i++)
        {
            // Blades point anywhere in the full circle and reach 60 to 100% of the height, so
            // height is in effect the clump's largest radius.
            var a = R(rng) * 360f;
            var len = height * R(rng, 0.6f, 1f);
            var tip = at + Shapes.Polar(a, len);
            using var blade = Shapes.Leaf(at, tip, height * 0.07f, R(rng, -0.15f, 0.15f), 0.3f);
            var colour = Style.Mix(p.Plant, p.PlantLight, R(rng));
            s.Lit(blade, colour, 0.7f, 0.005f);
        }
        // Whole-number division sets the cattails: 7 blades give 2, 11 give 3, and fewer than 3
        // give none.
        for (var i = 0; i < blades / 3; i++)
        {
            var a = R(rng) * 360f;
            var head = at + Shapes.Polar(a, height * R(rng, 0.2f, 0.5f));
            using var stalk = Shapes.Polyline([at, head]);
            s.Stroke(stalk, p.PlantDark, 0.008f);
            // The head is turned by the stalk's own angle so that it lies along it. Its size is
            // fixed and doesn't scale with height, so small clumps carry relatively large heads.
            using var cat = Shapes.Ellipse(head, 0.028f, 0.016f, a);
            s.Lit(cat, H("#6a4226"), 1f, 0.005f);
        }
    }

    /// <summary>White water round a rock: a broken ring and a wake trailing downstream (down the screen).</summary>
    public static void Foam(Sketch s, Random rng, Vector2 c, float r)
    {
        for (var i = 0; i < 3; i++)
        {
            // The arcs widen and fade together: radii 1.05r, 1.23r and 1.41r with alpha 0.55, 0.41
            // and 0.27.
            var rr = r * (1.05f + i * 0.18f);
            using var b = new SKPathBuilder();
            var start = R(rng, 0f, 40f);
            // A sweep of 200 to 300 degrees leaves a gap of 60 to 160, so no arc closes into a
            // full ring.
            b.AddArc(new SKRect(c.X - rr, c.Y - rr, c.X + rr, c.Y + rr), start, R(rng, 200f, 300f));
            using var arc = b.Detach();
            s.SoftStroke(arc, new Color(1f, 1f, 1f, 0.55f - i * 0.14f), r * 0.07f, r * 0.03f);
        }
        // The two wakes mirror each other, spreading from 0.9r to 1.4r sideways and ending 2r
        // below the centre. A sketch that uses foam needs that room at the bottom.
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            using var wake = Shapes.SmoothOpen([c + new Vector2(side * r * 0.9f, -r * 0.2f), c + new Vector2(side * r * 1.1f, -r * 1.1f), c + new Vector2(side * r * 1.4f, -r * 2f)]);
            s.SoftStroke(wake, new Color(1f, 1f, 1f, 0.4f), r * 0.06f, r * 0.03f);
        }
    }

    /// <summary>
    /// Draws flattened rings that widen and fade outward. Three rings have widths r, 1.6r and 2.2r
    /// and keep 100%, 67% and 33% of the colour's alpha; the cast to float is what keeps that
    /// fraction from being cut to zero. It takes no random draws.
    /// </summary>
    private static void Ripples(Sketch s, Vector2 at, float r, int rings, Color colour)
    {
        for (var i = 0; i < rings; i++)
        {
            using var ring = Shapes.Ellipse(at, r * (1f + i * 0.6f), r * (0.7f + i * 0.42f), 0f);
            s.Stroke(ring, colour.WithAlpha(colour.A * (1f - i / (float)rings)), 0.008f);
        }
    }

    /// <summary>
    /// Petals are leaves set at equal angles from the centre, five making 72-degree steps, with
    /// turn rotating the whole flower. The heart is drawn last to cover the point where the petals
    /// meet.
    /// </summary>
    private static void Flower(Sketch s, Vector2 at, float r, Color petal, Color heart, float turn, int petals = 5)
    {
        for (var i = 0; i < petals; i++)
        {
            var a = turn + i * 360f / petals;
            using var leaf = Shapes.Leaf(at, at + Shapes.Polar(a, r), r * 0.7f, 0f, 0.6f);
            s.Lit(leaf, petal, 0.5f, 0.004f, Style.Darken(petal, 0.45f));
        }
        using var c = Shapes.Circle(at, r * 0.3f);
        s.Lit(c, heart, 0.8f, 0.003f);
    }

    /// <summary>
    /// The common ending of the painters here. Its shadow defaults are paler and softer than those
    /// of Painted.Still, and opacity and blur have no effect when shadow is false. The sketch still
    /// belongs to the caller, which disposes it.
    /// </summary>
    private static Painted Done(Sketch s, string path, bool shadow, float opacity = 0.32f, float blur = 0.05f) =>
        Painted.Still(s, path, shadow, opacity, blur);

    // --- swamp ---

    public static Painted SwampTree()
    {
        var p = Style.Of(World.Swamp);
        var rng = new Random(1001);
        using var s = new Sketch(2.2f, 2.2f);
        // The crown uses the generator first, so changing its clump count also moves every beard
        // of moss below.
        Crown(s, rng, Vector2.Zero, 0.95f, 9, H("#55702a"), H("#2c3c18"), H("#9aab4a"));
        // Beards of hanging moss: soft grey-green tufts of a few drooping strands, seen from above.
        for (var i = 0; i < 11; i++)
        {
            var a = R(rng) * 360f;
            var from = Shapes.Polar(a, R(rng, 0.25f, 0.78f));
            // The upper bound is exclusive: a tuft has 3, 4 or 5 strands.
            var strands = rng.Next(3, 6);
            for (var k = 0; k < strands; k++)
            {
                var lean = a + R(rng, -40f, 40f);
                var length = R(rng, 0.06f, 0.13f);
                var start = from + Shapes.Polar(R(rng) * 360f, 0.025f);
                // The strand starts within 0.025 of the tuft's centre, is nudged to the lower
                // right at its middle and ends turned 15 degrees, so it hangs in a curve and not
                // as a spoke.
                using var strand = Shapes.SmoothOpen([start, start + Shapes.Polar(lean, length * 0.5f) + new Vector2(0.01f, -0.01f), start + Shapes.Polar(lean + 15f, length)]);
                // The wide, faint dark stroke lies under the narrow light one and acts as its
                // shade on the leaves.
                s.SoftStroke(strand, H("#2c3418").WithAlpha(0.22f), 0.03f, 0.014f);
                s.SoftStroke(strand, H("#8e9464").WithAlpha(0.5f), 0.016f, 0.006f);
            }
        }
        _ = p;
        return Done(s, ResourcePaths.Environment.Tree, true);
    }

    public static Painted Peat()
    {
        var p = Style.Of(World.Swamp);
        var rng = new Random(1002);
        using var s = new Sketch(1.4f, 1.3f);
        using var mound = Shapes.Blob(Vector2.Zero, 0.58f, 0.5f, 12, 0.12f, rng);
        s.Lit(mound, H("#5a4026"), 0.9f);
        var c = s.Canvas;
        c.Save();
        // Fibres and pools are scattered over a rectangle larger than the mound, so the clip trims
        // those that cross its edge.
        c.ClipPath(mound, SKClipOperation.Intersect, true);
        for (var i = 0; i < 70; i++)
        {
            var at = new Vector2(R(rng, -0.6f, 0.6f), R(rng, -0.5f, 0.5f));
            // Directions stay within 30 degrees of horizontal, so the strokes read as one fibrous
            // grain and not as scratches.
            var dir = Shapes.Polar(R(rng, -30f, 30f), R(rng, 0.05f, 0.12f));
            // Odd and even strokes alternate between dark and pale, giving 35 of each.
            s.Line(at, at + dir, (i & 1) == 0 ? H("#3a2816").WithAlpha(0.6f) : H("#8a6a40").WithAlpha(0.5f), 0.007f);
        }
        for (var i = 0; i < 3; i++)
        {
            using var pool = Shapes.Blob(new Vector2(R(rng, -0.3f, 0.3f), R(rng, -0.25f, 0.25f)), R(rng, 0.06f, 0.1f), R(rng, 0.04f, 0.07f), 8, 0.2f, rng);
            s.Fill(pool, H("#2a3424"));
            s.Stroke(pool, H("#1c1a10"), 0.006f);
            s.Gloss(pool, 0.4f, 0.5f, H("#a8c0a0"));
        }
        // The clip ends before the rim and the reeds, because blades rooted up to 0.45 out may
        // hang over the mound's edge.
        c.Restore();
        s.Rim(mound, H("#2a1c0e").WithAlpha(0.6f), 0.1f);
        for (var i = 0; i < 6; i++)
            ReedClump(s, rng, Shapes.Polar(R(rng) * 360f, R(rng, 0.1f, 0.45f)), R(rng, 0.14f, 0.24f), 7, p);
        return Done(s, ResourcePaths.Environment.Torf, false);
    }

    public static Painted SwampWater()
    {
        var p = Style.Of(World.Swamp);
        var rng = new Random(1003);
        using var s = new Sketch(1.5f, 1.3f);
        using var pool = Shapes.Blob(Vector2.Zero, 0.6f, 0.48f, 11, 0.1f, rng);
        // A blurred copy of the pool goes down first, so the water has a soft, damp border and not
        // a cut one.
        s.Soft(pool, H("#1e2a1a").WithAlpha(0.8f), 0.05f);
        // The shader is needed for this one fill and is released straight after it. Its pale
        // centre sits toward the upper left.
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(-0.15f, 0.15f), 0.7f,
                   [Style.Sk(H("#4a6040")), Style.Sk(H("#2a3a26"))], [0f, 1f], SKShaderTileMode.Clamp))
            s.Fill(pool, shader);
        Ripples(s, new Vector2(0.1f, -0.05f), 0.08f, 3, new Color(0.8f, 0.9f, 0.7f, 0.35f));
        // Duckweed at the rim, lily pads on the water.
        for (var i = 0; i < 120; i++)
        {
            var a = R(rng) * 360f;
            // A unit direction is stretched by 0.6 and 0.48, the pool's own radii, then scaled by
            // 0.85 to 1.15, so the duckweed straddles the rim on both sides.
            var at = Shapes.Polar(a, 1f) * new Vector2(0.6f, 0.48f) * R(rng, 0.85f, 1.15f);
            using var dot = Shapes.Circle(at, R(rng, 0.01f, 0.022f));
            s.Lit(dot, Style.Mix(p.PlantLight, p.Plant, R(rng)), 0.5f, 0.003f);
        }
        for (var i = 0; i < 4; i++)
        {
            var at = new Vector2(R(rng, -0.35f, 0.35f), R(rng, -0.25f, 0.25f));
            var r = R(rng, 0.07f, 0.12f);
            // Pad and veins share the same centre and radius. The veins must follow the fill,
            // which would otherwise hide them.
            using var pad = ObjectsPainter.LilyPad(at, r, R(rng) * 360f);
            s.Lit(pad, H("#6a9a30"), 0.8f);
            ObjectsPainter.Veins(s, at, r, 8, H("#3c6a1c").WithAlpha(0.5f), 0f);
        }
        Flower(s, new Vector2(-0.2f, 0.12f), 0.05f, H("#f6e6f0"), H("#f2c42a"), 10f, 7);
        return Done(s, ResourcePaths.Environment.WaterSplash, false);
    }

    public static Painted SwampStones()
    {
        var p = Style.Of(World.Swamp);
        var rng = new Random(1004);
        using var s = new Sketch(1.3f, 1.1f);
        var stones = new[] { (new Vector2(-0.18f, 0.08f), 0.24f), (new Vector2(0.2f, -0.06f), 0.18f), (new Vector2(0.0f, -0.26f), 0.12f), (new Vector2(0.32f, 0.22f), 0.09f) };
        // All ripples are drawn before the first stone. In a single loop, the rings of a later
        // stone would run across its neighbours.
        foreach (var (at, r) in stones) Ripples(s, at, r * 1.05f, 2, new Color(0.7f, 0.8f, 0.6f, 0.3f));
        foreach (var (at, r) in stones) Stone(s, rng, at, r, r * 0.82f, p.Stone, p.Plant, wet: true);
        return Done(s, ResourcePaths.Environment.Stones, false);
    }

    // --- rocks ---

    public static Painted RockPuddle()
    {
        var p = Style.Of(World.Rocks);
        var rng = new Random(2001);
        using var s = new Sketch(1.3f, 1.1f);
        using var gravel = Shapes.Blob(Vector2.Zero, 0.55f, 0.45f, 10, 0.12f, rng);
        s.Soft(gravel, p.GroundDark.WithAlpha(0.45f), 0.05f);
        for (var i = 0; i < 40; i++)
        {
            // The square root spreads the pebbles evenly over the ellipse. A draw of 0.25 lands at
            // half the radius, so a quarter of the pebbles fall in the inner quarter of the area;
            // without the root they would crowd the middle.
            var at = Shapes.Polar(R(rng) * 360f, 1f) * new Vector2(0.5f, 0.4f) * MathF.Sqrt(R(rng));
            Stone(s, rng, at, R(rng, 0.025f, 0.05f), R(rng, 0.02f, 0.04f), Style.Mix(p.Stone, p.GroundLight, R(rng)));
        }
        // The puddle comes after the gravel and covers the pebbles beneath it, so that just those
        // outside its edge remain in view.
        using var puddle = Shapes.Blob(new Vector2(0.05f, 0.02f), 0.28f, 0.2f, 9, 0.12f, rng);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(-0.3f, 0.2f), new SKPoint(0.3f, -0.2f),
                   [Style.Sk(H("#9fb2bc")), Style.Sk(H("#56646c"))], [0f, 1f], SKShaderTileMode.Clamp))
            s.Fill(puddle, shader);
        s.Stroke(puddle, p.StoneDark, 0.01f);
        s.Gloss(puddle, 0.5f, 0.5f, H("#e8f4ff"));
        ObjectsPainter.Moss(s, rng, 0.5f, p.Plant, 5);
        return Done(s, ResourcePaths.Environment.StoneSplash, false);
    }

    public static Painted Boulders()
    {
        var p = Style.Of(World.Rocks);
        var rng = new Random(2002);
        using var s = new Sketch(1.6f, 1.4f);
        // Stones drawn later lie over earlier ones, so the large middle boulder overlaps the
        // darker one at its lower right.
        Stone(s, rng, new Vector2(0.2f, -0.18f), 0.3f, 0.24f, Style.Darken(p.Stone, 0.1f), p.Plant);
        Stone(s, rng, new Vector2(-0.22f, 0.1f), 0.4f, 0.32f, p.Stone, p.Plant);
        Stone(s, rng, new Vector2(0.35f, 0.3f), 0.16f, 0.13f, Style.Lighten(p.Stone, 0.1f));
        Stone(s, rng, new Vector2(-0.45f, -0.35f), 0.12f, 0.1f, p.Stone);
        return Done(s, ResourcePaths.Environment.StonesStone, true, 0.3f, 0.04f);
    }

    public static Painted Skeleton()
    {
        var rng = new Random(2003);
        using var s = new Sketch(2.2f, 2.2f);
        var bone = H("#e8dcc0");
        // Spine along a gentle curve, head at the top.
        var spine = new List<Vector2>();
        for (var i = 0; i <= 18; i++)
        {
            // Nineteen points run from y 0.6 down to -0.9, with a sideways bow that peaks at 0.16
            // about two thirds of the way. Ribs and hip refer to these points by index, so
            // changing the count moves them too.
            var t = i / 18f;
            spine.Add(new Vector2(MathF.Sin(t * 2.4f) * 0.16f, 0.6f - t * 1.5f));
        }
        // Ribs first, under the spine.
        for (var i = 3; i < 10; i++)
        {
            var at = spine[i];
            // The pair at index 6 is the longest, 0.38; each step away takes off 0.04, down to
            // 0.26 at indexes 3 and 9.
            var len = 0.38f - MathF.Abs(i - 6) * 0.04f;
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                using var rib = Shapes.SmoothOpen([at, at + new Vector2(side * len * 0.55f, 0.02f), at + new Vector2(side * len * 0.95f, -0.12f), at + new Vector2(side * len * 0.85f, -0.26f)]);
                // Three strokes on one path make a round bone: dark at 0.045, bone at 0.03, which
                // leaves an edge of 0.0075 on each side, and a thin highlight on top.
                s.Stroke(rib, Style.Darken(bone, 0.5f), 0.045f);
                s.Stroke(rib, bone, 0.03f);
                s.Stroke(rib, Style.Lighten(bone, 0.5f).WithAlpha(0.6f), 0.01f);
            }
        }
        foreach (var v in spine)
        {
            using var vert = Shapes.RoundRect(v.X, v.Y, 0.07f, 0.055f, 0.02f);
            s.Lit(vert, bone, 0.7f);
        }
        // Hip bones and the skull with horns.
        var hip = spine[13];
        // The pelvis follows the vertebrae and covers the one at its centre, near y -0.48.
        using (var pelvis = Shapes.Blob(hip, 0.16f, 0.1f, 8, 0.15f, rng)) s.Lit(pelvis, bone, 0.7f);
        // The skull's outline reaches 0.22 below this point, to 0.56, and so overlaps the first
        // vertebra at 0.6.
        var head = new Vector2(0, 0.78f);
        // Horns are drawn before the skull, which then hides their roots at 0.1 either side of its
        // centre.
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            using var horn = Shapes.SmoothOpen([head + new Vector2(side * 0.1f, 0.06f), head + new Vector2(side * 0.3f, 0.12f), head + new Vector2(side * 0.38f, 0.28f)]);
            s.Stroke(horn, Style.Darken(bone, 0.5f), 0.05f);
            s.Stroke(horn, H("#d8c8a0"), 0.035f);
        }
        using var skull = Shapes.SmoothClosed([head + new Vector2(0, 0.13f), head + new Vector2(0.12f, 0.06f), head + new Vector2(0.08f, -0.14f), head + new Vector2(0, -0.22f), head + new Vector2(-0.08f, -0.14f), head + new Vector2(-0.12f, 0.06f)]);
        s.Lit(skull, bone, 0.7f);
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            using var socket = Shapes.Ellipse(head + new Vector2(side * 0.055f, 0.0f), 0.035f, 0.028f, side * 20f);
            s.Fill(socket, H("#3a3024"));
        }
        // A few loose bones.
        for (var i = 0; i < 4; i++)
        {
            var at = new Vector2(R(rng, -0.8f, 0.8f), R(rng, -0.8f, 0.2f));
            // Loose bones that land near the body are moved out on their own side to between 0.5
            // and 0.8. For example, x = -0.2 with a draw of 0.5 becomes -0.65. This draw happens
            // just for the moved ones.
            if (MathF.Abs(at.X) < 0.45f) at.X = MathF.CopySign(0.5f + R(rng) * 0.3f, at.X);
            // The offset is half a bone: the shaft runs that far both ways from its centre, 0.24
            // to 0.4 in all.
            var dir = Shapes.Polar(R(rng) * 180f, R(rng, 0.12f, 0.2f));
            using var shaft = Shapes.Capsule(at - dir, at + dir, 0.018f);
            s.Lit(shaft, bone, 0.6f);
            foreach (var end in new[] { at - dir, at + dir })
            {
                using var knob = Shapes.Circle(end, 0.03f);
                s.Lit(knob, bone, 0.6f);
            }
        }
        return Done(s, ResourcePaths.Environment.Skelet, false);
    }

    public static Painted DeadTree()
    {
        var p = Style.Of(World.Rocks);
        var rng = new Random(2004);
        using var s = new Sketch(2.0f, 2.0f);
        var bark = H("#6a5a48");
        // Draws one limb, then calls itself for the limbs growing from its tip, with depth falling
        // to 0, where leaves end the recursion. Children are drawn after their parent and lie over
        // its end. They keep 55 to 75% of its length and 62% of its width: 0.07, 0.043, 0.027,
        // then 0.017.
        void Branch(Vector2 from, float angle, float length, float width, int depth)
        {
            var to = from + Shapes.Polar(angle, length);
            // The midpoint is pushed sideways by up to 12% of the length, at right angles to the
            // limb, so that it bows a little.
            var mid = Vector2.Lerp(from, to, 0.5f) + Shapes.Polar(angle + 90f, length * R(rng, -0.12f, 0.12f));
            using var path = Shapes.SmoothOpen([from, mid, to]);
            s.Stroke(path, Style.Darken(bark, 0.5f), width + 0.012f);
            s.Stroke(path, bark, width);
            s.Stroke(path, Style.Lighten(bark, 0.3f).WithAlpha(0.5f), width * 0.35f);
            // The last twigs carry three leaves each, fanned within 70 degrees of the twig's
            // direction.
            if (depth == 0)
            {
                for (var i = 0; i < 3; i++)
                {
                    using var leaf = Shapes.Leaf(to, to + Shapes.Polar(angle + R(rng, -70f, 70f), 0.07f), 0.04f);
                    s.Lit(leaf, Style.Mix(p.Plant, p.PlantLight, R(rng)), 0.6f, 0.004f);
                }
                return;
            }
            // At depth 3 a limb forks in two without using a draw; at depths 2 and 1 a draw
            // chooses two or three. One main limb therefore ends in 8 to 18 twigs.
            var n = depth > 2 ? 2 : R(rng) < 0.5f ? 2 : 3;
            for (var i = 0; i < n; i++)
                Branch(to, angle + R(rng, -45f, 45f), length * R(rng, 0.55f, 0.75f), width * 0.62f, depth - 1);
        }
        for (var i = 0; i < 5; i++) Branch(Vector2.Zero, i * 72f + R(rng, -15f, 15f), R(rng, 0.32f, 0.42f), 0.07f, 3);
        // The trunk goes on last to cover the point where the five main limbs meet. Its rings, at
        // 0.025, 0.05 and 0.075, stay inside its radius of 0.1.
        using var trunk = Shapes.Circle(0, 0, 0.1f);
        s.Lit(trunk, bark, 0.8f);
        for (var i = 0; i < 3; i++)
        {
            using var ring = Shapes.Circle(0, 0, 0.025f + i * 0.025f);
            s.Stroke(ring, Style.Darken(bark, 0.35f).WithAlpha(0.6f), 0.005f);
        }
        return Done(s, ResourcePaths.Environment.StoneTree, true, 0.3f, 0.03f);
    }

    // --- sands ---

    /// <summary>How many paintings a scenery piece has (<see cref="ArtPaths.Look"/>); 1 for most.</summary>
    public static int Looks(string path) => path switch
    {
        ResourcePaths.Environment.SandSplash or ResourcePaths.Environment.OnionSplash => 3,
        ResourcePaths.Environment.SandSplash2 or ResourcePaths.Environment.OnionSplash2 => 3,
        _ => 1,
    };

    /// <summary>Dry grass on a darker hollow of sand; each look has its own clumps and pebbles.</summary>
    public static Painted DesertTuft(int look = 0)
    {
        var p = Style.Of(World.Sands);
        // Looks 0, 1 and 2 seed with 3001, 3102 and 3203, so each gets its own scatter and repeats
        // it on every run.
        var rng = new Random(3001 + look * 101);
        using var s = new Sketch(1.2f, 1.0f);
        // ReedClump takes its blade and stalk colours from the palette, so dry grass is made by
        // passing a copy of the Sands palette with three straw tones in place of the plant
        // colours.
        var dry = new Palette(World.Sands, p.Ground, p.GroundDark, p.GroundLight, p.Water, p.WaterLight,
            H("#a8a048"), H("#6a6a2a"), H("#d8d07a"), p.Stone, p.StoneDark, p.Shell, p.ShellDark, p.Accent, p.Spot);
        // Each look sets the shape of its hollow here and its pebble count further down. A number
        // other than 1 or 2 takes the default layout, though the seed still follows the number.
        var (rx, ry) = look switch { 1 => (0.42f, 0.34f), 2 => (0.52f, 0.3f), _ => (0.5f, 0.38f) };
        using var patch = Shapes.Blob(Vector2.Zero, rx, ry, 10, 0.15f, rng);
        s.Soft(patch, p.GroundDark.WithAlpha(0.35f), 0.08f);
        switch (look)
        {
            case 1:
                // One big clump and a small one, with a dead twig between them.
                ReedClump(s, rng, new Vector2(-0.12f, 0.06f), 0.34f, 15, dry);
                ReedClump(s, rng, new Vector2(0.24f, -0.14f), 0.16f, 8, dry);
                using (var twig = Shapes.SmoothOpen([new Vector2(0.02f, -0.2f), new Vector2(0.14f, -0.05f), new Vector2(0.3f, 0.08f)]))
                    s.Stroke(twig, H("#7a5a34"), 0.012f);
                break;
            case 2:
                // A row of small clumps along a wind-cut ridge.
                for (var i = 0; i < 5; i++)
                    ReedClump(s, rng, new Vector2(-0.38f + i * 0.19f, R(rng, -0.08f, 0.08f)), R(rng, 0.12f, 0.2f), 9, dry);
                break;
            default:
                for (var i = 0; i < 3; i++)
                {
                    var at = new Vector2(R(rng, -0.3f, 0.3f), R(rng, -0.2f, 0.2f));
                    ReedClump(s, rng, at, R(rng, 0.18f, 0.28f), 11, dry);
                }
                break;
        }
        // Pebbles come after the grass and may lie over it. Their draws follow those of the
        // clumps, so changing a blade count moves the pebbles as well.
        var pebbles = look switch { 1 => 4, 2 => 9, _ => 6 };
        for (var i = 0; i < pebbles; i++)
            Stone(s, rng, new Vector2(R(rng, -0.45f, 0.45f), R(rng, -0.3f, 0.3f)), R(rng, 0.03f, 0.06f), R(rng, 0.025f, 0.05f), Style.Mix(p.Stone, p.GroundLight, R(rng)));
        return Done(s, ArtPaths.Look(ResourcePaths.Environment.SandSplash, look), false);
    }

    /// <summary>Wind-worn sandstones on a drift: a pair and a pebble, a single slab, or three in a row.</summary>
    public static Painted Sandstones(int look = 0)
    {
        var p = Style.Of(World.Sands);
        // The base differs by one from the desert tuft's, so looks with the same number don't
        // share a scatter.
        var rng = new Random(3002 + look * 101);
        using var s = new Sketch(1.5f, 1.3f);
        using var drift = Shapes.Blob(new Vector2(0.05f, -0.1f), 0.6f, 0.4f, 9, 0.15f, rng);
        s.Soft(drift, p.GroundLight.WithAlpha(0.5f), 0.08f);
        Vector2 banded;
        switch (look)
        {
            case 1:
                // One long slab with a chip broken off beside it.
                Stone(s, rng, new Vector2(-0.02f, 0f), 0.42f, 0.2f, Style.Darken(p.Stone, 0.04f));
                Stone(s, rng, new Vector2(0.36f, -0.24f), 0.09f, 0.07f, Style.Lighten(p.Stone, 0.08f));
                // Each case must set this anchor, since the wind bands after the switch are placed
                // from it and should fall on that look's largest stone.
                banded = new Vector2(-0.1f, -0.04f);
                break;
            case 2:
                // Three stones in a row, largest first.
                Stone(s, rng, new Vector2(-0.3f, 0.12f), 0.26f, 0.21f, p.Stone);
                Stone(s, rng, new Vector2(0.06f, -0.04f), 0.19f, 0.16f, Style.Lighten(p.Stone, 0.06f));
                Stone(s, rng, new Vector2(0.34f, -0.2f), 0.13f, 0.11f, Style.Darken(p.Stone, 0.1f));
                banded = new Vector2(-0.2f, 0.08f);
                break;
            default:
                Stone(s, rng, new Vector2(-0.15f, 0.05f), 0.34f, 0.26f, p.Stone);
                Stone(s, rng, new Vector2(0.26f, -0.12f), 0.22f, 0.18f, Style.Darken(p.Stone, 0.08f));
                Stone(s, rng, new Vector2(0.2f, 0.28f), 0.11f, 0.09f, Style.Lighten(p.Stone, 0.1f));
                banded = new Vector2(0f, 0f);
                break;
        }
        // Wind-cut bands on the big stone.
        for (var i = 0; i < 3; i++)
        {
            // Bands sit 0.08 apart in height and span from 0.4 left to 0.1 right of the anchor. In
            // the default look that is -0.4 to 0.1, within the big stone's -0.49 to 0.19. They
            // aren't clipped, so moving a stone means moving its anchor.
            var o = banded + new Vector2(0f, i * 0.08f);
            using var band = Shapes.SmoothOpen([o + new Vector2(-0.4f, -0.05f), o + new Vector2(-0.15f, 0.0f), o + new Vector2(0.1f, -0.04f)]);
            s.Stroke(band, Style.Darken(p.Stone, 0.3f).WithAlpha(0.35f), 0.01f);
        }
        return Done(s, ArtPaths.Look(ResourcePaths.Environment.SandSplash2, look), true, 0.3f, 0.04f);
    }

    public static Painted Palm()
    {
        var rng = new Random(3003);
        using var s = new Sketch(2.4f, 2.4f);
        var fronds = 9;
        // Fronds are 40 degrees apart with 12 of play. Sorting by sine minus cosine is the Y - X
        // order for a direction: about 315 degrees comes first and 135 last, so the fronds facing
        // the light lie on top.
        var order = Enumerable.Range(0, fronds).Select(i => i * 360f / fronds + R(rng, -12f, 12f))
            .OrderBy(a => MathF.Sin(a * MathF.PI / 180f) - MathF.Cos(a * MathF.PI / 180f)).ToList();
        foreach (var a in order)
        {
            var len = R(rng, 0.85f, 1.05f);
            var bend = R(rng, -18f, 18f);
            var tip = Shapes.Polar(a + bend, len);
            // The middle point takes just 30% of the bend and the tip all of it, which curves the
            // frond.
            var mid = Shapes.Polar(a + bend * 0.3f, len * 0.5f);
            // Brightness follows the angle from the light: 1 at 135 degrees, 0.5 at 45 and 0 at
            // 315.
            var lit = 0.5f + 0.5f * MathF.Cos((a - 135f) * MathF.PI / 180f);
            var leaf = Style.Mix(H("#3c6a20"), H("#7aa838"), lit);
            // Leaflets along both sides of the rib, drooping toward the tip.
            for (var i = 2; i < 15; i++)
            {
                var t = i / 15f;
                var at = Bezier(Vector2.Zero, mid, tip, t);
                // The frond's direction is estimated from a point slightly further along the
                // curve. The largest t is 14 / 15, so t + 0.02 stays below 1 and the step has a
                // length to normalise.
                var dir = Vector2.Normalize(Bezier(Vector2.Zero, mid, tip, t + 0.02f) - at);
                var side = new Vector2(-dir.Y, dir.X);
                // Leaflets are about 0.15 long near the root, swell to 0.29 near t = 0.43 and
                // shrink to 0.03 at the tip. Min stops the sine's argument at half a turn; beyond
                // t = 0.87 the sine would otherwise go negative and flip the leaflets.
                var l = 0.26f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.15f)) + 0.03f;
                foreach (var sgn in (ReadOnlySpan<float>)[1f, -1f])
                {
                    // Each leaflet points outward and also forward along the rib, 0.85 to 0.5, so
                    // that it leans toward the tip.
                    var end = at + (side * sgn * 0.85f + dir * 0.5f) * l;
                    using var leaflet = Shapes.Leaf(at, end, l * 0.22f, sgn * 0.1f, 0.4f);
                    s.Lit(leaflet, Style.Mix(leaf, H("#2c4a18"), sgn < 0 ? 0.25f : 0f), 0.6f, 0.004f, H("#1e3410"));
                }
            }
            // The rib follows its leaflets to cover their inner ends, and the round crown later
            // does the same for the ribs.
            using var rib = Shapes.SmoothOpen([Vector2.Zero, mid, tip]);
            s.Stroke(rib, H("#c8b060"), 0.016f);
        }
        using var crown = Shapes.Circle(0, 0, 0.12f);
        s.Lit(crown, H("#7a5a30"), 0.8f);
        for (var i = 0; i < 4; i++)
        {
            using var nut = Shapes.Circle(Shapes.Polar(30f + i * 90f, 0.08f), 0.055f);
            s.Lit(nut, H("#6a4a22"), 1.2f);
            s.Gloss(nut, 0.4f);
        }
        return Done(s, ResourcePaths.Environment.Palm, true, 0.3f, 0.04f);
    }

    /// <summary>
    /// A point on a quadratic curve: a at t = 0, c at t = 1. The middle point b pulls the curve
    /// without lying on it; at t = 0.5 the weights are 0.25, 0.5 and 0.25.
    /// </summary>
    private static Vector2 Bezier(Vector2 a, Vector2 b, Vector2 c, float t)
    {
        var u = 1f - t;
        return a * (u * u) + b * (2f * u * t) + c * (t * t);
    }

    /// <summary>
    /// An umbrella thorn from above: flat, layered pads of fine leaves on branches that show
    /// between them, paler and yellower than any swamp or meadow tree.
    /// </summary>
    public static Painted Acacia()
    {
        var rng = new Random(3004);
        using var s = new Sketch(2.2f, 2.0f);
        var bark = H("#5a3c20");
        // Wood is painted before the foliage, so branches show just where the pads leave gaps.
        for (var i = 0; i < 6; i++)
        {
            var a = i * 60f + R(rng, -18f, 18f);
            var mid = Shapes.Polar(a + R(rng, -12f, 12f), 0.38f);
            var end = Shapes.Polar(a + R(rng, -20f, 20f), R(rng, 0.7f, 0.85f));
            using var branch = Shapes.SmoothOpen([Vector2.Zero, mid, end]);
            s.Stroke(branch, Style.Darken(bark, 0.4f), 0.05f);
            s.Stroke(branch, bark, 0.034f);
            for (var k = 0; k < 2; k++)
            {
                var from = Vector2.Lerp(mid, end, R(rng, 0.2f, 0.7f));
                // Two twigs leave each branch, 40 degrees to one side and then to the other.
                s.Line(from, from + Shapes.Polar(a + (k == 0 ? 40f : -40f), R(rng, 0.12f, 0.2f)), bark, 0.014f);
            }
        }
        using var trunk = Shapes.Circle(0f, 0f, 0.06f);
        s.Lit(trunk, bark, 0.8f);

        // Pads on a ring and a few inside, the lower-right ones first so the lit ones lie over them.
        var pads = new List<(Vector2 At, float Rx, float Ry, float Turn)>();
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f + R(rng, -14f, 14f);
            // A turn of a + 90 lays the pad's long axis along the ring, not outward, and 0.88
            // flattens the ring slightly.
            pads.Add((Shapes.Polar(a, R(rng, 0.5f, 0.62f)) * new Vector2(1f, 0.88f), R(rng, 0.27f, 0.36f), R(rng, 0.18f, 0.24f), a + 90f));
        }
        for (var i = 0; i < 3; i++)
            pads.Add((Shapes.Polar(i * 120f + R(rng, -20f, 20f), R(rng, 0.12f, 0.24f)), R(rng, 0.24f, 0.3f), R(rng, 0.18f, 0.22f), R(rng) * 180f));
        pads.Sort((x, y) => (x.At.Y - x.At.X).CompareTo(y.At.Y - y.At.X));
        var c = s.Canvas;
        foreach (var (at, rx, ry, turn) in pads)
        {
            // Many small bumps: a soft, leafy edge rather than a slab's.
            using var pad = Shapes.Blob(at, rx, ry, 26, 0.08f, rng, turn);
            var tone = Style.Mix(H("#9aa040"), H("#b8b454"), R(rng));
            s.Lit(pad, tone, 0.9f, Style.OutlineWidth, H("#3e4418").WithAlpha(0.7f));
            // Save and Restore bracket each pad separately. Clips on a canvas intersect, so
            // without the Restore each later pad would show leaflets just where it overlaps the
            // earlier ones.
            c.Save();
            c.ClipPath(pad, SKClipOperation.Intersect, true);
            for (var k = 0; k < 170; k++)
            {
                // The square root spreads leaflets evenly over the pad's ellipse. That ellipse
                // stays on the axes while the pad is turned, and the clip removes whatever falls
                // beyond its edge.
                var off = Shapes.Polar(R(rng) * 360f, MathF.Sqrt(R(rng))) * new Vector2(rx, ry);
                var p = at + off;
                // The random threshold blurs the line between light and shade. An offset of (-0.1,
                // 0.1) gives 0.2 and is pale whatever the draw; (0.02, 0.05) gives 0.03 and can go
                // either way.
                var litSide = off.Y - off.X > R(rng, -0.1f, 0.1f);
                using var leaflet = Shapes.Ellipse(p, R(rng, 0.006f, 0.011f), R(rng, 0.004f, 0.007f), R(rng) * 180f);
                s.Fill(leaflet, litSide ? H("#e8e490").WithAlpha(0.55f) : H("#3a4214").WithAlpha(0.4f));
            }
            c.Restore();
        }
        return Done(s, ResourcePaths.Environment.SandTree, true);
    }

    // --- meadows ---

    /// <summary>A soft mound lit from the upper left, its foot in shade: relief under a meadow patch.</summary>
    private static void Hummock(Sketch s, Vector2 c, float rx, float ry, Palette p)
    {
        // The shaded foot is larger and pushed to the lower right, and the pale crown is smaller
        // and pushed to the upper left; the foot goes first. No draws are taken, so a hummock
        // leaves the caller's scatter unchanged.
        using var foot = Shapes.Ellipse(c + new Vector2(rx * 0.12f, -ry * 0.14f), rx * 1.04f, ry * 1.04f, 0f);
        s.Soft(foot, p.GroundDark.WithAlpha(0.45f), rx * 0.2f);
        using var crown = Shapes.Ellipse(c + new Vector2(-rx * 0.22f, ry * 0.22f), rx * 0.6f, ry * 0.55f, 0f);
        s.Soft(crown, p.GroundLight.WithAlpha(0.28f), rx * 0.25f);
    }

    /// <summary>Flowers among leaves on a dark hollow or a lit hummock; each look has its own flowers.</summary>
    public static Painted FlowerPatch(int look = 0)
    {
        var p = Style.Of(World.Meadows);
        var rng = new Random(4001 + look * 101);
        using var s = new Sketch(1.3f, 1.1f);
        Color[] all = [H("#ffffff"), H("#f6d23a"), H("#f48ab0"), H("#b48af0"), H("#ff6a4a")];
        // Each look its own bunch: daisies and buttercups, or pinks and violets.
        Color[] petals = look switch
        {
            1 => [all[0], all[1]],
            2 => [all[2], all[3], all[0]],
            _ => all,
        };
        // Leaf and flower counts go together: look 1 is the densest, look 2 the sparsest.
        var (leaves, flowers) = look switch { 1 => (26, 20), 2 => (16, 12), _ => (20, 16) };
        // The two branches use different numbers of draws, so the scatter after them depends on
        // which was taken as well as on the seed.
        if (look == 0)
        {
            using var patch = Shapes.Blob(Vector2.Zero, 0.52f, 0.42f, 10, 0.15f, rng);
            s.Soft(patch, p.GroundDark.WithAlpha(0.5f), 0.06f);
        }
        else
        {
            Hummock(s, new Vector2(R(rng, -0.05f, 0.05f), R(rng, -0.04f, 0.04f)), R(rng, 0.42f, 0.5f), R(rng, 0.32f, 0.4f), p);
        }
        for (var i = 0; i < leaves; i++)
        {
            // An even spread over an ellipse again, by the square root of a draw; here it keeps
            // leaf roots within 0.45 by 0.35.
            var at = Shapes.Polar(R(rng) * 360f, 1f) * new Vector2(0.45f, 0.35f) * MathF.Sqrt(R(rng));
            using var leaf = Shapes.Leaf(at, at + Shapes.Polar(R(rng) * 360f, 0.08f), 0.04f);
            s.Lit(leaf, Style.Mix(p.Plant, p.PlantLight, R(rng)), 0.6f, 0.004f);
        }
        for (var i = 0; i < flowers; i++)
        {
            var at = Shapes.Polar(R(rng) * 360f, 1f) * new Vector2(0.45f, 0.36f) * MathF.Sqrt(R(rng));
            var colour = petals[rng.Next(petals.Length)];
            // The yellow flower gets an orange heart because the usual yellow one would hardly
            // show on it. A turn of up to 72 degrees, one step of a five-petalled flower, covers
            // every distinct position.
            Flower(s, at, R(rng, 0.035f, 0.06f), colour, colour == all[1] ? H("#c86a14") : H("#f6c42a"), R(rng) * 72f);
        }
        return Done(s, ArtPaths.Look(ResourcePaths.Environment.OnionSplash, look), false);
    }

    /// <summary>Clover with toadstools and stones; each look its own caps and stones.</summary>
    public static Painted CloverAndMushrooms(int look = 0)
    {
        var p = Style.Of(World.Meadows);
        var rng = new Random(4002 + look * 101);
        using var s = new Sketch(1.3f, 1.1f);
        // The mound must precede the clover, or its soft shading would veil the leaves.
        if (look != 0) Hummock(s, Vector2.Zero, 0.46f, 0.36f, p);
        for (var i = 0; i < 14; i++)
        {
            var at = new Vector2(R(rng, -0.45f, 0.45f), R(rng, -0.35f, 0.35f));
            for (var k = 0; k < 3; k++)
            {
                // Each lobe draws its own angle from a 40-degree span, the spans starting 120
                // apart. Neighbouring lobes are therefore at least 80 degrees apart, more than the
                // 70 that one lobe's corners take up.
                var a = R(rng) * 40f + k * 120f;
                using var lobe = Shapes.SmoothClosed([at, at + Shapes.Polar(a - 35f, 0.06f), at + Shapes.Polar(a, 0.075f), at + Shapes.Polar(a + 35f, 0.06f)]);
                s.Lit(lobe, Style.Mix(p.Plant, p.PlantDark, R(rng) * 0.5f), 0.6f, 0.004f);
            }
        }
        (Vector2 At, float R)[] caps;
        // Red is the cap colour for every look except 1, which replaces it with brown in its case.
        var cap = H("#d83a2a");
        switch (look)
        {
            case 1:
                // A mossy stone pair, and a ring of small brown caps.
                Stone(s, rng, new Vector2(-0.22f, 0.1f), 0.16f, 0.13f, p.Stone, p.Plant);
                Stone(s, rng, new Vector2(0.02f, -0.12f), 0.11f, 0.09f, p.Stone, p.Plant);
                // Six equal caps stand every 60 degrees on a ring of radius 0.3, moved 0.1 to the
                // right. Their places are fixed; just the spots on them are drawn at random.
                caps = [.. Enumerable.Range(0, 6).Select(i => (Shapes.Polar(i * 60f + 20f, 0.3f) + new Vector2(0.1f, 0f), 0.05f))];
                cap = H("#a8703a");
                break;
            case 2:
                // One big toadstool by a single stone.
                Stone(s, rng, new Vector2(-0.3f, -0.18f), 0.13f, 0.11f, p.Stone);
                caps = [(new Vector2(0.12f, 0.06f), 0.18f), (new Vector2(0.36f, -0.16f), 0.06f)];
                break;
            default:
                Stone(s, rng, new Vector2(0.3f, -0.2f), 0.12f, 0.1f, p.Stone);
                Stone(s, rng, new Vector2(0.4f, 0.05f), 0.07f, 0.06f, p.Stone);
                caps = [(new Vector2(-0.18f, 0.08f), 0.13f), (new Vector2(0.05f, 0.2f), 0.09f), (new Vector2(-0.05f, -0.12f), 0.07f)];
                break;
        }
        foreach (var (at, r) in caps)
        {
            using var c = Shapes.Circle(at, r);
            s.Lit(c, cap, 1.1f);
            for (var k = 0; k < 6; k++)
            {
                // Spots need no clip: the farthest centre is 0.7r out and the largest spot 0.15r,
                // so they end by 0.85r.
                using var spot = Shapes.Circle(at + Shapes.Polar(R(rng) * 360f, r * R(rng, 0.2f, 0.7f)), r * R(rng, 0.08f, 0.15f));
                s.Fill(spot, H("#fbf6ea"));
            }
            // The gloss goes over the spots too, so they look like part of the cap's surface.
            s.Gloss(c, 0.5f, 0.5f);
        }
        return Done(s, ArtPaths.Look(ResourcePaths.Environment.OnionSplash2, look), false);
    }

    public static Painted Bush()
    {
        var rng = new Random(4003);
        using var s = new Sketch(1.6f, 1.6f);
        // The crown is painted whole before the berries, whose centres stay within 0.55 of its
        // 0.66 radius.
        Crown(s, rng, Vector2.Zero, 0.66f, 8, H("#3f8a2a"), H("#1f4a18"), H("#8ad050"));
        for (var i = 0; i < 14; i++)
        {
            var at = Shapes.Polar(R(rng) * 360f, R(rng, 0.1f, 0.55f));
            using var berry = Shapes.Circle(at, R(rng, 0.022f, 0.032f));
            s.Lit(berry, H("#d8283a"), 1.2f, 0.004f);
            // The glint stays on even the smallest berry: 0.011 from the centre plus 0.007 is
            // 0.018, under 0.022.
            using var glint = Shapes.Circle(at + new Vector2(-0.008f, 0.008f), 0.007f);
            s.Fill(glint, new Color(1f, 1f, 1f, 0.8f));
        }
        return Done(s, ResourcePaths.Environment.Kust, true, 0.3f, 0.04f);
    }

    // --- river ---

    public static Painted RiverStone()
    {
        var p = Style.Of(World.River);
        var rng = new Random(5001);
        // The drawing isn't centred on the rock: foam reaches 1.41 * 0.2 = 0.28 above it, while
        // the wake runs 0.4 below, and the sketch has to hold both.
        using var s = new Sketch(1.0f, 1.1f, new Vector2(0.5f, 0.6f));
        Foam(s, rng, Vector2.Zero, 0.2f);
        Stone(s, rng, Vector2.Zero, 0.2f, 0.17f, p.Stone, p.Plant, wet: true);
        return Done(s, ResourcePaths.Environment.StonesRiver, false);
    }

    public static Painted RiverStones()
    {
        var p = Style.Of(World.River);
        var rng = new Random(5002);
        using var s = new Sketch(1.6f, 1.6f, new Vector2(0.5f, 0.56f));
        var stones = new[] { (new Vector2(-0.2f, 0.1f), 0.26f), (new Vector2(0.25f, -0.05f), 0.2f), (new Vector2(0.05f, 0.38f), 0.13f), (new Vector2(-0.4f, -0.25f), 0.11f) };
        // All foam goes down before any stone, so that one rock's wake passes under the others.
        foreach (var (at, r) in stones) Foam(s, rng, at, r);
        // The colour's draw is taken before Stone starts its own, since arguments are evaluated
        // first.
        foreach (var (at, r) in stones) Stone(s, rng, at, r, r * 0.85f, Style.Mix(p.Stone, p.StoneDark, R(rng) * 0.5f), p.Plant, wet: true);
        return Done(s, ResourcePaths.Environment.StonesRiver2, false);
    }

    // --- towers: a raised platform the tower beetle sits on ---

    public static Painted Tower(World world)
    {
        var p = Style.Of(world);
        // Adding the world's number gives every tower its own seed. Each case below must set the
        // path, paint the platform and lift any clip it sets, since all end in the same Done call.
        var rng = new Random(6000 + (int)world);
        using var s = new Sketch(1.5f, 1.5f);
        string path;
        switch (world)
        {
            case World.Swamp:
            {
                path = ResourcePaths.Environment.TowerSwamp;
                for (var i = 0; i < 6; i++)
                {
                    // Roots start at 0.35 and are drawn first, so the bark disc of 0.46 hides
                    // their inner ends.
                    var a = i * 60f + R(rng, -15f, 15f);
                    using var root = Shapes.Leaf(Shapes.Polar(a, 0.35f), Shapes.Polar(a, R(rng, 0.58f, 0.7f)), 0.14f, R(rng, -0.2f, 0.2f));
                    s.Lit(root, H("#5a4630"), 0.8f);
                }
                using var bark = Shapes.Blob(Vector2.Zero, 0.46f, 0.46f, 14, 0.05f, rng);
                s.Lit(bark, H("#4e3a26"), 1f);
                using var cut = Shapes.Blob(new Vector2(-0.01f, 0.01f), 0.39f, 0.39f, 12, 0.04f, rng);
                s.Lit(cut, H("#b08a5a"), 0.6f);
                // Growth rings run from 0.065 to 0.325 and stay on the cut face, whose radius is
                // 0.39.
                for (var i = 1; i < 6; i++)
                {
                    using var ring = Shapes.Blob(new Vector2(-0.01f, 0.01f), 0.065f * i, 0.065f * i, 10, 0.04f, rng);
                    s.Stroke(ring, H("#8a6a40").WithAlpha(0.6f), 0.007f);
                }
                ObjectsPainter.Moss(s, rng, 0.45f, p.Plant, 6);
                break;
            }
            case World.Rocks:
            {
                path = ResourcePaths.Environment.TowerStone;
                for (var i = 0; i < 10; i++)
                {
                    // Ten stones at radius 0.42 have centres about 0.26 apart, roughly a stone's
                    // width, so the wall looks closed. The cap then covers their inner sides,
                    // which start near 0.29.
                    var a = i * 36f;
                    Stone(s, rng, Shapes.Polar(a, 0.42f), 0.13f, 0.11f, Style.Mix(p.Stone, p.StoneDark, R(rng) * 0.6f));
                }
                using var cap = Shapes.Blob(Vector2.Zero, 0.36f, 0.36f, 8, 0.06f, rng);
                s.Lit(cap, Style.Lighten(p.Stone, 0.1f), 0.9f);
                ObjectsPainter.Cracks(s, rng, 0.3f, Style.Darken(p.Stone, 0.5f).WithAlpha(0.5f));
                break;
            }
            case World.Sands:
            {
                path = ResourcePaths.Environment.TowerSand;
                // A termite mound: a ring of weathered turrets round a flat crown where the beetle sits.
                using var mound = Shapes.Blob(Vector2.Zero, 0.6f, 0.58f, 12, 0.07f, rng);
                s.Lit(mound, H("#c89452"), 1f, Style.OutlineWidth, H("#5a3818"));
                var turrets = new List<(Vector2 At, float R)>();
                for (var i = 0; i < 8; i++)
                {
                    // Eight turrets stand 45 degrees apart with 12 of play, so neighbours keep at
                    // least 21 between them.
                    var a = i * 45f + R(rng, -12f, 12f);
                    turrets.Add((Shapes.Polar(a, R(rng, 0.36f, 0.44f)), R(rng, 0.12f, 0.19f)));
                }
                // Lower right first, so the lit turrets overlap the shaded ones as from above-left.
                turrets.Sort((x, y) => (x.At.Y - x.At.X).CompareTo(y.At.Y - y.At.X));
                foreach (var (at, r) in turrets)
                {
                    using var turret = Shapes.Blob(at, r, r * 0.92f, 9, 0.12f, rng);
                    s.Lit(turret, Style.Mix(H("#d8a460"), H("#b07a3a"), R(rng)), 1.2f, Style.OutlineWidth * 0.8f, H("#6a4220"));
                    for (var k = 0; k < 3; k++)
                    {
                        var from = at + Shapes.Polar(R(rng) * 360f, r * 0.3f);
                        // Weathering streaks point between 230 and 310 degrees, that is, mostly
                        // down the image.
                        s.Line(from, from + Shapes.Polar(R(rng, 230f, 310f), r * 0.5f), H("#8a5a2a").WithAlpha(0.45f), 0.008f);
                    }
                    using var vent = Shapes.Ellipse(at + new Vector2(r * 0.1f, -r * 0.05f), r * 0.22f, r * 0.16f, R(rng) * 180f);
                    s.Fill(vent, H("#3a2410"));
                }
                // The crown comes after the turrets and covers their inner parts, which can reach
                // in to 0.36 - 0.19 = 0.17, so the seat stays flat out to about 0.3.
                using var crown = Shapes.Blob(Vector2.Zero, 0.3f, 0.29f, 10, 0.05f, rng);
                s.Lit(crown, H("#e6bc7a"), 0.7f, Style.OutlineWidth, H("#7a5028"));
                for (var i = 0; i < 5; i++)
                {
                    using var hole = Shapes.Ellipse(Shapes.Polar(R(rng) * 360f, R(rng, 0.08f, 0.22f)), 0.022f, 0.016f, R(rng) * 180f);
                    s.Fill(hole, H("#4a2c12"));
                }
                s.Rim(mound, H("#5a3416").WithAlpha(0.55f), 0.08f);
                break;
            }
            case World.Meadows:
            {
                path = ResourcePaths.Environment.TowerOnion;
                // A straw skep from above: a dome of coils, each lit on its upper-left side and bound
                // with stitches, the little door at the bottom edge.
                using var skep = Shapes.Circle(0, 0, 0.6f);
                s.Lit(skep, H("#d2a848"), 1.2f, Style.OutlineWidth * 1.2f, H("#6a4a14"));
                var c = s.Canvas;
                c.Save();
                c.ClipPath(skep, SKClipOperation.Intersect, true);
                // Coils are drawn from the rim inward, at radii from 0.594 down to 0.066.
                for (var i = 9; i >= 1; i--)
                {
                    var r = 0.066f * i;
                    using var groove = Shapes.Circle(0, 0, r);
                    s.Stroke(groove, H("#7a5418").WithAlpha(0.85f), 0.013f);
                    // The light arc is centred on 135 degrees and the dark one, 250 to 380, on
                    // 315. The second runs past 360 so that it stays one unbroken arc to 20
                    // degrees.
                    using var lit = Shapes.Arc(Vector2.Zero, r - 0.02f, 70f, 200f);
                    s.Stroke(lit, H("#fff0b8").WithAlpha(0.55f), 0.011f);
                    using var shade = Shapes.Arc(Vector2.Zero, r - 0.02f, 250f, 380f);
                    s.Stroke(shade, H("#8a6020").WithAlpha(0.4f), 0.014f);
                    // Outer coils get more stitches, 22 on the ninth against 6 on the first, which
                    // keeps their spacing from growing too wide.
                    var stitches = 4 + i * 2;
                    for (var k = 0; k < stitches; k++)
                    {
                        // Each coil is turned 17 degrees further than the one inside it, so
                        // stitches don't line up into spokes.
                        var a = k * 360f / stitches + i * 17f;
                        s.Line(Shapes.Polar(a, r - 0.03f), Shapes.Polar(a + 2f, r + 0.004f), H("#6a4410").WithAlpha(0.7f), 0.009f);
                    }
                }
                for (var i = 0; i < 90; i++)
                {
                    var at = Shapes.Polar(R(rng) * 360f, R(rng, 0.05f, 0.58f));
                    // The straw's angle is recovered from its position and turned by 90 degrees,
                    // so that it follows the coil; the 10 degrees of play added below keep it from
                    // looking ruled.
                    var along = MathF.Atan2(at.Y, at.X) * 180f / MathF.PI + 90f;
                    s.Line(at, at + Shapes.Polar(along + R(rng, -10f, 10f), R(rng, 0.025f, 0.05f)), H("#f4dc90").WithAlpha(0.4f), 0.004f);
                }
                using var knob = Shapes.Circle(-0.01f, 0.01f, 0.06f);
                s.Lit(knob, H("#b88a30"), 1f, Style.OutlineWidth * 0.8f, H("#6a4a14"));
                // The clip is lifted before the board is drawn: it reaches down to y = -0.63,
                // beyond the skep's radius of 0.6, and would be cut off.
                c.Restore();
                s.Rim(skep, H("#5a3a0c").WithAlpha(0.5f), 0.09f);
                using var board = Shapes.RoundRect(0f, -0.6f, 0.2f, 0.06f, 0.02f);
                s.Lit(board, H("#8a6a3a"), 0.8f, Style.OutlineWidth * 0.7f);
                using var entrance = Shapes.Ellipse(new Vector2(0.0f, -0.555f), 0.075f, 0.035f, 0f);
                s.Fill(entrance, H("#2a1c0c"));
                break;
            }
            // River shares this branch with any world not named above, so a new world gets this
            // platform until it has its own case.
            default:
            {
                path = ResourcePaths.Environment.TowerRiver;
                Foam(s, rng, Vector2.Zero, 0.5f);
                using var deck = Shapes.Circle(0, 0, 0.48f);
                s.Lit(deck, H("#8a6a44"), 0.8f);
                var c = s.Canvas;
                c.Save();
                c.ClipPath(deck, SKClipOperation.Intersect, true);
                for (var i = -5; i <= 5; i++)
                {
                    // Eleven planks are set 0.095 apart and are 0.085 wide, so 0.01 of the deck
                    // shows as a seam between them. They are all of one length, and the clip cuts
                    // them to the round deck.
                    using var plank = Shapes.RoundRect(i * 0.095f, 0, 0.085f, 1.0f, 0.02f);
                    s.Lit(plank, Style.Mix(H("#9a7a50"), H("#6a4a2a"), R(rng)), 0.6f);
                }
                c.Restore();
                // The outline follows the Restore; under the clip its outer half would be lost.
                s.Stroke(deck, H("#3a2814"), 0.016f);
                for (var i = 0; i < 6; i++)
                {
                    // Posts stand on the deck's edge every 60 degrees from 30, drawn last so that
                    // they cover the outline.
                    using var post = Shapes.Circle(Shapes.Polar(i * 60f + 30f, 0.48f), 0.06f);
                    s.Lit(post, H("#5a4028"), 1f);
                    using var top = Shapes.Circle(Shapes.Polar(i * 60f + 30f, 0.48f), 0.035f);
                    s.Stroke(top, H("#3a2814").WithAlpha(0.6f), 0.006f);
                }
                break;
            }
        }
        return Done(s, path, true, 0.34f, 0.05f);
    }
}
