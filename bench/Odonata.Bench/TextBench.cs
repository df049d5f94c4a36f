using System.Diagnostics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering.Text;
using Odonata.Engine.Storage;
using Odonata.Engine.UI;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;

namespace Odonata.Bench;

/// <summary>
/// What the interface's text costs in a busy screen: every text on it laid out afresh (a frame right
/// after a language change, or the first one), and the glyph quads of all of them (what each drawn
/// frame asks of the text service), per scene and language. Headless, median of many repeats.
/// </summary>
public static class TextBench
{
    private static readonly string[] Scenes = ["Menu", "Room"];
    private static readonly string[] Languages = ["Eng", "Rus", "Arb"];

    public static Dictionary<string, object> Run(int repeats)
    {
        Log.ToStderr = false;
        // First, in a fresh process: what the text service costs to open and to lay out its first
        // words of each kind (a face is loaded when a script first needs it).
        var fonts = FirstUse();
        // One pass for the JIT and the glyph atlas, then the measured one.
        foreach (var scene in Scenes)
            foreach (var lang in Languages)
                Measure(scene, lang, 10);
        var result = new Dictionary<string, object> { ["firstUse"] = fonts };
        foreach (var scene in Scenes)
            foreach (var lang in Languages)
                result[scene + "." + lang] = Measure(scene, lang, repeats);
        return result;
    }

    private static Dictionary<string, object> FirstUse()
    {
        var t0 = Stopwatch.GetTimestamp();
        using var service = new TextService();
        var open = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var result = new Dictionary<string, object> { ["openMs"] = Math.Round(open, 2) };
        foreach (var (name, style, text) in new[]
        {
            ("latinMs", new TextStyle(40f), "Play"),
            ("boldMs", new TextStyle(40f, bold: true), "Settings"),
            ("arabicMs", new TextStyle(40f), "ةديدج ةمهم"),
        })
        {
            t0 = Stopwatch.GetTimestamp();
            service.Layout(style, text);
            result[name] = Math.Round(Stopwatch.GetElapsedTime(t0).TotalMilliseconds, 2);
        }
        return result;
    }

    private static Dictionary<string, object> Measure(string scene, string lang, int repeats)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(StoreKeys.Lang, lang);
        using var engine = new Odonata.Engine.Engine(new EngineOptions { Backend = new HeadlessBackend(1.0 / 60.0), Prefs = prefs, Seed = 1 });
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        catalog.Install(engine, new RunOptions { Headless = true, ContentCacheDirectory = MissionBench.CacheFolder });
        engine.Scenes.Start(scene);
        while (engine.Clock.GameTime < 3.0) engine.RunFrame();

        var texts = engine.ActiveScene.AllObjects()
            .Where(o => o.ActiveInHierarchy)
            .Select(o => o.GetComponent<Text>())
            .Where(t => t is { Enabled: true } && t.Content.Length > 0)
            .Cast<Text>()
            .ToList();
        var service = TextService.Shared;
        var quads = new List<GlyphQuad>(4096);
        var cold = new double[repeats];
        var draw = new double[repeats];
        var glyphs = 0;
        for (var r = 0; r < repeats; r++)
        {
            service.ClearLayoutCache();
            var t0 = Stopwatch.GetTimestamp();
            // PreferredHeight lays the text out at its size and wrap width, as it is drawn.
            foreach (var text in texts) _ = text.PreferredHeight;
            cold[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

            quads.Clear();
            t0 = Stopwatch.GetTimestamp();
            foreach (var text in texts)
                if (text.CurrentLayout() is { } layout) service.AppendQuads(layout, 1f, quads);
            draw[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            glyphs = quads.Count;
        }
        return new Dictionary<string, object>
        {
            ["texts"] = texts.Count,
            ["glyphs"] = glyphs,
            ["coldLayoutMsP50"] = Math.Round(Median(cold), 3),
            ["quadsMsP50"] = Math.Round(Median(draw), 4),
            ["exceptions"] = engine.ExceptionCount,
        };
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
