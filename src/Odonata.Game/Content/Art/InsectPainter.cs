/*
 * Draws top-down insects as sets of flap frames, plus one shadow, from a plain record of sizes and
 * colours. Paint is the entry for flying insects: it paints the unmoving parts once into a layer
 * below the wings and a layer above them, then builds each frame as lower layer, wings, upper
 * layer. PaintStill puts the same body parts straight onto a caller's sketch without wings. Later
 * strokes cover earlier ones, so the order of calls decides what hides what. Random details come
 * from generators seeded by the look, so the same look repeats the same hairs, spots and veins.
 */
using System.Numerics;
using Odonata.Engine;
using SkiaSharp;

namespace Odonata.Game.Content.Art;

/// <summary>
/// Only Beetle and Butterfly change how the painter works: Beetle swaps the thorax for wing cases,
/// and Butterfly repaints the body over its wings. Fly, Bee, Mosquito and Dragonfly take the same
/// path and differ just by the values in their looks.
/// </summary>
internal enum BodyPlan
{
    /// <summary>Hard wing cases over the back; membrane wings come out from under them in flight.</summary>
    Beetle,
    /// <summary>One pair of wings over a stout body, big eyes.</summary>
    Fly,
    /// <summary>Two pairs of small fast wings, banded abdomen, a waist.</summary>
    Bee,
    /// <summary>One pair of narrow wings, a thin body and long legs.</summary>
    Mosquito,
    /// <summary>Two pairs of long wings flapping in turn, a long segmented tail.</summary>
    Dragonfly,
    /// <summary>Two pairs of large patterned wings.</summary>
    Butterfly,
}

internal enum ShellPattern
{
    /// <summary>
    /// Has no case in PaintShell's switch, so the wing cases keep their base colour with no
    /// markings.
    /// </summary>
    Plain,
    Spots,
    Stripes,
    Ridges,
    Rim,
    Flecks,
}

internal enum AntennaKind
{
    None,
    Thread,
    Club,
    Elbow,
    Plume,
    Stub,
}

/// <summary>
/// The numeric value of each member feeds the vein seed in PaintVeins, so reordering members or
/// inserting one in the middle changes the cross veins of existing insects.
/// </summary>
internal enum WingShape
{
    /// <summary>
    /// Has no case of its own in WingOutline or PaintVeins; both handle it in their default
    /// branches.
    /// </summary>
    Membrane,
    Fly,
    Bee,
    Mosquito,
    Dragonfly,
    ButterflyFore,
    ButterflyHind,
}

/// <summary>One pair of wings: root on the right side (mirrored for the left), length along the span, angle from sideways toward the head.</summary>
internal sealed record WingPair(
    Vector2 Root,
    float Length,
    float Chord,
    float Angle,
    WingShape Shape,
    Color Tint,
    float Opacity = 0.45f,
    int PhaseShift = 0,
    Color? Pattern = null,
    Color? Veins = null);

/// <summary>
/// Everything that tells one insect from another, in world units, facing +y with its centre at
/// the origin. Body parts are placed by the y of their centres.
/// </summary>
internal sealed record InsectLook
{
    /// <summary>
    /// Becomes the stem of the image names, such as Name#0 for the first frame and Name#shadow for
    /// the shadow, so two looks sharing a name would also share image names.
    /// </summary>
    public required string Name { get; init; }
    public BodyPlan Plan { get; init; }
    public int Seed { get; init; } = 1;

    public float HeadY { get; init; }
    public float HeadWidth { get; init; } = 0.08f;
    public float HeadLength { get; init; } = 0.07f;
    public Color Head { get; init; } = Style.Hex("#302a20");

    public float ThoraxY { get; init; }
    /// <summary>
    /// Also sets where the legs attach, at a quarter of this width from the centre line, so it
    /// matters for beetles too even though their thorax is not painted.
    /// </summary>
    public float ThoraxWidth { get; init; } = 0.12f;
    public float ThoraxLength { get; init; } = 0.12f;
    public Color Thorax { get; init; } = Style.Hex("#403528");

    /// <summary>Top and bottom of the abdomen, its width and where along it (0 top, 1 tip) it is widest.</summary>
    public float AbdomenTop { get; init; }
    /// <summary>
    /// Expected to be smaller than AbdomenTop, because +y points to the head. Segment height is
    /// (top - tip) / Segments, and the bands and rings step down from the top by that height.
    /// </summary>
    public float AbdomenTip { get; init; }
    public float AbdomenWidth { get; init; } = 0.12f;
    public float AbdomenWidest { get; init; } = 0.4f;
    public Color Abdomen { get; init; } = Style.Hex("#403528");
    public int Segments { get; init; } = 5;
    /// <summary>Bands across the abdomen (bees, wasps), drawn on every other segment.</summary>
    public Color? Bands { get; init; }

    public ShellPattern Pattern { get; init; }
    /// <summary>
    /// Mandibles and horn mix this colour into the head colour, so it shows on a look with either
    /// of them even when its plan draws no wing cases.
    /// </summary>
    public Color Shell { get; init; } = Style.Hex("#d8332a");
    public Color PatternColor { get; init; } = Style.Hex("#17110f");
    /// <summary>
    /// Number of spots per wing case; the Flecks pattern draws three times as many flecks on each
    /// case.
    /// </summary>
    public int Spots { get; init; } = 3;
    public float ShellTop { get; init; }
    public float ShellTip { get; init; }
    public float ShellWidth { get; init; }
    /// <summary>Degrees each wing case is swung open in flight.</summary>
    public float ShellOpen { get; init; } = 14f;
    public Color? Pronotum { get; init; }
    public float PronotumWidth { get; init; }
    public float PronotumLength { get; init; }
    public Color? PronotumMarks { get; init; }

    public Color Eyes { get; init; } = Style.Hex("#1a1410");
    /// <summary>
    /// Share of the head's half-width and half-length, not world units. Zero leaves the eyes out,
    /// and the head gets a gloss instead.
    /// </summary>
    public float EyeSize { get; init; } = 0.3f;
    public AntennaKind Antenna { get; init; } = AntennaKind.Thread;
    public float AntennaLength { get; init; } = 0.1f;
    /// <summary>
    /// World units, like Horn and Proboscis; at the default of zero the part is not drawn.
    /// </summary>
    public float Mandibles { get; init; }
    public float Horn { get; init; }
    public float Proboscis { get; init; }

