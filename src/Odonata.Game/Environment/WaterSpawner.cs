using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Core;

namespace Odonata.Game.Environment;

/// <summary>
/// "SplashSpawner": sits above the view and releases the world's scenery as its children at
/// random intervals and random x (patches, stone groups, two streams of shore objects and, on some
/// levels, the enemy towers). The copies move down on their own.
/// </summary>
public sealed class WaterSpawner : Behaviour
{
    /// <summary>Below this many seconds left no more towers come: one released later would still be on screen at the end.</summary>
    public const int LastTowerSeconds = 48;

    /// <summary>Seconds between patches, (min, max).</summary>
    public Vector2 _SplashDelay = new(3f, 5f);

    public Vector2 _StonesDelay = new(18f, 24f);

    /// <summary>Seconds between shore objects, both streams.</summary>
    public Vector2 _ObjectDelay = new(18f, 24f);

    /// <summary>Seconds between towers; set per level.</summary>
    public Vector2 _TowerDelay = new(18f, 24f);

    public Template? _Splash;
    public Template? _Stones;
    public Template? _Object;
    public Template? _Object2;
    public Template? _Tower;

    public Transform? _Spawner;

    public bool _Rotate;
    public bool _Rotate2;

    /// <summary>The mission controller on "Dragonfly"; none in the menu.</summary>
    public LivesAndBonuses? _LAndB;

    /// <summary>Picks the looks of the copies, from numbers of its own.</summary>
    private SceneryDresser? _dresser;

    private static readonly Dictionary<int, Vector2> TowerDelays = new()
    {
        [3] = new(35, 40), [4] = new(35, 40), [6] = new(40, 45), [7] = new(30, 35), [8] = new(25, 30),
        [9] = new(30, 40), [12] = new(25, 30), [13] = new(30, 40), [14] = new(25, 30), [17] = new(30, 40),
        [18] = new(25, 30),
    };

    /// <summary>The tower delay range of a level, or null for a level without towers.</summary>
    public static Vector2? TowerDelayFor(int level) => TowerDelays.TryGetValue(level, out var d) ? d : null;

    protected override void Start()
    {
        _Spawner = Transform;
        // No hero (the menu) leaves it empty: no clock, so no towers.
        _LAndB = GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>();

        var menu = Terrain.IsMenu(GameObject);
        var level = menu ? 0 : Levels.InPlay(GameObject.Engine.Prefs);
        _dresser = new SceneryDresser(GameObject.Engine.Random.Seed, level);
        if (menu)
        {
            _Splash = Templates.Load(ResourcePaths.Environment.StonesRiver);
            _Stones = Templates.Load(ResourcePaths.Environment.StonesRiver2);
        }
        else
        {
            switch (Levels.WorldOf(level))
            {
                case World.Swamp:
                    Choose(ResourcePaths.Environment.WaterSplash, ResourcePaths.Environment.Stones, ResourcePaths.Environment.Tree, ResourcePaths.Environment.Torf, ResourcePaths.Environment.TowerSwamp);
                    _Rotate = true;
                    _Rotate2 = true;
                    ObjectSpawn();
                    ObjectSpawn2();
                    break;
                case World.Rocks:
                    Choose(ResourcePaths.Environment.StoneSplash, ResourcePaths.Environment.StonesStone, ResourcePaths.Environment.Skelet, ResourcePaths.Environment.StoneTree, ResourcePaths.Environment.TowerStone);
                    _Rotate = false;
                    _Rotate2 = false;
                    ObjectSpawn2();
                    ObjectSpawn();
                    break;
                case World.Sands:
                    Choose(ResourcePaths.Environment.SandSplash, ResourcePaths.Environment.SandSplash2, ResourcePaths.Environment.Palm, ResourcePaths.Environment.SandTree, ResourcePaths.Environment.TowerSand);
                    _Rotate = false;
                    _Rotate2 = false;
                    ObjectSpawn();
                    ObjectSpawn2();
                    break;
                case World.Meadows:
                    Choose(ResourcePaths.Environment.OnionSplash, ResourcePaths.Environment.OnionSplash2, ResourcePaths.Environment.Kust, null, ResourcePaths.Environment.TowerOnion);
                    _Rotate = false;
                    ObjectSpawn();
                    break;
                case World.River:
                    Choose(ResourcePaths.Environment.StonesRiver, ResourcePaths.Environment.StonesRiver2, null, null, ResourcePaths.Environment.TowerRiver);
                    break;
                default:
                    // A level outside the campaign: nothing is loaded, nothing is made.
                    return;
            }
            if (TowerDelayFor(level) is { } delay && _LAndB is not null)
            {
                _TowerDelay = delay;
                Invoke(nameof(TowerSpawn), GameRandom.Range(3, 4));
            }
        }

        SplashSpawn();
        Invoke(nameof(StonesSpawn), GameRandom.Range(5, 7));
        for (var i = 0; i < 3; i++)
        {
            Dress(Release(_Splash, new Vector3(GameRandom.Range(-2f, 2f), GameRandom.Range(-12f, 0f), 6f)));
            if (Release(_Stones, new Vector3(GameRandom.Range(-2f, 2f), GameRandom.Range(-12f, 0f), 6.2f)) is { } stones)
            {
                Turn(stones.Transform);
                Dress(stones);
            }
        }
    }

