using System.Numerics;

namespace Odonata.Engine.Rendering;

public enum TextureFilter : byte
{
    Bilinear,
    Point,
}

public enum TextureWrap : byte
{
    Clamp,
    Repeat,
}

/// <summary>
/// Pixels kept on the CPU: RGBA, 8 bits a channel, straight alpha, row 0 at the top. The backend
/// uploads it on first use and again whenever <see cref="Version"/> moves on. A texture that knows
/// where its pixels can be read again (<see cref="SetPixelSource"/>) may let go of them once a
/// window has its copy, and reads them back the next time anything asks.
/// </summary>
public sealed class Texture : IDisposable
{
    private static int _nextId;
    private TextureFilter _filter;
    private TextureWrap _wrap;

    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a texture size");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A texture whose pixels stay where <paramref name="source"/> reads them until first asked for.</summary>
    public Texture(int width, int height, string name, Func<byte[]> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a texture size");
        Width = width;
        Height = height;
        Name = name;
        _source = source;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    private byte[]? _pixels;
    private Func<byte[]>? _source;
    private readonly Lock _gate = new();

    /// <summary>
    /// Width × height × 4 bytes, R G B A per pixel. Call <see cref="MarkChanged"/> after writing.
    /// Read back from the source when they were let go.
    /// </summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? Restore();

    /// <summary>The pixels are in memory (not only at their source).</summary>
    public bool PixelsResident => Volatile.Read(ref _pixels) is not null;

    /// <summary>The pixels can be read again from a source, so memory need not keep them.</summary>
    public bool CanReleasePixels => _source is not null;

    private volatile bool _held;

    /// <summary>
    /// A window keeps it on the GPU however long it goes undrawn: a page the running scene may
    /// draw at any moment, whose reading back would cost that frame a stall.
    /// </summary>
    public bool Held
    {
        get => _held;
        set => _held = value;
    }

    /// <summary>
    /// Names where the current pixels can be read again (a file holding exactly them). Writing the
    /// pixels afterwards (<see cref="MarkChanged"/>) forgets it: the source no longer holds them.
    /// </summary>
    public void SetPixelSource(Func<byte[]> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (_gate) _source = source;
    }

    /// <summary>Reads the pixels from <paramref name="source"/> from now on, if they still are the ones the current source holds; false when there is none.</summary>
    public bool ReplacePixelSource(Func<byte[]> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (_gate)
        {
            if (_source is null) return false;
            _source = source;
            return true;
        }
    }

    /// <summary>Lets go of the pixels and their shrunk copies when a source can give them back; false when none can.</summary>
    public bool ReleasePixels()
    {
        lock (_gate)
        {
            if (_source is null) return false;
            // A chain still being made finishes on its worker and is dropped with it.
            _pixels = null;
            _mipWork = null;
            return true;
        }
    }

    private byte[] Restore()
    {
        lock (_gate)
        {
            if (_pixels is { } p) return p;
            var source = _source ?? throw new InvalidOperationException($"{this} has neither pixels nor a source");
            var read = source();
            if (read.Length != Width * Height * 4) throw new InvalidDataException($"the source of {this} gave {read.Length} bytes");
            Volatile.Write(ref _pixels, read);
            return read;
        }
    }

    private bool _mipmaps;

    public int Version { get; private set; } = 1;

    public bool IsDisposed { get; private set; }

    public TextureFilter Filter
    {
        get => _filter;
        set
        {
            if (_filter == value) return;
            _filter = value;
            Version++;
        }
    }

    /// <summary>Repeat is what tiled fills and lines need; atlas pages stay clamped.</summary>
    public TextureWrap Wrap
    {
        get => _wrap;
        set
        {
            if (_wrap == value) return;
            _wrap = value;
            Version++;
        }
    }

    /// <summary>
    /// Keep pre-shrunk copies for drawing below the painted size: smoother and steadier when a
    /// small window shows pictures painted for a large one. Meant for pictures that rarely change.
    /// </summary>
    public bool Mipmaps
    {
        get => _mipmaps;
        set
        {
            if (_mipmaps == value) return;
            _mipmaps = value;
            Version++;
        }
    }

    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// The page a copy of this repeating texture was packed on (see <see cref="TileAtlas"/>), or
    /// null. Draws of this texture then come from the page, wrapped inside <see cref="PageRect"/>.
    /// </summary>
    public Texture? Page { get; private set; }

    /// <summary>Where the copy sits on <see cref="Page"/>, in page pixels.</summary>
    public RectInt PageRect { get; private set; }

    /// <summary>
    /// Points this texture at a copy of itself on <paramref name="page"/> (as <see cref="TileAtlas"/>
    /// leaves it, wrapped border and all): for a cache that stored the page and reads it back.
    /// </summary>
    public void PlaceOnPage(Texture page, RectInt rect)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (page == this || page.Page is not null) throw new ArgumentException($"{page} cannot hold {this}", nameof(page));
        if (rect.Width != Width || rect.Height != Height || rect.X < 0 || rect.Y < 0 || rect.Right > page.Width || rect.Bottom > page.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"{rect} is not a place for {this} on {page}");
        Page = page;
        PageRect = rect;
    }

