/*
 * Turns an animation event's method name into delegates that can be called on the behaviours of
 * one object. Collect walks the object's components, asks Find for a matching method by runtime
 * type, and wraps each hit in an EventCall bound to that instance. Reflection results are shared
 * by all animators through a static cache, while the bound calls belong to the caller, which keeps
 * them and runs Invoke when playback passes the event.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Odonata.Engine.Animation;

/// <summary>A resolved event call on one behaviour; exactly one of the delegates is set.</summary>
internal readonly struct EventCall
{
    public readonly Behaviour Target;
    public readonly Action? NoArgument;
    public readonly Action<string?>? WithString;
    public readonly Action<int>? WithInt;
    public readonly Action<float>? WithFloat;

    /// <summary>
    /// The kind must be the one Resolve derived from the method's own signature, not the event's
    /// ArgumentKind; CreateDelegate throws on a mismatch.
    /// </summary>
    public EventCall(Behaviour target, MethodInfo method, AnimationEventArgument kind)
    {
        Target = target;
        NoArgument = null;
        WithString = null;
        WithInt = null;
        WithFloat = null;
        switch (kind)
        {
            case AnimationEventArgument.String: WithString = method.CreateDelegate<Action<string?>>(target); break;
            case AnimationEventArgument.Int: WithInt = method.CreateDelegate<Action<int>>(target); break;
            case AnimationEventArgument.Float: WithFloat = method.CreateDelegate<Action<float>>(target); break;
            default: NoArgument = method.CreateDelegate<Action>(target); break;
        }
    }

    /// <summary>
    /// The method's signature picks the argument, so an Int event carrying 3 that reaches a string
    /// method passes StringArgument, which is null unless set.
    /// </summary>
    public void Invoke(AnimationEvent e)
    {
        if (NoArgument is not null) NoArgument();
        else if (WithString is not null) WithString(e.StringArgument);
        else if (WithInt is not null) WithInt(e.IntArgument);
        else WithFloat!(e.FloatArgument);
    }
}

/// <summary>Which method of a behaviour type an event name reaches, looked up once per type.</summary>
internal static class AnimationEventReceivers
{
    /// <summary>
    /// A null result is cached too, so a type without the method is searched once. The preferred
    /// kind is part of the key because it can change which overload wins.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, AnimationEventArgument), (MethodInfo Method, AnimationEventArgument Kind)?> Cache = new();

    public static (MethodInfo Method, AnimationEventArgument Kind)? Find(Type type, string name, AnimationEventArgument preferred) =>
        Cache.GetOrAdd((type, name, preferred), static key => Resolve(key.Item1, key.Item2, key.Item3));

    private static (MethodInfo, AnimationEventArgument)? Resolve(Type type, string name, AnimationEventArgument preferred)
    {
        // The most derived declaration wins; the engine's own base classes are not event targets.
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            (MethodInfo, AnimationEventArgument)? exact = null, none = null, other = null;
            // DeclaredOnly keeps each level separate and, as the loop visits base types itself,
            // lets private methods declared there be found.
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                AnimationEventArgument kind;
                if (ps.Length == 0) kind = AnimationEventArgument.None;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) kind = AnimationEventArgument.String;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) kind = AnimationEventArgument.Int;
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(float)) kind = AnimationEventArgument.Float;
                else continue;
                if (kind == preferred) exact ??= (m, kind);
                else if (kind == AnimationEventArgument.None) none ??= (m, kind);
                else other ??= (m, kind);
            }
            // With Int preferred, Foo() beats Foo(string) on the same type. Any usable overload
            // here ends the search, so a derived Foo(string) hides a base Foo(int).
            var found = exact ?? none ?? other;
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The calls <paramref name="e"/> makes on <paramref name="obj"/>'s behaviours, in component order.</summary>
    public static EventCall[] Collect(GameObject obj, AnimationEvent e)
    {
        List<EventCall>? calls = null;
        foreach (var c in obj.Components)
        {
            if (c is not Behaviour b || c is Animator || c.IsDestroyed) continue;
            if (Find(b.GetType(), e.FunctionName, e.ArgumentKind) is not { } hit) continue;
            (calls ??= new List<EventCall>(1)).Add(new EventCall(b, hit.Method, hit.Kind));
        }
        // Empty rather than null, so the animator's ??= slot remembers that nobody listens and
        // doesn't collect again on each firing.
        return calls is null ? [] : calls.ToArray();
    }
}
