namespace Odonata.Game.Content.Audio;

/// <summary>
/// The last three bosses' voices: the scarab's droning flight and its slam, the hornet's wings and
/// the scream of its dive, and the great dragonfly's whirr. Loops repeat on whole cycles a second.
/// </summary>
internal static class LastBossSounds
{
    public const string ScarabDroneLoop = nameof(ScarabDroneLoop);
    public const string ScarabSlam = nameof(ScarabSlam);
    public const string HornetWingsLoop = nameof(HornetWingsLoop);
    public const string HornetDiveLoop = nameof(HornetDiveLoop);
    public const string DragonWhirrLoop = nameof(DragonWhirrLoop);

    public static readonly IReadOnlyList<SfxEntry> All =
    [
        new(ScarabDroneLoop, ScarabDrone, 1.0, 0.45f, "a heavy beetle's wings droning, low and grinding"),
        new(ScarabSlam, Slam, 0, 0.9f, "a great beetle's grunt, then it hits the sand", 0.15f),
        new(HornetWingsLoop, HornetWings, 1.0, 0.5f, "a hornet the size of a dog, its wings"),
        new(HornetDiveLoop, HornetDive, 1.0, 0.5f, "the hornet screaming down at the hero"),
        new(DragonWhirrLoop, DragonWhirr, 1.0, 0.3f, "four great wings rattling"),
    ];

    private static float T(int i) => i * Synth.InvRate;

    private static float[] Loop(double seconds, Func<int, float> sample) => Synth.Render(seconds + Finish.LoopOverlap, sample);

    private static float[] ScarabDrone()
    {
        // 55 Hz saw and its fifth, beaten at 18 Hz by the wing strokes; a brown rumble under it.
        var a = new Osc();
        var b = new Osc();
        var tone = new Svf();
        var n = new Noise(401);
        var rumble = new OnePole();
        return Loop(1.0, i =>
        {
            var t = T(i);
            var beat = 0.5f + 0.5f * MathF.Sin(Synth.Tau * 18f * t);
            var x = a.Saw(55f) + 0.6f * b.Saw(82f);
            var y = tone.LowPass(x, 380f + 260f * beat, 1.6f) * (0.55f + 0.45f * beat);
            var r = rumble.Low(n.Brown(), 160f) * 0.5f;
            return Shape.SoftClip((y + r) * 1.4f);
        });
    }

    private static float[] Slam()
    {
        // A falling growl for the wind-up, then a thump into sand: low sine, a burst of dull noise, grains.
        var growl = new Osc();
        var growlPitch = new Sweep(140f, 60f, 0.7f);
        var growlAmp = new Adsr(0.08f, 0.7f, 0f, 0.05f);
        var growlTone = new Svf();
        var thump = new Osc();
        var thumpPitch = new Glide(90f, 30f, 0.08f);
        var thumpAmp = new Decay(0.45f);
        var n = new Noise(409);
        var dust = new Svf();
        var dustAmp = new Decay(0.5f);
        var grains = new Noise(419);
        var grainRing = new Svf();
        var hit = 0f;
        var at = Synth.Frames(0.78);
        return Synth.Render(1.8, i =>
        {
            var g = growlTone.LowPass(growl.Saw(growlPitch.Next()), 500f, 2f) * growlAmp.Next() * 0.5f;
            if (i < at) return g;
            var k = i - at;
            var th = thump.Sine(thumpPitch.Next()) * thumpAmp.Next() * 1.2f;
            var d = dust.LowPass(n.White(), 700f, 0.8f) * dustAmp.Next() * 0.9f;
            if (k < Synth.Frames(0.8) && grains.Chance(70f)) hit = 0.3f + 0.7f * grains.Uniform();
            var gr = grainRing.BandPass(grains.White() * hit, 3000f, 1.5f) * 0.25f;
            hit *= 0.996f;
            return Shape.SoftClip((g + th + d + gr) * 1.3f);
        });
    }

    private static float[] HornetWings()
    {
        // Wings at 120 Hz with a buzzing pulse; the game raises its pitch when the hornet aims.
        var pulse = new Osc();
        var saw = new Osc();
        var tone = new Svf();
        var n = new Noise(421);
        var air = new Svf();
        return Loop(1.0, i =>
        {
            var t = T(i);
            var drift = 1f + 0.015f * MathF.Sin(Synth.Tau * 3f * t);
            var beat = 0.5f + 0.5f * MathF.Sin(Synth.Tau * 40f * t);
            var x = pulse.Pulse(120f * drift, 0.25f) + 0.6f * saw.Saw(240f * drift);
            var y = tone.LowPass(x, 900f + 500f * beat, 1.4f) * (0.5f + 0.5f * beat);
            var a = air.BandPass(n.Pink(), 1500f, 0.9f) * 0.3f;
            return Shape.SoftClip((y * 0.8f + a) * 1.2f);
        });
    }

    private static float[] HornetDive()
    {
        // A high whine trembling at 9 Hz over rushing air.
        var a = new Osc();
        var b = new Osc();
        var tone = new Svf();
        var n = new Noise(431);
        var rush = new Svf();
        return Loop(1.0, i =>
        {
            var t = T(i);
            var shake = 1f + 0.02f * MathF.Sin(Synth.Tau * 9f * t);
            var x = a.Saw(330f * shake) + 0.7f * b.Saw(495f * shake);
            var y = tone.BandPass(x, 1800f, 1.8f) * 0.7f;
            var r = rush.BandPass(n.White(), 2400f + 800f * MathF.Sin(Synth.Tau * 2f * t), 0.7f) * 0.5f;
            return Shape.SoftClip((y + r) * 1.2f);
        });
    }

    private static float[] DragonWhirr()
    {
        // Two wing pairs beating at 25 Hz out of step: a papery rattle, not a buzz.
        var n = new Noise(433);
        var band = new Svf();
        var low = new Osc();
        return Loop(1.0, i =>
        {
            var t = T(i);
            var fore = MathF.Max(0f, MathF.Sin(Synth.Tau * 25f * t));
            var hind = MathF.Max(0f, MathF.Sin(Synth.Tau * 25f * t + 2f));
            var strokes = fore * fore + 0.8f * hind * hind;
            var x = band.BandPass(n.White(), 900f, 0.9f) * strokes;
            return Shape.SoftClip((x + low.Sine(50f) * 0.2f * strokes) * 1.5f);
        });
    }
}
