using System.Globalization;

namespace Kivora.RunBench;

/// <summary>
/// Start-up of the player build (self-contained, ReadyToRun) beside the same commit run as <c>dotnet Kivora.dll</c>
/// and beside the bare window: the first presented frame and the first splash frame, on a first launch (a new data
/// folder, so no start-up JIT profile) and on a later one. Each round runs all five in turn, so a drift of the
/// machine's speed meets each of them alike. Prints the rows of the bench table.
/// </summary>
public static class PackageStart
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;
    public const int Frames = 120;

    public static void Run(string packagedExe, int rounds)
    {
        if (!File.Exists(packagedExe)) throw new FileNotFoundException("no player build at " + packagedExe + " (scripts/package.sh linux makes it)");
        string later = TempDir(), laterDll = TempDir();
        var start = new[] { "--frames", Frames.ToString(C) };
        // Warm the disk caches and leave each later-launch folder a start-up profile.
        HostRuns.Bare(Frames);
        HostRuns.Game(start.Concat(new[] { "--data-dir", later }), window: true, packagedExe);
        HostRuns.Game(start.Concat(new[] { "--data-dir", laterDll }), window: true);

        var bare = new List<double>();
        var kinds = new[] { "player build, first launch", "player build, later launch", "dotnet Kivora.dll, first launch", "dotnet Kivora.dll, later launch" };
        var first = kinds.ToDictionary(k => k, _ => new List<double>());
        var splash = kinds.ToDictionary(k => k, _ => new List<double>());
        for (int i = 0; i < rounds; i++)
        {
            bare.Add(HostRuns.Bare(Frames).FirstFrameMs);
            foreach (string kind in kinds)
            {
                bool player = kind.StartsWith("player", StringComparison.Ordinal), fresh = kind.EndsWith("first launch", StringComparison.Ordinal);
                string dir = fresh ? TempDir() : player ? later : laterDll;
                var rep = HostRuns.Game(start.Concat(new[] { "--data-dir", dir }), window: true, player ? packagedExe : null);
                first[kind].Add(HostRuns.Number(rep, "first_frame_ms"));
                splash[kind].Add(HostRuns.Number(rep, "first_scene_frame_ms"));
                if (fresh) Directory.Delete(dir, true);
            }
            Console.WriteLine(string.Format(C, "round {0}: bare {1:0} ms; {2}", i + 1, bare[^1],
                string.Join("; ", kinds.Select(k => string.Format(C, "{0} {1:0} / {2:0} ms", k, first[k][^1], splash[k][^1])))));
        }
        Directory.Delete(later, true);
        Directory.Delete(laterDll, true);

        double b = Suite.Median(bare);
        Console.WriteLine();
        Console.WriteLine("| start-up (" + rounds + " alternating rounds, " + Frames + " frames each) | first presented frame, median (min–max) | first splash frame, median (min–max) | splash / bare window's first frame: of the medians; pair by pair, median (min–max) | goal |");
        Console.WriteLine("|---|---|---|---|---|");
        Console.WriteLine(string.Format(C, "| bare window (`dotnet BareWindow.dll`) | {0} | | | |", Spread(bare)));
        foreach (string kind in kinds)
        {
            double ratio = Suite.Median(splash[kind]) / b;
            var pairs = splash[kind].Select((v, i) => v / bare[i]).ToList();
            string goal = kind == kinds[0] ? (ratio <= 1.3 ? "≤ 1.3 ×: met" : "≤ 1.3 ×: **missed**") : "";
            Console.WriteLine(string.Format(C, "| {0} | {1} | {2} | {3:0.00} ×; {4:0.00} × ({5:0.00}–{6:0.00}) | {7} |",
                kind, Spread(first[kind]), Spread(splash[kind]), ratio, Suite.Median(pairs), pairs.Min(), pairs.Max(), goal));
        }
    }

    private static string Spread(List<double> v) =>
        string.Format(C, "{0:0} ms ({1:0}–{2:0})", Suite.Median(v), v.Min(), v.Max());

    private static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kivora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
