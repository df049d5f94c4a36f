using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Environment;

/// <summary>
/// The look of an outline shape that can be swapped as a whole: its fill texture and its edge.
/// A world's background strip changes profile, density and colour together.
/// </summary>
public sealed class OutlineProfile
{
    public OutlineProfile(Texture? fill, float edgeWidth = 0f, Color? edgeColor = null)
    {
        Fill = fill;
        EdgeWidth = edgeWidth;
        EdgeColor = edgeColor ?? Color.Clear;
    }

    public Texture? Fill { get; }

    public float EdgeWidth { get; }

    public Color EdgeColor { get; }

    public void ApplyTo(ShapeRenderer shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        shape.FillTexture = Fill;
        shape.EdgeWidth = EdgeWidth;
        shape.EdgeColor = EdgeColor;
    }

    public override string ToString() => Fill?.Name ?? "no fill";
}
