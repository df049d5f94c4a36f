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

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);

    internal void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _pointerEvents.Clear();
        _text.Clear();
        ScrollDelta = Vector2.Zero;
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
    }

    public void PushPointer(PointerPhase phase, Vector2 position)
    {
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
    }

    public void PushKey(Key key, bool down)
    {
        if (down)
        {
            if (_held.Add(key)) _pressed.Add(key);
        }
        else if (_held.Remove(key))
        {
            _released.Add(key);
        }
    }

    public void PushText(char c) => _text.Add(c);

    /// <summary>Adds wheel movement; several turns within a frame add up.</summary>
    public void PushScroll(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) ScrollDelta += delta;
    }
}
