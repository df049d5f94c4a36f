using System.Numerics;

namespace Odonata.Engine.Backend;

public enum InputEventKind : byte
{
    Pointer,
    KeyDown,
    KeyUp,
    Text,
    Scroll,
    PadDown,
    PadUp,
    PadAxis,
    PadConnect,
    PadDisconnect,
}

/// <summary>
/// One call that reached <see cref="InputState"/>, as it was made: applying the same events in the
/// same order to a state that started the same gives the same state, whatever each call changed.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, byte Code, Vector2 Value)
{
    public static InputEvent Pointer(PointerPhase phase, Vector2 position) => new(InputEventKind.Pointer, (byte)phase, position);
    public static InputEvent Key(Key key, bool down) => new(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, (byte)key, default);
    public static InputEvent Text(char c) => new(InputEventKind.Text, 0, new Vector2(c, 0f));
    public static InputEvent Scroll(Vector2 delta) => new(InputEventKind.Scroll, 0, delta);
    public static InputEvent Pad(PadButton button, bool down) => new(down ? InputEventKind.PadDown : InputEventKind.PadUp, (byte)button, default);
    public static InputEvent Axis(PadAxis axis, float value) => new(InputEventKind.PadAxis, (byte)axis, new Vector2(value, 0f));
    public static InputEvent Connection(bool connected) => new(connected ? InputEventKind.PadConnect : InputEventKind.PadDisconnect, 0, default);
}

/// <summary>Hears every call that reaches an <see cref="InputState"/>, in order (a recorder).</summary>
public interface IInputTap
{
    void Heard(in InputEvent e);
}

/// <summary>What an <see cref="InputState"/> holds between frames: the keys, pointer and pad as they stand.</summary>
public sealed record InputSnapshot(
    IReadOnlyList<Key> Held,
    bool PointerHeld,
    Vector2 PointerPosition,
    bool PadConnected,
    IReadOnlyList<PadButton> PadHeld,
    IReadOnlyList<float> PadAxes,
    InputDevice LastDevice);
