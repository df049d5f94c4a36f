/*
 * Holds the steps boss routines can share: a descent, a move to a random spot, and a shot with its
 * flash. Both moves are lazy sequences: nothing happens until a caller enumerates them and passes
 * on their waits.
 */
using System.Numerics;
using Odonata.Engine;

namespace Odonata.Game.Enemies;

// Stand-in until the shared boss moves land from the other half of the work.
public sealed partial class Enemy
{
    public Vector3 _NewPoint;

    private Transform? ChildAt(int i) => i < Transform.ChildCount ? Transform.GetChild(i) : null;

    private void PutShadow()
    {
        if (_Shadow is not null) _Shadow.LocalPosition = new Vector3(0.15f, -0.055f, 0.1f);
    }

    private void BossShot(Template? template, Transform? muzzle, Vector3 vector, int damage, int speed, bool wavy, int divisor)
    {
        var at = (muzzle ?? Transform).Position;
        // A null template fires nothing, yet the flash below still appears.
        Shoot(template, at, vector, damage, speed, wavy, divisor);
        if (_Fire is not null) GameObject.Instantiate(_Fire, at, Quaternion.Identity);
    }

    private IEnumerable<Wait> BossDescent()
    {
        // With _Speed at zero this never ends.
        while (Position.Y > 2.7f)
        {
            MoveDown(_Speed);
            yield return Wait.FixedStep;
        }
    }

    private IEnumerable<Wait> BossReposition(float pause)
    {
        _NewPoint = new Vector3(GameRandom.Range(-1.1f, 1.1f), GameRandom.Range(1f, 2.7f), 0.5f);
        // Squared limit: 1e-8 means a distance of 0.0001, reachable because MoveTowards never
        // overshoots.
        while (Vector3.DistanceSquared(Position, _NewPoint) > 1e-8f)
        {
            MoveTowards(_NewPoint, _Speed);
            FaceHero();
            PutShadow();
            yield return Wait.FixedStep;
        }
        // The hero may have moved during the last wait; nothing here turns the boss during the
        // pause.
        FaceHero();
        yield return Wait.Seconds(pause);
    }
}