    public Color Legs { get; init; } = Style.Hex("#241c14");
    public float LegLength { get; init; } = 0.12f;
    public float LegWidth { get; init; } = 0.016f;
    /// <summary>Light rings on the legs (mosquitoes).</summary>
    public bool BandedLegs { get; init; }

    /// <summary>Hair around the thorax, in world units.</summary>
    public float Fuzz { get; init; }
    /// <summary>
    /// When null, hair takes a lightened thorax colour. Hair belongs to PaintThorax, so a beetle
    /// look draws none whatever it sets here.
    /// </summary>
    public Color? FuzzColor { get; init; }

    /// <summary>
    /// Order matters: list the fore pair first, because PaintWings draws from the end of the list
    /// and the first pair ends up on top. An empty list gives frames without wings.
    /// </summary>
    public IReadOnlyList<WingPair> Wings { get; init; } = [];

    /// <summary>Gun barrels at the front of the thorax (the hero and its wingman).</summary>
    public Color? Guns { get; init; }

    /// <summary>Hue sweep along the tail: the rainbow look.</summary>
    public bool Rainbow { get; init; }

    /// <summary>
    /// Paint gives both layers and every frame this same canvas size, which is what lets them line
    /// up when drawn onto each other with no offset.
    /// </summary>
    public float CanvasWidth { get; init; } = 1f;
    public float CanvasHeight { get; init; } = 1f;
}

/// <summary>
/// Paints insects from an <see cref="InsectLook"/>: legs, wings in flap frames, abdomen, thorax,
/// wing cases, head, eyes and antennae, in the house style.
/// </summary>
internal static class InsectPainter
{
    /// <summary>
    /// Equals the number of rows in Stroke, so the default plays one full beat. Other counts wrap
    /// round the table: 6 frames would show rows 0, 1, 2, 3, 0, 1 and then jump back to 0 when the
    /// animation loops.
    /// </summary>
    public const int FlapFrames = 4;

    /// <summary>How far each wing is raised toward the viewer (degrees) and swept forward, frame by frame.</summary>
    private static readonly (float Lift, float Sweep, float Fade)[] Stroke =
    [
        (0f, 0f, 1f),
        (48f, 7f, 0.85f),
        (72f, 12f, 0.7f),
        (34f, -7f, 0.85f),
    ];

    /// <summary>
    /// Returns one image per frame, all sharing the body layers and differing only in the wings.
    /// With frames at 1 the result is a single picture at the first row of the stroke; at 0 the
    /// list is empty and the shadow stays null.
    /// </summary>
    public static Painted Paint(InsectLook look, int frames = FlapFrames, float framesPerSecond = 20f)
    {
        // Holds what the wings must cover, while the second sketch holds what must cover the
        // wings. Painting them once keeps the body identical from frame to frame.
        using var under = new Sketch(look.CanvasWidth, look.CanvasHeight);
        using var over = new Sketch(look.CanvasWidth, look.CanvasHeight);
        var beetle = look.Plan == BodyPlan.Beetle;
        PaintLegs(under, look);
        if (beetle)
        {
            // A beetle's membrane wings come out from beneath its cases, so abdomen and shell go
            // into the upper layer and leave only the legs below the wings.
            PaintAbdomen(over, look);
            PaintShell(over, look);
        }
        else
        {
            PaintAbdomen(under, look);
            PaintThorax(under, look);
        }
        PaintHead(over, look);

        var images = new List<Image>(frames);
        Image? shadow = null;
        for (var k = 0; k < frames; k++)
        {
            using var frame = new Sketch(look.CanvasWidth, look.CanvasHeight);
            frame.Draw(under, Vector2.Zero);
            // The modulo keeps the row inside the stroke table when more frames are asked for than
            // it has rows.
            if (!beetle && look.Plan != BodyPlan.Butterfly) PaintWings(frame, look, k % Stroke.Length, frames);
            if (beetle || look.Plan == BodyPlan.Butterfly)
            {
                PaintWings(frame, look, k % Stroke.Length, frames);
                if (look.Plan == BodyPlan.Butterfly)
                {
                    // Butterfly wings meet over the back and would hide the body already in the
                    // lower layer, so abdomen and thorax are painted again on top, before the head
                    // layer goes on.
                    PaintAbdomen(frame, look);
                    PaintThorax(frame, look);
                }
            }
            frame.Draw(over, Vector2.Zero);
            // One shadow serves the whole animation. It is taken from the first frame, after the
            // upper layer is on, when a pair without a phase shift lies flat at its full span.
            if (k == 0) shadow = frame.ShadowImage(look.Name + "#shadow");
            images.Add(frame.ToImage($"{look.Name}#{k}"));
        }
        return new Painted(images, shadow, framesPerSecond);
    }

    /// <summary>The body alone, no wings: for insects that sit, and for composing with other parts.</summary>
    public static void PaintStill(Sketch s, InsectLook look)
    {
        // Same back-to-front order as in Paint, but on one sketch: legs first so the body hides
        // where they attach, head last so it overlaps the front of the thorax or shell.
        PaintLegs(s, look);
        PaintAbdomen(s, look);
        if (look.Plan == BodyPlan.Beetle) PaintShell(s, look);
        else PaintThorax(s, look);
        PaintHead(s, look);
    }

    // --- legs ---

