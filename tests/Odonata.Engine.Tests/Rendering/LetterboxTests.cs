using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exactly 9:16
    [InlineData(1000, 700, 303, 0, 394, 700)]  // wide: bars left and right
    [InlineData(1280, 1024, 352, 0, 576, 1024)]
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall: bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)]             // never empty, never outside the window
    public void The_picture_is_the_largest_centred_9_by_16_rectangle(int w, int h, int x, int y, int pw, int ph)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(new Letterbox(x, y, pw, ph), box);
    }

    [Theory]
    [InlineData(1000, 700, 303, 0, 0, 0)]           // picture's top-left corner
    [InlineData(1000, 700, 697, 700, 1080, 1920)]   // its bottom-right corner
    [InlineData(1000, 700, 500, 350, 540, 960)]     // the middle
    [InlineData(1000, 700, 100, 350, -556.4f, 960)] // a bar: outside the canvas, not clamped
    [InlineData(540, 1200, 270, 120, 540, 0)]
    public void Window_pixels_map_to_canvas_pixels_through_the_letterbox(int w, int h, float wx, float wy, float cx, float cy)
    {
        var canvas = Letterbox.Fit(w, h).WindowToCanvas(new Vector2(wx, wy));
        Assert.True(Vector2.Distance(new Vector2(cx, cy), canvas) < 1f, $"expected ({cx}, {cy}), got {canvas}");
    }
}
