using System.Collections.Concurrent;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.Storage;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Content.Resources;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Content;

/// <summary>The game's painted art and synthesised sound, as one start-up made them.</summary>
public sealed record ContentSet(ArtLibrary Art, SoundLibrary Sounds);

/// <summary>
/// What every engine of the game starts with: the painted art and the synthesised sound in its
/// resources, and the game's scenes in the catalog.
/// </summary>
public static class GameContent
{
    /// <summary>Sound clips are resources at this folder + their name ("Sounds/Coin").</summary>
    public const string SoundsFolder = "Sounds/";

    /// <summary>Where the sound library itself is registered, for code that wants every clip.</summary>
    public const string SoundLibraryAssetPath = "Audio/Library";

    private static readonly Lazy<SoundLibrary> SharedSounds = new(() => SoundLibrary.Build(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly ConcurrentDictionary<string, Lazy<SoundLibrary>> CachedSounds = new(StringComparer.Ordinal);

    /// <summary>The sounds of this process, made once on first use.</summary>
    public static SoundLibrary Sounds => SharedSounds.Value;

    /// <summary>Returns once the art and sound caches this process started writing are on disk.</summary>
    public static void FinishCacheWrites() => CacheWriter.WaitForPending();

    public static void AddTo(SceneCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.AddSetup(static (engine, options) => Install(engine, options.ContentCacheDirectory));
        // A scene that draws art still being painted behind the first one waits for it here
        // (under the loading screen); what it asks for otherwise is waited for when asked.
        catalog.AddBeforeEachScene(static (scene, _) =>
        {
            if (scene.Engine.Templates.LoadAsset<ArtLibrary>(ArtLibrary.LibraryAssetPath) is { IsWhole: false } art
                && !(GroupsDrawnBy.TryGetValue(scene.Name, out var groups) && art.Holds(groups)))
                art.EnsureWhole($"the scene {scene.Name}");
        });
        // A run that ended without quitting (a crash, a kill) never cleared its daily-gift mark, and
        // the gift would never come again: a new run always starts unchecked.
        catalog.AddSetup(static (engine, _) =>
        {
            if (engine.Prefs.GetInt(Core.StoreKeys.InGame, 0) != 0) engine.Prefs.SetInt(Core.StoreKeys.InGame, 0);
        });
        // The clock first: the game service counts played time from it.
        catalog.AddSetup(static (engine, options) => engine.GetSystem<Platform.DeviceClock>().Configure(options.Platform));
        catalog.AddSetup(static (engine, options) => engine.GetSystem<Platform.LocalGameService>().Configure(options.Platform));
        // Each scene starts from the assist options as stored: a mission slows its own clock after.
        catalog.AddBeforeEachScene(static (scene, _) => scene.Engine.GetSystem<Core.AssistState>().Refresh());
        catalog.AddSetup(static (engine, options) =>
        {
            if (options.Record && engine.DataDirectory is { } data) Replays.MissionRecorder.Install(engine, data, options);
        });
        // The same folder Install falls back to when the run names no cache of its own.
        // The first scene's pages are inflated, and shrunk, while the window opens.
        catalog.AddPreload(static (folder, scene) =>
        {
            var art = Load(folder, scene is null ? null : PaintFirst(scene)).Art;
            // The logo's and the menu's first frame draws every page they ask for (a mission's
            // beams and boss come later): laid out for their upload, their copies go with it.
            if (scene is not null) art.ReadAhead(PagesAhead(art, scene, prefs: null), forUpload: scene is StartScene.Name or MenuScene.Name);
        });
        catalog.Add(GalleryScene.Name, static (scene, _) => GalleryScene.Build(scene));
        catalog.Add(EndWorldScene.Name, Prefetching(static (scene, _) => EndWorldScene.Build(scene)));
        catalog.Add(MissionScene.Name, Prefetching(MissionScene.Build));
        catalog.Add(LandscapeScene.Name, Prefetching(LandscapeScene.Build));
        catalog.Add(StartScene.Name, Prefetching(static (scene, _) => StartScene.Build(scene)));
        catalog.Add(MenuScene.Name, Prefetching(static (scene, _) => MenuScene.Build(scene)));
        catalog.Add(RoomScene.Name, Prefetching(RoomScene.Build));
        catalog.Add(BonusScene.Name, Prefetching(static (scene, _) => BonusScene.Build(scene)));
    }

    // The atlas groups each scene draws from (a window keeps only the pages it shows).
    private static readonly Dictionary<string, AtlasGroup[]> GroupsDrawnBy = new(StringComparer.Ordinal)
    {
        [StartScene.Name] = [AtlasGroup.Effects, AtlasGroup.Ui],
        [MenuScene.Name] = [AtlasGroup.Scenery, AtlasGroup.Effects, AtlasGroup.Ui],
        [RoomScene.Name] = [AtlasGroup.Characters, AtlasGroup.Hub, AtlasGroup.Ui],
        [MissionScene.Name] = [AtlasGroup.Characters, AtlasGroup.Effects, AtlasGroup.Scenery, AtlasGroup.Ui],
        [BonusScene.Name] = [AtlasGroup.BagGame, AtlasGroup.Effects, AtlasGroup.Ui],
        [EndWorldScene.Name] = [AtlasGroup.Characters, AtlasGroup.Effects, AtlasGroup.Ui],
        [LandscapeScene.Name] = [AtlasGroup.Scenery],
    };

    /// <summary>
    /// What to paint first when <paramref name="scene"/> opens a run that finds no art: the groups
    /// of the scenes a player's start opens with (the logo, the menu); null for the others, whose
    /// shots, beams and bosses lie beyond their groups, and which are painted in one go.
    /// </summary>
    internal static IReadOnlyCollection<AtlasGroup>? PaintFirst(string scene) =>
        scene is StartScene.Name or MenuScene.Name ? GroupsDrawnBy[scene] : null;

    /// <summary>
    /// The pages <paramref name="scene"/> draws from, read back ahead while it builds: its groups',
    /// and a mission's beams too. A boss's page waits for <see cref="ReadBossAhead"/>: held from
    /// the start it would sit in memory for the whole mission.
    /// </summary>
    internal static IReadOnlySet<Texture> PagesAhead(ArtLibrary art, string scene, IPreferenceStore? prefs)
    {
        var mission = scene == MissionScene.Name;
        return art.PagesOf(GroupsDrawnBy.GetValueOrDefault(scene, []), tilePages: mission);
    }

    /// <summary>The pages of the boss that ends <paramref name="level"/>; none for a level without one.</summary>
    internal static IReadOnlySet<Texture> BossPages(ArtLibrary art, int level) =>
        BossOf(level) is { } boss ? art.PagesOf([], [boss]) : new HashSet<Texture>();

    /// <summary>
    /// Starts reading the boss's pages back once the mission's streams have ended: the sky must
    /// clear and the banner play before the boss shows, seconds that a worker needs far less of.
    /// </summary>
    public static void ReadBossAhead(Odonata.Engine.Engine engine, int level)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Templates.LoadAsset<ArtLibrary>(ArtLibrary.LibraryAssetPath) is { } art)
        {
            var boss = BossPages(art, level);
            ArtLibrary.HoldAlso(boss);
            art.Prefetch(boss);
        }
    }

