namespace Kivora.Engine.Core;

/// <summary>
/// The one logger of the process (its switch and sink belong to the context, see <see cref="EngineContext"/>). Lines go to standard error with the engine's frame number;
/// the ad scheduler may switch information lines off for the whole process.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    private static readonly ContextLocal<bool> EnabledLocal = new(() => true);
    private static readonly ContextLocal<TextWriter> WriterLocal = new(() => Console.Error);
    private static readonly ContextLocal<Action<string>> LineWrittenLocal = new();

    /// <summary>Information lines are written only while this is true.</summary>
    public static bool Enabled
    {
        get => EnabledLocal.Value;
        set => EnabledLocal.Value = value;
    }

    /// <summary>Where lines go; tests replace it to read what was logged.</summary>
    public static TextWriter Writer
    {
        get => WriterLocal.Value;
        set => WriterLocal.Value = value;
    }

    /// <summary>Called for every line written, warnings and errors included (tests hook in here).</summary>
    public static event Action<string> LineWritten
    {
        add { lock (Gate) LineWrittenLocal.Value += value; }
        remove { lock (Gate) LineWrittenLocal.Value -= value; }
    }

    public static void Info(string message)
    {
        if (!Enabled) return;
        Write("info", message);
    }

    /// <summary>The host's few lines about the process itself (start-up time): written even when information lines are off.</summary>
    public static void Notice(string message) => Write("info", message);

    /// <summary>Faults that the player or the studio should know of are written even when information lines are off.</summary>
    public static void Warn(string message) => Write("warn", message);

    public static void Error(string message) => Write("error", message);

    /// <summary>Longest stretch of a value that <see cref="Quote"/> writes into a line.</summary>
    public const int QuotedLength = 200;

    /// <summary>
    /// A stored or received value for a log line: in quotes, on one line, and cut after <see cref="QuotedLength"/>
    /// characters with its full length given, so that a huge bad value never floods the log.
    /// </summary>
    public static string Quote(string value)
    {
        if (value == null) return "(none)";
        bool cut = value.Length > QuotedLength;
        string shown = (cut ? value[..QuotedLength] : value).Replace('\r', ' ').Replace('\n', ' ');
        return "\"" + shown + (cut ? "...\" (" + value.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters)" : "\"");
    }

    public static void Exception(string where, Exception e) => Write("error", where + ": " + e.GetType().Name + ": " + e.Message + Environment.NewLine + e.StackTrace);

    private static void Write(string level, string message)
    {
        string line = "[kivora " + level + "] " + message;
        lock (Gate)
        {
            try { Writer.WriteLine(line); } catch (IOException) { }
        }
        LineWrittenLocal.Value?.Invoke(line);
    }
}
