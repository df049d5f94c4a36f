namespace Odonata.Game.App;

/// <summary>
/// The words of the start scene, the main menu and the hub that the interface table lacks, one
/// entry per language in the table's order.
/// </summary>
public static class FlowText
{
    public static readonly string[] Play = ["Play", "Jogar", "Jugar", "Gioca", "Jouer", "Spielen", "Играть", "开始游戏", "العب", "खेलें"];
    public static readonly string[] Exit = ["Exit", "Sair", "Salir", "Esci", "Quitter", "Beenden", "Выход", "退出", "خروج", "बाहर निकलें"];
    public static readonly string[] Loading = ["Loading…", "Carregando…", "Cargando…", "Caricamento…", "Chargement…", "Laden…", "Загрузка…", "加载中…", "جارٍ التحميل…", "लोड हो रहा है…"];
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
}
