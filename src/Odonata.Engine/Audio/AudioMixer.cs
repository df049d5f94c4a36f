/*
 * Keeps a list of playing voices and turns them into stereo output on request. Start hands back an
 * id, and Set, Stop, IsPlaying and PositionSeconds look the voice up by it, so an id whose voice
 * has ended simply matches nothing. Positions move in two ways: Render mixes and steps each voice
 * through MixVoice, while Advance only does the arithmetic. Both drop finished voices through
 * Release, which returns them to a pool that Start draws from. One lock guards the voice list, the
 * pool and the shared decoding buffer, and the private helpers that touch them rely on the caller
 * holding it.
 */
using System.Numerics;

namespace Odonata.Engine.Audio;

/// <summary>
/// Our own software mixer: every playing sound is a voice with a clip, a position, a pitch and a
/// volume. A device pulls stereo frames from it; without one (headless, or no sound card) voices
/// simply advance with real time, so "is it still playing" answers the same everywhere.
/// </summary>
public sealed class AudioMixer
{
    public const int OutputRate = 44100;

    private readonly object _gate = new();
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _free = new();
    /// <summary>
    /// Shared by all stream voices, which works because Refill only runs under the lock and copies
    /// the result into the voice's own window before returning.
    /// </summary>
    private float[] _streamScratch = new float[4096];
    private int _nextId;
    private float _masterVolume = 1f;

    /// <summary>True while a real device pulls samples; otherwise voices advance by frame time.</summary>
    public bool DeviceAttached { get; set; }

    public float MasterVolume
    {
        get => _masterVolume;
        // A value that is not finite becomes full volume, since Math.Clamp would let NaN through
        // and spoil every mixed sample.
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public int VoiceCount
    {
        get
        {
            lock (_gate) return _voices.Count;
        }
    }

    internal sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public IAudioStreamReader? Stream;
        public double Position; // in clip frames
        public float Pitch;
        public float Volume;
        public bool Loop;
        public bool Paused;
        public bool Ended;
        // Stream voices keep a small window of decoded frames for interpolation.
        public float[]? Window;
        public int WindowFrames;
        public long WindowStart;
    }

    internal int Start(AudioClip clip, float volume, float pitch, bool loop, double startSeconds = 0)
    {
        lock (_gate)
        {
            var v = _free.Count > 0 ? _free.Pop() : new Voice();
            // Counting up before use makes the first id 1, which leaves 0 for released voices.
            v.Id = ++_nextId;
            v.Clip = clip;
            v.Volume = volume;
            v.Pitch = pitch;
            v.Loop = loop;
            v.Paused = false;
            v.Ended = false;
            v.Position = Math.Max(0, startSeconds) * clip.SampleRate;
            v.Stream = clip.IsStream ? clip.OpenStream() : null;
            // An empty window makes leftovers from the pooled voice's previous stream unreachable
            // and forces a Refill before the first frame is read.
            v.WindowFrames = 0;
            v.WindowStart = 0;
            _voices.Add(v);
            return v.Id;
        }
    }

    internal void Stop(int id)
    {
        lock (_gate)
        {
            var i = IndexOf(id);
            if (i >= 0) Release(i);
        }
    }

    internal void Set(int id, float volume, float pitch, bool loop, bool paused)
    {
        lock (_gate)
        {
            var i = IndexOf(id);
            if (i < 0) return;
            var v = _voices[i];
            v.Volume = volume;
            v.Pitch = pitch;
            v.Loop = loop;
            v.Paused = paused;
        }
    }

    internal bool IsPlaying(int id)
    {
        lock (_gate) return IndexOf(id) >= 0;
    }

    internal double PositionSeconds(int id)
    {
        lock (_gate)
        {
            var i = IndexOf(id);
            return i < 0 ? 0 : _voices[i].Position / _voices[i].Clip.SampleRate;
        }
    }

