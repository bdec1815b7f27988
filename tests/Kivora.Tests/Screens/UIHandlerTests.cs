/*
 * Checks the game scene's screen handler against the saved progress: start panel, score and
 * record, death and win menus, guide and coins. Most tests write the stored keys in the fixture's
 * setup callback, start a run, then call the handler or click its buttons and compare labels with
 * the store. Menus that open after a wait are reached by stepping frames. The retry and continue
 * tests go through a rebuild of the scene, so they read the fixture's manager and screen again
 * afterwards.
 */
using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Gameplay;
using Kivora.Tests.Gameplay;
using Xunit;

namespace Kivora.Tests.Screens;

public class UIHandlerTests
{
    /// <summary>
    /// The two labels beside the bar are the current level and the one after it, so level 3 gives 3
    /// and 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 5, "0", "1", "2")]
    [InlineData(37, 3, 12, 50, "37", "3", "4")]
    public void TheStartPanelShowsTheSavedProgress(int carried, int level, int coins, int best, string score, string left, string right)
    {
        var f = new GameSceneFixture(() =>
        {
            // Stored before the scene is built, since the labels are checked without any further
            // step.
            PlayerPrefs.SetInt("kivora_tmpscore", carried);
            PlayerPrefs.SetInt("kivora_levelno", level);
            PlayerPrefs.SetInt("kivora_coin", coins);
            PlayerPrefs.SetInt("kivora_best", best);
        });
        var ui = f.Screen;
        Assert.Equal(score, ui.scoretxt.text);
        Assert.Equal(left, ui.lefttxt.text);
        Assert.Equal(right, ui.righttxt.text);
        Assert.Equal(coins.ToString(), ui.startxt.text);
        Assert.Equal("Score: " + score, ui.mainscoretxt.text);
        Assert.Equal("Best: " + best, ui.mainbesttxt.text);
        Assert.Equal("Level " + level, ui.mainleveltxt.text);
        Assert.True(ui.startbtn.ActiveSelf);
        Assert.False(ui.slider.GameObject.ActiveSelf);
        Assert.False(ui.isplay);
    }

    [Fact]
    public void StartShowsTheProgressBarThatFollowsTheColumnAndPointsAreTheLevelNumber()
    {
        var f = new GameSceneFixture(() =>
        {
            PlayerPrefs.SetInt("kivora_tmpscore", 37);
            PlayerPrefs.SetInt("kivora_levelno", 3);
        });
        f.StartRun();
        var ui = f.Screen;
        Assert.True(ui.isplay);
        Assert.False(ui.startbtn.ActiveSelf);
        Assert.True(ui.slider.GameObject.ActiveSelf);
        Assert.Equal(1, RunStats.Runs);
        f.Host.Step(30);
        // The bar's value is the column's x itself, not a fraction of the level.
        Assert.Equal(f.Manager.Transform.Position.X, ui.slider.value, 3);

        ui.SetScore();
        // A point is worth the level number: 37 + 3 is 40, and the bonus below adds 3 again and
        // returns what it added.
        Assert.Equal("40", ui.scoretxt.text);
        Assert.Equal(40, PlayerPrefs.GetInt("kivora_tmpscore"));
        Assert.Equal(3, ui.SetBonusScore());
        Assert.Equal("43", ui.scoretxt.text);
    }

