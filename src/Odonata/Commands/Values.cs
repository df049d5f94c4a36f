/*
 * Turns command-line text into numbers and pairs, and values back into text. The parsers and
 * SplitPair throw UsageException for text they refuse, with a message that names the option and
 * quotes what was given, so their callers go on with values already in range.
 */
using System.Globalization;

namespace Odonata.Commands;

/// <summary>Numbers and KEY=VALUE pairs as the command line writes them: invariant culture, no surprises.</summary>
internal static class Values
{
    public static int ParseInt(string text, string what)
    {
        // A sign is the one extra allowed: "-3" parses, while " 3", "1,000", "2.0" and numbers
        // beyond int are refused.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        throw new UsageException($"{what}: '{text}' is not a whole number");
    }

    public static float ParseFloat(string text, string what)
    {
        // TryParse accepts "NaN" and turns "1e99" into infinity, so success alone is not enough.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        throw new UsageException($"{what}: '{text}' is not a number");
    }

    /// <summary>Seconds of game time: finite and not negative.</summary>
    public static double ParseSeconds(string text, string what)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0) return v;
        throw new UsageException($"{what}: '{text}' is not a number of seconds");
    }

    public static ulong ParseSeed(string text)
    {
        // Digits only: "+5" and "-1" are refused.
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return v;
        throw new UsageException($"--seed: '{text}' is not a whole number from 0 to {ulong.MaxValue}");
    }

    public const int FirstLevel = 1;
    public const int LastLevel = 20;

    public static int ParseLevel(string text)
    {
        var level = ParseInt(text, "--level");
        // Both ends are included: 1 and 20 pass, 0 and 21 throw.
        if (level is < FirstLevel or > LastLevel) throw new UsageException($"--level: {level} is not a level from {FirstLevel} to {LastLevel}");
        return level;
    }

    /// <summary>Splits at the first '='; the value is everything after it, even more '=' or nothing.</summary>
    public static (string Key, string Value) SplitPair(string text, string option)
    {
        // "a=b=c" gives ("a", "b=c") and "a=" gives ("a", "").
        var eq = text.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0) throw new UsageException($"{option}: '{text}' is not KEY=VALUE");
        if (eq == 0) throw new UsageException($"{option}: '{text}' has no key before '='");
        return (text[..eq], text[(eq + 1)..]);
    }

    /// <summary>
    /// A plain ToString would follow the machine's culture and could write 0.5 as "0,5".
    /// </summary>
    public static string Format(object value) => value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Goes by the boxed type, so a double is "text" too.
    /// </summary>
    public static string KindOf(object value) => value switch
    {
        int => "int",
        float => "float",
        _ => "text",
    };

    /// <summary>Error text from anywhere, flattened so the message stays on one line.</summary>
    public static string OneLine(string text) =>
        text.ReplaceLineEndings(" ").Trim();
}
