namespace Kivora.Engine.Platform;

/// <summary>An event logger: an event name with one string parameter and value. Never throws.</summary>
public interface IAnalytics
{
    void LogEvent(string name, string parameter, string value);

    /// <summary>The events of this process, oldest first (a bounded window).</summary>
    IReadOnlyList<AnalyticsEvent> Events { get; }
}
