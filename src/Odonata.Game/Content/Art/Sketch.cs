using System.Numerics;
using System.Runtime.CompilerServices;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using SkiaSharp;

namespace Odonata.Game.Content.Art;

/// <summary>A painted picture before it goes into an atlas: the pixels and the point it turns about.</summary>
internal sealed record Image(Texture Texture, Vector2 Pivot, float PixelsPerUnit)
{
    public float WorldWidth => Texture.Width / PixelsPerUnit;

    public float WorldHeight => Texture.Height / PixelsPerUnit;
}

/// <summary>
/// A bitmap to paint on in world units: the origin at the pivot, y up, one unit
/// <see cref="Style.PixelsPerUnit"/> pixels. The brushes here carry the house style: light from the
/// upper left, a thin darker outline, soft glosses.
/// </summary>
internal sealed class Sketch : IDisposable
{
    private readonly SKBitmap _bitmap;
    private readonly float _ppu;
    private readonly float _originX;
    private readonly float _originY;

    /// <param name="width">World units across.</param>
    /// <param name="height">World units high.</param>
    /// <param name="pivot">Where the origin sits: (0, 0) bottom left, (1, 1) top right.</param>
    public Sketch(float width, float height, Vector2? pivot = null, float pixelsPerUnit = Style.PixelsPerUnit)
    {
        _ppu = pixelsPerUnit;
        var w = Math.Max(1, (int)MathF.Ceiling(width * pixelsPerUnit));
        var h = Math.Max(1, (int)MathF.Ceiling(height * pixelsPerUnit));
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        _bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        _bitmap.Erase(SKColors.Transparent);
        Canvas = new SKCanvas(_bitmap);
        _originX = Pivot.X * w;
        _originY = (1f - Pivot.Y) * h;
        Canvas.Translate(_originX, _originY);
        Canvas.Scale(pixelsPerUnit, -pixelsPerUnit);
    }

    public SKCanvas Canvas { get; }

    public Vector2 Pivot { get; }

    public int PixelWidth => _bitmap.Width;

    public int PixelHeight => _bitmap.Height;

    /// <summary>The painted area in world units, relative to the origin.</summary>
    public SKRect Bounds => new(-_originX / _ppu, -(_bitmap.Height - _originY) / _ppu, (_bitmap.Width - _originX) / _ppu, _originY / _ppu);

    public SKBitmap Bitmap => _bitmap;

    // --- brushes ---

    /// <summary>
    /// A solid body lit from the upper left: a radial gradient from a highlight near the upper-left
    /// edge to a core shadow at the lower right, then the thin outline.
    /// </summary>
    public void Lit(SKPath path, Color fill, float contrast = 1f, float outline = Style.OutlineWidth, Color? outlineColor = null)
    {
        var b = path.Bounds;
        var (light, mid, dark) = Style.Tones(fill, contrast);
        var size = MathF.Max(b.Width, b.Height);
        var centre = new SKPoint(b.MidX - b.Width * 0.28f, b.MidY + b.Height * 0.28f);
        using var shader = SKShader.CreateRadialGradient(centre, size * 0.95f,
            [Style.Sk(light), Style.Sk(mid), Style.Sk(dark)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        Canvas.DrawPath(path, paint);
        if (outline > 0f) Stroke(path, outlineColor ?? Style.Outline(fill), outline);
    }

    /// <summary>A flat fill with a linear shade from the upper left (lighter) to the lower right.</summary>
    public void Shaded(SKPath path, Color fill, float contrast = 0.6f, float outline = Style.OutlineWidth, Color? outlineColor = null)
    {
        var b = path.Bounds;
        var (light, _, dark) = Style.Tones(fill, contrast);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Bottom), new SKPoint(b.Right, b.Top),
            [Style.Sk(light), Style.Sk(fill), Style.Sk(dark)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        Canvas.DrawPath(path, paint);
        if (outline > 0f) Stroke(path, outlineColor ?? Style.Outline(fill), outline);
    }

    public void Fill(SKPath path, Color color)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Style.Sk(color) };
        Canvas.DrawPath(path, paint);
    }

