/*
 * Checks the shrunken levels that MipChain.Build makes and how a Texture keeps them, against
 * values worked out by hand or taken from the input. Some tests hand raw bytes, four a pixel,
 * straight to Build; the others paint a Texture and go through GetMipChain, which brings in the
 * chain the texture holds and its version. In both cases Data begins at level 1, with the smaller
 * levels packed after it.
 */
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

public class MipChainTests
{
    /// <summary>
    /// The count is how often the longer side halves, rounding down, before it reaches 1: 7 by 1
    /// goes to 3 by 1 and then 1 by 1, so 2 levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 2, 1)]
    [InlineData(256, 256, 8)]
    [InlineData(2048, 1984, 11)]
    [InlineData(1024, 1105, 10)]
    [InlineData(7, 1, 2)]
    public void Levels_halve_down_to_one_pixel_as_gl_counts_them(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, version: 1);

        Assert.Equal(levels, chain.Levels);
        var bytes = 0;
        for (var l = 1; l <= levels; l++)
        {
            var (w, h) = MipChain.LevelSize(width, height, l);
            bytes += w * h * 4;
        }
        // The sum starts at level 1, so equality shows that Data leaves out the full picture and
        // has no padding between levels.
        Assert.Equal(bytes, chain.Data.Length);
        Assert.Equal((1, 1), MipChain.LevelSize(width, height, levels));
    }

    [Fact]
    public void Clear_pixels_do_not_darken_the_colour_beside_them()
    {
        // One opaque orange pixel among three clear black ones: the shrunk pixel stays orange, a quarter covered.
        var t = new Texture(2, 2);
        t.SetPixel(0, 0, new Color(1f, 0.5f, 0f, 1f));
        for (var i = 1; i < 4; i++) t.SetPixel(i % 2, i / 2, new Color(0f, 0f, 0f, 0f));

        var level1 = t.GetMipChain().Data;

        Assert.Equal(255, level1[0]);
        Assert.InRange(level1[1], 127, 128);
        Assert.Equal(0, level1[2]);
        // Alpha is a plain average, 255 / 4 = 63.75, rounded to 64, while colour is weighted by
        // alpha; unweighted, red would drop to 64 as well.
        Assert.Equal(64, level1[3]);
    }

    [Fact]
    public void Averages_blocks_and_a_one_pixel_wide_side()
    {
        // 4x1: pairs average along the row; the second level averages those.
        var t = new Texture(4, 1);
        byte[] greys = [0, 100, 200, 255];
        for (var x = 0; x < 4; x++) t.SetPixel(x, 0, Color.FromBytes(greys[x], greys[x], greys[x], 255));

        var data = t.GetMipChain().Data;

        // The pairs give 50 and 227.5, rounded to 228; those two then average to 139.
        Assert.Equal(new byte[] { 50, 50, 50, 255, 228, 228, 228, 255, 139, 139, 139, 255 }, data.ToArray());
    }

    [Fact]
    public void A_chain_prepared_for_upload_holds_the_full_picture_then_the_same_levels()
    {
        // Odd sides make both builds round down on the way, 37 by 21 to 18 by 10.
        var pixels = new byte[37 * 21 * 4];
        new Random(3).NextBytes(pixels);
        var plain = MipChain.Build(pixels, 37, 21, version: 1);
        var whole = MipChain.Build(pixels, 37, 21, version: 1, withBase: true);

        Assert.Null(plain.Whole);
        Assert.Equal(pixels.Concat(plain.Data.ToArray()), whole.Whole!);
        Assert.Equal(plain.Data.ToArray(), whole.Data.ToArray());
    }

    [Fact]
    public void A_changed_picture_gets_new_levels_and_an_unchanged_one_keeps_the_prepared_ones()
    {
        var t = new Texture(2, 2) { Mipmaps = true };
        for (var i = 0; i < 4; i++) t.SetPixel(i % 2, i / 2, Color.White);
        t.MarkChanged();
        t.PrepareMipmaps();

        var first = t.GetMipChain();
        Assert.Same(first, t.GetMipChain());
        Assert.Equal(255, first.Data[0]);

        for (var i = 0; i < 4; i++) t.SetPixel(i % 2, i / 2, Color.Black);
        t.MarkChanged();
        // MarkChanged is what makes the held chain out of date; the new one carries the texture's
        // current version.
        var second = t.GetMipChain();

        Assert.NotSame(first, second);
        Assert.Equal(t.Version, second.Version);
        Assert.Equal(0, second.Data[0]);
    }

    [Fact]
    public void A_large_page_shrunk_in_bands_keeps_every_row()
    {
        // Each 2x2 block one opaque colour: the first level is exactly the blocks, whichever band a row fell in.
        const int size = 1024;
        var pixels = new byte[size * size * 4];
        var random = new Random(5);
        var blocks = new byte[(size / 2) * (size / 2) * 4];
        random.NextBytes(blocks);
        // Full alpha gives the four pixels of a block equal weight and keeps their colour exact,
        // so the bytes can be compared without a tolerance.
        for (var i = 3; i < blocks.Length; i += 4) blocks[i] = 255;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                Array.Copy(blocks, ((y / 2) * (size / 2) + x / 2) * 4, pixels, (y * size + x) * 4, 4);

        var chain = MipChain.Build(pixels, size, size, version: 1);

        Assert.Equal(blocks, chain.Data[..blocks.Length].ToArray());
    }
}
