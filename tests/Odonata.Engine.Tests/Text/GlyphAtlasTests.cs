/*
 * Checks how glyphs are rasterised into atlas pages, reused from them and packed without overlap.
 * Tests reach the atlas either through AppendQuads, which fills it for a whole layout, or through
 * GetGlyph with a face and glyph id found by GlyphOf. The helpers then read the page's coverage
 * bytes inside an entry's Source rectangle. Tests that use the atlas make their own service,
 * because they count entries and pages or look at page zero and need to start from an empty atlas.
 */
using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.Tests.Text;

public sealed class GlyphAtlasTests
{
    /// <summary>
    /// Lays out one character only to learn its ids. The size 20 has no bearing on the tests, as
    /// GetGlyph takes its own pixel size.
    /// </summary>
    private static (int Face, ushort Glyph) GlyphOf(TextService service, char c)
    {
        var g = service.Layout(new TextStyle(20f), c.ToString()).Glyphs[0];
        return (g.FaceId, g.GlyphId);
    }

    [Fact]
    public void Page_version_moves_only_when_a_glyph_is_rasterised()
    {
        using var service = new TextService();
        var layout = service.Layout(new TextStyle(32f), "Odonata");
        var quads = new List<GlyphQuad>();

        service.AppendQuads(layout, 1f, quads);
        var page = Assert.Single(service.Atlas.Pages);
        int version = page.Version;
        int entries = service.Atlas.EntryCount;
        Assert.Equal(6, entries); // O d o n a t
        Assert.True(version > 0);

        // Drawn again, and at a size that rounds to the same bucket: nothing new.
        service.AppendQuads(layout, 1f, quads);
        service.AppendQuads(layout, 30f / 32f, quads);
        Assert.Equal(version, page.Version);
        Assert.Equal(entries, service.Atlas.EntryCount);

        // 32 units at factor 2 are 64 pixels, a different bucket, so the six glyphs are rasterised
        // again.
        service.AppendQuads(layout, 2f, quads);
        Assert.True(page.Version > version);
        version = page.Version;

        service.AppendQuads(layout, 1f, quads, outlinePx: 2f);
        Assert.True(page.Version > version);
        // Six fills at the first size, six at the doubled size and six outlines make 18; outlines
        // are stored beside the fills, not in place of them.
        Assert.Equal(entries * 3, service.Atlas.EntryCount);
    }

    /// <summary>
    /// Sizes round up to a bucket and the scale makes up the difference: 12.5 uses 14 at a scale of
    /// about 0.893. The ends are clamped, so 5 shrinks from 12 at about 0.417 and 400 is enlarged
    /// from 160 at 2.5.
    /// </summary>
    [Theory]
    [InlineData(5f, 12)]
    [InlineData(12f, 12)]
    [InlineData(12.5f, 14)]
    [InlineData(47f, 48)]
    [InlineData(160f, 160)]
    [InlineData(400f, 160)]
    public void A_size_uses_the_next_bucket_up_and_scales_to_it(float pixelSize, int bucket)
    {
        using var service = new TextService();
        var (face, glyph) = GlyphOf(service, 'H');

        var entry = service.Atlas.GetGlyph(face, glyph, pixelSize);

        Assert.Equal(bucket, entry.BucketSize);
        Assert.Equal(pixelSize / bucket, entry.Scale, 5);
        // Less the one-texel margins, an H is the bucket's cap height tall, whatever was asked for.
        Assert.InRange(entry.Source.Height - 2, bucket * 0.6f, bucket * 0.8f + 1f);
    }

    [Fact]
    public void Outline_entries_are_the_glyph_grown_by_the_outline_width()
    {
        using var service = new TextService();
        var (face, glyph) = GlyphOf(service, 'H');
        var atlas = service.Atlas;

        // 48 is a bucket itself, so the scale is 1 and the 3-pixel outline can be measured
        // directly in texels.
        var fill = atlas.GetGlyph(face, glyph, 48f);
        var outline = atlas.GetGlyph(face, glyph, 48f, outlinePx: 3f);

        Assert.NotEqual(fill.Source, outline.Source);
        // Measured on the ink, not the boxes: the outline reaches 3 px past the fill on every side.
        var f = InkBounds(service, fill);
        var o = InkBounds(service, outline);
        // One pixel of slack either way, because soft edges and the ink threshold can move a
        // bound.
        Assert.InRange(f.Left - o.Left, 2, 4);
        Assert.InRange(f.Top - o.Top, 2, 4);
        Assert.InRange(o.Right - f.Right, 2, 4);
        Assert.InRange(o.Bottom - f.Bottom, 2, 4);
        Assert.True(Coverage(service, outline) > Coverage(service, fill) * 1.3);
    }

