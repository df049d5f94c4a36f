using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Enemies;

namespace Odonata.Game.Tests.Enemies;

/// <summary>The leader of the sands, the giant hornet and the leader of the river, flown through the engine's loop.</summary>
public sealed class LastBossTests
{
    private static Transform Hero(EnemyRig rig) => rig.Mission.Find("Dragonfly").Transform;

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>How far <paramref name="p"/> is from the segment <paramref name="a"/>–<paramref name="b"/>, across and up.</summary>
    private static float OffLine(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Xy(b) - Xy(a);
        var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(Xy(p) - Xy(a), ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(Xy(p), Xy(a) + ab * t);
    }

    [Fact]
    public void The_hornets_dive_locks_on_after_forty_steps_misses_a_hero_that_moved_and_flies_back_to_where_it_began()
    {
        using var rig = new EnemyRig(16);
        var hero = Hero(rig);
        var hornet = rig.Spawn("Enemys/Boss5", new Vector3(-1f, 2f, 0.5f));
        rig.Frames(1);
        hornet.StopAllRoutines();
        var sentinel = new Vector3(99f, 99f, 99f);
        hornet._NewPoint = sentinel;
        var start = hornet.Transform.Position;
        var aimedFrom = rig.Engine.Clock.FixedTime;
        hornet.StartRoutine(hornet.Boss5AttackSting());
        Assert.True(hornet.Stinging);
        while (hornet._NewPoint == sentinel)
        {
            // While it aims it stays put and keeps its front on the hero.
            Assert.True(Vector3.Distance(start, hornet.Transform.Position) < 1e-4f);
            rig.Frames(1);
            Assert.True(rig.Engine.Clock.FixedTime - aimedFrom < 2, "it never locked on");
        }
        Assert.InRange(rig.Engine.Clock.FixedTime - aimedFrom, 0.79, 0.83);
        var locked = hero.Position + new Vector3(0f, 0f, 0.5f);
        Assert.Equal(locked, hornet._NewPoint);
        var toHero = Vector3.Normalize(new Vector3(locked.X - start.X, locked.Y - start.Y, 0f));
        Assert.Equal(toHero.X, -hornet.Transform.Up.X, 2);
        Assert.Equal(toHero.Y, -hornet.Transform.Up.Y, 2);

        // The hero gets out of the way, and a hit lands mid-dive: neither changes the path.
        var facing = hornet.Transform.Up;
        hero.Position = new Vector3(2f, -3.5f, hero.Position.Z);
        var lives = hornet._Lives;
        var hit = false;
        var closestToLock = float.MaxValue;
        var closestToHero = float.MaxValue;
        var worstOffLine = 0f;
        var end = rig.Now + 5;
        while (true)
        {
            rig.Frames(1);
            var p = hornet.Transform.Position;
            if (!hornet.Stinging)
            {
                // Back at the start, it hands over at once to its next move, which has taken its first step.
                Assert.True(Vector3.Distance(start, p) <= 2f * 6f * 0.02f + 1e-3f, $"it ended the dive {Vector3.Distance(start, p)} from where it began");
                break;
            }
            if (!hit && Vector3.Distance(p, start) > 1.5f)
            {
                hornet.Hit(1);
                hit = true;
            }
            closestToLock = MathF.Min(closestToLock, Vector2.Distance(Xy(p), Xy(locked)));
            closestToHero = MathF.Min(closestToHero, Vector2.Distance(Xy(p), Xy(hero.Position)));
            worstOffLine = MathF.Max(worstOffLine, OffLine(p, start, locked));
            Assert.True(Vector3.Distance(facing, hornet.Transform.Up) < 1e-4f, "it turned during the dive");
            Assert.True(rig.Now < end, "the dive never ended");
        }
        Assert.True(hit);
        Assert.Equal(lives - 1, hornet._Lives);
        Assert.True(closestToLock < 0.13f, $"it turned back {closestToLock} short of the locked point");
        Assert.True(closestToHero > 2f, "it followed the hero");
        // The jolt of its flash is the only thing off the straight line.
        Assert.True(worstOffLine <= 0.011f, $"{worstOffLine} off its line");
        Assert.Equal(start, hornet._OldPoint);
        rig.AssertClean();
    }

    [Theory]
    [InlineData(12, "Enemys/Boss4", 550, 4f)]
    [InlineData(16, "Enemys/Boss5", 650, 6f)]
    [InlineData(20, "Enemys/Boss6", 650, 6f)]
    public void A_boss_killed_on_its_way_in_completes_the_mission(int level, string path, int score, float speed)
    {
        using var rig = new EnemyRig(level);
        rig.Spawner.BossSpawner(level);
        rig.Frames(3);
        var boss = rig.Spawner.GameObject.GetComponentsInChildren<Enemy>().Single(e => e.IsBoss);
        Assert.Equal(path, "Enemys/" + boss.GameObject.Name);
        Assert.True(boss.Transform.Position.Y > 2.9f, "it had already arrived");
        var y = boss.Transform.Position.Y;
        var t = rig.Engine.Clock.FixedTime;
        rig.Frames(6);
        Assert.Equal(speed, (y - boss.Transform.Position.Y) / (rig.Engine.Clock.FixedTime - t), 2);
        // The bar is up from the first step of the way in.
        Assert.True(rig.Mission.Find("BossLives").Transform.GetChild(1).GameObject.ActiveSelf);
        boss.Hit(boss._Lives);
        Assert.True(boss._Dead);
        rig.Frames(1);
        Assert.Equal(score, rig.LB._Score);
        Assert.Contains(rig.Engine.ActiveScene.AllObjects(), o => o.GetComponent<FInalBossExp>() is not null);
        if (level == 20)
        {
            Assert.Equal("EndWorld", rig.Mission.RunUntilLeft(15));
        }
        else
        {
            rig.Mission.RunUntil(() => rig.Mission.Panel.GameObject.ActiveInHierarchy, 15);
            Assert.Equal("Mission", rig.Mission.Scene);
        }
        rig.AssertClean();
    }

    /// <summary>Every shot the boss fires in <paramref name="seconds"/>: its settings, vector, and the frame it appeared in.</summary>
    private static List<(int Demage, float Speed, bool Wavy, int Range, Vector3 Vector, int Frame, string Name)> Shots(EnemyRig rig, double seconds)
    {
        var seen = new Dictionary<ObjectRef, (int, float, bool, int, Vector3, int, string)>();
        var end = rig.Now + seconds;
        var frame = 0;
        while (rig.Now < end)
        {
            rig.Frames(1);
            frame++;
            foreach (var o in rig.Engine.ActiveScene.AllObjects())
            {
                if (o.IsDestroyed || o.GetComponent<EnemyBulet>() is not { } b) continue;
                seen.TryAdd(o.Ref(), (b._Demage, b._Speed, b._Parable, b._ParableRange, b._Vector, frame, o.Name));
            }
        }
        return seen.Values.ToList();
    }

    [Fact]
    public void The_leader_of_the_sands_fires_its_gun_or_slams_the_sand_into_a_ring_of_shards()
    {
        // Immortal: forty seconds under its fire would end the mission.
        using var rig = new EnemyRig(12, god: true);
        var boss = rig.Spawn("Enemys/Boss4", new Vector3(0f, 3.5f, 0.5f));
        var shots = Shots(rig, 40);
        // The towers of the sands go on passing below with their own beetles' shots.
        var gun = shots.Where(s => s.Name == "Boss2Bullet").ToList();
        Assert.NotEmpty(gun);
        Assert.All(gun, s => Assert.Equal((5, 7f, false, 50), (s.Demage, s.Speed, s.Wavy, s.Range)));
        var rings = shots.Where(s => s.Name == "BossImpactShard").GroupBy(s => s.Frame).ToList();
        Assert.NotEmpty(rings);
        foreach (var ring in rings)
        {
            Assert.Equal(ImpactShards.Count, ring.Count());
            Assert.All(ring, s => Assert.Equal((3, 3f, false), (s.Demage, s.Speed, s.Wavy)));
            // Every way at once: the shards' directions cancel out.
            var sum = ring.Aggregate(Vector3.Zero, (a, s) => a + s.Vector);
            Assert.True(sum.Length() < 1e-3f);
        }
        Assert.Equal("Mission", rig.Mission.Scene);
        rig.AssertClean();
    }

    [Fact]
    public void The_final_boss_faces_the_hero_hops_to_within_half_a_unit_and_fires_a_spread_or_a_straight_pair_now_and_then()
    {
        using var rig = new EnemyRig(20, god: true);
        var hero = Hero(rig);
        var boss = rig.Spawn("Enemys/Boss6", new Vector3(0f, 5f, 0.5f));
        while (boss.Transform.Position.Y > 2.7f + 1e-3f) rig.Frames(1);
        rig.Frames(40);
        var shots = new Dictionary<ObjectRef, (int Demage, float Speed, bool Wavy, int Range, int Frame, Vector3 Vector)>();
        var shortBy = new List<float>();
        var target = boss._NewPoint;
        var was = boss.Transform.Position;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            rig.Frames(1);
            var p = boss.Transform.Position;
            if (boss._NewPoint != target)
            {
                // A new hop: the last one ended where the boss stood a frame ago.
                shortBy.Add(Vector2.Distance(Xy(was), Xy(target)));
                target = boss._NewPoint;
            }
            was = p;
            var toHero = Vector2.Normalize(Xy(hero.Position) - Xy(p));
            Assert.True(Vector2.Distance(toHero, -Xy(boss.Transform.Up)) < 0.05f, "it looked away from the hero");
            foreach (var o in rig.Engine.ActiveScene.AllObjects())
                if (!o.IsDestroyed && o.Name == "Boss2Bullet" && o.GetComponent<EnemyBulet>() is { } b) shots.TryAdd(o.Ref(), (b._Demage, b._Speed, b._Parable, b._ParableRange, frame, b._Vector));
        }
        // It stops as soon as it is within half a unit, a step's flight at most inside that.
        Assert.True(shortBy.Count > 30, $"{shortBy.Count} hops in a minute");
        Assert.All(shortBy, d => Assert.True(d <= 0.5f + 0.011f, $"a hop ended {d} from its spot"));
        Assert.True(shortBy.Count(d => d > 0.5f - 6f * 0.02f - 0.011f) > shortBy.Count * 0.9, "hops ran on past the half unit");

        // Each pair leaves in one frame: the wavy spread leans both ways, the straight pair flies along the boss's front.
        var pairs = shots.Values.GroupBy(s => s.Frame).ToList();
        Assert.Contains(pairs, g => g.All(s => s.Wavy));
        Assert.Contains(pairs, g => g.All(s => !s.Wavy));
        // Three hops in ten end in a pair.
        Assert.InRange(shortBy.Count / (float)pairs.Count, 2f, 6f);
        foreach (var pair in pairs)
        {
            Assert.Equal(2, pair.Count());
            var (a, b) = (pair.First(), pair.Last());
            Assert.Equal(new[] { 6f, 7f }, pair.Select(s => s.Speed).Order());
            if (a.Wavy)
            {
                Assert.All(pair, s => Assert.Equal((5, 10), (s.Demage, s.Range)));
                Assert.Equal(1f, MathF.Abs(a.Vector.X - b.Vector.X), 3);
            }
            else
            {
                Assert.All(pair, s => Assert.Equal((3, 50), (s.Demage, s.Range)));
                Assert.True(Vector3.Distance(a.Vector, b.Vector) < 1e-4f);
            }
        }
        rig.AssertClean();
    }

