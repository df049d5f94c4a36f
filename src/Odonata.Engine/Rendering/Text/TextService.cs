namespace Odonata.Engine.Rendering.Text;

/// <summary>A destination rectangle in layout (canvas) units, relative to the layout's top-left.</summary>
public readonly record struct QuadRect(float X, float Y, float Width, float Height);

/// <summary>
/// One textured quad for the draw side: copy <see cref="Source"/> of atlas page
/// <see cref="PageIndex"/> to <see cref="Destination"/>, tinted with the fill colour, or with the
/// outline colour when <see cref="IsOutline"/>.
/// </summary>
public readonly record struct GlyphQuad(int PageIndex, AtlasRect Source, QuadRect Destination, bool IsOutline);

public sealed record TextServiceOptions
{
    /// <summary>
    /// UI faces tried in order; the first one found draws everything it covers. The game carries its own
    /// <see cref="CarriedFamily"/>, so that one is always found.
    /// </summary>
    public IReadOnlyList<string> PreferredFamilies { get; init; } = [CarriedFamily, "DejaVu Sans", "Segoe UI", "Helvetica Neue", "Arial"];

    /// <summary>False leaves the machine's fonts out, as on a machine that has none.</summary>
    public bool SystemFonts { get; init; } = true;

    /// <summary>The family of the text face embedded in the engine (Latin and Cyrillic).</summary>
    public const string CarriedFamily = "Noto Sans";

    public int AtlasPageSize { get; init; } = 1024;

    public int LayoutCacheCapacity { get; init; } = 512;
}

/// <summary>
/// Text for the whole game: font fallback, shaping, layout (cached), glyph atlas and quads.
/// Fonts are machine-wide, so one instance serves the process (<see cref="Shared"/>). Calls are
/// serialised by a lock; a cached layout and already-rasterised glyphs cost no allocation.
/// </summary>
public sealed class TextService : IDisposable
{
    /// <summary>Face id of the box drawn for a character that no installed font has.</summary>
    public const int MissingFaceId = -1;

    private static readonly Lazy<TextService> SharedInstance = new(() => new TextService(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Lock _gate = new();
    private readonly FontCollection _fonts;
    private readonly TextLayoutEngine _engine;
    private readonly LayoutCache _cache;

    public TextService(TextServiceOptions? options = null)
    {
        options ??= new TextServiceOptions();
        _fonts = new FontCollection(options.PreferredFamilies, new MissingGlyphReporter(), options.SystemFonts);
        _engine = new TextLayoutEngine(_fonts);
        _cache = new LayoutCache(options.LayoutCacheCapacity);
        Atlas = new GlyphAtlas(_fonts, options.AtlasPageSize);
    }

    public static TextService Shared => SharedInstance.Value;

    /// <summary>
    /// The atlas the quads point into. Read its pages for upload from the thread that calls
    /// <see cref="AppendQuads"/>, or under your own synchronisation.
    /// </summary>
    public GlyphAtlas Atlas { get; }

    public FontFace GetFace(int faceId)
    {
        lock (_gate)
            return _fonts[faceId];
    }

    public int FaceCount
    {
        get
        {
            lock (_gate)
                return _fonts.Count;
        }
    }

    /// <summary>
    /// True when every visible character of <paramref name="text"/> has a font here, so it draws without
    /// boxes. What the game asks before it shows a language.
    /// </summary>
    public bool CanDraw(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int codepointLength;
        lock (_gate)
        {
            for (var i = 0; i < text.Length; i += codepointLength)
            {
                int codepoint = UnicodeText.CodePointAt(text, i);
                codepointLength = codepoint > 0xFFFF ? 2 : 1;
                if (codepoint < ' ' || UnicodeText.IsBreakingSpace(codepoint) || UnicodeText.IsDefaultIgnorable(codepoint) || UnicodeText.IsMark(codepoint))
                    continue;
                if (_fonts.FaceFor(codepoint, bold: false) == MissingFaceId)
                    return false;
            }
            return true;
        }
    }

    public TextLayout Layout(in TextStyle style, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!(style.FontSize > 0f) || float.IsInfinity(style.FontSize))
            throw new ArgumentOutOfRangeException(nameof(style), style.FontSize, "font size must be positive");
        if (!(style.MaxWidth >= 0f) || !(style.LineSpacing >= 0f))
            throw new ArgumentOutOfRangeException(nameof(style), "max width and line spacing cannot be negative");

        lock (_gate)
        {
            if (_cache.TryGet(text, style, out var cached))
                return cached;
            var layout = _engine.Build(style, text);
            _cache.Add(layout);
            return layout;
        }
    }

    /// <summary>
    /// Appends the quads that draw <paramref name="layout"/> at <paramref name="pixelsPerUnit"/> screen
    /// pixels per canvas unit. With an outline, every outline quad comes before the first fill quad,
    /// so drawing the list in order puts outlines under the text. Returns how many were appended.
    /// </summary>
    public int AppendQuads(TextLayout layout, float pixelsPerUnit, List<GlyphQuad> quads, float outlinePx = 0f)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(quads);
        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "must be positive");

        int before = quads.Count;
        float pixelSize = layout.Style.FontSize * pixelsPerUnit;
        lock (_gate)
        {
            if (outlinePx > 0f)
                AppendPass(layout, pixelSize, pixelsPerUnit, outlinePx, quads);
            AppendPass(layout, pixelSize, pixelsPerUnit, 0f, quads);
        }
        return quads.Count - before;
    }

    private void AppendPass(TextLayout layout, float pixelSize, float pixelsPerUnit, float outlinePx, List<GlyphQuad> quads)
    {
        bool outline = outlinePx > 0f;
        foreach (ref readonly var glyph in layout.Glyphs)
        {
            var entry = Atlas.GetGlyph(glyph.FaceId, glyph.GlyphId, pixelSize, outlinePx);
            if (entry.IsEmpty)
                continue;
            float unitsPerTexel = entry.Scale / pixelsPerUnit;
            var destination = new QuadRect(
                glyph.X + entry.OffsetX * unitsPerTexel,
                glyph.Y + entry.OffsetY * unitsPerTexel,
                entry.Source.Width * unitsPerTexel,
                entry.Source.Height * unitsPerTexel);
            quads.Add(new GlyphQuad(entry.PageIndex, entry.Source, destination, outline));
        }
    }

    /// <summary>Drops cached layouts (e.g. after the language changed); the atlas keeps its glyphs.</summary>
    public void ClearLayoutCache()
    {
        lock (_gate)
            _cache.Clear();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _cache.Clear();
            _engine.Dispose();
            _fonts.Dispose();
        }
    }
}
