using System.Numerics;
using Odonata.Engine;

namespace Odonata.Game.Enemies;

/// <summary>
/// The ring of baked sand the leader of the sands throws out when it lands: shards every way at
/// once, evenly spaced from a random start so that no spot under it is always safe, then gone.
/// </summary>
public sealed class ImpactShards : Behaviour
{
    public const int Count = 12;
    public const int Speed = 3;

    public string _Shard = "";
    /// <summary>The boss whose slam threw them.</summary>
    public Shooter _From;

    protected override void Start()
    {
        var template = Templates.Load(_Shard);
        var at = Transform.Position;
        var start = GameRandom.Range(0f, MathF.Tau / Count);
        for (var i = 0; template is not null && i < Count; i++)
        {
            var a = start + i * MathF.Tau / Count;
            var copy = GameObject.Instantiate(template, at, Quaternion.Identity);
            if (copy.GetComponent<EnemyBulet>() is not { } shard) continue;
            shard._From = _From;
            // A projectile flies against its vector.
            shard.SetVector(new Vector3(-MathF.Cos(a), -MathF.Sin(a), 0f));
            shard.SetBullet(shard._Demage, Speed, false, 50);
        }
        GameObject.Destroy(GameObject);
    }
}
