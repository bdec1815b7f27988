using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.App;
using Kivora.Game.Content.Art;
using Kivora.Game.Gameplay;
using Kivora.Game.Keys;
using Kivora.Game.Screens;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// Builds the home layer of "MainScene": the character and theme menus, the coin count, the two message boxes,
/// the music and vibration switches and the app-wide buttons. The top bar and the row of switches sit above the
/// run screen's start panel, the two menu buttons just under it: the bird and its column near the bottom left
/// stay in view, and nothing goes under the ad banner (y below <see cref="RunScreenLayout.BannerTop"/>). The two
/// menus open over everything.
/// </summary>
public static class HomeLayerBuilder
{
    public const int SortingOrder = 10;
    private const float TopBarY = 640f;
    private const float SwitchRowY = 515f;
    private const float MenuRowY = -85f;
    private const float AdsRowY = -180f;
    private const float SwitchSize = 100f;

    /// <summary>Characters on the menu: 0, always playable, and the 22 of the unlock list (ids 1 to 22).</summary>
    public const int CharacterCount = MenuScreenAssets.CharacterCount;

    private const float CharCell = 124f;
    private const float CharButton = 116f;
    private const float CharRow = 136f;

    /// <summary>
    /// Builds the home layer into the scene being built. Pass the run screen's coin counter as
    /// <paramref name="coinCounter"/>: theme purchases then update the counter the run adds stars to, so a purchase
    /// is never undone by the next star. Without one the layer shows its own coin count.
    /// </summary>
    public static UIHandlerHome Build(Scene scene, GameObject coinCounter = null)
    {
        var root = UiKit.Canvas("UIHandlerHome", SortingOrder);
        var home = root.AddComponent<UIHandlerHome>();
        var mainAll = UiKit.Group(root, "MainAll", Vector2.Zero, Vector2.Zero).AddComponent<MainAll>();
        int selectedChar = PlayerPrefs.GetInt(ProgressKeys.SelectedChar);

        // The bars leave the screen when a run starts; the menus and the back key stay with the root.
        var controls = UiKit.Group(root, "Controls", Vector2.Zero, new Vector2(720f, 1440f));
        home.startxt = coinCounter ?? BuildCoinCount(controls);
        BuildTopBar(controls, mainAll);
        BuildBottomBar(controls, home, mainAll, selectedChar);
        BuildAdsRow(controls);
        if (!PlayerPrefs.SavesProgress) BuildSaveNotice(controls);
        var menus = UiKit.Canvas("HomeMenus", UiKit.MenuSortingOrder);
        home.charmenu = BuildCharacterMenu(menus, home, selectedChar);
        home.thememenu = BuildThemeMenu(menus, home);

        var back = root.AddComponent<BackButton>();
        back.menus = new[] { home.charmenu, home.thememenu };
        back.backToMenu = mainAll;
        back.runScreen = GameObject.Find("UIHandler")?.GetComponent<UIHandler>();
        root.AddComponent<HomeLayerVisibility>().controls = controls;
        return home;
    }

    private static GameObject BuildCoinCount(GameObject root)
    {
        var box = UiKit.Image(root, "HomeCoins", new Vector2(220f, TopBarY), new Vector2(230f, 84f), MenuScreenAssets.Panel, Color.White, false).GameObject;
        UiKit.Image(box, "Icon", new Vector2(-74f, 0f), new Vector2(64f, 64f), MenuScreenAssets.Coin, Color.White, false);
        UiKit.Label(box, "Count", new Vector2(28f, 0f), new Vector2(150f, 64f),
            PlayerPrefs.GetInt(ProgressKeys.Coin).ToString(CultureInfo.InvariantCulture), 40f, UiKit.Ink);
        return box;
    }

    private static void BuildTopBar(GameObject root, MainAll mainAll)
    {
        UiKit.IconButton(root, "BackToMenu", new Vector2(-290f, TopBarY), 100f, MenuScreenAssets.Icon(UiIcon.Home), MenuScreenAssets.Button(ButtonColor.Blue))
            .Bind(mainAll, nameof(MainAll.BackMM));
    }

