/*
 * Holds the shared catalogue to the rules that let its pieces be joined and won: flat ends, room
 * under overhangs, difficulty that rises with the segment index, and a solver win under both
 * settings. The shape tests read the grids cell by cell. The two solver tests run their jobs in
 * parallel and gather failures before asserting, so one run lists all the pieces that cannot be
 * won.
 */
using System.Collections.Concurrent;
using Kivora.Game.Levels.Grid;
using Kivora.Tools.Solver;
using Xunit;

namespace Kivora.Tests.Levels;

/// <summary>The shipped level content: its shape, its difficulty curve, and that the solver can win every piece.</summary>
public class ContentTests
{
    // The builder's table of segments for levels up to 30: these must be the gentle ones.
    private static readonly int[] Gentle = { 8, 15, 16, 21, 22, 27, 30, 33, 34, 38, 43, 49, 50, 59, 63, 0, 2, 65, 66, 67, 68 };

    private static LevelCatalog Catalog => LevelCatalog.Shared;

    [Fact]
    public void CatalogueIsCompleteAndReadsWithoutProblems()
    {
        Assert.NotNull(Catalog.LevelsFolder);
        Assert.Empty(Catalog.Problems);
        // The gentle table and the ranges below use indices up to 68, so at least 69 segments must
        // exist.
        Assert.True(Catalog.Segments.Count >= 69);
        Assert.Equal(10, Catalog.HandMade.Count);
        Assert.All(Catalog.Segments, s => Assert.False(s.IsStandIn));
        Assert.All(Catalog.HandMade, s => Assert.False(s.IsStandIn));

        LevelGrid start = Catalog.StartLand;
        Assert.Equal(6, start.Width);
        Assert.Equal(6f, start.LandWidth);
        Assert.All(start.Cells, c => Assert.Equal(GridTile.Ground, c.Tile));
        // Six cells, all ground, for a width of six: the count leaves no place for a star or an
        // obstacle.
        Assert.Equal(6, start.Cells.Count);
    }

    /// <summary>
    /// Any segment may follow any other only if none of them ends the level and each has clear
    /// ground in its first three and last two columns.
    /// </summary>
    [Fact]
    public void SegmentsChainInAnyOrder()
    {
        foreach (LevelGrid s in Catalog.Segments)
        {
            Assert.InRange(s.Width, 8, 20);
            Assert.Equal(s.Width, s.LandWidth);
            Assert.False(s.HasHome, s.Name);
            Assert.Equal(0, s.Count(GridTile.Finish));
            AssertFlatEdges(s, 3, 2);
            foreach (GridCell c in s.Cells)
            {
                // Hard blocks come late in a segment and Perfects early, so power-up mode never starts right before a hard block.
                if (c.Tile == GridTile.HardBlock) Assert.True(c.Column >= 7, s.Name + ": hard block in column " + c.Column);
                // Across a seam, a Perfect in column Width - 4 and a hard block in column 7 of the
                // next segment are still 4 + 7 = 11 columns apart.
                if (c.Tile == GridTile.Perfect) Assert.True(c.Column <= s.Width - 4, s.Name + ": Perfect in column " + c.Column);
            }
        }
    }

    [Fact]
    public void HandMadeLevelsEachEndAtOneHomeWithRoomToGlide()
    {
        foreach (LevelGrid l in Catalog.HandMade)
        {
            Assert.True(l.HasHome, l.Name);
            Assert.Equal(l.Width, l.LandWidth);
            int home = (int)l.HomePos.X;
            Assert.Equal(0f, l.HomePos.Y);
            // The difference counts the home column itself: width 20 with the home in column 11
            // gives 9, which leaves columns 12 to 19, eight of them.
            Assert.True(l.Width - home >= 9, l.Name + ": fewer than 8 columns after the home marker");
            // With this last argument the flat stretch starts at the home column and runs to the
            // end of the grid.
            AssertFlatEdges(l, 3, l.Width - home);
            Assert.True(l.Platforms.Count <= 5);
            // The parsed grid has a single HomePos, so a second marker has to be looked for in the
            // text. Line ends are unified first, because the header is cut off at the first blank
            // line and its letters must not be counted as markers.
            string text = File.ReadAllText(Path.Combine(Catalog.LevelsFolder, l.Name)).Replace("\r\n", "\n");
            string grid = text[text.IndexOf("\n\n", StringComparison.Ordinal)..];
            Assert.Equal(1, grid.Count(ch => ch == GridTiles.HomeMarker));
        }
    }

    [Fact]
    public void CeilingsAndHardBlocksLeaveRoomForALowColumn()
    {
        foreach (LevelGrid g in Catalog.Segments.Concat(Catalog.HandMade))
        {
            for (int c = 0; c < g.Width; c++)
            {
                // Stops above the bottom row so that row - 1 is still inside the grid.
                for (int row = g.TopRow; row > g.BottomRow; row--)
                {
                    GridTile t = g.TileAt(c, row), below = g.TileAt(c, row - 1);
                    // The lowest cell of a ceiling (with any hard blocks hanging from it) has three free cells under it.
                    if (t == GridTile.TopBlock && below != GridTile.TopBlock && below != GridTile.HardBlock)
                        Assert.True(FreeBelow(g, c, row) >= 3, g.Name + ": ceiling in column " + c + " leaves less than 3 cells");
                    // A hard block caps a wall, or hangs high enough for a column of one or two eggs to pass under it.
                    if (t == GridTile.HardBlock && below != GridTile.HardBlock && below != GridTile.GrassBlock && below != GridTile.EarthBlock)
                        Assert.True(FreeBelow(g, c, row) >= 3, g.Name + ": hard block in column " + c + ", row " + row + " cannot be passed under");
                }
            }
        }
    }

