/*
 * Flies level 10 with the autopilot, without god mode, until an outcome is recorded or 420 game
 * seconds pass, then reads guests and bonuses from the mission record.
 */
using Odonata.Game.Automation;

namespace Odonata.Game.Tests.Automation;

public sealed class EscortTests
{
    [Fact]
    public void Escorts_its_guest_home_and_shoots_bonuses_open_on_the_way()
    {
        // The arsenal a player who won the levels before could bring (tools/bot-table.sh --kit).
        using var f = new Flight(10, bot: true, prefs: p =>
        {
            // Flight runs this callback before it starts the mission scene, so the scene is built
            // with these preferences already stored.
            p.SetInt("Rank", 10);
            foreach (var w in new[] { "W0", "W1", "W2", "W3" }) p.SetInt(w, 1);
            p.SetString("Weapon", "DobleRocketX");
            p.SetInt("R2", 100);
        });
        var end = f.Engine.Clock.GameTime + 420;
        while (f.Record.Outcome == MissionOutcome.None && f.Engine.Clock.GameTime < end) f.Step();
        Assert.Equal(MissionOutcome.Won, f.Record.Outcome);
        Assert.Equal((1, 0), (f.Record.Guests, f.Record.GuestsLost));
        Assert.True(f.Record.Bonuses.Values.Sum() >= 2, $"bonuses opened: {string.Join(", ", f.Record.Bonuses)}");
    }
}
