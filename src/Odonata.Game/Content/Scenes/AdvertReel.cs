using System.Globalization;
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Image = Odonata.Engine.UI.Image;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Content.Lang;
using Odonata.Game.Core;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// The local advert service's one video: fifteen seconds of the dragonfly flying over one of the
/// worlds, with the game's emblem, drawn by the engine over whatever screen asked for it. The game
/// clock stands still while it plays; it can be skipped after five seconds.
/// </summary>
public static class AdvertReel
{
    public const float Length = 15f;
    public const float SkipAfter = 5f;

    /// <summary>Above every scene's own canvases.</summary>
    public const int SortingOrder = 1000;

    /// <summary>Canvas units per world unit of the painted sprites.</summary>
    private const float CanvasPerUnit = Canvas.ReferenceWidth / Camera.DefaultViewWidth;

    private static readonly string[][] Scenery =
    [
        [ResourcePaths.Environment.Torf, ResourcePaths.Environment.WaterSplash, ResourcePaths.Environment.Tree, ResourcePaths.Environment.Stones],
        [ResourcePaths.Environment.StoneSplash, ResourcePaths.Environment.StonesStone, ResourcePaths.Environment.Skelet, ResourcePaths.Environment.StoneTree],
        [ResourcePaths.Environment.SandSplash, ResourcePaths.Environment.SandSplash2, ResourcePaths.Environment.Palm, ResourcePaths.Environment.SandTree],
        [ResourcePaths.Environment.OnionSplash, ResourcePaths.Environment.OnionSplash2, ResourcePaths.Environment.Kust, ResourcePaths.Environment.OnionSplash],
        [ResourcePaths.Environment.StonesRiver, ResourcePaths.Environment.StonesRiver2, ResourcePaths.Environment.Kust, ResourcePaths.Environment.StonesRiver],
    ];

