using System.Numerics;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;

namespace Odonata.Engine;

/// <summary>Stopwatch ticks of one frame's phases.</summary>
public readonly record struct FrameTimings(int FixedSteps, long FixedTicks, long UpdateTicks, long DrawBuildTicks, long PresentTicks, long EndTicks)
{
    public static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    public double FixedMs => Ms(FixedTicks);
    public double UpdateMs => Ms(UpdateTicks);
    public double DrawBuildMs => Ms(DrawBuildTicks);
    public double PresentMs => Ms(PresentTicks);
    public double TotalMs => Ms(FixedTicks + UpdateTicks + DrawBuildTicks + PresentTicks + EndTicks);
}

/// <summary>An engine between two frames, apart from its scene and store (see <see cref="Engine.CaptureRunState"/>).</summary>
public sealed record RunState(ClockState Clock, ulong Seed, (uint S0, uint S1, uint S2, uint S3) RandomState, long NextInstanceId, InputSnapshot Input)
{
    /// <summary>The next id of a picture-only object (0: where they start).</summary>
    public long NextPictureId { get; init; }
}

public sealed class EngineOptions
{
    public IBackend? Backend { get; init; }
    public IPreferenceStore? Prefs { get; init; }
    /// <summary>Seed of the run's random generator; null draws one from the clock and logs it.</summary>
    public ulong? Seed { get; init; }
    public string? DataDirectory { get; init; }
}

