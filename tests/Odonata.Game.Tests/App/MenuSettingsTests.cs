/*
 * Checks the settings outside the pause menu: the language list, the volume and radio controls of
 * the main menu, and the effect of the vibration setting in a mission. MenuRig registers a small
 * "Menu" scene and starts in it; the tests then work the Setting component on its SceneManager and
 * compare the controls, the sounding volume and the stored preferences. The volume applies as the
 * slider moves but is stored when the panel or the scene is left.
 */
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Audio;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Hero;
using Odonata.Game.Tests.Missions;

namespace Odonata.Game.Tests.App;

public class MenuSettingsTests
{
    /// <summary>A main menu as the flow places one: camera music, the radio, the settings panel beside the loader.</summary>
    private static MissionRig MenuRig(Action<Odonata.Engine.Storage.IPreferenceStore>? prefs = null) => new(
        prefs: prefs,
        setUp: engine => engine.Scenes.Register("Menu", scene =>
        {
            var camera = new GameObject(scene.Engine, "Main Camera");
            camera.AddComponent<Camera>();
            var audio = SceneSound.Volume(camera, Music.Menu, SceneSound.Radio(scene.Engine));
            var host = new GameObject(scene.Engine, "SceneManager");
            host.AddComponent<SceneSC>();
            // The panel is given the audio and its radio, so the camera's sound has to be built
            // before it. SceneSC sits on the same object and stores the volume when a scene is
            // loaded.
            SettingsUi.Build(host, new SettingsUiOptions { SettingsPanel = true, Audio = audio, Radio = audio._Radio });
        }),
        start: "Menu");

    private static Setting Settings(MissionRig rig) => rig.Find("SceneManager").GetComponent<Setting>()!;

    [Fact]
    public void The_first_language_menu_highlights_english_and_stores_it()
    {
        using var rig = MenuRig();
        rig.RunFor(0.2);
        Assert.False(rig.Prefs.HasKey("Lang"));
        var setting = Settings(rig);
        setting.ShowLangMenu();
        // Opening the menu is enough to store English: no entry has been chosen yet.
        Assert.Equal("Eng", rig.Prefs.GetString("Lang"));
        Assert.Equal(setting._ChooseLangColor, setting._LangTexts[0]!.Color);
        Assert.All(setting._LangTexts.Skip(1), t => Assert.Equal(setting._DefLangColor, t!.Color));
        rig.RunFor(0.5);
        Assert.Equal(1f, rig.Find("Settings/Language Menu").Transform.LocalScale.X, 3);
        // The menu's own clock keeps running: only the pause menu stops it.
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        rig.AssertClean();
    }

    [Fact]
    public void The_settings_panel_shows_what_is_stored_and_leaving_the_menu_stores_the_volume_not_the_coins()
    {
        using var rig = MenuRig(p =>
        {
            p.SetFloat("Volume", 0.3f);
            p.SetInt("Radio", 0);
        });
        rig.RunFor(1);
        var setting = Settings(rig);
        // Searched by name among the scene's objects; Single throws when the panel is missing or
        // there are two.
        SettingsUi.Show(rig.Engine.ActiveScene.AllObjects().Single(o => o.Name == "Settings Panel").GetComponent<Odonata.Game.Effects.ScaleEffect>()!);
        rig.RunFor(0.5);
        Assert.Equal(0.3f, setting._VolumeSlider!.Value);
        Assert.False(setting._RadioToggle!.IsOn);
        setting._VolumeSlider.Value = 0.8f;
        Assert.Equal(0.8f, Odonata.Engine.Audio.AudioListener.Volume);
        rig.Tap(rig.Find("Settings/Settings Panel/Back").GetComponent<Button>()!);
        Assert.Equal(0.8f, rig.Prefs.GetFloat("Volume"));
        // The panel was closed and 0.8 stored by Back, so finding 0.6 afterwards shows that
        // LoadScene stores the slider's value itself.
        setting._VolumeSlider.Value = 0.6f;
        rig.Find("SceneManager").GetComponent<SceneSC>()!.LoadScene("Room");
        Assert.Equal(0.6f, rig.Prefs.GetFloat("Volume"));
        Assert.False(rig.Prefs.HasKey("Monets"));
        Assert.Equal("Room", rig.RunUntilLeftTo("Menu", 2));
    }

    [Fact]
    public void A_hit_with_vibration_on_jolts_the_camera_and_with_it_off_does_not()
    {
        foreach (var on in new[] { true, false })
        {
            using var rig = new MissionRig(prefs: p => p.SetInt("Vibrate", on ? 1 : 0));
            rig.RunFor(1);
            var camera = rig.Find("Main Camera").Transform;
            var moved = 0f;
            rig.LB.Hit(1);
            for (var i = 0; i < 3; i++)
            {
                // The offset is sampled before each frame, so the peak covers the position right
                // after the hit and after the first two frames.
                moved = MathF.Max(moved, MathF.Abs(camera.Position.X - CameraSC.Home.X));
                rig.Engine.RunFrame();
            }
            Assert.Equal(on ? Odonata.Game.Platform.Vibration.Jolt : 0f, moved, 3);
            rig.RunFor(0.3);
            Assert.Equal(CameraSC.Home.X, camera.Position.X, 4);
        }
    }
}
