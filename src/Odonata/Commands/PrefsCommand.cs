using System.CommandLine;
using System.Text;
using Odonata.Engine.Storage;

namespace Odonata.Commands;

/// <summary>`odonata prefs`: read and change the stored preferences and progress.</summary>
internal sealed class PrefsCommand
{
    private readonly CliContext _ctx;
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
        list.SetAction(parsed => WithStore(parsed, List));

        var getKey = new Argument<string>("KEY");
        var get = new Command("get", "Print the value of KEY; prints nothing and exits 1 when KEY is not stored") { getKey };
        get.SetAction(parsed => WithStore(parsed, store => Get(store, Key(parsed.GetValue(getKey)))));

        var setKey = new Argument<string>("KEY");
        var setValue = new Argument<string>("VALUE");
        var asInt = new Option<bool>("--int") { Description = "Store VALUE as an int (the default)" };
        var asFloat = new Option<bool>("--float") { Description = "Store VALUE as a float" };
        var asText = new Option<bool>("--text") { Description = "Store VALUE as text, verbatim" };
        var set = new Command("set", "Store VALUE under KEY") { setKey, setValue, asInt, asFloat, asText };
        set.SetAction(parsed =>
        {
            var kinds = (parsed.GetValue(asInt) ? 1 : 0) + (parsed.GetValue(asFloat) ? 1 : 0) + (parsed.GetValue(asText) ? 1 : 0);
            if (kinds > 1) throw new UsageException("prefs set: give only one of --int, --float, --text");
            var key = Key(parsed.GetValue(setKey));
            var text = parsed.GetValue(setValue)!;
            var write = parsed.GetValue(asText) ? new PrefWrite(key, text)
                : parsed.GetValue(asFloat) ? new PrefWrite(key, Values.ParseFloat(text, "prefs set"))
                : new PrefWrite(key, Values.ParseInt(text, "prefs set"));
            return WithStore(parsed, store =>
            {
                write.ApplyTo(store);
                return Cli.Ok;
            });
        });

        var deleteKey = new Argument<string>("KEY");
        var delete = new Command("delete", "Remove KEY (nothing happens if it is not stored)") { deleteKey };
        delete.SetAction(parsed => WithStore(parsed, store =>
        {
            store.DeleteKey(Key(parsed.GetValue(deleteKey)));
            return Cli.Ok;
        }));

        var reset = new Command("reset", "Erase every stored key");
        reset.SetAction(parsed => WithStore(parsed, store =>
        {
            store.DeleteAll();
            return Cli.Ok;
        }));

        Command.Subcommands.Add(list);
        Command.Subcommands.Add(get);
        Command.Subcommands.Add(set);
        Command.Subcommands.Add(delete);
        Command.Subcommands.Add(reset);
    }

    public Command Command { get; }

    private static string Key(string? key) =>
        string.IsNullOrEmpty(key) ? throw new UsageException("prefs: the key is empty") : key;

    private int WithStore(ParseResult parsed, Func<IPreferenceStore, int> action)
    {
        var dir = RunSetup.PrepareDataFolder(parsed.GetValue(_dataDir));
        _ctx.LogDirectory = dir;
        using var store = PreferenceStore.Open(dir);
        return action(store);
    }

    private int List(IPreferenceStore store)
    {
        foreach (var (key, value) in store.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal))
            _ctx.Out.WriteLine($"{Printable(key)} {Values.KindOf(value)} {Printable(Values.Format(value))}");
        return Cli.Ok;
    }

    private int Get(IPreferenceStore store, string key)
    {
        foreach (var (k, value) in store.Snapshot())
        {
            if (k != key) continue;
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
