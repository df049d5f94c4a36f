/*
 * Generates single notes, one sample for each call to Next, by three methods: filtered
 * oscillators, a plucked string and frequency modulation. A constructor turns a patch and a NoteOn
 * into fixed coefficients, with velocity clamped to 0..1, and Next then advances the oscillators,
 * filters and envelopes. Each voice counts its own calls and releases its envelope when the count
 * reaches the gate, so samples must be drawn in order and without gaps. Random draws come from the
 * note's seed, which makes a note repeatable.
 */
using System.Runtime.CompilerServices;

namespace Odonata.Game.Content.Audio;

internal sealed class AnalogVoice : Voice
{
    // Pitch, pulse width and filter cutoff move at this many samples a tick, counted from the note's start.
    private const int ControlTicks = 8;

    private readonly Wave _wave1, _wave2;
    private readonly float _freq, _ratio2, _baseCutoff, _gain;
    private readonly float _mix2, _sub, _noiseLevel, _resonance, _drive, _envOctaves, _pulseWidth, _pwmDepth;
    private readonly int _gate;
    private readonly float _dropK;
    private Osc _osc1, _osc2, _subOsc;
    private Noise _noise;
    /// <summary>
    /// Never assigned, so the filter starts from its default, zeroed state. It changes with every
    /// sample and cannot be made readonly.
    /// </summary>
    private Svf _filter;
    private Adsr _amp, _fenv;
    private Vibrato _vibrato;
    private Lfo _pwm;
    private DcBlocker _dc;
    private float _drop;
    private float _f1, _f2, _width, _cutoff;
    private int _n;

    public AnalogVoice(AnalogPatch p, in NoteOn note)
    {
        _wave1 = p.Wave1;
        _wave2 = p.Wave2;
        _mix2 = p.Mix2;
        _sub = p.Sub;
        _noiseLevel = p.Noise;
        _resonance = p.Resonance;
        _drive = p.Drive;
        _envOctaves = p.EnvOctaves;
        _pulseWidth = p.PulseWidth;
        _pwmDepth = p.PwmDepth;
        _freq = note.Frequency;
        // Semitones become cents before the conversion to a ratio: Semis2 of 12 with no detune is
        // 1200 cents, twice the frequency.
        _ratio2 = Synth.Cents(p.Detune2 + 100f * p.Semis2);
        var vel = Math.Clamp(note.Velocity, 0f, 1f);
        // The patch's cutoff holds exactly at 261.63 Hz and velocity 0.8, where both powers are 1.
        // With KeyTrack 1 the cutoff doubles for each octave up; with 0 it ignores pitch.
        _baseCutoff = p.Cutoff * MathF.Pow(_freq / 261.63f, p.KeyTrack) * MathF.Pow(2f, p.VelocityOctaves * (vel - 0.8f));
        _gain = p.Level * (0.3f + 0.7f * vel);
        _gate = note.GateFrames;
        // The order of draws matters: the second oscillator's phase, then the pulse-width phase,
        // then the noise itself. Another draw in between changes the sound of every later one.
        _noise = new Noise(note.Seed);
        // Free-running oscillators start at a seeded phase, as a real synth's would.
        _osc1 = new Osc(0f);
        _osc2 = new Osc(_noise.Uniform());
        _subOsc = new Osc(0f);
        _amp = new Adsr(p.Attack, p.Decay, p.Sustain, p.Release);
        _fenv = new Adsr(p.FilterAttack, p.FilterDecay, p.FilterSustain, p.FilterRelease);
        // These two tick once a control step, so their rates and times are scaled to match.
        _vibrato = new Vibrato(p.VibratoRate * ControlTicks, p.VibratoCents, p.VibratoDelay / ControlTicks, 0.2f / ControlTicks);
        _pwm = new Lfo(p.PwmRate * ControlTicks, _noise.Uniform());
        _drop = p.PitchDrop;
        // Decay for one control step: after PitchDropTime the bend is down to about 37%. The floor
        // of 1 avoids dividing by zero when the time is 0.
        _dropK = MathF.Exp(-ControlTicks / Math.Max(p.PitchDropTime * Synth.SampleRate, 1f));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Next()
    {
        if (_n == _gate)
        {
            _amp.Release();
            _fenv.Release();
        }
        // Advanced on every sample though read on every eighth, because its times, unlike the
        // vibrato's, are not scaled to control steps.
        var fenv = _fenv.Next();
        // The mask works only while ControlTicks is a power of two. It passes on the very first
        // sample, so the frequencies, width and cutoff are set before an oscillator reads them.
        if ((_n & (ControlTicks - 1)) == 0) Control(fenv);
        _n++;
        var x = _osc1.Next(_wave1, _f1, _width);
        if (_mix2 != 0f) x += _mix2 * _osc2.Next(_wave2, _f2, _width);
        if (_sub != 0f) x += _sub * _subOsc.Sine(_f1 * 0.5f);
        if (_noiseLevel != 0f) x += _noiseLevel * _noise.White();
        var y = _filter.LowPass(x, _cutoff, _resonance);
        y *= _amp.Next();
        // Saturating a lopsided wave leaves an offset: take it out.
        if (_drive > 1f) y = _dc.Next(Shape.Drive(y, _drive));
        return y * _gain;
    }

    private void Control(float fenv)
    {
        _cutoff = _baseCutoff * MathF.Pow(2f, _envOctaves * fenv);
        var bend = 1f;
        // The drop is in semitones: 12 starts the note an octave high and glides down. Below 0.001
        // it snaps to zero, which ends this work for the rest of the note.
        if (_drop != 0f)
        {
            bend = Synth.Cents(_drop * 100f);
            _drop *= _dropK;
            if (MathF.Abs(_drop) < 0.001f) _drop = 0f;
        }
        _f1 = _freq * bend * _vibrato.Next();
        _f2 = _f1 * _ratio2;
        _width = _pwmDepth != 0f ? _pulseWidth + _pwmDepth * _pwm.Next() : _pulseWidth;
    }
}

internal sealed class PluckVoice : Voice
{
    private float[] _line;
    private readonly float _delay;
    private readonly float _loss;
    private readonly float _smear;
    private readonly float _gain;
    private readonly int _hold;
    private Adsr _amp;
    private float _last;
    private int _write;
    private int _n;

