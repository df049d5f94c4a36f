namespace Odonata.Engine.Storage;

/// <summary>A preference store that lives only as long as the object: for tests and sims.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    // The file store without its file: one set of rules for keys, texts and disposal.
    private readonly PreferenceStore _store = PreferenceStore.Unsaved();

    public int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public bool HasKey(string key) => _store.HasKey(key);

    public void SetInt(string key, int value) => _store.SetInt(key, value);

    public void SetFloat(string key, float value) => _store.SetFloat(key, value);

    public void SetString(string key, string value) => _store.SetString(key, value);

    public void DeleteKey(string key) => _store.DeleteKey(key);

    public void DeleteAll() => _store.DeleteAll();

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => _store.Snapshot();

    public void Dispose() => _store.Dispose();
}
