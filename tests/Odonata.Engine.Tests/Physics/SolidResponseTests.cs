/*
 * Plays out small scenes of solid bodies and checks what the contact response, forces and gravity
 * do to them. Each test opens its TestEngine first, builds objects through Build, attaches a
 * contact log where events matter, and only then runs simulated time. Afterwards it reads
 * velocities, positions and logged collisions, and compares them with values worked out by hand.
 * The tolerances leave room for step-by-step integration and for slight penetration at contacts.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;

namespace Odonata.Engine.Tests.Physics;

public class SolidResponseTests
{
    private static void Near(float expected, float actual, float tolerance, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Bounciness goes on the circle collider while mass and velocity go on the body, so both must
    /// exist before they are set.
    /// </summary>
    private static Rigidbody2D Ball(string name, Vector2 at, Vector2 velocity, float mass = 1f, float bounciness = 0f)
    {
        var o = Build.Object(name, at, BodyKind.Dynamic);
        Build.Circle(o).Bounciness = bounciness;
        var rb = o.GetComponent<Rigidbody2D>()!;
        rb.Mass = mass;
        rb.Velocity = velocity;
        return rb;
    }

    /// <summary>
    /// Expected speeds follow from the common velocity c = (3·massA − 3·massB) / (massA + massB).
    /// Without bounce both bodies end at c; with full bounce each ends at 2c minus its own starting
    /// speed. For masses 1 and 3, c = −1.5, which gives −1.5 for both, or −6 and 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, -3f, 3f)]
    [InlineData(1f, 1f, 3f, -6f, 0f)]
    [InlineData(0f, 1f, 3f, -1.5f, -1.5f)]
    public void Two_dynamic_bodies_meeting_head_on_trade_momentum(float bounciness, float massA, float massB, float expectA, float expectB)
    {
        using var t = new TestEngine();
        var a = Ball("a", new Vector2(-2, 0), new Vector2(3, 0), massA, bounciness);
        var b = Ball("b", new Vector2(2, 0), new Vector2(-3, 0), massB, bounciness);
        var logA = Build.Log(a.GameObject);
        var logB = Build.Log(b.GameObject);

        // The centres start 4 apart and close at 6 a second, so the bodies meet well before the
        // end and the checks see settled speeds.
        t.RunFor(1.5);
        Near(expectA, a.Velocity.X, 0.05f, "a");
        Near(expectB, b.Velocity.X, 0.05f, "b");
        // The bracket is the momentum before impact, with b's share negative because it travels
        // left.
        Near(0f, massA * a.Velocity.X + massB * b.Velocity.X - (massA * 3 - massB * 3), 0.05f, "momentum");
        Near(0f, a.Velocity.Y + b.Velocity.Y, 1e-3f, "no sideways push");

        var hitA = Assert.Single(logA.Collisions);
        var hitB = Assert.Single(logB.Collisions);
        Assert.Same(b.GetComponent<Collider2D>(), hitA.Collider);
        Assert.Same(a.GetComponent<Collider2D>(), hitA.OtherCollider);
        Assert.Same(b, hitA.Rigidbody);
        // Relative velocity is the other body's minus one's own, taken before the impact: −3 − 3 =
        // −6 for a, and the mirror image for b.
        Near(-6f, hitA.RelativeVelocity.X, 0.01f, "b as a sees it");
        Near(6f, hitB.RelativeVelocity.X, 0.01f, "a as b sees it");
        Assert.InRange(hitA.ContactCount, 1, 2);
        Near(0f, hitA.GetContact(0).Point.X, 0.15f, "where they met");
        Near(-1f, hitA.GetContact(0).Normal.X, 1e-3f, "a is pushed back left");
        Near(1f, hitB.GetContact(0).Normal.X, 1e-3f, "b is pushed back right");
        // Without bounce the two travel on together at one speed, so an exit is required only of
        // the pair that flies apart.
        if (bounciness > 0f)
        {
            Assert.Same(hitA.Collider, Assert.Single(logA.Events, e => e.Kind == "CollisionExit").Other);
        }
        t.AssertNoExceptions();
    }

    [Theory]
    [InlineData(BodyKind.None, 0f)]
    [InlineData(BodyKind.None, 1f)]
    [InlineData(BodyKind.Static, 0f)]
    [InlineData(BodyKind.Static, 1f)]
    [InlineData(BodyKind.Kinematic, 0f)]
    [InlineData(BodyKind.Kinematic, 1f)]
    public void A_ball_stops_or_bounces_on_a_wall_that_never_moves(BodyKind wallKind, float bounciness)
    {
        using var t = new TestEngine();
        var ball = Ball("ball", new Vector2(-2, 0), new Vector2(4, 0), bounciness: bounciness);
        var wall = Build.Object("wall", Vector2.Zero, wallKind);
        Build.Box(wall, new Vector2(1, 4));
        var log = Build.Log(ball.GameObject);

        t.RunFor(1.5);
        // A wall that cannot move acts as infinite mass, so a full bounce just reverses the ball's
        // 4 and no bounce leaves 0.
        Near(bounciness > 0 ? -4f : 0f, ball.Velocity.X, 0.05f, "ball speed");
        // The wall's left face is at −0.5 and the ball's radius is 0.5, which puts the resting
        // centre at −1.
        if (bounciness == 0f) Near(-1f, ball.Transform.Position.X, 0.03f, "resting against the wall");
        Assert.Equal(Vector3.Zero, wall.Transform.Position);
        // A wall without a body has no velocity to check, so the pattern skips that case.
        if (wall.GetComponent<Rigidbody2D>() is { } rb) Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(1, log.Count("CollisionEnter"));
        t.AssertNoExceptions();
    }

    [Fact]
    public void A_moving_kinematic_paddle_shoves_a_resting_ball_and_keeps_its_own_course()
    {
        using var t = new TestEngine();
        var paddle = Build.Object("paddle", new Vector2(-2, 0), BodyKind.Kinematic);
        Build.Box(paddle, new Vector2(0.5f, 3));
        var paddleBody = paddle.GetComponent<Rigidbody2D>()!;
        paddleBody.Velocity = new Vector2(2, 0);
        var ball = Ball("ball", Vector2.Zero, Vector2.Zero);

        t.RunFor(2.0);
        // From −2 at 2 a second for 2 s gives 2; any slowing by the ball would show here.
        Near(2f, paddle.Transform.Position.X, 1e-3f, "paddle");
        Near(2f, paddleBody.Velocity.X, 1e-6f, "paddle speed");
        Assert.True(ball.Velocity.X >= 1.95f, $"ball speed {ball.Velocity.X}");
        // Half the paddle's width plus the ball's radius is 0.75; 0.7 allows a little overlap but
        // not a ball that was passed through.
        Assert.True(ball.Transform.Position.X > paddle.Transform.Position.X + 0.7f);
    }

    [Fact]
    public void A_falling_body_lands_on_a_static_floor_and_stays_in_contact()
    {
        using var t = new TestEngine();
        var floor = Build.Object("floor", Vector2.Zero);
        Build.Box(floor, new Vector2(10, 1));
        var crate = Build.Object("crate", new Vector2(0, 3), BodyKind.Dynamic, gravityScale: 1f);
        Build.Box(crate, Vector2.One);
        var log = Build.Log(crate);
        var floorLog = Build.Log(floor);

        t.RunFor(2.0);
        // The floor's top is at 0.5 and the crate's half height is 0.5.
        Near(1f, crate.Transform.Position.Y, 0.03f, "crate on the floor");
        Near(0f, crate.GetComponent<Rigidbody2D>()!.Velocity.Y, 0.05f, "at rest");
        // The whole event list is compared, so a crate that jitters off the floor and back would
        // fail with an extra exit or enter.
        Assert.Equal(new[] { "CollisionEnter" }, log.Events.Select(e => e.Kind));
        Assert.Equal(new[] { "CollisionEnter" }, floorLog.Events.Select(e => e.Kind));
        // OtherRigidbody is the log owner's own side of the contact, and the floor has no body.
        Assert.Null(floorLog.Collisions[0].OtherRigidbody);
        // A drop of 2 units under 9.81 ends at about 6.3 a second, so −4 leaves a wide margin.
        Assert.True(floorLog.Collisions[0].RelativeVelocity.Y < -4f); // it came down hard
    }

    [Fact]
    public void A_force_lasts_one_step_and_an_impulse_changes_velocity_at_once_by_its_size_over_the_mass()
    {
        using var t = new TestEngine(frameSeconds: 0.02);
        var rb = Build.Object("o", Vector2.Zero, BodyKind.Dynamic).GetComponent<Rigidbody2D>()!;
        rb.Mass = 2f;
        rb.AddForce(new Vector2(0, 1), ForceMode2D.Impulse);
        // No step has run yet, so the impulse must act inside AddForce itself: 1 / 2 = 0.5.
        Near(0.5f, rb.Velocity.Y, 1e-6f, "impulse");
        rb.AddForce(new Vector2(10, 0));
        t.RunFrames(1);
        Near(0.1f, rb.Velocity.X, 1e-5f, "10 N on 2 kg for 0.02 s");
        // A force that stayed on would have brought the speed to 0.6 by now.
        t.RunFrames(5);
        Near(0.1f, rb.Velocity.X, 1e-5f, "and no more after it");

        rb.IsKinematic = true;
        rb.AddForce(new Vector2(100, 0), ForceMode2D.Impulse);
        Near(0.1f, rb.Velocity.X, 1e-5f, "a kinematic body ignores forces");
    }

    [Fact]
    public void Gravity_follows_the_world_setting_and_each_body_scale()
    {
        using var t = new TestEngine();
        // This holds only if a fresh engine starts with default gravity, whatever another test has
        // set.
        Assert.Equal(new Vector2(0, -9.81f), Physics2D.Gravity);
        Physics2D.Gravity = new Vector2(0, -10f);
        var full = Build.Object("full", Vector2.Zero, BodyKind.Dynamic, gravityScale: 1f).GetComponent<Rigidbody2D>()!;
        var half = Build.Object("half", new Vector2(5, 0), BodyKind.Dynamic, gravityScale: 0.5f).GetComponent<Rigidbody2D>()!;
        var none = Build.Object("none", new Vector2(10, 0), BodyKind.Dynamic, gravityScale: 0f).GetComponent<Rigidbody2D>()!;
        var kinematic = Build.Object("kin", new Vector2(15, 0), BodyKind.Kinematic, gravityScale: 1f).GetComponent<Rigidbody2D>()!;

        t.RunFor(1.0);
        Near(-10f, full.Velocity.Y, 1e-3f, "full");
        Near(-5f, half.Velocity.Y, 1e-3f, "half");
        Assert.Equal(0f, none.Velocity.Y);
        Assert.Equal(0f, kinematic.Velocity.Y);
        // Updating velocity before position overshoots the exact 5: fifty steps of 0.02 s add up
        // to 5.1.
        Near(-5.1f, full.Transform.Position.Y, 0.15f, "fallen about g t² / 2");
        Assert.Equal(0f, kinematic.Transform.Position.Y);
    }
}
