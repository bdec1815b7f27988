using System.Diagnostics;
using Kivora.Engine.Core;

namespace Kivora.Desktop;

/// <summary>
/// Keeps the young generation's collections out of level loads. A load is where the game allocates (0.7 to 1 MB of
/// objects each), so the collection that the runtime runs when its budget is spent came inside a retry's frames,
/// 20 to 25 ms on a busy machine. Two frames after each level load the level stands on its start screen: there, once
/// more than <see cref="ThresholdBytes"/> came in since the last collection, the young generation is collected
/// (1 to 2 ms, the new level's objects moved on), so the budget is never spent inside the next load. In the same
/// frame the C heap's free pages go back to the system on a worker (what the GL driver and the level's teardown
/// freed; 1 to 3 ms of that worker), so no trim ever runs inside a load's frames.
/// </summary>
public sealed class QuietFrameCollector
{
    /// <summary>A quarter of the runtime's usual 16 MB budget of the youngest generation: room for several loads and the runs between them.</summary>
    public const long ThresholdBytes = 4L << 20;

    /// <summary>The frame after the load's own frame and the one after it.</summary>
    private const int FramesAfterLoad = 2;

    private readonly List<double> _collections = new();
    private readonly List<double> _trims = new();
    private int _framesToGo = -1;
    private int _lastCount = -1;
    private long _allocatedAtLastCollection;

    public QuietFrameCollector(GameEngine engine) => engine.SceneManager.SceneLoaded += scene =>
    {
        if (scene.Name == LevelLoadFrames.LevelScene) _framesToGo = FramesAfterLoad;
    };

    /// <summary>Milliseconds of each collection it ran, for the report.</summary>
    public IReadOnlyList<double> CollectionMs => _collections;

    /// <summary>Milliseconds of each trim of the C heap done so far (on a worker), for the report.</summary>
    public double[] TrimMs()
    {
        lock (_trims) return _trims.ToArray();
    }

    /// <summary>Before each engine step.</summary>
    public void FrameBegin()
    {
        int count = GC.CollectionCount(0);
        if (count != _lastCount)
        {
            _lastCount = count;
            _allocatedAtLastCollection = GC.GetTotalAllocatedBytes(precise: false);
        }
        if (_framesToGo < 0 || _framesToGo-- > 0) return;
        TrimNativeHeap();
        if (GC.GetTotalAllocatedBytes(precise: false) - _allocatedAtLastCollection < ThresholdBytes) return;
        long from = Stopwatch.GetTimestamp();
        // Where the runtime makes it a collection of every generation (the large objects' budget is spent), it runs
        // in the background instead of stopping the game for the whole heap.
        GC.Collect(0, GCCollectionMode.Forced, blocking: false, compacting: false);
        _collections.Add(Stopwatch.GetElapsedTime(from).TotalMilliseconds);
    }

    private void TrimNativeHeap()
    {
        if (!NativeHeap.CanTrim) return;
        NativeHeap.TrimAsync().ContinueWith(trim =>
        {
            lock (_trims) _trims.Add(trim.Result);
        }, TaskScheduler.Default);
    }
}
