/*
 * Opens the pause menu in a running mission and follows it through its parts: the delayed stop of
 * the clock, the countdown back into play, the volume, radio and vibration controls, the language
 * list, and the ways out to the hub or out of the game. Setting has two states that the tests keep
 * apart: Paused, true from opening until the game resumes, and ClockStopped, which follows 0.4 s
 * later. The usual path is to open the menu, wait with UntilStopped, act, and then count frames,
 * as game seconds no longer pass.
 */
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Lang;
using Odonata.Game.Tests.Missions;

namespace Odonata.Game.Tests.App;

public class PauseMenuTests
{
    private static Setting Settings(MissionRig rig) => rig.Find("SceneManager").GetComponent<Setting>()!;

    private static Button Control(MissionRig rig, string path) => rig.Find(path).GetComponent<Button>()!;

    private const string Menu = "Settings/Pause Menu/";

    /// <summary>Frames (not seconds: a stopped clock never reaches a time) and the game time they covered.</summary>
    private static double Frames(MissionRig rig, int n)
    {
        var from = rig.Now;
        rig.Engine.RunFrames(n);
        return rig.Now - from;
    }

    /// <summary>
    /// The method hides the enum of the same name in expressions, so callers in this class write
    /// Odonata.Engine.Backend.Key.Escape in full.
    /// </summary>
    private static void Key(MissionRig rig, Key key)
    {
        rig.Backend.Next(input => input.PushKey(key, true));
        rig.Engine.RunFrame();
        rig.Backend.Next(input => input.PushKey(key, false));
        rig.Engine.RunFrame();
    }

    /// <summary>Presses and releases on the middle of any element, as the rig's tap does for buttons.</summary>
    private static void Tap(MissionRig rig, RectTransform rect)
    {
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        rect.GetCanvasCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre.
        var middle = (corners[0] + corners[2]) * 0.5f;
        rig.Backend.Next(input => input.PushPointer(PointerPhase.Down, middle));
        rig.Engine.RunFrame();
        rig.Backend.Next(input => input.PushPointer(PointerPhase.Up, middle));
        rig.Engine.RunFrame();
    }

    /// <summary>
    /// The limit of 1 leaves room for the 0.4 s before the stop.
    /// </summary>
    private static void UntilStopped(MissionRig rig) => rig.RunUntil(() => Settings(rig).ClockStopped, 1);

    [Fact]
    public void The_clock_stops_0_4_s_after_the_menu_opens_and_closing_it_sooner_leaves_the_game_running()
    {
        using var rig = new MissionRig();
        rig.RunFor(1);
        Settings(rig).ShowPauseMenu();
        rig.RunFor(0.2);
        // At 0.2 s the stop is still pending; hiding the menu has to cancel it, or the clock would
        // halt 0.2 s later in a running game.
        Settings(rig).HidePauseMenu();
        rig.RunFor(1);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.True(Frames(rig, 30) > 0.45);

        Settings(rig).ShowPauseMenu();
        var opened = rig.Now;
        // 0.38 s is just short of the 0.4 s delay, so the clock must still run; the stop is then
        // found within 0.02 s of it.
        rig.RunFor(0.38);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        UntilStopped(rig);
        Assert.Equal(0.4, rig.Now - opened, 0.02);
        var clock = rig.LB._TimeText!.Content;
        Assert.Equal(0, Frames(rig, 120));
        Assert.Equal(clock, rig.LB._TimeText!.Content);
        // The menu had popped up fully before the clock stopped.
        Assert.Equal(1f, rig.Find("Settings/Pause Menu").Transform.LocalScale.X, 3);
        rig.AssertClean();
    }

    [Fact]
    public void Continue_counts_down_over_the_stopped_game_before_it_runs_and_esc_steps_back()
    {
        using var rig = new MissionRig();
        rig.RunFor(1);
        Key(rig, Odonata.Engine.Backend.Key.Escape);
        Assert.True(Settings(rig).Paused);
        UntilStopped(rig);

        rig.Tap(Control(rig, Menu + "Continue"));
        var digit = rig.Find("Settings/Resume Countdown").GetComponent<Text>()!;
        Assert.Equal("3", digit.Content);
        Assert.Null(GameObject.Find("Settings/Pause Menu"));
        // Esc during the countdown goes back to the menu, still stopped.
        Key(rig, Odonata.Engine.Backend.Key.Escape);
        Assert.NotNull(GameObject.Find("Settings/Pause Menu"));
        // 200 frames are more than twice the 81 that the countdown needs at 60 a second, so the
        // abandoned count did not go on in the background.
        Assert.Equal(0, Frames(rig, 200));

        // Esc in the menu continues too; nothing moves until the count is over (1.35 s of real time).
        Key(rig, Odonata.Engine.Backend.Key.Escape);
        // The count lasts 81 frames at 60 a second. The key press takes 2, then 60 make 62 with
        // "1" showing, 15 make 77 and still nothing moves, and 10 more make 87, past the end.
        Assert.Equal(0, Frames(rig, 60));
        Assert.Equal("1", digit.Content);
        Assert.Equal(0, Frames(rig, 15));
        Assert.True(Frames(rig, 10) > 0);
        Assert.False(Settings(rig).Paused);
        Assert.Null(GameObject.Find("Settings/Resume Countdown"));
        rig.AssertClean();
    }

