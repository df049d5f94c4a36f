using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Game.Automation;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;
using Odonata.Game.Hero;
using Odonata.Game.Objectives;

namespace Odonata.Game.Tests.Hero;

/// <summary>
/// The mission scene with the hero equipped, on a headless engine at 50 frames a second (one physics step a frame), with
/// the given store values, and the pointer driven in world units through the interface's events.
/// </summary>
internal sealed class HeroRig : IDisposable
{
    public HeroRig(Action<Odonata.Engine.Storage.IPreferenceStore>? prefs = null, bool god = false, double frameSeconds = 0.02, ulong seed = 7)
    {
        Log.ToStderr = false;
        Backend = new HeadlessBackend(frameSeconds);
        Test = new TestEngine(new EngineOptions { Backend = Backend, Seed = seed });
        prefs?.Invoke(Engine.Prefs);
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        catalog.Install(Engine, new RunOptions { Headless = true, God = god, Missions = Missions });
        Engine.Scenes.Start(MissionScene.Name);
        Hero = GameObject.Find("Dragonfly")!;
        // The mission opens under a dark cover that takes touches until it has faded away.
        Engine.RunFor(1.0);
    }

    /// <summary>The strict engine: disposing the rig fails the test if a behaviour threw.</summary>
    public TestEngine Test { get; }
    public Odonata.Engine.Engine Engine => Test.Engine;
    public HeadlessBackend Backend { get; }
    public MissionLog Missions { get; } = new();
    public GameObject Hero { get; }
    public Dragonfly Dragonfly => Hero.GetComponent<Dragonfly>()!;
    public Weapons Weapons => Hero.GetComponent<Weapons>()!;
    public LivesAndBonuses Lives => Hero.GetComponent<LivesAndBonuses>()!;
    public Hamlet Shield => Hero.Transform.GetChild(4).GameObject.GetComponent<Hamlet>()!;
    public Toch Toch => Engine.ActiveScene.AllObjects().First(o => o.Name == "Toch").GetComponent<Toch>()!;
    public Camera Camera => Camera.Main!;
    public Vector3 HeroAt => Hero.Transform.Position;

    public void Frames(int n) => Engine.RunFrames(n);

    public void RunFor(double seconds) => Engine.RunFor(seconds);

    private Vector2 Canvas(Vector2 world) => Camera.WorldToCanvasPoint(new Vector3(world, 0f));

    public void Down(Vector2 world)
    {
        var p = Canvas(world);
        Backend.Next(i => i.PushPointer(PointerPhase.Down, p));
        Engine.RunFrame();
    }

    public void Move(Vector2 world)
    {
        var p = Canvas(world);
        Backend.Next(i => i.PushPointer(PointerPhase.Move, p));
        Engine.RunFrame();
    }

    public void Up(Vector2 world)
    {
        var p = Canvas(world);
        Backend.Next(i => i.PushPointer(PointerPhase.Up, p));
        Engine.RunFrame();
    }

    /// <summary>Press, wait <paramref name="hold"/> seconds, release at the same point.</summary>
    public void Tap(Vector2 world, double hold = 0.04)
    {
        Down(world);
        if (hold > 0.02) RunFor(hold - 0.02);
        Up(world);
    }

    /// <summary>Live objects of the scene carrying <typeparamref name="T"/>.</summary>
    public List<T> All<T>() where T : class =>
        Engine.ActiveScene.AllObjects().Where(o => !o.IsDestroyed).Select(o => o.GetComponent<T>()).OfType<T>().ToList();

    public void AssertClean() =>
        Test.AssertNoExceptions();

    public void Dispose() => Test.Dispose();
}
