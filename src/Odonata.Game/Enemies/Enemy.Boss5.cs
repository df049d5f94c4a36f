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

    /// <summary>Aiming or diving: what a player sees as the hornet's sting glowing.</summary>
    public bool Stinging { get; private set; }

    private ParticleSystem? StingVenom => Transform.ChildCount > 2 ? Transform.GetChild(2).GameObject.GetComponent<ParticleSystem>() : null;

    /// <summary>The hornet's pause before a plain shot, decided as the pause begins.</summary>
    public const float Boss5Aim = 0.3f;

    public IEnumerator<Wait> GoBoss5() => EntryDescent(1, Boss5Attack);

    public IEnumerator<Wait> Boss5Attack()
    {
        if (GameRandom.Range(0, 4) == 4)
        {
            StartRoutine(Boss5AttackSting());
            yield break;
        }
        Warn(TellLook.Charge, ChildOrSelf(0), Vector3.Zero, Boss5Aim, Boss5Aim);
        yield return Wait.Seconds(Boss5Aim);
        BossShot(_BossBulet1, 0, Transform.Up, 5, 7, false, 50);
        yield return Wait.Seconds(0.5f);
        StartRoutine(Boss5Reposition());
    }

    public IEnumerator<Wait> Boss5Reposition()
    {
        _Animator?.ResetTrigger("atack");
        ShadowAnimator?.ResetTrigger("atack");
        ShadowAnimator?.SetTrigger("fly");
        _Animator?.SetTrigger("fly");
        if (BossSound(0) is { } wings)
        {
            wings.Pitch = 1f;
            wings.Volume = 0.5f;
        }
        var move = RepositionMove();
        while (move.MoveNext()) yield return move.Current;
        yield return Wait.Seconds(0.05f);
        StartRoutine(Boss5Attack());
    }

    public IEnumerator<Wait> Boss5AttackSting()
    {
        Stinging = true;
        _Animator?.ResetTrigger("fly");
        ShadowAnimator?.ResetTrigger("fly");
        _Animator?.SetTrigger("atack");
        ShadowAnimator?.SetTrigger("atack");
        if (BossSound(0) is { } wings)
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
        BossSound(1)?.Play();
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
        BossSound(1)?.Stop();
        StingVenom?.Stop();
        Stinging = false;
        StartRoutine(Boss5Reposition());
    }
}
