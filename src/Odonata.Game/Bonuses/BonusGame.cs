/*
 * Runs a stake-and-prize game from draw to payout. Start fills the prize table, where slot p
 * belongs to bag p + 1, and that pairing must hold right through to the payment. Go takes the
 * stake and starts the PopUp routine, which creates the bags in order and then alternates runs and
 * pauses. A tap on a standing BonusBag calls Choose, which ends those routines, clears away the
 * other bags and starts Reveal; Reveal shows the prize and calls Pay. The stake, the prizes and
 * what the player owns are all read from and written to the engine's preference store.
 */
using System.Globalization;
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Core;
using Odonata.Game.Effects;

namespace Odonata.Game.Bonuses;

/// <summary>
/// The bag game after a boss level: a table of seven prizes, seven numbered bags that run about and
/// stop, and whatever the tapped bag holds paid into the store. Sits on "SceneManager" beside the
/// scene's <see cref="SceneSC"/>.
/// </summary>
public sealed class BonusGame : Behaviour
{
    /// <summary>
    /// Not free to change alone: DrawTable picks its empty slots from ranges written for seven, and
    /// CandidateNames reserves two slots for them.
    /// </summary>
    public const int BagCount = 7;

    /// <summary>Table rows stand this far apart, in interface units.</summary>
    public const float RowStep = 135f;

    public Transform? _Bags;
    public ScaleEffect? _BonusAsk;
    public Transform? _ExplodeUI;
    public Text? _PriceText;
    public Transform? _ImageContent;
    public ScaleEffect? _WinFill;
    public Image? _WinImage;
    public Text? _WinCoint;
    public ScaleEffect? _Rules;
    public Text? _RulesText;
    public SceneSC? _Scenes;
    public Template? _BBag;
    public Template? _Explode;
    /// <summary>
    /// These three arrays run in parallel: slot p holds the picture, name and amount for row p and
    /// for bag p + 1.
    /// </summary>
    public Sprite?[] _Images = new Sprite?[BagCount];
    public string[] _BName = new string[BagCount];
    public int[] _BCoints = new int[BagCount];
    /// <summary>
    /// Parallel to _BNameList. DrawTable removes each drawn entry from both lists at the same
    /// index, so they must stay equal in length and order.
    /// </summary>
    public List<Sprite?> _ImgList = new();
    public List<string> _BNameList = new();
    public Template? _BCointText;
    public int _Level = 1;
    public int _Price = 100;

    /// <summary>The number of the bag the player took; 0 until then.</summary>
    public int _Chosen;

    /// <summary>
    /// In the order the components sit on the object, and Sound picks by that position, so
    /// reordering the AudioSources changes which sound each step plays.
    /// </summary>
    private AudioSource?[] _sounds = [];

    protected override void Start()
    {
        _BBag = Templates.Load(ResourcePaths.Objects.BonusBag);
        _Explode = Templates.Load(ResourcePaths.Exp.ExplodeSmall);
        _BCointText ??= Templates.Load(ResourcePaths.BImage.BCointText);
        _Scenes ??= GetComponent<SceneSC>();
        _sounds = [.. GetComponents<AudioSource>()];

        var prefs = GameObject.Engine.Prefs;
        _Level = prefs.GetInt(StoreKeys.Level, 1);
        _Price = prefs.GetInt(StoreKeys.BPrice, 100);
        if (_PriceText is not null) _PriceText.Content = "x " + Number(_Price);

        // The order matters: the draw needs the candidates, the amounts depend on the drawn names
        // and on _Price read above, and the rows show both.
        Candidates(prefs);
        DrawTable();
        Amounts();
        ShowTable();
        Invoke(ShowOffer, 0.5f);
    }

    private void ShowOffer() => _BonusAsk?.GameObject.SetActive(true);

