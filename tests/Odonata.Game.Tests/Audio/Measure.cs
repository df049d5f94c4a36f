/*
 * Turns samples into numbers that tests can set limits on. Peak, Rms and Mean take any run of
 * samples, interleaved or not, while SortedJumps needs a single channel, such as Channel gives,
 * for its steps to be between neighbours in time. For spectra, Power windows the samples and runs
 * Fft on them in place, and BandPower averages the bins Power returns.
 */
namespace Odonata.Game.Tests.Audio;

/// <summary>Level, offset and spectrum measurements for judging sound by numbers.</summary>
internal static class Measure
{
    public static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        // An empty span counts as silence, where the division below would give NaN.
        if (s.Length == 0) return 0;
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return Math.Sqrt(sum / s.Length);
    }

    public static double Mean(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x;
        return s.Length == 0 ? 0 : sum / s.Length;
    }

    /// <summary>
    /// The floor of 1e-12 makes silence -240 dB instead of minus infinity. A gain of 0.5 gives
    /// about -6.
    /// </summary>
    public static double Db(double gain) => 20 * Math.Log10(Math.Max(gain, 1e-12));

    /// <summary>One channel of interleaved frames.</summary>
    public static float[] Channel(ReadOnlySpan<float> interleaved, int channel, int channels = 2)
    {
        // Integer division drops an incomplete frame at the end.
        var o = new float[interleaved.Length / channels];
        for (var i = 0; i < o.Length; i++) o[i] = interleaved[i * channels + channel];
        return o;
    }

    /// <summary>Absolute sample-to-sample steps, sorted, for "is this jump unusual here" questions.</summary>
    public static float[] SortedJumps(ReadOnlySpan<float> s)
    {
        // Zero or one sample has no steps and gives an empty array.
        var d = new float[Math.Max(s.Length - 1, 0)];
        for (var i = 1; i < s.Length; i++) d[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(d);
        return d;
    }

    /// <summary>Power spectrum (Blackman-Harris window) of the first power-of-two samples.</summary>
    public static double[] Power(ReadOnlySpan<float> s, int n)
    {
        // Here n must be a power of two for Fft, and s must hold at least n samples.
        var re = new double[n];
        var im = new double[n];
        for (var i = 0; i < n; i++)
        {
            var t = 2 * Math.PI * i / (n - 1);
            // The weights fall to 0.00006 at both ends, which keeps the cut edges from smearing
            // over the spectrum. The loss of level is not made up for, so powers compare only with
            // each other.
            var w = 0.35875 - 0.48829 * Math.Cos(t) + 0.14128 * Math.Cos(2 * t) - 0.01168 * Math.Cos(3 * t);
            re[i] = s[i] * w;
        }
        Fft(re, im);
        // For real input the upper half mirrors the lower, so only the bins below half the sample
        // rate are kept.
        var p = new double[n / 2];
        for (var i = 0; i < p.Length; i++) p[i] = re[i] * re[i] + im[i] * im[i];
        return p;
    }

    /// <summary>Mean power per bin between two frequencies.</summary>
    public static double BandPower(double[] power, double sampleRate, double lo, double hi)
    {
        var n = power.Length * 2;
        // Bins are sampleRate / n apart, and only those inside the band count. With n = 2048 at
        // 48000 Hz, 100 to 200 Hz covers bins 5 to 8. The upper limit must stay below half the
        // sample rate, or the loop runs past the array.
        var a = (int)Math.Ceiling(lo * n / sampleRate);
        var b = (int)Math.Floor(hi * n / sampleRate);
        double sum = 0;
        for (var i = a; i <= b; i++) sum += power[i];
        // A band that falls between two bins has none to sum and gives 0.
        return sum / Math.Max(b - a + 1, 1);
    }

    /// <summary>
    /// Radix-2 transform in place: it overwrites both arrays, which must have the same power-of-two
    /// length.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        // Sorts the input into bit-reversed order, with j as the mirror of i: for n = 8, index 1
        // pairs with 4 and 3 with 6.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            // Each pair comes up twice, so swapping only when i is smaller keeps the second visit
            // from undoing the first.
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Joins neighbouring transforms of half the length into ones of length len, doubling until
        // one spans the array.
        for (var len = 2; len <= n; len <<= 1)
        {
            var ang = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
            {
                for (var k = 0; k < len / 2; k++)
                {
                    var wr = Math.Cos(ang * k);
                    var wi = Math.Sin(ang * k);
                    var ur = re[i + k];
                    var ui = im[i + k];
                    var vr = re[i + k + len / 2] * wr - im[i + k + len / 2] * wi;
                    var vi = re[i + k + len / 2] * wi + im[i + k + len / 2] * wr;
                    re[i + k] = ur + vr;
                    im[i + k] = ui + vi;
                    re[i + k + len / 2] = ur - vr;
                    im[i + k + len / 2] = ui - vi;
                }
            }
        }
    }
}
