using System.Numerics;
using Odonata.Engine;

namespace Odonata.Game.Effects;

/// <summary>A highlight stripe that sweeps across its button, rests, and sweeps again.</summary>
public sealed class ButtonFlash : Behaviour
{
    public float _Delay;

    /// <summary>Units per second along the stripe's local x.</summary>
    public float _SpeedFlash = 5f;

    /// <summary>Seconds of rest between sweeps.</summary>
    public float _Wait = 3f;

    /// <summary>Length of one sweep.</summary>
    public float _Xrange = 200f;

    public Vector3 _StartPos;
    public Transform? _Flash;

    protected override void Start()
    {
        _Flash ??= Transform;
        _StartPos = _Flash.LocalPosition;
        StartRoutine(Sweep());
    }

    private IEnumerator<Wait> Sweep()
    {
        var flash = _Flash!;
        yield return Wait.Seconds(_Delay);
        if (!Enabled) yield break;
        while (true)
        {
            while (flash.LocalPosition.X < _StartPos.X + _Xrange)
            {
                yield return Wait.FixedStep;
                flash.LocalPosition += new Vector3(_SpeedFlash * Time.FixedDeltaTime, 0f, 0f);
            }
            yield return Wait.Seconds(_Wait);
            flash.LocalPosition = _StartPos;
            if (!Enabled) yield break;
        }
    }
}
