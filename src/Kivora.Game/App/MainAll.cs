using System.Collections;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.UI;
using Kivora.Game.Ads;
using Kivora.Game.Deployment;
using Kivora.Game.Promo;
using Microsoft.Xna.Framework;

namespace Kivora.Game.App;

/// <summary>
/// The app-wide button actions: back to the menu through the loading screen, rating, the social page, the
/// privacy policy, and the in-memory vibration switch (on at every launch, never saved).
/// </summary>
public sealed class MainAll : Behaviour
{
    public static bool _isVibrate
    {
        get => IsVibrateLocal.Value;
        set => IsVibrateLocal.Value = value;
    }

    private static readonly ContextLocal<bool> IsVibrateLocal = new(() => true);

    public void BackMM() => StartCoroutine(BackMMDelay());

    private IEnumerator BackMMDelay()
    {
        yield return WaitForEndOfFrame.Instance;
        // The game has no 3D bodies, so there is no 3D gravity to set before leaving.
        Input.multiTouchEnabled = true;
        ShowHouseAdMiddleRight();
        GameEngine.Current.SceneManager.LoadScene("LoadingBackMM");
        HideHouseAds();
    }

    public void Rating() => Rate.OpenStoreToRate();

    public void GoToFacebook() => UrlOpener.Open(GameDeploymentSettings.Current.SocialPageAddress);

    public void ViewPolicy() => UrlOpener.Open(GameDeploymentSettings.Current.PrivacyPolicyAddress);

    public void OKPricacy()
    {
        var popup = GameObject.Find("PopupPrivacyPolicy");
        if (popup != null) popup.SetActive(false);
    }

    public static void Vibrate()
    {
        if (_isVibrate) Device.Vibrate();
    }

    public void VibrationOnOFF()
    {
        _isVibrate = !_isVibrate;
        var image = GetComponent<Image>();
        if (image != null) image.color = _isVibrate ? Color.White : Color.Gray;
    }

    // House ads arrive with the ad services: MyAds.GetInstance().Show(MyAds._SHOW_MIDLE_RIGHT).
    private static void ShowHouseAdMiddleRight() => MyAds.GetInstance()?.Show(MyAds._SHOW_MIDLE_RIGHT);

    // House ads arrive with the ad services: MyAds.GetInstance().HideAll().
    private static void HideHouseAds() => MyAds.GetInstance()?.HideAll();
}
