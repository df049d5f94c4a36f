using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Core;

/// <summary>
/// What the seeing assists draw: a ring of black, white and black round every enemy shot, which
/// reads on any ground, and a bright dot at the heart of the hero's hull. Made once per engine.
/// </summary>
public static class AssistArt
{
    public const string RingPath = "Assists/Ring";
    public const string DotPath = "Assists/Dot";

    /// <summary>Name of the ring's object under a shot.</summary>
    public const string OutlineName = "Outline";

    /// <summary>Drawn just under the shots, so the shot itself stays on top of its ring.</summary>
    public const int OutlineOrder = Content.Resources.HeroLayers.Projectile - 1;

    /// <summary>Over the hero, its gun and its shield; under the bursts.</summary>
    public const int DotOrder = Content.Resources.HeroLayers.Shield + 1;

    /// <summary>The dot's width in world units.</summary>
    public const float DotSize = 0.16f;

    private const int Pixels = 128;

    public static Sprite Ring(Engine.Engine engine) => Shared(engine, RingPath, static () => new Texture(Pixels, Pixels, "assist-ring").Paint((u, v) =>
    {
        var d = Distance(u, v);
        // Dark, light, dark: one of the two edges stands out against any ground and any shot.
        return d switch
        {
            < 0.58f => Color.Clear,
            < 0.7f => Edge(new Color(0f, 0f, 0f, 0.9f), d - 0.58f),
            < 0.87f => Color.White,
            < 1f => new Color(0f, 0f, 0f, 0.9f * Math.Clamp((1f - d) / 0.04f, 0f, 1f)),
            _ => Color.Clear,
        };
    }));

    public static Sprite Dot(Engine.Engine engine) => Shared(engine, DotPath, static () => new Texture(64, 64, "assist-dot").Paint((u, v) =>
    {
        var d = Distance(u, v);
        return d switch
        {
            < 0.55f => new Color(1f, 1f, 0.92f),
            < 0.62f => Color.Lerp(new Color(1f, 1f, 0.92f), new Color(0.9f, 0.05f, 0.45f), (d - 0.55f) / 0.07f),
            < 0.9f => new Color(0.9f, 0.05f, 0.45f),
            < 1f => new Color(0.9f, 0.05f, 0.45f, Math.Clamp((1f - d) / 0.1f, 0f, 1f)),
            _ => Color.Clear,
        };
    }));

    /// <summary>
    /// Puts a ring round an enemy shot as its template builds it, sized to its sprite, when the
    /// player asked for outlined shots; otherwise leaves the shot as it is.
    /// </summary>
    public static void Outline(GameObject shot, Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(shot);
        if (!AssistState.Of(engine).Outline || shot.Transform.Find(OutlineName) is not null) return;
        var look = shot.GetComponent<SpriteRenderer>();
        var size = look?.Sprite?.Size ?? new Vector2(0.2f);
        var ring = new GameObject(shot.Engine, OutlineName, shot.Transform);
        var r = ring.AddComponent<SpriteRenderer>();
        r.Sprite = Ring(shot.Engine);
        r.SortingOrder = OutlineOrder;
        // Round the whole painted shot with a little room, and never so small the ring is a speck.
        var across = MathF.Max(0.22f, MathF.Max(size.X, size.Y) * 1.15f + 0.06f);
        ring.Transform.LocalScale = new Vector3(across, across, 1f);
        ring.Transform.LocalPosition = Vector3.Zero;
    }

    private static float Distance(float u, float v) => MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;

    private static Color Edge(Color c, float into) => c.WithAlpha(c.A * Math.Clamp(into / 0.03f + 0.3f, 0f, 1f));

    private static Sprite Shared(Engine.Engine engine, string path, Func<Texture> paint)
    {
        if (engine.Templates.LoadAsset<Sprite>(path) is { } made) return made;
        var texture = paint();
        var sprite = new Sprite(texture, pixelsPerUnit: texture.Width, name: path);
        engine.Templates.RegisterAsset(path, sprite);
        return sprite;
    }
}
