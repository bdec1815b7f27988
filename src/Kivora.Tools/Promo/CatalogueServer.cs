/*
 * Answers GET and HEAD requests over a loopback socket from a table of file bodies held in memory.
 * Run parses the arguments, calls Start and blocks until Ctrl+C; Start binds the port, loads the
 * table and launches AcceptLoop in the background. AcceptLoop hands each connection to its own
 * Serve task, which reads one request with ReadHead, looks the path up and answers through
 * Respond. The table is filled before the first accept and only read afterwards, so the concurrent
 * Serve tasks share it without a lock. Dispose cancels the token that the loop and the Serve tasks
 * observe.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kivora.Tools.Promo;

/// <summary>
/// Serves the sample house-ads catalogue and its icons on 127.0.0.1, so that house ads can be seen working
/// (`serve-catalogue [--port N]`). Only the files found in the catalogue folder when it starts are served, each by
/// its exact name; any other path is "not found". The catalogue's icon addresses name the default port; they are
/// rewritten to the port actually used.
/// </summary>
public sealed class CatalogueServer : IDisposable
{
    public const int DefaultPort = 8765;
    /// <summary>
    /// Must carry the same port as DefaultPort and match the addresses written in catalogue.txt,
    /// since LoadFiles finds them by this exact text.
    /// </summary>
    public const string DefaultAddressBase = "http://127.0.0.1:8765/";
    private const int MaxRequestBytes = 8192;

    private readonly Dictionary<string, (byte[] Body, string Type)> _files = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private TcpListener _listener;
    private int _served;

    public int Port { get; private set; }
    public string CatalogueAddress => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/catalogue.txt";
    /// <summary>
    /// Counts 200 and 404 answers, HEAD included; a 400 or an exchange that fails midway is not
    /// counted.
    /// </summary>
    public int RequestsServed => Volatile.Read(ref _served);

    /// <summary>The sample catalogue folder beside the game's files.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "catalogue");

    /// <summary>Starts serving <paramref name="folder"/> on the port (0: any free port).</summary>
    public static CatalogueServer Start(string folder, int port)
    {
        var s = new CatalogueServer();
        s._listener = new TcpListener(IPAddress.Loopback, port);
        s._listener.Start();
        // Read back from the socket because port 0 lets the system choose; LoadFiles needs the
        // real number, so binding comes before loading.
        s.Port = ((IPEndPoint)s._listener.LocalEndpoint).Port;
        s.LoadFiles(folder);
        _ = Task.Run(s.AcceptLoop);
        return s;
    }

    /// <summary>The subcommand: serves until Ctrl+C; 0 on a clean stop, 2 for bad arguments, 1 when it cannot start.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        int port = DefaultPort;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "serve-catalogue") continue;
            // NumberStyles.None admits digits only, so "+80" or " 80" is refused. A missing value,
            // 0 or 70000 also falls through to the usage text and returns 2.
            if (args[i] == "--port" && i + 1 < args.Length
                && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p >= 1 && p <= 65535)
            {
                port = p;
                // Steps onto the value, and the loop's own increment then passes it.
                i++;
                continue;
            }
            output.WriteLine("usage: serve-catalogue [--port N]   (N from 1 to 65535)");
            return 2;
        }
        CatalogueServer server;
        try { server = Start(DefaultFolder, port); }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            output.WriteLine("cannot serve the catalogue on port " + port + ": " + e.Message);
            return 1;
        }
        using (server)
        {
            using var stopped = new ManualResetEventSlim();
            // Cancelling the event keeps the process alive, so the wait ends, the server is
            // disposed and 0 is returned.
            ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stopped.Set(); };
            Console.CancelKeyPress += onCancel;
            output.WriteLine("serving the house-ads catalogue at " + server.CatalogueAddress);
            output.WriteLine("run the game with: --set CatalogueUrl=" + server.CatalogueAddress + "   (Ctrl+C stops)");
            output.Flush();
            stopped.Wait();
            Console.CancelKeyPress -= onCancel;
        }
        return 0;
    }

    private void LoadFiles(string folder)
    {
        // Without the folder the table stays empty and every well-formed GET or HEAD gets 404.
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');
            string type = rel.EndsWith(".png", StringComparison.Ordinal) ? "image/png"
                : rel.EndsWith(".txt", StringComparison.Ordinal) ? "text/plain; charset=utf-8" : null;
            // The extension test is case-sensitive, so "A.PNG" has no type and is skipped.
            if (type == null || !IsPlainName(rel)) continue;
            var body = File.ReadAllBytes(path);
            if (rel == "catalogue.txt" && Port != DefaultPort)
                body = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(body).Replace(DefaultAddressBase, "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/"));
            // The leading slash makes the key equal to a request path, such as "/icons/a.png".
            _files["/" + rel] = (body, type);
        }
    }

    private static bool IsPlainName(string rel)
    {
        // Request paths are compared without percent-decoding, so a name that would need escaping,
        // such as "my icon.png", is left out.
        foreach (char c in rel)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '/')) return false;
        return !rel.Contains("..", StringComparison.Ordinal);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener surfaces here as an exception, which
            // ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception) { return; }
            // Not awaited, so a slow client does not hold up the next accept.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                // The five seconds cover the whole exchange, reading and writing together.
                timeout.CancelAfter(TimeSpan.FromSeconds(5));
                var stream = client.GetStream();
                string head = await ReadHead(stream, timeout.Token).ConfigureAwait(false);
                // "GET /catalogue.txt?v=1 HTTP/1.1" gives the method and the path; Trim drops the
                // carriage return. A null head gives null parts and so a 400.
                var parts = head?.Split('\n')[0].Trim().Split(' ');
                if (parts == null || parts.Length < 2 || (parts[0] != "GET" && parts[0] != "HEAD"))
                {
                    await Respond(stream, 400, "Bad Request", Encoding.UTF8.GetBytes("bad request"), "text/plain", false, timeout.Token).ConfigureAwait(false);
                    return;
                }
                string path = parts[1];
                int q = path.IndexOf('?');
                if (q >= 0) path = path.Substring(0, q);
                bool headOnly = parts[0] == "HEAD";
                if (_files.TryGetValue(path, out var file))
                    await Respond(stream, 200, "OK", file.Body, file.Type, headOnly, timeout.Token).ConfigureAwait(false);
                else
                    await Respond(stream, 404, "Not Found", Encoding.UTF8.GetBytes("not found"), "text/plain", headOnly, timeout.Token).ConfigureAwait(false);
                Interlocked.Increment(ref _served);
            }
            catch (Exception) { }
        }
    }

    private static async Task<string> ReadHead(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaxRequestBytes];
        int used = 0;
        while (used < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(used), token).ConfigureAwait(false);
            if (n == 0) break;
            used += n;
            // Everything received so far is decoded again, so a blank line split between two reads
            // is still found.
            var text = Encoding.ASCII.GetString(buffer, 0, used);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal)) return text;
        }
        // Reached when the client closes before the blank line or the buffer fills without one.
        return null;
    }

    private static async Task Respond(NetworkStream stream, int status, string reason, byte[] body, string type, bool headOnly, CancellationToken token)
    {
        // Content-Length gives the full body size for HEAD too, though no body follows.
        var header = "HTTP/1.1 " + status.ToString(CultureInfo.InvariantCulture) + " " + reason + "\r\nContent-Type: " + type
            + "\r\nContent-Length: " + body.Length.ToString(CultureInfo.InvariantCulture) + "\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header), token).ConfigureAwait(false);
        if (!headOnly) await stream.WriteAsync(body, token).ConfigureAwait(false);
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener?.Stop(); } catch (SocketException) { }
    }
}
