/*
 * Builds the `prefs` command tree over the key/value store of one data folder. The subcommands
 * that only look run through WithSnapshot, which hands them a list read from the folder; those
 * that change something run through WithStore, which opens the store, makes the change and then
 * asks whether it was saved. Mistakes on the command line are thrown as UsageException, while
 * storage trouble goes to the error stream and becomes the exit code.
 */
using System.CommandLine;
using System.Text;
using Odonata.Engine.Storage;

namespace Odonata.Commands;

/// <summary>`odonata prefs`: read and change the stored preferences and progress.</summary>
internal sealed class PrefsCommand
{
    private readonly CliContext _ctx;
    /// <summary>
    /// Recursive lets the option also stand after a subcommand, as in `prefs list --data-dir DIR`,
    /// so the subcommands share this one instance.
    /// </summary>
    private readonly Option<string> _dataDir = new("--data-dir")
    {
        Description = "Store folder (default: ODONATA_DATA_DIR, else the user's data folder)",
        HelpName = "DIR",
        Recursive = true,
    };

    public PrefsCommand(CliContext ctx)
    {
        _ctx = ctx;
        Command = new Command("prefs", "Read or change stored preferences") { _dataDir };

        var list = new Command("list", "Print every key as 'key kind value', sorted by key");
        list.SetAction(parsed => WithSnapshot(parsed, List));

        var getKey = new Argument<string>("KEY");
        var get = new Command("get", "Print the value of KEY; prints nothing and exits 1 when KEY is not stored") { getKey };
        get.SetAction(parsed => WithSnapshot(parsed, snapshot => Get(snapshot, Key(parsed.GetValue(getKey)))));

        var setKey = new Argument<string>("KEY");
        var setValue = new Argument<string>("VALUE");
        var asInt = new Option<bool>("--int") { Description = "Store VALUE as an int (the default)" };
        var asFloat = new Option<bool>("--float") { Description = "Store VALUE as a float" };
        var asText = new Option<bool>("--text") { Description = "Store VALUE as text, verbatim" };
        var set = new Command("set", "Store VALUE under KEY") { setKey, setValue, asInt, asFloat, asText };
        set.SetAction(parsed =>
        {
            // Counts the kind flags: `--int --float` gives 2 and is refused, while none gives 0
            // and falls through to int below.
            var kinds = (parsed.GetValue(asInt) ? 1 : 0) + (parsed.GetValue(asFloat) ? 1 : 0) + (parsed.GetValue(asText) ? 1 : 0);
            if (kinds > 1) throw new UsageException("prefs set: give only one of --int, --float, --text");
            var key = Key(parsed.GetValue(setKey));
            var text = parsed.GetValue(setValue)!;
            // The type of the value decides which setter PrefWrite.ApplyTo calls, so `set K 5`
            // stores an int and `set K 5 --text` a string. Parsing comes before WithStore, so a
            // malformed number is refused before the folder is made or the store opened.
            var write = parsed.GetValue(asText) ? new PrefWrite(key, text)
                : parsed.GetValue(asFloat) ? new PrefWrite(key, Values.ParseFloat(text, "prefs set"))
                : new PrefWrite(key, Values.ParseInt(text, "prefs set"));
            return WithStore(parsed, "prefs set", write.ApplyTo);
        });

        var deleteKey = new Argument<string>("KEY");
        var delete = new Command("delete", "Remove KEY (nothing happens if it is not stored)") { deleteKey };
        delete.SetAction(parsed => WithStore(parsed, "prefs delete", store => store.DeleteKey(Key(parsed.GetValue(deleteKey)))));

        var reset = new Command("reset", "Erase every stored key");
        reset.SetAction(parsed => WithStore(parsed, "prefs reset", store => store.DeleteAll()));

        Command.Subcommands.Add(list);
        Command.Subcommands.Add(get);
        Command.Subcommands.Add(set);
        Command.Subcommands.Add(delete);
        Command.Subcommands.Add(reset);
    }

    public Command Command { get; }

    /// <summary>
    /// Refuses only null and the empty string; a key of spaces passes unchanged.
    /// </summary>
    private static string Key(string? key) =>
        string.IsNullOrEmpty(key) ? throw new UsageException("prefs: the key is empty") : key;

    /// <summary>A change, which fails (exit 1) unless it reached the file.</summary>
    private int WithStore(ParseResult parsed, string what, Action<IPreferenceStore> change)
    {
        var dir = RunSetup.PrepareDataFolder(parsed.GetValue(_dataDir));
        _ctx.LogDirectory = dir;
        using var store = PreferenceStore.Open(dir);
        change(store);
        // Must be read after the change and before the store is disposed; null means there is no
        // problem to report.
        if (store.SaveProblem is not { } problem) return Cli.Ok;
        _ctx.Err.WriteLine($"odonata: {what}: nothing was saved: {Values.OneLine(problem)}");
        return Cli.Failed;
    }

    /// <summary>A look: never makes the folder, and never moves or changes a file, whatever state it is in.</summary>
    private int WithSnapshot(ParseResult parsed, Func<IReadOnlyList<KeyValuePair<string, object>>, int> look)
    {
        // Resolves without creating, unlike PrepareDataFolder in WithStore. The second half, where
        // the name came from, only serves error messages and is dropped.
        var (dir, _) = RunSetup.ResolveDataFolder(parsed.GetValue(_dataDir));
        IReadOnlyList<KeyValuePair<string, object>> snapshot;
        try
        {
            snapshot = PreferenceStore.ReadSnapshot(dir);
        }
        catch (UnreadableStoreException e)
        {
            _ctx.Err.WriteLine($"odonata: prefs: {Values.OneLine(e.Message)}");
            return Cli.Failed;
        }
        // Called outside the try, so a failure while printing is not reported as an unreadable
        // store.
        return look(snapshot);
    }

    private int List(IReadOnlyList<KeyValuePair<string, object>> snapshot)
    {
        // Ordinal order does not depend on the user's culture: "B" comes before "a" on every
        // machine.
        foreach (var (key, value) in snapshot.OrderBy(p => p.Key, StringComparer.Ordinal))
            _ctx.Out.WriteLine($"{Printable(key)} {Values.KindOf(value)} {Printable(Values.Format(value))}");
        return Cli.Ok;
    }

    private int Get(IReadOnlyList<KeyValuePair<string, object>> snapshot, string key)
    {
        foreach (var (k, value) in snapshot)
        {
            // Keys are compared exactly, including case.
            if (k != key) continue;
            // Printed without Printable, so a stored text keeps its real line breaks here, while
            // List escapes them to hold one entry per line.
            _ctx.Out.WriteLine(Values.Format(value));
            return Cli.Ok;
        }
        return Cli.Failed;
    }

    /// <summary>One entry, one line: control characters in keys and texts are written as escapes.</summary>
    private static string Printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        }
        return sb.ToString();
    }
}
