/*
 * Checks how single enemies take damage, die, score, leave the view and count as lost, by running
 * the mission scene frame by frame. Each test builds its own EnemyRig, which by default stops the
 * spawner's waves and the hero's fire, so the score, loss and life counters show only what the
 * test put in play. Enemies get a frame or more after Spawn before their state is checked, and
 * several tests then overwrite position, lives or routines to reach a case directly. Each test
 * ends with AssertClean on the rig.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Enemies;

namespace Odonata.Game.Tests.Enemies;

public sealed class EnemyModelTests
{
    [Fact]
    public void A_fly_dies_from_one_bullet_and_scores_one()
    {
        using var rig = new EnemyRig(2);
        var fly = rig.Spawn("Enemys/Fly", new Vector3(2f, 3f, 2.5f));
        rig.Frames(2);
        Assert.Equal(EnemyType.Fly, fly._EnemyType);
        Assert.Equal(1, fly._Lives);
        rig.Shoot(fly);
        // Shoot returns as soon as the bullet is gone, so one more frame is run for the kill to
        // show before destruction and score are read.
        rig.Frames(1);
        Assert.True(fly.GameObject.IsDestroyed);
        Assert.Equal(1, rig.LB._Score);
        Assert.Equal(0, rig.LB._EnemeyLost);
        rig.AssertClean();
    }

    [Fact]
    public void A_small_beetle_needs_five_bullets_and_scores_three()
    {
        using var rig = new EnemyRig(2);
        var beetle = rig.Spawn("Enemys/SwampBagM", new Vector3(2f, 4f, 1f));
        rig.Frames(2);
        // Shoot waits for each bullet to be spent, so hits land one at a time: the lives read 4,
        // 3, 2, 1, and the score must still be 0 before the fifth.
        for (var i = 1; i <= 4; i++)
        {
            rig.Shoot(beetle);
            Assert.False(beetle.GameObject.IsDestroyed);
            Assert.Equal(5 - i, beetle._Lives);
        }
        Assert.Equal(0, rig.LB._Score);
        rig.Shoot(beetle);
        rig.Frames(1);
        Assert.True(beetle.GameObject.IsDestroyed);
        Assert.Equal(3, rig.LB._Score);
        rig.AssertClean();
    }

    [Theory]
    // "Level" decides, also when level 2 is being replayed after reaching level 20.
    [InlineData(0)]
    [InlineData(1)]
    public void On_level_twenty_big_beetles_bees_and_tower_beetles_have_seventy_sixty_and_ninety_lives(int replaying)
    {
        // The rig writes Level = 20 before it runs this callback, so these keys are added beside
        // it and must not pull the lives down to another level's.
        using var rig = new EnemyRig(20, p =>
        {
            p.SetInt("LevelChoose", replaying);
            p.SetInt("ChooseL", 2);
        });
        var big = rig.Spawn("Enemys/SwampBagB", new Vector3(-2f, 4f, 3f));
        var bee = rig.Spawn("Enemys/RiverBee", new Vector3(0f, 4f, 3f));
        var tower = rig.Spawn("Enemys/TowerBag", new Vector3(2f, 4f, 1f));
        var small = rig.Spawn("Enemys/RiverBagM", new Vector3(1f, 4f, 1f));
        rig.Frames(1);
        Assert.Equal(70, big._Lives);
        Assert.Equal(0.8f, big._Speed, 5);
        Assert.Equal(60, bee._Lives);
        Assert.Equal(90, tower._Lives);
        Assert.Equal(1.3f, small._Speed, 5);
        rig.AssertClean();
    }

    [Fact]
    public void A_diving_beetle_that_leaves_at_a_side_counts_fifteen_lost()
    {
        using var rig = new EnemyRig(2);
        var beetle = rig.Spawn("Enemys/SwampBagM", new Vector3(2.5f, 0f, 1f));
        // It dives at a "hero" far to the right, so it leaves by the side, high above the bottom.
        var lure = new GameObject(rig.Engine, "Lure");
        // From about (2.5, 0) a straight line to the lure drops only 0.5 over 17.5 units, so at x
        // = 3 the beetle is still near y = 0, well above the -1 checked below.
        lure.Transform.Position = new Vector3(20f, -0.5f, 0f);
        rig.Frames(2);
        beetle._Hero = lure.Transform;
        // The beetle's own routines must stop first, or they would move it along with the dive.
        // The dive's first step runs inside StartRoutine, which is why _Attack can be checked
        // without running a frame.
        beetle.StopAllRoutines();
        beetle.StartRoutine(beetle.BagSmallAttack());
        Assert.True(beetle._Attack);
        // The time limit makes a beetle that never leaves fail the next assert instead of looping
        // forever.
        var end = rig.Now + 3;
        while (!beetle.GameObject.IsDestroyed && rig.Now < end) rig.Frames(1);
        Assert.True(beetle.GameObject.IsDestroyed);
        Assert.True(beetle.Transform.Position.X > 3f && beetle.Transform.Position.Y > -1f);
        Assert.Equal(15, rig.LB._EnemeyLost);
        rig.AssertClean();
    }

    [Fact]
    public void A_beetle_pushed_out_at_the_top_before_diving_stays_in_play()
    {
        using var rig = new EnemyRig(2);
        var beetle = rig.Spawn("Enemys/SwampBagM", new Vector3(1.5f, 4.5f, 1f));
        rig.Frames(3);
        Assert.True(beetle.GetComponent<Odonata.Engine.Rendering.SpriteRenderer>()!.IsVisible);
        // Only the position changes here; with _Attack still false, being out of view must neither
        // destroy the beetle nor count it.
        beetle.Transform.Position = new Vector3(1.5f, 7f, 1f);
        rig.Frames(3);
        Assert.False(beetle.GetComponent<Odonata.Engine.Rendering.SpriteRenderer>()!.IsVisible);
        Assert.False(beetle.GameObject.IsDestroyed);
        Assert.False(beetle._Attack);
        Assert.Equal(0, rig.LB._EnemeyLost);
        // It comes back down and on.
        rig.RunFor(3);
        Assert.False(beetle.GameObject.IsDestroyed);
        Assert.True(beetle.Transform.Position.Y < 5f);
        rig.AssertClean();
    }

    [Fact]
    public void An_enemy_that_gets_past_at_the_bottom_counts_its_kinds_amount_once()
    {
        using var rig = new EnemyRig(2);
        var big = rig.Spawn("Enemys/SwampBagB", new Vector3(2f, -4.5f, 3f));
        var end = rig.Now + 5;
        while (!big.GameObject.IsDestroyed && rig.Now < end) rig.Frames(1);
        Assert.True(big.GameObject.IsDestroyed);
        // The amount depends on the kind: 35 here against 15 for the small beetle. The exact
        // figure also catches a double count, which would give 70.
        Assert.Equal(35, rig.LB._EnemeyLost);
        rig.AssertClean();
    }

    [Fact]
    public void An_enemy_killed_as_it_leaves_the_view_is_not_counted_lost()
    {
        using var rig = new EnemyRig(2);
        var big = rig.Spawn("Enemys/SwampBagB", new Vector3(2f, -4.6f, 3f));
        rig.Frames(2);
        // It must be visible first, so that the jump to y = -7 really takes it from in view to out
        // of view.
        Assert.True(big.GetComponent<Odonata.Engine.Rendering.SpriteRenderer>()!.IsVisible);
        // In one frame: out of the view below -4.8, and shot down.
        big.Transform.Position = new Vector3(2f, -7f, 3f);
        big.Hit(1000);
        rig.Frames(3);
        Assert.True(big.GameObject.IsDestroyed);
        Assert.Equal(0, rig.LB._EnemeyLost);
        Assert.Equal(15, rig.LB._Score);
        rig.AssertClean();
    }

    [Fact]
    public void A_dead_enemy_leaving_the_view_is_not_counted()
    {
        using var rig = new EnemyRig(2);
        var fly = rig.Spawn("Enemys/Fly", new Vector3(2f, -4.6f, 2.5f));
        rig.Frames(2);
        // Setting the flag directly skips Hit, so the fly is marked dead yet still in the scene
        // when it leaves the view.
        fly._Dead = true;
        fly.Transform.Position = new Vector3(2f, -7f, 2.5f);
        rig.Frames(2);
        Assert.True(fly.GameObject.IsDestroyed);
        Assert.Equal(0, rig.LB._EnemeyLost);
        rig.AssertClean();
    }

    [Theory]
    [InlineData("Napalm")]
    [InlineData("Fugas")]
    public void Napalm_and_a_mine_take_a_hundred_lives_per_contact(string tag)
    {
        using var rig = new EnemyRig(20);
        var tower = rig.Spawn("Enemys/TowerBag", new Vector3(2f, 2f, 1f));
        var big = rig.Spawn("Enemys/RiverBagB", new Vector3(-2f, 2f, 3f));
        rig.Frames(1);
        // Raised so the tower survives both contacts: 250, then 150, then 50. The frames run while
        // the fire still overlaps show that the loss is per contact, not per frame.
        tower._Lives = 250;
        var fire = rig.Touch(tower, tag);
        rig.Frames(3);
        Assert.Equal(150, tower._Lives);
        // A second touch of the same fire, once it has parted and come back.
        fire.Transform.Position += new Vector3(0f, 3f, 0f);
        rig.Frames(3);
        // The tower's position is read again because it may have moved while the fire was away.
        fire.Transform.Position = tower.Transform.Position;
        rig.Frames(3);
        Assert.Equal(50, tower._Lives);
        // Enough for any small enemy on any level: the level-20 big beetle has 70.
        rig.Touch(big, tag);
        rig.Frames(3);
        Assert.True(big.GameObject.IsDestroyed);
        // All 15 points come from the big beetle; the tower still has 50 lives and adds nothing.
        Assert.Equal(15, rig.LB._Score);
        rig.AssertClean();
    }

    [Fact]
    public void Ramming_the_hero_hurts_it_and_the_enemy_dies_without_score()
    {
        // The rig's god option stays off, so the hero can really lose lives.
        using var rig = new EnemyRig(2);
        var bee = rig.Spawn("Enemys/SwampBee", new Vector3(0f, -3.8f, 0.5f));
        rig.Frames(3);
        Assert.True(bee.GameObject.IsDestroyed);
        Assert.Equal(100 - 5 * 5, rig.LB._Lives);
        Assert.Equal(0, rig.LB._Score);
        rig.AssertClean();
    }

    [Fact]
    public void The_boss_bar_reads_the_share_of_lives_left()
    {
        using var rig = new EnemyRig(2);
        var big = rig.Spawn("Enemys/SwampBagB", new Vector3(2f, 3f, 3f));
        rig.Frames(1);
        // Lives are set before BossLives so that 600 counts as the full bar; the hit of 300 then
        // leaves 300 / 600 = 0.5.
        big._Lives = 600;
        big.BossLives();
        var bar = rig.Mission.Find("BossLives").Transform;
        Assert.True(bar.GetChild(0).GameObject.ActiveSelf);
        Assert.True(bar.GetChild(1).GameObject.ActiveSelf);
        Assert.Same(bar.GetChild(1).GameObject.GetComponent<Odonata.Engine.UI.Image>(), big._BossLIveFill);
        big.Hit(300);
        Assert.Equal(0.5f, big._BossLIveFill!.FillAmount, 5);
        rig.AssertClean();
    }

    [Fact]
    public void A_hit_flashes_red_and_jolts_sideways_then_comes_back()
    {
        using var rig = new EnemyRig(2);
        var beetle = rig.Spawn("Enemys/SwampBagB", new Vector3(2f, 3f, 3f));
        rig.Frames(1);
        // With its routines stopped the beetle stands still, so any change in X comes from the hit
        // alone.
        beetle.StopAllRoutines();
        var sprite = beetle.GetComponent<Odonata.Engine.Rendering.SpriteRenderer>()!;
        var before = beetle.Transform.Position;
        beetle.Hit(1);
        Assert.Equal(new Odonata.Engine.Color(1f, 0.3f, 0.3f, 0.8f), sprite.Color);
        // The jolt may go to either side, so only its size is compared, and before any frame runs
        // because Hit applies it at once.
        Assert.Equal(0.01f, MathF.Abs(beetle.Transform.Position.X - before.X), 4);
        rig.RunFor(0.1);
        Assert.Equal(beetle._EnemyColor, sprite.Color);
        Assert.Equal(before.X, beetle.Transform.Position.X, 4);

        // Overlapping flashes each take back their own jolt.
        beetle.Hit(1);
        rig.Frames(1);
        beetle.Hit(1);
        beetle.Hit(1);
        rig.RunFor(0.1);
        Assert.Equal(beetle._EnemyColor, sprite.Color);
        // A single jolt of 0.01 left behind would fail this comparison to four decimals.
        Assert.Equal(before.X, beetle.Transform.Position.X, 4);
        rig.AssertClean();
    }
}
