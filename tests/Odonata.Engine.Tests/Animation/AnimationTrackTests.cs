/*
 * Checks what the kinds of animation track write to their targets: flipbook frames, Euler angles,
 * active flags, interpolated values and bindings that reach children by path. A test builds its
 * objects, passes a clip to PlayOn, runs a known number of frames and reads the target back.
 * Expected values follow from frames times frame length, which is the time into the clip at speed
 * 1. The last test covers a path that leads nowhere.
 */
using System.Numerics;
using Odonata.Engine.Animation;

namespace Odonata.Engine.Tests.Animation;

public class AnimationTrackTests
{
    /// <summary>
    /// Plays the clip as the only state of a new controller. Paths in the clip are relative to obj,
    /// and the callers create the children and components it names before they call this.
    /// </summary>
    private static Animator PlayOn(GameObject obj, AnimationClip clip)
    {
        var c = new AnimatorController("tracks-" + obj.Name);
        c.AddState("Play", clip);
        var animator = obj.AddComponent<Animator>();
        animator.Controller = c;
        return animator;
    }

    // Four frames at 10 fps, sampled with frames of 0.05 s.
    [Theory]
    [InlineData(1, true, "a")]
    [InlineData(3, true, "b")]
    [InlineData(7, true, "d")]
    [InlineData(9, true, "a")]
    [InlineData(9, false, "d")]
    public void A_frame_clip_shows_the_frame_due_at_each_time(int frames, bool loop, string expected)
    {
        // Each letter lasts 0.1 s. One frame gives 0.05 s and "a", three give 0.15 s and "b",
        // seven give 0.35 s and "d". Nine give 0.45 s, past the length of 4 / 10 = 0.4 s: a loop
        // is back at "a", while a one-shot holds "d".
        using var harness = Rig.NewEngine(0.05);
        var engine = harness.Engine;
        var obj = new GameObject("Flipbook");
        var probe = obj.AddComponent<Probe>();
        var clip = AnimationClip.Frames("", (Probe p, string s) => p.Frame = s, ["a", "b", "c", "d"], 10f, loop);
        PlayOn(obj, clip);
        Assert.Equal(0.4f, clip.Length, 6);

        engine.RunFrames(frames);

        Assert.Equal(expected, probe.Frame);
    }

