/*
 * Checks what a frame leaves in the draw list, and how the texture atlas packs sprites. Most tests
 * fill a fixture with sprites, run one frame, then read batches, vertices and views from the world
 * or screen layer. Batches are expected to break only where texture or blend changes, and their
 * index ranges must follow on from each other. The atlas test works on pages directly, without an
 * engine.
 */
using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

public class DrawListTests
{
    [Fact]
    public void A_hundred_sprites_on_one_atlas_make_one_batch_with_their_corners_in_world_units()
    {
        using var f = new RenderFixture();
        var atlas = new TextureAtlas(256, 256);
        var round = atlas.Add(Texture.Circle(32, Color.White));
        var square = atlas.Add(new Texture(16, 48, "tall"));
        // The grid spans x -2.5 to 2 and y -4 to 3.2, inside the view, so no sprite is dropped.
        // Shapes and sorting orders alternate, yet the shared page texture must still give one
        // batch.
        for (var i = 0; i < 100; i++)
            f.AddSprite($"S{i}", new Vector3(-2.5f + (i % 10) * 0.5f, -4 + (i / 10) * 0.8f, 0), i % 2 == 0 ? round : square, order: i % 3);
        f.Engine.RunFrames(1);
        var batch = Assert.Single(f.World.Batches.ToArray());
        Assert.Same(atlas.Texture, batch.Texture);
        // Each sprite is a quad of two triangles and four vertices, hence 200 and 400 for a
        // hundred.
        Assert.Equal(200, batch.TriangleCount);
        Assert.Equal(400, f.World.VertexCount);
        Assert.Equal(new LayerView(-3, 3, -16f / 3f, 16f / 3f), f.World.View);

        // The first drawn is the first sprite of sorting order 0: a 0.32-unit circle at (−2.5, −4).
        var v = f.World.Vertices;
        // 32 texels at 100 a unit reach 0.16 from the centre: -2.5 - 0.16 = -2.66 and -4 + 0.16 =
        // -3.84 for the top left. Vertex 2 is the opposite corner.
        Assert.True(Vector2.Distance(new Vector2(-2.66f, -3.84f), v[0].Position) < 1e-4f);
        Assert.True(Vector2.Distance(new Vector2(-2.34f, -4.16f), v[2].Position) < 1e-4f);
    }

    [Fact]
    public void Alternating_textures_cut_a_batch_at_every_change_and_off_screen_sprites_are_left_out()
    {
        using var f = new RenderFixture();
        var a = new Sprite(RenderFixture.Plain(name: "a"));
        var b = new Sprite(RenderFixture.Plain(name: "b"));
        for (var i = 0; i < 10; i++) f.AddSprite($"S{i}", new Vector3(0, i * 0.1f, 0), i % 2 == 0 ? a : b);
        // At x = 20 these lie far past the right edge at 3, so they must add no vertices.
        for (var i = 0; i < 10; i++) f.AddSprite($"Far{i}", new Vector3(20, i, 0), a);
        // The last alternating sprite also uses b, so only the blend mode can force the eleventh
        // batch.
        var additive = f.AddSprite("Glow", Vector3.Zero, b, order: 1);
        additive.Blend = BlendMode.Additive;
        var hidden = f.AddSprite("Hidden", Vector3.Zero, b, order: 2);
        // Zero alpha leaves the sprite out altogether, which is why the vertex count below stops
        // at eleven quads.
        hidden.Color = Color.White.WithAlpha(0f);
        f.Engine.RunFrames(1);
        var batches = f.World.Batches;
        Assert.Equal(11, batches.Length); // ten alternating, then the same texture added on top
        Assert.Equal(BlendMode.Additive, batches[10].Blend);
        Assert.Equal(11 * 4, f.World.VertexCount);
        // Walks the batches to prove they cover the index buffer from 0 to its end with no gap or
        // overlap.
        var first = 0;
        foreach (var batch in batches)
        {
            Assert.Equal(first, batch.FirstIndex);
            first += batch.IndexCount;
        }
        Assert.Equal(f.World.IndexCount, first);
    }

    /// <summary>
    /// Draws one fixed rectangle, 50 by 10 at (100, 200), so a test can predict its corners and
    /// tell sources apart by texture.
    /// </summary>
    private sealed class Overlay : IScreenDrawSource
    {
        public int ScreenOrder { get; init; }
        public Texture? Texture { get; init; }
        public void BuildScreen(DrawLayer screen) =>
            screen.AddRect(Texture, new Vector2(100, 200), new Vector2(50, 10), Vector2.Zero, Vector2.One, Color.White);
    }

