/*
 * Runs the box column under different solver iteration counts and prints how well it keeps its
 * shape and what a frame costs. ColumnSweep.Run tabulates both through Measure, Series follows a
 * single run over time, and ColumnCost times the same Configs in repeated rounds. Each run builds
 * a new HeadlessHost and sets its iteration counts before Start. Measure and ColumnCost let 300
 * frames pass before they sample 300 more, while Series prints from frame 0 so that the settling
 * itself shows.
 */
using System.Diagnostics;
using System.Globalization;
using Kivora.Engine.Core;

namespace Kivora.Bench;

/// <summary>Spacing, sinking, jitter and cost of a column for a range of solver iterations.</summary>
public static class ColumnSweep
{
    public static readonly (int Velocity, int Position)[] Configs = { (8, 3), (16, 6), (20, 8), (30, 10), (40, 10), (60, 20) };

    public static void Run()
    {
        Log.Enabled = false;
        Console.WriteLine("boxes | ground | vel/pos iterations | mode | mean spacing | min gap | max gap | sink | jitter | step µs");
        Measure(60, true, 8, 3, true, quiet: true); // warm-up: JIT
        foreach (int boxes in new[] { 60, 100 })
        {
            foreach (bool tiled in new[] { true })
            {
                foreach (var (v, p) in Configs)
                {
                    foreach (bool moving in new[] { false, true })
                        Measure(boxes, tiled, v, p, moving);
                }
            }
        }
    }

    /// <summary>
    /// Follows the lowest, middle and highest box for 600 frames and prints frame 0 and each later
    /// multiple of every, so 15 gives 40 lines. A zero would throw at the remainder.
    /// </summary>
    public static void Series(int boxes, int v, int p, bool tiled = true, int every = 15)
    {
        Log.Enabled = false;
        var host = new HeadlessHost();
        host.Engine.Physics.VelocityIterations = v;
        host.Engine.Physics.PositionIterations = p;
        host.AddScene("column", _ => ColumnScene.Build(300, boxes, tiled));
        host.Start();
        var column = GameObject.Find("column").Transform;
        for (int f = 0; f < 600; f++)
        {
            host.Step();
            if (f % every == 0)
            {
                // The column's x is the last argument but prints right after the frame number,
                // through placeholder 5. The child indexes rely on Build parenting the boxes from
                // the bottom up.
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,4} x {5:0.000} bottom {1:0.0000} mid {2:0.0000} top {3:0.0000} vtop {4:0.000}", f,
                    column.GetChild(0).Position.Y, column.GetChild(boxes / 2).Position.Y, column.GetChild(boxes - 1).Position.Y,
                    column.GetChild(boxes - 1).GameObject.GetComponent<Kivora.Engine.Physics.Rigidbody2D>().velocity.Y, column.Position.X));
            }
        }
    }

    private static void Measure(int boxes, bool tiled, int v, int p, bool moving, bool quiet = false)
    {
        var host = new HeadlessHost();
        host.Engine.Physics.VelocityIterations = v;
        host.Engine.Physics.PositionIterations = p;
        // A still column keeps its Mover with Moving off, so the two modes differ only in the
        // sideways shift.
        host.AddScene("column", _ => ColumnScene.Build(300, boxes, tiled).GetComponent<ColumnScene.Mover>().Moving = moving);
        host.Start();
        var column = GameObject.Find("column").Transform;
        host.Step(300);
        var min = new float[boxes];
        var max = new float[boxes];
        // Starting from the opposite extremes makes the first sample replace both bounds.
        for (int i = 0; i < boxes; i++) { min[i] = float.MaxValue; max[i] = float.MinValue; }
        var times = new double[300];
        for (int f = 0; f < times.Length; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000;
            for (int i = 0; i < boxes; i++)
            {
                float y = column.GetChild(i).Position.Y;
                if (y < min[i]) min[i] = y;
                if (y > max[i]) max[i] = y;
            }
        }
        Array.Sort(times);
        // Element 150 of 300 sorted times, so a few frames held up by a collection or the
        // scheduler do not move the figure.
        double stepUs = times[times.Length / 2];
        float bottom = column.GetChild(0).Position.Y, top = column.GetChild(boxes - 1).Position.Y;
        // The gaps come from the last frame alone, while jitter is the largest height range of a
        // single box over the 300 sampled frames. The boxes are 1 unit high, so a gap of 0.98
        // means two neighbours overlap by 0.02.
        float minGap = float.MaxValue, maxGap = 0f, jitter = 0f;
        for (int i = 1; i < boxes; i++)
        {
            float gap = column.GetChild(i).Position.Y - column.GetChild(i - 1).Position.Y;
            minGap = Math.Min(minGap, gap);
            maxGap = Math.Max(maxGap, gap);
        }
        for (int i = 0; i < boxes; i++) jitter = Math.Max(jitter, max[i] - min[i]);
        if (!quiet)
        {
            // Mean spacing divides by the number of gaps, 59 for 60 boxes. Sink is how far the
            // lowest box has dropped from the centre height of 0.5 it was built at: a bottom of
            // 0.49 prints 0.0100.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} | {1} | {2}/{3} | {4} | {5:0.0000} | {6:0.0000} | {7:0.0000} | {8:0.0000} | {9:0.0000} | {10:0}",
            boxes, tiled ? "tiled" : "slab", v, p, moving ? "moving" : "still", (top - bottom) / (boxes - 1), minGap, maxGap, 0.5f - bottom, jitter, stepUs));
        }

        host.Engine.Shutdown();
    }
}

/// <summary>Frame cost of the 60-box column for solver settings, measured in rounds so that noise hits all alike.</summary>
public static class ColumnCost
{
    public static void Run(int boxes)
    {
        Log.Enabled = false;
        var configs = ColumnSweep.Configs;
        var hosts = new HeadlessHost[configs.Length];
        var best = new double[configs.Length];
        for (int c = 0; c < configs.Length; c++)
        {
            best[c] = double.MaxValue;
        }
        for (int round = 0; round < 4; round++)
        {
            for (int c = 0; c < configs.Length; c++)
            {
                var host = new HeadlessHost();
                host.Engine.Physics.VelocityIterations = configs[c].Item1;
                host.Engine.Physics.PositionIterations = configs[c].Item2;
                host.AddScene("column", _ => ColumnScene.Build(300, boxes));
                host.Start();
                host.Step(300);
                var times = new double[300];
                for (int f = 0; f < times.Length; f++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    host.Step();
                    times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000;
                }
                Array.Sort(times);
                // Outside load lengthens a run, so the lowest of the four medians is the least
                // disturbed one: 410, 395, 402 and 398 give 395. It also keeps the first round's
                // compile time from counting against the settings measured first.
                best[c] = Math.Min(best[c], times[times.Length / 2]);
                host.Engine.Shutdown();
            }
        }

        for (int c = 0; c < configs.Length; c++)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} boxes | {1}/{2} | {3:0} µs per frame", boxes, configs[c].Item1, configs[c].Item2, best[c]));
    }
}
