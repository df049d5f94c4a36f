/*
 * Synthesises a drum kit one sample at a time, with no recordings. DrumKit truncates a note's
 * pitch to a drum number, reports how many frames that drum rings, and builds a new voice for the
 * note. Each voice owns its oscillators, filters, envelopes and seeded noise, and every Next call
 * advances them by one frame, so it must be called once per output sample, in order. Most
 * envelopes have zero sustain and fade without a release; the croak times its own. The helpers
 * take times in seconds and frequencies in hertz.
 */
using System.Runtime.CompilerServices;

namespace Odonata.Game.Content.Audio;

/// <summary>The kit's pieces; a drum track's note pitch names one.</summary>
public enum Drum
{
    /// <summary>
    /// A note's pitch is cast straight to this number, Kick being 0 and Croak 13, so inserting or
    /// reordering members changes which drum a stored pitch plays.
    /// </summary>
    Kick,
    Snare,
    Rim,
    Clap,
    Hat,
    OpenHat,
    Shaker,
    Crash,
    TomLow,
    TomHigh,
    /// <summary>The deep open stroke of a goblet drum.</summary>
    Doum,
    /// <summary>The goblet drum's sharp rim stroke.</summary>
    Tek,
    /// <summary>The goblet drum's soft off-hand stroke.</summary>
    Ka,
    /// <summary>A frog in the reeds.</summary>
    Croak,
}

/// <summary>Every drum synthesised: sine kicks and toms with a pitch drop, filtered noise, metallic square clusters.</summary>
public sealed class DrumKit : Instrument
{
    public DrumKit(string name)
        : base(name)
    {
    }

    /// <summary>
    /// Ring length in seconds, kept a little longer than the fade of the matching voice in Play so
    /// that the end isn't cut: the hat decays over 0.05 s and gets 0.09 s, the crash 1.4 s and gets
    /// 1.5 s. Lengthen a decay there and this needs to grow too.
    /// </summary>
    public static float Seconds(Drum drum) => drum switch
    {
        Drum.Kick => 0.5f,
        Drum.Snare => 0.32f,
        Drum.Rim => 0.09f,
        Drum.Clap => 0.32f,
        Drum.Hat => 0.09f,
        Drum.OpenHat => 0.45f,
        Drum.Shaker => 0.14f,
        Drum.Crash => 1.5f,
        Drum.TomLow or Drum.TomHigh => 0.5f,
        Drum.Doum => 0.5f,
        Drum.Tek or Drum.Ka => 0.12f,
        Drum.Croak => 0.34f,
        _ => 0.3f,
    };

    /// <summary>
    /// Truncates pitch exactly as Play does, so length and voice agree: 4.9 is still Hat.
    /// </summary>
    public override int RingFrames(in NoteOn note) => Synth.Frames(Seconds((Drum)(int)note.Pitch));

    public override Voice Play(in NoteOn note)
    {
        // Velocity only scales a voice's gain, so clamping keeps a loud note from exceeding the
        // drum's set level; zero gives silence.
        var vel = Math.Clamp(note.Velocity, 0f, 1f);
        return (Drum)(int)note.Pitch switch
        {
            Drum.Kick => new KickVoice(vel, note.Seed),
            Drum.Snare => new SnareVoice(vel, note.Seed),
            Drum.Rim => new ToneNoiseVoice(vel, note.Seed, tone: 1700f, toneDecay: 0.025f, toneLevel: 0.5f, band: 2100f, q: 2.5f, noiseDecay: 0.03f, noiseLevel: 0.5f),
            Drum.Clap => new ClapVoice(vel, note.Seed),
            Drum.Hat => new HatVoice(vel, note.Seed, 0.05f, 0.35f),
            Drum.OpenHat => new HatVoice(vel, note.Seed, 0.38f, 0.32f),
            Drum.Crash => new HatVoice(vel, note.Seed, 1.4f, 0.3f, low: 3800f),
            Drum.Shaker => new ShakerVoice(vel, note.Seed),
            Drum.TomLow => new MembraneVoice(vel, note.Seed, 88f, 1.5f, 0.42f, 0.9f),
            Drum.TomHigh => new MembraneVoice(vel, note.Seed, 135f, 1.5f, 0.36f, 0.8f),
            Drum.Doum => new MembraneVoice(vel, note.Seed, 92f, 1.3f, 0.42f, 1f),
            Drum.Tek => new ToneNoiseVoice(vel, note.Seed, tone: 440f, toneDecay: 0.04f, toneLevel: 0.35f, band: 2900f, q: 1.8f, noiseDecay: 0.05f, noiseLevel: 0.75f),
            Drum.Ka => new ToneNoiseVoice(vel, note.Seed, tone: 380f, toneDecay: 0.03f, toneLevel: 0.2f, band: 2000f, q: 1.4f, noiseDecay: 0.035f, noiseLevel: 0.45f),
            Drum.Croak => new CroakVoice(vel, note.Seed),
            _ => new KickVoice(vel, note.Seed),
        };
    }
}

