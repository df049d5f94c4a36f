/*
 * Paints the hub screen's still pictures with SkiaSharp and holds the pixel layout they share.
 * Pictures lists a path, an atlas group and a delegate per picture; a painter runs when its
 * delegate is called, fills a Sketch from back to front and returns it through Painted.Still under
 * the same path. HubLayout counts canvas pixels with y down, sketches count units with y up, so
 * sizes are divided by Unit, and CanvasRect, Cx and Cy convert positions for the wall. Scatter
 * comes from fixed seeds, so the order and number of random draws decide how a picture looks.
 */
using System.Numerics;
using Odonata.Engine;
using SkiaSharp;

namespace Odonata.Game.Content.Art;

/// <summary>Where the hub's painted pieces sit on the 1080 × 1920 canvas (pixels from the top left).</summary>
internal static class HubLayout
{
    /// <summary>Canvas pixels per painting unit of every hub picture.</summary>
    public const float Unit = 200f;

    /// <summary>
    /// The clear opening only, x 110 to 970 and y 420 to 790. HubPainter.Window derives frame,
    /// muntins, sill, jar and books from it, so they move along. The sill ends at 790 + 30 + 34 =
    /// 854, just above the set's top at 862.
    /// </summary>
    public static readonly (float X, float Y, float W, float H) Window = (110f, 420f, 860f, 370f);

    /// <summary>
    /// In units this is 4.8 × 3.05. The bottom edge, 862 + 610 = 1472, falls within the desk board,
    /// which covers 1456 to 1490, so the set seems to stand on it; move this together with the 1466
    /// in Desk.
    /// </summary>
    public static readonly (float X, float Y, float W, float H) Tv = (60f, 862f, 960f, 610f);

    /// <summary>The screen inside the set, relative to the set's top left.</summary>
    public static readonly (float X, float Y, float W, float H) TvScreen = (70f, 56f, 700f, 498f);

    /// <summary>
    /// Divided by Unit this gives the 5 × 7 chart. MapPoints stretch with it, but trees, rocks and
    /// the trail's width are fixed in units and do not.
    /// </summary>
    public static readonly Vector2 MapSize = new(1000f, 1400f);

    /// <summary>
    /// The twenty level places on the map, as fractions of its width and height from the bottom
    /// left: four to a world, swamp at the bottom, river at the top, the path zigzagging up.
    /// </summary>
    public static readonly Vector2[] MapPoints =
    [
        new(0.22f, 0.06f), new(0.52f, 0.09f), new(0.80f, 0.13f), new(0.60f, 0.185f),
        new(0.30f, 0.235f), new(0.14f, 0.29f), new(0.40f, 0.33f), new(0.74f, 0.37f),
        new(0.86f, 0.435f), new(0.58f, 0.47f), new(0.28f, 0.50f), new(0.16f, 0.565f),
        new(0.42f, 0.615f), new(0.72f, 0.645f), new(0.86f, 0.71f), new(0.56f, 0.745f),
        new(0.26f, 0.78f), new(0.16f, 0.85f), new(0.46f, 0.895f), new(0.78f, 0.935f),
    ];

    /// <summary>Levels that end with a boss: their places carry a spiked rim.</summary>
    public static bool BossLevel(int level) => level is 1 or 4 or 8 or 12 or 16 or 20;
}

/// <summary>
/// The hub: a pilot's den high in a tree. Warm plank walls, a beam with a hanging lamp, a window
/// onto the world far below (the clouds sail behind the window's hole), a desk with the briefing
/// set on it; the world map, its level places, padlocks and the marker that points at the next
/// flight.
/// </summary>
internal static class HubPainter
{
    /// <summary>
    /// These paths serve twice: Pictures lists a picture under one, and its painter passes the same
    /// one to Painted.Still. Keep both uses on the same constant.
    /// </summary>
    public const string WallPath = "Scenes/Room/Wall";
    public const string TvPath = "Scenes/Room/Tv";
    public const string TvGlassPath = "Scenes/Room/TvGlass";
    public const string MapPath = "Scenes/Room/Map";
    public const string MarkerPath = "Ui/Hub/Marker";
    public const string BossMarkerPath = "Ui/Hub/MarkerBoss";
    public const string LockPath = "Ui/Hub/Lock";
    public const string PassedPath = "Ui/Hub/Passed";
    public const string PointerPath = "Ui/Hub/Pointer";

    /// <summary>
    /// Built from the enum member's name: World.Swamp gives "Scenes/Room/ViewSwamp", so renaming a
    /// member changes the path.
    /// </summary>
    public static string ViewPath(World world) => "Scenes/Room/View" + world;

    private static Color H(string hex) => Style.Hex(hex);

    private static readonly Color Plank = H("#7a4a26");
    private static readonly Color PlankDark = H("#4a2a14");
    private static readonly Color Brass = H("#e8c070");

    /// <summary>
    /// An iterator that yields delegates instead of finished pictures, so walking the list costs no
    /// painting.
    /// </summary>
    public static IEnumerable<(string Path, AtlasGroup Group, Func<Painted> Paint)> Pictures()
    {
        yield return (WallPath, AtlasGroup.Hub, Wall);
        foreach (var world in Enum.GetValues<World>())
        {
            // The lambda can run long after this turn of the loop, so it holds a w of its own; one
            // variable shared by the turns would leave every view painting the last world.
            var w = world;
            yield return (ViewPath(w), AtlasGroup.Hub, () => View(w));
        }
        yield return (TvPath, AtlasGroup.Hub, Tv);
        yield return (TvGlassPath, AtlasGroup.Hub, TvGlass);
        // The map has a screen of its own, so it can sit with the other large soft pictures.
        yield return (MapPath, AtlasGroup.Effects, Map);
        yield return (MarkerPath, AtlasGroup.Hub, () => Marker(false));
        yield return (BossMarkerPath, AtlasGroup.Hub, () => Marker(true));
        yield return (LockPath, AtlasGroup.Hub, Lock);
        yield return (PassedPath, AtlasGroup.Hub, Passed);
        yield return (PointerPath, AtlasGroup.Hub, Pointer);
    }

