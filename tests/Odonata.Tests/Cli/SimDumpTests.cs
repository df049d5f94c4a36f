/*
 * Checks the JSON that `sim --dump-at` writes: which objects and component fields a dump shows, at
 * what time it is taken, and where interface elements lie on the canvas. The constructor registers
 * a small scene, Hangar, which `DumpHangar` runs and reads back; the interface test adds its own
 * scene, Panel, and feeds a rectangle from the dump into a second run as a tap. `Floats` and
 * `AssertPosition` read vectors, which the dump writes as arrays.
 */
using System.Numerics;
using System.Text.Json;

namespace Odonata.Tests.Cli;

[Collection(CliCollection.Name)]
public sealed class SimDumpTests : IDisposable
{
    /// <summary>
    /// One step of the simulation, the most by which a dump may come after the time asked for.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    private readonly CliHarness _cli = new();

    public SimDumpTests()
    {
        // One object for each case: Ship with a tag and a component, Gun as its child without
        // components, and Spare switched off.
        _cli.Scenes.Add("Hangar", (scene, _) =>
        {
            var ship = new GameObject(scene.Engine, "Ship") { Tag = "Player" };
            ship.Transform.Position = new Vector3(10, 20, 0);
            ship.AddComponent<Ship>();
            var gun = new GameObject(scene.Engine, "Gun", ship.Transform);
            gun.Transform.LocalPosition = new Vector3(0, 1, 0);
            new GameObject(scene.Engine, "Spare").SetActive(false);
        });
    }

    public void Dispose() => _cli.Dispose();

    /// <summary>
    /// The run lasts 2 seconds, so a later time gives no dump. `times` is a comma-separated list.
    /// </summary>
    private JsonElement[] DumpHangar(string times)
    {
        var result = _cli.Run("sim", "--scene", "Hangar", "--seconds", "2", "--dump-at", times, "--dump", _cli.PathOf("d.json"));
        Assert.Equal(0, result.Code);
        return _cli.ReadJson("d.json").GetProperty("dumps").EnumerateArray().ToArray();
    }

    private static float[] Floats(JsonElement array) => array.EnumerateArray().Select(e => e.GetSingle()).ToArray();

