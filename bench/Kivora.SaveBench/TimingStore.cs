using System.Diagnostics;
using Kivora.Engine.Platform;

namespace Kivora.SaveBench;

/// <summary>Passes every call to the store behind it, timing each write and checkpoint.</summary>
public sealed class TimingStore : IPreferenceStore
{
    private readonly IPreferenceStore _inner;

    public TimingStore(IPreferenceStore inner) => _inner = inner;

    public int Writes;
    public long WriteTicks, LongestWriteTicks;
    /// <summary>While false (warm-up), writes are counted but not timed into the figures.</summary>
    public bool Timing;
    public int Checkpoints;
    public long LongestCheckpointTicks;
    public bool WroteThisFrame;

    public bool HasKey(string key) => _inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public IReadOnlyList<string> Keys() => _inner.Keys();
    public bool TryGetKind(string key, out PreferenceKind kind) => _inner.TryGetKind(key, out kind);

    public void SetInt(string key, int value)
    {
        long t = Stopwatch.GetTimestamp();
        _inner.SetInt(key, value);
        Wrote(t);
    }

    public void SetFloat(string key, float value)
    {
        long t = Stopwatch.GetTimestamp();
        _inner.SetFloat(key, value);
        Wrote(t);
    }

    public void SetString(string key, string value)
    {
        long t = Stopwatch.GetTimestamp();
        _inner.SetString(key, value);
        Wrote(t);
    }

    public void DeleteKey(string key)
    {
        long t = Stopwatch.GetTimestamp();
        _inner.DeleteKey(key);
        Wrote(t);
    }

    public void DeleteAll()
    {
        long t = Stopwatch.GetTimestamp();
        _inner.DeleteAll();
        Wrote(t);
    }

    public void Checkpoint()
    {
        long t = Stopwatch.GetTimestamp();
        _inner.Checkpoint();
        long took = Stopwatch.GetTimestamp() - t;
        if (!Timing) return;
        Checkpoints++;
        if (took > LongestCheckpointTicks) LongestCheckpointTicks = took;
    }

    public void Dispose() => _inner.Dispose();

    private void Wrote(long started)
    {
        long took = Stopwatch.GetTimestamp() - started;
        WroteThisFrame = true;
        if (!Timing) return;
        Writes++;
        WriteTicks += took;
        if (took > LongestWriteTicks) LongestWriteTicks = took;
    }
}
