using System.Numerics;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.UI;

/// <summary>
/// Something an interface element draws inside its <see cref="RectTransform"/>. The colour drawn is
/// <see cref="Color"/> times the tint a control's transition sets, with its alpha times
/// <see cref="Opacity"/> and every <see cref="CanvasGroup"/> above.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;
    private Color _color = Color.White;
    private Fade _alphaFade;
    private Fade _tintFade;
    private float _opacity = 1f;
    private float _opacityFrom = 1f;
    private Color _tint = Color.White;
    private Color _tintFrom = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer can hit this graphic (and so the element and its parents).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed) _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>This element's own opacity, 0 to 1, as a running cross-fade has it now. Setting it stops the fade.</summary>
    public float Opacity
    {
        get
        {
            if (!_alphaFade.Running) return _opacity;
            var t = _alphaFade.Progress(Clock);
            var value = Mathf.LerpUnclamped(_opacityFrom, _opacity, t);
            if (t >= 1f) _alphaFade.Running = false;
            return value;
        }
        set
        {
            _alphaFade.Running = false;
            _opacity = Mathf.Clamp01(value);
        }
    }

    /// <summary>The transition tint as it is now.</summary>
    public Color Tint
    {
        get
        {
            if (!_tintFade.Running) return _tint;
            var t = _tintFade.Progress(Clock);
            if (t >= 1f) _tintFade.Running = false;
            return Color.Lerp(_tintFrom, _tint, t);
        }
    }

    /// <summary>
    /// Fades <see cref="Opacity"/> linearly to <paramref name="alpha"/> over <paramref name="duration"/>
    /// seconds of game time (real time with <paramref name="ignoreTimeScale"/>, so it runs in a pause).
    /// A new fade starts from wherever the running one got to and replaces it.
    /// </summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var from = Opacity;
        _opacity = Mathf.Clamp01(alpha);
        _opacityFrom = from;
        _alphaFade = Fade.Start(Clock, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint the same way; controls use it for their state colours.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale)
    {
        var from = Tint;
        _tint = target;
        _tintFrom = from;
        _tintFade = Fade.Start(Clock, duration, ignoreTimeScale);
    }

    /// <summary>Colour, tint, opacity and the given group alpha combined, as the vertices get it.</summary>
    public Color DrawColor(float groupAlpha = 1f)
    {
        var c = _color * Tint;
        return c with { A = c.A * Opacity * groupAlpha };
    }

    private Clock Clock => GameObject.Engine.Clock;

    /// <summary>True when the pointer at <paramref name="local"/> (element space) hits this graphic.</summary>
    public virtual bool IsRaycastHit(Vector2 local) => RectTransform.Rect.Contains(local);

    /// <summary>Appends this graphic's triangles; positions are element space, the context takes them to the screen.</summary>
    protected internal abstract void Populate(UIDrawContext context);

    protected override void Awake() => _ = RectTransform;

    private struct Fade
    {
        public double StartTime;
        public float Duration;
        public bool Unscaled;
        public bool Running;

        public static Fade Start(Clock clock, float duration, bool unscaled)
        {
            if (!(duration > 0f)) return default;
            return new Fade { StartTime = unscaled ? clock.UnscaledTime : clock.GameTime, Duration = duration, Unscaled = unscaled, Running = true };
        }

        public readonly float Progress(Clock clock)
        {
            var now = Unscaled ? clock.UnscaledTime : clock.GameTime;
            return Mathf.Clamp01((float)((now - StartTime) / Duration));
        }
    }
}

/// <summary>
/// Where graphics put their triangles: takes element-space points to the screen layer, applies the
/// element's opacity, and clips to the masks above (exactly, whatever the rotation).
/// </summary>
public sealed class UIDrawContext
{
    private const int MaxPolygon = 32;

