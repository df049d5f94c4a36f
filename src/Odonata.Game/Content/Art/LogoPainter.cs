using System.Numerics;
using Odonata.Engine;
using SkiaSharp;
using static Odonata.Game.Content.Art.PaintKit;

namespace Odonata.Game.Content.Art;

/// <summary>
/// The game's emblem for the start scene: a dragonfly from above on a gold-rimmed pond disc, with
/// dark eye sockets that the separate eye picture fills when the logo opens its eyes.
/// </summary>
public static class LogoPainter
{
    public const string EmblemPath = "Logo/Emblem";
    public const string EyePath = "Logo/Eye";

    /// <summary>Width and height of the emblem, in its own units.</summary>
    public const float EmblemSize = 3.2f;

    /// <summary>Where the left eye sits on the emblem (the right one mirrors it), and its picture's size.</summary>
    public static readonly Vector2 EyeAt = new(-0.165f, 0.8f);
    public const float EyeSize = 0.34f;

    private static readonly Color Gold = H("#e8c070");
    private static readonly Color GoldDark = H("#6a4a1a");
    private static readonly Color Body = H("#2fbf7f");
    private static readonly Color BodyDark = H("#0f4a34");
    private static readonly Color Socket = H("#08161c");

    internal static IEnumerable<(string Path, AtlasGroup Group, Func<Painted> Paint)> Pictures()
    {
        // The interface and scenery pages are full; the emblem is drawn alone, so any page with room does.
        yield return (EmblemPath, AtlasGroup.Effects, Emblem);
        yield return (EyePath, AtlasGroup.Ui, Eye);
    }

    internal static Painted Emblem()
    {
        // Shown at most 900 canvas units wide, half that in the window: this is sharp enough and spares the atlas.
        using var s = new Sketch(EmblemSize, EmblemSize, pixelsPerUnit: 140f);
        using var halo = Shapes.Circle(0, 0, 1.42f);
        s.Soft(halo, H("#ffc860").WithAlpha(0.45f), 0.12f);

        // The pond: deep water lit from above, a ring of ripples, a gold rim.
        using var disc = Shapes.Circle(0, 0, 1.34f);
        using var water = SKShader.CreateRadialGradient(new SKPoint(-0.3f, 0.45f), 1.9f,
            [Style.Sk(H("#2a8a9c")), Style.Sk(H("#134b5e")), Style.Sk(H("#071e2c"))], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        s.Fill(disc, water);
        foreach (var r in (ReadOnlySpan<float>)[0.62f, 0.9f, 1.14f])
        {
            using var ripple = Shapes.Ellipse(0.05f, -0.62f, r, r * 0.32f);
            s.Stroke(ripple, H("#8fe0ee").WithAlpha(0.22f - r * 0.1f), 0.022f);
        }
        s.Rim(disc, Gold, 0.1f);
        s.Stroke(disc, GoldDark, 0.03f);
        using var inner = Shapes.Circle(0, 0, 1.2f);
        s.Stroke(inner, Gold.WithAlpha(0.55f), 0.018f);

        // Four wings: glassy, veined, the front pair a little longer.
        var root = new Vector2(0f, 0.42f);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Wing(s, root + new Vector2(side * 0.08f, 0.04f), new Vector2(side * 1.2f, 0.86f), 0.34f, side * 0.06f);
            Wing(s, root + new Vector2(side * 0.08f, -0.08f), new Vector2(side * 1.08f, 0.02f), 0.32f, -side * 0.05f);
        }

        // The abdomen, segment by segment, thinning to the tail.
        for (var i = 9; i >= 0; i--)
        {
            var y = 0.16f - i * 0.118f;
            var w = 0.1f - i * 0.0045f;
            using var seg = Shapes.Ellipse(0f, y, w, 0.072f);
            s.Lit(seg, i % 2 == 0 ? Body : Style.Darken(Body, 0.18f), 1f, 0.014f, BodyDark);
        }
        using var tail = Shapes.Leaf(new Vector2(0f, -0.9f), new Vector2(0f, -1.12f), 0.12f);
        s.Lit(tail, Style.Darken(Body, 0.2f), 1f, 0.014f, BodyDark);

        using var thorax = Shapes.Ellipse(0f, 0.42f, 0.2f, 0.26f);
        s.Lit(thorax, Body, 1.1f, 0.018f, BodyDark);
        s.Gloss(thorax, 0.45f, 0.4f);
        using var stripe = Shapes.Capsule(new Vector2(0f, 0.26f), new Vector2(0f, 0.58f), 0.03f);
        s.Fill(stripe, H("#d8ff8a").WithAlpha(0.6f));

        using var head = Shapes.Ellipse(0f, 0.76f, 0.3f, 0.19f);
        s.Lit(head, Body, 1.1f, 0.018f, BodyDark);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            using var socket = Shapes.Circle(side * EyeAt.X, EyeAt.Y, EyeSize * 0.42f);
            s.Fill(socket, Socket);
        }
        // Closed eyes read as lids: a soft line across each socket.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            s.Line(new Vector2(side * EyeAt.X - 0.11f, EyeAt.Y), new Vector2(side * EyeAt.X + 0.11f, EyeAt.Y), BodyDark, 0.02f);

