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
        // Asked for every sprite drawn every frame: worked out once, the same sums as before.
        Size = new Vector2(r.Width / PixelsPerUnit, r.Height / PixelsPerUnit);
        UvMin = new Vector2((float)r.X / texture.Width, (float)r.Y / texture.Height);
        UvMax = new Vector2((float)r.Right / texture.Width, (float)r.Bottom / texture.Height);
        var x0 = -Pivot.X * Size.X;
        var y0 = -Pivot.Y * Size.Y;
        LocalRect = new Rect(x0, y0, x0 + Size.X, y0 + Size.Y);
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Source pixels, origin at the top left of the texture.</summary>
    public RectInt Rect { get; }

    /// <summary>The point the sprite turns about: (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size { get; }

    /// <summary>Texture coordinates of the top-left corner.</summary>
    public Vector2 UvMin { get; }

    /// <summary>Texture coordinates of the bottom-right corner.</summary>
    public Vector2 UvMax { get; }

    /// <summary>The sprite's rectangle in its own units, pivot at the origin.</summary>
    public Rect LocalRect { get; }

    public override string ToString() => $"{Name} {Rect} of {Texture}";
}
