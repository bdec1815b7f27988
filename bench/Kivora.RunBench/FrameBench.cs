/*
 * Times whole engine frames of a run against steps of a plain physics world holding the same
 * bodies, and prints what each extra egg costs. Run calls Measure once as a warm-up and then once
 * per column height, and turns the results into two tables and a RESULT line. Measure builds a
 * fresh session each time, lets it settle, copies its bodies into a BareWorld, and then times both
 * in alternating rounds. Percentile reduces the samples to medians and 95th percentiles.
 */
using System.Diagnostics;
using System.Globalization;
using Kivora.Engine.Core;

namespace Kivora.RunBench;

/// <summary>
/// Steady headless frames of a run with a column of 0, 50, 100 and 200 eggs, beside a bare Aether world with the same
/// bodies (<see cref="BareWorld"/>). Engine frames and bare steps are timed in alternating rounds so that noise on
/// the shared machine hits both alike; times are medians, bytes are allocated on the frame's thread.
/// </summary>
public static class FrameBench
{
    public const int Rounds = 10;

    public sealed class Result
    {
        /// <summary>
        /// The egg count found in the run after timing, not the number asked for.
        /// </summary>
        public int Eggs;
        public double FrameUs, FrameP95Us, BareUs, BareP95Us, BytesPerFrame;
        public int Bodies, Gen0, AllocatingFrames;
        public float MinGap, MaxGap;
        public double Ratio => FrameUs / BareUs;

        /// <summary>Each round's median frame and bare step, for the spread of the figures over the rounds.</summary>
        public readonly List<double> RoundFrameUs = new(), RoundBareUs = new();
    }

    /// <summary>
    /// framesPerRound must be at least 1, since Percentile has no element to return from an empty
    /// list.
    /// </summary>
    public static Result Measure(int eggs, int framesPerRound)
    {
        var run = RunSession.Start();
        run.Lay(eggs);
        var host = run.Host;
        host.Step(300); // the column settles; JIT tiers and pools warm up
        // BareWorld copies positions and velocities as they stand now, so it is built only after
        // the column has settled. Its own 300 steps let it build contacts before timing.
        var bare = new BareWorld(host.Engine.Physics, run.Manager.Transform, run.Manager.speed);
        for (int i = 0; i < 300; i++) bare.Step();

        // Full capacity up front keeps frames.Add, which runs inside the measured byte window,
        // from growing the list and being counted as a frame's allocation.
        var frames = new List<double>(Rounds * framesPerRound);
        var steps = new List<double>(Rounds * framesPerRound);
        long bytes = 0;
        int allocating = 0;
        // The count is for the whole process, so collections during bare steps and the per-round
        // bookkeeping are included too.
        int gen0 = GC.CollectionCount(0);
        var roundFrames = new List<double>(Rounds);
        var roundBare = new List<double>(Rounds);
        for (int r = 0; r < Rounds; r++)
        {
            // Marks where this round's samples begin; both lists grow by framesPerRound a round,
            // so one index serves both.
            int from = frames.Count;
            for (int i = 0; i < framesPerRound; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Engine.Step(GameEngine.FixedStep);
                frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0);
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                bytes += b;
                if (b > 0) allocating++;
            }
            for (int i = 0; i < framesPerRound; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Step();
                steps.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0);
            }
            roundFrames.Add(Percentile(frames.GetRange(from, framesPerRound), 0.5));
            roundBare.Add(Percentile(steps.GetRange(from, framesPerRound), 0.5));
        }
        gen0 = GC.CollectionCount(0) - gen0;
        // Eggs, spacing and exceptions are read from the live session, so this comes before
        // run.End.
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
            AllocatingFrames = allocating,
            MinGap = minGap,
            MaxGap = maxGap,
        };
        result.RoundFrameUs.AddRange(roundFrames);
        result.RoundBareUs.AddRange(roundBare);
        if (host.Engine.ExceptionCount > 0) Console.WriteLine("warning: " + host.Engine.ExceptionCount + " engine exceptions");
        run.End();
        return result;
    }

    public static List<Result> Run(int framesPerRound)
    {
        var c = CultureInfo.InvariantCulture;
        Measure(20, 30); // warm-up: JIT
        var results = new List<Result>();
        foreach (int eggs in new[] { 0, 50, 100, 200 }) results.Add(Measure(eggs, framesPerRound));
        Console.WriteLine("eggs | bodies | frame median | frame p95 | bare step median | bare p95 | frame / bare | bytes per frame | frames that allocated | gen-0 GCs | egg spacing");
        foreach (var r in results)
        {
            // Arguments 11 and 12 print ahead of 8 to 10, so a new column must keep the numbering
            // in step. Spacing needs two eggs and prints as 0 below that.
            Console.WriteLine(string.Format(c, "{0} | {1} | {2:0} µs | {3:0} µs | {4:0} µs | {5:0} µs | {6:0.00} | {7:0.##} | {11} of {12} | {8} | {9:0.000} to {10:0.000}",
                r.Eggs, r.Bodies, r.FrameUs, r.FrameP95Us, r.BareUs, r.BareP95Us, r.Ratio, r.BytesPerFrame, r.Gen0,
                r.Eggs > 1 ? r.MinGap : 0f, r.Eggs > 1 ? r.MaxGap : 0f, r.AllocatingFrames, Rounds * framesPerRound));
        }
        // The cost of one more egg over each stretch of column heights, for the whole frame, the bare step and the difference.
        Console.WriteLine("cost of one more egg | whole frame | bare step | frame less bare step");
        for (int i = 1; i < results.Count; i++)
        {
            var a = results[i - 1];
            var z = results[i];
            // Divides by eggs actually present: growing from 50 to 100 eggs with 100 µs more per
            // frame gives 2.00 µs an egg. The floor of 1 avoids dividing by zero.
            double n = Math.Max(1, z.Eggs - a.Eggs);
            Console.WriteLine(string.Format(c, "{0} to {1} eggs | {2:0.00} µs | {3:0.00} µs | {4:0.00} µs", a.Eggs, z.Eggs,
                (z.FrameUs - a.FrameUs) / n, (z.BareUs - a.BareUs) / n, (z.FrameUs - z.BareUs - a.FrameUs + a.BareUs) / n));
        }
        var r0 = results[0];
        var r200 = results[^1];
        double perEgg = (r200.FrameUs - r0.FrameUs) / Math.Max(1, r200.Eggs - r0.Eggs);
        double bytesMax = 0;
        foreach (var r in results) bytesMax = Math.Max(bytesMax, r.BytesPerFrame);
        // Indexes 1 and 2 are the 50 and 100 egg runs, so these names depend on the order of the
        // heights measured above.
        Console.WriteLine(string.Format(c, "RESULT frame200_us={0:0} bare200_us={1:0} ratio200={2:0.00} max_bytes_per_frame={3:0.##} frame0_us={4:0} frame50_us={5:0} frame100_us={6:0} per_egg_us={7:0.00}",
            r200.FrameUs, r200.BareUs, r200.Ratio, bytesMax, r0.FrameUs, results[1].FrameUs, results[2].FrameUs, perEgg));
        return results;
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's samples in the order they were taken.
    /// </summary>
    internal static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // Takes a real sample without interpolating: of 10 values, 0.5 picks index 5, the upper
        // middle one, and 0.95 picks index 9. The cap matters when p is 1.
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }
}
