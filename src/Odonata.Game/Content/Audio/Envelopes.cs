using System.Runtime.CompilerServices;

namespace Odonata.Game.Content.Audio;

public enum EnvelopeStage
{
    Attack,
    Decay,
    Sustain,
    Release,
    Idle,
}

/// <summary>
/// Attack, decay, sustain, release. The attack bows like an analogue one, decay is exponential,
/// and release is an exponential curve bent to land on exactly zero at its time, so a note's end
/// is known in advance and never clicks.
/// </summary>
public struct Adsr
{
    // Release lands at zero by approaching -Floor times the starting level.
    private const float Floor = 0.001f;
    private const float AttackOvershoot = 1.3f;

    private readonly float _attackK;
    private readonly float _decayK;
    private readonly float _sustain;
    private readonly float _releaseK;
    private float _releaseOffset;

    public Adsr(float attack, float decay, float sustain, float release)
    {
        // A millisecond at least: a step from silence is a click.
        var a = Math.Max(Synth.Frames(Math.Max(attack, 0.001f)), 1);
        var d = Math.Max(Synth.Frames(Math.Max(decay, 0.001f)), 1);
        var r = Math.Max(Synth.Frames(Math.Max(release, 0.002f)), 1);
        _attackK = 1f - MathF.Pow((AttackOvershoot - 1f) / AttackOvershoot, 1f / a);
        _decayK = MathF.Pow(0.001f, 1f / d);
        _sustain = Math.Clamp(sustain, 0f, 1f);
        _releaseK = MathF.Pow(Floor / (1f + Floor), 1f / r);
        _releaseOffset = 0f;
        Level = 0f;
        Stage = EnvelopeStage.Attack;
    }

    public float Level { get; private set; }

    public EnvelopeStage Stage { get; private set; }

    public readonly bool Done => Stage == EnvelopeStage.Idle;

    public void Release()
    {
        if (Stage is EnvelopeStage.Release or EnvelopeStage.Idle) return;
        Stage = EnvelopeStage.Release;
        _releaseOffset = Level * Floor;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var y = Level;
        switch (Stage)
        {
            case EnvelopeStage.Attack:
                y += (AttackOvershoot - y) * _attackK;
                if (y >= 1f)
                {
                    y = 1f;
                    Stage = EnvelopeStage.Decay;
                }
                break;
            case EnvelopeStage.Decay:
                y = _sustain + (y - _sustain) * _decayK;
                if (y - _sustain < 1e-4f * Math.Max(_sustain, 0.01f)) Stage = EnvelopeStage.Sustain;
                break;
            case EnvelopeStage.Sustain:
                // A sustain of zero is a plain decay: keep falling, quietly, to silence.
                y = _sustain > 0f ? _sustain : Synth.Flush(y * _decayK);
                break;
            case EnvelopeStage.Release:
                y = (y + _releaseOffset) * _releaseK - _releaseOffset;
                if (y <= 0f)
                {
                    y = 0f;
                    Stage = EnvelopeStage.Idle;
                }
                break;
            default:
                y = 0f;
                break;
        }
        Level = y;
        return y;
    }
}

/// <summary>Exponential decay from a level to -60 dB in <c>seconds</c>, and on toward silence.</summary>
public struct Decay
{
    private float _level;
    private readonly float _k;

    public Decay(float seconds, float start = 1f)
    {
        _level = start;
        _k = MathF.Pow(0.001f, 1f / Math.Max(Synth.Frames(Math.Max(seconds, 1e-4f)), 1));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var y = _level;
        _level = Synth.Flush(_level * _k);
        return y;
    }
}

/// <summary>
/// A value that glides from one point to another over a time and then holds: geometric (even in
/// pitch) when both ends are positive, else straight.
/// </summary>
public struct Sweep
{
    private float _value;
    private readonly float _target;
    private readonly float _step;
    private readonly bool _geometric;
    private int _left;

    public Sweep(float from, float to, float seconds)
    {
        _value = from;
        _target = to;
        _left = Math.Max(Synth.Frames(seconds), 1);
        _geometric = from > 0f && to > 0f;
        _step = _geometric ? MathF.Pow(to / from, 1f / _left) : (to - from) / _left;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var y = _value;
        if (_left > 0)
        {
            _value = _geometric ? _value * _step : _value + _step;
            if (--_left == 0) _value = _target;
        }
        return y;
    }
}

/// <summary>Exponential approach to a target with a time constant: the shape of a drum's pitch drop.</summary>
public struct Glide
{
    private float _value;
    private readonly float _target;
    private readonly float _k;

    public Glide(float from, float to, float timeConstant)
    {
        _value = from;
        _target = to;
        _k = 1f - MathF.Exp(-1f / Math.Max(timeConstant * Synth.SampleRate, 1f));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var y = _value;
        _value += (_target - _value) * _k;
        return y;
    }
}

/// <summary>A sine low-frequency oscillator in [-1, 1].</summary>
public struct Lfo
{
    private float _phase;
    private readonly float _step;

    public Lfo(float rate, float phase = 0f)
    {
        _phase = phase - MathF.Floor(phase);
        _step = rate * Synth.InvRate;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var y = Synth.SinTurns(_phase);
        _phase += _step;
        if (_phase >= 1f) _phase -= 1f;
        return y;
    }
}

/// <summary>Pitch wobble as a frequency multiplier, fading in after a delay as a singer's does.</summary>
public struct Vibrato
{
    private Lfo _lfo;
    private readonly float _depth;
    private readonly int _delay;
    private readonly int _fade;
    private int _n;

    public Vibrato(float rate, float cents, float delay = 0f, float fadeIn = 0.2f)
    {
        _lfo = new Lfo(rate);
        _depth = cents * (0.6931472f / 1200f);
        _delay = Synth.Frames(delay);
        _fade = Math.Max(Synth.Frames(fadeIn), 1);
        _n = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var n = _n++;
        if (n < _delay || _depth == 0f) return 1f;
        var amount = Math.Min((n - _delay) / (float)_fade, 1f);
        // exp(x) ~ 1 + x + x²/2 for the few cents vibrato uses.
        var x = _lfo.Next() * _depth * amount;
        return 1f + x + 0.5f * x * x;
    }
}
