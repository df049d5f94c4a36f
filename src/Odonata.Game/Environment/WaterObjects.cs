using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Environment;

/// <summary>
/// A drifting thing that falls and turns; once it has left the view at the bottom it comes back
/// in above the top at a new place.
/// </summary>
public sealed class WaterObjects : Behaviour
{
    /// <summary>Range of the new x, (min, max).</summary>
    public Vector2 _RandomX = new(-2f, 2f);

    /// <summary>The y it comes back at.</summary>
    public float _YRange = 6.5f;

    /// <summary>The z it comes back at.</summary>
    public float _ZRange = 3f;

    /// <summary>Fall speed, units per second.</summary>
    public float _Speed = 1f;

    /// <summary>Range of the turn rate, degrees per second.</summary>
    public Vector2 _RandomRotate = new(5f, 10f);

    /// <summary>Seconds to wait below the view before coming back.</summary>
    public float _Delay;

    public Transform? _Object;

    /// <summary>The current turn rate.</summary>
    public float _Rotate;

    public Transform? _Camera;

    protected override void Awake()
    {
        _Object = Transform;
        _Rotate = GameRandom.Range(_RandomRotate.X, _RandomRotate.Y);
        _Camera = Camera.Main?.Transform;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var o = _Object ?? Transform;
        o.Position += new Vector3(0f, -_Speed * dt, 0f);
        o.Rotate(0f, 0f, _Rotate * dt);
    }

    protected override void OnBecameInvisible()
    {
        var cameraY = _Camera is { } c && !c.GameObject.IsDestroyed ? c.Position.Y : 0f;
        if ((_Object ?? Transform).Position.Y >= cameraY) return;
        if (_Delay != 0f) Invoke(nameof(Wrap), _Delay);
        else Wrap();
    }

    private void Wrap()
    {
        (_Object ?? Transform).Position = new Vector3(GameRandom.Range(_RandomX.X, _RandomX.Y), _YRange, _ZRange);
        _Rotate = GameRandom.Range(_RandomRotate.X, _RandomRotate.Y);
    }
}
