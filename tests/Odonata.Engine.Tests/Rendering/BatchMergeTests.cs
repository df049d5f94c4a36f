/*
 * Checks two ways of getting by with fewer draw batches: merging batches of one material inside a
 * DrawLayer, and packing repeating tiles onto a shared page with TileAtlas. The merge tests draw
 * sprites or raw geometry, then read the layer's batches, indices and vertices to show that
 * overlapping items keep their order and that no triangle is lost. The atlas tests compare page
 * pixels and rectangles with the source tiles, then draw a fill and a line from one page in a
 * single batch. Random input comes from fixed seeds, so a failure repeats.
 */
using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

public class BatchMergeTests
{
    /// <summary>
    /// Shared by the tests so that equal letters mean the very same texture, which is what lets
    /// batches count as one material.
    /// </summary>
    private static readonly Sprite A = new(RenderFixture.Plain(name: "A"));
    private static readonly Sprite B = new(RenderFixture.Plain(name: "B"));

    /// <summary>
    /// Spells the batches in drawing order, one texture name each with a plus sign for additive
    /// blending, so a result reads like the expected string.
    /// </summary>
    private static string Textures(DrawLayer layer) =>
        string.Concat(layer.Batches.ToArray().Select(b => b.Texture!.Name + (b.Blend == BlendMode.Additive ? "+" : "")));

    // Sprites are one unit square, drawn in the order given (sorting order = place in the list).
    [Theory]
    [InlineData("A@-2,3 B@2,3 A@-2,0 B@2,0 A@-2,-3", "AB")]           // apart: one batch a texture
    [InlineData("A@0,0 B@0.5,0 A@1,0", "ABA")]                        // the B covers both As' edges
    [InlineData("A@0,0 B@0.5,0 A@2.5,0", "AB")]                       // the second A is clear of B: drawn with the first
    [InlineData("A@0,0 B@2,0 A@2.5,0", "ABA")]                        // the second A is over B: stays above it
    [InlineData("A@0,0 B@1,0 A@2,0", "ABA")]                          // touching edges count as overlap
    [InlineData("A@-2,0 B@2,0 A+@-2,2 B@-2,3 A+@2,3", "ABA+B")]         // additive A is another material; B@-2,3 touches A+@-2,2
    [InlineData("A@-2,0 B@2,0 A+@-2,2 B@0,-3 A+@2,3", "ABA+")]          // nothing in the way: two materials, three batches
    public void Batches_of_one_material_merge_across_draws_they_do_not_overlap(string layout, string batches)
    {
        using var f = new RenderFixture();
        var i = 0;
        foreach (var item in layout.Split(' '))
        {
            var (name, at) = (item[..item.IndexOf('@')], item[(item.IndexOf('@') + 1)..].Split(','));
            // Arguments are evaluated left to right, so the name uses i before order takes the
            // same value and raises it.
            var r = f.AddSprite($"S{i}", new Vector3(float.Parse(at[0]), float.Parse(at[1]), 0), name[0] == 'A' ? A : B, order: i++);
            if (name.EndsWith('+')) r.Blend = BlendMode.Additive;
        }
        f.Engine.RunFrames(1);
        Assert.Equal(batches, Textures(f.World));
        // Neighbours in these layouts always differ in material, so each sprite begins as its own
        // batch. The merged count is sprites minus batches left, and each batch has one capital
        // letter: 5 items ending as "AB" give 3.
        Assert.Equal(layout.Split(' ').Length - batches.Count(char.IsUpper), f.Render.MergedBatches);
        // Two triangles a sprite, so a merge that dropped or doubled a quad fails here.
        Assert.Equal(layout.Split(' ').Length * 2, f.World.TriangleCount);
    }

