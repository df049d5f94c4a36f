/*
 * Runs the sim command end to end through CliHarness and checks the exit code, the error text and
 * the JSON report. A test registers small scenes on the harness, passes arguments to Run, then
 * reads back what the run wrote under PathOf. Registration has to come before Run, since --scene
 * names a scene that must already be known. The scene builders also act as probes: they close over
 * locals of the test, so what the engine held at build time can be compared afterwards. xUnit
 * creates a new instance for each case, so a case has its own harness, which Dispose releases.
 */
using System.Text.Json;
using Odonata.Game.Automation;
using Odonata.Game.Content.Scenes;
using Odonata.Scenes;
using Xunit.Abstractions;

namespace Odonata.Tests.Cli;

/// <summary>
/// xUnit runs the tests of one collection one after another, so they do not overlap with others
/// that carry the same collection name.
/// </summary>
[Collection(CliCollection.Name)]
public sealed class SimRunTests : IDisposable
{
    /// <summary>
    /// One step at 60 frames a second, about 0.0167 s. It serves as the tolerance for reported
    /// times, because a run can only end on a whole frame.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    private readonly CliHarness _cli = new();
    private readonly ITestOutputHelper _output;

    public SimRunTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _cli.Dispose();

    /// <summary>
    /// Keeps the order of the array, so comparing the result also checks the order in which scenes
    /// were visited. An element that is neither text nor null makes GetString throw.
    /// </summary>
    private static string[] Names(JsonElement array) => array.EnumerateArray().Select(e => e.GetString()!).ToArray();

