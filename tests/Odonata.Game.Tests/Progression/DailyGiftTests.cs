/*
 * Checks the daily gift in the hub: the cycle of seven rewards, what starts it over and what holds
 * it back. Each Run builds a whole headless game on a given date and enters the hub, while the
 * preference store is passed in and outlives it, so several runs on one store act as separate
 * launches. Everything carried from day to day, the last date, the reward number and the in-game
 * mark, passes through that store.
 */
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;
using Odonata.Game.Platform;
using Odonata.Game.Progression;
using Odonata.Testing;

namespace Odonata.Game.Tests.Progression;

public class DailyGiftTests
{
    /// <summary>One run of the game on <paramref name="day"/>, in the hub, with the store kept between runs.</summary>
    private sealed class Run : IDisposable
    {
        private readonly TestEngine _test;

        public Run(IPreferenceStore prefs, DateOnly day, bool online = true)
        {
            Log.ToStderr = false;
            _test = new TestEngine(new EngineOptions { Backend = new HeadlessBackend(1.0 / 60.0), Prefs = prefs, Seed = 2 });
            var catalog = new SceneCatalog();
            GameContent.AddTo(catalog);
            catalog.Install(_test.Engine, new RunOptions { Headless = true, Platform = new PlatformSettings { Date = day } });
            // Replaced after the catalog is installed and before the hub starts, because the gift
            // check happens on entering the hub and would otherwise ask the real network.
            _test.Engine.GetSystem<DeviceClock>().Reachability = () => online;
            // A moment far from the dates used below, so a gift that followed this clock instead
            // of the given day would fail.
            _test.Engine.GetSystem<DeviceClock>().RealNow = () => new DateTime(2030, 1, 1, 9, 30, 0, DateTimeKind.Local);
            _test.Engine.Scenes.Start(RoomScene.Name);
            _test.RunFor(1);
        }

        public Odonata.Engine.Engine Engine => _test.Engine;

        /// <summary>
        /// Looked up anew at each use, since loading the hub again replaces its objects. First
        /// throws if the hub has no such component.
        /// </summary>
        public DaysRewards Daily => Engine.ActiveScene.AllObjects().Select(o => o.GetComponent<DaysRewards>()).First(d => d is not null)!;

        public bool GiftShown => Daily._RewardsMenu!.GameObject.ActiveSelf;

        public bool ErrorShown => Daily._ErrorMenu!.GameObject.ActiveSelf;

        public void Collect()
        {
            // Closing the menu takes a moment; the extra second lets it finish before the coins
            // and the hidden menu are checked.
            Daily.HideRewardsMenu();
            _test.RunFor(1);
        }

        public void Dispose() => _test.Dispose();
    }

    /// <summary>
    /// Late enough in the year that the eighth day falls on 1 January, taking the streak across a
    /// month and a year end.
    /// </summary>
    private static readonly DateOnly Christmas = new(2026, 12, 25);

    [Fact]
    public void Seven_days_in_a_row_climb_the_cycle_and_the_eighth_starts_it_again()
    {
        var prefs = new MemoryPreferenceStore();
        var coins = 0;
        var crystals = 0;
        for (var d = 0; d < 8; d++)
        {
            // Disposed at the end of each pass, so one day's game is gone before the next one
            // starts on the same store.
            using var run = new Run(prefs, Christmas.AddDays(d));
            Assert.True(run.GiftShown, $"day {d}");
            Assert.Equal(d % 7, run.Daily._RewardN);
            Assert.Equal(run.Daily._ColorChoose, run.Daily._RewardsImg[d % 7].Color);
            // The next day's picture must not be lit; on the seventh day the index wraps round to
            // the first.
            Assert.Equal(run.Daily._ColorDefault, run.Daily._RewardsImg[(d + 1) % 7].Color);
            run.Collect();
            coins += DaysRewards.Gifts[d % 7].Coins;
            crystals += DaysRewards.Gifts[d % 7].Crystals;
            Assert.Equal((coins, crystals), (prefs.GetInt(StoreKeys.Monets), prefs.GetInt(StoreKeys.Crystals)));
            Assert.False(run.GiftShown);
        }
        // The seven gifts come to 1500 coins, and the eighth day pays the first gift of 100 again.
        Assert.Equal(1500 + 100, coins);
        Assert.Equal(30, crystals);
        Assert.Equal("01/01/2027", prefs.GetString(StoreKeys.LastDate));
    }

