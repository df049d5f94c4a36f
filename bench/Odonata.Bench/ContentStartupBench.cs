/*
 * Times the game's content loaders by starting this same executable again as a child for each
 * figure. Run gathers cold and warm pairs through ColdAndWarm, whose two Measure calls share one
 * temporary folder, and reduces them to medians. Measure passes a marker, the loader's name and
 * the folder as arguments; IsChild recognises them, and RunChild does the timed load and hands its
 * result back through standard output and the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Odonata.Game.Content;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;

namespace Odonata.Bench;

/// <summary>
/// What the game's painted art and synthesised sound cost a start: each figure from a process of
/// its own, so it pays for loading, compiling and the native libraries as a real start does.
/// Cold is an empty data folder; warm is the same folder once the first run has filled it.
/// </summary>
public static class ContentStartupBench
{
    /// <summary>
    /// Measure writes this as the first argument and IsChild compares it, so both sides of the
    /// process boundary agree through this one constant.
    /// </summary>
    private const string Child = "content-startup-child";

    public static Dictionary<string, object> Run(int rounds)
    {
        var art = new List<(double Cold, double Warm)>();
        var sound = new List<(double Cold, double Warm)>();
        var total = new List<(double Cold, double Warm)>();
        for (var i = 0; i < rounds; i++)
        {
            art.Add(ColdAndWarm("art"));
            sound.Add(ColdAndWarm("sound"));
            total.Add(ColdAndWarm("total"));
        }
        // An even count takes the mean of the middle two: 10, 14, 20, 30 gives 17. An empty list
        // throws, so rounds must be at least 1.
        static double Median(IEnumerable<double> xs)
        {
            var s = xs.Order().ToArray();
            return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        }
        static double R(double x) => Math.Round(x, 1);
        return new Dictionary<string, object>
        {
            ["bench"] = "content-startup",
            ["rounds"] = rounds,
            ["artColdMs"] = R(Median(art.Select(a => a.Cold))),
            ["artWarmMs"] = R(Median(art.Select(a => a.Warm))),
            ["soundColdMs"] = R(Median(sound.Select(a => a.Cold))),
            ["soundWarmMs"] = R(Median(sound.Select(a => a.Warm))),
            ["totalColdMs"] = R(Median(total.Select(a => a.Cold))),
            ["totalWarmMs"] = R(Median(total.Select(a => a.Warm))),
        };
    }

    private static (double Cold, double Warm) ColdAndWarm(string what)
    {
        var folder = Directory.CreateTempSubdirectory("odonata-bench-").FullName;
        try
        {
            // The order matters: the first run must find the folder empty, and what it stores
            // there is what makes the second one warm.
            var cold = Measure(what, folder);
            var warm = Measure(what, folder);
            return (cold, warm);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static double Measure(string what, string folder)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started as `dotnet Odonata.Bench.dll`: the host needs the assembly again.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(ContentStartupBench).Assembly.Location);
        start.ArgumentList.Add(Child);
        start.ArgumentList.Add(what);
        start.ArgumentList.Add(folder);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
        // Read in the background while the next line blocks on standard output; reading the two in
        // turn could hang once the child filled the pipe nobody was emptying.
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{what} run failed ({p.ExitCode}): {stderr.Result}");
        // Only the last line is the figure, so a loader may print before it.
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        return double.Parse(last, CultureInfo.InvariantCulture);
    }

    /// <summary>The child: one measurement, its milliseconds printed last.</summary>
    public static int RunChild(string what, string folder)
    {
        Odonata.Engine.Log.ToStderr = false;
        // Started inside the child, so launching the process and its runtime stays out of the
        // figure.
        var watch = Stopwatch.StartNew();
        switch (what)
        {
            case "art":
                ArtLibrary.Build(folder);
                break;
            case "sound":
                SoundLibrary.Load(folder);
                break;
            case "total":
                GameContent.Load(folder);
                break;
            default:
                // Measure turns any exit code but 0 into an exception, so an unknown name cannot
                // pass as a timing.
                return 2;
        }
        Console.WriteLine(watch.Elapsed.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
        return 0;
    }

    public static bool IsChild(string[] args) => args.Length == 3 && args[0] == Child;

    public static string Json(Dictionary<string, object> result) => JsonSerializer.Serialize(result);
}
