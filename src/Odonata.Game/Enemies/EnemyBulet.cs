using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Hero;

namespace Odonata.Game.Enemies;

/// <summary>
/// An enemy bullet or bomb, tagged "BagBulet": flies against its vector, straight or on a wave, and
/// carries the damage its target reads on contact. Removal on contact is the target's business.
/// </summary>
public sealed class EnemyBulet : Behaviour
{
    /// <summary>Below this a projectile has fallen out of play.</summary>
    public const float BottomY = -7f;

    public float _Speed = 3f;
    public Transform? _Bulet;
    public Vector3 _Vector;
    public int _Demage;
    public bool _Parable;
    public int _ParableRange = 50;
    public Vector3 _OldPos;
    /// <summary>Who fired it: a hit shows where it came from.</summary>
    public Shooter _From;

    protected override void Awake() => _Bulet = Transform;

    // The creator places and sets the projectile in the frame it makes it; the flight waits for that.
    protected override void Start() => StartRoutine(Go());

    /// <summary>Sets the flight direction: the projectile flies against it, its up axis along it.</summary>
    public void SetVector(Vector3 v)
    {
        _Vector = v;
        ShotFlight.TurnUpTo(Transform, v);
    }

    public void SetBullet(int demage, int speed, bool parable, int parableRange)
    {
        _Demage = demage;
        _Speed = speed;
        _Parable = parable;
        _ParableRange = parableRange;
    }

    public int Demage() => _Demage;

    public IEnumerator<Wait> Go()
    {
        var first = true;
        while (Enabled)
        {
            var t = Transform;
            ShotFlight.Step(t, _Vector, _Speed, _Parable, _ParableRange, 0f, 1f, ref _OldPos, first);
            first = false;
            if (t.Position.Y < BottomY)
            {
                GameObject.Destroy(GameObject);
                yield break;
            }
            yield return Wait.FixedStep;
        }
    }
}
