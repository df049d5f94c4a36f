/*
 * Plays the Bonus scene in three sim runs, where each later run is scripted from what the earlier
 * ones dumped. The first dump gives the rects of the Play and Continue controls, the second
 * samples the bags every quarter second to find when and where to tap, and the third replays the
 * whole script and is judged by its report. The runs must share the seed, the stored values and
 * the opening tap, or the bags seen in the second run would not stand in the same place in the
 * third.
 */
using System.Globalization;
using System.Text.Json;
using Odonata.Game.Content;

namespace Odonata.Tests.Cli;

/// <summary>The bag game played from the command line as a script would: the dump finds the controls and the bags, taps play them.</summary>
[Collection(CliCollection.Name)]
public sealed class BonusScriptTests : IDisposable
{
    private readonly CliHarness _cli = new();

    public BonusScriptTests() => GameContent.AddTo(_cli.Scenes);

    public void Dispose() => _cli.Dispose();

    private static string S(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes two input lines, a press and its release 0.05 s later: Tap(540, 960, 1) gives "1 down
    /// 540 960" and "1.05 up 540 960". Numbers go through S so that the decimal mark stays a point
    /// under any culture.
    /// </summary>
    private static string Tap(double x, double y, double at) => $"{S(at)} down {S(x)} {S(y)}\n{S(at + 0.05)} up {S(x)} {S(y)}\n";

    private static string Tap(JsonElement obj, double at)
    {
        // The rect is read as x, y, width, height: [100, 200, 80, 40] is tapped at its middle, 140
        // 220.
        var r = obj.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        return Tap(r[0] + r[2] / 2, r[1] + r[3] / 2, at);
    }

    [Fact]
    public void A_script_found_in_the_dumps_pays_the_stake_takes_the_shield_from_its_bag_and_goes_back_to_the_hub()
    {
        // The store as the first win of level 1 leaves it.
        string[] bonus = ["sim", "--scene", "Bonus", "--seed", "7", "--int", "Level=2", "--int", "LevelOpen=1", "--int", "BPrice=500", "--int", "Monets=520"];
        // Sample times from 9 to 20.75, so the last one still falls inside the 21-second run.
        var times = Enumerable.Range(0, 48).Select(i => 9 + i * 0.25).ToList();
        var first = _cli.Run([.. bonus, "--seconds", "1", "--dump-at", "0.9", "--dump", _cli.PathOf("offer.json")]);
        Assert.Equal(0, first.Code);
        var offer = Objects(_cli.ReadJson("offer.json").GetProperty("dumps")[0]);
        var play = Tap(offer["Canvas/Offer/Play"], 1);
        File.WriteAllText(_cli.PathOf("play.txt"), play);
        var probe = _cli.Run([.. bonus, "--seconds", "21", "--input", _cli.PathOf("play.txt"), "--dump-at", string.Join(',', times.Select(S)), "--dump", _cli.PathOf("bags.json")]);
        Assert.Equal(0, probe.Code);

        // The first moment all seven stand, and where the shield's bag stands then.
        var dumps = _cli.ReadJson("bags.json").GetProperty("dumps").EnumerateArray().ToList();
        // The count is tested too, because All is true of an empty list and would accept a dump
        // without bags. First throws if the seven never stand together.
        var standing = dumps.First(d => Bags(d).Count == 7 && Bags(d).All(b => b.GetProperty("components").GetProperty("BonusBag").GetProperty("_Toch").GetBoolean()));
        var shield = Bags(standing).Single(b => b.GetProperty("components").GetProperty("BonusBag").GetProperty("_Prize").GetString() == "Hamlet");
        var at = shield.GetProperty("position").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        var t = standing.GetProperty("t").GetDouble();
        // Turns a world position into screen pixels: 180 pixels to a unit, the origin at 540 960,
        // and y flipped because the screen counts downwards. A bag at (1, 2) is tapped at 720 600.
        // Continue follows three seconds later, at 23.75 at the latest, well within the 40
        // seconds.
        var script = play + Tap(540 + at[0] * 180, 960 - at[1] * 180, t) + Tap(offer["Canvas/Result/Continue"], t + 3);
        File.WriteAllText(_cli.PathOf("game.txt"), script);

        var run = _cli.Run([.. bonus, "--seconds", "40", "--until-scene", "Room", "--input", _cli.PathOf("game.txt"), "--report", _cli.PathOf("r.json")]);
        Assert.Equal(0, run.Code);
        var report = _cli.ReadJson("r.json");
        var prefs = report.GetProperty("prefs");
        Assert.Equal(["Bonus", "Room"], report.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
        // The 520 Monets less the stake of 500 leave 20.
        Assert.Equal((20, 1, 100, "New"), (prefs.GetProperty("Monets").GetInt32(), prefs.GetProperty("Hamlet").GetInt32(), prefs.GetProperty("HamletLives").GetInt32(), prefs.GetProperty("Mission").GetString()));
        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
    }

    private static Dictionary<string, JsonElement> Objects(JsonElement dump) =>
        dump.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);

    /// <summary>
    /// Exactly one slash keeps the bags themselves and leaves out their children, whose paths start
    /// the same way but go deeper.
    /// </summary>
    private static List<JsonElement> Bags(JsonElement dump) =>
        dump.GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("path").GetString() is { } p && p.StartsWith("Bags/Bag ", StringComparison.Ordinal) && p.Count(c => c == '/') == 1).ToList();
}
