using System.Collections;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Deployment;
using Kivora.Game.Keys;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Promo;

/// <summary>
/// The house-ads manager, one for the whole process. Loading side: downloads the catalogue, keeps one record per
/// promoted game with its icon and installed state, and retries from a per-frame timer until everything is there.
/// Placement side: the slots (the banner slot stands in for a failed network banner), the 7-second rotation that
/// passes over installed games, the clicks, the house-ads list and its launch buttons. The mechanics live apart:
/// <see cref="HouseAdsCatalogueReader"/> reads the catalogue, <see cref="HouseAdSlots"/> and <see cref="HouseAdsList"/>
/// place the records, <see cref="InstalledGameQuery"/> asks the device; this component holds the state and the timer.
/// </summary>
public sealed class MyAds : Behaviour
{
#pragma warning disable IDE1006 // names are shared with the scene data, the catalogue format and the other services
    public static readonly int _DBNAME = 1;
    public static readonly int _NAME = 2;
    public static readonly int _LINK = 3;
    public static readonly int _PACK = 4;
    public static readonly int _BONUS = 5;
    public static readonly int _LINKIMAGE = 6;
    public static readonly int _DES = 7;
    public static readonly int _SHOW_TOP_RIGHT = 0;
    public static readonly int _SHOW_MIDLE_RIGHT = 1;
    public static readonly int _SHOW_MIDLE_MAIN = 2;
    public static readonly int _SHOW_Banner = 3;

    public static MyAds instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly ContextLocal<MyAds> InstanceLocal = new();

    public static float _timeRefesh
    {
        get => TimeRefeshLocal.Value;
        set => TimeRefeshLocal.Value = value;
    }

    private static readonly ContextLocal<float> TimeRefeshLocal = new();

    // Loading side.
    public string Parse;
    public string[] StringGame;
    public int _numberAds;
    public ClassMyAds[] MyAdsClass;
    public Sprite[] _SpriteAdsGame;
    public int _numAdsLoaded;
    public bool[] isAppInstall;

    // Placement side.
    public GameObject _ListGame;
    public GameObject GameObjectVideoAds;
    public GameObject[] _WERE_APP_APPEAR = Array.Empty<GameObject>();
    public Image[] _APP_APPEAR_Image = Array.Empty<Image>();
    public Text[] _APP_APPEAR_Text = Array.Empty<Text>();
    public int _indexAds;
    private int idadsbanner;
    public Text _warning;
#pragma warning restore IDE1006

    public const float CatalogueRetrySeconds = 10f;
    public const float RotationSeconds = 7f;
    public const float IconRetrySeconds = 2f;

    /// <summary>
    /// A catalogue request in flight is given this long: a slow server still loads, and no second request joins it
    /// meanwhile (the retry waits until it has ended).
    /// </summary>
    public const float CatalogueTimeoutSeconds = 60f;

    /// <summary>Each icon request's own limit, counted from when it is sent.</summary>
    public const float IconTimeoutSeconds = 10f;

    /// <summary>Icons are decoded at this many pixels a side at most: no slot draws one larger.</summary>
    public const int IconSide = 256;

    /// <summary>Pixels of every icon held together, in bytes: the first 64 records at the largest icon size.</summary>
    public const long IconBudgetBytes = HouseAdsCatalogueReader.MaxRecords * IconSide * IconSide * 4L;

    /// <summary>The panel that holds the house-ads list; shown and hidden by its controls.</summary>
    public GameObject listPanel;

    /// <summary>The catalogue address; empty means the deployment's (tests point it at their own server).</summary>
    public string catalogueUrl = "";

    public float catalogueTimeoutSeconds = CatalogueTimeoutSeconds;
    public float iconTimeoutSeconds = IconTimeoutSeconds;

    // Bumped whenever the records are replaced, so an icon of an older catalogue is never stored in a newer one.
    private int _generation;
    private bool _catalogueInFlight;
    private bool[] _iconInFlight = Array.Empty<bool>();
    private long _iconBytes;

    /// <summary>The records came from the copy saved by an earlier download, because this launch's download failed.</summary>
    public bool UsingSavedCatalogue { get; private set; }

    /// <summary>Catalogue downloads sent in this process (tests and reports).</summary>
    public int CatalogueRequests { get; private set; }

    public int BannerRecord => idadsbanner;

