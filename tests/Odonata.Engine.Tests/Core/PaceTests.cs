/*
 * Covers settings that alter how the game feels without touching its content: clock speed, text
 * size and preferences. Each test sets one hook, runs the engine or reads the store, and then
 * checks both the change and what must stay as it was, such as real time, an already shrunken text
 * or the underlying store. The tests share no state, as each makes its own engine, clock, fixture
 * or store.
 */
using Odonata.Engine.Storage;
using Odonata.Engine.Tests.UI;
using Odonata.Engine.UI;

namespace Odonata.Engine.Tests.Core;

/// <summary>The engine's comfort hooks: a slower pace under the time scale, a larger print, a store that keeps its changes to itself.</summary>
public class PaceTests
{
    /// <summary>
    /// The last column is game seconds per real second, pace times scale: 0.85 at scale 10 gives
    /// 8.5, and a scale of 0 stops the game at any pace.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1.0)]
    [InlineData(0.7f, 1f, 0.7)]
    [InlineData(0.85f, 10f, 8.5)]
    [InlineData(0.7f, 0f, 0.0)]
    public void Game_time_runs_at_pace_times_time_scale_while_real_time_is_untouched(float pace, float scale, double expected)
    {
        using var t = new TestEngine();
        t.Engine.Clock.Pace = pace;
        t.Engine.Clock.TimeScale = scale;
        var steps = t.Engine.Clock.FixedStepCount;
        // 600 frames are 10 real seconds. In the third case that is 85 s of game time, or 4250
        // steps of 0.02 s, which equals 500 times 8.5.
        t.RunFrames(600);
        Assert.Equal(10.0 * expected, t.Engine.Clock.GameTime, 3);
        Assert.Equal(10.0, t.Engine.Clock.UnscaledTime, 3);
        // The fixed steps keep their length and come as often as game time asks.
        Assert.Equal(0.02f, t.Engine.Clock.FixedDeltaTime);
        Assert.Equal(Math.Round(500 * expected), t.Engine.Clock.FixedStepCount - steps, 0);
        // Setting the scale (a pause ending) leaves the pace as it was.
        t.Engine.Clock.TimeScale = 1f;
        Assert.Equal(pace, t.Engine.Clock.Pace);
        t.AssertNoExceptions();
    }

    [Fact]
    public void A_nonsense_pace_means_full_speed()
    {
        var clock = new Clock();
        // NaN fails every ordered comparison, so a plain "zero or less" test would let it through;
        // infinity is positive and needs its own check too.
        foreach (var bad in new[] { 0f, -1f, float.NaN, float.PositiveInfinity })
        {
            clock.Pace = bad;
            Assert.Equal(1f, clock.Pace);
        }
    }

    [Fact]
    public void The_text_scale_grows_every_text_and_best_fit_still_keeps_it_in_its_box()
    {
        using var f = new UiFixture();
        var free = f.Factory.Text(f.Root, "free", "Wings", 40f, new System.Numerics.Vector2(600f, 200f), TextAnchor.MiddleCenter);
        var tight = f.Factory.Text(f.Root, "tight", "Dragonflies over the reeds", 40f, new System.Numerics.Vector2(300f, 60f), TextAnchor.MiddleCenter);
        tight.Wrap = false;
        tight.BestFit = true;
        tight.MinFontSize = 10f;
        f.Engine.RunFrame();
        var freeWidth = free.PreferredWidth;
        var tightSize = tight.AppliedFontSize;
        Assert.Equal(40f, free.AppliedFontSize);

        f.Ui.TextScale = 1.15f;
        f.Engine.RunFrame();
        // 40 times 1.15 is 46.
        Assert.Equal(46f, free.AppliedFontSize);
        Assert.Equal(freeWidth * 1.15f, free.PreferredWidth, freeWidth * 0.05f);
        // Already shrunk to fit: the larger print cannot make it overflow.
        Assert.True(tight.AppliedFontSize <= tightSize + 1f, $"{tight.AppliedFontSize} against {tightSize}");

        f.Ui.TextScale = 1f;
        f.Engine.RunFrame();
        // Back to exactly 40, so the scale is applied to the size the text was given and does not
        // build up from one change to the next.
        Assert.Equal(40f, free.AppliedFontSize);
        f.Test.AssertNoExceptions();
    }

    [Fact]
    public void An_overlay_store_reads_through_and_never_writes_the_store_under_it()
    {
        using var under = new MemoryPreferenceStore();
        under.SetInt("Level", 7);
        under.SetFloat("Volume", 0.5f);
        under.SetString("Lang", "Ger");
        // Copied into a list before the overlay exists, so the final comparison has a fixed
        // picture of the store.
        var before = under.Snapshot().ToList();
        using (var over = new OverlayPreferenceStore(under))
        {
            Assert.Equal(7, over.GetInt("Level"));
            Assert.Equal("Ger", over.GetString("Lang"));
            over.SetInt("Level", 12);
            over.SetInt("Monets", 300);
            over.DeleteKey("Lang");
            Assert.Equal(12, over.GetInt("Level"));
            // "Ger" still lies in the store below, so the overlay must remember the deletion to
            // answer with the caller's fallback.
            Assert.Equal("Eng", over.GetString("Lang", "Eng"));
            Assert.False(over.HasKey("Lang"));
            // A merged view in key order: Level and Monets from the overlay, Volume from below,
            // Lang hidden.
            Assert.Equal(["Level", "Monets", "Volume"], over.Snapshot().Select(p => p.Key));
            over.DeleteAll();
            Assert.Empty(over.Snapshot());
            Assert.Equal(0.5f, under.GetFloat("Volume"));
        }
        // Compared after the overlay is disposed, which shows that closing it writes nothing back.
        Assert.Equal(before, under.Snapshot());
    }
}
