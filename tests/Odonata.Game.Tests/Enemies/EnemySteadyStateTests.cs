using System.Numerics;
using Odonata.Game.Enemies;

namespace Odonata.Game.Tests.Enemies;

[Collection(AllocationCollection.Name)]
public sealed class EnemySteadyStateTests
{
    /// <summary>
    /// Fewest bytes the game thread allocates over one of five windows of <paramref name="frames"/>
    /// frames. Only worth anything while the windows are meant to be empty: one that always holds
    /// something leaves the others to carry a stray alone.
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
        // The mission clock's text changes once a second, a new string and its layout: no beetle's
        // doing, and running it would land in every other window and leave the rest to carry a stray.
        rig.LB.StopAllRoutines();
        rig.Frames(30);
        var quiet = Fewest(rig, 20);
        var spawned = rig.Now;
        var beetles = new List<Enemy>();
        for (var i = 0; i < 12; i++)
        {
            beetles.Add(rig.Spawn("Enemys/SwampBagM", new Vector3(-2.4f + 0.4f * i, 4.5f, 1f)));
            beetles.Add(rig.Spawn("Enemys/SwampBagB", new Vector3(-2.4f + 0.4f * i, 5f, 3f)));
        }
        rig.Frames(15);
        var startX = beetles.Select(b => b.Transform.Position.X).ToList();

        // All five windows end before the big beetles' first bombs (two seconds after they start at
        // the earliest), whose first copies are built, not kept ones reused.
        var flying = Fewest(rig, 20);
        Assert.True(rig.Now - spawned < 2.0, $"{rig.Now - spawned:F2} s flown: the bombs are in the windows");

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
