using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Engine.Storage;
using Odonata.Game.Enemies;
using Odonata.Game.Tests.Missions;

namespace Odonata.Game.Tests.Enemies;

/// <summary>The mission scene with its enemy spawner, and a way to put single enemies into it.</summary>
internal sealed class EnemyRig : IDisposable
{
    public EnemyRig(int level, Action<IPreferenceStore>? prefs = null, bool quiet = true, Action<Odonata.Engine.Engine>? setUp = null, string? start = null, bool god = false)
    {
        Mission = new MissionRig(p =>
        {
            p.SetInt("Level", level);
            prefs?.Invoke(p);
        }, setUp, god: god, start: start);
        Mission.Engine.RunFrame();
        if (!quiet) return;
        // No waves and no hero fire: only what the test puts in play.
        Spawner.StopAllRoutines();
        Mission.LB.StopFire();
    }

    public MissionRig Mission { get; }

    public Odonata.Engine.Engine Engine => Mission.Engine;

    public EnemysSpawner Spawner => Mission.Find("EnemysSpawner").GetComponent<EnemysSpawner>()!;

    public Core.LivesAndBonuses LB => Mission.LB;

    public double Now => Mission.Now;

    public void RunFor(double seconds) => Mission.RunFor(seconds);

    /// <summary>Runs until <paramref name="done"/> holds; fails after <paramref name="limit"/> seconds.</summary>
    public void RunUntil(Func<bool> done, double limit) => Mission.RunUntil(done, limit);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.RunFrame();
    }

    /// <summary>A copy of <paramref name="path"/> released by the spawner, standing at world <paramref name="at"/>.</summary>
    public Enemy Spawn(string path, Vector3 at)
    {
        var obj = GameObject.Instantiate(Templates.Load(path)!, Spawner.Transform);
        obj.Transform.Position = at;
        return obj.GetComponent<Enemy>()!;
    }

    /// <summary>A hero bullet just under <paramref name="enemy"/>; runs until it is gone.</summary>
    public void Shoot(Enemy enemy)
    {
        var bullet = GameObject.Instantiate(Templates.Load("Bullets/BuletSimple")!, enemy.Transform.Position - new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var end = Now + 1;
        while (!bullet.IsDestroyed && Now < end) Engine.RunFrame();
        Assert.True(bullet.IsDestroyed, "the bullet missed");
    }

    /// <summary>A bare trigger tagged <paramref name="tag"/> laid over <paramref name="enemy"/>, as napalm's fire or a mine would be.</summary>
    public GameObject Touch(Enemy enemy, string tag)
    {
        var obj = new GameObject(Engine, tag) { Tag = tag };
        obj.Transform.Position = enemy.Transform.Position;
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = 0.2f;
        return obj;
    }

    /// <summary>Enemies released by the spawner over the next <paramref name="seconds"/>: template name, game time first seen, local position then.</summary>
    public List<(string Name, EnemyType Kind, double At, Vector3 Local)> Releases(double seconds)
    {
        var seen = new Dictionary<long, (string, EnemyType, double, Vector3)>();
        var end = Now + seconds - 1e-9;
        var spawner = Spawner.Transform;
        while (Now < end)
        {
            Engine.RunFrame();
            for (var i = 0; i < spawner.ChildCount; i++)
            {
                var c = spawner.GetChild(i);
                if (c.GameObject.GetComponent<Enemy>() is not { } e) continue;
                seen.TryAdd(c.GameObject.InstanceId, (c.GameObject.Name, e._EnemyType, Now, c.LocalPosition));
            }
        }
        return seen.Values.OrderBy(v => v.Item3).ToList();
    }

    public void AssertClean() => Mission.AssertClean();

    public void Dispose() => Mission.Dispose();
}
