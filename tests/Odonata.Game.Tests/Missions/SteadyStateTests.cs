using Odonata.Engine;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Tests.Missions;

[Collection(AllocationCollection.Name)]
public sealed class SteadyStateTests
{
    /// <summary>
    /// Bytes a fixed step may cost at the heaviest waves. What is left is a routine started now and
    /// then (a hit's flash, a bolt's fade: the iterator and its handle) and the odd scenery piece;
    /// a template that stopped being recycled costs far more (the primary fire alone some 600 a step).
    /// </summary>
    private const double MostBytesPerStep = 250;

    [Fact]
    public void The_heaviest_waves_flown_by_the_autopilot_allocate_next_to_nothing_per_step()
    {
        using var harness = BusyMission.Start();
        var engine = harness.Engine;
        // The streams reach full strength within half a minute; the kept objects grow to the peak meanwhile.
        engine.RunFor(45);

        // The fewest of three windows: the runtime now and then allocates on this thread while it
        // compiles a method first met late in the mission (more so with every core busy running
        // other tests); that lands in one window. A template no longer recycled shows in all three.
        var windows = new double[3];
        for (var w = 0; w < windows.Length; w++)
        {
            long steps = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var end = engine.Clock.GameTime + 8;
            while (engine.Clock.GameTime < end)
            {
                engine.RunFrame();
                steps += engine.LastFrame.FixedSteps;
            }
            windows[w] = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / steps;
        }
        var perStep = windows.Min();

        Assert.Equal(MissionScene.Name, engine.ActiveScene.Name);
        Assert.True(engine.LiveObjectCount > 150, $"only {engine.LiveObjectCount} objects: not the heavy waves");
        Assert.True(perStep <= MostBytesPerStep, $"bytes a fixed step: {string.Join(", ", windows.Select(x => x.ToString("F0")))}");
        harness.AssertNoExceptions();
    }
}
