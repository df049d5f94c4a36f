/*
 * Drives the bonus game through BonusRig, which starts its scene with chosen preferences, and
 * checks which prizes are drawn, how the stake and the prize move the stored coins, and where the
 * buttons lead. The scene tests share one path: seed the preferences, advance game time, tap, then
 * read the screen and the store, with AssertClean last. The candidate and payout tables need no
 * scene; they call the static CandidateNames and Pay on a MemoryPreferenceStore.
 */
using Odonata.Engine;
using Odonata.Engine.Storage;
using Odonata.Game.Bonuses;

namespace Odonata.Game.Tests.Bonuses;

public class BonusGameTests
{
    /// <summary>
    /// Stores 1 under the given keys, which is how these tests mark an item as owned. With no keys
    /// nothing is written and the player owns nothing.
    /// </summary>
    private static void Owns(IPreferenceStore p, params string[] keys)
    {
        foreach (var k in keys) p.SetInt(k, 1);
    }

    [Fact]
    public void After_level_one_a_player_with_nothing_is_offered_the_first_weapons_and_the_shield()
    {
        using var rig = new BonusRig(p =>
        {
            p.SetInt("Level", 2);
            p.SetInt("BPrice", 500);
        });
        // The draw and the offer take some game time to appear, and the checks below read both.
        rig.Flow.RunFor(0.7);
        var game = rig.Game;
        Assert.Equal("x 500", game._PriceText!.Content);
        // Five of the six reach the table; the empty bags sit one in each half.
        var offered = new HashSet<string>(["Coint", "Kristal", "Cat", "DRocket", "BRocket", "Hamlet"]);
        var prizes = game._BName.Where(n => n != "Null").ToList();
        // Seven bags less the two empty ones leave five, so five distinct names also mean that no
        // prize was drawn twice.
        Assert.Equal(5, prizes.Distinct().Count());
        Assert.All(prizes, n => Assert.Contains(n, offered));
        var empty = Enumerable.Range(0, 7).Where(i => game._BName[i] == "Null").ToList();
        Assert.Equal(2, empty.Count);
        // Indexes count from 0, so the halves are bags 1 to 4 and bags 5 to 7.
        Assert.InRange(empty[0], 0, 3);
        Assert.InRange(empty[1], 4, 6);
        // The table shows every row with its amount, and the offer is up.
        Assert.Equal(7, game._ImageContent!.GameObject.GetComponentsInChildren<Odonata.Engine.UI.Text>().Count);
        // The rows on the table are numbered from 1 while _BCoints counts from 0, so both
        // sequences are compared in bag order.
        Assert.Equal(game._BCoints.Select(c => "x " + c), Enumerable.Range(1, 7).Select(i => rig.Text("Canvas/Table/Prizes/Amount " + i).Content));
        Assert.True(rig.Flow.Any("Canvas/Offer").ActiveInHierarchy);
        rig.AssertClean();
    }

    [Fact]
    public void A_player_who_owns_everything_plays_for_money_crystals_and_ammunition()
    {
        using var rig = new BonusRig(p =>
        {
            p.SetInt("Level", 17);
            Owns(p, "W2", "W3", "W4", "W5", "W6", "W7", "W8", "Hamlet");
        });
        rig.Flow.RunFor(0.7);
        // With everything owned there are just five candidates for five places, so the content is
        // known whatever the draw. Only the order is random, hence the sort.
        Assert.Equal(["CatC", "Coint", "Kristal", "NapalmC", "Null", "Null", "RocketC"], rig.Game._BName.Order(StringComparer.Ordinal));
        rig.AssertClean();
    }

