using System.Globalization;
using Kivora.Engine.Platform;
using Kivora.Game.Keys;

namespace Kivora.Tests.Keys;

/// <summary>
/// What a value the game itself wrote looks like, key by key: its type, its range and the form of its text.
/// The kill and bad-value tests judge the store with it.
/// </summary>
public static class SavedFormats
{
    /// <summary>Themes the game has (ids 0 to 5).</summary>
    public const int ThemeCount = 6;

    /// <summary>Why the key's value is not one the game writes; null when it is (or the key is missing).</summary>
    public static string Problem(IPreferenceStore store, string key)
    {
        if (!store.TryGetKind(key, out var kind)) return null;
        var expected = ExpectedKind(key);
        if (kind != expected) return key + " holds a " + kind + " instead of a " + expected;
        return kind == PreferenceKind.Int ? IntProblem(key, store.GetInt(key)) : StringProblem(key, store.GetString(key));
    }

    /// <summary>Every problem of every key in the store, one line each.</summary>
    public static List<string> Problems(IPreferenceStore store)
    {
        var problems = new List<string>();
        foreach (var key in store.Keys())
        {
            string p = Problem(store, key);
            if (p != null) problems.Add(p);
        }
        return problems;
    }

    /// <summary>The type the game stores under the key: the progress keys' own, an int for every other key.</summary>
    public static PreferenceKind ExpectedKind(string key) =>
        SavedKeys.KindOf(key) ?? PreferenceKind.Int;

    private static string IntProblem(string key, int v)
    {
        bool ok = key switch
        {
            ProgressKeys.LevelNo => v >= 1,
            ProgressKeys.Best or ProgressKeys.TmpScore or ProgressKeys.Coin => v >= 0,
            ProgressKeys.SelectedChar => v >= 0 && v <= ProgressKeys.CharacterCount,
            ProgressKeys.SelectedTheme or ProgressKeys.UnlockTheme => v >= 0 && v < ThemeCount,
            KnownStoreKeys.LaunchCount => v >= 0,
            // The switches, the notice, the ad flags, the rated mark and the house-ads records are 0 or 1.
            _ => v == 0 || v == 1,
        };
        return ok ? null : key + " = " + v.ToString(CultureInfo.InvariantCulture) + " is out of range";
    }

    private static string StringProblem(string key, string v)
    {
        bool ok = key switch
        {
            ProgressKeys.LevelCodex => IsLevelCode(v),
            ProgressKeys.DeadPos => IsDeadPosition(v),
            ProgressKeys.CharUnlock => IsUnlockList(v),
            _ => false,
        };
        return ok ? null : key + " = \"" + Shorten(v) + "\" is not in its form";
    }

    /// <summary>"N;i,j,...": a level number, ";", then one or more indices, all decimal.</summary>
    public static bool IsLevelCode(string v)
    {
        int semi = v.IndexOf(';');
        if (semi < 0 || !IsDigits(v.AsSpan(0, semi))) return false;
        var rest = v.AsSpan(semi + 1);
        if (rest.IsEmpty) return false;
        foreach (var range in rest.Split(','))
            if (!IsDigits(rest[range])) return false;
        return true;
    }

    /// <summary>"0", or two finite invariant floats joined by one comma.</summary>
    public static bool IsDeadPosition(string v)
    {
        if (v == "0") return true;
        var parts = v.Split(',');
        return parts.Length == 2 && IsFiniteFloat(parts[0]) && IsFiniteFloat(parts[1]);
    }

    /// <summary>22 entries, each "0" or "1", joined by commas.</summary>
    public static bool IsUnlockList(string v)
    {
        var parts = v.Split(',');
        if (parts.Length != ProgressKeys.CharacterCount) return false;
        foreach (var p in parts)
            if (p != "0" && p != "1") return false;
        return true;
    }

    private static bool IsFiniteFloat(string s) =>
        s.Length > 0 && !s.Contains(' ')
        && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f);

    private static bool IsDigits(ReadOnlySpan<char> s)
    {
        if (s.IsEmpty) return false;
        foreach (char c in s)
            if (c < '0' || c > '9') return false;
        return true;
    }

    private static string Shorten(string v) => v.Length <= 60 ? v : v[..60] + "… (" + v.Length + " chars)";
}
