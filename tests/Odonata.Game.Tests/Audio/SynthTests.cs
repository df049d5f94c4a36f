/*
 * Tests the synthesis parts on their own, from oscillators, noise and filters to envelopes,
 * shaping and echo, without the library or the engine. The generators and filters carry state and
 * give one sample per call, so the tests fill buffers by calling them in order and then measure
 * the result. Spectra show aliasing, sidebands and noise slopes, RMS ratios give filter gains, and
 * envelopes are read at chosen sample positions. Times go through Synth.Frames and
 * Synth.SampleRate, which keeps the checks tied to the synth's own rate.
 */
using Odonata.Game.Content.Audio;

namespace Odonata.Game.Tests.Audio;

public class OscillatorTests
{
    private const int N = 8192;
    /// <summary>
    /// High enough that few harmonics fit below Nyquist, and uneven, so that folded harmonics land
    /// between the true ones instead of hiding on them.
    /// </summary>
    private const float HighNote = 3520.7f;

    // Share of power that is not on a true harmonic below Nyquist: what aliasing adds.
    private static double AliasDb(Func<float> next)
    {
        // The extra 1000 samples are skipped before measuring, so the start-up of a wave does not
        // count as aliasing.
        var s = new float[N + 1000];
        for (var i = 0; i < s.Length; i++) s[i] = next();
        var p = Measure.Power(s.AsSpan(1000), N);
        var harmonic = new bool[p.Length];
        for (var k = 1; k * HighNote < Synth.SampleRate / 2.0; k++)
        {
            // Turns a frequency into a spectrum bin: at 48,000 Hz the first harmonic would fall in
            // bin 601. Five bins either side are also counted as harmonic, because a tone between
            // bins spreads.
            var bin = (int)Math.Round(k * HighNote * N / Synth.SampleRate);
            for (var b = Math.Max(bin - 5, 0); b <= Math.Min(bin + 5, p.Length - 1); b++) harmonic[b] = true;
        }
        double on = 0, off = 0;
        // Starts at bin 5 to leave out any constant offset and its spread.
        for (var b = 5; b < p.Length; b++)
            if (harmonic[b]) on += p[b];
            else off += p[b];
        // The square root turns a ratio of powers into one of amplitudes, which is what Db is
        // given elsewhere.
        return Measure.Db(Math.Sqrt(off / on));
    }

    /// <summary>
    /// Wraps a phase into 0 up to 1, also for negative input: -0.25 gives 0.75.
    /// </summary>
    private static float Frac(float x) => x - MathF.Floor(x);

    public static TheoryData<string> Waves => new() { "saw", "square", "triangle" };

    [Theory]
    [MemberData(nameof(Waves))]
    public void Band_limited_waves_alias_far_less_than_naive_ones_on_a_high_note(string wave)
    {
        var osc = new Osc();
        var phase = 0f;
        Func<float> smooth = wave switch
        {
            "saw" => () => osc.Saw(HighNote),
            "square" => () => osc.Square(HighNote),
            _ => () => osc.Triangle(HighNote),
        };
        // Textbook shapes computed straight from the phase, with no smoothing at the corners. The
        // triangle climbs from -1 at phase 0 to 1 at 0.5 and falls back.
        Func<float> naive = () =>
        {
            var p = phase;
            phase = Frac(phase + HighNote / Synth.SampleRate);
            return wave switch
            {
                "saw" => 2 * p - 1,
                "square" => p < 0.5f ? 1 : -1,
                _ => p < 0.5f ? 4 * p - 1 : 3 - 4 * p,
            };
        };
        var smoothDb = AliasDb(smooth);
        var naiveDb = AliasDb(naive);
        // Two limits: at least 12 dB below the naive wave, a quarter of its amplitude, and below
        // -24 dB in its own right.
        Assert.True(smoothDb < naiveDb - 12 && smoothDb < -24, $"{wave}: band-limited {smoothDb:0.0} dB vs naive {naiveDb:0.0} dB");
    }

    public static TheoryData<Wave> AllWaves => new() { Wave.Sine, Wave.Triangle, Wave.Saw, Wave.Square, Wave.Pulse };

    [Theory]
    [MemberData(nameof(AllWaves))]
    public void Each_wave_plays_the_asked_frequency_at_full_scale_without_offset(Wave wave)
    {
        var osc = new Osc();
        // One second of sound, so the number of upward zero crossings is the frequency in hertz,
        // give or take one cut off at the ends.
        var s = new float[Synth.SampleRate];
        for (var i = 0; i < s.Length; i++) s[i] = osc.Next(wave, 440f, 0.3f);
        var rising = 0;
        for (var i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 && s[i] >= 0) rising++;
        Assert.InRange(rising, 439, 441);
        // The upper limit is above 1 because an uneven pulse without offset is lopsided: high for
        // 0.3 of its cycle with a swing of 2, it peaks at 1.4.
        Assert.InRange(Measure.Peak(s), 0.95f, 1.75f);
        Assert.True(Math.Abs(Measure.Mean(s)) < 0.01, $"offset {Measure.Mean(s)}");
    }

