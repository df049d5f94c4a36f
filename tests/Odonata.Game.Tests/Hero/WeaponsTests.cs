/*
 * Checks what the hero's Weapons component does with rounds, models and shots as weapons are
 * changed, fired and put away. Preferences seed the rig: Weapon names the choice, the W keys
 * ownership and the R keys the stock. SetWeapon stores the old count and loads the new one, and
 * leaving the scene or shutting down stores what is left. Tests read the stock back with a default
 * of -1, so a key that was never written cannot pass for a real count.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Game.App;
using Odonata.Game.Hero;

namespace Odonata.Game.Tests.Hero;

public sealed class WeaponsTests
{
    /// <summary>
    /// A tap fires without aiming and moves no finger, so the exact point does not matter.
    /// </summary>
    private static readonly Vector2 Anywhere = new(0.3f, -0.5f);

    [Fact]
    public void Switching_weapons_keeps_each_weapons_rounds()
    {
        using var rig = new HeroRig(p =>
        {
            p.SetString("Weapon", Weapons.DobleRocket);
            p.SetInt("R1", 7);
            p.SetInt("R3", 4);
        });
        var w = rig.Weapons;
        Assert.Equal(7, w._BulletsCoint);
        Assert.Equal(1, w._RocketNumber);

        // The order inside the change matters: 7 must be stored under R1 before the count is
        // overwritten with R3's 4, or the rockets would end up with the catapult's rounds.
        w.SetWeapon(Weapons.Catapult);
        Assert.Equal(7, rig.Engine.Prefs.GetInt("R1", -1));
        Assert.Equal(4, w._BulletsCoint);
        w.SetWeapon(Weapons.DobleRocket);
        Assert.Equal(7, w._BulletsCoint);
        Assert.Equal(4, rig.Engine.Prefs.GetInt("R3", -1));

        // Through a bullet gun, which has no rounds of its own: the rocket count rides along unchanged.
        rig.Tap(Anywhere);
        Assert.Equal(6, w._BulletsCoint);
        w.SetWeapon(Weapons.DobleBullet);
        Assert.Equal(6, w._BulletsCoint);
        // The number stays on the rockets' slot, so a later change still stores the 6 under R1.
        Assert.Equal(1, w._RocketNumber);
        // Long enough for the gun to fire several times by itself, which must not eat into the
        // rockets' count.
        rig.RunFor(1.5);
        Assert.Equal(6, w._BulletsCoint);
        w.SetWeapon(Weapons.DobleRocket);
        Assert.Equal(6, w._BulletsCoint);
        Assert.Equal(6, rig.Engine.Prefs.GetInt("R1", -1));
        rig.AssertClean();
    }

    [Fact]
    public void A_two_point_tap_costs_one_round_and_fires_two_projectiles()
    {
        using var rig = new HeroRig(p =>
        {
            p.SetString("Weapon", Weapons.DobleRocketX);
            p.SetInt("R2", 5);
        });
        Assert.Equal("x 5", rig.Weapons._BulletsText!.Content);
        rig.Tap(Anywhere);
        Assert.Equal(4, rig.Weapons._BulletsCoint);
        Assert.Equal("x 4", rig.Weapons._BulletsText!.Content);
        // Sorted from left to right so that the order matches the fire points and not the order in
        // the scene.
        var shots = rig.All<HeroRocket>().OrderBy(r => r.Transform.Position.X).ToList();
        Assert.Equal(2, shots.Count);
        // Fire point 0 (left) weaves to side -1, point 1 (right) to +1, both with the weapon's table values.
        Assert.Equal([-1, 1], shots.Select(s => s._ParVector));
        Assert.All(shots, s =>
        {
            Assert.Equal(30, s._Demage);
            Assert.Equal(8f, s._Speed);
            Assert.Equal(15, s._ParableRange);
            Assert.True(s._Parable);
            Assert.Equal(new Vector3(0f, -1f, 0f), s._Vector);
            Assert.Equal(RocketType.Simple, s._RType);
            Assert.Equal("Rocket", s.Tag);
        });
        // The double rockets show a muzzle flash at each point.
        Assert.Equal(2, rig.Engine.ActiveScene.AllObjects().Count(o => o.Name == "Exp/Fire" && !o.IsDestroyed));
        rig.AssertClean();
    }

    [Fact]
    public void Owning_no_weapon_mounts_nothing_and_a_tap_clicks()
    {
        using var rig = new HeroRig();
        var w = rig.Weapons;
        Assert.Null(w._NewWeapon);
        // Five children belong to the bare hero; a mounted weapon model would be the sixth.
        Assert.Equal(5, rig.Hero.Transform.ChildCount);
        Assert.False(w._BulletsText!.Enabled);
        Assert.False(w._BulletsImg!.Enabled);
        rig.Tap(Anywhere);
        Assert.True(rig.Toch._NullSX!.IsPlaying);
        Assert.Empty(rig.All<HeroRocket>());
    }

    /// <summary>
    /// The keys are written in the order given, so { 8, 2 } shows that the lowest number wins and
    /// not the first one stored. Owning nothing gives an empty name and no model.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 7 }, Weapons.Catapult)]
    [InlineData(new[] { 8, 2 }, Weapons.DobleRocket)]
    [InlineData(new[] { 0 }, Weapons.DobleBullet)]
    [InlineData(new int[0], "")]
    public void An_empty_choice_takes_the_lowest_owned_weapon(int[] owned, string expected)
    {
        using var rig = new HeroRig(p =>
        {
            foreach (var n in owned) p.SetInt("W" + n, 1);
        });
        Assert.Equal(expected, Weapons.FirstOwned(rig.Engine.Prefs));
        var model = rig.Weapons._NewWeapon;
        // The table stores a path and the object carries its last part, so the folder is put back
        // before comparing.
        if (expected == "") Assert.Null(model);
        else Assert.Equal(Weapons.Find(expected)!.Model, "Weapons/" + model!.Name);
    }

    [Fact]
    public void Models_hang_at_their_place_with_their_fire_points()
    {
        using var rig = new HeroRig(p => p.SetString("Weapon", Weapons.RocketBigX));
        var w = rig.Weapons;
        // Index 5 is the first place after the hero's own five children.
        Assert.Same(rig.Hero.Transform.GetChild(5).GameObject, w._NewWeapon);
        Assert.Equal(new Vector3(0f, -0.35f, -0.1f), w._NewWeapon!.Transform.LocalPosition);
        Assert.Single(w._FirePoints);

        // Two changes in one frame leave one model, not two.
        w.SetWeapon(Weapons.DobleBullet);
        w.SetWeapon(Weapons.Catapult);
        // The frame lets the removal of the replaced models take effect before the children are
        // counted: five of the hero's own and one weapon.
        rig.Frames(1);
        Assert.Equal(6, rig.Hero.Transform.ChildCount);
        Assert.Equal(new Vector3(0f, -0.38f, -0.1f), w._NewWeapon!.Transform.LocalPosition);
        Assert.Equal("Catapult", w._NewWeapon.Name);
    }

    [Fact]
    public void The_bullet_guns_fire_by_themselves_until_fire_stops()
    {
        using var rig = new HeroRig(p => p.SetString("Weapon", Weapons.DobleBulletX));
        var w = rig.Weapons;
        Assert.True(rig.Toch._Automatic);
        Assert.False(w._BulletsText!.Enabled);
        // Shots that appear over some seconds, leaving out those already flying.
        int NewShots(double seconds)
        {
            var before = rig.All<HeroRocket>().ToHashSet();
            var seen = new HashSet<HeroRocket>();
            // The tiny margin keeps rounding in the clock from adding one more frame.
            for (var end = rig.Engine.Clock.GameTime + seconds - 1e-9; rig.Engine.Clock.GameTime < end;)
            {
                rig.Frames(1);
                seen.UnionWith(rig.All<HeroRocket>());
            }
            seen.ExceptWith(before);
            return seen.Count;
        }
        // A pair every 0.3 s; the rounds never count down.
        Assert.InRange(NewShots(1.5), 9, 11);
        rig.Tap(Anywhere);
        Assert.Equal(0, w._BulletsCoint);
        Assert.All(rig.All<HeroRocket>(), r => Assert.Equal(RocketType.Bullet, r._RType));

        w.StopFire();
        // Shots already in the air are taken out, so 0 means that nothing new was launched.
        Assert.Equal(0, NewShots(1.5));
        rig.AssertClean();
    }

    [Fact]
    public void Napalm_fires_its_last_round_then_clicks()
    {
        using var rig = new HeroRig(p =>
        {
            p.SetString("Weapon", Weapons.Napalm);
            p.SetInt("R7", 1);
        });
        Assert.True(rig.Weapons._Napalm);
        Assert.Equal(8f, rig.Toch._WaitTime);
        rig.Tap(Anywhere);
        Assert.Equal(0, rig.Weapons._BulletsCoint);
        Assert.Equal("x 0", rig.Weapons._BulletsText!.Content);
        // Just past the 8 s wait, so the next tap is refused for want of rounds and not by the
        // cool-down.
        rig.RunFor(8.1);
        Assert.True(rig.Toch._MayToFire);
        rig.Tap(Anywhere);
        Assert.True(rig.Toch._NullSX!.IsPlaying);
        // The count stops at 0 and does not go negative.
        Assert.Equal(0, rig.Weapons._BulletsCoint);
    }

    [Fact]
    public void Leaving_the_scene_keeps_the_rounds_and_the_worn_shield()
    {
        using var rig = new HeroRig(p =>
        {
            p.SetString("Weapon", Weapons.Catapult);
            p.SetInt("R3", 3);
            p.SetInt("HamletUse", 1);
            p.SetInt("HamletLives", 80);
        });
        var loader = new GameObject(rig.Engine, "SceneManager").AddComponent<SceneSC>();
        rig.Frames(1);
        rig.Tap(Anywhere);
        // The hit of 30 takes 10 off the worn shield, from 80 to 70, as the stored value shows
        // below.
        rig.Dragonfly.Hit(30, rig.HeroAt + Vector3.UnitX);

        loader.LoadScene(Odonata.Game.Content.Scenes.MissionScene.Name);
        var prefs = rig.Engine.Prefs;
        // Read straight after LoadScene with no frame in between, so the saving must be done by
        // the time the call returns.
        Assert.Equal(2, prefs.GetInt("R3", -1));
        Assert.Equal(70, prefs.GetInt("HamletLives", -1));
    }

    [Fact]
    public void Quitting_keeps_the_rounds_and_an_unfitted_shield_is_left_alone()
    {
        using var rig = new HeroRig(p =>
        {
            p.SetString("Weapon", Weapons.RocketBig);
            p.SetInt("R5", 4);
            // HamletUse is not set, so the shield is owned in part but not worn; its stored 40
            // must survive the shutdown.
            p.SetInt("HamletLives", 40);
        });
        rig.Tap(Anywhere);
        rig.Engine.Shutdown();
        var prefs = rig.Engine.Prefs;
        Assert.Equal(3, prefs.GetInt("R5", -1));
        // Never loaded, so its full strength would have been a free repair.
        Assert.Equal(40, prefs.GetInt("HamletLives", -1));
    }

    [Fact]
    public void Level_two_shows_the_tap_hint_over_the_hero_for_a_while()
    {
        using var rig = new HeroRig(p => p.SetInt("Level", 2));
        // The hint hangs under the hero's fourth child, so its position is relative to that and
        // follows the hero.
        var shadow = rig.Hero.Transform.GetChild(3);
        var hint = shadow.Find("Help");
        Assert.NotNull(hint);
        Assert.Equal(new Vector3(-0.15f, 0.31f, 0.1f), hint!.LocalPosition);
        rig.RunFor(8);
        // Looked up afresh, because a reference kept from before would not tell whether the hint
        // has gone.
        Assert.Null(shadow.Find("Help"));
    }
}
