/*
 * Scrolling works by shifting the content's anchored position while every limit is measured in the
 * viewport's own space. Drag, wheel and normalized-position calls first run UpdateBounds, which
 * stores both rectangles, then work out a move from them, using Offset where an end must hold.
 * MoveContent or SetNormalized applies the move, and Report compares the result with the last told
 * position before raising the event. LateUpdate runs the rest over real time: it samples speed
 * during a drag, then glides or springs the content once the drag is over.
 */
using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.UI;

/// <summary>
/// Moves a <see cref="Content"/> rectangle (a child of the <see cref="Viewport"/>) by dragging and by
/// the mouse wheel. <see cref="VerticalNormalizedPosition"/> is 1 with the content's top at the
/// viewport's top and 0 at its end; <see cref="OnValueChanged"/> tells every change of the position,
/// by drag, wheel, glide or code.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType : byte
    {
        /// <summary>Goes anywhere.</summary>
        Unrestricted,
        /// <summary>Can be pulled past the ends, and springs back.</summary>
        Elastic,
        /// <summary>Stops at the ends.</summary>
        Clamped,
    }

    private RectTransform? _viewport;
    private RectTransform? _content;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private bool _dragging;
    /// <summary>
    /// Canvas units per second: sampled in LateUpdate during a drag, then used up by the glide
    /// after it.
    /// </summary>
    private Vector2 _velocity;
    /// <summary>
    /// Working speed that SmoothDamp carries from frame to frame, kept apart from the glide speed
    /// so that a spring back does not turn into a glide.
    /// </summary>
    private Vector2 _springVelocity;
    private Vector2 _previousContent;
    /// <summary>
    /// The position last told to listeners. NaN means none has been recorded yet, so the next
    /// Report stores the position without raising the event.
    /// </summary>
    private Vector2 _reported = new(float.NaN);
    private Rect _viewBounds;
    private Rect _contentBounds;

    public ScrollRect() => OnValueChanged = new UIEvent<Vector2>(this, "OnValueChanged");

    public UIEvent<Vector2> OnValueChanged { get; }

    public RectTransform? Content
    {
        get => _content;
        set
        {
            // Must be assigned before the position is read below, because NormalizedPosition
            // measures whatever Content returns.
            _content = value;
            // Changes are told from here on, not the position it starts at.
            _reported = value is not null && GameObject is not null ? NormalizedPosition : new Vector2(float.NaN);
        }
    }

    /// <summary>The visible window; this object's own rectangle when not set.</summary>
    public RectTransform Viewport
    {
        // Reading this can add a RectTransform to the object when there is neither a viewport set
        // nor a component to fall back on.
        get => _viewport.Exists() ? _viewport! : GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        set => _viewport = value;
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public MovementType Movement { get; set; } = MovementType.Clamped;

    /// <summary>Seconds an elastic content takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keeps gliding after a drag is let go.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after a second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units a wheel notch scrolls.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>
    /// A speed set from code glides only while Inertia is on; otherwise the next LateUpdate outside
    /// a drag clears it.
    /// </summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool Dragging => _dragging;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Each axis is applied and reported separately, so one assignment can raise
            // OnValueChanged twice, first with the old vertical value.
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// Divides the length hidden below (or left of) the view by the whole hidden length. With a
    /// view from 0 to 100 and content from -200 to 100, 200 units are hidden and (0 + 200) / 200
    /// gives 1, the top. Without usable content the answer is 0.
    /// </summary>
    private float GetNormalized(int axis)
    {
        if (!UpdateBounds()) return 0f;
        var viewMin = Axis(_viewBounds.Min, axis);
        var contentMin = Axis(_contentBounds.Min, axis);
        var hidden = Axis(_contentBounds.Max, axis) - contentMin - (Axis(_viewBounds.Max, axis) - viewMin);
        // Nothing is hidden, so the division would be by about zero; the answer is just which side
        // of the view the content lies on.
        if (hidden <= 0.001f) return viewMin > contentMin + 0.001f ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    /// <summary>
    /// Solves GetNormalized for the content's lower edge. With a view from 0 to 100, content from
    /// -200 to 100 and value 0.5, the edge belongs at -100, so the content moves up by 100. Values
    /// are clamped to 0..1, non-finite ones count as 0, and the Horizontal and Vertical switches
    /// are not consulted.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content is null || !UpdateBounds()) return;
        value = Mathf.Clamp01(float.IsFinite(value) ? value : 0f);
        var viewMin = Axis(_viewBounds.Min, axis);
        var contentMin = Axis(_contentBounds.Min, axis);
        var hidden = Axis(_contentBounds.Max, axis) - contentMin - (Axis(_viewBounds.Max, axis) - viewMin);
        var wantedMin = viewMin - value * hidden;
        var move = wantedMin - contentMin;
        if (MathF.Abs(move) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += move;
        else p.Y += move;
        Content.AnchoredPosition = p;
        // Stops the glide on both axes, or it would carry the content away from the place just
        // set.
        _velocity = Vector2.Zero;
        Report();
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>Viewport and content rectangles in the viewport's space; a content smaller than the view counts as view-sized, kept at its pivot's side.</summary>
    private bool UpdateBounds()
    {
        var content = Content;
        if (!content.Exists() || GameObject is null) return false;
        var view = Viewport;
        _viewBounds = view.Rect;
        Matrix3x2.Invert(UIMath.ToCanvas(view.Transform), out var toView);
        // Content space goes to canvas space and then into the viewport's, so both rectangles can
        // be compared directly even if the content is scaled or turned.
        var bounds = UIMath.Bounds(content!.Rect, UIMath.ToCanvas(content.Transform) * toView);
        var size = bounds.Max - bounds.Min;
        var viewSize = _viewBounds.Max - _viewBounds.Min;
        var center = bounds.Center;
        var pivot = content.Pivot;
        if (size.X < viewSize.X)
        {
            // Shifts the centre so that growing to view size keeps the pivot's side in place. On
            // the vertical axis, content 60 high in a view of 100 with pivot 1 has its centre
            // lowered by 20, so its top edge stays put.
            center.X -= (viewSize.X - size.X) * (pivot.X - 0.5f);
            size.X = viewSize.X;
        }
        if (size.Y < viewSize.Y)
        {
            center.Y -= (viewSize.Y - size.Y) * (pivot.Y - 0.5f);
            size.Y = viewSize.Y;
        }
        _contentBounds = Rect.FromCenter(center, size);
        return true;
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to stay inside the limits.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        // The stored bounds belong to the content's current place, so delta must be measured from
        // there.
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            var toMax = _viewBounds.XMax - max.X;
            var toMin = _viewBounds.XMin - min.X;
            if (toMin < -0.001f) offset.X = toMin;
            else if (toMax > 0.001f) offset.X = toMax;
        }
        if (Vertical)
        {
            var toMax = _viewBounds.YMax - max.Y;
            var toMin = _viewBounds.YMin - min.Y;
            // A positive value is a gap between the view's top and the content's top: content
            // ending at 70 in a view ending at 100 must go up by 30. Differences up to 0.001 are
            // ignored as rounding.
            if (toMax > 0.001f) offset.Y = toMax;
            else if (toMin < -0.001f) offset.Y = toMin;
        }
        return offset;
    }

    /// <summary>
    /// Succeeds whenever the viewport's transform can be inverted, even with the pointer outside
    /// the rectangle, so a drag carries on beyond the view's edge.
    /// </summary>
    private bool PointerInView(PointerEventData data, out Vector2 local) => Viewport.CanvasPointToLocal(data.Position, out local);

    /// <summary>
    /// A press catches gliding content at once, before any drag has begun.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData data) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is null || !PointerInView(data, out var local)) return;
        UpdateBounds();
        _pointerStart = local;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData data)
    {
        if (!_dragging || Content is null || !PointerInView(data, out var local)) return;
        UpdateBounds();
        // Measured from where the drag began rather than added up event by event, so limits
        // applied on the way leave no drift between pointer and content.
        var position = _contentStart + (local - _pointerStart);
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            // Pulled past an end, the content follows ever more reluctantly.
            if (offset.X != 0f) position.X -= Rubber(offset.X, _viewBounds.Width);
            if (offset.Y != 0f) position.Y -= Rubber(offset.Y, _viewBounds.Height);
        }
        MoveContent(position);
    }

    /// <summary>
    /// The speed gathered by LateUpdate is left in place, and that is what starts the glide.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData data) => _dragging = false;

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        var delta = data.ScrollDelta;
        // One wheel scrolls whichever single axis there is.
        if (Horizontal && !Vertical && delta.X == 0f) delta.X = -delta.Y;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        // A notch away from the player (+y) lowers the content by ScrollSensitivity, bringing its
        // upper part into view.
        var position = Content.AnchoredPosition + new Vector2(-delta.X, -delta.Y) * ScrollSensitivity;
        // The wheel stops at the ends in Elastic mode too; there is no pull past them as in a
        // drag.
        if (Movement != MovementType.Unrestricted) position += Offset(position - Content.AnchoredPosition);
        _velocity = Vector2.Zero;
        MoveContent(position);
        data.Use();
    }

    /// <summary>
    /// Turns the distance pulled past an end into the distance shown, which grows ever more slowly
    /// and stays below the view's size. Pulled 100 past in a view of 100, the content shows 1 - 1 /
    /// 1.55 of 100, about 35.5.
    /// </summary>
    private static float Rubber(float over, float viewSize) =>
        (1f - 1f / (MathF.Abs(over) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(over);

    private void MoveContent(Vector2 position)
    {
        var content = Content!;
        var p = content.AnchoredPosition;
        // An axis that is switched off keeps its present value, whatever the caller worked out for
        // it.
        if (!Horizontal) position.X = p.X;
        if (!Vertical) position.Y = p.Y;
        if (position == p) return;
        content.AnchoredPosition = position;
        Report();
    }

    /// <summary>Raises <see cref="OnValueChanged"/> if the position moved since it was last told.</summary>
    private void Report()
    {
        var now = NormalizedPosition;
        if (MathF.Abs(now.X - _reported.X) < 1e-5f && MathF.Abs(now.Y - _reported.Y) < 1e-5f) return;
        var first = float.IsNaN(_reported.X);
        // Stored before the event is raised, so a handler that moves the content again is compared
        // with the new position.
        _reported = now;
        if (!first) OnValueChanged.Invoke(now);
    }

    protected override void Start()
    {
        if (float.IsNaN(_reported.X)) _reported = NormalizedPosition;
    }

    protected override void LateUpdate()
    {
        var content = Content;
        if (!content.Exists()) return;
        // Unscaled time keeps glides and springs running whatever the game's time scale.
        var dt = GameObject.Engine.Clock.UnscaledDeltaTime;
        if (!UpdateBounds()) return;
        var position = content!.AnchoredPosition;
        if (!_dragging && dt > 0f)
        {
            var offset = Offset(Vector2.Zero);
            var moved = false;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = Axis(offset, axis);
                var v = Axis(_velocity, axis);
                var p = Axis(position, axis);
                if (Movement == MovementType.Elastic && off != 0f)
                {
                    var sv = Axis(_springVelocity, axis);
                    var next = UIMath.SmoothDamp(p, p + off, ref sv, Elasticity, dt);
                    // Smoothing only creeps towards its target, so the last half unit is closed in
                    // one step.
                    if (MathF.Abs(next - (p + off)) < 0.5f) next = p + off;
                    SetAxis(ref _springVelocity, axis, sv);
                    SetAxis(ref _velocity, axis, 0f);
                    SetAxis(ref position, axis, next);
                    moved = true;
                }
                else if (Inertia && v != 0f)
                {
                    // Raising the rate to the frame time makes the slowdown independent of frame
                    // rate: at 0.135, a speed of 1000 is 135 after one second, however many frames
                    // that took. Below 1 unit per second it counts as stopped.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    SetAxis(ref _velocity, axis, v);
                    SetAxis(ref position, axis, p + v * dt);
                    moved = true;
                }
                else
                {
                    SetAxis(ref _velocity, axis, 0f);
                    SetAxis(ref _springVelocity, axis, 0f);
                }
            }
            if (moved)
            {
                if (Movement == MovementType.Clamped)
                {
                    var stop = Offset(position - content.AnchoredPosition);
                    position += stop;
                    // A glide that reaches an end stops there.
                    if (stop.X != 0f) _velocity.X = 0f;
                    if (stop.Y != 0f) _velocity.Y = 0f;
                }
                MoveContent(position);
            }
        }
        else if (_dragging && Inertia && dt > 0f)
        {
            // Blends the drag's speed over several frames instead of trusting the last one.
            // Holding the pointer still feeds in zeros, so a pause before letting go fades the
            // glide.
            var speed = (position - _previousContent) / dt;
            _velocity = Vector2.Lerp(_velocity, speed, MathF.Min(1f, dt * 10f));
        }
        // Taken after all movement of this frame, so the next difference covers just what happens
        // from here on.
        _previousContent = content.AnchoredPosition;
        // The content can also change size or move by other hands.
        Report();
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
