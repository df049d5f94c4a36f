using System.Globalization;
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Lang;
using Odonata.Game.Core;
using Odonata.Game.Effects;
using Odonata.Game.Hero;
using Image = Odonata.Engine.UI.Image;
using Yield = Odonata.Engine.Wait;

namespace Odonata.Game.Progression;

/// <summary>
/// One thing the shop sells, by its slot: 0 to 8 the weapons by number, 9 the shield, 10 the wingman.
/// <paramref name="Rounds"/> is the store key of its ammunition (null for the two bullet guns) and
/// <paramref name="RoundsDefault"/> what that key means while it has never been written.
/// </summary>
public sealed record ArsenalItem(
    int Slot,
    string? FlightName,
    string Owned,
    string? Rounds,
    int RoundsDefault,
    int MinRank,
    int Coins,
    int Crystals,
    int Pack,
    int PackPrice,
    int Limit)
{
    /// <summary>The improved versions of the four weapon kinds wear a badge.</summary>
    public bool Improved => Slot is 1 or 3 or 5 or 7;

    public bool IsWeapon => Slot <= 8;
}

/// <summary>
/// The hub's shop: shows the item the carousel settled on (picture, name, rank it needs, price that
/// alternates between coins and crystals, ammunition, whether it is owned and in use), and sells
/// items, ammunition packs and the choice of weapon. It keeps nothing of its own: every refresh
/// reads balances, rank, ownership and rounds from the store again.
/// </summary>
public sealed class Arsenal : Behaviour
{
    public const int ShieldSlot = 9;
    public const int WingmanSlot = 10;

    public static readonly IReadOnlyList<ArsenalItem> Items = Build();

    /// <summary>Item names in the ten languages, in language-code order: one row per weapon kind, then napalm, the shield and the wingman.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<string>> Names =
    [
        ["Quick fire", "Fogo rápido", "Fuego rápido", "Fuoco veloce", "Tir rapide", "Schnellfeuer", "Беглый огонь", "速射", "إطلاق نار سريع", "त्वरित आग"],
        ["Doble Rocket", "Foguete duplo", "Cohete doble", "Doppio razzo", "Double fusée", "Doppelrakete", "Двойная ракета", "双火箭", "صاروخ مزدوج", "डबल रॉकेट"],
        ["Catapult", "Catapulta", "Catapulta", "Catapulta", "Catapulte", "Katapult", "Катапульта", "弹射", "المنجنيق", "गुलेल"],
        ["Big rocket", "Foguete grande", "Cohete grande", "Grande razzo", "Grosse fusée", "Große Rakete", "Большая Ракета", "大火箭", "صاروخ كبير", "बड़ा रॉकेट"],
        ["Napalm", "Napalm", "Napalm", "Napalm", "Napalm", "Napalm", "Напалм", "凝固汽油弹", "نابالم", "नापलम"],
        ["Protection", "Proteção", "Protección", "Protezione", "Protection", "Schutz", "Защита", "保护措施", "الحماية", "संरक्षण"],
        ["Assistant", "Assistente", "Ayudante", "Assistente", "Assistant", "Helfer", "Помощник", "助理", "مساعد", "सहायक"],
    ];

