using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Core;

namespace Odonata.Game.Bonuses;

/// <summary>
/// The cargo box of level 6, named "Box": towed by the hero on two springs with its rope drawn to
/// the hero, and held inside the view so it never swings off a side or drops out of the bottom.
/// </summary>
public sealed class Box : Behaviour
{
    public const float SideX = 2f;
    public const float BottomY = -4f;
    public const float PinnedZ = 2f;


    public Transform? _Box;
    public Transform? _Hero;
    public LineRenderer? _Line;
    public SpringJoint2D? _Spring;
    public SpringJoint2D? _Spring2;

    private readonly List<SpringJoint2D> _springs = new(2);

    protected override void Start()
    {
        GameObject.Name = ObjectNames.Box;
        _Box = Transform;
        _Line = GetComponent<LineRenderer>() ?? GetComponentInChildren<LineRenderer>();
        var hero = GameObject.Find(ObjectNames.Dragonfly);
        _Hero = hero?.Transform;
        _springs.AddRange(GetComponents<SpringJoint2D>());
        if (_springs.Count > 0) _Spring = _springs[0];
        if (_springs.Count > 1) _Spring2 = _springs[1];
        var body = hero?.GetComponent<Rigidbody2D>();
        foreach (var spring in _springs)
        {
            spring.ConnectedBody = body;
            spring.Enabled = body is not null;
        }
        StartRoutine(Go());
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // An enemy knocking into the cargo is heard.
        if (other.GameObject.Tag == Tags.Enemy) GetComponent<Odonata.Engine.Audio.AudioSource>()?.Play();
    }

    private IEnumerator<Wait> Go()
    {
        while (Enabled)
        {
            yield return Wait.EndOfFrame;
            if (!Enabled) yield break;
            Hold();
        }
    }

    /// <summary>Draws the rope, then pins the box inside its bounds, each test on the position the last left.</summary>
    internal void Hold()
    {
        var t = Transform;
        if (_Line is not null && _Hero is not null)
        {
            if (_Line.PositionCount < 2) _Line.PositionCount = 2;
            _Line.SetPosition(0, t.Position);
            _Line.SetPosition(1, _Hero.Position);
        }
        var p = t.Position;
        if (p.X > SideX) p = new Vector3(SideX, p.Y, PinnedZ);
        if (p.X < -SideX) p = new Vector3(-SideX, p.Y, PinnedZ);
        if (p.Y < BottomY) p = new Vector3(p.X, BottomY, PinnedZ);
        if (p != t.Position) t.Position = p;
    }
}
