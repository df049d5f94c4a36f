using Odonata.Engine;

namespace Odonata.Game.Enemies;

/// <summary>The giant beetle of the swamp: flies in, then shoots and moves to a fresh spot, over and over.</summary>
public sealed partial class Enemy
{
    /// <summary>Muzzles and shadow of the giant beetle's template, by child index.</summary>
    public const int Boss1SingleMuzzle = 0;
    public const int Boss1TwinLeft = 1;
    public const int Boss1TwinRight = 2;
    public const int Boss1ShadowChild = 3;

    public IEnumerator<Wait> GoBoss1() => EntryDescent(Boss1ShadowChild, Boss1Attack, Boss1SingleMuzzle);

    /// <summary>A twin shot that swings hard, or a single heavier one that swings gently; then the move.</summary>
    public IEnumerator<Wait> Boss1Attack()
    {
        var up = Transform.Up;
        if (GameRandom.Range(0, 1) == 1)
        {
            BossShot(_BossBulet2, Boss1TwinLeft, up, 3, 4, true, 10);
            BossShot(_BossBulet2, Boss1TwinRight, up, 3, 4, true, 10);
        }
        else
        {
            BossShot(_BossBulet1, Boss1SingleMuzzle, up, 5, 5, true, 50);
        }
        yield return Wait.Seconds(0.5f);
        StartRoutine(Boss1Reposition());
    }

    public IEnumerator<Wait> Boss1Reposition() => Reposition(0.1f, Boss1Attack, shotMuzzle: Boss1SingleMuzzle);
}
