namespace Kivora.Engine.Platform;

/// <summary>
/// The game's event logger. Until the host installs the file logger of the data folder, events are kept in
/// memory only, so tests never write the player's files.
/// </summary>
public static class Analytics
{
    private static IAnalytics _current = new MemoryAnalytics();

    public static IAnalytics Current
    {
        get => _current;
        set => _current = value ?? new MemoryAnalytics();
    }

    public static void LogEvent(string name, string parameter, string value) => _current.LogEvent(name, parameter, value);
}
