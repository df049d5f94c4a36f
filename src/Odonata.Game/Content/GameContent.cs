using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Content.Resources;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Content;

/// <summary>
/// What every engine of the game starts with: the painted art and the synthesised sound in its
/// resources, and the game's scenes in the catalog.
/// </summary>
public static class GameContent
{
    /// <summary>Sound clips are resources at this folder + their name ("Sounds/Coin").</summary>
    public const string SoundsFolder = "Sounds/";

    private static readonly Lazy<SoundLibrary> SharedSounds = new(() => SoundLibrary.Build(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The sounds of this process, made once on first use.</summary>
    public static SoundLibrary Sounds => SharedSounds.Value;

    public static void AddTo(SceneCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.AddSetup(static (engine, _) => Install(engine));
        catalog.Add(ArtPreviewScene.Name, static (scene, _) => ArtPreviewScene.Build(scene, 0));
        catalog.Add(EndWorldScene.Name, static (scene, _) => EndWorldScene.Build(scene));
        catalog.Add(MissionScene.Name, MissionScene.Build);
        catalog.Add(StartScene.Name, static (scene, _) => StartScene.Build(scene));
        catalog.Add(MenuScene.Name, static (scene, _) => MenuScene.Build(scene));
        catalog.Add(RoomScene.Name, static (scene, _) => RoomScene.Build(scene));

        // The hero alone, for looking at and scripted flights.
    }

    /// <summary>
    /// Registers art and sound on <paramref name="engine"/>. With a data folder the art is read back
    /// from its cache there (painted and stored the first time); without one it is painted once per process.
    /// </summary>
    public static void Install(Odonata.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var art = engine.DataDirectory is { } folder ? ArtLibrary.ForDataFolder(folder) : ArtLibrary.Shared;
        art.RegisterInto(engine);
        AmbientTemplates.Register(engine);
        Resources.GpgsResources.Register(engine);
        var sounds = Sounds;
        foreach (var name in sounds.Names) engine.Templates.RegisterAsset(SoundsFolder + name, sounds.Get(name));

        // The hero's shots, bursts and weapon models.
        Resources.HeroResources.Install(engine);
        Resources.PlaceResources.Install(engine);
    }

    /// <summary>The clip registered as <paramref name="name"/> on the running engine, or null.</summary>
    public static AudioClip? Sound(string name) => Templates.LoadAsset<AudioClip>(SoundsFolder + name);
}
