using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;
using Odonata.Engine.UI;
using Image = Odonata.Engine.UI.Image;
using Odonata.Game.App;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Effects;

namespace Odonata.Game.Content.Scenes;

/// <summary>The pieces the start scene, the main menu and the hub share: painted buttons and panels, captions, the dark cover.</summary>
internal static class FlowKit
{
    public static readonly Color Cream = Style.Hex("#fbf2dc");
    public static readonly Color ButtonInk = Style.Hex("#3a1e04");

    public static UIFactory Factory(Odonata.Engine.Engine engine) => new(engine);

    /// <summary>
    /// A painted button whose label follows the language when <paramref name="words"/> is given;
    /// <paramref name="quiet"/> paints it as the lesser of two choices (slate, cream label).
    /// </summary>
    public static Button Button(Odonata.Engine.Engine engine, UIFactory ui, Transform parent, string name, string label, Vector2 size, string[]? words = null, float fontSize = 58f, Translater? translater = null, bool quiet = false)
    {
        var button = ui.Button(parent, name, label, size);
        if (button.GetComponent<Image>() is { } face && engine.Templates.LoadAsset<Sprite>(quiet ? ArtPaths.UiButtonQuiet : ArtPaths.UiButton) is { } normal)
        {
            face.Sprite = normal;
            face.Type = Image.ImageType.Simple;
            face.Color = Color.White;
        }
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } text)
        {
            text.Color = quiet ? Cream : ButtonInk;
            text.FontSize = fontSize;
            text.Wrap = false;
            text.BestFit = true;
            text.MinFontSize = 24f;
            text.RectTransform.OffsetMin = new Vector2(30f, 12f);
            text.RectTransform.OffsetMax = new Vector2(-30f, -8f);
            if (words is not null) Localise(text, words, translater);
        }
        var click = button.GameObject.AddComponent<AudioSource>();
        button.OnClick.AddListener(() =>
        {
            if (GameContent.Sound(Sfx.UiClick) is { } clip) click.PlayOneShot(clip);
        });
        return button;
    }

    public static Text Caption(UIFactory ui, Transform parent, string name, string content, float fontSize, Vector2 size, string[]? words = null, Translater? translater = null, TextRole role = TextRole.Display)
    {
        var text = HonoursPanel.Caption(ui, parent, name, content, fontSize, size, role);
        if (words is not null) Localise(text, words, translater);
        return text;
    }

    /// <summary>
    /// Gives <paramref name="text"/> its ten wordings; on <paramref name="translater"/>'s list it switches
    /// with the rest of the scene when the language changes, and shows the stored language from the start.
    /// </summary>
    public static void Localise(Text text, string[] words, Translater? translater)
    {
        var local = text.GameObject.AddComponent<TranslaterText>();
        local.Fill(words);
        local._Text = text;
        translater?._Texts.Add(local);
        local.Translate(Odonata.Game.Content.Lang.Languages.Current(text.GameObject.Engine.Prefs));
    }

    /// <summary>A painted panel that pops up when shown; starts hidden unless <paramref name="shown"/>.</summary>
    public static RectTransform Panel(Odonata.Engine.Engine engine, UIFactory ui, Transform parent, string name, Vector2 size, bool shown = false)
    {
        var panel = HonoursPanel.Frame(engine, ui, parent, name, size);
        var pop = panel.GameObject.AddComponent<ScaleEffect>();
        pop._StartScale = 0.6f;
        panel.GameObject.SetActive(shown);
        return panel;
    }

    /// <summary>The full-screen dark cover that <see cref="SceneSC"/> fades in on the way out.</summary>
    public static Fade Foreground(UIFactory ui, Transform parent)
    {
        var image = ui.Image(parent, "Foreground", Vector2.Zero, Color.Black);
        image.RectTransform.Stretch();
        image.Enabled = false;
        var fade = image.GameObject.AddComponent<Fade>();
        fade._TypeFade = Fade.TypeEffect.FadeIn;
        fade._Awake = false;
        fade._OnEnable = false;
        fade._TimeFaidIn = 0.5f;
        return fade;
    }

    /// <summary>
    /// The dim layer a modal panel sits on: black up to <paramref name="alpha"/>, switched off until
    /// faded in, and while on it takes every click meant for what lies under it.
    /// </summary>
    public static Fade Cover(UIFactory ui, Transform parent, string name, float alpha = 0.75f)
    {
        var image = ui.Image(parent, name, Vector2.Zero, Color.Black);
        image.RectTransform.Stretch();
        image.Enabled = false;
        var fade = image.GameObject.AddComponent<Fade>();
        fade._TypeFade = Fade.TypeEffect.FadeIn;
        fade._Awake = false;
        fade._OnEnable = false;
        fade._MaxAlpha = alpha;
        fade._TimeFaidIn = 0.25f;
        fade._TimeFaidOut = 0.25f;
        return fade;
    }

    public static readonly Color Backdrop = new(0.075f, 0.085f, 0.115f, 0.96f);

    /// <summary>
    /// The painted frame lets the scene through its middle: a modal panel gets a solid backing
    /// inside its border, so it is read on its own. Call it before adding the panel's content.
    /// </summary>
    public static Image Backing(UIFactory ui, RectTransform panel)
    {
        var back = ui.Image(panel.Transform, "Backing", Vector2.Zero, Backdrop);
        back.RectTransform.Stretch(26f);
        back.RaycastTarget = false;
        return back;
    }

    /// <summary>Turns <paramref name="obj"/> as the waiting spinners do, on real time so it turns while a scene loads.</summary>
    public static Spin Spinner(GameObject obj)
    {
        var spin = obj.AddComponent<Spin>();
        spin.DegreesPerSecond = -5f * MathUtil.Rad2Deg;
        spin.RealTime = true;
        return spin;
    }

    private const float LoadingScreenPictureY = 330f;

    /// <summary>
    /// The loading screen, on a canvas of its own over every other but the save notice, switched off
    /// until a loader shows it: the world below (or the evening sky), where the load leads, the
    /// engine's progress on a gold bar, a turning spinner and a tip.
    /// </summary>
    public static GameObject LoadingScreen(Odonata.Engine.Engine engine, UIFactory ui)
    {
        var t = engine.Templates;
        var canvas = ui.Canvas("Loading Screen", RenderMode.ScreenSpace, sortingOrder: 900);
        var back = ui.Image(canvas.Transform, "Loading", Vector2.Zero, Style.Hex("#06121a"));
        back.RectTransform.Stretch();
        // Takes every click while the scene changes under it.
        back.RaycastTarget = true;
        var root = back.Transform;
        // The evening sky of the start, darkened, behind it all.
        var sky = ui.Image(root, "Sky", Vector2.Zero, new Color(0.32f, 0.35f, 0.44f), t.LoadAsset<Sprite>(HonoursPainter.BackdropPath));
        sky.RectTransform.Stretch();
        sky.RaycastTarget = false;

        // A gold-edged window on the world below, sized to the picture it is given.
        var border = ui.Image(root, "Border", new Vector2(976f, 440f), HonoursPanel.Gold.WithAlpha(0.9f));
        border.RaycastTarget = false;
        Place(border.RectTransform, 0f, LoadingScreenPictureY);
        var picture = ui.Image(root, "Picture", new Vector2(960f, 424f), Color.White, t.LoadAsset<Sprite>(LogoPainter.EmblemPath));
        picture.RaycastTarget = false;
        Place(picture.RectTransform, 0f, LoadingScreenPictureY);

        var title = HonoursPanel.Caption(ui, root, "Title", "ODONATA", 84f, new Vector2(980f, 120f));
        title.Color = HonoursPanel.Gold;
        Place(title.RectTransform, 0f, -200f);
        var subtitle = HonoursPanel.Caption(ui, root, "Subtitle", "", 52f, new Vector2(900f, 80f));
        subtitle.Color = Cream;
        Place(subtitle.RectTransform, 0f, -295f);

        var track = ui.Image(root, "Bar", new Vector2(836f, 64f), HonoursPanel.Gold.WithAlpha(0.85f));
        track.RaycastTarget = false;
        Place(track.RectTransform, 0f, -420f);
        var well = ui.Image(track.Transform, "Well", new Vector2(824f, 52f), Style.Hex("#0b0f18"));
        well.RaycastTarget = false;
        var fill = ui.Image(track.Transform, "Fill", new Vector2(812f, 40f), Color.White, t.LoadAsset<Sprite>(ArtPaths.UiButton));
        fill.Type = Image.ImageType.Filled;
        fill.Fill = Image.FillMethod.Horizontal;
        fill.FillOrigin = (int)Image.OriginHorizontal.Left;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var loading = HonoursPanel.Caption(ui, root, "Label", "", 50f, new Vector2(600f, 80f));
        loading.Color = Cream;
        Place(loading.RectTransform, 40f, -530f);
        var spinner = ui.Image(root, "Spinner", new Vector2(86f), Color.White, t.LoadAsset<Sprite>(HudPaths.Spinner));
        spinner.RaycastTarget = false;
        Place(spinner.RectTransform, -300f, -530f);
        Spinner(spinner.GameObject);

        var tip = ui.Text(root, "Tip", "", 42f, new Vector2(920f, 260f));
        tip.Wrap = true;
        tip.BestFit = true;
        tip.MinFontSize = 26f;
        tip.LineSpacing = 1.15f;
        tip.Color = Cream.WithAlpha(0.88f);
        tip.RaycastTarget = false;
        Place(tip.RectTransform, 0f, -740f);

        var screen = back.GameObject.AddComponent<LoadingScreen>();
        screen._Picture = picture;
        screen._Border = border;
        screen._Title = title;
        screen._Subtitle = subtitle;
        screen._Loading = loading;
        screen._Tip = tip;
        screen._Bar = fill;
        screen._BarFrame = track.GameObject;
        back.GameObject.SetActive(false);
        return back.GameObject;
    }

    /// <summary>The line at the top of the screen that says, once a run, that progress is not being kept.</summary>
    public static SaveNotice SaveNotice(UIFactory ui)
    {
        // Its own canvas over every other, the settings' dim cover and the loading cover included.
        var canvas = ui.Canvas("Save Notice", RenderMode.ScreenSpace, sortingOrder: 1000);
        var holder = ui.Element(canvas.Transform, "Notice", new Vector2(1040f, 170f));
        Place(holder, 0f, 860f);
        var band = ui.Image(holder.Transform, "Band", new Vector2(1040f, 170f), new Color(0.05f, 0.03f, 0.02f, 0.8f));
        band.RaycastTarget = false;
        band.Enabled = false;
        var text = ui.Text(holder.Transform, "Text", "", 46f, new Vector2(980f, 150f));
        text.Wrap = true;
        text.BestFit = true;
        text.MinFontSize = 26f;
        text.Color = Cream;
        text.Outline = true;
        text.OutlineWidth = 3f;
        text.OutlineColor = ButtonInk;
        text.RaycastTarget = false;
        text.Enabled = false;
        var notice = holder.GameObject.AddComponent<SaveNotice>();
        notice._Text = text;
        notice._Band = band;
        return notice;
    }

    public static void Place(RectTransform rect, float x, float y)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, y);
    }

}

