/*
 * Runs one boss as a loop of routines: GoBoss4 leads to Boss4Attack, which leads to
 * Boss4Reposition and from there back to Boss4Attack. Each starts its successor as its last step,
 * so the phases follow one another. GoBoss4 has to come first because it sets _Shadow, whose
 * animator gets triggers alongside the boss's own.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Animation;

namespace Odonata.Game.Enemies;

/// <summary>
/// The leader of the sands: it drones in, then either winds up and fires its horn gun or rears up
/// and slams the sand, throwing dust and a ring of shards and shaking the camera, and moves on.
/// </summary>
public sealed partial class Enemy
{
    /// <summary>The scarab's wind-up before the gun, and before the slam lands.</summary>
    public const float Boss4GunWindUp = 0.3f;
    public const float Boss4SlamWindUp = 0.8f;

    /// <summary>
    /// Looked up afresh on each use, so it follows _Shadow; without a shadow or its animator it is
    /// null and the trigger calls are skipped.
    /// </summary>
    private Animator? ShadowAnimator => _Shadow?.GameObject.GetComponent<Animator>();

    public IEnumerator<Wait> GoBoss4()
    {
        BossLives();
        _Shadow = Transform.ChildCount > 1 ? Transform.GetChild(1) : null;
        _Animator?.ResetTrigger("atack1");
        _Animator?.ResetTrigger("atack2");
        ShadowAnimator?.ResetTrigger("atack1");
        ShadowAnimator?.SetTrigger("go");
        _Animator?.SetTrigger("go");
        BossSound(0)?.Play();
        // Stepped by hand inside this routine, so the wing sound stops and the attack starts only
        // once the descent has ended.
        var down = Descend();
        while (down.MoveNext()) yield return down.Current;
        BossSound(0)?.Stop();
        yield return Wait.Seconds(0.5f);
        StartRoutine(Boss4Attack());
    }

    public IEnumerator<Wait> Boss4Attack()
    {
        _Animator?.ResetTrigger("go");
        ShadowAnimator?.ResetTrigger("go");
        // Either bound can come up: 0 fires the gun, taking 0.3 + 0.5 = 0.8 seconds, and 1 slams,
        // taking 0.8 + 0.5 = 1.3.
        if (GameRandom.Range(0, 1) == 0)
        {
            _Animator?.SetTrigger("atack2");
            ShadowAnimator?.SetTrigger("atack2");
            yield return Wait.Seconds(Boss4GunWindUp);
            BossShot(_BossBulet1, 0, Transform.Up, 5, 7, false, 50);
            yield return Wait.Seconds(0.5f);
        }
        else
        {
            BossSound(1)?.Play();
            _Animator?.SetTrigger("atack1");
            ShadowAnimator?.SetTrigger("atack1");
            yield return Wait.Seconds(Boss4SlamWindUp);
            // Read after the wind-up, so dust and shards appear where child 2 is at that moment,
            // or at the boss if it has fewer than three children.
            var at = ChildOrSelf(2).Position;
            if (_BossBulet2 is not null) GameObject.Instantiate(_BossBulet2, at, Quaternion.Identity);
            if (_BossBulet3 is not null && GameObject.Instantiate(_BossBulet3, at, Quaternion.Identity).GetComponent<ImpactShards>() is { } ring)
                ring._From = Shooter.Of(this);
            _Camera?.Shake();
            yield return Wait.Seconds(0.5f);
        }
        StartRoutine(Boss4Reposition());
    }

    public IEnumerator<Wait> Boss4Reposition()
    {
        _Animator?.ResetTrigger("atack1");
        _Animator?.ResetTrigger("atack2");
        ShadowAnimator?.ResetTrigger("atack1");
        ShadowAnimator?.SetTrigger("go");
        _Animator?.SetTrigger("go");
        BossSound(0)?.Play();
        // With no shot delay passed, the move gives no muzzle glow.
        var move = RepositionMove();
        while (move.MoveNext()) yield return move.Current;
        yield return Wait.Seconds(0.1f);
        BossSound(0)?.Stop();
        StartRoutine(Boss4Attack());
    }
}
