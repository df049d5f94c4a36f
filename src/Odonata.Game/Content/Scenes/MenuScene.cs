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
        var camera = new GameObject(engine, "Main Camera");
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().Background = Style.Of(World.River).GroundDark;
        // The landscape takes the river look in this scene by its name.
        LandscapeBuilder.Build(scene);
        var music = camera.AddComponent<AudioSource>();
        music.Clip = GameContent.Sound(Music.Menu);
        music.Loop = true;
        if (music.Clip is not null) music.Play();

        var ui = FlowKit.Factory(engine);
        var canvas = ui.Canvas("Canvas", RenderMode.ScreenSpace, sortingOrder: 10);
        var root = canvas.Transform;

        var manager = new GameObject(engine, "SceneManager");
        var loader = manager.AddComponent<SceneSC>();
        var volume = manager.AddComponent<VolumeSlider>();
        var languages = manager.AddComponent<LanguageMenu>();

        var emblem = ui.Image(root, "Emblem", new Vector2(560f), Color.White, engine.Templates.LoadAsset<Sprite>(LogoPainter.EmblemPath));
        emblem.PreserveAspect = true;
        emblem.RaycastTarget = false;
        HonoursPanel.Top(emblem.RectTransform, -150f);
        var title = HonoursPanel.Caption(ui, root, "Title", "ODONATA", 130f, new Vector2(1000f, 170f));
        title.Color = HonoursPanel.Gold;
        title.OutlineWidth = 9f;
        HonoursPanel.Top(title.RectTransform, -720f);

        var buttons = ui.Element(root, "Buttons", new Vector2(600f, 560f));
        FlowKit.Place(buttons, 0f, -420f);
        var play = FlowKit.Button(engine, ui, buttons.Transform, "Play", FlowText.Play[0], new Vector2(560f, 160f), FlowText.Play, 66f);
        FlowKit.Place(play.RectTransform, 0f, 190f);
        var settings = FlowKit.Button(engine, ui, buttons.Transform, "Settings", FlowText.Settings[0], new Vector2(560f, 150f), FlowText.Settings);
        FlowKit.Place(settings.RectTransform, 0f, 10f);
        var exit = FlowKit.Button(engine, ui, buttons.Transform, "Exit", FlowText.Exit[0], new Vector2(560f, 150f), FlowText.Exit);
        FlowKit.Place(exit.RectTransform, 0f, -170f);
        var keys = buttons.GameObject.AddComponent<KeyButtons>();
        keys._Default = play;
        keys._Back = exit;
        play.OnClick.AddListener(() => loader.LoadScene(HubScene));

        var settingsPanel = Settings(engine, ui, root, volume, languages);
        settings.OnClick.AddListener(() => settingsPanel.SetActive(true));
        var exitPanel = ExitConfirm(engine, ui, root, loader);
        exit.OnClick.AddListener(() => exitPanel.SetActive(true));
        StartScene.LanguageChoice(engine, ui, root, languages, languages.HideLangMenu);

        loader._Foregroud = FlowKit.Foreground(ui, root);
        loader._LoadImage = FlowKit.LoadImage(engine, ui, root);
    }

    /// <summary>Volume, radio chatter and the language, over a shade that keeps the menu behind from clicks.</summary>
    private static GameObject Settings(Odonata.Engine.Engine engine, UIFactory ui, Transform root, VolumeSlider volume, LanguageMenu languages)
    {
        var holder = ui.Element(root, "Settings", Vector2.Zero);
        holder.Stretch();
        var shade = ui.Image(holder.Transform, "Shade", Vector2.Zero, new Color(0.02f, 0.03f, 0.06f, 0.55f));
        shade.RectTransform.Stretch();
        var panel = FlowKit.Panel(engine, ui, holder.Transform, "Panel", new Vector2(900f, 980f), shown: true);
        FlowKit.Place(panel, 0f, 0f);
        var title = FlowKit.Caption(ui, panel.Transform, "Title", FlowText.Settings[0], 70f, new Vector2(800f, 100f), FlowText.Settings);
        title.Color = HonoursPanel.Gold;
        HonoursPanel.Top(title.RectTransform, -50f);

        var label = FlowKit.Caption(ui, panel.Transform, "Volume Label", FlowText.Volume[0], 50f, new Vector2(760f, 70f), FlowText.Volume);
        HonoursPanel.Top(label.RectTransform, -190f);
        var slider = ui.Slider(panel.Transform, "Volume", new Vector2(700f, 80f));
        HonoursPanel.Top(slider.RectTransform, -270f);
        volume._Slider = slider;
        slider.GameObject.AddComponent<SliderKeys>()._Slider = slider;

        var radio = ui.Toggle(panel.Transform, "Radio", FlowText.Radio[0], new Vector2(560f, 80f));
        HonoursPanel.Top(radio.RectTransform, -410f);
        if (radio.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } radioLabel)
        {
            radioLabel.Color = FlowKit.Cream;
            FlowKit.Localise(radioLabel, FlowText.Radio);
        }
        radio.IsOn = engine.Prefs.GetInt("Radio", 1) != 0;
        radio.OnValueChanged.AddListener(on => engine.Prefs.SetInt("Radio", on ? 1 : 0));

        var language = FlowKit.Button(engine, ui, panel.Transform, "Language", FlowText.Language[0], new Vector2(560f, 140f), FlowText.Language);
        FlowKit.Place(language.RectTransform, 0f, -140f);
        language.OnClick.AddListener(languages.ShowLangMenu);

        var back = FlowKit.Button(engine, ui, panel.Transform, "Back", FlowText.Back[0], new Vector2(460f, 140f), FlowText.Back);
        FlowKit.Place(back.RectTransform, 0f, -360f);
        back.OnClick.AddListener(() => holder.GameObject.SetActive(false));
        var keys = panel.GameObject.AddComponent<KeyButtons>();
        keys._Default = back;
        keys._Back = back;
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    private static GameObject ExitConfirm(Odonata.Engine.Engine engine, UIFactory ui, Transform root, SceneSC loader)
    {
        var holder = ui.Element(root, "Exit Menu", Vector2.Zero);
        holder.Stretch();
        var shade = ui.Image(holder.Transform, "Shade", Vector2.Zero, new Color(0.02f, 0.03f, 0.06f, 0.55f));
        shade.RectTransform.Stretch();
        var panel = FlowKit.Panel(engine, ui, holder.Transform, "Panel", new Vector2(860f, 520f), shown: true);
        FlowKit.Place(panel, 0f, 0f);
        var ask = FlowKit.Caption(ui, panel.Transform, "Question", FlowText.ExitAsk[0], 64f, new Vector2(760f, 110f), FlowText.ExitAsk);
        ask.Color = HonoursPanel.Gold;
        HonoursPanel.Top(ask.RectTransform, -90f);
        var yes = FlowKit.Button(engine, ui, panel.Transform, "Yes", FlowText.Yes[0], new Vector2(340f, 140f), FlowText.Yes);
        FlowKit.Place(yes.RectTransform, 190f, -110f);
        var no = FlowKit.Button(engine, ui, panel.Transform, "No", FlowText.No[0], new Vector2(340f, 140f), FlowText.No);
        FlowKit.Place(no.RectTransform, -190f, -110f);
        yes.OnClick.AddListener(() =>
        {
            yes.Interactable = false;
            no.Interactable = false;
            loader.ExitGame();
        });
        no.OnClick.AddListener(() => holder.GameObject.SetActive(false));
        var keys = panel.GameObject.AddComponent<KeyButtons>();
        keys._Default = yes;
        keys._Back = no;
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    /// <summary>Left and right arrows move the volume slider.</summary>
    private sealed class SliderKeys : Behaviour
    {
        public Slider? _Slider;

        protected override void Update()
        {
            if (_Slider is null) return;
            var input = GameObject.Engine.Input;
            if (input.GetKeyDown(Odonata.Engine.Backend.Key.Left)) _Slider.Value = Math.Clamp(_Slider.Value - 0.1f, 0f, 1f);
            else if (input.GetKeyDown(Odonata.Engine.Backend.Key.Right)) _Slider.Value = Math.Clamp(_Slider.Value + 0.1f, 0f, 1f);
        }
    }
}
