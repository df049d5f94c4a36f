/*
 * Builds the bag game's scene in one pass, then leaves it to components. Build makes the camera,
 * the arena and the empty parents for bags and bursts, then the canvas with its panels, handing
 * the pieces to a single BonusGame as they are made. The buttons call that game, or leave through
 * the loader with HubNews. After that the small behaviours at the end poll shared state:
 * StakeGuard asks the game whether the stake can be paid, Veil looks at which panels are active,
 * PurseCounter reads the preference store, and BagKeys turns digit keys into taps on the bags.
 * PrizeHeading acts when the result panel is enabled.
 */
using System.Globalization;
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Backend;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;
using Odonata.Engine.UI;
using Image = Odonata.Engine.UI.Image;
using Odonata.Game.App;
using Odonata.Game.Bonuses;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Content.Lang;
using Odonata.Game.Content.Resources;
using Odonata.Game.Core;
using Odonata.Game.Effects;
using Odonata.Game.Services;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// "Bonus", the bag game after a boss level: the prize table on the left, the sandy arena the bags
/// run on at the right, the offer with its stake, the rules, the result, the rewarded video offer,
/// and the way back to the hub.
/// </summary>
public static class BonusScene
{
    public const string Name = "Bonus";
    /// <summary>What the hub is told on the way back: a won mission, the next one waiting.</summary>
    public const string HubNews = "New";

    /// <summary>The arena, in world units: its centre and its size.</summary>
    public static readonly Vector2 FieldCentre = new(1.3f, -0.28f);
    /// <summary>
    /// Taken from the painter, so the walls built in Arena follow the size the sand picture is
    /// painted at.
    /// </summary>
    public static Vector2 FieldSize => BagGamePainter.FieldSize;

    /// <summary>World units per unit of a bag's drawn start position: the draw spans the arena, keeping clear of its edge.</summary>
    public const float PlaceScale = 1f / 640f;

    /// <summary>The drawn start positions' middle, which the bags' parent puts at the arena's centre.</summary>
    private static readonly Vector2 DrawCentre = new(-0.5f, 519.5f);

    private static readonly Color Cream = FlowKit.Cream;

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var t = engine.Templates;
        var lang = Languages.Current(engine.Prefs);
        string Say(string key) => ShownText.Get(key, lang);

        var camera = new GameObject(engine, ObjectNames.MainCamera);
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().Background = Style.Hex("#2a1a10");
        var audio = SceneSound.Volume(camera, Music.Menu, null);
        // Without the picture the scene still works: the block is skipped and the camera's brown
        // background shows instead. Order -100 keeps the backdrop behind the sand, which is drawn
        // at -50.
        if (t.LoadAsset<Sprite>(HonoursPainter.BackdropPath) is { } sky)
        {
            var backdrop = new GameObject(engine, "Backdrop").AddComponent<SpriteRenderer>();
            backdrop.Sprite = sky;
            backdrop.SortingOrder = -100;
            backdrop.Color = new Color(0.75f, 0.62f, 0.5f);
        }
        Arena(engine, t);
        var bags = new GameObject(engine, "Bags");
        // Shifts the parent so that drawn positions can be used as they are, times PlaceScale. The
        // drawn middle (-0.5, 519.5) scales to about (-0.001, 0.812), so the parent sits near
        // (1.301, -1.092), and a bag at that middle lands back on FieldCentre (1.3, -0.28). Change
        // PlaceScale or DrawCentre and this offset follows by itself.
        bags.Transform.Position = new Vector3(FieldCentre - DrawCentre * PlaceScale, 0f);
        var bursts = new GameObject(engine, "Bursts");

        var ui = FlowKit.Factory(engine);
        var canvas = ui.Canvas("Canvas", RenderMode.ScreenSpace, sortingOrder: 10);
        var root = canvas.Transform;

        var manager = new GameObject(engine, ObjectNames.SceneManager);
        var loader = manager.AddComponent<SceneSC>();
        loader._Audio = audio;
        // The game's six players, by index: run, pop, choice (two), payment, beep.
        Player(manager, Sfx.BagRunLoop, loop: true);
        // These calls must keep their order, since a player is known by its index. A new sound
        // belongs after the last one; put between two of them, it would shift those that follow.
        Player(manager, Sfx.BagPop);
        Player(manager, Sfx.BagOpen);
        Player(manager, Sfx.BonusPickup);
        Player(manager, Sfx.Purchase);
        Player(manager, Sfx.CountdownTick);
        // Added after the six players, so they are already on the object however early the game
        // looks for them.
        var game = manager.AddComponent<BonusGame>();
        game._Bags = bags.Transform;
        game._ExplodeUI = bursts.Transform;
        game._Scenes = loader;

