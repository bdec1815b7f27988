using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>
/// The game's event logger. Until the host installs the file logger of the data folder, events are kept in
/// memory only, so tests never write the player's files.
/// </summary>
public static class Analytics
{
    private static readonly ContextLocal<IAnalytics> CurrentLocal = new(() => new MemoryAnalytics());

    public static IAnalytics Current
    {
        get => CurrentLocal.Value;
        set => CurrentLocal.Value = value ?? new MemoryAnalytics();
    }

    public static void LogEvent(string name, string parameter, string value) => CurrentLocal.Value.LogEvent(name, parameter, value);
}
