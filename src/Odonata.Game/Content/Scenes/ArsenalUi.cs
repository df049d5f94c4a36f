/*
 * Assembles the shop's widgets in code and ties them to one Arsenal component, which receives the
 * references and the button presses while the layout stays here. Build makes the cover and the
 * main panel, fills the component's fields as it goes, then runs the builders of the three
 * pop-ups, which read fields set before them. It returns the component with cover and panel
 * hidden, and Show turns both on. Pictures, ammunition icons and carousel items share one slot
 * numbering, so their orders must agree. Small behaviours at the end handle refused presses, the
 * ring round the chosen currency and stepping by keys.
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
using Odonata.Game.Content.Lang;
using Odonata.Game.Progression;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// The hub's shop over a dim cover: the balances and rank, the carousel of the eleven items, the
/// shown item's name, rank, price and ammunition, and its buttons; the buy menu, the ammunition
/// panel and the information panel pop up over it. Opened from the hub's "Arsenal" button.
/// </summary>
internal static class ArsenalUi
{
    /// <summary>
    /// Nearly opaque, at 0.97 alpha, because Back lays it behind the contents of the shop and of
    /// its three pop-ups, whose text must stay readable over what lies beneath.
    /// </summary>
    private static readonly Color Backing = new(0.075f, 0.085f, 0.115f, 0.97f);
    private static readonly Color Green = Style.Hex("#8fe06a");

    /// <summary>
    /// The caller gets the component on a hidden panel and opens it through Show. Cover and panel
    /// both become children of root, side by side, which Show relies on when it looks for the
    /// cover. Without a Translater the captions still get their English text.
    /// </summary>
    public static Arsenal Build(Odonata.Engine.Engine engine, UIFactory ui, Transform root, Translater? words)
    {
        var t = engine.Templates;
        var cover = ui.Image(root, "ArsenalCover", Vector2.Zero, new Color(0f, 0f, 0f, 0.8f));
        // The cover is left as a raycast target, unlike the pictures below, so a press beside the
        // panel stops here instead of reaching the screen behind it.
        cover.RectTransform.Stretch();
        // Built shown, so its buttons find their labels; hidden at the end.
        var panel = FlowKit.Panel(engine, ui, root, "ArsenalMenu", new Vector2(1020f, 1640f), shown: true);
        FlowKit.Place(panel, 0f, 40f);
        Back(ui, panel);
        var p = panel.Transform;
        // The component sits on the panel's own object, so shop.GameObject is the panel: Show
        // depends on that. It is added before the widgets because nearly every step below stores a
        // reference in it.
        var shop = panel.GameObject.AddComponent<Arsenal>();
        shop._RankColor = FlowKit.Cream;

        var title = FlowKit.Caption(ui, p, "Title", TextTable.Get("Arsenal", "Eng"), 76f, new Vector2(800f, 100f), Row("Arsenal"), words);
        title.Color = HonoursPanel.Gold;
        FlowKit.Place(title.RectTransform, 0f, 730f);

        // Header: the player's rank and purse.
        var badge = ui.Image(p, "RankImage", new Vector2(110f), Color.White, t.LoadAsset<Sprite>(HonoursPainter.RankPath(1)));
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        FlowKit.Place(badge.RectTransform, -410f, 615f);
        shop._RankImage = badge;
        shop._RankText = Label(ui, p, "RankText", "< 1 >", 46f, new Vector2(170f, 70f), -275f, 615f, HonoursPanel.Gold);
        Icon(ui, p, "Coin", t.LoadAsset<Sprite>(ArtPaths.UiCoin), 70f, -40f, 615f);
        shop._MyMonetsText = Label(ui, p, "MyMonets", "x 0", 46f, new Vector2(220f, 70f), 115f, 615f, FlowKit.Cream, TextAnchor.MiddleLeft);
        Icon(ui, p, "Crystal", t.LoadAsset<Sprite>(ArtPaths.UiCrystal), 76f, 240f, 615f);
        shop._MyKristalText = Label(ui, p, "MyKristals", "x 0", 46f, new Vector2(200f, 70f), 392f, 615f, FlowKit.Cream, TextAnchor.MiddleLeft);

        // Pictures per slot: the weapon models, the shield, the wingman.
        var pictures = Pictures(t);
        // Both arrays are indexed by slot and must be set before the widgets that read them: the
        // ammunition icon below takes entry 0 and AmmoPanel takes entry 2.
        shop._WeaponSprites = pictures;
        shop._BulletSprites = Ammunition(t);
        // Order matters: coin at 0, crystal at 1.
        shop._PriceSprite = [t.LoadAsset<Sprite>(ArtPaths.UiCoin), t.LoadAsset<Sprite>(ArtPaths.UiCrystal)];

        // The carousel behind a window one item wide, a glimpse of its neighbours at the sides.
        var window = ui.Element(p, "Window", new Vector2(940f, 500f));
        FlowKit.Place(window, 0f, 300f);
        // The mask clips the strip to the window. The glow and the badge are children of the
        // window and not of the strip, so they stay in place while the items slide past.
        window.GameObject.AddComponent<RectMask>();
        var glow = ui.Image(window.Transform, "Fire", new Vector2(460f, 460f), Color.White, t.LoadAsset<Sprite>(ArtPaths.ParticleRing));
        glow.RaycastTarget = false;
        FlowKit.Place(glow.RectTransform, 0f, 0f);
        var strip = ui.Element(window.Transform, "Strip", new Vector2(500f, 480f));
        // The strip's 3400 and the items' -3400 cancel out, so item k stands at 500 * k in the
        // window. Item 0 is in the middle; item 1 is at 500, its 400-wide box starts at 300, and
        // with the window ending at 470 a strip of 170 units shows. Moving the strip to 2900
        // brings item 1 to the middle.
        FlowKit.Place(strip, 3400f, 0f);
        // Positions run from -1 to 9, eleven in all, while slots index the picture array. SlotOf
        // turns one into the other, and its result must stay within 0 to 10 or the lookup below
        // throws.
        for (var k = -1; k <= 9; k++)
        {
            var slot = Arsenal.SlotOf(k);
            var image = ui.Image(strip.Transform, "Item" + slot, new Vector2(400f, 400f), Color.White, pictures[slot]);
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            FlowKit.Place(image.RectTransform, 500f * k - 3400f, 0f);
        }
        // The carousel and the shop hold each other: the carousel gets the strip it moves, the
        // glow and the shop, and the shop gets the carousel back through _Choose.
        var choose = strip.GameObject.AddComponent<ArsenalChoose>();
        choose._Rect = strip;
        choose._Fire = glow;
        choose._Arsenal = shop;
        shop._Choose = choose;
        // A clear image the size of the window, added after the strip so it lies over the items.
        // The item pictures ignore the pointer, so this one catches it and the relay hands the
        // events on to the carousel.
        var drag = ui.Image(window.Transform, "Drag", new Vector2(940f, 500f), Color.Clear);
        FlowKit.Place(drag.RectTransform, 0f, 0f);
        drag.GameObject.AddComponent<PointerRelay>()._Target = choose;
        // The improved versions' badge, in the window's corner.
        var modern = Label(ui, window.Transform, "Modern", "+", 96f, new Vector2(120f, 120f), 190f, 170f, HonoursPanel.Gold);
        modern.Outline = true;
        modern.OutlineWidth = 5f;
        shop._Modern = modern.GameObject;

        var name = HonoursPanel.Caption(ui, p, "WeaponName", "Quick fire", 66f, new Vector2(900f, 96f));
        name.Color = HonoursPanel.Gold;
        FlowKit.Place(name.RectTransform, 0f, 5f);
        shop._WeaponName = name;

        // The item's line: rank needed, price, ammunition.
        var rank = FlowKit.Caption(ui, p, "RankWord", TextTable.Get("ArsenalRank", "Eng"), 34f, new Vector2(260f, 50f), Row("ArsenalRank"), words);
        rank.Color = FlowKit.Cream;
        FlowKit.Place(rank.RectTransform, -320f, -70f);
        shop._MinRankText = Label(ui, p, "MinRank", "< 2 >", 54f, new Vector2(260f, 70f), -320f, -125f, FlowKit.Cream);
        var price = Icon(ui, p, "PriceImg", t.LoadAsset<Sprite>(ArtPaths.UiCoin), 80f, -60f, -105f);
        shop._PriceImg = price;
        shop._PriceText = Label(ui, p, "Price", "x 700", 54f, new Vector2(240f, 80f), 110f, -105f, FlowKit.Cream, TextAnchor.MiddleLeft);
        var ammo = Icon(ui, p, "BulletImg", shop._BulletSprites[0], 80f, 300f, -105f);
        shop._BulletImg = ammo;
        var count = Label(ui, p, "Bullets", "8", 54f, new Vector2(130f, 80f), 400f, -105f, FlowKit.Cream);
        shop._BulletsText = count;
        // The first place repeats the count label's own position above, so the two must be changed
        // together. The second is 5 units further left.
        shop._CountPlace = new Vector2(400f, -105f);
        shop._EndlessPlace = new Vector2(395f, -105f);
        var inUse = FlowKit.Caption(ui, p, "Use", TextTable.Get("ArsenalInUse", "Eng"), 44f, new Vector2(600f, 64f), Row("ArsenalInUse"), words);
        inUse.Color = Green;
        inUse.Outline = true;
        FlowKit.Place(inUse.RectTransform, 0f, -205f);
        shop._Use = inUse.GameObject;

        // The buttons.
        var buy = Button(engine, ui, p, "Bay", "ArsenalBuy", words, -240f, -330f);
        // This press opens the buy menu and charges nothing itself; the purchase is asked for by
        // the menu's own confirm button.
        buy.OnClick.AddListener(shop.ShowByMenu);
        Refusing(buy, shop);
        shop._BayButton = buy;
        // Made without a wording row or Translater, unlike its neighbours, because its label
        // changes between two wordings. Those are attached just below, with "use" at index 0 and
        // "remove" at index 1.
        var use = FlowKit.Button(engine, ui, p, "UseButton", TextTable.Get("ArsenalUse", "Eng"), new Vector2(440f, 130f), fontSize: 54f);
        FlowKit.Place(use.RectTransform, 240f, -330f);
        use.OnClick.AddListener(shop.UseWeapon);
        var useText = use.GetComponentInChildren<Text>()!;
        shop._UseWords = [Wording(useText, "ArsenalUse"), Wording(useText, "ArsenalRemove")];
        shop._UseButton = use;
        var rounds = Button(engine, ui, p, "BulletButton", "ArsenalAmmo", words, -240f, -475f);
        rounds.OnClick.AddListener(shop.ShowBulletsBay);
        shop._BulletButton = rounds;
        var info = Button(engine, ui, p, "InfoButton", "ArsenalInfo", words, 240f, -475f);
        info.OnClick.AddListener(shop.ShowInfo);
        var back = FlowKit.Button(engine, ui, p, "Back", TextTable.Get("Back", "Eng"), new Vector2(420f, 130f), Row("Back"), 54f, words);
        FlowKit.Place(back.RectTransform, 0f, -640f);
        // The returned component is kept because StripKeys asks it whether this panel has the keys
        // at the moment. Each pop-up binds its own pair of buttons in the same way.
        var keys = KeyButtons.Bind(panel.GameObject, buy, back);
        var stepping = panel.GameObject.AddComponent<StripKeys>();
        stepping._Strip = choose;
        stepping._Keys = keys;
        // Left and right step the carousel, so they do not also move the focus; a menu over it gets them back.
        stepping._Claim = panel.GameObject.AddComponent<MoveClaim>();
        stepping._Claim.Vertical = false;

        var sounds = panel.GameObject;
        // The shop receives the sounds by position: purchase, equip, denied. Reordering them here
        // changes which one is heard.
        shop._Sounds = [Sound(sounds, Sfx.Purchase), Sound(sounds, Sfx.Equip), Sound(sounds, Sfx.ErrorDenied)];

        // Built last, so the pop-ups lie over everything else on the panel and find the shop's
        // sprite arrays already filled.
        BuyMenu(engine, ui, p, words, shop, pictures);
        AmmoPanel(engine, ui, p, words, shop);
        InfoPanel(engine, ui, p, words, shop);

        void Close()
        {
            // The buy menu is closed first, otherwise it would still be open over the shop at the
            // next Show. The cover needs its own line because it is a sibling of the panel and
            // does not go with it.
            shop.HideByMenu();
            panel.GameObject.SetActive(false);
            cover.GameObject.SetActive(false);
        }
        back.OnClick.AddListener(Close);
        panel.GameObject.SetActive(false);
        cover.GameObject.SetActive(false);
        return shop;
    }

    /// <summary>Opens the shop over its cover.</summary>
    public static void Show(Arsenal shop)
    {
        var panel = shop.GameObject;
        // The cover is found by the name Build gave it, so a rename must be made in both places.
        // With no parent or no such child the step is skipped and the panel opens alone.
        panel.Transform.Parent?.Find("ArsenalCover")?.GameObject.SetActive(true);
        panel.SetActive(true);
    }

    /// <summary>
    /// Runs inside Build and leaves its widgets in the shop's fields. Like the main panel it is
    /// built shown and hidden on its last line, and it is a child of that panel, so it is centred
    /// on it.
    /// </summary>
    private static void BuyMenu(Odonata.Engine.Engine engine, UIFactory ui, Transform parent, Translater? words, Arsenal shop, Sprite?[] pictures)
    {
        var menu = FlowKit.Panel(engine, ui, parent, "BayMenu", new Vector2(880f, 900f), shown: true);
        FlowKit.Place(menu, 0f, 0f);
        Back(ui, menu);
        var m = menu.Transform;
        var picture = ui.Image(m, "BayMenuImg", new Vector2(330f), Color.White, pictures[0]);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        FlowKit.Place(picture.RectTransform, 0f, 230f);
        shop._BayMenuImg = picture;
        var best = Label(ui, m, "BestWeaponMenu", "+", 96f, new Vector2(120f, 120f), 190f, 340f, HonoursPanel.Gold);
        best.Outline = true;
        best.OutlineWidth = 5f;
        shop._BestWeaponMenu = best.GameObject;
        var pay = FlowKit.Caption(ui, m, "PayWith", TextTable.Get("ArsenalPayWith", "Eng"), 44f, new Vector2(700f, 64f), Row("ArsenalPayWith"), words);
        pay.Color = FlowKit.Cream;
        FlowKit.Place(pay.RectTransform, 0f, 20f);

        (Image Tile, Text Amount) Choice(string name, Sprite? icon, float x, string currency)
        {
            // Choice makes one currency tile and returns its image and its amount text together,
            // so each call fills a matching pair of shop fields. Both tiles start in the
            // not-chosen tint.
            var tile = ui.Image(m, name, new Vector2(360f, 170f), Arsenal.NotChosen, engine.Templates.LoadAsset<Sprite>(ArtPaths.UiButton));
            tile.Type = Image.ImageType.Sliced;
            tile.SliceBorder = new Vector4(40f);
            FlowKit.Place(tile.RectTransform, x, -115f);
            var press = tile.GameObject.AddComponent<Button>();
            // The tile's own tint says which is chosen: the press must not fade it.
            press.TargetGraphic = null;
            // Each tile passes its own code, "M" for the coin tile and "K" for the crystal tile.
            // ChosenRing compares against "M", so the codes must stay the same there.
            press.OnClick.AddListener(() => shop.ChooseWeaponMenu(currency));
            Icon(ui, tile.Transform, "Icon", icon, 84f, -95f, 0f);
            var amount = Label(ui, tile.Transform, "Amount", "x 0", 50f, new Vector2(200f, 80f), 60f, 0f, FlowKit.Cream, TextAnchor.MiddleLeft);
            return (tile, amount);
        }
        // A ring round the chosen currency, so the choice reads without comparing two dark tints.
        var ring = ui.Image(m, "Chosen", new Vector2(384f, 194f), HonoursPanel.Gold, engine.Templates.LoadAsset<Sprite>(ArtPaths.UiButton));
        ring.Type = Image.ImageType.Sliced;
        ring.SliceBorder = new Vector4(40f);
        ring.RaycastTarget = false;
        // Starts on the coin tile. At 384 by 194 against the tile's 360 by 170 it shows 12 units
        // on each side, and it is added before the tiles so that they cover its middle.
        FlowKit.Place(ring.RectTransform, -195f, -115f);
        (shop._ChooseMonetImg, shop._MenuBayMonetText) = Choice("ChooseMonet", engine.Templates.LoadAsset<Sprite>(ArtPaths.UiCoin), -195f, "M");
        (shop._ChooseKristalImg, shop._MenuBayKristalText) = Choice("ChooseKristal", engine.Templates.LoadAsset<Sprite>(ArtPaths.UiCrystal), 195f, "K");

        // Ring and shop are handed over in two steps; until both are set, the behaviour's
        // LateUpdate does nothing.
        menu.GameObject.AddComponent<ChosenRing>()._Ring = ring.RectTransform;
        menu.GameObject.GetComponent<ChosenRing>()!._Shop = shop;
        // Narrower than the default 440 to fit the smaller panel: 370 wide at -195 and 195, the
        // two buttons end at -10 and start at 10, a gap of 20 units.
        var confirm = Button(engine, ui, m, "BayMenuButton", "ArsenalBuy", words, -195f, -330f, 370f);
        confirm.OnClick.AddListener(shop.BayWeapon);
        Refusing(confirm, shop);
        shop._BayMenuButton = confirm;
        var close = FlowKit.Button(engine, ui, m, "Close", TextTable.Get("Back", "Eng"), new Vector2(370f, 130f), Row("Back"), 54f, words);
        FlowKit.Place(close.RectTransform, 195f, -330f);
        close.OnClick.AddListener(shop.HideByMenu);
        KeyButtons.Bind(menu.GameObject, confirm, close);
        shop._BayMenu = menu.GameObject;
        menu.GameObject.SetActive(false);
    }

    /// <summary>
    /// Needs the shop's ammunition sprites, so it must run after Build has set them.
    /// </summary>
    private static void AmmoPanel(Odonata.Engine.Engine engine, UIFactory ui, Transform parent, Translater? words, Arsenal shop)
    {
        var bay = FlowKit.Panel(engine, ui, parent, "BulletsBay", new Vector2(880f, 800f), shown: true);
        FlowKit.Place(bay, 0f, 0f);
        Back(ui, bay);
        var b = bay.Transform;
        // Uses the caption helper that takes no Translater, because this title has three wordings
        // of its own: ammunition at index 0, repair at 1, stock at 2.
        var title = HonoursPanel.Caption(ui, b, "Title", TextTable.Get("ArsenalAmmo", "Eng"), 64f, new Vector2(700f, 90f));
        title.Color = HonoursPanel.Gold;
        FlowKit.Place(title.RectTransform, 0f, 300f);
        // What a pack is: rounds for a weapon, a tenth of its strength for the shield, one more wingman.
        shop._BulletsBayTitle = [Wording(title, "ArsenalAmmo"), Wording(title, "ArsenalRepair"), Wording(title, "ArsenalStock")];
        shop._BayBlletImg = Icon(ui, b, "BayBlletImg", shop._BulletSprites[2], 170f, -90f, 150f);
        shop._BayBulletCount = Label(ui, b, "BayBulletCount", "0", 84f, new Vector2(240f, 120f), 110f, 150f, FlowKit.Cream, TextAnchor.MiddleLeft);
        var pack = FlowKit.Caption(ui, b, "Pack", TextTable.Get("ArsenalPack", "Eng"), 38f, new Vector2(700f, 56f), Row("ArsenalPack"), words);
        pack.Color = FlowKit.Cream;
        FlowKit.Place(pack.RectTransform, 0f, 10f);
        // The pack line leaves a gap after the pack size for the coin.
        var line = Label(ui, b, "BayBulletPrice", "10           x 50", 56f, new Vector2(520f, 80f), 0f, -70f, FlowKit.Cream);
        // The coin below is 64 wide at -30, so it covers -62 to 2, inside the run of spaces. A
        // wrapped line would lose that gap, and a change to the spacing means moving the coin too.
        line.Wrap = false;
        shop._BayBulletPrice = line;
        Icon(ui, b, "Coin", engine.Templates.LoadAsset<Sprite>(ArtPaths.UiCoin), 64f, -30f, -70f);
        var buy = Button(engine, ui, b, "BayBulletBtn", "ArsenalBuy", words, -195f, -250f, 370f);
        buy.OnClick.AddListener(shop.BayBullet);
        Refusing(buy, shop);
        shop._BayBulletBtn = buy;
        var close = FlowKit.Button(engine, ui, b, "Close", TextTable.Get("Back", "Eng"), new Vector2(370f, 130f), Row("Back"), 54f, words);
        FlowKit.Place(close.RectTransform, 195f, -250f);
        // Closing takes two steps: the shop hides the panel, and the carousel is told that the
        // panel is no longer open over it.
        close.OnClick.AddListener(() =>
        {
            shop.HideBulletsBay();
            shop._Choose?.BayOpen(false);
        });
        KeyButtons.Bind(bay.GameObject, buy, close);
        shop._BulletsBay = bay.GameObject;
        bay.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds a two-column table from two texts laid over each other, empty until the shop writes
    /// to them.
    /// </summary>
    private static void InfoPanel(Odonata.Engine.Engine engine, UIFactory ui, Transform parent, Translater? words, Arsenal shop)
    {
        var info = FlowKit.Panel(engine, ui, parent, "InfoMenu", new Vector2(900f, 1000f), shown: true);
        FlowKit.Place(info, 0f, 0f);
        Back(ui, info);
        var i = info.Transform;
        var name = HonoursPanel.Caption(ui, i, "InfoName", "", 60f, new Vector2(780f, 84f));
        name.Color = HonoursPanel.Gold;
        FlowKit.Place(name.RectTransform, 0f, 410f);
        shop._InfoName = name;
        var labels = ui.Text(i, "InfoText", "", 50f, new Vector2(780f, 580f), TextAnchor.UpperLeft);
        labels.Color = FlowKit.Cream;
        labels.Wrap = true;
        labels.LineSpacing = 1.25f;
        FlowKit.Place(labels.RectTransform, 0f, 65f);
        shop._InfoText = labels;
        // Same box, place, font size and line spacing as the labels, but aligned right, so line n
        // here stands level with line n there. Change one and the other must follow.
        var values = ui.Text(i, "ResultText", "", 50f, new Vector2(780f, 580f), TextAnchor.UpperRight);
        values.Color = HonoursPanel.Gold;
        values.LineSpacing = 1.25f;
        FlowKit.Place(values.RectTransform, 0f, 65f);
        shop._ResultText = values;
        var close = FlowKit.Button(engine, ui, i, "Close", TextTable.Get("Back", "Eng"), new Vector2(400f, 130f), Row("Back"), 54f, words);
        FlowKit.Place(close.RectTransform, 0f, -390f);
        close.OnClick.AddListener(shop.HideInfo);
        // There is nothing to confirm here, so the one button serves as both the default and the
        // back button.
        KeyButtons.Bind(info.GameObject, close, close);
        shop._InfoMenu = info.GameObject;
        info.GameObject.SetActive(false);
    }

    /// <summary>
    /// The index is the slot: 0 and 1, 2 and 3, 4 and 5 share a picture in pairs, 6 to 8 have their
    /// own, 9 is the shield and 10 the wingman. An entry may be null when its sprite is not found.
    /// </summary>
    private static Sprite?[] Pictures(TemplateRegistry t)
    {
        // The wingman is painted as a list of frames and the first one stands for it. The pattern
        // below fails on a null list as well as an empty one, and then the single sprite is tried
        // instead.
        var wingman = t.LoadAsset<IReadOnlyList<Sprite>>(ResourcePaths.Objects.Helper + ArtLibrary.FramesSuffix);
        return
        [
            t.LoadAsset<Sprite>(ResourcePaths.Weapons.DobleBullet),
            t.LoadAsset<Sprite>(ResourcePaths.Weapons.DobleBullet),
            t.LoadAsset<Sprite>(ResourcePaths.Weapons.DobleRocket),
            t.LoadAsset<Sprite>(ResourcePaths.Weapons.DobleRocket),
            t.LoadAsset<Sprite>(ResourcePaths.Weapons.Catapult),
            t.LoadAsset<Sprite>(ResourcePaths.Weapons.Catapult),
            t.LoadAsset<Sprite>(ResourcePaths.Weapons.RocketBig),
            t.LoadAsset<Sprite>(ResourcePaths.Weapons.RocketBigX),
            t.LoadAsset<Sprite>(ResourcePaths.Weapons.Napalm),
            t.LoadAsset<Sprite>(ArtPaths.ShieldCircle),
            wingman is { Count: > 0 } ? wingman[0] : t.LoadAsset<Sprite>(ResourcePaths.Objects.Helper),
        ];
    }

    /// <summary>
    /// Must keep the slot order of Pictures, eleven entries again. Sprites used by two slots are
    /// loaded once and listed twice; without wingman frames the last entry is null, with no second
    /// sprite to fall back on.
    /// </summary>
    private static Sprite?[] Ammunition(TemplateRegistry t)
    {
        var bullets = t.LoadAsset<Sprite>(ArtPaths.UiBullets);
        var pair = t.LoadAsset<Sprite>(ArtPaths.UiDoubleRockets);
        var shells = t.LoadAsset<Sprite>(ArtPaths.UiShells);
        var rockets = t.LoadAsset<Sprite>(ArtPaths.UiRockets);
        var wingman = t.LoadAsset<IReadOnlyList<Sprite>>(ResourcePaths.Objects.Helper + ArtLibrary.FramesSuffix);
        return
        [
            bullets, bullets, pair, pair, shells, shells, rockets, rockets,
            t.LoadAsset<Sprite>(ArtPaths.UiNapalm),
            t.LoadAsset<Sprite>(ArtPaths.ShieldStar),
            wingman is { Count: > 0 } ? wingman[0] : null,
        ];
    }

    /// <summary>
    /// Spreads the row into an array, the form in which the FlowKit helpers are given their
    /// wordings.
    /// </summary>
    private static string[] Row(string key) => [.. TextTable.Row(key)];

    private static Button Button(Odonata.Engine.Engine engine, UIFactory ui, Transform parent, string name, string key, Translater? words, float x, float y, float width = 440f)
    {
        var button = FlowKit.Button(engine, ui, parent, name, TextTable.Get(key, "Eng"), new Vector2(width, 130f), Row(key), 54f, words);
        FlowKit.Place(button.RectTransform, x, y);
        return button;
    }

    // The use button's two wordings sit on its label; the shop picks one at each refresh.
    private static TranslaterText Wording(Text text, string key)
    {
        // Each call adds one more component to the same label: the use button's carries two, the
        // ammunition title's three. They are told apart by their place in the array the caller
        // builds.
        var words = text.GameObject.AddComponent<TranslaterText>();
        words.Fill(TextTable.Row(key));
        words._Text = text;
        return words;
    }

    /// <summary>
    /// For numbers and signs that need no translation. Amounts beside an icon are aligned left so
    /// that longer ones grow away from it: the purse's coin ends at -5, its text box starts at 5,
    /// and more digits run to the right.
    /// </summary>
    private static Text Label(UIFactory ui, Transform parent, string name, string content, float size, Vector2 box, float x, float y, Color color, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var text = HonoursPanel.Caption(ui, parent, name, content, size, box);
        text.Alignment = anchor;
        text.Color = color;
        FlowKit.Place(text.RectTransform, x, y);
        return text;
    }

    /// <summary>
    /// The box is square and the sprite keeps its own proportions inside it. Icons ignore the
    /// pointer, so a press on the one in a currency tile still reaches the tile's button.
    /// </summary>
    private static Image Icon(UIFactory ui, Transform parent, string name, Sprite? sprite, float size, float x, float y)
    {
        var image = ui.Image(parent, name, new Vector2(size), Color.White, sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        FlowKit.Place(image.RectTransform, x, y);
        return image;
    }

    /// <summary>
    /// One source for each sound, so the clips do not replace one another. It sets the clip and
    /// plays nothing.
    /// </summary>
    private static AudioSource Sound(GameObject host, string sfx)
    {
        var source = host.AddComponent<AudioSource>();
        source.Clip = GameContent.Sound(sfx);
        return source;
    }

    // The painted frame lets the scene through its middle: a modal panel must be read on its own.
    private static void Back(UIFactory ui, RectTransform panel)
    {
        // Has to be called straight after the panel is made: children added later lie over it, so
        // a late call would cover them. The zero size does not matter, since Stretch fits it to
        // the panel.
        var back = ui.Image(panel.Transform, "Backing", Vector2.Zero, Backing);
        back.RectTransform.Stretch(26f);
        back.RaycastTarget = false;
    }

    /// <summary>
    /// Goes on the button's own object, because Refusal looks for the Button beside itself.
    /// </summary>
    private static void Refusing(Button button, Arsenal shop) => button.GameObject.AddComponent<Refusal>()._Shop = shop;

    /// <summary>A press on a buy button the shop has switched off says no out loud.</summary>
    private sealed class Refusal : Behaviour, IPointerClickHandler
    {
        public Arsenal? _Shop;

        public void OnPointerClick(PointerEventData data)
        {
            // Speaks up just when the button is switched off; while it is on, the press is left to
            // the button's own listeners, so one press never does both.
            if (GetComponent<Button>() is { } button && !button.IsInteractable()) _Shop?.Refuse();
        }
    }

    /// <summary>Keeps the ring on the currency the buy menu will charge.</summary>
    private sealed class ChosenRing : Behaviour
    {
        public RectTransform? _Ring;
        public Arsenal? _Shop;

        protected override void LateUpdate()
        {
            if (_Ring is null || _Shop is null) return;
            // Reads the choice anew each time, so nobody has to report a change. Any value other
            // than "M" counts as crystals. The two x values must match the tiles' places in
            // BuyMenu; the height is left as it was.
            _Ring.AnchoredPosition = new Vector2(_Shop._ChoosePrice == "M" ? -195f : 195f, _Ring.AnchoredPosition.Y);
        }
    }

    /// <summary>Left and right (the d-pad, the stick) step the carousel one item at a time while no menu is open over it.</summary>
    private sealed class StripKeys : Behaviour
    {
        public ArsenalChoose? _Strip;
        public KeyButtons? _Keys;
        public MoveClaim? _Claim;

        protected override void Update()
        {
            if (_Strip is null) return;
            // Without a KeyButtons to ask, the strip takes the moves as its own.
            var mine = _Keys is null || _Keys.HasKeys;
            // Comes before the early return on purpose: when a menu takes the keys, the claim must
            // be switched off in that same pass, or left and right would not move the focus in the
            // menu. It is written only when the value changes.
            if (_Claim is not null && _Claim.Enabled != mine) _Claim.Enabled = mine;
            if (!mine) return;
            // With no UI system the move counts as None. Left gives -1 and right gives 1; up and
            // down give 0 and leave the carousel alone.
            var move = GameObject.Engine.FindSystem<UISystem>()?.MoveThisFrame ?? MoveDirection.None;
            var step = move == MoveDirection.Left ? -1 : move == MoveDirection.Right ? 1 : 0;
            if (step != 0) _Strip.Step(step);
        }
    }
}
