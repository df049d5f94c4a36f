using System.Numerics;

namespace Odonata.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along
/// the control. The fill rectangle's far anchor and the handle's anchors follow the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IMoveHandler
{
    public enum SliderDirection : byte
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fill;
    private RectTransform? _handle;

    public Slider() => OnValueChanged = new UIEvent<float>(this, "OnValueChanged");

    public UIEvent<float> OnValueChanged { get; }

    public SliderDirection Direction { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    /// <summary>Stretched from the start of its parent to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value along its parent (the slide area).</summary>
    public RectTransform? HandleRect
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float input, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = Mathf.Clamp(float.IsFinite(input) ? input : lo, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (_fill.Exists())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            _fill!.AnchorMin = min;
            _fill.AnchorMax = max;
        }
        if (_handle.Exists())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            _handle!.AnchorMin = min;
            _handle.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable()) FollowPointer(data);
    }

    public virtual void OnDrag(PointerEventData data)
    {
        if (IsActiveAndEnabled && IsInteractable()) FollowPointer(data);
    }

    /// <summary>A tenth of the range (one step for whole numbers) along the slider's own axis; moves across it go on to the next control.</summary>
    public virtual bool OnMove(MoveDirection direction)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return false;
        var sign = direction switch
        {
            MoveDirection.Right when !Vertical => 1f,
            MoveDirection.Left when !Vertical => -1f,
            MoveDirection.Up when Vertical => 1f,
            MoveDirection.Down when Vertical => -1f,
            _ => 0f,
        };
        if (sign == 0f) return false;
        if (Reversed) sign = -sign;
        var step = _wholeNumbers ? 1f : MathF.Abs(_max - _min) * 0.1f;
        Value = _value + sign * (_min <= _max ? step : -step);
        return true;
    }

    // The value follows the pointer from the first pixel of movement.
    public virtual void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    /// <summary>Sets the value from where the pointer is along the slide area (the handle's parent, else the fill's, else this).</summary>
    private void FollowPointer(PointerEventData data)
    {
        var area = _handle?.Transform.Parent?.GameObject.GetComponent<RectTransform>()
            ?? _fill?.Transform.Parent?.GameObject.GetComponent<RectTransform>()
            ?? RectTransform;
        if (!area.CanvasPointToLocal(data.Position, out var local)) return;
        var r = area.Rect;
        var t = Vertical ? Mathf.InverseLerp(r.YMin, r.YMax, local.Y) : Mathf.InverseLerp(r.XMin, r.XMax, local.X);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
