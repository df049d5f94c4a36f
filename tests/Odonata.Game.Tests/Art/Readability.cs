using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Tests.Art;

/// <summary>
/// How well a sprite reads against a ground: the relative luminance contrast (as the web's
/// accessibility guidelines define it, 1 to 21) of the sprite's outer band against the ground's
/// mean colour, each band pixel laid over the ground first.
/// </summary>
internal static class Readability
{
    /// <summary>Band width in pixels, measured in from the silhouette.</summary>
    public const int Band = 4;

    public static Color MeanColour(Texture t)
    {
        double r = 0, g = 0, b = 0;
        var n = t.Width * t.Height;
        for (var i = 0; i < n; i++)
        {
            r += t.Pixels[i * 4];
            g += t.Pixels[i * 4 + 1];
            b += t.Pixels[i * 4 + 2];
        }
        return new Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }

    public static double Luminance(double r, double g, double b)
    {
        static double Lin(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(r) + 0.7152 * Lin(g) + 0.0722 * Lin(b);
    }

    public static double Ratio(double l1, double l2) => (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);

    /// <summary>Mean contrast of the band pixels (at least half opaque, within <see cref="Band"/> of a less than half opaque one) against <paramref name="ground"/>.</summary>
    public static double EdgeContrast(Sprite s, Color ground)
    {
        var px = s.Texture.Pixels;
        var tw = s.Texture.Width;
        var r = s.Rect;
        float A(int x, int y) => x < 0 || y < 0 || x >= r.Width || y >= r.Height ? 0f : px[((r.Y + y) * tw + r.X + x) * 4 + 3] / 255f;
        var lg = Luminance(ground.R, ground.G, ground.B);
        double sum = 0;
        var n = 0;
        for (var y = 0; y < r.Height; y++)
            for (var x = 0; x < r.Width; x++)
            {
                var a = A(x, y);
                if (a < 0.5f) continue;
                var edge = false;
                for (var dy = -Band; dy <= Band && !edge; dy++)
                    for (var dx = -Band; dx <= Band && !edge; dx++)
                        if (A(x + dx, y + dy) < 0.5f) edge = true;
                if (!edge) continue;
                var i = ((r.Y + y) * tw + r.X + x) * 4;
                double Over(int c, float g) => px[i + c] / 255.0 * a + g * (1 - a);
                sum += Ratio(Luminance(Over(0, ground.R), Over(1, ground.G), Over(2, ground.B)), lg);
                n++;
            }
        return n == 0 ? 1 : sum / n;
    }

    /// <summary>Contrast of the brightest tenth of the sprite's opaque pixels against <paramref name="ground"/>: what a glowing shot shows on dark ground.</summary>
    public static double CoreContrast(Sprite s, Color ground)
    {
        var px = s.Texture.Pixels;
        var tw = s.Texture.Width;
        var r = s.Rect;
        var lums = new List<double>();
        for (var y = r.Y; y < r.Bottom; y++)
            for (var x = r.X; x < r.Right; x++)
            {
                var i = (y * tw + x) * 4;
                if (px[i + 3] < 128) continue;
                lums.Add(Luminance(px[i] / 255.0, px[i + 1] / 255.0, px[i + 2] / 255.0));
            }
        if (lums.Count == 0) return 1;
        lums.Sort();
        var top = lums.Skip(lums.Count * 9 / 10).Average();
        return Ratio(top, Luminance(ground.R, ground.G, ground.B));
    }
}
