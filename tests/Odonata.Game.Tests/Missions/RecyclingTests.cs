using Odonata.Engine;
using Odonata.Game.Core;

namespace Odonata.Game.Tests.Missions;

public sealed class RecyclingTests
{
    private static (string Picture, int Reused) Flown(bool recycle)
    {
        using var harness = BusyMission.Start(recycle);
        var engine = harness.Engine;
        engine.RunFor(40);
        harness.AssertNoExceptions();
        var objects = engine.ActiveScene.AllObjects().ToList();
        var lines = objects
            .Select(o => $"{o.Path} {o.ActiveSelf} {o.Transform.Position.X:F3} {o.Transform.Position.Y:F3} {o.Transform.Rotation.Z:F3}")
            .Order(StringComparer.Ordinal);
        var lb = GameObject.Find("Dragonfly")?.GetComponent<LivesAndBonuses>();
        var picture = $"{engine.LiveObjectCount} objects, score {lb?._Score}, lives {lb?._Lives}\n" + string.Join("\n", lines);
        return (picture, objects.Count(o => o.Generation > 0));
    }

    [Fact]
    public void A_busy_mission_plays_out_exactly_the_same_with_recycled_objects_as_with_fresh_ones()
    {
        // Every object where it is, the score and the lives: one contact heard in another order, one
        // field not put back, one callback missed or doubled would show.
        var kept = Flown(recycle: true);
        var fresh = Flown(recycle: false);
        Assert.Equal(fresh.Picture, kept.Picture);
        Assert.True(kept.Picture.Split('\n').Length > 150, "not the heavy waves");
        Assert.True(kept.Reused > 20, $"only {kept.Reused} objects on a second life");
        Assert.Equal(0, fresh.Reused);
    }
}