    /// <summary>
    /// The levels sit on both sides of each threshold: BRocketX joins between 7 and 8, Napalm
    /// between 11 and 12.
    /// </summary>
    [Theory]
    [InlineData(2, "", "Coint Kristal Cat DRocket BRocket Hamlet")]
    [InlineData(7, "", "Coint Kristal Cat DRocket BRocket Hamlet")]
    [InlineData(8, "", "Coint Kristal Cat DRocket BRocket BRocketX Hamlet")]
    [InlineData(11, "", "Coint Kristal Cat DRocket BRocket BRocketX Hamlet")]
    [InlineData(12, "", "Coint Kristal Cat DRocket BRocket BRocketX Napalm Hamlet")]
    // Owning the first weapons and the shield leaves too few: coin prizes fill up to seven.
    [InlineData(5, "W2 W4 W6 Hamlet", "Coint Kristal CatC RocketC Coint")]
    [InlineData(13, "W2 W4 W6 W7 W8 Hamlet", "Coint Kristal CatC RocketC NapalmC")]
    public void Candidates_follow_what_is_owned_and_the_level(int level, string owned, string expected)
    {
        var prefs = new MemoryPreferenceStore();
        // An empty string split without RemoveEmptyEntries gives one empty key, which would be
        // stored as an owned item.
        Owns(prefs, owned.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // Order and repeats count here. At level 5 with W2, W4, W6 and Hamlet owned, four
        // candidates remain, and the second Coint makes the five prizes that go with two empty
        // bags.
        Assert.Equal(expected.Split(' '), BonusGame.CandidateNames(prefs, level));
    }

    /// <summary>
    /// The expected column lists key=value pairs. A zero entry proves that ammunition went to the
    /// later owned weapon of the family alone: with W4 and W5, CatC pays R4 and leaves R3 at 0.
    /// </summary>
    [Theory]
    [InlineData("Cat", "", "W4=1 R3=10")]
    [InlineData("DRocket", "", "W2=1 R1=20")]
    [InlineData("BRocket", "", "W6=1 R5=5")]
    [InlineData("BRocketX", "", "W7=1 R6=8")]
    [InlineData("Napalm", "", "W8=1 R7=3")]
    [InlineData("Hamlet", "", "Hamlet=1 HamletLives=100")]
    [InlineData("CatC", "W4", "R3=35 R4=0")]
    [InlineData("CatC", "W4 W5", "R4=35 R3=0")]
    [InlineData("RocketC", "W2", "R1=35")]
    [InlineData("RocketC", "W2 W3", "R2=35 R1=0")]
    [InlineData("RocketC", "W3 W6", "R5=35 R2=0")]
    [InlineData("RocketC", "W6 W7", "R6=35 R5=0")]
    [InlineData("NapalmC", "W8", "R7=35")]
    [InlineData("Kristal", "", "Crystals=35 Monets=0")]
    public void Each_prize_pays_into_its_key(string prize, string owned, string expected)
    {
        var prefs = new MemoryPreferenceStore();
        Owns(prefs, owned.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // The amount 35 equals none of the fixed amounts in the weapon rows, so a row shows
        // whether the prize uses the amount or brings its own, as Cat does with R3=10.
        BonusGame.Pay(prefs, prize, 35);
        foreach (var pair in expected.Split(' '))
        {
            var (key, value) = (pair.Split('=')[0], int.Parse(pair.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            // The default of 0 lets an expected zero match a key that was never written.
            Assert.True(prefs.GetInt(key, 0) == value, $"{prize}: {key} is {prefs.GetInt(key, 0)}, not {value}");
        }
    }

    [Fact]
    public void A_running_bag_ignores_taps_and_a_stopped_one_pays_its_coins_once()
    {
        using var rig = new BonusRig(p =>
        {
            p.SetInt("Level", 5);
            p.SetInt("BPrice", 1200);
            p.SetInt("Monets", 1500);
        });
        rig.PlayUntilStopped();
        // The stake is taken on pressing play: 1500 - 1200 = 300.
        Assert.Equal(300, rig.Prefs.GetInt("Monets"));
        var game = rig.Game;
        // NumberOf counts bags from 1, so the amount of the same bag sits at coin - 1.
        var coin = rig.NumberOf("Coint");
        var prize = game._BCoints[coin - 1];
        // A coin prize lies between the stake and 500 above it.
        Assert.InRange(prize, 1200, 1700);

        // While they run, no tap counts.
        rig.WaitRunning();
        rig.Tap(rig.Bag(coin));
        // A few frames pass so that a wrongly accepted tap would have time to show.
        rig.Flow.RunFor(0.1);
        Assert.Equal(0, game._Chosen);
        Assert.Equal(7, rig.Bags.Count);

        rig.WaitStopped();
        var other = Enumerable.Range(1, 7).First(n => n != coin);
        var chosen = rig.Bag(coin);
        rig.Tap(chosen);
        Assert.Equal(coin, game._Chosen);
        // The others go up in bursts where they stood.
        Assert.Equal(6, game._ExplodeUI!.ChildCount);
        // A second tap, on it or on another, changes nothing.
        rig.Tap(chosen);
        // Choose is called directly because the other bags are bursting and may no longer be there
        // to tap.
        game.Choose(other);
        rig.Flow.RunFor(0.5);
        Assert.Equal(coin, game._Chosen);
        Assert.Equal([coin], rig.Bags.Select(b => b.Number()));

        rig.Flow.RunFor(2);
        Assert.Empty(rig.Bags);
        Assert.True(rig.Flow.Any("Canvas/Result").ActiveInHierarchy);
        Assert.Equal("x " + prize, rig.Text("Canvas/Result/Amount").Content);
        // Coins left after the stake plus the prize: a prize of 1400 would give 1700.
        Assert.Equal(300 + prize, rig.Prefs.GetInt("Monets"));
        // The stake at least comes back.
        Assert.True(rig.Prefs.GetInt("Monets") >= 1500);
        // More time passes to show that the payout is not repeated while the result is up.
        rig.Flow.RunFor(3);
        Assert.Equal(300 + prize, rig.Prefs.GetInt("Monets"));
        rig.AssertClean();
    }

    [Fact]
    public void An_empty_bag_pays_nothing_and_says_so()
    {
        using var rig = new BonusRig(p =>
        {
            p.SetInt("Level", 2);
            p.SetInt("BPrice", 500);
            p.SetInt("Monets", 500);
        });
        rig.PlayUntilStopped();
        // Two bags are empty; NumberOf gives the first of them.
        rig.Tap(rig.Bag(rig.NumberOf("Null")));
        rig.Flow.RunFor(2.5);
        Assert.Equal("x 0", rig.Text("Canvas/Result/Amount").Content);
        Assert.Equal("An empty bag!", rig.Text("Canvas/Result/Heading").Content);
        // The whole 500 went on the stake and nothing came back.
        Assert.Equal(0, rig.Prefs.GetInt("Monets"));
        // HasKey is stricter than reading a value: not even a zero may have been written for a
        // prize.
        foreach (var key in new[] { "W2", "W4", "W6", "Hamlet", "Crystals", "R1", "R3", "R5" }) Assert.False(rig.Prefs.HasKey(key), key);
        rig.AssertClean();
    }

    [Fact]
    public void The_rules_come_over_the_offer_and_back_leaves_them_for_it()
    {
        using var rig = new BonusRig();
        rig.Flow.RunFor(0.8);
        rig.Flow.Tap("Canvas/Offer/Rules");
        rig.Flow.RunFor(0.6);
        // The lookup has to find inactive objects too, since a hidden panel is what is being
        // checked.
        Assert.False(rig.Flow.Any("Canvas/Offer").ActiveSelf);
        Assert.True(rig.Flow.Any("Canvas/Rules Panel").ActiveSelf);
        Assert.StartsWith("Pay the stake", rig.Text("Canvas/Rules Panel/Rules Text").Content);
        rig.Flow.Tap("Canvas/Rules Panel/Back");
        rig.Flow.RunFor(0.6);
        Assert.False(rig.Flow.Any("Canvas/Rules Panel").ActiveSelf);
        Assert.True(rig.Flow.Any("Canvas/Offer").ActiveSelf);
        rig.AssertClean();
    }

    [Fact]
    public void Declining_goes_back_to_the_hub_without_paying()
    {
        using var rig = new BonusRig(p =>
        {
            p.SetInt("Level", 2);
            p.SetInt("Monets", 500);
        });
        rig.Flow.RunFor(0.8);
        rig.Flow.Tap("Canvas/Offer/Leave");
        rig.Flow.RunUntil(() => rig.Flow.Scene == "Room", 3);
        // Leaving keeps the coins, and the hub gets the mission "New" with no replay chosen.
        Assert.Equal((500, "New", 0), (rig.Prefs.GetInt("Monets"), rig.Prefs.GetString("Mission"), rig.Prefs.GetInt("LevelChoose")));
        rig.AssertClean();
    }
}
