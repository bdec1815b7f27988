using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Levels.Grid;
using Kivora.Tools.Levels;

namespace Kivora.Desktop;

/// <summary>
/// <c>kivora levels ...</c>: the content tools. <c>check</c> plays every land segment (as a short level: the start
/// segment, the segment and the home) and every hand-made level headless with the autoplay bot; <c>render</c>
/// draws all of them on one contact sheet. Exit codes: 0 done, 1 a level was lost or the sheet not written, 2 bad usage.
/// </summary>
public static class LevelsCommand
{
    public const string Usage =
        "usage: kivora levels check\n" +
        "       kivora levels render PATH.png";

    /// <summary>Every level is played with these bot seeds; it counts as won only when every play wins.</summary>
    public static readonly int[] Seeds = { 1, 2, 3 };

    /// <param name="args">The words after <c>levels</c>.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string word = args.Length > 0 ? args[0] : null;
        switch (word)
        {
            case "check" when args.Length == 1:
                return Check(LevelCatalog.Shared, stdout);
            case "render" when args.Length == 2:
                return Render(LevelCatalog.Shared, args[1], stdout, stderr);
            default:
                stderr.WriteLine(Usage);
                return 2;
        }
    }

    public static int Check(LevelCatalog catalog, TextWriter stdout)
    {
        int lost = 0;
        foreach (var level in LevelsToCheck(catalog))
        {
            string line = Play(catalog, level);
            stdout.WriteLine(line);
            stdout.Flush();
            if (!line.EndsWith(WonSuffix, StringComparison.Ordinal)) lost++;
        }
        stdout.WriteLine(lost == 0 ? "every level was won" : Number(lost) + " level(s) lost");
        return lost == 0 ? 0 : 1;
    }

    private const string WonSuffix = ": won";

    /// <summary>What <c>check</c> plays, in its order: every segment inside a short generated level, then every hand-made level.</summary>
    public static IReadOnlyList<LevelToCheck> LevelsToCheck(LevelCatalog catalog)
    {
        var levels = new List<LevelToCheck>();
        int handmade = catalog.HandMade.Count;
        // A generated level past the hand-made ones and past the levels that hide ceiling blocks.
        int level = Math.Max(handmade + 1, 5);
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
