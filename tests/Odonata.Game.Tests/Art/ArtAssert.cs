using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;

namespace Odonata.Game.Tests.Art;

/// <summary>Measurements of painted sprites, read back from their atlas pixels.</summary>
internal static class ArtAssert
{
    /// <summary>Pixels of the sprite at least a quarter opaque.</summary>
    public static int OpaquePixels(Sprite s)
    {
        var n = 0;
        var px = s.Texture.Pixels;
        for (var y = s.Rect.Y; y < s.Rect.Bottom; y++)
            for (var x = s.Rect.X; x < s.Rect.Right; x++)
                if (px[(y * s.Texture.Width + x) * 4 + 3] >= 64) n++;
        return n;
    }

    /// <summary>The larger side of the sprite's visibly painted area, in world units.</summary>
    public static float VisibleSize(Sprite s)
    {
        var b = Pixels.OpaqueBounds(s.Texture, s.Rect, 32);
        return b is { } r ? Math.Max(r.Width, r.Height) / s.PixelsPerUnit : 0f;
    }

    public static bool SamePixels(Sprite a, Sprite b)
    {
        if (a.Rect.Width != b.Rect.Width || a.Rect.Height != b.Rect.Height) return false;
        for (var y = 0; y < a.Rect.Height; y++)
            for (var x = 0; x < a.Rect.Width; x++)
                for (var c = 0; c < 4; c++)
                    if (a.Texture.Pixels[((a.Rect.Y + y) * a.Texture.Width + a.Rect.X + x) * 4 + c] != b.Texture.Pixels[((b.Rect.Y + y) * b.Texture.Width + b.Rect.X + x) * 4 + c])
                        return false;
        return true;
    }
}
