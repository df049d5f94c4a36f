using Odonata.Engine.Backend;

namespace Odonata.Engine.UI;

public enum MoveDirection : byte
{
    None,
    Left,
    Right,
    Up,
    Down,
}

/// <summary>The focused control was pressed from the keyboard or a gamepad (Enter, Space, A).</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}

/// <summary>
/// The focused control is told of a move first; it returns true when it used the move itself (a
/// slider takes left and right), so the focus stays where it is.
/// </summary>
public interface IMoveHandler
{
    bool OnMove(MoveDirection direction);
}

/// <summary>
/// Turns arrows, the d-pad and the left stick into one stream of moves, one on the press and then
/// repeating while held, as a keyboard's own repeat does. Counts real time: menus work while the
/// game is paused.
/// </summary>
internal sealed class MoveRepeater
{
    public const float FirstRepeat = 0.4f;
    public const float Repeat = 0.13f;

    /// <summary>How far the stick must lean to count as a move.</summary>
    public const float StickThreshold = 0.5f;

    private MoveDirection _held;
    private double _next;

    public MoveDirection Step(InputState input, double now, bool keys)
    {
        var pressed = MoveDirection.None;
        if (keys)
        {
            if (input.GetKeyDown(Key.Up)) pressed = MoveDirection.Up;
            else if (input.GetKeyDown(Key.Down)) pressed = MoveDirection.Down;
            else if (input.GetKeyDown(Key.Left)) pressed = MoveDirection.Left;
            else if (input.GetKeyDown(Key.Right)) pressed = MoveDirection.Right;
        }
        if (pressed == MoveDirection.None)
        {
            if (input.GetPadButtonDown(PadButton.DpadUp)) pressed = MoveDirection.Up;
            else if (input.GetPadButtonDown(PadButton.DpadDown)) pressed = MoveDirection.Down;
            else if (input.GetPadButtonDown(PadButton.DpadLeft)) pressed = MoveDirection.Left;
            else if (input.GetPadButtonDown(PadButton.DpadRight)) pressed = MoveDirection.Right;
        }
        var held = Held(input, keys);
        if (pressed == MoveDirection.None && held != _held && held != MoveDirection.None) pressed = held; // the stick leant over
        if (pressed != MoveDirection.None)
        {
            _held = pressed;
            _next = now + FirstRepeat;
            return pressed;
        }
        if (held == MoveDirection.None || held != _held)
        {
            _held = held;
            _next = now + FirstRepeat;
            return MoveDirection.None;
        }
        if (now < _next) return MoveDirection.None;
        _next = now + Repeat;
        return held;
    }

    public void Reset() => _held = MoveDirection.None;

    private static MoveDirection Held(InputState input, bool keys)
    {
        if (keys)
        {
            if (input.GetKey(Key.Up)) return MoveDirection.Up;
            if (input.GetKey(Key.Down)) return MoveDirection.Down;
            if (input.GetKey(Key.Left)) return MoveDirection.Left;
            if (input.GetKey(Key.Right)) return MoveDirection.Right;
        }
        if (input.GetPadButton(PadButton.DpadUp)) return MoveDirection.Up;
        if (input.GetPadButton(PadButton.DpadDown)) return MoveDirection.Down;
        if (input.GetPadButton(PadButton.DpadLeft)) return MoveDirection.Left;
        if (input.GetPadButton(PadButton.DpadRight)) return MoveDirection.Right;
        var x = input.GetPadAxis(PadAxis.LeftX);
        var y = input.GetPadAxis(PadAxis.LeftY);
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold) return MoveDirection.None;
        if (MathF.Abs(y) >= MathF.Abs(x)) return y < 0f ? MoveDirection.Up : MoveDirection.Down;
        return x < 0f ? MoveDirection.Left : MoveDirection.Right;
    }
}

/// <summary>
/// While active, the arrows, the d-pad and the stick along these axes belong to this object's own
/// keys (a strip or a path that steps with them), not to moving the focus; Tab still walks it.
/// </summary>
public sealed class MoveClaim : Behaviour
{
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    protected override void OnEnable() => GameObject.Engine.GetSystem<UISystem>().AddClaim(this);

    protected override void OnDisable() => GameObject.Engine.FindSystem<UISystem>()?.RemoveClaim(this);
}
