/*
 * Synthesises the effects as mono sample arrays, one method per sound. A recipe creates its own
 * oscillators, filters, envelopes and seeded noise, then a lambda called once per sample advances
 * them, so no state is shared between recipes or calls. Single-layer sounds return straight from
 * Synth.Render or, when they repeat, from Loop; layered ones allocate a buffer and add parts at
 * chosen times with Synth.Mix, often through Blast, Crack and Debris. MissionFail differs: it
 * plays a small score and folds the stereo result to mono. Generators move on with each Next call,
 * so the number and order of those calls is part of the sound.
 */
namespace Odonata.Game.Content.Audio;

/// <summary>
/// The effects as recipes: a few parts wired per sample. They return raw samples;
/// <see cref="SfxEntry.Build"/> fades, levels and loops them. The house style: short attacks,
/// energy kept below 5 kHz unless a sound is meant to sizzle, and saturation rather than clipping.
/// </summary>
internal static class SfxRecipes
{
    /// <summary>
    /// Turns a frame index into seconds, for envelopes written as formulas of time instead of
    /// stateful generators.
    /// </summary>
    private static float T(int i) => i * Synth.InvRate;

    private static int LoopFrames(double seconds) => Synth.Frames(seconds + Finish.LoopOverlap);

    /// <summary>
    /// Renders the loop plus the extra stretch that Finish.Loop blends over the seam. The seconds
    /// given here must equal the entry's LoopSeconds in Sfx.All, because Build trims to that
    /// figure.
    /// </summary>
    private static float[] Loop(double seconds, Func<int, float> sample) => Synth.Render(seconds + Finish.LoopOverlap, sample);

    public static float[] HeroFire()
    {
        // A falling triangle with a hollow pulse an octave down, kept soft: it plays ten times a second.
        var osc = new Osc();
        var body = new Osc();
        var pitch = new Sweep(1450f, 520f, 0.07f);
        var amp = new Adsr(0.0015f, 0.075f, 0f, 0.01f);
        var tone = new Svf();
        var noise = new Noise(11);
        var puff = new Decay(0.016f);
        var air = new Svf();
        return Synth.Render(0.1, _ =>
        {
            // Taken once and shared by both oscillators: a second Next call would run the sweep at
            // double speed and break the octave between them. At the start the triangle is at 1450
            // Hz and the pulse at 725 Hz.
            var f = pitch.Next();
            var x = osc.Triangle(f) + 0.28f * body.Pulse(f * 0.5f, 0.3f);
            var y = tone.LowPass(x, 2400f, 0.8f) * amp.Next();
            // The puff is added after the low-pass and the amplitude envelope, so it keeps its own
            // brightness and its own, much shorter, decay.
            return y + air.BandPass(noise.White(), 2600f, 0.9f) * puff.Next() * 0.22f;
        });
    }

    public static float[] Hit()
    {
        var osc = new Osc();
        var pitch = new Sweep(440f, 110f, 0.07f);
        var amp = new Adsr(0.001f, 0.085f, 0f, 0.01f);
        var tone = new Svf();
        var noise = new Noise(23);
        var crack = new Decay(0.03f);
        var band = new Svf();
        return Synth.Render(0.12, _ =>
        {
            var y = tone.LowPass(osc.Square(pitch.Next()), 2000f, 1f) * amp.Next();
            var n = band.BandPass(noise.White(), 1700f, 1.2f) * crack.Next();
            // The 1.5 drives the sum into the soft clipper, which thickens the hit; lowering it
            // makes the sound cleaner as well as quieter.
            return Shape.SoftClip((y * 0.7f + n * 0.8f) * 1.5f);
        });
    }

