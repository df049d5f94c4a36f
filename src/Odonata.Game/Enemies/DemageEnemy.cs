using Odonata.Engine;

namespace Odonata.Game.Enemies;

/// <summary>A fixed contact damage for bodies tagged "Demage" (the laser gate's arc, for one).</summary>
public sealed class DemageEnemy : Behaviour
{
    public int _Demage;
    /// <summary>The enemy it belongs to, if any (the frog's tongue): a hit shows where it came from.</summary>
    public Shooter _From;

    public int Demage() => _Demage;
}
