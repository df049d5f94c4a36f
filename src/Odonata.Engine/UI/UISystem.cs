/*
 * Keeps the list of canvases and walks their trees in two modes, one that draws graphics and one
 * that records what the pointer can hit. BeforeUpdate replays the frame's pointer events through
 * Move, Press and Release, then handles scrolling and ends with Navigate, the keyboard and gamepad
 * step. Each pointer step first calls Point, which fills the one shared event object and finds
 * what lies under the position; Send then delivers that object to handlers. The hit list is a
 * cache: code that may have changed the layout sets a stale flag, and the next raycast rebuilds
 * it. BuildScreen draws separately, with the focus ring last.
 */
using System.Numerics;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.UI;

/// <summary>
/// Draws every canvas over the world and routes the pointer. Canvases draw by sorting order, then
/// creation; inside a canvas parents go under their children and later siblings over earlier ones.
/// The pointer goes to the topmost interface graphic that takes raycasts; only when there is none is
/// the world asked, through <see cref="WorldRaycaster"/> and then the <see cref="PointerArea"/>s.
/// </summary>
public sealed partial class UISystem : EngineSystem, IScreenDrawSource
{
    /// <summary>
    /// Compared with unscaled clock time between two presses, so changing the game's time scale
    /// does not stretch or shrink the window.
    /// </summary>
    private const double DoubleClickSeconds = 0.3;

    /// <summary>
    /// These delegates are static so that a delivery creates no new delegate, and each one's
    /// handler type also fixes the T that Send looks for.
    /// </summary>
    private static readonly Action<IPointerDownHandler, PointerEventData> DownCall = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> UpCall = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> ClickCall = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IPointerEnterHandler, PointerEventData> EnterCall = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> ExitCall = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> PotentialDragCall = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDragCall = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> DragCall = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDragCall = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IScrollHandler, PointerEventData> ScrollCall = static (h, d) => h.OnScroll(d);
    private static readonly Action<ISelectHandler, PointerEventData> SelectCall = static (h, d) => h.OnSelect(d);
    private static readonly Action<IDeselectHandler, PointerEventData> DeselectCall = static (h, d) => h.OnDeselect(d);

    /// <summary>
    /// SortCanvases reorders this list in place, so after a sort its last active entry is the one
    /// drawn on top.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    private readonly List<PointerArea> _areas = new();
    private readonly UIDrawContext _draw = new();
    /// <summary>
    /// One instance serves every event and is overwritten by the next, so a handler that keeps the
    /// reference will see later values in it.
    /// </summary>
    private readonly PointerEventData _pointer = new();
    /// <summary>
    /// Filled in draw order, so the topmost graphic comes last. Only the first _hitCount entries
    /// count, and the array doubles when full.
    /// </summary>
    private HitEntry[] _hits = new HitEntry[64];
    private int _hitCount;
    private bool _hitsStale = true;
    /// <summary>
    /// Survives SceneUnloaded, so this system is added as a screen source once, however many scenes
    /// come and go.
    /// </summary>
    private bool _registered;
    private bool _pressed;
    /// <summary>
    /// NaN stands for no position seen yet: Point then reports a zero delta, and since NaN equals
    /// nothing, the first Move never counts as standing still.
    /// </summary>
    private Vector2 _lastPosition = new(float.NaN);
    /// <summary>
    /// This and the selected object may be destroyed while still referenced here, so read them
    /// through Hovered and Selected or test Exists() first.
    /// </summary>
    private GameObject? _hovered;
    private GameObject? _selected;
    private GameObject? _lastClickObject;
    /// <summary>
    /// True while SetSelected is notifying handlers; a nested call made in that time is ignored.
    /// </summary>
    private bool _selecting;

    private struct HitEntry
    {
        public Graphic Graphic;
        public Matrix3x2 ToLayer;
        /// <summary>
        /// In layer pixels, and meaningful only when Clipping is true; otherwise it holds the
        /// default rectangle and must not be tested.
        /// </summary>
        public Rect Clip;
        public bool Clipping;
    }

    /// <summary>Interface input goes before the game's Update; drawing comes with the other screen sources.</summary>
    public int ScreenOrder => 0;

    /// <summary>
    /// Finds the world object under a world point (physics fills this in with its colliders). Asked only
    /// when no interface element is under the pointer; <see cref="PointerArea"/>s are tried after it.
    /// </summary>
    public Func<Vector2, GameObject?>? WorldRaycaster { get; set; }