/// <summary>Keyboard for the settings' panels: Enter on each panel's default control, Esc on its way back.</summary>
internal static class MenuKeys
{
    public static void Language(SettingsUiParts parts)
    {
        Bind(parts.LangMenu, parts.LangConfirm, parts.LangConfirm);
        parts.Setting.GameObject.AddComponent<LanguageKeys>()._Setting = parts.Setting;
    }

    public static void SettingsPanel(ScaleEffect panel)
    {
        var back = Child(panel, "Back");
        Bind(panel, back, back);
        if (panel.Transform.Find("Volume")?.GameObject.GetComponent<Slider>() is { } slider)
            slider.GameObject.AddComponent<SliderKeys>()._Slider = slider;
    }

    public static void Exit(ScaleEffect panel) => Bind(panel, Child(panel, "Yes"), Child(panel, "No"));

    private static Button? Child(ScaleEffect panel, string name) => panel.Transform.Find(name)?.GameObject.GetComponent<Button>();

    private static void Bind(ScaleEffect panel, Button? enter, Button? back)
    {
        KeyButtons.Bind(panel.GameObject, enter, back);
    }

    /// <summary>Left and right arrows move a slider by a tenth, wherever the focus is (on the slider itself the focus moves it).</summary>
    private sealed class SliderKeys : Behaviour
    {
        public Slider? _Slider;

        protected override void Update()
        {
            // A dialog over the panel has the keys; a focused slider steps itself.
            if (_Slider is null || !KeyButtons.Answers(GameObject) || GameObject.Engine.FindSystem<UISystem>()?.Focused == _Slider) return;
            var input = GameObject.Engine.Input;
            if (input.GetKeyDown(Odonata.Engine.Backend.Key.Left)) _Slider.Value = Math.Clamp(_Slider.Value - 0.1f, 0f, 1f);
            else if (input.GetKeyDown(Odonata.Engine.Backend.Key.Right)) _Slider.Value = Math.Clamp(_Slider.Value + 0.1f, 0f, 1f);
        }
    }
}
