using HarfBuzzSharp;

namespace Odonata.Engine.Rendering.Text;

/// <summary>
/// Turns a string into positioned glyphs: per-character font fallback, runs by face and script,
/// HarfBuzz shaping, then greedy line breaking. Not thread-safe; the service serialises it.
/// Arabic comes in the game's stored form, reversed code unit by code unit so that a left-to-right
/// renderer reads it from the right; its words are turned back and shaped right to left here, so
/// the letters join, while the text itself, its numbers and its order on the line stay as stored.
/// </summary>
internal sealed class TextLayoutEngine : IDisposable
{
    /// <summary>Advance of the missing-glyph box, in ems; the atlas draws the box to fit it.</summary>
    internal const float MissingAdvanceEm = 0.6f;

    // Widths are sums of floats; do not wrap a line that is over the limit only by rounding.
    private const float WidthSlack = 1e-3f;

    private readonly FontCollection _fonts;
    private readonly HarfBuzzSharp.Buffer _buffer = new();
    private readonly List<ShapedGlyph> _shaped = [];
    private readonly List<LineSpan> _lines = [];
    private char[] _logical = new char[64];
    private int[] _faceOf = new int[64];
    private ScriptClass[] _scriptOf = new ScriptClass[64];
    private int _missing;

    public TextLayoutEngine(FontCollection fonts) => _fonts = fonts;

    private readonly record struct ShapedGlyph(int Face, ushort Glyph, int Cluster, float Advance, float OffsetX, float OffsetY);

    private readonly record struct LineSpan(int Start, int End, float Width);

    public TextLayout Build(in TextStyle style, string text)
    {
        if (text.Length == 0)
            return new TextLayout(text, style, 0f, 0f, [], [], 0);

        _shaped.Clear();
        _lines.Clear();
        _missing = 0;

        int start = 0;
        while (true)
        {
            int newline = text.IndexOf('\n', start);
            int end = newline < 0 ? text.Length : newline;
            int contentEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            int firstGlyph = _shaped.Count;
            Shape(text, start, contentEnd, style.Bold, style.Role, style.FontSize);
            Break(text, start, contentEnd, firstGlyph, style.MaxWidth);
            if (newline < 0)
                break;
            start = newline + 1;
        }
        return Place(text, style);
    }

    private void Shape(string text, int start, int end, bool bold, TextRole role, float size)
    {
        int n = end - start;
        if (n == 0)
            return;
        if (_faceOf.Length < n)
        {
            _faceOf = new int[Math.Max(n, _faceOf.Length * 2)];
            _scriptOf = new ScriptClass[_faceOf.Length];
        }

        int primary = _fonts.Primary(bold, role).Id;
        int prevFace = int.MinValue;
        var prevScript = ScriptClass.Common;
        for (int i = start; i < end;)
        {
            int cp = UnicodeText.CodePointAt(text, i);
            int length = cp > 0xFFFF ? 2 : 1;
            var script = UnicodeText.ScriptOf(cp);
            bool ignorable = UnicodeText.IsDefaultIgnorable(cp);
            // Stored Arabic puts a mark before its letter, so the character before it says nothing
            // about its face: it is an Arabic character and goes where Arabic goes.
            bool arabicMark = script == ScriptClass.Inherited && cp is >= 0x600 and <= 0x6FF;
            if (arabicMark)
                script = ScriptClass.Arabic;

            // Marks and joiners stay in their base's face so the shaper sees the whole cluster.
            int face;
            if (arabicMark)
                face = _fonts.FaceFor(cp, bold, role);
            else if ((script == ScriptClass.Inherited || ignorable) && prevFace != int.MinValue)
                face = prevFace;
            else if (ignorable)
                face = primary;
            // Spaces and punctuation stay in the face of the text before them when it has them, so a
            // fallback script's words are not cut into runs of another face at every space.
            else if (script == ScriptClass.Common && prevFace >= 0 && prevFace != primary && _fonts[prevFace].HasGlyph(cp))
                face = prevFace;
            else
                face = _fonts.FaceFor(cp, bold, role);

            if (script == ScriptClass.Inherited)
                script = prevScript;
            for (int k = 0; k < length; k++)
            {
                _faceOf[i - start + k] = face;
                _scriptOf[i - start + k] = script;
            }
            prevFace = face;
            prevScript = script;
            i += length;
        }
        ResolveCommonScript(n);

        for (int i = 0; i < n;)
        {
            int face = _faceOf[i];
            var script = _scriptOf[i];
            int j = i + 1;
            while (j < n && _faceOf[j] == face && _scriptOf[j] == script)
                j++;

            if (face == TextService.MissingFaceId)
                AddMissingRun(text, start + i, start + j, size);
            else if (script == ScriptClass.Arabic)
                AddStoredArabicRun(text, start + i, start + j, face, size);
            else
                AddShapedRun(text, start + i, start + j, face, size);
            i = j;
        }
    }

