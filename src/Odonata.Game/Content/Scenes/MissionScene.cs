using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Core;
using Odonata.Game.Effects;
using Odonata.Game.Enemies;
using Odonata.Game.Hero;
using Odonata.Game.Progression;
using Odonata.Game.Services;
using UiImage = Odonata.Engine.UI.Image;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// The mission: one scene for every level, which reads the level in play from the store. The hero
/// "Dragonfly" carries the mission controller; "SceneManager" carries the way out; the HUD is a
/// camera-space canvas laid out for a portrait phone.
/// </summary>
public static class MissionScene
{
    public const string Name = "Mission";

    /// <summary>Where the touch control puts the hero when a mission starts.</summary>
    public static readonly Vector3 HeroStart = new(0f, -3.8f, 0f);

    /// <summary>Canvas units per world unit: the HUD canvas is 1080 wide over a view 6 units wide.</summary>
    private const float Unit = Canvas.ReferenceWidth / Camera.DefaultViewWidth;

    private static readonly Color Cream = Style.Hex("#fbf2dc");
    private static readonly Color Gold = Style.Hex("#ffd24a");
    private static readonly Color Ink = Style.Hex("#0a0e16");
    private static readonly Color Brown = Style.Hex("#4a2606");

    public static void Build(Scene scene, RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        var engine = scene.Engine;
        var prefs = engine.Prefs;
        var level = Levels.InPlay(prefs);
        // The slower game is the mission's alone: menus and panels keep their own pace.
        engine.Clock.Pace = AssistState.Of(engine).TimeScale;
        var world = Levels.NearestWorldOf(level);

        EnsureEffect(engine, ResourcePaths.Exp.ExplodeBag);
        EnsureEffect(engine, ResourcePaths.Exp.ExplodeSmall);

        var camera = new GameObject(engine, ObjectNames.MainCamera);
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().Background = Style.Of(world).GroundDark;
        // Before anything that fights: enemies and the hero find their warnings and marks as they wake.
        using (engine.PictureOnly())
        {
            var tells = new GameObject(engine, ObjectNames.Tells);
            tells.AddComponent<StrikeTells>();
            tells.AddComponent<HitMarks>();
            tells.AddComponent<KillFlash>();
        }
        LandscapeBuilder.Build(scene);

        // The menu's demonstration: the player's input is heard before the autopilot's finger joins it.
        var demo = engine.FindSystem<DemoRun>() is { Active: true };
        if (demo) new GameObject(engine, "Demo Exit").AddComponent<DemoExit>();

        var hero = Hero(engine, prefs.GetInt(StoreKeys.Skin, 1));
        var controller = hero.AddComponent<LivesAndBonuses>();
        // A demonstration is nobody's mission: no record of it, no achievements, no scores.
        controller.Reporter = demo ? null : engine.GetSystem<Replays.MissionTracker>().Track(controller, options.Missions);
        controller.God = options.God;

        var services = new GameObject(engine, "GPGServices").AddComponent<GPGServices>();
        var loader = new GameObject(engine, ObjectNames.SceneManager).AddComponent<SceneSC>();

        var hud = new Hud(engine, controller, Odonata.Game.Content.Lang.Languages.Current(prefs), level);
        controller._GPGS = demo ? null : services;
        controller._Scene = loader;
        loader._Foregroud = hud.Foreground;
        loader._Message = hud.Message;
        loader._LoadImage = hud.Loading;
        EnemyBuilder.Build(engine, controller);
        EscortBuilder.Build(engine);

        var equipped = HeroBuilder.Equip(hero, camera.GetComponent<Camera>()!, options);
        var wheel = WheelBuilder.Build(engine, hud.Canvas, equipped.Weapons);
        // The demonstration shows its caption; the first flight's hint is for a player at the controls.
        if (demo) DemoCaption(engine, prefs);
        else if (FlyHint.Wanted(prefs)) FlyHint.Add(hud.Canvas);
        if (options.Bot || demo)
        {
            new GameObject(engine, "Autopilot").AddComponent<Automation.Autopilot>();
            var presser = new GameObject(engine, "Panel Presser").AddComponent<Automation.PanelPresser>();
            if (controller._MCImage is { } reward) presser._Panels.Add(reward.GameObject);
            if (controller._GPGSBoard is { } honours) presser._Panels.Add(honours.GameObject);
        }
        else if (options.BotPlaceHolders)
        {
            _ = new GameObject(engine, "Autopilot");
            _ = new GameObject(engine, "Panel Presser");
        }

        var audio = Sound(engine, camera, hud.BossSign);
        controller._Audio = audio;
        loader._Audio = audio;
        var setting = PauseMenu(loader, controller, audio);
        var keys = equipped.Toch.GameObject.AddComponent<MissionControls>();
        keys._Wheel = wheel;
        keys._Setting = setting;
        // Space fires here, on every panel too: only Enter and A press a focused control.
        engine.GetSystem<UISystem>().SpaceSubmits = false;
    }