        var title = HonoursPanel.Caption(ui, root, "Title", Say("BonusTitle"), 96f, new Vector2(1000f, 130f));
        title.Color = HonoursPanel.Gold;
        title.OutlineWidth = 7f;
        FlowKit.Place(title.RectTransform, 0f, 860f);

        Table(engine, ui, root, game, Say("BonusPrizes"));
        Purse(engine, ui, root);

        var hint = HonoursPanel.Caption(ui, root, "Hint", Say("BonusHint"), 54f, new Vector2(1040f, 90f), TextRole.Body);
        hint.Color = Cream;
        FlowKit.Place(hint.RectTransform, 0f, -880f);
        // Hidden until Play is pressed, as the hint is about picking a bag; PrizeHeading hides it
        // again when the result comes up.
        hint.GameObject.SetActive(false);

        // Created before the panels, so they are drawn over it while the arena lies beneath. Its
        // size of zero does not matter, because Stretch fits it to the canvas on the next line.
        var veil = ui.Image(root, "Veil", Vector2.Zero, new Color(0f, 0f, 0f, 0.55f));
        veil.RectTransform.Stretch();
        var cover = veil.GameObject.AddComponent<Veil>();

        // The offer: the stake, play, the rules, and no thanks.
        var offer = FlowKit.Panel(engine, ui, root, "Offer", new Vector2(940f, 1180f));
        FlowKit.Place(offer, 0f, 40f);
        FlowKit.Backing(ui, offer);
        var heading = HonoursPanel.Caption(ui, offer.Transform, "Heading", Say("BonusTitle"), 84f, new Vector2(860f, 120f));
        heading.Color = HonoursPanel.Gold;
        FlowKit.Place(heading.RectTransform, 0f, 480f);
        var ask = HonoursPanel.Caption(ui, offer.Transform, "Ask", Say("BonusOffer"), 52f, new Vector2(860f, 80f), TextRole.Body);
        ask.Color = Cream;
        FlowKit.Place(ask.RectTransform, 0f, 360f);
        var coin = ui.Image(offer.Transform, "Coin", new Vector2(130f), Color.White, t.LoadAsset<Sprite>(ArtPaths.UiCoin));
        coin.RaycastTarget = false;
        FlowKit.Place(coin.RectTransform, -150f, 240f);
        var price = HonoursPanel.Caption(ui, offer.Transform, "Price", "x 100", 96f, new Vector2(420f, 130f));
        price.Color = HonoursPanel.Gold;
        price.Alignment = TextAnchor.MiddleLeft;
        FlowKit.Place(price.RectTransform, 140f, 240f);
        game._PriceText = price;
        var play = FlowKit.Button(engine, ui, offer.Transform, "Play", Say("BonusPlay"), new Vector2(600f, 170f), fontSize: 72f);
        FlowKit.Place(play.RectTransform, 0f, 70f);
        var rules = FlowKit.Button(engine, ui, offer.Transform, "Rules", Say("BonusRules"), new Vector2(420f, 130f), fontSize: 52f);
        FlowKit.Place(rules.RectTransform, -215f, -90f);
        var leave = FlowKit.Button(engine, ui, offer.Transform, "Leave", Say("BonusLeave"), new Vector2(420f, 130f), fontSize: 52f);
        FlowKit.Place(leave.RectTransform, 215f, -90f);
        VideoOffer.Build(engine, ui, offer.Transform, new Vector2(0f, -330f), lang);
        // FlowKit.Panel puts the ScaleEffect on the panel, which is why the result is taken as not
        // null. The game gets the effect rather than the bare object, here and for the rules and
        // result panels.
        var ask2 = offer.GameObject.GetComponent<ScaleEffect>()!;
        game._BonusAsk = ask2;
        // The button is switched off before the round starts, so a second press cannot start
        // another. StakeGuard also listens to this click; without its latch, its next Update would
        // switch Play on again whenever the player could still pay.
        play.OnClick.AddListener(() =>
        {
            play.Interactable = false;
            game.Go();
            hint.GameObject.SetActive(true);
        });
        rules.OnClick.AddListener(game.ShowRules);
        // Goes back without a round. The button is switched off first, so that repeated presses
        // ask for the hub once.
        leave.OnClick.AddListener(() =>
        {
            leave.Interactable = false;
            loader.ToRoom(HubNews);
        });
        // The confirming key plays and the back key leaves, the same as the two buttons.
        Keys(offer, play, leave);
        // The guard is given both references straight after it is added; until they are set its
        // Update returns without touching the button.
        var guard = offer.GameObject.AddComponent<StakeGuard>();
        guard.Game = game;
        guard.Play = play;

