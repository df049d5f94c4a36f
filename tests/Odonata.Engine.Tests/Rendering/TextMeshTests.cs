/*
 * Checks world-space text by placing TextMesh labels in a RenderFixture and reading back the drawn
 * batch, the vertices and the label's bounds. Label builds each one on its own game object; the
 * tests then compare geometry with bounds, anchor with position and font size with width, and
 * measure allocation once the text has settled.
 */
using System.Numerics;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.Tests.Rendering;

public class TextMeshTests
{
    private static TextMesh Label(RenderFixture f, string text, Vector3 position, float size = 0.4f, Vector2? anchor = null)
    {
        var go = new GameObject(f.Engine, "label");
        go.Transform.Position = position;
        var mesh = go.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.FontSize = size;
        // A null anchor leaves the component's own default in place.
        if (anchor is { } a) mesh.Anchor = a;
        return mesh;
    }

    [Fact]
    public void Text_is_drawn_as_glyph_quads_from_one_page_inside_its_bounds()
    {
        using var f = new RenderFixture();
        var mesh = Label(f, "Score 120", new Vector3(1, 2, 0));
        f.Engine.RunFrames(1);
        var world = f.World;
        Assert.Equal(1, world.BatchCount);
        // Each quad is two triangles, so six indices: 8 glyphs give 48.
        Assert.Equal(8 * 6, world.IndexCount); // eight inked glyphs, the space has none
        Assert.StartsWith("glyphs", world.Batches[0].Texture!.Name);
        var b = mesh.Bounds;
        Assert.True(Math.Abs(b.Center.X - 1f) < 0.01f && Math.Abs(b.Center.Y - 2f) < 0.01f, $"{b}");
        foreach (var v in world.Vertices)
            Assert.True(b.Expand(0.05f).Contains(v.Position), $"{v.Position} outside {b}");
        Assert.True(mesh.IsVisible);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    public void The_anchor_puts_that_corner_of_the_box_on_the_object(float ax, float ay)
    {
        using var f = new RenderFixture();
        var mesh = Label(f, "Anchor", Vector3.Zero, anchor: new Vector2(ax, ay));
        var b = mesh.Bounds;
        // Anchor (0, 1) picks XMin and YMax, which must land on the origin because the object
        // stands there.
        var corner = new Vector2(ax == 0 ? b.XMin : b.XMax, ay == 0 ? b.YMin : b.YMax);
        Assert.True(corner.Length() < 1e-3f, $"{corner} in {b}");
    }

    [Fact]
    public void Size_scales_the_box_and_an_unchanged_text_allocates_nothing_per_frame()
    {
        using var f = new RenderFixture();
        var small = Label(f, "Wave 3 — Миссия", new Vector3(0, 1, 0), 0.3f);
        var large = Label(f, "Wave 3 — Миссия", new Vector3(0, -1, 0), 0.6f);
        Assert.Equal(2f, large.Bounds.Width / small.Bounds.Width, 2);
        large.Outline = 0.05f;
        // These frames let the outline change and any buffer growth finish before allocations are
        // counted.
        for (var i = 0; i < 300; i++) f.Engine.RunFrame();
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 100; i++) f.Engine.RunFrame();
        }));
    }
}
