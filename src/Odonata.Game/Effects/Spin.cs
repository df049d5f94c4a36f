using Odonata.Engine;

namespace Odonata.Game.Effects;

/// <summary>Turns its object steadily about the screen axis, on the game clock or on real time.</summary>
public sealed class Spin : Behaviour
{
    public float DegreesPerSecond = 90f;
    /// <summary>Turns on unscaled time, so it goes on while the game is paused or a scene loads.</summary>
    public bool RealTime;

    protected override void Update()
    {
        var clock = GameObject.Engine.Clock;
        var time = RealTime ? clock.UnscaledTime : clock.GameTime;
        Transform.LocalRotation = MathUtil.RotationZ((float)(time * DegreesPerSecond % 360.0));
    }
}
