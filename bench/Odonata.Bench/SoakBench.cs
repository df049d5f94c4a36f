using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;

namespace Odonata.Bench;

/// <summary>
/// Levels 1 to 20 one after another in one engine, headless, each for the same share of the game
/// time, sampled every game minute: are collections, objects and memory flat?
/// </summary>
public static class SoakBench
{
    public static Dictionary<string, object> Run(double minutes)
    {
        // Loading the content (the cached art and sound into large arrays) may start a full
        // collection before the first frame: counted apart from the soak's own.
        var loading = GC.CollectionCount(2);
        var backend = new HeadlessBackend(1.0 / 60.0);
        using var engine = MissionBench.Start(backend);
        var perLevel = minutes * 60 / 20;
        engine.RunFrame();
        var gen2 = GC.CollectionCount(2);
        loading = gen2 - loading;
        var objects = new List<int>();
        var heap = new List<double>();
        double rss = 0;
        var level = 1;
        SetLevel(engine, level);
        engine.Scenes.LoadScene(MissionScene.Name);
        var nextSample = 60.0;
        var end = minutes * 60;
        while (engine.Clock.GameTime < end)
        {
            engine.RunFrame();
            var t = engine.Clock.GameTime;
            if (t >= nextSample)
            {
                nextSample += 60;
                objects.Add(engine.LiveObjectCount);
                heap.Add(Math.Round(GC.GetTotalMemory(false) / 1048576.0, 2));
                rss = Math.Round(Environment.WorkingSet / 1048576.0, 1);
            }
            if (t >= level * perLevel && level < 20)
            {
                // Whatever the mission came to (won, lost, waiting at the point), the next one starts.
                SetLevel(engine, ++level);
                engine.Scenes.LoadScene(MissionScene.Name);
            }
        }
        return new Dictionary<string, object>
        {
            ["bench"] = "soak",
            ["bot"] = MissionBench.Bot,
            ["minutes"] = minutes,
            ["exceptions"] = engine.ExceptionCount,
            ["gen2"] = GC.CollectionCount(2) - gen2,
            ["gen2Loading"] = loading,
            ["objectsFirst"] = objects.Count > 0 ? objects[0] : 0,
            ["objectsLast"] = objects.Count > 0 ? objects[^1] : 0,
            ["heapFirstMB"] = heap.Count > 0 ? heap[0] : 0,
            ["heapLastMB"] = heap.Count > 0 ? heap[^1] : 0,
            ["rssLastMB"] = rss,
            ["objects"] = objects,
            ["heapMB"] = heap,
        };
    }

    private static void SetLevel(Odonata.Engine.Engine engine, int level)
    {
        engine.Prefs.SetInt(StoreKeys.Level, level);
        engine.Prefs.SetInt(StoreKeys.LevelChoose, 0);
    }
}
