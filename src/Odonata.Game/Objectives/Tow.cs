using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Game.Core;

namespace Odonata.Game.Objectives;

/// <summary>How a guest or a wingman is tied to the hero on its two springs.</summary>
public static class Tow
{
    /// <summary>Half the spread of the two springs' ends on the hero.</summary>
    public const float Spread = 0.45f;

    /// <summary>
    /// Ties <paramref name="craft"/>'s springs to the hero "Dragonfly", their ends on the hero spread
    /// across the line from the hero to the craft. Two springs hold a craft at one of two mirror
    /// points across the line through their ends; across that line, reaching the mirror means
    /// squeezing both springs past the hero, so a hard yank cannot flip it over to the wrong side.
    /// Each spring's length is where the craft stands now.
    /// </summary>
    public static void Tie(GameObject craft, IReadOnlyList<SpringJoint2D> springs)
    {
        var hero = GameObject.Find(ObjectNames.Dragonfly);
        var body = hero?.GetComponent<Rigidbody2D>();
        if (hero is null || body is null)
        {
            foreach (var spring in springs) spring.Enabled = false;
            return;
        }
        var away = craft.Transform.Position - hero.Transform.Position;
        var across = new Vector2(away.Y, -away.X);
        across = across.LengthSquared() > 1e-6f ? Vector2.Normalize(across) * Spread : new Vector2(Spread, 0f);
        for (var i = 0; i < springs.Count; i++)
        {
            var spring = springs[i];
            spring.ConnectedBody = body;
            if (springs.Count == 2) spring.ConnectedAnchor = i == 0 ? across : -across;
            var end = hero.Transform.TransformPoint(new Vector3(spring.ConnectedAnchor, 0f));
            var from = craft.Transform.TransformPoint(new Vector3(spring.Anchor, 0f));
            spring.Distance = Vector2.Distance(new Vector2(end.X, end.Y), new Vector2(from.X, from.Y));
            spring.Enabled = true;
        }
    }
}
