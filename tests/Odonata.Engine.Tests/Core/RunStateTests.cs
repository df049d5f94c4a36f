/*
 * Covers what has to be repeatable for a replay. One test captures an engine's run state, restores
 * it into a second engine and steps both, expecting the same draws, ids and clock. Another records
 * each input push through a tap and applies the events to a fresh InputState. The last holds scene
 * switches and releases them. Static calls such as GameRandom.Range act on the current engine, so
 * tests with two engines must call MakeCurrent before using them.
 */
using System.Numerics;
using Odonata.Engine.Backend;

namespace Odonata.Engine.Tests.Core;

/// <summary>What a replay relies on: an engine put back in another's state goes on the same, and a switch can be held.</summary>
public sealed class RunStateTests
{
    private sealed class Taps : IInputTap
    {
        public List<InputEvent> Heard { get; } = new();
        /// <summary>
        /// Implemented explicitly so that the method and the list can share the name Heard.
        /// </summary>
        void IInputTap.Heard(in InputEvent e) => Heard.Add(e);
    }

    [Fact]
    public void An_engine_given_anothers_run_state_draws_numbers_names_objects_and_steps_its_clock_the_same()
    {
        using var a = new TestEngine(frameSeconds: 0.013, seed: 42);
        // The second engine is never given this scale, so it can only get it from the state. Each
        // frame adds 0.013 × 0.7 = 0.0091 game seconds.
        a.Engine.Clock.TimeScale = 0.7f;
        a.Engine.Scenes.Register("S", _ => { });
        a.Engine.Scenes.Start("S");
        // Uses up ids and random draws so that the counters are well away from those of a new
        // engine; without this, a restore that skipped them could still pass.
        for (var i = 0; i < 30; i++)
        {
            _ = new GameObject("spent");
            _ = GameRandom.Range(0, 100);
            a.RunFrames(1);
        }
        a.Engine.Input.PushKey(Key.Left, true);
        a.Engine.Input.PushPointer(PointerPhase.Down, new Vector2(100, 200));
        var state = a.Engine.CaptureRunState();

        using var b = new TestEngine(frameSeconds: 0.013, seed: 42);
        b.Engine.RestoreRunState(state);

        // Input is copied over from the first state, so this compares everything else. The next
        // line checks the restored input by its effect.
        Assert.Equal(state, b.Engine.CaptureRunState() with { Input = state.Input });
        Assert.True(b.Engine.Input.GetKey(Key.Left) && b.Engine.Input.PointerHeld);
        foreach (var t in new[] { a, b })
        {
            t.Engine.MakeCurrent();
            t.RunFrames(7);
        }
        // The loop above leaves b current, so a must be made current again before the static draw
        // and the new object.
        a.Engine.MakeCurrent();
        var (drawA, idA, stepsA) = (GameRandom.Range(0, 1_000_000), new GameObject("x").InstanceId, a.Engine.Clock.FixedStepCount);
        b.Engine.MakeCurrent();
        var (drawB, idB, stepsB) = (GameRandom.Range(0, 1_000_000), new GameObject("x").InstanceId, b.Engine.Clock.FixedStepCount);
        Assert.Equal((drawA, idA, stepsA, a.Engine.Clock.GameTime), (drawB, idB, stepsB, b.Engine.Clock.GameTime));

        // Another seed's state would draw other numbers from the bonus sequences derived from the seed.
        using var c = new TestEngine(seed: 43);
        Assert.Throws<ArgumentException>(() => c.Engine.RestoreRunState(state));
    }

    [Fact]
    public void Every_push_is_heard_in_order_and_applying_them_to_a_fresh_input_gives_the_same_state()
    {
        var live = new InputState();
        var taps = new Taps();
        // Must be set before the first push, or the early events would be missing from the
        // recording.
        live.Tap = taps;
        live.PushPointer(PointerPhase.Up, new Vector2(5, 5));
        live.PushPointer(PointerPhase.Down, new Vector2(10, 20));
        live.PushPointer(PointerPhase.Down, new Vector2(11, 21));
        live.PushKey(Key.A, true);
        live.PushPadButton(PadButton.X, true);
        live.PushPadAxis(PadAxis.LeftX, 2f);
        live.PushScroll(new Vector2(0, 1));
        live.PushText('q');

        var again = new InputState();
        foreach (var e in taps.Heard) again.Apply(e);

        // Eight pushes give eight events: the release with nothing held and the second press in a
        // row are heard as well.
        Assert.Equal(8, taps.Heard.Count);
        Assert.Equal(InputEvent.Pointer(PointerPhase.Up, new Vector2(5, 5)), taps.Heard[0]);
        var (x, y) = (live.Capture(), again.Capture());
        // The tuples hold lists, which would otherwise be compared by reference, so the comparer
        // goes through their elements.
        Assert.Equal((x.Held, x.PadHeld, x.PadAxes), (y.Held, y.PadHeld, y.PadAxes), new SequenceComparer());
        Assert.Equal((x.PointerHeld, x.PointerPosition, x.PadConnected, x.LastDevice), (y.PointerHeld, y.PointerPosition, y.PadConnected, y.LastDevice));
        Assert.Equal(live.PointerEvents, again.PointerEvents);
        Assert.Equal(live.TextEntered, again.TextEntered);
        Assert.Equal(live.ScrollDelta, again.ScrollDelta);
    }

    private sealed class SequenceComparer : IEqualityComparer<(IReadOnlyList<Key>, IReadOnlyList<PadButton>, IReadOnlyList<float>)>
    {
        public bool Equals((IReadOnlyList<Key>, IReadOnlyList<PadButton>, IReadOnlyList<float>) a, (IReadOnlyList<Key>, IReadOnlyList<PadButton>, IReadOnlyList<float>) b) =>
            a.Item1.SequenceEqual(b.Item1) && a.Item2.SequenceEqual(b.Item2) && a.Item3.SequenceEqual(b.Item3);

        /// <summary>
        /// A constant keeps the rule that equal values have equal hashes; it would only be slow in
        /// a hash table.
        /// </summary>
        public int GetHashCode((IReadOnlyList<Key>, IReadOnlyList<PadButton>, IReadOnlyList<float>) obj) => 0;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_switch_waits_with_the_old_scene_running_and_goes_once_released(bool async)
    {
        using var t = new TestEngine();
        var scenes = t.Engine.Scenes;
        scenes.Register("A", _ => new GameObject("a"));
        scenes.Register("B", _ => new GameObject("b"));
        scenes.Start("A");
        scenes.HoldSwitches = true;
        // The direct load has no handle, so load stays null and the ?? defaults below make the
        // IsDone checks pass for that case.
        var load = async ? SceneManager.LoadSceneAsync("B") : null;
        if (!async) SceneManager.LoadScene("B");

        t.RunFrames(10);
        Assert.Equal("A", t.Engine.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("a"));
        Assert.False(load?.IsDone ?? false);

        scenes.HoldSwitches = false;
        // One frame after the release is enough for the pending switch to happen, without asking
        // for it again.
        t.RunFrames(1);
        Assert.Equal("B", t.Engine.ActiveScene.Name);
        Assert.True(load?.IsDone ?? true);
    }
}
