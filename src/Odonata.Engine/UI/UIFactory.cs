/*
 * Assembles controls as small trees of GameObjects, all in one Engine and styled from the sprites
 * and colours set when the factory is created. Element is the base step: it makes a child with a
 * RectTransform, and Image and Text add a graphic to it. The composite methods build backgrounds
 * and child parts first, then add the control component and hand it those parts. Rounded
 * backgrounds pass through Slice, which leaves them plain when there is no sprite. RoundedTexture
 * stands apart and draws a texture pixel by pixel.
 */
using System.Numerics;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.UI;

/// <summary>
/// Builds the usual controls out of elements, wired up and sized sensibly; place them afterwards
/// through their <see cref="RectTransform"/>. Without sprites everything is plain rectangles.
/// </summary>
public sealed class UIFactory
{
    public UIFactory(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Nine-sliced under panels, buttons and fields.</summary>
    public Sprite? Rounded { get; init; }

    /// <summary>Slice border of <see cref="Rounded"/>, in its pixels (left, bottom, right, top).</summary>
    public Vector4 RoundedBorder { get; init; }

    /// <summary>The slider's handle.</summary>
    public Sprite? Knob { get; init; }

    public Color PanelColor { get; init; } = new(0.12f, 0.14f, 0.2f, 0.92f);
    /// <summary>
    /// The resting colour, which state tints multiply: with the default ControlColors the green
    /// 0.45 becomes 0.54 under the pointer and 0.315 when pressed.
    /// </summary>
    public Color ControlColor { get; init; } = new(0.25f, 0.45f, 0.85f);
    public Color FieldColor { get; init; } = new(0.07f, 0.08f, 0.12f);
    public Color AccentColor { get; init; } = new(1f, 0.78f, 0.25f);
    public Color TextColor { get; init; } = new(0.95f, 0.96f, 1f);
    public Color FaintTextColor { get; init; } = new(0.6f, 0.64f, 0.72f);

    /// <summary>State tints of buttons and fields: hover brightens, a press darkens, disabled greys out.</summary>
    public ColorBlock ControlColors { get; init; } = new(
        Color.White,
        new Color(1.2f, 1.2f, 1.2f),
        new Color(0.7f, 0.7f, 0.75f),
        Color.White,
        new Color(0.55f, 0.55f, 0.6f, 0.6f));

    public Canvas Canvas(string name, RenderMode mode = RenderMode.ScreenSpace, int sortingOrder = 0)
    {
        // Created without a parent, unlike the elements below, so it is the root that controls are
        // built under.
        var obj = new GameObject(Engine, name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element centred in its parent.</summary>
    public RectTransform Element(Transform parent, string name, Vector2 size, Vector2 anchoredPosition = default)
    {
        var obj = new GameObject(Engine, name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    public Image Image(Transform parent, string name, Vector2 size, Color color, Sprite? sprite = null)
    {
        // Element has already added the RectTransform, so the graphic finds one when it is
        // attached.
        var image = Element(parent, name, size).GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A rounded panel (a plain one without the sprite).</summary>
    public Image Panel(Transform parent, string name, Vector2 size)
    {
        var image = Image(parent, name, size, PanelColor, Rounded);
        Slice(image);
        return image;
    }

    public Text Text(Transform parent, string name, string content, float fontSize, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Element(parent, name, size).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = TextColor;
        return text;
    }

    public Button Button(Transform parent, string name, string label, Vector2 size)
    {
        var background = Image(parent, name, size, ControlColor, Rounded);
        Slice(background);
        var button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.Colors = ControlColors;
        // The zero size is only a placeholder until Stretch ties the label to the button. The font
        // follows the height: a button 50 high gets size 21. The label leaves RaycastTarget off,
        // so the background takes the pointer.
        var text = Text(background.Transform, "Label", label, size.Y * 0.42f, Vector2.Zero);
        text.RectTransform.Stretch();
        text.Bold = true;
        text.Role = TextRole.Display;
        return button;
    }

    /// <summary>A box with a check mark, and a label to its right.</summary>
    public Toggle Toggle(Transform parent, string name, string label, Vector2 size)
    {
        var root = Element(parent, name, size);
        // The whole row takes the click, not just the box.
        var hit = root.GameObject.AddComponent<Image>();
        // Invisible but still a raycast target, since only the colour is changed.
        hit.Color = Color.Clear;
        var boxSize = size.Y;
        var box = Image(root.Transform, "Box", new Vector2(boxSize), FieldColor, Rounded);
        Slice(box);
        // With a centred pivot, the half-box offset puts the box's left edge on the row's left
        // edge: a row 40 high has its box from 0 to 40.
        Anchor(box.RectTransform, new Vector2(0f, 0.5f), new Vector2(boxSize * 0.5f, 0f));
        var check = Image(box.Transform, "Check", new Vector2(boxSize * 0.55f), AccentColor, Rounded);
        Slice(check);
        check.RaycastTarget = false;
        var text = Text(root.Transform, "Label", label, size.Y * 0.5f, Vector2.Zero, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch();
        // Moves only the label's left side: in a row 40 high it starts at 52, which leaves 12
        // after the box.
        text.RectTransform.OffsetMin = new Vector2(boxSize * 1.3f, 0f);
        var toggle = root.GameObject.AddComponent<Toggle>();
        // Set explicitly because Toggle's Awake would otherwise settle on the root's own graphic,
        // the clear hit image, and the state tints would not show on the box.
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // A toggle starts off, and assigning Graphic does not fade it, so the mark has to be
        // hidden here to match.
        check.Opacity = 0f;
        return toggle;
    }

    /// <summary>A track, a fill from its left end, and a round handle.</summary>
    public Slider Slider(Transform parent, string name, Vector2 size)
    {
        var root = Element(parent, name, size);
        var track = Image(root.Transform, "Track", Vector2.Zero, FieldColor, Rounded);
        Slice(track);
        track.RectTransform.Stretch();
        // Narrows the track to the middle 40% of the height: 16 units in a slider 40 high.
        track.RectTransform.AnchorMin = new Vector2(0f, 0.3f);
        track.RectTransform.AnchorMax = new Vector2(1f, 0.7f);
        // The band's height has to come from this parent, because Slider rewrites the fill's own
        // anchors on both axes and would undo a 0.3 to 0.7 range set on the fill itself.
        var fillArea = Element(root.Transform, "Fill Area", Vector2.Zero);
        fillArea.Stretch();
        fillArea.AnchorMin = new Vector2(0f, 0.3f);
        fillArea.AnchorMax = new Vector2(1f, 0.7f);
        var fill = Image(fillArea.Transform, "Fill", Vector2.Zero, ControlColor, Rounded);
        Slice(fill);
        fill.RectTransform.Stretch();
        var slideArea = Element(root.Transform, "Handle Slide Area", Vector2.Zero);
        slideArea.Stretch();
        // Insets the travel by half a handle at each end, so the handle stays within the slider at
        // both extremes. In a 200 by 40 slider its centre runs from 20 to 180. Slider also maps
        // the pointer along this area, as it is the handle's parent.
        slideArea.OffsetMin = new Vector2(size.Y * 0.5f, 0f);
        slideArea.OffsetMax = new Vector2(-size.Y * 0.5f, 0f);
        var handle = Image(slideArea.Transform, "Handle", new Vector2(size.Y, 0f), Color.White, Knob);
        handle.RectTransform.AnchorMin = new Vector2(0f, 0f);
        handle.RectTransform.AnchorMax = new Vector2(0f, 1f);
        // The X anchors coincide, so this is the real width; the Y anchors span the parent, so 0
        // means full height.
        handle.RectTransform.SizeDelta = new Vector2(size.Y, 0f);
        handle.PreserveAspect = Knob is not null;
        var slider = root.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        // This and the next assignment make the slider place the part at its current value. A new
        // slider is at 0 of 0 to 1, so the fill starts with no width and the handle at the left.
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }

    /// <summary>A masked viewport over a content column that grows downwards from the top.</summary>
    public ScrollRect ScrollView(Transform parent, string name, Vector2 size, float contentHeight, out RectTransform content)
    {
        var root = Image(parent, name, size, FieldColor, Rounded);
        Slice(root);
        var viewport = Element(root.Transform, "Viewport", Vector2.Zero);
        viewport.Stretch(margin: 12f);
        viewport.GameObject.AddComponent<RectMask>();
        content = Element(viewport.Transform, "Content", Vector2.Zero);
        // Both anchors lie on the viewport's top edge and span its width, so the width follows the
        // viewport while the height is contentHeight itself.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        // With the pivot on the top edge, a later change of height moves only the bottom.
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, contentHeight);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = root.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }

    public InputField InputField(Transform parent, string name, string placeholder, Vector2 size)
    {
        var background = Image(parent, name, size, FieldColor, Rounded);
        Slice(background);
        var area = Element(background.Transform, "Text Area", Vector2.Zero);
        area.Stretch(margin: size.Y * 0.2f);
        // Clips text longer than the field to the inset area, clear of the background's border.
        area.GameObject.AddComponent<RectMask>();
        var hint = Text(area.Transform, "Placeholder", placeholder, size.Y * 0.42f, Vector2.Zero, TextAnchor.MiddleLeft);
        hint.RectTransform.Stretch();
        hint.Color = FaintTextColor;
        // Same size, alignment and rectangle as the placeholder, so typed text appears exactly
        // where the hint stood.
        var text = Text(area.Transform, "Text", "", size.Y * 0.42f, Vector2.Zero, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch();
        var field = background.GameObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.Colors = ControlColors;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    private void Slice(Image image)
    {
        // The sprite must be assigned before this call; without one the image keeps its default
        // type.
        if (image.Sprite is null) return;
        // Qualified with UI because the plain name Image means the factory's method inside this
        // class.
        image.Type = UI.Image.ImageType.Sliced;
        image.SliceBorder = RoundedBorder;
    }

    private static void Anchor(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        // Equal anchors pin the element to one point of its parent, so its size stays what
        // SizeDelta says.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
    }

    /// <summary>A white rounded square, to nine-slice with a border of <paramref name="radius"/> pixels.</summary>
    public static Texture RoundedTexture(int size, int radius, string name = "rounded")
    {
        var texture = new Texture(size, size, name);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance outside the inner square whose corners are the arcs' centres.
                var dx = MathF.Max(MathF.Max(radius - (x + 0.5f), x + 0.5f - (size - radius)), 0f);
                var dy = MathF.Max(MathF.Max(radius - (y + 0.5f), y + 0.5f - (size - radius)), 0f);
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Alpha falls from 1 to 0 over one pixel around the arc, which smooths the edge.
                // With size 32 and radius 8, pixel (0,0) has d about 10.6 and is clear, (2,2) has
                // d about 7.8 and gets about 0.72, and (16,0) has d 7.5 and is solid, so straight
                // sides stay sharp.
                texture.SetPixel(x, y, Color.White.WithAlpha(Mathf.Clamp01(radius - d + 0.5f)));
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
