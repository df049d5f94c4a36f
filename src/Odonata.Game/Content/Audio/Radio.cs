using System.Runtime.CompilerServices;

namespace Odonata.Game.Content.Audio;

/// <summary>
/// Radio chatter: a squelch, then a voice-like murmur (a buzzing glottis through three moving
/// formant filters, syllable by syllable, with hisses for consonants), squeezed through a narrow
/// band and a little distortion, over static; another squelch and a roger beep at the end.
/// </summary>
internal static class Radio
{
    // Formant frequencies (F1, F2, F3) of a few vowels.
    private static readonly (float F1, float F2, float F3)[] Vowels =
    [
        (800f, 1200f, 2500f), // a
        (400f, 2000f, 2600f), // e
        (290f, 2250f, 2900f), // i
        (450f, 820f, 2500f), // o
        (330f, 720f, 2400f), // u
        (600f, 1700f, 2500f), // ae
    ];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Chatter(uint seed, float pitch, float seconds)
    {
        var frames = Synth.Frames(seconds);
        var squelch = Synth.Frames(0.12);
        var beep = Synth.Frames(0.09);
        var tail = Synth.Frames(0.16);
        var voiceStart = squelch + Synth.Frames(0.05);
        var voiceEnd = frames - tail - beep - Synth.Frames(0.05);

        var rnd = new Noise(seed);
        var breath = new Noise(seed + 1);
        var stat = new Noise(seed + 2);
        var glottis = new Osc();
        Svf f1 = default, f2 = default, f3 = default, fricative = default;
        OnePole s1 = default, s2 = default, s3 = default, syllableEnv = default, squelchEnv = default;
        Svf bandLow = default;
        OnePole bandHigh1 = default, bandHigh2 = default;
        Svf staticBand = default, staticTop = default;
        var beepOsc = new Osc();

        var syllableLeft = 0;
        var syllableLength = 1;
        var target = Vowels[0];
        var loud = 0f;
        var hiss = 0f;
        var intonation = 1f;
        var crackle = 0f;
        var buffer = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = i * Synth.InvRate;
            var voice = 0f;
            if (i >= voiceStart && i < voiceEnd)
            {
                if (syllableLeft-- <= 0)
                {
                    // A new syllable, now and then a short pause between words.
                    syllableLength = Synth.Frames(0.11 + 0.12 * rnd.Uniform());
                    syllableLeft = syllableLength;
                    target = Vowels[(int)(rnd.Uniform() * Vowels.Length)];
                    var pause = rnd.Uniform() < 0.18f;
                    loud = pause ? 0f : 0.6f + 0.4f * rnd.Uniform();
                    hiss = !pause && rnd.Uniform() < 0.35f ? 1f : 0f;
                    intonation = 0.92f + 0.16f * rnd.Uniform();
                }
                var phase = 1f - syllableLeft / (float)syllableLength;
                // Speech falls in pitch through a phrase, and wobbles.
                var fall = 1.1f - 0.2f * (i - voiceStart) / (float)(voiceEnd - voiceStart);
                var f0 = pitch * intonation * fall * (1f + 0.02f * MathF.Sin(Synth.Tau * 5.5f * t));
                var source = glottis.Pulse(f0, 0.12f) + 0.15f * breath.White();
                var a = s1.Low(target.F1, 30f);
                var b = s2.Low(target.F2, 30f);
                var c = s3.Low(target.F3, 30f);
                var shaped = f1.BandPass(source, a, 7f) + 0.6f * f2.BandPass(source, b, 9f) + 0.3f * f3.BandPass(source, c, 10f);
                var env = syllableEnv.Low(phase < 0.8f ? loud : 0f, 40f);
                var s = hiss > 0f && phase < 0.25f ? fricative.BandPass(breath.White(), 4200f, 1.5f) * 0.5f : 0f;
                voice = shaped * env * 2.2f + s * (1f - phase * 4f);
            }
            // The radio: a narrow band and some grit.
            var narrow = bandLow.LowPass(bandHigh2.High(bandHigh1.High(voice, 320f), 320f), 2800f, 0.8f);
            var radio = Shape.SoftClip(narrow * 3f) * 0.5f;

            // Static comes through the same narrow speaker as the voice.
            var noise = staticTop.LowPass(staticBand.HighPass(stat.White(), 400f, 0.7f), 3800f, 0.7f);
            var open = i < squelch || i >= frames - tail ? 1f : 0f;
            if (stat.Chance(25f)) crackle = 1f;
            crackle *= 0.99f;
            // The squelch opens in a couple of milliseconds, not in one sample.
            var level = 0.06f + squelchEnv.Low(0.5f * open, 120f) + 0.25f * crackle;
            var b1 = i >= frames - tail - beep && i < frames - tail
                ? beepOsc.Sine(1000f) * 0.35f * Edge(i - (frames - tail - beep), beep)
                : 0f;
            buffer[i] = radio + noise * level + b1;
        }
        return buffer;
    }

    // A 3 ms ramp at each end of a window of n frames.
    private static float Edge(int i, int n)
    {
        var ramp = Synth.Frames(0.003);
        return Math.Min(1f, Math.Min(i, n - 1 - i) / (float)ramp);
    }
}
