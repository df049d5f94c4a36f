using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.Storage;
using Odonata.Game.Automation;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;
using Odonata.Game.Enemies;
using Odonata.Game.Hero;
using Odonata.Game.Objectives;

namespace Odonata.Game.Tests.Automation;

public sealed class AutopilotTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(14)]
    public void Finds_the_switched_on_delivery_point_and_lands_without_help(int level)
    {
        // Test mode: a 40-second clock at ten times the pace and no waves, so the run is all about
        // the landing, and the bot must find the point and fly into it through the touch area.
        using var f = new Flight(level, bot: true, test: true);
        PlaceX? place = null;
        var movesWhenOn = -1;
        var end = f.Engine.Clock.GameTime + 120;
        while (f.Record.Outcome == MissionOutcome.None && f.Engine.Clock.GameTime < end)
        {
            f.Step();
            if (place is null && GameObject.FindWithTag("Place")?.GetComponentInParent<PlaceX>() is { } found)
            {
                // Off to one side, where waiting in the middle does not land the hero by itself.
                place = found;
                var p = place.Transform.Position;
                place.Transform.Position = new Vector3(1.6f, p.Y, p.Z);
            }
            if (movesWhenOn < 0 && place is not null && place.IsOn()) movesWhenOn = f.Moves;
        }
        Assert.Equal(MissionOutcome.Won, f.Record.Outcome);
        Assert.NotNull(place);
        var at = f.Hero.Position;
        var goal = place!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(goal.X, goal.Y)) < 0.5f, $"landed at {at}, the point is at {goal}");
        Assert.True(movesWhenOn >= 0 && f.Moves - movesWhenOn > 5, "the hero got there without the finger moving once the point was on");
    }

    [Fact]
    public void Wins_a_whole_mission_without_god_mode()
    {
        using var f = new Flight(2, bot: true);
        var end = f.Engine.Clock.GameTime + 400;
        while (f.Record.Outcome == MissionOutcome.None && f.Engine.Clock.GameTime < end) f.Step();
        Assert.Equal(MissionOutcome.Won, f.Record.Outcome);
        Assert.True(f.Record.Lost <= 100 && f.Record.Lives > 0, $"won with {f.Record.Lives} lives and {f.Record.Lost} lost");
    }

    [Fact]
    public void Flies_a_wave_inside_the_box_by_the_finger_alone_and_outdoes_a_hero_left_alone()
    {
        const double seconds = 40;
        using var idle = new Flight(2, bot: false);
        idle.Run(seconds);

        using var f = new Flight(2, bot: true);
        var end = f.Engine.Clock.GameTime + seconds;
        var last = f.Hero.Position;
        var movedWithoutFinger = 0;
        var dragonfly = f.Hero.GameObject.GetComponent<Dragonfly>()!;
        while (f.Engine.Clock.GameTime < end)
        {
            var before = f.Moves;
            f.Step();
            var p = f.Hero.Position;
            if (dragonfly._Landing) break;
            Assert.InRange(p.X, Toch.MinX - 1e-4f, Toch.MaxX + 1e-4f);
            Assert.InRange(p.Y, Toch.MinY - 1e-4f, Toch.MaxY + 1e-4f);
            if (p != last && f.Moves == before) movedWithoutFinger++;
            last = p;
        }
        // Every step the hero took came with a drag in that frame's input.
        Assert.Equal(0, movedWithoutFinger);
        Assert.True(f.Moves > 100);
        // It shoots more down and is hit less than a hero sitting at the start.
        Assert.True(f.Record.Score > idle.Record.Score, $"bot {f.Record.Score} vs idle {idle.Record.Score}");
        Assert.True(f.Record.Lives > idle.Record.Lives, $"bot {f.Record.Lives} lives vs idle {idle.Record.Lives}");
        Assert.True(f.Record.Lives >= 70, $"bot down to {f.Record.Lives} lives");
    }

    [Fact]
    public void Taps_the_selected_weapon_at_the_big_beetle_and_keeps_flying()
    {
        using var f = new Flight(2, bot: true, prefs: p =>
        {
            p.SetString("Weapon", Weapons.DobleRocket);
            p.SetInt("R1", 20);
        });
        var weapons = f.Hero.GameObject.GetComponent<Weapons>()!;
        f.Run(1);
        var start = weapons._BulletsCoint;
        Assert.Equal(20, start);
        // The level's first big beetle comes at 28 s; the rows before it are the primary gun's.
        f.Run(40);
        Assert.InRange(weapons._BulletsCoint, 0, start - 1);
        // Between the taps the finger went back to steering.
        Assert.True(f.Engine.Input.PointerHeld);
        Assert.True(f.Record.Lives > 0);
    }

    [Fact]
    public void Lets_go_of_the_finger_when_the_touch_area_is_switched_off()
    {
        using var f = new Flight(2, bot: true);
        f.Run(3);
        Assert.True(f.Engine.Input.PointerHeld);
        GameObject.Find("Toch")!.GetComponent<Toch>()!.Enabled = false;
        f.Run(0.2);
        Assert.False(f.Engine.Input.PointerHeld);
        var still = f.Hero.Position;
        var moves = f.Moves;
        f.Run(2);
        Assert.Equal(still, f.Hero.Position);
        Assert.Equal(moves, f.Moves);
    }

    private static Enemy Put(string template, float x, float y) =>
        GameObject.Instantiate(Templates.Load(template)!, new Vector3(x, y, 1f), Quaternion.Identity).GetComponent<Enemy>()!;

    [Fact]
    public void Shoots_first_the_enemy_whose_escape_costs_most_per_round()
    {
        // Before the first wave: a small beetle (five lives, fifteen lost) on one side, a big beetle
        // (fifty-two lives, thirty-five lost) on the other. Each round into the small one saves
        // three of the count, into the big one less than one.
        using var f = new Flight(2, bot: true);
        f.Run(0.5);
        var small = Put("Enemys/SwampBagM", -1.5f, 3f);
        var big = Put("Enemys/SwampBagB", 1.5f, 3f);
        var bigLives = big._Lives;
        var end = f.Engine.Clock.GameTime + 3;
        while (!small.GameObject.IsDestroyed && f.Engine.Clock.GameTime < end) f.Step();
        Assert.True(small._Dead, "the small beetle got away");
        Assert.True(big._Lives >= bigLives - 2, $"the big beetle took {bigLives - big._Lives} rounds first");
        // Then the big one's turn.
        f.Run(2);
        Assert.True(big._Lives < bigLives - 5, "the big beetle was left alone");
    }

    [Fact]
    public void Spends_tapped_rounds_on_a_tough_enemy_ahead_not_on_small_fry()
    {
        using var f = new Flight(2, bot: true, prefs: p =>
        {
            p.SetString("Weapon", Weapons.DobleRocket);
            p.SetInt("R1", 20);
        });
        var weapons = f.Hero.GameObject.GetComponent<Weapons>()!;
        f.Run(0.5);
        for (var i = -1; i <= 1; i++) Put("Enemys/SwampBagM", 0.5f * i, 2.5f + 0.3f * MathF.Abs(i));
        f.Run(2.5);
        Assert.Equal(20, weapons._BulletsCoint);
        var big = Put("Enemys/SwampBagB", f.Hero.Position.X, 2.5f);
        f.Run(1.5);
        Assert.InRange(weapons._BulletsCoint, 17, 19);
        Assert.True(big._Dead || big._Lives < 30, $"the big beetle still has {big._Lives} lives");
    }

    [Theory]
    [InlineData(60, 3, true)]
    [InlineData(60, 2, false)]
    [InlineData(20, 3, false)]
    public void Spends_a_round_on_a_group_in_the_rockets_way_only_with_rounds_to_spare(int rounds, int group, bool spends)
    {
        using var f = new Flight(2, bot: true, prefs: p =>
        {
            p.SetString("Weapon", Weapons.DobleRocket);
            p.SetInt("R1", rounds);
        });
        var weapons = f.Hero.GameObject.GetComponent<Weapons>()!;
        var pilot = GameObject.Find("Autopilot")!.GetComponent<Autopilot>()!;
        f.Run(0.5);
        // Small beetles where the weaving rockets pass: each rocket steps aside by sin(climb) / range a step.
        var hero = new Vector2(f.Hero.Position.X, f.Hero.Position.Y);
        var c = 1f / (weapons._ParV * weapons._Speed * f.Engine.Clock.FixedDeltaTime);
        var side = hero.X > 0f ? -1f : 1f;
        for (var i = 0; i < group; i++)
        {
            var up = 2.9f + 0.3f * i;
            Put("Enemys/SwampBagM", hero.X + side * c * (1f - MathF.Cos(up)), hero.Y + up);
        }

        Assert.Equal(spends, pilot.WantsTap(hero));
    }

    [Fact]
    public void Looks_and_steers_without_allocating_once_the_waves_are_on()
    {
        using var f = new Flight(7, bot: true, god: true);
        f.Run(12);
        // The engine's own frames allocate what the enemies and bullets need; measure the
        // autopilot alone by calling its frame ourselves between them.
        var pilot = GameObject.Find("Autopilot")!.GetComponent<Autopilot>()!;
        var update = typeof(Autopilot).GetMethod("Update", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .CreateDelegate<Action>(pilot);
        pilot.Enabled = false;
        var fewest = long.MaxValue;
        for (var w = 0; w < 4; w++)
        {
            long bytes = 0;
            for (var i = 0; i < 60; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                update();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                f.Step();
            }
            fewest = Math.Min(fewest, bytes);
        }
        Assert.Equal(0, fewest);
        Assert.True(pilot.Census.Released[(int)EnemyType.BagSmall] > 10, "no waves came");
    }
}