    public void StopAll()
    {
        lock (_gate)
            while (_voices.Count > 0) Release(_voices.Count - 1);
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == id) return i;
        return -1;
    }

    /// <summary>
    /// Clears the clip and reader so the pool does not keep them alive. The caller must hold the
    /// lock, and later voices shift down one index, which is why loops that release while iterating
    /// run backwards.
    /// </summary>
    private void Release(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        v.Stream = null;
        v.Clip = null!;
        v.Id = 0;
        _free.Push(v);
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> of real time without making sound.</summary>
    public void Advance(double seconds)
    {
        if (seconds <= 0) return;
        lock (_gate)
        {
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (v.Paused) continue;
                v.Position += seconds * v.Pitch * v.Clip.SampleRate;
                // Length is tested too because an endless stream has no usable frame count to
                // compare with.
                if (v.Position < v.Clip.Frames || double.IsInfinity(v.Clip.Length)) continue;
                // The remainder keeps the overshoot: position 110 in a 100-frame clip resumes at
                // 10. An empty clip is released even when looping, as a remainder by zero would
                // give NaN.
                if (v.Loop && v.Clip.Frames > 0) v.Position %= v.Clip.Frames;
                else Release(i);
            }
        }
    }

    /// <summary>Mixes interleaved stereo frames at <see cref="OutputRate"/> into <paramref name="stereo"/> (overwritten).</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        lock (_gate)
        {
            var master = _masterVolume;
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (v.Paused) continue;
                if (MixVoice(v, stereo, frames, master * v.Volume)) Release(i);
            }
        }
        // Works only on the caller's buffer, so the lock is already released.
        for (var i = 0; i < stereo.Length; i++)
        {
            // Soft ceiling: many overlapping blasts must not wrap or crackle.
            var s = stereo[i];
            stereo[i] = s > 1f || s < -1f ? MathF.Tanh(s) : s;
        }
    }

    /// <summary>Returns true when the voice has ended.</summary>
    private bool MixVoice(Voice v, Span<float> outp, int frames, float gain)
    {
        var clip = v.Clip;
        // Clip frames to move per output frame: a 22050 Hz clip at pitch 1 gives 0.5, so each
        // source frame spans two output frames.
        var step = v.Pitch * clip.SampleRate / (double)OutputRate;
        // At zero or negative pitch the voice adds nothing, holds its position and stays in the
        // list.
        if (step <= 0) return false;
        if (v.Stream is not null) return MixStream(v, outp, frames, gain, step);
        var total = clip.Frames;
        if (total == 0) return true;
        return clip.Pcm16.Length > 0
            ? MixSamples(v, clip.Pcm16, outp, frames, gain * clip.Pcm16Scale, step)
            : MixSamples(v, clip.Samples, outp, frames, gain, step);
    }

    /// <summary>
    /// One voice's stored samples, float or 16-bit (<paramref name="gain"/> then carries their
    /// scale), resampled linearly into the output: each kind gets its own compiled copy.
    /// </summary>
    private static bool MixSamples<T>(Voice v, ReadOnlySpan<T> data, Span<float> outp, int frames, float gain, double step)
        where T : unmanaged, INumberBase<T>
    {
        var clip = v.Clip;
        var total = clip.Frames;
        var pos = v.Position;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= total)
            {
                if (!v.Loop)
                {
                    v.Position = pos;
                    return true;
                }
                pos %= total;
            }
            var i0 = (long)pos;
            var frac = (float)(pos - i0);
            // The frame to blend towards. In a 4-frame clip at position 3.5, i0 is 3 and i1 is 0
            // when looping, which joins the seam, or 3 again otherwise, which avoids reading past
            // the end.
            var i1 = i0 + 1 < total ? i0 + 1 : v.Loop ? 0 : i0;
            float l, r;
            if (clip.Channels == 1)
            {
                var a = float.CreateTruncating(data[(int)i0]);
                l = r = a + (float.CreateTruncating(data[(int)i1]) - a) * frac;
            }
            else
            {
                var a = (int)i0 * 2;
                var b = (int)i1 * 2;
                var al = float.CreateTruncating(data[a]);
                var ar = float.CreateTruncating(data[a + 1]);
                l = al + (float.CreateTruncating(data[b]) - al) * frac;
                r = ar + (float.CreateTruncating(data[b + 1]) - ar) * frac;
            }
            outp[f * 2] += l * gain;
            outp[f * 2 + 1] += r * gain;
            pos += step;
        }
        v.Position = pos;
        return false;
    }

    /// <summary>
    /// Returns true once the reader has no more frames. A start position beyond the first window is
    /// reached by decoding and discarding windows until it is covered.
    /// </summary>
    private bool MixStream(Voice v, Span<float> outp, int frames, float gain, double step)
    {
        var channels = v.Clip.Channels;
        v.Window ??= new float[8192];
        for (var f = 0; f < frames; f++)
        {
            var i0 = (long)v.Position;
            // Keep frames i0 and i0 + 1 inside the decoded window.
            while (i0 + 1 >= v.WindowStart + v.WindowFrames)
            {
                if (!Refill(v)) return true;
            }
            var frac = (float)(v.Position - i0);
            var a = (int)(i0 - v.WindowStart) * channels;
            var b = a + channels;
            float l, r;
            if (channels == 1)
            {
                l = r = v.Window[a] + (v.Window[b] - v.Window[a]) * frac;
            }
            else
            {
                l = v.Window[a] + (v.Window[b] - v.Window[a]) * frac;
                r = v.Window[a + 1] + (v.Window[b + 1] - v.Window[a + 1]) * frac;
            }
            outp[f * 2] += l * gain;
            outp[f * 2 + 1] += r * gain;
            v.Position += step;
        }
        return false;
    }

    private bool Refill(Voice v)
    {
        var channels = v.Clip.Channels;
        var window = v.Window!;
        // Keep the last frame for interpolation across the seam.
        var keep = v.WindowFrames > 0 ? 1 : 0;
        // Must happen before WindowFrames changes, as it locates the last frame by the old count.
        if (keep == 1) Array.Copy(window, (v.WindowFrames - 1) * channels, window, 0, channels);
        var capacity = window.Length / channels - keep;
        if (_streamScratch.Length < capacity * channels) _streamScratch = new float[capacity * channels];
        var read = v.Stream!.Read(_streamScratch.AsSpan(0, capacity * channels));
        if (read <= 0) return false;
        Array.Copy(_streamScratch, 0, window, keep * channels, read * channels);
        // The window now begins at the kept frame. After a first mono fill of 8192 frames the
        // start moves from 0 to 8191, so frame 8191 sits at index 0 and 8192 follows it.
        v.WindowStart += v.WindowFrames - keep;
        v.WindowFrames = read + keep;
        return true;
    }
}
