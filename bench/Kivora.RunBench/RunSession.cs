using System.Diagnostics;
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Platform;
using Kivora.Engine.UI;
using Kivora.Game.Content;
using Kivora.Game.Gameplay;
using Microsoft.Xna.Framework;

namespace Kivora.RunBench;

/// <summary>
/// A headless run on flat ground: the level is switched off and one 1300-unit slab laid under the column, so the
/// column can stand and run for minutes. <see cref="Lay"/> holds until the column has the eggs (laid while it runs
/// right, as in play), then lets go.
/// </summary>
public sealed class RunSession
{
    private RunSession(HeadlessHost host, BirdManager2 manager)
    {
        Host = host;
        Manager = manager;
    }

    public HeadlessHost Host { get; }
    public BirdManager2 Manager { get; }

    /// <summary>Frames and wall time spent laying, and the bytes allocated meanwhile.</summary>
    public int LayFrames { get; private set; }
    public double LayMs { get; private set; }
    public long LayBytes { get; private set; }

    /// <summary>Wall time of each laying frame, and whether the column grew in it.</summary>
    public readonly List<(double Ms, bool Laid)> LayFrameTimes = new();

    public static RunSession Start()
    {
        PlayerPrefs.DeleteAll();
        var host = new HeadlessHost();
        GameScenes.Register(host.Engine.SceneManager);
        host.Start(1);
        host.Step();

        // A fresh store plays hand-made level 1; the bench runs on one long flat ground instead.
        foreach (var name in new[] { "HandMade01(Clone)", "Home(Clone)", "StartLand" })
            GameObject.Find(name)?.SetActive(false);
        var ground = new GameObject("BenchGround") { Tag = "BottomBlock" };
        ground.Transform.Position = new Vector3(600f, -0.5f, 0f);
        ground.AddComponent<BoxCollider2D>().size = new Vector2(1300f, 1f);

        var start = GameObject.Find("StartButton").Transform.Position;
        var startAt = EventSystem.CanvasToScreen(new Vector2(start.X, start.Y));
        host.Press(startAt);
        host.Step();
        host.Release(startAt);
        host.Step();
        return new RunSession(host, GameObject.Find("BirdManager").GetComponent<BirdManager2>());
    }

    private static Vector2 PlayPoint => new(Screen.width * 0.5f, Screen.height * 0.3f);

    public void Lay(int eggs)
    {
        if (eggs <= 0) return;
        Host.Press(PlayPoint);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int count = EggCount();
        while (count < eggs && LayFrames < eggs * 20)
        {
            long t0 = Stopwatch.GetTimestamp();
            Host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            int now = EggCount();
            LayFrameTimes.Add((ms, now > count));
            count = now;
            LayMs += ms;
            LayFrames++;
        }
        LayBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Host.Release(PlayPoint);
        Host.Step();
    }

    public int EggCount()
    {
        int n = 0;
        var t = Manager.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Tag == "Egg") n++;
        return n;
    }

    /// <summary>Smallest and largest distance between neighbouring eggs, and the height of the lowest.</summary>
    public void Spacing(out float minGap, out float maxGap, out float lowest)
    {
        minGap = float.MaxValue;
        maxGap = 0f;
        lowest = float.NaN;
        float? last = null;
        var t = Manager.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Tag != "Egg") continue;
            float y = child.Position.Y;
            if (last == null)
            {
                lowest = y;
            }
            else
            {
                minGap = MathF.Min(minGap, y - last.Value);
                maxGap = MathF.Max(maxGap, y - last.Value);
            }
            last = y;
        }
    }

    public void End() => Host.Engine.Shutdown();
}