    /// <summary>Opens the reel on <paramref name="engine"/>'s current scene.</summary>
    public static Reel Play(Odonata.Engine.Engine engine)
    {
        var t = engine.Templates;
        var lang = Languages.Current(engine.Prefs);
        var level = Math.Clamp(engine.Prefs.GetInt(StoreKeys.Level, 1), 1, 20);
        var world = Levels.NearestWorldOf(level);
        var palette = Style.Of(world);

        var ui = new UIFactory(engine);
        var canvas = ui.Canvas("Advert", RenderMode.ScreenSpace, SortingOrder);
        var root = canvas.Transform;
        var backing = ui.Image(root, "Ground", Vector2.Zero, palette.GroundDark);
        backing.RectTransform.Stretch();

        var reel = canvas.GameObject.AddComponent<Reel>();
        // One draw from the run's generator seeds the layout, so a seeded run shows the same reel.
        var random = new Random(engine.Random.Range(0, int.MaxValue - 1));
        // Soft light and dark patches give the ground its lie.
        if (t.LoadAsset<Sprite>(ArtPaths.ParticleSmoke) is { } puff)
        {
            for (var i = 0; i < 10; i++)
            {
                var tint = (i % 2 == 0 ? palette.GroundLight : palette.Plant).WithAlpha(0.35f);
                var size = new Vector2(random.Next(520, 900), random.Next(420, 760));
                var patch = ui.Image(root, "Patch " + i, size, tint, puff);
                patch.RaycastTarget = false;
                reel.Add(patch.RectTransform, new Vector2(random.Next(-520, 520), -1150f + i * 230f), 260f, 2300f);
            }
        }
        var paths = Scenery[(int)world];
        for (var i = 0; i < 22; i++)
        {
            var path = paths[i % paths.Length];
            if (t.LoadAsset<Sprite>(path) is not { } sprite) continue;
            var size = sprite.Size * CanvasPerUnit * (i % paths.Length < 2 ? 1.3f : 1f);
            var image = ui.Image(root, "Scenery " + i, size, Color.White, sprite);
            image.RaycastTarget = false;
            reel.Add(image.RectTransform, new Vector2(random.Next(-480, 480), -1150f + i * 105f), 260f, 2300f);
        }

        // The hero, flapping, with its shadow on the ground below.
        var look = HeroLook.Standard;
        var frames = t.LoadAsset<IReadOnlyList<Sprite>>(ArtPaths.Hero(look) + ArtLibrary.FramesSuffix);
        if (t.LoadAsset<Sprite>(ArtPaths.Hero(look) + ArtLibrary.ShadowSuffix) is { } shade && frames is { Count: > 0 })
        {
            var shadow = ui.Image(root, "Hero Shadow", shade.Size * CanvasPerUnit * 2.2f, Color.White, shade);
            shadow.RaycastTarget = false;
            reel.HeroShadow = shadow.RectTransform;
        }
        if (frames is { Count: > 0 })
        {
            var hero = ui.Image(root, "Hero", frames[0].Size * CanvasPerUnit * 2.2f, Color.White, frames[0]);
            hero.RaycastTarget = false;
            reel.Hero = hero;
            reel.HeroFrames = frames;
        }
        for (var i = 0; i < 2; i++)
        {
            if (t.LoadAsset<Sprite>(i == 0 ? AmbientPaths.Cloud1 : AmbientPaths.Cloud2) is not { } cloud) continue;
            var image = ui.Image(root, "Cloud " + i, cloud.Size * CanvasPerUnit * 1.4f, Color.White.WithAlpha(0.75f), cloud);
            image.RaycastTarget = false;
            reel.Add(image.RectTransform, new Vector2(i == 0 ? -260f : 300f, 300f - i * 1100f), 420f, 2600f);
        }

        // The emblem and the title come in after a second and stay to the end.
        var logo = ui.Element(root, "Logo", new Vector2(1000f, 760f));
        HonoursPanel.Top(logo, -140f);
        var emblem = ui.Image(logo.Transform, "Emblem", new Vector2(420f), Color.White, t.LoadAsset<Sprite>(LogoPainter.EmblemPath));
        emblem.PreserveAspect = true;
        emblem.RaycastTarget = false;
        HonoursPanel.Top(emblem.RectTransform, 0f);
        var title = HonoursPanel.Caption(ui, logo.Transform, "Title", "ODONATA", 130f, new Vector2(1000f, 170f));
        title.Color = HonoursPanel.Gold;
        title.OutlineWidth = 9f;
        HonoursPanel.Top(title.RectTransform, -420f);
        var tagline = HonoursPanel.Caption(ui, logo.Transform, "Tagline", ShownText.Get("AdTagline", lang), 48f, new Vector2(980f, 120f));
        tagline.Color = FlowKit.Cream;
        HonoursPanel.Top(tagline.RectTransform, -590f);
        reel.Logo = logo.GameObject;
        logo.GameObject.SetActive(false);

        var badge = HonoursPanel.Caption(ui, root, "Label", ShownText.Get("AdLabel", lang), 36f, new Vector2(420f, 60f));
        badge.Color = FlowKit.Cream.WithAlpha(0.85f);
        var place = badge.RectTransform;
        place.AnchorMin = place.AnchorMax = place.Pivot = new Vector2(0f, 1f);
        place.AnchoredPosition = new Vector2(30f, -30f);

        var skip = FlowKit.Button(engine, ui, root, "Skip", ShownText.Get("AdSkip", lang), new Vector2(360f, 120f), fontSize: 48f);
        var at = skip.RectTransform;
        at.AnchorMin = at.AnchorMax = at.Pivot = new Vector2(1f, 1f);
        at.AnchoredPosition = new Vector2(-30f, -30f);
        skip.Interactable = false;
        skip.OnClick.AddListener(reel.Close);
        // Enter, Space and Esc skip too, once skipping is allowed; the keys of the screen under it wait.
        var keys = canvas.GameObject.AddComponent<App.KeyButtons>();
        keys._Default = skip;
        keys._Back = skip;
        reel.Skip = skip;
        reel.SkipLabel = skip.GetComponentInChildren<Text>();
        reel.SkipWord = ShownText.Get("AdSkip", lang);
        reel.SkipInWord = ShownText.Template("AdSkipIn", lang);

        var bar = ui.Image(root, "Progress", new Vector2(Canvas.ReferenceWidth, 14f), HonoursPanel.Gold);
        bar.Type = Image.ImageType.Filled;
        bar.Fill = Image.FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;
        var barAt = bar.RectTransform;
        barAt.AnchorMin = barAt.AnchorMax = barAt.Pivot = new Vector2(0.5f, 0f);
        barAt.AnchoredPosition = Vector2.Zero;
        reel.Progress = bar;

        var hum = canvas.GameObject.AddComponent<AudioSource>();
        hum.Clip = GameContent.Sound(Sfx.WingBuzzLoop);
        hum.Loop = true;
        hum.Volume = Sfx.Find(Sfx.WingBuzzLoop).Volume;
        if (hum.Clip is not null) hum.Play();
        reel.Begin();
        return reel;
    }

