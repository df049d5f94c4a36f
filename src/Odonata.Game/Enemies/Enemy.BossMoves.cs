using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Enemies;

/// <summary>
/// What the bosses share: the entry descent from above the view, the move to a fresh spot facing
/// the hero, the shadow's place, and shots that leave with a muzzle flash. Each boss's own
/// routines build on these.
/// </summary>
public sealed partial class Enemy
{
    /// <summary>The height at which a flying boss ends its entry descent.</summary>
    public const float EntryHeight = 2.7f;

    /// <summary>Where a boss's shadow child sits while it turns: down and right of it, the light being upper left.</summary>
    public static readonly Vector3 ShadowSpot = new(0.15f, -0.055f, 0.1f);

    /// <summary>The box a repositioning boss picks its next spot in, x and y (z is always 0.5).</summary>
    public const float SpotHalfWidth = 1.1f;
    public const float SpotLow = 1f;
    public const float SpotHigh = 2.7f;

    /// <summary>The spot a repositioning move is heading for.</summary>
    public Vector3 _NewPoint;

    /// <summary>A boss's way back, where it must return to (the hornet's dive).</summary>
    public Vector3 _OldPoint;

    /// <summary>What is left of the way to <see cref="_NewPoint"/>, for bosses that stop short of it.</summary>
    public float _Dist;

    /// <summary>Child <paramref name="index"/> of the boss, or the boss itself when the template has no such child.</summary>
    private Transform ChildOrSelf(int index) => index < Transform.ChildCount ? Transform.GetChild(index) : Transform;

    /// <summary>Puts the shadow child at <see cref="ShadowSpot"/>: after a turn it would swing round with the boss.</summary>
    private void PutShadow()
    {
        if (_Shadow is not null) _Shadow.LocalPosition = ShadowSpot;
    }

    /// <summary>
    /// The entry descent whole: the life bar, the shadow child, down to <see cref="EntryHeight"/>,
    /// half a second, then <paramref name="next"/>.
    /// </summary>
    /// <remarks>When <paramref name="next"/> opens with a shot from <paramref name="shotMuzzle"/>, that muzzle glows before it.</remarks>
    private IEnumerator<Wait> EntryDescent(int shadowChild, Func<IEnumerator<Wait>> next, int shotMuzzle = -1)
    {
        BossLives();
        _Shadow = shadowChild < Transform.ChildCount ? Transform.GetChild(shadowChild) : null;
        var down = Descend();
        while (down.MoveNext()) yield return down.Current;
        if (shotMuzzle >= 0) Warn(TellLook.Charge, ChildOrSelf(shotMuzzle), Vector3.Zero, 0.5f, StrikeTells.ChargeLead);
        yield return Wait.Seconds(0.5f);
        StartRoutine(next());
    }

    /// <summary>The descent alone, for a boss that does more round it: down by its speed each step while above <see cref="EntryHeight"/>.</summary>
    private IEnumerator<Wait> Descend()
    {
        while (Position.Y > EntryHeight)
        {
            MoveDown(_Speed);
            yield return Wait.FixedStep;
        }
    }

    /// <summary>
    /// At <paramref name="point"/>, to a hair: a boss flies as a child of the spawner, so its world
    /// position comes back through the parent's frame with rounding and may never equal the point.
    /// </summary>
    private bool Reached(Vector3 point) => Vector3.DistanceSquared(Position, point) <= 1e-8f;

    /// <summary>A fresh spot for a repositioning move: anywhere in the upper box, at z 0.5.</summary>
    private static Vector3 RepositionSpot() =>
        new(GameRandom.Range(-SpotHalfWidth, SpotHalfWidth), GameRandom.Range(SpotLow, SpotHigh), 0.5f);

