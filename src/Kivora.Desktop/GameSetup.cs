using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Game.Content;
using Kivora.Game.Deployment;
using Kivora.Game.Promo;

namespace Kivora.Desktop;

/// <summary>What the window and the headless mode share: data folder, store, settings, scenes, random seed.</summary>
public sealed class GameSetup : IDisposable
{
    private SqlitePreferenceStore _store;

    public GameSetup(CommandLine options)
    {
        Options = options;
        DataDir = DataFolder.Resolve(options.DataDir);
        var settings = DeploymentSettings.Load(DataDir, new GameDeploymentSettings());
        foreach (var (name, value) in options.Settings) settings.Set(name, value);
        DeploymentSettings.Install(settings);
        DeviceInfo.Current = new DesktopDeviceInfo(GameDeploymentSettings.Current.PackageIdentifier);
        _store = new SqlitePreferenceStore(DataDir);
        PlayerPrefs.Store = _store;
        InstalledApps.UseDataFolder(DataDir);
        SavedHouseAds.UseDataFolder(DataDir);
        Analytics.Current = new JsonLinesAnalytics(DataDir);
        // Headless runs (tests, the bot) record links instead of starting a browser.
        UrlOpener.Current = options.Headless ? new RecordingUrlOpener() : new DesktopUrlOpener();
        if (options.Seed.HasValue) Kivora.Engine.Core.Random.InitState(options.Seed.Value);
    }

    public CommandLine Options { get; }
    public string DataDir { get; }

    /// <summary>Registers the game's scenes and engine services on a new engine and loads the first scene.</summary>
    public void Install(GameEngine engine)
    {
        GameScenes.Register(engine.SceneManager);
        // The store's write-ahead log is folded in at a scene load, never in the middle of a run, and on a worker,
        // so the load's frame does not wait for the disk.
        engine.SceneManager.SceneLoaded += _ => PlayerPrefs.CheckpointInBackground();
        AdSdkSystem.Register(engine);
        engine.LoadFirstScene(0);
    }

    public void Dispose()
    {
        _store?.Dispose();
        _store = null;
    }
}
