using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;

namespace Odonata.Game.Replays;

/// <summary>
/// Records every mission into the data folder's replays and logs it in the log of missions. It
/// only listens: the store, the clock, the random sequence and the input are read, never changed,
/// so a recorded run plays exactly as an unrecorded one.
/// </summary>
public sealed class MissionRecorder : EngineSystem, IInputTap
{
    private string? _folder;
    private string _origin = "play";
    private bool _bot;
    private bool _god;
    private Take? _recording;
    // A frame is open from its start to the next one's; its events are the tail of the shared list.
    private bool _open;
    private int _firstEvent;
    private double _delta;
    private bool _focused;

    private sealed class Take
    {
        public required int Level { get; init; }
        public required RunState Start { get; init; }
        public required IReadOnlyList<KeyValuePair<string, object>> Prefs { get; init; }
        public required IReadOnlyList<string> Assists { get; init; }
        public required int PictureWidth { get; init; }
        public required int PictureHeight { get; init; }
        // Kept flat while recording, so a frame costs no allocation; made into frames at the end.
        public List<(double Delta, bool Focused, int First, int Count)> Frames { get; } = new();
        public List<InputEvent> Events { get; } = new();

        /// <summary>Grew past what a replay may hold: still logged, not kept.</summary>
        public bool Dropped { get; set; }

        public ReplayFrame[] ToFrames()
        {
            var frames = new ReplayFrame[Frames.Count];
            for (var i = 0; i < frames.Length; i++)
            {
                var (delta, focused, first, count) = Frames[i];
                frames[i] = new ReplayFrame(delta, focused, count == 0 ? ReplayFrame.NoEvents : Events.GetRange(first, count).ToArray());
            }
            return frames;
        }
    }

    /// <summary>
    /// While true, a mission that starts is neither recorded nor logged (the menu's demo flights
    /// set it before loading their mission and clear it after).
    /// </summary>
    public bool Off { get; set; }

    /// <summary>Whether a mission is being recorded now.</summary>
    public bool Recording => _recording is not null;

    /// <summary>Where the last finished recording was written, if it was.</summary>
    public string? LastFile { get; private set; }

    /// <summary>Starts listening on <paramref name="engine"/>, writing into <paramref name="dataFolder"/>.</summary>
    public static MissionRecorder Install(Engine.Engine engine, string dataFolder, RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var recorder = engine.GetSystem<MissionRecorder>();
        if (recorder._folder is not null) return recorder;
        recorder._folder = dataFolder;
        recorder._origin = options.Headless ? "sim" : "play";
        recorder._bot = options.Bot;
        recorder._god = options.God;
        engine.Scenes.SceneBuilding += recorder.OnBuilding;
        engine.Scenes.SceneClosing += recorder.OnClosing;
        engine.FrameStarting += recorder.OnFrame;
        engine.Quitting += _ => recorder.Finish();
        engine.Input.Tap = recorder;
        return recorder;
    }

    private void OnBuilding(Scene scene)
    {
        if (scene.Name != MissionScene.Name || Off || _folder is null) return;
        var prefs = Engine.Prefs;
        var (w, h) = Engine.Backend is IScreenBackend s ? (s.PictureWidth, s.PictureHeight) : (0, 0);
        _recording = new Take
        {
            Level = Levels.InPlay(prefs),
            Start = Engine.CaptureRunState(),
            Prefs = prefs.Snapshot(),
            Assists = Assists.Read(prefs).Names(),
            PictureWidth = w,
            PictureHeight = h,
        };
        _open = false;
    }

    private void OnFrame(Engine.Engine engine)
    {
        if (_recording is null) return;
        Commit();
        _delta = engine.Clock.RealDelta;
        _focused = engine.Backend.IsFocused;
        _firstEvent = _recording.Events.Count;
        _open = true;
    }

    public void Heard(in InputEvent e)
    {
        if (_open && _recording is { Dropped: false } r) r.Events.Add(e);
    }

    private void Commit()
    {
        if (_recording is not { Dropped: false } || !_open) return;
        var events = _recording.Events.Count - _firstEvent;
        _open = false;
        if (_recording.Frames.Count >= ReplayFile.MaxFrames || events > ReplayFile.MaxEventsPerFrame)
        {
            // Past what a replay may hold: the mission goes on unrecorded rather than make a file nobody can read.
            Log.Warn($"mission of level {_recording.Level}: too long or too busy to record; this flight keeps no replay");
            _recording.Dropped = true;
            _recording.Frames.Clear();
            _recording.Events.Clear();
            return;
        }
        _recording.Frames.Add((_delta, _focused, _firstEvent, events));
    }

    private void OnClosing(string closing, string next)
    {
        if (closing == MissionScene.Name) Finish();
    }

    private void Finish()
    {
        var recording = _recording;
        if (recording is null || _folder is null) return;
        Commit();
        _recording = null;
        var result = Engine.GetSystem<MissionTracker>().Result();
        var now = DateTime.UtcNow;
        var replay = new Replay
        {
            Build = GameInfo.SimulationBuild,
            RecordedUtc = now,
            Origin = _origin,
            Level = recording.Level,
            Bot = _bot,
            God = _god,
            Assists = recording.Assists,
            PictureWidth = recording.PictureWidth,
            PictureHeight = recording.PictureHeight,
            Start = recording.Start,
            Prefs = recording.Prefs,
            Frames = recording.ToFrames(),
            Result = result,
        };
        LastFile = recording.Dropped ? null : ReplayLibrary.Add(_folder, replay, now);
        MissionJournal.Append(_folder, new JournalEntry(now, recording.Level, result.Outcome, result.Score, result.Lost, result.Lives,
            recording.Assists, _bot, LastFile is null ? null : Path.GetFileName(LastFile), _god));
    }
}