        // The rules.
        var rulesPanel = FlowKit.Panel(engine, ui, root, "Rules Panel", new Vector2(960f, 1240f));
        FlowKit.Place(rulesPanel, 0f, 40f);
        FlowKit.Backing(ui, rulesPanel);
        var rulesTitle = HonoursPanel.Caption(ui, rulesPanel.Transform, "Heading", Say("BonusRules"), 80f, new Vector2(860f, 110f));
        rulesTitle.Color = HonoursPanel.Gold;
        FlowKit.Place(rulesTitle.RectTransform, 0f, 510f);
        var rulesText = ui.Text(rulesPanel.Transform, "Rules Text", Say("BonusRulesText"), 58f, new Vector2(840f, 820f), TextAnchor.UpperLeft);
        // Arabic breaks its own lines: a wrapped reversed text would put its end on top.
        rulesText.Wrap = lang != ShownText.Arabic;
        // Goes with the switched-off wrapping above: right-to-left lines have to start from the
        // right edge. The other languages keep the upper left alignment passed to ui.Text.
        if (lang == ShownText.Arabic) rulesText.Alignment = TextAnchor.UpperRight;
        rulesText.LineSpacing = 1.2f;
        rulesText.Color = Cream;
        // The rules differ in length between languages, so the text may shrink from 58 down to 28
        // to stay inside its 840 by 820 box.
        rulesText.BestFit = true;
        rulesText.MinFontSize = 28f;
        FlowKit.Place(rulesText.RectTransform, 0f, 30f);
        var back = FlowKit.Button(engine, ui, rulesPanel.Transform, "Back", Say("Back"), new Vector2(460f, 140f));
        FlowKit.Place(back.RectTransform, 0f, -490f);
        back.OnClick.AddListener(game.HideRules);
        // There is one way out of the rules, so both keys press Back.
        Keys(rulesPanel, back, back);
        game._Rules = rulesPanel.GameObject.GetComponent<ScaleEffect>();
        game._RulesText = rulesText;

        // The result.
        var win = FlowKit.Panel(engine, ui, root, "Result", new Vector2(900f, 1120f));
        FlowKit.Place(win, 0f, 40f);
        FlowKit.Backing(ui, win);
        var winTitle = HonoursPanel.Caption(ui, win.Transform, "Heading", Say("BonusWin"), 84f, new Vector2(820f, 120f));
        winTitle.Color = HonoursPanel.Gold;
        FlowKit.Place(winTitle.RectTransform, 0f, 440f);
        var prize = ui.Image(win.Transform, "Prize", new Vector2(340f), Color.White);
        // The prize picture is set later through game._WinImage, and prizes need not be square;
        // this keeps their proportions inside the 340 unit box.
        prize.PreserveAspect = true;
        prize.RaycastTarget = false;
        FlowKit.Place(prize.RectTransform, 0f, 190f);
        var amount = HonoursPanel.Caption(ui, win.Transform, "Amount", "x 0", 96f, new Vector2(600f, 130f));
        amount.Color = HonoursPanel.Gold;
        FlowKit.Place(amount.RectTransform, 0f, -50f);
        var done = FlowKit.Button(engine, ui, win.Transform, "Continue", Say("Continue"), new Vector2(560f, 160f), fontSize: 64f);
        FlowKit.Place(done.RectTransform, 0f, -200f);
        // Disabled before leaving, like the offer's Leave button, so the way to the hub is taken
        // once.
        done.OnClick.AddListener(() =>
        {
            done.Interactable = false;
            loader.ToRoom(HubNews);
        });
        VideoOffer.Build(engine, ui, win.Transform, new Vector2(0f, -390f), lang);
        Keys(win, done, done);
        // Sits on the result panel itself, because its work hangs on that panel being enabled. If
        // it is enabled while still being set up here, Game is null and it returns without
        // touching the heading.
        var naming = win.GameObject.AddComponent<PrizeHeading>();
        naming.Game = game;
        naming.Heading = winTitle;
        naming.Won = Say("BonusWin");
        naming.Empty = Say("BonusEmpty");
        naming.Hint = hint.GameObject;
        game._WinFill = win.GameObject.GetComponent<ScaleEffect>();
        game._WinImage = prize;
        game._WinCoint = amount;

