using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Replays;

/// <summary>
/// The backend of a playback: each frame gets the recorded time step, the recorded focus and the
/// recorded input, pushed through the engine's own input as the devices pushed it. Pictures go to
/// <see cref="Screen"/> when there is one and <see cref="Presenting"/> is on; the screen's own
/// input never reaches the game (the caller reads it for the playback's controls).
/// </summary>
public sealed class ReplayFeed : IBackend, IScreenBackend
{
    private ReplayFrame _frame;

    public ReplayFeed(Replay replay, IBackend? screen = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Replay = replay;
        Screen = screen;
    }

    public Replay Replay { get; }

    /// <summary>Where frames are drawn; null plays headless.</summary>
    public IBackend? Screen { get; }

    /// <summary>Off while seeking: frames run, nothing is drawn.</summary>
    public bool Presenting { get; set; } = true;

    /// <summary>The next recorded frame to play.</summary>
    public int Next { get; private set; }

    public bool Finished => Next >= Replay.Frames.Count;

    /// <summary>Real seconds of the recording played so far.</summary>
    public double Played { get; private set; }

    public bool IsHeadless => Screen?.IsHeadless ?? true;

    public bool CloseRequested => Screen?.CloseRequested ?? false;

    public bool IsFocused => _frame.Focused;

    // The recorded picture size where nothing is drawn; the screen's own where something is.
    public int PictureWidth => Screen is IScreenBackend s ? s.PictureWidth : Replay.PictureWidth;

    public int PictureHeight => Screen is IScreenBackend s ? s.PictureHeight : Replay.PictureHeight;

    public double BeginFrame()
    {
        if (Finished) throw new InvalidOperationException("the replay has no frames left");
        _frame = Replay.Frames[Next];
        Played += Math.Clamp(_frame.Delta, 0.0, Replay.Start.Clock.MaximumDeltaTime);
        return _frame.Delta;
    }

    public void PollInput(InputState input, double gameTime)
    {
        ArgumentNullException.ThrowIfNull(input);
        foreach (var e in _frame.Events) input.Apply(e);
        Next++;
    }

    public void Present(Engine.Engine engine)
    {
        if (Presenting) Screen?.Present(engine);
    }

    /// <summary>The screen belongs to whoever made it.</summary>
    public void Dispose()
    {
    }
}
