using Odonata.Engine;

namespace Odonata.Game.Enemies;

/// <summary>Removes its object a fixed time after it first becomes active.</summary>
public sealed class Destroyed : Behaviour
{
    public float _Time;

    protected override void Start() => Invoke(Destroy, _Time);

    public void Destroy() => GameObject.Destroy(GameObject);
}
