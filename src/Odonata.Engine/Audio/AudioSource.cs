namespace Odonata.Engine.Audio;

/// <summary>
/// Plays a clip (looped or once) with a volume and pitch, plus any number of overlapping one-shots.
/// Sound runs on real time: a paused game clock does not stop it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioMixer? _mixer;
    private int _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _paused;
    private bool _mute;
    private readonly List<int> _oneShots = new();

    public AudioClip? Clip { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Push();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 8f) : 1f;
            Push();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Push();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Push();
        }
    }

    /// <summary>True while the main clip plays (a paused clip counts as not playing).</summary>
    public bool IsPlaying => _voice != 0 && !_paused && Mixer.IsPlaying(_voice);

    /// <summary>Seconds into the main clip.</summary>
    public float Time => _voice == 0 ? 0f : (float)Mixer.PositionSeconds(_voice);

    private AudioMixer Mixer => _mixer ??= GameObject.Engine.GetSystem<AudioSystem>().Mixer;

    private float Gain => _mute ? 0f : _volume;

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    internal override void EngineEnable()
    {
        if (PlayOnAwake && !IsPlaying && Awoken) Play();
    }

    /// <summary>Starts the clip from the beginning, replacing what this source was playing.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null || !GameObject.ActiveInHierarchy) return;
        _paused = false;
        _voice = Mixer.Start(Clip, Gain, _pitch, _loop);
    }

    public void Stop()
    {
        StopMain();
        foreach (var id in _oneShots) Mixer.Stop(id);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_voice == 0) return;
        _paused = true;
        Push();
    }

    public void UnPause()
    {
        if (_voice == 0) return;
        _paused = false;
        Push();
    }

    /// <summary>Plays a clip once on top of whatever plays; one-shots overlap and are not looped.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null || !GameObject.ActiveInHierarchy) return;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (!Mixer.IsPlaying(_oneShots[i])) _oneShots.RemoveAt(i);
        _oneShots.Add(Mixer.Start(clip, Gain * Math.Clamp(volumeScale, 0f, 4f), _pitch, false));
    }

    private void StopMain()
    {
        if (_voice != 0) Mixer.Stop(_voice);
        _voice = 0;
        _paused = false;
    }

    private void Push()
    {
        if (_voice != 0 && GameObject is not null) Mixer.Set(_voice, Gain, _pitch, _loop, _paused);
    }

    internal override string? RecycleRefusal() => null;

    internal override void RestoreBuildState(Component prototype)
    {
        var b = (AudioSource)prototype;
        Stop();
        Clip = b.Clip;
        PlayOnAwake = b.PlayOnAwake;
        _volume = b._volume;
        _pitch = b._pitch;
        _loop = b._loop;
        _mute = b._mute;
    }

    // Sound stops with its object, as the player expects.
    internal override void EngineDisable() => Stop();

    internal override void EngineDestroy() => Stop();
}
