/*
 * Checks how an animator moves through time: speeds, time scale, jumps, exit times, cross-fades
 * and deactivation. Most tests play ramp clips, in which the probe's value equals the seconds
 * spent in the clip, so one number tells both how far a state has played and whether time was lost
 * or counted twice on the way in. Frames last 0.1 s unless a test says otherwise. Expected values
 * are frames times frame length times speed, less the time used up by earlier states.
 */
using Odonata.Engine.Animation;

namespace Odonata.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>
    /// The length is both the ramp's duration and its end value, so the probe equals the normalised
    /// time multiplied by the length. At length 1 the two are the same number.
    /// </summary>
    private static AnimatorController OneRamp(float length, bool loop = false)
    {
        var c = new AnimatorController("ramp");
        c.AddState("Ramp", Rig.Ramp("ramp", length, loop));
        return c;
    }

    // Frames of 0.1 s; the ramp reaches its end key (1) after one second at speed 1.
    [Theory]
    [InlineData(1f, 5, 0.5f)]
    [InlineData(2f, 5, 1f)]
    [InlineData(2f, 3, 0.6f)]
    [InlineData(0.5f, 4, 0.2f)]
    [InlineData(0f, 5, 0f)]
    public void Playback_speed_scales_the_time_to_reach_a_key(float speed, int frames, float expected)
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var (_, animator, probe) = Rig.Actor(OneRamp(1f));
        animator.Speed = speed;
        // Speed 2 covers 5 * 0.1 * 2 = 1 s and lands on the end key, and speed 0 never leaves the
        // start.
        engine.RunFrames(frames);
        Assert.Equal(expected, probe.Value, 4);
        Assert.Equal(expected, animator.NormalizedTime, 4);
    }

    [Fact]
    public void A_state_speed_is_multiplied_by_its_speed_parameter()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var c = new AnimatorController("wheel");
        c.AddFloat("spin", 1f);
        c.AddState("Wheel", Rig.Ramp("wheel", 10f), speed: 2f).WithSpeedParameter("spin");
        var (_, animator, probe) = Rig.Actor(c);

        // The state's own speed of 2 times the parameter's 1.5 plays at 3, so 0.2 s of frames
        // advances the clip by 0.6 s. The clip lasts 10 s, which keeps its end out of the way.
        animator.SetFloat("spin", 1.5f);
        engine.RunFrames(2);
        Assert.Equal(0.6f, probe.Value, 4);

        animator.SetFloat("spin", 0f);
        engine.RunFrames(3);
        Assert.Equal(0.6f, probe.Value, 4);

        // A negative product plays backwards: 2 * -1 * 0.1 = -0.2 takes the value from 0.6 to 0.4.
        animator.SetFloat("spin", -1f);
        engine.RunFrames(1);
        Assert.Equal(0.4f, probe.Value, 4);
    }

    [Theory]
    [InlineData(1f, AnimatorUpdateMode.Normal, 3, 0.3f)]
    [InlineData(0f, AnimatorUpdateMode.Normal, 5, 0f)]
    [InlineData(10f, AnimatorUpdateMode.Normal, 2, 2f)]
    [InlineData(0f, AnimatorUpdateMode.UnscaledTime, 5, 0.5f)]
    [InlineData(10f, AnimatorUpdateMode.UnscaledTime, 3, 0.3f)]
    public void Scaled_mode_follows_the_time_scale_and_unscaled_mode_ignores_it(float timeScale, AnimatorUpdateMode mode, int frames, float expected)
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var (_, animator, probe) = Rig.Actor(OneRamp(10f));
        animator.UpdateMode = mode;
        // At scale 10, two frames carry a normal animator 2 s forward, while three frames carry an
        // unscaled one just 0.3 s. At scale 0 only the unscaled one moves.
        engine.Clock.TimeScale = timeScale;
        engine.RunFrames(frames);
        // Normalised time is a fraction of the 10 s ramp, so it is multiplied by 10 to compare it
        // in seconds.
        Assert.Equal(expected, animator.NormalizedTime * 10f, 4);
        Assert.Equal(expected, probe.Value, 4);
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_normalised_time_and_writes_its_pose_at_once()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var c = new AnimatorController("play");
        c.AddState("Idle", Rig.Hold("idle", -1f));
        c.AddState("Ramp", Rig.Ramp("ramp", 10f));
        var (_, animator, probe) = Rig.Actor(c);
        engine.RunFrames(1);
        Assert.Equal(-1f, probe.Value);

        animator.Play("Ramp", 0.25f);
        Assert.True(animator.IsInState("Ramp"));
        // A quarter of 10 s is 2.5. No frame has run since Play, so the pose was written by the
        // call itself, and the next frame continues from there.
        Assert.Equal(2.5f, probe.Value, 4);
        engine.RunFrames(1);
        Assert.Equal(2.6f, probe.Value, 4);
    }

    [Fact]
    public void A_one_shot_leaves_at_its_end_and_the_rest_of_the_frame_goes_to_the_next_state()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var c = new AnimatorController("intro");
        var intro = c.AddState("Intro", Rig.Ramp("intro", 0.35f));
        var loop = c.AddState("Loop", Rig.Ramp("loop", 1f, loop: true));
        intro.TransitionTo(loop).ExitAt(1f);
        var (_, animator, probe) = Rig.Actor(c);

        engine.RunFrames(3);
        Assert.True(animator.IsInState("Intro"));
        Assert.Equal(0.3f, probe.Value, 4);
        engine.RunFrames(1);
        Assert.True(animator.IsInState("Loop"));
        // The fourth frame ends at 0.4 s, which is 0.05 s after the intro's end at 0.35 s. That
        // remainder is spent in Loop; dropping it would leave the probe at 0.
        Assert.Equal(0.05f, probe.Value, 4);
    }

    // A looping source offers its exit point on every pass: 0.5, 1.5, 2.5…
    [Theory]
    [InlineData(0.5f, 4, 6)]
    [InlineData(2.5f, 24, 26)]
    public void An_exit_time_on_a_loop_waits_for_that_point_of_the_loop(float exit, int framesBefore, int framesAfter)
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var c = new AnimatorController("loop-exit");
        var loop = c.AddState("Loop", Rig.Ramp("loop", 1f, loop: true));
        var next = c.AddState("Next", Rig.Ramp("next", 10f));
        // An exit above 1 counts whole passes, so 2.5 means the middle of the third. The exit
        // falls at frame 5 or frame 25, and the frame after it puts 0.1 s into Next.
        loop.TransitionTo(next).ExitAt(exit);
        var (_, animator, probe) = Rig.Actor(c);

        engine.RunFrames(framesBefore);
        Assert.True(animator.IsInState("Loop"));
        engine.RunFrames(framesAfter - framesBefore);
        Assert.True(animator.IsInState("Next"));
        Assert.Equal(0.1f, probe.Value, 4);
    }

    // The bool turns true after the point of the first pass (0.5 s): the state waits for the next (1.5 s).
    // With 1/16 s frames, a frame ends exactly on the point while the bool is still false.
    [Theory]
    [InlineData(0.1, 7, 14, 16)]
    [InlineData(0.0625, 8, 23, 25)]
    public void An_exit_point_missed_while_the_conditions_were_false_comes_round_on_the_next_loop(double frameSeconds, int setAt, int stillLooping, int ended)
    {
        using var harness = Rig.NewEngine(frameSeconds);
        var engine = harness.Engine;
        var c = new AnimatorController("late");
        c.AddBool("done");
        var loop = c.AddState("Loop", Rig.Ramp("loop", 1f, loop: true));
        var end = c.AddState("End", Rig.Ramp("end", 10f));
        loop.TransitionTo(end).ExitAt(0.5f).When("done");
        var (_, animator, probe) = Rig.Actor(c);

        // At 0.1 s frames the bool is set at 0.7 s, after the exit point. At 1/16 s frames it is
        // set at exactly 0.5 s, where the frame has already tested the point and must not offer it
        // again.
        engine.RunFrames(setAt);
        animator.SetBool("done", true);
        engine.RunFrames(stillLooping - setAt);
        Assert.True(animator.IsInState("Loop"));
        engine.RunFrames(ended - stillLooping);
        Assert.True(animator.IsInState("End"));
        // The time in End counts from the exit point of the second pass, 1.5 s: 16 * 0.1 - 1.5 =
        // 0.1, and 25 * 0.0625 - 1.5 = 0.0625.
        Assert.Equal(ended * frameSeconds - 1.5, probe.Value, 4);
    }

    [Fact]
    public void A_transition_with_a_duration_cross_fades_the_two_states()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        // A string cannot be blended, so this second track shows which of the two states supplies
        // such values during a fade.
        var frame = AnimationBinding.Bind("", (Probe p, string? s) => p.Frame = s);
        var c = new AnimatorController("fade");
        c.AddTrigger("go");
        var idle = c.AddState("Idle", Rig.Hold("idle", 0f).Add(frame, Interpolation.Step, (0f, "idle")));
        var run = c.AddState("Run", Rig.Hold("run", 1f).Add(frame, Interpolation.Step, (0f, "run")));
        idle.TransitionTo(run).When("go").FadeOver(0.4f);
        var (_, animator, probe) = Rig.Actor(c);
        engine.RunFrames(1);

        animator.SetTrigger("go");
        engine.RunFrames(1);
        Assert.True(animator.IsInTransition);
        Assert.Equal("Idle", animator.GetCurrentStateName());
        Assert.Equal("Run", animator.GetNextStateName());
        // 0.1 s into a fade of 0.4 s the weight of Run is 0.25, so the probe reads 0 * 0.75 + 1 *
        // 0.25. Idle still weighs more and supplies the string, and it remains the current state
        // until the fade is over.
        Assert.Equal(0.25f, probe.Value, 4);
        Assert.Equal("idle", probe.Frame);

        engine.RunFrames(2);
        // Two more frames bring the weight to 0.3 / 0.4 = 0.75, and the string now comes from Run.
        Assert.Equal(0.75f, probe.Value, 4);
        Assert.Equal("run", probe.Frame);

        engine.RunFrames(2);
        Assert.False(animator.IsInTransition);
        Assert.True(animator.IsInState("Run"));
        Assert.Null(animator.GetNextStateName());
        Assert.Equal(1f, probe.Value);
    }

    [Theory]
    [InlineData(false, "Idle", 0.1f)]
    [InlineData(true, "Show", 0.6f)]
    public void Coming_back_after_deactivation_restarts_unless_told_to_keep_the_state(bool keep, string expectedState, float expectedValue)
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var c = new AnimatorController("popup");
        c.AddTrigger("show");
        var idle = c.AddState("Idle", Rig.Ramp("idle", 10f));
        var show = c.AddState("Show", Rig.Ramp("show", 10f));
        idle.TransitionTo(show).When("show");
        var (obj, animator, probe) = Rig.Actor(c);
        animator.KeepStateOnDisable = keep;
        // Set before the first frame, so the animator goes to Show without spending time in Idle
        // and has played 0.5 s of it after five frames.
        animator.SetTrigger("show");
        engine.RunFrames(5);

        obj.SetActive(false);
        // The three frames spent inactive do not advance the clip. With the state kept, the next
        // frame goes from 0.5 to 0.6 in Show. Without it, playback restarts in Idle at 0.1 and
        // stays there, as the trigger is no longer set.
        engine.RunFrames(3);
        obj.SetActive(true);
        engine.RunFrames(1);

        Assert.True(animator.IsInState(expectedState));
        Assert.Equal(expectedValue, probe.Value, 4);
    }
}
