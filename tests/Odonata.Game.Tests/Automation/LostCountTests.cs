using Odonata.Engine;
using Odonata.Game.Automation;
using Odonata.Game.Core;
using Odonata.Game.Enemies;
using Xunit.Abstractions;

namespace Odonata.Game.Tests.Automation;

/// <summary>The lost-enemy count against what was seen to get away, kind by kind.</summary>
public sealed class LostCountTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(18, false, 80)]
    [InlineData(7, true, 80)]
    [InlineData(11, false, 80)]
    [InlineData(11, true, 80)]
    // The autopilot lets few enough by in the meadows that it takes longer to count past a hundred.
    [InlineData(15, true, 160)]
    public void Counts_each_enemy_that_got_away_once_with_its_own_amount(int level, bool bot, int seconds)
    {
        // God mode keeps the mission going past a hundred, so every kind's escapes get counted.
        using var f = new Flight(level, bot, god: true);
        var census = new EnemyCensus();
        var lb = GameObject.Find("Dragonfly")!.GetComponent<LivesAndBonuses>()!;
        // Flown for its time, and on until enough got away to tell: how many do in a given time
        // shifts with every object the scene builds (25 empty objects more moved one run from 141 to 88).
        var end = f.Engine.Clock.GameTime + seconds;
        var limit = f.Engine.Clock.GameTime + 240;
        while (f.Engine.Clock.GameTime < end || (census.LostTotal <= 100 && f.Engine.Clock.GameTime < limit))
        {
            f.Step();
            census.Look();
            Assert.True(census.LostTotal == lb._EnemeyLost, $"at {f.Engine.Clock.GameTime:0.00} s the count is {lb._EnemeyLost}, the enemies that got away come to {census.LostTotal}");
        }
        for (var k = 0; k < EnemyCensus.Kinds; k++)
            if (census.Released[k] > 0)
                output.WriteLine($"{(EnemyType)k,-10} released {census.Released[k],4} killed {census.Killed[k],4} escaped {census.Escaped[k],4} lost {census.LostAmount[k],5}");
        output.WriteLine($"rounds {census.Rounds}, lives taken {census.Damage}");
        Assert.True(census.LostTotal > 100, "too few got away to tell anything");
        Assert.Equal(0, census.EscapedUnseen);
    }
}
