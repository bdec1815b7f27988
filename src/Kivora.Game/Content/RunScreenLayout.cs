using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Content.Art;
using Kivora.Game.Gameplay;
using Kivora.Game.Screens;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// The widgets of the run screen on the 720 × 1440 canvas (origin at the centre, y up): the top bar, the
/// progress bar, the full-screen start button with the start panel, the reload and win menus and the guide.
/// Buttons are bound by name to the run screen's operations.
/// </summary>
public static class RunScreenLayout
{
    private static readonly Color Ink = UiKit.Ink;
    private static readonly Color Gold = new(255, 200, 40);

    /// <summary>Nothing that must be seen or pressed goes below this line: the ad banner covers the bottom of the picture.</summary>
    public const float BannerTop = -620f;

    /// <summary>The result menus' centre; their native-ad panel sits under them, above the banner.</summary>
    private const float ResultMenuY = 60f;
    public const float ResultNativeAdY = -460f;

    public static void Build(GameObject canvasObject, UIHandler ui, float levelEndX)
    {
        var root = canvasObject.Transform;

        // Top bar: score in the middle, coins on the right.
        ui.scoretxt = Label(root, "ScoreText", new Vector2(0, 630), new Vector2(400, 100), "0", 84f, Color.White);
        var coin = Widget(root, "CoinIcon", new Vector2(192, 640), new Vector2(60, 60));
        Img(coin, RunScreenAssets.Coin, Color.White, false);
        ui.startxt = Label(root, "CoinText", new Vector2(290, 640), new Vector2(130, 64), "0", 48f, Color.White, TextAnchor.MiddleLeft);

        // Progress bar with the level numbers at its ends.
        var bar = Widget(root, "ProgressBar", new Vector2(0, 545), new Vector2(420, 44));
        Img(bar, RunScreenAssets.ProgressFrame, Color.White, false);
        var fill = Widget(bar.Transform, "Fill", Vector2.Zero, new Vector2(420, 44));
        var fillImage = Img(fill, RunScreenAssets.ProgressFill, Color.White, false);
        fillImage.fillMethod = ImageFill.Horizontal;
        fillImage.fillAmount = 0f;
        var slider = bar.AddComponent<Slider>();
        slider.fillImage = fillImage;
        slider.minValue = 0f;
        slider.maxValue = levelEndX;
        ui.slider = slider;
        var left = Widget(bar.Transform, "LeftLevel", new Vector2(-262, 0), new Vector2(88, 76));
        Img(left, RunScreenAssets.ButtonFace(ButtonColor.Green), Color.White, false);
        ui.lefttxt = Label(left.Transform, "LeftText", new Vector2(0, 3), new Vector2(80, 64), "1", 40f, Color.White);
        var right = Widget(bar.Transform, "RightLevel", new Vector2(262, 0), new Vector2(88, 76));
        Img(right, RunScreenAssets.ButtonFace(ButtonColor.Yellow), Color.White, false);
        ui.righttxt = Label(right.Transform, "RightText", new Vector2(0, 3), new Vector2(80, 64), "2", 40f, Color.White);

        // Under the progress bar: where the bird is while it climbs above the view.
        var markerWidget = Widget(root, "BirdMarker", new Vector2(0, 455), new Vector2(96, 120));
        var bubble = Widget(markerWidget.Transform, "Bubble", new Vector2(0, 12), new Vector2(92, 92));
        Img(bubble, RunScreenAssets.ButtonFace(ButtonColor.Yellow), Color.White, false);
        var markerBird = Widget(bubble.Transform, "Bird", new Vector2(0, 2), new Vector2(70, 70));
        var markerBirdImage = Img(markerBird, RunScreenAssets.White, Color.White, false);
        markerBirdImage.preserveAspect = true;
        var markerText = Label(markerWidget.Transform, "Height", new Vector2(0, -48), new Vector2(96, 40), "+1", 32f, Color.White);
        var marker = canvasObject.AddComponent<BirdAboveViewMarker>();
        marker.marker = markerWidget;
        marker.birdImage = markerBirdImage;
        marker.heightText = markerText;

        // The start button covers the screen; the start panel is drawn on it and hides with it. The panel keeps to
        // the upper middle: the bird and its column stand near the bottom left and stay in view.
        var start = Widget(root, "StartButton", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        Img(start, RunScreenAssets.White, new Color(0, 0, 0, 0), true);
        start.AddComponent<Button>().Bind(ui, "StartGame");
        ui.startbtn = start;
        var panel = Widget(start.Transform, "StartPanel", new Vector2(0, 215), new Vector2(540, 400));
        Img(panel, RunScreenAssets.Card, new Color(255, 255, 255, 235), false);
        ui.mainleveltxt = Label(start.Transform, "MainLevelText", new Vector2(0, 335), new Vector2(400, 90), "Level 1", 72f, Gold);
        ui.mainscoretxt = Label(start.Transform, "MainScoreText", new Vector2(0, 250), new Vector2(460, 64), "Score: 0", 46f, Ink, outline: false);
        ui.mainbesttxt = Label(start.Transform, "MainBestText", new Vector2(0, 188), new Vector2(460, 64), "Best: 0", 46f, Ink, outline: false);
        var tap = Widget(start.Transform, "TapToStart", new Vector2(0, 85), new Vector2(400, 96));
        Img(tap, RunScreenAssets.ButtonFace(ButtonColor.Green), Color.White, false);
        Label(tap.Transform, "TapText", new Vector2(0, 4), new Vector2(380, 80), "Tap to start", 50f, Color.White);
        ui.instruction = Label(start.Transform, "HoldHint", new Vector2(0, -250), new Vector2(680, 64),
            "Hold to lay eggs and climb, let go to stop", 36f, Color.White).GameObject;

        // Result menus, the guide and the pause card are on the menu layer, over the start button and the house ads.
        var menus = UiKit.Canvas("RunMenus", UiKit.MenuSortingOrder).Transform;
        var reload = Widget(menus, "ReloadMenu", new Vector2(0, ResultMenuY), new Vector2(600, 720));
        Img(reload, RunScreenAssets.Popup, Color.White, true);
        Label(reload.Transform, "Title", new Vector2(0, 280), new Vector2(520, 90), "Game Over", 66f, Color.White);
        Label(reload.Transform, "ScoreLabel", new Vector2(0, 170), new Vector2(300, 50), "Score", 40f, Ink, outline: false);
        ui.reloadscoretxt = Label(reload.Transform, "ReloadScoreText", new Vector2(0, 95), new Vector2(400, 110), "0", 100f, Ink, outline: false);
        Label(reload.Transform, "LevelLabel", new Vector2(-130, -15), new Vector2(220, 50), "Level", 38f, Ink, outline: false);
        ui.reloadleveltxt = Label(reload.Transform, "ReloadLevelText", new Vector2(-130, -75), new Vector2(220, 70), "1", 58f, Ink, outline: false);
        Label(reload.Transform, "BestLabel", new Vector2(130, -15), new Vector2(220, 50), "Best", 38f, Ink, outline: false);
        ui.reloadbesttxt = Label(reload.Transform, "ReloadBestText", new Vector2(130, -75), new Vector2(220, 70), "0", 58f, Ink, outline: false);
        Button(reload.Transform, "RetryButton", new Vector2(0, -225), new Vector2(380, 120), "Retry", ButtonColor.Green, ui, "ReloadGame");
        var best = Widget(reload.Transform, "NewBest", new Vector2(0, 440), new Vector2(300, 300));
        var rays = Widget(best.Transform, "Rays", Vector2.Zero, new Vector2(300, 300));
        Img(rays, RunScreenAssets.Rays, Color.White, false);
        rays.AddComponent<Rotate>().speed = 1.2f;
        Label(best.Transform, "NewBestText", Vector2.Zero, new Vector2(400, 80), "New Best!", 60f, Gold);
        best.SetActive(false);
        ui.bestscoreparticle = best;
        reload.SetActive(false);
        // Built into the hidden menu, so it asks for an ad each time the menu opens, not when the scene is built.
        AdObjectsBuilder.BuildNativeAdPanel(reload, new Vector2(0, ResultNativeAdY - ResultMenuY), moving: false);
        ui.reloadmenu = reload;

        // The win menu's first text label is its title.
        var win = Widget(menus, "WinMenu", new Vector2(0, ResultMenuY), new Vector2(600, 720));
        Img(win, RunScreenAssets.Popup, Color.White, true);
        Label(win.Transform, "Title", new Vector2(0, 280), new Vector2(520, 90), "Level 1 Passed", 58f, Color.White);
        var shine = Widget(win.Transform, "WinShine", new Vector2(0, 105), new Vector2(300, 300));
        Img(shine, RunScreenAssets.Rays, Color.White, false);
        shine.AddComponent<Rotate>().speed = 1.2f;
        var star = Widget(win.Transform, "WinStar", new Vector2(0, 105), new Vector2(170, 170));
        Img(star, RunScreenAssets.Star, Color.White, false);
        ui.winscoretxt = Label(win.Transform, "WinScoreText", new Vector2(0, -60), new Vector2(500, 90), "Score 0", 64f, Ink, outline: false);
        Button(win.Transform, "ContinueButton", new Vector2(0, -225), new Vector2(380, 120), "Continue", ButtonColor.Blue, ui, "WaitAndLoad");
        win.SetActive(false);
        AdObjectsBuilder.BuildNativeAdPanel(win, new Vector2(0, ResultNativeAdY - ResultMenuY), moving: false);
        ui.winmenu = win;

        // The guide dims the screen behind its card and keeps presses off the start button.
        var guide = Widget(menus, "Guide", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        Img(guide, RunScreenAssets.White, UiKit.Dim, true);
        var guideCard = Widget(guide.Transform, "Card", Vector2.Zero, new Vector2(640, 860));
        Img(guideCard, RunScreenAssets.Popup, Color.White, true);
        Label(guideCard.Transform, "Caption", new Vector2(0, 340), new Vector2(520, 80), "How to play", 56f, Color.White);
        var page = Widget(guideCard.Transform, "GuideImage", new Vector2(0, 48), new Vector2(400, 400));
        var pageImage = Img(page, RunScreenAssets.GuidePage(0), Color.White, false);
        pageImage.SetNativeSize();
        var pageText = Label(guideCard.Transform, "PageText", new Vector2(0, -200), new Vector2(560, 64), GuideTexts[0], 36f, Ink, outline: false);
        Button(guideCard.Transform, "NextButton", new Vector2(0, -310), new Vector2(320, 110), "Next", ButtonColor.Yellow, ui, "ShowInstruction");
        guide.SetActive(false);
        ui.guide = guide;
        ui.guideimg = page;
        ui.guideimgs = new[] { RunScreenAssets.GuidePage(0), RunScreenAssets.GuidePage(1), RunScreenAssets.GuidePage(2) };
        var caption = guide.AddComponent<GuideCaption>();
        caption.page = pageImage;
        caption.pages = ui.guideimgs;
        caption.texts = GuideTexts;
        caption.label = pageText;

        BuildPauseCard(canvasObject, menus, ui);

        // On the start panel's corner, clear of the home screen's buttons.
        var help = Button(start.Transform, "HelpButton", new Vector2(228, 368), new Vector2(96, 96), "?", ButtonColor.Yellow, null, null);
        var opener = help.AddComponent<GuideOpener>();
        opener.guide = guide;
        opener.page = pageImage;
        opener.firstPage = ui.guideimgs[0];
        help.GetComponent<Button>().Bind(opener, "Open");
    }

    /// <summary>The pause card, over everything of the run screen; its dim layer keeps presses off the level.</summary>
    private static void BuildPauseCard(GameObject canvasObject, Transform menus, UIHandler ui)
    {
        var pause = canvasObject.AddComponent<PauseMenu>();
        pause.runScreen = ui;
        var layer = Widget(menus, "PauseMenu", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        Img(layer, RunScreenAssets.White, UiKit.Dim, true);
        const float height = 560f;
        var card = Widget(layer.Transform, "Card", new Vector2(0, 60), new Vector2(560, height));
        var cardImage = Img(card, RunScreenAssets.Popup, Color.White, true);
        // The header ribbon's middle is 42 of the card sprite's pixels from its top.
        float ribbonY = height / 2f - 42f * height / cardImage.sprite.Rect.Height;
        Label(card.Transform, "Title", new Vector2(0, ribbonY), new Vector2(460, 80), "Paused", 60f, Color.White);
        Button(card.Transform, "ResumeButton", new Vector2(0, 20), new Vector2(380, 120), "Resume", ButtonColor.Green, pause, nameof(PauseMenu.Resume));
        Button(card.Transform, "HomeButton", new Vector2(0, -150), new Vector2(380, 120), "Home", ButtonColor.Blue, pause, nameof(PauseMenu.Home));
        layer.SetActive(false);
        pause.card = layer;
    }

    /// <summary>One line under each guide picture.</summary>
    public static readonly string[] GuideTexts =
    {
        "Hold to lay eggs and climb",
        "Walls knock out the lowest eggs",
        "Three Perfect rings start Fever!",
    };

    private static GameObject Widget(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        obj.AddComponent<RectTransform>().sizeDelta = size;
        return obj;
    }

    private static Image Img(GameObject obj, Sprite sprite, Color color, bool blocksClicks)
    {
        var image = obj.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = blocksClicks;
        return image;
    }

    private static Text Label(Transform parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = true)
    {
        var label = Widget(parent, name, position, size).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.outline = outline;
        return label;
    }

    private static GameObject Button(Transform parent, string name, Vector2 position, Vector2 size, string caption, ButtonColor color,
        Component target, string method)
    {
        var obj = Widget(parent, name, position, size);
        Img(obj, RunScreenAssets.ButtonFace(color), Color.White, true);
        var button = obj.AddComponent<Button>();
        if (target != null) button.Bind(target, method);
        Label(obj.Transform, "Caption", new Vector2(0, 4), size - new Vector2(16, 8), caption, size.Y * 0.48f, Color.White);
        return obj;
    }
}
