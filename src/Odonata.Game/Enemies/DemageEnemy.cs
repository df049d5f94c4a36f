using Odonata.Engine;

namespace Odonata.Game.Enemies;

/// <summary>A fixed contact damage for bodies tagged "Demage" (the laser gate's arc, for one).</summary>
public sealed class DemageEnemy : Behaviour
{
    public int _Demage;

    public int Demage() => _Demage;
}
