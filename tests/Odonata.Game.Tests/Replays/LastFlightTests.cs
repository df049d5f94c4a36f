/*
 * Checks the map panel's best score and its watch button against a temporary folder of replay
 * files and journal lines. The folder is filled first, then the rig starts the room scene, is
 * pointed at that folder and opens the map. One long sequence of taps then visits a level with
 * good flights, one with a damaged file and one with nothing, so each step relies on the state
 * left by the one before. A flight to be watched is read from ReplayWatch, where the panel leaves
 * its path.
 */
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;
using Odonata.Game.Automation;
using Odonata.Game.Content.Lang;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Progression;
using Odonata.Game.Replays;
using Odonata.Game.Tests.Flow;

namespace Odonata.Game.Tests.Replays;

public sealed class LastFlightTests : IDisposable
{
    private const string Panel = "Map Screen/Map Panel";
    /// <summary>
    /// xUnit makes a new instance for each test, so each run gets its own folder, which Dispose
    /// deletes with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("odonata-flights-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The smallest flight the test needs: one frame of a sixtieth of a second, no events and no
    /// preferences. Only the level varies between calls.
    /// </summary>
    private static Replay Flight(int level) => new()
    {
        Build = GameInfo.SimulationBuild,
        RecordedUtc = new DateTime(2026, 12, 24, 20, 0, 0, DateTimeKind.Utc),
        Origin = "play",
        Level = level,
        Start = new RunState(new ClockState(0, 0, 0, 0, 0, 0, 0, 1f, 0.02f, 0.1f, 60), 1, (1, 2, 3, 4), 0, new InputState().Capture()),
        Prefs = [],
        Frames = [new ReplayFrame(1.0 / 60, true, ReplayFrame.NoEvents)],
    };

    [Fact]
    public void The_map_shows_the_chosen_levels_best_and_hands_its_last_flight_to_the_window_refusing_a_damaged_one()
    {
        var folder = ReplayLibrary.FolderOf(_dir);
        Directory.CreateDirectory(folder);
        var at = new DateTime(2026, 12, 24, 21, 0, 0, DateTimeKind.Utc);
        // Two flights of level 3 are saved an hour apart, so that choosing the later one can be
        // told from choosing any.
        ReplayFile.Save(Flight(3), Path.Combine(folder, ReplayLibrary.NameFor(at, 3)));
        var newest = Path.Combine(folder, ReplayLibrary.NameFor(at.AddHours(1), 3));
        ReplayFile.Save(Flight(3), newest);
        var attempt = Path.Combine(folder, ReplayLibrary.NameFor(at, 6));
        ReplayFile.Save(Flight(6), attempt);
        var damaged = Path.Combine(folder, ReplayLibrary.NameFor(at, 2));
        // Only the first 40 bytes are kept, under a regular name for level 2, so the level has a
        // flight to offer but its content cannot be loaded.
        File.WriteAllBytes(damaged, ReplayFile.Encode(Flight(2))[..40]);
        // For level 3 only the 900 qualifies: 1500 is the bot's and 2000 is a failure. Level 2 has
        // a single win of 300, and levels 4 and 6 have no line, so their best stays empty.
        foreach (var (level, outcome, score, bot) in new[] { (3, MissionOutcome.Won, 900, false), (3, MissionOutcome.Won, 1500, true), (3, MissionOutcome.Failed, 2000, false), (2, MissionOutcome.Won, 300, false) })
            MissionJournal.Append(_dir, new JournalEntry(at, level, outcome, score, 0, 100, [], bot));

        using var rig = new FlowRig(p =>
        {
            // Level 6 is in play while LevelOpen is 5, which gives the state before any choice on
            // the map.
            p.SetInt(StoreKeys.InGame, 1);
            p.SetInt(StoreKeys.Level, 6);
            p.SetInt(StoreKeys.LevelOpen, 5);
        }, start: RoomScene.Name);
        // The folder must be replaced before the map is opened, or the panel would look outside
        // the test's files.
        rig.Get<LastFlight>("Map Screen")._Folder = _dir;
        rig.RunFor(0.3);
        rig.Tap("Canvas/Screens/Map");
        rig.RunFor(0.5);
        var best = rig.Get<Text>(Panel + "/Best");
        var watch = rig.Get<Button>(Panel + "/Watch");
        var asked = rig.Engine.GetSystem<ReplayWatch>();

        // Before a choice it is the mission in play, whose place cannot be chosen: its last attempt.
        Assert.True(watch.Interactable);
        Assert.Equal("", best.Content);
        rig.Tap(Panel + "/Watch");
        Assert.Equal(attempt, asked.Take());
        rig.Tap($"{Panel}/World Map/Levels/Level 3");
        rig.RunFor(0.1);
        // The player's own won flights count: not the autopilot's, not a failure however high.
        Assert.Equal(TextTable.Get(ReplayTexts.Best, "Eng") + " 900", best.Content);
        Assert.True(watch.Interactable);
        rig.Tap(Panel + "/Watch");
        Assert.Equal(newest, asked.Take());

        rig.Tap($"{Panel}/World Map/Levels/Level 2");
        rig.RunFor(0.1);
        // The preferences are copied before the tap, to show that a refused flight leaves them as
        // they were.
        var store = rig.Prefs.Snapshot();
        rig.Tap(Panel + "/Watch");
        rig.RunFor(0.1);
        // The request for level 3 was taken above, so null here means the damaged file produced
        // none of its own.
        Assert.Null(asked.Requested);
        Assert.Equal(TextTable.Get(ReplayTexts.Damaged, "Eng"), best.Content);
        Assert.Equal(store, rig.Prefs.Snapshot());
        // The reason gives way to the level's best after a while.
        rig.RunFor(LastFlight.RefusalSeconds + 0.5);
        Assert.Equal(TextTable.Get(ReplayTexts.Best, "Eng") + " 300", best.Content);

        rig.Tap($"{Panel}/World Map/Levels/Level 4");
        rig.RunFor(0.1);
        Assert.False(watch.Interactable);
        Assert.Equal("", best.Content);
        // Asking to watch loads no scene by itself: the room is still the only one in the rig's
        // list.
        Assert.Equal([RoomScene.Name], rig.Scenes);
    }
}
