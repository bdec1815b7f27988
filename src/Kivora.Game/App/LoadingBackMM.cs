using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.UI;
using Kivora.Game.Ads;
using Kivora.Game.Deployment;
using Kivora.Game.Promo;

namespace Kivora.Game.App;

/// <summary>
/// The loading screen on the way back to the menu: fills its bar for three seconds, then waits for a touch
/// that opens the game scene and offers a paced full-screen ad.
/// </summary>
public sealed class LoadingBackMM : Behaviour
{
    public Slider _slide;
    private readonly float _MAXTIME_LOADING = 3f;
    private float _currentTime;
    public Text _loading;
    private bool _isOK;

    public void Rate() => UrlOpener.Open(GameDeploymentSettings.StorePageAddress());

    public void Close()
    {
        if (_currentTime < _MAXTIME_LOADING) return;
        GameEngine.Current.SceneManager.LoadScene("MainScene");
        ShowHouseAdMiddleMain();
        ShowPacedInterstitial();
    }

    protected override void Start()
    {
        _currentTime = 0f;
        _isOK = false;
        if (_loading != null) _loading.text = "LOADING...";
    }

    protected override void Update()
    {
        if (_currentTime < _MAXTIME_LOADING + 5f)
        {
            _currentTime += Time.deltaTime;
            if (_slide != null) _slide.value = _currentTime / _MAXTIME_LOADING;
        }
        if (_currentTime > _MAXTIME_LOADING && !_isOK)
        {
            if (_loading != null) _loading.text = "TOUCH TO CONTINUE!";
            _isOK = true;
            if (_slide != null) _slide.GameObject.SetActive(false);
        }
    }

    /// <summary>Seconds on this screen so far (the timer stops at eight).</summary>
    public float SecondsShown => _currentTime;

    // House ads: MyAds.GetInstance().Show(MyAds._SHOW_MIDLE_MAIN).
    private static void ShowHouseAdMiddleMain() => MyAds.GetInstance()?.Show(MyAds._SHOW_MIDLE_MAIN);

    // Ad scheduler: AdsAll.Instance.ShowInterstitial().
    private static void ShowPacedInterstitial() => AdsAll.Instance?.ShowInterstitial();
}
