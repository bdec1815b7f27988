/*
 * Runs the home layer without the run scene and checks how saved progress becomes boxes, menus and
 * switches, and how clicks are written back. OpenHome builds the layer in the main scene and steps
 * one frame so that its handler has started. Saved values have to be set before that call, because
 * the boxes and indicators are settled as the screen opens. After it the tests click buttons by
 * name and compare PlayerPrefs with what is shown.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Content;
using Kivora.Game.Gameplay;
using Kivora.Game.Keys;
using Kivora.Game.Screens;
using Xunit;

namespace Kivora.Tests.App;

public class HomeScreenTests
{
    /// <summary>
    /// The extra objects are made in the same scene build, after the layer, so they are present
    /// before the first frame.
    /// </summary>
    private static HeadlessHost OpenHome(AppFixture f, Action<Scene> extra = null)
    {
        var host = f.Launch(s => { HomeLayerBuilder.Build(s); extra?.Invoke(s); }, firstScene: 1);
        host.Step();
        return host;
    }

    /// <summary>
    /// Looked up at each use and not kept, because a scene load replaces the handler and a kept one
    /// would belong to the old scene.
    /// </summary>
    private static UIHandlerHome Home => GameObject.Find("UIHandlerHome").GetComponent<UIHandlerHome>();

    /// <summary>
    /// Reads the object's own flag, so a hidden parent does not count. A missing object counts as
    /// not shown, which lets the same check serve boxes that may not exist.
    /// </summary>
    private static bool Shown(GameObject obj) => obj != null && obj.ActiveSelf;

    private static bool Interactable(GameObject obj) => obj.GetComponent<Button>().interactable;

    [Fact]
    public void TheHomeScreenSaysWhenProgressCannotBeSavedAndOnlyThen()
    {
        using var f = new AppFixture();
        OpenHome(f);
        // The fixture's memory store works, so the notice must be missing here; the same lookup
        // has to succeed in the second half.
        Assert.Null(GameObject.Find(HomeLayerBuilder.SaveNoticeName));

        // A data folder under a file can never be made: the store plays on memory and says so.
        using var dir = new Kivora.Tests.Platform.TempFolder();
        File.WriteAllText(dir.File("a file"), "");
        using var log = new Kivora.Tests.Platform.LogCapture();
        using var store = new SqlitePreferenceStore(Path.Combine(dir.File("a file"), "kivora"));
        // Takes the place of the fixture's store before the second launch, so that launch decides
        // on the notice from the failing one.
        PlayerPrefs.Store = store;
        var host = OpenHome(f);
        var notice = GameObject.Find(HomeLayerBuilder.SaveNoticeName);
        Assert.True(Shown(notice));
        Assert.Equal("Progress cannot be saved", notice.GetComponentInChildren<Text>().text);
        Assert.Single(log.Warnings, w => w.Contains("progress cannot be saved"));
        host.Engine.SceneManager.LoadScene(GameScenes.Main);
        host.Step(2);
        Assert.True(Shown(GameObject.Find(HomeLayerBuilder.SaveNoticeName)));
        // The notice comes back with the reloaded scene, but the log still holds one warning over
        // both loads.
        Assert.Single(log.Warnings, w => w.Contains("progress cannot be saved"));
    }

    [Fact]
    public void FreshInstallShowsNoBoxesNoOffIndicatorsAndEveryCharacterUnlocked()
    {
        using var f = new AppFixture();
        OpenHome(f);
        var home = Home;
        // The store was empty, so these 13 keys were written by the launch itself. Giving another
        // key a stored default changes this count.
        Assert.Equal(13, ProgressKeys.All.Count(k => PlayerPrefs.HasKey(k.Name)));
        Assert.False(Shown(home.msgbox));
        Assert.False(Shown(home.thememsgbox));
        Assert.False(Shown(home.musicoff));
        Assert.False(Shown(home.vibrateoff));
        Assert.Equal(22, home.charbtn.Length);
        for (int i = 0; i < home.charbtn.Length; i++)
        {
            Assert.True(Interactable(home.charbtn[i]));
            // The array counts from 0 and the portraits from 1: charbtn[0] shows portrait 1 and
            // charbtn[21] portrait 22.
            Assert.Same(MenuScreenAssets.CharacterPortrait(i + 1), home.charbtn[i].GetComponent<Image>().sprite);
        }
        // One flag for each of the 22 characters, in button order, with 1 for unlocked.
        Assert.Equal("1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1", PlayerPrefs.GetString(ProgressKeys.CharUnlock));
    }

    [Fact]
    public void ANewCharacterIsAnnouncedOnce()
    {
        using var f = new AppFixture();
        PlayerPrefs.SetInt(ProgressKeys.Notify, 1);
        var host = OpenHome(f);
        Assert.True(Shown(Home.msgbox));
        // Showing the box clears the flag in the store, which is what keeps it away after the
        // reload below.
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.Notify));
        host.Engine.SceneManager.LoadScene("MainScene");
        host.Step(2);
        Assert.False(Shown(Home.msgbox));
    }

    /// <summary>
    /// The offer starts at exactly 500 coins. UnlockTheme is at its top value of 5, so the result
    /// here follows the coins and not what is left to buy.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void ThemeOfferShowsFromTheThemePrice(int coins, bool shown)
    {
        using var f = new AppFixture();
        PlayerPrefs.SetInt(ProgressKeys.Coin, coins);
        PlayerPrefs.SetInt(ProgressKeys.UnlockTheme, 5);
        OpenHome(f);
        Assert.Equal(shown, Shown(Home.thememsgbox));
    }

    /// <summary>
    /// Each theme costs 500 and buying goes on while the coins last: 1499 pays for two and leaves
    /// 499, and 999 with three bought pays for the fourth alone. At 5 nothing is left to buy, so
    /// 100000 coins stay untouched.
    /// </summary>
    [Theory]
    [InlineData(1499, 0, 499, 2)]
    [InlineData(500, 0, 0, 1)]
    [InlineData(499, 0, 499, 0)]
    [InlineData(999, 3, 499, 4)]
    [InlineData(100000, 5, 100000, 5)]
    public void OpeningTheThemeMenuBuysEveryNextThemeTheCoinsPayFor(int coins, int unlocked, int coinsAfter, int unlockedAfter)
    {
        using var f = new AppFixture();
        PlayerPrefs.SetInt(ProgressKeys.Coin, coins);
        PlayerPrefs.SetInt(ProgressKeys.UnlockTheme, unlocked);
        var host = OpenHome(f);
        AppFixture.Click(host, "Themes");
        var home = Home;
        Assert.True(Shown(home.thememenu));
        Assert.Equal(coinsAfter, PlayerPrefs.GetInt(ProgressKeys.Coin));
        Assert.Equal(unlockedAfter, PlayerPrefs.GetInt(ProgressKeys.UnlockTheme));
        for (int t = 0; t < 6; t++)
        {
            // UnlockTheme is the highest bought index, and theme 0 needs no purchase. At 2, themes
            // 0, 1 and 2 can be pressed and 3 to 5 cannot.
            Assert.Equal(t <= unlockedAfter, Interactable(home.themeBtn[t]));
            // Child 0 is the mark on themes not yet bought, and child 1 the mark on the selected
            // one, theme 0 here because no choice is stored. Both are found by position, so the
            // order of a button's children matters.
            Assert.Equal(t > unlockedAfter, home.themeBtn[t].Transform.GetChild(0).GameObject.ActiveSelf);
            Assert.Equal(t == 0, home.themeBtn[t].Transform.GetChild(1).GameObject.ActiveSelf);
        }
        var count = home.startxt.GetComponentInChildren<Text>().text;
        // The label must show what is left after the purchases, not the sum the screen opened
        // with.
        Assert.Equal(coins == coinsAfter ? coins.ToString() : coinsAfter.ToString(), count);
    }

    [Fact]
    public void TheSelectedThemeIsEnabledAndMarkedEvenWhenNotBought()
    {
        using var f = new AppFixture();
        PlayerPrefs.SetInt(ProgressKeys.SelectedTheme, 4);
        var host = OpenHome(f);
        AppFixture.Click(host, "Themes");
        var button = Home.themeBtn[4];
        Assert.True(Interactable(button));
        Assert.True(button.Transform.GetChild(1).GameObject.ActiveSelf);
        // Being selected makes the theme pressable but does not count as bought, so both marks
        // show together.
        Assert.True(button.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(Home.themeBtn[0].Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void ChoosingAThemeStoresItAndReloads()
    {
        using var f = new AppFixture();
        PlayerPrefs.SetInt(ProgressKeys.UnlockTheme, 2);
        var host = OpenHome(f);
        var before = host.Engine.SceneManager.ActiveScene;
        AppFixture.Click(host, "Themes");
        AppFixture.Click(host, "Theme2");
        Assert.Equal(2, PlayerPrefs.GetInt(ProgressKeys.SelectedTheme));
        host.Step();
        // The reload opens a scene of the same name, so only a different scene object proves that
        // it happened.
        Assert.NotSame(before, host.Engine.SceneManager.ActiveScene);
        Assert.Equal("MainScene", host.Engine.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void ALockedThemeCannotBeChosen()
    {
        using var f = new AppFixture();
        var host = OpenHome(f);
        AppFixture.Click(host, "Themes");
        AppFixture.Click(host, "Theme3");
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.SelectedTheme));
    }

    /// <summary>
    /// The stored value is an off switch: 0 means music on and any other value means off. A press
    /// writes 1 over 0 and 0 over anything else, so a stored 5 becomes 0 and then 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(5, 0, 1)]
    public void MusicSwitchTogglesWithItsIndicator(int stored, int afterOne, int afterTwo)
    {
        using var f = new AppFixture();
        PlayerPrefs.SetInt(ProgressKeys.IsMusic, stored);
        var host = OpenHome(f);
        Assert.Equal(stored != 0, Shown(Home.musicoff));
        AppFixture.Click(host, "Music");
        Assert.Equal(afterOne, PlayerPrefs.GetInt(ProgressKeys.IsMusic));
        Assert.Equal(afterOne != 0, Shown(Home.musicoff));
        AppFixture.Click(host, "Music");
        Assert.Equal(afterTwo, PlayerPrefs.GetInt(ProgressKeys.IsMusic));
        Assert.Equal(afterTwo != 0, Shown(Home.musicoff));
    }

    [Fact]
    public void VibrationSwitchTogglesWithItsIndicator()
    {
        using var f = new AppFixture();
        // Any value but 0 counts as off here too, so one press must go from 7 straight to 0.
        PlayerPrefs.SetInt(ProgressKeys.IsVibrate, 7);
        var host = OpenHome(f);
        Assert.True(Shown(Home.vibrateoff));
        AppFixture.Click(host, "Vibrate");
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.IsVibrate));
        Assert.False(Shown(Home.vibrateoff));
    }

    [Fact]
    public void ChoosingAnUnlockedCharacterStoresItsIdAndALockedOneDoesNothing()
    {
        using var f = new AppFixture();
        // The fifth flag is 0. It belongs to charbtn[4], to the object Char5 and to locked picture
        // 5, since ids start at 1 where the array starts at 0.
        PlayerPrefs.SetString(ProgressKeys.CharUnlock, "1,1,1,1,0,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1");
        var host = OpenHome(f);
        AppFixture.Click(host, "Characters");
        Assert.True(Shown(Home.charmenu));
        Assert.Same(MenuScreenAssets.CharacterLocked(5), Home.charbtn[4].GetComponent<Image>().sprite);
        AppFixture.Click(host, "Char5");
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.SelectedChar));
        // Id 0 stands outside the 22 flags, and it is also what an unset key reads as.
        AppFixture.Click(host, "Char0");
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.SelectedChar));
        host.Step();
        AppFixture.Click(host, "Characters");
        AppFixture.Click(host, "Char22");
        Assert.Equal(22, PlayerPrefs.GetInt(ProgressKeys.SelectedChar));
    }

    [Fact]
    public void EscClosesTheOpenMenuFirstThenGoesBackToTheMenu()
    {
        using var f = new AppFixture();
        var host = OpenHome(f);
        AppFixture.Click(host, "Characters");
        host.Engine.Input.PressBack();
        host.Step();
        // The open menu uses up the first press, so the scene must still be the same; only a press
        // with no menu open leaves it.
        Assert.False(Shown(Home.charmenu));
        Assert.Equal("MainScene", host.Engine.SceneManager.ActiveScene.Name);
        host.Engine.Input.PressBack();
        host.Step(2);
        Assert.Equal("LoadingBackMM", host.Engine.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void ThemePurchasesUpdateTheSharedCoinCounter()
    {
        using var f = new AppFixture();
        PlayerPrefs.SetInt(ProgressKeys.Coin, 700);
        Text counter = null;
        var host = f.Launch(s =>
        {
            var canvas = UiKit.Canvas("RunCanvas", 0);
            counter = UiKit.Label(canvas, "Coins", Microsoft.Xna.Framework.Vector2.Zero, new(100, 50), "700", 30, Microsoft.Xna.Framework.Color.White);
            HomeLayerBuilder.Build(s, counter.GameObject);
        }, firstScene: 1);
        host.Step();
        // The layer makes its own HomeCoins label only when it is given no counter.
        Assert.Null(GameObject.Find("HomeCoins"));
        AppFixture.Click(host, "Themes");
        // One theme is bought on opening, 700 - 500 = 200, and the result has to reach the label
        // made outside the layer.
        Assert.Equal("200", counter.text);
    }

    [Fact]
    public void TheBarsLeaveWhenARunStarts()
    {
        using var f = new AppFixture();
        UIHandler run = null;
        var host = OpenHome(f, _ =>
        {
            // A run screen with only its play flag: its own start step is not wanted here.
            run = new GameObject("UIHandler").AddComponent<UIHandler>();
            run.enabled = false;
        });
        Assert.NotNull(GameObject.Find("Characters"));
        run.isplay = true;
        host.Step();
        Assert.Null(GameObject.Find("Characters"));
        run.isplay = false;
        host.Step();
        // Clearing the play flag does not bring the bars back within the same scene.
        Assert.Null(GameObject.Find("Characters"));
    }
}
