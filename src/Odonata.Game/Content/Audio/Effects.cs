using System.Runtime.CompilerServices;

namespace Odonata.Game.Content.Audio;

/// <summary>A feedback echo with a darkening loop, so repeats soften as they fade.</summary>
public sealed class Echo
{
    private readonly float[] _line;
    private readonly float _feedback;
    private readonly float _mix;
    private readonly float _damping;
    private OnePole _tone;
    private int _pos;

    public Echo(float seconds, float feedback, float mix, float damping = 4000f)
    {
        _line = new float[Math.Max(Synth.Frames(seconds), 1)];
        _feedback = Math.Clamp(feedback, 0f, 0.95f);
        _mix = mix;
        _damping = damping;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        var delayed = _line[_pos];
        _line[_pos] = Synth.Flush(x + _tone.Low(delayed, _damping) * _feedback);
        if (++_pos == _line.Length) _pos = 0;
        return x + delayed * _mix;
    }
}

/// <summary>Waveshapers: smooth saturation instead of hard clipping.</summary>
public static class Shape
{
    /// <summary>A rational tanh: linear near zero, bends smoothly and reaches ±1 at ±3.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        var x2 = x * x;
        // Rounding can land a hair past ±1 near the ends.
        return Math.Clamp(x * (27f + x2) / (27f + 9f * x2), -1f, 1f);
    }

    /// <summary>Drives <paramref name="x"/> into the soft clipper, rescaled so a full-scale input stays full scale.</summary>
    public static float Drive(float x, float drive) => drive <= 1f ? x : SoftClip(x * drive) / SoftClip(drive);

    /// <summary>Untouched below <paramref name="knee"/>, then bends smoothly towards ±1: a master-bus safety.</summary>
    public static float Knee(float x, float knee = 0.7f)
    {
        var a = MathF.Abs(x);
        if (a <= knee) return x;
        var room = 1f - knee;
        var y = knee + room * SoftClip((a - knee) / room);
        return x < 0f ? -y : y;
    }
}
