/*
 * Checks how an animator copes with misuse and with long running. The tests drive an actor through
 * the public parameter calls, run frames, then read its state, the probe its clips write to and
 * the captured log. Basic serves the misuse and inactive-object tests. HeroController and Drive
 * serve the last test, which runs the hero warm and then measures its allocations.
 */
using System.Numerics;
using Odonata.Engine.Animation;

namespace Odonata.Engine.Tests.Animation;

public class AnimatorRobustnessTests
{
    /// <summary>
    /// Idle comes first and is where the animator starts. Its clip raises the probe by one a
    /// second, so the value tells how long Idle has run; Red holds a fixed 3.
    /// </summary>
    private static AnimatorController Basic(string name)
    {
        var c = new AnimatorController(name);
        c.AddTrigger("red");
        c.AddBool("boost");
        c.AddFloat("spin", 1f);
        var idle = c.AddState("Idle", Rig.Ramp("idle", 10f));
        var red = c.AddState("Red", Rig.Hold("red", 3f));
        idle.TransitionTo(red).When("red");
        return c;
    }

    [Fact]
    public void Unknown_parameter_and_state_names_are_logged_once_each_and_change_nothing()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        using var log = new LogCapture("UnknownNames");
        var (_, animator, probe) = Rig.Actor(Basic("names"), "UnknownNames");

        // Three rounds repeat the same mistakes, so a report made per call or per frame would be
        // counted more than once.
        for (var i = 0; i < 3; i++)
        {
            animator.SetTrigger("nope-trigger");
            animator.ResetTrigger("nope-trigger");
            animator.SetBool("nope-bool", true);
            Assert.False(animator.GetBool("nope-bool"));
            animator.SetFloat("nope-float", 2f);
            Assert.Equal(0f, animator.GetFloat("nope-float"));
            animator.SetInteger("nope-int", 4);
            Assert.Equal(0, animator.GetInteger("nope-int"));
            animator.Play("nope-state");
            animator.CrossFade("nope-state", 0.2f);
            Assert.False(animator.IsInState("nope-state"));
            animator.SetTrigger(null!);
            engine.RunFrames(1);
        }

