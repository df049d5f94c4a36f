using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.Storage;
using Odonata.Game.Automation;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Tests.Automation;

/// <summary>A mission on a headless engine, with or without the autopilot, and empty scenes to leave to.</summary>
internal sealed class Flight : IDisposable
{
    public Flight(int level, bool bot, bool test = false, bool god = false, Action<IPreferenceStore>? prefs = null, ulong seed = 1)
    {
        Log.ToStderr = false;
        prefs?.Invoke(Prefs);
        Prefs.SetInt("Level", level);
        Prefs.SetInt("LevelChoose", 0);
        if (test) Prefs.SetInt("Test", 1);
        Test = new TestEngine(new EngineOptions { Backend = new HeadlessBackend(1.0 / 60.0), Prefs = Prefs, Seed = seed });
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        catalog.Install(Engine, new RunOptions { Headless = true, Bot = bot, God = god, Missions = Missions });
        foreach (var name in new[] { "Room", "Menu", "Bonus", "EndWorld" })
            Engine.Scenes.Register(name, static scene => new GameObject(scene.Engine, "Main Camera").AddComponent<Camera>());
        Engine.Scenes.Start(MissionScene.Name);
    }

    public MemoryPreferenceStore Prefs { get; } = new();
    /// <summary>The strict engine: disposing the rig fails the test if a behaviour threw.</summary>
    public TestEngine Test { get; }
    public Odonata.Engine.Engine Engine => Test.Engine;
    public MissionLog Missions { get; } = new();

    /// <summary>Pointer moves seen in the input so far, whoever made them.</summary>
    public int Moves { get; private set; }

    /// <summary>One frame, counting the drags its input carried.</summary>
    public void Step()
    {
        Engine.RunFrame();
        foreach (var e in Engine.Input.PointerEvents)
            if (e.Phase == PointerPhase.Move) Moves++;
    }

    public void Run(double seconds)
    {
        var end = Engine.Clock.GameTime + seconds - 1e-9;
        while (Engine.Clock.GameTime < end) Step();
    }

    public MissionRecord Record => Missions.Missions.Single();

    public Transform Hero => GameObject.Find("Dragonfly")!.Transform;

    public void Dispose() => Test.Dispose();
}
