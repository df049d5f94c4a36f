using System.Numerics;

namespace Odonata.Engine.Rendering;

/// <summary>
/// A filled closed curve: a centripetal Catmull-Rom spline through control points in local
/// coordinates, cut into triangles by ear clipping (concave outlines are fine, crossing ones are
/// not). The fill texture is pinned to the object: its coordinates come from the local position,
/// so moving control points reshapes the cut-out without sliding the picture, and moving the
/// object carries the picture along.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    private Vector2[] _control = new Vector2[8];
    private int _controlCount;
    private int _segmentsPerSpan = 8;
    private bool _dirty = true;

    private Vector2[] _outline = new Vector2[64];
    private int _outlineCount;
    private int[] _triangles = new int[192];
    private int _triangleIndexCount;
    private Rect _localBounds;

    // Scratch for ear clipping and the edge.
    private int[] _prev = new int[64];
    private int[] _next = new int[64];
    private float[] _lengths = new float[65];

    // The outline as last drawn: turned and scaled by the transform (until its turn or scale or
    // the outline changes: scenery only falls, so the slide alone changes from frame to frame)
    // and its fill's texture coordinates (until the outline or the fill's placement changes).
    private Vector2[] _turned = new Vector2[64];
    private bool _turnedValid;
    private float _m11, _m12, _m21, _m22;
    private Vector2[] _world = new Vector2[64];
    private Vector2[] _uvs = new Vector2[64];
    private bool _uvsValid;
    private Vector2 _uvOffset;
    private float _uvDensity;
    private int _uvWidth, _uvHeight;
    private Rect _worldBounds;
    private bool _worldBoundsValid;
    private uint _worldBoundsVersion;
    private float _worldBoundsEdge;

    public int ControlPointCount => _controlCount;

    public Vector2 GetControlPoint(int index) =>
        (uint)index < (uint)_controlCount ? _control[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetControlPoint(int index, Vector2 point)
    {
        if ((uint)index >= (uint)_controlCount) throw new ArgumentOutOfRangeException(nameof(index));
        if (_control[index] == point) return;
        _control[index] = point;
        _dirty = true;
    }

    public void SetControlPoints(ReadOnlySpan<Vector2> points)
    {
        Affine2D.Grow(ref _control, points.Length);
        points.CopyTo(_control);
        _controlCount = points.Length;
        _dirty = true;
    }

    /// <summary>Curve points between two control points.</summary>
    public int SegmentsPerSpan
    {
        get => _segmentsPerSpan;
        set
        {
            var v = Math.Clamp(value, 1, 64);
            if (v == _segmentsPerSpan) return;
            _segmentsPerSpan = v;
            _dirty = true;
        }
    }

    public Color FillColor { get; set; } = Color.White;

    /// <summary>Tiled over the fill; give it Repeat wrap.</summary>
    public Texture? FillTexture { get; set; }

    /// <summary>Texture pixels per world unit of the fill.</summary>
    public float FillDensity { get; set; } = 100f;

    /// <summary>Shifts the fill picture, in local units: scroll it to make the fill flow.</summary>
    public Vector2 FillOffset { get; set; }

    /// <summary>
    /// A second repeating picture over the fill, pinned to the object like it (shifted by the same
    /// <see cref="FillOffset"/>), drawn alpha over it. Where both are tiles of one page it is drawn
    /// in the fill's own pass, so the pixels under the shape are painted once instead of twice.
    /// </summary>
    public Texture? Overlay { get; set; }

    /// <summary>Texture pixels per world unit of <see cref="Overlay"/>.</summary>
    public float OverlayDensity { get; set; } = 100f;

    public Color OverlayColor { get; set; } = Color.White;

    /// <summary>
    /// Texels on a side of the cells the fill texture is cut into when it has large clear parts:
    /// the fill is then drawn only over the cells that can show anything (see <see cref="Coverage"/>),
    /// cut to the outline, the same picture for fewer pixels. Only for a convex outline (a curve
    /// turns in after each corner it rounds: give such a shape one segment a span) and a fill
    /// without an overlay; otherwise, and at 0, the whole shape is filled.
    /// </summary>
    public int SkipClearCells
    {
        get => _skipClearCells;
        set
        {
            if (_skipClearCells == value) return;
            _skipClearCells = Math.Max(0, value);
            _cellsKey = default;
        }
    }

    /// <summary>
    /// A picture drawn over this shape later, alpha over it, pinned to the same local origin at
    /// <see cref="CutOutDensity"/> and repeating: where its cells are wholly opaque they hide this
    /// fill, which is then not drawn there (in cells of <see cref="SkipClearCells"/> texels, or 32).
    /// The same picture for fewer pixels. Only for a convex outline.
    /// </summary>
    public Texture? CutOut
    {
        get => _cutOut;
        set
        {
            if (_cutOut == value) return;
            _cutOut = value;
            _cellsKey = default;
        }
    }

    /// <summary>Texture pixels per world unit of <see cref="CutOut"/>.</summary>
    public float CutOutDensity
    {
        get => _cutOutDensity;
        set
        {
            if (_cutOutDensity == value) return;
            _cutOutDensity = value;
            _cellsKey = default;
        }
    }

    private Texture? _cutOut;
    private float _cutOutDensity = 100f;
    private int _skipClearCells;
    private (Texture? Texture, int Version, float Density, Vector2 Offset, int Cell, int Outline) _cellsKey;
    private int _cellsBuilt = -1;
    private readonly List<Vector2> _cellPoints = [];
    private readonly List<int> _cellTriangles = [];

    public float EdgeWidth { get; set; }

    public Color EdgeColor { get; set; } = Color.Black;

    /// <summary>The tessellated outline in local coordinates, counter-clockwise.</summary>
    public ReadOnlySpan<Vector2> Outline
    {
        get
        {
            Refresh();
            return _outline.AsSpan(0, _outlineCount);
        }
    }

    /// <summary>Triangles of the fill as indices into <see cref="Outline"/>.</summary>
    public ReadOnlySpan<int> FillTriangles
    {
        get
        {
            Refresh();
            return _triangles.AsSpan(0, _triangleIndexCount);
        }
    }

    /// <summary>The fill's texture coordinates at a local point.</summary>
    public Vector2 FillUvAt(Vector2 local) => UvAt(local, FillTexture, FillDensity);

    private Vector2 UvAt(Vector2 local, Texture? t, float density)
    {
        var w = t?.Width ?? 1;
        var h = t?.Height ?? 1;
        var p = (local + FillOffset) * density;
        // Image rows run downward while local y runs up.
        return new Vector2(p.X / w, -p.Y / h);
    }

    public override Rect Bounds
    {
        get
        {
            Refresh();
            var t = Transform;
            if (_outlineCount == 0) return Rect.Point(t.Position.XY());
            if (_worldBoundsValid && _worldBoundsVersion == t.Version && _worldBoundsEdge == EdgeWidth) return _worldBounds;
            _worldBounds = Affine2D.Bounds(t.LocalToWorld, _localBounds).Expand(EdgeWidth * 2f);
            _worldBoundsVersion = t.Version;
            _worldBoundsEdge = EdgeWidth;
            _worldBoundsValid = true;
            return _worldBounds;
        }
    }

    private int _outlineVersion;

    private void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        _outlineVersion++;
        _turnedValid = false;
        _uvsValid = false;
        _worldBoundsValid = false;
        Tessellate();
        Triangulate();
    }

    private void Tessellate()
    {
        var n = _controlCount;
        _outlineCount = 0;
        if (n < 3) return;
        var s = _segmentsPerSpan;
        Affine2D.Grow(ref _outline, n * s);
        for (var i = 0; i < n; i++)
        {
            var p0 = _control[(i - 1 + n) % n];
            var p1 = _control[i];
            var p2 = _control[(i + 1) % n];
            var p3 = _control[(i + 2) % n];
            for (var k = 0; k < s; k++)
            {
                var p = CatmullRom(p0, p1, p2, p3, (float)k / s);
                // Repeated points would give ear clipping zero-area corners.
                if (_outlineCount > 0 && Vector2.DistanceSquared(_outline[_outlineCount - 1], p) < 1e-10f) continue;
                _outline[_outlineCount++] = p;
            }
        }
        if (_outlineCount > 1 && Vector2.DistanceSquared(_outline[_outlineCount - 1], _outline[0]) < 1e-10f) _outlineCount--;
        if (SignedArea(_outline.AsSpan(0, _outlineCount)) < 0f) _outline.AsSpan(0, _outlineCount).Reverse();
        var b = Rect.Point(_outline[0]);
        for (var i = 1; i < _outlineCount; i++) b = b.Encapsulate(_outline[i]);
        _localBounds = b;
    }

    /// <summary>Centripetal parameterisation: no cusps or loops where control points bunch up.</summary>
    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u)
    {
        static float Knot(float t, Vector2 a, Vector2 b) => t + MathF.Max(MathF.Sqrt(Vector2.Distance(a, b)), 1e-4f);
        var t0 = 0f;
        var t1 = Knot(t0, p0, p1);
        var t2 = Knot(t1, p1, p2);
        var t3 = Knot(t2, p2, p3);
        var t = t1 + (t2 - t1) * u;
        var a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        var a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        var a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        var b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        var b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }

    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        var a = 0f;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a * 0.5f;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>Ear clipping on the counter-clockwise outline.</summary>
    private void Triangulate()
    {
        var n = _outlineCount;
        _triangleIndexCount = 0;
        if (n < 3) return;
        Affine2D.Grow(ref _prev, n);
        Affine2D.Grow(ref _next, n);
        Affine2D.Grow(ref _triangles, (n - 2) * 3);
        for (var i = 0; i < n; i++)
        {
            _prev[i] = (i - 1 + n) % n;
            _next[i] = (i + 1) % n;
        }
        var remaining = n;
        var v = 0;
        var sinceLastEar = 0;
        while (remaining > 3)
        {
            var a = _prev[v];
            var c = _next[v];
            if (IsEar(a, v, c))
            {
                Emit(a, v, c);
                _next[a] = c;
                _prev[c] = a;
                remaining--;
                sinceLastEar = 0;
                v = c;
                continue;
            }
            v = c;
            if (++sinceLastEar > remaining)
            {
                // No ear left: the outline crosses itself. Close what is left as a fan rather than loop forever.
                var start = v;
                for (var w = _next[start]; _next[w] != start; w = _next[w]) Emit(start, w, _next[w]);
                return;
            }
        }
        Emit(_prev[v], v, _next[v]);
    }

    private void Emit(int a, int b, int c)
    {
        _triangles[_triangleIndexCount++] = a;
        _triangles[_triangleIndexCount++] = b;
        _triangles[_triangleIndexCount++] = c;
    }

    private bool IsEar(int ia, int ib, int ic)
    {
        var a = _outline[ia];
        var b = _outline[ib];
        var c = _outline[ic];
        if (Cross(a, b, c) <= 0f) return false; // reflex or flat corner
        for (var p = _next[ic]; p != ia; p = _next[p])
        {
            var q = _outline[p];
            if (q == a || q == b || q == c) continue;
            if (Cross(a, b, q) >= 0f && Cross(b, c, q) >= 0f && Cross(c, a, q) >= 0f) return false;
        }
        return true;
    }

    internal override void Build(DrawLayer layer)
    {
        Refresh();
        var n = _outlineCount;
        if (n < 3) return;
        var m = Transform.LocalToWorld;
        if (!_turnedValid || m.M11 != _m11 || m.M12 != _m12 || m.M21 != _m21 || m.M22 != _m22)
        {
            // The projection without its last term, so adding the slide gives exactly what the
            // whole projection would.
            Affine2D.Grow(ref _turned, n);
            for (var i = 0; i < n; i++)
            {
                var p = _outline[i];
                _turned[i] = new Vector2(p.X * m.M11 + p.Y * m.M21, p.X * m.M12 + p.Y * m.M22);
            }
            (_m11, _m12, _m21, _m22) = (m.M11, m.M12, m.M21, m.M22);
            _turnedValid = true;
        }
        var slide = new Vector2(m.M41, m.M42);

        var fill = FillColor * Color;
        var overlay = Overlay is { } o && (OverlayColor * Color).A > 0f && _triangleIndexCount > 0 ? o : null;
        var shared = false;
        if (fill.A > 0f && _triangleIndexCount > 0)
        {
            layer.SetMaterial(FillTexture, Blend);
            if ((overlay is null || _cutOut is not null) && CoveredCells() is { } cells)
            {
                shared = overlay is not null && Blend == BlendMode.Alpha && FillTexture is { } mine && layer.SetOverlay(overlay, OverlayScale(mine, overlay), Color32.From(OverlayColor * Color));
                var c = Color32.From(fill);
                var start = -1;
                for (var i = 0; i < cells.Points.Count; i++)
                {
                    var index = layer.AddVertex(Affine2D.Project(m, cells.Points[i]), FillUvAt(cells.Points[i]), c);
                    if (i == 0) start = index;
                }
                for (var t = 0; t < cells.Triangles.Count; t += 3)
                    layer.AddTriangle(start + cells.Triangles[t], start + cells.Triangles[t + 1], start + cells.Triangles[t + 2]);
                if (overlay is not null && !shared) BuildOverlayPass(layer, overlay, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cells.Points), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cells.Triangles));
                BuildEdge(layer, n, slide);
                return;
            }
            shared = overlay is not null && Blend == BlendMode.Alpha && FillTexture is { } own && layer.SetOverlay(overlay, OverlayScale(own, overlay), Color32.From(OverlayColor * Color));
            RefreshUvs();
            layer.AddMesh(_turned.AsSpan(0, n), _uvs.AsSpan(0, n), Color32.From(fill), _triangles.AsSpan(0, _triangleIndexCount), slide);
        }
        if (overlay is not null && !shared) BuildOverlayPass(layer, overlay, _outline.AsSpan(0, n), _triangles.AsSpan(0, _triangleIndexCount));

        BuildEdge(layer, n, slide);
    }

    private void RefreshUvs()
    {
        var texture = FillTexture;
        var w = texture?.Width ?? 1;
        var h = texture?.Height ?? 1;
        if (_uvsValid && _uvOffset == FillOffset && _uvDensity == FillDensity && _uvWidth == w && _uvHeight == h) return;
        var n = _outlineCount;
        Affine2D.Grow(ref _uvs, n);
        for (var i = 0; i < n; i++) _uvs[i] = FillUvAt(_outline[i]);
        _uvOffset = FillOffset;
        _uvDensity = FillDensity;
        _uvWidth = w;
        _uvHeight = h;
        _uvsValid = true;
    }

    private void BuildEdge(DrawLayer layer, int n, Vector2 slide)
    {
        if (EdgeWidth > 0f && EdgeColor.A > 0f)
        {
            Affine2D.Grow(ref _world, n);
            for (var i = 0; i < n; i++) _world[i] = _turned[i] + slide;
            Affine2D.Grow(ref _lengths, n + 1);
            layer.SetMaterial(null, Blend);
            Polyline.Build(layer, _world.AsSpan(0, n), _lengths, true, EdgeWidth, EdgeWidth, EdgeColor, EdgeColor, Color, 1f, false);
        }
    }

    /// <summary>The overlay's repeats per repeat of the fill, on each axis.</summary>
    private Vector2 OverlayScale(Texture fill, Texture overlay) =>
        new(OverlayDensity / overlay.Width / (FillDensity / fill.Width), OverlayDensity / overlay.Height / (FillDensity / fill.Height));

    /// <summary>The overlay as a pass of its own, where it cannot share the fill's.</summary>
    private void BuildOverlayPass(DrawLayer layer, Texture overlay, ReadOnlySpan<Vector2> points, ReadOnlySpan<int> triangles)
    {
        layer.SetMaterial(overlay, Blend);
        var m = Transform.LocalToWorld;
        var color = Color32.From(OverlayColor * Color);
        var first = -1;
        for (var i = 0; i < points.Length; i++)
        {
            var index = layer.AddVertex(Affine2D.Project(m, points[i]), UvAt(points[i], overlay, OverlayDensity), color);
            if (i == 0) first = index;
        }
        for (var t = 0; t < triangles.Length; t += 3)
            layer.AddTriangle(first + triangles[t], first + triangles[t + 1], first + triangles[t + 2]);
    }

    /// <summary>
    /// The fill cut to the texture cells that show something, in local units, worked out again only
    /// when the outline, the texture or its placing changes; null where it does not apply.
    /// </summary>
    private (List<Vector2> Points, List<int> Triangles)? CoveredCells()
    {
        // Cells of the fill's own texture where it shows, or of the cut-out where it does not hide.
        var texture = _cutOut ?? FillTexture;
        var cell = _cutOut is not null && _skipClearCells <= 0 ? 32 : _skipClearCells;
        if (cell <= 0 || texture is null) return null;
        var density = _cutOut is not null ? _cutOutDensity : FillDensity;
        var offset = _cutOut is not null ? Vector2.Zero : FillOffset;
        var key = (texture, (texture.Page ?? texture).Version, density, offset, cell, _outlineVersion);
        if (key == _cellsKey) return _cellsBuilt > 0 ? (_cellPoints, _cellTriangles) : null;
        _cellsKey = key;
        _cellsBuilt = BuildCells(texture, cell, density, offset, keepShown: _cutOut is null) ? 1 : 0;
        return _cellsBuilt > 0 ? (_cellPoints, _cellTriangles) : null;
    }

    private bool BuildCells(Texture texture, int cellTexels, float density, Vector2 offset, bool keepShown)
    {
        _cellPoints.Clear();
        _cellTriangles.Clear();
        var outline = _outline.AsSpan(0, _outlineCount);
        // Counter-clockwise: every corner turns left, or the cells cannot be cut to it edge by edge.
        for (var i = 0; i < outline.Length; i++)
            if (Cross(outline[i], outline[(i + 1) % outline.Length], outline[(i + 2) % outline.Length]) < -1e-4f) return false;
        var coverage = texture.GetCoverage(new RectInt(0, 0, texture.Width, texture.Height), cellTexels);
        var w = texture.Width;
        var h = texture.Height;
        var cell = coverage.Cell;
        // Texel columns run with local x, texel rows against local y (see FillUvAt).
        var b = _localBounds;
        var txMin = (b.XMin + offset.X) * density;
        var txMax = (b.XMax + offset.X) * density;
        var tyMin = -(b.YMax + offset.Y) * density;
        var tyMax = -(b.YMin + offset.Y) * density;
        float LocalX(float tx) => tx / density - offset.X;
        float LocalY(float ty) => -ty / density - offset.Y;
        Span<Vector2> a = stackalloc Vector2[outline.Length + 4];
        Span<Vector2> c = stackalloc Vector2[outline.Length + 4];
        // Row bands of the texture, repeat by repeat; in each, runs of cells that show.
        for (var ry = (int)MathF.Floor(tyMin / h); ry * h < tyMax; ry++)
            for (var row = 0; row < coverage.Rows; row++)
            {
                var y0 = ry * h + row * cell;
                var y1 = ry * h + Math.Min(h, (row + 1) * cell);
                if (y1 <= tyMin || y0 >= tyMax) continue;
                var runStart = float.NaN;
                var runEnd = 0f;
                for (var rx = (int)MathF.Floor(txMin / w); rx * w < txMax; rx++)
                    for (var column = 0; column < coverage.Columns; column++)
                    {
                        var x0 = rx * w + column * cell;
                        var x1 = rx * w + Math.Min(w, (column + 1) * cell);
                        if (x1 <= txMin || x0 >= txMax) continue;
                        if (keepShown ? coverage.Shows(column, row) : !coverage.Hides(column, row))
                        {
                            if (float.IsNaN(runStart)) runStart = x0;
                            runEnd = x1;
                            continue;
                        }
                        if (!float.IsNaN(runStart)) AddRun(runStart, runEnd, y0, y1, a, c, outline);
                        runStart = float.NaN;
                    }
                if (!float.IsNaN(runStart)) AddRun(runStart, runEnd, y0, y1, a, c, outline);
            }
        return true;

        void AddRun(float x0, float x1, float y0, float y1, Span<Vector2> a, Span<Vector2> c, ReadOnlySpan<Vector2> outline)
        {
            // The run's rectangle in local units, cut to the outline one edge at a time.
            a[0] = new Vector2(LocalX(x0), LocalY(y0));
            a[1] = new Vector2(LocalX(x0), LocalY(y1));
            a[2] = new Vector2(LocalX(x1), LocalY(y1));
            a[3] = new Vector2(LocalX(x1), LocalY(y0));
            var n = 4;
            for (var e = 0; e < outline.Length && n > 0; e++)
            {
                n = ClipToEdge(a[..n], c, outline[e], outline[(e + 1) % outline.Length]);
                c[..n].CopyTo(a);
            }
            if (n < 3) return;
            var first = _cellPoints.Count;
            for (var i = 0; i < n; i++) _cellPoints.Add(a[i]);
            for (var i = 1; i + 1 < n; i++)
            {
                _cellTriangles.Add(first);
                _cellTriangles.Add(first + i);
                _cellTriangles.Add(first + i + 1);
            }
        }
    }

    /// <summary>Keeps the part of a convex polygon on the left of the edge from p to q.</summary>
    private static int ClipToEdge(ReadOnlySpan<Vector2> from, Span<Vector2> to, Vector2 p, Vector2 q)
    {
        var m = 0;
        for (var i = 0; i < from.Length; i++)
        {
            var s = from[i];
            var t = from[(i + 1) % from.Length];
            var ds = Cross(p, q, s);
            var dt = Cross(p, q, t);
            if (ds >= 0f) to[m++] = s;
            if ((ds >= 0f) != (dt >= 0f) && m < to.Length) to[m++] = Vector2.Lerp(s, t, ds / (ds - dt));
        }
        return m;
    }
}