    /// <summary>The reel's clock, its scrolling pieces and its end.</summary>
    public sealed class Reel : Behaviour
    {
        public Image? Hero;
        public IReadOnlyList<Sprite> HeroFrames = [];
        public RectTransform? HeroShadow;
        public GameObject? Logo;
        public Button? Skip;
        public Text? SkipLabel;
        public string SkipWord = "Skip";
        public string SkipInWord = "Skip in {0}";
        public Image? Progress;

        /// <summary>Seconds of real time the reel has played.</summary>
        public float Played { get; private set; }

        public bool Closed { get; private set; }

        private readonly List<(RectTransform Rect, float Speed, float Span)> _movers = new();
        private float _scale = 1f;

        public void Add(RectTransform rect, Vector2 start, float speed, float span)
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = start;
            _movers.Add((rect, speed, span));
        }

        /// <summary>Stops the game's clock under the reel.</summary>
        public void Begin()
        {
            var clock = GameObject.Engine.Clock;
            _scale = clock.TimeScale;
            clock.TimeScale = 0f;
            Step(0f);
        }

        protected override void Update()
        {
            if (Closed) return;
            Step(Time.UnscaledDeltaTime);
            if (Played >= Length) Close();
        }

        private void Step(float dt)
        {
            Played += dt;
            for (var i = 0; i < _movers.Count; i++)
            {
                var (rect, speed, span) = _movers[i];
                var p = rect.AnchoredPosition;
                p.Y -= speed * dt;
                // Past the bottom edge a piece comes round again at the top.
                if (p.Y < -span * 0.5f) p.Y += span;
                rect.AnchoredPosition = p;
            }
            var weave = new Vector2(MathF.Sin(Played * 0.9f) * 180f, -520f + MathF.Sin(Played * 1.7f) * 40f);
            if (Hero is not null)
            {
                Hero.RectTransform.AnchorMin = Hero.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
                Hero.RectTransform.AnchoredPosition = weave;
                Hero.RectTransform.Transform.LocalRotation = MathUtil.RotationZ(-MathF.Cos(Played * 0.9f) * 12f);
                if (HeroFrames.Count > 0) Hero.Sprite = HeroFrames[(int)(Played * 18f) % HeroFrames.Count];
            }
            if (HeroShadow is not null)
            {
                HeroShadow.AnchorMin = HeroShadow.AnchorMax = new Vector2(0.5f, 0.5f);
                HeroShadow.AnchoredPosition = weave + new Vector2(70f, -60f);
            }
            Logo?.SetActive(Played >= 1f);
            var canSkip = Played >= SkipAfter;
            if (Skip is not null) Skip.Interactable = canSkip;
            if (SkipLabel is not null)
                SkipLabel.Content = canSkip ? SkipWord : ShownText.Fill(SkipInWord, ((int)MathF.Ceiling(SkipAfter - Played)).ToString(CultureInfo.InvariantCulture));
            if (Progress is not null) Progress.FillAmount = Math.Clamp(Played / Length, 0f, 1f);
        }

        // Gone with its scene before its end, it must not leave the next scene's clock stopped.
        protected override void OnDestroy()
        {
            if (Closed) return;
            Closed = true;
            GiveClockBack();
        }

        // A pause menu opened under the reel (a key, the window losing focus) keeps the clock stopped.
        private void GiveClockBack()
        {
            foreach (var o in GameObject.Engine.ActiveScene.AllObjects())
                if (o.GetComponent<App.Setting>() is { Paused: true }) return;
            GameObject.Engine.Clock.TimeScale = _scale;
        }

        /// <summary>Ends the reel (the skip control after five seconds, or the end), and gives the clock back.</summary>
        public void Close()
        {
            if (Closed) return;
            if (Played < SkipAfter && Played < Length) return;
            Closed = true;
            GiveClockBack();
            GameObject.Destroy(GameObject);
        }
    }
}
