using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Hero;

/// <summary>
/// The assist that shows where the hero can be hit: a bright dot at the heart of its hull, and the
/// hull itself as a faint line, so the dot is not mistaken for the whole of it. Follows the hero and
/// goes where its picture goes (hidden while the hero is). An object of its own, so the hero's
/// numbered children stay as they are.
/// </summary>
public sealed class HitDot : Behaviour
{
    public Transform? _Hero;
    public SpriteRenderer? _HeroLook;
    public SpriteRenderer? _Dot;
    public LineRenderer? _Hull;

    /// <summary>Makes the dot for <paramref name="hero"/> and its <paramref name="hull"/> when the player asked for it; null otherwise.</summary>
    public static HitDot? For(GameObject hero, Vector2[] hull, Vector2 middle)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ArgumentNullException.ThrowIfNull(hull);
        var engine = hero.Engine;
        if (!Core.AssistState.Of(engine).HitDot) return null;
        var root = new GameObject(engine, "Hit Dot");
        var dot = root.AddComponent<HitDot>();

        var spot = new GameObject(engine, "Dot", root.Transform);
        spot.Transform.LocalPosition = new Vector3(middle, 0f);
        spot.Transform.LocalScale = new Vector3(Core.AssistArt.DotSize, Core.AssistArt.DotSize, 1f);
        var r = spot.AddComponent<SpriteRenderer>();
        r.Sprite = Core.AssistArt.Dot(engine);
        r.SortingOrder = Core.AssistArt.DotOrder;

        var line = new GameObject(engine, "Hull", root.Transform).AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Loop = true;
        line.Width = 0.018f;
        line.StartColor = line.EndColor = new Color(1f, 1f, 0.92f, 0.5f);
        line.SortingOrder = Core.AssistArt.DotOrder;
        line.SetPositions(hull);

        dot._Hero = hero.Transform;
        dot._HeroLook = hero.GetComponent<SpriteRenderer>();
        dot._Dot = r;
        dot._Hull = line;
        dot.Follow();
        return dot;
    }

    // After the hero has moved for the frame: the marks are where it is drawn.
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_Dot is null) return;
        var shown = _Hero is not null && _Hero.GameObject.Exists() && _Hero.GameObject.ActiveInHierarchy
            && (_HeroLook is null || (_HeroLook.Enabled && _HeroLook.Color.A > 0.05f));
        _Dot.Enabled = shown;
        if (_Hull is not null) _Hull.Enabled = shown;
        if (!shown || _Hero is null) return;
        Transform.Position = _Hero.Position with { Z = _Hero.Position.Z - 0.5f };
        Transform.Rotation = _Hero.Rotation;
        var s = _Hero.LossyScale;
        Transform.LocalScale = new Vector3(s.X, s.Y, 1f);
    }
}
