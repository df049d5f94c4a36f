namespace Odonata.Engine.Audio;

/// <summary>Reads a stream clip's samples on demand (a music sequencer, say); one reader per playing voice.</summary>
public interface IAudioStreamReader
{
    /// <summary>Fills <paramref name="interleaved"/> with up to its length in samples; returns frames written (0 = the end).</summary>
    int Read(Span<float> interleaved);
}

/// <summary>
/// Sound in memory as 32-bit float PCM (interleaved when stereo), or a stream that produces its
/// samples while it plays, so long music costs nothing at start-up.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _samples;
    private readonly Func<IAudioStreamReader>? _openStream;

    private AudioClip(string name, int sampleRate, int channels, float[]? samples, Func<IAudioStreamReader>? open, double streamLength)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
        _openStream = open;
        Frames = samples is null ? (long)(streamLength * sampleRate) : samples.Length / channels;
        Length = samples is null ? streamLength : (double)Frames / sampleRate;
    }

    public static AudioClip FromSamples(string name, float[] interleaved, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (interleaved.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(interleaved));
        return new AudioClip(name, sampleRate, channels, interleaved, null, 0);
    }

    /// <summary>A clip whose samples come from a fresh reader each time it plays; <paramref name="length"/> may be infinite.</summary>
    public static AudioClip FromStream(string name, int sampleRate, int channels, double length, Func<IAudioStreamReader> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        return new AudioClip(name, sampleRate, channels, null, open, length);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public long Frames { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public double Length { get; }

    public bool IsStream => _samples is null;

    public ReadOnlySpan<float> Samples => _samples;

    internal IAudioStreamReader OpenStream() => _openStream!();

    /// <summary>Peak absolute sample value: a quick check that a clip is not silent.</summary>
    public float Peak()
    {
        if (_samples is null) return float.NaN;
        var peak = 0f;
        foreach (var s in _samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
