/*
 * Turns a polygon outline into convex shapes for the physics solver. Assigning the outline sends a
 * private copy through the splitter, which cleans it, keeps it whole if it is already convex and
 * small enough, and otherwise tries two decompositions before settling for the hull. The resulting
 * pieces are cached in local space, so building shapes only maps them through the given transform
 * and never splits again. Bounds come from the outline, not from the pieces.
 */
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.ConvexHull;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Odonata.Engine.Physics;

/// <summary>
/// An outline in the object's local space. A concave outline is split into convex pieces once, when
/// the points are set, so a point in a notch is outside the collider.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private static readonly Vector2[] UnitSquare = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>
    /// Instances start out sharing one static square. That works because these arrays are replaced,
    /// never written in place, and the getter hands out a clone.
    /// </summary>
    private Vector2[] _points = UnitSquare;
    private Vector2[][] _pieces = { UnitSquare };

    /// <summary>A copy of the outline; setting it rebuilds the shape.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = (Vector2[])value.Clone();
            _pieces = ConvexPieces.Split(_points);
            // An empty outline is accepted silently as a collider without shapes; only points that
            // yield no piece are worth a warning.
            if (_pieces.Length == 0 && _points.Length > 0)
                Log.Warn($"PolygonCollider2D on {GameObject?.Path ?? "?"}: outline of {_points.Length} points has no area");
            ShapeChanged();
        }
    }

    /// <summary>How many convex pieces the outline became.</summary>
    public int PieceCount => _pieces.Length;

    private protected override void CreateShapes(in Affine2 toHost)
    {
        // Large enough for any piece, because Split returns none with more than MaxPolygonVertices
        // corners.
        Span<Vector2> mapped = stackalloc Vector2[Settings.MaxPolygonVertices];
        foreach (var piece in _pieces)
        {
            var n = piece.Length;
            for (var i = 0; i < n; i++) mapped[i] = toHost.Apply(piece[i] + Offset);
            // Tested again after mapping, since a scale near zero on one axis can flatten a piece
            // that had area locally. The absolute value keeps mirrored pieces, whose winding is
            // reversed.
            if (MathF.Abs(SignedArea(mapped[..n])) < MinArea) continue;
            var vertices = new Vertices(n);
            for (var i = 0; i < n; i++) vertices.Add(mapped[i].ToAether());
            AddShape(new PolygonShape(vertices, Density));
        }
    }

    private protected override Bounds2D ComputeBounds(in Affine2 toWorld)
    {
        if (_points.Length == 0) return Bounds2D.At(toWorld.Apply(Offset));
        // Seeded from the first corner so that the box does not take in an unrelated point such as
        // the origin.
        var b = Bounds2D.At(toWorld.Apply(_points[0] + Offset));
        for (var i = 1; i < _points.Length; i++) b = b.Including(toWorld.Apply(_points[i] + Offset));
        return b;
    }
}

/// <summary>Splits an outline into convex pieces the solver accepts (at most eight corners each).</summary>
internal static class ConvexPieces
{
    public static Vector2[][] Split(IReadOnlyList<Vector2> outline)
    {
        var v = Clean(outline);
        // Points on one line, such as (0,0), (1,0), (2,0), have zero area and give no pieces.
        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < 1e-6f) return Array.Empty<Vector2[]>();
        v.ForceCounterClockWise();
        if (v.Count <= Settings.MaxPolygonVertices && v.IsConvex()) return new[] { ToArray(v) };

        foreach (var algorithm in new[] { TriangulationAlgorithm.Bayazit, TriangulationAlgorithm.Earclip })
        {
            List<Vertices> parts;
            try
            {
                // Works on a copy, because v is still needed for the area check, the second
                // algorithm and the hull.
                parts = Triangulate.ConvexPartition(new Vertices(v), algorithm);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                continue;
            }
            if (parts.Count > 0 && parts.TrueForAll(Usable) && CoversArea(parts, v))
                return parts.Select(p =>
                {
                    p.ForceCounterClockWise();
                    return ToArray(p);
                }).ToArray();
        }

        // A self-crossing outline: the hull is the best that can be done.
        Log.Warn($"polygon outline of {v.Count} points could not be split into convex pieces; using its hull");
        var hull = GiftWrap.GetConvexHull(v);
        return Usable(hull) ? new[] { ToArray(hull) } : Array.Empty<Vector2[]>();
    }

    private static Vertices Clean(IReadOnlyList<Vector2> outline)
    {
        var v = new Vertices(outline.Count);
        foreach (var p in outline)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            var a = p.ToAether();
            // The limit is a squared distance, so points within about 1e-5 of the last kept one
            // are dropped.
            if (v.Count > 0 && (v[^1] - a).LengthSquared() < 1e-10f) continue;
            v.Add(a);
        }
        // Removes an explicit closing point: a square given as five points, the last repeating the
        // first, becomes four.
        if (v.Count > 1 && (v[0] - v[^1]).LengthSquared() < 1e-10f) v.RemoveAt(v.Count - 1);
        return v;
    }

    private static bool Usable(Vertices p)
    {
        if (p.Count < 3 || p.Count > Settings.MaxPolygonVertices || p.GetArea() < 1e-7f) return false;
        // Forcing the winding can reorder the vertices, so the test runs on a copy and leaves its
        // argument alone.
        var copy = new Vertices(p);
        copy.ForceCounterClockWise();
        return copy.IsConvex();
    }

    // A decomposer that drops a piece would leave a hole in the collider.
    private static bool CoversArea(List<Vertices> parts, Vertices whole)
    {
        var sum = 0f;
        foreach (var p in parts) sum += p.GetArea();
        var total = whole.GetArea();
        // The tolerance is relative: for an outline of area 4, the pieces must sum to within 0.004
        // of it. Overlapping pieces that add too much area fail as well.
        return MathF.Abs(sum - total) <= 1e-3f * total;
    }

    private static Vector2[] ToArray(Vertices v)
    {
        var a = new Vector2[v.Count];
        for (var i = 0; i < a.Length; i++) a[i] = v[i].ToNumerics();
        return a;
    }
}
