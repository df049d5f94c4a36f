using System.Numerics;

namespace Odonata.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and an ordered list of components.
/// Created in the running engine's current scene.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new(4);
    private string _name;
    private string _tag = Untagged;
    private bool _activeSelf = true;
    internal bool ActiveInHierarchyCached;
    internal bool DestroyQueued;
    internal bool PendingWake;
    /// <summary>On the root of a recycled template's object: how to put it back as built.</summary>
    internal BuildRecord? Record;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(Engine.Current, name, parent)
    {
    }

    public GameObject(Engine engine, string name, Transform? parent = null)
    {
        Engine = engine;
        Scene = engine.ActiveScene;
        _name = name ?? "GameObject";
        InstanceId = engine.NextInstanceId();
        Transform = new Transform(this);
        if (parent is not null && parent.GameObject.Engine != engine)
            throw new ArgumentException("parent belongs to another engine", nameof(parent));
        Scene.AddRoot(this);
        ActiveInHierarchyCached = true;
        engine.Objects.OnCreated(this);
        if (parent is not null)
            Transform.SetParent(parent, false);
        engine.OnObjectCreated(this);
    }

    public Engine Engine { get; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    /// <summary>Order of creation; later objects draw above earlier ones of equal order.</summary>
    public long InstanceId { get; private set; }

    /// <summary>
    /// Which life of this object this is: a recycled template's object is handed out again after its
    /// destruction, one generation on. A reference kept across frames checks it with <see cref="ObjectRef"/>.
    /// </summary>
    public int Generation { get; private set; }

    public string Name
    {
        get => _name;
        set
        {
            value ??= "";
            if (_name == value) return;
            var old = _name;
            _name = value;
            Engine.Objects.OnRenamed(this, old);
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            value = string.IsNullOrEmpty(value) ? Untagged : value;
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            Engine.Objects.OnRetagged(this, old);
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyCached && !IsDestroyed;

    /// <summary>True from the moment Destroy was called; the object leaves the hierarchy at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Names from the root down, for logs and dumps.</summary>
    public string Path
    {
        get
        {
            if (Transform.Parent is null) return _name;
            return Transform.Parent.GameObject.Path + "/" + _name;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Engine.Activation.Refresh(this);
    }

    internal void OnParentChanged()
    {
        if (!IsDestroyed) Engine.Activation.Refresh(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component built by the caller (for components that take arguments).</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.GameObject is not null)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to {component.GameObject.Path}");
        if (IsDestroyed)
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed {Path}");
        component.GameObject = this;
        _components.Add(component);
        // A kept graph must come back as built: one with a part added later is not kept.
        SpoilRecycling();
        Engine.Activation.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>This object first, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Indexed: a foreach over the read-only view would box an enumerator per level.
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without a new list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponentNow(Component c) => _components.Remove(c);

    /// <summary>The recycled graph this object belongs to is no longer as built: it will not be kept.</summary>
    internal void SpoilRecycling()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.Record is { } r)
            {
                r.Spoiled = true;
                return;
            }
    }

    /// <summary>A kept object's next life: a new generation and creation number, fields and place as built.</summary>
    internal void Revive(BuildRecord.Node node)
    {
        Generation++;
        InstanceId = Engine.NextInstanceId();
        IsDestroyed = false;
        DestroyQueued = false;
        PendingWake = false;
        _name = node.Name;
        _tag = node.Tag;
        _activeSelf = node.Active;
        Transform.RestoreForReuse(node.LocalPosition, node.LocalRotation, node.LocalScale);
        for (var i = 0; i < node.Components.Length; i++) node.Components[i].RestoreForReuse(node.Prototypes[i]);
        Engine.Objects.OnCreated(this);
    }

    /// <summary>The first active object with this name (or path of names), in creation order.</summary>
    public static GameObject? Find(string name) => Engine.Current.Objects.Find(name);

    public static GameObject? FindWithTag(string tag) => Engine.Current.Objects.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => Engine.Current.Objects.FindAllWithTag(tag);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active objects tagged <paramref name="tag"/>.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Engine.Current.Objects.FindAllWithTag(tag, results);
    }

    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        Engine.Current.Instantiate(template, null, null, parent);

    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Current.Instantiate(template, position, rotation, parent);

    /// <summary>Destroys an object (with its children) at the end of the frame, or after a delay of game time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f) => obj?.Engine.Destroy(obj, delay);

    /// <summary>Removes one component at the end of the frame, or after a delay of game time.</summary>
    public static void Destroy(Component? component, float delay = 0f) => component?.GameObject.Engine.Destroy(component, delay);

    public override string ToString() => $"{Path} #{InstanceId}";
}

/// <summary>
/// A reference to one life of an object: once that life ends it reports nothing, even when a
/// recycled template hands the same object out again.
/// </summary>
public readonly struct ObjectRef : IEquatable<ObjectRef>
{
    private readonly GameObject? _obj;
    private readonly int _generation;

    public ObjectRef(GameObject? obj)
    {
        _obj = obj;
        _generation = obj?.Generation ?? 0;
    }

    /// <summary>The object while this life lasts, otherwise null.</summary>
    public GameObject? Target => _obj is not null && _obj.Generation == _generation && !_obj.IsDestroyed ? _obj : null;

    public bool Exists => Target is not null;

    public bool Equals(ObjectRef other) => _obj == other._obj && _generation == other._generation;

    public override bool Equals(object? obj) => obj is ObjectRef o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(_obj, _generation);

    public static bool operator ==(ObjectRef a, ObjectRef b) => a.Equals(b);

    public static bool operator !=(ObjectRef a, ObjectRef b) => !a.Equals(b);
}

public static class GameObjectExtensions
{
    /// <summary>True for a reference that is set and not destroyed: the presence test game code wants.</summary>
    public static bool Exists(this GameObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>A reference to this life of the object.</summary>
    public static ObjectRef Ref(this GameObject? obj) => new(obj);

    public static bool Exists(this Component? component) => component is not null && !component.IsDestroyed && !component.GameObject.IsDestroyed;
}
