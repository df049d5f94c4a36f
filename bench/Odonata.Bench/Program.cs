using System.Globalization;
using System.Text.Json;
using Odonata.Bench;

// One command per figure; each prints its JSON line last.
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
    default:
        Console.Error.WriteLine("usage: Odonata.Bench engine-frame [--window] [--frames N]");
        return 2;
}
