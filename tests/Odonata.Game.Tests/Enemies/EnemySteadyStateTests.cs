using System.Numerics;
using Odonata.Game.Enemies;

namespace Odonata.Game.Tests.Enemies;

[Collection(AllocationCollection.Name)]
public sealed class EnemySteadyStateTests
{
    /// <summary>
    /// Fewest bytes the game thread allocates over one of five windows of <paramref name="frames"/>
    /// frames: on a busy machine one window in a few picks up a stray allocation of the runtime's.
    /// </summary>
    private static long Fewest(EnemyRig rig, int frames)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < 5; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Frames(frames);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    [Fact]
    public void Wobbling_beetles_allocate_nothing_while_they_fly()
    {
        using var rig = new EnemyRig(2);
        rig.Frames(30);
        var quiet = Fewest(rig, 30);
        var beetles = new List<Enemy>();
        for (var i = 0; i < 12; i++)
        {
            beetles.Add(rig.Spawn("Enemys/SwampBagM", new Vector3(-2.4f + 0.4f * i, 4.5f, 1f)));
            beetles.Add(rig.Spawn("Enemys/SwampBagB", new Vector3(-2.4f + 0.4f * i, 5f, 3f)));
        }
        rig.Frames(10);
        var startX = beetles.Select(b => b.Transform.Position.X).ToList();

        var flying = Fewest(rig, 30);

        // A wobble leg is a few steps long: a routine per leg showed here as kilobytes.
        Assert.InRange(flying - quiet, long.MinValue, 256);
        Assert.All(beetles, b => Assert.False(b.GameObject.IsDestroyed));
        // They still wobble about where they started, and not all in step.
        var moved = beetles.Select((b, i) => b.Transform.Position.X - startX[i]).ToList();
        Assert.All(moved, d => Assert.InRange(MathF.Abs(d), 0f, 0.25f));
        Assert.True(moved.Distinct().Count() > 4);
        rig.AssertClean();
    }
}
