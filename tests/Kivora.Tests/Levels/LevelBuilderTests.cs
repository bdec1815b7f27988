/*
 * Builds whole levels from planted preferences and compares the scene's objects, the stored values
 * and the screen's fields. Levels 1 and 2 copy hand-made templates; from level 3 on, segments are
 * picked, chained from x = 6 and recorded as "N;i,j,...", and a later build of the same level
 * replays that code. The other tests cover what the same load sets up: the sky, the new-character
 * menu, the dead sign, the star targets and the merged ground colliders.
 */
using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Content;
using Kivora.Game.Content.Art;
using Kivora.Game.Gameplay;
using Kivora.Game.Keys;
using Kivora.Game.Levels.Grid;
using Kivora.Tests.Platform;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Levels;

public class LevelBuilderTests
{
    /// <summary>
    /// The same 21 indices as in ContentTests; a change to the builder's table has to reach both
    /// lists.
    /// </summary>
    private static readonly int[] Gentle = { 8, 15, 16, 21, 22, 27, 30, 33, 34, 38, 43, 49, 50, 59, 63, 0, 2, 65, 66, 67, 68 };

    /// <summary>
    /// Returns an action so that the values are set when LevelScene runs it, not when the argument
    /// is evaluated. The default code is the first-launch one, which belongs to no real level and
    /// so makes a generated level pick new segments.
    /// </summary>
    private static Action Level(int n, string code = "0;0") => () =>
    {
        PlayerPrefs.SetInt(ProgressKeys.LevelNo, n);
        PlayerPrefs.SetString(ProgressKeys.LevelCodex, code);
    };

    /// <summary>
    /// "12;8,15" gives 8 and 15; text without a ";" or with a non-number throws and fails the test.
    /// </summary>
    private static int[] Indices(string code) =>
        code.Split(';')[1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Segments follow each other from x = 6 by their widths, and the home stands where the last one ends.</summary>
    private static void AssertChained(LevelScene f, int[] indices)
    {
        var lands = f.Lands();
        Assert.Equal(indices, lands.Select(l => l.Index).ToArray());
        // Running sum of widths: segments 8 and 12 wide stand at 6 and 14, and the home at 26.
        float x = LevelCatalog.FirstPieceX;
        foreach (var (index, at) in lands)
        {
            Assert.Equal(x, at, 3);
            x += LevelScene.WidthOf(index);
        }
        Assert.Equal(x, GameObject.Find("Home(Clone)").Transform.Position.X, 3);
        // The slider's maximum is the home's x, so the progress bar is full on arrival there.
        Assert.Equal(x, f.Screen.slider.maxValue, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void HandMadeLevelsCopyTheirOwnTemplateAndGenerateNothing(int n)
    {
        using var f = new LevelScene(Level(n));
        var levels = f.Named("HandMade0" + n + "(Clone)");
        Assert.Single(levels);
        // 3 - n names the other of the two levels, whose template must not be copied too.
        Assert.Empty(f.Named("HandMade0" + (3 - n) + "(Clone)"));
        Assert.Empty(f.Lands());
        float homeX = LevelCatalog.FirstPieceX + LevelScene.HomeColumns[n - 1];
        Assert.Equal(new Vector3(homeX, 0f, 0f), GameObject.Find("Home(Clone)").Transform.Position);
        Assert.Equal(homeX, f.Screen.slider.maxValue, 3);
        // A hand-made level has no segments to record, so the first-launch code stays.
        Assert.Equal("0;0", PlayerPrefs.GetString(ProgressKeys.LevelCodex));
    }

    [Fact]
    public void TheFirstGeneratedLevelStoresItsCodeEvenOverTheInitialOne()
    {
        // LevelScene has two hand-made levels, so the first generated one is level 3.
        using var f = new LevelScene(Level(LevelScene.HandMadeCount + 1));
        string code = PlayerPrefs.GetString(ProgressKeys.LevelCodex);
        Assert.StartsWith("3;", code);
        var indices = Indices(code);
        Assert.Equal(10, indices.Length);
        Assert.All(indices, i => Assert.Contains(i, Gentle));
        AssertChained(f, indices);
    }

    [Fact]
    public void ALevelBuiltAgainPlacesTheSameSegmentsAndLeavesItsCodeAlone()
    {
        using var f = new LevelScene(Level(25), seed: 5);
        string code = PlayerPrefs.GetString(ProgressKeys.LevelCodex);
        var first = f.Lands();

        // A new random state means that fresh picks would hardly match the first ones; equal
        // segments then come from replaying the stored code.
        Kivora.Engine.Core.Random.InitState(99);
        f.Reload();
        Assert.Equal(code, PlayerPrefs.GetString(ProgressKeys.LevelCodex));
        Assert.Equal(first, f.Lands());
        AssertChained(f, Indices(code));
    }

    [Theory]
    [InlineData(12, 10, 10, false)]
    [InlineData(30, 10, 11, false)]
    [InlineData(35, 12, 14, true)]
    [InlineData(45, 15, 17, true)]
    [InlineData(60, 15, 19, true)]
    public void SegmentCountsAndChoicesFollowTheLevelBand(int level, int fewest, int most, bool anyFromSix)
    {
        var counts = new HashSet<int>();
        // A new scene for each seed starts from unplayed preferences, so each build picks its own
        // segments and count.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var f = new LevelScene(Level(level), seed);
            var indices = Indices(PlayerPrefs.GetString(ProgressKeys.LevelCodex));
            counts.Add(indices.Length);
            Assert.InRange(indices.Length, fewest, most);
            // Levels up to 30 draw from the gentle table only; the later rows may use any index
            // from 6 to 68.
            if (anyFromSix) Assert.All(indices, i => Assert.InRange(i, 6, 68));
            else Assert.All(indices, i => Assert.Contains(i, Gentle));
        }
        // Twelve builds meet more than one count wherever the band allows it.
        Assert.True(fewest == most || counts.Count > 1);
    }

    /// <summary>
    /// For theme 0 the rows fit (level - 1) % 10: level 7 takes sky 6, level 10 sky 9, and level 11
    /// starts over at 0. An index of -1 marks a theme that shows its own sky whatever the level.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 6)]
    [InlineData(0, 11, 0)]
    [InlineData(0, 10, 9)]
    [InlineData(4, 7, -1)]
    public void TheThemeShowsItsBackgroundWithItsColours(int theme, int level, int skyIndex)
    {
        using var f = new LevelScene(() =>
        {
            Level(level)();
            PlayerPrefs.SetInt(ProgressKeys.SelectedTheme, theme);
        });
        var backgrounds = f.Handler.gradientbg;
        Assert.Equal(6, backgrounds.Length);
        // Exactly one background may be active, or two skies would be drawn over each other.
        for (int t = 0; t < backgrounds.Length; t++) Assert.Equal(t == theme, backgrounds[t].ActiveSelf);
        SkyGradient sky = skyIndex >= 0 ? ThemePalette.LevelSkies[skyIndex] : ThemePalette.Get(theme).ThemeSky;
        var material = backgrounds[theme].GetComponent<MeshRenderer>().material;
        Assert.Equal("Gradient", material.Shader);
        Assert.Equal(sky.Top, material.GetColor("_ColorTop"));
        Assert.Equal(sky.Mid, material.GetColor("_ColorMid"));
        Assert.Equal(sky.Bottom, material.GetColor("_ColorBot"));
    }

    [Fact]
    public void TheDefaultUnlockListNeverShowsTheMenuAndIsRewrittenUnchanged()
    {
        // Level 100000 reaches the first entry's unlock level, so the menu stays away only because
        // that entry is already open.
        using var f = new LevelScene(Level(100000));
        Assert.False(f.Handler.notifymenu.ActiveSelf);
        Assert.True(f.Screen.isnotify);
        Assert.Equal(ProgressKeys.AllUnlocked, PlayerPrefs.GetString(ProgressKeys.CharUnlock));
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.Notify));
    }

