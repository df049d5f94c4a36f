/*
 * Shared helpers from which the physics tests build their scenes and read the outcome. Build
 * creates objects with an optional body and adds colliders and logs. TransformMover then shifts an
 * object on each fixed step, and ContactLog stores the callbacks that reach it for the test to
 * count afterwards.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;

namespace Odonata.Engine.Tests.Physics;

/// <summary>Records every contact callback its object hears, and can act on the first enter.</summary>
public sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Events stay in order of arrival, each with the fixed step count at that moment, so tests can
    /// compare order and timing. StepOf throws if no event of the kind was logged.
    /// </summary>
    public readonly List<(string Kind, Collider2D Other, long Step)> Events = new();
    public readonly List<Collision2D> Collisions = new();
    /// <summary>
    /// Runs on each trigger or collision enter, after the event is noted. A hook meant for a single
    /// enter has to guard itself.
    /// </summary>
    public Action<ContactLog, Collider2D>? OnEnter;

    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    /// <summary>The fixed step during which the first event of this kind arrived.</summary>
    public long StepOf(string kind) => Events.First(e => e.Kind == kind).Step;

    public int Count(string kind, Collider2D other) => Events.Count(e => e.Kind == kind && e.Other == other);

    private void Note(string kind, Collider2D other) => Events.Add((kind, other, GameObject.Engine.Clock.FixedStepCount));

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        Note("TriggerEnter", other);
        OnEnter?.Invoke(this, other);
    }

    protected override void OnTriggerExit2D(Collider2D other) => Note("TriggerExit", other);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        Note("CollisionEnter", collision.Collider);
        Collisions.Add(collision);
        OnEnter?.Invoke(this, collision.Collider);
    }

    protected override void OnCollisionExit2D(Collision2D collision) => Note("CollisionExit", collision.Collider);
}

/// <summary>Moves its object by its transform every fixed step, the way game code drives enemies and shots.</summary>
public sealed class TransformMover : Behaviour
{
    /// <summary>
    /// Distance per fixed step, not per second: 0.1 at 0.02 s a step is 5 units a second.
    /// </summary>
    public Vector2 Step;

    protected override void FixedUpdate() => Transform.Position += Step.WithZ();
}

/// <summary>
/// None adds no Rigidbody2D at all, which the contact rules treat differently from Static.
/// </summary>
public enum BodyKind
{
    None,
    Dynamic,
    Kinematic,
    Static,
}

public static class Build
{
    /// <summary>
    /// The gravity scale applies only when a body is added. Its default of zero keeps dynamic
    /// bodies from falling out of place during a test.
    /// </summary>
    public static GameObject Object(string name, Vector2 at, BodyKind body = BodyKind.None, float gravityScale = 0f)
    {
        var o = new GameObject(name);
        o.Transform.Position = at.WithZ();
        if (body != BodyKind.None)
        {
            var rb = o.AddComponent<Rigidbody2D>();
            rb.BodyType = body switch
            {
                BodyKind.Dynamic => RigidbodyType2D.Dynamic,
                BodyKind.Kinematic => RigidbodyType2D.Kinematic,
                _ => RigidbodyType2D.Static,
            };
            rb.GravityScale = gravityScale;
        }
        return o;
    }

    public static CircleCollider2D Circle(GameObject o, float radius = 0.5f, bool trigger = false)
    {
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static BoxCollider2D Box(GameObject o, Vector2 size, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static ContactLog Log(GameObject o) => o.AddComponent<ContactLog>();

    public static PhysicsSystem Physics(TestEngine t) => t.Engine.GetSystem<PhysicsSystem>();
}
