/*
 * Holds each preference as one tagged value in a single dictionary, so a key has one type at a
 * time. Setters wrap their argument and go through Put, which overwrites whatever was there; typed
 * getters check the tag before reading. Nothing is locked here, so callers must keep to one
 * thread.
 */
namespace Kivora.Engine.Platform;

/// <summary>
/// A preference store that lives only as long as the process: the test double, the store used
/// before the host opens the real one, and the in-memory half of <see cref="SqlitePreferenceStore"/>.
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// After SetFloat("a", 2f), GetInt("a", 7) finds the key but its kind differs, so it returns 7
    /// without converting.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String : defaultValue;

    public void SetInt(string key, int value) => Put(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value) => Put(key, PreferenceValue.OfString(value));

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public IReadOnlyList<string> Keys()
    {
        // Copied and sorted per call, so a caller may delete keys while looping over the result.
        var keys = new List<string>(_values.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    public bool TryGetKind(string key, out PreferenceKind kind)
    {
        bool found = _values.TryGetValue(key, out var v);
        // Assigned even when the key is missing; only the returned flag tells whether the kind
        // means anything.
        kind = v.Kind;
        return found;
    }

    public void Checkpoint() { }

    public void Dispose() { }

    internal void Put(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    internal bool TryGetValue(string key, out PreferenceValue value) => _values.TryGetValue(key, out value);
}
