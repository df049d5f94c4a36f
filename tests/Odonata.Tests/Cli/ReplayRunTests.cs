/*
 * Records missions through the CLI, plays the recordings back and checks that both runs agree. A
 * test flies with `sim` or `play` into the folder `Data`, picks the recording up with `Recorded`,
 * runs `sim --replay` on it and reads the JSON reports, where `expected` is the recorded ending
 * and `played` the one just reached. Other tests cover refused files and command lines, the marks
 * of assists and the limit on kept recordings. `Data` lies inside the harness folder, so each test
 * starts without recordings.
 */
using System.Text.Json;
using Odonata.Game;
using Odonata.Game.Content;
using Odonata.Game.Replays;

namespace Odonata.Tests.Cli;

/// <summary>Missions recorded by `sim`, played back by `sim --replay`: the same ending, to the bit.</summary>
[Collection(CliCollection.Name)]
public sealed class ReplayRunTests : IDisposable
{
    private readonly CliHarness _cli = new();

    /// <summary>
    /// The harness is created by the field initialiser before this runs; the game's scenes must be
    /// registered before any command can name Mission or Room.
    /// </summary>
    public ReplayRunTests() => GameContent.AddTo(_cli.Scenes);

    public void Dispose() => _cli.Dispose();

    private string Data => _cli.PathOf("data");

    /// <summary>
    /// Full paths, in no promised order. `Directory.GetFiles` throws when the folder does not
    /// exist, so call this only after a run that recorded something.
    /// </summary>
    private string[] Recorded() => Directory.GetFiles(Path.Combine(Data, ReplayLibrary.FolderName), "*" + ReplayFile.Extension);

    /// <summary>
    /// Taken as JSON text, so two positions are equal only if every digit is.
    /// </summary>
    private static string Hero(JsonElement result) => result.GetProperty("hero").ToString();

