using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

/// <summary>
/// A texture that can read its pixels back lets go of them once a window has them, and anything
/// that asks again (a test's pixel read, the next upload, a cache) gets the same pixels.
/// </summary>
public class TexturePixelSourceTests
{
    private static byte[] Gradient(int w, int h)
    {
        var bytes = new byte[w * h * 4];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)(i * 7 + i / 13);
        return bytes;
    }

    [Fact]
    public void A_streamed_texture_reads_its_pixels_only_when_asked_and_again_after_letting_go()
    {
        var stored = Gradient(8, 4);
        var reads = 0;
        var t = new Texture(8, 4, "page", () =>
        {
            reads++;
            return (byte[])stored.Clone();
        }) { Mipmaps = true };

        Assert.False(t.PixelsResident);
        Assert.Equal(0, reads);
        Assert.Equal(stored, t.Pixels);
        Assert.Equal(Color.FromBytes(stored[4], stored[5], stored[6], stored[7]), t.GetPixel(1, 0));
        Assert.Equal(1, reads);
        var chain = t.GetMipChain().Data.ToArray();

        Assert.True(t.ReleasePixels());
        Assert.False(t.PixelsResident);
        // What the window's next upload reads: the same pixels and the same shrunk copies.
        Assert.Equal(stored, t.Pixels);
        Assert.Equal(chain, t.GetMipChain().Data.ToArray());
        Assert.Equal(2, reads);
    }

    [Fact]
    public async Task Prefetch_brings_let_go_pixels_and_their_shrunk_copies_back_on_a_worker()
    {
        var stored = Gradient(16, 16);
        var t = new Texture(16, 16, "page", () => (byte[])stored.Clone()) { Mipmaps = true };

        await t.Prefetch().WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(t.PixelsResident);
        Assert.Equal(MipChain.Build(stored, 16, 16, t.Version).Data, t.GetMipChain().Data);
    }

    [Fact]
    public void Pixels_written_after_the_source_was_named_are_never_let_go()
    {
        var t = new Texture(2, 2);
        // Plain textures (glyph pages, painted ones) have nowhere to read their pixels back from.
        Assert.False(t.ReleasePixels());

        t.SetPixelSource(() => new byte[16]);
        t.SetPixel(0, 0, new Color(1f, 0f, 0f, 1f));
        t.MarkChanged();

        Assert.False(t.CanReleasePixels);
        Assert.False(t.ReleasePixels());
        Assert.Equal(new Color(1f, 0f, 0f, 1f), t.GetPixel(0, 0));
    }

    [Fact]
    public void Writing_to_a_texture_that_let_go_starts_from_its_read_back_pixels()
    {
        var stored = Gradient(4, 4);
        var t = new Texture(4, 4, "page", () => (byte[])stored.Clone());
        _ = t.Pixels;
        t.ReleasePixels();

        t.SetPixel(3, 3, new Color(0f, 0f, 1f, 1f));
        t.MarkChanged();

        Assert.Equal(stored.AsSpan(0, 60).ToArray(), t.Pixels.AsSpan(0, 60).ToArray());
        Assert.Equal(new Color(0f, 0f, 1f, 1f), t.GetPixel(3, 3));
        Assert.False(t.ReleasePixels());
    }

    [Fact]
    public void A_source_that_gives_the_wrong_size_is_refused()
    {
        var t = new Texture(4, 4, "page", () => new byte[10]);

        Assert.Throws<InvalidDataException>(() => t.Pixels);
    }
}
