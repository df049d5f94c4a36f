using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Hero;

/// <summary>
/// The assist that shows where the hero can be hit: a bright dot at the heart of its hull that
/// follows it and goes where its picture goes (hidden while the hero is). An object of its own, so
/// the hero's numbered children stay as they are.
/// </summary>
public sealed class HitDot : Behaviour
{
    public Transform? _Hero;
    public SpriteRenderer? _HeroLook;
    public SpriteRenderer? _Dot;

    /// <summary>Where the hull's middle sits from the hero's origin.</summary>
    public Vector3 _Offset;

    /// <summary>Makes the dot for <paramref name="hero"/> when the player asked for it; null otherwise.</summary>
    public static HitDot? For(GameObject hero, Vector2 hullMiddle)
    {
        ArgumentNullException.ThrowIfNull(hero);
        var engine = hero.Engine;
        if (!Core.AssistState.Of(engine).HitDot) return null;
        var obj = new GameObject(engine, "Hit Dot");
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Core.AssistArt.Dot(engine);
        r.SortingOrder = Core.AssistArt.DotOrder;
        obj.Transform.LocalScale = new Vector3(Core.AssistArt.DotSize, Core.AssistArt.DotSize, 1f);
        var dot = obj.AddComponent<HitDot>();
        dot._Hero = hero.Transform;
        dot._HeroLook = hero.GetComponent<SpriteRenderer>();
        dot._Dot = r;
        dot._Offset = new Vector3(hullMiddle, -0.5f);
        dot.Follow();
        return dot;
    }

    // After the hero has moved for the frame: the dot is where it is drawn.
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_Dot is null) return;
        if (_Hero is null || !_Hero.GameObject.Exists() || !_Hero.GameObject.ActiveInHierarchy)
        {
            _Dot.Enabled = false;
            return;
        }
        _Dot.Enabled = _HeroLook is null || (_HeroLook.Enabled && _HeroLook.Color.A > 0.05f);
        var rotated = Vector3.Transform(_Offset with { Z = 0f }, _Hero.Rotation) * _Hero.LossyScale.X;
        Transform.Position = _Hero.Position + rotated with { Z = _Offset.Z };
    }
}
