using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.ResponseCompression;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;

namespace Kivora.Serving;

/// <summary>
/// The one HTTP server of the tree: Kestrel on 127.0.0.1. It serves the sample house-ads catalogue folder as static
/// files (ETag, Last-Modified, HEAD, conditional GET answered with 304, compressed text), so that house ads can be
/// seen working (`serve-catalogue [--port N]`), and answers the routes that tests and benchmarks set by code (slow,
/// failing, cut short, oversize). Only .txt and .png files of the folder are served, each by its exact name.
/// </summary>
public sealed class CatalogueServer : IDisposable
{
    public const int DefaultPort = 8765;
    public const string DefaultAddressBase = "http://127.0.0.1:8765/";
    private const int CutPauseMs = 100;

    private readonly ConcurrentDictionary<string, Func<int, ServedReply>> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ServedRequest> _requests = new();
    private readonly CancellationTokenSource _stopping = new();
    private WebApplication _app;
    private readonly Dictionary<string, (int Open, int Most)> _open = new(StringComparer.Ordinal);

    private CatalogueServer()
    {
    }

    public int Port { get; private set; }

    public string CatalogueAddress => Url("/catalogue.txt");

    /// <summary>Requests answered so far, files and routes alike.</summary>
    public int RequestsServed => _requests.Count;

    /// <summary>Every request in the order it was answered.</summary>
    public IReadOnlyList<ServedRequest> Requests => _requests.ToArray();

    /// <summary>The sample catalogue folder beside the game's files.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "catalogue");

    public string Url(string path) => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + path;

    /// <summary>Answers <paramref name="path"/> (query left out) by a function of the request's number on that path, 1 for the first.</summary>
    public void Route(string path, Func<int, ServedReply> reply) => _routes[path] = reply;

    public void Route(string path, ServedReply reply) => _routes[path] = _ => reply;

    public int Hits(string path) => _hits.TryGetValue(path, out int n) ? n : 0;

    /// <summary>
    /// The most requests on <paramref name="path"/> held at one time by their route's delay or hang: a client sends its
    /// next request only after an answer, so this counts what it had in flight at once.
    /// </summary>
    public int MostAtOnce(string path)
    {
        lock (_open) return _open.TryGetValue(path, out var n) ? n.Most : 0;
    }

    /// <summary>
    /// Starts serving the files of <paramref name="folder"/> (none when null) on <paramref name="port"/> of 127.0.0.1
    /// (0: any free port). The catalogue's icon addresses name the default port; they are rewritten to the port used.
    /// </summary>
    public static CatalogueServer Start(string folder, int port)
    {
        var server = new CatalogueServer();
        server.Begin(folder, port);
        return server;
    }

    private void Begin(string folder, int port)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, port);
            k.AddServerHeader = false;
        });
        builder.Services.AddRoutingCore();
        builder.Services.AddResponseCompression(o =>
        {
            o.Providers.Add<BrotliCompressionProvider>();
            o.Providers.Add<GzipCompressionProvider>();
        });
        _app = builder.Build();
        _app.Use(Record);
        _app.Use(Answer);
        if (folder != null && Directory.Exists(folder))
        {
            var types = new FileExtensionContentTypeProvider();
            types.Mappings.Clear();
            types.Mappings[".txt"] = "text/plain; charset=utf-8";
            types.Mappings[".png"] = "image/png";
            _app.UseResponseCompression();
            _app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new CatalogueFiles(new PhysicalFileProvider(Path.GetFullPath(folder)), () => Port),
                ContentTypeProvider = types,
            });
        }
        _app.Run(context =>
        {
            context.Response.StatusCode = 404;
            return context.Response.WriteAsync("not found");
        });
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();
        Port = new Uri(address).Port;
    }

    private async Task Record(HttpContext context, RequestDelegate next)
    {
        string path = context.Request.Path.Value ?? "";
        _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            _requests.Enqueue(new ServedRequest(context.Request.Method, path, context.Response.StatusCode,
                context.Request.Headers.IfNoneMatch.ToString(), context.Request.Headers.IfModifiedSince.ToString()));
        }
    }

    private async Task Answer(HttpContext context, RequestDelegate next)
    {
        string path = context.Request.Path.Value ?? "";
        if (!_routes.TryGetValue(path, out var route))
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        var reply = route(Hits(path));
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
        bool held = reply.Hang || reply.DelayMs > 0;
        if (held) CountHeld(path, +1);
        try
        {
            if (reply.Hang) await Task.Delay(Timeout.Infinite, wait.Token).ConfigureAwait(false);
            if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs, wait.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            context.Abort();
            return;
        }
        finally
        {
            if (held) CountHeld(path, -1);
        }
        var response = context.Response;
        response.StatusCode = reply.Status;
        response.ContentType = reply.Type;
        if (!reply.Chunked) response.ContentLength = reply.Body.Length;
        if (HttpMethods.IsHead(context.Request.Method)) return;
        int send = reply.CutAfter.HasValue ? Math.Clamp(reply.CutAfter.Value, 0, reply.Body.Length) : reply.Body.Length;
        await response.Body.WriteAsync(reply.Body.AsMemory(0, send), wait.Token).ConfigureAwait(false);
        if (reply.CutAfter.HasValue)
        {
            // The bytes sent reach the client before the connection drops, or it would see no answer at all.
            await response.Body.FlushAsync(wait.Token).ConfigureAwait(false);
            await Task.Delay(CutPauseMs, wait.Token).ConfigureAwait(false);
            context.Abort();
        }
    }

    private void CountHeld(string path, int change)
    {
        lock (_open)
        {
            var n = _open.GetValueOrDefault(path);
            _open[path] = (n.Open + change, Math.Max(n.Most, n.Open + change));
        }
    }

    /// <summary>The subcommand: serves until Ctrl+C; 0 on a clean stop, 2 for bad arguments, 1 when it cannot start.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        int port = DefaultPort;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "serve-catalogue") continue;
            if (args[i] == "--port" && i + 1 < args.Length
                && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p >= 1 && p <= 65535)
            {
                port = p;
                i++;
                continue;
            }
            output.WriteLine("usage: serve-catalogue [--port N]   (N from 1 to 65535)");
            return 2;
        }
        CatalogueServer server;
        try { server = Start(DefaultFolder, port); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
        {
            output.WriteLine("cannot serve the catalogue on port " + port + ": " + e.Message);
            return 1;
        }
        using (server)
        {
            using var stopped = new ManualResetEventSlim();
            // Ctrl+C and a session's SIGTERM both stop the server; the web host would take SIGTERM for itself and
            // leave this wait hanging.
            void Stop(PosixSignalContext context)
            {
                context.Cancel = true;
                stopped.Set();
            }
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            output.WriteLine("serving the house-ads catalogue at " + server.CatalogueAddress);
            output.WriteLine("run the game with: --set CatalogueUrl=" + server.CatalogueAddress + "   (Ctrl+C stops)");
            output.Flush();
            stopped.Wait();
        }
        return 0;
    }

    public void Dispose()
    {
        if (_app == null) return;
        _stopping.Cancel();
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            _app.StopAsync(timeout.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
        }
        ((IDisposable)_app).Dispose();
        _app = null;
        _stopping.Dispose();
    }
}