    /// <summary>The prizes this player may be offered, as names; pictures follow the names.</summary>
    public static List<string> CandidateNames(Engine.Storage.IPreferenceStore prefs, int level)
    {
        bool Owns(string key) => prefs.GetInt(key, 0) == 1;
        var names = new List<string> { "Coint", "Kristal" };
        // A weapon is offered only while its key is 0; once it is owned, the rounds for it (CatC,
        // RocketC, NapalmC) can be offered instead.
        if (prefs.GetInt(W(4), 0) == 0) names.Add("Cat");
        if (prefs.GetInt(W(2), 0) == 0) names.Add("DRocket");
        if (prefs.GetInt(W(6), 0) == 0) names.Add("BRocket");
        // The comparison is strict, so this prize can first appear at level 8, and Napalm below at
        // level 12.
        if (prefs.GetInt(W(7), 0) == 0 && level > 7) names.Add("BRocketX");
        if (prefs.GetInt(W(8), 0) == 0 && level > 11) names.Add("Napalm");
        if (prefs.GetInt(StoreKeys.Hamlet, 0) == 0) names.Add("Hamlet");
        if (Owns(W(4)) || Owns(W(5))) names.Add("CatC");
        if (Owns(W(2)) || Owns(W(3)) || Owns(W(6)) || Owns(W(7))) names.Add("RocketC");
        if (Owns(W(8))) names.Add("NapalmC");
        // The two empty bags count with them: coin prizes fill the table up to seven.
        while (names.Count + 2 < BagCount) names.Add("Coint");
        // At least five names come back, enough for the five filled slots. For example, at level 5
        // with weapons 2, 4 and 6 and Hamlet owned, the list is Coint, Kristal, CatC, RocketC, and
        // one more Coint is added.
        return names;
    }

    /// <summary>The picture resource of a prize.</summary>
    public static string PicturePath(string name) => ResourcePaths.BImage.Folder + (name == "BRocketX" ? "BRocket" : name);

    private void Candidates(Engine.Storage.IPreferenceStore prefs)
    {
        _BNameList = CandidateNames(prefs, _Level);
        _ImgList = _BNameList.Select(n => Templates.LoadAsset<Sprite>(PicturePath(n))).ToList();
    }

    private void DrawTable()
    {
        // One empty slot falls among the first four and one among the last three. The ranges don't
        // overlap, so a and b differ and exactly five slots are left to fill.
        var a = GameRandom.Range(0, 3);
        var b = GameRandom.Range(4, 6);
        var nothing = Templates.LoadAsset<Sprite>(ResourcePaths.BImage.Null);
        for (var p = 0; p < BagCount; p++)
        {
            if (p == a || p == b)
            {
                _BName[p] = "Null";
                _Images[p] = nothing;
                continue;
            }
            // Drawn without putting back, so a name appears twice only if the list held it twice.
            // Names left over when there are more than five candidates are simply not offered this
            // time.
            var i = GameRandom.Range(0, _BNameList.Count - 1);
            _BName[p] = _BNameList[i];
            _Images[p] = _ImgList[i];
            _BNameList.RemoveAt(i);
            _ImgList.RemoveAt(i);
        }
    }

    private void Amounts()
    {
        for (var p = 0; p < BagCount; p++)
        {
            // A Coint prize starts from the stake, so it gives back at least what was paid. Prizes
            // that fall to the last case show 1, but Pay ignores that number and grants a fixed
            // number of rounds or lives.
            _BCoints[p] = _BName[p] switch
            {
                "Coint" => _Price + 100 * GameRandom.Range(0, 5),
                "Kristal" => 10 * GameRandom.Range(2, 6),
                "CatC" or "RocketC" => 10 * GameRandom.Range(1, 6),
                "NapalmC" => GameRandom.Range(1, 7),
                "Null" => 0,
                _ => 1,
            };
        }
    }

