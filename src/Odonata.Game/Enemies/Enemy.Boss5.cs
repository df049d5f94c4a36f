using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Enemies;

/// <summary>
/// The giant hornet: it shoots from wherever it hovers, and one time in five it takes aim for 40
/// steps, locks on where the hero is then, dives there at twice its speed and flies back.
/// </summary>
public sealed partial class Enemy
{
    /// <summary>Steps the hornet takes to aim before its dive locks on.</summary>
    public const int Boss5AimSteps = 40;

    /// <summary>Where the hornet flies back to after its dive.</summary>
    public Vector3 _OldPoint;

    /// <summary>Aiming or diving: what a player sees as the hornet's sting glowing.</summary>
    public bool Stinging { get; private set; }

    // A boss flies as a child of the spawner: its world position comes back from the parent's
    // frame with rounding, so "there" is within a hair of the point, not equal to it.
    private bool Reached(Vector3 point) => Vector3.DistanceSquared(Position, point) <= 1e-8f;

    private ParticleSystem? StingVenom => ChildAt(2)?.GameObject.GetComponent<ParticleSystem>();

    public IEnumerator<Wait> GoBoss5()
    {
        BossLives();
        _Shadow = ChildAt(1);
        foreach (var w in BossDescent()) yield return w;
        yield return Wait.Seconds(0.5f);
        StartRoutine(Boss5Attack());
    }

    public IEnumerator<Wait> Boss5Attack()
    {
        if (GameRandom.Range(0, 4) == 4)
        {
            StartRoutine(Boss5AttackSting());
            yield break;
        }
        yield return Wait.Seconds(0.3f);
        BossShot(_BossBulet1, ChildAt(0), Transform.Up, 5, 7, false, 50);
        yield return Wait.Seconds(0.5f);
        StartRoutine(Boss5Reposition());
    }

    public IEnumerator<Wait> Boss5Reposition()
    {
        _Animator?.ResetTrigger("atack");
        ShadowAnimator?.ResetTrigger("atack");
        ShadowAnimator?.SetTrigger("fly");
        _Animator?.SetTrigger("fly");
        if (Voice(0) is { } wings)
        {
            wings.Pitch = 1f;
            wings.Volume = 0.5f;
        }
        foreach (var w in BossReposition(0.05f)) yield return w;
        StartRoutine(Boss5Attack());
    }

    public IEnumerator<Wait> Boss5AttackSting()
    {
        Stinging = true;
        _Animator?.ResetTrigger("fly");
        ShadowAnimator?.ResetTrigger("fly");
        _Animator?.SetTrigger("atack");
        ShadowAnimator?.SetTrigger("atack");
        if (Voice(0) is { } wings)
        {
            wings.Pitch = 1.1f;
            wings.Volume = 0.8f;
        }
        StingVenom?.Play();
        for (var i = 0; i < Boss5AimSteps; i++)
        {
            FaceHero();
            PutShadow();
            yield return Wait.FixedStep;
        }
        // Locked: where the hero is now, whatever it does next.
        _NewPoint = (_Hero?.Position ?? Position) + new Vector3(0f, 0f, 0.5f);
        _OldPoint = Position;
        Voice(1)?.Play();
        while (!Reached(_NewPoint))
        {
            MoveTowards(_NewPoint, 2f * _Speed);
            yield return Wait.FixedStep;
        }
        while (!Reached(_OldPoint))
        {
            MoveTowards(_OldPoint, 2f * _Speed);
            yield return Wait.FixedStep;
        }
        Voice(1)?.Stop();
        StingVenom?.Stop();
        Stinging = false;
        StartRoutine(Boss5Reposition());
    }
}
