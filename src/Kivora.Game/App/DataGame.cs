using Kivora.Engine.Platform;

namespace Kivora.Game.App;

/// <summary>
/// The identifiers with which the game addresses the ad inventory and its house-ads catalogue. Read once from the
/// deployment settings when the class is first used, and fixed for the rest of the process.
/// </summary>
public static class DataGame
{
#pragma warning disable IDE1006 // names are the deployment's contract
    public static readonly string AdmobBannerAndorid = DeploymentSettings.Current.AdmobBannerAndorid;
    public static readonly string AdmobInerstitialAndorid = DeploymentSettings.Current.AdmobInerstitialAndorid;
    public static readonly string AdmobInerstitialAndoridECPM = DeploymentSettings.Current.AdmobInerstitialAndoridECPM;
    public static readonly string AdmobInerstitialAndoridSPLAT = DeploymentSettings.Current.AdmobInerstitialAndoridSPLAT;
    public static readonly string AdmobReWardD = DeploymentSettings.Current.AdmobReWardD;
    public static readonly string AdmobNative = DeploymentSettings.Current.AdmobNative;
    public static readonly string url = DeploymentSettings.Current.CatalogueUrl;
#pragma warning restore IDE1006
}
