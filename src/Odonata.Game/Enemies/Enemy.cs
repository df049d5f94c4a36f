using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Animation;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Core;
using Odonata.Game.Effects;
using Odonata.Game.Hero;

namespace Odonata.Game.Enemies;

/// <summary>The thirteen kinds of enemy; the kind is the one value an enemy's template stores.</summary>
public enum EnemyType
{
    BagSmall = 0,
    BagBig = 1,
    Fly = 2,
    Bee = 3,
    Mosquito = 4,
    ButterFly = 5,
    TowerBag = 6,
    Boss1 = 7,
    Boss2 = 8,
    Boss3 = 9,
    Boss4 = 10,
    Boss5 = 11,
    Boss6 = 12,
}

/// <summary>
/// Every hostile creature of a mission: its lives, speed, score and weight on the lost-enemy count by
/// kind, taking hits, dying with or without score, ramming the hero and its allies, getting away,
/// and the boss life bar. The kinds' movement and attacks are in the other parts of this class.
/// </summary>
public sealed partial class Enemy : Behaviour, IReusable
{
    /// <summary>Below this height an enemy that leaves the view has got past the hero.</summary>
    public const float LostBelow = -4.8f;

    public EnemyType _EnemyType;
    public SpriteRenderer? _Sprite;
    public int _Lives;
    public float _Speed = 0.6f;
    public Template? _Explode;
    public Template? _BagBulet;
    public Template? _BulletHit;
    public Template? _BeeBulet;
    public Template? _BossBulet1;
    public Template? _BossBulet2;
    public Template? _BossBulet3;
    public Template? _Fire;
    public Transform? _Enemy;
    public Transform? _Hero;
    public CameraSC? _Camera;
    public int _vector = 1;
    public Rigidbody2D? _Rig;
    public Vector3 _LastPos;
    public float _ExpForce = 0.02f;
    public int _HitForce;
    public bool _Attack;
    public LivesAndBonuses? _LAndB;
    public int _ScoreForDead;
    public int _LostCont;
    public bool _Dead;
    public bool _BeeAttack;
    public Animator? _Animator;
    public Color _EnemyColor = Color.White;
    public GameObject? _BossObj;
    public GameObject? _BossLiveObj;
    public Image? _BossLIveFill;
    public float _BoosLiveValue;
    public Transform? _Shadow;
    public float _StartX;

    /// <summary>Kinds whose name begins with "Boss": the one test every boss rule uses.</summary>
    /// <remarks>A range of the enum, not its name: the autopilot asks every frame, and the name boxed and built a string.</remarks>
    public static bool IsBossKind(EnemyType kind) => kind is >= EnemyType.Boss1 and <= EnemyType.Boss6;

    public bool IsBoss => IsBossKind(_EnemyType);

    // Where this enemy's warnings are drawn; none outside a mission.
    private StrikeTells? _tells;
    private KillFlash? _killFlash;

    /// <summary>The clock a routine of this enemy runs on: the step's time in a physics step, else the frame's.</summary>
    private double Now => GameObject.Engine.Clock is var c && c.InFixedStep ? c.FixedTime : c.GameTime;

    /// <summary>
    /// Warns that this enemy strikes in <paramref name="inSeconds"/> from <paramref name="offset"/> in
    /// <paramref name="anchor"/>'s frame, the warning showing for up to <paramref name="lead"/> seconds.
    /// </summary>
    private void Warn(TellLook look, Transform anchor, Vector3 offset, float inSeconds, float lead) =>
        _tells?.Warn(this, look, anchor, offset, Now + inSeconds, MathF.Min(lead, inSeconds));

    // A body with two colliders (the hero's hull and shield) would be met twice.
    private readonly Dictionary<GameObject, int> _touching = new();

    // Hit flashes in progress: each undoes its own jolt when it ends.
    private readonly TimedOffsets _flashes = new(4);

    // A dead enemy hears no exits: what it was touching is forgotten before its next life.
    void IReusable.ResetForReuse()
    {
        _touching.Clear();
        _flashes.Clear();
    }

    /// <summary>Stops the kind's routines and ends any hit flash where it stands, jolt and tint included.</summary>
    private void StopEverything()
    {
        StopAllRoutines();
        _flashes.Clear();
    }

