using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Core;
using Odonata.Game.Enemies;
using Odonata.Game.Hero;

namespace Odonata.Game.Objectives;

/// <summary>
/// An escorted guest, towed by the hero on two springs and tagged "Guest": enemy shots hurt it fifty
/// times as much as the hero, and if it is destroyed the mission fails. At the landing it breaks off
/// and flies up out of view. Its lives show on the boss bar "BossLives".
/// </summary>
public sealed class Guest : Behaviour
{
    public const int FullLives = 100;

    /// <summary>How much harder an enemy shot hits a guest than the hero.</summary>
    public const int ShotFactor = 50;

    /// <summary>Flying home it climbs to here, above the top of the view, and waits.</summary>
    public const float HomeY = 7f;

    public const float HomeSpeed = 5f;

    /// <summary>What two guests that bump add to their upward speed: the higher one up, the lower one down.</summary>
    public const float Bump = 20f;

    public SpringJoint2D? _Spring1;
    public SpringJoint2D? _Spring2;
    public Template? _Explode;
    public int _Lives = FullLives;
    public Image? _LivesImg;
    public Template? _ExplodeBagBulet;
    public SpriteRenderer? _Sprite;
    public Transform? _Guest;

    /// <summary>Broken off at the landing and climbing home.</summary>
    public bool _Home;

    private bool _dead;
    private readonly List<SpringJoint2D> _springs = new(2);

    protected override void Awake()
    {
        _Guest = Transform;
        _Sprite = GetComponent<SpriteRenderer>();
        _springs.AddRange(GetComponents<SpringJoint2D>());
        if (_springs.Count > 0) _Spring1 = _springs[0];
        if (_springs.Count > 1) _Spring2 = _springs[1];
    }

    protected override void Start()
    {
        Tow.Tie(GameObject, _springs);
        _Explode = Templates.Load(ResourcePaths.Exp.ExplodeSmall2);
        _ExplodeBagBulet = Templates.Load(ResourcePaths.Exp.ExplodeSmall);
        if (GameObject.Find(ObjectNames.BossLives) is { } bar)
        {
            var t = bar.Transform;
            if (t.ChildCount > 0) t.GetChild(0).GameObject.SetActive(true);
            if (t.ChildCount > 1)
            {
                var fill = t.GetChild(1).GameObject;
                fill.SetActive(true);
                _LivesImg = fill.GetComponent<Image>();
            }
        }
        ShowLives();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.GameObject;
        if (obj.IsDestroyed || _dead || _Home) return;
        switch (obj.Tag)
        {
            case Tags.BagBulet:
            {
                var damage = obj.GetComponentInParent<EnemyBulet>()?._Demage ?? 0;
                if (_ExplodeBagBulet is not null) GameObject.Instantiate(_ExplodeBagBulet, obj.Transform.Position, Quaternion.Identity);
                GameObject.Destroy(obj);
                Hit(ShotFactor * damage);
                break;
            }
            case Tags.Demage:
                Hit(obj.GetComponentInParent<DemageEnemy>()?._Demage ?? 0);
                break;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (other is null || other.Tag != Tags.Guest || _Home) return;
        // Each of the two feels the bump: each pushes itself, the higher up and the lower down.
        if (GetComponent<Rigidbody2D>() is not { } body) return;
        var up = Transform.Position.Y >= other.Transform.Position.Y ? Bump : -Bump;
        body.Velocity += new Vector2(0f, up);
    }

    /// <summary>Loses <paramref name="demage"/> lives; at none left the guest is destroyed and the mission is lost.</summary>
    public void Hit(int demage)
    {
        if (_dead || _Home) return;
        // Under --god the mission cannot be lost, so neither can its guest.
        if (GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>() is { God: true }) return;
        if (_Sprite is not null)
        {
            _Sprite.Color = new Color(1f, 0.3f, 0.3f, 0.8f);
            // A delayed call: whatever stops routines must not leave the guest red.
            CancelInvoke(nameof(EndFlash));
            Invoke(nameof(EndFlash), 0.02f);
        }
        _Lives -= demage;
        ShowLives();
        if (_Lives > 0) return;
        _dead = true;
        if (_Explode is not null) GameObject.Instantiate(_Explode, Transform.Position, Quaternion.Identity);
        var hero = GameObject.Find(ObjectNames.Dragonfly);
        if (hero?.GetComponent<LivesAndBonuses>()?.Record is { } record) record.GuestsLost++;
        hero?.GetComponent<Dragonfly>()?.GuestDeath();
        GameObject.Destroy(GameObject);
    }

    public void EndFlash()
    {
        if (_Sprite is not null) _Sprite.Color = Color.White;
    }

    private void ShowLives()
    {
        if (_LivesImg is not null) _LivesImg.FillAmount = Math.Clamp(_Lives / (float)FullLives, 0f, 1f);
    }

    /// <summary>The landing has begun: off the springs and up out of view.</summary>
    public void EndMission()
    {
        _Home = true;
        if (GetComponent<Rigidbody2D>() is { } body) body.Simulated = false;
        if (_Spring1 is not null) _Spring1.Enabled = false;
        if (_Spring2 is not null) _Spring2.Enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (!_Home) return;
        var p = Transform.Position;
        if (p.Y >= HomeY) return;
        // The last step stops on the line rather than past it.
        Transform.Position = new Vector3(p.X, MathF.Min(HomeY, p.Y + HomeSpeed * Time.FixedDeltaTime), p.Z);
    }
}
