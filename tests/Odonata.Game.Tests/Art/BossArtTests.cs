/*
 * Checks the six boss paths in the shared art library, and how a living boss reacts to a hit. The
 * first theory reads only painted frames and measures them against a big beetle. The second
 * releases a level's boss in an enemy rig, hits it and follows its sprite colour through the flash
 * and back.
 */
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Odonata.Game.Core;
using Odonata.Game.Enemies;
using Odonata.Game.Tests.Enemies;

namespace Odonata.Game.Tests.Art;

/// <summary>The bosses are big, move their wings or throat, and flash when hit.</summary>
public sealed class BossArtTests
{
    [Theory]
    [InlineData(ResourcePaths.Enemys.Boss1)]
    [InlineData(ResourcePaths.Enemys.Boss2)]
    [InlineData(ResourcePaths.Enemys.Boss3)]
    [InlineData(ResourcePaths.Enemys.Boss4)]
    [InlineData(ResourcePaths.Enemys.Boss5)]
    [InlineData(ResourcePaths.Enemys.Boss6)]
    public void A_boss_covers_four_big_beetles_and_its_frames_differ(string path)
    {
        var art = ArtLibrary.Shared;
        var beetle = ArtAssert.OpaquePixels(art.Get(ResourcePaths.Enemys.SwampBagB));
        var frames = art.Frames(path);
        Assert.True(frames.Count >= 4, $"{frames.Count} frames");
        Assert.True(ArtAssert.OpaquePixels(frames[0]) >= 4 * beetle, $"{ArtAssert.OpaquePixels(frames[0])} pixels against a big beetle's {beetle}");
        // With 4 frames this compares 0 and 2, so a difference in the other frames alone is not
        // enough.
        Assert.False(ArtAssert.SamePixels(frames[0], frames[frames.Count / 2]), "the frames move");
        Assert.NotNull(art.Shadow(path));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(12)]
    [InlineData(16)]
    [InlineData(20)]
    public void A_boss_hit_flashes_red_and_comes_back_to_its_colour(int level)
    {
        using var rig = new EnemyRig(level, god: true);
        var boss = BossMoveTests.Release(rig, level);
        rig.Frames(2);
        var sprite = boss._Sprite;
        Assert.NotNull(sprite);
        // Taken from the running boss, so the test does not assume a white resting tint.
        var colour = sprite.Color;
        boss.Hit(1);
        // No frame runs between the hit and this check, so Hit itself has to set the tint.
        Assert.Equal(new Odonata.Engine.Color(1f, 0.3f, 0.3f, 0.8f), sprite.Color);
        rig.RunFor(0.1);
        Assert.Equal(colour, sprite.Color);
        rig.AssertClean();
    }
}
