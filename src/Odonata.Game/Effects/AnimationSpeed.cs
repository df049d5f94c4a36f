using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Animation;

namespace Odonata.Game.Effects;

/// <summary>Plays the element's animation at a set speed and bobs it up and down, resting at the top when fast.</summary>
public sealed class AnimationSpeed : Behaviour
{
    /// <summary>Animation speed, and the factor on the bobbing speed.</summary>
    public float _Speed = 1f;

    /// <summary>Bob height in world units.</summary>
    public float _JumpHight = 1f;

    public Animator? _Animator;
    public Transform? _Bag;
    public float _StartY;

    protected override void Start()
    {
        _Animator ??= GetComponent<Animator>();
        if (_Animator is not null) _Animator.Speed = _Speed;
        _Bag ??= Transform;
        _StartY = _Bag.Position.Y;
        StartRoutine(Bob());
    }

    private IEnumerator<Wait> Bob()
    {
        var bag = _Bag!;
        while (true)
        {
            if (!Enabled) yield break;
            var waited = false;
            while (bag.Position.Y < _StartY + _JumpHight)
            {
                yield return Wait.FixedStep;
                waited = true;
                bag.Position += new Vector3(0f, Step, 0f);
            }
            if (_Speed > 1f)
            {
                yield return Wait.Seconds((_Speed - 1f) * 0.3f);
                waited = true;
            }
            while (bag.Position.Y > _StartY)
            {
                yield return Wait.FixedStep;
                waited = true;
                bag.Position -= new Vector3(0f, Step, 0f);
            }
            // A height of 0 (or less) gives a cycle with nothing to do; without a wait it would spin the frame forever.
            if (!waited) yield return Wait.FixedStep;
        }
    }

    private float Step => _JumpHight * 3.3f * _Speed * Time.FixedDeltaTime;
}
