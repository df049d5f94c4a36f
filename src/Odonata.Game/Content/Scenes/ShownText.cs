using Odonata.Game.Content.Lang;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// The interface texts of the bag game and the advert, ready to show: Arabic reversed line by line
/// (text is drawn left to right glyph by glyph), "\n" in a table cell a line break of its own.
/// </summary>
internal static class ShownText
{
    public const string Arabic = "Arb";

    /// <summary>The marker a table cell writes for a line break.</summary>
    private const string Break = "\\n";

    public static string Get(string key, string lang)
    {
        var text = TextTable.Get(key, lang).Replace(Break, "\n", StringComparison.Ordinal);
        return lang == Arabic ? HonoursText.Reverse(text) : text;
    }

    /// <summary>A text with a "{0}" to fill in, ready to show: in Arabic the slot stays readable after the reversal.</summary>
    public static string Template(string key, string lang)
    {
        var text = Get(key, lang);
        return lang == Arabic ? text.Replace("}0{", "{0}", StringComparison.Ordinal) : text;
    }

    public static string Fill(string template, string value) => template.Replace("{0}", value, StringComparison.Ordinal);
}
