/*
 * Checks the wingmen who fly beside the hero: how many the stored count sends, that they fire, and
 * that a lost one is taken off that count. The tests seed HelperUse and Helper before the mission
 * starts, then shoot a wingman with Shoot or call Hit. They read the outcome from the objects, the
 * mission record and the preferences, so a loss is followed from the hit to the store.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Game.Enemies;
using Odonata.Game.Hero;
using Odonata.Game.Objectives;
using static Odonata.Game.Tests.Company.CompanyRig;

namespace Odonata.Game.Tests.Company;

public sealed class WingmanTests
{
    /// <summary>
    /// Puts an enemy round on the target and runs long enough for the contact to register. The
    /// wingman loses 50 lives per point of damage.
    /// </summary>
    private static void Shoot(Missions.MissionRig rig, GameObject at, int damage)
    {
        Poke(rig.Engine, "BagBulet", at.Transform.Position, o => o.AddComponent<EnemyBulet>()._Demage = damage);
        rig.RunFor(0.1);
    }

    [Fact]
    public void Two_wingmen_fly_and_fire_beside_the_hero_and_each_one_shot_down_is_lost_for_good()
    {
        using var rig = Quiet(2, p =>
        {
            p.SetInt("HelperUse", 1);
            p.SetInt("Helper", 2);
        });
        var hero = rig.Find("Dragonfly").Transform.Position;
        var one = rig.Find("Helper1");
        var two = rig.Find("Helper2");
        Assert.Equal(hero + new Vector3(1.5f, -0.6f, 0f), one.Transform.Position, new GuestTests.Vec(0.05f));
        Assert.Equal(hero + new Vector3(-1.5f, -0.6f, 0f), two.Transform.Position, new GuestTests.Vec(0.05f));
        Assert.Equal(2, rig.Missions.Missions[0].Wingmen);

        // Each fires its own pair of rounds from its guns.
        rig.RunFor(1);
        // The band of 0.2 around the wingman's x picks out the rounds in its own column, 1.5 to
        // the side of the hero.
        var near = Live(rig, o => o.GetComponent<Bulet>() is not null && MathF.Abs(o.Transform.Position.X - one.Transform.Position.X) < 0.2f).Count();
        Assert.True(near >= 6, $"{near} rounds from the right wingman");

        // A shot of 3 leaves 50 of 200 lives; one of 4 brings a fresh one down.
        Shoot(rig, one, 3);
        Assert.Equal(50, one.GetComponent<Helper>()!._Lives);
        Shoot(rig, two, 4);
        Assert.True(two.IsDestroyed);
        // The default of -1 can't be mistaken for a stored 0. One wingman is left, so HelperUse
        // stays 1.
        Assert.Equal((1, 1), (rig.Prefs.GetInt("Helper", -1), rig.Prefs.GetInt("HelperUse", -1)));
        one.GetComponent<Helper>()!.Hit(50);
        Assert.True(one.IsDestroyed);
        // With the last one gone the count reaches 0, and HelperUse is cleared with it.
        Assert.Equal((0, 0), (rig.Prefs.GetInt("Helper", -1), rig.Prefs.GetInt("HelperUse", -1)));
        Assert.Equal(2, rig.Missions.Missions[0].WingmenLost);
        rig.AssertClean();
    }

    /// <summary>
    /// A count of 3 is outside the accepted range and sends none; it isn't cut down to 2.
    /// </summary>
    [Theory]
    // stored count, wingmen that fly
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 0)]
    public void Only_a_count_of_one_or_two_sends_wingmen(int stored, int flying)
    {
        using var rig = Quiet(3, p =>
        {
            p.SetInt("HelperUse", 1);
            p.SetInt("Helper", stored);
        });
        Assert.Equal(flying, Live(rig, o => o.GetComponent<Helper>() is not null).Count());
        rig.AssertClean();
    }

    [Fact]
    public void A_wingman_with_no_count_left_writes_nothing_below_zero()
    {
        using var rig = Quiet(3, p =>
        {
            p.SetInt("HelperUse", 1);
            p.SetInt("Helper", 1);
        });
        var one = rig.Find("Helper1");
        // The count was spent elsewhere meanwhile (another device's save came in).
        rig.Prefs.SetInt("Helper", 0);
        // 500 exceeds the 200 lives, so the wingman is lost while the stored count is already 0.
        // Plain subtraction would store -1.
        one.GetComponent<Helper>()!.Hit(500);
        Assert.Equal((0, 0), (rig.Prefs.GetInt("Helper", -1), rig.Prefs.GetInt("HelperUse", -1)));
        rig.AssertClean();
    }

    [Fact]
    public void At_the_end_wingmen_stop_firing_and_at_the_landing_fly_home()
    {
        using var rig = Quiet(3, p =>
        {
            p.SetInt("HelperUse", 1);
            p.SetInt("Helper", 1);
        });
        var one = rig.Find("Helper1");
        rig.LB.StopFire();
        // Rounds already in the air have a second to leave before the column is checked.
        rig.RunFor(1);
        Assert.DoesNotContain(Live(rig, o => o.GetComponent<Bulet>() is not null), b => MathF.Abs(b.Transform.Position.X - one.Transform.Position.X) < 0.2f);
        rig.LB.GuestOff();
        rig.RunFor(4);
        // Exact equality: the flight ends at HomeY itself, with the body out of the physics.
        Assert.Equal(Helper.HomeY, one.Transform.Position.Y);
        Assert.False(one.GetComponent<Rigidbody2D>()!.Simulated);
        rig.AssertClean();
    }
}
