using System.Numerics;
using Odonata.Engine;

namespace Odonata.Game.Environment;

/// <summary>
/// Moves an object steadily along world y and/or turns it, every physics step from its start until
/// <see cref="Stop"/> or until it is found disabled. The mission landscape rides on these.
/// </summary>
public sealed class Transforming : Behaviour
{
    public bool _IsRotate;

    /// <summary>Degrees per second about the object's own x, y and z.</summary>
    public Vector3 _Rotate;

    public bool _IsMove;

    /// <summary>Units per second along world y; negative moves down.</summary>
    public float _Speed = 0.5f;

    public Transform? _Object;

    private bool _stopped;

    protected override void Awake() => _Object ??= Transform;

    // Start waits for the component to be both active and enabled: a segment switched off in the
    // scene begins to move when it is switched on.
    protected override void Start()
    {
        if (_stopped) return;
        if (_IsMove) StartRoutine(Move());
        if (_IsRotate) StartRoutine(Turn());
    }

    /// <summary>Stops both motions for good.</summary>
    public void Stop()
    {
        _stopped = true;
        StopAllRoutines();
    }

    private IEnumerator<Wait> Move()
    {
        var target = _Object ?? Transform;
        while (true)
        {
            yield return Wait.FixedStep;
            if (!Enabled) yield break;
            target.Position += new Vector3(0f, _Speed * Time.FixedDeltaTime, 0f);
        }
    }

    private IEnumerator<Wait> Turn()
    {
        var target = _Object ?? Transform;
        while (true)
        {
            yield return Wait.FixedStep;
            if (!Enabled) yield break;
            target.Rotate(_Rotate * Time.FixedDeltaTime);
        }
    }
}
