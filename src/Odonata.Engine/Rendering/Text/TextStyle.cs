namespace Odonata.Engine.Rendering.Text;

public enum TextAlign : byte
{
    Left,
    Center,
    Right,
}

/// <summary>What a text is for, which picks its face: body copy, or the display face of titles, buttons and figures.</summary>
public enum TextRole : byte
{
    Body,
    Display,
}

/// <summary>
/// How a text is laid out. Sizes are canvas units (the UI works on a 1080×1920 reference canvas),
/// never pixels: the same layout serves every window size. Part of the layout cache key.
/// </summary>
public readonly record struct TextStyle
{
    public TextStyle(float fontSize, bool bold = false, float maxWidth = 0f, TextAlign align = TextAlign.Left, float lineSpacing = 1f, TextRole role = TextRole.Body)
    {
        FontSize = fontSize;
        Bold = bold;
        MaxWidth = maxWidth;
        Align = align;
        LineSpacing = lineSpacing;
        Role = role;
    }

    /// <summary>Em size in canvas units.</summary>
    public float FontSize { get; init; }

    public bool Bold { get; init; }

    /// <summary>Wrap width in canvas units; 0 keeps each paragraph on one line.</summary>
    public float MaxWidth { get; init; }

    /// <summary>Alignment of each line inside the layout's own width (the widest line).</summary>
    public TextAlign Align { get; init; }

    /// <summary>Multiplier on the fonts' natural line height; 0 means 1.</summary>
    public float LineSpacing { get; init; }

    /// <summary>Body text or display type; display texts are set in the heavy display face.</summary>
    public TextRole Role { get; init; }
}
