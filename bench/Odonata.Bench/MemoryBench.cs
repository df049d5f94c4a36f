using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Odonata.Bench;

/// <summary>
/// What the game holds in memory, each figure in a fresh process in the window: the menu some
/// seconds after its first frame from an empty data folder (cold: everything painted) and from
/// the filled one (warm), and a level-20 mission flown by the autopilot. The game writes what it
/// holds (--memory-mark); resident and peak come from the system, the managed heap from the runtime,
/// the textures' share from what the window gave the GPU.
/// </summary>
public static class MemoryBench
{
    public static Dictionary<string, object> Run(int rounds, double menuSeconds, double missionSeconds)
    {
        var exe = StartupBench.Executable();
        var figures = new Dictionary<string, List<JsonElement>> { ["menuCold"] = [], ["menuWarm"] = [], ["mission20"] = [] };
        var loads = new List<string>();
        for (var i = 0; i < rounds; i++)
        {
            var data = Directory.CreateTempSubdirectory("odonata-bench-memory-").FullName;
            try
            {
                loads.Add(LoadAverage());
                string[] menu = ["play", "--scene", "Menu", "--mute", "--data-dir", data];
                figures["menuCold"].Add(Measure(exe, menu, menuSeconds));
                figures["menuWarm"].Add(Measure(exe, menu, menuSeconds));
                figures["mission20"].Add(Measure(exe, ["play", "--scene", "Mission", "--level", "20", "--god", "--bot", "--seed", "1", "--mute", "--data-dir", data], missionSeconds));
            }
            finally
            {
                Directory.Delete(data, true);
            }
        }
        var result = new Dictionary<string, object>
        {
            ["bench"] = "memory",
            ["rounds"] = rounds,
            ["menuSeconds"] = menuSeconds,
            ["missionSeconds"] = missionSeconds,
            ["loadAverage"] = loads,
        };
        foreach (var (name, runs) in figures)
            foreach (var field in new[] { "rssMiB", "peakRssMiB", "gcHeapMiB", "anonMiB", "fileMiB", "textureMiB" })
            {
                var xs = runs.Where(r => r.TryGetProperty(field, out _)).Select(r => r.GetProperty(field).GetDouble()).Order().ToList();
                if (xs.Count == 0) continue;
                result[$"{name}.{field}"] = new Dictionary<string, double> { ["median"] = xs[xs.Count / 2], ["min"] = xs[0], ["max"] = xs[^1] };
            }
        return result;
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "";

    private static JsonElement Measure(string exe, string[] args, double seconds) =>
        MarkedRun.Run(exe, args, mark => ["--memory-mark", mark, "--memory-after", seconds.ToString(CultureInfo.InvariantCulture)],
            TimeSpan.FromSeconds(seconds + 120), TimeSpan.FromMilliseconds(50), "its memory mark", (mark, _) =>
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(mark));
                return doc.RootElement.Clone();
            });
}
