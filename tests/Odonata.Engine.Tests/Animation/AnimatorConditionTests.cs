/*
 * Checks how parameters of type bool, float, int and trigger drive transitions between two states.
 * A test declares its parameters, adds the states, links them with conditions, and builds an actor
 * from the finished controller. It then sets parameters on the animator and runs frames before it
 * looks at the state. The state added first is the one the animator starts in, so the order of the
 * AddState calls matters.
 */
using Odonata.Engine.Animation;

namespace Odonata.Engine.Tests.Animation;

public class AnimatorConditionTests
{
    [Fact]
    public void A_bool_condition_switches_both_ways()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var c = new AnimatorController("bool");
        c.AddBool("flying");
        var walk = c.AddState("Walk", Rig.Hold("walk", 1f));
        var fly = c.AddState("Fly", Rig.Hold("fly", 2f));
        walk.TransitionTo(fly).When("flying");
        fly.TransitionTo(walk).WhenNot("flying");
        var (_, animator, probe) = Rig.Actor(c);

        // "flying" was declared without a value and starts false, so two frames leave the animator
        // in Walk.
        engine.RunFrames(2);
        Assert.True(animator.IsInState("Walk"));
        animator.SetBool("flying", true);
        engine.RunFrames(1);
        Assert.True(animator.IsInState("Fly"));
        // Walk holds 1 and Fly holds 2, so the probe shows that the new state's pose was written
        // in the frame of the switch.
        Assert.Equal(2f, probe.Value);
        // A bool is a state, not an event: it stays true and keeps the animator where it is.
        engine.RunFrames(3);
        Assert.True(animator.IsInState("Fly"));
        Assert.True(animator.GetBool("flying"));
        animator.SetBool("flying", false);
        engine.RunFrames(1);
        Assert.True(animator.IsInState("Walk"));
        Assert.Equal(1f, probe.Value);
    }

    // Idle -> Run above 0.5, Run -> Idle below 0.1: the thresholds are strict.
    [Theory]
    [InlineData(false, 0.6f, "Run")]
    [InlineData(false, 0.5f, "Idle")]
    [InlineData(false, -3f, "Idle")]
    [InlineData(true, 0.05f, "Idle")]
    [InlineData(true, 0.1f, "Run")]
    [InlineData(true, 0.3f, "Run")]
    public void Float_conditions_compare_strictly_greater_and_less(bool startRunning, float speed, string expected)
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var c = new AnimatorController("float");
        c.AddFloat("speed");
        var idle = c.AddState("Idle");
        var run = c.AddState("Run");
        idle.TransitionTo(run).WhenGreater("speed", 0.5f);
        run.TransitionTo(idle).WhenLess("speed", 0.1f);
        var (_, animator, _) = Rig.Actor(c);
        // Run can only be entered above 0.5, so these cases first pass through it at speed 1 and
        // then apply the speed under test.
        if (startRunning)
        {
            animator.SetFloat("speed", 1f);
            engine.RunFrames(1);
            Assert.True(animator.IsInState("Run"));
        }

        animator.SetFloat("speed", speed);
        // Between the thresholds neither transition applies and the state stays put: 0.3 keeps Run
        // running, and exactly 0.1 does too, because it is not less than 0.1.
        engine.RunFrames(2);

        Assert.True(animator.IsInState(expected));
        Assert.Equal(speed, animator.GetFloat("speed"));
    }

    [Theory]
    [InlineData(2, "Idle")]
    [InlineData(3, "Boss")]
    [InlineData(4, "Idle")]
    public void Int_conditions_test_equality(int stage, string expected)
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var c = new AnimatorController("int");
        c.AddInt("stage", 1);
        var idle = c.AddState("Idle");
        var boss = c.AddState("Boss");
        idle.TransitionTo(boss).WhenEquals("stage", 3);
        boss.TransitionTo(idle).WhenNotEquals("stage", 3);
        var (_, animator, _) = Rig.Actor(c);
        // The starting value comes from the declaration in the controller, before anything is set
        // on the animator.
        Assert.Equal(1, animator.GetInteger("stage"));

        // Goes to Boss first in all three cases, then applies the value under test. 2 and 4
        // satisfy the "not equal" way back to Idle, while 3 stays in Boss.
        animator.SetInteger("stage", 3);
        engine.RunFrames(1);
        Assert.True(animator.IsInState("Boss"));
        animator.SetInteger("stage", stage);
        engine.RunFrames(1);

        Assert.True(animator.IsInState(expected));
    }

    [Fact]
    public void Every_condition_must_hold_and_a_blocked_trigger_is_not_used_up()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var c = new AnimatorController("and");
        c.AddTrigger("fire");
        c.AddBool("armed");
        c.AddInt("ammo", 0);
        var idle = c.AddState("Idle");
        var shoot = c.AddState("Shoot");
        // Chained conditions must all hold at once. When accepts a trigger as well as a bool.
        idle.TransitionTo(shoot).When("fire").When("armed").WhenGreater("ammo", 0);
        var (_, animator, _) = Rig.Actor(c);

        animator.SetTrigger("fire");
        animator.SetBool("armed", true);
        engine.RunFrames(2);
        Assert.True(animator.IsInState("Idle"));
        // GetBool also reads triggers. This one is still set after two frames, because ammo = 0 is
        // not greater than 0 and the transition was not taken.
        Assert.True(animator.GetBool("fire"));

        animator.SetInteger("ammo", 1);
        engine.RunFrames(1);
        Assert.True(animator.IsInState("Shoot"));
        // Taking the transition resets the trigger but leaves the bool, so "armed" would still
        // count for a later shot and "fire" would have to be set again.
        Assert.False(animator.GetBool("fire"));
        Assert.True(animator.GetBool("armed"));
    }
}
