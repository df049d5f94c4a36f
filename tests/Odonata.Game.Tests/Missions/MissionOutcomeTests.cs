/*
 * Follows a mission from its win or loss to the scene it leaves to, and checks what is written to
 * the preference store on the way. Most tests seed the store, let the scene settle, win through
 * WinAndContinue or MissionCoplict, and wait with RunUntilLeft for one of the rig's empty exit
 * scenes. SignedIn stands in for the honours service: it notes each unlock asked for and answers
 * as the test decides. SignIn has to put it on the hero's component before the win, or the unlocks
 * would not reach it.
 */
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Automation;
using Odonata.Game.Services;

namespace Odonata.Game.Tests.Missions;

public class MissionOutcomeTests
{
    /// <summary>A client that is signed in and confirms what <see cref="Confirms"/> allows.</summary>
    private sealed class SignedIn : GPGServices
    {
        /// <summary>
        /// Confirms everything by default; a test replaces it to have certain unlocks, or all of
        /// them, refused.
        /// </summary>
        public Func<string, bool> Confirms = static _ => true;
        public readonly List<string> Asked = new();

        public override bool Authenticated() => true;

        public override bool GetInvulnerable(int tier) => Ask("Invulnerable " + tier);

        public override bool GetMerciles(int tier) => Ask("Merciles " + tier);

        public override bool GetFearLess() => Ask("Fearless");

        public override bool GetBestFriend() => Ask("Friend");

        /// <summary>
        /// Notes the request before answering, so refused unlocks are listed too, in the order they
        /// were asked for.
        /// </summary>
        private bool Ask(string what)
        {
            Asked.Add(what);
            return Confirms(what);
        }
    }

    private static SignedIn SignIn(MissionRig rig)
    {
        var client = new GameObject(rig.Engine, "Signed In").AddComponent<SignedIn>();
        rig.LB._GPGS = client;
        return client;
    }