    /// <summary>A canvas rectangle (pixels, top left, y down) in the units of a sketch centred on the canvas.</summary>
    private static SKPath CanvasRect((float X, float Y, float W, float H) r, float radius = 0f)
    {
        // RoundRect is placed by its centre, so the middle is worked out first. For the window
        // that is x (110 + 430 - 540) / 200 = 0 and y (960 - 605) / 200 = 1.775, with a size of
        // 4.3 × 1.85. The radius is passed on unconverted: give it in units, not pixels.
        var cx = (r.X + r.W / 2f - 540f) / HubLayout.Unit;
        var cy = (960f - (r.Y + r.H / 2f)) / HubLayout.Unit;
        return Shapes.RoundRect(cx, cy, r.W / HubLayout.Unit, r.H / HubLayout.Unit, radius);
    }

    /// <summary>
    /// Holds for the wall's sketch, whose origin is the canvas centre: 540 gives 0 and 1000 gives
    /// 2.3.
    /// </summary>
    private static float Cx(float x) => (x - 540f) / HubLayout.Unit;

    /// <summary>
    /// The subtraction is turned round to flip the axis: 70 pixels from the top becomes 4.45 units
    /// above the centre, 1466 becomes -2.53.
    /// </summary>
    private static float Cy(float y) => (960f - y) / HubLayout.Unit;

    // --- the room ---

