/*
 * Draws mission objects in code on Sketch canvases and returns them as Painted pictures, or as a
 * bare texture for the beam between the emitters. The animated methods share one path: a loop over
 * k draws four frames, each on a fresh sketch, takes the single shadow from frame 0 and names the
 * images by path and frame number. The still ones draw one sketch and end in Painted.Still. Paint
 * order is layer order, so moving a call changes what covers what. Random shapes come from
 * generators with repeatable seeds that helpers such as Cracks and Moss also advance, so one extra
 * random draw alters everything drawn after it.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using SkiaSharp;

namespace Odonata.Game.Content.Art;

/// <summary>
/// Mission objects and machines: the tower beetle and the laser gate, the bonus pod, the mine,
/// the cargo crate, the delivery points and the frog's pond.
/// </summary>
internal static class ObjectsPainter
{
    private static Color H(string hex) => Style.Hex(hex);

    // --- the tower beetle: an armoured beetle with a gun, charging in four frames ---

    public static Painted TowerBeetle()
    {
        // The values in the with block are applied after Beetle has built its look, so they win
        // over whatever it chose. CanvasHeight matches the 0.9 sketches below and has to change
        // together with them.
        var look = Bestiary.Beetle(ArtPaths.TowerBag, 1.45f, H("#4a3a2a"), ShellPattern.Ridges, H("#000000"), H("#2e2822"),
            head: H("#221c18"), seed: 83, open: 0f, antenna: AntennaKind.Stub, shellWidth: 0.32f) with
        {
            Eyes = H("#e0281e"),
            EyeSize = 0.36f,
            CanvasHeight = 0.9f,
        };
        // The beetle is painted once and stamped into each frame, so the frames differ only in the
        // vents and the charge and the body cannot jitter between them.
        using var body = new Sketch(0.9f, 0.9f);
        InsectPainter.PaintStill(body, look);
        var frames = new List<Image>();
        Image? shadow = null;
        for (var k = 0; k < 4; k++)
        {
            using var s = new Sketch(0.9f, 0.9f);
            s.Draw(body, Vector2.Zero);
            // Vents on the shell glow as the charge builds.
            var heat = k / 3f;
            // The sign mirrors both the offset and the tilt, so the two rows of vents lean
            // symmetrically. Each row runs down the shell at y = -0.04, -0.11 and -0.18.
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                for (var i = 0; i < 3; i++)
                {
                    using var vent = Shapes.Ellipse(new Vector2(side * 0.09f, -0.04f - i * 0.07f), 0.03f, 0.012f, side * 10f);
                    s.Fill(vent, H("#1a1210"));
                    // Frame 0 keeps the vents dark. After it heat is 1/3, 2/3 and 1, so the alpha
                    // climbs 0.55, 0.75, 0.95 while the colour moves from orange to pale yellow.
                    if (k > 0) s.Soft(vent, Style.Mix(H("#ff5a1a"), H("#ffe08a"), heat).WithAlpha(0.35f + 0.6f * heat), 0.008f);
                }
            }
            // The gun sits on the pronotum and reaches past the head.
            using var mount = Shapes.Circle(0, 0.1f, 0.075f);
            s.Lit(mount, H("#5a5e66"), 1.2f);
            // The barrel is centred on 0.27 and 0.3 long, so it runs from 0.12 to 0.42. The ring,
            // the bore and the charge are all placed by that upper end and must move with it.
            using var barrel = Shapes.RoundRect(0, 0.27f, 0.055f, 0.3f, 0.02f);
            s.Lit(barrel, H("#4a4e56"), 1.2f);
            using var ring = Shapes.RoundRect(0, 0.4f, 0.07f, 0.04f, 0.012f);
            s.Lit(ring, H("#c89a3a"), 1.1f);
            using var bore = Shapes.Circle(0, 0.415f, 0.016f);
            s.Fill(bore, H("#0c0c0e"));
            s.Gloss(barrel, 0.5f, 0.3f);
            if (k > 0)
            {
                // Both glows sit on the muzzle at y = 0.42 and grow with heat: the blue one from a
                // radius of about 0.042 in frame 1 to 0.065 in frame 3, with the white spark
                // inside it.
                using var charge = Shapes.Circle(0, 0.42f, 0.03f + 0.035f * heat);
                s.Soft(charge, H("#3ae0ff").WithAlpha(0.4f + 0.5f * heat), 0.02f + 0.02f * heat);
                using var spark = Shapes.Circle(0, 0.42f, 0.012f + 0.012f * heat);
                s.Soft(spark, new Color(1f, 1f, 1f, 0.9f), 0.006f);
            }
            // Frame 0 has no glow on it, so the shadow comes from the bare beetle and gun. All
            // four frames share it.
            if (k == 0) shadow = s.ShadowImage(ArtPaths.TowerBag + "#shadow");
            frames.Add(s.ToImage($"{ArtPaths.TowerBag}#{k}"));
        }
        return new Painted(frames, shadow, 6f);
    }

    // --- the laser gate's emitters ---

    /// <summary>The left emitter, its lens toward +x; four frames from idle to full charge.</summary>
    public static Painted LaserEmitter(bool right)
    {
        var frames = new List<Image>();
        Image? shadow = null;
        // Each side has its own image names, so the left and right emitters do not collide when
        // both are painted.
        var name = right ? ArtPaths.LaserRight : ArtPaths.Laser;
        // Allocated outside the loop because stack memory is released only when the method
        // returns; inside, each frame would take another block. The six points are rewritten on
        // every pass.
        Span<Vector2> hull = stackalloc Vector2[6];
        for (var k = 0; k < 4; k++)
        {
            using var s = new Sketch(0.56f, 0.64f);
            var c = s.Canvas;
            c.Save();
            if (right) c.Scale(-1f, 1f);
            var heat = k / 3f;
            // A hexagon stretched to 0.9 by 1.15 and moved 0.03 left. The corners at 30 and 330
            // degrees both land near x = 0.141, at y = 0.127 and -0.127, which gives an upright
            // side for the lens housing centred at x = 0.14.
            for (var i = 0; i < 6; i++) hull[i] = new Vector2(-0.03f, 0) + Shapes.Polar(30f + i * 60f, 0.22f) * new Vector2(0.9f, 1.15f);
            using var housing = Shapes.SmoothClosed(hull, 0.35f);
            // Lighting stays from the upper left even on the mirrored emitter.
            c.Restore();
            // Flipping the canvas does not alter a path's points, so the right emitter needs a
            // mirrored path in order to be lit with the flip off. The left one takes a copy, so
            // that housing and placed are separate objects and each can be disposed.
            using var placed = right ? Shapes.Mirrored(housing) : new SKPath(housing);
            s.Lit(placed, H("#4e5662"), 1.1f);
            // The flip goes back on for the plate, lamps and lens, which are written once in the
            // left emitter's coordinates.
            c.Save();
            if (right) c.Scale(-1f, 1f);
            using var plate = Shapes.RoundRect(-0.06f, 0, 0.16f, 0.26f, 0.04f);
            s.Fill(plate, H("#2c3038"));
            for (var i = 0; i < 3; i++)
            {
                using var lamp = Shapes.Circle(-0.1f, 0.08f - i * 0.08f, 0.018f);
                // Lamps light from the top down, one more per frame: none in frame 0, all three in
                // frame 3.
                var on = i < k;
                s.Fill(lamp, on ? H("#ff3a2a") : H("#4a1a18"));
                if (on) s.Soft(lamp, H("#ff5a3a").WithAlpha(0.8f), 0.012f);
            }
            using var lensHousing = Shapes.RoundRect(0.14f, 0, 0.1f, 0.2f, 0.035f);
            s.Fill(lensHousing, H("#2a2e36"));
            using var lens = Shapes.Ellipse(0.17f, 0, 0.05f, 0.085f);
            using (var shader = SKShader.CreateRadialGradient(new SKPoint(0.16f, 0.02f), 0.09f,
                       [Style.Sk(new Color(0.85f, 1f, 1f)), Style.Sk(H("#2ad0e8")), Style.Sk(H("#0a4a6a"))], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
                s.Fill(lens, shader);
            s.Stroke(lens, H("#0a1a24"), 0.008f);
            if (k > 0)
            {
                using var glow = Shapes.Ellipse(0.2f, 0, 0.05f + 0.06f * heat, 0.07f + 0.07f * heat);
                s.Soft(glow, H("#7af4ff").WithAlpha(0.3f + 0.55f * heat), 0.03f);
            }
            // The flip must end before the gloss, because placed is already mirrored and a second
            // flip would throw the highlight back to the wrong side.
            c.Restore();
            s.Gloss(placed, 0.45f, 0.35f);
            if (k == 0) shadow = s.ShadowImage(name + "#shadow");
            frames.Add(s.ToImage($"{name}#{k}"));
        }
        return new Painted(frames, shadow, 4f);
    }

    /// <summary>The arc between the emitters: bright white core in a cyan and violet glow, seamless along x.</summary>
    public static Texture LaserBeam()
    {
        // The origin is at the left edge, halfway up, so x runs from 0 to 1.28 across the picture
        // and y swings about the middle line.
        using var s = new Sketch(1.28f, 0.32f, new Vector2(0f, 0.5f));
        var rng = new Random(97);
        const int n = 16;
        // One point past each end, copied from the far side, so the stroke runs through both edges
        // as one periodic line and the columns at the seam match.
        Span<Vector2> p = stackalloc Vector2[n + 3];
        // Painted from the widest glow to the thin core, so the white line ends on top. Each layer
        // takes fresh heights from the same generator, so the three lines wander apart instead of
        // tracing one another.
        foreach (var (colour, width, blur, amp) in new[]
                 {
                     (H("#8a4aff").WithAlpha(0.55f), 0.09f, 0.04f, 0.06f),
                     (H("#3ae0ff").WithAlpha(0.8f), 0.04f, 0.015f, 0.05f),
                     (new Color(1f, 1f, 1f), 0.014f, 0.003f, 0.05f),
                 })
        {
            for (var i = 0; i <= n; i++)
            {
                // Both ends are pinned to 0 so the line leaves the right edge at the height where
                // it enters the left one. The 15 points between them swing up to amp either way.
                var y = i == 0 || i == n ? 0f : ((float)rng.NextDouble() * 2f - 1f) * amp;
                p[i + 1] = new Vector2(1.28f * i / n, y);
            }
            // Slot i + 1 holds point i, so p[n] is point 15 at x = 1.2, and one period back it
            // lands at -0.08. The next line likewise takes point 1 from x = 0.08 to 1.36.
            p[0] = p[n] - new Vector2(1.28f, 0f);
            p[n + 2] = p[2] + new Vector2(1.28f, 0f);
            using var bolt = Shapes.Polyline(p);
            // With these blurs, 0.04 and 0.015 get a soft stroke, while the core at 0.003 is drawn
            // as a plain line.
            if (blur > 0.01f) s.SoftStroke(bolt, colour, width, blur);
            else s.Stroke(bolt, colour, width);
        }
        var image = s.ToImage(ArtPaths.LaserBeam);
        // Repeat wrapping lets texture coordinates past the edge read on from the other side,
        // which is what the matched ends are for.
        image.Texture.Wrap = TextureWrap.Repeat;
        return image.Texture;
    }

    // --- bonus, mine, crate ---

    /// <summary>The bonus pod: an amber capsule with a star, pulsing; three hits open it.</summary>
    public static Painted Bonus()
    {
        var frames = new List<Image>();
        Image? shadow = null;
        for (var k = 0; k < 4; k++)
        {
            // Dividing by 4, not 3, keeps the loop even: the pulse is 0.5, 1, 0.5, 0 and then
            // returns to 0.5, with no frame shown twice in a row. The halo's radius follows as
            // 0.22, 0.24, 0.22, 0.2.
            var pulse = MathF.Sin(k / 4f * MathF.Tau) * 0.5f + 0.5f;
            using var s = new Sketch(0.62f, 0.62f);
            using var halo = Shapes.Circle(0, 0, 0.2f + 0.04f * pulse);
            s.Soft(halo, H("#ffd34a").WithAlpha(0.35f + 0.25f * pulse), 0.05f);
            using var shell = Shapes.Circle(0, 0, 0.19f);
            using (var shader = SKShader.CreateRadialGradient(new SKPoint(-0.06f, 0.07f), 0.26f,
                       [Style.Sk(H("#fff4c8")), Style.Sk(H("#ffb82a")), Style.Sk(H("#c8621a"))], [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
                s.Fill(shell, shader);
            s.Stroke(shell, H("#7a3a0e"), Style.OutlineWidth * 1.2f);
            using var ring = Shapes.Circle(0, 0, 0.15f);
            s.Stroke(ring, new Color(1f, 0.95f, 0.8f, 0.7f), 0.01f);
            using var star = Shapes.Star(Vector2.Zero, 5, 0.105f, 0.045f);
            s.Lit(star, H("#fff8e0"), 0.5f, Style.OutlineWidth, H("#b0581a"));
            using var glint = Shapes.Ellipse(new Vector2(-0.08f, 0.1f), 0.06f, 0.025f, 35f);
            s.Soft(glint, new Color(1f, 1f, 1f, 0.8f), 0.012f);
            if (k == 0) shadow = s.ShadowImage("Objects/Bonus#shadow");
            frames.Add(s.ToImage($"Objects/Bonus#{k}"));
        }
        return new Painted(frames, shadow, 8f);
    }

    /// <summary>The floating mine: a spiked iron ball with a blinking red lamp.</summary>
    public static Painted Mine()
    {
        var frames = new List<Image>();
        Image? shadow = null;
        using var body = new Sketch(0.6f, 0.6f);
        for (var i = 0; i < 8; i++)
        {
            // The half step of 22.5 degrees keeps the eight spikes off the axes, so none points
            // straight up or sideways.
            var a = i * 45f + 22.5f;
            using var spike = Shapes.Capsule(Shapes.Polar(a, 0.12f), Shapes.Polar(a, 0.23f), 0.018f);
            body.Lit(spike, H("#5a5e64"), 1f);
            using var knob = Shapes.Circle(Shapes.Polar(a, 0.235f), 0.026f);
            body.Lit(knob, H("#c8a040"), 1f, Style.OutlineWidth * 0.8f);
        }
        // Drawn after the spikes so that it hides their roots, which start at 0.12, inside its
        // radius of 0.17.
        using var ball = Shapes.Circle(0, 0, 0.17f);
        body.Lit(ball, H("#3c4048"), 1.2f);
        using var seam = Shapes.Ellipse(0, 0, 0.17f, 0.05f);
        body.Stroke(seam, H("#1c1e22").WithAlpha(0.7f), 0.008f);
        for (var i = 0; i < 6; i++)
        {
            using var rivet = Shapes.Circle(Shapes.Polar(i * 60f, 0.125f), 0.01f);
            // The last argument is the outline width; 0 leaves these tiny rivets without one.
            body.Lit(rivet, H("#8a8e96"), 1f, 0f);
        }
        body.Gloss(ball, 0.55f, 0.4f);
        for (var k = 0; k < 4; k++)
        {
            // The lamp rises and falls over the loop as 0, 0.5, 1, 0.5. Frame 0 therefore has no
            // glow, and the shadow is taken from it.
            var on = k switch { 0 => 0f, 1 => 0.5f, 2 => 1f, _ => 0.5f };
            using var s = new Sketch(0.6f, 0.6f);
            s.Draw(body, Vector2.Zero);
            using var lamp = Shapes.Circle(0, 0, 0.045f);
            s.Fill(lamp, Style.Mix(H("#4a0c0a"), H("#ff2a1e"), on));
            s.Stroke(lamp, H("#1a0a08"), 0.008f);
            if (on > 0f)
            {
                using var glow = Shapes.Circle(0, 0, 0.06f + 0.05f * on);
                s.Soft(glow, H("#ff3a2a").WithAlpha(0.6f * on), 0.03f);
                using var hot = Shapes.Circle(-0.012f, 0.012f, 0.015f);
                s.Soft(hot, new Color(1f, 0.9f, 0.8f, on), 0.006f);
            }
            if (k == 0) shadow = s.ShadowImage("Objects/Fugas#shadow");
            frames.Add(s.ToImage($"Objects/Fugas#{k}"));
        }
        return new Painted(frames, shadow, 6f);
    }

    /// <summary>The cargo crate towed in level 6: planks, iron corners and a rope loop.</summary>
    public static Painted Crate()
    {
        using var s = new Sketch(0.7f, 0.7f);
        using var box = Shapes.RoundRect(0, 0, 0.52f, 0.52f, 0.04f);
        s.Lit(box, H("#b07a3e"), 0.9f);
        var c = s.Canvas;
        c.Save();
        // The planks run to 0.3 above and below, past the box edge at 0.26, and the clip trims
        // them to its rounded outline. It has to be restored before the rope loop, which lies
        // mostly above the box.
        c.ClipPath(box, SKClipOperation.Intersect, true);
        var rng = new Random(7);
        for (var i = 0; i < 5; i++)
        {
            // Five steps of 0.104 make up the box's width of 0.52, starting at its left edge,
            // -0.26.
            var x = -0.26f + i * 0.104f;
            using var plank = Shapes.Rect(x + 0.004f, -0.3f, x + 0.1f, 0.3f);
            s.Fill(plank, Style.Mix(H("#b07a3e"), H("#8a5a2a"), (float)rng.NextDouble() * 0.5f).WithAlpha(0.55f));
            s.Line(new Vector2(x, -0.3f), new Vector2(x, 0.3f), H("#5a3818"), 0.008f);
            for (var g = 0; g < 3; g++)
            {
                var gx = x + 0.02f + (float)rng.NextDouble() * 0.06f;
                using var grain = Shapes.SmoothOpen([new Vector2(gx, -0.25f), new Vector2(gx + 0.01f, 0), new Vector2(gx - 0.005f, 0.25f)]);
                s.Stroke(grain, H("#7a4a20").WithAlpha(0.35f), 0.004f);
            }
        }
        c.Restore();
        // Cross braces.
        foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            // Sign 1 gives the brace rising to the right, sign -1 its mirror image, which is drawn
            // second and crosses over the first.
            using var brace = Shapes.Polygon([new Vector2(-0.22f, sign * -0.2f), new Vector2(-0.18f, sign * -0.24f), new Vector2(0.22f, sign * 0.2f), new Vector2(0.18f, sign * 0.24f)]);
            s.Lit(brace, H("#c8904a"), 0.8f);
        }
        foreach (var (x, y) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
        {
            // A right triangle with legs of 0.11 along the box edges. The rivet at 0.225 on both
            // axes lies inside it, since the slanted side passes through points where x and y add
            // up to 0.41 and the rivet's add up to 0.45.
            using var corner = Shapes.Polygon([new Vector2(x * 0.26f, y * 0.26f), new Vector2(x * 0.15f, y * 0.26f), new Vector2(x * 0.26f, y * 0.15f)]);
            s.Lit(corner, H("#5a5e66"), 1.1f);
            using var rivet = Shapes.Circle(x * 0.225f, y * 0.225f, 0.012f);
            s.Lit(rivet, H("#c8ccd4"), 1f, 0f);
        }
        // Outlined again at the end, because the planks, braces and corner irons have painted over
        // the edge that Lit gave the box.
        s.Stroke(box, H("#4a2e14"), Style.OutlineWidth * 1.3f);
        using var loop = Shapes.Ellipse(0, 0.29f, 0.06f, 0.035f);
        s.Stroke(loop, H("#e0c890"), 0.016f);
        return Painted.Still(s, ResourcePaths.Objects.Box, shadow: true);
    }

    // --- delivery points: a world-made pad and a pale ring the game tints red or green ---

    public static Painted PlacePad(World world, string path)
    {
        var p = Style.Of(world);
        using var s = new Sketch(1.7f, 1.7f);
        // The seed depends only on the path's length and the world, so a pad looks the same in
        // every run. A string hash code would not do, as .NET varies it between processes. Two
        // paths of equal length in one world give the same picture.
        var rng = new Random(path.Length * 7 + (int)world);
        switch (world)
        {
            case World.Swamp:
            {
                // The notch angle of 20 is repeated in the call to Veins, which leaves its gap
                // there; change both together.
                using var pad = LilyPad(Vector2.Zero, 0.72f, 20f);
                s.Lit(pad, H("#5a8a2a"), 0.9f);
                Veins(s, Vector2.Zero, 0.7f, 14, H("#3c6a1c").WithAlpha(0.6f), 20f);
                s.Gloss(pad, 0.25f, 0.5f);
                break;
            }
            case World.Rocks:
            {
                using var slab = Shapes.Blob(Vector2.Zero, 0.74f, 0.7f, 11, 0.06f, rng);
                s.Lit(slab, p.Stone, 0.9f);
                Cracks(s, rng, 0.65f, Style.Darken(p.Stone, 0.5f).WithAlpha(0.6f));
                Moss(s, rng, 0.7f, p.Plant, 9);
                break;
            }
            case World.Sands:
            {
                using var mat = Shapes.Circle(0, 0, 0.7f);
                s.Lit(mat, H("#c89a5a"), 0.6f);
                for (var i = 0; i < 7; i++)
                {
                    // Ring radii go from 0.1 to 0.64 in steps of 0.09 with strokes 0.04 wide, so
                    // bands of the mat show between them and at its rim.
                    using var weave = Shapes.Circle(0, 0, 0.1f + i * 0.09f);
                    s.Stroke(weave, (i & 1) == 0 ? H("#a8743a") : H("#e8c488"), 0.04f);
                }
                for (var i = 0; i < 14; i++)
                {
                    // Stones are about 25.7 degrees apart with up to 6 degrees of jitter, too
                    // little for them to change places. At 0.78 they ring the mat, whose radius is
                    // 0.7.
                    var at = Shapes.Polar(i * 360f / 14f + (float)rng.NextDouble() * 6f, 0.78f);
                    using var stone = Shapes.Blob(at, 0.07f, 0.055f, 7, 0.15f, rng, (float)rng.NextDouble() * 180f);
                    s.Lit(stone, Style.Mix(p.Stone, H("#e8d0a0"), (float)rng.NextDouble() * 0.5f), 1f);
                }
                break;
            }
            case World.Meadows:
            {
                for (var i = 0; i < 16; i++)
                {
                    var a = i * 22.5f + (float)rng.NextDouble() * 4f;
                    // Petals start at 0.15, well under the disc of radius 0.52 that is painted
                    // next, so their inner ends never show.
                    using var petal = Shapes.Leaf(Shapes.Polar(a, 0.15f), Shapes.Polar(a, 0.8f), 0.2f, 0f, 0.6f);
                    s.Lit(petal, H("#fbfaf2"), 0.6f, Style.OutlineWidth, H("#c8c0a8"));
                }
                using var disc = Shapes.Circle(0, 0, 0.52f);
                s.Lit(disc, H("#f2c42a"), 0.8f);
                for (var i = 0; i < 90; i++)
                {
                    // The square root spreads the florets evenly over the area. Without it half of
                    // them would fall within half the radius, which is only a quarter of the disc.
                    var r = MathF.Sqrt((float)rng.NextDouble()) * 0.5f;
                    using var floret = Shapes.Circle(Shapes.Polar((float)rng.NextDouble() * 360f, r), 0.018f);
                    s.Fill(floret, H("#c88a14").WithAlpha(0.6f));
                }
                break;
            }
            default:
            {
                // Any world without a case above gets this log raft.
                using var raft = Shapes.Circle(0, 0, 0.72f);
                s.Lit(raft, H("#8a6a42"), 0.8f);
                var c = s.Canvas;
                c.Save();
                c.ClipPath(raft, SKClipOperation.Intersect, true);
                // Fifteen logs 0.1 apart reach 0.745 to each side, enough to cover the raft's
                // radius of 0.72. They are 0.09 wide, so the raft's own colour shows as thin gaps.
                for (var i = -7; i <= 7; i++)
                {
                    using var log = Shapes.RoundRect(i * 0.1f, 0, 0.09f, 1.6f, 0.04f);
                    s.Lit(log, Style.Mix(H("#9a7448"), H("#6a4a2a"), (float)rng.NextDouble()), 0.8f);
                }
                c.Restore();
                s.Stroke(raft, H("#4a3218"), 0.02f);
                foreach (var y in (ReadOnlySpan<float>)[0.4f, -0.4f])
                {
                    // Each lash is cut as a full-width bar and clipped to the circle. At y = 0.4
                    // the raft is only about 0.6 wide to each side, so without the clip the ends
                    // would stick out.
                    using var lash = Shapes.Rect(-0.72f, y - 0.02f, 0.72f, y + 0.02f);
                    c.Save();
                    c.ClipPath(raft, SKClipOperation.Intersect, true);
                    s.Fill(lash, H("#d8c090"));
                    c.Restore();
                }
                break;
            }
        }
        return Painted.Still(s, path);
    }

    /// <summary>The landing ring: pale, so the game's tint gives it its red or green.</summary>
    public static Painted PlaceMark(string path)
    {
        using var s = new Sketch(1.3f, 1.3f);
        using var ring = Shapes.Circle(0, 0, 0.5f);
        s.SoftStroke(ring, new Color(1f, 1f, 1f, 0.6f), 0.09f, 0.03f);
        s.Stroke(ring, new Color(1f, 1f, 1f, 0.95f), 0.05f);
        s.Stroke(ring, new Color(0.55f, 0.55f, 0.55f, 0.9f), 0.012f);
        using var inner = Shapes.Circle(0, 0, 0.36f);
        s.Stroke(inner, new Color(1f, 1f, 1f, 0.5f), 0.018f);
        for (var i = 0; i < 4; i++)
        {
            var a = 45f + i * 90f;
            var dir = Shapes.Polar(a, 1f);
            var side = new Vector2(-dir.Y, dir.X);
            // An arrowhead pointing outward: tip at 0.3, wings at 0.18 and a notch at 0.22 on the
            // centre line. It stays inside the inner ring of radius 0.36.
            using var chevron = Shapes.Polygon([dir * 0.3f, dir * 0.18f + side * 0.1f, dir * 0.22f, dir * 0.18f - side * 0.1f]);
            s.Fill(chevron, new Color(1f, 1f, 1f, 0.95f));
            s.Stroke(chevron, new Color(0.5f, 0.5f, 0.5f, 0.8f), 0.008f);
        }
        using var dot = Shapes.Circle(0, 0, 0.06f);
        s.Fill(dot, new Color(1f, 1f, 1f, 0.95f));
        return Painted.Still(s, path);
    }

    /// <summary>The frog's pond: dark water in a muddy bank, lily pads, reeds, ripples.</summary>
    public static Painted FrogPond()
    {
        var p = Style.Of(World.Swamp);
        var rng = new Random(404);
        using var s = new Sketch(3.1f, 2.7f);
        using var bank = Shapes.Blob(Vector2.Zero, 1.45f, 1.22f, 14, 0.08f, rng);
        s.Soft(bank, p.GroundDark.WithAlpha(0.7f), 0.06f);
        s.Lit(bank, H("#5a4a2c"), 0.6f);
        // The water is about 0.2 smaller than the bank on each axis, and that difference is the
        // muddy rim.
        using var water = Shapes.Blob(new Vector2(0.02f, -0.02f), 1.25f, 1.02f, 14, 0.07f, rng);
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(-0.3f, 0.3f), 1.5f,
                   [Style.Sk(H("#4e6a44")), Style.Sk(H("#2e4630")), Style.Sk(H("#1c2c20"))], [0f, 0.6f, 1f], SKShaderTileMode.Clamp))
            s.Fill(water, shader);
        s.Rim(water, H("#0e1810").WithAlpha(0.7f), 0.12f);
        s.Stroke(water, H("#2a2416"), 0.02f);
        var c = s.Canvas;
        c.Save();
        c.ClipPath(water, SKClipOperation.Intersect, true);
        for (var i = 0; i < 7; i++)
        {
            // Centres fall within 1 to either side and 0.8 up or down, so rings near the edge can
            // run onto the bank; the clip to the water cuts them off.
            var at = new Vector2(((float)rng.NextDouble() - 0.5f) * 2f, ((float)rng.NextDouble() - 0.5f) * 1.6f);
            for (var r = 0; r < 3; r++)
            {
                using var ripple = Shapes.Ellipse(at, 0.06f + r * 0.07f, 0.035f + r * 0.04f, 0f);
                s.Stroke(ripple, new Color(0.75f, 0.85f, 0.65f, 0.28f - r * 0.07f), 0.008f);
            }
        }
        c.Restore();
        for (var i = 0; i < 9; i++)
        {
            var a = (float)rng.NextDouble() * 360f;
            var r = 0.45f + (float)rng.NextDouble() * 0.55f;
            // Squashing y by 0.8 makes the pads follow the oval water. Their distance before that
            // is 0.45 to 1, which leaves the middle of the pond fairly open.
            var at = Shapes.Polar(a, r) * new Vector2(1f, 0.8f);
            var size = 0.13f + (float)rng.NextDouble() * 0.12f;
            using var pad = LilyPad(at, size, (float)rng.NextDouble() * 360f);
            s.Lit(pad, Style.Mix(H("#5a8a2a"), H("#7aa03a"), (float)rng.NextDouble()), 0.8f);
            Veins(s, at, size * 0.95f, 9, H("#3c6a1c").WithAlpha(0.5f), 0f);
        }
        using var flower = Shapes.Star(new Vector2(-0.55f, 0.38f), 6, 0.08f, 0.035f);
        s.Lit(flower, H("#f4d4e0"), 0.6f, Style.OutlineWidth, H("#b07890"));
        using var heart = Shapes.Circle(-0.55f, 0.38f, 0.025f);
        s.Fill(heart, H("#f2c42a"));
        // The reeds come last so they stand in front of the water and pads, and they carry on the
        // same random sequence.
        ScenePainterReeds(s, rng, new Vector2(-1.25f, 0.5f), 0.32f, 9);
        ScenePainterReeds(s, rng, new Vector2(1.2f, -0.55f), 0.3f, 8);
        ScenePainterReeds(s, rng, new Vector2(0.6f, 0.95f), 0.26f, 7);
        return Painted.Still(s, ResourcePaths.Objects.Boss2Splash);
    }

    // --- pieces shared with the scenery ---

    /// <summary>A round leaf with a notch cut to its centre.</summary>
    public static SKPath LilyPad(Vector2 c, float r, float notchDegrees)
    {
        using var b = new SKPathBuilder();
        // The notch is 24 degrees wide and centred on notchDegrees. For 20 the arc starts at 32
        // and sweeps 336 to end at 368, which is 8 degrees, leaving 8 to 32 open. Close then draws
        // the second straight side back to the centre.
        var start = notchDegrees + 12f;
        b.MoveTo(Shapes.P(c));
        var from = Shapes.Polar(start, r);
        b.LineTo(Shapes.P(c + from));
        b.ArcTo(new SKRect(c.X - r, c.Y - r, c.X + r, c.Y + r), start, 336f, false);
        b.Close();
        // The caller receives the finished path and has to dispose it.
        return b.Detach();
    }

    /// <summary>
    /// Draws straight veins from near the centre to 0.9 of the radius, spread over 312 degrees so
    /// that the first and last stay 24 degrees from skipDegrees. Given a LilyPad's notch angle,
    /// that leaves 12 degrees between them and the notch. With a count of 14 they are 24 degrees
    /// apart. Math.Max covers a count of 1, where dividing by zero would turn the angle into NaN; a
    /// count of 0 draws nothing.
    /// </summary>
    public static void Veins(Sketch s, Vector2 c, float r, int count, Color colour, float skipDegrees)
    {
        for (var i = 0; i < count; i++)
        {
            var a = skipDegrees + 24f + i * (312f / Math.Max(1, count - 1));
            // Vein width follows the radius, 0.014 at 0.7, but stops at 0.004 so small pads keep
            // visible veins.
            s.Line(c + Shapes.Polar(a, r * 0.08f), c + Shapes.Polar(a, r * 0.9f), colour, MathF.Max(0.004f, r * 0.02f));
        }
    }

    /// <summary>
    /// Draws five cracks of two segments each, heading outward. Both bends are measured from the
    /// crack's first angle, up to 30 and then 40 degrees, so the line cannot curl back. A start of
    /// at most 0.4 r plus lengths of 0.3 r and 0.25 r keeps it within 0.95 r of the origin. Each
    /// crack takes four random numbers.
    /// </summary>
    public static void Cracks(Sketch s, Random rng, float r, Color colour)
    {
        for (var i = 0; i < 5; i++)
        {
            var a = (float)rng.NextDouble() * 360f;
            var p0 = Shapes.Polar(a, r * (0.1f + 0.3f * (float)rng.NextDouble()));
            var p1 = p0 + Shapes.Polar(a + ((float)rng.NextDouble() - 0.5f) * 60f, r * 0.3f);
            var p2 = p1 + Shapes.Polar(a + ((float)rng.NextDouble() - 0.5f) * 80f, r * 0.25f);
            using var crack = Shapes.Polyline([p0, p1, p2]);
            s.Stroke(crack, colour, 0.008f);
        }
    }

    /// <summary>
    /// Scatters tufts around the origin between 0.6 and 0.95 of r, so the middle stays bare. Tuft
    /// size does not scale with r, and a tuft near the outer limit can reach past it. Blob draws on
    /// rng too, so a different tuft count shifts whatever the caller draws from it next.
    /// </summary>
    public static void Moss(Sketch s, Random rng, float r, Color moss, int tufts)
    {
        for (var i = 0; i < tufts; i++)
        {
            var at = Shapes.Polar((float)rng.NextDouble() * 360f, r * (0.6f + 0.35f * (float)rng.NextDouble()));
            using var tuft = Shapes.Blob(at, 0.06f + (float)rng.NextDouble() * 0.06f, 0.05f + (float)rng.NextDouble() * 0.04f, 8, 0.3f, rng);
            s.Lit(tuft, moss, 0.8f, 0.006f);
        }
    }

    /// <summary>
    /// Passes through to SceneryPainter with the swamp's style fixed, so the reeds keep swamp
    /// colours whoever calls it.
    /// </summary>
    public static void ScenePainterReeds(Sketch s, Random rng, Vector2 at, float height, int blades) =>
        SceneryPainter.ReedClump(s, rng, at, height, blades, Style.Of(World.Swamp));
}
