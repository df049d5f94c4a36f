/*
 * Moves its object down at Speed on each physics step, and sideways by the change in a sine wave.
 */
using System.Numerics;
using Odonata.Engine;

namespace Odonata.Game.Bonuses;

/// <summary>Drifts its object down the sky with a slow sideways sway, as if on the wind.</summary>
public sealed class Drift : Behaviour
{
    public float Speed = 0.6f;
    public float Sway = 0.25f;
    public float SwayPeriod = 4f;
    private float _age;
    private float _phase;

    /// <summary>
    /// Phase comes from the instance id, so objects spawned together sway out of step.
    /// </summary>
    protected override void Awake() => _phase = GameObject.InstanceId * 1.7f % MathF.Tau;

    protected override void FixedUpdate()
    {
        var dt = Time.FixedDeltaTime;
        var before = MathF.Sin(_age / SwayPeriod * MathF.Tau + _phase);
        _age += dt;
        var after = MathF.Sin(_age / SwayPeriod * MathF.Tau + _phase);
        var p = Transform.Position;
        // Adding only the sine's change keeps the spawn x; movement cut off at 2.6 is lost,
        // shifting the path inward.
        var x = Math.Clamp(p.X + Sway * (after - before), -2.6f, 2.6f);
        Transform.Position = new Vector3(x, p.Y - Speed * dt, p.Z);
    }
}
