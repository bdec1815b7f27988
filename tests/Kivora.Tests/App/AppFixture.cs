using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Engine.UI;
using Kivora.Game.Content;
using Kivora.Game.Promo;
using Microsoft.Xna.Framework;

namespace Kivora.Tests.App;

/// <summary>
/// The app's services for one test (which has a context of its own): an empty memory store, default settings with
/// no network ad, and doubles for the URL opener, network, device and analytics. The store survives the fixture's
/// hosts, so a second host is a second launch of the same install.
/// </summary>
public sealed class AppFixture : IDisposable
{
    public readonly RecordingUrlOpener Links = new();
    public readonly MemoryAnalytics Events = new();
    public readonly FixedNetworkReachability Network = new();
    public readonly FixedDeviceInfo Device = new();
    public readonly MemoryPreferenceStore Store = new();

    public AppFixture()
    {
        PlayerPrefs.Store = Store;
        // The app's own flows, with no network ad filling in at the splash to take the clicks.
        AdNetworkSettings.Current.AdNetworkOffline = true;
        UrlOpener.Current = Links;
        Analytics.Current = Events;
        NetworkReachability.Current = Network;
        DeviceInfo.Current = Device;
        Kivora.Engine.Platform.AdSdk.SimulatedAdNetwork.ResetForTests();
        Kivora.Engine.Core.Random.InitState(1234);
    }

    /// <summary>The game's three scenes; the game scene is a stand-in named "MainScene" unless one is given.</summary>
    public HeadlessHost Launch(Action<Scene> mainScene = null, int width = 450, int height = 900, int firstScene = 0)
    {
        var host = new HeadlessHost(width, height);
        host.AddScene(GameScenes.Splash, SplashSceneBuilder.Build);
        host.AddScene(GameScenes.Main, mainScene ?? (_ => new GameObject("GameSceneMarker")));
        host.AddScene(GameScenes.Loading, LoadingSceneBuilder.Build);
        host.Start(firstScene);
        return host;
    }

    public IReadOnlyList<AnalyticsEvent> EventsNamed(string name) => Events.Events.Where(e => e.Name == name).ToList();

    /// <summary>Clicks a button through real input: press and release over its centre.</summary>
    public static void Click(HeadlessHost host, string buttonName)
    {
        var obj = GameObject.Find(buttonName) ?? throw new InvalidOperationException("no active object " + buttonName);
        var p = obj.Transform.Position;
        host.Tap(EventSystem.CanvasToScreen(new Vector2(p.X, p.Y)));
    }

    /// <summary>Waits for the ad network's last answers, so no work of this test runs on after it.</summary>
    public void Dispose() => Kivora.Engine.Platform.AdSdk.SimulatedAdNetwork.WaitIdle(20);
}
