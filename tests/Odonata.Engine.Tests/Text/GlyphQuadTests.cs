/*
 * Checks the quads the text service appends for a layout: their order, their position and whether
 * repeating the work allocates memory. Each test lays out a string, calls AppendQuads with a
 * number of pixels per unit and looks at the resulting list. One service is shared through the
 * class fixture, so layouts and atlas entries from one test are still there in the next, and no
 * test here may assume an empty atlas.
 */
using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.Tests.Text;

public sealed class GlyphQuadTests(TextServiceFixture fixture) : IClassFixture<TextServiceFixture>
{
    private readonly TextService _service = fixture.Service;

    [Fact]
    public void Outline_quads_come_first_and_enclose_their_glyphs()
    {
        var layout = _service.Layout(new TextStyle(48f), "Go ahead!");
        // The placeholder shows that quads are appended after what the list already holds, and
        // that the returned count leaves it out.
        var quads = new List<GlyphQuad> { default };

        int added = _service.AppendQuads(layout, 1f, quads, outlinePx: 3f);

        Assert.Equal(quads.Count - 1, added);
        var drawn = quads.Skip(1).ToArray();
        int half = drawn.Length / 2;
        Assert.Equal(16, drawn.Length); // 8 inked glyphs, the space has none
        Assert.All(drawn[..half], q => Assert.True(q.IsOutline));
        Assert.All(drawn[half..], q => Assert.False(q.IsOutline));
        for (int i = 0; i < half; i++)
        {
            // Both halves follow the same glyph order, so outline i belongs to the fill at half +
            // i.
            var o = drawn[i].Destination;
            var f = drawn[half + i].Destination;
            Assert.InRange(f.X - o.X, 2f, 4f);
            Assert.InRange(f.Y - o.Y, 2f, 4f);
            Assert.InRange(o.X + o.Width - (f.X + f.Width), 2f, 4f);
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Quads_sit_on_the_baseline_in_layout_units_at_any_pixel_density(float pixelsPerUnit)
    {
        var layout = _service.Layout(new TextStyle(48f), "H");
        var glyph = layout.Glyphs[0];
        var quads = new List<GlyphQuad>();

        _service.AppendQuads(layout, pixelsPerUnit, quads);
        var d = Assert.Single(quads).Destination;

        // One texel of transparent margin is 1/ppu units; the ink itself spans baseline to cap height.
        float margin = 1.5f / pixelsPerUnit;
        // Y grows downwards and glyph.Y is the baseline, so the quad ends just below it and starts
        // a cap height above. The margin shrinks with density: 3 units at 0.5 pixels per unit, 0.6
        // at 2.5.
        Assert.InRange(d.Y + d.Height, glyph.Y, glyph.Y + margin + 0.5f);
        Assert.InRange(glyph.Y - d.Y, 48f * 0.65f, 48f * 0.8f + margin);
        Assert.InRange(d.X, glyph.X - margin, glyph.X + 48f * 0.15f);
    }

    [Fact]
    public void Drawing_an_unchanged_text_again_allocates_nothing()
    {
        var layout = _service.Layout(new TextStyle(40f, bold: true), "Wave 7 — Миссия 任务 मिशन");
        // Room for 256 quads up front keeps the list's own growth out of the measurement.
        var quads = new List<GlyphQuad>(256);
        // Warm well past tiered compilation's call counts: the runtime's own bookkeeping allocates on first calls.
        for (int warm = 0; warm < 500; warm++)
        {
            quads.Clear();
            _service.AppendQuads(layout, 1.25f, quads, outlinePx: 2f);
        }

        long allocated = Allocations.Fewest(() =>
        {
            for (int frame = 0; frame < 200; frame++)
            {
                quads.Clear();
                _service.AppendQuads(layout, 1.25f, quads, outlinePx: 2f);
            }
        });

        Assert.Equal(0, allocated);
        // Guards against a hollow pass: producing no quads would also allocate nothing.
        Assert.NotEmpty(quads);
    }
}
