using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.UI;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Promo;

/// <summary>
/// The full-screen house ad, shown when a full-screen ad is due and the network has none: a promoted game's icon
/// and title over the frozen game (time scale 0). Its close control unlocks after one second of real time; a click
/// on the ad opens the game's link. Consecutive showings walk through the catalogue, passing over installed games.
/// </summary>
public sealed class InterMyAds : Behaviour
{
#pragma warning disable IDE1006 // field names are shared with the scene data
    public static InterMyAds _current
    {
        get => CurrentLocal.Value;
        set => CurrentLocal.Value = value;
    }

    private static readonly ContextLocal<InterMyAds> CurrentLocal = new();

    public Image _iConGame;
    public Text _des;
    public Text _name;
    public Text _BtClose;
    public int _indexAds;
    public float _timeClose;
    private bool _isOkToClose;
    public GameObject _removeAds;
    public GameObject _popUpAds;
    private int _currentAdsShow;
#pragma warning restore IDE1006

    public const float LockSeconds = 1f;

    public bool IsShown => GameObject != null && GameObject.ActiveSelf;
    public bool IsOkToClose => _isOkToClose;

    public static InterMyAds GetInstance()
    {
        if (_current == null || _current.IsDestroyed) _current = FindObjectOfType<InterMyAds>();
        return _current;
    }

    protected override void Awake() => _current = this;

    protected override void Start()
    {
        _indexAds = -1;
        _timeClose = -1f;
        GameObject.SetActive(false);
        _isOkToClose = false;
    }

    public bool CheckInsterstitialAvailable()
    {
        var m = MyAds.GetInstance();
        return m != null && m._numberAds > 0;
    }

    public void ShowInterstitial()
    {
        var m = MyAds.GetInstance();
        if (m == null || m._numberAds <= 0) return;
        _indexAds = m.IndexShowAdsAfterCheckInstall(_indexAds + 1);
        if (_indexAds < 0) _indexAds = 0;
        if (m._SpriteAdsGame == null || _indexAds >= m._SpriteAdsGame.Length || m._SpriteAdsGame[_indexAds] == null) return;

        _isOkToClose = false;
        _timeClose = LockSeconds;
        _currentAdsShow = _indexAds;

        GameObject.SetActive(true);
        GameObject.Transform.SetAsLastSibling();
        if (_iConGame != null) _iConGame.sprite = m._SpriteAdsGame[_indexAds];
        if (_des != null) _des.text = "";
        if (_BtClose != null) _BtClose.text = "Loading...";
        if (_name != null) _name.text = m.MyAdsClass[_indexAds]._Name;

        Time.timeScale = 0f;

        if (SharedAdState.SavedRemoveAds)
        {
            _removeAds?.SetActive(false);
            var rt = _popUpAds?.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = new Vector2(0f, 100f);
        }
    }

    protected override void Update()
    {
        // Real time: the time scale is 0 while the panel is up.
        if (_timeClose > 0f)
        {
            _timeClose -= Time.unscaledDeltaTime;
            if (_BtClose != null) _BtClose.text = "Loading...";
        }
        else if (!_isOkToClose)
        {
            if (_BtClose != null) _BtClose.text = "Touch To Continue";
            _isOkToClose = true;
        }
        // The back key (Esc) closes it as its close button does, once that is unlocked.
        else if (Input.BackPressed && IsShown)
        {
            CloseAds();
        }
    }

    public void ClickAds()
    {
        var m = MyAds.GetInstance();
        // The records may have been replaced by a newer catalogue while the panel was up.
        if (m != null && m.MyAdsClass != null && _currentAdsShow >= 0 && _currentAdsShow < m._numberAds && _currentAdsShow < m.MyAdsClass.Length)
            UrlOpener.OpenWebLink(m.MyAdsClass[_currentAdsShow]._link);
        GameObject.SetActive(false);
        Time.timeScale = 1f;
    }

    public void CloseAds()
    {
        if (!_isOkToClose) return;
        Time.timeScale = 1f;
        GameObject.SetActive(false);
    }
}
