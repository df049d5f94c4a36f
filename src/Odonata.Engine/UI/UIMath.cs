using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.UI;

/// <summary>
/// Interface geometry. Element space is canvas units, y up. A canvas is 1080 × 1920 units with its
/// root at the centre; the screen layer (and pointer input) is the same canvas with the origin at the
/// top left and y down.
/// </summary>
internal static class UIMath
{
    public const float HalfWidth = Canvas.ReferenceWidth / 2f;
    public const float HalfHeight = Canvas.ReferenceHeight / 2f;

    /// <summary>Canvas-centred units (y up) to screen-layer pixels (y down).</summary>
    public static readonly Matrix3x2 RootToLayer = new(1f, 0f, 0f, -1f, HalfWidth, HalfHeight);

    public static Vector2 LayerToRoot(Vector2 p) => new(p.X - HalfWidth, HalfHeight - p.Y);

    /// <summary>The transform's own placement in its parent, seen straight down z.</summary>
    public static Matrix3x2 Local(Transform t)
    {
        var s = t.LocalScale;
        var p = t.LocalPosition;
        var q = t.LocalRotation;
        if (q == Quaternion.Identity) return new Matrix3x2(s.X, 0f, 0f, s.Y, p.X, p.Y);
        var m = Matrix4x4.CreateFromQuaternion(q);
        return new Matrix3x2(m.M11 * s.X, m.M12 * s.X, m.M21 * s.Y, m.M22 * s.Y, p.X, p.Y);
    }

    /// <summary>Element space to its canvas's centred units, leaving out where the canvas root itself sits.</summary>
    public static Matrix3x2 ToCanvas(Transform t)
    {
        var m = Matrix3x2.Identity;
        for (var x = t; x is not null && !IsCanvasRoot(x); x = x.Parent) m *= Local(x);
        return m;
    }

    /// <summary>Element space to screen-layer pixels.</summary>
    public static Matrix3x2 ToLayer(Transform t) => ToCanvas(t) * RootToLayer;

    public static bool IsCanvasRoot(Transform t) => t.GameObject.GetComponent<Canvas>() is not null;

    /// <summary>How many layer units one local unit spans (the square root of the area scale).</summary>
    public static float Scale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    public static bool IsAxisAligned(in Matrix3x2 m) => (m.M12 == 0f && m.M21 == 0f) || (m.M11 == 0f && m.M22 == 0f);

    public static Rect Bounds(in Rect r, in Matrix3x2 m)
    {
        var b = Rect.Point(Vector2.Transform(new Vector2(r.XMin, r.YMin), m));
        b = b.Encapsulate(Vector2.Transform(new Vector2(r.XMax, r.YMin), m));
        b = b.Encapsulate(Vector2.Transform(new Vector2(r.XMax, r.YMax), m));
        return b.Encapsulate(Vector2.Transform(new Vector2(r.XMin, r.YMax), m));
    }

    public static Rect Intersect(in Rect a, in Rect b) =>
        new(MathF.Max(a.XMin, b.XMin), MathF.Max(a.YMin, b.YMin), MathF.Min(a.XMax, b.XMax), MathF.Min(a.YMax, b.YMax));

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // Critically damped spring, stable for any step.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }
}
