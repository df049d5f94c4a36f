using Odonata.Engine;
using SkiaSharp;

namespace Odonata.Game.Content.Art;

/// <summary>
/// The colours of one world. Ground and water make its tiles; plant, stone and the shells give its
/// scenery and its insects a shared family, so a screenshot tells the world at a glance.
/// </summary>
public sealed record Palette(
    World World,
    Color Ground,
    Color GroundDark,
    Color GroundLight,
    Color Water,
    Color WaterLight,
    Color Plant,
    Color PlantDark,
    Color PlantLight,
    Color Stone,
    Color StoneDark,
    Color Shell,
    Color ShellDark,
    Color Accent,
    Color Spot);

/// <summary>
/// The house style: palettes, how outlines and shades are derived from a fill, and the light that
/// comes from the upper left.
/// </summary>
public static class Style
{
    /// <summary>Texture pixels per world unit of every painted sprite.</summary>
    public const float PixelsPerUnit = 200f;

    /// <summary>Shadows are soft, so half the resolution is enough.</summary>
    public const float ShadowPixelsPerUnit = 100f;

    /// <summary>Where a flyer's shadow sits from its owner, in world units: light from the upper left.</summary>
    public static readonly System.Numerics.Vector2 ShadowOffset = new(0.15f, -0.055f);

    /// <summary>Outline width in world units (about 2.4 texture pixels).</summary>
    public const float OutlineWidth = 0.012f;

    private static readonly Palette[] Palettes =
    [
        new(World.Swamp,
            Ground: Hex("#4b4a2c"), GroundDark: Hex("#2c2d1a"), GroundLight: Hex("#6f6a3c"),
            Water: Hex("#3e4f33"), WaterLight: Hex("#7d8f5a"),
            Plant: Hex("#6d8a2e"), PlantDark: Hex("#3c5220"), PlantLight: Hex("#a6bd4e"),
            Stone: Hex("#6f6b55"), StoneDark: Hex("#44412f"),
            Shell: Hex("#7a6a2a"), ShellDark: Hex("#3f3816"), Accent: Hex("#d98a2b"), Spot: Hex("#2a2410")),
        new(World.Rocks,
            Ground: Hex("#6e6c68"), GroundDark: Hex("#43423f"), GroundLight: Hex("#9a9791"),
            Water: Hex("#4f5b63"), WaterLight: Hex("#8da1ab"),
            Plant: Hex("#6f8a3c"), PlantDark: Hex("#3f5424"), PlantLight: Hex("#9fb45e"),
            Stone: Hex("#8b8a86"), StoneDark: Hex("#52504c"),
            Shell: Hex("#5f6470"), ShellDark: Hex("#2e313a"), Accent: Hex("#b65a3c"), Spot: Hex("#1d1e22")),
        new(World.Sands,
            Ground: Hex("#e3bf73"), GroundDark: Hex("#b98a47"), GroundLight: Hex("#f6dc9c"),
            Water: Hex("#5fa6a0"), WaterLight: Hex("#a7dcc8"),
            Plant: Hex("#6e9a34"), PlantDark: Hex("#3f6620"), PlantLight: Hex("#a9c85a"),
            Stone: Hex("#c99a63"), StoneDark: Hex("#8a5f36"),
            Shell: Hex("#e0a23a"), ShellDark: Hex("#8a5314"), Accent: Hex("#d65a1f"), Spot: Hex("#3a2208")),
        new(World.Meadows,
            Ground: Hex("#5fae37"), GroundDark: Hex("#3b7d24"), GroundLight: Hex("#93d65a"),
            Water: Hex("#4a9ac8"), WaterLight: Hex("#9ed6f2"),
            Plant: Hex("#4e9a2c"), PlantDark: Hex("#2c6a1c"), PlantLight: Hex("#9ee060"),
            Stone: Hex("#a8a59a"), StoneDark: Hex("#6d6a60"),
            Shell: Hex("#d8332a"), ShellDark: Hex("#7a1410"), Accent: Hex("#f4d23c"), Spot: Hex("#17110f")),
        new(World.River,
            Ground: Hex("#b8ab8c"), GroundDark: Hex("#7d7260"), GroundLight: Hex("#ddd3b8"),
            Water: Hex("#2f7fc0"), WaterLight: Hex("#7cc8f2"),
            Plant: Hex("#3f8f5c"), PlantDark: Hex("#235a3a"), PlantLight: Hex("#7cc48a"),
            Stone: Hex("#a9a497"), StoneDark: Hex("#6a665c"),
            Shell: Hex("#2a6fa8"), ShellDark: Hex("#123a5e"), Accent: Hex("#39d0c8"), Spot: Hex("#eaf4ff")),
    ];

    public static Palette Of(World world) => Palettes[(int)world];

    public static IReadOnlyList<Palette> All => Palettes;

    public static Color Hex(string hex) => Color.FromHex(hex);

    /// <summary>Toward black, a little more saturated, as shade falls on a coloured surface.</summary>
    public static Color Darken(Color c, float amount)
    {
        var k = 1f - Math.Clamp(amount, 0f, 1f);
        var d = new Color(c.R * k, c.G * k, c.B * k, c.A);
        return Saturate(d, 1f + 0.25f * amount);
    }

    /// <summary>Toward a warm white: the colour of the lit side.</summary>
    public static Color Lighten(Color c, float amount)
    {
        var t = Math.Clamp(amount, 0f, 1f);
        return new Color(c.R + (1f - c.R) * t, c.G + (0.98f - c.G) * t, c.B + (0.92f - c.B) * t, c.A);
    }

    /// <summary>The thin outline drawn round a fill.</summary>
    public static Color Outline(Color fill) => Darken(fill, 0.58f).WithAlpha(Math.Min(1f, fill.A + 0.3f));

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Saturate(Color c, float factor)
    {
        var grey = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return new Color(
            Math.Clamp(grey + (c.R - grey) * factor, 0f, 1f),
            Math.Clamp(grey + (c.G - grey) * factor, 0f, 1f),
            Math.Clamp(grey + (c.B - grey) * factor, 0f, 1f),
            c.A);
    }

    /// <summary>Hue in turns (0..1), saturation and value 0..1.</summary>
    public static Color Hsv(float hue, float saturation, float value, float alpha = 1f)
    {
        hue -= MathF.Floor(hue);
        var h = hue * 6f;
        var i = (int)h;
        var f = h - i;
        var p = value * (1f - saturation);
        var q = value * (1f - saturation * f);
        var t = value * (1f - saturation * (1f - f));
        return i switch
        {
            0 => new Color(value, t, p, alpha),
            1 => new Color(q, value, p, alpha),
            2 => new Color(p, value, t, alpha),
            3 => new Color(p, q, value, alpha),
            4 => new Color(t, p, value, alpha),
            _ => new Color(value, p, q, alpha),
        };
    }

    public static SKColor Sk(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>
    /// The three tones of a lit body: highlight toward the upper left, the base colour, and the
    /// core shadow toward the lower right.
    /// </summary>
    public static (Color Light, Color Base, Color Dark) Tones(Color c, float contrast = 1f) =>
        (Lighten(c, 0.38f * contrast), c, Darken(c, 0.42f * contrast));
}
