using Odonata.Engine;

namespace Odonata.Game.Enemies;

/// <summary>
/// An enemy bullet or bomb, tagged "BagBulet". So far only the damage its target reads on contact;
/// its flight comes with the enemies.
/// </summary>
public sealed class EnemyBulet : Behaviour
{
    public int _Demage;

    public int Demage() => _Demage;
}
