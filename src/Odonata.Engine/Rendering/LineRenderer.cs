/*
 * Turns a list of points into a thick line in a draw layer. Callers fill the point buffer through
 * the setters; Bounds and Build each turn it into flat world positions through WorldPoints, and
 * Build hands those to Polyline with the widths, colours and texture settings. Buffers only grow,
 * so the point count, not an array's length, says which entries are live.
 */
using System.Numerics;

namespace Odonata.Engine.Rendering;

public enum LineTextureMode : byte
{
    /// <summary>The texture spans the whole line once.</summary>
    Stretch,
    /// <summary>The texture repeats every <see cref="LineRenderer.TileLength"/> world units (give it Repeat wrap).</summary>
    Tile,
}

/// <summary>A thick line through two or more points, with width and colour blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[4];
    private int _count;
    /// <summary>
    /// Scratch refilled by each WorldPoints call, so a span from an earlier call shows the new
    /// values or a discarded array.
    /// </summary>
    private Vector2[] _world = new Vector2[4];
    private float[] _lengths = new float[5];

    /// <summary>Points are world positions when true; otherwise local to this object's transform.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    public float Width
    {
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public Texture? Texture { get; set; }
    public LineTextureMode TextureMode { get; set; }
    public float TileLength { get; set; } = 1f;

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            Affine2D.Grow(ref _points, value);
            // Shrinking leaves old values behind, so regained slots are zeroed: going from 5
            // points to 2 and then to 4 makes points 2 and 3 zero.
            for (var i = _count; i < value; i++) _points[i] = default;
            _count = value;
        }
    }

    public Vector3 GetPosition(int index) => _points[CheckIndex(index)];

    public void SetPosition(int index, Vector3 position) => _points[CheckIndex(index)] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // Must come before the copy, since the setter grows the buffer to fit.
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        PositionCount = positions.Length;
        for (var i = 0; i < positions.Length; i++) _points[i] = new Vector3(positions[i], 0f);
    }

    private int CheckIndex(int index)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends;
        // spare slots past the count are refused too.
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return index;
    }

    private ReadOnlySpan<Vector2> WorldPoints()
    {
        Affine2D.Grow(ref _world, _count);
        if (UseWorldSpace)
        {
            for (var i = 0; i < _count; i++) _world[i] = new Vector2(_points[i].X, _points[i].Y);
        }
        else
        {
            var m = Transform.LocalToWorld;
            for (var i = 0; i < _count; i++) _world[i] = Affine2D.Project(m, _points[i]);
        }
        return _world.AsSpan(0, _count);
    }

    public override Rect Bounds
    {
        get
        {
            var pts = WorldPoints();
            // With no points there is nothing to enclose, so the box shrinks to the object's own
            // position.
            if (pts.Length == 0) return Rect.Point(Transform.Position.XY());
            var r = Rect.Point(pts[0]);
            for (var i = 1; i < pts.Length; i++) r = r.Encapsulate(pts[i]);
            // A mitred join reaches out a few half widths at most.
            return r.Expand(MathF.Max(StartWidth, EndWidth) * 2f);
        }
    }

    internal override void Build(DrawLayer layer)
    {
        if (_count < 2) return;
        var pts = WorldPoints();
        Affine2D.Grow(ref _lengths, _count + 1);
        layer.SetMaterial(Texture, Blend);
        // A zero or negative tile length becomes 1, and tiling is passed on only when there is a
        // texture.
        Polyline.Build(layer, pts, _lengths, Loop, StartWidth, EndWidth, StartColor, EndColor, Color,
            TileLength > 0 ? TileLength : 1f, Texture is not null && TextureMode == LineTextureMode.Tile);
    }
}
