/*
 * Picks a tool by its name and argument count, writes its report to the given writer and returns
 * the exit code: 0 for success, 1 when the work itself failed, 2 for a call it does not accept.
 * Both tools take their grids from the shared LevelCatalog. Solving carries on after a loss, so
 * one run reports on the whole catalog.
 */
using System.Globalization;

namespace Kivora.Game.Levels.Grid;

/// <summary>
/// The content tools behind the desktop host's "levels" subcommand: "render PATH.png" draws the contact
/// sheet, "solve" runs the level solver over every segment and hand-made level.
/// </summary>
public static class LevelTools
{
    /// <summary>Runs one tool; returns the process exit code (non-zero on a usage error or an unwinnable grid).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        string tool = args.Count > 0 ? args[0] : "";
        switch (tool)
        {
            case "render" when args.Count == 2:
                return Render(args[1], output);
            case "solve" when args.Count == 1:
                return Solve(output);
            // Also reached by a known tool with the wrong number of arguments, because the counts
            // are part of the cases.
            default:
                output.WriteLine("usage: levels render PATH.png | levels solve");
                return 2;
        }
    }

    private static int Render(string path, TextWriter output)
    {
        // Checked before the catalog is fetched and the sheet drawn, so a wrong extension costs no
        // work.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            output.WriteLine("levels render: the sheet is written as PNG; give a path ending in .png");
            return 2;
        }
        LevelCatalog catalog = LevelCatalog.Shared;
        var sheet = new ContactSheet();
        sheet.Render(catalog);
        try
        {
            sheet.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine("levels render: cannot write " + path + ": " + e.Message);
            return 1;
        }
        output.WriteLine("contact sheet of " + catalog.Segments.Count.ToString(CultureInfo.InvariantCulture) + " segments and "
            + catalog.HandMade.Count.ToString(CultureInfo.InvariantCulture) + " hand-made levels written to " + path);
        return 0;
    }

    private static int Solve(TextWriter output)
    {
        LevelCatalog catalog = LevelCatalog.Shared;
        int lost = 0;
        for (int i = 0; i < catalog.Segments.Count; i++)
        {
            LevelGrid g = catalog.Segments[i];
            // Holds the first losing combination of settings and entry. The others still run, but
            // the segment counts once in lost and names only that first one.
            string failure = null;
            foreach (SolverSettings settings in new[] { SolverSettings.Nominal, SolverSettings.Strict })
            {
                foreach (SolverStart entry in SolverStart.SegmentEntries)
                {
                    SolverResult r = LevelSolver.SolveSegment(g, entry, settings);
                    if (!r.Won && failure == null) failure = settings.Name + ", " + entry.Name + ": " + r;
                }
            }

            if (failure != null) lost++;
            output.WriteLine(g.Name + ": " + (failure == null ? "won" : "LOST (" + failure + ")"));
        }
        for (int i = 0; i < catalog.HandMade.Count; i++)
        {
            LevelGrid g = catalog.HandMade[i];
            SolverResult nominal = LevelSolver.SolveLevel(g, SolverSettings.Nominal);
            SolverResult strict = LevelSolver.SolveLevel(g, SolverSettings.Strict);
            bool won = nominal.Won && strict.Won;
            if (!won) lost++;
            // A win shows the nominal result. A loss shows the nominal result if that run failed,
            // otherwise the strict one: nominal won and strict lost prints strict.
            output.WriteLine(g.Name + ": " + (won ? "won, " + nominal : "LOST (" + (nominal.Won ? strict : nominal) + ")"));
        }
        output.WriteLine(lost == 0 ? "every grid can be won" : lost.ToString(CultureInfo.InvariantCulture) + " grid(s) cannot be won");
        // One lost grid is enough for exit code 1, which lets a script calling the tool detect it.
        return lost == 0 ? 0 : 1;
    }
}
