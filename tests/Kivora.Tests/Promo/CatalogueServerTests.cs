/*
 * Runs the catalogue server on the loopback address and checks it from three sides: a raw socket
 * for path handling, HttpClient for validators and compression, and the game's own ad services for
 * the whole journey from catalogue to icons. Each case starts its own server, and the server's
 * request log shows what the client asked. The serve-catalogue command is tested apart from that
 * server, in process for bad arguments and as a child process for stop signals.
 */
using System.Net.Sockets;
using System.Text;
using Kivora.Engine.Platform;
using Kivora.Game.Promo;
using Kivora.Serving;
using Kivora.Tests.Ads;
using Xunit;

namespace Kivora.Tests.Promo;

public class CatalogueServerTests : IDisposable
{
    private readonly AdsTestKit _kit = new();
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number must be read from _server.Port.
    /// The command line refuses the same 0, as BadArgumentsAreRefused shows.
    /// </summary>
    private readonly CatalogueServer _server = CatalogueServer.Start(CatalogueServer.DefaultFolder, 0);

    public void Dispose()
    {
        _kit.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The request is written by hand because HttpClient would resolve dot segments in the address
    /// before sending, and the server would never see them. Only the status line is returned.
    /// </summary>
    private string RawGet(string path)
    {
        using var client = new TcpClient("127.0.0.1", _server.Port);
        var stream = client.GetStream();
        var request = Encoding.ASCII.GetBytes("GET " + path + " HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");
        stream.Write(request);
        using var reader = new StreamReader(stream, Encoding.ASCII);
        return reader.ReadLine();
    }

    [Fact]
    public void SampleCatalogueIsServedWithItsIconsAtTheServersOwnPort()
    {
        var m = _kit.StartServices(_server.CatalogueAddress);
        _kit.Frames(3);
        // A range rather than a fixed number leaves room to change the sample catalogue a little.
        Assert.InRange(m._numberAds, 4, 6);
        foreach (var r in m.MyAdsClass)
        {
            // The port is known only at run time, so the icon addresses in the served text have to
            // carry the port of this very server.
            Assert.StartsWith("http://127.0.0.1:" + _server.Port + "/icons/", r._LinkImage);
            Assert.True(HttpDownloader.IsWebAddress(r._link));
            Assert.False(MyAds.IsReservedKey(r._dbName));
        }
        // The size mark is seen twice: in the address the parser kept and in the width of the
        // texture that arrived.
        Assert.Contains("=s256", m.MyAdsClass[0]._LinkImage);
        Assert.All(m._SpriteAdsGame, s => Assert.Equal(256, s.Texture.Width));
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("/catalogue.txt", "200")]
    [InlineData("/icons/pebble-pop.png?w=s256", "200")]
    // Dot segments are resolved by the server, and never above the folder.
    [InlineData("/../catalogue.txt", "200")]
    [InlineData("/icons/../catalogue.txt", "200")]
    [InlineData("/../../etc/passwd", "404")]
    [InlineData("/%2e%2e/%2e%2e/etc/passwd", "404")]
    [InlineData("/make-icons.py", "404")]
    [InlineData("/", "404")]
    [InlineData("//etc/hostname", "404")]
    public void OnlyTheFolderFilesAreServedByTheirExactNames(string path, string status)
    {
        // The first 12 characters hold the version, a space and the three-digit code.
        // "/../catalogue.txt" stops at the root and finds the file, while "/../../etc/passwd"
        // becomes a path inside the folder that matches nothing.
        Assert.Equal("HTTP/1.1 " + status, RawGet(path).Substring(0, 12));
    }

    [Fact]
    public void FilesCarryValidatorsAndAConditionalGetIsAnswered304()
    {
        // With automatic decompression on, the handler would remove the Content-Encoding header
        // after unpacking, and the gzip assertion below would fail.
        using var client = new HttpClient(new HttpClientHandler { AutomaticDecompression = System.Net.DecompressionMethods.None });
        var head = client.Send(new HttpRequestMessage(HttpMethod.Head, _server.CatalogueAddress));
        Assert.Equal(200, (int)head.StatusCode);
        var etag = head.Headers.ETag;
        Assert.NotNull(etag);
        Assert.NotNull(head.Content.Headers.LastModified);

        // The two validators go out in separate requests. If-None-Match takes precedence when both
        // are present, so a joint request would not prove that the date works by itself.
        var again = new HttpRequestMessage(HttpMethod.Get, _server.CatalogueAddress);
        again.Headers.IfNoneMatch.Add(etag);
        Assert.Equal(304, (int)client.Send(again).StatusCode);
        var since = new HttpRequestMessage(HttpMethod.Get, _server.CatalogueAddress);
        since.Headers.IfModifiedSince = head.Content.Headers.LastModified;
        Assert.Equal(304, (int)client.Send(since).StatusCode);

        var packed = new HttpRequestMessage(HttpMethod.Get, _server.CatalogueAddress);
        packed.Headers.AcceptEncoding.ParseAdd("gzip");
        Assert.Contains("gzip", client.Send(packed).Content.Headers.ContentEncoding);
    }

    [Fact]
    public void NextLaunchAsksConditionallyAndShowsTheSavedCopyOnA304()
    {
        using var data = new Kivora.Tests.Platform.TempFolder();
        // Both launches share this folder, which is how the second one finds the catalogue and
        // validator saved by the first.
        SavedHouseAds.UseDataFolder(data.Path);
        var first = _kit.StartServices(_server.CatalogueAddress);
        _kit.Frames(3);
        AdsTestKit.Settle();
        int records = first._numberAds;
        Assert.True(records > 0);
        // Shutting down the engine and clearing the static instance stands for the end of the
        // process; without that the second start would meet the first launch's object.
        _kit.Host.Engine.Shutdown();
        MyAds.instance = null;

        var next = _kit.StartServices(_server.CatalogueAddress);
        _kit.Frames(3);
        AdsTestKit.Settle();
        _kit.Frames(1);
        // Icon requests are in the same log, so it is filtered down to the catalogue path.
        var asked = _server.Requests.Where(r => r.Path == "/catalogue.txt").ToList();
        Assert.Equal(2, asked.Count);
        Assert.Equal("", asked[0].IfNoneMatch);
        Assert.NotEqual("", asked[1].IfNoneMatch);
        Assert.Equal(304, asked[1].Status);
        Assert.Equal(records, next._numberAds);
        // The records come from the saved copy, yet the flag is false, because the 304 confirmed
        // that copy as current.
        Assert.False(next.UsingSavedCatalogue);
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    /// <summary>
    /// Exit code 2 with the usage text is the rule for a port of 0, a port above 65535, a port that
    /// is not a number, and a host that would listen beyond the loopback address.
    /// </summary>
    [Theory]
    [InlineData("--port", "0")]
    [InlineData("--port", "70000")]
    [InlineData("--port", "abc")]
    [InlineData("--host", "0.0.0.0")]
    public void BadArgumentsAreRefused(string a, string b)
    {
        var output = new StringWriter();
        Assert.Equal(2, CatalogueServer.Run(new[] { "serve-catalogue", a, b }, output));
        Assert.Contains("usage", output.ToString());
    }

    /// <summary>Ctrl+C at a terminal and SIGTERM from a session both end <c>serve-catalogue</c> as a clean stop.</summary>
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void AStopSignalEndsTheServeCommandWithExitZero(string signal)
    {
        // Opening and closing a listener yields a free port number for the child process, since
        // the command does not accept 0.
        var free = new TcpListener(System.Net.IPAddress.Loopback, 0);
        free.Start();
        int port = ((System.Net.IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        using var serve = Kivora.Tests.Desktop.GameProcess.Start("serve-catalogue", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var patience = TimeSpan.FromMinutes(2);
        var deadline = DateTime.UtcNow + patience;
        while (!serve.Output.Contains("serving the house-ads catalogue") && !serve.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
        // The loop also ends when the process exits or time runs out, so the line is checked
        // again, with the captured output as the failure message.
        Assert.True(serve.Output.Contains("serving the house-ads catalogue"), serve.Output);

        // Sent only after the serving line has appeared, so the signal meets a running server and
        // not one still starting.
        serve.Signal(signal);
        Assert.True(serve.WaitForExit(patience), "serve-catalogue did not end on SIG" + signal);
        Assert.True(serve.ExitCode == 0, "exit code " + serve.ExitCode + ":\n" + serve.Output);
    }
}
