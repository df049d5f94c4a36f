using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Yield = Odonata.Engine.Wait;

namespace Odonata.Game.Effects;

/// <summary>
/// Fades an interface image, an interface text or a world sprite in and out, by code or by itself
/// when shown. Images and texts fade their drawing opacity with the engine's cross-fade; a sprite has
/// no such opacity, so its colour's alpha is stepped every frame instead.
/// </summary>
public sealed class Fade : Behaviour
{
    public enum TypeUI
    {
        Image = 0,
        Text = 1,
        Sprite = 2,
    }

    public enum TypeEffect
    {
        FadeIn = 0,
        FadeOut = 1,
        FadeInOut = 2,
        FadeOutIn = 3,
        StartAlpha = 4,
    }

    public TypeEffect _TypeFade = TypeEffect.FadeOut;
    public float _StartAlpha;
    public TypeUI _TypeUI = TypeUI.Image;
    public float _MinAlpha;
    public float _MaxAlpha = 1f;
    public float _TimeFaidIn = 0.2f;
    public float _TimeFaidOut = 0.2f;
    public bool _Awake = true;
    public bool _OnEnable = true;
    public float _Delay;
    public float _DelayMarge;

    public Image? _Img;
    public Text? _Text;
    public SpriteRenderer? _Sprite;

    private bool _found;
    // Whether the text came with an outline: only such a text gets it back after a fade-in.
    private bool _textOutline;
    private Routine? _spriteFade;

    protected override void OnEnable()
    {
        if (_OnEnable) StartRoutine(Wait(_TypeFade.ToString(), _Delay));
    }

    protected override void Start()
    {
        Find();
        if (_TypeUI == TypeUI.Text && _TypeFade == TypeEffect.StartAlpha && _Text is not null) _Text.Opacity = _StartAlpha;
        if (_Awake) StartRoutine(Wait(_TypeFade.ToString(), _Delay));
    }

    /// <summary>Looks up the driven element; code may call an operation before the first frame.</summary>
    private void Find()
    {
        if (_found) return;
        _found = true;
        switch (_TypeUI)
        {
            case TypeUI.Image:
                _Img = GetComponent<Image>() ?? _Img;
                break;
            case TypeUI.Text:
                _Text = GetComponent<Text>() ?? _Text;
                break;
            case TypeUI.Sprite:
                _Sprite = GetComponent<SpriteRenderer>() ?? _Sprite;
                break;
        }
        _textOutline = _Text is { Outline: true };
    }

    /// <summary>Waits, then runs the effect of that name; names without an effect (StartAlpha) do nothing.</summary>
    public IEnumerator<Yield> Wait(string effect, float time)
    {
        yield return Yield.Seconds(time);
        switch (effect)
        {
            case nameof(TypeEffect.FadeOut): FadeOut(0f); break;
            case nameof(TypeEffect.FadeIn): FadeIn(0f); break;
            case nameof(TypeEffect.FadeInOut): FadeInOut(0f); break;
            case nameof(TypeEffect.FadeOutIn): FadeOutIn(0f); break;
        }
    }

    /// <summary>Fades in over <paramref name="time"/> seconds, or over <see cref="_TimeFaidIn"/> when it is 0.</summary>
    public void FadeIn(float time)
    {
        Find();
        var d = time != 0f ? time : _TimeFaidIn;
        if (_Text is not null)
        {
            _Text.Enabled = true;
            _Text.Opacity = _MinAlpha;
        }
        if (_Img is not null)
        {
            _Img.Opacity = _MinAlpha;
            _Img.Enabled = true;
            _Img.CrossFadeAlpha(_MaxAlpha, d, false);
        }
        if (_Text is not null)
        {
            Invoke(OutLine, _TimeFaidIn);
            if (time != 0f) Invoke(OutLine, time);
            _Text.CrossFadeAlpha(_MaxAlpha, d, false);
        }
        if (_Sprite is not null) StartSpriteFade(SpriteIn());
    }