    [Fact]
    public void Dumps_show_each_object_and_the_underscore_fields_of_game_components()
    {
        // The times are given in reverse on purpose: dumps come in the order they are taken, so
        // 0.5 is first.
        var dumps = DumpHangar("1.5,0.5");

        Assert.Equal(2, dumps.Length);
        var (early, late) = (dumps[0], dumps[1]);
        // A dump is taken at the first frame that reaches the time, so it may be up to one frame
        // late but not early; 1e-9 allows for rounding of the summed frame times.
        Assert.InRange(early.GetProperty("t").GetDouble(), 0.5 - 1e-9, 0.5 + Frame);
        Assert.InRange(late.GetProperty("t").GetDouble(), 1.5 - 1e-9, 1.5 + Frame);
        Assert.Equal("Hangar", early.GetProperty("scene").GetString());

        var objects = early.GetProperty("objects").EnumerateArray().ToArray();
        // A child's path starts with its parent's, while the name stands alone.
        Assert.Equal(["Ship", "Ship/Gun", "Spare"], objects.Select(o => o.GetProperty("path").GetString()));
        Assert.Equal(["Ship", "Gun", "Spare"], objects.Select(o => o.GetProperty("name").GetString()));
        Assert.Equal("Player", objects[0].GetProperty("tag").GetString());
        Assert.Equal([true, true, false], objects.Select(o => o.GetProperty("active").GetBoolean()));
        Assert.Equal([true, true, false], objects.Select(o => o.GetProperty("activeSelf").GetBoolean()));
        // Gun has no component of the game, and its entry is still there as an empty object.
        Assert.Empty(objects[1].GetProperty("components").EnumerateObject());
        // A rectangle belongs to interface elements only.
        Assert.All(objects, o => Assert.False(o.TryGetProperty("rect", out _)));

        // Engine base classes have underscore fields too; only the game's own are wanted.
        var ship = objects[0].GetProperty("components").GetProperty("Ship");
        Assert.Equal(["_Clock", "_Dir", "_Hull", "_Kind", "_Lives", "_Name", "_Speed"],
            ship.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.Equal(3, ship.GetProperty("_Lives").GetInt32());
        Assert.Equal(2.5f, ship.GetProperty("_Speed").GetSingle());
        Assert.Equal("Odo", ship.GetProperty("_Name").GetString());
        Assert.Equal("Scout", ship.GetProperty("_Kind").GetString());
        Assert.Equal([1f, 0f], Floats(ship.GetProperty("_Dir")));
        Assert.Equal(7, ship.GetProperty("_Hull").GetInt32());

        var lateObjects = late.GetProperty("objects").EnumerateArray().ToArray();
        var lateShip = lateObjects[0].GetProperty("components").GetProperty("Ship");
        // The values differ from those of the early dump, which shows that each dump reads the
        // fields at its own moment.
        Assert.Equal(2, lateShip.GetProperty("_Lives").GetInt32());
        Assert.Equal(4f, lateShip.GetProperty("_Speed").GetSingle());
        Assert.Equal("Odo II", lateShip.GetProperty("_Name").GetString());
        Assert.Equal("Gunship", lateShip.GetProperty("_Kind").GetString());
        Assert.Equal([0f, -1f], Floats(lateShip.GetProperty("_Dir")));

        // 2.5 units/s for the first 30 frames; 60 frames at 2.5 then 30 at 4 by 1.5 s. Children move along.
        AssertPosition([11.25f, 20, 0], objects[0]);
        AssertPosition([11.25f, 21, 0], objects[1]);
        // From 10: 60 frames at 2.5 units/s add 2.5 and 30 frames at 4 add 2, which makes 14.5.
        // The gun keeps its offset of 1 above the ship.
        AssertPosition([14.5f, 20, 0], lateObjects[0]);
        AssertPosition([14.5f, 21, 0], lateObjects[1]);
    }

    private static void AssertPosition(float[] expected, JsonElement obj)
    {
        var actual = Floats(obj.GetProperty("position"));
        Assert.Equal(3, actual.Length);
        for (var i = 0; i < 3; i++) Assert.Equal(expected[i], actual[i], 0.001f);
    }

    [Fact]
    public void An_interface_element_carries_its_canvas_rectangle_and_a_tap_at_its_centre_reaches_it()
    {
        _cli.Scenes.Add("Panel", (scene, _) =>
        {
            var ui = new Odonata.Engine.UI.UIFactory(scene.Engine);
            var canvas = ui.Canvas("Canvas");
            // A half-size group hung from the top-left corner: the rect must take both into account.
            var group = ui.Element(canvas.Transform, "Group", new Vector2(400, 300));
            // Both anchors at (0, 1), the top left of the parent, with y pointing up; that is why
            // the offset of -200 below moves the group down.
            group.AnchorMin = group.AnchorMax = new Vector2(0, 1);
            group.Pivot = new Vector2(0, 1);
            group.AnchoredPosition = new Vector2(100, -200);
            group.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            foreach (var (name, x) in new[] { ("Left", -100f), ("Right", 100f) })
            {
                var button = ui.Button(group.Transform, name, name, new Vector2(160, 80));
                button.RectTransform.AnchoredPosition = new Vector2(x, 0);
                // Each button leaves a preference with its own name, so the report tells which one
                // a tap has reached.
                button.OnClick.AddListener(() => scene.Engine.Prefs.SetInt("Tapped" + name, 1));
            }
        });

        var dumpRun = _cli.Run("sim", "--scene", "Panel", "--seconds", "0.5", "--dump-at", "0.2", "--dump", _cli.PathOf("d.json"));
        Assert.Equal(0, dumpRun.Code);
        var objects = _cli.ReadJson("d.json").GetProperty("dumps")[0].GetProperty("objects").EnumerateArray().ToArray();
        // `Single` throws when a path is missing or occurs twice, so a wrong path cannot pass
        // unnoticed.
        float[] RectOf(string path) => Floats(objects.Single(o => o.GetProperty("path").GetString() == path).GetProperty("rect"));

        Assert.Equal([0f, 0f, 1080f, 1920f], RectOf("Canvas"));
        // A rectangle is left, top, width and height with y counted down from the top: the offset
        // (100, -200) becomes 100, 200, and 400 × 300 at half scale becomes 200 × 150.
        Assert.Equal([100f, 200f, 200f, 150f], RectOf("Canvas/Group"));
        // Group centre (200, 275); the right button sits 100 group units (50 pixels) right of it, 80 × 40 pixels.
        Assert.Equal([210f, 255f, 80f, 40f], RectOf("Canvas/Group/Right"));
        Assert.Equal("Right", objects.Single(o => o.GetProperty("path").GetString() == "Canvas/Group/Right/Label").GetProperty("text").GetString());

        var r = RectOf("Canvas/Group/Right");
        // For the right button this is (210 + 40, 255 + 20) = (250, 275).
        var (cx, cy) = (r[0] + r[2] / 2, r[1] + r[3] / 2);
        // The dumped numbers go into the input script unchanged, so dump and input must use the
        // same coordinates for the tap to land.
        File.WriteAllText(_cli.PathOf("tap.txt"), $"0.2 down {cx} {cy}\n0.25 up {cx} {cy}\n");
        var tapRun = _cli.Run("sim", "--scene", "Panel", "--seconds", "0.5", "--input", _cli.PathOf("tap.txt"), "--report", _cli.PathOf("r.json"));
        Assert.Equal(0, tapRun.Code);
        var prefs = _cli.ReadJson("r.json").GetProperty("prefs");
        Assert.Equal(1, prefs.GetProperty("TappedRight").GetInt32());
        // The left button lies 100 pixels away, so its key must be missing from the report
        // altogether.
        Assert.False(prefs.TryGetProperty("TappedLeft", out _));
    }

    [Fact]
    public void Times_past_the_end_of_the_run_give_no_dump()
    {
        // Of the three times only 0 and 1 lie within the 2-second run; 9 is passed over without an
        // error, as `DumpHangar` demands exit code 0.
        var dumps = DumpHangar("0,1,9");

        Assert.Equal(2, dumps.Length);
        Assert.InRange(dumps[0].GetProperty("t").GetDouble(), 0, Frame + 1e-6);
    }
}
