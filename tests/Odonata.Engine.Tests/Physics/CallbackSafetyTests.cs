/*
 * Checks that contact callbacks may destroy, disable, move or spawn objects, or throw, while
 * contacts are being delivered. Each test builds a small scene through Build, hooks
 * ContactLog.OnEnter or adds a throwing behaviour, runs the engine for a while and then reads the
 * logs. Enter and exit counts, together with the step numbers in the logs, show when a change took
 * effect. Bodies get a gravity scale of zero here, so movement comes from TransformMover or a
 * callback.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;

namespace Odonata.Engine.Tests.Physics;

public class CallbackSafetyTests
{
    public enum Reaction
    {
        DestroyOther,
        DeactivateOther,
        DisableOwnCollider,
        SwitchOffOtherBody,
        TeleportOther,
    }

    /// <summary>
    /// Switching off the other body dereferences AttachedRigidbody, so the other collider must
    /// belong to one; the prey has a kinematic body. Disabling the own collider instead acts on the
    /// listener's side.
    /// </summary>
    private static void React(Reaction how, ContactLog self, Collider2D other)
    {
        switch (how)
        {
            case Reaction.DestroyOther: GameObject.Destroy(other.GameObject); break;
            case Reaction.DeactivateOther: other.GameObject.SetActive(false); break;
            case Reaction.DisableOwnCollider: self.GetComponent<Collider2D>()!.Enabled = false; break;
            case Reaction.SwitchOffOtherBody: other.AttachedRigidbody!.Simulated = false; break;
            case Reaction.TeleportOther: other.Transform.Position = new Vector3(50, 0, 0); break;
        }
    }

    /// <summary>
    /// The flag tells whether the prey hears the exit. A destroyed or deactivated prey hears none,
    /// while in the other three cases its object stays active and gets the exit like the hunter
    /// does.
    /// </summary>
    [Theory]
    [InlineData(Reaction.DestroyOther, false)]
    [InlineData(Reaction.DeactivateOther, false)]
    [InlineData(Reaction.DisableOwnCollider, true)]
    [InlineData(Reaction.SwitchOffOtherBody, true)]
    [InlineData(Reaction.TeleportOther, true)]
    public void Changes_made_in_an_enter_callback_apply_after_the_step_with_one_enter_and_a_clean_exit(Reaction how, bool otherHearsExit)
    {
        using var t = new TestEngine();
        var hunter = Build.Object("hunter", Vector2.Zero, BodyKind.Kinematic);
        Build.Circle(hunter, 0.5f, trigger: true);
        var hunterLog = Build.Log(hunter);
        var reacted = 0;
        hunterLog.OnEnter = (self, other) =>
        {
            // The post-increment lets only the first enter react but keeps counting later ones, so
            // the check for exactly 1 also rules out a second enter.
            if (reacted++ == 0) React(how, self, other);
        };
        // Two radii of 0.5 reach 1.0 and the centres are 0.6 apart, so the pair overlaps from the
        // first step without moving.
        var prey = Build.Object("prey", new Vector2(0.6f, 0), BodyKind.Kinematic);
        Build.Circle(prey, 0.5f);
        var preyLog = Build.Log(prey);

        t.RunFor(0.05);
        Assert.Equal(1, reacted);
        // This step's news reaches both sides, whatever the first callback did, unless the other was switched off.
        var preyEnters = how == Reaction.DeactivateOther ? 0 : 1;
        Assert.Equal(preyEnters, preyLog.Count("TriggerEnter"));

        t.RunFor(0.5);
        Assert.Equal(1, hunterLog.Count("TriggerEnter"));
        Assert.Equal(1, hunterLog.Count("TriggerExit"));
        // The reaction does not end the contact inside the step that reported it; the following
        // step finds the pair gone and reports the exit.
        Assert.Equal(hunterLog.StepOf("TriggerEnter") + 1, hunterLog.StepOf("TriggerExit")); // with the very next step
        Assert.Equal(preyEnters, preyLog.Count("TriggerEnter"));
        Assert.Equal(otherHearsExit ? 1 : 0, preyLog.Count("TriggerExit"));
        Assert.Equal(0, Build.Physics(t).TouchingPairCount);
        t.AssertNoExceptions();
    }

    [Fact]
    public void A_beam_that_destroys_what_it_touches_hits_each_target_once()
    {
        using var t = new TestEngine();
        var beam = Build.Object("beam", new Vector2(-2, 0), BodyKind.Kinematic);
        Build.Box(beam, new Vector2(0.5f, 4), trigger: true);
        beam.AddComponent<TransformMover>().Step = new Vector2(0.15f, 0);
        var beamLog = Build.Log(beam);
        beamLog.OnEnter = (_, other) => GameObject.Destroy(other.GameObject);
        // The targets stand at x 0, 1.5 and 3 and y -1, 0 and 1, all within the beam's half height
        // of 2. At 0.15 a step the beam passes them one after another.
        var targets = Enumerable.Range(0, 3).Select(i =>
        {
            var o = Build.Object($"target{i}", new Vector2(i * 1.5f, i - 1f));
            Build.Circle(o, 0.4f);
            return Build.Log(o);
        }).ToList();

        t.RunFor(2.0);
        Assert.Equal(3, beamLog.Count("TriggerEnter"));
        Assert.Equal(3, beamLog.Count("TriggerExit"));
        foreach (var target in targets)
        {
            Assert.True(target.GameObject.IsDestroyed);
            // The beam gets an enter and an exit per target, but a destroyed target must not be
            // called again, so its log ends at the enter. The log's list stays readable after its
            // object is destroyed.
            Assert.Equal(new[] { "TriggerEnter" }, target.Events.Select(e => e.Kind));
        }
        Assert.Equal(1, t.Engine.LiveObjectCount);
        Assert.Equal(1, Build.Physics(t).ColliderCount);
        t.AssertNoExceptions();
    }

    [Fact]
    public void A_body_spawned_in_a_callback_joins_the_next_step_and_makes_its_own_contacts()
    {
        using var t = new TestEngine();
        var shot = Build.Object("shot", new Vector2(-1.5f, 0), BodyKind.Kinematic);
        Build.Circle(shot, 0.2f, trigger: true);
        shot.AddComponent<TransformMover>().Step = new Vector2(0.1f, 0);
        var shotLog = Build.Log(shot);
        ContactLog? sparkLog = null;
        shotLog.OnEnter = (self, other) =>
        {
            // The shot flies on through the spark, which is a trigger too, and that enter calls
            // this hook again. Without the guard a second spark would be spawned and replace the
            // log under test.
            if (sparkLog is not null) return;
            var spark = Build.Object("spark", other.Transform.Position.XY(), BodyKind.Kinematic);
            Build.Circle(spark, 0.3f, trigger: true);
            sparkLog = Build.Log(spark);
        };
        var wall = Build.Object("wall", Vector2.Zero);
        var wallCollider = Build.Box(wall, new Vector2(1, 3));
        var wallLog = Build.Log(wall);

        t.RunFor(0.5);
        Assert.NotNull(sparkLog);
        Assert.Equal(1, shotLog.Count("TriggerEnter", wallCollider));
        Assert.Equal(1, sparkLog!.Count("TriggerEnter", wallCollider));
        // One enter comes from the shot and one from the spark, which appears at the wall's centre
        // and so overlaps it at once.
        Assert.Equal(2, wallLog.Count("TriggerEnter"));
        Assert.True(sparkLog.StepOf("TriggerEnter") > shotLog.StepOf("TriggerEnter")); // not inside the spawning step
        t.AssertNoExceptions();
    }

    private sealed class Clumsy : Behaviour
    {
        protected override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("clumsy");
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_other_listeners_still_hear()
    {
        using var t = new TestEngine();
        t.ExpectExceptions(1);
        var a = Build.Object("a", Vector2.Zero, BodyKind.Kinematic);
        Build.Circle(a, 0.5f, trigger: true);
        // The throwing behaviour sits on the same object as the log, so the log's single enter
        // shows that the exception did not cut off delivery to it.
        a.AddComponent<Clumsy>();
        var log = Build.Log(a);
        var b = Build.Object("b", new Vector2(0.5f, 0));
        Build.Circle(b, 0.5f);

        t.RunFor(0.1);
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Equal(1, t.Engine.ExceptionCount);
        Assert.Contains("OnTriggerEnter2D", t.Engine.ExceptionMessages[0]);
    }
}
