/*
 * Pins down the life of objects, components, scenes and systems: when callbacks run, what is
 * deferred to the end of a frame, and what takes effect at once. Most tests build objects
 * directly, attach a Probe that counts or journals its callbacks, step the engine by frames or
 * seconds, and then compare counts or journal order. Scene tests register builders first and start
 * one by name, since objects of a scene come into being when its builder runs. The last class
 * covers engine systems, which are made on first request.
 */
using Odonata.Engine;

namespace Odonata.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_come_in_order_and_start_waits_for_the_first_update()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var b = new GameObject("b");
        var p = new Probe { Journal = journal, Label = "b" };
        b.AddComponent(p);
        // Awake and OnEnable run inside AddComponent, before any frame has passed; Start is held
        // back for the first frame.
        Assert.Equal(new[] { "b.Awake", "b.OnEnable" }, journal);

        t.RunFrames(1);
        Assert.Equal("b.Start", journal[2]);
        Assert.Contains("b.Update", journal);
        Assert.Contains("b.LateUpdate", journal);
        Assert.True(journal.IndexOf("b.Update") < journal.IndexOf("b.LateUpdate"));

        p.Enabled = false;
        // Disabling raises OnDisable inside the setter, so no frame is needed before this check.
        Assert.Equal("b.OnDisable", journal[^1]);
        GameObject.Destroy(b);
        Assert.Equal("b.OnDisable", journal[^1]); // deferred to the frame's end
        t.RunFrames(1);
        Assert.Equal("b.OnDestroy", journal[^1]);
        Assert.Equal(1, journal.Count(s => s == "b.OnDisable")); // never disabled twice
        t.AssertNoExceptions();
    }

    private sealed class Configured : Behaviour
    {
        public int Speed;
        /// <summary>
        /// The -1 marks a callback that has not run, which keeps it apart from a Speed read as its
        /// default 0.
        /// </summary>
        public int SpeedAtStart = -1;
        public int SpeedAtAwake = -1;
        protected override void Awake() => SpeedAtAwake = Speed;
        protected override void Start() => SpeedAtStart = Speed;
    }

    [Fact]
    public void A_template_configured_in_the_same_frame_is_configured_before_start()
    {
        using var t = new TestEngine();
        var template = t.Engine.Templates.Register("Test/Thing", () =>
        {
            var o = new GameObject("Thing");
            o.AddComponent<Configured>();
            new GameObject("Child", o.Transform).AddComponent<Probe>();
            return o;
        });
        // Instantiate wakes the graph before it returns, so Awake reads Speed 0, while the 7 set
        // afterwards is in place when Start runs in the next frame.
        var made = GameObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 0), System.Numerics.Quaternion.Identity);
        var c = made.GetComponent<Configured>()!;
        Assert.Equal(0, c.SpeedAtAwake);
        c.Speed = 7;
        t.RunFrames(1);
        Assert.Equal(7, c.SpeedAtStart);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), made.Transform.Position);
    }

    private sealed class SeesSibling : Behaviour
    {
        public bool SawChildProbe;
        protected override void Awake() => SawChildProbe = GameObject.Find("Child")?.GetComponent<Probe>() is not null;
    }

    [Fact]
    public void Objects_built_together_see_each_other_when_they_wake()
    {
        using var t = new TestEngine();
        var template = t.Engine.Templates.Register("Test/Pair", () =>
        {
            var o = new GameObject("Parent");
            // Added while no child exists yet. If components woke as they were added, Find would
            // return null here; waking has to wait until the builder has returned the whole graph.
            o.AddComponent<SeesSibling>();
            new GameObject("Child", o.Transform).AddComponent<Probe>();
            return o;
        });
        var made = GameObject.Instantiate(template);
        Assert.True(made.GetComponent<SeesSibling>()!.SawChildProbe);
    }

    /// <summary>
    /// Sixty frames make one real second, and a fixed step is 0.02 s of game time, so the count is
    /// 50 times the scale. At scale 10 a single frame owes about 8.3 steps, more than the five of
    /// the long-frame test below, because the limit there is on real frame time and not on the
    /// number of steps.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 50)]
    [InlineData(10f, 500)]
    public void Fixed_updates_per_real_second_follow_the_time_scale(float scale, int expected)
    {
        using var t = new TestEngine();
        var probe = new GameObject("p").AddComponent<Probe>();
        t.RunFrames(1);
        // The warm-up frame may have run fixed steps and has run one Update; the first are
        // subtracted through this baseline, the second through the -1 below.
        var before = probe.FixedUpdates;
        t.Engine.Clock.TimeScale = scale;
        t.RunFrames(60); // one real second at 60 frames a second
        Assert.Equal(expected, probe.FixedUpdates - before);
        Assert.Equal(60, probe.Updates - 1);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_capped_number_of_fixed_steps()
    {
        using var t = new TestEngine(frameSeconds: 5.0);
        var probe = new GameObject("p").AddComponent<Probe>();
        t.RunFrames(1);
        // Real frame time is clamped to 0.1 s, so one frame owes five steps, not 250.
        Assert.Equal(5, probe.FixedUpdates);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_activated_and_only_enabled_components_get_onenable()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        // Switched off before the child is built, so components added beneath it stay asleep and
        // the journal remains empty.
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        child.AddComponent(new Probe { Journal = journal, Label = "on" });
        child.AddComponent(new Probe { Journal = journal, Label = "off", Enabled = false });
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        // A disabled component still gets Awake when its object first becomes active; OnEnable and
        // Start are withheld from it. Each component finishes its own callbacks before the next
        // one begins.
        Assert.Equal(new[] { "on.Awake", "on.OnEnable", "off.Awake" }, journal);
        t.RunFrames(1);
        Assert.DoesNotContain("off.Start", journal);

        parent.SetActive(false);
        Assert.Equal("on.OnDisable", journal[^1]);
        // "off" was never enabled, so it has no OnDisable to receive and the count stays at one.
        Assert.Equal(1, journal.Count(s => s.EndsWith("OnDisable", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroy_is_deferred_but_lookups_forget_the_object_at_once()
    {
        using var t = new TestEngine();
        var parent = new GameObject("Spawner");
        var enemy = new GameObject("Fly", parent.Transform);
        var kid = new GameObject("Wing", enemy.Transform);
        var journal = new List<string>();
        kid.AddComponent(new Probe { Journal = journal, Label = "wing" });
        t.RunFrames(1);

        Assert.Same(enemy, GameObject.Find("Fly"));
        // Find also accepts a path from a root object, with names separated by slashes.
        Assert.Same(kid, GameObject.Find("Spawner/Fly/Wing"));
        GameObject.Destroy(enemy);
        Assert.Null(GameObject.Find("Fly"));
        Assert.Null(GameObject.Find("Wing"));
        // Destroying a parent marks its descendants in the same call, although their OnDestroy
        // waits for the end of the frame.
        Assert.True(kid.IsDestroyed);
        Assert.Equal(1, parent.Transform.ChildCount); // still in the hierarchy until the frame ends
        Assert.DoesNotContain("wing.OnDestroy", journal);

        t.RunFrames(1);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Contains("wing.OnDestroy", journal);
        // Spawner alone is left: Fly and its child Wing have both gone from the count.
        Assert.Equal(1, t.Engine.LiveObjectCount);
    }

    [Fact]
    public void Delayed_destroy_waits_game_time_and_component_destroy_removes_only_that_component()
    {
        using var t = new TestEngine();
        var obj = new GameObject("o");
        var probe = obj.AddComponent<Probe>();
        var other = obj.AddComponent<Configured>();
        GameObject.Destroy(other);
        // GetComponent forgets the component at once; the Components list is checked after the
        // frame in which the removal is carried out.
        Assert.Null(obj.GetComponent<Configured>());
        t.RunFrames(1);
        Assert.Single(obj.Components);

        GameObject.Destroy(obj, 0.5f);
        // Stops 0.05 s short of the 0.5 s delay, and the next run ends 0.05 s past it, so each
        // check has about three frames of slack.
        t.RunFor(0.45);
        Assert.False(obj.IsDestroyed);
        t.RunFor(0.1);
        Assert.True(obj.IsDestroyed);
        Assert.True(probe.IsDestroyed);
    }

    [Fact]
    public void Find_sees_active_objects_only_in_creation_order()
    {
        using var t = new TestEngine();
        var first = new GameObject("Dragonfly");
        var second = new GameObject("Dragonfly");
        Assert.Same(first, GameObject.Find("Dragonfly"));
        first.SetActive(false);
        Assert.Same(second, GameObject.Find("Dragonfly"));
        second.Name = "Other";
        Assert.Null(GameObject.Find("Dragonfly"));
        first.SetActive(true);
        // Being reactivated later than its twin does not move it back: the search follows creation
        // order, so the older object wins again.
        Assert.Same(first, GameObject.Find("Dragonfly"));
        first.Tag = "Player";
        Assert.Same(first, GameObject.FindWithTag("Player"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void A_throwing_behaviour_is_reported_once_counted_every_time_and_the_frame_goes_on()
    {
        using var t = new TestEngine();
        // Ten frames with one throw in each.
        t.ExpectExceptions(10);
        new GameObject("bad").AddComponent<Thrower>();
        var good = new GameObject("good").AddComponent<Probe>();
        t.RunFrames(10);
        Assert.Equal(10, t.Engine.ExceptionCount);
        // The ten failures are identical, so their message is kept once while ExceptionCount goes
        // on rising.
        Assert.Single(t.Engine.ExceptionMessages);
        Assert.Contains("Thrower on 'bad'", t.Engine.ExceptionMessages[0]);
        // The probe gets its Update in each of the ten frames, though the object made before it
        // throws in all of them.
        Assert.Equal(10, good.Updates);
    }

    [Fact]
    public void Switching_scenes_destroys_everything_of_the_old_scene()
    {
        using var t = new TestEngine();
        var journal = new List<string>();
        t.Engine.Scenes.Register("A", _ =>
        {
            var root = new GameObject("RootA");
            new GameObject("ChildA", root.Transform).AddComponent(new Probe { Journal = journal, Label = "a" });
        });
        t.Engine.Scenes.Register("B", _ => new GameObject("RootB").AddComponent(new Probe { Journal = journal, Label = "b" }));
        t.Engine.Scenes.Start("A");
        t.RunFrames(2);
        var survivor = GameObject.Find("ChildA")!.GetComponent<Probe>()!;
        // Due far later than this test runs, so a pending count of 0 at the end means the call was
        // dropped with its owner and did not simply fire.
        survivor.Invoke(nameof(Probe.Ping), 5f);

        SceneManager.LoadScene("B");
        Assert.Equal("A", t.Engine.ActiveScene.Name); // at the end of the frame
        t.RunFrames(1);
        Assert.Equal("B", t.Engine.ActiveScene.Name);
        Assert.Null(GameObject.Find("RootA"));
        Assert.Contains("a.OnDestroy", journal);
        Assert.Equal(1, t.Engine.LiveObjectCount);
        Assert.Equal(0, t.Engine.PendingCallCount);
        // Both scenes write to one journal, which makes the order visible: the old scene is torn
        // down before the new one's objects wake.
        Assert.True(journal.IndexOf("a.OnDestroy") < journal.IndexOf("b.Awake"));
    }

    [Fact]
    public void An_asynchronous_load_switches_a_few_frames_later_with_rising_progress()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("A", _ => new GameObject("a"));
        t.Engine.Scenes.Register("B", _ => new GameObject("b"));
        t.Engine.Scenes.Start("A");
        var load = SceneManager.LoadSceneAsync("B");
        var progress = new List<float>();
        while (!load.IsDone)
        {
            progress.Add(load.Progress);
            t.RunFrames(1);
            // Bounds the loop: a load that never completes fails on the tenth pass instead of
            // hanging the run.
            Assert.True(progress.Count < 10);
        }
        Assert.Equal("B", t.Engine.ActiveScene.Name);
        Assert.True(progress.Count > 1);
        // Comparing the samples with their sorted copy demands that progress does not fall; equal
        // neighbours are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
    }

    [Fact]
    public void Loading_an_unknown_template_returns_nothing_and_logs_one_line()
    {
        using var t = new TestEngine();
        using var log = new LogCapture("Enemys/NothingHere");
        Assert.Null(Templates.Load("Enemys/NothingHere"));
        Assert.Null(Templates.Load("Enemys/NothingHere"));
        // The second load misses as well but adds no line, so a template asked for in a loop
        // cannot flood the log.
        Assert.Single(log.Lines);
    }
}

public class EngineSystemTests
{
    private sealed class Late : EngineSystem
    {
        public int Draws;
        protected internal override void PrepareDraw() => Draws++;
    }

    private sealed class Spawner : EngineSystem
    {
        /// <summary>
        /// Makes Late on the first call, while the engine is in the middle of a phase; later calls
        /// return the same instance.
        /// </summary>
        protected internal override void BeforeUpdate() => Engine.GetSystem<Late>();
    }

    [Fact]
    public void A_system_made_during_a_phase_joins_without_breaking_the_frame()
    {
        using var t = new TestEngine();
        t.Engine.GetSystem<Spawner>();
        t.RunFrames(3);
        t.AssertNoExceptions();
        // Three draws in three frames: Late was made in the first frame's BeforeUpdate and already
        // took part in that frame's PrepareDraw.
        Assert.Equal(3, t.Engine.GetSystem<Late>().Draws);
    }
}
