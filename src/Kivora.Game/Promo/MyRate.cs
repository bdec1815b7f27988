using System.Collections;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Keys;

namespace Kivora.Game.Promo;

/// <summary>
/// The rate prompt. It opens at most once per run of the app, only while the player is not marked as having
/// rated and only online; its OK button thanks the player and opens the store page.
/// </summary>
public sealed class MyRate : Behaviour
{
    public static MyRate instance
    {
        get => InstanceLocal.Value;
        set => InstanceLocal.Value = value;
    }

    private static readonly ContextLocal<MyRate> InstanceLocal = new();

    private static readonly string stringratee = KnownStoreKeys.IsRate;
    private bool _isRateOnThisSection;

    // A second OK press while on the way to the store would open it twice.
    private bool _goingToStore;

    /// <summary>The saved rated mark; anything but 0 counts as rated.</summary>
    public int _isRate
    {
        get => PlayerPrefs.GetInt(stringratee, 0);
        set => PlayerPrefs.SetInt(stringratee, value);
    }

    public static MyRate GetInstance()
    {
        if (instance == null || instance.IsDestroyed) instance = FindObjectOfType<MyRate>();
        return instance;
    }

    protected override void Awake() => GetInstance();

    protected override void Start() => GameObject.SetActive(false);

    protected override void OnEnable() => _goingToStore = false;

    public bool _isCanShowRate() => _isRate == 0 && !_isRateOnThisSection && NetworkReachability.IsReachable;

    public void Show()
    {
        if (!_isCanShowRate()) return;
        Analytics.LogEvent("Rate", "rate", "Show");
        _isRateOnThisSection = true;
        GameObject.SetActive(true);
    }

    public void ShowNOWXXXXXXXXXXXXXXXXXXXXXXXx()
    {
        _isRate = 1;
        GameObject.SetActive(true);
    }

    public void CloseRate() => GameObject.SetActive(false);

    public void ButtonClickedOK()
    {
        if (_goingToStore) return;
        _goingToStore = true;
        Analytics.LogEvent("Rate", "rate", "Click");
        StartCoroutine(GotoStoreDelay(0.5f));
    }

    private IEnumerator GotoStoreDelay(float time)
    {
        MyTipView.ShowTips("Thank for yout Rate on Store!", 1f);
        yield return new WaitForSeconds(time);
        Rate.OpenStoreToRate();
        CloseRate();
    }
}
