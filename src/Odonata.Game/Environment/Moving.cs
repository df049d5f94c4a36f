using System.Numerics;
using Odonata.Engine;

namespace Odonata.Game.Environment;

/// <summary>Sinks an object slowly down the world, every physics step.</summary>
public sealed class Moving : Behaviour
{
    /// <summary>Units per second, downwards.</summary>
    public float _Speed = 0.03f;

    public Transform? _Object;

    protected override void Awake() => _Object ??= Transform;

    protected override void FixedUpdate()
    {
        var target = _Object ?? Transform;
        target.Position -= new Vector3(0f, _Speed * Time.FixedDeltaTime, 0f);
    }
}
