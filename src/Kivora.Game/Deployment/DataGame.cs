namespace Kivora.Game.Deployment;

/// <summary>
/// The identifiers with which the game addresses the ad inventory and its house-ads catalogue: the deployment
/// settings installed when the game was set up, read at each use.
/// </summary>
public static class DataGame
{
#pragma warning disable IDE1006 // names are the deployment's contract
    public static string AdmobBannerAndorid => GameDeploymentSettings.Current.AdmobBannerAndorid;
    public static string AdmobInerstitialAndorid => GameDeploymentSettings.Current.AdmobInerstitialAndorid;
    public static string AdmobInerstitialAndoridECPM => GameDeploymentSettings.Current.AdmobInerstitialAndoridECPM;
    public static string AdmobInerstitialAndoridSPLAT => GameDeploymentSettings.Current.AdmobInerstitialAndoridSPLAT;
    public static string AdmobReWardD => GameDeploymentSettings.Current.AdmobReWardD;
    public static string AdmobNative => GameDeploymentSettings.Current.AdmobNative;
    public static string url => GameDeploymentSettings.Current.CatalogueUrl;
#pragma warning restore IDE1006
}
