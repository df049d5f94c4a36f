using System.Globalization;
using System.Reflection;
using System.Text.Unicode;

namespace Odonata.Engine.Rendering.Text;

/// <summary>The coarse script groups the text code needs: where to split runs and how to shape them.</summary>
internal enum ScriptClass : byte
{
    Common,
    Inherited,
    Latin,
    Greek,
    Cyrillic,
    Hebrew,
    Arabic,
    Devanagari,
    Han,
    Kana,
    Hangul,
    Other,
}

/// <summary>
/// Just enough Unicode knowledge for run splitting, line breaking and naming a missing script.
/// Ranges rather than full tables: the game ships ten languages, not a general text engine.
/// </summary>
internal static class UnicodeText
{
    public static ScriptClass ScriptOf(int cp)
    {
        if (IsMark(cp) || cp is 0x200C or 0x200D || IsVariationSelector(cp))
            return ScriptClass.Inherited;

        if (cp < 0x80)
            return (cp is >= 'A' and <= 'Z' or >= 'a' and <= 'z') ? ScriptClass.Latin : ScriptClass.Common;

        if (cp is 0xAA or 0xBA or (>= 0xC0 and <= 0x24F and not 0xD7 and not 0xF7)
            or (>= 0x1E00 and <= 0x1EFF) or (>= 0x2C60 and <= 0x2C7F) or (>= 0xA720 and <= 0xA7FF)
            or (>= 0xFF21 and <= 0xFF3A) or (>= 0xFF41 and <= 0xFF5A))
            return ScriptClass.Latin;
        if (cp is (>= 0x370 and <= 0x3FF) or (>= 0x1F00 and <= 0x1FFF))
            return ScriptClass.Greek;
        if (cp is (>= 0x400 and <= 0x52F) or (>= 0x1C80 and <= 0x1C8F) or (>= 0x2DE0 and <= 0x2DFF) or (>= 0xA640 and <= 0xA69F))
            return ScriptClass.Cyrillic;
        if (cp is (>= 0x590 and <= 0x5FF) or (>= 0xFB1D and <= 0xFB4F))
            return ScriptClass.Hebrew;
        if (cp is (>= 0x600 and <= 0x6FF) or (>= 0x750 and <= 0x77F) or (>= 0x870 and <= 0x8FF)
            or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFC))
            return ScriptClass.Arabic;
        if (cp is (>= 0x900 and <= 0x97F) or (>= 0xA8E0 and <= 0xA8FF))
            return ScriptClass.Devanagari;
        if (IsHan(cp))
            return ScriptClass.Han;
        if (cp is (>= 0x3040 and <= 0x30FF and not 0x30FB and not 0x30FC) or (>= 0x31F0 and <= 0x31FF) or (>= 0xFF66 and <= 0xFF9F))
            return ScriptClass.Kana;
        if (cp is (>= 0x1100 and <= 0x11FF) or (>= 0x3130 and <= 0x318F) or (>= 0xAC00 and <= 0xD7AF))
            return ScriptClass.Hangul;

