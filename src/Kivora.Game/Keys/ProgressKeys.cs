using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;

namespace Kivora.Game.Keys;

/// <summary>
/// The player's progress in the preference store: thirteen keys that every part of the game reads
/// and writes directly, and the step that gives each missing key its first-launch value. Their types and
/// meanings are in the registry of every saved key, <see cref="Kivora.Game.Keys.SavedKeys"/>.
/// </summary>
public static class ProgressKeys
{
    public const string LevelNo = "kivora_levelno";
    public const string LevelCodex = "kivora_levelcodex";
    public const string Best = "kivora_best";
    public const string TmpScore = "kivora_tmpscore";
    public const string Coin = "kivora_coin";
    public const string DeadPos = "kivora_deadpos";
    public const string CharUnlock = "kivora_charunlock";
    public const string SelectedChar = "kivora_selectedchar";
    public const string SelectedTheme = "kivora_selectedtheme";
    public const string UnlockTheme = "kivora_unlocktheme";
    public const string Notify = "kivora_notify";
    public const string IsMusic = "kivora_ismusic";
    public const string IsVibrate = "kivora_isvibrate";

    /// <summary>What every progress key's name starts with.</summary>
    public const string NamePrefix = "kivora_";

    /// <summary>Number of entries of the unlock list.</summary>
    public const int CharacterCount = 22;

    /// <summary>Level code of no level: level 0 with the single index 0.</summary>
    public const string NoLevelCode = "0;0";

    /// <summary>Dead position meaning "no marker".</summary>
    public const string NoDeadPos = "0";

    /// <summary>All 22 characters unlocked.</summary>
    public const string AllUnlocked = "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1";

    /// <summary>The keys in the order the initial-value step visits them.</summary>
    public static readonly IReadOnlyList<ProgressKey> All = new[]
    {
        ProgressKey.Int(LevelNo, 1),
        ProgressKey.String(LevelCodex, NoLevelCode),
        ProgressKey.Int(Best, 0),
        ProgressKey.Int(SelectedChar, 0),
        ProgressKey.Int(TmpScore, 0),
        ProgressKey.String(CharUnlock, AllUnlocked),
        ProgressKey.Int(Notify, 0),
        ProgressKey.Int(IsMusic, 0),
        ProgressKey.Int(IsVibrate, 0),
        ProgressKey.Int(Coin, 0),
        ProgressKey.Int(SelectedTheme, 0),
        ProgressKey.Int(UnlockTheme, 0),
        ProgressKey.String(DeadPos, NoDeadPos),
    };

    /// <summary>
    /// Gives every missing key its first-launch value, in order. A key that exists is left alone,
    /// whatever it holds. Run by the home screen's creation step at every load of the game scene.
    /// </summary>
    /// <remarks>
    /// One exception: an unlock list that cannot be read (empty, of another type, no entry a number) is missing, so it
    /// gives all characters unlocked as a missing one does, not all of them locked.
    /// </remarks>
    public static void SetInitialValues()
    {
        for (int i = 0; i < All.Count; i++)
        {
            var key = All[i];
            if (PlayerPrefs.HasKey(key.Name))
            {
                if (key.Name != CharUnlock || IsReadableUnlockList(PlayerPrefs.GetString(CharUnlock))) continue;
                Log.Warn("unlock list " + Log.Quote(PlayerPrefs.GetString(CharUnlock)) + " cannot be read; it counts as missing");
            }
            if (key.Kind == PreferenceKind.Int) PlayerPrefs.SetInt(key.Name, key.InitialInt);
            else PlayerPrefs.SetString(key.Name, key.InitialString);
        }
    }

    /// <summary>True when at least one entry of <paramref name="list"/> is a number (a string key of another type reads as "").</summary>
    public static bool IsReadableUnlockList(string list)
    {
        foreach (var range in list.AsSpan().Split(','))
        {
            if (int.TryParse(list.AsSpan()[range], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return true;
        }
        return false;
    }

    /// <summary>
    /// The level a saved "kivora_levelno" stands for. Below 1 (a broken value, or text, which reads as 0) it is
    /// level 1, so the level labels, the points per segment and the next level's number stay sane.
    /// </summary>
    public static int LevelOf(int saved) => saved < 1 ? 1 : saved;

    /// <summary>a + b for counters (score, coins, levels), held at int.MaxValue instead of wrapping to a negative.</summary>
    public static int AddCapped(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
