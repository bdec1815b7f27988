using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>
/// The preference store as the game's code calls it. Until the host installs the real store,
/// values live in memory only, so tests and tools never write the player's files by accident.
/// </summary>
public static class PlayerPrefs
{
    private static readonly ContextLocal<IPreferenceStore> StoreLocal = new(() => new MemoryPreferenceStore());

    /// <summary>The store behind every call. The host that sets it also disposes it.</summary>
    public static IPreferenceStore Store
    {
        get => StoreLocal.Value;
        set => StoreLocal.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool HasKey(string key) => StoreLocal.Value.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => StoreLocal.Value.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => StoreLocal.Value.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => StoreLocal.Value.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => StoreLocal.Value.SetInt(key, value);

    public static void SetFloat(string key, float value) => StoreLocal.Value.SetFloat(key, value);

    public static void SetString(string key, string value) => StoreLocal.Value.SetString(key, value);

    public static void DeleteKey(string key) => StoreLocal.Value.DeleteKey(key);

    public static void DeleteAll() => StoreLocal.Value.DeleteAll();

    /// <summary>False while changes cannot reach the disk; see <see cref="IPreferenceStore.SavesProgress"/>.</summary>
    public static bool SavesProgress => StoreLocal.Value.SavesProgress;

    /// <summary>Called at every scene load; see <see cref="IPreferenceStore.Checkpoint"/>.</summary>
    public static void Checkpoint() => StoreLocal.Value.Checkpoint();

    /// <summary>Called at every scene load of the game; see <see cref="IPreferenceStore.CheckpointInBackground"/>.</summary>
    public static void CheckpointInBackground() => StoreLocal.Value.CheckpointInBackground();
}
