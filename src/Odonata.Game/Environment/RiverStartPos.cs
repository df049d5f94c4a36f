using System.Numerics;
using Odonata.Engine;

namespace Odonata.Game.Environment;

/// <summary>Puts the two river segments at a random height, the second right above the first.</summary>
public sealed class RiverStartPos : Behaviour
{
    public const float SegmentLength = 25.9f;

    protected override void Start()
    {
        if (Transform.ChildCount < 2) return;
        var first = Transform.GetChild(0);
        var k = GameRandom.Range(-19, 0);
        first.Position = new Vector3(0f, k, 5.7f);
        Transform.GetChild(1).Position = first.Position + new Vector3(0f, SegmentLength, 0f);
    }
}
