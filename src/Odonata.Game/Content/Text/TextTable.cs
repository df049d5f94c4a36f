using System.Reflection;

namespace Odonata.Game.Content.Lang;

/// <summary>
/// The interface texts in ten languages, read once from the tab-separated tables embedded beside
/// this file: a key, then one column per language in <see cref="Languages.Codes"/> order.
/// </summary>
public static class TextTable
{
    private static readonly Lazy<IReadOnlyDictionary<string, string[]>> Rows = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyCollection<string> Keys => (IReadOnlyCollection<string>)Rows.Value.Keys;

    /// <summary>The ten wordings of <paramref name="key"/>, in code order.</summary>
    public static IReadOnlyList<string> Row(string key) =>
        Rows.Value.TryGetValue(key, out var row) ? row : throw new KeyNotFoundException($"no interface text '{key}'");

    /// <summary>The wording of <paramref name="key"/> in <paramref name="code"/>; English for a code outside the ten.</summary>
    public static string Get(string key, string code)
    {
        var i = Languages.IndexOf(code);
        return Row(key)[i < 0 ? 0 : i];
    }

    private static IReadOnlyDictionary<string, string[]> Load()
    {
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var assembly = typeof(TextTable).Assembly;
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.EndsWith(".tsv", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            Parse(assembly, name, rows);
        return rows;
    }

    private static void Parse(Assembly assembly, string resource, Dictionary<string, string[]> rows)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        var header = true;
        var lineNo = 0;
        while (reader.ReadLine() is { } line)
        {
            lineNo++;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cells = line.Split('\t');
            if (header)
            {
                // The columns must be the codes in their order: a swapped column would put every text in the wrong language.
                if (!cells.Skip(1).SequenceEqual(Languages.Codes))
                    throw new InvalidDataException($"{resource}: the header must be Key and the ten language codes in order");
                header = false;
                continue;
            }
            if (cells.Length != Languages.Codes.Count + 1)
                throw new InvalidDataException($"{resource}:{lineNo}: '{cells[0]}' has {cells.Length - 1} wordings, not {Languages.Codes.Count}");
            if (!rows.TryAdd(cells[0], cells[1..]))
                throw new InvalidDataException($"{resource}:{lineNo}: '{cells[0]}' is there twice");
        }
    }
}

/// <summary>The ten interface languages, in the order of the language menu and of every table.</summary>
public static class Languages
{
    public static readonly IReadOnlyList<string> Codes = ["Eng", "Por", "Esp", "Ita", "Fra", "Ger", "Rus", "Chn", "Arb", "Ind"];

    /// <summary>Each language by its own name, as the language menu lists them.</summary>
    public static readonly IReadOnlyList<string> NativeNames =
        ["English", "Português", "Español", "Italiano", "Français", "Deutsch", "Русский", "中文", "العربية", "हिन्दी"];

    /// <summary>
    /// The interface language the system speaks, for what must be read before the player has chosen
    /// one: the first of LANGUAGE, LC_ALL, LC_MESSAGES and LANG that names one of the ten ("de_DE.UTF-8"
    /// is "Ger"); "Eng" otherwise. It is only read, never stored.
    /// </summary>
    public static string FromSystem(Func<string, string?>? environment = null)
    {
        environment ??= System.Environment.GetEnvironmentVariable;
        foreach (var name in (ReadOnlySpan<string>)["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"])
        {
            // LANGUAGE is a list in order of preference; the others name one locale.
            foreach (var locale in (environment(name) ?? "").Split(':', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var lang = locale.Split('_', '.', '@', '-')[0].ToLowerInvariant();
                var code = lang switch
                {
                    "en" => "Eng",
                    "pt" => "Por",
                    "es" => "Esp",
                    "it" => "Ita",
                    "fr" => "Fra",
                    "de" => "Ger",
                    "ru" => "Rus",
                    "zh" => "Chn",
                    "ar" => "Arb",
                    "hi" => "Ind",
                    _ => null,
                };
                if (code is not null) return code;
            }
        }
        return "Eng";
    }

    /// <summary>Index of an exact (case-sensitive) code, or -1.</summary>
    public static int IndexOf(string? code)
    {
        for (var i = 0; i < Codes.Count; i++)
            if (string.Equals(Codes[i], code, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Each language by its English name, for the note on a language this machine cannot show.</summary>
    public static readonly IReadOnlyList<string> EnglishNames =
        ["English", "Portuguese", "Spanish", "Italian", "French", "German", "Russian", "Chinese", "Arabic", "Hindi"];

    private static readonly bool?[] Showable = new bool?[10];

    /// <summary>
    /// The language the texts are shown in: the stored one, or English when this machine has no font for the
    /// stored one's script (texts in English rather than rows of boxes). A code outside the ten stays as it is,
    /// which leaves every text unchanged.
    /// </summary>
    public static string Current(Engine.Storage.IPreferenceStore prefs)
    {
        var code = prefs.GetString(StoreKeys.Lang, "Eng");
        return CanShow(code) ? code : "Eng";
    }

    /// <summary>
    /// Whether this machine's fonts draw the language: Latin, Cyrillic and Arabic always (the game carries their
    /// faces); Chinese and Hindi when the system has a font for them. Asked once per language and run.
    /// </summary>
    public static bool CanShow(string code)
    {
        var i = IndexOf(code);
        if (i < 0) return true;
        lock (Showable)
        {
            if (Showable[i] is { } known) return known;
            var sample = new System.Text.StringBuilder(NativeNames[i]);
            foreach (var key in ShowableSampleKeys) sample.Append(TextTable.Get(key, code));
            var can = Engine.Rendering.Text.TextService.Shared.CanDraw(sample.ToString());
            if (!can) Engine.Log.Warn($"Text: no font here draws {EnglishNames[i]}; it shows in English");
            Showable[i] = can;
            return can;
        }
    }

    // A few everyday texts of every language: enough to find a missing script, cheap to look up.
    private static readonly string[] ShowableSampleKeys = ["ChooseLanguage", "Language", "Pause"];
}
