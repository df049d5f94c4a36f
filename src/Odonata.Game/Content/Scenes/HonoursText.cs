using Odonata.Engine.Storage;
using Odonata.Game.Core;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// The texts of the honours screens, one row a text, a column a language in the game's order:
/// "Eng", "Por", "Esp", "Ita", "Fra", "Ger", "Rus", "Chn", "Arb", "Ind". Arabic is written here in
/// reading order and reversed when shown, since text is laid out left to right glyph by glyph.
/// </summary>
public static class HonoursText
{
    public static readonly IReadOnlyList<string> Codes = ["Eng", "Por", "Esp", "Ita", "Fra", "Ger", "Rus", "Chn", "Arb", "Ind"];

    public const string LanguageKey = StoreKeys.Lang;

    public const string DefaultLanguage = "Eng";

    private const int Arabic = 8;

    public static readonly IReadOnlyList<string> Title =
    [
        "Campaign Complete!", "Campanha concluída!", "¡Campaña completada!", "Campagna completata!", "Campagne terminée !",
        "Feldzug abgeschlossen!", "Кампания пройдена!", "战役完成！", "اكتملت الحملة!", "अभियान पूरा हुआ!",
    ];

    public static readonly IReadOnlyList<string> Subtitle =
    [
        "All five worlds are free again", "Os cinco mundos estão livres de novo", "Los cinco mundos vuelven a ser libres",
        "I cinque mondi sono di nuovo liberi", "Les cinq mondes sont de nouveau libres", "Alle fünf Welten sind wieder frei",
        "Все пять миров снова свободны", "五个世界重获自由", "العوالم الخمسة حرة من جديد", "पाँचों दुनिया फिर से आज़ाद हैं",
    ];

    public static readonly IReadOnlyList<string> Rank =
    [
        "Rank", "Patente", "Rango", "Grado", "Grade", "Rang", "Звание", "军衔", "الرتبة", "रैंक",
    ];

    public static readonly IReadOnlyList<string> Score =
    [
        "Score", "Pontuação", "Puntuación", "Punteggio", "Score", "Punkte", "Очки", "得分", "النتيجة", "स्कोर",
    ];

    public static readonly IReadOnlyList<string> Heading =
    [
        "Honours", "Honrarias", "Honores", "Onorificenze", "Distinctions", "Auszeichnungen", "Награды", "荣誉", "الأوسمة", "सम्मान",
    ];

    public static readonly IReadOnlyList<string> NoHonours =
    [
        "No honours yet.\nFly again and earn them!", "Ainda sem honrarias.\nVoe de novo e conquiste-as!",
        "Aún no hay honores.\n¡Vuela otra vez y gánalos!", "Ancora nessuna onorificenza.\nVola di nuovo e conquistale!",
        "Pas encore de distinctions.\nRepartez les gagner !", "Noch keine Auszeichnungen.\nFlieg noch einmal und hol sie dir!",
        "Наград пока нет.\nЛетите снова и заслужите их!", "还没有荣誉。\n再飞一次去赢取吧！", "لا أوسمة بعد.\nحلق مجددا واكسبها!",
        "अभी कोई सम्मान नहीं।\nफिर से उड़ें और उन्हें जीतें!",
    ];

    public static readonly IReadOnlyList<string> MainMenu =
    [
        "Main Menu", "Menu principal", "Menú principal", "Menu principale", "Menu principal", "Hauptmenü", "Главное меню", "主菜单",
        "القائمة الرئيسية", "मुख्य मेनू",
    ];

    /// <summary>Column of <paramref name="code"/>, compared exactly; -1 for none of the ten.</summary>
    public static int IndexOf(string code)
    {
        for (var i = 0; i < Codes.Count; i++)
            if (string.Equals(Codes[i], code, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The stored language, "Eng" when none is stored.</summary>
    public static string Language(IPreferenceStore prefs) => prefs.GetString(LanguageKey, DefaultLanguage);

    /// <summary>
    /// <paramref name="row"/> in <paramref name="code"/>, ready to show; a code that is none of the ten
    /// leaves <paramref name="unchanged"/> (the text the screen was built with).
    /// </summary>
    public static string Pick(IReadOnlyList<string> row, string code, string unchanged)
    {
        var i = IndexOf(code);
        if (i < 0) return unchanged;
        return i == Arabic ? Reverse(row[i]) : row[i];
    }

    /// <summary>A label followed by a number, as <paramref name="code"/> reads it: in Arabic the number comes first on screen.</summary>
    public static string Labelled(IReadOnlyList<string> row, string code, long number, string unchanged)
    {
        var i = IndexOf(code);
        if (i < 0) return unchanged;
        var digits = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return i == Arabic ? digits + " " + Reverse(row[i]) : row[i] + " " + digits;
    }

    /// <summary>
    /// UTF-16 code units in the opposite order, line by line: Arabic drawn left to right then reads
    /// right to left, and its first line stays on top. Texts here break their lines themselves, since
    /// wrapping a reversed text would put its end on the first line.
    /// </summary>
    public static string Reverse(string text)
    {
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var units = lines[i].ToCharArray();
            Array.Reverse(units);
            lines[i] = new string(units);
        }
        return string.Join('\n', lines);
    }
}