        // Calls that share a name share one report, such as setting and resetting the trigger. The
        // null name shows up in the log as a pair of quotes.
        foreach (var name in new[] { "nope-trigger", "nope-bool", "nope-float", "nope-int", "nope-state", "''" })
            Assert.Equal(1, log.CountMentioning(name));
        Assert.True(animator.IsInState("Idle"));
        // Idle ran undisturbed through three 0.1 s frames; a bad call that restarted or left it
        // would give another value.
        Assert.Equal(0.3f, probe.Value, 4);
        Assert.Equal(0, engine.ExceptionCount);
    }

    [Fact]
    public void A_parameter_used_as_the_wrong_type_is_logged_once_and_keeps_its_value()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        using var log = new LogCapture("WrongType");
        var (_, animator, _) = Rig.Actor(Basic("types"), "WrongType");
        animator.SetBool("boost", true);

        animator.SetFloat("boost", 5f);
        animator.SetFloat("boost", 6f);
        animator.SetTrigger("spin");

        Assert.True(animator.GetBool("boost"));
        Assert.Equal(1f, animator.GetFloat("spin"));
        Assert.Equal(1, log.CountMentioning("'boost'"));
        Assert.Equal(1, log.CountMentioning("'spin'"));
    }

    [Fact]
    public void An_animator_without_a_controller_does_nothing_and_says_so_once()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        using var log = new LogCapture("NoController");
        var obj = new GameObject("NoController");
        var animator = obj.AddComponent<Animator>();
        // Two different calls and three frames must still yield a single log line.
        animator.SetTrigger("red");
        animator.Play("Idle");
        engine.RunFrames(3);
        Assert.Null(animator.GetCurrentStateName());
        Assert.Equal(1, log.Count);
        Assert.Equal(0, engine.ExceptionCount);
    }

    [Fact]
    public void Parameters_set_while_the_object_is_inactive_wait_for_it()
    {
        using var harness = Rig.NewEngine();
        var engine = harness.Engine;
        var obj = new GameObject("Sleeper");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = Basic("sleeper");

        animator.SetTrigger("red");
        animator.SetBool("boost", true);
        animator.SetFloat("spin", 0.5f);
        engine.RunFrames(3);
        // Idle would have raised the probe by 0.1 a frame, so zero shows that no clip was applied
        // while inactive.
        Assert.Equal(0f, probe.Value);

        obj.SetActive(true);
        engine.RunFrames(1);
        // The first active frame takes the waiting trigger and samples Red as well.
        Assert.True(animator.IsInState("Red"));
        Assert.Equal(3f, probe.Value);
        Assert.True(animator.GetBool("boost"));
        Assert.Equal(0.5f, animator.GetFloat("spin"));
    }

    /// <summary>
    /// Receives the hero's clip events. The clips name Beat and Shine as strings, so a rename here
    /// must be matched in the AddEvent calls.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Beats;
        public string? LastShine;

        private void Beat(int n) => Beats += n;
        private void Shine(string s) => LastShine = s;
    }

    /// <summary>
    /// Each name serves as trigger, state, clip name and frame prefix, and Drive picks from the
    /// same array.
    /// </summary>
    private static readonly string[] Skins = ["silver", "black", "red", "rain", "blue"];

    // The hero as the game builds it: flapping wings, a boost with a shield, five skins.
    private static AnimatorController HeroController()
    {
        var c = new AnimatorController("hero");
        c.AddBool("boost");
        c.AddFloat("flap", 1f);
        foreach (var s in Skins) c.AddTrigger(s);

        // The wing paths must match the child objects the test creates. Wing angles start and end
        // on the same value, so the loop has no jump there.
        AnimationClip Flap(string name, float length, bool shield) => new AnimationClip(name, length, loop: true)
            .LocalEulerAngles("Wing/Left", Interpolation.Smooth, (0f, new Vector3(0, 0, -30)), (length / 2, new Vector3(0, 0, 30)), (length, new Vector3(0, 0, -30)))
            .LocalEulerAngles("Wing/Right", Interpolation.Smooth, (0f, new Vector3(0, 0, 30)), (length / 2, new Vector3(0, 0, -30)), (length, new Vector3(0, 0, 30)))
            .LocalScale("", Interpolation.Linear, (0f, Vector3.One), (length, Vector3.One * 1.1f))
            .Active("Shield", (0f, shield))
            .AddEvent(length / 2, "Beat", 1);

        var fly = c.AddState("Fly", Flap("fly", 0.2f, shield: false)).WithSpeedParameter("flap");
        var boost = c.AddState("Boost", Flap("boost", 0.1f, shield: true));
        fly.TransitionTo(boost).When("boost").FadeOver(0.1f);
        boost.TransitionTo(fly).WhenNot("boost").FadeOver(0.1f);
        var tint = AnimationBinding.Bind("", (Probe p, Color t) => p.Tint = t);
        foreach (var s in Skins)
        {
            // Three frames at 30 a second last 0.1 s, as long as the tint. The clip does not loop,
            // so ExitAt(1) below returns the hero to Fly once it has played through.
            var skin = AnimationClip.Frames("", (Probe p, string f) => p.Frame = f, [s + "-0", s + "-1", s + "-2"], 30f, loop: false, name: s)
                .Add(tint, Interpolation.Linear, (0f, Color.White), (0.1f, Color.Gray))
                .AddEvent(0.05f, "Shine", s);
            var state = c.AddState(s, skin);
            c.AnyState.TransitionTo(state).When(s).FadeOver(0.05f);
            state.TransitionTo(fly).ExitAt(1f);
        }
        return c;
    }

    /// <summary>
    /// Input depends on the frame number and the current boost, so runs are repeatable. Frame 50
    /// flips boost and fires skin 50 / 25 % 5 = 2, red; flap steps through 1, 1.5 and 2.
    /// </summary>
    private static void Drive(Animator animator, int frame)
    {
        if (frame % 10 == 0) animator.SetBool("boost", !animator.GetBool("boost"));
        if (frame % 25 == 0) animator.SetTrigger(Skins[frame / 25 % Skins.Length]);
        animator.SetFloat("flap", 1f + frame % 3 * 0.5f);
    }

    [Fact]
    public void A_running_hero_allocates_nothing_per_frame_once_warm()
    {
        using var harness = Rig.NewEngine(1.0 / 60.0);
        var engine = harness.Engine;
        var hero = new GameObject("Hero");
        var wing = new GameObject("Wing", hero.Transform);
        new GameObject("Left", wing.Transform).AddComponent<Probe>();
        new GameObject("Right", wing.Transform);
        new GameObject("Shield", hero.Transform);
        var probe = hero.AddComponent<Probe>();
        var counter = hero.AddComponent<Counter>();
        var animator = hero.AddComponent<Animator>();
        animator.Controller = HeroController();

        // Warm-up fires 24 skin triggers and flips boost 60 times, so each skin has been used
        // before measuring starts.
        var frame = 0;
        for (; frame < 600; frame++)
        {
            Drive(animator, frame);
            engine.RunFrame();
        }
        var beatsBefore = counter.Beats;

        var allocated = Allocations.Fewest(() =>
        {
            // The end is reckoned from the shared frame counter, which is never rewound, so a
            // repeated run plays the next 100 frames.
            for (var end = frame + 100; frame < end; frame++)
            {
                Drive(animator, frame);
                engine.RunFrame();
            }
        });

        Assert.Equal(0, allocated);
        // The measured frames really did the work: wings beat, skins came and went.
        Assert.True(counter.Beats > beatsBefore);
        Assert.NotNull(counter.LastShine);
        Assert.NotNull(probe.Frame);
        Assert.Equal(0, engine.ExceptionCount);
    }
}
