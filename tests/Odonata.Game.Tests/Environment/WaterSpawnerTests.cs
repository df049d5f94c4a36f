/*
 * Checks what the spawner releases into the landscape: patches, stones and shore objects chosen by
 * world, and on some levels towers on a timed schedule. A test builds a LandscapeRig with a level
 * and often a seed, runs game time, and finds the copies among the spawner's children by name, tag
 * or instance id. Towers depend on the mission controller's clock, so the tests that expect them
 * pass hero: true. A tower release books the next one under the name "TowerSpawn", and IsInvoking
 * therefore tells whether more can come.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Environment;

namespace Odonata.Game.Tests.Environment;

public class WaterSpawnerTests
{
    /// <summary>
    /// One name per world in level order, four levels to a world. The index is (level - 1) / 4:
    /// level 7 gives 1, TowerStone, and level 18 gives 4, TowerRiver.
    /// </summary>
    private static readonly string[] TowerNames = ["TowerSwamp", "TowerStone", "TowerSand", "TowerOnion", "TowerRiver"];

    /// <summary>
    /// Goes by the tag because the name differs from world to world and the spawner's other
    /// children are scenery. Destroyed copies are left out.
    /// </summary>
    private static List<GameObject> Towers(LandscapeRig rig) =>
        rig.Spawner.Children.Select(c => c.GameObject).Where(g => g.CompareTag("Tower") && !g.IsDestroyed).ToList();

    /// <summary>
    /// Levels with towers, their delay range and how many come in the first 95 seconds. Levels 7
    /// and 18 are short (50 s, 60 s): the 48-second rule leaves level 7 none and level 18 one.
    /// </summary>
    public static TheoryData<int, float, float, int> TowerLevels => new()
    {
        { 1, 0, 0, 0 }, { 2, 0, 0, 0 }, { 3, 35, 40, 3 }, { 4, 35, 40, 3 }, { 5, 0, 0, 0 }, { 6, 40, 45, 3 },
        { 7, 30, 35, 0 }, { 8, 25, 30, 4 }, { 9, 30, 40, 3 }, { 10, 0, 0, 0 }, { 11, 0, 0, 0 }, { 12, 25, 30, 3 },
        { 13, 30, 40, 3 }, { 14, 25, 30, 4 }, { 15, 0, 0, 0 }, { 16, 0, 0, 0 }, { 17, 30, 40, 3 }, { 18, 25, 30, 1 },
        { 19, 0, 0, 0 }, { 20, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(TowerLevels))]
    public void Towers_come_on_their_levels_only_first_after_3_to_4_seconds_then_within_the_level_delay(int level, float min, float max, int atLeast)
    {
        using var rig = new LandscapeRig(level, seed: (ulong)level, hero: true);
        var births = new List<double>();
        // A tower counts once, at the first callback that sees it. Its recorded birth can be
        // slightly late, which is what the 0.05 second margins below allow for.
        var seen = new HashSet<GameObject>();
        rig.Watch(95, () =>
        {
            foreach (var t in Towers(rig))
                if (seen.Add(t)) births.Add(rig.Now);
        });
        // A max of 0 marks a level without towers in the table, so there is no delay to compare.
        if (max > 0) Assert.Equal(new Vector2(min, max), rig.Landscape.Spawner._TowerDelay);
        // The minimum follows from the slowest schedule: with delays of 35 to 40 seconds the third
        // tower comes by about 4 + 40 + 40 = 84 seconds, inside the 95 watched.
        Assert.True(births.Count >= atLeast, $"{births.Count} towers, expected at least {atLeast}");
        // Expected counts of 0 and 1 are exact; the higher ones are only lower bounds, since
        // random delays shift the later births.
        if (atLeast <= 1) Assert.Equal(atLeast, births.Count);
        if (births.Count == 0)
        {
            Assert.False(rig.Landscape.Spawner.IsInvoking("TowerSpawn"));
        }
        else
        {
            Assert.InRange(births[0], 3.0, 4.05);
            for (var i = 1; i < births.Count; i++) Assert.InRange(births[i] - births[i - 1], min - 0.05, max + 0.05);
            var tower = Towers(rig)[0];
            Assert.Equal(TowerNames[(level - 1) / 4], tower.Name);
            // The copy stays upright; its first child (the platform) was turned instead.
            Assert.Equal(Quaternion.Identity, tower.Transform.LocalRotation);
        }
        rig.AssertClean();
    }

    [Theory]
    [InlineData(47, false)]
    [InlineData(48, true)]
    public void A_tower_call_below_48_seconds_left_makes_nothing_and_ends_the_towers_for_good(int secondsLeft, bool makes)
    {
        using var rig = new LandscapeRig(3, hero: true);
        // The first tower comes after 3 to 4 seconds and the next at least 35 seconds later, so at
        // 5 seconds there is exactly one.
        rig.RunFor(5);
        var controller = rig.Controller!;
        var spawner = rig.Landscape.Spawner;
        var first = Towers(rig).Select(t => t.InstanceId).ToHashSet();
        Assert.Single(first);
        // Hold the clock where the test wants it and call the tower release now.
        controller.StopAllRoutines();
        // Splits the seconds over the two clock fields: 47 becomes 0:47 and 48 becomes 0:48. The
        // limit itself still makes a tower.
        controller._Min = secondsLeft / 60;
        controller._Sec = secondsLeft % 60;
        // The release already booked has to go first. Left in place, it would make IsInvoking true
        // below even when the call under test books nothing.
        spawner.CancelInvoke("TowerSpawn");
        spawner.Invoke("TowerSpawn", 0f);
        rig.RunFor(0.1);
        Assert.Equal(makes ? 2 : 1, Towers(rig).Count);
        Assert.Equal(makes, spawner.IsInvoking("TowerSpawn"));
        if (!makes)
        {
            // Even with time on the clock again no tower ever comes back.
            controller._Min = 3;
            // This level waits at most 40 seconds between towers, so 90 seconds would expose any
            // schedule still alive. The first tower may leave meanwhile; only ids not seen before
            // would fail.
            rig.RunFor(90);
            Assert.All(Towers(rig), t => Assert.Contains(t.InstanceId, first));
            Assert.False(spawner.IsInvoking("TowerSpawn"));
        }
        rig.AssertClean();
    }

    [Fact]
    public void Without_a_mission_controller_no_tower_is_ever_scheduled()
    {
        using var rig = new LandscapeRig(7);
        rig.RunFor(40);
        Assert.Null(rig.Landscape.Spawner._LAndB);
        Assert.Empty(Towers(rig));
        Assert.False(rig.Landscape.Spawner.IsInvoking("TowerSpawn"));
        rig.AssertClean();
    }

    /// <summary>What each world releases: patch, stones, first and second shore object.</summary>
    public static TheoryData<int, string, string, string?, string?> Worlds => new()
    {
        { 2, "Environment/WaterSplash", "Environment/Stones", "Environment/Tree", "Environment/Torf" },
        { 6, "Environment/StoneSplash", "Environment/StonesStone", "Environment/Skelet", "Environment/StoneTree" },
        { 10, "Environment/SandSplash", "Environment/SandSplash2", "Environment/Palm", "Environment/SandTree" },
        { 15, "Environment/OnionSplash", "Environment/OnionSplash2", "Environment/Kust", null },
        { 19, "Environment/StonesRiver", "Environment/StonesRiver2", null, null },
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Each_world_loads_its_own_scenery_and_prefills_the_view(int level, string splash, string stones, string? first, string? second)
    {
        using var rig = new LandscapeRig(level);
        // Only a moment passes, so the counts below show the prefill and not the later timed
        // releases.
        rig.RunFor(0.1);
        var s = rig.Landscape.Spawner;
        Assert.Equal(splash, s._Splash?.Path);
        Assert.Equal(stones, s._Stones?.Path);
        Assert.Equal(first, s._Object?.Path);
        Assert.Equal(second, s._Object2?.Path);
        // Three patches and three stone groups spread over the view, plus the first patch at the top.
        Assert.Equal(4, rig.Copies(Leaf(splash)).Count);
        var stoneCopies = rig.Copies(Leaf(stones));
        Assert.Equal(3, stoneCopies.Count);
        Assert.All(stoneCopies, c => Assert.InRange(c.Transform.LocalPosition.Y, -12f, 0f));
        Assert.All(stoneCopies, c => Assert.Equal(6.2f, c.Transform.LocalPosition.Z));
        // A null path means that the world has no such stream. Both sides then become 0 and Leaf
        // is not called with null.
        Assert.Equal(first is null ? 0 : 2, first is null ? 0 : rig.Copies(Leaf(first)).Count);
        Assert.Equal(second is null ? 0 : 2, second is null ? 0 : rig.Copies(Leaf(second)).Count);
        rig.AssertClean();
    }

    /// <summary>
    /// Turns a template path into the name its copies carry: "Environment/Palm" gives "Palm".
    /// Without a slash, LastIndexOf returns -1 and the whole text comes back.
    /// </summary>
    private static string Leaf(string path) => path[(path.LastIndexOf('/') + 1)..];

    [Fact]
    public void A_replay_takes_its_world_from_ChooseL_and_a_campaign_level_from_Level()
    {
        // LevelChoose = 1 marks a replay, so ChooseL = 18 wins over level 2: river scenery, and
        // the 25 to 30 second tower delay of level 18. The block disposes this rig before the
        // second one is built.
        using (var replay = new LandscapeRig(2, hero: true, prefs: p =>
               {
                   p.SetInt("LevelChoose", 1);
                   p.SetInt("ChooseL", 18);
               }))
        {
            replay.RunFor(0.1);
            Assert.Equal("Environment/StonesRiver", replay.Landscape.Spawner._Splash?.Path);
            Assert.Equal(new Vector2(25, 30), replay.Landscape.Spawner._TowerDelay);
            Assert.True(replay.Landscape.River.ActiveSelf);
            replay.AssertClean();
        }
        // The same ChooseL without LevelChoose has no effect, so a value left from a replay does
        // not change a campaign level.
        using var campaign = new LandscapeRig(2, prefs: p => p.SetInt("ChooseL", 18));
        campaign.RunFor(0.1);
        Assert.Equal("Environment/WaterSplash", campaign.Landscape.Spawner._Splash?.Path);
        Assert.False(campaign.Landscape.River.ActiveSelf);
        campaign.AssertClean();
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    public void The_first_shore_release_turns_and_sizes_only_the_lower_copy(ulong seed)
    {
        using var rig = new LandscapeRig(1, seed);
        rig.RunFor(0.1);
        foreach (var name in (ReadOnlySpan<string>)["Tree", "Torf"])
        {
            // Sorted from the top down, so the first of the pair is the upper copy. Their height
            // ranges meet at -6, and only the lower one may differ from the template's turn and
            // size.
            var pair = rig.Copies(name).OrderByDescending(c => c.Transform.LocalPosition.Y).ToList();
            Assert.Equal(2, pair.Count);
            var (upper, lower) = (pair[0].Transform, pair[1].Transform);
            Assert.InRange(upper.LocalPosition.Y, -6f, 0f);
            Assert.InRange(lower.LocalPosition.Y, -13f, -6f);
            Assert.Equal(Quaternion.Identity, upper.LocalRotation);
            Assert.Equal(Vector3.One, upper.LocalScale);
            Assert.NotEqual(Quaternion.Identity, lower.LocalRotation);
            Assert.InRange(lower.LocalScale.X, 0.7f, 1.2f);
            // The random size is one factor for x and y, so the picture keeps its proportions, and
            // z stays 1.
            Assert.Equal(lower.LocalScale.X, lower.LocalScale.Y);
            Assert.Equal(1f, lower.LocalScale.Z);
        }
        rig.AssertClean();
    }

    [Fact]
    public void Released_copies_keep_coming_at_the_top_and_Stop_ends_every_stream()
    {
        // No hero: the mission controller would add its delivery point under the spawner too.
        using var rig = new LandscapeRig(5);
        rig.RunFor(60);
        var spawner = rig.Landscape.Spawner;
        // Copies move down all the time, so one still within half a unit of the spawner was
        // released only recently.
        var fresh = rig.Spawner.Children.Count(c => c.LocalPosition.Y > -0.5f);
        Assert.True(fresh >= 1, "something released near the spawner in the last seconds");
        // Rotation about z only: the rocks world turns its stones but not its shore objects.
        Assert.All(rig.Copies("Skelet").Concat(rig.Copies("StoneTree")), c => Assert.Equal(Quaternion.Identity, c.Transform.LocalRotation));
        spawner.Stop();
        Assert.False(spawner.IsInvoking());
        var count = rig.Spawner.ChildCount;
        // These are instance ids, whatever the variable is called: a new copy carries the same
        // name as the old ones and could be missed by name.
        var names = rig.Spawner.Children.Select(c => c.GameObject.InstanceId).ToHashSet();
        rig.RunFor(60);
        Assert.True(rig.Spawner.Children.All(c => names.Contains(c.GameObject.InstanceId)), "nothing new after Stop");
        // After Stop the count may fall as copies leave the view, but it may not rise.
        Assert.True(rig.Spawner.ChildCount <= count);
        rig.AssertClean();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(-3)]
    public void A_level_outside_the_campaign_creates_nothing(int level)
    {
        // The controller is present, so missing towers cannot be put down to a missing clock. The
        // cases lie on both sides of levels 1 to 20.
        using var rig = new LandscapeRig(level, hero: true);
        rig.RunFor(30);
        Assert.Equal(0, rig.Spawner.ChildCount);
        Assert.False(rig.Landscape.Spawner.IsInvoking());
        Assert.Null(rig.Landscape.Spawner._Splash);
        rig.AssertClean();
    }

    [Fact]
    public void The_menu_gets_river_stones_and_nothing_else()
    {
        // Level 9 would give the sands, so river scenery here shows that the scene name takes
        // precedence over the level.
        using var rig = new LandscapeRig(9, scene: "Menu");
        rig.RunFor(40);
        var s = rig.Landscape.Spawner;
        Assert.Equal("Environment/StonesRiver", s._Splash?.Path);
        Assert.Equal("Environment/StonesRiver2", s._Stones?.Path);
        Assert.Null(s._Object);
        Assert.Null(s._Tower);
        Assert.All(rig.Spawner.Children, c => Assert.Contains(c.GameObject.Name, new[] { "StonesRiver", "StonesRiver2" }));
        Assert.True(rig.Copies("StonesRiver2").Count >= 3);
        rig.AssertClean();
    }
}
