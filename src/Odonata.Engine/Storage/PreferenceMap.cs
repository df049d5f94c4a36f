namespace Odonata.Engine.Storage;

/// <summary>The three kinds a preference can hold. The numbers are written to disk: never renumber.</summary>
internal enum PreferenceKind : byte
{
    Int = 1,
    Float = 2,
    Text = 3,
}

/// <summary>
/// One stored value. Ints and floats share <see cref="Bits"/>: a float keeps its raw IEEE bit pattern,
/// so NaN payloads, infinities and negative zero come back exactly as written.
/// </summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Bits, string? Text)
{
    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, null);
    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null);
    public static PreferenceValue OfText(string value) => new(PreferenceKind.Text, 0, value);

    public object Boxed => Kind switch
    {
        PreferenceKind.Int => Bits,
        PreferenceKind.Float => BitConverter.Int32BitsToSingle(Bits),
        _ => Text!,
    };
}

/// <summary>The in-memory map both stores read from. Not thread-safe: the owning store holds the lock.</summary>
internal sealed class PreferenceMap
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? BitConverter.Int32BitsToSingle(v.Bits) : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text ? v.Text! : defaultValue;

    public bool Contains(string key) => _values.ContainsKey(key);

    public void Set(string key, PreferenceValue value) => _values[key] = value;

    public bool Remove(string key) => _values.Remove(key);

    public void Clear() => _values.Clear();

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var list = new List<KeyValuePair<string, object>>(_values.Count);
        foreach (var (key, value) in _values)
            list.Add(new KeyValuePair<string, object>(key, value.Boxed));
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>
    /// SQLite keeps text as UTF-8, which cannot carry a lone surrogate: such a string would come back
    /// as U+FFFD after a restart and no longer match. Both stores refuse it so they behave alike.
    /// </summary>
    public static void CheckText(string value, string paramName)
    {
        ArgumentNullException.ThrowIfNull(value, paramName);
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (!char.IsSurrogate(c))
                continue;
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
                continue;
            }
            throw new ArgumentException($"Text has an unpaired surrogate at index {i}.", paramName);
        }
    }
}
