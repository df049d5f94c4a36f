using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Game.Automation;

namespace Odonata.Game.Replays;

/// <summary>One recorded frame: the real seconds the backend gave it, whether the window had the focus, and the input that reached the game, in order.</summary>
public readonly record struct ReplayFrame(double Delta, bool Focused, InputEvent[] Events)
{
    public static readonly InputEvent[] NoEvents = [];
}

/// <summary>How the recorded mission ended: what a faithful playback must end with too.</summary>
public sealed record ReplayResult(MissionOutcome Outcome, int Score, int Lives, int Lost, Vector3 Hero, double GameSeconds)
{
    public static readonly ReplayResult Unknown = new(MissionOutcome.None, 0, 0, 0, Vector3.Zero, 0);
}

/// <summary>
/// A recorded mission: the build that flew it, the level, the store as the mission found it, the
/// engine's state at that moment (clock, random sequence, object numbering, input held) and every
/// frame's time step and input. Played into a fresh engine of the same build, it flies the same.
/// </summary>
public sealed class Replay
{
    public required string Build { get; init; }
    public required DateTime RecordedUtc { get; init; }

    /// <summary>"play" (the window) or "sim".</summary>
    public required string Origin { get; init; }

    public required int Level { get; init; }

    /// <summary>The autopilot flew it (its input is in the frames; playback runs without it).</summary>
    public bool Bot { get; init; }

    /// <summary>The run kept the hero alive whatever hit it: playback must too.</summary>
    public bool God { get; init; }

    /// <summary>The assist options that were on, by their short names.</summary>
    public IReadOnlyList<string> Assists { get; init; } = [];

    public required RunState Start { get; init; }

    /// <summary>The game picture's size in pixels, which a few layouts read.</summary>
    public int PictureWidth { get; init; }
    public int PictureHeight { get; init; }

    /// <summary>Every key of the store as the mission started, with its value (int, float or string).</summary>
    public required IReadOnlyList<KeyValuePair<string, object>> Prefs { get; init; }

    public required IReadOnlyList<ReplayFrame> Frames { get; init; }

    public ReplayResult Result { get; init; } = ReplayResult.Unknown;

    /// <summary>Real seconds the recording lasts, as the clock saw them (each frame clamped as it was).</summary>
    public double Seconds => TimeAt(Frames.Count);

    /// <summary>Real seconds from the start to the beginning of frame <paramref name="frame"/>.</summary>
    public double TimeAt(int frame)
    {
        var max = Start.Clock.MaximumDeltaTime;
        var t = 0.0;
        for (var i = 0; i < frame && i < Frames.Count; i++) t += Math.Clamp(Frames[i].Delta, 0.0, max);
        return t;
    }
}
