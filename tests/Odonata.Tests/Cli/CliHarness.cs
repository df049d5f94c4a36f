using System.Text.Json;
using Odonata.Engine.Backend;
using Odonata.Hosting;
using Odonata.Game.Content.Scenes;
using Odonata.Scenes;
using OdonataCli = Odonata.Commands.Cli;

namespace Odonata.Tests.Cli;

// The command line sets the process-wide log; its tests run one at a time.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CliCollection
{
    public const string Name = "cli";
}

public sealed record CliResult(int Code, string Out, string Err)
{
    public string[] ErrLines => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}

/// <summary>Runs the command line in-process against a scratch folder and a catalog of the test's own scenes.</summary>
public sealed class CliHarness : IDisposable
{
    public string Dir { get; } = Directory.CreateTempSubdirectory("odonata-cli-test-").FullName;

    public SceneCatalog Scenes { get; } = DeveloperScenes.Catalog();

    public Func<PlayOptions, IBackend>? Window { get; set; }

    public string PathOf(string name) => Path.Combine(Dir, name);

    public CliResult Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = OdonataCli.Run(args, stdout, stderr, Scenes, Window);
        return new CliResult(code, stdout.ToString(), stderr.ToString());
    }

    public JsonElement ReadJson(string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(PathOf(name)));
        return doc.RootElement.Clone();
    }

    public void Dispose() => Directory.Delete(Dir, recursive: true);
}