    public PluckVoice(Pluck p, in NoteOn note)
    {
        var freq = Math.Clamp(note.Frequency, 30f, 4000f);
        var vel = Math.Clamp(note.Velocity, 0f, 1f);
        // The loss filter averages a sample with its neighbour by _smear, delaying the loop that much.
        _smear = 0.5f - 0.35f * p.Brightness;
        var period = Synth.SampleRate / freq;
        // Delay line and loss filter together must last one period, or the string is out of tune.
        // With a period of 100.5 and _smear 0.325 the delay is 100.175, and the first read falls
        // at 101 - 100.175 = 0.825.
        _delay = period - _smear;
        _line = new float[(int)period + 4];
        // The gain for one trip round the line, chosen to leave a thousandth after Ring seconds:
        // at 200 Hz and 2 seconds, 400 trips of about 0.983.
        _loss = MathF.Pow(0.001f, 1f / (freq * p.Ring));
        var noise = new Noise(note.Seed);
        var tone = new OnePole();
        // A softer pick leaves less high end in the string.
        var pick = 900f + 9000f * p.Brightness * (0.4f + 0.6f * vel);
        var fill = (int)period + 1;
        var mean = 0f;
        for (var i = 0; i < fill; i++)
        {
            _line[i] = tone.Low(noise.White(), pick);
            mean += _line[i];
        }
        // A constant offset passes the averaging filter undiminished, so it is taken out before
        // the string starts.
        mean /= fill;
        for (var i = 0; i < fill; i++) _line[i] -= mean;
        _write = fill;
        _hold = Math.Min(note.GateFrames, Synth.Frames(p.Ring));
        _amp = new Adsr(0.001f, 1f, 1f, p.Release);
        _gain = p.Level * (0.35f + 0.65f * vel) * 1.6f;
    }

    public override Voice Clone()
    {
        var copy = (PluckVoice)MemberwiseClone();
        // MemberwiseClone copies only the reference; with a shared line both voices would write
        // into one string.
        copy._line = (float[])_line.Clone();
        return copy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Next()
    {
        if (_n++ == _hold) _amp.Release();
        var len = _line.Length;
        var read = _write - _delay;
        if (read < 0f) read += len;
        var i0 = (int)read;
        var frac = read - i0;
        var i1 = i0 + 1 == len ? 0 : i0 + 1;
        var y = _line[i0] + (_line[i1] - _line[i0]) * frac;
        _line[_write] = Synth.Flush(_loss * (y * (1f - _smear) + _last * _smear));
        _last = y;
        if (++_write == len) _write = 0;
        // The envelope shapes only the output and is not fed back, so a release leaves the string
        // itself ringing.
        return y * _amp.Next() * _gain;
    }
}

internal sealed class BellVoice : Voice
{
    private readonly float _freq;
    private readonly float _ratio;
    private readonly float _index;
    private readonly float _indexK;
    private readonly float _gain;
    private readonly int _hold;
    private Fm _fm;
    private Adsr _amp;
    private float _indexLevel = 1f;
    private int _n;

    public BellVoice(Bell p, in NoteOn note)
    {
        _freq = note.Frequency;
        _ratio = p.Ratio;
        var vel = Math.Clamp(note.Velocity, 0f, 1f);
        _index = p.Index * (0.4f + 0.6f * vel);
        // The brightness falls to about 37% in IndexDecay seconds, apart from the amplitude, which
        // fades over Ring.
        _indexK = MathF.Exp(-1f / Math.Max(p.IndexDecay * Synth.SampleRate, 1f));
        _gain = p.Level * (0.3f + 0.7f * vel);
        _hold = Math.Min(note.GateFrames, Synth.Frames(p.Ring));
        _amp = new Adsr(0.0015f, p.Ring, 0f, p.Release);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Next()
    {
        if (_n++ == _hold) _amp.Release();
        // The added 0.08 keeps a trace of modulation once the index has died away.
        var y = _fm.Next(_freq, _ratio, _index * _indexLevel + 0.08f);
        _indexLevel *= _indexK;
        return y * _amp.Next() * _gain;
    }
}
