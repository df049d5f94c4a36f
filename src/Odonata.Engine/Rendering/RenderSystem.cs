/*
 * Tracks the engine's renderers, cameras and screen sources, and turns them into one reused draw
 * list per frame. Visibility measures world bounds, updates IsVisible and then delivers the
 * visibility callbacks. PrepareDraw empties the list, restores draw order, builds the renderers in
 * the camera's picture, then the screen sources. The passes share BoundsFrame, so bounds measured
 * by Visibility are reused by PrepareDraw in the same frame. The renderer list is either in draw
 * order or flagged by _sortDirty.
 */
namespace Odonata.Engine.Rendering;

/// <summary>
/// Keeps the renderers and cameras of one engine, works out what the main camera sees, and builds
/// the frame's <see cref="DrawList"/> for the backend (headless builds it too).
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<IScreenDrawSource> _screenSources = new();
    private readonly List<(Renderer Renderer, bool Visible)> _visibilityEvents = new();
    /// <summary>
    /// Set when the list may be out of order and cleared only in RefreshOrder, so it stays pending
    /// through frames without a camera.
    /// </summary>
    private bool _sortDirty;
    private bool _screenSourcesDirty;
    /// <summary>
    /// Incremented before use and not reset on scene unload, so no two registrations share a
    /// number.
    /// </summary>
    private long _nextSequence;

    private TextRenderer? _text;

    public DrawList DrawList { get; } = new();

    /// <summary>Draws text for world renderers and the interface; made on first use, since fonts take a moment.</summary>
    public TextRenderer Text => _text ??= new TextRenderer(Odonata.Engine.Rendering.Text.TextService.Shared);

    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>How often the renderers were re-sorted: only when an order, a depth or the set changed.</summary>
    public int SortCount { get; private set; }

    public Camera? MainCamera
    {
        get
        {
            // The lowest InstanceId wins, whatever order cameras were added in. Every read scans
            // the list, and the result is null when there are no cameras.
            Camera? best = null;
            foreach (var c in _cameras)
                if (best is null || c.GameObject.InstanceId < best.GameObject.InstanceId) best = c;
            return best;
        }
    }

    public void AddScreenSource(IScreenDrawSource source)
    {
        // A second add of the same source is ignored, so it cannot be drawn twice. ScreenOrder is
        // read only when PrepareDraw sorts after an add.
        if (_screenSources.Contains(source)) return;
        _screenSources.Add(source);
        _screenSourcesDirty = true;
    }

    public void RemoveScreenSource(IScreenDrawSource source) => _screenSources.Remove(source);

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void Add(Renderer r)
    {
        if (r.Registered) return;
        r.Registered = true;
        r.RegistrationSequence = ++_nextSequence;
        // Compare reads these cached keys, so they must be filled before the check against the
        // last renderer below.
        r.SortOrderCached = r.SortingOrder;
        r.SortZCached = r.Transform.Position.Z;
        r.IsVisible = false;
        // Stops bounds measured during an earlier registration from passing as current.
        r.BoundsFrame = -1;
        // The newest renderer usually sorts last: appending keeps the list sorted.
        if (_renderers.Count > 0 && Compare(_renderers[^1], r) > 0) _sortDirty = true;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        if (!r.Registered) return;
        r.Registered = false;
        r.IsVisible = false;
        // Removal keeps the order of the rest.
        _renderers.Remove(r);
    }

    /// <summary>Sorting order, then farther first (larger z), then creation, then registration.</summary>
    private static int Compare(Renderer a, Renderer b)
    {
        // Earlier in the list means painted underneath: at equal sorting order, z 5 comes before z
        // 2, so the nearer one covers it.
        if (a.SortOrderCached != b.SortOrderCached) return a.SortOrderCached < b.SortOrderCached ? -1 : 1;
        if (a.SortZCached != b.SortZCached) return a.SortZCached > b.SortZCached ? -1 : 1;
        var ia = a.GameObject.InstanceId;
        var ib = b.GameObject.InstanceId;
        if (ia != ib) return ia < ib ? -1 : 1;
        return a.RegistrationSequence.CompareTo(b.RegistrationSequence);
    }

    private static readonly Comparison<Renderer> Comparer = Compare;

    protected internal override void Visibility()
    {
        // Without a camera nothing is in view, so renderers that were visible turn invisible and
        // get their callback.
        var camera = MainCamera;
        var hasView = camera is not null;
        var view = hasView ? camera!.View : default;
        var frame = Engine.Clock.FrameCount;
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            r.CachedBounds = r.Bounds;
            r.BoundsFrame = frame;
            var inView = hasView && r.CachedBounds.Overlaps(view);
            // Only a change queues an event; bounds are refreshed above either way.
            if (inView == r.IsVisible) continue;
            r.IsVisible = inView;
            _visibilityEvents.Add((r, inView));
        }
        // Callbacks may enable, disable or destroy renderers: deliver them after the walk.
        for (var i = 0; i < _visibilityEvents.Count; i++)
        {
            var (r, visible) = _visibilityEvents[i];
            var obj = r.GameObject;
            // An earlier callback in this loop may have destroyed the object.
            if (obj.IsDestroyed) continue;
            var kind = visible ? Lifecycle.CallKind.OnBecameVisible : Lifecycle.CallKind.OnBecameInvisible;
            var components = obj.Components;
            var count = components.Count;
            // The count taken beforehand leaves out components appended by a callback, while the
            // live count stops the walk from overrunning if one is removed: with 3 at the start
            // and 1 removed, it ends after index 1.
            for (var k = 0; k < count && k < components.Count; k++)
            {
                var c = components[k];
                if (c.Awoken && !c.IsDestroyed) Engine.Activation.Call(c, kind);
            }
        }
        _visibilityEvents.Clear();
    }

    protected internal override void PrepareDraw()
    {
        var list = DrawList;
        list.Frame = Engine.Clock.FrameCount;
        list.World.Clear();
        list.Screen.Clear();
        var camera = MainCamera;
        MergedBatches = 0;
        list.HasCamera = camera is not null;
        // Without a camera the world layer stays empty, but screen sources are still built.
        if (camera is not null)
        {
            var view = camera.PictureView;
            list.Background = camera.Background;
            list.World.View = new LayerView(view.XMin, view.XMax, view.YMin, view.YMax);
            RefreshOrder();
            var frame = Engine.Clock.FrameCount;
            for (var i = 0; i < _renderers.Count; i++)
            {
                var r = _renderers[i];
                // True for a renderer registered since Visibility ran, whose BoundsFrame is still
                // -1.
                if (r.BoundsFrame != frame)
                {
                    r.CachedBounds = r.Bounds;
                    r.BoundsFrame = frame;
                }
                // Tested against PictureView, not read from IsVisible, which Visibility judged
                // against View.
                if (!r.CachedBounds.Overlaps(view)) continue;
                // One failing renderer is reported and the rest still draw.
                try
                {
                    r.Build(list.World);
                }
                catch (Exception e)
                {
                    Engine.ReportException(r, "draw", e);
                }
            }
            MergedBatches = list.World.MergeBatches();
        }
        if (_screenSourcesDirty)
        {
            _screenSources.Sort(static (a, b) => a.ScreenOrder.CompareTo(b.ScreenOrder));
            _screenSourcesDirty = false;
        }
        for (var i = 0; i < _screenSources.Count; i++)
        {
            try
            {
                _screenSources[i].BuildScreen(list.Screen);
            }
            catch (Exception e)
            {
                Engine.ReportException(null, $"screen layer {_screenSources[i].GetType().Name}", e);
            }
        }
        MergedBatches += list.Screen.MergeBatches();
    }

    /// <summary>Batches the last frame saved by drawing non-overlapping work of one material together.</summary>
    public int MergedBatches { get; private set; }

    private void RefreshOrder()
    {
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var z = r.Transform.Position.Z;
            // Changes to order or z are found here by comparing with the cached keys, since the
            // setters do not notify this system.
            if (r.SortOrderCached == r.SortingOrder && r.SortZCached == z) continue;
            r.SortOrderCached = r.SortingOrder;
            r.SortZCached = z;
            _sortDirty = true;
        }
        if (!_sortDirty) return;
        _sortDirty = false;
        SortCount++;
        // The keys make a total order, so the result does not depend on the sort being stable.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_renderers).Sort(Comparer);
    }

    protected internal override void SceneUnloaded()
    {
        // Clearing the flag lets a renderer be added again and makes a late Remove do nothing.
        // Screen sources are kept across scenes.
        foreach (var r in _renderers) r.Registered = false;
        _renderers.Clear();
        _cameras.Clear();
        _visibilityEvents.Clear();
    }
}
