using System.Globalization;
using Kivora.Engine.Platform;
using Kivora.Game.Keys;
using Kivora.Tests.Desktop;
using Kivora.Tests.Framework;
using Kivora.Tests.Keys;
using Microsoft.Data.Sqlite;
using Xunit;
using Xunit.Abstractions;

namespace Kivora.Tests.Platform;

/// <summary>
/// The headless game killed (SIGKILL) at random moments of its start and its play, many times in a row on one data
/// folder. After every kill the store opens as it is (nothing moved aside) and holds progress the game wrote.
/// Four chains of kills, each on a folder of its own, run side by side. KIVORA_KILLS sets the number of kills of a
/// chain (scripts/kill-test.sh runs hundreds), KIVORA_KILL_SEED the random moments.
/// </summary>
public class KillTests
{
    private const int DefaultKills = 4;
    private const int LongestLifeMs = 4000;
    private static readonly TimeSpan FirstWinWait = TimeSpan.FromSeconds(60);

    private readonly ITestOutputHelper _out;

    public KillTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [CasesSideBySide]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void KilledAtRandomMomentsTheStoreOpensWithProgressTheGameWrote(int chain)
    {
        int kills = EnvInt("KIVORA_KILLS", DefaultKills);
        int seed = EnvInt("KIVORA_KILL_SEED", 20261223) + chain;
        var random = new System.Random(seed);
        using var data = new TempFolder();
        var history = new Progress();

        for (int round = 0; round < kills; round++)
        {
            int lifeMs;
            using (var game = GameProcess.StartAutoplay(data.Path, seed: 1 + round + 100 * chain, frames: 1_000_000))
            {
                var started = DateTime.UtcNow;
                // The first kill lands after a win, so later rounds always have a level to lose.
                if (round == 0) WaitForLevel(game, data.File(SqlitePreferenceStore.FileName), 2);
                Thread.Sleep(random.Next(round == 0 ? 0 : 50, round == 0 ? 400 : LongestLifeMs));
                Assert.False(game.HasExited, "round " + round + ": the game exited by itself:\n" + game.Output);
                game.Kill();
                lifeMs = (int)(DateTime.UtcNow - started).TotalMilliseconds;
                Assert.DoesNotContain("[kivora error]", game.Output);
            }

            string problem = CheckStore(data, history);
            _out.WriteLine("kill " + round + " after " + lifeMs + " ms: " + history);
            Assert.True(problem == null, "after kill " + round + " (" + lifeMs + " ms): " + problem);
        }
        Assert.True(history.Level >= 2, "no kill came after a win: " + history);
    }

    /// <summary>Opens the store as the next launch would and compares it with what earlier kills left.</summary>
    private static string CheckStore(TempFolder data, Progress history)
    {
        var asides = Directory.GetFileSystemEntries(data.Path, SqlitePreferenceStore.FileName + ".corrupt-*");
        if (asides.Length > 0) return "the store was moved aside: " + string.Join(", ", asides.Select(Path.GetFileName));

        using var log = new LogCapture();
        using var store = new SqlitePreferenceStore(data.Path);
        if (!store.IsPersistent) return "the store did not open: " + string.Join(" | ", log.Warnings);
        if (log.Warnings.Count > 0) return "opening the store warned: " + string.Join(" | ", log.Warnings);
        if (Directory.GetFileSystemEntries(data.Path, SqlitePreferenceStore.FileName + ".corrupt-*").Length > 0)
            return "opening moved the store aside";

        var problems = SavedFormats.Problems(store);
        if (problems.Count > 0) return string.Join("; ", problems);

        foreach (var key in history.Keys)
            if (!store.HasKey(key)) return key + " was saved before and is gone";
        int level = store.GetInt(ProgressKeys.LevelNo, history.Level);
        int best = store.GetInt(ProgressKeys.Best, history.Best);
        if (level < history.Level) return "the level went back from " + history.Level + " to " + level;
        if (best < history.Best) return "the best score went back from " + history.Best + " to " + best;
        history.Level = level;
        history.Best = best;
        history.Coins = store.GetInt(ProgressKeys.Coin);
        history.Keys.UnionWith(store.Keys());
        return null;
    }

    /// <summary>Reads the child's store beside it (SQLite allows readers during writes) until the level is reached.</summary>
    private static void WaitForLevel(GameProcess game, string dbPath, int level)
    {
        var deadline = DateTime.UtcNow + FirstWinWait;
        var connection = new SqliteConnectionStringBuilder { DataSource = dbPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            Thread.Sleep(50);
            if (!File.Exists(dbPath)) continue;
            try
            {
                using var db = new SqliteConnection(connection);
                db.Open();
                using var query = db.CreateCommand();
                query.CommandText = "SELECT int_value FROM prefs WHERE key = 'kivora_levelno' AND type = 'int'";
                if (query.ExecuteScalar() is long saved && saved >= level) return;
            }
            catch (SqliteException)
            {
                // The table is not there yet, or the writer holds a lock for a moment.
            }
        }
        Assert.Fail("the bot did not reach level " + level + " within " + FirstWinWait.TotalSeconds + " s:\n" + game.Output);
    }

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    private sealed class Progress
    {
        public int Level = 1;
        public int Best;
        public int Coins;
        public readonly HashSet<string> Keys = new(StringComparer.Ordinal);

        public override string ToString() =>
            "level " + Level + ", best " + Best + ", coins " + Coins + ", " + Keys.Count + " keys";
    }
}
