using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Odonata.Engine.Physics;

/// <summary>
/// A shape that takes part in contacts and queries. It rides on the <see cref="Rigidbody2D"/> of its
/// own object or of the nearest ancestor; with none anywhere it is a static collider. The object's
/// scale and its turn about z apply to the shape.
/// </summary>
public abstract class Collider2D : Component
{
    private static long _lastId;

    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;
    private Body? _building;

    /// <summary>Fixed order for contact pairs; never reused (a kept collider takes a new one for each life).</summary>
    internal long Id = Interlocked.Increment(ref _lastId);

    internal PhysicsSystem? System;
    internal int ListIndex = -1;
    internal bool Dirty;
    internal uint SeenVersion;
    internal Vector3 SeenScale;
    internal Rigidbody2D? Attached;
    internal Body? Host;
    internal Affine2 HostPose;
    internal readonly List<Fixture> Fixtures = new(1);

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Where the shape sits in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            ShapeChanged();
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            if (_friction == value) return;
            _friction = Math.Max(0f, value);
            ShapeChanged();
        }
    }

    /// <summary>0 stops dead on impact, 1 bounces back at full speed (the larger of the two sides wins).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (_bounciness == value) return;
            _bounciness = Math.Clamp(value, 0f, 1f);
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => Dirty || ListIndex < 0 ? FindRigidbody() : Attached;

    /// <summary>The world box around the shape as the transform places it now.</summary>
    public Bounds2D Bounds => ComputeBounds(Affine2.FromWorld(Transform));

    internal bool WantsWorld => EnableCalled && !IsDestroyed && !GameObject.IsDestroyed;

    internal Rigidbody2D? FindRigidbody() => GameObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>Builds the fixtures for this shape, in the host body's frame.</summary>
    private protected abstract void CreateShapes(in Affine2 toHost);

    private protected abstract Bounds2D ComputeBounds(in Affine2 toWorld);

    /// <summary>Triggers carry no mass, so a sensor added to a body does not change how it spins.</summary>
    private protected float Density => _isTrigger ? 0f : 1f;

    private protected void ShapeChanged() => System?.MarkDirty(this);

    private protected void AddShape(Shape shape)
    {
        var fixture = _building!.CreateFixture(shape);
        fixture.Tag = this;
        // Never a solver sensor, even for triggers: the solver's sensor test allocates on every
        // step. A trigger's contacts are switched off before solving instead (see PhysicsSystem).
        fixture.IsSensor = false;
        fixture.Friction = _friction;
        fixture.Restitution = _bounciness;
        Fixtures.Add(fixture);
    }

    internal void Build(Body host, in Affine2 toHost)
    {
        Host = host;
        HostPose = toHost;
        _building = host;
        try
        {
            CreateShapes(toHost);
        }
        finally
        {
            _building = null;
        }
    }

    internal void RemoveFixtures()
    {
        var host = Host;
        // A body already taken out of the world is dropped whole; its fixtures go with it.
        if (host?.World is not null)
            for (var i = 0; i < Fixtures.Count; i++)
                host.Remove(Fixtures[i]);
        Fixtures.Clear();
        Host = null;
    }

    private protected void RestoreCollider(Collider2D built)
    {
        Id = Interlocked.Increment(ref _lastId);
        _isTrigger = built._isTrigger;
        _offset = built._offset;
        _friction = built._friction;
        _bounciness = built._bounciness;
    }

    /// <summary>Set on a kept object's shape when its life ends: its fixtures stay on the parked body.</summary>
    internal bool Keeping;
    internal bool Parked;

    internal bool Parted => ListIndex < 0 && !Dirty && (Parked || (Fixtures.Count == 0 && Attached is null));

    internal override void EngineEnable()
    {
        System ??= GameObject.Engine.GetSystem<PhysicsSystem>();
        System.Register(this);
    }

    internal override void EngineDisable() => System?.MarkDirty(this);

    internal override void EngineDestroy() => System?.MarkDirty(this);

    /// <summary>Area below which a piece is too thin for the solver.</summary>
    private protected const float MinArea = 1e-6f;

    private protected static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        var area = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }
}
