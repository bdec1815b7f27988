using System.Globalization;
using System.Text;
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

    /// <summary>
    /// The event's line, written by hand: the JSON library stays out of a playing process (about 1 MB of its code
    /// and the text encoder's). The bytes are those of the runtime's JSON writer with its default escaping: quotes,
    /// the characters that matter in HTML (&lt; &gt; &amp; ' + `) and everything outside printable ASCII as \uXXXX, a
    /// lone surrogate as \uFFFD, the usual short forms for \b \f \n \r \t and a backslash.
    /// </summary>
    public static string ToJsonLine(AnalyticsEvent e)
    {
        var line = new StringBuilder(96);
        line.Append("{\"t\":\"").Append(e.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        line.Append("\",\"event\":");
        AppendString(line, e.Name);
        line.Append(",\"param\":");
        AppendString(line, e.Parameter);
        line.Append(",\"value\":");
        AppendString(line, e.Value);
        return line.Append('}').ToString();
    }

    private static void AppendString(StringBuilder line, string value)
    {
        line.Append('"');
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            switch (c)
            {
                case '\\': line.Append("\\\\"); continue;
                case '\b': line.Append("\\b"); continue;
                case '\f': line.Append("\\f"); continue;
                case '\n': line.Append("\\n"); continue;
                case '\r': line.Append("\\r"); continue;
                case '\t': line.Append("\\t"); continue;
                case '"' or '<' or '>' or '&' or '\'' or '+' or '`': AppendEscaped(line, c); continue;
            }
            if (c >= ' ' && c < '\u007F')
            {
                line.Append(c);
            }
            else if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                AppendEscaped(line, c);
                AppendEscaped(line, value[++i]);
            }
            else
            {
                AppendEscaped(line, char.IsSurrogate(c) ? '\uFFFD' : c);
            }
        }
        line.Append('"');
    }

    private const string HexDigits = "0123456789ABCDEF";

    private static void AppendEscaped(StringBuilder line, char c) =>
        line.Append('\\').Append('u').Append(HexDigits[c >> 12]).Append(HexDigits[(c >> 8) & 0xF]).Append(HexDigits[(c >> 4) & 0xF]).Append(HexDigits[c & 0xF]);
}
