/*
 * Follows coins and the engine's clock across the mission, its reward panel, the advert reel and
 * the bonus game. MissionRig starts in a mission and can leave it for the next scene, while
 * BonusRig starts at the bag game itself. Amounts are compared as differences from a balance read
 * on the way, because coins picked up in flight vary, and the preferences are the shared record
 * that must agree after each scene change.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Text = Odonata.Engine.UI.Text;
using Odonata.Game.Bonuses;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Tests.Missions;

namespace Odonata.Game.Tests.Bonuses;

public class BonusFlowTests
{
    [Fact]
    public void A_first_win_of_level_one_plays_the_bags_for_its_reward_and_goes_on_to_the_hub_with_the_prize()
    {
        // Registering the real bonus scene lets the win lead into a playable bag game, which the
        // test then plays in the same engine and with the same preferences.
        using var rig = new MissionRig(p => p.SetInt("Level", 1),
            engine => engine.Scenes.Register(BonusScene.Name, static scene => BonusScene.Build(scene)), god: true);
        rig.RunFor(0.3);
        rig.WinAndContinue();
        Assert.Equal(BonusScene.Name, rig.RunUntilLeft(5));
        // Winning level 1 moves the player to level 2 and leaves 500 as the stake, the figure the
        // offer must show and Play must take.
        Assert.Equal((2, 1, 500), (rig.Prefs.GetInt("Level"), rig.Prefs.GetInt("LevelOpen"), rig.Prefs.GetInt("BPrice")));
        var coins = rig.Prefs.GetInt("Monets");
        Assert.True(coins >= 500, $"the reward is in the purse: {coins}");

        rig.RunFor(0.8);
        var game = GameObject.Find("SceneManager")!.GetComponent<BonusGame>()!;
        Assert.Equal("x 500", game._PriceText!.Content);
        rig.Tap(Find<Button>("Canvas/Offer/Play"));
        Assert.Equal(coins - 500, rig.Prefs.GetInt("Monets"));

        var parent = GameObject.Find("Bags")!.Transform;
        // The list is rebuilt on each call and skips destroyed bags, because children come and go
        // while the condition below is being polled.
        List<BonusBag> Bags() => Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).GameObject.GetComponent<BonusBag>()!).Where(b => b.Exists()).ToList();
        // Waits for all seven bags to be touchable, since a press made earlier could be lost and
        // the prize would never arrive.
        rig.RunUntil(() => Bags().Count == 7 && Bags().All(b => b._Toch), 25);
        // Five of the six candidates reach the table, so coins or crystals are there.
        var coinPrize = Array.IndexOf(game._BName, "Coint") >= 0;
        // Bag numbers start at one and the arrays at zero: a prize at index 2 belongs to bag 3,
        // and its amount is read back at number - 1.
        var number = Array.IndexOf(game._BName, coinPrize ? "Coint" : "Kristal") + 1;
        var amount = game._BCoints[number - 1];
        var prize = coinPrize ? amount : 0;
        var at = Camera.Main!.WorldToCanvasPoint(Bags().Single(b => b.Number() == number).Transform.Position);
        // Press and release go into separate frames, so that the game sees a finger go down on the
        // bag and then lift.
        rig.Backend.Next(input => input.PushPointer(PointerPhase.Down, at));
        rig.Engine.RunFrame();
        rig.Backend.Next(input => input.PushPointer(PointerPhase.Up, at));
        rig.RunUntil(() => Find<Button>("Canvas/Result/Continue").GameObject.ActiveInHierarchy, 5);
        // The stake is gone whichever bag is opened. A coin prize is added to the purse, while a
        // crystal prize leaves it at coins - 500 and goes to the crystals alone.
        Assert.Equal(coins - 500 + prize, rig.Prefs.GetInt("Monets"));
        Assert.Equal(coinPrize ? 0 : amount, rig.Prefs.GetInt("Crystals"));

        rig.RunFor(0.5);
        rig.Tap(Find<Button>("Canvas/Result/Continue"));
        Assert.Equal("Room", rig.RunUntilLeftTo(BonusScene.Name, 3));
        Assert.Equal(("New", 0, 2), (rig.Prefs.GetString("Mission"), rig.Prefs.GetInt("LevelChoose"), rig.Prefs.GetInt("Level")));
        // Compared again after leaving, so that a prize paid a second time on the way to the hub
        // would show.
        Assert.Equal(coins - 500 + prize, rig.Prefs.GetInt("Monets"));
        rig.AssertClean();
    }

    [Fact]
    public void A_video_watched_on_the_reward_panel_keeps_its_coins_when_the_mission_is_left()
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 2);
            p.SetInt("Rank", 2);
            p.SetInt("Monets", 250);
        }, god: true);
        rig.RunFor(0.3);
        rig.LB.MissionCoplict();
        rig.RunUntil(() => rig.Panel.GameObject.ActiveInHierarchy);
        rig.RunFor(0.5);
        // Read before the video, so it includes what was picked up in flight. The mission keeps a
        // balance of its own, and saving one taken before the video would wipe out the 100.
        var before = rig.LB.Monets();
        rig.Tap(Find<Button>("HUD/Mission Complete/Video Offer/Watch"));
        Assert.Equal("X " + (before + 100), Find<Text>("HUD/Mission Complete/Video Offer/Monets").Content);
        var reel = GameObject.Find("Advert")!.GetComponent<AdvertReel.Reel>()!;
        while (!reel.Closed) rig.Engine.RunFrame();
        // The panel's button opens only after a while, and a tap before that would not leave the
        // mission.
        rig.RunUntil(() => rig.Panel._Button!.Interactable, 30);
        rig.Tap(rig.Panel._Button!);
        Assert.Equal("Room", rig.RunUntilLeft(5));
        // The level's 400, the coins picked up on the way, and the video's 100, each once.
        Assert.Equal(before + 400 + 100, rig.Prefs.GetInt("Monets"));
        rig.AssertClean();
    }

    [Fact]
    public void A_pause_opened_under_the_reel_keeps_the_clock_stopped_after_it()
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 2);
            p.SetInt("Rank", 2);
        }, god: true);
        rig.RunFor(0.3);
        rig.LB.MissionCoplict();
        rig.RunUntil(() => rig.Panel.GameObject.ActiveInHierarchy);
        rig.RunFor(0.5);
        rig.Tap(Find<Button>("HUD/Mission Complete/Video Offer/Watch"));
        // The reel and the pause menu both stop the same clock, so whichever closes first must not
        // start it again for the other.
        var reel = GameObject.Find("Advert")!.GetComponent<AdvertReel.Reel>()!;
        // Esc reaches the mission's pause under the reel, as the window losing focus would.
        rig.Backend.Next(input => input.PushKey(Key.Escape, true));
        rig.Engine.RunFrame();
        rig.Backend.Next(input => input.PushKey(Key.Escape, false));
        rig.Engine.RunFrame();
        // Single makes the test fail if the scene holds no Setting or more than one, instead of
        // picking one by chance.
        var setting = rig.Engine.ActiveScene.AllObjects().Select(o => o.GetComponent<Odonata.Game.App.Setting>()).Single(s => s is not null)!;
        Assert.True(setting.Paused);
        while (!reel.Closed) rig.Engine.RunFrame();
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        // Closing the pause is what lets time run again, now that the reel has gone.
        setting.HidePauseMenu();
        rig.Engine.RunFrames(5);
        Assert.True(rig.Engine.Clock.TimeScale > 0f);
        rig.AssertClean();
    }

    [Fact]
    public void Without_the_stake_in_hand_play_stays_shut()
    {
        using var rig = new BonusRig(p =>
        {
            p.SetInt("BPrice", 500);
            // One coin short of the stake, the nearest balance that must still be refused.
            p.SetInt("Monets", 499);
        });
        rig.Flow.RunFor(0.8);
        var play = rig.Flow.Get<Button>("Canvas/Offer/Play");
        Assert.False(play.Interactable);
        // Starts the game without the button, so the refusal must come from the game itself. Five
        // seconds give bags time to appear if it had begun.
        rig.Game.Go();
        rig.Flow.RunFor(5);
        Assert.Equal(499, rig.Prefs.GetInt("Monets"));
        Assert.Empty(rig.Bags);
        // A video makes up the difference.
        rig.Flow.Tap("Canvas/Offer/Video Offer/Watch");
        var reel = GameObject.Find("Advert")!.GetComponent<AdvertReel.Reel>()!;
        while (!reel.Closed) rig.Engine.RunFrame();
        // The purse now holds 599, and the short run gives the offer time to look at it again and
        // open Play.
        rig.Flow.RunFor(0.1);
        Assert.True(play.Interactable);
        rig.AssertClean();
    }

    /// <summary>
    /// Returns the component on the first object whose full path matches. Hidden objects have to be
    /// found too, since the result's Continue button is polled before it is shown. A wrong path
    /// throws, but a missing component comes back as null.
    /// </summary>
    private static T Find<T>(string path) where T : class
    {
        foreach (var o in Engine.Engine.Current.ActiveScene.AllObjects())
            if (PathOf(o) == path) return o.GetComponent<T>()!;
        throw new InvalidOperationException("no " + path);
    }

    /// <summary>
    /// Climbs to the root and joins the names with slashes, so a Play button under Offer under
    /// Canvas gives Canvas/Offer/Play.
    /// </summary>
    private static string PathOf(GameObject o) => o.Transform.Parent is { } p ? PathOf(p.GameObject) + "/" + o.Name : o.Name;
}
