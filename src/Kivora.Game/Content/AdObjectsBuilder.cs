using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Ads;
using Kivora.Game.App;
using Kivora.Game.Content.Art;
using Kivora.Game.Promo;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// Builds the scene objects of the ad services: the process-wide ones made in the splash scene (scheduler, adapter,
/// house-ads manager with its slots and list, full-screen house ad, remove-ads offer), native ad panels and the
/// buttons that open the ad panels from other scenes. Canvas units: 720 × 1440, origin at the centre, y up.
/// </summary>
public static class AdObjectsBuilder
{
    // Over the home and run screens (0, 10), under the splash's popups and the services canvas (100) whose tip
    // toast must stay readable over the house ad and the offer.
    public const int HouseAdsSortingOrder = 30;
    public const int HouseInterstitialSortingOrder = 80;
    public const int RemoveAdsOfferSortingOrder = 90;
    public const int ListEntries = 6;

    /// <summary>
    /// Where each slot sits, by slot index: top right, middle right, middle main, banner. No slot lies on a button of
    /// any screen: the two small ones at the right between the home screen's menu buttons and the loading screen's
    /// bar (the middle-right one waits there on the loading screen), the big one low on the home screen's right,
    /// clear of the bird at the left and above the loading screen's buttons, where it shows on the way back from the
    /// loading screen. The banner slot takes
    /// the network banner's place, the bottom 100 units of the picture.
    /// </summary>
    public static readonly Vector2[] SlotCentres = { new(285f, -220f), new(285f, -220f), new(170f, -400f), new(0f, -670f) };
    public static readonly Vector2[] SlotSizes = { new(140f, 150f), new(140f, 150f), new(240f, 210f), new(640f, 100f) };

    private static readonly Color Ink = new(34, 36, 48);
    private static readonly Color Card = new(255, 255, 255, 235);
    private static readonly Color Dim = new(10, 12, 20, 200);
    private static readonly Color Accent = new(255, 170, 0);
    private static Sprite _white;

    // Parallel test contexts may ask at once: one sprite is published.
    private static Sprite White => LazyInitializer.EnsureInitialized(ref _white, () =>
    {
        var t = new Texture(4, 4, "ui-white");
        Array.Fill(t.Pixels, Color.White);
        return Sprite.Create(t, 100f, "ui-white");
    });

    /// <summary>
    /// The splash scene's ad services, once per process (a second call finds them and does nothing). Each root
    /// object survives scene loads.
    /// </summary>
    public static void BuildServices(Scene scene)
    {
        if (GameEngine.Current?.Queries.FindObjectOfType<AdsAll>() != null) return;

        var scheduler = new GameObject("AdsAll");
        scheduler.AddComponent<AdsAll>();
        Persist(scheduler);

        var adapter = new GameObject("AdsAdmob");
        adapter.AddComponent<AdsAdmob>();
        Persist(adapter);

        BuildHouseAds();
        var offer = BuildRemoveAdsOffer();
        BuildHouseInterstitial(offer);
    }

    private static void Persist(GameObject root) => root.AddComponent<DontDestroyOnload>();

