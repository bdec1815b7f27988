using System.Globalization;
using System.Text;
using System.Text.Json;
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>
/// Appends every event as one JSON line to <c>analytics.jsonl</c> in the data folder:
/// {"t": ISO time, "event": name, "param": parameter, "value": value}; and keeps it in memory.
/// A failed write is logged once until writing works again; it never reaches the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private static readonly Encoding Utf8NoBom = new UTF8Encoding(false);

    private readonly EventWindow _window = new();
    private readonly Func<DateTimeOffset> _clock;
    private readonly object _gate = new();
    private bool _failing;

    public JsonLinesAnalytics(string dataDir, Func<DateTimeOffset> clock = null)
    {
        FilePath = Path.Combine(dataDir ?? ".", FileName);
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath { get; }

    public IReadOnlyList<AnalyticsEvent> Events => _window.Snapshot();

    public void LogEvent(string name, string parameter, string value)
    {
        var e = new AnalyticsEvent(_clock(), name ?? "", parameter ?? "", value ?? "");
        _window.Add(e);
        string line = ToJsonLine(e);
        lock (_gate)
        {
            try
            {
                File.AppendAllText(FilePath, line + "\n", Utf8NoBom);
                if (_failing) Log.Info("analytics file writable again: " + FilePath);
                _failing = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                if (!_failing) Log.Warn("analytics event not written to " + FilePath + ": " + ex.Message);
                _failing = true;
            }
        }
    }

    /// <summary>
    /// Writes a line and appends nothing to the file, on the calling thread: the first real event (on the main
    /// thread, in the first frame of the game) then finds the file and text code loaded.
    /// </summary>
    public void Prepare()
    {
        _ = ToJsonLine(new AnalyticsEvent(_clock(), "", "", ""));
        lock (_gate)
        {
            try
            {
                File.AppendAllText(FilePath, "", Utf8NoBom);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                // The first event says it, once.
            }
        }
    }

    public static string ToJsonLine(AnalyticsEvent e)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("t", e.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", e.Name);
            w.WriteString("param", e.Parameter);
            w.WriteString("value", e.Value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