    [Fact]
    public void Merging_keeps_every_overlapping_pair_in_its_drawn_order_and_every_triangle_once()
    {
        var rng = new Random(11);
        var sprites = new[] { A, B, new Sprite(RenderFixture.Plain(50, "C")) };
        for (var round = 0; round < 30; round++)
        {
            using var f = new RenderFixture();
            var count = rng.Next(5, 40);
            var boxes = new List<Rect>();
            var materials = new List<(Texture, BlendMode)>();
            for (var i = 0; i < count; i++)
            {
                // Centres fall within 3 across and 5 up or down, crowded enough for many overlaps.
                var at = new Vector3(rng.NextSingle() * 6f - 3f, rng.NextSingle() * 10f - 5f, 0);
                var r = f.AddSprite($"S{i}", at, sprites[rng.Next(sprites.Length)], order: i);
                if (rng.Next(4) == 0) r.Blend = BlendMode.Additive;
                boxes.Add(r.Bounds);
                materials.Add((r.Sprite!.Texture, r.Blend));
            }
            f.Engine.RunFrames(1);
            var layer = f.World;
            // Vertices stay where they were built (four a sprite, in drawn order); only the index runs move.
            var drawnAt = new int[count];
            // −1 marks a sprite whose triangles have not been found in the index list.
            Array.Fill(drawnAt, -1);
            var indices = layer.Indices;
            // A sprite is a quad of six indices, so each step lands on the first index of the next
            // sprite.
            for (var k = 0; k < indices.Length; k += 6)
            {
                // With four vertices a sprite, the vertex number leads back to the sprite: index 8
                // belongs to sprite 2.
                var sprite = indices[k] / 4;
                // A sprite met a second time would already have a place here.
                Assert.Equal(-1, drawnAt[sprite]);
                drawnAt[sprite] = k;
            }
            // The rectangle is the visible area. A sprite outside it may be missing from the
            // indices, but one that touches it must have been drawn.
            Assert.DoesNotContain(-1, drawnAt.Where((_, s) => boxes[s].Overlaps(new Rect(-3, -16f / 3f, 3, 16f / 3f))));
            // Only overlapping pairs are held to their order; pairs that stay apart may swap,
            // which is what makes merging possible.
            for (var a = 0; a < count; a++)
                for (var b = a + 1; b < count; b++)
                    if (drawnAt[a] >= 0 && drawnAt[b] >= 0 && boxes[a].Overlaps(boxes[b]))
                        Assert.True(drawnAt[a] < drawnAt[b], $"round {round}: sprite {b} now draws under sprite {a}");
            // Each batch is one material over a contiguous run, and the runs cover the indices once.
            var next = 0;
            foreach (var batch in layer.Batches)
            {
                // Each batch must start where the one before it ended, so there are neither gaps
                // nor shared indices.
                Assert.Equal(next, batch.FirstIndex);
                next += batch.IndexCount;
                for (var k = batch.FirstIndex; k < batch.FirstIndex + batch.IndexCount; k += 6)
                    Assert.Equal((batch.Texture!, batch.Blend), materials[indices[k] / 4]);
            }
            // The runs add up to the whole list, so no index is left outside a batch.
            Assert.Equal(indices.Length, next);
        }
    }

    [Fact]
    public void Screen_layer_merges_too_and_what_is_added_after_a_merge_starts_its_own_batch()
    {
        var layer = new DrawLayer("screen", new LayerView(0, 1080, 1920, 0));
        var ui = new Texture(4, 4, "ui");
        var glyphs = new Texture(4, 4, "glyphs");
        layer.AddRect(ui, new Vector2(0, 0), new Vector2(100, 100), Vector2.Zero, Vector2.One, Color.White);
        layer.AddRect(glyphs, new Vector2(10, 10), new Vector2(50, 20), Vector2.Zero, Vector2.One, Color.White);
        // This panel starts at x = 500, clear of the first glyphs, which end at 60, so it can join
        // the first ui batch.
        layer.AddRect(ui, new Vector2(500, 0), new Vector2(100, 100), Vector2.Zero, Vector2.One, Color.White);
        // These glyphs lie over the second panel. They still end up above it, since the merged
        // glyph batch comes after the merged ui batch.
        layer.AddRect(glyphs, new Vector2(510, 10), new Vector2(50, 20), Vector2.Zero, Vector2.One, Color.White);
        // The return value is the number of batches saved: four become two.
        Assert.Equal(2, layer.MergeBatches());
        Assert.Equal("ui glyphs", string.Join(' ', layer.Batches.ToArray().Select(b => b.Texture!.Name)));
        // The texture is the same as the last batch's, yet a merged batch is not extended.
        layer.AddRect(glyphs, new Vector2(900, 900), new Vector2(5, 5), Vector2.Zero, Vector2.One, Color.White);
        Assert.Equal(3, layer.BatchCount);
        Assert.Equal(0, layer.Batches[1].FirstIndex - layer.Batches[0].IndexCount);
        Assert.Equal(layer.Batches[1].FirstIndex + layer.Batches[1].IndexCount, layer.Batches[2].FirstIndex);
    }