        return Painted.Still(s, EmblemPath);
    }

    private static void Wing(Sketch s, Vector2 root, Vector2 tip, float width, float bend)
    {
        using var wing = Shapes.Leaf(root, tip, width, bend, 0.55f);
        using var glass = SKShader.CreateLinearGradient(new SKPoint(root.X, root.Y), new SKPoint(tip.X, tip.Y),
            [Style.Sk(H("#e8fbff").WithAlpha(0.85f)), Style.Sk(H("#9fe4f4").WithAlpha(0.6f)), Style.Sk(H("#ffffff").WithAlpha(0.75f))], [0f, 0.7f, 1f], SKShaderTileMode.Clamp);
        s.Fill(wing, glass);
        var dir = tip - root;
        var side = Vector2.Normalize(new Vector2(-dir.Y, dir.X));
        s.Line(root, tip, H("#3a7080").WithAlpha(0.7f), 0.016f);
        for (var k = 1; k <= 3; k++)
        {
            var at = root + dir * (k * 0.22f);
            s.Line(at, at + dir * 0.16f + side * width * 0.3f, H("#3a7080").WithAlpha(0.45f), 0.01f);
            s.Line(at, at + dir * 0.16f - side * width * 0.3f, H("#3a7080").WithAlpha(0.45f), 0.01f);
        }
        // The dark spot near the tip that real wings carry.
        using var spot = Shapes.Leaf(root + dir * 0.84f, root + dir * 0.95f, width * 0.22f);
        s.Fill(spot, H("#22384a").WithAlpha(0.8f));
        s.Stroke(wing, H("#2a5a6a"), 0.016f);
    }

    /// <summary>One compound eye, open: a glossy amber dome with a dark pupil looking ahead.</summary>
    internal static Painted Eye()
    {
        using var s = new Sketch(EyeSize, EyeSize);
        using var dome = Shapes.Circle(0f, 0f, EyeSize * 0.44f);
        s.Lit(dome, H("#ffb23a"), 1.2f, 0.016f, H("#5a2a04"));
        using var pupil = Shapes.Ellipse(0f, 0.02f, EyeSize * 0.16f, EyeSize * 0.2f);
        s.Fill(pupil, H("#1a0c04"));
        using var glint = Shapes.Circle(-EyeSize * 0.12f, EyeSize * 0.15f, EyeSize * 0.08f);
        s.Fill(glint, Color.White.WithAlpha(0.9f));
        s.Gloss(dome, 0.5f, 0.35f);
        return Painted.Still(s, EyePath);
    }
}
