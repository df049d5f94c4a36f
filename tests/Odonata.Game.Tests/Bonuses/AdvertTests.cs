/*
 * Checks the rewarded video from the offer's button down to the service that limits how often it
 * plays. Most tests tap through the bonus scene in a BonusRig, then follow the coins in the
 * preferences, the reel object and the engine's time scale; the last two drive LocalAdverts
 * directly. Two clocks matter: the engine's game clock, which stops under the reel, and a stepped
 * real-time clock, which the tests move by hand to pass the five-minute cap.
 */
using Odonata.Engine;
using Odonata.Engine.UI;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Platform;
using Odonata.Game.Services;

namespace Odonata.Game.Tests.Bonuses;

public class AdvertTests
{
    /// <summary>
    /// Looks the reel up afresh on each call, so null means that it has not been opened or has
    /// already been removed from the scene.
    /// </summary>
    private static AdvertReel.Reel? Reel() => GameObject.Find("Advert")?.GetComponent<AdvertReel.Reel>();

    /// <summary>
    /// Returns early once the reel closes, so asking for more than its length plays it to its end
    /// instead of looping for ever.
    /// </summary>
    private static void PlayFor(BonusRig rig, float seconds, AdvertReel.Reel reel)
    {
        // The game clock stands still under the reel: count frames, not game time.
        var end = reel.Played + seconds;
        while (!reel.Closed && reel.Played < end) rig.Engine.RunFrame();
    }

    [Fact]
    public void A_video_pays_a_hundred_at_once_plays_over_the_screen_and_skips_only_after_five_seconds()
    {
        using var rig = new BonusRig(p =>
        {
            p.SetInt("Level", 2);
            p.SetInt("Monets", 250);
        });
        // The offer needs time to come up before its button can be tapped; the other scene tests
        // wait the same way.
        rig.Flow.RunFor(0.8);
        rig.Flow.Tap("Canvas/Offer/Video Offer/Watch");
        Assert.Equal(350, rig.Prefs.GetInt("Monets"));
        Assert.Equal("X 350", rig.Text("Canvas/Offer/Video Offer/Monets").Content);
        var reel = Reel();
        Assert.NotNull(reel);
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);

        PlayFor(rig, 3f, reel);
        Assert.Contains("Skip in", reel.SkipLabel!.Content);
        // Three seconds in, the tap must be ignored. The 2.2 seconds played after it bring the
        // total past the five-second mark, where the same tap closes the reel.
        rig.Flow.Tap("Advert/Skip");
        Assert.False(reel.Closed);
        // Kept to prove that the reel advances while the game clock does not move at all.
        var gameTime = rig.Engine.Clock.GameTime;
        PlayFor(rig, 2.2f, reel);
        Assert.Equal(gameTime, rig.Engine.Clock.GameTime);
        Assert.Equal("Skip", reel.SkipLabel.Content);
        rig.Flow.Tap("Advert/Skip");
        Assert.True(reel.Closed);
        // Closed turns true with the tap, but the object goes and the time scale returns only by
        // the end of another frame.
        rig.Engine.RunFrame();
        Assert.Null(Reel());
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        // Leaving early keeps the coins.
        Assert.Equal(350, rig.Prefs.GetInt("Monets"));

