using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Bonuses;

namespace Odonata.Game.Content.Scenes;

/// <summary>The mission's bonus spawner: just above the top of the view, where its pods and mines drift in from.</summary>
public static class EscortBuilder
{
    public static readonly Vector3 SpawnerAt = new(0f, 5.9f, 0f);

    public static BonusSpawner Build(Odonata.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var obj = new GameObject(engine, "BonusSpawner");
        obj.Transform.Position = SpawnerAt;
        return obj.AddComponent<BonusSpawner>();
    }
}
