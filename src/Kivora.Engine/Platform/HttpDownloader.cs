using System.Globalization;
using System.Net;
using System.Net.Http;
using System.Runtime.CompilerServices;
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>
/// GET of a text body or of an image, in the background, with a timeout and a size cap on every request.
/// Only absolute http and https addresses are fetched; a body over its cap, a body cut short (a connection dropped
/// or reset, a chunked body without its last chunk), or an image that does not decode, is a failed download.
/// Image downloads wait for one of a few places, so that many pictures never hold many connections; each one's
/// timeout starts when it is sent. Nothing here throws into the caller: every failure is a finished download with
/// its error text.
/// </summary>
public static class HttpDownloader
{
    public const int CatalogueMaxBytes = 1 << 20;
    public const int IconMaxBytes = 2 << 20;

    /// <summary>Image downloads sent at once; the others wait for a place.</summary>
    public const int MaxImagesInFlight = 4;

    /// <summary>Connections to one server, whatever is downloaded.</summary>
    public const int MaxConnectionsPerServer = 8;

    /// <summary>Validators longer than this, or holding anything but printable ASCII, are not sent back.</summary>
    private const int MaxValidatorLength = 256;

    private static readonly ContextLocal<StrongBox<int>> InFlightLocal = new(() => new StrongBox<int>());
    private static readonly ContextLocal<SemaphoreSlim> ImagePlacesLocal = new(() => new SemaphoreSlim(MaxImagesInFlight, MaxImagesInFlight));

    /// <summary>Downloads of this context started and not yet finished, waiting ones included (tests wait on this to line downloads up with frames).</summary>
    public static int InFlight => Volatile.Read(ref InFlightLocal.Value.Value);

    /// <summary>Made at the first request that needs it: a catalogue refused by this machine never loads the HTTP stack.</summary>
    private static class Connection
    {
        public static readonly HttpClient Client = CreateClient();
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            ConnectTimeout = TimeSpan.FromSeconds(5),
            // The size caps count the bytes after decompression.
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate | DecompressionMethods.Brotli,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            MaxConnectionsPerServer = MaxConnectionsPerServer,
        };
        // Each request carries its own timeout; the client's own would cut them all at one fixed length.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// Readies the first download of <paramref name="url"/> on the calling thread: a window's start does it on a
    /// worker, so that the first download (the house-ads catalogue, in the splash's first frame) does not pay for it.
    /// The address parser is loaded; the client is made unless the address is on this machine, which a bare socket
    /// asks first.
    /// </summary>
    public static void Prepare(string url)
    {
        if (IsWebAddress(url) && !LoopbackProbe.Applies(url)) MakeClient();
    }

    // Apart, so that compiling Prepare loads no HTTP type.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MakeClient() => _ = Connection.Client;

