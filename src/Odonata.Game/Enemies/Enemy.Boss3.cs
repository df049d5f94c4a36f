using Odonata.Engine;

namespace Odonata.Game.Enemies;

/// <summary>The leader of the rocks: flies in, then a wavy twin shot or a series of growing rays, and a move.</summary>
public sealed partial class Enemy
{
    /// <summary>Muzzles and shadow of the leader of the rocks, by child index.</summary>
    public const int Boss3RayMuzzle = 0;
    public const int Boss3TwinLeft = 1;
    public const int Boss3TwinRight = 2;
    public const int Boss3ShadowChild = 3;

    /// <summary>Rays in one series.</summary>
    public const int Boss3Rays = 5;

    /// <summary>The wait after ray <paramref name="i"/> of a series: each a little longer than the last.</summary>
    public static float Boss3RayWait(int i) => i / 80f + 0.1f;

    public IEnumerator<Wait> GoBoss3() => EntryDescent(Boss3ShadowChild, Boss3Attack, Boss3RayMuzzle);

    public IEnumerator<Wait> Boss3Attack()
    {
        var up = Transform.Up;
        if (GameRandom.Range(0, 1) == 1)
        {
            BossShot(_BossBulet2, Boss3TwinLeft, up, 3, 5, true, 60);
            BossShot(_BossBulet2, Boss3TwinRight, up, 3, 5, true, 60);
            yield return Wait.Seconds(0.5f);
        }
        else
        {
            BossSound(1)?.Play();
            for (var i = 0; i < Boss3Rays; i++)
            {
                // Each ray leaves along the boss's front as it is at that moment; rays have no flash.
                if (_BossBulet1 is not null)
                {
                    var ray = GameObject.Instantiate(_BossBulet1, ChildOrSelf(Boss3RayMuzzle).Position, Transform.Rotation);
                    if (ray.GetComponent<MouseRay>() is { } cast) cast._From = Shooter.Of(this);
                }
                yield return Wait.Seconds(Boss3RayWait(i));
            }
            yield return Wait.Seconds(0.5f);
        }
        StartRoutine(Boss3Reposition());
    }

    public IEnumerator<Wait> Boss3Reposition() => Reposition(0.1f, Boss3Attack, arriveWithin: 0.5f, stopAll: true, shotMuzzle: Boss3RayMuzzle);
}
