/*
 * Exercises calls scheduled by method name on a behaviour: when they fire, how they repeat, and
 * what ends them. Make builds a Caller on a new object and runs one frame, after which a test
 * schedules Fire or Tick by name and advances the clock. Fire logs the game time of each call and
 * Tick counts its own, so the tests read results from those two fields. The second class repeats
 * the lookup for a method that a base class declares.
 */
using Odonata.Engine;

namespace Odonata.Engine.Tests.Core;

public class InvokeTests
{
    private sealed class Caller : Behaviour
    {
        public readonly List<double> FiredAt = new();
        public int Repeats;

        /// <summary>
        /// Private, so the tests must name it with the string "Fire"; renaming it breaks them at
        /// run time, not at compile time.
        /// </summary>
        private void Fire() => FiredAt.Add(GameObject.Engine.Clock.GameTime);

        public void Tick()
        {
            Repeats++;
            if (Repeats == 3) CancelInvoke(nameof(Tick));
        }
    }

    private static Caller Make(TestEngine t)
    {
        var c = new GameObject("c").AddComponent<Caller>();
        t.RunFrames(1);
        return c;
    }

    [Fact]
    public void An_invoke_runs_once_after_its_delay_of_game_time()
    {
        using var t = new TestEngine();
        var c = Make(t);
        var start = t.Engine.Clock.GameTime;
        var call = c.Invoke("Fire", 2f);
        Assert.True(c.IsInvoking("Fire"));
        t.RunFor(1.9);
        Assert.Empty(c.FiredAt);
        t.RunFor(0.2);
        Assert.Single(c.FiredAt);
        // The call fires on the first frame at or past its due time, so it may come up to 1/60 s
        // late; 1e-6 absorbs rounding.
        Assert.InRange(c.FiredAt[0] - start, 2.0 - 1e-6, 2.0 + 1.0 / 60 + 1e-6);
        Assert.Equal(ScheduledCallState.Complete, call.State);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void Cancelling_by_name_all_or_from_inside_the_call()
    {
        using var t = new TestEngine();
        var c = Make(t);
        c.Invoke("Fire", 0.5f);
        c.Invoke("Fire", 0.7f);
        // One cancel by name removes both pending calls, the 0.5 s and the 0.7 s one.
        c.CancelInvoke("Fire");
        // Tick cancels itself on its third run, near 0.3 s; the 2 s that follow would otherwise
        // fit about twenty.
        c.InvokeRepeating(nameof(Caller.Tick), 0.1f, 0.1f);
        t.RunFor(2);
        Assert.Empty(c.FiredAt);
        Assert.Equal(3, c.Repeats);

        c.Invoke("Fire", 0.2f);
        c.CancelInvoke();
        t.RunFor(1);
        Assert.Empty(c.FiredAt);
    }

    [Fact]
    public void Invokes_stop_with_the_clock_and_die_with_their_owner()
    {
        using var t = new TestEngine();
        var c = Make(t);
        t.Engine.Clock.TimeScale = 0f;
        c.Invoke("Fire", 0.1f);
        // Two real seconds pass, yet the 0.1 s delay does not shrink while game time stands still.
        t.RunFrames(120);
        Assert.Empty(c.FiredAt);
        t.Engine.Clock.TimeScale = 1f;
        t.RunFor(0.2);
        Assert.Single(c.FiredAt);

        c.Invoke("Fire", 0.1f);
        GameObject.Destroy(c.GameObject);
        t.RunFor(0.5);
        Assert.Single(c.FiredAt);
    }

    [Fact]
    public void An_unknown_method_name_is_logged_and_harmless()
    {
        using var t = new TestEngine();
        var c = Make(t);
        c.Invoke("NoSuchMethod", 0.1f);
        t.RunFor(0.5);
        t.AssertNoExceptions();
    }
}

public class InvokeInheritanceTests
{
    private class Base : Behaviour
    {
        public int Calls;
        private void Fire() => Calls++;
    }

    private sealed class Derived : Base
    {
    }

    [Fact]
    public void A_private_method_of_a_base_class_can_be_invoked_by_name()
    {
        using var t = new TestEngine();
        var d = new GameObject("d").AddComponent<Derived>();
        // Reflection on a derived type does not return private methods of its base, so a lookup by
        // name has to visit Base itself.
        d.Invoke("Fire", 0.1f);
        t.RunFor(0.3);
        Assert.Equal(1, d.Calls);
    }
}
