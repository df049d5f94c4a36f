/*
 * Exercises the hero's dragonfly: how hits are split between shield and lives, how it lands on
 * delivery points, how a lost guest fails the mission, and when its guns fire. Each test builds a
 * rig that loads the mission scene and runs its first second. Values a test wants in the store go
 * in through the rig's constructor, because the scene starts there. Mission results are read from
 * the rig's log, and landing is timed in physics steps, one to a frame.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Automation;
using Odonata.Game.Hero;
using Odonata.Game.Objectives;

namespace Odonata.Game.Tests.Hero;

public sealed class DragonflyTests
{
    /// <summary>
    /// Without a shield, or with a worn-out one, a hit of 7 costs 35 lives (100 to 65). A full
    /// shield brings the loss down to 10 and wears by 7 / 300. In god mode neither lives nor shield
    /// change.
    /// </summary>
    [Theory]
    // fitted, strength %, god, lives after a hit of 7, shield after
    [InlineData(true, 100, false, 90, 1f - 7f / 300f)]
    [InlineData(true, 0, false, 65, 0f)]
    [InlineData(false, 100, false, 65, 1f)]
    [InlineData(true, 100, true, 100, 1f)]
    [InlineData(false, 100, true, 100, 1f)]
    public void A_hit_passes_through_the_shields_rule(bool fitted, int strength, bool god, int lives, float shield)
    {
        using var rig = new HeroRig(p =>
        {
            p.SetInt("HamletUse", fitted ? 1 : 0);
            p.SetInt("HamletLives", strength);
        }, god);
        // The setting governs both the shield object and the hero's own circle collider.
        Assert.Equal(fitted, rig.Shield.GameObject.ActiveInHierarchy);
        Assert.Equal(fitted, rig.Hero.GetComponent<CircleCollider2D>()!.Enabled);
        var ray = rig.Dragonfly._HamletRay!;
        // The hit comes from straight to the right, so a ray turned toward it has its up axis
        // along +X.
        var from = rig.HeroAt + new Vector3(1.5f, 0f, 0f);

        rig.Dragonfly.Hit(7, from);

        Assert.Equal(lives, rig.Lives._Lives);
        Assert.Equal(shield, rig.Shield._Lives, 5);
        // A fitted shield turns its ray toward the hit, worn out or not.
        if (fitted) Assert.True(ray.Up.X > 0.99f, $"ray up {ray.Up}");
        else Assert.Equal(Vector3.UnitY, ray.Up);
        // The red tint must be there as soon as Hit returns, with no frame run, and be gone a
        // tenth of a second later.
        Assert.Equal(new Color(1f, 0f, 0f, 0.6f), rig.Hero.GetComponent<SpriteRenderer>()!.Color);
        rig.RunFor(0.1);
        Assert.Equal(Color.White, rig.Hero.GetComponent<SpriteRenderer>()!.Color);
        rig.AssertClean();
    }

    [Fact]
    public void A_shielded_hit_below_the_lives_left_flashes_the_spark()
    {
        using var rig = new HeroRig(p => p.SetInt("HamletUse", 1));
        var spark = rig.Dragonfly._HamletPoint!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0f, spark.Color.A);
        rig.Dragonfly.Hit(3, rig.HeroAt + Vector3.UnitY);
        // The spark is near full at 0.12 s and must be wholly clear again by 0.62 s.
        rig.RunFor(0.12);
        Assert.True(spark.Color.A > 0.9f);
        rig.RunFor(0.5);
        Assert.Equal(0f, spark.Color.A);
    }

    /// <summary>
    /// The eighths are exact in binary, so the products are true halves: 12.5 goes to 12, 37.5 to
    /// 38 and 62.5 to 62. Rounding halves up would give 13 and 63.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(0.625f, 62)]
    [InlineData(0.5f, 50)]
    [InlineData(1f, 100)]
    public void Shield_strength_in_percent_rounds_halves_to_even(float strength, int percent)
    {
        using var rig = new HeroRig(p => p.SetInt("HamletUse", 1));
        rig.Shield._Lives = strength;
        Assert.Equal(percent, rig.Dragonfly.HamletL());
    }

    /// <summary>
    /// Builds a delivery point by hand: a ring as first child and a trigger of radius 0.5, both in
    /// place before PlaceX is added. One frame then lets it start.
    /// </summary>
    private static GameObject Place(HeroRig rig, Vector2 at)
    {
        var place = new GameObject(rig.Engine, "PlaceXSwamp") { Tag = "Place" };
        place.Transform.Position = new Vector3(at, 0f);
        var ring = new GameObject(rig.Engine, "Mark", place.Transform);
        ring.AddComponent<SpriteRenderer>();
        var area = place.AddComponent<CircleCollider2D>();
        area.Radius = 0.5f;
        area.IsTrigger = true;
        place.AddComponent<PlaceX>();
        rig.Frames(1);
        return place;
    }

    [Fact]
    public void Landing_on_a_switched_on_point_takes_75_steps_and_completes_the_mission()
    {
        using var rig = new HeroRig();
        var place = Place(rig, new Vector2(1f, -1f));
        var point = place.GetComponent<PlaceX>()!;

        // Off: flying into it does nothing.
        rig.Hero.Transform.Position = new Vector3(1f, -1.2f, 0f);
        rig.Frames(5);
        Assert.False(rig.Dragonfly._Landing);
        Assert.True(rig.Toch.Enabled);

        // About 2.8 units away, beyond the 1.3 within which On() would land the hero by itself.
        // The landing must then come from touching the trigger.
        rig.Hero.Transform.Position = new Vector3(-1f, -3f, 0f);
        rig.Frames(5);
        point.On();
        Assert.False(rig.Dragonfly._Landing);

        rig.Hero.Transform.Position = new Vector3(1f, -1.4f, 0f);
        var clock = rig.Engine.Clock;
        long? started = null;
        long? won = null;
        for (var i = 0; i < 200 && won is null; i++)
        {
            rig.Frames(1);
            // Both moments are taken from the physics step counter, and 75 steps at 0.02 s make a
            // landing of 1.5 s.
            if (started is null && rig.Dragonfly._Landing) started = clock.FixedStepCount;
            if (rig.Missions.Missions[0].Outcome == MissionOutcome.Won) won = clock.FixedStepCount;
        }
        Assert.NotNull(started);
        Assert.NotNull(won);
        Assert.Equal(75, won - started);
        // Once down, the hero no longer answers to touch or physics, has shrunk to about 0.7 and
        // sits exactly on the point.
        Assert.False(rig.Toch.Enabled);
        Assert.False(rig.Hero.GetComponent<Rigidbody2D>()!.Simulated);
        Assert.InRange(rig.Hero.Transform.LocalScale.X, 0.69f, 0.7f);
        Assert.Equal(new Vector3(1f, -1f, 0f), rig.HeroAt);
        rig.AssertClean();
    }

    [Fact]
    public void Switching_a_point_on_with_the_hero_close_lands_without_a_touch()
    {
        using var rig = new HeroRig();
        var point = Place(rig, new Vector2(0f, -2.7f)).GetComponent<PlaceX>()!;
        // 1.1 units away: outside the point's area, inside the 1.3 that counts.
        point.On();
        // Checked with no frame in between, so the landing starts inside On() itself.
        Assert.True(rig.Dragonfly._Landing);
        Assert.Equal(new Vector3(0f, -2.7f, 0f), rig.Dragonfly._LandingTarget);
    }

    [Theory]
    [InlineData("Objects/PlaceXSwamp")]
    [InlineData("Objects/PlaceXRiver")]
    public void A_delivery_point_rings_red_then_green_and_takes_the_hero_down(string path)
    {
        using var rig = new HeroRig();
        var place = GameObject.Instantiate(Templates.Load(path)!, new Vector3(-1f, -1f, 0f), Quaternion.Identity);
        rig.Frames(1);
        Assert.Equal("Place", place.Tag);
        var point = place.GetComponent<PlaceX>()!;
        var ring = place.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!;
        Assert.NotNull(ring.Sprite);
        Assert.Equal(point._ColorOff, ring.Color);
        point.On();
        Assert.Equal(point._ColorOn, ring.Color);
        rig.Hero.Transform.Position = place.Transform.Position;
        // Two seconds cover the 1.5 s landing with some to spare.
        rig.RunFor(2);
        Assert.Equal(Odonata.Game.Automation.MissionOutcome.Won, rig.Missions.Missions[0].Outcome);
        rig.AssertClean();
    }

    [Fact]
    public void A_lost_guest_fails_the_mission_a_second_later_even_when_the_guns_stop()
    {
        using var rig = new HeroRig();
        rig.Dragonfly.GuestDeath();
        rig.RunFor(0.5);
        // Called halfway through the wait: stopping the guns must not cancel the failure already
        // on its way.
        rig.Lives.StopFire();
        Assert.Equal(MissionOutcome.None, rig.Missions.Missions[0].Outcome);
        rig.RunFor(0.6);
        Assert.Equal(MissionOutcome.Failed, rig.Missions.Missions[0].Outcome);
    }

    /// <summary>
    /// Rotation.Z is a quaternion part, the sine of half the angle. A 15° tilt gives about 0.13 and
    /// a straight shot 0, so 0.05 separates them, and the absolute value counts both sides.
    /// </summary>
    private static int AngledBullets(HeroRig rig) =>
        rig.All<Bulet>().Count(b => MathF.Abs(b.Transform.Rotation.Z) > 0.05f);

    [Fact]
    public void Each_angle_bonus_adds_an_angled_gun_until_angled_fire_ends()
    {
        // Two rigs with the same seed run for the same time, so their bullet counts can be
        // compared directly.
        using var once = new HeroRig();
        using var twice = new HeroRig();
        once.Lives.Bonus("WeaponAngle");
        twice.Lives.Bonus("WeaponAngle");
        twice.Lives.Bonus("WeaponAngle");
        once.RunFor(0.5);
        twice.RunFor(0.5);
        var single = AngledBullets(once);
        Assert.True(single >= 4, $"{single} angled bullets");
        Assert.Equal(2 * single, AngledBullets(twice));

        // The angled shots leave at 15° either side.
        var tilts = once.All<Bulet>().Select(b => MathF.Round(MathUtil.WrapAngle(b.Transform.EulerAngles.Z))).Distinct().Order().ToList();
        Assert.Equal([-15f, 0f, 15f], tilts);

        twice.Lives.AngleOff();
        // Long enough for angled bullets already in flight to disappear; straight ones must still
        // be coming.
        twice.RunFor(1.2);
        Assert.Equal(0, AngledBullets(twice));
        Assert.NotEmpty(twice.All<Bulet>());
    }

    [Fact]
    public void Stopping_fire_ends_the_primary_gun()
    {
        using var rig = new HeroRig();
        rig.RunFor(0.3);
        // Shows the gun was firing, without which the empty list at the end would prove nothing.
        Assert.NotEmpty(rig.All<Bulet>());
        rig.Lives.StopFire();
        rig.RunFor(1.2);
        Assert.Empty(rig.All<Bulet>());
        rig.AssertClean();
    }
}
