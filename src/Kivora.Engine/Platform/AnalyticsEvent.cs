namespace Kivora.Engine.Platform;

/// <summary>One logged event: a name with one string parameter and its value.</summary>
public readonly record struct AnalyticsEvent(DateTimeOffset Time, string Name, string Parameter, string Value);
