namespace Odonata.Engine;

public enum WaitKind : byte
{
    /// <summary>Resume after the next frame's updates.</summary>
    Frame,
    /// <summary>Resume once this many seconds of game time have passed (at least one frame).</summary>
    Seconds,
    /// <summary>Like <see cref="Seconds"/> on the unscaled clock: runs while the game is paused.</summary>
    RealSeconds,
    /// <summary>Resume after the next fixed step's physics and contacts.</summary>
    FixedStep,
    /// <summary>Resume after this frame has been drawn.</summary>
    EndOfFrame,
    /// <summary>Resume when another routine has finished or was stopped.</summary>
    Routine,
    /// <summary>Resume on the first frame the condition holds.</summary>
    Until,
}

/// <summary>What a routine yields: a small value, so waiting boxes nothing.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;
    public readonly Routine? Other;
    public readonly Func<bool>? Condition;

    private Wait(WaitKind kind, float duration = 0f, Routine? other = null, Func<bool>? condition = null)
    {
        Kind = kind;
        Duration = duration;
        Other = other;
        Condition = condition;
    }

    public static Wait Frame => new(WaitKind.Frame);
    public static Wait FixedStep => new(WaitKind.FixedStep);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
    public static Wait For(Routine routine) => new(WaitKind.Routine, other: routine);
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);
    public static Wait While(Func<bool> condition) => new(WaitKind.Until, condition: () => !condition());

    public override string ToString() => Kind switch
    {
        WaitKind.Seconds or WaitKind.RealSeconds => $"{Kind}({Duration})",
        _ => Kind.ToString(),
    };
}
