using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;
using Odonata.Engine.UI;
using Image = Odonata.Engine.UI.Image;
using Odonata.Game.App;
using Odonata.Game.Content.Art;
using Odonata.Game.Effects;
using Odonata.Game.Content.Lang;
using Odonata.Game.Core;
using Odonata.Game.Services;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// "Start", the first scene: the logo pops up and blinks while the flow asks for the privacy terms
/// and the language on the first start, then the main menu loads.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    /// <summary>Seconds before the logo starts to pop out.</summary>
    public const float LogoDelay = 0.3f;

    /// <summary>
    /// Seconds before the terms (or, at later starts, the way to the menu): the logo's whole run, so
    /// that it is seen from its pop to its collapse at every start and no panel covers it.
    /// </summary>
    public static readonly float PrivacyDelay = LogoDelay + LogoSC.RunSeconds(Clock.DefaultFixedDelta);

    /// <summary>
    /// How dark the start's cover gets once the logo has gone: a dim, not a curtain, so the evening
    /// sky stays behind the language list; the loading screen covers the way to the menu.
    /// </summary>
    public const float CoverAlpha = 0.3f;

    /// <summary>The language list's own dim layer, lighter here than over the menu: the sky is the start's.</summary>
    public const float LanguageDim = 0.35f;

    /// <summary>Canvas size of the logo's element; its scale (0 to 0.5) makes it 0 to 900 units wide.</summary>
    public const float LogoSize = 1800f;

    private static readonly Vector2 TermsSize = new(960f, 1560f);

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var camera = new GameObject(engine, ObjectNames.MainCamera);
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().Background = Style.Hex("#06121a");
        SceneSound.Ramp(camera);
        if (engine.Templates.LoadAsset<Sprite>(HonoursPainter.BackdropPath) is { } sky)
        {
            var back = new GameObject(engine, "Backdrop");
            var r = back.AddComponent<SpriteRenderer>();
            r.Sprite = sky;
            r.SortingOrder = -100;
            r.Color = new Color(0.45f, 0.5f, 0.6f);
        }

        var ui = FlowKit.Factory(engine);
        var canvas = ui.Canvas("Canvas", RenderMode.ScreenSpace, sortingOrder: 10);
        var root = canvas.Transform;

        Logo(engine, ui, root);

        var foreground = ui.Image(root, "Foreground", Vector2.Zero, Color.Black);
        foreground.RectTransform.Stretch();
        foreground.Enabled = false;
        var cover = foreground.GameObject.AddComponent<FadeLogo>();
        cover._TypeFade = FadeLogo.TypeEffect.FadeIn;
        cover._Awake = false;
        cover._Time = 0.8f;
        cover._MaxAlpha = CoverAlpha;

        var manager = new GameObject(engine, ObjectNames.SceneManager);
        var flow = manager.AddComponent<SceneLogo>();
        manager.AddComponent<GPGServices>();
        flow._Foreground = cover;
        flow._PrivacyDelay = PrivacyDelay;

        flow._Privacy = Terms(engine, ui, root, flow);
        var settings = SettingsUi.Build(manager, new SettingsUiOptions());
        // The first start's language menu leads on to the main menu rather than just closing.
        settings.LangConfirm.OnClick.RemoveAllListeners();
        settings.LangConfirm.OnClick.AddListener(flow.Step2);
        // The language panel brings its own dim layer; the settings' cover would stack a second over the sky.
        settings.Cover._MaxAlpha = 0f;
        if (settings.LangMenu.Transform.Parent?.Find(settings.LangMenu.GameObject.Name + " Dim")?.GameObject.GetComponent<Image>() is { } dim)
            dim.Color = dim.Color.WithAlpha(LanguageDim);
        MenuKeys.Language(settings);

        flow._LoadText = FlowKit.LoadingScreen(engine, ui);

        // Over the terms and the language list: the first thing a player without saving should read.
        FlowKit.SaveNotice(ui);
    }

    /// <summary>The emblem, its two eyes and the title under it, all growing with the logo.</summary>
    private static LogoSC Logo(Odonata.Engine.Engine engine, UIFactory ui, Transform root)
    {
        var t = engine.Templates;
        var image = ui.Image(root, "Logo", new Vector2(LogoSize), Color.White.WithAlpha(0f), t.LoadAsset<Sprite>(LogoPainter.EmblemPath));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        FlowKit.Place(image.RectTransform, 0f, 180f);
        image.Transform.LocalScale = new Vector3(0f, 0f, 1f);

        var unit = LogoSize / LogoPainter.EmblemSize;
        var eyes = new Transform[2];
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? 1f : -1f;
            var eye = ui.Image(image.Transform, i == 0 ? "Eye Left" : "Eye Right", new Vector2(LogoPainter.EyeSize * unit), Color.White, t.LoadAsset<Sprite>(LogoPainter.EyePath));
            eye.RaycastTarget = false;
            eye.RectTransform.AnchoredPosition = new Vector2(side * LogoPainter.EyeAt.X * unit, LogoPainter.EyeAt.Y * unit);
            eye.Transform.LocalScale = new Vector3(0f, 0f, 1f);
            eyes[i] = eye.Transform;
        }

        var title = HonoursPanel.Caption(ui, image.Transform, "Title", "ODONATA", 330f, new Vector2(LogoSize, 420f));
        title.Color = HonoursPanel.Gold;
        title.OutlineWidth = 22f;
        title.RectTransform.AnchoredPosition = new Vector2(0f, -LogoSize * 0.5f - 120f);

        var logo = image.GameObject.AddComponent<LogoSC>();
        logo._Delay = LogoDelay;
        logo._EyaLeft = eyes[0];
        logo._EyaRight = eyes[1];
        return logo;
    }

    /// <summary>The terms, in their paragraphs' order in the interface table.</summary>
    public static readonly string[] TermsParagraphs = ["Terms1", "Terms2", "Terms3", "Terms4", "Terms5", "Terms6"];

    /// <summary>
    /// The whole terms as shown in <paramref name="code"/>, paragraph after paragraph. Arabic is laid
    /// out reversed as every Arabic text is, each paragraph on its own: reversed whole, the terms
    /// would open with their last paragraph.
    /// </summary>
    public static string TermsText(string code) =>
        string.Join("\n\n", TermsParagraphs.Select(k => TextTable.Get(k, code)).Select(p => code == "Arb" ? TranslaterText.Reverse(p) : p));

    /// <summary>Gives <paramref name="text"/> its ten wordings and shows the one of <paramref name="code"/>.</summary>
    private static void Speak(Text text, IReadOnlyList<string> words, string code)
    {
        var local = text.GameObject.AddComponent<TranslaterText>();
        local.Fill(words);
        local.Translate(code);
    }

    private static GameObject Terms(Odonata.Engine.Engine engine, UIFactory ui, Transform root, SceneLogo flow)
    {
        // Read before a language is chosen: in the one chosen before, else the one the system speaks.
        var prefs = engine.Prefs;
        var code = prefs.HasKey(StoreKeys.Lang) ? Languages.Current(prefs) : Languages.FromSystem();
        var holder = ui.Element(root, "Privacy", Vector2.Zero);
        holder.Stretch();
        var shade = ui.Image(holder.Transform, "Shade", Vector2.Zero, new Color(0.02f, 0.03f, 0.06f, 0.55f));
        shade.RectTransform.Stretch();
        var panel = FlowKit.Panel(engine, ui, holder.Transform, "Panel", TermsSize, shown: true);
        FlowKit.Place(panel, 0f, 0f);

        var title = FlowKit.Caption(ui, panel.Transform, "Title", TextTable.Get("TermsTitle", "Eng"), 66f, new Vector2(860f, 90f));
        Speak(title, TextTable.Row("TermsTitle"), code);
        title.Color = HonoursPanel.Gold;
        HonoursPanel.Top(title.RectTransform, -50f);

        var view = new Vector2(840f, 1040f);
        var scroll = ui.ScrollView(panel.Transform, "Terms", view, 0f, out var content);
        HonoursPanel.Top(scroll.RectTransform, -160f);
        if (scroll.GetComponent<Image>() is { } well) well.Color = new Color(0.02f, 0.03f, 0.06f, 0.6f);
        var text = ui.Text(content.Transform, "Text", TermsText(code), 40f, Vector2.Zero, TextAnchor.UpperLeft);
        text.Wrap = true;
        text.LineSpacing = 1.2f;
        text.Color = FlowKit.Cream;
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(24f, 0f);
        text.RectTransform.OffsetMax = new Vector2(-24f, -20f);
        // The text is laid out at the view's width; measured, or a generous guess where nothing measures.
        var height = MathF.Max(text.PreferredHeight + 60f, view.Y * 1.8f);
        content.SizeDelta = new Vector2(0f, height);
        scroll.GameObject.AddComponent<ScrollKeys>()._Scroll = scroll;

        var hint = FlowKit.Caption(ui, panel.Transform, "Hint", "", 36f, new Vector2(840f, 56f), role: TextRole.Body);
        Speak(hint, TextTable.Row("TermsHint"), code);
        hint.Color = new Color(0.9f, 0.88f, 0.8f, 0.8f);
        hint.Outline = false;
        HonoursPanel.Top(hint.RectTransform, -1215f);

        var accept = FlowKit.Button(engine, ui, panel.Transform, "Accept", "", new Vector2(400f, 140f));
        Speak(accept.GetComponentInChildren<Text>(includeInactive: true)!, TextTable.Row("TermsAccept"), code);
        FlowKit.Place(accept.RectTransform, 210f, -660f);
        accept.OnClick.AddListener(flow.PrivacyAccept);
        // The lesser choice: slate, a size down, beside the gold one.
        var decline = FlowKit.Button(engine, ui, panel.Transform, "Decline", "", new Vector2(340f, 118f), fontSize: 48f, quiet: true);
        Speak(decline.GetComponentInChildren<Text>(includeInactive: true)!, TextTable.Row("TermsDecline"), code);
        FlowKit.Place(decline.RectTransform, -230f, -660f);
        decline.OnClick.AddListener(flow.PrivacyDecline);

        var terms = panel.GameObject.AddComponent<Priavcy>();
        terms._Scroll = scroll;
        terms._AcceptBtn = accept;
        terms._Hint = hint.GameObject;
        accept.Interactable = false;
        KeyButtons.Bind(panel.GameObject, accept, decline);

        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }
}
