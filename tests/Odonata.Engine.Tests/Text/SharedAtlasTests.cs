using System.Numerics;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.Tests.Text;

/// <summary>
/// Every engine of a process draws from one glyph atlas: what one engine's text adds to it must not
/// make another engine's steady frames allocate.
/// </summary>
public sealed class SharedAtlasTests
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    private static DrawLayer Screen() => new("screen", new LayerView(0, 1080, 1920, 0));

    private static void Draw(TextRenderer renderer, DrawLayer layer, TextLayout layout)
    {
        layer.Clear();
        renderer.Draw(layer, layout, Matrix3x2.Identity, 1f, Color.White);
    }

    [Fact]
    public void Pages_another_renderer_opens_cost_nothing_until_this_one_draws_from_them()
    {
        using var service = new TextService(new TextServiceOptions { AtlasPageSize = 256 });
        var ours = new TextRenderer(service);
        var theirs = new TextRenderer(service);
        var layer = Screen();
        var hud = ours.Layout(new TextStyle(24f), "02 : 59");
        Draw(ours, layer, hud);
        Draw(ours, layer, hud);

        // The other engine fills the first page and opens more.
        var big = theirs.Layout(new TextStyle(96f), Alphabet);
        Draw(theirs, Screen(), big);
        Assert.True(service.Atlas.Pages.Count >= 2, $"{service.Atlas.Pages.Count} page(s)");

        // No texture for them (4 MiB each at the game's page size), and nothing copied into one.
        Draw(ours, layer, hud);
        Assert.Equal(1, ours.PagesHeld);

        // Drawing from a page opened elsewhere still shows its glyphs, copied from the atlas.
        Draw(ours, layer, big);
        Assert.Equal(service.Atlas.Pages.Count, ours.PagesHeld);
        var last = service.Atlas.Pages[^1];
        var drawn = layer.Batches.ToArray().Select(b => b.Texture).Distinct().ToList();
        Assert.Equal(service.Atlas.Pages.Count, drawn.Count);
        var texture = drawn.Single(t => t!.Name == $"glyphs {last.Index}")!;
        var alpha = new byte[last.Width * last.Height];
        for (var i = 0; i < alpha.Length; i++) alpha[i] = texture.Pixels[i * 4 + 3];
        Assert.Equal(last.Pixels.ToArray(), alpha);
    }
}
