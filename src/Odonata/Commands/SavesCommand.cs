/*
 * Moves the progress record between a data folder's store and a file. Export copies a read-only
 * snapshot into a memory store, lets CloudRecord build the bytes from it and replaces the target
 * file in one step. Import goes the other way: Read checks the whole file first, and only parsed
 * values reach the real store through WithStore. Unusable paths and failed file access are thrown
 * as UsageException, while a malformed record, an unreadable store or a failed save is reported
 * and returns Cli.Failed.
 */
using System.CommandLine;
using Odonata.Engine.Storage;
using Odonata.Game.Services;

namespace Odonata.Commands;

/// <summary>
/// `odonata saves export FILE` and `import FILE`: the progress record the cloud save carries, byte
/// for byte, written to or read from a file. An import that is not exactly a record changes nothing.
/// </summary>
internal sealed class SavesCommand
{
    // A record is at most 26 values of 11 characters and 25 separators; anything far larger is not one.
    private const int MaxRecordBytes = 4096;

    private readonly CliContext _ctx;
    private readonly Option<string> _dataDir = new("--data-dir")
    {
        Description = "Store folder (default: ODONATA_DATA_DIR, else the user's data folder)",
        HelpName = "DIR",
        Recursive = true,
    };

    public SavesCommand(CliContext ctx)
    {
        _ctx = ctx;
        Command = new Command("saves", "Export or import the progress record of the cloud save") { _dataDir };

        var exportFile = new Argument<string>("FILE");
        var export = new Command("export", "Write the progress record to FILE") { exportFile };
        export.SetAction(parsed => WithSnapshot(parsed, store => Export(store, parsed.GetValue(exportFile)!)));

        var importFile = new Argument<string>("FILE");
        var import = new Command("import", "Read a progress record from FILE into the store; a malformed record changes nothing and exits 1") { importFile };
        import.SetAction(parsed =>
        {
            // Reading and parsing finish before WithStore, so a bad file neither creates the data
            // folder nor opens the store.
            var values = Read(parsed.GetValue(importFile)!);
            if (values is null) return Cli.Failed;
            return WithStore(parsed, store =>
            {
                CloudRecord.Apply(store, values);
                // Values applied in memory are not enough for success: the exit code is 0 only
                // when the store reports no problem saving them.
                if (store.SaveProblem is not { } problem) return Cli.Ok;
                _ctx.Err.WriteLine($"odonata: saves import: nothing was saved: {Values.OneLine(problem)}");
                return Cli.Failed;
            });
        });

        Command.Subcommands.Add(export);
        Command.Subcommands.Add(import);
    }

    public Command Command { get; }

    private int WithStore(ParseResult parsed, Func<IPreferenceStore, int> action)
    {
        var dir = RunSetup.PrepareDataFolder(parsed.GetValue(_dataDir));
        _ctx.LogDirectory = dir;
        // Stays open for the whole action, so the action can still ask for SaveProblem, and is
        // disposed once the exit code is known.
        using var store = PreferenceStore.Open(dir);
        return action(store);
    }

    /// <summary>An export only reads: it never makes the folder, nor moves or changes the store, whatever its state.</summary>
    private int WithSnapshot(ParseResult parsed, Func<IPreferenceStore, int> action)
    {
        var (dir, _) = RunSetup.ResolveDataFolder(parsed.GetValue(_dataDir));
        IReadOnlyList<KeyValuePair<string, object>> snapshot;
        try
        {
            snapshot = PreferenceStore.ReadSnapshot(dir);
        }
        catch (UnreadableStoreException e)
        {
            _ctx.Err.WriteLine($"odonata: saves: {Values.OneLine(e.Message)}");
            return Cli.Failed;
        }
        // CloudRecord reads from a store, not from a list, so the snapshot is replayed into one
        // that lives in memory. PrefWrite picks the setter by type: int, float, and otherwise a
        // cast to string.
        using var store = new MemoryPreferenceStore();
        foreach (var (key, value) in snapshot) new PrefWrite(key, value).ApplyTo(store);
        return action(store);
    }

    private static int Export(IPreferenceStore store, string file)
    {
        var record = CloudRecord.DataToByte(store);
        string full;
        try
        {
            // Made absolute so that a bare name such as `save.dat` gets the current directory as
            // its folder below.
            full = Path.GetFullPath(file);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"saves export: '{file}' is not a usable path");
        }
        if (Directory.Exists(full)) throw new UsageException($"saves export: '{file}' is a folder");
        // Null for a root path; Directory.Exists(null) is false, so the next check refuses that
        // too.
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder)) throw new UsageException($"saves export: the folder of '{file}' does not exist");
        // A whole record or the old file, never half of one.
        var temporary = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            // CreateNew fails rather than overwrite an existing file. The inner block closes the
            // stream before the move, since a file held with FileShare.None cannot be renamed on
            // Windows.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(record);
                // Forces the bytes to disk before the rename, so the final name does not come to
                // stand for data still waiting in a buffer.
                stream.Flush(flushToDisk: true);
            }
            // The temporary file lies in the target's own folder, so this is a rename within one
            // volume and not a copy.
            File.Move(temporary, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless when the temporary file was never created, as File.Delete ignores a missing
            // file.
            TryDelete(temporary);
            throw new UsageException($"saves export: cannot write '{file}': {e.Message}");
        }
        return Cli.Ok;
    }

    /// <summary>
    /// Swallows its own failure so that the write error that led here is the one reported.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Null means the file was read but is no record, and the reason has already been printed; a
    /// missing or unreadable file throws instead.
    /// </summary>
    private int[]? Read(string file)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) throw new UsageException($"saves import: no file '{file}'");
            // Checked before reading, so a huge file is not loaded. The longest record is 26 * 11
            // + 25 = 311 bytes; a file of 4096 still goes on to the parser, one of 4097 does not.
            if (info.Length > MaxRecordBytes)
            {
                _ctx.Err.WriteLine($"odonata: saves import: '{file}' is not a progress record ({info.Length} bytes); nothing was changed");
                return null;
            }
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"saves import: cannot read '{file}': {e.Message}");
        }
        // The parser has the final say on content; its error text is used only when it returns
        // null.
        var values = CloudRecord.Parse(bytes, out var error);
        if (values is null) _ctx.Err.WriteLine($"odonata: saves import: '{file}' is not a progress record: {error}; nothing was changed");
        return values;
    }
}
