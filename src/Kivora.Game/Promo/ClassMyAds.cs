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
        if (!TryParsePlainInteger(f[MyAds._BONUS], out int bonus))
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

    /// <summary>
    /// Plain decimal digits with an optional sign, white space around them allowed, within the range of an int.
    /// Nothing else: the platform's own parse lets trailing NUL characters through ("12\0\0" would be 12).
    /// </summary>
    public static bool TryParsePlainInteger(string text, out int value)
    {
        value = 0;
        var t = (text ?? "").AsSpan().Trim();
        int i = 0;
        bool negative = false;
        if (t.Length > 0 && (t[0] == '+' || t[0] == '-'))
        {
            negative = t[0] == '-';
            i = 1;
        }
        if (i >= t.Length) return false;
        long v = 0;
        for (; i < t.Length; i++)
        {
            char c = t[i];
            if (c < '0' || c > '9') return false;
            v = v * 10 + (c - '0');
            if (v > 1L + int.MaxValue) return false;
        }
        v = negative ? -v : v;
        if (v > int.MaxValue) return false;
        value = (int)v;
        return true;
    }
}
