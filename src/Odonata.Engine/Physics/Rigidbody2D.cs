using System.Numerics;
using Odonata.Engine;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Odonata.Engine.Physics;

public enum RigidbodyType2D : byte
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or by its transform; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Never moves on its own; like a static collider, but it counts as a body for triggers.</summary>
    Static,
}

public enum ForceMode2D : byte
{
    /// <summary>A force over the next step (mass times acceleration).</summary>
    Force,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
}

/// <summary>
/// Puts an object under the physics simulation. Colliders on this object and on descendants without
/// a body of their own move with it. Angles are degrees, angular velocity degrees per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    // Kinematic and static bodies are dynamic in the solver's eyes (so that they make contacts), with
    // a mass so large that a collision cannot move them measurably.
    internal const float ImmovableMass = 1e9f;

    private RigidbodyType2D _bodyType;
    private bool _simulated = true;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private Vector2 _velocity;
    private float _angularVelocity;

    internal PhysicsSystem? System;
    internal int ListIndex = -1;
    internal bool Dirty;
    internal bool MassDirty;
    internal ABody? Body;
    internal readonly List<Collider2D> Colliders = new(1);

    // The pose the body was last given from (or wrote to) the transform.
    internal uint SyncedVersion;
    internal AVector2 SyncedPosition;
    internal float SyncedAngle;

    internal Vector2 PendingForce;
    internal bool HasMoveTarget;
    internal Vector2 MoveTarget;
    internal bool MovedThisStep;
    internal Vector2 VelocityBeforeMove;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            var v = Velocity;
            var w = AngularVelocity;
            _bodyType = value;
            _velocity = value == RigidbodyType2D.Static ? Vector2.Zero : v;
            _angularVelocity = value == RigidbodyType2D.Static ? 0f : w;
            System?.MarkDirty(this);
        }
    }

    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body and its colliders leave the simulation (no contacts, no queries); on again: they return.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            System?.MarkDirty(this);
        }
    }

    /// <summary>Set directly, whatever the colliders' size; the shapes only decide how it spins.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            if (_mass == value) return;
            _mass = value;
            System?.MarkMassDirty(this);
        }
    }

    /// <summary>How much of the world's gravity applies to this body (dynamic bodies only).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = value;
    }

    /// <summary>Metres per second of the centre of mass.</summary>
    public Vector2 Velocity
    {
        get => Body is not null && _bodyType == RigidbodyType2D.Dynamic ? Body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            if (_bodyType == RigidbodyType2D.Static) return;
            _velocity = value;
            if (Body is not null) Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is not null && _bodyType == RigidbodyType2D.Dynamic ? Body.AngularVelocity * MathUtil.Rad2Deg : _angularVelocity;
        set
        {
            if (_bodyType == RigidbodyType2D.Static) return;
            _angularVelocity = value;
            if (Body is not null) Body.AngularVelocity = value * MathUtil.Deg2Rad;
        }
    }

    /// <summary>Where the simulation has the body (its transform may have been moved since).</summary>
    public Vector2 Position => Body is not null ? Body.Position.ToNumerics() : Transform.Position.XY();

    /// <summary>The body's turn in degrees.</summary>
    public float Rotation => (Body is not null ? Body.Rotation : Convert2D.AngleZ(Transform.Rotation)) * MathUtil.Rad2Deg;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Velocity += force / _mass;
        else PendingForce += force;
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next step by giving it the velocity
    /// that gets it there, so what it runs into is pushed at that speed (a transform move teleports).
    /// Its velocity afterwards is what it was before. Moves beyond the solver's reach in one step jump.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
    }

    internal bool WantsWorld => EnableCalled && !IsDestroyed && !GameObject.IsDestroyed;

    internal bool InSimulation => Body is not null && _simulated;

    /// <summary>The transform's placement as the body's origin and angle in radians.</summary>
    internal (Vector2 Position, float Angle) TransformPose()
    {
        var t = Transform;
        return (t.Position.XY(), Convert2D.AngleZ(t.Rotation));
    }

    internal void CreateBody(nkast.Aether.Physics2D.Dynamics.World world)
    {
        var (p, a) = TransformPose();
        var body = world.CreateBody(p.ToAether(), a, ABodyType.Dynamic);
        body.Tag = this;
        body.SleepingAllowed = false;
        body.IgnoreGravity = true;
        Body = body;
        SyncedVersion = Transform.Version;
        SyncedPosition = body.Position;
        SyncedAngle = body.Rotation;
        Configure();
        if (_bodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = _velocity.ToAether();
            body.AngularVelocity = _angularVelocity * MathUtil.Deg2Rad;
        }
    }

    /// <summary>Takes the kept object's body out of the world with its fixtures, for the next life.</summary>
    internal void Park()
    {
        var body = Body!;
        // The fixtures come off first and go back in the colliders' pass, as a new body's are made.
        foreach (var c in Colliders)
            foreach (var f in c.Fixtures)
                if (f.Body == body) body.Remove(f);
        body.World?.Remove(body);
        Parked = true;
        Keeping = false;
    }

    /// <summary>The parked body back where the transform is now, as a new one would be made.</summary>
    internal void Unpark(nkast.Aether.Physics2D.Dynamics.World world)
    {
        var body = Body!;
        Parked = false;
        // Added back last, where a new body would go: contacts come in the order they would for a fresh one.
        world.Add(body);
        var (p, a) = TransformPose();
        var position = p.ToAether();
        body.SetTransformIgnoreContacts(ref position, a);
        SyncedVersion = Transform.Version;
        SyncedPosition = body.Position;
        SyncedAngle = body.Rotation;
        Configure();
    }

    internal void RemoveBody()
    {
        var body = Body!;
        if (_bodyType == RigidbodyType2D.Dynamic)
        {
            _velocity = body.LinearVelocity.ToNumerics();
            _angularVelocity = body.AngularVelocity * MathUtil.Rad2Deg;
        }
        body.World?.Remove(body);
        Body = null;
    }

    /// <summary>Applies kind and switch to the existing body.</summary>
    internal void Configure()
    {
        var body = Body!;
        body.FixedRotation = _bodyType != RigidbodyType2D.Dynamic;
        if (_bodyType == RigidbodyType2D.Dynamic)
        {
            body.LinearVelocity = _velocity.ToAether();
            body.AngularVelocity = _angularVelocity * MathUtil.Deg2Rad;
        }
        else
        {
            body.LinearVelocity = _bodyType == RigidbodyType2D.Static ? AVector2.Zero : _velocity.ToAether();
            body.AngularVelocity = _bodyType == RigidbodyType2D.Static ? 0f : _angularVelocity * MathUtil.Deg2Rad;
        }
        if (body.Enabled != _simulated) body.Enabled = _simulated;
    }

    /// <summary>Mass as set; the spin inertia follows the solid shapes, scaled to that mass.</summary>
    internal void ApplyMass()
    {
        MassDirty = false;
        var body = Body;
        if (body is null) return;
        body.ResetMassData();
        if (_bodyType != RigidbodyType2D.Dynamic)
        {
            body.Mass = ImmovableMass;
            return;
        }
        var shapeMass = body.Mass;
        var inertia = body.Inertia;
        body.Mass = _mass;
        if (inertia > 0f && shapeMass > 0f) body.Inertia = inertia * _mass / shapeMass;
    }

    // A kept body is taken out of the world before reuse (a fixed step always passes in between).
    internal override string? RecycleRefusal() => null;

    internal override void RestoreBuildState(Component prototype)
    {
        var b = (Rigidbody2D)prototype;
        _bodyType = b._bodyType;
        _simulated = b._simulated;
        _mass = b._mass;
        _gravityScale = b._gravityScale;
        _velocity = b._velocity;
        _angularVelocity = b._angularVelocity;
        PendingForce = Vector2.Zero;
        HasMoveTarget = false;
        MovedThisStep = false;
        Keeping = false;
    }

    /// <summary>Set on a kept object's body when its life ends: park it rather than drop it.</summary>
    internal bool Keeping;
    /// <summary>Its body is switched off and out of every list, waiting for the next life.</summary>
    internal bool Parked;

    /// <summary>Off the system's lists, its body gone or parked: ready for a next life.</summary>
    internal bool Parted => ListIndex < 0 && !Dirty && (Body is null || Parked);

    internal override void EngineEnable()
    {
        System ??= GameObject.Engine.GetSystem<PhysicsSystem>();
        System.Register(this);
    }

    internal override void EngineDisable() => System?.MarkDirty(this);

    internal override void EngineDestroy() => System?.MarkDirty(this);
}
