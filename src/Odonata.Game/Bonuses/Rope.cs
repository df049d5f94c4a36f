using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;

namespace Odonata.Game.Bonuses;

/// <summary>
/// Makes its object's springs behave as ropes: they pull when stretched and go slack rather than
/// push, so a box made on top of the hero falls back under it instead of being held up there.
/// </summary>
public sealed class Rope : Behaviour
{
    private readonly List<SpringJoint2D> _springs = new(2);

    protected override void Start() => _springs.AddRange(GetComponents<SpringJoint2D>());

    protected override void FixedUpdate()
    {
        foreach (var spring in _springs)
        {
            // Only while tied: the landing lets go of them for good.
            if (spring.ConnectedBody is not { } other || !other.Simulated) continue;
            var from = Transform.TransformPoint(new Vector3(spring.Anchor, 0f));
            var to = other.Transform.TransformPoint(new Vector3(spring.ConnectedAnchor, 0f));
            var taut = Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)) >= spring.Distance;
            if (spring.Enabled != taut) spring.Enabled = taut;
        }
    }
}
