/*
 * Stamps each event with the current UTC time, turns null texts into empty ones and reads back
 * snapshots of one window.
 */
namespace Kivora.Engine.Platform;

/// <summary>Keeps events in memory only (tests, tools).</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    private readonly EventWindow _window = new();

    public IReadOnlyList<AnalyticsEvent> Events => _window.Snapshot();

    public void LogEvent(string name, string parameter, string value) =>
        _window.Add(new AnalyticsEvent(DateTimeOffset.UtcNow, name ?? "", parameter ?? "", value ?? ""));
}