    protected override void Awake()
    {
        var level = GameObject.Engine.Prefs.GetInt(StoreKeys.Level, 1);
        _Enemy = Transform;
        var hero = GameObject.Find(ObjectNames.Dragonfly);
        _Hero = hero?.Transform;
        _Camera = Camera.Main?.GetComponent<CameraSC>();
        _Rig = GetComponent<Rigidbody2D>();
        _LAndB = hero?.GetComponent<LivesAndBonuses>();
        _BulletHit = Templates.Load(ResourcePaths.Exp.ExpBullet);
        _Animator = GetComponent<Animator>();
        _tells = StrikeTells.Find();
        _killFlash = _tells?.GetComponent<KillFlash>();

        if (EnemyKinds.All.TryGetValue(_EnemyType, out var kind))
        {
            _Lives = kind.LivesAt(level);
            _Speed = kind.SpeedAt(level, _Speed);
            _ExpForce = kind.ExpForce;
            _HitForce = kind.HitForce;
            _ScoreForDead = kind.Score;
            _LostCont = kind.Lost;
            _Explode = Templates.Load(kind.Explode);
        }

        if (_EnemyType == EnemyType.Boss2)
        {
            var t = Transform;
            _Sprite = t.ChildCount > 0 && t.GetChild(0).ChildCount > 0
                ? t.GetChild(0).GetChild(0).GameObject.GetComponent<SpriteRenderer>()
                : null;
        }
        else
        {
            _Sprite = GetComponent<SpriteRenderer>();
        }
        if (_Sprite is not null) _EnemyColor = _Sprite.Color;
    }

    protected override void Start()
    {
        // Each kind's routine first, then its templates: the routines use them only after their first wait.
        switch (_EnemyType)
        {
            case EnemyType.BagSmall:
                StartRoutine(GoBagSmall());
                break;
            case EnemyType.BagBig:
                StartRoutine(GoBagBig());
                StartRoutine(BagBigAttack());
                _BagBulet = Templates.Load(ResourcePaths.Bullets.BagBulet);
                break;
            case EnemyType.Fly:
                StartRoutine(GoFly());
                break;
            case EnemyType.Bee:
                StartRoutine(GoBee());
                _BeeBulet = Templates.Load(ResourcePaths.Bullets.BeeBulet);
                break;
            case EnemyType.Mosquito:
                StartRoutine(GoMosquito());
                break;
            case EnemyType.ButterFly:
                StartRoutine(GoButterFly());
                StartRoutine(BagBigAttack());
                _BagBulet = Templates.Load(ResourcePaths.Bullets.BagBulet);
                break;
            case EnemyType.TowerBag:
                StartRoutine(GoTowerBag());
                _BagBulet = Templates.Load(ResourcePaths.Bullets.TowerBulletS);
                _Fire = Templates.Load(ResourcePaths.Exp.SwampFire);
                break;
            default:
                StartBoss();
                break;
        }
    }

    /// <summary>Each boss kind's entry routine, then its projectiles.</summary>
    private void StartBoss()
    {
        switch (_EnemyType)
        {
            case EnemyType.Boss1:
                StartRoutine(GoBoss1());
                BossTemplates(ResourcePaths.Bullets.BagBulet2, ResourcePaths.Bullets.BagBulet3, null);
                break;
            case EnemyType.Boss2:
                StartRoutine(GoBoss2());
                BossTemplates(ResourcePaths.Bullets.Yazk, ResourcePaths.Bullets.Boss2Bullet, null);
                break;
            case EnemyType.Boss3:
                StartRoutine(GoBoss3());
                BossTemplates(ResourcePaths.Bullets.MouseRay, ResourcePaths.Bullets.BagBulet, null);
                break;
            case EnemyType.Boss4:
                StartRoutine(GoBoss4());
                BossTemplates(ResourcePaths.Bullets.Boss2Bullet, ResourcePaths.Bullets.BossImpact, ResourcePaths.Bullets.BossImpactBullet);
                break;
            case EnemyType.Boss5:
                StartRoutine(GoBoss5());
                BossTemplates(ResourcePaths.Bullets.Boss2Bullet, null, null);
                break;
            case EnemyType.Boss6:
                StartRoutine(GoBoss6());
                BossTemplates(ResourcePaths.Bullets.Boss2Bullet, ResourcePaths.Bullets.BossImpact, null);
                break;
        }
        _Fire = Templates.Load(ResourcePaths.Exp.Fire);
    }

    private void BossTemplates(string first, string? second, string? third)
    {
        _BossBulet1 = Templates.Load(first);
        if (second is not null) _BossBulet2 = Templates.Load(second);
        if (third is not null) _BossBulet3 = Templates.Load(third);
    }

    public void SetSpeed(float speed) => _Speed = speed;

    public void SetVector(int v) => _vector = v;

    // --- taking hits and dying ---

    /// <summary>Takes <paramref name="damage"/> lives: refreshes a boss's bar, then flashes or dies.</summary>
    public void Hit(int damage)
    {
        _Lives -= damage;
        if (_BossLIveFill is not null)
        {
            var fill = _BoosLiveValue > 0f ? _Lives / _BoosLiveValue : 0f;
            _BossLIveFill.FillAmount = fill <= 0f ? 0f : fill;
        }
        if (_Lives <= 0)
        {
            Death();
            return;
        }
        if (!IsDestroyed && GameObject.ActiveInHierarchy) HitFX();
    }

    /// <summary>The red flash and the sideways jolt for 0.02 s; each flash undoes exactly its own jolt.</summary>
    public void HitFX()
    {
        var d = GameRandom.Range(0, 1) == 1 ? -0.01f : 0.01f;
        if (_Sprite is not null) _Sprite.Color = new Color(1f, 0.3f, 0.3f, 0.8f);
        Transform.Position += new Vector3(d, 0f, 0f);
        _flashes.Add(d, GameObject.Engine.Clock.GameTime + 0.02);
    }