    /// <summary>True for an absolute http or https address, the only kind that is ever fetched or opened.</summary>
    public static bool IsWebAddress(string url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>
    /// GET of a text. With validators of an earlier answer (its ETag, its Last-Modified) the request is conditional,
    /// and an answer of 304 is a success with <see cref="HttpDownload.NotModified"/> and no text.
    /// </summary>
    public static HttpDownload GetText(string url, float timeoutSeconds, int maxBytes = CatalogueMaxBytes, string etag = null, string lastModified = null) =>
        Start(url, new Request(timeoutSeconds, maxBytes, 0, etag, lastModified));

    /// <summary>GET of a picture, decoded to at most <paramref name="maxSide"/> pixels a side (the size it is drawn at).</summary>
    public static HttpDownload GetTexture(string url, float timeoutSeconds, int maxSide, int maxBytes = IconMaxBytes) =>
        Start(url, new Request(timeoutSeconds, maxBytes, Math.Max(1, maxSide), null, null));

    private sealed record Request(float TimeoutSeconds, int MaxBytes, int ImageSide, string ETag, string LastModified)
    {
        public bool Image => ImageSide > 0;
    }

    private static HttpDownload Start(string url, Request request)
    {
        var d = new HttpDownload(url);
        if (!IsWebAddress(url))
        {
            d.Fail(false, 0, "refused address (only absolute http and https are fetched)");
            return d;
        }
        var inFlight = InFlightLocal.Value;
        var places = ImagePlacesLocal.Value;
        Interlocked.Increment(ref inFlight.Value);
        // Icons come only from a server that gave a catalogue, so only texts are asked whether anyone listens.
        bool probe = !request.Image && LoopbackProbe.Applies(url);
        _ = Task.Run(() => probe ? ProbeThenRunAsync(d, request, inFlight, places) : RunAsync(d, request, inFlight, places));
        return d;
    }

    private static async Task ProbeThenRunAsync(HttpDownload d, Request r, StrongBox<int> inFlight, SemaphoreSlim places)
    {
        string refusal = null;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(d.Token);
            timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(0.05f, r.TimeoutSeconds)));
            refusal = await LoopbackProbe.RefusalAsync(d.Url, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Anything but a refusal is left to the request itself, which words it.
        }
        if (refusal == null)
        {
            await RunAsync(d, r, inFlight, places).ConfigureAwait(false);
            return;
        }
        d.Fail(false, 0, "cannot connect: " + refusal);
        Interlocked.Decrement(ref inFlight.Value);
    }

    private static async Task RunAsync(HttpDownload d, Request r, StrongBox<int> inFlight, SemaphoreSlim places)
    {
        bool placed = false;
        try
        {
            if (r.Image)
            {
                await places.WaitAsync(d.Token).ConfigureAwait(false);
                placed = true;
            }
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(d.Token);
            timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(0.05f, r.TimeoutSeconds)));
            await FetchAsync(d, r, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            d.Fail(false, 0, d.Token.IsCancellationRequested ? "request released" : "timed out after " + r.TimeoutSeconds.ToString("0.##", CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e) when (e.HttpRequestError is HttpRequestError.ResponseEnded or HttpRequestError.InvalidResponse)
        {
            d.Fail(false, 0, "connection broken: " + e.Message);
        }
        catch (HttpRequestException e)
        {
            d.Fail(false, 0, "cannot connect: " + e.Message);
        }
        catch (IOException e)
        {
            // The body ended before its end: its length not reached, its last chunk missing, the connection reset.
            d.Fail(false, 0, "connection broken: " + e.Message);
        }
        catch (Exception e)
        {
            if (!d.IsDone) d.Fail(false, 0, "download failed: " + e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            if (!d.IsDone) d.Fail(false, 0, "download failed");
            if (placed) places.Release();
            Interlocked.Decrement(ref inFlight.Value);
        }
    }

    private static async Task FetchAsync(HttpDownload d, Request r, CancellationToken token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, d.Url);
        if (IsSafeValidator(r.ETag)) message.Headers.TryAddWithoutValidation("If-None-Match", r.ETag);
        if (IsSafeValidator(r.LastModified)) message.Headers.TryAddWithoutValidation("If-Modified-Since", r.LastModified);
        using var response = await Connection.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        d.SetValidators(response.Headers.ETag?.ToString(), response.Content.Headers.LastModified?.ToString("R", CultureInfo.InvariantCulture));
        if (status == 304 && (r.ETag != null || r.LastModified != null))
        {
            d.Succeed(status, null, null);
            return;
        }
        if (!response.IsSuccessStatusCode)
        {
            d.Fail(true, status, "HTTP/1.1 " + status + " " + response.ReasonPhrase);
            return;
        }
        long? declared = response.Content.Headers.ContentLength;
        if (declared.HasValue && declared.Value > r.MaxBytes)
        {
            d.Fail(false, status, "response of " + declared.Value + " bytes is over the cap of " + r.MaxBytes);
            return;
        }
        byte[] body = await ReadCappedAsync(response, r.MaxBytes, token).ConfigureAwait(false);
        if (body == null)
        {
            d.Fail(false, status, "response is over the cap of " + r.MaxBytes + " bytes");
            return;
        }
        if (declared.HasValue && body.Length != declared.Value)
        {
            d.Fail(false, status, "response ended after " + body.Length + " of its " + declared.Value + " bytes");
            return;
        }
        if (!r.Image)
        {
            d.Succeed(status, DecodeText(body), null);
            return;
        }
        var texture = ImageDecoder.Decode(body, d.Url, r.ImageSide, out string error);
        if (texture == null) d.Fail(false, status, error);
        else d.Succeed(status, null, texture);
    }

    private static bool IsSafeValidator(string v)
    {
        if (string.IsNullOrEmpty(v) || v.Length > MaxValidatorLength) return false;
        foreach (char c in v)
            if (c < 0x20 || c > 0x7E) return false;
        return true;
    }

    /// <summary>The body, or null when it runs past the cap (a missing or lying length header is no help).</summary>
    private static async Task<byte[]> ReadCappedAsync(HttpResponseMessage response, int maxBytes, CancellationToken token)
    {
        using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var memory = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(0, buffer.Length), token).ConfigureAwait(false);
            if (n == 0) break;
            if (memory.Length + n > maxBytes) return null;
            memory.Write(buffer, 0, n);
        }
        return memory.ToArray();
    }

    private static string DecodeText(byte[] body)
    {
        int start = body.Length >= 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(body, start, body.Length - start);
    }
}
