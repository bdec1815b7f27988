using System.Collections;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Ads;
using Kivora.Game.App;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Promo;

/// <summary>
/// The house-ads manager, one for the whole process. Loading side: downloads the catalogue, keeps one record per
/// promoted game with its icon and installed state, and retries from a per-frame timer until everything is there.
/// Placement side: the slots (the banner slot stands in for a failed network banner), the 7-second rotation that
/// passes over installed games, the clicks, the house-ads list and its launch buttons.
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

    public static MyAds instance;
    public static float _timeRefesh;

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
    public const float CatalogueTimeoutSeconds = 8f;
    public const float IconTimeoutSeconds = 10f;

    /// <summary>The panel that holds the house-ads list; shown and hidden by its controls.</summary>
    public GameObject listPanel;

    /// <summary>The catalogue address; empty means the deployment's (tests point it at their own server).</summary>
    public string catalogueUrl = "";

    public float catalogueTimeoutSeconds = CatalogueTimeoutSeconds;
    public float iconTimeoutSeconds = IconTimeoutSeconds;

    // Bumped whenever the records are replaced, so an icon of an older catalogue is never stored in a newer one.
    private int _generation;

    /// <summary>Catalogue downloads sent in this process (tests and reports).</summary>
    public int CatalogueRequests { get; private set; }

    public int BannerRecord => idadsbanner;

    public static MyAds GetInstance()
    {
        if (instance == null || instance.IsDestroyed) instance = FindObjectOfType<MyAds>();
        return instance;
    }

    protected override void Awake() => GetInstance();

    protected override void Start()
    {
        _timeRefesh = 0f;
        _numAdsLoaded = 0;
        _indexAds = 0;
        int n = _WERE_APP_APPEAR?.Length ?? 0;
        _APP_APPEAR_Image = new Image[n];
        _APP_APPEAR_Text = new Text[n];
        for (int i = 0; i < n; i++)
        {
            var slot = _WERE_APP_APPEAR[i];
            if (slot == null) continue;
            var t = slot.Transform;
            if (t.ChildCount > 0) _APP_APPEAR_Image[i] = t.GetChild(0).GameObject.GetComponent<Image>();
            if (t.ChildCount > 1) _APP_APPEAR_Text[i] = t.GetChild(1).GameObject.GetComponent<Text>();
        }
        StartCoroutine(LoadAds());
    }

    // ----- loading side -----

    public void InitAds() => StartCoroutine(LoadAds());

    private IEnumerator LoadAds()
    {
        yield return WaitForEndOfFrame.Instance;
        _numberAds = 0;
        CatalogueRequests++;
        string address = string.IsNullOrEmpty(catalogueUrl) ? DataGame.url : catalogueUrl;
        var request = HttpDownloader.GetText(address, catalogueTimeoutSeconds, HttpDownloader.CatalogueMaxBytes);
        yield return request;
        if (request.IsError)
        {
            Log.Info("house-ads catalogue: " + request.Error);
            request.Dispose();
            yield break;
        }
        ReadCatalogue(request.Text);
        request.Dispose();
    }

    /// <summary>Replaces the records by those of a downloaded text; only complete records count.</summary>
    public void ReadCatalogue(string text)
    {
        Parse = text ?? "";
        StringGame = Parse.Split('*');
        var records = new List<ClassMyAds>(StringGame.Length);
        for (int k = 1; k < StringGame.Length; k++)
        {
            var record = ClassMyAds.FromPiece(StringGame[k], out string problem);
            if (record == null)
            {
                if (StringGame[k].Trim().Length > 0) Log.Info("house-ads catalogue: piece " + k + " skipped, it " + problem);
                continue;
            }
            // The two pacing delays belong to the first and second piece of the file, when those are records.
            if (k == 1) AdsAll.firstDelayBetweenInterstitial = record.Bonus;
            else if (k == 2) AdsAll.delayBetweenInterstitial = record.Bonus;
            records.Add(record);
        }
        _generation++;
        _numberAds = records.Count;
        MyAdsClass = new ClassMyAds[_numberAds];
        _SpriteAdsGame = new Sprite[_numberAds];
        isAppInstall = new bool[_numberAds];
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
        if (_SpriteAdsGame == null || index < 0 || index >= _SpriteAdsGame.Length) yield break;
        if (_SpriteAdsGame[index] != null) yield break;
        isAppInstall[index] = IsCheckAppInstall(index);
        var request = HttpDownloader.GetTexture(MyAdsClass[index]._LinkImage, iconTimeoutSeconds, HttpDownloader.IconMaxBytes);
        yield return request;
        if (request.IsError)
        {
            Log.Info("house-ads icon " + index + ": " + request.Error);
            request.Dispose();
            yield break;
        }
        if (generation != _generation)
        {
            request.Dispose();
            yield break;
        }
        var tex = request.Texture;
        var sprite = new Sprite(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f, "house-ad-" + index);
        _SpriteAdsGame[index] = sprite;
        if (index == 0)
        {
            for (int i = 0; i < _APP_APPEAR_Image.Length; i++)
                if (_APP_APPEAR_Image[i] != null) _APP_APPEAR_Image[i].sprite = sprite;
        }

        RefreshListEntry(index);
        request.Dispose();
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
        LaunchIntent intent;
        try { intent = InstalledApps.Current.GetLaunchIntentForPackage(MyAdsClass[id]._PackName); }
        catch (Exception e)
        {
            Log.Info("installed check failed: " + e.Message);
            return false;
        }
        if (intent == null) return false;
        AdsPlatform.LogEvent("Myads", "CheckMyAds", "OK" + MyAdsClass[id]._dbName);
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
        if (string.IsNullOrWhiteSpace(key)) return true;
        if (key.StartsWith("kivora_", StringComparison.Ordinal)) return true;
        return key is "COUT_TIMETOPLAYZZZ" or "RemoveAds1" or "FIRSTTIMETOPLAYZZZ" or "AdsManager_FirstInterstitial8" or "_isRate";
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
        if (slot < 0 || slot >= _APP_APPEAR_Image.Length || !HasRecord(record)) return;
        if (_APP_APPEAR_Image[slot] != null) _APP_APPEAR_Image[slot].sprite = _SpriteAdsGame[record];
        if (slot < _APP_APPEAR_Text.Length && _APP_APPEAR_Text[slot] != null) _APP_APPEAR_Text[slot].text = MyAdsClass[record]._Name;
    }

    /// <summary>The next record to show from a wanted index: the first one not installed, searching up without wrapping.</summary>
    public int IndexShowAdsAfterCheckInstall(int indexTruyenVao)
    {
        var m = GetInstance() ?? this;
        int n = m._numberAds;
        var installed = m.isAppInstall;
        if (n <= 0 || installed == null) return 0;
        int i = indexTruyenVao >= 0 && indexTruyenVao < n ? indexTruyenVao : 0;
        if (i == n - 1 && installed[i]) i = 0;
        for (; i < n && i < installed.Length; i++)
            if (!installed[i]) return i;
        return 0;
    }

    public void Show(int index)
    {
        for (int i = 0; i < _WERE_APP_APPEAR.Length; i++)
        {
            var slot = _WERE_APP_APPEAR[i];
            if (slot == null) continue;
            if (i == index) slot.SetActive(true);
            else if (i != _SHOW_Banner) slot.SetActive(false);
        }
    }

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

    public void Hide(int index)
    {
        if (index < 0 || index >= _WERE_APP_APPEAR.Length) return;
        _WERE_APP_APPEAR[index]?.SetActive(false);
    }

    public void HideAll()
    {
        for (int i = 0; i < _WERE_APP_APPEAR.Length; i++)
            if (i != _SHOW_Banner) _WERE_APP_APPEAR[i]?.SetActive(false);
    }

    public void ShowBanner()
    {
        if (_SHOW_Banner < _WERE_APP_APPEAR.Length) _WERE_APP_APPEAR[_SHOW_Banner]?.SetActive(true);
    }

    public void HideBanner() => Hide(_SHOW_Banner);

    public void ClickMyads() => OpenRecordLink(_indexAds);

    public void ClickMyadsBanner() => OpenRecordLink(idadsbanner);

    private void OpenRecordLink(int record)
    {
        if (AdsPlatform.IsOnline() && _numberAds != 0)
        {
            // The rotation index may be from a longer catalogue than the one just parsed.
            if (!HasRecord(record)) record = 0;
            AdsPlatform.OpenWebLink(MyAdsClass[record]._link);
        }
        else
        {
            AdsPlatform.ShowTip("Please connect network!", 2f);
        }
    }

    /// <summary>A click on the house-ads list, one of its launch buttons, the video offer or the list's close icon.</summary>
    public void checkGameObject(GameObject selected)
    {
        if (selected == null || selected.IsDestroyed) return;
        if (_ListGame != null)
        {
            var list = _ListGame.Transform;
            for (int i = 0; i < list.ChildCount; i++)
            {
                var entry = list.GetChild(i).GameObject;
                if (selected == entry)
                {
                    if (HasRecord(i)) AdsPlatform.OpenWebLink(MyAdsClass[i]._link);
                    break;
                }
                if (entry.Transform.ChildCount > 0 && selected == entry.Transform.GetChild(0).GameObject)
                {
                    CheckAppInstall(i);
                    break;
                }
            }
        }
        if (selected.Name == "AdsVideo")
        {
            GameObjectVideoAds?.SetActive(false);
            AdsAll.Instance?.ShowVideo();
        }
        if (selected.Name == "IconCloseMyAds") GameObject.SetActive(false);
    }

    public void CheckAppInstall(int id)
    {
        if (!HasRecord(id)) return;
        LaunchIntent intent = null;
        try { intent = InstalledApps.Current.GetLaunchIntentForPackage(MyAdsClass[id]._PackName); }
        catch (Exception e) { Log.Info("launch query failed: " + e.Message); }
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

    // An entry: child 0 the launch button, child 1 the icon, child 2 the title. Entries past the records stay hidden.
    private void RefreshListEntry(int i)
    {
        if (_ListGame == null || i < 0 || i >= _ListGame.Transform.ChildCount) return;
        var entry = _ListGame.Transform.GetChild(i);
        bool has = HasRecord(i);
        entry.GameObject.SetActive(has);
        if (!has) return;
        if (entry.ChildCount > 0) entry.GetChild(0).GameObject.SetActive(isAppInstall != null && i < isAppInstall.Length && isAppInstall[i]);
        if (entry.ChildCount > 1)
        {
            var icon = entry.GetChild(1).GameObject.GetComponent<Image>();
            if (icon != null && _SpriteAdsGame != null && i < _SpriteAdsGame.Length) icon.sprite = _SpriteAdsGame[i];
        }
        if (entry.ChildCount > 2)
        {
            var title = entry.GetChild(2).GameObject.GetComponent<Text>();
            if (title != null) title.text = MyAdsClass[i]._Name;
        }
    }
}
