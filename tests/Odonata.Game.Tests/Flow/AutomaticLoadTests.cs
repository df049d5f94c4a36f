using Odonata.Engine;
using Odonata.Game.App;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Tests.Flow;

public class AutomaticLoadTests
{
    [Fact]
    public void A_loader_set_to_leave_by_itself_waits_its_time_on_the_game_clock_then_darkens_and_goes()
    {
        using var rig = new FlowRig(start: "Intro", setUp: engine => engine.Scenes.Register("Intro", scene =>
        {
            var loader = new GameObject(scene.Engine, "SceneManager").AddComponent<SceneSC>();
            loader._AutomaticLoad = true;
            loader._SceneName = MenuScene.Name;
            loader._Time = 1.5f;
        }));
        rig.RunFor(1);
        // A stopped clock holds the wait: the load counts game time only.
        rig.Engine.Clock.TimeScale = 0f;
        rig.RunFor(3);
        Assert.Equal("Intro", rig.Scene);
        rig.Engine.Clock.TimeScale = 1f;
        rig.RunFor(0.9);
        Assert.Equal("Intro", rig.Scene);
        rig.RunUntil(() => rig.Scene != "Intro", 0.6);
        Assert.Equal(MenuScene.Name, rig.Scene);
        // Outside a mission nothing is written on the way out.
        Assert.False(rig.Prefs.HasKey("Monets"));
        rig.AssertClean();
    }
}