    /// <summary>
    /// Works out the bounds from the vertices the batch's indices point to, independently of what
    /// the layer keeps. It starts from the first index, so the batch must not be empty.
    /// </summary>
    private static Rect Walked(DrawLayer layer, DrawBatch batch)
    {
        var p = layer.Vertices[layer.Indices[batch.FirstIndex]].Position;
        var r = Rect.Point(p);
        for (var k = batch.FirstIndex; k < batch.FirstIndex + batch.IndexCount; k++) r = r.Encapsulate(layer.Vertices[layer.Indices[k]].Position);
        return r;
    }

    /// <summary>
    /// Compares exactly, without tolerance: both sides take minima and maxima of the same
    /// positions. Empty batches are skipped because they have no first vertex to start from.
    /// </summary>
    private static void AssertBoundsAsWalked(DrawLayer layer, string when)
    {
        for (var b = 0; b < layer.BatchCount; b++)
            if (layer.Batches[b].IndexCount > 0) Assert.Equal(Walked(layer, layer.Batches[b]), layer.BatchBounds(b));
        Assert.True(layer.BatchCount > 0, when);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Bounds_kept_while_adding_are_those_a_walk_over_each_batch_finds_before_and_after_the_merge(int seed)
    {
        var rng = new Random(seed);
        // The null entry brings in geometry without a texture as a material of its own.
        var textures = new Texture?[] { null, RenderFixture.Plain(name: "A"), RenderFixture.Plain(name: "B") };
        var layer = new DrawLayer("test", new LayerView(-3, 3, -5, 5));
        Vector2 Any() => new(rng.NextSingle() * 8f - 4f, rng.NextSingle() * 12f - 6f);

        void AddSome(int count)
        {
            for (var step = 0; step < count; step++)
            {
                // A material now and then, sometimes twice in a row (the empty batch is reused), sometimes the same again.
                if (rng.Next(3) == 0) layer.SetMaterial(textures[rng.Next(textures.Length)], rng.Next(4) == 0 ? BlendMode.Additive : BlendMode.Alpha);
                // One case for each way of adding geometry, as each has to keep the batch bounds
                // up to date: single vertices with a triangle, a quad, and an indexed mesh.
                switch (rng.Next(3))
                {
                    case 0:
                        var a = layer.AddVertex(Any(), Vector2.Zero, Color32.White);
                        var b = layer.AddVertex(Any(), Vector2.Zero, Color32.White);
                        var c = layer.AddVertex(Any(), Vector2.Zero, Color32.White);
                        layer.AddTriangle(a, b, c);
                        break;
                    case 1:
                        var at = Any();
                        layer.AddQuad(at, at + new Vector2(0, -1), at + new Vector2(1, -1), at + new Vector2(1, 0), default, default, default, default, Color32.White);
                        break;
                    default:
                        var n = rng.Next(3, 9);
                        var points = Enumerable.Range(0, n).Select(_ => Any()).ToArray();
                        // Splits n points into n − 2 triangles around point 0; for n = 5 these are
                        // 0 1 2, 0 2 3 and 0 3 4.
                        var fan = Enumerable.Range(1, n - 2).SelectMany(k => new[] { 0, k, k + 1 }).ToArray();
                        layer.AddMesh(points, new Vector2[n], Color32.White, fan);
                        break;
                }
            }
        }

        AddSome(60);
        AssertBoundsAsWalked(layer, "as added");
        layer.MergeBatches();
        AssertBoundsAsWalked(layer, "merged");
        // Drawing on after a merge: new batches, and a second merge over old and new.
        AddSome(30);
        AssertBoundsAsWalked(layer, "added after the merge");
        layer.MergeBatches();
        AssertBoundsAsWalked(layer, "merged again");
        // A cleared layer starts from nothing.
        layer.Clear();
        AddSome(5);
        AssertBoundsAsWalked(layer, "after a clear");
    }

    [Fact]
    public void A_mesh_with_an_index_past_its_vertices_is_refused_before_it_reaches_the_layer()
    {
        var layer = new DrawLayer("test", new LayerView(-3, 3, -5, 5));
        Vector2[] points = [new(0, 0), new(1, 0), new(0, 1)];
        // Three points allow indices 0 to 2, so 3 is just past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => layer.AddMesh(points, new Vector2[3], Color32.White, [0, 1, 3]));
        // Texture coordinates must match the points in number; here there are two for three.
        Assert.Throws<ArgumentException>(() => layer.AddMesh(points, new Vector2[2], Color32.White, [0, 1, 2]));
        layer.AddMesh(points, new Vector2[3], Color32.White, [0, 1, 2]);
        // The indices start at 0, so the two refused meshes left no vertices or indices behind.
        Assert.Equal(new[] { 0, 1, 2 }, layer.Indices.ToArray());
    }
}

public class TileAtlasTests
{
    /// <summary>
    /// Random pixels make nearly every shift, flip or mix-up of tiles visible when pages are
    /// compared pixel by pixel.
    /// </summary>
    private static Texture Tile(int w, int h, string name, int seed)
    {
        var rng = new Random(seed);
        var t = new Texture(w, h, name) { Wrap = TextureWrap.Repeat };
        rng.NextBytes(t.Pixels);
        return t;
    }

