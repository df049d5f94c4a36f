/*
 * Holds delayed and repeating calls and fires them against the engine's game clock. Schedule
 * appends a ScheduledCall to one list; Run copies the due ones into a second list, sorts them,
 * invokes them and finally drops finished and cancelled entries. Cancelling only changes a call's
 * state, so it can happen while either list is being walked, and the entry leaves at the end of a
 * later or current Run. Resolve turns a method name into a delegate through a cache shared by
 * every Invoker.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Odonata.Engine;

public enum ScheduledCallState : byte
{
    Waiting,
    Running,
    Complete,
    Cancelled,
}

/// <summary>A delayed call. Cancelling it from inside the call itself is safe.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Behaviour owner, string name, Action action, double dueAt, float repeatEvery)
    {
        Owner = owner;
        MethodName = name;
        Action = action;
        DueAt = dueAt;
        RepeatEvery = repeatEvery;
    }

    public Behaviour Owner { get; }
    public string MethodName { get; }
    internal Action Action { get; }
    internal double DueAt;
    /// <summary>
    /// Earliest frame count at which Run may take the call. It holds a call scheduled or repeated
    /// in frame N back until frame N + 1, even with a delay of zero.
    /// </summary>
    internal long NotBeforeFrame;
    /// <summary>
    /// Breaks ties between equal due times: the call scheduled first runs first. A repeating call
    /// keeps its number for life.
    /// </summary>
    internal long Sequence;
    internal float RepeatEvery { get; }
    public ScheduledCallState State { get; internal set; }

    public bool IsPending => State == ScheduledCallState.Waiting;

    /// <summary>
    /// On a running call this leaves Cancelled behind, which Run sees once the action returns, so a
    /// repeating call is not armed again.
    /// </summary>
    public void Cancel()
    {
        if (State is ScheduledCallState.Complete or ScheduledCallState.Cancelled) return;
        State = ScheduledCallState.Cancelled;
    }
}

/// <summary>Runs delayed calls on game time, in the order they fall due.</summary>
internal sealed class Invoker
{
    /// <summary>
    /// A failed lookup is cached as null too, so reflection runs once per type and name, while the
    /// warning in Resolve is repeated at each request.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private static readonly Action Missing = static () => { };

    private readonly Engine _engine;
    private readonly List<ScheduledCall> _calls = new();
    private readonly List<ScheduledCall> _due = new();
    private long _sequence;

    public Invoker(Engine engine) => _engine = engine;

    public int PendingCount
    {
        get
        {
            var n = 0;
            foreach (var c in _calls)
                if (c.State == ScheduledCallState.Waiting) n++;
            return n;
        }
    }

    public static Action Resolve(Behaviour owner, string methodName)
    {
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key =>
        {
            // Private methods of base classes are invisible from the derived type: walk up.
            for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                // DeclaredOnly limits each step to one type, so the most derived declaration wins.
                // Type.EmptyTypes picks the overload without parameters, the one that fits an
                // Action.
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m is not null) return m;
            }
            return null;
        });
        if (method is null)
        {
            Log.Warn($"{owner.GetType().Name}: no method '{methodName}' to invoke");
            return Missing;
        }
        return (Action)method.CreateDelegate(typeof(Action), owner);
    }

    public ScheduledCall Schedule(Behaviour owner, string name, Action action, float delay, float repeatEvery)
    {
        var clock = _engine.Clock;
        var call = new ScheduledCall(owner, name, action, clock.GameTime + Math.Max(0f, delay), repeatEvery)
        {
            NotBeforeFrame = clock.FrameCount + 1,
            Sequence = ++_sequence,
        };
        // The caller still gets a call object, already cancelled, and it never enters the list.
        if (owner.IsDestroyed)
        {
            call.State = ScheduledCallState.Cancelled;
            return call;
        }
        _calls.Add(call);
        return call;
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (name is null || c.MethodName == name))
                c.Cancel();
    }

    public bool IsPending(Behaviour owner, string? name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && c.State == ScheduledCallState.Waiting && (name is null || c.MethodName == name))
                return true;
        return false;
    }

    /// <summary>Runs every call due by now that was scheduled before this tick began.</summary>
    public void Run()
    {
        if (_calls.Count == 0) return;
        var now = _engine.Clock.GameTime;
        var frame = _engine.Clock.FrameCount;
        _due.Clear();
        // Due calls are copied out first because an action may schedule more, and appending to the
        // list during its own enumeration would throw. The 1e-6 absorbs rounding: a call due at
        // 2.0 runs when the clock reads 1.9999995.
        foreach (var c in _calls)
            if (c.State == ScheduledCallState.Waiting && c.NotBeforeFrame <= frame && now + 1e-6 >= c.DueAt)
                _due.Add(c);
        SortByDueTime(_due);
        foreach (var c in _due)
        {
            // An earlier action in this same batch may have cancelled this call.
            if (c.State != ScheduledCallState.Waiting) continue;
            if (c.Owner.IsDestroyed)
            {
                c.State = ScheduledCallState.Cancelled;
                continue;
            }
            c.State = ScheduledCallState.Running;
            try
            {
                c.Action();
            }
            catch (Exception e)
            {
                _engine.ReportException(c.Owner, c.MethodName, e);
            }
            if (c.State != ScheduledCallState.Running) continue; // cancelled from inside
            if (c.RepeatEvery > 0)
            {
                // Counted from the due time, not from now, so the rhythm does not drift: due at
                // 1.0 every 0.5 and run at 1.02, the next is due at 1.5. After a long stall the
                // missed repeats are made up one per frame.
                c.DueAt += c.RepeatEvery;
                c.NotBeforeFrame = frame + 1;
                c.State = ScheduledCallState.Waiting;
            }
            else
            {
                c.State = ScheduledCallState.Complete;
            }
        }
        _due.Clear();
        _calls.RemoveAll(static c => c.State is ScheduledCallState.Complete or ScheduledCallState.Cancelled);
    }

    public void CancelOwner(Behaviour owner) => Cancel(owner, null);

    // Insertion sort: the due list is nearly in order already, it is stable, and unlike List.Sort
    // with a comparer it allocates nothing.
    private static void SortByDueTime(List<ScheduledCall> calls)
    {
        for (var i = 1; i < calls.Count; i++)
        {
            var c = calls[i];
            var j = i - 1;
            // Only strictly later calls are shifted, which is what keeps the sort stable.
            while (j >= 0 && Later(calls[j], c))
            {
                calls[j + 1] = calls[j];
                j--;
            }
            calls[j + 1] = c;
        }
    }

    private static bool Later(ScheduledCall a, ScheduledCall b) =>
        a.DueAt > b.DueAt || (a.DueAt == b.DueAt && a.Sequence > b.Sequence);

    /// <summary>
    /// Calls are marked as well as dropped, so a Run in progress skips the rest of its batch and
    /// holders of a ScheduledCall see it cancelled.
    /// </summary>
    public void Clear()
    {
        foreach (var c in _calls) c.Cancel();
        _calls.Clear();
    }
}
