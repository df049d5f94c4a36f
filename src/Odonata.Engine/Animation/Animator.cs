namespace Odonata.Engine.Animation;

public enum AnimatorUpdateMode : byte
{
    /// <summary>Scaled game time: a time scale of 0 freezes the animation.</summary>
    Normal,
    /// <summary>Real time: for menus that animate while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object and its descendants, once per frame in
/// Update. Parameters live here, so one controller serves many animators; they keep their values
/// while the object is inactive. Unknown parameter and state names are logged once and ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    // Enough for chains of instant transitions; a cycle of them cannot hang a frame.
    private const int MaxTransitionsPerUpdate = 8;
    // A huge frame over a tiny looping clip fires the events of at most this many passes.
    private const int MaxEventLoopsPerUpdate = 64;
    private const double Epsilon = 1e-9;

    private readonly ChannelTable _channels = new();
    private AnimatorController? _controller;
    private CompiledController? _compiled;
    private int _compiledVersion;
    private ParamValue[] _params = [];
    private StateRuntime?[] _runtime = [];
    private int _eventComponentCount = -1;
    private bool _hasState;
    private Playing _current;
    private Playing _next;
    private bool _fading;
    private double _fadeElapsed;
    private double _fadeDuration;
    private float _speed = 1f;
    // Bumped whenever the state is replaced from outside the step (Play, reset, new controller),
    // so a step interrupted by an event handler stops instead of carrying on with stale data.
    private int _serial;
    private bool _resetOnEnable;
    private bool _warnedNoController;

    private struct Playing
    {
        public int State;
        public double Time;
        /// <summary>Just entered: events at the entry time still fire.</summary>
        public bool Fresh;
    }

    private struct ParamValue
    {
        public float Float;
        public int Int;
        public bool Flag;
    }

