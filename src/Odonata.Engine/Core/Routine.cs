/*
 * Runs iterator-based routines in slices, with one scheduler keeping the waiting ones in a list
 * per kind of wait. Step advances a body to its next yielded wait, File puts the routine in the
 * matching list, and the Resume methods later go over those lists and call Step again. A routine
 * waiting on another sits in that routine's Waiters instead, and End moves it on. Stopping removes
 * nothing from the lists: State changes, and the next pass over the list skips and drops the
 * entry.
 */
namespace Odonata.Engine;

public enum RoutineState : byte
{
    Running,
    Finished,
    Stopped,
}

/// <summary>
/// A timed routine owned by one behaviour. A handle is never reused: a stale handle can only ever
/// stop the routine it was given for.
/// </summary>
public sealed class Routine
{
    internal readonly IEnumerator<Wait> Body;
    internal WaitKind WaitingFor;
    /// <summary>
    /// Measured on the unscaled clock for RealSeconds and on game time for Seconds, so it only
    /// means something together with WaitingFor.
    /// </summary>
    internal double ResumeAt;
    internal long ResumeNotBeforeFrame;
    internal Routine? Awaited;
    internal Func<bool>? Condition;
    /// <summary>
    /// Null until a first routine waits on this one; End detaches the list before going through it.
    /// </summary>
    internal List<Routine>? Waiters;

    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    public RoutineState State { get; internal set; }

    public bool IsRunning => State == RoutineState.Running;

    /// <summary>Stops this routine; nothing happens if it already ended.</summary>
    public void Stop() => Owner.StopRoutine(this);

    public override string ToString() => $"Routine of {Owner.GetType().Name} ({State}, waiting {WaitingFor})";
}

