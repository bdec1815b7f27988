/*
 * Builds the scene objects for test ads on request and keeps references to the parts that change
 * later. BuildFullScreen and BuildBanner each make a root canvas through Root, then fill it with
 * coloured boxes from Widget and texts from Label. The caller checks FullScreenAlive or
 * BannerAlive first, because each build makes a new tree and overwrites the fields without
 * destroying an earlier one. The boxes share one white sprite, tinted by their image colour.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Platform.AdSdk;

/// <summary>
/// The scene objects that draw the simulated network's ads: a full-screen "Test ad" panel with a close button on a
/// top canvas, and a banner strip at the bottom of the picture. They survive scene loads and are made on first use.
/// </summary>
internal sealed class TestAdViews
{
    /// <summary>
    /// Above BannerSortingOrder, so the full-screen panel sorts over a banner that is still
    /// showing.
    /// </summary>
    public const int FullScreenSortingOrder = 32000;
    public const int BannerSortingOrder = 31000;

    public static readonly Vector2 BannerSize = new(640f, 100f);
    /// <summary>
    /// The 50 is half the strip's height of 100, so the strip spans from the bottom edge of the
    /// reference picture to 100 units above it. Change it together with BannerSize.
    /// </summary>
    public static readonly Vector2 BannerCentre = new(0f, -Canvas.ReferenceHeight / 2f + 50f);
    public static readonly Vector2 CloseSize = new(220f, 96f);
    /// <summary>
    /// Measured from the panel's centre, not the canvas root, because the button is a child of the
    /// panel.
    /// </summary>
    public static readonly Vector2 CloseCentre = new(220f, 520f);

    /// <summary>
    /// Static rather than per context, so one sprite serves every instance.
    /// </summary>
    private static Sprite _white;

    public GameObject FullScreen;
    public Text Title;
    public Text Subtitle;
    public Text Countdown;
    public Button Close;
    public GameObject Banner;
    public Text BannerText;

    // Parallel test contexts may ask at once: one sprite is published.
    private static Sprite White => LazyInitializer.EnsureInitialized(ref _white, () =>
    {
        var t = new Texture(4, 4, "test-ad-white");
        Array.Fill(t.Pixels, Color.White);
        return Sprite.Create(t, 100f, "test-ad-white");
    });

    /// <summary>
    /// The field keeps its reference after the object is destroyed, so a null test alone would
    /// report a dead panel as alive.
    /// </summary>
    public bool FullScreenAlive => FullScreen != null && !FullScreen.IsDestroyed;
    public bool BannerAlive => Banner != null && !Banner.IsDestroyed;

    /// <summary>
    /// The caller's onClose is the button's only listener here; nothing in this method hides or
    /// destroys the panel when it is pressed.
    /// </summary>
    public void BuildFullScreen(Action onClose)
    {
        FullScreen = Root("TestAdOverlay", FullScreenSortingOrder);
        Widget(FullScreen, "Backdrop", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), new Color(16, 18, 26, 240));
        var panel = Widget(FullScreen, "Panel", Vector2.Zero, new Vector2(620f, 1160f), new Color(245, 245, 240));
        Widget(panel, "Badge", new Vector2(-210f, 520f), new Vector2(160f, 60f), new Color(255, 196, 0));
        // A child of the panel, not of the badge, so it repeats the badge's position; move both
        // together.
        Label(panel, "BadgeText", new Vector2(-210f, 520f), new Vector2(150f, 50f), "AD", 34f, Color.Black);
        Title = Label(panel, "Title", new Vector2(0f, 200f), new Vector2(560f, 140f), "Test ad", 96f, new Color(30, 30, 40));
        // Subtitle and Countdown start empty and are filled through their fields once the panel is
        // built.
        Subtitle = Label(panel, "Subtitle", new Vector2(0f, 60f), new Vector2(560f, 80f), "", 32f, new Color(80, 80, 90));
        Countdown = Label(panel, "Countdown", new Vector2(0f, -120f), new Vector2(560f, 80f), "", 40f, new Color(40, 110, 200));
        Label(panel, "Note", new Vector2(0f, -440f), new Vector2(560f, 60f), "Simulated ad network · no real ad", 28f, new Color(120, 120, 130));
        var close = Widget(panel, "Close", CloseCentre, CloseSize, new Color(40, 40, 48));
        // A child of the button's box, so a zero offset centres it and it follows CloseCentre by
        // itself.
        Label(close, "CloseText", Vector2.Zero, CloseSize, "Close  X", 36f, Color.White);
        Close = close.AddComponent<Button>();
        Close.AddListener(onClose);
    }

    public void BuildBanner()
    {
        Banner = Root("TestAdBanner", BannerSortingOrder);
        var strip = Widget(Banner, "Strip", BannerCentre, BannerSize, new Color(250, 250, 250));
        Widget(strip, "Badge", new Vector2(-270f, 0f), new Vector2(70f, 44f), new Color(255, 196, 0));
        Label(strip, "BadgeText", new Vector2(-270f, 0f), new Vector2(64f, 40f), "AD", 26f, Color.Black);
        BannerText = Label(strip, "Text", new Vector2(40f, 0f), new Vector2(520f, 80f), "Test ad · banner", 32f, new Color(30, 30, 40));
    }

    private static GameObject Root(string name, int order)
    {
        var root = new GameObject(name);
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        root.AddComponent<Canvas>().sortingOrder = order;
        // Marking the root is enough to carry the whole tree across scene loads, since the widgets
        // hang below it.
        Component.DontDestroyOnLoad(root);
        return root;
    }

    private static GameObject Widget(GameObject parent, string name, Vector2 at, Vector2 size, Color colour)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        var img = go.AddComponent<Image>();
        // The sprite is plain white so that the colour set next appears unchanged.
        img.sprite = White;
        img.color = colour;
        return go;
    }

    private static Text Label(GameObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color colour)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = colour;
        return t;
    }
}
