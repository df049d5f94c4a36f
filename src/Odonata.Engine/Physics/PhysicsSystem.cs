using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Odonata.Engine.Physics;

/// <summary>
/// The physics world of one engine. How our body kinds sit on the solver:
/// <list type="bullet">
/// <item>Every <see cref="Rigidbody2D"/> is a dynamic body in a world without gravity or sleep: the
/// solver only makes contacts when one side is dynamic, and a sleeping or kinematic body would stop
/// reporting triggers. Gravity is applied here, per body, with its scale.</item>
/// <item>Kinematic and static bodies get no spin inertia and an enormous mass, and their velocity is
/// reset before each step, so contacts cannot move them.</item>
/// <item>Colliders without a body are fixtures of one shared static body, in world coordinates.</item>
/// <item>Which pairs may touch is decided when the solver proposes a pair: a trigger pair always (the
/// shared static body never pairs with itself, so one side has a body); a solid pair only with a
/// dynamic body on one side. Anything else never becomes a contact.</item>
/// <item>Trigger fixtures are not solver sensors (the solver's sensor test allocates); a contact with a
/// trigger on either side is switched off before every solve, so it is reported but pushes nothing.</item>
/// </list>
/// Changes to components are queued and applied before the next step or query, never while the
/// solver runs. Contacts are compared step to step per collider pair, and the differences are
/// delivered after the step as enter and exit callbacks.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    /// <summary>Longer moves in one step are teleports; the solver caps travel at two metres a step.</summary>
    private const float MaxSweep = 1.9f;

    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<SpringJoint2D> _joints = new();
    private readonly List<Rigidbody2D> _dirtyBodies = new();
    private readonly List<Collider2D> _dirtyColliders = new();
    private readonly List<Rigidbody2D> _massDirty = new();

    private Dictionary<ColliderPair, PairState> _touching = new();
    private Dictionary<ColliderPair, PairState> _touchingNext = new();
    private readonly Dictionary<ColliderPair, Vector2> _approach = new();
    private readonly List<ContactEvent> _enters = new();
    private readonly List<ContactEvent> _exits = new();
    private readonly List<Component> _receivers = new();

    private readonly CollisionFilterDelegate _filter;
    private readonly BeginContactDelegate _begin;
    private readonly PreSolveDelegate _preSolve;
    private readonly QueryReportFixtureDelegate _pointQuery;
    private readonly QueryReportFixtureDelegate _circleQuery;
    private readonly RayCastReportFixtureDelegate _rayQuery;
    private readonly CircleShape _queryCircle = new(1f, 0f);

    private ABody _probe = null!;
    private bool _flushing;

    // Query scratch.
    private AVector2 _queryPoint;
    private ATransform _queryTransform;
    private Collider2D? _queryBest;
    private List<Collider2D>? _queryAll;
    private Fixture? _rayFixture;
    private AVector2 _rayPoint;
    private AVector2 _rayNormal;
    private float _rayFraction;

    public PhysicsSystem()
    {
        _filter = MayTouch;
        _begin = OnBeginContact;
        _preSolve = OnPreSolve;
        _pointQuery = PointQuery;
        _circleQuery = CircleQuery;
        _rayQuery = RayQuery;
        CreateWorld();
    }

    public override int Order => -100;

    /// <summary>Applied to dynamic bodies times their gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public bool QueriesHitTriggers { get; set; } = true;

    internal World World { get; private set; } = null!;

    /// <summary>Carries every collider that has no rigid body; never moves.</summary>
    internal ABody StaticBody { get; private set; } = null!;

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Collider pairs touching after the last step.</summary>
    public int TouchingPairCount => _touching.Count;

    /// <summary>Wall time from the start of the last step to the end of its contact delivery: syncing, solving, writing back, callbacks.</summary>
    public double LastStepMilliseconds { get; private set; }

    private long _stepStarted;

    private void CreateWorld()
    {
        World = new World(AVector2.Zero);
        World.ContactManager.ContactFilter = _filter;
        World.ContactManager.BeginContact = _begin;
        World.ContactManager.PreSolve = _preSolve;
        StaticBody = World.CreateBody(AVector2.Zero, 0f, ABodyType.Static);
        // An empty body whose move asks the solver to pair up everything moved since the last search.
        _probe = World.CreateBody(AVector2.Zero, 0f, ABodyType.Static);
    }

    // --- registration and queued changes ---

    internal void Register(Rigidbody2D rb)
    {
        if (rb.ListIndex < 0)
        {
            rb.ListIndex = _bodies.Count;
            _bodies.Add(rb);
        }
        MarkDirty(rb);
    }

    internal void Register(Collider2D c)
    {
        if (c.ListIndex < 0)
        {
            c.ListIndex = _colliders.Count;
            _colliders.Add(c);
        }
        MarkDirty(c);
    }

    internal void Register(SpringJoint2D j)
    {
        if (j.ListIndex >= 0) return;
        j.ListIndex = _joints.Count;
        _joints.Add(j);
    }

    internal void Unregister(SpringJoint2D j) => RemoveAt(_joints, ref j.ListIndex, static (x, i) => x.ListIndex = i);

    internal void MarkDirty(Rigidbody2D rb)
    {
        if (rb.Dirty || rb.ListIndex < 0) return;
        rb.Dirty = true;
        _dirtyBodies.Add(rb);
    }

    internal void MarkDirty(Collider2D c)
    {
        if (c.Dirty || c.ListIndex < 0) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkMassDirty(Rigidbody2D rb)
    {
        if (rb.MassDirty || rb.Body is null) return;
        rb.MassDirty = true;
        _massDirty.Add(rb);
    }

    private static void RemoveAt<T>(List<T> list, ref int index, Action<T, int> setIndex)
    {
        var i = index;
        if (i < 0) return;
        var last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            setIndex(list[i], i);
        }
        list.RemoveAt(last);
        index = -1;
    }

    /// <summary>Applies every queued change: bodies first (a new body gathers its colliders), then colliders, masses, joints.</summary>
    internal void Flush()
    {
        if (_flushing || World.IsLocked) return;
        _flushing = true;
        try
        {
            for (var i = 0; i < _dirtyBodies.Count; i++) ApplyBody(_dirtyBodies[i]);
            _dirtyBodies.Clear();
            for (var i = 0; i < _dirtyColliders.Count; i++) Rebuild(_dirtyColliders[i]);
            _dirtyColliders.Clear();
            for (var i = 0; i < _massDirty.Count; i++) _massDirty[i].ApplyMass();
            _massDirty.Clear();
            for (var i = _joints.Count - 1; i >= 0; i--) _joints[i].Sync(this);
        }
        finally
        {
            _flushing = false;
        }
    }

    private void ApplyBody(Rigidbody2D rb)
    {
        rb.Dirty = false;
        var want = rb.WantsWorld;
        if (want && rb.Parked)
        {
            rb.Unpark(World);
        }
        else if (!want && rb.Body is not null && rb.Keeping)
        {
            // Its colliders are dirty too and park with it.
            rb.Park();
        }
        else if (want && rb.Body is null)
        {
            rb.CreateBody(World);
            // Colliders here and below may have belonged to an ancestor's body or been static.
            foreach (var c in rb.GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true)) MarkDirty(c);
            MarkMassDirty(rb);
        }
        else if (!want && rb.Body is not null)
        {
            rb.RemoveBody();
            foreach (var c in rb.Colliders) MarkDirty(c);
        }
        if (!want)
        {
            rb.Keeping = false;
            rb.HasMoveTarget = false;
            rb.PendingForce = Vector2.Zero;
            RemoveAt(_bodies, ref rb.ListIndex, static (x, i) => x.ListIndex = i);
            return;
        }
        // A change of kind changes which pairs may touch: the colliders are made again.
        rb.Configure();
        foreach (var c in rb.Colliders) MarkDirty(c);
        MarkMassDirty(rb);
    }

    private void Rebuild(Collider2D c)
    {
        c.Dirty = false;
        if (c.Keeping && !c.WantsWorld && c.Attached is { Parked: true } keptBody && c.Host == keptBody.Body)
        {
            // A kept object's shape stays on its body, switched off with it.
            c.Keeping = false;
            c.Parked = true;
            RemoveAt(_colliders, ref c.ListIndex, static (x, i) => x.ListIndex = i);
            return;
        }
        if (c.Parked)
        {
            c.Parked = false;
            var body = c.FindRigidbody();
            // Back on the same body in the same place relative to it: the old fixtures fit as they are.
            if (c.WantsWorld && body is not null && body == c.Attached && body.Body == c.Host && c.Host is not null && HostPose(c, body).NearlyEquals(c.HostPose))
            {
                foreach (var f in c.Fixtures) c.Host.Add(f);
                c.SeenVersion = c.Transform.Version;
                c.SeenScale = c.Transform.LossyScale;
                MarkMassDirty(body);
                return;
            }
            // Placed or scaled otherwise this life: its old fixtures are off the body already, new ones are made below.
            c.Fixtures.Clear();
            c.Host = null;
        }
        c.Keeping = false;
        var oldHost = c.Attached;
        c.RemoveFixtures();
        if (oldHost is not null) MarkMassDirty(oldHost);
        var want = c.WantsWorld;
        var rb = want ? c.FindRigidbody() : null;
        if (rb != c.Attached)
        {
            c.Attached?.Colliders.Remove(c);
            rb?.Colliders.Add(c);
            c.Attached = rb;
        }
        if (!want)
        {
            RemoveAt(_colliders, ref c.ListIndex, static (x, i) => x.ListIndex = i);
            return;
        }
        c.SeenVersion = c.Transform.Version;
        c.SeenScale = c.Transform.LossyScale;
        var host = rb is null ? StaticBody : rb.Body;
        if (host is null) return; // its body is switched off: nothing to carry it
        c.Build(host, HostPose(c, rb));
        if (rb is not null) MarkMassDirty(rb);
    }

    /// <summary>The collider's local space in its host's frame, from the transforms the bodies are synced to.</summary>
    private static Affine2 HostPose(Collider2D c, Rigidbody2D? rb)
    {
        var world = Affine2.FromWorld(c.Transform);
        if (rb is null) return world;
        var (p, a) = rb.TransformPose();
        return world.RelativeTo(p, a);
    }

    // --- the step ---

    protected internal override void FixedStep()
    {
        _stepStarted = Stopwatch.GetTimestamp();
        Flush();
        SyncFromTransforms();
        var dt = Engine.Clock.FixedDeltaTime;
        if (dt <= 0f) return;
        PrepareVelocities(dt);
        // One pair search for everything teleported above, so it touches in this very step.
        var zero = AVector2.Zero;
        _probe.SetTransform(ref zero, 0f);
        World.Step(dt);
        WriteBack();
    }

    /// <summary>
    /// Bodies whose transform moved since they were last synced jump to it; colliders whose placement
    /// relative to their body (or the world) changed are rebuilt. Nothing here searches for pairs.
    /// </summary>
    private void SyncFromTransforms()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null) continue;
            if (rb.GameObject.IsDestroyed)
            {
                MarkDirty(rb);
                continue;
            }
            var t = rb.Transform;
            if (t.Version == rb.SyncedVersion) continue;
            var (p, a) = rb.TransformPose();
            var position = p.ToAether();
            body.SetTransformIgnoreContacts(ref position, a);
            rb.SyncedVersion = t.Version;
            rb.SyncedPosition = position;
            rb.SyncedAngle = a;
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Dirty) continue;
            if (c.GameObject.IsDestroyed)
            {
                MarkDirty(c);
                continue;
            }
            var version = c.Transform.Version;
            if (version == c.SeenVersion) continue;
            c.SeenVersion = version;
            var rb = c.Attached;
            var t = c.Transform;
            if (rb is not null && rb.GameObject == c.GameObject && !rb.IsDestroyed)
            {
                // Carried by its own object's body: only a new scale or a tilt out of the plane reshapes it.
                var q = t.Rotation;
                if (q.X == 0f && q.Y == 0f && t.LossyScale == c.SeenScale) continue;
            }
            else if (c.FindRigidbody() != rb)
            {
                MarkDirty(c); // re-parented onto another body, or off one
                continue;
            }
            if (c.Host is null) continue;
            if (HostPose(c, rb).NearlyEquals(c.HostPose)) c.SeenScale = t.LossyScale;
            else MarkDirty(c);
        }
        if (_dirtyBodies.Count > 0 || _dirtyColliders.Count > 0) Flush();
    }

    private void PrepareVelocities(float dt)
    {
        var g = Gravity;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            rb.MovedThisStep = false;
            if (body is null || !rb.Simulated)
            {
                rb.HasMoveTarget = false;
                rb.PendingForce = Vector2.Zero;
                continue;
            }
            switch (rb.BodyType)
            {
                case RigidbodyType2D.Dynamic:
                    if (rb.GravityScale != 0f && g != Vector2.Zero)
                        body.LinearVelocity += (g * (rb.GravityScale * dt)).ToAether();
                    if (rb.PendingForce != Vector2.Zero)
                    {
                        body.ApplyForce(rb.PendingForce.ToAether(), body.WorldCenter);
                        rb.PendingForce = Vector2.Zero;
                    }
                    break;
                case RigidbodyType2D.Kinematic:
                    body.LinearVelocity = rb.Velocity.ToAether();
                    body.AngularVelocity = rb.AngularVelocity * MathUtil.Deg2Rad;
                    break;
                default:
                    body.LinearVelocity = AVector2.Zero;
                    body.AngularVelocity = 0f;
                    break;
            }
            if (!rb.HasMoveTarget) continue;
            rb.HasMoveTarget = false;
            if (rb.BodyType == RigidbodyType2D.Static) continue;
            var target = rb.MoveTarget;
            var from = body.Position.ToNumerics();
            var d = target - from;
            if (d.Length() > MaxSweep)
            {
                var p = target.ToAether();
                body.SetTransformIgnoreContacts(ref p, body.Rotation);
                rb.MovedThisStep = true;
                rb.VelocityBeforeMove = body.LinearVelocity.ToNumerics();
                continue;
            }
            rb.VelocityBeforeMove = body.LinearVelocity.ToNumerics();
            body.LinearVelocity = (d / dt).ToAether();
            rb.MovedThisStep = true;
        }
    }

    /// <summary>Bodies that moved write their pose to their transform, marked as already synced.</summary>
    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body is null || !rb.Simulated) continue;
            var kind = rb.BodyType;
            if (kind == RigidbodyType2D.Static) continue;
            if (rb.MovedThisStep)
            {
                body.LinearVelocity = (kind == RigidbodyType2D.Kinematic ? rb.Velocity : rb.VelocityBeforeMove).ToAether();
            }
            else if (kind == RigidbodyType2D.Kinematic && rb.Velocity == Vector2.Zero && rb.AngularVelocity == 0f)
            {
                continue; // held where its transform put it
            }
            var position = body.Position;
            var angle = body.Rotation;
            if (position == rb.SyncedPosition && angle == rb.SyncedAngle) continue;
            var t = rb.Transform;
            var old = t.Position;
            t.Position = new Vector3(position.X, position.Y, old.Z);
            if (angle != rb.SyncedAngle) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            rb.SyncedVersion = t.Version;
            rb.SyncedPosition = position;
            rb.SyncedAngle = angle;
        }
    }

    // --- contact rules, seen by the solver ---

    private static bool MayTouch(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return false;
        if (ca.IsTrigger || cb.IsTrigger) return true;
        return IsDynamic(ca) || IsDynamic(cb);
    }

    private static bool IsTriggerPair(Contact c) =>
        ((Collider2D)c.FixtureA.Tag).IsTrigger || ((Collider2D)c.FixtureB.Tag).IsTrigger;

    // Every step, for every contact, before the solver: a trigger pair is reported, never resolved.
    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (IsTriggerPair(contact)) contact.Enabled = false;
    }

    private static bool IsDynamic(Collider2D c) => c.Attached is { BodyType: RigidbodyType2D.Dynamic };

    // Called inside the step, before the solver: remember how fast solid pairs closed in.
    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b || a.IsTrigger || b.IsTrigger) return true;
        var key = new ColliderPair(a, b);
        var va = key.A == a ? fa.Body.LinearVelocity : fb.Body.LinearVelocity;
        var vb = key.A == a ? fb.Body.LinearVelocity : fa.Body.LinearVelocity;
        _approach[key] = (vb - va).ToNumerics();
        return true;
    }

    // --- contact events ---

    private struct PairState
    {
        public bool Trigger;
        // Bodies on other objects than their colliders hear about the contact too.
        public GameObject? BodyObjectA;
        public GameObject? BodyObjectB;
    }

    private struct ContactEvent
    {
        public ColliderPair Pair;
        public bool Trigger;
        public GameObject? A1, A2, B1, B2;
        public Collision2D? ForA, ForB;
    }

    protected internal override void AfterFixedStep()
    {
        CollectContacts();
        (_touching, _touchingNext) = (_touchingNext, _touching);
        _touchingNext.Clear();
        _approach.Clear();
        var lifecycle = Engine.Activation;
        try
        {
            // Leaving first: something that crosses from one zone into the next is never in both.
            for (var i = 0; i < _exits.Count; i++) Deliver(lifecycle, _exits[i], enter: false);
            for (var i = 0; i < _enters.Count; i++) Deliver(lifecycle, _enters[i], enter: true);
        }
        finally
        {
            _exits.Clear();
            _enters.Clear();
            LastStepMilliseconds = Stopwatch.GetElapsedTime(_stepStarted).TotalMilliseconds;
        }
    }

    private void CollectContacts()
    {
        var head = World.ContactManager.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            // A trigger pair's contact is switched off before solving, so only touching counts.
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b) continue;
            var key = new ColliderPair(a, b);
            if (_touchingNext.ContainsKey(key)) continue; // another piece of the same pair
            var state = new PairState
            {
                Trigger = a.IsTrigger || b.IsTrigger,
                BodyObjectA = BodyObject(key.A),
                BodyObjectB = BodyObject(key.B),
            };
            _touchingNext.Add(key, state);
            if (_touching.ContainsKey(key)) continue;
            var e = NewEvent(key, state);
            if (!state.Trigger) DescribeEnter(ref e, c);
            _enters.Add(e);
        }
        foreach (var (key, state) in _touching)
        {
            if (_touchingNext.ContainsKey(key)) continue;
            var e = NewEvent(key, state);
            if (!state.Trigger)
            {
                var v = Velocity(key.B) - Velocity(key.A);
                e.ForA = new Collision2D(key.B, key.A, v, 0, default, default);
                e.ForB = new Collision2D(key.A, key.B, -v, 0, default, default);
            }
            _exits.Add(e);
        }
    }

    private static GameObject? BodyObject(Collider2D c)
    {
        var rb = c.Attached;
        return rb is not null && rb.GameObject != c.GameObject ? rb.GameObject : null;
    }

    private static Vector2 Velocity(Collider2D c) => c.Host is { } h ? h.LinearVelocity.ToNumerics() : Vector2.Zero;

    /// <summary>Who hears it is settled now: objects destroyed or switched off by the time the step ends do not.</summary>
    private static ContactEvent NewEvent(ColliderPair key, in PairState state) => new()
    {
        Pair = key,
        Trigger = state.Trigger,
        A1 = Listening(key.A.GameObject),
        A2 = Listening(state.BodyObjectA),
        B1 = Listening(key.B.GameObject),
        B2 = Listening(state.BodyObjectB),
    };

    private static GameObject? Listening(GameObject? obj) => obj is not null && obj.ActiveInHierarchy ? obj : null;

    private void DescribeEnter(ref ContactEvent e, Contact c)
    {
        var key = e.Pair;
        c.GetWorldManifold(out var normal, out var points);
        var count = Math.Min(c.Manifold.PointCount, 2);
        // The manifold's normal points from fixture A to fixture B.
        var towardA = (c.FixtureA.Tag == key.A ? -normal : normal).ToNumerics();
        var p0 = count > 0 ? points[0].ToNumerics() : default;
        var p1 = count > 1 ? points[1].ToNumerics() : default;
        if (!_approach.TryGetValue(key, out var v)) v = Velocity(key.B) - Velocity(key.A);
        e.ForA = new Collision2D(key.B, key.A, v, count, new ContactPoint2D(p0, towardA), new ContactPoint2D(p1, towardA));
        e.ForB = new Collision2D(key.A, key.B, -v, count, new ContactPoint2D(p0, -towardA), new ContactPoint2D(p1, -towardA));
    }

    private void Deliver(Lifecycle lifecycle, in ContactEvent e, bool enter)
    {
        var a = e.Pair.A;
        var b = e.Pair.B;
        if (e.Trigger)
        {
            var kind = enter ? Lifecycle.CallKind.OnTriggerEnter2D : Lifecycle.CallKind.OnTriggerExit2D;
            Deliver(lifecycle, e.A1, kind, b, null);
            Deliver(lifecycle, e.A2, kind, b, null);
            Deliver(lifecycle, e.B1, kind, a, null);
            Deliver(lifecycle, e.B2, kind, a, null);
        }
        else
        {
            var kind = enter ? Lifecycle.CallKind.OnCollisionEnter2D : Lifecycle.CallKind.OnCollisionExit2D;
            Deliver(lifecycle, e.A1, kind, b, e.ForA);
            Deliver(lifecycle, e.A2, kind, b, e.ForA);
            Deliver(lifecycle, e.B1, kind, a, e.ForB);
            Deliver(lifecycle, e.B2, kind, a, e.ForB);
        }
    }

    /// <summary>
    /// Every woken component of the object hears it, enabled or not. An object destroyed by an earlier
    /// callback of the same step still hears this step's news (its end comes at the frame's end); one
    /// switched off meanwhile does not.
    /// </summary>
    private void Deliver(Lifecycle lifecycle, GameObject? obj, Lifecycle.CallKind kind, Collider2D other, Collision2D? collision)
    {
        if (obj is null || !obj.ActiveInHierarchyCached) return;
        _receivers.Clear();
        _receivers.AddRange(obj.Components);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.Awoken) continue;
            if (collision is null) lifecycle.Call(c, kind, other);
            else lifecycle.Call(c, kind, collision);
        }
        _receivers.Clear();
    }

    // --- queries ---

    private void PrepareQuery()
    {
        Flush();
        SyncFromTransforms();
    }

    private bool Accepts(Fixture f, out Collider2D collider)
    {
        collider = (f.Tag as Collider2D)!;
        return collider is not null && (QueriesHitTriggers || !collider.IsTrigger);
    }

    private static bool Above(Collider2D a, Collider2D? b) =>
        b is null || a.GameObject.InstanceId > b.GameObject.InstanceId || (a.GameObject == b.GameObject && a.Id > b.Id);

    public Collider2D? OverlapPoint(Vector2 point)
    {
        _queryAll = null;
        RunPointQuery(point);
        var best = _queryBest;
        _queryBest = null;
        return best;
    }

    public int OverlapPointAll(Vector2 point, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var start = results.Count;
        _queryAll = results;
        RunPointQuery(point);
        _queryAll = null;
        _queryBest = null;
        var added = results.Count - start;
        if (added > 1) results.Sort(start, added, TopmostFirst.Instance);
        return added;
    }

    private void RunPointQuery(Vector2 point)
    {
        PrepareQuery();
        _queryPoint = point.ToAether();
        _queryBest = null;
        var d = new AVector2(1e-4f, 1e-4f);
        var box = new AABB(_queryPoint - d, _queryPoint + d);
        World.QueryAABB(_pointQuery, ref box);
    }

    private bool PointQuery(Fixture f)
    {
        if (!Accepts(f, out var c) || !f.TestPoint(ref _queryPoint)) return true;
        Consider(c);
        return true;
    }

    private void Consider(Collider2D c)
    {
        if (_queryAll is { } all)
        {
            if (!all.Contains(c)) all.Add(c);
        }
        else if (Above(c, _queryBest))
        {
            _queryBest = c;
        }
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius)
    {
        PrepareQuery();
        radius = MathF.Abs(radius);
        if (radius < 1e-5f) return OverlapPoint(center);
        _queryAll = null;
        _queryBest = null;
        _queryCircle.Radius = radius;
        _queryTransform = new ATransform(center.ToAether(), 0f);
        var c = center.ToAether();
        var r = new AVector2(radius, radius);
        var box = new AABB(c - r, c + r);
        World.QueryAABB(_circleQuery, ref box);
        var best = _queryBest;
        _queryBest = null;
        return best;
    }

    private bool CircleQuery(Fixture f)
    {
        if (!Accepts(f, out var c)) return true;
        f.Body.GetTransform(out var xf);
        if (Collision.TestOverlap(_queryCircle, 0, f.Shape, 0, ref _queryTransform, ref xf)) Consider(c);
        return true;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        PrepareQuery();
        var length = direction.Length();
        if (length < 1e-9f || !(distance > 0f)) return default;
        var reach = Math.Min(distance, 1e5f);
        var end = origin + direction / length * reach;
        _rayFixture = null;
        _rayFraction = 1f;
        World.RayCast(_rayQuery, origin.ToAether(), end.ToAether());
        var hit = _rayFixture;
        _rayFixture = null;
        if (hit?.Tag is not Collider2D collider) return default;
        return new RaycastHit2D(collider, _rayPoint.ToNumerics(), _rayNormal.ToNumerics(), _rayFraction * reach, _rayFraction);
    }

    private float RayQuery(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(f, out _)) return -1f; // not this one: carry on as if it were not there
        _rayFixture = f;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction; // only nearer hits from here on
    }

    private sealed class TopmostFirst : IComparer<Collider2D>
    {
        public static readonly TopmostFirst Instance = new();

        public int Compare(Collider2D? x, Collider2D? y)
        {
            if (ReferenceEquals(x, y)) return 0;
            if (x is null) return 1;
            if (y is null) return -1;
            return Above(x, y) ? -1 : 1;
        }
    }

    // --- scenes ---

    protected internal override void SceneUnloaded()
    {
        // Everything of the old scene is destroyed by now; nothing of it hears about it.
        foreach (var rb in _bodies) Forget(rb);
        foreach (var rb in _dirtyBodies) Forget(rb);
        foreach (var c in _colliders) Forget(c);
        foreach (var c in _dirtyColliders) Forget(c);
        foreach (var j in _joints)
        {
            j.Drop();
            j.ListIndex = -1;
        }
        _bodies.Clear();
        _colliders.Clear();
        _joints.Clear();
        _dirtyBodies.Clear();
        _dirtyColliders.Clear();
        _massDirty.Clear();
        _touching.Clear();
        _touchingNext.Clear();
        _approach.Clear();
        CreateWorld();
    }

    private static void Forget(Rigidbody2D rb)
    {
        rb.Body = null;
        rb.ListIndex = -1;
        rb.Dirty = false;
        rb.MassDirty = false;
        rb.Colliders.Clear();
    }

    private static void Forget(Collider2D c)
    {
        c.Fixtures.Clear();
        c.Host = null;
        c.Attached = null;
        c.ListIndex = -1;
        c.Dirty = false;
    }
}