        return CharUnicodeInfo.GetUnicodeCategory(cp) switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter => ScriptClass.Other,
            _ => ScriptClass.Common,
        };
    }

    public static bool IsHan(int cp) =>
        cp is (>= 0x2E80 and <= 0x2FDF) or 0x3005 or 0x3007 or (>= 0x3021 and <= 0x3029) or (>= 0x3038 and <= 0x303B)
            or (>= 0x3400 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0x20000 and <= 0x3FFFF);

    public static bool IsMark(int cp) => CharUnicodeInfo.GetUnicodeCategory(cp)
        is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static bool IsVariationSelector(int cp) => cp is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF);

    /// <summary>Characters that never draw anything themselves, so they must never turn into a box.</summary>
    public static bool IsDefaultIgnorable(int cp) =>
        cp is 0xAD or 0x34F or 0x61C or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or (>= 0x180B and <= 0x180F)
            or (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E) or (>= 0x2060 and <= 0x206F)
            or 0x3164 or 0xFEFF or 0xFFA0 or (>= 0x1BCA0 and <= 0x1BCA3) or (>= 0x1D173 and <= 0x1D17A)
            or (>= 0xE0000 and <= 0xE0FFF) || IsVariationSelector(cp);

    /// <summary>Joins with what follows, so its own position is not a place to end a line.</summary>
    public static bool IsVirama(int cp) =>
        cp is 0x094D or 0x09CD or 0x0A4D or 0x0ACD or 0x0B4D or 0x0BCD or 0x0C4D or 0x0CCD or 0x0D4D
            or 0x0DCA or 0x0E3A or 0x1039 or 0x17D2 or 0xA8C4 or 0x200D;

    /// <summary>Spaces a line may break after; they hang at the end of the line and do not count for its width.</summary>
    public static bool IsBreakingSpace(int cp) =>
        cp is ' ' or '\t' or 0x1680 or (>= 0x2000 and <= 0x2006) or (>= 0x2008 and <= 0x200B) or 0x205F or 0x3000;

    /// <summary>Ideographic text breaks between any two characters, like CJK line breaking does.</summary>
    private static bool IsIdeographicBreakClass(int cp) =>
        IsHan(cp) || cp is (>= 0x3000 and <= 0x30FF) or (>= 0x31F0 and <= 0x31FF) or (>= 0xFF01 and <= 0xFF60) or (>= 0xFFE0 and <= 0xFFE6);

    // Closing punctuation and small kana must not start a line; openers must not end one.
    private const string NoBreakBefore = "!),.:;?]}%\u00BB\u203A\u2019\u201D\u2026\u2025\u3001\u3002\u3009\u300B\u300D\u300F\u3011\u3015\u3017\u3019\u301F\u3005\u30FC\u30FB\u309B\u309C\uFF01\uFF09\uFF0C\uFF0E\uFF1A\uFF1B\uFF1F\uFF3D\uFF5D\uFF60\u3041\u3043\u3045\u3047\u3049\u3063\u3083\u3085\u3087\u308E\u30A1\u30A3\u30A5\u30A7\u30A9\u30C3\u30E3\u30E5\u30E7\u30EE\u30F5\u30F6";
    private const string NoBreakAfter = "([{\u00AB\u2039\u2018\u201C\u3008\u300A\u300C\u300E\u3010\u3014\u3016\u3018\u301D\uFF08\uFF3B\uFF5B\uFF5F";

    /// <summary>Whether a line may end just before <paramref name="index"/> (inside <c>text[start..]</c>).</summary>
    public static bool CanBreakBefore(string text, int start, int index)
    {
        if (index <= start || index >= text.Length)
            return false;
        char cur = text[index];
        if (char.IsLowSurrogate(cur))
            return false;
        int curCp = CodePointAt(text, index);
        int prevCp = CodePointBefore(text, start, index);
        if (IsBreakingSpace(curCp) || IsMark(curCp) || IsDefaultIgnorable(curCp))
            return false;
        if (IsBreakingSpace(prevCp))
            return true;
        if (!IsIdeographicBreakClass(prevCp) && !IsIdeographicBreakClass(curCp))
            return false;
        return !Contains(NoBreakBefore, curCp) && !Contains(NoBreakAfter, prevCp);
    }

    /// <summary>Last-resort break inside a word that is wider than the line: never inside a cluster or after a virama.</summary>
    public static bool CanForceBreakBefore(string text, int start, int index)
    {
        if (index <= start || index >= text.Length || char.IsLowSurrogate(text[index]))
            return false;
        int cp = CodePointAt(text, index);
        if (IsMark(cp) || IsDefaultIgnorable(cp))
            return false;
        return !IsVirama(CodePointBefore(text, start, index));
    }

    public static int CodePointAt(string text, int index)
    {
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
            return char.ConvertToUtf32(c, text[index + 1]);
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    private static int CodePointBefore(string text, int start, int index)
    {
        char c = text[index - 1];
        if (char.IsLowSurrogate(c) && index - 2 >= start && char.IsHighSurrogate(text[index - 2]))
            return char.ConvertToUtf32(text[index - 2], c);
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    private static bool Contains(string set, int cp) => cp <= 0xFFFF && set.Contains((char)cp, StringComparison.Ordinal);

    /// <summary>A human name for the script of a character, for the one log line about a missing font.</summary>
    public static string ScriptName(int cp) => ScriptOf(cp) switch
    {
        ScriptClass.Latin => "Latin",
        ScriptClass.Greek => "Greek",
        ScriptClass.Cyrillic => "Cyrillic",
        ScriptClass.Hebrew => "Hebrew",
        ScriptClass.Arabic => "Arabic",
        ScriptClass.Devanagari => "Devanagari",
        ScriptClass.Han => "Han",
        ScriptClass.Kana => "Kana",
        ScriptClass.Hangul => "Hangul",
        _ => $"U+{BlockStart(cp):X4} block",
    };

    private static readonly Lazy<UnicodeRange[]> BmpBlocks = new(() => typeof(UnicodeRanges)
        .GetProperties(BindingFlags.Public | BindingFlags.Static)
        .Where(p => p.PropertyType == typeof(UnicodeRange) && p.Name is not ("All" or "None"))
        .Select(p => (UnicodeRange)p.GetValue(null)!)
        .OrderBy(r => r.FirstCodePoint)
        .ToArray());

    private static int BlockStart(int cp)
    {
        if (cp <= 0xFFFF)
        {
            foreach (var r in BmpBlocks.Value)
            {
                if (cp >= r.FirstCodePoint && cp < r.FirstCodePoint + r.Length)
                    return r.FirstCodePoint;
            }
        }
        // Outside the BMP only the private use planes matter in practice; otherwise name the 128-point row.
        return cp switch
        {
            >= 0x100000 => 0x100000,
            >= 0xF0000 => 0xF0000,
            _ => cp & ~0x7F,
        };
    }
}