    /// <summary>
    /// LevelOpen rises to the level just won but never drops: winning 12 turns 11 into 12, while
    /// winning 19 leaves 20 alone. A replay keeps Level at 9 and LevelOpen at 8 whichever level was
    /// chosen.
    /// </summary>
    [Theory]
    // level, replay, scene, Level after, LevelOpen before, after, Mission after
    [InlineData(12, false, "Bonus", 13, 11, 12, null)]
    [InlineData(1, false, "Bonus", 2, 0, 1, null)]
    [InlineData(16, false, "Bonus", 17, 16, 17, null)]
    [InlineData(17, false, "Room", 18, 16, 17, "New")]
    [InlineData(19, false, "Room", 20, 20, 20, "New")]
    [InlineData(4, true, "Menu", 9, 8, 8, null)]
    [InlineData(3, true, "Menu", 9, 8, 8, null)]
    public void A_won_mission_opens_the_next_level_in_the_campaign_and_never_in_a_replay(int level, bool replay, string scene, int levelAfter, int openBefore, int openAfter, string? mission)
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", replay ? 9 : level);
            p.SetInt("LevelChoose", replay ? 1 : 0);
            p.SetInt("ChooseL", level);
            p.SetInt("LevelOpen", openBefore);
            p.SetInt("Rank", replay ? 9 : level);
        });
        rig.RunFor(0.2);
        // Called directly, without the win sequence and its panel, so only the move to the next
        // scene is under test.
        rig.LB.NextScene();
        Assert.Equal(scene, rig.RunUntilLeft(5));
        Assert.Equal(levelAfter, rig.Prefs.GetInt("Level"));
        Assert.Equal(openAfter, rig.Prefs.GetInt("LevelOpen"));
        // A key that was never written is compared as null, which keeps it apart from a stored
        // empty string.
        Assert.Equal(mission, rig.Prefs.HasKey("Mission") ? rig.Prefs.GetString("Mission") : null);
        Assert.Equal(replay ? 1 : 0, rig.Prefs.GetInt("LevelChoose"));
        rig.AssertClean();
    }

    [Fact]
    public void Winning_level_twelve_pays_raises_the_rank_and_goes_to_the_bonus_game_with_the_score_kept()
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 12);
            p.SetInt("LevelOpen", 11);
            p.SetInt("Rank", 12);
            p.SetInt("Monets", 1000);
            p.SetInt("Score", 5000);
        }, god: true); // the beetles already in the sky dive on after the win
        rig.RunFor(0.5);
        rig.LB.Score(321);
        rig.LB.Bonus("MonetBig");
        rig.LB.MissionCoplict();
        Assert.Equal(MissionOutcome.Won, rig.Missions.Missions.Single().Outcome);

        // Boss level: 3 + 1 + 2 + 2.5 s until the panel, and the score is stored right then.
        rig.RunFor(8.4);
        // The delays add up to 8.5 s. This check falls at 8.4 s and the next at 8.6 s, so the
        // panel and the stored score must both arrive between them.
        Assert.False(rig.Panel.GameObject.ActiveInHierarchy);
        Assert.Equal(5000, rig.Prefs.GetInt("Score"));
        rig.RunFor(0.2);
        Assert.True(rig.Panel.GameObject.ActiveInHierarchy);
        Assert.Equal(5321, rig.Prefs.GetInt("Score"));

        // The panel shows before its button accepts a press, so a tap made at once would be lost.
        rig.RunUntil(() => rig.Panel._Button!.Interactable, 15);
        rig.Tap(rig.Panel._Button!);
        Assert.Equal("Bonus", rig.RunUntilLeft(5));
        Assert.Equal(13, rig.Prefs.GetInt("Level"));
        Assert.Equal(12, rig.Prefs.GetInt("LevelOpen"));
        Assert.Equal(13, rig.Prefs.GetInt("Rank"));
        // MonetBig made the 1000 coins 1050, and this reward takes them to 2750; paid twice, it
        // would give 4450.
        Assert.Equal(1700, rig.Prefs.GetInt("BPrice"));
        // The reward is counted once, with the coins picked up on the way.
        Assert.Equal(1000 + 50 + 1700, rig.Prefs.GetInt("Monets"));
        var record = rig.Missions.Missions.Single();
        Assert.Equal((12, MissionOutcome.Won, 5321, 100, 0), (record.Level, record.Outcome, record.Score, record.Lives, record.Lost));
        rig.AssertClean();
    }

    [Fact]
    public void A_replay_earns_no_honours_even_when_signed_in_and_goes_back_to_the_menu()
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 9);
            p.SetInt("LevelChoose", 1);
            p.SetInt("ChooseL", 4);
            p.SetInt("LevelOpen", 8);
            p.SetInt("Rank", 9);
        }, MissionRig.IconTemplate);
        var client = SignIn(rig);
        rig.RunFor(0.3);
        rig.WinAndContinue();
        Assert.Equal("Menu", rig.RunUntilLeft(5));
        // The client would have confirmed everything, so an empty list shows that a replay is
        // ruled out before the service is asked.
        Assert.Empty(client.Asked);
        foreach (var key in new[] { "Invulnerable", "Merciles", "Fearless", "Friend" }) Assert.False(rig.Prefs.HasKey(key), key);
        Assert.Equal((9, 8, 9), (rig.Prefs.GetInt("Level"), rig.Prefs.GetInt("LevelOpen"), rig.Prefs.GetInt("Rank")));
        rig.AssertClean();
    }

    [Fact]
    public void Signed_out_a_flawless_mission_writes_no_honours_and_moves_straight_on()
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 4);
            p.SetInt("Rank", 4);
        }, MissionRig.IconTemplate);
        rig.RunFor(0.3);
        rig.WinAndContinue();
        Assert.Equal("Bonus", rig.RunUntilLeft(5));
        // HasKey is used because reading a number could not tell an unwritten key from a stored
        // zero.
        foreach (var key in new[] { "Invulnerable", "Merciles", "Fearless", "Friend" }) Assert.False(rig.Prefs.HasKey(key), key);
    }

    [Fact]
    public void At_the_top_invulnerable_tier_the_other_honours_still_reach_the_board_whose_continue_moves_on()
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 4);
            p.SetInt("Rank", 4);
            p.SetInt("Invulnerable", 5);
            p.SetInt("Merciles", 2);
        }, engine =>
        {
            MissionRig.IconTemplate(engine);
            // Each picture carries its path as its name, which is how the icons on the board are
            // told apart below.
            MissionRig.Picture(engine, "GPGS/In_3");
            MissionRig.Picture(engine, "GPGS/Fearless");
        });
        var client = SignIn(rig);
        client.Confirms = what => what != "Friend";
        rig.RunFor(0.3);
        rig.WinAndContinue();
        rig.RunFor(0.5);

        // Invulnerable is already at 5 and is not asked for again, while Merciles at 2 asks for
        // the next tier, 3.
        Assert.Equal(["Merciles 3", "Fearless"], client.Asked);
        var board = rig.LB._GPGSBoard!;
        Assert.True(board.GameObject.ActiveInHierarchy);
        var icons = Enumerable.Range(0, rig.LB._GPGSContent!.ChildCount)
            .Select(i => rig.LB._GPGSContent.GetChild(i).GameObject.GetComponent<Odonata.Engine.UI.Image>()!.Sprite!.Name).ToList();
        Assert.Equal(["GPGS/In_3", "GPGS/Fearless"], icons);
        Assert.Equal((5, 3, 1), (rig.Prefs.GetInt("Invulnerable"), rig.Prefs.GetInt("Merciles"), rig.Prefs.GetInt("Fearless")));
        // The honours are stored by now, but the campaign has not moved: Level stays at 4 until
        // the board's own button is pressed.
        Assert.Equal("Mission", rig.Scene);
        Assert.Equal(4, rig.Prefs.GetInt("Level"));

        rig.Tap(board.GameObject.GetComponentsInChildren<Button>().Single());
        Assert.Equal("Bonus", rig.RunUntilLeft(5));
        Assert.Equal((5, 1), (rig.Prefs.GetInt("Level"), rig.Prefs.GetInt("LevelOpen")));
        rig.AssertClean();
    }

    [Fact]
    public void An_unlock_the_service_does_not_confirm_gives_no_icon_and_no_write()
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 6);
            p.SetInt("Rank", 6);
        }, MissionRig.IconTemplate, god: true); // untouched by the waves, as "Invulnerable" needs
        var client = SignIn(rig);
        client.Confirms = _ => false;
        rig.RunFor(0.3);
        rig.WinAndContinue();
        // Nothing is tapped after the panel's continue, so with every unlock refused no board may
        // hold the mission up.
        Assert.Equal("Room", rig.RunUntilLeft(5));
        Assert.Equal(["Invulnerable 1", "Merciles 1"], client.Asked);
        Assert.False(rig.Prefs.HasKey("Invulnerable"));
        Assert.False(rig.Prefs.HasKey("Merciles"));
        Assert.Equal(("New", 7), (rig.Prefs.GetString("Mission"), rig.Prefs.GetInt("Level")));
    }

    [Fact]
    public void Winning_level_twenty_goes_to_the_end_of_the_campaign_instead_of_the_panel()
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 20);
            p.SetInt("Score", 10);
        });
        rig.RunFor(0.3);
        rig.LB.Score(5);
        rig.LB.MissionCoplict();
        // No button is pressed here, so the scene has to change by itself once the win sequence is
        // over.
        Assert.Equal("EndWorld", rig.RunUntilLeft(12));
        Assert.Equal(15, rig.Prefs.GetInt("Score"));
        Assert.Equal(20, rig.Prefs.GetInt("Level"));
        // Rank was not seeded, so a missing key shows that this win wrote none.
        Assert.False(rig.Prefs.HasKey("Rank"));
    }

    [Fact]
    public void A_guest_falling_after_the_hero_does_not_run_the_failure_twice()
    {
        using var rig = new MissionRig(p => p.SetInt("Level", 10));
        rig.RunFor(0.3);
        rig.LB.Hit(20);
        var first = rig.Seen(0.5, o => o.Name == "Exp/ExplodeBag");
        // The hero is already dead from the hit of 20, so this second death must add no blast and
        // leave the way out as it was.
        rig.LB.Death(false);
        var second = rig.Seen(1.5, o => o.Name == "Exp/ExplodeBag");
        // A blast still alive after the first half second is gathered by both runs, so the objects
        // are made distinct before counting.
        Assert.Single(first.Concat(second).Select(b => b.Obj).Distinct());
        Assert.Equal("Room", rig.RunUntilLeft(8));
    }
}
