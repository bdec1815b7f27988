/*
 * Checks how a catalogue text becomes records: which pieces count, which are passed over, how
 * fields are trimmed and which pieces set the pacing delays. Most tests go through Read, which
 * starts the engine, steps a frame and hands the text to MyAds.instance, then assert on that
 * object's arrays or on the static delays in AdsAll. The field test calls ClassMyAds.FromPiece
 * directly and needs no engine. xUnit builds a new instance for each case, so every case has its
 * own kit, disposed afterwards.
 */
using Kivora.Engine.Core;
using Kivora.Game.Ads;
using Kivora.Game.Promo;
using Kivora.Tests.Ads;
using Xunit;

namespace Kivora.Tests.Promo;

public class CatalogueParseTests : IDisposable
{
    private readonly AdsTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>One record piece: a line break, then the seven fields (the icon address is refused at once, so nothing is fetched).</summary>
    private static string Rec(string key, string delay = "10", string name = null, string icon = "no-icon", string des = "d") =>
        "\n," + key + "," + (name ?? key) + ",https://example.com/" + key + ",com.example." + key + "," + delay + "," + icon + "," + des + "\n";

    /// <summary>
    /// The engine is started and stepped once before MyAds.instance is read, and the text is then
    /// passed in directly, so no server takes part.
    /// </summary>
    private MyAds Read(string text)
    {
        _kit.Start(_ => AdsTestKit.BuildHouseAds());
        _kit.Frames(1);
        var m = MyAds.instance;
        m.ReadCatalogue(text);
        return m;
    }

    /// <summary>
    /// The length comes from _numberAds rather than from MyAdsClass, so a count that is too high
    /// fails on the index and one that is too low shows up as missing keys.
    /// </summary>
    private static string[] Keys(MyAds m)
    {
        var keys = new string[m._numberAds];
        for (int i = 0; i < keys.Length; i++) keys[i] = m.MyAdsClass[i]._dbName;
        return keys;
    }

