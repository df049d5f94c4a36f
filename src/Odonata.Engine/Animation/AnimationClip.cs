using System.Numerics;

namespace Odonata.Engine.Animation;

/// <summary>
/// A timeline of tracks and events, defined in code. Build it completely before an animator first
/// plays it: animators bind a clip's tracks once (see <see cref="Animator.Rebind"/>).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private AnimationEvent[] _events = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts zero or more seconds");
        Name = name ?? "";
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal AnimationEvent[] EventArray => _events;

    public AnimationClip Add<T>(AnimationBinding<T> binding, Curve<T> curve)
    {
        ArgumentNullException.ThrowIfNull(binding);
        ArgumentNullException.ThrowIfNull(curve);
        _tracks.Add(new AnimationTrack<T>(binding, curve));
        return this;
    }

    public AnimationClip Add<T>(AnimationBinding<T> binding, Interpolation interpolation, params (float Time, T Value)[] keys) =>
        Add(binding, new Curve<T>(interpolation, keys));

    public AnimationClip LocalPosition(string path, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(AnimationBinding.LocalPosition(path), interpolation, keys);

    public AnimationClip LocalScale(string path, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(AnimationBinding.LocalScale(path), interpolation, keys);

    public AnimationClip LocalEulerAngles(string path, Interpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Add(AnimationBinding.LocalEulerAngles(path), interpolation, keys);

    /// <summary>Turns the object at <paramref name="path"/> on and off; always stepped.</summary>
    public AnimationClip Active(string path, params (float Time, bool Value)[] keys) =>
        Add(AnimationBinding.Active(path), Interpolation.Step, keys);

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public AnimationClip AddEvent(float time, string functionName, string argument) =>
        AddEvent(new AnimationEvent(time, functionName) { ArgumentKind = AnimationEventArgument.String, StringArgument = argument });

    public AnimationClip AddEvent(float time, string functionName, int argument) =>
        AddEvent(new AnimationEvent(time, functionName) { ArgumentKind = AnimationEventArgument.Int, IntArgument = argument });

    public AnimationClip AddEvent(float time, string functionName, float argument) =>
        AddEvent(new AnimationEvent(time, functionName) { ArgumentKind = AnimationEventArgument.Float, FloatArgument = argument });

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!(e.Time >= 0f && e.Time <= Length))
            throw new ArgumentOutOfRangeException(nameof(e), e.Time, $"event '{e.FunctionName}' lies outside clip '{Name}' (0 to {Length} s)");
        // Insert after events of equal time: events at one instant fire in the order they were added.
        var i = _events.Length;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        var next = new AnimationEvent[_events.Length + 1];
        Array.Copy(_events, next, i);
        next[i] = e;
        Array.Copy(_events, i, next, i + 1, _events.Length - i);
        _events = next;
        return this;
    }

    /// <summary>
    /// A flip-book: frame i shows from i / <paramref name="fps"/> seconds, the clip lasts
    /// frames / fps, and a looping one starts over with frame 0.
    /// </summary>
    public static AnimationClip Frames<TTarget, T>(string path, Action<TTarget, T> setter, T[] frames, float fps, bool loop, string? name = null)
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Length == 0) throw new ArgumentException("a frame clip needs at least one frame", nameof(frames));
        if (!(fps > 0f) || !float.IsFinite(fps)) throw new ArgumentOutOfRangeException(nameof(fps), fps, "frames per second must be positive");
        var keys = new (float, T)[frames.Length];
        for (var i = 0; i < frames.Length; i++) keys[i] = (i / fps, frames[i]);
        var clip = new AnimationClip(name ?? "frames", frames.Length / fps, loop);
        // Always stepped, whatever the frame type: a flip-book never mixes two frames.
        clip._tracks.Add(new AnimationTrack<T>(AnimationBinding.Bind(path, setter), new Curve<T>(Interpolation.Step, keys), forceStep: true));
        return clip;
    }

    public override string ToString() => $"{Name} ({Length} s{(Loop ? ", loop" : "")})";
}

/// <summary>A curve written through a binding.</summary>
public abstract class AnimationTrack
{
    private protected AnimationTrack(AnimationBinding binding) => Binding = binding;

    public AnimationBinding Binding { get; }

    /// <summary>Finds the target below <paramref name="root"/>; null (with the reason) when it is missing.</summary>
    internal abstract BoundTrack? Bind(GameObject root, ChannelTable channels, out string? problem);

    internal static GameObject? FindPath(GameObject root, string path)
    {
        if (path.Length == 0) return root;
        return root.Transform.Find(path)?.GameObject;
    }
}

public sealed class AnimationTrack<T> : AnimationTrack
{
    private readonly bool _forceStep;

    public AnimationTrack(AnimationBinding<T> binding, Curve<T> curve) : this(binding, curve, false)
    {
    }

    internal AnimationTrack(AnimationBinding<T> binding, Curve<T> curve, bool forceStep) : base(binding)
    {
        TypedBinding = binding;
        Curve = curve;
        _forceStep = forceStep;
    }

    public AnimationBinding<T> TypedBinding { get; }

    public Curve<T> Curve { get; }

    internal override BoundTrack? Bind(GameObject root, ChannelTable channels, out string? problem)
    {
        var obj = FindPath(root, Binding.Path);
        if (obj is null)
        {
            problem = $"no object at '{Binding.Path}'";
            return null;
        }
        var target = TypedBinding.ResolveTarget(obj);
        if (target is null)
        {
            problem = $"no {Binding.TargetType.Name} on '{obj.Path}'";
            return null;
        }
        problem = null;
        var channel = channels.GetOrAdd(target, TypedBinding);
        return _forceStep ? new SteppedBoundTrack<T>(Curve, channel) : new BoundTrack<T>(Curve, channel);
    }
}

internal abstract class BoundTrack
{
    public abstract void Sample(float time, float weight);
}

internal sealed class BoundTrack<T> : BoundTrack
{
    private readonly Curve<T> _curve;
    private readonly Channel<T> _channel;

    public BoundTrack(Curve<T> curve, Channel<T> channel)
    {
        _curve = curve;
        _channel = channel;
    }

    public override void Sample(float time, float weight) => _channel.Add(_curve.Evaluate(time), weight);
}

/// <summary>A flip-book track: in a cross-fade it switches over at half way instead of mixing.</summary>
internal sealed class SteppedBoundTrack<T> : BoundTrack
{
    private readonly Curve<T> _curve;
    private readonly Channel<T> _channel;

    public SteppedBoundTrack(Curve<T> curve, Channel<T> channel)
    {
        _curve = curve;
        _channel = channel;
    }

    public override void Sample(float time, float weight) => _channel.AddStepped(_curve.Evaluate(time), weight);
}

public enum AnimationEventArgument : byte
{
    None,
    String,
    Int,
    Float,
}

/// <summary>
/// A call made when playback passes <see cref="Time"/>: the named method (public or not, no
/// parameter or one string, int or float) of every behaviour on the animator's object.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("an event needs a method name", nameof(functionName));
        Time = time;
        FunctionName = functionName;
    }

    public float Time { get; }

    public string FunctionName { get; }

    /// <summary>Which overload is preferred when a behaviour has several; the others get their default.</summary>
    public AnimationEventArgument ArgumentKind { get; init; }

    public string? StringArgument { get; init; }

    public int IntArgument { get; init; }

    public float FloatArgument { get; init; }

    public override string ToString() => $"{FunctionName} at {Time} s";
}
