/*
 * Builds a seeded test engine with a camera and gives the rendering tests short ways to add
 * sprites and read the draw list. The tests add objects, run frames and then read World; disposing
 * the fixture disposes the engine.
 */
using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

/// <summary>A headless engine with a camera at the usual place, and helpers to put things in front of it.</summary>
internal sealed class RenderFixture : IDisposable
{
    public RenderFixture(Vector3? cameraPosition = null)
    {
        Log.ToStderr = false;
        // Must come before the camera, since Engine reads through Test. The fixed seed gives each
        // fixture the same random sequence.
        Test = new TestEngine(new EngineOptions { Seed = 7 });
        var cam = new GameObject(Engine, "Camera");
        cam.Transform.Position = cameraPosition ?? new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
    }

    public TestEngine Test { get; }
    public Engine Engine => Test.Engine;
    public Camera Camera { get; }
    public RenderSystem Render => Engine.GetSystem<RenderSystem>();
    /// <summary>
    /// Looked up on each read, so a test that holds the result in a variable keeps that layer
    /// object.
    /// </summary>
    public DrawLayer World => Render.DrawList.World;

    public static Texture Plain(int size = 100, string name = "plain") => new(size, size, name);

    public SpriteRenderer AddSprite(string name, Vector3 position, Sprite sprite, int order = 0)
    {
        var go = new GameObject(Engine, name);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    public void Dispose() => Test.Dispose();
}
