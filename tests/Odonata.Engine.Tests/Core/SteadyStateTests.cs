/*
 * Guards the engine's steady state against garbage: frames full of updates, routines and repeating
 * calls, and lookups by component or tag, must allocate nothing. Each test first builds its
 * objects, then measures the repeated work through Allocations.Fewest. It also checks the results,
 * since work that never ran would allocate nothing too.
 */
using Odonata.Engine;

namespace Odonata.Engine.Tests.Core;

public class CoreSteadyStateTests
{
    private sealed class Busy : Behaviour
    {
        public int Ticks;
        protected override void Start()
        {
            StartRoutine(Loop());
            // Tick is invoked by name, so it has no direct caller. Calls fall at 0.1, 0.35, 0.6 s
            // and so on, which makes twelve by 2.85 s.
            InvokeRepeating(nameof(Tick), 0.1f, 0.25f);
        }

        protected override void Update() => Transform.Translate(0.001f, 0f, 0f);
        protected override void FixedUpdate() => Transform.Rotate(0f, 0f, 1f);

        private void Tick() => Ticks++;

        /// <summary>
        /// Goes through four kinds of wait in turn, so the measured frames cover filing and
        /// resuming each of them.
        /// </summary>
        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.3f);
                yield return Wait.Frame;
                yield return Wait.FixedStep;
                yield return Wait.EndOfFrame;
            }
        }
    }

    [Fact]
    public void A_steady_frame_of_updates_routines_and_delayed_calls_allocates_nothing()
    {
        using var t = new TestEngine();
        var parent = new GameObject("parent");
        var busy = new List<Busy>();
        for (var i = 0; i < 200; i++) busy.Add(new GameObject($"o{i}", parent.Transform).AddComponent<Busy>());
        // Lets Start and the first rounds of every routine and repeating call happen before
        // measuring, since they may allocate once.
        t.RunFor(3);
        Assert.Equal(0, Allocations.Fewest(() => t.RunFrames(240)));
        Assert.All(busy, b => Assert.True(b.Ticks > 10));
        t.AssertNoExceptions();
    }

    [Fact]
    public void Finding_a_component_down_the_tree_allocates_nothing()
    {
        using var t = new TestEngine();
        var root = new GameObject("root");
        var middle = new GameObject("middle", root.Transform);
        new GameObject("side", root.Transform);
        // Two levels below the root, beside a branch that has no Busy, so the search has to go
        // past direct children.
        var deep = new GameObject("deep", middle.Transform).AddComponent<Busy>();
        var found = (Busy?)null;

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 100; i++) found = root.GetComponentInChildren<Busy>();
        }));
        Assert.Same(deep, found);
    }

    [Fact]
    public void Looking_up_by_tag_and_down_the_tree_into_a_kept_list_allocates_nothing()
    {
        using var t = new TestEngine();
        var root = new GameObject("root") { Tag = "Enemy" };
        var child = new GameObject("child", root.Transform) { Tag = "Enemy" };
        var hidden = new GameObject("hidden") { Tag = "Enemy" };
        hidden.SetActive(false);
        root.AddComponent<Busy>();
        child.AddComponent<Busy>();
        // Starts with a stale entry that is also inactive, so it must be gone after the lookup.
        var tagged = new List<GameObject> { hidden };
        var below = new List<Busy>();
        // The first fill grows both lists to the size they need, so the measured calls can reuse
        // that space.
        GameObject.FindGameObjectsWithTag("Enemy", tagged);
        root.GetComponentsInChildren(below);

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                GameObject.FindGameObjectsWithTag("Enemy", tagged);
                root.GetComponentsInChildren(below);
            }
        }));
        // Cleared first, active objects only, in the order the overloads that make a list give.
        Assert.Equal(GameObject.FindGameObjectsWithTag("Enemy"), tagged);
        Assert.Equal([root, child], tagged);
        Assert.Equal(root.GetComponentsInChildren<Busy>(), below);
        Assert.Equal(2, below.Count);
    }
}