    [Fact]
    public void Tiles_go_on_one_page_ringed_by_their_own_opposite_edges_in_steps_of_eight()
    {
        var tiles = new[] { Tile(32, 16, "wide", 1), Tile(8, 40, "tall", 2), Tile(5, 3, "tiny", 3) };
        // The sizes are deliberately uneven, and the smallest tile is narrower than the border of
        // 8, so its pixels must wrap more than once around it.
        var pages = TileAtlas.Pack(tiles, width: 128, maxHeight: 256);
        var page = Assert.Single(pages);
        Assert.Equal(64, page.Height); // 40 + 2 × 8 rows, rounded up to 64
        foreach (var t in tiles)
        {
            Assert.Same(page, t.Page);
            var r = t.PageRect;
            Assert.Equal((t.Width, t.Height), (r.Width, r.Height));
            // Where mipmap texels fall, a copy is aligned as its own texture is.
            Assert.Equal((0, 0), (r.X % 8, r.Y % 8));
            // Every pixel of the copy and its border is the tile's pixel at that place, wrapped.
            for (var y = -8; y < t.Height + 8; y++)
                for (var x = -8; x < t.Width + 8; x++)
                    Assert.Equal(t.GetPixel(((x % t.Width) + t.Width) % t.Width, ((y % t.Height) + t.Height) % t.Height), page.GetPixel(r.X + x, r.Y + y));
        }
        // Each box is a tile with its border of 8. Half a pixel comes off the far sides because
        // Overlaps counts touching edges, and neighbours on the page may touch.
        var boxes = tiles.Select(t => new Rect(t.PageRect.X - 8, t.PageRect.Y - 8, t.PageRect.Right + 8 - 0.5f, t.PageRect.Bottom + 8 - 0.5f)).ToArray();
        Assert.False(boxes[0].Overlaps(boxes[1]) || boxes[0].Overlaps(boxes[2]) || boxes[1].Overlaps(boxes[2]));
    }

    [Fact]
    public void Tiles_packed_onto_a_page_go_under_what_it_holds()
    {
        // As wide as the page to be packed, so its rows can stay where they are while the page
        // grows downwards.
        var sprites = Tile(128, 64, "sprites", 6);
        var tile = Tile(16, 16, "ground", 7);
        var page = Assert.Single(TileAtlas.Pack([tile], width: 128, maxHeight: 256, onto: sprites));
        // The 64 rows held plus a tile of 16 with two borders of 8 make 96, which rounds up to
        // 128. The page also takes over the texture's name.
        Assert.Equal(("sprites", 128), (page.Name, page.Height));
        Assert.True(sprites.Pixels.AsSpan().SequenceEqual(page.Pixels.AsSpan(0, sprites.Pixels.Length)));
        Assert.Same(page, tile.Page);
        // The tile starts below the 64 rows already there, after its own border of 8.
        Assert.Equal(64 + 8, tile.PageRect.Y);
        // The existing texture is 128 wide, so a page width of 256 does not fit it.
        Assert.Throws<ArgumentException>(() => TileAtlas.Pack([Tile(4, 4, "t", 8)], width: 256, onto: sprites));
        // A cache pointing a tile back at its page is held to the page's bounds and the tile's size.
        var loose = Tile(16, 16, "loose", 9);
        // 120 + 16 = 136 runs past the page's width of 128.
        Assert.Throws<ArgumentOutOfRangeException>(() => loose.PlaceOnPage(page, new RectInt(120, 8, 16, 16)));
        // Inside the page, but 8 wide where the tile is 16.
        Assert.Throws<ArgumentOutOfRangeException>(() => loose.PlaceOnPage(page, new RectInt(8, 8, 8, 16)));
        // The target is itself a tile on a page, and so cannot serve as one.
        Assert.Throws<ArgumentException>(() => loose.PlaceOnPage(tile, new RectInt(0, 0, 16, 16)));
    }

