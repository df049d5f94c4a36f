/*
 * Drives the hub scene the way a player does, through taps and keys on a FlowRig, and checks the
 * header, the briefing, the map with its level chooser, the language change and the test menu.
 * Most tests write preferences first and start through Hub, which also runs a short settling time;
 * the helpers then read places, locks, marks and the briefing by object path. Actions that reload
 * the hub are recognised by a second entry in rig.Scenes. Expected rebuilds a briefing from the
 * text tables, so the displayed text is checked against its source and not against copies.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Lang;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;
using Odonata.Game.Progression;
using Odonata.Game.Tests.Flow;

namespace Odonata.Game.Tests.Progression;

public class HubTests
{
    private const string Levels = "Map Screen/Map Panel/World Map/Levels";

    /// <summary>The hub as a player comes back to it from a mission: the gift of the day already looked at in this run.</summary>
    private static FlowRig Hub(Action<IPreferenceStore>? prefs = null, bool testMenu = false)
    {
        var rig = new FlowRig(p =>
        {
            // Written before the caller's own preferences, so a test can still override it.
            p.SetInt(Odonata.Game.Core.StoreKeys.InGame, 1);
            prefs?.Invoke(p);
        }, start: RoomScene.Name, testMenu: testMenu);
        // Gives the scene a moment to start and fill its texts before a test reads them.
        rig.RunFor(0.3);
        return rig;
    }

    private static Button Place(FlowRig rig, int level) => rig.Get<Button>($"{Levels}/Level {level}");

    /// <summary>
    /// Reads the lock picture only; whether the button reacts is a separate property, and tests
    /// that care check both.
    /// </summary>
    private static bool Locked(FlowRig rig, int level) => rig.Any($"{Levels}/Level {level}/Lock").ActiveSelf;

    private static string Briefing(FlowRig rig) => rig.Get<TV>("Canvas/Briefing Set/TV")._Text!.Content;

    /// <summary>
    /// Title, level line and story, separated by line breaks; level 1 in English begins "Mission -
    /// Swamp", then "Level 1". The pieces are joined unreversed, so this does not fit Arabic, which
    /// has its own test.
    /// </summary>
    private static string Expected(int level, string lang)
    {
        var i = Languages.IndexOf(lang);
        return TextTable.Row("HubTitle" + level)[i] + "\n" + TextTable.Row("HubLevelLine")[i] + level + "\n" + TextTable.Row("HubBrief" + level)[i];
    }

    /// <summary>
    /// Compares positions in the world, not local ones, so the arrow and the place need not share a
    /// parent.
    /// </summary>
    private static void AssertArrowOn(FlowRig rig, int level)
    {
        var arrow = rig.Get<Map>("Map Screen")._Arrow!;
        Assert.Equal(Place(rig, level).Transform.Position, arrow.Position);
    }

    /// <summary>
    /// Returns the level numbers in rising order, so callers can compare them directly with a
    /// range.
    /// </summary>
    private static int[] PassedMarks(FlowRig rig) =>
        Enumerable.Range(1, 20).Where(n => rig.Any($"{Levels}/Level {n}/Passed").ActiveSelf).ToArray();

    [Fact]
    public void A_fresh_player_sees_a_new_mission_rank_one_the_first_briefing_and_a_chooser_with_every_level_locked()
    {
        // Starts without Hub because a new player's store must be empty here, which also means the
        // gift of the day is still waiting and has to be collected below.
        using var rig = new FlowRig(start: RoomScene.Name);
        rig.RunFor(0.3);
        var room = rig.Get<Room>("Canvas/Header");
        Assert.Equal(("New Mission", "Start"), (room._MissionText!.Content, room._GoBtnText!.Content));
        Assert.Equal(room._DefaultColor, room._MissionText.Color);
        Assert.Same(rig.Engine.Templates.LoadAsset<Odonata.Engine.Rendering.Sprite>("Rank/R1"), room._Rank!.Sprite);
        Assert.Equal("< 1 >", room._RankNumber!.Content);
        Assert.Equal("Mission - Swamp\nLevel 1\n" + TextTable.Row("HubBrief1")[0], Briefing(rig));

        var chooser = rig.Get<LevelToch>("Map Screen");
        Assert.Equal(0, chooser._Open);
        // The lock picture and the button's own state are checked separately, since a place could
        // look locked and still react.
        Assert.All(Enumerable.Range(1, 20), n => Assert.True(Locked(rig, n)));
        Assert.All(Enumerable.Range(1, 20), n => Assert.False(Place(rig, n).IsInteractable()));
        AssertArrowOn(rig, 1);
        Assert.Empty(PassedMarks(rig));

        // The gift of the day comes first; once it is taken the hub is the player's.
        rig.Tap("Canvas/RewardsMenu/Collect");
        rig.RunFor(0.5);
        // On the map nothing reacts: a tap on a place chooses nothing and the replay control stays idle.
        rig.Tap("Canvas/Screens/Map");
        rig.RunFor(0.5);
        Assert.True(rig.Any("Map Screen/Map Panel/None Open").ActiveInHierarchy);
        rig.Tap($"{Levels}/Level 1");
        rig.Tap("Map Screen/Map Panel/Replay");
        rig.RunFor(1);
        // Level 0 stands for nothing chosen. Both taps must leave it so, write no "ChooseL" and
        // load no further scene.
        Assert.Equal(0, chooser._Level);
        Assert.False(rig.Prefs.HasKey("ChooseL"));
        Assert.Equal([RoomScene.Name], rig.Scenes);
        // Nothing of the hub's own is written: no replay was set up.
        Assert.DoesNotContain(rig.Prefs.Snapshot(), kv => kv.Key is "ChooseL" or "LevelChoose" or "Mission" or "Level" or "Rank");
        rig.AssertClean();
    }

    [Theory]
    [InlineData(0, 9, 9)]
    [InlineData(1, 9, 3)]
    [InlineData(1, 2, 17)]
    [InlineData(0, 21, 21)]
    public void The_briefing_and_the_map_follow_the_level_in_play(int replay, int level, int shown)
    {
        using var rig = Hub(p =>
        {
            p.SetInt("LevelChoose", replay);
            p.SetInt("Level", level);
            // With replay 1 the chosen level is the one to show. With replay 0 a 5 is stored as a
            // decoy, so a hub that read "ChooseL" regardless would show level 5 instead of 9 or
            // 21.
            p.SetInt("ChooseL", replay == 1 ? shown : 5);
            p.SetInt("LevelOpen", 20);
        });
        // After the last level there is no story and no place of its own: every place is passed.
        Assert.Equal(shown > 20 ? "\nLevel 21\n" : Expected(shown, "Eng"), Briefing(rig));
        // Level 21 has no place of its own, so the arrow stays on the last one, 20.
        AssertArrowOn(rig, Math.Min(shown, 20));
        // All levels before the shown one are marked: 9 marks 1 to 8, and 21 marks all 20.
        Assert.Equal(Enumerable.Range(1, Math.Min(shown - 1, 20)), PassedMarks(rig));
        rig.AssertClean();
    }

    [Fact]
    public void Five_open_levels_can_be_chosen_and_replay_reloads_the_hub_set_up_for_that_level()
    {
        using var rig = Hub(p =>
        {
            p.SetInt("LevelOpen", 5);
            p.SetInt("Level", 6);
            p.SetString("Mission", "New");
        });
        var chooser = rig.Get<LevelToch>("Map Screen");
        // "LevelOpen" alone decides this: level 6 is the one in play, yet only 1 to 5 are open for
        // replay.
        Assert.Equal(Enumerable.Range(1, 5), Enumerable.Range(1, 20).Where(n => !Locked(rig, n)));
        Assert.Equal(Enumerable.Range(1, 5), Enumerable.Range(1, 20).Where(n => Place(rig, n).IsInteractable()));

        // Before a choice the replay control does nothing.
        chooser.Go();
        rig.Tap("Canvas/Screens/Map");
        rig.RunFor(0.5);
        rig.Tap("Map Screen/Map Panel/Replay");
        rig.RunFor(1);
        // Still a single scene entry, so neither the direct call nor the tap reloaded the hub.
        Assert.Equal([RoomScene.Name], rig.Scenes);
        Assert.False(rig.Prefs.HasKey("LevelChoose") || rig.Prefs.HasKey("ChooseL"));

        // A locked place ignores the pointer; an open one is chosen and alone takes the chosen colour.
        rig.Tap($"{Levels}/Level 7");
        Assert.Equal(0, chooser._Level);
        // Level 2 is chosen first so that the colour loop also proves that a later choice gives
        // the earlier place its default colour back.
        rig.Tap($"{Levels}/Level 2");
        rig.Tap($"{Levels}/Level 3");
        Assert.Equal(3, chooser._Level);
        Assert.Equal(3, rig.Prefs.GetInt("ChooseL"));
        for (var n = 1; n <= 5; n++)
        {
            var colour = n == 3 ? chooser._ChooseColor : chooser._DefColor;
            Assert.Equal(colour, Place(rig, n).GetComponent<Image>()!.Color);
            Assert.Equal(colour, rig.Get<Text>($"{Levels}/Level {n}/Label").Color);
        }
        // Choosing stores only the level. The replay flag is written later by the replay control,
        // so closing the map after a choice does not start a replay.
        Assert.Equal(0, rig.Prefs.GetInt("LevelChoose", 0));

        rig.Tap("Map Screen/Map Panel/Replay");
        rig.RunUntil(() => rig.Scenes.Count == 2, 2);
        rig.RunFor(0.3);
        // "Level" is still 6: a replay sits beside the campaign and must not move the player's
        // progress.
        Assert.Equal((1, "Choose", 3, 6), (rig.Prefs.GetInt("LevelChoose"), rig.Prefs.GetString("Mission"), rig.Prefs.GetInt("ChooseL"), rig.Prefs.GetInt("Level")));
        var room = rig.Get<Room>("Canvas/Header");
        Assert.Equal(("Completed MISSION", "Try Again"), (room._MissionText!.Content, room._GoBtnText!.Content));
        Assert.Equal(Expected(3, "Eng"), Briefing(rig));
        AssertArrowOn(rig, 3);

        // The start button flies the chosen level.
        rig.Key(Key.Enter);
        rig.RunUntil(() => rig.Scene == MissionScene.Name, 2);
        rig.RunFor(0.2);
        // The mission's own level is read from the dragonfly, which proves that the choice
        // survives the scene change and not just the hub's display of it.
        Assert.Equal(3, GameObject.Find("Dragonfly")!.GetComponent<LivesAndBonuses>()!._Level);
        rig.AssertClean();
    }

    [Fact]
    public void The_keyboard_opens_the_map_walks_the_open_levels_and_replays_one()
    {
        using var rig = Hub(p => p.SetInt("LevelOpen", 4));
        var chooser = rig.Get<LevelToch>("Map Screen");
        rig.Key(Key.M);
        rig.RunFor(0.4);
        Assert.True(rig.Any("Map Screen/Map Panel").ActiveInHierarchy);
        // With nothing chosen yet, the first Right lands on the last open level, 4, not on level
        // 1.
        rig.Key(Key.Right);
        Assert.Equal(4, chooser._Level);
        // At the end of the open levels the choice stays put; it neither wraps to 1 nor enters
        // locked level 5.
        rig.Key(Key.Right);
        Assert.Equal(4, chooser._Level);
        rig.Key(Key.Left);
        // Down steps back by one just as Left does: 4 to 3, then 3 to 2. Each step is stored at
        // once, as the "ChooseL" value shows.
        rig.Key(Key.Down);
        Assert.Equal((2, 2), (chooser._Level, rig.Prefs.GetInt("ChooseL")));
        rig.Key(Key.Enter);
        rig.RunUntil(() => rig.Scenes.Count == 2, 2);
        Assert.Equal((1, 2), (rig.Prefs.GetInt("LevelChoose"), rig.Prefs.GetInt("ChooseL")));

        // Esc closes the map and leaves the hub where it was.
        rig.RunFor(0.3);
        rig.Key(Key.M);
        rig.RunFor(0.4);
        rig.Key(Key.Escape);
        rig.RunFor(0.5);
        Assert.False(rig.Any("Map Screen/Map Panel").ActiveSelf);
        Assert.Equal(RoomScene.Name, rig.Scene);
        // Two entries are the start and the replay; a third would mean that closing the map had
        // reloaded the hub.
        Assert.Equal(2, rig.Scenes.Count);
        rig.AssertClean();
    }

    [Theory]
    [InlineData("Eng", 12)]
    [InlineData("Por", 1)]
    [InlineData("Esp", 5)]
    [InlineData("Ita", 20)]
    [InlineData("Fra", 16)]
    [InlineData("Ger", 11)]
    [InlineData("Rus", 7)]
    [InlineData("Chn", 10)]
    [InlineData("Ind", 19)]
    public void Each_language_tells_the_briefing_in_reading_order(string lang, int level)
    {
        var i = Languages.IndexOf(lang);
        // Compose is called directly with a language index, so no scene is needed and each case
        // stays quick.
        var text = TV.Compose(level, i);
        Assert.Equal(Expected(level, lang), text);
        Assert.StartsWith(TextTable.Row("HubTitle" + level)[i] + "\n", text, StringComparison.Ordinal);
        // Every body is its own translation, none left in English.
        if (lang != "Eng") Assert.NotEqual(TextTable.Row("HubBrief" + level)[0], TextTable.Row("HubBrief" + level)[i]);
    }

    [Fact]
    public void The_arabic_briefing_is_reversed_piece_by_piece_with_the_level_number_and_its_lines_read_top_down()
    {
        using var rig = Hub(p =>
        {
            p.SetString("Lang", "Arb");
            p.SetInt("Level", 12);
        });
        var i = Languages.IndexOf("Arb");
        // Each piece is reversed alone and the pieces keep their order, so the title stays on top.
        // In the level line only the word is reversed, and the number 12 stands readable on its
        // left.
        Assert.Equal(TranslaterText.Reverse("المهمة - الرمال") + "\n" + "12 ىوتسم" + "\n" + TranslaterText.Reverse(TextTable.Row("HubBrief12")[i]), TV.Compose(12, i));

        // On screen the story wraps: each line is reversed alone, so the first line holds its beginning.
        var lines = Briefing(rig).Split('\n');
        Assert.Equal((TranslaterText.Reverse("المهمة - الرمال"), "12 ىوتسم"), (lines[0], lines[1]));
        // The first two lines are title and level, so more than three lines means the story itself
        // takes at least two.
        Assert.True(lines.Length > 3, "the story is long enough to wrap");
        // Turning each wrapped line back and joining them with spaces must restore the stored
        // story exactly. That fails if wrapping loses a word, or if the whole story is reversed
        // before it is wrapped, which would put its end on the first line.
        Assert.Equal(TextTable.Row("HubBrief12")[i], string.Join(" ", lines.Skip(2).Select(TranslaterText.Reverse)));
        var text = rig.Get<TV>("Canvas/Briefing Set/TV")._Text!;
        foreach (var line in lines.Skip(2))
        {
            // Reuses the live text component to measure one line at a time with its real font and
            // size. This overwrites the briefing, so it has to come after the checks that read it.
            text.Content = line;
            Assert.True(text.PreferredWidth <= text.RectTransform.Size.X, $"'{line}' is wider than the screen");
        }
        rig.AssertClean();
    }

    /// <summary>
    /// Title and story are missing for these levels but their line breaks remain, so the level line
    /// is always the second line.
    /// </summary>
    [Theory]
    [InlineData(0, "\nLevel 0\n")]
    [InlineData(21, "\nLevel 21\n")]
    [InlineData(-3, "\nLevel -3\n")]
    public void A_level_outside_the_campaign_keeps_only_its_level_line(int level, string expected) =>
        Assert.Equal(expected, TV.Compose(level, 0));

    [Fact]
    public void The_briefing_waits_at_the_top_then_scrolls_slowly_to_the_bottom_and_stays()
    {
        // The longest story there is: it runs well past the screen.
        using var rig = new FlowRig(p =>
        {
            p.SetString("Lang", "Ind");
            p.SetInt("Level", 4);
        }, start: RoomScene.Name);
        var tv = rig.Get<TV>("Canvas/Briefing Set/TV");
        rig.RunFor(0.3);
        var scroll = tv._Scroll!;
        Assert.Same(tv._Content!.Transform, tv._Text!.Transform.Parent);
        // A normalised position of 1 is the top and 0 the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        var height = tv._Text.RectTransform.Size.Y;
        // A precondition: a story that fitted the screen would leave nothing to scroll, and the
        // checks below would prove nothing.
        Assert.True(height > scroll.Viewport.Size.Y * 1.3f, $"the story is {height} high, the screen {scroll.Viewport.Size.Y}");

        // About 3.4 seconds have passed by now, just short of the start of the scroll at 0.1 + 3.5
        // = 3.6.
        rig.RunFor(3.1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // At about 4.4 seconds the scroll has been running for 0.8 seconds, so it must have left
        // the top without reaching the bottom.
        rig.RunFor(1);
        var moving = scroll.VerticalNormalizedPosition;
        Assert.InRange(moving, 0.05f, 0.99f);

        // A hundred canvas units a second of the text's height: the whole run takes height / 100 s.
        var end = 0.1 + 3.5 + height / 100.0;
        // Stops 0.3 seconds before the computed end, where the text must still be moving. The next
        // 0.6 seconds go 0.3 past the end, so the two checks bracket the finish from both sides.
        rig.RunFor(end - rig.Now - 0.3);
        Assert.True(scroll.VerticalNormalizedPosition > 0f);
        rig.RunFor(0.6);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        // Two more seconds show that the text rests at the bottom and does not start over.
        rig.RunFor(2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        rig.AssertClean();
    }

    [Fact]
    public void A_language_chosen_in_the_hub_comes_back_with_the_header_and_briefing_in_it()
    {
        using var rig = Hub(p =>
        {
            p.SetString("Lang", "Eng");
            p.SetInt("Level", 5);
        });
        rig.Tap("Canvas/Screens/Settings");
        rig.RunFor(0.3);
        rig.Tap("Settings/Settings Panel/Language");
        rig.RunFor(0.3);
        rig.Tap("Settings/Language Menu/Lang Ger");
        // The tap only picks German; Enter is what leads on to the reload awaited below.
        rig.Key(Key.Enter);
        rig.RunUntil(() => rig.Scenes.Count == 2, 2);
        rig.RunFor(0.3);
        Assert.Equal("Neue Mission", rig.Get<Room>("Canvas/Header")._MissionText!.Content);
        Assert.Equal(Expected(5, "Ger"), Briefing(rig));
        // The map button's label is checked too, because it lies outside the header and the
        // briefing and must follow the language as well.
        Assert.Equal("Karte", rig.Get<Text>("Canvas/Screens/Map/Label").Content);
        rig.AssertClean();
    }

    [Fact]
    public void A_painted_button_made_inside_a_hidden_panel_is_styled_and_speaks_the_language_when_shown()
    {
        using var rig = Hub(p => p.SetString("Lang", "Ger"));
        var ui = FlowKit.Factory(rig.Engine);
        var panel = ui.Element(rig.Any("Canvas").Transform, "Hidden", new Vector2(400f));
        // The panel is hidden before the button is created, so the button's components first
        // become active when the panel is shown. Creating the button first would not test that
        // case.
        panel.GameObject.SetActive(false);
        var button = FlowKit.Button(rig.Engine, ui, panel.Transform, "Back", "Back", new Vector2(300f, 100f), [.. TextTable.Row("Back")]);
        panel.GameObject.SetActive(true);
        rig.RunFor(0.1);
        var label = button.GetComponentInChildren<Text>()!;
        // Both values are read after the panel is shown: the ink colour proves the styling ran and
        // the German word proves the translation did.
        Assert.Equal((FlowKit.ButtonInk, "Zurück"), (label.Color, label.Content));
        rig.AssertClean();
    }

    [Fact]
    public void The_test_menu_is_hidden_unless_the_run_enables_it()
    {
        using var rig = Hub(p => p.SetInt("Rank", 4));
        var testing = rig.Get<Odonata.Game.Progression.Testing>("Test");
        Assert.False(rig.Any("Canvas/Test Button").ActiveSelf);
        // The button is hidden, so the method is called directly; the menu must stay closed even
        // then, not merely lack a way in.
        testing.ShowTestMenu();
        rig.RunFor(0.5);
        Assert.False(rig.Any("Test/Test Menu").ActiveSelf);
        rig.AssertClean();
    }

    private static void Type(FlowRig rig, string field, string text)
    {
        // Fields are addressed by their name inside the menu window. The text is set without
        // raising the field's change event, so nothing happens until Apply is tapped.
        var input = rig.Get<InputField>("Test/Test Menu/Window/" + field);
        input.SetTextWithoutNotify(text);
    }

    [Fact]
    public void The_test_menu_writes_the_values_and_the_hub_comes_back_with_them()
    {
        using var rig = Hub(p =>
        {
            p.SetInt("Level", 3);
            p.SetInt("Monets", 250);
        }, testMenu: true);
        Assert.True(rig.Any("Canvas/Test Button").ActiveInHierarchy);
        rig.Tap("Canvas/Test Button");
        rig.RunFor(0.5);
        Assert.True(rig.Any("Test/Test Menu").ActiveInHierarchy);
        // Stored values appear as they are, and missing ones as their defaults: rank 1 and
        // crystals 0.
        Assert.Equal(["3", "1", "250", "0"], new[] { "Input Level", "Input Rank", "Input Monets", "Input Crystals" }.Select(f => rig.Get<InputField>("Test/Test Menu/Window/" + f).Text));

        // A value that is no whole number stops the writing there: the ones before it are kept.
        Type(rig, "Input Level", "9");
        Type(rig, "Input Rank", "ten");
        Type(rig, "Input Monets", "5000");
        rig.Tap("Test/Test Menu/Window/Apply");
        // Values are written in the order level, rank, monets. Level 9 is stored, "ten" stops the
        // run, and monets keeps 250 although its field holds a valid 5000. Rank is read with a
        // default of 1 because its key may not exist.
        Assert.Equal((9, 1, 250), (rig.Prefs.GetInt("Level"), rig.Prefs.GetInt("Rank", 1), rig.Prefs.GetInt("Monets")));
        Assert.False(rig.Prefs.HasKey("Test"));
        Assert.False(rig.Get<Odonata.Game.Progression.Testing>("Test")._change);
        // The "Set" mark appears only after a complete write, so it must still be hidden after the
        // half-finished one.
        Assert.False(rig.Any("Test/Test Menu/Window/Set").ActiveSelf);

        Type(rig, "Input Rank", "10");
        // Spaces around a number are accepted: " 7 " is stored as 7.
        Type(rig, "Input Crystals", " 7 ");
        rig.Tap("Test/Test Menu/Window/Test Mode");
        rig.Tap("Test/Test Menu/Window/Apply");
        // Level 9 and monets 5000 were not typed again; the fields kept them from the first
        // attempt, and this time all values are written.
        Assert.Equal((9, 10, 5000, 7, 1), (rig.Prefs.GetInt("Level"), rig.Prefs.GetInt("Rank"), rig.Prefs.GetInt("Monets"), rig.Prefs.GetInt("Crystals"), rig.Prefs.GetInt("Test")));
        Assert.True(rig.Any("Test/Test Menu/Window/Set").ActiveSelf);

        rig.Tap("Test/Test Menu/Window/Close");
        // Closing after a change reloads the hub, which is how the new rank and briefing reach the
        // screen.
        rig.RunUntil(() => rig.Scenes.Count == 2, 2);
        rig.RunFor(0.3);
        Assert.Equal([RoomScene.Name, RoomScene.Name], rig.Scenes);
        Assert.Same(rig.Engine.Templates.LoadAsset<Odonata.Engine.Rendering.Sprite>("Rank/R10"), rig.Get<Room>("Canvas/Header")._Rank!.Sprite);
        Assert.Equal(Expected(9, "Eng"), Briefing(rig));
        rig.AssertClean();
    }

    [Fact]
    public void Wiping_removes_every_key_of_the_store_and_shows_the_starting_values()
    {
        using var rig = Hub(p =>
        {
            p.SetInt("Level", 12);
            p.SetInt("LevelOpen", 11);
            p.SetInt("Skin", 4);
            // The keys cover integers, strings and a float, including ones the test menu has no
            // field for, so a wipe limited to its own fields would fail.
            p.SetString("LastDate", "03/05/2026");
            p.SetString("Lang", "Eng");
            p.SetFloat("Volume", 0.3f);
            p.SetInt("W3", 1);
        }, testMenu: true);
        var testing = rig.Get<Odonata.Game.Progression.Testing>("Test");
        testing.ShowTestMenu();
        rig.RunFor(0.5);
        rig.Tap("Test/Test Menu/Window/Wipe");
        Assert.Empty(rig.Prefs.Snapshot());
        Assert.Equal(["1", "1", "0", "0"], new[] { "Input Level", "Input Rank", "Input Monets", "Input Crystals" }.Select(f => rig.Get<InputField>("Test/Test Menu/Window/" + f).Text));
        // Wiping counts as a change without any tap on Apply, so leaving the menu must reload the
        // hub.
        Assert.True(testing._change);
        rig.Key(Key.Escape);
        rig.RunUntil(() => rig.Scenes.Count == 2, 2);
        rig.RunFor(0.3);
        // The stored level 12 is gone, so the hub opens as for a new player, on level 1 and in the
        // first language of the table.
        Assert.Equal("Mission - Swamp\nLevel 1\n" + TextTable.Row("HubBrief1")[0], Briefing(rig));
        rig.AssertClean();
    }
}
