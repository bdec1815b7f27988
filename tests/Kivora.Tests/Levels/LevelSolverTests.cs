using Kivora.Game.Levels.Grid;
using Kivora.Tests.Gameplay;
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
        // Two eggs over the bump, and the bird on them under the ceiling's cover.
        { "low bump under a ceiling four up", new[] { "TTTTTTTTTT", "..........", "..........", "..........", ".....B....", "GGGGGGGGGG" }, SolverStart.Fresh, true },
        { "low bump under a ceiling three up", new[] { "TTTTTTTTTT", "..........", "..........", ".....B....", "GGGGGGGGGG" }, SolverStart.Fresh, false },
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
        Assert.InRange(r.EggXs.Count, 4, 6);                  // a wall of three takes four eggs (one for the squash)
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

    /// <summary>
    /// The model lifts the bird by its egg height per egg and lets it stand up to its squash allowance lower per egg:
    /// the climb of a real column (the engine's physics settling the egg boxes) must lie in that band. A climb above
    /// the egg height (beyond the physics' contact slop) would let plans rise into ceilings the model never sees.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    public void TheModelsEggHeightIsTheClimbOfARealColumn(int eggs)
    {
        const float contactSlop = 0.005f;
        var f = new GameSceneFixture();
        f.FlattenWorld();
        f.StartRun();
        f.Manager.speed = 0f;
        f.Host.Step(30);
        float before = f.Bird.Transform.Position.Y;
        f.LayEggs(eggs);
        f.Host.Step(120);
        Assert.Equal(eggs, f.ColumnEggs().Count);

        float perEgg = (f.Bird.Transform.Position.Y - before) / eggs;
        var model = SolverSettings.Nominal;
        Assert.InRange(perEgg, model.EggHeight - model.SquashPerEgg, model.EggHeight + contactSlop);
    }
}
