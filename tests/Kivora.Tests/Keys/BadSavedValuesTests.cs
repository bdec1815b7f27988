using System.Globalization;
using System.Text.Json;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Game.Content;
using Kivora.Game.Gameplay;
using Kivora.Game.Keys;
using Kivora.Game.Promo;
using Kivora.Game.Screens;
using Kivora.Serving;
using Kivora.Tests.Desktop;
using Kivora.Tests.Framework;
using Kivora.Tests.Platform;
using Kivora.Tools.Bot;
using Xunit;

namespace Kivora.Tests.Keys;

/// <summary>
/// Every key of the store planted with a value of the wrong type or form, one case per launch: the headless game
/// (a child process on the real store, the bot playing) starts, plays without an exception, and every value it
/// writes over the planted one is one it writes in normal play.
/// </summary>
public class BadSavedValuesTests
{
    // The splash, the start menu and over a minute of play: deaths and, for most seeds, a win.
    private const int Frames = 4800;
    private const string RecordKey = "MyAds_LumenDrift";

    public sealed record Case(string Key, string Label, Action<IPreferenceStore> Plant)
    {
        public override string ToString() => Key + " = " + Label;
    }

    private static readonly string LongText = new('7', 100_000);

    private static IEnumerable<Case> Cases()
    {
        // The services' keys, a house-ads record, then the progress keys that hold ints.
        var intKeys = SavedKeys.All.Where(k => !k.Name.StartsWith(ProgressKeys.NamePrefix, StringComparison.Ordinal)).Select(k => k.Name).ToList();
        intKeys.Add(RecordKey);
        intKeys.AddRange(SavedKeys.All.Where(k => k.Kind == PreferenceKind.Int && k.Name.StartsWith(ProgressKeys.NamePrefix, StringComparison.Ordinal)).Select(k => k.Name));

        // Any int key: text where a number belongs, a float, a negative and the largest int.
        foreach (var key in intKeys)
        {
            yield return new Case(key, "\"12\"", s => s.SetString(key, "12"));
            yield return new Case(key, "1.5f", s => s.SetFloat(key, 1.5f));
            yield return new Case(key, "-5", s => s.SetInt(key, -5));
            yield return new Case(key, "int.MaxValue", s => s.SetInt(key, int.MaxValue));
        }
        // Counters that the game adds to.
        foreach (var key in new[] { ProgressKeys.LevelNo, ProgressKeys.Best, ProgressKeys.TmpScore, ProgressKeys.Coin, KnownStoreKeys.LaunchCount })
        {
            yield return new Case(key, "\"abc\"", s => s.SetString(key, "abc"));
            yield return new Case(key, "int.MinValue", s => s.SetInt(key, int.MinValue));
        }
        yield return new Case(ProgressKeys.LevelNo, "0", s => s.SetInt(ProgressKeys.LevelNo, 0));
        yield return new Case(ProgressKeys.LevelNo, "-10", s => s.SetInt(ProgressKeys.LevelNo, -10));
        yield return new Case(ProgressKeys.Coin, "-100", s => s.SetInt(ProgressKeys.Coin, -100));
        foreach (int v in new[] { 99, -1, ProgressKeys.CharacterCount + 1 })
            yield return new Case(ProgressKeys.SelectedChar, v.ToString(CultureInfo.InvariantCulture), s => s.SetInt(ProgressKeys.SelectedChar, v));
        foreach (var key in new[] { ProgressKeys.SelectedTheme, ProgressKeys.UnlockTheme })
        {
            foreach (int v in new[] { 7, -3 })
                yield return new Case(key, v.ToString(CultureInfo.InvariantCulture), s => s.SetInt(key, v));
        }

        yield return new Case(ProgressKeys.Notify, "2", s => s.SetInt(ProgressKeys.Notify, 2));
        yield return new Case(ProgressKeys.IsMusic, "5", s => s.SetInt(ProgressKeys.IsMusic, 5));

        // Any string key: a number where text belongs, and text of no form.
        foreach (var key in new[] { ProgressKeys.LevelCodex, ProgressKeys.DeadPos, ProgressKeys.CharUnlock })
        {
            yield return new Case(key, "int 5", s => s.SetInt(key, 5));
            yield return new Case(key, "2.5f", s => s.SetFloat(key, 2.5f));
            foreach (var text in new[] { "", "12", "-5" })
                yield return new Case(key, "\"" + text + "\"", s => s.SetString(key, text));
            yield return new Case(key, "100000 digits", s => s.SetString(key, LongText));
        }
        foreach (var text in new[] { "abc;", "3;999", "1;a,b", ";", "1;", "1;,", "99999999999;1", "1;99999999999", "1;-1", "2;0,1" })
            yield return new Case(ProgressKeys.LevelCodex, "\"" + text + "\"", s => s.SetString(ProgressKeys.LevelCodex, text));
        foreach (var text in new[] { "x,y", "1,2,3", "NaN,1", "1,NaN", "Infinity,-Infinity", "1e39,0", "1,2,", " 1, 2", "1.5;2.5", "," })
            yield return new Case(ProgressKeys.DeadPos, "\"" + text + "\"", s => s.SetString(ProgressKeys.DeadPos, text));
        foreach (var text in new[] { "1,0,1", string.Join(",", Enumerable.Repeat("1", 40)), string.Join(",", Enumerable.Repeat("0", 22)),
            "a,b,c", string.Join(",", Enumerable.Repeat("2", 22)), "1,,1", "-1,1" })
        {
            yield return new Case(ProgressKeys.CharUnlock, "\"" + Short(text) + "\"", s => s.SetString(ProgressKeys.CharUnlock, text));
        }

        // Everything wrong at once: text for every int and an int for every text.
        yield return new Case("(all keys)", "wrong types", s =>
        {
            foreach (var key in SavedKeys.All)
            {
                if (key.Kind == PreferenceKind.Int) s.SetString(key.Name, "x");
                else s.SetInt(key.Name, 3);
            }
            s.SetString(RecordKey, "x");
        });
    }

