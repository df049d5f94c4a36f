using System.Numerics;

namespace Odonata.Engine.Backend;

public enum Key
{
    None,
    Escape, Space, Enter, Backspace, Tab, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PageUp, PageDown, Home, End,
}

public enum PointerPhase : byte
{
    Down,
    Move,
    Up,
}

/// <summary>A pointer event in reference-canvas pixels (1080 × 1920, origin at the top left).</summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Position);

/// <summary>
/// This frame's input. Pointer positions are reference-canvas pixels whatever the window size.
/// A press and release within one frame are both kept, so a quick tap is never lost.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly List<PointerEvent> _pointerEvents = new();
    private readonly List<char> _text = new();
    private readonly bool[] _padHeld = new bool[PadButtons];
    private readonly bool[] _padPressed = new bool[PadButtons];
    private readonly bool[] _padReleased = new bool[PadButtons];
    private readonly float[] _padAxes = new float[PadAxes];

    private static readonly int PadButtons = Enum.GetValues<PadButton>().Length;
    private static readonly int PadAxes = Enum.GetValues<PadAxis>().Length;

    /// <summary>How far a stick or trigger must go before it counts as the pad being used.</summary>
    public const float PadActivity = 0.5f;

    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public IReadOnlyList<PointerEvent> PointerEvents => _pointerEvents;
    public IReadOnlyList<char> TextEntered => _text;

    /// <summary>Wheel movement this frame, in notches: +y when the wheel turns away from the player (scroll up).</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Some key went down this frame.</summary>
    public bool AnyKeyPressedThisFrame => _pressed.Count > 0;

    /// <summary>Some pad button went down this frame.</summary>
    public bool AnyPadButtonPressedThisFrame => Array.IndexOf(_padPressed, true) >= 0;

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);

    /// <summary>A gamepad is plugged in (the first one: the game is for one player).</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The pad was unplugged this frame.</summary>
    public bool PadDisconnectedThisFrame { get; private set; }

    public bool GetPadButton(PadButton button) => _padHeld[(int)button];
    public bool GetPadButtonDown(PadButton button) => _padPressed[(int)button];
    public bool GetPadButtonUp(PadButton button) => _padReleased[(int)button];

    /// <summary>The raw axis value; dead zones are the reader's, as each use wants its own.</summary>
    public float GetPadAxis(PadAxis axis) => _padAxes[(int)axis];

    /// <summary>Keyboard, pad or pointer: whichever was used last.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>True once in the frame the last device changed.</summary>
    public bool DeviceChangedThisFrame { get; private set; }

    /// <summary>Hears every push below as it is made, before it is looked at (a replay's recorder).</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>Feeds one heard event back in, through the same call that made it.</summary>
    public void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Pointer: PushPointer((PointerPhase)e.Code, e.Value); break;
            case InputEventKind.KeyDown: PushKey((Key)e.Code, true); break;
            case InputEventKind.KeyUp: PushKey((Key)e.Code, false); break;
            case InputEventKind.Text: PushText((char)e.Value.X); break;
            case InputEventKind.Scroll: PushScroll(e.Value); break;
            case InputEventKind.PadDown: PushPadButton((PadButton)e.Code, true); break;
            case InputEventKind.PadUp: PushPadButton((PadButton)e.Code, false); break;
            case InputEventKind.PadAxis: PushPadAxis((PadAxis)e.Code, e.Value.X); break;
            case InputEventKind.PadConnect: SetPadConnected(true); break;
            case InputEventKind.PadDisconnect: SetPadConnected(false); break;
        }
    }

    /// <summary>What is held and where, as it stands between frames.</summary>
    public InputSnapshot Capture()
    {
        var held = _held.OrderBy(k => k).ToArray();
        var pad = new List<PadButton>();
        for (var i = 0; i < _padHeld.Length; i++)
            if (_padHeld[i]) pad.Add((PadButton)i);
        return new InputSnapshot(held, PointerHeld, PointerPosition, PadConnected, pad, (float[])_padAxes.Clone(), LastDevice);
    }

    /// <summary>Puts back what <see cref="Capture"/> saw, with nothing pressed or released this frame.</summary>
    public void Restore(InputSnapshot s)
    {
        ArgumentNullException.ThrowIfNull(s);
        BeginFrame();
        _held.Clear();
        foreach (var k in s.Held) _held.Add(k);
        PointerHeld = s.PointerHeld;
        PointerPosition = s.PointerPosition;
        PadConnected = s.PadConnected;
        Array.Clear(_padHeld);
        foreach (var b in s.PadHeld)
            if ((int)b < _padHeld.Length) _padHeld[(int)b] = true;
        Array.Clear(_padAxes);
        for (var i = 0; i < Math.Min(_padAxes.Length, s.PadAxes.Count); i++) _padAxes[i] = s.PadAxes[i];
        LastDevice = s.LastDevice;
    }

    /// <summary>
    /// Forgets what was pressed, released, typed and scrolled in the last frame. The engine calls it
    /// each frame; a host that polls a window into an input of its own (a replay's controls) does too.
    /// </summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _pointerEvents.Clear();
        _text.Clear();
        ScrollDelta = Vector2.Zero;
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
        PadDisconnectedThisFrame = false;
        DeviceChangedThisFrame = false;
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
    }

    public void PushPointer(PointerPhase phase, Vector2 position)
    {
        Tap?.Heard(InputEvent.Pointer(phase, position));
        PointerPosition = position;
        switch (phase)
        {
            case PointerPhase.Down:
                if (PointerHeld) return; // one pointer: a second press without release changes nothing
                PointerHeld = true;
                PointerPressedThisFrame = true;
                break;
            case PointerPhase.Up:
                if (!PointerHeld) return;
                PointerHeld = false;
                PointerReleasedThisFrame = true;
                break;
        }
        _pointerEvents.Add(new PointerEvent(phase, position));
        Used(InputDevice.Pointer);
    }

    public void PushKey(Key key, bool down)
    {
        Tap?.Heard(InputEvent.Key(key, down));
        if (down)
        {
            if (_held.Add(key)) _pressed.Add(key);
            Used(InputDevice.Keyboard);
        }
        else if (_held.Remove(key))
        {
            _released.Add(key);
        }
    }

    public void PushText(char c)
    {
        Tap?.Heard(InputEvent.Text(c));
        _text.Add(c);
    }

    /// <summary>Plugs the pad in or out; unplugging lets go of every button and stick.</summary>
    public void SetPadConnected(bool connected)
    {
        Tap?.Heard(InputEvent.Connection(connected));
        Connect(connected);
    }

    private void Connect(bool connected)
    {
        if (connected == PadConnected) return;
        PadConnected = connected;
        if (connected) return;
        PadDisconnectedThisFrame = true;
        for (var i = 0; i < _padHeld.Length; i++)
        {
            if (_padHeld[i]) _padReleased[i] = true;
            _padHeld[i] = false;
        }
        Array.Clear(_padAxes);
    }

    /// <summary>A pad button goes down or up; a button of a pad that was not there plugs it in.</summary>
    public void PushPadButton(PadButton button, bool down)
    {
        Tap?.Heard(InputEvent.Pad(button, down));
        Connect(true);
        var i = (int)button;
        if (down)
        {
            if (!_padHeld[i]) _padPressed[i] = true;
            _padHeld[i] = true;
            Used(InputDevice.Gamepad);
        }
        else if (_padHeld[i])
        {
            _padHeld[i] = false;
            _padReleased[i] = true;
        }
    }

    /// <summary>Sets a stick or trigger; values are clamped to their range.</summary>
    public void PushPadAxis(PadAxis axis, float value)
    {
        Tap?.Heard(InputEvent.Axis(axis, value));
        if (!float.IsFinite(value)) return;
        Connect(true);
        var trigger = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger;
        value = Math.Clamp(value, trigger ? 0f : -1f, 1f);
        _padAxes[(int)axis] = value;
        if (MathF.Abs(value) >= PadActivity) Used(InputDevice.Gamepad);
    }

    private void Used(InputDevice device)
    {
        if (LastDevice == device) return;
        LastDevice = device;
        DeviceChangedThisFrame = true;
    }

    /// <summary>Adds wheel movement; several turns within a frame add up.</summary>
    public void PushScroll(Vector2 delta)
    {
        Tap?.Heard(InputEvent.Scroll(delta));
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) return;
        ScrollDelta += delta;
        if (delta != Vector2.Zero) Used(InputDevice.Pointer);
    }
}
