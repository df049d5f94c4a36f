/*
 * Checks that a recorded mission can be saved, loaded and played back to the same result, and that
 * recording does not disturb the flight. Fly runs a seeded bot mission on a headless engine and
 * returns its final state; disposing that engine closes the recording, so tests read the replay
 * only after Fly returns. Playback is tried both through ReplayPlayback.Start and with a caller's
 * engine whose backend is a ReplayFeed. Other tests cover the file encoding, switching the
 * recorder off, and the journal that gets a line for each recorded mission.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Game.Automation;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Replays;

namespace Odonata.Game.Tests.Replays;

public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("odonata-replay-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// One catalog serves all the tests; each installs it into an engine of its own.
    /// </summary>
    private static readonly SceneCatalog Catalog = MakeCatalog();

    private static SceneCatalog MakeCatalog()
    {
        var c = new SceneCatalog();
        GameContent.AddTo(c);
        return c;
    }

    /// <summary>A bot flight of <paramref name="seconds"/>, recorded into <paramref name="folder"/> when one is given.</summary>
    private static (MissionRecord Record, Vector3 Hero, IReadOnlyList<KeyValuePair<string, object>> Prefs, double Time, int Objects) Fly(
        int level, ulong seed, double seconds, string? folder, Action<TestEngine>? during = null)
    {
        Log.ToStderr = false;
        // The store lives in memory and starts with just these two values, so a flight depends on
        // its arguments and not on the machine's saved settings.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoreKeys.Level, level);
        prefs.SetInt(StoreKeys.LevelChoose, 0);
        using var t = new TestEngine(new EngineOptions { Backend = new HeadlessBackend(), Prefs = prefs, Seed = seed });
        var log = new MissionLog();
        var options = new RunOptions { Headless = true, Bot = true, Missions = log };
        Catalog.Install(t.Engine, options);
        // The recorder goes in before the scene starts, because whether a mission is recorded is
        // settled as it loads. With a null folder there is no recorder, and the flight serves as
        // the control.
        if (folder is not null) MissionRecorder.Install(t.Engine, folder, options);
        t.Engine.Scenes.Start(MissionScene.Name);
        t.RunFor(seconds);
        during?.Invoke(t);
        var hero = GameObject.Find(ObjectNames.Dragonfly)!.Transform.Position;
        // Everything is read while the engine is still alive, since the using declaration disposes
        // it on return. The first mission in the log is the one flown, even if the engine has
        // moved on to another scene since.
        var result = (log.Missions[0], hero, prefs.Snapshot(), t.Engine.Clock.GameTime, t.Engine.LiveObjectCount);
        t.AssertNoExceptions();
        return result;
    }

    [Fact]
    public void Recording_a_flight_changes_nothing_of_how_it_flies()
    {
        // Level, seed and duration are equal, so the recorder is the only difference. The
        // comparisons below are exact, without tolerance, because even a tiny drift would show
        // that recording had interfered.
        var plain = Fly(14, 5, 60, null);
        var recorded = Fly(14, 5, 60, _dir);

        Assert.Equal((plain.Record.Score, plain.Record.Lives, plain.Record.Lost, plain.Record.Outcome), (recorded.Record.Score, recorded.Record.Lives, recorded.Record.Lost, recorded.Record.Outcome));
        Assert.Equal(plain.Hero, recorded.Hero);
        Assert.Equal(plain.Prefs, recorded.Prefs);
        Assert.Equal((plain.Time, plain.Objects), (recorded.Time, recorded.Objects));
        // The engine's shutdown closed the flight: one file, one line.
        Assert.Single(ReplayLibrary.List(_dir));
        Assert.Equal(14, Assert.Single(MissionJournal.Read(_dir)).Level);
    }

    [Fact]
    public void A_playback_ends_where_the_flight_did_and_never_touches_the_next_scene()
    {
        var flown = Fly(11, 2, 120, _dir);
        var replay = ReplayFile.Load(ReplayLibrary.List(_dir)[0]);
        // The mission has to be decided within the 120 seconds; otherwise the playback would have
        // no real ending to reproduce.
        Assert.NotEqual(MissionOutcome.None, replay.Result.Outcome);

        using var playback = ReplayPlayback.Start(replay, Catalog.Install);
        var half = replay.Seconds / 2;
        playback.RunTo(half);
        // Playback advances by whole frames, so it can pass the requested moment by part of a
        // frame but must not stop short of it.
        Assert.InRange(playback.Feed.Played, half, half + 0.1);
        Assert.Equal(MissionScene.Name, playback.Engine.ActiveScene.Name);
        var result = playback.RunToEnd();

        Assert.True(ReplayPlayback.Matches(replay.Result, result), $"{replay.Result} against {result}");
        // The result is also held against the live flight, so a fault in what was recorded cannot
        // hide behind a file that agrees with itself.
        Assert.Equal((flown.Record.Score, flown.Record.Lost), (result.Score, result.Lost));
        // The flight went on to the hub; the playback holds the last frame of the mission.
        Assert.Equal(MissionScene.Name, playback.Engine.ActiveScene.Name);
        // The bot's steering comes back as recorded input. A live autopilot would add commands of
        // its own.
        Assert.Null(GameObject.Find("Autopilot")?.GetComponent<Autopilot>());
        Assert.Equal(0, playback.Engine.ExceptionCount);
    }

    [Fact]
    public void An_engine_of_the_callers_own_on_a_feed_plays_the_flight_the_same()
    {
        Fly(7, 4, 70, _dir);
        var replay = ReplayFile.Load(ReplayLibrary.List(_dir)[0]);
        // The feed stands in for the backend and supplies the recorded frames, so the loop below
        // runs until the feed is finished instead of for a set time.
        var feed = new ReplayFeed(replay);
        // The seed must be the replay's own, or the random choices would part from those of the
        // recorded flight.
        using var t = new TestEngine(new EngineOptions { Backend = feed, Prefs = new MemoryPreferenceStore(), Seed = replay.Start.Seed });

        ReplayPlayback.Prepare(t.Engine, replay, Catalog.Install);
        while (!feed.Finished) t.Engine.RunFrame();

        Assert.True(ReplayPlayback.Matches(replay.Result, t.Engine.GetSystem<MissionTracker>().Result()));
        // Loading the file again gives a different Replay object. Prepare throws for it on this
        // engine, which has already flown and whose feed holds the first object.
        Assert.Throws<ArgumentException>(() => ReplayPlayback.Prepare(t.Engine, ReplayFile.Load(ReplayLibrary.List(_dir)[0]), Catalog.Install));
    }

    /// <summary>
    /// Each row puts all its events into one frame. Their order matters as much as their values:
    /// the tap is up, down, up, and sorting or merging them would lose it.
    /// </summary>
    public static TheoryData<string, InputEvent[]> Inputs => new()
    {
        { "a tap within one frame", [InputEvent.Pointer(PointerPhase.Up, new(1, 2)), InputEvent.Pointer(PointerPhase.Down, new(540.5f, 960.25f)), InputEvent.Pointer(PointerPhase.Up, new(541, 961))] },
        { "keys and text", [InputEvent.Key(Key.Space, true), InputEvent.Text('ж'), InputEvent.Key(Key.Space, false), InputEvent.Key(Key.F12, true)] },
        { "a pad", [InputEvent.Connection(true), InputEvent.Pad(PadButton.RightStick, true), InputEvent.Axis(PadAxis.LeftY, -0.75f), InputEvent.Axis(PadAxis.RightTrigger, 1f), InputEvent.Connection(false)] },
        { "the wheel", [InputEvent.Scroll(new(0, -2.5f))] },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Every_kind_of_input_and_time_step_comes_back_from_the_file_as_it_went_in(string what, InputEvent[] events)
    {
        // The text only names the case in the test results.
        _ = what;
        // The window's whole microseconds, the headless sixtieth, a repeat of it and a hitch past the clamp.
        double[] deltas = [0.016667, 1.0 / 60, 1.0 / 60, 0.25, 0];
        // Frame 1 carries the events and frame 3, the 0.25 hitch, is the one without focus. The
        // clock's limit of 0.1 makes the total 0.016667 + 2/60 + 0.1 + 0, about 0.15 seconds.
        var frames = deltas.Select((d, i) => new ReplayFrame(d, i != 3, i == 1 ? events : ReplayFrame.NoEvents)).ToArray();
        var input = new InputState();
        // A key and the pointer are already down when the flight starts, so the captured input is
        // not merely a default that would match by accident.
        input.Apply(InputEvent.Key(Key.Left, true));
        input.Apply(InputEvent.Pointer(PointerPhase.Down, new(10, 20)));
        var replay = new Replay
        {
            Build = GameInfo.SimulationBuild,
            RecordedUtc = new DateTime(2026, 12, 25, 3, 0, 0, DateTimeKind.Utc),
            Origin = "play",
            Level = 7,
            Assists = ["speed70", "noShake"],
            Start = new RunState(new ClockState(12.5, 13, 14, 12.48, 750, 624, 0.013, 0.7f, 0.02f, 0.1f, 60), 99, (1, 2, 3, 4), 4321, input.Capture()),
            Prefs = [new("Lang", "Rus"), new("Level", 7), new("Volume", 0.5f)],
            Frames = frames,
            Result = new ReplayResult(MissionOutcome.Failed, 1200, 0, 101, new Vector3(0.5f, -3.8f, 0f), 42.25),
        };

        var back = ReplayFile.Decode(ReplayFile.Encode(replay));

        Assert.Equal(replay.Frames.Select(f => (f.Delta, f.Focused)), back.Frames.Select(f => (f.Delta, f.Focused)));
        Assert.Equal(events, back.Frames[1].Events);
        // Input is swapped for the decoded one so that this compares the rest of the state; its
        // held keys and pointer are checked separately below.
        Assert.Equal(replay.Start with { Input = back.Start.Input }, back.Start);
        Assert.Equal(input.Capture().Held, back.Start.Input.Held);
        Assert.Equal((true, new Vector2(10, 20)), (back.Start.Input.PointerHeld, back.Start.Input.PointerPosition));
        Assert.Equal(replay.Prefs, back.Prefs);
        Assert.Equal(replay.Assists, back.Assists);
        Assert.Equal(replay.Result, back.Result);
        Assert.Equal((7, "play", replay.RecordedUtc), (back.Level, back.Origin, back.RecordedUtc));
        // Each frame counts as the clock counted it: the hitch at its clamp.
        Assert.Equal(0.016667 + 2.0 / 60 + (double)0.1f, back.Seconds, 9);
    }

    [Fact]
    public void A_mission_flown_with_the_recorder_off_keeps_no_replay_and_no_line()
    {
        Log.ToStderr = false;
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoreKeys.Level, 5);
        using var t = new TestEngine(new EngineOptions { Backend = new HeadlessBackend(), Prefs = prefs, Seed = 3 });
        var options = new RunOptions { Headless = true };
        Catalog.Install(t.Engine, options);
        var recorder = MissionRecorder.Install(t.Engine, _dir, options);
        // A menu's demo: off before its mission loads, back on after.
        recorder.Off = true;
        // The recorder is off as this mission loads. Turning it on two lines later does not pick
        // the mission up midway, as the Recording check shows.
        t.Engine.Scenes.Start(MissionScene.Name);
        recorder.Off = false;
        t.RunFor(2);
        Assert.False(recorder.Recording);
        t.Engine.Scenes.Start(MissionScene.Name);
        Assert.True(recorder.Recording);
        t.RunFor(1);
        // Starting the scene again ends the second mission, which leaves the one file and one line
        // counted below. The engine is still alive then, so this third mission has not been
        // closed.
        t.Engine.Scenes.Start(MissionScene.Name);

        Assert.Single(ReplayLibrary.List(_dir));
        Assert.Single(MissionJournal.Read(_dir));
    }

    [Fact]
    public void The_log_of_missions_passes_over_a_torn_line_and_gives_the_players_best_won_score_per_level()
    {
        var t = new DateTime(2026, 12, 25, 1, 0, 0, DateTimeKind.Utc);
        // A short maker for entries that differ only in level, outcome, score and the two flags.
        JournalEntry E(int level, MissionOutcome o, int score, bool bot = false, bool god = false) => new(t, level, o, score, 3, 50, [], bot, God: god);
        MissionJournal.Append(_dir, E(3, MissionOutcome.Won, 900));
        MissionJournal.Append(_dir, E(3, MissionOutcome.Won, 1500, bot: true));
        MissionJournal.Append(_dir, E(3, MissionOutcome.Won, 1700, god: true));
        // A crash in the middle of a line.
        File.AppendAllText(Path.Combine(_dir, MissionJournal.FileName), "{\"time\":\"2026-12-25T0");
        // The torn text ends without a newline. This entry must still be readable, so 2000 is
        // expected in the list below.
        MissionJournal.Append(_dir, E(3, MissionOutcome.Failed, 2000));
        MissionJournal.Append(_dir, E(3, MissionOutcome.Won, 1100));
        MissionJournal.Append(_dir, E(9, MissionOutcome.None, 300));

        var entries = MissionJournal.Read(_dir);
        Assert.Equal([900, 1500, 1700, 2000, 1100, 300], entries.Select(e => e.Score));
        Assert.Equal([false, false, true, false, false, false], entries.Select(e => e.God));
        var best = MissionJournal.BestPerLevel(entries);
        // Of level 3's scores, 1500 is the bot's, 1700 was flown with the god flag and 2000
        // failed. That leaves 900 and 1100, and the higher wins.
        Assert.Equal(1100, best[3].Score);
        // A mission with no outcome is not a win, so level 9 gets no entry at all instead of a
        // zero.
        Assert.False(best.ContainsKey(9));
    }
}
