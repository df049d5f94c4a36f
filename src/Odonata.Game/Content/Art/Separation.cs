using System.Numerics;
using System.Runtime.CompilerServices;

namespace Odonata.Game.Content.Art;

/// <summary>
/// Lifts whatever flies or is fired off the ground it crosses: a dark outer line that reads on
/// bright sand and meadow, and a light rim just inside it that reads on peat, rock and water. One
/// pass over the finished frames, so no painter draws its own and nothing costs a thing per frame.
/// </summary>
internal static class Separation
{
    /// <summary>
    /// How strongly a picture is set apart: the line's and the rim's widths in texture pixels, how
    /// far the rim goes toward light, the shadow's opacity (0 keeps the painter's), how much bright
    /// paint is spared the rim, how much a half-clear edge counts as solid for the line, and whether
    /// the rim brightens the paint's own hue rather than going toward white.
    /// </summary>
    public readonly record struct Weight(float Line, float Rim, float RimLight, float ShadowOpacity, float SpareBright = 0.4f, float Solid = 2f, bool OwnHue = false)
    {
        /// <summary>Every enemy.</summary>
        public static readonly Weight Normal = new(Line: 2f, Rim: 3f, RimLight: 0.8f, ShadowOpacity: 0f);

        /// <summary>
        /// Shots glow already: a rim of their own colour at full brightness (white would wash the
        /// glow out) and a dark halo round even the faint glow, so a gold shot reads on gold sand;
        /// on dark ground its bright core does that.
        /// </summary>
        public static readonly Weight Shot = new(Line: 2.5f, Rim: 2f, RimLight: 0.5f, ShadowOpacity: 0f, SpareBright: 0f, Solid: 3f, OwnHue: true);

        /// <summary>The hero: a wider line and a darker shadow, so it is found first in every world.</summary>
        public static readonly Weight Hero = new(Line: 3f, Rim: 3.5f, RimLight: 0.85f, ShadowOpacity: 0.54f);
    }

    /// <summary>The paint jobs that get the pass, and how much of it.</summary>
    public static Weight? For(string path, AtlasGroup group)
    {
        if (group != AtlasGroup.Characters) return null;
        // The shields are glass round the hero: a line would make them solid.
        if (path.StartsWith("Hero/Shield", StringComparison.Ordinal)) return null;
        if (path.StartsWith("Hero/", StringComparison.Ordinal)) return Weight.Hero;
        if (path.StartsWith("Bullets/", StringComparison.Ordinal)) return Weight.Shot;
        if (path.StartsWith("Enemys/", StringComparison.Ordinal)) return Weight.Normal;
        return null;
    }

    /// <summary>Wraps every job of <paramref name="jobs"/> that <see cref="For"/> names.</summary>
    public static List<PaintJob> Apply(List<PaintJob> jobs)
    {
        for (var i = 0; i < jobs.Count; i++)
        {
            var job = jobs[i];
            if (For(job.Path, job.Group) is not { } weight) continue;
            var paint = job.Paint;
            jobs[i] = job with { Paint = () => Apply(paint(), weight) };
        }
        return jobs;
    }

    public static Painted Apply(Painted painted, Weight weight)
    {
        var frames = new List<Image>(painted.Frames.Count);
        foreach (var frame in painted.Frames) frames.Add(Outline(frame, weight));
        var shadow = painted.Shadow;
        if (weight.ShadowOpacity > 0f) shadow = ShadowOf(frames[0], weight.ShadowOpacity) ?? shadow;
        return new Painted(frames, shadow, painted.FramesPerSecond);
    }