    /// <summary>The information panel's row labels, one text split by line breaks, in language-code order.</summary>
    public static readonly IReadOnlyList<string> InfoLabels = ["Damage\nSpeed\nTrajectory\nBlast wave\nFragments\nAutomatic\nRecharge (Seconds)", "Perdas\nVelocidade\nTrajetória\nOnda de explosão\nEstilhaço\nAutomático\nRecarga (Segundos)", "Daño\nVelocidad\nTrayectoria\nOla explosiva\nAñicos\nAutomático\nRecarga (Segundos)", "Danno\nVelocità\nTraiettoria\nOnda d'urto\nSchegge\nAutomatico\nRicarica (Secondi)", "Dégâts\nVitesse\nTrajectoire\nSouffle\nFragments\nAutomatique\nRecharge (Secondes)", "Schaden\nGeschwindigkeit\nFlugbahn\nDruckwelle\nScherben\nAutomatisches\nNachladen (Sekunden)", "Урон\nСкорость\nТраектория\nВзрывная волна\nОсколки\nАвтоматическое\nПерезарядка (Сек)", "损坏\n速度\n轨迹\n爆炸波\n碎片\n自动的\n充电(秒)", "الضرر\nالسرعة\nالمسار\nموجة الانفجار\nشظايا\nتلقائي\nإعادة الشحن (بالثواني)", "नुकसान\nगति\nप्रक्षेपवक्र\nब्लास्ट वेव\nटुकड़े\nस्वचालित\nरिचार्ज (सेकंड)"];
    public static readonly IReadOnlyList<string> Parabola = ["Parabola", "Parábola", "Parábola", "Parabola", "Parabole", "Parabel", "Парабола", "抛物线", "القطع المكافئ", "परवलय"];
    public static readonly IReadOnlyList<string> Direct = ["Direct", "Reta", "Recta", "Retta", "Direct", "Gerade", "Прямая", "直接", "مباشر", "प्रत्यक्ष"];
    public static readonly IReadOnlyList<string> Yes = ["Yes", "Sim", "Sí", "Sì", "Oui", "Ja", "Да", "是的", "نعم", "हाँ"];
    public static readonly IReadOnlyList<string> No = ["No", "Não", "No", "No", "Pas", "Nein", "Нет", "非也", "لا", "नहीं।"];
    public static readonly IReadOnlyList<string> ShieldAbout = ["Protection. Depending on the damage, it can reflect up to 60% damage.", "Proteção. Dependendo do dano é capaz de refletir até 60% do dano.", "Protección. Dependiendo del daño, es capaz de reflejar hasta el 60% del daño.", "Protezione. A seconda del danno è in grado di riflettere fino al 60% dei danni.", "Protection. En fonction des dégâts, il peut repousser jusqu'à 60% des dégâts.", "Schutz. Abhängig vom Schaden kann er bis zu 60% des Schadens reflektieren.", "Защита. В зависимости от повреждения сособна отражать до 60 % урона.", "保护。 根据伤害，它可以反射高达60％的伤害。", "الحماية. اعتمادا على الضرر ، يمكن أن تعكس ما يصل إلى 60 ٪ الضرر.", "संरक्षण। क्षति के आधार पर, यह 60% तक की क्षति को प्रतिबिंबित कर सकता है । "];
    public static readonly IReadOnlyList<string> WingmanAbout = ["Assistant. It flies nearby, shooting back with ordinary cartridges from two guns. He may die. Cannot be used with a prisoner.", "Assistente. Voa ao lado, disparando cartuchos comuns de duas armas. Pode morrer. Não pode ser usado com um prisioneiro.", "Ayudante. Vuela cerca, disparando cartuchos regulares de dos armas. Podría morir. No se puede usar con un prisionero.", "Assistente. Vola vicino, sparando proiettili convenzionali di due pistole. Potrebbe morire. Non si puo ' usare con un prigioniero.", "Assistant. Il vole à proximité, tirant des cartouches conventionnelles de deux armes à feu. Peut mourir. Ne peut pas être utilisé avec un prisonnier.", "Helfer. Fliegt in der Nähe und schießt gewöhnliche Patronen aus zwei Geschützen ab. Er könnte sterben. Kann nicht mit einem Gefangenen benutzt werden.", "Помощник. Летит рядом, отстреливаясь обычными патронами из двух орудий. Может умереть. Нельзя использовать с пленником.", "助理。 它在附近飞行，用两支枪的普通弹药筒射击。 他可能会死。 不能和囚犯一起使用。", "مساعد. يطير في مكان قريب ، وإطلاق النار مرة أخرى مع خراطيش عادية من مسدسين. قد يموت. لا يمكن استخدامها مع سجين.", "सहायक. यह पास में उड़ता है, दो बंदूकों से साधारण कारतूस के साथ वापस शूटिंग करता है ।  वह मर सकता है । एक कैदी के साथ प्रयोग नहीं किया जा सकता."];

    /// <summary>The weapons' figures as the panel shows them: damage and speed lines, lobbed, blast, fragments, automatic, recharge line.</summary>
    private static readonly (string DamageSpeed, bool Lobbed, bool Blast, bool Fragments, bool Automatic, string Recharge)[] Figures =
    [
        ("3\n6\n", true, false, false, true, "\n0.7"),
        ("3\n6\n", true, false, false, true, "\n0.3"),
        ("20\n4\n", true, false, false, false, "\n0.8"),
        ("30\n8\n", true, false, false, false, "\n0.4"),
        ("30\n4\n", false, true, false, false, "\n1"),
        ("40\n6\n", false, true, true, false, "\n2"),
        ("50\n6\n", false, true, false, false, "\n1"),
        ("70\n10\n", false, true, false, false, "\n0.5"),
        ("100\n3\n", false, false, false, false, "\n8"),
    ];

