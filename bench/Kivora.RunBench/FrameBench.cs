using System.Diagnostics;
using System.Globalization;
using Kivora.Engine.Core;

namespace Kivora.RunBench;

/// <summary>
/// Steady headless frames of a run with a column of 0, 50 and 200 eggs, beside a bare Aether world with the same
/// bodies (<see cref="BareWorld"/>). Engine frames and bare steps are timed in alternating rounds so that noise on
/// the shared machine hits both alike; times are medians, bytes are allocated on the frame's thread.
/// </summary>
public static class FrameBench
{
    public const int Rounds = 10;

    public sealed class Result
    {
        public int Eggs;
        public double FrameUs, FrameP95Us, BareUs, BareP95Us, BytesPerFrame;
        public int Bodies, Gen0;
        public float MinGap, MaxGap;
        public double Ratio => FrameUs / BareUs;
    }

    public static Result Measure(int eggs, int framesPerRound)
    {
        var run = RunSession.Start();
        run.Lay(eggs);
        var host = run.Host;
        host.Step(300); // the column settles; JIT tiers and pools warm up
        var bare = new BareWorld(host.Engine.Physics, run.Manager.Transform, run.Manager.speed);
        for (int i = 0; i < 300; i++) bare.Step();

        var frames = new List<double>(Rounds * framesPerRound);
        var steps = new List<double>(Rounds * framesPerRound);
        long bytes = 0;
        int gen0 = GC.CollectionCount(0);
        for (int r = 0; r < Rounds; r++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < framesPerRound; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Engine.Step(GameEngine.FixedStep);
                frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0);
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            for (int i = 0; i < framesPerRound; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Step();
                steps.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0);
            }
        }
        gen0 = GC.CollectionCount(0) - gen0;
        run.Spacing(out float minGap, out float maxGap, out _);
        var result = new Result
        {
            Eggs = run.EggCount(),
            FrameUs = Percentile(frames, 0.5),
            FrameP95Us = Percentile(frames, 0.95),
            BareUs = Percentile(steps, 0.5),
            BareP95Us = Percentile(steps, 0.95),
            BytesPerFrame = bytes / (double)frames.Count,
            Bodies = bare.BodyCount,
            Gen0 = gen0,
            MinGap = minGap,
            MaxGap = maxGap,
        };
        if (host.Engine.ExceptionCount > 0) Console.WriteLine("warning: " + host.Engine.ExceptionCount + " engine exceptions");
        run.End();
        return result;
    }

    public static void Run(int framesPerRound)
    {
        var c = CultureInfo.InvariantCulture;
        Measure(20, 30); // warm-up: JIT
        var results = new List<Result>();
        foreach (int eggs in new[] { 0, 50, 200 }) results.Add(Measure(eggs, framesPerRound));
        Console.WriteLine("eggs | bodies | frame median | frame p95 | bare step median | bare p95 | frame / bare | bytes per frame | gen-0 GCs | egg spacing");
        foreach (var r in results)
            Console.WriteLine(string.Format(c, "{0} | {1} | {2:0} µs | {3:0} µs | {4:0} µs | {5:0} µs | {6:0.00} | {7:0.#} | {8} | {9:0.000} to {10:0.000}",
                r.Eggs, r.Bodies, r.FrameUs, r.FrameP95Us, r.BareUs, r.BareP95Us, r.Ratio, r.BytesPerFrame, r.Gen0,
                r.Eggs > 1 ? r.MinGap : 0f, r.Eggs > 1 ? r.MaxGap : 0f));
        double low = (results[1].FrameUs - results[0].FrameUs) / Math.Max(1, results[1].Eggs - results[0].Eggs);
        double high = (results[2].FrameUs - results[1].FrameUs) / Math.Max(1, results[2].Eggs - results[1].Eggs);
        Console.WriteLine(string.Format(c, "cost per egg in the column: {0:0.00} µs from 0 to 50 eggs, {1:0.00} µs from 50 to 200 (growth {2:0.00}; 1 is linear)",
            low, high, high / low));
        Console.WriteLine(string.Format(c, "RESULT frame200_us={0:0} bare200_us={1:0} ratio200={2:0.00} bytes0={3:0.#} bytes50={4:0.#} bytes200={5:0.#} growth={6:0.00}",
            results[2].FrameUs, results[2].BareUs, results[2].Ratio, results[0].BytesPerFrame, results[1].BytesPerFrame, results[2].BytesPerFrame, high / low));
    }

    internal static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }
}
