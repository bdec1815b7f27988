/*
 * Checks that the preference store keeps old values readable and new ones unharmed when its folder
 * or file is not in the state it expects. Seed plants two known values and AssertSeeded looks for
 * them again, so each test can show that nothing was lost on the way. Folders that must refuse
 * writes or run out of space come from MountedFolder, and those tests are skipped where none can
 * be made. Most tests end by opening a new store, which shows what really reached the disk.
 */
using Kivora.Desktop;
using Kivora.Engine.Platform;
using Kivora.Tests.Desktop;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Kivora.Tests.Platform;

/// <summary>The store on folders and files that are not what it made: read-only, full, of another shape, not a file.</summary>
public class StoreFolderTests
{
    /// <summary>
    /// Level and Place are what Seed writes. Best and Coins are written only by the tests
    /// themselves, so finding them after reopening shows that the store under test saved them.
    /// </summary>
    private const string Level = "kivora_levelno", Place = "kivora_deadpos", Best = "kivora_best", Coins = "kivora_coin";

    /// <summary>
    /// The store is closed on return, so nothing holds the folder when a test goes on to alter it.
    /// </summary>
    private static void Seed(string folder)
    {
        using var store = new SqlitePreferenceStore(folder);
        store.SetInt(Level, 25);
        store.SetString(Place, "41.5,-2.5");
    }

    private static void AssertSeeded(IPreferenceStore store)
    {
        Assert.Equal(25, store.GetInt(Level));
        Assert.Equal("41.5,-2.5", store.GetString(Place));
    }

    /// <summary>
    /// Maps each file name to its bytes, so comparing two snapshots reveals an added, removed or
    /// changed file.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.GetFiles(folder).ToDictionary(Path.GetFileName, File.ReadAllBytes);