    /// <summary>Pen-relative pixel bounds of the texels with visible coverage.</summary>
    private static (int Left, int Top, int Right, int Bottom) InkBounds(TextService service, AtlasGlyph g)
    {
        var page = service.Atlas.Pages[g.PageIndex];
        // A glyph without ink would leave these at their extremes and give meaningless bounds, so
        // callers must pass one that has ink.
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        for (int y = 0; y < g.Source.Height; y++)
        {
            for (int x = 0; x < g.Source.Width; x++)
            {
                // Pixels holds one byte per texel, row by row over the full page width. Below 64
                // of 255, about a quarter covered, a texel counts as blank edge.
                if (page.Pixels[(g.Source.Y + y) * page.Width + g.Source.X + x] < 64)
                    continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }
        // Adding the offsets turns box positions into pen positions; without that, a fill and an
        // outline with boxes of different sizes could not be compared.
        int ox = (int)g.OffsetX, oy = (int)g.OffsetY;
        return (ox + left, oy + top, ox + right, oy + bottom);
    }

    /// <summary>
    /// Sums raw coverage, so half-covered edge texels count by half. It goes row by row because an
    /// entry's rows lie a full page width apart.
    /// </summary>
    private static long Coverage(TextService service, AtlasGlyph g)
    {
        var page = service.Atlas.Pages[g.PageIndex];
        long sum = 0;
        for (int y = 0; y < g.Source.Height; y++)
        {
            foreach (byte b in page.Pixels.Slice((g.Source.Y + y) * page.Width + g.Source.X, g.Source.Width))
                sum += b;
        }
        return sum;
    }

    [Fact]
    public void Full_pages_open_new_ones_and_entries_never_overlap()
    {
        // Letters of 160 pixels nearly fill a 256-pixel page, so 52 of them must spill onto
        // further pages.
        using var service = new TextService(new TextServiceOptions { AtlasPageSize = 256 });
        var layout = service.Layout(new TextStyle(160f), "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz");
        var quads = new List<GlyphQuad>();

        service.AppendQuads(layout, 1f, quads);

        Assert.True(service.Atlas.Pages.Count >= 2, $"{service.Atlas.Pages.Count} pages");
        Assert.Equal(52, quads.Count);
        // Grouped by page, since entries on different pages may rightly have the same coordinates.
        foreach (var page in quads.GroupBy(q => q.PageIndex))
        {
            var rects = page.Select(q => q.Source).ToArray();
            AssertDisjointInside(rects, 256, 256);
        }
    }

    [Fact]
    public void The_skyline_packs_tightly_without_overlaps()
    {
        var packer = new SkylinePacker(256, 256);
        // The fixed seed gives the same sizes on each run. Widths are 6 to 39 and heights 6 to 47,
        // averaging about 596 texels, so 400 attempts offer over three times the page's 65,536 and
        // many are expected to fail.
        var random = new Random(7);
        var placed = new List<AtlasRect>();
        for (int attempt = 0; attempt < 400; attempt++)
        {
            int w = random.Next(6, 40), h = random.Next(6, 48);
            if (packer.TryPack(w, h, out int x, out int y))
                placed.Add(new AtlasRect(x, y, w, h));
        }

        AssertDisjointInside(placed, 256, 256);
        long area = placed.Sum(r => (long)r.Width * r.Height);
        Assert.True(area > 0.75 * 256 * 256, $"filled {area / (256.0 * 256):P0}");
        // One texel wider than the page can never fit, however much room is left.
        Assert.False(packer.TryPack(257, 1, out _, out _));
    }

    /// <summary>
    /// Rectangles are half-open, so touching edges are allowed: one at X 0 with width 10 and one at
    /// X 10 do not overlap, as 10 &lt; 10 is false.
    /// </summary>
    private static void AssertDisjointInside(IReadOnlyList<AtlasRect> rects, int width, int height)
    {
        for (int i = 0; i < rects.Count; i++)
        {
            var a = rects[i];
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= width && a.Y + a.Height <= height, $"{a} outside");
            for (int j = i + 1; j < rects.Count; j++)
            {
                var b = rects[j];
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{a} overlaps {b}");
            }
        }
    }

    [Fact]
    public void Rgba_copy_is_white_with_coverage_as_alpha()
    {
        using var service = new TextService();
        var (face, glyph) = GlyphOf(service, 'W');
        service.Atlas.GetGlyph(face, glyph, 40f);
        var page = service.Atlas.Pages[0];
        var rgba = new byte[page.Width * page.Height * 4];

        page.CopyRgba(rgba);

        // Finds the first texel with ink. Texel n of the page becomes bytes 4n to 4n + 3 of the
        // copy, hence the slice below.
        int inked = page.Pixels.IndexOfAnyExcept((byte)0);
        Assert.True(inked >= 0);
        Assert.Equal([255, 255, 255, page.Pixels[inked]], rgba.AsSpan(inked * 4, 4).ToArray());
        Assert.Throws<ArgumentException>(() => page.CopyRgba(new byte[16]));
    }
}
