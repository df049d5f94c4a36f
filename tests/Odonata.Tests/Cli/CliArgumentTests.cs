/*
 * Feeds command lines to the in-process CLI and checks what a calling script can see: the exit
 * code, stdout, stderr and the files left behind. A table of bad lines drives one theory, which
 * demands the same form of refusal whatever the mistake was. The other tests hold that a refusal
 * comes before the data folder is made, and that asking for help counts as success. xUnit builds
 * the class anew for each case, so each row has a scratch folder of its own, deleted in Dispose.
 */
namespace Odonata.Tests.Cli;

[Collection(CliCollection.Name)]
public sealed class CliArgumentTests : IDisposable
{
    private readonly CliHarness _cli = new();

    public void Dispose() => _cli.Dispose();

    /// <summary>
    /// Some numbers are picked for the limit they cross: 99999999999 is over the int maximum of
    /// 2147483647 and 1e39 is over the float maximum of about 3.4e38. 2147483647 itself still
    /// parses as an int, so that row has to fail on the level range instead. A new row cannot use
    /// '|' inside an argument.
    /// </summary>
    public static TheoryData<string, string> BadCommandLines => new()
    {
        // arguments joined by '|'; {dir} is the scratch folder; then a piece the message must hold
        { "sim|--scene|Nope", "Nope" },
        { "sim", "--scene" },
        { "sim|--scene|Empty|--seconds|abc", "abc" },
        { "sim|--scene|Empty|--seconds|-1", "-1" },
        { "sim|--scene|Empty|--seconds|1|--seconds|2", "--seconds" },
        { "sim|--scene|Empty|--int|X", "'X' is not KEY=VALUE" },
        { "sim|--scene|Empty|--int|X=abc", "abc" },
        { "sim|--scene|Empty|--int|X=99999999999", "99999999999" },
        { "sim|--scene|Empty|--int|=5", "no key" },
        { "sim|--scene|Empty|--float|X=fast", "fast" },
        { "sim|--scene|Empty|--float|X=1e39", "1e39" },
        { "sim|--scene|Empty|--int|A=1|--text|A=x", "'A'" },
        { "sim|--scene|Empty|--level|two", "two" },
        { "sim|--scene|Empty|--seed|-3", "-3" },
        { "sim|--scene|Empty|--input|/nonexistent/odonata-input.txt", "/nonexistent/odonata-input.txt" },
        { "sim|--scene|Empty|--input|{dir}/bad-input.txt", "line 2" },
        { "sim|--scene|Empty|--nope", "--nope" },
        { "sim|--scene|Empty|stray", "stray" },
        { "sim|--scene|Empty|--until-scene|Nowhere", "Nowhere" },
        { "sim|--scene|Empty|--dump-at|1", "--dump" },
        { "sim|--scene|Empty|--dump|{dir}/d.json", "--dump-at" },
        { "sim|--scene|Empty|--dump|{dir}/d.json|--dump-at|1,,2", "--dump-at" },
        { "sim|--scene|Empty|--report|{dir}/missing/r.json", "does not exist" },
        { "sim|--scene|Empty|--report|{dir}", "is a folder" },
        { "sim|--scene|Empty|--startup-mark|{dir}/missing/m.txt", "--startup-mark" },
        { "play|--scene|Nope", "Nope" },
        { "play|--level|-2", "--level" },
        { "play|--level|0", "from 1 to 20" },
        { "sim|--scene|Empty|--level|21", "from 1 to 20" },
        { "sim|--scene|Empty|--level|2147483647", "from 1 to 20" },
        { "sim|--scene|Empty|--input|{dir}/comma-keys.txt", "Escape,Enter" },
        { "sim|--scene|Empty|--input|{dir}/number-key.txt", "'7000'" },
        { "sim|--scene|Empty|--data-dir|{dir}/bad-input.txt", "it is a file" },
        { "prefs|list|--data-dir|{dir}/bad-input.txt", "it is a file" },
        { "prefs|set|X|1|--data-dir|{dir}/bad-input.txt/inside", "cannot use the data folder" },
        // A folder that takes no new file, even from root: found before the run, not after it.
        { "sim|--scene|Empty|--report|/proc/odonata-report.json", "--report: cannot write" },
        { "sim|--scene|Empty|--dump-at|1|--dump|/proc/odonata-dump.json", "--dump: cannot write" },
        { "play|--startup-mark|/proc/odonata-mark.txt", "--startup-mark: cannot write" },
        { "prefs|set|X|abc|--data-dir|{dir}", "abc" },
        { "prefs|set|X|1.5|--data-dir|{dir}", "1.5" },
        { "prefs|set|X|1|--int|--text|--data-dir|{dir}", "only one" },
        { "prefs|get|--data-dir|{dir}", "get" },
        { "prefs|frobnicate", "frobnicate" },
        { "fly", "fly" },
        { "[diagram]|sim", "[diagram]" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_exits_2_with_one_line_on_stderr(string joined, string mentioned)
    {
        File.WriteAllText(_cli.PathOf("bad-input.txt"), "0.5 key space\n0.7 jump\n");
        File.WriteAllText(_cli.PathOf("comma-keys.txt"), "0.5 key Escape,Enter\n");
        File.WriteAllText(_cli.PathOf("number-key.txt"), "0.5 key 7000\n");
        // The folder is put in before the split, so "--report|{dir}" becomes two arguments, the
        // second being the scratch path.
        var args = joined.Replace("{dir}", _cli.Dir, StringComparison.Ordinal).Split('|');

        var result = _cli.Run(args);

        Assert.Equal(2, result.Code);
        // Single fails on no line as well as on two, so a usage text printed after the message
        // would break this.
        var line = Assert.Single(result.ErrLines);
        Assert.StartsWith("odonata: ", line, StringComparison.Ordinal);
        // The expected piece gets the same replacement as the arguments, so a row may expect a
        // path under the scratch folder.
        Assert.Contains(mentioned.Replace("{dir}", _cli.Dir, StringComparison.Ordinal), line, StringComparison.Ordinal);
        // Stack trace lines in .NET start with "   at ": a user's mistake must not come out as a
        // crash.
        Assert.DoesNotContain("   at ", result.Err, StringComparison.Ordinal);
        Assert.Equal("", result.Out);
    }

    [Fact]
    public void A_bad_command_line_writes_nothing_to_the_data_folder()
    {
        var data = _cli.PathOf("data");

        // The good --int comes before the bad --float on purpose: a command that stored values
        // while still parsing would have made the folder by the time it met Speed=x.
        var result = _cli.Run("sim", "--scene", "Empty", "--data-dir", data, "--int", "Lives=3", "--float", "Speed=x");

        Assert.Equal(2, result.Code);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void Help_is_printed_on_stdout_and_exits_0()
    {
        // Without --help this line is an error, as the "prefs|get" row shows; help has to win over
        // the missing KEY.
        var result = _cli.Run("prefs", "get", "--help");

        Assert.Equal(0, result.Code);
        Assert.Contains("exits 1 when KEY is not stored", result.Out, StringComparison.Ordinal);
        Assert.Equal("", result.Err);
    }
}