/// <summary>
/// One running game: its objects, clock, routines, resources, scenes and backend. All calls come from
/// the thread that runs its frames; the static façades (Time, GameObject.Find…) reach it through
/// <see cref="Current"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;

    private readonly List<EngineSystem> _systems = new();
    // Phases walk this array: a system made during a phase (a first renderer spawned from a contact,
    // say) replaces it and joins from the next phase on, without disturbing the walk.
    private EngineSystem[] _phaseSystems = [];
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private List<GameObject> _destroyQueue = new();
    private List<Component> _componentDestroyQueue = new();
    private List<GameObject> _destroyingNow = new();
    private List<Component> _componentsDestroyingNow = new();
    // The generation pins a delayed destroy to the life it was asked for: a recycled object's next life survives it.
    private readonly List<(object Target, int Generation, double DueAt)> _delayedDestroys = new();
    private readonly List<Template> _keeping = new();
    private bool _unloading;
    private readonly Dictionary<string, int> _exceptionKeys = new();
    private readonly List<string> _exceptionMessages = new();
    private long _nextInstanceId;
    private bool _shutDown;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Backend = options.Backend ?? new HeadlessBackend();
        _prefs = options.Prefs ?? new MemoryPreferenceStore();
        DataDirectory = options.DataDirectory;
        var seed = options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
        if (options.Seed is null) Log.Info($"random seed {seed}");
        Random = new RandomSource(seed);
        Clock = new Clock();
        Input = new InputState();
        Templates = new TemplateRegistry();
        Objects = new ObjectRegistry();
        Activation = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Invoker = new Invoker(this);
        Scenes = new SceneDirector(this);
        ActiveScene = new Scene(this, "");
        MakeCurrent();
    }

    /// <summary>The modules whose code decides how a frame steps: the engine's own and its physics.</summary>
    public static IReadOnlyList<Guid> SimulationModules { get; } =
    [
        typeof(Engine).Assembly.ManifestModule.ModuleVersionId,
        typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly.ManifestModule.ModuleVersionId,
    ];

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine is running on this thread");

    public static Engine? CurrentOrNull => _current;

    public IBackend Backend { get; }
    /// <summary>
    /// The store every behaviour reads and writes. A game may hand it a stand-in for a while (a
    /// demonstration that must leave the player's store alone) and give the real one back.
    /// </summary>
    public IPreferenceStore Prefs
    {
        get => _prefs;
        set => _prefs = value ?? throw new ArgumentNullException(nameof(value));
    }

    private IPreferenceStore _prefs;
    public string? DataDirectory { get; }
    public RandomSource Random { get; }
    public Clock Clock { get; }
    public InputState Input { get; }

    /// <summary>
    /// Raised each frame right after the backend's input, before anything reads it: a second
    /// device (an autopilot's virtual finger) adds its events here, as a real one would.
    /// </summary>
    public event Action<InputState>? InputPolled;

    /// <summary>Raised each frame once the clock has its step, before the backend's input is polled.</summary>
    public event Action<Engine>? FrameStarting;

    /// <summary>Raised once when the engine shuts down, before anything of the scene has heard of it.</summary>
    public event Action<Engine>? Quitting;

    /// <summary>
    /// What the next frames depend on beyond the store and the scene: the clock, the random
    /// sequence, the numbering of objects and the input held. A run put back to it goes on the same.
    /// </summary>
    public RunState CaptureRunState() => new(Clock.Capture(), Random.Seed, Random.State, _nextInstanceId, Input.Capture()) { NextPictureId = _nextPictureId };

    /// <summary>Puts back a <see cref="CaptureRunState"/> taken from another engine (the random seed must match).</summary>
    public void RestoreRunState(RunState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Seed != Random.Seed) throw new ArgumentException($"the state is of seed {state.Seed}, this engine's is {Random.Seed}", nameof(state));
        Clock.Restore(state.Clock);
        Random.State = state.RandomState;
        _nextInstanceId = state.NextInstanceId;
        if (state.NextPictureId > 0) _nextPictureId = state.NextPictureId;
        Input.Restore(state.Input);
    }
    public TemplateRegistry Templates { get; }
    public SceneDirector Scenes { get; }
    public Scene ActiveScene { get; private set; }
    internal ObjectRegistry Objects { get; }
    internal Lifecycle Activation { get; }
    internal RoutineScheduler Routines { get; }
    internal Invoker Invoker { get; }

    public int LiveObjectCount => Objects.LiveCount;
    public int WaitingRoutineCount => Routines.WaitingCount;
    public int PendingCallCount => Invoker.PendingCount;

    /// <summary>Exceptions thrown by behaviours and caught by the engine.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>The first report of each distinct exception, with where it came from.</summary>
    public IReadOnlyList<string> ExceptionMessages => _exceptionMessages;

    public bool QuitRequested { get; private set; }

    /// <summary>Where the last frame's time went, for benchmarks and the developer overlay.</summary>
    public FrameTimings LastFrame { get; private set; }

    public void MakeCurrent() => _current = this;

    internal long NextInstanceId() => _pictureOnly > 0 ? ++_nextPictureId : ++_nextInstanceId;

    // Ids of picture-only objects come from their own run, far above the others: a game whose
    // behaviours read ids (a bonus's drift phase) plays the same with or without them.
    private long _nextPictureId = 1L << 40;
    private int _pictureOnly;

    /// <summary>
    /// Objects created until the scope ends only draw: they take their ids from a run of their own,
    /// so adding them leaves every other object's id, and so the run, exactly as it was.
    /// </summary>
    public PictureScope PictureOnly()
    {
        _pictureOnly++;
        return new PictureScope(this);
    }

    public readonly struct PictureScope : IDisposable
    {
        private readonly Engine _engine;

        internal PictureScope(Engine engine) => _engine = engine;

        public void Dispose() => _engine._pictureOnly--;
    }

    public void RequestQuit() => QuitRequested = true;

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var system = new T { Engine = this };
        _systemsByType[typeof(T)] = system;
        var i = _systems.Count;
        while (i > 0 && _systems[i - 1].Order > system.Order) i--;
        _systems.Insert(i, system);
        _phaseSystems = _systems.ToArray();
        return system;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public IReadOnlyList<EngineSystem> Systems => _systems;

    // --- the frame ---

    /// <summary>Runs one whole frame in the order the game relies on.</summary>
    public void RunFrame()
    {
        MakeCurrent();
        var realDelta = Backend.BeginFrame();
        Clock.BeginFrame(realDelta);
        FrameStarting?.Invoke(this);
        Input.BeginFrame();
        Backend.PollInput(Input, Clock.InputTime);
        InputPolled?.Invoke(Input);

        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var steps = Clock.TakeFixedSteps();
        for (var i = 0; i < steps; i++)
        {
            Clock.InFixedStep = true;
            Clock.AdvanceFixed();
            Activation.FlushStarts();
            Activation.RunFixedUpdates();
            foreach (var s in _phaseSystems) Guard(s, static x => x.FixedStep());
            foreach (var s in _phaseSystems) Guard(s, static x => x.AfterFixedStep());
            Routines.ResumeFixed();
            Clock.InFixedStep = false;
        }

        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var s in _phaseSystems) Guard(s, static x => x.BeforeUpdate());
        Activation.FlushStarts();
        Activation.RunUpdates();
        Routines.ResumeFrame();
        Invoker.Run();
        RunDelayedDestroys();
        Activation.RunLateUpdates();

        var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var s in _phaseSystems) Guard(s, static x => x.Visibility());
        foreach (var s in _phaseSystems) Guard(s, static x => x.PrepareDraw());
        var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        Backend.Present(this);
        var t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        Routines.ResumeEndOfFrame();

        ProcessDestroys();
        Scenes.ProcessPending();
        LastFrame = new FrameTimings(steps, t1 - t0, t2 - t1, t3 - t2, t4 - t3, System.Diagnostics.Stopwatch.GetTimestamp() - t4);
        if (Backend.CloseRequested) QuitRequested = true;
    }

    /// <summary>
    /// Runs frames until <paramref name="seconds"/> of game time have passed, the game quits, or
    /// <paramref name="maxFrames"/> ran (a stopped clock would otherwise never get there).
    /// </summary>
    public void RunFor(double seconds, long maxFrames = 10_000_000)
    {
        var end = Clock.GameTime + seconds - 1e-9;
        for (long n = 0; Clock.GameTime < end && !QuitRequested && n < maxFrames; n++) RunFrame();
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !QuitRequested; i++) RunFrame();
    }

    private void Guard(EngineSystem system, Action<EngineSystem> phase)
    {
        try
        {
            phase(system);
        }
        catch (Exception e)
        {
            ReportException(null, system.GetType().Name, e);
        }
    }

    // --- objects ---

    internal void OnObjectCreated(GameObject obj) => Activation.OnObjectCreated(obj);

    internal void OnComponentEnabledChanged(Component c) => Activation.OnComponentEnabledChanged(c);

    public GameObject Instantiate(Template template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        MakeCurrent();
        Activation.BeginConstruction();
        GameObject root;
        try
        {
            root = template.Recycles ? BuildOrReuse(template) : template.Build();
            if (parent is not null) root.Transform.SetParent(parent, false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        finally
        {
            Activation.EndConstruction();
        }
        return root;
    }

    // --- recycling ---

    /// <summary>
    /// A kept object of the template put back as built, or a fresh build recorded for keeping. A kept
    /// object waits out a whole frame and a whole fixed step first: by then the physics has parted
    /// it from everything it touched (the other sides heard their exits) and every per-frame watcher
    /// has seen it gone.
    /// </summary>
    private GameObject BuildOrReuse(Template template)
    {
        var kept = template.Kept;
        if (kept.Count > 0)
        {
            var oldest = kept.Peek();
            var record = oldest.Record!;
            if (record.RetiredFrame < Clock.FrameCount - 1 && record.RetiredStep + 1 < Clock.FixedStepCount)
            {
                kept.Dequeue();
                if (Revive(oldest, record)) return oldest;
                oldest.Record = null;
            }
        }
        var mark = _delayedDestroys.Count;
        var root = template.Build();
        var fresh = BuildRecord.Take(template, root, out var refusal);
        if (fresh is null)
        {
            if (!template.RefusalLogged) Log.Warn($"template '{template.Path}' is built afresh each time: {refusal}");
            template.RefusalLogged = true;
            return root;
        }
        // A delayed destroy the build asked for is part of what the template makes: replayed on reuse.
        for (var i = mark; i < _delayedDestroys.Count; i++)
        {
            var (target, _, due) = _delayedDestroys[i];
            if (target == root) fresh.DestroyAfter = (float)(due - Clock.GameTime);
            else fresh.Spoiled = true;
        }
        root.Record = fresh;
        return root;
    }

    private bool Revive(GameObject root, BuildRecord record)
    {
        if (root.Scene != ActiveScene) return false;
        // A stale reference may have moved a part meanwhile: then it is not as built any more.
        if (root.Transform.Parent is not null || !record.StillAsBuilt()) return false;
        var nodes = record.Nodes;
        // Physics lets go of a part at the step after its end; a part still held is not reused.
        foreach (var n in nodes)
            foreach (var c in n.Components)
                if (c is Physics.Rigidbody2D { Parted: false } or Physics.Collider2D { Parted: false }) return false;
        for (var i = 0; i < nodes.Length; i++) nodes[i].Object.Revive(nodes[i]);
        SettleActive(root, true);
        root.Transform.AttachAsRoot();
        for (var i = 0; i < nodes.Length; i++) Activation.OnObjectCreated(nodes[i].Object);
        if (record.DestroyAfter > 0f) Destroy(root, record.DestroyAfter);
        return true;
    }

    private static void SettleActive(GameObject obj, bool parentActive)
    {
        obj.ActiveInHierarchyCached = obj.ActiveSelf && parentActive;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) SettleActive(t.GetChild(i).GameObject, obj.ActiveInHierarchyCached);
    }

    /// <summary>Ends the life of a recorded graph but keeps it whole for the template's next instantiation.</summary>
    private void Retire(GameObject root)
    {
        var record = root.Record!;
        TearDown(root, keep: true);
        var parent = root.Transform.Parent;
        if (parent is null) root.Scene.RemoveRoot(root);
        else parent.RemoveChildOnDestroy(root.Transform);
        root.Transform.ClearParentOnDestroy();
        // Its OnDestroy handlers may have changed it; then it goes as any destroyed object does.
        if (record.Spoiled || !record.StillAsBuilt())
        {
            root.Record = null;
            return;
        }
        record.RetiredFrame = Clock.FrameCount;
        record.RetiredStep = Clock.FixedStepCount;
        if (record.Template.Kept.Count == 0 && !_keeping.Contains(record.Template)) _keeping.Add(record.Template);
        record.Template.Kept.Enqueue(root);
    }

    /// <summary>Builds objects in a block whose components wake up together when it ends.</summary>
    public T Construct<T>(Func<T> build)
    {
        Activation.BeginConstruction();
        try
        {
            return build();
        }
        finally
        {
            Activation.EndConstruction();
        }
    }

    internal void Destroy(GameObject obj, float delay)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, obj.Generation, Clock.GameTime + delay));
            return;
        }
        // A part of a recycled graph destroyed on its own: that graph is no longer as built.
        if (obj.Record is null) obj.SpoilRecycling();
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    internal void Destroy(Component c, float delay)
    {
        if (c.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((c, c.GameObject.Generation, Clock.GameTime + delay));
            return;
        }
        c.GameObject.SpoilRecycling();
        MarkDestroyed(c);
        _componentDestroyQueue.Add(c);
    }

    private void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        if (obj.Record is { Spoiled: false } record) record.KeepBodies();
        Objects.OnDestroyed(obj);
        // Indexed: a foreach over the read-only views boxes an enumerator per destroyed object.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) MarkDestroyed(components[i]);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject is { IsDestroyed: false } child) MarkDestroyed(child);
    }

    private void MarkDestroyed(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            Invoker.CancelOwner(b);
        }
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        var now = Clock.GameTime;
        for (var i = 0; i < _delayedDestroys.Count; i++)
        {
            var (target, generation, due) = _delayedDestroys[i];
            if (now + 1e-6 < due) continue;
            _delayedDestroys.RemoveAt(i--);
            if (target is GameObject g) { if (g.Generation == generation) Destroy(g, 0f); }
            else if (target is Component c && c.GameObject.Generation == generation) Destroy(c, 0f);
        }
    }

    private void ProcessDestroys()
    {
        // Callbacks may destroy more: keep going until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            // Swap in the spare lists: destroys made by these callbacks queue for the next round.
            if (_componentDestroyQueue.Count > 0)
            {
                (_componentsDestroyingNow, _componentDestroyQueue) = (_componentDestroyQueue, _componentsDestroyingNow);
                foreach (var c in _componentsDestroyingNow) FinishDestroy(c, detach: true);
                _componentsDestroyingNow.Clear();
            }
            if (_destroyQueue.Count > 0)
            {
                (_destroyingNow, _destroyQueue) = (_destroyQueue, _destroyingNow);
                foreach (var o in _destroyingNow) FinishDestroy(o);
                _destroyingNow.Clear();
            }
        }
    }

    private void FinishDestroy(GameObject obj)
    {
        if (obj.DestroyQueued) return;
        if (obj.Record is { Spoiled: false } && !_unloading)
        {
            Retire(obj);
            return;
        }
        TearDown(obj, keep: false);
        var parent = obj.Transform.Parent;
        if (parent is null) obj.Scene.RemoveRoot(obj);
        else parent.RemoveChildOnDestroy(obj.Transform);
        obj.Transform.ClearParentOnDestroy();
    }

    /// <summary>The end of a life: disable and destroy callbacks, children last first. Kept graphs stay linked.</summary>
    private void TearDown(GameObject obj, bool keep)
    {
        obj.DestroyQueued = true;
        obj.ActiveInHierarchyCached = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) Activation.Disable(components[i]);
        for (var i = 0; i < components.Count; i++) FinishDestroy(components[i], detach: false);
        var children = obj.Transform.Children;
        if (keep)
        {
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].GameObject;
                if (!child.IsDestroyed) MarkDestroyed(child);
                if (!child.DestroyQueued) TearDown(child, keep: true);
                if (i > children.Count) i = children.Count;
            }
            return;
        }
        while (children.Count > 0)
        {
            var child = children[^1].GameObject;
            if (!child.IsDestroyed) MarkDestroyed(child);
            FinishDestroy(child);
            obj.Transform.RemoveChildOnDestroy(child.Transform);
        }
    }

    private void FinishDestroy(Component c, bool detach)
    {
        Activation.Disable(c);
        if (c.Awoken) Activation.Call(c, Lifecycle.CallKind.OnDestroy);
        try
        {
            c.EngineDestroy();
        }
        catch (Exception e)
        {
            ReportException(c, "destroy", e);
        }
        if (detach) c.GameObject.RemoveComponentNow(c);
    }

    // --- scenes ---

    internal Scene CreateScene(string name)
    {
        ActiveScene = new Scene(this, name);
        return ActiveScene;
    }

    internal void UnloadScene()
    {
        MakeCurrent();
        // Nothing of the old scene is kept for the next one.
        _unloading = true;
        foreach (var template in _keeping)
        {
            foreach (var kept in template.Kept) kept.Record = null;
            template.Kept.Clear();
        }
        _keeping.Clear();
        // OnDestroy handlers may create objects; those go too, a few rounds deep.
        for (var round = 0; round < 4 && ActiveScene.RootObjects.Count > 0; round++)
        {
            foreach (var root in ActiveScene.RootObjects.ToArray())
            {
                if (!root.IsDestroyed) MarkDestroyed(root);
                _destroyQueue.Add(root);
            }
            ProcessDestroys();
        }
        _unloading = false;
        _delayedDestroys.Clear();
        Routines.Clear();
        Invoker.Clear();
        Activation.Clear();
        foreach (var s in _phaseSystems) Guard(s, static x => x.SceneUnloaded());
    }

    /// <summary>Tells every component that the application quits, then tears the scene down.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        MakeCurrent();
        try
        {
            Quitting?.Invoke(this);
        }
        catch (Exception e)
        {
            ReportException(null, "quitting", e);
        }
        foreach (var obj in ActiveScene.AllObjects().ToArray())
            foreach (var c in obj.Components.ToArray())
                if (c.Awoken && !c.IsDestroyed) Activation.Call(c, Lifecycle.CallKind.OnApplicationQuit);
        UnloadScene();
        foreach (var s in _phaseSystems) Guard(s, static x => x.Shutdown());
    }

    // --- failures ---

    /// <summary>Logs a caught exception once per distinct kind and place, and counts every one.</summary>
    public void ReportException(Component? source, string where, Exception e)
    {
        ExceptionCount++;
        var owner = source is null ? "engine" : $"{source.GetType().Name} on '{source.GameObject?.Path}'";
        var key = $"{source?.GetType().FullName}|{where}|{e.GetType().FullName}|{e.TargetSite?.Name}";
        if (_exceptionKeys.TryGetValue(key, out var seen))
        {
            _exceptionKeys[key] = seen + 1;
            return;
        }
        _exceptionKeys[key] = 1;
        var message = $"{owner}, {where}: {e.GetType().Name}: {e.Message}";
        if (_exceptionMessages.Count < 200) _exceptionMessages.Add(message);
        Log.Error(message + Environment.NewLine + e.StackTrace);
    }

    public void Dispose()
    {
        Shutdown();
        Backend.Dispose();
        if (_current == this) _current = null;
    }
}
