using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Core;
using Odonata.Game.Enemies;
using Odonata.Game.Hero;
using Odonata.Game.Objectives;

namespace Odonata.Game.Automation;

/// <summary>
/// The autopilot of --bot: it looks at the sky as a player would and flies with a virtual finger on
/// the touch area, through the engine's input like any pointer. It never moves the hero or calls
/// the game itself, so what it shows is what a player could do.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>How fast the hero may be dragged: quick, but a finger's pace, not a jump.</summary>
    public const float HeroSpeed = 9f;

    /// <summary>How far ahead the dodging looks, in seconds.</summary>
    public const float Lookahead = 0.7f;

    private const float TimeStep = 0.05f;
    private const float RamHorizon = 0.25f;
    // The hero's hull, half its width and height.
    private static readonly Vector2 HeroHalf = new(0.42f, 0.5f);
    private const float Margin = 0.35f;
    // High in the box, where the rounds reach the rows from near the top of the view and so get
    // the most seconds at each; with nothing about, lower down.
    private const float PreferredY = -0.7f;
    private const float WaitingY = -3f;
    private const float BulletSpeed = 5f;
    private const float TapEvery = 0.3f;
    // Rounds a second the gun lands on a target under it, and where small beetles leave their row.
    private const float GunDamage = 12f;
    private const float DiveLine = -1.3f;

    // Where the finger rests relative to the hero: the finger travels half as far as the hero, so
    // with this anchor it stays in the middle of the screen, clear of the corner buttons.
    private static readonly Vector2 FingerOffset = new(0f, 0.5f);

    public Transform? _Hero;
    public Toch? _Toch;
    public Weapons? _Weapons;
    public Dragonfly? _Dragonfly;
    public LivesAndBonuses? _LAndB;
    public Vector2 _Goal;
    public Vector2 _Steer;
    public bool _Held;
    public float _NextTap;
    public int _Threats;
    private bool _censusDone;

    private readonly Queue<(PointerPhase Phase, Vector2 World)?> _pending = new();
    // Keyed by one life of an object: a recycled enemy must not inherit its last life's motion.
    private readonly Dictionary<ObjectRef, Vector2> _lastSeen = new();
    private readonly Dictionary<ObjectRef, Vector2> _seenNow = new();
    private readonly Dictionary<ObjectRef, Vector2> _velocity = new();
    private readonly Dictionary<ObjectRef, Vector2> _drift = new();
    private readonly Dictionary<ObjectRef, Vector2> _lastDrift = new();
    private readonly Dictionary<ObjectRef, float> _swing = new();
    private readonly Dictionary<ObjectRef, float> _lastSwing = new();
    private readonly List<Threat> _threats = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<GameObject> _tagged = new();
    private readonly List<GameObject> _rockets = new();
    private readonly List<Vector2> _candidates = new();
    // The guests and wingmen on their springs: where each is from the hero, its half size, how much its harm counts.
    private readonly List<(Vector2 Offset, Vector2 Half, float Worth)> _company = new();
    private Vector2 _anchorHero;
    private Engine.Engine? _engine;

    /// <summary>Something that hurts: its box now, how it moves, and how fast it grows on every side (the bat's rays do).</summary>
    private readonly record struct Threat(Vector2 Min, Vector2 Max, Vector2 Velocity, float Weight, float Horizon, bool Soft, float Grow = 0f)
    {
        // Everything the threat covers up to its horizon (and a step beyond, for the loop's last step).
        public Vector2 SweepMin { get; } = Min + Vector2.Min(Vector2.Zero, Velocity * (Horizon + TimeStep)) - new Vector2(Grow * (Horizon + TimeStep));
        public Vector2 SweepMax { get; } = Max + Vector2.Max(Vector2.Zero, Velocity * (Horizon + TimeStep)) + new Vector2(Grow * (Horizon + TimeStep));
    }

    protected override void Awake()
    {
        _engine = GameObject.Engine;
        _engine.InputPolled += Push;
    }

    protected override void OnDestroy()
    {
        if (_engine is not null) _engine.InputPolled -= Push;
    }

    protected override void Start()
    {
        var hero = GameObject.Find(ObjectNames.Dragonfly);
        _Hero = hero?.Transform;
        _Dragonfly = hero?.GetComponent<Dragonfly>();
        _Weapons = hero?.GetComponent<Weapons>();
        _Toch = GameObject.Find(ObjectNames.Toch)?.GetComponent<Toch>();
        _LAndB = hero?.GetComponent<LivesAndBonuses>();
    }

    // The finger's events of last frame's decision reach the input before the touch area reads it.
    private void Push(InputState input)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        PushNow(input);
        ThinkingTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private void PushNow(InputState input)
    {
        if (_pending.Count == 0) return;
        var step = _pending.Dequeue();
        if (step is not { } e) return;
        var camera = Camera.Main;
        if (camera is null) return;
        input.PushPointer(e.Phase, camera.WorldToCanvasPoint(new Vector3(e.World, 0f)));
    }

    /// <summary>What became of the enemies so far; the mission's record carries it to the report.</summary>
    public EnemyCensus Census { get; } = new();

    /// <summary>
    /// Stopwatch ticks spent deciding and pushing the finger: a player never runs the autopilot,
    /// so the benchmarks take its cost out of the game's.
    /// </summary>
    public long ThinkingTicks { get; private set; }

    protected override void Update()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Think();
        ThinkingTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private void Think()
    {
        // Counted until the mission's outcome is known, like the lost-enemy count, with one look
        // after it for what got away in the frame that ended it.
        if (!_censusDone)
        {
            Census.Look();
            if (_LAndB?.Record is { } record)
            {
                record.Census ??= Census;
                _censusDone = record.Outcome != MissionOutcome.None;
            }
        }
        if (_Hero is null || _Toch is null) return;
        var dt = Time.DeltaTime;
        var stopped = dt <= 0f;
        if (!_Toch.Enabled || !_Toch.GameObject.ActiveInHierarchy || _Dragonfly is { _Landing: true } || stopped)
        {
            // Landed, landing or paused: a lifted finger, nothing more.
            if (_Held && _pending.Count == 0 && !stopped) Lift();
            return;
        }
        if (_pending.Count > 0) return; // a tap or a fresh press is on its way

        var hero = new Vector2(_Hero.Position.X, _Hero.Position.Y);
        if (!_Held)
        {
            Press(hero);
            return;
        }
        // A shaken camera or a clamp can leave the hero off the finger's line: press again.
        if (Vector2.Distance(_Steer, hero) > 0.25f)
        {
            Lift();
            _pending.Enqueue(null);
            return;
        }

        See(dt);
        var place = SwitchedOnPlace();
        var aim = place ?? Aim(hero);
        _Goal = Choose(hero, aim, place is not null);
        var move = _Goal - _Steer;
        var most = HeroSpeed * dt;
        if (move.Length() > most) move = Vector2.Normalize(move) * most;
        if (move.LengthSquared() > 1e-8f)
        {
            _Steer = Clamp(_Steer + move);
            _pending.Enqueue((PointerPhase.Move, Finger(_Steer)));
        }

        if (place is null && WantsTap(hero)) Tap();
    }

    // --- the finger ---

    private Vector2 Finger(Vector2 heroTarget) => _anchorFinger + (heroTarget - _anchorHero) / 2f;

    private Vector2 _anchorFinger;

    private void Press(Vector2 hero)
    {
        _anchorHero = hero;
        _Steer = hero;
        _anchorFinger = hero / 2f + FingerOffset;
        _pending.Enqueue((PointerPhase.Down, _anchorFinger));
        _Held = true;
    }

    private void Lift()
    {
        _pending.Enqueue((PointerPhase.Up, Finger(_Steer)));
        _Held = false;
    }

    /// <summary>The selected weapon fires on a short tap: lift, touch and lift again, then hold on.</summary>
    private void Tap()
    {
        // The weapon's own cool-down, and never quicker than a finger taps.
        _NextTap = Time.GameTime + MathF.Max(TapEvery, _Toch?._WaitTime ?? 0f);
        var at = Finger(_Steer);
        _pending.Enqueue((PointerPhase.Up, at));
        _pending.Enqueue((PointerPhase.Down, at));
        _pending.Enqueue((PointerPhase.Up, at));
        _Held = false;
    }

    /// <summary>
    /// A tapped round is scarce, so it goes where the weaving rockets will cross a tough enemy that
    /// the rounds already on their way will not finish (a big beetle, a bee, a butterfly; not a tower
    /// beetle: it costs nothing when it goes), or, with rounds to spare, a group of smaller ones.
    /// </summary>
    internal bool WantsTap(Vector2 hero)
    {
        if (!TapReady()) return false;
        var perRound = MathF.Max(1f, _Weapons!._Demage);
        var inLine = 0;
        foreach (var obj in Tagged("Enemy"))
        {
            if (obj.GetComponent<Enemy>() is not { _Dead: false } enemy || enemy._EnemyType == EnemyType.TowerBag) continue;
            var p = obj.Transform.Position;
            if (p.Y < hero.Y + 0.5f || p.Y > hero.Y + 4.5f || p.Y > 4.6f) continue;
            if (MathF.Abs(MathF.Abs(p.X - hero.X) - Weave(p.Y - hero.Y)) > 0.3f) continue;
            if (RocketsUnder(new Vector2(p.X, p.Y)) * perRound >= enemy._Lives) continue;
            if (enemy._Lives >= ToughLives) return true;
            inLine++;
        }
        // With rounds to spare, a group across the rockets' way is worth one too.
        return inLine >= GroupSize && _Weapons._BulletsCoint > SpareRounds;
    }

    /// <summary>Enemies in the rockets' way that make a group worth a round, and the rounds kept back for tough ones.</summary>
    internal const int GroupSize = 3;

    internal const int SpareRounds = 30;

    /// <summary>
    /// How far to each side the weaving rockets are at <paramref name="up"/> above the hero: each
    /// steps aside by sin(climb) / range every physics step, so they spread to 2c and meet again
    /// after 2π of climb, with c = 1 / (range × speed × step).
    /// </summary>
    private float Weave(float up)
    {
        if (_Weapons is not { _ParV: > 0, _Speed: > 0 } w) return 0f;
        var c = 1f / (w._ParV * w._Speed * Time.FixedDeltaTime);
        return c * (1f - MathF.Cos(up));
    }

    private bool TapReady() =>
        Time.GameTime >= _NextTap && _Weapons is { _Automatic: false, _BulletsCoint: > 0 } && _Toch is { _MayToFire: true };

    /// <summary>Lives from which an enemy is worth a tapped round.</summary>
    internal const int ToughLives = 20;

    private int RocketsUnder(Vector2 at)
    {
        var n = 0;
        GameObject.FindGameObjectsWithTag(Tags.Rocket, _rockets);
        foreach (var r in _rockets)
        {
            var q = r.Transform.Position;
            if (q.Y < at.Y && MathF.Abs(q.X - at.X) < 0.5f) n++;
        }
        return n;
    }

    /// <summary>The active objects with <paramref name="tag"/>, in a list kept between calls: the autopilot looks every frame.</summary>
    private List<GameObject> Tagged(string tag)
    {
        GameObject.FindGameObjectsWithTag(tag, _tagged);
        return _tagged;
    }

    // --- what it sees ---

    private void See(float dt)
    {
        _threats.Clear();
        _boss = null;
        _seenNow.Clear();
        _velocity.Clear();
        _drift.Clear();
        _swing.Clear();
        AddTagged("BagBulet", dt, 1f, Lookahead);
        AddTagged("Ray", dt, 1.5f, Lookahead, RayGrowth);
        AddTagged("Demage", dt, 1.5f, Lookahead);
        // An enemy coming straight on is also in the line of fire: keep shooting, step aside late.
        AddTagged("Enemy", dt, 0.8f, RamHorizon);
        // A mine does the hero no harm, but a hull parked on it hides it from the gun that should blow it.
        AddTagged(Tags.Fugas, dt, 0.25f, RamHorizon);
        Company();
        AddDives();
        _lastSeen.Clear();
        foreach (var (k, v) in _seenNow) _lastSeen[k] = v;
        _lastDrift.Clear();
        foreach (var (k, v) in _drift) _lastDrift[k] = v;
        _lastSwing.Clear();
        foreach (var (k, v) in _swing) _lastSwing[k] = v;
        _Threats = _threats.Count;
    }

    private void AddTagged(string tag, float dt, float weight, float horizon, float grow = 0f)
    {
        foreach (var obj in Tagged(tag))
        {
            var enemy = obj.GetComponent<Enemy>();
            if (enemy is { _Dead: true }) continue;
            var p = obj.Transform.Position;
            var at = new Vector2(p.X, p.Y);
            _seenNow[obj.Ref()] = at;
            var v = _lastSeen.TryGetValue(obj.Ref(), out var was) && dt > 0f ? (at - was) / dt : Vector2.Zero;
            if (v.Length() > 20f) v = Vector2.Zero; // a jump, not a flight
            _velocity[obj.Ref()] = v;
            // The aim leads by the drift, not by a beetle's side-to-side wobble.
            _drift[obj.Ref()] = _lastDrift.TryGetValue(obj.Ref(), out var d) ? Vector2.Lerp(d, v, 0.08f) : Vector2.Zero;
            if (enemy is { _EnemyType: EnemyType.Fly }) Swing(obj, at, v);
            obj.GetComponentsInChildren(_colliders);
            var any = false;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in _colliders)
            {
                var b = c.Bounds;
                min = Vector2.Min(min, b.Min);
                max = Vector2.Max(max, b.Max);
                any = true;
            }
            _colliders.Clear();
            if (!any)
            {
                min = at - new Vector2(0.15f);
                max = at + new Vector2(0.15f);
            }
            // A weak enemy straight above meets the gun's whole stream before it can reach the hero.
            // (By the kind's number: the name test of IsBoss boxes the kind, every enemy every frame.)
            var soft = enemy is { _Lives: <= 5 } && enemy._EnemyType < EnemyType.Boss1;
            if (enemy is { IsBoss: true }) _boss = enemy;
            _threats.Add(new Threat(min, max, v, weight, horizon, soft, grow));
        }
    }

    /// <summary>A guest's life is the mission: what threatens it weighs more than a hit on the hero.</summary>
    internal const float GuestWorth = 4f;

    internal const float WingmanWorth = 0.6f;

    /// <summary>How fast the company keeps up with a dragged hero, as a share of the hero's pace.</summary>
    internal const float CompanyPace = 0.6f;

    // The company keeps its place beside the hero on stiff springs: wherever the hero goes, it goes
    // with the same offset, so the way is judged for each of them as for the hero.
    private void Company()
    {
        _company.Clear();
        if (_Hero is null) return;
        var hero = _Hero.Position;
        AddCompany(Tags.Guest, hero, GuestWorth);
        AddCompany(Tags.Helper, hero, WingmanWorth);
    }

    private void AddCompany(string tag, Vector3 hero, float worth)
    {
        foreach (var obj in Tagged(tag))
        {
            if (obj.GetComponent<Guest>() is { _Home: true } || obj.GetComponent<Helper>() is { _Home: true }) continue;
            var p = obj.Transform.Position - hero;
            var r = obj.GetComponent<CircleCollider2D>()?.Radius ?? 0.3f;
            _company.Add((new Vector2(p.X, p.Y), new Vector2(r), worth));
        }
    }

    /// <summary>How fast the hornet dives, and how far ahead its dive is looked at.</summary>
    private const float DiveSpeed = 12f;
    private const float DiveHorizon = 0.45f;

    /// <summary>
    /// A hornet whose sting glows is aiming at the hero, then diving where it aimed: its line is
    /// where it is about to be, so it counts as already flying down it.
    /// </summary>
    private void AddDives()
    {
        foreach (var obj in Tagged(Tags.Enemy))
        {
            if (obj.GetComponent<Enemy>() is not { _Dead: false, Stinging: true } hornet) continue;
            var p = obj.Transform.Position;
            var front = -new Vector2(hornet.Transform.Up.X, hornet.Transform.Up.Y);
            var half = new Vector2(0.6f);
            _threats.Add(new Threat(new Vector2(p.X, p.Y) - half, new Vector2(p.X, p.Y) + half, front * DiveSpeed, 2f, DiveHorizon, false));
        }
    }

    // A fly's sideways step follows sin y, so across its fall it traces x = a - c cos y with c set
    // by the step length; which way it swings shows once it is seen moving where sin y is not small.
    private void Swing(GameObject obj, Vector2 at, Vector2 v)
    {
        var had = _lastSwing.TryGetValue(obj.Ref(), out var c);
        var sin = MathF.Sin(at.Y);
        if (MathF.Abs(sin) > 0.25f && v.Y < -1f)
        {
            var size = 1f / (75f * Time.FixedDeltaTime);
            c = v.X / v.Y / sin > 0f ? size : -size;
            had = true;
        }
        if (had) _swing[obj.Ref()] = c;
    }

    private Vector2? SwitchedOnPlace()
    {
        foreach (var obj in Tagged("Place"))
        {
            if (obj.GetComponentInParent<PlaceX>() is { } place && place.IsOn())
            {
                var p = place.Transform.Position;
                return new Vector2(p.X, p.Y);
            }
        }
        return null;
    }

    /// <summary>
    /// Where to be to shoot: under the enemy whose escape the gun can best still prevent, led by
    /// where the rounds will meet it.
    /// </summary>
    private Vector2? Aim(Vector2 hero)
    {
        GameObject? best = null;
        var bestScore = float.MaxValue;
        var bestX = 0f;
        _shots.Clear();
        foreach (var b in Tagged("bullet"))
        {
            var q = b.Transform.Position;
            _shots.Add(new Vector2(q.X, q.Y));
        }
        foreach (var obj in Tagged("Enemy"))
        {
            if (!Shootable(obj, hero, out var enemy)) continue;
            var p = obj.Transform.Position;
            var at = new Vector2(p.X, p.Y);
            // Enough rounds already on their way: on to the next one while they fly.
            // (Not for a fly: it swings across the stream, and rounds under it now seldom meet it.)
            if (enemy._EnemyType != EnemyType.Fly && enemy._Lives <= InFlight(at)) continue;
            var x = enemy._EnemyType == EnemyType.Boss6 ? HopLead(obj, at, hero) : MeetX(obj, enemy, at, hero);
            var score = Urgency(obj, enemy, at, hero, x);
            if (float.IsNaN(score)) continue;
            if (obj == _target) score -= 0.6f;
            // Out of the rounds' reach from the firing line they fade before they get there: the
            // gun goes there only when nothing within reach needs it.
            if (at.Y > PreferredY + HeroHalf.Y + Bulet.GoneAt) score += OutOfReach;
            if (score >= bestScore) continue;
            bestScore = score;
            best = obj;
            bestX = x;
        }
        _target = best;
        if ((best is null || bestScore > SpareSlack) && Bonus(hero) is { } pod) return pod;
        if (best is null) return null;
        if (TapReady() && best.GetComponent<Enemy>() is { } tough && tough._Lives >= ToughLives && tough._EnemyType != EnemyType.TowerBag)
        {
            // A round is ready: step aside so one of the weaving rockets crosses it.
            var aside = Weave(best.Transform.Position.Y - PreferredY);
            if (aside > 0.3f)
            {
                var side = hero.X >= bestX ? 1f : -1f;
                if (bestX + side * aside > Toch.MaxX || bestX + side * aside < Toch.MinX) side = -side;
                bestX += side * aside;
            }
        }
        var y = best.GetComponent<Enemy>() is { IsBoss: true } boss ? StandUnder(boss) : StandUnder(best.Transform.Position.Y);
        return new Vector2(Math.Clamp(bestX, Toch.MinX, Toch.MaxX), y);
    }

    /// <summary>Seconds of slack on the most urgent enemy that leave time to shoot a bonus open.</summary>
    internal const float SpareSlack = 2.5f;

    /// <summary>Where to be to shoot the nearest bonus in the gun's reach open, when there is one.</summary>
    private Vector2? Bonus(Vector2 hero)
    {
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        foreach (var obj in Tagged(Tags.Bonus))
        {
            var p = obj.Transform.Position;
            // Within the rounds' reach from where the hero waits, and not yet past it.
            if (p.Y > PreferredY + Bulet.FadeFrom + 1.5f || p.Y < hero.Y + 0.8f || p.X < Toch.MinX || p.X > Toch.MaxX) continue;
            var d = MathF.Abs(p.X - hero.X) + MathF.Abs(p.Y - hero.Y) * 0.3f;
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = new Vector2(p.X, PreferredY);
        }
        return best;
    }

    /// <summary>
    /// Lower is sooner. The time to spare between killing it and losing it (a small beetle is lost
    /// to the gun once it dives off its row), less what killing it saves the lost-enemy count per
    /// second of gunfire: a fly costs seven for one round, a big beetle thirty-five for sixty.
    /// NaN when it is past saving.
    /// </summary>
    internal float Urgency(GameObject obj, Enemy enemy, Vector2 at, Vector2 hero, float meetX)
    {
        // A boss never gets away: it waits while the ones that can are seen to, then has the gun.
        if (enemy.IsBoss) return BossUrgency;
        var drift = _drift.GetValueOrDefault(obj.Ref());
        var darting = enemy._EnemyType is EnemyType.Fly or EnemyType.Mosquito;
        var fall = MathF.Max(0.3f, darting ? -_velocity.GetValueOrDefault(obj.Ref()).Y : -drift.Y);
        // Lost to the gun where it gets away, or where the hero, as low as it may go, can no longer shoot up at it.
        var line = enemy._EnemyType == EnemyType.BagSmall && !enemy._Attack ? DiveLine : MathF.Max(Enemy.LostBelow, Toch.MinY + 0.6f);
        var left = (at.Y - line) / fall;
        var gunTime = enemy._Lives / GunDamage + MathF.Abs(meetX - hero.X) / HeroSpeed;
        var kill = gunTime + (at.Y - hero.Y) / BulletSpeed;
        var slack = left - kill;
        if (slack < -1f) return float.NaN;
        // A tower beetle costs nothing when its tower takes it away, and a bee never leaves: their
        // gunfire is better spent first on what would count against the mission.
        if (enemy._EnemyType is EnemyType.TowerBag or EnemyType.Bee) return MathF.Min(slack, SlackHorizon) + StayerPatience;
        var saves = enemy._LostCont / (gunTime + 0.1f);
        return MathF.Min(slack, SlackHorizon) - ValueWeight * saves;
    }

    /// <summary>Slack beyond this counts as no hurry at all.</summary>
    internal const float SlackHorizon = 6f;

    /// <summary>How much later a target beyond the rounds' reach has the gun.</summary>
    internal const float OutOfReach = 1.5f;

    /// <summary>How much later than its slack says a tower beetle or a bee has the gun.</summary>
    internal const float StayerPatience = 1f;

    /// <summary>Seconds of slack a lost-enemy point saved per second of gunfire is worth.</summary>
    internal const float ValueWeight = 0.05f;

    /// <summary>Where the enemy will be across when the rounds reach it.</summary>
    private float MeetX(GameObject obj, Enemy enemy, Vector2 at, Vector2 hero)
    {
        var raw = _velocity.GetValueOrDefault(obj.Ref());
        var muzzle = hero.Y + HeroHalf.Y;
        var meet = MathF.Max(0f, at.Y - muzzle) / MathF.Max(1f, BulletSpeed - MathF.Min(raw.Y, 0f));
        if (enemy._EnemyType == EnemyType.Fly && _swing.TryGetValue(obj.Ref(), out var c))
        {
            // A fly swings on a set curve: x = a - c cos y, so it is met where that curve meets the stream.
            var y = at.Y + raw.Y * meet;
            return at.X - c * (MathF.Cos(y) - MathF.Cos(at.Y));
        }
        // Lead a darting one by its flight now, a slow one only by a real drift: chasing a wobble
        // throws the stream off a slow target.
        var trend = _drift.GetValueOrDefault(obj.Ref());
        var v = trend.Length() > 2.5f ? raw : MathF.Abs(trend.X) > 0.5f ? trend : Vector2.Zero;
        return at.X + v.X * MathF.Min(meet, 0.8f);
    }

    private static bool Shootable(GameObject obj, Vector2 hero, out Enemy enemy)
    {
        enemy = obj.GetComponent<Enemy>()!;
        if (enemy is null or { _Dead: true }) return false;
        var p = obj.Transform.Position;
        return p.Y <= 5.2f && p.Y >= hero.Y + 0.6f && p.X >= Toch.MinX - 0.3f && p.X <= Toch.MaxX + 0.3f;
    }

    private GameObject? _target;
    private readonly List<Vector2> _shots = new();

    private int InFlight(Vector2 at)
    {
        var n = 0;
        foreach (var q in _shots)
            if (q.Y < at.Y && MathF.Abs(q.X - at.X) < 0.13f) n++;
        return n;
    }

    // --- the choice ---

    private Vector2 Choose(Vector2 hero, Vector2? aim, bool landing)
    {
        _candidates.Clear();
        for (var i = 0; i <= 10; i++)
        for (var j = 0; j <= 5; j++)
            _candidates.Add(new Vector2(Toch.MinX + (Toch.MaxX - Toch.MinX) * i / 10f, Toch.MinY + (Toch.MaxY - Toch.MinY) * j / 5f));
        _candidates.Add(_Steer);
        if (aim is { } a)
        {
            _candidates.Add(Clamp(a));
            _candidates.Add(Clamp(new Vector2(a.X, hero.Y)));
        }
        var best = _Steer;
        var bestCost = float.MaxValue;
        foreach (var c in _candidates)
        {
            var cost = Danger(c);
            if (aim is { } t)
            {
                cost += (landing ? 4f : 2f) * MathF.Abs(c.X - t.X);
                cost += (landing ? 4f : 0.6f) * MathF.Abs(c.Y - t.Y);
            }
            else
            {
                // Nothing to shoot: wait low in the middle, with the most room to see what comes.
                cost += 0.5f * MathF.Abs(c.Y - WaitingY) + 0.3f * MathF.Abs(c.X);
            }
            cost += 0.3f * Vector2.Distance(c, _Steer);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = c;
            }
        }
        return best;
    }

    /// <summary>How close the way to <paramref name="to"/> runs past anything that hurts, over the next moments.</summary>
    private float Danger(Vector2 to)
    {
        var cost = Danger(_Steer, to, HeroHalf, 1f, true, HeroSpeed);
        // The company follows on its springs a little behind the finger.
        foreach (var (offset, half, worth) in _company) cost += Danger(_Steer + offset, to + offset, half, worth, false, HeroSpeed * CompanyPace);
        cost += BossReach(to);
        // Parked on the box's edge there is only one way out.
        var edge = MathF.Min(to.X - Toch.MinX, Toch.MaxX - to.X);
        if (edge < 0.3f) cost += (0.3f - edge) * 2f;
        return cost;
    }

    /// <summary>How far under a low target to follow it down: a slow one sinking past the usual line stays in the gun's reach.</summary>
    private const float FollowBelow = 2f;

    private static float StandUnder(float targetY) => Math.Clamp(MathF.Min(PreferredY, targetY - FollowBelow), Toch.MinY, PreferredY);

    // --- bosses ---

    /// <summary>Where a boss stands among the targets: after any enemy with less than this slack.</summary>
    internal const float BossUrgency = 2f;

    /// <summary>How far the bat's rays grow on each side, units a second: they swell by 0.7 of their size a second.</summary>
    private const float RayGrowth = 0.3f;

    /// <summary>The boss in the sky this frame, if any.</summary>
    private Enemy? _boss;

    /// <summary>
    /// How the autopilot fights a kind of boss: how far below it to hold the gun (time to see its
    /// shots coming), and the reach round it to keep out of whatever it faces (the frog's tongue).
    /// </summary>
    internal readonly record struct BossPlan(float Standoff, float KeepOut);

    internal static BossPlan PlanFor(EnemyType kind) => kind switch
    {
        // The tongue reaches three units from the frog's middle, whichever way it turns.
        EnemyType.Boss2 => new BossPlan(3.5f, 3.3f),
        // Its rays grow as they come: the further off, the sooner they are seen.
        EnemyType.Boss3 => new BossPlan(3f, 0f),
        // Never still: the nearer the gun, the fewer of its rounds reach where it was.
        EnemyType.Boss6 => new BossPlan(2.5f, 0f),
        _ => new BossPlan(3.5f, 0f),
    };

    /// <summary>
    /// The final boss is never still: it hops straight from spot to spot at its full speed and
    /// rests a twentieth of a second between. The gun goes where its hop takes it by the time the
    /// rounds get there, no further than a hop's length.
    /// </summary>
    private float HopLead(GameObject obj, Vector2 at, Vector2 hero)
    {
        var v = _velocity.GetValueOrDefault(obj.Ref());
        var meet = MathF.Max(0f, at.Y - hero.Y - HeroHalf.Y) / BulletSpeed;
        return at.X + Math.Clamp(v.X * meet, -HopReach, HopReach);
    }

    private const float HopReach = 1.5f;

    /// <summary>The height to hold under <paramref name="boss"/>: its standoff below it, no higher than the usual line.</summary>
    private static float StandUnder(Enemy boss) =>
        Math.Clamp(boss.Transform.Position.Y - PlanFor(boss._EnemyType).Standoff, Toch.MinY, PreferredY);

    /// <summary>What standing at <paramref name="to"/> costs for being within the boss's reach.</summary>
    private float BossReach(Vector2 to)
    {
        if (_boss is null || _boss.IsDestroyed) return 0f;
        var reach = PlanFor(_boss._EnemyType).KeepOut;
        if (reach <= 0f) return 0f;
        var p = _boss.Transform.Position;
        var gap = Vector2.Distance(to, new Vector2(p.X, p.Y)) - HeroHalf.Y - reach;
        return gap >= Margin ? 0f : 40f * MathF.Min(2f, (Margin - gap) / Margin);
    }

    /// <summary>The same for one body of half size <paramref name="half"/> going from <paramref name="from"/> to <paramref name="to"/>; <paramref name="gun"/> when the hero's stream is over it.</summary>
    private float Danger(Vector2 from, Vector2 to, Vector2 half, float worth, bool gun, float speed)
    {
        var path = to - from;
        var length = path.Length();
        var dir = length > 1e-5f ? path / length : Vector2.Zero;
        var cost = 0f;
        // Whatever the hero can reach on the way, grown by its half size and the margin: a threat
        // whose whole sweep stays out of it can add nothing, and most stay well out.
        var reachMin = Vector2.Min(from, to) - half - new Vector2(Margin);
        var reachMax = Vector2.Max(from, to) + half + new Vector2(Margin);
        foreach (var th in _threats)
        {
            if (th.SweepMin.X >= reachMax.X || th.SweepMax.X <= reachMin.X || th.SweepMin.Y >= reachMax.Y || th.SweepMax.Y <= reachMin.Y) continue;
            if (gun && th.Soft && th.Min.Y > to.Y + half.Y && MathF.Abs((th.Min.X + th.Max.X) / 2f - to.X) < 0.12f) continue;
            for (var t = 0f; t <= th.Horizon + 1e-4f; t += TimeStep)
            {
                var at = from + dir * MathF.Min(length, speed * t);
                var shift = th.Velocity * t;
                var grown = th.Grow * t;
                var dx = MathF.Max(0f, MathF.Max(th.Min.X - grown - half.X + shift.X - at.X, at.X - th.Max.X - grown - half.X - shift.X));
                var dy = MathF.Max(0f, MathF.Max(th.Min.Y - grown - half.Y + shift.Y - at.Y, at.Y - th.Max.Y - grown - half.Y - shift.Y));
                var gap = MathF.Sqrt(dx * dx + dy * dy);
                if (gap >= Margin) continue;
                var near = (Margin - gap) / Margin;
                cost += worth * th.Weight * 60f * near * near * (1.2f - t / th.Horizon);
            }
        }
        return cost;
    }

    private static Vector2 Clamp(Vector2 p) =>
        new(Math.Clamp(p.X, Toch.MinX, Toch.MaxX), Math.Clamp(p.Y, Toch.MinY, Toch.MaxY));
}
