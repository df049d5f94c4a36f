using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Odonata.Engine.Rendering.Text;

/// <summary>
/// One loaded font file: the Skia typeface that rasterises it and the HarfBuzz font that shapes it,
/// both over the same bytes so glyph ids agree. Metrics are in ems.
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;

    internal FontFace(int id, SKTypeface typeface)
    {
        Id = id;
        Typeface = typeface;
        FamilyName = typeface.FamilyName;
        Weight = typeface.FontWeight;

        using (var stream = typeface.OpenStream(out int collectionIndex))
        {
            _blob = stream.ToHarfBuzzBlob();
            _face = new Face(_blob, collectionIndex);
        }
        UnitsPerEm = Math.Max(1, _face.UnitsPerEm);
        HbFont = new HarfBuzzSharp.Font(_face);
        HbFont.SetFunctionsOpenType();
        // Shape in font units; layouts scale to their own size, so one shaping font serves every size.
        HbFont.SetScale(UnitsPerEm, UnitsPerEm);

        if (HbFont.TryGetHorizontalFontExtents(out var extents) && extents.Ascender > 0)
        {
            Ascent = extents.Ascender / (float)UnitsPerEm;
            Descent = -extents.Descender / (float)UnitsPerEm;
            LineGap = Math.Max(0, extents.LineGap) / (float)UnitsPerEm;
        }
        else
        {
            using var probe = new SKFont(typeface, 100f);
            probe.GetFontMetrics(out var m);
            Ascent = -m.Ascent / 100f;
            Descent = m.Descent / 100f;
            LineGap = Math.Max(0, m.Leading) / 100f;
        }
    }

    public int Id { get; }
    public string FamilyName { get; }

    /// <summary>CSS-style weight, 400 regular, 700 bold.</summary>
    public int Weight { get; }

    public bool IsBold => Weight >= 600;
    public int UnitsPerEm { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }

    internal SKTypeface Typeface { get; }
    internal HarfBuzzSharp.Font HbFont { get; }

    public bool HasGlyph(int codepoint) => NominalGlyph(codepoint) != 0;

    /// <summary>The glyph the font's character map gives for a code point, 0 when it has none.</summary>
    public ushort NominalGlyph(int codepoint) =>
        HbFont.TryGetNominalGlyph((uint)codepoint, out uint glyph) && glyph <= ushort.MaxValue ? (ushort)glyph : (ushort)0;

    internal float AdvanceEm(ushort glyph) => HbFont.GetHorizontalGlyphAdvance(glyph) / (float)UnitsPerEm;

    public override string ToString() => $"{FamilyName} {Weight} (face {Id})";

    public void Dispose()
    {
        HbFont.Dispose();
        _face.Dispose();
        _blob.Dispose();
        // The typeface stays: Skia's font manager caches and shares it across callers.
    }
}