    /// <summary>
    /// A copy of <paramref name="image"/> grown by the line's width on every side (the pivot stays
    /// on the same painted point), the rim lightened inside the silhouette and the line laid under it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Image Outline(Image image, Weight weight)
    {
        var src = image.Texture;
        var pad = (int)MathF.Ceiling(weight.Line) + 1;
        int sw = src.Width, sh = src.Height;
        int w = sw + 2 * pad, h = sh + 2 * pad;
        var alpha = new float[w * h];
        var colour = new Vector3[w * h];
        var sp = src.Pixels;
        for (var y = 0; y < sh; y++)
            for (var x = 0; x < sw; x++)
            {
                var i = (y * sw + x) * 4;
                var j = (y + pad) * w + x + pad;
                alpha[j] = sp[i + 3] / 255f;
                colour[j] = new Vector3(sp[i], sp[i + 1], sp[i + 2]) / 255f;
            }

        var reach = (int)MathF.Ceiling(MathF.Max(weight.Line, weight.Rim));
        var offsets = new List<(int Dx, int Dy, float Line, float Rim)>();
        for (var dy = -reach; dy <= reach; dy++)
            for (var dx = -reach; dx <= reach; dx++)
            {
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Soft by half a pixel at the edge of each disc, so the line is antialiased.
                offsets.Add((dx, dy, Math.Clamp(weight.Line + 0.5f - d, 0f, 1f), Math.Clamp(weight.Rim + 0.5f - d, 0f, 1f)));
            }

        var texture = new Odonata.Engine.Rendering.Texture(w, h, src.Name);
        var dp = texture.Pixels;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var j = y * w + x;
                var a = alpha[j];
                float grown = 0f, eroded = 1f;
                var edge = Vector3.Zero;
                var edgeWeight = 0f;
                foreach (var (dx, dy, line, rim) in offsets)
                {
                    int xx = x + dx, yy = y + dy;
                    var n = (uint)xx < (uint)w && (uint)yy < (uint)h ? alpha[yy * w + xx] : 0f;
                    if (line > 0f)
                    {
                        // Half-clear paint (glows, wings) still gets a whole line: its edge is what the eye follows.
                        var g = MathF.Min(1f, n * weight.Solid) * line;
                        if (g > grown) grown = g;
                        if (n > 0f)
                        {
                            edge += colour[yy * w + xx] * n;
                            edgeWeight += n;
                        }
                    }
                    if (rim > 0f)
                    {
                        var e = 1f - (1f - n) * rim;
                        if (e < eroded) eroded = e;
                    }
                }
                if (grown <= 0f) continue;

                // The line: the neighbourhood's own colour taken most of the way to black, so
                // a red beetle keeps a red-brown line rather than a sticker's black one.
                var lineColour = (edgeWeight > 0f ? edge / edgeWeight : Vector3.Zero) * 0.18f + new Vector3(0.02f, 0.02f, 0.03f);
                var c = colour[j];
                if (a > 0f && weight.RimLight > 0f)
                {
                    // The rim: how close to the silhouette's edge this pixel is, lightened by as much.
                    // Bright paint needs less light: the line sets it apart.
                    var bright = 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;
                    var rimAmount = Math.Clamp(1f - eroded, 0f, 1f) * weight.RimLight * (1f - weight.SpareBright * bright);
                    var peak = MathF.Max(0.05f, MathF.Max(c.X, MathF.Max(c.Y, c.Z)));
                    var light = weight.OwnHue ? c / peak : new Vector3(1f, 0.98f, 0.9f);
                    c += (light - c) * rimAmount;
                }
                var lineAlpha = grown * 0.92f;
                var outA = a + lineAlpha * (1f - a);
                var outC = outA > 0f ? (c * a + lineColour * lineAlpha * (1f - a)) / outA : c;
                var o = j * 4;
                dp[o] = ToByte(outC.X);
                dp[o + 1] = ToByte(outC.Y);
                dp[o + 2] = ToByte(outC.Z);
                dp[o + 3] = ToByte(outA);
            }
        Pixels.Bleed(texture);
        texture.MarkChanged();
        var pivot = new Vector2((image.Pivot.X * sw + pad) / w, (image.Pivot.Y * sh + pad) / h);
        return new Image(texture, pivot, image.PixelsPerUnit);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A shadow of the outlined picture at <paramref name="opacity"/>.</summary>
    private static Image? ShadowOf(Image image, float opacity)
    {
        var t = image.Texture;
        // A hair under the pixel count, so rounding up gives exactly the picture's size.
        using var s = new Sketch((t.Width - 0.01f) / image.PixelsPerUnit, (t.Height - 0.01f) / image.PixelsPerUnit, image.Pivot, image.PixelsPerUnit);
        if (s.PixelWidth != t.Width || s.PixelHeight != t.Height) return null;
        System.Runtime.InteropServices.Marshal.Copy(t.Pixels, 0, s.Bitmap.GetPixels(), t.Pixels.Length);
        s.Bitmap.NotifyPixelsChanged();
        return s.ShadowImage(t.Name.Split('#')[0] + "#shadow", opacity, 0.03f);
    }
}
