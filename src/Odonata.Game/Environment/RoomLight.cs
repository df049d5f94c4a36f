using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;

namespace Odonata.Game.Environment;

/// <summary>A light that flickers: its colour's alpha drifts to a random target, pauses a moment, and drifts again.</summary>
public sealed class RoomLight : Behaviour
{
    public enum TypeImage
    {
        Sprite = 0,
        Image = 1,
    }

    public TypeImage _Type;

    /// <summary>Range of target opacities, x to y.</summary>
    public Vector2 _RanmdomAlpha = new(0.4f, 0.7f);

    public SpriteRenderer? _Sprite;
    public Image? _Image;

    /// <summary>The element's colour when the light was made.</summary>
    public Color _C = Color.White;

    protected override void Awake() => TakeElement();

    private void TakeElement()
    {
        if (_Type == TypeImage.Sprite)
        {
            _Sprite = GetComponent<SpriteRenderer>() ?? _Sprite;
            if (_Sprite is not null) _C = _Sprite.Color;
        }
        else
        {
            _Image = GetComponent<Image>() ?? _Image;
            if (_Image is not null) _C = _Image.Color;
        }
    }

    protected override void Start()
    {
        // The kind may have been set after the component was added.
        if (_Type == TypeImage.Sprite ? _Sprite is null : _Image is null) TakeElement();
        if (_Type == TypeImage.Sprite ? _Sprite is null : _Image is null) return;
        StartRoutine(Flicker());
    }

    private IEnumerator<Wait> Flicker()
    {
        while (Enabled)
        {
            var a = GameRandom.Range(_RanmdomAlpha.X, _RanmdomAlpha.Y);
            var d = a > Alpha ? 1f : -1f;
            while (MathF.Abs(Alpha - a) >= 0.03f)
            {
                yield return Wait.FixedStep;
                Alpha += d * Time.FixedDeltaTime;
            }
            yield return Wait.Seconds(GameRandom.Range(0.05f, 0.3f));
        }
    }

    private float Alpha
    {
        get => _Type == TypeImage.Sprite ? _Sprite?.Color.A ?? 0f : _Image?.Color.A ?? 0f;
        set
        {
            if (_Type == TypeImage.Sprite)
            {
                if (_Sprite is not null) _Sprite.Color = _Sprite.Color with { A = value };
            }
            else if (_Image is not null)
            {
                _Image.Color = _Image.Color with { A = value };
            }
        }
    }
}