    public void Fill(SKPath path, SKShader shader)
    {
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        Canvas.DrawPath(path, paint);
    }

    /// <summary>A fill blurred by <paramref name="blur"/> world units: glows, soft shades, haze.</summary>
    public void Soft(SKPath path, Color color, float blur)
    {
        using var mask = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur * _ppu, false);
        using var paint = new SKPaint { IsAntialias = true, Color = Style.Sk(color), MaskFilter = mask };
        Canvas.DrawPath(path, paint);
    }

    public void Stroke(SKPath path, Color color, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true, Color = Style.Sk(color), Style = SKPaintStyle.Stroke, StrokeWidth = width,
            StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round,
        };
        Canvas.DrawPath(path, paint);
    }

    public void SoftStroke(SKPath path, Color color, float width, float blur)
    {
        using var mask = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur * _ppu, false);
        using var paint = new SKPaint
        {
            IsAntialias = true, Color = Style.Sk(color), Style = SKPaintStyle.Stroke, StrokeWidth = width,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, MaskFilter = mask,
        };
        Canvas.DrawPath(path, paint);
    }

    public void Line(Vector2 a, Vector2 b, Color color, float width)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true, Color = Style.Sk(color), StrokeWidth = width, StrokeCap = SKStrokeCap.Round,
            Style = SKPaintStyle.Stroke,
        };
        Canvas.DrawLine(a.X, a.Y, b.X, b.Y, paint);
    }

    /// <summary>A soft glint on the lit side, kept inside <paramref name="clip"/>.</summary>
    public void Gloss(SKPath clip, float strength = 0.55f, float size = 0.42f, Color? tint = null)
    {
        var b = clip.Bounds;
        var c = new Vector2(b.MidX - b.Width * 0.2f, b.MidY + b.Height * 0.22f);
        Canvas.Save();
        Canvas.ClipPath(clip, SKClipOperation.Intersect, true);
        using var glint = Shapes.Ellipse(c, b.Width * size * 0.5f, b.Height * size * 0.36f, 35f);
        Soft(glint, (tint ?? new Color(1f, 1f, 0.96f)).WithAlpha(strength), MathF.Min(b.Width, b.Height) * 0.08f);
        Canvas.Restore();
    }

    /// <summary>Darkens the lower-right inside edge of a shape: the side turned from the light.</summary>
    public void Rim(SKPath clip, Color color, float width)
    {
        var b = clip.Bounds;
        b.Inflate(width * 4f, width * 4f);
        using var shifted = Shapes.Transformed(clip, SKMatrix.CreateTranslation(-width, width));
        using var frame = Shapes.Rect(b.Left, b.Top, b.Right, b.Bottom);
        using var crescent = frame.Op(shifted, SKPathOp.Difference);
        if (crescent is null) return;
        Canvas.Save();
        Canvas.ClipPath(clip, SKClipOperation.Intersect, true);
        Soft(crescent, color, width * 0.6f);
        Canvas.Restore();
    }

    /// <summary>Starts a group drawn at <paramref name="alpha"/> as one: translucent wings, glass.</summary>
    public void BeginLayer(float alpha)
    {
        using var paint = new SKPaint { Color = new SKColor(255, 255, 255, (byte)Math.Clamp((int)(alpha * 255f), 0, 255)) };
        Canvas.SaveLayer(paint);
    }

    public void EndLayer() => Canvas.Restore();

    /// <summary>Draws another finished picture with its pivot at <paramref name="at"/>.</summary>
    public void Draw(Sketch other, Vector2 at, float alpha = 1f)
    {
        Canvas.Save();
        Canvas.Translate(at.X, at.Y);
        Canvas.Scale(1f / other._ppu, -1f / other._ppu);
        using var paint = new SKPaint { Color = new SKColor(255, 255, 255, (byte)Math.Clamp((int)(alpha * 255f), 0, 255)) };
        using var image = SKImage.FromBitmap(other._bitmap);
        Canvas.DrawImage(image, -other._originX, -other._originY, new SKSamplingOptions(SKFilterMode.Linear), paint);
        Canvas.Restore();
    }

    // --- out ---

    /// <summary>The pixels as an engine texture, with transparent pixels given their neighbours' colour so filtering leaves no dark fringe.</summary>
    public Image ToImage(string name)
    {
        Canvas.Flush();
        var texture = new Texture(_bitmap.Width, _bitmap.Height, name);
        _bitmap.GetPixelSpan().CopyTo(texture.Pixels);
        Pixels.Bleed(texture);
        texture.MarkChanged();
        return new Image(texture, Pivot, _ppu);
    }

    /// <summary>
    /// The soft shadow of everything painted so far: the silhouette in black, blurred, at
    /// <paramref name="opacity"/>, painted at half resolution.
    /// </summary>
    public Image ShadowImage(string name, float opacity = 0.38f, float blur = 0.025f)
    {
        Canvas.Flush();
        var margin = blur * 3f;
        var b = Bounds;
        using var shadow = new Sketch(b.Width + 2 * margin, b.Height + 2 * margin,
            new Vector2((-b.Left + margin) / (b.Width + 2 * margin), (-b.Top + margin) / (b.Height + 2 * margin)), Style.ShadowPixelsPerUnit);
        using var image = SKImage.FromBitmap(_bitmap);
        using var tint = SKColorFilter.CreateBlendMode(new SKColor(12, 14, 10, (byte)(opacity * 255f)), SKBlendMode.SrcIn);
        using var blurFilter = SKImageFilter.CreateBlur(blur * Style.ShadowPixelsPerUnit, blur * Style.ShadowPixelsPerUnit);
        using var paint = new SKPaint { ColorFilter = tint, ImageFilter = blurFilter };
        var c = shadow.Canvas;
        c.Save();
        c.ResetMatrix();
        var k = Style.ShadowPixelsPerUnit / _ppu;
        c.Translate(shadow._originX - _originX * k, shadow._originY - _originY * k);
        c.Scale(k, k);
        c.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear), paint);
        c.Restore();
        return shadow.ToImage(name);
    }

    public void Dispose()
    {
        Canvas.Dispose();
        _bitmap.Dispose();
    }
}

