using System.Numerics;

namespace Odonata.Engine.Rendering;

public enum BlendMode : byte
{
    /// <summary>Straight alpha over what is below.</summary>
    Alpha,
    /// <summary>Adds light: glows and sparks.</summary>
    Additive,
}

public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    /// <summary>
    /// Where a repeating texture sits on the batch's page, in page pixels (width 0: not a tile).
    /// <see cref="Uv"/> then counts repeats of that tile, and the backend wraps it inside the rectangle.
    /// </summary>
    public RectInt Tile;

    /// <summary>1 up into the layer's <see cref="DrawLayer.Overlays"/>: a tile composited over this fill in the same draw; 0: none.</summary>
    public int Overlay;

    public DrawVertex(Vector2 position, Vector2 uv, Color32 color, RectInt tile = default, int overlay = 0)
    {
        Position = position;
        Uv = uv;
        Color = color;
        Tile = tile;
        Overlay = overlay;
    }
}

/// <summary>
/// A second repeating picture on the same page as a tiled fill, laid over it where the fill is drawn:
/// its coordinates are the fill's repeats times <see cref="Scale"/>, its texels tinted by <see cref="Color"/>.
/// The picture is what drawing it as a pass of its own, alpha over the fill, would give.
/// </summary>
public readonly record struct FillOverlay(RectInt Tile, Vector2 Scale, Color32 Color);

/// <summary>
/// An additive picture over everything drawn before it in its layer, added inside those draws
/// instead of in a pass of its own: the backend adds the light's texel, times <see cref="Color"/>
/// and its alpha, to each pixel that an alpha draw of the first <see cref="VertexEnd"/> vertices
/// paints, weighted by that pixel's own alpha. Alpha blending carries what the light added below
/// through whatever is laid over it, so the sum is the picture the light's own pass over them all
/// would leave, for none of its pixels; additive draws below it already sit on lit pixels and take
/// none. The picture is placed by two of its corners: layer point <see cref="From"/> shows texture
/// coordinate <see cref="UvFrom"/> and <see cref="To"/> shows <see cref="UvTo"/>, axis-aligned in between.
/// </summary>
public readonly record struct LayerLight(Texture Texture, Vector2 From, Vector2 To, Vector2 UvFrom, Vector2 UvTo, Color32 Color, int VertexEnd)
{
    /// <summary>The texture coordinate the light shows at a layer point; outside the picture it adds nothing.</summary>
    public Vector2 UvAt(Vector2 point) => UvFrom + (point - From) / (To - From) * (UvTo - UvFrom);

    /// <summary>Whether a vertex drawn with <paramref name="blend"/> takes the light.</summary>
    public bool Lights(int vertex, BlendMode blend) => blend == BlendMode.Alpha && vertex < VertexEnd;
}

/// <summary>A run of triangles that share a texture (null: plain colour) and a blend mode.</summary>
public readonly record struct DrawBatch(Texture? Texture, BlendMode Blend, int FirstIndex, int IndexCount)
{
    public int TriangleCount => IndexCount / 3;
}

/// <summary>
/// The rectangle of layer coordinates that fills the game picture: x = Left at its left edge,
/// y = Top at its top edge. World layers have Top above Bottom (y up); the canvas layer has Top = 0.
/// </summary>
public readonly record struct LayerView(float Left, float Right, float Bottom, float Top);

