using System.Runtime.CompilerServices;

namespace Odonata.Game.Content.Audio;

/// <summary>One-pole low-pass (6 dB an octave) and its high-pass complement: cheap tone shaping.</summary>
public struct OnePole
{
    private float _y;
    private float _a;
    private float _cutoff;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x, float cutoff)
    {
        if (cutoff != _cutoff)
        {
            _cutoff = cutoff;
            _a = 1f - MathF.Exp(-Synth.Tau * Math.Clamp(cutoff, 0f, Synth.SampleRate * 0.49f) * Synth.InvRate);
        }
        _y = Synth.Flush(_y + _a * (x - _y));
        return _y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x, float cutoff) => x - Low(x, cutoff);
}

/// <summary>
/// Trapezoidal state-variable filter (Simper's form): stays stable while its cutoff moves every
/// sample, so envelopes can sweep it. Gives low, band and high at once; q 0.707 is flat, higher rings.
/// </summary>
public struct Svf
{
    private float _ic1, _ic2;
    private float _a1, _a2, _a3, _k;
    private float _cutoff, _q;
    private bool _tuned;

    public float Low { get; private set; }

    /// <summary>Band-pass scaled to unity gain at the cutoff.</summary>
    public float Band { get; private set; }

    public float High { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Process(float x, float cutoff, float q)
    {
        if (!_tuned || cutoff != _cutoff || q != _q) Tune(cutoff, q);
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = Synth.Flush(2f * v1 - _ic1);
        _ic2 = Synth.Flush(2f * v2 - _ic2);
        Low = v2;
        Band = v1 * _k;
        High = x - _k * v1 - v2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LowPass(float x, float cutoff, float q = 0.707f)
    {
        Process(x, cutoff, q);
        return Low;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float BandPass(float x, float cutoff, float q = 0.707f)
    {
        Process(x, cutoff, q);
        return Band;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float HighPass(float x, float cutoff, float q = 0.707f)
    {
        Process(x, cutoff, q);
        return High;
    }

    private void Tune(float cutoff, float q)
    {
        _tuned = true;
        _cutoff = cutoff;
        _q = q;
        var fc = Math.Clamp(cutoff, 10f, Synth.SampleRate * 0.45f);
        var g = Synth.TanPade(MathF.PI * fc * Synth.InvRate);
        _k = 1f / Math.Max(q, 0.1f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }
}

/// <summary>Takes out DC and sub-sonic drift (about 20 Hz and below).</summary>
public struct DcBlocker
{
    private float _x1, _y1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float x)
    {
        var y = Synth.Flush(x - _x1 + 0.9972f * _y1);
        _x1 = x;
        _y1 = y;
        return y;
    }
}
