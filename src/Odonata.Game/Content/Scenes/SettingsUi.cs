using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Lang;
using Odonata.Game.Effects;
using UiImage = Odonata.Engine.UI.Image;
using UiText = Odonata.Engine.UI.Text;

namespace Odonata.Game.Content.Scenes;

/// <summary>What a scene wants of the settings: which panels, and what they act on.</summary>
public sealed class SettingsUiOptions
{
    /// <summary>The mission's pause menu: continue, volume, radio, vibration, language, leave, quit.</summary>
    public bool PauseMenu { get; init; }

    /// <summary>The main menu's settings panel: volume, radio, language, back.</summary>
    public bool SettingsPanel { get; init; }

    public AudioVolume? Audio { get; init; }

    public Radio? Radio { get; init; }

    /// <summary>Drawn over the scene's own canvases.</summary>
    public int SortingOrder { get; init; } = 40;
}

/// <summary>The settings' panels as built, for the scene to wire and open.</summary>
public sealed class SettingsUiParts
{
    public required Setting Setting { get; init; }
    public required Translater Translater { get; init; }
    public required Canvas Canvas { get; init; }
    public required Fade Cover { get; init; }
    public required ScaleEffect LangMenu { get; init; }
    public required ScaleEffect ExitMenu { get; init; }

    /// <summary>The language menu's confirm control: closes the menu unless the scene rebinds it (the first start does).</summary>
    public required Button LangConfirm { get; init; }

    public ScaleEffect? PauseMenu { get; init; }
    public ScaleEffect? SettingsPanel { get; init; }

    /// <summary>The pause menu's "Continue": counts down before the game runs on.</summary>
    public Button? Continue { get; init; }

    /// <summary>The pause menu's "Leave mission"; the scene binds what leaving means.</summary>
    public Button? LeaveMission { get; init; }

    public ResumeCountdown? Countdown { get; init; }
}

/// <summary>
/// Builds the pause menu, the settings panel, the language menu and the exit confirmation on a
/// canvas of their own, bound to one <see cref="Setting"/> on <c>host</c> (the object that also carries
/// the scene's <see cref="SceneSC"/>, when there is one).
/// </summary>
public static class SettingsUi
{
    private static readonly Color Cream = Style.Hex("#fbf2dc");
    private static readonly Color Ink = Style.Hex("#0a0e16");
    private static readonly Color ButtonInk = Style.Hex("#3a1e04");
    private static readonly Color Track = Style.Hex("#2a1c10");
    private static readonly Color Amber = Style.Hex("#ffb637");

    public static SettingsUiParts Build(GameObject host, SettingsUiOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        var b = new Builder(host.Engine);
        var setting = host.GetComponent<Setting>() ?? host.AddComponent<Setting>();
        setting._Audio = options.Audio;
        setting._Radio = options.Radio;

        var canvas = b.Ui.Canvas("Settings", RenderMode.ScreenSpace, options.SortingOrder);
        var translater = canvas.GameObject.AddComponent<Translater>();
        b.Translater = translater;
        var root = canvas.Transform;

        var cover = b.Cover(root);
        setting._PauseForegroud = cover;

        ScaleEffect? pause = null, panel = null;
        Button? resume = null, leave = null;
        ResumeCountdown? countdown = null;
        if (options.PauseMenu)
        {
            (pause, resume, leave, countdown) = b.PausePanel(root, setting);
            setting._PauseMenu = pause;
        }
        if (options.SettingsPanel) panel = b.SettingsPanel(root, setting);
        var (lang, confirm) = b.LangPanel(root, setting);
        setting._LangMenu = lang;
        var exit = b.ExitPanel(root, setting);
        setting._ExitMenu = exit;
        setting._Translater = translater;

        return new SettingsUiParts
        {
            Setting = setting,
            Translater = translater,
            Canvas = canvas,
            Cover = cover,
            LangMenu = lang,
            ExitMenu = exit,
            LangConfirm = confirm,
            PauseMenu = pause,
            SettingsPanel = panel,
            Continue = resume,
            LeaveMission = leave,
            Countdown = countdown,
        };
    }

    /// <summary>Shows a panel built here (the main menu's settings panel, say); it pops up as it appears.</summary>
    public static void Show(ScaleEffect panel) => panel.GameObject.SetActive(true);

    private sealed class Builder
    {
        private readonly Engine.Engine _engine;

        public Builder(Engine.Engine engine)
        {
            _engine = engine;
            // Rounded tracks, boxes and a round knob: the controls share the panels' soft corners.
            var rounded = new Sprite(UIFactory.RoundedTexture(64, 20, "settings-rounded"), pixelsPerUnit: 100);
            var knob = new Sprite(Texture.Circle(64, Color.White, 0.06f, "settings-knob"));
            Ui = new UIFactory(engine)
            {
                Rounded = rounded,
                RoundedBorder = new Vector4(22f),
                Knob = knob,
                TextColor = Cream,
                FieldColor = Track,
                ControlColor = Amber,
                AccentColor = Amber,
            };
        }

        public UIFactory Ui { get; }

        public Translater? Translater { get; set; }

