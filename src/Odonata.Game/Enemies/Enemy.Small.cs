using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Game.Hero;

namespace Odonata.Game.Enemies;

/// <summary>
/// The routines of the seven small kinds: one step is one physics step,
/// "facing" a point turns the enemy's front (its local down side) to it, and "stop all" also ends a
/// hit flash in progress.
/// </summary>
public sealed partial class Enemy
{
    /// <summary>Where a small beetle stops descending and dives.</summary>
    public const float DiveAt = -1.3f;

    /// <summary>Where a mosquito that has not been shot removes itself.</summary>
    public const float MosquitoGone = -7.8f;

    /// <summary>Where a tower beetle, carried low by its tower, blows up.</summary>
    public const float BanzaiBelow = -2.25f;

    private static float Dt => Time.FixedDeltaTime;

    private Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Turns the enemy about the screen axis so that its front points at <paramref name="point"/>.</summary>
    private void Face(Vector3 point) => ShotFlight.TurnUpTo(Transform, Position - point);

    private void FaceHero()
    {
        if (_Hero is not null) Face(_Hero.Position);
    }

    private void MoveDown(float speed) => Position += new Vector3(0f, -speed * Dt, 0f);

    /// <summary>Moves towards <paramref name="target"/> by <paramref name="speed"/> (never past it) and says how far is left.</summary>
    private float MoveTowards(Vector3 target, float speed)
    {
        Position = VectorExtensions.MoveTowards(Position, target, speed * Dt);
        return Vector3.Distance(target, Position);
    }

    /// <summary>
    /// A projectile of <paramref name="template"/> at <paramref name="at"/>, flying against
    /// <paramref name="vector"/> with the given damage, speed and wave.
    /// </summary>
    private GameObject? Shoot(Template? template, Vector3 at, Vector3 vector, int damage, int speed, bool wavy, int divisor)
    {
        if (template is null) return null;
        var copy = GameObject.Instantiate(template, at, Quaternion.Identity);
        if (copy.GetComponent<EnemyBulet>() is { } bullet)
        {
            bullet.SetVector(vector);
            bullet.SetBullet(damage, speed, wavy, divisor);
            bullet._From = Shooter.Of(this);
        }
        return copy;
    }

    // --- small beetle ---

    public IEnumerator<Wait> GoBagSmall()
    {
        _StartX = Position.X;
        StartRoutine(BagSmallRight());
        var warned = false;
        while (Enabled && Position.Y > DiveAt)
        {
            if (!warned && _Speed > 0f)
            {
                // The dive comes at the first step that finds it below the line: so many steps from here.
                var left = MathF.Ceiling((Position.Y - DiveAt) / (_Speed * Dt)) * Dt;
                if (left <= StrikeTells.DiveLead)
                {
                    Warn(TellLook.Dive, Transform, Vector3.Zero, left, StrikeTells.DiveLead);
                    warned = true;
                }
            }
            MoveDown(_Speed);
            yield return Wait.FixedStep;
        }
        StopEverything();
        StartRoutine(BagSmallAttack());
    }

    public IEnumerator<Wait> BagSmallRight() => Wobble(0.05f, 0.2f);

    public IEnumerator<Wait> BagSmallAttack()
    {
        _Attack = true;
        FaceHero();
        while (Enabled)
        {
            // Forward is the front, the local down side.
            Position -= Transform.Up * (3f * _Speed * Dt);
            yield return Wait.FixedStep;
        }
    }

    /// <summary>Sideways to a new spot near the start x, then again: a beetle's wobble.</summary>
    private IEnumerator<Wait> Wobble(float range, float speed)
    {
        // One routine for the whole wobble: a new one per leg cost an allocation every few steps per beetle.
        while (true)
        {
            var newX = _StartX + GameRandom.Range(-range, range);
            var raz = newX > Position.X ? speed : -speed;
            while (MathF.Abs(Position.X - newX) > 0.01f)
            {
                Position += new Vector3(raz * Dt, 0f, 0f);
                yield return Wait.FixedStep;
            }
        }
    }

    // --- big beetle and butterfly ---

