using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Enemies;

namespace Odonata.Game.Hero;

/// <summary>
/// A lightning arc that leaps from enemy to enemy among those already on screen, nearest first,
/// killing each one it reaches, then goes out. An enemy killed by other fire on the way is passed over.
/// </summary>
public sealed class ElectricArc : Behaviour
{
    /// <summary>Enemies above this have not come into view yet.</summary>
    public const float OnScreenBelow = 3.5f;

    public Transform? _Point;
    public Transform? _Centr;
    public Transform? _EnemysSpawner;
    public LineRenderer? _Line;
    public List<Texture> _Textures = new();
    public List<Transform> _Enemys = new();
    public Transform? _ToDestroy;

    // The life of each listed enemy: a flyer killed meanwhile may be out again as a new one, which the arc never saw.
    private readonly Dictionary<Transform, ObjectRef> _lives = new();

    protected override void Awake()
    {
        _Line = GetComponent<LineRenderer>();
        _EnemysSpawner = GameObject.Find(ObjectNames.EnemysSpawner)?.Transform;
    }

    protected override void Start()
    {
        _Point ??= Transform;
        _Centr ??= Transform;
        if (EnemyCount() == 0) return;
        StartRoutine(Chain());
    }

    /// <summary>Lists the spawner's children already on screen and tells how many.</summary>
    public int EnemyCount()
    {
        _Enemys.Clear();
        _lives.Clear();
        if (_EnemysSpawner is null || _EnemysSpawner.GameObject.IsDestroyed) return 0;
        for (var i = 0; i < _EnemysSpawner.ChildCount; i++)
            if (_EnemysSpawner.GetChild(i) is { GameObject.IsDestroyed: false } child && child.Position.Y < OnScreenBelow)
            {
                _Enemys.Add(child);
                _lives[child] = child.GameObject.Ref();
            }
        return _Enemys.Count;
    }

    /// <summary>The listed enemy nearest the arc's near end, not on top of it and not absurdly far; dead ones are dropped first.</summary>
    public Transform? NearEnemy()
    {
        _Enemys.RemoveAll(t => Gone(t) || (_lives.TryGetValue(t, out var life) && !life.Exists));
        if (_Centr is null) return null;
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var e in _Enemys)
        {
            var d = Vector3.Distance(e.Position, _Centr.Position);
            if (d > 0.05f && d < 100f && d < bestDistance)
            {
                best = e;
                bestDistance = d;
            }
        }
        return best;
    }

    private static bool Gone(Transform t) => t.GameObject.IsDestroyed || t.GameObject.GetComponent<Enemy>() is { _Dead: true };

    private IEnumerator<Wait> Chain()
    {
        _ToDestroy = NearEnemy();
        var shortest = 0.01f;
        var longest = 0.04f;
        while (_ToDestroy is not null)
        {
            var target = _ToDestroy;
            var n = GameRandom.Range(5, 9);
            var life = target.GameObject.Ref();
            for (var i = 0; i < n && !Gone(target) && life.Exists; i++)
            {
                _Point!.Position = target.Position;
                Draw();
                yield return Wait.Seconds(GameRandom.Range(shortest, longest));
            }
            // Killed by other fire on the way: the arc leaps on from where it is.
            if (!Gone(target) && life.Exists)
            {
                _Centr!.Position = target.Position;
                target.GameObject.GetComponent<Enemy>()?.Death();
            }
            _Enemys.Remove(target);
            _ToDestroy = _Enemys.Count == 0 ? null : NearEnemy();
            shortest = 0.04f;
            longest = 0.1f;
        }
        GameObject.Destroy(GameObject);
    }

    private void Draw()
    {
        if (_Line is null || _Centr is null || _Point is null) return;
        _Line.Enabled = true;
        _Line.PositionCount = 2;
        _Line.SetPosition(0, _Centr.Position + new Vector3(GameRandom.Range(-0.1f, 0.1f), GameRandom.Range(-0.1f, 0.1f), 0f));
        _Line.SetPosition(1, _Point.Position + new Vector3(GameRandom.Range(-0.1f, 0.1f), GameRandom.Range(-0.1f, 0.1f), 0f));
        if (_Textures.Count > 0) _Line.Texture = _Textures[GameRandom.Range(0, _Textures.Count - 1)];
    }
}