    private readonly DrawLayer _scratch = new("ui text", new LayerView(0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight, 0f));
    private DrawLayer _layer = null!;
    private Matrix3x2 _toLayer;
    private float _alpha;
    private bool _clipping;
    private Rect _clip;
    private Texture? _texture;
    private TextRenderer? _text;

    internal UIDrawContext()
    {
    }

    /// <summary>Element space to screen-layer pixels (reference canvas, origin top left, y down).</summary>
    public Matrix3x2 LocalToLayer => _toLayer;

    /// <summary>Pixels of the real picture one element unit covers: what text is rasterised for.</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>Opacity from the element and the groups above it, already in the colours added here.</summary>
    public float Alpha => _alpha;

    public bool Clipping => _clipping;

    /// <summary>The mask rectangle in screen-layer pixels (x right, y down), when <see cref="Clipping"/>.</summary>
    public Rect ClipRect => _clip;

    internal void Begin(DrawLayer layer, TextRenderer text)
    {
        _layer = layer;
        _text = text;
    }

    internal void Set(in Matrix3x2 toLayer, float alpha, bool clipping, in Rect clip, float pictureScale)
    {
        _toLayer = toLayer;
        _alpha = alpha;
        _clipping = clipping;
        _clip = clip;
        _texture = null;
        PixelsPerUnit = UIMath.Scale(toLayer) * pictureScale;
    }

    /// <summary>What the next shapes sample; null draws plain colour.</summary>
    public void SetTexture(Texture? texture) => _texture = texture;

    /// <summary>An element-space rectangle (y up); <paramref name="uvTopLeft"/> goes to its top-left corner.</summary>
    public void AddRect(in Rect rect, Vector2 uvTopLeft, Vector2 uvBottomRight, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        Span<Vector2> p = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        p[0] = new Vector2(rect.XMin, rect.YMax);
        p[1] = new Vector2(rect.XMin, rect.YMin);
        p[2] = new Vector2(rect.XMax, rect.YMin);
        p[3] = new Vector2(rect.XMax, rect.YMax);
        uv[0] = uvTopLeft;
        uv[1] = new Vector2(uvTopLeft.X, uvBottomRight.Y);
        uv[2] = uvBottomRight;
        uv[3] = new Vector2(uvBottomRight.X, uvTopLeft.Y);
        AddPolygon(p, uv, color);
    }

    /// <summary>A convex polygon in element space, its points in order round the edge.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color color)
    {
        var n = points.Length;
        if (n < 3 || n > MaxPolygon / 2 || uvs.Length < n) return;
        var c = color with { A = color.A * _alpha };
        if (c.A <= 0f) return;
        Span<Vector2> p = stackalloc Vector2[n];
        for (var i = 0; i < n; i++) p[i] = Vector2.Transform(points[i], _toLayer);
        Emit(p, uvs[..n], Color32.From(c), _texture, BlendMode.Alpha);
    }

    /// <summary>
    /// Draws a laid-out text. <paramref name="layoutToLocal"/> takes layout units (y down from the
    /// layout's top left) to element space; the outline width is in picture pixels.
    /// </summary>
    public void AddText(TextLayout layout, in Matrix3x2 layoutToLocal, Color color, Color outlineColor, float outlinePx)
    {
        if (_text is null || layout.Glyphs.IsEmpty) return;
        var fill = color with { A = color.A * _alpha };
        var outline = outlineColor with { A = outlineColor.A * _alpha };
        var toLayer = layoutToLocal * _toLayer;
        var ppu = UIMath.Scale(layoutToLocal) * PixelsPerUnit;
        if (!(ppu > 0f)) return;
        if (!_clipping)
        {
            _text.Draw(_layer, layout, toLayer, ppu, fill, outline, outlinePx);
            return;
        }
        // The text renderer writes straight into a layer: let it write into a scratch one, then clip
        // its glyph quads (four vertices each, in order round the edge) on the way into ours.
        _scratch.Clear();
        _text.Draw(_scratch, layout, toLayer, ppu, fill, outline, outlinePx);
        var vertices = _scratch.Vertices;
        var indices = _scratch.Indices;
        Span<Vector2> p = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        foreach (var batch in _scratch.Batches)
        {
            for (var k = batch.FirstIndex; k + 5 < batch.FirstIndex + batch.IndexCount; k += 6)
            {
                var first = indices[k];
                for (var j = 0; j < 4; j++)
                {
                    p[j] = vertices[first + j].Position;
                    uv[j] = vertices[first + j].Uv;
                }
                Emit(p, uv, vertices[first].Color, batch.Texture, batch.Blend);
            }
        }
    }