    /// <summary>Canvas pixels the pointer must move after a press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected object (a focused text field, the last control pressed), or null.</summary>
    public GameObject? Selected => _selected.Exists() ? _selected : null;

    /// <summary>The object the pointer is over, interface or world.</summary>
    public GameObject? Hovered => _hovered.Exists() ? _hovered : null;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _hitsStale = true;
        if (_registered) return;
        _registered = true;
        Engine.GetSystem<RenderSystem>().AddScreenSource(this);
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _hitsStale = true;
    }

    internal void AddArea(PointerArea area)
    {
        // The hit list needs no refresh here, because areas are not in it: RaycastWorld reads this
        // list directly on each query.
        if (!_areas.Contains(area)) _areas.Add(area);
    }

    internal void RemoveArea(PointerArea area) => _areas.Remove(area);

    // --- drawing ---

    public void BuildScreen(DrawLayer screen)
    {
        SortCanvases();
        _draw.Begin(screen, Engine.GetSystem<RenderSystem>().Text);
        // Screen pixels per canvas unit: with a 1920-unit canvas, a picture 3840 pixels high gives
        // 2.
        var pictureScale = Screen.For(Engine).Height / Canvas.ReferenceHeight;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            Walk(canvas.Transform, UIMath.RootToLayer, 1f, true, false, default, true, pictureScale, true);
        }
        // Drawn after the canvas loop so that no canvas can cover the ring.
        DrawFocusRing(pictureScale);
    }

    /// <summary>
    /// Visits a canvas's tree in draw order, drawing its graphics or noting which can be hit.
    /// The canvas root's own placement is left out: the canvas always covers the picture.
    /// </summary>
    private void Walk(Transform t, Matrix3x2 toLayer, float alpha, bool blocks, bool clipping, Rect clip, bool draw, float pictureScale, bool isRoot)
    {
        var obj = t.GameObject;
        // Ends the visit for the whole subtree, so children of an inactive object are neither
        // drawn nor hit.
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        RectTransform? rect = null;
        var masked = false;
        // A first pass over the components settles opacity, blocking and masking before any
        // graphic is handled, so a CanvasGroup listed after a Graphic on the same object still
        // affects it.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Canvas when !isRoot:
                    return; // a canvas of its own draws itself
                case RectTransform r:
                    rect = r;
                    break;
                case CanvasGroup g when g.Enabled:
                    // Opacity multiplies down the tree: a 0.5 group inside a 0.5 group gives 0.25,
                    // but 0.5 if the inner one ignores its parents.
                    alpha = (g.IgnoreParentGroups ? 1f : alpha) * g.Alpha;
                    // A group that ignores its parents decides blocking alone; otherwise one
                    // non-blocking group above is enough to keep everything below it out of the
                    // hit list.
                    blocks = (g.IgnoreParentGroups || blocks) && g.BlocksRaycasts;
                    break;
                case RectMask m when m.Enabled:
                    masked = true;
                    break;
            }
        }
        // Must come before Local and rect.Rect are read below, so that both see the refreshed
        // rectangle.
        rect?.Refresh();
        // System.Numerics transforms row vectors, so the local placement stands on the left and
        // applies first, then the parent's. Swapping the two would misplace scaled or rotated
        // children.
        if (!isRoot) toLayer = UIMath.Local(t) * toLayer;

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            if (draw)
            {
                // Only drawing skips a fully transparent graphic. The hit pass ignores opacity, so
                // an invisible graphic can still catch the pointer.
                if (alpha <= 0f) continue;
                _draw.Set(toLayer, alpha, clipping, clip, pictureScale);
                try
                {
                    g.Populate(_draw);
                }
                catch (Exception e)
                {
                    // A graphic that throws is reported and the walk goes on, so the rest of the
                    // interface still draws.
                    Engine.ReportException(g, "draw", e);
                }
            }
            else if (g.RaycastTarget && blocks)
            {
                if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
                _hits[_hitCount++] = new HitEntry { Graphic = g, ToLayer = toLayer, Clip = clip, Clipping = clipping };
            }
        }

        // Applied after this object's own graphics, so a mask clips its children but not itself.
        // Nested masks narrow the area: x from 0 to 100 within x from 50 to 200 leaves 50 to 100.
        // A rotated mask clips to its upright bounding box.
        if (masked && rect is not null)
        {
            var bounds = UIMath.Bounds(rect.Rect, toLayer);
            clip = clipping ? UIMath.Intersect(clip, bounds) : bounds;
            clipping = true;
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], toLayer, alpha, blocks, clipping, clip, draw, pictureScale, false);
    }

    private void SortCanvases()
    {
        // Insertion sort: the list is nearly always sorted already, and this allocates nothing.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// Lower sorting orders go first and so end up underneath. The instance id breaks ties, which
    /// keeps the order of equal canvases the same from frame to frame.
    /// </summary>
    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.GameObject.InstanceId < b.GameObject.InstanceId;

    // --- hit testing ---

    private void RefreshHits()
    {
        if (!_hitsStale) return;
        _hitsStale = false;
        // Emptying the used slots drops their references, so graphics that are gone are not kept
        // in memory by a shorter new list.
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            // Same walk as drawing but with draw off, so hit order matches what is seen. The
            // picture scale of 1 is not used in this mode.
            Walk(canvas.Transform, UIMath.RootToLayer, 1f, true, false, default, false, 1f, true);
        }
    }

    /// <summary>The topmost interface element under a reference-canvas pixel that takes raycasts, or null.</summary>
    public GameObject? RaycastInterface(Vector2 canvasPoint)
    {
        RefreshHits();
        // Runs backwards through draw order, so the first graphic that accepts the point is the
        // topmost.
        for (var i = _hitCount - 1; i >= 0; i--)
        {
            ref readonly var h = ref _hits[i];
            if (h.Clipping && !h.Clip.Contains(canvasPoint)) continue;
            // A transform that cannot be inverted, such as one with zero scale on an axis, has no
            // area to hit and is passed over.
            if (!Matrix3x2.Invert(h.ToLayer, out var inverse)) continue;
            var g = h.Graphic;
            // Checked again because the list is cached and the graphic may have been switched off
            // since it was built.
            if (!g.IsActiveAndEnabled) continue;
            if (g.IsRaycastHit(Vector2.Transform(canvasPoint, inverse))) return g.GameObject;
        }
        return null;
    }

    public bool IsPointerOverInterface(Vector2 canvasPoint) => RaycastInterface(canvasPoint) is not null;

    /// <summary>The world object under a reference-canvas pixel: the world raycaster's answer, else the best pointer area.</summary>
    public GameObject? RaycastWorld(Vector2 canvasPoint)
    {
        var camera = Engine.FindSystem<RenderSystem>()?.MainCamera;
        // Without a main camera a canvas point has no world position, so nothing in the world can
        // be hit.
        if (camera is null) return null;
        var world = camera.CanvasToWorldPoint(canvasPoint);
        var point = new Vector2(world.X, world.Y);
        if (WorldRaycaster is { } raycaster)
        {
            try
            {
                var found = raycaster(point);
                // A destroyed or inactive answer counts as none, and so does an exception: both
                // fall through to the pointer areas.
                if (found.Exists() && found!.ActiveInHierarchy) return found;
            }
            catch (Exception e)
            {
                Engine.ReportException(null, "world raycaster", e);
            }
        }
        PointerArea? best = null;
        for (var i = 0; i < _areas.Count; i++)
        {
            var a = _areas[i];
            if (!a.IsActiveAndEnabled || !a.Contains(point)) continue;
            if (best is null || Above(a, best)) best = a;
        }
        return best?.GameObject;
    }

    private static bool Above(PointerArea a, PointerArea b)
    {
        // The higher Order wins, then the smaller z, then the larger instance id. With equal
        // orders, an area at z -1 beats one at z 0.
        if (a.Order != b.Order) return a.Order > b.Order;
        var za = a.Transform.Position.Z;
        var zb = b.Transform.Position.Z;
        if (za != zb) return za < zb;
        return a.GameObject.InstanceId > b.GameObject.InstanceId;
    }

    private GameObject? Resolve(Vector2 canvasPoint, out bool overInterface)
    {
        var ui = RaycastInterface(canvasPoint);
        overInterface = ui is not null;
        return ui ?? RaycastWorld(canvasPoint);
    }

    // --- routing ---

    protected internal override void BeforeUpdate()
    {
        // The game may have moved anything since the last frame, so the first raycast of this one
        // rebuilds the list.
        _hitsStale = true;
        var input = Engine.Input;
        var events = input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Phase)
            {
                case PointerPhase.Down:
                    // Move must come before Press and Release: it updates the hover and the object
                    // under the pointer, which both of them read instead of raycasting again.
                    Move(e.Position);
                    Press(e.Position);
                    break;
                case PointerPhase.Move:
                    Move(e.Position);
                    break;
                case PointerPhase.Up:
                    Move(e.Position);
                    Release();
                    break;
            }
        }
        if (input.ScrollDelta != Vector2.Zero) Scroll(input.PointerPosition, input.ScrollDelta);
        // Runs after the pointer events, so the keys act on the selection those events left
        // behind.
        Navigate();
    }

    private void Point(Vector2 position)
    {
        var d = _pointer;
        d.Delta = float.IsNaN(_lastPosition.X) ? Vector2.Zero : position - _lastPosition;
        _lastPosition = position;
        d.Position = position;
        var (w, h) = Screen.For(Engine);
        // Rescales to real screen pixels and flips y to run up from the bottom: on a 1080 by 1920
        // screen, canvas point (540, 480) becomes (540, 1440).
        d.ScreenPosition = new Vector2(position.X / Canvas.ReferenceWidth * w, (1f - position.Y / Canvas.ReferenceHeight) * h);
        var camera = Engine.FindSystem<RenderSystem>()?.MainCamera;
        d.WorldPosition = camera?.CanvasToWorldPoint(position) ?? Vector3.Zero;
        d.ScrollDelta = Vector2.Zero;
        d.PointerCurrentRaycast = Resolve(position, out var over);
        d.OverInterface = over;
    }

    private void Move(Vector2 position)
    {
        // Taken before Point overwrites the last position; afterwards the two would always match
        // and no drag could start.
        var same = position == _lastPosition;
        Point(position);
        var d = _pointer;
        Hover(d.PointerCurrentRaycast);
        if (same || !_pressed || d.PointerDrag is not { } drag || !drag.Exists()) return;
        if (!d.Dragging)
        {
            var moved = (position - d.PressPosition).Length();
            // With the default threshold of 10, a move of (6, 8) measures exactly 10 and starts
            // the drag, while (6, 7) does not. A handler that clears UseDragThreshold gets its
            // drag on the first movement.
            if (d.UseDragThreshold && moved < DragThreshold) return;
            d.Dragging = true;
            Send(drag, BeginDragCall, "begin drag");
            // Another object drags this press away: the pressed one is let go and will not click.
            if (d.PointerPress is { } press && press != drag)
            {
                Send(press, UpCall, "pointer up");
                d.EligibleForClick = false;
                d.PointerPress = null;
            }
        }
        // Looked up again because the handlers just called may have destroyed or cleared the drag
        // target. The movement that begins a drag also delivers its first drag event.
        if (d.PointerDrag.Exists()) Send(d.PointerDrag!, DragCall, "drag");
    }

    private void Press(Vector2 position)
    {
        var d = _pointer;
        var hit = d.PointerCurrentRaycast;
        _pressed = true;
        d.PressPosition = position;
        d.EligibleForClick = true;
        d.Dragging = false;
        // Set before the potential-drag call below, which is a handler's chance to turn it off for
        // this press.
        d.UseDragThreshold = true;
        d.RawPointerPress = hit;

        // Pressing somewhere else takes the selection away (a text field stops editing).
        var selectable = FindHandler<ISelectHandler>(hit);
        // This only clears the old selection; selecting the pressed object is left to its own
        // handlers.
        if (selectable != Selected) SetSelected(null);

        // The press belongs to the nearest object that handles pointer down, or failing that, the
        // nearest that handles clicks, so an object with only a click handler still gets its click
        // on release.
        var press = SendUp<IPointerDownHandler>(hit, DownCall, "pointer down") ?? FindHandler<IPointerClickHandler>(hit);
        var now = Engine.Clock.UnscaledTime;
        // Presses on the same object at 1.0, 1.2 and 1.6 seconds count 1, 2 and 1, because the
        // last gap of 0.4 is over the limit. A press on nothing counts 1.
        d.ClickCount = press is not null && press == _lastClickObject && now - d.ClickTime < DoubleClickSeconds ? d.ClickCount + 1 : 1;
        d.ClickTime = now;
        _lastClickObject = press;
        d.PointerPress = press;

        // Searched separately from the press target, so a parent can take the drag while a child
        // holds the press.
        d.PointerDrag = FindHandler<IDragHandler>(hit);
        if (d.PointerDrag is { } drag) Send(drag, PotentialDragCall, "initialize drag");
    }

    private void Release()
    {
        var d = _pointer;
        // An up event with no matching press, as after a scene change in mid-press, does nothing.
        if (!_pressed) return;
        _pressed = false;
        if (d.PointerPress is { } press && press.Exists())
        {
            Send(press, UpCall, "pointer up");
            // Pointer up is sent wherever the pointer now is, but a click needs the release to
            // lead to the same object as the press.
            var over = FindHandler<IPointerClickHandler>(d.PointerCurrentRaycast);
            if (d.EligibleForClick && over == press) Send(press, ClickCall, "pointer click");
        }
        if (d.Dragging && d.PointerDrag is { } drag && drag.Exists()) Send(drag, EndDragCall, "end drag");
        // Cleared only after the deliveries above, so the up, click and end-drag handlers can
        // still read the press data.
        d.Dragging = false;
        d.PointerPress = null;
        d.PointerDrag = null;
        d.RawPointerPress = null;
        d.EligibleForClick = false;
    }

    private void Scroll(Vector2 position, Vector2 delta)
    {
        // Point resets the scroll delta to zero, so the delta has to be set after it.
        Point(position);
        _pointer.ScrollDelta = delta;
        SendUp<IScrollHandler>(_pointer.PointerCurrentRaycast, ScrollCall, "scroll");
    }

    /// <summary>Moves hover: exits from what the pointer left and enters to what it reached, up to their common parent.</summary>
    private void Hover(GameObject? target)
    {
        var old = _hovered.Exists() ? _hovered : null;
        if (target == old) return;
        // Moving between two children of one panel sends exit to the first and enter to the
        // second, while the panel and its parents hear nothing. With no common parent, both walks
        // run to the root.
        var common = CommonAncestor(old, target);
        for (var t = old?.Transform; t is not null && t.GameObject != common; t = t.Parent)
            Send(t.GameObject, ExitCall, "pointer exit");
        _hovered = target;
        for (var t = target?.Transform; t is not null && t.GameObject != common; t = t.Parent)
            Send(t.GameObject, EnterCall, "pointer enter");
    }

    private static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        // Climbs from the first object, so the first match is the nearest shared ancestor.
        for (var x = a.Transform; x is not null; x = x.Parent)
            if (b.Transform.IsChildOf(x)) return x.GameObject;
        return null;
    }

    /// <summary>Selects an object (null for none): the old one hears it was deselected, the new one that it was selected.</summary>
    public void SetSelected(GameObject? obj)
    {
        if (_selecting) return;
        var old = Selected;
        if (obj == old) return;
        _selecting = true;
        try
        {
            // Cleared before the deselect call, so those handlers see nothing selected rather than
            // the object that is losing its selection.
            _selected = null;
            if (old is not null) Send(old, DeselectCall, "deselect");
            _selected = obj;
            if (obj is not null) Send(obj, SelectCall, "select");
        }
        finally
        {
            _selecting = false;
        }
    }

    // --- delivery ---

    /// <summary>The first object from <paramref name="start"/> up whose enabled components handle <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var obj = t.GameObject;
            // An inactive object is skipped but the climb continues, so a parent that is still
            // active can take the event.
            if (!obj.ActiveInHierarchy) continue;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return obj;
        }
        return null;
    }

    private GameObject? SendUp<T>(GameObject? start, Action<T, PointerEventData> call, string where) where T : class
    {
        // The event stops at the first object that handles it. That object is returned so that
        // Press can remember it, and null means nobody did.
        var target = FindHandler<T>(start);
        if (target is not null) Send(target, call, where);
        return target;
    }

    /// <summary>Delivers to every enabled component of the object that handles it; one that throws is reported and the rest go on.</summary>
    private void Send<T>(GameObject obj, Action<T, PointerEventData> call, string where) where T : class
    {
        var components = obj.Components;
        // Runs once per delivery, not per component, so what one handler leaves in the event
        // reaches the object's next handlers.
        _pointer.Reset();
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                call(handler, _pointer);
            }
            catch (Exception e)
            {
                Engine.ReportException(c, where, e);
            }
            // The handler may have changed what is where.
            _hitsStale = true;
        }
    }

    protected internal override void SceneUnloaded()
    {
        // Drops all scene references without sending exit, up or deselect events. Navigation and
        // Space go back to their defaults, while the drag threshold, the text scale and the world
        // raycaster carry over to the next scene.
        _canvases.Clear();
        _areas.Clear();
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
        _hitsStale = true;
        _pressed = false;
        _hovered = null;
        _selected = null;
        _lastClickObject = null;
        _candidates.Clear();
        _claims.Clear();
        _repeater.Reset();
        FocusVisible = false;
        NavigationEnabled = true;
        SpaceSubmits = true;
        var d = _pointer;
        d.PointerPress = d.RawPointerPress = d.PointerDrag = d.PointerCurrentRaycast = null;
        d.Dragging = false;
    }
}
