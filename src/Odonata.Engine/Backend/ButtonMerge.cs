namespace Odonata.Engine.Backend;

/// <summary>
/// One mouse button told by two witnesses, merged so that each press and release is delivered once,
/// in order. The window system's event stream sees every change, however quick, but may be deaf
/// for a while (another window has the focus); the window's polled state misses a press and release
/// that both fall between two polls. Each change is delivered by whichever witness tells it first;
/// the other's word for it, when it comes within <see cref="MatchSeconds"/>, is dropped.
/// </summary>
public sealed class ButtonMerge
{
    /// <summary>How long a change told by one witness waits to be matched by the other's.</summary>
    public const double MatchSeconds = 0.3;

    private readonly List<(bool Down, double At)> _fromEvents = new(8);
    private readonly List<(bool Down, double At)> _fromState = new(8);

    /// <summary>The button as delivered so far.</summary>
    public bool Held { get; private set; }

    /// <summary>
    /// A change from the event stream, at <paramref name="now"/> seconds. <paramref name="ours"/>
    /// false (the press was not on the window, or the window had no focus) delivers nothing but
    /// still answers for the polled state's word. True when the change is to be delivered.
    /// </summary>
    public bool FromEvents(bool down, double now, bool ours = true) => Tell(_fromEvents, _fromState, down, now, ours);

    /// <summary>A change the polled state shows, at <paramref name="now"/> seconds. True when it is to be delivered.</summary>
    public bool FromState(bool down, double now) => Tell(_fromState, _fromEvents, down, now, true);

    private bool Tell(List<(bool Down, double At)> mine, List<(bool Down, double At)> theirs, bool down, double now, bool may)
    {
        Expire(mine, now);
        Expire(theirs, now);
        // The other witness already told this change: it was delivered then.
        for (var i = 0; i < theirs.Count; i++)
        {
            if (theirs[i].Down != down) continue;
            theirs.RemoveAt(i);
            return false;
        }
        if (!may || down == Held) return false;
        Held = down;
        mine.Add((down, now));
        return true;
    }

    private static void Expire(List<(bool Down, double At)> told, double now)
    {
        for (var i = told.Count - 1; i >= 0; i--)
            if (now - told[i].At > MatchSeconds) told.RemoveAt(i);
    }
}
