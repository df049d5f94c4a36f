using System.Collections.Concurrent;
using System.Reflection;
using Odonata.Engine.Physics;

namespace Odonata.Engine;

/// <summary>
/// A part of a game object. The engine calls its lifecycle methods; an exception thrown by one is
/// logged and counted, and the frame goes on.
/// </summary>
public abstract class Component
{
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnableCalled;
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Disabling stops updates and calls OnDisable; running routines go on (check this flag in loops that must end).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed && GameObject is not null) GameObject.Engine.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>True from the moment Destroy was called on it or its object.</summary>
    public bool IsDestroyed { get; internal set; }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnBecameVisible() { }
    protected virtual void OnBecameInvisible() { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>A trigger collider of this object (or of its rigid body) began touching <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>A trigger contact ended: the colliders parted, or one was switched off or destroyed.</summary>
    protected virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>A solid contact began; <paramref name="collision"/> describes it from this object's side.</summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>A solid contact ended: the colliders parted, or one was switched off or destroyed.</summary>
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>The engine's one door into the protected callbacks.</summary>
    internal void Dispatch(Lifecycle.CallKind kind)
    {
        switch (kind)
        {
            case Lifecycle.CallKind.Awake: Awake(); break;
            case Lifecycle.CallKind.OnEnable: OnEnable(); break;
            case Lifecycle.CallKind.Start: Start(); break;
            case Lifecycle.CallKind.Update: Update(); break;
            case Lifecycle.CallKind.FixedUpdate: FixedUpdate(); break;
            case Lifecycle.CallKind.LateUpdate: LateUpdate(); break;
            case Lifecycle.CallKind.OnDisable: OnDisable(); break;
            case Lifecycle.CallKind.OnDestroy: OnDestroy(); break;
            case Lifecycle.CallKind.OnBecameVisible: OnBecameVisible(); break;
            case Lifecycle.CallKind.OnBecameInvisible: OnBecameInvisible(); break;
            case Lifecycle.CallKind.OnApplicationQuit: OnApplicationQuit(); break;
        }
    }

    /// <summary>The door into the trigger callbacks, which carry the other collider.</summary>
    internal void DispatchTrigger(Lifecycle.CallKind kind, Collider2D other)
    {
        switch (kind)
        {
            case Lifecycle.CallKind.OnTriggerEnter2D: OnTriggerEnter2D(other); break;
            case Lifecycle.CallKind.OnTriggerExit2D: OnTriggerExit2D(other); break;
        }
    }

    /// <summary>The door into the collision callbacks, which carry the contact.</summary>
    internal void DispatchCollision(Lifecycle.CallKind kind, Collision2D collision)
    {
        switch (kind)
        {
            case Lifecycle.CallKind.OnCollisionEnter2D: OnCollisionEnter2D(collision); break;
            case Lifecycle.CallKind.OnCollisionExit2D: OnCollisionExit2D(collision); break;
        }
    }

    // --- recycling: a kept graph is put back as its template built it ---

    /// <summary>Why this component cannot be restored to its built state, or null. Engine parts that can, say so.</summary>
    internal virtual string? RecycleRefusal()
    {
        var engineBase = GetType();
        while (engineBase.Assembly != typeof(Component).Assembly) engineBase = engineBase.BaseType!;
        // Only a game's own fields are copied back; an engine part's state underneath is its own business.
        if (engineBase != typeof(Behaviour) && engineBase != typeof(Component)) return $"the engine does not restore a {engineBase.Name}";
        return FieldRestorer.Refusal(this);
    }

    internal virtual Component TakePrototype() => (Component)MemberwiseClone();

    /// <summary>Back to the state of a fresh build: not awoken, not started, enabled as built, fields as built.</summary>
    internal void RestoreForReuse(Component prototype)
    {
        _enabled = prototype._enabled;
        Awoken = false;
        Started = false;
        StartQueued = false;
        EnableCalled = false;
        IsDestroyed = false;
        RestoreBuildState(prototype);
    }

    internal virtual void RestoreBuildState(Component prototype) => FieldRestorer.Restore(this, prototype);

    // Engine parts (renderers, colliders) register themselves here, so a subclass that forgets to
    // call base in OnEnable cannot break them.
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    public override string ToString() => $"{GetType().Name} on {GameObject?.Path ?? "?"}";
}

/// <summary>Which per-frame methods a component type really overrides: only those go on the update lists.</summary>
internal readonly struct ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public readonly bool Update;
    public readonly bool FixedUpdate;
    public readonly bool LateUpdate;

    private ComponentHooks(Type type)
    {
        Update = Overrides(type, "Update");
        FixedUpdate = Overrides(type, "FixedUpdate");
        LateUpdate = Overrides(type, "LateUpdate");
    }

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, static t => new ComponentHooks(t));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
