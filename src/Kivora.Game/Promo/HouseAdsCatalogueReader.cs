using Kivora.Engine.Core;
using Kivora.Game.Ads;

namespace Kivora.Game.Promo;

/// <summary>Reads the records of a house-ads catalogue cut at its asterisks; the catalogue also tunes full-screen ad pacing.</summary>
public static class HouseAdsCatalogueReader
{
    /// <summary>The complete records of pieces 1 and later, in order; piece 0 is the header. Incomplete pieces are logged and skipped.</summary>
    public static List<ClassMyAds> ReadRecords(string[] pieces)
    {
        var records = new List<ClassMyAds>(pieces.Length);
        for (int k = 1; k < pieces.Length; k++)
        {
            var record = ClassMyAds.FromPiece(pieces[k], out string problem);
            if (record == null)
            {
                if (pieces[k].Trim().Length > 0) Log.Info("house-ads catalogue: piece " + k + " skipped, it " + problem);
                continue;
            }
            // The two pacing delays belong to the first and second piece of the file, when those are records.
            if (k == 1) AdsAll.firstDelayBetweenInterstitial = record.Bonus;
            else if (k == 2) AdsAll.delayBetweenInterstitial = record.Bonus;
            records.Add(record);
        }
        return records;
    }
}