    /// <summary>The small notice shown while the store cannot write its file.</summary>
    public const string SaveNoticeName = "SaveNotice";

    // Under the run screen's hold hint, above the bird: in sight on the home screen, gone with the bars in a run.
    /// <summary>
    /// "More games" (the house-ads list, with its Play buttons and the video offer) and "No ads" (the remove-ads
    /// offer), in a row under the menu buttons: above the hint and the room the bird's column climbs into, left of
    /// the house-ad slots at the right edge.
    /// </summary>
    private static void BuildAdsRow(GameObject root)
    {
        AdObjectsBuilder.BuildMoreGamesButton(root, new Vector2(-245f, AdsRowY), new Vector2(210f, 60f), MenuScreenAssets.Button(ButtonColor.Green));
        AdObjectsBuilder.BuildNoAdsButton(root, new Vector2(-40f, AdsRowY), new Vector2(170f, 60f), MenuScreenAssets.Button(ButtonColor.Red));
    }

    private static void BuildSaveNotice(GameObject root)
    {
        // In the strip between the switches and the start panel, where nothing else is.
        var notice = UiKit.Image(root, SaveNoticeName, new Vector2(0f, 440f), new Vector2(440f, 44f), MenuScreenAssets.Panel, UiKit.Dim, false).GameObject;
        UiKit.Label(notice, "Text", Vector2.Zero, new Vector2(420f, 40f), "Progress cannot be saved", 28f, Color.White);
    }

    private static void BuildBottomBar(GameObject root, UIHandlerHome home, MainAll mainAll, int selectedChar)
    {
        var chars = UiKit.Button(root, "Characters", new Vector2(-170f, MenuRowY), new Vector2(320f, 116f), MenuScreenAssets.Button(ButtonColor.Yellow));
        chars.Bind(home, nameof(UIHandlerHome.ShowCharMenu));
        UiKit.Image(chars.GameObject, "Bird", new Vector2(-105f, 4f), new Vector2(84f, 84f), MenuScreenAssets.CharacterPortrait(selectedChar), Color.White, false);
        UiKit.Label(chars.GameObject, "Caption", new Vector2(40f, 3f), new Vector2(200f, 70f), "BIRDS", 40f, Color.White);

        var themes = UiKit.Button(root, "Themes", new Vector2(170f, MenuRowY), new Vector2(320f, 116f), MenuScreenAssets.Button(ButtonColor.Blue));
        themes.Bind(home, nameof(UIHandlerHome.ShowThemeMenu));
        UiKit.Image(themes.GameObject, "Swatch", new Vector2(-105f, 4f), new Vector2(76f, 76f), MenuScreenAssets.ThemeSwatch(PlayerPrefs.GetInt(ProgressKeys.SelectedTheme)), Color.White, false);
        UiKit.Label(themes.GameObject, "Caption", new Vector2(40f, 3f), new Vector2(200f, 70f), "THEMES", 40f, Color.White);

        // The two message boxes are badges on the buttons whose menus they announce; a press reaches the button.
        home.msgbox = Badge(chars.GameObject, "NewCharacterBox", "NEW!", ButtonColor.Red);
        chars.AddListener(() => home.msgbox.SetActive(false));
        home.thememsgbox = Badge(themes.GameObject, "ThemeOfferBox", "BUY!", ButtonColor.Green);

        // One row under the top bar.
        float[] x = { -240f, -120f, 0f, 120f, 240f };
        var music = UiKit.IconButton(root, "Music", new Vector2(x[0], SwitchRowY), SwitchSize, MenuScreenAssets.Icon(UiIcon.Music), MenuScreenAssets.Button(ButtonColor.Green));
        music.Bind(home, nameof(UIHandlerHome.SetMusic));
        home.musicoff = OffIndicator(music.GameObject, UiIcon.MusicOff);
        var vibrate = UiKit.IconButton(root, "Vibrate", new Vector2(x[1], SwitchRowY), SwitchSize, MenuScreenAssets.Icon(UiIcon.Vibrate), MenuScreenAssets.Button(ButtonColor.Green));
        vibrate.Bind(home, nameof(UIHandlerHome.SetVibrate));
        home.vibrateoff = OffIndicator(vibrate.GameObject, UiIcon.VibrateOff);

        UiKit.IconButton(root, "Rate", new Vector2(x[2], SwitchRowY), SwitchSize, MenuScreenAssets.Icon(UiIcon.Star), MenuScreenAssets.Button(ButtonColor.Yellow))
            .Bind(mainAll, nameof(MainAll.Rating));
        UiKit.IconButton(root, "Social", new Vector2(x[3], SwitchRowY), SwitchSize, MenuScreenAssets.Icon(UiIcon.Share), MenuScreenAssets.Button(ButtonColor.Blue))
            .Bind(mainAll, nameof(MainAll.GoToFacebook));
        UiKit.IconButton(root, "Privacy", new Vector2(x[4], SwitchRowY), SwitchSize, MenuScreenAssets.Icon(UiIcon.Lock), MenuScreenAssets.Button(ButtonColor.Grey))
            .Bind(mainAll, nameof(MainAll.ViewPolicy));
    }

