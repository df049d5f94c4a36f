/*
 * Exercises Transforming alone, on a bare object in a plain Rig without a landscape. Mover creates
 * the object and sets its fields, then a test runs the clock and compares position and rotation
 * with the expected values. The tests cover the two flags, the meaning of speed and turn rate, and
 * the ways a motion ends: by Stop, or by being found disabled while it runs.
 */
using System.Numerics;
using Odonata.Game.Environment;

namespace Odonata.Game.Tests.Environment;

public class TransformingTests
{
    /// <summary>
    /// Without a place given, the object starts at (1, 2, 0), so expected values are offsets from x
    /// = 1 and y = 2, not from the origin. The fields are set inside the Build callback, before the
    /// clock advances.
    /// </summary>
    private static Transforming Mover(Rig rig, Action<Transforming> setUp, Vector3? at = null) => rig.Build(() =>
    {
        var thing = rig.Thing();
        thing.Transform.Position = at ?? new Vector3(1f, 2f, 0f);
        var t = thing.AddComponent<Transforming>();
        setUp(t);
        return t;
    });

    [Fact]
    public void With_both_flags_off_nothing_moves_or_turns()
    {
        using var rig = new Rig();
        var t = Mover(rig, t => t._Rotate = new Vector3(0, 0, 90));
        rig.RunFor(2);
        Assert.Equal(new Vector3(1f, 2f, 0f), t.Transform.Position);
        Assert.Equal(Quaternion.Identity, t.Transform.Rotation);
        Assert.Equal(0, t.RunningRoutineCount);
        rig.AssertClean();
    }

    [Theory]
    [InlineData(0.5f, 2.0, 1.0f)]
    [InlineData(-1.5f, 1.0, -1.5f)]
    [InlineData(3f, 0.5, 1.5f)]
    public void A_mover_travels_its_speed_per_second_along_world_y(float speed, double seconds, float distance)
    {
        using var rig = new Rig();
        var t = Mover(rig, t =>
        {
            t._IsMove = true;
            t._Speed = speed;
        });
        // A turned parent must not bend the path: the motion is along world y.
        var parent = rig.Thing("parent");
        // With the parent turned 45 degrees, a step of 1 unit added to the local position would
        // end about 0.71 off in x. The check that x stays 1 rules that out.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        t.Transform.SetParent(parent.Transform, true);
        rig.RunFor(seconds);
        Assert.Equal(1f, t.Transform.Position.X, 4);
        Assert.Equal(2f + distance, t.Transform.Position.Y, 3);
        rig.AssertClean();
    }

    [Fact]
    public void A_turner_turns_its_degrees_per_second_about_its_own_axes()
    {
        using var rig = new Rig();
        var t = Mover(rig, t =>
        {
            t._IsRotate = true;
            t._Rotate = new Vector3(0, 0, 90);
        });
        rig.RunFor(1);
        // Turning a vector avoids comparing quaternions, where q and -q mean the same rotation. A
        // quarter turn in one second takes (1, 0) to (0, 1).
        var turned = Vector3.Transform(Vector3.UnitX, t.Transform.Rotation);
        Assert.Equal(0f, turned.X, 3);
        Assert.Equal(1f, turned.Y, 3);
        rig.AssertClean();
    }

    [Fact]
    public void Stop_freezes_both_motions_for_good()
    {
        using var rig = new Rig();
        var t = Mover(rig, t =>
        {
            t._IsMove = true;
            t._IsRotate = true;
            t._Rotate = new Vector3(0, 0, 45);
        });
        rig.RunFor(1);
        t.Stop();
        var position = t.Transform.Position;
        var rotation = t.Transform.Rotation;
        rig.RunFor(1);
        // Enabling and activating are the events that could start the motion again, so both are
        // tried after Stop.
        t.Enabled = false;
        t.Enabled = true;
        t.GameObject.SetActive(false);
        t.GameObject.SetActive(true);
        rig.RunFor(1);
        Assert.Equal(position, t.Transform.Position);
        Assert.Equal(rotation, t.Transform.Rotation);
        rig.AssertClean();
    }

    [Fact]
    public void A_mover_disabled_in_the_scene_starts_when_enabled_and_ends_for_good_when_found_disabled()
    {
        using var rig = new Rig();
        var t = Mover(rig, t =>
        {
            t._IsMove = true;
            t._Speed = -1f;
            t.Enabled = false;
        });
        rig.RunFor(1);
        Assert.Equal(2f, t.Transform.Position.Y);
        t.Enabled = true;
        rig.RunFor(1);
        Assert.Equal(1f, t.Transform.Position.Y, 3);
        t.Enabled = false;
        // The half second lets the running motion notice that it is disabled and end. Enabling it
        // afterwards does not revive it, so y stays at 1, unlike the first case, where it had
        // never run and enabling started it.
        rig.RunFor(0.5);
        t.Enabled = true;
        rig.RunFor(1);
        Assert.Equal(1f, t.Transform.Position.Y, 3);
        rig.AssertClean();
    }
}
