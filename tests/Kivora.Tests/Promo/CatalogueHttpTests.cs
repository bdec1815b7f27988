using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Ads;
using Kivora.Game.Promo;
using Kivora.Serving;
using Kivora.Tests.Ads;
using Xunit;

namespace Kivora.Tests.Promo;

/// <summary>The catalogue and its icons fetched from a real HTTP server on 127.0.0.1.</summary>
public class CatalogueHttpTests : IDisposable
{
    private readonly AdsTestKit _kit = new();
    private readonly CatalogueServer _server = CatalogueServer.Start(null, 0);
    private readonly List<string> _log = new();
    private MyAds _ads;

    public CatalogueHttpTests()
    {
        Log.Enabled = true;
        Log.LineWritten += OnLine;
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        _kit.Dispose();
        _server.Dispose();
    }

    private void OnLine(string line)
    {
        lock (_log) _log.Add(line);
    }

    private static byte[] Icon(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "catalogue", "icons", name + ".png"));

    private string Rec(string key, string icon, string delay = "30") =>
        "\n," + key + "," + key + " game,https://example.com/" + key + ",com.example." + key.ToLowerInvariant() + "," + delay + "," + _server.Url(icon) + ",About " + key + "\n";

    private static readonly string[] IconNames = { "lumen-drift", "pebble-pop", "tiny-tracks" };

    private string CatalogueText(int records)
    {
        var text = "Kivora test catalogue";
        for (int i = 0; i < records; i++) text += "*" + Rec("Game" + i, "/icon" + i + ".png?w=s144", (40 + i).ToString());
        return text;
    }

    private void Serve(int records)
    {
        for (int i = 0; i < records; i++) _server.Route("/icon" + i + ".png", ServedReply.Bytes(Icon(IconNames[i])));
        _server.Route("/catalogue.txt", ServedReply.Text(CatalogueText(records)));
    }

    /// <summary>The game quits and starts again: a new engine and services, the same data folder.</summary>
    /// <summary>
    /// The requests on <paramref name="path"/> once the server has read <paramref name="expected"/> of them or a
    /// minute has gone: a request the client gave up on may still wait in the server's socket, unread, on a loaded
    /// machine (the download is over when the client gives up, not when the server has seen it).
    /// </summary>
    private int HitsOnceServed(string path, int expected)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (_server.Hits(path) < expected && clock.Elapsed < TimeSpan.FromMinutes(1)) Thread.Sleep(20);
        return _server.Hits(path);
    }

    private void Relaunch()
    {
        AdsTestKit.Settle();
        _kit.Host.Engine.Shutdown();
        Start();
        AdsTestKit.Settle();
        _kit.Frames(2);
    }

    private void Start(float timeout = MyAds.CatalogueTimeoutSeconds)
    {
        _kit.Start(_ => { _ads = AdsTestKit.BuildHouseAds(_server.Url("/catalogue.txt")); });
        _ads.catalogueTimeoutSeconds = timeout;
        _kit.Frames(3);
    }

    [Fact]
    public void GoodCatalogueGivesRecordsIconsAndThenTheRotation()
    {
        Serve(3);
        InstalledApps.UseList("com.example.game1");
        PlayerPrefs.SetInt("Game2", 1);
        Start();
        Assert.Equal(3, _ads._numberAds);
        Assert.Equal(new[] { "Game0 game", "Game1 game", "Game2 game" }, _ads.MyAdsClass.Select(r => r._Name));
        Assert.Equal(40f, AdsAll.firstDelayBetweenInterstitial);
        Assert.Equal(41f, AdsAll.delayBetweenInterstitial);
        Assert.Equal(new[] { false, true, false }, _ads.isAppInstall);
        Assert.Equal(new[] { "Myads/CheckMyAds=OKGame1" }, _kit.Events);
        Assert.Equal(new[] { 0, 0, 1 }, _ads.MyAdsClass.Select(r => r._StateSave));
        Assert.All(_ads._SpriteAdsGame, s => Assert.NotNull(s));
        Assert.Equal(256, _ads._SpriteAdsGame[0].Texture.Width);
        // Every slot, the banner slot too, shows the first game's icon as soon as it arrives.
        Assert.All(_ads._APP_APPEAR_Image, img => Assert.Same(_ads._SpriteAdsGame[0], img.sprite));

        _kit.Seconds(2.5f);
        Assert.Equal(3, _ads._numAdsLoaded);
        Assert.Equal(0, _ads._indexAds);
        _kit.Seconds(7f);
        // Record 1 is installed: the slots move on to record 2, and the banner slot after it wraps to 0.
        Assert.Equal(2, _ads._indexAds);
        Assert.Equal(0, _ads.BannerRecord);
        Assert.Equal("Game2 game", _ads._APP_APPEAR_Text[0].text);
        Assert.Equal("Game0 game", _ads._APP_APPEAR_Text[MyAds._SHOW_Banner].text);
        Assert.Equal(1, _server.Hits("/catalogue.txt"));
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("no asterisk")]
    [InlineData("server error")]
    [InlineData("slow answer")]
    [InlineData("oversize with length")]
    [InlineData("oversize without length")]
    public void FailedCatalogueIsLoggedAndRetriedTenSecondsLater(string failure)
    {
        var big = new byte[HttpDownloader.CatalogueMaxBytes + 1];
        Array.Fill(big, (byte)'*');
        _server.Route("/catalogue.txt", failure switch
        {
            "no asterisk" => ServedReply.Text("a header and nothing else"),
            "server error" => ServedReply.Error(500),
            "slow answer" => new ServedReply { Body = "h*x"u8.ToArray(), DelayMs = 3000 },
            "oversize with length" => ServedReply.Bytes(big, "text/plain"),
            _ => new ServedReply { Body = big, Chunked = true },
        });
        // Only the slow answer is meant to time out; on a busy machine a megabyte may take longer than a short timeout.
        Start(timeout: failure == "slow answer" ? 0.3f : MyAds.CatalogueTimeoutSeconds);
        Assert.Equal(0, _ads._numberAds);
        Assert.Equal(1, _ads.CatalogueRequests);
        string expected = failure switch
        {
            "server error" => "500",
            "slow answer" => "timed out",
            "no asterisk" => null,
            _ => "over the cap",
        };
        if (expected != null) lock (_log) Assert.Contains(_log, l => l.Contains("house-ads catalogue") && l.Contains(expected));

        _kit.Seconds(9.5f);
        Assert.Equal(1, _ads.CatalogueRequests);
        _kit.Seconds(1f);
        Assert.Equal(2, _ads.CatalogueRequests);
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    [Fact]
    public void MissingIconHoldsTheRotationAndIsRetriedEveryTwoSeconds()
    {
        Serve(2);
        var good = Icon("pebble-pop");
        _server.Route("/icon1.png", n => n <= 2 ? ServedReply.Error(503) : ServedReply.Bytes(good));
        Start();
        Assert.Equal(2, _ads._numberAds);
        Assert.Null(_ads._SpriteAdsGame[1]);
        Assert.Equal(1, _server.Hits("/icon1.png"));

        _kit.Seconds(2.5f);
        Assert.Equal(2, _server.Hits("/icon1.png"));
        Assert.Equal(1, _ads._numAdsLoaded);
        _kit.Seconds(2f);
        Assert.Equal(3, _server.Hits("/icon1.png"));
        Assert.NotNull(_ads._SpriteAdsGame[1]);
        // Counted at the next tick; the first rotation step comes 7 seconds after that.
        Assert.Equal(1, _ads._numAdsLoaded);
        _kit.Seconds(2f);
        Assert.Equal(2, _ads._numAdsLoaded);
        Assert.Equal(1, _server.Hits("/icon0.png"));
        _kit.Seconds(5.8f);
        Assert.Equal(0, _ads._indexAds);
        _kit.Seconds(1.2f);
        Assert.Equal(1, _ads._indexAds);
    }

    [Theory]
    [InlineData("not an image")]
    [InlineData("oversize")]
    [InlineData("refused address")]
    public void IconThatCannotBeUsedIsAFailedDownload(string problem)
    {
        var text = "h*" + Rec("Game0", "/icon0.png");
        if (problem == "refused address") text = text.Replace(_server.Url("/icon0.png"), "file:///etc/hostname");
        _server.Route("/catalogue.txt", ServedReply.Text(text));
        _server.Route("/icon0.png", problem == "oversize"
            ? ServedReply.Bytes(new byte[HttpDownloader.IconMaxBytes + 1])
            : ServedReply.Bytes("GIF89a but not really"u8.ToArray()));
        Start();
        Assert.Equal(1, _ads._numberAds);
        Assert.Null(_ads._SpriteAdsGame[0]);
        lock (_log) Assert.Contains(_log, l => l.Contains("house-ads icon 0"));
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("cut before its length")]
    [InlineData("chunked without its last chunk")]
    public void BodyThatDidNotEndProperlyIsAFailedDownload(string cut)
    {
        var text = CatalogueText(3);
        // Cut inside the last record: what arrived still reads as three records, the last one short.
        _server.Route("/catalogue.txt", new ServedReply { Body = ServedReply.Text(text).Body, CutAfter = text.Length - 10, Chunked = cut.StartsWith("chunked") });
        Start();
        Assert.Equal(0, _ads._numberAds);
        lock (_log) Assert.Contains(_log, l => l.Contains("house-ads catalogue") && (l.Contains("connection broken") || l.Contains("ended after")));
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    [Fact]
    public void IconsGoAFewAtATimeEachOnceAndEachTimedFromWhenItIsSent()
    {
        const int records = 10;
        var text = "h";
        for (int i = 0; i < records; i++) text += "*" + Rec("G" + i, "/slow-icon?" + i);
        _server.Route("/catalogue.txt", ServedReply.Text(text));
        _server.Route("/slow-icon", new ServedReply { Body = Icon("pebble-pop"), Type = "image/png", DelayMs = 600 });
        _kit.Start(_ => { _ads = AdsTestKit.BuildHouseAds(_server.Url("/catalogue.txt")); });
        _ads.iconTimeoutSeconds = 5f;
        // Frames until the catalogue is read (a sync point: the icons it starts are then on their way).
        for (int wait = 0; wait < 3000 && _ads._numberAds < records; wait++)
        {
            Thread.Sleep(10);
            _kit.Host.Step();
        }
        Assert.Equal(records, _ads._numberAds);
        // Ten seconds of play, five icon ticks, while the icons are on their way: none is asked for a second time.
        _kit.Host.Step(10 * 60);
        AdsTestKit.Settle();
        _kit.Frames(1);
        Assert.Equal(records, HitsOnceServed("/slow-icon", records));
        Assert.InRange(_server.MostAtOnce("/slow-icon"), 1, HttpDownloader.MaxImagesInFlight);
        Assert.All(_ads._SpriteAdsGame, s => Assert.NotNull(s));

        // Icons that never answer each get their own time from when they are sent, so every one goes out. Timed from
        // the queue instead, all past the first four would time out unsent, at any limit; the limit leaves room for
        // the connection and the request to reach the server on a machine loaded a hundred times over.
        _server.Route("/silent-icon", ServedReply.Never());
        _ads.iconTimeoutSeconds = 3f;
        _ads.ReadCatalogue(text.Replace("slow-icon", "silent-icon"));
        _kit.Frames(1);
        Assert.Equal(records, HitsOnceServed("/silent-icon", records));
        lock (_log) Assert.Equal(records, _log.Count(l => l.Contains("house-ads icon") && l.Contains("timed out")));
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    [Fact]
    public void SlowAnswerIsWaitedForAndNoSecondRequestJoinsIt()
    {
        Serve(2);
        _server.Route("/catalogue.txt", n => new ServedReply { Body = ServedReply.Text(CatalogueText(2)).Body, DelayMs = 2000 });
        _kit.Start(_ => { _ads = AdsTestKit.BuildHouseAds(_server.Url("/catalogue.txt")); });
        // Fifteen seconds of play while the answer is on its way: the 10-second retry must neither cut it nor join it.
        _kit.Host.Step(15 * 60);
        AdsTestKit.Settle();
        _kit.Frames(2);
        Assert.Equal(2, _ads._numberAds);
        Assert.Equal(1, _ads.CatalogueRequests);
        Assert.Equal(1, _server.Hits("/catalogue.txt"));
    }

    [Fact]
    public void SavedCopyShowsHouseAdsOnlyWhenTheDownloadFails()
    {
        using var data = new Kivora.Tests.Platform.TempFolder();
        SavedHouseAds.UseDataFolder(data.Path);
        Serve(2);
        Start();
        AdsTestKit.Settle();
        Assert.False(_ads.UsingSavedCatalogue);
        Assert.Equal(2, Directory.GetFiles(Path.Combine(data.Path, SavedHouseAds.FolderName), "*.png").Length);

        // The next launch finds the server down: the saved records and icons are shown.
        _server.Route("/catalogue.txt", ServedReply.Error(503));
        _server.Route("/icon0.png", ServedReply.Error(503));
        _server.Route("/icon1.png", ServedReply.Error(503));
        Relaunch();
        Assert.True(_ads.UsingSavedCatalogue);
        Assert.Equal(new[] { "Game0 game", "Game1 game" }, _ads.MyAdsClass.Select(r => r._Name));
        Assert.All(_ads._SpriteAdsGame, s => Assert.Equal(256, s.Texture.Width));
        lock (_log) Assert.Contains(_log, l => l.Contains("showing the copy saved by the last good download"));

        // Back up with another catalogue: the download wins, and becomes the saved copy.
        _server.Route("/catalogue.txt", ServedReply.Text("h*" + Rec("Other", "/icon0.png")));
        _server.Route("/icon0.png", ServedReply.Bytes(Icon("tiny-tracks")));
        Relaunch();
        AdsTestKit.Settle();
        Assert.False(_ads.UsingSavedCatalogue);
        Assert.Equal(new[] { "Other game" }, _ads.MyAdsClass.Select(r => r._Name));
        Assert.Single(Directory.GetFiles(Path.Combine(data.Path, SavedHouseAds.FolderName), "*.png"));
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("no line of validators")]
    [InlineData("over its cap")]
    public void DamagedSavedCopyIsPassedOver(string damage)
    {
        using var data = new Kivora.Tests.Platform.TempFolder();
        SavedHouseAds.UseDataFolder(data.Path);
        var folder = Directory.CreateDirectory(Path.Combine(data.Path, SavedHouseAds.FolderName)).FullName;
        File.WriteAllText(Path.Combine(folder, "catalogue.txt"), damage == "over its cap"
            ? "validators:\t\n" + new string('*', SavedHouseAds.MaxCatalogueBytes)
            : "h*" + Rec("A", "/icon0.png"));
        _server.Route("/catalogue.txt", ServedReply.Error(500));
        Start();
        AdsTestKit.Settle();
        _kit.Frames(1);
        Assert.Equal(0, _ads._numberAds);
        lock (_log) Assert.Contains(_log, l => l.Contains(damage));
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    [Fact]
    public void RefusedAddressOnThisMachineIsANetworkErrorAndLeavesNothingInFlight()
    {
        // Refused before any HTTP client is made: the failure must read and count as the client's own would.
        using var d = HttpDownloader.GetText(AdsTestKit.RefusedCatalogue, 5f);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!d.IsDone && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5);
        Assert.True(d.IsNetworkError);
        Assert.False(d.IsHttpError);
        Assert.StartsWith("cannot connect: ", d.Error);
        Assert.EndsWith("(127.0.0.1:1)", d.Error);
        while (HttpDownloader.InFlight != 0 && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5);
        Assert.Equal(0, HttpDownloader.InFlight);
    }

    [Fact]
    public void GameRunsOnWithNoNetworkAtAll()
    {
        _kit.Start(_ => { _ads = AdsTestKit.BuildHouseAds(AdsTestKit.RefusedCatalogue); });
        _kit.Seconds(25f);
        Assert.Equal(0, _ads._numberAds);
        Assert.Equal(3, _ads.CatalogueRequests);
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }
}
