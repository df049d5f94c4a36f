using System.Numerics;

namespace Odonata.Engine.Rendering;

/// <summary>
/// A thick line through world points as one strip of quads with mitred joins, so neighbouring
/// segments share their edge and leave no gap.
/// </summary>
internal static class Polyline
{
    /// <summary>A join never reaches further than this many half widths (a hairpin would spike).</summary>
    private const float MiterLimit = 4f;

    /// <param name="lengths">Scratch of at least points.Length + 1: distance along the line at each point.</param>
    public static void Build(DrawLayer layer, ReadOnlySpan<Vector2> points, Span<float> lengths, bool closed,
        float startWidth, float endWidth, Color startColor, Color endColor, Color tint, float tileLength, bool tile)
    {
        var n = points.Length;
        if (n < 2) return;
        var total = 0f;
        lengths[0] = 0f;
        for (var i = 1; i < n; i++)
        {
            total += Vector2.Distance(points[i - 1], points[i]);
            lengths[i] = total;
        }
        var closing = closed ? Vector2.Distance(points[n - 1], points[0]) : 0f;
        var full = total + closing;
        if (closed) lengths[n] = full;
        if (full <= 1e-6f) return;

        var previousLeft = -1;
        var count = closed ? n + 1 : n;
        for (var k = 0; k < count; k++)
        {
            var i = k % n;
            var along = k == n ? full : lengths[i];
            var t = along / full;
            var half = Mathf.LerpUnclamped(startWidth, endWidth, t) * 0.5f;
            var offset = JoinOffset(points, i, closed) * half;
            var color = Color32.From(Color.Lerp(startColor, endColor, t) * tint);
            var u = tile ? along / tileLength : t;
            // A closed line ends on a second pair at its first point, so u can run on to its end value.
            var at = points[i];
            var left = layer.AddVertex(at + offset, new Vector2(u, 0f), color);
            layer.AddVertex(at - offset, new Vector2(u, 1f), color);
            if (previousLeft >= 0)
            {
                layer.AddTriangle(previousLeft, previousLeft + 1, left + 1);
                layer.AddTriangle(previousLeft, left + 1, left);
            }
            previousLeft = left;
        }
    }

    /// <summary>The unit-half-width offset to the left of the line at point i.</summary>
    private static Vector2 JoinOffset(ReadOnlySpan<Vector2> p, int i, bool closed)
    {
        var n = p.Length;
        var hasPrev = closed || i > 0;
        var hasNext = closed || i < n - 1;
        var dIn = hasPrev ? Direction(p[(i - 1 + n) % n], p[i]) : Vector2.Zero;
        var dOut = hasNext ? Direction(p[i], p[(i + 1) % n]) : Vector2.Zero;
        if (dIn == Vector2.Zero) dIn = dOut;
        if (dOut == Vector2.Zero) dOut = dIn;
        if (dIn == Vector2.Zero) return Vector2.Zero;
        var nIn = new Vector2(-dIn.Y, dIn.X);
        var nOut = new Vector2(-dOut.Y, dOut.X);
        var sum = nIn + nOut;
        var len = sum.Length();
        if (len < 1e-4f) return nOut; // turned right back on itself
        var miter = sum / len;
        var cos = Vector2.Dot(miter, nOut);
        return miter * MathF.Min(1f / MathF.Max(cos, 1e-4f), MiterLimit);
    }

    private static Vector2 Direction(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var l = d.Length();
        return l < 1e-6f ? Vector2.Zero : d / l;
    }
}
