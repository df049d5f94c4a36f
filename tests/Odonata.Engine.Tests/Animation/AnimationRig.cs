using Odonata.Engine.Animation;
using Odonata.Engine.Backend;

namespace Odonata.Engine.Tests.Animation;

/// <summary>Stands in for a renderer: plain properties the clips write through bindings.</summary>
internal sealed class Probe : Component
{
    public float Value;
    public Color Tint;
    public string? Frame;
}

internal abstract class ListenerBase : Behaviour
{
    public readonly List<string> Calls = new();

    // Private and declared on the base: events must still find it.
    private void Land() => Calls.Add("Land");
}

/// <summary>Records the animation events it receives.</summary>
internal sealed class Listener : ListenerBase
{
    public Action<string>? OnCall;

    private void Hit() => Record("Hit");
    private void Step(int foot) => Record($"Step {foot}");
    private void Say(string? word) => Record($"Say {word}");
    private void Rate(float r) => Record($"Rate {r}");
    private void Start0() => Record("Start");
    private void Mid() => Record("Mid");
    private void End() => Record("End");
    private void Done() => Record("Done");

    private void Record(string call)
    {
        Calls.Add(call);
        OnCall?.Invoke(call);
    }
}

internal static class Rig
{
    public static TestEngine NewEngine(double frameSeconds = 0.1) => new(frameSeconds, seed: 1);

    /// <summary>A probe value that follows the state's clock: value = seconds into the clip.</summary>
    public static AnimationClip Ramp(string name, float length, bool loop = false) =>
        new AnimationClip(name, length, loop).Add(ValueOf, Interpolation.Linear, (0f, 0f), (length, length));

    /// <summary>A clip that holds the probe value at <paramref name="value"/>.</summary>
    public static AnimationClip Hold(string name, float value, float length = 1f) =>
        new AnimationClip(name, length, loop: true).Add(ValueOf, Interpolation.Step, (0f, value));

    public static readonly AnimationBinding<float> ValueOf = AnimationBinding.Bind("", (Probe p, float v) => p.Value = v);

    public static (GameObject Obj, Animator Animator, Probe Probe) Actor(AnimatorController controller, string name = "Actor")
    {
        var obj = new GameObject(name);
        var probe = obj.AddComponent<Probe>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return (obj, animator, probe);
    }
}
