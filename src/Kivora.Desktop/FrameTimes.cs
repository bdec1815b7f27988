using System.Diagnostics;
using Kivora.Engine.Core;

namespace Kivora.Desktop;

/// <summary>
/// The wall time of each frame of a run: the longest frame, and the longest of the frames that loaded no scene
/// (a scene load builds a whole level and starts the fold of the store's write-ahead log, by design; any other long
/// frame is a stall), also after the warm-up, when first uses no longer compile code.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>A frame longer than this at 60 Hz is a dropped frame in the window.</summary>
    public const double FrameBudgetMs = 1000.0 / 60.0;

    /// <summary>Ten seconds of play: the splash, the first level load and the first run.</summary>
    public const int WarmUpFrames = 600;

    private long _start;
    private bool _loaded;

    public FrameTimes(GameEngine engine) => engine.SceneManager.SceneLoaded += _ => _loaded = true;

    public double LongestMs { get; private set; }
    public int LongestFrame { get; private set; } = -1;
    public double LongestPlayMs { get; private set; }
    public int LongestPlayFrame { get; private set; } = -1;
    public double LongestPlayAfterWarmUpMs { get; private set; }
    public int LongestPlayAfterWarmUpFrame { get; private set; } = -1;
    public int PlayFramesOverBudget { get; private set; }
    public int Frames { get; private set; }

    public void Begin()
    {
        _loaded = false;
        _start = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        double ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        if (ms > LongestMs) { LongestMs = ms; LongestFrame = Frames; }
        if (!_loaded)
        {
            if (ms > LongestPlayMs) { LongestPlayMs = ms; LongestPlayFrame = Frames; }
            if (Frames >= WarmUpFrames && ms > LongestPlayAfterWarmUpMs) { LongestPlayAfterWarmUpMs = ms; LongestPlayAfterWarmUpFrame = Frames; }
            if (ms > FrameBudgetMs) PlayFramesOverBudget++;
        }
        Frames++;
    }

    public IEnumerable<KeyValuePair<string, double>> ReportFields()
    {
        yield return new("longest_frame_ms", Math.Round(LongestMs, 3));
        yield return new("longest_frame", LongestFrame);
        yield return new("longest_play_frame_ms", Math.Round(LongestPlayMs, 3));
        yield return new("longest_play_frame", LongestPlayFrame);
        yield return new("longest_play_frame_after_warmup_ms", Math.Round(LongestPlayAfterWarmUpMs, 3));
        yield return new("longest_play_frame_after_warmup", LongestPlayAfterWarmUpFrame);
        yield return new("play_frames_over_16_7_ms", PlayFramesOverBudget);
    }
}
