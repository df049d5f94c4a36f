using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Environment;

/// <summary>
/// One of the two river segments: once it has passed far enough below the view it jumps two
/// segment lengths up, so the pair leap-frog for ever. It can also let its fill flow.
/// </summary>
public sealed class RiverRePos : Behaviour
{
    /// <summary>Below this world y a segment is wholly out of view and jumps.</summary>
    public const float JumpBelow = -27f;

    /// <summary>Two segment lengths.</summary>
    public const float Jump = 2f * RiverStartPos.SegmentLength;

    /// <summary>How fast the fill flows, units per second, when it does.</summary>
    public const float FlowSpeed = 0.5f;

    public Transform? _Object;

    public ShapeRenderer? _Shape;

    /// <summary>Number of control points.</summary>
    public int _pos;

    /// <summary>The control points as they were when the segment was made.</summary>
    public Vector2[] _points = [];

    /// <summary>Let the fill flow down while the outline stays (set in the scene).</summary>
    public bool _MovableRiver;

    // How far the outline has been lifted against the object by the flow. The jump looks at the
    // outline, not at the object: the flow sinks the object faster than the outline, and a jump
    // timed by the object alone would snatch the river away while it is still on screen.
    private float _lifted;

    protected override void Awake()
    {
        _Object = Transform;
        _Shape = GetComponent<ShapeRenderer>();
        _pos = _Shape?.ControlPointCount ?? 0;
        _points = new Vector2[_pos];
        for (var i = 0; i < _pos; i++) _points[i] = _Shape!.GetControlPoint(i);
        StartRoutine(Check());
        if (_MovableRiver) StartRoutine(Go());
    }

    /// <summary>Sets the first two children moving and lets the fill flow.</summary>
    public void WaterGo()
    {
        for (var i = 0; i < 2 && i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponent<Transforming>() is { } mover) mover.Enabled = true;
        StartRoutine(Go());
    }

    private IEnumerator<Wait> Check()
    {
        while (true)
        {
            yield return Wait.FixedStep;
            if (!Enabled) yield break;
            var o = _Object ?? Transform;
            if (o.Position.Y + _lifted < JumpBelow) o.Position += new Vector3(0f, Jump, 0f);
        }
    }

    private IEnumerator<Wait> Go()
    {
        while (true)
        {
            yield return Wait.FixedStep;
            if (!Enabled) yield break;
            var step = FlowSpeed * Time.FixedDeltaTime;
            (_Object ?? Transform).Position -= new Vector3(0f, step, 0f);
            _lifted += step;
            if (_Shape is not { } shape) continue;
            for (var i = 0; i < shape.ControlPointCount; i++)
                shape.SetControlPoint(i, shape.GetControlPoint(i) + new Vector2(0f, step));
        }
    }
}