    /// <summary>What a chosen currency's tile and the other one are tinted.</summary>
    public static readonly Color Chosen = new(0.45f, 0.45f, 0.28f, 1f);
    public static readonly Color NotChosen = new(0.25f, 0.25f, 0.1f, 1f);

    // Header.
    public Image? _RankImage;
    public Text? _RankText;
    public Text? _MyMonetsText;
    public Text? _MyKristalText;
    // The item.
    public Image? _WeaponImg;
    public Sprite?[] _WeaponSprites = new Sprite?[11];
    public GameObject? _Modern;
    public Text? _WeaponName;
    public Image? _BulletImg;
    public Sprite?[] _BulletSprites = new Sprite?[11];
    public Text? _BulletsText;
    public Text? _PriceText;
    public Image? _PriceImg;
    public Sprite?[] _PriceSprite = new Sprite?[2];
    public Text? _MinRankText;
    public GameObject? _Use;
    public Color _RankColor = Color.White;
    public Color _RankShortColor = new(1f, 0.48f, 0.42f);
    /// <summary>Where the count sits, and where the turned "8" of the bullet guns sits instead.</summary>
    public Vector2 _CountPlace = new(309f, -220f);
    public Vector2 _EndlessPlace = new(222f, -107f);
    // Buttons.
    public Button? _BayButton;
    public Button? _UseButton;
    /// <summary>The use button's two wordings: 0 puts the item to use, 1 takes it out of use.</summary>
    public TranslaterText?[] _UseWords = new TranslaterText?[2];
    public Button? _BulletButton;
    // Buy menu.
    public GameObject? _BayMenu;
    public Image? _BayMenuImg;
    public Image? _ChooseMonetImg;
    public Image? _ChooseKristalImg;
    public Text? _MenuBayMonetText;
    public Text? _MenuBayKristalText;
    public Button? _BayMenuButton;
    public GameObject? _BestWeaponMenu;
    // Ammunition panel.
    public GameObject? _BulletsBay;
    public Image? _BayBlletImg;
    public Text? _BayBulletPrice;
    public Text? _BayBulletCount;
    public Button? _BayBulletBtn;
    /// <summary>The ammunition panel's heading: 0 for a weapon's rounds, 1 the shield's repair, 2 the wingmen.</summary>
    public TranslaterText?[] _BulletsBayTitle = new TranslaterText?[3];
    // Information panel.
    public GameObject? _InfoMenu;
    /// <summary>The information panel's heading: the item's name.</summary>
    public Text? _InfoName;
    public Text? _InfoText;
    public Text? _ResultText;
    public ArsenalChoose? _Choose;
    /// <summary>0 plays on a purchase, 1 when an item is put to use, 2 when the shop refuses.</summary>
    public AudioSource?[] _Sounds = new AudioSource?[3];

    // State: the shown slot and its values, the player's balances and rank.
    public int _ChooseWeapon;
    public string _Lang = "Eng";
    public int _Price;
    public int _PriceK;
    public int _BulletPrice;
    public int _MinRank;
    public int _BulletsCount;
    public int _MyMonets;
    public int _MyKristals;
    public int _MyRank = 1;
    public string _ChoosePrice = "M";

    private Routine? _price;
    private bool _started;

    public ArsenalItem Item => Items[_ChooseWeapon];

    /// <summary>The slot a carousel position stands for: -1 is the shield, 9 and past it the wingman.</summary>
    public static int SlotOf(int k) => k switch
    {
        -1 => ShieldSlot,
        >= 9 => WingmanSlot,
        _ => Math.Max(k, 0),
    };

    /// <summary>The carousel position of a slot, the way the shop hands it back when it refreshes.</summary>
    public static int PositionOf(int slot) => slot == ShieldSlot ? -1 : slot;

    protected override void Start()
    {
        _started = true;
        Refresh();
    }

    // The panel is closed and opened again between visits: the language or the rank may have changed meanwhile.
    protected override void OnEnable()
    {
        if (_started) Refresh();
    }

    protected override void OnDisable()
    {
        _price = null;
    }

