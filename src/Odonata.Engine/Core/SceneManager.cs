namespace Odonata.Engine;

/// <summary>A scene being loaded over the next frames.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, int frames)
    {
        SceneName = name;
        FramesLeft = frames;
        TotalFrames = frames;
    }

    public string SceneName { get; }
    internal int FramesLeft;
    internal int TotalFrames;

    /// <summary>0 when asked for, 1 once the scene has been switched in.</summary>
    public float Progress => IsDone ? 1f : Math.Clamp(1f - (float)FramesLeft / (TotalFrames + 1), 0f, 0.99f);

    public bool IsDone { get; internal set; }

    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes registered by name as builders. A switch happens at the end of a frame: everything of
/// the old scene is destroyed first, then the new one is built.
/// </summary>
public sealed class SceneDirector
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pending;
    private SceneLoad? _pendingAsync;

    internal SceneDirector(Engine engine) => _engine = engine;

    /// <summary>Frames an asynchronous load spends before it switches.</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Raised after a new scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a switch begins, before the old scene (named in the argument) is torn down; the new one's name second.</summary>
    public event Action<string, string>? SceneClosing;

    /// <summary>Raised with the new scene made but empty, right before its builder runs.</summary>
    public event Action<Scene>? SceneBuilding;

    /// <summary>
    /// While true a switch that was asked for waits, the old scene still running: a replay's
    /// last frame ends where the recording did instead of going on into the next scene.
    /// </summary>
    public bool HoldSwitches { get; set; }

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool Has(string name) => _builders.ContainsKey(name);

    public bool IsSwitchPending => _pending is not null || _pendingAsync is not null;

    /// <summary>The scene asked for and not yet switched in, loaded at once or in the background.</summary>
    public string? PendingScene => _pending ?? _pendingAsync?.SceneName;

    /// <summary>The background load under way, for its progress; null when none is (or one at once overtook it).</summary>
    public SceneLoad? PendingLoad => _pending is null ? _pendingAsync : null;

    public void LoadScene(string name)
    {
        if (!Has(name))
        {
            ReportUnknown(name);
            return;
        }
        _pending = name;
        _pendingAsync = null;
    }

    public SceneLoad LoadSceneAsync(string name)
    {
        var load = new SceneLoad(name, AsyncLoadFrames);
        if (!Has(name))
        {
            ReportUnknown(name);
            return load;
        }
        _pendingAsync = load;
        return load;
    }

    // A misspelt scene is a fault in the game: counted like an exception so a sim fails on it.
    private void ReportUnknown(string name) =>
        _engine.ReportException(null, "loading a scene", new ArgumentException($"no scene named '{name}'"));

    /// <summary>Called at the very end of a frame.</summary>
    internal void ProcessPending()
    {
        if (_pendingAsync is { } load && _pending is null)
        {
            // A held load still counts its frames down, as it would have; only the switch waits.
            if (load.FramesLeft > 0) load.FramesLeft--;
            if (load.FramesLeft > 0 || HoldSwitches) return;
            _pendingAsync = null;
            Switch(load.SceneName);
            load.Complete();
            return;
        }
        if (_pending is null || HoldSwitches) return;
        var name = _pending;
        _pending = null;
        _pendingAsync = null;
        Switch(name);
    }

    /// <summary>Builds the first scene, or replaces the current one at once (outside a frame).</summary>
    public void Start(string name)
    {
        if (!Has(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        Switch(name);
    }

    private void Switch(string name)
    {
        if (SceneClosing is { } closing)
        {
            try
            {
                closing(_engine.ActiveScene.Name, name);
            }
            catch (Exception e)
            {
                _engine.ReportException(null, $"closing scene '{_engine.ActiveScene.Name}'", e);
            }
        }
        _engine.UnloadScene();
        var scene = _engine.CreateScene(name);
        _engine.Activation.BeginConstruction();
        try
        {
            SceneBuilding?.Invoke(scene);
            _builders[name](scene);
        }
        catch (Exception e)
        {
            _engine.ReportException(null, $"building scene '{name}'", e);
        }
        finally
        {
            _engine.Activation.EndConstruction();
        }
        SceneLoaded?.Invoke(scene);
    }
}

/// <summary>The running engine's scenes, the way behaviours switch them.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => Engine.Current.ActiveScene;
    public static void LoadScene(string name) => Engine.Current.Scenes.LoadScene(name);
    public static SceneLoad LoadSceneAsync(string name) => Engine.Current.Scenes.LoadSceneAsync(name);
}
