/*
 * Checks how a body and its transform stay in step, in both directions. Simulation writes body
 * movement into the transform, while assigning a transform position teleports the body. The tests
 * cover dynamic and kinematic bodies, a rotated parent, MovePosition and changes of body type at
 * run time. Most compare positions with plain speed times time, so the run lengths and the
 * expected numbers must be changed together.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;

namespace Odonata.Engine.Tests.Physics;

public class SyncTests
{
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_moving_body_writes_its_transform_and_a_transform_move_teleports_it_keeping_its_velocity()
    {
        using var t = new TestEngine();
        var o = Build.Object("o", Vector2.Zero, BodyKind.Dynamic);
        Build.Circle(o);
        var rb = o.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(2, 0);
        rb.AngularVelocity = 90f;

        t.RunFor(1.0);
        Near(new Vector2(2, 0), o.Transform.Position.XY());
        Assert.InRange(o.Transform.EulerAngles.Z, 89.9f, 90.1f);
        Near(rb.Position, o.Transform.Position.XY(), 1e-5f);

        // The move keeps the velocity of 2, so half a second later x is −10 + 1 = −9.
        o.Transform.Position = new Vector3(-10, 5, 0);
        t.RunFor(0.5);
        Near(new Vector2(-9, 5), o.Transform.Position.XY());
        Near(new Vector2(2, 0), rb.Velocity);
    }

    [Fact]
    public void A_body_under_a_turned_and_moved_parent_falls_straight_down_in_the_world()
    {
        using var t = new TestEngine();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 0, 90);
        var child = Build.Object("child", Vector2.Zero, BodyKind.Dynamic, gravityScale: 1f);
        // With worldPositionStays false the child keeps its local place, which puts it at (10, 0)
        // in the world.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 0);
        Build.Circle(child);

        t.RunFor(1.0);
        var p = child.Transform.Position.XY();
        // Under a parent turned by 90° the world's down is the child's local −X, so a fall written
        // in local axes would show up as drift in x.
        Assert.InRange(p.X, 9.999f, 10.001f);
        Assert.InRange(p.Y, -5.2f, -4.8f);
        Near(p, child.GetComponent<Rigidbody2D>()!.Position, 1e-4f);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_one_without_velocity_leaves_its_transform_alone()
    {
        using var t = new TestEngine();
        var mover = Build.Object("mover", Vector2.Zero, BodyKind.Kinematic, gravityScale: 1f).GetComponent<Rigidbody2D>()!;
        mover.Velocity = new Vector2(0, 3);
        mover.AngularVelocity = -45f;
        var still = Build.Object("still", new Vector2(5, 0), BodyKind.Kinematic);
        t.RunFor(0.1);
        // Taken after a first run, so that writes during setup do not count; from here any write
        // to the transform would raise the version.
        var version = still.Transform.Version;

        t.RunFor(1.0);
        // Both runs count: 3 × 1.1 s = 3.3, and −45 × 1.1 = −49.5 degrees. The gravity scale of 1
        // must add nothing to a kinematic body.
        Near(new Vector2(0, 3.3f), mover.Transform.Position.XY(), 2e-3f);
        Assert.InRange(mover.Rotation, -49.6f, -49.4f);
        Assert.Equal(version, still.Transform.Version);
    }

    /// <summary>
    /// Asks for the move from inside a fixed update, and just once, so the steps after it show the
    /// body's ordinary motion.
    /// </summary>
    private sealed class MoveOnce : Behaviour
    {
        public Vector2 Target;
        public bool Done;

        protected override void FixedUpdate()
        {
            if (Done) return;
            Done = true;
            GetComponent<Rigidbody2D>()!.MovePosition(Target);
        }
    }

    [Theory]
    [InlineData(BodyKind.Kinematic)]
    [InlineData(BodyKind.Dynamic)]
    public void Move_position_arrives_in_one_step_and_leaves_the_velocity_as_it_was(BodyKind kind)
    {
        using var t = new TestEngine(frameSeconds: 0.02);
        var o = Build.Object("o", Vector2.Zero, kind);
        Build.Circle(o, 0.2f);
        var rb = o.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(0, 1);
        // The target is set before any frame runs, so the first FixedUpdate already sees it.
        o.AddComponent<MoveOnce>().Target = new Vector2(1.5f, 0);

        t.RunFrames(1);
        // For this one step the move replaces the body's own motion: y stays 0 where the velocity
        // alone would have added 0.02.
        Near(new Vector2(1.5f, 0), o.Transform.Position.XY(), 1e-4f);
        Near(new Vector2(0, 1), rb.Velocity, 1e-4f);
        t.RunFrames(50);
        // Fifty frames of 0.02 s at the untouched velocity add 1 to y.
        Near(new Vector2(1.5f, 1f), o.Transform.Position.XY(), 1e-3f);
    }

    [Fact]
    public void Switching_the_body_kind_at_run_time_changes_how_it_moves()
    {
        using var t = new TestEngine();
        var o = Build.Object("o", Vector2.Zero, BodyKind.Dynamic, gravityScale: 1f);
        Build.Circle(o);
        var rb = o.GetComponent<Rigidbody2D>()!;
        t.RunFor(0.5);
        var falling = rb.Velocity;
        Assert.True(falling.Y < -4f);

        rb.IsKinematic = true;
        t.RunFor(0.5);
        Near(falling, rb.Velocity); // no gravity now, and it keeps the speed it had

        rb.BodyType = RigidbodyType2D.Static;
        var at = o.Transform.Position;
        t.RunFor(0.5);
        Assert.Equal(at, o.Transform.Position);
        // Turning static clears the velocity.
        Assert.Equal(Vector2.Zero, rb.Velocity);

        rb.BodyType = RigidbodyType2D.Dynamic;
        t.RunFor(0.5);
        // Half a second of gravity from rest gives about −4.9; a speed kept from before would have
        // made it about twice that.
        Assert.InRange(rb.Velocity.Y, -5f, -4.8f);
        t.AssertNoExceptions();
    }
}