internal sealed class KickVoice(float vel, uint seed) : Voice
{
    private Osc _osc;
    /// <summary>
    /// Falls from 165 Hz towards 48 Hz with a 30 ms time constant, so it's near 91 Hz after 30 ms.
    /// </summary>
    private Glide _pitch = new(165f, 48f, 0.03f);
    private Adsr _amp = new(0.0015f, 0.45f, 0f, 0.05f);
    private Decay _click = new(0.008f);
    private Noise _noise = new(seed);
    private OnePole _clickTone;
    private DcBlocker _dc;
    private readonly float _gain = 0.85f * vel;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Next()
    {
        var body = _osc.Sine(_pitch.Next());
        var click = _clickTone.Low(_noise.White(), 3500f) * _click.Next() * 0.35f;
        // Gain comes after the clipper, so velocity changes loudness but not the amount of
        // saturation. With the 1.4 drive, a peak of 1 comes out of the clipper at about 0.91.
        return _dc.Next(Shape.SoftClip((body + click) * _amp.Next() * 1.4f)) * _gain;
    }
}

internal sealed class SnareVoice(float vel, uint seed) : Voice
{
    private Osc _osc;
    private Glide _pitch = new(240f, 180f, 0.02f);
    private Decay _tone = new(0.11f);
    /// <summary>
    /// Outlasts the drum tone, 0.24 s against 0.11 s, so the hit ends as hiss.
    /// </summary>
    private Adsr _snares = new(0.001f, 0.24f, 0f, 0.05f);
    private Noise _noise = new(seed);
    private Svf _band;
    private readonly float _gain = 0.6f * vel;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Next()
    {
        var tone = _osc.Sine(_pitch.Next()) * _tone.Next() * 0.55f;
        var hiss = _band.BandPass(_noise.White(), 3200f, 0.6f) * _snares.Next();
        return (tone + hiss) * _gain;
    }
}

internal sealed class ClapVoice(float vel, uint seed) : Voice
{
    private Noise _noise = new(seed);
    private Svf _band;
    private Decay _tail = new(0.28f);
    private readonly float _gain = 0.75f * vel;
    private int _n;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Next()
    {
        var t = _n++ * Synth.InvRate;
        // Three hands a few milliseconds apart, then the room.
        var burst = 0f;
        // Hands land at 0, 11 and 22 ms. Taking the maximum instead of the sum keeps overlapping
        // bursts from stacking above 1.
        for (var k = 0; k < 3; k++)
        {
            var dt = t - k * 0.011f;
            // The 0.8 ms ramp starts each burst from zero. With the 4 ms decay, a burst is down to
            // about 0.06 when the next hand lands.
            if (dt >= 0f) burst = MathF.Max(burst, MathF.Exp(-dt / 0.004f) * Math.Min(dt / 0.0008f, 1f));
        }
        // The tail decays from the first sample but is heard only after the third hand, entering
        // at about 0.32 (0.58 × 0.55).
        var tail = _tail.Next() * (t > 0.022f ? 0.55f : 0f);
        var x = _band.BandPass(_noise.White(), 1150f, 1.3f);
        return x * MathF.Max(burst, tail) * _gain;
    }
}

/// <summary>Six detuned squares at inharmonic ratios, as the classic drum machines did, high-passed to a sizzle.</summary>
internal sealed class HatVoice : Voice
{
    private static readonly float[] Partials = [205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f];

    private Osc[] _oscs = new Osc[Partials.Length];
    private readonly float _gain;
    private readonly float _low;
    private Noise _noise;
    private Svf _band, _high;
    private Adsr _amp;

    public HatVoice(float vel, uint seed, float decay, float level, float low = 7000f)
    {
        // The noise must exist before the loop, which draws one value from it per oscillator; the
        // seed therefore settles both the hiss and how the squares start.
        _noise = new Noise(seed);
        for (var i = 0; i < _oscs.Length; i++) _oscs[i] = new Osc(_noise.Uniform());
        // Adsr raises this 0.8 ms attack to its own minimum of 1 ms.
        _amp = new Adsr(0.0008f, decay, 0f, 0.03f);
        _gain = level * vel;
        _low = low;
    }