    [Fact]
    public void Fm_with_no_index_is_a_sine_and_with_an_index_grows_sidebands()
    {
        var plain = new Fm();
        var rich = new Fm();
        var a = new float[N];
        var b = new float[N];
        var sine = new Osc();
        for (var i = 0; i < N; i++)
        {
            a[i] = plain.Next(1000f, 1.4f, 0f);
            b[i] = rich.Next(1000f, 1.4f, 2f);
            Assert.Equal(sine.Sine(1000f), a[i], 1e-3f);
        }
        var p = Measure.Power(b, N);
        // Sidebands at 1000 ± 1400 Hz: 2400 Hz and (folded) 400 Hz.
        var sideband = Measure.BandPower(p, Synth.SampleRate, 2380, 2420);
        // A gap between the carrier at 1000 Hz and the next sideband at 1800 Hz, used as the
        // floor; the sideband must exceed it by 30 dB.
        var empty = Measure.BandPower(p, Synth.SampleRate, 1150, 1250);
        Assert.True(sideband > empty * 1000);
    }
}

public class NoiseTests
{
    /// <summary>
    /// The generator is handed to the step and taken back with the sample, so its advanced state is
    /// kept even where the step works on a copy.
    /// </summary>
    private static float[] Make(uint seed, Func<Noise, (Noise, float)> step, int n = 1 << 16)
    {
        var noise = new Noise(seed);
        var s = new float[n];
        for (var i = 0; i < n; i++) (noise, s[i]) = step(noise);
        return s;
    }

    [Fact]
    public void A_seed_replays_the_same_noise_and_another_seed_does_not()
    {
        static (Noise, float) White(Noise n)
        {
            // Drawn before the tuple is formed: writing (n, n.White()) would read n first and
            // could return the state from before the draw.
            var v = n.White();
            return (n, v);
        }
        Assert.Equal(Make(7, White), Make(7, White));
        Assert.NotEqual(Make(7, White), Make(8, White));
        // Seed 0 gets its own check because some generators stick at a zero state; the samples
        // must come close to both ends of the range.
        var s = Make(0, White);
        Assert.InRange(s.Min(), -1f, -0.99f);
        Assert.InRange(s.Max(), 0.99f, 1f);
        Assert.True(Math.Abs(Measure.Mean(s)) < 0.01);
    }

    // Power density at 200 Hz against 6.4 kHz, five octaves up.
    [Theory]
    [InlineData("white", 0.0)]
    [InlineData("pink", -15.0)]
    [InlineData("brown", -30.0)]
    public void Noise_colours_fall_off_as_they_should(string colour, double expectedDb)
    {
        var s = Make(3, n =>
        {
            var v = colour switch { "white" => n.White(), "pink" => n.Pink(), _ => n.Brown() };
            return (n, v);
        }, 1 << 17);
        const int size = 1 << 14;
        var low = 0.0;
        var high = 0.0;
        // Sums eight separate blocks of 16,384 samples, since the spectrum of a single block of
        // noise is too ragged to compare.
        for (var at = 0; at + size <= s.Length; at += size)
        {
            var p = Measure.Power(s.AsSpan(at), size);
            low += Measure.BandPower(p, Synth.SampleRate, 150, 250);
            // This band is 32 times as wide as the low one, so white noise gives 0 dB only if
            // BandPower averages over its bins; a plain sum would give 15 dB.
            high += Measure.BandPower(p, Synth.SampleRate, 4800, 8000);
        }
        var db = 10 * Math.Log10(high / low);
        // Over five octaves pink falls 3 dB and brown 6 dB per octave, hence -15 and -30.
        Assert.InRange(db, expectedDb - 4, expectedDb + 4);
    }
}

public class FilterTests
{
    // Steady-state gain of a filter at one frequency, in dB.
    private static double Gain(Func<float, float> filter, float freq)
    {
        // Runs half a second of sine through the filter and measures only the second half, once
        // the filter has settled. That also lets a caller reuse a filter that still holds state
        // from an earlier run.
        var osc = new Osc();
        var n = Synth.SampleRate / 2;
        var outp = new float[n];
        var inp = new float[n];
        for (var i = 0; i < n; i++)
        {
            inp[i] = osc.Sine(freq);
            outp[i] = filter(inp[i]);
        }
        return Measure.Db(Measure.Rms(outp.AsSpan(n / 2)) / Measure.Rms(inp.AsSpan(n / 2)));
    }

