using Odonata.Engine;
using Odonata.Engine.Audio;

namespace Odonata.Game.App;

/// <summary>Plays the music of the world of "Level" on its object's music player.</summary>
public sealed class LevelMelody : Behaviour
{
    public AudioSource? _Melody;
    public AudioClip? _Mission1;
    public AudioClip? _Mission2;
    public AudioClip? _Mission3;
    public AudioClip? _Mission4;
    public AudioClip? _Mission5;

    protected override void Awake()
    {
        _Melody = GetComponent<AudioSource>();
        if (_Melody is null) return;
        // "Level", not the replayed level: a replay keeps the music of the furthest world reached.
        var clip = GameObject.Engine.Prefs.GetInt(StoreKeys.Level, 1) switch
        {
            >= 1 and <= 4 => _Mission1,
            >= 5 and <= 8 => _Mission2,
            >= 9 and <= 12 => _Mission3,
            >= 13 and <= 16 => _Mission4,
            >= 17 and <= 20 => _Mission5,
            _ => _Melody.Clip,
        };
        _Melody.Clip = clip;
        _Melody.Play();
    }
}