    private static GameObject Badge(GameObject button, string name, string text, ButtonColor color)
    {
        var badge = UiKit.Image(button, name, new Vector2(118f, 48f), new Vector2(110f, 52f), MenuScreenAssets.Button(color), Color.White, false).GameObject;
        UiKit.Label(badge, "Text", new Vector2(0f, 2f), new Vector2(100f, 44f), text, 30f, Color.White);
        return badge;
    }

    /// <summary>The switch's off face over its on face; the button under it still takes the press.</summary>
    private static GameObject OffIndicator(GameObject button, UiIcon icon)
    {
        var off = UiKit.Image(button, "Off", Vector2.Zero, new Vector2(SwitchSize, SwitchSize), MenuScreenAssets.Button(ButtonColor.Red), Color.White, false).GameObject;
        UiKit.Image(off, "Icon", Vector2.Zero, new Vector2(SwitchSize * 0.7f, SwitchSize * 0.7f), MenuScreenAssets.Icon(icon), Color.White, false);
        off.SetActive(false);
        return off;
    }

    /// <summary>A menu: a dim layer and a card whose header ribbon holds the title and the close button.</summary>
    private static GameObject MenuCard(GameObject root, string name, string title, Sprite cardSprite, float height, out GameObject card, out Button close)
    {
        var menu = UiKit.Group(root, name, Vector2.Zero, new Vector2(720f, 1440f));
        UiKit.DimLayer(menu);
        card = UiKit.Image(menu, "Card", new Vector2(0f, 20f), new Vector2(680f, height), cardSprite, Color.White).GameObject;
        // The ribbon's middle is 42 of the card sprite's pixels from its top.
        float ribbonY = height / 2f - 42f * height / cardSprite.Rect.Height;
        UiKit.Label(card, "Title", new Vector2(0f, ribbonY), new Vector2(400f, 80f), title, 56f, Color.White);
        close = UiKit.IconButton(card, "Close", new Vector2(262f, ribbonY), 96f, MenuScreenAssets.Icon(UiIcon.Close), MenuScreenAssets.Button(ButtonColor.Red));
        menu.SetActive(false);
        return menu;
    }

