/*
 * Checks that SpringJoint2D brings bodies to its rest distance, whether it is tied to a world
 * point or to another body. Each test adds the spring to a small circular weight, runs long enough
 * for the swing to die out, and measures where the weight ends up. The last test goes on with one
 * spring through a kick, a disabling and an enabling, so its phases depend on their order.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;

namespace Odonata.Engine.Tests.Physics;

public class SpringJointTests
{
    private static Rigidbody2D Weight(string name, Vector2 at)
    {
        var o = Build.Object(name, at, BodyKind.Dynamic);
        Build.Circle(o, 0.2f);
        return o.GetComponent<Rigidbody2D>()!;
    }

    /// <summary>
    /// The row with zero frequency must also end at its distance and at rest, so zero does not mean
    /// a spring without effect.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.7f, 1f)]
    [InlineData(1f, 1f, 2.5f)]
    [InlineData(0f, 0f, 1f)]
    public void A_spring_to_a_world_point_settles_the_body_at_its_distance(float frequency, float damping, float distance)
    {
        using var t = new TestEngine();
        // The weight starts 4 from the anchor at (0, 1), farther than any of the distances, so it
        // has to be pulled in.
        var weight = Weight("weight", new Vector2(4, 1));
        var spring = weight.GameObject.AddComponent<SpringJoint2D>();
        spring.ConnectedAnchor = new Vector2(0, 1);
        spring.Distance = distance;
        spring.Frequency = frequency;
        spring.DampingRatio = damping;

        t.RunFor(5.0);
        var d = Vector2.Distance(new Vector2(0, 1), weight.Transform.Position.XY());
        Assert.InRange(d, distance - 0.05f, distance + 0.05f);
        Assert.True(weight.Velocity.Length() < 0.1f, $"still moving at {weight.Velocity}");
        t.AssertNoExceptions();
    }

    [Fact]
    public void A_spring_between_two_bodies_pulls_both_and_keeps_their_centre()
    {
        using var t = new TestEngine();
        var left = Weight("left", new Vector2(-2, 0));
        var right = Weight("right", new Vector2(2, 0));
        var spring = left.GameObject.AddComponent<SpringJoint2D>();
        spring.ConnectedBody = right;
        spring.Distance = 1f;
        spring.Frequency = 2f;
        spring.DampingRatio = 1f;

        t.RunFor(4.0);
        var l = left.Transform.Position.XY();
        var r = right.Transform.Position.XY();
        Assert.InRange(Vector2.Distance(l, r), 0.95f, 1.05f);
        // The spring pulls equally on two equal masses, so their midpoint must stay at 0.
        Assert.True(MathF.Abs(l.X + r.X) < 0.02f, $"centre drifted to {(l.X + r.X) / 2}");
    }

    [Fact]
    public void The_distance_is_measured_when_the_spring_is_made_and_a_disabled_spring_lets_go()
    {
        using var t = new TestEngine();
        var weight = Weight("weight", new Vector2(2, 0));
        var spring = weight.GameObject.AddComponent<SpringJoint2D>();
        spring.Frequency = 1.5f;
        spring.DampingRatio = 1f;
        t.RunFor(0.1);
        // Distance was never assigned; 2 is the length from the weight to the origin.
        Assert.InRange(spring.Distance, 1.999f, 2.001f);

        weight.Velocity = new Vector2(3, 0);
        t.RunFor(4.0);
        Assert.InRange(weight.Transform.Position.X, 1.95f, 2.05f); // pulled back to where it started

        spring.Enabled = false;
        weight.Velocity = new Vector2(3, 0);
        t.RunFor(1.0);
        // Free flight from about 2 at 3 a second for 1 s ends at 5.
        Assert.InRange(weight.Transform.Position.X, 4.9f, 5.1f); // nothing holds it
        Assert.InRange(weight.Velocity.X, 2.99f, 3.01f);

        spring.Enabled = true;
        t.RunFor(4.0);
        // The spring returns to 2 although it was enabled with the weight near 5, so enabling does
        // not measure the distance again.
        Assert.InRange(weight.Transform.Position.X, 1.95f, 2.05f);
        t.AssertNoExceptions();
    }
}