    /// <summary>
    /// The first entry opens at 10 * 10000 = 100000, so the two rows stand on either side of that
    /// border.
    /// </summary>
    [Theory]
    [InlineData(99999, false)]
    [InlineData(100000, true)]
    public void ALockedEntryUnlocksAtItsThresholdTimesTenThousand(int level, bool unlocks)
    {
        // Swaps the first character only, which locks entry 0 and leaves the other 21 open.
        string locked = "0" + ProgressKeys.AllUnlocked.Substring(1);
        using var f = new LevelScene(() =>
        {
            Level(level)();
            PlayerPrefs.SetString(ProgressKeys.CharUnlock, locked);
        });
        Assert.Equal(unlocks, f.Handler.notifymenu.ActiveSelf);
        // The flag is the reverse of the open menu: true when there is none, or once it has been
        // closed.
        Assert.Equal(!unlocks, f.Screen.isnotify);
        Assert.Equal(unlocks ? 1 : 0, PlayerPrefs.GetInt(ProgressKeys.Notify));
        Assert.Equal(unlocks ? ProgressKeys.AllUnlocked : locked, PlayerPrefs.GetString(ProgressKeys.CharUnlock));
        if (!unlocks) return;
        // The id counts from 1 while the list and GetBirdImg count from 0, so entry 0 is reported
        // as 1.
        Assert.Equal(1, f.Handler.NewCharId);
        var manager = GameObject.Find("BirdManager").GetComponent<BirdManager2>();
        Assert.Same(manager.GetBirdImg(0), f.Handler.newbird.GetComponent<Image>().sprite);
    }

