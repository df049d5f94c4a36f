/*
 * Starts the built game as a child process whose fontconfig set-up names no font folder, and reads
 * the JSON it leaves behind. A separate process is used so that the setting holds from the game's
 * first moment and never touches the test process. The tests then check that the menu draws, that
 * Chinese falls back to English and that Arabic stays Arabic.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Odonata.Tests.Cli;

/// <summary>The real game in its own process, on a machine whose font set-up finds no fonts at all.</summary>
public sealed class NoFontsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("odonata-nofonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Here output must be the same path that args pass to --report or --dump: it is read once the
    /// process has ended.
    /// </summary>
    private async Task<JsonElement> SimWithoutFonts(string output, params string[] args)
    {
        var config = PathOf("fonts.conf");
        // No dir element is listed, so fontconfig has nowhere to look for fonts. The cache goes to
        // the scratch folder to keep the user's own cache out of it.
        File.WriteAllText(config, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig><cachedir>{PathOf("fc-cache")}</cachedir></fontconfig>
            """);
        // Uses the dotnet host that runs the tests when there is one; under another runner it
        // takes the dotnet found on the PATH.
        var start = new ProcessStartInfo(Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "odonata.dll"), "sim", .. args])
            start.ArgumentList.Add(arg);
        start.Environment["FONTCONFIG_FILE"] = config;

        using var process = Process.Start(start)!;
        // Reading stderr starts before stdout is awaited. With one pipe left unread, a talkative
        // child could fill it and block, and neither side would finish.
        var stderr = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(3));

        // Exit 0 means the game threw nothing: before it carried a face, text threw on every frame.
        Assert.True(process.ExitCode == 0, await stderr);
        using var json = JsonDocument.Parse(File.ReadAllText(output));
        // The clone outlives the document, which is disposed on return.
        return json.RootElement.Clone();
    }

    [Fact]
    public async Task With_no_fonts_on_the_machine_the_menu_still_draws_without_a_single_exception()
    {
        var report = await SimWithoutFonts(PathOf("report.json"), "--scene", "Menu", "--seconds", "2", "--report", PathOf("report.json"));

        Assert.Equal(0, report.GetProperty("exceptions").GetInt32());
        Assert.Equal("Menu", report.GetProperty("scene").GetString());
    }

    [Fact]
    public async Task A_language_whose_script_has_no_font_shows_its_texts_in_English()
    {
        var dump = await SimWithoutFonts(PathOf("dump.json"),
            "--scene", "Mission", "--level", "1", "--text", "Lang=Chn", "--seconds", "1", "--dump-at", "0.5", "--dump", PathOf("dump.json"));

        // The run asked for Lang=Chn, so "Eng" here can only come from the fallback.
        var hero = dump.GetProperty("dumps")[0].GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == "Dragonfly");
        Assert.Equal("Eng", hero.GetProperty("components").GetProperty("LivesAndBonuses").GetProperty("_lang").GetString());
    }

    [Fact]
    public async Task Arabic_draws_from_the_carried_face_and_the_dump_keeps_its_texts_as_stored()
    {
        var dump = await SimWithoutFonts(PathOf("arabic.json"),
            "--scene", "Room", "--text", "Lang=Arb", "--seconds", "1", "--dump-at", "0.5", "--dump", PathOf("arabic.json"));

        // Shown in Arabic, not in English for want of a font; reversed as stored, whatever the renderer joins.
        var objects = dump.GetProperty("dumps")[0].GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        // Builds the expected text by turning the table's characters round: a stored "abc" has to
        // be dumped as "cba".
        var reversed = new string(Odonata.Game.Content.Lang.TextTable.Get("HubNew", "Arb").Reverse().ToArray());
        Assert.Equal(reversed, objects["Canvas/Header/Plaque/Mission Text"].GetProperty("text").GetString());
    }
}
