using Kivora.Engine.Platform;

namespace Kivora.Game.Keys;

/// <summary>
/// Every key the game saves, with its type and meaning: the player's progress (<see cref="ProgressKeys"/>, which
/// also gives their first-launch values) and the app's services (<see cref="KnownStoreKeys"/>). The house-ads
/// records add keys named by the catalogue; none of them may be one of these (<see cref="IsGameKey"/>).
/// </summary>
public static class SavedKeys
{
    public static readonly IReadOnlyList<SavedKey> All = new SavedKey[]
    {
        new(ProgressKeys.LevelNo, PreferenceKind.Int, "the level the player is on, 1 and up; raised at a win"),
        new(ProgressKeys.LevelCodex, PreferenceKind.String, "the level being played: its number, then the segments it is built of"),
        new(ProgressKeys.Best, PreferenceKind.Int, "the best score"),
        new(ProgressKeys.SelectedChar, PreferenceKind.Int, "the character chosen on the home screen"),
        new(ProgressKeys.TmpScore, PreferenceKind.Int, "the score carried from one level to the next"),
        new(ProgressKeys.CharUnlock, PreferenceKind.String, "the unlock list: 1 or 0 per character, comma-separated"),
        new(ProgressKeys.Notify, PreferenceKind.Int, "1 once the new-character notice was shown"),
        new(ProgressKeys.IsMusic, PreferenceKind.Int, "the music switch: 0 on, 1 off"),
        new(ProgressKeys.IsVibrate, PreferenceKind.Int, "the vibration switch: 0 on, 1 off"),
        new(ProgressKeys.Coin, PreferenceKind.Int, "the coins collected"),
        new(ProgressKeys.SelectedTheme, PreferenceKind.Int, "the theme chosen on the home screen"),
        new(ProgressKeys.UnlockTheme, PreferenceKind.Int, "the highest theme unlocked"),
        new(ProgressKeys.DeadPos, PreferenceKind.String, "where the bird last died (x,y), or 0 for no marker"),
        new(KnownStoreKeys.LaunchCount, PreferenceKind.Int, "launches of the app, held at its top"),
        new(KnownStoreKeys.RemoveAds, PreferenceKind.Int, "1 when full-screen ads were removed by installing a game"),
        new(KnownStoreKeys.FirstTimeToPlay, PreferenceKind.Int, "1 until the first launch's splash is over"),
        new(KnownStoreKeys.FirstInterstitial, PreferenceKind.Int, "1 until the first full-screen ad of an install was shown"),
        new(KnownStoreKeys.IsRate, PreferenceKind.Int, "the rated mark: anything but 0 counts as rated"),
    };

    /// <summary>The type the game keeps under one of its keys; null for any other key.</summary>
    public static PreferenceKind? KindOf(string key)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i].Name == key) return All[i].Kind;
        return null;
    }

    /// <summary>True for the game's own keys, and for any other name in the progress keys' "kivora_" space.</summary>
    public static bool IsGameKey(string key) =>
        KindOf(key) != null || key.StartsWith(ProgressKeys.NamePrefix, StringComparison.Ordinal);
}
