/*
 * Checks what a mission sends or carries besides enemies: bonus pods, drifting mines and the towed
 * cargo box. The tests start from Quiet, which switches the enemy spawner off, so that contacts
 * come from what the test places. Pod and Touch put a still pod in the scene and bring tagged
 * bodies to it, while the spawner tests let the clock run and count what appears. For the box, one
 * test calls Hold at chosen points and the other moves the hero frame by frame and watches the box
 * follow.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Bonuses;
using Odonata.Game.Enemies;
using static Odonata.Game.Tests.Company.CompanyRig;

namespace Odonata.Game.Tests.Company;

public sealed class BonusTests
{
    /// <summary>
    /// Places a pod of the given kind and stops its drift, so that a later touch at its position
    /// meets it. One frame runs before it is returned, and callers then read fields such as
    /// _Cracks.
    /// </summary>
    private static Bonus Pod(Missions.MissionRig rig, string kind, Vector3 at)
    {
        var obj = GameObject.Instantiate(Templates.Load("Objects/Bonus")!, at, Quaternion.Identity);
        var bonus = obj.GetComponent<Bonus>()!;
        bonus.SetName(kind);
        obj.GetComponent<Drift>()!.Enabled = false;
        rig.Engine.RunFrame();
        return bonus;
    }

    /// <summary>Something tagged <paramref name="tag"/> touches the pod and goes.</summary>
    private static void Touch(Missions.MissionRig rig, Bonus pod, string tag)
    {
        // The body stays for a few frames so that physics reports the contact, and a few more pass
        // after its removal so that the next touch counts as a new one.
        var poke = Poke(rig.Engine, tag, pod.Transform.Position);
        rig.RunFor(0.06);
        GameObject.Destroy(poke);
        rig.RunFor(0.06);
    }

    [Theory]
    [InlineData("MonetSimple", "Exp/ExpMonet5")]
    [InlineData("MonetBig", "Exp/ExpMonet50")]
    [InlineData("Lives", "Exp/ExpLives")]
    public void Only_the_third_shot_opens_a_bonus_and_nothing_but_shots_counts(string kind, string burst)
    {
        using var rig = Quiet(5);
        // The hero's own rounds would also count as hits on the pod.
        rig.LB.StopFire();
        // Below full, so that the Lives bonus has a visible effect: 40 becomes 100.
        rig.LB._Lives = 40;
        var coins = rig.LB.Monets();
        var pod = Pod(rig, kind, new Vector3(1f, 1f, 0f));
        var cracks = pod._Cracks!;
        Assert.False(cracks.Enabled);

        foreach (var tag in new[] { "Rocket", "Player", "Explode", "Enemy" }) Touch(rig, pod, tag);
        // Four touches by other tags have cost the pod none of its hits.
        Assert.Equal(Bonus.Hits, pod._Live);

        Touch(rig, pod, "bullet");
        Assert.True(cracks.Enabled);
        // The first sprite is kept to show that the second hit changes the cracks and doesn't
        // merely leave them on.
        var first = cracks.Sprite;
        Touch(rig, pod, "bullet");
        Assert.False(pod.GameObject.IsDestroyed);
        Assert.NotEqual(first, cracks.Sprite);
        // Two hits pay nothing; the reward comes only with the third.
        Assert.Equal(coins, rig.LB.Monets());

        Touch(rig, pod, "bullet");
        Assert.True(pod.GameObject.IsDestroyed);
        Assert.Contains(rig.Engine.ActiveScene.AllObjects(), o => !o.IsDestroyed && o.Name == burst);
        // Expected coins gained and lives afterwards: the coin kinds leave the 40 lives alone, and
        // Lives fills them to 100 without paying coins.
        var (gained, lives) = kind switch { "MonetSimple" => (5, 40), "MonetBig" => (50, 40), _ => (0, 100) };
        Assert.Equal(coins + gained, rig.LB.Monets());
        Assert.Equal(lives, rig.LB._Lives);
        // The mission record counts the opened bonus once under its kind.
        Assert.Equal(1, rig.Missions.Missions[0].Bonuses[kind]);
        rig.AssertClean();
    }

    [Fact]
    public void Each_kind_has_its_own_look()
    {
        using var rig = Quiet(5);
        var looks = BonusSpawner.Kinds.Select(k => Pod(rig, k, Vector3.Zero).GetComponent<SpriteRenderer>()!.Sprite).ToList();
        Assert.All(looks, Assert.NotNull);
        // As many different sprites as kinds means that no two kinds share one.
        Assert.Equal(BonusSpawner.Kinds.Length, looks.Distinct().Count());
        rig.AssertClean();
    }

    /// <summary>
    /// The rows bracket the limits: 70 lives still allow a health bonus and 71 don't; with 50
    /// lives, 76 seconds left allow it and 74 don't.
    /// </summary>
    [Theory]
    // campaign level, lives, seconds left of the mission's time, may a health bonus come
    [InlineData(1, 50, 120, true)]
    [InlineData(5, 70, 76, true)]
    [InlineData(5, 71, 150, false)]
    [InlineData(5, 50, 74, false)]
    public void Health_comes_only_early_to_a_hurt_hero_and_the_first_level_has_no_big_coins(int level, int lives, int left, bool health)
    {
        using var rig = Quiet(level);
        rig.LB._Lives = lives;
        // The mission clock is held as minutes and seconds, so 76 becomes 1 and 16.
        rig.LB._Min = left / 60;
        rig.LB._Sec = left % 60;
        var spawner = rig.Find("BonusSpawner").GetComponent<BonusSpawner>()!;
        // Draw is random. With 400 draws a permitted kind is all but certain to turn up, which
        // lets a missing one be read as forbidden.
        var drawn = Enumerable.Range(0, 400).Select(_ => spawner.Draw()).ToHashSet();
        Assert.Equal(health, drawn.Contains("Lives"));
        Assert.Equal(level != 1, drawn.Contains("MonetBig"));
        Assert.Contains("MonetSimple", drawn);
        rig.AssertClean();
    }

    [Fact]
    public void The_first_bonus_waits_a_sixth_of_the_clock_and_more_and_drifts_in_from_above()
    {
        // Level 3: 180 s, so the first comes 40 to 50 s in.
        using var rig = Quiet(3, god: true);
        // A sixth of 180 s is 30 s, and 10 to 20 s more give the 40 to 50 s. The watch of 60 s
        // covers that span, and exactly one pod may be seen in it.
        var seen = rig.Seen(60, o => o.GetComponent<Bonus>() is not null);
        var first = Assert.Single(seen);
        Assert.InRange(first.At.X, -2.01f, 2.01f);
        // The pod must first be seen above 5, so it enters from the top and doesn't pop up in
        // view.
        Assert.True(first.At.Y > 5f, $"first seen at {first.At}");
        rig.AssertClean();
    }

    /// <summary>
    /// The last two rows separate the campaign level from the replayed one: level 8 replaying 9 has
    /// no mines, level 9 replaying 2 has them.
    /// </summary>
    [Theory]
    // campaign level, replay of, mines
    [InlineData(8, 0, false)]
    [InlineData(9, 0, true)]
    [InlineData(8, 9, false)]
    [InlineData(9, 2, true)]
    public void Mines_drift_in_from_the_ninth_campaign_level_on(int level, int replay, bool mines)
    {
        using var rig = Quiet(level, p =>
        {
            // A replay of 0 stands for none, so the two replay keys stay unset.
            if (replay == 0) return;
            p.SetInt("LevelChoose", 1);
            p.SetInt("ChooseL", replay);
        }, god: true);
        // The first comes 40 to 59 s in.
        Assert.Empty(rig.Seen(39.5, o => o.GetComponent<Fugas>() is not null));
        // Together with the 39.5 s before, this reaches 60.5 s, just past the latest arrival at 59
        // s.
        var seen = rig.Seen(21, o => o.GetComponent<Fugas>() is not null);
        Assert.Equal(mines ? 1 : 0, seen.Count);
        rig.AssertClean();
    }

    [Fact]
    public void A_mine_goes_off_when_shot_and_not_when_the_hero_or_an_enemy_touches_it()
    {
        using var rig = Quiet(9);
        // A round from the hero would set the mine off before the touches are tried.
        rig.LB.StopFire();
        var mine = GameObject.Instantiate(Templates.Load("Objects/Fugas")!, new Vector3(0f, 0f, 0f), Quaternion.Identity);
        // Without drift the mine stays at the centre, where the hero, the enemy and the shot are
        // brought to it.
        mine.GetComponent<Drift>()!.Enabled = false;
        rig.RunFor(0.1);
        Assert.Equal("Fugas", mine.Tag);

        var hero = rig.Find("Dragonfly").Transform;
        hero.Position = mine.Transform.Position;
        rig.RunFor(0.2);
        // The hero is moved away first, so that the next contact is the enemy's alone.
        hero.Position = new Vector3(0f, -3.8f, 0f);
        var fly = GameObject.Instantiate(Templates.Load("Enemys/Fly")!, mine.Transform.Position, Quaternion.Identity).GetComponent<Enemy>()!;
        rig.RunFor(0.1);
        Assert.False(mine.IsDestroyed);
        // The enemy took the mine's 100.
        Assert.True(fly._Dead || fly.GameObject.IsDestroyed);
        // The mine's first child is its shadow, which keeps a fixed offset; the small tolerance is
        // for float rounding.
        Assert.True(Vector3.Distance(mine.Transform.Position + Fugas.ShadowOffset, mine.Transform.GetChild(0).Position) < 1e-4f);

        Poke(rig.Engine, "bullet", mine.Transform.Position);
        rig.RunFor(0.05);
        Assert.True(mine.IsDestroyed);
        Assert.Contains(rig.Engine.ActiveScene.AllObjects(), o => !o.IsDestroyed && o.Name == "Exp/FugasExp");
        rig.AssertClean();
    }

    /// <summary>
    /// The box is put at z 0.7. A pinned one ends at z 2, while the last row is already inside and
    /// keeps 0.7, so z tells whether Hold moved it. The rows show the sides at -2 and 2 and the
    /// bottom at -4.
    /// </summary>
    [Theory]
    // where the box is put, where it is held
    [InlineData(2.5f, 0f, 2f, 0f, 2f)]
    [InlineData(-3f, 1f, -2f, 1f, 2f)]
    [InlineData(0.5f, -4.5f, 0.5f, -4f, 2f)]
    [InlineData(3f, -6f, 2f, -4f, 2f)]
    [InlineData(1f, -1f, 1f, -1f, 0.7f)]
    public void The_cargo_box_is_pinned_inside_the_view(float x, float y, float heldX, float heldY, float heldZ)
    {
        using var rig = Quiet(6);
        var box = rig.Find("Box").GetComponent<Box>()!;
        // The box hangs on springs, and they must pull towards the hero's body.
        Assert.All(box.GetComponents<Odonata.Engine.Physics.SpringJoint2D>(), s => Assert.Equal(rig.Find("Dragonfly").GetComponent<Odonata.Engine.Physics.Rigidbody2D>(), s.ConnectedBody));
        box.Transform.Position = new Vector3(x, y, 0.7f);
        box.Hold();
        Assert.Equal(new Vector3(heldX, heldY, heldZ), box.Transform.Position);
        // The rope runs from the box, where it was before it was held, to the hero.
        Assert.Equal(new Vector3(x, y, 0.7f), box._Line!.GetPosition(0));
        Assert.Equal(rig.Find("Dragonfly").Transform.Position, box._Line.GetPosition(1));
        rig.AssertClean();
    }

    [Fact]
    public void The_towed_box_stays_in_view_while_the_hero_flies_about()
    {
        using var rig = Quiet(6);
        var hero = rig.Find("Dragonfly").Transform;
        var box = rig.Find("Box").Transform;
        // Low left, high right and low right: the targets press the box against both sides and the
        // bottom and also give it room to hang.
        foreach (var to in new[] { new Vector3(-2.4f, -4f, 0f), new Vector3(2.4f, 3f, 0f), new Vector3(2.4f, -4.2f, 0f) })
        {
            // At a finger's quick pace, not in a jump.
            while (hero.Position != to)
            {
                var step = to - hero.Position;
                // The last step lands exactly on the target, because the loop ends only on
                // equality. With 0.1 left the hero is set to the target; a full step of 0.12 would
                // overshoot it.
                hero.Position = step.Length() < 0.12f ? to : hero.Position + Vector3.Normalize(step) * 0.12f;
                rig.Engine.RunFrame();
                // Checked after each frame, so that a brief swing out of view also fails.
                Assert.InRange(box.Position.X, -2f, 2f);
                Assert.True(box.Position.Y >= -4f, $"box at {box.Position}");
            }
            // Time for the swing to die down before the distance to the hero is judged.
            rig.RunFor(2);
            Assert.InRange(box.Position.X, -2f, 2f);
            Assert.True(box.Position.Y >= -4f, $"box at {box.Position}");
            // Distance is taken in x and y only, since a pinned box has a z of its own.
            Assert.True(Vector2.Distance(new Vector2(box.Position.X, box.Position.Y), new Vector2(hero.Position.X, hero.Position.Y)) < 1.6f, $"box at {box.Position}, hero at {hero.Position}");
            // Where there is room it hangs under the hero on its ropes, never on top of it.
            if (hero.Position.Y > 0f) Assert.True(box.Position.Y < hero.Position.Y - 0.8f, $"box at {box.Position}, hero at {hero.Position}");
        }
        rig.AssertClean();
    }
}
