using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.Storage;
using Odonata.Engine.UI;
using Odonata.Game.Automation;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;
using Odonata.Game.Progression;

namespace Odonata.Game.Tests.Missions;

/// <summary>
/// The game's mission scene on a headless engine of its own, with the store set up first and empty
/// stand-ins for the scenes a mission leaves to, so the way out can be seen.
/// </summary>
internal sealed class MissionRig : IDisposable
{
    /// <summary>Where a finished mission may go; registered empty on this engine only.</summary>
    public static readonly string[] Exits = ["Room", "Menu", "Bonus", "EndWorld"];

    /// <summary>A mission scene with a scenery spawner and a river beside it, for the time-out's stops.</summary>
    public const string WithScenery = "MissionWithScenery";

    public MissionRig(Action<IPreferenceStore>? prefs = null, Action<Odonata.Engine.Engine>? setUp = null, bool god = false, bool scenery = false, string? start = null)
    {
        Log.ToStderr = false;
        Prefs = new MemoryPreferenceStore();
        prefs?.Invoke(Prefs);
        Backend = new HeadlessBackend(1.0 / 60.0);
        Test = new TestEngine(new EngineOptions { Backend = Backend, Prefs = Prefs, Seed = 3 });
        var options = new RunOptions { Headless = true, God = god, Missions = Missions };
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        catalog.Add(WithScenery, static (scene, o) =>
        {
            var spawner = new GameObject(scene.Engine, "SplashSpawner");
            Mover(scene.Engine, "Bush", spawner.Transform);
            var river = new GameObject(scene.Engine, "River");
            Mover(scene.Engine, "Segment A", river.Transform);
            Mover(scene.Engine, "Segment B", river.Transform);
            MissionScene.Build(scene, o);
        });
        catalog.Install(Engine, options);
        foreach (var name in Exits)
            Engine.Scenes.Register(name, static scene => new GameObject(scene.Engine, "Main Camera").AddComponent<Camera>());
        setUp?.Invoke(Engine);
        Engine.Scenes.Start(start ?? (scenery ? WithScenery : MissionScene.Name));
    }

    private static void Mover(Odonata.Engine.Engine engine, string name, Transform parent)
    {
        var obj = new GameObject(engine, name, parent);
        var move = obj.AddComponent<Odonata.Game.Environment.Transforming>();
        move._IsMove = true;
        move._Speed = -1f;
    }

    /// <summary>The strict engine: disposing the rig fails the test if a behaviour threw.</summary>
    public TestEngine Test { get; }
    public Odonata.Engine.Engine Engine => Test.Engine;
    public HeadlessBackend Backend { get; }
    public MemoryPreferenceStore Prefs { get; }
    public MissionLog Missions { get; } = new();

    public LivesAndBonuses LB => Find("Dragonfly").GetComponent<LivesAndBonuses>()!;

    public string Scene => Engine.ActiveScene.Name;

    public double Now => Engine.Clock.GameTime;

    public GameObject Find(string path) => GameObject.Find(path) ?? throw new InvalidOperationException($"no active object '{path}'");

    /// <summary>The panel's object, active or not.</summary>
    public MC Panel => Engine.ActiveScene.AllObjects().Select(o => o.GetComponent<MC>()).Single(m => m is not null)!;

    public Text MessageText => Find("HUD/Message").GetComponent<Text>()!;

    public void RunFor(double seconds) => Engine.RunFor(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> seconds of game time.</summary>
    public void RunUntil(Func<bool> done, double limit = 120)
    {
        var end = Now + limit;
        while (!done())
        {
            Assert.True(Now < end, $"still waiting after {limit} s");
            Engine.RunFrame();
        }
    }

    /// <summary>Runs for <paramref name="seconds"/> and gathers every object matching <paramref name="which"/> that was there at some frame, with where it first stood.</summary>
    public List<(GameObject Obj, Vector3 At)> Seen(double seconds, Func<GameObject, bool> which)
    {
        var seen = new Dictionary<long, (GameObject, Vector3)>();
        var end = Now + seconds - 1e-9;
        while (Now < end)
        {
            Engine.RunFrame();
            foreach (var o in Engine.ActiveScene.AllObjects())
                if (which(o)) seen.TryAdd(o.InstanceId, (o, o.Transform.Position));
        }
        return seen.Values.ToList();
    }

    /// <summary>Runs until the scene has changed, and says to which.</summary>
    public string RunUntilLeft(double limit = 120)
    {
        RunUntil(() => Scene != MissionScene.Name && Scene != WithScenery, limit);
        return Scene;
    }

    /// <summary>Runs until the scene is no longer <paramref name="from"/>, and says which it is.</summary>
    public string RunUntilLeftTo(string from, double limit)
    {
        RunUntil(() => Scene != from, limit);
        return Scene;
    }

    /// <summary>Wins the mission and presses continue as soon as the panel lets the player.</summary>
    public void WinAndContinue()
    {
        LB.MissionCoplict();
        RunUntil(() => Panel.GameObject.ActiveInHierarchy);
        RunUntil(() => Panel._Button!.Interactable, 30);
        Tap(Panel._Button!);
    }

    /// <summary>Presses and releases the pointer on the middle of <paramref name="button"/>, as a player would.</summary>
    public void Tap(Button button)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        button.RectTransform.GetCanvasCorners(corners);
        var middle = (corners[0] + corners[2]) * 0.5f;
        Backend.Next(input => input.PushPointer(PointerPhase.Down, middle));
        Engine.RunFrame();
        Backend.Next(input => input.PushPointer(PointerPhase.Up, middle));
        Engine.RunFrame();
    }

    /// <summary>A one-frame picture registered at <paramref name="path"/>, to see which one is shown.</summary>
    public static Sprite Picture(Odonata.Engine.Engine engine, string path)
    {
        var sprite = new Sprite(new Texture(4, 4, path), name: path);
        engine.Templates.RegisterAsset(path, sprite);
        return sprite;
    }

    /// <summary>An honour icon template, for engines the honours art has not reached.</summary>
    public static void IconTemplate(Odonata.Engine.Engine engine)
    {
        if (engine.Templates.TemplatePaths.Contains("GPGS/GPGSIcon")) return;
        engine.Templates.Register("GPGS/GPGSIcon", () =>
        {
            var icon = new GameObject(engine, "Icon");
            icon.AddComponent<RectTransform>().SizeDelta = new Vector2(180f, 180f);
            icon.AddComponent<Odonata.Engine.UI.Image>();
            return icon;
        });
    }

    public void AssertClean() => Test.AssertNoExceptions();

    public void Dispose() => Test.Dispose();
}
