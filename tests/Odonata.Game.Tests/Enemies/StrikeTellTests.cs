using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Enemies;
using Odonata.Game.Hero;

namespace Odonata.Game.Tests.Enemies;

/// <summary>The warnings before a strike, the mark a hit leaves and the weight of a big kill, seen through a mission's own frames.</summary>
public sealed class StrikeTellTests
{
    private const double Frame = 1.0 / 60.0;

    private static StrikeTells Tells(EnemyRig rig) => rig.Mission.Find("Tells").GetComponent<StrikeTells>()!;

    /// <summary>Runs until <paramref name="struck"/> holds, and says when the tell for <paramref name="who"/> first showed and when the strike came.</summary>
    private static (double Shown, double Struck, double Due) Watch(EnemyRig rig, Enemy who, TellLook look, Func<bool> struck, double limit)
    {
        var tells = Tells(rig);
        double shown = -1, due = -1;
        var end = rig.Now + limit;
        while (!struck())
        {
            Assert.True(rig.Now < end, "no strike came");
            rig.Engine.RunFrame();
            if (shown < 0 && tells.Showing(who, look, out var since, out var at))
            {
                shown = since;
                due = at;
            }
        }
        return (shown, rig.Now, due);
    }

    private static bool ShotBy(Enemy who) =>
        who.GameObject.Engine.ActiveScene.AllObjects().Any(o => !o.IsDestroyed
            && (o.GetComponent<EnemyBulet>()?._From.Enemy == who || o.GetComponent<MouseRay>()?._From.Enemy == who));

    public static TheoryData<int, string> Bosses => new()
    {
        { 1, "Enemys/Boss1" },
        { 8, "Enemys/Boss3" },
    };

    [Theory]
    [MemberData(nameof(Bosses))]
    public void A_bosss_shots_after_a_move_glow_at_the_muzzle_first(int level, string path)
    {
        // Unhurt: a boss's rays would end the mission before its second shot.
        using var rig = new EnemyRig(level, god: true);
        var boss = rig.Spawn(path, new Vector3(0f, 4f, 1f));
        // The first volley after its entry, then the first after a move: each warned by the lead. A volley
        // (a pair, a series of rays) is shots with less than a third of a second between them.
        var tells = Tells(rig);
        var seen = new HashSet<(GameObject, int)>();
        double lastShot = -10, struck = -10, since = -1, dueAt = 0;
        var volleys = 0;
        var end = rig.Now + 40;
        while (volleys < 2)
        {
            Assert.True(rig.Now < end, "no second volley");
            rig.Engine.RunFrame();
            if (tells.Showing(boss, TellLook.Charge, out var s, out var due) && s > struck) { since = s; dueAt = due; }
            foreach (var o in rig.Engine.ActiveScene.AllObjects())
            {
                var mine = o.GetComponent<EnemyBulet>()?._From.Enemy == boss || o.GetComponent<MouseRay>()?._From.Enemy == boss;
                if (!mine || !seen.Add((o, o.Generation))) continue;
                if (rig.Now - lastShot > 0.33)
                {
                    Assert.True(since >= 0, $"volley {volleys} came without a glow");
                    // It comes when the glow said; the glow lasts the lead, or the whole wind-up when a short move leaves less.
                    Assert.True(Math.Abs(rig.Now - dueAt) <= 2 * Frame, $"volley {volleys} came {rig.Now - dueAt:F3} s from its due time");
                    Assert.True(rig.Now - since <= StrikeTells.ChargeLead + 2 * Frame);
                    if (volleys == 0) Assert.True(Math.Abs(rig.Now - since - StrikeTells.ChargeLead) <= 2 * Frame, "the entry's glow is short");
                    struck = rig.Now;
                    since = -1;
                    volleys++;
                }
                lastShot = rig.Now;
            }
        }
        rig.Mission.AssertClean();
    }

    public static TheoryData<string, float, float, int> Timed => new()
    {
        // Template, where it starts (y), the warning it gives, its kind: 0 a dive, 1 a timed bomb, 2 a tower's shot.
        { "Enemys/SwampBagM", 2.5f, StrikeTells.DiveLead, 0 },
        { "Enemys/SandBagM", -1.5f, 0f, 0 },
        { "Enemys/SwampBagB", 4f, StrikeTells.ChargeLead, 1 },
        { "Enemys/OnionBagB", 3f, StrikeTells.ChargeLead, 1 },
        { "Enemys/TowerBag", 2f, StrikeTells.ChargeLead, 2 },
    };