    [Fact]
    public void A_full_page_opens_another_and_a_tile_larger_than_a_page_is_refused()
    {
        // With borders each tile takes 64 by 64, so a page of 128 by 128 holds four and the fifth
        // opens a second page.
        var tiles = Enumerable.Range(0, 5).Select(i => Tile(48, 48, $"t{i}", i)).ToArray();
        var pages = TileAtlas.Pack(tiles, width: 128, maxHeight: 128);
        Assert.Equal(2, pages.Count);
        Assert.Equal(4, tiles.Count(t => t.Page == pages[0]));
        Assert.Throws<InvalidOperationException>(() => TileAtlas.Pack([Tile(200, 8, "huge", 9)], width: 128, maxHeight: 128));
        // Refused for a different reason than the huge tile: it would fit, but it already has a
        // page.
        Assert.Throws<InvalidOperationException>(() => TileAtlas.Pack([tiles[0]], width: 128, maxHeight: 128));
    }

    [Fact]
    public void Fills_and_lines_of_different_tiles_on_a_page_draw_in_one_batch_naming_their_rectangle()
    {
        using var f = new RenderFixture();
        var ground = Tile(64, 64, "ground", 4);
        var beam = Tile(16, 8, "beam", 5);
        var page = Assert.Single(TileAtlas.Pack([ground, beam], width: 256, maxHeight: 256));

        var shapeObject = new GameObject(f.Engine, "Ground");
        var shape = shapeObject.AddComponent<ShapeRenderer>();
        shape.SetControlPoints([new Vector2(-2, -2), new Vector2(2, -2), new Vector2(2, 2), new Vector2(-2, 2)]);
        shape.FillTexture = ground;
        shape.FillDensity = 32; // two repeats a unit
        var lineObject = new GameObject(f.Engine, "Beam");
        var line = lineObject.AddComponent<LineRenderer>();
        line.SetPositions([new Vector2(-2, 0), new Vector2(2, 0)]);
        line.Texture = beam;
        line.TextureMode = LineTextureMode.Tile;
        line.TileLength = 0.5f;
        // Puts the line after the shape, so the shape's vertices come first in the layer.
        line.SortingOrder = 1;
        f.Engine.RunFrames(1);

        // Two renderers with two tiles still share a batch, because the batch's texture is the
        // page.
        var batch = Assert.Single(f.World.Batches.ToArray());
        Assert.Same(page, batch.Texture);
        var v = f.World.Vertices;
        // The fill has one vertex for each outline point, which marks where the line's vertices
        // begin.
        var shapeVertices = shape.Outline.Length;
        for (var i = 0; i < v.Length; i++)
            Assert.Equal(i < shapeVertices ? ground.PageRect : beam.PageRect, v[i].Tile);
        // Coordinates still count repeats of the tile, as on a texture of its own.
        Assert.Equal(8f, v[^1].Uv.X, 3);
        Assert.Equal(shape.FillUvAt(shape.Outline[0]), v[0].Uv);

        // A sprite on the page's texture itself is not a tile.
        var sprite = f.AddSprite("Plain", new Vector3(0, 3, 0), new Sprite(page), order: 2);
        f.Engine.RunFrames(1);
        // The sprite draws from the page without a tile rectangle, and still joins the same batch.
        Assert.Equal(default, f.World.Vertices[^1].Tile);
        Assert.Single(f.World.Batches.ToArray());
        _ = sprite;
    }
}
