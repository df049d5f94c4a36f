using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;
using Odonata.Game.Effects;

namespace Odonata.Game.App;

/// <summary>
/// The list of the ten interface languages: the chosen one in yellow, the others grey; every choice
/// is stored as "Lang" at once.
/// </summary>
public sealed class LanguageMenu : Behaviour, ILanguageMenu
{
    public GameObject? _LangMenu;
    public Text[] _LangTexts = [];
    public Color _DefLangColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color _ChooseLangColor = new(1f, 0.922f, 0.016f, 1f);

    protected override void Update()
    {
        if (_LangMenu is not { ActiveInHierarchy: true }) return;
        var input = GameObject.Engine.Input;
        var step = input.GetKeyDown(Key.Down) ? 1 : input.GetKeyDown(Key.Up) ? -1 : 0;
        if (step == 0) return;
        var at = FlowText.IndexOf(FlowText.Lang(GameObject.Engine.Prefs));
        var next = at < 0 ? 0 : (at + step + FlowText.Codes.Length) % FlowText.Codes.Length;
        SetLang(FlowText.Codes[next]);
    }

    /// <summary>A code outside the ten is stored too, and then nothing is highlighted.</summary>
    public void SetLang(string code)
    {
        foreach (var text in _LangTexts) text.Color = _DefLangColor;
        var index = FlowText.IndexOf(code);
        if (index >= 0 && index < _LangTexts.Length) _LangTexts[index].Color = _ChooseLangColor;
        GameObject.Engine.Prefs.SetString("Lang", code);
    }

    public void ShowLangMenu()
    {
        SetLang(FlowText.Lang(GameObject.Engine.Prefs));
        _LangMenu?.SetActive(true);
    }

    public void HideLangMenu()
    {
        if (_LangMenu?.GetComponent<ScaleEffect>() is { } pop && _LangMenu.ActiveSelf) pop.Down();
        else _LangMenu?.SetActive(false);
        LocalText.TranslateAll(GameObject.Scene);
    }
}
