using Kivora.Engine.Platform;

namespace Kivora.Game.Deployment;

/// <summary>
/// The game's keys of `settings.json` and `--set`, with their defaults: its ad units, the house-ads catalogue, the
/// store, social and policy pages, the feedback address and its package identifier. A new ad unit is a property here.
/// </summary>
public sealed class GameDeploymentSettings
{
    /// <summary>The section of the current settings (the ones installed when the game was set up).</summary>
    public static GameDeploymentSettings Current => DeploymentSettings.Current.Get<GameDeploymentSettings>();

    public const string StorePagePath = "/store/apps/details?id=";

    /// <summary>This app's page on the store: the store's address, the details path and the package identifier.</summary>
    public static string StorePageAddress() => Current.StoreAddress.TrimEnd('/') + StorePagePath + DeviceInfo.PackageIdentifier;

    // Ad inventory: network prefix, 16-digit publisher number, slash, 10-digit unit number.
    public string AdmobBannerAndorid { get; set; } = "ca-app-pub-0000000000000000/1000000001";
    public string AdmobInerstitialAndorid { get; set; } = "ca-app-pub-0000000000000000/1000000002";
    public string AdmobInerstitialAndoridECPM { get; set; } = "ca-app-pub-0000000000000000/1000000003";
    public string AdmobInerstitialAndoridSPLAT { get; set; } = "ca-app-pub-0000000000000000/1000000004";
    public string AdmobReWardD { get; set; } = "ca-app-pub-0000000000000000/1000000005";
    public string AdmobNative { get; set; } = "ca-app-pub-0000000000000000/1000000006";
    public string MediationUnitId { get; set; } = "00000000000000000000000000000000";

    /// <summary>The house-ads catalogue, a plain-text file.</summary>
    public string CatalogueUrl { get; set; } = "http://127.0.0.1:8765/catalogue.txt";

    public string StoreAddress { get; set; } = "https://play.google.com";
    public string SocialPageAddress { get; set; } = "https://www.facebook.com/kivoragame";
    public string PrivacyPolicyAddress { get; set; } = "https://kivora.example.com/privacy";
    public string FeedbackEmail { get; set; } = "support@kivora.example.com";
    public string PackageIdentifier { get; set; } = "com.kivora.game";
}
