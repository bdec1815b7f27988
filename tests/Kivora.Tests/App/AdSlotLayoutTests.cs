using Kivora.Engine.Core;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Content;
using Kivora.Game.Promo;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.App;

/// <summary>
/// Every screen and menu of the game walked as a player reaches them, with each house-ad slot (a game in it) and each
/// native ad panel shown over it in turn: no ad may take a press meant for a button. A button is looked at where a press reaches it
/// with the slots hidden, on a grid of points over it; with a slot shown, every such point must still reach it.
/// </summary>
public class AdSlotLayoutTests
{
    private const int Grid = 5;

    [Fact]
    public void No_house_ad_slot_covers_a_button_on_any_screen_or_menu()
    {
        using var f = new AppFixture();
        var host = f.Launch(MainSceneBuilder.Build);
        host.Step(2);
        var problems = new List<string>();
        int looked = 0;
        void Check(string screen) => looked += CheckScreen(host, screen, problems);

        Check("the splash with the privacy popup");
        AppFixture.Click(host, "OK");
        Check("the splash");
        Assert.True(host.StepUntil(() => host.Engine.SceneManager.ActiveScene.Name == GameScenes.Main, 600));
        host.Step(2);
        Check("the home screen");
        foreach (var (open, close, name) in new[] { ("Characters", "Close", "the characters menu"), ("Themes", "Close", "the themes menu"), ("HelpButton", null, "the guide") })
        {
            AppFixture.Click(host, open);
            Check(name);
            if (close != null) AppFixture.Click(host, close);
            else Hidden("Guide").SetActive(false);
            host.Step();
        }
        WithShown(host, NewCharacterMenu.MenuName, () => Check("the new character notice"));

        AppFixture.Click(host, "StartButton");
        host.Step(5);
        Check("a run");
        host.Engine.Input.PressBack();
        host.Step();
        Check("the pause card");
        host.Engine.Input.PressBack();
        host.Step();
        WithShown(host, "ReloadMenu", () => Check("the game-over menu"));
        WithShown(host, "WinMenu", () => Check("the win menu"));

        var ads = MyAds.instance;
        WithShown(host, ads.listPanel.Name, () => Check("the house-ads list"));
        WithShown(host, "RemoveAdsByInstallGame", () => Check("the remove-ads offer"));
        WithShown(host, "InterMyAds", () => Check("the full-screen house ad"));

        host.Engine.SceneManager.LoadScene(GameScenes.Loading);
        host.Step(2);
        Check("the loading screen");
        Rate.GetInstance().Show();
        host.Step();
        Check("the rating popup");

        Assert.True(looked > 40, "only " + looked + " buttons looked at");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Shows an object that is hidden for one check, then hides it again.</summary>
    private static void WithShown(HeadlessHost host, string name, Action check)
    {
        var obj = Hidden(name);
        obj.SetActive(true);
        host.Step();
        check();
        obj.SetActive(false);
        host.Step();
    }

    private static GameObject Hidden(string name)
    {
        var all = new List<GameObject>();
        GameEngine.Current.Queries.CollectObjects(all);
        return all.FirstOrDefault(o => o.Name == name && !o.IsDestroyed) ?? throw new InvalidOperationException("no object " + name);
    }

    /// <returns>How many buttons were looked at.</returns>
    private static int CheckScreen(HeadlessHost host, string screen, List<string> problems)
    {
        var ads = MyAds.instance;
        var slots = ads._WERE_APP_APPEAR;
        var shown = slots.Select(s => s.ActiveSelf).ToArray();
        foreach (var s in slots) s.SetActive(false);
        var events = EventSystem.Current;

        // Each button with the points of it that a press reaches now.
        var reached = new List<(Button Button, List<Vector2> Points)>();
        var all = new List<GameObject>();
        GameEngine.Current.Queries.CollectObjects(all);
        foreach (var obj in all)
        {
            var button = obj.GetComponent<Button>();
            var rt = obj.GetComponent<RectTransform>();
            if (button == null || rt == null || !button.isActiveAndEnabled || !button.interactable) continue;
            // A tap-anywhere area (the start button, the loading screen's touch area) is under everything by design.
            if (rt.sizeDelta.X >= Canvas.ReferenceWidth && rt.sizeDelta.Y >= Canvas.ReferenceHeight) continue;
            var points = new List<Vector2>();
            foreach (var p in PointsOver(obj, rt))
                if (events.HitButton(p, out _) == button) points.Add(p);
            if (points.Count > 0) reached.Add((button, points));
        }

        // No line of text runs under a button of its own layer that it is not part of (a heading under a close X).
        foreach (var obj in all)
        {
            var text = obj.GetComponent<Text>();
            if (text == null || !text.isActiveAndEnabled || string.IsNullOrEmpty(text.text) || InsideAButton(obj)) continue;
            var (tmin, tmax) = Rect(obj, obj.GetComponent<RectTransform>());
            foreach (var (button, _) in reached)
            {
                if (CanvasOf(button.GameObject) != CanvasOf(obj)) continue;
                var (bmin, bmax) = Rect(button.GameObject, button.GetComponent<RectTransform>());
                if (tmin.X < bmax.X - 2f && bmin.X < tmax.X - 2f && tmin.Y < bmax.Y - 2f && bmin.Y < tmax.Y - 2f)
                    problems.Add(screen + ": the text \"" + text.text + "\" (" + obj.Name + ") runs under " + button.Name);
            }
        }

        // The native ad panels of the screen, each shown over it in turn with its ad in (their own buttons aside):
        // a panel draws its card only once an ad fills it.
        foreach (var obj in all)
        {
            var panel = obj.GetComponent<Kivora.Game.Ads.NativeAdPanel>();
            // A panel in a hidden menu is looked at when its menu is shown.
            if (panel == null || obj.IsDestroyed || obj.Transform.Parent?.GameObject.ActiveInHierarchy == false) continue;
            bool wasShown = obj.ActiveSelf;
            var network = AdNetworkSettings.Current;
            (bool offline, double latency) = (network.AdNetworkOffline, network.AdLatencySeconds);
            (network.AdNetworkOffline, network.AdLatencySeconds) = (false, 0);
            obj.SetActive(true);
            bool filled = host.StepUntil(() => SimulatedAdNetwork.WaitIdle() && panel.AppliedAd != null, 120);
            (network.AdNetworkOffline, network.AdLatencySeconds) = (offline, latency);
            if (!filled) problems.Add(screen + ": the native ad panel " + obj.Name + " got no ad");
            foreach (var (button, points) in reached)
            {
                if (IsUnder(button.GameObject, obj)) continue;
                if (points.Any(p => events.HitButton(p, out _) != button))
                    problems.Add(screen + ": the native ad panel " + obj.Name + " covers " + button.Name);
            }
            obj.SetActive(wasShown);
        }

        for (int i = 0; i < slots.Length; i++)
        {
            var icon = ads._APP_APPEAR_Image[i];
            var before = icon.sprite;
            icon.sprite ??= Sprite.Create(new Texture(4, 4, "game"), 100f);
            slots[i].SetActive(true);
            host.Step();
            foreach (var (button, points) in reached)
            {
                if (points.Any(p => events.HitButton(p, out _) != button))
                    problems.Add(screen + ": house-ad slot " + i + " (" + slots[i].Name + ") covers " + button.Name);
            }
            slots[i].SetActive(false);
            icon.sprite = before;
        }
        for (int i = 0; i < slots.Length; i++) slots[i].SetActive(shown[i]);
        host.Step();
        return reached.Count;
    }

    private static bool IsUnder(GameObject obj, GameObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.GameObject == root) return true;
        return false;
    }

    private static Canvas CanvasOf(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null) return canvas;
        }
        return null;
    }

    private static bool InsideAButton(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() != null) return true;
        return false;
    }

    private static (Vector2 Min, Vector2 Max) Rect(GameObject obj, RectTransform rt)
    {
        var c = obj.Transform.Position;
        var s = obj.Transform.LossyScale;
        var half = new Vector2(rt.sizeDelta.X * s.X, rt.sizeDelta.Y * s.Y) / 2f;
        return (new Vector2(c.X, c.Y) - half, new Vector2(c.X, c.Y) + half);
    }

    private static IEnumerable<Vector2> PointsOver(GameObject obj, RectTransform rt)
    {
        var c = obj.Transform.Position;
        var s = obj.Transform.LossyScale;
        float w = rt.sizeDelta.X * s.X, h = rt.sizeDelta.Y * s.Y;
        for (int i = 0; i < Grid; i++)
        {
            for (int j = 0; j < Grid; j++)
            {
                // Inset a little: a shared edge is not an overlap.
                float u = (i + 0.5f) / Grid - 0.5f, v = (j + 0.5f) / Grid - 0.5f;
                yield return new Vector2(c.X + u * (w - 4f), c.Y + v * (h - 4f));
            }
        }
    }
}