/// <summary>
/// Indexed triangles in one coordinate space, in draw order, cut into batches wherever the texture
/// or the blend mode changes. Buffers grow and are then reused, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawLayer
{
    private DrawVertex[] _vertices = new DrawVertex[1024];
    private int[] _indices = new int[1536];
    private DrawBatch[] _batches = new DrawBatch[64];
    // What each batch's triangles cover, kept as they are added: the merge needs it, and walking
    // every index again afterwards cost as much as adding them.
    private Box[] _boxes = new Box[64];
    private int _vertexCount;
    private int _indexCount;
    private int _batchCount;
    private Texture? _texture;
    private BlendMode _blend;
    private bool _open;
    private RectInt _tile;
    private int _overlay;
    private FillOverlay[] _overlays = new FillOverlay[4];
    private int _overlayCount;
    private LayerLight? _light;

    // Scratch of the batch merge, kept between frames.
    private int[] _spareIndices = new int[1536];
    private DrawBatch[] _spareBatches = new DrawBatch[64];
    private Box[] _bounds = new Box[64];
    private int[] _nextInGroup = new int[64];
    private int[] _groupHead = new int[64];
    private int[] _groupTail = new int[64];

    internal DrawLayer(string name, LayerView view)
    {
        Name = name;
        View = view;
    }

    public string Name { get; }

    public LayerView View { get; internal set; }

    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);
    public ReadOnlySpan<DrawBatch> Batches => _batches.AsSpan(0, _batchCount);
    public ReadOnlySpan<FillOverlay> Overlays => _overlays.AsSpan(0, _overlayCount);

    /// <summary>The light laid over what was drawn before it this frame, if any (see <see cref="SetLight"/>).</summary>
    public LayerLight? Light => _light;

    public int VertexCount => _vertexCount;
    public int IndexCount => _indexCount;
    public int BatchCount => _batchCount;
    public int TriangleCount => _indexCount / 3;

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _batchCount = 0;
        _open = false;
        _texture = null;
        _tile = default;
        _overlay = 0;
        _overlayCount = 0;
        _light = null;
    }

    /// <summary>
    /// Lights everything added so far with an additive picture instead of drawing it over them (see
    /// <see cref="LayerLight"/>); its corners <paramref name="from"/> and <paramref name="to"/> must
    /// differ on both axes. False, and nothing changes, when the layer has a light already or the
    /// texture is a tile on a page:
    /// the caller then draws the picture as triangles of its own.
    /// </summary>
    public bool SetLight(Texture texture, Vector2 from, Vector2 to, Vector2 uvFrom, Vector2 uvTo, Color32 color)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // A tile names its place on a page, which the light's coordinates do not.
        if (_light is not null || texture.Page is not null || from.X == to.X || from.Y == to.Y) return false;
        _light = new LayerLight(texture, from, to, uvFrom, uvTo, color, _vertexCount);
        return true;
    }

    /// <summary>
    /// What the next triangles are drawn with; a change starts a new batch. A repeating texture
    /// packed on a page draws from the page, so tiles of one page share a batch with each other.
    /// </summary>
    public void SetMaterial(Texture? texture, BlendMode blend = BlendMode.Alpha)
    {
        _tile = default;
        _overlay = 0;
        if (texture?.Page is { } page)
        {
            _tile = texture.PageRect;
            texture = page;
        }
        if (_open && texture == _texture && blend == _blend) return;
        _texture = texture;
        _blend = blend;
        _open = true;
        // An empty batch is reused rather than left behind.
        if (_batchCount > 0 && _batches[_batchCount - 1].IndexCount == 0)
        {
            _batches[_batchCount - 1] = new DrawBatch(texture, blend, _indexCount, 0);
            _boxes[_batchCount - 1] = Box.Empty;
            return;
        }
        Affine2D.Grow(ref _batches, _batchCount + 1);
        Affine2D.Grow(ref _boxes, _batchCount + 1);
        _boxes[_batchCount] = Box.Empty;
        _batches[_batchCount++] = new DrawBatch(texture, blend, _indexCount, 0);
    }

    /// <summary>What the triangles of batch <paramref name="index"/> cover (an empty batch: a point at the origin).</summary>
    public Rect BatchBounds(int index)
    {
        if ((uint)index >= (uint)_batchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _batches[index].IndexCount == 0 ? default : _boxes[index].ToRect();
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        if (_vertexCount == _vertices.Length) Affine2D.Grow(ref _vertices, _vertexCount + 1);
        _vertices[_vertexCount] = new DrawVertex(position, uv, color, _tile, _overlay);
        return _vertexCount++;
    }

    /// <summary>
    /// Lays <paramref name="overlay"/> over the tiled fill of the vertices added next, until the
    /// next <see cref="SetMaterial"/>: one pass instead of two. False, and nothing changes, when the
    /// current material is not a tile or the overlay is not a tile on the same page; the caller then
    /// draws the overlay as a pass of its own.
    /// </summary>
    public bool SetOverlay(Texture overlay, Vector2 scale, Color32 color)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (!_open || _tile.Width == 0 || overlay.Page is null || overlay.Page != _texture) return false;
        var entry = new FillOverlay(overlay.PageRect, scale, color);
        for (var i = 0; i < _overlayCount; i++)
            if (_overlays[i] == entry)
            {
                _overlay = i + 1;
                return true;
            }
        Affine2D.Grow(ref _overlays, _overlayCount + 1);
        _overlays[_overlayCount++] = entry;
        _overlay = _overlayCount;
        return true;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (!_open) SetMaterial(null);
        if (_indexCount + 3 > _indices.Length) Affine2D.Grow(ref _indices, _indexCount + 3);
        _indices[_indexCount++] = a;
        _indices[_indexCount++] = b;
        _indices[_indexCount++] = c;
        ref var batch = ref _batches[_batchCount - 1];
        batch = batch with { IndexCount = batch.IndexCount + 3 };
        ref var box = ref _boxes[_batchCount - 1];
        box.Add(_vertices[a].Position);
        box.Add(_vertices[b].Position);
        box.Add(_vertices[c].Position);
    }

    /// <summary>
    /// A whole mesh in one go, for renderers that keep theirs between frames: one vertex per
    /// position (moved by <paramref name="offset"/>) with the uv beside it, and
    /// <paramref name="triangles"/> counted from the first of them. Every vertex given counts
    /// towards the batch's bounds, so give only those the triangles use.
    /// </summary>
    public void AddMesh(ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color32 color, ReadOnlySpan<int> triangles, Vector2 offset = default)
    {
        if (uvs.Length < positions.Length) throw new ArgumentException("one uv a position", nameof(uvs));
        if (triangles.Length % 3 != 0) throw new ArgumentException("three indices a triangle", nameof(triangles));
        var n = positions.Length;
        foreach (var k in triangles)
            if ((uint)k >= (uint)n) throw new ArgumentOutOfRangeException(nameof(triangles), "an index past the mesh's vertices");
        if (!_open) SetMaterial(null);
        var first = _vertexCount;
        Affine2D.Grow(ref _vertices, first + n);
        var vertices = _vertices.AsSpan(first, n);
        ref var box = ref _boxes[_batchCount - 1];
        var tile = _tile;
        var overlay = _overlay;
        for (var i = 0; i < n; i++)
        {
            var p = positions[i] + offset;
            vertices[i] = new DrawVertex(p, uvs[i], color, tile, overlay);
            box.Add(p);
        }
        _vertexCount += n;
        var at = _indexCount;
        Affine2D.Grow(ref _indices, at + triangles.Length);
        var indices = _indices.AsSpan(at, triangles.Length);
        for (var i = 0; i < triangles.Length; i++) indices[i] = first + triangles[i];
        _indexCount += triangles.Length;
        ref var batch = ref _batches[_batchCount - 1];
        batch = batch with { IndexCount = batch.IndexCount + triangles.Length };
    }

    /// <summary>A quad from its corners in order round the edge (top left, bottom left, bottom right, top right).</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color32 color)
    {
        var i = AddVertex(p0, uv0, color);
        AddVertex(p1, uv1, color);
        AddVertex(p2, uv2, color);
        AddVertex(p3, uv3, color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned rectangle from its top-left corner and size, in this layer's units.</summary>
    public void AddRect(Texture? texture, Vector2 topLeft, Vector2 size, Vector2 uvMin, Vector2 uvMax, Color color, BlendMode blend = BlendMode.Alpha)
    {
        SetMaterial(texture, blend);
        var down = View.Top <= View.Bottom ? 1f : -1f;
        var bl = topLeft + new Vector2(0, size.Y * down);
        AddQuad(topLeft, bl, bl + new Vector2(size.X, 0), topLeft + new Vector2(size.X, 0),
            uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y), Color32.From(color));
    }

    /// <summary>
    /// Fewer batches for the same picture: a batch joins an earlier one of the same material when
    /// nothing drawn between them overlaps it, so it can be drawn earlier without covering or being
    /// covered by anything it did not before. Overlap is judged by bounding boxes (touching counts),
    /// so whatever may share a pixel keeps its order. Returns how many batches were merged away.
    /// </summary>
    public int MergeBatches()
    {
        var n = _batchCount;
        if (n > 0 && _batches[n - 1].IndexCount == 0) n--;
        if (n < 3) return 0;
        Affine2D.Grow(ref _bounds, n);
        Affine2D.Grow(ref _nextInGroup, n);
        Affine2D.Grow(ref _groupHead, n);
        Affine2D.Grow(ref _groupTail, n);
        Affine2D.Grow(ref _spareBatches, n);
        var groups = 0;
        var filled = 0;
        for (var j = 0; j < n; j++)
        {
            var batch = _batches[j];
            _nextInGroup[j] = -1;
            if (batch.IndexCount == 0) continue;
            filled++;
            var box = _boxes[j];
            var target = -1;
            for (var g = groups - 1; g >= 0; g--)
            {
                var group = _spareBatches[g];
                if (group.Texture == batch.Texture && group.Blend == batch.Blend)
                {
                    target = g;
                    break;
                }
                if (_bounds[g].Overlaps(box)) break;
            }
            if (target < 0)
            {
                target = groups++;
                _spareBatches[target] = batch with { FirstIndex = 0, IndexCount = 0 };
                _bounds[target] = box;
                _groupHead[target] = j;
            }
            else
            {
                _bounds[target].Add(box);
                _nextInGroup[_groupTail[target]] = j;
            }
            _groupTail[target] = j;
            ref var kept = ref _spareBatches[target];
            kept = kept with { IndexCount = kept.IndexCount + batch.IndexCount };
        }
        var merged = filled - groups;
        if (merged == 0) return 0;
        // Lay the index runs out again group by group.
        if (_spareIndices.Length < _indices.Length) _spareIndices = new int[_indices.Length];
        var at = 0;
        for (var g = 0; g < groups; g++)
        {
            ref var group = ref _spareBatches[g];
            group = group with { FirstIndex = at };
            for (var j = _groupHead[g]; j >= 0; j = _nextInGroup[j])
            {
                var batch = _batches[j];
                Array.Copy(_indices, batch.FirstIndex, _spareIndices, at, batch.IndexCount);
                at += batch.IndexCount;
            }
        }
        (_indices, _spareIndices) = (_spareIndices, _indices);
        (_batches, _spareBatches) = (_spareBatches, _batches);
        Array.Copy(_bounds, _boxes, groups);
        _batchCount = groups;
        // Whatever comes next starts a batch of its own.
        _open = false;
        return merged;
    }

    /// <summary>A bounding box that grows point by point; empty until the first.</summary>
    private struct Box
    {
        public float XMin, YMin, XMax, YMax;

        public static Box Empty => new() { XMin = float.PositiveInfinity, YMin = float.PositiveInfinity, XMax = float.NegativeInfinity, YMax = float.NegativeInfinity };

        public void Add(Vector2 p)
        {
            if (p.X < XMin) XMin = p.X;
            if (p.X > XMax) XMax = p.X;
            if (p.Y < YMin) YMin = p.Y;
            if (p.Y > YMax) YMax = p.Y;
        }

        public void Add(in Box b)
        {
            XMin = MathF.Min(XMin, b.XMin);
            YMin = MathF.Min(YMin, b.YMin);
            XMax = MathF.Max(XMax, b.XMax);
            YMax = MathF.Max(YMax, b.YMax);
        }

        public readonly bool Overlaps(in Box o) => XMin <= o.XMax && o.XMin <= XMax && YMin <= o.YMax && o.YMin <= YMax;

        public readonly Rect ToRect() => new(XMin, YMin, XMax, YMax);
    }
}