    public static MyAds GetInstance()
    {
        if (instance == null || instance.IsDestroyed) instance = FindObjectOfType<MyAds>();
        return instance;
    }

    protected override void Awake() => GetInstance();

    // Timed sequences end with the object: what they had in flight is asked for again once it is back.
    protected override void OnDisable()
    {
        _catalogueInFlight = false;
        Array.Clear(_iconInFlight);
    }

    protected override void Start()
    {
        _timeRefesh = 0f;
        _numAdsLoaded = 0;
        _indexAds = 0;
        HouseAdSlots.FindParts(_WERE_APP_APPEAR, out _APP_APPEAR_Image, out _APP_APPEAR_Text);
        StartCoroutine(LoadAds());
    }

    // ----- loading side -----

    public void InitAds() => StartCoroutine(LoadAds());

    private IEnumerator LoadAds()
    {
        // A request still in flight is left to finish; the timer tries again after it ends.
        if (_catalogueInFlight) yield break;
        _catalogueInFlight = true;
        yield return WaitForEndOfFrame.Instance;
        _numberAds = 0;
        CatalogueRequests++;
        string address = string.IsNullOrEmpty(catalogueUrl) ? DataGame.url : catalogueUrl;
        var saved = SavedHouseAds.Current;
        var validators = saved?.ReadValidators();
        var request = HttpDownloader.GetText(address, catalogueTimeoutSeconds, HttpDownloader.CatalogueMaxBytes, validators?.ETag, validators?.LastModified);
        yield return request;
        bool failed = request.IsError;
        if (failed)
        {
            Log.Info("house-ads catalogue: " + request.Error);
        }
        else if (!request.NotModified)
        {
            ReadCatalogue(request.Text);
            UsingSavedCatalogue = false;
            // A catalogue without records counts as a failed download.
            failed = _numberAds == 0;
            if (!failed && saved != null) SaveCatalogueCopy(saved, request);
        }
        request.Dispose();
        if (saved != null && _numberAds == 0)
        {
            var copy = BackgroundWork.Run(saved.LoadCatalogue);
            yield return copy;
            if (copy.Value != null && _numberAds == 0)
            {
                if (failed) Log.Info("house-ads catalogue: showing the copy saved by the last good download");
                ReadCatalogue(copy.Value.Text);
                UsingSavedCatalogue = failed;
            }
        }
        _catalogueInFlight = false;
    }

    private void SaveCatalogueCopy(SavedHouseAds saved, HttpDownload request)
    {
        string text = Parse, etag = request.ETag, lastModified = request.LastModified;
        var icons = new string[_numberAds];
        for (int i = 0; i < icons.Length; i++) icons[i] = MyAdsClass[i]._LinkImage;
        BackgroundWork.Run(() =>
        {
            saved.SaveCatalogue(text, etag, lastModified, icons);
            return true;
        });
    }

    /// <summary>Replaces the records by those of a downloaded text; only complete records count.</summary>
    public void ReadCatalogue(string text)
    {
        Parse = text ?? "";
        StringGame = HouseAdsCatalogueReader.CutPieces(Parse);
        var records = HouseAdsCatalogueReader.ReadRecords(StringGame);
        _generation++;
        _numberAds = records.Count;
        MyAdsClass = new ClassMyAds[_numberAds];
        _SpriteAdsGame = new Sprite[_numberAds];
        isAppInstall = new bool[_numberAds];
        _iconInFlight = new bool[_numberAds];
        _iconBytes = 0;
        // The icons of the new records have not been counted yet, whatever the old count was.
        _numAdsLoaded = 0;
        for (int i = 0; i < _numberAds; i++)
        {
            isAppInstall[i] = false;
            MyAdsClass[i] = records[i];
            StartCoroutine(LoadIndexAdsAtFirstGame(i));
            LoadRecord(i);
        }
        RefreshList();
    }

