using Odonata.Engine.Backend;

namespace Odonata.Engine.Tests.Core;

public sealed class WindowPlacementTests
{
    [Theory]
    // work area (x, y, w, h) -> window (w, h)
    [InlineData(0, 0, 1366, 740, 387, 688)]      // a 768-pixel laptop less its panel: the whole menu fits
    [InlineData(0, 27, 1920, 1053, 567, 1008)]   // a 1080p desktop with a top bar
    [InlineData(0, 0, 3840, 2160, 1080, 1920)]   // 4K: never above the picture's own size
    [InlineData(1920, 0, 1080, 1920, 1053, 1872)] // a portrait monitor right of the first: the width decides
    [InlineData(0, 0, 300, 400, 198, 352)]
    public void The_window_is_the_largest_9_by_16_that_fits_the_work_area(int x, int y, int w, int h, int width, int height)
    {
        var work = new ScreenRect(x, y, w, h);

        var fit = WindowPlacement.Fit(work);

        Assert.Equal((width, height), (fit.Width, fit.Height));
        Assert.Equal(9 * fit.Height, 16 * fit.Width);
        Assert.True(work.Contains(fit), $"{fit} is not inside {work}");
        Assert.True(fit.Y - work.Y >= WindowPlacement.Decorations, "no room left for the title bar");
    }

    [Fact]
    public void A_remembered_window_comes_back_where_it_was_left_unless_it_no_longer_fits()
    {
        var laptop = new ScreenRect(0, 0, 1366, 740);
        var path = Path.Combine(Path.GetTempPath(), $"odonata-window-{Guid.NewGuid():N}.txt");
        try
        {
            Assert.Equal(WindowPlacement.Fit(laptop), WindowPlacement.Choose(WindowPlacement.Load(path), laptop));

            var left = new ScreenRect(200, 60, 360, 640);
            WindowPlacement.Save(path, left);
            Assert.Equal(left, WindowPlacement.Choose(WindowPlacement.Load(path), laptop));

            // Left on a big monitor that is gone now.
            WindowPlacement.Save(path, new ScreenRect(2400, 100, 1080, 1920));
            Assert.Equal(WindowPlacement.Fit(laptop), WindowPlacement.Choose(WindowPlacement.Load(path), laptop));

            File.WriteAllText(path, "200 60 wide\n");
            Assert.Null(WindowPlacement.Load(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
