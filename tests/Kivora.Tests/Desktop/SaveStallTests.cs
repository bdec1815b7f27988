using System.Security.Cryptography;
using Kivora.Desktop;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Game.Gameplay;
using Kivora.Tests.Ads;
using Kivora.Tests.App;
using Kivora.Tests.Platform;
using Kivora.Tools.Bot;
using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>
/// Saving never holds up a run's frame with disk work: the host folds the write-ahead log into the database only
/// at scene loads (on a worker), and between loads the database file itself is not touched, however many writes
/// the run makes.
/// (What a write and a checkpoint cost is measured by bench/Kivora.SaveBench.)
/// </summary>
public class SaveStallTests
{
    [Fact]
    public void TheStoreIsCheckpointedAtSceneLoadsOnlyAndRunsWriteToTheLogAlone()
    {
        using var app = new AppFixture();
        using var kit = new AdsTestKit();
        using var data = new TempFolder();
        RunStats.Reset();
        using var setup = new GameSetup(CommandLine.Parse(new[] { "--headless", "--autoplay", "--data-dir", data.Path, "--seed", "7" }));
        var store = new CountingStore(PlayerPrefs.Store);
        PlayerPrefs.Store = store;
        string db = data.File(SqlitePreferenceStore.FileName);

        var host = new HeadlessHost();
        var loads = new List<int>();
        setup.Install(host.Engine);
        host.Engine.SceneManager.SceneLoaded += _ => loads.Add(Time.frameCount);
        loads.Add(0);   // the first scene, loaded by Install
        AutoplayBot.Attach(host, 7);

        // The database file may change only in a frame with a scene load.
        store.WaitForFold();
        string lastHash = Hash(db);
        var changedAt = new List<int>();
        for (int frame = 0; frame < 60 * 150; frame++)
        {
            host.Step();
            // A load's fold runs on a worker: its end belongs to the load, not to the frames after it.
            store.WaitForFold();
            string hash = Hash(db);
            // A scene load begins its frame's step; the frame count moves on at the step's end.
            if (hash != lastHash) changedAt.Add(Time.frameCount - 1);
            lastHash = hash;
        }

        Assert.True(RunStats.Wins >= 1 && RunStats.Deaths + RunStats.Wins >= 2, "too little play: " + RunStats.Wins + " wins, " + RunStats.Deaths + " deaths");
        Assert.True(loads.Count >= 3, "too few scene loads: " + loads.Count);
        Assert.Equal(loads, store.CheckpointFrames);
        var playFramesWithWrites = store.WriteFrames.Where(f => !loads.Contains(f)).ToList();
        Assert.True(playFramesWithWrites.Count > 20, "the run wrote in only " + playFramesWithWrites.Count + " frames");
        Assert.All(changedAt, f => Assert.Contains(f, loads));
        Assert.Equal(0, host.Engine.ExceptionCount);
        host.Engine.Shutdown();
    }

    private static string Hash(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return Convert.ToHexString(SHA256.HashData(file));
    }
}