    private static Action<Scene, RunOptions> Prefetching(Action<Scene, RunOptions> build) => (scene, options) =>
    {
        if (scene.Engine.Templates.LoadAsset<ArtLibrary>(ArtLibrary.LibraryAssetPath) is { } art)
        {
            var ahead = PagesAhead(art, scene.Name, scene.Engine.Prefs);
            // Pages read ahead for the scene before that this one does not draw (a boss that never came).
            art.LetGoOfAllBut(ahead);
            // Held for the scene's whole run: a page dropped after ten idle seconds and met again
            // was read back and uploaded inside that frame.
            art.HoldOnly(ahead);
            art.Prefetch(ahead);
        }
        build(scene, options);
    };

    private static readonly int[] BossLevels = [1, 4, 8, 12, 16, 20];

    private static readonly string[] Bosses =
    [
        Core.ResourcePaths.Enemys.Boss1, Core.ResourcePaths.Enemys.Boss2, Core.ResourcePaths.Enemys.Boss3,
        Core.ResourcePaths.Enemys.Boss4, Core.ResourcePaths.Enemys.Boss5, Core.ResourcePaths.Enemys.Boss6,
    ];

    /// <summary>The art of the boss that ends <paramref name="level"/>, or null for a level without one.</summary>
    internal static string? BossOf(int level) => Array.IndexOf(BossLevels, level) is >= 0 and var i ? Bosses[i] : null;

