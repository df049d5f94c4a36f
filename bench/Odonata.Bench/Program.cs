using System.Globalization;
using System.Text.Json;
using Odonata.Bench;

// One command per figure; each prints its JSON line last.
if (ContentStartupBench.IsChild(args)) return ContentStartupBench.RunChild(args[1], args[2]);
var name = args.Length > 0 ? args[0] : "";
var window = args.Contains("--window");
var frames = 600;
for (var i = 0; i < args.Length - 1; i++)
    if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);

switch (name)
{
    case "engine-frame":
        Console.WriteLine(JsonSerializer.Serialize(EngineFrameBench.Run(window, frames)));
        return 0;
    case "content-startup":
        var rounds = 3;
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        Console.WriteLine(ContentStartupBench.Json(ContentStartupBench.Run(rounds)));
        return 0;
    default:
        Console.Error.WriteLine("usage: Odonata.Bench engine-frame [--window] [--frames N] | content-startup [--rounds N]");
        return 2;
}