    [Fact]
    public void The_same_day_gives_nothing_more_neither_in_a_new_run_nor_on_a_second_visit()
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = new Run(prefs, Christmas))
        {
            first.Collect();
            // Back to the hub in the same run: the check is done.
            first.Engine.Scenes.LoadScene(RoomScene.Name);
            first.Engine.RunFor(1);
            Assert.False(first.GiftShown);
        }
        using var again = new Run(prefs, Christmas);
        Assert.False(again.GiftShown);
        // Only the first day's 100, so neither the second visit nor the second run paid anything.
        Assert.Equal(100, prefs.GetInt(StoreKeys.Monets));
    }

    /// <summary>
    /// The last gift is from the 26th. Two days on is the 28th, with the 27th missed; three days
    /// back is the 23rd. Only the very next day carries the cycle on.
    /// </summary>
    [Theory]
    [InlineData(2, "a missed day")]
    [InlineData(-3, "a clock set back")]
    public void A_gap_in_the_days_starts_the_cycle_over(int days, string why)
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = new Run(prefs, Christmas)) first.Collect();
        // A second gift is needed first: continuing would then give number 2, so a 0 clearly means
        // a restart.
        using (var second = new Run(prefs, Christmas.AddDays(1))) second.Collect();
        using var later = new Run(prefs, Christmas.AddDays(1 + days));
        Assert.True(later.GiftShown, why);
        Assert.Equal(0, later.Daily._RewardN);
    }

    [Fact]
    public void Without_a_network_only_the_error_shows_and_the_next_online_run_still_gives_the_gift()
    {
        var prefs = new MemoryPreferenceStore();
        using (var offline = new Run(prefs, Christmas, online: false))
        {
            Assert.True(offline.ErrorShown);
            Assert.False(offline.GiftShown);
            // Nothing may be recorded while offline; a stored mark or date would cost the player
            // the gift later the same day.
            Assert.Equal(0, prefs.GetInt(StoreKeys.InGame));
            Assert.False(prefs.HasKey(StoreKeys.LastDate));
            offline.Daily.HideErrorMenu();
        }
        using var online = new Run(prefs, Christmas);
        Assert.True(online.GiftShown);
    }

    /// <summary>
    /// The second value is the day before, but written year first. The store uses day/month/year,
    /// so it must not pass for yesterday.
    /// </summary>
    [Theory]
    [InlineData("yesterday-ish")]
    [InlineData("2026-12-24")]
    [InlineData("")]
    public void A_stored_day_that_cannot_be_read_back_counts_as_no_gift_yet(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(StoreKeys.LastDate, stored);
        // A reward number well into the cycle, so the 0 found below shows that it was reset.
        prefs.SetInt(StoreKeys.Reward, 4);
        using var run = new Run(prefs, Christmas);
        Assert.True(run.GiftShown);
        Assert.Equal(0, run.Daily._RewardN);
        // The date is rewritten in the readable form as soon as the gift is shown, before it is
        // collected.
        Assert.Equal("25/12/2026", prefs.GetString(StoreKeys.LastDate));
    }

    [Fact]
    public void A_run_killed_before_it_could_quit_does_not_stop_the_gifts_for_good()
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = new Run(prefs, Christmas)) first.Collect();
        // What a killed run leaves behind: the mark that the date was looked at.
        prefs.SetInt(StoreKeys.InGame, 1);
        using var next = new Run(prefs, Christmas.AddDays(1));
        Assert.True(next.GiftShown);
        // The second gift, not the first: the leftover mark neither blocks the day nor breaks the
        // streak.
        Assert.Equal(1, next.Daily._RewardN);
    }
}
