/*
 * Paints the bat's flapping frames and its shadow. Bat draws the body once on its own sketch, then
 * for each Flap entry paints two mirrored wings on a new sketch and stamps the body over them.
 * PaintWing turns the entry's span and sweep into joint positions, so the whole animation comes
 * from that table, and a new entry adds a frame.
 */
using System.Numerics;
using Odonata.Engine;
using SkiaSharp;

namespace Odonata.Game.Content.Art;

/// <summary>The rocks world's flyer: a bat with membrane wings stretched over finger bones.</summary>
internal static class BatPainter
{
    private static Color H(string hex) => Style.Hex(hex);

    /// <summary>Span factor (how much of the wing shows from above) and forward sweep per frame.</summary>
    internal static readonly (float Span, float Sweep)[] Flap = [(1f, 0f), (0.72f, 8f), (0.42f, 14f), (0.8f, -8f)];

    public static Painted Bat()
    {
        var fur = H("#5e544c");
        var membrane = H("#4a4048");
        var bone = H("#2e2628");
        var frames = new List<Image>();
        Image? shadow = null;
        // The body is the same in all frames, so it is painted once and must stay alive until the
        // loop has copied it into the last one.
        using var body = new Sketch(0.8f, 0.5f);
        PaintBody(body, fur);
        for (var k = 0; k < Flap.Length; k++)
        {
            var (span, sweep) = Flap[k];
            using var s = new Sketch(0.8f, 0.5f);
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                PaintWing(s, side, span, sweep, membrane, bone);
            // The body goes over the wings to hide their shoulder joints, which start only 0.04
            // from the middle line.
            s.Draw(body, Vector2.Zero);
            // The one shadow comes from frame 0, where the span is 1 and the wings are widest.
            if (k == 0) shadow = s.ShadowImage("Enemys/Mouse#shadow");
            frames.Add(s.ToImage($"Enemys/Mouse#{k}"));
        }
        return new Painted(frames, shadow, 10f);
    }

    /// <summary>
    /// Side is 1 or -1 and flips only x, so both wings share one set of joints. In the frame with
    /// span 0.42 and sweep 14, the wrist (0.15, 0.1) lands at about (0.103, 0.119); in frame 0 it
    /// is at (0.19, 0.1).
    /// </summary>
    internal static void PaintWing(Sketch s, float side, float span, float sweep, Color membrane, Color bone)
    {
        // Joints in wing space (x out along the span, y forward), squashed by how far the wing is raised.
        Vector2 W(float x, float y) => new(side * (0.04f + x * span), y + x * MathF.Tan(sweep * MathF.PI / 180f) * 0.5f);
        var shoulder = W(0f, 0.06f);
        var wrist = W(0.15f, 0.1f);
        Vector2[] tips = [W(0.34f, 0.12f), W(0.36f, 0.0f), W(0.3f, -0.1f), W(0.18f, -0.15f)];
        var hip = W(0.02f, -0.08f);
        // Points must follow the edge in order, from shoulder and wrist through the finger tips
        // back to the hip, or the polygon would cross itself.
        var outline = new List<Vector2> { shoulder, wrist, tips[0] };
        for (var i = 1; i < tips.Length; i++)
        {
            // Scalloped trailing edge: each panel sags between two finger tips.
            var mid = Vector2.Lerp(tips[i - 1], tips[i], 0.5f);
            // The sag point moves 0.035 from the middle of the edge towards the wrist. The two
            // points must differ, since normalising a zero vector gives NaN.
            var toward = Vector2.Normalize(wrist - mid);
            outline.Add(mid + toward * 0.035f);
            outline.Add(tips[i]);
        }
        outline.Add(Vector2.Lerp(tips[^1], hip, 0.5f) + new Vector2(side * 0.01f, 0.02f));
        outline.Add(hip);
        using var skin = Shapes.Polygon(outline.ToArray());
        // The gradient runs between two moved joints, so it shrinks with the wing as the span
        // drops.
        using (var shader = SKShader.CreateLinearGradient(Shapes.P(shoulder), Shapes.P(tips[1]),
                   [Style.Sk(Style.Lighten(membrane, 0.15f).WithAlpha(0.95f)), Style.Sk(membrane.WithAlpha(0.82f))], [0f, 1f], SKShaderTileMode.Clamp))
            s.Fill(skin, shader);
        s.Stroke(skin, Style.Darken(membrane, 0.5f), 0.008f);
        using var arm = Shapes.Polyline([shoulder, wrist]);
        s.Stroke(arm, bone, 0.016f);
        foreach (var tip in tips)
        {
            using var finger = Shapes.Polyline([wrist, tip]);
            s.Stroke(finger, bone, 0.008f);
        }
        using var thumb = Shapes.Circle(wrist + new Vector2(0, 0.012f), 0.012f);
        s.Fill(thumb, bone);
    }

    internal static void PaintBody(Sketch s, Color fur)
    {
        using var torso = Shapes.Ellipse(0, 0f, 0.07f, 0.12f);
        s.Lit(torso, fur, 0.9f);
        // A fresh generator with a fixed seed gives the same fur on every call.
        var rng = new Random(5);
        for (var i = 0; i < 40; i++)
        {
            var a = (float)rng.NextDouble() * MathF.Tau;
            // Hairs start on an oval inside the torso and point outwards, reaching 0.075 at the
            // sides, just past the torso's 0.07, which roughens its outline.
            var from = new Vector2(MathF.Cos(a) * 0.05f, MathF.Sin(a) * 0.09f);
            s.Line(from, from + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.025f, Style.Lighten(fur, 0.15f).WithAlpha(0.7f), 0.006f);
        }
        using var head = Shapes.Ellipse(0, 0.13f, 0.05f, 0.045f);
        s.Lit(head, Style.Darken(fur, 0.1f), 0.9f);
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            using var ear = Shapes.Teardrop(new Vector2(side * 0.03f, 0.15f), new Vector2(side * 0.06f, 0.22f), 0.022f);
            s.Lit(ear, H("#7a5e58"), 0.8f, 0.007f);
            using var eye = Shapes.Circle(side * 0.02f, 0.155f, 0.009f);
            s.Fill(eye, H("#ff4a2a"));
        }
        using var feet = Shapes.Polyline([new Vector2(-0.02f, -0.12f), new Vector2(-0.03f, -0.16f)]);
        s.Stroke(feet, H("#2e2628"), 0.008f);
        using var feet2 = Shapes.Polyline([new Vector2(0.02f, -0.12f), new Vector2(0.03f, -0.16f)]);
        s.Stroke(feet2, H("#2e2628"), 0.008f);
    }
}
