using System.Diagnostics;
using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Game.Content;
using Kivora.Game.Deployment;
using Kivora.Game.Promo;

namespace Kivora.CatalogueBench;

/// <summary>
/// The whole game, headless, stepped at 60 frames a second of real time so that downloads arrive as they would in
/// a window; prints one line of figures: the longest frames, memory, open files, exceptions and what house ads hold.
/// </summary>
public static class PacedGame
{
    /// <summary>A frame over this is a frame the player sees drop.</summary>
    public const double SlowFrameMs = 20;

    /// <summary>The splash, the first level and the JIT's first compiles; frames of it are not counted.</summary>
    public const double WarmUpSeconds = 3;

    public static int Run(string catalogueUrl, double seconds)
    {
        PlayerPrefs.Store = new MemoryPreferenceStore();
        GameDeploymentSettings.Current.CatalogueUrl = catalogueUrl;
        InstalledApps.UseList();
        Analytics.Current = new MemoryAnalytics();
        UrlOpener.Current = new RecordingUrlOpener();

        var host = new HeadlessHost();
        var engine = host.Engine;
        bool loaded = false;
        engine.SceneManager.SceneLoaded += _ => loaded = true;
        GameScenes.Register(engine.SceneManager);
        AdSdkSystem.Register(engine);
        engine.LoadFirstScene(0);

        double longest = 0, frameMs = 1000.0 / 60.0;
        int slow = 0, frames = 0, maxFiles = 0;
        var clock = Stopwatch.StartNew();
        var next = TimeSpan.Zero;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            loaded = false;
            long start = Stopwatch.GetTimestamp();
            engine.Step(GameEngine.FixedStep);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            frames++;
            if (!loaded && clock.Elapsed.TotalSeconds > WarmUpSeconds)
            {
                if (ms > longest) longest = ms;
                if (ms > SlowFrameMs) slow++;
            }
            if (frames % 60 == 0) maxFiles = Math.Max(maxFiles, OpenFiles());
            next += TimeSpan.FromMilliseconds(frameMs);
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }

        var ads = MyAds.instance;
        int records = ads?._numberAds ?? 0, icons = 0;
        if (ads?._SpriteAdsGame != null)
            foreach (var s in ads._SpriteAdsGame) if (s != null) icons++;
        long heapAfterFullCollection = GC.GetTotalMemory(true);
        var line = string.Join(" ",
            Field("frames", frames),
            Field("longest_frame_ms", Math.Round(longest, 1)),
            Field("frames_over_20_ms", slow),
            Field("peak_working_set_mb", Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0, 1)),
            Field("heap_after_collection_mb", Math.Round(heapAfterFullCollection / 1048576.0, 1)),
            Field("open_files", OpenFiles()),
            Field("most_open_files", Math.Max(maxFiles, OpenFiles())),
            Field("exceptions", engine.ExceptionCount),
            Field("records", records),
            Field("icons", icons));
        Console.WriteLine(line);
        engine.Shutdown();
        return 0;
    }

    private static string Field(string name, double value) => name + "=" + value.ToString(CultureInfo.InvariantCulture);

    private static int OpenFiles()
    {
        try { return Directory.GetFileSystemEntries("/proc/self/fd").Length; }
        catch (IOException) { return -1; }
    }
}
