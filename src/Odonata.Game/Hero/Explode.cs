/*
 * Widens the attached circle collider once per physics step, from the radius it already has until
 * it reaches the set one, then disables only the collider, leaving the object in place.
 */
using Odonata.Engine;
using Odonata.Engine.Physics;

namespace Odonata.Game.Hero;

/// <summary>A blast, tagged "Explode": its damaging circle grows to its radius and then goes out.</summary>
public sealed class Explode : Behaviour
{
    public float _Radius = 1f;
    public float _Speed = 5f;
    public int _Demage = 10;
    public CircleCollider2D? _Collider;

    protected override void Awake() => _Collider = GetComponent<CircleCollider2D>();

    protected override void Start() => StartRoutine(Grow());

    public int Demage() => _Demage;

    private IEnumerator<Wait> Grow()
    {
        if (_Collider is null) yield break;
        while (_Collider.Radius < _Radius)
        {
            // The last step may overshoot the target by less than one step's growth.
            _Collider.Radius += _Speed * Time.FixedDeltaTime;
            yield return Wait.FixedStep;
        }
        _Collider.Enabled = false;
    }
}