        // Can be set only now that the three panels exist. Until then the list is empty, which
        // Veil treats as no panel being up. A new panel that should darken the arena has to be
        // added here.
        cover.Panels = [offer.GameObject, rulesPanel.GameObject, win.GameObject];
        manager.AddComponent<BagKeys>()._Game = game;

        // Made after the panels, so the foreground lies over them when the loader uses it to
        // change scene.
        loader._Foregroud = FlowKit.Foreground(ui, root);
        loader._LoadImage = FlowKit.LoadingScreen(engine, ui);
    }

    /// <summary>
    /// Adds one more AudioSource to the manager, with the clip and the volume listed for that sound
    /// in Sfx. It returns nothing: the game finds the source by its place among the others.
    /// </summary>
    private static void Player(GameObject manager, string sound, bool loop = false)
    {
        var source = manager.AddComponent<AudioSource>();
        source.Clip = GameContent.Sound(sound);
        source.Loop = loop;
        source.Volume = Sfx.Find(sound).Volume;
    }

    /// <summary>
    /// Binds the panel's confirm and back keys to two buttons; passing the same button twice makes
    /// both keys press it.
    /// </summary>
    private static void Keys(RectTransform panel, Button enter, Button back)
    {
        KeyButtons.Bind(panel.GameObject, enter, back);
    }

    /// <summary>The sand the bags run on, with walls all round that they bounce off.</summary>
    private static void Arena(Odonata.Engine.Engine engine, TemplateRegistry t)
    {
        var field = new GameObject(engine, "Arena");
        field.Transform.Position = new Vector3(FieldCentre, 1f);
        var sand = field.AddComponent<SpriteRenderer>();
        sand.Sprite = t.LoadAsset<Sprite>(BagGamePainter.FieldPath);
        sand.SortingOrder = -50;
        // Inside the rope, with room for a bag's picture beyond its body.
        var (w, h) = (FieldSize.X - 0.36f, FieldSize.Y - 0.36f);
        // The walls stand wholly outside the w by h rectangle, so their inner faces mark its edge.
        // The top wall's centre is at h/2 + 0.5, so it reaches from h/2 to h/2 + 1. Top and bottom
        // are w + 2 long, which covers the ends of the side walls and leaves no gap at the
        // corners.
        const float thick = 1f;
        (string Name, Vector2 At, Vector2 Size)[] walls =
        [
            ("Wall Top", new Vector2(0f, h / 2f + thick / 2f), new Vector2(w + 2f * thick, thick)),
            ("Wall Bottom", new Vector2(0f, -h / 2f - thick / 2f), new Vector2(w + 2f * thick, thick)),
            ("Wall Left", new Vector2(-w / 2f - thick / 2f, 0f), new Vector2(thick, h)),
            ("Wall Right", new Vector2(w / 2f + thick / 2f, 0f), new Vector2(thick, h)),
        ];
        foreach (var (name, at, size) in walls)
        {
            var wall = new GameObject(engine, name, field.Transform);
            // The offsets are measured from the arena's centre, while Position is in world space,
            // so FieldCentre is added although the wall is already a child of the field. Depth 0
            // is also the depth of the bags' parent.
            wall.Transform.Position = new Vector3(FieldCentre + at, 0f);
            wall.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
            wall.AddComponent<BoxCollider2D>().Size = size;
        }
    }

    /// <summary>The prize table: a painted panel, the row numbers, and the rows the game fills in.</summary>
    private static void Table(Odonata.Engine.Engine engine, UIFactory ui, Transform root, BonusGame game, string heading)
    {
        var panel = HonoursPanel.Frame(engine, ui, root, "Table", new Vector2(450f, 960f));
        FlowKit.Place(panel, -295f, 250f);
        var caption = HonoursPanel.Caption(ui, panel.Transform, "Heading", heading, 60f, new Vector2(400f, 90f));
        caption.Color = HonoursPanel.Gold;
        FlowKit.Place(caption.RectTransform, 0f, 405f);
        // Shared by the row numbers and the prize rows. The two elements have the same place and
        // the same scale, so a number stays level with its prize; change one and the other must
        // follow.
        const float scale = 0.74f;
        var numbers = ui.Element(panel.Transform, "Row Numbers", Vector2.Zero);
        FlowKit.Place(numbers, -60f, 280f);
        numbers.Transform.LocalScale = new Vector3(scale, scale, 1f);
        for (var p = 0; p < BonusGame.BagCount; p++)
        {
            var tag = ui.Image(numbers.Transform, "Tag " + (p + 1), new Vector2(100f), Color.White, engine.Templates.LoadAsset<Sprite>(BagGamePainter.TagPath));
            tag.RaycastTarget = false;
            tag.PreserveAspect = true;
            // Steps down by the game's own RowStep, the spacing its rows use. The third tag (p =
            // 2) lies 2 steps down, which the 0.74 scale turns into 1.48 steps on the panel.
            FlowKit.Place(tag.RectTransform, -150f, -BonusGame.RowStep * p);
            // Written as the bags write theirs: dark ink on the paper tag.
            var n = ui.Text(tag.Transform, "Number", (p + 1).ToString(CultureInfo.InvariantCulture), 58f, new Vector2(100f, 100f));
            n.Bold = true;
            n.Role = TextRole.Display;
            n.Color = Style.Hex("#3a1e04");
            n.RaycastTarget = false;
            n.RectTransform.Stretch();
        }
        var content = ui.Element(panel.Transform, "Prizes", Vector2.Zero);
        FlowKit.Place(content, -60f, 280f);
        content.Transform.LocalScale = new Vector3(scale, scale, 1f);
        // Left empty here; the game puts its prize pictures under this transform.
        game._ImageContent = content.Transform;
    }

    /// <summary>The player's coins and crystals, kept up to date.</summary>
    private static void Purse(Odonata.Engine.Engine engine, UIFactory ui, Transform root)
    {
        var purse = HonoursPanel.Frame(engine, ui, root, "Purse", new Vector2(450f, 230f));
        FlowKit.Place(purse, -295f, -340f);
        var coin = ui.Image(purse.Transform, "Coin", new Vector2(80f), Color.White, engine.Templates.LoadAsset<Sprite>(ArtPaths.UiCoin));
        coin.RaycastTarget = false;
        FlowKit.Place(coin.RectTransform, -150f, 50f);
        var coins = HonoursPanel.Caption(ui, purse.Transform, "Coins", "0", 52f, new Vector2(280f, 80f));
        coins.Alignment = TextAnchor.MiddleLeft;
        coins.Color = HonoursPanel.Gold;
        FlowKit.Place(coins.RectTransform, 50f, 50f);
        var gem = ui.Image(purse.Transform, "Crystal", new Vector2(80f), Color.White, engine.Templates.LoadAsset<Sprite>(ArtPaths.UiCrystal));
        gem.RaycastTarget = false;
        FlowKit.Place(gem.RectTransform, -150f, -50f);
        var crystals = HonoursPanel.Caption(ui, purse.Transform, "Crystals", "0", 52f, new Vector2(280f, 80f));
        crystals.Alignment = TextAnchor.MiddleLeft;
        crystals.Color = Style.Hex("#9ae0ff");
        FlowKit.Place(crystals.RectTransform, 50f, -50f);
        // The "0" texts above are overwritten by this counter in its first LateUpdate, so they
        // need not be right at build time.
        var counter = purse.GameObject.AddComponent<PurseCounter>();
        counter.Coins = coins;
        counter.Crystals = crystals;
    }

    // --- the scene's small behaviours ---

    /// <summary>Play is pressable only with the stake in hand (a video can make up the difference).</summary>
    public sealed class StakeGuard : Behaviour
    {
        public BonusGame? Game;
        public Button? Play;
        /// <summary>
        /// Set by the first press and never cleared, so the guard stops ruling the button once the
        /// round has been asked for.
        /// </summary>
        private bool _pressed;

        /// <summary>
        /// Adds to the listeners set in Build and replaces none of them, so one click both starts
        /// the game and sets the latch.
        /// </summary>
        protected override void Start() => Play?.OnClick.AddListener(() => _pressed = true);

        protected override void Update()
        {
            if (Game is null || Play is null || _pressed) return;
            // Asked anew each frame, since the balance can rise while the offer is up, for
            // instance after a video. The button is written to only when the answer differs from
            // its state.
            var can = Game.CanPay();
            if (Play.Interactable != can) Play.Interactable = can;
        }
    }

    /// <summary>Darkens the arena while any of the panels is up, and keeps taps off the bags under it.</summary>
    public sealed class Veil : Behaviour
    {
        /// <summary>
        /// An empty list is valid and leaves the veil off.
        /// </summary>
        public GameObject[] Panels = [];

        /// <summary>
        /// Runs after the frame's Update calls, so a panel opened or closed there is seen in the
        /// same frame.
        /// </summary>
        protected override void LateUpdate()
        {
            var any = false;
            foreach (var p in Panels) any |= p.ActiveSelf;
            // Switches the Image and not the whole object: on an inactive object this LateUpdate
            // would stop running, and the veil could never come back.
            if (GetComponent<Image>() is { } image && image.Enabled != any) image.Enabled = any;
        }
    }

    /// <summary>The result's heading says when the bag was empty; the hint goes away.</summary>
    public sealed class PrizeHeading : Behaviour
    {
        public BonusGame? Game;
        public Text? Heading;
        public GameObject? Hint;
        public string Won = "";
        public string Empty = "";

        /// <summary>
        /// Runs when the panel is shown, so the game must have set _Chosen before it enables the
        /// result.
        /// </summary>
        protected override void OnEnable()
        {
            Hint?.SetActive(false);
            // _Chosen counts from 1, and 0 means that no bag has been picked; in that case the
            // heading keeps its text.
            if (Game is null || Heading is null || Game._Chosen == 0) return;
            // The names are indexed from 0, hence the minus one: with _Chosen at 3, _BName[2] is
            // read. The name "Null" marks an empty bag and gives the Empty wording; any other name
            // gives Won.
            Heading.Content = Game._BName[Game._Chosen - 1] == "Null" ? Empty : Won;
        }
    }

    /// <summary>
    /// Polls the preference store, so whatever changes the balance, a stake, a prize or a video,
    /// shows up without telling this counter. A key not stored yet counts as 0.
    /// </summary>
    public sealed class PurseCounter : Behaviour
    {
        public Text? Coins;
        public Text? Crystals;

        protected override void LateUpdate()
        {
            var prefs = GameObject.Engine.Prefs;
            Set(Coins, prefs.GetInt(StoreKeys.Monets, 0));
            Set(Crystals, prefs.GetInt(StoreKeys.Crystals, 0));
        }

        private static void Set(Text? text, int value)
        {
            if (text is null) return;
            var s = value.ToString(CultureInfo.InvariantCulture);
            // Written only on a change, so an unchanged balance does not set the text again every
            // frame.
            if (text.Content != s) text.Content = s;
        }
    }

    /// <summary>The number keys tap the bag of that number, as a finger would.</summary>
    public sealed class BagKeys : Behaviour
    {
        public BonusGame? _Game;

        protected override void Update()
        {
            // Without a game or a parent for the bags there is nothing to tap, and the keys are
            // ignored.
            if (_Game?._Bags is not { } bags) return;
            var input = GameObject.Engine.Input;
            for (var n = 1; n <= BonusGame.BagCount; n++)
            {
                // Relies on the digit keys following D0 in order: n = 1 gives D1 and n = 3 gives
                // D3. The scheme has single digits only, so it serves up to nine bags.
                if (!input.GetKeyDown(Key.D0 + n)) continue;
                // Searches by the bag's own Number, as child order need not match the numbers.
                // Children without a BonusBag are passed over. Tap is the bag's own entry point,
                // so whether the tap counts is decided there.
                for (var i = 0; i < bags.ChildCount; i++)
                    if (bags.GetChild(i).GameObject.GetComponent<BonusBag>() is { } bag && bag.Number() == n) bag.Tap();
            }
        }
    }
}
