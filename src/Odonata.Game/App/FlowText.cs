namespace Odonata.Game.App;

/// <summary>
/// The words of the start scene, the main menu and the hub that the interface table lacks, one
/// entry per language in the table's order.
/// </summary>
public static class FlowText
{
    public static readonly string[] Play = ["Play", "Jogar", "Jugar", "Gioca", "Jouer", "Spielen", "Играть", "开始游戏", "العب", "खेलें"];
    public static readonly string[] Exit = ["Exit", "Sair", "Salir", "Esci", "Quitter", "Beenden", "Выход", "退出", "خروج", "बाहर निकलें"];
    public static readonly string[] Menu = ["Menu", "Menu", "Menú", "Menu", "Menu", "Menü", "Меню", "菜单", "القائمة", "मेनू"];
}
