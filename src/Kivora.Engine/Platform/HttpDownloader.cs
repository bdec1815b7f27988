using System.Net;
using System.Net.Http;
using System.Runtime.CompilerServices;
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;
using StbImageSharp;

namespace Kivora.Engine.Platform;

/// <summary>
/// GET of a text body or of an image, in the background, with a timeout and a size cap on every request.
/// Only absolute http and https addresses are fetched; a body over its cap, or an image that does not decode,
/// is a failed download. Nothing here throws into the caller: every failure is a finished download with its error text.
/// </summary>
public static class HttpDownloader
{
    public const int CatalogueMaxBytes = 1 << 20;
    public const int IconMaxBytes = 2 << 20;

    /// <summary>Larger pictures are refused before decoding (an icon is a few hundred pixels wide).</summary>
    public const int MaxImageSide = 2048;

    private static readonly HttpClient Client = CreateClient();
    private static readonly ContextLocal<StrongBox<int>> InFlightLocal = new(() => new StrongBox<int>());

    /// <summary>Downloads of this context started and not yet finished (tests wait on this to line downloads up with frames).</summary>
    public static int InFlight => Volatile.Read(ref InFlightLocal.Value.Value);

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            ConnectTimeout = TimeSpan.FromSeconds(5),
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // Each request carries its own timeout; the client's own would cut them all at one fixed length.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>True for an absolute http or https address, the only kind that is ever fetched or opened.</summary>
    public static bool IsWebAddress(string url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
    }

    public static HttpDownload GetText(string url, float timeoutSeconds, int maxBytes = CatalogueMaxBytes) =>
        Start(url, timeoutSeconds, maxBytes, image: false);

    public static HttpDownload GetTexture(string url, float timeoutSeconds, int maxBytes = IconMaxBytes) =>
        Start(url, timeoutSeconds, maxBytes, image: true);

    private static HttpDownload Start(string url, float timeoutSeconds, int maxBytes, bool image)
    {
        var d = new HttpDownload(url);
        if (!IsWebAddress(url))
        {
            d.Fail(false, 0, "refused address (only absolute http and https are fetched)");
            return d;
        }
        var inFlight = InFlightLocal.Value;
        Interlocked.Increment(ref inFlight.Value);
        _ = Task.Run(() => RunAsync(d, timeoutSeconds, maxBytes, image, inFlight));
        return d;
    }

    private static async Task RunAsync(HttpDownload d, float timeoutSeconds, int maxBytes, bool image, StrongBox<int> inFlight)
    {
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(d.Token);
            timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(0.05f, timeoutSeconds)));
            try
            {
                using var response = await Client.GetAsync(d.Url, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (!response.IsSuccessStatusCode)
                {
                    d.Fail(true, status, "HTTP/1.1 " + status + " " + response.ReasonPhrase);
                    return;
                }
                long? declared = response.Content.Headers.ContentLength;
                if (declared.HasValue && declared.Value > maxBytes)
                {
                    d.Fail(false, status, "response of " + declared.Value + " bytes is over the cap of " + maxBytes);
                    return;
                }
                byte[] body = await ReadCappedAsync(response, maxBytes, timeout.Token).ConfigureAwait(false);
                if (body == null)
                {
                    d.Fail(false, status, "response is over the cap of " + maxBytes + " bytes");
                    return;
                }
                if (!image)
                {
                    d.Succeed(status, DecodeText(body), null);
                    return;
                }
                var texture = DecodeImage(body, d.Url, out string error);
                if (texture == null) d.Fail(false, status, error);
                else d.Succeed(status, null, texture);
            }
            catch (OperationCanceledException)
            {
                d.Fail(false, 0, d.Token.IsCancellationRequested ? "request released" : "timed out after " + timeoutSeconds.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " s");
            }
            catch (HttpRequestException e)
            {
                d.Fail(false, 0, "cannot connect: " + e.Message);
            }
            catch (IOException e)
            {
                d.Fail(false, 0, "connection broken: " + e.Message);
            }
        }
        catch (Exception e)
        {
            if (!d.IsDone) d.Fail(false, 0, "download failed: " + e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            if (!d.IsDone) d.Fail(false, 0, "download failed");
            Interlocked.Decrement(ref inFlight.Value);
        }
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

    /// <summary>Decodes PNG, JPEG, BMP, TGA or GIF bytes into a texture; null with the reason when they do not decode.</summary>
    public static Texture DecodeImage(byte[] bytes, string name, out string error)
    {
        error = null;
        if (bytes == null || bytes.Length == 0) { error = "empty image"; return null; }
        try
        {
            using (var probe = new MemoryStream(bytes, false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info == null) { error = "not an image"; return null; }
                var i = info.Value;
                if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxImageSide || i.Height > MaxImageSide)
                {
                    error = "image of " + i.Width + " x " + i.Height + " is refused";
                    return null;
                }
            }
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (img == null || img.Data == null || img.Width <= 0 || img.Height <= 0 || img.Data.Length < img.Width * img.Height * 4)
            {
                error = "image does not decode";
                return null;
            }
            var texture = new Texture(img.Width, img.Height, name ?? "download");
            var px = texture.Pixels;
            var data = img.Data;
            for (int p = 0, b = 0; p < px.Length; p++, b += 4)
                px[p] = new Color(data[b], data[b + 1], data[b + 2], data[b + 3]);
            texture.MarkChanged();
            return texture;
        }
        catch (Exception e)
        {
            // The decoder throws plain exceptions of several kinds on damaged data.
            error = "image does not decode: " + e.Message;
            return null;
        }
    }
}
