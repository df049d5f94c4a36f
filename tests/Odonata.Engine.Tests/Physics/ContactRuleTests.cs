/*
 * Pins down which pairs of colliders report contacts, to whom, and how often. The data tables vary
 * the body kind and the trigger flag on both sides, and the tests place or move the objects, run
 * some fixed steps and count the events in each ContactLog. A contact needs a body on at least one
 * side, and a solid one needs a dynamic body. A collider on a child object counts as part of its
 * parent's body.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;

namespace Odonata.Engine.Tests.Physics;

public class ContactRuleTests
{
    /// <summary>
    /// Each body kind is tried once on the shot, which holds the trigger, and once on the enemy,
    /// which is solid. The contact must come out the same whichever side has the body.
    /// </summary>
    public static TheoryData<BodyKind, bool> MovingTriggerCases => new()
    {
        { BodyKind.Dynamic, true }, { BodyKind.Dynamic, false },
        { BodyKind.Kinematic, true }, { BodyKind.Kinematic, false },
        { BodyKind.Static, true }, { BodyKind.Static, false },
    };

    [Theory]
    [MemberData(nameof(MovingTriggerCases))]
    public void Transform_moved_objects_cross_a_trigger_once_with_one_enter_and_one_exit_for_every_behaviour(BodyKind kind, bool bodyOnTriggerSide)
    {
        using var t = new TestEngine();
        // Only one of the two objects gets a body; the other is a bare collider moved by its
        // transform.
        var shot = Build.Object("shot", new Vector2(-3, 0), bodyOnTriggerSide ? kind : BodyKind.None);
        var shotCollider = Build.Circle(shot, 0.25f, trigger: true);
        shot.AddComponent<TransformMover>().Step = new Vector2(0.1f, 0);
        var enemy = Build.Object("enemy", new Vector2(0, 0), bodyOnTriggerSide ? BodyKind.None : kind);
        var enemyCollider = Build.Box(enemy, new Vector2(1, 1));
        enemy.AddComponent<TransformMover>().Step = new Vector2(-0.02f, 0);
        // Two logs on each object show that a contact reaches each behaviour on it, not just the
        // first one found.
        var shotLogs = new[] { Build.Log(shot), Build.Log(shot) };
        var enemyLogs = new[] { Build.Log(enemy), Build.Log(enemy) };
        shotLogs[1].Enabled = false; // disabled behaviours hear contacts too
        enemyLogs[1].Enabled = false;

        // The gap closes by 0.12 a step, from 3 down to the touching distance of 0.75 (0.25 + 0.5)
        // in about 19 steps. Half a second is 25 steps, by which time the centres meet.
        t.RunFor(0.5); // the shot is inside the enemy by now
        foreach (var log in shotLogs)
        {
            Assert.Equal(1, log.Count("TriggerEnter", enemyCollider));
            Assert.Equal(0, log.Count("TriggerExit"));
        }
        foreach (var log in enemyLogs) Assert.Equal(1, log.Count("TriggerEnter", shotCollider));

        t.RunFor(2.0); // and well out the other side
        foreach (var log in shotLogs.Concat(enemyLogs))
        {
            // Comparing the whole sequence, not just counts, also catches a repeated enter, an
            // exit before the enter and any collision event.
            Assert.Equal(new[] { "TriggerEnter", "TriggerExit" }, log.Events.Select(e => e.Kind));
        }
        Assert.Equal(0, Build.Physics(t).TouchingPairCount);
        t.AssertNoExceptions();
    }

    [Fact]
    public void Colliders_without_any_body_never_touch_even_when_moved_through_each_other()
    {
        using var t = new TestEngine();
        var a = Build.Object("a", new Vector2(-2, 0));
        Build.Circle(a, 0.5f, trigger: true);
        // Fifty steps of 0.1 carry this object from x -2 to 3, right through the other, so an
        // overlap does occur and is still not reported.
        a.AddComponent<TransformMover>().Step = new Vector2(0.1f, 0);
        var b = Build.Object("b", Vector2.Zero);
        Build.Circle(b, 0.5f, trigger: true);
        var logA = Build.Log(a);
        var logB = Build.Log(b);

        t.RunFor(1.0);
        Assert.Empty(logA.Events);
        Assert.Empty(logB.Events);
        Assert.Equal(0, Build.Physics(t).TouchingPairCount);
    }

    /// <summary>
    /// Each row gives body kind and trigger flag for A, then the same for B, then the family of
    /// callbacks expected. Static bodies count as a body for triggers, even against each other, but
    /// do not make solid contacts on their own.
    /// </summary>
    public static TheoryData<BodyKind, bool, BodyKind, bool, string> PairRules => new()
    {
        // No body anywhere: nothing.
        { BodyKind.None, true, BodyKind.None, true, "none" },
        { BodyKind.None, false, BodyKind.None, false, "none" },
        // Solid pairs need a dynamic body on one side.
        { BodyKind.Dynamic, false, BodyKind.None, false, "collision" },
        { BodyKind.Dynamic, false, BodyKind.Dynamic, false, "collision" },
        { BodyKind.Kinematic, false, BodyKind.Dynamic, false, "collision" },
        { BodyKind.Static, false, BodyKind.Dynamic, false, "collision" },
        { BodyKind.Kinematic, false, BodyKind.None, false, "none" },
        { BodyKind.Kinematic, false, BodyKind.Kinematic, false, "none" },
        { BodyKind.Kinematic, false, BodyKind.Static, false, "none" },
        { BodyKind.Static, false, BodyKind.None, false, "none" },
        // A trigger needs a body of any kind on either side.
        { BodyKind.Dynamic, true, BodyKind.Dynamic, false, "trigger" },
        { BodyKind.Dynamic, true, BodyKind.None, false, "trigger" },
        { BodyKind.Kinematic, true, BodyKind.None, false, "trigger" },
        { BodyKind.Kinematic, true, BodyKind.Kinematic, true, "trigger" },
        { BodyKind.Static, true, BodyKind.None, true, "trigger" },
        { BodyKind.Static, false, BodyKind.Static, true, "trigger" },
        { BodyKind.None, true, BodyKind.Kinematic, false, "trigger" },
    };

    [Theory]
    [MemberData(nameof(PairRules))]
    public void Which_overlapping_pairs_make_contacts(BodyKind kindA, bool triggerA, BodyKind kindB, bool triggerB, string expected)
    {
        using var t = new TestEngine();
        var a = Build.Object("a", Vector2.Zero, kindA);
        Build.Circle(a, 0.5f, triggerA);
        // The centres are 0.6 apart and the radii add up to 1.0, so the rule alone decides whether
        // a contact is made.
        var b = Build.Object("b", new Vector2(0.6f, 0), kindB);
        Build.Circle(b, 0.5f, triggerB);
        var logA = Build.Log(a);
        var logB = Build.Log(b);

        t.RunFor(0.2);
        var triggers = expected == "trigger" ? 1 : 0;
        var collisions = expected == "collision" ? 1 : 0;
        // Both families are checked on both sides, so a trigger pair must raise no collision, a
        // solid pair no trigger, and a "none" pair neither.
        foreach (var log in new[] { logA, logB })
        {
            Assert.Equal(triggers, log.Count("TriggerEnter"));
            Assert.Equal(collisions, log.Count("CollisionEnter"));
        }
        t.AssertNoExceptions();
    }

    [Fact]
    public void A_collider_on_a_child_rides_the_parents_body_and_both_objects_hear_its_contacts()
    {
        using var t = new TestEngine();
        var ship = Build.Object("ship", new Vector2(-3, 0), BodyKind.Kinematic);
        var wing = new GameObject("wing", ship.Transform);
        // The position is local to the ship, which puts the wing at (-3, 2) in the world, 3 units
        // from the mine and out of reach.
        wing.Transform.LocalPosition = new Vector3(0, 2, 0);
        var wingCollider = Build.Circle(wing, 0.3f, trigger: true);
        var shipLog = Build.Log(ship);
        var wingLog = Build.Log(wing);
        var mine = Build.Object("mine", new Vector2(0, 2));
        Build.Circle(mine, 0.3f);
        var mineLog = Build.Log(mine);

        t.RunFor(0.1);
        // The wing has no body of its own, so its collider attaches to the one on its parent.
        Assert.Same(ship.GetComponent<Rigidbody2D>(), wingCollider.AttachedRigidbody);
        Assert.Empty(mineLog.Events);

        ship.Transform.Position = new Vector3(0, 0, 0); // the wing lands on the mine
        t.RunFor(0.1);
        // The ship has no collider, so this enter can only come from the wing through the shared
        // body. The mine, in turn, is told of the wing's collider and not of the ship.
        Assert.Equal(1, shipLog.Count("TriggerEnter"));
        Assert.Equal(1, wingLog.Count("TriggerEnter"));
        Assert.Equal(1, mineLog.Count("TriggerEnter", wingCollider));
    }
}
