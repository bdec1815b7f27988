using System.Text;

namespace Kivora.Serving;

/// <summary>What a route of the catalogue server answers to one request: made by tests and benchmarks.</summary>
public sealed class ServedReply
{
    public int Status = 200;
    public byte[] Body = Array.Empty<byte>();
    public string Type = "text/plain; charset=utf-8";

    /// <summary>Waits this long before the status line.</summary>
    public int DelayMs;

    /// <summary>Never answers: the request hangs until the client gives up or the server stops.</summary>
    public bool Hang;

    /// <summary>Sends no length header, so the body goes out in chunks.</summary>
    public bool Chunked;

    /// <summary>When set, sends only this many bytes of the body and then drops the connection.</summary>
    public int? CutAfter;

    public static ServedReply Text(string s) => new() { Body = Encoding.UTF8.GetBytes(s) };

    public static ServedReply Bytes(byte[] b, string type = "image/png") => new() { Body = b, Type = type };

    public static ServedReply Error(int status) => new() { Status = status, Body = Encoding.UTF8.GetBytes("error") };

    public static ServedReply Never() => new() { Hang = true };
}
