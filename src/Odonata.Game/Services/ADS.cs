using System.Globalization;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.UI;
using Odonata.Game.Core;
using Odonata.Game.Platform;

namespace Odonata.Game.Services;

/// <summary>
/// The offer of a rewarded video: shows the video on request and pays 100 coins for it at once,
/// then updates the coin count beside the control.
/// </summary>
public sealed class ADS : Behaviour
{
    /// <summary>The identifier the advert service issued to this game.</summary>
    public const string GameId = "4118529";

    public const string Placement = LocalAdverts.RewardedVideo;

    public const int Reward = 100;

    public Text? _MonetText;

    private LocalAdverts? _service;

    protected override void Start()
    {
        try
        {
            _service = LocalAdverts.Current;
            if (_service is not null && _service.IsSupported()) _service.Initialize(GameId, testMode: false);
        }
        catch (Exception e)
        {
            // Without a service the offer simply never has a video ready.
            Log.Info("Adverts unavailable: " + e.Message);
            _service = null;
        }
        ShowMonets();
    }

    /// <summary>True when pressing the offer would show a video now.</summary>
    public bool Ready()
    {
        try
        {
            return _service is not null && _service.Initialized && _service.IsReady(Placement);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Real time until the next video, for the offer's wording.</summary>
    public TimeSpan UntilReady() => _service?.UntilReady() ?? TimeSpan.Zero;

    public void AdsForCoint()
    {
        if (!Ready()) return;
        try
        {
            _service!.Show(Placement);
        }
        catch (Exception e)
        {
            Log.Info("Advert failed: " + e.Message);
        }
        var prefs = GameObject.Engine.Prefs;
        prefs.SetInt(StoreKeys.Monets, prefs.GetInt(StoreKeys.Monets, 0) + Reward);
        // In a mission the scene loader writes the mission's coin count over the store on the way
        // out: the reward goes into that count too, or leaving would take it back.
        GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>()?.MonetsPlus(Reward);
        ShowMonets();
        var sounds = GetComponents<AudioSource>();
        if (sounds.Count > 1) sounds[1].Play();
    }

    // The count beside the control follows the coins as they change (a reward counted, a stake paid).
    protected override void LateUpdate()
    {
        if (_MonetText is not null && Coins() != _shown) ShowMonets();
    }

    private int _shown = int.MinValue;

    /// <summary>The player's coins: in a mission the mission's count, which the scene loader stores on leaving.</summary>
    private int Coins() =>
        GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>()?.Monets() ?? GameObject.Engine.Prefs.GetInt(StoreKeys.Monets, 0);

    private void ShowMonets()
    {
        if (_MonetText is null) return;
        _shown = Coins();
        _MonetText.Content = "X " + _shown.ToString(CultureInfo.InvariantCulture);
    }
}
