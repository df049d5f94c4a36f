/*
 * Drives the hero through simulated pointer and key input and checks how Toch tells a drag from a
 * tap. Drags are judged by the hero's position: twice the finger's travel, clamped to the box.
 * Taps are judged by the round count, the rockets in the scene and the cool-down flag _MayToFire.
 * The tests build a fresh rig holding the double rockets, so no state passes between them.
 */
using System.Numerics;
using Odonata.Engine.Backend;
using Odonata.Game.Hero;

namespace Odonata.Game.Tests.Hero;

public sealed class TochTests
{
    /// <summary>
    /// R1 is the stock of DobleRocket; R2 is that of DobleRocketX, which the cool-down test changes
    /// to.
    /// </summary>
    private static HeroRig Rockets(int rounds) => new(p =>
    {
        p.SetString("Weapon", Weapons.DobleRocket);
        p.SetInt("R1", rounds);
        p.SetInt("R2", 10);
    });

    /// <summary>
    /// The window closes somewhere between 0.1 and 0.2 s of holding. A release inside it costs one
    /// round but launches two rockets.
    /// </summary>
    [Theory]
    [InlineData(0.04, true)]
    [InlineData(0.1, true)]
    [InlineData(0.2, false)]
    [InlineData(0.6, false)]
    public void Only_a_release_within_the_tap_window_fires(double hold, bool fires)
    {
        using var rig = Rockets(10);
        rig.Tap(new Vector2(0.5f, -1f), hold);
        Assert.Equal(fires ? 9 : 10, rig.Weapons._BulletsCoint);
        Assert.Equal(fires ? 2 : 0, rig.All<HeroRocket>().Count);
        rig.AssertClean();
    }

    [Fact]
    public void The_hero_moves_twice_the_finger_travel_and_stops_at_the_box()
    {
        using var rig = Rockets(10);
        Assert.Equal(new Vector3(0f, -3.8f, 0f), rig.HeroAt);

        rig.Down(new Vector2(0f, -1f));
        rig.Move(new Vector2(0.75f, -1f));
        Assert.Equal(1.5f, rig.HeroAt.X, 3);
        Assert.Equal(-3.8f, rig.HeroAt.Y, 3);
        rig.Up(new Vector2(0.75f, -1f));

        // From x = 1.5 a 1-unit drag would reach 3.5: the box stops it at 2.07.
        rig.Down(new Vector2(-1f, 0f));
        rig.Move(new Vector2(0f, 0f));
        Assert.Equal(Toch.MaxX, rig.HeroAt.X, 4);

        // Up and down past the box.
        rig.Move(new Vector2(0f, 3f));
        Assert.Equal(Toch.MaxY, rig.HeroAt.Y, 4);
        // Both axes overshoot here, so one move checks the clamp on x and y together.
        rig.Move(new Vector2(-5f, -3f));
        Assert.Equal(new Vector3(Toch.MinX, Toch.MinY, 0f), rig.HeroAt);
        rig.AssertClean();
    }

    [Fact]
    public void A_drag_back_from_the_edge_moves_at_once()
    {
        using var rig = Rockets(10);
        rig.Down(new Vector2(0f, -1f));
        rig.Move(new Vector2(3f, -1f));
        rig.Up(new Vector2(3f, -1f));
        Assert.Equal(Toch.MaxX, rig.HeroAt.X, 4);

        // The new press starts from the clamped position, so the first pixel back counts.
        rig.Down(new Vector2(2f, 0f));
        // 0.1 back, doubled, is 0.2. If the overshoot of the first drag were still owed, the hero
        // would stay at the edge.
        rig.Move(new Vector2(1.9f, 0f));
        Assert.Equal(Toch.MaxX - 0.2f, rig.HeroAt.X, 3);
    }

    [Fact]
    public void Without_rounds_a_tap_clicks_and_starts_no_cool_down()
    {
        using var rig = Rockets(0);
        var click = rig.Toch._NullSX!;
        Assert.False(click.IsPlaying);
        rig.Tap(new Vector2(0f, 0f));
        Assert.True(click.IsPlaying);
        // An empty tap must leave the flag up, or the player would wait out a cool-down for a shot
        // that never left.
        Assert.True(rig.Toch._MayToFire);
        Assert.Equal(0, rig.Weapons._BulletsCoint);
        Assert.Empty(rig.All<HeroRocket>());
    }

    [Fact]
    public void A_cool_down_refuses_taps_until_it_ends_or_the_weapon_changes()
    {
        using var rig = Rockets(10);
        rig.Tap(new Vector2(0f, 0f));
        Assert.Equal(9, rig.Weapons._BulletsCoint);
        Assert.False(rig.Toch._MayToFire);

        // DobleRocket's 0.8 s: a tap inside it does nothing.
        rig.RunFor(0.3);
        rig.Tap(new Vector2(0f, 0f));
        Assert.Equal(9, rig.Weapons._BulletsCoint);

        // A weapon change ends the cool-down: the next tap fires at once.
        rig.Weapons.SetWeapon(Weapons.DobleRocketX);
        Assert.True(rig.Toch._MayToFire);
        Assert.Equal(0.4f, rig.Toch._WaitTime);
        rig.Tap(new Vector2(0f, 0f));
        // The count was reloaded from R2's 10 on the change, so 9 shows one shot from the new
        // weapon; R1 keeps the 9 left from the old one.
        Assert.Equal(9, rig.Weapons._BulletsCoint);
        Assert.Equal(9, rig.Engine.Prefs.GetInt("R1", -1));

        // And once a cool-down has run out, taps fire again.
        rig.RunFor(0.5);
        // 0.5 s outlasts the new weapon's 0.4 s, though it would not have outlasted the old 0.8 s.
        rig.Tap(new Vector2(0f, 0f));
        Assert.Equal(8, rig.Weapons._BulletsCoint);
        rig.AssertClean();
    }

    [Fact]
    public void Space_is_a_tap()
    {
        using var rig = Rockets(10);
        // The press is held for two frames and then let go, which makes it a short tap.
        rig.Backend.Next(i => i.PushKey(Key.Space, true));
        rig.Frames(2);
        rig.Backend.Next(i => i.PushKey(Key.Space, false));
        rig.Frames(1);
        Assert.Equal(9, rig.Weapons._BulletsCoint);
    }
}