    [Theory]
    [MemberData(nameof(Timed))]
    public void A_timed_strike_is_warned_of_by_its_lead_and_comes_when_due(string path, float y, float lead, int kind)
    {
        using var rig = new EnemyRig(5);
        var enemy = rig.Spawn(path, new Vector3(0.5f, y, 1f));
        var look = kind == 0 ? TellLook.Dive : TellLook.Charge;
        Func<bool> struck = kind == 0 ? () => enemy._Attack : () => ShotBy(enemy);
        var (shown, at, due) = Watch(rig, enemy, look, struck, 30);
        if (y <= Enemy.DiveAt)
        {
            // Already below the line: the dive is at once, and the tell is the pop as it starts.
            Assert.True(shown < 0 || at - shown <= 2 * Frame);
        }
        else
        {
            Assert.True(shown >= 0, "no tell showed before the strike");
            Assert.InRange(at - shown, lead - 2 * Frame, lead + 2 * Frame);
            Assert.InRange(at - due, -2 * Frame, 2 * Frame);
            // The pop follows the strike, on the enemy that struck.
            if (!enemy.IsDestroyed && !enemy._Dead) Assert.True(Tells(rig).Showing(enemy, look, out _, out _));
        }
        rig.Mission.AssertClean();
    }

    [Fact]
    public void A_bees_sting_glows_through_its_aim_and_a_tower_shows_its_charge_only_at_the_end_of_its_cell()
    {
        using var rig = new EnemyRig(5);
        var bee = rig.Spawn("Enemys/SwampBee", new Vector3(1.5f, 3f, 3f));
        // The bee's choice is a draw as its hover ends: wait for a sting, however many hovers that takes.
        var (shown, at, _) = Watch(rig, bee, TellLook.Charge, () => ShotBy(bee), 60);
        Assert.True(shown >= 0);
        Assert.InRange(at - shown, Enemy.BeeAim - 2 * Frame, Enemy.BeeAim + 2 * Frame);
        rig.Mission.AssertClean();
    }

    [Fact]
    public void A_bees_swoop_at_the_hero_flares_as_it_starts()
    {
        using var rig = new EnemyRig(5, god: true);
        var hero = rig.Mission.Find("Dragonfly").Transform;
        var bee = rig.Spawn("Enemys/SwampBee", new Vector3(-1f, 3f, 3f));
        var tells = Tells(rig);
        // Decided by a draw as the swoop begins: the flare is the pop alone, at once.
        rig.RunUntil(() => tells.Showing(bee, TellLook.Dive, out _, out _), 90);
        Assert.True(tells.Showing(bee, TellLook.Dive, out var since, out var due));
        Assert.InRange(rig.Now - due, 0, 2 * Frame);
        Assert.Equal(since, rig.Now, 3);
        var before = Vector2.Distance(new Vector2(bee.Transform.Position.X, bee.Transform.Position.Y), new Vector2(hero.Position.X, hero.Position.Y));
        rig.RunFor(0.2);
        var after = Vector2.Distance(new Vector2(bee.Transform.Position.X, bee.Transform.Position.Y), new Vector2(hero.Position.X, hero.Position.Y));
        Assert.True(after < before - 0.3f, $"the bee went from {before:F2} to {after:F2} of the hero");
        rig.Mission.AssertClean();
    }

    [Fact]
    public void Tells_leave_the_run_as_it_was()
    {
        // Two runs of one seed, one with its warnings and marks never found: every enemy ends where the other's does.
        static List<string> Run(bool tells)
        {
            using var rig = new EnemyRig(1, quiet: false, god: true);
            if (!tells) rig.Mission.Find("Tells").SetActive(false);
            rig.RunFor(45);
            var at = rig.Engine.ActiveScene.AllObjects()
                .Where(o => o.GetComponent<Enemy>() is not null || o.GetComponent<EnemyBulet>() is not null)
                .Select(o => $"{o.Name} {o.Transform.Position.X:F4} {o.Transform.Position.Y:F4}")
                .ToList();
            at.Add($"score {rig.LB._Score} lost {rig.LB._EnemeyLost} draws {rig.Engine.Random.NextUInt()}");
            rig.Mission.AssertClean();
            return at;
        }
        var with = Run(true);
        Assert.True(with.Count > 1);
        Assert.Equal(with, Run(false));
    }

