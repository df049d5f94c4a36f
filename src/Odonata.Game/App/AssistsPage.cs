using Odonata.Engine;
using Odonata.Engine.UI;
using Odonata.Game.Core;
using UiImage = Odonata.Engine.UI.Image;

namespace Odonata.Game.App;

/// <summary>
/// The assists page of the main menu's settings: the game speed and six switches, each stored as it
/// is chosen under its own key. Every option is off as the game comes; the countdown switch says
/// what happens (on: the 3-2-1 as usual) and stores its opposite.
/// </summary>
public sealed class AssistsPage : Behaviour
{
    /// <summary>One button per speed, in the order of <see cref="Assists.Speeds"/>.</summary>
    public List<Button> _SpeedButtons = new();

    public Toggle? _HitDot;
    public Toggle? _NoShake;
    public Toggle? _SoftFlash;
    public Toggle? _Outline;
    public Toggle? _BigText;

    /// <summary>On while the countdown is kept: the store holds the opposite.</summary>
    public Toggle? _Countdown;

    public Color _ChosenColor = Color.White;
    public Color _OtherColor = new(0.55f, 0.5f, 0.45f, 1f);

    private Engine.Storage.IPreferenceStore Prefs => GameObject.Engine.Prefs;

    protected override void OnEnable() => Show();

    /// <summary>Bound to the speed buttons.</summary>
    public void SetSpeed(int percent)
    {
        if (Array.IndexOf(Assists.Speeds, percent) < 0) return;
        Prefs.SetInt(StoreKeys.AssistSpeed, percent);
        Show();
    }

    /// <summary>Bound to the switches: each stores its own key.</summary>
    public void SetSwitch(string key, bool on)
    {
        if (Array.IndexOf(Assists.Keys, key) < 0 || key == StoreKeys.AssistSpeed) return;
        Prefs.SetInt(key, on ? 1 : 0);
        // The larger print shows at once, here and on every panel behind.
        if (key == StoreKeys.AssistBigText) GameObject.Engine.GetSystem<AssistState>().Refresh();
    }

    /// <summary>Sets every control to what is stored.</summary>
    public void Show()
    {
        var a = Assists.Read(Prefs);
        for (var i = 0; i < _SpeedButtons.Count && i < Assists.Speeds.Length; i++)
            if (_SpeedButtons[i].GetComponent<UiImage>() is { } face)
                face.Color = Assists.Speeds[i] == a.SpeedPercent ? _ChosenColor : _OtherColor;
        _HitDot?.SetIsOnWithoutNotify(a.HitDot);
        _NoShake?.SetIsOnWithoutNotify(a.NoShake);
        _SoftFlash?.SetIsOnWithoutNotify(a.SoftFlash);
        _Outline?.SetIsOnWithoutNotify(a.Outline);
        _BigText?.SetIsOnWithoutNotify(a.BigText);
        _Countdown?.SetIsOnWithoutNotify(!a.NoCountdown);
    }
}
