using System.Diagnostics;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Game.Ads;
using Kivora.Game.Promo;
using Xunit;

namespace Kivora.Tests.Ads;

/// <summary>A wall clock the test moves by hand.</summary>
public sealed class FakeWallClock : IWallClock
{
    public DateTime Now { get; set; } = new(2026, 3, 1, 12, 0, 0);

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}

/// <summary>
/// Fresh process-wide state for each ad test (preferences, settings, the simulated network, the platform hooks),
/// records what the code opened, showed and sent, and steps frames with every background answer lined up with a
/// frame: before each frame it waits until the ad network and the downloads started earlier have finished.
/// </summary>
public sealed class AdsTestKit : IDisposable
{
    public readonly List<string> Opened = new();
    public readonly List<string> Tips = new();
    public readonly List<string> Events = new();
    public readonly FakeWallClock Clock = new();
    public bool Online = true;
    public bool RateAvailable;
    public int RateShown;

    public AdsTestKit()
    {
        PlayerPrefs.DeleteAll();
        DeploymentSettings.ResetForTests();
        DeploymentSettings.Current.AdLatencySeconds = 0;
        SimulatedAdNetwork.ResetForTests();
        InstalledApps.UseList();
        AdsPlatform.ResetForTests();
        AdsPlatform.OpenUrl = u => Opened.Add(u);
        AdsPlatform.ShowTip = (t, s) => Tips.Add(t);
        AdsPlatform.LogEvent = (n, p, v) => Events.Add(n + "/" + p + "=" + v);
        AdsPlatform.IsOnline = () => Online;
        AdsPlatform.CanShowRate = () => RateAvailable;
        AdsPlatform.ShowRate = () => RateShown++;
        AdsAll.WallClock = Clock;
        AdsAll.firstDelayBetweenInterstitial = AdsAll.DefaultFirstDelay;
        AdsAll.delayBetweenInterstitial = AdsAll.DefaultDelay;
        MyAds._timeRefesh = 0f;
        // Services of an earlier test's engine are not this process's.
        AdsAll.Instance = null;
        AdsAdmob.Instance = null;
        MyAds.instance = null;
        InterMyAds._current = null;
        RemoveAdsByInstallGame._current = null;
    }

    public HeadlessHost Host { get; private set; }

    /// <summary>A port on this machine where nothing listens: a catalogue address that fails at once.</summary>
    public const string RefusedCatalogue = "http://127.0.0.1:1/catalogue.txt";

    /// <summary>A house-ads manager with four slots (icon child 0, title child 1), fetching from <paramref name="url"/>.</summary>
    public static MyAds BuildHouseAds(string url = RefusedCatalogue, int slots = 4)
    {
        var root = new GameObject("MyAds");
        var m = root.AddComponent<MyAds>();
        m.catalogueUrl = url;
        m._WERE_APP_APPEAR = new GameObject[slots];
        for (int i = 0; i < slots; i++)
        {
            var slot = new GameObject("Slot" + i);
            slot.Transform.SetParent(root.Transform, false);
            var icon = new GameObject("Icon");
            icon.Transform.SetParent(slot.Transform, false);
            icon.AddComponent<Kivora.Engine.UI.RectTransform>();
            icon.AddComponent<Kivora.Engine.UI.Image>();
            var title = new GameObject("Title");
            title.Transform.SetParent(slot.Transform, false);
            title.AddComponent<Kivora.Engine.UI.RectTransform>();
            title.AddComponent<Kivora.Engine.UI.Text>();
            m._WERE_APP_APPEAR[i] = slot;
        }
        return m;
    }

    /// <summary>The splash's ad services as the game builds them, fetching the catalogue from <paramref name="url"/>.</summary>
    public MyAds StartServices(string url = RefusedCatalogue, params (string Name, Action<Scene> Build)[] more)
    {
        Start(scene => Kivora.Game.Content.AdsContent.BuildServices(scene), more);
        MyAds.instance.catalogueUrl = url;
        return MyAds.instance;
    }

    /// <summary>
    /// The services with a catalogue of <paramref name="records"/> games read in ("Game i", link https://example.com/gi,
    /// package com.example.gi), their icons drawn locally, and the games of <paramref name="installed"/> installed.
    /// </summary>
    public MyAds StartLoaded(int records, params int[] installed)
    {
        var ads = StartServices();
        Frames(2);
        InstalledApps.UseList(installed.Select(i => "com.example.g" + i).ToArray());
        if (records > 0)
        {
            var text = "h";
            for (int i = 0; i < records; i++)
                text += "*\n,Key" + i + ",Game " + i + ",https://example.com/g" + i + ",com.example.g" + i + ",30,no-icon,d\n";
            ads.ReadCatalogue(text);
            for (int i = 0; i < records; i++)
            {
                ads._SpriteAdsGame[i] = Kivora.Engine.Rendering.Sprite.Create(new Kivora.Engine.Rendering.Texture(4, 4, "g" + i), 100f);
                ads.isAppInstall[i] = installed.Contains(i);
            }
        }
        Frames(1);
        return ads;
    }

    public static bool[] Visible(MyAds m)
    {
        var v = new bool[m._WERE_APP_APPEAR.Length];
        for (int i = 0; i < v.Length; i++) v[i] = m._WERE_APP_APPEAR[i].ActiveSelf;
        return v;
    }

    public HeadlessHost Start(Action<Scene> build, params (string Name, Action<Scene> Build)[] more)
    {
        Host = new HeadlessHost();
        AdSdkSystem.Register(Host.Engine);
        Host.AddScene("first", build);
        foreach (var (name, b) in more) Host.AddScene(name, b);
        Host.Start();
        return Host;
    }

    /// <summary>Waits (a sync point with a generous cap, not a timing) until nothing started so far is still running.</summary>
    public static void Settle()
    {
        Assert.True(SimulatedAdNetwork.WaitIdle(20), "the ad network did not answer");
        var sw = Stopwatch.StartNew();
        while (HttpDownloader.InFlight > 0)
        {
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(30), "a download never finished");
            Thread.Sleep(1);
        }
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Settle();
            Host.Step();
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / GameEngine.FixedStep - 1e-3f));

    public void Dispose()
    {
        Settle();
        AdsAll.WallClock = SystemWallClock.Instance;
        AdsPlatform.ResetForTests();
        Log.Enabled = true;
        DeploymentSettings.ResetForTests();
        InstalledApps.UseList();
        Time.timeScale = 1f;
        Host?.Engine.Shutdown();
    }
}
