using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.UI;
using Odonata.Game.Core;

namespace Odonata.Game.Hero;

/// <summary>
/// The weapon wheel at the screen's edge: one icon per owned weapon round a wheel, pressed to
/// enlarge and light it, slid up or down to turn it, released to snap to the nearest icon and take
/// that weapon. A last-weapon button beside it swaps back to the weapon held before. The keyboard
/// and the gamepad turn it a step at a time through <see cref="Step"/>, which ends as a release.
/// </summary>
public sealed class WeaponCircle : Behaviour
{
    /// <summary>Canvas units from the wheel's centre to its icons.</summary>
    public const float Radius = 600f;

    public Weapons? _Weapons;
    public float _StartPointY;
    public float _StartAngle;
    public Transform? _Circle;
    public float _Ang;
    public int _WeaponN;
    public List<Template?> _WeaponsImages = new();
    public Image? _SetCircle;
    public List<Image> _WeaponImg = new();
    public Graphic? _CircleImage;
    public AudioSource? _SX;
    public int _StepAngle = 30;
    public int _CurrentWeapon;
    public Button? _LastWeaponButton;
    public int _LastWeaponNumber;

    /// <summary>
    /// What turns: the icons' parent, whose centre is the wheel's. The wheel's own transform sits in
    /// the reading place and scales there, so the held icon grows where it is; without a rotor the
    /// wheel turns itself.
    /// </summary>
    public Transform? _Rotor;

    /// <summary>Objects that belong to the wheel and go with it when there is nothing to choose (its grip).</summary>
    public List<GameObject> _Parts = new();

    private float _angle;
    private Routine? _animation;
    private Routine? _fade;
    private bool _built;

    /// <summary>The wheel's angle in degrees: 0 puts the first icon in the reading place.</summary>
    public float Angle => _angle;

    /// <summary>The wheel was built with icons to choose from (two or more).</summary>
    public bool Usable => _built && _WeaponImg.Count >= 2 && !GameObject.IsDestroyed;

    protected override void Awake()
    {
        _Circle = Transform;
        _CircleImage ??= GetComponent<Graphic>();
        _SX ??= GetComponent<AudioSource>();
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        var prefs = GameObject.Engine.Prefs;
        for (var n = 0; n < 9 && n < _WeaponsImages.Count; n++)
        {
            if (prefs.GetInt(StoreKeys.WeaponOwned(n), 0) != 1 || _WeaponsImages[n] is not { } template) continue;
            var icon = GameObject.Instantiate(template, Rotor);
            icon.Name = template.Path[(template.Path.LastIndexOf('/') + 1)..];
            var s = _WeaponImg.Count * _StepAngle;
            icon.Transform.LocalRotation = MathUtil.RotationZ(-s);
            var rad = (s + 90f) * MathF.PI / 180f;
            icon.Transform.LocalPosition = new Vector3(Radius * MathF.Sin(rad), Radius * MathF.Cos(rad), 0f);
            if (icon.GetComponent<UIWeapon>() is { } emphasis) emphasis._Wheel = this;
            if (icon.GetComponent<Image>() is { } image) _WeaponImg.Add(image);
        }
        _WeaponN = _StepAngle * (_WeaponImg.Count - 1);
        Turn(ChooseAngle());
        _CurrentWeapon = (int)_angle / _StepAngle;
    }

    // The weapons choose their first weapon from the store by the same rule as the wheel's first
    // icon (the lowest owned), so the two agree whichever starts first.
    protected override void Start()
    {
        Build();
        if (_WeaponImg.Count < 2)
        {
            // Nothing to choose: the wheel, its highlight and its button go; the one weapon is held all the same.
            if (_SetCircle is not null) GameObject.Destroy(_SetCircle.GameObject);
            if (_LastWeaponButton is not null) GameObject.Destroy(_LastWeaponButton.GameObject);
            foreach (var part in _Parts) GameObject.Destroy(part);
            GameObject.Destroy(GameObject);
            return;
        }
        _animation = StartRoutine(ShowOnce());
    }

    private IEnumerator<Wait> ShowOnce()
    {
        // A stored choice the player no longer owns starts the wheel at its first icon; the hero
        // then holds that weapon too, once the weapons have mounted what the store named.
        var stored = GameObject.Engine.Prefs.GetString(StoreKeys.Weapon, "");
        if (stored.Length > 0 && !HasIcon(stored))
        {
            yield return Wait.Frame;
            SetWeapon(_CurrentWeapon);
        }
        yield return Wait.Seconds(0.7f);
        // Run inline, so that stopping this one routine stops the whole show.
        var press = Press(true);
        while (press.MoveNext()) yield return press.Current;
    }

    /// <summary>The name of the first icon on the wheel, or the empty text.</summary>
    public string FirstWeaponInCircle() => _WeaponImg.Count > 0 ? _WeaponImg[0].GameObject.Name : "";

    private bool HasIcon(string name)
    {
        foreach (var icon in _WeaponImg)
            if (icon.GameObject.Name == name) return true;
        return false;
    }