    /// <summary>One blast, added into <paramref name="buffer"/>: filtered noise closing down, a sine thump, a brown rumble.</summary>
    private static void Blast(float[] buffer, double start, float size, uint seed, float darkness = 1f)
    {
        // A blast uses two seeds, the given one and the next, so that hiss and rumble don't run on
        // the same random stream.
        var hiss = new Noise(seed);
        var rumbleNoise = new Noise(seed + 1);
        var lp = new Svf();
        // Size stretches the times and darkness lowers the filter. With size 1.2 and darkness 1.6,
        // the cutoff falls from 3250 to 150 Hz in 0.384 s, instead of 5200 to 240 Hz in 0.32 s.
        var cutoff = new Sweep(5200f / darkness, 240f / darkness, 0.32f * size);
        var body = new Adsr(0.002f, 0.42f * size, 0f, 0.05f);
        var thump = new Osc();
        var thumpPitch = new Glide(125f, 36f, 0.06f * size);
        var thumpAmp = new Decay(0.32f * size);
        var rumbleTone = new OnePole();
        var rumbleAmp = new Adsr(0.02f, 0.8f * size, 0f, 0.05f);
        // The layer may ask for more time than the buffer has left: size 1 asks for 1.2 s, while
        // SmallExplosion holds 0.62 s. This counts on Synth.Mix stopping at the buffer's end, and
        // on the entry's FadeOut to close the cut tail.
        Synth.Mix(buffer, start, 1.0 * size + 0.2, _ =>
        {
            var x = lp.LowPass(hiss.White(), cutoff.Next(), 0.9f) * body.Next();
            var t = thump.Sine(thumpPitch.Next()) * thumpAmp.Next() * 0.9f;
            var r = rumbleTone.Low(rumbleNoise.Brown(), 180f) * rumbleAmp.Next() * 1.1f;
            // Clipping happens per blast, before the sum, so overlapping blasts can still add up
            // beyond one blast's ceiling. Levelling is left to Build.
            return Shape.SoftClip((x + t + r) * 1.5f);
        });
    }

    public static float[] SmallExplosion()
    {
        var b = new float[Synth.Frames(0.62)];
        Blast(b, 0, 1f, 31);
        return b;
    }

    public static float[] BigExplosion()
    {
        // The second blast comes 0.09 s late, smaller and darker, and reads as a follow-up to the
        // first. It ends at 1.49 s, inside the buffer, whereas the first asks for 2.1 s and is cut
        // at 1.6 s.
        var b = new float[Synth.Frames(1.6)];
        Crack(b, 0, 0.6f, 41);
        Blast(b, 0, 1.9f, 43);
        Blast(b, 0.09, 1.2f, 47, darkness: 1.6f);
        return b;
    }

    public static float[] BossExplosion()
    {
        var b = new float[Synth.Frames(4.2)];
        (double At, float Size, float Dark)[] blasts = [(0, 1.3f, 1f), (0.32, 1.5f, 1.3f), (0.66, 1.2f, 1f), (1.05, 2.2f, 1.5f), (1.55, 2.7f, 1.8f)];
        // Each blast gets its own crack at the same moment, with seeds stepped by the index so
        // that neither the cracks nor the blasts repeat one another exactly. The last blast starts
        // at 1.55 s and asks for 2.9 s, so it runs to the end of the 4.2 s buffer.
        for (var i = 0; i < blasts.Length; i++)
        {
            Crack(b, blasts[i].At, 0.35f, (uint)(61 + i * 7));
            Blast(b, blasts[i].At, blasts[i].Size, (uint)(53 + i * 5), blasts[i].Dark);
        }
        // The ground keeps shaking after the last blast.
        var n = new Noise(71);
        var tone = new Svf();
        var swell = new OnePole();
        var wobble = new Noise(73);
        var amp = new Adsr(0.6f, 3.4f, 0f, 0.1f);
        Synth.Mix(b, 0.2, 4.0, _ =>
        {
            // Noise filtered down to about 4 Hz becomes a slow random swell. The absolute value
            // makes both halves of the wave push the level up, and the 0.6 floor keeps the rumble
            // from dropping out between swells.
            var w = 0.6f + 2.2f * MathF.Abs(swell.Low(wobble.White(), 4f));
            return tone.LowPass(n.Brown(), 130f, 0.9f) * amp.Next() * w * 0.9f;
        });
        Debris(b, 0.1, 3.2f, 40f, 79);
        return b;
    }

    // The sharp front of a blast: a few quick bursts of bright noise.
    private static void Crack(float[] buffer, double start, float level, uint seed)
    {
        var n = new Noise(seed);
        var hp = new Svf();
        Synth.Mix(buffer, start, 0.25, i =>
        {
            var t = T(i);
            // Three bursts: a sharp one at the start, one peaking at 30 ms and a longer, quieter
            // tail. At t = 0.03 they give about 0.08 + 0.5 + 0.17 = 0.75. The formula expects i to
            // count from the crack's own start, not the buffer's.
            var env = MathF.Exp(-t / 0.012f) + 0.5f * MathF.Exp(-MathF.Abs(t - 0.03f) / 0.008f) + 0.25f * MathF.Exp(-t / 0.08f);
            // The last factor climbs from 0 to 1 in 0.5 ms, about 22 samples, so the noise doesn't
            // begin with a jump.
            return hp.HighPass(n.White(), 1200f, 0.7f) * env * level * Math.Min(t / 0.0005f, 1f);
        });
    }

