using Odonata.Game.Automation;

namespace Odonata.Game.Tests.Automation;

public sealed class FlownMissionTests
{
    [Fact]
    public void A_flown_mission_is_continued_past_the_reward_panel_to_the_next_scene()
    {
        // Test mode: a short clock and no waves, so the flight is the landing and the panel after it.
        using var f = new Flight(3, bot: true, test: true);
        var end = f.Engine.Clock.GameTime + 150;
        while (f.Engine.ActiveScene.Name == "Mission" && f.Engine.Clock.GameTime < end) f.Step();
        Assert.Equal(MissionOutcome.Won, f.Record.Outcome);
        Assert.Equal("Room", f.Engine.ActiveScene.Name);
        Assert.Equal((4, "New"), (f.Prefs.GetInt("Level"), f.Prefs.GetString("Mission")));
        // The level pays 700, besides any coins picked up on the way.
        Assert.InRange(f.Prefs.GetInt("Monets"), 700, int.MaxValue);
    }
}
