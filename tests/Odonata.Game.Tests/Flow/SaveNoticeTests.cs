/*
 * Checks the on-screen notice about progress that cannot be saved, using a store that always
 * reports a full disk. The store is handed to the rig, the notice is followed from the menu into
 * the hub and back, and a second test confirms that it stays hidden without a problem.
 */
using Odonata.Engine.Storage;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Tests.Flow;

public class SaveNoticeTests
{
    /// <summary>A store whose writes stay in memory, as a full disk leaves the real one.</summary>
    private sealed class DiskFullStore : IPreferenceStore
    {
        /// <summary>
        /// Reads and writes all go here, so the game finds its values as usual and only the
        /// reported problem differs.
        /// </summary>
        private readonly MemoryPreferenceStore _memory = new();

        /// <summary>
        /// Constant, so the problem is reported even before the first write.
        /// </summary>
        public string? SaveProblem => "the disk is full";
        public SaveProblemKind SaveProblemKind => SaveProblemKind.DiskFull;
        public int GetInt(string key, int defaultValue = 0) => _memory.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => _memory.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _memory.GetString(key, defaultValue);
        public void SetInt(string key, int value) => _memory.SetInt(key, value);
        public void SetFloat(string key, float value) => _memory.SetFloat(key, value);
        public void SetString(string key, string value) => _memory.SetString(key, value);
        public bool HasKey(string key) => _memory.HasKey(key);
        public void DeleteKey(string key) => _memory.DeleteKey(key);
        public void DeleteAll() => _memory.DeleteAll();
        public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => _memory.Snapshot();
        public void Dispose() => _memory.Dispose();
    }

    private const string Notice = "Save Notice/Notice/Text";

    [Fact]
    public void A_store_that_cannot_save_is_told_once_a_run_across_scenes_in_the_players_language()
    {
        var store = new DiskFullStore();
        // The language goes in before the rig is built, so the notice can already use it in the
        // first scene.
        store.SetString("Lang", "Rus");
        using var rig = new FlowRig(start: MenuScene.Name, store: store);

        rig.RunFor(1);
        var text = rig.Get<Text>(Notice);
        Assert.True(text.Enabled);
        // The expected line is the Russian one for a full disk, not the store's own English
        // SaveProblem.
        Assert.Equal("Прогресс не будет сохранён: диск заполнен", text.Content);

        // The menu hands over to the hub half way through: the line goes on there for the rest of its time.
        rig.Tap("Canvas/Buttons/Play");
        rig.RunUntil(() => rig.Scene == RoomScene.Name, 3);
        rig.RunFor(0.5);
        Assert.True(rig.Get<Text>(Notice).Enabled);
        rig.RunFor(SaveNotice.ShowFor + 2);
        Assert.False(rig.Get<Text>(Notice).Enabled);

        // The store still reports its problem, yet a fresh menu must not show the line a second
        // time.
        rig.Engine.Scenes.LoadScene(MenuScene.Name);
        rig.RunFor(1);
        Assert.False(rig.Get<Text>(Notice).Enabled);
        rig.AssertClean();
    }

    [Fact]
    public void A_store_that_saves_shows_no_notice()
    {
        using var rig = new FlowRig(start: MenuScene.Name);
        rig.RunFor(1);
        // The text object exists even when there is nothing to tell, so the check is on Enabled
        // rather than on its presence.
        Assert.False(rig.Get<Text>(Notice).Enabled);
        rig.AssertClean();
    }
}
