using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;

namespace Odonata.Game.Hero;

/// <summary>
/// The full-screen touch area "Toch": the hero follows the finger at twice its travel inside a fixed
/// box, and a short tap fires the selected weapon once. A mouse reaches it through the same pointer
/// events as a finger; the keyboard and the gamepad come in through <see cref="Steer"/>,
/// <see cref="PressFire"/> and <see cref="ReleaseFire"/>, so the same box, tap window and cool-down hold.
/// </summary>
public sealed class Toch : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    public const float MinX = -2.07f;
    public const float MaxX = 2.07f;
    public const float MinY = -3.8f;
    public const float MaxY = 0f;
    public static readonly Vector3 HeroStart = new(0f, -3.8f, 0f);

    /// <summary>Seconds after a press within which a release is a tap.</summary>
    public const float TapWindow = 0.15f;

    public Transform? _Dragonfly;
    public Vector3 _TochPoint;
    public Vector3 _StartPoint;
    public Camera? _Camera;
    public bool _RedyToFire;
    public bool _MayToFire = true;
    public Dragonfly? _DragonFlySC;
    public Weapons? _Weapons;
    public float _WaitTime = 0.5f;
    public bool _Automatic;
    public AudioSource? _NullSX;

    private Routine? _tapWindow;

    protected override void Awake()
    {
        _Camera ??= Camera.Main;
        _Dragonfly ??= GameObject.Find(ObjectNames.Dragonfly)?.Transform;
        if (_Dragonfly is not null)
        {
            _DragonFlySC = _Dragonfly.GameObject.GetComponent<Dragonfly>();
            _Weapons = _Dragonfly.GameObject.GetComponent<Weapons>();
            _Dragonfly.Position = HeroStart;
        }
        _NullSX = GetComponent<AudioSource>();
    }

    public void SetWait(float seconds) => _WaitTime = seconds;

    public void Automatic(bool automatic) => _Automatic = automatic;

    /// <summary>A weapon change: any cool-down or tap window ends, and the next tap may fire at once.</summary>
    public void ResetWait()
    {
        StopAllRoutines();
        _tapWindow = null;
        _MayToFire = true;
    }

    public void OnInitializePotentialDrag(PointerEventData data) =>
        // The hero must follow from the first pixel, not after the toolkit's drag threshold.
        data.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData data)
    {
        OpenTapWindow();
        _TochPoint = ToWorld(data.Position);
        if (_Dragonfly is not null) _StartPoint = _Dragonfly.Position;
        _DragonFlySC?.SXUP();
    }

    public void OnDrag(PointerEventData data)
    {
        if (_Dragonfly is null) return;
        var w = ToWorld(data.Position);
        _Dragonfly.Position = Clamp(_StartPoint + 2f * (w - _TochPoint));
    }

    // Each clamp writes a flat point, as the box lives in the screen plane.
    private static Vector3 Clamp(Vector3 p)
    {
        if (p.X < MinX) p = new Vector3(MinX, p.Y, 0f);
        if (p.X > MaxX) p = new Vector3(MaxX, p.Y, 0f);
        if (p.Y > MaxY) p = new Vector3(p.X, MaxY, 0f);
        if (p.Y < MinY) p = new Vector3(p.X, MinY, 0f);
        return p;
    }

    /// <summary>Moves the hero by <paramref name="by"/> world units, kept in the same box as a drag.</summary>
    public void Steer(Vector2 by)
    {
        if (_Dragonfly is null || !IsActiveAndEnabled) return;
        var was = _Dragonfly.Position;
        var now = Clamp(was + new Vector3(by, 0f));
        _Dragonfly.Position = now;
        // A finger that is down keeps its own reckoning: it goes on from where the keys left the hero.
        _StartPoint += new Vector3(now.X - was.X, now.Y - was.Y, 0f);
    }

    /// <summary>A fire key or button goes down: the tap window opens, as a finger's touch opens it.</summary>
    public void PressFire()
    {
        if (IsActiveAndEnabled) OpenTapWindow();
    }

    /// <summary>The fire key or button comes up: a tap if the window is still open.</summary>
    public void ReleaseFire()
    {
        if (IsActiveAndEnabled) Release();
    }

    public void OnPointerUp(PointerEventData data)
    {
        _DragonFlySC?.SXDOWN();
        Release();
    }

    private void OpenTapWindow()
    {
        _RedyToFire = true;
        // A new press starts its own window: the end of an earlier one must not close it early.
        _tapWindow?.Stop();
        _tapWindow = StartRoutine(TapWindowRoutine());
    }

    private void Release()
    {
        if (_Automatic || !_RedyToFire || !_MayToFire) return;
        if (_Weapons is null || _Weapons._BulletsCoint <= 0)
        {
            _NullSX?.Play();
            return;
        }
        _MayToFire = false;
        _Weapons.Fire();
        StartRoutine(CoolDown());
    }

    private IEnumerator<Wait> TapWindowRoutine()
    {
        yield return Wait.Seconds(TapWindow);
        _RedyToFire = false;
    }

    private IEnumerator<Wait> CoolDown()
    {
        var wait = _WaitTime;
        yield return Wait.Seconds(wait);
        _MayToFire = true;
    }

    private Vector3 ToWorld(Vector2 canvasPoint)
    {
        _Camera ??= Camera.Main;
        return _Camera?.CanvasToWorldPoint(canvasPoint) ?? Vector3.Zero;
    }
}
