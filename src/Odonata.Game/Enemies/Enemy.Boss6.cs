using System.Numerics;
using Odonata.Engine;

namespace Odonata.Game.Enemies;

/// <summary>
/// The leader of the river, the final boss: always facing the hero, it hops from spot to spot
/// across the sky, and after about one hop in three fires a pair: a wavy spread or a straight pair.
/// </summary>
public sealed partial class Enemy
{
    /// <summary>A hop ends this close to its spot, across and up alone.</summary>
    public const float Boss6Near = 0.5f;

    public IEnumerator<Wait> GoBoss6()
    {
        BossLives();
        _Shadow = Transform.ChildCount > 5 ? Transform.GetChild(5) : null;
        var down = Descend();
        while (down.MoveNext()) yield return down.Current;
        yield return Wait.Seconds(0.5f);
        StartRoutine(Boss6Look());
        StartRoutine(Boss6Reposition());
    }

    public IEnumerator<Wait> Boss6Look()
    {
        while (Enabled)
        {
            FaceHero();
            PutShadow();
            yield return Wait.FixedStep;
        }
    }

    public IEnumerator<Wait> Boss6Reposition()
    {
        _NewPoint = new Vector3(GameRandom.Range(-2.1f, 2.1f), GameRandom.Range(0f, 3.7f), 0.5f);
        while (Vector2.Distance(new Vector2(Position.X, Position.Y), new Vector2(_NewPoint.X, _NewPoint.Y)) > Boss6Near)
        {
            MoveTowards(_NewPoint, _Speed);
            yield return Wait.FixedStep;
        }
        Log.Debug("Next !");
        yield return Wait.Seconds(0.05f);
        if (GameRandom.Range(0, 9) < 7) StartRoutine(Boss6Reposition());
        else StartRoutine(Boss6Attack());
    }

    public IEnumerator<Wait> Boss6Attack()
    {
        var up = Transform.Up;
        if (GameRandom.Range(0, 1) == 1)
        {
            BossShot(_BossBulet1, 1, up + new Vector3(-0.5f, 0f, 0f), 5, 6, true, 10);
            BossShot(_BossBulet1, 2, up + new Vector3(0.5f, 0f, 0f), 5, 7, true, 10);
        }
        else
        {
            BossShot(_BossBulet1, 3, up, 3, 6, false, 50);
            BossShot(_BossBulet1, 4, up, 3, 7, false, 50);
        }
        yield return Wait.Seconds(0.3f);
        StartRoutine(Boss6Reposition());
    }
}
