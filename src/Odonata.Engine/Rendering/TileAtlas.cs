namespace Odonata.Engine.Rendering;

/// <summary>
/// Packs repeating textures (ground, water, patches, beams) onto shared pages, so fills and lines
/// that tile different textures still draw in one batch. Each copy is ringed by a border taken
/// from its opposite edges, as the tile itself repeats: filtering and the first few mipmap levels
/// see the same neighbours at a seam as a texture that wraps on its own. The backend wraps the
/// texture coordinates inside the copy's rectangle.
/// </summary>
public static class TileAtlas
{
    /// <summary>Pixels of wrapped border: 8 keeps seams clean down to mipmap level 3.</summary>
    public const int DefaultBorder = 8;

    /// <summary>
    /// Puts every tile on a page, tallest first in shelves; a page is as tall as its shelves (in
    /// steps of 64 rows) and a new one opens past <paramref name="maxHeight"/>. Each tile then
    /// draws from its page (<see cref="Texture.Page"/>).
    /// </summary>
    public static IReadOnlyList<Texture> Pack(IReadOnlyList<Texture> tiles, int width = 2048, int maxHeight = 4096, int border = DefaultBorder, string name = "tiles")
    {
        ArgumentNullException.ThrowIfNull(tiles);
        if (border < 0) throw new ArgumentOutOfRangeException(nameof(border));
        var order = tiles.Distinct().OrderByDescending(t => t.Height).ThenByDescending(t => t.Width).ToList();
        var places = new List<(Texture Tile, int Page, RectInt Rect)>(order.Count);
        var heights = new List<int>();
        int x = 0, y = 0, shelf = 0, page = -1;
        foreach (var tile in order)
        {
            if (tile.Page is not null) throw new InvalidOperationException($"{tile} is already on {tile.Page}");
            var w = tile.Width + 2 * border;
            var h = tile.Height + 2 * border;
            if (w > width || h > maxHeight) throw new InvalidOperationException($"{tile} does not fit a {width}x{maxHeight} page");
            if (page < 0 || x + w > width)
            {
                // A new shelf under the last one, or a new page when the page is full.
                y += shelf;
                x = 0;
                shelf = 0;
                if (page < 0 || y + h > maxHeight)
                {
                    page++;
                    heights.Add(0);
                    y = 0;
                }
            }
            places.Add((tile, page, new RectInt(x + border, y + border, tile.Width, tile.Height)));
            x += w;
            shelf = Math.Max(shelf, h);
            heights[page] = Math.Max(heights[page], y + h);
        }
        var pages = new List<Texture>(heights.Count);
        for (var p = 0; p < heights.Count; p++)
            pages.Add(new Texture(width, Math.Min(maxHeight, (heights[p] + 63) / 64 * 64), heights.Count == 1 ? name : $"{name}-{p}"));
        foreach (var (tile, p, rect) in places)
        {
            Blit(tile, pages[p], rect, border);
            tile.PlaceOnPage(pages[p], rect);
        }
        foreach (var p in pages) p.MarkChanged();
        return pages;
    }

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
