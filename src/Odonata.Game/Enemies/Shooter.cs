using Odonata.Engine;

namespace Odonata.Game.Enemies;

/// <summary>
/// The enemy a shot or a blow came from, held with the life of its object: enemies are recycled,
/// and a later beetle in the same object is not the one that fired.
/// </summary>
public readonly record struct Shooter(Enemy? Enemy, int Life)
{
    public static Shooter Of(Enemy enemy) => new(enemy, enemy.GameObject.Generation);

    /// <summary>The enemy while it is still the one that fired and still flying, else null.</summary>
    public Enemy? Alive =>
        Enemy is { } e && !e.IsDestroyed && !e.GameObject.IsDestroyed && e.GameObject.Generation == Life && !e._Dead ? e : null;

    /// <summary>The kind that fired, whether or not it still flies.</summary>
    public EnemyType? Kind => Enemy?._EnemyType;
}
