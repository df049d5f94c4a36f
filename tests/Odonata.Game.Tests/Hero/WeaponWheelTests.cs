/*
 * Runs a whole mission headless and turns the weapon wheel by grip, keys, pad and scroll. Input is
 * queued with Backend.Next and takes effect when a frame is run, so the tests alternate the two.
 * They then compare the wheel's angle and current icon with what the Weapons component on the hero
 * holds, since the two must agree. Ready must have let the opening show of the wheel finish before
 * anything is measured.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Engine.UI;
using Odonata.Game.Hero;
using Odonata.Game.Tests.Missions;

namespace Odonata.Game.Tests.Hero;

/// <summary>
/// With ThreeWeapons the icons are 0 DobleBullet, 1 DobleRocket and 2 Catapult, at 0°, 30° and 60°;
/// the expected indices and angles below rest on that order.
/// </summary>
public class WeaponWheelTests
{
    /// <summary>Owns the twin gun, the double rockets and the catapult: three icons, 30° apart.</summary>
    private static void ThreeWeapons(IPreferenceStore p)
    {
        // The W keys mark a weapon as owned and the R keys hold rounds. The numbers differ: W2
        // goes with R1 for the double rockets, and W4 with R3 for the catapult.
        p.SetInt("Level", 3);
        p.SetInt("W0", 1);
        p.SetInt("W2", 1);
        p.SetInt("W4", 1);
        p.SetInt("R1", 9);
        p.SetInt("R3", 4);
    }

    private static WeaponCircle Wheel(MissionRig rig) => rig.Find("HUD/Weapon Wheel").GetComponent<WeaponCircle>()!;

    private static Weapons Arms(MissionRig rig) => rig.Find("Dragonfly").GetComponent<Weapons>()!;

    private static Vector2 GripMiddle(MissionRig rig)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        // Corners 0 and 2 are taken as opposite ones, so their average is the middle of the grip.
        rig.Find("HUD/Weapon Grip").GetComponent<RectTransform>()!.GetCanvasCorners(c);
        return (c[0] + c[2]) * 0.5f;
    }

    /// <summary>Presses the grip, slides up by <paramref name="up"/> canvas units over a few frames and says the angle just before letting go.</summary>
    private static float Slide(MissionRig rig, float up, bool release = true)
    {
        // The start point is read once, before the press, so all moves and the release are
        // measured from the same place.
        var from = GripMiddle(rig);
        rig.Backend.Next(i => i.PushPointer(PointerPhase.Down, from));
        rig.Engine.RunFrame();
        for (var k = 1; k <= 4; k++)
        {
            // Canvas y grows downwards, so sliding up subtracts. The travel is split in quarters:
            // for 200 the moves reach 50, 100, 150 and 200.
            var at = from - new Vector2(0f, up * k / 4f);
            rig.Backend.Next(i => i.PushPointer(PointerPhase.Move, at));
            rig.Engine.RunFrame();
        }
        // Read before the release, because letting go snaps the wheel to an icon and the held
        // angle is lost.
        var angle = Wheel(rig).Angle;
        // The pointer is still down here; the caller has to queue the Up itself.
        if (!release) return angle;
        rig.Backend.Next(i => i.PushPointer(PointerPhase.Up, from - new Vector2(0f, up)));
        rig.Engine.RunFrame();
        return angle;
    }

    /// <summary>
    /// Takes the preferences that set up the mission's weapons and hands back a running rig, which
    /// the caller must dispose.
    /// </summary>
    private static MissionRig Ready(Action<IPreferenceStore> prefs)
    {
        var rig = new MissionRig(prefs, god: true);
        // The wheel shows itself once at the start; let it settle.
        rig.RunFor(2.5);
        return rig;
    }

    [Theory]
    // Slide (canvas units up), the angle while held, where it snaps, the weapon then held.
    [InlineData(22f, 44f, 30f, Weapons.DobleRocket)]
    [InlineData(22.5f, 45f, 30f, Weapons.DobleRocket)] // a tie goes to the smaller angle
    [InlineData(23f, 46f, 60f, Weapons.Catapult)]
    [InlineData(200f, 60f, 60f, Weapons.Catapult)]     // the last icon is as far as it turns
    [InlineData(-50f, 0f, 0f, Weapons.DobleBullet)]    // and the first the other way
    public void Three_icons_at_30_degrees_turn_between_0_and_60_and_snap_to_the_nearest(float up, float held, float snapped, string weapon)
    {
        using var rig = Ready(ThreeWeapons);
        var wheel = Wheel(rig);
        Assert.Equal(3, wheel._WeaponImg.Count);
        // The largest angle, not a count: three icons have two gaps of 30° between them.
        Assert.Equal(60, wheel._WeaponN);
        // One canvas unit turns the wheel 2°, so 22 gives 44. Here 200 would give 400 and is held
        // at 60, and -50 would give -100 and is held at 0.
        Assert.Equal(held, Slide(rig, up), 3);
        // The border between icons 1 and 2 is 45°: 44 and the tie at 45 fall back to 30, while 46
        // goes on to 60.
        Assert.Equal(snapped, wheel.Angle, 3);
        Assert.Equal(weapon, wheel._WeaponImg[wheel._CurrentWeapon].GameObject.Name);
        var entry = Weapons.Find(weapon)!;
        // The hero's weapon has to follow the icon. Ammo and Automatic come from the weapon table,
        // so this also holds for the bullet gun, which has no rounds of its own.
        Assert.Equal(entry.Ammo, Arms(rig)._RocketNumber);
        Assert.Equal(entry.Automatic, Arms(rig)._Automatic);
        // The icon now in the reading place is the large, opaque one.
        rig.RunFor(0.2);
        Assert.True(wheel._WeaponImg[wheel._CurrentWeapon].GetComponent<UIWeapon>()!._Dist < 0.01f);
        rig.AssertClean();
    }

    [Fact]
    public void Pressing_enlarges_and_lights_the_wheel_and_releasing_on_the_held_icon_changes_nothing_but_closes_it()
    {
        using var rig = Ready(ThreeWeapons);
        var wheel = Wheel(rig);
        var circle = wheel._CircleImage!;
        Assert.Equal(0.28f, circle.Color.A, 2);
        // 5 units turn the wheel 10°, less than half of a 30° gap, so the release will fall back
        // to icon 0.
        Slide(rig, 5f, release: false);
        rig.RunFor(0.3);
        Assert.Equal(1.2f, wheel.Transform.LocalScale.X, 3);
        Assert.True(circle.Color.A >= 0.8f);
        // Taken while the wheel is still held, to show that letting go neither reloads nor spends
        // rounds.
        var rounds = Arms(rig)._BulletsCoint;
        rig.Backend.Next(i => i.PushPointer(PointerPhase.Up, GripMiddle(rig)));
        rig.Engine.RunFrame();
        Assert.Equal(0f, wheel.Angle);
        Assert.Equal(0, wheel._CurrentWeapon);
        // The button stays dead because no change of weapon has happened yet, and there is nothing
        // to go back to.
        Assert.False(wheel._LastWeaponButton!.Interactable);
        Assert.Equal(rounds, Arms(rig)._BulletsCoint);
        // Closing is gradual, so size and colour are compared only after time to fade back.
        rig.RunFor(1.5);
        Assert.Equal(1f, wheel.Transform.LocalScale.X, 3);
        Assert.Equal(0.28f, circle.Color.A, 2);
        rig.AssertClean();
    }

    [Fact]
    public void The_first_change_makes_the_last_weapon_button_usable_and_slides_it_out_once_and_it_swaps_back()
    {
        using var rig = Ready(ThreeWeapons);
        var wheel = Wheel(rig);
        var button = wheel._LastWeaponButton!;
        // Taken before the first change, since the button moves away from this place for good.
        var start = button.Transform.LocalPosition.X;
        Slide(rig, 15f); // to the rockets
        rig.RunFor(1.5);
        Assert.True(button.Interactable);
        // Canvas units in one world unit; the button slides left by exactly that much.
        var unit = Canvas.ReferenceWidth / Odonata.Engine.Rendering.Camera.DefaultViewWidth;
        Assert.Equal(start - unit, button.Transform.LocalPosition.X, 2);
        var face = button.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        // The face shows the weapon just left, here icon 0, and not the one now held.
        Assert.Same(wheel._WeaponImg[0].Sprite, face.Sprite);

        // The wheel rests at 30° after the first snap, so another 15 units, 30°, bring it to 60°.
        // The unchanged x below shows that the slide does not repeat.
        Slide(rig, 15f); // on to the catapult: the button only changes its icon
        rig.RunFor(1.5);
        Assert.Equal(start - unit, button.Transform.LocalPosition.X, 2);
        Assert.Same(wheel._WeaponImg[1].Sprite, face.Sprite);
        Assert.Equal((2, 1), (wheel._CurrentWeapon, wheel._LastWeaponNumber));

        // A tap on the button, then Tab: back and forth between the two.
        rig.Tap(button);
        // The two numbers trade places, so the same button leads back again.
        Assert.Equal((1, 2), (wheel._CurrentWeapon, wheel._LastWeaponNumber));
        Assert.Equal(30f, wheel.Angle);
        Assert.Equal(Weapons.Find(Weapons.DobleRocket)!.Ammo, Arms(rig)._RocketNumber);
        rig.Backend.Next(i => i.PushKey(Key.Tab, true));
        rig.Engine.RunFrame();
        Assert.Equal(2, wheel._CurrentWeapon);
        Assert.Equal(Weapons.Find(Weapons.Catapult)!.Ammo, Arms(rig)._RocketNumber);
        rig.AssertClean();
    }

    [Fact]
    public void Keys_shoulders_and_the_mouse_wheel_turn_it_a_step_at_a_time_within_its_icons()
    {
        using var rig = Ready(ThreeWeapons);
        var wheel = Wheel(rig);
        // Queues one input, runs the frame that reads it, then queues the release if there is one.
        // Scroll has no release, hence the optional second action.
        void Press(Action<InputState> down, Action<InputState>? up = null)
        {
            rig.Backend.Next(down);
            rig.Engine.RunFrame();
            if (up is not null) rig.Backend.Next(up);
            // The wheel turns to the next icon over a few frames before it lets go there.
            rig.RunFor(0.1);
        }
        Press(i => i.PushKey(Key.E, true), i => i.PushKey(Key.E, false));
        Assert.Equal(1, wheel._CurrentWeapon);
        Press(i => i.PushPadButton(PadButton.RightShoulder, true), i => i.PushPadButton(PadButton.RightShoulder, false));
        Assert.Equal(2, wheel._CurrentWeapon);
        // Already at the last icon, so this step is refused; the wheel does not run round to the
        // first.
        Press(i => i.PushScroll(new Vector2(0f, 1f)));
        Assert.Equal(2, wheel._CurrentWeapon);
        Press(i => i.PushScroll(new Vector2(0f, -1f)));
        Assert.Equal(1, wheel._CurrentWeapon);
        Press(i => i.PushPadButton(PadButton.LeftShoulder, true), i => i.PushPadButton(PadButton.LeftShoulder, false));
        Assert.Equal(0, wheel._CurrentWeapon);
        // Two quick presses, the second while the wheel still turns for the first, go two icons.
        rig.Backend.Next(i => i.PushKey(Key.E, true));
        rig.Engine.RunFrame();
        rig.Backend.Next(i => i.PushKey(Key.E, false));
        rig.Engine.RunFrame();
        Press(i => i.PushKey(Key.E, true), i => i.PushKey(Key.E, false));
        Assert.Equal(2, wheel._CurrentWeapon);
        Press(i => i.PushKey(Key.Q, true), i => i.PushKey(Key.Q, false));
        Press(i => i.PushKey(Key.Q, true), i => i.PushKey(Key.Q, false));
        Assert.Equal(0, wheel._CurrentWeapon);
        Assert.Equal(0f, wheel.Angle);
        Assert.Equal(Weapons.DobleBullet, wheel._WeaponImg[0].GameObject.Name);
        Assert.True(Arms(rig)._Automatic);
        // The pad's Y is the last-weapon button.
        Press(i => i.PushPadButton(PadButton.Y, true), i => i.PushPadButton(PadButton.Y, false));
        // The last step was from icon 1 to 0, so the last weapon is 1.
        Assert.Equal(1, wheel._CurrentWeapon);
        rig.AssertClean();
    }

    [Fact]
    public void With_one_weapon_the_wheel_goes_and_the_weapon_is_held_all_the_same()
    {
        using var rig = Ready(p =>
        {
            // One owned weapon and no stored choice: the wheel has nothing to turn to, and the
            // hero must still be armed from ownership alone.
            p.SetInt("W2", 1);
            p.SetInt("R1", 5);
        });
        foreach (var name in new[] { "HUD/Weapon Wheel", "HUD/Weapon Glow", "HUD/Weapon Grip", "HUD/Last Weapon" })
            Assert.Null(GameObject.Find(name));
        Assert.Equal(1, Arms(rig)._RocketNumber);
        Assert.Equal(5, Arms(rig)._BulletsCoint);
        // The wheel's keys find nothing to turn.
        rig.Backend.Next(i => i.PushKey(Key.E, true));
        rig.RunFor(0.2);
        Assert.Equal(1, Arms(rig)._RocketNumber);
        rig.AssertClean();
    }

    [Fact]
    public void A_stored_weapon_no_longer_owned_starts_the_wheel_at_its_first_icon_and_the_hero_holds_that()
    {
        using var rig = Ready(p =>
        {
            ThreeWeapons(p);
            // W2, W4 and W0 are owned but Napalm is not, so the stored name has no icon to start
            // on.
            p.SetString("Weapon", Weapons.Napalm);
        });
        var wheel = Wheel(rig);
        Assert.Equal(0f, wheel.Angle);
        Assert.Equal(0, wheel._CurrentWeapon);
        Assert.True(Arms(rig)._Automatic);
        Assert.Equal("Weapons/DobleBullet", Arms(rig)._Weapon!.Path);
        rig.AssertClean();
    }

    [Fact]
    public void An_owned_stored_weapon_starts_the_wheel_on_its_icon()
    {
        using var rig = Ready(p =>
        {
            ThreeWeapons(p);
            p.SetString("Weapon", Weapons.Catapult);
        });
        var wheel = Wheel(rig);
        // Icon 2 × 30° = 60°, reached without any input.
        Assert.Equal(60f, wheel.Angle);
        Assert.Equal(2, wheel._CurrentWeapon);
        // This is icon 0 whatever the wheel points at, so it differs from the held catapult.
        Assert.Equal(Weapons.DobleBullet, wheel.FirstWeaponInCircle());
        Assert.Equal(3, Arms(rig)._RocketNumber);
        rig.AssertClean();
    }
}
