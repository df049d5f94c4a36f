namespace Odonata.Engine.Rendering;

/// <summary>
/// The shrunk copies of a texture below its full size, halved down to one pixel, laid end to end
/// (level 1 first). Made on the CPU because a software GL takes a tenth of a second to build
/// them for one large atlas page, and weighted by alpha so clear pixels do not darken the edges
/// of what they surround.
/// </summary>
public sealed class MipChain
{
    private readonly byte[] _data;
    private readonly int _baseBytes;

    private MipChain(int width, int height, int version, byte[] data, int baseBytes, int levels)
    {
        Width = width;
        Height = height;
        Version = version;
        _data = data;
        _baseBytes = baseBytes;
        Levels = levels;
    }

    /// <summary>Size of the full picture the chain was made from (level 0).</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>The texture's version the chain was made from.</summary>
    public int Version { get; }

    /// <summary>Levels 1 .. <see cref="Levels"/>, each RGBA, straight alpha, rows top first.</summary>
    public ReadOnlySpan<byte> Data => _data.AsSpan(_baseBytes);

    /// <summary>
    /// The full picture and every level after it in one block, as one upload takes them, when the
    /// chain was made with the full picture (on a worker, so the frame that uploads copies nothing); else null.
    /// </summary>
    public byte[]? Whole => _baseBytes > 0 ? _data : null;

    /// <summary>How many levels below the full size (0 for a 1×1 picture).</summary>
    public int Levels { get; }

    /// <summary>Size of level <paramref name="level"/> as GL counts it: halved and rounded down, at least 1.</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>Levels below the full size of a <paramref name="width"/> × <paramref name="height"/> picture.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 0;
        for (var size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <param name="withBase">Put a copy of the full picture first (see <see cref="Whole"/>).</param>
    public static MipChain Build(byte[] pixels, int width, int height, int version, bool withBase = false)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length < width * height * 4) throw new ArgumentException($"{pixels.Length} bytes do not hold {width}x{height} pixels", nameof(pixels));
        var levels = LevelCount(width, height);
        var total = 0;
        for (var l = 1; l <= levels; l++)
        {
            var (w, h) = LevelSize(width, height, l);
            total += w * h * 4;
        }
        var baseBytes = withBase ? width * height * 4 : 0;
        var data = withBase ? GC.AllocateUninitializedArray<byte>(baseBytes + total) : new byte[total];
        if (withBase) pixels.AsSpan(0, baseBytes).CopyTo(data);
        var src = pixels;
        int sw = width, sh = height, from = 0, offset = baseBytes;
        for (var l = 1; l <= levels; l++)
        {
            var (dw, dh) = LevelSize(width, height, l);
            // A large page's first levels are most of the work: bands of rows on every core.
            var bands = dw * dh >= BandPixels * 2 ? (dw * dh + BandPixels - 1) / BandPixels : 1;
            var rows = (dh + bands - 1) / bands;
            var (source, sourceAt, sourceW, sourceH, at) = (src, from, sw, sh, offset);
            if (bands == 1) Shrink(source.AsSpan(sourceAt), sourceW, sourceH, data.AsSpan(at, dw * dh * 4), dw, dh, 0, dh);
            else Parallel.For(0, bands, b => Shrink(source.AsSpan(sourceAt), sourceW, sourceH, data.AsSpan(at, dw * dh * 4), dw, dh, b * rows, Math.Min(dh, (b + 1) * rows)));
            src = data;
            from = offset;
            sw = dw;
            sh = dh;
            offset += dw * dh * 4;
        }
        return new MipChain(width, height, version, data, baseBytes, levels);
    }

    private const int BandPixels = 1 << 17;

    /// <summary>
    /// Each target pixel from the 2×2 block above it (1×2 or 2×1 where a side is already one
    /// pixel; an odd last row or column is dropped, as GL's own halving does).
    /// </summary>
    private static void Shrink(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int firstRow, int endRow)
    {
        var xs = sw > 1 ? 2 : 1;
        var ys = sh > 1 ? 2 : 1;
        for (var y = firstRow; y < endRow; y++)
        {
            var row0 = y * ys * sw * 4;
            var row1 = ys == 2 ? row0 + sw * 4 : row0;
            var o = y * dw * 4;
            for (var x = 0; x < dw; x++, o += 4)
            {
                var a0 = row0 + x * xs * 4;
                var b0 = row1 + x * xs * 4;
                var a1 = xs == 2 ? a0 + 4 : a0;
                var b1 = xs == 2 ? b0 + 4 : b0;
                // Where a side is one pixel wide the same pixel is read twice: the weights stay right.
                int wa = src[a0 + 3], wb = src[a1 + 3], wc = src[b0 + 3], wd = src[b1 + 3];
                var total = wa + wb + wc + wd;
                if (total == 0)
                {
                    // Wholly clear: keep the plain average so a later blend toward colour has one.
                    for (var c = 0; c < 3; c++)
                        dst[o + c] = (byte)((src[a0 + c] + src[a1 + c] + src[b0 + c] + src[b1 + c] + 2) >> 2);
                    dst[o + 3] = 0;
                    continue;
                }
                for (var c = 0; c < 3; c++)
                {
                    var sum = src[a0 + c] * wa + src[a1 + c] * wb + src[b0 + c] * wc + src[b1 + c] * wd;
                    dst[o + c] = (byte)((sum + total / 2) / total);
                }
                dst[o + 3] = (byte)((total + 2) >> 2);
            }
        }
    }
}
