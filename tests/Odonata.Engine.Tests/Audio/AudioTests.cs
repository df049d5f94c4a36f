using Odonata.Engine;
using Odonata.Engine.Audio;

namespace Odonata.Engine.Tests.Audio;

public class AudioTests
{
    private static AudioClip Tone(double seconds, float amplitude = 0.5f, int rate = 22050)
    {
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
        src.GameObject.SetActive(false);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void Master_volume_and_source_volume_scale_the_mixed_output()
    {
        using var t = new TestEngine();
        var mixer = t.Engine.GetSystem<AudioSystem>().Mixer;
        var src = Source(t, Tone(1.0, amplitude: 0.8f, rate: AudioMixer.OutputRate));
        var buffer = new float[2048];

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
        var clip = AudioClip.FromStream("music", AudioMixer.OutputRate, 1, double.PositiveInfinity, () => reader);
        var src = Source(t, clip);
        src.Play();
        var buffer = new float[2 * 1024];
        mixer.Render(buffer);
        Assert.All(buffer, s => Assert.Equal(0.25f, s, 3));
        for (var i = 0; i < 10; i++) mixer.Render(buffer);
        Assert.False(src.IsPlaying);
        Assert.Equal(reader.Limit, reader.Produced);
    }

    [Fact]
    public void Many_loud_voices_stay_inside_full_scale()
    {
        var mixer = new AudioMixer();
        var clip = AudioClip.FromSamples("loud", Enumerable.Repeat(0.9f, 4410).ToArray(), AudioMixer.OutputRate);
        for (var i = 0; i < 20; i++) mixer.Start(clip, 1f, 1f, false);
        var buffer = new float[512];
        mixer.Render(buffer);
        Assert.All(buffer, s => Assert.InRange(s, -1f, 1f));
    }
}