    /// <summary>"Demo" over the flight, and how to get back to the menu, drawn over everything.</summary>
    private static void DemoCaption(Engine.Engine engine, Engine.Storage.IPreferenceStore prefs)
    {
        var lang = Odonata.Game.Content.Lang.Languages.Current(prefs);
        var ui = new UIFactory(engine) { TextColor = Cream };
        var canvas = ui.Canvas("Demo Caption", RenderMode.ScreenSpace, sortingOrder: 60);
        Text Line(string name, string key, float size, float y)
        {
            var text = ui.Text(canvas.Transform, name, ShownText.Get(key, lang), size, new Vector2(960f, size * 1.6f), TextAnchor.MiddleCenter);
            text.RectTransform.AnchoredPosition = new Vector2(0f, y);
            text.Bold = true;
            text.Wrap = false;
            text.BestFit = true;
            text.MinFontSize = size * 0.4f;
            text.Outline = true;
            text.OutlineWidth = size / 12f;
            text.OutlineColor = Ink;
            text.RaycastTarget = false;
            return text;
        }
        var caption = Line("Demo", "Demo", 150f, 430f);
        caption.Color = Gold;
        caption.Role = TextRole.Display;
        Line("Hint", "DemoHint", 52f, -780f);
    }

    /// <summary>The world's music on the camera, under the scene's master volume, and the radio beside it.</summary>
    private static AudioVolume Sound(Engine.Engine engine, GameObject camera, Fade bossSign)
    {
        SceneSound.Melody(camera);
        var audio = SceneSound.Volume(camera, null, SceneSound.Radio(engine));
        audio._BossImage = bossSign;
        return audio;
    }

    /// <summary>The pause menu, opened by the pause button, by Esc and by the window losing the focus.</summary>
    private static Setting PauseMenu(SceneSC loader, LivesAndBonuses controller, AudioVolume audio)
    {
        var parts = SettingsUi.Build(loader.GameObject, new SettingsUiOptions { PauseMenu = true, Audio = audio, Radio = audio._Radio });
        var setting = parts.Setting;
        controller._PauseBtn?.OnClick.AddListener(setting.ShowPauseMenu);
        var leaving = false;
        parts.LeaveMission?.OnClick.AddListener(() =>
        {
            if (leaving) return;
            leaving = true;
            // Leaving waits on the game clock; the hero is out of harm's way for that last moment.
            setting.HidePauseMenu();
            controller.God = true;
            loader.ToRoom("Quit");
        });
        // Up and down walk the languages over the pause menu as they do in the main menu.
        loader.GameObject.AddComponent<LanguageKeys>()._Setting = setting;
        var keys = loader.GameObject.AddComponent<PauseKeys>();
        keys._Setting = setting;
        keys._Countdown = parts.Countdown;
        keys._LAndB = controller;
        return setting;
    }

