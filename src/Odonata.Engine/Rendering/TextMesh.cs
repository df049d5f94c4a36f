using System.Numerics;
using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.Rendering;

/// <summary>Text in the world, in world units, drawn with the sprites (score pop-ups, labels).</summary>
public sealed class TextMesh : Renderer
{
    // Layouts are made at one size and scaled, so every size of a text shares one cached layout.
    private const float LayoutSize = 100f;

    private string _text = "";
    private TextLayout? _layout;
    private TextStyle _style = new(LayoutSize, align: TextAlign.Center);

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _layout = null;
        }
    }

    /// <summary>Height of an em in world units.</summary>
    public float FontSize { get; set; } = 0.4f;

    public bool Bold
    {
        get => _style.Bold;
        set => Restyle(_style with { Bold = value });
    }

    public TextAlign Alignment
    {
        get => _style.Align;
        set => Restyle(_style with { Align = value });
    }

    /// <summary>Wrap width in world units; 0 keeps each paragraph on one line.</summary>
    public float MaxWidth
    {
        get => _style.MaxWidth * FontSize / LayoutSize;
        set => Restyle(_style with { MaxWidth = Math.Max(0f, value) * LayoutSize / Math.Max(FontSize, 1e-4f) });
    }

    /// <summary>Which point of the text's box sits on the object: (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness as a fraction of the font size; 0 for none.</summary>
    public float Outline { get; set; }

    private void Restyle(TextStyle style)
    {
        if (style == _style) return;
        _style = style;
        _layout = null;
    }

    private TextLayout? CurrentLayout()
    {
        if (_text.Length == 0) return null;
        return _layout ??= GameObject.Engine.GetSystem<RenderSystem>().Text.Layout(_style, _text);
    }

    private Matrix3x2 LayoutToWorld(TextLayout layout)
    {
        var k = FontSize / LayoutSize;
        var toLocal = new Matrix3x2(k, 0f, 0f, -k, -k * Anchor.X * layout.Width, k * layout.Height * (1f - Anchor.Y));
        var m = Transform.LocalToWorld;
        var toWorld = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        return toLocal * toWorld;
    }

    public override Rect Bounds
    {
        get
        {
            var layout = CurrentLayout();
            var origin = Transform.Position;
            if (layout is null) return Rect.Point(new Vector2(origin.X, origin.Y));
            var to = LayoutToWorld(layout);
            var r = Rect.Point(Vector2.Transform(Vector2.Zero, to));
            r = r.Encapsulate(Vector2.Transform(new Vector2(layout.Width, 0f), to));
            r = r.Encapsulate(Vector2.Transform(new Vector2(0f, layout.Height), to));
            return r.Encapsulate(Vector2.Transform(new Vector2(layout.Width, layout.Height), to));
        }
    }

    internal override void Build(DrawLayer layer)
    {
        var layout = CurrentLayout();
        if (layout is null || Color.A <= 0f) return;
        var camera = GameObject.Engine.FindSystem<RenderSystem>()?.MainCamera;
        var viewHeight = camera?.ViewHeight ?? Camera.DefaultViewHeight;
        var pixelsPerWorld = Screen.Height / viewHeight;
        var scale = Transform.LossyScale;
        var pixelsPerUnit = pixelsPerWorld * FontSize / LayoutSize * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var outlinePx = Outline > 0f ? Outline * LayoutSize * pixelsPerUnit : 0f;
        GameObject.Engine.GetSystem<RenderSystem>().Text.Draw(layer, layout, LayoutToWorld(layout), pixelsPerUnit, Color, OutlineColor, outlinePx, Blend);
    }
}