        private Sprite? Art(string path) => _engine.Templates.LoadAsset<Sprite>(path);

        public Fade Cover(Transform root)
        {
            var image = Ui.Image(root, "Pause Cover", Vector2.Zero, Style.Hex("#04060a"));
            image.RectTransform.Stretch();
            image.Opacity = 0f;
            image.Enabled = false;
            var fade = image.GameObject.AddComponent<Fade>();
            fade._Awake = false;
            fade._OnEnable = false;
            fade._TimeFaidIn = 0.2f;
            fade._TimeFaidOut = 0.25f;
            fade._MaxAlpha = 0.7f;
            return fade;
        }

        private UiImage Frame(Transform root, string name, Vector2 size)
        {
            var panel = Ui.Image(root, name, size, Color.White, Art(ArtPaths.UiPanel));
            panel.Type = UiImage.ImageType.Sliced;
            panel.SliceBorder = new Vector4(170f, 110f, 170f, 110f);
            panel.BorderScale = 0.9f;
            return panel;
        }

        private static ScaleEffect Pop(UiImage panel)
        {
            var pop = panel.GameObject.AddComponent<ScaleEffect>();
            pop._TimeForEffect = 0.3f;
            panel.GameObject.SetActive(false);
            return pop;
        }

        /// <summary>A text that follows the language: its ten wordings come from the interface table.</summary>
        public UiText Words(Transform parent, string name, string key, float size, Vector2 box, Vector2 at, TextAnchor align = TextAnchor.MiddleCenter)
        {
            var text = Ui.Text(parent, name, TextTable.Get(key, "Eng"), size, box, align);
            text.RectTransform.AnchoredPosition = at;
            text.Bold = true;
            text.Wrap = false;
            text.BestFit = true;
            text.MinFontSize = size * 0.5f;
            text.Outline = true;
            text.OutlineWidth = 3f;
            text.OutlineColor = Ink;
            var words = text.GameObject.AddComponent<TranslaterText>();
            words.Fill(TextTable.Row(key));
            Translater!._Texts.Add(words);
            return text;
        }

        public Button Button(Transform parent, string name, string key, Vector2 at, float width = 620f)
        {
            var size = new Vector2(width, 170f);
            var face = Ui.Image(parent, name, size, Color.White, Art(ArtPaths.UiButton));
            face.RectTransform.AnchoredPosition = at;
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            button.Colors = Ui.ControlColors;
            var label = Words(face.Transform, "Label", key, 60f, size - new Vector2(80f, 40f), new Vector2(0f, 6f));
            label.Color = ButtonInk;
            label.Outline = false;
            label.RaycastTarget = false;
            return button;
        }

        private Slider VolumeRow(Transform parent, Setting setting, float y)
        {
            Words(parent, "Volume Label", "Volume", 52f, new Vector2(640f, 70f), new Vector2(0f, y + 50f));
            var slider = Ui.Slider(parent, "Volume", new Vector2(600f, 70f));
            slider.RectTransform.AnchoredPosition = new Vector2(0f, y - 30f);
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            slider.OnValueChanged.AddListener(_ => setting.SetVolume());
            setting._VolumeSlider = slider;
            return slider;
        }

        private Toggle SwitchRow(Transform parent, string name, string key, float y)
        {
            var toggle = Ui.Toggle(parent, name, "", new Vector2(600f, 90f));
            toggle.RectTransform.AnchoredPosition = new Vector2(0f, y);
            // The table's wording replaces the factory's empty label, so the switch follows the language.
            if (toggle.Transform.Find("Label")?.GameObject is { } old) GameObject.Destroy(old);
            var label = Words(toggle.Transform, "Caption", key, 52f, new Vector2(470f, 90f), new Vector2(60f, 0f), TextAnchor.MiddleLeft);
            label.RaycastTarget = false;
            return toggle;
        }

        public (ScaleEffect Panel, Button Continue, Button Leave, ResumeCountdown Countdown) PausePanel(Transform root, Setting setting)
        {
            var panel = Frame(root, "Pause Menu", new Vector2(860f, 1500f));
            var p = panel.Transform;
            Words(p, "Title", "Pause", 84f, new Vector2(700f, 110f), new Vector2(0f, 610f));
            var resume = Button(p, "Continue", "Continue", new Vector2(0f, 430f));
            VolumeRow(p, setting, 230f);
            var radio = SwitchRow(p, "Radio", "Radio", 60f);
            radio.OnValueChanged.AddListener(_ => setting.RadioChek());
            setting._RadioToggle = radio;
            var vibrate = SwitchRow(p, "Vibration", "Vibration", -50f);
            vibrate.OnValueChanged.AddListener(_ => setting.SetVibrate());
            setting._VibrateToggle = vibrate;
            Button(p, "Language", "Language", new Vector2(0f, -220f)).OnClick.AddListener(setting.ShowLangMenu);
            var leave = Button(p, "Leave Mission", "LeaveMission", new Vector2(0f, -410f));
            Button(p, "Quit Game", "QuitGame", new Vector2(0f, -600f)).OnClick.AddListener(setting.ShowExitMenu);

            var countdown = root.GameObject.AddComponent<ResumeCountdown>();
            countdown._Setting = setting;
            countdown._Digit = Ui.Text(root, "Resume Countdown", "", 260f, new Vector2(600f, 400f));
            countdown._Digit.Bold = true;
            countdown._Digit.Outline = true;
            countdown._Digit.OutlineWidth = 8f;
            countdown._Digit.OutlineColor = Ink;
            countdown._Digit.Color = Style.Hex("#ffe7a8");
            countdown._Digit.RaycastTarget = false;
            countdown._Digit.GameObject.SetActive(false);
            resume.OnClick.AddListener(countdown.Resume);
            return (Pop(panel), resume, leave, countdown);
        }

