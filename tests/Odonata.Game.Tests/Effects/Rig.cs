using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;

namespace Odonata.Game.Tests;

/// <summary>A headless engine at 60 frames a second with a camera and a screen canvas; fails on caught exceptions.</summary>
internal sealed class Rig : IDisposable
{
    public Rig(ulong seed = 1, IBackend? backend = null)
    {
        Log.ToStderr = false;
        Test = new TestEngine(new EngineOptions { Backend = backend ?? new HeadlessBackend(1.0 / 60.0), Seed = seed });
        var cam = new GameObject(Engine, "Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        Factory = new UIFactory(Engine);
        Canvas = Factory.Canvas("Canvas");
    }

    /// <summary>The strict engine: disposing the rig fails the test if a behaviour threw.</summary>
    public TestEngine Test { get; }
    public Odonata.Engine.Engine Engine => Test.Engine;
    public UIFactory Factory { get; }
    public Canvas Canvas { get; }

    public double Now => Engine.Clock.GameTime;

    /// <summary>Builds objects whose components wake up only once the block has configured them.</summary>
    public T Build<T>(Func<T> build) => Engine.Construct(build);

    public Image Image(string name = "img") => Factory.Image(Canvas.Transform, name, new Vector2(100, 100), Color.White);

    public Text Text(string name = "text") => Factory.Text(Canvas.Transform, name, "Odonata", 40, new Vector2(300, 60));

    public SpriteRenderer Sprite(string name = "sprite")
    {
        var go = new GameObject(Engine, name);
        return go.AddComponent<SpriteRenderer>();
    }

    public GameObject Thing(string name = "thing") => new(Engine, name);

    public void RunFor(double seconds) => Engine.RunFor(seconds);

    /// <summary>Runs until <paramref name="seconds"/> of game time have passed since the rig's clock started.</summary>
    public void RunUntil(double seconds) => Engine.RunFor(seconds - Now);

    /// <summary>Runs frame by frame, handing each frame's time to <paramref name="watch"/>, for <paramref name="seconds"/>.</summary>
    public void Watch(double seconds, Action<double> watch)
    {
        var end = Now + seconds - 1e-9;
        while (Now < end)
        {
            Engine.RunFrame();
            watch(Now);
        }
    }

    public void AssertClean() =>
        Test.AssertNoExceptions();

    public void Dispose() => Test.Dispose();
}