    /// <summary>
    /// Counts the cells straight down from the given one until a solid tile or the bottom row ends
    /// the run. A ceiling in row 4 over ground in row 0 has rows 3, 2 and 1 free and just passes;
    /// in row 3 it would have two and fail.
    /// </summary>
    private static int FreeBelow(LevelGrid g, int column, int row)
    {
        int free = 0;
        for (int r = row - 1; r >= g.BottomRow && !GridTiles.IsSolid(g.TileAt(column, r)); r--) free++;
        return free;
    }

    [Fact]
    public void DifficultyRisesAndTheGentleTableIsGentle()
    {
        var segs = Catalog.Segments;
        Assert.All(Gentle, i => Assert.True(segs[i].Difficulty <= 3, segs[i].Name + " is in the gentle table"));
        double Mean(IEnumerable<int> idx) => idx.Select(i => (double)segs[i].Difficulty).Average();
        // Indices 6 to 68 are 63 segments, 19 of them gentle, so 44 remain in index order. They
        // split into 14, 14 and 16, the last part taking the remainder.
        var ramp = Enumerable.Range(6, 63).Where(i => !Gentle.Contains(i)).ToArray();
        int third = ramp.Length / 3;
        double early = Mean(ramp.Take(third)), middle = Mean(ramp.Skip(third).Take(third)), late = Mean(ramp.Skip(2 * third));
        Assert.True(early < middle && middle < late, $"ramp means {early:0.0} {middle:0.0} {late:0.0}");
        Assert.True(Mean(Gentle) < early);
        // Pairs each level with the next one; equal difficulty is allowed, a drop is not.
        Assert.True(Catalog.HandMade.Select(l => l.Difficulty).Zip(Catalog.HandMade.Skip(1).Select(l => l.Difficulty)).All(p => p.First <= p.Second));

        // About one "Perfect" per two or three segments, so a generated level usually holds a power-up mode.
        double PerSegment(IEnumerable<int> idx) => idx.Average(i => (double)segs[i].Count(GridTile.Perfect));
        // For the 21 gentle segments the range means 7 to 12 Perfects in total.
        Assert.InRange(PerSegment(Gentle), 0.3, 0.6);
        Assert.InRange(PerSegment(Enumerable.Range(6, 63)), 0.3, 0.6);
        Assert.All(Catalog.HandMade.Skip(3), l => Assert.Equal(3, l.Count(GridTile.Perfect)));
    }

    [Fact]
    public void EverySegmentCanBeWonFromEveryEntryState()
    {
        // Jobs add from several threads at once, which a plain list does not allow.
        var failures = new ConcurrentBag<string>();
        // Each segment is solved under both settings for each entry state, so an added entry state
        // costs at least 138 more solves.
        var jobs = from s in Catalog.Segments
                   from settings in new[] { SolverSettings.Nominal, SolverSettings.Strict }
                   from entry in SolverStart.SegmentEntries
                   select (s, settings, entry);
        Parallel.ForEach(jobs, job =>
        {
            SolverResult r = LevelSolver.SolveSegment(job.s, job.entry, job.settings);
            if (!r.Won) failures.Add(job.s.Name + " (" + job.settings.Name + ", " + job.entry.Name + "): " + r);
        });
        // The bag has no order, so the lines are sorted to keep the message the same from run to
        // run.
        Assert.True(failures.IsEmpty, string.Join("\n", failures.OrderBy(f => f)));
    }

    [Fact]
    public void EveryHandMadeLevelCanBeWon()
    {
        var failures = new ConcurrentBag<string>();
        var jobs = from l in Catalog.HandMade from settings in new[] { SolverSettings.Nominal, SolverSettings.Strict } select (l, settings);
        Parallel.ForEach(jobs, job =>
        {
            SolverResult r = LevelSolver.SolveLevel(job.l, job.settings);
            if (!r.Won) failures.Add(job.l.Name + " (" + job.settings.Name + "): " + r);
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.OrderBy(f => f)));
    }

    // Ground at row 0 and nothing but stars above it in the first and last columns.
    private static void AssertFlatEdges(LevelGrid g, int first, int last)
    {
        for (int c = 0; c < g.Width; c++)
        {
            // Skips the middle: for width 8 with 3 and 2, columns 0 to 2 and 6 to 7 are checked
            // and 3 to 5 are not.
            if (c >= first && c < g.Width - last) continue;
            Assert.True(g.TileAt(c, 0) == GridTile.Ground, g.Name + ": no ground in column " + c);
            for (int row = 1; row <= g.TopRow; row++)
                Assert.True(g.TileAt(c, row) is GridTile.Empty or GridTile.Star, g.Name + ": obstacle in column " + c);
            // Platforms carry cell lists of their own, so these are searched besides the grid
            // tiles.
            Assert.All(g.Platforms, p => Assert.DoesNotContain(p.Cells, cell => cell.Column == c));
        }
    }
}
