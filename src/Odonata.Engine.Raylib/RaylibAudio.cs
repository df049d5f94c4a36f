using Odonata.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Odonata.Engine.Raylib;

/// <summary>
/// Feeds our mixer's output to one raylib audio stream, from the main thread: no callbacks on the
/// audio thread, so the mixer needs no more than its own short lock. Without a device it stays off.
/// </summary>
internal sealed class RaylibAudio : IDisposable
{
    // Two buffers of this many frames: about 46 ms each, enough to ride out a slow frame.
    private const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
    private AudioMixer? _mixer;

    public RaylibAudio()
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warn("no audio device: the game runs silent");
            return;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = RL.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
        if (!RL.IsAudioStreamValid(_stream))
        {
            Log.Warn("audio stream could not be opened: the game runs silent");
            RL.CloseAudioDevice();
            return;
        }
        RL.PlayAudioStream(_stream);
        IsReady = true;
    }

    public bool IsReady { get; private set; }

    /// <summary>The stream's own volume, after the mixer.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (IsReady) RL.SetAudioStreamVolume(_stream, _volume);
        }
    }

    private float _volume = 1f;

    public void Attach(AudioMixer mixer)
    {
        if (!IsReady || _mixer == mixer) return;
        if (_mixer is not null) _mixer.DeviceAttached = false;
        _mixer = mixer;
        mixer.DeviceAttached = true;
    }

    /// <summary>Refills whatever buffers the device has played; cheap to call often.</summary>
    public unsafe void Pump()
    {
        if (!IsReady || _mixer is null) return;
        while (RL.IsAudioStreamProcessed(_stream))
        {
            _mixer.Render(_buffer);
            fixed (float* p = _buffer) RL.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!IsReady) return;
        IsReady = false;
        if (_mixer is not null) _mixer.DeviceAttached = false;
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
    }
}
