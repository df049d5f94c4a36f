/*
 * Builds the closing scene of the campaign from the saved preferences: rank, score, skin and
 * friendship decide what is shown. Build sets up the world side, with backdrop, glory, sparkles,
 * fireworks and flyers, and BuildInterface lays the canvas over it; CanvasToWorld ties the two
 * together, so that world sprites line up with canvas items. PopIn gives the canvas items rising
 * delays, which makes them appear one after another from the top down. The nested behaviours then
 * run alone, and BackToMenu is the way out, by button or by key.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;
using Odonata.Engine.UI;
using Image = Odonata.Engine.UI.Image;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Content.Resources;
using Odonata.Game.Core;
using Odonata.Game.Effects;
using Odonata.Game.Progression;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// "EndWorld", the end of the campaign: dusk over the river, the player's rank badge in a turning
/// glory, the honours earned laid out by <see cref="EndWaorldRewads"/>, fireworks, and a control back
/// to the main menu.
/// </summary>
public static class EndWorldScene
{
    public const string Name = "EndWorld";

    /// <summary>Where the back control goes.</summary>
    public const string MenuScene = "Menu";

    /// <summary>Canvas units per world unit: the canvas is 1080 wide over a view 6 units wide.</summary>
    private const float CanvasPerUnit = Canvas.ReferenceWidth / Camera.DefaultViewWidth;

    /// <summary>
    /// Distance from the canvas top to the badge's upper edge. The glory and the texts below the
    /// badge are placed from this and BadgeSize, so moving the badge moves them along.
    /// </summary>
    private const float BadgeTop = 330f;
    private const float BadgeSize = 380f;

    private static readonly Color[] FireworkColours =
    [
        Style.Hex("#ffd24a"), Style.Hex("#ff6a8a"), Style.Hex("#7ae8ff"), Style.Hex("#a8ff7a"), Style.Hex("#d8a0ff"), Style.Hex("#ffffff"),
    ];

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var prefs = engine.Prefs;
        var t = engine.Templates;
        var language = HonoursText.Language(prefs);

        var camera = new GameObject(engine, ObjectNames.MainCamera);
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().Background = Style.Hex("#0b0d2a");
        SceneSound.Ramp(camera);
        // Its routine reads both clips after Start, so they may be set once the component has been
        // added.
        var soundtrack = camera.AddComponent<Soundtrack>();
        soundtrack.Fanfare = GameContent.Sound(Music.MissionComplete);
        soundtrack.Theme = GameContent.Sound(Music.Menu);

        if (t.LoadAsset<Sprite>(HonoursPainter.BackdropPath) is { } sky)
            Sprite(engine, "Backdrop", sky, Vector2.Zero, 1f, -100);

        // The glory behind the badge, two layers turning against each other.
        var badgeCentre = CanvasToWorld(BadgeTop + BadgeSize * 0.45f);
        if (t.LoadAsset<Sprite>(HonoursPainter.RaysPath) is { } rays)
        {
            // The two layers differ in size, speed and sign of turn, 9 against -14 degrees per
            // second, so their rays keep crossing. Additive blending lets them brighten the sky
            // where they overlap.
            var back = Sprite(engine, "Glory", rays, badgeCentre, 1.35f, -50, Style.Hex("#ffc860").WithAlpha(0.55f), BlendMode.Additive);
            back.GameObject.AddComponent<Spin>().DegreesPerSecond = 9f;
            var front = Sprite(engine, "Glory Inner", rays, badgeCentre, 0.9f, -49, Style.Hex("#fff0b0").WithAlpha(0.45f), BlendMode.Additive);
            front.GameObject.AddComponent<Spin>().DegreesPerSecond = -14f;
        }

        Sparkles(engine, t);
        // The mission's burst, opened wider for the sky: a full-screen celebration wants big shells.
        var fireworks = new GameObject(engine, "Fireworks").AddComponent<Salut>();
        fireworks._Colors.AddRange(FireworkColours);
        // The view is 6 units wide, from -3 to 3, so bursts start at least 0.6 units inside its
        // sides.
        fireworks._XRange = new Vector2(-2.4f, 2.4f);
        fireworks._YRange = new Vector2(0.6f, 4.6f);
        fireworks._Dalay = new Vector2(0.45f, 1.4f);
        fireworks._FirstDelay = 0.8f;
        fireworks._Spread = new Vector2(1.4f, 1.9f);
        fireworks._SizeScale = 1.35f;
        // In front of the flyers at 5 and the sparkles at 6.
        fireworks._SortingOrder = 8;

        Flyers(engine, t, prefs);
        BuildInterface(engine, t, language);
    }

    /// <summary>
    /// Lays out the canvas from the top down. Places are measured from the top edge, hence the
    /// negative offsets, and the delays given to PopIn grow from 0.2 seconds for the title to 1.8
    /// for the button.
    /// </summary>
    private static void BuildInterface(Odonata.Engine.Engine engine, TemplateRegistry t, string language)
    {
        var prefs = engine.Prefs;
        var ui = new UIFactory(engine);
        var canvas = ui.Canvas("Canvas", RenderMode.ScreenSpace, sortingOrder: 10);
        var root = canvas.Transform;

        // Entry 0 of the text list is the fallback for a language without a text of its own, as it
        // is for the other picked texts below.
        var title = HonoursPanel.Caption(ui, root, "Title", HonoursText.Pick(HonoursText.Title, language, HonoursText.Title[0]), 104f, new Vector2(1020f, 140f));
        title.Color = HonoursPanel.Gold;
        title.MinFontSize = 60f;
        title.OutlineWidth = 7f;
        HonoursPanel.Top(title.RectTransform, -110f);
        PopIn(title.GameObject, 0.2f);

        var subtitle = HonoursPanel.Caption(ui, root, "Subtitle", HonoursText.Pick(HonoursText.Subtitle, language, HonoursText.Subtitle[0]), 50f, new Vector2(1000f, 70f));
        subtitle.Color = Style.Hex("#fff2e0");
        HonoursPanel.Top(subtitle.RectTransform, -245f);
        PopIn(subtitle.GameObject, 0.45f);

        // A missing rank counts as 1, and a stored value outside the range is pulled to its
        // nearest end, so the path always names one of the RankCount badges.
        var rank = Math.Clamp(prefs.GetInt(StoreKeys.Rank, 1), 1, HonoursPainter.RankCount);
        var badge = ui.Image(root, "Rank", new Vector2(BadgeSize), Color.White, t.LoadAsset<Sprite>(HonoursPainter.RankPath(rank)));
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        HonoursPanel.Top(badge.RectTransform, -BadgeTop);
        PopIn(badge.GameObject, 0.7f, GameContent.Sound(Sfx.BonusPickup));

        var rankText = HonoursPanel.Caption(ui, root, "Rank Text", HonoursText.Labelled(HonoursText.Rank, language, rank, "Rank " + rank), 56f, new Vector2(900f, 72f));
        rankText.Color = HonoursPanel.Gold;
        HonoursPanel.Top(rankText.RectTransform, -BadgeTop - BadgeSize - 10f);
        PopIn(rankText.GameObject, 0.9f);

        var score = prefs.GetInt(StoreKeys.Score, 0);
        var scoreText = HonoursPanel.Caption(ui, root, "Score", HonoursText.Labelled(HonoursText.Score, language, score, "Score " + score), 44f, new Vector2(900f, 60f));
        scoreText.Color = Style.Hex("#f4f0ff");
        HonoursPanel.Top(scoreText.RectTransform, -BadgeTop - BadgeSize - 82f);
        PopIn(scoreText.GameObject, 1f);

        var panelSize = new Vector2(960f, 420f);
        var panel = HonoursPanel.Frame(engine, ui, root, "Honours", panelSize);
        HonoursPanel.Top(panel, -BadgeTop - BadgeSize - 170f);
        PopIn(panel.GameObject, 1.1f);
        var heading = HonoursPanel.Caption(ui, panel.Transform, "Heading", HonoursText.Pick(HonoursText.Heading, language, HonoursText.Heading[0]), 52f, new Vector2(880f, 70f));
        heading.Color = HonoursPanel.Gold;
        HonoursPanel.Top(heading.RectTransform, -30f);

        var honours = ui.Element(panel.Transform, "Honours List", new Vector2(panelSize.X - 80f, 280f));
        HonoursPanel.Top(honours, -108f);
        var grid = honours.GameObject.AddComponent<IconGrid>();
        grid._CellSize = new Vector2(200f);
        grid._Spacing = new Vector2(22f);
        grid._Padding = 20f;
        // Shares its object with the grid and RevealChildren on purpose: the honours it adds
        // become children here, the grid arranges them, and RevealChildren pops them in.
        var rewards = honours.GameObject.AddComponent<EndWaorldRewads>();
        rewards._GPGSIcon = t.Load(GpgsResources.IconTemplate);
        rewards._Sprites = HonourSprites(t);
        var reveal = honours.GameObject.AddComponent<RevealChildren>();
        // Later than the panel's own 1.1 seconds, so the first honour appears on a panel that is
        // already in view.
        reveal.Delay = 1.5f;
        reveal.Sound = GameContent.Sound(Sfx.Coin);

        // Beside the list, not in it: the grid lays out every child it has.
        var empty = HonoursPanel.Caption(ui, panel.Transform, "Empty", HonoursText.Pick(HonoursText.NoHonours, language, HonoursText.NoHonours[0]), 42f, new Vector2(panelSize.X - 120f, 240f), TextRole.Body);
        HonoursPanel.Top(empty.RectTransform, -120f);
        empty.LineSpacing = 1.15f;
        empty.Color = new Color(0.95f, 0.92f, 0.86f);
        // Watches the list and is given the caption to show when the list has nothing in it, so
        // neither has to know of the other.
        var notice = panel.GameObject.AddComponent<HonoursPanel.EmptyNotice>();
        notice.Watched = honours.Transform;
        notice.Notice = empty.GameObject;

        var button = ui.Button(root, "Main Menu", HonoursText.Pick(HonoursText.MainMenu, language, HonoursText.MainMenu[0]), new Vector2(560f, 156f));
        // Both the button's image and the painted art are needed; if either is missing, the button
        // keeps the look the factory gave it.
        if (button.GetComponent<Image>() is { } face && t.LoadAsset<Sprite>(ArtPaths.UiButton) is { } normal)
        {
            face.Sprite = normal;
            face.Type = Image.ImageType.Simple;
            face.Color = Color.White;
        }
        if (button.GetComponentInChildren<Text>() is { } label)
        {
            label.Color = Style.Hex("#3a1e04");
            label.FontSize = 58f;
            label.Wrap = false;
            // Translations differ in length and wrapping is off, so a long label shrinks, down to
            // 30, instead of breaking onto a second line.
            label.BestFit = true;
            label.MinFontSize = 30f;
            label.RectTransform.OffsetMin = new Vector2(30f, 12f);
            label.RectTransform.OffsetMax = new Vector2(-30f, -8f);
        }
        var place = button.RectTransform;
        // Hung from the bottom edge, unlike the rest of the canvas, so it stays 90 units above it
        // whatever the height of the screen.
        place.AnchorMin = place.AnchorMax = new Vector2(0.5f, 0f);
        place.Pivot = new Vector2(0.5f, 0f);
        place.AnchoredPosition = new Vector2(0f, 90f);
        PopIn(button.GameObject, 1.8f);
        // Holds the exit for both the button and the keys, so the two share one click sound and
        // one guard against leaving twice.
        var back = button.GameObject.AddComponent<BackToMenu>();
        back.Click = GameContent.Sound(Sfx.UiClick);
        button.OnClick.AddListener(back.Go);
    }

    /// <summary>The honour pictures in the order <see cref="EndWaorldRewads"/> numbers them.</summary>
    public static List<Sprite?> HonourSprites(TemplateRegistry t)
    {
        // The index is the honour's number: 0 fearless, 1 friendship, then merciless tier k at 1 +
        // k and invulnerable tier k at 1 + MaxTier + k. A picture that fails to load is kept as
        // null, because leaving it out would move the later ones down. SpriteCount is just the
        // starting capacity.
        var sprites = new List<Sprite?>(EndWaorldRewads.SpriteCount) { t.LoadAsset<Sprite>(HonoursPainter.FearlessPath), t.LoadAsset<Sprite>(HonoursPainter.FriendshipPath) };
        for (var tier = 1; tier <= Honours.MaxTier; tier++) sprites.Add(t.LoadAsset<Sprite>(HonoursPainter.MercilessPath(tier)));
        for (var tier = 1; tier <= Honours.MaxTier; tier++) sprites.Add(t.LoadAsset<Sprite>(HonoursPainter.InvulnerablePath(tier)));
        return sprites;
    }

    /// <summary>The hero over the river, with its two wingmen when they came home with it.</summary>
    private static void Flyers(Odonata.Engine.Engine engine, TemplateRegistry t, Odonata.Engine.Storage.IPreferenceStore prefs)
    {
        var looks = Enum.GetValues<HeroLook>();
        // The stored skin counts from 1 and the array from 0, so skin 1 takes looks[0]. Values
        // outside the range are clamped first, which keeps the index valid.
        var look = looks[Math.Clamp(prefs.GetInt(StoreKeys.Skin, 1), 1, looks.Length) - 1];
        var library = t.LoadAsset<ArtLibrary>(ArtLibrary.LibraryAssetPath);
        // 1500 canvas units from the top, turned into world height, so the hero keeps its place
        // relative to the canvas.
        var y = CanvasToWorld(1500f).Y;
        Flyer(engine, t, library, ArtPaths.Hero(look), new Vector2(0f, y), 1.15f, 0f);
        // Only a stored 1 brings the wingmen; a missing value reads as 0. They fly lower and to
        // either side, with phases of their own so the three do not bob in step.
        if (prefs.GetInt(Honours.Friend, 0) == 1)
        {
            Flyer(engine, t, library, ResourcePaths.Objects.Helper, new Vector2(-1.55f, y - 0.55f), 0.95f, 0.35f);
            Flyer(engine, t, library, ResourcePaths.Objects.Helper, new Vector2(1.55f, y - 0.55f), 0.95f, 0.7f);
        }
    }

    private static void Flyer(Odonata.Engine.Engine engine, TemplateRegistry t, ArtLibrary? library, string path, Vector2 at, float scale, float phase)
    {
        var frames = t.LoadAsset<IReadOnlyList<Sprite>>(path + ArtLibrary.FramesSuffix);
        // A flyer without frames is left out altogether, shadow included. The check must come
        // before frames[0] is read.
        if (frames is null || frames.Count == 0) return;
        var body = Sprite(engine, path, frames[0], at, scale, 5);
        if (t.LoadAsset<Sprite>(path + ArtLibrary.ShadowSuffix) is { } shadow)
        {
            var under = Sprite(engine, path + " Shadow", shadow, at + Style.ShadowOffset * 2.2f, scale, 4);
            // Parented after it has been placed, so that it follows the body's bobbing and tilting
            // without a Hover of its own.
            under.Transform.SetParent(body.Transform, true);
        }
        var wings = body.GameObject.AddComponent<FlipBook>();
        wings.Frames = frames;
        // At least 8 frames a second for art the library knows; 16 when there is no library or the
        // path is not in it.
        wings.FramesPerSecond = library is not null && library.Contains(path) ? Math.Max(8f, library.FramesPerSecond(path)) : 16f;
        // The flap keeps the bob's own offset in time.
        wings.Phase = phase * 3f * wings.FramesPerSecond / frames.Count;
        var hover = body.GameObject.AddComponent<Hover>();
        hover.Phase = phase;
        // Has to be set, because Hover writes the position from Home each frame and would
        // otherwise pull the flyer to the origin.
        hover.Home = at;
    }

    /// <summary>Gold stars drifting up from the river the whole time.</summary>
    private static void Sparkles(Odonata.Engine.Engine engine, TemplateRegistry t)
    {
        if (t.LoadAsset<Sprite>(ArtPaths.ParticleStar) is not { } star) return;
        var obj = new GameObject(engine, "Sparkles");
        obj.Transform.Position = new Vector3(0f, -5.6f, 0f);
        var p = obj.AddComponent<ParticleSystem>();
        p.Sprite = star;
        p.Shape = ParticleShape.Box;
        // Wider than the view's 6 units, so stars also rise at its very sides.
        p.BoxSize = new Vector2(6.4f, 0.4f);
        p.StartColor = Style.Hex("#ffe08a");
        p.StartSize = new FloatRange(0.06f, 0.16f);
        p.StartSpeed = new FloatRange(0.4f, 1.1f);
        p.StartLifetime = new FloatRange(5f, 9f);
        p.Gravity = new Vector2(0f, 0.06f);
        p.RateOverTime = 9f;
        p.ColorOverLifetimeStart = Color.White;
        p.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        p.SizeOverLifetimeEnd = 0.4f;
        p.Blend = BlendMode.Additive;
        p.SimulationSpace = SimulationSpace.World;
        p.Looping = true;
        // Room to spare: at 9 stars a second living 9 seconds at most, about 81 are alive
        // together. Raise the rate or the lifetime and this cap must be looked at again.
        p.MaxParticles = 120;
        p.SortingOrder = 6;
        p.ConeAngle = 20f;
    }

    /// <summary>
    /// Makes a sprite object in the world at depth 0. A null tint leaves the renderer's own colour
    /// alone.
    /// </summary>
    private static SpriteRenderer Sprite(Odonata.Engine.Engine engine, string name, Sprite sprite, Vector2 at, float scale, int order, Color? tint = null, BlendMode blend = BlendMode.Alpha)
    {
        var go = new GameObject(engine, name);
        go.Transform.Position = new Vector3(at, 0f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        r.Blend = blend;
        if (tint is { } c) r.Color = c;
        return r;
    }

    /// <summary>The world point under a canvas height measured from the top, on the vertical centre line.</summary>
    private static Vector2 CanvasToWorld(float fromTop) => new(0f, (Canvas.ReferenceHeight / 2f - fromTop) / CanvasPerUnit);

    // --- the scene's small behaviours ---

    /// <summary>Goes back to the main menu, once; Enter, Space, Esc and the pad's A, B and Start do what a click does.</summary>
    public sealed class BackToMenu : Behaviour
    {
        public AudioClip? Click;

        /// <summary>
        /// Set by the first call to Go, which makes later clicks and keys do nothing while the menu
        /// loads.
        /// </summary>
        private bool _gone;

        protected override void Update()
        {
            var input = GameObject.Engine.Input;
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Escape)
                || input.GetPadButtonDown(PadButton.A) || input.GetPadButtonDown(PadButton.B) || input.GetPadButtonDown(PadButton.Start)) Go();
        }

        public void Go()
        {
            if (_gone) return;
            _gone = true;
            // Reuses the object's audio source, or adds one if there is none. PlayOneShot leaves
            // the source's clip as it is.
            if (Click is not null) (GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>()).PlayOneShot(Click);
            GameObject.Engine.Scenes.LoadScene(MenuScene);
        }
    }

    /// <summary>The fanfare once, then the menu theme for as long as the player stays.</summary>
    private sealed class Soundtrack : Behaviour
    {
        public AudioClip? Fanfare;
        public AudioClip? Theme;

        /// <summary>
        /// Started as a routine because the theme has to wait out the fanfare without holding up
        /// the frame.
        /// </summary>
        protected override void Start() => StartRoutine(Play());

        private IEnumerator<Wait> Play()
        {
            var source = GameObject.AddComponent<AudioSource>();
            if (Fanfare is not null)
            {
                source.Clip = Fanfare;
                source.Play();
                // Waits for the clip's length and a short pause: a 3 second fanfare is followed by
                // the theme after 3.4. With no fanfare the theme starts at once.
                yield return Wait.Seconds((float)Fanfare.Length + 0.4f);
            }
            if (Theme is null) yield break;
            // The same source is used again, so the theme replaces the fanfare and the two cannot
            // sound together.
            source.Clip = Theme;
            source.Loop = true;
            source.Volume = 0.8f;
            source.Play();
        }
    }

    /// <summary>The game's pop-up, after <paramref name="delay"/> seconds, with a chime as it starts.</summary>
    private static void PopIn(GameObject target, float delay, AudioClip? sound = null) =>
        // Set up before it wakes: the effect reads its delay when it is enabled.
        target.Engine.Construct(() =>
        {
            var pop = target.AddComponent<ScaleEffect>();
            pop._Delay = delay;
            pop._TimeForEffect = 0.3f;
            pop._OutScale = 1.12f;
            if (sound is null) return pop;
            // Added inside the same Construct call, so its clip and delay are also in place before
            // it wakes. It gets the same delay as the pop, which makes the two start together.
            var chime = target.AddComponent<Chime>();
            chime.Clip = sound;
            chime.Delay = delay;
            return pop;
        });

    /// <summary>Plays <see cref="Clip"/> once, <see cref="Delay"/> seconds after it wakes.</summary>
    private sealed class Chime : Behaviour
    {
        public AudioClip? Clip;
        public float Delay;

        /// <summary>
        /// The delay counts from Start, so Delay must be set before then.
        /// </summary>
        protected override void Start() => Invoke(Play, Delay);

        private void Play()
        {
            if (Clip is not null) (GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>()).PlayOneShot(Clip, 0.7f);
        }
    }

    /// <summary>Pops in each child that appears under this object, one after another.</summary>
    private sealed class RevealChildren : Behaviour
    {
        public float Delay;
        /// <summary>
        /// Seconds between one child's pop and the next.
        /// </summary>
        public float Step = 0.28f;
        public AudioClip? Sound;

        /// <summary>
        /// Children already handled. Its count also gives the next child its turn, and entries are
        /// never taken out, so the count does not go back when a child is removed.
        /// </summary>
        private readonly HashSet<Transform> _seen = new();

        /// <summary>
        /// Looks after the Update calls, so a child added there gets its effect in the same frame.
        /// It goes on looking every frame, as the honours may be added at any time.
        /// </summary>
        protected override void LateUpdate()
        {
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i);
                // Add returns false for a child seen before, which keeps a second ScaleEffect off
                // it.
                if (!_seen.Add(child)) continue;
                // The child is already counted, hence the minus one. With the scene's delay of
                // 1.5, three children found in one frame pop after 1.5, 1.78 and 2.06 seconds. The
                // delay runs from the moment a child is found.
                PopIn(child.GameObject, Delay + (_seen.Count - 1) * Step, Sound);
            }
        }
    }

    /// <summary>Bobs about its home point, each flyer in its own phase.</summary>
    private sealed class Hover : Behaviour
    {
        public float Phase;
        public Vector2 Home;

        protected override void Update()
        {
            // The phase becomes an offset of phase × 3 seconds; Flyer uses the same factor for the
            // wings, so change both together.
            var time = (float)GameObject.Engine.Clock.GameTime + Phase * 3f;
            // Swings up to 0.18 to the sides and 0.1 up and down. The position is computed from
            // Home each time and not added to the last one, so no drift builds up.
            var p = Home + new Vector2(MathF.Sin(time * 0.7f) * 0.18f, MathF.Sin(time * 1.3f) * 0.1f);
            Transform.Position = new Vector3(p, 0f);
            // The cosine follows the sideways speed: the tilt is greatest as the flyer passes its
            // home point and zero where it turns back.
            Transform.LocalRotation = MathUtil.RotationZ(MathF.Cos(time * 0.7f) * -4f);
        }
    }
}
