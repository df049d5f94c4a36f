using System.Numerics;
using Odonata.Engine;

namespace Odonata.Game.Enemies;

/// <summary>
/// The fighting frog of level 4: it sits in its pond where the spawner put it, turns to the hero,
/// lashes its tongue or spits, rests, and now and then dives to come up at another spot.
/// </summary>
public sealed partial class Enemy
{
    /// <summary>The frog's muzzle (its mouth), by child index; child 0 holds the sprite that flashes.</summary>
    public const int Boss2Mouth = 1;

    /// <summary>Degrees a second the frog turns, and how near it must come to the hero's angle.</summary>
    public const float Boss2TurnRate = 50f;
    public const float Boss2TurnWithin = 2f;

    /// <summary>The three spots (local to the spawner) the frog comes up at after a dive.</summary>
    public static readonly Vector3[] Boss2Spots = [new(0f, -2.5f, 4.5f), new(-1.8f, -4.5f, 4.5f), new(1.9f, -4.85f, 4.5f)];

    /// <summary>Steps the tongue takes out, and again back in.</summary>
    public const int TongueSteps = 20;

    /// <summary>The angle the frog turns to, and its turn rate in degrees a second (positive turns up).</summary>
    public float _Z;
    public float _Raz;

    /// <summary>The tongue while it is out, its transform, and how many steps it has taken.</summary>
    public GameObject? _Yazk;
    public Transform? _TYazk;
    public int i;

    public IEnumerator<Wait> GoBoss2()
    {
        BossLives();
        yield return Wait.Seconds(0.5f);
        StartRoutine(Boos2Look());
    }

    /// <summary>
    /// The turn rate towards <paramref name="target"/> from <paramref name="angle"/>, both 0 to 360:
    /// within one half of the circle the nearer way; from the upper half to the lower through 360,
    /// from the lower to the upper back through 0.
    /// </summary>
    public static float Boss2Turn(float angle, float target)
    {
        var aHigh = angle >= 180f;
        var zHigh = target >= 180f;
        if (aHigh == zHigh) return target > angle ? Boss2TurnRate : -Boss2TurnRate;
        return aHigh ? Boss2TurnRate : -Boss2TurnRate;
    }

    /// <summary>The z angle the frog has when it faces the hero; its own turn is left as it was.</summary>
    private float AngleFacingHero()
    {
        var was = Transform.Rotation;
        FaceHero();
        var z = Transform.EulerAngles.Z;
        Transform.Rotation = was;
        return z;
    }

    public IEnumerator<Wait> Boos2Look()
    {
        _Animator?.SetBool("move", true);
        var a = Transform.EulerAngles.Z;
        _Z = AngleFacingHero();
        _Raz = Boss2Turn(a, _Z);
        if (MathF.Abs(a - _Z) < Boss2TurnWithin)
        {
            StartRoutine(Boos2Stay());
            yield break;
        }
        while (MathF.Abs(Transform.EulerAngles.Z - _Z) > Boss2TurnWithin)
        {
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _Raz * Dt * MathF.PI / 180f);
            yield return Wait.FixedStep;
        }
        Transform.EulerAngles = new Vector3(0f, 0f, _Z);
        switch (GameRandom.Range(0, 4))
        {
            case 2:
            case 3:
                StartRoutine(AttackYazk());
                break;
            case 4:
                StartRoutine(Boos2Stay());
                break;
            default:
                StartRoutine(Boss2Attack());
                break;
        }
    }

    public IEnumerator<Wait> Boos2Stay()
    {
        _Animator?.SetBool("move", false);
        yield return Wait.Seconds(GameRandom.Range(0.5f, 0.8f));
        if (GameRandom.Range(0, 2) == 0) StartRoutine(DisAppared());
        else StartRoutine(Boos2Look());
    }

    /// <summary>Dives, stays under for a moment and comes up at one of its three spots, facing the hero.</summary>
    public IEnumerator<Wait> DisAppared()
    {
        _Animator?.ResetTrigger("app");
        _Animator?.SetTrigger("disapp");
        Splash();
        yield return Wait.Seconds(GameRandom.Range(0.8f, 1.5f));
        Transform.LocalPosition = Boss2Spots[GameRandom.Range(0, 2)];
        FaceHero();
        _Animator?.ResetTrigger("disapp");
        _Animator?.SetTrigger("app");
        Splash();
        StartRoutine(Boos2Stay());
    }

    /// <summary>The water thrown up by a dive or a return, and its sound.</summary>
    private void Splash()
    {
        BossEffect(0)?.Play();
        BossEffect(1)?.Play();
        BossSound(0)?.Play();
    }

    /// <summary>The tongue: out towards the hero over twenty steps, and back over twenty.</summary>
    public IEnumerator<Wait> AttackYazk()
    {
        BossSound(1)?.Play();
        if (_BossBulet1 is null)
        {
            StartRoutine(Boos2Stay());
            yield break;
        }
        _Yazk = GameObject.Instantiate(_BossBulet1);
        if (_Yazk.GetComponent<DemageEnemy>() is { } lash) lash._From = Shooter.Of(this);
        _BossObj = _Yazk;
        _TYazk = _Yazk.Transform;
        var up = Transform.Up;
        _TYazk.EulerAngles = Transform.EulerAngles + new Vector3(0f, 0f, 180f);
        _TYazk.Position = Position - 0.85f * up + new Vector3(0f, 0f, 0.01f);
        _TYazk.LocalScale = new Vector3(1f, 0f, 1f);
        for (i = 0; i < TongueSteps; i++)
        {
            _TYazk.LocalScale += new Vector3(0f, 0.1f, 0f);
            _TYazk.Position -= up / 18f;
            yield return Wait.FixedStep;
        }
        for (i = 0; i < TongueSteps; i++)
        {
            _TYazk.LocalScale -= new Vector3(0f, 0.1f, 0f);
            _TYazk.Position += up / 18f;
            yield return Wait.FixedStep;
        }
        GameObject.Destroy(_Yazk);
        _Yazk = null;
        _TYazk = null;
        _BossObj = null;
        yield return Wait.Seconds(0.3f);
        StartRoutine(Boos2Stay());
    }

    /// <summary>A straight spit from the mouth where the frog faces.</summary>
    public IEnumerator<Wait> Boss2Attack()
    {
        BossShot(_BossBulet2, Boss2Mouth, Transform.Up, 5, 5, false, 50);
        yield return Wait.Seconds(0.3f);
        StartRoutine(Boos2Stay());
    }
}
