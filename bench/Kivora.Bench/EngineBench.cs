using System.Diagnostics;
using System.Globalization;
using Kivora.Engine.Core;

namespace Kivora.Bench;

/// <summary>
/// One headless frame of the game's heaviest steady scene (300 static blocks, a column of 100 dynamic boxes moving
/// right) and a load of that scene. Time is the median over many frames; bytes are allocated on the frame's thread.
/// </summary>
public static class EngineBench
{
    private const int Blocks = 300, Boxes = 100;

    public static void Run(int velocityIterations = 0, int positionIterations = 0)
    {
        Log.Enabled = false;
        var host = new HeadlessHost();
        if (velocityIterations > 0) host.Engine.Physics.VelocityIterations = velocityIterations;
        if (positionIterations > 0) host.Engine.Physics.PositionIterations = positionIterations;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "solver: {0} velocity / {1} position iterations",
            host.Engine.Physics.VelocityIterations, host.Engine.Physics.PositionIterations));
        host.AddScene("bench", _ => ColumnScene.Build(Blocks, Boxes));
        host.AddScene("empty", _ => { });
        host.Start();

        // Warm-up: JIT tiers and the solver's and contact pools' capacities settle.
        host.Step(900);
        var frames = new double[1200];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        for (int i = 0; i < frames.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Engine.Step(GameEngine.FixedStep);
            frames[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0;
        }
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int gcs = GC.CollectionCount(0) - gc0;
        Array.Sort(frames);

        var loads = new double[20];
        long loadBytes = 0;
        for (int i = 0; i < loads.Length + 3; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Engine.SceneManager.LoadScene("bench");
            host.Engine.Step(GameEngine.FixedStep); // the old scene goes and the new one is built after this frame
            host.Engine.Step(GameEngine.FixedStep); // its bodies and fixtures are made before this frame's step
            double us = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0;
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (i < 3) continue; // first loads still compile
            loads[i - 3] = us;
            loadBytes = b;
        }
        Array.Sort(loads);

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "frame ({0} static blocks, {1} dynamic boxes moving right): median {2:0} µs, p95 {3:0} µs, {4:0.#} bytes allocated per frame over {5} frames ({6} gen-0 collections)",
            Blocks, Boxes, frames[frames.Length / 2], frames[(int)(frames.Length * 0.95)], (double)frameBytes / frames.Length, frames.Length, gcs));
        Console.WriteLine(string.Format(c, "scene load ({0} blocks + {1} boxes replacing the same scene, with the frame that requests it and the first frame after): median {2:0.00} ms, {3:0} KB allocated",
            Blocks, Boxes, loads[loads.Length / 2] / 1000.0, loadBytes / 1024.0));
        Console.WriteLine(string.Format(c, "bodies {0}, physics steps {1}", host.Engine.Physics.BodyCount, host.Engine.Physics.StepCount));
    }
}