    private Task<MipChain>? _mipWork;

    /// <summary>
    /// Starts making the shrunk copies on a worker thread, so the first frame that shows the
    /// picture only uploads them. Call once the pixels are final; nothing for a texture without mipmaps.
    /// </summary>
    /// <param name="forUpload">
    /// The picture is about to be drawn: the chain is laid out behind a copy of the full picture,
    /// as one upload takes it (see <see cref="MipChain.Whole"/>), at the price of that copy until then.
    /// </param>
    public void PrepareMipmaps(bool forUpload = false)
    {
        if (!_mipmaps) return;
        var version = Version;
        lock (_gate)
        {
            if (_mipWork is { } w && (!w.IsCompleted || w.Result.Version == version)) return;
            _mipWork = Task.Run(() => MipChain.Build(Pixels, Width, Height, version, withBase: forUpload));
        }
    }

    /// <summary>
    /// Brings pixels that were let go back on a worker, with their shrunk copies when the texture
    /// has them, so the frame that first draws it only uploads.
    /// </summary>
    /// <param name="forUpload">Drawn at once: see <see cref="PrepareMipmaps"/>.</param>
    public Task Prefetch(bool forUpload = false)
    {
        if (_mipmaps)
        {
            PrepareMipmaps(forUpload);
            return _mipWork ?? Task.CompletedTask;
        }
        return PixelsResident ? Task.CompletedTask : Task.Run(() => Pixels);
    }

    /// <summary>
    /// Lets go of the shrunk copies once a window has them (a prepared chain holds a copy of the
    /// full picture too); they are made again if it needs them again.
    /// </summary>
    public void DropMipChain()
    {
        lock (_gate) _mipWork = null;
    }

    /// <summary>The shrunk copies of the current pixels: the prepared ones when they are still current, else made now.</summary>
    public MipChain GetMipChain()
    {
        if (_mipWork is { } w && w.Result.Version == Version) return w.Result;
        var chain = MipChain.Build(Pixels, Width, Height, Version);
        lock (_gate) _mipWork = Task.FromResult(chain);
        return chain;
    }

    public void MarkChanged()
    {
        lock (_gate)
        {
            // What is in memory now is the only copy.
            if (_pixels is null && _source is not null) Restore();
            _source = null;
            Version++;
        }
    }

    private readonly List<(RectInt Area, int Cell, int Version, Coverage Value)> _coverage = [];

    /// <summary>
    /// The cells of <paramref name="area"/> that can show anything, worked out once per version of
    /// the pixels. A tile packed on a page is read from the page, in its own coordinates, wrapping.
    /// </summary>
    public Coverage GetCoverage(RectInt area, int cell)
    {
        if (Page is { } page) return page.GetCoverage(new RectInt(PageRect.X + area.X, PageRect.Y + area.Y, area.Width, area.Height), cell, wrap: true);
        return GetCoverage(area, cell, Wrap == TextureWrap.Repeat);
    }

    private Coverage GetCoverage(RectInt area, int cell, bool wrap)
    {
        lock (_coverage)
        {
            foreach (var c in _coverage)
                if (c.Area == area && c.Cell == cell && c.Version == Version) return c.Value;
            _coverage.RemoveAll(c => c.Version != Version);
            var value = Coverage.Of(Pixels, Width, area, cell, wrap);
            _coverage.Add((area, cell, Version, value));
            return value;
        }
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = Index(x, y);
        var p = Color32.From(c);
        Pixels[i] = p.R;
        Pixels[i + 1] = p.G;
        Pixels[i + 2] = p.B;
        Pixels[i + 3] = p.A;
    }

    /// <summary>Fills every pixel from a function of its centre in 0..1 (x right, y down).</summary>
    public Texture Paint(Func<float, float, Color> shade)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                SetPixel(x, y, shade((x + 0.5f) / Width, (y + 0.5f) / Height));
        MarkChanged();
        return this;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }

    /// <summary>Lets the backend free its copy; the pixels stay readable.</summary>
    public void Dispose() => IsDisposed = true;

    public override string ToString() => $"{Name} #{Id} {Width}x{Height}";

    // --- procedural art for tools and developer scenes ---

    public static Texture Circle(int size, Color color, float softness = 0.1f, string name = "circle")
    {
        var soft = Math.Max(softness, 1.5f / size);
        return new Texture(size, size, name).Paint((u, v) =>
        {
            var d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
            var a = Mathf.Clamp01((1f - d) / soft);
            return color.WithAlpha(color.A * a);
        });
    }

    public static Texture Checker(int size, int cells, Color a, Color b, string name = "checker")
    {
        var t = new Texture(size, size, name).Paint((u, v) =>
            (((int)(u * cells) + (int)(v * cells)) & 1) == 0 ? a : b);
        return t;
    }

    /// <summary>Top colour to bottom colour.</summary>
    public static Texture VerticalGradient(int width, int height, Color top, Color bottom, string name = "gradient") =>
        new Texture(width, height, name).Paint((_, v) => Color.Lerp(top, bottom, v));
}