    private static GameObject BuildCharacterMenu(GameObject root, UIHandlerHome home, int selectedChar)
    {
        var menu = MenuCard(root, "CharMenu", "BIRDS", MenuScreenAssets.TallPopup, 1040f, out var card, out var close);
        close.Bind(home, nameof(UIHandlerHome.HideCharMenu));
        var grid = UiKit.Group(card, "Grid", new Vector2(0f, -50f), new Vector2(5 * CharCell, 5 * CharRow));

        // Character 0 is always playable and not on the unlock list; ids 1 to 22 follow its entries in order.
        int unlockable = CharacterCount - 1;
        var buttons = new GameObject[unlockable];
        var locked = new Sprite[unlockable];
        var unlocked = new Sprite[unlockable];
        for (int id = 0; id < CharacterCount; id++)
        {
            int col = id % 5, row = id / 5;
            var pos = new Vector2((col - 2) * CharCell, (2 - row) * CharRow);
            var button = UiKit.Button(grid, "Char" + id, pos, new Vector2(CharButton, CharButton), MenuScreenAssets.CharacterPortrait(id));
            button.Bind(home, nameof(UIHandlerHome.SelectCharacter), id);
            UiKit.Image(button.GameObject, "Egg", new Vector2(40f, -40f), new Vector2(36f, 48f), MenuScreenAssets.Egg(id), Color.White, false);
            if (id == selectedChar)
                UiKit.Image(button.GameObject, "Selected", new Vector2(-42f, 42f), new Vector2(44f, 44f), MenuScreenAssets.Icon(UiIcon.Check), Color.White, false);
            if (id == 0) continue;
            buttons[id - 1] = button.GameObject;
            locked[id - 1] = MenuScreenAssets.CharacterLocked(id);
            unlocked[id - 1] = MenuScreenAssets.CharacterPortrait(id);
        }
        home.charbtn = buttons;
        home.charlockimg = locked;
        home.charunlockimg = unlocked;
        UiKit.Label(card, "Hint", new Vector2(0f, -415f), new Vector2(600f, 50f), "Tap a bird to play with it", 32f, UiKit.Ink);
        return menu;
    }

    private static GameObject BuildThemeMenu(GameObject root, UIHandlerHome home)
    {
        var menu = MenuCard(root, "ThemeMenu", "THEMES", MenuScreenAssets.Popup, 850f, out var card, out var close);
        close.Bind(home, nameof(UIHandlerHome.HideThemeMenu));
        var buttons = new GameObject[MenuScreenAssets.ThemeCount];
        for (int t = 0; t < buttons.Length; t++)
        {
            int col = t % 3, row = t / 3;
            var pos = new Vector2((col - 1) * 210f, 150f - row * 270f);
            var button = UiKit.Button(card, "Theme" + t, pos, new Vector2(180f, 180f), MenuScreenAssets.ThemeSwatch(t));
            button.Bind(home, nameof(UIHandlerHome.SelectTheme), t);
            // Child 0: the lock overlay; child 1: the selected mark.
            // The swatch itself, darkened, so the overlay keeps its rounded corners.
            var lockOverlay = UiKit.Image(button.GameObject, "Lock", Vector2.Zero, new Vector2(180f, 180f), MenuScreenAssets.ThemeSwatch(t), new Color(20, 12, 36, 170), false).GameObject;
            UiKit.Image(lockOverlay, "Padlock", new Vector2(0f, 22f), new Vector2(80f, 80f), MenuScreenAssets.Icon(UiIcon.Lock), Color.White, false);
            UiKit.Label(lockOverlay, "Price", new Vector2(0f, -50f), new Vector2(160f, 44f), "500", 34f, Color.White);
            UiKit.Image(button.GameObject, "Selected", new Vector2(62f, 62f), new Vector2(60f, 60f), MenuScreenAssets.Icon(UiIcon.Check), Color.White, false);
            UiKit.Label(button.GameObject, "Name", new Vector2(0f, -116f), new Vector2(200f, 44f), MenuScreenAssets.ThemeName(t).ToUpperInvariant(), 30f, UiKit.Ink);
            buttons[t] = button.GameObject;
        }
        home.themeBtn = buttons;
        UiKit.Image(card, "Coin", new Vector2(-150f, -335f), new Vector2(56f, 56f), MenuScreenAssets.Coin, Color.White, false);
        UiKit.Label(card, "Price", new Vector2(30f, -335f), new Vector2(320f, 50f), "500 coins each", 34f, UiKit.Ink);
        return menu;
    }
}
