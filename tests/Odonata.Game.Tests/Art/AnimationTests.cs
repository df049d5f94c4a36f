/*
 * Checks the painted animations through the shared art library: how many frames they have, that
 * the frames differ, and that trimming each one does not shift the body. Frames are compared by
 * their pixels and by the rectangle they cover around their pivot, in world units. The tests only
 * read from the library, so their order does not matter.
 */
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;

namespace Odonata.Game.Tests.Art;

public class AnimationTests
{
    private static readonly ArtLibrary Art = ArtLibrary.Shared;

    [Fact]
    public void The_hero_has_six_looks_each_flapping_through_distinct_frames()
    {
        var looks = Enum.GetValues<HeroLook>();
        Assert.Equal(6, looks.Length);
        foreach (var look in looks)
        {
            var path = ArtPaths.Hero(look);
            var frames = Art.Frames(path);
            Assert.True(frames.Count >= 4, $"{path} has {frames.Count} frames");
            // j starts after i, so each pair is compared once: four frames give six comparisons.
            // Frames trimmed to different sizes count as distinct without a look at their pixels.
            for (var i = 0; i < frames.Count; i++)
                for (var j = i + 1; j < frames.Count; j++)
                    Assert.False(ArtAssert.SamePixels(frames[i], frames[j]), $"{path} frames {i} and {j} are the same picture");
            Assert.InRange(ArtAssert.VisibleSize(frames[0]), 0.7f, 1.1f);
            Assert.True(Art.FramesPerSecond(path) > 0);
            Assert.NotNull(Art.Shadow(path));
        }
        Assert.False(ArtAssert.SamePixels(Art.Get(ArtPaths.Hero(HeroLook.Standard)), Art.Get(ArtPaths.Hero(HeroLook.Red))));
    }

    [Theory]
    [InlineData("Hero/Standard")]
    [InlineData("Hero/Rainbow")]
    [InlineData("Enemys/Fly")]
    [InlineData("Enemys/RiverBee")]
    public void Frames_cut_to_their_pixels_keep_the_body_in_place(string path)
    {
        // Only the wings move between frames; the head is the top and the tail the bottom of every
        // frame, so after each frame is trimmed its pivot must still put them at the same height.
        var frames = Art.Frames(path);
        var top = frames[0].LocalRect.YMax;
        var bottom = frames[0].LocalRect.YMin;
        // One and a half pixels in world units, the slack allowed at either edge; at 100 pixels
        // per unit it is 0.015.
        var pixel = 1.5f / frames[0].PixelsPerUnit;
        foreach (var f in frames)
        {
            Assert.InRange(f.LocalRect.YMax, top - pixel, top + pixel);
            Assert.InRange(f.LocalRect.YMin, bottom - pixel, bottom + pixel);
        }
    }

    [Fact]
    public void Every_flyer_flaps_in_at_least_four_frames()
    {
        // Enemies are found by their path, so a new one is covered without an edit; the flyers
        // under Objects are listed by hand, and a new one must be added here.
        var flyers = Art.Entries.Where(e => e.Path.StartsWith("Enemys/", StringComparison.Ordinal) && e.Kind != ArtKind.Tile)
            .Select(e => e.Path).Concat(["Objects/Helper", "Objects/Guest", "Objects/Guest2", "Objects/Guest3"]);
        foreach (var path in flyers)
        {
            Assert.True(Art.Frames(path).Count >= 4, $"{path} has {Art.Frames(path).Count} frames");
            Assert.True(Art.FramesPerSecond(path) > 0, path);
        }
    }

    [Fact]
    public void A_still_is_one_frame_and_unknown_paths_say_so()
    {
        Assert.Single(Art.Frames("Environment/Palm"));
        Assert.Equal(ArtKind.Sprite, Art.Entry("Environment/Palm").Kind);
        Assert.Equal(ArtKind.Animation, Art.Entry("Enemys/Fly").Kind);
        Assert.False(Art.TryGet("Enemys/Nobody", out _));
        Assert.Throws<KeyNotFoundException>(() => Art.Get("Enemys/Nobody"));
        // The path exists but is an animation, so asking for it as an effect fails just as an
        // unknown path does.
        Assert.Throws<KeyNotFoundException>(() => Art.Effect("Enemys/Fly"));
        Assert.Null(Art.Shadow("Enemys/Nobody"));
    }
}
