namespace Odonata.Engine;

/// <summary>A component with game logic: it owns timed routines and delayed calls.</summary>
public abstract class Behaviour : Component
{
    private List<Routine>? _routines;

    /// <summary>Starts a routine and runs it at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var engine = GameObject.Engine;
        var routine = new Routine(this, body);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            // Nothing runs on an inactive object; the caller gets an ended handle rather than an exception.
            routine.State = RoutineState.Stopped;
            Log.Warn($"{GetType().Name} on {GameObject.Path}: routine not started, the object is inactive");
            return routine;
        }
        (_routines ??= new List<Routine>(2)).Add(routine);
        engine.Routines.Step(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        GameObject.Engine.Routines.Stop(routine);
    }

    public void StopAllRoutines()
    {
        if (_routines is null || _routines.Count == 0) return;
        var scheduler = GameObject.Engine.Routines;
        // Stopping removes from the list; walk a copy taken from the end.
        while (_routines.Count > 0)
            scheduler.Stop(_routines[^1]);
    }

    public int RunningRoutineCount => _routines?.Count ?? 0;

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    /// <summary>Calls the named parameterless method of this behaviour after <paramref name="delay"/> seconds of game time.</summary>
    public ScheduledCall Invoke(string methodName, float delay) =>
        GameObject.Engine.Invoker.Schedule(this, methodName, Invoker.Resolve(this, methodName), delay, -1f);

    public ScheduledCall Invoke(Action action, float delay) =>
        GameObject.Engine.Invoker.Schedule(this, action.Method.Name, action, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds and then every <paramref name="rate"/> seconds.</summary>
    public ScheduledCall InvokeRepeating(string methodName, float delay, float rate) =>
        GameObject.Engine.Invoker.Schedule(this, methodName, Invoker.Resolve(this, methodName), delay, Math.Max(rate, 0.0001f));

    public void CancelInvoke() => GameObject.Engine.Invoker.Cancel(this, null);

    public void CancelInvoke(string methodName) => GameObject.Engine.Invoker.Cancel(this, methodName);

    public bool IsInvoking() => GameObject.Engine.Invoker.IsPending(this, null);

    public bool IsInvoking(string methodName) => GameObject.Engine.Invoker.IsPending(this, methodName);
}
