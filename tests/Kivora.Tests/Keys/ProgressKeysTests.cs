/*
 * Checks the values that ProgressKeys.SetInitialValues stores on a first launch, and the registry
 * that gives a saved key its kind. One test writes through a SQLite store and reads back through a
 * second one on the same folder, one compares the key lists, and one runs the call over keys that
 * already hold odd values. The tests swap the static PlayerPrefs.Store, so the earlier store is
 * kept in a field and put back in Dispose.
 */
using Kivora.Engine.Platform;
using Kivora.Game.Keys;
using Kivora.Tests.Platform;
using Xunit;

namespace Kivora.Tests.Keys;

public class ProgressKeysTests : IDisposable
{
    // Names, types and first-launch values in the order they are visited.
    private static readonly (string Name, string Type, string Value)[] Expected =
    {
        ("kivora_levelno", "int", "1"),
        ("kivora_levelcodex", "string", "0;0"),
        ("kivora_best", "int", "0"),
        ("kivora_selectedchar", "int", "0"),
        ("kivora_tmpscore", "int", "0"),
        ("kivora_charunlock", "string", string.Join(",", Enumerable.Repeat("1", 22))),
        ("kivora_notify", "int", "0"),
        ("kivora_ismusic", "int", "0"),
        ("kivora_isvibrate", "int", "0"),
        ("kivora_coin", "int", "0"),
        ("kivora_selectedtheme", "int", "0"),
        ("kivora_unlocktheme", "int", "0"),
        ("kivora_deadpos", "string", "0"),
    };

    /// <summary>
    /// Read while xUnit constructs the instance, before a test body replaces the static store.
    /// </summary>
    private readonly IPreferenceStore _saved = PlayerPrefs.Store;
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        // The static goes back first, so it no longer points at a store whose folder is about to
        // be deleted.
        PlayerPrefs.Store = _saved;
        _dir.Dispose();
    }

    [Fact]
    public void FirstLaunchStoresAllThirteenInitialValues()
    {
        // The block closes the store before the reopen below, so the values come from the folder
        // and not from this instance's memory.
        using (var store = new SqlitePreferenceStore(_dir.Path))
        {
            PlayerPrefs.Store = store;
            ProgressKeys.SetInitialValues();
        }

        using var reopened = new SqlitePreferenceStore(_dir.Path);
        // Only the expected side is sorted, so Keys() must itself return ordinal order, and an
        // extra key fails as well as a missing one.
        Assert.Equal(Expected.Select(e => e.Name).Order(StringComparer.Ordinal), reopened.Keys());
        foreach (var (name, type, value) in Expected)
        {
            var (storedType, storedValue) = Describe(reopened, name);
            // The name stands on both sides only so that a failure shows which key it was.
            Assert.Equal((name, type, value), (name, storedType, storedValue));
            Assert.Equal(type == "int" ? PreferenceKind.Int : PreferenceKind.String, SavedKeys.KindOf(name));
        }
        Assert.Equal(Expected.Select(e => e.Name), ProgressKeys.All.Select(k => k.Name));
        Assert.Null(SavedKeys.KindOf("kivora_unknown"));
    }

    [Fact]
    public void TheRegistryHoldsEveryKeyOnceWithAKindAndAMeaning()
    {
        Assert.Equal(SavedKeys.All.Count, SavedKeys.All.Select(k => k.Name).Distinct(StringComparer.Ordinal).Count());
        Assert.All(SavedKeys.All, k => Assert.False(string.IsNullOrWhiteSpace(k.Meaning), k.Name + " has no meaning"));
        // The progress keys' first-launch values are of the registry's type.
        foreach (var key in ProgressKeys.All) Assert.Equal(key.Kind, SavedKeys.KindOf(key.Name));
        string[] services = { KnownStoreKeys.LaunchCount, KnownStoreKeys.RemoveAds, KnownStoreKeys.FirstTimeToPlay, KnownStoreKeys.FirstInterstitial, KnownStoreKeys.IsRate };
        // Sorting makes order irrelevant: 13 progress keys and these 5 must give exactly the
        // registry, so a new key has to join one of the lists.
        Assert.Equal(ProgressKeys.All.Select(k => k.Name).Concat(services).Order(StringComparer.Ordinal), SavedKeys.All.Select(k => k.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ExistingKeysAreNotTouchedWhateverTheyHold()
    {
        string unlock24 = string.Join(",", Enumerable.Repeat("0", 24));
        var store = new MemoryPreferenceStore();
        store.SetInt(ProgressKeys.Coin, 7);
        store.SetString(ProgressKeys.CharUnlock, unlock24);
        store.SetInt(ProgressKeys.IsMusic, 5);
        // An int key holding a string: being present is enough to keep it, whatever its kind.
        store.SetString(ProgressKeys.LevelNo, "not a number");
        store.SetString(ProgressKeys.DeadPos, "41.5,-2.5");
        PlayerPrefs.Store = store;

        ProgressKeys.SetInitialValues();
        ProgressKeys.SetInitialValues();

        Assert.Equal(7, store.GetInt(ProgressKeys.Coin));
        Assert.Equal(unlock24, store.GetString(ProgressKeys.CharUnlock));
        Assert.Equal(5, store.GetInt(ProgressKeys.IsMusic));
        Assert.Equal("not a number", store.GetString(ProgressKeys.LevelNo));
        Assert.Equal("41.5,-2.5", store.GetString(ProgressKeys.DeadPos));
        Assert.Equal("0;0", store.GetString(ProgressKeys.LevelCodex));
        // Five keys were planted and eight filled in; the second call adds none.
        Assert.Equal(13, store.Count);
    }

    /// <summary>
    /// Turns a value into text so that both kinds compare alike; a missing key gives a failing
    /// tuple instead of a wrong default.
    /// </summary>
    private static (string Type, string Value) Describe(IPreferenceStore store, string key)
    {
        if (!store.TryGetKind(key, out var kind)) return ("missing", null);
        return kind == PreferenceKind.Int
            ? ("int", store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture))
            : ("string", store.GetString(key));
    }
}
