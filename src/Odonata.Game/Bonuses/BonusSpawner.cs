using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Core;

namespace Odonata.Game.Bonuses;

/// <summary>
/// Releases the mission's bonuses at random, ever shorter intervals as the clock runs down, and from
/// level 9 on a floating mine every 40 to 59 seconds. What it releases becomes its child.
/// </summary>
public sealed class BonusSpawner : Behaviour
{
    /// <summary>Every kind a bonus can be.</summary>
    public static readonly string[] Kinds = ["WeaponX2", "WeaponAngle", "MonetSimple", "Lives", "MonetBig"];

    /// <summary>A health bonus only comes to a hero with at most this many lives.</summary>
    public const int HurtLives = 70;

    /// <summary>Mines come from the level after this one on.</summary>
    public const int LastLevelWithoutMines = 8;

    public Template? _Bonus;
    public Template? _Fugas;
    public Transform? _Spawner;
    public string[] _Names = Kinds;
    public LivesAndBonuses? _Bonuses;

    // A stream of its own, from the run's seed: the sky's bonuses replay with the seed, and leave
    // the enemy waves exactly as they would come without them.
    private RandomSource? _random;

    private RandomSource Random => _random ??= new RandomSource(GameObject.Engine.Random.Seed * 0x9E3779B97F4A7C15UL + 0xB0B5UL);

    protected override void Start()
    {
        _Bonuses = GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>();
        _Spawner = Transform;
        _Bonus = Templates.Load(ResourcePaths.Objects.Bonus);
        _Fugas = Templates.Load(ResourcePaths.Objects.Fugas);
        // The campaign level, also while another level is replayed.
        var level = GameObject.Engine.Prefs.GetInt(StoreKeys.Level, 1);
        if (level == 1) _Names = ["WeaponX2", "WeaponAngle", "MonetSimple", "Lives"];
        StartRoutine(Spawn());
        if (level > LastLevelWithoutMines) StartRoutine(FugasSpawn());
    }

    private IEnumerator<Wait> Spawn()
    {
        while (true)
        {
            if (!Enabled) yield break;
            var t = _Bonuses?.TimeSec() ?? 0;
            yield return Wait.Seconds(Random.Range(t / 6 + 10f, t / 6 + 20f));
            if (_Bonus is null) continue;
            var bonus = GameObject.Instantiate(_Bonus, _Spawner);
            bonus.Transform.LocalPosition = new Vector3(Random.Range(-2f, 2f), 0f, 0f);
            bonus.GetComponent<Bonus>()?.SetName(Draw());
        }
    }

    /// <summary>A kind from the list; a health bonus turns into coins late in the mission or for a hero who is not hurt.</summary>
    internal string Draw()
    {
        var name = _Names[Random.Range(0, _Names.Length - 1)];
        if (name != "Lives" || _Bonuses is null) return name;
        var early = _Bonuses.TimeSec() >= _Bonuses.TimeForLevel() / 2;
        return early && _Bonuses.Lives() <= HurtLives ? name : "MonetSimple";
    }

    private IEnumerator<Wait> FugasSpawn()
    {
        while (true)
        {
            if (!Enabled) yield break;
            yield return Wait.Seconds(Random.Range(40, 59));
            if (_Fugas is null) continue;
            var mine = GameObject.Instantiate(_Fugas, _Spawner);
            mine.Transform.LocalPosition = new Vector3(Random.Range(-1f, 1f), 0f, 0f);
        }
    }
}
