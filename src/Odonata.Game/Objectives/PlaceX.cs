using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Environment;
using Odonata.Game.Hero;

namespace Odonata.Game.Objectives;

/// <summary>
/// A delivery point: red while off, green once switched on, when flying into it lands the hero.
/// It carries the tag "Place"; its child 0 is the ring that shows the colour.
/// </summary>
public sealed class PlaceX : Behaviour
{
    /// <summary>Switched on with the hero this close (in the screen plane), it lands the hero at once.</summary>
    public const float LandAtOnce = 1.3f;

    public Color _ColorOff = Color.Red;
    public Color _ColorOn = Color.Green;
    public SpriteRenderer? _Sprite;
    public bool _On;

    protected override void Awake()
    {
        if (Transform.ChildCount > 0) _Sprite = Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>();
    }

    protected override void Start()
    {
        if (_Sprite is not null) _Sprite.Color = _ColorOff;
    }

    public void On()
    {
        if (_Sprite is not null) _Sprite.Color = _ColorOn;
        _On = true;
        var hero = GameObject.Find(ObjectNames.Dragonfly);
        if (hero is null) return;
        var a = hero.Transform.Position;
        var b = Transform.Position;
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        if (dx * dx + dy * dy <= LandAtOnce * LandAtOnce)
            hero.GetComponent<Dragonfly>()?.ToPlaceX(b);
    }

    public void Off()
    {
        if (_Sprite is not null) _Sprite.Color = _ColorOff;
        _On = false;
    }

    public bool IsOn() => _On;

    public void Stop() => GetComponent<Transforming>()?.Stop();
}