    private static void PaintLegs(Sketch s, InsectLook look)
    {
        // The front and hind legs attach at these two heights and the middle pair halfway between.
        // A beetle takes them from its shell instead, spreading the legs over the front 38 percent
        // of the wing cases.
        var top = look.ThoraxY + look.ThoraxLength * 0.3f;
        var bottom = look.ThoraxY - look.ThoraxLength * 0.45f;
        if (look.Plan == BodyPlan.Beetle)
        {
            top = look.ShellTop + 0.01f;
            bottom = look.ShellTop - (look.ShellTop - look.ShellTip) * 0.38f;
        }
        var len = look.LegLength;
        // (attach fraction, femur angle, knee turn, femur share)
        (float At, float Femur, float Turn)[] legs = [(0f, 38f, 32f), (0.5f, -4f, -18f), (1f, -38f, -30f)];
        // One generator runs through all six legs in a fixed order, so left and right get
        // different jitter and the insect is not a perfect mirror image, yet repainting it gives
        // the same pose.
        var rng = new Random(look.Seed * 31 + 7);
        var outline = Style.Darken(look.Legs, 0.5f);
        var light = Style.Lighten(look.Legs, 0.28f);
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            for (var i = 0; i < legs.Length; i++)
            {
                var (at, femur, turn) = legs[i];
                var y = top + (bottom - top) * at;
                var attach = new Vector2(side * look.ThoraxWidth * 0.25f, y);
                // At most 4 degrees either way. It shifts the whole leg, since the lower parts are
                // angled relative to the jittered thigh.
                var jitter = (float)(rng.NextDouble() - 0.5) * 8f;
                var a1 = femur + jitter;
                // The hind leg is longer: 0.55 + 0.62 gives 1.17 leg lengths, against 0.98 for the
                // other two.
                var f = len * (i == 2 ? 0.55f : 0.48f);
                var t = len * (i == 2 ? 0.62f : 0.5f);
                var knee = attach + Mirror(Shapes.Polar(a1, f), side);
                // Angles add up along the leg. Without jitter, the front leg leaves the body at 38
                // degrees, its shin runs at 38 + 32 = 70 and its claw at 38 + 32 * 1.6, about 89,
                // so it curls toward the head. The hind leg mirrors this backward with negative
                // angles.
                var foot = knee + Mirror(Shapes.Polar(a1 + turn, t), side);
                var claw = foot + Mirror(Shapes.Polar(a1 + turn * 1.6f, t * 0.22f), side);
                var w = look.LegWidth;
                using var femurPath = Shapes.Polyline([attach, knee]);
                using var tibiaPath = Shapes.Polyline([knee, foot, claw]);
                // Both dark outlines go down before either coloured stroke, so no dark line cuts
                // across the knee. The extra 0.006 of width leaves 0.003 showing on each side.
                s.Stroke(femurPath, outline, w * 1.35f + 0.006f);
                s.Stroke(tibiaPath, outline, w * 0.9f + 0.006f);
                s.Stroke(femurPath, look.Legs, w * 1.35f);
                s.Stroke(tibiaPath, look.Legs, w * 0.9f);
                if (look.BandedLegs)
                {
                    // Three rings, at a quarter, half and three quarters of the way from knee to
                    // foot.
                    for (var b = 1; b < 4; b++)
                    {
                        using var ring = Shapes.Circle(Vector2.Lerp(knee, foot, b / 4f), w * 0.7f);
                        s.Fill(ring, Style.Lighten(look.Legs, 0.7f));
                    }
                }
                using var shine = Shapes.Polyline([Vector2.Lerp(attach, knee, 0.2f), Vector2.Lerp(attach, knee, 0.8f)]);
                s.Stroke(shine, light.WithAlpha(0.7f), w * 0.4f);
            }
        }
    }

    private static Vector2 Mirror(Vector2 v, float side) => new(v.X * side, v.Y);

    // --- body ---

    private static SKPath AbdomenPath(InsectLook look)
    {
        const int n = 9;
        var top = look.AbdomenTop;
        var tip = look.AbdomenTip;
        Span<Vector2> p = stackalloc Vector2[n * 2 + 2];
        p[0] = new Vector2(0, top);
        for (var i = 0; i < n; i++)
        {
            var t = (i + 1f) / (n + 1f);
            var y = top + (tip - top) * t;
            var w = look.AbdomenWidth * 0.5f * Bulge(t, look.AbdomenWidest);
            p[1 + i] = new Vector2(w, y);
            p[2 * n + 1 - i] = new Vector2(-w, y);
        }
        p[n + 1] = new Vector2(0, tip);
        return Shapes.SmoothClosed(p);
    }

    /// <summary>Half-width profile 0..1 along a body part, widest at <paramref name="widest"/>.</summary>
    private static float Bulge(float t, float widest)
    {
        // Rises from 0.55 at the top to 1 at the widest point, then falls along a cosine; both
        // halves equal 1 where they meet, so the outline has no step. With widest at 0.4, t = 0.1
        // gives about 0.72 and t = 0.9 about 0.24. A widest of 1 is never divided by here, because
        // the sampled t stops at 0.9.
        if (t < widest) return 0.55f + 0.45f * MathF.Sin(t / widest * MathF.PI / 2f);
        var u = (t - widest) / (1f - widest);
        return MathF.Max(0.08f, MathF.Cos(u * MathF.PI / 2f) * (1f - 0.1f * u));
    }

    private static void PaintAbdomen(Sketch s, InsectLook look)
    {
        using var path = AbdomenPath(look);
        var baseColor = look.Abdomen;
        s.Lit(path, baseColor);
        var c = s.Canvas;
        c.Save();
        // Colour strips, bands and rings are all drawn wider than the body, and this clip trims
        // them to its outline. The matching Restore must come before the rim and gloss, which are
        // drawn unclipped.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        var top = look.AbdomenTop;
        var tip = look.AbdomenTip;
        // Floating-point division, so zero segments does not throw; the loops below then do not
        // run and the abdomen stays plain.
        var seg = (top - tip) / look.Segments;
        if (look.Rainbow)
        {
            for (var i = 0; i < look.Segments; i++)
            {
                using var band = Shapes.Rect(-1, top - seg * i, 1, top - seg * (i + 1));
                // The hue runs from 0 at the top and stops short of a full turn, so the tail does
                // not come back to its starting colour. With 5 segments the last strip has 0.8 *
                // 0.85 = 0.68.
                var hue = i / (float)look.Segments;
                s.Fill(band, Style.Hsv(hue * 0.85f, 0.75f, 0.95f, 0.78f));
            }
        }
        if (look.Bands is { } bandColor)
        {
            for (var i = 0; i < look.Segments; i++)
            {
                // Skips the even segments, counting from 0 at the top, so 5 segments carry two
                // bands, on 1 and 3. Each band fills the upper three quarters of its segment and
                // leaves the base colour visible below.
                if ((i & 1) == 0) continue;
                var y0 = top - seg * i;
                using var band = BandPath(look.AbdomenWidth, y0, y0 - seg * 0.75f);
                s.Lit(band, bandColor, 0.8f, 0f);
            }
        }
        // Segment rings: a dark line with a lit lip under it.
        for (var i = 1; i < look.Segments; i++)
        {
            var y = top - seg * i;
            using var arc = ArcAcross(look.AbdomenWidth, y, seg * 0.28f);
            s.Stroke(arc, Style.Darken(baseColor, 0.55f).WithAlpha(0.8f), 0.006f);
            using var lip = ArcAcross(look.AbdomenWidth * 0.8f, y - 0.008f, seg * 0.25f);
            s.Stroke(lip, Style.Lighten(baseColor, 0.3f).WithAlpha(0.35f), 0.004f);
        }
        c.Restore();
        s.Rim(path, Style.Darken(baseColor, 0.6f).WithAlpha(0.55f), look.AbdomenWidth * 0.16f);
        // An abdomen more than four times as long as it is wide, such as a dragonfly tail, gets a
        // weaker gloss.
        var slim = (look.AbdomenTop - look.AbdomenTip) > look.AbdomenWidth * 4f;
        s.Gloss(path, slim ? 0.22f : 0.4f, slim ? 0.3f : 0.4f);
    }

    /// <summary>
    /// The curve crosses the centre line exactly at y and its ends sit higher by sag, so it bows
    /// toward the tip. It spans the full width on each side of the centre, twice the body's reach,
    /// so a caller needs a clip around it.
    /// </summary>
    private static SKPath ArcAcross(float width, float y, float sag)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(-width, y + sag);
        b.QuadTo(0, y - sag, width, y + sag);
        return b.Detach();
    }

    private static SKPath BandPath(float width, float y0, float y1)
    {
        // Upper and lower edges share one sag, so the band keeps an even height across. y0 must be
        // the upper edge; swapped arguments would bend the band the other way.
        var sag = (y0 - y1) * 0.35f;
        using var b = new SKPathBuilder();
        b.MoveTo(-width, y0 + sag);
        b.QuadTo(0, y0 - sag, width, y0 + sag);
        b.LineTo(width, y1 + sag);
        b.QuadTo(0, y1 - sag, -width, y1 + sag);
        b.Close();
        return b.Detach();
    }

    private static void PaintThorax(Sketch s, InsectLook look)
    {
        using var path = Shapes.Ellipse(0, look.ThoraxY, look.ThoraxWidth * 0.5f, look.ThoraxLength * 0.5f);
        // Hair goes down before the body, so the ellipse hides the hair roots and only the ends
        // stick out.
        if (look.Fuzz > 0f) PaintFuzz(s, look, path);
        s.Lit(path, look.Thorax);
        s.Gloss(path, 0.45f, 0.45f);
        if (look.Guns is { } gun)
        {
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                var root = new Vector2(side * look.ThoraxWidth * 0.42f, look.ThoraxY + look.ThoraxLength * 0.05f);
                // Barrels are painted over the thorax and pass its front edge: the muzzle lies
                // 0.05 + 0.55 = 0.6 thorax lengths ahead of the centre, while the edge is at 0.5.
                var muzzle = root + new Vector2(side * 0.004f, look.ThoraxLength * 0.55f);
                using var barrel = Shapes.Capsule(root, muzzle, 0.012f);
                s.Lit(barrel, Style.Hex("#4a4e56"), 1.2f, Style.OutlineWidth * 0.7f);
                // The look's gun colour appears only on this last 0.02 at the muzzle; the barrel
                // itself has a fixed colour.
                using var band = Shapes.Capsule(muzzle - new Vector2(0, 0.02f), muzzle, 0.013f);
                s.Lit(band, gun, 1.2f, Style.OutlineWidth * 0.6f);
            }
        }
    }

    private static void PaintFuzz(Sketch s, InsectLook look, SKPath around)
    {
        var rng = new Random(look.Seed * 13 + 5);
        var colour = look.FuzzColor ?? Style.Lighten(look.Thorax, 0.2f);
        var rx = look.ThoraxWidth * 0.5f;
        var ry = look.ThoraxLength * 0.5f;
        for (var i = 0; i < 90; i++)
        {
            var a = (float)(rng.NextDouble() * MathF.Tau);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Roots sit at 80 percent of the radius, so hair must be long enough to clear the
            // body. On a round thorax of radius 0.06 with Fuzz at 0.03, the hairs start at 0.048,
            // measure 0.018 to 0.036 and show 0.006 to 0.024 past the edge.
            var from = new Vector2(dir.X * rx * 0.8f, look.ThoraxY + dir.Y * ry * 0.8f);
            var to = from + dir * look.Fuzz * (0.6f + (float)rng.NextDouble() * 0.6f);
            s.Line(from, to, colour.WithAlpha(0.8f), 0.007f);
        }
        s.Soft(around, Style.Darken(colour, 0.2f).WithAlpha(0.6f), look.Fuzz * 0.5f);
    }

    // --- beetle shell ---

    private static void PaintShell(Sketch s, InsectLook look)
    {
        var top = look.ShellTop;
        var tip = look.ShellTip;
        var half = look.ShellWidth * 0.5f;
        // Only the right case is built, closed, with its straight inner edge on the centre line.
        // It is then swung about a hinge near its top corner so the tip moves outward, shifted
        // slightly sideways, and mirrored for the left.
        using var right = ElytronPath(top, tip, half);
        var hinge = new Vector2(0.004f, top);
        var open = SKMatrix.CreateRotationDegrees(look.ShellOpen, hinge.X, hinge.Y);
        using var rightOpen = Shapes.Transformed(right, open.PostConcat(SKMatrix.CreateTranslation(0.006f, 0)));
        using var leftOpen = Shapes.Mirrored(rightOpen);
        var rng = new Random(look.Seed);
        // Spots are chosen once, in the closed case's coordinates and before the loop over the
        // sides, so both cases carry the same spots mirrored.
        var spots = new List<(Vector2 At, float R)>();
        for (var i = 0; i < look.Spots; i++)
        {
            // Spreads the spots evenly along the case before a shift of up to 0.02 either way:
            // three spots fall near 28, 49 and 70 percent of its length from the top.
            var t = (i + 0.5f) / look.Spots;
            var y = top - (top - tip) * (0.18f + 0.62f * t) + (float)(rng.NextDouble() - 0.5) * 0.04f;
            var x = half * (0.3f + 0.4f * (float)rng.NextDouble());
            spots.Add((new Vector2(x, y), half * (0.17f + 0.1f * (float)rng.NextDouble())));
        }
        foreach (var (path, side) in new[] { (rightOpen, 1f), (leftOpen, -1f) })
        {
            s.Lit(path, look.Shell, 1.05f);
            var c = s.Canvas;
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            // Carries a point from the closed right case to where it is drawn. For the left side,
            // PreConcat makes the opening rotation act first and the mirroring second; the other
            // order would swing the markings the wrong way.
            var m = side > 0 ? open : SKMatrix.CreateScale(-1, 1).PreConcat(open);
            switch (look.Pattern)
            {
                case ShellPattern.Spots:
                    foreach (var (at, r) in spots)
                    {
                        var p = m.MapPoint(new SKPoint(at.X, at.Y));
                        using var spot = Shapes.Circle(p.X, p.Y, r);
                        s.Fill(spot, look.PatternColor);
                        // The offset is applied after mapping, so the sheen lies up and to the
                        // left of the spot on both cases, as if lit from one direction. The light
                        // line beside each ridge works the same way.
                        using var sheen = Shapes.Circle(p.X - r * 0.3f, p.Y + r * 0.3f, r * 0.35f);
                        s.Soft(sheen, Style.Lighten(look.PatternColor, 0.5f).WithAlpha(0.35f), r * 0.2f);
                    }
                    break;
                case ShellPattern.Stripes:
                    for (var i = 0; i < 2; i++)
                    {
                        var x = half * (0.3f + 0.36f * i);
                        var a = m.MapPoint(new SKPoint(x, top - 0.01f));
                        // The lower end is pulled in to 80 percent of the upper distance, so the
                        // stripes draw together as the case narrows.
                        var b = m.MapPoint(new SKPoint(x * 0.8f, tip + (top - tip) * 0.1f));
                        s.Line(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), look.PatternColor, half * 0.16f);
                    }
                    break;
                case ShellPattern.Ridges:
                    for (var i = 1; i < 4; i++)
                    {
                        var x = half * i / 4f;
                        var a = m.MapPoint(new SKPoint(x, top - 0.015f));
                        var b = m.MapPoint(new SKPoint(x * 0.7f, tip + (top - tip) * 0.08f));
                        s.Line(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), Style.Darken(look.Shell, 0.45f).WithAlpha(0.7f), 0.006f);
                        s.Line(new Vector2(a.X - 0.006f, a.Y), new Vector2(b.X - 0.006f, b.Y), Style.Lighten(look.Shell, 0.5f).WithAlpha(0.5f), 0.004f);
                    }
                    break;
                case ShellPattern.Rim:
                    // The stroke is centred on the outline and the clip removes its outer half, so
                    // the visible border is 0.14 of the case's half-width.
                    s.Stroke(path, look.PatternColor, half * 0.28f);
                    break;
                case ShellPattern.Flecks:
                    // Draws from the generator inside the loop over the sides, so unlike spots the
                    // flecks differ between left and right. The spot list has already used up
                    // draws, which means changing Spots also moves the flecks.
                    for (var i = 0; i < look.Spots * 3; i++)
                    {
                        var at = new SKPoint(half * (0.2f + 0.7f * (float)rng.NextDouble()), top - (top - tip) * (0.1f + 0.8f * (float)rng.NextDouble()));
                        var p = m.MapPoint(at);
                        using var fleck = Shapes.Ellipse(new Vector2(p.X, p.Y), 0.01f, 0.006f, (float)rng.NextDouble() * 180f);
                        s.Fill(fleck, look.PatternColor.WithAlpha(0.85f));
                    }
                    break;
            }
            c.Restore();
            s.Rim(path, Style.Darken(look.Shell, 0.65f).WithAlpha(0.6f), half * 0.18f);
            // Drawn after the clip is lifted so that the line keeps its full width, and after the
            // markings so that they do not cover it.
            s.Stroke(path, Style.Outline(look.Shell), Style.OutlineWidth);
            s.Gloss(path, 0.7f, 0.38f);
        }
        if (look.Pronotum is { } pro)
        {
            // Places the shield over the hinges: its rear edge is at 0.42 - 0.55 = -0.13 of its
            // own length from the shell top, so it overlaps both cases, and it is painted after
            // them to hide the join.
            var py = top + look.PronotumLength * 0.42f;
            using var pronotum = Shapes.Profile([new(py + look.PronotumLength * 0.5f, look.PronotumWidth * 0.32f), new(py + look.PronotumLength * 0.2f, look.PronotumWidth * 0.47f), new(py - look.PronotumLength * 0.35f, look.PronotumWidth * 0.5f), new(py - look.PronotumLength * 0.55f, look.PronotumWidth * 0.42f)]);
            s.Lit(pronotum, pro, 1.1f);
            if (look.PronotumMarks is { } marks)
            {
                foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                {
                    using var mark = Shapes.Ellipse(new Vector2(side * look.PronotumWidth * 0.3f, py), look.PronotumWidth * 0.12f, look.PronotumLength * 0.26f, side * 20f);
                    s.Fill(mark, marks);
                }
            }
            s.Gloss(pronotum, 0.55f, 0.4f);
        }
    }

    /// <summary>
    /// Runs from the top out to full half-width at 35 percent of the length, then in to the tip;
    /// closing the path draws the straight inner edge along x = 0.
    /// </summary>
    private static SKPath ElytronPath(float top, float tip, float half)
    {
        var len = top - tip;
        using var b = new SKPathBuilder();
        b.MoveTo(0, top);
        b.CubicTo(half * 0.7f, top + len * 0.02f, half * 1.02f, top - len * 0.12f, half, top - len * 0.35f);
        b.CubicTo(half * 0.98f, top - len * 0.75f, half * 0.55f, tip + len * 0.02f, 0, tip);
        b.Close();
        return b.Detach();
    }

    // --- head ---

    private static void PaintHead(Sketch s, InsectLook look)
    {
        var hw = look.HeadWidth * 0.5f;
        var hl = look.HeadLength * 0.5f;
        var y = look.HeadY;
        var front = y + hl;
        var outline = Style.Darken(look.Legs, 0.4f);
        // Antennae, mandibles, horn and proboscis are all painted before the head, and start
        // slightly behind its front, so that the head ellipse covers their roots.
        PaintAntennae(s, look, front, hw, outline);
        if (look.Mandibles > 0f)
        {
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                var m = look.Mandibles;
                var root = new Vector2(side * hw * 0.45f, front - hl * 0.3f);
                using var jaw = Shapes.SmoothClosed([
                    root + new Vector2(side * m * 0.12f, 0),
                    root + new Vector2(side * m * 0.4f, m * 0.55f),
                    root + new Vector2(side * m * 0.15f, m * 1.02f),
                    root + new Vector2(side * m * 0.08f, m * 0.96f),
                    root + new Vector2(side * m * 0.22f, m * 0.55f),
                    root + new Vector2(-side * m * 0.08f, m * 0.1f),
                ]);
                s.Lit(jaw, Style.Mix(look.Head, look.Shell, 0.35f), 1.1f);
                s.Gloss(jaw, 0.5f);
            }
        }
        if (look.Horn > 0f)
        {
            var root = new Vector2(0, front - hl * 0.4f);
            using var horn = Shapes.SmoothClosed([
                root + new Vector2(hw * 0.5f, 0),
                root + new Vector2(hw * 0.3f, look.Horn * 0.6f),
                root + new Vector2(0, look.Horn),
                root + new Vector2(-hw * 0.3f, look.Horn * 0.6f),
                root + new Vector2(-hw * 0.5f, 0),
            ]);
            s.Lit(horn, Style.Mix(look.Head, look.Shell, 0.5f), 1.1f);
            s.Gloss(horn, 0.6f);
        }
        if (look.Proboscis > 0f)
            s.Line(new Vector2(0, front - 0.005f), new Vector2(0, front + look.Proboscis), Style.Darken(look.Head, 0.3f), 0.008f);
        using var head = Shapes.Ellipse(0, y, hw, hl);
        s.Lit(head, look.Head);
        // Compound eyes on the sides of the head.
        var eye = look.EyeSize;
        if (eye > 0f)
        {
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                // Sets the eye so that it bulges beyond the head: with EyeSize at 0.3 its centre
                // is at 0.835 of the half-width and its outer edge near 1.135, ignoring the tilt.
                var c = new Vector2(side * hw * (1f - eye * 0.55f), y + hl * 0.18f);
                var rx = hw * eye;
                var ry = hl * eye * 1.25f;
                using var e = Shapes.Ellipse(c, rx, ry, side * 12f);
                s.Lit(e, look.Eyes, 1.3f, Style.OutlineWidth * 0.7f);
                // Facets catch the light in a fine dotted sheen.
                if (rx > 0.02f)
                {
                    var cvs = s.Canvas;
                    cvs.Save();
                    cvs.ClipPath(e, SKClipOperation.Intersect, true);
                    using var dot = new SKPaint { IsAntialias = true, Color = Style.Sk(Style.Lighten(look.Eyes, 0.4f).WithAlpha(0.25f)) };
                    var step = 0.009f;
                    for (var fy = c.Y - ry; fy < c.Y + ry; fy += step)
                        for (var fx = c.X - rx + ((int)((fy - c.Y) / step) & 1) * step * 0.5f; fx < c.X + rx; fx += step)
                            cvs.DrawCircle(fx, fy, step * 0.28f, dot);
                    cvs.Restore();
                }
                using var glint = Shapes.Circle(c.X - rx * 0.35f, c.Y + ry * 0.35f, MathF.Max(rx * 0.22f, 0.005f));
                s.Soft(glint, new Color(1f, 1f, 1f, 0.9f), rx * 0.06f);
            }
        }
        else
        {
            s.Gloss(head, 0.5f);
        }
    }

    private static void PaintAntennae(Sketch s, InsectLook look, float front, float hw, Color outline)
    {
        if (look.Antenna == AntennaKind.None) return;
        var len = look.AntennaLength;
        var colour = Style.Darken(look.Head, 0.15f);
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var root = new Vector2(side * hw * 0.35f, front - 0.005f);
            // Thread, Club and Plume share the default curve and differ in what is added at or
            // along it below. X offsets carry the side, so the left antenna mirrors the right.
            Vector2[] pts = look.Antenna switch
            {
                AntennaKind.Elbow => [root, root + new Vector2(side * len * 0.1f, len * 0.45f), root + new Vector2(side * len * 0.55f, len * 0.7f), root + new Vector2(side * len * 0.7f, len * 0.95f)],
                AntennaKind.Stub => [root, root + new Vector2(side * len * 0.3f, len * 0.6f), root + new Vector2(side * len * 0.45f, len)],
                _ => [root, root + new Vector2(side * len * 0.25f, len * 0.5f), root + new Vector2(side * len * 0.55f, len * 0.85f), root + new Vector2(side * len * 0.75f, len)],
            };
            using var path = Shapes.SmoothOpen(pts);
            var w = look.Antenna == AntennaKind.Plume ? 0.01f : 0.008f;
            s.Stroke(path, outline, w + 0.005f);
            s.Stroke(path, colour, w);
            var end = pts[^1];
            switch (look.Antenna)
            {
                case AntennaKind.Club:
                    using (var club = Shapes.Ellipse(end, 0.014f, 0.02f, side * -30f)) s.Lit(club, colour, 1f, 0.005f);
                    break;
                case AntennaKind.Plume:
                    // Seven pairs of side hairs, skipping both ends; they shorten from about 0.019
                    // near the root to about 0.011 near the tip.
                    for (var i = 1; i < 8; i++)
                    {
                        var t = i / 8f;
                        var p = Vector2.Lerp(root, end, t);
                        var l = 0.02f * (1f - t * 0.5f);
                        s.Line(p, p + new Vector2(side * l, l * 0.3f), colour.WithAlpha(0.7f), 0.004f);
                        s.Line(p, p + new Vector2(-side * l * 0.6f, l * 0.5f), colour.WithAlpha(0.7f), 0.004f);
                    }
                    break;
            }
        }
    }

    // --- wings ---

    private static void PaintWings(Sketch s, InsectLook look, int frame, int frames)
    {
        // Hind pairs first, so fore wings lie over them.
        for (var i = look.Wings.Count - 1; i >= 0; i--)
        {
            var pair = look.Wings[i];
            // PhaseShift moves a pair along the stroke table: with a shift of 2, it is at the 72
            // degree row while an unshifted pair lies flat, so the two beat in opposition. The sum
            // must not be negative, since C# would then give a negative index.
            var (lift, sweep, fade) = Stroke[(frame + pair.PhaseShift) % Stroke.Length];
            if (look.Plan == BodyPlan.Butterfly)
            {
                // Butterfly wings fold up over the back: stronger foreshortening, little sweep.
                lift = Math.Min(84f, lift * 1.15f);
                sweep *= 0.3f;
                fade = 1f;
            }
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                PaintWing(s, look, pair, side, lift, sweep, fade);
        }
    }

    private static void PaintWing(Sketch s, InsectLook look, WingPair pair, float side, float lift, float sweep, float fade)
    {
        var c = s.Canvas;
        c.Save();
        // Canvas transforms act on the wing in reverse order of these calls: it is first shortened
        // along its span, then turned by its angle and sweep, then mirrored for the left side, and
        // last moved to its root. Everything below can therefore draw a right-hand wing lying
        // along +x.
        c.Translate(pair.Root.X * side, pair.Root.Y);
        c.Scale(side, 1f);
        c.RotateDegrees(pair.Angle + sweep);
        // A raised wing seen from above looks shorter by the cosine of its lift: 48 degrees leaves
        // about 67 percent of the span and 72 about 31. The floor keeps a steeply raised wing from
        // shrinking to a line.
        c.Scale(MathF.Max(0.18f, MathF.Cos(lift * MathF.PI / 180f)), 1f);
        var len = pair.Length;
        var chord = pair.Chord;
        using var outline = WingOutline(pair.Shape, len, chord);
        // Selects the butterfly treatment, with pattern and heavier lines; it does not make the
        // fill solid. Transparency still comes from Opacity, so a butterfly pair that should look
        // solid has to set it.
        var opaque = pair.Shape is WingShape.ButterflyFore or WingShape.ButterflyHind;
        var alpha = pair.Opacity * fade;
        var tint = pair.Tint;
        // Membrane: denser and warmer at the root, clearer toward the tip, with a cool sheen.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(len, 0),
                   [Style.Sk(tint.WithAlpha(Math.Min(1f, alpha * 1.3f))), Style.Sk(Style.Lighten(tint, 0.3f).WithAlpha(alpha)), Style.Sk(Style.Lighten(tint, 0.5f).WithAlpha(alpha * 0.8f))],
                   [0f, 0.45f, 1f], SKShaderTileMode.Clamp))
            s.Fill(outline, shader);
        c.Save();
        // Pattern, sheen and veins reach past the rim and rely on this clip. It is lifted before
        // the rim is stroked, and the outer Restore at the end undoes the wing's transforms.
        c.ClipPath(outline, SKClipOperation.Intersect, true);
        var vein = pair.Veins ?? Style.Darken(tint, 0.55f);
        if (opaque) PaintButterflyPattern(s, pair, len, chord);
        else
        {
            // The sheen colour is fixed, not taken from the tint, and fades with the stroke like
            // the rest of the wing.
            using var sheen = Shapes.Ellipse(len * 0.55f, chord * 0.12f, len * 0.3f, chord * 0.18f);
            s.Soft(sheen, new Color(0.85f, 0.95f, 1f, 0.28f * fade), chord * 0.15f);
        }
        PaintVeins(s, pair.Shape, len, chord, vein.WithAlpha((opaque ? 0.8f : 0.55f) * fade), look.Seed);
        c.Restore();
        s.Stroke(outline, vein.WithAlpha((opaque ? 0.95f : 0.7f) * fade), opaque ? 0.009f : 0.006f);
        if (pair.Shape == WingShape.Dragonfly)
        {
            // The dark cell near the tip of the leading edge.
            using var stigma = Shapes.Ellipse(len * 0.86f, chord * 0.3f, len * 0.045f, chord * 0.07f);
            // On a dragonfly wing, Pattern colours only this cell; on butterfly wings it colours
            // the border and the eye spot. The other shapes ignore it.
            s.Fill(stigma, (pair.Pattern ?? Style.Darken(tint, 0.7f)).WithAlpha(0.9f * fade));
        }
        c.Restore();
    }

    /// <summary>A wing lying along +x from its root at the origin; +y is the leading edge.</summary>
    private static SKPath WingOutline(WingShape shape, float l, float w)
    {
        using var b = new SKPathBuilder();
        // Each case leaves the root on the leading side, goes out to the tip, returns along the
        // trailing edge and is closed across the narrow root. Points are fractions of length and
        // chord, so one shape serves wings of different sizes.
        switch (shape)
        {
            case WingShape.Dragonfly:
                b.MoveTo(0, w * 0.08f);
                b.CubicTo(l * 0.3f, w * 0.48f, l * 0.8f, w * 0.52f, l, w * 0.26f);
                b.CubicTo(l * 1.03f, w * 0.02f, l * 0.95f, -w * 0.42f, l * 0.72f, -w * 0.48f);
                b.CubicTo(l * 0.45f, -w * 0.54f, l * 0.15f, -w * 0.5f, 0, -w * 0.08f);
                break;
            case WingShape.Fly:
                b.MoveTo(0, w * 0.1f);
                b.CubicTo(l * 0.35f, w * 0.55f, l * 0.85f, w * 0.55f, l, w * 0.1f);
                b.CubicTo(l * 1.05f, -w * 0.3f, l * 0.6f, -w * 0.62f, l * 0.3f, -w * 0.45f);
                b.CubicTo(l * 0.15f, -w * 0.36f, l * 0.05f, -w * 0.2f, 0, -w * 0.08f);
                break;
            case WingShape.Bee:
                b.MoveTo(0, w * 0.06f);
                b.CubicTo(l * 0.4f, w * 0.5f, l * 0.9f, w * 0.45f, l, w * 0.05f);
                b.CubicTo(l * 1.02f, -w * 0.3f, l * 0.55f, -w * 0.55f, l * 0.25f, -w * 0.4f);
                b.CubicTo(l * 0.1f, -w * 0.3f, 0, -w * 0.15f, 0, -w * 0.06f);
                break;
            case WingShape.Mosquito:
                b.MoveTo(0, w * 0.05f);
                b.CubicTo(l * 0.4f, w * 0.5f, l * 0.95f, w * 0.4f, l, 0);
                b.CubicTo(l * 0.95f, -w * 0.4f, l * 0.4f, -w * 0.5f, 0, -w * 0.05f);
                break;
            case WingShape.ButterflyFore:
                b.MoveTo(0, w * 0.1f);
                b.CubicTo(l * 0.35f, w * 0.45f, l * 0.8f, w * 0.6f, l, w * 0.5f);
                b.CubicTo(l * 1.05f, w * 0.1f, l * 0.95f, -w * 0.35f, l * 0.7f, -w * 0.5f);
                b.CubicTo(l * 0.4f, -w * 0.45f, l * 0.15f, -w * 0.3f, 0, -w * 0.1f);
                break;
            case WingShape.ButterflyHind:
                b.MoveTo(0, w * 0.1f);
                b.CubicTo(l * 0.4f, w * 0.4f, l * 0.95f, w * 0.25f, l * 0.95f, -w * 0.15f);
                b.CubicTo(l * 0.95f, -w * 0.5f, l * 0.5f, -w * 0.65f, l * 0.25f, -w * 0.45f);
                b.CubicTo(l * 0.1f, -w * 0.3f, 0, -w * 0.2f, 0, -w * 0.1f);
                break;
            default:
                b.MoveTo(0, w * 0.1f);
                b.CubicTo(l * 0.3f, w * 0.45f, l * 0.85f, w * 0.5f, l, w * 0.05f);
                b.CubicTo(l * 1.02f, -w * 0.35f, l * 0.6f, -w * 0.55f, l * 0.3f, -w * 0.42f);
                b.CubicTo(l * 0.12f, -w * 0.32f, 0, -w * 0.2f, 0, -w * 0.1f);
                break;
        }
        b.Close();
        return b.Detach();
    }

    private static void PaintVeins(Sketch s, WingShape shape, float l, float w, Color colour, int seed)
    {
        // Number of lengthwise veins and of cross-vein positions. The first must be at least 2,
        // because vein spacing divides by count - 1.
        var (count, cross) = shape switch
        {
            WingShape.Dragonfly => (5, 14),
            WingShape.Fly => (5, 2),
            WingShape.Bee => (4, 3),
            WingShape.Mosquito => (4, 0),
            WingShape.ButterflyFore or WingShape.ButterflyHind => (6, 0),
            _ => (4, 1),
        };
        // Seeded afresh on each call from the look and the shape, so cross veins stay put from
        // frame to frame and match on both sides. A generator carried over between calls would
        // make them flicker.
        var rng = new Random(seed * 17 + (int)shape);
        // Longitudinal veins fan from the root toward the rim.
        float Y(int i, float x)
        {
            // t runs from 0 for the leading vein to 1 for the trailing one. Veins start within
            // 0.06 chords of the axis and fan out to 0.42 above and 0.53 below it at the tip; the
            // sine term bows the leading veins forward and leaves the last one straight.
            var t = i / (float)(count - 1);
            var start = (0.06f - t * 0.12f) * w;
            var end = (0.42f - t * 0.95f) * w;
            var u = x / l;
            return start + (end - start) * u + MathF.Sin(u * MathF.PI) * w * 0.06f * (1f - t);
        }
        var widths = 0.0045f;
        Span<Vector2> p = stackalloc Vector2[8];
        for (var i = 0; i < count; i++)
        {
            for (var k = 0; k < p.Length; k++)
            {
                // Samples run 5 percent beyond the tip so that the veins reach the rim everywhere;
                // the caller's clip cuts the excess.
                var x = l * 1.05f * k / (p.Length - 1);
                p[k] = new Vector2(x, Y(i, x));
            }
            using var path = Shapes.SmoothOpen(p);
            s.Stroke(path, colour, i == 0 ? widths * 1.6f : widths);
        }
        for (var j = 0; j < cross; j++)
        {
            var x = l * (0.12f + 0.82f * (j + (float)rng.NextDouble() * 0.6f) / cross);
            for (var i = 0; i + 1 < count; i++)
            {
                // A dragonfly gets a cross vein in every gap at each position, 14 * 4 = 56 in all,
                // forming a net. Other shapes get one per position, moving to the next gap each
                // time: a bee's three fall in gaps 0, 1 and 2.
                if (shape != WingShape.Dragonfly && i != j % (count - 1)) continue;
                var x2 = x + (float)(rng.NextDouble() - 0.5) * l * 0.04f;
                // Both ends are computed with Y, so a cross vein meets its two lengthwise veins
                // even though its far end is shifted sideways at random.
                s.Line(new Vector2(x, Y(i, x)), new Vector2(x2, Y(i + 1, x2)), colour.WithAlpha(colour.A * 0.7f), widths * 0.7f);
            }
        }
    }

    /// <summary>
    /// Needs the wing's clip to be active: the border ellipse reaches 0.2 + 0.95 = 1.15 wing
    /// lengths, beyond the tip, and only the part inside the outline should show.
    /// </summary>
    private static void PaintButterflyPattern(Sketch s, WingPair pair, float l, float w)
    {
        var pattern = pair.Pattern ?? Style.Hex("#201810");
        // A dark border along the outer edge with pale dots in it, and an eye spot.
        using (var border = Shapes.Ellipse(l * 0.2f, 0, l * 0.95f, w * 0.9f))
        {
            s.Stroke(border, pattern, w * 0.28f);
        }
        for (var i = 0; i < 6; i++)
        {
            var a = (-50f + i * 22f) * MathF.PI / 180f;
            var p = new Vector2(l * 0.2f + MathF.Cos(a) * l * 0.9f, MathF.Sin(a) * w * 0.85f);
            using var dot = Shapes.Circle(p, w * 0.045f);
            s.Fill(dot, new Color(1f, 0.97f, 0.9f, 0.9f));
        }
        using var eyeSpot = Shapes.Circle(l * 0.62f, -w * 0.05f, w * 0.13f);
        s.Fill(eyeSpot, pattern);
        using var eyeCore = Shapes.Circle(l * 0.62f, -w * 0.05f, w * 0.06f);
        s.Fill(eyeCore, Style.Lighten(pair.Tint, 0.6f));
    }
}
