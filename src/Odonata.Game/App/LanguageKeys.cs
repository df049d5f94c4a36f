using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Game.Content.Lang;

namespace Odonata.Game.App;

/// <summary>Up and down walk the language menu's list while it is open, choosing as a click does.</summary>
public sealed class LanguageKeys : Behaviour
{
    public Setting? _Setting;

    protected override void Update()
    {
        if (_Setting is not { LangMenuShown: true }) return;
        var input = GameObject.Engine.Input;
        var step = input.GetKeyDown(Key.Down) ? 1 : input.GetKeyDown(Key.Up) ? -1 : 0;
        if (step == 0) return;
        var count = Languages.Codes.Count;
        var at = Languages.IndexOf(Languages.Current(GameObject.Engine.Prefs));
        var next = at < 0 ? 0 : (at + step + count) % count;
        _Setting.SetLang(Languages.Codes[next]);
    }
}
