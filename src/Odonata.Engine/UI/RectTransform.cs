using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle, in canvas units (y up). Anchors are
/// fractions of the parent's rectangle ((0, 0) its bottom left); the element's pivot sits at the point
/// between its anchors given by the pivot, moved by <see cref="AnchoredPosition"/>. The result is kept
/// in <see cref="Transform.LocalPosition"/> (the pivot relative to the parent's pivot), and moving that
/// moves the element: the change is read back into <see cref="AnchoredPosition"/>.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis : byte
    {
        Horizontal,
        Vertical,
    }

    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f);
    private Rect _rect = new(-50f, -50f, 50f, 50f);
    private RectTransform? _parentSeen;
    private uint _parentVersionSeen;
    private bool _dirty = true;
    private bool _placed;
    private Vector2 _written;
    private bool _drivenByCanvas;

    /// <summary>Bumped whenever <see cref="Rect"/> changes, so children know to lay out again.</summary>
    internal uint RectVersion { get; private set; } = 1;

    /// <summary>A canvas root: its size is the reference canvas and the canvas places it.</summary>
    internal bool DrivenByCanvas
    {
        get => _drivenByCanvas;
        set
        {
            if (_drivenByCanvas == value) return;
            _drivenByCanvas = value;
            if (value)
            {
                _anchorMin = _anchorMax = _pivot = new Vector2(0.5f);
                _anchoredPosition = Vector2.Zero;
                _sizeDelta = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            }
            Changed();
        }
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point the element turns and scales about, as a fraction of its own rectangle.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Refresh();
            return _anchoredPosition;
        }
        set
        {
            Refresh();
            Set(ref _anchoredPosition, value);
        }
    }

    /// <summary>Size beyond the distance between the anchors: the size itself when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Bottom-left corner's offset from the lower anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            _anchoredPosition += change * (Vector2.One - _pivot);
            _sizeDelta -= change;
            Changed();
        }
    }

    /// <summary>Top-right corner's offset from the upper anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            _anchoredPosition += change * _pivot;
            _sizeDelta += change;
            Changed();
        }
    }

    /// <summary>The element's rectangle in its own space, relative to its pivot.</summary>
    public Rect Rect
    {
        get
        {
            Refresh();
            return _rect;
        }
    }

    public Vector2 Size => Rect.Max - Rect.Min;

    /// <summary>Makes the element <paramref name="size"/> long on one axis, whatever its anchors span.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect()?.Size ?? Vector2.Zero;
        var d = _sizeDelta;
        var i = (int)axis;
        var span = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0) d.X = size - span;
        else d.Y = size - span;
        SizeDelta = d;
    }

    /// <summary>Fills the parent: anchors at its corners, no margins.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2f * margin);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>World positions of the corners: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>Corners in reference-canvas pixels (origin top left, y down), in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = Rect;
        var m = UIMath.ToLayer(Transform);
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The point of the element's own space under a reference-canvas pixel.</summary>
    public bool CanvasPointToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        Refresh();
        if (!Matrix3x2.Invert(UIMath.ToLayer(Transform), out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(canvasPoint, inverse);
        return true;
    }

    /// <summary>True when the reference-canvas pixel falls inside the element's rectangle (edges included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) => CanvasPointToLocal(canvasPoint, out var p) && Rect.Contains(p);

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentOutOfRangeException(nameof(value), value, "must be finite");
        if (field == value) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        _dirty = true;
        if (GameObject is not null) RefreshTree();
    }

    private RectTransform? ParentRect() => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Lays this element out again if it, its parent, or its transform changed since the last time.</summary>
    internal void Refresh()
    {
        var parent = ParentRect();
        parent?.Refresh();
        if (_placed && !_drivenByCanvas)
        {
            // Game code may have moved the transform: that move belongs to the anchored position.
            var lp = Transform.LocalPosition;
            if (lp.X != _written.X || lp.Y != _written.Y)
            {
                _anchoredPosition += new Vector2(lp.X - _written.X, lp.Y - _written.Y);
                _written = new Vector2(lp.X, lp.Y);
            }
        }
        var parentVersion = parent?.RectVersion ?? 0u;
        if (!_dirty && parent == _parentSeen && parentVersion == _parentVersionSeen) return;
        _dirty = false;
        _parentSeen = parent;
        _parentVersionSeen = parentVersion;

        var pr = parent?._rect ?? default;
        var parentMin = pr.Min;
        var parentSize = pr.Max - pr.Min;
        var low = parentMin + _anchorMin * parentSize;
        var high = parentMin + _anchorMax * parentSize;
        var size = high - low + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, (1f - _pivot.X) * size.X, (1f - _pivot.Y) * size.Y);
        if (rect != _rect)
        {
            _rect = rect;
            RectVersion++;
        }
        if (_drivenByCanvas) return;
        var pos = low + (high - low) * _pivot + _anchoredPosition;
        _written = pos;
        _placed = true;
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(pos.X, pos.Y, z);
    }

    /// <summary>Refreshes this element and, when its rectangle moved on, every element below it.</summary>
    private void RefreshTree()
    {
        var before = RectVersion;
        Refresh();
        if (RectVersion == before) return;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponent<RectTransform>()?.RefreshTree();
    }

    protected override void Awake() => Refresh();

    public override string ToString() => $"RectTransform on {GameObject?.Path}: {Rect} at {Transform.LocalPosition}";
}
