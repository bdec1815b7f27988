using Kivora.Engine.Core;
using Kivora.Engine.Rendering;

namespace Kivora.Engine.Platform.AdSdk;

/// <summary>
/// A delivered native ad: its assets (any may be missing) and the views that the app registers for them.
/// A registration is refused for a missing or destroyed object.
/// </summary>
public sealed class UnifiedNativeAd
{
    private readonly Dictionary<string, GameObject> _views = new();

    public UnifiedNativeAd(Texture adChoicesLogo, Texture icon, List<Texture> images, string headline, string body,
        string callToAction, string advertiser, string price, string store, double starRating)
    {
        AdChoicesLogo = adChoicesLogo;
        Icon = icon;
        Images = images ?? new List<Texture>();
        Headline = headline;
        Body = body;
        CallToAction = callToAction;
        Advertiser = advertiser;
        Price = price;
        Store = store;
        StarRating = starRating;
    }

    public Texture AdChoicesLogo { get; }
    public Texture Icon { get; }
    public List<Texture> Images { get; }
    public string Headline { get; }
    public string Body { get; }
    public string CallToAction { get; }
    public string Advertiser { get; }
    public string Price { get; }
    public string Store { get; }

    /// <summary>Negative or NaN when the ad has no rating.</summary>
    public double StarRating { get; }

    public Texture GetAdChoicesLogoTexture() => AdChoicesLogo;
    public Texture GetIconTexture() => Icon;
    public List<Texture> GetImageTextures() => Images;
    public string GetHeadlineText() => Headline;
    public string GetBodyText() => Body;
    public string GetCallToActionText() => CallToAction;
    public string GetAdvertiserText() => Advertiser;
    public string GetPrice() => Price;
    public string GetStore() => Store;
    public double GetStarRating() => StarRating;

    public bool RegisterAdChoicesLogoGameObject(GameObject view) => Register("adChoices", view);
    public bool RegisterIconImageGameObject(GameObject view) => Register("icon", view);
    public bool RegisterHeadlineTextGameObject(GameObject view) => Register("headline", view);
    public bool RegisterStoreGameObject(GameObject view) => Register("store", view);
    public bool RegisterBodyTextGameObject(GameObject view) => Register("body", view);
    public bool RegisterCallToActionGameObject(GameObject view) => Register("callToAction", view);

    /// <summary>Registers the main-image views; answers how many were taken.</summary>
    public int RegisterImageGameObjects(List<GameObject> views)
    {
        if (views == null) return 0;
        int n = 0;
        for (int i = 0; i < views.Count; i++)
            if (Register("image" + i, views[i])) n++;
        return n;
    }

    /// <summary>The view registered for an asset ("icon", "headline", "callToAction", "image0", ...), or null.</summary>
    public GameObject RegisteredView(string asset) => _views.TryGetValue(asset, out var v) ? v : null;

    private bool Register(string asset, GameObject view)
    {
        if (view == null || view.IsDestroyed) return false;
        _views[asset] = view;
        return true;
    }
}
