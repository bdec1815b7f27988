/*
 * Plants a bad value through the LevelScene callback, lets the level build, then looks at the
 * scene, the store and the log. Level codes, level numbers and unlock lists are replaced by usable
 * values and written back, a dead position is ignored but left stored, and an unknown theme is
 * shown as theme 0. Where warnings are checked, the LogCapture is created before the scene, or it
 * would miss those logged during the build.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Keys;
using Kivora.Tests.Platform;
using Xunit;

namespace Kivora.Tests.Levels;

/// <summary>Stored values in another form than the game writes: the build falls back, logs one line and never fails.</summary>
public class LevelBuilderFaultTests
{
    [Theory]
    [InlineData("40;8,15", "level 40, above level 12")]  // a higher level's code would place nothing and the home at 0
    [InlineData("12", "cannot be replayed")]               // no ";"
    [InlineData("12;8,999", "cannot be replayed")]         // index out of range
    [InlineData("12;8,x", "cannot be replayed")]           // not a number
    [InlineData("12;8;15", "cannot be replayed")]
    [InlineData("12;", "cannot be replayed")]
    [InlineData("twelve;8,15", "does not start with a level number")]
    [InlineData("", "does not start with a level number")]
    public void AStoredCodeThatCannotBeReplayedGivesAFreshLevelAndStoresItsCode(string stored, string logged)
    {
        using var log = new LogCapture();
        using var f = new LevelScene(() =>
        {
            PlayerPrefs.SetInt(ProgressKeys.LevelNo, 12);
            PlayerPrefs.SetString(ProgressKeys.LevelCodex, stored);
        });
        string code = PlayerPrefs.GetString(ProgressKeys.LevelCodex);
        Assert.StartsWith("12;", code);
        // The planted codes hold two indices at most, so ten of them prove that a new code was
        // made even where the old one also began with "12;".
        Assert.Equal(10, code.Split(';')[1].Split(',').Length);
        Assert.Equal(10, f.Lands().Count);
        // The start land is 6 wide, so a home beyond that shows that segments were placed before
        // it.
        Assert.True(GameObject.Find("Home(Clone)").Transform.Position.X > 6f);
        // Other warnings may appear; just one may carry this text.
        Assert.Single(log.Warnings, w => w.Contains(logged));
        Assert.Equal(0, f.Engine.ExceptionCount);
    }

    /// <summary>
    /// The number is raised to 1 and written back, so the build takes the hand-made path and the
    /// next load finds a valid value.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void ALevelNumberBelowOneBuildsLevelOneAndStoresIt(int stored)
    {
        using var log = new LogCapture();
        using var f = new LevelScene(() => PlayerPrefs.SetInt(ProgressKeys.LevelNo, stored));
        Assert.Single(f.Named("HandMade01(Clone)"));
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressKeys.LevelNo));
        Assert.Single(log.Warnings, w => w.Contains("below 1"));
    }

    [Theory]
    [InlineData("1,1,x,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1", "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1", "other than 0 and 1")]
    [InlineData("1,1,12,-1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1", "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1", "other than 0 and 1")]
    // A short list is first extended with locked entries by the home screen, as it always does, so nothing is logged.
    [InlineData("1,1,1", "1,1,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0", null)]
    // One that cannot be read counts as missing, as on a first launch.
    [InlineData("", "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1", "cannot be read")]
    public void AnUnlockListInAnotherFormIsRewrittenWithTwentyTwoEntries(string stored, string rewritten, string logged)
    {
        using var log = new LogCapture();
        using var f = new LevelScene(() =>
        {
            // Level 5 is far below 100000, where the first entry unlocks, so the build opens
            // nothing by itself and the menu must stay closed.
            PlayerPrefs.SetInt(ProgressKeys.LevelNo, 5);
            PlayerPrefs.SetString(ProgressKeys.CharUnlock, stored);
        });
        Assert.Equal(rewritten, PlayerPrefs.GetString(ProgressKeys.CharUnlock));
        Assert.False(f.Handler.notifymenu.ActiveSelf);
        if (logged != null) Assert.Single(log.Warnings, w => w.Contains(logged));
    }

    /// <summary>
    /// 22 entries plus two make 24. The extra ones include a 0, so cutting at the wrong end would
    /// show.
    /// </summary>
    [Fact]
    public void AnUnlockListLongerThanTwentyTwoLosesItsTail()
    {
        using var f = new LevelScene(() => PlayerPrefs.SetString(ProgressKeys.CharUnlock, ProgressKeys.AllUnlocked + ",0,1"));
        Assert.Equal(ProgressKeys.AllUnlocked, PlayerPrefs.GetString(ProgressKeys.CharUnlock));
    }

    /// <summary>
    /// "1.5" is one number where two are needed, and "NaN,2" has two parts that parse as floats, so
    /// being finite is required as well.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("1,b")]
    [InlineData("NaN,2")]
    [InlineData("")]
    public void ADeadPositionThatIsNotTwoNumbersPlacesNoMarkerAndStaysStored(string stored)
    {
        using var log = new LogCapture();
        using var f = new LevelScene(() => PlayerPrefs.SetString(ProgressKeys.DeadPos, stored));
        Assert.Empty(f.Named("DeadSign(Clone)"));
        Assert.Equal(stored, PlayerPrefs.GetString(ProgressKeys.DeadPos));
        Assert.Single(log.Warnings, w => w.Contains("dead position"));
    }

    [Fact]
    public void AnUnknownThemeShowsThemeZerosBackground()
    {
        using var log = new LogCapture();
        // The game's themes have ids 0 to 5, so 9 has no entry in the background array.
        using var f = new LevelScene(() => PlayerPrefs.SetInt(ProgressKeys.SelectedTheme, 9));
        Assert.True(f.Handler.gradientbg[0].ActiveSelf);
        Assert.Contains(log.Warnings, w => w.Contains("has no background"));
        Assert.Equal(0, f.Engine.ExceptionCount);
    }
}