    /// <summary>
    /// Starts from three states of the folder, then makes it read-only. The store must play from
    /// the old values, hold changes in memory with one warning and leave the files untouched, then
    /// save what it held once writing works again.
    /// </summary>
    [ReadOnlyTheory]
    [InlineData("closed")]
    [InlineData("killed")]
    [InlineData("log without its shared-memory file")]
    public void AReadOnlyFolderIsPlayedFromAndWrittenOnceItCanBe(string state)
    {
        using var folder = new MountedFolder();
        if (state == "closed")
        {
            Seed(folder.Path);
        }
        else
        {
            // As a kill leaves it: the values in the log, beside the shared-memory file.
            using var elsewhere = new TempFolder();
            var open = new SqlitePreferenceStore(elsewhere.Path);
            open.SetInt(Level, 25);
            open.SetString(Place, "41.5,-2.5");
            // Copied while the store is still open, because closing it would fold the log into the
            // main file and remove it. The third state leaves out the -shm file.
            foreach (var file in Directory.GetFiles(elsewhere.Path))
                if (state == "killed" || !file.EndsWith("-shm", StringComparison.Ordinal)) File.Copy(file, folder.File(Path.GetFileName(file)));
            open.Dispose();
            Assert.True(File.Exists(folder.File("prefs.db-wal")));
        }
        var before = Files(folder.Path);
        folder.MakeReadOnly();

        // The tools read it as it is, and say a change cannot be saved rather than report success.
        var read = new StringWriter();
        var refused = new StringWriter();
        Assert.Equal(0, PrefsCommand.Run(new[] { "get", Level }, folder.Path, read, TextWriter.Null));
        Assert.Equal("25", read.ToString().Trim());
        // Reading succeeded with 0; a change that cannot be saved must end with 1.
        Assert.Equal(1, PrefsCommand.Run(new[] { "set", Coins, "5" }, folder.Path, TextWriter.Null, refused));
        Assert.Contains("cannot be written; 1 change(s) not saved", refused.ToString());

        using var log = new LogCapture();
        var store = new SqlitePreferenceStore(folder.Path);
        Assert.True(store.IsReadOnly);
        Assert.False(store.SavesProgress);
        AssertSeeded(store);
        store.SetInt(Coins, 9);
        store.Checkpoint();
        // The second failed attempt must not add a second warning.
        store.Checkpoint();
        Assert.Equal(9, store.GetInt(Coins));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("progress cannot be saved", warning);
        Assert.Equal(before, Files(folder.Path));

        folder.MakeWritable();
        store.SetInt(Best, 40);
        // This checkpoint is the retry that gets through: it carries Best and also the Coins value
        // set while the folder was read-only.
        store.Checkpoint();
        Assert.True(store.SavesProgress);
        store.SetInt(Best, 41);
        store.Dispose();
        Assert.Single(log.Warnings);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "prefs.db.corrupt-*"));

        using var reopened = new SqlitePreferenceStore(folder.Path);
        AssertSeeded(reopened);
        Assert.Equal(9, reopened.GetInt(Coins));
        Assert.Equal(41, reopened.GetInt(Best));
    }

    /// <summary>
    /// The disk is filled after seeding, so the store opens with old values to read and no room to
    /// write.
    /// </summary>
    [MountFact]
    public void AFullDiskAtStartIsPlayedFromAndSavedOnceSpaceIsFree()
    {
        using var folder = new MountedFolder(256);
        Seed(folder.Path);
        folder.Fill();

        using var log = new LogCapture();
        var store = new SqlitePreferenceStore(folder.Path);
        // Compared by hand so that a failure prints the captured log, which tells why the values
        // did not load.
        Assert.True(store.GetInt(Level) == 25, string.Join("\n", log.Lines));
        AssertSeeded(store);
        store.SetInt(Coins, 3);
        // An attempt on the full disk must neither throw nor drop the 3, which the checkpoint
        // after FreeSpace saves.
        store.Checkpoint();
        folder.FreeSpace();
        store.Checkpoint();
        Assert.True(store.SavesProgress);
        store.Dispose();

        using var reopened = new SqlitePreferenceStore(folder.Path);
        AssertSeeded(reopened);
        Assert.Equal(3, reopened.GetInt(Coins));
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "prefs.db.corrupt-*"));
    }

    private const string OurTable = "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, int_value INTEGER, text_value TEXT) WITHOUT ROWID";

    /// <summary>
    /// Each schema can hold the two old values but has something extra. The CHECK would refuse
    /// 5000, the trigger the update to 26, and the unique index a second int key beside the first.
    /// The store must therefore build a fresh table and copy the values over.
    /// </summary>
    [Theory]
    [InlineData("a NOT NULL column more", "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, int_value INTEGER, text_value TEXT, note TEXT NOT NULL DEFAULT 'x') WITHOUT ROWID")]
    [InlineData("a CHECK", "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, int_value INTEGER CHECK (int_value < 100), text_value TEXT) WITHOUT ROWID")]
    [InlineData("a trigger", OurTable + "; CREATE TRIGGER refuse BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END")]
    [InlineData("an index", OurTable + "; CREATE UNIQUE INDEX one_per_type ON prefs (type)")]
    public void ATableOfAnotherShapeIsMovedAsideWithItsValuesCarriedOver(string shape, string schema)
    {
        using var dir = new TempFolder();
        string db = dir.File("prefs.db");
        using (var connection = new SqliteConnection("Data Source=" + db + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = schema + "; INSERT INTO prefs (key, type, int_value, text_value) VALUES ('kivora_levelno', 'int', 25, NULL), ('kivora_deadpos', 'string', NULL, '41.5,-2.5')";
            command.ExecuteNonQuery();
        }
        byte[] original = File.ReadAllBytes(db);

        using var log = new LogCapture();
        using (var store = new SqlitePreferenceStore(dir.Path))
        {
            Assert.True(store.IsPersistent, shape);
            AssertSeeded(store);
            store.SetInt(Level, 26);
            store.SetInt(Best, 5000);
        }
        Assert.Contains(log.Warnings, w => w.Contains("moved it aside") && w.Contains("2 value(s)"));
        // The old file is kept byte for byte, although its values were read out of it.
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.corrupt-*"))));

        using var reopened = new SqlitePreferenceStore(dir.Path);
        Assert.Equal(26, reopened.GetInt(Level));
        Assert.Equal(5000, reopened.GetInt(Best));
        Assert.Equal("41.5,-2.5", reopened.GetString(Place));
        // At most one moved file exists, so reopening did not reject the new table in its turn.
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.db.corrupt-*").Skip(1));
    }

    public static TheoryData<string> NotFiles => new() { "named pipe", "dangling link", "log file a named pipe" };

    private static void Plant(string folder, string what)
    {
        string db = Path.Combine(folder, "prefs.db");
        switch (what)
        {
            case "named pipe": MakeFifo(db); break;
            case "dangling link": File.CreateSymbolicLink(db, "nowhere"); break;
            case "log file a named pipe":
                // Seeding first gives a sound prefs.db and, once closed, leaves the log's name
                // free for the pipe. The values must then survive the move of the log.
                Seed(folder);
                MakeFifo(db + "-wal");
                break;
        }
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { path });
        mkfifo.WaitForExit();
        // Confirms that the pipe exists before a test relies on it.
        Assert.Equal(PathKind.Special, PathProbe.Kind(path));
    }

    /// <summary>
    /// Something that is no regular file must be renamed as it stands, without being opened or
    /// followed, and a working store put in its place.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task WhatIsNotAFileIsMovedAsideAsItIs(string what)
    {
        using var dir = new TempFolder();
        Plant(dir.Path, what);
        using var log = new LogCapture();
        // A pipe opened to be read would block this test for good: fail it instead.
        var opening = Task.Run(() => new SqlitePreferenceStore(dir.Path));
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(60))) == opening, "opening the store hung on a " + what);
        // Awaiting the finished task hands over the store, or rethrows what its constructor threw.
        using (var store = await opening)
        {
            Assert.True(store.IsPersistent);
            if (what == "log file a named pipe") AssertSeeded(store);
            else Assert.Empty(store.Keys());
            store.SetInt(Coins, 4);
        }
        Assert.Single(log.Warnings, w => w.Contains("moved it aside"));

        string aside = Assert.Single(Directory.GetFileSystemEntries(dir.Path, "prefs.db.corrupt-*"));
        // The link itself was moved, so it still points to its missing target.
        if (what == "dangling link") Assert.Equal("nowhere", new FileInfo(aside).LinkTarget);
        else Assert.Equal(PathKind.Special, PathProbe.Kind(aside));
        using var reopened = new SqlitePreferenceStore(dir.Path);
        Assert.Equal(4, reopened.GetInt(Coins));
    }

    /// <summary>
    /// With no way to move the obstacle, the constructor throws instead of playing from memory.
    /// Both the prefs command and the headless game must turn that into exit code 1.
    /// </summary>
    [ReadOnlyTheory]
    [MemberData(nameof(NotFiles))]
    public void WhatIsNotAFileAndCannotBeMovedStopsTheGameWithOneLine(string what)
    {
        using var folder = new MountedFolder();
        Plant(folder.Path, what);
        folder.MakeReadOnly();
        var thrown = Assert.Throws<StorePathException>(() => new SqlitePreferenceStore(folder.Path));
        // A prefix is enough, because the path may be that of prefs.db or of its log.
        Assert.StartsWith(folder.File("prefs.db"), thrown.Path);

        foreach (var args in new[] { new[] { "--data-dir", folder.Path, "prefs", "list" }, new[] { "--headless", "--frames", "10", "--data-dir", folder.Path } })
        {
            var run = HostProcess.Run(args, underXvfb: false);
            Assert.Equal(1, run.ExitCode);
            // Exactly one output line may name the path, and the last check rules out a stack
            // trace.
            string line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(thrown.Path));
            Assert.Contains("cannot be moved aside", line);
            Assert.DoesNotContain("   at ", run.Output);
        }
    }
}
