/*
 * Keeps one panel in step with record 0 of the MyAds catalogue: its icon, link and package name.
 * Start sets the icon and then hides the panel; Show brings it back in front of its siblings and
 * sets the icon again. Update repeats that about every three seconds, so a picture that arrives
 * late still appears. EnterLink opens the game's link, and CheckAppInstall passes a good claim to
 * SharedAdState.Scheduler and closes the panel.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.UI;

namespace Kivora.Game.Promo;

/// <summary>
/// The remove-ads offer: presents the catalogue's first game; once it is installed, a claim switches full-screen
/// ads off until the app next starts. Nothing of the claim is stored.
/// </summary>
public sealed class RemoveAdsByInstallGame : Behaviour
{
#pragma warning disable IDE1006 // field names are shared with the scene data
    public static RemoveAdsByInstallGame _current
    {
        get => CurrentLocal.Value;
        set => CurrentLocal.Value = value;
    }

    private static readonly ContextLocal<RemoveAdsByInstallGame> CurrentLocal = new();

    private readonly float _MAX_TIME;
    private float _timeCurent;
    public Image _IconGame;
#pragma warning restore IDE1006

    public RemoveAdsByInstallGame() => _MAX_TIME = 3f;

    public bool IsShown => GameObject != null && GameObject.ActiveSelf;

    protected override void Awake() => _current = this;

    protected override void Start()
    {
        _timeCurent = 0f;
        var m = MyAds.GetInstance();
        int n = m != null ? m._numberAds : 0;
        Log.Info("SSSSSSSSSSSSSSSSSSSSSSSSSSSSs=" + n);
        if (n > 0) PutIcon(m);
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        _timeCurent += Time.deltaTime;
        if (_timeCurent < _MAX_TIME) return;
        // Starting again from zero drops the overshoot: with frames of 0.4 s the refresh comes on
        // the eighth, at 3.2 s, and the next wait is again a full 3 s.
        _timeCurent = 0f;
        Refresh();
    }

    public void Show()
    {
        GameObject.SetActive(true);
        GameObject.Transform.SetAsLastSibling();
        var m = MyAds.GetInstance();
        if (m != null && m._numberAds > 0) PutIcon(m);
    }

    public void Close() => GameObject.SetActive(false);

    public void Refresh()
    {
        var m = MyAds.GetInstance();
        if (m == null || m._numberAds <= 0) return;
        Log.Info("SSSSSSSSSSSSSSSSSSSSSSSSSSSSs1111");
        PutIcon(m);
    }

    public void EnterLink()
    {
        var m = MyAds.GetInstance();
        if (NetworkReachability.IsReachable && m != null && m._numberAds != 0) UrlOpener.OpenWebLink(m.MyAdsClass[0]._link);
        else MyTipView.ShowTips("Please connect network!", 2f);
    }

    /// <summary>The claim: with record 0's game installed, full-screen ads stop for this process.</summary>
    public void CheckAppInstall()
    {
        var m = MyAds.GetInstance();
        // Reading record 0 below relies on this check.
        if (m == null || m._numberAds <= 0)
        {
            MyTipView.ShowTips("Please connect network!", 2f);
            return;
        }
        // A launch intent found for the package name counts as installed; null leaves the panel
        // open, so the player can install the game and claim again.
        if (InstalledGameQuery.FindLaunchIntent(m.MyAdsClass[0]._PackName, "installed check") != null)
        {
            MyTipView.ShowTips("Full screen Ads Removed!", 2f);
            SharedAdState.Scheduler?.RemoveFullScreenForThisProcess();
            Close();
        }
        else
        {
            MyTipView.ShowTips("You must installed this game!", 2f);
        }
    }

    /// <summary>
    /// A missing Image, or a null or empty sprite array, leaves the present picture as it is.
    /// Callers test only the record count, so the sprites are tested here.
    /// </summary>
    private void PutIcon(MyAds m)
    {
        if (_IconGame != null && m._SpriteAdsGame != null && m._SpriteAdsGame.Length > 0) _IconGame.sprite = m._SpriteAdsGame[0];
    }
}
