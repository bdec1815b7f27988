/*
 * Provides a scripted HTTP server for tests that need chosen statuses, delays or bodies. The
 * constructor starts an accept loop that hands each connection to its own Serve task, which reads
 * one request head, counts it, asks the route for a Reply, writes it and closes the connection.
 * Routes and hit counts are concurrent dictionaries because the test thread and the server tasks
 * use them together. A path without a route gets a 404.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kivora.Tests.Promo;

/// <summary>What the test server answers for one request.</summary>
public sealed class Reply
{
    public int Status = 200;
    public byte[] Body = Array.Empty<byte>();
    public string Type = "text/plain";
    /// <summary>
    /// The wait comes before the status line, so the client sees no answer at all during it.
    /// </summary>
    public int DelayMs;

    /// <summary>Send no length header: the body ends when the connection closes.</summary>
    public bool NoLength;

    public static Reply Text(string s) => new() { Body = Encoding.UTF8.GetBytes(s) };
    public static Reply Bytes(byte[] b, string type = "image/png") => new() { Body = b, Type = type };
    public static Reply Error(int status) => new() { Status = status, Body = Encoding.UTF8.GetBytes("error") };
}

/// <summary>A small HTTP/1.1 server on 127.0.0.1 and a free port; each path answers through a test's function.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Func<int, Reply>> _routes = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();
    private readonly CancellationTokenSource _stop = new();

    public LocalHttpServer()
    {
        _listener.Start();
        // The listener was made with port 0, and the system picks the number on Start, so it can
        // only be read afterwards.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(Accept);
    }

    public int Port { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + path;

    /// <summary>The route gets the number of this request on its path (1 for the first).</summary>
    public void Route(string path, Func<int, Reply> reply) => _routes[path] = reply;

    public void Route(string path, Reply reply) => _routes[path] = _ => reply;

    /// <summary>
    /// Counted under the path without its query, so ask for "/a" and not "/a?x=1". Requests
    /// answered with 404 count too, and a path never requested gives 0.
    /// </summary>
    public int Hits(string path) => _hits.TryGetValue(path, out int n) ? n : 0;

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling the token or stopping the listener throws here, and that is how the loop
            // ends.
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // A separate task for each client keeps a delayed reply from holding up the others.
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            // An error, whether a client hanging up or an exception from a route function, ends
            // this connection only; the client sees it close.
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[8192];
                int used = 0;
                string head = "";
                // The head may arrive in several reads, so the bytes so far are decoded again each
                // time; this also finds a blank line split between two reads. No data means the
                // client left, and nothing is counted.
                while (used < buffer.Length)
                {
                    int n = await stream.ReadAsync(buffer.AsMemory(used), _stop.Token);
                    if (n == 0) return;
                    used += n;
                    head = Encoding.ASCII.GetString(buffer, 0, used);
                    if (head.Contains("\r\n\r\n")) break;
                }
                // The second word of the request line is the target: "GET /a?x=1 HTTP/1.1" gives
                // "/a?x=1", cut to "/a" below.
                string path = head.Split(' ')[1];
                int q = path.IndexOf('?');
                if (q >= 0) path = path.Substring(0, q);
                // The count includes this request, so the route function receives 1 on the first.
                // Being atomic, it stays right when requests overlap.
                int count = _hits.AddOrUpdate(path, 1, (_, v) => v + 1);
                var reply = _routes.TryGetValue(path, out var route) ? route(count) : Reply.Error(404);
                if (reply.DelayMs > 0)
                {
                    try { await Task.Delay(reply.DelayMs, _stop.Token); } catch (OperationCanceledException) { return; }
                }
                var sb = new StringBuilder();
                sb.Append("HTTP/1.1 ").Append(reply.Status).Append(reply.Status == 200 ? " OK" : " Failed").Append("\r\n");
                sb.Append("Content-Type: ").Append(reply.Type).Append("\r\n");
                // Without the length the client can only tell the end of the body from the
                // connection closing, which happens when the using block ends.
                if (!reply.NoLength) sb.Append("Content-Length: ").Append(reply.Body.Length).Append("\r\n");
                sb.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), _stop.Token);
                await stream.WriteAsync(reply.Body, _stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        // Cancelling releases pending reads, delays and the accept loop; Stop then gives up the
        // port.
        _stop.Cancel();
        _listener.Stop();
    }
}
