using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Raylib;
using Odonata.Engine.Storage;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;

namespace Odonata.Bench;

/// <summary>
/// One picture of a scene at a moment of game time, the same every run: the window draws it, but
/// the clock steps a sixtieth of a second each frame whatever the machine takes, so two builds can
/// be compared pixel for pixel.
/// </summary>
public static class ShotBench
{
    public static Dictionary<string, object> Run(string scene, int level, ulong seed, double seconds, string path, bool bot)
    {
        Log.ToStderr = false;
        using var window = new RaylibBackend(Path.Combine(Path.GetTempPath(), "odonata-bench"), 1080, 1920, sound: false) { TargetFrameRate = 100000 };
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoreKeys.Level, level);
        prefs.SetInt(StoreKeys.LevelChoose, 0);
        using var engine = new Odonata.Engine.Engine(new EngineOptions { Backend = new FixedClock(window), Prefs = prefs, Seed = seed });
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        catalog.Install(engine, new RunOptions { Headless = false, God = true, Bot = bot, ContentCacheDirectory = MissionBench.CacheFolder });
        engine.Scenes.Start(scene);
        while (engine.Clock.GameTime < seconds) engine.RunFrame();
        window.RequestScreenshot(path);
        engine.RunFrame();
        return new Dictionary<string, object>
        {
            ["bench"] = "shot",
            ["scene"] = scene,
            ["level"] = level,
            ["seed"] = seed,
            ["seconds"] = seconds,
            ["path"] = window.LastScreenshotPath ?? "",
            ["exceptions"] = engine.ExceptionCount,
        };
    }

    /// <summary>The window with a clock that steps by a fixed sixtieth of a second.</summary>
    private sealed class FixedClock(RaylibBackend inner) : IBackend, Odonata.Engine.Rendering.IScreenBackend
    {
        public int PictureWidth => inner.PictureWidth;
        public int PictureHeight => inner.PictureHeight;
        public bool IsHeadless => inner.IsHeadless;
        public bool CloseRequested => inner.CloseRequested;
        public bool IsFocused => true;

        public double BeginFrame()
        {
            inner.BeginFrame();
            return 1.0 / 60.0;
        }

        public void PollInput(InputState input, double gameTime) => inner.PollInput(input, gameTime);
        public void Present(Odonata.Engine.Engine engine) => inner.Present(engine);
        public void Dispose() { }
    }
}
