using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Hero;

public enum RocketType
{
    Simple,
    Circle,
    Bullet,
    Catapult,
    CatapultSmall,
}

/// <summary>
/// A weapon's projectile: straight (with or without a weave) or lobbed to a fixed distance, growing
/// and shrinking with its shadow drifting, then bursting. Marked as a box it only lends the level 6
/// cargo its contact damage.
/// </summary>
public sealed class HeroRocket : Behaviour
{
    /// <summary>Below this a projectile has fallen out of play.</summary>
    public const float BottomY = -7f;

    /// <summary>How far above the top of the view a straight projectile is let go before it is removed.</summary>
    public const float TopMargin = 1f;

    public RocketType _RType;
    public bool _Box;
    public float _Speed = 3f;
    public Transform? _Bulet;
    public Vector3 _Vector;
    public int _Demage;
    public bool _Parable;
    public int _ParableRange = 50;
    public Vector3 _OldPos;
    public Template? _Explode;
    public Template? _ExplodePice;
    public int _ParVector = 1;
    public bool _Catapult;
    public float _DistCat = 5f;
    public bool _Pice;
    public float _PiceSize = 3f;
    public CircleCollider2D? _Collider;
    public float _StartY;

    // One burst per projectile, even when two enemies reach it in the same moment.
    private bool _burst;

    protected override void Awake()
    {
        _Bulet = Transform;
        _Collider = GetComponent<CircleCollider2D>();
    }

    protected override void Start()
    {
        _StartY = Transform.Position.Y;
        switch (_RType)
        {
            case RocketType.Simple:
                _Explode = Templates.Load(ResourcePaths.Exp.ExplodeSmall);
                break;
            case RocketType.Circle:
                _Explode = Templates.Load(ResourcePaths.Exp.ExpRocketBig);
                break;
            case RocketType.Bullet:
                _Explode = Templates.Load(ResourcePaths.Exp.ExpBullet);
                break;
            case RocketType.Catapult:
                _Explode = Templates.Load(ResourcePaths.Exp.ExpRocketBig);
                _DistCat = 5f;
                _Catapult = true;
                _ExplodePice = Templates.Load(ResourcePaths.Bullets.CatBulletSmall);
                break;
            case RocketType.CatapultSmall:
                _Explode = Templates.Load(ResourcePaths.Exp.ExpCatM);
                _DistCat = 3f;
                _Catapult = true;
                _PiceSize = 1.5f;
                break;
        }
        if (_Box)
        {
            _Demage = 5;
            return;
        }
        StartRoutine(_Catapult ? Lob() : Straight());
    }

    public void SetRocket(int demage, int speed, bool parable, int parablerange, int vector, bool pice)
    {
        _Demage = demage;
        _Speed = speed;
        _Parable = parable;
        _ParableRange = parablerange;
        _ParVector = vector;
        _Pice = pice;
    }

    /// <summary>Sets the flight direction; the projectile flies against it, its up axis along it.</summary>
    public void SetVector(Vector3 v)
    {
        _Vector = v;
        TurnUpTo(Transform, v);
    }

    public int Demage() => _Demage;

    /// <summary>An enemy touched it (or a lob came down): burst, or split.</summary>
    public void Explode()
    {
        if (_Box || _burst || IsDestroyed) return;
        _burst = true;
        if (_Pice)
        {
            StartRoutine(SplitBurst());
            return;
        }
        if (_Explode is not null) GameObject.Instantiate(_Explode, Transform.Position, Quaternion.Identity);
        GameObject.Destroy(GameObject);
    }

    private IEnumerator<Wait> Straight()
    {
        var first = true;
        while (Enabled)
        {
            var t = Transform;
            var dt = Time.FixedDeltaTime;
            if (_Parable)
            {
                var p = t.Position;
                if (!first) TurnUpTo(t, _OldPos - p);
                _OldPos = p;
                var range = _ParableRange == 0 ? 1 : _ParableRange;
                var w = MathF.Sin(p.Y - _StartY) / range * _ParVector;
                // The sideways term is per step, not per second: the weave is the step's own.
                t.Position = p - _Vector * (_Speed * dt) - new Vector3(w, 0f, 0f);
            }
            else
            {
                t.Position -= _Vector * (_Speed * dt);
            }
            first = false;
            var y = t.Position.Y;
            if (y < BottomY || y > TopOfView() + TopMargin)
            {
                GameObject.Destroy(GameObject);
                yield break;
            }
            yield return Wait.FixedStep;
        }
    }

    private IEnumerator<Wait> Lob()
    {
        var t = Transform;
        var target = t.Position - _Vector * _DistCat;
        var d = Vector3.Distance(t.Position, target);
        var shadow = t.ChildCount > 0 ? t.GetChild(0) : null;
        while (true)
        {
            if (d <= 0.1f)
            {
                Land();
                yield break;
            }
            d = Vector3.Distance(t.Position, target);
            t.Position -= _Vector * (_Speed * Time.FixedDeltaTime);
            var k = MathF.Abs(_DistCat / 2f - d);
            t.LocalScale = new Vector3(_PiceSize - k, _PiceSize - k, 1f);
            if (shadow is not null) shadow.LocalPosition = new Vector3(0.3f - k / 20f, k / 20f - 0.11f, 0.3f);
            yield return Wait.FixedStep;
        }
    }

    private void Land()
    {
        // A piece of a split shell (damage 10) lands with only a nudge.
        var piece = _Demage == 10;
        if (_Pice)
        {
            if (!piece) Kick(0.05f);
        }
        else
        {
            Kick(piece ? 0.005f : 0.05f);
        }
        Explode();
    }

    private IEnumerator<Wait> SplitBurst()
    {
        var p = Transform.Position;
        if (_Explode is not null) GameObject.Instantiate(_Explode, p, Quaternion.Identity);
        yield return Wait.Seconds(0.1f);
        if (_ExplodePice is not null)
        {
            p = Transform.Position;
            for (var i = 0; i < 10; i++)
            {
                var copy = GameObject.Instantiate(_ExplodePice, p, Quaternion.Identity);
                if (copy.GetComponent<HeroRocket>() is not { } rocket) continue;
                rocket._Speed = 5f;
                rocket._Demage = 10;
                rocket._Parable = false;
                rocket._ParableRange = 50;
                rocket._ParVector = 1;
                rocket._Pice = false;
                rocket.SetVector(new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), 0f));
            }
        }
        GameObject.Destroy(GameObject);
    }

    private static void Kick(float power)
    {
        var camera = Camera.Main;
        camera?.GetComponent<CameraSC>()?.ExpFX(power);
    }

    private static float TopOfView()
    {
        var camera = Camera.Main;
        return camera is null ? float.PositiveInfinity : camera.View.YMax;
    }

    /// <summary>Turns <paramref name="t"/> about the screen axis so that its up axis points along <paramref name="v"/>.</summary>
    internal static void TurnUpTo(Transform t, Vector3 v)
    {
        if (v.X == 0f && v.Y == 0f) return;
        var degrees = MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg - 90f;
        t.Rotation = MathUtil.RotationZ(degrees);
    }
}
