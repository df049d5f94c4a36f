/*
 * Checks what text components put on the screen layer: where the ink sits, how it wraps and
 * shrinks, how sharp its glyphs are and how an outline is layered. Each test builds a label
 * through UiFixture, runs a frame and then reads the vertices, batches or measured sizes. Changing
 * a property needs another frame before the drawn result is read again. Positions are canvas
 * pixels with y down, around a centre of 540, 960.
 */
using System.Numerics;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;

namespace Odonata.Engine.Tests.UI;

public class TextTests
{
    // The rectangle covers canvas x 340..740, y 860..1060; the ink must sit on the named side.
    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.UpperRight)]
    [InlineData(TextAnchor.MiddleLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.MiddleRight)]
    [InlineData(TextAnchor.LowerLeft)]
    [InlineData(TextAnchor.LowerCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void Alignment_puts_the_text_at_that_side_of_its_rectangle(TextAnchor alignment)
    {
        using var f = new UiFixture();
        f.Factory.Text(f.Root, "label", "Wings", 40f, new Vector2(400f, 200f), alignment);
        f.Engine.RunFrame();
        var ink = f.ScreenBounds();
        // Relies on TextAnchor counting row by row from UpperLeft = 0: MiddleRight is 5, so column
        // 5 % 3 = 2 and row 5 / 3 = 1.
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        // The gap between the ink and the named side, positive inward; for the centre column it is
        // the offset between the two centres.
        var x = column == 0 ? ink.XMin - 340f : column == 1 ? ink.Center.X - 540f : 740f - ink.XMax;
        Assert.InRange(x, -4f, 6f);
        var y = row == 0 ? ink.YMin - 860f : row == 1 ? ink.Center.Y - 960f : 1060f - ink.YMax;
        Assert.InRange(y, row == 1 ? -8f : -1f, 14f); // a descender may bleed a pixel
        Assert.True(ink.Width > 80f && ink.Width < 130f, $"{ink}");
    }

    [Fact]
    public void Wrapping_keeps_lines_inside_the_rectangle_and_preferred_sizes_measure_the_text()
    {
        using var f = new UiFixture();
        var text = f.Factory.Text(f.Root, "label", "Dragonflies hunt over the reed beds at dawn", 40f, new Vector2(400f, 400f), TextAnchor.UpperLeft);
        f.Engine.RunFrame();
        var ink = f.ScreenBounds();
        // The rectangle's right edge is 740, with two pixels allowed for the edges of the glyph
        // quads.
        Assert.True(ink.XMax <= 742f, $"{ink}");
        Assert.True(text.PreferredHeight > 2.5f * 40f, $"{text.PreferredHeight}");
        // The preferred width ignores wrapping, so it may exceed the rectangle's 400.
        Assert.True(text.PreferredWidth > 600f, $"{text.PreferredWidth}");

        text.Wrap = false;
        f.Engine.RunFrame();
        Assert.True(f.ScreenBounds().XMax > 900f);
        Assert.True(text.PreferredHeight < 1.5f * 40f * 1.3f);
    }

    [Fact]
    public void Best_fit_shrinks_the_text_until_it_fits()
    {
        using var f = new UiFixture();
        var text = f.Factory.Text(f.Root, "label", "Mission complete", 120f, new Vector2(300f, 80f), TextAnchor.MiddleCenter);
        text.Wrap = false;
        f.Engine.RunFrame();
        Assert.True(f.ScreenBounds().Width > 300f);
        text.BestFit = true;
        f.Engine.RunFrame();
        var ink = f.ScreenBounds();
        // The rectangle spans x 390 to 690. Its width, not its height of 80, sets the limit here,
        // which is why the check one size up measures width.
        Assert.InRange(text.AppliedFontSize, 20f, 40f);
        Assert.True(ink.XMin >= 390f - 1f && ink.XMax <= 690f + 1f, $"{ink}");
        // One size larger would not fit.
        var style = new Odonata.Engine.Rendering.Text.TextStyle(text.AppliedFontSize + 1f);
        Assert.True(f.Engine.GetSystem<RenderSystem>().Text.Layout(style, text.Content).Width > 300.5f);
    }

    /// <summary>
    /// Compares opposite corners of the first glyph's quad: its width in atlas texels over its
    /// width on screen. 50 texels drawn over 40 pixels give 1.25, slightly shrunk; below 1 the
    /// glyph is magnified. A frame must have drawn the text as the first batch.
    /// </summary>
    private static float TexelsPerPixel(UiFixture f)
    {
        var v = f.Screen.Vertices;
        var page = f.Screen.Batches[0].Texture!;
        var drawn = v[2].Position.X - v[0].Position.X;
        var texels = (v[2].Uv.X - v[0].Uv.X) * page.Width;
        return texels / drawn;
    }

    [Fact]
    public void Glyphs_are_rasterised_for_the_size_they_are_drawn_at_so_a_scaled_text_stays_crisp()
    {
        using var f = new UiFixture();
        var text = f.Factory.Text(f.Root, "label", "W", 40f, new Vector2(200f, 200f));
        // Never magnified; at most the atlas's next size bucket down-scaled a little.
        f.Engine.RunFrame();
        Assert.InRange(TexelsPerPixel(f), 0.95f, 1.35f);
        // Reusing the glyph made for size 40 would divide the ratio by 2.5, to 0.54 at most, and
        // fall out of the range.
        text.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1f);
        f.Engine.RunFrame();
        Assert.InRange(TexelsPerPixel(f), 0.95f, 1.35f);
    }

    [Fact]
    public void An_outline_draws_under_the_fill_in_its_own_colour()
    {
        using var f = new UiFixture();
        var text = f.Factory.Text(f.Root, "label", "Hi", 40f, new Vector2(200f, 100f));
        text.Color = Color.White;
        f.Engine.RunFrame();
        var plain = f.Screen.VertexCount;
        text.Outline = true;
        text.OutlineColor = Color.Red;
        f.Engine.RunFrame();
        var v = f.Screen.Vertices;
        // The outline adds one more copy of the vertices. It comes first in the buffer, so the
        // fill is drawn over it: the first vertex is red and the last white.
        Assert.Equal(2 * plain, v.Length);
        Assert.Equal(Color32.From(Color.Red), v[0].Color);
        Assert.Equal(Color32.White, v[^1].Color);
        text.Outline = false;
        f.Engine.RunFrame();
        Assert.Equal(plain, f.Screen.VertexCount);
    }
}
