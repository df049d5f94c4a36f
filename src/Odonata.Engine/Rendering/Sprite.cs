using System.Numerics;

namespace Odonata.Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot and a scale from pixels to world units.</summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(Texture texture, RectInt? rect = null, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = rect ?? new RectInt(0, 0, texture.Width, texture.Height);
        if (r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0 || r.Right > texture.Width || r.Bottom > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"{r} does not fit in {texture}");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Texture = texture;
        Rect = r;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Source pixels, origin at the top left of the texture.</summary>
    public RectInt Rect { get; }

    /// <summary>The point the sprite turns about: (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the top-left corner.</summary>
    public Vector2 UvMin => new((float)Rect.X / Texture.Width, (float)Rect.Y / Texture.Height);

    /// <summary>Texture coordinates of the bottom-right corner.</summary>
    public Vector2 UvMax => new((float)Rect.Right / Texture.Width, (float)Rect.Bottom / Texture.Height);

    /// <summary>The sprite's rectangle in its own units, pivot at the origin.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            var x0 = -Pivot.X * s.X;
            var y0 = -Pivot.Y * s.Y;
            return new Rect(x0, y0, x0 + s.X, y0 + s.Y);
        }
    }

    public override string ToString() => $"{Name} {Rect} of {Texture}";
}
