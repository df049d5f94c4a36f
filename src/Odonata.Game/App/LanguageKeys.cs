using Odonata.Engine;
using Odonata.Engine.UI;
using Odonata.Game.Content.Lang;

namespace Odonata.Game.App;

/// <summary>
/// Up and down (arrows, the d-pad or the stick) walk the language menu's list while it is open,
/// choosing as a click does; the focus ring stays on the menu's confirm.
/// </summary>
public sealed class LanguageKeys : Behaviour
{
    public Setting? _Setting;

    protected override void Update()
    {
        if (_Setting is not { LangMenuShown: true }) return;
        var move = GameObject.Engine.FindSystem<UISystem>()?.MoveThisFrame ?? MoveDirection.None;
        var step = move == MoveDirection.Down ? 1 : move == MoveDirection.Up ? -1 : 0;
        if (step == 0) return;
        var count = Languages.Codes.Count;
        var at = Languages.IndexOf(Languages.Current(GameObject.Engine.Prefs));
        var next = at < 0 ? 0 : (at + step + count) % count;
        _Setting.SetLang(Languages.Codes[next]);
    }
}