    /// <summary>Flies with the autopilot into a kept data folder, plays the one recording back, returns both reports.</summary>
    private (JsonElement Flown, JsonElement Played) FlyAndReplay(int level, double seconds, params string[] extra)
    {
        // Numbers are written in the invariant culture, or a machine with a decimal comma would
        // pass seconds the command reads differently. `extra` goes last, so a test can add options
        // such as `--input`.
        var flown = _cli.Run(["sim", "--scene", "Mission", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bot", "--seed", "4",
            "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Data, "--report", _cli.PathOf("flown.json"), .. extra]);
        Assert.True(flown.Code == 0, flown.Err);
        // Demands exactly one recording, so this helper works once per test: a second flight into
        // the same folder would fail here.
        var file = Assert.Single(Recorded());
        // Playback gets only the file, no level, seed or data folder: whatever it needs must come
        // from the recording.
        var played = _cli.Run("sim", "--replay", file, "--report", _cli.PathOf("played.json"));
        Assert.True(played.Code == 0, played.Out + played.Err);
        return (_cli.ReadJson("flown.json"), _cli.ReadJson("played.json"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(11)]
    [InlineData(19)]
    public void An_autopilot_flight_recorded_in_sim_plays_back_to_the_same_outcome_score_losses_and_hero_position(int level)
    {
        // Long enough for the flight to reach an ending; the check for "none" below fails if a
        // level takes longer.
        var (flown, played) = FlyAndReplay(level, 420);

        var mission = flown.GetProperty("missions")[0];
        Assert.NotEqual("none", mission.GetProperty("outcome").GetString());
        var replay = played.GetProperty("replay");
        Assert.True(replay.GetProperty("reproduced").GetBoolean());
        Assert.Equal(level, replay.GetProperty("level").GetInt32());
        Assert.True(replay.GetProperty("bot").GetBoolean());
        // Both halves come from the playback's report. Their fields are compared as text, so
        // `gameSeconds` has to agree to the last digit too.
        var (expected, again) = (replay.GetProperty("expected"), replay.GetProperty("played"));
        foreach (var field in new[] { "outcome", "score", "lost", "lives", "gameSeconds" })
            Assert.Equal(expected.GetProperty(field).ToString(), again.GetProperty(field).ToString());
        Assert.Equal(Hero(expected), Hero(again));
        // What was recorded is what the flight's own report says.
        foreach (var field in new[] { "outcome", "score", "lost", "lives" })
            Assert.Equal(mission.GetProperty(field).ToString(), expected.GetProperty(field).ToString());
        Assert.Equal(0, played.GetProperty("exceptions").GetInt32());

        // And the log of missions has the flight's line.
        var line = Assert.Single(MissionJournal.Read(Data));
        // The journal line is held against the flight's own report, not against the playback,
        // which was given no data folder.
        Assert.Equal((level, mission.GetProperty("score").GetInt32(), mission.GetProperty("lost").GetInt32()), (line.Level, line.Score, line.Lost));
        Assert.Equal(mission.GetProperty("outcome").GetString(), MissionJournal.OutcomeName(line.Outcome));
        Assert.True(line.Bot);
        // The journal keeps the bare file name, not the full path.
        Assert.Equal(Path.GetFileName(Recorded()[0]), line.Replay);
    }

    [Fact]
    public void A_flight_with_a_pause_in_it_plays_back_too()
    {
        // Esc pauses; a second Esc starts the countdown back (the script counts on while the game stands).
        File.WriteAllText(_cli.PathOf("pause.txt"), "6 key Escape\n9 key Escape\n");
        // The flight is 40 seconds of game time, so both key presses, at 6 and 9 script seconds,
        // fall inside it.
        var (flown, played) = FlyAndReplay(7, 40, "--input", _cli.PathOf("pause.txt"));

        var replay = played.GetProperty("replay");
        Assert.True(replay.GetProperty("reproduced").GetBoolean());
        Assert.Equal(Hero(replay.GetProperty("expected")), Hero(replay.GetProperty("played")));
        // The recording lasts longer in real time than the game ran: the pause is in it.
        Assert.True(replay.GetProperty("seconds").GetDouble() > flown.GetProperty("seconds").GetDouble() + 2,
            $"{replay.GetProperty("seconds")} real s against {flown.GetProperty("seconds")} game s");
    }

    [Fact]
    public void A_mission_started_from_the_hub_plays_back_though_the_engine_had_run_another_scene_first()
    {
        // The day's gift first, then "Start": the mission begins with a clock, a random sequence and objects already used.
        File.WriteAllText(_cli.PathOf("go.txt"), "3.1 down 540 1380\n3.2 up 540 1380\n5 down 540 1785\n5.1 up 540 1785\n");
        // Starts in Room, not in Mission: the preferences set by `--int` prepare the hub, and the
        // taps in the script have to lead on to the mission.
        var flown = _cli.Run("sim", "--scene", "Room", "--int", "Level=3", "--int", "LevelOpen=2", "--bot", "--seed", "9", "--seconds", "40",
            "--input", _cli.PathOf("go.txt"), "--data-dir", Data, "--report", _cli.PathOf("flown.json"));
        Assert.True(flown.Code == 0, flown.Err);
        // Proves that the taps worked. If they missed, the run would stay in Room and nothing
        // below would test a mission started from the hub.
        Assert.Equal(["Room", "Mission"], _cli.ReadJson("flown.json").GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));

        var played = _cli.Run("sim", "--replay", Assert.Single(Recorded()), "--report", _cli.PathOf("played.json"));

        Assert.True(played.Code == 0, played.Out + played.Err);
        var replay = _cli.ReadJson("played.json").GetProperty("replay");
        Assert.True(replay.GetProperty("reproduced").GetBoolean());
        // Guards against an empty success: a flight in which nothing happened would be reproduced
        // as well.
        Assert.True(replay.GetProperty("expected").GetProperty("score").GetInt32() > 0);
    }

    /// <summary>A window as a desktop gives it: uneven frame times, a moment without the focus, the player closing it.</summary>
    private sealed class UnevenWindow(int framesBeforeClose) : Odonata.Engine.Backend.IBackend, Odonata.Engine.Rendering.IScreenBackend
    {
        /// <summary>
        /// A fixed seed, so the frame times look irregular but are the same in every test run.
        /// </summary>
        private readonly Random _jitter = new(7);
        private int _frames;

        public bool IsHeadless => false;
        /// <summary>
        /// `_frames` grows in `BeginFrame`, so the window asks to close once 900 frames have begun,
        /// the number the recording must hold.
        /// </summary>
        public bool CloseRequested => _frames >= framesBeforeClose;
        /// <summary>
        /// Frames 500 to 530 are without the focus, both ends included: 31 frames, about half a
        /// second.
        /// </summary>
        public bool IsFocused => _frames is < 500 or > 530;
        public int PictureWidth => 513;
        public int PictureHeight => 912;

        /// <summary>
        /// A sixtieth of a second, give or take up to 6 ms, so roughly 10.7 to 22.7 ms, rounded to
        /// whole microseconds.
        /// </summary>
        public double BeginFrame()
        {
            _frames++;
            return Math.Round((1.0 / 60 + (_jitter.NextDouble() - 0.5) * 0.012) * 1e6) / 1e6;
        }

        /// <summary>
        /// Gives no input: the autopilot flies, and the uneven times and the lost focus are all
        /// that this window adds.
        /// </summary>
        public void PollInput(Odonata.Engine.Backend.InputState input, double gameTime)
        {
        }

        public void Present(Odonata.Engine.Engine engine)
        {
        }

        public void Dispose()
        {
        }
    }

    [Fact]
    public void A_flight_in_the_window_with_uneven_frames_and_a_lost_focus_plays_back_headless_as_it_flew()
    {
        // The factory ignores the options it is handed; scene, level and autopilot reach the game
        // by the command line.
        _cli.Window = _ => new UnevenWindow(framesBeforeClose: 900);
        var flown = _cli.Run("play", "--scene", "Mission", "--level", "5", "--bot", "--data-dir", Data);
        Assert.True(flown.Code == 0, flown.Err);

        var replay = ReplayFile.Load(Assert.Single(Recorded()));
        // The recording must hold one entry for each of the 900 frames, and the picture width of
        // this window, 513, an unusual value that a default would hardly match.
        Assert.Equal(("play", 900, 513), (replay.Origin, replay.Frames.Count, replay.PictureWidth));
        // Without this, a recording that dropped the loss of focus could go unnoticed.
        Assert.Contains(replay.Frames, f => !f.Focused);
        var played = _cli.Run("sim", "--replay", Recorded()[0], "--report", _cli.PathOf("played.json"));

        Assert.True(played.Code == 0, played.Out + played.Err);
        var check = _cli.ReadJson("played.json").GetProperty("replay");
        Assert.True(check.GetProperty("reproduced").GetBoolean());
        // The lost focus paused the game: the real seconds outrun the game's.
        Assert.True(check.GetProperty("seconds").GetDouble() > check.GetProperty("expected").GetProperty("gameSeconds").GetDouble() + 1);
    }

    /// <summary>
    /// Each row is a label for failure messages, a function that spoils the bytes of a good
    /// recording, and words the refusal must contain. The XOR with a non-zero value is sure to
    /// change the middle byte, and the cut keeps the first two thirds. The last row decodes and
    /// encodes again, so that file is well formed and only its build differs.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Spoilt => new()
    {
        { "a flipped byte", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x5a; return c; }, "damaged" },
        { "cut short", b => b[..(b.Length * 2 / 3)], "damaged" },
        { "not a replay", _ => "{\"level\": 3}"u8.ToArray(), "not a replay" },
        { "another build", b => ReplayFile.Encode(Retitled(ReplayFile.Decode(b), "0123456789abcdef")), "another build" },
    };

    /// <summary>
    /// Copies the recording field by field with another build; a field added to `Replay` that
    /// matters to a playback has to be added here too, or the row tests more than the build.
    /// </summary>
    private static Replay Retitled(Replay r, string build) => new()
    {
        Build = build, RecordedUtc = r.RecordedUtc, Origin = r.Origin, Level = r.Level, Start = r.Start, Prefs = r.Prefs, Frames = r.Frames, Result = r.Result,
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_damaged_or_foreign_replay_is_refused_with_a_clear_message_and_the_store_left_alone(string what, Func<byte[], byte[]> spoil, string message)
    {
        // A short real flight gives the good recording to spoil, and also fills the store and the
        // journal that must stay as they are.
        var flown = _cli.Run("sim", "--scene", "Mission", "--level", "3", "--seconds", "3", "--data-dir", Data);
        Assert.Equal(0, flown.Code);
        // The spoilt copy lies beside the data folder, not among its recordings, so the count at
        // the end is still one.
        var bad = _cli.PathOf("bad" + ReplayFile.Extension);
        File.WriteAllBytes(bad, spoil(File.ReadAllBytes(Assert.Single(Recorded()))));
        // Taken after the flight and before the refusals, so a change found later can only come
        // from the refused commands.
        var store = File.ReadAllBytes(Path.Combine(Data, "prefs.db"));
        var journal = File.ReadAllText(Path.Combine(Data, MissionJournal.FileName));

        // Both ways to open a recording are tried, the headless check and the viewer. Only
        // `replay` is pointed at the folder with the store.
        foreach (var args in new[] { new[] { "sim", "--replay", bad }, ["replay", bad, "--data-dir", Data] })
        {
            var refused = _cli.Run(args);
            Assert.True(refused.Code == 2, $"{what}, {args[0]}: {refused.Code} {refused.Err}");
            Assert.Contains(message, refused.Err, StringComparison.Ordinal);
            Assert.Single(refused.ErrLines);
        }
        Assert.Equal(store, File.ReadAllBytes(Path.Combine(Data, "prefs.db")));
        Assert.Equal(journal, File.ReadAllText(Path.Combine(Data, MissionJournal.FileName)));
        Assert.Single(Recorded());
    }

    [Fact]
    public void The_assists_a_mission_starts_with_are_named_in_its_report_line_its_log_line_and_its_recording()
    {
        // Two assists of different kinds: one with a value, 70, which becomes part of its name
        // `speed70`, and one that is merely on.
        var run = _cli.Run("sim", "--scene", "Mission", "--level", "4", "--seconds", "2", "--int", "AssistSpeed=70", "--int", "AssistNoShake=1",
            "--data-dir", Data, "--report", _cli.PathOf("r.json"));
        Assert.Equal(0, run.Code);
        string[] names = ["speed70", "noShake"];
        // The same two names, in the same order, are expected in the report, the journal and the
        // recording, so the three must be kept alike.
        Assert.Equal(names, _cli.ReadJson("r.json").GetProperty("missions")[0].GetProperty("assists").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(names, Assert.Single(MissionJournal.Read(Data)).Assists);
        Assert.Equal(names, ReplayFile.Load(Assert.Single(Recorded())).Assists);

        // The game as designed reports no list at all, as it always did.
        Assert.Equal(0, _cli.Run("sim", "--scene", "Mission", "--level", "4", "--seconds", "2", "--report", _cli.PathOf("plain.json")).Code);
        // The property must be missing altogether; an empty list would fail.
        Assert.False(_cli.ReadJson("plain.json").GetProperty("missions")[0].TryGetProperty("assists", out _));
    }

    /// <summary>
    /// No recording named r.odrp is created, yet its rows expect the complaint about the option:
    /// the options are judged before the file is looked for.
    /// </summary>
    [Theory]
    [InlineData("sim --replay r.odrp --level 3", "--replay takes only --report and --startup-mark, not --level")]
    [InlineData("sim --replay r.odrp --bot", "not --bot")]
    [InlineData("sim --replay missing.odrp", "there is no replay at")]
    [InlineData("sim --seconds 3", "--scene NAME is required (or --replay FILE)")]
    [InlineData("replay missing.odrp", "there is no replay at")]
    public void A_replay_command_line_that_cannot_be_followed_is_refused_in_one_line(string line, string message)
    {
        // Words ending in .odrp become paths in the harness folder. This happens after the split,
        // so a folder with a space in its path still arrives as one argument.
        var result = _cli.Run(line.Split(' ').Select(a => a.EndsWith(".odrp", StringComparison.Ordinal) ? _cli.PathOf(a) : a).ToArray());

        Assert.Equal(2, result.Code);
        Assert.Contains(message, Assert.Single(result.ErrLines), StringComparison.Ordinal);
        Assert.False(Directory.Exists(Data));
    }

    [Fact]
    public void Only_the_newest_fifty_recordings_are_kept()
    {
        var folder = Path.Combine(Data, ReplayLibrary.FolderName);
        Directory.CreateDirectory(folder);
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Writes five files more than may be kept, a minute apart, with levels running from 1 to
        // 20 and round again. One byte each is enough: they are counted and removed without having
        // to be valid recordings.
        for (var i = 0; i < ReplayLibrary.Keep + 5; i++)
            File.WriteAllBytes(Path.Combine(folder, ReplayLibrary.NameFor(start.AddMinutes(i), 1 + i % 20)), [1]);
        // A file with another extension in the same folder, to show that the clearing out touches
        // only recordings.
        var mine = Path.Combine(folder, "notes.txt");
        File.WriteAllText(mine, "not ours");

        // The flight adds one recording to the five too many, so six have to go: those of minutes
        // 0 to 5. The last of them carries level 1 + 5 % 20 = 6, hence the name compared below.
        Assert.Equal(0, _cli.Run("sim", "--scene", "Mission", "--level", "5", "--seconds", "2", "--data-dir", Data).Code);

        // The list is newest first, so `kept[0]` is the flight just made. Some one-byte files
        // carry level 5 too; loading it at the end is what proves it to be the real one.
        var kept = ReplayLibrary.List(Data);
        Assert.Equal(ReplayLibrary.Keep, kept.Count);
        Assert.Equal(5, ReplayLibrary.LevelOf(Path.GetFileName(kept[0])));
        // The oldest six went; the player's own file stays.
        Assert.DoesNotContain(kept, f => string.CompareOrdinal(Path.GetFileName(f), ReplayLibrary.NameFor(start.AddMinutes(5), 6)) <= 0);
        Assert.True(File.Exists(mine));
        Assert.Equal(GameInfo.SimulationBuild, ReplayFile.Load(kept[0]).Build);
    }
}
