using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Effects;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// Draws a particle system as part of the interface, so a burst can sit on a panel (world
/// renderers draw under every canvas). The system itself stays switched off and is stepped from
/// here; its positions and sizes are canvas units of this element.
/// </summary>
internal sealed class UiParticles : Graphic
{
    public ParticleSystem? System;

    public UiParticles() => RaycastTarget = false;

    protected override void Update()
    {
        var dt = GameObject.Engine.Clock.FrameDelta;
        if (System is not null && dt > 0f) System.Simulate(dt);
    }

    protected override void Populate(UIDrawContext context)
    {
        if (System is not { ParticleCount: > 0 } system) return;
        var sprite = system.Sprite;
        context.SetTexture(sprite?.Texture);
        var uvMin = sprite?.UvMin ?? Vector2.Zero;
        var uvMax = sprite?.UvMax ?? Vector2.One;
        var aspect = sprite is null ? 1f : (float)sprite.Rect.Height / sprite.Rect.Width;
        var tint = DrawColor();
        foreach (ref readonly var p in system.Particles)
        {
            var t = p.Age / p.Lifetime;
            var size = p.StartSize * Mathf.LerpUnclamped(system.SizeOverLifetimeStart, system.SizeOverLifetimeEnd, t);
            var colour = p.StartColor * Color.Lerp(system.ColorOverLifetimeStart, system.ColorOverLifetimeEnd, t) * tint;
            var half = new Vector2(size, size * aspect) * 0.5f;
            context.AddRect(new Rect(p.Position.X - half.X, p.Position.Y - half.Y, p.Position.X + half.X, p.Position.Y + half.Y), uvMin, uvMax, colour);
        }
    }
}

/// <summary>Keeps a backdrop as visible as the text it sits behind, and hidden while that text is empty.</summary>
internal sealed class FollowOpacity : Component
{
    public Text? Source;
    public Graphic? Target;

    protected override void LateUpdate()
    {
        if (Source is null || Target is null) return;
        var shown = Source.Enabled && Source.Content.Length > 0;
        Target.Opacity = shown ? Source.Opacity : 0f;
    }
}

/// <summary>Lines its children up in a centred row: the honours that arrive one by one.</summary>
internal sealed class IconRow : Component
{
    public float Spacing = 200f;

    /// <summary>Side every icon is given, whatever size its template brings.</summary>
    public float Size = 170f;

    protected override void LateUpdate()
    {
        var n = Transform.ChildCount;
        for (var i = 0; i < n; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponent<RectTransform>() is not { } rect) continue;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(Size);
            rect.AnchoredPosition = new Vector2((i - (n - 1) * 0.5f) * Spacing, 0f);
        }
    }
}
