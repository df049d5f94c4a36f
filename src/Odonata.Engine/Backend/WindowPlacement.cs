using System.Globalization;

namespace Odonata.Engine.Backend;

/// <summary>A rectangle on the desktop, in screen pixels.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool Contains(ScreenRect other) =>
        other.X >= X && other.Y >= Y && other.X + other.Width <= X + Width && other.Y + other.Height <= Y + Height;

    public ScreenRect? Intersect(ScreenRect other)
    {
        var left = Math.Max(X, other.X);
        var top = Math.Max(Y, other.Y);
        var right = Math.Min(X + Width, other.X + other.Width);
        var bottom = Math.Min(Y + Height, other.Y + other.Height);
        return right > left && bottom > top ? new ScreenRect(left, top, right - left, bottom - top) : null;
    }
}

/// <summary>
/// Where the window opens: where the player last left it when that still fits the screen, else the largest
/// 9:16 window that fits the work area (the screen less its panels), centred, and never above 1080 × 1920.
/// </summary>
public static class WindowPlacement
{
    public const string FileName = "window.txt";
    public const int MaxWidth = 1080;
    public const int MaxHeight = 1920;
    public const int MinWidth = 90;
    public const int MinHeight = 160;

    /// <summary>Room left for the title bar and frame that the window manager puts around the picture.</summary>
    public const int Decorations = 40;

    public static ScreenRect Fit(ScreenRect workArea)
    {
        var height = Math.Min(MaxHeight, workArea.Height - Decorations);
        var width = Math.Min(MaxWidth, workArea.Width - Decorations / 4);
        // Whole 9:16 steps, so the picture fills the window without a bar.
        var steps = Math.Max(MinHeight / 16, Math.Min(height / 16, width / 9));
        var (w, h) = (steps * 9, steps * 16);
        return new ScreenRect(workArea.X + (workArea.Width - w) / 2, workArea.Y + Decorations + Math.Max(0, (workArea.Height - Decorations - h) / 2), w, h);
    }

    /// <summary>
    /// The remembered window when all of its picture is still on the work area (the screen may have changed
    /// since, or the game moved to a smaller one); else a fresh fit.
    /// </summary>
    public static ScreenRect Choose(ScreenRect? remembered, ScreenRect workArea)
    {
        if (remembered is { } r && r.Width >= MinWidth && r.Height >= MinHeight && workArea.Contains(r))
            return r;
        return Fit(workArea);
    }

    /// <summary>The window the player left, or null when none was saved or the file makes no sense.</summary>
    public static ScreenRect? Load(string path)
    {
        try
        {
            var parts = File.ReadAllText(path).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4) return null;
            var n = new int[4];
            for (var i = 0; i < 4; i++)
                if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
            return new ScreenRect(n[0], n[1], n[2], n[3]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps the window for next time; a folder that takes no file only costs the memory of it.</summary>
    public static void Save(string path, ScreenRect rect)
    {
        var part = path + ".part";
        try
        {
            File.WriteAllText(part, string.Create(CultureInfo.InvariantCulture, $"{rect.X} {rect.Y} {rect.Width} {rect.Height}\n"));
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the window's place could not be kept in {path} ({e.Message})");
            try
            {
                File.Delete(part);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Only litter.
            }
        }
    }
}
