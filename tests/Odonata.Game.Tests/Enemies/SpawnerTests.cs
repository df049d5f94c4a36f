/*
 * Checks what the enemy spawner releases and when, and how a mission's final phase follows once
 * time is up. The level table is read from a bare spawner; the schedule tests run a rig with
 * quiet: false and god: true, and Releases(seconds) returns each enemy let go in that span with
 * its name, kind, time and local position. The final-phase tests call TimeOff and watch the PlaceX
 * point, which switches on only after the sky and the towers are clear. The last test loads the
 * templates themselves, world by world.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.App;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Enemies;
using Odonata.Game.Hero;
using Odonata.Game.Objectives;

namespace Odonata.Game.Tests.Enemies;

public sealed class SpawnerTests
{
    // level, five first/between, three, fly, big beetle, mosquito, bee
    [Theory]
    [InlineData(1, 4, 10, 8, 10, 10, 15, 29, 29, 5, 15, 13, 25)]
    [InlineData(4, 4, 9, 8, 9, 9, 13, 26, 26, 5, 13, 13, 23)]
    [InlineData(7, 1, 5, 3, 3, 6, 4, 10, 10, 3, 2, 4, 8)]
    [InlineData(10, 3, 8, 7, 8, 8, 10, 20, 20, 4, 10, 13, 20)]
    [InlineData(11, 1, 4, 3, 2, 6, 2, 8, 8, 3, 1, 4, 6)]
    [InlineData(16, 3, 6, 6, 6, 6, 7, 14, 14, 3, 7, 13, 17)]
    [InlineData(18, 1, 4, 3, 2, 3, 2, 8, 7, 3, 1, 4, 5)]
    [InlineData(19, 3, 6, 6, 6, 6, 6, 11, 11, 2, 6, 13, 16)]
    [InlineData(20, 2, 5, 6, 5, 5, 5, 10, 10, 2, 5, 13, 15)]
    public void The_stream_timings_follow_the_level_table(int level, float f5, float t5, float f3, float t3, float ff, float tf, float fb, float tb, float fm, float tm, float fe, float te)
    {
        // Timings only fills the fields, so a spawner with no game object or mission is enough.
        var s = new EnemysSpawner();
        s.Timings(level);
        // Delay is the wait before a stream's first release and Time the gap between later ones.
        // Level 7's 1 and 5 put the fives at 1, 6, 11 and 16 s.
        Assert.Equal((f5, t5), (s._DelayLadyBag5, s._TimeLadyBag5));
        Assert.Equal((f3, t3), (s._DelayLadyBag3, s._TimeLadyBag3));
        Assert.Equal((ff, tf), (s._DelayFly, s._TimeFly));
        Assert.Equal((fb, tb), (s._DelayBag, s._TimeBag));
        Assert.Equal((fm, tm), (s._DelayMosquito, s._TimeMosquito));
        Assert.Equal((fe, te), (s._DelayBee, s._TimeBee));
    }

    [Fact]
    public void Level_three_has_no_bees_and_level_four_brings_them_after_thirteen_seconds()
    {
        // The block disposes level three's rig before level four's is built, so the two missions
        // do not run side by side.
        using (var three = new EnemyRig(3, quiet: false, god: true))
        {
            var seen = three.Releases(60);
            Assert.DoesNotContain(seen, r => r.Kind == EnemyType.Bee);
            // Shows that the streams did run; otherwise an empty list would satisfy the check for
            // no bees.
            Assert.Contains(seen, r => r.Kind == EnemyType.BagSmall);
            three.AssertClean();
        }
        using var four = new EnemyRig(4, quiet: false, god: true);
        // Forty seconds hold two bee releases, at 13 and 13 + 23 = 36 s; the third would come at
        // 59.
        var bees = four.Releases(40).Where(r => r.Kind == EnemyType.Bee).ToList();
        Assert.Equal("SwampBee", bees[0].Name);
        Assert.InRange(bees[0].At, 13.0, 13.1);
        // Then every 23 seconds.
        Assert.InRange(bees[1].At, 36.0, 36.15);
        four.AssertClean();
    }

    [Fact]
    public void Level_seven_sends_its_first_five_formation_after_one_second_then_every_five()
    {
        using var rig = new EnemyRig(7, quiet: false, god: true);
        var seen = rig.Releases(17);
        // A five-formation is the one with beetles a whole unit up (its outer pair).
        var fives = seen.Where(r => r.Kind == EnemyType.BagSmall && r.Local.Y > 0.9f).Select(r => r.At).Distinct().ToList();
        // Releases at 1, 6, 11 and 16 s fall within the 17 s; the next would be at 21.
        Assert.Equal(4, fives.Count);
        Assert.InRange(fives[0], 1.0, 1.05);
        for (var i = 1; i < fives.Count; i++) Assert.InRange(fives[i] - fives[i - 1], 4.98, 5.02);
        // Mosquitoes every 2 seconds from 3 s; each formation of five is five beetles in a V.
        var mosquitoes = seen.Where(r => r.Kind == EnemyType.Mosquito).Select(r => r.At).ToList();
        Assert.InRange(mosquitoes[0], 3.0, 3.05);
        Assert.InRange(mosquitoes[1] - mosquitoes[0], 1.98, 2.02);
        // Beetles of one formation share their release time. The threes start at 3 s, so none of
        // them mix with the first five at 1 s.
        var first = seen.Where(r => r.Kind == EnemyType.BagSmall && Math.Abs(r.At - fives[0]) < 1e-6).Select(r => r.Local).ToList();
        Assert.Equal(5, first.Count);
        // Rocks: the fly slot holds the bat, the mosquitoes are black.
        Assert.Contains(seen, r => r.Name == "Mouse");
        Assert.All(seen.Where(r => r.Kind == EnemyType.Mosquito), r => Assert.Equal("MosquitoBlack", r.Name));
        rig.AssertClean();
    }

    [Fact]
    public void A_replay_uses_the_chosen_level_for_the_schedule_and_the_templates()
    {
        // The saved level is 20, while LevelChoose marks a replay and ChooseL names level 3, which
        // the spawner must follow.
        using var rig = new EnemyRig(20, p =>
        {
            p.SetInt("LevelChoose", 1);
            p.SetInt("ChooseL", 3);
        }, quiet: false, god: true);
        Assert.Equal(3, rig.Spawner._level);
        // Level 20 would give 5 here, so 10 shows that the chosen level set the timings.
        Assert.Equal(10f, rig.Spawner._TimeLadyBag5);
        var seen = rig.Releases(40);
        Assert.DoesNotContain(seen, r => r.Kind == EnemyType.Bee);
        Assert.All(seen, r => Assert.DoesNotContain("River", r.Name));
        var bag = seen.First(r => r.Kind == EnemyType.BagBig);
        Assert.Equal("SwampBagB", bag.Name);
        // Level 20 would send its first big beetle at 10 s.
        Assert.InRange(bag.At, 27.0, 27.05);
        // The enemy itself reads "Level": a level-20 beetle in the swamp.
        rig.AssertClean();
    }

    [Fact]
    public void Doubled_streams_release_twice_the_enemies_half_an_interval_apart()
    {
        static List<(string Name, EnemyType Kind, double At, Vector3 Local)> Run(int streams)
        {
            // The spawner exists only once the scene is loaded, so Streams is set from the
            // SceneLoaded handler and not directly in setUp.
            using var rig = new EnemyRig(20, quiet: false, god: true, setUp: e => e.Scenes.SceneLoaded += scene =>
                GameObject.Find("EnemysSpawner")!.GetComponent<EnemysSpawner>()!.Streams = streams);
            var seen = rig.Releases(45);
            rig.AssertClean();
            return seen;
        }
        var one = Run(1);
        var two = Run(2);
        foreach (var kind in one.Select(r => r.Kind).Distinct())
        {
            // Whole releases (a formation is several enemies at one moment), each stream's end may cut one.
            var ones = one.Where(r => r.Kind == kind).Select(r => r.At).Distinct().ToList();
            var twos = two.Where(r => r.Kind == kind).Select(r => r.At).Distinct().ToList();
            // For the fives of level 20, one stream releases at 2, 7 and so on to 42, nine times
            // in 45 s. The second copy runs from 4.5 to 44.5, nine more, and 18 lies within 17 to
            // 19.
            Assert.InRange(twos.Count, 2 * ones.Count - 1, 2 * ones.Count + 1);
            // The first copy keeps the game's own times; the second falls between them.
            Assert.All(ones, t => Assert.Contains(twos, u => Math.Abs(u - t) < 0.05));
        }
        var fives = two.Where(r => r.Kind == EnemyType.BagSmall && r.Local.Y > 0.9f).Select(r => r.At).Distinct().Order().ToList();
        // Half of level 20's gap of 5 s.
        Assert.InRange(fives[1] - fives[0], 2.45, 2.55);
    }

    [Fact]
    public void The_flies_of_a_pair_swing_to_opposite_sides()
    {
        using var rig = new EnemyRig(2, quiet: false, god: true);
        // The hero's fire is stopped so that it cannot shoot a fly before the pair is compared.
        rig.LB.StopFire();
        rig.Releases(10.2);
        var flies = rig.Spawner.Transform.Children.Select(c => c.GameObject.GetComponent<Enemy>()).Where(e => e is { _EnemyType: EnemyType.Fly }).ToList();
        Assert.Equal(2, flies.Count);
        // Sorted downwards, so it does not matter which fly of the pair was released first.
        Assert.Equal([1, -1], flies.Select(f => f!._vector).Order().Reverse().ToArray());
        rig.Frames(20);
        var right = flies.Single(f => f!._vector == 1)!;
        var left = flies.Single(f => f!._vector == -1)!;
        Assert.Equal(right.Transform.Position.Y, left.Transform.Position.Y, 4);
        // The pair mirrors about x = 0, so one x is the negative of the other while the heights
        // agree.
        Assert.Equal(right.Transform.Position.X, -left.Transform.Position.X, 3);
        rig.AssertClean();
    }

    [Fact]
    public void In_test_mode_no_enemy_is_released_but_the_final_phase_still_runs()
    {
        using var rig = new EnemyRig(2, p => p.SetInt("Test", 1), quiet: false, god: true);
        Assert.True(rig.Spawner._IsTest);
        // In test mode no stream routine is started at all, rather than started and left idle.
        Assert.Equal(0, rig.Spawner.RunningRoutineCount);
        var seen = rig.Releases(60);
        Assert.Empty(seen);
        // 40 s at ten times the speed: the time is up, the sky is clear, the point is switched on.
        Assert.True(rig.LB._Stop);
        // This test never calls SpawnPlace, so the mission's own run must have put the point
        // there.
        Assert.True(rig.LB._PlaceXS!.GetComponent<PlaceX>()!.IsOn());
        rig.AssertClean();
    }

    [Fact]
    public void The_final_phase_of_level_two_shows_the_banner_stops_the_heros_fire_and_switches_the_point_on()
    {
        using var rig = new EnemyRig(2, quiet: false, god: true);
        rig.RunFor(12);
        // Without enemies in the sky the later check that they hold up the phase would prove
        // nothing.
        Assert.NotEqual(0, rig.Spawner.Transform.ChildCount);
        // SpawnPlace fills _PlaceXS, so it has to run before the point is read.
        rig.LB.SpawnPlace();
        var place = rig.LB._PlaceXS!.GetComponent<PlaceX>()!;
        rig.LB.TimeOff();
        // The streams are gone and a single routine is left, the one that waits for a clear sky.
        Assert.Equal(1, rig.Spawner.RunningRoutineCount);
        // The enemies still in the sky hold it up.
        rig.RunFor(1);
        Assert.False(place.IsOn());
        foreach (var c in rig.Spawner.Transform.Children) c.GameObject.GetComponent<Enemy>()!.DeathNoScore();
        // The deaths show in ChildCount only after a frame has run.
        rig.Frames(1);
        Assert.Equal(0, rig.Spawner.Transform.ChildCount);
        var banner = Camera.Main!.GetComponent<AudioVolume>()!._BossImage!.GetComponent<Odonata.Engine.UI.Image>()!;
        // Still hidden just after the sky clears, so the check after the next 0.35 s sees the
        // banner come up.
        Assert.False(banner.Enabled && banner.Opacity > 0f);
        rig.RunFor(0.35);
        // The banner comes up as the final phase begins.
        Assert.True(banner.Enabled && banner.Opacity > 0f);
        var hero = rig.Mission.Find("Dragonfly");
        Assert.True(hero.GetComponent<Weapons>()!._StopFire);
        Assert.Equal(0, hero.GetComponent<Dragonfly>()!.RunningRoutineCount);
        Assert.False(place.IsOn());
        // The banner and the ceasefire come first; the point follows within these 3 s.
        rig.RunFor(3);
        Assert.True(place.IsOn());
        // Nothing more is released.
        Assert.Empty(rig.Releases(20));
        rig.AssertClean();
    }

    private const string WithTower = "MissionWithTower";

    [Fact]
    public void The_final_phase_waits_for_a_tower_that_still_carries_its_beetle()
    {
        // A scene of its own puts one tower under a SplashSpawner before the mission is built
        // around it. The platform is added first, to keep the beetle as child 1.
        using var rig = new EnemyRig(2, setUp: e => e.Scenes.Register(WithTower, scene =>
        {
            var spawner = new GameObject(scene.Engine, "SplashSpawner");
            var tower = new GameObject(scene.Engine, "Tower", spawner.Transform) { Tag = "Tower" };
            new GameObject(scene.Engine, "Platform", tower.Transform);
            new GameObject(scene.Engine, "TowerBag", tower.Transform);
            new GameObject(scene.Engine, "Stone", spawner.Transform);
            MissionScene.Build(scene, new Odonata.Game.Content.Scenes.RunOptions { Headless = true });
        }), start: WithTower);
        // The rider is a plain object without an Enemy component and still counts, so Towers()
        // goes by the tower and its children. The untagged stone is not counted.
        Assert.Equal(1, rig.Spawner.Towers());
        rig.LB.SpawnPlace();
        var place = rig.LB._PlaceXS!.GetComponent<PlaceX>()!;
        rig.LB.TimeOff();
        // With a clear sky the point comes on in under 4 s, so after 6 s only the tower can be
        // holding it back.
        rig.RunFor(6);
        Assert.False(place.IsOn());
        GameObject.Destroy(rig.Mission.Find("SplashSpawner/Tower/TowerBag"));
        rig.Frames(1);
        Assert.Equal(0, rig.Spawner.Towers());
        // Roughly the 0.35 s and 3 s that the phase takes in the test above.
        rig.RunFor(3.4);
        Assert.True(place.IsOn());
        rig.AssertClean();
    }

    [Fact]
    public void Every_enemy_of_every_world_has_a_template_of_its_kind()
    {
        using var rig = new EnemyRig(2);
        // Steps through levels 1, 5, 9, 13 and 17, one for each world.
        for (var level = 1; level <= 20; level += 4)
        {
            var paths = EnemysSpawner.WorldTemplates(level);
            // Matched to the paths by position, so the order of WorldTemplates is part of what is
            // checked, and a sixth path would run past the end.
            EnemyType[] kinds = [EnemyType.BagSmall, EnemyType.Fly, EnemyType.BagBig, EnemyType.Bee, EnemyType.Mosquito];
            for (var i = 0; i < paths.Count; i++)
            {
                var obj = GameObject.Instantiate(Templates.Load(paths[i])!);
                var enemy = obj.GetComponent<Enemy>()!;
                // The meadows' big beetle is a butterfly.
                var kind = paths[i] == "Enemys/OnionBagB" ? EnemyType.ButterFly : kinds[i];
                Assert.Equal(kind, enemy._EnemyType);
                Assert.NotNull(obj.GetComponent<SpriteRenderer>()!.Sprite);
                Assert.True(obj.Transform.ChildCount > 0, $"{paths[i]} has no shadow");
                GameObject.Destroy(obj);
            }
        }
        // The tower beetle is loaded by its own path because it is not among the five kinds of a
        // world's list.
        var tower = GameObject.Instantiate(Templates.Load("Enemys/TowerBag")!);
        Assert.Equal(EnemyType.TowerBag, tower.GetComponent<Enemy>()!._EnemyType);
        // The order of the children matters: shots start from child 0, so a shadow placed first
        // would move the muzzle.
        Assert.Equal("Muzzle", tower.Transform.GetChild(0).GameObject.Name);
        Assert.Equal("Shadow", tower.Transform.GetChild(1).GameObject.Name);
        rig.AssertClean();
    }
}