    public IEnumerator<Wait> GoBagBig()
    {
        _StartX = Position.X;
        StartRoutine(BagBigRight());
        while (Enabled)
        {
            MoveDown(_Speed);
            yield return Wait.FixedStep;
        }
    }

    public IEnumerator<Wait> BagBigRight() => Wobble(0.1f, 0.1f);

    /// <summary>Where a big beetle's or a butterfly's bomb leaves it.</summary>
    private static readonly Vector3 BombMuzzle = new(0f, -0.65f, 0f);

    public IEnumerator<Wait> BagBigAttack()
    {
        // Each wait is drawn as it begins, so the bomb's time is known ahead and its muzzle can glow.
        var wait = GameRandom.Range(2f, 4f);
        Warn(TellLook.Charge, Transform, BombMuzzle, wait, StrikeTells.ChargeLead);
        yield return Wait.Seconds(wait);
        while (Enabled)
        {
            Shoot(_BagBulet, Position + BombMuzzle, Vector3.UnitY, 3, 3, false, 50);
            wait = GameRandom.Range(5f, 8f);
            Warn(TellLook.Charge, Transform, BombMuzzle, wait, StrikeTells.ChargeLead);
            yield return Wait.Seconds(wait);
        }
    }

    public IEnumerator<Wait> GoButterFly()
    {
        StartRoutine(ButterFlyUp());
        while (Enabled)
        {
            MoveDown(_Speed);
            yield return Wait.FixedStep;
        }
    }

    public IEnumerator<Wait> ButterFlyUp() => Pulse(1f, ButterFlyDown);

    public IEnumerator<Wait> ButterFlyDown() => Pulse(-1f, ButterFlyUp);

    private IEnumerator<Wait> Pulse(float sign, Func<IEnumerator<Wait>> next)
    {
        for (var i = 0; i < 10; i++)
        {
            Transform.LocalScale += new Vector3(sign * Dt, sign * Dt, 0f);
            yield return Wait.FixedStep;
        }
        StartRoutine(next());
    }

    // --- fly ---

    public IEnumerator<Wait> GoFly()
    {
        var first = true;
        while (Enabled)
        {
            var p = Position;
            if (!first) ShotFlight.TurnUpTo(Transform, _LastPos - p);
            _LastPos = p;
            // The sideways part is a fixed amount per step, not per second.
            Position = p + new Vector3(-MathF.Sin(p.Y) * _vector / 15f, -_Speed * Dt, 0f);
            first = false;
            yield return Wait.FixedStep;
        }
    }

    // --- mosquito ---

    public IEnumerator<Wait> GoMosquito()
    {
        var k = Position.X > 0f ? GameRandom.Range(-2, 0) : GameRandom.Range(0, 2);
        var point = new Vector3(k, -8f, 1.5f);
        Face(point);
        while (true)
        {
            if (!(Position.Y > MosquitoGone))
            {
                if (!_Dead) _LAndB?.EnemyLost(_LostCont);
                GameObject.Destroy(GameObject);
                yield break;
            }
            MoveTowards(point, _Speed);
            yield return Wait.FixedStep;
        }
    }

    // --- bee ---

    public IEnumerator<Wait> GoBee()
    {
        _Shadow = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        var newPoint = new Vector3(GameRandom.Range(-2f, 2f), GameRandom.Range(-1.3f, 3.5f), 0.5f);
        if (_BeeAttack && GameRandom.Range(0, 4) == 3 && _Hero is not null)
        {
            newPoint = new Vector3(_Hero.Position.X, _Hero.Position.Y, 0.5f);
            // Decided by a draw at this very moment: the warning is a bright flare as the swoop starts.
            Warn(TellLook.Dive, Transform, Vector3.Zero, 0f, 0f);
        }
        var dist = Vector3.Distance(newPoint, Position);
        while (dist > 0.05f)
        {
            // It slows down as it closes in.
            dist = MoveTowards(newPoint, _Speed * dist);
            FaceHero();
            if (_Shadow is not null) _Shadow.LocalPosition = new Vector3(0.15f, -0.055f, 0.1f);
            yield return Wait.FixedStep;
        }
        _BeeAttack = true;
        StartRoutine(BeeStay());
    }

