/*
 * Drives the main menu and the hub scene through a FlowRig, as a player would: stored values are
 * set before the scene starts, then taps and keys go in, and the results are read from the
 * widgets, the stored preferences and the quit flag. Time passes only where a test runs the rig,
 * so an assertion straight after a tap sees the state before any delayed change. The menu tests
 * cover volume, panels and language; the hub tests cover the header and the way into a mission.
 */
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Progression;

namespace Odonata.Game.Tests.Flow;

public class MenuAndHubTests
{
    [Fact]
    public void Play_leaves_the_menu_through_the_loader_keeping_the_volume_and_no_coins()
    {
        using var rig = new FlowRig(p => p.SetFloat("Volume", 0.5f), start: MenuScene.Name);
        rig.RunFor(0.3);
        var slider = rig.Get<Slider>("Settings/Settings Panel/Volume");
        Assert.Equal(0.5f, slider.Value);
        slider.Value = 0.8f;
        rig.Tap("Canvas/Buttons/Play");
        // The volume is kept the moment the player leaves; it is not written while the slider moves.
        Assert.Equal(0.8f, rig.Prefs.GetFloat("Volume"), 3);
        // Going to the loader must not create the coin key as a side effect of storing the volume.
        Assert.False(rig.Prefs.HasKey("Monets"));
        Assert.Equal(MenuScene.Name, rig.Scene);
        // The wait ends on any scene but the menu, so a wrong destination fails the next assertion
        // by name instead of running out the 2 seconds.
        rig.RunUntil(() => rig.Scene != MenuScene.Name, 2);
        Assert.Equal(RoomScene.Name, rig.Scene);
        rig.AssertClean();
    }

    [Fact]
    public void The_keyboard_reaches_every_menu_control_and_Esc_backs_out_one_panel_at_a_time()
    {
        using var rig = new FlowRig(start: MenuScene.Name);
        rig.RunFor(0.3);
        var exitMenu = rig.Any("Settings/Exit Menu");
        rig.Key(Key.Escape);
        Assert.True(exitMenu.ActiveInHierarchy);
        // The dialog has the keys now: Esc closes it and leaves the menu where it was.
        rig.Key(Key.Escape);
        rig.RunFor(0.4);
        Assert.False(exitMenu.ActiveInHierarchy);
        Assert.False(rig.Engine.QuitRequested);

        rig.Tap("Canvas/Buttons/Settings");
        var settings = rig.Any("Settings/Settings Panel");
        Assert.True(settings.ActiveInHierarchy);
        rig.Key(Key.Right);
        // One press adds a tenth, so 0.6 means the slider stood at 0.5 with no volume stored.
        Assert.Equal(0.6f, rig.Get<Slider>("Settings/Settings Panel/Volume").Value, 3);
        rig.Key(Key.Escape);
        rig.RunFor(0.4);
        Assert.False(settings.ActiveInHierarchy);

        // With the settings closed, Esc opens the exit dialog again, and Enter takes the choice
        // that has the focus.
        rig.Key(Key.Escape);
        rig.RunFor(0.3);
        rig.Key(Key.Enter);
        // Quitting is delayed: the request is still absent on the press and must be there 1.5
        // seconds later.
        Assert.False(rig.Engine.QuitRequested);
        rig.RunFor(1.5);
        Assert.True(rig.Engine.QuitRequested);
        // Leaving the game keeps the volume too.
        Assert.Equal(0.6f, rig.Prefs.GetFloat("Volume"), 3);
    }

    [Fact]
    public void The_language_chosen_in_the_settings_is_stored_and_switches_the_menu_at_once()
    {
        using var rig = new FlowRig(p => p.SetString("Lang", "Eng"), start: MenuScene.Name);
        rig.RunFor(0.3);
        rig.Tap("Canvas/Buttons/Settings");
        rig.RunFor(0.3);
        rig.Tap("Settings/Settings Panel/Language");
        rig.RunFor(0.3);
        // Moving down the list stores the language at once, here from Eng to Por, without Enter.
        rig.Key(Key.Down);
        Assert.Equal("Por", rig.Prefs.GetString("Lang"));
        rig.Tap("Settings/Language Menu/Lang Ger");
        rig.Key(Key.Enter);
        rig.RunFor(0.4);
        Assert.False(rig.Get<Setting>("SceneManager").LangMenuShown);
        Assert.Equal("Ger", rig.Prefs.GetString("Lang"));
        Assert.Equal("Spielen", rig.Get<Text>("Canvas/Buttons/Play/Label").Content);
        Assert.Equal("Einstellungen", rig.Get<Text>("Settings/Settings Panel/Title").Content);
        rig.AssertClean();
    }

