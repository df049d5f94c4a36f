using System.Numerics;

namespace Odonata.Engine.Animation;

/// <summary>
/// Where an animated value goes: an object found by a path of child names below the animator
/// ("" is the animator's own object), and a setter on that object, its transform or one of its
/// components. Bindings with the same path and <see cref="Property"/> drive one value, so a
/// cross-fade mixes them.
/// </summary>
public abstract class AnimationBinding
{
    private protected AnimationBinding(string path, object property)
    {
        Path = path ?? "";
        Property = property;
    }

    public string Path { get; }

    /// <summary>Identity of the property written; equal for bindings that drive the same value.</summary>
    public object Property { get; }

    public abstract Type TargetType { get; }

    public abstract Type ValueType { get; }

    /// <summary>
    /// Binds a setter on a component found at <paramref name="path"/> (or on its
    /// <see cref="Transform"/> or <see cref="GameObject"/> itself). Give a <paramref name="property"/>
    /// name when bindings written in different places must cross-fade into each other; otherwise
    /// the setter's own method identifies the property.
    /// </summary>
    public static AnimationBinding<TValue> Bind<TTarget, TValue>(string path, Action<TTarget, TValue> setter, string? property = null)
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(setter);
        object key = property is null ? setter.Method : (typeof(TTarget), property);
        return new TargetBinding<TTarget, TValue>(path, key, setter);
    }

    public static AnimationBinding<Vector3> LocalPosition(string path = "") => new TargetBinding<Transform, Vector3>(path, "localPosition", SetLocalPosition);

    public static AnimationBinding<Vector3> LocalScale(string path = "") => new TargetBinding<Transform, Vector3>(path, "localScale", SetLocalScale);

    /// <summary>Euler angles in degrees, interpolated as angles: 0 to 360 is a full turn, not a standstill.</summary>
    public static AnimationBinding<Vector3> LocalEulerAngles(string path = "") => new TargetBinding<Transform, Vector3>(path, "localRotation", SetLocalEuler);

    /// <summary>The rotation as a quaternion, interpolated the short way round.</summary>
    public static AnimationBinding<Quaternion> LocalRotation(string path = "") => new TargetBinding<Transform, Quaternion>(path, "localRotation", SetLocalRotation);

    /// <summary>The object's own active flag.</summary>
    public static AnimationBinding<bool> Active(string path = "") => new TargetBinding<GameObject, bool>(path, "active", SetActive);

    private static readonly Action<Transform, Vector3> SetLocalPosition = static (t, v) => t.LocalPosition = v;
    private static readonly Action<Transform, Vector3> SetLocalScale = static (t, v) => t.LocalScale = v;
    private static readonly Action<Transform, Vector3> SetLocalEuler = static (t, v) => t.LocalEulerAngles = v;
    private static readonly Action<Transform, Quaternion> SetLocalRotation = static (t, v) => t.LocalRotation = v;
    private static readonly Action<GameObject, bool> SetActive = static (g, v) => g.SetActive(v);

    public override string ToString() => $"{(Path.Length == 0 ? "(self)" : Path)} {TargetType.Name}.{Property}";
}

public abstract class AnimationBinding<TValue> : AnimationBinding
{
    private protected AnimationBinding(string path, object property) : base(path, property)
    {
    }

    public override Type ValueType => typeof(TValue);

    /// <summary>The object the setter takes, on <paramref name="obj"/>; null when it has none.</summary>
    internal abstract object? ResolveTarget(GameObject obj);

    internal abstract Channel<TValue> CreateChannel(object target);
}

internal sealed class TargetBinding<TTarget, TValue> : AnimationBinding<TValue> where TTarget : class
{
    private readonly Action<TTarget, TValue> _setter;

    public TargetBinding(string path, object property, Action<TTarget, TValue> setter) : base(path, property) => _setter = setter;

    public override Type TargetType => typeof(TTarget);

    internal override object? ResolveTarget(GameObject obj)
    {
        if (typeof(TTarget) == typeof(GameObject)) return obj;
        if (typeof(TTarget) == typeof(Transform)) return obj.Transform;
        return obj.GetComponent<TTarget>();
    }

    internal override Channel<TValue> CreateChannel(object target) => new TargetChannel<TTarget, TValue>((TTarget)target, _setter);
}

/// <summary>
/// One animated value of one animator. States add what they sample with a weight; the mix is
/// written once per evaluation.
/// </summary>
internal abstract class Channel
{
    public abstract string Describe();

    /// <summary>Writes the mixed value if anything was added since the last flush.</summary>
    public abstract void Flush();
}

internal abstract class Channel<T> : Channel
{
    private T _value = default!;
    private float _weight;
    private bool _has;

    public void Add(T value, float weight) => Add(value, weight, ValueBlend<T>.Lerp);

    public void AddStepped(T value, float weight) => Add(value, weight, null);

    private void Add(T value, float weight, Func<T, T, float, T>? lerp)
    {
        if (!_has)
        {
            _value = value;
            _weight = weight;
            _has = true;
            return;
        }
        var total = _weight + weight;
        if (lerp is not null)
        {
            if (total > 0f) _value = lerp(_value, value, weight / total);
        }
        else if (weight >= _weight)
        {
            // Stepped values cannot mix: the heavier side wins, the incoming one at half way.
            _value = value;
        }
        _weight = total;
    }

    public override void Flush()
    {
        if (!_has) return;
        _has = false;
        Write(_value);
    }

    protected abstract void Write(T value);
}

internal sealed class TargetChannel<TTarget, TValue> : Channel<TValue> where TTarget : class
{
    private readonly TTarget _target;
    private readonly Action<TTarget, TValue> _setter;
    private readonly Component? _component;
    private readonly GameObject _object;

    public TargetChannel(TTarget target, Action<TTarget, TValue> setter)
    {
        _target = target;
        _setter = setter;
        _component = target as Component;
        _object = target switch
        {
            GameObject g => g,
            Transform t => t.GameObject,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"cannot animate a {typeof(TTarget).Name}", nameof(target)),
        };
    }

    public override string Describe() => $"{typeof(TTarget).Name} on '{_object.Path}'";

    protected override void Write(TValue value)
    {
        // A cached target may have been destroyed since binding; it is simply no longer written.
        if (_object.IsDestroyed || (_component is not null && _component.IsDestroyed)) return;
        _setter(_target, value);
    }
}

/// <summary>An animator's channels, one per bound target and property.</summary>
internal sealed class ChannelTable
{
    private readonly Dictionary<(object Target, object Property), Channel> _byKey = new();
    private Channel[] _all = [];
    private int _count;

    public int Count => _count;

    public Channel<T> GetOrAdd<T>(object target, AnimationBinding<T> binding)
    {
        var key = (target, binding.Property);
        if (_byKey.TryGetValue(key, out var existing) && existing is Channel<T> typed) return typed;
        var channel = binding.CreateChannel(target);
        // A property bound with two value types keeps the first under its key; the other still works alone.
        _byKey.TryAdd(key, channel);
        if (_count == _all.Length) Array.Resize(ref _all, Math.Max(4, _count * 2));
        _all[_count++] = channel;
        return channel;
    }

    public void Flush(Animator owner)
    {
        for (var i = 0; i < _count; i++)
        {
            try
            {
                _all[i].Flush();
            }
            catch (Exception e)
            {
                owner.GameObject.Engine.ReportException(owner, "animated " + _all[i].Describe(), e);
            }
        }
    }

    public void Clear()
    {
        _byKey.Clear();
        Array.Clear(_all);
        _count = 0;
    }
}
