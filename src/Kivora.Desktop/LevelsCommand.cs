using System.Diagnostics;
using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Levels;
using Kivora.Game.Levels.Grid;
using Kivora.Tools.Levels;

namespace Kivora.Desktop;

/// <summary>
/// <c>kivora levels ...</c>: the content tools. <c>check</c> plays every land segment (as a short level: the start
/// segment, the segment and the home), every hand-made level and every pair of segments that the level builder can
/// put side by side, headless with the autoplay bot; <c>render</c> draws all pieces on one contact sheet. Exit codes:
/// 0 done, 1 a level was lost or the sheet not written, 2 bad usage.
/// </summary>
public static class LevelsCommand
{
    public const string Usage =
        "usage: kivora levels check [--jobs N]\n" +
        "       kivora levels render PATH.png";

    /// <summary>Every level is played with these bot seeds; it counts as won only when every play wins.</summary>
    public static readonly int[] Seeds = { 1, 2, 3 };

    private static readonly TimeSpan ProgressEvery = TimeSpan.FromSeconds(15);

    /// <param name="args">The words after <c>levels</c>.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string word = args.Length > 0 ? args[0] : null;
        switch (word)
        {
            case "check" when args.Length == 1:
                return Check(LevelCatalog.Shared, stdout, 1, PairsToCheck(LevelCatalog.Shared));
            case "check" when args.Length == 3 && args[1] == "--jobs":
                if (!int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int jobs) || jobs < 1 || jobs > 256)
                {
                    stderr.WriteLine("levels check: --jobs takes a whole number from 1 to 256");
                    return 2;
                }
                return Check(LevelCatalog.Shared, stdout, jobs, PairsToCheck(LevelCatalog.Shared));
            case "render" when args.Length == 2:
                return Render(LevelCatalog.Shared, args[1], stdout, stderr);
            default:
                stderr.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>
    /// Plays every segment and hand-made level (a line each), then the <paramref name="pairs"/> of segments, if any: a
    /// line for each pair lost, progress on long runs, and a sum with the time. Levels and pairs are spread over
    /// <paramref name="jobs"/> threads.
    /// </summary>
    public static int Check(LevelCatalog catalog, TextWriter stdout, int jobs = 1, IReadOnlyList<LevelToCheck> pairs = null)
    {
        var clock = Stopwatch.StartNew();
        var levels = LevelsToCheck(catalog);
        var lines = PlayAll(catalog, levels, jobs, null);
        int lost = 0;
        foreach (string line in lines)
        {
            stdout.WriteLine(line);
            if (!Won(line)) lost++;
        }
        stdout.WriteLine(lost == 0 ? "every level was won" : Number(lost) + " level(s) lost");
        stdout.Flush();
        if (pairs == null) return lost == 0 ? 0 : 1;

        var pairLines = PlayAll(catalog, pairs, jobs, (done, lostSoFar) =>
        {
            stdout.WriteLine("pairs: " + Number(done) + " of " + Number(pairs.Count) + " played, " + Number(lostSoFar) + " lost, " + Elapsed(clock));
            stdout.Flush();
        });
        int lostPairs = 0;
        foreach (string line in pairLines)
        {
            if (Won(line)) continue;
            stdout.WriteLine(line);
            lostPairs++;
        }
        stdout.WriteLine("pairs: " + Number(pairs.Count) + " played, " + Number(lostPairs) + " lost; check took " + Elapsed(clock)
            + " with " + Number(jobs) + " job(s)");
        stdout.Flush();
        return lost == 0 && lostPairs == 0 ? 0 : 1;
    }

    private const string WonSuffix = ": won";

    private static bool Won(string line) => line.EndsWith(WonSuffix, StringComparison.Ordinal);

    /// <summary>What <c>check</c> plays, in its order: every segment inside a short generated level, then every hand-made level.</summary>
    public static IReadOnlyList<LevelToCheck> LevelsToCheck(LevelCatalog catalog)
    {
        var levels = new List<LevelToCheck>();
        int handmade = catalog.HandMade.Count;
        int level = GentleLevel(catalog);
        var start = catalog.StartLand.LandWidth;
        for (int i = 0; i < catalog.Segments.Count; i++)
        {
            levels.Add(new LevelToCheck("segment " + i.ToString("00", CultureInfo.InvariantCulture), level, Number(level) + ";" + Number(i),
                start + catalog.Segments[i].LandWidth));
        }
        for (int k = 1; k <= handmade; k++)
        {
            levels.Add(new LevelToCheck("handmade " + k.ToString("00", CultureInfo.InvariantCulture), k, "0;0",
                catalog.HandMade[k - 1].HomePos.X + LevelCatalog.FirstPieceX));
        }
        return levels;
    }

    /// <summary>A generated level past the hand-made ones and past the levels that hide ceiling blocks.</summary>
    private static int GentleLevel(LevelCatalog catalog) => Math.Max(catalog.HandMade.Count + 1, 5);

