namespace Odonata.Engine.Backend;

/// <summary>The buttons of a gamepad, named by where they sit on the common layout (A at the bottom of the face).</summary>
public enum PadButton : byte
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Back, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
}

/// <summary>Sticks from −1 to 1 (y down, as the stick is pushed toward the player), triggers from 0 (let go) to 1.</summary>
public enum PadAxis : byte
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

/// <summary>Which way of playing was used last: hints show its keys or buttons, and the focus ring only shows for keys and pads.</summary>
public enum InputDevice : byte
{
    Pointer,
    Keyboard,
    Gamepad,
}
