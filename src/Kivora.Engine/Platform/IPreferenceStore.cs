namespace Kivora.Engine.Platform;

/// <summary>
/// The persistent key-value store of the player's progress. A key holds one value of one type:
/// a getter of another type returns its default, and a setter replaces the value and its type.
/// Reads never touch the disk; nothing here throws for a failed disk.
/// Called from the main thread only (a store may do its own disk work on a worker).
/// </summary>
public interface IPreferenceStore : IDisposable
{
    bool HasKey(string key);

    /// <summary>The key's int, or <paramref name="defaultValue"/> when it is missing or holds another type.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The key's float, or <paramref name="defaultValue"/> when it is missing or holds another type.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>The key's string, or <paramref name="defaultValue"/> when it is missing or holds another type.</summary>
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    /// <summary>Stores <paramref name="value"/>; null is stored as the empty string.</summary>
    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Every key, in ordinal order.</summary>
    IReadOnlyList<string> Keys();

    /// <summary>The type of value the key holds; false when the key is missing.</summary>
    bool TryGetKind(string key, out PreferenceKind kind);

    /// <summary>False while changes cannot reach the disk (a read-only data folder): the home screen says so.</summary>
    bool SavesProgress => true;

    /// <summary>
    /// Called at a scene load: does the slow disk work (folding the write-ahead log into the
    /// database, retrying writes that failed) away from the frames of a run.
    /// </summary>
    void Checkpoint();

    /// <summary>
    /// The same at a scene load whose frame a player watches: a store that can folds its log on a worker, so the
    /// load does not wait for the disk; the next checkpoint waits for that fold.
    /// </summary>
    void CheckpointInBackground() => Checkpoint();
}
