using System.Diagnostics;
using System.Globalization;
using Kivora.Desktop;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;

namespace Kivora.SaveBench;

/// <summary>
/// Frame times of a headless autoplay run on the real SQLite store beside the same run on a memory store: the
/// longest frames of play (no scene load in them), the longest frame that saved something, what single writes and
/// the scene loads' checkpoints cost. Each run is a process of its own (the game's services are one per process);
/// the runs alternate, twice each; the first minute of each run is warm-up. Usage: Kivora.SaveBench [frames=36000] [seed=7]
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 3600;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && (args[0] == "memory" || args[0] == "sqlite"))
            return RunOne(args[0] == "sqlite", Int(args, 1, 36000), Int(args, 2, 7));

        int frames = Int(args, 0, 36000), seed = Int(args, 1, 7);
        Console.WriteLine("| store | frames | play frame median | p99 | p99.9 | longest play frame | longest frame with a save | writes | longest write | mean write | checkpoints | longest checkpoint | scene-load frame, median / longest |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var store in new[] { "memory", "sqlite", "memory", "sqlite" })
        {
            var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Run as "dotnet Kivora.SaveBench.dll" or as the apphost alike.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
            info.ArgumentList.Add(store);
            info.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
            info.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
            using var p = Process.Start(info)!;
            string line = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            Console.WriteLine(line);
        }
        return 0;
    }

    private static int RunOne(bool sqlite, int frames, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kivora-savebench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = CommandLine.Parse(new[] { "--headless", "--autoplay", "--data-dir", dir, "--seed", seed.ToString(CultureInfo.InvariantCulture) });
            using var setup = new GameSetup(options);
            var store = new TimingStore(sqlite ? PlayerPrefs.Store : new MemoryPreferenceStore());
            PlayerPrefs.Store = store;

            var host = new HeadlessHost(options.Width, options.Height);
            var engine = host.Engine;
            var hooks = GameHooks.Create(options);
            hooks.Attach(engine);
            bool loaded = false;
            engine.SceneManager.SceneLoaded += _ => loaded = true;
            setup.Install(engine);

            var play = new List<double>(frames);
            var loads = new List<double>();
            double longestSaving = 0;
            for (int i = 0; i < frames; i++)
            {
                // The first frames (the splash, the first scene load, first runs) include the JIT's first
                // compilations; they belong to neither store.
                bool counted = i >= WarmUpFrames;
                store.Timing = counted;
                hooks.BeforeStep(engine);
                loaded = false;
                store.WroteThisFrame = false;
                long t = Stopwatch.GetTimestamp();
                engine.Step(GameEngine.FixedStep);
                double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                if (!counted) continue;
                if (loaded)
                {
                    loads.Add(ms);
                }
                else
                {
                    play.Add(ms);
                    if (store.WroteThisFrame) longestSaving = Math.Max(longestSaving, ms);
                }
            }
            engine.Shutdown();

            var steady = play.OrderBy(v => v).ToArray();
            loads.Sort();
            double Pct(double q) => steady[Math.Min(steady.Length - 1, (int)(q * steady.Length))];
            double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {(sqlite ? "SQLite (prefs.db)" : "memory")} | {frames} | {Pct(0.5):0.000} ms | {Pct(0.99):0.000} ms | {Pct(0.999):0.000} ms | {steady[^1]:0.00} ms | {longestSaving:0.00} ms | {store.Writes} | {Us(store.LongestWriteTicks):0} µs | {(store.Writes > 0 ? Us(store.WriteTicks) / store.Writes : 0):0.0} µs | {store.Checkpoints} | {Us(store.LongestCheckpointTicks):0} µs | {loads[loads.Count / 2]:0.0} ms / {loads[^1]:0.0} ms |"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static int Int(string[] args, int i, int fallback) =>
        args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
}