    /// <summary>The children the routines count on, by index: what each must carry.</summary>
    [Theory]
    [InlineData(12, "Enemys/Boss4", "Muzzle|Shadow:Animator|Impact", 2)]
    [InlineData(16, "Enemys/Boss5", "Muzzle|Shadow:Animator|Sting:ParticleSystem", 2)]
    [InlineData(20, "Enemys/Boss6", "Wings:AudioSource|Wavy1|Wavy2|GunLeft|GunRight|Shadow", 0)]
    public void Each_boss_template_has_the_children_its_routines_count_on_in_order(int level, string path, string children, int voices)
    {
        using var rig = new EnemyRig(level);
        var boss = rig.Spawn(path, new Vector3(0f, 4f, 0.5f));
        rig.Frames(1);
        var parts = children.Split('|');
        Assert.True(boss.Transform.ChildCount >= parts.Length);
        for (var i = 0; i < parts.Length; i++)
        {
            var want = parts[i].Split(':');
            var child = boss.Transform.GetChild(i).GameObject;
            Assert.Equal(want[0], child.Name);
            if (want.Length > 1) Assert.Contains(child.GetComponents<Component>(), c => c.GetType().Name == want[1]);
        }
        Assert.Equal(voices, boss.GameObject.GetComponents<Odonata.Engine.Audio.AudioSource>().Count);
        rig.AssertClean();
    }
}