    public IEnumerator LoadIndexAdsAtFirstGame(int index)
    {
        int generation = _generation;
        var inFlight = _iconInFlight;
        if (_SpriteAdsGame == null || index < 0 || index >= _SpriteAdsGame.Length) yield break;
        // Present, or still on its way: an icon is never asked for twice at once.
        if (_SpriteAdsGame[index] != null || inFlight[index]) yield break;
        inFlight[index] = true;
        isAppInstall[index] = IsCheckAppInstall(index);
        string address = MyAdsClass[index]._LinkImage;
        var request = HttpDownloader.GetTexture(address, iconTimeoutSeconds, IconSide);
        yield return request;
        var texture = request.Texture;
        bool downloaded = !request.IsError;
        if (!downloaded) Log.Info("house-ads icon " + index + ": " + request.Error);
        request.Dispose();
        var saved = SavedHouseAds.Current;
        if (!downloaded && saved != null)
        {
            var copy = BackgroundWork.Run(() => saved.LoadIcon(address, IconSide));
            yield return copy;
            texture = copy.Value;
        }
        inFlight[index] = false;
        if (texture == null || generation != _generation) yield break;
        long bytes = (long)texture.Width * texture.Height * 4;
        if (_iconBytes + bytes > IconBudgetBytes)
        {
            Log.Info("house-ads icon " + index + " is not kept: the icons are at their memory budget of " + IconBudgetBytes + " bytes");
            yield break;
        }
        _iconBytes += bytes;
        var sprite = new Sprite(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, "house-ad-" + index);
        _SpriteAdsGame[index] = sprite;
        if (index == 0) HouseAdSlots.ShowIconEverywhere(_APP_APPEAR_Image, sprite);
        RefreshListEntry(index);
        if (downloaded && saved != null)
        {
            BackgroundWork.Run(() =>
            {
                saved.SaveIcon(address, texture);
                return true;
            });
        }
    }

    public void checkAdsLoaded()
    {
        int n = 0;
        for (int i = 0; i < _numberAds && _SpriteAdsGame != null && i < _SpriteAdsGame.Length; i++)
            if (_SpriteAdsGame[i] != null) n++;
        _numAdsLoaded = n;
    }

    public bool IsCheckAppInstall(int id)
    {
        if (!HasRecord(id)) return false;
        if (InstalledGameQuery.FindLaunchIntent(MyAdsClass[id]._PackName, "installed check") == null) return false;
        Analytics.LogEvent("Myads", "CheckMyAds", "OK" + MyAdsClass[id]._dbName);
        return true;
    }

    public void LoadRecord(int index)
    {
        if (!HasRecord(index)) return;
        var r = MyAdsClass[index];
        r._StateSave = IsReservedKey(r._dbName) ? 0 : PlayerPrefs.GetInt(r._dbName, 0);
    }

    public void SaveRecord(int index)
    {
        if (!HasRecord(index)) return;
        var r = MyAdsClass[index];
        if (IsReservedKey(r._dbName))
        {
            Log.Info("house-ads record key is empty or one of the game's own keys; its state is not saved");
            return;
        }
        PlayerPrefs.SetInt(r._dbName, r._StateSave);
    }

    /// <summary>
    /// Keys that a catalogue record must not write: its state would overwrite the player's progress or the ad flags.
    /// </summary>
    public static bool IsReservedKey(string key)
    {
        return string.IsNullOrWhiteSpace(key) || SavedKeys.IsGameKey(key);
    }