    [Fact]
    public void The_menu_opens_by_itself_when_the_window_loses_the_focus_but_not_once_the_mission_is_over()
    {
        using var rig = new MissionRig();
        rig.RunFor(1);
        rig.Backend.IsFocused = false;
        rig.Engine.RunFrame();
        Assert.True(Settings(rig).Paused);
        UntilStopped(rig);
        // Coming back does not resume on its own: the player chooses when.
        rig.Backend.IsFocused = true;
        Frames(rig, 30);
        Assert.True(Settings(rig).ClockStopped);
        // Closed by hand, so that Paused is false before the mission ends and the last check can
        // tell a reopened menu.
        Settings(rig).HidePauseMenu();

        // From here on neither losing the focus nor Esc may open the menu; both are tried before
        // the check.
        rig.LB.Death(false);
        rig.RunFor(0.5);
        rig.Backend.IsFocused = false;
        rig.Engine.RunFrame();
        Key(rig, Odonata.Engine.Backend.Key.Escape);
        Assert.False(Settings(rig).Paused);
        rig.AssertClean();
    }

    [Fact]
    public void The_slider_sets_the_volume_at_once_and_it_is_stored_on_closing_or_on_leaving()
    {
        using var rig = new MissionRig(prefs: p => p.SetFloat("Volume", 0.5f));
        rig.RunFor(2);
        Assert.Equal(0.5f, AudioListener.Volume);
        var setting = Settings(rig);
        setting.ShowPauseMenu();
        UntilStopped(rig);
        setting._VolumeSlider!.Value = 0.2f;
        Assert.Equal(0.2f, AudioListener.Volume);
        // Sound and store differ while the menu is open: 0.2 is heard, 0.5 is still stored.
        Assert.Equal(0.5f, rig.Prefs.GetFloat("Volume"));
        setting.HidePauseMenu();
        Assert.Equal(0.2f, rig.Prefs.GetFloat("Volume"));

        setting.ShowPauseMenu();
        UntilStopped(rig);
        setting._VolumeSlider.Value = 0.9f;
        // Leaving with the menu still open: the loader keeps the value.
        rig.Find("SceneManager").GetComponent<SceneSC>()!.LoadScene("Room");
        // Read without running a frame, so LoadScene itself has stored the value, not the scene
        // change that follows.
        Assert.Equal(0.9f, rig.Prefs.GetFloat("Volume"));
        rig.AssertClean();
    }

    [Fact]
    public void The_switches_show_and_store_radio_and_vibration()
    {
        using var rig = new MissionRig(prefs: p => p.SetInt("Radio", 0));
        rig.RunFor(1);
        var radio = rig.Find("Radio").GetComponent<Radio>()!;
        Assert.False(radio._Start);
        var setting = Settings(rig);
        setting.ShowPauseMenu();
        UntilStopped(rig);
        Assert.False(setting._RadioToggle!.IsOn);
        // This rig stores nothing for vibration, and the switch then stands on.
        Assert.True(setting._VibrateToggle!.IsOn);

        // Radio is a toggle and rig.Tap is used with a Button, so it is pressed at the middle of
        // its rectangle instead.
        Tap(rig, rig.Find(Menu + "Radio").GetComponent<RectTransform>()!);
        Assert.True(radio._Start);
        Assert.Equal(1, rig.Prefs.GetInt("Radio"));
        Assert.Same(radio._Radio1, radio._Surse!.Clip);

        // Setting IsOn from code is enough: the mission's flag and the stored value follow at
        // once.
        setting._VibrateToggle.IsOn = false;
        Assert.False(rig.LB._Vibrate);
        Assert.Equal(0, rig.Prefs.GetInt("Vibrate"));
        rig.AssertClean();
    }