    public IEnumerator<Wait> BeeStay()
    {
        var n = GameRandom.Range(4, 5);
        var point = Position;
        for (var i = 0; i < n; i++)
        {
            FaceHero();
            var hop = point + new Vector3(GameRandom.Range(-0.3f, 0.3f), GameRandom.Range(-0.3f, 0.3f), 0f);
            var dist = Vector3.Distance(hop, Position);
            while (dist > 0.1f)
            {
                dist = MoveTowards(hop, _Speed * dist);
                yield return Wait.FixedStep;
            }
        }
        if (GameRandom.Range(0, 2) == 1) StartRoutine(BeeAttack());
        else StartRoutine(GoBee());
    }

    /// <summary>The bee's aim before its sting leaves, decided as it begins.</summary>
    public const float BeeAim = 0.15f;

    public IEnumerator<Wait> BeeAttack()
    {
        Warn(TellLook.Charge, Transform, new Vector3(0f, -0.5f, 0f), BeeAim, BeeAim);
        yield return Wait.Seconds(BeeAim);
        var up = Transform.Up;
        // Half a unit in front of the bee, flying where it faces.
        Shoot(_BeeBulet, Position - up * 0.5f, up, 1, 4, false, 50);
        yield return Wait.Seconds(0.6f);
        StartRoutine(GoBee());
    }

    // --- tower beetle ---

    public IEnumerator<Wait> GoTowerBag()
    {
        _Shadow = Transform.ChildCount > 1 ? Transform.GetChild(1) : null;
        StartRoutine(Cell());
        yield return Wait.Seconds(GameRandom.Range(6, 8));
        StartRoutine(Redy());
    }

    public IEnumerator<Wait> Cell()
    {
        while (Enabled)
        {
            FaceHero();
            if (Transform.ChildCount > 1) Transform.GetChild(1).LocalPosition = new Vector3(0.15f, -0.055f, 0.1f);
            if (Position.Y < BanzaiBelow)
            {
                Banzai();
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>The tower beetle's aim, from its "cell" to the shot.</summary>
    public const float TowerAim = 1.7f;

    public IEnumerator<Wait> Redy()
    {
        yield return Wait.Seconds(GameRandom.Range(3, 5));
        _Animator?.ResetTrigger("stay");
        _Animator?.SetTrigger("cell");
        GetComponent<AudioSource>()?.Play();
        Warn(TellLook.Charge, Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform, Vector3.Zero, TowerAim, StrikeTells.ChargeLead);
        yield return Wait.Seconds(TowerAim);
        _Animator?.ResetTrigger("cell");
        _Animator?.SetTrigger("stay");
        Fireing();
    }

    /// <summary>Stops everything (the beetle holds its aim) and fires.</summary>
    public void Fireing()
    {
        StopEverything();
        StartRoutine(Fire());
    }

    public IEnumerator<Wait> Fire()
    {
        var muzzle = Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        if (_Fire is not null)
        {
            var flash = GameObject.Instantiate(_Fire, muzzle);
            flash.Transform.LocalPosition = Vector3.Zero;
        }
        Shoot(_BagBulet, muzzle.Position, Transform.Up, 2, 5, false, 50);
        yield return Wait.Seconds(1f);
        StartRoutine(Cell());
        StartRoutine(Redy());
    }

    /// <summary>Carried low by its tower: blows up into sixteen wavy bullets, without score and without counting as lost.</summary>
    public void Banzai()
    {
        StopEverything();
        var at = Position;
        if (Templates.Load(ResourcePaths.Exp.ExpTowerSD) is { } blast) GameObject.Instantiate(blast, at, Quaternion.Identity);
        _Camera?.ExpFX(0.1f);
        for (var i = 0; i < 16; i++)
        {
            var rx = GameRandom.Range(-1f, 1f);
            var ry = GameRandom.Range(-1f, 1f);
            var v = new Vector3(-rx, -ry, 0f);
            v = v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.UnitY;
            Shoot(_BagBulet, at, v, 2, 5, true, 30);
        }
        _Dead = true;
        GameObject.Destroy(GameObject);
    }
}
