/*
 * Checks that collider shapes match their outlines and follow the transform. Point queries and
 * bounds test the geometry directly, while small trigger probes test that the simulation sees the
 * same shape. Polygon outlines may be concave or have many corners, in which case they are split
 * into several pieces, and an outline without area gives no piece at all. Later changes of points,
 * scale or rotation must replace the earlier shape.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;

namespace Odonata.Engine.Tests.Physics;

public class ShapeTests
{
    /// <summary>
    /// Corners alternate between the outer and inner radius, starting with a tip straight up and
    /// going anticlockwise. Five arms give ten corners, 36 degrees apart.
    /// </summary>
    private static Vector2[] Star(int arms, float outer, float inner)
    {
        var points = new Vector2[arms * 2];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = MathF.PI / 2 + i * MathF.PI / arms;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return points;
    }

    private static Vector2 Polar(float radius, float angle) => new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;

    /// <summary>
    /// Each entry has a name, an outline, a point inside an arm and a point inside a notch. The
    /// star's notch point has radius 1.3, beyond the inner corner at 0.8 but within the line
    /// between two tips, which passes at about 1.62.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2, Vector2> ConcaveOutlines => new()
    {
        {
            "L",
            new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) },
            new Vector2(0.5f, 1.5f),
            new Vector2(1.5f, 1.5f)
        },
        {
            // Ten corners: more than one solver polygon may hold, so it must be split even where convex.
            "star",
            Star(5, 2f, 0.8f),
            Polar(1.5f, MathF.PI / 2),
            Polar(1.3f, MathF.PI / 2 + MathF.PI / 5)
        },
    };

    [Theory]
    [MemberData(nameof(ConcaveOutlines))]
    public void A_concave_outline_is_solid_in_its_arms_and_empty_in_its_notches(string name, Vector2[] outline, Vector2 inArm, Vector2 inNotch)
    {
        using var t = new TestEngine();
        var wall = Build.Object(name, Vector2.Zero);
        var polygon = wall.AddComponent<PolygonCollider2D>();
        polygon.Points = outline;
        Assert.True(polygon.PieceCount > 1);
        var wallLog = Build.Log(wall);

        Assert.Same(polygon, Physics2D.OverlapPoint(inArm));
        Assert.Null(Physics2D.OverlapPoint(inNotch));
        Assert.True(polygon.Bounds.Contains(inNotch)); // the hull would have caught it

        // The probe is small enough to fit in the notch without touching the arms, so any event
        // here would mean the notch was filled in. It also supplies the body that the bare wall
        // lacks.
        var probe = Build.Object("probe", inNotch, BodyKind.Kinematic);
        Build.Circle(probe, 0.05f, trigger: true);
        t.RunFor(0.2);
        Assert.Empty(wallLog.Events);

        probe.Transform.Position = inArm.WithZ();
        t.RunFor(0.1);
        Assert.Equal(1, wallLog.Count("TriggerEnter"));
        t.AssertNoExceptions();
    }

    [Fact]
    public void Setting_new_points_rebuilds_the_shape()
    {
        using var t = new TestEngine();
        var o = Build.Object("o", Vector2.Zero);
        var polygon = o.AddComponent<PolygonCollider2D>();
        Assert.Same(polygon, Physics2D.OverlapPoint(Vector2.Zero)); // a unit square to begin with
        // The new triangle lies far from the origin, so the old square would still answer there if
        // it had not been removed.
        polygon.Points = new[] { new Vector2(4, 4), new Vector2(5, 4), new Vector2(5, 5) };
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(polygon, Physics2D.OverlapPoint(new Vector2(4.8f, 4.3f)));
    }

    /// <summary>
    /// The transform must reshape the collider whether it has no body, a kinematic one or a dynamic
    /// one.
    /// </summary>
    [Theory]
    [InlineData(BodyKind.None)]
    [InlineData(BodyKind.Kinematic)]
    [InlineData(BodyKind.Dynamic)]
    public void Scale_and_turn_of_the_transform_reshape_the_collider(BodyKind host)
    {
        using var t = new TestEngine();
        var o = Build.Object("bar", new Vector2(10, 0), host);
        var bar = Build.Box(o, new Vector2(4, 0.5f));
        t.RunFor(0.05);
        // The bar spans x 8 to 12 and y -0.25 to 0.25. After the quarter turn it spans y -2 to 2
        // instead, so the two test points swap their results.
        Assert.Same(bar, Physics2D.OverlapPoint(new Vector2(11.5f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10, 1.5f)));

        o.Transform.EulerAngles = new Vector3(0, 0, 90);
        t.RunFor(0.05);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(11.5f, 0)));
        Assert.Same(bar, Physics2D.OverlapPoint(new Vector2(10, 1.5f)));

        o.Transform.LocalScale = new Vector3(2, 1, 1); // twice as long, along world y now
        t.RunFor(0.05);
        // Doubling the local length stretches the turned bar to y -4 to 4, which now takes in 3.5.
        Assert.Same(bar, Physics2D.OverlapPoint(new Vector2(10, 3.5f)));

        // A trigger waiting where only the grown shape reaches hears it grow.
        var probe = Build.Object("probe", new Vector2(10.4f, 0), BodyKind.Kinematic);
        Build.Circle(probe, 0.1f, trigger: true);
        var log = Build.Log(probe);
        t.RunFor(0.05);
        Assert.Empty(log.Events);
        // The bar's half thickness grows from 0.25 to 0.75, so its edge moves from x 10.25 to
        // 10.75 and covers the probe, which spans 10.3 to 10.5.
        o.Transform.LocalScale = new Vector3(2, 3, 1); // thicker, across world x
        t.RunFor(0.05);
        Assert.Equal(1, log.Count("TriggerEnter", bar));
    }

    [Fact]
    public void Bounds_follow_offset_scale_turn_and_position()
    {
        using var t = new TestEngine();
        var o = Build.Object("o", new Vector2(3, 0));
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        o.Transform.EulerAngles = new Vector3(0, 0, 90);
        var box = Build.Box(o, new Vector2(2, 1));
        // The offset is scaled to (2, 0), turned to (0, 2) and added to the position, so the
        // centre is (3, 2). The 2 by 1 box becomes 4 by 2 and, once turned, 2 wide and 4 high,
        // giving corners (2, 0) and (4, 4).
        box.Offset = new Vector2(1, 0);
        var b = box.Bounds;
        Assert.True(Vector2.Distance(new Vector2(2, 0), b.Min) < 1e-4f, $"{b}");
        Assert.True(Vector2.Distance(new Vector2(4, 4), b.Max) < 1e-4f, $"{b}");

        var circle = Build.Circle(Build.Object("c", new Vector2(-1, 1)), 0.5f);
        // A circle stays round under uneven scale and takes the larger factor: 0.5 times 3 gives a
        // radius of 1.5 on both axes.
        circle.Transform.LocalScale = new Vector3(1, 3, 1);
        Assert.Equal(new Bounds2D(new Vector2(-2.5f, -0.5f), new Vector2(0.5f, 2.5f)), circle.Bounds);
    }

    [Fact]
    public void An_outline_without_area_makes_no_shape_and_breaks_nothing()
    {
        using var t = new TestEngine();
        var o = Build.Object("line", Vector2.Zero, BodyKind.Dynamic);
        var polygon = o.AddComponent<PolygonCollider2D>();
        // The three points lie on one line, so nothing can be built from them. The dynamic body is
        // then left without a shape and must still step without an exception.
        polygon.Points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0) };
        Assert.Equal(0, polygon.PieceCount);
        t.RunFor(0.1);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1, 0)));
        t.AssertNoExceptions();
    }
}
