using Kivora.Engine.Core;
using Kivora.Engine.Platform;

namespace Kivora.Game.Promo;

/// <summary>Asks the device whether a promoted game is installed; a query that throws counts as not installed.</summary>
public static class InstalledGameQuery
{
    /// <summary>The game's launch intent, or null when it is not installed or the query failed (logged with <paramref name="purpose"/>).</summary>
    public static LaunchIntent FindLaunchIntent(string package, string purpose)
    {
        try
        {
            return InstalledApps.Current.GetLaunchIntentForPackage(package);
        }
        catch (Exception e)
        {
            Log.Info(purpose + " failed: " + e.Message);
            return null;
        }
    }
}
