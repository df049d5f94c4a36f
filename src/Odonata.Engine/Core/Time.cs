namespace Odonata.Engine;

/// <summary>The engine's clocks for one run. Game time is scaled; real time is not.</summary>
public sealed class Clock
{
    public const float DefaultFixedDelta = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Seconds of scaled time since the previous frame (the fixed step while inside one).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    /// <summary>Scaled seconds of the current frame, also inside a fixed step.</summary>
    public float FrameDelta { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDelta;

    /// <summary>Real seconds beyond which one frame is clamped, so a hitch cannot make the world jump.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Most fixed steps a single frame may run; the rest of a long frame is dropped.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 60;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    private float _pace = 1f;

    /// <summary>
    /// A second factor on game time, under whatever <see cref="TimeScale"/> the game sets: a slower
    /// game for players who want one, left alone by the pauses and fast-forwards that set the scale.
    /// </summary>
    public float Pace
    {
        get => _pace;
        set => _pace = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>Scaled seconds since the run started, at the start of this frame. Double, so long runs keep their precision.</summary>
    public double GameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>
    /// The time scripted input follows: game time, except that real time counts while the clock is
    /// stopped, so a script that pauses the game can also carry on and close the pause.
    /// </summary>
    public double InputTime { get; private set; }

    /// <summary>Scaled seconds of simulation done in fixed steps.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    private double _accumulator;

    /// <summary>The real seconds the backend gave this frame, as given (before the clamp).</summary>
    public double RealDelta { get; private set; }

    /// <summary>Everything that decides how later frames step, for a run to go on from here elsewhere.</summary>
    public ClockState Capture() => new(GameTime, UnscaledTime, InputTime, FixedTime, FrameCount, FixedStepCount, _accumulator,
        _timeScale, FixedDeltaTime, MaximumDeltaTime, MaximumFixedStepsPerFrame);

    public void Restore(ClockState s)
    {
        GameTime = s.GameTime;
        UnscaledTime = s.UnscaledTime;
        InputTime = s.InputTime;
        FixedTime = s.FixedTime;
        FrameCount = s.FrameCount;
        FixedStepCount = s.FixedStepCount;
        _accumulator = s.Accumulator;
        TimeScale = s.TimeScale;
        FixedDeltaTime = s.FixedDeltaTime;
        MaximumDeltaTime = s.MaximumDeltaTime;
        MaximumFixedStepsPerFrame = s.MaximumFixedStepsPerFrame;
    }

    internal void BeginFrame(double realDelta)
    {
        RealDelta = realDelta;
        // Sums stay in double: a float step of 1/60 drifts by a frame's worth over an hour.
        var real = Math.Clamp(realDelta, 0.0, MaximumDeltaTime);
        var scaled = _pace == 1f ? real * _timeScale : real * _timeScale * _pace;
        UnscaledDeltaTime = (float)real;
        FrameDelta = (float)scaled;
        GameTime += scaled;
        UnscaledTime += real;
        InputTime += _timeScale == 0f ? real : scaled;
        FrameCount++;
        _accumulator += scaled;
    }

    /// <summary>How many fixed steps this frame owes; the remainder carries to the next frame.</summary>
    internal int TakeFixedSteps()
    {
        var step = (double)FixedDeltaTime;
        if (step <= 0) return 0;
        // A hair of tolerance: sixty frames of 1/60 s must make exactly fifty steps of 0.02 s.
        var steps = (int)Math.Floor((_accumulator + 1e-9) / step);
        if (steps > MaximumFixedStepsPerFrame)
        {
            steps = MaximumFixedStepsPerFrame;
            _accumulator = 0;
        }
        else
        {
            _accumulator = Math.Max(0, _accumulator - steps * step);
        }
        return steps;
    }

    internal void AdvanceFixed()
    {
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
    }
}

/// <summary>A clock between two frames.</summary>
public readonly record struct ClockState(
    double GameTime, double UnscaledTime, double InputTime, double FixedTime, long FrameCount, long FixedStepCount,
    double Accumulator, float TimeScale, float FixedDeltaTime, float MaximumDeltaTime, int MaximumFixedStepsPerFrame);

/// <summary>The clock of the running engine, the way behaviours read it.</summary>
public static class Time
{
    private static Clock C => Engine.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float GameTime => (float)C.GameTime;
    public static float UnscaledTime => (float)C.UnscaledTime;
    public static long FrameCount => C.FrameCount;
    public static bool InFixedStep => C.InFixedStep;
}
