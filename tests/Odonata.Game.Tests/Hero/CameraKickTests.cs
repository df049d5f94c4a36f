/*
 * Checks that camera kicks add up while they overlap and that each takes back only its own height,
 * ending exactly at the starting position.
 */
using Odonata.Engine;
using Odonata.Game.Hero;

namespace Odonata.Game.Tests.Hero;

public class CameraKickTests
{
    [Fact]
    public void Kicks_go_up_for_a_twentieth_of_a_second_and_overlapping_ones_take_back_only_their_own()
    {
        using var rig = new HeroRig();
        var camera = GameObject.Find("Main Camera")!;
        var shake = camera.GetComponent<CameraSC>()!;
        var home = camera.Transform.Position;

        shake.ExpFX(0.1f);
        Assert.Equal(home.Y + 0.1f, camera.Transform.Position.Y, 5);
        rig.Engine.RunFrame();
        Assert.Equal(home.Y + 0.1f, camera.Transform.Position.Y, 5);
        shake.ExpFX(0.3f);
        // The jolt adds nothing here: the camera stands at 0.1 + 0.3 = 0.4, the two kicks alone.
        shake.Jolt(0.05f);
        Assert.Equal(home.Y + 0.4f, camera.Transform.Position.Y, 5);
        // Frames of 0.02 s: the first kick ends at 0.06 s, the second at 0.08 s.
        rig.Engine.RunFrames(2);
        Assert.Equal(home.Y + 0.3f, camera.Transform.Position.Y, 5);
        rig.Engine.RunFor(0.2);
        Assert.Equal(home, camera.Transform.Position);
    }
}
