using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Odonata.Engine;

namespace Odonata.Scenes;

/// <summary>Scenes that exist for development, whatever the game registers.</summary>
public static class DeveloperScenes
{
    public const string Empty = "Empty";
    public const string EngineDemo = EngineDemoScene.Name;
    public const string RenderDemo = RenderDemoScene.Name;

    /// <summary>A catalog holding only these scenes.</summary>
    public static SceneCatalog Catalog()
    {
        var catalog = new SceneCatalog();
        AddTo(catalog);
        return catalog;
    }

    /// <summary>The catalog the executable runs from: these scenes and the game's.</summary>
    public static SceneCatalog WithGame()
    {
        var catalog = Catalog();
        GameContent.AddTo(catalog);
        return catalog;
    }

    public static void AddTo(SceneCatalog catalog)
    {
        // Nothing but a camera object: the cheapest scene that still runs every frame phase.
        catalog.Add(Empty, static (scene, _) => new GameObject(scene.Engine, "Main Camera"));
        catalog.Add(RenderDemoScene.Name, static (scene, _) => RenderDemoScene.Build(scene));
        catalog.Add(TextDemoScene.Name, static (scene, _) => TextDemoScene.Build(scene));
        catalog.Add(EngineDemoScene.Name, static (scene, _) => EngineDemoScene.Build(scene));
        catalog.Add(UiDemoScene.Name, static (scene, _) => UiDemoScene.Build(scene));
    }
}