    /// <summary>
    /// Every ordered pair of segments that one generated level can hold side by side: any two of the gentle table in
    /// a gentle level, any two from the first wide index on in a later level. A pair both bands allow is played once,
    /// in the gentle level. Each is labelled with the level code that builds it, "N;a,b".
    /// </summary>
    public static IReadOnlyList<LevelToCheck> PairsToCheck(LevelCatalog catalog)
    {
        var pairs = new List<LevelToCheck>();
        var seen = new HashSet<(int, int)>();
        int count = catalog.Segments.Count;
        int gentle = GentleLevel(catalog);
        if (gentle <= LevelHandler2.GentleLevelsUpTo)
        {
            var table = LevelHandler2.GentleSegments;
            foreach (int a in table)
            {
                foreach (int b in table)
                    if (a < count && b < count && seen.Add((a, b))) pairs.Add(Pair(catalog, gentle, a, b));
            }
        }
        int wide = Math.Max(catalog.HandMade.Count + 1, LevelHandler2.GentleLevelsUpTo + 1);
        for (int a = LevelHandler2.FirstWideSegment; a < count; a++)
        {
            for (int b = LevelHandler2.FirstWideSegment; b < count; b++)
                if (seen.Add((a, b))) pairs.Add(Pair(catalog, wide, a, b));
        }
        return pairs;
    }

    /// <summary>Segments <paramref name="a"/> and <paramref name="b"/> side by side in level <paramref name="level"/>.</summary>
    public static LevelToCheck Pair(LevelCatalog catalog, int level, int a, int b)
    {
        string code = Number(level) + ";" + Number(a) + "," + Number(b);
        return new LevelToCheck("pair " + code, level, code,
            catalog.StartLand.LandWidth + catalog.Segments[a].LandWidth + catalog.Segments[b].LandWidth);
    }

    /// <summary>
    /// Plays the levels on <paramref name="jobs"/> worker threads, each game in a context of its own, and gives the
    /// report lines in the levels' order; <paramref name="progress"/> hears how many were played and lost now and then.
    /// </summary>
    public static string[] PlayAll(LevelCatalog catalog, IReadOnlyList<LevelToCheck> levels, int jobs, Action<int, int> progress)
    {
        var lines = new string[levels.Count];
        int next = -1, done = 0, lost = 0;
        void Work()
        {
            EngineContext.UseFreshForThisFlow();
            int i;
            while ((i = Interlocked.Increment(ref next)) < levels.Count)
            {
                string line;
                try
                {
                    line = Play(catalog, levels[i]);
                }
                catch (Exception e)
                {
                    line = levels[i].Label + ": lost (" + e.GetType().Name + ": " + e.Message + ")";
                }
                lines[i] = line;
                if (!Won(line)) Interlocked.Increment(ref lost);
                Interlocked.Increment(ref done);
            }
        }

        var workers = new Thread[Math.Clamp(jobs, 1, Math.Max(1, levels.Count))];
        for (int t = 0; t < workers.Length; t++)
        {
            workers[t] = new Thread(Work) { IsBackground = true, Name = "levels check " + Number(t + 1) };
            workers[t].Start();
        }
        var clock = Stopwatch.StartNew();
        foreach (var worker in workers)
        {
            while (!worker.Join(ProgressEvery))
            {
                if (progress != null && clock.Elapsed >= ProgressEvery) progress(Volatile.Read(ref done), Volatile.Read(ref lost));
            }
        }
        return lines;
    }

    /// <summary>
    /// Plays one level with every seed, on a scratch store and quietly, and gives its report line: "segment 07: won",
    /// or "...: lost (seed 2: why)". The player's store and the log switch are left as they were.
    /// </summary>
    public static string Play(LevelCatalog catalog, LevelToCheck level)
    {
        var store = PlayerPrefs.Store;
        bool logging = Log.Enabled;
        PlayerPrefs.Store = new MemoryPreferenceStore();
        // Warnings still show; the game's information lines would bury the results.
        Log.Enabled = false;
        try
        {
            foreach (int seed in Seeds)
            {
                var outcome = LevelPlaythrough.Play(catalog, level.LevelNo, level.Code, level.Length, seed);
                if (!outcome.Won) return level.Label + ": lost (seed " + Number(seed) + ": " + outcome.Reason + ")";
            }
            return level.Label + WonSuffix;
        }
        finally
        {
            PlayerPrefs.Store = store;
            Log.Enabled = logging;
        }
    }

    private static string Elapsed(Stopwatch clock)
    {
        var t = clock.Elapsed;
        return Number((int)t.TotalMinutes) + "m" + t.Seconds.ToString("00", CultureInfo.InvariantCulture) + "s";
    }

    public static int Render(LevelCatalog catalog, string path, TextWriter stdout, TextWriter stderr)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            stderr.WriteLine("levels render: the sheet is written as PNG; give a path ending in .png");
            return 2;
        }
        var sheet = new LevelContactSheet();
        sheet.Render(catalog);
        try
        {
            sheet.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine("levels render: cannot write " + path + ": " + e.Message);
            return 1;
        }
        stdout.WriteLine("contact sheet of " + Number(catalog.Segments.Count) + " segments and " + Number(catalog.HandMade.Count)
            + " hand-made levels written to " + path);
        return 0;
    }

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);
}
