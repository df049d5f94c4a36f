using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using static Odonata.Game.Content.Art.PaintKit;

namespace Odonata.Game.Content.Art;

/// <summary>Pictures of the hazards that the shared painters do not already draw.</summary>
internal static class HazardPainter
{
    /// <summary>
    /// A jagged bolt, hotter and thinner than the gate's beam, with a short fork off its middle;
    /// periodic along its length like the beam so the line can repeat it.
    /// </summary>
    public static Texture ArcBolt()
    {
        const float length = 1.28f;
        using var s = new Sketch(length, 0.32f, new Vector2(0f, 0.5f));
        var rng = new Random(131);
        const int n = 16;
        Span<Vector2> p = stackalloc Vector2[n + 3];
        Span<Vector2> fork = stackalloc Vector2[4];
        foreach (var (colour, width, blur, amp) in new[]
                 {
                     (H("#6a8aff").WithAlpha(0.5f), 0.08f, 0.035f, 0.06f),
                     (H("#c8f4ff").WithAlpha(0.9f), 0.03f, 0.012f, 0.05f),
                     (new Color(1f, 1f, 1f), 0.011f, 0.003f, 0.05f),
                 })
        {
            for (var i = 0; i <= n; i++)
            {
                var y = i == 0 || i == n ? 0f : ((float)rng.NextDouble() * 2f - 1f) * amp;
                p[i + 1] = new Vector2(length * i / n, y);
            }
            p[0] = p[n] - new Vector2(length, 0f);
            p[n + 2] = p[2] + new Vector2(length, 0f);
            using var bolt = Shapes.Polyline(p);
            if (blur > 0.01f) s.SoftStroke(bolt, colour, width, blur);
            else s.Stroke(bolt, colour, width);

            var root = p[n / 2 + 1];
            fork[0] = root;
            fork[1] = root + new Vector2(0.06f, 0.05f);
            fork[2] = root + new Vector2(0.1f, 0.04f);
            fork[3] = root + new Vector2(0.16f, 0.1f);
            using var branch = Shapes.Polyline(fork);
            if (blur > 0.01f) s.SoftStroke(branch, colour, width * 0.6f, blur);
            else s.Stroke(branch, colour, width * 0.6f);
        }
        var image = s.ToImage(HazardPaths.ArcBolt);
        image.Texture.Wrap = TextureWrap.Repeat;
        return image.Texture;
    }
}
