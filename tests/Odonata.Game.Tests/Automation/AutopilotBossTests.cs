using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Core;
using Odonata.Game.Enemies;

namespace Odonata.Game.Tests.Automation;

/// <summary>The autopilot against the bosses: its gun kept on them, out of their reach and their rays.</summary>
public sealed class AutopilotBossTests
{
    private static Enemy? Boss() =>
        GameObject.FindGameObjectsWithTag(Tags.Enemy).Select(o => o.GetComponent<Enemy>()).FirstOrDefault(e => e is { IsBoss: true, _Dead: false });

    /// <summary>The boss's fight in test mode (no waves): until it shows and has settled from its entry.</summary>
    private static Enemy Fight(Flight f)
    {
        var end = f.Engine.Clock.GameTime + 120;
        while (Boss() is null && f.Engine.Clock.GameTime < end) f.Step();
        var boss = Boss() ?? throw new InvalidOperationException("no boss came");
        f.Run(3);
        return boss;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void Keeps_its_gun_on_the_boss_and_stays_out_of_its_reach(int level)
    {
        using var f = new Flight(level, bot: true, test: true);
        var boss = Fight(f);
        var lives = boss._Lives;
        var heroLives = f.Record.Lives;
        var nearest = float.MaxValue;
        var start = f.Engine.Clock.GameTime;
        while (f.Engine.Clock.GameTime < start + 20 && !boss._Dead)
        {
            f.Step();
            var b = boss.Transform.Position;
            var h = f.Hero.Position;
            // The frog comes up anywhere, so it counts while its tongue is out; the others always.
            if (level != 4 || boss._BossObj.Exists()) nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(b.X, b.Y), new Vector2(h.X, h.Y)));
        }
        // Half the fifteen rounds a second the gun fires at least, escorts, dives and dodges and all.
        Assert.True(boss._Dead || lives - boss._Lives > 150, $"{lives - boss._Lives} rounds into the boss in 20 s");
        // Clear of the frog's tongue (three units from its middle) and of every boss's body.
        Assert.True(nearest > (level == 4 ? 3f : 1.5f), $"came within {nearest} of the boss");
        Assert.True(f.Record.Lives >= heroLives - 30, $"lost {heroLives - f.Record.Lives} lives");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Steps_out_of_a_ray_coming_straight_at_it(bool bot)
    {
        using var f = new Flight(8, bot: bot, god: false);
        f.Run(1);
        var h = f.Hero.Position;
        GameObject.Instantiate(Templates.Load(ResourcePaths.Bullets.MouseRay)!, new Vector3(h.X, h.Y + 3f, 0f), Quaternion.Identity);
        var lives = f.Record.Lives;
        f.Run(1.5);
        if (bot) Assert.Equal(lives, f.Record.Lives);
        else Assert.True(f.Record.Lives < lives, "the ray hits a hero left alone");
    }
}