    /// <summary>
    /// Explosions come as particle looks; until their own templates are registered, a template here
    /// plays the look once and clears it away.
    /// </summary>
    private static void EnsureEffect(Engine.Engine engine, string path)
    {
        if (engine.Templates.TemplatePaths.Contains(path)) return;
        if (engine.Templates.LoadAsset<EffectLook>(path) is not { } look) return;
        engine.Templates.Register(path, () =>
        {
            var effect = look.Instantiate(engine, Vector3.Zero, null, 60);
            GameObject.Destroy(effect, look.Lifetime + 0.2f);
            return effect;
        });
    }

    private static GameObject Hero(Engine.Engine engine, int skin)
    {
        var look = (HeroLook)Math.Clamp(skin - 1, 0, Enum.GetValues<HeroLook>().Length - 1);
        var path = ArtPaths.Hero(look);
        var hero = new GameObject(engine, ObjectNames.Dragonfly) { Tag = Tags.Player };
        hero.Transform.Position = HeroStart;
        var sprite = hero.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = 50;
        var frames = engine.Templates.LoadAsset<IReadOnlyList<Sprite>>(path + ArtLibrary.FramesSuffix);
        sprite.Sprite = frames is { Count: > 0 } ? frames[0] : engine.Templates.LoadAsset<Sprite>(path);
        if (frames is { Count: > 1 })
        {
            var wings = hero.AddComponent<FlipBook>();
            wings.Frames = frames;
            wings.FramesPerSecond = 18f;
            wings.Target = sprite;
        }

        // Children by index: three fire points, then the shadow.
        new GameObject(engine, "FirePointCentr", hero.Transform).Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        new GameObject(engine, "FirePointLeft", hero.Transform).Transform.LocalPosition = new Vector3(-0.22f, 0.3f, 0f);
        new GameObject(engine, "FirePointRight", hero.Transform).Transform.LocalPosition = new Vector3(0.22f, 0.3f, 0f);
        var shadow = new GameObject(engine, "Shadow", hero.Transform);
        shadow.Transform.LocalPosition = new Vector3(Style.ShadowOffset, 0f);
        var shade = shadow.AddComponent<SpriteRenderer>();
        shade.Sprite = engine.Templates.LoadAsset<Sprite>(path + ArtLibrary.ShadowSuffix);
        shade.SortingOrder = 40;

        var body = hero.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var collider = hero.AddComponent<PolygonCollider2D>();
        collider.IsTrigger = true;
        collider.Points = [new(0f, 0.5f), new(0.42f, 0.1f), new(0.12f, -0.5f), new(-0.12f, -0.5f), new(-0.42f, 0.1f)];
        // The shield's larger reach: on only while the shield is fitted.
        var reach = hero.AddComponent<CircleCollider2D>();
        reach.IsTrigger = true;
        reach.Radius = 0.62f;
        reach.Enabled = false;
        return hero;
    }

    /// <summary>The mission's interface, wired to the controller as it is built.</summary>
    private sealed class Hud
    {
        private readonly Engine.Engine _engine;
        private readonly UIFactory _ui;
        private readonly Transform _root;

        public Fade Foreground { get; }
        public Message Message { get; }
        public GameObject Loading { get; }
        public Fade BossSign { get; }
        public Canvas Canvas { get; }

        public Hud(Engine.Engine engine, LivesAndBonuses lb, string lang, int level)
        {
            _engine = engine;
            _ui = new UIFactory(engine) { TextColor = Cream };
            var canvas = _ui.Canvas(ObjectNames.Hud, RenderMode.CameraSpace, sortingOrder: 10);
            Canvas = canvas;
            _root = canvas.Transform;

            var shade = Picture(_root, "Top Shade", HudPaths.TopShade, Vector2.Zero);
            Stretch(shade.RectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), 330f);
            shade.RaycastTarget = false;

            // Softened flashes keep the red edges that tell of a hit, at a gentler strength.
            lb._HitImage = Flash("Hit Flash", HudPaths.HitFlash, 0.05f, 0.35f, AssistState.Flash(engine, 0.9f));
            lb._LostImage = Flash("Lost Flash", HudPaths.LostFlash, 0.05f, 0.45f, AssistState.Flash(engine, 1f));
            lb._DeadImage = Flash("Dead Veil", HudPaths.DeadVeil, 0.6f, 1.2f, 1f);