    private void Refresh()
    {
        var prefs = GameObject.Engine.Prefs;
        _Lang = prefs.GetString(StoreKeys.Lang, "Eng");
        _MyRank = prefs.GetInt(StoreKeys.Rank, 1);
        if (_RankImage is not null) _RankImage.Sprite = GameObject.Engine.Templates.LoadAsset<Sprite>(ResourcePaths.Rank.Badge(_MyRank)) ?? _RankImage.Sprite;
        if (_RankText is not null) _RankText.Content = "< " + N(_MyRank) + " >";
        SetWeapon(PositionOf(_ChooseWeapon));
    }

    /// <summary>Shows the item at carousel position <paramref name="k"/>.</summary>
    public void SetWeapon(int k)
    {
        var prefs = GameObject.Engine.Prefs;
        _MyMonets = prefs.GetInt(StoreKeys.Monets, 0);
        _MyKristals = prefs.GetInt(StoreKeys.Crystals, 0);
        if (_MyMonetsText is not null) _MyMonetsText.Content = "x " + N(_MyMonets);
        if (_MyKristalText is not null) _MyKristalText.Content = "x " + N(_MyKristals);

        var s = SlotOf(k);
        _ChooseWeapon = s;
        var item = Items[s];
        if (_WeaponImg is not null) _WeaponImg.Sprite = _WeaponSprites[s];
        if (_BulletImg is not null) _BulletImg.Sprite = _BulletSprites[s];
        _Modern?.SetActive(item.Improved);
        if (_WeaponName is not null) _WeaponName.Content = NameOf(s, _Lang);

        _MinRank = item.MinRank;
        _Price = item.Coins;
        _PriceK = item.Crystals;
        _BulletPrice = item.PackPrice;
        if (item.Rounds is not null) _BulletsCount = prefs.GetInt(item.Rounds, item.RoundsDefault);
        if (_MinRankText is not null)
        {
            _MinRankText.Content = "< " + N(_MinRank) + " >";
            // The rank still missing reads at a glance.
            _MinRankText.Color = _MyRank >= _MinRank ? _RankColor : _RankShortColor;
        }

        if (_BulletsText is not null)
        {
            var place = _BulletsText.RectTransform;
            if (item.Rounds is null)
            {
                // The bullet guns never run dry: an "8" on its side.
                _BulletsText.Content = "8";
                _BulletsText.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                place.AnchoredPosition = _EndlessPlace;
            }
            else
            {
                _BulletsText.Content = N(_BulletsCount);
                _BulletsText.Transform.LocalRotation = Quaternion.Identity;
                place.AnchoredPosition = _CountPlace;
            }
        }

        if (_BayButton is not null) _BayButton.Interactable = CanBuy(prefs, item);

        var inUse = InUse(prefs, item);
        if (_UseButton is not null)
        {
            _UseButton.Interactable = item.Slot switch
            {
                ShieldSlot => Owns(prefs, item),
                WingmanSlot => Owns(prefs, item) && prefs.GetInt(StoreKeys.Helper, 1) > 0,
                _ => prefs.GetInt(StoreKeys.WeaponOwned(s), 0) != 0 && !inUse,
            };
            // A weapon in use is simply in use; the shield and the wingman can be taken off again.
            var word = !item.IsWeapon && inUse ? 1 : 0;
            _UseWords[word]?.Translate(_Lang);
        }
        _Use?.SetActive(inUse);

        if (_BulletButton is not null)
            _BulletButton.Interactable = s > 1 && prefs.GetInt(item.Owned, 0) != 0 && _BulletsCount < item.Limit;

        if (_price is not null) StopRoutine(_price);
        _price = IsActiveAndEnabled ? StartRoutine(Price()) : null;
        if (_InfoMenu is { ActiveSelf: true }) RefreshInfo();
    }

    /// <summary>The item's name in <paramref name="code"/>: reversed for Arabic, empty for a code outside the ten.</summary>
    public static string NameOf(int slot, string code)
    {
        var i = Languages.IndexOf(code);
        if (i < 0) return "";
        var row = slot switch { <= 7 => slot / 2, _ => slot - 4 };
        var name = Names[row][i];
        return code == "Arb" ? TranslaterText.Reverse(name) : name;
    }

    private bool CanBuy(Odonata.Engine.Storage.IPreferenceStore prefs, ArsenalItem item) =>
        (_MyMonets >= item.Coins || _MyKristals >= item.Crystals)
        && _MyRank >= item.MinRank
        && prefs.GetInt(StoreKeys.WeaponOwned(item.Slot), 0) != 1
        && !(item.Slot == ShieldSlot && prefs.GetInt(StoreKeys.Hamlet, 0) == 1)
        && !(item.Slot == WingmanSlot && prefs.GetInt(StoreKeys.HelperBay, 0) == 1);

