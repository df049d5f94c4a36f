using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Core;
using Odonata.Game.Enemies;

namespace Odonata.Game.Objectives;

/// <summary>
/// A wingman, tagged "Helper": towed beside the hero on two springs, firing its own two guns. Shot
/// down it is lost for good: the stored count "Helper" drops at once, and "HelperUse" with the last.
/// Children: 0 its shadow, 1 and 2 its gun points.
/// </summary>
public sealed class Helper : Behaviour
{
    public const int FullLives = 200;

    /// <summary>Seconds between its volleys.</summary>
    public const float FireDelay = 0.3f;

    /// <summary>Flying home it climbs to here, above the top of the view.</summary>
    public const float HomeY = 8f;

    public const float HomeSpeed = 5f;

    public SpringJoint2D? _Spring1;
    public SpringJoint2D? _Spring2;
    public Template? _Explode;
    public int _Lives = FullLives;
    public Template? _ExplodeBagBulet;
    public SpriteRenderer? _Sprite;
    public Template? _Bullet;
    public Transform? _Point1;
    public Transform? _Point2;
    public Transform? _Helper;
    public Color _color = Color.White;

    /// <summary>Broken off at the landing and climbing home.</summary>
    public bool _Home;

    private bool _dead;
    private bool _firing;
    private readonly List<SpringJoint2D> _springs = new(2);

    protected override void Awake()
    {
        _Helper = Transform;
        _Sprite = GetComponent<SpriteRenderer>();
        _springs.AddRange(GetComponents<SpringJoint2D>());
        if (_springs.Count > 0) _Spring1 = _springs[0];
        if (_springs.Count > 1) _Spring2 = _springs[1];
    }

    protected override void Start()
    {
        Tow.Tie(GameObject, _springs);
        _Explode = Templates.Load(ResourcePaths.Exp.ExplodeBee2);
        _ExplodeBagBulet = Templates.Load(ResourcePaths.Exp.ExplodeSmall);
        _Bullet = Templates.Load(ResourcePaths.Bullets.BuletSimple);
        if (_Sprite is not null) _color = _Sprite.Color;
        if (Transform.ChildCount > 1) _Point1 = Transform.GetChild(1);
        if (Transform.ChildCount > 2) _Point2 = Transform.GetChild(2);
        _firing = true;
        StartRoutine(Fire());
    }

    private IEnumerator<Wait> Fire()
    {
        while (Enabled && _firing)
        {
            Shoot(_Point1);
            Shoot(_Point2);
            yield return Wait.Seconds(FireDelay);
        }
    }

    private void Shoot(Transform? point)
    {
        if (point is null || _Bullet is null) return;
        GameObject.Instantiate(_Bullet, point.Position, Quaternion.Identity);
    }

    /// <summary>The mission is over: its guns and its hum stop.</summary>
    public void StopFire()
    {
        _firing = false;
        StopAllRoutines();
        GetComponent<AudioSource>()?.Stop();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.GameObject;
        if (obj.IsDestroyed || _dead || _Home || obj.Tag != Tags.BagBulet) return;
        var damage = obj.GetComponentInParent<EnemyBulet>()?._Demage ?? 0;
        if (_ExplodeBagBulet is not null) GameObject.Instantiate(_ExplodeBagBulet, obj.Transform.Position, Quaternion.Identity);
        GameObject.Destroy(obj);
        Hit(Guest.ShotFactor * damage);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (other is null || other.Tag != Tags.Helper || _Home) return;
        // Only the upper of the two is pushed, and only up.
        if (Transform.Position.Y > other.Transform.Position.Y && GetComponent<Rigidbody2D>() is { } body)
            body.Velocity += new Vector2(0f, Guest.Bump);
    }

    /// <summary>Loses <paramref name="demage"/> lives; at none left it is shot down.</summary>
    public void Hit(int demage)
    {
        if (_dead || _Home) return;
        // Under --god nothing is lost, the wingmen with the rest.
        if (GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>() is { God: true }) return;
        Flash();
        _Lives -= demage;
        if (_Lives <= 0) Die();
    }

    private float _jolt;

    private void Flash()
    {
        if (_jolt != 0f) EndFlash();
        _jolt = GameRandom.Value < 0.5f ? -0.01f : 0.01f;
        if (_Sprite is not null) _Sprite.Color = new Color(1f, 0.3f, 0.3f, 0.8f);
        Transform.Position += new Vector3(_jolt, 0f, 0f);
        Invoke(nameof(EndFlash), 0.03f);
    }

    public void EndFlash()
    {
        CancelInvoke(nameof(EndFlash));
        Transform.Position -= new Vector3(_jolt, 0f, 0f);
        _jolt = 0f;
        if (_Sprite is not null) _Sprite.Color = _color;
    }

    private void Die()
    {
        _dead = true;
        if (_Explode is not null) GameObject.Instantiate(_Explode, Transform.Position, Quaternion.Identity);
        // Written at once: a wingman lost in a mission that is then failed or left stays lost.
        var prefs = GameObject.Engine.Prefs;
        var c = prefs.GetInt(StoreKeys.Helper, 0);
        if (c <= 0)
        {
            prefs.SetInt(StoreKeys.Helper, c);
            prefs.SetInt(StoreKeys.HelperUse, 0);
        }
        else
        {
            prefs.SetInt(StoreKeys.Helper, c - 1);
            if (c == 1) prefs.SetInt(StoreKeys.HelperUse, 0);
        }
        if (GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>()?.Record is { } record) record.WingmenLost++;
        GameObject.Destroy(GameObject);
    }

    /// <summary>The landing has begun: off the springs and up out of view.</summary>
    public void EndMission()
    {
        _Home = true;
        if (GetComponent<Rigidbody2D>() is { } body) body.Simulated = false;
        foreach (var spring in _springs) spring.Enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (!_Home) return;
        var p = Transform.Position;
        if (p.Y >= HomeY) return;
        Transform.Position = new Vector3(p.X, MathF.Min(HomeY, p.Y + HomeSpeed * Time.FixedDeltaTime), p.Z);
    }
}
