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

    internal override string? RecycleRefusal() => null;

    internal override void RestoreBuildState(Component prototype)
    {
        var built = (SpriteRenderer)prototype;
        RestoreRenderer(built);
        Sprite = built.Sprite;
        FlipX = built.FlipX;
        FlipY = built.FlipY;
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
        layer.SetMaterial(sprite.Texture, Blend);
        layer.AddQuad(
            Affine2D.Project(m, new Vector2(r.XMin, r.YMax)),
            Affine2D.Project(m, new Vector2(r.XMin, r.YMin)),
            Affine2D.Project(m, new Vector2(r.XMax, r.YMin)),
            Affine2D.Project(m, new Vector2(r.XMax, r.YMax)),
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0),
            Color32.From(color));
    }
}
