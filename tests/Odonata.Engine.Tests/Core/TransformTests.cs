/*
 * Checks the geometry and hierarchy of Transform: how local and world placements follow from each
 * other through parents, what reparenting keeps, which way turns go, and when Version changes.
 * Most tests build a small chain of objects, set one side of a placement and read the other.
 * Results are compared within a tolerance, because rotations go through floating-point arithmetic.
 */
using System.Numerics;
using Odonata.Engine;

namespace Odonata.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so eps bounds the error of the whole vector rather than of each
    /// component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_placements_compose_through_the_parent_chain()
    {
        using var t = new TestEngine();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The local (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 2, 0), then moved by the
        // parent's (1, 2, 0) to give (1, 4, 0).
        Near(new Vector3(1, 4, 0), child.Transform.Position); // turned 90°, doubled
        // Right is a direction, so it turns with the parent but keeps length 1 despite the scale
        // of 2.
        Near(new Vector3(0, 1, 0), child.Transform.Right);

        child.Transform.Position = new Vector3(1, 2, 0);
        Near(Vector3.Zero, child.Transform.LocalPosition);

        parent.Transform.Position = new Vector3(5, 5, 0);
        Near(new Vector3(5, 5, 0), child.Transform.Position); // a moved parent carries its child
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_unless_asked_not_to()
    {
        using var t = new TestEngine();
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(3, 0, 0);
        a.Transform.Rotate(0, 0, 45);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(0, 1, 0);

        b.Transform.SetParent(a.Transform);
        Near(new Vector3(0, 1, 0), b.Transform.Position);
        // b keeps a world turn of 0 under a parent turned 45°, so its local turn is -45°, read
        // back as 315°. The tolerance is wider as these are degrees.
        Near(new Vector3(0, 0, 315), b.Transform.LocalEulerAngles, 1e-3f);

        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        // b was attached first and has index 0, so c comes next.
        Assert.Equal(1, c.Transform.GetSiblingIndex());
        Assert.Same(c.Transform, a.Transform.GetChild(1));
        // c is already a child of a, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0, 0, 0 }, { 0, 0, 90 }, { 0, 0, 270 }, { 30, 0, 0 }, { 0, 60, 0 }, { 10, 20, 30 }, { 80, 200, 300 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // Rotations are compared, not angles, since different angles can give the same turn. The
        // absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void A_positive_turn_about_z_is_counter_clockwise_and_up_follows()
    {
        using var t = new TestEngine();
        var o = new GameObject("o");
        o.Transform.EulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(-1, 0, 0), o.Transform.Up);
        o.Transform.Translate(0, 1, 0); // along its own up
        Near(new Vector3(-1, 0, 0), o.Transform.Position);
        // World space ignores the object's own turn: (-1, 0, 0) plus (0, 1, 0) gives (-1, 1, 0).
        o.Transform.Translate(new Vector3(0, 1, 0), Space.World);
        Near(new Vector3(-1, 1, 0), o.Transform.Position);
    }

    [Fact]
    public void Version_moves_when_an_ancestor_moves()
    {
        using var t = new TestEngine();
        var p = new GameObject("p");
        var c = new GameObject("c", p.Transform);
        // The child's placement is read before the version is taken, so the later read must not
        // return this earlier position.
        _ = c.Transform.Position;
        var v = c.Transform.Version;
        p.Transform.Position = new Vector3(1, 0, 0);
        // Checked before the position is read again, so the version has to show the parent's move
        // without that read.
        Assert.NotEqual(v, c.Transform.Version);
        Near(new Vector3(1, 0, 0), c.Transform.Position);
    }
}
