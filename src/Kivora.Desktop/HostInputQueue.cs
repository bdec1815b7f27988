namespace Kivora.Desktop;

/// <summary>
/// The window's input events between frames, oldest first, in a fixed ring (no allocation). A move right after a
/// move of the same pointer replaces it; when the ring is full, new events are dropped and counted.
/// </summary>
public sealed class HostInputQueue
{
    public const int Capacity = 512;

    private readonly HostInput[] _ring = new HostInput[Capacity];
    private readonly object _gate = new();
    private int _head, _count;

    public int Count
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>Events lost because the ring was full.</summary>
    public long Dropped { get; private set; }

    /// <summary>Any thread: SDL may push events from outside the main loop.</summary>
    public void Add(in HostInput e)
    {
        lock (_gate)
        {
            if (e.IsMove && _count > 0)
            {
                ref var last = ref _ring[(_head + _count - 1) % Capacity];
                if (last.Kind == e.Kind && last.Code == e.Code)
                {
                    last = e;
                    return;
                }
            }
            if (_count == Capacity)
            {
                Dropped++;
                return;
            }
            _ring[(_head + _count) % Capacity] = e;
            _count++;
        }
    }

    public bool TryPeek(out HostInput e)
    {
        lock (_gate)
        {
            e = _count > 0 ? _ring[_head] : default;
            return _count > 0;
        }
    }

    public void RemoveFirst()
    {
        lock (_gate)
        {
            if (_count == 0) return;
            _head = (_head + 1) % Capacity;
            _count--;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _head = 0;
            _count = 0;
        }
    }
}