/// <summary>Resumes routines at the points of the frame their waits name.</summary>
internal sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private List<Routine> _frame = new();
    private List<Routine> _fixed = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _spare = new();
    private readonly List<Routine> _timed = new();
    private readonly List<Routine> _until = new();

    public RoutineScheduler(Engine engine) => _engine = engine;

    /// <summary>
    /// Stopped entries may still lie in the lists, so they are filtered out by state. Routines
    /// waiting on another routine are in none of these lists and are not counted.
    /// </summary>
    public int WaitingCount => Count(_frame) + Count(_fixed) + Count(_endOfFrame) + Count(_timed) + Count(_until);

    private static int Count(List<Routine> list)
    {
        var n = 0;
        foreach (var r in list)
            if (r.IsRunning) n++;
        return n;
    }

    /// <summary>Runs a routine up to its next wait and files it under that wait.</summary>
    public void Step(Routine routine)
    {
        if (!routine.IsRunning) return;
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            _engine.ReportException(routine.Owner, "routine", e);
            // A body that throws ends as Finished, not Stopped, so its waiters are stepped at
            // once.
            more = false;
        }
        if (!routine.IsRunning) return; // stopped from inside itself
        if (!more)
        {
            End(routine, RoutineState.Finished);
            return;
        }
        File(routine, routine.Body.Current);
    }

    private void File(Routine r, in Wait wait)
    {
        var clock = _engine.Clock;
        r.WaitingFor = wait.Kind;
        // Every wait lasts at least one frame, except the end of the frame it was asked in.
        r.ResumeNotBeforeFrame = wait.Kind == WaitKind.EndOfFrame ? clock.FrameCount : clock.FrameCount + 1;
        switch (wait.Kind)
        {
            case WaitKind.Frame:
                _frame.Add(r);
                break;
            case WaitKind.FixedStep:
                _fixed.Add(r);
                break;
            case WaitKind.EndOfFrame:
                _endOfFrame.Add(r);
                break;
            case WaitKind.Seconds:
                // Asked for at game time 2.0 with a duration of 0.5, the routine is due at 2.5;
                // game time stands still at time scale 0, and so does this wait.
                r.ResumeAt = clock.GameTime + wait.Duration;
                _timed.Add(r);
                break;
            case WaitKind.RealSeconds:
                r.ResumeAt = clock.UnscaledTime + wait.Duration;
                _timed.Add(r);
                break;
            case WaitKind.Until:
                r.Condition = wait.Condition;
                _until.Add(r);
                break;
            case WaitKind.Routine:
                var other = wait.Other;
                if (other is null || !other.IsRunning)
                {
                    // Already over: resume on the next frame, like any other wait.
                    r.WaitingFor = WaitKind.Frame;
                    _frame.Add(r);
                }
                else
                {
                    r.Awaited = other;
                    (other.Waiters ??= new List<Routine>(1)).Add(r);
                }
                break;
        }
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        End(r, RoutineState.Stopped);
    }

    /// <summary>
    /// Both callers check IsRunning first, so a routine ends once. State is set before Dispose
    /// because cleanup code in the body may call Stop again, which then returns early.
    /// </summary>
    private void End(Routine r, RoutineState state)
    {
        r.State = state;
        r.Condition = null;
        r.Awaited = null;
        r.Owner.ForgetRoutine(r);
        try
        {
            r.Body.Dispose();
        }
        catch (Exception e)
        {
            _engine.ReportException(r.Owner, "routine cleanup", e);
        }
        var waiters = r.Waiters;
        if (waiters is null) return;
        r.Waiters = null;
        foreach (var w in waiters)
        {
            // A waiter may have been stopped since it was added, or by a waiter stepped earlier in
            // this loop.
            if (!w.IsRunning || w.WaitingFor != WaitKind.Routine) continue;
            w.Awaited = null;
            if (state == RoutineState.Finished)
            {
                Step(w);
            }
            else
            {
                // A stop comes from arbitrary code; let the waiter carry on at a well-defined point.
                w.WaitingFor = WaitKind.Frame;
                // Added without going through File, so ResumeNotBeforeFrame keeps its value from
                // when the wait began: a wait begun in frame 10 and broken in frame 15 is already
                // past its limit of 11 and resumes at the next ResumeFrame.
                _frame.Add(w);
            }
        }
    }

    public void ResumeFixed() => ResumeList(ref _fixed);

    public void ResumeFrame()
    {
        ResumeList(ref _frame);
        ResumeTimed();
        ResumeUntil();
    }

    public void ResumeEndOfFrame() => ResumeList(ref _endOfFrame);

    private void ResumeList(ref List<Routine> list)
    {
        if (list.Count == 0) return;
        // Routines filed while we resume belong to the next round.
        var current = list;
        // The field now points at the empty spare, so File adds there while the old list is
        // iterated unchanged. One spare serves all three lists, so one ResumeList must finish
        // before another starts.
        list = _spare;
        _spare = current;
        var frame = _engine.Clock.FrameCount;
        foreach (var r in current)
        {
            if (!r.IsRunning) continue;
            // Fixed waits ignore the frame limit: a routine filed in the first fixed step of frame
            // 10 has limit 11, yet the second step of frame 10 may resume it.
            if (r.ResumeNotBeforeFrame > frame && r.WaitingFor != WaitKind.FixedStep)
            {
                list.Add(r);
                continue;
            }
            Step(r);
        }
        current.Clear();
    }

    private void ResumeTimed()
    {
        if (_timed.Count == 0) return;
        var clock = _engine.Clock;
        var frame = clock.FrameCount;
        var count = _timed.Count;
        // Resume in filing order; routines filed meanwhile land after `count` and wait their turn.
        var keep = 0;
        for (var i = 0; i < count; i++)
        {
            var r = _timed[i];
            if (!r.IsRunning) continue;
            var now = r.WaitingFor == WaitKind.RealSeconds ? clock.UnscaledTime : clock.GameTime;
            // The small tolerance absorbs rounding in the summed clock: a wait due at 2.5 resumes
            // at 2.4999995 instead of a frame later.
            if (r.ResumeNotBeforeFrame <= frame && now + 1e-6 >= r.ResumeAt)
            {
                // Cleared before Step, which may append the same routine again; otherwise the old
                // slot would pass the filter below too and the routine would be listed twice.
                _timed[i] = null!;
                Step(r);
            }
        }
        // Compacts only after the stepping, so indexes stay valid meanwhile. With three entries A,
        // B, C where B resumes and waits again, the list is A, null, C, B and becomes A, C, B.
        for (var i = 0; i < _timed.Count; i++)
        {
            var r = _timed[i];
            if (r is not null && r.IsRunning && (i >= count || r.WaitingFor is WaitKind.Seconds or WaitKind.RealSeconds))
                _timed[keep++] = r;
        }
        _timed.RemoveRange(keep, _timed.Count - keep);
    }

    private void ResumeUntil()
    {
        if (_until.Count == 0) return;
        var frame = _engine.Clock.FrameCount;
        var count = _until.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _until[i];
            // The frame check matters because ResumeFrame runs this last: a routine that began an
            // Until wait earlier in the same call is already in the list and must wait for the
            // next frame.
            if (!r.IsRunning || r.WaitingFor != WaitKind.Until || r.ResumeNotBeforeFrame > frame) continue;
            bool ready;
            try
            {
                ready = r.Condition?.Invoke() ?? true;
            }
            catch (Exception e)
            {
                _engine.ReportException(r.Owner, "routine condition", e);
                // A throwing condition stops its routine, so its waiters go to the frame list and
                // carry on in a later ResumeFrame.
                Stop(r);
                continue;
            }
            if (!ready) continue;
            // Must come before Step: the body may yield another Until, and clearing afterwards
            // would wipe the new condition, which would then count as ready.
            r.Condition = null;
            _until[i] = null!;
            Step(r);
        }
        var keep = 0;
        for (var i = 0; i < _until.Count; i++)
        {
            var r = _until[i];
            if (r is not null && r.IsRunning && (i >= count || r.WaitingFor == WaitKind.Until))
                _until[keep++] = r;
        }
        _until.RemoveRange(keep, _until.Count - keep);
    }

    /// <summary>
    /// Only empties the lists: routines are not ended here, so their state stays as it was, bodies
    /// are not disposed and waiters are not stepped.
    /// </summary>
    public void Clear()
    {
        _frame.Clear();
        _fixed.Clear();
        _endOfFrame.Clear();
        _spare.Clear();
        _timed.Clear();
        _until.Clear();
    }
}
