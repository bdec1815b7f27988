using Kivora.Engine.Core;
using Kivora.Engine.Rendering;

namespace Kivora.Engine.Platform;

/// <summary>
/// One GET in flight or finished. A timed sequence yields it and is resumed at the first frame boundary after the
/// download finished: the worker writes the results, then raises the volatile done flag that the frame loop reads.
/// </summary>
public sealed class HttpDownload : CustomYieldInstruction, IDisposable
{
    private volatile bool _done;
    private readonly CancellationTokenSource _cancel = new();

    internal HttpDownload(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => _done;
    public override bool KeepWaiting => !_done;

    /// <summary>No answer: refused address, connection failure, timeout, oversize or undecodable body.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>The server answered with an error status.</summary>
    public bool IsHttpError { get; private set; }

    public bool IsError => IsNetworkError || IsHttpError;
    public string Error { get; private set; } = "";
    public int StatusCode { get; private set; }

    /// <summary>The body as UTF-8 text (text downloads).</summary>
    public string Text { get; private set; }

    /// <summary>The decoded image (image downloads).</summary>
    public Texture Texture { get; private set; }

    /// <summary>A conditional request was answered 304: the copy the caller holds is still current; no body.</summary>
    public bool NotModified => StatusCode == 304;

    /// <summary>The answer's validators, to send back in the next conditional request (empty when it had none).</summary>
    public string ETag { get; private set; } = "";

    public string LastModified { get; private set; } = "";

    internal CancellationToken Token => _cancel.Token;

    internal void SetValidators(string etag, string lastModified)
    {
        ETag = etag ?? "";
        LastModified = lastModified ?? "";
    }

    internal void Succeed(int status, string text, Texture texture)
    {
        StatusCode = status;
        Text = text;
        Texture = texture;
        _done = true;
    }

    internal void Fail(bool httpError, int status, string error)
    {
        IsHttpError = httpError;
        IsNetworkError = !httpError;
        StatusCode = status;
        Error = error ?? "download failed";
        _done = true;
    }

    /// <summary>Releases the request; one still running is cancelled and completes as a network error.</summary>
    public void Dispose()
    {
        if (_done) return;
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
    }
}
