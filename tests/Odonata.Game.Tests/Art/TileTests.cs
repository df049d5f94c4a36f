/*
 * Judges the tile textures by their pixels, read as four bytes each with alpha last. SeamRatio
 * compares the jump where a tile meets its own repeat with the steps inside it; one test applies
 * it to the library's tiles, and another feeds it a gradient to show that it can fail. The last
 * test averages each world's ground and compares the averages pair by pair.
 */
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;

namespace Odonata.Game.Tests.Art;

public class TileTests
{
    /// <summary>
    /// How much the seam (last column or row against the first) differs, next to how much two
    /// neighbouring columns or rows differ inside the tile: about 1 for a seamless tile.
    /// </summary>
    private static float SeamRatio(Texture t, bool acrossColumns)
    {
        // n counts the lines that lie side by side across the seam. In Difference, m is the length
        // of one such line.
        var n = acrossColumns ? t.Width : t.Height;
        float Difference(int a, int b)
        {
            var sum = 0f;
            var m = acrossColumns ? t.Height : t.Width;
            for (var k = 0; k < m; k++)
            {
                // Byte offsets of the k-th pixel in lines a and b. In a tile 64 wide, column 63 at
                // row 1 starts at (64 + 63) * 4 = 508. Alpha is left out of the sum.
                var (ia, ib) = acrossColumns ? ((k * t.Width + a) * 4, (k * t.Width + b) * 4) : ((a * t.Width + k) * 4, (b * t.Width + k) * 4);
                for (var c = 0; c < 3; c++) sum += Math.Abs(t.Pixels[ia + c] - t.Pixels[ib + c]);
            }
            return sum / (m * 3);
        }
        var inside = 0f;
        for (var i = 0; i + 1 < n; i++) inside += Difference(i, i + 1);
        inside /= n - 1;
        // The added 0.5 keeps a flat tile from dividing zero by zero: it scores 0 / 0.5 = 0.
        return Difference(n - 1, 0) / (inside + 0.5f);
    }

    public static TheoryData<string> AllTiles()
    {
        var data = new TheoryData<string>();
        // The rows come from the library's entries, so a newly added tile is tested without a
        // change here.
        foreach (var e in ArtLibrary.Shared.Entries)
            if (e.Kind == ArtKind.Tile) data.Add(e.Path);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllTiles))]
    public void Tiles_repeat_without_a_seam(string path)
    {
        var t = ArtLibrary.Shared.Tile(path);
        Assert.Equal(TextureWrap.Repeat, t.Wrap);
        Assert.InRange(SeamRatio(t, acrossColumns: true), 0f, 1.6f);
        // Line textures repeat along their length only.
        if (path != ArtPaths.LaserBeam && path != HazardPaths.ArcBolt) Assert.InRange(SeamRatio(t, acrossColumns: false), 0f, 1.6f);
    }

    [Fact]
    public void The_seam_measure_catches_a_tile_that_does_not_repeat()
    {
        var gradient = Texture.VerticalGradient(64, 64, new Color(0.1f, 0.2f, 0.3f), new Color(0.9f, 0.7f, 0.5f));
        // From top to bottom the colour changes a little at each of 63 steps, and the seam takes
        // the whole change back at once, so the ratio runs into the tens. Across columns nothing
        // changes and it is 0.
        Assert.True(SeamRatio(gradient, acrossColumns: false) > 10f);
        Assert.InRange(SeamRatio(gradient, acrossColumns: true), 0f, 1.6f);
    }

    [Fact]
    public void Each_world_has_its_own_ground_and_the_ground_is_opaque()
    {
        // Filled in enum order, which lets the failure message turn an index back into a World.
        var means = new List<(float R, float G, float B)>();
        foreach (var world in Enum.GetValues<World>())
        {
            var t = ArtLibrary.Shared.Tile(ArtPaths.Ground(world));
            Assert.Equal((512, 512), (t.Width, t.Height));
            double r = 0, g = 0, b = 0;
            for (var i = 0; i < t.Pixels.Length; i += 4)
            {
                Assert.Equal(255, t.Pixels[i + 3]);
                r += t.Pixels[i];
                g += t.Pixels[i + 1];
                b += t.Pixels[i + 2];
            }
            var n = t.Pixels.Length / 4.0;
            means.Add(((float)(r / n), (float)(g / n), (float)(b / n)));
        }
        // A glance tells the worlds apart: every two grounds differ clearly in mean colour.
        for (var i = 0; i < means.Count; i++)
            for (var j = i + 1; j < means.Count; j++)
            {
                // The three channel differences are added, so the limit of 30 means an average of
                // 10 out of 255 per channel.
                var d = Math.Abs(means[i].R - means[j].R) + Math.Abs(means[i].G - means[j].G) + Math.Abs(means[i].B - means[j].B);
                Assert.True(d > 30f, $"grounds {(World)i} and {(World)j} look alike ({d:F0})");
            }
    }
}