            (lb._LivesImg, _) = Bar("Lives", ArtPaths.UiLivesFrame, ArtPaths.UiLivesFill, new Vector2(20f, -22f));
            (lb._EnemyLostImg, _) = Bar("Lost", ArtPaths.UiLostFrame, ArtPaths.UiLostFill, new Vector2(20f, -112f));
            lb._EnemyLostImg.FillAmount = 0f;

            lb._PauseBtn = PauseButton();
            lb._TimeText = Countdown();
            lb._ScoreText = Counter("Score", HudPaths.Star, new Vector2(-28f, -164f), 58f, "0");
            lb._MonetText = Counter("Coins", ArtPaths.UiCoin, new Vector2(-28f, -236f), 50f, "x 0");
            if (AssistState.Of(engine).Any) AssistsMark(lang);

            Message = MessageLine();
            lb._Massage = Message;

            Foreground = Cover();
            lb._Foreground = Foreground;

            lb._MCImage = RewardPanel(lb, lang, level);
            (lb._GPGSBoard, lb._GPGSContent) = HonoursBoard(lb);

            Loading = FlowKit.LoadingScreen(engine, _ui);
            BossSign = BossMark();
        }

        /// <summary>A small word by the bars, all mission long, that this run is flown with assists.</summary>
        private void AssistsMark(string lang)
        {
            var mark = Label(_root, "Assists On", ShownText.Get("AstOn", lang), 30f, new Vector2(320f, 44f), TextAnchor.MiddleLeft, Gold, 2f);
            // Beside the lost-enemy bar, clear of the guest's and the boss's life bar below.
            Pin(mark.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(462f, -120f));
            mark.BestFit = true;
            mark.MinFontSize = 18f;
            mark.RaycastTarget = false;
        }

