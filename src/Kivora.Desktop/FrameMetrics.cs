using Kivora.Engine.Core;

namespace Kivora.Desktop;

/// <summary>
/// What the window measures about its frames: bytes allocated while drawing after warm-up, failed frames, how long
/// after the process started the first frame and the first scene frame were presented, and the frame rate and CPU
/// time of the steady part of the run (after <see cref="FrameTimes.WarmUpFrames"/> scene frames, or from the first
/// scene frame in a shorter run).
/// </summary>
public sealed class FrameMetrics
{
    /// <summary>Frames before allocation is counted: first uses fill caches (glyphs, textures, pools).</summary>
    private const int WarmUpFrames = 30;

    private readonly RateMark[] _marks = new RateMark[2];
    private RateMark _end;
    private int _sceneFrames;
    private long _lastPresent;

    private struct RateMark
    {
        public bool Set;
        public long At;
        public int Frames;
        public TimeSpan Cpu;
        public double SoftwareGl;
    }

    private bool _counting;
    private long _bytesBefore;

    /// <summary>Bytes allocated while drawing the frames after warm-up (should stay 0).</summary>
    public long RenderBytesAllocated { get; private set; }
    public int SteadyFrames { get; private set; }
    public int RenderFailures { get; private set; }

    /// <summary>Milliseconds from process start to the end of the first presented frame (the launch screen, when there is one); 0 until then.</summary>
    public double FirstFrameMs { get; private set; }

    /// <summary>Milliseconds from process start to the end of the first frame that drew the scene; 0 until then.</summary>
    public double SceneFrameMs { get; private set; }

    /// <summary>Called before the scene is drawn, with the engine steps so far.</summary>
    public void BeginDraw(int frameCount)
    {
        _counting = frameCount > WarmUpFrames;
        _bytesBefore = _counting ? GC.GetAllocatedBytesForCurrentThread() : 0;
    }

    /// <summary>Called after the scene was drawn, whether or not it failed.</summary>
    public void EndDraw()
    {
        if (!_counting) return;
        RenderBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - _bytesBefore;
        SteadyFrames++;
    }

    public void DrawFailed(Exception e)
    {
        // A broken frame is logged once; later ones are counted, so one bad widget cannot flood the log.
        if (RenderFailures++ == 0) Log.Exception("drawing a frame", e);
    }

    /// <summary>Called after each frame was presented; <paramref name="sceneStarted"/> is false while the launch screen shows.</summary>
    public void FramePresented(bool sceneStarted, bool hasLaunchScreen)
    {
        // Measured from the process's start, as the bare window of the start-up benchmark measures it, and before
        // the frame is counted: that reads the CPU times of every thread (a few milliseconds the first time).
        bool timed = FirstFrameMs <= 0 || (sceneStarted && SceneFrameMs <= 0);
        double ms = timed ? Math.Max(0.001, (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds) : 0;
        if (sceneStarted) CountSceneFrame();
        if (!timed) return;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (FirstFrameMs <= 0)
        {
            FirstFrameMs = ms;
            Log.Notice("first frame presented " + ms.ToString("0", c) + " ms after start" + (sceneStarted ? "" : " (launch screen)"));
        }
        if (sceneStarted && SceneFrameMs <= 0)
        {
            SceneFrameMs = ms;
            if (hasLaunchScreen) Log.Notice("first scene frame presented " + ms.ToString("0", c) + " ms after start");
        }
    }

    private void CountSceneFrame()
    {
        _lastPresent = System.Diagnostics.Stopwatch.GetTimestamp();
        int mark = _sceneFrames == 0 ? 0 : _sceneFrames == FrameTimes.WarmUpFrames ? 1 : -1;
        if (mark >= 0) _marks[mark] = Mark(_lastPresent);
        _sceneFrames++;
    }

    private RateMark Mark(long at) => new()
    {
        Set = true, At = at, Frames = _sceneFrames, Cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime,
        SoftwareGl = SoftwareGlCpu.Seconds(),
    };

    /// <summary>Called as the window closes, while the GL driver's threads are still there to be read.</summary>
    public void RunEnded() => _end = Mark(System.Diagnostics.Stopwatch.GetTimestamp());

    /// <summary>
    /// frames_per_second, cpu_seconds_per_minute and, where the GL driver draws in software, the share of that CPU
    /// time its rasteriser threads took (software_gl_cpu_seconds_per_minute), over the steady part of the run; and
    /// cpu_seconds, the process's CPU time so far (every thread: the GL driver's too).
    /// </summary>
    public IEnumerable<KeyValuePair<string, double>> RateFields()
    {
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        var from = _marks[1].Set ? _marks[1] : _marks[0];
        if (from.Set)
        {
            double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(from.At, _lastPresent).TotalSeconds;
            if (seconds > 0) yield return new("frames_per_second", Math.Round((_sceneFrames - 1 - from.Frames) / seconds, 2));
            var end = _end.Set ? _end : Mark(System.Diagnostics.Stopwatch.GetTimestamp());
            double wall = System.Diagnostics.Stopwatch.GetElapsedTime(from.At, end.At).TotalSeconds;
            if (wall > 0)
            {
                yield return new("cpu_seconds_per_minute", Math.Round((end.Cpu - from.Cpu).TotalSeconds / wall * 60.0, 3));
                yield return new("software_gl_cpu_seconds_per_minute", Math.Round((end.SoftwareGl - from.SoftwareGl) / wall * 60.0, 3));
            }
        }
        yield return new("cpu_seconds", Math.Round(cpu.TotalSeconds, 3));
    }
}