    // Sparse clicks of falling bits.
    private static void Debris(float[] buffer, double start, float seconds, float perSecond, uint seed)
    {
        var n = new Noise(seed);
        var ring = new Svf();
        var hit = 0f;
        var fade = new Decay(seconds);
        Synth.Mix(buffer, start, seconds, _ =>
        {
            // A new click replaces what is left of the old one instead of adding to it, so hit
            // stays at or below 1 however closely clicks fall. The one noise source decides when,
            // how strong and what the click sounds like, so reordering its calls changes the whole
            // pattern.
            if (n.Chance(perSecond)) hit = 0.3f + 0.7f * n.Uniform();
            var x = ring.BandPass(hit * n.White(), 2600f, 2f);
            // Multiplying by 0.995 per sample halves the click in about 138 samples, or 3 ms.
            hit *= 0.995f;
            return x * fade.Next() * 0.5f;
        });
    }

    public static float[] Coin()
    {
        // Two quick rising notes, B5 to E6, on one oscillator so the step is seamless.
        var pulse = new Osc();
        var sine = new Osc();
        var tone = new Svf();
        return Synth.Render(0.42, i =>
        {
            var t = T(i);
            var f = t < 0.075f ? 987.77f : 1318.51f;
            // The first note is held level and the second decays from the same 0.85, so the
            // amplitude doesn't jump at the step. By 0.165 s it is down to about 0.31.
            var amp = t < 0.075f ? 0.85f : 0.85f * MathF.Exp(-(t - 0.075f) / 0.09f);
            var x = 0.55f * pulse.Pulse(f, 0.25f) + 0.5f * sine.Sine(f * 2f);
            return tone.LowPass(x, 5000f, 0.7f) * amp;
        });
    }

    public static float[] BonusPickup()
    {
        var b = new float[Synth.Frames(0.8)];
        float[] notes = [1046.5f, 1318.5f, 1568f, 2093f];
        for (var k = 0; k < notes.Length; k++)
        {
            // The lambda reads f and level, which are fresh locals in each pass, and not k, which
            // a for loop shares between passes.
            var f = notes[k];
            var fm = new Fm();
            var index = new Decay(0.12f, 1.4f);
            var amp = new Adsr(0.002f, 0.45f, 0f, 0.05f);
            var level = k == notes.Length - 1 ? 0.9f : 0.6f;
            // The added 0.1 keeps a little modulation once the index has decayed, so the tail
            // doesn't thin to a bare sine. The last note starts at 0.18 s and ends at 0.78 s, just
            // inside the buffer.
            Synth.Mix(b, k * 0.06, 0.6, _ => fm.Next(f, 2f, index.Next() + 0.1f) * amp.Next() * level);
        }
        var echo = new Echo(0.09f, 0.35f, 0.45f, 5000f);
        // The echo remembers earlier samples, so the buffer must be walked once, in order. The
        // length stays the same, so repeats that would fall after 0.8 s are lost.
        for (var i = 0; i < b.Length; i++) b[i] = echo.Process(b[i]);
        return b;
    }

    public static float[] EmptyClick()
    {
        // The hammer falls twice on nothing: a dry tick and a softer one.
        var n = new Noise(89);
        var band = new Svf();
        var thunk = new Osc();
        return Synth.Render(0.07, i =>
        {
            var t = T(i);
            // The guard on the second tick matters: before 24 ms its exponent would be positive,
            // and at t = 0 the term would be e to the 12th, over 160,000, instead of silence.
            var tick = MathF.Exp(-t / 0.0025f) + 0.45f * (t > 0.024f ? MathF.Exp(-(t - 0.024f) / 0.002f) : 0f);
            var x = band.BandPass(n.White(), 3200f, 1.5f) * tick;
            return x + thunk.Sine(190f) * MathF.Exp(-t / 0.01f) * 0.5f;
        });
    }

