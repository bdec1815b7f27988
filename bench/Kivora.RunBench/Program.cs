using System.Diagnostics;
using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Platform;
using Kivora.Engine.UI;
using Kivora.Game.Content;
using Kivora.Game.Gameplay;
using Microsoft.Xna.Framework;

namespace Kivora.RunBench;

/// <summary>
/// A headless run with a tall column on flat ground: holds until the column has the eggs (laid while it runs
/// right, as in play), then lets go and runs on. Prints the cost per egg laid and per frame (wall time and
/// bytes allocated on the main thread). Usage: Kivora.RunBench [eggs=200] [frames=600]
/// With KIVORA_BENCH_DISCRETE=1 Aether's continuous collision is off, which shows what it costs.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int eggs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        Log.Enabled = false;
        if (Environment.GetEnvironmentVariable("KIVORA_BENCH_DISCRETE") == "1") nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;

        Run(30, 120, quiet: true);
        Run(eggs, frames, quiet: false);
        return 0;
    }

    private static void Run(int eggs, int frames, bool quiet)
    {
        PlayerPrefs.DeleteAll();
        var host = new HeadlessHost();
        GameScenes.Register(host.Engine.SceneManager);
        host.Start(1);
        host.Step();

        GameObject.Find("TestLevel").SetActive(false);
        GameObject.Find("StartLand").SetActive(false);
        var ground = new GameObject("BenchGround") { Tag = "BottomBlock" };
        ground.Transform.Position = new Vector3(600f, -0.5f, 0f);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(1300f, 1f);

        var start = GameObject.Find("StartButton").Transform.Position;
        var startAt = EventSystem.CanvasToScreen(new Vector2(start.X, start.Y));
        host.Press(startAt);
        host.Step();
        host.Release(startAt);
        host.Step();

        var manager = GameObject.Find("BirdManager").GetComponent<BirdManager2>();
        var play = new Vector2(Screen.width * 0.5f, Screen.height * 0.3f);

        host.Press(play);
        int layFrames = 0;
        var sw = Stopwatch.StartNew();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        while (CountEggs(manager) < eggs && layFrames < eggs * 20)
        {
            host.Step();
            layFrames++;
        }
        sw.Stop();
        long layBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double layMs = sw.Elapsed.TotalMilliseconds;
        host.Release(play);
        host.Step(120);
        int gen0 = GC.CollectionCount(0);
        sw.Restart();
        bytes0 = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        sw.Stop();
        long runBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double runMs = sw.Elapsed.TotalMilliseconds;

        Spacing(manager, out float minGap, out float maxGap, out float lowest);
        if (quiet) return;
        int laid = CountEggs(manager);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("eggs in column: " + laid + " (laid over " + layFrames + " frames)");
        Console.WriteLine("laying:  " + (layMs / laid).ToString("F3", inv) + " ms and " + (layBytes / laid).ToString(inv) + " bytes per egg laid");
        Console.WriteLine("running: " + (runMs / frames).ToString("F3", inv) + " ms and " + (runBytes / frames).ToString(inv) + " bytes per frame over "
            + frames + " frames (" + (GC.CollectionCount(0) - gen0).ToString(inv) + " gen-0 collections)");
        Console.WriteLine("column:  lowest egg at y " + lowest.ToString("F3", inv) + ", spacing " + minGap.ToString("F3", inv) + " to " + maxGap.ToString("F3", inv));
        Console.WriteLine("engine exceptions: " + host.Engine.ExceptionCount.ToString(inv));
    }

    private static int CountEggs(BirdManager2 manager)
    {
        int n = 0;
        var t = manager.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Tag == "Egg") n++;
        return n;
    }

    private static void Spacing(BirdManager2 manager, out float minGap, out float maxGap, out float lowest)
    {
        minGap = float.MaxValue;
        maxGap = 0f;
        lowest = float.NaN;
        float? last = null;
        var t = manager.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Tag != "Egg") continue;
            float y = child.Position.Y;
            if (last == null) lowest = y;
            else
            {
                minGap = MathF.Min(minGap, y - last.Value);
                maxGap = MathF.Max(maxGap, y - last.Value);
            }
            last = y;
        }
    }
}
