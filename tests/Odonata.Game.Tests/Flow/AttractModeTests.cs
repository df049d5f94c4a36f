/*
 * Tests the demo mission that starts when the menu is left alone for about 30 seconds, and checks
 * that it leaves the player's data untouched. Each test starts a FlowRig on the menu, lets game
 * time pass in 1/60 s frames, and reads the active scene's name to see whether a demo has begun or
 * ended. Input goes in through the backend's Next and takes effect only when a frame runs, so a
 * press is a push, a frame, a release and another frame. Most of the waits sit just below or just
 * above the 30 s threshold.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Core;

namespace Odonata.Game.Tests.Flow;

public class AttractModeTests
{
    /// <summary>
    /// Because this passes a store set-up, FlowRig also marks today's gift as already given, so the
    /// gift cannot get in the way of the idle count.
    /// </summary>
    private static FlowRig Menu() => new(p =>
    {
        p.SetString(StoreKeys.Lang, "Eng");
        p.SetInt(StoreKeys.Level, 5);
        p.SetInt(StoreKeys.Monets, 1234);
        p.SetFloat(StoreKeys.Volume, 0.8f);
    }, start: "Menu");

    /// <summary>
    /// The list freezes the store's contents at this moment, so a later Assert.Equal compares keys,
    /// values and their order against what was there before the demo.
    /// </summary>
    private static List<KeyValuePair<string, object>> Copy(IPreferenceStore store) => store.Snapshot().ToList();

    private static LivesAndBonuses Controller(FlowRig rig) => rig.Get<LivesAndBonuses>("Dragonfly");

    [Fact]
    public void Left_alone_the_menu_flies_a_demo_that_writes_nothing_and_any_key_brings_the_menu_back_at_once()
    {
        using var rig = Menu();
        var before = Copy(rig.Prefs);
        // 29 s is still short of the threshold and 30.5 s in total is past it, so the two checks
        // pin the wait between those values.
        rig.RunFor(29);
        Assert.Equal("Menu", rig.Scene);
        rig.RunFor(1.5);
        Assert.Equal("Mission", rig.Scene);
        var demo = rig.Engine.GetSystem<DemoRun>();
        Assert.True(demo.Active);
        Assert.InRange(demo.Level, 1, 20);
        // While the demo runs the engine works on another store, and that is what keeps its writes
        // away from the player's. The same instance must be back once the demo ends.
        Assert.NotSame(rig.Prefs, rig.Engine.Prefs);
        Assert.Equal("Demo", rig.Get<Text>("Demo Caption/Demo").Content);
        Assert.NotNull(GameObject.Find("Autopilot"));
        // Nobody's mission: no record, no game service.
        Assert.Null(Controller(rig).Reporter);
        Assert.Null(Controller(rig)._GPGS);

        // Long enough for shots, kills, coins and the flight's own store writes.
        rig.RunFor(40);
        Assert.Equal("Mission", rig.Scene);
        // Either a score or extra keys in the demo's own store proves that something happened in
        // the 40 s; without that, the unchanged player's store below would prove little.
        Assert.True(Controller(rig)._Score > 0 || rig.Engine.Prefs.Snapshot().Count > before.Count);
        Assert.Equal(before, Copy(rig.Prefs));

        rig.Backend.Next(input => input.PushKey(Key.A, true));
        rig.Engine.RunFrame();
        rig.Backend.Next(input => input.PushKey(Key.A, false));
        rig.Engine.RunFrame();
        Assert.Equal("Menu", rig.Scene);
        Assert.False(demo.Active);
        Assert.Same(rig.Prefs, rig.Engine.Prefs);
        Assert.Equal(before, Copy(rig.Prefs));
        Assert.True(rig.Get<Button>("Canvas/Buttons/Play").Interactable);
        // The menu counts afresh: another demo only after another 30 s alone.
        rig.RunFor(20);
        Assert.Equal("Menu", rig.Scene);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("pad")]
    [InlineData("wheel")]
    public void Any_input_on_the_menu_starts_the_count_again(string kind)
    {
        // The input comes at 20 s. At 45 s in all the menu must still be there, though an
        // uninterrupted count would have ended at 30; 31 s after the input the demo must have
        // begun.
        using var rig = Menu();
        rig.RunFor(20);
        rig.Backend.Next(input =>
        {
            switch (kind)
            {
                case "pointer": input.PushPointer(PointerPhase.Move, new Vector2(300f, 300f)); break;
                case "pad": input.PushPadButton(PadButton.X, true); break;
                default: input.PushScroll(new Vector2(0f, 1f)); break;
            }
        });
        rig.Engine.RunFrame();
        // The release is only queued here and goes in with the first frame of the next run. Should
        // it restart the count as well, the 31 s that follow still reach the threshold.
        if (kind == "pad") rig.Backend.Next(input => input.PushPadButton(PadButton.X, false));
        rig.RunFor(25);
        Assert.Equal("Menu", rig.Scene);
        rig.RunFor(6);
        Assert.Equal("Mission", rig.Scene);
    }

    [Fact]
    public void An_open_panel_or_a_window_in_the_background_is_never_left_for_a_demo()
    {
        using var rig = Menu();
        // The wait of 45 s is half as long again as the idle time, so a count that ignored the
        // open panel would show up as a mission.
        rig.Tap("Canvas/Buttons/Settings");
        rig.RunFor(45);
        Assert.Equal("Menu", rig.Scene);
        Assert.True(rig.Any("Settings/Settings Panel").ActiveInHierarchy);
        rig.Get<Button>("Settings/Settings Panel/Back").OnClick.Invoke();
        rig.RunFor(1);

        rig.Backend.IsFocused = false;
        rig.RunFor(45);
        Assert.Equal("Menu", rig.Scene);
        rig.Backend.IsFocused = true;
        // With the panel closed and the focus back a demo does come, which shows that those two
        // conditions held it off and not a count that had stopped for good.
        rig.RunFor(31);
        Assert.Equal("Mission", rig.Scene);
    }

    [Fact]
    public void A_demo_that_ends_goes_back_to_the_menu_not_to_the_hub_and_a_click_ends_it_too()
    {
        using var rig = Menu();
        var before = Copy(rig.Prefs);
        rig.RunFor(31);
        Assert.Equal("Mission", rig.Scene);
        // Ends the flight through the game's own death path, so the way out is the one a finished
        // mission takes and not the one that input triggers.
        Controller(rig).Death(false);
        rig.RunUntil(() => rig.Scene != "Mission", 20);
        Assert.Equal("Menu", rig.Scene);
        // The rig notes every scene loaded, so even a brief stop in the hub on the way would be
        // caught here.
        Assert.DoesNotContain("Room", rig.Scenes);
        Assert.Equal(before, Copy(rig.Prefs));

        rig.RunFor(31);
        Assert.Equal("Mission", rig.Scene);
        rig.Backend.Next(input => input.PushPointer(PointerPhase.Down, new Vector2(540f, 960f)));
        rig.Engine.RunFrame();
        rig.Backend.Next(input => input.PushPointer(PointerPhase.Up, new Vector2(540f, 960f)));
        rig.Engine.RunFrame();
        Assert.Equal("Menu", rig.Scene);
        Assert.Equal(before, Copy(rig.Prefs));
    }

    [Fact]
    public void A_demo_left_from_its_pause_gives_the_menu_a_running_clock_even_in_test_mode()
    {
        using var rig = Menu();
        // Set in the player's store, where it asks for test mode; the demo must still fly at
        // normal speed, as the time scale of 1 shows.
        rig.Prefs.SetInt(StoreKeys.Test, 1);
        rig.RunFor(31);
        Assert.Equal("Mission", rig.Scene);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        rig.Backend.IsFocused = false;
        // Sixty frames without focus are enough for the mission to pause itself, which shows as a
        // time scale of 0.
        rig.Engine.RunFrames(60);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        rig.Backend.IsFocused = true;
        rig.Backend.Next(input => input.PushPadButton(Odonata.Engine.Backend.PadButton.A, true));
        rig.Engine.RunFrame();
        rig.Backend.Next(input => input.PushPadButton(Odonata.Engine.Backend.PadButton.A, false));
        rig.Engine.RunFrame();
        Assert.Equal("Menu", rig.Scene);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        // Sixty frames of 1/60 s add up to 1.0 s of game time only at scale 1. A clock left
        // stopped would give 0, and one at ten times the speed would give 10.
        var from = rig.Now;
        rig.Engine.RunFrames(60);
        Assert.Equal(1.0, rig.Now - from, 3);
    }

    [Fact]
    public void A_demo_is_neither_recorded_nor_logged_while_a_mission_flown_after_it_is()
    {
        var folder = Directory.CreateTempSubdirectory("odonata-demo-").FullName;
        try
        {
            // The recorder is installed in the set-up step, before the first scene starts. The rig
            // is declared inside the try so that it is disposed before the finally block deletes
            // the folder.
            using var rig = new FlowRig(p => p.SetString(StoreKeys.Lang, "Eng"), start: "Menu",
                setUp: engine => Odonata.Game.Replays.MissionRecorder.Install(engine, folder, new Odonata.Game.Content.Scenes.RunOptions { Headless = true }));
            var replays = Path.Combine(folder, Odonata.Game.Replays.ReplayLibrary.FolderName);
            var log = Path.Combine(folder, Odonata.Game.Replays.MissionJournal.FileName);
            // A replay folder that does not exist counts as no recordings, since GetFiles would
            // throw on it.
            int Recordings() => Directory.Exists(replays) ? Directory.GetFiles(replays).Length : 0;
            rig.RunFor(31);
            Assert.Equal("Mission", rig.Scene);
            rig.RunFor(5);
            rig.Backend.Next(input => input.PushKey(Key.Escape, true));
            rig.Engine.RunFrame();
            rig.Backend.Next(input => input.PushKey(Key.Escape, false));
            rig.Engine.RunFrame();
            Assert.Equal("Menu", rig.Scene);
            Assert.Equal(0, Recordings());
            Assert.False(File.Exists(log));

            // The player's own mission after it is recorded as ever.
            rig.Engine.Scenes.LoadScene("Mission");
            rig.RunFor(3);
            // Leaving the mission is what closes the recording, and the half second after it gives
            // the load time to finish. A count of exactly 1 also shows that the demo added nothing
            // late.
            rig.Engine.Scenes.LoadScene("Menu");
            rig.RunFor(0.5);
            Assert.Equal(1, Recordings());
            Assert.True(File.Exists(log));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
