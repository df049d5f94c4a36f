/*
 * Builds Skia paths from a few numbers or points, in world units with y up, for a Sketch to fill,
 * stroke, clip or blur. The helpers work in layers: Blob and Profile compute points and pass them
 * to SmoothClosed, Star ends in Polygon, Arc in Polyline, and turned or mirrored shapes go through
 * Transformed. Builders are disposed as soon as their path is detached, so the caller owns the
 * returned path and disposes it. Nothing is kept between calls; the only outside state touched is
 * the Random given to Blob, which it advances.
 */
using System.Numerics;
using SkiaSharp;

namespace Odonata.Game.Content.Art;

/// <summary>Outlines in world units, built once and drawn by a <see cref="Sketch"/>.</summary>
internal static class Shapes
{
    public static SKPoint P(Vector2 v) => new(v.X, v.Y);

    public static SKPoint P(float x, float y) => new(x, y);

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        // With y up, the rectangle's top field holds the smaller y, which is the lower edge as
        // painted.
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static SKPath Circle(Vector2 c, float r) => Ellipse(c.X, c.Y, r, r);

    /// <summary>An ellipse turned by <paramref name="degrees"/> about its centre.</summary>
    public static SKPath Ellipse(Vector2 c, float rx, float ry, float degrees)
    {
        using var e = Ellipse(0, 0, rx, ry);
        // The ellipse is built at the origin so that turning it leaves its centre in place; the
        // move must come after the turn, or the centre would swing round the origin.
        return Transformed(e, SKMatrix.CreateRotationDegrees(degrees).PostConcat(SKMatrix.CreateTranslation(c.X, c.Y)));
    }

