namespace Odonata.Engine.Rendering;

/// <summary>
/// Packs repeating textures (ground, water, patches, beams) onto shared pages, so fills and lines
/// that tile different textures still draw in one batch, with each other and with the sprites of
/// a page they are added to. Each copy is ringed by a border taken from its opposite edges, as
/// the tile itself repeats: filtering and the first few mipmap levels see the same neighbours at
/// a seam as a texture that wraps on its own. The backend wraps the texture coordinates inside
/// the copy's rectangle.
/// </summary>
public static class TileAtlas
{
    /// <summary>Pixels of wrapped border (a multiple of 8): 8 keeps seams clean down to mipmap level 3.</summary>
    public const int DefaultBorder = 8;

    /// <summary>
    /// Puts every tile on a page, tallest first, each in the lowest place it fits; a page is as
    /// tall as what it holds (in steps of 64 rows), and another opens when one reaches
    /// <paramref name="maxHeight"/>. With <paramref name="onto"/>, the first page is a copy of that
    /// texture with the tiles under it (when it is <paramref name="width"/> wide): whatever drew
    /// from it must then draw from the copy. Each tile then draws from its page (<see cref="Texture.Page"/>).
    /// </summary>
    public static IReadOnlyList<Texture> Pack(IReadOnlyList<Texture> tiles, int width = 2048, int maxHeight = 4096, int border = DefaultBorder, string name = "tiles", Texture? onto = null)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        if (border < 0 || border % Step != 0) throw new ArgumentOutOfRangeException(nameof(border), $"{border} is not a whole number of {Step}-pixel steps");
        if (onto is not null && (onto.Width != width || onto.Height >= maxHeight || onto.Height % Step != 0))
            throw new ArgumentException($"{onto} is not a {width}-wide page with room under it", nameof(onto));
        var order = tiles.Distinct().OrderByDescending(t => t.Height).ThenByDescending(t => t.Width).ToList();
        var top = onto?.Height ?? 0;
        var rooms = new List<TextureAtlas> { new(width, maxHeight - top, border) };
        var places = new List<(Texture Tile, int Page, RectInt Rect)>(order.Count);
        foreach (var tile in order)
        {
            if (tile.Page is not null) throw new InvalidOperationException($"{tile} is already on {tile.Page}");
            if (Align(tile.Width) + 2 * border > width || Align(tile.Height) + 2 * border > maxHeight)
                throw new InvalidOperationException($"{tile} does not fit a {width}x{maxHeight} page");
            // Room in whole steps of 8 pixels keeps every copy where it sits on the first mipmap
            // levels exactly as its own texture would: each shrunk texel averages the same pixels.
            var page = 0;
            RectInt rect;
            while (!rooms[page].TryReserve(Align(tile.Width), Align(tile.Height), out rect))
            {
                if (++page == rooms.Count) rooms.Add(new TextureAtlas(width, maxHeight, border));
            }
            places.Add((tile, page, rect with { Width = tile.Width, Height = tile.Height }));
        }
        var pages = new List<Texture>(rooms.Count);
        for (var p = 0; p < rooms.Count; p++)
        {
            var offset = p == 0 ? top : 0;
            var height = Math.Min(maxHeight, offset + (rooms[p].UsedHeight + 63) / 64 * 64);
            var pageName = p == 0 && onto is not null ? onto.Name : rooms.Count == 1 ? name : $"{name}-{p}";
            var texture = new Texture(width, Math.Max(1, height), pageName);
            if (p == 0 && onto is not null) onto.Pixels.CopyTo(texture.Pixels.AsSpan());
            pages.Add(texture);
        }
        foreach (var (tile, p, rect) in places)
        {
            var at = p == 0 ? rect with { Y = rect.Y + top } : rect;
            Blit(tile, pages[p], at, border);
            tile.PlaceOnPage(pages[p], at);
        }
        foreach (var p in pages) p.MarkChanged();
        return pages;
    }

    private const int Step = 8;

    private static int Align(int size) => (size + Step - 1) / Step * Step;

    private static void Blit(Texture tile, Texture page, RectInt to, int border)
    {
        var src = tile.Pixels.AsSpan();
        var dst = page.Pixels.AsSpan();
        var w = tile.Width;
        var h = tile.Height;
        for (var y = -border; y < h + border; y++)
        {
            var sy = ((y % h) + h) % h;
            var row = ((to.Y + y) * page.Width + to.X) * 4;
            // The tile's row, then its ends wrapped round either side.
            src.Slice(sy * w * 4, w * 4).CopyTo(dst.Slice(row, w * 4));
            for (var x = 1; x <= border; x++)
            {
                var left = w - 1 - (x - 1) % w;
                var right = (x - 1) % w;
                src.Slice((sy * w + left) * 4, 4).CopyTo(dst.Slice(row - x * 4, 4));
                src.Slice((sy * w + right) * 4, 4).CopyTo(dst.Slice(row + (w - 1 + x) * 4, 4));
            }
        }
    }
}