        // The next video comes five minutes of real time later, and the offer says when.
        rig.Flow.RunFor(0.2);
        var watch = rig.Flow.Get<Button>("Canvas/Offer/Video Offer/Watch");
        Assert.False(watch.Interactable);
        Assert.Equal("Next video in 5:00", rig.Text("Canvas/Offer/Video Offer/Cap").Content);
        // Calling the handler directly goes round the disabled button, so this shows that the cap
        // holds in the code behind it too: no coins and no reel.
        rig.Flow.Get<ADS>("Canvas/Offer/Video Offer").AdsForCoint();
        rig.Engine.RunFrame();
        Assert.Equal(350, rig.Prefs.GetInt("Monets"));
        Assert.Null(Reel());
        // Steps to 4:59 and then to exactly 5:00, which pins the limit as inclusive: the button
        // opens at the full five minutes, not after them.
        rig.Clock.Now += TimeSpan.FromMinutes(4) + TimeSpan.FromSeconds(59);
        rig.Flow.RunFor(0.1);
        Assert.False(watch.Interactable);
        rig.Clock.Now += TimeSpan.FromSeconds(1);
        rig.Flow.RunFor(0.1);
        Assert.True(watch.Interactable);
        Assert.Equal("One video every 5 minutes", rig.Text("Canvas/Offer/Video Offer/Cap").Content);
        rig.AssertClean();
    }

    [Fact]
    public void In_arabic_the_offer_reads_right_to_left_with_its_numbers_the_right_way_round()
    {
        using var rig = new BonusRig(p => p.SetString("Lang", "Arb"));
        rig.Flow.RunFor(0.8);
        // The label holds its letters in display order, so the Arabic word is stored reversed and
        // comes last, while the number keeps its digits in order: +100, not 001+.
        var label = rig.Flow.Any("Canvas/Offer/Video Offer/Watch").GetComponentInChildren<Text>()!.Content;
        Assert.StartsWith("+100 ", label);
        Assert.EndsWith("دهاش", label);
        rig.Flow.Tap("Canvas/Offer/Video Offer/Watch");
        Assert.Equal("5 دعب طخت", rig.Flow.Get<Text>("Advert/Skip/Label").Content);
        rig.AssertClean();
    }

    [Fact]
    public void The_reel_ends_by_itself_after_fifteen_seconds_and_gives_the_clock_back()
    {
        using var rig = new BonusRig();
        rig.Flow.RunFor(0.8);
        rig.Flow.Tap("Canvas/Offer/Video Offer/Watch");
        var reel = Reel()!;
        // The reel's picture parts must have been built, since a reel without them would still run
        // out its time and pass the checks below.
        Assert.True(reel.Logo is not null && reel.Hero is not null);
        PlayFor(rig, 20f, reel);
        Assert.True(reel.Closed);
        // The upper margin allows for the frame that carries Played past the length, as time grows
        // by whole frames.
        Assert.InRange(reel.Played, AdvertReel.Length, AdvertReel.Length + 0.1f);
        rig.Engine.RunFrame();
        Assert.Null(Reel());
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        // The purse started without coins, so exactly 100 shows that playing to the end pays
        // nothing on top of the payment made at the tap.
        Assert.Equal(100, rig.Prefs.GetInt("Monets"));
        rig.AssertClean();
    }

    [Fact]
    public void A_scene_left_under_the_reel_does_not_leave_the_next_one_stopped()
    {
        using var rig = new BonusRig();
        rig.Flow.RunFor(0.8);
        rig.Flow.Tap("Canvas/Offer/Video Offer/Watch");
        Assert.Equal(0f, rig.Engine.Clock.TimeScale);
        // The scene changes while the time scale is still zero. That scale belongs to the engine,
        // not the scene, so unless it is restored the Room would start frozen.
        rig.Engine.Scenes.LoadScene("Room");
        rig.Engine.RunFrames(3);
        Assert.Equal("Room", rig.Flow.Scene);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        rig.AssertClean();
    }

    [Fact]
    public void Without_an_advert_service_the_offer_pays_nothing()
    {
        using var rig = new BonusRig(p => p.SetInt("Monets", 250));
        // What a machine without the service leaves in its place.
        rig.Engine.Templates.RegisterAsset(LocalAdverts.AssetPath, "none");
        rig.Flow.RunFor(0.8);
        var ads = rig.Flow.Get<ADS>("Canvas/Offer/Video Offer");
        Assert.False(ads.Ready());
        // Called past the button again: without a service no video can be shown, so the coins must
        // not be paid either.
        ads.AdsForCoint();
        rig.Flow.RunFor(0.2);
        Assert.Equal(250, rig.Prefs.GetInt("Monets"));
        Assert.False(rig.Flow.Get<Button>("Canvas/Offer/Video Offer/Watch").Interactable);
        Assert.Null(Reel());
        rig.AssertClean();
    }

    [Fact]
    public void The_cap_outlasts_the_run_and_a_clock_put_back_holds_the_next_video_no_longer_than_it()
    {
        // A folder of its own keeps the saved state apart from other runs, and the finally block
        // removes it even when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("odonata-adverts-");
        try
        {
            var path = Path.Combine(folder.FullName, LocalAdverts.StateFile);
            var clock = new StepClock();
            var first = new LocalAdverts(clock, path);
            first.Initialize(ADS.GameId, false);
            Assert.True(first.Show());

            clock.Now += TimeSpan.FromMinutes(1);
            // A second instance on the same file plays the part of the next run. One minute of the
            // five has passed, so four must remain.
            var next = new LocalAdverts(clock, path);
            next.Initialize(ADS.GameId, false);
            Assert.False(next.IsReady());
            Assert.Equal(TimeSpan.FromMinutes(4), next.UntilReady());
            // Now the clock reads a day before that moment, so plain subtraction would give one
            // day and four minutes to wait. The answer is held down to the cap.
            clock.Now -= TimeSpan.FromDays(1);
            Assert.Equal(LocalAdverts.FrequencyCap, next.UntilReady());

            // Text that is not a time counts as no earlier video, so a spoilt file neither throws
            // nor locks the offer.
            File.WriteAllText(path, "tomorrow");
            var spoilt = new LocalAdverts(clock, path);
            spoilt.Initialize(ADS.GameId, false);
            Assert.True(spoilt.IsReady());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_service_takes_only_a_numeric_identifier_and_shows_only_its_placement()
    {
        var clock = new StepClock();
        var service = new LocalAdverts(clock);
        Assert.False(service.IsReady());
        // The refused identifier must leave the service usable, because the same instance is
        // initialized properly on the next line.
        Assert.Throws<ArgumentException>(() => service.Initialize("game-id", false));
        service.Initialize(ADS.GameId, false);
        Assert.False(service.IsReady("interstitial"));
        Assert.True(service.Show());
        // The clock has not moved since the first showing, so the second is refused and the whole
        // cap is still to run.
        Assert.False(service.Show());
        Assert.Equal(LocalAdverts.FrequencyCap, service.UntilReady());
    }
}