    /// <summary>The whole room, 5.4 × 9.6 units, with the window's panes left clear.</summary>
    public static Painted Wall()
    {
        const float w = 5.4f, h = 9.6f;
        // Below the 200 of HubLayout.Unit, so the wall is painted more coarsely than the canvas:
        // 810 × 1440 pixels for an area of 1080 × 1920.
        using var s = new Sketch(w, h, pixelsPerUnit: 150f);
        // The fixed seed repeats the same wall on each run. A draw added or removed inside the
        // loop changes the planks that follow it.
        var rng = new Random(611);
        // Planks, each a little different, with grain and knots.
        var x = -w / 2;
        // Widths run from 0.42 to 0.58, so 10 to 13 planks fill the 5.4 units. The last may reach
        // past the right edge, where the canvas cuts it off.
        while (x < w / 2)
        {
            var pw = 0.42f + (float)rng.NextDouble() * 0.16f;
            var tone = Style.Mix(Plank, H("#8e5a30"), (float)rng.NextDouble());
            using (var plank = Shapes.Rect(x, -h / 2, x + pw, h / 2))
            using (var shader = SKShader.CreateLinearGradient(new SKPoint(x, 0), new SKPoint(x + pw, 0),
                       [Style.Sk(Style.Lighten(tone, 0.08f)), Style.Sk(tone), Style.Sk(Style.Darken(tone, 0.18f))], [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
                s.Fill(plank, shader);
            for (var g = 0; g < 5; g++)
            {
                // Grain stays between 15% and 85% of the plank's width. Even in the narrowest
                // plank that leaves 0.42 × 0.15 = 0.063 units to the seam, more than the 0.02 by
                // which the sine below sways.
                var gx = x + pw * (0.15f + 0.7f * (float)rng.NextDouble());
                var pts = new Vector2[8];
                // Eight points from bottom to top, 9.6 / 7 units apart. Adding g to the phase
                // keeps the five lines from swaying in step.
                for (var k = 0; k < pts.Length; k++)
                    pts[k] = new Vector2(gx + MathF.Sin(k * 1.3f + g) * 0.02f, -h / 2 + k * h / (pts.Length - 1));
                using var grain = Shapes.SmoothOpen(pts);
                s.Stroke(grain, Style.Darken(tone, 0.3f).WithAlpha(0.35f), 0.006f);
            }
            // About seven planks in ten get a knot. Its height is drawn only then, so the number
            // of draws differs from plank to plank.
            if (rng.NextDouble() < 0.7)
            {
                var k = new Vector2(x + pw * 0.5f, -h / 2 + (float)rng.NextDouble() * h);
                using var knot = Shapes.Ellipse(k.X, k.Y, 0.04f, 0.07f);
                s.Fill(knot, Style.Darken(tone, 0.45f).WithAlpha(0.7f));
                using var ring = Shapes.Ellipse(k.X, k.Y, 0.07f, 0.12f);
                s.Stroke(ring, Style.Darken(tone, 0.3f).WithAlpha(0.4f), 0.008f);
            }
            // The seam goes on the plank's left edge, where the neighbour is already painted. On
            // the right edge the next plank would cover half of it.
            s.Line(new Vector2(x, -h / 2), new Vector2(x, h / 2), PlankDark.WithAlpha(0.9f), 0.018f);
            x += pw;
        }
        // Warm light from the lamp at the upper right, dusk in the lower corners.
        using (var all = Shapes.Rect(-w / 2, -h / 2, w / 2, h / 2))
        {
            // Centred on the bulb at (2.3, 3.15), through the same constants Lamp uses. Alpha
            // falls from 90 to 30 at 0.45 × 4.2 = 1.89 units and reaches nothing at 4.2.
            using (var glow = SKShader.CreateRadialGradient(new SKPoint(Cx(LampX), Cy(LampY)), 4.2f,
                       [new SKColor(255, 200, 120, 90), new SKColor(255, 170, 90, 30), new SKColor(0, 0, 0, 0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp))
                s.Fill(all, glow);
            // Runs from ceiling to floor: dark at the top, clear from 12% to 60% of the way down
            // (about 230 to 1152 canvas pixels), then darkening to the floor, which ends deeper
            // than the ceiling at alpha 150 against 110.
            using var shade = SKShader.CreateLinearGradient(new SKPoint(0, h / 2), new SKPoint(0, -h / 2),
                [new SKColor(10, 4, 0, 110), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(10, 4, 0, 150)], [0f, 0.12f, 0.6f, 1f], SKShaderTileMode.Clamp);
            s.Fill(all, shade);
        }

        // The ceiling beam with its pegs.
        using (var beam = Shapes.Rect(-w / 2, Cy(70f), w / 2, h / 2))
            s.Shaded(beam, H("#5a3418"), 0.8f, 0.02f, H("#2a1406"));
        // Straddles the beam's lower edge at 70 pixels, so the shadow darkens the beam's foot and
        // the planks just below it.
        using (var lip = Shapes.Rect(-w / 2, Cy(78f), w / 2, Cy(66f)))
            s.Soft(lip, new Color(0f, 0f, 0f, 0.45f), 0.03f);
        foreach (var px in new[] { 80f, 400f, 680f, 1000f })
        {
            using var peg = Shapes.Circle(Cx(px), Cy(36f), 0.05f);
            s.Lit(peg, H("#8a6a3a"), 1f, 0.01f);
        }

        // The window comes after planks, light and beam because it erases whatever lies in its
        // opening. Lamp and desk may follow since neither reaches it: the lamp ends above the
        // frame's top at 386, and the desk starts at 1456.
        Window(s, rng);
        Lamp(s);
        Desk(s);
        return Painted.Still(s, WallPath);
    }

    /// <summary>
    /// Works from back to front: shadow, frame, the cut, then what stands before the opening.
    /// Muntins, streaks and jar overlap the panes, so painting them before the cut would erase
    /// those parts.
    /// </summary>
    private static void Window(Sketch s, Random rng)
    {
        var win = HubLayout.Window;
        // Frame: a thick bevelled surround, then the panes cut clear.
        var frame = (win.X - 34f, win.Y - 34f, win.W + 68f, win.H + 68f);
        // Shifted 10 pixels right and 14 down from the frame, so it shows past the right and lower
        // edges.
        using (var drop = CanvasRect((frame.Item1 + 10f, frame.Item2 + 14f, frame.Item3, frame.Item4), 0.12f))
            s.Soft(drop, new Color(0f, 0f, 0f, 0.5f), 0.06f);
        using (var outer = CanvasRect(frame, 0.12f))
            s.Shaded(outer, H("#6a3c1c"), 0.9f, 0.02f, H("#2a1406"));
        // Reaches 8 pixels beyond the opening, so a dark rim of that width remains once the hole
        // is cut.
        using (var inner = CanvasRect((win.X - 8f, win.Y - 8f, win.W + 16f, win.H + 16f), 0.06f))
            s.Fill(inner, H("#2a1406"));
        // The Clear blend mode sets the covered pixels to full transparency, through glow, planks
        // and frame alike. Filling with a transparent colour in the usual mode would change
        // nothing.
        using (var hole = CanvasRect(win, 0.05f))
        using (var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear })
            s.Canvas.DrawPath(hole, clear);
        // The muntins cross the panes; the glass keeps a faint cool sheen.
        var midX = win.X + win.W / 2f;
        // The cross bar sits above the middle, at 420 + 0.45 × 370 = 586.5, so the upper panes are
        // shorter than the lower ones.
        var midY = win.Y + win.H * 0.45f;
        using (var bar = CanvasRect((midX - 9f, win.Y, 18f, win.H)))
            s.Shaded(bar, H("#6a3c1c"), 0.8f, 0.01f, H("#2a1406"));
        using (var bar = CanvasRect((win.X, midY - 9f, win.W, 18f)))
            s.Shaded(bar, H("#6a3c1c"), 0.8f, 0.01f, H("#2a1406"));
        // One streak starts in each upper pane, at x 150 and 580. Each is 90 pixels wide and leans
        // 80 to the left over a drop of 160, and passes over the bars because it is painted after
        // them.
        foreach (var (gx, gy) in new[] { (win.X + 40f, win.Y + 30f), (midX + 40f, win.Y + 30f) })
        {
            using var streak = Shapes.Polygon([new Vector2(Cx(gx), Cy(gy)), new Vector2(Cx(gx + 90f), Cy(gy)), new Vector2(Cx(gx + 10f), Cy(gy + 160f)), new Vector2(Cx(gx - 80f), Cy(gy + 160f))]);
            s.Soft(streak, new Color(1f, 1f, 1f, 0.07f), 0.02f);
        }
        // The sill, and a jar with a firefly on it (its glow flickers in the scene).
        using (var sill = CanvasRect((win.X - 60f, win.Y + win.H + 30f, win.W + 120f, 34f), 0.03f))
            s.Lit(sill, H("#8a5630"), 0.9f, 0.016f, H("#2a1406"));
        // The point where the jar stands, on the sill's top edge at 820 pixels; the books reuse
        // its Y. The glass rises 0.53 units, to 714, which is 76 pixels above the opening's lower
        // edge, so the view shows through its translucent upper part.
        var jar = new Vector2(Cx(win.X + win.W - 90f), Cy(win.Y + win.H + 30f));
        using (var glass = Shapes.RoundRect(jar.X, jar.Y + 0.28f, 0.34f, 0.5f, 0.08f))
        {
            s.Fill(glass, H("#b8e0d0").WithAlpha(0.28f));
            s.Stroke(glass, H("#e8fff4").WithAlpha(0.6f), 0.012f);
        }
        using (var lid = Shapes.RoundRect(jar.X, jar.Y + 0.55f, 0.3f, 0.07f, 0.02f))
            s.Lit(lid, Brass, 1f, 0.01f);
        using (var bug = Shapes.Circle(jar.X, jar.Y + 0.25f, 0.05f))
            s.Soft(bug, H("#f4ff90"), 0.02f);
        // Books at the other end of the sill.
        var bx = Cx(win.X + 20f);
        // Widths and heights are in units. bx starts 20 pixels in from the opening's left edge and
        // moves on by each book's width plus a gap of 0.01.
        foreach (var (bw, bh, col) in new[] { (0.1f, 0.42f, "#8a2a2a"), (0.08f, 0.36f, "#2a5a8a"), (0.12f, 0.46f, "#3a6a2a") })
        {
            using var book = Shapes.Rect(bx, jar.Y, bx + bw, jar.Y + bh);
            s.Shaded(book, H(col), 0.7f, 0.01f);
            s.Line(new Vector2(bx + 0.01f, jar.Y + bh * 0.8f), new Vector2(bx + bw - 0.01f, jar.Y + bh * 0.8f), Brass.WithAlpha(0.8f), 0.01f);
            bx += bw + 0.01f;
        }
        _ = rng;
    }

    /// <summary>
    /// In canvas pixels. Wall centres its warm glow on this point too, so moving the lamp moves its
    /// light.
    /// </summary>
    public const float LampX = 1000f;

    public const float LampY = 330f;

    private static void Lamp(Sketch s)
    {
        // The lower edge of the ceiling beam, the same 70 pixels as in Wall; change both together
        // or the cord parts from the beam.
        var top = new Vector2(Cx(LampX), Cy(70f));
        var bulb = new Vector2(Cx(LampX), Cy(LampY));
        // The cord stops 0.3 above the bulb, 0.02 below the shade's top edge, so the shade painted
        // next hides its end.
        s.Line(top, bulb + new Vector2(0, 0.3f), H("#1a0e06"), 0.02f);
        using (var shade = Shapes.Polygon([bulb + new Vector2(-0.08f, 0.32f), bulb + new Vector2(0.08f, 0.32f), bulb + new Vector2(0.3f, 0.02f), bulb + new Vector2(-0.3f, 0.02f)]))
            s.Lit(shade, H("#2a5a4a"), 1f, 0.014f);
        using (var rim = Shapes.Ellipse(bulb.X, bulb.Y + 0.02f, 0.3f, 0.04f))
            s.Fill(rim, H("#ffe6a0"));
        using (var glow = Shapes.Circle(bulb.X, bulb.Y - 0.04f, 0.09f))
            s.Soft(glow, H("#fff4c8"), 0.04f);
    }

    private static void Desk(Sketch s)
    {
        // At -2.53 units. The board spans -2.65 to -2.48, and board and front run to ±2.75, past
        // the canvas edge at ±2.7, so their side outlines stay out of sight.
        var top = Cy(1466f);
        using (var board = Shapes.Rect(-2.75f, top - 0.12f, 2.75f, top + 0.05f))
            s.Shaded(board, H("#9a6234"), 0.8f, 0.016f, H("#2a1406"));
        using (var front = Shapes.Rect(-2.75f, -4.9f, 2.75f, top - 0.12f))
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, -4.8f),
                   [Style.Sk(H("#5a3418")), Style.Sk(H("#3a200e"))], [0f, 1f], SKShaderTileMode.Clamp))
            s.Fill(front, shader);
        // Panels framed in the front, like a sea chest.
        foreach (var (px, pw) in new[] { (-2.55f, 1.6f), (-0.8f, 1.6f), (0.95f, 1.6f) })
        {
            // RoundRect wants a centre, hence px + pw / 2. The three panels leave gaps of 0.15 and
            // span -2.55 to 2.55. Their tops lie 0.3 below top, while their bottoms at -5.53 fall
            // outside the canvas and are cut off.
            using var panel = Shapes.RoundRect(px + pw / 2, top - 1.65f, pw, 2.7f, 0.05f);
            s.Stroke(panel, H("#24120a").WithAlpha(0.8f), 0.02f);
            // The same outline moved 0.012 right and down in a lighter tone, which makes the dark
            // line read as a carved groove.
            using var edge = Shapes.RoundRect(px + pw / 2 + 0.012f, top - 1.65f - 0.012f, pw, 2.7f, 0.05f);
            s.Stroke(edge, H("#8a5a34").WithAlpha(0.4f), 0.01f);
        }
        using (var shadow = Shapes.Rect(-2.75f, top - 0.3f, 2.75f, top - 0.12f))
            s.Soft(shadow, new Color(0f, 0f, 0f, 0.35f), 0.05f);
    }

    /// <summary>The world of the next mission far below the window: 4.5 × 2.4 units.</summary>
    public static Painted View(World world)
    {
        // At 200 pixels per unit this covers 900 × 480, against an opening of 860 × 370, so the
        // picture's edges can stay hidden behind the frame.
        const float w = 4.5f, h = 2.4f;
        using var s = new Sketch(w, h, pixelsPerUnit: 100f);
        var p = Style.Of(world);
        // The world's number shifts the seed, so each world gets its own scatter and keeps it from
        // run to run.
        var rng = new Random(4400 + (int)world);
        using (var all = Shapes.Rect(-w / 2, -h / 2, w / 2, h / 2))
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, h / 2), new SKPoint(0, -h / 2),
                   [Style.Sk(Style.Lighten(Style.Mix(p.GroundLight, H("#c8e0f0"), 0.3f), 0.25f)), Style.Sk(Style.Lighten(p.GroundLight, 0.12f)), Style.Sk(p.GroundLight)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
            s.Fill(all, shader);
        // Patches of ground and plants, then water, seen from high above.
        for (var i = 0; i < 40; i++)
        {
            var c = new Vector2(((float)rng.NextDouble() - 0.5f) * w, ((float)rng.NextDouble() - 0.5f) * h);
            using var patch = Shapes.Blob(c, 0.15f + (float)rng.NextDouble() * 0.3f, 0.08f + (float)rng.NextDouble() * 0.15f, 9, 0.3f, rng);
            s.Soft(patch, (rng.NextDouble() < 0.5 ? p.GroundLight : p.GroundDark).WithAlpha(0.35f), 0.03f);
        }
        // The two banks of the stream, both gathered from top to bottom.
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (var i = 0; i <= 10; i++)
        {
            var t = i / 10f;
            // Runs from 1.3 down to -1.3, 0.1 beyond the picture at both ends, so the closed ends
            // of the water are not seen.
            var y = h / 2 + 0.1f - t * (h + 0.2f);
            var centre = MathF.Sin(t * 4.1f + (int)world) * 0.7f + 0.3f;
            // Half the stream's width. It grows towards the bottom: 0.12 to 0.20 in general, 0.35
            // to 0.43 for River.
            var half = (world == World.River ? 0.35f : 0.12f) + t * 0.08f;
            left.Add(new Vector2(centre - half, y));
            right.Add(new Vector2(centre + half, y));
        }
        // Reversed so that the joined list goes down the left bank and back up the right. Without
        // this the closed outline would jump from the left bank's foot to the right bank's head
        // and cross itself.
        right.Reverse();
        using (var water = Shapes.SmoothClosed(left.Concat(right).ToArray(), 0.8f))
        {
            s.Fill(water, p.Water);
            s.Stroke(water, Style.Darken(p.Ground, 0.3f).WithAlpha(0.5f), 0.015f);
            using var shine = Shapes.SmoothClosed(left.Concat(right).Select(v => v + new Vector2(-0.02f, 0.01f)).ToArray(), 0.8f);
            s.Soft(shine, p.WaterLight.WithAlpha(0.35f), 0.04f);
        }
        // Trees or stones in small groves, lit from the upper left, their shadows to the lower right.
        for (var g = 0; g < 16; g++)
        {
            var centre = new Vector2(((float)rng.NextDouble() - 0.5f) * w, ((float)rng.NextDouble() - 0.5f) * h);
            // Next(5) yields 0 to 4, so a grove has 2 to 6 pieces.
            var count = 2 + rng.Next(5);
            for (var i = 0; i < count; i++)
            {
                var c = centre + new Vector2(((float)rng.NextDouble() - 0.5f) * 0.3f, ((float)rng.NextDouble() - 0.5f) * 0.2f);
                var r = 0.03f + (float)rng.NextDouble() * 0.045f;
                // Rocks scatters stones, Sands mixes stones and plants about evenly, and other
                // worlds get plants. Each arm takes one draw, so the choice of arm does not shift
                // the random sequence.
                var colour = world switch
                {
                    World.Rocks => Style.Mix(p.Stone, p.StoneDark, (float)rng.NextDouble() * 0.5f),
                    World.Sands => rng.NextDouble() < 0.5 ? p.Stone : p.Plant,
                    _ => Style.Mix(p.Plant, p.PlantDark, (float)rng.NextDouble() * 0.6f),
                };
                // Offset right and down because the light comes from the upper left. It must
                // precede its own blob, but it may darken a neighbour painted earlier in the loop.
                using var shadow = Shapes.Circle(c.X + r * 0.7f, c.Y - r * 0.6f, r * 1.05f);
                s.Soft(shadow, new Color(0f, 0f, 0f, 0.35f), 0.012f);
                using var blob = Shapes.Blob(c, r, r * 0.95f, 8, 0.18f, rng);
                s.Lit(blob, colour, 1.2f, 0.006f);
            }
        }
        // Sunlight from the upper left warms the near side.
        using (var sun = Shapes.Rect(-w / 2, -h / 2, w / 2, h / 2))
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(-w * 0.35f, h * 0.45f), w * 0.8f,
                   [new SKColor(255, 240, 200, 70), new SKColor(255, 240, 200, 0)], [0f, 1f], SKShaderTileMode.Clamp))
            s.Fill(sun, shader);
        // Haze of distance: it is a long way down.
        using (var haze = Shapes.Rect(-w / 2, -h / 2, w / 2, h / 2))
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, h / 2), new SKPoint(0, -h / 2),
                   [new SKColor(220, 236, 250, 80), new SKColor(220, 236, 250, 0)], [0f, 0.7f], SKShaderTileMode.Clamp))
            s.Fill(haze, shader);
        return Painted.Still(s, ViewPath(world));
    }

    // --- the briefing set ---

    /// <summary>A chunky wooden set with a dark screen, a speaker grille and two brass knobs: 4.8 × 3.2 units.</summary>
    public static Painted Tv()
    {
        var (_, _, tw, th) = HubLayout.Tv;
        float w = tw / HubLayout.Unit, h = th / HubLayout.Unit;
        // The extra 0.2 leaves a margin of 0.1 all round for the drop shadow, which reaches 0.05
        // past the right side and 0.07 below. The picture is therefore larger than HubLayout.Tv by
        // 20 canvas pixels on each side.
        using var s = new Sketch(w + 0.2f, h + 0.2f);
        using (var drop = Shapes.RoundRect(0.05f, -0.07f, w, h, 0.22f))
            s.Soft(drop, new Color(0f, 0f, 0f, 0.55f), 0.06f);
        using (var body = Shapes.RoundRect(0, 0, w, h, 0.22f))
        {
            s.Shaded(body, H("#6a3a1a"), 0.9f, 0.024f, H("#1e0e04"));
            s.Gloss(body, 0.25f, 0.5f);
        }
        var scr = HubLayout.TvScreen;
        // Turns the screen's top-left offset into a centre measured from the set's own centre: sx
        // = 0.35 - 2.4 + 1.75 = -0.3 and sy = 1.525 - 0.28 - 1.245 = 0.
        float sx = scr.X / HubLayout.Unit - w / 2 + scr.W / HubLayout.Unit / 2, sy = h / 2 - scr.Y / HubLayout.Unit - scr.H / HubLayout.Unit / 2;
        float sw = scr.W / HubLayout.Unit, sh = scr.H / HubLayout.Unit;
        using (var bezel = Shapes.RoundRect(sx, sy, sw + 0.16f, sh + 0.16f, 0.2f))
            s.Lit(bezel, H("#2a2620"), 0.8f, 0.014f, H("#0a0806"));
        using (var screen = Shapes.RoundRect(sx, sy, sw, sh, 0.16f))
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(sx, sy), MathF.Max(sw, sh) * 0.7f,
                   [Style.Sk(H("#1a3a34")), Style.Sk(H("#0e2220")), Style.Sk(H("#050c0c"))], [0f, 0.6f, 1f], SKShaderTileMode.Clamp))
            s.Fill(screen, shader);
        // The side panel: a speaker grille and the two knobs.
        var px = sx + sw / 2 + (w / 2 - (sx + sw / 2)) / 2;
        // px is halfway between the screen's right edge at 1.45 and the set's side at 2.4, so
        // 1.925. The grille spans 1.625 to 2.225, clear of the bezel, which ends at 1.53.
        using (var grille = Shapes.RoundRect(px, sy + 0.55f, 0.6f, 1.1f, 0.08f))
            s.Fill(grille, H("#2a1608"));
        // Seven slats from 0.1 to 1.0 above sy, inside the grille, which runs from 0 to 1.1.
        for (var i = 0; i < 7; i++)
            s.Line(new Vector2(px - 0.24f, sy + 0.1f + i * 0.15f), new Vector2(px + 0.24f, sy + 0.1f + i * 0.15f), H("#8a5a30").WithAlpha(0.8f), 0.03f);
        foreach (var ky in new[] { sy - 0.45f, sy - 1.0f })
        {
            using var knob = Shapes.Circle(px, ky, 0.2f);
            s.Lit(knob, Brass, 1.1f, 0.014f, H("#4a3008"));
            s.Line(new Vector2(px, ky), new Vector2(px + 0.1f, ky + 0.14f), H("#4a3008"), 0.03f);
        }
        // Power lamp.
        using (var led = Shapes.Circle(px, sy + 1.35f, 0.05f))
            s.Soft(led, H("#7aff8a"), 0.02f);
        return Painted.Still(s, TvPath);
    }

    /// <summary>Scanlines and a curved reflection laid over the briefing text.</summary>
    public static Painted TvGlass()
    {
        var scr = HubLayout.TvScreen;
        float sw = scr.W / HubLayout.Unit, sh = scr.H / HubLayout.Unit;
        using var s = new Sketch(sw, sh, pixelsPerUnit: 100f);
        // The spacing of 0.025 over a height of 2.49 gives 100 lines, 5 canvas pixels apart. The
        // ground stays transparent, so text beneath shows through.
        for (var y = -sh / 2; y < sh / 2; y += 0.025f)
            s.Line(new Vector2(-sw / 2, y), new Vector2(sw / 2, y), new Color(0f, 0f, 0f, 0.16f), 0.008f);
        using (var glare = Shapes.Ellipse(-sw * 0.2f, sh * 0.32f, sw * 0.45f, sh * 0.16f))
            s.Soft(glare, new Color(1f, 1f, 1f, 0.08f), 0.08f);
        // Size and corner radius repeat those of the screen in Tv; keep the 0.16 equal there and
        // here so the dark edge follows the same corners.
        using (var frame = Shapes.RoundRect(0, 0, sw, sh, 0.16f))
            s.SoftStroke(frame, new Color(0f, 0f, 0f, 0.7f), 0.12f, 0.06f);
        return Painted.Still(s, TvGlassPath);
    }

    // --- the map ---

    /// <summary>The five worlds stacked from swamp to river on a framed chart with the path between the level places: 5 × 7 units.</summary>
    public static Painted Map()
    {
        float w = HubLayout.MapSize.X / HubLayout.Unit, h = HubLayout.MapSize.Y / HubLayout.Unit;
        using var s = new Sketch(w + 0.2f, h + 0.2f, pixelsPerUnit: 130f);
        // One generator serves the dressing of all bands and then the borders, so another draw for
        // one world changes what is painted after it.
        var rng = new Random(2718);
        // Kept until the method ends, since it first clips the contents and later carries the rim.
        using var chart = Shapes.RoundRect(0, 0, w, h, 0.2f);
        s.Canvas.Save();
        s.Canvas.ClipPath(chart, SKClipOperation.Intersect, true);
        var band = h / 5f;
        for (var i = 0; i < 5; i++)
        {
            var world = (World)i;
            var p = Style.Of(world);
            // Band 0 starts at the bottom, -3.5, and each next one lies 1.4 higher. The fill
            // reaches 0.3 past its band at both ends, so a later world covers the top 0.3 of the
            // one below, dressing included.
            var y0 = -h / 2 + i * band;
            using var area = Shapes.Rect(-w / 2, y0 - 0.3f, w / 2, y0 + band + 0.3f);
            using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, y0 - 0.3f), new SKPoint(0, y0 + band + 0.3f),
                       [Style.Sk(p.GroundDark), Style.Sk(p.Ground), Style.Sk(p.GroundLight)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
                s.Fill(area, shader);
            Dress(s, world, y0, band, w, rng);
        }
        // The borders between worlds, torn soft.
        for (var i = 1; i < 5; i++)
        {
            // i names the world above the border, whose light ground colours the line. The twelve
            // points stray by up to 0.06 up or down.
            var y = -h / 2 + i * band;
            var pts = new Vector2[12];
            for (var k = 0; k < pts.Length; k++)
                pts[k] = new Vector2(-w / 2 + k * w / (pts.Length - 1), y + ((float)rng.NextDouble() - 0.5f) * 0.12f);
            using var edge = Shapes.SmoothOpen(pts);
            s.SoftStroke(edge, Style.Mix(Style.Of((World)i).GroundLight, H("#ffffff"), 0.3f).WithAlpha(0.5f), 0.06f, 0.04f);
        }
        // The path: a dark trail with cream dashes, place to place.
        var points = HubLayout.MapPoints.Select(q => new Vector2((q.X - 0.5f) * w, (q.Y - 0.5f) * h)).ToArray();
        // The fractions became units about the centre without a flip, as both count upwards:
        // (0.22, 0.06) is (-1.4, -3.08). Listing MapPoints in another order would reroute the
        // trail.
        using (var trail = Shapes.SmoothOpen(points, 0.6f))
        {
            s.SoftStroke(trail, new Color(0f, 0f, 0f, 0.45f), 0.09f, 0.02f);
            // Lengths are in units. The round caps add half the stroke width at each end, so a
            // dash of 0.08 looks 0.115 long and the gap of 0.06 shrinks to 0.025.
            using var dash = SKPathEffect.CreateDash([0.08f, 0.06f], 0f);
            using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.035f, Color = Style.Sk(H("#fff2c8")), PathEffect = dash, StrokeCap = SKStrokeCap.Round };
            s.Canvas.DrawPath(trail, paint);
        }
        // Paper grain and a vignette, so it reads as a chart.
        using (var all = Shapes.Rect(-w / 2, -h / 2, w / 2, h / 2))
        using (var vignette = SKShader.CreateRadialGradient(new SKPoint(0, 0), h * 0.62f,
                   [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(30, 16, 4, 120)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp))
            s.Fill(all, vignette);
        // Centred at (2, -2.95), painted after the vignette so that it is not dimmed. The third
        // level place, (1.5, -2.59), is 0.62 away, just enough for the compass's 0.32 and a
        // marker's 0.25.
        Compass(s, new Vector2(w / 2 - 0.5f, -h / 2 + 0.55f));
        // The clip has to go before the rim is stroked, or the outer half of the line would be cut
        // off.
        s.Canvas.Restore();
        s.Stroke(chart, H("#2a1406"), 0.07f);
        // The thinner brass line over the dark one leaves 0.0225 of dark on either side.
        s.Stroke(chart, Brass, 0.025f);
        return Painted.Still(s, MapPath);
    }

    /// <summary>
    /// Scatters one world's features over its band; y0 is the band's lower edge. Things painted
    /// later may overlap earlier ones, which is why each case lays ground features before the
    /// taller ones.
    /// </summary>
    private static void Dress(Sketch s, World world, float y0, float band, float w, Random rng)
    {
        var p = Style.Of(world);
        // Takes two draws, x first. Places keep 0.15 from the chart's sides and 0.1 from the
        // band's lower and upper edges; the shapes around them may reach farther.
        Vector2 Spot() => new(((float)rng.NextDouble() - 0.5f) * (w - 0.3f), y0 + 0.1f + (float)rng.NextDouble() * (band - 0.2f));
        switch (world)
        {
            case World.Swamp:
                for (var i = 0; i < 9; i++)
                {
                    using var pool = Shapes.Blob(Spot(), 0.18f + (float)rng.NextDouble() * 0.2f, 0.08f + (float)rng.NextDouble() * 0.07f, 9, 0.3f, rng);
                    s.Fill(pool, p.Water);
                    s.Stroke(pool, p.PlantDark, 0.012f);
                }
                for (var i = 0; i < 26; i++)
                {
                    var c = Spot();
                    // Three blades from one foot, leaning left, upright and right, each with a
                    // height of its own.
                    for (var k = -1; k <= 1; k++)
                        s.Line(c, c + new Vector2(k * 0.03f, 0.1f + (float)rng.NextDouble() * 0.06f), p.PlantLight, 0.012f);
                }
                break;
            case World.Rocks:
                for (var i = 0; i < 16; i++)
                {
                    var c = Spot();
                    var r = 0.07f + (float)rng.NextDouble() * 0.1f;
                    using var shadow = Shapes.Ellipse(c.X + r * 0.4f, c.Y - r * 0.4f, r, r * 0.6f);
                    s.Soft(shadow, new Color(0f, 0f, 0f, 0.35f), 0.02f);
                    using var rock = Shapes.Blob(c, r, r * 0.75f, 6, 0.25f, rng);
                    s.Lit(rock, p.Stone, 1.1f, 0.01f);
                }
                break;
            case World.Sands:
                for (var i = 0; i < 10; i++)
                {
                    var c = Spot();
                    using var dune = Shapes.SmoothOpen([c + new Vector2(-0.3f, 0f), c + new Vector2(0f, 0.07f), c + new Vector2(0.3f, 0f)]);
                    s.Stroke(dune, p.GroundDark.WithAlpha(0.7f), 0.02f);
                }
                for (var i = 0; i < 5; i++)
                {
                    var c = Spot();
                    s.Line(c, c + new Vector2(0.02f, 0.16f), p.StoneDark, 0.02f);
                    for (var k = 0; k < 5; k++)
                    {
                        // Five leaves, 360 / 5 = 72 degrees apart and turned by 10, spread from
                        // the trunk's top at (0.02, 0.16) above its foot.
                        using var leaf = Shapes.Leaf(c + new Vector2(0.02f, 0.16f), c + new Vector2(0.02f, 0.16f) + Shapes.Polar(k * 72f + 10f, 0.12f), 0.04f);
                        s.Fill(leaf, p.Plant);
                    }
                }
                break;
            case World.Meadows:
                for (var i = 0; i < 40; i++)
                {
                    using var flower = Shapes.Circle(Spot(), 0.02f + (float)rng.NextDouble() * 0.015f);
                    s.Fill(flower, rng.NextDouble() < 0.5 ? p.Accent : p.Shell);
                }
                for (var i = 0; i < 8; i++) Grove(s, Spot(), p.Plant, rng);
                break;
            // Takes River and would also take any world without a case above.
            default:
                var pts = new List<Vector2>();
                // Nine points across the band, starting and ending 0.1 outside the chart so that
                // the clip hides the stream's ends. They swing 0.2 about a line at 55% of the
                // band's height.
                for (var k = 0; k <= 8; k++) pts.Add(new Vector2(-w / 2 - 0.1f + k * (w + 0.2f) / 8f, y0 + band * 0.55f + MathF.Sin(k * 1.2f) * 0.2f));
                using (var river = Shapes.SmoothOpen(pts.ToArray()))
                {
                    // One path stroked three times, narrower each time: 0.36 under 0.3 leaves a
                    // bank of 0.03 on both sides, and the light stroke runs down the middle.
                    s.Stroke(river, p.GroundDark, 0.36f);
                    s.Stroke(river, p.Water, 0.3f);
                    s.SoftStroke(river, p.WaterLight.WithAlpha(0.5f), 0.08f, 0.03f);
                }
                for (var i = 0; i < 10; i++) Grove(s, Spot(), p.Plant, rng);
                break;
        }
    }

    /// <summary>A few round crowns huddled together, seen from above, with their shadow.</summary>
    private static void Grove(Sketch s, Vector2 c, Color leaf, Random rng)
    {
        // Next(3) yields 0 to 2, so 2 to 4 crowns, close enough together to overlap.
        var crowns = 2 + rng.Next(3);
        for (var k = 0; k < crowns; k++)
        {
            var at = c + new Vector2(((float)rng.NextDouble() - 0.5f) * 0.16f, ((float)rng.NextDouble() - 0.5f) * 0.1f);
            var r = 0.045f + (float)rng.NextDouble() * 0.03f;
            using var shadow = Shapes.Circle(at.X + r * 0.6f, at.Y - r * 0.5f, r);
            s.Soft(shadow, new Color(0f, 0f, 0f, 0.3f), 0.012f);
            using var crown = Shapes.Circle(at, r);
            s.Lit(crown, Style.Mix(leaf, Style.Darken(leaf, 0.3f), (float)rng.NextDouble() * 0.5f), 1.2f, 0.008f);
        }
    }

    private static void Compass(Sketch s, Vector2 c)
    {
        using (var disc = Shapes.Circle(c, 0.32f))
        {
            s.Fill(disc, H("#f4e4c0").WithAlpha(0.8f));
            s.Stroke(disc, H("#5a3a1a"), 0.015f);
        }
        // The points reach 0.3, just inside the disc's 0.32, and the small hub then covers the
        // centre.
        using (var star = Shapes.Star(c, 4, 0.3f, 0.07f))
            s.Lit(star, H("#b03a2a"), 0.8f, 0.01f);
        using (var hub = Shapes.Circle(c, 0.04f))
            s.Fill(hub, Brass);
    }

    // --- level places, locks and the pointer ---

    /// <summary>A light enamel disc (the chooser tints it) with a darker rim; a boss level's rim is spiked.</summary>
    public static Painted Marker(bool boss)
    {
        using var s = new Sketch(0.66f, 0.66f);
        if (boss)
        {
            // Painted before the disc, which hides all but the tips: the notches at 0.24 lie under
            // the disc's 0.25, and the points stand out by 0.06. The sketch's half width of 0.33
            // just holds them.
            using var spikes = Shapes.Star(Vector2.Zero, 10, 0.31f, 0.24f);
            s.Lit(spikes, H("#d8d0c0"), 1f, 0.014f, H("#3a2a1a"));
        }
        using (var drop = Shapes.Circle(0.02f, -0.03f, 0.25f))
            s.Soft(drop, new Color(0f, 0f, 0f, 0.5f), 0.03f);
        using (var disc = Shapes.Circle(0, 0, 0.25f))
        {
            s.Lit(disc, H("#f4f0e8"), 0.5f, 0.018f, H("#3a2a1a"));
            s.Gloss(disc, 0.5f, 0.45f);
        }
        using (var ring = Shapes.Circle(0, 0, 0.2f))
            s.Stroke(ring, H("#a89880").WithAlpha(0.8f), 0.012f);
        return Painted.Still(s, boss ? BossMarkerPath : MarkerPath);
    }

    /// <summary>A shaded veil over a locked place with a padlock on it.</summary>
    public static Painted Lock()
    {
        using var s = new Sketch(0.56f, 0.56f);
        // Slightly larger than the marker's disc, 0.255 against 0.25, so no bright edge shows
        // round it; a boss marker's spikes still stand out.
        using (var veil = Shapes.Circle(0, 0, 0.255f))
            s.Fill(veil, H("#1a1410").WithAlpha(0.72f));
        using (var shackle = Shapes.Arc(new Vector2(0, 0.03f), 0.085f, 0f, 180f))
            s.Stroke(shackle, H("#c8ccd4"), 0.035f, SKStrokeCap.Butt);
        // The straight legs continue the arc's ends down to -0.01. The body's top edge is at 0.02
        // and it is painted afterwards, so it hides the leg ends.
        s.Line(new Vector2(-0.085f, 0.03f), new Vector2(-0.085f, -0.01f), H("#c8ccd4"), 0.035f);
        s.Line(new Vector2(0.085f, 0.03f), new Vector2(0.085f, -0.01f), H("#c8ccd4"), 0.035f);
        using (var body = Shapes.RoundRect(0, -0.07f, 0.26f, 0.18f, 0.03f))
            s.Lit(body, H("#e0a83a"), 1f, 0.012f, H("#4a3008"));
        using (var hole = Shapes.Circle(0, -0.06f, 0.022f))
            s.Fill(hole, H("#3a2408"));
        return Painted.Still(s, LockPath);
    }

    /// <summary>A small green pennant with a tick: a level already won.</summary>
    public static Painted Passed()
    {
        // The badge is a disc of radius 0.12, about half a marker's, so it can sit on one without
        // hiding it.
        using var s = new Sketch(0.3f, 0.3f);
        using (var disc = Shapes.Circle(0, 0, 0.12f))
            s.Lit(disc, H("#3aa84a"), 1f, 0.014f, H("#0e3a14"));
        using var tick = Shapes.Polyline([new Vector2(-0.06f, 0f), new Vector2(-0.015f, -0.05f), new Vector2(0.065f, 0.05f)]);
        s.Stroke(tick, H("#f4fff0"), 0.03f);
        return Painted.Still(s, PassedPath);
    }

    /// <summary>A map pin with a dragonfly's wings: points down at the next flight.</summary>
    public static Painted Pointer()
    {
        // The origin lies at the middle of the bottom edge, not at the centre, so heights here
        // count up from the tip and the picture can be placed by the spot it points at.
        using var s = new Sketch(0.8f, 0.9f, new Vector2(0.5f, 0f));
        // The sign mirrors both the wing's place and its tilt.
        foreach (var side in new[] { -1f, 1f })
        {
            using var wing = Shapes.Ellipse(new Vector2(side * 0.2f, 0.62f), 0.2f, 0.07f, side * 15f);
            s.Fill(wing, H("#bfe8ff").WithAlpha(0.75f));
            s.Stroke(wing, H("#2a5a7a"), 0.01f);
        }
        // Painted over the wings' inner ends, which meet at x = 0. The tip stops at 0.02, leaving
        // room for the outline above the picture's lower edge.
        using (var pin = Shapes.Teardrop(new Vector2(0, 0.56f), new Vector2(0, 0.02f), 0.17f))
            s.Lit(pin, H("#e8402a"), 1.1f, 0.016f, H("#5a1008"));
        using (var eye = Shapes.Circle(0, 0.55f, 0.065f))
            s.Fill(eye, H("#fff4e0"));
        return Painted.Still(s, PointerPath);
    }
}