    // After the frame's routines, as the flash's own wait would have ended.
    protected override void LateUpdate()
    {
        if (_flashes.Count == 0) return;
        var now = GameObject.Engine.Clock.GameTime;
        while (_flashes.TakeDue(now, out var d))
        {
            if (_Sprite is not null) _Sprite.Color = _EnemyColor;
            Transform.Position -= new Vector3(d, 0f, 0f);
        }
    }

    // Deactivation ends routines, and with them a flash in progress.
    protected override void OnDisable()
    {
        if (!GameObject.ActiveInHierarchy) _flashes.Clear();
    }

    /// <summary>Dies with its score; a boss's death completes the mission.</summary>
    public void Death()
    {
        // A second call (an arc reaching an enemy another shot has just killed) must not score twice.
        if (_Dead) return;
        _Dead = true;
        _LAndB?.Score(_ScoreForDead);
        _Camera?.ExpFX(_ExpForce);
        Blow();
        if (IsBoss)
        {
            if (_EnemyType == EnemyType.Boss2 && _BossObj.Exists()) GameObject.Destroy(_BossObj);
            HideBossLives();
            _LAndB?.MissionCoplict();
        }
        GameObject.Destroy(GameObject);
    }

    /// <summary>Dies without score and without completing anything: rammed.</summary>
    public void DeathNoScore()
    {
        if (_Dead) return;
        _Dead = true;
        _Camera?.ExpFX(_ExpForce);
        Blow();
        GameObject.Destroy(GameObject);
    }

    private void Blow()
    {
        if (_Explode is not null) GameObject.Instantiate(_Explode, Transform.Position, Quaternion.Identity);
        if (KillFlash.IsBig(_EnemyType)) _killFlash?.Killed(this, _Sprite);
    }

    // --- contacts ---

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.GameObject;
        if (obj.IsDestroyed) return;
        var seen = _touching.GetValueOrDefault(obj);
        _touching[obj] = seen + 1;
        if (seen > 0 || _Dead) return;
        switch (obj.Tag)
        {
            case Tags.Bullet:
                if (_BulletHit is not null) GameObject.Instantiate(_BulletHit, obj.Transform.Position, Quaternion.Identity);
                GameObject.Destroy(obj);
                Hit(1);
                break;
            case Tags.Rocket:
                if (obj.GetComponentInParent<HeroRocket>() is { } rocket)
                {
                    Hit(rocket._Demage);
                    rocket.Explode();
                }
                break;
            case Tags.Explode:
                if (obj.GetComponentInParent<Explode>() is { } blast) Hit(blast._Demage);
                break;
            case Tags.Napalm:
            case Tags.Fugas:
                Hit(100);
                break;
            case Tags.Player:
                obj.GetComponent<Dragonfly>()?.Hit(_HitForce, Transform.Position, Shooter.Of(this));
                if (IsBoss) Hit(0);
                else DeathNoScore();
                break;
            case Tags.Guest:
                obj.GetComponent<Objectives.Guest>()?.Hit(_HitForce * 10);
                if (!IsBoss) DeathNoScore();
                break;
            case Tags.Helper:
                obj.GetComponent<Objectives.Helper>()?.Hit(_HitForce * 10);
                if (!IsBoss) DeathNoScore();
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

    /// <summary>Leaving the view low, or anywhere while attacking, is getting away.</summary>
    protected override void OnBecameInvisible()
    {
        if (Transform.Position.Y >= LostBelow && !_Attack) return;
        if (!_Dead) _LAndB?.EnemyLost(_LostCont);
        GameObject.Destroy(GameObject);
    }

    // --- the boss life bar ---

    /// <summary>The first step of every boss's entry: shows "BossLives" and makes the present lives its 100 %.</summary>
    public void BossLives()
    {
        _BossLiveObj = GameObject.Find(ObjectNames.BossLives);
        if (_BossLiveObj is null) return;
        var bar = _BossLiveObj.Transform;
        if (bar.ChildCount > 0) bar.GetChild(0).GameObject.SetActive(true);
        if (bar.ChildCount > 1)
        {
            var fill = bar.GetChild(1).GameObject;
            fill.SetActive(true);
            _BossLIveFill = fill.GetComponent<Image>();
        }
        _BoosLiveValue = _Lives;
    }

    /// <summary>The bar goes with its boss: frame and strip hidden again, the strip full for the next one.</summary>
    private void HideBossLives()
    {
        if (!_BossLiveObj.Exists()) return;
        var bar = _BossLiveObj!.Transform;
        for (var i = 0; i < 2 && i < bar.ChildCount; i++) bar.GetChild(i).GameObject.SetActive(false);
        if (_BossLIveFill is not null) _BossLIveFill.FillAmount = 1f;
    }
}
