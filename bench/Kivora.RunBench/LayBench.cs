using System.Diagnostics;
using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.RunBench;

/// <summary>
/// What laying an egg costs. Three figures: the laying phase as a whole (wall time and bytes per egg laid, frames
/// included); the extra time of the frames that lay an egg over the frames just before them; and the copy itself,
/// taken apart: the template copy, the move into the column, the animation start, building its body and fixtures,
/// and destroying it.
/// </summary>
public static class LayBench
{
    public sealed class Result
    {
        public int Eggs, LayFrames;

        /// <summary>Collections while the copies and their bodies were timed (should be 0).</summary>
        public int Collections;
        public double LayPhaseMs, ExtraMs, CopyUs, BodyUs, DestroyUs;
        public long LayPhaseBytes, CopyBytes, BodyBytes;
        public double EggUs => CopyUs + BodyUs;
        public long EggBytes => CopyBytes + BodyBytes;
    }

    public static Result Run(int eggs) => Repeat(eggs, 1)[0];

    /// <summary>The whole measure <paramref name="repeats"/> times after one warm-up, each on a fresh run.</summary>
    public static List<Result> Repeat(int eggs, int repeats)
    {
        Measure(30, quiet: true); // warm-up: JIT
        var results = new List<Result>(repeats);
        for (int i = 0; i < repeats; i++) results.Add(Measure(eggs, quiet: false));
        return results;
    }

    private static Result Measure(int eggs, bool quiet)
    {
        var c = CultureInfo.InvariantCulture;
        var run = RunSession.Start();
        run.Lay(eggs);
        int laid = run.EggCount();

        // A laying frame copies the egg; the next one builds its body and its first contacts.
        var extra = new List<double>();
        var t = run.LayFrameTimes;
        for (int i = 2; i + 1 < t.Count; i++)
        {
            if (t[i].Laid && !t[i - 1].Laid && !t[i - 2].Laid && !t[i + 1].Laid)
                extra.Add(t[i].Ms + t[i + 1].Ms - t[i - 1].Ms - t[i - 2].Ms);
        }

        var host = run.Host;
        host.Step(120);
        var template = run.Manager.egg[0];
        var column = run.Manager.Transform;
        const int copies = 200;
        var made = new GameObject[copies];
        double copyMs = 0, parentMs = 0, playMs = 0, bodyMs, destroyMs;
        long copyBytes = 0, parentBytes = 0, playBytes = 0, bodyBytes, destroyBytes;
        var x = column.Position.X;
        // The copies allocate about 1 MB: with the garbage of the laying phase collected first, no collection
        // falls into their timing (one did in a suite run, where frames of other benches came before).
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int collections = GC.CollectionCount(0);
        for (int k = 0; k < copies; k++)
        {
            // High above the column and apart, so the copies touch nothing.
            var at = new Vector3(x + (k % 20) * 3f, 2000f + (k / 20) * 3f, 0f);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            var egg = Component.Instantiate(template, at, 0f);
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            egg.Transform.SetParent(column, true);
            long t2 = Stopwatch.GetTimestamp();
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            egg.GetComponent<Animator>()?.Play(0);
            long t3 = Stopwatch.GetTimestamp();
            long b3 = GC.GetAllocatedBytesForCurrentThread();
            copyMs += Ms(t0, t1); parentMs += Ms(t1, t2); playMs += Ms(t2, t3);
            copyBytes += b1 - b0; parentBytes += b2 - b1; playBytes += b3 - b2;
            made[k] = egg;
        }
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Engine.Physics.SyncTransforms();
            bodyMs = Ms(t0, Stopwatch.GetTimestamp());
            bodyBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        collections = GC.CollectionCount(0) - collections;
        host.Step(); // their first step and starts
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int k = 0; k < copies; k++) host.Engine.DestroyImmediate(made[k]);
            destroyMs = Ms(t0, Stopwatch.GetTimestamp());
            destroyBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        host.Step();
        var result = new Result
        {
            Eggs = laid,
            LayFrames = run.LayFrames,
            LayPhaseMs = run.LayMs / Math.Max(1, laid),
            LayPhaseBytes = run.LayBytes / Math.Max(1, laid),
            ExtraMs = extra.Count > 0 ? FrameBench.Percentile(extra, 0.5) : double.NaN,
            CopyUs = (copyMs + parentMs + playMs) * 1000 / copies,
            CopyBytes = (copyBytes + parentBytes + playBytes) / copies,
            BodyUs = bodyMs * 1000 / copies,
            BodyBytes = bodyBytes / copies,
            DestroyUs = destroyMs * 1000 / copies,
            Collections = collections,
        };
        run.End();
        if (quiet) return result;

        Console.WriteLine("eggs laid: " + laid + " over " + run.LayFrames + " frames (" + (run.LayFrames / (double)Math.Max(1, laid)).ToString("0.0", c) + " frames per egg)");
        Console.WriteLine(string.Format(c, "laying phase, frames included: {0:0.000} ms and {1} bytes per egg laid", run.LayMs / laid, run.LayBytes / laid));
        Console.WriteLine(string.Format(c, "extra time of a laying frame and the next over the two before: median {0:0.000} ms ({1} eggs)",
            extra.Count > 0 ? FrameBench.Percentile(extra, 0.5) : double.NaN, extra.Count));
        if (collections > 0) Console.WriteLine("warning: " + collections + " collection(s) while the copies were timed");
        Console.WriteLine(string.Format(c, "one egg copied apart ({0} copies): template copy {1:0.0} µs / {2} B, into the column {3:0.0} µs / {4} B, animation {5:0.0} µs / {6} B, body and fixtures {7:0.0} µs / {8} B, destroy {9:0.0} µs / {10} B",
            copies, copyMs * 1000 / copies, copyBytes / copies, parentMs * 1000 / copies, parentBytes / copies, playMs * 1000 / copies, playBytes / copies,
            bodyMs * 1000 / copies, bodyBytes / copies, destroyMs * 1000 / copies, destroyBytes / copies));
        double perEgg = (copyMs + parentMs + playMs + bodyMs) * 1000 / copies;
        long perEggBytes = (copyBytes + parentBytes + playBytes + bodyBytes) / copies;
        Console.WriteLine(string.Format(c, "RESULT egg_us={0:0.0} egg_bytes={1} lay_phase_ms={2:0.000} lay_extra_ms={3:0.000}",
            perEgg, perEggBytes, run.LayMs / laid, extra.Count > 0 ? FrameBench.Percentile(extra, 0.5) : double.NaN));
        return result;
    }

    /// <summary>Copies, builds and destroys egg copies in a loop for a profiler to sample (perf, callgrind).</summary>
    public static void Loop(int rounds)
    {
        var run = RunSession.Start();
        run.Lay(20);
        var host = run.Host;
        var template = run.Manager.egg[0];
        var column = run.Manager.Transform;
        var made = new GameObject[100];
        var sw = Stopwatch.StartNew();
        for (int r = 0; r < rounds; r++)
        {
            var x = column.Position.X;
            for (int k = 0; k < made.Length; k++)
            {
                made[k] = Component.Instantiate(template, new Vector3(x + (k % 20) * 3f, 2000f + (k / 20) * 3f, 0f), 0f);
                made[k].Transform.SetParent(column, true);
                made[k].GetComponent<Animator>()?.Play(0);
            }
            host.Engine.Physics.SyncTransforms();
            for (int k = 0; k < made.Length; k++) host.Engine.DestroyImmediate(made[k]);
            host.Step();
        }
        Console.WriteLine((rounds * made.Length) + " copies in " + sw.ElapsedMilliseconds + " ms");
        run.End();
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
