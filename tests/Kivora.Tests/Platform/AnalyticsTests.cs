/*
 * Checks the analytics logs: the JSON lines written to disk, their exact bytes, a folder that
 * cannot be written to, and the limited list of events kept in memory. The file tests work in a
 * temporary folder, and a fixed clock makes the time text predictable.
 */
using System.Text;
using System.Text.Json;
using Kivora.Engine.Platform;
using Kivora.Tests.Platform;
using Xunit;

namespace Kivora.Tests.Platform;

public class AnalyticsTests
{
    /// <summary>
    /// The 89 milliseconds must come out as ".089", which shows that the fraction is padded to
    /// three digits.
    /// </summary>
    private static readonly DateTimeOffset At = new(2026, 3, 4, 5, 6, 7, 89, TimeSpan.Zero);

    [Fact]
    public void EachEventIsOneJsonLineThatParsesBack()
    {
        using var dir = new TempFolder();
        var log = new JsonLinesAnalytics(dir.Path, () => At);
        log.Prepare(); // warms the writing up without a line of its own
        log.LogEvent("PLayGame", "Count", "1");
        log.LogEvent("Rate", "rate", "quote \" back\\slash\nnew line é");
        var lines = File.ReadAllLines(Path.Combine(dir.Path, "analytics.jsonl"));
        // The second value contains a line break, so two lines also prove that it was escaped, and
        // that Prepare wrote nothing.
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-03-04T05:06:07.089Z", first.RootElement.GetProperty("t").GetString());
        Assert.Equal("PLayGame", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("Count", first.RootElement.GetProperty("param").GetString());
        Assert.Equal("1", first.RootElement.GetProperty("value").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("quote \" back\\slash\nnew line é", second.RootElement.GetProperty("value").GetString());
        Assert.Equal(2, log.Events.Count);
        // 0xEF is the first byte of a UTF-8 byte order mark, which the file must not start with.
        Assert.NotEqual(0xEF, File.ReadAllBytes(Path.Combine(dir.Path, "analytics.jsonl"))[0]);
    }

    [Fact]
    public void ALineHasTheBytesOfTheRuntimesJsonWriter()
    {
        var every = new StringBuilder();
        // The counter is an int because a char would wrap round after its maximum and the loop
        // would never end.
        for (int c = 0; c <= char.MaxValue; c++) every.Append((char)c);
        // In a fact, not a theory: a theory's values are serialized, which mends lone surrogates.
        string[] values =
        {
            "",
            "quote \" back\\slash / slash",
            "<b>&amp;</b> 'it' + `tick`",
            "\0\u0001\b\f\n\r\t\u001F\u007F\u0080é\u2028\uFFFF",
            "pair \uD83D\uDE00, lone high \uD83D, lone low \uDE00, high high low \uD83D\uD83D\uDE00",
            "ends on a high \uD83D",
            every.ToString(), // every UTF-16 unit once; the last high and the first low surrogate make a pair
        };
        foreach (string value in values)
        {
            // The value stands alone, after a prefix and before a suffix, so a surrogate at its
            // end is tried both as the last character and with text following.
            var e = new AnalyticsEvent(At, value, "param " + value, value + " value");
            using var stream = new MemoryStream();
            // Disposing the writer flushes it, which has to happen before the stream is read.
            using (var w = new Utf8JsonWriter(stream))
            {
                w.WriteStartObject();
                w.WriteString("t", "2026-03-04T05:06:07.089Z");
                w.WriteString("event", e.Name);
                w.WriteString("param", e.Parameter);
                w.WriteString("value", e.Value);
                w.WriteEndObject();
            }
            Assert.Equal(stream.ToArray(), Encoding.UTF8.GetBytes(JsonLinesAnalytics.ToJsonLine(e)));
        }
    }

    [Fact]
    public void AFailedWriteIsLoggedOnceAndTheEventIsStillKept()
    {
        using var dir = new TempFolder();
        using var capture = new LogCapture();
        // The parent folders do not exist either, so each write fails.
        var missing = Path.Combine(dir.Path, "no", "such", "folder");
        var log = new JsonLinesAnalytics(missing);
        log.Prepare(); // says nothing: the first event does
        log.LogEvent("Myads", "CheckMyAds", "x");
        log.LogEvent("Myads", "CheckMyAds", "y");
        // Two writes failed, but only the first may warn; both events stay in the list.
        Assert.Single(capture.Warnings);
        Assert.Equal(2, log.Events.Count);
    }

    [Fact]
    public void TheMemoryWindowKeepsTheNewestEvents()
    {
        var log = new MemoryAnalytics();
        for (int i = 0; i < EventWindow.DefaultCapacity + 5; i++) log.LogEvent("e", "i", i.ToString());
        Assert.Equal(EventWindow.DefaultCapacity, log.Events.Count);
        // The values count up from 0 and five do not fit, so 0 to 4 are dropped and the oldest one
        // left, 5, comes first.
        Assert.Equal("5", log.Events[0].Value);
    }
}
