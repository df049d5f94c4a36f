/*
 * Builds and starts a repeatable heavy mission for other tests to run. Preferences, catalogue and
 * scenes are set up first, and the mission is started last. The caller owns the returned harness
 * and drives its frames.
 */
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.Storage;
using Odonata.Game.Automation;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Tests.Missions;

/// <summary>The heaviest waves: level 20, a fixed seed, the autopilot flying and god mode keeping the hero in them.</summary>
internal static class BusyMission
{
    public static TestEngine Start(bool recycle = true)
    {
        Log.ToStderr = false;
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Level", 20);
        // 0 means no replay, so Level decides what is played.
        prefs.SetInt("LevelChoose", 0);
        var harness = new TestEngine(new EngineOptions { Backend = new HeadlessBackend(1.0 / 60.0), Prefs = prefs, Seed = 1 });
        var engine = harness.Engine;
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        catalog.Install(engine, new RunOptions { Headless = true, Bot = true, God = true, Missions = new MissionLog() });
        // Bare scenes with a camera stand in for the places a mission can leave to.
        foreach (var name in MissionRig.Exits)
            engine.Scenes.Register(name, static scene => new GameObject(scene.Engine, "Main Camera").AddComponent<Camera>());
        // Recycling is switched off on the loaded templates before the mission starts and makes
        // objects from them. ToList takes a copy, so loading cannot upset the loop.
        if (!recycle)
            foreach (var path in engine.Templates.TemplatePaths.ToList())
                engine.Templates.Load(path)!.Recycles = false;
        engine.Scenes.Start(MissionScene.Name);
        return harness;
    }
}
