/*
 * Drives the Room scene through sim runs: one run dumps the objects, the test checks them and
 * turns their rects into timed taps, and a second run with the same stored values plays those taps
 * and reports where they led. The taps depend on the layout being the same in both runs. A second
 * test starts sim and play with and without --test-menu and checks that the flag reaches the
 * scene, and for sim also that it shows the button.
 */
using System.Globalization;
using System.Text.Json;
using Odonata.Game.Content;
using Odonata.Game.Content.Lang;

namespace Odonata.Tests.Cli;

/// <summary>The hub driven from the command line the way a script would: dump, find a control by path, tap its centre.</summary>
[Collection(CliCollection.Name)]
public sealed class HubScriptTests : IDisposable
{
    /// <summary>
    /// Path of the level markers in the dump; keys are this prefix and a name, such as "/Level 7"
    /// or "/Arrow".
    /// </summary>
    private const string Levels = "Map Screen/Map Panel/World Map/Levels";

    private readonly CliHarness _cli = new();

    public HubScriptTests() => GameContent.AddTo(_cli.Scenes);

    public void Dispose() => _cli.Dispose();

    private static Dictionary<string, JsonElement> Objects(JsonElement dump) =>
        dump.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);

    /// <summary>
    /// Taps the middle of the rect (x, y, width, height) and lets go 0.1 s later: [10, 20, 100, 40]
    /// at 3 gives "3 down 60 40" and "3.1 up 60 40".
    /// </summary>
    private static string Tap(JsonElement obj, double at)
    {
        var r = obj.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        var (x, y) = ((r[0] + r[2] / 2).ToString(CultureInfo.InvariantCulture), (r[1] + r[3] / 2).ToString(CultureInfo.InvariantCulture));
        var up = (at + 0.1).ToString(CultureInfo.InvariantCulture);
        return $"{at.ToString(CultureInfo.InvariantCulture)} down {x} {y}\n{up} up {x} {y}\n";
    }

    [Fact]
    public void A_dump_of_the_hub_shows_the_briefing_the_marker_and_the_open_places_and_its_rects_drive_a_replay()
    {
        string[] hub = ["sim", "--scene", "Room", "--int", "Level=7", "--int", "LevelOpen=6", "--int", "Rank=7"];
        var dumpRun = _cli.Run([.. hub, "--seconds", "3.2", "--dump-at", "3", "--dump", _cli.PathOf("d.json")]);
        Assert.Equal(0, dumpRun.Code);
        var objects = Objects(_cli.ReadJson("d.json").GetProperty("dumps")[0]);

        var briefing = TextTable.Row("HubTitle7")[0] + "\nLevel 7\n" + TextTable.Row("HubBrief7")[0];
        Assert.Equal(briefing, objects["Canvas/Briefing Set/TV/Viewport/Content/Briefing Text"].GetProperty("text").GetString());
        Assert.Equal("< 7 >", objects["Canvas/Header/Rank Number"].GetProperty("text").GetString());
        // Positions are compared as JSON text, so the arrow has to stand exactly on level 7, the
        // current one.
        Assert.Equal(objects[Levels + "/Level 7"].GetProperty("position").ToString(), objects[Levels + "/Arrow"].GetProperty("position").ToString());
        Assert.Equal(6, objects["Map Screen"].GetProperty("components").GetProperty("LevelToch").GetProperty("_Open").GetInt32());
        // A level is open when its lock is switched off. activeSelf is read because active is
        // false for objects under the closed map, which would make all twenty look open.
        var open = Enumerable.Range(1, 20).Where(n => !objects[$"{Levels}/Level {n}/Lock"].GetProperty("activeSelf").GetBoolean());
        Assert.Equal(Enumerable.Range(1, 6), open);
        // The map is closed at first: its controls are there, with their places, but not live.
        Assert.False(objects[Levels + "/Level 4"].GetProperty("active").GetBoolean());

        // A new day's gift greets the player first: taken, it leaves the hub to the script.
        Assert.True(objects["Canvas/RewardsMenu/Collect"].GetProperty("active").GetBoolean());
        // The pauses of about a second give each screen time to react before the next tap. The
        // map's controls can be aimed at although the map was closed when dumped, since their
        // rects are in the dump already.
        var script = Tap(objects["Canvas/RewardsMenu/Collect"], 3.1) + Tap(objects["Canvas/Screens/Map"], 3.8)
            + Tap(objects[Levels + "/Level 4"], 4.8) + Tap(objects["Map Screen/Map Panel/Replay"], 5.8);
        // Go is tapped at 8, after Replay has loaded the hub again; that reload is the second
        // "Room" in the scenes expected below.
        File.WriteAllText(_cli.PathOf("replay.txt"), script + Tap(objects["Canvas/Go"], 8));
        var run = _cli.Run([.. hub, "--seconds", "9.5", "--input", _cli.PathOf("replay.txt"), "--report", _cli.PathOf("r.json")]);
        Assert.Equal(0, run.Code);
        var report = _cli.ReadJson("r.json");
        var prefs = report.GetProperty("prefs");
        // The replay chooses level 4 but leaves Level at 7: going back to an old level must not
        // cost the player's progress.
        Assert.Equal((1, "Choose", 4, 7), (prefs.GetProperty("LevelChoose").GetInt32(), prefs.GetProperty("Mission").GetString(), prefs.GetProperty("ChooseL").GetInt32(), prefs.GetProperty("Level").GetInt32()));
        Assert.Equal(["Room", "Room", "Mission"], report.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(4, report.GetProperty("missions")[0].GetProperty("level").GetInt32());
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
    }

    [Theory]
    [InlineData("sim", false)]
    [InlineData("sim", true)]
    [InlineData("play", false)]
    [InlineData("play", true)]
    public void Only_a_run_started_with_the_test_menu_shows_its_button(string command, bool flag)
    {
        // Null until the scene is built, so a run that never got to the scene fails for both
        // values of the flag.
        bool? seen = null;
        // A bare catalog: the game's content would go on painting into the data folder after the run.
        using var bare = new CliHarness();
        bare.Scenes.Add("Probe", (_, options) => seen = options.TestMenu);
        bare.Window = _ => new FakeWindow(framesBeforeClose: 2);
        string[] args = [command, "--scene", "Probe", "--data-dir", bare.PathOf("data")];
        // A sim is given its length here, while play ends when the fake window closes after two
        // frames.
        if (command == "sim") args = [.. args, "--seconds", "0.1"];
        var result = bare.Run(flag ? [.. args, "--test-menu"] : args);
        Assert.Equal(0, result.Code);
        Assert.Equal(flag, seen);

        if (command != "sim") return;
        var dumped = _cli.Run(flag
            ? ["sim", "--scene", "Room", "--seconds", "0.3", "--dump-at", "0.2", "--dump", _cli.PathOf("t.json"), "--test-menu"]
            : ["sim", "--scene", "Room", "--seconds", "0.3", "--dump-at", "0.2", "--dump", _cli.PathOf("t.json")]);
        Assert.Equal(0, dumped.Code);
        // The button is in the dump with or without the flag and only its active state differs; a
        // missing object would throw on the lookup.
        Assert.Equal(flag, Objects(_cli.ReadJson("t.json").GetProperty("dumps")[0])["Canvas/Test Button"].GetProperty("active").GetBoolean());
    }
}
