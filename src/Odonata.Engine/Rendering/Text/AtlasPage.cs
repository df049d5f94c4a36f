namespace Odonata.Engine.Rendering.Text;

/// <summary>
/// One CPU-side atlas page: 8-bit coverage, row stride = <see cref="Width"/>.
/// The backend keeps the version it uploaded and re-uploads only when <see cref="Version"/> moved.
/// </summary>
public sealed class AtlasPage
{
    private readonly byte[] _pixels;

    internal AtlasPage(int index, int width, int height)
    {
        Index = index;
        Width = width;
        Height = height;
        _pixels = new byte[width * height];
        Packer = new SkylinePacker(width, height);
    }

    public int Index { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Coverage, one byte per pixel, top row first.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Bumped every time glyph pixels are written into the page.</summary>
    public int Version { get; private set; }

    internal SkylinePacker Packer { get; }

    /// <summary>
    /// White with the coverage as straight alpha, 4 bytes per pixel (R,G,B,A), for backends
    /// that cannot sample a one-channel texture as alpha. The destination needs Width*Height*4 bytes.
    /// </summary>
    public void CopyRgba(Span<byte> destination)
    {
        if (destination.Length < _pixels.Length * 4)
            throw new ArgumentException($"needs {_pixels.Length * 4} bytes, got {destination.Length}", nameof(destination));
        for (int i = 0, o = 0; i < _pixels.Length; i++, o += 4)
        {
            destination[o] = 255;
            destination[o + 1] = 255;
            destination[o + 2] = 255;
            destination[o + 3] = _pixels[i];
        }
    }

    internal void Write(int x, int y, int width, int height, ReadOnlySpan<byte> source, int sourceStride)
    {
        for (int row = 0; row < height; row++)
            source.Slice(row * sourceStride, width).CopyTo(_pixels.AsSpan((y + row) * Width + x, width));
        Version++;
    }
}

/// <summary>
/// Skyline bottom-left packing: keeps the top edge of the used area as a list of horizontal
/// segments and drops each rectangle where it ends lowest. Good fill for glyph-shaped boxes.
/// </summary>
internal sealed class SkylinePacker
{
    private readonly record struct Segment(int X, int Y, int Width);

    private readonly List<Segment> _skyline = [];

    public SkylinePacker(int width, int height)
    {
        Width = width;
        Height = height;
        _skyline.Add(new Segment(0, 0, width));
    }

    public int Width { get; }
    public int Height { get; }

    public bool TryPack(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Width || height > Height)
            return false;

        int best = -1, bestTop = int.MaxValue, bestSegmentWidth = int.MaxValue;
        for (int i = 0; i < _skyline.Count; i++)
        {
            int top = FitAt(i, width, height);
            if (top < 0)
                continue;
            int bottomEdge = top + height;
            if (bottomEdge < bestTop || bottomEdge == bestTop && _skyline[i].Width < bestSegmentWidth)
            {
                best = i;
                bestTop = bottomEdge;
                bestSegmentWidth = _skyline[i].Width;
                x = _skyline[i].X;
                y = top;
            }
        }
        if (best < 0)
            return false;

        Insert(best, new Segment(x, y + height, width));
        return true;
    }

    /// <summary>The y at which a rectangle starting at segment i rests, or -1 if it does not fit there.</summary>
    private int FitAt(int index, int width, int height)
    {
        int x = _skyline[index].X;
        if (x + width > Width)
            return -1;
        int y = 0;
        int remaining = width;
        for (int i = index; remaining > 0; i++)
        {
            y = Math.Max(y, _skyline[i].Y);
            if (y + height > Height)
                return -1;
            remaining -= _skyline[i].Width;
        }
        return y;
    }

    private void Insert(int index, Segment added)
    {
        _skyline.Insert(index, added);
        int right = added.X + added.Width;
        for (int i = index + 1; i < _skyline.Count;)
        {
            var s = _skyline[i];
            if (s.X >= right)
                break;
            int overlap = right - s.X;
            if (overlap >= s.Width)
            {
                _skyline.RemoveAt(i);
                continue;
            }
            _skyline[i] = s with { X = s.X + overlap, Width = s.Width - overlap };
            break;
        }
        for (int i = 0; i < _skyline.Count - 1;)
        {
            if (_skyline[i].Y == _skyline[i + 1].Y)
            {
                _skyline[i] = _skyline[i] with { Width = _skyline[i].Width + _skyline[i + 1].Width };
                _skyline.RemoveAt(i + 1);
            }
            else
            {
                i++;
            }
        }
    }
}
