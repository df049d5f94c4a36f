using System.Numerics;
using Odonata.Engine;

namespace Odonata.Game.Environment;

/// <summary>
/// Keeps a shadow at a fixed offset from its owner in the world, turned as the owner is: the sun
/// stays at the upper left however a copy was turned when it was released.
/// </summary>
public sealed class GroundShadow : Behaviour
{
    /// <summary>World offset from the owner (the parent).</summary>
    public Vector2 _Offset = new(0.15f, -0.055f);

    /// <summary>How much farther than its owner the shadow lies, so it draws underneath.</summary>
    public float _Depth = 0.05f;

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (Transform.Parent is not { } owner) return;
        var p = owner.Position;
        var scale = owner.LossyScale.X;
        Transform.Position = new Vector3(p.X + _Offset.X * scale, p.Y + _Offset.Y * scale, p.Z + _Depth);
    }
}
