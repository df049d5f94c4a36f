/*
 * Checks that contacts, queries and body attachment follow when parts of an object are switched
 * off, removed or replaced while the simulation runs. Contact logs on both sides of a pair show
 * which enter and exit events each change causes. Each change is followed by a short run before
 * the logs are read, and the counts add up over the whole test. The last test does the same for a
 * whole scene, reading the physics world's own collider and pair counts.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;

namespace Odonata.Engine.Tests.Physics;

public class SwitchingTests
{
    public enum Switch
    {
        Simulated,
        Collider,
        Object,
    }

    /// <summary>
    /// Each way acts on a different level: the body, the collider alone, or the whole object with
    /// its log.
    /// </summary>
    private static void Set(Switch how, GameObject player, bool on)
    {
        switch (how)
        {
            case Switch.Simulated: player.GetComponent<Rigidbody2D>()!.Simulated = on; break;
            case Switch.Collider: player.GetComponent<Collider2D>()!.Enabled = on; break;
            case Switch.Object: player.SetActive(on); break;
        }
    }

    [Theory]
    [InlineData(Switch.Simulated)]
    [InlineData(Switch.Collider)]
    [InlineData(Switch.Object)]
    public void Switched_off_makes_no_contacts_and_answers_no_queries_and_switched_on_again_it_does(Switch how)
    {
        using var t = new TestEngine();
        var player = Build.Object("player", Vector2.Zero, BodyKind.Kinematic);
        var playerCollider = Build.Circle(player, 0.5f, trigger: true);
        var playerLog = Build.Log(player);
        // The centres are 0.6 apart and the radii add up to 1, so the pair overlaps from the start
        // and only the switch can keep it silent.
        var pickup = Build.Object("pickup", new Vector2(0.6f, 0));
        Build.Circle(pickup, 0.5f);
        var pickupLog = Build.Log(pickup);

        Set(how, player, false);
        t.RunFor(0.2);
        Assert.Empty(playerLog.Events);
        Assert.Empty(pickupLog.Events);
        // The point is 0.3 from the player's centre and 0.9 from the pickup's, so only the player
        // could answer.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-0.3f, 0)));

        Set(how, player, true);
        t.RunFor(0.1);
        Assert.Equal(1, playerLog.Count("TriggerEnter"));
        Assert.Equal(1, pickupLog.Count("TriggerEnter", playerCollider));
        Assert.Same(playerCollider, Physics2D.OverlapPoint(new Vector2(-0.3f, 0)));

        // Off while touching: the other side always hears the exit; an object switched off hears nothing.
        Set(how, player, false);
        t.RunFor(0.1);
        Assert.Equal(1, pickupLog.Count("TriggerExit", playerCollider));
        Assert.Equal(how == Switch.Object ? 0 : 1, playerLog.Count("TriggerExit"));

        Set(how, player, true);
        t.RunFor(0.1);
        // One more enter on top of the first shows that switching on again counts as a new touch.
        Assert.Equal(2, playerLog.Count("TriggerEnter"));
        Assert.Equal(2, pickupLog.Count("TriggerEnter"));
        t.AssertNoExceptions();
    }

    [Fact]
    public void Removing_the_body_turns_its_colliders_static_and_adding_one_takes_them_back()
    {
        using var t = new TestEngine();
        var crate = Build.Object("crate", Vector2.Zero, BodyKind.Dynamic);
        var box = Build.Box(crate, Vector2.One);
        var rb = crate.GetComponent<Rigidbody2D>()!;
        var ball = Build.Object("ball", new Vector2(0, 3), BodyKind.Dynamic);
        Build.Circle(ball, 0.5f);
        // The probe lies wholly inside the crate's box and stays there, so any exit it hears comes
        // from the crate being rebuilt, not from movement.
        var probe = Build.Object("probe", new Vector2(0.2f, 0), BodyKind.Kinematic);
        Build.Circle(probe, 0.1f, trigger: true);
        var probeLog = Build.Log(probe);
        t.RunFor(0.1);
        Assert.Same(rb, box.AttachedRigidbody);
        Assert.Equal(1, probeLog.Count("TriggerEnter", box));

        // Only the body is destroyed; the object and its box live on.
        GameObject.Destroy(rb);
        t.RunFor(0.1);
        Assert.Null(box.AttachedRigidbody);
        // Still there as a static collider: the probe never lost it.
        Assert.Equal(1, probeLog.Count("TriggerEnter", box));
        Assert.Equal(0, probeLog.Count("TriggerExit"));

        // Static now, the crate holds the falling ball up.
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 1f;
        t.RunFor(1.5);
        // The crate's top at 0.5 plus the ball's radius of 0.5 gives a resting height of 1.
        Assert.InRange(ball.Transform.Position.Y, 0.95f, 1.1f);
        // Exact equality, because a static collider must not yield at all under the ball.
        Assert.Equal(0f, crate.Transform.Position.Y);

        var again = crate.AddComponent<Rigidbody2D>();
        again.GravityScale = 0f;
        t.RunFor(0.1);
        // The same collider instance must pick up the new body, not stay loose or keep the
        // destroyed one.
        Assert.Same(again, box.AttachedRigidbody);
        t.AssertNoExceptions();
    }

    [Fact]
    public void A_scene_switch_leaves_nothing_of_the_old_world_and_the_new_scene_simulates_afresh()
    {
        using var t = new TestEngine();
        var logs = new List<ContactLog>();
        // Runs once for each scene loaded and appends a log, so logs[0] belongs to scene A and
        // logs[1] to scene B.
        void Pair(Scene _)
        {
            var a = Build.Object("a", Vector2.Zero, BodyKind.Kinematic);
            Build.Circle(a, 0.5f, trigger: true);
            logs.Add(Build.Log(a));
            Build.Circle(Build.Object("b", new Vector2(0.5f, 0)), 0.5f);
        }
        t.Engine.Scenes.Register("A", Pair);
        t.Engine.Scenes.Register("B", Pair);
        t.Engine.Scenes.Start("A");
        t.RunFor(0.1);
        Assert.Equal(1, logs[0].Count("TriggerEnter"));

        SceneManager.LoadScene("B");
        t.RunFor(0.2);
        Assert.Equal(new[] { "TriggerEnter" }, logs[0].Events.Select(e => e.Kind)); // gone with its scene, unheard
        Assert.Equal(new[] { "TriggerEnter" }, logs[1].Events.Select(e => e.Kind));
        // Leftovers of scene A would make this 4 colliders, and 2 touching pairs below.
        Assert.Equal(2, Build.Physics(t).ColliderCount);
        Assert.Equal(1, Build.Physics(t).TouchingPairCount);
        t.AssertNoExceptions();
    }
}
