/*
 * Checks the guests that the hero tows: what hurts them, how losing one fails the mission, how the
 * springs carry them and how they fly home. Quiet(10) gives a mission with one guest and Quiet(19)
 * one with two. Damage comes through a poked body, a real enemy or a direct call to Hit, and the
 * result is read from _Lives, the life bar and the mission record. WingmanTests borrows the Vec
 * comparer from here.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Engine.UI;
using Odonata.Game.Automation;
using Odonata.Game.Enemies;
using Odonata.Game.Objectives;
using static Odonata.Game.Tests.Company.CompanyRig;

namespace Odonata.Game.Tests.Company;

public sealed class GuestTests
{
    /// <summary>
    /// Single throws unless exactly one guest is live, so this suits only missions with one guest.
    /// </summary>
    private static Guest TheGuest(Missions.MissionRig rig) => Live(rig, o => o.GetComponent<Guest>() is not null).Single().GetComponent<Guest>()!;

    /// <summary>
    /// A BagBulet costs 50 lives per point of damage, so 1 leaves 50 and 2 destroys. A Demage body
    /// costs its plain amount, so 99 leaves 1. Other tags cost nothing.
    /// </summary>
    [Theory]
    // what touches the guest, its damage, the guest's lives after (0: destroyed)
    [InlineData("BagBulet", 2, 0)]
    [InlineData("BagBulet", 1, 50)]
    [InlineData("Demage", 99, 1)]
    [InlineData("Demage", 100, 0)]
    [InlineData("bullet", 5, 100)]
    [InlineData("Player", 5, 100)]
    public void A_guest_takes_damage_by_the_tag_of_what_touches_it(string tag, int damage, int left)
    {
        using var rig = Quiet(10);
        var guest = TheGuest(rig);
        // The bar is the second child of BossLives and its fill is lives divided by 100.
        var bar = rig.Find("BossLives").Transform.GetChild(1).GameObject.GetComponent<Image>()!;
        Assert.True(bar.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, bar.FillAmount);

        var poke = Poke(rig.Engine, tag, guest.Transform.Position, o =>
        {
            // The amount travels on a component that goes with the tag. For bullet and Player none
            // is added, so the damage in those rows goes unused.
            if (tag == "BagBulet") o.AddComponent<EnemyBulet>()._Demage = damage;
            if (tag == "Demage") o.AddComponent<DemageEnemy>()._Demage = damage;
        });
        rig.RunFor(0.1);

        // An enemy shot is used up on the guest; a damaging body stays.
        Assert.Equal(tag == "BagBulet", poke.IsDestroyed);
        if (left > 0)
        {
            Assert.Equal(left, guest._Lives);
            Assert.Equal(left / 100f, bar.FillAmount, 4);
            // Longer than the one-second delay of a failure, so a late one would be caught.
            rig.RunFor(1.5);
            Assert.Equal(MissionOutcome.None, rig.Missions.Missions[0].Outcome);
        }
        else
        {
            Assert.True(guest.GameObject.IsDestroyed);
            Assert.Equal(0f, bar.FillAmount);
            // The mission fails a second after the guest is lost, and the report says why.
            rig.RunFor(0.8);
            Assert.Equal(MissionOutcome.None, rig.Missions.Missions[0].Outcome);
            // The wait before ended about 0.9 s after the contact began, with the mission still
            // open; this one reaches about 1.3 s, past the delay.
            rig.RunFor(0.4);
            Assert.Equal(MissionOutcome.Failed, rig.Missions.Missions[0].Outcome);
            Assert.Equal((1, 1), (rig.Missions.Missions[0].Guests, rig.Missions.Missions[0].GuestsLost));
            Assert.Equal("Room", rig.RunUntilLeft(30));
        }
        rig.AssertClean();
    }

    [Fact]
    public void An_enemy_that_rams_a_guest_dies_and_costs_it_ten_times_its_force()
    {
        using var rig = Quiet(10);
        var guest = TheGuest(rig);
        var fly = GameObject.Instantiate(Templates.Load("Enemys/Fly")!, guest.Transform.Position, Quaternion.Identity).GetComponent<Enemy>()!;
        // Read before the contact, because the enemy may be gone afterwards.
        var force = fly._HitForce;
        rig.RunFor(0.1);
        // A force of zero would let the next check pass without any damage.
        Assert.True(force > 0);
        Assert.Equal(100 - 10 * force, guest._Lives);
        Assert.True(fly._Dead || fly.GameObject.IsDestroyed);
        rig.AssertClean();
    }

    [Fact]
    public void Two_guests_are_towed_beside_the_hero_and_both_fly_home_at_the_landing()
    {
        using var rig = Quiet(19);
        var hero = rig.Find("Dragonfly").Transform;
        // Sorted by x, so guests[0] is the left one and guests[1] the right one.
        var guests = Live(rig, o => o.GetComponent<Guest>() is not null).Select(o => o.GetComponent<Guest>()!).OrderBy(g => g.Transform.Position.X).ToList();
        Assert.Equal(2, guests.Count);
        Assert.Equal(hero.Position + new Vector3(-0.7f, -1f, 0f), guests[0].Transform.Position, new Vec(0.05f));
        Assert.Equal(hero.Position + new Vector3(0.7f, -1f, 0f), guests[1].Transform.Position, new Vec(0.05f));

        // The springs take them along where the hero goes, each keeping its side.
        rig.RunFor(0.2);
        rig.Engine.ActiveScene.AllObjects().Single(o => o.Name == "Toch").GetComponent<Odonata.Game.Hero.Toch>()!.Enabled = false;
        hero.Position += new Vector3(1f, 1.5f, 0f);
        // The hero was moved in one jump; the springs need time to pull the guests after it, and
        // the wider tolerance of 0.15 allows for swing that is left.
        rig.RunFor(2);
        Assert.Equal(hero.Position + new Vector3(-0.7f, -1f, 0f), guests[0].Transform.Position, new Vec(0.15f));
        Assert.Equal(hero.Position + new Vector3(0.7f, -1f, 0f), guests[1].Transform.Position, new Vec(0.15f));

        rig.LB.GuestOff();
        rig.RunFor(3);
        foreach (var g in guests)
        {
            // An exact match: the flight stops at HomeY itself, and physics is switched off so
            // that the springs no longer pull.
            Assert.Equal(Guest.HomeY, g.Transform.Position.Y);
            Assert.False(g.GetComponent<Rigidbody2D>()!.Simulated);
        }
        // One more second shows that they stay there.
        rig.RunFor(1);
        Assert.All(guests, g => Assert.Equal(Guest.HomeY, g.Transform.Position.Y));
        // Home, nothing hurts it.
        guests[0].Hit(500);
        Assert.False(guests[0].GameObject.IsDestroyed);
        rig.AssertClean();
    }

    [Fact]
    public void Under_god_a_guest_cannot_be_lost()
    {
        using var rig = Quiet(10, god: true);
        var guest = TheGuest(rig);
        // Ten times a guest's 100 lives, and the wait then outlasts the one-second delay of a
        // failure.
        guest.Hit(1000);
        rig.RunFor(1.5);
        Assert.False(guest.GameObject.IsDestroyed);
        Assert.Equal(MissionOutcome.None, rig.Missions.Missions[0].Outcome);
        rig.AssertClean();
    }

    /// <summary>Vectors equal within a distance.</summary>
    internal sealed class Vec(float within) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Depth is ignored; only x and y are compared.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) <= within;

        /// <summary>
        /// Vectors that count as equal must share a hash. Nearness doesn't sort vectors into fixed
        /// groups, so one constant is the hash that keeps this rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
