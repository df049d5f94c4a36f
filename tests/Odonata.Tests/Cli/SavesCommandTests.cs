/*
 * Checks `saves export` and `saves import`, which move the player's progress between the store and
 * a one-line record file. `Run` points every command at the harness folder, and `Prefs` gives the
 * whole store as text, so a test can compare it before and after an import.
 */
using System.Text;

namespace Odonata.Tests.Cli;

[Collection(CliCollection.Name)]
public sealed class SavesCommandTests : IDisposable
{
    private readonly CliHarness _cli = new();

    public void Dispose() => _cli.Dispose();

    private CliResult Run(params string[] args) => _cli.Run([.. args, "--data-dir", _cli.Dir]);

    private string Prefs() => Run("prefs", "list").Out;

    [Fact]
    public void Export_writes_the_record_byte_for_byte_and_import_applies_it_elsewhere()
    {
        var file = _cli.PathOf("progress.rec");
        Assert.Equal(0, Run("saves", "export", file).Code);
        // Nothing has been set yet, so this is the record of the default values. The comparison is
        // by bytes: a byte order mark or a line break at the end would fail.
        Assert.Equal("0/0/0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/1/1/0"u8.ToArray(), File.ReadAllBytes(file));

        Run("prefs", "set", "Monets", "1234");
        Run("prefs", "set", "Level", "12");
        // Writes over the file from the first export, which must be replaced.
        Assert.Equal(0, Run("saves", "export", file).Code);
        // Empties the store, so whatever is found after the import can only have come from the
        // file.
        Run("prefs", "reset");

        var import = Run("saves", "import", file);
        Assert.True(import.Code == 0, import.Err);
        Assert.Contains("Monets int 1234\n", Prefs(), StringComparison.Ordinal);
        Assert.Contains("Level int 12\n", Prefs(), StringComparison.Ordinal);
        // The test never sets R7: the import also writes the defaults that were exported with the
        // record.
        Assert.Contains("R7 int 3\n", Prefs(), StringComparison.Ordinal);
    }

    /// <summary>
    /// In turn: too few fields, a last field that is no number, and a good record with a line break
    /// after it.
    /// </summary>
    [Theory]
    [InlineData("1/2/3")]
    [InlineData("0/0/0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/1/1/x")]
    [InlineData("0/0/0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/1/1/0\n")]
    public void A_file_that_is_not_exactly_a_record_changes_nothing_and_exits_1(string content)
    {
        Run("prefs", "set", "Monets", "55");
        var before = Prefs();
        var file = _cli.PathOf("bad.rec");
        File.WriteAllBytes(file, Encoding.UTF8.GetBytes(content));

        var import = Run("saves", "import", file);

        Assert.Equal(1, import.Code);
        Assert.Contains("not a progress record", import.Err, StringComparison.Ordinal);
        Assert.Equal(before, Prefs());
    }

    [Fact]
    public void A_missing_file_or_a_folder_is_a_usage_error()
    {
        // A path that cannot be used exits with 2; a file that is read but holds no record exits
        // with 1, as above.
        Assert.Equal(2, Run("saves", "import", _cli.PathOf("none.rec")).Code);
        Assert.Equal(2, Run("saves", "export", _cli.Dir).Code);
        // Export does not create missing folders.
        Assert.Equal(2, Run("saves", "export", _cli.PathOf("no/such/folder/x.rec")).Code);
    }
}