    private static MyAds BuildHouseAds()
    {
        var canvas = CanvasRoot("MyAds", HouseAdsSortingOrder);
        var manager = canvas.AddComponent<MyAds>();
        Persist(canvas);

        var slots = new GameObject[SlotCentres.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            bool banner = i == MyAds._SHOW_Banner;
            var slot = Panel(canvas, banner ? "HouseBanner" : "HouseAdSlot" + i, SlotCentres[i], SlotSizes[i], Card);
            var size = SlotSizes[i];
            // Child 0 the icon, child 1 the title: the manager finds them by index.
            if (banner)
            {
                Picture(slot, "Icon", new Vector2(-size.X / 2f + 55f, 0f), new Vector2(80f, 80f));
                Label(slot, "Title", new Vector2(30f, 0f), new Vector2(440f, 60f), "More games", 34f, Ink);
                Badge(slot, new Vector2(size.X / 2f - 45f, 0f));
            }
            else
            {
                // The square icon over a line for the title.
                float icon = Math.Min(size.X - 40f, size.Y - 70f);
                Picture(slot, "Icon", new Vector2(0f, 20f), new Vector2(icon, icon));
                Label(slot, "Title", new Vector2(0f, -size.Y / 2f + 26f), new Vector2(size.X - 10f, 40f), "", i == MyAds._SHOW_MIDLE_MAIN ? 32f : 22f, Ink);
                Badge(slot, new Vector2(-size.X / 2f + 24f, size.Y / 2f - 18f));
            }
            slot.AddComponent<Button>().Bind(manager, banner ? "ClickMyadsBanner" : "ClickMyads");
            slot.AddComponent<HouseAdSlotFace>();
            slot.SetActive(false);
            slots[i] = slot;
        }
        manager._WERE_APP_APPEAR = slots;

        var list = Panel(canvas, "HouseAdsListPanel", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Dim);
        Panel(list, "Frame", Vector2.Zero, new Vector2(640f, 1160f), Card);
        Label(list, "Heading", new Vector2(0f, 500f), new Vector2(400f, 80f), "More games", 56f, Ink);
        var close = Panel(list, "CloseList", new Vector2(260f, 500f), new Vector2(90f, 90f), Ink);
        Label(close, "X", Vector2.Zero, new Vector2(90f, 90f), "X", 44f, Color.White);
        close.AddComponent<Button>().Bind(manager, "HideList");
        manager._warning = Label(list, "Warning", new Vector2(0f, 430f), new Vector2(560f, 50f), "Connect to the network to see more games", 26f, new Color(200, 60, 60));
        manager._warning.GameObject.SetActive(false);

        var entries = new GameObject("ListGame");
        entries.Transform.SetParent(list.Transform, false);
        entries.AddComponent<RectTransform>().sizeDelta = new Vector2(600f, 800f);
        for (int i = 0; i < ListEntries; i++)
        {
            var entry = Panel(entries, "Entry" + i, new Vector2(0f, 340f - i * 130f), new Vector2(580f, 116f), new Color(240, 242, 248));
            var launch = Panel(entry, "Launch", new Vector2(215f, 0f), new Vector2(130f, 72f), new Color(46, 160, 90));
            Label(launch, "Caption", Vector2.Zero, new Vector2(130f, 72f), "Play", 32f, Color.White);
            Picture(entry, "Icon", new Vector2(-235f, 0f), new Vector2(96f, 96f));
            Label(entry, "Title", new Vector2(-20f, 0f), new Vector2(300f, 60f), "", 32f, Ink);
            // Child 3: the same "Play" drawn on the entry itself, for a game not installed: the press opens its link.
            var get = Panel(entry, "Get", new Vector2(215f, 0f), new Vector2(130f, 72f), new Color(46, 160, 90));
            get.GetComponent<Image>().raycastTarget = false;
            Label(get, "Caption", Vector2.Zero, new Vector2(130f, 72f), "Play", 32f, Color.White);
            var e = entry;
            entry.AddComponent<Button>().AddListener(() => MyAds.GetInstance()?.checkGameObject(e));
            launch.AddComponent<Button>().AddListener(() => MyAds.GetInstance()?.checkGameObject(launch));
            entry.SetActive(false);
        }
        manager._ListGame = entries;

        var video = Panel(list, "AdsVideo", new Vector2(0f, -470f), new Vector2(420f, 90f), Accent);
        Label(video, "Caption", Vector2.Zero, new Vector2(420f, 90f), "Watch a video", 38f, Ink);
        video.AddComponent<Button>().AddListener(() => MyAds.GetInstance()?.checkGameObject(video));
        manager.GameObjectVideoAds = video;
        manager.listPanel = list;
        list.SetActive(false);
        return manager;
    }