    /// <summary>Spaces and punctuation join the script before them (or after, at the start).</summary>
    private void ResolveCommonScript(int n)
    {
        var last = ScriptClass.Common;
        int firstReal = -1;
        for (int i = 0; i < n; i++)
        {
            if (_scriptOf[i] == ScriptClass.Common)
            {
                if (last != ScriptClass.Common)
                    _scriptOf[i] = last;
            }
            else
            {
                last = _scriptOf[i];
                if (firstReal < 0)
                    firstReal = i;
            }
        }
        for (int i = 0; i < firstReal; i++)
            _scriptOf[i] = _scriptOf[firstReal];
    }

    private void AddShapedRun(string text, int start, int end, int faceId, float size)
    {
        var face = _fonts[faceId];
        _buffer.ClearContents();
        _buffer.AddUtf16(text, start, end - start);
        // Everything but stored Arabic runs left to right; glyphs come out in text order.
        _buffer.Direction = Direction.LeftToRight;
        _buffer.GuessSegmentProperties();
        face.HbFont.Shape(_buffer);

        float scale = size / face.UnitsPerEm;
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        for (int i = 0; i < infos.Length; i++)
        {
            int cluster = (int)infos[i].Cluster;
            uint glyph = infos[i].Codepoint;
            if (glyph == 0 || glyph > ushort.MaxValue)
            {
                int nextCluster = i + 1 < infos.Length ? (int)infos[i + 1].Cluster : end;
                int missingCp = FirstUncovered(text, cluster, Math.Max(nextCluster, cluster + 1), face);
                if (missingCp >= 0)
                    AddMissing(missingCp, cluster, size, report: true);
                continue;
            }
            var p = positions[i];
            _shaped.Add(new ShapedGlyph(faceId, (ushort)glyph, cluster, p.XAdvance * scale, p.XOffset * scale, p.YOffset * scale));
        }
    }

    /// <summary>
    /// A run of stored (reversed) Arabic: each stretch of Arabic words is turned back into reading order
    /// and shaped right to left, which hands its glyphs back left to right, in the place the stretch has
    /// on the line. Digits, Latin and punctuation between the stretches stand as stored: the game's texts
    /// already put them where, and in the order that, a reader expects.
    /// </summary>
    private void AddStoredArabicRun(string text, int start, int end, int faceId, float size)
    {
        int i = start;
        while (i < end)
        {
            int j = i;
            if (IsRightToLeftLetter(text[i]))
            {
                // A stretch ends at its last Arabic letter or mark; spaces inside it join its words.
                int last = i;
                while (j < end && (IsRightToLeftLetter(text[j]) || text[j] == ' '))
                {
                    if (text[j] != ' ')
                        last = j;
                    j++;
                }
                j = last + 1;
                AddRightToLeft(text, i, j, faceId, size);
            }
            else
            {
                while (j < end && !IsRightToLeftLetter(text[j]))
                    j++;
                AddShapedRun(text, i, j, faceId, size);
            }
            i = j;
        }
    }

    // Arabic letters, marks and Arabic punctuation; not its digits, which read left to right.
    private static bool IsRightToLeftLetter(char c) =>
        c is not ((>= '\u0660' and <= '\u0669') or (>= '\u06F0' and <= '\u06F9'))
        && (UnicodeText.ScriptOf(c) == ScriptClass.Arabic || (UnicodeText.IsMark(c) && c is >= '\u0600' and <= '\u06FF'));

