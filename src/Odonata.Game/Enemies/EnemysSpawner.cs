using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.App;
using Odonata.Game.Core;
using Odonata.Game.Hero;

namespace Odonata.Game.Enemies;

/// <summary>
/// The mission's enemy spawner on "EnemysSpawner", above the top of the view: from the level it takes
/// the world's templates and the streams' timings, releases the streams until the time runs out,
/// then waits for a clear sky and brings the boss or the delivery point. Every enemy it releases is
/// its child.
/// </summary>
public sealed class EnemysSpawner : Behaviour
{
    /// <summary>Templates of one world: small beetle, fly slot, big beetle, bee, mosquito.</summary>
    private readonly record struct WorldSet(string LadyBag, string Fly, string Bag, string Bee, string Mosquito);

    private static readonly WorldSet[] Worlds =
    [
        new(ResourcePaths.Enemys.SwampBagM, ResourcePaths.Enemys.Fly, ResourcePaths.Enemys.SwampBagB, ResourcePaths.Enemys.SwampBee, ResourcePaths.Enemys.Mosquito),
        new(ResourcePaths.Enemys.StoneBagM, ResourcePaths.Enemys.Mouse, ResourcePaths.Enemys.StoneBagB, ResourcePaths.Enemys.StoneBee, ResourcePaths.Enemys.MosquitoBlack),
        new(ResourcePaths.Enemys.SandBagM, ResourcePaths.Enemys.Fly, ResourcePaths.Enemys.SandBagB, ResourcePaths.Enemys.SandBee, ResourcePaths.Enemys.MosquitoBlack),
        new(ResourcePaths.Enemys.OnionBagM, ResourcePaths.Enemys.Fly, ResourcePaths.Enemys.OnionBagB, ResourcePaths.Enemys.Bee, ResourcePaths.Enemys.Mosquito),
        new(ResourcePaths.Enemys.RiverBagM, ResourcePaths.Enemys.Fly, ResourcePaths.Enemys.RiverBagB, ResourcePaths.Enemys.RiverBee, ResourcePaths.Enemys.Mosquito),
    ];

    public const string LaserPath = ResourcePaths.Enemys.Laser;

    /// <summary>The world position the laser gate is released at, above the view.</summary>
    public static readonly Vector3 LaserStart = new(0f, 7f, 1f);

    public Template? _LadyBag;
    public Template? _Fly;
    public Template? _Bag;
    public Template? _Bee;
    public Template? _Mosquito;
    public Template? _Boss;
    public Template? _Laser;
    public Transform? _Spawner;
    public float _DelayLadyBag5;
    public float _DelayLadyBag3;
    public float _DelayBag;
    public float _DelayBee;
    public float _DelayFly;
    public float _DelayMosquito;
    public float _TimeLadyBag5;
    public float _TimeLadyBag3;
    public float _TimeBag;
    public float _TimeFly;
    public float _TimeBee;
    public float _TimeMosquito;
    public int _level = 1;
    public LivesAndBonuses? _LAndB;
    public AudioVolume? _Audio;
    public Transform? _SplashSpawner;
    public int _Def = 1;
    public bool _IsTest;

    /// <summary>
    /// How many times over each stream runs, the copies spread evenly through its interval. The
    /// game always flies 1; the benchmarks raise it, before the first frame, to load the scene twice as hard.
    /// </summary>
    public int Streams { get; set; } = 1;

    /// <summary>The boss template of a boss level, or null.</summary>
    public static string? BossPath(int level) => level switch
    {
        1 => ResourcePaths.Enemys.Boss1,
        4 => ResourcePaths.Enemys.Boss2,
        8 => ResourcePaths.Enemys.Boss3,
        12 => ResourcePaths.Enemys.Boss4,
        16 => ResourcePaths.Enemys.Boss5,
        20 => ResourcePaths.Enemys.Boss6,
        _ => null,
    };

    /// <summary>The world's five templates for a level 1 to 20: small beetle, fly slot, big beetle, bee, mosquito.</summary>
    public static IReadOnlyList<string> WorldTemplates(int level)
    {
        var w = Worlds[(int)Levels.NearestWorldOf(level)];
        return [w.LadyBag, w.Fly, w.Bag, w.Bee, w.Mosquito];
    }

