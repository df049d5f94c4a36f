/*
 * Exercises sound from both ends: sources playing inside a test engine, and a mixer rendered
 * straight into a buffer. The source tests start clips built by Tone and watch IsPlaying or the
 * voice count. The rendering tests call Render themselves and judge the interleaved stereo samples
 * for loudness, stream end, limits and 16-bit accuracy.
 */
using Odonata.Engine;
using Odonata.Engine.Audio;

namespace Odonata.Engine.Tests.Audio;

public class AudioTests
{
    private static AudioClip Tone(double seconds, float amplitude = 0.5f, int rate = 22050)
    {
        // The cast drops a partial last sample; half a second at 22050 Hz gives 11025.
        var n = (int)(seconds * rate);
        var s = new float[n];
        for (var i = 0; i < n; i++) s[i] = amplitude * MathF.Sin(i * 2f * MathF.PI * 440f / rate);
        return AudioClip.FromSamples("tone", s, rate);
    }

    private static AudioSource Source(TestEngine t, AudioClip clip)
    {
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        src.Clip = clip;
        return src;
    }

    /// <summary>
    /// The 0.5 s tone lasts 0.5 / pitch seconds, so 1 s at pitch 0.5. The times checked for
    /// unlooped clips lie at least 0.05 s from the end, so frame rounding cannot flip the result.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.45, true)]
    [InlineData(1f, false, 0.55, false)]
    [InlineData(2f, false, 0.3, false)] // double pitch: over in a quarter second
    [InlineData(0.5f, false, 0.9, true)]
    [InlineData(1f, true, 3.0, true)] // a loop never ends by itself
    public void Without_a_device_a_clip_plays_for_its_length_at_its_pitch(float pitch, bool loop, double after, bool stillPlaying)
    {
        using var t = new TestEngine();
        var src = Source(t, Tone(0.5));
        src.Pitch = pitch;
        src.Loop = loop;
        src.Play();
        Assert.True(src.IsPlaying);
        t.RunFor(after);
        Assert.Equal(stillPlaying, src.IsPlaying);
    }

