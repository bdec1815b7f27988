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
/// The ad tests' context set up (each test has a fresh one of its own): no network latency, an empty installed list,
/// a seeded ad network and stand-ins for the link opener, the network and analytics. It records what the code opened,
/// told the player and sent, and steps frames with every background answer lined up with a frame: before each frame
/// it waits until the ad network and the downloads started earlier have finished.
/// </summary>
public sealed class AdsTestKit : IDisposable
{
    public readonly List<string> Tips = new();
    public readonly FakeWallClock Clock = new();
    private readonly RecordingUrlOpener _links = new();
    private readonly MemoryAnalytics _analytics = new();
    private readonly FixedNetworkReachability _network = new();

    public AdsTestKit()
    {
        AdNetworkSettings.Current.AdLatencySeconds = 0;
        SimulatedAdNetwork.ResetForTests();
        InstalledApps.UseList();
        UrlOpener.Current = _links;
        Analytics.Current = _analytics;
        NetworkReachability.Current = _network;
        AdsAll.WallClock = Clock;
    }

    public IReadOnlyList<string> Opened => _links.Opened;

    /// <summary>The analytics events sent, as "name/parameter=value".</summary>
    public IReadOnlyList<string> Events => _analytics.Events.Select(e => e.Name + "/" + e.Parameter + "=" + e.Value).ToList();

    public bool Online
    {
        get => _network.Status == NetworkStatus.Reachable;
        set => _network.Status = value ? NetworkStatus.Reachable : NetworkStatus.NotReachable;
    }

    /// <summary>Times the rate prompt opened.</summary>
    public int RateShown => _analytics.Events.Count(e => e.Name == "Rate" && e.Value == "Show");

    /// <summary>A rate prompt in the scene, as the splash places one, for a player who has not rated.</summary>
    public MyRate AddRatePrompt() => new GameObject("RatePrompt").AddComponent<MyRate>();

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
        Start(scene => Kivora.Game.Content.AdObjectsBuilder.BuildServices(scene), more);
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
        AddTipView();
        return Host;
    }

    /// <summary>A tip toast that outlives scene loads; every tip it shows is recorded in <see cref="Tips"/>.</summary>
    private void AddTipView()
    {
        var toast = new GameObject("TipView");
        Component.DontDestroyOnLoad(toast);
        var tip = toast.AddComponent<MyTipView>();
        tip.lblText = toast.AddComponent<Kivora.Engine.UI.Text>();
        tip.Shown += Tips.Add;
    }

    /// <summary>Waits (a sync point with a generous cap, not a timing) until nothing started so far is still running.</summary>
    public static void Settle()
    {
        Assert.True(SimulatedAdNetwork.WaitIdle(20), "the ad network did not answer");
        var sw = Stopwatch.StartNew();
        while (HttpDownloader.InFlight > 0 || BackgroundWork.Running > 0)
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

    public void Dispose() => Settle();
}