    public float ChooseAngle()
    {
        var name = GameObject.Engine.Prefs.GetString(StoreKeys.Weapon, "");
        if (name.Length == 0) return 0f;
        for (var i = 0; i < _WeaponImg.Count; i++)
            if (_WeaponImg[i].GameObject.Name == name) return i * _StepAngle;
        return 0f;
    }

    public void SetWeapon(int number)
    {
        if (number >= 0 && number < _WeaponImg.Count) _Weapons?.SetWeapon(_WeaponImg[number].GameObject.Name);
    }

    /// <summary>The multiple of the step, 0 to 8 steps, nearest the wheel's angle; a tie goes to the smaller.</summary>
    public float NearAngle()
    {
        var k = (int)MathF.Ceiling(_angle / _StepAngle - 0.5f);
        return Math.Clamp(k, 0, 8) * _StepAngle;
    }

    // --- the player's finger ---

    /// <summary>Pointer down on the wheel; <paramref name="fingerY"/> is the finger's height in canvas units, up from the bottom.</summary>
    public void Press(float fingerY)
    {
        if (!Usable) return;
        _StartPointY = fingerY;
        _StartAngle = _angle;
        _keyTarget = -1;
        StopAnimation();
        _animation = StartRoutine(Press(false));
    }

    /// <summary>Sliding: 2° a canvas unit, upward toward the higher weapon numbers, within the icons.</summary>
    public void Drag(float fingerY)
    {
        if (!Usable) return;
        _Ang = Math.Clamp(_StartAngle + 2f * (fingerY - _StartPointY), 0f, _WeaponN);
        Turn(_Ang);
    }

    public void Release()
    {
        if (!Usable) return;
        _keyTarget = -1;
        StopAnimation();
        _animation = StartRoutine(Releasing());
    }

    /// <summary>Degrees a second the wheel turns for a key: one icon in a few frames.</summary>
    public const float KeyTurnSpeed = 900f;

    private int _keyTarget = -1;

    /// <summary>A key or a shoulder button: the wheel opens, turns one icon on (or back) and lets go there.</summary>
    public void Step(int direction)
    {
        if (!Usable || direction == 0) return;
        // Quick presses add up: each goes on from where the last one was headed.
        var from = _keyTarget >= 0 ? _keyTarget : _CurrentWeapon;
        var k = Math.Clamp(from + Math.Sign(direction), 0, _WeaponImg.Count - 1);
        StopAnimation();
        _keyTarget = k;
        // Open at once, lit, so the turn is seen; the release then closes it as a finger's would.
        Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        SetAlpha(0.8f, 1f, 1f);
        _animation = StartRoutine(KeyTurn(k * _StepAngle));
    }

    private IEnumerator<Wait> KeyTurn(float target)
    {
        while (_angle != target)
        {
            var step = KeyTurnSpeed * Time.FixedDeltaTime;
            Turn(MathF.Abs(target - _angle) <= step ? target : _angle + MathF.Sign(target - _angle) * step);
            yield return Wait.FixedStep;
        }
        _keyTarget = -1;
        var release = Releasing();
        while (release.MoveNext()) yield return release.Current;
    }

    public void SetLastWeapon()
    {
        if (!Usable || _LastWeaponButton is not { } button || !button.Interactable) return;
        _SX?.Play();
        ShowOnButton(_CurrentWeapon);
        (_CurrentWeapon, _LastWeaponNumber) = (_LastWeaponNumber, _CurrentWeapon);
        SetWeapon(_CurrentWeapon);
        _keyTarget = -1;
        StopAnimation();
        Turn(_CurrentWeapon * _StepAngle);
        _animation = StartRoutine(Releasing(snap: false));
    }

    // --- animations, each on physics steps ---

    private void StopAnimation()
    {
        if (_animation is not null) StopRoutine(_animation);
        if (_fade is not null) StopRoutine(_fade);
        _animation = null;
        _fade = null;
    }

    private IEnumerator<Wait> Press(bool start)
    {
        var fade = _fade = StartRoutine(FadeIn());
        while (Transform.LocalScale.X <= 1.2f)
        {
            var grow = 2f * Time.FixedDeltaTime;
            var sc = Transform.LocalScale;
            Transform.LocalScale = new Vector3(sc.X + grow, sc.Y + grow, 1f);
            yield return Wait.FixedStep;
        }
        Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        if (!start)
        {
            yield return Wait.For(fade);
            yield break;
        }
        yield return Wait.Seconds(0.3f);
        StopRoutine(fade);
        _fade = null;
        var release = Releasing(snap: false);
        while (release.MoveNext()) yield return release.Current;
    }

    private IEnumerator<Wait> FadeIn()
    {
        while (_CircleImage is not null && _CircleImage.Color.A < 0.8f)
        {
            var dt = Time.FixedDeltaTime;
            Nudge(1.5f * dt, 3f * dt, 2f * dt);
            yield return Wait.FixedStep;
        }
    }

