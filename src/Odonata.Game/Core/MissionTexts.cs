using System.Globalization;
using Odonata.Game.Content.Lang;

namespace Odonata.Game.Core;

/// <summary>
/// The mission's own lines in the ten languages, from the interface text table (Mission.tsv).
/// Codes are matched exactly; a code that is none of the ten gets the empty text, so a bad setting
/// shows nothing rather than the wrong language.
/// </summary>
public static class MissionTexts
{
    /// <summary>The title shown when a mission begins: world, a line break, the level word and number.</summary>
    public static string Title(string lang, int level)
    {
        var i = Languages.IndexOf(lang);
        if (i < 0) return "";
        var title = Levels.WorldOf(level) is { } world ? TextTable.Row("MissionTitle" + world)[i] : "";
        return title + "\n" + TextTable.Row("MissionLevel")[i] + " " + level.ToString(CultureInfo.InvariantCulture);
    }

    public static string Completed(string lang) => Line("MissionCompleted", lang);

    /// <summary>The failure line; with <paramref name="lost"/> the sentence about the enemy in the rear follows it.</summary>
    public static string Failed(string lang, bool lost) => Line(lost ? "MissionFailedEnemyInRear" : "MissionFailed", lang);

    private static string Line(string key, string lang) => Languages.IndexOf(lang) is >= 0 and var i ? TextTable.Row(key)[i] : "";
}
