using Kivora.Desktop;
using Kivora.Engine.Platform;
using Kivora.Game.Levels.Grid;
using Kivora.Tests.Framework;
using Kivora.Tests.Platform;
using Xunit;

namespace Kivora.Tests.Levels;

public class LevelsCommandTests
{
    /// <summary>Every level that <c>levels check</c> plays, by its label.</summary>
    public static TheoryData<string> GameLevels()
    {
        var labels = new TheoryData<string>();
        foreach (var level in LevelsCommand.LevelsToCheck(LevelCatalog.Shared)) labels.Add(level.Label);
        return labels;
    }

    [Theory]
    [CasesSideBySide]
    [MemberData(nameof(GameLevels))]
    public void TheBotWinsEverySegmentAndHandMadeLevelOfTheGame(string label)
    {
        var catalog = LevelCatalog.Shared;
        var level = LevelsCommand.LevelsToCheck(catalog).Single(l => l.Label == label);
        var store = PlayerPrefs.Store;
        Assert.Equal(label + ": won", LevelsCommand.Play(catalog, level));
        // The player's store is left as it was.
        Assert.Same(store, PlayerPrefs.Store);
    }

    /// <summary>A catalogue of one segment, 8 wide: fourteen rows of <paramref name="row"/> over ground.</summary>
    private static LevelCatalog OneSegment(TempFolder folder, string row)
    {
        Directory.CreateDirectory(folder.File("segments"));
        File.WriteAllText(folder.File("segments/00.txt"), "landwidth: 8\n\n" + string.Concat(Enumerable.Repeat(row + "\n", 14)) + "GGGGGGGG\n");
        return LevelCatalog.Load(folder.Path);
    }

    [Fact]
    public void CheckReportsALinePerLevelAndTheSum()
    {
        using var folder = new TempFolder();
        var catalog = OneSegment(folder, "........");
        var output = new StringWriter();
        int code = LevelsCommand.Check(catalog, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 0, output.ToString());
        Assert.Equal(catalog.Segments.Count + catalog.HandMade.Count + 1, lines.Length);
        Assert.Equal("segment 00: won", lines[0]);
        Assert.Equal("every level was won", lines[^1]);
        Assert.Equal(LevelsCommand.LevelsToCheck(catalog).Select(l => l.Label + ": won"), lines[..^1]);
    }

    [Fact]
    public void ALevelTheBotCannotWinIsReportedWithWhatStoppedIt()
    {
        using var folder = new TempFolder();
        // A hard wall too tall to climb right after the start.
        var catalog = OneSegment(folder, "..H.....");
        var store = PlayerPrefs.Store;
        PlayerPrefs.Store = new MemoryPreferenceStore();
        try
        {
            var lost = LevelPlaythrough.Play(catalog, 1, "1;0", 30f, seed: 1);
            Assert.False(lost.Won);
            Assert.StartsWith("hit a HardBlock at column 2, row ", lost.Reason);
            var won = LevelPlaythrough.Play(catalog, 1, "1;1", 30f, seed: 1);
            Assert.True(won.Won, won.Reason);
        }
        finally
        {
            PlayerPrefs.Store = store;
        }
    }

    [Fact]
    public void RenderWritesAPngOfTheWholeContent()
    {
        using var folder = new TempFolder();
        var output = new StringWriter();
        Assert.Equal(0, LevelsCommand.Render(LevelScene.Catalog, folder.File("sheet.png"), output, TextWriter.Null));
        var bytes = File.ReadAllBytes(folder.File("sheet.png"));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes.Take(4).ToArray());
        Assert.Contains("69 segments and 2 hand-made levels", output.ToString());
    }

    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "render" }, 2)]
    [InlineData(new[] { "render", "sheet.jpg" }, 2)]
    [InlineData(new[] { "check", "extra" }, 2)]
    [InlineData(new[] { "solve" }, 2)]
    public void BadUsageExitsWithTwoAndPrintsTheUsage(string[] args, int exit)
    {
        var errors = new StringWriter();
        Assert.Equal(exit, LevelsCommand.Run(args, TextWriter.Null, errors));
        Assert.NotEmpty(errors.ToString());
    }

    [Fact]
    public void ASheetThatCannotBeWrittenExitsWithOne()
    {
        using var folder = new TempFolder();
        var errors = new StringWriter();
        // A file stands where the sheet's folder would be.
        File.WriteAllText(folder.File("taken"), "");
        string path = Path.Combine(folder.Path, "taken", "sheet.png");
        Assert.Equal(1, LevelsCommand.Render(LevelScene.Catalog, path, TextWriter.Null, errors));
        Assert.Contains("cannot write", errors.ToString());
    }
}