    [Fact]
    public void Ten_minutes_of_the_empty_scene_run_in_a_blink_and_are_reported()
    {
        var result = _cli.Run("sim", "--scene", "Empty", "--seconds", "600", "--report", _cli.PathOf("r.json"));

        Assert.Equal(0, result.Code);
        Assert.Equal("", result.Err);
        var r = _cli.ReadJson("r.json");
        Assert.InRange(r.GetProperty("seconds").GetDouble(), 600 - Frame, 600 + Frame);
        // 600 s at 60 frames a second is 36000 frames. The count must match exactly, while the
        // seconds above may be a frame off.
        Assert.Equal(36000, r.GetProperty("frames").GetInt64());
        Assert.Equal("Empty", r.GetProperty("scene").GetString());
        Assert.Equal(["Empty"], Names(r.GetProperty("scenes")));
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, r.GetProperty("missions").GetArrayLength());
        Assert.Equal("none", r.GetProperty("outcome").GetString());
        // No --seed was passed, so the value is not known here; only its presence as a number can
        // be checked.
        Assert.Equal(JsonValueKind.Number, r.GetProperty("seed").ValueKind);
        Assert.Empty(r.GetProperty("prefs").EnumerateObject());
        var wall = r.GetProperty("wallSeconds").GetDouble();
        _output.WriteLine($"600 s of Empty took {wall:0.000} s wall");
        // Five real seconds for 600 simulated ones means at least 120 times real speed, so a run
        // tied to the real clock would fail here.
        Assert.InRange(wall, 0, 5);
    }

    [Fact]
    public void A_game_paused_with_nobody_to_resume_it_ends_the_run_instead_of_hanging()
    {
        // PauseForGood sets the time scale to zero once game time reaches 1 s, so the 30 s asked
        // for below can never be reached by game time.
        _cli.Scenes.Add("Paused", (scene, _) => new GameObject(scene.Engine, "pause").AddComponent<PauseForGood>());

        var result = _cli.Run("sim", "--scene", "Paused", "--seconds", "30", "--report", _cli.PathOf("r.json"));

        Assert.Equal(0, result.Code);
        var r = _cli.ReadJson("r.json");
        // The reported seconds are game time, which stands still from the pause on: between 1 and
        // about 1.033. The frame count goes on rising, and must end between 7200 and 7320.
        Assert.InRange(r.GetProperty("seconds").GetDouble(), 1, 1 + 2 * Frame);
        // Two minutes of real frames at the headless 60 a second, then it gives up.
        Assert.InRange(r.GetProperty("frames").GetInt64(), 120 * 60, 121 * 60 + 60);

        // While the script still has something to say, the run waits for it.
        File.WriteAllText(_cli.PathOf("late.txt"), "200 key Space\n");
        // The script's only entry is at 200 s, and the two minutes of patience come on top of it:
        // (200 + 120) × 60 = 19200 frames at least, 19380 at most.
        var waited = _cli.Run("sim", "--scene", "Paused", "--seconds", "30", "--input", _cli.PathOf("late.txt"), "--report", _cli.PathOf("r2.json"));
        Assert.Equal(0, waited.Code);
        Assert.InRange(_cli.ReadJson("r2.json").GetProperty("frames").GetInt64(), 320 * 60, 322 * 60 + 60);
    }

    [Fact]
    public void The_startup_mark_is_written_at_the_first_frame_with_the_seconds_since_the_process_began()
    {
        // Gets one entry per Update of the probe, so index 0 is the first frame and the rest are
        // the later ones.
        var seenAtFirstFrame = new List<bool>();
        var mark = _cli.PathOf("mark.txt");
        _cli.Scenes.Add("Probe", (scene, _) =>
            new GameObject(scene.Engine, "probe").AddComponent<ProbeFrames>().Seen = () => seenAtFirstFrame.Add(File.Exists(mark)));

        var result = _cli.Run("sim", "--scene", "Probe", "--seconds", "0.5", "--startup-mark", mark);

        Assert.Equal(0, result.Code);
        // Not there while the first frame runs, there from the second on.
        Assert.False(seenAtFirstFrame[0]);
        // Assert.All passes on an empty list, so the run must last longer than one frame; 0.5 s
        // gives about 30.
        Assert.All(seenAtFirstFrame.Skip(1), Assert.True);
        var seconds = double.Parse(File.ReadAllText(mark), System.Globalization.CultureInfo.InvariantCulture);
        // The upper bound is the age of this process, taken after the run and therefore later than
        // the mark. StartTime is local time, which is why it is subtracted from DateTime.Now and
        // not from UtcNow. The extra 0.05 s absorbs clock rounding.
        Assert.InRange(seconds, 0, (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds + 0.05);
        // Nothing with the .part suffix may be left beside the finished mark.
        Assert.False(File.Exists(mark + ".part"));
    }

    private sealed class ProbeFrames : Behaviour
    {
        /// <summary>
        /// May stay null, in which case Update does nothing. The test sets it straight after
        /// AddComponent, before the first frame.
        /// </summary>
        public Action? Seen;

        protected override void Update() => Seen?.Invoke();
    }

    [Fact]
    public void Values_from_the_command_line_are_in_the_store_before_the_scene_is_built()
    {
        // Filled inside the scene builder, so the values show what the store held at build time
        // and not what it held at the end of the run.
        var seen = new Dictionary<string, object>();
        _cli.Scenes.Add("Probe", (scene, _) =>
        {
            var prefs = scene.Engine.Prefs;
            // The fallbacks -1 and "unset" differ from the expected 4, 0 and "", so a key that is
            // missing from the store cannot pass for one that was written.
            seen["Level"] = prefs.GetInt("Level", -1);
            seen["LevelChoose"] = prefs.GetInt("LevelChoose", -1);
            seen["Weapon"] = prefs.GetString("Weapon", "unset");
            seen["seed"] = scene.Engine.Random.Seed;
        });
        var data = _cli.PathOf("data");

        // Two of the texts test the splitting: "Name=a=b c" is cut at the first equals sign only,
        // giving the value "a=b c", and "Weapon=" stores an empty text instead of being refused or
        // skipped.
        var result = _cli.Run("sim", "--scene", "Probe", "--seconds", "0.1", "--data-dir", data, "--seed", "42",
            "--report", _cli.PathOf("r.json"),
            "--int", "Level=9", "--int", "Lives=3", "--float", "Speed=2.5", "--text", "Name=a=b c", "--text", "Weapon=", "--level", "4");

        Assert.Equal(0, result.Code);
        // --level is written after the KEY=VALUE options, so it wins over --int Level=9.
        Assert.Equal(4, seen["Level"]);
        // No option names LevelChoose. The 0 comes from --level, which sets this key along with
        // Level; without it the fallback -1 would show.
        Assert.Equal(0, seen["LevelChoose"]);
        Assert.Equal("", seen["Weapon"]);
        Assert.Equal(42UL, seen["seed"]);
        var r = _cli.ReadJson("r.json");
        Assert.Equal(42UL, r.GetProperty("seed").GetUInt64());
        var prefs = r.GetProperty("prefs");
        Assert.Equal(4, prefs.GetProperty("Level").GetInt32());
        Assert.Equal(0, prefs.GetProperty("LevelChoose").GetInt32());
        Assert.Equal(3, prefs.GetProperty("Lives").GetInt32());
        // 2.5 has an exact binary form, so the float can be compared without a tolerance.
        Assert.Equal(2.5f, prefs.GetProperty("Speed").GetSingle());
        Assert.Equal("a=b c", prefs.GetProperty("Name").GetString());
        // The kind is checked first, so that an empty text written as null is told apart from a
        // real empty string.
        Assert.Equal(JsonValueKind.String, prefs.GetProperty("Weapon").ValueKind);
        Assert.Equal("", prefs.GetProperty("Weapon").GetString());
        // A named data folder keeps the store and the log.
        Assert.Equal("3\n", _cli.Run("prefs", "get", "Lives", "--data-dir", data).Out);
        Assert.True(File.Exists(Path.Combine(data, "odonata.log")));
    }

    [Fact]
    public void Without_a_data_folder_the_store_is_temporary_and_removed_afterwards()
    {
        string? dataPath = null;
        _cli.Scenes.Add("Probe", (scene, _) => dataPath = scene.Engine.DataDirectory);

        var result = _cli.Run("sim", "--scene", "Probe", "--seconds", "0.1", "--int", "Lives=3", "--report", _cli.PathOf("r.json"));

        Assert.Equal(0, result.Code);
        // Directory.Exists returns false for null, so without this check the next assert would
        // also pass if the builder had never run.
        Assert.NotNull(dataPath);
        Assert.False(Directory.Exists(dataPath));
        // The report still holds the preferences although their store is gone, because it is
        // written to its own path outside the temporary folder.
        Assert.Equal(3, _cli.ReadJson("r.json").GetProperty("prefs").GetProperty("Lives").GetInt32());
    }

    /// <summary>
    /// Registers three scenes that lead from one to the next. C has no switcher, so a run that gets
    /// there stays until its time or its until scene ends it.
    /// </summary>
    private void AddChain()
    {
        // A → B after 1 s, B → C after 1 s.
        void Switcher(Scene scene, string next)
        {
            var go = new GameObject(scene.Engine, "Director");
            // Next is read only when the delayed call fires, so setting it after AddComponent is
            // early enough. After keeps its default of 1 s.
            go.AddComponent<SwitchScene>().Next = next;
        }
        _cli.Scenes.Add("A", (scene, _) => Switcher(scene, "B"));
        _cli.Scenes.Add("B", (scene, _) => Switcher(scene, "C"));
        _cli.Scenes.Add("C", (scene, _) => { });
    }

    /// <summary>
    /// The rows stop on entering B after about 1 s, on entering C after about 2 s, and, with no
    /// until scene, at the full 5 s. The scene that stops the run is itself part of the reported
    /// list.
    /// </summary>
    [Theory]
    [InlineData("B", "B", new[] { "A", "B" }, 1.0)]
    [InlineData("C", "C", new[] { "A", "B", "C" }, 2.0)]
    [InlineData(null, "C", new[] { "A", "B", "C" }, 5.0)]
    public void A_run_follows_scene_switches_and_stops_at_the_until_scene(string? until, string last, string[] scenes, double seconds)
    {
        AddChain();
        var args = new List<string> { "sim", "--scene", "A", "--seconds", "5", "--report", _cli.PathOf("r.json") };
        if (until is not null) args.AddRange(["--until-scene", until]);

        var result = _cli.Run(args.ToArray());

        Assert.Equal(0, result.Code);
        var r = _cli.ReadJson("r.json");
        Assert.Equal(last, r.GetProperty("scene").GetString());
        Assert.Equal(scenes, Names(r.GetProperty("scenes")));
        // Each switch lands a frame or so after its second: the scene's Start comes on its first frame.
        Assert.InRange(r.GetProperty("seconds").GetDouble(), seconds - Frame, seconds + 3 * Frame);
    }

    [Fact]
    public void The_until_scene_does_not_stop_the_run_in_the_scene_it_starts_in()
    {
        AddChain();

        // A is left after about 1 s and B after about 2 s, so 3 s is enough to see all three. A
        // run that stopped in its starting scene would list A alone.
        var result = _cli.Run("sim", "--scene", "A", "--until-scene", "A", "--seconds", "3", "--report", _cli.PathOf("r.json"));

        Assert.Equal(0, result.Code);
        Assert.Equal(["A", "B", "C"], Names(_cli.ReadJson("r.json").GetProperty("scenes")));
    }

    [Fact]
    public void A_run_ends_when_the_game_quits()
    {
        _cli.Scenes.Add("Quitter", (scene, _) => new GameObject(scene.Engine, "Q").AddComponent<QuitAfter>());

        var result = _cli.Run("sim", "--scene", "Quitter", "--seconds", "30", "--report", _cli.PathOf("r.json"));

        Assert.Equal(0, result.Code);
        // QuitAfter quits after 0.5 s of the 30 asked for, so a time this short can only come from
        // the quit.
        Assert.InRange(_cli.ReadJson("r.json").GetProperty("seconds").GetDouble(), 0.5 - Frame, 0.5 + 2 * Frame);
    }

    [Fact]
    public void Exceptions_in_the_game_make_the_run_fail_after_the_report_is_written()
    {
        _cli.Scenes.Add("Broken", (scene, _) => new GameObject(scene.Engine, "Bad").AddComponent<Thrower>());

        var result = _cli.Run("sim", "--scene", "Broken", "--seconds", "0.5", "--report", _cli.PathOf("r.json"));

        Assert.Equal(1, result.Code);
        // Being able to read the report at all shows it was written in spite of the exit code 1.
        Assert.True(_cli.ReadJson("r.json").GetProperty("exceptions").GetInt32() > 0);
        // Update throws whenever it is called, yet the error stream must hold a single line and
        // not one per exception.
        var line = Assert.Single(result.ErrLines);
        Assert.Contains("boom in update", line, StringComparison.Ordinal);
        // The temporary folder is kept so that the log the message names is there to read.
        var log = line[(line.LastIndexOf("(log: ", StringComparison.Ordinal) + 6)..].TrimEnd(')');
        // The path is what follows the last "(log: ", six characters long, without the closing
        // bracket. The run leaves that folder behind, so the test deletes it, in a finally block
        // so that a failed assert does not leave it on disk.
        try
        {
            Assert.Contains("boom in update", File.ReadAllText(log), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(log)!, recursive: true);
        }
    }

    [Fact]
    public void The_input_script_arrives_on_game_time()
    {
        var seen = new List<string>();
        _cli.Scenes.Add("Rec", (scene, _) => new GameObject(scene.Engine, "Rec").AddComponent<InputRecorder>().Seen = seen);
        // A line holds a time in seconds, an action and its arguments; the one starting with # is
        // skipped. At 60 frames a second the times fall on frames 30, 60 and 75, so the recorder
        // can be held to exact three-decimal times below.
        File.WriteAllText(_cli.PathOf("in.txt"), "# fire, then tap\n0.5 key space\n1.0 keyup space\n1.25 down 100 200\n");

        var result = _cli.Run("sim", "--scene", "Rec", "--seconds", "2", "--input", _cli.PathOf("in.txt"));

        Assert.Equal(0, result.Code);
        Assert.Equal(["space 0.500", "space-up 1.000", "down 100 200 1.250"], seen);
    }

    /// <summary>
    /// A row gives the switches to pass, then the expected Bot and God values. The four rows cover
    /// both flags alone, together and absent, so one flag setting the other would be noticed.
    /// </summary>
    public static TheoryData<string[], bool, bool> Switches => new()
    {
        { [], false, false },
        { ["--bot"], true, false },
        { ["--god"], false, true },
        { ["--bot", "--god"], true, true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Bot_and_god_reach_the_scene_builders(string[] switches, bool bot, bool god)
    {
        RunOptions? seen = null;
        _cli.Scenes.Add("Probe", (_, options) => seen = options);

        // Zero seconds is enough, because the options are captured while the scene is built and no
        // game time is needed.
        var result = _cli.Run(["sim", "--scene", "Probe", "--seconds", "0", .. switches]);

        Assert.Equal(0, result.Code);
        Assert.NotNull(seen);
        // Headless is expected to be true in each row although no switch asks for it: sim sets it
        // by itself.
        Assert.Equal((bot, god, true), (seen.Bot, seen.God, seen.Headless));
    }

    /// <summary>
    /// A second mission that is begun but never decided turns the outcome of the whole run from
    /// "won" to "none", even though the first one was won.
    /// </summary>
    [Theory]
    [InlineData(false, "won")]
    [InlineData(true, "none")]
    public void Missions_reported_by_the_game_are_in_the_report(bool startAnother, string outcome)
    {
        _cli.Scenes.Add("Missions", (_, options) =>
        {
            var first = options.Missions.Begin(2);
            first.Score = 1500;
            first.Lives = 2;
            first.Lost = 1;
            first.Outcome = MissionOutcome.Won;
            first.Guests = 2;
            first.GuestsLost = 1;
            // MonetBig is added before Lives, but the report is expected to list Lives first, so
            // the bonuses come out sorted by name and not in the order they were earned.
            first.Bonuses["MonetBig"] = 2;
            first.Bonuses["Lives"] = 1;
            if (startAnother) options.Missions.Begin(3).Score = 10;
        });

        var result = _cli.Run("sim", "--scene", "Missions", "--seconds", "0.1", "--report", _cli.PathOf("r.json"));

        Assert.Equal(0, result.Code);
        var r = _cli.ReadJson("r.json");
        var missions = r.GetProperty("missions").EnumerateArray().ToArray();
        Assert.Equal(startAnother ? 2 : 1, missions.Length);
        var m = missions[0];
        Assert.Equal((2, "won", 1500, 2, 1), (m.GetProperty("level").GetInt32(), m.GetProperty("outcome").GetString(),
            m.GetProperty("score").GetInt32(), m.GetProperty("lives").GetInt32(), m.GetProperty("lost").GetInt32()));
        // Who flew along and what became of them, and the bonuses shot open.
        Assert.Equal((2, 1), (m.GetProperty("guests").GetProperty("flown").GetInt32(), m.GetProperty("guests").GetProperty("lost").GetInt32()));
        // The mission never touches its wingmen, and the report still has the entry, with zeros.
        Assert.Equal((0, 0), (m.GetProperty("wingmen").GetProperty("flown").GetInt32(), m.GetProperty("wingmen").GetProperty("lost").GetInt32()));
        Assert.Equal(["Lives=1", "MonetBig=2"], m.GetProperty("bonuses").EnumerateObject().Select(b => $"{b.Name}={b.Value.GetInt32()}").ToArray());
        if (startAnother) Assert.Equal("none", missions[1].GetProperty("outcome").GetString());
        Assert.Equal(outcome, r.GetProperty("outcome").GetString());
    }
}
