using SkiaSharp;

namespace Odonata.Engine.Rendering.Text;

/// <summary>
/// The machine's fonts as the game sees them: a preferred UI face (or the carried display face for
/// titles and buttons), then the carried text and Arabic faces, then whatever the system font matcher
/// (fontconfig on Linux) offers per character. Every answer is cached per code point and slot, and
/// each distinct font file becomes one <see cref="FontFace"/> with a stable id.
/// </summary>
internal sealed class FontCollection : IDisposable
{
    private static readonly string[] HanLanguageHint = ["zh-Hans"];

    private readonly List<FontFace> _faces = [];
    private readonly Dictionary<(string Family, int Weight, int Width, SKFontStyleSlant Slant), int> _byStyle = [];
    private readonly Dictionary<int, int> _faceForCodepoint = [];
    private readonly MissingGlyphReporter _reporter;
    private readonly FontFace _regular;
    private readonly FontFace _bold;
    private readonly FontFace _display;
    private readonly bool _systemFonts;

    // The carried faces, read once per process: Skia shares typefaces between services anyway.
    private static readonly Lazy<SKTypeface> CarriedRegular = new(() => Carried("NotoSans-Regular.ttf"));
    private static readonly Lazy<SKTypeface> CarriedBold = new(() => Carried("NotoSans-Bold.ttf"));
    private static readonly Lazy<SKTypeface> CarriedDisplay = new(() => Carried("Manrope-ExtraBold.ttf"));
    private static readonly Lazy<SKTypeface> CarriedArabic = new(() => Carried("NotoSansArabic-Regular.ttf"));
    private static readonly Lazy<SKTypeface> CarriedArabicBold = new(() => Carried("NotoSansArabic-Bold.ttf"));

    public FontCollection(IReadOnlyList<string> preferredFamilies, MissingGlyphReporter reporter, bool systemFonts = true)
    {
        _reporter = reporter;
        _systemFonts = systemFonts;
        _regular = Register(PickPreferred(preferredFamilies, SKFontStyle.Normal, systemFonts));
        _bold = Register(PickPreferred(preferredFamilies, SKFontStyle.Bold, systemFonts));
        _display = Register(CarriedDisplay.Value);
        Log.Info($"Text: UI face {_regular}, bold {_bold}, display {_display}");
    }

    private static SKTypeface Carried(string file)
    {
        using var stream = typeof(FontCollection).Assembly.GetManifestResourceStream("Odonata.Fonts." + file)
            ?? throw new InvalidOperationException($"the carried font {file} is not embedded");
        using var data = SKData.Create(stream);
        return SKTypeface.FromData(data) ?? throw new InvalidOperationException($"the carried font {file} does not load");
    }

    public int Count => _faces.Count;

    public FontFace this[int faceId] => _faces[faceId];

    /// <summary>The face a text of this weight and role is set in; the display face has one weight, heavy.</summary>
    public FontFace Primary(bool bold, TextRole role = TextRole.Body) =>
        role == TextRole.Display ? _display : bold ? _bold : _regular;

    /// <summary>The face that draws <paramref name="codepoint"/>, or <see cref="TextService.MissingFaceId"/>.</summary>
    public int FaceFor(int codepoint, bool bold, TextRole role = TextRole.Body)
    {
        // Display texts are heavy whatever their flag: they fall back to the bold faces.
        int slot = role == TextRole.Display ? 2 : bold ? 1 : 0;
        int key = (codepoint << 2) | slot;
        if (_faceForCodepoint.TryGetValue(key, out int cached))
            return cached;

        int faceId = Resolve(codepoint, slot != 0, Primary(bold, role));
        _faceForCodepoint[key] = faceId;
        if (faceId == TextService.MissingFaceId)
            _reporter.Report(codepoint);
        return faceId;
    }

    public void ReportMissing(int codepoint) => _reporter.Report(codepoint);

    private int Resolve(int codepoint, bool bold, FontFace primary)
    {
        if (primary.HasGlyph(codepoint))
            return primary.Id;

        // The carried face covers what the system's UI face may lack (a DejaVu without some Cyrillic letter),
        // and what the display face lacks (arrows, symbols).
        var carried = Register(bold ? CarriedBold.Value : CarriedRegular.Value);
        if (carried.HasGlyph(codepoint))
            return carried.Id;
        // Arabic is carried too, so the language never depends on what the machine has installed.
        if (UnicodeText.ScriptOf(codepoint) is ScriptClass.Arabic or ScriptClass.Inherited)
        {
            var arabic = Register(bold ? CarriedArabicBold.Value : CarriedArabic.Value);
            if (arabic.HasGlyph(codepoint))
                return arabic.Id;
        }
        if (!_systemFonts)
            return TextService.MissingFaceId;

        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        // Han code points are shared by Chinese and Japanese fonts; the game's Chinese is Simplified.
        string[]? languages = UnicodeText.IsHan(codepoint) ? HanLanguageHint : null;
        var match = SKFontManager.Default.MatchCharacter(primary.FamilyName, style, languages, codepoint);
        if (match is null)
            return TextService.MissingFaceId;

        // A machine with a broken font set-up can hand back a face without data: no face, not a crash.
        FontFace face;
        try
        {
            face = Register(match);
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or ArgumentException)
        {
            return TextService.MissingFaceId;
        }
        return face.HasGlyph(codepoint) ? face.Id : TextService.MissingFaceId;
    }

    private static SKTypeface PickPreferred(IReadOnlyList<string> families, SKFontStyle style, bool systemFonts)
    {
        var carried = style.Weight >= (int)SKFontStyleWeight.SemiBold ? CarriedBold.Value : CarriedRegular.Value;
        foreach (var family in families)
        {
            if (string.Equals(family, TextServiceOptions.CarriedFamily, StringComparison.OrdinalIgnoreCase))
                return carried;
            if (!systemFonts)
                continue;
            // The matcher substitutes silently; only an exact family is a real hit.
            var typeface = SKTypeface.FromFamilyName(family, style);
            if (typeface is not null && string.Equals(typeface.FamilyName, family, StringComparison.OrdinalIgnoreCase))
                return typeface;
        }
        Log.Warn($"Text: none of the UI fonts ({string.Join(", ", families)}) is installed; using the game's own");
        return carried;
    }

    private FontFace Register(SKTypeface typeface)
    {
        var key = (typeface.FamilyName, typeface.FontWeight, typeface.FontWidth, typeface.FontSlant);
        if (_byStyle.TryGetValue(key, out int existing))
            return _faces[existing];

        var face = new FontFace(_faces.Count, typeface);
        _faces.Add(face);
        _byStyle[key] = face.Id;
        return face;
    }

    public void Dispose()
    {
        foreach (var face in _faces)
            face.Dispose();
        _faces.Clear();
    }
}

/// <summary>Says once per script that no font can draw it, instead of once per glyph or per frame.</summary>
internal sealed class MissingGlyphReporter
{
    private readonly HashSet<string> _reported = [];
    private readonly Lock _gate = new();

    public void Report(int codepoint)
    {
        string script = UnicodeText.ScriptName(codepoint);
        lock (_gate)
        {
            if (!_reported.Add(script))
                return;
        }
        Log.Warn($"Text: no installed font covers {script} (first seen U+{codepoint:X4}); drawing boxes instead");
    }
}
