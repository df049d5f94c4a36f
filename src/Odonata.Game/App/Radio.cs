using Odonata.Engine;
using Odonata.Engine.Audio;

namespace Odonata.Game.App;

/// <summary>Radio chatter at random intervals, two voices in turn; the settings switch it.</summary>
public sealed class Radio : Behaviour
{
    public AudioClip? _Radio1;
    public AudioClip? _Radio2;
    public AudioSource? _Surse;
    public bool _Start;

    private Routine? _chatter;

    protected override void Start()
    {
        _Surse = GetComponent<AudioSource>();
        // The main menu always talks: the switch only silences missions.
        if (GameObject.Engine.Prefs.GetInt(StoreKeys.Radio, 1) == 1 || GameObject.Scene.Name == "Menu")
        {
            _Start = true;
            _chatter = StartRoutine(Chatter());
        }
    }

    public IEnumerator<Wait> Chatter()
    {
        while (Enabled)
        {
            if (_Surse is not null)
            {
                _Surse.Clip = _Surse.Clip == _Radio1 ? _Radio2 : _Radio1;
                _Surse.Volume = _Surse.Clip == _Radio1 ? 0.5f : 0.3f;
                _Surse.Play();
            }
            yield return Wait.Seconds(GameRandom.Range(10, 24));
        }
    }

    // The choice is stored whatever was playing: the main menu talks with the radio switched off,
    // and switching it on there must still keep "on".
    public void RadioStop()
    {
        GameObject.Engine.Prefs.SetInt(StoreKeys.Radio, 0);
        if (!_Start) return;
        _Start = false;
        StopRoutine(_chatter);
        _chatter = null;
        _Surse?.Stop();
    }

    public void RadioStart()
    {
        GameObject.Engine.Prefs.SetInt(StoreKeys.Radio, 1);
        if (_Start) return;
        _Start = true;
        _chatter = StartRoutine(Chatter());
    }

    public void RadioComplict()
    {
        _Surse?.Stop();
        StopRoutine(_chatter);
        _chatter = null;
    }
}
