using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Enemies;

namespace Odonata.Game.Tests.Enemies;

/// <summary>What the first bosses fire, and how.</summary>
public sealed class BossShotTests
{
    internal static List<EnemyBulet> Shots(EnemyRig rig) =>
        rig.Engine.ActiveScene.AllObjects().Select(o => o.GetComponent<EnemyBulet>()).Where(b => b is not null && !b.GameObject.IsDestroyed).ToList()!;

    private static int Flashes(EnemyRig rig) => rig.Engine.ActiveScene.AllObjects().Count(o => o.Name == "Exp/Fire" && !o.IsDestroyed);

    [Fact]
    public void The_giant_beetles_twin_shot_swings_hard_and_its_single_shot_swings_gently_and_hits_harder()
    {
        using var rig = new EnemyRig(1, god: true);
        var boss = BossMoveTests.Release(rig, 1);
        // Shots by name, with their settings as made, the frames they were made in and their widest sideways step.
        var seen = new Dictionary<long, (string Name, int Demage, float Speed, bool Wavy, int Divisor, int Frame, int Flashes, float Swing, Vector3 Last)>();
        var frame = 0;
        while (seen.Values.Select(v => v.Name).Distinct().Count() < 2 || rig.Now < 25)
        {
            rig.Frames(1);
            frame++;
            Assert.True(rig.Now < 60, "both kinds of volley within a minute");
            foreach (var b in Shots(rig))
            {
                var p = b.Transform.Position;
                if (!seen.TryGetValue(b.GameObject.InstanceId, out var s))
                {
                    seen[b.GameObject.InstanceId] = (b.GameObject.Name, b._Demage, b._Speed, b._Parable, b._ParableRange, frame, Flashes(rig), 0f, p);
                    continue;
                }
                seen[b.GameObject.InstanceId] = s with { Swing = MathF.Max(s.Swing, MathF.Abs(p.X - s.Last.X)), Last = p };
            }
        }
        var twins = seen.Values.Where(v => v.Name == "BagBulet3").ToList();
        var singles = seen.Values.Where(v => v.Name == "BagBulet2").ToList();
        Assert.All(twins, t => Assert.Equal((3, 4f, true, 10), (t.Demage, t.Speed, t.Wavy, t.Divisor)));
        Assert.All(singles, t => Assert.Equal((5, 5f, true, 50), (t.Demage, t.Speed, t.Wavy, t.Divisor)));
        // Twins come two in one frame, each volley with its flashes.
        Assert.All(twins.GroupBy(t => t.Frame), g => Assert.Equal(2, g.Count()));
        Assert.All(twins.Concat(singles), t => Assert.True(t.Flashes > 0, "a muzzle flash with every shot"));
        // A swing of sin(y) / divisor per step: up to a tenth of a unit for the twins, a fiftieth for the singles.
        Assert.True(twins.Max(t => t.Swing) > 0.05f, $"twin swing {twins.Max(t => t.Swing)}");
        Assert.True(singles.Max(t => t.Swing) < 0.025f + 5f * 0.02f, $"single swing {singles.Max(t => t.Swing)}");
        Assert.False(boss._Dead);
        rig.AssertClean();
    }
}
