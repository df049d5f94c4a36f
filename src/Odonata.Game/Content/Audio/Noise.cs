using System.Runtime.CompilerServices;

namespace Odonata.Game.Content.Audio;

/// <summary>
/// Seeded noise: the same seed gives the same hiss on every machine. White is flat, pink falls
/// 3 dB an octave (rain, wind), brown 6 dB an octave (rumble).
/// </summary>
public struct Noise
{
    private uint _state;
    private float _b0, _b1, _b2;
    private float _brown;

    public Noise(uint seed)
    {
        _state = Hash(seed);
        if (_state == 0) _state = 0x9E3779B9u;
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Uniform()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float White() => Uniform() * 2f - 1f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Pink()
    {
        // Paul Kellet's three-pole approximation: within half a dB over the audio band.
        var w = White();
        _b0 = 0.99765f * _b0 + w * 0.0990460f;
        _b1 = 0.96300f * _b1 + w * 0.2965164f;
        _b2 = 0.57000f * _b2 + w * 1.0526913f;
        return (_b0 + _b1 + _b2 + w * 0.1848f) * 0.22f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Brown()
    {
        // Leaky, so it wanders without drifting off.
        _brown = (_brown + 0.02f * White()) / 1.02f;
        return _brown * 3.5f;
    }

    /// <summary>True with probability <paramref name="perSecond"/> / sample rate: sparse random events.</summary>
    public bool Chance(float perSecond) => Uniform() < perSecond * Synth.InvRate;

    /// <summary>A well-mixed 32-bit hash, for turning indices into seeds.</summary>
    public static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    public static uint Hash(uint a, uint b) => Hash(a * 0x9E3779B1u ^ Hash(b + 0x632BE5ABu));
}