    public static float[] ShieldSpark()
    {
        var fm = new Fm();
        var index = new Sweep(6f, 0.5f, 0.2f);
        var amp = new Adsr(0.001f, 0.22f, 0f, 0.02f);
        var n = new Noise(97);
        var crackle = new Svf();
        var high = new Svf();
        var zap = new Osc();
        var zapPitch = new Sweep(3200f, 700f, 0.12f);
        var zapAmp = new Decay(0.12f);
        var spit = 0f;
        return Synth.Render(0.32, _ =>
        {
            var metal = fm.Next(2350f, 1.41f, index.Next()) * amp.Next() * 0.5f;
            // Sparks are frequent and brief: 0.985 per sample halves spit in about 46 samples,
            // roughly 1 ms, and each new spark resets it to full.
            if (n.Chance(700f)) spit = 1f;
            var c = crackle.BandPass(n.White(), 5200f, 1.5f) * spit;
            spit *= 0.985f;
            var z = zap.Saw(zapPitch.Next()) * zapAmp.Next() * 0.25f;
            // amp.Level reads the envelope that the metal line has just advanced, so the crackle
            // follows the same fade without a second Next call, which would make the envelope run
            // twice as fast.
            return high.HighPass(metal + c * amp.Level + z, 450f, 0.7f);
        });
    }

    public static float[] WingBuzz()
    {
        // 96 Hz buzz beaten at 32 Hz, with a 2 Hz drift; all whole numbers of cycles a second, so it repeats.
        var saw = new Osc();
        var tri = new Osc();
        var tone = new Svf();
        var flutter = new Svf();
        var n = new Noise(101);
        return Loop(1.0, i =>
        {
            var t = T(i);
            // The drift bends the pitch by 1% either way and completes two cycles a second, so it
            // averages out and the oscillators end each second back in phase.
            var drift = 1f + 0.01f * MathF.Sin(Synth.Tau * 2f * t);
            var beat = 0.5f + 0.5f * MathF.Sin(Synth.Tau * 32f * t);
            // Squaring the beat narrows its peaks, giving distinct wing strokes; the level moves
            // between 0.45 and 1.
            var wing = 0.45f + 0.55f * beat * beat;
            var x = saw.Saw(96f * drift) + 0.5f * tri.Triangle(192f * drift);
            var y = tone.LowPass(x, 650f + 300f * beat, 1.2f);
            var air = flutter.BandPass(n.Pink(), 1100f, 0.8f) * 0.35f;
            return (y * 0.8f + air) * wing;
        });
    }

    public static float[] LaserBeep()
    {
        var osc = new Osc();
        var sq = new Osc();
        var pitch = new Sweep(1760f, 1320f, 0.14f);
        var wobble = new Vibrato(28f, 25f, 0f, 0.01f);
        var amp = new Adsr(0.003f, 0.05f, 0.6f, 0.06f);
        var tone = new Svf();
        return Synth.Render(0.19, i =>
        {
            // The envelope holds at its sustain level until released, so without this call the
            // beep would be cut off while still loud. Release comes at 0.12 s and takes 0.06 s,
            // finishing before the 0.19 s end.
            if (i == Synth.Frames(0.12)) amp.Release();
            var f = pitch.Next() * wobble.Next();
            var x = osc.Sine(f) + 0.3f * tone.LowPass(sq.Square(f), 3000f, 0.7f);
            return x * amp.Next();
        });
    }

    public static float[] LaserCrackle()
    {
        // A 110 Hz beam with its fifth, a band-pass sweeping at 4 Hz, and sparks crackling over it.
        var a = new Osc();
        var b = new Osc();
        var beam = new Svf();
        var n = new Noise(107);
        var spark = new Svf();
        var hiss = new Svf();
        var hit = 0f;
        return Loop(1.0, i =>
        {
            var t = T(i);
            // Both tones make a whole number of cycles in the one-second loop, so they meet in
            // phase at the seam. Keep that if the pitches change.
            var x = a.Saw(110f) + 0.6f * b.Saw(165f);
            // The centre swings between 600 and 2200 Hz, four full sweeps per loop.
            var y = beam.BandPass(x, 1400f + 800f * MathF.Sin(Synth.Tau * 4f * t), 2.2f) * 0.6f;
            if (n.Chance(55f)) hit = 0.4f + 0.6f * n.Uniform();
            // The noise is scaled before the filter, so the band-pass rings on briefly after a
            // spark instead of being shut off with it.
            var c = spark.BandPass(n.White() * hit, 4300f, 2.5f);
            hit *= 0.9965f;
            var h = hiss.HighPass(n.White(), 6000f, 0.7f) * 0.05f;
            return Shape.SoftClip((y + c * 0.9f + h) * 1.2f);
        });
    }

