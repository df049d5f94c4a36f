namespace Odonata.Engine.Storage;

/// <summary>
/// A store that reads through to another and keeps every change to itself: the other store is
/// never written, and the changes go when this one does. For runs that must leave the player's
/// store exactly as it was (a demonstration).
/// </summary>
public sealed class OverlayPreferenceStore : IPreferenceStore
{
    private readonly IPreferenceStore _under;
    private readonly MemoryPreferenceStore _over = new();
    // Keys deleted here, which the store underneath may still hold.
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private bool _allDeleted;

    public OverlayPreferenceStore(IPreferenceStore under)
    {
        ArgumentNullException.ThrowIfNull(under);
        _under = under;
    }

    private bool Hidden(string key) => _allDeleted || _deleted.Contains(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _over.HasKey(key) ? _over.GetInt(key, defaultValue) : Hidden(key) ? defaultValue : _under.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) =>
        _over.HasKey(key) ? _over.GetFloat(key, defaultValue) : Hidden(key) ? defaultValue : _under.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") =>
        _over.HasKey(key) ? _over.GetString(key, defaultValue) : Hidden(key) ? defaultValue : _under.GetString(key, defaultValue);

    public bool HasKey(string key) => _over.HasKey(key) || (!Hidden(key) && _under.HasKey(key));

    public void SetInt(string key, int value) => _over.SetInt(key, value);

    public void SetFloat(string key, float value) => _over.SetFloat(key, value);

    public void SetString(string key, string value) => _over.SetString(key, value);

    public void DeleteKey(string key)
    {
        _over.DeleteKey(key);
        _deleted.Add(key);
    }

    public void DeleteAll()
    {
        _over.DeleteAll();
        _allDeleted = true;
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        if (!_allDeleted)
            foreach (var (key, value) in _under.Snapshot())
                if (!_deleted.Contains(key)) all[key] = value;
        foreach (var (key, value) in _over.Snapshot()) all[key] = value;
        return all.ToList();
    }

    /// <summary>Drops the changes; the store underneath is its owner's to close.</summary>
    public void Dispose() => _over.Dispose();
}
