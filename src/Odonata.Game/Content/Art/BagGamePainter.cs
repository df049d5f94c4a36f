/*
 * Paints the bag game's art in code and offers it as a list of resource paths, each with an atlas
 * group and a delegate that does the painting. Every paint method works alike: it opens a Sketch
 * sized in world units with the origin in the middle and y pointing up, lays shapes from back to
 * front, then exports the result as a Painted. The order of the drawing calls therefore decides
 * what covers what. Prize picks a backing (Glow, Medal or Crate) by name and puts an icon on it,
 * either drawn here or borrowed from UiPainter through Scaled. The methods share only constants
 * and read-only colours.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Core;
using SkiaSharp;

namespace Odonata.Game.Content.Art;

/// <summary>
/// The bag game's pictures: the walking burlap bag (and the bag opened with its prize's glow), the
/// prize medallions of the table, and the sandy arena the bags run on.
/// </summary>
public static class BagGamePainter
{
    /// <summary>
    /// Base name for the walking bag: its frames are exported with #0 to #3 appended and its shadow
    /// with #shadow, while the open bag's single frame uses BagOpenPath with no number.
    /// </summary>
    public const string BagPath = ResourcePaths.Objects.BonusBag;
    public const string BagOpenPath = "Objects/BonusBag/Open";
    public const string FieldPath = "Bonus/Field";
    public const string TagPath = "Bonus/Tag";
    /// <summary>The mark that tells the improved big rocket from the plain one: both share one picture.</summary>
    public const string ImprovedPath = Bonuses.BonusGame.ImprovedMark;

    /// <summary>The arena's size in world units.</summary>
    public static readonly Vector2 FieldSize = new(3.8f, 8.4f);

    /// <summary>Where the bag's tag sits on the picture, where the number is written.</summary>
    public static readonly Vector2 TagAt = new(0f, -0.06f);

    /// <summary>
    /// Serves both as the number of walking frames and as the divisor of the step phase in Bag, so
    /// a new value still spans one whole stride. With 2 the phases would be 0 and half a turn,
    /// where the sine is zero, and the feet would not move.
    /// </summary>
    public const int BagFrames = 4;

    /// <summary>Every prize picture of the table, by its resource path.</summary>
    public static readonly IReadOnlyList<string> Prizes = ["Coint", "Kristal", "Cat", "DRocket", "BRocket", "Napalm", "Hamlet", "CatC", "RocketC", "NapalmC", "Null"];

    /// <summary>
    /// Both the listing in Pictures and the export in Prize build the path here, which keeps the
    /// registered path and the image's own name equal.
    /// </summary>
    public static string PrizePath(string name) => ResourcePaths.BImage.Folder + name;

    private static Color H(string hex) => Style.Hex(hex);

    private static readonly Color Sack = H("#c08c4e");
    private static readonly Color SackDark = H("#5a3612");
    private static readonly Color Cord = H("#f0c050");

    /// <summary>
    /// Nothing is painted while this sequence is walked. Each entry only carries a delegate, and
    /// each call of that delegate paints the picture afresh.
    /// </summary>
    internal static IEnumerable<(string Path, AtlasGroup Group, Func<Painted> Paint)> Pictures()
    {
        yield return (BagPath, AtlasGroup.BagGame, () => Bag(open: false));
        yield return (BagOpenPath, AtlasGroup.BagGame, () => Bag(open: true));
        yield return (FieldPath, AtlasGroup.BagGame, Field);
        yield return (TagPath, AtlasGroup.BagGame, Tag);
        yield return (ImprovedPath, AtlasGroup.BagGame, Improved);
        // The loop variable is new on each pass, so each delegate keeps its own name and paints
        // its own prize even when it runs after the loop has ended.
        foreach (var name in Prizes) yield return (PrizePath(name), AtlasGroup.BagGame, () => Prize(name));
    }

    // --- the bag ---

    internal static Painted Bag(bool open)
    {
        var frames = new List<Image>();
        Image? shadow = null;
        // The open bag stands still and needs one frame; the closed one gets a full walking cycle.
        var count = open ? 1 : BagFrames;
        for (var k = 0; k < count; k++)
        {
            using var s = new Sketch(1f, 1.05f);
            // Over the four frames the sine gives about 0, 1, 0 and -1, so the feet are level,
            // right foot up, level, left foot up.
            var step = MathF.Sin(k / (float)BagFrames * MathF.Tau);
            // Two stubby feet, one forward while the other is back.
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Multiplying by side moves the feet in opposite directions: in frame 1 the right
                // foot rises 0.05 and the left drops 0.05. The open bag keeps both level.
                var lift = open ? 0f : side * step * 0.05f;
                using var foot = Shapes.Ellipse(new Vector2(side * 0.17f, -0.43f + lift), 0.1f, 0.055f, side * -10f);
                s.Lit(foot, H("#6a3e1a"), 1f, 0.014f, H("#2a1406"));
            }
            if (open)
            {
                // The glow goes down before the sack, so the body hides its lower part and the
                // light seems to come out of the neck, whose top is at 0.27.
                using var glow = Shapes.Circle(0f, 0.3f, 0.34f);
                s.Soft(glow, H("#ffe27a").WithAlpha(0.85f), 0.12f);
            }
            // The body: a fat sack narrowing to a tied neck.
            using var body = Shapes.SmoothClosed([
                new Vector2(0f, -0.42f), new Vector2(0.3f, -0.38f), new Vector2(0.38f, -0.12f), new Vector2(0.32f, 0.12f),
                new Vector2(0.13f, 0.27f), new Vector2(-0.13f, 0.27f), new Vector2(-0.32f, 0.12f), new Vector2(-0.38f, -0.12f), new Vector2(-0.3f, -0.38f),
            ]);
            s.Lit(body, Sack, 1f, 0.018f, SackDark);
            // Burlap weave and a stitched patch.
            s.Canvas.Save();
            // The weave lines run past the sack's outline, and this clip cuts them to it. The
            // Restore below must come before the patch, tuft and cord, or they would be clipped to
            // the body as well.
            s.Canvas.ClipPath(body, antialias: true);
            // Each thread leans 0.05 to the right on its way up, and the crossing threads rise by
            // 0.02, so the weave looks hand-made and not like a ruled grid.
            for (var x = -0.4f; x <= 0.4f; x += 0.06f) s.Line(new Vector2(x, -0.45f), new Vector2(x + 0.05f, 0.3f), SackDark.WithAlpha(0.12f), 0.008f);
            for (var y = -0.44f; y <= 0.3f; y += 0.06f) s.Line(new Vector2(-0.4f, y), new Vector2(0.4f, y + 0.02f), Color.White.WithAlpha(0.05f), 0.008f);
            s.Canvas.Restore();
            using var patch = Shapes.RoundRect(-0.22f, -0.3f, 0.12f, 0.1f, 0.02f);
            s.Fill(patch, H("#9a6a34"));
            s.Stroke(patch, H("#f2dcae").WithAlpha(0.7f), 0.006f);
            s.Gloss(body, 0.25f, 0.4f);

            // The neck, the top tuft (or the open mouth) and the gold cord.
            if (open)
            {
                // The dark mouth covers the top edge of the body, and the star is laid over it so
                // that the light shows inside the opening.
                using var mouth = Shapes.Ellipse(0f, 0.3f, 0.2f, 0.07f);
                s.Fill(mouth, H("#3a1e08"));
                using var shine = Shapes.Star(new Vector2(0f, 0.34f), 4, 0.2f, 0.04f);
                s.Soft(shine, H("#fff6c0"), 0.02f);
            }
            else
            {
                using var tuft = Shapes.SmoothClosed([new Vector2(-0.12f, 0.28f), new Vector2(-0.2f, 0.42f), new Vector2(-0.05f, 0.37f), new Vector2(0f, 0.45f), new Vector2(0.06f, 0.37f), new Vector2(0.2f, 0.42f), new Vector2(0.12f, 0.28f)]);
                s.Lit(tuft, Style.Darken(Sack, 0.08f), 1f, 0.014f, SackDark);
            }
            // The cord comes after both the body and the tuft because it hides their joint: the
            // body ends at 0.27, the tuft starts at 0.28 and the cord lies at 0.26.
            using var cord = Shapes.Capsule(new Vector2(-0.14f, 0.26f), new Vector2(0.14f, 0.26f), 0.03f);
            s.Lit(cord, Cord, 1.1f, 0.01f, H("#7a5010"));
            using var knot = Shapes.Circle(0.15f, 0.24f, 0.035f);
            s.Lit(knot, Cord, 1.1f, 0.01f, H("#7a5010"));
            s.Line(new Vector2(0.16f, 0.22f), new Vector2(0.2f, 0.12f), Cord, 0.016f);

            // The paper tag the number is written on.
            using var tag = Shapes.Circle(TagAt, 0.16f);
            // The tag is painted last so nothing covers the place for the number. It is centred on
            // TagAt, so moving that field moves the disc, its ring and the writing position
            // together. The number itself is not drawn here.
            s.Lit(tag, H("#fbf2dc"), 0.5f, 0.014f, H("#7a5a2a"));
            using var ring = Shapes.Circle(TagAt, 0.13f);
            s.Stroke(ring, H("#d0a050").WithAlpha(0.7f), 0.008f);

            // One shadow serves all frames. It is taken from frame 0, where the feet are level,
            // once the whole bag is on the sketch.
            if (k == 0) shadow = s.ShadowImage((open ? BagOpenPath : BagPath) + "#shadow");
            frames.Add(s.ToImage(open ? BagOpenPath : $"{BagPath}#{k}"));
        }
        // The last argument is 0 for the single open frame and 10 for the walking cycle.
        return new Painted(frames, shadow, open ? 0f : 10f);
    }

    /// <summary>The bag's paper tag alone, for the table's row numbers.</summary>
    internal static Painted Tag()
    {
        // Repeats the tag colours used in Bag at a slightly larger radius, 0.17 against 0.16. A
        // change to the tag's look has to be made in both places to keep them matching.
        using var s = new Sketch(0.4f, 0.4f);
        using var tag = Shapes.Circle(0f, 0f, 0.17f);
        s.Lit(tag, H("#fbf2dc"), 0.5f, 0.016f, H("#7a5a2a"));
        using var ring = Shapes.Circle(0f, 0f, 0.14f);
        s.Stroke(ring, H("#d0a050").WithAlpha(0.8f), 0.01f);
        return Painted.Still(s, TagPath);
    }

    /// <summary>
    /// A red eight-pointed star with a pale cross, kept as a separate small picture so it can be
    /// placed over the shared rocket prize.
    /// </summary>
    internal static Painted Improved()
    {
        using var s = new Sketch(0.3f, 0.3f);
        using var star = Shapes.Star(Vector2.Zero, 8, 0.13f, 0.095f);
        s.Lit(star, H("#e8402a"), 1f, 0.012f, H("#5a0a04"));
        foreach (var d in (ReadOnlySpan<float>)[45f, -45f])
        {
            // The stroke runs from the opposite point to this one, so it passes through the centre
            // with a length of 0.12. The two angles are a right angle apart and form the cross.
            var a = Shapes.Polar(d, 0.06f);
            s.Line(-a, a, H("#fff2d0"), 0.028f);
        }
        return Painted.Still(s, ImprovedPath);
    }

    // --- the arena ---

    internal static Painted Field()
    {
        var (w, h) = (FieldSize.X, FieldSize.Y);
        // At 60 pixels per unit the 3.8 by 8.4 arena comes to 228 by 504 pixels.
        using var s = new Sketch(w, h, pixelsPerUnit: 60f);
        using var sand = Shapes.RoundRect(0, 0, w - 0.06f, h - 0.06f, 0.3f);
        // The bright spot sits up and to the left, and the gradient's radius is 8.4 * 0.7 = 5.88.
        // The lower right corner lies slightly farther away, where Clamp holds the darkest colour.
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(-0.5f, 1.5f), h * 0.7f,
                   [Style.Sk(H("#f1d59a")), Style.Sk(H("#d9b06a")), Style.Sk(H("#b48a4c"))], [0f, 0.6f, 1f], SKShaderTileMode.Clamp))
            s.Fill(sand, shader);
        // The fixed seed gives the same grains on each run. Each grain takes five numbers in a set
        // order (x, y, two sizes, angle), so adding or moving a draw changes all the grains after
        // it.
        var rng = new Random(5203);
        for (var i = 0; i < 90; i++)
        {
            // The margin of 0.4 keeps grain centres within 1.7 of the middle across and 4.0 along,
            // inside the rope.
            var at = new Vector2((float)(rng.NextDouble() - 0.5) * (w - 0.4f), (float)(rng.NextDouble() - 0.5) * (h - 0.4f));
            using var grain = Shapes.Ellipse(at, 0.02f + (float)rng.NextDouble() * 0.04f, 0.015f + (float)rng.NextDouble() * 0.02f, (float)rng.NextDouble() * 180f);
            // Every third grain is dark, which gives 30 dark and 60 light ones.
            s.Fill(grain, (i % 3 == 0 ? H("#8a6a3a") : H("#fff0c8")).WithAlpha(0.35f));
        }
        // Raked rings in the sand, as on a fairground pitch.
        foreach (var r in (ReadOnlySpan<float>)[0.9f, 1.5f, 2.2f, 3f])
        {
            // The rings are squeezed to 0.55 of their height to suit the tall field: the largest
            // is 1.65 by 3, which stays inside the half width of 1.9.
            using var ring = Shapes.Ellipse(0f, 0f, r * 0.55f, r);
            s.Stroke(ring, H("#a07840").WithAlpha(0.16f), 0.03f);
        }
        // The rope around it, twisted.
        using var rope = Shapes.RoundRect(0, 0, w - 0.12f, h - 0.12f, 0.28f);
        // The rope is three strokes on one path. The wide dark one leaves an edge of 0.015 on each
        // side of the lighter one, and the dashes above suggest the twist.
        s.Stroke(rope, H("#6a4216"), 0.09f);
        s.Stroke(rope, H("#d8a860"), 0.06f);
        // The dash effect is released only after the paint that uses it has drawn the path.
        using (var dash = SKPathEffect.CreateDash([0.06f, 0.06f], 0f))
        using (var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.05f, Color = Style.Sk(H("#8a5a22")), PathEffect = dash })
            s.Canvas.DrawPath(rope, paint);
        return Painted.Still(s, FieldPath);
    }

    // --- the prizes ---

    internal static Painted Prize(string name)
    {
        using var s = new Sketch(0.8f, 0.8f);
        // Each case lays its backing first and the icon second. Coins and crystals get a glow,
        // weapons and the bubble a medal, and ammunition a crate.
        switch (name)
        {
            case "Coint":
                Glow(s, H("#ffd24a"));
                // Coins are listed from back to front, so later ones overlap earlier ones.
                foreach (var (x, y) in new[] { (-0.14f, -0.12f), (0.14f, -0.12f), (0f, -0.02f), (-0.07f, 0.12f), (0.09f, 0.13f) })
                    UiPainter.CoinShape(s, new Vector2(x, y), 0.14f);
                break;
            case "Kristal":
                Glow(s, H("#6ad0ff"));
                Scaled(s, new Vector2(-0.14f, -0.08f), 1.2f, UiPainter.Crystal);
                Scaled(s, new Vector2(0.15f, -0.06f), 1.1f, UiPainter.Crystal);
                // The largest crystal comes last and stands in front of the two side ones.
                Scaled(s, new Vector2(0f, 0.06f), 1.6f, UiPainter.Crystal);
                break;
            case "Cat":
                Medal(s);
                Slingshot(s);
                break;
            case "DRocket":
                Medal(s);
                Scaled(s, Vector2.Zero, 2f, UiPainter.DoubleRockets);
                break;
            case "BRocket":
                Medal(s);
                // The same rocket icon appears in the ammunition crate, but here it is larger and
                // turned by 35 degrees.
                Scaled(s, Vector2.Zero, 2.3f, UiPainter.Rockets, 35f);
                break;
            case "Napalm":
                Medal(s);
                Scaled(s, new Vector2(0f, 0.02f), 2f, UiPainter.NapalmIcon);
                break;
            case "Hamlet":
                Medal(s);
                Bubble(s);
                break;
            case "CatC":
                Crate(s);
                Scaled(s, new Vector2(0f, 0.05f), 1.7f, UiPainter.Shells);
                break;
            case "RocketC":
                Crate(s);
                Scaled(s, new Vector2(-0.1f, 0.05f), 1.5f, UiPainter.Rockets);
                Scaled(s, new Vector2(0.1f, 0.05f), 1.5f, UiPainter.Rockets);
                break;
            case "NapalmC":
                Crate(s);
                Scaled(s, new Vector2(0f, 0.07f), 1.6f, UiPainter.NapalmIcon);
                break;
            // "Null" has no case of its own and ends here. So does any unknown name: a prize added
            // to the list without a case shows the empty bag and raises no error.
            default:
                Empty(s);
                break;
        }
        return Painted.Still(s, PrizePath(name));
    }

    /// <summary>
    /// Draws an icon made for the origin at another place, size and angle by changing the canvas.
    /// Points are scaled first, then turned, then moved, so the offset is not scaled: at scale 2
    /// and offset (0.1, 0.05), the point (0.1, 0) lands on (0.3, 0.05). Line widths grow with the
    /// scale too. Save and Restore keep the change from reaching later drawing.
    /// </summary>
    private static void Scaled(Sketch s, Vector2 at, float scale, Action<Sketch, Vector2> draw, float degrees = 0f)
    {
        s.Canvas.Save();
        s.Canvas.Translate(at.X, at.Y);
        if (degrees != 0f) s.Canvas.RotateDegrees(degrees);
        s.Canvas.Scale(scale);
        draw(s, Vector2.Zero);
        s.Canvas.Restore();
    }

    private static void Glow(Sketch s, Color colour)
    {
        using var halo = Shapes.Circle(0f, 0f, 0.36f);
        s.Soft(halo, colour.WithAlpha(0.45f), 0.08f);
    }

    /// <summary>A new weapon's medal: a gold-rimmed dark disc with a starburst behind the weapon.</summary>
    private static void Medal(Sketch s)
    {
        using var disc = Shapes.Circle(0f, 0f, 0.37f);
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(-0.1f, 0.12f), 0.5f,
                   [Style.Sk(H("#3a4a66")), Style.Sk(H("#1a2230")), Style.Sk(H("#0c1018"))], [0f, 0.6f, 1f], SKShaderTileMode.Clamp))
            s.Fill(disc, shader);
        // The burst's points reach 0.33, inside the disc's 0.37, and the rim is drawn afterwards
        // to frame it.
        using var burst = Shapes.Star(Vector2.Zero, 12, 0.33f, 0.2f);
        s.Fill(burst, H("#ffc860").WithAlpha(0.18f));
        s.Rim(disc, H("#e8c070"), 0.045f);
        s.Stroke(disc, H("#6a4a1a"), 0.016f);
    }

    /// <summary>Ammunition comes in a wooden crate.</summary>
    private static void Crate(Sketch s)
    {
        using var box = Shapes.RoundRect(0f, -0.06f, 0.64f, 0.46f, 0.04f);
        s.Lit(box, H("#b07a3a"), 0.9f, 0.018f, H("#4a2a0c"));
        // Three seams at -0.19, -0.06 and 0.07 divide the front into four planks. They stop at
        // 0.31, just short of the box edge at 0.32.
        for (var i = -1; i <= 1; i++) s.Line(new Vector2(-0.31f, -0.06f + i * 0.13f), new Vector2(0.31f, -0.06f + i * 0.13f), H("#6a4216").WithAlpha(0.6f), 0.012f);
        s.Line(new Vector2(-0.3f, -0.28f), new Vector2(0.3f, 0.16f), H("#7a4c1c"), 0.04f);
        foreach (var (x, y) in new[] { (-0.28f, 0.13f), (0.28f, 0.13f), (-0.28f, -0.25f), (0.28f, -0.25f) })
        {
            using var nail = Shapes.Circle(x, y, 0.018f);
            s.Fill(nail, H("#3a2410"));
        }
    }

    private static void Slingshot(Sketch s)
    {
        var wood = H("#8a5a2a");
        using var fork = Shapes.SmoothOpen([new Vector2(-0.17f, 0.22f), new Vector2(-0.12f, 0.02f), new Vector2(0f, -0.06f), new Vector2(0.12f, 0.02f), new Vector2(0.17f, 0.22f)]);
        // Each wooden part is stroked dark at 0.09 and then in wood colour at 0.06, which leaves
        // an outline of 0.015 on both sides.
        s.Stroke(fork, H("#3a2008"), 0.09f);
        s.Stroke(fork, wood, 0.06f);
        s.Line(new Vector2(0f, -0.06f), new Vector2(0f, -0.28f), H("#3a2008"), 0.09f);
        s.Line(new Vector2(0f, -0.06f), new Vector2(0f, -0.28f), wood, 0.06f);
        s.Line(new Vector2(-0.17f, 0.2f), new Vector2(0f, 0.1f), H("#d04a2a"), 0.02f);
        s.Line(new Vector2(0.17f, 0.2f), new Vector2(0f, 0.1f), H("#d04a2a"), 0.02f);
        // Both bands end at this point, so the shell is drawn last to cover where they meet.
        using var shell = Shapes.Circle(0f, 0.1f, 0.07f);
        s.Lit(shell, H("#5a4a3a"), 1.2f, 0.012f, H("#1a1008"));
    }

    private static void Bubble(Sketch s)
    {
        // The fill is translucent, so the medal behind shows through the bubble.
        using var bubble = Shapes.Circle(0f, 0f, 0.27f);
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(-0.08f, 0.08f), 0.3f,
                   [Style.Sk(H("#d8f8ff").WithAlpha(0.9f)), Style.Sk(H("#4ab0f0").WithAlpha(0.6f)), Style.Sk(H("#1a5ab0").WithAlpha(0.85f))], [0f, 0.6f, 1f], SKShaderTileMode.Clamp))
            s.Fill(bubble, shader);
        // Six spokes, 60 degrees apart, run to the rim. The outline is stroked after them and
        // covers their outer ends.
        for (var i = 0; i < 6; i++)
        {
            var a = Shapes.Polar(i * 60f, 0.27f);
            s.Line(Vector2.Zero, a, H("#bff0ff").WithAlpha(0.4f), 0.01f);
        }
        using var inner = Shapes.Circle(0f, 0f, 0.15f);
        s.Stroke(inner, H("#bff0ff").WithAlpha(0.45f), 0.01f);
        s.Stroke(bubble, H("#0a3a7a"), 0.018f);
        using var glint = Shapes.Star(new Vector2(-0.1f, 0.11f), 4, 0.08f, 0.015f);
        s.Fill(glint, Color.White);
    }

    /// <summary>The empty bag: a grey disc with a puff of dust and a moth.</summary>
    private static void Empty(Sketch s)
    {
        using var disc = Shapes.Circle(0f, 0f, 0.36f);
        s.Lit(disc, H("#5a5a5e"), 0.6f, 0.018f, H("#2a2a2e"));
        foreach (var (x, y, r) in new[] { (-0.1f, -0.08f, 0.1f), (0.06f, -0.1f, 0.12f), (0.14f, 0.0f, 0.07f), (-0.04f, 0.02f, 0.08f) })
        {
            using var puff = Shapes.Circle(x, y, r);
            s.Soft(puff, H("#b8b4aa").WithAlpha(0.6f), 0.03f);
        }
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            using var wing = Shapes.Ellipse(new Vector2(side * 0.07f, 0.16f), 0.07f, 0.045f, side * 25f);
            s.Lit(wing, H("#c8bfa8"), 0.6f, 0.01f, H("#4a4438"));
        }
        s.Line(new Vector2(0f, 0.1f), new Vector2(0f, 0.22f), H("#4a4438"), 0.02f);
        using var slash = Shapes.Circle(0f, 0f, 0.3f);
        s.Stroke(slash, H("#e86a5a").WithAlpha(0.7f), 0.03f);
        // The diagonal ends at (0.21, 0.21), about 0.297 from the centre, so it meets the ring of
        // radius 0.3 and the two read as one crossing-out sign.
        s.Line(new Vector2(-0.21f, -0.21f), new Vector2(0.21f, 0.21f), H("#e86a5a").WithAlpha(0.7f), 0.03f);
    }
}