    protected override void Awake()
    {
        _Spawner = Transform;
        _SplashSpawner = GameObject.Find(ObjectNames.SplashSpawner)?.Transform;
        var prefs = GameObject.Engine.Prefs;
        _level = Levels.InPlay(prefs);
        _Def = _level;
        Timings(_Def);
    }

    /// <summary>The twelve stream timings for level <paramref name="d"/>, with whole-number divisions, and the short missions' own.</summary>
    public void Timings(int d)
    {
        _DelayLadyBag5 = 4 - d / 10;
        _DelayLadyBag3 = 8 - d / 8;
        _DelayFly = 10 - d / 4;
        _DelayBag = 30 - d;
        _DelayMosquito = 5 - d / 6;
        _DelayBee = 13 - d / 40;
        _TimeLadyBag5 = 10 - d / 4;
        _TimeLadyBag3 = 10 - d / 4;
        _TimeFly = 15 - d / 2;
        _TimeBag = 30 - d;
        _TimeMosquito = 15 - d / 2;
        _TimeBee = 25 - d / 2;
        if (d is not (7 or 11 or 18)) return;
        _DelayLadyBag5 = 1;
        _DelayLadyBag3 = 3;
        _DelayBee = 4;
        _DelayMosquito = 3;
        // fly first, big beetle first; then between releases: five, three, big beetle, fly, bee, mosquito.
        (_DelayFly, _DelayBag, _TimeLadyBag5, _TimeLadyBag3, _TimeBag, _TimeFly, _TimeBee, _TimeMosquito) = d switch
        {
            7 => (6f, 10f, 5f, 3f, 10f, 4f, 8f, 2f),
            11 => (6f, 8f, 4f, 2f, 8f, 2f, 6f, 1f),
            _ => (3f, 8f, 4f, 2f, 7f, 2f, 5f, 1f),
        };
    }

    protected override void Start()
    {
        _LAndB = GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>();
        if (_level is >= 1 and <= 20)
        {
            var w = Worlds[(int)Levels.NearestWorldOf(_level)];
            _LadyBag = Templates.Load(w.LadyBag);
            _Fly = Templates.Load(w.Fly);
            _Bag = Templates.Load(w.Bag);
            _Bee = Templates.Load(w.Bee);
            _Mosquito = Templates.Load(w.Mosquito);
            if (_level >= 13) _Laser = Templates.Load(LaserPath);
            if (BossPath(_level) is { } boss) _Boss = Templates.Load(boss);
        }
        _Audio = Camera.Main?.GetComponent<AudioVolume>();
        _IsTest = GameObject.Engine.Prefs.GetInt(StoreKeys.Test, 0) == 1;
        if (_IsTest) return;

        for (var k = 0; k < Math.Max(1, Streams); k++)
        {
            var lag = (float)k / Math.Max(1, Streams);
            StartRoutine(LadyBag5(_DelayLadyBag5 + lag * _TimeLadyBag5));
            StartRoutine(LadyBag3(_DelayLadyBag3 + lag * _TimeLadyBag3));
            StartRoutine(Fly(_DelayFly + lag * _TimeFly));
            StartRoutine(Bag(_DelayBag + lag * _TimeBag));
            StartRoutine(Moquito(_DelayMosquito + lag * _TimeMosquito));
            if (_level >= 4) StartRoutine(Bee(_DelayBee + lag * _TimeBee));
        }
        if (_level >= 13) StartRoutine(LaserSpawn());
    }

    // --- the streams ---

    private IEnumerator<Wait> Stream(float first, Func<float> between, Action release)
    {
        yield return Wait.Seconds(first);
        while (Enabled)
        {
            release();
            yield return Wait.Seconds(between());
        }
    }

    public IEnumerator<Wait> LadyBag5(float first) => Stream(first, () => _TimeLadyBag5, LadyBagFive);

    public IEnumerator<Wait> LadyBag3(float first) => Stream(first, () => _TimeLadyBag3, LadyBagThree);

    public IEnumerator<Wait> Fly(float first) => Stream(first, () => _TimeFly, FlyPair);

    public IEnumerator<Wait> Bag(float first) =>
        Stream(first, () => _TimeBag, () => Release(_Bag, new Vector3(GameRandom.Range(-1.5f, 1.5f), 0f, 3f)));

