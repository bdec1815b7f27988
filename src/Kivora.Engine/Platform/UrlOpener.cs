using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>
/// Opens links for the game. Only absolute http, https and mailto addresses made of plain URL characters get
/// through; anything else (files, scripts, relative paths, spaces, quotes, control characters) is refused with
/// a log line. Until the window host installs the desktop opener, links are only recorded, so tests and
/// headless runs never start a browser.
/// </summary>
public static class UrlOpener
{
    public const int MaxLength = 8192;

    private static readonly ContextLocal<IUrlOpener> CurrentLocal = new(() => new RecordingUrlOpener());

    public static IUrlOpener Current
    {
        get => CurrentLocal.Value;
        set => CurrentLocal.Value = value ?? new RecordingUrlOpener();
    }

    /// <summary>Opens the link if it is allowed; returns whether it was handed on.</summary>
    public static bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Warn("link refused (only absolute http, https and mailto addresses open): " + ForLog(url));
            return false;
        }
        try
        {
            CurrentLocal.Value.Open(url);
            return true;
        }
        catch (Exception e)
        {
            Log.Warn("link could not be opened: " + e.Message);
            return false;
        }
    }

    /// <summary>Opens a link that came from outside input (a catalogue record, a setting) only when it is an absolute http or https address.</summary>
    public static bool OpenWebLink(string url)
    {
        if (!HttpDownloader.IsWebAddress(url))
        {
            Log.Info("link not opened: not an absolute http or https address");
            return false;
        }
        return Open(url);
    }

    public static bool IsAllowed(string url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength) return false;
        for (int i = 0; i < url.Length; i++)
            if (!IsUrlChar(url[i])) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        string scheme = uri.Scheme;
        if (scheme == Uri.UriSchemeMailto) return url.Length > "mailto:".Length;
        if (scheme != Uri.UriSchemeHttp && scheme != Uri.UriSchemeHttps) return false;
        // "http:foo" parses as absolute on some runtimes; a web link needs "//" and a host.
        return !string.IsNullOrEmpty(uri.Host) && url.AsSpan(scheme.Length).StartsWith("://");
    }

    /// <summary>The unreserved and reserved characters of a URL, and "%" for escapes; nothing else.</summary>
    private static bool IsUrlChar(char c)
    {
        if (c >= 'a' && c <= 'z' || c >= 'A' && c <= 'Z' || c >= '0' && c <= '9') return true;
        return "-._~:/?#[]@!$&'()*+,;=%".IndexOf(c) >= 0;
    }

    /// <summary>A short, printable form of a refused link for the log.</summary>
    private static string ForLog(string url)
    {
        if (url == null) return "(none)";
        var chars = new char[Math.Min(url.Length, 120)];
        for (int i = 0; i < chars.Length; i++) chars[i] = url[i] < ' ' || url[i] == '\u007f' ? '?' : url[i];
        return "\"" + new string(chars) + (url.Length > chars.Length ? "…" : "") + "\"";
    }
}
