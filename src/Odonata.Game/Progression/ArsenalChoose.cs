using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Image = Odonata.Engine.UI.Image;
using Yield = Odonata.Engine.Wait;

namespace Odonata.Game.Progression;

/// <summary>
/// The shop's carousel of eleven items: dragged along, it settles on the nearest snap point and
/// tells the shop which item is in the middle. Its children are the pictures, 500 units apart: the
/// shield first, then the weapons by number, the wingman last.
/// </summary>
public sealed class ArsenalChoose : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The strip's x for each item, shield first: 3900 is the shield, 3400 slot 0, each further slot 500 lower.</summary>
    public float[] _Steps = [3900f, 3400f, 2900f, 2400f, 1900f, 1400f, 900f, 400f, -100f, -600f, -1100f];
    /// <summary>The glow behind the middle item: it dims while the strip is dragged and brightens as it settles.</summary>
    public Image? _Fire;
    public Arsenal? _Arsenal;
    public RectTransform? _Rect;
    public float _StartX;
    public Camera? _Camera;
    public Vector3 _StartPos;
    public bool _BayOpen;

    private Routine? _snap;
    private int? _heading;

    public float X => _Rect?.AnchoredPosition.X ?? 0f;

    /// <summary>The carousel position that strip x <paramref name="px"/> centres: 3900 is -1 (the shield), 3400 is 0.</summary>
    public static int PositionAt(float px) => (int)((3400f - px) / 500f);

    public static float XOf(int position) => 3400f - 500f * position;

    /// <summary>Where a slot sits on the strip: the shield before slot 0, the wingman after napalm.</summary>
    public static int PlaceOf(int slot) => slot switch
    {
        Arsenal.ShieldSlot => -1,
        Arsenal.WingmanSlot => 9,
        _ => slot,
    };

    protected override void Start()
    {
        _Rect ??= GetComponent<RectTransform>();
        _Camera ??= GameObject.Find(ObjectNames.MainCamera)?.GetComponent<Camera>();
        if (_Arsenal is not null) Place(XOf(PlaceOf(_Arsenal._ChooseWeapon)));
    }

    // Closing the shop ends a snap half way: the strip comes back on the item the shop shows.
    protected override void OnEnable()
    {
        if (_Rect is null || _Arsenal is null) return;
        _heading = null;
        _snap = null;
        Place(XOf(PlaceOf(_Arsenal._ChooseWeapon)));
        if (_Fire is not null) _Fire.Color = Color.White;
    }

    public void BayOpen(bool open) => _BayOpen = open;

    public void OnPointerDown(PointerEventData data)
    {
        StopSnap();
        _StartPos = new Vector3(X, 0f, 0f);
        _StartX = data.ScreenPosition.X;
        _Arsenal?.HideByMenu();
    }

    public void OnDrag(PointerEventData data)
    {
        var d = (data.ScreenPosition.X - _StartX) * 10f;
        var view = _Camera is not null ? _Camera.WorldToViewportPoint(new Vector3(d, 0f, 0f)) : new Vector3(d, 0f, 0f);
        var x = _StartPos.X + view.X;
        var low = 4400f - 500f * _Steps.Length;
        if (x > 3900f || x < low)
        {
            x = Math.Clamp(x, low, 3900f);
            if (_Fire is not null) _Fire.Color = Color.White;
        }
        Place(x);
        if (_Fire is null) return;
        var step = GameObject.Engine.Clock.FixedDeltaTime;
        var c = _Fire.Color;
        c = new Color(c.R - step, c.G - step, c.B - step, c.A - step);
        _Fire.Color = c.R < 0.5f ? new Color(0.5f, 0.5f, 0.5f, 1f) : c;
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (_BayOpen)
        {
            _Arsenal?.HideBulletsBay();
            _BayOpen = false;
        }
        StopSnap();
        _snap = StartRoutine(ToPointX(SnapTarget(X, _Steps)));
    }

    /// <summary>
    /// The snap point a release at <paramref name="x"/> settles on: the nearest one; exactly halfway
    /// between two, the one nearer slot 0's point, so the lower slot of the two.
    /// </summary>
    public static float SnapTarget(float x, IReadOnlyList<float> steps)
    {
        var px = 3400f;
        var best = float.MaxValue;
        foreach (var step in steps)
        {
            var d = MathF.Abs(x - step);
            if (d > 250f) continue;
            if (d < best || (d == best && MathF.Abs(step - 3400f) < MathF.Abs(px - 3400f)))
            {
                px = step;
                best = d;
            }
        }
        return px;
    }

    /// <summary>Eases the strip onto <paramref name="px"/>, one fixed step at a time, then names the item there.</summary>
    public IEnumerator<Yield> ToPointX(float px)
    {
        while (true)
        {
            var d = MathF.Abs(X - px);
            if (d <= 1f) break;
            var dt = GameObject.Engine.Clock.FixedDeltaTime;
            Place(X + (px < X ? -1f : 1f) * d * dt * 10f);
            d = MathF.Abs(X - px);
            if (_Fire is not null && d > 0f)
            {
                var c = _Fire.Color;
                var add = (1f - c.R) / d;
                _Fire.Color = new Color(c.R + add, c.G + add, c.B + add, c.A + 1f);
            }
            yield return Yield.FixedStep;
        }
        _heading = null;
        _snap = null;
        Place(px);
        _Arsenal?.SetWeapon(PositionAt(px));
    }

    /// <summary>One item to the side (a key or a pad), settling as a swipe does.</summary>
    public void Step(int direction)
    {
        var from = _heading ?? (_Arsenal is not null ? PlaceOf(_Arsenal._ChooseWeapon) : PositionAt(X));
        var to = Math.Clamp(from + Math.Sign(direction), -1, _Steps.Length - 2);
        StopSnap();
        _Arsenal?.HideByMenu();
        if (_BayOpen)
        {
            _Arsenal?.HideBulletsBay();
            _BayOpen = false;
        }
        _heading = to;
        _snap = StartRoutine(ToPointX(XOf(to)));
    }

    private void StopSnap()
    {
        if (_snap is not null) StopRoutine(_snap);
        _snap = null;
        _heading = null;
    }

    private void Place(float x)
    {
        if (_Rect is not null) _Rect.AnchoredPosition = new Vector2(x, 0f);
    }
}