    /// <summary>
    /// A second-order filter loses 12 dB per octave, about 40 dB over the decade from 1 kHz to 10
    /// kHz, and 3 dB at the cutoff. A resonance of 5 lifts the cutoff by 20·log10(5), about 14 dB.
    /// </summary>
    [Theory]
    [InlineData("low", 100f, -0.5, 0.5)]
    [InlineData("low", 1000f, -4, -2)]
    [InlineData("low", 10000f, -45, -35)]
    [InlineData("high", 100f, -45, -35)]
    [InlineData("high", 10000f, -0.5, 0.5)]
    [InlineData("band", 1000f, -0.5, 0.5)]
    [InlineData("band", 4000f, -16, -9)]
    [InlineData("resonant", 1000f, 13, 15)]
    public void State_variable_filter_responses_around_a_1kHz_cutoff(string mode, float freq, double minDb, double maxDb)
    {
        var svf = new Svf();
        Func<float, float> f = mode switch
        {
            "low" => x => svf.LowPass(x, 1000f),
            "high" => x => svf.HighPass(x, 1000f),
            "band" => x => svf.BandPass(x, 1000f, 1f),
            _ => x => svf.LowPass(x, 1000f, 5f),
        };
        Assert.InRange(Gain(f, freq), minDb, maxDb);
    }

    [Fact]
    public void A_cutoff_swept_every_sample_stays_stable_and_bounded()
    {
        var svf = new Svf();
        var noise = new Noise(1);
        // Falls from 20 kHz to 30 Hz in half a second and then holds, so the loop's second half
        // tests the filter at rest at the low end.
        var sweep = new Sweep(20000f, 30f, 0.5f);
        for (var i = 0; i < Synth.SampleRate; i++)
        {
            var y = svf.LowPass(noise.White(), sweep.Next(), 8f);
            Assert.True(float.IsFinite(y) && MathF.Abs(y) < 20f, $"sample {i}: {y}");
        }
    }

    [Fact]
    public void One_pole_is_3_dB_down_at_its_cutoff_and_the_high_pass_is_its_complement()
    {
        var lp = new OnePole();
        var hp = new OnePole();
        Assert.InRange(Gain(x => lp.Low(x, 500f), 500f), -3.6, -2.4);
        Assert.InRange(Gain(x => lp.Low(x, 500f), 50f), -0.2, 0);
        // One pole falls 6 dB per octave, so a decade below the cutoff the high pass is down about
        // 20 dB.
        Assert.InRange(Gain(x => hp.High(x, 500f), 50f), -21, -19);
    }

    [Fact]
    public void Dc_blocker_removes_an_offset_but_keeps_the_tone()
    {
        var dc = new DcBlocker();
        var osc = new Osc();
        var o = new float[Synth.SampleRate];
        for (var i = 0; i < o.Length; i++) o[i] = dc.Next(0.5f + 0.3f * osc.Sine(200f));
        // The blocker needs time to absorb the 0.5 offset, so only the second half is judged; a
        // sine of amplitude 0.3 should then have an RMS near 0.212.
        var tail = o.AsSpan(o.Length / 2);
        Assert.True(Math.Abs(Measure.Mean(tail)) < 1e-3);
        Assert.InRange(Measure.Rms(tail), 0.3 / Math.Sqrt(2) * 0.97, 0.3 / Math.Sqrt(2) * 1.03);
    }
}

public class EnvelopeTests
{
    [Theory]
    [InlineData(0.01f, 0.1f, 0.5f, 0.2f)]
    [InlineData(0.3f, 0.5f, 0.8f, 1.0f)]
    [InlineData(0.001f, 0.05f, 0f, 0.05f)]
    public void Adsr_rises_in_its_attack_settles_and_lands_on_zero_at_the_end_of_its_release(float a, float d, float s, float r)
    {
        var env = new Adsr(a, d, s, r);
        // Holds for three decay times and a little more, so the level has come within 0.01 of the
        // sustain before the release.
        var hold = Synth.Frames(a + d * 3 + 0.05);
        var levels = new List<float>();
        for (var i = 0; i < hold; i++) levels.Add(env.Next());
        var peakAt = levels.IndexOf(levels.Max());
        Assert.Equal(1f, levels[peakAt]);
        Assert.InRange(peakAt, Synth.Frames(a) - 2, Synth.Frames(a) + 2);
        Assert.InRange(levels[^1], s - 0.01f, s + 0.01f);
        env.Release();
        var released = 0;
        // The cap at twice the release time ends the loop if the envelope never reports Done.
        while (!env.Done && released < Synth.Frames(r) * 2)
        {
            levels.Add(env.Next());
            released++;
        }
        // Holds for a sustain of 0 too: the release takes its full time even with nothing left to
        // fade.
        Assert.InRange(released, Synth.Frames(r) - 3, Synth.Frames(r) + 3);
        Assert.Equal(0f, levels[^1]);
        Assert.All(levels, l => Assert.InRange(l, 0f, 1f));
        // No step anywhere louder than the attack's own slope allows.
        var maxStep = levels.Zip(levels.Skip(1), (x, y) => MathF.Abs(y - x)).Max();
        // The steepest case is the 1 ms attack, which at 48,000 Hz climbs about 0.02 per sample.
        Assert.True(maxStep < 0.05f, $"step {maxStep}");
    }

