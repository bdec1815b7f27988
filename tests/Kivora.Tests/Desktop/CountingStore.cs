using Kivora.Engine.Core;
using Kivora.Engine.Platform;

namespace Kivora.Tests.Desktop;

/// <summary>Passes every call to the store behind it and notes the frames of its writes and checkpoints.</summary>
public sealed class CountingStore : IPreferenceStore
{
    private readonly IPreferenceStore _inner;

    public CountingStore(IPreferenceStore inner) => _inner = inner;

    public readonly List<int> CheckpointFrames = new();
    public readonly HashSet<int> WriteFrames = new();
    public int Writes { get; private set; }

    public bool HasKey(string key) => _inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public IReadOnlyList<string> Keys() => _inner.Keys();
    public bool TryGetKind(string key, out PreferenceKind kind) => _inner.TryGetKind(key, out kind);
    public void SetInt(string key, int value) { Wrote(); _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Wrote(); _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Wrote(); _inner.SetString(key, value); }
    public void DeleteKey(string key) { Wrote(); _inner.DeleteKey(key); }
    public void DeleteAll() { Wrote(); _inner.DeleteAll(); }

    public void Checkpoint()
    {
        CheckpointFrames.Add(Time.frameCount);
        _inner.Checkpoint();
    }

    public void CheckpointInBackground()
    {
        CheckpointFrames.Add(Time.frameCount);
        _inner.CheckpointInBackground();
    }

    /// <summary>Waits for a fold of the log that the store behind runs on a worker.</summary>
    public void WaitForFold() => (_inner as SqlitePreferenceStore)?.WaitForFold();

    public void Dispose() => _inner.Dispose();

    private void Wrote()
    {
        Writes++;
        WriteFrames.Add(Time.frameCount);
    }
}
