/*
 * Runs one shot from launch to removal as a single coroutine stepped with physics. Awake finds the
 * walls, their particles and their colliders by child order, then Start launches Spread, which
 * parts the walls, widens flames and colliders together, climbs, and shuts down in stages. The
 * root carries the climb, while the children carry only the sideways motion.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Core;

namespace Odonata.Game.Hero;

/// <summary>
/// The napalm weapon's shot: two walls of fire that spread sideways from the fire point and rise up
/// the screen, burning every enemy they touch (their areas are tagged "Napalm") until past y = 5.
/// </summary>
public sealed class Napalm : Behaviour
{
    public Transform? _Napalm;
    public Transform? _LeftFire;
    public Transform? _RightFire;
    public ParticleSystem? _LeftFX;
    public ParticleSystem? _RightFX;
    public ParticleSystem? _TraceFX;
    public BoxCollider2D? _BoxLeft;
    public BoxCollider2D? _BoxRight;

    protected override void Awake()
    {
        _Napalm = Transform;
        // Child order matters: left wall, right wall, trail. With fewer than three nothing is
        // looked up, and Spread quits early if either wall is unset, before reaching its Destroy.
        if (Transform.ChildCount < 3) return;
        _LeftFire = Transform.GetChild(0);
        _RightFire = Transform.GetChild(1);
        _LeftFX = _LeftFire.GameObject.GetComponent<ParticleSystem>();
        _RightFX = _RightFire.GameObject.GetComponent<ParticleSystem>();
        _BoxLeft = _LeftFire.GameObject.GetComponent<BoxCollider2D>();
        _BoxRight = _RightFire.GameObject.GetComponent<BoxCollider2D>();
        _TraceFX = Transform.GetChild(2).GameObject.GetComponent<ParticleSystem>();
    }

    protected override void Start()
    {
        StartRoutine(Spread());
        // Once the clock has run out the trail hangs where it is made.
        if (GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>() is { _Stop: true } && _TraceFX is not null)
            _TraceFX.StartSpeed = 0f;
    }

    private void Rise(float dy) => Transform.Position += new Vector3(0f, dy, 0f);

    public IEnumerator<Wait> Spread()
    {
        if (_LeftFire is null || _RightFire is null) yield break;
        // Testing the left wall alone is enough, since the right one takes the mirrored step.
        while (_LeftFire.LocalPosition.X > -1.5f)
        {
            var t = Time.FixedDeltaTime;
            Rise(5f * t);
            _LeftFire.LocalPosition += new Vector3(-6f * t, 0f, 0f);
            _RightFire.LocalPosition += new Vector3(6f * t, 0f, 0f);
            yield return Wait.FixedStep;
        }

        float w = 0.1f, h = 0.1f, e = 10f;
        _TraceFX?.Play();
        // The width grows from 0.1 at 4 a second, so reaching 3 takes about 0.73 s, by which time
        // the emission rate is near 112. Without a left flame this stage is skipped for both
        // sides.
        while (_LeftFX is not null && _LeftFX.ShapeScale.X < 3f)
        {
            var t = Time.FixedDeltaTime;
            Rise(2f * t);
            foreach (var fx in Flames()) fx.ShapeScale = new Vector2(w, 0.1f);
            foreach (var box in Boxes()) box.Size = new Vector2(w, h);
            foreach (var fx in Flames()) fx.RateOverDistance = e;
            w += 4f * t;
            e += 140f * t;
            yield return Wait.FixedStep;
        }

        while (Transform.Position.Y < 5f)
        {
            Rise(2f * Time.FixedDeltaTime);
            yield return Wait.FixedStep;
        }
        // Burning ends here, while the flames stay visible up to y = 7.
        foreach (var box in Boxes()) box.Enabled = false;

        while (Transform.Position.Y < 7f)
        {
            Rise(2f * Time.FixedDeltaTime);
            yield return Wait.FixedStep;
        }
        foreach (var fx in Flames()) fx.Stop();
        GetComponent<AudioSource>()?.Stop();
        // The delay keeps the object in place for a while after its flames are stopped.
        GameObject.Destroy(GameObject, 4f);
    }

    private IEnumerable<ParticleSystem> Flames()
    {
        if (_LeftFX is not null) yield return _LeftFX;
        if (_RightFX is not null) yield return _RightFX;
    }

    private IEnumerable<BoxCollider2D> Boxes()
    {
        if (_BoxLeft is not null) yield return _BoxLeft;
        if (_BoxRight is not null) yield return _BoxRight;
    }
}
