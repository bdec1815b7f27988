/*
 * Gives tests a HeadlessHost with a single scene, and a LogCapture to check what was logged.
 * LogCapture swaps the shared log writer for a null one and listens to LineWritten, so lines land
 * in its list instead of the old writer until it is disposed.
 */
using Kivora.Engine.Core;

namespace Kivora.Tests.Core;

/// <summary>A headless engine with one scene built by the test, already loaded.</summary>
internal static class TestHost
{
    public static HeadlessHost Start(Action<Scene> build, int width = 450, int height = 900)
    {
        var host = new HeadlessHost(width, height);
        host.AddScene("s", build);
        host.Start();
        return host;
    }

    /// <summary>Collects log lines while the scope is open.</summary>
    public sealed class LogCapture : IDisposable
    {
        public readonly List<string> Lines = new();
        private readonly TextWriter _oldWriter;

        public LogCapture()
        {
            _oldWriter = Log.Writer;
            Log.Enabled = true;
            Log.Writer = TextWriter.Null;
            Log.LineWritten += OnLine;
        }

        private void OnLine(string line) => Lines.Add(line);

        public bool Any(string fragment) => Lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));

        public void Dispose()
        {
            // The event belongs to the static Log, so a handler left on it would keep this object
            // alive and collecting.
            Log.LineWritten -= OnLine;
            Log.Writer = _oldWriter;
        }
    }
}
