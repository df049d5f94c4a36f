/*
 * Pins down the life of a trigger: set by a call, kept while no transition can take it, cleared by
 * the one that does. Fighter gives a there-and-back pair of states and Hero a fan of skins reached
 * from any state. The tests step these in 0.1 s frames and read the state, its time and the
 * trigger's flag. A transition and the first step of its new state fall in the same frame, which
 * the expected times rely on.
 */
using Odonata.Engine.Animation;

namespace Odonata.Engine.Tests.Animation;

public class AnimatorTriggerTests
{
    // Idle loops; "attack" plays Attack once (0.3 s) and it returns to Idle on its own.
    private static AnimatorController Fighter()
    {
        var c = new AnimatorController("fighter");
        c.AddTrigger("attack");
        var idle = c.AddState("Idle", Rig.Hold("idle", 0f));
        var attack = c.AddState("Attack", Rig.Ramp("attack", 0.3f));
        idle.TransitionTo(attack).When("attack");
        attack.TransitionTo(idle).ExitAt(1f);
        return c;
    }

    [Fact]
    public void A_trigger_moves_idle_to_its_state_and_is_used_up_by_that_one_transition()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var (_, animator, _) = Rig.Actor(Fighter());
        engine.RunFrames(2);
        Assert.True(animator.IsInState("Idle"));

        animator.SetTrigger("attack");
        // A trigger reads as a bool: true while it waits, false once spent.
        Assert.True(animator.GetBool("attack"));
        engine.RunFrames(1);
        Assert.True(animator.IsInState("Attack"));
        Assert.False(animator.GetBool("attack"));

        // Back in Idle after 0.3 s, and the spent trigger does not send it round again.
        engine.RunFrames(4);
        Assert.True(animator.IsInState("Idle"));
        engine.RunFrames(10);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Resetting_a_trigger_before_it_fires_cancels_it()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var (_, animator, _) = Rig.Actor(Fighter());
        animator.SetTrigger("attack");
        animator.ResetTrigger("attack");
        engine.RunFrames(5);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void A_trigger_no_transition_can_take_waits_set_until_one_can()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var (_, animator, _) = Rig.Actor(Fighter());
        animator.SetTrigger("attack");
        engine.RunFrames(1);
        Assert.True(animator.IsInState("Attack"));

        // Attack has no "attack" transition: the trigger stays until Idle takes it.
        animator.SetTrigger("attack");
        engine.RunFrames(1);
        Assert.True(animator.IsInState("Attack"));
        Assert.True(animator.GetBool("attack"));
        // Attack has run 0.2 s. These two frames finish it, pass through Idle and start it again,
        // so a time near 0.1 / 0.3 = 0.33 and a cleared trigger tell the second run from the
        // first.
        engine.RunFrames(2);
        Assert.True(animator.IsInState("Attack"));
        Assert.InRange(animator.NormalizedTime, 0f, 0.5f);
        Assert.False(animator.GetBool("attack"));
    }

    /// <summary>
    /// The order fixes the numbers the theory expects, from 1 for silver to 5 for blue.
    /// </summary>
    private static readonly string[] Skins = ["silver", "black", "red", "rain", "blue"];

    private static AnimatorController Hero()
    {
        var c = new AnimatorController("hero-skins");
        var plain = c.AddState("Plain", Rig.Hold("plain", 0f));
        for (var i = 0; i < Skins.Length; i++)
        {
            // Skin i writes i + 1 to the probe, so 0 is left to Plain. The state name is the
            // trigger with its first letter raised, silver giving Silver, and the theory's rows
            // must match both.
            var skin = Skins[i];
            c.AddTrigger(skin);
            var clip = new AnimationClip(skin, 1f, loop: true)
                .Add(AnimationBinding.Bind("", (Probe p, string? s) => p.Frame = s), Interpolation.Step, (0f, "hero-" + skin))
                .Add(ValueOfSkin, Interpolation.Step, (0f, i + 1f));
            c.AnyState.TransitionTo(c.AddState(char.ToUpperInvariant(skin[0]) + skin[1..], clip)).When(skin);
        }
        return c;
    }

    private static readonly AnimationBinding<float> ValueOfSkin = AnimationBinding.Bind("", (Probe p, float v) => p.Value = v);

    [Theory]
    [InlineData("silver", "Silver", 1f)]
    [InlineData("black", "Black", 2f)]
    [InlineData("red", "Red", 3f)]
    [InlineData("rain", "Rain", 4f)]
    [InlineData("blue", "Blue", 5f)]
    public void Each_skin_trigger_leads_from_any_state_to_its_own_skin(string trigger, string state, float index)
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var (_, animator, probe) = Rig.Actor(Hero());
        // Start from another skin, so the transition really is taken from any state.
        animator.SetTrigger(trigger == "black" ? "red" : "black");
        engine.RunFrames(2);

        animator.SetTrigger(trigger);
        engine.RunFrames(1);

        Assert.True(animator.IsInState(state));
        Assert.Equal("hero-" + trigger, probe.Frame);
        Assert.Equal(index, probe.Value);
        // Both triggers fired must have been spent by now.
        foreach (var skin in Skins) Assert.False(animator.GetBool(skin));
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.1f)]
    public void An_any_state_trigger_restarts_its_own_state_only_when_allowed(bool allowSelf, float expectedTime)
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var c = new AnimatorController("self");
        c.AddTrigger("go");
        // Idle has no clip and is only a place to start from, so the probe is written by Spin
        // alone.
        c.AddState("Idle");
        var spin = c.AddState("Spin", Rig.Ramp("spin", 1f, loop: true));
        c.AnyState.TransitionTo(spin).When("go").AllowSelf(allowSelf);
        var (_, animator, probe) = Rig.Actor(c);

        animator.SetTrigger("go");
        // Four frames put Spin at 0.4. The second trigger is then either not taken, letting the
        // time run on to 0.5, or restarts the clip, which ends that frame at 0.1.
        engine.RunFrames(4);
        animator.SetTrigger("go");
        engine.RunFrames(1);

        Assert.True(animator.IsInState("Spin"));
        Assert.Equal(expectedTime, animator.NormalizedTime, 3);
        Assert.Equal(expectedTime, probe.Value, 3);
        // A trigger that may not re-enter its own state is not thrown away; it stays set.
        Assert.Equal(!allowSelf, animator.GetBool("go"));
    }
}