    public static float[] MotorHum()
    {
        // Firing at 24 Hz: a 48 Hz pulse, its octave and a low sine, throbbing; brown noise for the body.
        var pulse = new Osc();
        var saw = new Osc();
        var low = new Osc();
        var whine = new Osc();
        var tone = new Svf();
        var n = new Noise(113);
        var rumble = new OnePole();
        return Loop(1.0, i =>
        {
            var t = T(i);
            var throb = 0.8f + 0.2f * MathF.Sin(Synth.Tau * 24f * t);
            // The tones here, the throb and the 288 Hz whine are all multiples of 24 Hz, so the
            // pattern repeats at every firing and joins cleanly after one second.
            var x = pulse.Pulse(48f, 0.3f) + 0.4f * saw.Saw(96f) + 0.5f * low.Sine(24f);
            var y = tone.LowPass(x, 420f, 1.5f) * throb;
            var r = rumble.Low(n.Brown(), 250f) * 0.35f;
            return Shape.SoftClip((y + r + whine.Sine(288f) * 0.04f) * 1.3f);
        });
    }

    public static float[] Rain()
    {
        // A pink bed with the lows and the fizz taken off, and drops that ring briefly in three filters.
        var n = new Noise(127);
        var hp1 = new OnePole();
        var hp2 = new OnePole();
        var lp = new Svf();
        // The elements are used without being created one by one, which works because Svf is a
        // value type. Call the filters in place as drops[k]: a copy, such as a foreach variable,
        // would lose the filter's state.
        var drops = new Svf[3];
        var dropFreq = new float[3];
        var next = 0;
        var ground = new OnePole();
        var deep = new Noise(131);
        return Loop(3.0, _ =>
        {
            var bed = lp.LowPass(hp2.High(hp1.High(n.Pink(), 450f), 450f), 6500f, 0.7f) * 0.55f;
            var impulse = 0f;
            if (n.Chance(140f))
            {
                // Drops take the filters in turn, so an earlier drop can go on ringing while a new
                // one starts. Only when the turn comes round again, at the third drop after it, is
                // a filter retuned.
                next = (next + 1) % drops.Length;
                dropFreq[next] = 2200f + 3800f * n.Uniform();
                impulse = 0.2f + 0.8f * n.Uniform();
            }
            var d = 0f;
            // All three filters run on every sample, mostly with zero input, because that is how
            // they ring out. The impulse lasts one sample and goes to the newest filter only. A
            // frequency of 0 means no drop has used that filter yet, and 3000 Hz stands in until
            // one does.
            for (var k = 0; k < drops.Length; k++) d += drops[k].BandPass(k == next ? impulse : 0f, dropFreq[k] == 0f ? 3000f : dropFreq[k], 7f);
            var low = ground.Low(deep.Brown(), 300f) * 0.25f;
            return bed + d * 2.5f + low;
        });
    }

    public static float[] Thunder()
    {
        var b = new float[Synth.Frames(3.3)];
        Crack(b, 0, 0.9f, 137);
        // A second, weaker strike 70 ms after the first makes the lightning stutter before the
        // roll takes over.
        Crack(b, 0.07, 0.5f, 139);
        var n = new Noise(149);
        var mid = new Noise(151);
        var lp = new Svf();
        var midLp = new OnePole();
        var swell = new OnePole();
        var wobble = new Noise(157);
        var amp = new Adsr(0.18f, 3.0f, 0f, 0.1f);
        Synth.Mix(b, 0.04, 3.25, _ =>
        {
            // Rolls: slow random swells on the rumble.
            var roll = 0.4f + 3f * MathF.Abs(swell.Low(wobble.White(), 3f));
            var env = amp.Next();
            var x = lp.LowPass(n.Brown(), 150f, 0.8f) * 1.2f + midLp.Low(mid.Pink(), 600f) * 0.35f;
            // The envelope and the roll act before the clipper, so loud swells saturate and grow
            // rougher instead of only louder.
            return Shape.SoftClip(x * env * roll);
        });
        return b;
    }

    public static float[] RocketLaunch()
    {
        var n = new Noise(163);
        var band = new Svf();
        var sweep = new Sweep(350f, 3200f, 0.8f);
        var amp = new Adsr(0.05f, 0.6f, 0.5f, 0.3f);
        var tone = new Osc();
        var toneSweep = new Sweep(70f, 240f, 0.9f);
        var toneLp = new Svf();
        var thump = new Osc();
        var thumpPitch = new Glide(95f, 40f, 0.05f);
        var thumpAmp = new Decay(0.22f);
        return Synth.Render(1.1, i =>
        {
            // Release at 0.75 s takes 0.3 s and is over by 1.05 s, inside the 1.1 s render.
            if (i == Synth.Frames(0.75)) amp.Release();
            var whoosh = band.BandPass(n.White(), sweep.Next(), 1.5f);
            var motor = toneLp.LowPass(tone.Saw(toneSweep.Next()), 900f, 0.8f) * 0.3f;
            var env = amp.Next();
            var ignition = thump.Sine(thumpPitch.Next()) * thumpAmp.Next() * 0.8f;
            // Ignition is added outside the main envelope, whose 0.05 s attack would otherwise
            // swallow the front of the thump.
            return Shape.SoftClip((whoosh + motor) * env * 1.3f + ignition);
        });
    }