    /// <summary>
    /// A memberwise copy would share the oscillator array, and two voices would then advance each
    /// other's oscillators. Osc is a value type, so cloning the array separates them fully.
    /// </summary>
    public override Voice Clone()
    {
        var copy = (HatVoice)MemberwiseClone();
        copy._oscs = (Osc[])_oscs.Clone();
        return copy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Next()
    {
        var x = 0f;
        // The 1.7 factor shifts the whole cluster up and keeps its ratios: 205.3 becomes about 349
        // Hz, 800 becomes 1360 Hz.
        for (var i = 0; i < _oscs.Length; i++) x += _oscs[i].Square(Partials[i] * 1.7f);
        x = x * 0.12f + _noise.White() * 0.35f;
        // The high-pass corner sets the character: 7000 Hz by default for the hats, 3800 Hz for
        // the crash, which keeps more body.
        var y = _high.HighPass(_band.BandPass(x, 9500f, 0.9f), _low, 0.7f);
        return y * _amp.Next() * _gain;
    }
}

internal sealed class ShakerVoice(float vel, uint seed) : Voice
{
    private Noise _noise = new(seed);
    private Svf _band;
    /// <summary>
    /// The 9 ms attack swells in, where the struck drums start within about 1.5 ms.
    /// </summary>
    private Adsr _amp = new(0.009f, 0.07f, 0f, 0.03f);
    private readonly float _gain = 0.45f * vel;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Next() => _band.BandPass(_noise.White(), 6500f, 1.1f) * _amp.Next() * _gain;
}

/// <summary>A struck skin: a sine that settles in pitch, a touch of second partial, a soft thud of noise.</summary>
internal sealed class MembraneVoice : Voice
{
    private readonly float _gain;
    private Osc _osc, _overtone;
    private Glide _pitch;
    private readonly float _freq;
    private Adsr _amp;
    private Decay _thud = new(0.03f);
    private Noise _noise;
    private OnePole _thudTone;

    public MembraneVoice(float vel, uint seed, float freq, float bend, float decay, float level)
    {
        _freq = freq;
        // The bend is a ratio over the resting pitch: the low tom starts at 88 × 1.5 = 132 Hz and
        // settles to 88.
        _pitch = new Glide(freq * bend, freq, 0.045f);
        _amp = new Adsr(0.0015f, decay, 0f, 0.05f);
        _noise = new Noise(seed);
        _gain = level * vel * 0.8f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Next()
    {
        var f = _pitch.Next();
        // The overtone follows the same glide, so its 1.59 ratio holds while the pitch drops.
        var x = _osc.Sine(f) + 0.25f * _overtone.Sine(f * 1.59f);
        // Added before the amplitude envelope, so the thud is shaped by both its own 30 ms decay
        // and the drum's attack.
        x += _thudTone.Low(_noise.White(), 700f) * _thud.Next() * 0.8f;
        return x * _amp.Next() * _gain;
    }
}

/// <summary>A short pitched ring over a burst of band-passed noise: rims, slaps, taps.</summary>
internal sealed class ToneNoiseVoice : Voice
{
    private readonly float _tone, _toneLevel, _band, _q, _noiseLevel, _gain;
    private Osc _osc;
    private Adsr _toneEnv, _noiseEnv;
    private Noise _noise;
    private Svf _filter;

    public ToneNoiseVoice(float vel, uint seed, float tone, float toneDecay, float toneLevel, float band, float q, float noiseDecay, float noiseLevel)
    {
        _tone = tone;
        _toneLevel = toneLevel;
        _band = band;
        _q = q;
        _noiseLevel = noiseLevel;
        // Tone and noise get separate envelopes so either can outlast the other; zero sustain lets
        // both fade with no release.
        _toneEnv = new Adsr(0.0008f, toneDecay, 0f, 0.02f);
        _noiseEnv = new Adsr(0.0008f, noiseDecay, 0f, 0.02f);
        _noise = new Noise(seed);
        _gain = vel * 0.8f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Next()
    {
        var t = _osc.Sine(_tone) * _toneEnv.Next() * _toneLevel;
        var n = _filter.BandPass(_noise.White(), _band, _q) * _noiseEnv.Next() * _noiseLevel;
        return (t + n) * _gain;
    }
}

/// <summary>A frog: a buzzy pulse chopped into a few ribbits, through a throaty band-pass.</summary>
internal sealed class CroakVoice(float vel, uint seed) : Voice
{
    private Osc _buzz;
    /// <summary>
    /// Starting at three quarters of a turn puts the sine at -1, so the chop opens from fully
    /// closed.
    /// </summary>
    private Lfo _ribbit = new(26f, 0.75f);
    private Svf _throat;
    private Adsr _amp = new(0.012f, 0.18f, 0.4f, 0.08f);
    private Glide _pitch = new(175f, 140f, 0.12f);
    private Noise _noise = new(seed);
    private readonly float _gain = 0.5f * vel;
    private int _n;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Next()
    {
        // The envelope would otherwise hold at its 0.4 sustain. Released at 0.2 s, it reaches zero
        // 0.08 s later, inside the 0.34 s ring.
        if (_n++ == Synth.Frames(0.2)) _amp.Release();
        var chop = 0.5f + 0.5f * _ribbit.Next();
        var x = _buzz.Pulse(_pitch.Next(), 0.18f) + _noise.White() * 0.1f;
        var y = _throat.BandPass(x, 760f, 3.5f);
        // Squaring the chop narrows each ribbit and deepens the gaps: half open passes only a
        // quarter.
        return y * chop * chop * _amp.Next() * _gain;
    }
}