    [Fact]
    public void The_language_menu_over_the_stopped_game_switches_the_menu_s_texts()
    {
        using var rig = new MissionRig();
        rig.RunFor(1);
        var setting = Settings(rig);
        setting.ShowPauseMenu();
        UntilStopped(rig);
        rig.Tap(Control(rig, Menu + "Language"));
        // A stopped clock stops the pop-up: the menu stands at full size at once, the cover stays.
        Assert.Equal(1f, rig.Find("Settings/Language Menu").Transform.LocalScale.X);
        // The see-through panels never stack: the pause menu steps aside meanwhile.
        Assert.Null(GameObject.Find("Settings/Pause Menu"));
        var eng = rig.Find("Settings/Language Menu/Lang Eng/Name").GetComponent<Text>()!;
        Assert.Equal(setting._ChooseLangColor, eng.Color);

        rig.Tap(Control(rig, "Settings/Language Menu/Lang Chn"));
        Assert.Equal("Chn", rig.Prefs.GetString("Lang"));
        Assert.Equal(setting._DefLangColor, eng.Color);
        rig.Tap(Control(rig, "Settings/Language Menu/Confirm"));
        Assert.Null(GameObject.Find("Settings/Language Menu"));
        Assert.Equal("暂停", rig.Find(Menu + "Title").GetComponent<Text>()!.Content);
        Assert.Equal("继续", rig.Find(Menu + "Continue/Label").GetComponent<Text>()!.Content);
        Assert.True(rig.Find("Settings/Pause Cover").GetComponent<Image>()!.Enabled);
        Assert.True(setting.ClockStopped);
        rig.AssertClean();
    }

    [Fact]
    public void A_language_menu_opened_and_closed_while_the_pause_menu_is_still_popping_up_gives_the_pause_menu_back()
    {
        using var rig = new MissionRig();
        rig.RunFor(1);
        var setting = Settings(rig);
        setting.ShowPauseMenu();
        // Three frames are far less than the 0.4 s delay, so the menus change places while the
        // stop is pending and the pop-up unfinished. The pending stop must survive this, and the
        // pop-up must still end at full size.
        rig.Engine.RunFrames(3);
        setting.ShowLangMenu();
        rig.Engine.RunFrames(3);
        setting.HideLangMenu();
        UntilStopped(rig);
        Assert.Null(GameObject.Find("Settings/Language Menu"));
        Assert.Equal(1f, rig.Find("Settings/Pause Menu").Transform.LocalScale.X, 3);
        rig.AssertClean();
    }

    [Theory]
    [InlineData("Klingon")]
    [InlineData("eng")]
    [InlineData("")]
    public void A_code_outside_the_ten_is_stored_and_highlights_nothing(string code)
    {
        using var rig = new MissionRig();
        rig.RunFor(0.5);
        var setting = Settings(rig);
        // Russian first, so there is a highlight for the unknown code to clear.
        setting.SetLang("Rus");
        setting.SetLang(code);
        // The default "unset" tells a stored empty string from a missing entry.
        Assert.Equal(code, rig.Prefs.GetString("Lang", "unset"));
        Assert.All(setting._LangTexts, t => Assert.Equal(setting._DefLangColor, t!.Color));
        // The scene's texts stay as they were.
        setting.HideLangMenu();
        // The pause menu was not opened in this test, so its title is looked up from the Settings
        // transform.
        Assert.Equal("Pause", rig.Find("Settings").Transform.Find("Pause Menu/Title")!.GameObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Leaving_the_mission_from_the_stopped_game_goes_to_the_hub_as_abandoned()
    {
        using var rig = new MissionRig(prefs: p => p.SetInt("LevelChoose", 1));
        rig.RunFor(1);
        Settings(rig).ShowPauseMenu();
        UntilStopped(rig);
        rig.Tap(Control(rig, Menu + "Leave Mission"));
        Assert.Equal("Room", rig.RunUntilLeft(3));
        // LevelChoose went in as 1, so 0 shows that leaving resets it.
        Assert.Equal(("Quit", 0), (rig.Prefs.GetString("Mission"), rig.Prefs.GetInt("LevelChoose")));
        // The clock was stopped when the player left; if it stayed so, the hub would start frozen.
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Quitting_asks_first_and_no_keeps_the_game()
    {
        using var rig = new MissionRig();
        rig.RunFor(1);
        Settings(rig).ShowPauseMenu();
        UntilStopped(rig);
        rig.Tap(Control(rig, Menu + "Quit Game"));
        Assert.Equal("Quit the game?", rig.Find("Settings/Exit Menu/Question").GetComponent<Text>()!.Content);
        rig.Tap(Control(rig, "Settings/Exit Menu/No"));
        Assert.Null(GameObject.Find("Settings/Exit Menu"));
        Assert.True(Settings(rig).ClockStopped);

        rig.Tap(Control(rig, Menu + "Quit Game"));
        rig.Tap(Control(rig, "Settings/Exit Menu/Yes"));
        rig.RunFor(1);
        // The request is a flag on the engine, so the test process goes on and can check it.
        Assert.True(rig.Engine.QuitRequested);
        rig.AssertClean();
    }
}
