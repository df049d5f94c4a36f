using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

public class GeometryTests
{
    private static Vector2[] Corners(DrawLayer layer)
    {
        var v = layer.Vertices;
        return new[] { v[0].Position, v[1].Position, v[2].Position, v[3].Position };
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 45f)]
    [InlineData(0f, 60f)]
    [InlineData(0f, 80f)]
    [InlineData(60f, 0f)]
    [InlineData(30f, 70f)]
    public void A_turn_about_x_or_y_squashes_the_sprite_by_the_cosine(float aboutX, float aboutY)
    {
        using var f = new RenderFixture();
        // 200 × 100 px at 100 px a unit: 2 × 1 units, pivot at the centre.
        var r = f.AddSprite("S", new Vector3(1, 2, 0), new Sprite(new Texture(200, 100)));
        r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, aboutY * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, aboutX * MathUtil.Deg2Rad);
        f.Engine.RunFrames(1);
        var c = Corners(f.World); // top left, bottom left, bottom right, top right
        var width = Vector2.Distance(c[0], c[3]);
        var centre = (c[0] + c[2]) * 0.5f;
        Assert.Equal(2f * MathF.Cos(aboutY * MathUtil.Deg2Rad), width, 3);
        Assert.True(Vector2.Distance(new Vector2(1, 2), centre) < 1e-4f);
        if (aboutX == 0f)
        {
            Assert.Equal(1f, Vector2.Distance(c[0], c[1]), 3);
            Assert.Equal(2f * MathF.Cos(aboutY * MathUtil.Deg2Rad), c[3].X - c[0].X, 3);
        }
        if (aboutY == 0f) Assert.Equal(MathF.Cos(aboutX * MathUtil.Deg2Rad), c[0].Y - c[1].Y, 3);
    }

    [Fact]
    public void Pivot_scale_turn_and_flip_place_the_corners_and_texture_coordinates()
    {
        using var f = new RenderFixture();
        var atlas = new Texture(400, 400);
        var sprite = new Sprite(atlas, new RectInt(100, 200, 100, 50), new Vector2(0, 0), 50); // 2 × 1 units from the bottom left
        var r = f.AddSprite("S", new Vector3(-1, 0, 0), sprite);
        r.Transform.LocalScale = new Vector3(1, 2, 1);
        r.Transform.LocalRotation = MathUtil.RotationZ(90);
        r.FlipX = true;
        f.Engine.RunFrames(1);
        var v = f.World.Vertices;
        // Turned a quarter left about its bottom-left corner: local +x goes to world +y, local +y to world −x.
        Near(new Vector2(-3, 0), v[0].Position); // top left: local (0, 2)
        Near(new Vector2(-1, 0), v[1].Position); // bottom left
        Near(new Vector2(-1, 2), v[2].Position); // bottom right: local (2, 0)
        Near(new Vector2(-3, 2), v[3].Position);
        // Flipped in x: the left corners take the right edge of the source rectangle.
        Near(new Vector2(0.5f, 0.5f), v[0].Uv);
        Near(new Vector2(0.5f, 0.625f), v[1].Uv);
        Near(new Vector2(0.25f, 0.625f), v[2].Uv);
        Near(new Vector2(0.25f, 0.5f), v[3].Uv);
    }

    [Fact]
    public void A_line_is_one_strip_whose_corner_meets_both_segments_at_half_the_width()
    {
        using var f = new RenderFixture();
        var go = new GameObject(f.Engine, "Line");
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(new Vector2[] { new(-2, 0), new(0, 0), new(0, 2) });
        line.Width = 0.4f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        f.Engine.RunFrames(1);
        var v = f.World.Vertices;
        Assert.Equal(6, v.Length); // two vertices a point: segments share their join
        Assert.Equal(4 * 3, f.World.IndexCount);
        Assert.Equal(0.4f, Vector2.Distance(v[0].Position, v[1].Position), 4);
        // The join's outer and inner vertices sit half a width from both segments' centre lines.
        foreach (var k in new[] { 2, 3 })
        {
            Assert.Equal(0.2f, MathF.Abs(v[k].Position.Y), 4); // from the horizontal segment
            Assert.Equal(0.2f, MathF.Abs(v[k].Position.X), 4); // from the vertical one
        }
        Assert.Equal(Color32.From(Color.Red), v[0].Color);
        Assert.Equal(Color32.From(Color.Blue), v[5].Color);
        Assert.Equal(Color32.From(Color.Lerp(Color.Red, Color.Blue, 0.5f)), v[2].Color);
    }

    [Fact]
    public void A_local_line_follows_its_object_and_a_tiled_texture_repeats_by_length()
    {
        using var f = new RenderFixture();
        var go = new GameObject(f.Engine, "Line");
        go.Transform.Position = new Vector3(1, 1, 0);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions(new Vector2[] { new(0, 0), new(2.5f, 0) });
        line.Texture = new Texture(8, 8) { Wrap = TextureWrap.Repeat };
        line.TextureMode = LineTextureMode.Tile;
        line.TileLength = 0.5f;
        f.Engine.RunFrames(1);
        var v = f.World.Vertices;
        Near(new Vector2(1, 1.05f), v[0].Position);
        Near(new Vector2(3.5f, 1.05f), v[2].Position);
        Assert.Equal(0f, v[0].Uv.X);
        Assert.Equal(5f, v[2].Uv.X, 4);
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
