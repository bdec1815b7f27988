/*
 * Builds the run screen's widget tree in code and hands the parts that change during play to a
 * UIHandler. Build goes through the top bar, the progress bar, the start button, the result menus
 * and the guide, storing labels and objects in the fields of ui as it makes them. The private
 * helpers build on each other: Widget makes a placed object, Img and Label put a picture or text
 * on one, and Button joins all three with a click target. Creation order is part of the behaviour,
 * because later siblings lie over earlier ones. The menus are filled first and then set inactive,
 * so they wait in the tree until something activates them.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Gameplay;
using Art = Kivora.Game.Content.Art;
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
    /// <summary>
    /// Dark text for the pale PanelTint panels; the labels that use it turn their outline off.
    /// </summary>
    private static readonly Color Ink = new(40, 40, 60);
    private static readonly Color Gold = new(255, 200, 40);
    private static readonly Color PanelTint = new(255, 252, 240, 240);

    /// <summary>
    /// The levelEndX argument becomes the slider's maximum, with 0 as its minimum, so the slider
    /// expects positions on that scale and not a fraction from 0 to 1. Button operations are given
    /// as strings such as "StartGame" and "ReloadGame", which the compiler does not check: renaming
    /// such a method means changing its string here too.
    /// </summary>
    public static void Build(GameObject canvasObject, UIHandler ui, float levelEndX)
    {
        var root = canvasObject.Transform;

        // Top bar: score in the middle, coins on the right.
        ui.scoretxt = Label(root, "ScoreText", new Vector2(0, 630), new Vector2(400, 100), "0", 84f, Color.White);
        // Positions are those of widget centres: the icon spans x 187 to 243 and the coin label
        // starts at 305 - 65 = 240. Left alignment keeps the number beside the icon however many
        // digits it has.
        var coin = Widget(root, "CoinIcon", new Vector2(215, 640), new Vector2(56, 56));
        Img(coin, RunArt.Coin, Color.White, false);
        ui.startxt = Label(root, "CoinText", new Vector2(305, 640), new Vector2(130, 64), "0", 48f, Color.White, TextAnchor.MiddleLeft);

        // Progress bar with the level numbers at its ends.
        var bar = Widget(root, "ProgressBar", new Vector2(0, 545), new Vector2(420, 26));
        Img(bar, RunArt.ProgressFrame, Color.White, false);
        // The fill has the bar's own size and no offset, so it lies exactly over the frame. Its
        // amount starts at 0, which leaves the bar empty at first.
        var fill = Widget(bar.Transform, "Fill", Vector2.Zero, new Vector2(420, 26));
        var fillImage = Img(fill, RunArt.ProgressFill, Color.White, false);
        fillImage.fillMethod = ImageFill.Horizontal;
        fillImage.fillAmount = 0f;
        var slider = bar.AddComponent<Slider>();
        slider.fillImage = fillImage;
        slider.minValue = 0f;
        slider.maxValue = levelEndX;
        ui.slider = slider;
        // Offsets here count from the bar's centre. The bar reaches 210 to each side and a badge
        // 38, so a badge at 250 begins at 212, just clear of the bar's end.
        var left = Widget(bar.Transform, "LeftLevel", new Vector2(-250, 0), new Vector2(76, 76));
        Img(left, RunArt.Coin, new Color(120, 200, 255), false);
        ui.lefttxt = Label(left.Transform, "LeftText", Vector2.Zero, new Vector2(76, 76), "1", 40f, Color.White);
        var right = Widget(bar.Transform, "RightLevel", new Vector2(250, 0), new Vector2(76, 76));
        Img(right, RunArt.Coin, new Color(200, 200, 200), false);
        ui.righttxt = Label(right.Transform, "RightText", Vector2.Zero, new Vector2(76, 76), "2", 40f, Color.White);

        // The start button covers the screen; the start panel is drawn on it and hides with it.
        var start = Widget(root, "StartButton", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        // Alpha 0 keeps the image invisible, while the last argument still makes it a click
        // target, so a tap anywhere on the canvas reaches the button.
        Img(start, RunArt.White, new Color(0, 0, 0, 0), true);
        start.AddComponent<Button>().Bind(ui, "StartGame");
        ui.startbtn = start;
        // The panel takes no clicks, so taps on it go to the start button. The labels below are
        // its siblings, not its children, and are placed from the screen centre: the panel spans y
        // -65 to 365, and the labels from "Level 1" to "Tap to start" fall inside that. They must
        // be created after it to be drawn on top.
        var panel = Widget(start.Transform, "StartPanel", new Vector2(0, 150), new Vector2(580, 430));
        Img(panel, RunArt.Panel, new Color(20, 30, 60, 150), false);
        ui.mainleveltxt = Label(start.Transform, "MainLevelText", new Vector2(0, 295), new Vector2(520, 90), "Level 1", 68f, Gold);
        ui.mainscoretxt = Label(start.Transform, "MainScoreText", new Vector2(0, 195), new Vector2(520, 70), "Score: 0", 48f, Color.White);
        ui.mainbesttxt = Label(start.Transform, "MainBestText", new Vector2(0, 125), new Vector2(520, 70), "Best: 0", 48f, Color.White);
        Label(start.Transform, "TapText", new Vector2(0, 10), new Vector2(520, 80), "Tap to start", 56f, Color.White);
        // This field keeps the object and not the Text, so the hint can be switched on and off as
        // a whole.
        ui.instruction = Label(start.Transform, "HoldHint", new Vector2(0, -430), new Vector2(640, 60),
            "Hold to lay eggs and climb, let go to stop", 34f, Color.White).GameObject;

        // Result menus and the guide come after the start button so they take clicks over it.
        var reload = Widget(root, "ReloadMenu", new Vector2(0, 40), new Vector2(580, 660));
        // Passing true matters: without it, a tap on the panel beside the Retry button could fall
        // through to whatever lies behind.
        Img(reload, RunArt.Panel, PanelTint, true);
        Label(reload.Transform, "Title", new Vector2(0, 250), new Vector2(520, 90), "Game Over", 72f, Ink, outline: false);
        Label(reload.Transform, "ScoreLabel", new Vector2(0, 160), new Vector2(300, 50), "Score", 40f, Ink, outline: false);
        ui.reloadscoretxt = Label(reload.Transform, "ReloadScoreText", new Vector2(0, 85), new Vector2(400, 110), "0", 100f, Ink, outline: false);
        Label(reload.Transform, "LevelLabel", new Vector2(-140, -20), new Vector2(220, 50), "Level", 38f, Ink, outline: false);
        ui.reloadleveltxt = Label(reload.Transform, "ReloadLevelText", new Vector2(-140, -80), new Vector2(220, 70), "1", 58f, Ink, outline: false);
        Label(reload.Transform, "BestLabel", new Vector2(140, -20), new Vector2(220, 50), "Best", 38f, Ink, outline: false);
        ui.reloadbesttxt = Label(reload.Transform, "ReloadBestText", new Vector2(140, -80), new Vector2(220, 70), "0", 58f, Ink, outline: false);
        Button(reload.Transform, "RetryButton", new Vector2(0, -220), new Vector2(320, 110), "Retry", new Color(76, 175, 80), ui, "ReloadGame");
        // The badge sits across the menu's top edge: the menu reaches 330 above its centre, and
        // the badge spans 250 to 550.
        var best = Widget(reload.Transform, "NewBest", new Vector2(0, 400), new Vector2(300, 300));
        var rays = Widget(best.Transform, "Rays", Vector2.Zero, new Vector2(300, 300));
        Img(rays, RunArt.Rays, Color.White, false);
        // Only the rays turn. The text is a sibling of the rays and not a child, so it stays
        // upright.
        rays.AddComponent<Rotate>().speed = 1.2f;
        Label(best.Transform, "NewBestText", Vector2.Zero, new Vector2(400, 80), "New Best!", 60f, Gold);
        // The badge has its own switch apart from the menu's, so showing the menu does not show
        // it; it has to be activated separately.
        best.SetActive(false);
        ui.bestscoreparticle = best;
        reload.SetActive(false);
        ui.reloadmenu = reload;

        // The win menu's first text label is its title.
        var win = Widget(root, "WinMenu", new Vector2(0, 40), new Vector2(580, 620));
        Img(win, RunArt.Panel, PanelTint, true);
        // This label is not stored in ui, so code that wants to change the title has to find it by
        // its place. A text created in this menu before it would be taken for the title instead.
        Label(win.Transform, "Title", new Vector2(0, 220), new Vector2(540, 90), "Level 1 Passed", 62f, Ink, outline: false);
        var star = Widget(win.Transform, "WinStar", new Vector2(0, 90), new Vector2(150, 150));
        Img(star, RunArt.Star, Color.White, false);
        ui.winscoretxt = Label(win.Transform, "WinScoreText", new Vector2(0, -40), new Vector2(500, 90), "Score 0", 64f, Ink, outline: false);
        Button(win.Transform, "ContinueButton", new Vector2(0, -200), new Vector2(340, 110), "Continue", new Color(33, 150, 243), ui, "WaitAndLoad");
        win.SetActive(false);
        ui.winmenu = win;

        var guide = Widget(root, "Guide", Vector2.Zero, new Vector2(640, 780));
        Img(guide, RunArt.Panel, PanelTint, true);
        Label(guide.Transform, "Caption", new Vector2(0, 320), new Vector2(560, 80), "How to play", 56f, Ink, outline: false);
        var page = Widget(guide.Transform, "GuideImage", new Vector2(0, 40), new Vector2(320, 320));
        var pageImage = Img(page, RunArt.GuidePage(0), Color.White, false);
        pageImage.SetNativeSize();
        Button(guide.Transform, "NextButton", new Vector2(0, -290), new Vector2(300, 100), "Next", new Color(255, 152, 0), ui, "ShowInstruction");
        guide.SetActive(false);
        ui.guide = guide;
        // The same widget is shared in two forms: ui gets the object, while the opener below gets
        // its Image component.
        ui.guideimg = page;
        ui.guideimgs = new[] { RunArt.GuidePage(0), RunArt.GuidePage(1), RunArt.GuidePage(2) };

        // As a child of the start button, the help button disappears with it, and being created
        // last there it lies over the screen-wide click area. It is made without a target because
        // its target, the GuideOpener, sits on this very object and can only be added once the
        // object exists. The binding therefore follows after the opener's fields are filled, and
        // firstPage needs guideimgs to be set before that.
        var help = Button(start.Transform, "HelpButton", new Vector2(290, -640), new Vector2(96, 96), "?", new Color(255, 152, 0), null, null);
        var opener = help.AddComponent<GuideOpener>();
        opener.guide = guide;
        opener.page = pageImage;
        opener.firstPage = ui.guideimgs[0];
        help.GetComponent<Button>().Bind(opener, "Open");
    }

    /// <summary>
    /// The position is set as a local one after parenting, so it is an offset from the parent and
    /// moves along with it.
    /// </summary>
    private static GameObject Widget(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        obj.AddComponent<RectTransform>().sizeDelta = size;
        return obj;
    }

    /// <summary>
    /// Pass true for blocksClicks on button faces and on panels that must stop a tap, and false for
    /// decoration, which would otherwise swallow taps meant for a button beneath it.
    /// </summary>
    private static Image Img(GameObject obj, Sprite sprite, Color color, bool blocksClicks)
    {
        var image = obj.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = blocksClicks;
        return image;
    }

    /// <summary>
    /// Returns the Text component so that a caller can keep it in ui and change the words later;
    /// captions that stay fixed ignore the result.
    /// </summary>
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

    /// <summary>
    /// Shares its name with the Button component; as a type argument the name still means the
    /// component. A null target leaves the button unbound for the caller to bind later. The
    /// caption's font size is half the button's height, so a height of 110 gives 55.
    /// </summary>
    private static GameObject Button(Transform parent, string name, Vector2 position, Vector2 size, string caption, Color color,
        Component target, string method)
    {
        var obj = Widget(parent, name, position, size);
        Img(obj, RunArt.ButtonFace(Art.ButtonColor.Green), color, true);
        var button = obj.AddComponent<Button>();
        if (target != null) button.Bind(target, method);
        Label(obj.Transform, "Caption", new Vector2(0, 3), size, caption, size.Y * 0.5f, Color.White);
        return obj;
    }
}
