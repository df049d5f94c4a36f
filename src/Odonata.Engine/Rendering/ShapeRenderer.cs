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
    public Vector2 FillUvAt(Vector2 local)
    {
        var t = FillTexture;
        var w = t?.Width ?? 1;
        var h = t?.Height ?? 1;
        var p = (local + FillOffset) * FillDensity;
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

    private void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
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
        if (fill.A > 0f && _triangleIndexCount > 0)
        {
            RefreshUvs();
            layer.SetMaterial(FillTexture, Blend);
            layer.AddMesh(_turned.AsSpan(0, n), _uvs.AsSpan(0, n), Color32.From(fill), _triangles.AsSpan(0, _triangleIndexCount), slide);
        }

        if (EdgeWidth > 0f && EdgeColor.A > 0f)
        {
            Affine2D.Grow(ref _world, n);
            for (var i = 0; i < n; i++) _world[i] = _turned[i] + slide;
            Affine2D.Grow(ref _lengths, n + 1);
            layer.SetMaterial(null, Blend);
            Polyline.Build(layer, _world.AsSpan(0, n), _lengths, true, EdgeWidth, EdgeWidth, EdgeColor, EdgeColor, Color, 1f, false);
        }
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
}
