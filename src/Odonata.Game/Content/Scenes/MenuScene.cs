/*
 * Assembles the main menu in one pass: camera and landscape first, then sound, canvas, scene
 * loader and settings, and last the buttons and their handlers. The order follows the data: the
 * audio object from Sound goes to both the loader and the settings, and the settings supply the
 * translator that the buttons and services take. After Build returns, control passes through the
 * click listeners, which load the hub or open the settings or exit panel.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Image = Odonata.Engine.UI.Image;
using Odonata.Game.App;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Effects;
using Odonata.Game.Content.Lang;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// "Menu", the main menu over the river: play (to the hub), settings (volume, radio, language) and
/// exit with a confirmation.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";
    public const string HubScene = "Room";

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var camera = new GameObject(engine, ObjectNames.MainCamera);
        camera.Transform.Position = new Vector3(0, 0, -10);
        // The same river world that the landscape shows here, so the clear colour matches the
        // strip drawn over it.
        camera.AddComponent<Camera>().Background = Style.Of(World.River).GroundDark;
        // The landscape takes the river look in this scene by its name.
        LandscapeBuilder.Build(scene);
        var audio = Sound(engine, camera);

        var ui = FlowKit.Factory(engine);
        // Order 10 puts the menu above the landscape's weather canvas, which sits at order 0 and
        // carries the haze and flash.
        var canvas = ui.Canvas("Canvas", RenderMode.ScreenSpace, sortingOrder: 10);
        var root = canvas.Transform;

        var manager = new GameObject(engine, ObjectNames.SceneManager);
        var loader = manager.AddComponent<SceneSC>();
        loader._Audio = audio;
        // SettingsPanel = true asks for the panel that the Settings button and its key binding
        // below take as non-null; keep the option as long as they use it.
        var settings = SettingsUi.Build(manager, new SettingsUiOptions { SettingsPanel = true, Audio = audio, Radio = audio._Radio });
        var words = settings.Translater;

        var emblem = ui.Image(root, "Emblem", new Vector2(560f), Color.White, engine.Templates.LoadAsset<Sprite>(LogoPainter.EmblemPath));
        emblem.PreserveAspect = true;
        emblem.RaycastTarget = false;
        HonoursPanel.Top(emblem.RectTransform, -150f);
        var title = HonoursPanel.Caption(ui, root, "Title", "ODONATA", 130f, new Vector2(1000f, 170f));
        title.Color = HonoursPanel.Gold;
        title.OutlineWidth = 9f;
        HonoursPanel.Top(title.RectTransform, -720f);

        // The three rows step down by 180 units (190, 10, -170), more than the tallest button's
        // 160, so they do not overlap; a taller button needs a wider step.
        var buttons = ui.Element(root, "Buttons", new Vector2(600f, 560f));
        FlowKit.Place(buttons, 0f, -420f);
        var play = FlowKit.Button(engine, ui, buttons.Transform, "Play", FlowText.Play[0], new Vector2(560f, 160f), FlowText.Play, 66f, words);
        FlowKit.Place(play.RectTransform, 0f, 190f);
        var options = FlowKit.Button(engine, ui, buttons.Transform, "Settings", TextTable.Get("Settings", "Eng"), new Vector2(560f, 150f), [.. TextTable.Row("Settings")], translater: words);
        FlowKit.Place(options.RectTransform, 0f, 10f);
        var exit = FlowKit.Button(engine, ui, buttons.Transform, "Exit", FlowText.Exit[0], new Vector2(560f, 150f), FlowText.Exit, translater: words);
        FlowKit.Place(exit.RectTransform, 0f, -170f);
        KeyButtons.Bind(buttons.GameObject, play, exit);
        play.OnClick.AddListener(() =>
        {
            // Once leaving, a second press would only start a second load.
            play.Interactable = false;
            loader.LoadScene(HubScene);
        });

        options.OnClick.AddListener(() => SettingsUi.Show(settings.SettingsPanel!));
        exit.OnClick.AddListener(settings.Setting.ShowExitMenu);
        MenuKeys.SettingsPanel(settings.SettingsPanel!);
        MenuKeys.Exit(settings.ExitMenu);
        MenuKeys.Language(settings);
        ServicesUi.Build(engine, ui, root, words);

        // Left alone for a while, the menu shows the game flying itself.
        manager.AddComponent<AttractMode>();
        FlowKit.SaveNotice(ui);
        // The loader gets its foreground and loading screen only now, although the Play listener
        // is already wired: the listener reads the loader when pressed, after Build has finished.
        loader._Foregroud = FlowKit.Foreground(ui, root);
        loader._LoadImage = FlowKit.LoadingScreen(engine, ui);
    }

    /// <summary>The menu theme under the scene's master volume, and the radio chatter, which the menu always plays.</summary>
    private static AudioVolume Sound(Odonata.Engine.Engine engine, GameObject camera)
    {
        AudioClip? Clip(string name) => engine.Templates.LoadAsset<AudioClip>(GameContent.SoundsFolder + name);
        var player = camera.AddComponent<AudioSource>();
        player.Clip = Clip(Music.Menu);
        player.Loop = true;
        // Started by hand, and only if the clip was found; without it the menu is built all the
        // same, just silent.
        if (player.Clip is not null) player.Play();
        var radioObject = new GameObject(engine, "Radio");
        // The chatter gets an object and source of its own, apart from the theme's source on the
        // camera, so looping music and radio clips do not share one player.
        radioObject.AddComponent<AudioSource>();
        var radio = radioObject.AddComponent<Odonata.Game.App.Radio>();
        radio._Radio1 = Clip(Sfx.RadioChatterA);
        radio._Radio2 = Clip(Sfx.RadioChatterB);
        var audio = camera.AddComponent<AudioVolume>();
        audio._Melody = player;
        audio._Radio = radio;
        return audio;
    }
}