    private static bool Owns(Odonata.Engine.Storage.IPreferenceStore prefs, ArsenalItem item) => prefs.GetInt(item.Owned, 0) == 1;

    private static bool InUse(Odonata.Engine.Storage.IPreferenceStore prefs, ArsenalItem item) => item.Slot switch
    {
        ShieldSlot => prefs.GetInt(StoreKeys.HamletUse, 0) == 1,
        WingmanSlot => prefs.GetInt(StoreKeys.HelperUse, 0) == 1,
        _ => prefs.GetString(StoreKeys.Weapon, "") == item.FlightName,
    };

    /// <summary>The price, in coins for a second, then in crystals for a second, and round again.</summary>
    public IEnumerator<Yield> Price()
    {
        while (true)
        {
            ShowPrice(0, _Price);
            yield return Yield.Seconds(1f);
            ShowPrice(1, _PriceK);
            yield return Yield.Seconds(1f);
        }
    }

    private void ShowPrice(int currency, int amount)
    {
        if (_PriceImg is not null) _PriceImg.Sprite = _PriceSprite[currency];
        if (_PriceText is not null) _PriceText.Content = "x " + N(amount);
    }

    public void ShowByMenu()
    {
        if (_BayMenu is null) return;
        _BayMenu.SetActive(true);
        if (_BayMenuImg is not null) _BayMenuImg.Sprite = _WeaponSprites[_ChooseWeapon];
        ChooseWeaponMenu("M");
        _BestWeaponMenu?.SetActive(Item.Improved);
    }

    public void HideByMenu() => Hide(_BayMenu);

    /// <summary>Picks the currency to pay with: "M" coins, "K" crystals.</summary>
    public void ChooseWeaponMenu(string price)
    {
        if (_ChooseMonetImg is not null) _ChooseMonetImg.Color = price == "M" ? Chosen : NotChosen;
        if (_ChooseKristalImg is not null) _ChooseKristalImg.Color = price == "M" ? NotChosen : Chosen;
        CheckWeaponPrice(price);
        _ChoosePrice = price;
    }

    public void CheckWeaponPrice(string price)
    {
        if (_MenuBayKristalText is not null) _MenuBayKristalText.Content = "x " + N(_PriceK);
        if (_MenuBayMonetText is not null) _MenuBayMonetText.Content = "x " + N(_Price);
        if (_BayMenuButton is not null) _BayMenuButton.Interactable = Affords(price);
    }

    private bool Affords(string price) => price == "M" ? _MyMonets >= _Price : _MyKristals >= _PriceK;

    /// <summary>The buy menu's confirm: the item is the player's, paid in the chosen currency.</summary>
    public void BayWeapon()
    {
        var prefs = GameObject.Engine.Prefs;
        var item = Item;
        HideByMenu();
        // The buttons already say no; a press that still gets here (a stale menu) buys nothing.
        _MyMonets = prefs.GetInt(StoreKeys.Monets, 0);
        _MyKristals = prefs.GetInt(StoreKeys.Crystals, 0);
        if (!CanBuy(prefs, item) || !Affords(_ChoosePrice))
        {
            Refuse();
            SetWeapon(PositionOf(item.Slot));
            return;
        }
        if (item.Slot == WingmanSlot)
        {
            prefs.SetInt(StoreKeys.HelperBay, 1);
            prefs.SetInt(StoreKeys.Helper, 1);
        }
        else
        {
            prefs.SetInt(item.Owned, 1);
        }
        if (_ChoosePrice == "M") prefs.SetInt(StoreKeys.Monets, _MyMonets - item.Coins);
        else prefs.SetInt(StoreKeys.Crystals, _MyKristals - item.Crystals);
        if (item.Slot is >= 2 and <= 8 && item.Rounds is not null) prefs.SetInt(item.Rounds, _BulletsCount);
        Play(0);
        SetWeapon(PositionOf(item.Slot));
    }