    /// <summary>
    /// Any mission value other than null, New, Choose or Quit counts as a failure, which is why
    /// "Whatever" and the empty string expect the failed heading. The button offers a start after
    /// null, New and Quit, and another try otherwise.
    /// </summary>
    [Theory]
    [InlineData(null, null, "New Mission", "Start", 1)]
    [InlineData("Filed", "Eng", "Mission Filed", "Try Again", 4)]
    [InlineData("Quit", "Chn", "没完成", "开始", 2)]
    [InlineData("Choose", "Ind", "पूरा मिशन", "पुनः प्रयास करें", 20)]
    [InlineData("Whatever", "Rus", "ПРОВАЛЕНО", "Еще раз", 7)]
    [InlineData("New", "Chn", "新使命", "开始", 3)]
    [InlineData("", "Ger", "Missionsfeld", "Noch einmal", 9)]
    [InlineData("Quit", "Arb", "لمتكم ريغ", "اددجم لواح", 5)]
    public void The_hub_header_tells_how_the_last_mission_ended(string? mission, string? lang, string heading, string button, int rank)
    {
        using var rig = new FlowRig(p =>
        {
            if (mission is not null) p.SetString("Mission", mission);
            if (lang is not null) p.SetString("Lang", lang);
            // Rank 1 is left unstored, so the first row also checks what the hub shows when the
            // key is missing.
            if (rank != 1) p.SetInt("Rank", rank);
        }, start: RoomScene.Name);
        rig.RunFor(0.1);
        var room = rig.Get<Room>("Canvas/Header");
        Assert.Equal((heading, button), (room._MissionText!.Content, room._GoBtnText!.Content));
        // The colour follows the mission value alone; the language plays no part in it.
        var colour = mission switch
        {
            null or "New" or "Choose" => room._DefaultColor,
            "Quit" => room._QuitColor,
            _ => room._FiledColor,
        };
        Assert.Equal(colour, room._MissionText.Color);
        Assert.Same(rig.Engine.Templates.LoadAsset<Odonata.Engine.Rendering.Sprite>("Rank/R" + rank), room._Rank!.Sprite);
        // Assert.Same also passes when both sides are null, so this rules out a rank picture that
        // failed to load twice.
        Assert.NotNull(room._Rank.Sprite);
        Assert.Equal($"< {rank} >", room._RankNumber!.Content);
    }

    [Fact]
    public void A_language_outside_the_table_leaves_the_hub_texts_as_built_and_the_start_button_opens_the_mission()
    {
        using var rig = new FlowRig(p =>
        {
            p.SetString("Mission", "Quit");
            p.SetString("Lang", "Tlh");
            p.SetInt("Level", 3);
        }, start: RoomScene.Name);
        rig.RunFor(0.1);
        var room = rig.Get<Room>("Canvas/Header");
        Assert.Equal(("New Mission", "Start"), (room._MissionText!.Content, room._GoBtnText!.Content));
        // Only the words depend on the language table: the colour still turns to the one for
        // "Quit" while the heading stays "New Mission".
        Assert.Equal(room._QuitColor, room._MissionText.Color);
        Assert.Equal(TV.Compose(3, 0), rig.Get<TV>("Canvas/Briefing Set/TV")._Text!.Content);
        rig.Key(Key.Space);
        rig.RunUntil(() => rig.Scene != RoomScene.Name, 2);
        Assert.Equal(MissionScene.Name, rig.Scene);
        rig.RunFor(0.2);
        // The stored level 3 has to survive the scene change and reach the hero, not just the
        // briefing.
        Assert.Equal(3, GameObject.Find("Dragonfly")!.GetComponent<Odonata.Game.Core.LivesAndBonuses>()!._Level);
        rig.AssertClean();
    }
}