        /// <summary>A skull under the top bar while the boss theme plays.</summary>
        private Fade BossMark()
        {
            var image = Picture(_root, "Boss Sign", ArtPaths.UiSkull, Vector2.Zero, 1.3f);
            Pin(image.RectTransform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f));
            image.RaycastTarget = false;
            image.Opacity = 0f;
            image.Enabled = false;
            var fade = image.GameObject.AddComponent<Fade>();
            fade._Awake = false;
            fade._OnEnable = false;
            fade._TimeFaidIn = 0.5f;
            fade._TimeFaidOut = 0.5f;
            return fade;
        }

        // --- building blocks ---

        private Sprite? Art(string path) => _engine.Templates.LoadAsset<Sprite>(path);

        /// <summary>A picture at its painted size times <paramref name="scale"/>, centred in its parent.</summary>
        private UiImage Picture(Transform parent, string name, string path, Vector2 at, float scale = 1f)
        {
            var sprite = Art(path);
            var image = _ui.Image(parent, name, SizeOf(sprite, scale), Color.White, sprite);
            image.RectTransform.AnchoredPosition = at;
            return image;
        }

        private static Vector2 SizeOf(Sprite? sprite, float scale) => sprite is null ? new Vector2(100f) * scale : sprite.Size * Unit * scale;

        /// <summary>Where a point of the painting (its own units, origin at the painter's centre) falls in the element.</summary>
        private static Vector2 ArtPoint(Sprite? sprite, Vector2 point, float scale) =>
            sprite is null ? Vector2.Zero : (point - sprite.LocalRect.Center) * Unit * scale;

        private static void Pin(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 at)
        {
            rect.AnchorMin = rect.AnchorMax = anchor;
            rect.Pivot = pivot;
            rect.AnchoredPosition = at;
        }

        private static void Stretch(RectTransform rect, Vector2 min, Vector2 max, float height)
        {
            rect.AnchorMin = min;
            rect.AnchorMax = max;
            rect.Pivot = new Vector2(0.5f, max.Y);
            rect.SizeDelta = new Vector2(0f, height);
            rect.AnchoredPosition = Vector2.Zero;
        }

        private Text Label(Transform parent, string name, string content, float size, Vector2 box, TextAnchor align, Color colour, float outline = 3f)
        {
            var text = _ui.Text(parent, name, content, size, box, align);
            text.Bold = true;
            text.Role = TextRole.Display;
            text.Color = colour;
            text.Wrap = false;
            if (outline > 0f)
            {
                text.Outline = true;
                text.OutlineWidth = outline;
                text.OutlineColor = Ink;
            }
            return text;
        }

        /// <summary>A full-screen wash that flashes: off until a fade brings it in.</summary>
        private Fade Flash(string name, string path, float fadeIn, float fadeOut, float strength)
        {
            var image = _ui.Image(_root, name, Vector2.Zero, Color.White, Art(path));
            image.RectTransform.Stretch();
            image.RaycastTarget = false;
            image.Opacity = 0f;
            image.Enabled = false;
            var fade = image.GameObject.AddComponent<Fade>();
            fade._Awake = false;
            fade._OnEnable = false;
            fade._TimeFaidIn = fadeIn;
            fade._TimeFaidOut = fadeOut;
            fade._MaxAlpha = strength;
            return fade;
        }

        private (UiImage Fill, UiImage Frame) Bar(string name, string framePath, string fillPath, Vector2 at)
        {
            var frameSprite = Art(framePath);
            var frame = _ui.Image(_root, name + " Bar", SizeOf(frameSprite, 1f), Color.White, frameSprite);
            Pin(frame.RectTransform, new Vector2(0f, 1f), new Vector2(0f, 1f), at);
            frame.RaycastTarget = false;
            var fillSprite = Art(fillPath);
            var fill = _ui.Image(frame.Transform, name, SizeOf(fillSprite, 1f), Color.White, fillSprite);
            // The trough sits a little right of the frame's middle, past the icon's socket.
            fill.RectTransform.AnchoredPosition = ArtPoint(frameSprite, new Vector2(0.06f, 0f), 1f);
            fill.Type = UiImage.ImageType.Filled;
            fill.Fill = UiImage.FillMethod.Horizontal;
            fill.FillOrigin = (int)UiImage.OriginHorizontal.Left;
            fill.RaycastTarget = false;
            return (fill, frame);
        }

        private Button PauseButton()
        {
            var image = Picture(_root, "Pause", ArtPaths.UiPause, Vector2.Zero);
            Pin(image.RectTransform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-16f, -18f));
            var button = image.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            // Esc, P and Start pause; the arrows that fly the hero must not land on it.
            button.Navigable = false;
            InputHint.Add(image.Transform, "Esc", "Start", new Vector2(0f, -64f), size: 24f);
            return button;
        }

        private Text Countdown()
        {
            var sprite = Art(ArtPaths.UiCountdown);
            var frame = _ui.Image(_root, "Countdown", SizeOf(sprite, 1.05f), Color.White, sprite);
            Pin(frame.RectTransform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-140f, -18f));
            frame.RaycastTarget = false;
            var text = Label(frame.Transform, "Time", "00 : 00", 48f, new Vector2(0.88f, 0.42f) * Unit * 1.05f, TextAnchor.MiddleCenter, Cream);
            text.RectTransform.AnchoredPosition = ArtPoint(sprite, new Vector2(0.21f, 0.005f), 1.05f);
            return text;
        }

        /// <summary>An icon and a number, right-aligned under the clock.</summary>
        private Text Counter(string name, string icon, Vector2 at, float size, string content)
        {
            var row = _ui.Element(_root, name + " Row", new Vector2(420f, 70f));
            Pin(row, new Vector2(1f, 1f), new Vector2(1f, 1f), at);
            var text = Label(row.Transform, name, content, size, new Vector2(330f, 70f), TextAnchor.MiddleRight, Cream);
            Pin(text.RectTransform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero);
            var sprite = Art(icon);
            var picture = _ui.Image(row.Transform, name + " Icon", new Vector2(size * 1.25f), Color.White, sprite);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            // The icon sits just left of the number, however wide the number grows.
            var follow = picture.GameObject.AddComponent<LeftOf>();
            follow.Text = text;
            follow.Gap = 10f;
            return text;
        }

        private Message MessageLine()
        {
            var backdrop = Picture(_root, "Message Backdrop", ArtPaths.UiMessage, new Vector2(0f, 380f));
            backdrop.RectTransform.SizeDelta = new Vector2(1060f, 250f);
            backdrop.RaycastTarget = false;
            backdrop.Opacity = 0f;
            var text = _ui.Text(_root, "Message", "", 64f, new Vector2(980f, 230f), TextAnchor.MiddleCenter);
            text.RectTransform.AnchoredPosition = new Vector2(0f, 380f);
            text.Bold = true;
            text.Role = TextRole.Display;
            text.Color = Style.Hex("#ffe7a8");
            text.Outline = true;
            text.OutlineWidth = 4f;
            text.OutlineColor = Ink;
            text.BestFit = true;
            text.MinFontSize = 30f;
            text.LineSpacing = 1.05f;
            var fade = text.GameObject.AddComponent<Fade>();
            fade._TypeUI = Fade.TypeUI.Text;
            fade._Awake = false;
            fade._OnEnable = false;
            fade._TimeFaidIn = 0.25f;
            fade._TimeFaidOut = 0.6f;
            var message = text.GameObject.AddComponent<Message>();
            message._Text = text;
            message._Fade = fade;
            var follow = backdrop.GameObject.AddComponent<FollowOpacity>();
            follow.Source = text;
            follow.Target = backdrop;
            return message;
        }

        /// <summary>The dark cover: lifts as the mission starts, comes down before it is left.</summary>
        private Fade Cover()
        {
            var image = _ui.Image(_root, "Foreground", Vector2.Zero, Style.Hex("#04060a"));
            image.RectTransform.Stretch();
            var fade = image.GameObject.AddComponent<Fade>();
            fade._TimeFaidIn = 0.6f;
            fade._TimeFaidOut = 0.8f;
            fade._MaxAlpha = 0.88f;
            return fade;
        }

        private Button ContinueButton(Transform parent, float y)
        {
            var sprite = Art(ArtPaths.UiButton);
            var image = _ui.Image(parent, "Continue", SizeOf(sprite, 1.1f), Color.White, sprite);
            image.RectTransform.AnchoredPosition = new Vector2(0f, y);
            var button = image.GameObject.AddComponent<Button>();
            button.TargetGraphic = image;
            button.Colors = _ui.ControlColors;
            var arrow = Picture(image.Transform, "Arrow", HudPaths.Next, new Vector2(0f, 4f), 0.85f);
            arrow.RaycastTarget = false;
            return button;
        }

        private UiImage Frame(string name, Vector2 size)
        {
            var panel = _ui.Image(_root, name, size, Color.White, Art(ArtPaths.UiPanel));
            panel.Type = UiImage.ImageType.Sliced;
            panel.SliceBorder = new Vector4(170f, 110f, 170f, 110f);
            panel.BorderScale = 0.9f;
            Modal.Make(_ui, panel.RectTransform);
            return panel;
        }

        private ScaleEffect RewardPanel(LivesAndBonuses lb, string lang, int level)
        {
            var panel = Frame("Mission Complete", new Vector2(900f, 1200f));
            panel.RectTransform.AnchoredPosition = new Vector2(0f, -10f);
            var p = panel.Transform;

            var ribbonSprite = Art(HudPaths.Ribbon);
            var ribbon = Picture(p, "Ribbon", HudPaths.Ribbon, new Vector2(0f, 575f), 0.95f);
            ribbon.RaycastTarget = false;
            var heading = Label(ribbon.Transform, "Heading", MissionTexts.Completed(lang), 50f, new Vector2(2.7f, 0.5f) * Unit * 0.95f, TextAnchor.MiddleCenter, Style.Hex("#fff6dc"), 3f);
            heading.RectTransform.AnchoredPosition = ArtPoint(ribbonSprite, Vector2.Zero, 0.95f);
            heading.OutlineColor = Brown;
            heading.BestFit = true;
            heading.MinFontSize = 24f;
            var title = Label(p, "Title", MissionTexts.Title(lang, level), 44f, new Vector2(760f, 130f), TextAnchor.MiddleCenter, Cream, 2f);
            title.RectTransform.AnchoredPosition = new Vector2(0f, 410f);
            title.LineSpacing = 1.1f;
            title.BestFit = true;

            // Coins: a sealed tile on a plate, then the amount.
            var plate = Picture(p, "Coin Plate", HudPaths.Plate, new Vector2(0f, 175f), 1.25f);
            plate.RaycastTarget = false;
            var coinQ = Picture(p, "Coins Sealed", HudPaths.Mystery, new Vector2(0f, 175f), 0.72f);
            var coins = _ui.Element(p, "Coins", new Vector2(560f, 160f), new Vector2(0f, 175f));
            var amount = Label(coins.Transform, "Amount", "", 100f, new Vector2(400f, 140f), TextAnchor.MiddleRight, Gold, 5f);
            amount.RectTransform.AnchoredPosition = new Vector2(-50f, 0f);
            Picture(coins.Transform, "Coin", ArtPaths.UiCoin, new Vector2(215f, 0f), 1.55f).RaycastTarget = false;
            coins.GameObject.AddComponent<ScaleEffect>();
            coins.GameObject.SetActive(false);
            var coinBurst = Burst(p, "Coin Burst", new Vector2(0f, 175f), ArtPaths.ParticleCoin, Color.White, 60f, 26);

            // Rank: a sealed tile, then the badge in a ring of rays.
            var rankQ = Picture(p, "Rank Sealed", HudPaths.Mystery, new Vector2(0f, -185f), 1.2f);
            var rank = _ui.Element(p, "Rank", new Vector2(330f, 330f), new Vector2(0f, -185f));
            var rays = Picture(rank.Transform, "Rays", HudPaths.Rays, Vector2.Zero, 1.15f);
            rays.RaycastTarget = false;
            rays.Color = new Color(1f, 1f, 1f, 0.85f);
            rays.GameObject.AddComponent<Spin>().DegreesPerSecond = 18f;
            var badge = _ui.Image(rank.Transform, "Badge", new Vector2(300f, 300f), Color.White);
            badge.PreserveAspect = true;
            badge.RaycastTarget = false;
            rank.GameObject.AddComponent<ScaleEffect>();
            rank.GameObject.SetActive(false);
            var rankBurst = Burst(p, "Rank Burst", new Vector2(0f, -185f), HudPaths.Star, Color.White, 54f, 30);

            // A mission flown with assists says so on its result.
            if (AssistState.Of(_engine).Any)
            {
                var mark = Label(p, "Assists On", ShownText.Get("AstOn", lang), 40f, new Vector2(600f, 60f), TextAnchor.MiddleCenter, Gold, 2f);
                mark.RectTransform.AnchoredPosition = new Vector2(0f, 305f);
                mark.BestFit = true;
                mark.MinFontSize = 22f;
            }

            var button = ContinueButton(p, -470f);
            button.Interactable = false;

            var mc = panel.GameObject.AddComponent<MC>();
            mc._MonetText = coins.GameObject;
            mc._MonetQ = coinQ.GameObject;
            mc._RankObj = rank.GameObject;
            mc._RankQ = rankQ.GameObject;
            mc._RankImg = badge;
            mc._MonetParctical = coinBurst;
            mc._RankParctical = rankBurst;
            mc._Button = button;
            mc._LAndB = lb;
            button.OnClick.AddListener(mc.EndMC);
            // Enter or A moves on once the reward is shown, as a tap on "Continue" does.
            MissionKeys(panel.GameObject, button);
            AddSound(panel.GameObject, Sfx.BonusPickup);
            AddSound(panel.GameObject, Sfx.CountdownTick);

            // The rewarded video, offered under the panel while the reward is counted; made when the
            // panel first shows, so the flight before it has exactly the objects it always had.
            p.GameObject.AddComponent<VideoOffer.Spot>()._At = new Vector2(0f, -720f);

            var pop = panel.GameObject.AddComponent<ScaleEffect>();
            pop._TimeForEffect = 0.35f;
            panel.GameObject.SetActive(false);
            return pop;
        }

        /// <summary>Enter or A press the panel's "Continue"; Space stays the fire key it is all mission long.</summary>
        private static void MissionKeys(GameObject panel, Button button)
        {
            var keys = panel.AddComponent<KeyButtons>();
            keys._Default = button;
            keys._Space = false;
        }

        private void AddSound(GameObject obj, string name)
        {
            var source = obj.AddComponent<AudioSource>();
            source.Clip = _engine.Templates.LoadAsset<AudioClip>(GameContent.SoundsFolder + name);
            source.Volume = Sfx.All.FirstOrDefault(e => e.Name == name)?.Volume ?? 0.6f;
        }

        /// <summary>A one-shot burst drawn on the panel; <see cref="ParticleSystem.Play"/> fires it.</summary>
        private ParticleSystem Burst(Transform parent, string name, Vector2 at, string spritePath, Color colour, float size, int count)
        {
            var rect = _ui.Element(parent, name, Vector2.Zero, at);
            var system = rect.GameObject.AddComponent<ParticleSystem>();
            system.Enabled = false;
            system.PlayOnAwake = false;
            system.Looping = false;
            system.SimulationSpace = SimulationSpace.Local;
            system.Sprite = Art(spritePath);
            system.StartColor = colour;
            system.StartSize = new FloatRange(size * 0.6f, size * 1.1f);
            system.StartSpeed = new FloatRange(300f, 780f);
            system.StartLifetime = new FloatRange(0.8f, 1.4f);
            system.Gravity = new Vector2(0f, -750f);
            system.Shape = ParticleShape.Circle;
            system.ShapeRadius = 40f;
            system.RateOverTime = 0f;
            system.Bursts.Add(new ParticleBurst(0f, count));
            system.Duration = 0.1f;
            system.ColorOverLifetimeStart = Color.White;
            // Bright for most of the flight, gone by the end.
            system.ColorOverLifetimeEnd = Color.White.WithAlpha(0.15f);
            system.SizeOverLifetimeEnd = 0.75f;
            system.MaxParticles = count;
            rect.GameObject.AddComponent<UiParticles>().System = system;
            return system;
        }

        private (ScaleEffect Board, Transform Content) HonoursBoard(LivesAndBonuses lb)
        {
            var panel = Frame("Honours", new Vector2(900f, 720f));
            panel.RectTransform.AnchoredPosition = new Vector2(0f, 20f);
            var p = panel.Transform;
            Picture(p, "Trophy", HudPaths.Trophy, new Vector2(0f, 360f), 1.45f).RaycastTarget = false;
            var content = _ui.Element(p, "Content", new Vector2(820f, 260f), new Vector2(0f, 20f));
            var row = content.GameObject.AddComponent<IconRow>();
            row.Spacing = 200f;
            row.Size = 180f;
            var button = ContinueButton(p, -230f);
            var pop = panel.GameObject.AddComponent<ScaleEffect>();
            pop._TimeForEffect = 0.35f;
            button.OnClick.AddListener(() =>
            {
                // One tap moves on once: a second would open the next level twice.
                if (!button.Interactable) return;
                button.Interactable = false;
                pop.Down();
                lb.NextScene();
            });
            MissionKeys(panel.GameObject, button);
            panel.GameObject.SetActive(false);
            return (pop, content.Transform);
        }
    }
}

/// <summary>Keeps an icon just left of a right-aligned number as the number changes width.</summary>
internal sealed class LeftOf : Component
{
    public Text? Text;
    public float Gap;

    protected override void LateUpdate()
    {
        if (Text is null || GetComponent<RectTransform>() is not { } rect) return;
        var textRect = Text.RectTransform;
        var right = textRect.AnchoredPosition.X;
        var width = Text.PreferredWidth;
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.Pivot = new Vector2(1f, 0.5f);
        rect.AnchoredPosition = new Vector2(right - width - Gap, 0f);
    }
}
