using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Game.Effects;

namespace Odonata.Game.App;

/// <summary>
/// The scene's master volume and music: silent at the start, up to the stored volume, down when the
/// scene is left; in a mission the boss theme when the boss comes and the tune of a won mission.
/// Lives on the main camera.
/// </summary>
public sealed class AudioVolume : Behaviour
{
    public AudioSource? _Melody;
    public Radio? _Radio;
    public AudioClip? _BossClip;
    public AudioClip? _ComplictClip;
    public Fade? _BossImage;

    private const float Tick = 0.01f;

    // Before anything can sound, so no scene starts with a burst at the last scene's volume.
    protected override void Awake() => AudioListener.Volume = 0f;

    protected override void Start()
    {
        AudioListener.Volume = 0f;
        StartRoutine(VolumeUp(0.01f));
        if (_Melody is not null) _Melody.Loop = true;
    }

    public void SetVolume(float volume) => AudioListener.Volume = Math.Clamp(volume, 0f, 1f);

    public void SaveVolume(float volume)
    {
        SetVolume(volume);
        GameObject.Engine.Prefs.SetFloat(StoreKeys.Volume, volume);
    }

    public void VolUp() => StartRoutine(VolumeUp(0.01f));

    public void VolDown() => StartRoutine(VolumeDown(0.01f));

    public void VolDownFast() => StartRoutine(VolumeDown(0.02f));

    public void Boss() => StartRoutine(ToBoss());

    public void Comlict() => StartRoutine(ToCoplict());

    public IEnumerator<Wait> VolumeUp(float step)
    {
        var target = GameObject.Engine.Prefs.GetFloat(StoreKeys.Volume, 0.5f);
        while (AudioListener.Volume < target)
        {
            AudioListener.Volume += step;
            yield return Wait.Seconds(Tick);
        }
        AudioListener.Volume = target;
    }

    public IEnumerator<Wait> VolumeDown(float step)
    {
        while (AudioListener.Volume > 0f)
        {
            AudioListener.Volume -= step;
            yield return Wait.Seconds(Tick);
        }
        AudioListener.Volume = 0f;
    }

    public IEnumerator<Wait> ToBoss()
    {
        _BossImage?.FadeIn(0f);
        StartRoutine(VolumeDown(0.02f));
        yield return Wait.Seconds(0.5f);
        if (_Melody is not null)
        {
            _Melody.Clip = _BossClip;
            _Melody.Play();
        }
        StartRoutine(VolumeUp(0.01f));
    }

    public IEnumerator<Wait> ToCoplict()
    {
        _BossImage?.FadeOut(0f);
        StartRoutine(VolumeDown(0.02f));
        yield return Wait.Seconds(0.5f);
        if (_Melody is not null)
        {
            _Melody.Loop = false;
            _Melody.Clip = _ComplictClip;
            _Melody.Play();
        }
        _Radio?.RadioComplict();
        StartRoutine(VolumeUp(0.01f));
    }
}
