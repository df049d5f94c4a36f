using System.Numerics;
using System.Text.Json;

namespace Odonata.Tests.Cli;

[Collection(CliCollection.Name)]
public sealed class SimDumpTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    private readonly CliHarness _cli = new();

    public SimDumpTests()
    {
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
        var dumps = DumpHangar("1.5,0.5");

        Assert.Equal(2, dumps.Length);
        var (early, late) = (dumps[0], dumps[1]);
        Assert.InRange(early.GetProperty("t").GetDouble(), 0.5 - 1e-9, 0.5 + Frame);
        Assert.InRange(late.GetProperty("t").GetDouble(), 1.5 - 1e-9, 1.5 + Frame);
        Assert.Equal("Hangar", early.GetProperty("scene").GetString());

        var objects = early.GetProperty("objects").EnumerateArray().ToArray();
        Assert.Equal(["Ship", "Ship/Gun", "Spare"], objects.Select(o => o.GetProperty("path").GetString()));
        Assert.Equal(["Ship", "Gun", "Spare"], objects.Select(o => o.GetProperty("name").GetString()));
        Assert.Equal("Player", objects[0].GetProperty("tag").GetString());
        Assert.Equal([true, true, false], objects.Select(o => o.GetProperty("active").GetBoolean()));
        Assert.Empty(objects[1].GetProperty("components").EnumerateObject());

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
        Assert.Equal(2, lateShip.GetProperty("_Lives").GetInt32());
        Assert.Equal(4f, lateShip.GetProperty("_Speed").GetSingle());
        Assert.Equal("Odo II", lateShip.GetProperty("_Name").GetString());
        Assert.Equal("Gunship", lateShip.GetProperty("_Kind").GetString());
        Assert.Equal([0f, -1f], Floats(lateShip.GetProperty("_Dir")));

        // 2.5 units/s for the first 30 frames; 60 frames at 2.5 then 30 at 4 by 1.5 s. Children move along.
        AssertPosition([11.25f, 20, 0], objects[0]);
        AssertPosition([11.25f, 21, 0], objects[1]);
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
    public void Times_past_the_end_of_the_run_give_no_dump()
    {
        var dumps = DumpHangar("0,1,9");

        Assert.Equal(2, dumps.Length);
        Assert.InRange(dumps[0].GetProperty("t").GetDouble(), 0, Frame + 1e-6);
    }
}
