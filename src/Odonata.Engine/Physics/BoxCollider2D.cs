/*
 * Supplies the rectangle for a 2D collider. Corners maps the four corners through a given affine
 * map, into the host body's frame for the fixture or into the world for the bounds, and a new Size
 * queues a rebuild through ShapeChanged.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Odonata.Engine.Physics;

/// <summary>A rectangle centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            value = Vector2.Abs(value);
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    private void Corners(in Affine2 map, Span<Vector2> into)
    {
        var h = _size * 0.5f;
        into[0] = map.Apply(Offset + new Vector2(-h.X, -h.Y));
        into[1] = map.Apply(Offset + new Vector2(h.X, -h.Y));
        into[2] = map.Apply(Offset + new Vector2(h.X, h.Y));
        into[3] = map.Apply(Offset + new Vector2(-h.X, h.Y));
    }

    private protected override void CreateShapes(in Affine2 toHost)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(toHost, c);
        // Abs because a mirroring scale makes the area negative. A 0.001 by 0.0005 box has area
        // 5e-7, under the limit, and gets no fixture.
        if (MathF.Abs(SignedArea(c)) < MinArea) return;
        var vertices = new Vertices(4);
        foreach (var p in c) vertices.Add(p.ToAether());
        AddShape(new PolygonShape(vertices, Density));
    }

    private protected override Bounds2D ComputeBounds(in Affine2 toWorld)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(toWorld, c);
        // Grown from a corner, not from zero, which would pull in the world origin.
        var b = Bounds2D.At(c[0]);
        for (var i = 1; i < 4; i++) b = b.Including(c[i]);
        return b;
    }
}
