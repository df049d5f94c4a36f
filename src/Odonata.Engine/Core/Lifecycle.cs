/*
 * Takes components through awake, enable, start, updates and disable, and keeps each object's
 * cached active flag in step with its parents. Refresh pushes a changed flag down the tree; Enable
 * and Disable then enter or remove components in three update lists, and Enable queues the first
 * start. FlushStarts runs that queue, and the update passes skip whatever has not started.
 * Callbacks can re-enter this class, so flags are set before a callback and checked again after
 * it. Exceptions from callbacks are reported and the walk goes on.
 */
namespace Odonata.Engine;

/// <summary>
/// Activation, enabling, start-up and the per-frame update lists. Only components that override an
/// update method are on that method's list; removals leave holes that are closed between phases.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly UpdateList _update = new(UpdateList.Kind.Update);
    private readonly UpdateList _fixed = new(UpdateList.Kind.Fixed);
    private readonly UpdateList _late = new(UpdateList.Kind.Late);
    /// <summary>
    /// FlushStarts swaps these two lists, so starts queued while one is being walked land in the
    /// other.
    /// </summary>
    private List<Component> _pendingStart = new();
    private List<Component> _startingNow = new();
    /// <summary>
    /// Objects waiting for the outermost EndConstruction; PendingWake keeps an object from being
    /// entered twice.
    /// </summary>
    private readonly List<GameObject> _constructed = new();
    private int _constructionDepth;

    public Lifecycle(Engine engine) => _engine = engine;

    public bool UnderConstruction => _constructionDepth > 0;

    public int UpdateCount => _update.LiveCount;
    public int FixedUpdateCount => _fixed.LiveCount;

    // --- construction: objects built together wake up together, after all of them exist ---

    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
    {
        // Constructions nest, and only the outermost end wakes anything. Each BeginConstruction
        // needs its EndConstruction, or objects stay deferred.
        if (--_constructionDepth > 0) return;
        // New objects made by the wake-up calls below are woken at once: depth is back to zero.
        for (var i = 0; i < _constructed.Count; i++)
        {
            // Indexed because a callback may run a whole construction of its own: its end walks
            // this list from the start and empties it, which also ends this loop. Components
            // already woken are passed over through Awoken and EnableCalled.
            var obj = _constructed[i];
            obj.PendingWake = false;
            if (obj.ActiveInHierarchy) ActivateComponents(obj);
        }
        _constructed.Clear();
    }

    public void OnObjectCreated(GameObject obj)
    {
        if (UnderConstruction) Defer(obj);
    }

    private void Defer(GameObject obj)
    {
        if (obj.PendingWake) return;
        obj.PendingWake = true;
        _constructed.Add(obj);
    }

    // --- activation ---

    public void Refresh(GameObject obj)
    {
        var parent = obj.Transform.Parent;
        // Reads the parent's cached flag, so the parent must be up to date before its child is
        // refreshed.
        var target = obj.ActiveSelf && (parent is null || parent.GameObject.ActiveInHierarchyCached);
        if (target != obj.ActiveInHierarchyCached) Propagate(obj, target);
    }

    private void Propagate(GameObject obj, bool active)
    {
        // Written before the callbacks, so they read the new state and a Refresh made inside them
        // compares against it.
        obj.ActiveInHierarchyCached = active;
        if (active) ActivateComponents(obj);
        else DeactivateComponents(obj);
        if (obj.ActiveInHierarchyCached != active) return; // a callback turned it back
        var children = obj.Transform.Children;
        if (children.Count == 0) return;
        // Callbacks may move or destroy children, so a copy is walked and the check below drops
        // those that no longer belong here.
        var snapshot = children.ToArray();
        foreach (var child in snapshot)
        {
            var c = child.GameObject;
            if (c.IsDestroyed || child.Parent != obj.Transform) continue;
            // Worked out anew for each child, since a sibling's callback may have switched this
            // object meanwhile.
            var target = c.ActiveSelf && obj.ActiveInHierarchyCached;
            if (target != c.ActiveInHierarchyCached) Propagate(c, target);
        }
    }

    private void ActivateComponents(GameObject obj)
    {
        if (UnderConstruction)
        {
            Defer(obj);
            return;
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (!c.Awoken)
            {
                // Set before the call, so an activation triggered from inside Awake does not run
                // Awake again.
                c.Awoken = true;
                Call(c, CallKind.Awake);
            }
            // Awake may have deactivated or destroyed the object. The remaining components are
            // then left alone, and a later activation picks them up.
            if (!obj.ActiveInHierarchyCached || obj.IsDestroyed) return;
            if (c.Enabled && !c.EnableCalled && !c.IsDestroyed) Enable(c);
            if (!obj.ActiveInHierarchyCached || obj.IsDestroyed) return;
        }
    }

    private void DeactivateComponents(GameObject obj)
    {
        // Two passes, so each component's OnDisable has run before any routine of the object is
        // stopped.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            Disable(components[i]);
        // Deactivation ends routines; disabling alone does not.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) b.StopAllRoutines();
    }

    public void OnComponentAdded(Component c)
    {
        var obj = c.GameObject;
        if (UnderConstruction)
        {
            Defer(obj);
            return;
        }
        if (!obj.ActiveInHierarchy) return;
        c.Awoken = true;
        Call(c, CallKind.Awake);
        if (c.Enabled && !c.IsDestroyed && obj.ActiveInHierarchy && !c.EnableCalled) Enable(c);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        // A component not yet awake is ignored here: ActivateComponents reads Enabled when its
        // turn comes.
        if (!c.GameObject.ActiveInHierarchy || !c.Awoken) return;
        if (c.Enabled) Enable(c);
        else Disable(c);
    }

    private void Enable(Component c)
    {
        if (c.EnableCalled) return;
        // Pairs each enable with one disable. Being set ahead of the callbacks, it lets a Disable
        // made inside them take the component off the lists again.
        c.EnableCalled = true;
        var hooks = ComponentHooks.For(c.GetType());
        if (hooks.Update) _update.Add(c);
        if (hooks.FixedUpdate) _fixed.Add(c);
        if (hooks.LateUpdate) _late.Add(c);
        try
        {
            c.EngineEnable();
        }
        catch (Exception e)
        {
            _engine.ReportException(c, "enable", e);
        }
        Call(c, CallKind.OnEnable);
        // OnEnable may have disabled the component, hence the second look at EnableCalled.
        // StartQueued keeps a single queue entry when it is switched off and on before its start.
        if (!c.Started && !c.StartQueued && c.EnableCalled)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    public void Disable(Component c)
    {
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        try
        {
            c.EngineDisable();
        }
        catch (Exception e)
        {
            _engine.ReportException(c, "disable", e);
        }
        Call(c, CallKind.OnDisable);
    }

    /// <summary>Runs Start on everything enabled since the last call, before its first fixed step or update.</summary>
    public void FlushStarts()
    {
        // Starts that enable more components are followed up, a few rounds deep.
        for (var round = 0; round < 8 && _pendingStart.Count > 0; round++)
        {
            (_startingNow, _pendingStart) = (_pendingStart, _startingNow);
            // Starts queued by these calls go to the other list and are handled in the next round;
            // what is left after eight rounds waits for the next FlushStarts.
            foreach (var c in _startingNow)
            {
                // Cleared even when the start is skipped, so a component disabled in the meantime
                // is queued again by its next enable.
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed || !c.EnableCalled || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Call(c, CallKind.Start);
            }
            _startingNow.Clear();
        }
    }

    public void RunFixedUpdates() => Run(_fixed, CallKind.FixedUpdate);
    public void RunUpdates() => Run(_update, CallKind.Update);
    public void RunLateUpdates() => Run(_late, CallKind.LateUpdate);

    private void Run(UpdateList list, CallKind kind)
    {
        var items = list.Items;
        // The count is fixed up front, so components enabled during the pass wait for the next
        // one. Removal only nulls an entry, so indexes stay valid until Compact closes the holes
        // after the loop.
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null || !c.Started || c.IsDestroyed) continue;
            Call(c, kind);
        }
        list.Compact();
    }

    public void Clear()
    {
        _update.Clear();
        _fixed.Clear();
        _late.Clear();
        _pendingStart.Clear();
        _startingNow.Clear();
    }

    internal enum CallKind : byte
    {
        Awake,
        OnEnable,
        Start,
        Update,
        FixedUpdate,
        LateUpdate,
        OnDisable,
        OnDestroy,
        OnBecameVisible,
        OnBecameInvisible,
        OnApplicationQuit,
        OnTriggerEnter2D,
        OnTriggerExit2D,
        OnCollisionEnter2D,
        OnCollisionExit2D,
    }

    internal void Call(Component c, CallKind kind)
    {
        try
        {
            c.Dispatch(kind);
        }
        catch (Exception e)
        {
            _engine.ReportException(c, KindNames[(int)kind], e);
        }
    }

    internal void Call(Component c, CallKind kind, Physics.Collider2D other)
    {
        try
        {
            c.DispatchTrigger(kind, other);
        }
        catch (Exception e)
        {
            _engine.ReportException(c, KindNames[(int)kind], e);
        }
    }

    internal void Call(Component c, CallKind kind, Physics.Collision2D collision)
    {
        try
        {
            c.DispatchCollision(kind, collision);
        }
        catch (Exception e)
        {
            _engine.ReportException(c, KindNames[(int)kind], e);
        }
    }

    /// <summary>
    /// Indexed by the numeric value of CallKind, so the enum must stay numbered from zero without
    /// gaps.
    /// </summary>
    private static readonly string[] KindNames = Enum.GetNames<CallKind>();

    /// <summary>
    /// Each component stores its own index for each kind of list, so adding and removing need no
    /// search. A negative slot means the component is not in that list.
    /// </summary>
    private sealed class UpdateList
    {
        public enum Kind : byte { Update, Fixed, Late }

        private readonly Kind _kind;
        private int _holes;

        public UpdateList(Kind kind) => _kind = kind;

        public List<Component?> Items { get; } = new();

        public int LiveCount => Items.Count - _holes;

        /// <summary>
        /// Returns a reference into the component, so assigning to the result updates its stored
        /// index.
        /// </summary>
        private ref int Slot(Component c)
        {
            if (_kind == Kind.Update) return ref c.UpdateSlot;
            if (_kind == Kind.Fixed) return ref c.FixedSlot;
            return ref c.LateSlot;
        }

        public void Add(Component c)
        {
            ref var slot = ref Slot(c);
            if (slot >= 0) return;
            slot = Items.Count;
            Items.Add(c);
        }

        public void Remove(Component c)
        {
            ref var slot = ref Slot(c);
            if (slot < 0) return;
            // Left as a hole because RemoveAt would shift later entries under a running pass and
            // make their stored slots wrong.
            Items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0) return;
            var keep = 0;
            for (var i = 0; i < Items.Count; i++)
            {
                var c = Items[i];
                if (c is null) continue;
                // Survivors slide down in order and their slots follow: from A, hole, C, the
                // component C moves from 2 to 1 and the last entry is cut off.
                Slot(c) = keep;
                Items[keep++] = c;
            }
            Items.RemoveRange(keep, Items.Count - keep);
            _holes = 0;
        }

        public void Clear()
        {
            // Without the reset, Add would take these components for already listed and skip them.
            foreach (var c in Items)
                if (c is not null) Slot(c) = -1;
            Items.Clear();
            _holes = 0;
        }
    }
}