    [Fact]
    public void Sweeps_glide_evenly_in_pitch_reach_their_target_and_hold_it()
    {
        var sweep = new Sweep(1000f, 250f, 0.1f);
        var values = Enumerable.Range(0, Synth.Frames(0.15)).Select(_ => sweep.Next()).ToArray();
        Assert.Equal(1000f, values[0]);
        // Halfway through two octaves is one octave down, 500 Hz; a sweep linear in hertz would
        // stand at 625.
        Assert.Equal(500f, values[Synth.Frames(0.05)], 1f);
        Assert.All(values[Synth.Frames(0.1)..], v => Assert.Equal(250f, v));
        // A range that crosses zero has no even glide in pitch, so this one must run in a straight
        // line, through 0 at its middle.
        var line = new Sweep(-1f, 1f, 0.1f);
        var mid = 0f;
        for (var i = 0; i <= Synth.Frames(0.05); i++) mid = line.Next();
        Assert.Equal(0f, mid, 1e-3f);
    }

    [Fact]
    public void Decay_reaches_minus_60_dB_at_its_time()
    {
        var decay = new Decay(0.2f);
        var v = 0f;
        // The first call gives the level at time zero, so one call more than the frame count is
        // needed to read the level at 0.2 s, where -60 dB is 0.001.
        for (var i = 0; i <= Synth.Frames(0.2); i++) v = decay.Next();
        Assert.Equal(0.001f, v, 1e-4f);
    }

    [Fact]
    public void Vibrato_waits_for_its_delay_then_wobbles_by_its_depth()
    {
        var vib = new Vibrato(5f, 50f, delay: 0.1f, fadeIn: 0.05f);
        var m = Enumerable.Range(0, Synth.SampleRate).Select(_ => vib.Next()).ToArray();
        Assert.All(m[..Synth.Frames(0.1)], x => Assert.Equal(1f, x));
        // By 0.2 s the delay and fade-in, 0.15 s together, are over, and the remaining 0.8 s holds
        // four full cycles at 5 Hz, so both extremes are reached.
        Assert.Equal(Synth.Cents(50f), m[Synth.Frames(0.2)..].Max(), 1e-3f);
        Assert.Equal(Synth.Cents(-50f), m[Synth.Frames(0.2)..].Min(), 1e-3f);
    }
}

public class ShapeAndEchoTests
{
    [Fact]
    public void Soft_clip_is_bounded_odd_rising_and_transparent_when_quiet()
    {
        // Starts below any allowed output, so the first comparison passes.
        var prev = -2f;
        for (var x = -6f; x <= 6f; x += 0.001f)
        {
            var y = Shape.SoftClip(x);
            Assert.InRange(y, -1f, 1f);
            Assert.Equal(-y, Shape.SoftClip(-x), 1e-6f);
            Assert.True(y >= prev - 1e-6f, $"falls at {x}");
            prev = y;
        }
        Assert.Equal(0.05f, Shape.SoftClip(0.05f), 1e-4f);
        Assert.Equal(0.5f, Shape.Knee(0.5f));
        Assert.InRange(Shape.Knee(5f), 0.99f, 1f);
        // Drive must map full scale to full scale, so more drive changes the shape and not the
        // peak.
        Assert.Equal(1f, Shape.Drive(1f, 3f), 1e-6f);
    }

    [Fact]
    public void Echo_repeats_an_impulse_at_its_delay_softer_each_time()
    {
        var echo = new Echo(0.01f, feedback: 0.5f, mix: 0.8f, damping: 20000f);
        // Long enough for repeats at 10, 20 and 30 ms.
        var o = new float[Synth.Frames(0.035)];
        for (var i = 0; i < o.Length; i++) o[i] = echo.Process(i == 0 ? 1f : 0f);
        var d = Synth.Frames(0.01);
        Assert.Equal(1f, o[0]);
        var first = o.Skip(d - 2).Take(5).Max();
        // A wider window than for the first echo, because each pass through the damping smears the
        // impulse further.
        var second = o.Skip(2 * d - 2).Take(8).Max();
        Assert.InRange(first, 0.5f, 0.8f);
        // The ratio should sit near the feedback of 0.5, a little lower for what the damping takes
        // away.
        Assert.InRange(second / first, 0.3f, 0.55f);
        Assert.True(o.Skip(3).Take(d - 6).All(x => MathF.Abs(x) < 1e-3f), "nothing between the dry sound and its echo");
    }
}
