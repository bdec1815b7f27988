/*
 * Checks where house ads appear in the game and what pressing them does: slot visibility,
 * rotation, skipping installed games, the game list, and the saved state of a record. Loaded
 * starts the real services and fills them with a generated catalogue, sprites and an installed
 * list; tests that need an unusual link or key read their own text instead. Slots 0 to 2 are the
 * ordinary placements and slot 3 is the banner, which follows rules of its own. Results are read
 * from the slots, the preferences, and the links, tips and launches recorded.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Game.Keys;
using Kivora.Game.Promo;
using Kivora.Tests.Ads;
using Xunit;

namespace Kivora.Tests.Promo;

public class PlacementTests : IDisposable
{
    private readonly AdsTestKit _kit = new();
    /// <summary>
    /// Null until a test calls Loaded or starts the services itself.
    /// </summary>
    private MyAds _ads;

    public void Dispose() => _kit.Dispose();

    private static string Catalogue(int records, string link = null)
    {
        var text = "h";
        for (int i = 0; i < records; i++)
            text += "*\n,Key" + i + ",Game " + i + "," + (link ?? "https://example.com/g" + i) + ",com.example.g" + i + ",30,no-icon,d\n";
        return text;
    }

    /// <summary>The real ad services with a catalogue read in, icons drawn locally and some games installed.</summary>
    private MyAds Loaded(int records, params int[] installed)
    {
        _ads = _kit.StartServices();
        _kit.Frames(2);
        if (records > 0)
        {
            var packages = installed.Select(i => "com.example.g" + i).ToArray();
            // The list goes in before the catalogue so that it is already there when the records
            // are read.
            InstalledApps.UseList(packages);
            _ads.ReadCatalogue(Catalogue(records));
            // Sprites are put in only now because reading a catalogue sizes this array to the
            // number of records.
            for (int i = 0; i < records; i++) _ads._SpriteAdsGame[i] = Sprite.Create(new Texture(4, 4, "g" + i), 100f);
        }
        _kit.Frames(1);
        return _ads;
    }

    /// <summary>
    /// Starting with everything visible lets a test see exactly what an operation hides.
    /// </summary>
    private void AllSlotsVisible()
    {
        foreach (var s in _ads._WERE_APP_APPEAR) s.SetActive(true);
    }

    /// <summary>
    /// Show(n) leaves only slot n among the first three. Show(3) therefore hides those three, and
    /// the banner is visible only because it already was. Only Hide(3) and HideBanner take the
    /// banner away, and an index outside the slots changes nothing.
    /// </summary>
    [Theory]
    [InlineData("Show(2)", new[] { false, false, true, true })]
    [InlineData("Show(3)", new[] { false, false, false, true })]
    [InlineData("HideAll", new[] { false, false, false, true })]
    [InlineData("Hide(3)", new[] { true, true, true, false })]
    [InlineData("HideBanner", new[] { true, true, true, false })]
    [InlineData("Hide(7)", new[] { true, true, true, true })]
    [InlineData("Hide(-1)", new[] { true, true, true, true })]
    public void ShowAndHideLeaveTheBannerSlotToItsOwnOperations(string op, bool[] visible)
    {
        Loaded(0);
        AllSlotsVisible();
        switch (op)
        {
            case "Show(2)": _ads.Show(2); break;
            case "Show(3)": _ads.Show(3); break;
            case "HideAll": _ads.HideAll(); break;
            case "Hide(3)": _ads.Hide(3); break;
            case "HideBanner": _ads.HideBanner(); break;
            case "Hide(7)": _ads.Hide(7); break;
            default: _ads.Hide(-1); break;
        }
        Assert.Equal(visible, AdsTestKit.Visible(_ads));
    }

    [Fact]
    public void ShowDelayMakesTheSlotVisibleOneFrameLater()
    {
        Loaded(0);
        AllSlotsVisible();
        // Slot 1 is hidden first, so its later appearance can come only from the delayed show.
        _ads.Hide(1);
        _ads.ShowDelay(1);
        // Nothing has changed yet: slot 2 is still visible and will be hidden only when the
        // delayed show takes place.
        Assert.Equal(new[] { false, false, true, true }, AdsTestKit.Visible(_ads));
        // A one-frame wait begun between frames ends in the coming frame.
        _kit.Host.Step();
        Assert.Equal(new[] { false, true, false, true }, AdsTestKit.Visible(_ads));
    }

    [Fact]
    public void A_slot_with_no_game_in_it_is_neither_drawn_nor_pressed_until_one_arrives()
    {
        Loaded(0);
        _ads.Show(MyAds._SHOW_MIDLE_MAIN);
        _ads.ShowBanner();
        _kit.Frames(1);
        var slot = _ads._WERE_APP_APPEAR[MyAds._SHOW_MIDLE_MAIN];
        var events = Kivora.Engine.UI.EventSystem.Current;
        var centre = slot.Transform.Position;
        // The slots are switched on but hold no game. The object stays active while its image is
        // disabled, so a slot can wait without drawing an empty frame.
        foreach (int i in new[] { MyAds._SHOW_MIDLE_MAIN, MyAds._SHOW_Banner })
        {
            Assert.True(_ads._WERE_APP_APPEAR[i].ActiveSelf);
            Assert.False(_ads._WERE_APP_APPEAR[i].GetComponent<HouseAdSlotFace>().IsDrawn);
            Assert.False(_ads._WERE_APP_APPEAR[i].GetComponent<Kivora.Engine.UI.Image>().isActiveAndEnabled);
        }
        // With no button hit and "over" false, the press is free to reach whatever lies behind the
        // empty slot.
        Assert.Null(events.HitButton(new Microsoft.Xna.Framework.Vector2(centre.X, centre.Y), out bool over));
        Assert.False(over);

        _ads.ReadCatalogue(Catalogue(2));
        for (int i = 0; i < 2; i++) _ads._SpriteAdsGame[i] = Sprite.Create(new Texture(4, 4, "g" + i), 100f);
        // Rotate puts a record into the slots, and the frame after it lets the slot face notice
        // the sprite and start drawing.
        _ads.Rotate();
        _kit.Frames(1);
        Assert.True(slot.GetComponent<HouseAdSlotFace>().IsDrawn);
        Assert.Same(slot.GetComponent<Kivora.Engine.UI.Button>(), events.HitButton(new Microsoft.Xna.Framework.Vector2(centre.X, centre.Y), out _));
    }

    /// <summary>
    /// The search runs upward from the wanted index and falls back to 0. With 1 and 3 installed,
    /// wanting 1 gives 2, while wanting 3 finds nothing further and gives 0. With 0, 2 and 3
    /// installed, wanting 2 gives 0 even though 0 is installed and 1 is free, because it does not
    /// wrap. Indices below or past the range also give 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3 }, 1, 2)]
    [InlineData(new[] { 1, 3 }, 2, 2)]
    [InlineData(new[] { 1, 3 }, 3, 0)]
    [InlineData(new[] { 1, 3 }, 4, 0)]
    [InlineData(new[] { 0, 2, 3 }, 2, 0)]
    [InlineData(new[] { 0, 2, 3 }, 1, 1)]
    [InlineData(new[] { 0, 1, 2, 3 }, 0, 0)]
    [InlineData(new int[0], -5, 0)]
    public void NextRecordSkipsInstalledGamesWithoutWrapping(int[] installed, int wanted, int expected)
    {
        Loaded(4);
        // The flags are set directly, so the result depends on the search alone and not on how
        // installed games are detected.
        for (int i = 0; i < 4; i++) _ads.isAppInstall[i] = installed.Contains(i);
        Assert.Equal(expected, _ads.IndexShowAdsAfterCheckInstall(wanted));
    }

    /// <summary>
    /// With two free games the slots move on to record 1 while the banner shows record 0, so the
    /// two differ. With one game, or with all of them installed, both stay at record 0.
    /// </summary>
    [Theory]
    [InlineData(1, new int[0], 0, 0)]
    [InlineData(3, new[] { 0, 1, 2 }, 0, 0)]
    [InlineData(2, new int[0], 1, 0)]
    public void RotationStep(int records, int[] installed, int slotsRecord, int bannerRecord)
    {
        Loaded(records, installed);
        _kit.Frames(1);
        _ads.Rotate();
        Assert.Equal(slotsRecord, _ads._indexAds);
        Assert.Equal(bannerRecord, _ads.BannerRecord);
        // The three ordinary slots share one record; the banner is checked separately because it
        // keeps its own.
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(_ads._SpriteAdsGame[slotsRecord], _ads._APP_APPEAR_Image[i].sprite);
            Assert.Equal("Game " + slotsRecord, _ads._APP_APPEAR_Text[i].text);
        }
        Assert.Equal("Game " + bannerRecord, _ads._APP_APPEAR_Text[MyAds._SHOW_Banner].text);
    }

    [Theory]
    [InlineData("catalogue loading", true, false)]
    [InlineData("offline", false, false)]
    [InlineData("online with catalogue", true, true)]
    public void SlotClickOpensTheLinkOnlyOnlineWithACatalogue(string why, bool online, bool opens)
    {
        bool catalogue = why != "catalogue loading";
        Loaded(catalogue ? 3 : 0);
        // Set after loading, so the offline case has a full catalogue and fails on the connection
        // alone.
        _kit.Online = online;
        _ads._WERE_APP_APPEAR[0].SetActive(true);
        // With the catalogue, the first game is in the slot and its button takes the click; an empty slot is not
        // drawn and takes none, so the operation is called as its button would.
        if (catalogue) _ads._APP_APPEAR_Image[0].sprite = _ads._SpriteAdsGame[0];
        // An empty slot's image is disabled, so a frame has to pass with the sprite in place
        // before the button is pressed.
        _kit.Frames(1);
        if (catalogue) _ads._WERE_APP_APPEAR[0].GetComponent<Kivora.Engine.UI.Button>().Click();
        else _ads.ClickMyads();
        _ads.ClickMyadsBanner();
        // Two entries, one for the slot and one for the banner: both must follow the same rule.
        Assert.Equal(opens ? new[] { "https://example.com/g0", "https://example.com/g0" } : Array.Empty<string>(), _kit.Opened);
        Assert.Equal(opens ? Array.Empty<string>() : new[] { "Please connect network!", "Please connect network!" }, _kit.Tips);
    }

    /// <summary>
    /// A link is catalogue text and may hold any scheme or none, so the check has to stand between
    /// a click and the opener.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("market://details?id=x")]
    [InlineData("/relative")]
    public void LinksThatAreNotWebAddressesAreNeverOpened(string link)
    {
        _ads = _kit.StartServices();
        _kit.Frames(2);
        _ads.ReadCatalogue(Catalogue(1, link));
        _ads.ClickMyads();
        Assert.Empty(_kit.Opened);
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    [Fact]
    public void ListLaunchOpensAnInstalledGameAndSavesItsStateOnce()
    {
        Loaded(3, 1);
        _ads.ShowList();
        // Child i of the list is the entry for record i, and that entry's first child is its
        // launch button. Three records leave the fourth entry hidden, and only game 1, which is
        // installed, shows a launch button.
        var entries = _ads._ListGame.Transform;
        Assert.True(entries.GetChild(2).GameObject.ActiveSelf);
        Assert.False(entries.GetChild(3).GameObject.ActiveSelf);
        var launch1 = entries.GetChild(1).GetChild(0).GameObject;
        Assert.True(launch1.ActiveSelf);
        Assert.False(entries.GetChild(0).GetChild(0).GameObject.ActiveSelf);

        _ads.checkGameObject(launch1);
        Assert.Equal(new[] { "com.example.g1" }, InstalledApps.Current.Launches);
        Assert.Equal(1, PlayerPrefs.GetInt("Key1", 0));
        // The 7 is a marker: if the second launch wrote the state again, it would go back to 1.
        PlayerPrefs.SetInt("Key1", 7);
        _ads.checkGameObject(launch1);
        Assert.Equal(7, PlayerPrefs.GetInt("Key1", 0));

        // Pressing launch for a game that is not installed neither starts anything nor saves a
        // key, so the count stays at the two launches of game 1.
        _ads.checkGameObject(entries.GetChild(0).GetChild(0).GameObject);
        Assert.Equal(2, InstalledApps.Current.Launches.Count);
        Assert.False(PlayerPrefs.HasKey("Key0"));

        // Pressing the entry itself, and not its launch button, opens the record's link.
        _ads.checkGameObject(entries.GetChild(2).GameObject);
        Assert.Equal(new[] { "https://example.com/g2" }, _kit.Opened);
    }

    [Fact]
    public void VideoOfferOutsideTheListHidesItselfAndAsksForAVideo()
    {
        Loaded(2);
        _ads.ShowList();
        Assert.Equal("AdsVideo", _ads.GameObjectVideoAds.Name);
        _ads.checkGameObject(_ads.GameObjectVideoAds);
        Assert.False(_ads.GameObjectVideoAds.ActiveSelf);
        // The offer must lead to a full-screen ad actually being up, not merely hide itself.
        Assert.True(Kivora.Engine.Platform.AdSdk.AdSdkSystem.Register(_kit.Host.Engine).IsFullScreenUp);
    }

    [Fact]
    public void CloseIconDeactivatesTheManager()
    {
        Loaded(2);
        // A bare object with nothing but this name is enough, which shows that checkGameObject
        // decides by name.
        var icon = new GameObject("IconCloseMyAds");
        _ads.checkGameObject(icon);
        Assert.False(_ads.GameObject.ActiveSelf);
    }

    /// <summary>Every key of the registry, and a name in the progress keys' space that no code uses yet.</summary>
    public static TheoryData<string> GameKeys()
    {
        var keys = new TheoryData<string>();
        // Taken from the registry, so a key added there is covered without touching this test.
        foreach (var key in SavedKeys.All) keys.Add(key.Name);
        keys.Add("kivora_future");
        return keys;
    }

    [Theory]
    [MemberData(nameof(GameKeys))]
    public void RecordKeyThatIsOneOfTheGamesOwnKeysIsNeverWritten(string key)
    {
        // A launch normally saves 1 under the record's key, so starting at 0 exposes a write, and
        // the default of -1 in the last check exposes a deletion.
        PlayerPrefs.SetInt(key, 0);
        _ads = _kit.StartServices();
        _kit.Frames(2);
        InstalledApps.UseList("com.example.g");
        _ads.ReadCatalogue("h*\n," + key + ",Game,https://example.com,com.example.g,30,no-icon,d");
        _ads.CheckAppInstall(0);
        // The launch itself still happens; only saving under the reserved key is refused.
        Assert.Single(InstalledApps.Current.Launches);
        Assert.Equal(0, PlayerPrefs.GetInt(key, -1));
    }

    [Fact]
    public void SavedStateReadsBackAtTheNextLaunch()
    {
        // Stored before the services start, so the value can reach the record only by being read
        // while the catalogue is loaded. Key1 has no saved value and reads as 0.
        PlayerPrefs.SetInt("Key0", 1);
        Loaded(2);
        Assert.Equal(1, _ads.MyAdsClass[0]._StateSave);
        Assert.Equal(0, _ads.MyAdsClass[1]._StateSave);
    }
}
