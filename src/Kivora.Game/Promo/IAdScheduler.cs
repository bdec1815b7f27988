namespace Kivora.Game.Promo;

/// <summary>
/// The full-screen ad scheduler as the house-ads side reaches it. The scheduler lives in Ads and picks house ads,
/// the rate prompt and tips from this folder, so this folder names it only through this.
/// </summary>
public interface IAdScheduler
{
    /// <summary>Shows the rewarded video, or a tip that none is available.</summary>
    void ShowVideo();

    /// <summary>Switches full-screen ads off until the app next starts (the remove-ads claim).</summary>
    void RemoveFullScreenForThisProcess();
}
