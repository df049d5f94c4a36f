using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Game.Hero;

namespace Odonata.Game.App;

/// <summary>
/// The keyboard and the gamepad in a mission. They fly the hero, tap the held weapon and turn the
/// weapon wheel through the same operations as the finger (<see cref="Toch.Steer"/>, the tap
/// window and cool-down of <see cref="Toch"/>, <see cref="WeaponCircle.Step"/>), so every rule of
/// steering and firing holds whatever the player holds. Nothing here acts while the pause menu is
/// open or its countdown runs: a key pressed under the menu is forgotten, not kept for later.
/// </summary>
public sealed class MissionControls : Behaviour
{
    /// <summary>
    /// Top speed in world units a second. A finger moves the hero twice its own travel, and a steady
    /// thumb sweep across half a phone's width (1.5 units) takes about half a second: 6 units a
    /// second, the box's width in 0.7 s. Quick enough to dodge, slow enough to line up a shot; the
    /// autopilot's fastest drag is 9.
    /// </summary>
    public const float Speed = 6f;

    /// <summary>Units a second per second: full speed in 0.08 s, so a short tap nudges the hero a hand's width.</summary>
    public const float Acceleration = 75f;

    /// <summary>The stick's rest: below this lean it does nothing; beyond it the speed grows to full at a full lean.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>How far the right trigger goes in to fire, and how far back out to let go.</summary>
    public const float TriggerOn = 0.55f;
    public const float TriggerOff = 0.35f;

    public Toch? _Toch;
    public WeaponCircle? _Wheel;
    public Setting? _Setting;
    public Dragonfly? _Dragonfly;
    public Vector2 _Velocity;
    public bool _Moving;
    public bool _FireHeld;
    public bool _TriggerHeld;

    private readonly BoundKeys _keys = new();

    protected override void Awake()
    {
        _Toch ??= GetComponent<Toch>();
        _Dragonfly ??= GameObject.Find("Dragonfly")?.GetComponent<Dragonfly>();
    }

    /// <summary>The pause menu has the game: from the moment it opens until its countdown has run out.</summary>
    private bool Blocked => _Setting is { Paused: true } || GameObject.Engine.Clock.TimeScale == 0f;

    protected override void Update()
    {
        if (_Toch is null) return;
        var input = GameObject.Engine.Input;
        if (Blocked || !_Toch.IsActiveAndEnabled)
        {
            Forget();
            return;
        }
        _keys.Refresh(GameObject.Engine.Prefs);
        Fly(input);
        Fire(input);
        Wheel(input);
    }

    private void Fly(InputState input)
    {
        var want = Vector2.Zero;
        if (_keys.Held(input, ControlAction.Left) || input.GetPadButton(PadButton.DpadLeft)) want.X -= 1f;
        if (_keys.Held(input, ControlAction.Right) || input.GetPadButton(PadButton.DpadRight)) want.X += 1f;
        if (_keys.Held(input, ControlAction.Up) || input.GetPadButton(PadButton.DpadUp)) want.Y += 1f;
        if (_keys.Held(input, ControlAction.Down) || input.GetPadButton(PadButton.DpadDown)) want.Y -= 1f;
        if (want.LengthSquared() > 1f) want = Vector2.Normalize(want);
        if (want == Vector2.Zero) want = Stick(input);

        var dt = GameObject.Engine.Clock.FrameDelta;
        var target = want * Speed;
        var gap = target - _Velocity;
        var step = Acceleration * dt;
        _Velocity = gap.Length() <= step ? target : _Velocity + Vector2.Normalize(gap) * step;
        var moving = _Velocity != Vector2.Zero;
        if (moving) _Toch!.Steer(_Velocity * dt);
        if (moving == _Moving) return;
        _Moving = moving;
        // The wings sound louder while the keys fly, as they do while a finger is down.
        if (moving) _Dragonfly?.SXUP();
        else if (!input.PointerHeld) _Dragonfly?.SXDOWN();
    }

    /// <summary>The left stick, its rest cut out and the rest of its travel stretched to full speed.</summary>
    private static Vector2 Stick(InputState input)
    {
        var v = new Vector2(input.GetPadAxis(PadAxis.LeftX), -input.GetPadAxis(PadAxis.LeftY));
        var lean = v.Length();
        if (lean <= DeadZone) return Vector2.Zero;
        var strength = MathF.Min((lean - DeadZone) / (0.95f - DeadZone), 1f);
        return v / lean * strength;
    }

    private void Fire(InputState input)
    {
        var trigger = input.GetPadAxis(PadAxis.RightTrigger);
        var pressed = _keys.Pressed(input, ControlAction.Fire) || input.GetPadButtonDown(PadButton.A);
        var released = _keys.Released(input, ControlAction.Fire) || input.GetPadButtonUp(PadButton.A);
        if (!_TriggerHeld && trigger >= TriggerOn)
        {
            _TriggerHeld = true;
            pressed = true;
        }
        else if (_TriggerHeld && trigger <= TriggerOff)
        {
            _TriggerHeld = false;
            released = true;
        }
        if (pressed)
        {
            _FireHeld = true;
            _Toch!.PressFire();
        }
        // Only a press seen here counts: one made under the pause menu is not a tap when let go after.
        if (released && _FireHeld)
        {
            _FireHeld = false;
            _Toch!.ReleaseFire();
        }
    }

    private void Wheel(InputState input)
    {
        if (_Wheel is null || _Wheel.IsDestroyed || !_Wheel.Usable) return;
        var scroll = input.ScrollDelta.Y;
        if (_keys.Pressed(input, ControlAction.NextWeapon) || input.GetPadButtonDown(PadButton.RightShoulder) || scroll > 0f) _Wheel.Step(1);
        else if (_keys.Pressed(input, ControlAction.PreviousWeapon) || input.GetPadButtonDown(PadButton.LeftShoulder) || scroll < 0f) _Wheel.Step(-1);
        if (_keys.Pressed(input, ControlAction.LastWeapon) || input.GetPadButtonDown(PadButton.Y)) _Wheel.SetLastWeapon();
    }

    private void Forget()
    {
        _FireHeld = false;
        _TriggerHeld = GameObject.Engine.Input.GetPadAxis(PadAxis.RightTrigger) >= TriggerOn;
        _Velocity = Vector2.Zero;
        if (!_Moving) return;
        _Moving = false;
        _Dragonfly?.SXDOWN();
    }
}