    private void AddRightToLeft(string text, int start, int end, int faceId, float size)
    {
        var face = _fonts[faceId];
        int n = end - start;
        if (_logical.Length < n)
            _logical = new char[Math.Max(n, _logical.Length * 2)];
        for (int k = 0; k < n; k++)
            _logical[k] = text[end - 1 - k];

        _buffer.ClearContents();
        _buffer.AddUtf16(_logical.AsSpan(0, n));
        _buffer.Direction = Direction.RightToLeft;
        _buffer.GuessSegmentProperties();
        face.HbFont.Shape(_buffer);

        // The glyphs come out left to right with clusters counted in reading order, from the right.
        // A cluster [c, next) of the turned text is [end - next, end - c) of the stored one; its start
        // there keeps the clusters rising left to right, as line breaking needs.
        float scale = size / face.UnitsPerEm;
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        int next = n;
        int current = n;
        for (int g = 0; g < infos.Length; g++)
        {
            int cluster = (int)infos[g].Cluster;
            if (cluster != current)
            {
                next = current;
                current = cluster;
            }
            int storedStart = start + (n - next);
            uint glyph = infos[g].Codepoint;
            if (glyph == 0 || glyph > ushort.MaxValue)
            {
                int missingCp = FirstUncovered(text, storedStart, start + (n - cluster), face);
                if (missingCp >= 0)
                    AddMissing(missingCp, storedStart, size, report: true);
                continue;
            }
            var p = positions[g];
            _shaped.Add(new ShapedGlyph(faceId, (ushort)glyph, storedStart, p.XAdvance * scale, p.XOffset * scale, p.YOffset * scale));
        }
    }

    private void AddMissingRun(string text, int start, int end, float size)
    {
        for (int i = start; i < end;)
        {
            int cp = UnicodeText.CodePointAt(text, i);
            // One box per character; its marks would only stack more boxes on it.
            if (!UnicodeText.IsMark(cp) && !UnicodeText.IsDefaultIgnorable(cp))
                AddMissing(cp, i, size, report: false);
            i += cp > 0xFFFF ? 2 : 1;
        }
    }

    private void AddMissing(int codepoint, int cluster, float size, bool report)
    {
        if (report)
            _fonts.ReportMissing(codepoint);
        _missing++;
        _shaped.Add(new ShapedGlyph(TextService.MissingFaceId, 0, cluster, MissingAdvanceEm * size, 0f, 0f));
    }

    /// <summary>The first code point of a cluster the face cannot draw, or -1 if it was only an ignorable.</summary>
    private static int FirstUncovered(string text, int start, int end, FontFace face)
    {
        end = Math.Min(end, text.Length);
        for (int i = start; i < end;)
        {
            int cp = UnicodeText.CodePointAt(text, i);
            if (!UnicodeText.IsDefaultIgnorable(cp) && !face.HasGlyph(cp))
                return cp;
            i += cp > 0xFFFF ? 2 : 1;
        }
        return -1;
    }

    private void Break(string text, int start, int end, int firstGlyph, float maxWidth)
    {
        int lastGlyph = _shaped.Count;
        bool wrap = maxWidth > 0f;
        int lineStart = firstGlyph;
        float lineAdvance = 0f;
        int g = firstGlyph;

        for (int b = start + 1; b <= end && g < lastGlyph; b++)
        {
            if (b < end && !UnicodeText.CanBreakBefore(text, start, b))
                continue;
            int wordEnd = g;
            while (wordEnd < lastGlyph && _shaped[wordEnd].Cluster < b)
                wordEnd++;
            if (wordEnd == g)
                continue;

            int visibleEnd = TrimTrailingSpaces(text, g, wordEnd);
            float visible = Advance(g, visibleEnd);
            if (wrap && g > lineStart && lineAdvance + visible > maxWidth + WidthSlack)
            {
                EndLine(text, lineStart, g);
                lineStart = g;
                lineAdvance = 0f;
            }
            if (wrap && g == lineStart && visible > maxWidth + WidthSlack)
            {
                lineStart = ForceBreak(text, start, g, visibleEnd, maxWidth);
                lineAdvance = Advance(lineStart, wordEnd);
            }
            else
            {
                lineAdvance += Advance(g, wordEnd);
            }
            g = wordEnd;
        }
        EndLine(text, lineStart, lastGlyph);
    }

