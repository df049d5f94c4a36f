using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Enemies;

namespace Odonata.Game.Automation;

/// <summary>
/// Counts, by kind, what the enemies of a mission came to: released, shot down (or rammed), got
/// away, and where the hero's damage went. It only watches: each look it takes the enemies in play
/// and settles those that have gone since the last look, so it can check the mission's lost-enemy
/// count and tell a lost mission's story.
/// </summary>
public sealed class EnemyCensus
{
    public const int Kinds = 13;

    private sealed class Seen
    {
        public Enemy Enemy = null!;
        // Lives when first seen: what it takes to bring it down.
        public int Lives;
        public bool Visible;
    }

    private readonly Dictionary<GameObject, Seen> _alive = new();
    private readonly List<GameObject> _tagged = new();
    private readonly List<GameObject> _gone = new();
    private readonly Stack<Seen> _spare = new();
    private readonly HashSet<GameObject> _shots = new();
    private readonly List<GameObject> _shotsGone = new();

    public int[] Released { get; } = new int[Kinds];
    public int[] Killed { get; } = new int[Kinds];
    /// <summary>Got away without dying: counted lost, or a tower beetle blown up at the bottom.</summary>
    public int[] Escaped { get; } = new int[Kinds];
    public int[] LostAmount { get; } = new int[Kinds];
    /// <summary>Lives taken from enemies that died, and from enemies that got away anyway.</summary>
    public int[] DamageToKilled { get; } = new int[Kinds];
    public int[] DamageWasted { get; } = new int[Kinds];
    /// <summary>Escaped enemies that were never drawn in the view: no player could have seen them go.</summary>
    public int EscapedUnseen { get; private set; }
    /// <summary>Primary-gun rounds seen leaving the hero.</summary>
    public int Rounds { get; private set; }

    /// <summary>The last boss seen: its lives at the last look and when it came, or 0 and 0 if none came.</summary>
    public int BossLives { get; private set; }
    public int BossLivesAtStart { get; private set; }

    /// <summary>What the lost-enemy count should be: the amounts of the enemies that got past.</summary>
    public int LostTotal
    {
        get
        {
            var n = 0;
            for (var k = 0; k < Kinds; k++) if (k != (int)EnemyType.TowerBag) n += LostAmount[k];
            return n;
        }
    }

    public int Damage
    {
        get
        {
            var n = 0;
            for (var k = 0; k < Kinds; k++) n += DamageToKilled[k] + DamageWasted[k];
            return n;
        }
    }

    public void Look()
    {
        foreach (var (obj, s) in _alive)
        {
            if (!obj.IsDestroyed) continue;
            Settle(s);
            _gone.Add(obj);
        }
        foreach (var obj in _gone)
        {
            _spare.Push(_alive[obj]);
            _alive.Remove(obj);
        }
        _gone.Clear();

        GameObject.FindGameObjectsWithTag(Tags.Enemy, _tagged);
        foreach (var obj in _tagged)
        {
            if (obj.GetComponent<Enemy>() is not { } enemy) continue;
            if (!_alive.TryGetValue(obj, out var s))
            {
                s = _spare.Count > 0 ? _spare.Pop() : new Seen();
                s.Enemy = enemy;
                s.Lives = enemy._Lives;
                s.Visible = false;
                _alive[obj] = s;
                Released[(int)enemy._EnemyType]++;
            }
            if (!s.Visible && obj.GetComponent<SpriteRenderer>() is { IsVisible: true }) s.Visible = true;
            if (enemy.IsBoss)
            {
                BossLives = Math.Max(0, enemy._Lives);
                BossLivesAtStart = s.Lives;
            }
        }
        _tagged.Clear();

        foreach (var b in _shots) if (b.IsDestroyed) _shotsGone.Add(b);
        foreach (var b in _shotsGone) _shots.Remove(b);
        _shotsGone.Clear();
        GameObject.FindGameObjectsWithTag(Tags.Bullet, _tagged);
        foreach (var b in _tagged) if (_shots.Add(b)) Rounds++;
        _tagged.Clear();
    }

    private void Settle(Seen s)
    {
        var e = s.Enemy;
        var kind = (int)e._EnemyType;
        if (e._Dead)
        {
            if (e.IsBoss) BossLives = 0;
            Killed[kind]++;
            DamageToKilled[kind] += s.Lives;
        }
        else
        {
            Escaped[kind]++;
            if (e._EnemyType != EnemyType.TowerBag) LostAmount[kind] += e._LostCont;
            if (!s.Visible) EscapedUnseen++;
            DamageWasted[kind] += s.Lives - Math.Max(0, e._Lives);
        }
    }
}
