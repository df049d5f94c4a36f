using System.Numerics;
using Odonata.Engine;
using Yield = Odonata.Engine.Wait;

namespace Odonata.Game.Effects;

/// <summary>
/// The pop-up of a panel (grow past its size, settle back) and its pop-away (grow a little, shrink
/// to nothing, switch off). One uniform scale, stepped every physics step.
/// </summary>
public sealed class ScaleEffect : Behaviour
{
    public float _Delay;
    public float _StartScale;
    public float _NormalScale = 1f;
    public float _OutScale = 1.1f;
    public float _TimeForEffect = 0.2f;
    public bool _Awake;
    public bool _OnEnable = true;
    public bool _ScaleDown;
    public float _DelayDown;
    public Transform? _Effect;

    /// <summary>The uniform scale as it is now.</summary>
    public float sc;

    /// <summary>Scale units one step moves, before the step length: the path up and back takes a fixed time.</summary>
    public float _value;

    protected override void OnEnable()
    {
        Prepare();
        if (_OnEnable) Invoke(Go, _Delay);
    }

    protected override void Start()
    {
        if (!_Awake) return;
        Prepare();
        Invoke(Go, _Delay);
    }

    private void Prepare()
    {
        _Effect ??= Transform;
        sc = _StartScale;
        Apply();
        _value = 1f / _TimeForEffect * ((2f * _OutScale - _StartScale - _NormalScale) / 50f);
    }

    /// <summary>Pops up from the current size past <see cref="_OutScale"/> to <see cref="_NormalScale"/>.</summary>
    public void Go()
    {
        StopAllRoutines();
        StartRoutine(ScaleUp());
    }

    /// <summary>Pops away: up to <see cref="_OutScale"/>, then down to <see cref="_StartScale"/>.</summary>
    public void Down()
    {
        StopAllRoutines();
        StartRoutine(ScaleUpDown());
    }

    public IEnumerator<Yield> ScaleUp()
    {
        while (true)
        {
            if (sc >= _OutScale)
            {
                StartRoutine(ScaleOut());
                yield break;
            }
            sc += Increment;
            Apply();
            yield return Yield.FixedStep;
        }
    }

    public IEnumerator<Yield> ScaleOut()
    {
        while (sc > _NormalScale)
        {
            sc -= Increment;
            Apply();
            yield return Yield.FixedStep;
        }
        sc = _NormalScale;
        Apply();
        if (_ScaleDown) Invoke(Down, _DelayDown);
    }

    public IEnumerator<Yield> ScaleUpDown()
    {
        while (true)
        {
            if (sc >= _OutScale)
            {
                StartRoutine(ScaleOutDown());
                yield break;
            }
            sc += Increment;
            Apply();
            yield return Yield.FixedStep;
        }
    }

    public IEnumerator<Yield> ScaleOutDown()
    {
        while (sc > _StartScale)
        {
            sc -= Increment;
            Apply();
            yield return Yield.FixedStep;
        }
        sc = _StartScale;
        Apply();
        if (_OnEnable) GameObject.SetActive(false);
    }

    private float Increment => _value * GameObject.Engine.Clock.FixedDeltaTime * 80f;

    private void Apply()
    {
        _Effect ??= Transform;
        _Effect.LocalScale = new Vector3(sc, sc, sc);
    }
}
