using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Game.Automation;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Replays;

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
        var engine = new Engine.Engine(new EngineOptions { Backend = feed, Prefs = new MemoryPreferenceStore(), Seed = replay.Start.Seed });
        var playback = new ReplayPlayback(replay, feed, engine);
        try
        {
            Prepare(engine, replay, install, playback.Missions, contentCache);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
        return playback;
    }

    /// <summary>
    /// Readies an engine made by the caller for a playback: its backend a <see cref="ReplayFeed"/> of
    /// <paramref name="replay"/>, its seed the recording's, its store one it may lose (it is overwritten
    /// with the recorded values). The game is installed, the recorded state put back and the mission
    /// built; then each <see cref="Engine.Engine.RunFrame"/> plays the next recorded frame.
    /// </summary>
    public static void Prepare(Engine.Engine engine, Replay replay, Action<Engine.Engine, RunOptions> install, IMissionReporter? missions = null, string? contentCache = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(install);
        if (engine.Backend is not ReplayFeed feed || feed.Replay != replay) throw new ArgumentException("the engine's backend must be a feed of this replay", nameof(engine));
        install(engine, new RunOptions
        {
            Headless = feed.IsHeadless,
            God = replay.God,
            BotPlaceHolders = replay.Bot,
            Record = false,
            Missions = missions ?? new MissionLog(),
            ContentCacheDirectory = contentCache,
        });
        // Set-ups may write the store or draw numbers: the recorded state goes back on after them.
        var prefs = engine.Prefs;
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
