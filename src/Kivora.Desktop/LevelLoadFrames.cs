using System.Diagnostics;
using Kivora.Engine.Core;

namespace Kivora.Desktop;

/// <summary>
/// What a player waits for at each load of the level scene (the first level, every retry, every next level): the
/// frame whose step loads it and the frame after it, whose start steps lay the level out and whose physics step
/// makes its bodies. Each is timed from the start of its step to the end of its present.
/// </summary>
public sealed class LevelLoadFrames
{
    public const string LevelScene = "MainScene";

    private readonly List<double> _loadFrames = new();
    private readonly List<double> _nextFrames = new();
    private long _frameStart;
    private bool _loadedThisFrame;
    private bool _timingNext;

    public LevelLoadFrames(GameEngine engine) => engine.SceneManager.SceneLoaded += scene =>
    {
        if (scene.Name == LevelScene) _loadedThisFrame = true;
    };

    /// <summary>Milliseconds of each load's own frame, in load order.</summary>
    public IReadOnlyList<double> LoadFrameMs => _loadFrames;

    /// <summary>Milliseconds of the frame after each load.</summary>
    public IReadOnlyList<double> NextFrameMs => _nextFrames;

    /// <summary>Before the engine steps.</summary>
    public void FrameBegin() => _frameStart = Stopwatch.GetTimestamp();

    /// <summary>After the frame was presented.</summary>
    public void FramePresented()
    {
        if (_timingNext)
        {
            _nextFrames.Add(Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds);
            _timingNext = false;
        }
        if (!_loadedThisFrame) return;
        _loadFrames.Add(Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds);
        _loadedThisFrame = false;
        _timingNext = true;
    }

    /// <summary>The report's lists: each load's frame and the frame after it.</summary>
    public IReadOnlyDictionary<string, double[]> Series() => new Dictionary<string, double[]>
    {
        ["level_load_frame_ms"] = _loadFrames.ToArray(),
        ["level_next_frame_ms"] = _nextFrames.ToArray(),
    };
}
