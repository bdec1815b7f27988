using System.Net.Sockets;
using System.Text;
using Kivora.Engine.Platform;
using Kivora.Game.Promo;
using Kivora.Tests.Ads;
using Kivora.Tools.Promo;
using Xunit;

namespace Kivora.Tests.Promo;

public class CatalogueServerTests : IDisposable
{
    private readonly AdsTestKit _kit = new();
    private readonly CatalogueServer _server = CatalogueServer.Start(CatalogueServer.DefaultFolder, 0);

    public void Dispose()
    {
        _kit.Dispose();
        _server.Dispose();
    }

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
        Assert.InRange(m._numberAds, 4, 6);
        foreach (var r in m.MyAdsClass)
        {
            Assert.StartsWith("http://127.0.0.1:" + _server.Port + "/icons/", r._LinkImage);
            Assert.True(HttpDownloader.IsWebAddress(r._link));
            Assert.False(MyAds.IsReservedKey(r._dbName));
        }
        Assert.Contains("=s256", m.MyAdsClass[0]._LinkImage);
        Assert.All(m._SpriteAdsGame, s => Assert.Equal(256, s.Texture.Width));
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("/catalogue.txt", "200")]
    [InlineData("/icons/pebble-pop.png?w=s256", "200")]
    [InlineData("/../catalogue.txt", "404")]
    [InlineData("/icons/../catalogue.txt", "404")]
    [InlineData("/%2e%2e/%2e%2e/etc/passwd", "404")]
    [InlineData("/make-icons.py", "404")]
    [InlineData("/", "404")]
    [InlineData("//etc/hostname", "404")]
    public void OnlyTheFolderFilesAreServedByTheirExactNames(string path, string status)
    {
        Assert.Equal("HTTP/1.1 " + status, RawGet(path).Substring(0, 12));
    }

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
}
