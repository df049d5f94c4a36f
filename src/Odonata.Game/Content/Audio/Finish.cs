using System.Runtime.CompilerServices;

namespace Odonata.Game.Content.Audio;

/// <summary>The last steps every effect goes through: no offset, no click at either end, one peak level.</summary>
public static class Finish
{
    /// <summary>Every effect peaks here; how loud it sits in the game is its table volume.</summary>
    public const float PeakDb = -2f;

    /// <summary>Extra seconds a loop recipe renders past its length, folded back over its start.</summary>
    public const double LoopOverlap = 0.12;

    /// <summary>Filters out DC, fades both ends with a raised cosine and normalises the peak.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] OneShot(float[] samples, float fadeIn = 0.002f, float fadeOut = 0.012f, float peakDb = PeakDb)
    {
        var dc = new DcBlocker();
        for (var i = 0; i < samples.Length; i++) samples[i] = dc.Next(samples[i]);
        FadeIn(samples, Synth.Frames(fadeIn));
        FadeOut(samples, Synth.Frames(fadeOut));
        Normalise(samples, peakDb);
        return samples;
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="loopFrames"/> from a longer render: the overhang is
    /// cross-faded into the start, the offset is removed,
    /// and the loop is turned to begin at a quiet zero crossing so that starting it does not click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Loop(float[] samples, int loopFrames, float peakDb = PeakDb)
    {
        var overlap = samples.Length - loopFrames;
        if (overlap <= 0) throw new ArgumentException("a loop needs an overhang to cross-fade", nameof(samples));
        overlap = Math.Min(overlap, loopFrames / 2);
        var loop = new float[loopFrames];
        Array.Copy(samples, loop, loopFrames);
        // Unrelated layers (noise) want an equal-power fade, repeating ones (a hum) a straight one:
        // measure how alike the two ends are and keep the sum's power level either way.
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < overlap; i++)
        {
            ab += samples[i] * samples[loopFrames + i];
            aa += samples[i] * samples[i];
            bb += samples[loopFrames + i] * samples[loopFrames + i];
        }
        var rho = aa > 0 && bb > 0 ? (float)Math.Clamp(ab / Math.Sqrt(aa * bb), 0.0, 1.0) : 0f;
        for (var i = 0; i < overlap; i++)
        {
            var t = (i + 0.5f) / overlap;
            var a = t;
            var b = 1f - t;
            var norm = 1f / MathF.Sqrt(a * a + b * b + 2f * rho * a * b);
            loop[i] = (samples[i] * a + samples[loopFrames + i] * b) * norm;
        }
        var mean = 0.0;
        foreach (var s in loop) mean += s;
        mean /= loopFrames;
        for (var i = 0; i < loopFrames; i++) loop[i] -= (float)mean;
        var start = QuietestCrossing(loop);
        var turned = new float[loopFrames];
        Array.Copy(loop, start, turned, 0, loopFrames - start);
        Array.Copy(loop, 0, turned, loopFrames - start, start);
        Normalise(turned, peakDb);
        return turned;
    }

    public static void Normalise(float[] samples, float peakDb)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0f) return;
        var gain = Synth.DbToGain(peakDb) / peak;
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    public static void FadeIn(float[] samples, int frames)
    {
        frames = Math.Min(frames, samples.Length);
        for (var i = 0; i < frames; i++) samples[i] *= RaisedCosine(i / (float)frames);
    }

    public static void FadeOut(float[] samples, int frames)
    {
        frames = Math.Min(frames, samples.Length);
        // The last sample lands on zero exactly.
        for (var i = 0; i < frames; i++) samples[samples.Length - 1 - i] *= RaisedCosine(i / (float)frames);
    }

    private static float RaisedCosine(float t) => 0.5f - 0.5f * MathF.Cos(t * MathF.PI);

    // The sign change whose two samples are closest to zero, wrapping round the end.
    private static int QuietestCrossing(float[] loop)
    {
        var best = 0;
        var bestSize = float.MaxValue;
        for (var i = 0; i < loop.Length; i++)
        {
            var prev = loop[i == 0 ? loop.Length - 1 : i - 1];
            var cur = loop[i];
            if (prev < 0f == cur < 0f) continue;
            var size = MathF.Max(MathF.Abs(prev), MathF.Abs(cur));
            if (size < bestSize)
            {
                bestSize = size;
                best = i;
            }
        }
        return best;
    }
}
