using Kivora.Engine.Core;

namespace Kivora.Game.Promo;

/// <summary>Operations for buttons of any scene that open the process-wide ad panels.</summary>
public sealed class AdsButtons : Behaviour
{
    public void OpenMoreGames() => MyAds.GetInstance()?.ShowList();

    public void OpenRemoveAdsOffer()
    {
        var offer = RemoveAdsByInstallGame._current;
        if (offer != null && !offer.IsDestroyed) offer.Show();
    }

    public void WatchVideo() => SharedAdState.Scheduler?.ShowVideo();
}
