using Kivora.Engine.Core;

namespace Kivora.Desktop;

/// <summary>
/// What the window measures about its frames: bytes allocated while drawing after warm-up, failed frames, and
/// how long after the process started the first frame and the first scene frame were presented.
/// </summary>
public sealed class FrameMetrics
{
    /// <summary>Frames before allocation is counted: first uses fill caches (glyphs, textures, pools).</summary>
    private const int WarmUpFrames = 30;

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
        if (FirstFrameMs > 0 && (SceneFrameMs > 0 || !sceneStarted)) return;
        // Measured from the process's start, as the bare window of the start-up benchmark measures it.
        double ms = Math.Max(0.001, (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds);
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
}
