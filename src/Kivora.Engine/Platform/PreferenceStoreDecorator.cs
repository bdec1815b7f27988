namespace Kivora.Engine.Platform;

/// <summary>
/// A store that passes every call to the one behind it; a subclass watches or judges the calls it cares about.
/// Every change passes <see cref="Writing"/> and <see cref="Wrote"/>, so watching writes is one or two overrides.
/// </summary>
public abstract class PreferenceStoreDecorator : IPreferenceStore
{
    protected PreferenceStoreDecorator(IPreferenceStore inner) => Inner = inner ?? throw new ArgumentNullException(nameof(inner));

    /// <summary>The store the values live in.</summary>
    public IPreferenceStore Inner { get; }

    public virtual bool HasKey(string key) => Inner.HasKey(key);
    public virtual int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
    public virtual float GetFloat(string key, float defaultValue = 0f) => Inner.GetFloat(key, defaultValue);
    public virtual string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);
    public virtual IReadOnlyList<string> Keys() => Inner.Keys();
    public virtual bool TryGetKind(string key, out PreferenceKind kind) => Inner.TryGetKind(key, out kind);
    public virtual bool SavesProgress => Inner.SavesProgress;

    public void SetInt(string key, int value)
    {
        Writing(key, PreferenceKind.Int);
        Inner.SetInt(key, value);
        Wrote(key, PreferenceKind.Int);
    }

    public void SetFloat(string key, float value)
    {
        Writing(key, PreferenceKind.Float);
        Inner.SetFloat(key, value);
        Wrote(key, PreferenceKind.Float);
    }

    public void SetString(string key, string value)
    {
        Writing(key, PreferenceKind.String);
        Inner.SetString(key, value);
        Wrote(key, PreferenceKind.String);
    }

    public void DeleteKey(string key)
    {
        Writing(key, null);
        Inner.DeleteKey(key);
        Wrote(key, null);
    }

    public void DeleteAll()
    {
        Writing(null, null);
        Inner.DeleteAll();
        Wrote(null, null);
    }

    /// <summary>
    /// Called before each change reaches the store behind: <paramref name="key"/> is null for "delete every key",
    /// <paramref name="kind"/> null for a delete.
    /// </summary>
    protected virtual void Writing(string key, PreferenceKind? kind) { }

    /// <summary>Called once the change has reached the store behind; the same arguments as <see cref="Writing"/>.</summary>
    protected virtual void Wrote(string key, PreferenceKind? kind) { }

    public virtual void Checkpoint() => Inner.Checkpoint();
    public virtual void CheckpointInBackground() => Inner.CheckpointInBackground();
    public virtual void Dispose() => Inner.Dispose();
}