    [Fact]
    public void Sound_runs_on_real_time_while_the_game_clock_is_stopped()
    {
        using var t = new TestEngine();
        var src = Source(t, Tone(0.2));
        // No game time passes at scale zero, so only real time can end the 0.2 s tone within the
        // 30 frames.
        t.Engine.Clock.TimeScale = 0f;
        src.Play();
        t.RunFrames(30);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_stop_replaces_nothing_but_ends_all()
    {
        using var t = new TestEngine();
        var clip = Tone(0.5);
        var src = Source(t, clip);
        var mixer = t.Engine.GetSystem<AudioSystem>().Mixer;
        src.PlayOneShot(clip);
        src.PlayOneShot(clip);
        src.Play();
        Assert.Equal(3, mixer.VoiceCount);
        src.Stop();
        Assert.Equal(0, mixer.VoiceCount);
        src.Play();
        src.Play(); // a second Play restarts, it does not stack
        Assert.Equal(1, mixer.VoiceCount);
        // Deactivating the object must end its voice just as Stop does.
        src.GameObject.SetActive(false);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Master_volume_and_source_volume_scale_the_mixed_output()
    {
        using var t = new TestEngine();
        var mixer = t.Engine.GetSystem<AudioSystem>().Mixer;
        // The clip has the mixer's own rate, so resampling cannot alter the peak.
        var src = Source(t, Tone(1.0, amplitude: 0.8f, rate: AudioMixer.OutputRate));
        var buffer = new float[2048];

        // Each measurement restarts the tone, so all four hear the same opening stretch and differ
        // only in volume. The two volumes multiply: 0.5 x 0.5 leaves a quarter of the peak.
        float PeakAfterRestart()
        {
            src.Play();
            mixer.Render(buffer);
            return buffer.Max(MathF.Abs);
        }

        var full = PeakAfterRestart();
        Assert.InRange(full, 0.7f, 0.81f);
        AudioListener.Volume = 0.5f;
        Assert.InRange(PeakAfterRestart(), full * 0.5f - 0.01f, full * 0.5f + 0.01f);
        src.Volume = 0.5f;
        Assert.InRange(PeakAfterRestart(), full * 0.25f - 0.01f, full * 0.25f + 0.01f);
        AudioListener.Volume = 0f;
        Assert.Equal(0f, PeakAfterRestart());
    }

    /// <summary>
    /// Hands out a constant 0.25 until Limit samples have gone. The last read may be short, and
    /// later ones return 0, which ends the stream.
    /// </summary>
    private sealed class Counter : IAudioStreamReader
    {
        public int Produced;
        public int Limit = int.MaxValue;
        public int Read(Span<float> interleaved)
        {
            var n = Math.Min(interleaved.Length, Limit - Produced);
            for (var i = 0; i < n; i++) interleaved[i] = 0.25f;
            Produced += n;
            return n;
        }
    }

    [Fact]
    public void A_stream_clip_is_read_while_it_plays_and_ends_when_the_reader_does()
    {
        using var t = new TestEngine();
        var mixer = t.Engine.GetSystem<AudioSystem>().Mixer;
        mixer.DeviceAttached = true;
        var reader = new Counter { Limit = AudioMixer.OutputRate / 10 };
        // The stated length is infinite, so it is the reader running dry that must end the clip.
        var clip = AudioClip.FromStream("music", AudioMixer.OutputRate, 1, double.PositiveInfinity, () => reader);
        var src = Source(t, clip);
        src.Play();
        var buffer = new float[2 * 1024];
        mixer.Render(buffer);
        Assert.All(buffer, s => Assert.Equal(0.25f, s, 3));
        // With the first render this makes 11 x 1024 = 11264 stereo frames, past the tenth of a
        // second the reader holds.
        for (var i = 0; i < 10; i++) mixer.Render(buffer);
        Assert.False(src.IsPlaying);
        Assert.Equal(reader.Limit, reader.Produced);
    }

    [Fact]
    public void Many_loud_voices_stay_inside_full_scale()
    {
        var mixer = new AudioMixer();
        var clip = AudioClip.FromSamples("loud", Enumerable.Repeat(0.9f, 4410).ToArray(), AudioMixer.OutputRate);
        // Twenty voices at 0.9 sum to 18, so the mixer has to hold its output back.
        for (var i = 0; i < 20; i++) mixer.Start(clip, 1f, 1f, false);
        var buffer = new float[512];
        mixer.Render(buffer);
        Assert.All(buffer, s => Assert.InRange(s, -1f, 1f));
    }

    public static TheoryData<int, float, bool, float> Pcm16Cases => new()
    {
        // channels, pitch, loop, amplitude (above 1: left for the mixer's ceiling, not clipped here)
        { 1, 1f, false, 0.5f },
        { 1, 0.73f, true, 1.7f },
        { 2, 1.31f, true, 0.02f },
        { 2, 1f, false, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Pcm16Cases))]
    public void A_clip_kept_in_16_bits_mixes_as_its_floats_do(int channels, float pitch, bool loop, float amplitude)
    {
        var rate = 22050;
        var floats = new float[rate / 10 * channels];
        // In stereo the second channel is shifted in phase, so swapped sides would show.
        for (var i = 0; i < floats.Length; i++) floats[i] = amplitude * MathF.Sin(i * 0.05f + (i % channels) * 1.3f);
        var pcm = AudioClip.Pcm16From("pcm", floats, rate, channels);
        Assert.Equal(floats.Length, pcm.Pcm16.Length);
        Assert.Equal(AudioClip.FromSamples("f", floats, rate, channels).Frames, pcm.Frames);
        Assert.InRange(pcm.Peak(), amplitude * 0.999f, amplitude * 1.001f);

        float[] Mix(AudioClip clip)
        {
            var mixer = new AudioMixer();
            mixer.Start(clip, 0.8f, pitch, loop);
            // Past the clip's end, so the loop's seam (or the end) is in it; stays under the ceiling.
            var buffer = new float[AudioMixer.OutputRate / 4 * 2];
            mixer.Render(buffer);
            return buffer;
        }

        var expected = Mix(AudioClip.FromSamples("f", floats, rate, channels));
        var actual = Mix(pcm);
        // A step is the clip's own amplitude over 32767. At 0.02 that is about 0.0000006, so
        // samples stored against full scale instead would miss the tolerance.
        var step = amplitude / short.MaxValue;
        for (var i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= 2 * step + 1e-6f, $"sample {i}: {actual[i]} against {expected[i]}");
        // The clip lasts at most 0.1 / 0.73 = 0.14 s of the quarter second, so the last sample
        // sounds only if it loops.
        Assert.Equal(loop, actual[^1] != 0f);
    }

    [Fact]
    public void A_silent_clip_in_16_bits_stays_silent_and_a_bad_sample_is_refused()
    {
        // A zero peak is the edge case for scaling by the peak: it must give zeros, not NaN.
        var silent = AudioClip.Pcm16From("quiet", new float[100], 22050);
        Assert.Equal(0f, silent.Peak());
        Assert.All(silent.ToFloats(), s => Assert.Equal(0f, s));
        Assert.Throws<ArgumentException>(() => AudioClip.Pcm16From("nan", [0.1f, float.NaN], 22050));
        // Three samples cannot be shared out between two channels.
        Assert.Throws<ArgumentException>(() => AudioClip.Pcm16From("odd", [0.1f, 0.2f, 0.3f], 22050, channels: 2));
    }
}
