using Odonata.Engine;

namespace Odonata.Game.Enemies;

/// <summary>Which way out of the view removes an object.</summary>
public enum VectorInvisible
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
    All = 4,
}

/// <summary>Removes its object when its picture leaves the view on the given side; elsewhere it may come back.</summary>
public sealed class DestroyOnInvisible : Behaviour
{
    public VectorInvisible _Vector = VectorInvisible.All;

    protected override void OnBecameInvisible()
    {
        if (GameObject.IsDestroyed) return;
        var p = Transform.Position;
        var gone = _Vector switch
        {
            VectorInvisible.All => true,
            VectorInvisible.Up => p.Y > 0f,
            VectorInvisible.Down => p.Y < 0f,
            VectorInvisible.Left => p.X < 0f,
            VectorInvisible.Right => p.X > 0f,
            _ => false,
        };
        if (gone) GameObject.Destroy(GameObject);
    }
}
