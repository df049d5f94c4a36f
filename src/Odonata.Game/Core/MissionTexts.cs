namespace Odonata.Game.Core;

/// <summary>
/// The mission's own lines in the ten languages. Codes are matched exactly; a code that is none of
/// the ten gets the empty text, so a bad setting shows nothing rather than the wrong language.
/// </summary>
public static class MissionTexts
{
    /// <summary>The title shown when a mission begins: world, a line break, the level word and number.</summary>
    public static string Title(string lang, int level)
    {
        var world = level switch
        {
            >= 1 and <= 4 => 0,
            >= 5 and <= 8 => 1,
            >= 9 and <= 12 => 2,
            >= 13 and <= 16 => 3,
            >= 17 and <= 20 => 4,
            _ => -1,
        };
        string[]? titles;
        string word;
        switch (lang)
        {
            case "Eng":
                titles = ["Mission - Swamp", "Mission - Rocks", "Mission - Desert", "Mission - Meadow", "Mission - River"];
                word = "\nLevel ";
                break;
            case "Por":
                titles = ["Missão - Pântano", "Missão - Pedras", "Missão - Deserto", "Missão - Prado", "Missão - Rio"];
                word = "\nNível ";
                break;
            case "Esp":
                titles = ["Misión - Pantano", "Misión - Rocas", "Misión - Desierto", "Misión - Prado", "Misión - Río"];
                word = "\nNivel ";
                break;
            case "Ita":
                titles = ["Missione - Palude", "Missione - Rocce", "Missione - Deserto", "Missione - Prato", "Missione - Fiume"];
                word = "\nLivello ";
                break;
            case "Fra":
                titles = ["Mission - Marais", "Mission - Roches", "Mission - Désert", "Mission - Prairie", "Mission - Rivière"];
                word = "\nNiveau ";
                break;
            case "Ger":
                titles = ["Mission - Sumpf", "Mission - Felsen", "Mission - Wüste", "Mission - Wiese", "Mission - Fluss"];
                word = "\nNiveau ";
                break;
            case "Rus":
                titles = ["Миссия - Болото", "Миссия - Скалы", "Миссия - Пустыня", "Миссия - Луга", "Миссия - Река"];
                word = "\nУровень ";
                break;
            case "Chn":
                titles = ["任务 - 沼泽", "任务 - 岩石", "任务 - 沙漠", "任务 - 草地", "任务 - 河流"];
                word = "\n等级 ";
                break;
            case "Arb":
                titles = ["المهمة - مستنقع", "المهمة - الصخور", "المهمة - الصحراء", "المهمة - مرج", "المهمة - النهر"];
                word = "\nمستوى ";
                break;
            case "Ind":
                titles = ["मिशन - दलदल", "मिशन - रॉक्स", "मिशन - रेगिस्तान", "मिशन - घास का मैदान", "मिशन - नदी"];
                word = "\nस्तर ";
                break;
            default:
                return "";
        }
        var title = world >= 0 ? titles[world] : "";
        return title + word + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string Completed(string lang) => lang switch
    {
        "Eng" => "Level Completed",
        "Por" => "Missão cumprida!",
        "Esp" => "¡Misión cumplida!",
        "Ita" => "Missione compiuta!",
        "Fra" => "Mission accomplie!",
        "Ger" => "Mission erfüllt!",
        "Rus" => "Задание выполнено!",
        "Chn" => "任务完成！",
        "Arb" => "اكتمال المهمة",
        "Ind" => "कार्य पूरा हो गया है!",
        _ => "",
    };

    /// <summary>The failure line; with <paramref name="lost"/> the sentence about the enemy in the rear follows it.</summary>
    public static string Failed(string lang, bool lost)
    {
        var (first, rear) = lang switch
        {
            "Eng" => ("Mission Filed !", " The enemy is in the rear !"),
            "Por" => ("Missão fracassada !", " O inimigo está na retaguarda !"),
            "Esp" => ("¡Misión fallida !", " ¡Enemigo en la retaguardia !"),
            "Ita" => ("Missione fallita !", " ВNemico dietro di te !"),
            "Fra" => ("La mission a échoué !", " L'ennemi à l'arrière !"),
            "Ger" => ("Mission fehlgeschlagen !", " Der Feind ist hinten !"),
            "Rus" => ("Задание провалено !", " Враг в тылу !"),
            "Chn" => ("任务失败了！", " 敌人在后面！"),
            "Arb" => ("فشلت المهمة", " العدو هو في العمق "),
            "Ind" => ("मिशन विफल रहा !", "दुश्मन पीछे में है !"),
            _ => ("", ""),
        };
        return lost ? first + rear : first;
    }
}
