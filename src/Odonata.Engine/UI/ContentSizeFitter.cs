using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.UI;

/// <summary>
/// Keeps an element as tall as what it holds while enabled: the preferred height of its own text,
/// or, with no text, the span of its active children's rectangles below its top. The width stays
/// as the anchors make it.
/// </summary>
public sealed class ContentSizeFitter : Behaviour
{
    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Sizes the element now rather than at the end of the frame.</summary>
    public void Fit()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        var height = GetComponent<Text>() is { } text ? text.PreferredHeight : ChildrenSpan(rect);
        if (MathF.Abs(rect.Size.Y - height) > 0.01f) rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
    }

    private static float ChildrenSpan(RectTransform rect)
    {
        var top = rect.Rect.YMax;
        var low = top;
        var children = rect.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } c) continue;
            var r = c.Rect;
            low = MathF.Min(low, child.LocalPosition.Y + r.YMin * child.LocalScale.Y);
        }
        return top - low;
    }
}
