using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;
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

    /// <summary>The settings panel's controls page: the keys and pad buttons of a mission, the keys remappable.</summary>
    public ScaleEffect? ControlsPage { get; init; }

    /// <summary>The settings panel's assists page: game speed and the comfort switches.</summary>
    public ScaleEffect? AssistsPage { get; init; }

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

        ScaleEffect? pause = null, panel = null, controls = null, assists = null;
        Button? resume = null, leave = null;
        ResumeCountdown? countdown = null;
        if (options.PauseMenu)
        {
            (pause, resume, leave, countdown) = b.PausePanel(root, setting);
            setting._PauseMenu = pause;
        }
        if (options.SettingsPanel)
        {
            panel = b.SettingsPanel(root, setting);
            // Built after the panel, so it draws over it; the panel steps aside while the page is open.
            controls = b.ControlsPage(root, cover, setting, panel);
            assists = b.AssistsPage(root, cover, setting, panel);
        }
        else if (options.PauseMenu)
        {
            // Over the pause menu the settings open and close it, as they do the language menu.
            controls = b.ControlsPage(root, cover, setting, null);
            setting._ControlsMenu = controls;
        }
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
            ControlsPage = controls,
            AssistsPage = assists,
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

        private ScaleEffect Pop(UiImage panel, float dim = Modal.Dim)
        {
            Modal.Make(Ui, panel.RectTransform, dim);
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
            text.Role = TextRole.Display;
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

        private Toggle SwitchRow(Transform parent, string name, string key, float y, float width = 600f)
        {
            var toggle = Ui.Toggle(parent, name, "", new Vector2(width, 90f));
            toggle.RectTransform.AnchoredPosition = new Vector2(0f, y);
            // The table's wording replaces the factory's empty label, so the switch follows the language.
            if (toggle.Transform.Find("Label")?.GameObject is { } old) GameObject.Destroy(old);
            var label = Words(toggle.Transform, "Caption", key, 52f, new Vector2(width - 130f, 90f), new Vector2(60f, 0f), TextAnchor.MiddleLeft);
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
            // The language and the controls share a row, so the menu keeps its height.
            Button(p, "Language", "Language", new Vector2(-160f, -220f), 300f).OnClick.AddListener(setting.ShowLangMenu);
            Button(p, "Controls", "Controls", new Vector2(160f, -220f), 300f).OnClick.AddListener(setting.ShowControlsMenu);
            var leave = Button(p, "Leave Mission", "LeaveMission", new Vector2(0f, -410f));
            Button(p, "Quit Game", "QuitGame", new Vector2(0f, -600f)).OnClick.AddListener(setting.ShowExitMenu);

            var countdown = root.GameObject.AddComponent<ResumeCountdown>();
            countdown._Setting = setting;
            countdown._Digit = Ui.Text(root, "Resume Countdown", "", 260f, new Vector2(600f, 400f));
            countdown._Digit.Bold = true;
            countdown._Digit.Role = TextRole.Display;
            countdown._Digit.Outline = true;
            countdown._Digit.OutlineWidth = 8f;
            countdown._Digit.OutlineColor = Ink;
            countdown._Digit.Color = Style.Hex("#ffe7a8");
            countdown._Digit.RaycastTarget = false;
            countdown._Digit.GameObject.SetActive(false);
            resume.OnClick.AddListener(countdown.Resume);
            // Enter or A goes on (Space is the mission's fire); the way out (Esc, B, Start) is the mission's own pause keys.
            var keys = panel.GameObject.AddComponent<KeyButtons>();
            keys._Default = resume;
            keys._Space = false;
            // The pause's own cover darkens the mission; its dim layer only blocks.
            return (Pop(panel, dim: 0f), resume, leave, countdown);
        }

        public ScaleEffect SettingsPanel(Transform root, Setting setting)
        {
            var panel = Frame(root, "Settings Panel", new Vector2(860f, 1400f));
            var p = panel.Transform;
            Words(p, "Title", "Settings", 84f, new Vector2(700f, 110f), new Vector2(0f, 560f));
            VolumeRow(p, setting, 370f);
            var radio = SwitchRow(p, "Radio", "Radio", 200f);
            radio.OnValueChanged.AddListener(_ => setting.RadioChek());
            setting._RadioToggle = radio;
            // One column: left and right are the volume's wherever the focus is.
            Button(p, "Language", "Language", new Vector2(0f, 40f)).OnClick.AddListener(setting.ShowLangMenu);
            var pop = Pop(panel);
            Button(p, "Controls", "Controls", new Vector2(0f, -140f));
            Button(p, "Assists", "Assists", new Vector2(0f, -320f));
            Button(p, "Back", "Back", new Vector2(0f, -500f)).OnClick.AddListener(() =>
            {
                setting.SaveVolume();
                pop.Down();
            });
            // The switches show what is stored each time the panel opens.
            var sync = panel.GameObject.AddComponent<SettingsPanelSync>();
            sync._Setting = setting;
            return pop;
        }

        /// <summary>Each mission action in a row: its words, its keys (the first one a button that takes a new key), its pad buttons.</summary>
        public ScaleEffect ControlsPage(Transform root, Fade cover, Setting setting, ScaleEffect? settings)
        {
            var panel = Frame(root, "Controls Page", new Vector2(980f, 1720f));
            var p = panel.Transform;
            Words(p, "Title", "Controls", 84f, new Vector2(760f, 110f), new Vector2(0f, 760f));
            Words(p, "Keyboard", "CtlKeyboard", 44f, new Vector2(280f, 60f), new Vector2(90f, 660f)).Color = Amber;
            Words(p, "Gamepad", "CtlGamepad", 44f, new Vector2(220f, 60f), new Vector2(340f, 660f)).Color = Amber;
            var page = panel.GameObject.AddComponent<ControlsPage>();
            for (var i = 0; i < Bindings.All.Count; i++)
            {
                var b = Bindings.All[i];
                var y = 560f - i * 112f;
                var label = Words(p, "Action " + b.Action, b.TextKey, 46f, new Vector2(330f, 90f), new Vector2(-270f, y), TextAnchor.MiddleLeft);
                label.RaycastTarget = false;
                var face = Ui.Image(p, "Key " + b.Action, new Vector2(280f, 96f), Color.White, Art(ArtPaths.UiButton));
                face.RectTransform.AnchoredPosition = new Vector2(90f, y);
                var key = face.GameObject.AddComponent<Button>();
                key.TargetGraphic = face;
                key.Colors = Ui.ControlColors;
                var index = i;
                key.OnClick.AddListener(() => page.Listen(index));
                var keyText = Ui.Text(face.Transform, "Label", "", 44f, new Vector2(250f, 80f));
                keyText.Bold = true;
                keyText.Role = TextRole.Display;
                keyText.Wrap = false;
                keyText.BestFit = true;
                keyText.MinFontSize = 22f;
                keyText.Color = ButtonInk;
                keyText.RaycastTarget = false;
                page._KeyButtons.Add(key);
                page._KeyTexts.Add(keyText);
                UiText pad;
                if (TextTable.Keys.Contains(b.Pad))
                {
                    pad = Words(p, "Pad " + b.Action, b.Pad, 40f, new Vector2(230f, 90f), new Vector2(340f, y));
                }
                else
                {
                    pad = Ui.Text(p, "Pad " + b.Action, b.Pad, 44f, new Vector2(230f, 90f));
                    pad.RectTransform.AnchoredPosition = new Vector2(340f, y);
                    pad.Bold = true;
                    pad.Role = TextRole.Display;
                    pad.Outline = true;
                    pad.OutlineWidth = 3f;
                    pad.OutlineColor = Ink;
                }
                pad.RaycastTarget = false;
            }
            var pop = Pop(panel);
            var reset = Button(p, "Reset", "CtlReset", new Vector2(-215f, -720f), 420f);
            reset.OnClick.AddListener(page.ResetAll);
            var back = Button(p, "Back", "Back", new Vector2(215f, -720f), 420f);
            var keys = panel.GameObject.AddComponent<KeyButtons>();
            keys._Default = back;
            page._Keys = keys;
            if (settings is null)
            {
                // In a mission the pause keys take Esc and B, as for the pause menu's other panels.
                back.OnClick.AddListener(setting.HideControlsMenu);
                keys._Space = false;
                return pop;
            }
            keys._Back = back;
            back.OnClick.AddListener(() =>
            {
                pop.Down();
                cover.FadeOut(0f);
                SettingsUi.Show(settings);
            });
            settings.Transform.Find("Controls")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                // The panel shows what is stored when it comes back: the volume just set is kept first.
                setting.SaveVolume();
                settings.GameObject.SetActive(false);
                cover.FadeIn(0f);
                SettingsUi.Show(pop);
            });
            return pop;
        }

        /// <summary>The game speed as three buttons, the six switches, a word on how such runs are marked, and the way back.</summary>
        public ScaleEffect AssistsPage(Transform root, Fade cover, Setting setting, ScaleEffect settings)
        {
            var panel = Frame(root, "Assists Page", new Vector2(980f, 1720f));
            var p = panel.Transform;
            var page = panel.GameObject.AddComponent<AssistsPage>();
            Words(p, "Title", "Assists", 84f, new Vector2(760f, 110f), new Vector2(0f, 740f));
            Words(p, "Speed Label", "AstSpeed", 52f, new Vector2(760f, 80f), new Vector2(0f, 600f));
            for (var i = 0; i < Core.Assists.Speeds.Length; i++)
            {
                var percent = Core.Assists.Speeds[i];
                var size = new Vector2(240f, 140f);
                var face = Ui.Image(p, "Speed " + percent, size, Color.White, Art(ArtPaths.UiButton));
                face.RectTransform.AnchoredPosition = new Vector2((i - 1) * 270f, 470f);
                var button = face.GameObject.AddComponent<Button>();
                button.TargetGraphic = face;
                button.Colors = Ui.ControlColors;
                button.OnClick.AddListener(() => page.SetSpeed(percent));
                var label = Ui.Text(face.Transform, "Label", percent + " %", 56f, size - new Vector2(40f, 30f));
                label.RectTransform.AnchoredPosition = new Vector2(0f, 6f);
                label.Bold = true;
                label.Wrap = false;
                label.BestFit = true;
                label.MinFontSize = 28f;
                label.Role = TextRole.Display;
                label.Color = ButtonInk;
                label.RaycastTarget = false;
                page._SpeedButtons.Add(button);
            }
            Toggle Row(string name, string key, string textKey, float y)
            {
                var toggle = SwitchRow(p, name, textKey, y, 780f);
                toggle.OnValueChanged.AddListener(on => page.SetSwitch(key, key == StoreKeys.AssistNoCountdown ? !on : on));
                return toggle;
            }
            page._HitDot = Row("Hit Dot", StoreKeys.AssistHitDot, "AstHitDot", 320f);
            page._NoShake = Row("No Shake", StoreKeys.AssistNoShake, "AstNoShake", 200f);
            page._SoftFlash = Row("Soft Flash", StoreKeys.AssistSoftFlash, "AstSoftFlash", 80f);
            page._Outline = Row("Outline", StoreKeys.AssistOutline, "AstOutline", -40f);
            page._BigText = Row("Big Text", StoreKeys.AssistBigText, "AstBigText", -160f);
            page._Countdown = Row("Countdown", StoreKeys.AssistNoCountdown, "AstCountdown", -280f);
            var note = Words(p, "Note", "AstNote", 42f, new Vector2(800f, 120f), new Vector2(0f, -450f));
            note.Bold = false;
            // A sentence to read, not a name or a control.
            note.Role = TextRole.Body;
            note.Wrap = true;
            note.Color = Amber;
            var pop = Pop(panel);
            var back = Button(p, "Back", "Back", new Vector2(0f, -680f), 460f);
            KeyButtons.Bind(panel.GameObject, back, back);
            back.OnClick.AddListener(() =>
            {
                pop.Down();
                cover.FadeOut(0f);
                SettingsUi.Show(settings);
            });
            settings.Transform.Find("Assists")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                setting.SaveVolume();
                settings.GameObject.SetActive(false);
                cover.FadeIn(0f);
                SettingsUi.Show(pop);
            });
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
                entry.Role = TextRole.Display;
                entry.Wrap = false;
                entry.Outline = true;
                entry.OutlineWidth = 3f;
                entry.OutlineColor = Ink;
                entry.RaycastTarget = false;
                entry.Color = setting._DefLangColor;
                if (!showable)
                {
                    // A note, not a name: plain body text.
                    entry.Bold = false;
                    entry.Role = TextRole.Body;
                    entry.FontSize = 44f;
                    entry.BestFit = true;
                    entry.MinFontSize = 26f;
                    var note = entry.GameObject.AddComponent<TranslaterText>();
                    note.Fill(TextTable.Row("NoFont" + code));
                    Translater!._Texts.Add(note);
                }
                var button = hit.GameObject.AddComponent<Button>();
                button.TargetGraphic = hit;
                // Up and down walk the list itself (choosing as they go): the focus stays on Confirm.
                button.Navigable = false;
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
