namespace Odonata.Engine.Rendering;

/// <summary>
/// Something the camera draws. Drawn by <see cref="SortingOrder"/>, then farther z first, then
/// creation order. It tells its object's components when it comes into or goes out of view.
/// </summary>
public abstract class Renderer : Component
{
    private int _sortingOrder;

    // Kept by the render system.
    internal int SortOrderCached;
    internal float SortZCached;
    internal long RegistrationSequence;
    internal Rect CachedBounds;
    internal long BoundsFrame = -1;
    internal bool Registered;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Multiplies the colour of everything this renderer draws, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>In the main camera's view as of the last frame's visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>What it covers in world x and y.</summary>
    public abstract Rect Bounds { get; }

    /// <summary>Appends this renderer's triangles, in world units.</summary>
    internal abstract void Build(DrawLayer layer);

    private protected void RestoreRenderer(Renderer built)
    {
        _sortingOrder = built._sortingOrder;
        Color = built.Color;
        Blend = built.Blend;
        IsVisible = false;
        BoundsFrame = -1;
    }

    internal override void EngineEnable() => GameObject.Engine.GetSystem<RenderSystem>().Add(this);

    internal override void EngineDisable() => GameObject.Engine.GetSystem<RenderSystem>().Remove(this);
}