    /// <summary>Every case by its name ("key = planted value"); the order gives each its seed.</summary>
    public static TheoryData<string> CaseNames()
    {
        var names = new TheoryData<string>();
        foreach (var c in Cases()) names.Add(c.ToString());
        return names;
    }

    [Theory]
    [CasesSideBySide]
    [MemberData(nameof(CaseNames))]
    public void OverABadValueTheGameStartsPlaysAndWritesValidValues(string planted)
    {
        var cases = Cases().ToList();
        int index = cases.FindIndex(c => c.ToString() == planted);
        Assert.True(index >= 0, "no case " + planted);
        using var catalogue = CatalogueServer.Start(CatalogueServer.DefaultFolder, 0);
        string failure = Run(cases[index], index, catalogue.CatalogueAddress);
        Assert.True(failure == null, planted + ": " + failure);
    }

    [Fact]
    public void EveryCaseHasANameOfItsOwn()
    {
        var names = Cases().Select(c => c.ToString()).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// The keys the run adds to or rewrites, judged at every single write during play (the launches above see only
    /// what is left at the end, after later writes may have covered a bad one).
    /// </summary>
    [Theory]
    [InlineData(ProgressKeys.LevelNo, -10)]
    [InlineData(ProgressKeys.LevelNo, int.MaxValue)]
    [InlineData(ProgressKeys.LevelNo, "abc")]
    [InlineData(ProgressKeys.TmpScore, -5)]
    [InlineData(ProgressKeys.TmpScore, int.MaxValue)]
    [InlineData(ProgressKeys.Best, int.MinValue)]
    [InlineData(ProgressKeys.Coin, -100)]
    [InlineData(ProgressKeys.Coin, int.MaxValue)]
    [InlineData(ProgressKeys.DeadPos, "x,y")]
    [InlineData(KnownStoreKeys.LaunchCount, int.MaxValue)]
    [InlineData(KnownStoreKeys.LaunchCount, -5)]
    public void EveryWriteDuringPlayIsValid(string key, object planted)
    {
        using var app = new Kivora.Tests.App.AppFixture();
        using var kit = new Kivora.Tests.Ads.AdsTestKit();
        var store = new CheckingStore();
        if (planted is int i) store.Inner.SetInt(key, i);
        else store.Inner.SetString(key, (string)planted);
        PlayerPrefs.Store = store;
        RunStats.Reset();

        var host = new HeadlessHost();
        GameScenes.Register(host.Engine.SceneManager);
        host.Engine.SceneManager.SceneLoaded += _ => PlayerPrefs.Checkpoint();
        AdSdkSystem.Register(host.Engine);
        AutoplayBot.Attach(host, 7);
        host.Engine.LoadFirstScene(0);
        host.Step(Frames);

        Assert.Equal(0, host.Engine.ExceptionCount);
        Assert.True(RunStats.Wins >= 1 && RunStats.EggsLaid > 0, "the bot did not play a level through: " + RunStats.Runs + " runs, " + RunStats.Wins + " wins");
        Assert.Empty(store.BadWrites);
        host.Engine.Shutdown();
    }

    /// <summary>
    /// The home layer of the game scene over bad values of the keys it
    /// reads: its menus and switches are used, then the bot plays; every write is judged as it happens.
    /// </summary>
    [Theory]
    [InlineData(ProgressKeys.SelectedChar, 99)]
    [InlineData(ProgressKeys.SelectedChar, -1)]
    [InlineData(ProgressKeys.SelectedTheme, 7)]
    [InlineData(ProgressKeys.SelectedTheme, -3)]
    [InlineData(ProgressKeys.UnlockTheme, 7)]
    [InlineData(ProgressKeys.UnlockTheme, -3)]
    [InlineData(ProgressKeys.Coin, -100)]
    [InlineData(ProgressKeys.Coin, int.MaxValue)]
    [InlineData(ProgressKeys.CharUnlock, "1,0,1")]
    [InlineData(ProgressKeys.CharUnlock, "")]
    [InlineData(ProgressKeys.CharUnlock, "a,b,c")]
    [InlineData(ProgressKeys.CharUnlock, "-1,1,2")]
    [InlineData(ProgressKeys.CharUnlock, 5)]
    [InlineData(ProgressKeys.CharUnlock, "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1")]
    [InlineData(ProgressKeys.Notify, 2)]
    [InlineData(ProgressKeys.IsMusic, 5)]
    [InlineData(ProgressKeys.IsMusic, "x")]
    public void TheHomeScreensMenusAndSwitchesWriteValidValues(string key, object planted)
    {
        using var f = new Kivora.Tests.App.AppFixture();
        var store = new CheckingStore();
        if (planted is int i) store.Inner.SetInt(key, i);
        else store.Inner.SetString(key, (string)planted);
        // Coins for the theme offer, unless the coins are the case.
        if (key != ProgressKeys.Coin) store.Inner.SetInt(ProgressKeys.Coin, 2000);
        PlayerPrefs.Store = store;
        RunStats.Reset();
        var host = f.Launch(MainSceneBuilder.Build, firstScene: 1);
        host.Step(2);
        var home = GameObject.Find("UIHandlerHome").GetComponent<UIHandlerHome>();
        foreach (var button in new[] { "Characters", "Themes", "Music", "Vibrate" })
        {
            Kivora.Tests.App.AppFixture.Click(host, button);
            host.Step(2);
            home.HideCharMenu();
            home.HideThemeMenu();
            host.Step();
        }
        AutoplayBot.Attach(host, 7);
        host.Step(2400);
        Assert.Equal(0, host.Engine.ExceptionCount);
        Assert.True(RunStats.EggsLaid > 0, "the bot did not play");
        Assert.Empty(store.BadWrites);
    }

    private static string Run(Case c, int index, string catalogueAddress)
    {
        using var data = new TempFolder();
        Dictionary<string, string> planted;
        using (var store = new SqlitePreferenceStore(data.Path))
        {
            c.Plant(store);
            planted = store.Keys().ToDictionary(k => k, k => Describe(store, k));
        }

        string report = data.File("report.json");
        // Seed 7 wins the first level early; the others give deaths at different places.
        int seed = c.Key == ProgressKeys.LevelNo ? 7 : 1 + index % 5;
        using var game = GameProcess.StartAutoplay(data.Path, seed, Frames, report,
            new[] { "--set", "CatalogueUrl=" + catalogueAddress });
        if (!game.WaitForExit(TimeSpan.FromMinutes(3))) return "the game did not end";
        string output = game.Output;
        if (game.ExitCode != 0) return "exit code " + game.ExitCode + "\n" + Tail(output);
        if (output.Contains("[kivora error]", StringComparison.Ordinal)) return "an error was logged\n" + Tail(output);

        using (var json = JsonDocument.Parse(File.ReadAllBytes(report)))
        {
            var root = json.RootElement;
            if (root.GetProperty("exceptions").GetInt32() != 0) return root.GetProperty("exceptions") + " exceptions\n" + Tail(output);
            if (root.GetProperty("frames").GetInt32() != Frames) return "ran " + root.GetProperty("frames") + " frames";
            if (root.GetProperty("runs").GetInt32() < 1 || root.GetProperty("eggs_laid").GetInt32() < 1)
                return "the bot did not get to play (runs " + root.GetProperty("runs") + ", eggs " + root.GetProperty("eggs_laid") + ")\n" + Tail(output);
            // The level number is written at a win only.
            if (c.Key == ProgressKeys.LevelNo && root.GetProperty("wins").GetInt32() < 1) return "no win, so the level number was never written";
        }

        var problems = new List<string>();
        using (var log = new LogCapture())
        using (var store = new SqlitePreferenceStore(data.Path))
        {
            foreach (var key in store.Keys())
            {
                // A value still as planted was not written; anything else the game wrote.
                if (planted.TryGetValue(key, out var before) && before == Describe(store, key)) continue;
                string p = SavedFormats.Problem(store, key);
                if (p != null) problems.Add("wrote " + p);
            }
            foreach (var key in planted.Keys)
                if (!store.HasKey(key)) problems.Add(key + " was deleted");
        }
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    private static string Describe(IPreferenceStore store, string key)
    {
        store.TryGetKind(key, out var kind);
        return kind switch
        {
            PreferenceKind.Int => "int " + store.GetInt(key).ToString(CultureInfo.InvariantCulture),
            PreferenceKind.Float => "float " + store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
            _ => "string " + store.GetString(key),
        };
    }

    private static string Short(string text) => text.Length <= 24 ? text : text[..12] + "…(" + text.Split(',').Length + " entries)";

    private static string Tail(string output)
    {
        var lines = output.Split('\n');
        return string.Join("\n", lines.Where(l => !l.Contains("[kivora info]", StringComparison.Ordinal)).TakeLast(12));
    }
}