    /// <summary>Splits a word too wide for any line at cluster boundaries; returns where the unfinished last piece starts.</summary>
    private int ForceBreak(string text, int paragraphStart, int first, int end, float maxWidth)
    {
        int pieceStart = first;
        float piece = 0f;
        for (int k = first; k < end;)
        {
            int unitEnd = k + 1;
            while (unitEnd < end && !IsForcedBreakPoint(text, paragraphStart, unitEnd))
                unitEnd++;
            float unit = Advance(k, unitEnd);
            if (k > pieceStart && piece + unit > maxWidth + WidthSlack)
            {
                EndLine(text, pieceStart, k);
                pieceStart = k;
                piece = 0f;
            }
            piece += unit;
            k = unitEnd;
        }
        return pieceStart;
    }

    private bool IsForcedBreakPoint(string text, int paragraphStart, int glyph) =>
        _shaped[glyph].Cluster > _shaped[glyph - 1].Cluster
        && UnicodeText.CanForceBreakBefore(text, paragraphStart, _shaped[glyph].Cluster);

    private void EndLine(string text, int start, int end)
    {
        end = TrimTrailingSpaces(text, start, end);
        _lines.Add(new LineSpan(start, end, Advance(start, end)));
    }

    private int TrimTrailingSpaces(string text, int start, int end)
    {
        while (end > start && UnicodeText.IsBreakingSpace(UnicodeText.CodePointAt(text, _shaped[end - 1].Cluster)))
            end--;
        return end;
    }

    private float Advance(int start, int end)
    {
        float sum = 0f;
        for (int i = start; i < end; i++)
            sum += _shaped[i].Advance;
        return sum;
    }

    private TextLayout Place(string text, in TextStyle style)
    {
        float size = style.FontSize;
        float spacing = style.LineSpacing > 0f ? style.LineSpacing : 1f;
        var primary = _fonts.Primary(style.Bold, style.Role);

        float boxWidth = 0f;
        int glyphCount = 0;
        foreach (var span in _lines)
        {
            boxWidth = Math.Max(boxWidth, span.Width);
            glyphCount += span.End - span.Start;
        }

        var glyphs = new PositionedGlyph[glyphCount];
        var lines = new TextLine[_lines.Count];
        float top = 0f;
        int written = 0;
        for (int li = 0; li < _lines.Count; li++)
        {
            var span = _lines[li];

            // A line is as tall as the tallest face on it, so fallback scripts are not clipped.
            float ascent = 0f, descent = 0f, gap = 0f;
            for (int i = span.Start; i < span.End; i++)
            {
                int faceId = _shaped[i].Face;
                var face = faceId >= 0 ? _fonts[faceId] : primary;
                ascent = Math.Max(ascent, face.Ascent);
                descent = Math.Max(descent, face.Descent);
                gap = Math.Max(gap, face.LineGap);
            }
            if (span.Start == span.End)
                (ascent, descent, gap) = (primary.Ascent, primary.Descent, primary.LineGap);

            float height = (ascent + descent + gap) * size * spacing;
            float baseline = top + (height - (ascent + descent) * size) * 0.5f + ascent * size;
            float x = style.Align switch
            {
                TextAlign.Center => (boxWidth - span.Width) * 0.5f,
                TextAlign.Right => boxWidth - span.Width,
                _ => 0f,
            };

            int first = written;
            float pen = x;
            for (int i = span.Start; i < span.End; i++)
            {
                var s = _shaped[i];
                glyphs[written++] = new PositionedGlyph(s.Face, s.Glyph, pen + s.OffsetX, baseline - s.OffsetY, s.Cluster);
                pen += s.Advance;
            }
            lines[li] = new TextLine(first, written - first, x, top, baseline, span.Width, height);
            top += height;
        }
        return new TextLayout(text, style, boxWidth, top, glyphs, lines, _missing);
    }

    public void Dispose() => _buffer.Dispose();
}
