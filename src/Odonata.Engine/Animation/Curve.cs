using System.Numerics;

namespace Odonata.Engine.Animation;

public enum Interpolation : byte
{
    /// <summary>Straight line between neighbouring keys.</summary>
    Linear,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
    /// <summary>Eases in and out of every key (smoothstep between neighbours).</summary>
    Smooth,
}

/// <summary>
/// Keys of one value over time. Before the first key the first value holds, after the last the
/// last. Types that cannot be interpolated (bools, references, ints) always step.
/// </summary>
public sealed class Curve<T>
{
    private readonly float[] _times;
    private readonly T[] _values;

    public Curve(Interpolation interpolation, params (float Time, T Value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        foreach (var k in keys)
            if (!float.IsFinite(k.Time)) throw new ArgumentException($"key time {k.Time} is not a number of seconds", nameof(keys));
        // Stable, so two keys at one time make a clean jump in the order they were written.
        var sorted = keys.Select((k, i) => (k, i)).OrderBy(x => x.k.Time).ThenBy(x => x.i).Select(x => x.k).ToArray();
        _times = sorted.Select(k => k.Time).ToArray();
        _values = sorted.Select(k => k.Value).ToArray();
        Interpolation = ValueBlend<T>.Lerp is null ? Interpolation.Step : interpolation;
    }

    public Interpolation Interpolation { get; }

    public int KeyCount => _times.Length;

    public float EndTime => _times[^1];

    public (float Time, T Value) GetKey(int index) => (_times[index], _values[index]);

    public T Evaluate(float time)
    {
        var times = _times;
        var last = times.Length - 1;
        if (last == 0 || time < times[0]) return _values[0];
        if (time >= times[last]) return _values[last];
        // times[lo] <= time < times[hi]
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        if (Interpolation == Interpolation.Step) return _values[lo];
        var span = times[hi] - times[lo];
        var u = span > 0f ? (time - times[lo]) / span : 1f;
        if (Interpolation == Interpolation.Smooth) u = u * u * (3f - 2f * u);
        return ValueBlend<T>.Lerp!(_values[lo], _values[hi], u);
    }
}

/// <summary>How values of one type mix: curves between keys and cross-fades between states.</summary>
internal static class ValueBlend<T>
{
    /// <summary>Null for types that only step.</summary>
    public static readonly Func<T, T, float, T>? Lerp = Create();

    private static Func<T, T, float, T>? Create()
    {
        object? f = null;
        if (typeof(T) == typeof(float)) f = (Func<float, float, float, float>)((a, b, t) => a + (b - a) * t);
        else if (typeof(T) == typeof(double)) f = (Func<double, double, float, double>)((a, b, t) => a + (b - a) * t);
        else if (typeof(T) == typeof(Vector2)) f = (Func<Vector2, Vector2, float, Vector2>)Vector2.Lerp;
        else if (typeof(T) == typeof(Vector3)) f = (Func<Vector3, Vector3, float, Vector3>)Vector3.Lerp;
        else if (typeof(T) == typeof(Vector4)) f = (Func<Vector4, Vector4, float, Vector4>)Vector4.Lerp;
        else if (typeof(T) == typeof(Quaternion)) f = (Func<Quaternion, Quaternion, float, Quaternion>)Quaternion.Slerp;
        else if (typeof(T) == typeof(Color)) f = (Func<Color, Color, float, Color>)Color.Lerp;
        return (Func<T, T, float, T>?)f;
    }
}
