/*
 * Tests the static Physics2D queries: points, circles and rays. Most cases ask straight after
 * building the objects, without running a step, because queries must reflect the current colliders
 * and transforms. Expected hits follow from the geometry and from creation order, and switching
 * off QueriesHitTriggers takes trigger colliders out of the results.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;

namespace Odonata.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void Overlap_point_prefers_the_latest_object_and_the_full_list_names_each_collider_once()
    {
        using var t = new TestEngine();
        var back = Build.Box(Build.Object("back", Vector2.Zero), new Vector2(4, 4));
        var l = Build.Object("l", Vector2.Zero, BodyKind.Kinematic).AddComponent<PolygonCollider2D>();
        // The outline is a 2 by 2 square without its upper right quarter, so (1.5, 1.5) lies in
        // the notch and only the back box answers there.
        l.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        var front = Build.Circle(Build.Object("front", new Vector2(0.5f, 0.5f)), 0.8f, trigger: true);

        // All three colliders cover this point and the front circle was created last, so it wins.
        // At (1.5, 0.5) the circle is out of reach, 1.0 away against a radius of 0.8, and the L
        // comes next.
        Assert.Same(front, Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f)));
        Assert.Same(l, Physics2D.OverlapPoint(new Vector2(1.5f, 0.5f)));
        Assert.Same(back, Physics2D.OverlapPoint(new Vector2(1.5f, 1.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 3)));

        var results = new List<Collider2D>();
        // The inner corner of the L belongs to every piece it was split into: still one entry for it.
        Assert.Equal(3, Physics2D.OverlapPointAll(new Vector2(1f, 1f), results));
        Assert.Equal(new Collider2D[] { front, l, back }, results);

        // The front circle is a trigger, so it drops out and the L, next in order, answers for the
        // same point.
        Physics2D.QueriesHitTriggers = false;
        Assert.Same(l, Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f)));
    }

    [Fact]
    public void Overlap_circle_finds_what_the_circle_touches()
    {
        using var t = new TestEngine();
        var box = Build.Box(Build.Object("box", new Vector2(3, 0)), Vector2.One);
        // The box's left side is at x 2.5, which is 0.7 from the circle's centre: a radius of 0.75
        // reaches it and 0.6 does not.
        Assert.Same(box, Physics2D.OverlapCircle(new Vector2(1.8f, 0), 0.75f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.8f, 0), 0.6f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3, 3), 1f));
    }

    [Fact]
    public void Raycast_reports_the_nearest_hit_with_point_normal_and_distance()
    {
        using var t = new TestEngine();
        var near = Build.Box(Build.Object("near", Vector2.Zero), Vector2.One);
        Build.Box(Build.Object("far", new Vector2(3, 0), BodyKind.Dynamic), Vector2.One);
        var gate = Build.Circle(Build.Object("gate", new Vector2(-2, 0)), 0.25f, trigger: true);

        var hit = Physics2D.Raycast(new Vector2(-5, 0), new Vector2(2, 0));
        Assert.Same(gate, hit.Collider);

        // With the gate ignored the ray goes on to the solid boxes, and the near one must win over
        // the far one.
        Physics2D.QueriesHitTriggers = false;
        hit = Physics2D.Raycast(new Vector2(-5, 0), new Vector2(2, 0));
        Assert.True(hit.Hit);
        Assert.Same(near, hit.Collider);
        Assert.True(Vector2.Distance(new Vector2(-0.5f, 0), hit.Point) < 0.02f, $"{hit.Point}");
        Assert.True(Vector2.Distance(new Vector2(-1, 0), hit.Normal) < 1e-3f, $"{hit.Normal}");
        // The near face is at x -0.5, 4.5 from the start. The direction has length 2, so this also
        // shows that distance is in world units and not in multiples of the direction.
        Assert.InRange(hit.Distance, 4.48f, 4.52f);

        // A length of 4 ends at x -1, short of the face at -0.5. A ray pointing away and one with
        // no direction must report no hit as well.
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 4f).Hit);
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), -Vector2.UnitX).Hit);
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.Zero).Hit);
    }

    [Fact]
    public void Queries_see_new_colliders_and_transform_moves_without_waiting_for_a_step()
    {
        using var t = new TestEngine();
        var o = Build.Object("o", Vector2.Zero, BodyKind.Kinematic);
        var c = Build.Circle(o);
        Assert.Same(c, Physics2D.OverlapPoint(Vector2.Zero));
        t.RunFor(0.1);
        // No step runs between this move and the queries, so they have to pick up the new
        // transform themselves: the old place is empty and the new one is hit.
        o.Transform.Position = new Vector3(5, 5, 0);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(5, 5)));
        c.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 5)));
    }
}
