/*
 * Flies single enemies through a running mission and checks how they move, when they strike and
 * what their shots carry. Each test builds its own EnemyRig for a level, places an enemy or waits
 * for the scenery to bring one, then steps frames until the awaited event or a time limit. Shots
 * is the shared query that turns the live scene into the list of bullets still flying. Times are
 * differences of rig.Now, and each test ends with AssertClean while its rig is still alive.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Enemies;

namespace Odonata.Game.Tests.Enemies;

public sealed class SmallEnemyTests
{
    /// <summary>
    /// Bullets are looked up anew in the active scene on each call, so a list is a snapshot. The
    /// closing ! is needed because the null check in Where does not change the element type.
    /// </summary>
    private static List<EnemyBulet> Shots(EnemyRig rig) =>
        rig.Engine.ActiveScene.AllObjects().Select(o => o.GetComponent<EnemyBulet>()).Where(b => b is not null && !b.GameObject.IsDestroyed).ToList()!;

    [Theory]
    [InlineData(1, 3.6f)]
    [InlineData(20, 3.9f)]
    public void A_small_beetle_released_low_dives_at_the_hero_at_three_times_its_speed(int level, float dive)
    {
        using var rig = new EnemyRig(level);
        // At y = -1.5 the beetle already starts below the dive line of about -1.3, so one frame is
        // enough to set _Attack.
        var beetle = rig.Spawn(level == 1 ? "Enemys/SwampBagM" : "Enemys/RiverBagM", new Vector3(2f, -1.5f, 1f));
        rig.Frames(1);
        Assert.True(beetle._Attack);
        var hero = rig.Mission.Find("Dragonfly").Transform.Position;
        // Both positions are read after the frame that began the dive. Depth is left out of the
        // aim, since the hero and the beetle may differ in z and that would tilt the vector.
        var start = beetle.Transform.Position;
        // Its front, the local down side, points at where the hero was.
        var aim = Vector3.Normalize(new Vector3(hero.X - start.X, hero.Y - start.Y, 0f));
        Assert.Equal(aim.X, -beetle.Transform.Up.X, 3);
        Assert.Equal(aim.Y, -beetle.Transform.Up.Y, 3);
        // Speed is distance over the clock's own elapsed time, so a run that ends a step off 0.2 s
        // does not skew it. At 3.6 the beetle covers about 0.72 units.
        var t0 = rig.Engine.Clock.FixedTime;
        rig.RunFor(0.2);
        var travelled = Vector3.Distance(start, beetle.Transform.Position);
        var seconds = rig.Engine.Clock.FixedTime - t0;
        Assert.InRange(travelled / seconds, dive * 0.97, dive * 1.03);
        rig.AssertClean();
    }

    [Fact]
    public void A_small_beetle_descends_wobbling_near_its_start_then_dives_below_minus_one_point_three()
    {
        using var rig = new EnemyRig(1);
        var beetle = rig.Spawn("Enemys/SwampBagM", new Vector3(1f, 1f, 1f));
        // Starts above the spawn height, so the first frame of the descent replaces it.
        var lowest = 10f;
        while (!beetle._Attack)
        {
            rig.Frames(1);
            Assert.InRange(beetle.Transform.Position.X, 1f - 0.07f, 1f + 0.07f);
            // The frame that starts the dive is left out, because the beetle may already have
            // moved past the line in it.
            if (!beetle._Attack) lowest = MathF.Min(lowest, beetle.Transform.Position.Y);
            // Bounds the loop: a beetle that never dives fails here instead of hanging the run.
            Assert.True(rig.Now < 5);
        }
        // The two checks close in on the line from both sides: no higher than -1.27 once diving,
        // no lower than -1.33 while still descending.
        Assert.True(lowest > -1.3f - 0.03f);
        Assert.True(beetle.Transform.Position.Y <= -1.3f + 0.03f);
        rig.AssertClean();
    }

    [Fact]
    public void A_big_beetle_drops_a_bomb_straight_down_two_to_four_seconds_in()
    {
        using var rig = new EnemyRig(2);
        var beetle = rig.Spawn("Enemys/SwampBagB", new Vector3(2f, 4f, 3f));
        var start = rig.Now;
        while (Shots(rig).Count == 0)
        {
            rig.Frames(1);
            Assert.True(rig.Now - start < 4.1, "no bomb after 4 s");
        }
        Assert.InRange(rig.Now - start, 2.0, 4.05);
        var bomb = Shots(rig).Single();
        Assert.Equal(3, bomb._Demage);
        Assert.Equal(3f, bomb._Speed);
        Assert.False(bomb._Parable);
        // A bullet flies against its _Vector: this one points up, yet the last check sees the bomb
        // fall about 3 units in a second at speed 3.
        Assert.Equal(Vector3.UnitY, bomb._Vector);
        var at = beetle.Transform.Position;
        Assert.Equal(at.X, bomb.Transform.Position.X, 1);
        Assert.Equal(at.Y - 0.65f, bomb.Transform.Position.Y, 1);
        var y = bomb.Transform.Position.Y;
        rig.RunFor(1);
        Assert.InRange(y - bomb.Transform.Position.Y, 2.9f, 3.1f);
        rig.AssertClean();
    }

    [Fact]
    public void A_mosquito_from_the_middle_aims_at_zero_one_or_two_and_counts_four_when_it_gets_away()
    {
        using var rig = new EnemyRig(2);
        var mosquito = rig.Spawn("Enemys/Mosquito", new Vector3(0f, 5.5f, 1.5f));
        rig.Frames(1);
        var down = -mosquito.Transform.Up;
        // The line from (0, 5.5) along its front crosses y = -8 at x = k.
        var k = down.X / -down.Y * 13.5f;
        // From y = 5.5 down to -8 is 13.5 units, so k is the sideways drift per unit of fall times
        // 13.5. A drift of 0.0741 gives k = 1.
        Assert.Contains(MathF.Round(k), new[] { 0f, 1f, 2f });
        // Rounding alone would let 0.4 pass as 0, so the crossing must also lie within 0.05 of the
        // whole number.
        Assert.InRange(MathF.Abs(k - MathF.Round(k)), 0f, 0.05f);
        var end = rig.Now + 3;
        while (!mosquito.GameObject.IsDestroyed && rig.Now < end) rig.Frames(1);
        Assert.True(mosquito.GameObject.IsDestroyed);
        // Nothing shot it down, so this one mosquito leaving adds 4 to the lost count.
        Assert.Equal(4, rig.LB._EnemeyLost);
        rig.AssertClean();
    }

    [Fact]
    public void A_butterfly_grows_by_a_fifth_over_ten_steps_and_shrinks_back()
    {
        using var rig = new EnemyRig(14);
        var butterfly = rig.Spawn("Enemys/OnionBagB", new Vector3(2f, 3f, 3f));
        Assert.Equal(EnemyType.ButterFly, butterfly._EnemyType);
        var sizes = new List<float>();
        // Sampling every frame catches both ends of the swing, so the largest size shows the
        // growth and the smallest the return to 1.
        for (var i = 0; i < 60; i++)
        {
            rig.Frames(1);
            sizes.Add(butterfly.Transform.LocalScale.X);
        }
        Assert.InRange(sizes.Max(), 1.19f, 1.21f);
        Assert.InRange(sizes.Min(), 0.99f, 1.01f);
        Assert.Equal(60, butterfly._Lives);
        rig.AssertClean();
    }

    [Fact]
    public void A_bee_never_fires_on_its_first_approach_and_hovers_facing_the_hero()
    {
        using var rig = new EnemyRig(4);
        var bee = rig.Spawn("Enemys/SwampBee", new Vector3(1.5f, 5f, 3f));
        while (!bee._BeeAttack)
        {
            rig.Frames(1);
            // Checked on each frame of the approach, the arriving one included, so even a shot
            // that soon vanished would be noticed.
            Assert.Empty(Shots(rig));
            Assert.True(rig.Now < 10, "the bee never arrived");
        }
        // Arrived in the band of its spots, at the hero's depth.
        var p = bee.Transform.Position;
        Assert.InRange(p.X, -2.06f, 2.06f);
        Assert.InRange(p.Y, -1.36f, 3.56f);
        Assert.InRange(p.Z, 0.44f, 0.56f);
        Assert.Equal(new Vector3(0.15f, -0.055f, 0.1f), bee.Transform.GetChild(0).LocalPosition);
        // Sooner or later it shoots where it faces: at the hero.
        var end = rig.Now + 60;
        while (Shots(rig).Count == 0 && rig.Now < end) rig.Frames(1);
        // Also catches the loop running out of time, since an empty list fails Single as well.
        var shot = Assert.Single(Shots(rig));
        Assert.Equal(1, shot._Demage);
        Assert.Equal(4f, shot._Speed);
        var hero = rig.Mission.Find("Dragonfly").Transform.Position;
        var towards = Vector3.Normalize(new Vector3(hero.X - shot.Transform.Position.X, hero.Y - shot.Transform.Position.Y, 0f));
        // Negated because bullets fly against _Vector. A dot product over 0.95 allows about 18
        // degrees off the hero.
        Assert.True(Vector3.Dot(-shot._Vector, towards) > 0.95f);
        rig.AssertClean();
    }

    [Fact]
    public void A_tower_beetle_aims_charges_and_shoots_at_the_hero()
    {
        using var rig = new EnemyRig(2);
        var beetle = rig.Spawn("Enemys/TowerBag", new Vector3(-2f, 2f, 1f));
        var animator = beetle.GetComponent<Odonata.Engine.Animation.Animator>()!;
        var start = rig.Now;
        // Negative means the "Cell" state has not been seen; if it never is, the range check on
        // charged fails.
        var charged = -1.0;
        while (Shots(rig).Count == 0)
        {
            rig.Frames(1);
            if (charged < 0 && animator.GetCurrentStateName() == "Cell") charged = rig.Now - start;
            // At most 8 + 5 + 1.7 s.
            Assert.True(rig.Now - start < 14.8, "no shot after 14.7 s");
        }
        var fired = rig.Now - start;
        // 6 to 8 s, then 3 to 5 s, then the 1.7 s charge.
        Assert.InRange(charged, 9.0, 13.1);
        Assert.InRange(fired - charged, 1.65, 1.75);
        var shot = Shots(rig).Single();
        Assert.Equal((2, 5f, false), (shot._Demage, shot._Speed, shot._Parable));
        var hero = rig.Mission.Find("Dragonfly").Transform.Position;
        // Aimed from the spawn point, which holds only because this beetle stays where it was put.
        var towards = Vector3.Normalize(new Vector3(hero.X, hero.Y, 0f) - new Vector3(-2f, 2f, 0f));
        Assert.True(Vector3.Dot(-shot._Vector, towards) > 0.99f);
        // Child 0 is the template's "Muzzle", so the shot must leave from there rather than from
        // the beetle's centre.
        Assert.Equal(beetle.Transform.GetChild(0).Position.X, shot.Transform.Position.X, 1);
        rig.Frames(2);
        Assert.Equal("Stay", animator.GetCurrentStateName());
        rig.AssertClean();
    }

    [Fact]
    public void A_tower_beetle_carried_low_blows_up_into_sixteen_wavy_bullets_without_score()
    {
        using var rig = new EnemyRig(2);
        var beetle = rig.Spawn("Enemys/TowerBag", new Vector3(2f, -2f, 1f));
        rig.Frames(2);
        Assert.False(beetle.GameObject.IsDestroyed);
        // Nothing carries this beetle, so the test moves it by hand. It survived two frames at -2,
        // and -2.3 is past the line at -2.25.
        beetle.Transform.Position = new Vector3(2f, -2.3f, 1f);
        rig.Frames(1);
        Assert.True(beetle.GameObject.IsDestroyed);
        var shots = Shots(rig);
        Assert.Equal(16, shots.Count);
        Assert.All(shots, s => Assert.Equal((2, 5f, true, 30), (s._Demage, s._Speed, s._Parable, s._ParableRange)));
        Assert.All(shots, s => Assert.Equal(1f, s._Vector.Length(), 3));
        Assert.Equal(0, rig.LB._Score);
        Assert.Equal(0, rig.LB._EnemeyLost);
        rig.AssertClean();
    }

    [Fact]
    public void The_scenerys_towers_carry_a_tower_beetle_that_counts_until_it_blows_up_low()
    {
        using var rig = new EnemyRig(3, god: true);
        var end = rig.Now + 10;
        while (rig.Spawner.Towers() == 0)
        {
            rig.Frames(1);
            Assert.True(rig.Now < end, "no tower in 10 s");
        }
        var tower = rig.Mission.Find("SplashSpawner").Transform.Children.First(t => t.GameObject.CompareTag("Tower"));
        // A tower's child 0 is its platform and child 1 the beetle riding on it.
        var beetle = tower.GetChild(1).GameObject.GetComponent<Enemy>()!;
        Assert.Equal(EnemyType.TowerBag, beetle._EnemyType);
        Assert.Equal(73, beetle._Lives);
        // The deadline is set afresh, so the ride down gets 120 s however long the tower took to
        // appear.
        end = rig.Now + 120;
        while (!beetle.GameObject.IsDestroyed)
        {
            rig.Frames(1);
            Assert.True(rig.Now < end, $"the beetle rode on: {beetle.Transform.Position} {tower.Position} {beetle.RunningRoutineCount} {beetle.Enabled}");
        }
        // Below -2.25, at most the second of the pause after a shot (0.2 units of scrolling) late.
        Assert.True(beetle.Transform.Position.Y < -2.25f && beetle.Transform.Position.Y > -2.46f, $"blew up at {beetle.Transform.Position.Y}");
        rig.Frames(1);
        Assert.False(tower.GameObject.IsDestroyed);
        // Its platform alone: Towers() no longer counts it.
        Assert.Equal(1, tower.ChildCount);
        // At least 16, not exactly: aimed shots fired on the way down may still be flying beside
        // the burst.
        Assert.True(Shots(rig).Count >= 16);
        Assert.Equal(0, rig.LB._Score);
        Assert.Equal(0, rig.LB._EnemeyLost);
        rig.AssertClean();
    }
}
