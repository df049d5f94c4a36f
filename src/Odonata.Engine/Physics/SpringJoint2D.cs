using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Odonata.Engine.Physics;

/// <summary>
/// A spring between this object's <see cref="Rigidbody2D"/> and another body, or a fixed point in
/// the world when <see cref="ConnectedBody"/> is null. It pulls and pushes toward <see cref="Distance"/>.
/// </summary>
public sealed class SpringJoint2D : Component
{
    private Rigidbody2D? _connectedBody;
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private float _distance = 1f;
    private bool _autoConfigureDistance = true;
    private float _frequency = 1f;
    private float _dampingRatio;
    private bool _enableCollision;

    private DistanceJoint? _joint;
    private ABody? _builtA;
    private ABody? _builtB;
    private bool _stale;

    internal PhysicsSystem? System;
    internal int ListIndex = -1;

    /// <summary>The other end's body; null ties the spring to <see cref="ConnectedAnchor"/> in the world.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            _stale = true;
        }
    }

    /// <summary>Where the spring holds this object, in its local space.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            if (_anchor == value) return;
            _anchor = value;
            _stale = true;
        }
    }

    /// <summary>The other end: local to <see cref="ConnectedBody"/>, or a world point without one.</summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            if (_connectedAnchor == value) return;
            _connectedAnchor = value;
            _stale = true;
        }
    }

    /// <summary>The length the spring settles at. Setting it turns <see cref="AutoConfigureDistance"/> off.</summary>
    public float Distance
    {
        get => _distance;
        set
        {
            _distance = Math.Max(0f, value);
            _autoConfigureDistance = false;
            if (_joint is not null) _joint.Length = _distance;
        }
    }

    /// <summary>When the spring is made, take the anchors' separation at that moment as its distance.</summary>
    public bool AutoConfigureDistance
    {
        get => _autoConfigureDistance;
        set => _autoConfigureDistance = value;
    }

    /// <summary>Oscillations per second; 0 makes a rigid rod.</summary>
    public float Frequency
    {
        get => _frequency;
        set
        {
            _frequency = Math.Max(0f, value);
            if (_joint is not null) _joint.Frequency = _frequency;
        }
    }

    /// <summary>0 springs forever, 1 settles without overshoot.</summary>
    public float DampingRatio
    {
        get => _dampingRatio;
        set
        {
            _dampingRatio = Math.Clamp(value, 0f, 1f);
            if (_joint is not null) _joint.DampingRatio = _dampingRatio;
        }
    }

    /// <summary>Whether the two connected bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            if (_enableCollision == value) return;
            _enableCollision = value;
            _stale = true;
        }
    }

    internal bool Registered => ListIndex >= 0;

    /// <summary>Makes, re-makes, switches or drops the joint to match the component and its bodies.</summary>
    internal void Sync(PhysicsSystem system)
    {
        var alive = !IsDestroyed && !GameObject.IsDestroyed;
        var own = alive ? GetComponent<Rigidbody2D>() : null;
        var a = own?.Body;
        ABody? b = _connectedBody is null ? system.StaticBody
            : _connectedBody.Exists() ? _connectedBody.Body : null;
        if (a is null || b is null || a == b)
        {
            Drop();
            if (!alive) system.Unregister(this);
            return;
        }
        if (_joint is not null && (_stale || _joint.World is null || _builtA != a || _builtB != b)) Drop();
        if (_joint is null) Make(system, own!, a, b);
        _joint!.Enabled = EnableCalled;
    }

    private void Make(PhysicsSystem system, Rigidbody2D own, ABody a, ABody b)
    {
        _stale = false;
        // From the transforms: they are what the bodies are synced to before this step.
        var worldA = Transform.TransformPoint(_anchor.WithZ()).XY();
        var worldB = _connectedBody is null ? _connectedAnchor : _connectedBody.Transform.TransformPoint(_connectedAnchor.WithZ()).XY();
        var localA = ToBodyLocal(own, worldA);
        var localB = _connectedBody is null ? worldB : ToBodyLocal(_connectedBody, worldB);
        if (_autoConfigureDistance) _distance = Vector2.Distance(worldA, worldB);
        _joint = new DistanceJoint(a, b, localA.ToAether(), localB.ToAether())
        {
            Length = _distance,
            Frequency = _frequency,
            DampingRatio = _dampingRatio,
            // Tied to the world means tied to the body that carries every static collider.
            CollideConnected = _connectedBody is null || _enableCollision,
        };
        system.World.Add(_joint);
        _builtA = a;
        _builtB = b;
    }

    private static Vector2 ToBodyLocal(Rigidbody2D rb, Vector2 world)
    {
        var (p, angle) = rb.TransformPose();
        var (s, c) = MathF.SinCos(-angle);
        var d = world - p;
        return new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y);
    }

    internal void Drop()
    {
        if (_joint?.World is { } world) world.Remove(_joint);
        _joint = null;
        _builtA = null;
        _builtB = null;
    }

    internal override void EngineEnable()
    {
        System ??= GameObject.Engine.GetSystem<PhysicsSystem>();
        System.Register(this);
    }
}
