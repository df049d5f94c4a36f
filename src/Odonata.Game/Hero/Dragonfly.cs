using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Core;
using Odonata.Game.Effects;
using Odonata.Game.Enemies;
using Odonata.Game.Objectives;

namespace Odonata.Game.Hero;

/// <summary>
/// The hero on the object "Dragonfly": its primary and angled guns, the flight hum that swells with
/// the touch, damage through the shield's share, the landing on a delivery point, and a guest's death.
/// Children by index: 0 centre, 1 left and 2 right fire points, 3 shadow, 4 shield, 5 the held weapon.
/// </summary>
public sealed class Dragonfly : Behaviour
{
    /// <summary>Turn of the angled guns from straight ahead, in degrees.</summary>
    public const float AngleDegrees = 15f;

    public const float LandingSpeed = 5f;
    public const float LandingShrink = 0.2f;
    public const float LandedScale = 0.7f;

    public Transform? _FirePointCentr;
    public Transform? _FirePointLeft;
    public Transform? _FirePointRight;
    public Transform? _ConteinerForBulets;
    public Template? _BuletSimple;
    public AudioSource? _FlySX;
    public bool _Up;
    public bool _Down;
    public SpriteRenderer? _Sprite;
    public Template? _ExplodeBagBulet;
    public CameraSC? _Camera;
    public float _FireDelay = 0.2f;
    public Transform? _Hero;
    public LivesAndBonuses? _LAndB;
    public bool _AngleFire;
    public Fade? _HamletPoint;
    public Transform? _HamletRay;
    public GameObject? _Hamlet;
    public bool _IsHamlet;
    public Hamlet? _HamletSC;

    public bool _Landing;
    public Vector3 _LandingTarget;

    /// <summary>Shows where each hit came from.</summary>
    public HitMarks? _Marks;

    private GameObject? _box;
    private bool _landed;
    // A body with two colliders (the shield's circle and the hull) would feel one object twice.
    private readonly Dictionary<GameObject, int> _touching = new();

    protected override void Awake()
    {
        _Hero = Transform;
        _FlySX = GetComponent<AudioSource>();
        var t = Transform;
        if (t.ChildCount > 0) _FirePointCentr = t.GetChild(0);
        if (t.ChildCount > 1) _FirePointLeft = t.GetChild(1);
        if (t.ChildCount > 2) _FirePointRight = t.GetChild(2);
        _Sprite = GetComponent<SpriteRenderer>();
        _Camera = Camera.Main?.GetComponent<CameraSC>();
        _LAndB = GetComponent<LivesAndBonuses>();
        if (t.ChildCount > 4)
        {
            _Hamlet = t.GetChild(4).GameObject;
            _HamletSC = _Hamlet.GetComponent<Hamlet>();
            if (_Hamlet.Transform.ChildCount > 0)
            {
                _HamletRay = _Hamlet.Transform.GetChild(0);
                if (_HamletRay.ChildCount > 0) _HamletPoint = _HamletRay.GetChild(0).GameObject.GetComponent<Fade>();
            }
        }
    }

    protected override void Start()
    {
        // Under construction the camera may not have been enabled yet when this woke.
        _Camera ??= Camera.Main?.GetComponent<CameraSC>();
        _IsHamlet = GameObject.Engine.Prefs.GetInt(StoreKeys.HamletUse, 0) == 1;
        _Hamlet?.SetActive(_IsHamlet);
        if (GetComponent<CircleCollider2D>() is { } circle) circle.Enabled = _IsHamlet;
        _ExplodeBagBulet = Templates.Load(ResourcePaths.Exp.ExplodeSmall);
        _BuletSimple = Templates.Load(ResourcePaths.Bullets.BuletSimple);
        _Marks = GameObject.Find(ObjectNames.Tells)?.GetComponent<HitMarks>();
        StartRoutine(PrimaryFire());
    }

    // --- guns ---

    private IEnumerator<Wait> PrimaryFire()
    {
        while (Enabled)
        {
            Shoot(_FirePointCentr, Quaternion.Identity);
            Shoot(_FirePointLeft, Quaternion.Identity);
            Shoot(_FirePointRight, Quaternion.Identity);
            yield return Wait.Seconds(_FireDelay);
        }
    }

    private IEnumerator<Wait> AngledFire()
    {
        while (_AngleFire)
        {
            Shoot(_FirePointLeft, MathUtil.RotationZ(AngleDegrees));
            Shoot(_FirePointRight, MathUtil.RotationZ(-AngleDegrees));
            yield return Wait.Seconds(_FireDelay);
        }
    }

    private void Shoot(Transform? point, Quaternion rotation)
    {
        if (point is null || _BuletSimple is null) return;
        GameObject.Instantiate(_BuletSimple, point.Position, rotation, _ConteinerForBulets);
    }

    public void AngleFire(bool on)
    {
        _AngleFire = on;
        if (on) StartRoutine(AngledFire());
    }

    public void SetFireDelay(float seconds) => _FireDelay = seconds;

    public float FireDelay() => _FireDelay;

    // --- the flight hum ---

    public void SXUP()
    {
        _Up = true;
        _Down = false;
        StartRoutine(SoundUp());
    }

    public void SXDOWN()
    {
        _Up = false;
        _Down = true;
        StartRoutine(SoundDown());
    }

    private IEnumerator<Wait> SoundUp()
    {
        if (_FlySX is null) yield break;
        while (_FlySX.Volume < 0.2f && _Up)
        {
            _FlySX.Volume += 0.01f;
            yield return Wait.Seconds(0.02f);
        }
        _FlySX.Volume = 0.1f;
    }

