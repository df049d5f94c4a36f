namespace Odonata.Game.Content.Audio;

/// <summary>
/// The first bosses' voices: the giant beetle's and the bat's roar as they come, the frog's tongue
/// and its dives, the bat's ray series. Raw samples, finished by <see cref="SfxEntry.Build"/>.
/// </summary>
internal static class BossSounds
{
    private static float T(int i) => i * Synth.InvRate;

    /// <summary>A low growl that swells and sags: a rough saw through two vowel bands, with breath.</summary>
    public static float[] Roar()
    {
        var saw = new Osc();
        var sub = new Osc();
        var rough = new Noise(211);
        var breath = new Noise(213);
        var grit = new OnePole();
        var vowelA = new Svf();
        var vowelB = new Svf();
        var air = new Svf();
        var amp = new Adsr(0.12f, 1.0f, 0.35f, 0.3f);
        return Synth.Render(1.5, i =>
        {
            var t = T(i);
            if (i == Synth.Frames(1.1)) amp.Release();
            // Up a little as it opens, down as it runs out of breath.
            var pitch = 62f + 26f * MathF.Sin(MathF.PI * MathF.Min(t / 1.3f, 1f)) + 6f * grit.Low(rough.White(), 30f);
            var x = saw.Saw(pitch) + 0.6f * sub.Sine(pitch * 0.5f);
            var open = MathF.Min(t / 0.4f, 1f);
            var v = vowelA.BandPass(x, 520f + 260f * open, 2.2f) + 0.7f * vowelB.BandPass(x, 1150f + 200f * open, 3f);
            var b = air.BandPass(breath.Pink(), 1800f, 0.7f) * 0.35f;
            return Shape.SoftClip((v * 1.6f + b) * amp.Next() * 1.4f);
        });
    }

    /// <summary>A wet flick out and a slurp back: a quick rising chirp with a smack, then falling noise.</summary>
    public static float[] Tongue()
    {
        var osc = new Osc();
        var flick = new Sweep(260f, 1500f, 0.09f);
        var flickAmp = new Adsr(0.004f, 0.1f, 0f, 0.01f);
        var smack = new Noise(221);
        var smackBand = new Svf();
        var slurp = new Noise(223);
        var slurpBand = new Svf();
        var slurpFreq = new Sweep(2200f, 500f, 0.35f);
        return Synth.Render(0.8, i =>
        {
            var t = T(i);
            var chirp = osc.Sine(flick.Next()) * flickAmp.Next() * 0.8f;
            var hit = t is > 0.1f and < 0.16f ? smackBand.BandPass(smack.White(), 900f, 1.5f) * MathF.Exp(-(t - 0.1f) / 0.015f) * 1.4f : 0f;
            var back = t > 0.42f
                ? slurpBand.BandPass(slurp.White(), slurpFreq.Next(), 4f) * MathF.Sin(MathF.PI * MathF.Min((t - 0.42f) / 0.36f, 1f)) * 0.9f
                : 0f;
            return Shape.SoftClip((chirp + hit + back) * 1.3f);
        });
    }

    /// <summary>The frog going under or coming up: a plop, the splash and a few bubbles.</summary>
    public static float[] Splash()
    {
        var plop = new Osc();
        var plopPitch = new Glide(520f, 140f, 0.05f);
        var plopAmp = new Decay(0.09f);
        var spray = new Noise(231);
        var sprayBand = new Svf();
        var sprayAmp = new Adsr(0.006f, 0.35f, 0f, 0.05f);
        var bubble = new Osc();
        var rng = new Noise(233);
        var bubbleAt = 0.2f;
        var bubbleFreq = 700f;
        return Synth.Render(0.75, i =>
        {
            var t = T(i);
            if (t > bubbleAt + 0.07f && t < 0.65f)
            {
                bubbleAt = t + 0.02f + 0.06f * MathF.Abs(rng.White());
                bubbleFreq = 600f + 700f * MathF.Abs(rng.White());
            }
            var bt = t - bubbleAt;
            var b = bt is > 0f and < 0.05f ? bubble.Sine(bubbleFreq * (1f + 6f * bt)) * MathF.Exp(-bt / 0.015f) * 0.35f : 0f;
            var p = plop.Sine(plopPitch.Next()) * plopAmp.Next();
            var s = sprayBand.BandPass(spray.White(), 2400f, 0.8f) * sprayAmp.Next() * 0.8f;
            return Shape.SoftClip((p + s + b) * 1.3f);
        });
    }

    /// <summary>Five falling sonar chirps, spaced as the rays leave, each ringing a little.</summary>
    public static float[] Ray()
    {
        var b = new float[Synth.Frames(0.95)];
        var at = 0.0;
        for (var k = 0; k < 5; k++)
        {
            var osc = new Osc();
            var ring = new Osc();
            var pitch = new Sweep(2600f - k * 120f, 900f - k * 40f, 0.07f);
            var amp = new Adsr(0.003f, 0.09f, 0f, 0.02f);
            var tail = new Decay(0.18f);
            var f0 = 900f - k * 40f;
            Synth.Mix(b, at, 0.3, _ =>
            {
                var x = osc.Sine(pitch.Next()) * amp.Next();
                var r = ring.Triangle(f0) * tail.Next() * 0.18f;
                return x * 0.8f + r;
            });
            at += k / 80.0 + 0.1;
        }
        return b;
    }
}
