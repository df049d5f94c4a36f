using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Hero;

public enum BuletType
{
    Simple,
}

/// <summary>The primary gun's bolt: flies along its own up axis and fades out between 2.5 and 4.5 units of travel up the screen.</summary>
public sealed class Bulet : Behaviour
{
    public const float FadeFrom = 2.5f;
    public const float GoneAt = 4.5f;

    public BuletType _BuletType = BuletType.Simple;
    public float _Speed;
    public Transform? _ThisBulet;
    public SpriteRenderer? _Sprite;
    public float _StartY;

    private bool _fading;

    protected override void Awake()
    {
        _ThisBulet = Transform;
        _StartY = Transform.Position.Y;
        _Sprite = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>();
        if (_BuletType == BuletType.Simple) _Speed = 5f;
    }

    protected override void Start()
    {
        // Its creator has placed it by now.
        _StartY = Transform.Position.Y;
    }

    protected override void Update()
    {
        var t = Transform;
        t.Position += t.Up * (_Speed * Time.DeltaTime);
        // One fade per bullet does what a fresh one every frame would: each applies the same formula.
        // It runs from the physics steps rather than as a routine: a bolt a volley makes no garbage.
        if (t.Position.Y > _StartY + FadeFrom && !_fading)
        {
            _fading = true;
            FadeStep();
        }
    }

    protected override void FixedUpdate()
    {
        if (_fading) FadeStep();
    }

    private void FadeStep()
    {
        var y = Transform.Position.Y;
        if (y >= _StartY + GoneAt)
        {
            _fading = false;
            GameObject.Destroy(GameObject);
            return;
        }
        if (_Sprite is not null) _Sprite.Color = new Color(1f, 1f, 1f, (_StartY + GoneAt - y) * 0.5f);
    }
}
