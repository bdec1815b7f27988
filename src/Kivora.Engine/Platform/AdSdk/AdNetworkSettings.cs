namespace Kivora.Engine.Platform.AdSdk;

/// <summary>The simulated ad network's behaviour, a deployment setting (a tester can run the game with "no fill" or "offline").</summary>
public sealed class AdNetworkSettings
{
    /// <summary>The section of the current settings.</summary>
    public static AdNetworkSettings Current => DeploymentSettings.Current.Get<AdNetworkSettings>();

    public double AdFillRate { get; set; } = 1.0;
    public double AdLatencySeconds { get; set; } = 0.5;
    public bool AdNetworkOffline { get; set; }
    public bool AdBannerFails { get; set; }
}
