using SkiaSharp;

namespace Odonata.Engine.Rendering.Text;

/// <summary>A rectangle of atlas pixels.</summary>
public readonly record struct AtlasRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>
/// Where a glyph lives in the atlas. The bitmap was drawn at <see cref="BucketSize"/> pixels per em;
/// on screen it goes at pen + Offset*Scale with size Source*Scale (pixels, y down).
/// Empty for glyphs with no ink, such as spaces.
/// </summary>
public readonly record struct AtlasGlyph(int PageIndex, AtlasRect Source, float OffsetX, float OffsetY, float Scale, int BucketSize)
{
    public bool IsEmpty => Source.IsEmpty;
}

/// <summary>
/// Glyph bitmaps rasterised with Skia into 8-bit coverage pages, at a fixed set of pixel sizes.
/// A requested size uses the next bucket up and is scaled down a little, so text stays crisp at
/// any size without a bitmap per pixel size. Outlined glyphs are separate entries, drawn under the fill.
/// </summary>
public sealed class GlyphAtlas
{
    private static readonly int[] Buckets = [12, 14, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160];

    // Transparent border inside every entry: bilinear sampling at a quad's edge reads nothing of a neighbour.
    private const int Margin = 1;

    // Outline widths are quantised to quarter pixels of the bucket so a slowly scaling text does not
    // rasterise a new outline every frame.
    private const int OutlineSteps = 4;

    private readonly record struct Key(int Face, ushort Glyph, int Bucket, int OutlineSteps);

    private readonly record struct Entry(int Page, AtlasRect Source, float OffsetX, float OffsetY);

    private readonly FontCollection _fonts;
    private readonly Dictionary<Key, Entry> _entries = [];
    private readonly List<AtlasPage> _pages = [];
    private readonly int _pageSize;
    private bool _reportedOversize;

    internal GlyphAtlas(FontCollection fonts, int pageSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 256);
        _fonts = fonts;
        _pageSize = pageSize;
    }

    /// <summary>Pixel sizes glyphs are rasterised at; above the last, the last is scaled up.</summary>
    public static ReadOnlySpan<int> SizeBuckets => Buckets;

    public IReadOnlyList<AtlasPage> Pages => _pages;

    /// <summary>Distinct rasterised entries (fill and outline counted apart).</summary>
    public int EntryCount => _entries.Count;

    public static int BucketFor(float pixelSize)
    {
        foreach (int bucket in Buckets)
        {
            if (pixelSize <= bucket)
                return bucket;
        }
        return Buckets[^1];
    }

    /// <summary>
    /// The atlas entry for a glyph drawn at <paramref name="pixelSize"/> pixels per em, rasterising it on
    /// first use. <paramref name="outlinePx"/> &gt; 0 asks for the outline entry: the glyph grown by that
    /// many screen pixels on every side.
    /// </summary>
    public AtlasGlyph GetGlyph(int faceId, ushort glyphId, float pixelSize, float outlinePx = 0f)
    {
        if (!(pixelSize > 0f) || float.IsInfinity(pixelSize))
            throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "must be a positive size");

        int bucket = BucketFor(pixelSize);
        float scale = pixelSize / bucket;
        int outline = 0;
        if (outlinePx > 0f)
        {
            outline = (int)MathF.Round(outlinePx / scale * OutlineSteps);
            // Thicker than a quarter em is no longer an outline, and would not fit a page at big buckets.
            outline = Math.Clamp(outline, 1, bucket * OutlineSteps / 4);
        }

        var key = new Key(faceId, glyphId, bucket, outline);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = Rasterise(key);
            _entries[key] = entry;
        }
        return new AtlasGlyph(entry.Page, entry.Source, entry.OffsetX, entry.OffsetY, scale, bucket);
    }

    private Entry Rasterise(Key key)
    {
        using var path = GlyphPath(key.Face, key.Glyph, key.Bucket);
        if (path is null || path.IsEmpty)
            return new Entry(-1, default, 0f, 0f);

        float grow = key.OutlineSteps / (float)OutlineSteps;
        var bounds = path.TightBounds;
        int left = (int)MathF.Floor(bounds.Left - grow) - Margin;
        int top = (int)MathF.Floor(bounds.Top - grow) - Margin;
        int right = (int)MathF.Ceiling(bounds.Right + grow) + Margin;
        int bottom = (int)MathF.Ceiling(bounds.Bottom + grow) + Margin;
        int width = right - left, height = bottom - top;

        if (!TryPlace(width, height, out var page, out int x, out int y))
        {
            if (!_reportedOversize)
            {
                _reportedOversize = true;
                Log.Warn($"Text: a {width}x{height} glyph does not fit a {_pageSize} atlas page; it is not drawn");
            }
            return new Entry(-1, default, 0f, 0f);
        }

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint())
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-left, -top);
            paint.IsAntialias = true;
            paint.Color = SKColors.White;
            if (grow > 0f)
            {
                // Stroke and fill together: the outline entry is a solid, grown glyph with no seam inside.
                paint.Style = SKPaintStyle.StrokeAndFill;
                paint.StrokeWidth = grow * 2f;
                paint.StrokeJoin = SKStrokeJoin.Round;
            }
            canvas.DrawPath(path, paint);
        }

        page.Write(x, y, width, height, bitmap.GetPixelSpan(), bitmap.RowBytes);
        return new Entry(page.Index, new AtlasRect(x, y, width, height), left, top);
    }

    /// <summary>The glyph outline in bucket pixels, pen at the origin, y down.</summary>
    private SKPath? GlyphPath(int faceId, ushort glyphId, int bucket)
    {
        if (faceId == TextService.MissingFaceId)
            return MissingBoxPath(bucket);

        using var font = new SKFont(_fonts[faceId].Typeface, bucket)
        {
            Subpixel = true,
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.None,
        };
        return font.GetGlyphPath(glyphId);
    }

    /// <summary>The "tofu" box for characters no font has: a hollow rectangle inside its advance.</summary>
    private static SKPath MissingBoxPath(int bucket)
    {
        float em = bucket;
        float advance = TextLayoutEngine.MissingAdvanceEm * em;
        float line = Math.Max(1f, em * 0.06f);
        var outer = new SKRect(advance * 0.12f, -em * 0.72f, advance * 0.88f, 0f);
        var inner = new SKRect(outer.Left + line, outer.Top + line, outer.Right - line, outer.Bottom - line);
        using var builder = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        builder.AddRect(outer, SKPathDirection.Clockwise);
        builder.AddRect(inner, SKPathDirection.Clockwise);
        return builder.Detach();
    }

    private bool TryPlace(int width, int height, out AtlasPage page, out int x, out int y)
    {
        foreach (var existing in _pages)
        {
            if (existing.Packer.TryPack(width, height, out x, out y))
            {
                page = existing;
                return true;
            }
        }
        page = new AtlasPage(_pages.Count, _pageSize, _pageSize);
        if (!page.Packer.TryPack(width, height, out x, out y))
            return false;
        _pages.Add(page);
        Log.Info($"Text: atlas page {page.Index} opened ({_pageSize}x{_pageSize})");
        return true;
    }
}
