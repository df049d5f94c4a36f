/*
 * Plays the mission scene on a headless MissionRig to check LivesAndBonuses, the hero's component
 * that keeps lives, lost enemies, score, coins, timed bonuses and the mission clock. A test seeds
 * the preference store in the rig's constructor, before the scene starts, because level, language
 * and test mode are read from there. It then advances game time, calls the component directly as a
 * hit or pickup would, and reads back its fields, the HUD, the mission log and the store. The
 * timing tests sample just before and just after a deadline, so their run lengths belong together.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Automation;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Tests.Missions;

public class MissionControllerTests
{
    /// <summary>
    /// Lives start at 100 and each point of a hit costs five: hits of 7 and 6 leave 100 - 35 - 30 =
    /// 35. Hits of 15 and 10 leave 25 and then -25, so the count itself is not held at zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20 }, 0, true)]
    [InlineData(new[] { 19 }, 5, false)]
    [InlineData(new[] { 7, 6 }, 35, false)]
    [InlineData(new[] { 10, 10 }, 0, true)]
    [InlineData(new[] { 15, 10 }, -25, true)]
    public void Hits_cost_five_lives_each_and_the_hero_dies_at_zero_or_below(int[] hits, int lives, bool dead)
    {
        using var rig = new MissionRig(p => p.SetInt("Level", 3));
        rig.RunFor(0.5);
        foreach (var hit in hits) rig.LB.Hit(hit);
        rig.RunFor(0.1);

        var lb = rig.LB;
        Assert.Equal(lives, lb._Lives);
        Assert.Equal(dead, lb._GameOver);
        // The bar is clamped where the count is not: -25 lives still draw as an empty bar.
        Assert.Equal(Math.Clamp(lives / 100f, 0f, 1f), lb._LivesImg!.FillAmount, 3);
        Assert.Equal(dead ? MissionOutcome.Failed : MissionOutcome.None, rig.Missions.Missions.Single().Outcome);
        Assert.Equal(lives, rig.Missions.Missions.Single().Lives);
        if (dead)
        {
            Assert.False(lb._Sprite!.Enabled);
            // Child 3 of the hero is its shadow, which has to vanish with the sprite.
            Assert.False(lb.Transform.GetChild(3).GameObject.ActiveSelf);
            Assert.False(lb.GetComponent<PolygonCollider2D>()!.Enabled);
            Assert.False(lb._PauseBtn!.Interactable);
            // Dead is dead: later hits, losses and points change nothing.
            lb.Hit(5);
            lb.EnemyLost(50);
            lb.Score(10);
            Assert.Equal(lives, lb._Lives);
            Assert.Equal(0, lb._EnemeyLost);
            Assert.Equal(0, lb._Score);
        }
        rig.AssertClean();
    }

    [Fact]
    public void Under_god_mode_hits_cost_nothing()
    {
        using var rig = new MissionRig(p => p.SetInt("Level", 2), god: true);
        rig.RunFor(0.2);
        // A hit of 20 takes all 100 lives when god mode is off, so an untouched count here is down
        // to the flag.
        rig.LB.Hit(20);
        rig.RunFor(0.2);
        Assert.Equal(100, rig.LB._Lives);
        Assert.False(rig.LB._GameOver);
    }

    /// <summary>
    /// The limit is strict and works on the sum: 50 + 50 = 100 is still allowed, while 60 + 41 =
    /// 101 fails the mission.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100 }, false)]
    [InlineData(new[] { 50, 50 }, false)]
    [InlineData(new[] { 101 }, true)]
    [InlineData(new[] { 60, 41 }, true)]
    public void Above_a_hundred_lost_enemies_the_mission_fails_saying_the_enemy_is_in_the_rear(int[] lost, bool fails)
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 5);
            p.SetInt("Score", 300);
        });
        rig.RunFor(2.5);
        rig.LB.Score(40);
        foreach (var n in lost) rig.LB.EnemyLost(n);
        rig.RunFor(1.5);

        Assert.Equal(fails, rig.LB._GameOver);
        // The bar is full at 100 lost enemies and stays at 1 beyond that, so 101 does not overfill
        // it.
        Assert.Equal(Math.Min(lost.Sum() / 100f, 1f), rig.LB._EnemyLostImg!.FillAmount, 3);
        if (!fails)
        {
            Assert.DoesNotContain("Filed", rig.MessageText.Content);
            return;
        }
        Assert.Equal("Mission Filed ! The enemy is in the rear !", rig.MessageText.Content);
        // The points of a failed mission are kept, and the way back is to the hub.
        Assert.Equal(340, rig.Prefs.GetInt("Score"));
        Assert.Equal("Room", rig.RunUntilLeft(10));
        Assert.Equal("Filed", rig.Prefs.GetString("Mission"));
        rig.AssertClean();
    }

    /// <summary>
    /// Language codes are matched with their case: "eng" is not "Eng" and leaves the line empty
    /// instead of falling back to English.
    /// </summary>
    [Theory]
    [InlineData("Eng", "Mission Filed !")]
    [InlineData("Ger", "Mission fehlgeschlagen !")]
    [InlineData("Chn", "任务失败了！")]
    [InlineData("eng", "")]
    public void Dying_by_lives_shows_only_the_first_sentence_in_the_chosen_language(string lang, string text)
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 6);
            p.SetString("Lang", lang);
        });
        rig.RunFor(2.5);
        rig.LB.Hit(20);
        // Seen keeps the position of each object's first frame, so At is where a blast appeared
        // even if it moves or is gone by the end.
        var blasts = rig.Seen(1.5, o => o.Name.StartsWith("Exp/", StringComparison.Ordinal));
        Assert.Equal(text, rig.MessageText.Content);
        // One big blast where the hero was, then five small ones scattered round it.
        Assert.Single(blasts, b => b.Obj.Name == "Exp/ExplodeBag" && b.At == MissionScene.HeroStart);
        var small = blasts.Where(b => b.Obj.Name == "Exp/ExplodeSmall").ToList();
        Assert.Equal(5, small.Count);
        // The scatter is bounded on each axis by itself, so a blast may stand up to 0.3 away in
        // both x and y.
        Assert.All(small, b => Assert.True(MathF.Abs(b.At.X - MissionScene.HeroStart.X) <= 0.3f && MathF.Abs(b.At.Y - MissionScene.HeroStart.Y) <= 0.3f));
    }

    [Fact]
    public void A_second_angled_fire_bonus_runs_until_twenty_seconds_after_it()
    {
        using var rig = new MissionRig(p => p.SetInt("Level", 9));
        rig.RunFor(0.5);
        rig.LB.Bonus("WeaponAngle");
        rig.RunFor(5);
        rig.LB.Bonus("WeaponAngle");
        // The second bonus came at 5.5 s and so ends at 25.5 s. The two checks fall at 25.3 s and
        // 25.7 s, well past 20.5 s, when the first would have ended.
        rig.RunFor(19.8);
        Assert.True(rig.LB.IsInvoking("AngleOff"), "the first bonus's end was cancelled by the second");
        rig.RunFor(0.4);
        Assert.False(rig.LB.IsInvoking("AngleOff"));
    }

    [Fact]
    public void Rapid_fire_during_angled_fire_ends_the_angled_fire_and_lasts_twenty_seconds_itself()
    {
        // Half a minute of level 9's waves would bring the hero down before the bonuses are over.
        using var rig = new MissionRig(p => p.SetInt("Level", 9), god: true);
        rig.RunFor(0.5);
        rig.LB.Bonus("WeaponAngle");
        rig.RunFor(8);
        rig.LB.Bonus("WeaponX2");
        Assert.False(rig.LB.IsInvoking("AngleOff"));
        // Rapid fire starts at 8.5 s and ends at 28.5 s; the checks on either side of it fall at
        // 28.3 s and 28.7 s.
        rig.RunFor(19.8);
        Assert.True(rig.LB.IsInvoking("WX2Off"));
        rig.RunFor(0.4);
        Assert.False(rig.LB.IsInvoking("WX2Off"));
        // An angled bonus in turn cancels the pending end of rapid fire.
        rig.LB.Bonus("WeaponX2");
        rig.LB.Bonus("WeaponAngle");
        Assert.False(rig.LB.IsInvoking("WX2Off"));
        Assert.True(rig.LB.IsInvoking("AngleOff"));
    }

    /// <summary>
    /// The hit of 8 first takes 40 lives, leaving 60. MonetSimple adds 5 coins and MonetBig 50, so
    /// both turn 120 into 175, and Lives brings 60 back to 100. Names are matched with their case,
    /// so "monetbig" adds nothing, and Shield touches neither count.
    /// </summary>
    [Theory]
    [InlineData(new[] { "MonetSimple" }, 125, 60)]
    [InlineData(new[] { "MonetBig", "MonetSimple" }, 175, 60)]
    [InlineData(new[] { "Lives" }, 120, 100)]
    [InlineData(new[] { "Shield", "monetbig" }, 120, 60)]
    public void Coin_and_life_bonuses(string[] bonuses, int coins, int lives)
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 2);
            p.SetInt("Monets", 120);
        });
        rig.RunFor(0.3);
        rig.LB.Hit(8);
        foreach (var b in bonuses) rig.LB.Bonus(b);
        Assert.Equal(coins, rig.LB.Monets());
        Assert.Equal("x " + coins, rig.LB._MonetText!.Content);
        Assert.Equal(lives, rig.LB.Lives());
        Assert.Equal(lives / 100f, rig.LB._LivesImg!.FillAmount, 3);
    }

    /// <summary>
    /// LevelChoose decides which key names the level in play: at 1 it is ChooseL, so the second row
    /// plays level 7 although Level is 2; at 0 ChooseL is ignored. An unknown language empties the
    /// title but leaves the clock and goal as they are.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1, "Eng", 150, false, "02 : 30", "Mission - Swamp\nLevel 2")]
    [InlineData(2, 1, 7, "Eng", 50, false, "00 : 50", "Mission - Rocks\nLevel 7")]
    [InlineData(15, 1, 12, "Fra", 150, true, "02 : 30", "Mission - Désert\nNiveau 12")]
    [InlineData(19, 0, 1, "Rus", 270, false, "04 : 30", "Миссия - Река\nУровень 19")]
    [InlineData(8, 0, 1, "Klingon", 240, true, "04 : 00", "")]
    public void The_level_in_play_sets_clock_goal_and_title(int level, int replay, int chosen, string lang, int seconds, bool boss, string clock, string title)
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", level);
            p.SetInt("LevelChoose", replay);
            p.SetInt("ChooseL", chosen);
            p.SetString("Lang", lang);
        });
        // Short enough to read the clock before its first one-second step, so it still shows the
        // full time.
        rig.RunFor(0.1);
        var lb = rig.LB;
        Assert.Equal(replay == 1 ? chosen : level, lb._Level);
        Assert.Equal(seconds, lb.TimeForLevel());
        Assert.Equal(boss, lb.BossInLevel());
        Assert.Equal(clock, lb._TimeText!.Content);
        Assert.Equal(title, rig.MessageText.Content);
        Assert.Equal(replay == 1 ? chosen : level, rig.Missions.Missions.Single().Level);
    }

    [Fact]
    public void Test_mode_runs_a_forty_second_clock_ten_times_as_fast_then_stops_the_world()
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 18);
            p.SetInt("Test", 1);
        }, scenery: true);
        rig.RunFor(0.1);
        Assert.Equal(10f, rig.Engine.Clock.TimeScale);
        Assert.Equal("00 : 40", rig.LB._TimeText!.Content);
        // The movers are looked up while the clock runs; the same objects are compared again after
        // time-out.
        var movers = new[] { "SplashSpawner/Bush", "River/Segment A", "River/Segment B" }.Select(rig.Find).ToList();

        var frames = rig.Engine.Clock.FrameCount;
        rig.RunUntil(() => rig.LB.IsStop(), 60);
        // Forty steps of a second, then the one that runs out: at ten times speed a few hundred frames.
        Assert.InRange(rig.Now, 40.9, 41.5);
        // At ten times speed a frame of 1/60 s moves the game on by 1/6 s, so 41 s take about 246
        // frames.
        Assert.InRange(rig.Engine.Clock.FrameCount - frames, 240, 260);
        Assert.Equal("00 : 00", rig.LB._TimeText.Content);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);

        var before = movers.Select(m => m.Transform.Position).ToList();
        // The time scale is back at 1, so the clock runs on during this second; equal positions
        // mean the movers themselves have stopped.
        rig.RunFor(1);
        Assert.Equal(before, movers.Select(m => m.Transform.Position).ToList());
        rig.AssertClean();
    }

    [Fact]
    public void Below_level_seventeen_the_river_keeps_flowing_after_time_out()
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 16);
            p.SetInt("Test", 1);
        }, scenery: true);
        rig.RunUntil(() => rig.LB.IsStop(), 60);
        var river = rig.Find("River/Segment A");
        var y = river.Transform.Position.Y;
        rig.RunFor(1);
        // The segment moves at speed -1, about one unit down in this second, so half a unit is a
        // wide margin. The bush on the spawner must not have moved at all.
        Assert.True(river.Transform.Position.Y < y - 0.5f);
        Assert.Equal(y, rig.Find("SplashSpawner/Bush").Transform.Position.Y);
    }

    [Theory]
    [InlineData(4, "Objects/Boss2Splash", true)]
    [InlineData(2, "Objects/PlaceXSwamp", true)]
    [InlineData(12, "Objects/PlaceXSand", false)]
    public void The_delivery_point_scrolls_in_at_thirty_five_seconds_left_where_the_level_has_one(int level, string place, bool placed)
    {
        // The template is registered for level 12 as well, so its absence there comes from the
        // level and not from a missing template.
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", level);
            p.SetInt("Test", 1);
        }, engine => engine.Templates.Register(place, () => new GameObject(engine, place)), scenery: true);
        // An exact match is enough: test mode counts down from 40 in whole seconds, and each value
        // lasts about six frames, so no frame-by-frame check can skip it.
        rig.RunUntil(() => rig.LB.TimeSec() == 36, 30);
        Assert.Null(rig.LB._PlaceXS);
        rig.RunUntil(() => rig.LB.TimeSec() == 35, 30);
        if (!placed)
        {
            rig.RunUntil(() => rig.LB.IsStop(), 60);
            Assert.Null(rig.LB._PlaceXS);
            Assert.DoesNotContain(rig.Engine.ActiveScene.AllObjects(), o => o.Name == place);
            return;
        }
        var point = rig.LB._PlaceXS!;
        Assert.Equal(place, point.Name);
        Assert.Equal("SplashSpawner", point.Transform.Parent!.GameObject.Name);
        Assert.Equal(new Vector3(0f, -1f, 4.8f), point.Transform.LocalPosition);
        rig.RunUntil(() => rig.LB.IsStop(), 60);
        // Running on to the end shows that the point is made once and not again on the later
        // seconds.
        Assert.Single(rig.Engine.ActiveScene.AllObjects(), o => o.Name == place);
    }

    [Fact]
    public void The_hero_and_the_interface_are_in_place_from_the_first_frame()
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 2);
            p.SetInt("Monets", 77);
            p.SetInt("Score", 4200);
        });
        rig.RunFor(0.05);
        var hero = rig.Find("Dragonfly");
        Assert.Equal(MissionScene.HeroStart, hero.Transform.Position);
        Assert.NotNull(hero.GetComponent<SpriteRenderer>()!.Sprite);
        // The index matters as much as the name, because the shadow is reached as child 3 when the
        // hero dies.
        Assert.Equal("Shadow", hero.Transform.GetChild(3).GameObject.Name);
        Assert.NotNull(hero.Transform.GetChild(3).GameObject.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.NotNull(rig.Find("SceneManager").GetComponent<Odonata.Game.App.SceneSC>());
        var lb = rig.LB;
        Assert.Equal("4200", lb._ScoreText!.Content);
        Assert.Equal("x 77", lb._MonetText!.Content);
        Assert.Equal(1f, lb._LivesImg!.FillAmount);
        Assert.Equal(0f, lb._EnemyLostImg!.FillAmount);
        // Every painted piece of the HUD is there: nothing that shows draws as a blank rectangle
        // (the touch area is a clear image; the rounds icon is off while no weapon is held; the
        // lightning flash is a flat colour, hidden until it strikes).
        var blanks = rig.Engine.ActiveScene.AllObjects()
            .Select(o => o.GetComponent<Odonata.Engine.UI.Image>())
            .Where(i => i is not null && i.GameObject.ActiveInHierarchy && i.Enabled && i.Color.A > 0 && i.Sprite is null && i.GameObject.Name is not ("Foreground" or "Badge"))
            .Select(i => i!.GameObject.Path).ToList();
        // The list holds object paths, so a failure names the pieces that lack a picture.
        Assert.Empty(blanks);
        rig.AssertClean();
    }
}