    [Theory]
    [InlineData(5, 90f)]
    [InlineData(10, 180f)]
    [InlineData(15, 270f)]
    public void An_euler_track_from_0_to_360_turns_a_full_circle(int frames, float expectedZ)
    {
        using var harness = Rig.NewEngine(0.05);
        var engine = harness.Engine;
        var hero = new GameObject("Hero");
        var wheel = new GameObject("Wheel", hero.Transform);
        // 0 and 360 degrees are the same rotation, so blending the two as quaternions would not
        // move the wheel. The angles themselves have to be interpolated: a quarter of the second
        // gives 90.
        PlayOn(hero, new AnimationClip("spin", 1f, loop: true)
            .LocalEulerAngles("Wheel", Interpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0f, 0f, 360f))));

        engine.RunFrames(frames);

        Assert.Equal(expectedZ, wheel.Transform.LocalEulerAngles.Z, 2);
        var expected = MathUtil.RotationZ(expectedZ);
        // A quaternion and its negation describe the same rotation, so the sign of the dot product
        // is dropped before it is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, wheel.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void An_active_track_switches_a_child_off_and_on()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var hero = new GameObject("Hero");
        var shield = new GameObject("Shield", hero.Transform);
        // The flag holds from one key to the next: on until 0.5 s, then off until the clip wraps.
        // The checks below fall at 0.3 s, 0.6 s and 1.1 s, the last being 0.1 s into the second
        // pass.
        PlayOn(hero, new AnimationClip("blink", 1f, loop: true).Active("Shield", (0f, true), (0.5f, false)));

        engine.RunFrames(3);
        Assert.True(shield.ActiveSelf);
        engine.RunFrames(3);
        Assert.False(shield.ActiveSelf);
        // The animator sits on the hero, so switching off the parent instead of the child would
        // also stop the clip that has to switch it on again.
        Assert.True(hero.ActiveSelf);
        engine.RunFrames(5);
        Assert.True(shield.ActiveSelf);
    }

    [Theory]
    [InlineData(Interpolation.Linear, 0.25f)]
    [InlineData(Interpolation.Step, 0f)]
    [InlineData(Interpolation.Smooth, 0.15625f)]
    public void Keys_interpolate_as_their_curve_says(Interpolation interpolation, float expected)
    {
        using var harness = Rig.NewEngine(0.05);
        var engine = harness.Engine;
        var obj = new GameObject("Curved");
        var probe = obj.AddComponent<Probe>();
        // Keys written out of order still play in time order.
        PlayOn(obj, new AnimationClip("curve", 2f).Add(Rig.ValueOf, interpolation, (2f, 5f), (0f, 0f), (1f, 1f)));

        // Five frames of 0.05 s stop a quarter of the way from key 0 to key 1. Linear gives 0.25,
        // Step still holds 0, and Smooth gives 3 * 0.0625 - 2 * 0.015625 = 0.15625.
        engine.RunFrames(5);
        Assert.Equal(expected, probe.Value, 4);
        engine.RunFrames(60);
        // At 3.25 s the clip is past its last key at 2 s, and since it does not loop it holds that
        // key's value.
        Assert.Equal(5f, probe.Value);
    }

    [Fact]
    public void Paths_reach_descendants_and_component_bindings_write_their_component()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var hero = new GameObject("Hero");
        var wing = new GameObject("Wing", hero.Transform);
        var left = new GameObject("Left", wing.Transform);
        var right = new GameObject("Right", wing.Transform);
        var leftProbe = left.AddComponent<Probe>();
        var tint = AnimationBinding.Bind("Wing/Left", (Probe p, Color c) => p.Tint = c);
        PlayOn(hero, new AnimationClip("flap", 1f)
            .LocalScale("Wing/Left", Interpolation.Linear, (0f, Vector3.One), (1f, new Vector3(3f, 1f, 1f)))
            .LocalPosition("Wing/Right", Interpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0f, 10f, 0f)))
            .Add(tint, Interpolation.Linear, (0f, Color.Black), (1f, Color.White)));

        // Half a second is the midpoint of all three tracks: scale (1 + 3) / 2 = 2, height 5 and
        // tint 0.5. The checks for unchanged values show that a track leaves alone the other
        // properties of its target, its sibling and the parent on the path.
        engine.RunFrames(5);

        Assert.Equal(2f, left.Transform.LocalScale.X, 4);
        Assert.Equal(Vector3.Zero, left.Transform.LocalPosition);
        Assert.Equal(5f, right.Transform.LocalPosition.Y, 4);
        Assert.Equal(Vector3.One, right.Transform.LocalScale);
        Assert.Equal(0.5f, leftProbe.Tint.G, 4);
        Assert.Equal(Vector3.One, wing.Transform.LocalScale);
    }

    [Fact]
    public void A_track_whose_target_is_missing_is_reported_once_and_the_rest_still_plays()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        using var log = new LogCapture("MissingWing");
        var c = new AnimatorController("missing");
        // The track without a target comes first, so the probe's tint and value show that it does
        // not hold up the tracks after it.
        var clip = new AnimationClip("flap", 1f, loop: true)
            .LocalScale("Wing/Gone", Interpolation.Linear, (0f, Vector3.One), (1f, Vector3.Zero))
            .Add(AnimationBinding.Bind("", (Probe p, Color t) => p.Tint = t), Interpolation.Step, (0f, Color.Red))
            .Add(Rig.ValueOf, Interpolation.Linear, (0f, 0f), (1f, 1f));
        c.AddState("Flap", clip);
        // Both states share the clip, so entering the second one meets the missing path again. The
        // count of one below shows that it is not reported a second time.
        c.AddState("Again", clip);
        var obj = new GameObject("MissingWing");
        var probe = obj.AddComponent<Probe>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = c;

        engine.RunFrames(3);
        animator.Play("Again");
        engine.RunFrames(3);

        // Play starts the second state from its beginning, so the value is that of three frames,
        // 0.3, and not of all six.
        Assert.Equal(0.3f, probe.Value, 4);
        Assert.Equal(Color.Red, probe.Tint);
        Assert.Equal(1, log.CountMentioning("Wing/Gone"));
        Assert.Equal(0, engine.ExceptionCount);
    }
}