    [Fact]
    public void OnlyAScoreAboveTheBestIsARecordAndTheReloadMenuThenShowsTheNewBest()
    {
        var f = new GameSceneFixture(() =>
        {
            // No level is stored, so it is level 1 and each SetScore adds one. The first call
            // reaches 11, which only equals the best; the second reaches 12 and is the record.
            PlayerPrefs.SetInt("kivora_tmpscore", 10);
            PlayerPrefs.SetInt("kivora_best", 11);
        });
        f.StartRun();
        var ui = f.Screen;
        ui.SetScore();
        Assert.False(ui.IsBreakRecord);
        Assert.Equal(11, PlayerPrefs.GetInt("kivora_best"));
        ui.SetScore();
        Assert.True(ui.IsBreakRecord);
        Assert.Equal(12, PlayerPrefs.GetInt("kivora_best"));

        ui.ShowReloadMenu();
        Assert.False(ui.isplay);
        // The carried score is cleared at once, while the menu's label below still shows the 12
        // points of the run.
        Assert.Equal(0, PlayerPrefs.GetInt("kivora_tmpscore"));
        Assert.Equal(12, PlayerPrefs.GetInt("kivora_best"));
        Assert.True(ui.bestscoreparticle.ActiveSelf);
        Assert.Equal("12", ui.reloadscoretxt.text);
        Assert.Equal("1", ui.reloadleveltxt.text);
        Assert.Equal("12", ui.reloadbesttxt.text);
        Assert.False(ui.reloadmenu.ActiveSelf);
        // The menu opens after a wait of about a second; 62 frames at 60 a second are just past
        // it.
        f.Host.Step(62);
        Assert.True(ui.reloadmenu.ActiveSelf);
        Assert.False(ui.slider.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADeathWithoutARecordKeepsTheBestAndHidesTheNewBestEffect()
    {
        var f = new GameSceneFixture(() =>
        {
            PlayerPrefs.SetInt("kivora_tmpscore", 4);
            PlayerPrefs.SetInt("kivora_best", 20);
        });
        f.StartRun();
        // The score of 4 is below the best of 20, so the best stays and the effect is off.
        f.Screen.ShowReloadMenu();
        f.Host.Step(62);
        Assert.Equal(0, PlayerPrefs.GetInt("kivora_tmpscore"));
        Assert.Equal(20, PlayerPrefs.GetInt("kivora_best"));
        Assert.False(f.Screen.bestscoreparticle.ActiveSelf);
        Assert.True(f.Screen.reloadmenu.ActiveSelf);
    }

    /// <summary>
    /// Each egg takes 0.2 s and the menu follows 1 s after the last: 3 × 0.2 + 1 is 1.6, and
    /// without eggs just 1. Vibration must not change the timing.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1.0f)]
    [InlineData(3, true, 1.6f)]
    [InlineData(3, false, 1.6f)]
    public void TheNextLevelSequenceCashesTheEggsBeyondTheHomeThenShowsTheWinMenu(int eggs, bool vibrate, float menuAfter)
    {
        var f = new GameSceneFixture(() =>
        {
            PlayerPrefs.SetInt("kivora_levelno", 12);
            // The stored switch is inverted: 0 means vibration is on.
            PlayerPrefs.SetInt("kivora_isvibrate", vibrate ? 0 : 1);
        });
        f.FlattenWorld();
        f.StartRun();
        // Holds the column in place, so its x is still valid when the home position is derived
        // from it.
        f.Manager.speed = 0f;
        if (eggs > 0) f.LayEggs(eggs);
        f.Host.Step(30);
        // Taken before the sequence starts, so the list keeps the eggs in the column's order while
        // they are hidden.
        var column = f.ColumnEggs();
        f.Screen.isplay = false;
        // The counter is shared and may already be above zero, so only the difference is compared.
        int vib0 = Device.VibrateCount;
        // The home is put one unit behind the column, so the whole column lies beyond it and each
        // egg is cashed.
        f.Manager.StartCoroutine(f.Screen.GoToNextLevel(f.Manager.Transform.Position.X - 1f));
        float t0 = Time.time;

        var hiddenAt = new List<float>();
        float shownAt = -1f;
        f.Host.StepUntil(() =>
        {
            foreach (var e in column)
            {
                // An egg is recorded only when those before it in the list have been, so eggs
                // hidden out of order get late times and fail the ranges below.
                if (!e.GetComponent<SpriteRenderer>().enabled && hiddenAt.Count < column.Count && hiddenAt.Count == column.IndexOf(e))
                    hiddenAt.Add(Time.time - t0);
            }

            if (shownAt < 0f && f.Screen.winmenu.ActiveSelf) shownAt = Time.time - t0;
            return shownAt >= 0f;
        }, 300);

        Assert.Equal(eggs, hiddenAt.Count);
        // Every wait ends on a frame, so each may add up to one frame.
        const float frame = 1f / 60f;
        // The allowance grows with each wait: the second egg may vanish from 0.395 s to about
        // 0.438 s. The 0.005 s covers float error.
        for (int i = 0; i < hiddenAt.Count; i++) Assert.InRange(hiddenAt[i], 0.2f * (i + 1) - 0.005f, 0.2f * (i + 1) + (i + 1) * frame + 0.005f);
        // The wait before the menu is one more than the eggs, hence eggs + 1 frames of allowance.
        Assert.InRange(shownAt, menuAfter - 0.005f, menuAfter + (eggs + 1) * frame + 0.005f);
        Assert.Equal(vibrate ? eggs : 0, Device.VibrateCount - vib0);
        Assert.Equal("Level 12 Passed", f.Screen.winmenu.GetComponentInChildren<Text>().text);
        Assert.Equal("Score " + f.Screen.scoretxt.text, f.Screen.winscoretxt.text);
        Assert.False(f.Screen.slider.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Here too 0 means on; 1 and 3 both keep the sound silent.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    public void TheDeathSoundFollowsTheMusicSwitch(int ismusic, int plays)
    {
        var f = new GameSceneFixture(() => PlayerPrefs.SetInt("kivora_ismusic", ismusic));
        f.StartRun();
        var source = f.Screen.GetComponent<AudioSource>();
        f.Screen.ShowReloadMenu();
        Assert.Equal(plays, source.PlayCount);
        if (plays > 0)
        {
            Assert.Same(f.Screen.deadsound, source.clip);
            Assert.True(source.isPlaying);
        }
    }

    [Fact]
    public void TheGuideShowsTwoMorePagesAndClosesOnTheThirdPress()
    {
        var f = new GameSceneFixture();
        f.Click("HelpButton");
        var ui = f.Screen;
        var image = ui.guideimg.GetComponent<Image>();
        Assert.True(ui.guide.ActiveSelf);
        Assert.Same(ui.guideimgs[0], image.sprite);
        f.Click("NextButton");
        Assert.Same(ui.guideimgs[1], image.sprite);
        f.Click("NextButton");
        Assert.Same(ui.guideimgs[2], image.sprite);
        // Pages count from 0, so the third picture is page 2. The next press closes the guide and
        // sets the page back to 0, ready to open at the start.
        Assert.Equal(2, ui.GuidePage);
        f.Click("NextButton");
        Assert.False(ui.guide.ActiveSelf);
        Assert.Equal(0, ui.GuidePage);
        Assert.False(ui.isplay);
    }

    [Fact]
    public void RetryAfterADeathRebuildsTheSameLevelFromTheSavedKeys()
    {
        var f = new GameSceneFixture(() => PlayerPrefs.SetInt("kivora_coin", 4));
        f.StartRun();
        var oldManager = f.Manager;
        // Nothing is pressed during the run, so the bird dies by itself; 900 frames are the limit
        // for that.
        f.Host.StepUntil(() => f.Screen.reloadmenu.ActiveSelf, 900);
        string deadpos = PlayerPrefs.GetString("kivora_deadpos");
        Assert.Contains(",", deadpos);

        f.Click("RetryButton");
        f.Host.Step();
        // A different manager shows that the level was built anew and not just reset.
        Assert.NotSame(oldManager, f.Manager);
        Assert.False(f.Screen.isplay);
        Assert.True(f.Screen.startbtn.ActiveSelf);
        Assert.Equal("Level 1", f.Screen.mainleveltxt.text);
        Assert.Equal("0", f.Screen.scoretxt.text);
        Assert.Equal("4", f.Screen.startxt.text);
        // The place of death outlives the retry, whereas the win in the next test leaves "0" under
        // this key.
        Assert.Equal(deadpos, PlayerPrefs.GetString("kivora_deadpos"));
        Assert.Equal(0, f.Engine.ExceptionCount);
    }

    [Fact]
    public void ContinueAfterAWinBuildsTheNextLevelWithTheScoreCarried()
    {
        var f = new GameSceneFixture();
        f.StartRun();
        f.Screen.SetScore();
        var home = GameObject.Find("Home(Clone)");
        // Puts the column 4 units short of the home, so the run is won within the frame limit
        // without playing the level.
        f.Manager.Transform.Position = new Microsoft.Xna.Framework.Vector3(home.Transform.Position.X - 4f, 0f, 0f);
        Assert.True(f.Host.StepUntil(() => f.Screen.winmenu.ActiveSelf, 600));
        // The stretches of the level the column skipped pay as it passes them, so the score is more than the one point.
        string carried = f.Screen.scoretxt.text;
        // Guards the comparison after the rebuild: a score of 0 would match a fresh panel even if
        // nothing were carried.
        Assert.NotEqual("0", carried);
        f.Click("ContinueButton");
        f.Host.Step();
        Assert.Equal("Level 2", f.Screen.mainleveltxt.text);
        Assert.Equal(carried, f.Screen.scoretxt.text);
        Assert.Equal("2", f.Screen.lefttxt.text);
        Assert.Equal("0", PlayerPrefs.GetString("kivora_deadpos"));
        Assert.Equal(0, f.Engine.ExceptionCount);
    }

    [Fact]
    public void AStarThatArrivesAddsACoinToTheCounterAndTheStore()
    {
        var f = new GameSceneFixture(() => PlayerPrefs.SetInt("kivora_coin", 9));
        f.Screen.SetStarScore();
        f.Screen.SetStarScore();
        // Two stars on top of the 9 stored coins make 11, and the label and the store must agree.
        Assert.Equal("11", f.Screen.startxt.text);
        Assert.Equal(11, PlayerPrefs.GetInt("kivora_coin"));
    }
}
