/*
 * Checks the `prefs` subcommands end to end: every test writes and reads through separate command
 * runs, so a value has to survive in the store on disk between them. `Prefs` runs one subcommand
 * against the harness folder, `Ok` does the same and demands success, and `Unpack` turns a result
 * into a tuple so that code and both outputs are compared at once.
 */
namespace Odonata.Tests.Cli;

[Collection(CliCollection.Name)]
public sealed class PrefsCommandTests : IDisposable
{
    private readonly CliHarness _cli = new();

    public void Dispose() => _cli.Dispose();

    private CliResult Prefs(params string[] args) => _cli.Run(["prefs", .. args, "--data-dir", _cli.Dir]);

    /// <summary>
    /// For the steps that only prepare the store: a failure names the subcommand and its error
    /// instead of surfacing later as a wrong value.
    /// </summary>
    private void Ok(params string[] args)
    {
        var result = Prefs(args);
        Assert.True(result.Code == 0, $"prefs {string.Join(' ', args)}: {result.Err}");
    }

    [Fact]
    public void Set_list_get_delete_and_reset_round_trip_through_the_store()
    {
        // No kind is given, and the list below shows the value stored as an int.
        Ok("set", "Lives", "3");
        Ok("set", "Neg", "-5", "--int");
        Ok("set", "Speed", "2.5", "--float");
        Ok("set", "Name", "Odo the Bold", "--text");
        Ok("set", "Motto", "a=b", "--text");
        Ok("set", "Multi", "x\ny", "--text");

        // The list comes sorted by name, not in the order of setting, and writes a line break as
        // \n to keep one entry per line; `get` below prints the real line break.
        Assert.Equal(
            "Lives int 3\nMotto text a=b\nMulti text x\\ny\nName text Odo the Bold\nNeg int -5\nSpeed float 2.5\n",
            Prefs("list").Out);
        Assert.Equal("2.5\n", Prefs("get", "Speed").Out);
        Assert.Equal("Odo the Bold\n", Prefs("get", "Name").Out);
        Assert.Equal("x\ny\n", Prefs("get", "Multi").Out);

        // A new kind replaces the old one.
        Ok("set", "Speed", "3");
        Assert.Contains("Speed int 3\n", Prefs("list").Out, StringComparison.Ordinal);

        Ok("delete", "Lives");
        Assert.Equal((1, "", ""), Unpack(Prefs("get", "Lives")));
        // The key is already gone: deleting it again must still succeed.
        Ok("delete", "Lives");

        Ok("reset");
        Assert.Equal("", Prefs("list").Out);
    }

    private static (int, string, string) Unpack(CliResult r) => (r.Code, r.Out, r.Err);

    [Fact]
    public void Getting_a_missing_key_prints_nothing_and_exits_1()
    {
        Assert.Equal((1, "", ""), Unpack(Prefs("get", "Nothing")));
    }

    [Fact]
    public void The_data_folder_option_may_come_before_the_subcommand()
    {
        Ok("set", "Lives", "4");

        var result = _cli.Run("prefs", "--data-dir", _cli.Dir, "get", "Lives");

        Assert.Equal((0, "4\n"), (result.Code, result.Out));
    }
}