/// <summary>Pixel passes on painted textures.</summary>
internal static class Pixels
{
    /// <summary>
    /// Gives fully transparent pixels next to painted ones the average colour of those neighbours
    /// (alpha stays 0), so bilinear filtering at an edge blends toward the edge's own colour
    /// instead of black.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bleed(Texture t)
    {
        var w = t.Width;
        var h = t.Height;
        var px = t.Pixels;
        // Only the painted area and a pixel round it can change.
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (var y = 0; y < h; y++)
        {
            var row = y * w * 4;
            for (var x = 0; x < w; x++)
            {
                if (px[row + x * 4 + 3] == 0) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                if (y > y1) y1 = y;
            }
        }
        if (x1 < 0) return;
        x0 = Math.Max(0, x0 - 1);
        y0 = Math.Max(0, y0 - 1);
        x1 = Math.Min(w - 1, x1 + 1);
        y1 = Math.Min(h - 1, y1 + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var i = (y * w + x) * 4;
                if (px[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    var yy = y + dy;
                    if ((uint)yy >= (uint)h) continue;
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var xx = x + dx;
                        if ((uint)xx >= (uint)w) continue;
                        var j = (yy * w + xx) * 4;
                        if (px[j + 3] == 0) continue;
                        r += px[j];
                        g += px[j + 1];
                        b += px[j + 2];
                        n++;
                    }
                }
                if (n == 0) continue;
                px[i] = (byte)(r / n);
                px[i + 1] = (byte)(g / n);
                px[i + 2] = (byte)(b / n);
            }
        }
    }

    /// <summary>The smallest rectangle holding every pixel at least <paramref name="minAlpha"/> opaque, or null when none is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static RectInt? OpaqueBounds(Texture t, RectInt area, byte minAlpha = 32)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        var px = t.Pixels;
        for (var y = area.Y; y < area.Y + area.Height; y++)
            for (var x = area.X; x < area.X + area.Width; x++)
            {
                if (px[(y * t.Width + x) * 4 + 3] < minAlpha) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                if (y > y1) y1 = y;
            }
        return x1 < 0 ? null : new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }
}
