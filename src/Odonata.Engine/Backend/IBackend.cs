namespace Odonata.Engine.Backend;

/// <summary>
/// The seam between the engine and a platform: the clock, input, presenting a frame. The headless
/// backend serves tests and simulation; the window backend plugs in here too.
/// </summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>Real seconds since the previous frame began.</summary>
    double BeginFrame();

    /// <summary>Feeds this frame's input; <paramref name="gameTime"/> lets scripted input follow game time.</summary>
    void PollInput(InputState input, double gameTime);

    /// <summary>Draws the frame (after visibility has been worked out).</summary>
    void Present(Engine engine);

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window has the keyboard: a game pauses itself when the player switches away.</summary>
    bool IsFocused => true;
}

/// <summary>
/// A backend whose sound can be turned down at the device, after the game's mixer: what the game
/// hears of its own volume never changes (a replay's fast play is quiet this way).
/// </summary>
/// <summary>
/// A backend made before its window opens: <see cref="Open"/> opens it on the thread that will run
/// the frames, while another builds the first scene; what needs the window waits for it meanwhile.
/// </summary>
public interface IOpensLater
{
    void Open();
}

public interface IOutputVolume
{
    float OutputVolume { get; set; }
}
