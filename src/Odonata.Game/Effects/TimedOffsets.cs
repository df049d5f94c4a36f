namespace Odonata.Game.Effects;

/// <summary>
/// Nudges put on for a moment, each taken back by its own amount once its time is up: the hit
/// flash's jolt, the camera's kick. Kept in a short list rather than as a routine per nudge,
/// which made garbage with every bullet that struck and every death.
/// </summary>
internal sealed class TimedOffsets(int capacity)
{
    private readonly List<(float Amount, double EndsAt)> _pending = new(capacity);

    public int Count => _pending.Count;

    public void Add(float amount, double endsAt) => _pending.Add((amount, endsAt));

    /// <summary>Forgets them all where they stand, as stopping the routines they stand for would.</summary>
    public void Clear() => _pending.Clear();

    /// <summary>The oldest one due by <paramref name="now"/> (with the routine clock's tolerance), taken off the list.</summary>
    public bool TakeDue(double now, out float amount)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            if (now + 1e-6 < _pending[i].EndsAt) continue;
            amount = _pending[i].Amount;
            _pending.RemoveAt(i);
            return true;
        }
        amount = 0f;
        return false;
    }
}