    private void ShowTable()
    {
        if (_ImageContent is null) return;
        for (var p = 0; p < BagCount; p++)
        {
            // Rows go downwards from the parent's origin: the first at 0, the second at -135, the
            // seventh at -810.
            var y = -RowStep * p;
            var picture = new GameObject(GameObject.Engine, "Prize " + (p + 1), _ImageContent);
            var rect = picture.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(118f, 118f);
            rect.AnchoredPosition = new Vector2(-25f, y);
            var image = picture.AddComponent<Image>();
            image.Sprite = _Images[p];
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            if (_BName[p] == "BRocketX") Improved(picture.Transform);
            // Without the label template the row still shows its picture, only without an amount.
            if (_BCointText is null) continue;
            var label = GameObject.Instantiate(_BCointText, _ImageContent);
            label.Name = "Amount " + (p + 1);
            if (label.GetComponent<RectTransform>() is { } at) at.AnchoredPosition = new Vector2(265f, y);
            if ((label.GetComponent<Text>() ?? label.GetComponentInChildren<Text>()) is { } text) text.Content = "x " + Number(_BCoints[p]);
        }
    }

    /// <summary>The improved big rocket shares the plain one's picture: a mark in its corner tells them apart.</summary>
    private static void Improved(Transform picture, float scale = 1f)
    {
        // Sizes are for a picture 118 units wide; scale adapts the mark's size and offset to a
        // larger or smaller one. Without the registered mark the picture stays plain.
        if (Templates.LoadAsset<Sprite>(ImprovedMark) is not { } mark) return;
        var badge = new GameObject(picture.GameObject.Engine, "Improved", picture);
        var rect = badge.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(54f, 54f) * scale;
        rect.AnchoredPosition = new Vector2(40f, 40f) * scale;
        var image = badge.AddComponent<Image>();
        image.Sprite = mark;
        image.RaycastTarget = false;
    }

    /// <summary>Where the improved rocket's mark is registered.</summary>
    public const string ImprovedMark = "Bonus/Improved";

    public void ShowRules()
    {
        if (_BonusAsk is not null && _BonusAsk.GameObject.ActiveSelf) _BonusAsk.Down();
        _Rules?.GameObject.SetActive(true);
    }

    public void HideRules()
    {
        if (_Rules is not null && _Rules.GameObject.ActiveSelf) _Rules.Down();
        _BonusAsk?.GameObject.SetActive(true);
    }

    /// <summary>The player takes the offer: the stake is paid and the bags come.</summary>
    public void Go()
    {
        // A second press while the panel shrinks away would pay the stake twice; without the stake
        // in hand the coins would go below nothing.
        var prefs = GameObject.Engine.Prefs;
        if (_paid || !CanPay()) return;
        _paid = true;
        Sound(4)?.Play();
        // CanPay has just been checked, so the balance can't drop below zero: with a stake of 100,
        // a player holding exactly 100 is left with 0.
        prefs.SetInt(StoreKeys.Monets, prefs.GetInt(StoreKeys.Monets, 0) - _Price);
        StartRoutine(PopUp());
    }

    /// <summary>
    /// Set before the coins are taken and not reset here, so one BonusGame takes at most one stake,
    /// even if HideRules brings the offer back.
    /// </summary>
    private bool _paid;

    /// <summary>True while the player has the stake to pay.</summary>
    public bool CanPay() => GameObject.Engine.Prefs.GetInt(StoreKeys.Monets, 0) >= _Price;

