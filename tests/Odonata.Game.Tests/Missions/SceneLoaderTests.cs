/*
 * Checks what the scene loader does on the way out of a scene: it records the next mission and the
 * replay flag, keeps the coins earned, clears the message line and darkens the screen before the
 * change. One test runs it in a small hand-built hub with no hero, the others in a real mission.
 * Results are read from the preference store, the scene reached and objects still on screen.
 */
using Odonata.Engine;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Effects;

namespace Odonata.Game.Tests.Missions;

public class SceneLoaderTests
{
    /// <summary>A hub-like scene: the loader with a dark cover, and no hero.</summary>
    private const string Hub = "Hub";

    private static MissionRig HubRig(Action<Odonata.Engine.UI.Image>? cover = null) => new(setUp: engine => engine.Scenes.Register(Hub, scene =>
    {
        var canvas = new UIFactory(scene.Engine).Canvas("Canvas");
        var image = new UIFactory(scene.Engine).Image(canvas.Transform, "Foreground", new System.Numerics.Vector2(1080, 1920), Color.Black);
        // Starts hidden, so finding it enabled later shows that the fade has begun.
        image.Enabled = false;
        var fade = image.GameObject.AddComponent<Fade>();
        fade._Awake = false;
        fade._OnEnable = false;
        var loader = new GameObject(scene.Engine, "SceneManager").AddComponent<SceneSC>();
        loader._Foregroud = fade;
    }), start: Hub);

    /// <summary>
    /// The hub and the missions both carry the loader on an object of this name, so one lookup
    /// serves both.
    /// </summary>
    private static SceneSC Loader(MissionRig rig) => rig.Find("SceneManager").GetComponent<SceneSC>()!;

    [Fact]
    public void Choosing_a_replay_marks_it_and_reloads_the_hub_after_the_screen_darkens()
    {
        using var rig = HubRig();
        rig.Prefs.SetInt("Monets", 90);
        rig.RunFor(0.1);
        Loader(rig).ToRoomChoose(7);
        // Checked before any time has run: the choice must be stored at the call, not once the
        // fade is over.
        Assert.Equal((1, "Choose", 7), (rig.Prefs.GetInt("LevelChoose"), rig.Prefs.GetString("Mission"), rig.Prefs.GetInt("ChooseL")));
        // Part of the way through the fade: the cover is already on while the hub is still the
        // active scene.
        rig.RunFor(0.3);
        Assert.True(rig.Find("Canvas/Foreground").GetComponent<Odonata.Engine.UI.Image>()!.Enabled);
        Assert.Equal(Hub, rig.Scene);
        Assert.Equal("Room", rig.RunUntilLeftTo(Hub, 2));
        // Outside a mission there are no coins to keep: the stored ones stay as they were.
        Assert.Equal(90, rig.Prefs.GetInt("Monets"));
        rig.AssertClean();
    }

    [Theory]
    [InlineData("Quit", true)]
    [InlineData("Filed", true)]
    [InlineData("New", false)]
    public void Back_to_the_hub_from_a_mission_keeps_its_coins_and_ends_any_replay(string mission, bool throughToRoom)
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 2);
            // Begins as a replay, so the zero found at the end shows that the flag was cleared.
            p.SetInt("LevelChoose", 1);
            p.SetInt("ChooseL", 2);
            p.SetInt("Monets", 30);
        });
        rig.RunFor(0.2);
        // The big coin is worth 50, which with the 30 already stored gives the 80 expected below.
        rig.LB.Bonus("MonetBig");
        var loader = Loader(rig);
        if (throughToRoom) loader.ToRoom(mission);
        else loader.ToRoomNew(mission);
        Assert.Equal("Room", rig.RunUntilLeft(2));
        Assert.Equal((mission, 0), (rig.Prefs.GetString("Mission"), rig.Prefs.GetInt("LevelChoose")));
        // Every way out through the loader keeps the mission's coins.
        Assert.Equal(80, rig.Prefs.GetInt("Monets"));
    }

    [Fact]
    public void The_message_line_is_cleared_on_the_way_out()
    {
        using var rig = new MissionRig(p => p.SetInt("Level", 2));
        rig.RunFor(0.5);
        // Without a message showing first, the check for an empty line would pass for nothing.
        Assert.NotEqual("", rig.MessageText.Content);
        Loader(rig).LoadScene("Menu");
        rig.RunFor(0.1);
        Assert.Equal("", rig.MessageText.Content);
        Assert.Equal("Menu", rig.RunUntilLeft(2));
    }
}
