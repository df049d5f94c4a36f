using System.Numerics;

namespace Odonata.Engine.Rendering;

/// <summary>
/// Packs many images into one texture (skyline, lowest fit first), so sprites drawn together
/// share a texture and the backend can draw them in one call. Each image is ringed by a border of
/// its own edge pixels, so filtering never pulls in a neighbour.
/// </summary>
public sealed class TextureAtlas
{
    private readonly List<(int X, int Y, int Width)> _skyline = new();
    private readonly string _name;
    private Texture? _texture;

    public TextureAtlas(int width = 1024, int height = 1024, int padding = 2, string name = "atlas")
    {
        if (padding < 0) throw new ArgumentOutOfRangeException(nameof(padding));
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a texture size");
        Width = width;
        Height = height;
        _name = name;
        Padding = padding;
        _skyline.Add((0, 0, width));
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The page; its pixels are made on first use, so an atlas only asked for room costs none.</summary>
    public Texture Texture => _texture ??= new Texture(Width, Height, _name);

    /// <summary>The lowest row any reservation reaches, padding included.</summary>
    public int UsedHeight { get; private set; }

    public int Padding { get; }

    public int Count { get; private set; }

    /// <summary>Reserves room for an image of this size; the rectangle excludes the padding.</summary>
    public bool TryReserve(int width, int height, out RectInt rect)
    {
        rect = default;
        if (width <= 0 || height <= 0) return false;
        var w = width + 2 * Padding;
        var h = height + 2 * Padding;
        var best = -1;
        var bestY = int.MaxValue;
        var bestX = int.MaxValue;
        for (var i = 0; i < _skyline.Count; i++)
        {
            var y = FitAt(i, w, h);
            if (y < 0) continue;
            if (y < bestY || (y == bestY && _skyline[i].X < bestX))
            {
                best = i;
                bestY = y;
                bestX = _skyline[i].X;
            }
        }
        if (best < 0) return false;
        Place(best, bestX, bestY, w, h);
        UsedHeight = Math.Max(UsedHeight, bestY + h);
        rect = new RectInt(bestX + Padding, bestY + Padding, width, height);
        Count++;
        return true;
    }

    /// <summary>The top of the used area under a box of width w starting at segment i, or -1 when it does not fit.</summary>
    private int FitAt(int i, int w, int h)
    {
        var x = _skyline[i].X;
        if (x + w > Width) return -1;
        var y = 0;
        var left = w;
        for (var j = i; left > 0; j++)
        {
            if (j >= _skyline.Count) return -1;
            y = Math.Max(y, _skyline[j].Y);
            if (y + h > Height) return -1;
            left -= _skyline[j].Width;
        }
        return y;
    }

    private void Place(int index, int x, int y, int w, int h)
    {
        _skyline.Insert(index, (x, y + h, w));
        var end = x + w;
        for (var i = index + 1; i < _skyline.Count;)
        {
            var s = _skyline[i];
            if (s.X >= end) break;
            var cut = end - s.X;
            if (cut >= s.Width)
            {
                _skyline.RemoveAt(i);
                continue;
            }
            _skyline[i] = (end, s.Y, s.Width - cut);
            break;
        }
        // Neighbours at one height become one segment.
        for (var i = 0; i + 1 < _skyline.Count;)
        {
            if (_skyline[i].Y == _skyline[i + 1].Y)
            {
                _skyline[i] = (_skyline[i].X, _skyline[i].Y, _skyline[i].Width + _skyline[i + 1].Width);
                _skyline.RemoveAt(i + 1);
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>Copies a whole texture in and returns a sprite of it.</summary>
    public Sprite Add(Texture source, Vector2? pivot = null, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit) =>
        Add(source, new RectInt(0, 0, source.Width, source.Height), pivot, pixelsPerUnit);

    public Sprite Add(Texture source, RectInt sourceRect, Vector2? pivot = null, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    {
        if (!TryAdd(source, sourceRect, out var sprite, pivot, pixelsPerUnit))
            throw new InvalidOperationException($"{Texture} has no room for {sourceRect.Width}x{sourceRect.Height} more pixels");
        return sprite;
    }

    public bool TryAdd(Texture source, RectInt sourceRect, out Sprite sprite, Vector2? pivot = null, float pixelsPerUnit = Sprite.DefaultPixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(source);
        sprite = null!;
        if (!TryReserve(sourceRect.Width, sourceRect.Height, out var rect)) return false;
        Blit(source, sourceRect, rect);
        sprite = new Sprite(Texture, rect, pivot, pixelsPerUnit, source.Name);
        return true;
    }

    private void Blit(Texture source, RectInt from, RectInt to)
    {
        var dst = Texture.Pixels;
        var src = source.Pixels;
        var p = Padding;
        for (var y = -p; y < to.Height + p; y++)
        {
            var sy = from.Y + Math.Clamp(y, 0, from.Height - 1);
            var dy = to.Y + y;
            for (var x = -p; x < to.Width + p; x++)
            {
                var sx = from.X + Math.Clamp(x, 0, from.Width - 1);
                var si = (sy * source.Width + sx) * 4;
                var di = (dy * Texture.Width + to.X + x) * 4;
                dst[di] = src[si];
                dst[di + 1] = src[si + 1];
                dst[di + 2] = src[si + 2];
                dst[di + 3] = src[si + 3];
            }
        }
        Texture.MarkChanged();
    }
}
