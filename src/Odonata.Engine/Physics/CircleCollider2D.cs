/*
 * Supplies the circle for a 2D collider: fixture and bounds both scale the radius by the map's
 * larger axis, and a new Radius queues a rebuild through ShapeChanged.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Odonata.Engine.Physics;

/// <summary>A circle centred on <see cref="Collider2D.Offset"/>; an uneven scale stretches it by the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            value = MathF.Abs(value);
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override string? RecycleRefusal() => null;

    internal override void RestoreBuildState(Component prototype)
    {
        // The cast requires a prototype of this same type; the radius is then set without queuing
        // a rebuild.
        var b = (CircleCollider2D)prototype;
        RestoreCollider(b);
        Keeping = false;
        _radius = b._radius;
    }

    private protected override void CreateShapes(in Affine2 toHost)
    {
        // Radius 0.5 under scale (2, 3) becomes 1.5; a result below 1e-4 makes no fixture.
        var r = _radius * toHost.MaxScale;
        if (r < 1e-4f) return;
        AddShape(new CircleShape(r, Density) { Position = toHost.Apply(Offset).ToAether() });
    }

    private protected override Bounds2D ComputeBounds(in Affine2 toWorld)
    {
        var c = toWorld.Apply(Offset);
        var r = new Vector2(_radius * toWorld.MaxScale);
        return new Bounds2D(c - r, c + r);
    }
}
