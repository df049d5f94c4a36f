/*
 * Plays missions to a win in a MissionRig and checks the reward panel that follows: the coins
 * paid, the rank raised, the timing of the reveal and the scene left for. Each test seeds the
 * preference store through the rig's constructor, runs simulated time, wins the mission and reads
 * the outcome from the panel's fields and from the same store. Progress is kept under plain keys
 * such as Level, Rank and Monets, so a renamed key breaks both the seeding and the checks.
 */
using Odonata.Engine.UI;
using Odonata.Game.Progression;

namespace Odonata.Game.Tests.Missions;

public class RewardPanelTests
{
    /// <summary>
    /// Expected pay by level, read with level - 1: level 1 pays 500 and level 19 pays 2400. The
    /// amounts are written out here, so a changed payout in the game fails the test.
    /// </summary>
    private static readonly int[] Coins = [500, 400, 700, 1200, 600, 600, 1000, 1500, 700, 700, 900, 1700, 900, 900, 1200, 2500, 1100, 1200, 2400];

    public static TheoryData<int> CampaignLevels()
    {
        // Levels 1 to 19 inclusive. The upper bound must match the length of Coins, which is
        // indexed by these values.
        var data = new TheoryData<int>();
        for (var level = 1; level <= 19; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(CampaignLevels))]
    public void A_first_win_pays_the_level_once_raises_the_rank_and_stakes_the_bonus_game_after_boss_levels(int level)
    {
        // The second callback supplies the picture of the rank about to be reached; without one
        // the badge would stay empty and its name could not be checked.
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", level);
            // One below Level is the state of a level not yet won; a first win moves both numbers
            // up by one.
            p.SetInt("LevelOpen", level - 1);
            p.SetInt("Rank", level);
            p.SetInt("Monets", 250);
            p.SetInt("Test", 1);
        }, engine => MissionRig.Picture(engine, MC.RankPath(level + 1)));
        rig.RunFor(0.5);
        // Taken while the mission is still loaded, because the badge is read through this
        // reference after the scene has been left.
        var panel = rig.Panel;
        rig.WinAndContinue();
        rig.RunUntilLeft(5);

        var coins = Coins[level - 1];
        Assert.Equal(MC.RankPath(level + 1), panel._RankImg!.Sprite!.Name);
        Assert.Equal(level + 1, rig.Prefs.GetInt("Rank"));
        Assert.Equal(250 + coins, rig.Prefs.GetInt("Monets"));
        // BPrice is read as null when the key is missing, so an ordinary level must leave it
        // unwritten; a stored zero would fail.
        var boss = level is 1 or 4 or 8 or 12 or 16;
        Assert.Equal(boss ? coins : (int?)null, rig.Prefs.HasKey("BPrice") ? rig.Prefs.GetInt("BPrice") : null);
        rig.AssertClean();
    }

    /// <summary>
    /// Rows cover a boss level won for the first time, a replay that pays but leaves rank 7 alone,
    /// a replayed boss level that still stakes its 1500, a win at rank 20 that goes no higher, and
    /// the step from 19 to 20.
    /// </summary>
    [Theory]
    [InlineData(4, false, 4, "1200 x", 5, 1200)]
    [InlineData(2, true, 7, "400  x", 7, null)]
    [InlineData(8, true, 12, "1500 x", 12, 1500)]
    [InlineData(5, false, 20, "600  x", 20, null)]
    [InlineData(19, false, 19, "2400 x", 20, null)]
    public void The_panel_shows_the_amount_and_the_rank_reached(int level, bool replay, int rank, string line, int rankAfter, int? stake)
    {
        using var rig = new MissionRig(p =>
        {
            // In a replay the level flown comes from ChooseL, while Level holds the campaign's own
            // place; 13 must still be there at the end.
            p.SetInt("Level", replay ? 13 : level);
            p.SetInt("LevelChoose", replay ? 1 : 0);
            p.SetInt("ChooseL", level);
            p.SetInt("Rank", rank);
        }, engine =>
        {
            // Goes one past the top rank, so a badge that overshot to 21 would have a picture and
            // fail by its name.
            for (var r = 1; r <= 21; r++) MissionRig.Picture(engine, MC.RankPath(r));
        });
        rig.RunFor(0.3);
        rig.LB.MissionCoplict();
        rig.RunUntil(() => rig.Panel.GameObject.ActiveInHierarchy, 12);
        var panel = rig.Panel;
        var opened = rig.Now;

        // Sealed at first; the amount shows after 1 + 2.2 + 0.2 s, the badge 3.9 s later.
        Assert.True(panel._MonetQ!.ActiveSelf);
        Assert.False(panel._MonetText!.ActiveSelf);
        // 3.3 s is just short of the reveal at 3.4 s, and the next 0.2 s carries it just past.
        rig.RunFor(3.3);
        Assert.False(panel._MonetText.ActiveSelf);
        rig.RunFor(0.2);
        Assert.True(panel._MonetText.ActiveSelf);
        Assert.False(panel._MonetQ.ActiveSelf);
        Assert.Equal(line, panel._MonetText.GetComponentInChildren<Text>()!.Content);
        // The stored rank is still the old one here; it has changed by the time the badge appears.
        Assert.Equal(rank, rig.Prefs.GetInt("Rank"));
        Assert.False(panel._RankObj!.ActiveSelf);

        // The badge shows the rank about to be reached (the current one in a replay, never past the top).
        Assert.Equal(MC.RankPath(replay ? rank : Math.Min(rank + 1, 20)), panel._RankImg!.Sprite!.Name);
        rig.RunUntil(() => panel._RankObj.ActiveSelf, 5);
        // 3.4 s to the amount plus 3.9 s to the badge gives 7.3 s; the tenth above that leaves
        // room for whole frames.
        Assert.InRange(rig.Now - opened, 7.3, 7.4);
        Assert.Equal(rankAfter, rig.Prefs.GetInt("Rank"));

        // The continue button waits for the whole sequence, about ten seconds.
        Assert.False(panel._Button!.Interactable);
        // The button is still disabled, so this tap must leave the mission running.
        rig.Tap(panel._Button);
        Assert.Equal("Mission", rig.Scene);
        rig.RunUntil(() => panel._Button.Interactable, 5);
        Assert.InRange(rig.Now - opened, 10.0, 10.1);
        rig.Tap(panel._Button);
        rig.RunUntilLeft(5);
        Assert.Equal(stake, rig.Prefs.HasKey("BPrice") ? rig.Prefs.GetInt("BPrice") : null);
        Assert.Equal(replay ? 13 : level + 1, rig.Prefs.GetInt("Level"));
        rig.AssertClean();
    }

    [Fact]
    public void A_second_tap_while_the_panel_shrinks_does_not_open_another_level()
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 6);
            p.SetInt("LevelOpen", 5);
            p.SetInt("Test", 1);
        });
        rig.RunFor(0.3);
        rig.WinAndContinue();
        // Calls the handler directly, past the button. If it counted again, the numbers would go
        // beyond 7 and 6.
        rig.Panel.EndMC();
        rig.RunUntilLeft(5);
        Assert.Equal((7, 6), (rig.Prefs.GetInt("Level"), rig.Prefs.GetInt("LevelOpen")));
    }

    [Fact]
    public void Without_its_picture_the_badge_stays_empty()
    {
        // No rank 25 exists: a replay shows the rank held, whose picture is missing.
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 9);
            p.SetInt("LevelChoose", 1);
            p.SetInt("ChooseL", 3);
            p.SetInt("Rank", 25);
            p.SetInt("Test", 1);
        });
        rig.RunFor(0.3);
        var badge = rig.Panel._RankImg!;
        rig.WinAndContinue();
        Assert.Null(badge.Sprite);
        Assert.False(badge.Enabled);
        // A replay ends in the menu, and the out-of-range rank is stored back neither raised nor
        // cut to 20.
        Assert.Equal("Menu", rig.RunUntilLeft(5));
        Assert.Equal(25, rig.Prefs.GetInt("Rank"));
        rig.AssertClean();
    }
}
