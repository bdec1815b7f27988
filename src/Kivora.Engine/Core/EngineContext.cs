namespace Kivora.Engine.Core;

/// <summary>
/// What a platform holds once per process: the current engine, the screen, the services, the log's sink, the
/// random source, the ad network. A game process has one context. The test assembly asks for one per flow of
/// work (<see cref="UseOnePerFlow"/>): each test then starts in a fresh context of its own, which flows to the
/// threads and tasks it starts, so tests run side by side without sharing any of it.
/// </summary>
public sealed class EngineContext
{
    private static readonly EngineContext ProcessContext = new();
    private static readonly AsyncLocal<EngineContext> FlowContext = new();
    private static volatile bool _onePerFlow;

    private readonly object _gate = new();
    private volatile object[] _cells = new object[64];

    /// <summary>The context of the running code: its flow's own, or the process's.</summary>
    public static EngineContext Current
    {
        get
        {
            var context = FlowContext.Value;
            if (context != null) return context;
            if (!_onePerFlow) return ProcessContext;
            context = new EngineContext();
            FlowContext.Value = context;
            return context;
        }
    }

    /// <summary>Gives the running flow of work (a worker thread that runs a game beside others) a fresh context of its own.</summary>
    public static void UseFreshForThisFlow() => FlowContext.Value = new EngineContext();

    /// <summary>From now on a flow of work that has no context gets a fresh one at its first use.</summary>
    public static void UseOnePerFlow() => _onePerFlow = true;

    internal ContextLocal<T>.Cell CellOf<T>(ContextLocal<T> local)
    {
        var cells = _cells;
        int index = local.Index;
        if (index < cells.Length && cells[index] is ContextLocal<T>.Cell cell) return cell;
        lock (_gate)
        {
            cells = _cells;
            if (index >= cells.Length) Array.Resize(ref cells, Math.Max(index + 1, cells.Length * 2));
            if (cells[index] is not ContextLocal<T>.Cell made)
            {
                made = new ContextLocal<T>.Cell { Value = local.MakeInitial() };
                cells[index] = made;
            }
            _cells = cells;
            return made;
        }
    }
}
