/*
 * Tests the art library when it is painted in two steps, first the groups a scene needs and then
 * the rest in the background. The first test drives the library directly: it asks for unpainted
 * art, compares the finished result with the shared library down to the pixel bytes, and reads the
 * stored copy back. The second goes through the scene catalog, from preloading the menu to
 * starting the room. Both store into a temporary folder that Dispose removes.
 */
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.Storage;
using Odonata.Game.Content;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;

namespace Odonata.Game.Tests.Art;

/// <summary>
/// A first start paints what its first scene draws, shows it, and paints the rest behind: the
/// library it ends up with, and the copy it stores, must be the one a painting in one go makes.
/// </summary>
public sealed class PaintedInStagesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own folder and
    /// starts without a stored copy.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "odonata-stages-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Waits for pending writes before deleting, because a writer still at work could hold
        // files open or put new ones into the folder.
        GameContent.FinishCacheWrites();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public async Task Art_painted_in_stages_joins_when_asked_for_and_comes_out_as_painted_in_one_go()
    {
        Log.ToStderr = false;
        var staged = ArtLibrary.Build(_folder, [AtlasGroup.Scenery, AtlasGroup.Ui]);
        // Effects were not asked for above, yet they must be there as well.
        Assert.True(staged.Holds([AtlasGroup.Scenery, AtlasGroup.Ui, AtlasGroup.Effects]));
        // The background painting may already be over at this point. Either outcome is accepted,
        // because demanding missing characters would make the test depend on timing.
        Assert.True(staged.IsWhole || !staged.Holds([AtlasGroup.Characters]));
        Assert.True(staged.Contains("Environment/Tree"));
        Assert.NotNull(staged.Effect("Exp/Fire"));

        // An engine asking for art still being painted gets it, once it is there.
        using (var t = new TestEngine(new EngineOptions { Backend = new HeadlessBackend(1.0 / 60.0), Prefs = new MemoryPreferenceStore() }))
        {
            // Fetched before the rest is asked for, so that the checks below can show that
            // finishing the library does not replace it.
            var tree = staged.Get("Environment/Tree");
            staged.RegisterInto(t.Engine);
            // The hero is not in the groups painted first, so this lookup has to wait for the
            // painting. That is why the library must be whole straight after it.
            var hero = t.Engine.Templates.LoadAsset<Sprite>(ArtPaths.Hero(HeroLook.Standard));
            Assert.NotNull(hero);
            Assert.True(staged.IsWhole);
            Assert.NotNull(t.Engine.Templates.LoadAsset<IReadOnlyList<Sprite>>(ResourcePaths.Enemys.Boss2 + ArtLibrary.FramesSuffix));
            Assert.Null(t.Engine.Templates.LoadAsset<Sprite>("Nowhere/Nothing"));
            // What the first scene was handed stays what the library holds.
            Assert.Same(tree, staged.Get("Environment/Tree"));
            Assert.Same(tree, t.Engine.Templates.LoadAsset<Sprite>("Environment/Tree"));
        }

        var whole = ArtLibrary.Shared;
        Assert.Equal(whole.Entries, staged.Entries);
        // Names, sizes and order are compared first, because the loop below pairs the atlases by
        // index.
        Assert.Equal(whole.Atlases.Select(a => (a.Name, a.Width, a.Height)), staged.Atlases.Select(a => (a.Name, a.Width, a.Height)));
        for (var i = 0; i < whole.Atlases.Count; i++)
            Assert.True(whole.Atlases[i].Pixels.AsSpan().SequenceEqual(staged.Atlases[i].Pixels), $"atlas {whole.Atlases[i].Name} differs");
        Assert.Equal(whole.TilePages.Select(p => (p.Name, p.Width, p.Height)), staged.TilePages.Select(p => (p.Name, p.Width, p.Height)));
        for (var i = 0; i < whole.TilePages.Count; i++)
            Assert.True(whole.TilePages[i].Pixels.AsSpan().SequenceEqual(staged.TilePages[i].Pixels), $"tile page {i} differs");
        foreach (var e in whole.Entries)
        {
            if (e.Kind is ArtKind.Sprite or ArtKind.Animation)
            {
                var (a, b) = (whole.Frames(e.Path), staged.Frames(e.Path));
                // The two libraries hold different texture objects, so a frame's atlas is compared
                // by its position in its own library's list, next to rectangle and pivot.
                Assert.Equal(a.Select(s => (s.Rect, s.Pivot, whole.Atlases.ToList().IndexOf(s.Texture))), b.Select(s => (s.Rect, s.Pivot, staged.Atlases.ToList().IndexOf(s.Texture))));
            }
            else if (e.Kind == ArtKind.Tile)
            {
                Assert.Equal(whole.Tile(e.Path).PageRect, staged.Tile(e.Path).PageRect);
            }
        }

        // Stored only once whole, and read back whole.
        await staged.Saved.WaitAsync(TimeSpan.FromSeconds(60));
        var loaded = ArtLibrary.Build(_folder);
        // Without this check a second painting would pass the comparison below and prove nothing
        // about the stored copy.
        Assert.True(loaded.Timings.FromCache);
        Assert.Equal(whole.Entries, loaded.Entries);
    }

    [Fact]
    public async Task A_first_menu_shows_before_the_rest_is_painted_and_the_next_scene_waits_for_it()
    {
        Log.ToStderr = false;
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        // Preloading comes before the engine exists; Install later hands the art over to it.
        await catalog.Preload(_folder, MenuScene.Name);
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoreKeys.Level, 5);
        using var t = new TestEngine(new EngineOptions { Backend = new HeadlessBackend(1.0 / 60.0), Prefs = prefs, Seed = 2, DataDirectory = _folder });
        catalog.Install(t.Engine, new RunOptions { Headless = true, God = true, Record = false });
        var art = t.Engine.Templates.LoadAsset<ArtLibrary>(ArtLibrary.LibraryAssetPath)!;
        t.Engine.Scenes.Start(MenuScene.Name);
        t.RunFrames(10);
        // Does not claim that the rest is still missing, since the background painting may have
        // finished meanwhile.
        Assert.True(art.Holds([AtlasGroup.Scenery, AtlasGroup.Effects, AtlasGroup.Ui]));

        t.Engine.Scenes.Start(RoomScene.Name);
        // No frame has run since Start, so the wait for the remaining art happens inside that
        // call.
        Assert.True(art.IsWhole);
        t.RunFrames(30);
        Assert.Equal(RoomScene.Name, t.Engine.ActiveScene.Name);
        Assert.NotNull(t.Engine.Templates.LoadAsset<Sprite>(HubPainter.ViewPath(World.Rocks)));
        // The copy is written in the background, so looking for the file without this wait would
        // be a race.
        GameContent.FinishCacheWrites();
        Assert.True(File.Exists(Path.Combine(ArtCache.FolderFor(_folder), "manifest.bin")));
    }
}
