namespace Odonata.Engine.Audio;

/// <summary>Reads a stream clip's samples on demand (a music sequencer, say); one reader per playing voice.</summary>
public interface IAudioStreamReader
{
    /// <summary>Fills <paramref name="interleaved"/> with up to its length in samples; returns frames written (0 = the end).</summary>
    int Read(Span<float> interleaved);
}

/// <summary>
/// Sound in memory as 32-bit float PCM or as 16-bit PCM with a scale (interleaved when stereo), or
/// a stream that produces its samples while it plays, so long music costs nothing at start-up.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _samples;
    private readonly short[]? _pcm16;
    private readonly Func<IAudioStreamReader>? _openStream;

    private AudioClip(string name, int sampleRate, int channels, float[]? samples, short[]? pcm16, float scale, Func<IAudioStreamReader>? open, double streamLength)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo");
        var count = samples?.Length ?? pcm16?.Length;
        if (count is { } c && c % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(channels));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
        _pcm16 = pcm16;
        Pcm16Scale = scale;
        _openStream = open;
        Frames = count is { } n ? n / channels : (long)(streamLength * sampleRate);
        Length = count is null ? streamLength : (double)Frames / sampleRate;
    }

    public static AudioClip FromSamples(string name, float[] interleaved, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        return new AudioClip(name, sampleRate, channels, interleaved, null, 0f, null, 0);
    }

    /// <summary>16-bit samples, each worth <paramref name="scale"/> times its value: half the memory of floats.</summary>
    public static AudioClip FromPcm16(string name, short[] interleaved, float scale, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (!float.IsFinite(scale) || scale < 0f) throw new ArgumentOutOfRangeException(nameof(scale), "a scale is finite and not negative");
        return new AudioClip(name, sampleRate, channels, null, interleaved, scale, null, 0);
    }

    /// <summary>
    /// <paramref name="interleaved"/> kept as 16-bit samples scaled to its own peak, so a quiet clip
    /// keeps its resolution and a loud one (above 1, left to the mixer's ceiling) is not clipped.
    /// </summary>
    public static AudioClip Pcm16From(string name, ReadOnlySpan<float> interleaved, int sampleRate, int channels = 1)
    {
        var peak = 0f;
        foreach (var s in interleaved)
        {
            if (!float.IsFinite(s)) throw new ArgumentException($"{name} holds a sample that is not a number", nameof(interleaved));
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        var scale = peak > 0f ? peak / short.MaxValue : 0f;
        var pcm = GC.AllocateUninitializedArray<short>(interleaved.Length);
        var inverse = peak > 0f ? short.MaxValue / peak : 0f;
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(interleaved[i] * inverse), -short.MaxValue, short.MaxValue);
        return FromPcm16(name, pcm, scale, sampleRate, channels);
    }

    /// <summary>A clip whose samples come from a fresh reader each time it plays; <paramref name="length"/> may be infinite.</summary>
    public static AudioClip FromStream(string name, int sampleRate, int channels, double length, Func<IAudioStreamReader> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        return new AudioClip(name, sampleRate, channels, null, null, 0f, open, length);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public long Frames { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public double Length { get; }

    public bool IsStream => _samples is null && _pcm16 is null;

    /// <summary>The float samples of a clip made from floats; empty for a 16-bit clip or a stream.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The 16-bit samples of a clip kept so (each worth <see cref="Pcm16Scale"/>); empty otherwise.</summary>
    public ReadOnlySpan<short> Pcm16 => _pcm16;

    public float Pcm16Scale { get; }

    /// <summary>The clip's samples as floats, whichever way they are kept (a copy; empty for a stream).</summary>
    public float[] ToFloats()
    {
        if (_samples is not null) return _samples.ToArray();
        if (_pcm16 is null) return [];
        var floats = new float[_pcm16.Length];
        for (var i = 0; i < floats.Length; i++) floats[i] = _pcm16[i] * Pcm16Scale;
        return floats;
    }

    internal IAudioStreamReader OpenStream() => _openStream!();

    /// <summary>Peak absolute sample value: a quick check that a clip is not silent.</summary>
    public float Peak()
    {
        if (_pcm16 is not null)
        {
            var top = 0;
            foreach (var s in _pcm16) top = Math.Max(top, Math.Abs((int)s));
            return top * Pcm16Scale;
        }
        if (_samples is null) return float.NaN;
        var peak = 0f;
        foreach (var s in _samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
