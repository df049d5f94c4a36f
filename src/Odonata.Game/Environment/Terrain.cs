using Odonata.Engine;

namespace Odonata.Game.Environment;

/// <summary>Where the landscape is: the menu dresses it as the river, with no mission.</summary>
internal static class Terrain
{
    /// <summary>The scene dressed with the river look, with no mission in it.</summary>
    public const string MenuScene = "Menu";

    public static bool IsMenu(GameObject obj) => obj.Scene.Name == MenuScene;
}