    [Fact]
    public void TheNewCharacterMenuClosesOrStartsAgainWithTheNewBird()
    {
        // Replaces the first five characters, "1,1,1", and so locks entry 2, which level 300000
        // opens and reports as id 3.
        string locked = "1,1,0" + ProgressKeys.AllUnlocked.Substring(5);
        using var f = new LevelScene(() =>
        {
            Level(300000)();
            PlayerPrefs.SetString(ProgressKeys.CharUnlock, locked);
        });
        Assert.Equal(3, f.Handler.NewCharId);
        Click(f, NewCharacterMenu.CloseButtonName);
        Assert.False(f.Handler.notifymenu.ActiveSelf);
        Assert.True(f.Screen.isnotify);

        // The next build finds nothing new to unlock; lock the entry again to bring the menu back.
        PlayerPrefs.SetString(ProgressKeys.CharUnlock, locked);
        // The list has to be locked before this call, since the unlock check runs during the
        // build.
        f.Reload();
        Assert.True(f.Handler.notifymenu.ActiveSelf);
        var before = f.Handler;
        Click(f, NewCharacterMenu.SelectButtonName);
        // The id is stored as it is, counted from 1, without turning it back into a list index.
        Assert.Equal(3, PlayerPrefs.GetInt(ProgressKeys.SelectedChar));
        // A different handler object shows that the scene was loaded again and not just its menu
        // hidden.
        Assert.NotSame(before, f.Handler);
        Assert.Equal(0, f.Engine.ExceptionCount);
    }

    /// <summary>
    /// Presses and releases at the widget's place on screen. A frame runs in between so that the
    /// two are seen as separate events, and two more follow so that the effect is there when the
    /// caller looks.
    /// </summary>
    private static void Click(LevelScene f, string widget)
    {
        var p = GameObject.Find(widget).Transform.Position;
        var screen = EventSystem.CanvasToScreen(new Vector2(p.X, p.Y));
        f.Host.Press(screen);
        f.Host.Step();
        f.Host.Release(screen);
        f.Host.Step(2);
    }

    /// <summary>
    /// "0" means no position. In "3,4,5" the third number is ignored and the sign stands at (3, 4).
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("41.5,-2.5", true)]
    [InlineData("3,4,5", true)]
    public void TheDeadSignMarksTheStoredPositionOnly(string stored, bool placed)
    {
        using var f = new LevelScene(() =>
        {
            // A code whose number matches the level is replayed, so the segments are fixed and no
            // picks are involved.
            Level(4, "4;1,2")();
            PlayerPrefs.SetString(ProgressKeys.DeadPos, stored);
        });
        var signs = f.Named("DeadSign(Clone)");
        Assert.Equal(placed ? 1 : 0, signs.Count);
        if (!placed) return;
        var parts = stored.Split(',');
        var expected = new Vector3(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture), 0f);
        Assert.Equal(expected, signs[0].Transform.Position);
    }

    [Fact]
    public void StarsOfEveryLoadFlyToThatLoadsCoinCounter()
    {
        using var f = new LevelScene(Level(5, "5;3,4"));
        f.Reload();
        // Looked up after the reload, so a target remembered from the first load would fail the
        // Same check below.
        var target = GameObject.Find(LevelStarTarget.CoinTargetName).Transform;
        var stars = GameObject.FindGameObjectsWithTag("Star").Select(s => s.GetComponent<StarBehaviour>()).Where(s => s != null && s.Name == "LevelStar").ToList();
        // Two segments give two stars; a higher count would mean that some of the first load's
        // survived.
        Assert.Equal(2, stars.Count);
        Assert.All(stars, s => Assert.Same(target, s.startarget));
    }

    [Fact]
    public void GroundCellsInARowShareOneColliderWithTheirTag()
    {
        using var f = new LevelScene(Level(5, "5;2"));
        var land = GameObject.Find("Land02(Clone)");
        var run = land.Transform.Find(LevelGridPlacer.GroundRunName).GameObject;
        Assert.Equal("BottomBlock", run.Tag);
        // One box spans the whole segment, a unit high. Its centre lies half a width past x = 6,
        // so a segment 10 wide has it at 11.
        Assert.Equal(new Vector2(LevelScene.WidthOf(2), 1f), run.GetComponent<Kivora.Engine.Physics.BoxCollider2D>().size);
        Assert.Equal(LevelCatalog.FirstPieceX + LevelScene.WidthOf(2) / 2f, run.Transform.Position.X, 3);
        int cells = 0;
        for (int i = 0; i < land.Transform.ChildCount; i++)
        {
            var cell = land.Transform.GetChild(i).GameObject;
            if (cell.Name != "GrassGround") continue;
            cells++;
            Assert.Equal("BottomBlock", cell.Tag);
            Assert.NotNull(cell.GetComponent<BlockBehaviour>());
            // The cell keeps its collider but it is not live, so the ground is not met twice, once
            // by the cell and once by the run.
            Assert.False(cell.GetComponent<Kivora.Engine.Physics.BoxCollider2D>().IsLive);
        }
        // One ground cell for each column, so merging the colliders has removed no cell.
        Assert.Equal((int)LevelScene.WidthOf(2), cells);
    }
}
