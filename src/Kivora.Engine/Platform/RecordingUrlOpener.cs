using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>Opens nothing: keeps the links that would have opened (tests, headless runs).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    /// <summary>A long headless run keeps only this many links.</summary>
    public const int MaxKept = 1000;

    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public string Last => _opened.Count > 0 ? _opened[_opened.Count - 1] : null;

    public void Open(string url)
    {
        if (_opened.Count >= MaxKept) _opened.RemoveAt(0);
        _opened.Add(url);
        Log.Info("would open " + url);
    }

    public void Clear() => _opened.Clear();
}
