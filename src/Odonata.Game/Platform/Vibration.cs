using Odonata.Engine;
using Odonata.Game.Hero;

namespace Odonata.Game.Platform;

/// <summary>
/// A desktop has no motor to buzz: the device's vibration becomes a short sideways jolt of the main
/// camera, felt in the picture instead of the hand.
/// </summary>
public static class Vibration
{
    /// <summary>How far the view is pushed aside, world units.</summary>
    public const float Jolt = 0.06f;

    public static void Vibrate()
    {
        GameObject.Find(ObjectNames.MainCamera)?.GetComponent<CameraSC>()?.Jolt(Jolt);
    }
}