    /// <summary>
    /// Text before the first asterisk is the header. Fields are numbered from the leading comma, so
    /// field 5 is the delay and a record needs seven fields; B in "short record" has only six and
    /// is passed over while A and C remain. Field 5 must be a plain integer in ASCII digits, with
    /// an optional sign and outer spaces.
    /// </summary>
    public static TheoryData<string, string, string[]> Texts => new()
    {
        { "header then two records", "header, with commas\n*" + Rec("A") + "*" + Rec("B"), new[] { "A", "B" } },
        { "no asterisk", "just a header" + Rec("A"), Array.Empty<string>() },
        { "trailing asterisk", "h*" + Rec("A") + "*", new[] { "A" } },
        { "trailing asterisk and line break", "h*" + Rec("A") + "*\n", new[] { "A" } },
        { "short record", "h*" + Rec("A") + "*\n,B,B,https://example.com,com.b,10,no-icon" + "*" + Rec("C"), new[] { "A", "C" } },
        { "decimal field 5", "h*" + Rec("A", "4.5") + "*" + Rec("B"), new[] { "B" } },
        { "word in field 5", "h*" + Rec("A", "soon") + "*" + Rec("B"), new[] { "B" } },
        { "empty field 5", "h*" + Rec("A", "") + "*" + Rec("B"), new[] { "B" } },
        { "field 5 past the integer range", "h*" + Rec("A", "99999999999") + "*" + Rec("B"), new[] { "B" } },
        { "field 5 followed by NULs", "h*" + Rec("A", "12\0\0") + "*" + Rec("B"), new[] { "B" } },
        { "field 5 in other digits or forms", "h*" + Rec("A", "\u0661\u0662") + "*" + Rec("B", "0x10") + "*" + Rec("C", "1e3") + "*" + Rec("D", "- 4") + "*" + Rec("E"), new[] { "E" } },
        { "signed field 5 with spaces", "h*" + Rec("A", " -7 ") + "*" + Rec("B", "+8"), new[] { "A", "B" } },
        { "extra fields", "h*" + Rec("A").TrimEnd('\n') + ",x,y,z\n", new[] { "A" } },
        { "empty text", "", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void OnlyCompleteRecordsAreCounted(string why, string text, string[] keys)
    {
        var m = Read(text);
        Assert.True(keys.SequenceEqual(Keys(m)), why);
        // These arrays are indexed by record number alongside each other, so each must be exactly
        // as long as the count of kept records.
        Assert.Equal(m._numberAds, m._SpriteAdsGame.Length);
        Assert.Equal(m._numberAds, m.isAppInstall.Length);
        Assert.Equal(m._numberAds, m.MyAdsClass.Length);
        // A bad record has to be passed over without an exception reaching the engine.
        Assert.Equal(0, _kit.Host.Engine.ExceptionCount);
    }

    /// <summary>
    /// The delays go by piece position, not by kept record. With a broken first piece the first
    /// delay stays at 60 and B's 20 still becomes the regular one; with one record the regular
    /// delay is 35. The third piece's 99 is never used.
    /// </summary>
    [Theory]
    [InlineData("two records", 45f, 20f)]
    [InlineData("one record", 45f, 35f)]
    [InlineData("broken first piece", 60f, 20f)]
    [InlineData("delays under the floor", 10f, 10f)]
    public void FirstTwoPiecesCarryThePacingDelays(string shape, float first, float regular)
    {
        // The last arm serves "broken first piece". In the floor case both the smallest integer
        // and 0 come out as 10.
        string text = shape switch
        {
            "two records" => "h*" + Rec("A", " 45 ") + "*" + Rec("B", "20") + "*" + Rec("C", "99"),
            "one record" => "h*" + Rec("A", "45"),
            "delays under the floor" => "h*" + Rec("A", "-2147483648") + "*" + Rec("B", "0"),
            _ => "h*" + Rec("A", "x") + "*" + Rec("B", "20") + "*" + Rec("C", "99"),
        };
        Read(text);
        Assert.Equal(first, AdsAll.firstDelayBetweenInterstitial);
        Assert.Equal(regular, AdsAll.delayBetweenInterstitial);
    }

    [Fact]
    public void FieldsOneToFourStayUntrimmedTheRestAreTrimmed()
    {
        // Both =s144 marks in the icon address must become =s256, and the eighth field is ignored.
        var r = ClassMyAds.FromPiece("\n, key , Lumen,https://a.example/x ,com.a , 45 ,  http://i.example/a=s144/b=s144.png \t, A description.\r\n,extra", out _);
        Assert.Equal(" key ", r._dbName);
        Assert.Equal(" Lumen", r._Name);
        Assert.Equal("https://a.example/x ", r._link);
        Assert.Equal("com.a ", r._PackName);
        Assert.Equal(45, r.Bonus);
        Assert.Equal("http://i.example/a=s256/b=s256.png", r._LinkImage);
        Assert.Equal("A description.", r._des);

        // An icon address without a size mark passes through unchanged apart from trimming.
        var plain = ClassMyAds.FromPiece(",k,n,l,p,1, http://i.example/icon.png ,d", out _);
        Assert.Equal("http://i.example/icon.png", plain._LinkImage);
    }

    [Fact]
    public void OnlyTheFirstRecordsUpToTheCapAreRead()
    {
        // Three times the cap is supplied. Keys count from K0, so the last one kept is K63, and
        // StringGame holds one element more than the records because the header is a piece too.
        var text = "h";
        for (int i = 0; i < 3 * HouseAdsCatalogueReader.MaxRecords; i++) text += "*" + Rec("K" + i);
        var m = Read(text);
        Assert.Equal(HouseAdsCatalogueReader.MaxRecords, m._numberAds);
        Assert.Equal("K63", m.MyAdsClass[^1]._dbName);
        Assert.Equal(HouseAdsCatalogueReader.MaxRecords + 1, m.StringGame.Length);
    }

    [Fact]
    public void NewCatalogueRestartsTheIconCount()
    {
        var m = Read("h*" + Rec("A") + "*" + Rec("B"));
        // Stands for both icons of the first catalogue having arrived; a count carried over would
        // describe icons of records that are gone.
        m._numAdsLoaded = 2;
        m.ReadCatalogue("h*" + Rec("C") + "*" + Rec("D"));
        Assert.Equal(0, m._numAdsLoaded);
        Assert.Equal(new[] { "C", "D" }, Keys(m));
    }
}
