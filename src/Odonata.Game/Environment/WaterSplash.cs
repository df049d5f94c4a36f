using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Environment;

/// <summary>
/// A released patch with an outline: each copy gets its own wobble of the outline, and the copy
/// is removed once it has slid out of view below.
/// </summary>
public sealed class WaterSplash : Behaviour
{
    public ShapeRenderer? _Shape;

    public Transform? _Splash;

    public ShapeRenderer? _Spline;

    protected override void Awake()
    {
        _Splash = Transform;
        _Shape = GetComponent<ShapeRenderer>();
        _Spline = _Shape;
    }

    protected override void Start()
    {
        if (_Spline is not { } spline) return;
        for (var i = 0; i < spline.ControlPointCount; i++)
            spline.SetControlPoint(i, spline.GetControlPoint(i) + new Vector2(GameRandom.Range(-0.4f, 0.4f), GameRandom.Range(-0.4f, 0.4f)));
    }

    protected override void OnBecameInvisible()
    {
        // Out at the top or the sides it may still come into view.
        if ((_Splash ?? Transform).Position.Y < 0f) GameObject.Destroy(GameObject);
    }

    public void Stop() => StopAllRoutines();
}