    private IEnumerator<Wait> SoundDown()
    {
        if (_FlySX is null) yield break;
        while (_FlySX.Volume > 0.05f && _Down)
        {
            _FlySX.Volume -= 0.01f;
            yield return Wait.Seconds(0.02f);
        }
        _FlySX.Volume = 0.05f;
    }

    // --- damage ---

    /// <summary>
    /// Damage <paramref name="hit"/> coming from <paramref name="pos"/>, dealt by <paramref name="source"/>
    /// when an enemy dealt it: a fitted shield takes its share first.
    /// </summary>
    public void Hit(int hit, Vector3 pos, Shooter source = default)
    {
        _Marks?.Show(pos, source);
        _Camera?.ExpFX(0.06f);
        if (_Sprite is not null)
        {
            _Sprite.Color = new Color(1f, 0f, 0f, 0.6f);
            // A delayed call rather than a routine: stopping the guns must not leave the hero red.
            CancelInvoke(nameof(EndFlash));
            Invoke(nameof(EndFlash), 0.05f);
        }
        if (!_IsHamlet || _HamletSC is null)
        {
            _LAndB?.Hit(hit);
            return;
        }
        if (_HamletRay is not null)
        {
            var from = _HamletRay.Position;
            ShotFlight.TurnUpTo(_HamletRay, pos - from);
        }
        var s = _HamletSC._Lives;
        var h = (int)(hit / (2f * s + 1f));
        if (_LAndB is not null && h < _LAndB.Lives() && _HamletPoint is not null)
        {
            _HamletPoint.FadeInOut(0.1f);
            _HamletPoint.GetComponent<AudioSource>()?.Play();
        }
        _LAndB?.Hit(s > 0f ? h : hit);
        // Under --god nothing wears: the shield keeps its strength as the hero keeps its lives.
        if (_LAndB is not { God: true }) _HamletSC.HamletHit(hit);
    }

    public void EndFlash()
    {
        if (_Sprite is not null) _Sprite.Color = Color.White;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.GameObject;
        if (obj.IsDestroyed) return;
        var seen = _touching.GetValueOrDefault(obj);
        _touching[obj] = seen + 1;
        if (seen > 0) return;
        switch (obj.Tag)
        {
            case Tags.BagBulet:
            {
                var shot = obj.GetComponentInParent<EnemyBulet>();
                var damage = shot?._Demage ?? 0;
                var at = obj.Transform.Position;
                if (_ExplodeBagBulet is not null) GameObject.Instantiate(_ExplodeBagBulet, at, Quaternion.Identity);
                GameObject.Destroy(obj);
                Hit(damage, at, shot?._From ?? default);
                break;
            }
            case Tags.Ray:
            {
                var at = obj.Transform.Position;
                var from = obj.GetComponent<MouseRay>()?._From ?? default;
                GameObject.Destroy(obj);
                Hit(3, at, from);
                break;
            }
            case Tags.Demage:
            {
                var body = obj.GetComponentInParent<DemageEnemy>();
                Hit(body?._Demage ?? 0, obj.Transform.Position, body?._From ?? default);
                break;
            }
            case Tags.Place:
                if (obj.GetComponentInParent<PlaceX>() is { } place && place.IsOn()) ToPlaceX(place.Transform.Position);
                break;
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var obj = other.GameObject;
        if (!_touching.TryGetValue(obj, out var n)) return;
        if (n <= 1) _touching.Remove(obj);
        else _touching[obj] = n - 1;
    }

    public bool Hamlet() => _IsHamlet;

    /// <summary>Shield strength in percent, halves to the even neighbour.</summary>
    public int HamletL() => Mathf.RoundToInt((_HamletSC?._Lives ?? 1f) * 100f);

    // --- the landing ---

    /// <summary>Lands on the delivery point at <paramref name="place"/>, as touching a switched-on one does.</summary>
    public void ToPlaceX(Vector3 place)
    {
        // Once: a second touch of the point must not start the guests home twice.
        if (_Landing || _landed) return;
        _Landing = true;
        _LAndB?.GuestOff();
        if (GameObject.Find(ObjectNames.Toch)?.GetComponent<Toch>() is { } toch) toch.Enabled = false;
        if (GetComponent<Rigidbody2D>() is { } body) body.Simulated = false;
        _LandingTarget = new Vector3(place.X, place.Y, Transform.Position.Z);
        _box = GameObject.Find(ObjectNames.Box);
        if (_box is not null)
            foreach (var spring in _box.GetComponents<SpringJoint2D>())
                spring.DampingRatio = 0f;
    }

    protected override void FixedUpdate()
    {
        if (!_Landing) return;
        var t = Transform;
        var dt = Time.FixedDeltaTime;
        if (t.LocalScale.X > LandedScale)
        {
            t.Position = VectorExtensions.MoveTowards(t.Position, _LandingTarget, LandingSpeed * dt);
            var s = t.LocalScale;
            t.LocalScale = new Vector3(s.X - LandingShrink * dt, s.Y - LandingShrink * dt, s.Z);
        }
        if (t.LocalScale.X > LandedScale) return;
        _Landing = false;
        _landed = true;
        if (_box.Exists())
        {
            if (_box!.GetComponent<Rigidbody2D>() is { } boxBody) boxBody.Simulated = false;
            if (GetComponent<Rigidbody2D>() is { } body) body.Simulated = false;
            _box.Transform.Position = t.Position + new Vector3(0f, 0f, 0.5f);
        }
        GetComponent<AudioSource>()?.Stop();
        _LAndB?.MissionCoplict();
    }

    // --- guests ---

    // A delayed call, not a routine: the guns stopping at time-out must not cancel a lost guest.
    public void GuestDeath() => Invoke(nameof(GuestLost), 1f);

    public void GuestLost()
    {
        // Landed first: the mission is already won.
        if (_landed || _Landing) return;
        _LAndB?.Death(false);
    }
}
