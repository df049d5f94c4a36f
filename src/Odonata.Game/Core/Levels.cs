using Odonata.Engine.Storage;

namespace Odonata.Game.Core;

/// <summary>The five worlds of the campaign, in level order.</summary>
public enum World
{
    Swamp,
    Rocks,
    Sands,
    Meadows,
    River,
}

/// <summary>The campaign's levels: which one is in play, and the world each belongs to.</summary>
public static class Levels
{
    public const int Count = 20;
    public const int PerWorld = 4;

    /// <summary>"ChooseL" while a level picked from the list is replayed ("LevelChoose" = 1), else "Level".</summary>
    public static int InPlay(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.GetInt(StoreKeys.LevelChoose, 0) == 1 ? prefs.GetInt(StoreKeys.ChooseL, 1) : prefs.GetInt(StoreKeys.Level, 1);
    }

    /// <summary>The world of a campaign level; none for a number outside 1 to 20.</summary>
    public static World? WorldOf(int level) => level is >= 1 and <= Count ? (World)((level - 1) / PerWorld) : null;

    /// <summary>The world of <paramref name="level"/>, a number outside the campaign taken as the nearest level in it.</summary>
    public static World NearestWorldOf(int level) => WorldOf(Math.Clamp(level, 1, Count))!.Value;
}
