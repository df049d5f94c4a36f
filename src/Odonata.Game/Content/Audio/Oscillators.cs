using System.Runtime.CompilerServices;

namespace Odonata.Game.Content.Audio;

public enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
    Pulse,
}

/// <summary>
/// One phase accumulator that can speak every waveform. Saw and pulse edges are smoothed with
/// polyBLEP and triangle corners with polyBLAMP, so high notes do not fold back as aliases.
/// Call exactly one method per sample.
/// </summary>
public struct Osc
{
    private float _phase;

    public Osc(float phase)
    {
        _phase = phase - MathF.Floor(phase);
    }

    public readonly float Phase => _phase;

    public float Next(Wave wave, float freq, float width = 0.5f) => wave switch
    {
        Wave.Sine => Sine(freq),
        Wave.Triangle => Triangle(freq),
        Wave.Saw => Saw(freq),
        Wave.Square => Pulse(freq, 0.5f),
        _ => Pulse(freq, width),
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Sine(float freq)
    {
        var p = _phase;
        Advance(Step(freq));
        return Synth.SinTurns(p);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Saw(float freq)
    {
        var dt = Step(freq);
        var p = _phase;
        Advance(dt);
        return 2f * p - 1f - PolyBlep(p, dt);
    }

    public float Square(float freq) => Pulse(freq, 0.5f);

    /// <summary>A pulse of duty <paramref name="width"/>; its mean is taken out so narrow pulses add no offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Pulse(float freq, float width)
    {
        var dt = Step(freq);
        var w = Math.Clamp(width, 0.02f, 0.98f);
        var p = _phase;
        var y = p < w ? 1f : -1f;
        y += PolyBlep(p, dt);
        var q = p - w;
        if (q < 0f) q += 1f;
        y -= PolyBlep(q, dt);
        Advance(dt);
        return y - (2f * w - 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Triangle(float freq)
    {
        var dt = Step(freq);
        var p = _phase;
        var y = p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
        var q = p + 0.5f;
        if (q >= 1f) q -= 1f;
        y += 4f * dt * (PolyBlamp(p, dt) - PolyBlamp(q, dt));
        Advance(dt);
        return y;
    }

    /// <summary>The naive saw, kept for comparison: it aliases.</summary>
    internal float NaiveSaw(float freq)
    {
        var p = _phase;
        Advance(Step(freq));
        return 2f * p - 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Step(float freq) => Math.Clamp(freq * Synth.InvRate, 0f, 0.45f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Advance(float dt)
    {
        _phase += dt;
        if (_phase >= 1f) _phase -= 1f;
    }

    // Two-sample polynomial residual of a band-limited step, centred on the wrap.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    // The integral of the above: smooths a sudden change of slope.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float PolyBlamp(float t, float dt)
    {
        if (t < dt)
        {
            t = t / dt - 1f;
            return -1f / 3f * t * t * t;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt + 1f;
            return 1f / 3f * t * t * t;
        }
        return 0f;
    }
}

/// <summary>Two-operator FM: a sine modulator bends a sine carrier's phase. Inharmonic ratios ring like metal.</summary>
public struct Fm
{
    private float _carrier;
    private float _modulator;

    /// <param name="index">Peak phase deviation in radians; 0 is a plain sine.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float freq, float ratio, float index)
    {
        var m = Synth.SinTurns(_modulator);
        var y = Synth.Sin(_carrier * Synth.Tau + index * m);
        _carrier += freq * Synth.InvRate;
        _carrier -= MathF.Floor(_carrier);
        _modulator += freq * ratio * Synth.InvRate;
        _modulator -= MathF.Floor(_modulator);
        return y;
    }
}
