/*
 * Pins down the timing and the end states of Fade on images, texts and sprites. On attaches a Fade
 * whose automatic start is off, so that effects run only when a test calls them; two tests build
 * their own to check the automatic start. Time moves only through the rig, and the tests sample
 * the opacity or the colour's alpha just before and after the moment when something should change.
 * Images and texts follow a duration, while sprites step by a rate.
 */
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Effects;

namespace Odonata.Game.Tests.Effects;

public class FadeTests
{
    /// <summary>
    /// Both automatic triggers are cleared before setUp runs, so a test can still override them
    /// along with the times it needs.
    /// </summary>
    private static Fade On(Rig rig, Component element, Fade.TypeUI type, Action<Fade>? setUp = null) => rig.Build(() =>
    {
        var fade = element.GameObject.AddComponent<Fade>();
        fade._TypeUI = type;
        fade._Awake = false;
        fade._OnEnable = false;
        setUp?.Invoke(fade);
        return fade;
    });

    [Fact]
    public void FadeOut_of_a_default_image_goes_from_1_to_0_in_a_fifth_of_a_second_and_switches_it_off_then()
    {
        using var rig = new Rig();
        var image = rig.Image();
        var fade = On(rig, image, Fade.TypeUI.Image);
        rig.RunFor(0.1);
        // A starting value other than 1 shows that FadeOut jumps to 1 first and doesn't go on from
        // the current opacity.
        image.Opacity = 0.3f;
        fade.FadeOut(0f);
        Assert.Equal(1f, image.Opacity, 3);
        rig.RunFor(0.1);
        Assert.Equal(0.5f, image.Opacity, 2);
        // 0.1 + 0.0833 is 0.1833 s, one frame short of 0.2 s, so the image must still be on; the
        // next frame completes the fade.
        rig.RunFor(0.0833);
        Assert.True(image.Enabled);
        rig.RunFor(1.0 / 60);
        Assert.Equal(0f, image.Opacity, 3);
        Assert.False(image.Enabled);
        rig.AssertClean();
    }

    [Fact]
    public void The_automatic_effect_runs_on_first_showing_and_again_on_each_enabling_after_its_delay()
    {
        using var rig = new Rig();
        var image = rig.Image();
        var fade = rig.Build(() =>
        {
            var f = image.GameObject.AddComponent<Fade>();
            f._TypeFade = Fade.TypeEffect.FadeIn;
            f._Delay = 0.5f;
            return f;
        });
        image.Opacity = 0f;
        // Just short of the 0.5 s delay. The next 0.3 s reach 0.75 s, past the delay plus a 0.2 s
        // fade.
        rig.RunFor(0.45);
        Assert.Equal(0f, image.Opacity, 3);
        rig.RunFor(0.3);
        Assert.Equal(1f, image.Opacity, 3);

        // Switching the object off and on must start the effect again, with its full delay.
        image.GameObject.SetActive(false);
        image.Opacity = 0f;
        image.GameObject.SetActive(true);
        rig.RunFor(0.45);
        Assert.Equal(0f, image.Opacity, 3);
        rig.RunFor(0.3);
        Assert.Equal(1f, image.Opacity, 3);
        Assert.NotNull(fade._Img);
        rig.AssertClean();
    }

    [Fact]
    public void FadeInOut_comes_in_over_the_fade_in_time_and_starts_out_the_given_time_after_the_call()
    {
        using var rig = new Rig();
        var image = rig.Image();
        // An out time of 0.4 s differs from the 0.2 s fade-in, so a mix-up of the two fields would
        // show.
        var fade = On(rig, image, Fade.TypeUI.Image, f => f._TimeFaidOut = 0.4f);
        rig.RunFor(0.1);
        // The image starts disabled to show that FadeInOut switches it on at once.
        image.Enabled = false;
        fade.FadeInOut(1f);
        Assert.True(image.Enabled);
        Assert.Equal(0f, image.Opacity, 3);
        rig.RunFor(0.1);
        Assert.Equal(0.5f, image.Opacity, 2);
        // 0.95 s after the call the image is fully in and the way out hasn't begun.
        rig.RunFor(0.85);
        Assert.Equal(1f, image.Opacity, 3);
        rig.RunFor(0.15);
        // Out began at 1 s: a quarter of the way down its 0.4 s at 1.1 s.
        Assert.Equal(0.75f, image.Opacity, 2);
        // Now 1.5 s after the call; the fade-out ended at 1 + 0.4 = 1.4 s.
        rig.RunFor(0.4);
        Assert.Equal(0f, image.Opacity, 3);
        Assert.False(image.Enabled);
        rig.AssertClean();
    }

