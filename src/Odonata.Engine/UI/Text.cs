using System.Numerics;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.UI;

/// <summary>Where a text's block sits in its rectangle.</summary>
public enum TextAnchor : byte
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A label in the element's rectangle. Sizes are canvas units; glyphs are rasterised for the real
/// picture size and the element's scale, so text stays crisp in any window. The layout is kept until
/// something that shapes it changes: an unchanged text costs no allocation. Unlike images, texts
/// let the pointer through unless <see cref="Graphic.RaycastTarget"/> is turned on.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private float _fontSize = 40f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private bool _bold;
    private TextRole _role;
    private float _lineSpacing = 1f;
    private bool _bestFit;
    private float _minFontSize = 10f;

    private TextLayout? _layout;
    private bool _layoutStale = true;
    private float _layoutWidth;
    private float _layoutHeight;
    private float _appliedSize;
    private float _layoutScale = 1f;
    private UISystem? _ui;

    public Text()
    {
        RaycastTarget = false;
    }

    public string Content
    {
        get => _content;
        set => Restyle(ref _content, value ?? "");
    }

    /// <summary>Em size in canvas units; the largest size when <see cref="BestFit"/> is on.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Restyle(ref _fontSize, Math.Max(1f, value));
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Restyle(ref _alignment, value);
    }

    /// <summary>Breaks lines at the rectangle's width; off keeps each paragraph on one line.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Restyle(ref _wrap, value);
    }

    public bool Bold
    {
        get => _bold;
        set => Restyle(ref _bold, value);
    }

    /// <summary>Body text, or display type (titles, headers, buttons, figures) in the heavy display face.</summary>
    public TextRole Role
    {
        get => _role;
        set => Restyle(ref _role, value);
    }

    /// <summary>Multiplier on the natural line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Restyle(ref _lineSpacing, Math.Max(0.1f, value));
    }

    /// <summary>Shrinks the size (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => Restyle(ref _bestFit, value);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => Restyle(ref _minFontSize, Math.Max(1f, value));
    }

    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>A single line wider than the rectangle is drawn flush right, so its end (where typing goes) shows.</summary>
    internal bool KeepEndVisible { get; set; }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less when best fit shrank it.</summary>
    public float AppliedFontSize
    {
        get
        {
            CurrentLayout();
            return _appliedSize > 0f ? _appliedSize : _fontSize;
        }
    }

    /// <summary>Width of the text on one line per paragraph, at the font size.</summary>
    public float PreferredWidth => _content.Length == 0 ? 0f : LayoutAt(_fontSize * Scale(), 0f).Width;

    /// <summary>Height of the text wrapped (when wrapping) to the rectangle's width, at the font size.</summary>
    public float PreferredHeight => _content.Length == 0 ? 0f : LayoutAt(_fontSize * Scale(), WrapWidth()).Height;

    /// <summary>The interface's text scale; 1 for a text outside a running scene.</summary>
    private float Scale() => (_ui ??= GameObject.Engine.FindSystem<UISystem>())?.TextScale ?? 1f;

    /// <summary>The layout being drawn, or null for an empty text.</summary>
    public TextLayout? CurrentLayout()
    {
        if (_content.Length == 0)
        {
            _layout = null;
            return null;
        }
        var rect = RectTransform.Rect;
        var width = WrapWidth();
        var scale = Scale();
        if (!_layoutStale && _layout is not null && width == _layoutWidth && scale == _layoutScale && (!_bestFit || rect.Height == _layoutHeight)) return _layout;
        _layoutStale = false;
        _layoutWidth = width;
        _layoutHeight = rect.Height;
        _layoutScale = scale;
        // A larger print grows the text, not the floor best fit may shrink it to.
        var size = scale == 1f ? _fontSize : MathF.Round(_fontSize * scale);
        _appliedSize = size;
        _layout = LayoutAt(size, width);
        if (_bestFit && !Fits(_layout, rect, scale))
        {
            // Largest whole size that fits; the smallest allowed when none does.
            var lo = (int)MathF.Ceiling(_minFontSize);
            var hi = (int)MathF.Floor(size) - 1;
            var best = LayoutAt(lo, width);
            _appliedSize = lo;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                var candidate = LayoutAt(mid, width);
                if (Fits(candidate, rect, scale))
                {
                    best = candidate;
                    _appliedSize = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            _layout = best;
        }
        return _layout;
    }

    /// <summary>The layout's top-left corner in element space, and the map from layout units to element space.</summary>
    internal Matrix3x2 LayoutToLocal(TextLayout layout)
    {
        var r = RectTransform.Rect;
        var column = (int)_alignment % 3;
        var row = (int)_alignment / 3;
        var x = column switch
        {
            0 => r.XMin,
            1 => r.Center.X - layout.Width * 0.5f,
            _ => r.XMax - layout.Width,
        };
        if (KeepEndVisible && layout.Width > r.Width) x = r.XMax - layout.Width;
        var y = row switch
        {
            0 => r.YMax,
            1 => r.Center.Y + layout.Height * 0.5f,
            _ => r.YMin + layout.Height,
        };
        return new Matrix3x2(1f, 0f, 0f, -1f, x, y);
    }

    /// <summary>Where a caret after the last character goes: its bottom point and height, in element space.</summary>
    internal void EndCaret(out Vector2 bottom, out float height)
    {
        var layout = CurrentLayout();
        if (layout is null || layout.Lines.IsEmpty)
        {
            // An empty field: a caret as tall as a line, where the first character would go.
            height = _fontSize * 1.2f * _lineSpacing;
            var r = RectTransform.Rect;
            var column = (int)_alignment % 3;
            var row = (int)_alignment / 3;
            var x = column == 0 ? r.XMin : column == 1 ? r.Center.X : r.XMax;
            var top = row == 0 ? r.YMax : row == 1 ? r.Center.Y + height * 0.5f : r.YMin + height;
            bottom = new Vector2(x, top - height);
            return;
        }
        var line = layout.Lines[^1];
        var m = LayoutToLocal(layout);
        height = line.Height;
        bottom = Vector2.Transform(new Vector2(line.X + line.Width, line.Top + line.Height), m);
    }

    protected internal override void Populate(UIDrawContext context)
    {
        var layout = CurrentLayout();
        if (layout is null) return;
        var outlinePx = Outline && OutlineWidth > 0f ? OutlineWidth * context.PixelsPerUnit : 0f;
        context.AddText(layout, LayoutToLocal(layout), DrawColor(), OutlineColor, outlinePx);
    }

    // A larger print may stand as much taller than its box as it is larger; it never runs wider.
    private static bool Fits(TextLayout layout, in Rect rect, float scale) =>
        layout.Height <= rect.Height * Math.Max(1f, scale) + 0.5f && layout.Width <= rect.Width + 0.5f;

    private float WrapWidth() => _wrap ? Math.Max(0f, RectTransform.Rect.Width) : 0f;

    private TextLayout LayoutAt(float size, float width)
    {
        var horizontal = (int)_alignment % 3;
        var align = horizontal == 0 ? TextAlign.Left : horizontal == 1 ? TextAlign.Center : TextAlign.Right;
        var style = new TextStyle(size, _bold, width, align, _lineSpacing, _role);
        return GameObject.Engine.GetSystem<RenderSystem>().Text.Layout(style, _content);
    }

    private void Restyle<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _layoutStale = true;
    }
}
