using Kivora.Engine.Core;

namespace Kivora.Tests.Platform;

/// <summary>Collects the log lines written while it lives, and keeps them off the console.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _wasEnabled;
    private readonly List<string> _lines = new();

    public LogCapture()
    {
        _writer = Log.Writer;
        // The ad scheduler switches information lines off for the process; a capture wants them.
        _wasEnabled = Log.Enabled;
        Log.Enabled = true;
        Log.Writer = TextWriter.Null;
        Log.LineWritten += OnLine;
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Warnings => Lines.Where(l => l.Contains("[kivora warn]", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.Writer = _writer;
        Log.Enabled = _wasEnabled;
    }

    private void OnLine(string line)
    {
        lock (_lines) _lines.Add(line);
    }
}