    public void ShowBulletsBay()
    {
        if (_BulletsBay is null) return;
        var item = Item;
        _BulletsBay.SetActive(true);
        if (_Choose is not null) _Choose._BayOpen = true;
        if (_BayBulletCount is not null) _BayBulletCount.Content = N(_BulletsCount);
        if (_BayBlletImg is not null) _BayBlletImg.Sprite = _BulletSprites[item.Slot];
        _BulletsBayTitle[item.Slot switch { ShieldSlot => 1, WingmanSlot => 2, _ => 0 }]?.Translate(_Lang);
        if (_BayBulletPrice is not null)
            _BayBulletPrice.Content = (item.Pack == 1 ? " 1 " : N(item.Pack)) + "           x " + N(_BulletPrice);
        ChekBulletBay();
    }

    public void ChekBulletBay()
    {
        var item = Item;
        if (item.Slot is >= 2 and <= 7 && item.Rounds is not null)
            _BulletsCount = GameObject.Engine.Prefs.GetInt(item.Rounds, item.RoundsDefault);
        if (_BayBulletCount is not null) _BayBulletCount.Content = N(_BulletsCount);
        if (_BayBulletBtn is not null) _BayBulletBtn.Interactable = _MyMonets >= _BulletPrice && _BulletsCount < item.Limit;
    }

    /// <summary>One ammunition pack; the last one before a full hundred is sold by the round.</summary>
    public void BayBullet()
    {
        var prefs = GameObject.Engine.Prefs;
        var item = Item;
        if (item.Rounds is null || item.Pack == 0) return;
        var coins = prefs.GetInt(StoreKeys.Monets, 0);
        // A key never written holds what the shop showed for it.
        var n = prefs.GetInt(item.Rounds, item.RoundsDefault);
        int count, pay;
        if (item.Slot == WingmanSlot || n <= 90)
        {
            count = n + item.Pack;
            pay = item.PackPrice;
        }
        else
        {
            count = 100;
            pay = item.PackPrice / 10 * (100 - n);
        }
        if (n >= item.Limit || coins < pay)
        {
            if (_BayBulletBtn is not null) _BayBulletBtn.Interactable = false;
            Refuse();
            return;
        }
        count = Math.Min(count, item.Limit);
        prefs.SetInt(StoreKeys.Monets, coins - pay);
        if (_BayBulletBtn is not null && (coins - pay < item.PackPrice || count >= item.Limit)) _BayBulletBtn.Interactable = false;
        _BulletsCount = count;
        if (_BayBulletCount is not null) _BayBulletCount.Content = N(count);
        prefs.SetInt(item.Rounds, count);
        Play(0);
        SetWeapon(PositionOf(item.Slot));
    }

    public void HideBulletsBay()
    {
        Hide(_BulletsBay);
        SetWeapon(PositionOf(_ChooseWeapon));
    }

    /// <summary>The use button: fly with this weapon, or fit or take off the shield or the wingman.</summary>
    public void UseWeapon()
    {
        var prefs = GameObject.Engine.Prefs;
        var item = Item;
        switch (item.Slot)
        {
            case ShieldSlot:
                prefs.SetInt(StoreKeys.HamletUse, prefs.GetInt(StoreKeys.HamletUse, 0) == 1 ? 0 : 1);
                // The hero then flies with the first weapon on the wheel.
                prefs.SetString(StoreKeys.Weapon, "");
                break;
            case WingmanSlot:
                prefs.SetInt(StoreKeys.HelperUse, prefs.GetInt(StoreKeys.HelperUse, 0) == 1 ? 0 : 1);
                break;
            default:
                prefs.SetString(StoreKeys.Weapon, item.FlightName ?? "");
                break;
        }
        if (_UseButton is not null) _UseButton.Interactable = false;
        Play(1);
        SetWeapon(PositionOf(item.Slot));
    }

    public void ShowInfo()
    {
        _InfoMenu?.SetActive(true);
        RefreshInfo();
    }

    public void HideInfo() => Hide(_InfoMenu);

    public void RefreshInfo()
    {
        var s = _ChooseWeapon;
        var i = Languages.IndexOf(_Lang);
        // Read from the right, the labels stand at the right and the figures at the left.
        var rtl = _Lang == "Arb";
        if (_InfoName is not null) _InfoName.Content = NameOf(s, _Lang);
        if (_InfoText is not null) _InfoText.Alignment = rtl ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        if (_ResultText is not null) _ResultText.Alignment = rtl ? TextAnchor.UpperLeft : TextAnchor.UpperRight;
        if (s == ShieldSlot || s == WingmanSlot)
        {
            if (_InfoText is not null && i >= 0)
            {
                var about = (s == ShieldSlot ? ShieldAbout : WingmanAbout)[i];
                _InfoText.Content = _Lang == "Arb" ? MirrorWrapped(about, _InfoText) : about;
            }
            if (_ResultText is not null) _ResultText.Content = "";
            return;
        }
        if (_InfoText is not null && i >= 0) _InfoText.Content = _Lang == "Arb" ? Mirror(InfoLabels[i]) : InfoLabels[i];
        if (_ResultText is not null) _ResultText.Content = Values(s, _Lang);
    }

