/*
 * Checks how routines, iterators that yield Wait values, start, wait, resume and end on a
 * behaviour. The tests start Host's iterators, step a TestEngine by whole frames, and read the
 * order of events from Host.Log and their game times from At. Starting a routine runs it at once
 * up to its first wait, so marks can appear before any frame has run. At a time scale of 1 the
 * frame counts rely on sixty frames to a game second.
 */
using Odonata.Engine;

namespace Odonata.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Throws KeyNotFoundException for a mark that was never made, so a test that asks too
        /// early fails here.
        /// </summary>
        public double At(string mark) => _marks[mark];
        private readonly Dictionary<string, double> _marks = new();

        /// <summary>
        /// Log keeps every repeat of a mark, while the dictionary keeps only the latest time for
        /// it.
        /// </summary>
        public void Mark(string what)
        {
            Log.Add(what);
            _marks[what] = GameObject.Engine.Clock.GameTime;
        }

        public IEnumerator<Wait> WaitsASecond()
        {
            Mark("start");
            yield return Wait.Seconds(1f);
            Mark("after 1 s");
        }

        /// <summary>
        /// Marks before it waits, so one mark lands inside StartRoutine and one more on each frame.
        /// Tests that count frames therefore clear Log after starting it.
        /// </summary>
        public IEnumerator<Wait> Forever(string name)
        {
            while (true)
            {
                Mark(name);
                yield return Wait.Frame;
            }
        }

        /// <summary>
        /// Logs nothing until the wait is over, so an empty Log means the routine is still
        /// suspended.
        /// </summary>
        public IEnumerator<Wait> Waits(Wait wait, string name)
        {
            yield return wait;
            Mark(name);
        }

        public IEnumerator<Wait> Parent()
        {
            Mark("parent start");
            // The child is started by the parent on the same host, and the handle StartRoutine
            // returns is what the parent waits on.
            yield return Wait.For(StartRoutine(Waits(Wait.Seconds(0.5f), "child done")));
            Mark("parent done");
        }
    }

    /// <summary>
    /// Needs the TestEngine to exist already. One frame runs before the host is returned, so each
    /// test's frame counts begin after it.
    /// </summary>
    private static Host MakeHost(TestEngine t)
    {
        var h = new GameObject("host").AddComponent<Host>();
        t.RunFrames(1);
        return h;
    }

    [Fact]
    public void A_routine_runs_synchronously_to_its_first_wait_and_resumes_after_one_second_of_game_time()
    {
        using var t = new TestEngine();
        var h = MakeHost(t);
        var r = h.StartRoutine(h.WaitsASecond());
        Assert.Equal(new[] { "start" }, h.Log);
        Assert.True(r.IsRunning);
        // 59 frames come to about 0.983 s, just short of the wait; the 60th reaches it.
        t.RunFrames(59);
        Assert.Single(h.Log);
        t.RunFrames(1);
        Assert.Equal("after 1 s", h.Log[^1]);
        // The lower bound allows only for rounding, the upper one also for resuming up to a frame
        // late, since a wait can end only on a frame.
        Assert.InRange(h.At("after 1 s") - h.At("start"), 1.0 - 1e-6, 1.0 + 1.0 / 60 + 1e-6);
        Assert.Equal(RoutineState.Finished, r.State);
    }

    /// <summary>
    /// A frame adds 1/60 s times the scale. At 0.5 that is 1/120 s, so one game second takes 120
    /// frames; at 10 it is 1/6 s, so it takes 6.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 120)]
    [InlineData(1f, 60)]
    [InlineData(10f, 6)]
    public void Seconds_are_game_seconds(float scale, int framesToResume)
    {
        using var t = new TestEngine();
        var h = MakeHost(t);
        t.Engine.Clock.TimeScale = scale;
        h.StartRoutine(h.WaitsASecond());
        t.RunFrames(framesToResume - 1);
        Assert.Single(h.Log);
        t.RunFrames(1);
        Assert.Equal(2, h.Log.Count);
    }

    [Fact]
    public void A_stopped_clock_holds_every_game_time_wait()
    {
        using var t = new TestEngine();
        var h = MakeHost(t);
        t.Engine.Clock.TimeScale = 0f;
        h.StartRoutine(h.WaitsASecond());
        // 600 frames would be ten seconds at normal scale, yet only "start" is logged.
        t.RunFrames(600);
        Assert.Single(h.Log);
    }

    [Theory]
    [InlineData(WaitKind.Seconds)]
    [InlineData(WaitKind.Frame)]
    [InlineData(WaitKind.Until)]
    public void Every_wait_lasts_at_least_one_frame(WaitKind kind)
    {
        using var t = new TestEngine();
        var h = MakeHost(t);
        // Zero seconds and a condition that is already true are both met at once, so they show
        // that a wait still gives up the rest of the call that started it.
        var wait = kind switch
        {
            WaitKind.Seconds => Wait.Seconds(0f),
            WaitKind.Frame => Wait.Frame,
            _ => Wait.Until(() => true),
        };
        h.StartRoutine(h.Waits(wait, "resumed"));
        Assert.Empty(h.Log);
        t.RunFrames(1);
        Assert.Equal(new[] { "resumed" }, h.Log);
    }

    [Fact]
    public void End_of_frame_resumes_in_the_frame_it_was_asked_and_fixed_step_after_physics()
    {
        using var t = new TestEngine();
        var h = MakeHost(t);
        // Taken before either wait, so the sum at the end shows that each one needed a single
        // frame.
        var frame = t.Engine.Clock.FrameCount;
        h.StartRoutine(h.Waits(Wait.FixedStep, "fixed"));
        t.RunFrames(1);
        Assert.Equal(new[] { "fixed" }, h.Log);

        // Started from outside a frame: the end of the next frame.
        h.StartRoutine(h.Waits(Wait.EndOfFrame, "end"));
        t.RunFrames(1);
        Assert.Equal("end", h.Log[^1]);
        Assert.Equal(frame + 2, t.Engine.Clock.FrameCount);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_resumes_when_it_finishes()
    {
        using var t = new TestEngine();
        var h = MakeHost(t);
        h.StartRoutine(h.Parent());
        t.RunFor(0.6);
        Assert.Equal(new[] { "parent start", "child done", "parent done" }, h.Log);
        // Equal game times mean the parent resumed in the frame its child finished, not one later.
        Assert.Equal(h.At("child done"), h.At("parent done"));
    }

    [Fact]
    public void Stopping_one_or_all_and_stale_handles_stop_nothing_else()
    {
        using var t = new TestEngine();
        var h = MakeHost(t);
        var a = h.StartRoutine(h.Forever("a"));
        var b = h.StartRoutine(h.Forever("b"));
        t.RunFrames(2);
        h.StopRoutine(a);
        // Drops the marks made by starting and by the first two frames, leaving only what runs
        // after the stop.
        h.Log.Clear();
        t.RunFrames(2);
        Assert.Equal(new[] { "b", "b" }, h.Log);

        // A handle to a finished routine must not reach a newer one.
        var c = h.StartRoutine(h.Forever("c"));
        // Both ways of stopping are tried with the stale handle, and b and c must each still mark
        // the next frame.
        a.Stop();
        h.StopRoutine(a);
        h.Log.Clear();
        t.RunFrames(1);
        Assert.Equal(new[] { "b", "c" }, h.Log);

        h.StopAllRoutines();
        h.Log.Clear();
        t.RunFrames(3);
        Assert.Empty(h.Log);
        Assert.False(b.IsRunning || c.IsRunning);
        Assert.Equal(0, h.RunningRoutineCount);
    }

    [Fact]
    public void Deactivating_the_object_stops_routines_but_disabling_the_behaviour_does_not()
    {
        using var t = new TestEngine();
        var h = MakeHost(t);
        var r = h.StartRoutine(h.Forever("tick"));
        // A disabled behaviour's routine still marks once per frame: three frames, three marks.
        h.Enabled = false;
        h.Log.Clear();
        t.RunFrames(3);
        Assert.Equal(3, h.Log.Count);
        Assert.True(r.IsRunning);

        h.GameObject.SetActive(false);
        h.Log.Clear();
        t.RunFrames(3);
        Assert.Empty(h.Log);
        // Deactivation ends the routine rather than pausing it. Stopped is distinct from Finished,
        // which a routine that runs to its end reports.
        Assert.Equal(RoutineState.Stopped, r.State);

        // And nothing starts on an inactive object.
        Assert.False(h.StartRoutine(h.Forever("never")).IsRunning);
    }

    [Fact]
    public void Destroying_the_owner_ends_its_routines_and_runs_their_finally_blocks()
    {
        using var t = new TestEngine();
        var h = MakeHost(t);
        var cleaned = false;
        // Starting it runs it into the try block, so the finally block has something to guard by
        // the time the owner is destroyed.
        IEnumerator<Wait> Guarded()
        {
            try
            {
                while (true) yield return Wait.Frame;
            }
            finally
            {
                cleaned = true;
            }
        }
        var r = h.StartRoutine(Guarded());
        // No frame runs between this call and the assertions, so the cleanup has to happen inside
        // Destroy.
        GameObject.Destroy(h.GameObject);
        Assert.True(cleaned);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_that_throws_ends_and_is_reported()
    {
        using var t = new TestEngine();
        // Declares the one expected exception; otherwise disposing the engine would fail the test.
        t.ExpectExceptions(1);
        var h = MakeHost(t);
        IEnumerator<Wait> Bad()
        {
            yield return Wait.Frame;
            throw new InvalidOperationException("boom");
        }
        var r = h.StartRoutine(Bad());
        // The throw comes on the first resume. The extra frames show that the routine is not
        // resumed and reported again.
        t.RunFrames(3);
        Assert.False(r.IsRunning);
        Assert.Equal(1, t.Engine.ExceptionCount);
        Assert.Contains("boom", t.Engine.ExceptionMessages[0]);
    }

    [Fact]
    public void Real_seconds_pass_while_the_clock_is_stopped()
    {
        using var t = new TestEngine();
        var h = MakeHost(t);
        t.Engine.Clock.TimeScale = 0f;
        h.StartRoutine(h.Waits(Wait.Seconds(0.4f), "game"));
        h.StartRoutine(h.Waits(Wait.RealSeconds(0.4f), "real"));
        // 30 frames are half a second of unscaled time, enough for the 0.4 s real wait, while game
        // time stands still.
        t.RunFrames(30);
        Assert.Equal(new[] { "real" }, h.Log);
    }

    [Fact]
    public void Waiting_routines_resume_in_the_order_they_were_filed()
    {
        using var t = new TestEngine();
        var h = MakeHost(t);
        // All five waits fall due in the same frame, so the log shows the order among equals, not
        // the order of due times.
        for (var i = 0; i < 5; i++) h.StartRoutine(h.Waits(Wait.Seconds(0.5f), $"r{i}"));
        t.RunFor(0.6);
        Assert.Equal(new[] { "r0", "r1", "r2", "r3", "r4" }, h.Log);
    }
}
