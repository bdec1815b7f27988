using Kivora.Engine.Core;

namespace Kivora.Game.Promo;

/// <summary>Reads the records of a house-ads catalogue cut at its asterisks; the catalogue also tunes full-screen ad pacing.</summary>
public static class HouseAdsCatalogueReader
{
    /// <summary>Records read from one catalogue at most, far more than a real one holds; the rest of the text is not read.</summary>
    public const int MaxRecords = 64;

    /// <summary>
    /// Pacing delays from the catalogue below this count as this: a delay of 0 or below would let full-screen ads
    /// follow one another without a pause.
    /// </summary>
    public const float MinPacingDelaySeconds = 10f;

    /// <summary>The header and the first <see cref="MaxRecords"/> pieces of a text cut at its asterisks.</summary>
    public static string[] CutPieces(string text)
    {
        var pieces = (text ?? "").Split('*', MaxRecords + 2);
        if (pieces.Length < MaxRecords + 2) return pieces;
        Log.Info("house-ads catalogue: only its first " + MaxRecords + " records are read");
        return pieces[..(MaxRecords + 1)];
    }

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
            if (k == 1) SharedAdState.FirstDelayBetweenInterstitial = Math.Max(MinPacingDelaySeconds, record.Bonus);
            else if (k == 2) SharedAdState.DelayBetweenInterstitial = Math.Max(MinPacingDelaySeconds, record.Bonus);
            records.Add(record);
        }
        return records;
    }
}
