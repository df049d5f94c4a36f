namespace Odonata.Engine.Animation;

public enum AnimatorParameterType : byte
{
    /// <summary>A flag that stays set until a transition it fires consumes it (or it is reset).</summary>
    Trigger,
    Bool,
    Float,
    Int,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat, int DefaultInt, bool DefaultBool);

public enum AnimatorConditionMode : byte
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A trigger is not set, or a bool is false.</summary>
    IfNot,
    /// <summary>A float or int is above the threshold.</summary>
    Greater,
    /// <summary>A float or int is below the threshold.</summary>
    Less,
    /// <summary>An int equals the threshold.</summary>
    EqualTo,
    NotEqualTo,
}

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// A state machine of animation states, defined in code and shared by any number of animators.
/// One layer: every animator plays one state at a time (two while cross-fading). The first state
/// added is the default unless <see cref="DefaultState"/> says otherwise.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly HashSet<(string Kind, string Name)> _warned = new();
    private AnimatorState? _defaultState;
    private CompiledController? _compiled;

    public AnimatorController(string name = "")
    {
        Name = name ?? "";
        AnyState = new AnimatorAnyState(this);
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions from here are checked before the current state's own, from every state.</summary>
    public AnimatorAnyState AnyState { get; }

    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null && value.Controller != this) throw new ArgumentException($"state '{value.Name}' belongs to another controller", nameof(value));
            _defaultState = value;
            Touch();
        }
    }

    /// <summary>Bumped by every change; animators pick changes up on their next update.</summary>
    internal int Version { get; private set; }

    internal void Touch()
    {
        Version++;
        _compiled = null;
    }

    public AnimatorParameter AddTrigger(string name) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger, 0f, 0, false));

    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, 0f, 0, defaultValue));

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, defaultValue, 0, false));

    public AnimatorParameter AddInt(string name, int defaultValue = 0) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Int, 0f, defaultValue, false));

    private AnimatorParameter AddParameter(AnimatorParameter p)
    {
        if (string.IsNullOrEmpty(p.Name)) throw new ArgumentException("a parameter needs a name");
        if (_parameters.Exists(x => x.Name == p.Name)) throw new ArgumentException($"controller '{Name}' already has a parameter '{p.Name}'");
        _parameters.Add(p);
        Touch();
        return p;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a state needs a name", nameof(name));
        if (FindState(name) is not null) throw new ArgumentException($"controller '{Name}' already has a state '{name}'", nameof(name));
        var state = new AnimatorState(this, name, clip, speed);
        _states.Add(state);
        _defaultState ??= state;
        Touch();
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>True the first time a name is reported under a kind: each problem is logged once per controller.</summary>
    internal bool FirstReport(string kind, string name) => _warned.Add((kind, name));

    internal CompiledController Compile()
    {
        if (_compiled is not null) return _compiled;
        _compiled = new CompiledController(this, _parameters, _states, _defaultState);
        return _compiled;
    }

    public override string ToString() => $"AnimatorController '{Name}' ({_states.Count} states)";
}

/// <summary>The source of transitions that may leave any state.</summary>
public sealed class AnimatorAnyState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorAnyState(AnimatorController controller) => Controller = controller;

    public AnimatorController Controller { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition TransitionTo(AnimatorState destination)
    {
        var t = new AnimatorTransition(Controller, null, destination);
        _transitions.Add(t);
        Controller.Touch();
        return t;
    }
}

