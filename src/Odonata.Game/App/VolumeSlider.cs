using Odonata.Engine;
using Odonata.Engine.UI;

namespace Odonata.Game.App;

/// <summary>
/// The master volume behind the main menu's slider: the sound follows the slider at once, the store
/// only when the scene is left.
/// </summary>
public sealed class VolumeSlider : Behaviour, IVolumeSaver
{
    public const float DefaultVolume = 0.5f;

    public Slider? _Slider;

    protected override void Start()
    {
        var volume = Math.Clamp(GameObject.Engine.Prefs.GetFloat("Volume", DefaultVolume), 0f, 1f);
        Odonata.Engine.Audio.AudioListener.Volume = volume;
        if (_Slider is null) return;
        _Slider.Value = volume;
        _Slider.OnValueChanged.AddListener(v => Odonata.Engine.Audio.AudioListener.Volume = v);
    }

    public void SaveVolume()
    {
        if (_Slider is not null) GameObject.Engine.Prefs.SetFloat("Volume", _Slider.Value);
    }
}
