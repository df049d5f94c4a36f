using System.Numerics;
using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.Rendering;

/// <summary>
/// Puts laid-out text into a draw layer. Keeps one engine texture per glyph atlas page this renderer
/// draws from, made when first drawn from and refreshed when the page gained glyphs, so the backend
/// re-uploads only pages that changed.
/// </summary>
public sealed class TextRenderer
{
    // The atlas is shared by every engine in the process; its pages are read under this lock.
    private static readonly Lock AtlasGate = new();

    private readonly List<GlyphQuad> _quads = new(256);
    // By atlas page index; null for a page this renderer has not drawn from.
    private readonly List<Texture?> _pages = new();
    private readonly List<int> _pageVersions = new();

    public TextRenderer(TextService service) => Service = service;

    public TextService Service { get; }

    /// <summary>Atlas pages this renderer keeps a texture of.</summary>
    internal int PagesHeld => _pages.Count(p => p is not null);

    public TextLayout Layout(in TextStyle style, string text)
    {
        lock (AtlasGate) return Service.Layout(style, text);
    }

    /// <summary>
    /// Draws <paramref name="layout"/> through <paramref name="toLayer"/>, which maps layout units (y down
    /// from the layout's top left) to the layer's coordinates. <paramref name="pixelsPerUnit"/> is how
    /// many screen pixels one layout unit covers: glyphs are rasterised for that size, so text is crisp.
    /// </summary>
    public void Draw(DrawLayer layer, TextLayout layout, in Matrix3x2 toLayer, float pixelsPerUnit, Color color,
        Color outlineColor = default, float outlinePx = 0f, BlendMode blend = BlendMode.Alpha)
    {
        if (layout.Glyphs.IsEmpty || (color.A <= 0f && (outlinePx <= 0f || outlineColor.A <= 0f))) return;
        pixelsPerUnit = Math.Clamp(pixelsPerUnit, 0.05f, 64f);
        lock (AtlasGate)
        {
            _quads.Clear();
            Service.AppendQuads(layout, pixelsPerUnit, _quads, outlinePx > 0f && outlineColor.A > 0f ? outlinePx : 0f);
            RefreshPages();
            var fill = Color32.From(color);
            var outline = Color32.From(outlineColor);
            for (var i = 0; i < _quads.Count; i++)
            {
                var q = _quads[i];
                var page = _pages[q.PageIndex]!;
                var d = q.Destination;
                var s = q.Source;
                var u0 = (float)s.X / page.Width;
                var v0 = (float)s.Y / page.Height;
                var u1 = (float)(s.X + s.Width) / page.Width;
                var v1 = (float)(s.Y + s.Height) / page.Height;
                layer.SetMaterial(page, blend);
                layer.AddQuad(
                    Vector2.Transform(new Vector2(d.X, d.Y), toLayer),
                    Vector2.Transform(new Vector2(d.X, d.Y + d.Height), toLayer),
                    Vector2.Transform(new Vector2(d.X + d.Width, d.Y + d.Height), toLayer),
                    Vector2.Transform(new Vector2(d.X + d.Width, d.Y), toLayer),
                    new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0),
                    q.IsOutline ? outline : fill);
            }
        }
    }

    // Only the pages this draw's quads use: the atlas is shared, and a page another engine opened
    // or filled is none of this one's business until it draws from it (a 4 MiB copy each).
    private void RefreshPages()
    {
        var pages = Service.Atlas.Pages;
        for (var i = 0; i < _quads.Count; i++)
        {
            var index = _quads[i].PageIndex;
            while (_pages.Count <= index)
            {
                _pages.Add(null);
                _pageVersions.Add(-1);
            }
            var page = pages[index];
            if (_pageVersions[index] == page.Version) continue;
            var texture = _pages[index] ??= new Texture(page.Width, page.Height, $"glyphs {index}") { Filter = TextureFilter.Bilinear };
            page.CopyRgba(texture.Pixels);
            texture.MarkChanged();
            _pageVersions[index] = page.Version;
        }
    }
}