    public static SKPath RoundRect(float cx, float cy, float w, float h, float r)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2), r, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Rect(float x0, float y0, float x1, float y1)
    {
        using var b = new SKPathBuilder();
        // Sorting the corners lets callers give them in either order: (3, 0, 1, 2) spans x from 1
        // to 3.
        b.AddRect(new SKRect(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1)), SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>
    /// Needs at least one point, since the first is read unconditionally. Closing the contour draws
    /// the last edge, so the first point need not be repeated.
    /// </summary>
    public static SKPath Polygon(ReadOnlySpan<Vector2> points)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(P(points[0]));
        for (var i = 1; i < points.Length; i++) b.LineTo(P(points[i]));
        b.Close();
        return b.Detach();
    }

    public static SKPath Polyline(ReadOnlySpan<Vector2> points)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(P(points[0]));
        for (var i = 1; i < points.Length; i++) b.LineTo(P(points[i]));
        return b.Detach();
    }

    /// <summary>A closed curve through every point (Catmull-Rom turned into cubic Béziers).</summary>
    public static SKPath SmoothClosed(ReadOnlySpan<Vector2> p, float tension = 1f)
    {
        using var b = new SKPathBuilder();
        var n = p.Length;
        b.MoveTo(P(p[0]));
        for (var i = 0; i < n; i++)
        {
            // Indices wrap so the seam is as smooth as the rest: with four points and i = 0, the
            // neighbours are p[3] before and p[2] after.
            var p0 = p[(i - 1 + n) % n];
            var p1 = p[i];
            var p2 = p[(i + 1) % n];
            var p3 = p[(i + 2) % n];
            // Each handle runs parallel to the line between the neighbours of its point, so
            // adjoining segments share a tangent. With p0 = (0, 0), p2 = (6, 0) and tension 1, c1
            // lies one unit right of p1; tension 0 gives straight sides.
            var c1 = p1 + (p2 - p0) * (tension / 6f);
            var c2 = p2 - (p3 - p1) * (tension / 6f);
            b.CubicTo(P(c1), P(c2), P(p2));
        }
        b.Close();
        return b.Detach();
    }

    /// <summary>An open curve through every point, ends clamped.</summary>
    public static SKPath SmoothOpen(ReadOnlySpan<Vector2> p, float tension = 1f)
    {
        using var b = new SKPathBuilder();
        var n = p.Length;
        b.MoveTo(P(p[0]));
        for (var i = 0; i < n - 1; i++)
        {
            // At the ends the missing neighbour is replaced by the end point itself. A single
            // point adds no curve, only the starting move.
            var p0 = p[Math.Max(i - 1, 0)];
            var p1 = p[i];
            var p2 = p[i + 1];
            var p3 = p[Math.Min(i + 2, n - 1)];
            var c1 = p1 + (p2 - p0) * (tension / 6f);
            var c2 = p2 - (p3 - p1) * (tension / 6f);
            b.CubicTo(P(c1), P(c2), P(p2));
        }
        return b.Detach();
    }

    /// <summary>A lumpy closed shape: an ellipse whose radius wanders by up to <paramref name="jitter"/>.</summary>
    public static SKPath Blob(Vector2 centre, float rx, float ry, int points, float jitter, Random rng, float degrees = 0f)
    {
        Span<Vector2> p = stackalloc Vector2[points];
        var turn = degrees * MathF.PI / 180f;
        // One random number is drawn here and one per point below, so a seeded generator repeats
        // the shape only while the number and order of draws stay the same.
        var phase = (float)rng.NextDouble() * MathF.Tau;
        for (var i = 0; i < points; i++)
        {
            var a = i * MathF.Tau / points + phase;
            // A jitter of 0.2 scales both radii by 0.8 to 1.2, before the turn, so the lumps
            // follow the ellipse's own axes.
            var k = 1f + ((float)rng.NextDouble() * 2f - 1f) * jitter;
            var v = new Vector2(MathF.Cos(a) * rx * k, MathF.Sin(a) * ry * k);
            p[i] = centre + Rotate(v, turn);
        }
        return SmoothClosed(p);
    }

    /// <summary>Round at <paramref name="tail"/>, pointed at <paramref name="tip"/>.</summary>
    public static SKPath Teardrop(Vector2 tail, Vector2 tip, float radius)
    {
        // Tail and tip must differ, because normalising a zero vector gives NaN.
        var axis = Vector2.Normalize(tip - tail);
        var side = new Vector2(-axis.Y, axis.X);
        using var b = new SKPathBuilder();
        b.MoveTo(P(tip));
        // The round end reaches one radius beyond the tail, so the whole shape is the tail-to-tip
        // distance plus the radius long.
        b.CubicTo(P(tip - axis * (Vector2.Distance(tip, tail) * 0.45f) + side * radius * 0.9f), P(tail + side * radius), P(tail + side * radius * 0.001f - axis * radius));
        b.CubicTo(P(tail - side * radius), P(tip - axis * (Vector2.Distance(tip, tail) * 0.45f) - side * radius * 0.9f), P(tip));
        b.Close();
        return b.Detach();
    }

    /// <summary>A leaf or petal from <paramref name="root"/> to <paramref name="tip"/>, widest at <paramref name="widest"/> of its length, bent sideways by <paramref name="bend"/>.</summary>
    public static SKPath Leaf(Vector2 root, Vector2 tip, float width, float bend = 0f, float widest = 0.45f)
    {
        var axis = tip - root;
        var len = axis.Length();
        var dir = axis / len;
        var side = new Vector2(-dir.Y, dir.X);
        // Both widest and bend are fractions of the length. From (0, 0) to (0, 2) with bend 0.1
        // and the default widest, side is (-1, 0) and mid is (-0.2, 0.9).
        var mid = root + axis * widest + side * bend * len;
        using var b = new SKPathBuilder();
        b.MoveTo(P(root));
        b.CubicTo(P(root + side * width * 0.5f + axis * 0.1f), P(mid + side * width * 0.5f - axis * 0.1f), P(mid + side * width * 0.5f));
        b.CubicTo(P(mid + side * width * 0.5f + axis * 0.25f), P(tip + side * width * 0.12f - dir * len * 0.1f), P(tip));
        b.CubicTo(P(tip - side * width * 0.12f - dir * len * 0.1f), P(mid - side * width * 0.5f + axis * 0.25f), P(mid - side * width * 0.5f));
        b.CubicTo(P(mid - side * width * 0.5f - axis * 0.1f), P(root - side * width * 0.5f + axis * 0.1f), P(root));
        b.Close();
        return b.Detach();
    }

    public static SKPath Star(Vector2 c, int points, float outer, float inner, float degrees = 90f)
    {
        Span<Vector2> p = stackalloc Vector2[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            // Corners alternate outer and inner, half a point's angle apart: five points step by
            // 36 degrees, starting straight up by default.
            var a = (degrees + i * 180f / points) * MathF.PI / 180f;
            var r = (i & 1) == 0 ? outer : inner;
            p[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p);
    }

    /// <summary>A rod with round ends.</summary>
    public static SKPath Capsule(Vector2 a, Vector2 b, float radius)
    {
        var dir = Vector2.Normalize(b - a);
        var side = new Vector2(-dir.Y, dir.X) * radius;
        using var pb = new SKPathBuilder();
        pb.MoveTo(P(a + side));
        pb.LineTo(P(b + side));
        // Sweeping by -180 from the side carries the arc through the rod's direction, round the
        // outside of the end. For a rod along +x it runs from 90 through 0 to -90 degrees.
        pb.ArcTo(new SKRect(b.X - radius, b.Y - radius, b.X + radius, b.Y + radius), Deg(side), -180f, false);
        pb.LineTo(P(a - side));
        pb.ArcTo(new SKRect(a.X - radius, a.Y - radius, a.X + radius, a.Y + radius), Deg(-side), -180f, false);
        pb.Close();
        return pb.Detach();
    }

    /// <summary>A closed outline from a list of (x, half width) stations along y, mirrored about x = 0.</summary>
    public static SKPath Profile(ReadOnlySpan<Vector2> stations)
    {
        var n = stations.Length;
        Span<Vector2> p = stackalloc Vector2[n * 2];
        for (var i = 0; i < n; i++)
        {
            // A station's X becomes the height and its Y the half width, hence the swap.
            p[i] = new Vector2(stations[i].Y, stations[i].X);
            // The mirrored side is filled backwards so the outline goes along one side and returns
            // down the other; with three stations, the first fills p[0] and p[5].
            p[2 * n - 1 - i] = new Vector2(-stations[i].Y, stations[i].X);
        }
        return SmoothClosed(p);
    }

    public static SKPath Transformed(SKPath path, SKMatrix m)
    {
        using var b = new SKPathBuilder();
        b.AddPath(path, in m, SKPathAddMode.Append);
        return b.Detach();
    }

    /// <summary>The path mirrored about the y axis.</summary>
    public static SKPath Mirrored(SKPath path) => Transformed(path, SKMatrix.CreateScale(-1f, 1f));

    /// <summary>
    /// If Skia cannot combine the paths, the result is a copy of the first, so the caller still
    /// gets a separate path to dispose.
    /// </summary>
    public static SKPath Union(SKPath a, SKPath b) => a.Op(b, SKPathOp.Union) ?? new SKPath(a);

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>An open arc about <paramref name="c"/>, from <paramref name="from"/> degrees round to <paramref name="to"/> (anticlockwise, y up).</summary>
    public static SKPath Arc(Vector2 c, float radius, float from, float to, int steps = 24)
    {
        Span<Vector2> points = stackalloc Vector2[steps + 1];
        // Both ends are included, so steps must be at least 1; 0 to 90 degrees in 24 steps
        // advances 3.75 degrees each time.
        for (var i = 0; i <= steps; i++) points[i] = c + Polar(from + (to - from) * i / steps, radius);
        return Polyline(points);
    }

    public static Vector2 Polar(float degrees, float length)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * length;
    }

    /// <summary>
    /// Gives degrees from +x toward +y, the same sense in which ArcTo measures its start angle.
    /// </summary>
    private static float Deg(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
}
