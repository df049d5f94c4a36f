using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Engine.UI;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Tests.Flow;

/// <summary>
/// The game's own scenes on a headless engine, from the start scene on, with the scenes entered
/// written down in order.
/// </summary>
internal sealed class FlowRig : IDisposable
{
    /// <summary>The day the rig's runs see.</summary>
    public static readonly DateOnly Today = new(2026, 6, 1);

    public FlowRig(Action<IPreferenceStore>? prefs = null, string start = StartScene.Name, Action<Odonata.Engine.Engine>? setUp = null, IPreferenceStore? store = null, bool testMenu = false)
    {
        Log.ToStderr = false;
        Prefs = store ?? new MemoryPreferenceStore();
        prefs?.Invoke(Prefs);
        // The gift of the day is its own story: in a store a test set up, today's is already out
        // unless the test says otherwise. A fresh store meets it like a new player.
        if (prefs is not null && !Prefs.HasKey(Odonata.Game.Core.StoreKeys.LastDate))
            Prefs.SetString(Odonata.Game.Core.StoreKeys.LastDate, Odonata.Game.Progression.DaysRewards.Format(Today));
        Backend = new HeadlessBackend(1.0 / 60.0);
        Test = new TestEngine(new EngineOptions { Backend = Backend, Prefs = Prefs, Seed = 5 });
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        catalog.Install(Engine, new RunOptions { Headless = true, God = true, TestMenu = testMenu, Platform = new Odonata.Game.Platform.PlatformSettings { Date = Today } });
        setUp?.Invoke(Engine);
        Engine.Scenes.SceneLoaded += s => Scenes.Add(s.Name);
        Engine.Scenes.Start(start);
        if (Scenes.Count == 0 || Scenes[^1] != start) Scenes.Add(start);
    }

    /// <summary>The strict engine: disposing the rig fails the test if a behaviour threw.</summary>
    public TestEngine Test { get; }
    public Odonata.Engine.Engine Engine => Test.Engine;
    public HeadlessBackend Backend { get; }
    public IPreferenceStore Prefs { get; }
    public List<string> Scenes { get; } = new();

    public string Scene => Engine.ActiveScene.Name;
    public double Now => Engine.Clock.GameTime;

    public void RunFor(double seconds) => Engine.RunFor(seconds);

    public void RunUntil(Func<bool> done, double limit)
    {
        var end = Now + limit;
        while (!done())
        {
            Assert.True(Now < end, $"still waiting after {limit} s (scene {Scene})");
            Engine.RunFrame();
        }
    }

    /// <summary>The object at <paramref name="path"/>, active or not.</summary>
    public GameObject Any(string path)
    {
        foreach (var o in Engine.ActiveScene.AllObjects())
            if (PathOf(o) == path) return o;
        throw new InvalidOperationException($"no object '{path}' in {Scene}");
    }

    public T Get<T>(string path) where T : class => Any(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{path}'");

    private static string PathOf(GameObject o) => o.Transform.Parent is { } p ? PathOf(p.GameObject) + "/" + o.Name : o.Name;

    /// <summary>Presses and releases on the middle of <paramref name="rect"/>, as a player would.</summary>
    public void Tap(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetCanvasCorners(corners);
        var middle = (corners[0] + corners[2]) * 0.5f;
        Backend.Next(input => input.PushPointer(PointerPhase.Down, middle));
        Engine.RunFrame();
        Backend.Next(input => input.PushPointer(PointerPhase.Up, middle));
        Engine.RunFrame();
    }

    public void Tap(string path) => Tap(Get<RectTransform>(path));

    public void Key(Key key)
    {
        Backend.Next(input => input.PushKey(key, true));
        Engine.RunFrame();
        Backend.Next(input => input.PushKey(key, false));
        Engine.RunFrame();
    }

    /// <summary>Drags upwards on <paramref name="rect"/> by <paramref name="by"/> canvas units, over a few frames.</summary>
    public void DragUp(RectTransform rect, float by)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetCanvasCorners(corners);
        var from = (corners[0] + corners[2]) * 0.5f + new Vector2(0f, by * 0.5f);
        Backend.Next(input => input.PushPointer(PointerPhase.Down, from));
        Engine.RunFrame();
        for (var i = 1; i <= 6; i++)
        {
            var at = from - new Vector2(0f, by * i / 6f);
            Backend.Next(input => input.PushPointer(PointerPhase.Move, at));
            Engine.RunFrame();
        }
        Backend.Next(input => input.PushPointer(PointerPhase.Up, from - new Vector2(0f, by)));
        Engine.RunFrame();
    }

    public void AssertClean() => Test.AssertNoExceptions();

    public void Dispose() => Test.Dispose();
}
