using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.UI;

/// <summary>
/// A sprite (or, without one, a plain rectangle of <see cref="Graphic.Color"/>) stretched over the
/// element's rectangle, nine-sliced, or partly filled for bars and cooldown dials.
/// </summary>
public sealed class Image : Graphic
{
    public enum ImageType : byte
    {
        Simple,
        /// <summary>Corners keep their size, edges stretch one way, the middle both ways.</summary>
        Sliced,
        Filled,
    }

    public enum FillMethod : byte
    {
        Horizontal,
        Vertical,
        /// <summary>A sweep about the centre, for dials.</summary>
        Radial360,
    }

    /// <summary><see cref="FillOrigin"/> values for a horizontal fill.</summary>
    public enum OriginHorizontal { Left, Right }

    /// <summary><see cref="FillOrigin"/> values for a vertical fill.</summary>
    public enum OriginVertical { Bottom, Top }

    /// <summary><see cref="FillOrigin"/> values for a radial fill: where the sweep starts.</summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod Fill { get; set; }

    /// <summary>Which edge (or, radially, which side of the centre) the fill grows from; see the Origin enums.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Which way a radial fill sweeps.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle, placed by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Border of the nine slices in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>Canvas units one sprite pixel of the border takes.</summary>
    public float BorderScale { get; set; } = 1f;

    public bool FillCenter { get; set; } = true;

