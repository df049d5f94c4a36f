/*
 * Runs the laser gate in a headless mission scene and checks its geometry, its firing cycle and
 * its trips out of view and back. Each test builds a rig and spawns one gate, and most then drive
 * it through a helper that replaces the gate's running routines with a fresh countdown. Simulated
 * time moves only when the rig runs frames of 0.02 s, so the waits in a test add up to a position
 * in the gate's cycle.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Enemies;
using Odonata.Game.Tests.Hero;

namespace Odonata.Game.Tests.Hazards;

public sealed class LaserGateTests
{
    /// <summary>
    /// Runs one frame before returning, so tests meet a gate that has already started. The default
    /// height of 7 puts it above the view.
    /// </summary>
    private static LaserBox Gate(HeroRig rig, float y = 7f)
    {
        var gate = GameObject.Instantiate(Templates.Load("Enemys/Laser")!, new Vector3(0f, y, 1f), Quaternion.Identity);
        rig.Frames(1);
        return gate.GetComponent<LaserBox>()!;
    }

    /// <summary>Puts the gate at <paramref name="y"/> and starts its countdown and arc at once.</summary>
    private static void FireAt(LaserBox gate, float y)
    {
        // The gate's own routines must end first, or they could move it or fire it alongside the
        // countdown started here.
        gate.StopAllRoutines();
        gate.Transform.Position = new Vector3(0f, y, 1f);
        gate.StartRoutine(gate.Fire());
    }

    [Fact]
    public void The_emitters_sit_at_the_screen_edges_and_the_arc_spans_between_their_lenses()
    {
        using var rig = HazardRig.Quiet(new HeroRig());
        var gate = Gate(rig);
        Assert.Equal(-2.85f, gate._BoxLeft!.LocalPosition.X, 3);
        Assert.Equal(2.85f, gate._BoxRight!.LocalPosition.X, 3);
        // Worked through: 0.5 x 0.52 + 0.25 = 0.51, and nine more steps of 0.52 end at 5.19. From
        // the left emitter at -2.85 that is -2.34 to 2.34, so the arc stops equally short of both
        // emitters.
        Assert.Equal(0.52f, gate.ArcStep(10), 4);
        // With ten points: from xL + 0.51 to xL + 5.19.
        Assert.Equal(0.51f, 0.5f * gate.ArcStep(10) + 0.25f, 4);
        Assert.Equal(5.19f, 0.5f * gate.ArcStep(10) + 0.25f + 9 * gate.ArcStep(10), 4);
        Assert.Same(gate.GetComponents<Odonata.Engine.Audio.AudioSource>()[2], gate._Motor);
        Assert.Equal("Demage", gate.GameObject.Tag);
    }

    [Fact]
    public void After_six_seconds_of_countdown_the_arc_burns_for_one_and_hurts_the_hero_it_crosses()
    {
        using var rig = HazardRig.Quiet(new HeroRig());
        var gate = Gate(rig);
        // The gate goes to the hero's own height so that its level arc must cross him.
        var heroY = rig.HeroAt.Y;
        FireAt(gate, heroY);
        var line = gate._Line!;
        var area = gate._Colider!;

        rig.RunFor(5.9);
        Assert.False(line.Enabled);
        Assert.False(area.Enabled);
        Assert.Equal(100, rig.Lives._Lives);

        rig.RunFor(0.3);
        Assert.True(line.Enabled);
        Assert.True(area.Enabled);
        // The number of points may differ from arc to arc, so the expected spacing is worked out
        // from the count found.
        var n = line.PositionCount;
        Assert.InRange(n, 10, 14);
        var w = gate.ArcStep(n);
        var left = gate._BoxLeft!.Position;
        for (var i = 0; i < n; i++)
        {
            // Each point may stray 0.05 sideways and 0.2 up or down from its even place; the extra
            // 0.0001 absorbs rounding.
            var p = line.GetPosition(i);
            Assert.InRange(p.X - (left.X + 0.5f * w + 0.25f + i * w), -0.0501f, 0.0501f);
            Assert.InRange(p.Y - left.Y, -0.2001f, 0.2001f);
        }
        Assert.True(rig.Lives._Lives < 100, "the arc went through the hero without harm");

        // Twenty waits of 0.05 s: a little longer at 50 frames a second, each wait ending on a frame.
        rig.RunFor(1.2);
        Assert.False(line.Enabled);
        Assert.False(area.Enabled);
        rig.AssertClean();
    }

    [Fact]
    public void The_sixth_arc_always_sends_the_gate_home_and_earlier_ones_mostly_do_not()
    {
        using var rig = HazardRig.Quiet(new HeroRig());
        var gate = Gate(rig);
        var stayed = 0;
        // Well inside the level's clock: at time-out the gate leaves for good.
        for (var k = 0; k < 5; k++)
        {
            // With five already counted, the next arc is the sixth. It must set the count back to
            // 0, and two more seconds give the gate time to travel home.
            gate._ReposNumber = 5;
            FireAt(gate, 0f);
            rig.RunFor(7.3);
            Assert.Equal(0, gate._ReposNumber);
            rig.RunFor(2.0);
            Assert.True(gate.Transform.Position.Y >= LaserBox.HomeY, $"sixth arc, try {k}: the gate stayed at {gate.Transform.Position.Y}");

            gate._ReposNumber = 0;
            FireAt(gate, 0f);
            rig.RunFor(7.3);
            // A count of 1 means the gate stayed after its first arc; going home would have left
            // 0.
            if (gate._ReposNumber == 1) stayed++;
        }
        Assert.InRange(stayed, 1, 5);
    }

    [Fact]
    public void Home_above_the_view_it_comes_back_after_level_13s_wait_and_leaves_for_good_at_the_end()
    {
        using var rig = HazardRig.Quiet(new HeroRig(p => p.SetInt("Level", 13)));
        var gate = Gate(rig, 6.9f);
        Assert.Equal(13, gate._Level);
        gate.StopAllRoutines();
        gate.StartRoutine(gate.GoHome());
        // Still home at 24.5 s and down again by 34.5 s, so the return must begin between the two.
        rig.RunFor(24.5);
        Assert.True(gate.Transform.Position.Y >= LaserBox.HomeY);
        rig.RunFor(10.0);
        Assert.True(gate.Transform.Position.Y < LaserBox.HomeY, "the gate never came back down");

        FireAt(gate, 0f);
        // Six and a half seconds lands inside the burning second, so leaving has a live arc to put
        // out at once, before another frame runs.
        rig.RunFor(6.5);
        Assert.True(gate._Colider!.Enabled);
        gate.EndMission();
        Assert.False(gate._Colider.Enabled);
        Assert.False(gate._Line!.Enabled);
        rig.RunFor(4.0);
        Assert.True(gate.Transform.Position.Y >= LaserBox.HomeY);
        // Far longer than the wait that brought it back before, so a return still pending would
        // show.
        rig.RunFor(60.0);
        Assert.True(gate.Transform.Position.Y >= LaserBox.HomeY);
        Assert.Equal(0, gate.RunningRoutineCount);
    }

    [Fact]
    public void A_gate_told_to_leave_in_the_frame_it_is_made_never_comes_down()
    {
        using var rig = HazardRig.Quiet(new HeroRig(p => p.SetInt("Level", 13)));
        // Spawned without the helper because that runs a frame, and the order to leave must come
        // before the first one.
        var gate = GameObject.Instantiate(Templates.Load("Enemys/Laser")!, new Vector3(0f, 7f, 1f), Quaternion.Identity).GetComponent<LaserBox>()!;
        gate.EndMission();
        for (var i = 0; i < 100; i++)
        {
            // Checked on each of 100 frames, two seconds in all, so even a brief dip into view
            // fails.
            rig.Frames(1);
            Assert.True(gate.Transform.Position.Y >= LaserBox.HomeY);
        }
        Assert.Equal(0, gate.RunningRoutineCount);
    }
}
