using Odonata.Engine;
using Odonata.Engine.Storage;

namespace Odonata.Game.Environment;

/// <summary>The level in play and its world, as the landscape reads them from the store.</summary>
internal static class Terrain
{
    /// <summary>The scene dressed with the river look, with no mission in it.</summary>
    public const string MenuScene = "Menu";

    /// <summary>"ChooseL" when a level is being replayed ("LevelChoose" = 1), else "Level".</summary>
    public static int LevelInPlay(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.GetInt("LevelChoose", 0) == 1 ? prefs.GetInt("ChooseL", 1) : prefs.GetInt("Level", 1);
    }

    /// <summary>1 swamp, 2 rocks, 3 sands, 4 meadows, 5 river; 0 for a number outside 1 to 20.</summary>
    public static int WorldOf(int level) => level is >= 1 and <= 20 ? (level - 1) / 4 + 1 : 0;

    public static bool IsMenu(GameObject obj) => obj.Scene.Name == MenuScene;
}