    private void Choose(string splash, string stones, string? first, string? second, string tower)
    {
        _Splash = Templates.Load(splash);
        _Stones = Templates.Load(stones);
        _Object = first is null ? null : Templates.Load(first);
        _Object2 = second is null ? null : Templates.Load(second);
        _Tower = Templates.Load(tower);
    }

    /// <summary>Cancels every scheduled release and stops the spawner's routines.</summary>
    public void Stop()
    {
        CancelInvoke();
        StopAllRoutines();
    }

    // --- the release calls ---

    private void SplashSpawn()
    {
        Dress(Release(_Splash, new Vector3(GameRandom.Range(-2f, 2f), 0f, 6f)));
        Invoke(nameof(SplashSpawn), Between(_SplashDelay));
    }

    private void StonesSpawn()
    {
        if (Release(_Stones, new Vector3(GameRandom.Range(-2f, 2f), 0f, 6.2f)) is { } copy)
        {
            Turn(copy.Transform);
            Dress(copy);
        }
        Invoke(nameof(StonesSpawn), Between(_StonesDelay));
    }

    private void ObjectSpawn()
    {
        Release(_Object, new Vector3(GameRandom.Range(-2f, 2f), GameRandom.Range(-6f, 0f), 5.5f));
        if (Release(_Object, new Vector3(GameRandom.Range(-2f, 2f), GameRandom.Range(-13f, -6f), 5.5f)) is { } lower)
        {
            if (_Rotate) Turn(lower.Transform);
            Size(lower.Transform);
        }
        Invoke(nameof(NewObjectSpawn), Between(_ObjectDelay));
    }

    private void NewObjectSpawn()
    {
        if (Release(_Object, new Vector3(GameRandom.Range(-2f, 2f), 0f, 5.5f)) is { } copy)
        {
            if (_Rotate) Turn(copy.Transform);
            Size(copy.Transform);
        }
        Invoke(nameof(NewObjectSpawn), Between(_ObjectDelay));
    }

    private void ObjectSpawn2()
    {
        Release(_Object2, new Vector3(GameRandom.Range(-2f, 2f), GameRandom.Range(-6f, 0f), 5.5f));
        if (Release(_Object2, new Vector3(GameRandom.Range(-2f, 2f), GameRandom.Range(-13f, -6f), 5.5f)) is { } lower)
        {
            if (_Rotate2) Turn(lower.Transform);
            Size(lower.Transform);
        }
        Invoke(nameof(NewObjectSpawn2), Between(_ObjectDelay));
    }

    private void NewObjectSpawn2()
    {
        if (Release(_Object2, new Vector3(GameRandom.Range(-2f, 2f), 0f, 5.5f)) is { } copy)
        {
            if (_Rotate2) Turn(copy.Transform);
            Size(copy.Transform);
        }
        Invoke(nameof(NewObjectSpawn2), Between(_ObjectDelay));
    }

    private void TowerSpawn()
    {
        // Without a clock there is nothing to count down: no towers.
        if (_LAndB is null || !_LAndB.Exists()) return;
        // Too late in the mission: towers stop for good.
        if (_LAndB.TimeSec() < LastTowerSeconds) return;
        if (Release(_Tower, new Vector3(GameRandom.Range(-2f, 2f), 0f, 5f)) is { } tower && tower.Transform.ChildCount > 0)
            Turn(tower.Transform.GetChild(0));
        Invoke(nameof(TowerSpawn), Between(_TowerDelay));
    }

    // --- helpers ---

    private GameObject? Release(Template? template, Vector3 local)
    {
        if (template is null) return null;
        var copy = GameObject.Instantiate(template, _Spawner ?? Transform);
        copy.Transform.LocalPosition = local;
        return copy;
    }

    /// <summary>A look for a patch or stone group that none near it wears (after its turn is set).</summary>
    private void Dress(GameObject? copy)
    {
        if (copy is not null) _dresser?.Dress(copy, _Spawner ?? Transform);
    }

    private static float Between(Vector2 range) => GameRandom.Range(range.X, range.Y);

    private static void Turn(Transform t) =>
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, GameRandom.Range(0f, 360f) * MathF.PI / 180f);

    private static void Size(Transform t)
    {
        var s = GameRandom.Range(0.7f, 1.2f);
        t.LocalScale = new Vector3(s, s, 1f);
    }
}
