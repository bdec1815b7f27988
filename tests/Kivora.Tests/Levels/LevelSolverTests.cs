using Kivora.Game.Levels.Grid;
using Kivora.Tools.Solver;
using Xunit;

namespace Kivora.Tests.Levels;

public class LevelSolverTests
{
    private static LevelGrid Grid(params string[] rows) =>
        LevelGridParser.Parse("landwidth: " + rows[0].Length + "\n\n" + string.Join("\n", rows) + "\n", "test.txt");

    private static readonly SolverStart PowerUp = new() { Name = "power-up", PowerClock = 0.05f };

    public static TheoryData<string, string[], SolverStart, bool> Cases => new()
    {
        { "flat ground", new[] { "..........", "GGGGGGGGGG" }, SolverStart.Fresh, true },
        { "wall of three with a run-up", new[] { "..........", ".......B..", ".......W..", ".......W..", "GGGGGGGGGG" }, SolverStart.Fresh, true },
        { "wall of twelve with no run-up", new[] { "B........." }
            .Concat(Enumerable.Repeat("W.........", 11)).Append("GGGGGGGGGG").ToArray(), SolverStart.Fresh, false },
        { "hard block under a low ceiling", new[] { "TTTTTTTTTT", "..........", ".....H....", "GGGGGGGGGG" }, SolverStart.Fresh, false },
        { "low bump under a ceiling three up", new[] { "TTTTTTTTTT", "..........", "..........", ".....B....", "GGGGGGGGGG" }, SolverStart.Fresh, true },
        { "pit two wide needs eggs over it", new[] { "..........", "GGGG..BGGG" }, SolverStart.Fresh, true },
        { "wall of six blasted in power-up mode", new[] { "..B.......", "..W.......", "..W.......", "..W.......", "..W.......", "..W.......", "GGGGGGGGGG" }, PowerUp, true },
        { "hard wall of six in power-up mode", new[] { "..H.......", "..H.......", "..H.......", "..H.......", "..H.......", "..H.......", "GGGGGGGGGG" }, PowerUp, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TinyGrids(string what, string[] rows, SolverStart start, bool winnable)
    {
        LevelGrid g = Grid(rows);
        SolverResult r = LevelSolver.SolveSegment(g, start);
        Assert.True(winnable == r.Won, what + ": " + r);
    }

    [Fact]
    public void ThePlanClimbsBeforeTheWallAndCollectsTheStarsAbove()
    {
        LevelGrid g = Grid("........*...", ".......*B*..", "........W...", "........W...", "GGGGGGGGGGGG");

        SolverResult r = LevelSolver.SolveSegment(g, SolverStart.Fresh, relax: true);

        Assert.True(r.Won, r.ToString());
        Assert.Equal(3, r.Stars);
        Assert.InRange(r.EggXs.Count, 5, 7);                  // a wall of three takes five eggs
        Assert.All(r.EggXs, x => Assert.InRange(x, 2f, 8f)); // laid on the run-up, not at the start
    }

    [Fact]
    public void ThreePerfectsStartPowerUpMode()
    {
        LevelGrid g = Grid("......................", "..P...P...P...........", "GGGGGGGGGGGGGGGGGGGGGG");

        SolverResult r = LevelSolver.SolveSegment(g, SolverStart.Fresh);

        Assert.Equal(3, r.Perfects);
        Assert.Equal(1, r.PowerUps);
    }

    [Fact]
    public void ASinkingGateLetsALowColumnThrough()
    {
        LevelGrid g = LevelGridParser.Parse(
            "landwidth: 14\nplatform a: kind=W dx=0 dy=-4 type=0 speed=6 trigger=8\n\n" +
            "........a.....\n........a.....\n........a.....\n........a.....\nGGGGGGGG.GGGGG\n", "gate.txt");

        SolverResult r = LevelSolver.SolveSegment(g, SolverStart.Fresh);

        Assert.True(r.Won, r.ToString());
        Assert.Empty(r.EggXs);
    }
}