    /// <summary>
    /// Art and sound kept in <paramref name="cacheFolder"/> (read back from there, or made and
    /// stored), or made once per process without one. Each is made once per folder and process;
    /// the two are made side by side.
    /// </summary>
    /// <param name="paintFirst">Art that must be painted: these groups first, the rest behind (see <see cref="ArtLibrary.ForDataFolder"/>).</param>
    public static ContentSet Load(string? cacheFolder, IReadOnlyCollection<AtlasGroup>? paintFirst = null)
    {
        var sounds = Task.Run(() => cacheFolder is null
            ? Sounds
            : CachedSounds.GetOrAdd(Path.GetFullPath(cacheFolder), static f => new Lazy<SoundLibrary>(() => SoundLibrary.Load(f), LazyThreadSafetyMode.ExecutionAndPublication)).Value);
        var art = cacheFolder is null ? ArtLibrary.Shared : ArtLibrary.ForDataFolder(cacheFolder, paintFirst);
        return new ContentSet(art, sounds.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Registers art and sound on <paramref name="engine"/>, kept in <paramref name="cacheFolder"/>
    /// or else the engine's data folder; without either they are made once per process.
    /// </summary>
    public static void Install(Odonata.Engine.Engine engine, string? cacheFolder = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var (art, sounds) = Load(cacheFolder ?? engine.DataDirectory);
        art.RegisterInto(engine);
        foreach (var name in sounds.Names) engine.Templates.RegisterAsset(SoundsFolder + name, sounds.Get(name));
        engine.Templates.RegisterAsset(SoundLibraryAssetPath, sounds);
        AmbientTemplates.Register(engine);
        Resources.GpgsResources.Register(engine);

        // The hero's shots, bursts and weapon models.
        Resources.HeroResources.Install(engine);
        // After the hero's: enemy shots, hazards, napalm, and the big blast that replaces its plain burst.
        Resources.HazardResources.Install(engine);
        Resources.PlaceResources.Install(engine);
        // Guests, wingmen, bonuses, mines and the cargo box.
        Resources.AllyResources.Install(engine);
        // The enemies, with the bursts they die in (after the others, which may build richer ones).
        Resources.EnemyResources.Install(engine);
        Resources.SwampRockBossResources.Install(engine);
        Resources.LastBossResources.Install(engine);
        EnvironmentResources.Install(engine);
        BonusResources.Install(engine);
        // The desktop's own advert service, whose one video is the game's trailer.
        var adverts = engine.DataDirectory is { } data ? Path.Combine(data, Platform.LocalAdverts.StateFile) : null;
        engine.Templates.RegisterAsset(Platform.LocalAdverts.AssetPath, new Platform.LocalAdverts(statePath: adverts) { Player = static e => AdvertReel.Play(e) });
    }

    /// <summary>The clip registered as <paramref name="name"/> on the running engine, or null.</summary>
    public static AudioClip? Sound(string name) => Templates.LoadAsset<AudioClip>(SoundsFolder + name);
}
