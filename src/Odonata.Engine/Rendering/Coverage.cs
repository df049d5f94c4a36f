namespace Odonata.Engine.Rendering;

/// <summary>
/// Which square cells of a rectangle of texture pixels can show anything: a cell is clear when it
/// and a margin round it (what bilinear sampling and the first shrunk copies reach) hold only
/// fully transparent texels. Drawing only the cells that are not clear paints the same picture
/// with fewer pixels, for pictures with large empty parts.
/// </summary>
public sealed class Coverage
{
    /// <summary>Texels round a cell that must be clear as well.</summary>
    public const int Margin = 2;

    private readonly bool[] _shows;
    private readonly bool[] _hides;

    private Coverage(RectInt area, int cell, int columns, int rows, bool[] shows, bool[] hides)
    {
        Area = area;
        Cell = cell;
        Columns = columns;
        Rows = rows;
        _shows = shows;
        _hides = hides;
    }

    public RectInt Area { get; }

    /// <summary>The side of a cell in texels; the last column and row may be narrower.</summary>
    public int Cell { get; }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>Whether the cell at <paramref name="column"/>, <paramref name="row"/> (row 0 at the top) has a visible texel near it.</summary>
    public bool Shows(int column, int row) => _shows[row * Columns + column];

    /// <summary>Whether the cell and its margin are wholly opaque: drawn alpha over anything, it hides it.</summary>
    public bool Hides(int column, int row) => _hides[row * Columns + column];

    /// <summary>The share of the area's cells that show something.</summary>
    public float ShownShare
    {
        get
        {
            var n = 0;
            foreach (var s in _shows) if (s) n++;
            return (float)n / _shows.Length;
        }
    }

    /// <summary>
    /// Reads <paramref name="area"/> of <paramref name="pixels"/> (RGBA rows of <paramref name="stride"/>
    /// pixels). <paramref name="wrap"/>: the area repeats, so the margin of an edge cell reaches
    /// round to the opposite edge (a tile); otherwise it stops at the area's edge.
    /// </summary>
    public static Coverage Of(ReadOnlySpan<byte> pixels, int stride, RectInt area, int cell, bool wrap)
    {
        if (cell <= 0) throw new ArgumentOutOfRangeException(nameof(cell));
        var columns = (area.Width + cell - 1) / cell;
        var rows = (area.Height + cell - 1) / cell;
        // Every visible texel marks its own cell and each cell its margin reaches; likewise, every
        // cell a texel short of opaque reaches cannot hide what is under it. The reach is the same
        // along every row and every column, so it is taken apart: each texel row first gathers the
        // columns it reaches, then hands them to the rows it reaches. A large page is read once,
        // a few operations a texel, in the first frame that draws it.
        var shows = new bool[columns * rows];
        var hides = new bool[columns * rows];
        Array.Fill(hides, true);
        // Where each offset of the margin lands, by column and by row; the extra slot at the end
        // takes what falls outside a texture that does not wrap.
        var columnOf = Reach(area.Width, cell, columns, wrap);
        var rowOf = Reach(area.Height, cell, rows, wrap);
        var rowShows = new bool[columns + 1];
        var rowLetsThrough = new bool[columns + 1];
        var w = area.Width;
        for (var y = 0; y < area.Height; y++)
        {
            var texels = pixels.Slice(((area.Y + y) * stride + area.X) * 4, w * 4);
            Array.Clear(rowShows);
            Array.Clear(rowLetsThrough);
            for (var x = 0; x < w; x++)
            {
                var alpha = texels[x * 4 + 3];
                if (alpha > 0)
                {
                    rowShows[columnOf[x]] = true;
                    rowShows[columnOf[w + x]] = true;
                    rowShows[columnOf[2 * w + x]] = true;
                }
                if (alpha < 255)
                {
                    rowLetsThrough[columnOf[x]] = true;
                    rowLetsThrough[columnOf[w + x]] = true;
                    rowLetsThrough[columnOf[2 * w + x]] = true;
                }
            }
            for (var k = 0; k < 3; k++)
            {
                var r = rowOf[k * area.Height + y];
                if (r == rows) continue;
                var first = r * columns;
                for (var c = 0; c < columns; c++)
                {
                    if (rowShows[c]) shows[first + c] = true;
                    if (rowLetsThrough[c]) hides[first + c] = false;
                }
            }
        }
        // Without wrap the area's edge is where it stops hiding.
        if (!wrap)
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < columns; c++)
                    if (r == 0 || c == 0 || r == rows - 1 || c == columns - 1) hides[r * columns + c] = false;
        return new Coverage(area, cell, columns, rows, shows, hides);
    }

    /// <summary>
    /// For the offsets -<see cref="Margin"/>, 0 and +<see cref="Margin"/> in turn, the cell each
    /// texel of a side of <paramref name="length"/> reaches: wrapped round, or <paramref name="cells"/> when it falls off.
    /// </summary>
    private static int[] Reach(int length, int cell, int cells, bool wrap)
    {
        var reach = new int[3 * length];
        for (var k = 0; k < 3; k++)
            for (var i = 0; i < length; i++)
            {
                var p = i + (k - 1) * Margin;
                if (wrap) p = (p % length + length) % length;
                reach[k * length + i] = p < 0 || p >= length ? cells : p / cell;
            }
        return reach;
    }
}
