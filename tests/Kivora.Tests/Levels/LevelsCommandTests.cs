using Kivora.Desktop;
using Kivora.Engine.Platform;
using Kivora.Game.Levels;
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
        // Plain strings serve as the case data, so the test runner can list and run each level as
        // a case of its own.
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
        // Single also demands that labels are unique; two levels with the same label would throw
        // here.
        var level = LevelsCommand.LevelsToCheck(catalog).Single(l => l.Label == label);
        var store = PlayerPrefs.Store;
        Assert.Equal(label + ": won", LevelsCommand.Play(catalog, level));
        // The player's store is left as it was.
        Assert.Same(store, PlayerPrefs.Store);
    }

    /// <summary>A sample of the pairs the full check plays, picked by a fixed seed, so each run of the tests proves the same joins.</summary>
    public static TheoryData<string> SampledPairs()
    {
        var pairs = LevelsCommand.PairsToCheck(LevelCatalog.Shared);
        var pick = new Random(20261224);
        var labels = new TheoryData<string>();
        // Sorting the indices by seeded random keys shuffles them, and Take(40) then picks 40
        // different pairs, or all of them if there are fewer. A change in the number or order of
        // the pairs changes the sample.
        foreach (int i in Enumerable.Range(0, pairs.Count).OrderBy(_ => pick.Next()).Take(40)) labels.Add(pairs[i].Label);
        return labels;
    }

    [Theory]
    [CasesSideBySide]
    [MemberData(nameof(SampledPairs))]
    public void TheBotWinsASampleOfTheJoinsTheBuilderCanMake(string label)
    {
        var catalog = LevelCatalog.Shared;
        var pair = LevelsCommand.PairsToCheck(catalog).Single(p => p.Label == label);
        Assert.Equal(label + ": won", LevelsCommand.Play(catalog, pair));
    }

    [Fact]
    public void ThePairsAreEveryJoinOfEachBandOnce()
    {
        var catalog = LevelCatalog.Shared;
        var pairs = LevelsCommand.PairsToCheck(catalog);
        var codes = pairs.Select(p => p.Code).ToList();
        int wide = catalog.Segments.Count - LevelHandler2.FirstWideSegment;
        var gentleOnly = LevelHandler2.GentleSegments.Count(i => i < LevelHandler2.FirstWideSegment);
        int gentle = LevelHandler2.GentleSegments.Count;
        // Each band contributes its count squared, as order matters and a segment may follow
        // itself. Joins of two gentle segments that are also wide fall in both squares, so they
        // are taken off once. With 10 gentle segments, 2 of them below the first wide index, that
        // would be 8 * 8 = 64 joins.
        Assert.Equal(wide * wide + gentle * gentle - (gentle - gentleOnly) * (gentle - gentleOnly), pairs.Count);
        // Cuts off the level before the ';', so "31;56,52" counts as "56,52". A join listed under
        // both levels would make the distinct count smaller.
        Assert.Equal(codes.Count, codes.Select(c => c[(c.IndexOf(';') + 1)..]).Distinct().Count());
        // The gentle band (level 11 here) holds its two low indices; the later band starts at its first wide index.
        Assert.Contains("11;0,2", codes);
        Assert.Contains("11;8,15", codes);
        Assert.Contains("31;56,52", codes);
        Assert.Contains("31;68,6", codes);
        // Looks for segment 0 in either place of the join. The comma in ",0" keeps indices such as
        // 10 or 20 from matching.
        Assert.DoesNotContain(codes, c => c.StartsWith("31;", StringComparison.Ordinal) && (c.Contains(";0,") || c.EndsWith(",0", StringComparison.Ordinal)));
        var one = pairs.Single(p => p.Code == "31;56,52");
        Assert.Equal("pair 31;56,52", one.Label);
        // The length of a pair includes the start land that comes before its two segments.
        Assert.Equal(catalog.StartLand.LandWidth + catalog.Segments[56].LandWidth + catalog.Segments[52].LandWidth, one.Length);
    }

    [Fact]
    public void APairLostIsReportedByItsCodeAndTheCheckFails()
    {
        using var folder = new TempFolder();
        // Segment 0 is a hard wall too tall to climb right after the start; the rest are flat.
        var catalog = OneSegment(folder, "..H.....");
        // Both pairs begin on flat segment 1, so only the second one, which goes on to segment 0,
        // meets the wall.
        var pairs = new[] { LevelsCommand.Pair(catalog, 31, 1, 2), LevelsCommand.Pair(catalog, 31, 1, 0) };
        var output = new StringWriter();
        int code = LevelsCommand.Check(catalog, output, jobs: 2, pairs: pairs);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(1, code);
        Assert.Single(lines, l => l.StartsWith("pair 31;1,0: lost (seed 1: hit a HardBlock", StringComparison.Ordinal));
        // With pairs given, a won pair gets no line of its own and shows up only in the closing
        // count.
        Assert.DoesNotContain(lines, l => l.Contains("31;1,2", StringComparison.Ordinal));
        // The time taken varies from run to run, so the pattern fixes only its form, with the
        // seconds as two digits.
        Assert.Matches("^pairs: 2 played, 1 lost; check took [0-9]+m[0-9]{2}s with 2 job\\(s\\)$", lines[^1]);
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
        // Passing the output as the message shows which level was lost when this fails.
        Assert.True(code == 0, output.ToString());
        // One line per level plus the closing sum; the folder has no hand-made levels, so that
        // count adds nothing here.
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
        // The store is static, so it is swapped for one in memory while the bot plays, and the
        // finally block puts the old one back even if an assertion fails.
        PlayerPrefs.Store = new MemoryPreferenceStore();
        try
        {
            var lost = LevelPlaythrough.Play(catalog, 1, "1;0", 30f, seed: 1);
            Assert.False(lost.Won);
            // Columns in this message count from 0: the 'H' in "..H....." is column 2, where a
            // parser message would call it column 3. The row is left open, since it depends on
            // where the bird strikes.
            Assert.StartsWith("hit a HardBlock at column 2, row ", lost.Reason);
            // The same seed on flat segment 1 must win, which shows that the wall caused the loss
            // above.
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
        // These four bytes open the signature of every PNG file, so they prove the format without
        // decoding the picture.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes.Take(4).ToArray());
        Assert.Contains("69 segments and 2 hand-made levels", output.ToString());
    }

    /// <summary>
    /// Covers a missing or unknown command, a render path that is absent or not a .png, a stray
    /// argument, and a job count that is missing, not a number or below 1.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "render" }, 2)]
    [InlineData(new[] { "render", "sheet.jpg" }, 2)]
    [InlineData(new[] { "check", "extra" }, 2)]
    [InlineData(new[] { "check", "--jobs", "0" }, 2)]
    [InlineData(new[] { "check", "--jobs", "-3" }, 2)]
    [InlineData(new[] { "check", "--jobs", "two" }, 2)]
    [InlineData(new[] { "check", "--jobs" }, 2)]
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
        // The arguments are valid and only the write fails, so the exit code is 1 and not the 2 of
        // bad usage.
        Assert.Equal(1, LevelsCommand.Render(LevelScene.Catalog, path, TextWriter.Null, errors));
        Assert.Contains("cannot write", errors.ToString());
    }
}
