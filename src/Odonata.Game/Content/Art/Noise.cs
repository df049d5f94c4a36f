using System.Runtime.CompilerServices;

namespace Odonata.Game.Content.Art;

/// <summary>
/// Noise that wraps: every lattice is taken modulo its period, so a texture sampled over one
/// period on each axis tiles without a seam. Fully optimised from the first call: it runs a few
/// million times during start-up, long before tiered compilation would get to it.
/// </summary>
internal static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Hash(int x, int y, int seed)
    {
        var h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return h;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Rand(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777215f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Wrap(int i, int period)
    {
        var m = i % period;
        return m < 0 ? m + period : m;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Smooth(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>Value noise in 0..1 at (u, v) in tile units (0..1 is one tile), with <paramref name="period"/> lattice cells per tile.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float u, float v, int period, int seed) => Value(u, v, period, period, seed);

    /// <summary>Value noise with its own number of cells across and down: streaks along the axis with fewer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float u, float v, int periodX, int periodY, int seed)
    {
        var x = u * periodX;
        var y = v * periodY;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var ax = Wrap(x0, periodX);
        var ay = Wrap(y0, periodY);
        var bx = Wrap(x0 + 1, periodX);
        var by = Wrap(y0 + 1, periodY);
        var a = Rand(ax, ay, seed);
        var b = Rand(bx, ay, seed);
        var c = Rand(ax, by, seed);
        var d = Rand(bx, by, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Octaves of value noise, each twice the frequency and half the weight; 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float u, float v, int period, int octaves, int seed, float gain = 0.5f) =>
        Fbm(u, v, period, period, octaves, seed, gain);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float u, float v, int periodX, int periodY, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0f, weight = 1f, total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(u, v, periodX << o, periodY << o, seed + o * 101) * weight;
            total += weight;
            weight *= gain;
        }
        return sum / total;
    }

    /// <summary>Distances to the nearest and second-nearest feature points of a wrapping cell grid, in cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (float F1, float F2) Cells(float u, float v, int period, int seed) => Cells(u, v, period, period, seed);

    /// <summary>As <see cref="Cells(float, float, int, int)"/> with more cells across than down (or the other way): stretched cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (float F1, float F2) Cells(float u, float v, int periodX, int periodY, int seed)
    {
        var x = u * periodX;
        var y = v * periodY;
        var cx = (int)MathF.Floor(x);
        var cy = (int)MathF.Floor(y);
        float f1 = 9f, f2 = 9f;
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                var gx = cx + dx;
                var gy = cy + dy;
                var wx = Wrap(gx, periodX);
                var wy = Wrap(gy, periodY);
                var px = gx + Rand(wx, wy, seed);
                var py = gy + Rand(wx, wy, seed + 7);
                var d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                if (d < f1)
                {
                    f2 = f1;
                    f1 = d;
                }
                else if (d < f2)
                {
                    f2 = d;
                }
            }
        return (f1, f2);
    }

    /// <summary>A fine per-pixel grain in -1..1 that wraps at the texture's size.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Grain(int x, int y, int seed) => Rand(x, y, seed) * 2f - 1f;
}
