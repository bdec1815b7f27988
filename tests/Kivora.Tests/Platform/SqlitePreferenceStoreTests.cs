/*
 * Runs the SQLite preference store against real files in temporary folders, from plain round trips
 * to damaged files, foreign locks and a killed process. The usual path is to write through one
 * store, dispose it and open another on the same folder, so that what is asserted has come from
 * disk and not from the first store's memory. Where the store's own view is not enough, Execute
 * and Scalar reach prefs.db over separate connections. A LogCapture, where a test has one, is
 * opened before the store it watches, and its count of warnings is part of the contract tested.
 */
using System.Globalization;
using Kivora.Desktop;
using Kivora.Engine.Platform;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Kivora.Tests.Platform;

public class SqlitePreferenceStoreTests
{
    /// <summary>
    /// Three stores take turns on one folder: the first writes, the second reads and clears, the
    /// third must find nothing. Each is disposed before the next opens.
    /// </summary>
    [Fact]
    public void ValuesAndTypesSurviveReopen()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        using (var store = new SqlitePreferenceStore(dir.Path))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("max", int.MaxValue);
            store.SetInt("min", int.MinValue);
            // 0.1 has no exact binary form, so the exact comparison after reopening holds only if
            // the stored form gives back the very same float.
            store.SetFloat("tenth", 0.1f);
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            store.SetFloat("tiny", float.Epsilon);
            store.SetString("empty", "");
            store.SetString("text", "héllo ✓ 'a';\"b\"\n2");
            // A null string is kept as an empty one: the key is listed later, and reading it gives
            // "" rather than the caller's default.
            store.SetString("null", null);
            store.SetInt("retyped", 3);
            store.SetString("retyped", "now text");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }

        using (var store = new SqlitePreferenceStore(dir.Path))
        {
            // The comparison is of sequences, so it checks the sorted order of the keys as well as
            // their presence. "retyped" is listed once although it was written twice, and "gone"
            // is absent.
            Assert.Equal(new[] { "empty", "inf", "max", "min", "nan", "null", "retyped", "tenth", "text", "tiny" }, store.Keys());
            Assert.Equal(int.MaxValue, store.GetInt("max"));
            Assert.Equal(int.MinValue, store.GetInt("min"));
            Assert.Equal(0.1f, store.GetFloat("tenth"));
            Assert.True(float.IsNaN(store.GetFloat("nan")));
            Assert.Equal(float.NegativeInfinity, store.GetFloat("inf"));
            Assert.Equal(float.Epsilon, store.GetFloat("tiny"));
            Assert.True(store.HasKey("empty"));
            Assert.Equal("", store.GetString("empty", "default"));
            Assert.Equal("héllo ✓ 'a';\"b\"\n2", store.GetString("text"));
            Assert.Equal("", store.GetString("null", "default"));
            Assert.Equal("now text", store.GetString("retyped"));
            // The text took the place of the earlier 3, so an int read falls back to -1.
            Assert.Equal(-1, store.GetInt("retyped", -1));
            Assert.False(store.HasKey("gone"));

            store.DeleteAll();
        }

        using (var store = new SqlitePreferenceStore(dir.Path))
            Assert.Empty(store.Keys());
        Assert.Empty(log.Warnings);
    }

    public static TheoryData<string> StoreKinds => new() { "memory", "sqlite" };

    /// <summary>
    /// Holds both kinds of store to one contract: a read of another type than the stored one
    /// returns the caller's fallback and converts nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void AKeyHoldsOneValueOfOneType(string kind)
    {
        using var dir = new TempFolder();
        // A factory rather than a store, because the sqlite case opens twice on the same folder. A
        // second memory store would start empty, which is why only sqlite is reopened below.
        Func<IPreferenceStore> open = kind == "memory" ? () => new MemoryPreferenceStore() : () => new SqlitePreferenceStore(dir.Path);
        var store = open();
        store.SetInt("i", 5);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "12");
        store.SetString("changed", "was text");
        store.SetInt("changed", 8);

        void Check(IPreferenceStore s)
        {
            Assert.Equal(5, s.GetInt("i", 9));
            // Even an int that would fit a float exactly is not widened: the stored 5 gives the
            // fallback 9.
            Assert.Equal(9f, s.GetFloat("i", 9f));
            Assert.Equal("d", s.GetString("i", "d"));

            Assert.Equal(2.5f, s.GetFloat("f", 9f));
            Assert.Equal(9, s.GetInt("f", 9));
            Assert.Equal("d", s.GetString("f", "d"));

            // A string that looks like a number is still a string.
            Assert.Equal("12", s.GetString("s", "d"));
            Assert.Equal(9, s.GetInt("s", 9));
            Assert.Equal(9f, s.GetFloat("s", 9f));

            Assert.Equal(8, s.GetInt("changed"));
            Assert.Equal("d", s.GetString("changed", "d"));
            Assert.True(s.TryGetKind("changed", out var k) && k == PreferenceKind.Int);

            Assert.False(s.HasKey("missing"));
            Assert.False(s.TryGetKind("missing", out _));
            // Without a fallback argument a missing key reads as 0, 0f or the empty string.
            Assert.Equal(0, s.GetInt("missing"));
            Assert.Equal(0f, s.GetFloat("missing"));
            Assert.Equal("", s.GetString("missing"));
            Assert.Equal(4, s.GetInt("missing", 4));
        }

        Check(store);
        store.Dispose();
        if (kind == "sqlite")
        {
            using var reopened = open();
            Check(reopened);
        }
    }

    /// <summary>
    /// Tells the main file from the log by copying prefs.db alone and opening the copy: it must
    /// lack the 1500 writes before the fold and hold them after it. The two cases fold on the
    /// calling thread and in the background.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WritesStayInTheLogUntilCheckpoint(bool onWorker)
    {
        using var dir = new TempFolder();
        using var copy = new TempFolder();
        using var store = new SqlitePreferenceStore(dir.Path);
        void Fold()
        {
            if (!onWorker)
            {
                store.Checkpoint();
                return;
            }
            store.CheckpointInBackground();
            // Writes while the log is folded in go on into the log.
            store.SetInt("during", store.GetInt("during") + 1);
            // Without this wait the main file could be copied while the fold is still running.
            store.WaitForFold();
        }

        // Folding one value in first gives the main file a settled state, so the 0 read from the
        // copy below means that count is missing there.
        store.SetInt("seed", 1);
        Fold();
        // Well past the thousand pages at which SQLite would fold the log by itself.
        for (int i = 1; i <= 1500; i++) store.SetInt("count", i);

        string MainFileAlone()
        {
            // The log is left behind on purpose. The view is disposed on return, so the second
            // call can overwrite the copy.
            File.Copy(dir.File("prefs.db"), copy.File("prefs.db"), overwrite: true);
            using var view = new SqlitePreferenceStore(copy.Path);
            return view.GetInt("count").ToString(CultureInfo.InvariantCulture);
        }

        Assert.Equal("0", MainFileAlone());
        Fold();
        Assert.Equal("1500", MainFileAlone());
        store.Dispose();
        using var reopened = new SqlitePreferenceStore(dir.Path);
        Assert.Equal(1500, reopened.GetInt("count"));
        // Fold runs twice and adds 1 each time on the worker path, giving 2. The other path never
        // writes the key, so it reads as 0.
        Assert.Equal(onWorker ? 2 : 0, reopened.GetInt("during"));
    }

    /// <summary>
    /// Each name is also a case label in the test below. A name without a case would leave the
    /// folder empty, and the test would fail for want of a warning.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new() { "garbage", "garbage with log files", "truncated", "folder", "foreign database", "log without database" };

    /// <summary>
    /// Each case puts something unusable at prefs.db or at its log. Opening must rename it with its
    /// content unchanged, warn once and go on with an empty store that still saves to disk.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileIsMovedAsideAndAFreshStoreUsed(string broken)
    {
        using var dir = new TempFolder();
        string db = dir.File("prefs.db");
        // Stays null for the folder and for the lone log, which have no main file whose bytes
        // could be compared.
        byte[] original = null;
        switch (broken)
        {
            case "garbage":
            case "garbage with log files":
                original = new byte[5000];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(original);
                File.WriteAllBytes(db, original);
                if (broken == "garbage with log files")
                {
                    File.WriteAllText(db + "-wal", "wal bytes");
                    File.WriteAllText(db + "-shm", "shm bytes");
                }
                break;
            case "truncated":
                using (var store = new SqlitePreferenceStore(dir.Path))
                {
                    for (int i = 0; i < 300; i++) store.SetString("key" + i.ToString("D3", CultureInfo.InvariantCulture), new string('x', 200));
                }
                // Read only after the store is closed, when the log has been folded in. The 300
                // values of 200 characters come to 60000 characters, hence the check for more than
                // 40000 bytes.
                byte[] whole = File.ReadAllBytes(db);
                Assert.True(whole.Length > 40000);
                // A database is a whole number of pages, so half of it is still a multiple of 256
                // bytes. The extra 100 puts the cut inside a page instead of on a page boundary.
                original = whole.AsSpan(0, whole.Length / 2 + 100).ToArray();
                File.WriteAllBytes(db, original);
                break;
            case "log without database":
                File.WriteAllText(db + "-wal", "wal bytes");
                break;
            case "folder":
                Directory.CreateDirectory(db);
                File.WriteAllText(Path.Combine(db, "inside.txt"), "kept");
                break;
            case "foreign database":
                using (var other = new SqliteConnection("Data Source=" + db + ";Pooling=False"))
                {
                    other.Open();
                    using var create = other.CreateCommand();
                    // This is a sound database with a table of the expected name but other
                    // columns, so it opens without error and can be told apart only by its shape.
                    create.CommandText = "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('a', x'00')";
                    create.ExecuteNonQuery();
                }
                original = File.ReadAllBytes(db);
                break;
        }

        using var log = new LogCapture();
        using (var store = new SqlitePreferenceStore(dir.Path))
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Keys());
            store.SetInt("kivora_coin", 3);
        }

        var warning = Assert.Single(log.Warnings);
        Assert.Contains("moved it aside", warning);
        // Log files moved along keep their ending after the new name, as in X, X-wal and X-shm.
        // Cutting those four characters folds them into the one name X, which also works when only
        // X-wal exists.
        string aside = Assert.Single(Directory.GetFileSystemEntries(dir.Path, "prefs.db.corrupt-*")
            .Select(p => p.EndsWith("-wal") || p.EndsWith("-shm") ? p[..^4] : p).Distinct());
        // The stamp is eight digits, a T, six digits and a Z, and nothing may follow it.
        Assert.Matches(@"prefs\.db\.corrupt-\d{8}T\d{6}Z$", aside);
        if (broken == "folder")
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        else if (original != null)
            Assert.Equal(original, File.ReadAllBytes(aside));
        if (broken == "log without database")
            Assert.Equal("wal bytes", File.ReadAllText(aside + "-wal"));
        if (broken == "garbage with log files")
        {
            Assert.Equal("wal bytes", File.ReadAllText(aside + "-wal"));
            Assert.Equal("shm bytes", File.ReadAllText(aside + "-shm"));
        }

        using (var reopened = new SqlitePreferenceStore(dir.Path))
            Assert.Equal(3, reopened.GetInt("kivora_coin"));
        // Still the one warning from the first opening: the fresh store reopens without complaint.
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// Bad rows are planted with raw SQL beside one good row. Each must be skipped with a warning
    /// of its own, while the good row loads and the file stays where it is.
    /// </summary>
    [Fact]
    public void UnreadableRowsReadAsMissingAndTheRestLoads()
    {
        using var dir = new TempFolder();
        using (var store = new SqlitePreferenceStore(dir.Path))
            store.SetInt("good", 4);
        // SQLite accepts these because a declared column type does not bind the stored value:
        // 'abc' stays text in an INTEGER column. 9999999999 is a valid SQLite integer but is
        // beyond int.MaxValue, 2147483647.
        Execute(dir.File("prefs.db"),
            "INSERT INTO prefs VALUES ('text in int', 'int', 'abc', NULL);" +
            "INSERT INTO prefs VALUES ('too big', 'int', 9999999999, NULL);" +
            "INSERT INTO prefs VALUES ('bad float', 'float', NULL, '1,5');" +
            "INSERT INTO prefs VALUES ('odd type', 'blob', 1, 'x');" +
            // A BLOB key is another key than the text one it reads as: read, it would override the real value.
            "INSERT INTO prefs VALUES (CAST('good' AS BLOB), 'int', 1, NULL);" +
            "INSERT INTO prefs VALUES ('blob text', 'string', NULL, CAST('x' AS BLOB));" +
            "INSERT INTO prefs VALUES ('blob int', 'int', x'01', NULL);" +
            "INSERT INTO prefs VALUES ('blob type', CAST('int' AS BLOB), 2, NULL);" +
            "INSERT INTO prefs VALUES ('huge', 'int', printf('%.*c', 1000000, 'x'), NULL);");

        using var log = new LogCapture();
        using var reopened = new SqlitePreferenceStore(dir.Path);
        Assert.Equal(new[] { "good" }, reopened.Keys());
        Assert.Equal(4, reopened.GetInt("good"));
        // One warning for each of the nine inserted rows.
        Assert.Equal(9, log.Warnings.Count);
        // A bad value is quoted, not copied whole into the log.
        Assert.All(log.Warnings, w => Assert.True(w.Length < 600, w.Length + " characters"));
        Assert.Contains(log.Warnings, w => w.Contains("\"huge\"") && w.Contains("(1000000 characters)"));
        // Unreadable rows do not condemn the file, so nothing is moved aside.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "prefs.db.corrupt-*"));
    }

    /// <summary>
    /// Covers both ways a number reaches the file, the store and the prefs command, while the
    /// current culture writes a decimal comma.
    /// </summary>
    [Fact]
    public void NumbersAreInvariantUnderACommaDecimalCulture()
    {
        using var dir = new TempFolder();
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CommaCulture();
            // Proves that the comma culture is in force; without it the checks below would pass
            // and show nothing.
            Assert.Equal("1,5", 1.5f.ToString());

            using (var store = new SqlitePreferenceStore(dir.Path))
            {
                store.SetFloat("f", 1.5f);
                store.SetFloat("g", -1234.25f);
            }
            // Reads the column itself, since a store that both wrote and parsed "1,5" would pass a
            // round trip.
            Assert.Equal("1.5", Scalar(dir.File("prefs.db"), "SELECT text_value FROM prefs WHERE key = 'f'"));
            Assert.Equal("-1234.25", Scalar(dir.File("prefs.db"), "SELECT text_value FROM prefs WHERE key = 'g'"));

            using (var store = new SqlitePreferenceStore(dir.Path))
            {
                Assert.Equal(1.5f, store.GetFloat("f"));
                Assert.Equal(-1234.25f, store.GetFloat("g"));
            }

            var output = new StringWriter();
            Assert.Equal(0, PrefsCommand.Run(new[] { "list" }, dir.Path, output, TextWriter.Null));
            Assert.Equal("f\tfloat\t1.5\ng\tfloat\t-1234.25\n", output.ToString().Replace("\r\n", "\n"));
            Assert.Equal(0, PrefsCommand.Run(new[] { "set", "f", "2.75" }, dir.Path, TextWriter.Null, TextWriter.Null));
            // A comma number is refused with exit code 2 and must leave the 2.75 set just before,
            // as the next store confirms.
            Assert.Equal(2, PrefsCommand.Run(new[] { "set", "f", "3,5" }, dir.Path, TextWriter.Null, TextWriter.Null));
            using (var store = new SqlitePreferenceStore(dir.Path))
                Assert.Equal(2.75f, store.GetFloat("f"));
        }
        finally
        {
            // The culture belongs to the thread, which other tests may use later, so it is put
            // back even when an assertion fails.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Two open stores write in turn, 200 times each, and share the checkpoints: b takes those at
    /// 50 and 150, a those at 100 and 200. Neither may lose the other's key or damage the file.
    /// </summary>
    [Fact]
    public void TwoStoresOnOneFolderKeepBothKeys()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        using (var a = new SqlitePreferenceStore(dir.Path))
        using (var b = new SqlitePreferenceStore(dir.Path))
        {
            for (int i = 1; i <= 200; i++)
            {
                a.SetInt("a", i);
                b.SetString("b", "v" + i.ToString(CultureInfo.InvariantCulture));
                if (i % 50 == 0) (i % 100 == 0 ? a : b).Checkpoint();
            }
        }

        Assert.Equal("ok", Scalar(dir.File("prefs.db"), "PRAGMA integrity_check"));
        using (var store = new SqlitePreferenceStore(dir.Path))
        {
            Assert.Equal(200, store.GetInt("a"));
            Assert.Equal("v200", store.GetString("b"));
        }
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// BEGIN IMMEDIATE on the second connection takes SQLite's single write lock, so the store's
    /// writes cannot get through while its reads still show them. Three rounds check the three
    /// moments at which held changes are saved: the next write, a checkpoint and disposal.
    /// </summary>
    [Fact]
    public void AWriteThatMeetsALockIsKeptAndSavedLater()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        string db = dir.File("prefs.db");
        // Not in a using statement, because disposal is itself a step of the test further down.
        var store = new SqlitePreferenceStore(dir.Path);
        using var other = new SqliteConnection("Data Source=" + db + ";Pooling=False");
        other.Open();

        // Saved by the next write that gets through.
        Execute(other, "BEGIN IMMEDIATE");
        store.SetInt("x", 5);
        store.SetString("y", "six");
        // Three calls meet this lock, yet the total of three warnings at the end allows just one
        // for each round.
        store.DeleteKey("never there");
        Assert.Equal(5, store.GetInt("x"));
        Assert.Equal("six", store.GetString("y"));
        Execute(other, "ROLLBACK");
        store.SetInt("z", 7);
        // Writing z has carried x and y along. Ordered by key, with coalesce taking whichever
        // column is filled, the rows read "5 six 7".
        Assert.Equal("5 six 7", Scalar(db, "SELECT group_concat(coalesce(int_value, text_value), ' ') FROM (SELECT * FROM prefs ORDER BY key)"));

        // Saved by the checkpoint at the next scene load.
        Execute(other, "BEGIN IMMEDIATE");
        store.SetInt("x", 8);
        Execute(other, "ROLLBACK");
        store.Checkpoint();
        Assert.Equal("8", Scalar(db, "SELECT int_value FROM prefs WHERE key = 'x'"));

        // Saved on dispose.
        Execute(other, "BEGIN IMMEDIATE");
        store.DeleteKey("z");
        Execute(other, "ROLLBACK");
        store.Dispose();
        Assert.Equal("0", Scalar(db, "SELECT count(*) FROM prefs WHERE key = 'z'"));

        Assert.Equal(3, log.Warnings.Count);
        Assert.All(log.Warnings, w => Assert.Contains("kept in memory", w));
    }

    /// <summary>
    /// Here the lock is held before the store opens. Opening must still read the committed values
    /// and must not take the locked file for a broken one.
    /// </summary>
    [Fact]
    public void AStoreOpenedUnderAnotherWritersLockReadsItsValuesAndSavesOnceTheLockIsGone()
    {
        using var dir = new TempFolder();
        string db = dir.File("prefs.db");
        using (var store = new SqlitePreferenceStore(dir.Path))
            store.SetInt("x", 1);
        using var other = new SqliteConnection("Data Source=" + db + ";Pooling=False");
        other.Open();
        // In WAL mode readers go on beside a writer and see only what is committed, so the store
        // reads 1 and not the pending 99.
        Execute(other, "PRAGMA journal_mode=WAL");
        Execute(other, "BEGIN IMMEDIATE");
        Execute(other, "UPDATE prefs SET int_value = 99 WHERE key = 'x'");

        using var log = new LogCapture();
        var locked = new SqlitePreferenceStore(dir.Path);
        // The file is fine: it is neither moved aside nor played from memory alone.
        Assert.True(locked.IsPersistent);
        Assert.False(locked.IsReadOnly);
        Assert.Equal(1, locked.GetInt("x"));
        locked.SetInt("y", 2);
        // The rollback drops the 99 and frees the lock. It has to come before the checkpoint,
        // which then saves y.
        Execute(other, "ROLLBACK");
        locked.Checkpoint();
        locked.Dispose();

        Assert.Equal("1 2", Scalar(db, "SELECT group_concat(int_value, ' ') FROM (SELECT * FROM prefs ORDER BY key)"));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "prefs.db.corrupt-*"));
        Assert.Contains("kept in memory", Assert.Single(log.Warnings));
    }

    [Fact]
    public void ReadsAndWritesAllocateNothing()
    {
        using var dir = new TempFolder();
        using var store = new SqlitePreferenceStore(dir.Path);
        const string score = "kivora_tmpscore", deadPos = "kivora_deadpos";
        string position = "41.5,-2.5";
        // Uses every value read, and is asserted at the end, so that the reads cannot be dropped
        // as dead work.
        int sum = 0;
        // The same calls first: the first call of a method (its compile, the classes it meets made ready) may allocate,
        // and whether another test had done it already depends on the order tests happen to run in.
        for (int i = 0; i < 20; i++)
        {
            store.SetInt(score, i);
            store.SetString(deadPos, position);
            store.SetFloat("f", i);
            sum += store.GetInt(score) + store.GetString(deadPos).Length + (int)store.GetFloat("f");
        }

        // The best of three passes: an allocation of the store's own shows in every pass, while the runtime's shared
        // caches (its cast cache grows while the process is young) charge their growth to whichever thread meets it.
        long fewest = long.MaxValue;
        // Stops as soon as one pass allocates nothing, since the minimum cannot fall further.
        for (int pass = 0; pass < 3 && fewest > 0; pass++)
        {
            // The counter covers the current thread alone, so tests running on other threads do
            // not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                store.SetInt(score, i);
                store.SetString(deadPos, position);
                store.SetFloat("f", i);
                sum += store.GetInt(score) + store.GetString(deadPos).Length + (int)store.GetFloat("f");
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        Assert.True(sum > 0);
    }

    /// <summary>
    /// Holds the folder lock as a running game would. With no time to wait the command gives up
    /// with exit code 3; with time, it finishes once the lock is released.
    /// </summary>
    [Fact]
    public async Task APrefsCommandWaitsForTheGameOnItsFolderThenSaysItIsRunning()
    {
        using var dir = new TempFolder();
        var held = DataFolderLock.TryTake(dir.Path);
        Assert.NotNull(held);
        // A second attempt returns null even within the same process, so the lock can be tested
        // without a second program.
        Assert.Null(DataFolderLock.TryTake(dir.Path));

        var stderr = new StringWriter();
        Assert.Equal(3, PrefsCommand.Run(new[] { "set", "kivora_coin", "5" }, dir.Path, TextWriter.Null, stderr, TimeSpan.Zero));
        Assert.Contains("the game is running on the data folder " + dir.Path, stderr.ToString());

        // A game that closes while the command waits: the command goes on.
        var waiting = Task.Run(() => PrefsCommand.Run(new[] { "set", "kivora_coin", "6" }, dir.Path, TextWriter.Null, TextWriter.Null, TimeSpan.FromMinutes(2)));
        // Whether the command has already met the lock or starts only after the release, it must
        // end with 0. The two minutes are a limit, not a delay.
        held.Dispose();
        Assert.Equal(0, await waiting);
        using var store = new SqlitePreferenceStore(dir.Path);
        Assert.Equal(6, store.GetInt("kivora_coin"));
    }

    /// <summary>
    /// A child process writes to one key and prints its progress, then is killed. A number read
    /// from its output counts as a promise that at least that value is on disk. Later rounds run on
    /// the folder that went through the earlier kills.
    /// </summary>
    [Fact]
    public async Task AcknowledgedWritesSurviveKillNine()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        // Each round has a key of its own, so a count left by an earlier round cannot satisfy a
        // later check.
        var rounds = new[] { ("k1", 50), ("k2", 700), ("k3", 3000) };
        foreach (var (key, killAfter) in rounds)
        {
            using var host = StartHost("--data-dir", dir.Path, "prefs", "hammer", "100000000", key);
            // Read from the start, because a child that fills an unread error pipe would block.
            // The text also explains an early end.
            var errors = host.StandardError.ReadToEndAsync();
            int acknowledged = 0;
            while (acknowledged < killAfter)
            {
                string line = await host.StandardOutput.ReadLineAsync();
                if (line == null) Assert.Fail("the host ended early: " + await errors);
                acknowledged = int.Parse(line, CultureInfo.InvariantCulture);
            }
            host.Kill();
            Assert.True(host.WaitForExit(60_000));
            // A nonzero code shows that the child was cut off and did not finish by itself.
            Assert.NotEqual(0, host.ExitCode);

            using var store = new SqlitePreferenceStore(dir.Path);
            Assert.True(store.IsPersistent);
            // The stored value may be higher: the child can go on writing between the last line
            // read and the kill.
            Assert.True(store.GetInt(key) >= acknowledged, key + ": stored " + store.GetInt(key) + ", acknowledged " + acknowledged);
        }

        Assert.Empty(log.Warnings);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "prefs.db.corrupt-*"));
        Assert.Equal("ok", Scalar(dir.File("prefs.db"), "PRAGMA integrity_check"));
    }

    /// <summary>
    /// Runs the Kivora.dll that lies beside the tests, with the dotnet host named by
    /// DOTNET_HOST_PATH or else the one on the path. The caller owns the process and must dispose
    /// it.
    /// </summary>
    private static System.Diagnostics.Process StartHost(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kivora.dll"));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        // An inherited data folder setting must not compete with the one given in the arguments.
        start.Environment.Remove("KIVORA_DATA_DIR");
        return System.Diagnostics.Process.Start(start);
    }

    private static CultureInfo CommaCulture()
    {
        try
        {
            return CultureInfo.GetCultureInfo("de-DE");
        }
        catch (CultureNotFoundException)
        {
            // Builds with invariant globalization know no named cultures: make one that writes "1,5".
            var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // The clone can be changed, while the invariant culture itself is read-only. The group
            // separator is changed too, as it would otherwise be a comma as well.
            culture.NumberFormat.NumberDecimalSeparator = ",";
            culture.NumberFormat.NumberGroupSeparator = ".";
            return culture;
        }
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file; a pooled one would
    /// keep it open under the next step.
    /// </summary>
    private static void Execute(string dbPath, string sql)
    {
        using var connection = new SqliteConnection("Data Source=" + dbPath + ";Pooling=False");
        connection.Open();
        Execute(connection, sql);
    }

    /// <summary>
    /// Leaves the connection open, so that a transaction begun in one call lasts until a later call
    /// rolls it back.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column of the first row as invariant text, so counts and strings are
    /// compared alike: a count of 0 gives "0". No row gives an empty string.
    /// </summary>
    private static string Scalar(string dbPath, string sql)
    {
        using var connection = new SqliteConnection("Data Source=" + dbPath + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
