using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.Storage;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;

namespace Odonata.Game.Tests.Environment;

/// <summary>
/// A headless engine with the game's content, running one scene that holds a camera and the
/// landscape for a level (and, if asked, the hero with the mission controller). Fails on caught exceptions.
/// </summary>
internal sealed class LandscapeRig : IDisposable
{
    public LandscapeRig(int level, ulong seed = 1, string scene = "Mission", bool hero = false, Action<IPreferenceStore>? prefs = null, Action<Landscape>? configure = null)
    {
        Log.ToStderr = false;
        Test = new TestEngine(new EngineOptions { Backend = new HeadlessBackend(1.0 / 60.0), Seed = seed });
        GameContent.Install(Engine);
        Engine.Prefs.SetInt("Level", level);
        prefs?.Invoke(Engine.Prefs);
        Engine.Scenes.Register(scene, s =>
        {
            var camera = new GameObject(s.Engine, "Main Camera");
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            camera.AddComponent<Camera>();
            Landscape = LandscapeBuilder.Build(s);
            configure?.Invoke(Landscape);
            if (hero)
            {
                var dragonfly = new GameObject(s.Engine, "Dragonfly") { Tag = "Player" };
                dragonfly.Transform.Position = new Vector3(0f, -3.8f, 0f);
                Controller = dragonfly.AddComponent<LivesAndBonuses>();
            }
        });
        Engine.Scenes.Start(scene);
    }

    /// <summary>The strict engine: disposing the rig fails the test if a behaviour threw.</summary>
    public TestEngine Test { get; }
    public Odonata.Engine.Engine Engine => Test.Engine;

    public Landscape Landscape { get; private set; } = null!;

    public LivesAndBonuses? Controller { get; private set; }

    public Transform Spawner => Landscape.Spawner.Transform;

    public double Now => Engine.Clock.GameTime;

    public void RunFor(double seconds) => Engine.RunFor(seconds);

    /// <summary>Runs frame by frame for <paramref name="seconds"/>, calling <paramref name="watch"/> after each.</summary>
    public void Watch(double seconds, Action watch)
    {
        var end = Now + seconds - 1e-9;
        while (Now < end)
        {
            Engine.RunFrame();
            watch();
        }
    }

    /// <summary>The spawner's children whose name is <paramref name="name"/>.</summary>
    public List<GameObject> Copies(string name) =>
        Spawner.Children.Select(c => c.GameObject).Where(g => g.Name == name && !g.IsDestroyed).ToList();

    public void AssertClean() =>
        Test.AssertNoExceptions();

    public void Dispose() => Test.Dispose();
}
