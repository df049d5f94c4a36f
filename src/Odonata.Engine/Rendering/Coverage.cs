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
        // Mark every visible texel's own cell and each cell its margin reaches; likewise, every
        // cell a texel short of opaque reaches cannot hide what is under it.
        var shows = new bool[columns * rows];
        var hides = new bool[columns * rows];
        Array.Fill(hides, true);
        for (var y = 0; y < area.Height; y++)
        {
            var row = (area.Y + y) * stride + area.X;
            for (var x = 0; x < area.Width; x++)
            {
                var alpha = pixels[(row + x) * 4 + 3];
                if (alpha < 255) Mark(hides, false, x, y);
                if (alpha > 0) Mark(shows, true, x, y);
            }
        }
        // Without wrap the area's edge is where it stops hiding.
        if (!wrap)
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < columns; c++)
                    if (r == 0 || c == 0 || r == rows - 1 || c == columns - 1) hides[r * columns + c] = false;
        return new Coverage(area, cell, columns, rows, shows, hides);

        void Mark(bool[] cells, bool value, int x, int y)
        {
            for (var dy = -Margin; dy <= Margin; dy += Margin)
                for (var dx = -Margin; dx <= Margin; dx += Margin)
                {
                    int px = x + dx, py = y + dy;
                    if (wrap)
                    {
                        px = (px % area.Width + area.Width) % area.Width;
                        py = (py % area.Height + area.Height) % area.Height;
                    }
                    else if (px < 0 || py < 0 || px >= area.Width || py >= area.Height) continue;
                    cells[py / cell * columns + px / cell] = value;
                }
        }
    }
}