    /// <summary>
    /// Runs as one long routine: bags pop in, a countdown sounds, the bags spin, then runs and
    /// pauses repeat until Choose stops it.
    /// </summary>
    private IEnumerator<Wait> PopUp()
    {
        _BonusAsk?.Down();
        yield return Wait.Seconds(0.3f);
        for (var n = 1; n <= BagCount; n++)
        {
            yield return Wait.Seconds(GameRandom.Range(0.2f, 0.4f));
            if (_BBag is null || _Bags is null) continue;
            // Bags must be created in number order under _Bags, because Choose finds the tapped
            // bag by its child position, not by its label.
            var bag = GameObject.Instantiate(_BBag, _Bags);
            bag.Name = "Bag " + n;
            if (bag.Transform.ChildCount > 0 && bag.Transform.GetChild(0).ChildCount > 0)
            {
                // BonusBag.Number reads the label from this same place, first child of the first
                // child, so the two must agree or a tap reports 0.
                var label = bag.Transform.GetChild(0).GetChild(0).GameObject;
                var number = n.ToString(CultureInfo.InvariantCulture);
                if (label.GetComponent<TextMesh>() is { } mesh) mesh.Text = number;
                else if (label.GetComponent<Text>() is { } text) text.Content = number;
            }
            if (bag.GetComponent<BonusBag>() is { } held)
            {
                // Copies for display only; the payment reads _BName and _BCoints.
                held._Prize = _BName[n - 1];
                held._Amount = _BCoints[n - 1];
            }
            if (Sound(1) is { } pop)
            {
                // Each pop sounds a little higher: pitch 1.0 for bag 1, up to 1.6 for bag 7.
                pop.Pitch = 1f + (n - 1) / 10f;
                pop.Play();
            }
        }
        yield return Wait.Seconds(0.5f);
        for (var i = 0; i < 4; i++)
        {
            Beep(1f);
            yield return Wait.Seconds(1f);
        }
        Beep(1.3f);
        yield return Wait.Seconds(1f);

        foreach (var bag in Bags()) bag.Rotate();
        yield return Wait.Seconds(0.5f);
        Run();
        yield return Wait.Seconds(GameRandom.Range(3f, 5f));
        yield return StopOneByOne();
        Sound(0)?.Stop();
        yield return Wait.Seconds(GameRandom.Range(1f, 2f));

        while (Enabled && _Chosen == 0)
        {
            Run();
            yield return Wait.Seconds(GameRandom.Range(3f, 5f));
            Sound(0)?.Stop();
            yield return StopOneByOne();
            // The player's chance to tap: a stopped bag turns tappable when its own running
            // routine ends, and the next Run closes it again.
            yield return Wait.Seconds(GameRandom.Range(1f, 2f));
        }
    }

    private void Beep(float pitch)
    {
        if (Sound(5) is not { } beep) return;
        beep.Pitch = pitch;
        beep.Play();
    }

    private void Run()
    {
        foreach (var bag in Bags())
        {
            bag.SetToch(false);
            bag.Go();
        }
        Sound(0)?.Play();
    }

    /// <summary>
    /// Waits for the nested routine to finish, about 0.35 seconds for seven bags. It is started on
    /// this behaviour, so StopAllRoutines in Choose covers it too.
    /// </summary>
    private Wait StopOneByOne() => Wait.For(StartRoutine(StopBags()));

    private IEnumerator<Wait> StopBags()
    {
        foreach (var bag in Bags())
        {
            bag.Stop();
            yield return Wait.Seconds(0.05f);
        }
    }

    private List<BonusBag> Bags()
    {
        var list = new List<BonusBag>(BagCount);
        if (_Bags is null) return list;
        for (var i = 0; i < _Bags.ChildCount; i++)
            if (_Bags.GetChild(i).GameObject.GetComponent<BonusBag>() is { } bag && bag.Exists()) list.Add(bag);
        // A fresh list in child order without destroyed bags, so StopBags can wait between bags
        // without walking the live children.
        return list;
    }