    protected internal override void Populate(UIDrawContext context)
    {
        var rect = RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var sprite = Sprite;
        var color = DrawColor();
        var uvMin = sprite?.UvMin ?? Vector2.Zero;
        var uvMax = sprite?.UvMax ?? Vector2.One;
        if (PreserveAspect && sprite is not null) rect = FitAspect(rect, sprite);
        context.SetTexture(sprite?.Texture);
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null:
                AddSliced(context, rect, sprite, color);
                break;
            case ImageType.Filled:
                AddFilled(context, rect, uvMin, uvMax, color);
                break;
            default:
                context.AddRect(rect, uvMin, uvMax, color);
                break;
        }
    }

    private Rect FitAspect(Rect r, Sprite sprite)
    {
        var aspect = (float)sprite.Rect.Width / sprite.Rect.Height;
        var w = r.Width;
        var h = r.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        var pivot = RectTransform.Pivot;
        var x = r.XMin + (r.Width - w) * pivot.X;
        var y = r.YMin + (r.Height - h) * pivot.Y;
        return new Rect(x, y, x + w, y + h);
    }

    private void AddSliced(UIDrawContext context, Rect r, Sprite sprite, Color color)
    {
        var b = SliceBorder * BorderScale;
        // Borders that do not fit shrink together, keeping their proportions.
        var kx = b.X + b.Z > r.Width && b.X + b.Z > 0f ? r.Width / (b.X + b.Z) : 1f;
        var ky = b.Y + b.W > r.Height && b.Y + b.W > 0f ? r.Height / (b.Y + b.W) : 1f;
        Span<float> xs = [r.XMin, r.XMin + b.X * kx, r.XMax - b.Z * kx, r.XMax];
        Span<float> ys = [r.YMax, r.YMax - b.W * ky, r.YMin + b.Y * ky, r.YMin];
        var tw = (float)sprite.Texture.Width;
        var th = (float)sprite.Texture.Height;
        var s = sprite.Rect;
        var px = SliceBorder;
        Span<float> us = [s.X / tw, (s.X + px.X) / tw, (s.Right - px.Z) / tw, s.Right / tw];
        Span<float> vs = [s.Y / th, (s.Y + px.W) / th, (s.Bottom - px.Y) / th, s.Bottom / th];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                var cell = new Rect(xs[col], ys[row + 1], xs[col + 1], ys[row]);
                context.AddRect(cell, new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]), color);
            }
        }
    }

    private void AddFilled(UIDrawContext context, Rect r, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var f = _fillAmount;
        if (f <= 0f) return;
        switch (Fill)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = FillOrigin == (int)OriginHorizontal.Right;
                var cut = fromRight ? r.XMax - r.Width * f : r.XMin + r.Width * f;
                var part = fromRight ? r with { XMin = cut } : r with { XMax = cut };
                context.AddRect(part, Uv(r, uvMin, uvMax, new Vector2(part.XMin, part.YMax)), Uv(r, uvMin, uvMax, new Vector2(part.XMax, part.YMin)), color);
                break;
            }
            case FillMethod.Vertical:
            {
                var fromTop = FillOrigin == (int)OriginVertical.Top;
                var cut = fromTop ? r.YMax - r.Height * f : r.YMin + r.Height * f;
                var part = fromTop ? r with { YMin = cut } : r with { YMax = cut };
                context.AddRect(part, Uv(r, uvMin, uvMax, new Vector2(part.XMin, part.YMax)), Uv(r, uvMin, uvMax, new Vector2(part.XMax, part.YMin)), color);
                break;
            }
            default:
                AddRadial(context, r, uvMin, uvMax, color, f);
                break;
        }
    }

    /// <summary>
    /// The swept part of the rectangle as a fan from the centre: the edge point where the sweep
    /// starts, every corner it passes, and the edge point where it ends.
    /// </summary>
    private void AddRadial(UIDrawContext context, Rect r, Vector2 uvMin, Vector2 uvMax, Color color, float f)
    {
        var center = r.Center;
        var half = new Vector2(r.Width, r.Height) * 0.5f;
        var start = (FillOrigin & 3) switch
        {
            (int)Origin360.Bottom => -90f,
            (int)Origin360.Right => 0f,
            (int)Origin360.Top => 90f,
            _ => 180f,
        };
        var sign = FillClockwise ? -1f : 1f;
        var sweep = f * 360f;
        Span<Vector2> fan = stackalloc Vector2[7];
        var n = 0;
        fan[n++] = EdgePoint(center, half, start);
        // Corners in the order the sweep meets them.
        var cornerAngle = MathF.Atan2(half.Y, half.X) * MathUtil.Rad2Deg;
        Span<float> corners = [cornerAngle, 180f - cornerAngle, cornerAngle - 180f, -cornerAngle];
        Span<float> along = stackalloc float[4];
        for (var i = 0; i < 4; i++) along[i] = MathUtil.Wrap360((corners[i] - start) * sign);
        for (var k = 0; k < 4; k++)
        {
            var best = -1;
            for (var i = 0; i < 4; i++)
                if (along[i] > 0f && along[i] < sweep && (best < 0 || along[i] < along[best])) best = i;
            if (best < 0) break;
            fan[n++] = EdgePoint(center, half, corners[best]);
            along[best] = -1f;
        }
        fan[n++] = EdgePoint(center, half, start + sign * sweep);
        Span<Vector2> tri = stackalloc Vector2[3];
        Span<Vector2> uv = stackalloc Vector2[3];
        tri[0] = center;
        uv[0] = Uv(r, uvMin, uvMax, center);
        for (var i = 0; i + 1 < n; i++)
        {
            // Triangles go round the same way whichever way the sweep turns.
            tri[1] = fan[i];
            tri[2] = fan[i + 1];
            uv[1] = Uv(r, uvMin, uvMax, tri[1]);
            uv[2] = Uv(r, uvMin, uvMax, tri[2]);
            context.AddPolygon(tri, uv, color);
        }
    }

    private static Vector2 EdgePoint(Vector2 center, Vector2 half, float degrees)
    {
        var a = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }

    /// <summary>Texture coordinates of an element-space point of the rectangle (texture rows run down).</summary>
    private static Vector2 Uv(in Rect r, Vector2 uvMin, Vector2 uvMax, Vector2 p) =>
        new(Mathf.LerpUnclamped(uvMin.X, uvMax.X, (p.X - r.XMin) / r.Width), Mathf.LerpUnclamped(uvMin.Y, uvMax.Y, (r.YMax - p.Y) / r.Height));
}
