using Odonata.Engine.Storage;

namespace Odonata.Game.App;

/// <summary>
/// The words of the start scene, the main menu and the hub, one entry per language in the order of
/// <see cref="Codes"/>.
/// </summary>
public static class FlowText
{
    public static readonly string[] Codes = ["Eng", "Por", "Esp", "Ita", "Fra", "Ger", "Rus", "Chn", "Arb", "Ind"];

    /// <summary>Each language's own name, as its entry in the language menu.</summary>
    public static readonly string[] LanguageNames = ["English", "Português", "Español", "Italiano", "Français", "Deutsch", "Русский", "中文", "العربية", "हिन्दी"];

    public static readonly string[] Play = ["Play", "Jogar", "Jugar", "Gioca", "Jouer", "Spielen", "Играть", "开始游戏", "العب", "खेलें"];
    public static readonly string[] Settings = ["Settings", "Configurações", "Ajustes", "Impostazioni", "Paramètres", "Einstellungen", "Настройки", "设置", "الإعدادات", "सेटिंग्स"];
    public static readonly string[] Exit = ["Exit", "Sair", "Salir", "Esci", "Quitter", "Beenden", "Выход", "退出", "خروج", "बाहर निकलें"];
    public static readonly string[] ExitAsk = ["Leave the game?", "Sair do jogo?", "¿Salir del juego?", "Uscire dal gioco?", "Quitter le jeu ?", "Spiel beenden?", "Выйти из игры?", "退出游戏？", "هل تريد مغادرة اللعبة؟", "खेल छोड़ें?"];
    public static readonly string[] Yes = ["Yes", "Sim", "Sí", "Sì", "Oui", "Ja", "Да", "是", "نعم", "हाँ"];
    public static readonly string[] No = ["No", "Não", "No", "No", "Non", "Nein", "Нет", "否", "لا", "नहीं"];
    public static readonly string[] Back = ["Back", "Voltar", "Volver", "Indietro", "Retour", "Zurück", "Назад", "返回", "رجوع", "वापस"];
    public static readonly string[] Volume = ["Volume", "Volume", "Volumen", "Volume", "Volume", "Lautstärke", "Громкость", "音量", "مستوى الصوت", "आवाज़"];
    public static readonly string[] Radio = ["Radio", "Rádio", "Radio", "Radio", "Radio", "Funk", "Рация", "无线电", "الراديو", "रेडियो"];
    public static readonly string[] Language = ["Language", "Idioma", "Idioma", "Lingua", "Langue", "Sprache", "Язык", "语言", "اللغة", "भाषा"];
    public static readonly string[] Confirm = ["OK", "OK", "Aceptar", "OK", "OK", "OK", "ОК", "确定", "موافق", "ठीक है"];
    public static readonly string[] Loading = ["Loading…", "Carregando…", "Cargando…", "Caricamento…", "Chargement…", "Laden…", "Загрузка…", "加载中…", "جارٍ التحميل…", "लोड हो रहा है…"];
    public static readonly string[] Hub = ["Base", "Base", "Base", "Base", "Base", "Basis", "База", "基地", "القاعدة", "अड्डा"];
    public static readonly string[] Menu = ["Menu", "Menu", "Menú", "Menu", "Menu", "Menü", "Меню", "菜单", "القائمة", "मेनू"];

    // The terms come before the language is chosen, so they are in the default language.
    public const string TermsTitle = "Privacy terms";
    public const string Accept = "Accept";
    public const string Decline = "Decline";
    public const string ScrollHint = "Read to the end to accept";

    public const string Terms =
        "Odonata keeps its settings and your progress (levels, coins, rank and honours) in a small file on this computer. " +
        "Nothing in it leaves the computer unless you sign in to an online games service yourself.\n\n" +
        "If you sign in, the service receives your score table entries and the honours you earn, under the name you chose there. " +
        "Its own privacy terms apply to what it keeps.\n\n" +
        "The game shows no advertising, sells nothing and sends no usage reports.\n\n" +
        "A log of the last run is written next to the settings, so that a crash can be looked into. " +
        "It holds the game's own messages and the names of scenes, and nothing about you.\n\n" +
        "You can remove everything the game stored by deleting its data folder. " +
        "Declining these terms closes the game and stores nothing; you will be asked again at the next start.\n\n" +
        "By accepting you agree that the game keeps the file described above.";

    /// <summary>The stored language, "Eng" when none was chosen.</summary>
    public static string Lang(IPreferenceStore prefs) => prefs.HasKey("Lang") ? prefs.GetString("Lang") : "Eng";

    /// <summary>Index of <paramref name="code"/> in <see cref="Codes"/>, or -1 for a code outside them.</summary>
    public static int IndexOf(string code) => Array.IndexOf(Codes, code);

    /// <summary>The entry of <paramref name="code"/>; English for a code outside the ten.</summary>
    public static string Pick(string[] table, string code) => table[Math.Max(IndexOf(code), 0)];
}