public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private float _speed;
    private string? _speedParameter;
    private AnimationClip? _clip;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed)
    {
        Controller = controller;
        Name = name;
        _clip = clip;
        Speed = speed;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    /// <summary>What the state plays; a state without a clip writes nothing and counts as finished.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            Controller.Touch();
        }
    }

    /// <summary>Playback rate of this state; negative plays backwards (events fire only forwards).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>A float parameter the rate is multiplied by, or null.</summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = value;
            Controller.Touch();
        }
    }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState WithSpeedParameter(string parameter)
    {
        SpeedParameter = parameter;
        return this;
    }

    public AnimatorTransition TransitionTo(AnimatorState destination)
    {
        var t = new AnimatorTransition(Controller, this, destination);
        _transitions.Add(t);
        Controller.Touch();
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A way out of a state (or of any state). It fires when all its conditions hold and, if it has an
/// exit time, when the source's normalised time reaches it. Duration 0 switches at once; more
/// cross-fades the two states over that many seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    private readonly AnimatorController _controller;
    private float? _exitTime;
    private float _duration;
    private float _offset;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Controller != controller) throw new ArgumentException($"state '{destination.Name}' belongs to another controller", nameof(destination));
        _controller = controller;
        Source = source;
        Destination = destination;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>
    /// Normalised time of the source at which this may fire, or null for whenever the conditions
    /// hold. A looping source offers the same point on every later loop (0.5, 1.5, 2.5…); a
    /// one-shot source stays eligible once past it.
    /// </summary>
    public float? ExitTime
    {
        get => _exitTime;
        set
        {
            if (value is { } v && !(v >= 0f && float.IsFinite(v))) throw new ArgumentOutOfRangeException(nameof(value), v, "exit time is a normalised time of zero or more");
            _exitTime = value;
        }
    }

    public bool HasExitTime => _exitTime is not null;

    /// <summary>Seconds of cross-fade (animator time); 0 switches at once.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset
    {
        get => _offset;
        set => _offset = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>For transitions from any state: may it restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter) => AddCondition(parameter, AnimatorConditionMode.If, 0f);

    public AnimatorTransition WhenNot(string parameter) => AddCondition(parameter, AnimatorConditionMode.IfNot, 0f);

    public AnimatorTransition WhenGreater(string parameter, float threshold) => AddCondition(parameter, AnimatorConditionMode.Greater, threshold);

    public AnimatorTransition WhenLess(string parameter, float threshold) => AddCondition(parameter, AnimatorConditionMode.Less, threshold);

    public AnimatorTransition WhenEquals(string parameter, int value) => AddCondition(parameter, AnimatorConditionMode.EqualTo, value);

    public AnimatorTransition WhenNotEquals(string parameter, int value) => AddCondition(parameter, AnimatorConditionMode.NotEqualTo, value);

    public AnimatorTransition ExitAt(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition FadeOver(float seconds)
    {
        Duration = seconds;
        return this;
    }

    public AnimatorTransition StartAt(float normalizedOffset)
    {
        Offset = normalizedOffset;
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    private AnimatorTransition AddCondition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException("a condition needs a parameter name", nameof(parameter));
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        _controller.Touch();
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";
}

/// <summary>A controller turned into indexes, shared by every animator that plays it.</summary>
internal sealed class CompiledController
{
    public readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
    public readonly AnimatorParameter[] Parameters;
    public readonly AnimatorState[] States;
    /// <summary>Per state: transitions from any state first, then the state's own, each in the order added.</summary>
    public readonly CompiledTransition[][] Transitions;
    /// <summary>Per state: the float parameter its rate is multiplied by, or -1.</summary>
    public readonly int[] SpeedParameter;
    public readonly int DefaultState;

    public CompiledController(AnimatorController controller, List<AnimatorParameter> parameters, List<AnimatorState> states, AnimatorState? defaultState)
    {
        Parameters = parameters.ToArray();
        States = states.ToArray();
        for (var i = 0; i < Parameters.Length; i++) ParameterIndex[Parameters[i].Name] = i;
        for (var i = 0; i < States.Length; i++) StateIndex[States[i].Name] = i;
        DefaultState = defaultState is null ? -1 : StateIndex[defaultState.Name];

        var any = controller.AnyState.Transitions.Select(t => Compile(controller, t, fromAny: true)).ToArray();
        Transitions = new CompiledTransition[States.Length][];
        SpeedParameter = new int[States.Length];
        for (var i = 0; i < States.Length; i++)
        {
            var own = States[i].Transitions.Select(t => Compile(controller, t, fromAny: false));
            Transitions[i] = any.Concat(own).ToArray();
            SpeedParameter[i] = -1;
            if (States[i].SpeedParameter is { } sp)
            {
                if (ParameterIndex.TryGetValue(sp, out var p) && Parameters[p].Type == AnimatorParameterType.Float)
                    SpeedParameter[i] = p;
                else if (controller.FirstReport("speed parameter", sp))
                    Log.Warn($"animator controller '{controller.Name}': state '{States[i].Name}' takes its speed from '{sp}', which is not a float parameter");
            }
        }
    }

    private CompiledTransition Compile(AnimatorController controller, AnimatorTransition t, bool fromAny)
    {
        var conditions = new CompiledCondition[t.Conditions.Count];
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = t.Conditions[i];
            var index = -1;
            if (ParameterIndex.TryGetValue(c.Parameter, out var p) && Fits(Parameters[p].Type, c.Mode))
                index = p;
            else if (controller.FirstReport("condition", c.Parameter))
                Log.Warn($"animator controller '{controller.Name}': transition {t} tests '{c.Parameter}' ({c.Mode}), which has no such parameter of a fitting type; it never fires");
            conditions[i] = new CompiledCondition(index, index < 0 ? default : Parameters[index].Type, c.Mode, c.Threshold);
        }
        return new CompiledTransition(t, StateIndex[t.Destination.Name], conditions, fromAny);
    }

    private static bool Fits(AnimatorParameterType type, AnimatorConditionMode mode) => mode switch
    {
        AnimatorConditionMode.If or AnimatorConditionMode.IfNot => type is AnimatorParameterType.Trigger or AnimatorParameterType.Bool,
        AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
        _ => type == AnimatorParameterType.Int,
    };
}

internal readonly record struct CompiledCondition(int Parameter, AnimatorParameterType Type, AnimatorConditionMode Mode, float Threshold);

internal sealed class CompiledTransition
{
    public readonly AnimatorTransition Definition;
    public readonly int Destination;
    public readonly CompiledCondition[] Conditions;
    public readonly bool FromAny;

    public CompiledTransition(AnimatorTransition definition, int destination, CompiledCondition[] conditions, bool fromAny)
    {
        Definition = definition;
        Destination = destination;
        Conditions = conditions;
        FromAny = fromAny;
    }
}