    [Fact]
    public void Screen_sources_draw_in_canvas_pixels_after_the_world_in_their_own_order()
    {
        using var f = new RenderFixture();
        f.AddSprite("S", Vector3.Zero, new Sprite(RenderFixture.Plain()));
        var late = new Texture(4, 4, "late");
        var early = new Texture(4, 4, "early");
        // Added in the reverse of their ScreenOrder, so order of adding alone would give the wrong
        // result.
        f.Render.AddScreenSource(new Overlay { ScreenOrder = 5, Texture = late });
        f.Render.AddScreenSource(new Overlay { ScreenOrder = -1, Texture = early });
        f.Engine.RunFrames(1);
        var screen = f.Render.DrawList.Screen;
        // Bottom is 1920 and top is 0, which makes y grow downwards, unlike the world view.
        Assert.Equal(new LayerView(0, 1080, 1920, 0), screen.View);
        Assert.Equal(new[] { "early", "late" }, screen.Batches.ToArray().Select(b => b.Texture!.Name));
        var v = screen.Vertices;
        Assert.Equal(new Vector2(100, 200), v[0].Position); // top left
        Assert.Equal(new Vector2(100, 210), v[1].Position); // y grows down the canvas
        Assert.Equal(new Vector2(150, 210), v[2].Position);
        Assert.Equal(1, f.World.BatchCount);
    }

    [Fact]
    public void Without_a_camera_the_world_draws_nothing()
    {
        using var f = new RenderFixture();
        f.AddSprite("S", Vector3.Zero, new Sprite(RenderFixture.Plain()));
        // The sprite sits in the middle of the view, so only the missing camera can keep it from
        // being drawn.
        f.Camera.Enabled = false;
        f.Engine.RunFrames(1);
        Assert.False(f.Render.DrawList.HasCamera);
        Assert.Equal(0, f.World.VertexCount);
    }

    [Fact]
    public void The_atlas_packs_without_overlap_copies_pixels_and_rings_them_with_their_edges()
    {
        var atlas = new TextureAtlas(128, 128, padding: 1);
        // A fixed seed gives the same sizes on each run.
        var random = new RandomSource(3);
        var rects = new List<RectInt>();
        while (atlas.TryReserve(random.Range(3, 30), random.Range(3, 30), out var r)) rects.Add(r);
        // Reserving stops at the first refused size. The count makes sure there are enough pairs
        // for the checks below to mean something.
        Assert.True(rects.Count > 10);
        foreach (var r in rects)
        {
            // The reserved rectangle excludes its padding, so one texel must remain free on each
            // side, within 128.
            Assert.True(r.X >= 1 && r.Y >= 1 && r.Right <= 127 && r.Bottom <= 127, $"{r} leaves the page");
            // Both rectangles are grown by their ring before comparing. Rings may touch: with one
            // ending at 10 and the next starting at 12, 11 < 11 is false, so they do not overlap.
            foreach (var o in rects)
                if (o != r)
                    Assert.False(r.X - 1 < o.Right + 1 && o.X - 1 < r.Right + 1 && r.Y - 1 < o.Bottom + 1 && o.Y - 1 < r.Bottom + 1, $"{r} overlaps {o}");
        }
        // Each ring counts as used space, adding 2 to width and height; the total must pass 60% of
        // the page.
        var used = rects.Sum(r => (r.Width + 2) * (r.Height + 2));
        Assert.True(used > 128 * 128 * 0.6, $"only {used} of {128 * 128} pixels used");

        var page = new TextureAtlas(64, 64, padding: 2);
        var source = new Texture(3, 2);
        source.SetPixel(0, 0, Color.Red);
        source.SetPixel(2, 1, Color.Blue);
        var version = page.Texture.Version;
        var sprite = page.Add(source, pixelsPerUnit: 200);
        Assert.True(page.Texture.Version > version); // the backend sees it must upload again
        var (x, y) = (sprite.Rect.X, sprite.Rect.Y);
        Assert.Equal(Color.Red, page.Texture.GetPixel(x, y));
        Assert.Equal(Color.Red, page.Texture.GetPixel(x - 2, y - 2)); // the corner is extruded
        // Blue is the source's last texel, at (x + 2, y + 1), so this one is diagonally outside
        // it, in the ring.
        Assert.Equal(Color.Blue, page.Texture.GetPixel(x + 3, y + 2));
        // 3 / 200 = 0.015 and 2 / 200 = 0.01 units; the padding does not count towards the size.
        Assert.Equal(new Vector2(0.015f, 0.01f), sprite.Size);
        // 70 texels cannot fit a page 64 wide, and the refusal comes back as false, not as an
        // exception.
        Assert.False(page.TryAdd(new Texture(70, 2), new RectInt(0, 0, 70, 2), out _));
    }
}
