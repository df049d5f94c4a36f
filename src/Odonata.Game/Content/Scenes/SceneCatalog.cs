using Odonata.Engine;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// The scenes a run can start, by name, and what each new engine needs before its first scene
/// (templates, systems). The executable fills one with the developer scenes and the game's; tests
/// build their own.
/// </summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, Action<Scene, RunOptions>> _scenes = new(StringComparer.Ordinal);
    private readonly List<Action<Engine.Engine, RunOptions>> _setups = new();
    private readonly List<Action<string, string?>> _preloads = new();
    private readonly List<Action<Scene, RunOptions>> _beforeEach = new();

    /// <summary>Names in order, for messages and help.</summary>
    public IReadOnlyList<string> Names => _scenes.Keys.Order(StringComparer.Ordinal).ToList();

    public bool Has(string name) => _scenes.ContainsKey(name);

    /// <summary>Adds a scene; two scenes with one name are a mistake, not an override.</summary>
    public SceneCatalog Add(string name, Action<Scene, RunOptions> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!_scenes.TryAdd(name, build)) throw new ArgumentException($"scene '{name}' is already in the catalog", nameof(name));
        return this;
    }

    /// <summary>Adds work done once on each new engine, before any scene is built.</summary>
    public SceneCatalog AddSetup(Action<Engine.Engine, RunOptions> setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        _setups.Add(setup);
        return this;
    }

    /// <summary>Adds work done before every scene is built (settings that each scene starts from).</summary>
    public SceneCatalog AddBeforeEachScene(Action<Scene, RunOptions> before)
    {
        ArgumentNullException.ThrowIfNull(before);
        _beforeEach.Add(before);
        return this;
    }

    /// <summary>
    /// Adds work that can start before there is an engine, given the data folder the run will use
    /// (reading cached content while the window opens). Setups must not depend on it having run.
    /// </summary>
    public SceneCatalog AddPreload(Action<string> preload)
    {
        ArgumentNullException.ThrowIfNull(preload);
        _preloads.Add((folder, _) => preload(folder));
        return this;
    }

    /// <summary>The same, also told the scene the run will start with (or null), to read ahead what it shows.</summary>
    public SceneCatalog AddPreload(Action<string, string?> preload)
    {
        ArgumentNullException.ThrowIfNull(preload);
        _preloads.Add(preload);
        return this;
    }

    /// <summary>Starts the preloads on worker threads; the setups later find their results made or being made.</summary>
    public Task Preload(string dataFolder, string? firstScene = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        return Task.WhenAll(_preloads.Select(p => Task.Run(() => p(dataFolder, firstScene))));
    }

    /// <summary>Runs the setups and registers every scene on the engine, each builder seeing <paramref name="options"/>.</summary>
    public void Install(Engine.Engine engine, RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        foreach (var setup in _setups) setup(engine, options);
        foreach (var (name, build) in _scenes)
            engine.Scenes.Register(name, scene =>
            {
                foreach (var before in _beforeEach) before(scene, options);
                build(scene, options);
            });
    }
}
