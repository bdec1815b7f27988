namespace Kivora.Engine.Platform;

/// <summary>The last events of a process, oldest first; old ones drop out so a long run stays small.</summary>
public sealed class EventWindow
{
    public const int DefaultCapacity = 1000;

    private readonly List<AnalyticsEvent> _events = new();
    private readonly int _capacity;

    public EventWindow(int capacity = DefaultCapacity) => _capacity = Math.Max(1, capacity);

    public IReadOnlyList<AnalyticsEvent> Snapshot()
    {
        lock (_events) return _events.ToArray();
    }

    public void Add(AnalyticsEvent e)
    {
        lock (_events)
        {
            if (_events.Count >= _capacity) _events.RemoveAt(0);
            _events.Add(e);
        }
    }
}
