/*
 * Measures the built screens in canvas units, with 0, 0 at the centre of the picture. Each screen
 * test launches a scene, brings up one menu at a time and hands the name of its root to
 * CheckLayer. That method collects the active objects with Under, turns them into rectangles with
 * Rect and compares those with the picture, the banner and each other. A menu has to be showing
 * when it is checked, because hidden objects are passed over. The last tests look at the bird's
 * place on the screen and at clicks in other window shapes.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Content;
using Kivora.Game.Gameplay;
using Kivora.Game.Keys;
using Kivora.Game.Screens;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.App;

/// <summary>
/// The menus on the 720 × 1440 picture: inside it, buttons apart and clear of the ad banner at the bottom, text big
/// enough for a 360 × 720 window, and the home screen leaving the bird and its first eggs in view.
/// </summary>
public class LayoutTests
{
    /// <summary>
    /// Throws when the root is missing or hidden, so a mistyped name cannot pass as an empty layer.
    /// </summary>
    private static List<GameObject> Under(string rootName)
    {
        var list = new List<GameObject>();
        var root = GameObject.Find(rootName) ?? throw new InvalidOperationException("no active " + rootName);
        Collect(root, list);
        return list;
    }

    /// <summary>
    /// Stops at an inactive object, so its children are left out even if their own flags are on.
    /// The root itself is part of the list.
    /// </summary>
    private static void Collect(GameObject obj, List<GameObject> into)
    {
        if (!obj.ActiveSelf) return;
        into.Add(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++) Collect(obj.Transform.GetChild(i).GameObject, into);
    }

    /// <summary>
    /// Takes the position as the centre and scales the size by every parent, so it holds for
    /// centred objects that are not rotated. A 200 by 100 object at 0, 0 with scale 0.5 gives -50,
    /// -25 to 50, 25.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Rect(GameObject obj)
    {
        var rt = obj.GetComponent<RectTransform>();
        var p = obj.Transform.Position;
        var s = obj.Transform.LossyScale;
        var half = new Vector2(rt.sizeDelta.X * s.X, rt.sizeDelta.Y * s.Y) / 2f;
        return (new Vector2(p.X, p.Y) - half, new Vector2(p.X, p.Y) + half);
    }

    /// <summary>
    /// Names in skipOverlap are left out of all the button checks, size and banner included, not
    /// just the overlap one. It is meant for large touch areas that lie beneath other buttons.
    /// Their bounds and text size are still checked.
    /// </summary>
    private static void CheckLayer(string rootName, params string[] skipOverlap)
    {
        var objects = Under(rootName);
        var buttons = new List<GameObject>();
        var adPanels = new List<GameObject>();
        foreach (var obj in objects)
        {
            if (obj.GetComponent<RectTransform>() == null) continue;
            var (min, max) = Rect(obj);
            // The edges are at 360 and 720 from the centre; the extra half unit keeps tiny
            // rounding differences from failing.
            Assert.True(min.X >= -360.5f && max.X <= 360.5f && min.Y >= -720.5f && max.Y <= 720.5f, obj.Name + " leaves the picture");
            var text = obj.GetComponent<Text>();
            // The picture is 720 wide, so 28 units come to 14 pixels in a window 360 wide.
            if (text != null) Assert.True(text.fontSize >= 28f, obj.Name + " text is too small to read on a small window");
            var button = obj.GetComponent<Button>();
            if (button != null && button.interactable && Array.IndexOf(skipOverlap, obj.Name) < 0) buttons.Add(obj);
            if (obj.GetComponent<Kivora.Game.Ads.NativeAdPanel>() != null) adPanels.Add(obj);
        }
        // A native ad lies on no button and above the banner.
        foreach (var panel in adPanels)
        {
            var a = Rect(panel);
            Assert.True(a.Min.Y >= RunScreenLayout.BannerTop, panel.Name + " reaches under the ad banner");
            foreach (var button in buttons)
            {
                var b = Rect(button);
                Assert.False(a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y, panel.Name + " overlaps " + button.Name);
            }
        }
        // With no buttons the loops below would check nothing and the layer would pass.
        Assert.NotEmpty(buttons);
        for (int i = 0; i < buttons.Count; i++)
        {
            var a = Rect(buttons[i]);
            // In a window 360 wide this is at least 40 by 30 pixels.
            Assert.True(a.Max.X - a.Min.X >= 80f && a.Max.Y - a.Min.Y >= 60f, buttons[i].Name + " is too small to press");
            Assert.True(a.Min.Y >= RunScreenLayout.BannerTop, buttons[i].Name + " reaches under the ad banner");
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var b = Rect(buttons[j]);
                // The comparisons are strict, so buttons that only touch are apart: 0 to 100
                // beside 100 to 200 is no overlap.
                bool overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(overlap, buttons[i].Name + " overlaps " + buttons[j].Name);
            }
        }
    }

    [Fact]
    public void SplashAndLoadingScreens()
    {
        using var f = new AppFixture();
        f.Launch().Step();
        CheckLayer("PopupPrivacyPolicy");
        Kivora.Game.Promo.MyRate.GetInstance().Show();
        Kivora.Game.Promo.MyTipView.ShowTips("Please connect network!", 2f);
        CheckLayer("Services");
        // The loading screen's native ad, once the network delivered it and it came into place.
        AdNetworkSettings.Current.AdNetworkOffline = false;
        AdNetworkSettings.Current.AdLatencySeconds = 0;
        var loading = f.Launch(firstScene: 2);
        // The panel slides in, so it is measured only when the network is idle and its local X has
        // reached 0. While there is no panel the lookup gives null, which does not equal 0, and
        // the stepping goes on.
        Assert.True(loading.StepUntil(() => SimulatedAdNetwork.WaitIdle() && GameObject.Find("NativeAdPanel")?.Transform.LocalPosition.X == 0f, 120),
            "the native ad never came into place");
        CheckLayer("LoadingCanvas", "TouchArea");
    }

    [Fact]
    public void HomeScreenAndItsMenus()
    {
        using var f = new AppFixture();
        PlayerPrefs.SetInt(ProgressKeys.Coin, 900);
        PlayerPrefs.SetInt(ProgressKeys.Notify, 1);
        // With 5 unlocked all six theme buttons can be pressed. CheckLayer leaves disabled buttons
        // out, so with fewer some would go unmeasured.
        PlayerPrefs.SetInt(ProgressKeys.UnlockTheme, 5);
        var host = f.Launch(s => HomeLayerBuilder.Build(s), firstScene: 1);
        host.Step();
        CheckLayer("Controls");
        var home = GameObject.Find("UIHandlerHome").GetComponent<UIHandlerHome>();
        home.ShowCharMenu();
        CheckLayer("CharMenu");
        // One menu is closed before the next opens, so each is measured alone.
        home.HideCharMenu();
        home.ShowThemeMenu();
        CheckLayer("ThemeMenu");
    }

    private static HeadlessHost OpenGameScene(AppFixture f)
    {
        var host = f.Launch(MainSceneBuilder.Build, firstScene: 1);
        // Past the camera's framing, which settles a moment after the scene starts.
        host.StepSeconds(0.5f);
        return host;
    }

    [Fact]
    public void RunScreenAndItsMenus()
    {
        using var f = new AppFixture();
        var host = OpenGameScene(f);
        var ui = GameObject.Find("UIHandler").GetComponent<UIHandler>();
        // StartButton is the tap area behind the other buttons, so they are expected to lie over
        // it.
        CheckLayer("UIHandler", "StartButton");
        CheckLayer("Controls");
        AppFixture.Click(host, "HelpButton");
        Assert.Null(GameObject.Find("Characters"));
        CheckLayer("Guide");
        ui.guide.SetActive(false);
        host.Step();
        Assert.NotNull(GameObject.Find("Characters"));
        ui.reloadmenu.SetActive(true);
        // CheckLayer accepts a layer without an ad, so the panel's presence has to be proved
        // separately.
        Assert.NotNull(GameObject.Find("NativeAdPanelFixed"));
        CheckLayer("ReloadMenu");
        ui.reloadmenu.SetActive(false);
        ui.winmenu.SetActive(true);
        CheckLayer("WinMenu");
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void TheHomeScreenLeavesTheBirdAndItsFirstEggsInView()
    {
        using var f = new AppFixture();
        OpenGameScene(f);
        var bird = GameObject.FindWithTag("Bird");
        Assert.NotNull(bird);
        // The bird and the room for three eggs under it once it climbs: from its feet to three units above its head.
        var cam = Camera.main;
        var p = bird.Transform.Position;
        // Rect answers in canvas units, so both corners go from world to screen to canvas before
        // they are compared. The box is 1.2 wide and 4 high in world units.
        var low = EventSystem.ScreenToCanvas(ToVector2(cam.WorldToScreenPoint(p + new Vector3(-0.6f, -0.5f, 0f))));
        var high = EventSystem.ScreenToCanvas(ToVector2(cam.WorldToScreenPoint(p + new Vector3(0.6f, 3.5f, 0f))));
        Assert.True(low.Y > RunScreenLayout.BannerTop, "the bird stands under the banner");
        var covers = new List<GameObject>();
        foreach (var root in new[] { "Controls", "StartButton" })
        {
            foreach (var obj in Under(root))
            {
                // The tap area itself is left out, but its children are still tested against the
                // bird.
                if (obj.Name == "StartButton" || obj.GetComponent<RectTransform>() == null) continue;
                // Only what draws an image or takes clicks can count as a cover; containers and
                // bare text are passed over.
                if (obj.GetComponent<Button>() == null && obj.GetComponent<Image>() == null) continue;
                var (min, max) = Rect(obj);
                if (min.X < high.X && low.X < max.X && min.Y < high.Y && low.Y < max.Y) covers.Add(obj);
            }
        }

        Assert.True(covers.Count == 0, "covering the bird: " + string.Join(", ", covers.Select(c => c.Name)));
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The first two windows have the picture's own 1 to 2 shape at half and one and a half times
    /// its size; the third is wider than it is high. A click lands only if canvas and screen
    /// positions convert correctly both ways.
    /// </summary>
    [Theory]
    [InlineData(360, 720)]
    [InlineData(1080, 2160)]
    [InlineData(1280, 720)]
    public void MenusWorkByClicksOnEveryWindowShape(int width, int height)
    {
        using var f = new AppFixture();
        var host = f.Launch(s => HomeLayerBuilder.Build(s), width, height, firstScene: 1);
        host.Step();
        AppFixture.Click(host, "Characters");
        Assert.NotNull(GameObject.Find("CharMenu"));
        AppFixture.Click(host, "Close");
        Assert.Null(GameObject.Find("CharMenu"));
        AppFixture.Click(host, "Themes");
        Assert.NotNull(GameObject.Find("ThemeMenu"));
    }
}
