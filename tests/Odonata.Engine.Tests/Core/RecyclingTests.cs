/*
 * Tests templates that keep destroyed objects and hand them out again instead of building new
 * ones. ShotTemplate registers a typical bullet; a test instantiates it, alters it or lets it
 * touch things, ends its life, and instantiates again to see whether the same object returns and
 * in what state. EndLife supplies the frames a kept object must wait before reuse, and Generation
 * tells the lives of one object apart, starting at 0. Other tests cover graphs that cannot be
 * kept, parts that reset themselves, and the promise that steady reuse allocates nothing.
 */
using System.Numerics;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Core;

public class RecyclingTests
{
    /// <summary>Shared by a template's objects (a list held directly would stop the template being kept).</summary>
    private sealed class Notes
    {
        public readonly List<string> Lines = new();
    }

    /// <summary>A shot: fields set by its template, one changed while it lives, and a journal of what it hears.</summary>
    private sealed class Shot : Behaviour
    {
        public float _Speed;
        public int _Hits;
        public bool _Fading;
        public Vector3 _StartedAt;
        public Notes? Journal;
        /// <summary>
        /// These four counters belong to one life: they are put back to 0 on reuse, so a test can
        /// expect (1, 0) again after several lives.
        /// </summary>
        public int Enters;
        public int Exits;
        public int Visible;
        public int Invisible;

        /// <summary>
        /// Does nothing without a journal, which lets the tests that pass null run the same
        /// callbacks.
        /// </summary>
        private void Note(string what) => Journal?.Lines.Add(what);

        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start()
        {
            _StartedAt = Transform.Position;
            Note("Start");
        }
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
        protected override void OnTriggerEnter2D(Collider2D other) => Enters++;
        protected override void OnTriggerExit2D(Collider2D other) => Exits++;
        protected override void OnBecameVisible() => Visible++;
        protected override void OnBecameInvisible() => Invisible++;
    }

