using Kivora.Engine.Core;
using Kivora.Engine.Platform;

namespace Kivora.Tests.Keys;

/// <summary>A memory store that judges every value the game sets, at the moment it is set, and keeps the bad ones.</summary>
public sealed class CheckingStore : IPreferenceStore
{
    private readonly List<string> _badWrites = new();

    /// <summary>The store the values live in; a test plants bad values here, past the checks.</summary>
    public MemoryPreferenceStore Inner { get; } = new();

    public IReadOnlyList<string> BadWrites => _badWrites;

    public bool HasKey(string key) => Inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);
    public IReadOnlyList<string> Keys() => Inner.Keys();
    public bool TryGetKind(string key, out PreferenceKind kind) => Inner.TryGetKind(key, out kind);
    public void Checkpoint() { }
    public void Dispose() { }

    public void SetInt(string key, int value)
    {
        Inner.SetInt(key, value);
        Judge(key);
    }

    public void SetFloat(string key, float value)
    {
        Inner.SetFloat(key, value);
        Judge(key);
    }

    public void SetString(string key, string value)
    {
        Inner.SetString(key, value);
        Judge(key);
    }

    public void DeleteKey(string key) => _badWrites.Add("deleted " + key);

    public void DeleteAll() => _badWrites.Add("deleted every key");

    private void Judge(string key)
    {
        string problem = SavedFormats.Problem(Inner, key);
        if (problem != null) _badWrites.Add("frame " + Time.frameCount + ": " + problem);
    }
}
