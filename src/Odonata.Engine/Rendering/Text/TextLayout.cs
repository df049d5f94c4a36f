namespace Odonata.Engine.Rendering.Text;

/// <summary>
/// One glyph placed on its line. X/Y are the pen position on the baseline in canvas units,
/// y growing down from the top of the layout box. <see cref="Cluster"/> is the index of the first
/// UTF-16 unit of the text this glyph came from.
/// </summary>
public readonly record struct PositionedGlyph(int FaceId, ushort GlyphId, float X, float Y, int Cluster)
{
    public bool IsMissing => FaceId == TextService.MissingFaceId;
}

/// <summary>A laid-out line: a slice of <see cref="TextLayout.Glyphs"/> plus where it sits.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float X, float Top, float Baseline, float Width, float Height);

/// <summary>
/// The immutable result of laying out a text. Shared through the layout cache, so never mutate
/// what the spans point to.
/// </summary>
public sealed class TextLayout
{
    private readonly PositionedGlyph[] _glyphs;
    private readonly TextLine[] _lines;

    internal TextLayout(string text, TextStyle style, float width, float height, PositionedGlyph[] glyphs, TextLine[] lines, int missingGlyphs)
    {
        Text = text;
        Style = style;
        Width = width;
        Height = height;
        _glyphs = glyphs;
        _lines = lines;
        MissingGlyphCount = missingGlyphs;
    }

    public string Text { get; }
    public TextStyle Style { get; }

    /// <summary>Width of the widest line, in canvas units.</summary>
    public float Width { get; }

    /// <summary>Sum of the line heights, in canvas units.</summary>
    public float Height { get; }

    public ReadOnlySpan<PositionedGlyph> Glyphs => _glyphs;
    public ReadOnlySpan<TextLine> Lines => _lines;

    /// <summary>How many glyphs are drawn as boxes because no installed font has them.</summary>
    public int MissingGlyphCount { get; }

    public ReadOnlySpan<PositionedGlyph> LineGlyphs(int line)
    {
        var l = _lines[line];
        return _glyphs.AsSpan(l.FirstGlyph, l.GlyphCount);
    }
}
