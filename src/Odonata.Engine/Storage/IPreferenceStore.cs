namespace Odonata.Engine.Storage;

/// <summary>
/// The persistent key-value store: 32-bit integers, 32-bit floats and texts under text keys.
/// Reads of a missing key, or of a key stored as another kind, return the caller's default.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Why changes are not reaching lasting storage this run, for the player; null while they do.</summary>
    string? SaveProblem => null;

    SaveProblemKind SaveProblemKind => SaveProblemKind.None;

    /// <summary>Every key with its value (int, float or string), in key order.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Snapshot();
}
