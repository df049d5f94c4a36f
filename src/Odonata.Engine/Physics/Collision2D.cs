using System.Numerics;

namespace Odonata.Engine.Physics;

/// <summary>One point where two solid colliders touch.</summary>
/// <param name="Point">World position of the contact.</param>
/// <param name="Normal">Unit direction from the other collider toward this one: the way this side is pushed.</param>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>
/// A solid contact as one side sees it. <see cref="Collider"/> is the other side's collider and
/// <see cref="OtherCollider"/> this side's own, the naming game code expects.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D _p0;
    private readonly ContactPoint2D _p1;

    internal Collision2D(Collider2D other, Collider2D own, Vector2 relativeVelocity, int contactCount, ContactPoint2D p0, ContactPoint2D p1)
    {
        Collider = other;
        OtherCollider = own;
        Rigidbody = other.Attached;
        OtherRigidbody = own.Attached;
        RelativeVelocity = relativeVelocity;
        ContactCount = contactCount;
        _p0 = p0;
        _p1 = p1;
    }

    /// <summary>The collider that was hit (the other side's).</summary>
    public Collider2D Collider { get; }

    /// <summary>This side's collider.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>The other side's body; null for a static collider.</summary>
    public Rigidbody2D? Rigidbody { get; }

    public Rigidbody2D? OtherRigidbody { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>
    /// The other side's velocity minus this side's, taken before the step resolved the impact (for an
    /// exit, as they part).
    /// </summary>
    public Vector2 RelativeVelocity { get; }

    /// <summary>Touching points: one or two on enter, none on exit.</summary>
    public int ContactCount { get; }

    public ContactPoint2D GetContact(int index) => (uint)index < (uint)ContactCount
        ? index == 0 ? _p0 : _p1
        : throw new ArgumentOutOfRangeException(nameof(index));
}

/// <summary>What a ray found: the nearest collider it crossed, or nothing.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public bool Hit => Collider is not null;

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public Transform? Transform => Collider?.Transform;
}

/// <summary>The running engine's physics: settings and queries against the colliders in the world.</summary>
public static class Physics2D
{
    private static PhysicsSystem System => Engine.Current.GetSystem<PhysicsSystem>();

    /// <summary>Acceleration applied to dynamic bodies, times their gravity scale. Default (0, −9.81).</summary>
    public static Vector2 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>Whether trigger colliders answer queries (they do by default).</summary>
    public static bool QueriesHitTriggers
    {
        get => System.QueriesHitTriggers;
        set => System.QueriesHitTriggers = value;
    }

    /// <summary>The topmost collider (latest created object) containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point) => System.OverlapPoint(point);

    /// <summary>Every collider containing the point, topmost first; returns how many were added.</summary>
    public static int OverlapPointAll(Vector2 point, List<Collider2D> results) => System.OverlapPointAll(point, results);

    /// <summary>The topmost collider overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius) => System.OverlapCircle(center, radius);

    /// <summary>The first collider along the ray within <paramref name="distance"/>.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity) =>
        System.Raycast(origin, direction, distance);
}
