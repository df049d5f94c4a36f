namespace Odonata.Engine;

/// <summary>A recipe for an object graph; every instantiation builds it afresh.</summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string path, Func<GameObject> build)
    {
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>
    /// Objects of this template are kept when destroyed and handed out again, put back as built, by
    /// the next instantiations: for the templates made and destroyed many times a second.
    /// </summary>
    public bool Recycles { get; set; }

    // Kept roots, oldest first: a destroyed object waits as long as possible before its next life.
    internal readonly Queue<GameObject> Kept = new();
    internal bool RefusalLogged;

    public int KeptCount => Kept.Count;

    internal GameObject Build() => _build();

    public override string ToString() => Path;
}

/// <summary>Resources by path: object templates and plain assets (sprites, clips, animation controllers).</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public IEnumerable<string> TemplatePaths => _templates.Keys;

    public IEnumerable<string> AssetPaths => _assets.Keys;

    public Template Register(string path, Func<GameObject> build)
    {
        var template = new Template(path, build);
        _templates[path] = template;
        return template;
    }

    public void RegisterAsset(string path, object asset) => _assets[path] = asset;

    public bool Contains(string path) => _templates.ContainsKey(path) || _assets.ContainsKey(path) || Resolved(path);

    /// <summary>
    /// Asked for an asset path that is not registered (content still being made in the background):
    /// may register more, and says whether it did; the lookup is then tried again.
    /// </summary>
    public Func<string, bool>? Resolve { get; set; }

    private bool Resolved(string path) => Resolve is { } resolve && resolve(path) && _assets.ContainsKey(path);

    /// <summary>The template at <paramref name="path"/>, or null with one log line per missing path.</summary>
    public Template? Load(string path)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        ReportMissing(path, "template");
        return null;
    }

    public T? LoadAsset<T>(string path) where T : class
    {
        if (_assets.TryGetValue(path, out var a) && a is T typed) return typed;
        if (a is null && Resolved(path) && _assets.TryGetValue(path, out a) && a is T late) return late;
        ReportMissing(path, typeof(T).Name);
        return null;
    }

    private void ReportMissing(string path, string kind)
    {
        if (_reportedMissing.Add(path))
            Log.Warn($"no {kind} registered at '{path}'");
    }
}

/// <summary>The running engine's resources, the way behaviours load them.</summary>
public static class Templates
{
    public static Template? Load(string path) => Engine.Current.Templates.Load(path);

    public static T? LoadAsset<T>(string path) where T : class => Engine.Current.Templates.LoadAsset<T>(path);
}
