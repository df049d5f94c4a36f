/*
 * Checks that ContentSizeFitter sets an element's height from its content, be it wrapped text or
 * child elements. Each test builds a small tree in its own UiFixture, changes something, and runs
 * a frame before it reads a size, because fitting happens as frames run.
 */
using System.Numerics;
using Odonata.Engine.UI;

namespace Odonata.Engine.Tests.UI;

public class ContentSizeFitterTests
{
    [Fact]
    public void A_fitted_text_grows_and_shrinks_with_its_wrapped_lines_and_keeps_its_size_once_off()
    {
        using var f = new UiFixture();
        var text = f.Factory.Text(f.Root, "story", "Dragonflies", 40f, new Vector2(300f, 10f), TextAnchor.UpperLeft);
        var fitter = text.GameObject.AddComponent<ContentSizeFitter>();
        f.Engine.RunFrame();
        var one = text.RectTransform.Size.Y;
        Assert.Equal(text.PreferredHeight, one, 1);

        text.Content = "Dragonflies hunt over the reed beds at dawn and rest on the warm stones at noon";
        f.Engine.RunFrame();
        // Only the height follows the text; the width stays at 300, as it decides where lines
        // wrap.
        Assert.True(text.RectTransform.Size.Y > 3f * one, $"{text.RectTransform.Size.Y} after {one}");
        Assert.Equal(300f, text.RectTransform.Size.X, 1);

        // Off, it leaves the element as it was: what the briefing screen relies on while it scrolls.
        fitter.Enabled = false;
        var tall = text.RectTransform.Size.Y;
        text.Content = "Dawn";
        f.Engine.RunFrame();
        Assert.Equal(tall, text.RectTransform.Size.Y, 1);
        f.Test.AssertNoExceptions();
    }

    [Fact]
    public void A_fitted_column_spans_its_active_children_from_its_top()
    {
        using var f = new UiFixture();
        var column = f.Factory.Element(f.Root, "column", new Vector2(400f, 10f));
        // With the pivot on the top edge, a change of height moves only the bottom edge.
        column.Pivot = new Vector2(0.5f, 1f);
        column.GameObject.AddComponent<ContentSizeFitter>();
        RectTransform Child(string name, float top, float height)
        {
            var child = f.Factory.Element(column.Transform, name, new Vector2(100f, height));
            child.AnchorMin = child.AnchorMax = new Vector2(0.5f, 1f);
            child.Pivot = new Vector2(0.5f, 1f);
            // Y points up, so a distance down from the parent's top edge is negated.
            child.AnchoredPosition = new Vector2(0f, -top);
            return child;
        }
        Child("a", 0f, 120f);
        var low = Child("b", 200f, 300f);
        f.Engine.RunFrame();
        // The span runs to the lowest edge, 200 + 300 = 500, and includes the gap between 120 and
        // 200; summed heights would give 420.
        Assert.Equal(500f, column.Size.Y, 1);

        low.GameObject.SetActive(false);
        f.Engine.RunFrame();
        Assert.Equal(120f, column.Size.Y, 1);
        f.Test.AssertNoExceptions();
    }
}
