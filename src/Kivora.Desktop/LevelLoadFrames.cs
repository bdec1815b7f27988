using System.Diagnostics;
using System.Runtime;
using Kivora.Engine.Core;

namespace Kivora.Desktop;

/// <summary>
/// What a player waits for at each load of the level scene (the first level, every retry, every next level): the
/// frame whose step loads it and the frame after it, whose start steps lay the level out and whose physics step
/// makes its bodies. Each is timed from the start of its step to the end of its present, and taken apart: the
/// step's sections, the draw, the present, and the collections and compiles that fell into the two frames. Beside
/// them, every other frame after the first level is counted too (the same span), as the yardstick of what any
/// frame took at that time on that machine.
/// </summary>
public sealed class LevelLoadFrames
{
    public const string LevelScene = "MainScene";

    /// <summary>Ordinary frames are counted in steps of 0.1 ms up to this; longer ones in the last step.</summary>
    private const int HistogramSteps = 1000;

    private readonly GameEngine _engine;
    private readonly Dictionary<string, List<double>> _series = new();
    private readonly StepSections _loadSections = new();
    private readonly int[] _ordinary = new int[HistogramSteps];
    private long _frameStart, _stepEnd, _drawEnd;
    private bool _loadedThisFrame;
    private bool _timingNext;
    private bool _levelSeen;
    private int _collectionsBefore;
    private long _allocatedBefore;
    private TimeSpan _pauseBefore, _jitBefore;

    public LevelLoadFrames(GameEngine engine)
    {
        _engine = engine;
        engine.SceneManager.SceneLoaded += scene =>
        {
            if (scene.Name == LevelScene) _loadedThisFrame = true;
        };
    }

    /// <summary>Milliseconds of each load's own frame, in load order.</summary>
    public IReadOnlyList<double> LoadFrameMs => List("level_load_frame_ms");

    /// <summary>Milliseconds of the frame after each load.</summary>
    public IReadOnlyList<double> NextFrameMs => List("level_next_frame_ms");

    /// <summary>Frames counted as ordinary: neither a load's frame nor the one after it, from the first level on.</summary>
    public int OrdinaryFrames { get; private set; }

    /// <summary>Before the engine steps.</summary>
    public void FrameBegin()
    {
        _frameStart = Stopwatch.GetTimestamp();
        if (_timingNext) return;
        // Taken every frame, since a load is only known after its step: a few cheap reads.
        _collectionsBefore = GC.CollectionCount(0);
        _pauseBefore = GC.GetTotalPauseDuration();
        _jitBefore = JitInfo.GetCompilationTime(currentThread: true);
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>After the engine stepped.</summary>
    public void FrameStepped()
    {
        _stepEnd = Stopwatch.GetTimestamp();
        if (!_loadedThisFrame) return;
        var s = _engine.Sections;
        _loadSections.Teardown = s.Teardown;
        _loadSections.Build = s.Build;
        _loadSections.LoadedHandlers = s.LoadedHandlers;
    }

    /// <summary>After the frame was drawn, before its present.</summary>
    public void FrameDrawn() => _drawEnd = Stopwatch.GetTimestamp();

    /// <summary>After the frame was presented.</summary>
    public void FramePresented()
    {
        long end = Stopwatch.GetTimestamp();
        if (_timingNext)
        {
            var s = _engine.Sections;
            Add("level_next_frame_ms", _frameStart, end);
            Add("level_next_step_ms", _frameStart, _stepEnd);
            Add("level_next_starts_ms", s.Starts);
            Add("level_next_physics_ms", s.Physics);
            Add("level_next_draw_ms", _stepEnd, _drawEnd);
            Add("level_next_present_ms", _drawEnd, end);
            List("level_load_collections").Add(GC.CollectionCount(0) - _collectionsBefore);
            List("level_load_gc_pause_ms").Add((GC.GetTotalPauseDuration() - _pauseBefore).TotalMilliseconds);
            List("level_load_jit_ms").Add((JitInfo.GetCompilationTime(currentThread: true) - _jitBefore).TotalMilliseconds);
            List("level_load_allocated_kb").Add((GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore) / 1024.0);
            _timingNext = false;
            return;
        }
        if (!_loadedThisFrame)
        {
            if (!_levelSeen) return;
            double ms = Stopwatch.GetElapsedTime(_frameStart, end).TotalMilliseconds;
            _ordinary[Math.Min(HistogramSteps - 1, (int)(ms * 10))]++;
            OrdinaryFrames++;
            return;
        }
        Add("level_load_frame_ms", _frameStart, end);
        Add("level_load_step_ms", _frameStart, _stepEnd);
        Add("level_load_teardown_ms", _loadSections.Teardown);
        Add("level_load_build_ms", _loadSections.Build);
        Add("level_load_handlers_ms", _loadSections.LoadedHandlers);
        Add("level_load_draw_ms", _stepEnd, _drawEnd);
        Add("level_load_present_ms", _drawEnd, end);
        _loadedThisFrame = false;
        _timingNext = true;
        _levelSeen = true;
    }

    /// <summary>
    /// The report's lists, one entry per load: the two frames (<c>level_load_frame_ms</c>, <c>level_next_frame_ms</c>),
    /// their parts, and the collections, their pauses, the main thread's compiles and its allocations over both.
    /// </summary>
    public IReadOnlyDictionary<string, double[]> Series()
    {
        var all = new Dictionary<string, double[]>();
        foreach (var (name, values) in _series) all[name] = values.ToArray();
        return all;
    }

    /// <summary>The ordinary frames for the report: their median, 99th percentile and how many missed 60 Hz.</summary>
    public IEnumerable<KeyValuePair<string, double>> OrdinaryFields()
    {
        yield return new("ordinary_frames", OrdinaryFrames);
        yield return new("ordinary_frame_median_ms", OrdinaryPercentile(0.5));
        yield return new("ordinary_frame_p99_ms", OrdinaryPercentile(0.99));
        int over = 0;
        for (int i = (int)(FrameTimes.FrameBudgetMs * 10) + 1; i < HistogramSteps; i++) over += _ordinary[i];
        yield return new("ordinary_frames_over_budget", over);
    }

    /// <summary>The upper end of the 0.1 ms step that holds the share <paramref name="q"/> of the ordinary frames.</summary>
    public double OrdinaryPercentile(double q)
    {
        if (OrdinaryFrames == 0) return 0;
        int rank = (int)Math.Ceiling(q * OrdinaryFrames), seen = 0;
        for (int i = 0; i < HistogramSteps; i++)
        {
            seen += _ordinary[i];
            if (seen >= rank) return (i + 1) / 10.0;
        }
        return HistogramSteps / 10.0;
    }

    private List<double> List(string name)
    {
        if (!_series.TryGetValue(name, out var list)) _series[name] = list = new List<double>();
        return list;
    }

    private void Add(string name, long from, long to) => List(name).Add(Stopwatch.GetElapsedTime(from, to).TotalMilliseconds);

    private void Add(string name, long ticks) => List(name).Add(ticks * 1000.0 / Stopwatch.Frequency);
}