    private sealed class StateRuntime
    {
        public AnimationClip? Clip;
        public BoundTrack[]? Tracks;
        public EventCall[]?[]? Events;
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller)) return;
            _controller = value;
            _compiled = null;
            _params = [];
            _runtime = [];
            _channels.Clear();
            _hasState = false;
            _fading = false;
            _resetOnEnable = false;
            _serial++;
        }
    }

    /// <summary>Playback rate of everything, transitions included; 0 freezes. Never negative.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>
    /// When false (the default) an animator that was disabled or deactivated starts over in the
    /// default state when it comes back, the way a pop-up replays its entrance. Parameters are kept
    /// either way.
    /// </summary>
    public bool KeepStateOnDisable { get; set; }

    public bool IsInTransition => _fading;

    /// <summary>Normalised time of the current state: 1 per pass, growing past 1 as it loops or holds its end.</summary>
    public float NormalizedTime
    {
        get
        {
            if (!EnsureState()) return 0f;
            var length = LengthOf(_current.State);
            return length > 0 ? (float)(_current.Time / length) : 1f;
        }
    }

    /// <summary>The state playing (during a cross-fade, the one being left), or null without a controller.</summary>
    public string? GetCurrentStateName() => EnsureState() ? _compiled!.States[_current.State].Name : null;

    /// <summary>The state being faded into, or null when not in a transition.</summary>
    public string? GetNextStateName() => _fading && EnsureState() ? _compiled!.States[_next.State].Name : null;

    public bool IsInState(string stateName)
    {
        if (!EnsureState()) return false;
        if (!_compiled!.StateIndex.TryGetValue(stateName ?? "", out var index))
        {
            ReportUnknownState(stateName);
            return false;
        }
        return index == _current.State;
    }

    // --- parameters ---

    public void SetTrigger(string name) => SetFlag(name, AnimatorParameterType.Trigger, true);

    public void ResetTrigger(string name) => SetFlag(name, AnimatorParameterType.Trigger, false);

    public void SetBool(string name, bool value) => SetFlag(name, AnimatorParameterType.Bool, value);

    /// <summary>A bool's value, or whether a trigger is waiting.</summary>
    public bool GetBool(string name)
    {
        var i = Find(name, AnimatorParameterType.Bool, orTrigger: true);
        return i >= 0 && _params[i].Flag;
    }

    public void SetFloat(string name, float value)
    {
        var i = Find(name, AnimatorParameterType.Float);
        if (i >= 0) _params[i].Float = value;
    }

    public float GetFloat(string name)
    {
        var i = Find(name, AnimatorParameterType.Float);
        return i >= 0 ? _params[i].Float : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Find(name, AnimatorParameterType.Int);
        if (i >= 0) _params[i].Int = value;
    }

    public int GetInteger(string name)
    {
        var i = Find(name, AnimatorParameterType.Int);
        return i >= 0 ? _params[i].Int : 0;
    }

    public bool HasParameter(string name) => EnsureCompiled() && _compiled!.ParameterIndex.ContainsKey(name ?? "");

    private void SetFlag(string name, AnimatorParameterType type, bool value)
    {
        var i = Find(name, type);
        if (i >= 0) _params[i].Flag = value;
    }

    private int Find(string name, AnimatorParameterType type, bool orTrigger = false)
    {
        if (!EnsureCompiled())
        {
            ReportNoController();
            return -1;
        }
        name ??= "";
        if (!_compiled!.ParameterIndex.TryGetValue(name, out var i))
        {
            if (_controller!.FirstReport("parameter", name))
                Log.Warn($"animator on '{GameObject.Path}': controller '{_controller.Name}' has no parameter '{name}'");
            return -1;
        }
        var actual = _compiled.Parameters[i].Type;
        if (actual == type || (orTrigger && actual == AnimatorParameterType.Trigger)) return i;
        if (_controller!.FirstReport("parameter type", name))
            Log.Warn($"animator on '{GameObject.Path}': parameter '{name}' of controller '{_controller.Name}' is a {actual}, not a {type}");
        return -1;
    }

    // --- direct control ---

    /// <summary>Jumps to a state at once, starting at <paramref name="normalizedTime"/>, and writes its pose.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!TryFindState(stateName, out var index)) return;
        _current = Enter(index, normalizedTime);
        _fading = false;
        _hasState = true;
        _resetOnEnable = false;
        _serial++;
        if (Started && IsActiveAndEnabled) Evaluate();
    }

    /// <summary>Cross-fades from the current state into another over <paramref name="seconds"/> of animator time.</summary>
    public void CrossFade(string stateName, float seconds, float normalizedTime = 0f)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            Play(stateName, normalizedTime);
            return;
        }
        if (!TryFindState(stateName, out var index) || !EnsureState()) return;
        _next = Enter(index, normalizedTime);
        _fading = true;
        _fadeElapsed = 0;
        _fadeDuration = seconds;
        _resetOnEnable = false;
        _serial++;
    }

    /// <summary>Finds every bound object and component again, after the hierarchy below changed.</summary>
    public void Rebind()
    {
        Array.Clear(_runtime);
        _channels.Clear();
        _eventComponentCount = -1;
    }

    private bool TryFindState(string stateName, out int index)
    {
        index = -1;
        if (!EnsureCompiled())
        {
            ReportNoController();
            return false;
        }
        if (_compiled!.StateIndex.TryGetValue(stateName ?? "", out index)) return true;
        ReportUnknownState(stateName);
        return false;
    }

    private void ReportUnknownState(string? stateName)
    {
        stateName ??= "";
        if (_controller!.FirstReport("state", stateName))
            Log.Warn($"animator on '{GameObject.Path}': controller '{_controller.Name}' has no state '{stateName}'");
    }

    private void ReportNoController()
    {
        if (_warnedNoController) return;
        _warnedNoController = true;
        Log.Warn($"animator on '{GameObject.Path}' has no controller");
    }

    // --- lifecycle ---

    protected override void OnEnable()
    {
        if (!_resetOnEnable) return;
        _resetOnEnable = false;
        _hasState = false;
        _fading = false;
        _serial++;
    }

    protected override void OnDisable()
    {
        if (!KeepStateOnDisable && _hasState) _resetOnEnable = true;
    }

    protected override void Update()
    {
        var clock = GameObject.Engine.Clock;
        var delta = UpdateMode == AnimatorUpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDelta;
        Step((double)delta * _speed);
    }

    // --- playback ---

    private bool EnsureCompiled()
    {
        var controller = _controller;
        if (controller is null) return false;
        if (_compiled is not null && _compiledVersion == controller.Version) return true;
        var compiled = controller.Compile();
        // Parameters and states are only ever appended, so indexes and set values carry over.
        var values = new ParamValue[compiled.Parameters.Length];
        var kept = _compiled is null ? 0 : Math.Min(_params.Length, values.Length);
        Array.Copy(_params, values, kept);
        for (var i = kept; i < values.Length; i++)
        {
            var p = compiled.Parameters[i];
            values[i] = new ParamValue { Float = p.DefaultFloat, Int = p.DefaultInt, Flag = p.DefaultBool };
        }
        _params = values;
        // A clip may have been swapped: bindings are redone as states are next played.
        _runtime = new StateRuntime?[compiled.States.Length];
        _eventComponentCount = -1;
        _compiled = compiled;
        _compiledVersion = controller.Version;
        return true;
    }

    private bool EnsureState()
    {
        if (!EnsureCompiled()) return false;
        if (_hasState) return true;
        var first = _compiled!.DefaultState;
        if (first < 0) return false;
        _current = Enter(first, 0f);
        _fading = false;
        _hasState = true;
        return true;
    }

    private Playing Enter(int state, float normalizedTime)
    {
        var n = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        return new Playing { State = state, Time = n * LengthOf(state), Fresh = true };
    }

    private double LengthOf(int state) => _compiled!.States[state].Clip?.Length ?? 0f;

    private double Rate(int state)
    {
        var s = _compiled!.States[state];
        var p = _compiled.SpeedParameter[state];
        return p < 0 ? s.Speed : s.Speed * _params[p].Float;
    }

    private bool Interrupted(int serial) => serial != _serial || !IsActiveAndEnabled;

    private void Step(double delta)
    {
        if (!EnsureState()) return;
        var serial = _serial;
        var remaining = delta;
        for (var round = 0; round < MaxTransitionsPerUpdate; round++)
        {
            if (_fading)
            {
                var step = Math.Min(remaining, _fadeDuration - _fadeElapsed);
                Advance(ref _current, step, double.NaN);
                if (Interrupted(serial)) return;
                Advance(ref _next, step, double.NaN);
                if (Interrupted(serial)) return;
                _fadeElapsed += step;
                remaining -= step;
                if (_fadeElapsed < _fadeDuration - Epsilon) break;
                _current = _next;
                _fading = false;
                continue;
            }
            var transition = FindTransition(remaining, out var delay, out var exitAt);
            if (transition is null)
            {
                Advance(ref _current, remaining, double.NaN);
                if (Interrupted(serial)) return;
                break;
            }
            if (delay > 0 || !double.IsNaN(exitAt))
            {
                // Play up to the exit point exactly, so its events fire and the rest of the frame goes on in the next state.
                Advance(ref _current, delay, exitAt);
                if (Interrupted(serial)) return;
            }
            remaining = Math.Max(0, remaining - delay);
            Begin(transition);
        }
        Evaluate();
    }

    /// <summary>The transition that fires first within <paramref name="remaining"/> seconds, and when.</summary>
    private CompiledTransition? FindTransition(double remaining, out double delay, out double exitAt)
    {
        var list = _compiled!.Transitions[_current.State];
        CompiledTransition? best = null;
        delay = double.PositiveInfinity;
        exitAt = double.NaN;
        for (var i = 0; i < list.Length; i++)
        {
            var t = list[i];
            if (t.FromAny && t.Destination == _current.State && !t.Definition.CanTransitionToSelf) continue;
            if (!ConditionsHold(t.Conditions)) continue;
            var at = double.NaN;
            var d = t.Definition.ExitTime is { } exit ? ExitDelay(exit, out at) : 0;
            // Strictly earlier only: of two at the same moment the first listed wins.
            if (d > remaining + Epsilon || d >= delay) continue;
            best = t;
            delay = d;
            exitAt = at;
            if (d <= 0) break;
        }
        if (best is not null && delay > remaining) delay = remaining;
        return best;
    }

    /// <summary>Animator seconds until the current state reaches an exit point; <paramref name="at"/> is that state time.</summary>
    private double ExitDelay(float exit, out double at)
    {
        at = double.NaN;
        var clip = _compiled!.States[_current.State].Clip;
        if (clip is null || clip.Length <= 0f) return exit <= 1f ? 0 : double.PositiveInfinity; // nothing to play: over at once
        double length = clip.Length;
        var n = _current.Time / length;
        var rate = Rate(_current.State);
        if (!clip.Loop)
        {
            if (n >= exit) return 0;
            if (rate <= 0) return double.PositiveInfinity;
            at = exit * length;
            return (at - _current.Time) / rate;
        }
        // A looping state passes exit, exit + 1, exit + 2… ; it must cross one, unless it was just entered on it.
        var point = exit + Math.Max(0, Math.Ceiling(n - exit));
        if (point <= n)
        {
            if (_current.Fresh) return 0;
            point += 1;
        }
        if (rate <= 0) return double.PositiveInfinity;
        at = point * length;
        return (at - _current.Time) / rate;
    }

    private bool ConditionsHold(CompiledCondition[] conditions)
    {
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            if (c.Parameter < 0) return false;
            var v = _params[c.Parameter];
            var number = c.Type == AnimatorParameterType.Int ? v.Int : v.Float;
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => v.Flag,
                AnimatorConditionMode.IfNot => !v.Flag,
                AnimatorConditionMode.Greater => number > c.Threshold,
                AnimatorConditionMode.Less => number < c.Threshold,
                AnimatorConditionMode.EqualTo => v.Int == (int)c.Threshold,
                AnimatorConditionMode.NotEqualTo => v.Int != (int)c.Threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void Begin(CompiledTransition t)
    {
        // The triggers a transition fires on are used up by it.
        foreach (var c in t.Conditions)
            if (c.Parameter >= 0 && c.Type == AnimatorParameterType.Trigger && c.Mode == AnimatorConditionMode.If)
                _params[c.Parameter].Flag = false;
        var entry = Enter(t.Destination, t.Definition.Offset);
        if (t.Definition.Duration <= 0f)
        {
            _current = entry;
            _fading = false;
            return;
        }
        _next = entry;
        _fading = true;
        _fadeElapsed = 0;
        _fadeDuration = t.Definition.Duration;
    }

    /// <summary>Moves a state's time on and fires the events passed; <paramref name="exactTime"/>, if a number, is where it lands.</summary>
    private void Advance(ref Playing p, double seconds, double exactTime)
    {
        var state = p.State;
        var t0 = p.Time;
        var t1 = double.IsNaN(exactTime) ? t0 + seconds * Rate(state) : exactTime;
        var clip = _compiled!.States[state].Clip;
        if (clip is not null && !clip.Loop && t1 < 0) t1 = 0;
        var fresh = p.Fresh;
        // Written before any event runs: a handler may replace the state, and nothing is written after it.
        p.Time = t1;
        p.Fresh = false;
        if (clip is not null && (t1 > t0 || fresh)) FireEvents(state, clip, t0, t1, fresh);
    }

    private void FireEvents(int state, AnimationClip clip, double t0, double t1, bool includeStart)
    {
        var events = clip.EventArray;
        if (events.Length == 0) return;
        var components = GameObject.Components.Count;
        if (components != _eventComponentCount)
        {
            // Behaviours came or went: find the receivers again.
            foreach (var r in _runtime)
                if (r is not null) r.Events = null;
            _eventComponentCount = components;
        }
        var rt = Runtime(state);
        var calls = rt.Events ??= new EventCall[]?[events.Length];
        var serial = _serial;
        double length = clip.Length;
        if (length <= 0 || !clip.Loop)
        {
            for (var i = 0; i < events.Length; i++)
            {
                double at = events[i].Time;
                var due = length <= 0 ? includeStart : (includeStart ? at >= t0 : at > t0) && at <= t1;
                if (due && !Fire(calls, i, events[i], serial)) return;
            }
            return;
        }
        var first = Math.Floor(t0 / length);
        var last = Math.Floor(t1 / length);
        if (last - first > MaxEventLoopsPerUpdate) first = last - MaxEventLoopsPerUpdate;
        for (var k = first; k <= last; k++)
        {
            var origin = k * length;
            for (var i = 0; i < events.Length; i++)
            {
                var at = origin + events[i].Time;
                if ((includeStart ? at >= t0 : at > t0) && at <= t1 && !Fire(calls, i, events[i], serial)) return;
            }
        }
    }

    /// <summary>Calls one event's receivers; false once a handler has replaced the state or switched the animator off.</summary>
    private bool Fire(EventCall[]?[] calls, int index, AnimationEvent e, int serial)
    {
        var receivers = calls[index] ??= CollectReceivers(e);
        for (var i = 0; i < receivers.Length; i++)
        {
            var call = receivers[i];
            if (call.Target.IsDestroyed) continue;
            try
            {
                call.Invoke(e);
            }
            catch (Exception ex)
            {
                GameObject.Engine.ReportException(call.Target, "animation event " + e.FunctionName, ex);
            }
            if (Interrupted(serial)) return false;
        }
        return true;
    }

    private EventCall[] CollectReceivers(AnimationEvent e)
    {
        var found = AnimationEventReceivers.Collect(GameObject, e);
        if (found.Length == 0 && _controller!.FirstReport("event", e.FunctionName))
            Log.Warn($"animator on '{GameObject.Path}': no behaviour has a method '{e.FunctionName}' (no parameter, or one string, int or float) for the animation event");
        return found;
    }

    private StateRuntime Runtime(int state)
    {
        var rt = _runtime[state] ??= new StateRuntime();
        if (rt.Tracks is null) Bind(state, rt);
        return rt;
    }

    private void Bind(int state, StateRuntime rt)
    {
        var clip = _compiled!.States[state].Clip;
        rt.Clip = clip;
        if (clip is null)
        {
            rt.Tracks = [];
            return;
        }
        var bound = new List<BoundTrack>(clip.Tracks.Count);
        foreach (var track in clip.Tracks)
        {
            var b = track.Bind(GameObject, _channels, out var problem);
            if (b is not null) bound.Add(b);
            else if (_controller!.FirstReport("binding", $"{clip.Name}|{track.Binding}"))
                Log.Warn($"animator on '{GameObject.Path}': clip '{clip.Name}' animates {track.Binding}, but there is {problem}");
        }
        rt.Tracks = bound.ToArray();
    }

    private void Evaluate()
    {
        if (_fading)
        {
            var w = (float)(_fadeElapsed / _fadeDuration);
            Sample(_current, 1f - w);
            Sample(_next, w);
        }
        else
        {
            Sample(_current, 1f);
        }
        _channels.Flush(this);
    }

    private void Sample(in Playing p, float weight)
    {
        var rt = Runtime(p.State);
        var tracks = rt.Tracks!;
        if (tracks.Length == 0) return;
        var t = ClipTime(rt.Clip!, p.Time);
        for (var i = 0; i < tracks.Length; i++) tracks[i].Sample(t, weight);
    }

    private static float ClipTime(AnimationClip clip, double time)
    {
        double length = clip.Length;
        if (length <= 0) return 0f;
        if (!clip.Loop) return (float)Math.Clamp(time, 0, length);
        var r = time % length;
        if (r < 0) r += length;
        return (float)r;
    }
}
