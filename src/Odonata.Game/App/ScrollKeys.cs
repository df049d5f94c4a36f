using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;

namespace Odonata.Game.App;

/// <summary>Arrows (and the gamepad's d-pad and stick), Page Up/Down, Home and End move a scroll view, as the wheel and a drag do.</summary>
public sealed class ScrollKeys : Behaviour
{
    public ScrollRect? _Scroll;

    /// <summary>Share of the whole text an arrow press moves.</summary>
    public float _Step = 0.08f;

    /// <summary>Share a page key moves.</summary>
    public float _Page = 0.3f;

    protected override void Update()
    {
        if (_Scroll is null) return;
        var input = GameObject.Engine.Input;
        var move = GameObject.Engine.FindSystem<UISystem>()?.MoveThisFrame ?? MoveDirection.None;
        var by = 0f;
        if (move == MoveDirection.Down) by = -_Step;
        else if (move == MoveDirection.Up) by = _Step;
        else if (input.GetKeyDown(Key.PageDown)) by = -_Page;
        else if (input.GetKeyDown(Key.PageUp)) by = _Page;
        else if (input.GetKeyDown(Key.End)) by = -1f;
        else if (input.GetKeyDown(Key.Home)) by = 1f;
        if (by != 0f) _Scroll.VerticalNormalizedPosition = Math.Clamp(_Scroll.VerticalNormalizedPosition + by, 0f, 1f);
    }
}