    private sealed class Zone : Behaviour
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Records which life of the other object was met. On exit the number is still that of the
        /// ending life, as the object is not yet reused when the contact closes.
        /// </summary>
        protected override void OnTriggerEnter2D(Collider2D other) => Heard.Add($"enter {other.GameObject.Generation}");
        protected override void OnTriggerExit2D(Collider2D other) => Heard.Add($"exit {other.GameObject.Generation}");
    }

    private static readonly Sprite Dot = new(new Texture(10, 10, "dot"));

    /// <summary>
    /// Trail must stay the first child and Hidden the second, because the tests reach them by
    /// index. With recycles set to false the same graph serves as the comparison case.
    /// </summary>
    private static Template ShotTemplate(Engine engine, Notes? journal, bool recycles = true)
    {
        var template = engine.Templates.Register("Bullets/Test", () =>
        {
            var root = new GameObject(engine, "Shot") { Tag = "bullet" };
            var sprite = root.AddComponent<SpriteRenderer>();
            sprite.Sprite = Dot;
            sprite.SortingOrder = 5;
            var body = root.AddComponent<Rigidbody2D>();
            body.BodyType = RigidbodyType2D.Kinematic;
            var circle = root.AddComponent<CircleCollider2D>();
            circle.Radius = 0.1f;
            circle.IsTrigger = true;
            var shot = root.AddComponent<Shot>();
            shot._Speed = 5f;
            shot.Journal = journal;
            var trail = new GameObject(engine, "Trail", root.Transform);
            trail.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
            var particles = trail.AddComponent<ParticleSystem>();
            // One burst of three with no steady rate and no loop, so the number of live particles
            // shows whether the system has started over.
            particles.Bursts.Add(new ParticleBurst(0f, 3));
            particles.RateOverTime = 0f;
            particles.Looping = false;
            var hidden = new GameObject(engine, "Hidden", root.Transform);
            hidden.SetActive(false);
            return root;
        });
        template.Recycles = recycles;
        return template;
    }

    /// <summary>Destroys <paramref name="obj"/> and runs until its template may hand it out again.</summary>
    private static void EndLife(TestEngine t, GameObject obj)
    {
        GameObject.Destroy(obj);
        // One frame carries out the destroy, but the object is not yet available then; the two
        // further frames complete the wait that another test below measures.
        t.RunFrames(3);
    }

    [Fact]
    public void A_kept_object_comes_back_exactly_as_its_template_built_it()
    {
        using var t = new TestEngine();
        var journal = new Notes();
        var template = ShotTemplate(t, journal);
        var first = t.Engine.Instantiate(template, new Vector3(1, 2, 0), null, null);
        t.RunFrames(2);
        var shot = first.GetComponent<Shot>()!;
        var sprite = first.GetComponent<SpriteRenderer>()!;
        var trail = first.Transform.GetChild(0);
        // A life that changes everything it can.
        shot._Speed = 9f;
        shot._Hits = 3;
        shot._Fading = true;
        shot.Enabled = false;
        sprite.Color = new Color(1, 0, 0, 0.5f);
        sprite.SortingOrder = 99;
        trail.LocalPosition = new Vector3(4, 4, 4);
        // The trail is switched off and also moved, so both its active state and its place have to
        // be restored along with the root.
        trail.GameObject.SetActive(false);
        first.Name = "Renamed";
        first.Tag = "Other";
        first.Transform.LocalScale = new Vector3(2, 2, 2);
        var oldId = first.InstanceId;
        // Takes an id later than the first object's. The reused object must exceed this one too,
        // which it could not do by keeping its old id.
        var between = new GameObject("between");
        EndLife(t, first);
        // Drops the first life's callbacks, so what is compared below comes from the second life
        // alone.
        journal.Lines.Clear();

        var second = t.Engine.Instantiate(template, new Vector3(-1, 0, 0), null, null);
        Assert.Same(first, second);
        Assert.Equal(1, second.Generation);
        Assert.False(second.IsDestroyed);
        Assert.True(second.InstanceId > between.InstanceId && second.InstanceId > oldId); // draws as the newest object
        Assert.Equal(("Shot", "bullet", Vector3.One), (second.Name, second.Tag, second.Transform.LocalScale));
        Assert.Same(second, GameObject.FindWithTag("bullet"));
        Assert.Equal(new Vector3(-1, 0, 0), second.Transform.Position);
        // _Speed returns to 5, which the builder assigned after adding the component, and not to
        // the class default of 0: the state restored is the one at the end of the build.
        Assert.Equal((5f, 0, false, true), (shot._Speed, shot._Hits, shot._Fading, shot.Enabled));
        Assert.Equal((Color.White, 5), (sprite.Color, sprite.SortingOrder));
        Assert.Equal(new Vector3(0, -0.2f, 0), trail.LocalPosition);
        Assert.True(trail.GameObject.ActiveInHierarchy);
        Assert.False(second.Transform.GetChild(1).GameObject.ActiveInHierarchy); // built inactive, stays so

        t.RunFrames(1);
        // The full opening sequence runs again although the component instance is the same, so
        // set-up code in Awake and Start can rely on running once per life.
        Assert.Equal(["Awake", "OnEnable", "Start"], journal.Lines);
        // Start reads the position passed to the second Instantiate, so placing the object comes
        // before Start.
        Assert.Equal(new Vector3(-1, 0, 0), shot._StartedAt);
        // The trail's burst plays again, from an empty system.
        Assert.Equal(3, trail.GameObject.GetComponent<ParticleSystem>()!.ParticleCount);
        t.AssertNoExceptions();
    }

    [Fact]
    public void Destroying_a_kept_object_sends_the_usual_callbacks_and_a_stale_reference_stays_dead()
    {
        using var t = new TestEngine();
        var journal = new Notes();
        var template = ShotTemplate(t, journal);
        var first = t.Engine.Instantiate(template, Vector3.Zero, null, null);
        t.RunFrames(1);
        // Tied to this life and not merely to the object. The variable first will point to the
        // live object again after reuse, so a plain reference cannot tell the two lives apart.
        var held = first.Ref();
        var shot = first.GetComponent<Shot>()!;
        // A delayed destroy asked for in the first life must not end the second.
        GameObject.Destroy(first, 0.2f);
        journal.Lines.Clear();
        GameObject.Destroy(first);
        Assert.True(first.IsDestroyed);
        Assert.False(first.Exists());
        Assert.Null(GameObject.FindWithTag("bullet"));
        t.RunFrames(3);
        // Each callback comes once, even though the object was destroyed twice, at once and with a
        // delay.
        Assert.Equal(["OnDisable", "OnDestroy"], journal.Lines);
        Assert.False(held.Exists);

        var second = t.Engine.Instantiate(template, Vector3.Zero, null, null);
        Assert.Same(first, second);
        Assert.False(held.Exists); // the old life's reference does not see the new life
        Assert.Null(held.Target);
        Assert.True(second.Ref().Exists);
        // Three frames used 0.05 s of the 0.2 s delay, so a leftover destroy would strike about
        // 0.15 s into this life; half a second runs well past that.
        t.RunFor(0.5);
        Assert.False(second.IsDestroyed);
        Assert.Equal(0, shot.RunningRoutineCount);
        t.AssertNoExceptions();
    }

    [Fact]
    public void Contacts_end_with_a_life_and_begin_again_in_the_next()
    {
        using var t = new TestEngine();
        var journal = new Notes();
        var template = ShotTemplate(t, journal);
        var zoneObj = new GameObject("zone");
        zoneObj.AddComponent<BoxCollider2D>().IsTrigger = true;
        var zone = zoneObj.AddComponent<Zone>();

        var first = t.Engine.Instantiate(template, Vector3.Zero, null, null);
        t.RunFrames(3);
        var shot = first.GetComponent<Shot>()!;
        Assert.Equal((1, 0), (shot.Enters, shot.Exits));
        EndLife(t, first);
        // The zone hears the end of the contact when the shot dies, just as it would for an object
        // that is not kept.
        Assert.Equal(["enter 0", "exit 0"], zone.Heard);

        var second = t.Engine.Instantiate(template, new Vector3(0.1f, 0, 0), null, null);
        Assert.Same(first, second);
        t.RunFrames(3);
        // A fresh enter on both sides; the shot never hears the end of its old life's contact.
        Assert.Equal(["enter 0", "exit 0", "enter 1"], zone.Heard);
        Assert.Equal((1, 0), (shot.Enters, shot.Exits));

        // Away from the zone in its next life: no contact at all.
        EndLife(t, second);
        var third = t.Engine.Instantiate(template, new Vector3(3, 0, 0), null, null);
        t.RunFrames(3);
        Assert.Same(first, third);
        // "exit 1" closes the second life; no "enter 2" follows, as the third life lies at x = 3,
        // out of reach.
        Assert.Equal(["enter 0", "exit 0", "enter 1", "exit 1"], zone.Heard);
        Assert.Equal((0, 0), (shot.Enters, shot.Exits));

        // Scaled up by its maker this life, out of reach at its old size: the shape is made anew and meets the zone.
        EndLife(t, third);
        // With radius 0.1 at x = 0.9 the circle reaches in to 0.8; scaled by 4 its radius is 0.4
        // and it reaches 0.5. A shape left over from an earlier life would miss the zone.
        var fourth = t.Engine.Instantiate(template, new Vector3(0.9f, 0, 0), null, null);
        fourth.Transform.LocalScale = new Vector3(4, 4, 1);
        t.RunFrames(3);
        Assert.Same(first, fourth);
        // The number jumps from 1 to 3 because generation 2 touched nothing.
        Assert.Equal(["enter 0", "exit 0", "enter 1", "exit 1", "enter 3"], zone.Heard);
        t.AssertNoExceptions();
    }

    [Fact]
    public void Visibility_callbacks_start_over_in_each_life()
    {
        using var f = new Rendering.RenderFixture();
        var journal = new Notes();
        var template = ShotTemplate(f.Engine, journal);
        var first = f.Engine.Instantiate(template, Vector3.Zero, null, null);
        f.Engine.RunFrames(2);
        var shot = first.GetComponent<Shot>()!;
        Assert.Equal((1, 0), (shot.Visible, shot.Invisible));
        GameObject.Destroy(first);
        f.Engine.RunFrames(3);

        var second = f.Engine.Instantiate(template, new Vector3(0.5f, 0, 0), null, null);
        Assert.Same(first, second);
        f.Engine.RunFrames(2);
        Assert.Equal((1, 0), (shot.Visible, shot.Invisible)); // in view again: visible, as a new one would be
        // Far above the view, so the one OnBecameInvisible of this life is due now.
        second.Transform.Position = new Vector3(0, 20, 0);
        f.Engine.RunFrames(2);
        Assert.Equal((1, 1), (shot.Visible, shot.Invisible));
        Assert.Equal(0, f.Engine.ExceptionCount);
    }

    /// <summary>
    /// Each text must match a case in the test's switch. One without a case would leave the graph
    /// unchanged, the object would be recycled, and the NotSame check would fail.
    /// </summary>
    public static TheoryData<string> Changes => new() { "child destroyed", "component destroyed", "component added", "child moved out" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_graph_changed_after_its_build_is_not_kept(string change)
    {
        using var t = new TestEngine();
        var template = ShotTemplate(t, null);
        var first = t.Engine.Instantiate(template, Vector3.Zero, null, null);
        t.RunFrames(1);
        switch (change)
        {
            case "child destroyed": GameObject.Destroy(first.Transform.GetChild(0).GameObject); break;
            case "component destroyed": GameObject.Destroy(first.GetComponent<SpriteRenderer>()); break;
            case "component added": first.AddComponent<Probe>(); break;
            case "child moved out": first.Transform.GetChild(0).SetParent(null); break;
        }
        // Lets a deferred destroy of the child or component finish first, so that the object ends
        // its life with its graph already changed.
        t.RunFrames(1);
        EndLife(t, first);
        var next = t.Engine.Instantiate(template, Vector3.Zero, null, null);
        Assert.NotSame(first, next);
        // Generation 0 marks a first life, so this object was newly built.
        Assert.Equal(0, next.Generation);
        t.AssertNoExceptions();
    }

    [Fact]
    public void A_kept_object_waits_a_whole_frame_and_step_and_is_never_handed_to_another_scene()
    {
        using var t = new TestEngine();
        var template = ShotTemplate(t, null);
        t.Engine.Scenes.Register("Other", _ => { });
        var first = t.Engine.Instantiate(template, Vector3.Zero, null, null);
        t.RunFrames(1);
        GameObject.Destroy(first);
        t.RunFrames(1);
        // Too soon: a new one is built.
        var early = t.Engine.Instantiate(template, Vector3.Zero, null, null);
        Assert.NotSame(first, early);
        // Makes three frames in all since the destroy, the same wait as in EndLife.
        t.RunFrames(2);
        Assert.Same(first, t.Engine.Instantiate(template, Vector3.Zero, null, null));

        GameObject.Destroy(early);
        t.RunFrames(3);
        // The one kept object is early; first was handed out again just above and is alive.
        Assert.Equal(1, template.KeptCount);
        t.Engine.Scenes.LoadScene("Other");
        t.RunFrames(3);
        // Changing scenes empties the store. Neither early, which was waiting, nor first, which
        // was alive in the old scene, is carried over.
        Assert.Equal(0, template.KeptCount);
        var fresh = t.Engine.Instantiate(template, Vector3.Zero, null, null);
        Assert.NotSame(early, fresh);
        Assert.Same(t.Engine.ActiveScene, fresh.Scene);
        t.AssertNoExceptions();
    }

    [Fact]
    public void Without_recycling_every_instantiation_builds_afresh()
    {
        using var t = new TestEngine();
        var template = ShotTemplate(t, null, recycles: false);
        var first = t.Engine.Instantiate(template, Vector3.Zero, null, null);
        EndLife(t, first);
        Assert.NotSame(first, t.Engine.Instantiate(template, Vector3.Zero, null, null));
        Assert.Equal(0, template.KeptCount);
    }

    private sealed class Hoarder : Behaviour
    {
        /// <summary>
        /// A container held directly: putting the field back would restore the reference but not
        /// the contents, so a reused object would still hold what its last life added.
        /// </summary>
        public List<int> _Seen = new();
    }

    [Fact]
    public void A_template_whose_parts_cannot_be_put_back_is_built_afresh_each_time()
    {
        using var t = new TestEngine();
        Log.ToStderr = false;
        var template = t.Engine.Templates.Register("Test/Hoarder", () =>
        {
            var obj = new GameObject(t.Engine, "Hoarder");
            obj.AddComponent<Hoarder>();
            return obj;
        });
        // Setting this does not guarantee reuse: the list in Hoarder rules it out, and the
        // template goes on building new objects.
        template.Recycles = true;
        var first = t.Engine.Instantiate(template, Vector3.Zero, null, null);
        first.GetComponent<Hoarder>()!._Seen.Add(1);
        EndLife(t, first);
        var next = t.Engine.Instantiate(template, Vector3.Zero, null, null);
        Assert.NotSame(first, next);
        Assert.Empty(next.GetComponent<Hoarder>()!._Seen);
        t.AssertNoExceptions();
    }

    /// <summary>Owns a container: puts it back itself.</summary>
    private sealed class Keeper : Behaviour, IReusable
    {
        /// <summary>
        /// The same kind of field that bars Hoarder from being kept; here IReusable makes the owner
        /// responsible for emptying it.
        /// </summary>
        private readonly Dictionary<int, int> _seen = new();
        public int SeenAtAwake = -1;
        public int Resets;

        public void See(int what) => _seen[what] = 1;

        /// <summary>
        /// Has to run before Awake of the next life, because Awake reads the size of the container.
        /// </summary>
        void IReusable.ResetForReuse()
        {
            Resets++;
            _seen.Clear();
        }

        protected override void Awake() => SeenAtAwake = _seen.Count;
    }

    [Fact]
    public void A_part_that_owns_a_container_empties_it_before_its_next_life_wakes()
    {
        using var t = new TestEngine();
        var template = t.Engine.Templates.Register("Test/Keeper", () =>
        {
            var obj = new GameObject(t.Engine, "Keeper");
            obj.AddComponent<Keeper>();
            return obj;
        });
        template.Recycles = true;
        var first = t.Engine.Instantiate(template, Vector3.Zero, null, null);
        var keeper = first.GetComponent<Keeper>()!;
        keeper.See(1);
        keeper.See(2);
        EndLife(t, first);
        var next = t.Engine.Instantiate(template, Vector3.Zero, null, null);
        Assert.Same(first, next);
        // One reuse gives one reset. Awake saw 0 entries; had it run before the reset it would
        // have seen the 2 added in the first life.
        Assert.Equal((1, 0), (keeper.Resets, keeper.SeenAtAwake));
        t.AssertNoExceptions();
    }

    /// <summary>
    /// Every field of the engine parts a recycled template may hold, and so every field their
    /// RestoreBuildState has been written for. A field added later fails here: put it back there, then list it here.
    /// </summary>
    public static TheoryData<Type, string> RestoredParts => new()
    {
        { typeof(SpriteRenderer), "<Blend>k__BackingField <Color>k__BackingField <FlipX>k__BackingField <FlipY>k__BackingField <IsVisible>k__BackingField <LightsBelow>k__BackingField <SkipClearCells>k__BackingField <Sprite>k__BackingField BoundsFrame CachedBounds Registered RegistrationSequence SortOrderCached SortZCached _bounds _boundsSprite _boundsVersion _sortingOrder" },
        { typeof(ParticleSystem), "<Blend>k__BackingField <BoxSize>k__BackingField <Bursts>k__BackingField <Color>k__BackingField <ColorOverLifetimeEnd>k__BackingField <ColorOverLifetimeStart>k__BackingField <ConeAngle>k__BackingField <Duration>k__BackingField <Gravity>k__BackingField <IsVisible>k__BackingField <Looping>k__BackingField <PlayOnAwake>k__BackingField <RateOverDistance>k__BackingField <RateOverTime>k__BackingField <Shape>k__BackingField <ShapeRadius>k__BackingField <ShapeScale>k__BackingField <SimulationSpace>k__BackingField <SizeOverLifetimeEnd>k__BackingField <SizeOverLifetimeStart>k__BackingField <Sprite>k__BackingField <StartColor>k__BackingField <StartLifetime>k__BackingField <StartSize>k__BackingField <StartSpeed>k__BackingField BoundsFrame CachedBounds Registered RegistrationSequence SortOrderCached SortZCached _awake _builtBursts _count _distanceAccumulator _emitting _hasLastPosition _lastEmitterPosition _maxParticles _particles _sortingOrder _time _timeAccumulator" },
        { typeof(Odonata.Engine.Audio.AudioSource), "<Clip>k__BackingField <PlayOnAwake>k__BackingField _loop _mixer _mute _oneShots _paused _pitch _voice _volume" },
        { typeof(Rigidbody2D), "Body Colliders Dirty HasMoveTarget Keeping ListIndex MassDirty MoveTarget MovedThisStep Parked PendingForce SyncedAngle SyncedPosition SyncedVersion System VelocityBeforeMove _angularVelocity _bodyType _gravityScale _mass _simulated _velocity" },
        { typeof(CircleCollider2D), "Attached Dirty Fixtures Host HostPose Id Keeping ListIndex Parked SeenScale SeenVersion System _bounciness _building _friction _isTrigger _offset _radius" },
    };

    [Theory]
    [MemberData(nameof(RestoredParts))]
    public void Every_field_of_a_restored_engine_part_is_accounted_for(Type type, string fields)
    {
        var found = new List<string>();
        // Climbs from the type to just below Component and asks each level for its own fields.
        // Reflection leaves out private fields of base types when asked on the derived type, and
        // DeclaredOnly keeps inherited ones from being listed twice.
        for (var t = type; t != typeof(Component); t = t.BaseType!)
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                found.Add(f.Name);
        // Ordinal order puts "<" before capitals, capitals before "_", and "_" before small
        // letters. A name added to the expected text must be placed by that order or the strings
        // differ.
        found.Sort(StringComparer.Ordinal);
        Assert.Equal(fields, string.Join(" ", found));
    }

    private sealed class Tally : Behaviour
    {
        public int Enters;
        public int Exits;
        protected override void OnTriggerEnter2D(Collider2D other) => Enters++;
        protected override void OnTriggerExit2D(Collider2D other) => Exits++;
    }

    /// <summary>
    /// Fires a recycled shot about every 0.05 s. With each living 0.4 s, around eight are alive at
    /// once, so the template soon holds enough objects to serve the gun without building more.
    /// </summary>
    private sealed class Gun : Behaviour
    {
        public Template? Shot;
        public int Fired;
        private float _next;

        protected override void Update()
        {
            _next -= GameObject.Engine.Clock.FrameDelta;
            // A countdown that starts at 0, so the first Update fires at once.
            if (_next > 0f) return;
            _next = 0.05f;
            // Steps through five places, x from -0.6 to 0.6 by 0.3: shot 7 has 7 % 5 = 2 and
            // starts at 0. All lie inside the 2 by 1 zone centred at y = -3, so each life opens a
            // contact.
            var shot = GameObject.Engine.Instantiate(Shot!, new Vector3(Fired % 5 * 0.3f - 0.6f, -3f, 0), null, null);
            GameObject.Destroy(shot, 0.4f);
            Fired++;
        }
    }

    [Fact]
    public void Steady_fire_of_a_recycled_template_allocates_nothing()
    {
        using var t = new TestEngine();
        var template = ShotTemplate(t, null);
        // Shots fly into a zone: contacts begin and end in every life.
        var zoneObj = new GameObject("zone");
        zoneObj.Transform.Position = new Vector3(0, -3, 0);
        var box = zoneObj.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(2, 1);
        var tally = zoneObj.AddComponent<Tally>();
        var gun = new GameObject("gun").AddComponent<Gun>();
        gun.Shot = template;
        // Warm-up: the first shots must be built, die and wait before reuse can begin, and that
        // building must not fall in the measured frames.
        t.RunFor(3);
        // A shot built anew instead of reused would show up here as an allocation, and so would
        // one made on the path of contacts, delayed destroys or callbacks.
        Assert.Equal(0, Allocations.Fewest(() => t.RunFrames(240)));
        // Guards against an empty success: 3 s of warm-up and 240 frames (4 s) leave room for
        // about 140 shots, so zero allocations were measured while the gun was really firing.
        Assert.True(gun.Fired > 100);
        Assert.True(tally.Enters > 100 && tally.Exits > 100);
        // The upper bound shows that the store settles and does not grow with the number of shots
        // fired.
        Assert.InRange(template.KeptCount, 1, 12);
        t.AssertNoExceptions();
    }
}