        public ScaleEffect SettingsPanel(Transform root, Setting setting)
        {
            var panel = Frame(root, "Settings Panel", new Vector2(860f, 1000f));
            var p = panel.Transform;
            Words(p, "Title", "Settings", 84f, new Vector2(700f, 110f), new Vector2(0f, 360f));
            VolumeRow(p, setting, 170f);
            var radio = SwitchRow(p, "Radio", "Radio", 0f);
            radio.OnValueChanged.AddListener(_ => setting.RadioChek());
            setting._RadioToggle = radio;
            Button(p, "Language", "Language", new Vector2(0f, -150f)).OnClick.AddListener(setting.ShowLangMenu);
            var pop = Pop(panel);
            Button(p, "Back", "Back", new Vector2(0f, -340f)).OnClick.AddListener(() =>
            {
                setting.SaveVolume();
                pop.Down();
            });
            // The switches show what is stored each time the panel opens.
            var sync = panel.GameObject.AddComponent<SettingsPanelSync>();
            sync._Setting = setting;
            return pop;
        }

        public (ScaleEffect Panel, Button Confirm) LangPanel(Transform root, Setting setting)
        {
            var panel = Frame(root, "Language Menu", new Vector2(860f, 1560f));
            var p = panel.Transform;
            Words(p, "Title", "ChooseLanguage", 66f, new Vector2(700f, 110f), new Vector2(0f, 650f));
            for (var i = 0; i < Languages.Codes.Count; i++)
            {
                var code = Languages.Codes[i];
                var name = Languages.NativeNames[i];
                // The language's own name, written as that language is shown everywhere else.
                if (code == "Arb") name = TranslaterText.Reverse(name);
                // Without a font for it, its own name would be boxes: say so in words that can be drawn.
                var showable = Languages.CanShow(code);
                if (!showable) name = TextTable.Get("NoFont" + code, "Eng");
                var y = 520f - i * 100f;
                var hit = Ui.Image(p, "Lang " + code, new Vector2(640f, 94f), Color.Clear);
                hit.RectTransform.AnchoredPosition = new Vector2(0f, y);
                var entry = Ui.Text(hit.Transform, "Name", name, 60f, new Vector2(640f, 94f));
                entry.Bold = true;
                entry.Wrap = false;
                entry.Outline = true;
                entry.OutlineWidth = 3f;
                entry.OutlineColor = Ink;
                entry.RaycastTarget = false;
                entry.Color = setting._DefLangColor;
                if (!showable)
                {
                    entry.Bold = false;
                    entry.FontSize = 44f;
                    entry.BestFit = true;
                    entry.MinFontSize = 26f;
                    var note = entry.GameObject.AddComponent<TranslaterText>();
                    note.Fill(TextTable.Row("NoFont" + code));
                    Translater!._Texts.Add(note);
                }
                var button = hit.GameObject.AddComponent<Button>();
                button.TargetGraphic = hit;
                button.OnClick.AddListener(() => setting.SetLang(code));
                setting._LangTexts[i] = entry;
            }
            var confirm = Button(p, "Confirm", "Confirm", new Vector2(0f, -600f), 460f);
            confirm.OnClick.AddListener(setting.HideLangMenu);
            return (Pop(panel), confirm);
        }

        public ScaleEffect ExitPanel(Transform root, Setting setting)
        {
            var panel = Frame(root, "Exit Menu", new Vector2(860f, 620f));
            var p = panel.Transform;
            Words(p, "Question", "QuitQuestion", 66f, new Vector2(720f, 140f), new Vector2(0f, 140f));
            Button(p, "Yes", "Yes", new Vector2(-190f, -100f), 340f).OnClick.AddListener(() => setting.HideExitMenu(true));
            Button(p, "No", "No", new Vector2(190f, -100f), 340f).OnClick.AddListener(() => setting.HideExitMenu(false));
            return Pop(panel);
        }
    }
}

/// <summary>Sets the main menu's settings panel to what is stored whenever it opens.</summary>
internal sealed class SettingsPanelSync : Behaviour
{
    public Setting? _Setting;

    protected override void OnEnable()
    {
        if (_Setting is null) return;
        var prefs = GameObject.Engine.Prefs;
        _Setting._VolumeSlider?.SetValueWithoutNotify(prefs.GetFloat(StoreKeys.Volume, 0.5f));
        _Setting._RadioToggle?.SetIsOnWithoutNotify(prefs.GetInt(StoreKeys.Radio, 1) == 1);
    }
}
