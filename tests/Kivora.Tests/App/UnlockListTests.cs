/*
 * Checks how the home screen turns the stored unlock list into button states and sprites, and what
 * it writes back. Each test stores its values first and then calls Home, which builds a bare home
 * screen with the wanted number of buttons and runs one frame, in which the screen reads the
 * stored keys and creates missing ones. The results are read from PlayerPrefs and from the
 * buttons.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Keys;
using Kivora.Game.Screens;
using Kivora.Tests.Platform;
using Xunit;

namespace Kivora.Tests.App;

/// <summary>The character buttons against stored unlock lists of other lengths and forms.</summary>
public class UnlockListTests
{
    private static UIHandlerHome Home(int buttons)
    {
        UIHandlerHome home = null;
        var host = new HeadlessHost();
        host.AddScene("MainScene", _ =>
        {
            // The screen's arrays are filled while the scene is built, ahead of the step in which
            // they are used.
            home = new GameObject("UIHandlerHome").AddComponent<UIHandlerHome>();
            var tex = new Texture(2, 2);
            home.charbtn = new GameObject[buttons];
            home.charlockimg = new Sprite[buttons];
            home.charunlockimg = new Sprite[buttons];
            for (int i = 0; i < buttons; i++)
            {
                home.charbtn[i] = new GameObject("Char" + i);
                home.charbtn[i].AddComponent<RectTransform>();
                home.charbtn[i].AddComponent<Image>();
                home.charbtn[i].AddComponent<Button>();
                // The index in the sprite's name lets a test notice a button that received its
                // neighbour's picture.
                home.charlockimg[i] = Sprite.Create(tex, 64, "locked" + i);
                home.charunlockimg[i] = Sprite.Create(tex, 64, "unlocked" + i);
            }
        });
        host.Start();
        host.Step();
        return home;
    }

    /// <summary>
    /// One letter for each button in order, U when it can be pressed and L when not: "ULU" means
    /// only the middle one is locked.
    /// </summary>
    private static string Pattern(UIHandlerHome home) =>
        string.Concat(home.charbtn.Select(b => b.GetComponent<Button>().interactable ? "U" : "L"));

    /// <summary>
    /// A list shorter than the buttons is extended with zeros and stored, so the new characters are
    /// locked; a longer one is kept whole and its surplus ignored. In a list that is readable in
    /// part, only entries of 1 unlock: "1,x,2,1" gives ULLU and stays stored as it was.
    /// </summary>
    [Theory]
    [InlineData(24, "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1", "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,0,0", "UUUUUUUUUUUUUUUUUUUUUULL")]
    [InlineData(3, "1,0,1,1,1", "1,0,1,1,1", "ULU")]
    // A list that cannot be read counts as missing: every character unlocked, as on a first launch.
    [InlineData(3, "", "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1", "UUU")]
    [InlineData(3, "a,b,c", "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1", "UUU")]
    [InlineData(4, "1,x,2,1", "1,x,2,1", "ULLU")]
    public void ButtonsFollowTheStoredList(int buttons, string stored, string storedAfter, string pattern)
    {
        using var f = new AppFixture();
        using var log = new LogCapture();
        PlayerPrefs.SetString(ProgressKeys.CharUnlock, stored);
        var home = Home(buttons);
        Assert.Equal(storedAfter, PlayerPrefs.GetString(ProgressKeys.CharUnlock));
        Assert.Equal(pattern, Pattern(home));
        for (int i = 0; i < buttons; i++)
            Assert.Equal((pattern[i] == 'U' ? "unlocked" : "locked") + i, home.charbtn[i].GetComponent<Image>().sprite.Name);
        // A warning is expected for lists with an unreadable entry or without any 1, here "",
        // "a,b,c" and "1,x,2,1"; a list that only has another length must not cause one.
        Assert.Equal(stored.Contains('x') || !stored.Contains('1'), log.Warnings.Any(l => l.Contains("unlock list")));
    }

    [Fact]
    public void AKeyThatExistsKeepsItsValueThroughTheCreationStep()
    {
        using var f = new AppFixture();
        PlayerPrefs.SetInt(ProgressKeys.Coin, 7);
        PlayerPrefs.SetInt(ProgressKeys.LevelNo, 12);
        // No buttons are needed, since only the creation of missing keys matters here.
        Home(0);
        Assert.Equal(7, PlayerPrefs.GetInt(ProgressKeys.Coin));
        Assert.Equal(12, PlayerPrefs.GetInt(ProgressKeys.LevelNo));
        // This key was not stored beforehand, so its starting value shows that the creation step
        // did run.
        Assert.Equal("0;0", PlayerPrefs.GetString(ProgressKeys.LevelCodex));
    }
}
