using System.Globalization;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Core;
using Odonata.Game.Effects;

namespace Odonata.Game.Progression;

/// <summary>
/// The mission-complete panel: reveals the level's coins and the rank reached, one after the
/// other with a sound and a burst each, then lets the player continue.
/// </summary>
public sealed class MC : Behaviour
{
    /// <summary>Coins each level pays, by level − 1.</summary>
    public static readonly IReadOnlyList<int> Coins =
        [500, 400, 700, 1200, 600, 600, 1000, 1500, 700, 700, 900, 1700, 900, 900, 1200, 2500, 1100, 1200, 2400, 1200];

    /// <summary>The levels that lead into the bonus game: their reward becomes its stake.</summary>
    private static readonly int[] BonusGameLevels = [1, 4, 8, 12, 16];

    public const int TopRank = 20;

    public GameObject? _RankObj;
    public GameObject? _MonetText;
    public GameObject? _MonetQ;
    public GameObject? _RankQ;
    public ParticleSystem? _RankParctical;
    public ParticleSystem? _MonetParctical;
    public Button? _Button;
    public LivesAndBonuses? _LAndB;
    public Image? _RankImg;
    public int _l;
    public int _m;

    private bool _ended;

    /// <summary>The coins level <paramref name="level"/> pays; 0 outside the campaign's twenty.</summary>
    public static int CoinsFor(int level) => level is >= 1 and <= 20 ? Coins[level - 1] : 0;

    /// <summary>The amount as the panel writes it: wide amounts get one blank before the "x", narrow ones two.</summary>
    public static string CoinLine(int coins) =>
        coins.ToString(CultureInfo.InvariantCulture) + (coins >= 1000 ? " " : "  ") + "x";

    public static string RankPath(int rank) => ResourcePaths.Rank.R + rank.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        _RankImg ??= _RankObj?.GetComponent<Image>() ?? _RankObj?.GetComponentInChildren<Image>(true);
    }

    protected override void Start()
    {
        var prefs = GameObject.Engine.Prefs;
        var rank = prefs.GetInt(StoreKeys.Rank, 1);
        var replay = prefs.GetInt(StoreKeys.LevelChoose, 0) != 0;
        // At the top rank there is no next badge to show: the top one stays.
        var shown = replay ? rank : Math.Min(rank + 1, TopRank);
        if (_RankImg is not null)
        {
            _RankImg.Sprite = Templates.LoadAsset<Sprite>(RankPath(shown));
            // Without its picture the badge stays empty rather than a blank plate.
            _RankImg.Enabled = _RankImg.Sprite is not null;
        }
        StartRoutine(Reward(rank));
    }

    private IEnumerator<Wait> Reward(int rank)
    {
        var prefs = GameObject.Engine.Prefs;
        _l = Levels.InPlay(prefs);
        if (_l is >= 1 and <= 20) _m = Coins[_l - 1];
        yield return Wait.Seconds(1f);

        Sound(1)?.Play();
        yield return Wait.Seconds(2.2f);

        Sound(0)?.Play();
        _MonetParctical?.Play();
        if (_MonetText?.GetComponentInChildren<Text>(true) is { } coins) coins.Content = CoinLine(_m);
        yield return Wait.Seconds(0.2f);

        _LAndB?.MonetsPlus(_m);
        _MonetQ?.SetActive(false);
        _MonetText?.SetActive(true);
        yield return Wait.Seconds(3.7f);

        Sound(0)?.Play();
        _RankParctical?.Play();
        yield return Wait.Seconds(0.2f);

        _RankQ?.SetActive(false);
        _RankObj?.SetActive(true);
        var campaign = prefs.GetInt(StoreKeys.LevelChoose, 0) == 0;
        prefs.SetInt(StoreKeys.Rank, rank >= TopRank || !campaign ? rank : rank + 1);
        yield return Wait.Seconds(2.7f);

        if (_Button is not null) _Button.Interactable = true;
    }

    private AudioSource? Sound(int index)
    {
        var sources = GetComponents<AudioSource>();
        return index < sources.Count ? sources[index] : null;
    }

    /// <summary>The continue button.</summary>
    public void EndMC()
    {
        // A second tap while the panel shrinks would open the next level twice.
        if (_ended) return;
        _ended = true;
        if (_Button is not null) _Button.Interactable = false;
        Log.Info("EndMC");
        HideMC();
        var prefs = GameObject.Engine.Prefs;
        prefs.SetInt(StoreKeys.Monets, prefs.GetInt(StoreKeys.Monets, 0) + _m);
        if (Array.IndexOf(BonusGameLevels, _l) >= 0) prefs.SetInt(StoreKeys.BPrice, _m);
        _LAndB?.ChekAchivment();
    }

    public void HideMC()
    {
        if (GameObject.ActiveInHierarchy) GetComponent<ScaleEffect>()?.Down();
    }
}