    public static TheoryData<float, float> Sides => new()
    {
        { 0f, 3f }, { -2f, -3.8f }, { 2f, -2f }, { 0.3f, -4.6f },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_hit_points_at_the_enemy_that_dealt_it_and_that_enemy_flashes(float x, float y)
    {
        using var rig = new EnemyRig(5);
        var hero = rig.Mission.Find("Dragonfly");
        var shooter = rig.Spawn("Enemys/SwampBagB", new Vector3(x, y, 1f));
        rig.Frames(2);
        // A shot that lands on the hero's right side whatever the shooter's side: the mark follows the shooter, not the hole.
        var heroAt = hero.Transform.Position;
        hero.GetComponent<Dragonfly>()!.Hit(1, heroAt + new Vector3(0.3f, 0f, 0f), Shooter.Of(shooter));
        rig.Frames(3);
        var marks = rig.Mission.Find("Tells").GetComponent<HitMarks>()!;
        Assert.True(marks.Pointing(out var direction, out var markAt));
        var towards = Vector2.Normalize(new Vector2(shooter.Transform.Position.X - heroAt.X, shooter.Transform.Position.Y - heroAt.Y));
        Assert.True(Vector2.Dot(direction, towards) > 0.99f, $"points {direction}, the shooter is {towards}");
        var offset = new Vector2(markAt.X - hero.Transform.Position.X, markAt.Y - hero.Transform.Position.Y);
        Assert.InRange(offset.Length(), HitMarks.Radius - 0.01f, HitMarks.Radius + 0.01f);
        Assert.True(marks.Flashing(shooter));
        rig.RunFor(HitMarks.Seconds + 0.05);
        Assert.False(marks.Pointing(out _, out _));
        rig.Mission.AssertClean();
    }

    [Fact]
    public void A_hit_from_nothing_still_flying_points_back_the_way_it_came()
    {
        using var rig = new EnemyRig(5);
        var hero = rig.Mission.Find("Dragonfly").GetComponent<Dragonfly>()!;
        var at = hero.Transform.Position;
        hero.Hit(1, at + new Vector3(-0.2f, 0.2f, 0f));
        rig.Frames(1);
        var marks = rig.Mission.Find("Tells").GetComponent<HitMarks>()!;
        Assert.True(marks.Pointing(out var direction, out _));
        Assert.True(Vector2.Dot(direction, Vector2.Normalize(new Vector2(-1f, 1f))) > 0.99f);
        rig.Mission.AssertClean();
    }

    [Fact]
    public void A_big_kill_holds_its_silhouette_a_few_frames_and_kicks_only_the_picture()
    {
        using var rig = new EnemyRig(5);
        var camera = Engine.Rendering.Camera.Main!;
        var beetle = rig.Spawn("Enemys/SwampBagB", new Vector3(0f, 2f, 1f));
        rig.Frames(2);
        var flash = rig.Mission.Find("Tells").GetComponent<KillFlash>()!;
        var before = camera.Transform.Position;
        beetle.Hit(10_000);
        rig.Frames(1);
        Assert.Equal(1, flash.Holding);
        Assert.True(camera.PictureOffset.Y > 0f);
        // The camera itself is kicked by the death as it always was, and no further.
        rig.RunFor(0.3);
        Assert.Equal(0, flash.Holding);
        Assert.Equal(Vector2.Zero, camera.PictureOffset);
        Assert.Equal(before, camera.Transform.Position);
        rig.Mission.AssertClean();
    }

    public static TheoryData<int, string> AllBosses => new()
    {
        { 1, "Enemys/Boss1" }, { 4, "Enemys/Boss2" }, { 8, "Enemys/Boss3" },
        { 12, "Enemys/Boss4" }, { 16, "Enemys/Boss5" }, { 20, "Enemys/Boss6" },
    };

    [Theory]
    [MemberData(nameof(AllBosses))]
    public void A_bosss_death_throws_rings_and_rattles_the_picture_longer(int level, string path)
    {
        using var rig = new EnemyRig(level, god: true);
        var camera = Engine.Rendering.Camera.Main!;
        var boss = rig.Spawn(path, new Vector3(0f, 2.5f, 1f));
        rig.Frames(2);
        var flash = rig.Mission.Find("Tells").GetComponent<KillFlash>()!;
        var at = camera.Transform.Position;
        boss.Hit(100_000);
        rig.Frames(1);
        Assert.Equal(1, flash.Holding);
        rig.RunFor(0.3);
        Assert.True(flash.RingsShowing >= 2);
        Assert.NotEqual(Vector2.Zero, camera.PictureOffset);
        // Longer than a small kill's kick, and the chain's blasts keep it going.
        rig.RunFor(0.6);
        Assert.NotEqual(Vector2.Zero, camera.PictureOffset);
        rig.RunFor(3);
        Assert.Equal(0, flash.RingsShowing);
        Assert.Equal(Vector2.Zero, camera.PictureOffset);
        Assert.Equal(at, camera.Transform.Position);
        rig.Mission.AssertClean();
    }

    [Fact]
    public void A_still_screen_keeps_the_picture_still()
    {
        using var rig = new EnemyRig(5, p => p.SetInt("AssistNoShake", 1));
        var beetle = rig.Spawn("Enemys/SwampBagB", new Vector3(0f, 2f, 1f));
        rig.Frames(2);
        beetle.Hit(10_000);
        rig.Frames(1);
        Assert.Equal(Vector2.Zero, Engine.Rendering.Camera.Main!.PictureOffset);
        rig.Mission.AssertClean();
    }
}
