/*
 * Fades an interface image or text between _MinAlpha and _MaxAlpha, with _Time as the length of
 * either direction. Start looks the element up and, if _Awake is set, schedules one fade after
 * _Delay; the fades repeat that lookup themselves, so they can be called before Start. The
 * engine's cross-fade moves the opacity, while delayed calls finish the job: Disable after a
 * fade-out, OutLine after a fade-in.
 */
using Odonata.Engine;
using Odonata.Engine.UI;

namespace Odonata.Game.Effects;

/// <summary>The start scene's fade: one duration for in and out, no sprites, no sequences of its own.</summary>
public sealed class FadeLogo : Behaviour
{
    public enum TypeEffect
    {
        FadeIn = 0,
        FadeOut = 1,
    }

    public enum TypeUI
    {
        Image = 0,
        Text = 1,
    }

    public TypeEffect _TypeFade = TypeEffect.FadeOut;
    public TypeUI _TypeUI = TypeUI.Image;
    public float _MinAlpha;
    public float _MaxAlpha = 1f;
    public float _Time = 0.2f;
    public bool _Awake = true;
    public float _Delay;

    public Image? _Img;
    public Text? _Text;

    private bool _found;
    /// <summary>
    /// Kept apart from the text because FadeOut clears the text's own Outline, leaving OutLine
    /// nothing else to tell it by.
    /// </summary>
    private bool _textOutline;

    protected override void Start()
    {
        Find();
        if (!_Awake) return;
        if (_TypeFade == TypeEffect.FadeOut) Invoke(FadeOut, _Delay);
        else Invoke(FadeIn, _Delay);
    }

    private void Find()
    {
        if (_found) return;
        // Set before the lookup, so a lookup that finds nothing is not repeated; a component
        // assigned beforehand then stays in use.
        _found = true;
        if (_TypeUI == TypeUI.Image) _Img = GetComponent<Image>() ?? _Img;
        else _Text = GetComponent<Text>() ?? _Text;
        _textOutline = _Text is { Outline: true };
    }

    /// <summary>Fades in over <see cref="_Time"/>. A switched-off text stays off: only its opacity changes.</summary>
    public void FadeIn()
    {
        Find();
        if (_Text is not null) _Text.Opacity = _MinAlpha;
        if (_Img is not null)
        {
            _Img.Opacity = _MinAlpha;
            _Img.Enabled = true;
            _Img.CrossFadeAlpha(_MaxAlpha, _Time, false);
        }
        if (_Text is not null)
        {
            Invoke(OutLine, _Time);
            _Text.CrossFadeAlpha(_MaxAlpha, _Time, false);
        }
    }

    public void FadeOut()
    {
        Find();
        if (_Img is not null) _Img.Opacity = _MaxAlpha;
        if (_Text is not null) _Text.Opacity = _MaxAlpha;
        _Img?.CrossFadeAlpha(_MinAlpha, _Time, false);
        if (_Text is not null)
        {
            if (_Text.Outline)
            {
                _textOutline = true;
                _Text.Outline = false;
            }
            _Text.CrossFadeAlpha(_MinAlpha, _Time, false);
        }
        Invoke(Disable, _Time);
    }

    /// <summary>In, then out <paramref name="time"/> seconds later.</summary>
    public void FadeInOut(float time)
    {
        FadeIn();
        // Counted from the call, not from the end of the fade-in: with _Time 0.2, a time of 1
        // leaves about 0.8 seconds at _MaxAlpha.
        Invoke(FadeOut, time);
    }

    public void Disable()
    {
        if (_Img is not null) _Img.Enabled = false;
    }

    public void OutLine()
    {
        if (_Text is not null && _textOutline) _Text.Outline = true;
    }
}
