using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Objectives;

/// <summary>
/// The hero's shield: its strength (0 to 1) is kept between missions in "HamletLives", worn down by
/// hits, and shown by its colour, from its new colour when full to its old colour when empty.
/// </summary>
public sealed class Hamlet : Behaviour
{
    public Color _NewColor = Color.Yellow;
    public Color _OldColor = Color.Red;
    public SpriteRenderer? _PointSprite;
    public SpriteRenderer? _CircleSprite;
    public SpriteRenderer? _StarSprite;
    public float _Lives = 1f;
    public float _R;
    public float _G;
    public float _B;

    protected override void Start()
    {
        _R = _OldColor.R - _NewColor.R;
        _G = _OldColor.G - _NewColor.G;
        _B = _OldColor.B - _NewColor.B;
        _Lives = GameObject.Engine.Prefs.GetInt(StoreKeys.HamletLives, 100) / 100f;
        Paint();
    }

    public void HamletHit(int hit)
    {
        _Lives = MathF.Max(_Lives - hit / 300f, 0f);
        Paint();
    }

    public float Lives() => _Lives;

    private void Paint()
    {
        Tint(_CircleSprite);
        Tint(_PointSprite);
        Tint(_StarSprite);
    }

    private void Tint(SpriteRenderer? sprite)
    {
        if (sprite is null) return;
        var wear = 1f - _Lives;
        // The sprite's own alpha adds on; past opaque there is nothing more to show.
        var alpha = MathF.Min(_NewColor.A + sprite.Color.A, 1f);
        sprite.Color = new Color(_NewColor.R + wear * _R, _NewColor.G + wear * _G, _NewColor.B + wear * _B, alpha);
    }
}
