using System.Numerics;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;

namespace Odonata.Engine.Tests.UI;

public class ImageTests
{
    private static Image Filled(UiFixture f, Image.FillMethod method, int origin, float amount)
    {
        var image = f.Box("fill", 540, 960, 400, 200);
        image.Sprite = new Sprite(new Texture(40, 20));
        image.Type = Image.ImageType.Filled;
        image.Fill = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        return image;
    }

    // The image covers canvas x 340..740, y 860..1060.
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.5f, 340f, 860f, 540f, 1060f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 640f, 860f, 740f, 1060f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.3f, 340f, 1000f, 740f, 1060f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 340f, 860f, 740f, 960f)]
    public void A_linear_fill_covers_its_share_of_the_rectangle_from_its_origin(Image.FillMethod method, int origin, float amount, float l, float t, float r, float b)
    {
        using var f = new UiFixture();
        Filled(f, method, origin, amount);
        f.Engine.RunFrame();
        var bounds = f.ScreenBounds();
        Assert.Equal((l, t, r, b), (bounds.XMin, bounds.YMin, bounds.XMax, bounds.YMax));
        // Texture coordinates are cut the same way, so the sprite is not squeezed.
        foreach (var v in f.Screen.Vertices)
        {
            Assert.Equal((v.Position.X - 340f) / 400f, v.Uv.X, 4);
            Assert.Equal((v.Position.Y - 860f) / 200f, v.Uv.Y, 4);
        }
    }

    // On a 200 × 200 square each eighth of a turn from an edge's middle sweeps an eighth of the area;
    // inside an eighth the swept triangle grows with the tangent: 100 × 100 × tan(angle) / 2.
    [Theory]
    [InlineData(0.25f, 2, true, 10000f)]
    [InlineData(0.25f, 0, false, 10000f)]
    [InlineData(0.5f, 1, true, 20000f)]
    [InlineData(0.625f, 3, false, 25000f)]
    [InlineData(1f, 0, true, 40000f)]
    [InlineData(0.1f, 2, true, 3632.71f)] // 36°
    [InlineData(0.8f, 3, true, 31624.60f)] // six eighths and 18°
    public void A_radial_fill_covers_the_area_it_swept(float amount, int origin, bool clockwise, float area)
    {
        using var f = new UiFixture();
        var image = Filled(f, Image.FillMethod.Radial360, origin, amount);
        image.FillClockwise = clockwise;
        image.RectTransform.SizeDelta = new Vector2(200f, 200f);
        f.Engine.RunFrame();
        Assert.Equal(area, f.ScreenArea(), 0);
    }

    [Fact]
    public void A_quarter_radial_fill_from_the_top_clockwise_is_the_top_right_quarter()
    {
        using var f = new UiFixture();
        var image = Filled(f, Image.FillMethod.Radial360, (int)Image.Origin360.Top, 0.25f);
        f.Engine.RunFrame();
        var b = f.ScreenBounds();
        Assert.Equal((540f, 860f, 740f, 960f), (MathF.Round(b.XMin, 3), MathF.Round(b.YMin, 3), MathF.Round(b.XMax, 3), MathF.Round(b.YMax, 3)));
        Assert.Equal(400f * 200f / 4f, f.ScreenArea(), 0);
        image.FillAmount = 0f;
        f.Engine.RunFrame();
        Assert.Equal(0, f.Screen.VertexCount);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_rest()
    {
        using var f = new UiFixture();
        var image = f.Box("panel", 540, 960, 400, 200);
        image.Sprite = new Sprite(new Texture(64, 64));
        image.Type = Image.ImageType.Sliced;
        image.SliceBorder = new Vector4(16f, 8f, 16f, 8f);
        f.Engine.RunFrame();
        var v = f.Screen.Vertices;
        Assert.Equal(9 * 4, v.Length);
        // First cell: the top-left corner, border-sized, with the border's texture coordinates.
        Assert.Equal(new Vector2(340f, 860f), v[0].Position);
        Assert.Equal(new Vector2(356f, 868f), v[2].Position);
        Assert.Equal(new Vector2(16f / 64f, 8f / 64f), v[2].Uv);
        // Middle cell stretches over the rest.
        Assert.Equal(new Vector2(356f, 868f), v[16].Position);
        Assert.Equal(new Vector2(724f, 1052f), v[18].Position);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        using var f = new UiFixture();
        var image = f.Box("icon", 540, 960, 400, 200);
        image.Sprite = new Sprite(new Texture(50, 50));
        image.PreserveAspect = true;
        f.Engine.RunFrame();
        var b = f.ScreenBounds();
        Assert.Equal((440f, 860f, 640f, 1060f), (b.XMin, b.YMin, b.XMax, b.YMax));
    }

    [Fact]
    public void A_rect_mask_clips_children_and_their_texture_coordinates_even_when_turned()
    {
        using var f = new UiFixture();
        var view = f.Box("view", 540, 960, 200, 200);
        view.Color = Color.Clear;
        view.GameObject.AddComponent<RectMask>();
        var child = f.Box("child", 640, 960, 200, 100, view.Transform); // half of it out to the right
        child.Sprite = new Sprite(new Texture(20, 10));
        f.Engine.RunFrame();
        var v = f.Screen.Vertices;
        Assert.Equal((540f, 910f, 640f, 1010f), (f.ScreenBounds().XMin, f.ScreenBounds().YMin, f.ScreenBounds().XMax, f.ScreenBounds().YMax));
        foreach (var x in v) Assert.Equal((x.Position.X - 540f) / 200f, x.Uv.X, 4); // the left half of the texture

        // Turned content is cut exactly: its area inside is what is drawn.
        child.Sprite = null;
        child.RectTransform.AnchoredPosition = Vector2.Zero;
        child.RectTransform.SizeDelta = new Vector2(400f, 40f);
        child.Transform.LocalRotation = MathUtil.RotationZ(45f);
        f.Engine.RunFrame();
        var b = f.ScreenBounds();
        Assert.True(b.XMin >= 440f - 1e-3f && b.XMax <= 640f + 1e-3f && b.YMin >= 860f - 1e-3f && b.YMax <= 1060f + 1e-3f, $"{b}");
        // A 40-wide band along the square's diagonal, less a tip of 40 × 40 / 4 cut off at each corner.
        var diagonal = 200f * MathF.Sqrt(2f);
        Assert.Equal(40f * diagonal - 2f * 400f, f.ScreenArea(), 0);

        // Wholly outside: nothing at all.
        child.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        child.RectTransform.AnchoredPosition = new Vector2(500f, 0f);
        f.Engine.RunFrame();
        Assert.Equal(0, f.Screen.VertexCount);
    }
}
