using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Enemies;

namespace Odonata.Game.Tests.Automation;

public sealed class LastBossAutopilotTests
{
    [Fact]
    public void The_autopilot_gets_out_of_the_hornets_dive_every_time()
    {
        // The test mode's short clock and empty sky bring the hornet at once.
        using var f = new Flight(16, bot: true, test: true);
        Enemy? hornet = null;
        var end = f.Engine.Clock.GameTime + 120;
        while (hornet is null || hornet.Transform.Position.Y > Enemy.EntryHeight + 1e-3f)
        {
            f.Step();
            hornet ??= GameObject.Find("EnemysSpawner")!.GetComponentsInChildren<Enemy>().FirstOrDefault(e => e.IsBoss);
            Assert.True(f.Engine.Clock.GameTime < end, "no hornet");
        }
        f.Run(1);
        var lb = f.Hero.GameObject.GetComponent<Odonata.Game.Core.LivesAndBonuses>()!;
        var closest = float.MaxValue;
        for (var dive = 0; dive < 6; dive++)
        {
            // Whatever it was doing, it takes aim now.
            hornet.StopAllRoutines();
            hornet.StartRoutine(hornet.Boss5AttackSting());
            var limit = f.Engine.Clock.GameTime + 5;
            while (hornet.Stinging)
            {
                f.Step();
                var gap = Vector2.Distance(new Vector2(hornet.Transform.Position.X, hornet.Transform.Position.Y), new Vector2(f.Hero.Position.X, f.Hero.Position.Y));
                closest = MathF.Min(closest, gap);
                Assert.True(f.Engine.Clock.GameTime < limit);
            }
            f.Run(1.5);
        }
        // A ram would have cost the hero 100: the whole of its lives.
        Assert.True(lb._Lives > 0, "the hornet rammed the hero");
        Assert.True(closest > 1f, $"the hornet came within {closest} of the hero");
        Assert.Equal(0, f.Engine.ExceptionCount);
    }

    /// <summary>
    /// The primary gun alone, half a minute under each of the last bosses, with the bonuses and
    /// mines of the sky in its way now and then: a bot that let them be would take next to nothing.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(16)]
    [InlineData(20)]
    public void The_autopilot_keeps_its_gun_on_the_last_bosses(int level)
    {
        using var f = new Flight(level, bot: true, test: true, god: true);
        Enemy? boss = null;
        var end = f.Engine.Clock.GameTime + 120;
        while (boss is null || boss.Transform.Position.Y > Enemy.EntryHeight + 1e-3f)
        {
            f.Step();
            boss ??= GameObject.Find("EnemysSpawner")!.GetComponentsInChildren<Enemy>().FirstOrDefault(e => e.IsBoss);
            Assert.True(f.Engine.Clock.GameTime < end, "no boss");
        }
        var lives = boss._Lives;
        var from = f.Engine.Clock.GameTime;
        // Half a minute, or until a mine's arc, which kills a boss outright, ends the fight early.
        while (f.Engine.Clock.GameTime < from + 30 && !boss._Dead) f.Step();
        var perSecond = (lives - boss._Lives) / (f.Engine.Clock.GameTime - from);
        Assert.True(perSecond >= 4, $"the boss lost only {perSecond:0.0} lives a second");
        Assert.Equal(0, f.Engine.ExceptionCount);
    }
}