    public static float[] NapalmWhoosh()
    {
        var n = new Noise(167);
        var band = new Svf();
        var up = new Sweep(300f, 1600f, 0.45f);
        var down = new Sweep(1600f, 480f, 0.85f);
        var amp = new Adsr(0.12f, 1.1f, 0f, 0.05f);
        var crackle = new Noise(173);
        var crackleHp = new Svf();
        var spit = 0f;
        var roar = new OnePole();
        var roarNoise = new Noise(179);
        return Synth.Render(1.3, i =>
        {
            // Only the sweep in use is advanced, so down still stands at its 1600 Hz start when up
            // arrives there at 0.45 s, and the cutoff turns without a jump. Their lengths, 0.45
            // and 0.85 s, add up to the 1.3 s render; change them together.
            var cutoff = i < Synth.Frames(0.45) ? up.Next() : down.Next();
            var env = amp.Next();
            var whoosh = band.BandPass(n.Pink(), cutoff, 1.2f) * 1.6f;
            if (crackle.Chance(90f)) spit = 0.5f + 0.5f * crackle.Uniform();
            var c = crackleHp.HighPass(crackle.White() * spit, 2000f, 0.7f) * 0.4f;
            spit *= 0.993f;
            var r = roar.Low(roarNoise.Brown(), 200f) * 0.7f;
            return Shape.SoftClip((whoosh + r) * env + c * env);
        });
    }

    public static float[] MineExplosion()
    {
        var b = new float[Synth.Frames(1.35)];
        var fm = new Fm();
        var index = new Decay(0.03f, 3f);
        var clank = new Decay(0.12f);
        // The ratio 2.76 isn't a whole number, which makes the overtones inharmonic and the tone
        // metallic. The clank has 50 ms to itself before the blast covers it.
        Synth.Mix(b, 0, 0.2, _ => fm.Next(1150f, 2.76f, index.Next()) * clank.Next() * 0.6f);
        Blast(b, 0.05, 1.6f, 181, darkness: 1.3f);
        Debris(b, 0.12, 1.1f, 30f, 191);
        return b;
    }

    public static float[] UiClick()
    {
        var osc = new Osc();
        var pitch = new Sweep(1900f, 1100f, 0.02f);
        var amp = new Adsr(0.0008f, 0.028f, 0f, 0.005f);
        var n = new Noise(193);
        var band = new Svf();
        var tick = new Decay(0.004f);
        return Synth.Render(0.05, _ => osc.Sine(pitch.Next()) * amp.Next() + band.BandPass(n.White(), 4000f, 1f) * tick.Next() * 0.3f);
    }

    /// <summary>A gift opened: a bright rising arpeggio of bells, then a sparkle of tiny high pings.</summary>
    public static float[] DailyGift()
    {
        var b = new float[Synth.Frames(1.6)];
        float[] notes = [783.99f, 987.77f, 1174.66f, 1567.98f, 1975.53f];
        for (var k = 0; k < notes.Length; k++)
        {
            var f = notes[k];
            var fm = new Fm();
            var index = new Decay(0.15f, 1.6f);
            // The last bell rings longest. It starts at 0.34 s and its layer ends at 1.54 s, so a
            // longer layer or wider spacing needs a longer buffer.
            var amp = new Adsr(0.002f, k == notes.Length - 1 ? 1.1f : 0.5f, 0f, 0.06f);
            var level = k == notes.Length - 1 ? 0.85f : 0.55f;
            Synth.Mix(b, k * 0.085, 1.2, _ => fm.Next(f, 3.5f, index.Next() + 0.15f) * amp.Next() * level);
        }
        var sparkle = new Noise(4242u);
        for (var k = 0; k < 9; k++)
        {
            // Each ping lies higher on average than the one before, with up to 900 Hz of scatter:
            // the first falls in 3000 to 3900 Hz, the ninth in 4440 to 5340 Hz. The fixed seed
            // gives the same sparkle on every build.
            var f = 3000f + 180f * k + 900f * sparkle.Uniform();
            var ping = new Osc();
            var d = new Decay(0.05f);
            Synth.Mix(b, 0.42 + k * 0.055, 0.3, _ => ping.Sine(f) * d.Next() * 0.22f);
        }
        var echo = new Echo(0.11f, 0.3f, 0.4f, 6000f);
        for (var i = 0; i < b.Length; i++) b[i] = echo.Process(b[i]);
        return b;
    }

