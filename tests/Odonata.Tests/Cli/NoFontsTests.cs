using System.Diagnostics;
using System.Text.Json;

namespace Odonata.Tests.Cli;

/// <summary>The real game in its own process, on a machine whose font set-up finds no fonts at all.</summary>
public sealed class NoFontsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("odonata-nofonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task With_no_fonts_on_the_machine_the_menu_still_draws_without_a_single_exception()
    {
        var config = Path.Combine(_dir, "fonts.conf");
        File.WriteAllText(config, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig><cachedir>{Path.Combine(_dir, "fc-cache")}</cachedir></fontconfig>
            """);
        var report = Path.Combine(_dir, "report.json");
        var start = new ProcessStartInfo(Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "odonata.dll"), "sim", "--scene", "Menu", "--seconds", "2", "--report", report })
            start.ArgumentList.Add(arg);
        start.Environment["FONTCONFIG_FILE"] = config;

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(3));

        Assert.True(process.ExitCode == 0, await stderr);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(0, json.RootElement.GetProperty("exceptions").GetInt32());
        Assert.Equal("Menu", json.RootElement.GetProperty("scene").GetString());
    }
}
