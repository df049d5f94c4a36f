/*
 * Checks how ScaleEffect pops a panel up past its full size and back, and away again. Panel builds
 * a configured effect in a headless Rig, Follow records its X scale after each frame, and Track
 * reads the peak and the settling time from those samples. Timed tests note rig.Now first, then
 * compare the settling time, the final scale and the active state with values worked out from the
 * effect's settings. Settings go in through the build block, since the effect wakes when that
 * block ends.
 */
using Odonata.Engine;
using Odonata.Game.Effects;

namespace Odonata.Game.Tests.Effects;

public class ScaleEffectTests
{
    private sealed record Track(List<(double T, float S)> Samples)
    {
        public float Peak => Samples.Max(s => s.S);

        /// <summary>Seconds from <paramref name="from"/> to the first sample at exactly <paramref name="scale"/> after the peak.</summary>
        public double SettledAt(float scale, double from)
        {
            // The search starts at the peak because the scale can pass the settling value on the
            // way up, before the overshoot.
            var peakIndex = Samples.FindIndex(s => s.S == Peak);
            for (var i = peakIndex; i < Samples.Count; i++)
                if (Samples[i].S == scale) return Samples[i].T - from;
            // NaN lies outside any InRange window, so an effect that never settles fails the
            // timing assertion.
            return double.NaN;
        }
    }

    private static Track Follow(Rig rig, ScaleEffect effect, double seconds)
    {
        var samples = new List<(double, float)>();
        rig.Watch(seconds, t => samples.Add((t, effect.GameObject.Transform.LocalScale.X)));
        return new Track(samples);
    }

    private static ScaleEffect Panel(Rig rig, Action<ScaleEffect>? setUp = null) => rig.Build(() =>
    {
        var image = rig.Image("panel");
        var effect = image.GameObject.AddComponent<ScaleEffect>();
        setUp?.Invoke(effect);
        return effect;
    });

    [Fact]
    public void With_defaults_a_panel_shows_at_0_overshoots_to_1_1_and_settles_at_exactly_1_in_about_0_125_s()
    {
        using var rig = new Rig();
        var effect = Panel(rig);
        Assert.Equal(0f, effect.Transform.LocalScale.X);
        var start = rig.Now;
        var track = Follow(rig, effect, 0.5);
        // The path from 0 to 1.1 to 1 is 1.2 units long. Covered in 0.125 s, that is 9.6 units a
        // second or 0.192 in a step of 0.02 s, so the peak may pass 1.1 by just under 0.2.
        Assert.InRange(track.Peak, 1.1f, 1.1f + 0.2f);
        // Go comes a frame after the enabling; steps are 0.02 s, so allow a couple of them.
        Assert.InRange(track.SettledAt(1f, start), 0.125, 0.125 + 0.06);
        Assert.Equal(System.Numerics.Vector3.One, effect.Transform.LocalScale);
        Assert.Equal(1f, effect.sc);
        Assert.Equal(0, effect.RunningRoutineCount);
        rig.AssertClean();
    }

    // A pop-up takes 0.625 of the effect time whatever the sizes: the rate follows the path length.
    [Theory]
    [InlineData(0.2f, 0f, 1.1f, 1f)]
    [InlineData(0.4f, 0f, 1.1f, 1f)]
    [InlineData(0.8f, 0f, 1.1f, 1f)]
    [InlineData(0.8f, 0.5f, 1.5f, 1.2f)]
    public void The_pop_up_takes_five_eighths_of_the_effect_time(float time, float startScale, float outScale, float normalScale)
    {
        using var rig = new Rig();
        var effect = Panel(rig, e =>
        {
            e._TimeForEffect = time;
            e._StartScale = startScale;
            e._OutScale = outScale;
            e._NormalScale = normalScale;
            // With the flag off the effect waits at its start scale until Go is called, so the
            // timing starts from a known moment.
            e._OnEnable = false;
        });
        rig.RunFor(0.1);
        Assert.Equal(startScale, effect.Transform.LocalScale.X);
        var start = rig.Now;
        effect.Go();
        var track = Follow(rig, effect, 1.5);
        Assert.True(track.Peak >= outScale);
        // For 0.8, 0.5, 1.5 and 1.2 the path is 1 + 0.3 = 1.3 units and the expected time 0.8 *
        // 0.625 = 0.5 s, the same as for the 1.2-unit path at that effect time.
        Assert.InRange(track.SettledAt(normalScale, start), time * 0.625 - 0.01, time * 0.625 + 0.05);
        rig.AssertClean();
    }

