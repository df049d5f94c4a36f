using System.Numerics;

namespace Odonata.Engine.Rendering;

/// <summary>
/// An orthographic camera looking toward +z (it normally sits at z = −10), always portrait 9:16.
/// It sees <see cref="ViewWidth"/> world units across, centred on its position; it does not turn.
/// </summary>
public sealed class Camera : Component
{
    public const float Aspect = 9f / 16f;
    public const float DefaultViewWidth = 6f;
    public const float DefaultViewHeight = DefaultViewWidth / Aspect;

    private float _viewWidth = DefaultViewWidth;

    public float ViewWidth
    {
        get => _viewWidth;
        set => _viewWidth = value > 0 && float.IsFinite(value) ? value : DefaultViewWidth;
    }

    public float ViewHeight => _viewWidth / Aspect;

    public Color Background { get; set; } = new(0.05f, 0.06f, 0.1f);

    /// <summary>The first enabled camera of the running engine (by creation), or null.</summary>
    public static Camera? Main => Engine.CurrentOrNull?.FindSystem<RenderSystem>()?.MainCamera;

    /// <summary>
    /// Moves the picture only: the drawn view is shifted by this, while <see cref="View"/> (what is
    /// visible, what a pointer points at) stays where the camera is. For kicks that must not change
    /// what the game does.
    /// </summary>
    public Vector2 PictureOffset { get; set; }

    /// <summary>The world rectangle the picture shows: <see cref="View"/> shifted by <see cref="PictureOffset"/>.</summary>
    public Rect PictureView
    {
        get
        {
            var p = Transform.Position;
            return Rect.FromCenter(new Vector2(p.X, p.Y) + PictureOffset, new Vector2(ViewWidth, ViewHeight));
        }
    }

    /// <summary>The world rectangle this camera sees.</summary>
    public Rect View
    {
        get
        {
            var p = Transform.Position;
            return Rect.FromCenter(new Vector2(p.X, p.Y), new Vector2(ViewWidth, ViewHeight));
        }
    }

    // --- conversions; z carries the distance in front of the camera, as a 3D engine would ---

    /// <summary>(0, 0) at the bottom left of the view, (1, 1) at the top right.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Transform.Position;
        return new Vector3((world.X - p.X) / ViewWidth + 0.5f, (world.Y - p.Y) / ViewHeight + 0.5f, world.Z - p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = Transform.Position;
        return new Vector3(p.X + (viewport.X - 0.5f) * ViewWidth, p.Y + (viewport.Y - 0.5f) * ViewHeight, p.Z + viewport.Z);
    }

    /// <summary>Pixels of the game picture, origin at its bottom left, size <see cref="Screen.Width"/> × <see cref="Screen.Height"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var (w, h) = PictureSize();
        return new Vector3(v.X * w, v.Y * h, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (w, h) = PictureSize();
        return ViewportToWorldPoint(new Vector3(screen.X / w, screen.Y / h, screen.Z));
    }

    /// <summary>Reference-canvas pixels (1080 × 1920, origin top left), where pointer input lives.</summary>
    public Vector2 WorldToCanvasPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector2(v.X * DrawList.CanvasWidth, (1f - v.Y) * DrawList.CanvasHeight);
    }

    /// <summary>The world point under a canvas position, on the plane z = <paramref name="z"/>.</summary>
    public Vector3 CanvasToWorldPoint(Vector2 canvas, float z = 0f)
    {
        var w = ViewportToWorldPoint(new Vector3(canvas.X / DrawList.CanvasWidth, 1f - canvas.Y / DrawList.CanvasHeight, 0f));
        return new Vector3(w.X, w.Y, z);
    }

    private (float W, float H) PictureSize()
    {
        var engine = GameObject.Engine;
        var s = Screen.For(engine);
        return (s.Width, s.Height);
    }

    internal override void EngineEnable() => GameObject.Engine.GetSystem<RenderSystem>().AddCamera(this);

    internal override void EngineDisable() => GameObject.Engine.GetSystem<RenderSystem>().RemoveCamera(this);
}

/// <summary>A backend that shows a picture tells its size in pixels through this.</summary>
public interface IScreenBackend
{
    int PictureWidth { get; }
    int PictureHeight { get; }
}

/// <summary>The size of the game picture in pixels; headless runs report the reference 1080 × 1920.</summary>
public static class Screen
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    public static int Width => For(Engine.CurrentOrNull).Width;

    public static int Height => For(Engine.CurrentOrNull).Height;

    internal static (int Width, int Height) For(Engine? engine)
    {
        if (engine?.Backend is IScreenBackend s && s.PictureWidth > 0 && s.PictureHeight > 0)
            return (s.PictureWidth, s.PictureHeight);
        return (ReferenceWidth, ReferenceHeight);
    }
}
