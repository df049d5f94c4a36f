using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Image = Odonata.Engine.UI.Image;

namespace Odonata.Game.Tests.Progression;

/// <summary>A headless engine with the game's content, the game's scenes and an empty "Menu" to go back to.</summary>
internal sealed class HonoursFixture : IDisposable
{
    public HonoursFixture(params (string Key, int Value)[] prefs)
    {
        Log.ToStderr = false;
        Backend = new HeadlessBackend();
        Test = new TestEngine(new EngineOptions { Backend = Backend, Seed = 7 });
        foreach (var (key, value) in prefs) Engine.Prefs.SetInt(key, value);
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        catalog.Install(Engine, new RunOptions { Headless = true });
        // An empty menu: what the back control leads to is all that is looked at.
        Engine.Scenes.Register("Menu", static scene => new GameObject(scene.Engine, "Main Camera"));
    }

    /// <summary>The strict engine: disposing the rig fails the test if a behaviour threw.</summary>
    public TestEngine Test { get; }
    public Odonata.Engine.Engine Engine => Test.Engine;

    public HeadlessBackend Backend { get; }

    public Sprite Art(string path) => Engine.Templates.LoadAsset<Sprite>(path) ?? throw new Xunit.Sdk.XunitException($"no sprite at {path}");

    /// <summary>A screen-space canvas holding one element, for components that make interface children.</summary>
    public RectTransform Element(string name, Vector2 size)
    {
        var ui = new UIFactory(Engine);
        var canvas = ui.Canvas("Canvas");
        return ui.Element(canvas.Transform, name, size);
    }

    /// <summary>The sprites of the images directly under <paramref name="parent"/>, in sibling order.</summary>
    public static List<Sprite?> IconSprites(Transform parent)
    {
        var sprites = new List<Sprite?>();
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.GetComponent<Image>() is { } image) sprites.Add(image.Sprite);
        return sprites;
    }

    public void Tap(Vector2 canvasPoint)
    {
        Backend.Next(i => i.PushPointer(PointerPhase.Down, canvasPoint));
        Engine.RunFrame();
        Backend.Next(i => i.PushPointer(PointerPhase.Up, canvasPoint));
        Engine.RunFrame();
    }

    public void AssertNoExceptions() => Test.AssertNoExceptions();

    public void Dispose() => Test.Dispose();
}
