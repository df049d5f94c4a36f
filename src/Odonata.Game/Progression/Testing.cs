using System.Globalization;
using Odonata.Engine;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Effects;
using Odonata.Game.Core;

namespace Odonata.Game.Progression;

/// <summary>
/// The hidden test menu of the hub: set the level, rank, coins and crystals, switch the test mode,
/// or wipe the whole store. Its button shows only in runs started with the test menu enabled.
/// </summary>
public sealed class Testing : Behaviour
{
    public bool _Testing;
    public GameObject? _TestButton;
    public ScaleEffect? _TestMenu;
    public InputField? _InputLevel;
    public InputField? _InputRank;
    public InputField? _InputMonet;
    public InputField? _InputKristal;
    public ScaleEffect? _SetImg;
    public Toggle? _TestToggle;
    public int _TestLevel = 1;
    public int _TestRank = 1;
    public int _TestMonet;
    public int _TestKristals;
    public bool _change;

    protected override void Start() => _TestButton?.SetActive(_Testing);

    public void ShowTestMenu()
    {
        if (!_Testing) return;
        var prefs = GameObject.Engine.Prefs;
        _TestLevel = prefs.GetInt(StoreKeys.Level, 1);
        _TestRank = prefs.GetInt(StoreKeys.Rank, 1);
        _TestMonet = prefs.GetInt(StoreKeys.Monets, 0);
        _TestKristals = prefs.GetInt(StoreKeys.Crystals, 0);
        _TestToggle?.SetIsOnWithoutNotify(prefs.GetInt(StoreKeys.Test, 0) == 1);
        _TestMenu?.GameObject.SetActive(true);
        ShowValues();
    }

    public void SetParametrs()
    {
        var prefs = GameObject.Engine.Prefs;
        // Each value is written as soon as it reads; the first that is no whole number stops the rest.
        foreach (var (field, key) in new[] { (_InputLevel, StoreKeys.Level), (_InputRank, StoreKeys.Rank), (_InputMonet, StoreKeys.Monets), (_InputKristal, StoreKeys.Crystals) })
        {
            if (!int.TryParse(field?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return;
            prefs.SetInt(key, value);
        }
        prefs.SetInt(StoreKeys.Test, _TestToggle is { IsOn: true } ? 1 : 0);
        Confirm();
    }

    public void ResetParemetrs()
    {
        (_TestLevel, _TestRank, _TestMonet, _TestKristals) = (1, 1, 0, 0);
        ShowValues();
        GameObject.Engine.Prefs.DeleteAll();
        Confirm();
    }

    public void HideTestMenu()
    {
        if (_TestMenu is not null && _TestMenu.GameObject.ActiveInHierarchy) _TestMenu.Down();
        if (_change) GameObject.Find(ObjectNames.SceneManager)?.GetComponent<SceneSC>()?.LoadScene("Room");
    }

    private void Confirm()
    {
        if (_SetImg is not null)
        {
            // Shown again each time, so a second change still flashes the mark.
            _SetImg.GameObject.SetActive(false);
            _SetImg.GameObject.SetActive(true);
        }
        _change = true;
    }

    private void ShowValues()
    {
        _InputLevel?.SetTextWithoutNotify(_TestLevel.ToString(CultureInfo.InvariantCulture));
        _InputRank?.SetTextWithoutNotify(_TestRank.ToString(CultureInfo.InvariantCulture));
        _InputMonet?.SetTextWithoutNotify(_TestMonet.ToString(CultureInfo.InvariantCulture));
        _InputKristal?.SetTextWithoutNotify(_TestKristals.ToString(CultureInfo.InvariantCulture));
    }
}
