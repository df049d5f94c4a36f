using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Animation;
using Odonata.Engine.Physics;
using Odonata.Engine.UI;
using Odonata.Game.Core;
using Odonata.Game.Effects;

namespace Odonata.Game.Bonuses;

/// <summary>
/// One numbered bag of the bag game: pops in at a random spot, runs straight along its heading and
/// bounces off whatever it meets, stands still between runs, and can be tapped only while it stands.
/// </summary>
public sealed class BonusBag : Behaviour, IPointerDownHandler
{
    /// <summary>Where the shadow sits from the bag: the game's light comes from the upper left.</summary>
    public static readonly Vector3 ShadowOffset = new(0.15f, -0.055f, 0.1f);

    public Transform? _Bag;
    public Transform? _BagShadow;
    public Animator? _Animator;
    public Animator? _Animator2;
    public bool _Run;
    public bool _Toch;
    public float _Speed = 10f;

    /// <summary>What the bag holds, as the table shows it (for the scene dump and the autopilot of tests).</summary>
    public string _Prize = "";
    public int _Amount;

    /// <summary>World units per unit of the drawn start position, so the draw spans the play field.</summary>
    public float _PlaceScale = 1f / 180f;

    protected override void Awake()
    {
        _Bag = Transform;
        _BagShadow = Transform.Find("Shadow");
        _Animator = GetComponent<Animator>();
        _Animator2 = GameObject.GetComponentsInChildren<Animator>().FirstOrDefault(a => a != _Animator);
    }

    protected override void Start()
    {
        var x = GameRandom.Range(-620, 619);
        var y = GameRandom.Range(-190, 1229);
        Transform.LocalPosition = new Vector3(x * _PlaceScale, y * _PlaceScale, 0f);
        Turn(GameRandom.Range(0, 359));
        ShadowPlace();
        Invoke(BackToShadow, 0.3f);
        Invoke(BackToShadow, 1.3f);
    }

    protected override void LateUpdate() => ShadowPlace();

    protected override void FixedUpdate()
    {
        // A standing bag stays where it stands, even when a runner bumps it.
        if (_Run || GetComponent<Rigidbody2D>() is not { } body) return;
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;
    }

    private void BackToShadow()
    {
        if (_BagShadow is null) return;
        Transform.Position = _BagShadow.Position - ShadowOffset;
    }

    private void Turn(float degrees) => Transform.LocalRotation = MathUtil.RotationZ(degrees);

    /// <summary>Keeps the shadow beside the bag, whichever way the bag is heading.</summary>
    public void ShadowPlace()
    {
        if (_BagShadow is null) return;
        _BagShadow.Position = Transform.Position + ShadowOffset;
        _BagShadow.Rotation = Quaternion.Identity;
    }

    /// <summary>Sets off in a new random direction and runs until <see cref="Stop"/>.</summary>
    public void Go()
    {
        _Run = true;
        Turn(GameRandom.Range(0, 359));
        ShadowPlace();
        StopAllRoutines();
        StartRoutine(Running());
    }

    private IEnumerator<Wait> Running()
    {
        SetSpeed(1f);
        SetToch(false);
        var body = GetComponent<Rigidbody2D>();
        while (_Run)
        {
            var up = Transform.Up;
            if (body is not null)
            {
                // Moved through its body, the step stops at a wall instead of sinking into it; bumps turn
                // the bag but must not spin it.
                body.Velocity = new Vector2(up.X, up.Y) * _Speed;
                body.AngularVelocity = 0f;
            }
            else
            {
                Transform.Position += up * (_Speed * GameObject.Engine.Clock.FixedDeltaTime);
            }
            yield return Wait.FixedStep;
        }
        if (body is not null)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        SetToch(true);
        SetSpeed(0f);
    }

    public void Stop()
    {
        SetToch(false);
        _Run = false;
    }

    /// <summary>The spin before the first run.</summary>
    public void Rotate()
    {
        _Animator?.SetTrigger("go");
        _Animator2?.SetTrigger("go");
    }

    public void ResetRotate()
    {
        _Animator?.ResetTrigger("go");
        _Animator2?.ResetTrigger("go");
    }

    public void SetToch(bool toch) => _Toch = toch;

    /// <summary>Vanishes for good (the end of the "dis" animation).</summary>
    public void Disapear()
    {
        _Toch = false;
        GameObject.Destroy(GameObject);
    }

    private void SetSpeed(float speed)
    {
        _Animator?.SetFloat("speed", speed);
        _Animator2?.SetFloat("speed", speed);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        Transform.LocalRotation *= MathUtil.RotationZ(-GameRandom.Range(90, 269));
        ShadowPlace();
    }

    public void OnPointerDown(PointerEventData data) => Tap();

    /// <summary>A tap on the bag, by the pointer or by its number key: counts only while it stands.</summary>
    public void Tap()
    {
        if (!_Toch) return;
        _Animator?.SetTrigger("go2");
        _Animator2?.SetTrigger("go2");
        GameObject.Find(ObjectNames.SceneManager)?.GetComponent<BonusGame>()?.Choose(Number());
        SetToch(false);
        GetComponent<ScaleEffect>()?.Go();
    }

    /// <summary>The bag's number, as its label reads.</summary>
    public int Number()
    {
        if (Transform.ChildCount == 0 || Transform.GetChild(0).ChildCount == 0) return 0;
        var label = Transform.GetChild(0).GetChild(0).GameObject;
        var text = label.GetComponent<Engine.Rendering.TextMesh>()?.Text ?? label.GetComponent<Text>()?.Content ?? "";
        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}

/// <summary>
/// Keeps a bag's picture standing up whatever its heading, turned only by <see cref="_Turn"/> (the
/// spin) and <see cref="_Rock"/> (the waddle), which the bag's animations drive.
/// </summary>
public sealed class BagPose : Behaviour
{
    public float _Turn;
    public float _Rock;

    protected override void LateUpdate() => Transform.Rotation = MathUtil.RotationZ(_Turn + _Rock);
}