    public static float[] Purchase()
    {
        var b = new float[Synth.Frames(0.95)];
        // The drawer's two clacks...
        for (var k = 0; k < 2; k++)
        {
            var n = new Noise((uint)(197 + k));
            var band = new Svf();
            var d = new Decay(0.014f);
            Synth.Mix(b, k * 0.045, 0.05, _ => band.BandPass(n.White(), 2200f, 2f) * d.Next() * 0.7f);
        }
        // ...and the bell.
        (float F, float Level)[] partials = [(1975.5f, 0.6f), (2637f, 0.35f)];
        foreach (var (f, level) in partials)
        {
            var fm = new Fm();
            var index = new Decay(0.09f, 1.8f);
            var amp = new Adsr(0.0015f, 0.8f, 0f, 0.05f);
            Synth.Mix(b, 0.075, 0.87, i =>
            {
                // Both partials begin together and take the shimmer from the frame index, so they
                // swell in step, between 0.85 and 1.15, nine times a second.
                var shimmer = 1f + 0.15f * MathF.Sin(Synth.Tau * 9f * T(i));
                return fm.Next(f, 1.41f, index.Next() + 0.1f) * amp.Next() * level * shimmer;
            });
        }
        return b;
    }

    public static float[] ErrorDenied()
    {
        // Two low buzzes, the second lower: "uh-uh".
        var a = new Osc();
        var s = new Osc();
        var tone = new Svf();
        var first = new Adsr(0.004f, 0.1f, 0.8f, 0.025f);
        var second = new Adsr(0.004f, 0.1f, 0.8f, 0.04f);
        return Synth.Render(0.42, i =>
        {
            var t = T(i);
            if (i == Synth.Frames(0.12)) first.Release();
            if (i == Synth.Frames(0.33)) second.Release();
            // The pitch drops in the gap between the buzzes: the first has faded out by 0.145 s
            // and the second begins at 0.165 s, so the change at 0.155 s isn't heard.
            var f = t < 0.155f ? 220f : 174.6f;
            // The second envelope isn't advanced until its buzz is due, so its attack starts at
            // 0.165 s; calling Next earlier would use it up in silence.
            var env = first.Next() + (t >= 0.165f ? second.Next() : 0f);
            // The saw is 0.5% sharp, 221.1 against 220 Hz, which roughens the buzz.
            var x = a.Pulse(f, 0.4f) + 0.4f * s.Saw(f * 1.005f);
            return tone.LowPass(x, 1500f, 1f) * env * 0.7f;
        });
    }

    public static float[] Equip()
    {
        var b = new float[Synth.Frames(0.45)];
        // The latch: a metallic clack, then a lighter click as it seats...
        for (var k = 0; k < 2; k++)
        {
            var n = new Noise((uint)(311 + k));
            var band = new Svf();
            var d = new Decay(k == 0 ? 0.02f : 0.01f);
            var cutoff = k == 0 ? 1800f : 3200f;
            var level = k == 0 ? 0.8f : 0.5f;
            Synth.Mix(b, k * 0.07, 0.06, _ => band.BandPass(n.White(), cutoff, 3f) * d.Next() * level);
        }
        // ...and a short rising chime that says "ready".
        float[] notes = [784f, 1174.7f];
        for (var k = 0; k < notes.Length; k++)
        {
            var f = notes[k];
            var fm = new Fm();
            var index = new Decay(0.05f, 1.2f);
            var amp = new Adsr(0.002f, 0.22f, 0f, 0.04f);
            // The second chime starts at 0.17 s and asks for 0.3 s, slightly past the 0.45 s
            // buffer, so it too counts on Synth.Mix stopping at the end.
            Synth.Mix(b, 0.1 + k * 0.07, 0.3, _ => fm.Next(f, 3f, index.Next() + 0.05f) * amp.Next() * 0.45f);
        }
        return b;
    }

