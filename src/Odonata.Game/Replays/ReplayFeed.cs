using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.Storage;
using Odonata.Game.Automation;
using Odonata.Game.Content.Scenes;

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

/// <summary>
/// Plays a <see cref="Replay"/>: a fresh engine on a <see cref="ReplayFeed"/>, the store a copy
/// in memory of the recorded values (a player's own store is never touched), the engine put back
/// in the recorded state, the mission built, and no autopilot (its input is in the frames).
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    private ReplayPlayback(Replay replay, ReplayFeed feed, Engine.Engine engine)
    {
        Replay = replay;
        Feed = feed;
        Engine = engine;
    }

    public Replay Replay { get; }
    public ReplayFeed Feed { get; }
    public Engine.Engine Engine { get; }

    /// <summary>What each mission reported while playing (one, the replayed one).</summary>
    public MissionLog Missions { get; } = new();

    public bool Finished => Feed.Finished;

    /// <param name="install">Registers the game's scenes and set-ups on the new engine (a <see cref="SceneCatalog"/>'s Install).</param>
    /// <param name="screen">The window to draw into, or null to play headless.</param>
    /// <param name="contentCache">Where painted art and sound are kept (as for any run).</param>
    public static ReplayPlayback Start(Replay replay, Action<Engine.Engine, RunOptions> install, IBackend? screen = null, string? contentCache = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(install);
        var feed = new ReplayFeed(replay, screen);
        var prefs = new MemoryPreferenceStore();
        var engine = new Engine.Engine(new EngineOptions { Backend = feed, Prefs = prefs, Seed = replay.Start.Seed });
        var playback = new ReplayPlayback(replay, feed, engine);
        try
        {
            install(engine, new RunOptions
            {
                Headless = feed.IsHeadless,
                God = replay.God,
                BotPlaceHolders = replay.Bot,
                Record = false,
                Missions = playback.Missions,
                ContentCacheDirectory = contentCache,
            });
            // Set-ups may write the store or draw numbers: the recorded state goes back on after them.
            prefs.DeleteAll();
            foreach (var (key, value) in replay.Prefs)
            {
                switch (value)
                {
                    case int i: prefs.SetInt(key, i); break;
                    case float f: prefs.SetFloat(key, f); break;
                    default: prefs.SetString(key, value as string ?? ""); break;
                }
            }
            engine.RestoreRunState(replay.Start);
            // The recording ends where the mission did: its last frame asks for the next scene, which never comes.
            engine.Scenes.HoldSwitches = true;
            engine.Scenes.Start(MissionScene.Name);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
        return playback;
    }

    /// <summary>Plays one recorded frame; false when there was none left.</summary>
    public bool Step()
    {
        if (Feed.Finished || Engine.QuitRequested) return false;
        Engine.RunFrame();
        return true;
    }

    /// <summary>Plays frames (drawing none) until <paramref name="seconds"/> of the recording have played or it ends.</summary>
    public void RunTo(double seconds, Func<bool>? keepGoing = null)
    {
        var presenting = Feed.Presenting;
        Feed.Presenting = false;
        try
        {
            while (!Feed.Finished && Feed.Played < seconds - 1e-9 && (keepGoing?.Invoke() ?? true)) Step();
        }
        finally
        {
            Feed.Presenting = presenting;
        }
    }

    /// <summary>Plays every frame that is left, headless.</summary>
    public ReplayResult RunToEnd()
    {
        RunTo(double.PositiveInfinity);
        return Result();
    }

    /// <summary>How the mission stands now; at the end, what the recording must match.</summary>
    public ReplayResult Result() => Engine.GetSystem<MissionTracker>().Result();

    /// <summary>Whether <paramref name="played"/> ended as the recording did, to the last bit of the hero's position.</summary>
    public static bool Matches(ReplayResult recorded, ReplayResult played) =>
        recorded.Outcome == played.Outcome && recorded.Score == played.Score && recorded.Lives == played.Lives
        && recorded.Lost == played.Lost && recorded.Hero.Equals(played.Hero) && recorded.GameSeconds.Equals(played.GameSeconds);

    public void Dispose() => Engine.Dispose();
}