    [Fact]
    public void Down_from_the_normal_size_swells_then_ends_at_exactly_0_and_switches_the_element_off()
    {
        using var rig = new Rig();
        var effect = Panel(rig);
        rig.RunFor(0.5);
        var start = rig.Now;
        effect.Down();
        var track = Follow(rig, effect, 0.5);
        Assert.True(track.Peak >= 1.1f);
        // From 1 up to 1.1 and down to 0 is again 1.2 units, hence the same 0.125 s as the pop-up.
        Assert.InRange(track.SettledAt(0f, start), 0.1, 0.125 + 0.05);
        Assert.Equal(0f, effect.Transform.LocalScale.X);
        Assert.False(effect.GameObject.ActiveSelf);
        rig.AssertClean();
    }

    [Fact]
    public void Without_the_enable_flag_Down_leaves_the_element_on_at_its_hidden_size()
    {
        using var rig = new Rig();
        var effect = Panel(rig, e =>
        {
            e._OnEnable = false;
            // This starts the pop-up without the enable flag: the test doesn't call Go, yet the
            // scale reaches 1.
            e._Awake = true;
        });
        rig.RunFor(0.5);
        Assert.Equal(1f, effect.Transform.LocalScale.X);
        effect.Down();
        rig.RunFor(0.5);
        Assert.Equal(0f, effect.Transform.LocalScale.X);
        Assert.True(effect.GameObject.ActiveSelf);
        rig.AssertClean();
    }

    [Fact]
    public void With_scale_down_a_panel_pops_up_after_its_delay_and_away_again_after_the_down_delay()
    {
        using var rig = new Rig();
        var effect = Panel(rig, e =>
        {
            e._Delay = 0.3f;
            e._ScaleDown = true;
            e._DelayDown = 1f;
        });
        rig.RunFor(0.28);
        Assert.Equal(0f, effect.Transform.LocalScale.X);
        rig.RunFor(0.5);
        Assert.Equal(1f, effect.Transform.LocalScale.X);
        // Settled by about 0.45 s: the pop-away is due at about 1.45 s.
        rig.RunUntil(1.4);
        Assert.Equal(1f, effect.Transform.LocalScale.X);
        rig.RunUntil(1.8);
        Assert.False(effect.GameObject.ActiveSelf);

        // Shown again, it pops up again.
        effect.GameObject.SetActive(true);
        Assert.Equal(0f, effect.Transform.LocalScale.X);
        // Long enough for the 0.3 s delay and the 0.125 s pop-up, but over before the 1 s down
        // delay runs out.
        rig.RunFor(0.6);
        Assert.Equal(1f, effect.Transform.LocalScale.X);
        rig.AssertClean();
    }

    [Fact]
    public void Go_during_a_pop_away_takes_over_and_the_panel_ends_at_its_normal_size()
    {
        using var rig = new Rig();
        var effect = Panel(rig);
        rig.RunFor(0.5);
        effect.Down();
        rig.RunFor(0.1);
        // After 0.1 s of a pop-away lasting about 0.125 s the panel is shrinking, so Go meets a
        // routine still at work. Were that routine to run on, it would switch the element off at
        // its end.
        Assert.True(effect.sc < 1f);
        effect.Go();
        rig.RunFor(0.5);
        Assert.True(effect.GameObject.ActiveSelf);
        Assert.Equal(1f, effect.Transform.LocalScale.X);
        rig.AssertClean();
    }

    [Fact]
    public void The_pop_up_stands_still_while_the_game_clock_is_stopped()
    {
        using var rig = new Rig();
        var effect = Panel(rig);
        rig.RunFor(0.06);
        var midway = effect.sc;
        Assert.InRange(midway, 0.01f, 0.99f);
        rig.Engine.Clock.TimeScale = 0f;
        // Runs by frame count, because no game time passes at time scale 0.
        rig.Engine.RunFrames(30);
        Assert.Equal(midway, effect.sc);
        rig.Engine.Clock.TimeScale = 1f;
        rig.RunFor(0.3);
        Assert.Equal(1f, effect.sc);
        rig.AssertClean();
    }
}
