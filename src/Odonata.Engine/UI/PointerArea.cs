using System.Numerics;

namespace Odonata.Engine.UI;

/// <summary>
/// Makes a world object take pointer events without a collider: a rectangle or a circle in the
/// object's own space (so its position, turn and scale apply). Used when no interface element is under
/// the pointer and the world raycaster found nothing.
/// </summary>
public sealed class PointerArea : Component
{
    public enum AreaShape : byte
    {
        Rectangle,
        Circle,
    }

    public AreaShape Shape { get; set; }

    /// <summary>Width and height of the rectangle, in the object's units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public float Radius { get; set; } = 0.5f;

    /// <summary>The shape's centre relative to the object.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Among overlapping areas the highest order wins, then the nearest to the camera, then the newest.</summary>
    public int Order { get; set; }

    public bool Contains(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        var p = new Vector2(local.X, local.Y) - Offset;
        if (Shape == AreaShape.Circle) return p.LengthSquared() <= Radius * Radius;
        return MathF.Abs(p.X) <= Size.X * 0.5f && MathF.Abs(p.Y) <= Size.Y * 0.5f;
    }

    internal override void EngineEnable() => GameObject.Engine.GetSystem<UISystem>().AddArea(this);

    internal override void EngineDisable() => GameObject.Engine.FindSystem<UISystem>()?.RemoveArea(this);
}
