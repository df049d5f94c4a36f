using System.Collections.Concurrent;
using Odonata.Engine;
using Odonata.Engine.Audio;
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
        // A run that ended without quitting (a crash, a kill) never cleared its daily-gift mark, and
        // the gift would never come again: a new run always starts unchecked.
        catalog.AddSetup(static (engine, _) =>
        {
            if (engine.Prefs.GetInt(Core.StoreKeys.InGame, 0) != 0) engine.Prefs.SetInt(Core.StoreKeys.InGame, 0);
        });
        // The clock first: the game service counts played time from it.
        catalog.AddSetup(static (engine, options) => engine.GetSystem<Platform.DeviceClock>().Configure(options.Platform));
        catalog.AddSetup(static (engine, options) => engine.GetSystem<Platform.LocalGameService>().Configure(options.Platform));
        catalog.AddSetup(static (engine, options) =>
        {
            if (options.Record && engine.DataDirectory is { } data) Replays.MissionRecorder.Install(engine, data, options);
        });
        // The same folder Install falls back to when the run names no cache of its own.
        catalog.AddPreload(static folder => Load(folder));
        catalog.Add(GalleryScene.Name, static (scene, _) => GalleryScene.Build(scene));
        catalog.Add(EndWorldScene.Name, static (scene, _) => EndWorldScene.Build(scene));
        catalog.Add(MissionScene.Name, MissionScene.Build);
        catalog.Add(LandscapeScene.Name, LandscapeScene.Build);
        catalog.Add(StartScene.Name, static (scene, _) => StartScene.Build(scene));
        catalog.Add(MenuScene.Name, static (scene, _) => MenuScene.Build(scene));
        catalog.Add(RoomScene.Name, RoomScene.Build);
        catalog.Add(BonusScene.Name, static (scene, _) => BonusScene.Build(scene));
    }

    /// <summary>
    /// Art and sound kept in <paramref name="cacheFolder"/> (read back from there, or made and
    /// stored), or made once per process without one. Each is made once per folder and process;
    /// the two are made side by side.
    /// </summary>
    public static ContentSet Load(string? cacheFolder)
    {
        var sounds = Task.Run(() => cacheFolder is null
            ? Sounds
            : CachedSounds.GetOrAdd(Path.GetFullPath(cacheFolder), static f => new Lazy<SoundLibrary>(() => SoundLibrary.Load(f), LazyThreadSafetyMode.ExecutionAndPublication)).Value);
        var art = cacheFolder is null ? ArtLibrary.Shared : ArtLibrary.ForDataFolder(cacheFolder);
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