    public static float[] CountdownTick()
    {
        // A woodblock: two inharmonic modes and a click.
        var m1 = new Osc();
        var m2 = new Osc();
        var d1 = new Decay(0.06f);
        var d2 = new Decay(0.025f);
        var n = new Noise(199);
        var band = new Svf();
        var click = new Decay(0.004f);
        // The upper mode is 2.3 times the lower and dies away sooner, as in struck wood; equal
        // decays would sound more like a bell.
        return Synth.Render(0.13, _ =>
            m1.Sine(1250f) * d1.Next() * 0.7f + m2.Sine(2875f) * d2.Next() * 0.3f + band.BandPass(n.White(), 3000f, 1.2f) * click.Next() * 0.4f);
    }

    public static float[] MissionFail()
    {
        // Four falling notes over a darkening chord, ending on a low thud: a short, rueful sting.
        var score = new Score("fail", tempo: 84f, bars: 1, loop: false);
        // The lead, bass and drum lines each hold sixteen steps for the single bar, and the chords
        // add up to its four beats. The low c2, the tom and the return to C all fall on step 13,
        // so moving one means moving the others.
        score.Add("lead", Instruments.SoftLead, 0.9f).Play(Notation.Notes("g4 . . gb4 . . f4 . . e4 . . . . . ."));
        score.Add("pad", Instruments.WarmPad, 0.8f).Play(Notation.Pads(Progression.Parse("C:1 Fm:2 C:1"), "x . . . . . . . . . . . . . . .", 55));
        score.Add("bass", Instruments.RoundBass, 0.8f).Play(Notation.Notes("c3 . . . f2 . . . . . . . c2 . . ."));
        score.Add("drum", Instruments.Drums, 0.7f).Play(Notation.Drums((Drum.TomLow, "............X...")));
        var stereo = ScoreStream.RenderAll(score);
        var mono = new float[stereo.Length / 2];
        // The stereo samples are interleaved, left and right of frame i at 2i and 2i + 1.
        // Averaging, not summing, keeps a centred sound at its level.
        for (var i = 0; i < mono.Length; i++) mono[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        return mono;
    }
    public static float[] BagPop()
    {
        // A cork leaving a bottle: a short falling knock with a puff of air.
        var osc = new Osc();
        var pitch = new Sweep(820f, 260f, 0.06f);
        var amp = new Adsr(0.001f, 0.07f, 0f, 0.01f);
        var n = new Noise(211);
        var band = new Svf();
        var puff = new Decay(0.02f);
        // The knock and the puff start together, but the puff has its own shorter decay, so the
        // falling tone is what remains.
        return Synth.Render(0.12, _ => osc.Sine(pitch.Next()) * amp.Next() * 0.8f + band.BandPass(n.White(), 1500f, 1.1f) * puff.Next() * 0.5f);
    }

    public static float[] BagRun()
    {
        // Soft feet on sand, eight steps a second; each step swells and fades evenly, so the seam falls between two.
        var n = new Noise(223);
        var low = new Svf();
        var thump = new Osc();
        return Loop(1.0, i =>
        {
            // Position within the current step, from 0 up to 1; a step lasts 0.125 s. The 120 Hz
            // thump makes exactly 15 cycles in that time, so every step sounds it in the same
            // phase.
            var phase = T(i) * 8f % 1f;
            var d = (phase - 0.5f) / 0.09f;
            // A bell curve centred on the middle of the step. At phase 0.5 it gives 1.04, and at
            // the edges almost nothing but the 0.04 floor, which is where the loop's seam lies.
            var env = MathF.Exp(-d * d) + 0.04f;
            return (low.LowPass(n.White(), 900f, 0.8f) * 0.8f + thump.Sine(120f) * 0.5f) * env;
        });
    }

    public static float[] BagOpen()
    {
        // The chosen bag opens: a rising shimmer.
        var fm = new Fm();
        var pitch = new Sweep(520f, 1560f, 0.45f);
        var amp = new Adsr(0.01f, 0.55f, 0f, 0.05f);
        var n = new Noise(227);
        var air = new Svf();
        // The pitch triples over 0.45 s, an octave and a fifth, and then 0.2 s remain for the
        // tail. The airy noise fades by its own formula, independent of the tone's envelope, and
        // is near a ninth of its starting level at the end.
        return Synth.Render(0.65, i => fm.Next(pitch.Next(), 2f, 0.8f) * amp.Next() * 0.7f + air.BandPass(n.White(), 5200f, 2f) * 0.12f * MathF.Exp(-T(i) / 0.3f));
    }
}
