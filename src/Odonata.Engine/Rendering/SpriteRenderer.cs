using System.Numerics;

namespace Odonata.Engine.Rendering;

/// <summary>
/// Draws a sprite through the full transform: its four corners go through LocalToWorld and are
/// seen straight down z, so a turn about x or y squashes it as an orthographic camera would.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>
    /// Texels on a side of the cells the picture is cut into when it has large clear parts: only
    /// the cells that can show anything are drawn (see <see cref="Coverage"/>), the same picture
    /// for fewer pixels. 0 draws the whole rectangle.
    /// </summary>
    public int SkipClearCells { get; set; }

    /// <summary>
    /// For an additive sprite over the whole view (sunlight): added in the passes of everything
    /// drawn before it in the layer rather than painted over them again (see <see cref="LayerLight"/>),
    /// the same picture for a screenful fewer pixels. An unturned sprite only, one a layer; otherwise
    /// it is drawn as usual.
    /// </summary>
    public bool LightsBelow { get; set; }

    internal override string? RecycleRefusal() => null;

    internal override void RestoreBuildState(Component prototype)
    {
        var built = (SpriteRenderer)prototype;
        RestoreRenderer(built);
        Sprite = built.Sprite;
        FlipX = built.FlipX;
        FlipY = built.FlipY;
        SkipClearCells = built.SkipClearCells;
        LightsBelow = built.LightsBelow;
        _boundsVersion = 0;
        _boundsSprite = null;
    }

    // The visibility pass asks every frame; most sprites of a frame have not moved since the last.
    private Rect _bounds;
    private uint _boundsVersion;
    private Sprite? _boundsSprite;

    public override Rect Bounds
    {
        get
        {
            var t = Transform;
            var sprite = Sprite;
            // The version moves with every change of placement, before the matrix is worked out.
            if (_boundsVersion == t.Version && ReferenceEquals(_boundsSprite, sprite)) return _bounds;
            var m = t.LocalToWorld;
            _bounds = sprite is null ? Rect.Point(new Vector2(m.M41, m.M42)) : Affine2D.Bounds(m, sprite.LocalRect);
            _boundsVersion = t.Version;
            _boundsSprite = sprite;
            return _bounds;
        }
    }

    internal override void Build(DrawLayer layer)
    {
        var sprite = Sprite;
        if (sprite is null) return;
        var color = Color;
        if (color.A <= 0f) return;
        var m = Transform.LocalToWorld;
        var r = sprite.LocalRect;
        var uvMin = sprite.UvMin;
        var uvMax = sprite.UvMax;
        var u0 = FlipX ? uvMax.X : uvMin.X;
        var u1 = FlipX ? uvMin.X : uvMax.X;
        var v0 = FlipY ? uvMax.Y : uvMin.Y;
        var v1 = FlipY ? uvMin.Y : uvMax.Y;
        var topLeft = Affine2D.Project(m, new Vector2(r.XMin, r.YMax));
        var bottomRight = Affine2D.Project(m, new Vector2(r.XMax, r.YMin));
        if (LightsBelow && Blend == BlendMode.Additive && m.M12 == 0f && m.M21 == 0f
            && layer.SetLight(sprite.Texture, topLeft, bottomRight, new Vector2(u0, v0), new Vector2(u1, v1), Color32.From(color)))
            return;
        layer.SetMaterial(sprite.Texture, Blend);
        if (SkipClearCells > 0)
        {
            BuildCovered(layer, sprite, m, Color32.From(color));
            return;
        }
        layer.AddQuad(
            topLeft,
            Affine2D.Project(m, new Vector2(r.XMin, r.YMin)),
            bottomRight,
            Affine2D.Project(m, new Vector2(r.XMax, r.YMax)),
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0),
            Color32.From(color));
    }

    /// <summary>Each row's runs of cells that show something, one quad a run.</summary>
    private void BuildCovered(DrawLayer layer, Sprite sprite, Matrix4x4 m, Color32 color)
    {
        var coverage = sprite.Texture.GetCoverage(sprite.Rect, SkipClearCells);
        var r = sprite.LocalRect;
        var cell = coverage.Cell;
        var w = sprite.Rect.Width;
        var h = sprite.Rect.Height;
        var tw = (float)sprite.Texture.Width;
        var th = (float)sprite.Texture.Height;
        var ppu = sprite.PixelsPerUnit;
        // Texel x (from the rectangle's left) and row y (from its top) to local units and to uv;
        // a flip mirrors where a texel lands, not which texel it is.
        Vector2 At(int x, int y)
        {
            var lx = r.XMin + x / ppu;
            var ly = r.YMax - y / ppu;
            if (FlipX) lx = r.XMin + r.XMax - lx;
            if (FlipY) ly = r.YMin + r.YMax - ly;
            return Affine2D.Project(m, new Vector2(lx, ly));
        }
        Vector2 Uv(int x, int y) => new((sprite.Rect.X + x) / tw, (sprite.Rect.Y + y) / th);
        for (var row = 0; row < coverage.Rows; row++)
        {
            var y0 = row * cell;
            var y1 = Math.Min(h, y0 + cell);
            var column = 0;
            while (column < coverage.Columns)
            {
                if (!coverage.Shows(column, row))
                {
                    column++;
                    continue;
                }
                var start = column;
                while (column < coverage.Columns && coverage.Shows(column, row)) column++;
                var x0 = start * cell;
                var x1 = Math.Min(w, column * cell);
                // Corners round the edge in the same turn as a whole sprite's, so a flip turns them alike.
                layer.AddQuad(At(x0, y0), At(x0, y1), At(x1, y1), At(x1, y0), Uv(x0, y0), Uv(x0, y1), Uv(x1, y1), Uv(x1, y0), color);
            }
        }
    }
}