    private void Emit(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color32 color, Texture? texture, BlendMode blend)
    {
        var n = points.Length;
        if (_clipping)
        {
            var b = Rect.Point(points[0]);
            for (var i = 1; i < n; i++) b = b.Encapsulate(points[i]);
            if (b.XMax <= _clip.XMin || b.XMin >= _clip.XMax || b.YMax <= _clip.YMin || b.YMin >= _clip.YMax) return;
            var inside = b.XMin >= _clip.XMin && b.XMax <= _clip.XMax && b.YMin >= _clip.YMin && b.YMax <= _clip.YMax;
            if (!inside)
            {
                ClipAndEmit(points, uvs, color, texture, blend);
                return;
            }
        }
        Write(points, uvs, color, texture, blend);
    }

    /// <summary>Cuts a convex polygon to the mask rectangle one edge at a time, carrying texture coordinates along.</summary>
    private void ClipAndEmit(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color32 color, Texture? texture, BlendMode blend)
    {
        Span<Vector2> pa = stackalloc Vector2[MaxPolygon];
        Span<Vector2> ua = stackalloc Vector2[MaxPolygon];
        Span<Vector2> pb = stackalloc Vector2[MaxPolygon];
        Span<Vector2> ub = stackalloc Vector2[MaxPolygon];
        points.CopyTo(pa);
        uvs[..points.Length].CopyTo(ua);
        var n = points.Length;
        n = ClipEdge(pa, ua, n, pb, ub, 0, _clip.XMin, true);
        n = ClipEdge(pb, ub, n, pa, ua, 0, _clip.XMax, false);
        n = ClipEdge(pa, ua, n, pb, ub, 1, _clip.YMin, true);
        n = ClipEdge(pb, ub, n, pa, ua, 1, _clip.YMax, false);
        if (n < 3) return;
        Write(pa[..n], ua[..n], color, texture, blend);
    }

    private void Write(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color32 color, Texture? texture, BlendMode blend)
    {
        _layer.SetMaterial(texture, blend);
        var first = _layer.AddVertex(points[0], uvs[0], color);
        for (var i = 1; i < points.Length; i++) _layer.AddVertex(points[i], uvs[i], color);
        for (var i = 1; i + 1 < points.Length; i++) _layer.AddTriangle(first, first + i, first + i + 1);
    }

    private static int ClipEdge(Span<Vector2> p, Span<Vector2> uv, int n, Span<Vector2> outP, Span<Vector2> outUv, int axis, float edge, bool keepAbove)
    {
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            var da = (axis == 0 ? a.X : a.Y) - edge;
            var db = (axis == 0 ? b.X : b.Y) - edge;
            if (!keepAbove)
            {
                da = -da;
                db = -db;
            }
            var aIn = da >= 0f;
            var bIn = db >= 0f;
            if (aIn && count < MaxPolygon)
            {
                outP[count] = a;
                outUv[count++] = uv[i];
            }
            if (aIn != bIn && count < MaxPolygon)
            {
                var t = da / (da - db);
                outP[count] = Vector2.Lerp(a, b, t);
                outUv[count++] = Vector2.Lerp(uv[i], uv[(i + 1) % n], t);
            }
        }
        return count;
    }
}
