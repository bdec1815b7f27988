using System.Globalization;

namespace Kivora.Game.Promo;

/// <summary>One promoted game of the house-ads catalogue.</summary>
public sealed class ClassMyAds
{
#pragma warning disable IDE1006 // field names are shared with the catalogue's documentation and the saved state
    public string _dbName;
    public string _link;
    public string _Name;
    public string _PackName;
    public int Bonus;
    public string _LinkImage;
    public string _des;
    public int _StateSave;
#pragma warning restore IDE1006

    /// <summary>Fields a record must have: 0 (unread) up to 7, the description.</summary>
    public const int FieldCount = 8;

    /// <summary>
    /// Reads one record from its piece of the catalogue (the text between two asterisks). A piece with fewer than
    /// eight fields, or whose field 5 is not a whole number, is not a record: null, with the reason.
    /// </summary>
    public static ClassMyAds FromPiece(string piece, out string problem)
    {
        problem = null;
        var f = (piece ?? "").Split(',');
        if (f.Length < FieldCount)
        {
            problem = "has " + f.Length + " fields, needs " + FieldCount;
            return null;
        }
        if (!int.TryParse(f[MyAds._BONUS], NumberStyles.Integer, CultureInfo.InvariantCulture, out int bonus))
        {
            problem = "field 5 is not a whole number";
            return null;
        }
        return new ClassMyAds
        {
            _dbName = f[MyAds._DBNAME],
            _Name = f[MyAds._NAME],
            _link = f[MyAds._LINK],
            _PackName = f[MyAds._PACK],
            Bonus = bonus,
            _LinkImage = f[MyAds._LINKIMAGE].Trim().Replace("=s144", "=s256"),
            _des = f[MyAds._DES].Trim(),
        };
    }
}