    public IEnumerator<Wait> Bee(float first) =>
        Stream(first, () => _TimeBee, () => Release(_Bee, new Vector3(GameRandom.Range(-2f, 2f), 0f, 3f)));

    public IEnumerator<Wait> Moquito(float first) =>
        Stream(first, () => _TimeMosquito, () => Release(_Mosquito, new Vector3(GameRandom.Range(-3f, 3f), 0f, 1.5f)));

    /// <summary>Five small beetles in a V, the middle one lowest.</summary>
    public void LadyBagFive() => Formation(2);

    /// <summary>Three small beetles in a V.</summary>
    public void LadyBagThree() => Formation(1);

    private void Formation(int half)
    {
        var r = GameRandom.Range(-1f, 1f);
        for (var i = -half; i <= half; i++)
            Release(_LadyBag, new Vector3(r + 0.5f * i, 0.5f * Math.Abs(i), 1f));
    }

    private void FlyPair()
    {
        Release(_Fly, new Vector3(0.5f, 0f, 2.5f), 1);
        Release(_Fly, new Vector3(-0.5f, 0f, 2.5f), -1);
    }

    /// <summary>A copy of <paramref name="template"/> as a child of the spawner at a local position.</summary>
    private GameObject? Release(Template? template, Vector3 local, int? vector = null)
    {
        if (template is null) return null;
        var copy = GameObject.Instantiate(template, _Spawner);
        copy.Transform.LocalPosition = local;
        if (vector is { } v && copy.GetComponent<Enemy>() is { } enemy) enemy._vector = v;
        return copy;
    }

    /// <summary>The laser gate, once, 51 − 2L to 60 − 2L seconds in; not a child, so it never holds up the final phase.</summary>
    public IEnumerator<Wait> LaserSpawn()
    {
        yield return Wait.Seconds(GameRandom.Range(51 - 2 * _level, 60 - 2 * _level));
        if (_Laser is null) yield break;
        var gate = GameObject.Instantiate(_Laser, LaserStart, Quaternion.Identity);
        gate.Name = "Laser";
    }

    // --- the end of the mission ---

    /// <summary>The time is up: the streams end and the final phase begins; a laser gate flies off.</summary>
    public void StopSpawner(int level)
    {
        StopAllRoutines();
        Content.GameContent.ReadBossAhead(GameObject.Engine, level);
        StartRoutine(EnemyCkeck(level));
        if (GameObject.Find(ObjectNames.Laser)?.GetComponent<LaserBox>() is { } laser) laser.EndMission();
    }

    /// <summary>Waits for a sky clear of enemies and armed towers, then the boss or the delivery point.</summary>
    public IEnumerator<Wait> EnemyCkeck(int level)
    {
        var e = Count();
        while (e > 0)
        {
            yield return Wait.Seconds(0.3f);
            e = Count();
        }
        // The banner and the boss music come in every level, delivery point or boss.
        _Audio?.Boss();
        if (_LAndB is { _BossInLevel: false })
        {
            _LAndB.StopFire();
            GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<Weapons>()?.StopFire();
        }
        yield return Wait.Seconds(3f);
        BossSpawner(level);
    }

    private int Count() => (_Spawner?.ChildCount ?? 0) + Towers();

    /// <summary>Scenery towers that still carry their beetle (more than one child).</summary>
    public int Towers()
    {
        if (_SplashSpawner is null) return 0;
        var n = 0;
        for (var i = 0; i < _SplashSpawner.ChildCount; i++)
        {
            var t = _SplashSpawner.GetChild(i);
            if (t.GameObject.CompareTag(Tags.Tower) && t.ChildCount > 1) n++;
        }
        return n;
    }

    /// <summary>The boss with its escort streams; on the other levels the delivery point is switched on.</summary>
    public void BossSpawner(int level)
    {
        switch (level)
        {
            case 1:
            case 20:
                Release(_Boss, new Vector3(0f, 0f, 0.5f));
                break;
            case 4:
                Release(_Boss, new Vector3(0f, -2.5f, 4.5f));
                StartRoutine(Moquito(7f));
                StartRoutine(Fly(3f));
                break;
            case 8:
            case 12:
            case 16:
                Release(_Boss, new Vector3(0f, 0f, 0.5f));
                StartRoutine(Fly(3f));
                break;
        }
        if (_LAndB is { _BossInLevel: false }) _LAndB.PlaceOn();
    }
}
