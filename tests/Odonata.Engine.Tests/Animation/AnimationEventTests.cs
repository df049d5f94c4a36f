/*
 * Checks which animation events reach a Listener, in what order and how often. Rigged puts a clip,
 * a probe and a listener on one object; the test then runs frames of fixed length and compares the
 * listener's call log with the expected list. OneShot covers the argument types and the end of a
 * clip, Loop covers events on the seam between passes. Raising the animator's speed packs many
 * events into a single frame.
 */
using Odonata.Engine.Animation;

namespace Odonata.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// The listener is added after the animator already has its controller, so events must find
    /// behaviours that arrive later than the animator. The clip's state is the only one and is
    /// therefore where playback starts.
    /// </summary>
    private static (Animator Animator, Listener Listener) Rigged(AnimationClip clip, string name = "Eventful")
    {
        var c = new AnimatorController(name);
        c.AddState("Play", clip);
        var (obj, animator, _) = Rig.Actor(c, name);
        var listener = obj.AddComponent<Listener>();
        return (animator, listener);
    }

    /// <summary>
    /// Covers a handler with no argument, an int, a string and a float. "Land" is private on the
    /// listener's base class, and "Done" sits exactly on the clip's end.
    /// </summary>
    private static AnimationClip OneShot() =>
        new AnimationClip("shot", 1f)
            .AddEvent(0.2f, "Hit")
            .AddEvent(0.4f, "Step", 2)
            .AddEvent(0.6f, "Say", "hi")
            .AddEvent(0.8f, "Rate", 1.5f)
            .AddEvent(0.9f, "Land")
            .AddEvent(1f, "Done");

    /// <summary>
    /// The log OneShot should leave. "Land" is added by the base class directly and so does not
    /// pass through OnCall, while the other five do.
    /// </summary>
    private static readonly string[] OneShotCalls = ["Hit", "Step 2", "Say hi", "Rate 1.5", "Land", "Done"];

    [Fact]
    public void Events_fire_once_per_pass_with_their_argument_on_private_and_inherited_methods()
    {
        using var harness = Rig.NewEngine(0.05);
        var engine = harness.Engine;
        var (_, listener) = Rigged(OneShot());
        engine.RunFrames(10);
        // Ten frames of 0.05 s reach 0.5 s, past the events at 0.2 and 0.4 but short of the one at
        // 0.6.
        Assert.Equal(OneShotCalls[..2], listener.Calls);
        // Past the end the one-shot holds; its last event, at the very end, fired once.
        engine.RunFrames(30);
        Assert.Equal(OneShotCalls, listener.Calls);
    }

    [Fact]
    public void A_frame_that_jumps_over_several_events_fires_them_all_in_order()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var (animator, listener) = Rigged(OneShot());
        // At speed 10 one frame of 0.1 s covers the whole second of the clip, including the event
        // at its end.
        animator.Speed = 10f;
        engine.RunFrames(1);
        Assert.Equal(OneShotCalls, listener.Calls);
        engine.RunFrames(5);
        Assert.Equal(OneShotCalls.Length, listener.Calls.Count);
    }

    /// <summary>
    /// "End" at 0.5 and "Start0" at 0 fall on the same instant when the clip wraps. The expected
    /// lists fix their order: the old pass ends before the new one starts. The listener records
    /// Start0 as "Start".
    /// </summary>
    private static AnimationClip Loop() =>
        new AnimationClip("loop", 0.5f, loop: true)
            .AddEvent(0f, "Start0")
            .AddEvent(0.25f, "Mid")
            .AddEvent(0.5f, "End");

    [Fact]
    public void A_looping_clip_fires_its_events_on_every_loop()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var (_, listener) = Rigged(Loop());
        engine.RunFrames(12);
        // Passes start at 0, 0.5 and 1.0 s; 1.2 s in, the third is before its middle.
        Assert.Equal(["Start", "Mid", "End", "Start", "Mid", "End", "Start"], listener.Calls);
    }

    [Fact]
    public void One_frame_over_several_loops_fires_each_loop_in_order()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var (animator, listener) = Rigged(Loop());
        // One frame now covers 1.6 s: three full passes of 0.5 s and 0.1 s of a fourth, which
        // gives 3 * 3 + 1 = 10 calls.
        animator.Speed = 16f;
        engine.RunFrames(1);
        Assert.Equal(["Start", "Mid", "End", "Start", "Mid", "End", "Start", "Mid", "End", "Start"], listener.Calls);
    }

    [Fact]
    public void An_event_that_switches_state_stops_the_old_clips_remaining_events()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var c = new AnimatorController("switching");
        c.AddState("Play", OneShot());
        c.AddState("Other", Rig.Hold("other", 7f));
        var (obj, animator, probe) = Rig.Actor(c, "Switcher");
        var listener = obj.AddComponent<Listener>();
        listener.OnCall = call =>
        {
            // Changes state from inside an event handler, while the frame still has events of the
            // old clip to deliver.
            if (call == "Step 2") animator.Play("Other");
        };
        animator.Speed = 10f;
        engine.RunFrames(1);
        Assert.Equal(["Hit", "Step 2"], listener.Calls);
        Assert.True(animator.IsInState("Other"));
        // The held 7 shows that the new state's pose is written within the same frame as the
        // switch.
        Assert.Equal(7f, probe.Value);
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_the_other_events_still_fire()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        harness.ExpectExceptions(1);
        var (animator, listener) = Rigged(OneShot(), "Thrower");
        listener.OnCall = call =>
        {
            // Record logs the call before invoking OnCall, so "Say hi" is in the list although its
            // handler throws. The exception does not escape RunFrames; it shows up in the engine's
            // count.
            if (call == "Say hi") throw new InvalidOperationException("boom");
        };
        animator.Speed = 10f;
        engine.RunFrames(1);
        Assert.Equal(OneShotCalls, listener.Calls);
        Assert.Equal(1, engine.ExceptionCount);
    }

    [Fact]
    public void A_behaviour_added_later_receives_events_too()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var (animator, first) = Rigged(Loop(), "LateListener");
        engine.RunFrames(1);
        // Added at 0.1 s, after the "Start" at 0 has gone by. Five more frames reach 0.6 s, so the
        // newcomer sees the middle, the end and the start of the second pass.
        var second = animator.GameObject.AddComponent<Listener>();
        engine.RunFrames(5);
        Assert.Equal(["Start", "Mid", "End", "Start"], first.Calls);
        Assert.Equal(["Mid", "End", "Start"], second.Calls);
    }
}
