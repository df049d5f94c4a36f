/*
 * Checks that art pages take up pixel memory only while a scene needs them. Two tests run scenes
 * on a headless engine and compare the pages drawn or held with the set GameContent.PagesAhead
 * predicts, and a third puts the boss page to the same functions directly. The rest build
 * libraries in a folder of their own: a first build paints and saves, and a second, made once that
 * save is awaited, loads from it. They then let pages go and read them again, through Pixels or
 * GetPixel, to compare the bytes.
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
/// A window keeps only the pages a scene draws, read back ahead while the scene builds: every page
/// a scene draws must be among those it asks for, or its first frames would stall on reading one.
/// </summary>
public sealed class StreamedPagesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so every one starts with a
    /// folder that does not exist yet and its first Build has to paint.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "odonata-stream-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never build into the folder leave it uncreated, and Directory.Delete would
        // throw on a missing path.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Theory]
    [InlineData("Start", 1)]
    [InlineData("Menu", 1)]
    [InlineData("Room", 5)]
    [InlineData("Mission", 1)]
    [InlineData("Mission", 20)]
    [InlineData("Bonus", 4)]
    [InlineData("EndWorld", 20)]
    public void Every_page_a_scene_draws_is_read_back_ahead(string scene, int level)
    {
        Log.ToStderr = false;
        var prefs = new MemoryPreferenceStore();
        // The same store goes to the engine and to PagesAhead, so the running scene and the
        // prediction see one level.
        prefs.SetInt(StoreKeys.Level, level);
        using var t = new TestEngine(new EngineOptions { Backend = new HeadlessBackend(1.0 / 60.0), Prefs = prefs, Seed = 2 });
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        catalog.Install(t.Engine, new RunOptions { Headless = true, God = true });
        var art = t.Engine.Templates.LoadAsset<ArtLibrary>(ArtLibrary.LibraryAssetPath)!;
        var library = art.Atlases.Concat(art.TilePages).ToHashSet();
        t.Engine.Scenes.Start(scene);
        var ahead = GameContent.PagesAhead(art, scene, prefs);

        var drawn = new HashSet<Texture>();
        var list = t.Engine.GetSystem<RenderSystem>().DrawList;
        // At steps of 1/60 second, 240 frames are about four seconds. The loop stops early when
        // the scene changes, since the next scene's pages are not among those asked for here.
        for (var frame = 0; frame < 240 && t.Engine.ActiveScene.Name == scene; frame++)
        {
            t.RunFrames(1);
            // Both the world and the screen layer count. Batches without a texture, or with one
            // from outside the library, are passed over.
            foreach (var layer in new[] { list.World, list.Screen })
                foreach (var batch in layer.Batches)
                    if (batch.Texture is { } page && library.Contains(page)) drawn.Add(page);
        }

        // Assert.All passes on an empty set, so without this check a scene that drew nothing would
        // prove nothing.
        Assert.NotEmpty(drawn);
        Assert.All(drawn, page => Assert.Contains(page, ahead));
        // A scene asks for what it draws, not for the whole library.
        Assert.True(ahead.Count < library.Count, $"{scene} asks for all {library.Count} pages");
    }

    /// <summary>
    /// Goes from a mission to the room in one engine. The held set is compared for equality, so a
    /// missing page and a page left over from the last scene both fail.
    /// </summary>
    [Fact]
    public void A_scene_holds_the_pages_it_asks_for_and_lets_the_last_scene_s_go()
    {
        Log.ToStderr = false;
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoreKeys.Level, 20);
        using var t = new TestEngine(new EngineOptions { Backend = new HeadlessBackend(1.0 / 60.0), Prefs = prefs, Seed = 2 });
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        // A library of its own: the shared one's pages are held by whatever scene another test runs.
        catalog.Install(t.Engine, new RunOptions { Headless = true, God = true, ContentCacheDirectory = _folder });
        var art = t.Engine.Templates.LoadAsset<ArtLibrary>(ArtLibrary.LibraryAssetPath)!;
        var library = art.Atlases.Concat(art.TilePages).ToHashSet();
        // A local function rather than a stored set: each call looks at the pages again, so each
        // assertion sees the state at that moment.
        HashSet<Texture> Held() => library.Where(p => p.Held).ToHashSet();

        t.Engine.Scenes.Start(MissionScene.Name);
        t.RunFrames(2);
        Assert.Equal(GameContent.PagesAhead(art, MissionScene.Name, prefs).ToHashSet(), Held());
        // The boss's page joins them once the streams end, and stays with them.
        GameContent.ReadBossAhead(t.Engine, 20);
        // The boss's pages are the expected subset, so the mission's other held pages may be there
        // as well.
        Assert.Superset(GameContent.BossPages(art, 20).ToHashSet(), Held());

        t.Engine.Scenes.Start(RoomScene.Name);
        t.RunFrames(2);
        // Makes sure the switch has happened before the held pages are compared with the room's
        // set.
        Assert.Equal(RoomScene.Name, t.Engine.ActiveScene.Name);
        Assert.Equal(GameContent.PagesAhead(art, RoomScene.Name, prefs).ToHashSet(), Held());
    }

    [Fact]
    public void A_mission_reads_its_boss_page_only_when_asked_for_the_boss()
    {
        var art = ArtLibrary.Shared;
        var prefs = new MemoryPreferenceStore();
        foreach (var (level, boss) in new[] { (1, "Enemys/Boss1"), (4, "Enemys/Boss2"), (20, "Enemys/Boss6") })
        {
            prefs.SetInt(StoreKeys.Level, level);
            var page = art.Get(boss).Texture;
            Assert.Contains(page, GameContent.BossPages(art, level));
            // Held from the start, the boss's page would sit in memory through the whole mission.
            Assert.DoesNotContain(page, GameContent.PagesAhead(art, MissionScene.Name, prefs));
        }
        // A level with no boss page gives an empty set, not an exception.
        Assert.Empty(GameContent.BossPages(art, 2));
    }

    [Fact]
    public async Task Pages_read_ahead_for_another_scene_are_let_go_and_read_again_the_same()
    {
        var painted = ArtLibrary.Build(_folder);
        // The second Build can only load what is already on disk, so the save has to finish first.
        // The time limit turns a stalled save into a failure instead of a hang.
        await painted.Saved.WaitAsync(TimeSpan.FromSeconds(30));
        var loaded = ArtLibrary.Build(_folder);
        await loaded.Stream().WaitAsync(TimeSpan.FromSeconds(30));
        var (kept, other) = (loaded.Atlases[0], loaded.Atlases[1]);
        // A copy, so that the comparison at the end is against bytes that do not depend on the
        // page's own buffer.
        var before = other.Pixels.ToArray();
        // Reading Pixels brings a page in if it is out, so the kept page is surely resident before
        // the others are let go.
        _ = kept.Pixels;

        loaded.LetGoOfAllBut(new HashSet<Texture> { kept });

        Assert.True(kept.PixelsResident);
        // Residency has to be checked before the next line, because reading Pixels there brings
        // the page back.
        Assert.False(other.PixelsResident);
        Assert.Equal(before, other.Pixels);
    }

    [Fact]
    public async Task A_warm_library_inflates_a_page_only_when_asked_and_reads_the_same_pixels_after_letting_go()
    {
        var painted = ArtLibrary.Build(_folder);
        await painted.Saved.WaitAsync(TimeSpan.FromSeconds(30));
        // The painting is packed as it is stored: each page can let go and come back the same.
        var page = painted.Atlases[0];
        var before = page.Pixels.ToArray();
        Assert.True(page.ReleasePixels());
        Assert.False(page.PixelsResident);
        Assert.Equal(before, page.Pixels);

        var loaded = ArtLibrary.Build(_folder);
        // Shows that this library came from the saved files. If it had been painted again, the
        // checks below would not test loading.
        Assert.True(loaded.Timings.FromCache);
        Assert.All(loaded.Atlases.Concat(loaded.TilePages), p => Assert.False(p.PixelsResident, p.ToString()));
        var sprite = loaded.Get(ArtPaths.Hero(HeroLook.Standard));
        var original = painted.Get(ArtPaths.Hero(HeroLook.Standard));
        // The middle of the sprite on its page: a rect at X 10 with width 20 is sampled at X 20.
        // Both libraries are read at the same spot, so the packing must match too.
        var at = (X: sprite.Rect.X + sprite.Rect.Width / 2, Y: sprite.Rect.Y + sprite.Rect.Height / 2);
        Assert.Equal(original.Texture.GetPixel(at.X, at.Y), sprite.Texture.GetPixel(at.X, at.Y));
        Assert.True(sprite.Texture.PixelsResident);
        // The GetPixel above made the page resident, so there is something to release, and the
        // last comparison needs a second read.
        Assert.True(sprite.Texture.ReleasePixels());
        Assert.Equal(original.Texture.GetPixel(at.X, at.Y), sprite.Texture.GetPixel(at.X, at.Y));
    }

    [Fact]
    public async Task A_streamed_page_is_read_again_from_its_file_and_one_gone_comes_back_clear_and_is_painted_at_the_next_start()
    {
        var painted = ArtLibrary.Build(_folder);
        await painted.Saved.WaitAsync(TimeSpan.FromSeconds(30));
        var loaded = ArtLibrary.Build(_folder);
        await loaded.Stream().WaitAsync(TimeSpan.FromSeconds(30));
        var page = loaded.Atlases[0];
        Assert.Equal(painted.Atlases[0].Pixels, page.Pixels);
        Assert.True(page.ReleasePixels());
        Assert.Equal(painted.Atlases[0].Pixels, page.Pixels);

        // The comparison above read the pixels back in. They must go again, or the page would
        // answer from memory and never miss its file.
        Assert.True(page.ReleasePixels());
        // Repeats the folder layout and naming of the saved library. The 0 in the name must match
        // Atlases[0], the page released above.
        var file = Path.Combine(_folder, "art", $"v{GameInfo.ContentVersion}", "atlas0" + PixelFile.Extension);
        File.Delete(file);
        // Opened before the pixels are read, so that the single log entry the missing file causes
        // is counted.
        using var log = new LogCapture(file);

        // IndexOfAnyExcept gives -1 when every byte is zero, so the lost page reads as fully clear
        // rather than throwing.
        Assert.True(page.Pixels.AsSpan().IndexOfAnyExcept((byte)0) < 0);
        Assert.Equal(1, log.Count);
        // One missing page file is enough for the next Build to paint instead of using the cache.
        Assert.False(ArtLibrary.Build(_folder).Timings.FromCache);
    }
}
