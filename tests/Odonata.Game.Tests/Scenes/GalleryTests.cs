/*
 * Runs the gallery scene on a headless engine and checks its pages, zoom, page arrows and sounds.
 * The constructor starts the scene; Tap and Click then queue scripted input on the shared backend
 * and run the engine long enough for it to take effect. Tests read the outcome from the
 * GalleryBrowser found in the scene, and AssertShows compares the page's planned cells with the
 * objects really present. Time passes only when a test runs the engine, so anything animated or
 * delayed needs a run before it is checked.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Content;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Content.Scenes;
using GameEngine = Odonata.Engine.Engine;

namespace Odonata.Game.Tests.Scenes;

/// <summary>The gallery driven headless the way a developer drives it: keys, clicks, pages, sounds.</summary>
public sealed class GalleryTests : IDisposable
{
    /// <summary>
    /// Kept in a field because Tap and Click queue their input on the same backend the engine
    /// reads.
    /// </summary>
    private readonly HeadlessBackend _backend = new();
    private readonly TestEngine _test;
    private GameEngine _engine => _test.Engine;

    /// <summary>
    /// The short run after the start gives the scene time to build its first page before a test
    /// looks at it.
    /// </summary>
    public GalleryTests()
    {
        _test = new TestEngine(new EngineOptions { Backend = _backend, Seed = 7 });
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        catalog.Install(_engine, new RunOptions { Headless = true });
        _engine.Scenes.Start(GalleryScene.Name);
        _engine.RunFor(0.2);
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Single makes every use also check that the scene holds exactly one browser.
    /// </summary>
    private GalleryBrowser Browser => _engine.ActiveScene.AllObjects().Select(o => o.GetComponent<GalleryBrowser>()).Single(b => b is not null)!;

    /// <summary>
    /// The key goes down now and up 0.05 seconds later. The run of 0.25 covers both, so the release
    /// has happened before the next tap begins and the browser has had time to react.
    /// </summary>
    private void Tap(Key key)
    {
        var t = _engine.Clock.GameTime;
        _backend.Enqueue([new ScriptedInput(t, ScriptedInputKind.KeyDown, default, default, key), new ScriptedInput(t + 0.05, ScriptedInputKind.KeyUp, default, default, key)]);
        _engine.RunFor(0.25);
    }

    /// <summary>
    /// Works like Tap, but both events are at the same point, so press and release land on the same
    /// button.
    /// </summary>
    private void Click(Vector2 at)
    {
        var t = _engine.Clock.GameTime;
        _backend.Enqueue([new ScriptedInput(t, ScriptedInputKind.Pointer, PointerPhase.Down, at, Key.None), new ScriptedInput(t + 0.05, ScriptedInputKind.Pointer, PointerPhase.Up, at, Key.None)]);
        _engine.RunFor(0.25);
    }

    /// <summary>
    /// The name must belong to exactly one active object, so a button has to be on the page being
    /// shown. Corners 0 and 2 are diagonal opposites, and their average is the middle: (100, 200)
    /// and (300, 400) give (200, 300).
    /// </summary>
    private Vector2 CentreOf(string objectName)
    {
        var rect = _engine.ActiveScene.AllObjects().Single(o => o.Name == objectName && o.ActiveInHierarchy).GetComponent<RectTransform>()!;
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetCanvasCorners(c);
        return (c[0] + c[2]) / 2f;
    }

    private void AssertNoExceptions() => _test.AssertNoExceptions();

    /// <summary>The page on screen has, for each of its cells, the pictures (or particles) and the name under them.</summary>
    private void AssertShows(GalleryPage page)
    {
        var art = ArtLibrary.Shared;
        // A page that has been turned away may still be listed though destroyed. Skipping those
        // lets Single prove that just one live page remains.
        var roots = _engine.ActiveScene.RootObjects.Where(o => o.Name.StartsWith("Page ", StringComparison.Ordinal) && !o.IsDestroyed).ToList();
        var root = Assert.Single(roots);
        var labels = root.GetComponentsInChildren<TextMesh>().Select(t => t.Text).ToHashSet();
        // Objects are grouped by name because each picture's object is named after its resource
        // path, and one path may be drawn several times. Renderers with no sprite are left out, so
        // they count as not drawn.
        var drawn = root.GetComponentsInChildren<SpriteRenderer>().Where(r => r.Sprite is not null).GroupBy(r => r.GameObject.Name).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var cell in page.Cells)
        {
            Assert.True(labels.Contains(cell.Label), $"{page.Title}: no label '{cell.Label}'");
            foreach (var layer in cell.Layers)
            {
                switch (art.Entry(layer.Path).Kind)
                {
                    case ArtKind.Effect:
                        // The particle systems may sit on children of the effect's object, so the
                        // search covers everything below it. An effect that has not gone off yet
                        // has none, which is why callers run the engine first.
                        var effect = Descendants(root).First(o => o.Name == layer.Path);
                        Assert.True(effect.GetComponentsInChildren<ParticleSystem>().Count > 0, $"{page.Title}: {layer.Path} never went off");
                        break;
                    case ArtKind.Tile:
                        // A tile is repeated so that its seams can be seen: exactly four renderers
                        // must carry its path.
                        Assert.True(drawn.TryGetValue(layer.Path, out var tiles) && tiles.Count == 4, $"{page.Title}: {layer.Path} is not shown two by two");
                        break;
                    default:
                        Assert.True(drawn.TryGetValue(layer.Path, out var sprites), $"{page.Title}: {layer.Path} is not drawn");
                        // An animated picture may be on any of its frames, so one renderer showing
                        // one of them is enough.
                        Assert.Contains(sprites, s => art.Frames(layer.Path).Contains(s.Sprite!));
                        // A shadow is demanded only where the art library has one for this path.
                        if (art.Shadow(layer.Path) is not null) Assert.True(drawn.ContainsKey(layer.Path + ArtLibrary.ShadowSuffix), $"{layer.Path} has lost its shadow");
                        break;
                }
            }
        }
        // A sounds page shows a slice of the full list, starting at SoundsFrom. With SoundsFrom 20
        // and a count of 3, buttons are expected for sounds 20, 21 and 22.
        if (page.Kind == GalleryPageKind.Sounds)
            for (var i = 0; i < page.SoundsCount; i++)
                Assert.NotNull(_engine.ActiveScene.AllObjects().SingleOrDefault(o => o.Name == "Sound " + Browser.SoundNames[page.SoundsFrom + i]));
    }

    /// <summary>
    /// Walks depth first, giving a child before what lies below it, and leaves out the root itself.
    /// It is lazy, so a search with First stops at the first match.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            yield return child.GameObject;
            foreach (var below in Descendants(child.GameObject)) yield return below;
        }
    }

    [Fact]
    public void Every_registered_picture_is_on_a_page_with_its_resource_name_and_every_sound_has_a_button()
    {
        var browser = Browser;
        var art = ArtLibrary.Shared;
        var shown = browser.Pages.SelectMany(p => p.Cells).SelectMany(c => c.Layers.Select(l => (l.Path, c.Label))).ToList();
        // The label is cut into words and one must equal the whole path. A plain substring test
        // would let Environment/StonesStone pass as the name of Environment/Stones.
        foreach (var entry in art.Entries)
            Assert.True(shown.Any(s => s.Path == entry.Path && s.Label.Split('\n', ' ').Contains(entry.Path)), $"{entry.Path} is on no page under its own name");
        // The slices of all sounds pages are joined and compared in sorted order, so a sound that
        // is missing fails, and so does one listed twice.
        var listed = browser.Pages.Where(p => p.Kind == GalleryPageKind.Sounds).SelectMany(p => browser.SoundNames.Skip(p.SoundsFrom).Take(p.SoundsCount));
        Assert.Equal(GameContent.Sounds.Names.Order(), listed.Order());
        // Each world has a page on its own ground, with its own beetles on it.
        foreach (var world in Enum.GetValues<World>())
        {
            var page = browser.Pages.Single(p => p.Title == GalleryPlan.WorldTitle(world));
            Assert.Contains(page.Bands, b => b.World == world && !b.Water);
            Assert.Contains(Bestiary.SmallBeetle(world).Name, page.Paths);
            Assert.DoesNotContain(page.Paths, p => p.StartsWith("Bullets/", StringComparison.Ordinal) || p.StartsWith("Weapons/", StringComparison.Ordinal));
        }
        // The three paths share a beginning, and the bare one belongs to the swamp, so the longer
        // names must not be taken for it. A picture tied to no world gives null.
        Assert.Equal(World.Rocks, GalleryPlan.WorldOf("Environment/StonesStone"));
        Assert.Equal(World.River, GalleryPlan.WorldOf("Environment/StonesRiver"));
        Assert.Equal(World.Swamp, GalleryPlan.WorldOf("Environment/Stones"));
        Assert.Null(GalleryPlan.WorldOf("Bullets/HeroRocket"));
    }

    [Fact]
    public void Keys_turn_through_every_page_and_each_page_shows_its_pictures_and_names()
    {
        var browser = Browser;
        var count = browser.Pages.Count;
        Assert.True(count > 10, $"{count} pages");
        // Right and PageDown take turns so that both keys are tried. The tap on the last page
        // wraps round, which is why the index is 0 after the loop.
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(i, browser.PageIndex);
            // Gives the page time to set off its effects before they are looked for.
            _engine.RunFor(0.5);
            AssertShows(browser.Page);
            Tap(i % 2 == 0 ? Key.Right : Key.PageDown);
        }
        Assert.Equal(0, browser.PageIndex);
        // Going back from page 0 wraps to the last one.
        Tap(Key.Left);
        Assert.Equal(count - 1, browser.PageIndex);
        Tap(Key.PageUp);
        Assert.Equal(count - 2, browser.PageIndex);
        Tap(Key.Home);
        Assert.Equal(0, browser.PageIndex);
        Tap(Key.End);
        Assert.Equal(count - 1, browser.PageIndex);
        AssertNoExceptions();
    }

    [Fact]
    public void Animations_cycle_their_frames_and_close_ups_keep_the_subject()
    {
        var browser = Browser;
        var hero = ArtPaths.Hero(HeroLook.Standard);
        var renderer = _engine.ActiveScene.AllObjects().First(o => o.Name == hero).GetComponent<SpriteRenderer>()!;
        var seen = new HashSet<Sprite>();
        // One frame at a time, so no sprite change is skipped. The set keeps distinct sprites, and
        // more than two means the wings really cycle.
        for (var i = 0; i < 30; i++)
        {
            _engine.RunFrames(1);
            seen.Add(renderer.Sprite!);
        }
        Assert.True(seen.Count > 2, $"the hero's wings showed {seen.Count} frames");

        var worldPage = browser.Pages.Select((p, i) => (p, i)).First(x => x.p.Title == GalleryPlan.WorldTitle(World.Sands)).i;
        browser.ShowPage(worldPage);
        // The cell is read before zooming, since its scale is the base for the comparison below.
        var atGameSize = browser.Page.Cells.Single(c => c.Layers[0].Path == "Enemys/SandBagM");
        Tap(Key.Z);
        Assert.Equal(GalleryBrowser.CloseUp, browser.Zoom);
        Assert.StartsWith(GalleryPlan.WorldTitle(World.Sands), browser.Page.Title);
        // The subject is searched for across all pages because the page layout at close-up need
        // not match the one at game size.
        var close = browser.Pages.SelectMany(p => p.Cells).Single(c => c.Layers[0].Path == "Enemys/SandBagM");
        Assert.Equal(atGameSize.Scale * GalleryBrowser.CloseUp, close.Scale, 3);
        _engine.RunFor(0.5);
        AssertShows(browser.Page);
        Tap(Key.Z);
        Assert.Equal(1f, browser.Zoom);
        AssertNoExceptions();
    }

    [Fact]
    public void The_arrows_turn_pages_when_clicked()
    {
        var browser = Browser;
        Click(CentreOf("Next Page"));
        Assert.Equal(1, browser.PageIndex);
        Click(CentreOf("Next Page"));
        Assert.Equal(2, browser.PageIndex);
        // From page 2, three clicks back go to 1, then 0, then round to the last page.
        Click(CentreOf("Previous Page"));
        Click(CentreOf("Previous Page"));
        Click(CentreOf("Previous Page"));
        Assert.Equal(browser.Pages.Count - 1, browser.PageIndex);
        AssertNoExceptions();
    }

    [Fact]
    public void Sounds_play_from_keys_and_buttons_and_a_new_piece_of_music_replaces_the_last()
    {
        var browser = Browser;
        // Keys: Down chooses the next effect, Enter plays it.
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal(Sfx.SmallExplosion, browser.SelectedSound);
        Tap(Key.Enter);
        Assert.Equal(Sfx.SmallExplosion, browser.EffectPlaying);
        Assert.Contains(Sfx.SmallExplosion, browser.NowPlayingText);

        // Buttons on the sounds page.
        Tap(Key.End);
        // The sound buttons can be found only while their page is up, and End leads there because
        // the sounds come last.
        Assert.Equal(GalleryPageKind.Sounds, browser.Page.Kind);
        Click(CentreOf("Sound " + Music.Swamp));
        Assert.Equal(Music.Swamp, browser.MusicPlaying);
        Click(CentreOf("Sound " + Music.Rocks));
        Assert.Equal(Music.Rocks, browser.MusicPlaying);
        Assert.Contains(Music.Rocks, browser.NowPlayingText);
        Assert.DoesNotContain(Music.Swamp, browser.NowPlayingText);
        var mixer = _engine.GetSystem<Odonata.Engine.Audio.AudioSystem>().Mixer;
        Click(CentreOf("Sound " + Sfx.RainLoop));
        Assert.Equal(Sfx.RainLoop, browser.LoopPlaying);
        Assert.Equal(Music.Rocks, browser.MusicPlaying);
        // One voice for the music and one for the loop. Swamp's voice must be gone, and the
        // explosion played earlier must have finished, or the count would be higher.
        Assert.Equal(2, mixer.VoiceCount);

        // S stops the music and the loop; the status line says so once the effects have died away.
        Tap(Key.S);
        Assert.Null(browser.MusicPlaying);
        Assert.Null(browser.LoopPlaying);
        // Stopping the music and loop does not silence effects already sounding, so they are given
        // a second before the mixer is expected to be empty.
        _engine.RunFor(1.0);
        Assert.Equal("Playing: nothing", browser.NowPlayingText);
        Assert.Equal(0, mixer.VoiceCount);
        AssertNoExceptions();
    }
}