    [Fact]
    public void FadeInOut_on_a_disabled_component_does_nothing_while_FadeOutIn_still_runs()
    {
        using var rig = new Rig();
        var image = rig.Image();
        var fade = On(rig, image, Fade.TypeUI.Image);
        rig.RunFor(0.1);
        // FadeInOut respects the component's Enabled flag and FadeOutIn doesn't, so the same
        // disabled Fade is used for both.
        fade.Enabled = false;
        image.Opacity = 0.6f;
        fade.FadeInOut(0.5f);
        rig.RunFor(1);
        Assert.Equal(0.6f, image.Opacity, 3);
        Assert.True(image.Enabled);

        fade.FadeOutIn(0.5f);
        // The 0.2 s fade-out is over and the image is off. The way in begins at 0.5 s and is done
        // by 0.7 s, before the check at 0.75 s.
        rig.RunFor(0.25);
        Assert.Equal(0f, image.Opacity, 3);
        Assert.False(image.Enabled);
        rig.RunFor(0.5);
        Assert.True(image.Enabled);
        Assert.Equal(1f, image.Opacity, 3);
        rig.AssertClean();
    }

    [Fact]
    public void The_marge_sequences_hold_for_the_delay_marge()
    {
        using var rig = new Rig();
        var image = rig.Image();
        var fade = On(rig, image, Fade.TypeUI.Image, f => f._DelayMarge = 0.6f);
        rig.RunFor(0.1);
        fade.FadeInOutM();
        // Just before the 0.6 s hold ends. At 0.95 s the fade-out, due to finish at 0.8 s, has
        // switched the image off.
        rig.RunFor(0.55);
        Assert.Equal(1f, image.Opacity, 3);
        rig.RunFor(0.4);
        Assert.False(image.Enabled);

        fade.FadeOutInM();
        // The same times mirrored: the image is still off at 0.55 s and fully in at 0.95 s.
        rig.RunFor(0.55);
        Assert.False(image.Enabled);
        rig.RunFor(0.4);
        Assert.True(image.Enabled);
        Assert.Equal(1f, image.Opacity, 3);
        rig.AssertClean();
    }

    [Fact]
    public void A_fade_in_during_a_fade_out_turns_it_round_but_the_scheduled_switch_off_still_comes()
    {
        using var rig = new Rig();
        var image = rig.Image();
        var fade = On(rig, image, Fade.TypeUI.Image);
        rig.RunFor(0.1);
        fade.FadeOut(0f);
        rig.RunFor(0.1);
        fade.FadeIn(0f);
        Assert.True(image.Enabled);
        // This passes 0.2 s from the FadeOut call, when its switch-off is due. FadeIn turns the
        // opacity round but doesn't cancel that call, so the image ends up off while partly
        // visible.
        rig.RunFor(0.1 + 1.0 / 60);
        Assert.False(image.Enabled);
        Assert.True(image.Opacity > 0.4f);
        rig.AssertClean();
    }

    [Fact]
    public void A_text_loses_its_outline_while_fading_out_gets_it_back_after_fading_in_and_stays_enabled()
    {
        using var rig = new Rig();
        var outlined = rig.Text("outlined");
        outlined.Outline = true;
        var plain = rig.Text("plain");
        var a = On(rig, outlined, Fade.TypeUI.Text);
        var b = On(rig, plain, Fade.TypeUI.Text);
        rig.RunFor(0.1);
        a.FadeOut(0f);
        b.FadeOut(0f);
        // The outline goes as soon as the fade-out starts, not when it ends.
        Assert.False(outlined.Outline);
        rig.RunFor(0.3);
        // Unlike an image, a text isn't disabled at the end of a fade-out; only its opacity is 0.
        Assert.True(outlined.Enabled);
        Assert.Equal(0f, outlined.Opacity, 3);

        // Disabled by hand to show that FadeIn switches a text on itself.
        outlined.Enabled = false;
        a.FadeIn(0.5f);
        b.FadeIn(0.5f);
        Assert.True(outlined.Enabled);
        Assert.Equal(0f, outlined.Opacity, 3);
        // Still inside the 0.2 s of the fade-in field, so the outline is not back yet.
        rig.RunFor(0.15);
        Assert.False(outlined.Outline);
        rig.RunFor(0.1);
        // The outline comes back after the fade-in field's time, not the call's.
        Assert.True(outlined.Outline);
        // The opacity follows the 0.5 s of the call: after 0.25 s it is about half.
        Assert.InRange(outlined.Opacity, 0.4f, 0.6f);
        rig.RunFor(0.3);
        Assert.Equal(1f, outlined.Opacity, 3);
        // A text that had no outline must not gain one from the fade.
        Assert.False(plain.Outline);
        rig.AssertClean();
    }

    [Fact]
    public void StartAlpha_sets_the_text_opacity_at_once_and_runs_no_effect()
    {
        using var rig = new Rig();
        var text = rig.Text();
        // Built without On, so the automatic triggers keep their defaults and apply StartAlpha by
        // themselves.
        var fade = rig.Build(() =>
        {
            var f = text.GameObject.AddComponent<Fade>();
            f._TypeUI = Fade.TypeUI.Text;
            f._TypeFade = Fade.TypeEffect.StartAlpha;
            f._StartAlpha = 0.25f;
            return f;
        });
        rig.RunFor(1);
        Assert.Equal(0.25f, text.Opacity, 3);
        // Wait takes the effect by name. Asking for StartAlpha this way must leave the opacity
        // alone and schedule no call.
        fade.StartRoutine(fade.Wait("StartAlpha", 0f));
        rig.RunFor(0.5);
        Assert.Equal(0.25f, text.Opacity, 3);
        Assert.Equal(0, rig.Engine.PendingCallCount);
        rig.AssertClean();
    }

