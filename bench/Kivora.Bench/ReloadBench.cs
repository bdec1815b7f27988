using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Content;
using Kivora.Game.Keys;
using Kivora.Game.Levels;

namespace Kivora.Bench;

/// <summary>
/// A retry: "MainScene" loaded again and a generated level of 19 segments rebuilt from its stored code, timed from
/// the load to the end of the first frame (the start steps, where the level is laid out). The store holds level 60.
/// Two series: reloads paced like play, where a retry comes a second or more after a death, then reloads back to
/// back (there the runtime's tiered compiler keeps postponing its optimised code while new code keeps being compiled).
/// </summary>
public static class ReloadBench
{
    private const int Level = 60, Segments = 19, Measured = 200;

    public static void Run()
    {
        Log.Enabled = false;
        PlayerPrefs.Store = new MemoryPreferenceStore();
        ProgressKeys.SetInitialValues();
        PlayerPrefs.SetInt(ProgressKeys.LevelNo, Level);
        var code = new StringBuilder(Level.ToString(CultureInfo.InvariantCulture)).Append(';');
        var rng = new System.Random(60);
        for (int i = 0; i < Segments; i++) code.Append(i == 0 ? "" : ",").Append(rng.Next(6, 69).ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.SetString(ProgressKeys.LevelCodex, code.ToString());

        var host = new HeadlessHost();
        GameScenes.Register(host.Engine.SceneManager);

        double first = Reload(host.Engine, out _);
        var handler = GameObject.Find(LevelLayerBuilder.HandlerName).GetComponent<LevelHandler2>();
        var all = new List<GameObject>();
        host.Engine.Queries.CollectObjects(all);

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "level {0}, code {1}: home at x {2:0}, {3} scene objects", Level, code, handler.HomePoint.X, all.Count));
        Console.WriteLine(string.Format(c, "first load of the process (art and level templates made, code compiled): {0:0.0} ms, of which the level templates {1:0.0} ms",
            first, LevelTemplateSet.Shared.BuildTime.TotalMilliseconds));
        // In play the reload menu shows a second after a death, and the game keeps stepping frames until the tap.
        Series(host, "paced like play (frames stepped for 0.2 s between reloads)", 0.2);
        Series(host, "back to back (3 frames between reloads)", 0);
    }

    private static void Series(HeadlessHost host, string name, double secondsBetween)
    {
        var times = new double[Measured];
        var bytes = new long[Measured];
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        for (int i = 0; i < Measured; i++)
        {
            times[i] = Reload(host.Engine, out bytes[i]);
            long since = Stopwatch.GetTimestamp();
            do host.Step(3);
            while (Stopwatch.GetElapsedTime(since).TotalSeconds < secondsBetween);
        }
        int n0 = GC.CollectionCount(0) - gc0, n1 = GC.CollectionCount(1) - gc1, n2 = GC.CollectionCount(2) - gc2;
        var firstFive = new StringBuilder();
        for (int i = 0; i < 5; i++) firstFive.Append(i == 0 ? "" : ", ").Append(times[i].ToString("0.0", CultureInfo.InvariantCulture));
        Array.Sort(times);
        Array.Sort(bytes);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: median {1:0.00} ms, p95 {2:0.00} ms, max {3:0.00} ms (the first five: {4} ms); {5:0} KB allocated per reload; {6} gen-0, {7} gen-1, {8} gen-2 collections in {9} reloads",
            name, times[Measured / 2], times[(int)(Measured * 0.95)], times[Measured - 1], firstFive, bytes[Measured / 2] / 1024.0, n0, n1, n2, Measured));
    }

    /// <summary>Loads the game scene at once and runs its first frame; returns the milliseconds taken.</summary>
    private static double Reload(GameEngine engine, out long allocated)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        engine.LoadFirstScene(1);
        engine.Step(GameEngine.FixedStep);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - b0;
        return ms;
    }
}
