using System.Numerics;

namespace Odonata.Engine.Rendering;

/// <summary>The largest 9:16 picture that fits a window, centred, in whole pixels; the rest is side bars.</summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        int w, h;
        if (windowWidth * 16 <= windowHeight * 9)
        {
            w = windowWidth;
            h = Math.Max(1, (int)MathF.Round(windowWidth * 16f / 9f));
        }
        else
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(windowHeight * 9f / 16f));
        }
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window pixel (origin top left) as a reference-canvas pixel.</summary>
    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - X) / Width * DrawList.CanvasWidth, (window.Y - Y) / Height * DrawList.CanvasHeight);
}