    private bool HasRecord(int index) => MyAdsClass != null && index >= 0 && index < _numberAds && index < MyAdsClass.Length && MyAdsClass[index] != null;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_numberAds == 0)
        {
            _timeRefesh += dt;
            if (_timeRefesh >= CatalogueRetrySeconds)
            {
                InitAds();
                _timeRefesh = 0f;
            }
        }
        else if (_numberAds == _numAdsLoaded)
        {
            _timeRefesh += dt;
            if (_timeRefesh >= RotationSeconds)
            {
                _timeRefesh = 0f;
                Rotate();
            }
        }
        else
        {
            _timeRefesh += dt;
            if (_timeRefesh >= IconRetrySeconds)
            {
                _timeRefesh = 0f;
                for (int i = 0; i < _numberAds; i++) StartCoroutine(LoadIndexAdsAtFirstGame(i));
                checkAdsLoaded();
            }
        }
    }

    // ----- placement side -----

    /// <summary>One rotation step: every slot but the banner slot shows the next game not installed, the banner slot the one after.</summary>
    public void Rotate()
    {
        if (_numberAds <= 0) return;
        _indexAds = IndexShowAdsAfterCheckInstall(_indexAds + 1);
        for (int i = 0; i < _WERE_APP_APPEAR.Length; i++)
            if (i != _SHOW_Banner) ShowRecordInSlot(i, _indexAds);
        idadsbanner = IndexShowAdsAfterCheckInstall(_indexAds + 1);
        ShowRecordInSlot(_SHOW_Banner, idadsbanner);
    }

    private void ShowRecordInSlot(int slot, int record)
    {
        if (HasRecord(record)) HouseAdSlots.ShowRecord(_APP_APPEAR_Image, _APP_APPEAR_Text, slot, _SpriteAdsGame[record], MyAdsClass[record]._Name);
    }

    /// <summary>The next record to show from a wanted index: the first one not installed, searching up without wrapping.</summary>
    public int IndexShowAdsAfterCheckInstall(int indexTruyenVao)
    {
        var m = GetInstance() ?? this;
        return HouseAdSlots.NextNotInstalled(indexTruyenVao, m._numberAds, m.isAppInstall);
    }

    public void Show(int index) => HouseAdSlots.ShowOnly(_WERE_APP_APPEAR, index, _SHOW_Banner);

    public void ShowDelay(int index) => StartCoroutine(ShowDelayIE(index));

    private IEnumerator ShowDelayIE(int index)
    {
        for (int i = 0; i < _WERE_APP_APPEAR.Length; i++)
        {
            var slot = _WERE_APP_APPEAR[i];
            if (i == index)
            {
                yield return null;
                slot?.SetActive(true);
            }
            else if (i != _SHOW_Banner)
            {
                slot?.SetActive(false);
            }
        }
    }

    public void Hide(int index) => HouseAdSlots.SetVisible(_WERE_APP_APPEAR, index, false);

    public void HideAll() => HouseAdSlots.HideAllBut(_WERE_APP_APPEAR, _SHOW_Banner);

    public void ShowBanner() => HouseAdSlots.SetVisible(_WERE_APP_APPEAR, _SHOW_Banner, true);

    public void HideBanner() => Hide(_SHOW_Banner);

    public void ClickMyads() => OpenRecordLink(_indexAds);

    public void ClickMyadsBanner() => OpenRecordLink(idadsbanner);

    private void OpenRecordLink(int record)
    {
        if (NetworkReachability.IsReachable && _numberAds != 0)
        {
            // The rotation index may be from a longer catalogue than the one just parsed.
            if (!HasRecord(record)) record = 0;
            UrlOpener.OpenWebLink(MyAdsClass[record]._link);
        }
        else
        {
            MyTipView.ShowTips("Please connect network!", 2f);
        }
    }

    /// <summary>A click on the house-ads list, one of its launch buttons, the video offer or the list's close icon.</summary>
    public void checkGameObject(GameObject selected)
    {
        if (selected == null || selected.IsDestroyed) return;
        int entry = HouseAdsList.FindClickedEntry(_ListGame, selected, out bool launchButton);
        if (entry >= 0 && launchButton) CheckAppInstall(entry);
        else if (entry >= 0 && HasRecord(entry)) UrlOpener.OpenWebLink(MyAdsClass[entry]._link);
        if (selected.Name == "AdsVideo")
        {
            GameObjectVideoAds?.SetActive(false);
            SharedAdState.Scheduler?.ShowVideo();
        }
        if (selected.Name == "IconCloseMyAds") GameObject.SetActive(false);
    }

    public void CheckAppInstall(int id)
    {
        if (!HasRecord(id)) return;
        var intent = InstalledGameQuery.FindLaunchIntent(MyAdsClass[id]._PackName, "launch query");
        if (intent == null) return;
        InstalledApps.Current.StartActivity(intent);
        if (MyAdsClass[id]._StateSave == 0)
        {
            MyAdsClass[id]._StateSave = 1;
            SaveRecord(id);
        }
    }

    public void AppearWarningNetwork(bool _isAppear) => _warning?.GameObject.SetActive(_isAppear);

    /// <summary>Opens the house-ads list, its entries filled from the records.</summary>
    public void ShowList()
    {
        listPanel?.SetActive(true);
        GameObjectVideoAds?.SetActive(true);
        RefreshList();
    }

    public void HideList() => listPanel?.SetActive(false);

    private void RefreshList()
    {
        if (_ListGame == null) return;
        for (int i = 0; i < _ListGame.Transform.ChildCount; i++) RefreshListEntry(i);
    }

    private void RefreshListEntry(int i) => HouseAdsList.RefreshEntry(_ListGame, i, HasRecord(i) ? MyAdsClass[i] : null, _SpriteAdsGame, isAppInstall);
}