    private static RemoveAdsByInstallGame BuildRemoveAdsOffer()
    {
        var canvas = CanvasRoot("RemoveAdsCanvas", RemoveAdsOfferSortingOrder);
        Persist(canvas);
        var root = Panel(canvas, "RemoveAdsByInstallGame", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), Dim);
        var offer = root.AddComponent<RemoveAdsByInstallGame>();
        Panel(root, "Frame", Vector2.Zero, new Vector2(600f, 860f), Card);
        // The close X sits in the frame's corner above the heading, so the heading runs whole under nothing.
        Label(root, "Heading", new Vector2(0f, 295f), new Vector2(540f, 70f), "No more full-screen ads", 44f, Ink);
        Label(root, "Line1", new Vector2(0f, 240f), new Vector2(540f, 44f), "Install this game, then tap Claim.", 28f, Ink);
        Label(root, "Line2", new Vector2(0f, 198f), new Vector2(540f, 44f), "Ads stay off until Kivora next starts.", 26f, new Color(90, 92, 104));
        offer._IconGame = Picture(root, "IconGame", new Vector2(0f, 30f), new Vector2(240f, 240f));
        ButtonWithCaption(root, "GetGame", new Vector2(0f, -170f), new Vector2(420f, 90f), "Get the game", Accent, Ink).Bind(offer, "EnterLink");
        ButtonWithCaption(root, "Claim", new Vector2(0f, -280f), new Vector2(420f, 90f), "Claim", new Color(46, 160, 90), Color.White).Bind(offer, "CheckAppInstall");
        ButtonWithCaption(root, "CloseOffer", new Vector2(250f, 380f), new Vector2(80f, 80f), "X", Ink, Color.White).Bind(offer, "Close");
        return offer;
    }

    private static InterMyAds BuildHouseInterstitial(RemoveAdsByInstallGame offer)
    {
        var canvas = CanvasRoot("InterMyAdsCanvas", HouseInterstitialSortingOrder);
        Persist(canvas);
        var root = Panel(canvas, "InterMyAds", Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), new Color(10, 12, 20, 230));
        var ad = root.AddComponent<InterMyAds>();
        // A touch outside the ad continues once the lock is over.
        root.AddComponent<Button>().Bind(ad, "CloseAds");

        var popup = Panel(root, "PopUpAds", Vector2.Zero, new Vector2(560f, 820f), Card);
        ad._popUpAds = popup;
        Badge(popup, new Vector2(-225f, 370f));
        var icon = Picture(popup, "IconGame", new Vector2(0f, 130f), new Vector2(320f, 320f));
        icon.GameObject.AddComponent<Button>().Bind(ad, "ClickAds");
        ad._iConGame = icon;
        ad._name = Label(popup, "Name", new Vector2(0f, -80f), new Vector2(520f, 70f), "", 46f, Ink);
        ad._des = Label(popup, "Description", new Vector2(0f, -140f), new Vector2(520f, 50f), "", 28f, new Color(90, 92, 104));
        var play = ButtonWithCaption(popup, "PlayNow", new Vector2(0f, -230f), new Vector2(380f, 84f), "Play now", new Color(46, 160, 90), Color.White);
        play.Bind(ad, "ClickAds");
        var close = ButtonWithCaption(popup, "Continue", new Vector2(0f, -335f), new Vector2(420f, 80f), "Loading...", Ink, Color.White);
        close.Bind(ad, "CloseAds");
        ad._BtClose = close.GameObject.GetComponentInChildren<Text>();

        var removeAds = ButtonWithCaption(root, "RemoveAds", new Vector2(0f, -530f), new Vector2(520f, 90f), "No ads? Install a game", Accent, Ink);
        removeAds.Bind(offer, "Show");
        ad._removeAds = removeAds.GameObject;
        return ad;
    }

    /// <summary>The size of a native-ad panel: it fits under a result menu, above the banner.</summary>
    public static readonly Vector2 NativeAdPanelSize = new(600f, 290f);

    /// <summary>The main image's slot, at the 1.91 : 1 of a native ad's main picture (a picture of another shape fits inside).</summary>
    public static readonly Vector2 NativeAdImageSize = new(287f, 150f);

    // Opaque: the level behind must not show through an ad's texts.
    private static readonly Color NativeAdCardColour = new(250, 250, 250);
    private static readonly Color NativeAdGrey = new(90, 92, 104);
    private static readonly Color UnlitStar = new(255, 255, 255, 60);

    /// <summary>
    /// A native-ad panel under <paramref name="parent"/>; <paramref name="moving"/> picks the panel that waits
    /// off-screen. Its card (child 0) holds the views and is drawn once an ad fills them: the icon with the ad badge
    /// and headline beside it, stars with the store or the body under the headline, then the main image and the call
    /// to action.
    /// </summary>
    public static NativeAdPanel BuildNativeAdPanel(GameObject parent, Vector2 at, bool moving)
    {
        var panel = Node(parent, moving ? "NativeAdPanel" : "NativeAdPanelFixed", at, NativeAdPanelSize);
        panel.SetActive(false);
        NativeAdPanel c = moving ? panel.AddComponent<NativeAdsMethod>() : panel.AddComponent<NativeAdsMethodNotMove>();
        var card = Panel(panel, "Card", Vector2.Zero, NativeAdPanelSize, NativeAdCardColour);
        card.SetActive(false);
        panel.AddComponent<NativeAdCard>();

        c.appIcon = RawPicture(card, "AppIcon", new Vector2(-236f, 82f), new Vector2(104f, 104f));
        var badge = Panel(card, "AdBadge", new Vector2(-140f, 112f), new Vector2(56f, 34f), Accent);
        Label(badge, "AD", Vector2.Zero, new Vector2(56f, 34f), "AD", 28f, Ink).outline = false;
        c.adChoiceTexture = RawPicture(card, "AdChoices", new Vector2(282f, 129f), new Vector2(28f, 28f));
        c.headlines = LeftLabel(card, "Headline", new Vector2(79f, 112f), new Vector2(366f, 44f), 32f, Ink);
        c.store = LeftLabel(card, "Store", new Vector2(125f, 62f), new Vector2(274f, 36f), 28f, NativeAdGrey);
        var stars = Node(card, "StarRating", new Vector2(-95f, 62f), new Vector2(146f, 30f));
        var star = MenuScreenAssets.Icon(UiIcon.Star);
        for (int k = 0; k < 5; k++)
        {
            // Child k shows k + 1 stars lit out of five.
            var row = Node(stars, "Stars" + (k + 1), Vector2.Zero, new Vector2(146f, 30f));
            for (int s = 0; s < 5; s++)
            {
                var img = Picture(row, "Star", new Vector2(-58f + s * 29f, 0f), new Vector2(26f, 26f));
                img.sprite = star;
                img.color = s <= k ? Color.White : UnlitStar;
            }
            row.SetActive(false);
        }
        c.starRating = stars;
        c.bodyText = LeftLabel(card, "Body", new Vector2(47f, 62f), new Vector2(430f, 36f), 28f, Ink);
        // The fixed panel shows the body where the moving one shows stars and store: the two share one line.
        if (!moving) c.store.SetActive(false);
        c.bigImage = RawPicture(card, "BigImage", new Vector2(-144f, -60f), NativeAdImageSize);
        var button = Node(card, "CallToActionButton", new Vector2(148f, -60f), new Vector2(250f, 84f));
        var face = button.AddComponent<Image>();
        face.sprite = MenuScreenAssets.Button(ButtonColor.Green);
        face.raycastTarget = false;
        // Shown only by an ad that has no call to action of its own.
        c.buttonText = Label(button, "CallToAction", Vector2.Zero, new Vector2(230f, 70f), "Open", 34f, Color.White).GameObject;
        panel.SetActive(true);
        return c;
    }

    /// <summary>A button that opens the house-ads list.</summary>
    public static Button BuildMoreGamesButton(GameObject parent, Vector2 at, Vector2 size, Sprite face) =>
        AdsButton(parent, "MoreGames", "More games", at, size, face, nameof(AdsButtons.OpenMoreGames));

    /// <summary>A button that opens the remove-ads offer.</summary>
    public static Button BuildNoAdsButton(GameObject parent, Vector2 at, Vector2 size, Sprite face) =>
        AdsButton(parent, "NoAds", "No ads", at, size, face, nameof(AdsButtons.OpenRemoveAdsOffer));

    private static Button AdsButton(GameObject parent, string name, string caption, Vector2 at, Vector2 size, Sprite face, string method)
    {
        var b = UiKit.Button(parent, name, at, size, face, caption, 30f);
        var actions = b.GameObject.AddComponent<AdsButtons>();
        b.Bind(actions, method);
        return b;
    }

    // ----- widgets -----

    private static GameObject CanvasRoot(string name, int order)
    {
        var root = new GameObject(name);
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        root.AddComponent<Canvas>().sortingOrder = order;
        return root;
    }

    private static GameObject Node(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return go;
    }

    private static GameObject Panel(GameObject parent, string name, Vector2 at, Vector2 size, Color colour)
    {
        var go = Node(parent, name, at, size);
        var img = go.AddComponent<Image>();
        img.sprite = White;
        img.color = colour;
        return go;
    }

    private static Image Picture(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var img = Node(parent, name, at, size).AddComponent<Image>();
        img.preserveAspect = true;
        // A picture on a slot, an entry or a card: a press on it belongs to the button it is drawn on.
        img.raycastTarget = false;
        return img;
    }

    private static GameObject RawPicture(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var go = Node(parent, name, at, size);
        go.AddComponent<RawImage>().preserveAspect = true;
        return go;
    }

    /// <summary>A line of dark text on a card, from the left of its rectangle, empty until filled.</summary>
    private static GameObject LeftLabel(GameObject parent, string name, Vector2 at, Vector2 size, float fontSize, Color colour)
    {
        var t = Label(parent, name, at, size, "", fontSize, colour);
        t.alignment = TextAnchor.MiddleLeft;
        t.outline = false;
        return t.GameObject;
    }

    private static Text Label(GameObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color colour)
    {
        var t = Node(parent, name, at, size).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = colour;
        return t;
    }

    private static void Badge(GameObject parent, Vector2 at)
    {
        var badge = Panel(parent, "AdBadge", at, new Vector2(48f, 30f), Accent);
        badge.GetComponent<Image>().raycastTarget = false;
        Label(badge, "AD", Vector2.Zero, new Vector2(48f, 30f), "AD", 20f, Ink);
    }

    private static Button ButtonWithCaption(GameObject parent, string name, Vector2 at, Vector2 size, string caption, Color fill, Color ink)
    {
        var go = Panel(parent, name, at, size, fill);
        Label(go, "Caption", Vector2.Zero, size, caption, Math.Min(40f, size.Y * 0.45f), ink);
        return go.AddComponent<Button>();
    }
}
