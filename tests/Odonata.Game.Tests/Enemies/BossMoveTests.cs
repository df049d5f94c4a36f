/*
 * Follows a boss from its release through the descent, the first volley and the move to a new
 * spot, and checks that killing it early wins the mission. Release has the spawner create the boss
 * and finds it among the spawner's children; BarFill and AssertFacesHero read the life bar and the
 * heading. The tests then advance an EnemyRig until a condition holds and compare positions and
 * times with the boss's speed.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.UI;
using Odonata.Game.Automation;
using Odonata.Game.Enemies;

namespace Odonata.Game.Tests.Enemies;

/// <summary>The moves every flying boss shares: the entry descent, the move to a fresh spot facing the hero, the shadow, the bar.</summary>
public sealed class BossMoveTests
{
    internal static Enemy Release(EnemyRig rig, int level)
    {
        rig.Spawner.BossSpawner(level);
        var spawner = rig.Spawner.Transform;
        for (var i = 0; i < spawner.ChildCount; i++)
            if (spawner.GetChild(i).GameObject.GetComponent<Enemy>() is { IsBoss: true } boss) return boss;
        throw new InvalidOperationException($"level {level} released no boss");
    }

    internal static Image BarFill(EnemyRig rig) => rig.Mission.Find("HUD/BossLives/Fill").GetComponent<Image>()!;

    internal static void AssertFacesHero(EnemyRig rig, Enemy boss)
    {
        var hero = rig.Mission.Find("Dragonfly").Transform.Position;
        var at = boss.Transform.Position;
        // Z is left out because the heading lies in the XY plane. With the hero straight below,
        // toHero is (0, -1), which an unturned boss matches since its Up is (0, 1).
        var toHero = Vector3.Normalize(new Vector3(hero.X - at.X, hero.Y - at.Y, 0f));
        // The front is the local down side.
        Assert.Equal(toHero.X, -boss.Transform.Up.X, 2);
        Assert.Equal(toHero.Y, -boss.Transform.Up.Y, 2);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(8, 3f)]
    public void A_boss_flies_in_to_its_height_with_its_bar_then_shoots_and_moves_to_a_spot_facing_the_hero(int level, float speed)
    {
        using var rig = new EnemyRig(level);
        var boss = Release(rig, level);
        var start = boss.Transform.Position;
        Assert.Equal(new Vector3(0f, 6f, 0.5f), start);
        rig.Frames(2);
        Assert.True(BarFill(rig).GameObject.ActiveInHierarchy, "the bar shows as the boss appears");
        Assert.Equal(1f, BarFill(rig).FillAmount, 3);

        // Straight down at its speed until 2.7, nothing fired on the way.
        var t0 = rig.Now;
        rig.Mission.RunUntil(() => boss.Transform.Position.Y <= Enemy.EntryHeight, 10);
        // The descent covers 6 - 2.7 = 3.3 units: 3.3 s at speed 1 for level 1, and 1.1 s at speed
        // 3 for level 8.
        Assert.InRange(rig.Now - t0, (6f - 2.7f) / speed - 0.1, (6f - 2.7f) / speed + 0.1);
        Assert.Equal(0f, boss.Transform.Position.X, 3);
        Assert.Empty(BossShotTests.Shots(rig));

        // Half a second on the spot, then the first volley, then the move.
        var stop = boss.Transform.Position;
        rig.RunFor(0.45);
        Assert.Equal(stop, boss.Transform.Position);
        rig.Mission.RunUntil(() => BossShotTests.Shots(rig).Count > 0, 1);
        // The shadow is found by its place among the boss's children, so reordering them breaks
        // this lookup.
        var shadow = boss.Transform.GetChild(3);
        // Moving, then still for longer than a physics step.
        var last = boss.Transform.Position;
        rig.Mission.RunUntil(() => boss.Transform.Position != last, 1);
        var still = 0;
        // A single unchanged frame may merely fall between two physics steps, so the boss counts
        // as stopped after four in a row; any movement resets the count.
        while (still < 4)
        {
            last = boss.Transform.Position;
            rig.Frames(1);
            still = last == boss.Transform.Position ? still + 1 : 0;
        }
        var spot = boss.Transform.Position;
        Assert.InRange(spot.X, -1.1f, 1.1f);
        Assert.InRange(spot.Y, 1f - 0.01f, 2.7f + 0.01f);
        Assert.Equal(0.5f, spot.Z, 3);
        // The beetle arrives exactly; the bat stops within half a unit.
        Assert.InRange(Vector3.Distance(boss._NewPoint, spot), 0f, level == 8 ? 0.5f : 1e-5f);
        AssertFacesHero(rig, boss);
        Assert.Equal(Enemy.ShadowSpot, shadow.LocalPosition);
        rig.AssertClean();
    }

    [Fact]
    public void A_boss_killed_during_its_entry_descent_completes_the_mission_and_takes_its_bar_with_it()
    {
        using var rig = new EnemyRig(1);
        var boss = Release(rig, 1);
        rig.RunFor(1);
        // After 1 s at speed 1 the boss is near height 5, well above the entry height of 2.7.
        Assert.True(boss.Transform.Position.Y > Enemy.EntryHeight, "still coming in");
        var fill = BarFill(rig);
        boss.Hit(300);
        // Half the bar is left after 300, so full life is 600 and the second hit of 300 kills.
        Assert.Equal(0.5f, fill.FillAmount, 4);
        boss.Hit(300);
        Assert.True(boss._Dead);
        Assert.False(fill.GameObject.ActiveInHierarchy, "the bar goes with the boss");
        // Checked before another frame runs, so the killing hit itself must complete the mission.
        // Single also requires that exactly one mission is recorded.
        Assert.Equal(MissionOutcome.Won, rig.Mission.Missions.Missions.Single().Outcome);
        rig.RunFor(1);
        Assert.True(boss.GameObject.IsDestroyed);
        Assert.Equal(150, rig.LB._Score);
        rig.AssertClean();
    }
}

