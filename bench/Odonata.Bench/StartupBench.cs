using System.Diagnostics;

namespace Odonata.Bench;

/// <summary>
/// From starting the game's executable to its first frame: the menu in the window from an empty
/// data folder (cold: everything painted and synthesised) and again from the filled one (warm),
/// and a headless level-20 mission from the filled one. The game writes a mark file at its first
/// frame (--startup-mark); the time is ours, from the moment we start the process until the file appears.
/// </summary>
public static class StartupBench
{
    public static Dictionary<string, object> Run(int rounds)
    {
        var exe = Executable();
        var cold = new List<double>();
        var warm = new List<double>();
        var sim = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            var data = Directory.CreateTempSubdirectory("odonata-bench-start-").FullName;
            try
            {
                string[] menu = ["play", "--scene", "Menu", "--mute", "--data-dir", data];
                cold.Add(Measure(exe, menu));
                warm.Add(Measure(exe, menu));
                sim.Add(Measure(exe, ["sim", "--scene", "Mission", "--level", "20", "--god", "--seconds", "3", "--seed", "1", "--data-dir", data]));
            }
            finally
            {
                Directory.Delete(data, true);
            }
        }
        static double Median(List<double> xs) => Math.Round(xs.Order().ElementAt(xs.Count / 2), 3);
        return new Dictionary<string, object>
        {
            ["bench"] = "startup",
            ["rounds"] = rounds,
            ["menuColdS"] = Median(cold),
            ["menuWarmS"] = Median(warm),
            ["simFirstFrameS"] = Median(sim),
        };
    }

    private static double Measure(string exe, string[] args) =>
        MarkedRun.Run(exe, args, mark => ["--startup-mark", mark], TimeSpan.FromMinutes(2), TimeSpan.FromMilliseconds(1), "its first frame",
            (_, elapsed) => elapsed.TotalSeconds);

    /// <summary>The game's own executable, built beside this one (see the project reference).</summary>
    internal static string Executable()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Odonata.sln"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("run from the repository: the game's build is not found");
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
        var exe = Path.Combine(dir.FullName, "src", "Odonata", "bin", config, "net10.0", OperatingSystem.IsWindows() ? "odonata.exe" : "odonata");
        return File.Exists(exe) ? exe : throw new InvalidOperationException($"the game is not built: {exe}");
    }
}
