using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.UI;

namespace Odonata.Game.Progression;

/// <summary>
/// Lays its active interface children out in centred rows of equal cells, from the top, in
/// sibling order; with <see cref="_FitHeight"/> its own height follows the rows, so it can be the
/// content of a scroll view. Icons made from templates find their places without any code of their own.
/// </summary>
public sealed class IconGrid : Behaviour
{
    public Vector2 _CellSize = new(200f, 200f);

    public Vector2 _Spacing = new(36f, 36f);

    /// <summary>Cells per row; 0 fits as many as the width holds.</summary>
    public int _Columns;

    public bool _FitHeight;

    /// <summary>Space kept free above the first row and below the last.</summary>
    public float _Padding = 16f;

    private readonly List<RectTransform> _items = new();

    /// <summary>Rows of the last layout.</summary>
    public int Rows { get; private set; }

    protected override void LateUpdate() => Layout();

    /// <summary>Places the children now; also done at the end of every frame.</summary>
    public void Layout()
    {
        var own = GetComponent<RectTransform>();
        if (own is null) return;
        _items.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } rect) _items.Add(rect);
        }
        var width = own.Rect.Width;
        var columns = _Columns > 0 ? _Columns : Math.Max(1, (int)((width + _Spacing.X) / (_CellSize.X + _Spacing.X)));
        Rows = (_items.Count + columns - 1) / columns;
        var height = _Padding * 2f + Rows * _CellSize.Y + Math.Max(0, Rows - 1) * _Spacing.Y;
        if (_FitHeight && MathF.Abs(own.Rect.Height - height) > 0.01f) own.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        for (var i = 0; i < _items.Count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, _items.Count - row * columns);
            var column = i % columns;
            var x = (column - (inRow - 1) / 2f) * (_CellSize.X + _Spacing.X);
            var y = -_Padding - _CellSize.Y / 2f - row * (_CellSize.Y + _Spacing.Y);
            var item = _items[i];
            // Anchored to the top centre of the grid, so rows hang from the top whatever its height.
            item.AnchorMin = item.AnchorMax = new Vector2(0.5f, 1f);
            item.Pivot = new Vector2(0.5f);
            item.SizeDelta = _CellSize;
            item.AnchoredPosition = new Vector2(x, y);
        }
    }
}