    /// <summary>
    /// The repositioning move alone: picks <see cref="_NewPoint"/>, then each step closes on it by the
    /// boss's speed (never past it) facing the hero, shadow in place, until it is there, or within
    /// <paramref name="arriveWithin"/> of it; then faces the hero once more.
    /// </summary>
    /// <remarks>
    /// When a shot follows the arrival by <paramref name="shotAfter"/> seconds, its muzzle
    /// <paramref name="muzzle"/> glows for the last moments of the move: the move's end is known
    /// ahead, one step of the boss's speed at a time.
    /// </remarks>
    private IEnumerator<Wait> RepositionMove(float arriveWithin = 0f, float shotAfter = -1f, int muzzle = 0)
    {
        _NewPoint = RepositionSpot();
        _Dist = Vector3.Distance(_NewPoint, Position);
        var warned = shotAfter < 0f || _Speed <= 0f;
        while (arriveWithin > 0f ? _Dist > arriveWithin : !Reached(_NewPoint))
        {
            if (!warned)
            {
                var left = MathF.Ceiling(MathF.Max(0f, _Dist - arriveWithin) / (_Speed * Dt)) * Dt + shotAfter;
                if (left <= StrikeTells.ChargeLead)
                {
                    Warn(TellLook.Charge, ChildOrSelf(muzzle), Vector3.Zero, left, StrikeTells.ChargeLead);
                    warned = true;
                }
            }
            _Dist = MoveTowards(_NewPoint, _Speed);
            FaceHero();
            PutShadow();
            yield return Wait.FixedStep;
        }
        FaceHero();
    }

    /// <summary>
    /// The repositioning move whole: the move, <paramref name="pause"/> seconds, then
    /// <paramref name="next"/>, after stopping every routine of the boss when <paramref name="stopAll"/>.
    /// </summary>
    private IEnumerator<Wait> Reposition(float pause, Func<IEnumerator<Wait>> next, float arriveWithin = 0f, bool stopAll = false, int shotMuzzle = -1)
    {
        var move = RepositionMove(arriveWithin, shotMuzzle >= 0 ? pause : -1f, Math.Max(shotMuzzle, 0));
        while (move.MoveNext()) yield return move.Current;
        yield return Wait.Seconds(pause);
        if (stopAll) StopEverything();
        StartRoutine(next());
    }

    /// <summary>A copy of the muzzle flash <see cref="_Fire"/> at <paramref name="at"/>: every boss shot has one.</summary>
    private void MuzzleFlash(Vector3 at)
    {
        if (_Fire is not null) GameObject.Instantiate(_Fire, at, Quaternion.Identity);
    }

    /// <summary>
    /// A boss shot from <paramref name="muzzle"/> (a child index), flying against
    /// <paramref name="vector"/> with the given settings, and its muzzle flash.
    /// </summary>
    private GameObject? BossShot(Template? template, int muzzle, Vector3 vector, int damage, int speed, bool wavy, int divisor)
    {
        var at = ChildOrSelf(muzzle).Position;
        var shot = Shoot(template, at, vector, damage, speed, wavy, divisor);
        if (shot is not null) MuzzleFlash(at);
        return shot;
    }

    /// <summary>The boss's sound source number <paramref name="index"/>, in template order (its own first, then its children's), if it has one.</summary>
    private AudioSource? BossSound(int index)
    {
        GameObject.GetComponentsInChildren(_bossSounds, includeInactive: true);
        var source = index < _bossSounds.Count ? _bossSounds[index] : null;
        _bossSounds.Clear();
        return source;
    }

    /// <summary>The boss's particle effect number <paramref name="index"/> among its descendants, if it has one.</summary>
    private ParticleSystem? BossEffect(int index)
    {
        GameObject.GetComponentsInChildren(_bossEffects, includeInactive: true);
        var effect = index < _bossEffects.Count ? _bossEffects[index] : null;
        _bossEffects.Clear();
        return effect;
    }

    private readonly List<AudioSource> _bossSounds = new();
    private readonly List<ParticleSystem> _bossEffects = new();
}
