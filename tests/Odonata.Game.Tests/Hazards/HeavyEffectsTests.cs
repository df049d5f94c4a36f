/*
 * Exercises napalm, the big rocket blast and the electric arc against beetles that stand still.
 * Each test builds a HeroRig, and HazardRig.Quiet first clears the mission's own enemies so that
 * only the placed ones can be hit or scored. Napalm is fired by tapping, while blasts and arcs are
 * instantiated from their templates at a chosen spot. The tests then step frames and compare
 * colliders, lives, deaths and score.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Enemies;
using Odonata.Game.Hero;
using Odonata.Game.Tests.Hero;

namespace Odonata.Game.Tests.Hazards;

public sealed class HeavyEffectsTests
{
    private static readonly Vector2 Anywhere = new(0.3f, -0.5f);

    /// <summary>
    /// Weapon and ammunition are stored before the rig starts, so the hero begins with napalm in
    /// hand and the given number of rounds under "R7".
    /// </summary>
    private static HeroRig NapalmRig(int rounds = 1) => new(p =>
    {
        p.SetString("Weapon", Weapons.Napalm);
        p.SetInt("R7", rounds);
    });

    private static List<Napalm> Shots(HeroRig rig) => rig.All<Napalm>();

    [Fact]
    public void Napalm_with_one_round_fires_once_then_clicks()
    {
        using var rig = HazardRig.Quiet(NapalmRig());
        rig.Tap(Anywhere);
        var first = Assert.Single(Shots(rig));
        rig.RunFor(8.1);
        rig.Tap(Anywhere);
        Assert.True(rig.Toch._NullSX!.IsPlaying);
        // Assert.All passes on an empty list, so the first shot may be gone or still burning; only
        // a second one fails.
        Assert.All(Shots(rig), s => Assert.Same(first, s));
        rig.AssertClean();
    }

    [Fact]
    public void Napalm_spreads_burns_three_wide_stops_hurting_past_five_and_goes_four_seconds_after_seven()
    {
        using var rig = HazardRig.Quiet(NapalmRig());
        var victim = HazardRig.Beetle(rig.Engine, new Vector2(2.2f, 0.5f));
        // At height 6.2 it stands above the point where the fire stops hurting, so it must outlive
        // the napalm.
        var bystander = HazardRig.Beetle(rig.Engine, new Vector2(-1f, 6.2f));
        rig.Tap(Anywhere);
        var napalm = Assert.Single(Shots(rig));
        var obj = napalm.GameObject;
        var widest = 0f;
        double? pastSeven = null;
        // The 30 seconds of game time only keep a napalm that never goes from looping forever; the
        // check after the loop then reports it.
        while (!obj.IsDestroyed && rig.Engine.Clock.GameTime < 30)
        {
            var y = obj.Transform.Position.Y;
            widest = MathF.Max(widest, napalm._LeftFX!.ShapeScale.X);
            // The box that hurts has to grow in step with the visible flames, on every frame.
            Assert.Equal(napalm._BoxLeft!.Size.X, napalm._LeftFX.ShapeScale.X, 4);
            // The extra 0.05 leaves room for the step that crosses 5.
            if (y >= 5.05f) Assert.False(napalm._BoxLeft.Enabled || napalm._BoxRight!.Enabled, $"still burning at {y}");
            // Keeps only the first time at or above 7, from which the four seconds are counted.
            if (y >= 7f) pastSeven ??= rig.Engine.Clock.GameTime;
            rig.Frames(1);
        }
        Assert.True(obj.IsDestroyed);
        // Growth goes in steps, so the width may overshoot 3 slightly.
        Assert.InRange(widest, 3f, 3.1f);
        // The spread ends on the first step past -1.5.
        Assert.InRange(napalm._LeftFire!.LocalPosition.X, -1.62f, -1.5f);
        Assert.InRange(rig.Engine.Clock.GameTime - pastSeven!.Value, 3.95, 4.1);
        Assert.True(victim.IsDestroyed, "the fire passed the beetle by");
        Assert.False(bystander.IsDestroyed);
        rig.AssertClean();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Napalm_after_time_out_leaves_a_trail_that_does_not_move(bool timeUp)
    {
        using var rig = HazardRig.Quiet(NapalmRig());
        // Set before the tap, so the shot is fired with the time already up.
        rig.Lives._Stop = timeUp;
        rig.Tap(Anywhere);
        var napalm = Assert.Single(Shots(rig));
        rig.RunFor(1.5);
        var trail = napalm._TraceFX!;
        // Without any particles the count of moving ones would be zero for the wrong reason.
        Assert.True(trail.ParticleCount > 0);
        var moving = 0;
        foreach (var p in trail.Particles)
            if (p.Velocity != Vector2.Zero) moving++;
        if (timeUp) Assert.Equal(0, moving);
        else Assert.True(moving > 0);
        // It burns as usual either way.
        Assert.True(napalm._LeftFX!.ShapeScale.X >= 3f);
    }

    [Fact]
    public void A_blast_reaches_radius_one_within_a_fifth_of_a_second_and_then_does_no_harm()
    {
        using var rig = HazardRig.Quiet(new HeroRig());
        // Off the line of the hero's own gun.
        var near = HazardRig.Beetle(rig.Engine, new Vector2(2.6f, 1f));
        var lives = near._Lives;
        var blast = GameObject.Instantiate(Templates.Load("Exp/ExpRocketBig")!, new Vector3(2f, 1f, 0f), Quaternion.Identity);
        Assert.Equal("Explode", blast.Tag);
        var circle = blast.GetComponent<CircleCollider2D>()!;
        rig.RunFor(0.2);
        Assert.True(circle.Radius >= 1f);
        Assert.False(circle.Enabled);
        // Exactly 10 lives are lost: the growing circle may hit the same beetle only once. The
        // same figure is checked again half a second later.
        Assert.Equal(lives - 10, near._Lives);

        // Only 0.3 from the centre, well inside the radius of 1, so nothing but the disabled
        // circle can spare it.
        var late = HazardRig.Beetle(rig.Engine, new Vector2(1.7f, 1f));
        var lateLives = late._Lives;
        rig.RunFor(0.5);
        Assert.Equal(lateLives, late._Lives);
        Assert.Equal(lives - 10, near._Lives);
        rig.AssertClean();
    }

    [Fact]
    public void The_big_blast_leaves_a_fire_that_flickers_round_its_spot_and_then_dies_down()
    {
        using var rig = HazardRig.Quiet(new HeroRig());
        var blast = GameObject.Instantiate(Templates.Load("Exp/ExpRocketBig")!, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        rig.Frames(1);
        var fire = blast.GetComponentInChildren<FIreFX>()!;
        var spots = new HashSet<Vector3>();
        for (var i = 0; i < 200; i++)
        {
            var p = fire.Transform.Position;
            // The blast stands at x 1 and y 0, so the offset is taken from there; 1e-4 allows for
            // float rounding.
            Assert.InRange(p.X - 1f, -fire._Xrange - 1e-4f, fire._Xrange + 1e-4f);
            Assert.InRange(p.Y, -fire._Yrange - 1e-4f, fire._Yrange + 1e-4f);
            spots.Add(p);
            rig.Frames(1);
        }
        // 35 to 37 places, 0.05 to 0.2 s each: 1.75 to 7.4 s in all.
        Assert.InRange(spots.Count, 12, 37);
        // The fire may be out this early only if it has already been through nearly all its
        // places.
        Assert.True(fire._Fire!.IsPlaying || spots.Count >= 35);
        rig.RunFor(4.0);
        Assert.False(fire._Fire!.IsPlaying);
        Assert.InRange(spots.Count, 12, 37);
    }

    [Fact]
    public void An_arc_with_three_enemies_on_screen_kills_all_three_nearest_first_then_goes()
    {
        using var rig = HazardRig.Quiet(new HeroRig());
        // Seen from the mine at (0, -3), b is about 2.5 away, a 4.1 and c 5.9, which gives the
        // order b, a, c although they are created as a, b, c.
        var a = HazardRig.Beetle(rig.Engine, new Vector2(0.8f, 1f));
        var b = HazardRig.Beetle(rig.Engine, new Vector2(1.5f, -1f));
        var c = HazardRig.Beetle(rig.Engine, new Vector2(-2f, 2.5f));
        var above = HazardRig.Beetle(rig.Engine, new Vector2(0f, 4f));
        var score = rig.Lives._Score;
        var mine = GameObject.Instantiate(Templates.Load("Exp/FugasExp")!, new Vector3(0f, -3f, 0f), Quaternion.Identity);
        var arc = mine.GetComponentInChildren<ElectricArc>()!;
        var order = new List<Enemy>();
        for (var i = 0; i < 300 && !arc.GameObject.IsDestroyed; i++)
        {
            rig.Frames(1);
            // Deaths in the same frame would be listed in array order, a before b, so the expected
            // order also proves that b died in an earlier frame.
            foreach (var e in new[] { a, b, c, above })
                if (e._Dead && !order.Contains(e)) order.Add(e);
        }
        Assert.True(arc.GameObject.IsDestroyed, "the arc is still about");
        Assert.Equal(new[] { b, a, c }, order);
        Assert.False(above._Dead);
        // Each beetle is worth 15 points, 45 together; the one above must add nothing.
        Assert.Equal(score + 3 * 15, rig.Lives._Score);
        rig.AssertClean();
    }

    [Fact]
    public void An_arc_passes_over_a_target_that_other_fire_killed_on_the_way()
    {
        using var rig = HazardRig.Quiet(new HeroRig());
        var a = HazardRig.Beetle(rig.Engine, new Vector2(0.8f, 1f));
        var b = HazardRig.Beetle(rig.Engine, new Vector2(1.5f, -1f));
        var c = HazardRig.Beetle(rig.Engine, new Vector2(-2f, 2.5f));
        var mine = GameObject.Instantiate(Templates.Load("Exp/FugasExp")!, new Vector3(0f, -3f, 0f), Quaternion.Identity);
        var arc = mine.GetComponentInChildren<ElectricArc>()!;
        while (!b._Dead) rig.Frames(1);
        var at = a.Transform.Position;
        // b is dead and a would be next, so it is killed by other means just before the arc gets
        // there. Its position was noted first for the check below.
        a.Hit(1000);
        var nearEnds = new List<Vector3>();
        for (var i = 0; i < 300 && !arc.GameObject.IsDestroyed; i++)
        {
            rig.Frames(1);
            // The arc's transforms are read only while it exists, as the last step may destroy it.
            if (!arc.GameObject.IsDestroyed) nearEnds.Add(arc._Centr!.Position);
        }
        Assert.True(c._Dead);
        Assert.True(arc.GameObject.IsDestroyed);
        // If the arc had stopped at a's place, one of the recorded ends would lie within 0.01 of
        // it.
        Assert.DoesNotContain(nearEnds, p => Vector3.Distance(p, at) < 0.01f);
        rig.AssertClean();
    }

    [Fact]
    public void An_arc_with_nobody_on_screen_does_nothing()
    {
        using var rig = HazardRig.Quiet(new HeroRig());
        var far = HazardRig.Beetle(rig.Engine, new Vector2(0f, 4.5f));
        var mine = GameObject.Instantiate(Templates.Load("Exp/FugasExp")!, new Vector3(0f, -3f, 0f), Quaternion.Identity);
        var arc = mine.GetComponentInChildren<ElectricArc>()!;
        rig.RunFor(2.0);
        Assert.False(far._Dead);
        // No routine may be left waiting for a target, and the line must not stay drawn.
        Assert.Equal(0, arc.RunningRoutineCount);
        Assert.False(arc.GetComponent<LineRenderer>()!.Enabled);
        rig.AssertClean();
    }
}
