/*
 * Tests four small effects in a headless engine: a logo fade, a flashing button stripe, a bobbing
 * object and an element shifted for tall screens. Each test configures its component inside
 * rig.Build, so that it wakes with its settings in place, then runs the engine and compares the
 * state with values worked out from speed, range and delay. Movement advances in steps of 0.02 s
 * while frames last 1/60 s, so the checks on moving objects allow for about a step of overshoot.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Animation;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Game.Effects;

namespace Odonata.Game.Tests.Effects;

public class FadeLogoTests
{
    [Fact]
    public void The_logo_fade_uses_its_one_time_both_ways_and_switches_the_image_off_after_it()
    {
        using var rig = new Rig();
        var image = rig.Image();
        var logo = rig.Build(() =>
        {
            var f = image.GameObject.AddComponent<FadeLogo>();
            f._TypeFade = FadeLogo.TypeEffect.FadeIn;
            f._Time = 0.5f;
            f._Delay = 0.3f;
            return f;
        });
        image.Opacity = 0f;
        rig.RunUntil(0.28);
        Assert.Equal(0f, image.Opacity, 3);
        rig.RunUntil(0.55);
        // 0.55 s is the 0.3 s delay plus half of the 0.5 s fade, so the opacity is near 0.5. The
        // fade is complete at about 0.8 s.
        Assert.InRange(image.Opacity, 0.4f, 0.6f);
        rig.RunUntil(0.85);
        Assert.Equal(1f, image.Opacity, 3);

        logo.FadeInOut(1f);
        rig.RunFor(1.25);
        // The argument acts as a wait before the fade-out: 1 s plus 0.25 s of the 0.5 s fade
        // leaves about half the opacity. The image goes off once the fade ends, at about 1.5 s.
        Assert.InRange(image.Opacity, 0.4f, 0.6f);
        Assert.True(image.Enabled);
        rig.RunFor(0.3);
        Assert.False(image.Enabled);
        rig.AssertClean();
    }

    [Fact]
    public void The_logo_fade_in_leaves_a_switched_off_text_off_and_gives_back_its_outline()
    {
        using var rig = new Rig();
        var text = rig.Text();
        text.Outline = true;
        var logo = rig.Build(() =>
        {
            var f = text.GameObject.AddComponent<FadeLogo>();
            f._TypeUI = FadeLogo.TypeUI.Text;
            return f;
        });
        rig.RunFor(0.1);
        // The outline is off while the text fades and back by the end of the fade-in, even though
        // the text itself stays disabled.
        Assert.False(text.Outline);
        rig.RunFor(0.3);
        Assert.Equal(0f, text.Opacity, 3);
        text.Enabled = false;
        logo.FadeIn();
        rig.RunFor(0.3);
        Assert.False(text.Enabled);
        Assert.Equal(1f, text.Opacity, 3);
        Assert.True(text.Outline);
        rig.AssertClean();
    }
}

public class ButtonFlashTests
{
    [Fact]
    public void The_stripe_waits_sweeps_its_range_rests_and_starts_again_from_where_it_began()
    {
        using var rig = new Rig();
        var stripe = rig.Build(() =>
        {
            var image = rig.Image("stripe");
            // Set inside the block so that it is in place when the flash wakes; the test later
            // expects this position in _StartPos.
            image.Transform.LocalPosition = new Vector3(-100f, 0f, 0f);
            var flash = image.GameObject.AddComponent<ButtonFlash>();
            flash._Delay = 0.5f;
            flash._SpeedFlash = 400f;
            flash._Xrange = 200f;
            flash._Wait = 1f;
            return flash;
        });
        rig.RunUntil(0.48);
        Assert.Equal(-100f, stripe.Transform.LocalPosition.X, 3);
        rig.RunUntil(0.75);
        // Halfway through the sweep the stripe is at -100 + 0.25 s * 400 = 0; the 20 units either
        // way are 0.05 s of travel.
        Assert.InRange(stripe.Transform.LocalPosition.X, -20f, 20f);
        rig.RunUntil(1.2);
        // It stops at the first step past the end of its range.
        Assert.InRange(stripe.Transform.LocalPosition.X, 100f, 100f + 8f);
        rig.RunUntil(1.9);
        // The sweep ends at about 1 s and the rest lasts 1 s, so the stripe is still at the far
        // end. The 8 units are one 0.02 s step at 400 units a second.
        Assert.InRange(stripe.Transform.LocalPosition.X, 100f, 100f + 8f);
        rig.RunUntil(2.1);
        Assert.InRange(stripe.Transform.LocalPosition.X, -100f, -60f);
        Assert.Equal(new Vector3(-100f, 0f, 0f), stripe._StartPos);
        rig.AssertClean();
    }

    [Fact]
    public void A_stripe_found_disabled_after_a_sweep_goes_home_and_stays_there()
    {
        using var rig = new Rig();
        var stripe = rig.Build(() =>
        {
            var flash = rig.Image("stripe").GameObject.AddComponent<ButtonFlash>();
            flash._SpeedFlash = 1000f;
            flash._Wait = 0.5f;
            return flash;
        });
        rig.RunFor(0.3);
        Assert.True(stripe.Transform.LocalPosition.X >= 200f);
        // Disabling the component during its rest doesn't end its routine at once: the stripe is
        // still put back at 0 after the rest, and then the routine count drops to 0.
        stripe.Enabled = false;
        rig.RunFor(2);
        Assert.Equal(0f, stripe.Transform.LocalPosition.X);
        Assert.Equal(0, stripe.RunningRoutineCount);
        rig.AssertClean();
    }
}

public class AnimationSpeedTests
{
    private static AnimationSpeed Bobber(Rig rig, float speed, float height, Animator? animator = null) => rig.Build(() =>
    {
        var thing = animator?.GameObject ?? rig.Thing("bag");
        thing.Transform.Position = new Vector3(0f, 1f, 0f);
        var bob = thing.AddComponent<AnimationSpeed>();
        bob._Speed = speed;
        bob._JumpHight = height;
        return bob;
    });

    [Fact]
    public void It_sets_the_animation_speed_and_bobs_between_its_start_and_its_height_above()
    {
        using var rig = new Rig();
        var animator = rig.Thing("animated").AddComponent<Animator>();
        var bob = Bobber(rig, 1f, 0.5f, animator);
        var low = float.MaxValue;
        var high = float.MinValue;
        var turns = 0;
        var rising = true;
        var last = 1f;
        rig.Watch(3, _ =>
        {
            var y = bob.Transform.Position.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
            // Strict comparisons pass over frames with an unchanged height, since a 1/60 s frame
            // can go by without a 0.02 s step.
            if (rising && y < last) { rising = false; turns++; }
            else if (!rising && y > last) { rising = true; turns++; }
            last = y;
        });
        Assert.Equal(1f, animator.Speed);
        Assert.Equal(1f, bob._StartY);
        // One step of travel at speed 1: the rate is 0.5 * 3.3 = 1.65 units a second, so 0.033
        // units in 0.02 s.
        var step = 0.5f * 3.3f * 0.02f;
        Assert.InRange(low, 1f - step, 1f);
        Assert.InRange(high, 1.5f, 1.5f + step);
        // Up 0.5 at 1.65 units a second and down again: about 0.6 s a cycle.
        Assert.InRange(turns, 8, 11);
        rig.AssertClean();
    }

    [Fact]
    public void A_fast_bobber_rests_at_the_top_and_plays_its_animation_faster()
    {
        using var rig = new Rig();
        var animator = rig.Thing("animated").AddComponent<Animator>();
        var bob = Bobber(rig, 3f, 1f, animator);
        var rests = new List<double>();
        var stretch = 0.0;
        rig.Watch(2, _ =>
        {
            // Adds up frame times at or above the top, 1 + 1 = 2. A rest is recorded when the
            // object drops below it, so one cut off by the end of the run isn't counted.
            if (bob.Transform.Position.Y >= 2f) stretch += 1.0 / 60;
            else if (stretch > 0)
            {
                rests.Add(stretch);
                stretch = 0;
            }
        });
        // Rising at 9.9 units a second takes about 0.1 s, then 0.6 s of rest at the top, then straight down.
        Assert.True(rests.Count >= 2);
        Assert.All(rests, r => Assert.InRange(r, 0.58, 0.66));
        Assert.Equal(3f, animator.Speed);
        rig.AssertClean();
    }

    [Fact]
    public void A_bobber_with_no_height_does_not_hang_the_frame()
    {
        using var rig = new Rig();
        // With height 0 the top equals the start, so no travel uses up time between turns, yet
        // RunFor must still return. This bobber also has no Animator.
        var bob = Bobber(rig, 1f, 0f);
        rig.RunFor(1);
        Assert.Equal(1f, bob.Transform.Position.Y);
        rig.AssertClean();
    }
}

public class UIResTests
{
    /// <summary>
    /// Reports a chosen picture size and passes timing, input and presenting on to a headless
    /// backend, so UIRes can be tested for a tall screen without a window.
    /// </summary>
    private sealed class SizedBackend(int width, int height) : IBackend, IScreenBackend
    {
        private readonly HeadlessBackend _inner = new(1.0 / 60.0);
        public int PictureWidth => width;
        public int PictureHeight => height;
        public bool IsHeadless => true;
        public bool CloseRequested => false;
        public double BeginFrame() => _inner.BeginFrame();
        public void PollInput(InputState input, double gameTime) => _inner.PollInput(input, gameTime);
        public void Present(Odonata.Engine.Engine engine) => _inner.Present(engine);
        public void Dispose() => _inner.Dispose();
    }

    [Theory]
    [InlineData(1080, 2340, 30f, 170f, 0.34f)]
    [InlineData(1080, 2160, 30f, 100f, 0.2f)]
    [InlineData(1080, 1920, 0f, 0f, 0f)]
    [InlineData(1080, 2052, 0f, 0f, 0f)]
    public void Tall_screens_move_and_enlarge_the_element_and_the_middle_band_by_less(int width, int height, float dx, float dy, float growth)
    {
        using var rig = new Rig(backend: new SizedBackend(width, height));
        var res = rig.Build(() =>
        {
            var thing = rig.Thing("badge");
            thing.Transform.Position = new Vector3(10f, 20f, 0f);
            thing.Transform.LocalScale = new Vector3(1f, 1f, 1f);
            var r = thing.AddComponent<UIRes>();
            r._XStep = 30f;
            r._YStep = 170f;
            r._Scale = true;
            r._ScaleValue = 0.34f;
            return r;
        });
        rig.RunFor(0.5);
        // At width 1080 a height of 2340 gives the full steps of 30, 170 and 0.34. At 2160 x keeps
        // its 30 while y gets 100 and the scale 0.2; at 2052 and 1920 nothing changes.
        Assert.Equal(10f + dx, res.Transform.Position.X, 3);
        Assert.Equal(20f + dy, res.Transform.Position.Y, 3);
        Assert.Equal(new Vector3(1f + growth, 1f + growth, 1f), res.Transform.LocalScale);
        rig.AssertClean();
    }
}
