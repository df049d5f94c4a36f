using System.Runtime.CompilerServices;

namespace Odonata.Game.Content.Audio;

/// <summary>The synthesiser's rate and the small conversions every recipe uses.</summary>
public static class Synth
{
    public const int SampleRate = 44100;
    public const float InvRate = 1f / SampleRate;
    public const float Tau = MathF.PI * 2f;

    public static int Frames(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static float Seconds(int frames) => frames * InvRate;

    /// <summary>Equal temperament, A4 = MIDI 69 = 440 Hz.</summary>
    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    public static float GainToDb(float gain) => 20f * MathF.Log10(MathF.Max(gain, 1e-12f));

    /// <summary>Frequency ratio of an interval in cents (100 to the semitone).</summary>
    public static float Cents(float cents) => MathF.Exp(cents * (0.6931472f / 1200f));

    /// <summary>sin(2π·turns) for turns in [0, 1), by a folded odd polynomial: within 4e-6 and several times cheaper than MathF.Sin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SinTurns(float turns)
    {
        var x = turns < 0.25f ? turns : turns < 0.75f ? 0.5f - turns : turns - 1f;
        var y = x * Tau;
        var y2 = y * y;
        return y * (1f + y2 * (-1f / 6f + y2 * (1f / 120f + y2 * (-1f / 5040f + y2 * (1f / 362880f)))));
    }

    /// <summary>Sine of any angle in radians, through <see cref="SinTurns"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float radians)
    {
        var t = radians * (1f / Tau);
        return SinTurns(t - MathF.Floor(t));
    }

    /// <summary>tan(x) for x in [0, 1.45] by a [5/4] Padé approximant: what a filter needs from its cutoff, cheaply.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float TanPade(float x)
    {
        var x2 = x * x;
        return x * (945f - 105f * x2 + x2 * x2) / (945f - 420f * x2 + 15f * x2 * x2);
    }

    /// <summary>Flushes values too small to hear to zero before they become slow denormals.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Flush(float x) => x + 1e-20f - 1e-20f;

    /// <summary>Fills a buffer of <paramref name="seconds"/> by calling <paramref name="sample"/> with each index.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(double seconds, Func<int, float> sample)
    {
        var buffer = new float[Frames(seconds)];
        for (var i = 0; i < buffer.Length; i++) buffer[i] = sample(i);
        return buffer;
    }

    /// <summary>Adds <paramref name="sample"/> into <paramref name="buffer"/> from <paramref name="startSeconds"/> on, for layered sounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(float[] buffer, double startSeconds, double seconds, Func<int, float> sample)
    {
        var start = Frames(startSeconds);
        var end = Math.Min(buffer.Length, start + Frames(seconds));
        for (var i = start; i < end; i++) buffer[i] += sample(i - start);
    }
}
