using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Game.Core;

namespace Odonata.Game.App;

/// <summary>
/// The desktop's ways into and out of the mission's pause menu: Esc, the pause key (P unless
/// remapped) and the gamepad's Start open it and step back out of it, B steps back out, and the game
/// pauses itself when the window loses the focus or the gamepad is unplugged.
/// </summary>
public sealed class PauseKeys : Behaviour
{
    public Setting? _Setting;
    public ResumeCountdown? _Countdown;
    public LivesAndBonuses? _LAndB;

    private bool _focused = true;
    private readonly BoundKeys _keys = new();

    /// <summary>The mission is still being played: once it is won or lost there is nothing to pause.</summary>
    private bool CanPause => _LAndB is { _GameOver: false } lb && lb._PauseBtn is not { Interactable: false };

    protected override void Update()
    {
        if (_Setting is null) return;
        var focused = GameObject.Engine.Backend.IsFocused;
        var lost = _focused && !focused;
        _focused = focused;
        var input = GameObject.Engine.Input;
        // A pad pulled out mid-flight leaves the hero without its player: stop, as a lost window does.
        if (lost || input.PadDisconnectedThisFrame)
        {
            _Countdown?.Cancel();
            if (!_Setting.Paused && CanPause) _Setting.ShowPauseMenu();
        }
        _keys.Refresh(GameObject.Engine.Prefs);
        if (_keys.Pressed(input, ControlAction.Pause) || input.GetPadButtonDown(PadButton.Start)) Escape();
        else if (input.GetPadButtonDown(PadButton.B) && (_Setting.Paused || _Countdown is { Counting: true })) Escape();
    }

    private void Escape()
    {
        var s = _Setting!;
        if (s._ControlsMenu?.GetComponent<ControlsPage>() is { Busy: true })
            return;
        if (_Countdown is { Counting: true })
            _Countdown.Cancel();
        else if (s.ControlsMenuShown)
            s.HideControlsMenu();
        else if (s.ExitMenuShown)
            s.HideExitMenu(false);
        else if (s.LangMenuShown)
            s.HideLangMenu();
        else if (s.Paused)
        {
            if (_Countdown is not null) _Countdown.Resume();
            else s.HidePauseMenu();
        }
        else if (CanPause)
            s.ShowPauseMenu();
    }
}
