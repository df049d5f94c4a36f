using System.Globalization;
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.UI;
using Odonata.Game.Core;
using Odonata.Game.Effects;
using Odonata.Game.Platform;
using Image = Odonata.Engine.UI.Image;

namespace Odonata.Game.Progression;

/// <summary>
/// The gift of the day: once a run, a seven-day cycle of coins and crystals that moves one step a
/// consecutive day the game is opened and starts over after a missed one. Without a network only
/// the error panel shows, and the date is looked at again next time.
/// </summary>
public sealed class DaysRewards : Behaviour
{
    public const string DayPattern = "dd/MM/yyyy";

    /// <summary>The cycle: coins for the first five days, then crystals.</summary>
    public static readonly IReadOnlyList<(int Coins, int Crystals)> Gifts =
        [(100, 0), (200, 0), (300, 0), (400, 0), (500, 0), (0, 10), (0, 20)];

    public ScaleEffect? _RewardsMenu;
    public ScaleEffect? _ErrorMenu;
    public Fade? _Foreground;
    public readonly List<Image> _RewardsImg = [];
    public Transform? _Fire;
    public Color _ColorDefault = new(0.55f, 0.55f, 0.58f);
    public Color _ColorChoose = new(1f, 0.86f, 0.25f);
    public DateTime _DB;
    public DateTime _DN;
    public int _RewardN;

    private AudioSource? _sound;

    protected override void Start()
    {
        _sound = GetComponent<AudioSource>();
        if (GameObject.Engine.Prefs.GetInt(StoreKeys.InGame, 0) == 0) GetTime();
    }

    public void GetTime()
    {
        var device = GameObject.Engine.GetSystem<DeviceClock>();
        if (!device.IsNetworkReachable()) ShowErrorMenu();
        else CheckDate(device.Now());
    }

    public void CheckDate(DateTime datenow)
    {
        var prefs = GameObject.Engine.Prefs;
        prefs.SetInt(StoreKeys.InGame, 1);
        _DN = datenow;
        var today = DateOnly.FromDateTime(datenow);
        var last = StoredDay(prefs);
        if (last == today) return;
        prefs.SetString(StoreKeys.LastDate, Format(today));
        if (last == today.AddDays(-1))
        {
            var next = prefs.GetInt(StoreKeys.Reward, 0) + 1;
            ChekRewards(next > 6 ? 0 : next);
        }
        else
        {
            ChekRewards(0);
        }
    }

    public void ChekRewards(int reward)
    {
        for (var i = 0; i < _RewardsImg.Count; i++) _RewardsImg[i].Color = i == reward ? _ColorChoose : _ColorDefault;
        if (_Fire is not null && reward < _RewardsImg.Count) _Fire.Position = _RewardsImg[reward].Transform.Position;
        GameObject.Engine.Prefs.SetInt(StoreKeys.Reward, reward);
        _RewardN = reward;
        ShowRewardsMenu();
    }

    public void ShowRewardsMenu()
    {
        _Foreground?.FadeIn(0f);
        _RewardsMenu?.GameObject.SetActive(true);
    }

    public void ShowErrorMenu()
    {
        _Foreground?.FadeIn(0f);
        _ErrorMenu?.GameObject.SetActive(true);
    }

    /// <summary>Collect: the day's gift goes into the purse.</summary>
    public void HideRewardsMenu()
    {
        var prefs = GameObject.Engine.Prefs;
        var (coins, crystals) = Gifts[Math.Clamp(_RewardN, 0, Gifts.Count - 1)];
        prefs.SetInt(StoreKeys.Monets, prefs.GetInt(StoreKeys.Monets, 0) + coins);
        prefs.SetInt(StoreKeys.Crystals, prefs.GetInt(StoreKeys.Crystals, 0) + crystals);
        if (_sound is { Clip: not null } s) s.Play();
        _Foreground?.FadeOut(0f);
        if (_RewardsMenu is { } menu && menu.GameObject.ActiveSelf) menu.Down();
    }

    public void HideErrorMenu()
    {
        _Foreground?.FadeOut(0f);
        if (_ErrorMenu is { } menu && menu.GameObject.ActiveSelf) menu.Down();
    }

    protected override void OnApplicationQuit() => GameObject.Engine.Prefs.SetInt(StoreKeys.InGame, 0);

    public static string Format(DateOnly day) => day.ToString(DayPattern, CultureInfo.CurrentCulture);

    /// <summary>
    /// The stored day of the last gift, or null when there is none or it cannot be read back (a
    /// culture change, a damaged value): that counts as no gift yet, never as an error.
    /// </summary>
    private DateOnly? StoredDay(Engine.Storage.IPreferenceStore prefs)
    {
        if (!prefs.HasKey(StoreKeys.LastDate)) return null;
        var text = prefs.GetString(StoreKeys.LastDate, "");
        if (DateTime.TryParseExact(text, DayPattern, CultureInfo.CurrentCulture, DateTimeStyles.None, out var day))
        {
            _DB = day;
            return DateOnly.FromDateTime(day);
        }
        Log.Warn($"daily gift: the stored day '{text}' cannot be read; counting it as no gift yet");
        return null;
    }
}
