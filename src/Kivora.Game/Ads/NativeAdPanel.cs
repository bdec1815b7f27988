/*
 * Requests native ads and copies their texts and textures into the scene views assigned to the
 * panel. A subclass calls RequestNativeAd; the loader's answer is stored by a handler, and a later
 * Update hands it to Apply. Apply fills and registers the views, then reports to the NativeAdCard
 * beside it, if there is one. Moving selects the variant that Park holds off-screen until Apply
 * brings it back.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Deployment;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Ads;

/// <summary>
/// A panel filled with a native ad of the network. The SDK's handlers only store the ad and then raise a flag, so
/// they may run on the network thread; the per-frame step reads the flag first, then the ad, and changes the
/// scene on the main thread. When two ads arrive before a frame, the later one is applied.
/// </summary>
public abstract class NativeAdPanel : Behaviour
{
#pragma warning disable IDE1006 // field names are shared with the scene data
    private UnifiedNativeAd nativeAd;
    private volatile bool unifiedNativeAdLoaded;
    public GameObject adChoiceTexture;
    public GameObject appIcon;
    public GameObject headlines;
    public GameObject starRating;
    public GameObject store;
    public GameObject bodyText;
    public GameObject bigImage;
    public GameObject buttonText;
    protected RectTransform ownRectTransform;
#pragma warning restore IDE1006

    /// <summary>
    /// Reused for each ad and refilled just before registration, so it holds bigImage alone.
    /// </summary>
    private readonly List<GameObject> _imageViews = new(1);

    // The loaders this panel asked; a request still on its way must not keep a panel of a scene already gone.
    private readonly List<AdLoader> _loaders = new(2);

    /// <summary>The ad applied last (tests read its registrations).</summary>
    public UnifiedNativeAd AppliedAd { get; private set; }

    /// <summary>The panel that parks off-screen, shows a house ad meanwhile and picks stars or body.</summary>
    protected abstract bool Moving { get; }

    /// <summary>
    /// Each call makes its own loader, so a panel enabled again may have several requests under
    /// way. The handlers are attached before LoadAd so that an early answer is not missed.
    /// </summary>
    public void RequestNativeAd()
    {
        Log.Info("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAaaa111  RequestNativeAd");
        var loader = new AdLoader(DataGame.AdmobNative).ForUnifiedNativeAd();
        loader.OnUnifiedNativeAdLoaded += HandleUnifiedNativeAdLoaded;
        loader.OnAdFailedToLoad += HandleNativeAdFailedToLoad;
        _loaders.Add(loader);
        loader.LoadAd(new AdRequestBuilder().Build());
    }

    protected override void OnDestroy()
    {
        foreach (var loader in _loaders)
        {
            loader.OnUnifiedNativeAdLoaded -= HandleUnifiedNativeAdLoaded;
            loader.OnAdFailedToLoad -= HandleNativeAdFailedToLoad;
        }
        _loaders.Clear();
    }

    private void HandleUnifiedNativeAdLoaded(object sender, UnifiedNativeAdEventArgs args)
    {
        Log.Info("Unified Native Ad Loaded");
        // The ad must be stored before the flag goes up. In the other order Update could clear the
        // flag, read the previous ad or null, and leave the new one unapplied.
        Volatile.Write(ref nativeAd, args.nativeAd);
        unifiedNativeAdLoaded = true;
    }

    private void HandleNativeAdFailedToLoad(object sender, AdFailedToLoadEventArgs args) =>
        Log.Info("Native ad failed to load: " + args.Message);

    protected override void Update()
    {
        if (!unifiedNativeAdLoaded) return;
        if (Moving) HouseAds()?.Hide(Promo.MyAds._SHOW_MIDLE_RIGHT);
        // Lowered before the ad is read: an ad landing in between raises the flag again and is
        // applied next frame, whereas lowering it afterwards could erase that signal.
        unifiedNativeAdLoaded = false;
        var ad = Volatile.Read(ref nativeAd);
        if (ad == null) return;
        Apply(ad);
    }

    /// <summary>
    /// Copies each part the ad has and registers its view with the ad; a part that is null leaves
    /// its view as it was.
    /// </summary>
    private void Apply(UnifiedNativeAd ad)
    {
        AppliedAd = ad;
        var logo = ad.GetAdChoicesLogoTexture();
        if (logo != null)
        {
            SetTexture(adChoiceTexture, logo);
            Registered(ad.RegisterAdChoicesLogoGameObject(adChoiceTexture), "ad choices");
        }
        var icon = ad.GetIconTexture();
        if (icon != null)
        {
            Log.Info("native ad icon present");
            SetTexture(appIcon, icon);
            Registered(ad.RegisterIconImageGameObject(appIcon), "icon");
        }
        else
        {
            Log.Info("native ad has no icon");
        }

        var headline = ad.GetHeadlineText();
        if (headline != null)
        {
            SetText(headlines, headline);
            Registered(ad.RegisterHeadlineTextGameObject(headlines), "headline");
        }
        var storeName = ad.GetStore();
        if (storeName != null)
        {
            SetText(store, storeName);
            Registered(ad.RegisterStoreGameObject(store), "store");
        }
        var body = ad.GetBodyText();
        if (body != null)
        {
            SetText(bodyText, body);
            Registered(ad.RegisterBodyTextGameObject(bodyText), "body");
            // Hidden ahead of ApplyRating, which turns the body on again when the ad has no
            // rating. Swapping the two steps would leave such an ad without its body text.
            if (Moving) bodyText?.SetActive(false);
        }
        double rating = ad.GetStarRating();
        if (Moving) ApplyRating(rating);
        var images = ad.GetImageTextures();
        if (images != null && images.Count > 0 && images[0] != null)
        {
            SetTexture(bigImage, images[0]);
            _imageViews.Clear();
            _imageViews.Add(bigImage);
            if (ad.RegisterImageGameObjects(_imageViews) == 0) Log.Info("native ad: main image view refused");
        }
        var cta = ad.GetCallToActionText();
        if (cta != null) SetText(buttonText, cta);
        // Outside the null check, so the button is registered even when the ad brings no text for
        // it.
        Registered(ad.RegisterCallToActionGameObject(buttonText), "call to action");

        Log.Info("Advitiser Text is " + ad.GetAdvertiserText());
        Log.Info("Body Text is " + ad.GetBodyText());
        Log.Info("Call To Action Text is " + ad.GetCallToActionText());
        Log.Info("Price is " + ad.GetPrice());
        Log.Info("Star Rating is " + rating.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Info("Store is " + ad.GetStore());

        // Only x changes, undoing Park once the views are filled, so the panel does not come into
        // place half-filled.
        if (Moving && ownRectTransform != null)
        {
            var p = ownRectTransform.localPosition;
            ownRectTransform.localPosition = new Vector3(0f, p.Y, p.Z);
        }
        GetComponent<NativeAdCard>()?.Filled();
    }

    /// <summary>One star child by the rating's step; no rating shows the body instead of stars and store.</summary>
    private void ApplyRating(double r)
    {
        if (double.IsNaN(r) || r < 0)
        {
            starRating?.SetActive(false);
            store?.SetActive(false);
            bodyText?.SetActive(true);
            return;
        }
        // Each child covers one whole step: 1.5 gives child 0, 4.5 gives child 3 and 5 gives child
        // 4. From 6 up the result is -1 and no star is switched on.
        int child = r < 2 ? 0 : r < 3 ? 1 : r < 4 ? 2 : r < 5 ? 3 : r < 6 ? 4 : -1;
        if (child < 0 || starRating == null || child >= starRating.Transform.ChildCount) return;
        starRating.Transform.GetChild(child).GameObject.SetActive(true);
    }

    /// <summary>
    /// Fetches the transform itself, so it can run from OnEnable before Start has set the field. Y
    /// and z are kept for the return.
    /// </summary>
    protected void Park()
    {
        ownRectTransform = GetComponent<RectTransform>();
        if (ownRectTransform == null) return;
        var p = ownRectTransform.localPosition;
        ownRectTransform.localPosition = new Vector3(-10000f, p.Y, p.Z);
    }

    protected static Promo.MyAds HouseAds() => Promo.MyAds.GetInstance();

    /// <summary>
    /// A refused registration is only logged; Apply carries on with the remaining views.
    /// </summary>
    private static void Registered(bool ok, string view)
    {
        if (!ok) Log.Info("native ad: the " + view + " view was not registered");
    }

    private static void SetTexture(GameObject view, Texture texture)
    {
        var raw = view?.GetComponent<RawImage>();
        if (raw != null) raw.texture = texture;
    }

    /// <summary>
    /// A label on the view itself wins over one among its children; with neither, or no view,
    /// nothing is written.
    /// </summary>
    private static void SetText(GameObject view, string text)
    {
        var label = view?.GetComponent<Text>() ?? view?.GetComponentInChildren<Text>();
        if (label != null) label.text = text;
    }
}