    /// <summary>The weapon's figures as the information panel lists them, one line per row label.</summary>
    public static string Values(int slot, string code)
    {
        var i = Languages.IndexOf(code);
        string Word(IReadOnlyList<string> words) => i < 0 ? "" : code == "Arb" ? TranslaterText.Reverse(words[i]) : words[i];
        var f = Figures[slot];
        return f.DamageSpeed + Word(f.Lobbed ? Parabola : Direct) + "\n" + Word(f.Blast ? Yes : No) + "\n"
            + Word(f.Fragments ? Yes : No) + "\n" + Word(f.Automatic ? Yes : No) + f.Recharge;
    }

    // Arabic reads right to left, the renderer lays glyphs left to right: the figures' texts are
    // turned line by line, as the names are, so the rows keep their order and the numbers read as numbers.
    public static string Mirror(string text) => string.Join('\n', text.Split('\n').Select(Turn));

    // Brackets face the other way in a line read from the right.
    private static string Turn(string line) =>
        System.Text.RegularExpressions.Regex.Replace(TranslaterText.Reverse(line), "[0-9]+", m => TranslaterText.Reverse(m.Value))
            .Replace('(', '\u0001').Replace(')', '(').Replace('\u0001', ')');

    /// <summary>
    /// <paramref name="text"/> broken into the lines <paramref name="box"/> fits, each turned for Arabic:
    /// turned whole and then wrapped, a sentence would read from its last line up.
    /// </summary>
    public static string MirrorWrapped(string text, Text box)
    {
        var width = box.RectTransform.Rect.Width;
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            box.Content = longer;
            if (line.Length > 0 && box.PreferredWidth > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = longer;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return Mirror(string.Join('\n', lines));
    }

    /// <summary>A refused press: the item is out of reach.</summary>
    public void Refuse() => Play(2);

    private void Play(int sound)
    {
        if (sound < _Sounds.Length && _Sounds[sound] is { } source) source.Play();
    }

    private static void Hide(GameObject? panel)
    {
        if (panel is null || !panel.ActiveSelf) return;
        if (panel.GetComponent<ScaleEffect>() is { } pop) pop.Down();
        else panel.SetActive(false);
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static ArsenalItem[] Build()
    {
        // Minimum rank, coins, crystals, pack, pack price, limit.
        (int Rank, int Coins, int Crystals, int Pack, int PackPrice, int Limit)[] table =
        [
            (2, 700, 20, 0, 0, 0),
            (4, 2000, 50, 0, 0, 0),
            (6, 1200, 25, 10, 50, 100),
            (8, 1700, 45, 10, 70, 100),
            (10, 1600, 40, 10, 100, 100),
            (12, 1900, 50, 10, 130, 100),
            (14, 2500, 65, 10, 200, 100),
            (16, 3000, 70, 10, 250, 100),
            (11, 5000, 80, 1, 100, 12),
            (1, 3500, 75, 10, 70, 100),
            (13, 5500, 100, 1, 700, 2),
        ];
        int[] rounds = [0, 0, 20, 30, 10, 15, 5, 8, 3];
        var items = new ArsenalItem[11];
        for (var s = 0; s < 11; s++)
        {
            var (rank, coins, crystals, pack, packPrice, limit) = table[s];
            items[s] = s switch
            {
                ShieldSlot => new(s, null, StoreKeys.Hamlet, StoreKeys.HamletLives, 100, rank, coins, crystals, pack, packPrice, limit),
                WingmanSlot => new(s, null, StoreKeys.HelperBay, StoreKeys.Helper, 1, rank, coins, crystals, pack, packPrice, limit),
                _ => new(s, Weapons.Catalogue[s].Name, StoreKeys.WeaponOwned(s), Weapons.Catalogue[s].AmmoKey, rounds[s], rank, coins, crystals, pack, packPrice, limit),
            };
        }
        return items;
    }
}
