using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Promo;

namespace Kivora.Game.Ads;

/// <summary>
/// The services the ad and house-ad code uses, as hooks that tests replace: the URL opener, network reachability,
/// analytics, the tip toast and the rate prompt. By default they go to the platform stand-ins and the app's
/// components.
/// </summary>
public static class AdsPlatform
{
    public static Action<string> OpenUrl = DefaultOpenUrl;
    public static Func<bool> IsOnline = DefaultIsOnline;
    public static Action<string, string, string> LogEvent = DefaultLogEvent;
    public static Action<string, float> ShowTip = DefaultShowTip;
    public static Func<bool> CanShowRate = DefaultCanShowRate;
    public static Action ShowRate = DefaultShowRate;

    /// <summary>This app's store page: the store's address, the details path and the app's package identifier.</summary>
    public static string StorePageAddress => Kivora.Game.App.MainAll.StorePageAddress();

    /// <summary>Opens a link from outside input only when it is an absolute http or https address.</summary>
    public static bool OpenWebLink(string link)
    {
        if (!HttpDownloader.IsWebAddress(link))
        {
            Log.Info("link not opened: not an absolute http or https address");
            return false;
        }
        try { OpenUrl(link); }
        catch (Exception e) { Log.Warn("URL opener failed: " + e.Message); return false; }
        return true;
    }

    public static void ResetForTests()
    {
        OpenUrl = DefaultOpenUrl;
        IsOnline = DefaultIsOnline;
        LogEvent = DefaultLogEvent;
        ShowTip = DefaultShowTip;
        CanShowRate = DefaultCanShowRate;
        ShowRate = DefaultShowRate;
    }

    private static void DefaultOpenUrl(string url) => UrlOpener.Open(url);
    private static bool DefaultIsOnline() => NetworkReachability.IsReachable;
    private static void DefaultLogEvent(string name, string parameter, string value) => Analytics.LogEvent(name, parameter, value);
    private static void DefaultShowTip(string text, float seconds) => MyTipView.ShowTips(text, seconds);

    private static bool DefaultCanShowRate()
    {
        var rate = MyRate.GetInstance();
        return rate != null && rate._isCanShowRate();
    }

    private static void DefaultShowRate() => MyRate.GetInstance()?.Show();
}