    /// <summary>Bag <paramref name="choose"/> (1 to 7) was tapped while it stood still.</summary>
    public void Choose(int choose)
    {
        // Only one bag is ever opened: a second tap in the same instant finds the game decided.
        if (_Chosen != 0 || choose is < 1 or > BagCount) return;
        // Also ends the run loop's condition. Zero means undecided, which is why the check above
        // must refuse the 0 that BonusBag.Number gives for an unreadable label.
        _Chosen = choose;
        // Must come before Reveal is started below, or it would stop that routine as well. It
        // halts the runs wherever they stand.
        StopAllRoutines();
        CancelInvoke();
        Sound(0)?.Stop();
        Sound(2)?.Play();
        Sound(3)?.Play();
        GameObject? chosen = null;
        if (_Bags is not null)
        {
            for (var i = 0; i < _Bags.ChildCount; i++)
            {
                var bag = _Bags.GetChild(i).GameObject;
                // Child index is bag number less one: tapping bag 3 keeps child 2. The loop counts
                // on destroyed bags keeping their place among the children until it ends.
                if (i == choose - 1)
                {
                    chosen = bag;
                    continue;
                }
                if (_Explode is not null) GameObject.Instantiate(_Explode, bag.Transform.Position, Quaternion.Identity, _ExplodeUI);
                GameObject.Destroy(bag);
            }
        }
        StartRoutine(Reveal(choose, chosen));
    }

    private IEnumerator<Wait> Reveal(int choose, GameObject? chosen)
    {
        yield return Wait.Seconds(2f);
        // The tapped bag may already have removed itself through BonusBag.Disapear during the two
        // seconds.
        if (chosen.Exists()) GameObject.Destroy(chosen);
        var p = choose - 1;
        _WinFill?.GameObject.SetActive(true);
        if (_WinImage is not null)
        {
            _WinImage.Sprite = _Images[p];
            // Table pictures are 118 wide, so a win picture 236 wide gets a scale of 2: a mark of
            // 108 set 80 from the centre.
            if (_BName[p] == "BRocketX") Improved(_WinImage.Transform, _WinImage.RectTransform.SizeDelta.X / 118f);
        }
        if (_WinCoint is not null) _WinCoint.Content = "x " + Number(_BCoints[p]);
        Pay(GameObject.Engine.Prefs, _BName[p], _BCoints[p]);
    }

    /// <summary>Writes prize <paramref name="name"/> of <paramref name="amount"/> into the store.</summary>
    public static void Pay(Engine.Storage.IPreferenceStore prefs, string name, int amount)
    {
        void Add(string key, int by) => prefs.SetInt(key, prefs.GetInt(key, 0) + by);
        bool Owns(string key) => prefs.GetInt(key, 0) == 1;
        // "Null" has no case, so an empty bag writes nothing. New weapons set their rounds to a
        // fixed count, while coins, crystals and round prizes add to what is there.
        switch (name)
        {
            case "Coint": Add(StoreKeys.Monets, amount); break;
            case "Kristal": Add(StoreKeys.Crystals, amount); break;
            case "Cat": prefs.SetInt(W(4), 1); prefs.SetInt(R(3), 10); break;
            case "DRocket": prefs.SetInt(W(2), 1); prefs.SetInt(R(1), 20); break;
            case "BRocket": prefs.SetInt(W(6), 1); prefs.SetInt(R(5), 5); break;
            case "BRocketX": prefs.SetInt(W(7), 1); prefs.SetInt(R(6), 8); break;
            case "Napalm": prefs.SetInt(W(8), 1); prefs.SetInt(R(7), 3); break;
            case "Hamlet": prefs.SetInt(StoreKeys.Hamlet, 1); prefs.SetInt(StoreKeys.HamletLives, 100); break;
            case "CatC": Add(Owns(W(5)) ? R(4) : R(3), amount); break;
            // Rounds go to the first owned weapon in the order 7, 6, 3, then 2. Each weapon's
            // rounds key is one below its own number, so owning 2 and 6 adds to R(5).
            case "RocketC": Add(Owns(W(7)) ? R(6) : Owns(W(6)) ? R(5) : Owns(W(3)) ? R(2) : R(1), amount); break;
            case "NapalmC": Add(R(7), amount); break;
        }
    }

    private static string W(int number) => StoreKeys.WeaponOwned(number);

    private static string R(int number) => StoreKeys.Rounds(number);

    /// <summary>
    /// Null when the object has fewer sources, or before Start has filled the array, so callers
    /// test for it and the game goes on silently.
    /// </summary>
    private AudioSource? Sound(int index) => index < _sounds.Length ? _sounds[index] : null;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
