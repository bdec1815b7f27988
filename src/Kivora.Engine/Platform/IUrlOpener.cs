namespace Kivora.Engine.Platform;

/// <summary>Hands a checked link (web page, store page, mail) to whatever the device opens links with.</summary>
public interface IUrlOpener
{
    /// <summary>Called only with links that <see cref="UrlOpener.IsAllowed"/> accepted.</summary>
    void Open(string url);
}
