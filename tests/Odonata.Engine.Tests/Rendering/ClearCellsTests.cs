using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

/// <summary>
/// Drawing fewer pixels for the same picture: clear cells of a texture left out, and an overlay
/// drawn in its fill's pass.
/// </summary>
public class ClearCellsTests
{
    private static readonly Color Opaque = new(0.5f, 0.6f, 0.7f, 1f);

    /// <summary>A texture visible where <paramref name="shows"/> says, clear elsewhere.</summary>
    private static Texture Painted(int w, int h, Func<int, int, bool> shows, TextureWrap wrap = TextureWrap.Clamp)
    {
        var t = new Texture(w, h) { Wrap = wrap };
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, shows(x, y) ? Opaque : Color.Clear);
        t.MarkChanged();
        return t;
    }

    [Theory]
    // One visible texel at (x, y) in a 16 × 16 texture cut into 4-texel cells: its own cell and
    // every cell within the 2-texel margin show; a tile's margin wraps round to the far edge.
    [InlineData(5, 5, false, "0,0 1,0 0,1 1,1")]
    [InlineData(6, 6, false, "1,1 2,1 1,2 2,2")]
    [InlineData(0, 5, false, "0,0 0,1")]
    [InlineData(0, 5, true, "0,0 0,1 3,0 3,1")]
    [InlineData(15, 15, true, "3,3 0,3 3,0 0,0")]
    public void A_cell_shows_when_a_visible_texel_is_in_it_or_within_the_margin(int x, int y, bool wrap, string expected)
    {
        var t = Painted(16, 16, (px, py) => px == x && py == y, wrap ? TextureWrap.Repeat : TextureWrap.Clamp);
        var c = t.GetCoverage(new RectInt(0, 0, 16, 16), 4);
        var want = expected.Split(' ').Select(s => s.Split(',')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToHashSet();
        for (var row = 0; row < c.Rows; row++)
            for (var column = 0; column < c.Columns; column++)
                Assert.True(want.Contains((column, row)) == c.Shows(column, row), $"cell {column},{row}");
    }

    [Theory]
    // Sizes that leave a narrow last column and row (down to one texel), cells of one texel, and
    // an area inside a larger page.
    [InlineData(37, 21, 4, 0, 0, 37, 21)]
    [InlineData(37, 21, 5, 3, 2, 33, 17)]
    [InlineData(17, 9, 1, 0, 0, 17, 9)]
    [InlineData(64, 64, 16, 5, 7, 49, 41)]
    public void Coverage_matches_each_texel_marking_its_reach(int width, int height, int cell, int ax, int ay, int aw, int ah)
    {
        // Sparse visible texels, a few of them half transparent, and opaque patches.
        var pixels = new byte[width * height * 4];
        var random = new Random(width * 31 + cell);
        for (var i = 0; i < width * height; i++)
            pixels[i * 4 + 3] = (random.Next(10), (i / width / 6 + i % width / 6) % 3) switch
            {
                (_, 0) => 255,
                (0, _) => 255,
                (1, _) => 80,
                _ => 0,
            };
        var area = new RectInt(ax, ay, aw, ah);
        foreach (var wrap in new[] { false, true })
        {
            var (shows, hides) = Reference(pixels, width, area, cell, wrap);
            var c = Coverage.Of(pixels, width, area, cell, wrap);
            for (var row = 0; row < c.Rows; row++)
                for (var column = 0; column < c.Columns; column++)
                {
                    Assert.True(shows[row * c.Columns + column] == c.Shows(column, row), $"shows {column},{row} wrap {wrap}");
                    Assert.True(hides[row * c.Columns + column] == c.Hides(column, row), $"hides {column},{row} wrap {wrap}");
                }
        }
    }

    /// <summary>Every texel marks the cells at its own place and at each margin offset from it, one by one.</summary>
    private static (bool[] Shows, bool[] Hides) Reference(byte[] pixels, int stride, RectInt area, int cell, bool wrap)
    {
        var columns = (area.Width + cell - 1) / cell;
        var rows = (area.Height + cell - 1) / cell;
        var shows = new bool[columns * rows];
        var hides = Enumerable.Repeat(true, columns * rows).ToArray();
        for (var y = 0; y < area.Height; y++)
            for (var x = 0; x < area.Width; x++)
            {
                var alpha = pixels[((area.Y + y) * stride + area.X + x) * 4 + 3];
                for (var dy = -Coverage.Margin; dy <= Coverage.Margin; dy += Coverage.Margin)
                    for (var dx = -Coverage.Margin; dx <= Coverage.Margin; dx += Coverage.Margin)
                    {
                        int px = x + dx, py = y + dy;
                        if (wrap)
                        {
                            px = (px % area.Width + area.Width) % area.Width;
                            py = (py % area.Height + area.Height) % area.Height;
                        }
                        else if (px < 0 || py < 0 || px >= area.Width || py >= area.Height) continue;
                        var i = py / cell * columns + px / cell;
                        if (alpha > 0) shows[i] = true;
                        if (alpha < 255) hides[i] = false;
                    }
            }
        if (!wrap)
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < columns; c++)
                    if (r == 0 || c == 0 || r == rows - 1 || c == columns - 1) hides[r * columns + c] = false;
        return (shows, hides);
    }

    [Fact]
    public void Coverage_follows_the_pixels_when_they_change()
    {
        var t = Painted(8, 8, (_, _) => false);
        Assert.Equal(0f, t.GetCoverage(new RectInt(0, 0, 8, 8), 4).ShownShare);
        t.SetPixel(1, 1, Opaque);
        t.MarkChanged();
        Assert.Equal(0.25f, t.GetCoverage(new RectInt(0, 0, 8, 8), 4).ShownShare);
    }

    private static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;

    private static float DrawnArea(DrawLayer layer)
    {
        var v = layer.Vertices;
        var i = layer.Indices;
        var area = 0f;
        for (var k = 0; k < i.Length; k += 3) area += TriangleArea(v[i[k]].Position, v[i[k + 1]].Position, v[i[k + 2]].Position);
        return area;
    }

    private static bool Covered(DrawLayer layer, Vector2 p)
    {
        var v = layer.Vertices;
        var i = layer.Indices;
        for (var k = 0; k < i.Length; k += 3)
        {
            var (a, b, c) = (v[i[k]].Position, v[i[k + 1]].Position, v[i[k + 2]].Position);
            var whole = TriangleArea(a, b, c);
            if (whole > 0 && MathF.Abs(TriangleArea(p, b, c) + TriangleArea(a, p, c) + TriangleArea(a, b, p) - whole) < 1e-5f) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sprite_draws_only_the_cells_that_show_with_the_same_texture_mapping(bool flip)
    {
        using var f = new RenderFixture();
        // Left quarter visible: with the margin the first two of four 8-texel columns show.
        var texture = Painted(32, 32, (x, _) => x < 8);
        var sprite = new Sprite(texture, null, new Vector2(0.5f, 0.5f), 16f);
        var r = f.AddSprite("Glow", Vector3.Zero, sprite);
        r.FlipX = flip;
        r.SkipClearCells = 8;
        f.Engine.RunFrames(1);
        var layer = f.World;
        Assert.Equal(0.5f * 4f, DrawnArea(layer), 3);
        // Same mapping as the whole quad: u runs 0..1 across the 2-unit sprite (mirrored by the flip).
        foreach (var v in layer.Vertices)
        {
            var u = (v.Position.X + 1f) / 2f;
            Assert.Equal(flip ? 1f - u : u, v.Uv.X, 4);
            Assert.Equal((1f - v.Position.Y) / 2f, v.Uv.Y, 4);
        }
        // The visible quarter lies at the left, or at the right when flipped.
        Assert.True(Covered(layer, new Vector2(flip ? 0.9f : -0.9f, 0.3f)));
        Assert.False(Covered(layer, new Vector2(flip ? -0.9f : 0.9f, 0.3f)));
    }

    /// <summary>A square of side 2 at the origin, its sides straight: control points in line along each.</summary>
    private static Vector2[] Square()
    {
        var points = new List<Vector2>();
        for (var i = 0; i < 4; i++) points.Add(new Vector2(-1f + i * 0.5f, -1f));
        for (var i = 0; i < 4; i++) points.Add(new Vector2(1f, -1f + i * 0.5f));
        for (var i = 0; i < 4; i++) points.Add(new Vector2(1f - i * 0.5f, 1f));
        for (var i = 0; i < 4; i++) points.Add(new Vector2(-1f, 1f - i * 0.5f));
        return points.ToArray();
    }

    [Fact]
    public void A_shape_fill_keeps_every_visible_texel_inside_its_outline_and_leaves_the_clear_channel_out()
    {
        using var f = new RenderFixture();
        var go = new GameObject(f.Engine, "Banks");
        var shape = go.AddComponent<ShapeRenderer>();
        shape.SetControlPoints(Square());
        // Straight between the points: a curve would bulge at the corners and turn in after them.
        shape.SegmentsPerSpan = 1;
        // A 64-texel tile, 1.6 units at 40 a unit, clear in its middle half: banks with a channel.
        var texture = Painted(64, 64, (x, _) => x < 16 || x >= 48, TextureWrap.Repeat);
        shape.FillTexture = texture;
        shape.FillDensity = 40f;
        shape.FillOffset = new Vector2(0.3f, 0.1f);
        shape.SkipClearCells = 8;
        f.Engine.RunFrames(1);
        var layer = f.World;
        var full = 4f;
        var drawn = DrawnArea(layer);
        Assert.InRange(drawn, 0.4f * full, 0.8f * full);
        foreach (var v in layer.Vertices)
        {
            Assert.InRange(v.Position.X, -1.0001f, 1.0001f);
            Assert.InRange(v.Position.Y, -1.0001f, 1.0001f);
            Assert.Equal(shape.FillUvAt(v.Position), v.Uv);
        }
        // Every point of the square whose texel is visible is drawn.
        for (var y = -0.95f; y < 1f; y += 0.1f)
            for (var x = -0.95f; x < 1f; x += 0.1f)
            {
                var uv = shape.FillUvAt(new Vector2(x, y));
                var tx = (int)MathF.Floor((uv.X - MathF.Floor(uv.X)) * 64);
                if (tx < 16 || tx >= 48) Assert.True(Covered(layer, new Vector2(x, y)), $"visible texel {tx} at {x}, {y} not drawn");
            }
    }

    [Fact]
    public void A_fill_under_an_opaque_cut_out_is_left_out_there_and_drawn_wherever_the_cut_out_lets_it_show()
    {
        using var f = new RenderFixture();
        var shape = new GameObject(f.Engine, "Water").AddComponent<ShapeRenderer>();
        shape.SetControlPoints(Square());
        shape.SegmentsPerSpan = 1;
        shape.FillTexture = Painted(16, 16, (_, _) => true, TextureWrap.Repeat);
        shape.FillDensity = 40f;
        shape.FillOffset = new Vector2(0.37f, -0.2f);
        // Banks over it: a 64-texel tile at 40 a unit, opaque in its left half, half see-through in the rest.
        var banks = new Texture(64, 64) { Wrap = TextureWrap.Repeat };
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                banks.SetPixel(x, y, x < 32 ? Opaque : Opaque.WithAlpha(0.5f));
        banks.MarkChanged();
        shape.CutOut = banks;
        shape.CutOutDensity = 40f;
        shape.SkipClearCells = 8;
        f.Engine.RunFrames(1);
        var layer = f.World;
        foreach (var v in layer.Vertices) Assert.Equal(shape.FillUvAt(v.Position), v.Uv);
        for (var y = -0.95f; y < 1f; y += 0.1f)
            for (var x = -0.95f; x < 1f; x += 0.1f)
            {
                // Which texel of the banks lies over this point (banks pinned at the origin, no offset).
                var tx = ((int)MathF.Floor(x * 40f) % 64 + 64) % 64;
                if (tx >= 32) Assert.True(Covered(layer, new Vector2(x, y)), $"water under see-through banks at {x}, {y} not drawn");
                // Deep inside the opaque half (beyond the margin and a cell): hidden, not drawn.
                if (tx is >= 10 and < 22) Assert.False(Covered(layer, new Vector2(x, y)), $"water under opaque banks at {x}, {y} drawn");
            }
    }

    [Fact]
    public void A_concave_outline_is_filled_whole()
    {
        using var f = new RenderFixture();
        var shape = new GameObject(f.Engine, "Blob").AddComponent<ShapeRenderer>();
        shape.SetControlPoints([new(1, 0), new(0.7f, 0.9f), new(0, 0.3f), new(-0.7f, 0.9f), new(-1, 0), new(0, -0.8f)]);
        shape.FillTexture = Painted(64, 64, (x, _) => x < 8, TextureWrap.Repeat);
        shape.FillDensity = 40f;
        shape.SkipClearCells = 8;
        f.Engine.RunFrames(1);
        Assert.Equal(shape.FillTriangles.Length, f.World.IndexCount);
    }

    [Fact]
    public void An_overlay_on_the_fills_page_shares_its_pass_and_elsewhere_gets_a_pass_of_its_own()
    {
        using var f = new RenderFixture();
        var ground = Painted(64, 32, (_, _) => true, TextureWrap.Repeat);
        var shade = Painted(16, 16, (_, _) => true, TextureWrap.Repeat);
        var loose = Painted(16, 16, (_, _) => true, TextureWrap.Repeat);
        TileAtlas.Pack([ground, shade]);
        var shape = new GameObject(f.Engine, "Grass").AddComponent<ShapeRenderer>();
        shape.SetControlPoints(Square());
        shape.FillTexture = ground;
        shape.FillDensity = 40f;
        shape.Overlay = shade;
        shape.OverlayDensity = 5f;
        shape.OverlayColor = new Color(1f, 1f, 1f, 0.5f);
        f.Engine.RunFrames(1);
        var layer = f.World;
        Assert.Equal(1, layer.BatchCount);
        Assert.Equal(shape.FillTriangles.Length, layer.IndexCount);
        var overlay = Assert.Single(layer.Overlays.ToArray());
        Assert.Equal(shade.PageRect, overlay.Tile);
        Assert.Equal(128, overlay.Color.A);
        // The overlay's repeats at a point are the fill's times the scale: its own density over its own size.
        foreach (var v in layer.Vertices)
        {
            Assert.Equal(1, v.Overlay);
            var local = v.Position;
            Assert.Equal(local.X * 5f / 16f, v.Uv.X * overlay.Scale.X, 4);
            Assert.Equal(-local.Y * 5f / 16f, v.Uv.Y * overlay.Scale.Y, 4);
        }

        shape.Overlay = loose;
        f.Engine.RunFrames(1);
        Assert.Equal(2, layer.BatchCount);
        Assert.Same(loose, layer.Batches[1].Texture);
        Assert.Equal(layer.Batches[0].IndexCount, layer.Batches[1].IndexCount);
        Assert.True(layer.Overlays.IsEmpty);
    }
}
