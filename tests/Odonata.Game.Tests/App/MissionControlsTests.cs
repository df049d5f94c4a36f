/*
 * Plays missions through raw key, pad and wheel input and checks what reaches the hero, the
 * weapons and the menus. Input is queued with Backend.Next and taken up by the frames run after
 * it, so a press and its release get a frame each. In flight the tests let game seconds pass with
 * RunFor; over the stopped clock of the pause menu they count frames instead. Rockets, Hold and
 * EveryInput supply the loadout, held keys and the list of inputs. Remapping goes through
 * Bindings, and the new keys are then tried out in flight.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Hero;
using Odonata.Game.Tests.Missions;

namespace Odonata.Game.Tests.App;

public class MissionControlsTests
{
    /// <summary>
    /// R1 gives the ten rounds that _BulletsCoint starts at, the figure the firing and pause tests
    /// compare against.
    /// </summary>
    private static void Rockets(IPreferenceStore p)
    {
        p.SetInt("Level", 3);
        p.SetInt("W0", 1);
        p.SetInt("W2", 1);
        p.SetInt("R1", 10);
        p.SetString("Weapon", Weapons.DobleRocket);
    }

    private static Transform Hero(MissionRig rig) => rig.Find("Dragonfly").Transform;

    private static Weapons Arms(MissionRig rig) => rig.Find("Dragonfly").GetComponent<Weapons>()!;

    private static Setting Settings(MissionRig rig) => rig.Find("SceneManager").GetComponent<Setting>()!;

    /// <summary>
    /// Presses the keys together, lets game time pass, then releases them and runs one more frame
    /// so that the release has been handled before the caller checks. The clock has to be running,
    /// as the duration is game time.
    /// </summary>
    private static void Hold(MissionRig rig, double seconds, params Key[] keys)
    {
        rig.Backend.Next(i =>
        {
            foreach (var k in keys) i.PushKey(k, true);
        });
        rig.RunFor(seconds);
        rig.Backend.Next(i =>
        {
            foreach (var k in keys) i.PushKey(k, false);
        });
        rig.Engine.RunFrame();
    }

    /// <summary>
    /// Right alone ends at Toch.MinY because the hero starts on the lower edge and nothing moves it
    /// up; the other rows reach corners, one of them with an arrow and a letter together.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, Toch.MaxX, Toch.MinY)]
    [InlineData(new[] { Key.W, Key.A }, Toch.MinX, Toch.MaxY)]
    [InlineData(new[] { Key.Up, Key.D }, Toch.MaxX, Toch.MaxY)]
    public void Keys_fly_the_hero_at_its_speed_and_no_further_than_the_drag_box(Key[] keys, float x, float y)
    {
        using var rig = new MissionRig(god: true);
        rig.RunFor(0.5);
        Assert.Equal(Toch.HeroStart, Hero(rig).Position);
        // Three seconds at 6 units a second is up to 18 units of travel, enough to reach the edge.
        // The comparison below is exact, so the hero must rest on the edge itself.
        Hold(rig, 3, keys);
        var p = Hero(rig).Position;
        Assert.Equal((x, y, 0f), (p.X, p.Y, p.Z));
        rig.AssertClean();
    }

    [Fact]
    public void A_held_key_reaches_full_speed_quickly_and_the_stick_flies_by_how_far_it_leans()
    {
        using var rig = new MissionRig(god: true);
        rig.RunFor(0.5);
        Hold(rig, 0.3, Key.D);
        // 0.3 s at 6 units a second: the short run-up and the coasting after about cancel out.
        Assert.InRange(Hero(rig).Position.X, 1.6f, 2f);
        Hold(rig, 3, Key.A);
        Assert.Equal(Toch.MinX, Hero(rig).Position.X);

        // Inside the dead zone the stick does nothing; half way over it flies at about half speed.
        rig.Backend.Next(i => i.PushPadAxis(PadAxis.LeftX, 0.15f));
        rig.RunFor(1);
        Assert.Equal(Toch.MinX, Hero(rig).Position.X);
        // 0.575 is midway between 0.15, where the stick still does nothing, and full lean at 1.
        // Half of 6 units a second for 0.5 s gives 1.5 units, the middle of the range checked
        // below.
        rig.Backend.Next(i => i.PushPadAxis(PadAxis.LeftX, 0.575f));
        rig.RunFor(0.5);
        rig.Backend.Next(i => i.PushPadAxis(PadAxis.LeftX, 0f));
        rig.RunFor(0.2);
        Assert.InRange(Hero(rig).Position.X - Toch.MinX, 1.3f, 1.7f);
        rig.AssertClean();
    }

    [Fact]
    public void A_tap_from_the_keyboard_or_the_pad_fires_through_the_tap_window_and_the_cool_down()
    {
        using var rig = new MissionRig(Rockets, god: true);
        rig.RunFor(2);
        Assert.Equal(10, Arms(rig)._BulletsCoint);
        // A press of 0.05 s counts as a tap and costs one round, 10 to 9.
        Hold(rig, 0.05, Key.J);
        Assert.Equal(9, Arms(rig)._BulletsCoint);
        // Within the rockets' 0.8 s cool-down a tap fires nothing.
        Hold(rig, 0.05, Key.Space);
        Assert.Equal(9, Arms(rig)._BulletsCoint);
        // Waits out the cool-down, so that the long press below can fail to fire for its length
        // alone.
        rig.RunFor(0.8);
        // A press held past the tap window is no tap, as with a finger.
        Hold(rig, 0.3, Key.J);
        Assert.Equal(9, Arms(rig)._BulletsCoint);
        rig.Backend.Next(i => i.PushPadButton(PadButton.A, true));
        rig.Engine.RunFrame();
        rig.Backend.Next(i => i.PushPadButton(PadButton.A, false));
        rig.Engine.RunFrame();
        // The long press did not start a cool-down, so this tap fires straight after it.
        Assert.Equal(8, Arms(rig)._BulletsCoint);
        rig.RunFor(0.9);
        rig.Backend.Next(i => i.PushPadAxis(PadAxis.RightTrigger, 1f));
        rig.Engine.RunFrame();
        // The trigger need not return to zero: falling to 0.1 already ends the press.
        rig.Backend.Next(i => i.PushPadAxis(PadAxis.RightTrigger, 0.1f));
        rig.Engine.RunFrame();
        Assert.Equal(7, Arms(rig)._BulletsCoint);
        rig.AssertClean();
    }

    /// <summary>Every input there is: each key, each pad button, each stick and trigger at full, the mouse wheel both ways.</summary>
    public static IEnumerable<(string Name, Action<InputState> Down, Action<InputState> Up)> EveryInput()
    {
        // Walks the enums, so a key, button or axis added to them later is covered without a
        // change here; Key.None is left out.
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) yield return (k.ToString(), i => i.PushKey(k, true), i => i.PushKey(k, false));
        foreach (var b in Enum.GetValues<PadButton>())
            yield return ("pad " + b, i => i.PushPadButton(b, true), i => i.PushPadButton(b, false));
        foreach (var a in Enum.GetValues<PadAxis>())
        {
            yield return ("axis " + a + " +", i => i.PushPadAxis(a, 1f), i => i.PushPadAxis(a, 0f));
            yield return ("axis " + a + " -", i => i.PushPadAxis(a, -1f), i => i.PushPadAxis(a, 0f));
        }
        // A scroll is a single event with nothing to release, hence the empty second action.
        yield return ("wheel up", i => i.PushScroll(new Vector2(0f, 1f)), _ => { });
        yield return ("wheel down", i => i.PushScroll(new Vector2(0f, -1f)), _ => { });
    }

    [Fact]
    public void Under_the_pause_menu_no_key_or_button_acts_on_the_game()
    {
        using var rig = new MissionRig(Rockets, god: true);
        rig.RunFor(2);
        var wheel = rig.Find("HUD/Weapon Wheel").GetComponent<WeaponCircle>()!;
        var setting = Settings(rig);
        var hero = Hero(rig).Position;
        foreach (var (name, down, up) in EveryInput())
        {
            // Each input meets a newly opened menu, and the state is compared with the start after
            // each one, so a leak is reported under the name of the input that caused it.
            setting.ShowPauseMenu();
            // Pressed at once, before the clock stops, and again once it stands still.
            rig.Backend.Next(down);
            rig.Engine.RunFrame();
            rig.Backend.Next(up);
            rig.Engine.RunFrame();
            // Some work the menu itself (Esc, Start, Enter on "Continue"): open it again for the second press.
            if (!setting.Paused) setting.ShowPauseMenu();
            rig.RunUntil(() => setting.ClockStopped, 2);
            rig.Backend.Next(down);
            rig.Engine.RunFrames(3);
            rig.Backend.Next(up);
            rig.Engine.RunFrames(3);
            // Paused stays true during a countdown, so this also closes a menu whose input had
            // started one. The 30 frames after it let a delayed shot or move show before the
            // checks.
            if (setting.Paused) setting.HidePauseMenu();
            rig.Engine.RunFrames(30);
            Assert.True(Arms(rig)._BulletsCoint == 10, $"{name} fired under the pause menu");
            Assert.True(Hero(rig).Position == hero, $"{name} moved the hero under the pause menu");
            Assert.True(wheel._CurrentWeapon == 1 && wheel.Angle == 30f, $"{name} turned the weapon wheel under the pause menu");
            Assert.Equal(1, Arms(rig)._RocketNumber);
        }
        rig.AssertClean();
    }

    [Fact]
    public void Unplugging_the_pad_mid_flight_pauses_and_continuing_runs_the_countdown_first()
    {
        using var rig = new MissionRig(god: true);
        rig.Backend.Next(i => i.PushPadAxis(PadAxis.LeftX, 1f));
        rig.RunFor(1);
        var setting = Settings(rig);
        Assert.False(setting.Paused);
        // Recorded with the stick fully over, before the pad goes; the last check compares against
        // it, so drift before the clock stops would count as well.
        var x = Hero(rig).Position.X;
        Assert.True(x > 1f);
        rig.Backend.Next(i => i.SetPadConnected(false));
        rig.Engine.RunFrame();
        Assert.True(setting.Paused);
        rig.RunUntil(() => setting.ClockStopped, 1);
        // Game time stands still from here, so rig.Now stays equal to this until the countdown is
        // over.
        var frozen = rig.Now;

        // The pad was used last, so the ring waits on "Continue"; plugged back in, A presses it:
        // 3, 2, 1 over the still game, then it runs.
        Assert.Equal("Continue", rig.Engine.GetSystem<UISystem>().Focused?.GameObject.Name);
        rig.Backend.Next(i => i.PushPadButton(PadButton.A, true));
        rig.Engine.RunFrame();
        rig.Backend.Next(i => i.PushPadButton(PadButton.A, false));
        rig.Engine.RunFrame();
        var digit = rig.Find("Settings/Resume Countdown").GetComponent<Text>()!;
        Assert.Equal("3", digit.Content);
        // The countdown takes 1.35 s of real time, 81 frames at 60 a second: these 60 fall inside
        // it, and the 40 that follow go past its end.
        rig.Engine.RunFrames(60);
        Assert.Equal(frozen, rig.Now);
        Assert.True(setting.Paused);
        rig.Engine.RunFrames(40);
        Assert.False(setting.Paused);
        Assert.True(rig.Now > frozen);
        // The stick came up with the pad: the hero stays where it was left.
        Assert.Equal(x, Hero(rig).Position.X, 3);
        rig.AssertClean();
    }

    [Fact]
    public void Remapped_keys_are_stored_under_keys_of_our_own_swap_when_taken_and_reset()
    {
        using var rig = new MissionRig(god: true);
        var prefs = rig.Prefs;
        Assert.True(Bindings.Set(prefs, ControlAction.Up, Key.K));
        Assert.Equal("K", prefs.GetString("BindUp"));
        // Taking the left's key gives the left the key the right had.
        Assert.True(Bindings.Set(prefs, ControlAction.Right, Key.A));
        // Left had A and Right had D; after the swap Right holds A and Left holds D, so no key
        // serves both.
        Assert.Equal(Key.D, Bindings.KeyOf(prefs, ControlAction.Left));
        Assert.False(Bindings.Set(prefs, ControlAction.Fire, Key.Escape));
        rig.RunFor(0.5);
        Hold(rig, 3, Key.K, Key.A);
        Assert.Equal((Toch.MaxX, Toch.MaxY), (Hero(rig).Position.X, Hero(rig).Position.Y));
        // W does nothing now; the arrows always fly.
        Hold(rig, 1, Key.W, Key.Down);
        Assert.Equal(Toch.MinY, Hero(rig).Position.Y);

        Bindings.Reset(prefs);
        // Reset removes the stored entries instead of writing the defaults, so no key with the
        // prefix is left.
        Assert.DoesNotContain(prefs.Snapshot(), kv => kv.Key.StartsWith(Bindings.StorePrefix, StringComparison.Ordinal));
        Hold(rig, 3, Key.W);
        Assert.Equal(Toch.MaxY, Hero(rig).Position.Y);
        rig.AssertClean();
    }

    [Fact]
    public void Over_the_pause_menu_the_language_list_walks_with_the_pad_and_A_confirms()
    {
        using var rig = new MissionRig(p => p.SetString("Lang", "Eng"), god: true);
        rig.RunFor(1);
        var setting = Settings(rig);
        // Press and release take a frame each and need no game time, so this works over the
        // stopped clock.
        void Pad(PadButton b)
        {
            rig.Backend.Next(i => i.PushPadButton(b, true));
            rig.Engine.RunFrame();
            rig.Backend.Next(i => i.PushPadButton(b, false));
            rig.Engine.RunFrame();
        }
        Pad(PadButton.Start);
        rig.RunUntil(() => setting.ClockStopped, 1);
        string? Focused() => rig.Engine.GetSystem<UISystem>().Focused?.GameObject.Name;
        Assert.Equal("Continue", Focused());
        foreach (var expected in new[] { "Volume", "Radio", "Vibration", "Language" })
        {
            Pad(PadButton.DpadDown);
            Assert.Equal(expected, Focused());
        }
        Pad(PadButton.A);
        Assert.True(setting.LangMenuShown);
        Assert.Equal("Confirm", rig.Engine.GetSystem<UISystem>().Focused?.GameObject.Name);
        // Stepping through the list stores the language it lands on, before anything is confirmed.
        Pad(PadButton.DpadDown);
        Pad(PadButton.DpadDown);
        Assert.Equal("Esp", rig.Prefs.GetString("Lang"));
        Pad(PadButton.A);
        Assert.False(setting.LangMenuShown);
        Assert.True(setting.Paused);
        // B backs out of the pause menu itself, through the countdown.
        Pad(PadButton.B);
        rig.Engine.RunFrames(100);
        Assert.False(setting.Paused);
        rig.AssertClean();
    }

    [Fact]
    public void The_pause_menu_opens_the_controls_page_a_key_bound_there_flies_at_once_and_Esc_steps_back_one_panel()
    {
        using var rig = new MissionRig(god: true);
        rig.RunFor(1);
        var setting = Settings(rig);
        void Press(Key k)
        {
            rig.Backend.Next(i => i.PushKey(k, true));
            rig.Engine.RunFrame();
            rig.Backend.Next(i => i.PushKey(k, false));
            rig.Engine.RunFrame();
        }
        string? Focused() => rig.Engine.GetSystem<UISystem>().Focused?.GameObject.Name;
        Press(Key.Escape);
        rig.RunUntil(() => setting.ClockStopped, 1);
        Assert.Equal("Continue", Focused());
        // Four steps down lead past Volume, Radio and Vibration to Language; Controls lies to the
        // right of it.
        foreach (var k in new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Right }) Press(k);
        Assert.Equal("Controls", Focused());
        Press(Key.Enter);
        Assert.True(setting.ControlsMenuShown);
        // The Enter that opened the page must not also start listening for a key on it.
        Assert.False(rig.Find("Settings/Controls Page").GetComponent<ControlsPage>()!.Busy);
        // Down past the last row wraps to "fly up"; Enter listens, K is taken, Esc cancels nothing more.
        Assert.Equal("Back", Focused());
        Press(Key.Down);
        Assert.Equal("Key Up", Focused());
        Press(Key.Enter);
        Press(Key.K);
        Assert.Equal("K", rig.Prefs.GetString("BindUp"));
        // Listens once more for "fly up" and cancels, which leaves K bound, as the flight at the
        // end confirms.
        Press(Key.Enter);
        Press(Key.Escape);
        // Esc while listening left the page open and the game paused; the next goes back to the pause menu.
        Assert.True(setting.ControlsMenuShown);
        Assert.True(setting.ClockStopped);
        Press(Key.Escape);
        Assert.False(setting.ControlsMenuShown);
        Assert.True(rig.Find("Settings/Pause Menu").ActiveInHierarchy);
        Assert.True(setting.ClockStopped);
        setting.HidePauseMenu();
        Hold(rig, 3, Key.K);
        Assert.Equal(Toch.MaxY, Hero(rig).Position.Y);
        rig.AssertClean();
    }
}
