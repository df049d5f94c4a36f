using System.Runtime.CompilerServices;
using Odonata.Engine;

namespace Odonata.Game.Content.Art;

/// <summary>The painters' shorthand, brought in with <c>using static</c>: colours by hex, seeded draws, soft edges.</summary>
internal static class PaintKit
{
    /// <summary>A colour written "#rrggbb" or "#rrggbbaa".</summary>
    public static Color H(string hex) => Style.Hex(hex);

    /// <summary>A draw in [0, 1) from a painter's own seeded generator.</summary>
    public static float R(Random rng) => (float)rng.NextDouble();

    /// <summary>A draw in [min, max) from a painter's own seeded generator.</summary>
    public static float R(Random rng, float min, float max) => min + (max - min) * (float)rng.NextDouble();

    /// <summary>0 below <paramref name="a"/>, 1 above <paramref name="b"/>, an S-curve between.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Smoothstep(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