/// <summary>Something drawn over the world in canvas pixels: the interface adds itself this way.</summary>
public interface IScreenDrawSource
{
    /// <summary>Lower first.</summary>
    int ScreenOrder { get; }

    void BuildScreen(DrawLayer screen);
}

/// <summary>
/// What the frame draws, backend-neutral. <see cref="World"/> holds the renderers in world units,
/// seen through the main camera; <see cref="Screen"/> is drawn after it, in reference-canvas pixels
/// (1080 × 1920, origin at the top left, y down).
/// </summary>
public sealed class DrawList
{
    public DrawLayer World { get; } = new("world", new LayerView(-3f, 3f, -Camera.DefaultViewHeight / 2f, Camera.DefaultViewHeight / 2f));

    public DrawLayer Screen { get; } = new("screen", new LayerView(0f, CanvasWidth, CanvasHeight, 0f));

    /// <summary>
    /// Drawn last, in canvas pixels like <see cref="Screen"/>, and never built by the engine: a host
    /// draws its own controls over the game here (a replay's), and keeps them until it clears them.
    /// </summary>
    public DrawLayer Overlay { get; } = new("overlay", new LayerView(0f, CanvasWidth, CanvasHeight, 0f));

    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>The picture's clear colour: the main camera's background.</summary>
    public Color Background { get; internal set; } = Color.Black;

    /// <summary>False when no camera is enabled: the world layer stays empty.</summary>
    public bool HasCamera { get; internal set; }

    /// <summary>The frame this list was built in.</summary>
    public long Frame { get; internal set; }

    public int BatchCount => World.BatchCount + Screen.BatchCount;
}
