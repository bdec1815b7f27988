/*
 * Steps the game engine in a plain loop for a set number of frames, timing each one, then writes
 * the report if a path was given and logs a summary. Input comes from the hooks, which act just
 * before each step.
 */
using System.Diagnostics;
using System.Globalization;
using Kivora.Engine.Core;

namespace Kivora.Desktop;

/// <summary>--headless: no window, no GPU, no display; fixed 60 Hz frames as fast as the machine goes.</summary>
public static class HeadlessMode
{
    /// <summary>Frames run when --frames is not given, so a headless run always ends.</summary>
    public const int DefaultFrames = 600;

    public static int Run(CommandLine options, GameSetup setup)
    {
        var host = new HeadlessHost(options.Width, options.Height);
        var engine = host.Engine;
        var hooks = GameHooks.Create(options);
        // Attaching resets the run counters, so it comes before the first scene is loaded.
        hooks.Attach(engine);
        setup.Install(engine);
        int frames = options.Frames ?? DefaultFrames;
        var memory = new MemoryQuarters(frames, engine);
        var times = new FrameTimes(engine);
        var sw = Stopwatch.StartNew();
        int run = 0;
        // A stop request is seen only between frames, so `run` ends as the number of completed
        // frames.
        for (; run < frames && !StopSignals.Requested; run++)
        {
            times.Begin();
            hooks.BeforeStep(engine);
            engine.Step(GameEngine.FixedStep);
            times.End();
            // Outside the timed span, so its cost does not count towards the frame's time.
            memory.AfterFrame(run + 1);
        }
        sw.Stop();
        if (options.ReportPath != null)
            RunReport.Write(options.ReportPath, engine, sw.Elapsed.TotalMilliseconds, hooks.Counters(), extra: times.ReportFields(), series: memory.Series());
        Log.Notice("headless run: " + run + " frames in " + sw.ElapsedMilliseconds + " ms, " + engine.ExceptionCount + " exceptions; longest frame "
            + times.LongestMs.ToString("0.0", CultureInfo.InvariantCulture) + " ms, longest without a scene load after the warm-up " + times.LongestPlayAfterWarmUpMs.ToString("0.0", CultureInfo.InvariantCulture) + " ms");
        // Last, because the report and the log line still read the engine.
        engine.Shutdown();
        return 0;
    }
}
