using System.Numerics;

namespace Odonata.Engine.Rendering;

/// <summary>An axis-aligned rectangle in world units (y up).</summary>
public readonly record struct Rect(float XMin, float YMin, float XMax, float YMax)
{
    public float Width => XMax - XMin;
    public float Height => YMax - YMin;
    public Vector2 Center => new((XMin + XMax) * 0.5f, (YMin + YMax) * 0.5f);
    public Vector2 Min => new(XMin, YMin);
    public Vector2 Max => new(XMax, YMax);

    public static Rect FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, center.X + size.X * 0.5f, center.Y + size.Y * 0.5f);

    public static Rect Point(Vector2 p) => new(p.X, p.Y, p.X, p.Y);

    /// <summary>Touching edges count: a point on the border of the view is in it.</summary>
    public bool Overlaps(in Rect other) =>
        XMin <= other.XMax && other.XMin <= XMax && YMin <= other.YMax && other.YMin <= YMax;

    public bool Contains(Vector2 p) => p.X >= XMin && p.X <= XMax && p.Y >= YMin && p.Y <= YMax;

    public Rect Encapsulate(Vector2 p) =>
        new(MathF.Min(XMin, p.X), MathF.Min(YMin, p.Y), MathF.Max(XMax, p.X), MathF.Max(YMax, p.Y));

    public Rect Expand(float margin) => new(XMin - margin, YMin - margin, XMax + margin, YMax + margin);
}

/// <summary>A rectangle of texture pixels, origin at the top left of the image.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>A colour packed as four bytes, the way vertices carry it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static readonly Color32 White = new(255, 255, 255, 255);

    public static Color32 From(in Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float f)
    {
        var v = f * 255f + 0.5f;
        return v <= 0f ? (byte)0 : v >= 255f ? (byte)255 : (byte)v;
    }
}

/// <summary>A span of real values to draw from, both ends included.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public float Sample(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);

    public static implicit operator FloatRange(float value) => new(value, value);
}

internal static class Affine2D
{
    /// <summary>The orthographic picture of a local point: transform fully, keep x and y.</summary>
    public static Vector2 Project(in Matrix4x4 m, Vector2 p) =>
        new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    public static Vector2 Project(in Matrix4x4 m, Vector3 p) =>
        new(p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41, p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42);

    /// <summary>World bounds of a local rectangle seen through the matrix.</summary>
    public static Rect Bounds(in Matrix4x4 m, in Rect local)
    {
        var a = Project(m, new Vector2(local.XMin, local.YMin));
        var r = Rect.Point(a);
        r = r.Encapsulate(Project(m, new Vector2(local.XMax, local.YMin)));
        r = r.Encapsulate(Project(m, new Vector2(local.XMax, local.YMax)));
        return r.Encapsulate(Project(m, new Vector2(local.XMin, local.YMax)));
    }

    public static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, Math.Max(16, array.Length * 2)));
    }
}
