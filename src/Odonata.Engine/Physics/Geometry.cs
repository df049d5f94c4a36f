using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Odonata.Engine.Physics;

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Bounds2D(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;

    public Vector2 Size => Max - Min;

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    public bool Intersects(Bounds2D other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    internal static Bounds2D At(Vector2 point) => new(point, point);

    internal Bounds2D Including(Vector2 p) => new(Vector2.Min(Min, p), Vector2.Max(Max, p));
}

/// <summary>
/// A 2D affine map, the plane part of a transform: where a collider's local points land in the
/// frame of the body that carries it (or in the world, for static colliders).
/// </summary>
internal readonly struct Affine2
{
    public readonly Vector2 Origin;
    public readonly Vector2 AxisX;
    public readonly Vector2 AxisY;

    public Affine2(Vector2 origin, Vector2 axisX, Vector2 axisY)
    {
        Origin = origin;
        AxisX = axisX;
        AxisY = axisY;
    }

    public static Affine2 FromWorld(Transform t)
    {
        // Row vectors: a local point (x, y, 0) lands at x·row1 + y·row2 + row4.
        var m = t.LocalToWorld;
        return new Affine2(new Vector2(m.M41, m.M42), new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22));
    }

    public Vector2 Apply(Vector2 p) => Origin + p.X * AxisX + p.Y * AxisY;

    public float Determinant => AxisX.X * AxisY.Y - AxisX.Y * AxisY.X;

    /// <summary>The larger stretch of the two axes: what a circle's radius grows by.</summary>
    public float MaxScale => MathF.Max(AxisX.Length(), AxisY.Length());

    /// <summary>The same map seen from a frame at <paramref name="position"/> turned by <paramref name="angle"/> radians.</summary>
    public Affine2 RelativeTo(Vector2 position, float angle)
    {
        var (s, c) = MathF.SinCos(-angle);
        return new Affine2(Rotate(Origin - position, c, s), Rotate(AxisX, c, s), Rotate(AxisY, c, s));
    }

    private static Vector2 Rotate(Vector2 v, float c, float s) => new(c * v.X - s * v.Y, s * v.X + c * v.Y);

    /// <summary>Equal up to float noise from round trips through quaternions and parent matrices.</summary>
    public bool NearlyEquals(in Affine2 o)
    {
        return Near(Origin, o.Origin) && Near(AxisX, o.AxisX) && Near(AxisY, o.AxisY);

        static bool Near(Vector2 a, Vector2 b)
        {
            var tol = 1e-5f * (1f + MathF.Max(MathF.Abs(a.X) + MathF.Abs(a.Y), MathF.Abs(b.X) + MathF.Abs(b.Y)));
            return MathF.Abs(a.X - b.X) <= tol && MathF.Abs(a.Y - b.Y) <= tol;
        }
    }
}

internal static class Convert2D
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The turn about z, in radians, of a rotation (whatever it does about x and y).</summary>
    public static float AngleZ(Quaternion q)
    {
        var x = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        var y = 2f * (q.X * q.Y + q.W * q.Z);
        return MathF.Atan2(y, x);
    }
}

/// <summary>Two colliders in contact, in a fixed order, so a pair looks the same from both sides.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public readonly Collider2D A;
    public readonly Collider2D B;

    public ColliderPair(Collider2D x, Collider2D y)
    {
        if (x.Id < y.Id)
        {
            A = x;
            B = y;
        }
        else
        {
            A = y;
            B = x;
        }
    }

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);
}
