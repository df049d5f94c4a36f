/*
 * Pins down how level numbers map to worlds and which level counts as being in play. The
 * boundaries are tested on both sides, and the preferences live in memory.
 */
using Odonata.Engine.Storage;

namespace Odonata.Game.Tests.Missions;

public class LevelsTests
{
    /// <summary>
    /// Levels 1 to 20 fall into groups of four: (12 - 1) / 4 = 2 gives the third world, (13 - 1) /
    /// 4 = 3 the fourth. Outside that range WorldOf gives null, while NearestWorldOf takes the
    /// closest end.
    /// </summary>
    [Theory]
    [InlineData(0, null, World.Swamp)]
    [InlineData(1, World.Swamp, World.Swamp)]
    [InlineData(4, World.Swamp, World.Swamp)]
    [InlineData(5, World.Rocks, World.Rocks)]
    [InlineData(12, World.Sands, World.Sands)]
    [InlineData(13, World.Meadows, World.Meadows)]
    [InlineData(20, World.River, World.River)]
    [InlineData(21, null, World.River)]
    public void Four_levels_make_a_world_and_numbers_outside_the_campaign_have_none(int level, World? world, World nearest)
    {
        Assert.Equal(world, Levels.WorldOf(level));
        Assert.Equal(nearest, Levels.NearestWorldOf(level));
    }

    [Theory]
    [InlineData(0, 9, 3, 9)]  // the campaign
    [InlineData(1, 9, 3, 3)]  // a replay
    [InlineData(2, 9, 3, 9)]  // only 1 means a replay
    public void The_level_in_play_is_the_replayed_one_only_while_a_replay_is_on(int choose, int level, int chosen, int inPlay)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoreKeys.LevelChoose, choose);
        prefs.SetInt(StoreKeys.Level, level);
        prefs.SetInt(StoreKeys.ChooseL, chosen);
        Assert.Equal(inPlay, Levels.InPlay(prefs));
        // An empty store counts as the campaign at level 1.
        Assert.Equal(1, Levels.InPlay(new MemoryPreferenceStore()));
    }
}