    private IEnumerator<Wait> Releasing(bool snap = true)
    {
        if (snap)
        {
            Turn(NearAngle());
            var k = (int)_angle / _StepAngle;
            if (k != _CurrentWeapon)
            {
                _LastWeaponNumber = _CurrentWeapon;
                ShowOnButton(_CurrentWeapon);
                if (_LastWeaponButton is { Interactable: false } button)
                {
                    button.Interactable = true;
                    StartRoutine(SlideOut(button));
                }
                _CurrentWeapon = k;
                SetWeapon(k);
                _SX?.Play();
                yield return Wait.Seconds(0.5f);
            }
        }
        while (_CircleImage is not null && _CircleImage.Color.A >= 0.28f)
        {
            var dt = Time.FixedDeltaTime;
            Nudge(-1.5f * dt, -3f * dt, -2f * dt);
            yield return Wait.FixedStep;
        }
        SetAlpha(0.28f, 0f, 0.28f);
        while (Transform.LocalScale.X >= 1f)
        {
            var shrink = 2f * Time.FixedDeltaTime;
            var sc = Transform.LocalScale;
            Transform.LocalScale = new Vector3(sc.X - shrink, sc.Y - shrink, 1f);
            yield return Wait.FixedStep;
        }
        Transform.LocalScale = Vector3.One;
    }

    private IEnumerator<Wait> SlideOut(Button button)
    {
        // One unit to the left, in the button's parent's canvas units.
        var t = button.Transform;
        var unit = Canvas.ReferenceWidth / Engine.Rendering.Camera.DefaultViewWidth;
        var start = t.LocalPosition.X;
        while (t.LocalPosition.X > start - unit)
        {
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(MathF.Max(p.X - 3f * unit * Time.FixedDeltaTime, start - unit), p.Y, p.Z);
            yield return Wait.FixedStep;
        }
    }

    private Transform Rotor => _Rotor ?? Transform;

    private void Turn(float degrees)
    {
        _angle = degrees;
        Rotor.LocalRotation = MathUtil.RotationZ(degrees);
    }

    private void ShowOnButton(int index)
    {
        if (_LastWeaponButton is null || index < 0 || index >= _WeaponImg.Count) return;
        var face = _LastWeaponButton.Transform.ChildCount > 0 ? _LastWeaponButton.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
        if (face is null) return;
        face.Sprite = _WeaponImg[index].Sprite;
        face.Enabled = true;
    }

    private void Nudge(float wheel, float highlight, float icons)
    {
        if (_CircleImage is not null) _CircleImage.Color = _CircleImage.Color.WithAlpha(Mathf.Clamp01(_CircleImage.Color.A + wheel));
        if (_SetCircle is not null) _SetCircle.Color = _SetCircle.Color.WithAlpha(Mathf.Clamp01(_SetCircle.Color.A + highlight));
        foreach (var icon in _WeaponImg)
        {
            icon.Color = icon.Color.WithAlpha(Mathf.Clamp01(icon.Color.A + icons));
            if (Label(icon) is { } text) text.Color = text.Color.WithAlpha(Mathf.Clamp01(text.Color.A + icons));
        }
    }

    private void SetAlpha(float wheel, float highlight, float icons)
    {
        if (_CircleImage is not null) _CircleImage.Color = new Color(1f, 1f, 1f, wheel);
        if (_SetCircle is not null) _SetCircle.Color = new Color(1f, 1f, 1f, highlight);
        foreach (var icon in _WeaponImg)
        {
            icon.Color = new Color(1f, 1f, 1f, icons);
            if (Label(icon) is { } text) text.Color = new Color(1f, 0.8f, 0f, icons);
        }
    }

    private static Text? Label(Image icon) =>
        icon.Transform.ChildCount > 0 ? icon.Transform.GetChild(0).GameObject.GetComponent<Text>() : null;
}

/// <summary>
/// One icon of the wheel: large and opaque in the wheel's reading place, small and clear a little
/// way round from it. The reading place is the point the wheel's radius reaches straight right of
/// its centre (the wheel's own position when it turns a rotor), so the emphasis follows the wheel
/// wherever the layout puts it.
/// </summary>
public sealed class UIWeapon : Behaviour
{
    public Transform? _UIW;
    public float _Dist;
    public Image? _Img;
    public WeaponCircle? _Wheel;

    protected override void Awake()
    {
        _UIW = Transform;
        _Img = GetComponent<Image>();
    }

    protected override void OnEnable() => StartRoutine(Emphasis());

    private IEnumerator<Wait> Emphasis()
    {
        while (Enabled)
        {
            Apply();
            yield return Wait.Seconds(0.05f);
        }
    }

    public void Apply()
    {
        if (_UIW is null) return;
        var read = 0f;
        if (_Wheel is { } wheel && !wheel.IsDestroyed)
        {
            var w = wheel.Transform;
            read = wheel._Rotor is null ? w.Position.X + WeaponCircle.Radius * w.LossyScale.X : w.Position.X;
        }
        var d = MathF.Min(MathF.Abs(_UIW.Position.X - read), 1f);
        _Dist = d;
        _UIW.LocalScale = new Vector3(3f - 2f * d, 3f - 2f * d, 1f);
        if (_Img is not null) _Img.Color = new Color(1f, 1f, 1f, Mathf.Clamp01(1f - 5f * d));
    }
}
