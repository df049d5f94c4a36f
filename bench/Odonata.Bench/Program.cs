/*
 * Runs the one bench named by the first argument and returns the process's exit code. A
 * content-startup child process is recognised and served before anything else is parsed. Options
 * are found by scanning the arguments for a key and taking the one after it, so their order does
 * not matter and unknown ones are ignored. Most commands serialise what their bench returns to
 * standard output. The usage text goes to standard error, so a reader of the figures does not
 * mistake it for one.
 */
using System.Globalization;
using System.Text.Json;
using Odonata.Bench;

// One command per figure; each prints its JSON line last.
if (ContentStartupBench.IsChild(args)) return ContentStartupBench.RunChild(args[1], args[2]);
// With no arguments the name is empty, matches no case and falls to the usage text with exit code
// 2.
var name = args.Length > 0 ? args[0] : "";
var window = args.Contains("--window");
var frames = 600;
// Stopping one short of the end keeps args[i + 1] in range, so a key given last has no effect. The
// scan runs on after a match, so the last one wins: "--frames 300 --frames 900" gives 900.
for (var i = 0; i < args.Length - 1; i++)
    if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);

switch (name)
{
    case "engine-frame":
        Console.WriteLine(JsonSerializer.Serialize(EngineFrameBench.Run(window, frames)));
        return 0;
    case "content-startup":
        Console.WriteLine(ContentStartupBench.Json(ContentStartupBench.Run(Rounds(args, 3))));
        return 0;
    case "step":
        Console.WriteLine(JsonSerializer.Serialize(MissionBench.StepJson(args.Contains("--allocations"))));
        return 0;
    case "scale":
        Console.WriteLine(JsonSerializer.Serialize(MissionBench.ScaleJson(Rounds(args, 2))));
        return 0;
    case "frame":
        string? scene = null;
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == "--scene") scene = args[i + 1];
        // The renderer list is printed inside the batch listing, so --renderers turns the batches
        // on too. Without --allocations the sampler is null, and the bench skips both the sampling
        // and the table by type.
        Console.WriteLine(JsonSerializer.Serialize(MissionFrameBench.Run(frames, args.Contains("--batches") || args.Contains("--renderers"), scene, args.Contains("--renderers"), Rounds(args, 5), args.Contains("--live"), args.Contains("--allocations") ? new AllocationSampler() : null)));
        return 0;
    case "shot":
        // Unlike the scans that assign in a loop, this returns at the first match.
        string Arg(string key, string fallback)
        {
            for (var i = 0; i < args.Length - 1; i++)
                if (args[i] == key) return args[i + 1];
            return fallback;
        }
        Console.WriteLine(JsonSerializer.Serialize(ShotBench.Run(Arg("--scene", "Mission"), int.Parse(Arg("--level", "1"), CultureInfo.InvariantCulture),
            ulong.Parse(Arg("--seed", "1"), CultureInfo.InvariantCulture), double.Parse(Arg("--seconds", "40"), CultureInfo.InvariantCulture),
            Arg("--out", "shot.png"), args.Contains("--bot"))));
        return 0;
    case "soak":
        var minutes = 30.0;
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == "--minutes") minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
        Console.WriteLine(JsonSerializer.Serialize(SoakBench.Run(minutes)));
        return 0;
    case "memory":
        var menuAfter = 20.0;
        var missionAfter = 90.0;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--menu-seconds") menuAfter = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--mission-seconds") missionAfter = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        Console.WriteLine(JsonSerializer.Serialize(MemoryBench.Run(Rounds(args, 3), menuAfter, missionAfter)));
        return 0;
    case "stills":
        string? folder = null, only = null;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--out") folder = args[i + 1];
            if (args[i] == "--only") only = args[i + 1];
        }
        // The stage pictures are the result here, so the exit code comes from the run itself.
        return Stills.Run(folder ?? "stills", only);
    case "text":
        Console.WriteLine(JsonSerializer.Serialize(TextBench.Run(Rounds(args, 200))));
        return 0;
    case "startup":
        Console.WriteLine(JsonSerializer.Serialize(StartupBench.Run(Rounds(args, 3))));
        return 0;
    case "replay-seek":
        Console.WriteLine(JsonSerializer.Serialize(ReplayBench.Run(Rounds(args, 3))));
        return 0;
    default:
        Console.Error.WriteLine("usage: Odonata.Bench engine-frame [--window] [--frames N] | content-startup [--rounds N]"
            + " | step [--allocations] | scale [--rounds N] | frame [--frames N] [--live] [--allocations] [--batches] [--renderers] [--scene NAME] | text [--rounds N] | startup [--rounds N] | memory [--rounds N] [--menu-seconds S] [--mission-seconds S] | soak [--minutes M] | stills [--out DIR] [--only NAME] | replay-seek [--rounds N]"
            + " | shot [--scene NAME] [--level N] [--seed S] [--seconds T] [--bot] [--out FILE.png]");
        return 2;
}

// The first --rounds wins. The fallback belongs to the command, from 2 for scale to 200 for text,
// as their rounds differ in cost.
static int Rounds(string[] args, int fallback)
{
    for (var i = 0; i < args.Length - 1; i++)
        if (args[i] == "--rounds") return int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    return fallback;
}
