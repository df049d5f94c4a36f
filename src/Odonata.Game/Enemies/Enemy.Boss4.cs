using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Animation;
using Odonata.Engine.Audio;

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

    private Animator? ShadowAnimator => _Shadow?.GameObject.GetComponent<Animator>();

    private AudioSource? Voice(int index)
    {
        GameObject.GetComponents(_voices);
        var source = index < _voices.Count ? _voices[index] : null;
        _voices.Clear();
        return source;
    }

    private readonly List<AudioSource> _voices = new();

    public IEnumerator<Wait> GoBoss4()
    {
        BossLives();
        _Shadow = ChildAt(1);
        _Animator?.ResetTrigger("atack1");
        _Animator?.ResetTrigger("atack2");
        ShadowAnimator?.ResetTrigger("atack1");
        ShadowAnimator?.SetTrigger("go");
        _Animator?.SetTrigger("go");
        Voice(0)?.Play();
        foreach (var w in BossDescent()) yield return w;
        Voice(0)?.Stop();
        yield return Wait.Seconds(0.5f);
        StartRoutine(Boss4Attack());
    }

    public IEnumerator<Wait> Boss4Attack()
    {
        _Animator?.ResetTrigger("go");
        ShadowAnimator?.ResetTrigger("go");
        if (GameRandom.Range(0, 1) == 0)
        {
            _Animator?.SetTrigger("atack2");
            ShadowAnimator?.SetTrigger("atack2");
            yield return Wait.Seconds(Boss4GunWindUp);
            BossShot(_BossBulet1, ChildAt(0), Transform.Up, 5, 7, false, 50);
            yield return Wait.Seconds(0.5f);
        }
        else
        {
            Voice(1)?.Play();
            _Animator?.SetTrigger("atack1");
            ShadowAnimator?.SetTrigger("atack1");
            yield return Wait.Seconds(Boss4SlamWindUp);
            var at = (ChildAt(2) ?? Transform).Position;
            if (_BossBulet2 is not null) GameObject.Instantiate(_BossBulet2, at, Quaternion.Identity);
            if (_BossBulet3 is not null) GameObject.Instantiate(_BossBulet3, at, Quaternion.Identity);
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
        Voice(0)?.Play();
        foreach (var w in BossReposition(0.1f)) yield return w;
        Voice(0)?.Stop();
        StartRoutine(Boss4Attack());
    }
}