    // Sprite fades step the colour's alpha by field × 25 per second: a larger field is a faster fade.
    [Theory]
    [InlineData(0.2f, 0.2)]
    [InlineData(0.4f, 0.1)]
    [InlineData(0.1f, 0.4)]
    public void A_sprite_fades_in_at_a_rate_set_by_its_time_field(float timeFaidIn, double seconds)
    {
        using var rig = new Rig();
        var sprite = rig.Sprite();
        sprite.Color = Color.White.WithAlpha(0f);
        var fade = On(rig, sprite, Fade.TypeUI.Sprite, f => f._TimeFaidIn = timeFaidIn);
        rig.RunFor(0.1);
        var start = rig.Now;
        fade.FadeIn(0f);
        // NaN marks that full alpha hasn't been seen, so only the first such frame is recorded.
        var full = double.NaN;
        rig.Watch(1, t =>
        {
            if (double.IsNaN(full) && sprite.Color.A >= 1f) full = t - start;
        });
        // At field × 25 per second, 0.2 gives 5 per second and so 0.2 s, while 0.4 gives 10 and
        // 0.1 s. The margin of one and a half frames allows for stepping by whole frames.
        Assert.InRange(full, seconds - 1.5 / 60, seconds + 1.5 / 60);
        Assert.Equal(1f, sprite.Color.A);
        rig.AssertClean();
    }

    [Fact]
    public void A_sprite_fades_out_to_exactly_the_minimum_and_in_and_out_runs_twice_as_fast()
    {
        using var rig = new Rig();
        var sprite = rig.Sprite();
        var fade = On(rig, sprite, Fade.TypeUI.Sprite, f => f._MinAlpha = 0.2f);
        rig.RunFor(0.1);
        fade.FadeOut(0f);
        rig.RunFor(0.2);
        // Compared without tolerance: the last step is held at the minimum. From 1 to 0.2 at 5 per
        // second takes 0.16 s, within the time run.
        Assert.Equal(0.2f, sprite.Color.A);

        sprite.Color = Color.White.WithAlpha(0f);
        fade._MinAlpha = 0f;
        fade.FadeInOut(0.5f);
        rig.RunFor(0.1 + 1.0 / 60);
        Assert.Equal(1f, sprite.Color.A);
        rig.RunFor(0.45);
        // About 0.57 s after the call the sprite is still full, so its 0.5 s wait doesn't count
        // from the call, as an image's does, but follows the fade-in.
        Assert.Equal(1f, sprite.Color.A);
        rig.RunFor(0.1 + 1.0 / 30);
        Assert.Equal(0f, sprite.Color.A);
        rig.AssertClean();
    }

    [Fact]
    public void A_sprite_fade_in_started_during_a_fade_out_takes_over_and_ends_fully_in()
    {
        using var rig = new Rig();
        var sprite = rig.Sprite();
        var fade = On(rig, sprite, Fade.TypeUI.Sprite);
        rig.RunFor(0.1);
        // The fade-in is asked for after 0.05 s, before the fade-out can finish, so the two
        // overlap.
        fade.FadeOutIn(0.05f);
        rig.RunFor(1);
        Assert.Equal(1f, sprite.Color.A);
        // No routine may be left over that would go on pulling the alpha down.
        Assert.Equal(0, fade.RunningRoutineCount);
        rig.AssertClean();
    }

    [Fact]
    public void Fades_stand_still_while_the_game_clock_is_stopped()
    {
        using var rig = new Rig();
        var image = rig.Image();
        var sprite = rig.Sprite();
        var onImage = On(rig, image, Fade.TypeUI.Image);
        var onSprite = On(rig, sprite, Fade.TypeUI.Sprite);
        rig.RunFor(0.1);
        onImage.FadeOut(0f);
        onSprite.FadeOut(0f);
        rig.RunFor(0.1);
        rig.Engine.Clock.TimeScale = 0f;
        // Sixty frames still run, but game time stands still, so both fades must keep the halfway
        // values they had.
        rig.Engine.RunFrames(60);
        Assert.Equal(0.5f, image.Opacity, 2);
        Assert.InRange(sprite.Color.A, 0.4f, 0.6f);
        Assert.True(image.Enabled);
        rig.Engine.Clock.TimeScale = 1f;
        // About 0.1 s of the 0.2 s remained when the clock stopped, so 0.15 s finishes both fades.
        rig.RunFor(0.15);
        Assert.False(image.Enabled);
        Assert.Equal(0f, sprite.Color.A);
        rig.AssertClean();
    }
}