    /// <summary>
    /// Fades out over <paramref name="time"/> seconds, or over <see cref="_TimeFaidOut"/> when it is 0.
    /// The image is switched off <see cref="_TimeFaidOut"/> after the start whatever the duration.
    /// </summary>
    public void FadeOut(float time)
    {
        Find();
        var d = time != 0f ? time : _TimeFaidOut;
        if (_Img is not null) _Img.Opacity = _MaxAlpha;
        if (_Text is not null) _Text.Opacity = _MaxAlpha;
        _Img?.CrossFadeAlpha(_MinAlpha, d, false);
        if (_Text is not null)
        {
            // A bright outline round a fading text would outlast the letters.
            if (_Text.Outline)
            {
                _textOutline = true;
                _Text.Outline = false;
            }
            _Text.CrossFadeAlpha(_MinAlpha, d, false);
        }
        if (_Sprite is not null) StartSpriteFade(SpriteOut());
        Invoke(Disable, _TimeFaidOut);
    }

    /// <summary>In, then out <paramref name="time"/> seconds after the call; nothing while the component is disabled.</summary>
    public void FadeInOut(float time)
    {
        if (!Enabled) return;
        Find();
        if (_Sprite is not null)
        {
            StartSpriteFade(SpriteInOut(time));
            return;
        }
        FadeIn(0f);
        StartRoutine(Wait(nameof(TypeEffect.FadeOut), time));
    }

    public void FadeOutIn(float time)
    {
        FadeOut(0f);
        StartRoutine(Wait(nameof(TypeEffect.FadeIn), time));
    }

    public void FadeInOutM()
    {
        FadeIn(0f);
        StartRoutine(Wait(nameof(TypeEffect.FadeOut), _DelayMarge));
    }

    public void FadeOutInM()
    {
        FadeOut(0f);
        StartRoutine(Wait(nameof(TypeEffect.FadeIn), _DelayMarge));
    }

    /// <summary>Switches the image off, so it is neither drawn nor catches touches. A text stays on at its faded opacity.</summary>
    public void Disable()
    {
        if (_Img is not null) _Img.Enabled = false;
    }

    public void OutLine()
    {
        if (_Text is not null && _textOutline) _Text.Outline = true;
    }

    public IEnumerator<Yield> SpriteIn()
    {
        if (_Sprite is null) yield break;
        while (_Sprite.Color.A < _MaxAlpha)
        {
            SetSpriteAlpha(_Sprite.Color.A + _TimeFaidIn * 25f * FrameTime);
            yield return Yield.Frame;
        }
        SetSpriteAlpha(_MaxAlpha);
    }

    public IEnumerator<Yield> SpriteOut()
    {
        if (_Sprite is null) yield break;
        while (_Sprite.Color.A > _MinAlpha)
        {
            SetSpriteAlpha(_Sprite.Color.A - _TimeFaidOut * 25f * FrameTime);
            yield return Yield.Frame;
        }
        SetSpriteAlpha(_MinAlpha);
    }

    /// <summary>Up and down again at twice the single fades' rate, holding <paramref name="time"/> seconds at the top.</summary>
    public IEnumerator<Yield> SpriteInOut(float time)
    {
        if (_Sprite is null) yield break;
        while (_Sprite.Color.A < _MaxAlpha)
        {
            SetSpriteAlpha(_Sprite.Color.A + _TimeFaidIn * 50f * FrameTime);
            yield return Yield.Frame;
        }
        SetSpriteAlpha(_MaxAlpha);
        yield return Yield.Seconds(time);
        while (_Sprite.Color.A > _MinAlpha)
        {
            SetSpriteAlpha(_Sprite.Color.A - _TimeFaidOut * 50f * FrameTime);
            yield return Yield.Frame;
        }
        SetSpriteAlpha(_MinAlpha);
    }

    // Two sprite fades at once would pull the alpha both ways and could hold it in the middle for
    // good, so a new one takes over from the running one, as a new cross-fade does on an image.
    private void StartSpriteFade(IEnumerator<Yield> fade)
    {
        _spriteFade?.Stop();
        _spriteFade = StartRoutine(fade);
    }

    private void SetSpriteAlpha(float a)
    {
        if (_Sprite is not null) _Sprite.Color = _Sprite.Color with { A = a };
    }

    private float FrameTime => GameObject.Engine.Clock.FrameDelta;
}
