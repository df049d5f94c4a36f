using System.Globalization;
using Odonata.Engine;
using UiText = Odonata.Engine.UI.Text;

namespace Odonata.Game.App;

/// <summary>
/// Continuing a stopped game: the pause menu goes, the frozen picture shows 3, 2, 1, and only then
/// does the clock run, so the player sees the bullets coming before they move. Counts real time,
/// since the game's own clock is the one standing still.
/// </summary>
public sealed class ResumeCountdown : Behaviour
{
    public Setting? _Setting;
    public UiText? _Digit;

    /// <summary>Real seconds each number stays.</summary>
    public float _Beat = 0.45f;

    public int _From = 3;

    private float _left = -1f;

    public bool Counting => _left >= 0f;

    /// <summary>Bound to the pause menu's "Continue".</summary>
    public void Resume()
    {
        if (_Setting is null || Counting) return;
        // Still inside the pause delay the game never stopped, so there is nothing to warn of; and
        // a player may ask for the game to run on at once.
        if (!_Setting.ClockStopped || Core.AssistState.Of(GameObject.Engine).NoCountdown)
        {
            _Setting.HidePauseMenu();
            return;
        }
        _Setting._PauseMenu?.GameObject.SetActive(false);
        _left = _Beat * _From;
        Show();
    }

    /// <summary>Back to the pause menu without running the game.</summary>
    public void Cancel()
    {
        if (!Counting) return;
        _left = -1f;
        _Digit?.GameObject.SetActive(false);
        if (_Setting?._PauseMenu is { } menu)
        {
            menu.GameObject.SetActive(true);
            menu.CancelInvoke();
            menu.StopAllRoutines();
            menu.sc = menu._NormalScale;
            menu.Transform.LocalScale = new System.Numerics.Vector3(menu._NormalScale);
        }
    }

    protected override void Update()
    {
        if (!Counting) return;
        _left -= GameObject.Engine.Clock.UnscaledDeltaTime;
        if (_left > 0f)
        {
            Show();
            return;
        }
        _left = -1f;
        _Digit?.GameObject.SetActive(false);
        _Setting?.HidePauseMenu();
    }

    private void Show()
    {
        if (_Digit is null) return;
        _Digit.GameObject.SetActive(true);
        var n = Math.Clamp((int)MathF.Ceiling(_left / _Beat), 1, _From);
        _Digit.Content = n.ToString(CultureInfo.InvariantCulture);
    }
}
