using System.Text;

namespace Kivora.Engine.Platform;

/// <summary>
/// Form-style URL escaping of UTF-8 text: letters, digits and "-_.*" stay, a space becomes "+", every other
/// byte becomes "%XX" (so a literal "+" is "%2B"). The same on every platform, so there is nothing to stand in for.
/// </summary>
public static class UrlEscape
{
    private const string Hex = "0123456789ABCDEF";

    public static string Escape(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var bytes = Encoding.UTF8.GetBytes(text);
        var sb = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes)
        {
            char c = (char)b;
            if (c >= 'a' && c <= 'z' || c >= 'A' && c <= 'Z' || c >= '0' && c <= '9' || c == '-' || c == '_' || c == '.' || c == '*')
                sb.Append(c);
            else if (c == ' ')
                sb.Append('+');
            else
                sb.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 15]);
        }
        return sb.ToString();
    }
}
